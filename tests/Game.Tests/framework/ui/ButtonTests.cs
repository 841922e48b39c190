/*
 * Drives UI buttons and screen layout through a headless UiHost, with no real window or mouse. The
 * button tests place a pointer, say whether it is held, and step frames; they then read the
 * button's state and the signals a SignalLog has written down in order. That log is created in the
 * constructor, and a button must be handed to it before the pointer moves or its early signals are
 * missed. The layout tests set a window size, step frames so that the layout is applied, and
 * compare positions with figures worked out from the design size.
 */
using Ravix.UI;

namespace Torvan.Tests.UI;

public class ButtonTests : IDisposable
{
    private readonly UiHost ui = new();
    private readonly SignalLog log;

    public ButtonTests() => log = World.CreateObject("Log").AddComponent<SignalLog>();

    /// <summary>
    /// The hooks and the release switch are static, so they outlive this instance. Left set, they
    /// would change how buttons behave in the tests that run after it.
    /// </summary>
    public void Dispose()
    {
        SignalLog.OnPressedHook = null;
        SignalLog.OnOutHook = null;
        UIButton.enableReleaseSignals = true;
        ui.Dispose();
    }

    private UIButton Watched(string name, Vec3 at, int layer = 0)
    {
        var b = ui.Button(name, at, new Vec2(0.4f, 0.2f), layer);
        b.repeatHoldOff = 0f; // these cases click one button again at once
        log.Watch(b);
        return b;
    }

    /// <summary>
    /// Position and held state are both set before the step, so a jump and a press given in one
    /// call reach the button in the same frame. With more frames the same input is simply kept up.
    /// </summary>
    private void Pointer(Vec3 world, bool held, int frames = 1)
    {
        ui.Host.PointerPosition = ui.ScreenOf(world);
        ui.Host.PointerHeld = held;
        ui.Host.Step(frames);
    }

    [Fact]
    public void ClickGoesOverPressedReleaseAndDragOffKeepsPressed()
    {
        var at = new Vec3(0, 0, 0.5f);
        var b = Watched("B", at);
        var off = new Vec3(1f, 0.8f, 0.5f);
        Pointer(at, false);
        Assert.Equal(UIButton.StateType.MouseOver, b.State);
        Pointer(at, true);
        Assert.Equal(UIButton.StateType.Pressed, b.State);
        // Three held frames away from the button neither change its state nor log anything: the
        // text checked below has no entry between pressed and release.
        Pointer(off, true, 3);
        Assert.Equal(UIButton.StateType.Pressed, b.State);
        Pointer(at, true);
        Pointer(at, false);
        Assert.Equal("over B, pressed B, release B", log.Joined);

        log.Lines.Clear();
        // The pointer is still on the button after the release, so this press logs no second "over
        // B".
        Pointer(at, true);
        Pointer(off, true);
        // Only letting go away from the button ends the press: it logs "outside" in place of
        // "release", and the state falls back to Normal.
        Pointer(off, false);
        Assert.Equal(UIButton.StateType.Normal, b.State);
        Assert.Equal("pressed B, outside B", log.Joined);
        Assert.Null(ui.Manager.ButtonUnderMouse);
    }

