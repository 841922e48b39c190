/*
 * Presses the collect button of the level-up popup in three settings and checks where the player
 * ends up. GainLevel brings the popup up and waits until it is still, Collect presses its button,
 * and each test then runs the host until the diamonds or the page show that the press took effect.
 * In the garage the popup goes at once, over the friends popup it leaves with its exit motion, and
 * an advance requested meanwhile goes on afterwards.
 */
using Ravix.UI;
using Torvan.Tests.Garage;
using Torvan.Tests.Run;
using Torvan.Tests.Shell;

namespace Torvan.Tests.UI.Screens;

/// <summary>Where the level-up popup's collect leads: the garage's own notices, the friends popup, a held advance.</summary>
public class LevelUpCloseTests
{
    private static UIManager Ui => UIManager.Instance!;
    private static PlayerPersistentData Profile => PlayerPersistentData.Instance;

    /// <summary>The player has just reached <paramref name="level"/>: the level bar pauses and the popup opens.</summary>
    private static void GainLevel(RunHost g, int level)
    {
        Profile.Level = level;
        // The last paid level is set one below the new one, so the reward is still owed: for level
        // 2 the stored value is 1.
        EncryptedPlayerPrefs.SetInt(TorvanConsumableBonusManager.PaidLevelKey, level - 1);
        UIRoot.Instance!.PauseExperienceBarAnimation(true);
        // Having the popup in front is not enough: the page transition and the enter motions must
        // be over as well, so that the press that follows meets an interface at rest.
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.Name == UIExpAnimation.LevelUpPopupName
                                           && TorvanUITransitionManager.Instance is { isInTransition: false }
                                           && UIEnterExitAnimations.activeAnimationsCounter <= 0, 300), "the level-up popup opens");
    }

    /// <summary>
    /// Acts on whichever popup is in front, so the level-up popup must be there first; with none
    /// open the lookup throws.
    /// </summary>
    private static void Collect() =>
        Ui.FrontPopup!.Transform.Find("content/CollectButton")!.SceneObject.GetComponent<UIButton>()!.Press();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnTheGarageTheLevelUpGivesWayAtOnceToThePendingNotice(bool locationNoticePending)
    {
        using var garage = new GarageHost();
        var g = garage.G;
        GainLevel(g, 2);
        var page = GarageHost.Page;
        page.ShowParkingLotPopup = locationNoticePending;
        page.CheckForAdvicePopup();
        // Holds for both rows, so the pending location notice is the one thing that differs
        // between them.
        Assert.True(page.CanShowAdvicePopup, "a location waits for a higher level");
        int diamonds = Profile.Diamonds;

        Collect();
        // The run stops at the first step that shows the payment, so the next check sees the popup
        // stack as it was at that moment.
        Assert.True(g.Host.RunUntil(() => Profile.Diamonds > diamonds, 120), "the level is paid");
        // Gone in the frame it was paid, with no exit motion.
        Assert.False(Ui.IsPopupInStack(UIExpAnimation.LevelUpPopupName));
        if (locationNoticePending)
        {
            Assert.Equal(TorvanUITransitionManager.BuyFeedbackPopup, Ui.FrontPopup?.Name);
            Assert.Single(Log.Lines, l => l.EndsWith("Mode Unlock Popup", StringComparison.Ordinal));
            Assert.False(page.ShowParkingLotPopup);
        }
        else
        {
            Assert.Null(Ui.FrontPopup);
            Assert.DoesNotContain(Log.Lines, l => l.EndsWith("Mode Unlock Popup", StringComparison.Ordinal));
        }
        // Some further steps show that the level bar's pause has been lifted and that the page has
        // not changed behind the notice.
        g.Host.Step(30);
        Assert.False(UIExpAnimation.Instance!.pauseAnimations);
        Assert.Equal(UIRoot.GaragePageName, Ui.ActivePageName);
    }

    [Fact]
    public void OverTheFriendsPopupTheLevelUpLeavesWithItsMotionAndTheFriendsPopupStays()
    {
        using var g = ShellFixture.OnClearStartPage();
        // Pushed before the level is gained, so that the level-up popup lies on top of it.
        Ui.PushPopup(UIRankingsPage.FriendsPopupName, false);
        GainLevel(g, 2);
        int diamonds = Profile.Diamonds;
        Collect();
        Assert.True(g.Host.RunUntil(() => Profile.Diamonds > diamonds, 120), "the level is paid");
        // Checked at the same moment as in the garage test, with the opposite result: the reward
        // is paid while the popup is still in the stack.
        Assert.True(Ui.IsPopupInStack(UIExpAnimation.LevelUpPopupName), "the popup leaves with its exit motion");
        Assert.True(g.Host.RunUntil(() => !Ui.IsPopupInStack(UIExpAnimation.LevelUpPopupName), 120), "the popup leaves");
        Assert.Equal(UIRankingsPage.FriendsPopupName, Ui.FrontPopup?.Name);
        g.Host.Step(2);
        Assert.False(UIExpAnimation.Instance!.pauseAnimations);
    }

    [Fact]
    public void AResultsPlayHeldByTheLevelUpGoesOnToTheGarageOnceItIsCollected()
    {
        using var g = ShellFixture.OnClearStartPage();
        GainLevel(g, 2);
        var root = UIRoot.Instance!;
        // Asked for while the popup is open, so the request is kept in a flag; after 60 steps the
        // start page is still the active one.
        root.OnMissionPageAdvance();
        g.Host.Step(60);
        Assert.True(root.advanceToNextPage, "the advance waits for the popup");
        Assert.Equal(UIRoot.StartPageName, Ui.ActivePageName);

        Collect();
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIRoot.GaragePageName, 300), "the collect leads on to the garage");
        // The flag is cleared by the move to the garage, so the held request does not stay
        // pending.
        Assert.False(root.advanceToNextPage);
        Assert.False(Ui.IsPopupInStack(UIExpAnimation.LevelUpPopupName));
    }
}
