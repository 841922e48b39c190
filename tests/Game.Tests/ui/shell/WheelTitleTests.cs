/*
 * Opens the wheel popup on a running game, captures what is drawn, and fails when a box belonging
 * to a top bar has a higher draw order than the title and overlaps its inked area. The game host
 * lives as long as the test instance, which xUnit creates anew for each test and then disposes.
 */
using Ravix.UI;
using Torvan.Tests.Run;
using Torvan.Tests.UI;

namespace Torvan.Tests.Shell;

/// <summary>The prize wheel's title is read between the top bars, which stay in front of the wheel, and the wheel's pointer.</summary>
public sealed class WheelTitleTests : IDisposable
{
    private readonly RunHost g = ShellFixture.OnClearStartPage();
    public void Dispose() => g.Dispose();

    [Fact]
    public void TheTitleIsNotCoveredByTheTopBars()
    {
        var screen = ScreenWalk.All.Single(s => s.Name == "WheelPopup");
        screen.Open(g);
        var drawn = DrawnUi.Take(g.Host);
        var popup = UIManager.Instance!.FrontPopup!.Transform;
        var title = drawn.Texts.Single(t => t.Owner.Name == "tfTitle" && t.Owner.Transform.IsChildOf(popup));
        var bars = TorvanUITransitionManager.Instance!.TopNavBar.Where(o => o != null).Select(o => o!.Transform).ToList();
        // Overlap is the smaller far edge minus the larger near edge; it must exceed the slack on
        // both axes.
        var over = drawn.Boxes.Where(b => b.Order > title.Order && bars.Any(bar => b.Owner.Transform.IsChildOf(bar) || b.Owner.Transform == bar))
            .Where(b => MathF.Min(b.Area.XMax, title.Ink.XMax) - MathF.Max(b.Area.XMin, title.Ink.XMin) > DrawnUi.Slack
                        && MathF.Min(b.Area.YMax, title.Ink.YMax) - MathF.Max(b.Area.YMin, title.Ink.YMin) > DrawnUi.Slack)
            .Select(b => DrawnUi.PathOf(b.Owner)).ToList();
        Assert.True(over.Count == 0, $"'{title.Shown}' at {title.Ink} is under " + string.Join(", ", over));
    }
}