    [Fact]
    public void APressArrivingWithThePointersFirstFrameOverAButtonClicksItOnce()
    {
        var at = new Vec3(0, 0, 0.5f);
        var b = Watched("B", at);
        var off = new Vec3(1f, 0.8f, 0.5f);
        // The pointer starts away from the button, so no hover comes before the press. The
        // expected log accordingly opens with "pressed B" and has no "over B".
        Pointer(off, false);
        // A tap: the pointer jumps onto the button and presses in the same frame.
        Pointer(at, true);
        Assert.Equal(UIButton.StateType.Pressed, b.State);
        Pointer(at, false);
        Assert.Equal("pressed B, release B", log.Joined);

        // A press that began elsewhere slides on and releases there: no click.
        log.Lines.Clear();
        Pointer(off, false);
        Pointer(off, true);
        // Two held frames give the button a second chance to take the press by mistake. Hover
        // signals are allowed here; only pressed and release are ruled out.
        Pointer(at, true, 2);
        Pointer(at, false);
        Assert.DoesNotContain("pressed", log.Joined, StringComparison.Ordinal);
        Assert.DoesNotContain("release", log.Joined, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APressRightAfterTheJumpFromARestingButtonGoesWhereItLands(bool ontoAnother)
    {
        // The pointer rests on A (hovering it), then jumps and presses in the same frame, as a quick click does.
        var a = Watched("A", new Vec3(-0.6f, 0, 0.5f));
        var b = Watched("B", new Vec3(0.6f, 0, 0.5f));
        // Three resting frames make A the hovered button, and clearing the log then drops its
        // hover signal.
        Pointer(a.Transform.Position, false, 3);
        log.Lines.Clear();
        // The second target lies 0.8 above the centres of both buttons, which are 0.2 high, so
        // that press lands on neither.
        var target = ontoAnother ? b.Transform.Position : new Vec3(0, 0.8f, 0.5f);
        Pointer(target, true);
        Pointer(target, false);
        Assert.DoesNotContain("pressed A", log.Lines);
        Assert.Equal(UIButton.StateType.Normal, a.State);
        // Hover signals are filtered out, since only the order of press and release on B matters.
        if (ontoAnother) Assert.Equal(new[] { "pressed B", "release B" }, log.Lines.Where(l => l.StartsWith("pressed") || l.StartsWith("release")).ToArray());
        else Assert.DoesNotContain(log.Lines, l => l.StartsWith("release"));
    }

    [Fact]
    public void AHandlerThatDisablesOnPressWins()
    {
        var at = new Vec3(0, 0, 0.5f);
        var b = Watched("B", at);
        // The handler runs while the press is being processed, so the Disabled it sets must not be
        // overwritten by the Pressed state that the press itself brings.
        SignalLog.OnPressedHook = x => x.State = UIButton.StateType.Disabled;
        var disabledChild = ui.Child("Off", Vec3.Zero, b.Transform);
        b.disabled = disabledChild;
        Pointer(at, false);
        Pointer(at, true);
        Assert.Equal(UIButton.StateType.Disabled, b.State);
        // With the collider off the pointer can no longer find the button, which is why the
        // release further down leaves it Disabled and nothing is under the mouse.
        Assert.False(b.Collider!.Enabled);
        Assert.True(disabledChild.ActiveSelf);
        Pointer(at, false, 2);
        Assert.Equal(UIButton.StateType.Disabled, b.State);
        Assert.Null(ui.Manager.ButtonUnderMouse);
    }

    [Fact]
    public void AHoverHandlerThatSetsItsOwnButtonsStateRunsOnce()
    {
        // The booster slots' pattern: leaving the button sets it to Normal from its own mouse-out signal. The
        // hook stops by itself after a few rounds so that a loop shows as a failure, not as a stack overflow.
        var at = new Vec3(0, 0, 0.5f);
        var b = Watched("B", at);
        int rounds = 0;
        SignalLog.OnOutHook = x => { if (++rounds < 20) x.State = UIButton.StateType.Normal; };
        Pointer(at, false);
        Pointer(new Vec3(1f, 0.8f, 0.5f), false);
        // Setting Normal inside the out signal must not send that signal again. A loop would bring
        // the count to 20, where the hook stops setting the state.
        Assert.Equal(1, rounds);
        Assert.Equal("over B, out B", log.Joined);
        Assert.Equal(UIButton.StateType.Normal, b.State);
        Assert.Null(ui.Manager.ButtonUnderMouse);
    }

    [Theory]
    [InlineData(true, "release B")]
    [InlineData(false, "")]
    public void TheGlobalReleaseSwitchObeysThePerButtonFlag(bool buttonIgnoresSwitch, string expected)
    {
        var at = new Vec3(0, 0, 0.5f);
        var b = Watched("B", at);
        // The flag is the opposite of the parameter: true gives a flag of false, so this button
        // still sends its release while the global switch is off.
        b.shouldDisableReleaseSignal = !buttonIgnoresSwitch;
        UIButton.enableReleaseSignals = false;
        Pointer(at, false);
        Pointer(at, true);
        log.Lines.Clear();
        Pointer(at, false);
        Assert.Equal(expected, log.Joined);
        // The switch holds back the signal only; the state returns to MouseOver in both cases.
        Assert.Equal(UIButton.StateType.MouseOver, b.State);
    }

    [Theory]
    [InlineData(2, 5, "High")]
    [InlineData(5, 2, "Low")]
    [InlineData(3, 3, "High")] // equal layers: the nearer collider is hit first
    public void TheHighestInputLayerWins(int lowLayer, int highLayer, string winner)
    {
        // The buttons are 0.4 wide and centred at x 0 and 0.05, so the pointer at 0.02 is over
        // both. High is nearer, at z 0.5 against 0.6. With layers 5 and 2 Low still wins, which
        // shows that the layer counts before the distance.
        Watched("Low", new Vec3(0, 0, 0.6f), lowLayer);
        Watched("High", new Vec3(0.05f, 0, 0.5f), highLayer);
        Pointer(new Vec3(0.02f, 0, 0.5f), false);
        Assert.Equal(winner, ui.Manager.ButtonUnderMouse?.Name);
    }

    [Fact]
    public void DisabledInputsFreezeEverything()
    {
        var at = new Vec3(0, 0, 0.5f);
        var b = Watched("B", at);
        Pointer(at, false);
        // From here neither the press nor the move away may register, so the button keeps the
        // MouseOver it had when inputs were switched off.
        ui.Manager.disableInputs = true;
        Pointer(at, true);
        Pointer(new Vec3(1, 1, 0.5f), false);
        Assert.Equal(UIButton.StateType.MouseOver, b.State);
        Assert.Equal("over B", log.Joined);
    }

    [Fact]
    public void APressedLookSetAsAHighlightGivesNoClickToAPointerThatNeverPressed()
    {
        var at = new Vec3(0, 0, 0.5f);
        var b = Watched("B", at);
        Pointer(new Vec3(1f, 0.8f, 0.5f), false);
        b.State = UIButton.StateType.Pressed; // a shop tile lights its buy button while the pointer is over the tile
        log.Lines.Clear();
        // The state reads Pressed while the pointer is up, which must not be taken for the end of
        // a press. The real press and release that follow must still click.
        Pointer(at, false, 3);
        Assert.DoesNotContain("release B", log.Lines);

        Pointer(at, true);
        Pointer(at, false);
        Assert.Contains("release B", log.Lines);
    }

    [Fact]
    public void SettingTheSameStateInvokesNothing()
    {
        // A new button is already in Normal, so assigning Normal is no change and logs nothing.
        var b = Watched("B", Vec3.Zero);
        log.Lines.Clear();
        b.State = UIButton.StateType.Normal;
        Assert.Empty(log.Lines);
        b.State = UIButton.StateType.Disabled;
        // Leaving Disabled logs "enable" alone, with no "over", even though the new state is
        // MouseOver.
        b.State = UIButton.StateType.MouseOver;
        Assert.Equal("disable B, enable B", log.Joined);
    }

    [Fact]
    public void APointerOutsideTheWindowHitsNothing()
    {
        // At 50 units each way the button reaches far beyond the window, so a null below can come
        // only from the pointer being outside it, not from missing the collider.
        ui.Button("Huge", new Vec3(0, 0, 0.5f), new Vec2(50f, 50f));
        Assert.NotNull(ui.Manager.GetButton(new Vec2(480, 320)));
        Assert.Null(ui.Manager.GetButton(new Vec2(-5, 320)));
        Assert.Null(ui.Manager.GetButton(new Vec2(480, 9999)));
    }
}

public class LayoutTests : IDisposable
{
    private readonly UiHost ui = new();
    public void Dispose() => ui.Dispose();

    private UILayoutAndScaling Layout(Vec3 at, UILayoutAndScaling.LayoutType x, UILayoutAndScaling.ScalingType s = UILayoutAndScaling.ScalingType.None)
    {
        var o = ui.Child("L", at);
        // The object stays inactive until the fields are set, so the component becomes active with
        // its layout and scaling types in place.
        o.SetActive(false);
        var l = o.AddComponent<UILayoutAndScaling>();
        l.xLayout = x;
        l.yLayout = UILayoutAndScaling.LayoutType.Outer;
        l.scalingType = s;
        o.SetActive(true);
        return l;
    }

    /// <summary>
    /// The design is 1.5 units from centre to side edge, so x 1.4 leaves a gap of 0.1. At 1920 by
    /// 1080 the edge moves to 1920 / 1080 = 1.7778, and 1.7778 - 0.1 = 1.6778. The left side
    /// mirrors this.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 1.6778f)]
    [InlineData(-1.4f, -1.6778f)]
    public void OuterKeepsTheDistanceToTheNearerEdgeOnAWideScreen(float x, float expected)
    {
        ui.Host.ScreenWidth = 1920;
        ui.Host.ScreenHeight = 1080;
        var l = Layout(new Vec3(x, 0.5f, 0.5f), UILayoutAndScaling.LayoutType.Outer);
        ui.Host.Step(2);
        Assert.Equal(expected, l.Transform.Position.X, 3);
        Assert.Equal(0.5f, l.Transform.Position.Y, 4);
        // Laying out again with the same values changes nothing.
        l.UpdateLayoutAndScaling(1f, ui.Manager.AspectScale);
        l.UpdateLayoutAndScaling(1f, ui.Manager.AspectScale);
        Assert.Equal(expected, l.Transform.Position.X, 3);
    }

    [Fact]
    public void OnANarrowScreenTheCameraShowsTheDesignWidthAndTopAnchoredElementsFollowTheTopEdge()
    {
        ui.Host.ScreenWidth = 800;
        ui.Host.ScreenHeight = 800;
        var l = Layout(new Vec3(0.3f, 0.8f, 0.5f), UILayoutAndScaling.LayoutType.Inner, UILayoutAndScaling.ScalingType.KeepScreenSizeMin);
        ui.Host.Step(2);
        var camera = ui.Manager.UICamera!;
        // The design's 960 pixels (1.5 units either side) fill the width; the height shown grows to match.
        Assert.Equal(1.5f, camera.OrthographicSize * camera.Aspect, 4);
        Assert.Equal(1f, ui.Manager.AspectScale, 4);
        // The design shows 1 unit above the centre and this square window shows 1.5, so the scale
        // is 1 / 1.5, about 0.667.
        Assert.Equal(1f / 1.5f, ui.Manager.HeightScale, 4);
        // 0.2 below the design's top edge is 0.2 below the window's; across, nothing moves or shrinks.
        Assert.Equal(camera.OrthographicSize - 0.2f, l.Transform.Position.Y, 4);
        Assert.Equal(0.3f, l.Transform.Position.X, 4);
        Assert.Equal(1f, l.Transform.LocalScale.X, 4);
        // A broken height scale counts as the design's.
        foreach (float h in new[] { 0f, float.NaN, float.PositiveInfinity })
        {
            // With the height scale taken as 1 the top edge is back at 1, so the element returns
            // to 1 - 0.2 = 0.8.
            l.UpdateLayoutAndScaling(h, 1f);
            Assert.Equal(0.8f, l.Transform.Position.Y, 4);
        }
    }
}
