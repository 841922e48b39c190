/*
 * Writes the player's extra spins, refreshes the start page's button and reads its badge, then
 * presses the button and waits for the wheel popup to come to the front.
 */
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>The start page's one prize-wheel button and its badge of extra spins.</summary>
public sealed class StartPageWheelButtonTests : IDisposable
{
    private readonly RunHost g = new();

    public StartPageWheelButtonTests() => ShellFixture.ClearStartPage(g);
    public void Dispose() => g.Dispose();

    [Fact]
    public void OneWheelButtonOpensTheWheelAndItsBadgeCountsTheExtraSpins()
    {
        var anchor = RunHost.StartPage.Transform.Find("AnchorBottomLeft")!;
        var wheelButtons = anchor.SceneObject.GetComponentsInChildren<UIButton>(true).Where(b => b.Name == "btSpinWheel").ToList();
        Assert.Single(wheelButtons);

        var badge = RunHost.StartPage.Transform.Find(UIStartPage.WheelBadgePath)!.SceneObject;
        PlayerPersistentData.Instance.ExtraSpin = 3;
        // The count is stored first, because the refresh is what carries it to the badge.
        RunHost.StartPage.RefreshSpinWheelButton();
        g.Host.Step(2);
        Assert.True(badge.ActiveInHierarchy);
        var number = badge.Transform.Find("tfRemaining")!.SceneObject.GetComponent<UITextField>()!;
        Assert.Equal("3", number.ShownText);
        // The right string could still draw nothing, so a real width is asked for too.
        Assert.True(number.GetRendererBounds().Size.X > 0.01f, "the badge draws its number");

        PlayerPersistentData.Instance.ExtraSpin = 0;
        RunHost.StartPage.RefreshSpinWheelButton();
        // No frame is stepped here: the refresh itself must switch the badge off at zero.
        Assert.False(badge.ActiveSelf);

        wheelButtons[0].Press();
        Assert.True(g.Host.RunUntil(() => UIManager.Instance!.FrontPopup?.SceneObject.Name == UIWheelPopup.PopupName, 120), "the wheel opens");
    }
}
