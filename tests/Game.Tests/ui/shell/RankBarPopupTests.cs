using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>The rank bar popup, opened by a tap on the level bar, is left by its close button, a tap outside its window and the back key.</summary>
public sealed class RankBarPopupTests : IDisposable
{
    private readonly RunHost g = ShellFixture.OnClearStartPage();
    public void Dispose() => g.Dispose();

    private static UIManager Ui => UIManager.Instance!;
    private static string Front => Ui.FrontPopup?.SceneObject.Name ?? "";

    private bool Settled() => TorvanUITransitionManager.Instance is { isInTransition: false, IsClosingPopup: false }
                              && UIEnterExitAnimations.activeAnimationsCounter <= 0 && !Ui.disableInputs;

    private void Open()
    {
        UIRoot.Instance!.Transform.Find("TopLeftObjects/LevelBar")!.SceneObject.GetComponent<UILevelBar>()!.Signal_OnLevelBarClicked(null!);
        Assert.Equal(UIRankScroller.PopupName, Front);
        Assert.True(g.Host.RunUntil(Settled, 200), "the popup settles");
        g.Host.Step(30);
    }

    /// <summary>A real press and release at a point of the UI camera's world.</summary>
    private void TapAt(Vec3 world)
    {
        var at = Ui.UICamera!.WorldToScreenPoint(world);
        g.Host.PointerPosition = new Vec2(at.X, at.Y);
        g.Host.Step(2);
        g.Host.PointerHeld = true;
        g.Host.Step();
        g.Host.PointerHeld = false;
        g.Host.Step();
    }

    private void AssertCloses(string how) =>
        Assert.True(g.Host.RunUntil(() => Ui.PopupsInStack == 0 && Settled(), 200), how + " closes the popup");

    [Fact]
    public void ItsCloseButtonATapOutsideAndTheBackKeyCloseItButATapOnItsWindowDoesNot()
    {
        Open();
        var popup = Ui.FrontPopup!.Transform;
        var close = popup.Find("content/CloseButton")!;
        Assert.Same(close.SceneObject, Ui.GetButton(PointerAt(close.Position))?.SceneObject);
        TapAt(close.Position);
        AssertCloses("the close button");

        Open();
        var window = popup.Find("content/Window")!.Position;
        TapAt(window + new Vec3(0f, 0.35f, 0f));
        g.Host.Step(30);
        Assert.Equal(UIRankScroller.PopupName, Front);
        TapAt(new Vec3(window.X, window.Y - 0.8f, window.Z));
        AssertCloses("a tap below the window");

        Open();
        g.Host.PressKey(Key.Escape);
        AssertCloses("the back key");
    }

    /// <summary>
    /// At rest the strip's content starts at its left edge; the player's tag above the first level must count in that
    /// content, or it hangs past the edge and is cut ("OU").
    /// </summary>
    [Fact]
    public void ThePlayersTagAtTheStartOfTheStripIsDrawnWhole()
    {
        Open();
        var popup = Ui.FrontPopup!.Transform;
        var drawn = Torvan.Tests.UI.DrawnUi.Take(g.Host);
        var tag = drawn.Texts.Single(t => t.Owner.Name == "rankTag" && t.Owner.Transform.IsChildOf(popup));
        Assert.Equal("YOU", tag.Shown);
        Assert.False(tag.Clipped, "the tag is cut by the strip's edge at " + tag.Ink);

        var scroller = tag.Owner.GetComponentInParent<UIScroller>()!;
        var ink = tag.Owner.GetComponent<UITextField>()!.GetRendererBounds();
        float inkLeft = scroller.Transform.InverseTransformPoint(ink.Min).X;
        // The content is measured as the strip is filled, before the tag's field settles its layout: a few design
        // pixels apart (the strip is drawn at half scale, two of its units to a design unit).
        float fewPixels = 4f * 2f / Ui.pixelsPerUnit;
        Assert.True(inkLeft >= scroller.TotalArea.XMin - fewPixels, $"the tag starts at {inkLeft} before the strip's content at {scroller.TotalArea.XMin}");
    }

    private static Vec2 PointerAt(Vec3 world)
    {
        var at = Ui.UICamera!.WorldToScreenPoint(world);
        return new Vec2(at.X, at.Y);
    }
}
