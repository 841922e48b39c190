/*
 * Brings up the level-up popup for level 2 in the garage and measures what is really drawn. The
 * bonus picture and the two texts are found through the popup's own fields, then compared by area.
 * The picture must not overlap either text and must stay within a fixed size.
 */
using Ravix.UI;
using Torvan.Tests.Garage;
using Torvan.Tests.Run;

namespace Torvan.Tests.UI.Screens;

/// <summary>The level-up popup with a bonus: its picture keeps to its frame and the reward and level texts read clear of it.</summary>
public sealed class LevelUpPopupLayoutTests
{
    private static UIManager Ui => UIManager.Instance!;

    [Fact]
    public void TheBonusPictureCoversNeitherTheRewardNorTheLevel()
    {
        using var garage = new GarageHost();
        var g = garage.G;
        PlayerPersistentData.Instance.Level = 2;
        // With level 1 as the last one paid, level 2 is still owed and its popup can open.
        EncryptedPlayerPrefs.SetInt(TorvanConsumableBonusManager.PaidLevelKey, 1);
        UIRoot.Instance!.PauseExperienceBarAnimation(true);
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.Name == UIExpAnimation.LevelUpPopupName
                                           && TorvanUITransitionManager.Instance is { isInTransition: false }
                                           && UIEnterExitAnimations.activeAnimationsCounter <= 0, 300), "the level-up popup opens");
        g.Host.Step(5);
        var popup = Ui.FrontPopup!.SceneObject.GetComponent<UIRankFeedbackPopup>()!;
        // Without a bonus there would be no picture, and the layout checks would have no subject.
        Assert.True(popup.isBonusAvailable, "level 2 carries a bonus");

        var drawn = DrawnUi.Take(g.Host);
        var picture = drawn.Boxes.Single(b => b.Owner == popup.bonusSprite!.SceneObject).Area;
        var texts = drawn.Texts.Where(t => t.Field == popup.bonusRewardText || t.Field == popup.youWinText).ToList();
        // Both texts must be drawn, or the loop below would check fewer than two.
        Assert.Equal(2, texts.Count);
        Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t.Shown), "the reward and the level are named"));
        foreach (var text in texts)
            Assert.False(picture.Overlaps(text.Ink), $"the bonus picture {picture} covers \"{text.Shown}\" at {text.Ink}");
        // The lower bound rejects a picture that has shrunk to nothing, which would overlap no
        // text and pass the loop above.
        Assert.InRange(picture.Width, 1f, 61f);
        Assert.InRange(picture.Height, 1f, 61f);
    }
}
