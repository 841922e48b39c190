/*
 * Checks how canvas controls take pointer input and how that input is kept from the game. Fixture
 * builds a canvas with one button and a PointerProbe that counts what game code sees; Press, Move
 * and Release each set the host pointer and run one frame. Tests then compare clicks with the
 * probe's counts: a press the canvas takes stays hidden through its release, while other presses
 * reach the game. Scaling, listeners and sliders use the same fixture.
 */
namespace Engine.Tests.Rendering;

public class CanvasTests
{
    private sealed class PointerProbe : Behaviour
    {
        public int Presses, Releases, HeldFrames, TouchBegins;
        protected internal override void OnFrame()
        {
            if (Pointer.Pressed) Presses++;
            if (Pointer.Released) Releases++;
            if (Pointer.Held) HeldFrames++;
            // The touch is read only when one exists. Touches are counted apart from the pointer
            // because a press on the canvas has to be hidden in both.
            if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began) TouchBegins++;
        }
    }

    private sealed class ClickTarget : Behaviour
    {
        public int Clicks;
        /// <summary>
        /// Called by name through AddPersistentListener, so renaming it breaks the string used
        /// there.
        /// </summary>
        private void OnButton() => Clicks++;
    }

    private sealed class Fixture : IDisposable
    {
        public readonly TestEngine E = new();
        public readonly Canvas Canvas;
        public readonly UiButton Button;
        public readonly PointerProbe Probe;
        public int Clicks;

        public Fixture()
        {
            Canvas = World.CreateObject("ui").AddComponent<Canvas>();
            var b = World.CreateObject("button", Canvas.Transform);
            b.AddComponent<UiRect>(); // 100 x 100 in the middle of 960 x 640
            var img = b.AddComponent<Image>();
            Button = b.AddComponent<UiButton>();
            Button.TargetGraphic = img;
            Button.OnClick.AddListener(() => Clicks++);
            Probe = World.CreateObject("probe").AddComponent<PointerProbe>();
            E.Step();
            E.WaitOutHoldOff();
        }

        public void Press(Vec2 at) { E.Host.PointerPosition = at; E.Host.PointerHeld = true; E.Step(); }
        public void Move(Vec2 to) { E.Host.PointerPosition = to; E.Step(); }
        public void Release() { E.Host.PointerHeld = false; E.Step(); }

        public void Dispose() => E.Dispose();
    }

    /// <summary>
    /// Centre of the 960 x 640 screen. The button covers x 430 to 530 and y 270 to 370, so a 10
    /// pixel move stays on it and Elsewhere is clear of it.
    /// </summary>
    private static readonly Vec2 OverButton = new(480, 320);
    private static readonly Vec2 Elsewhere = new(100, 100);

    [Fact]
    public void APressOverAButtonIsHiddenFromTheGameAndClicksOnRelease()
    {
        using var f = new Fixture();
        f.Press(OverButton);
        f.Move(OverButton + new Vec2(10, 0));
        Assert.Equal(0, f.Clicks);
        f.Release();
        f.E.Step();

        Assert.Equal(1, f.Clicks);
        Assert.Equal(0, f.Probe.Presses);
        Assert.Equal(0, f.Probe.Releases);
        Assert.Equal(0, f.Probe.HeldFrames);
        Assert.Equal(0, f.Probe.TouchBegins);
    }

    [Fact]
    public void TheCanvasTargetAtAPointIsWhatAPressThereReaches()
    {
        using var f = new Fixture();
        Assert.Same(f.Button.SceneObject, f.E.Ctx.Render.CanvasTargetAt(OverButton));
        // The cover has the same default rectangle and is created later under the same canvas, so
        // it lies over the button. With an image but no button, it takes the press and nothing is
        // clicked.
        var cover = World.CreateObject("cover", f.Canvas.Transform);
        cover.AddComponent<UiRect>();
        cover.AddComponent<Image>();
        f.E.Step();
        Assert.Same(cover, f.E.Ctx.Render.CanvasTargetAt(OverButton));
        f.Press(OverButton);
        f.Release();
        Assert.Equal(0, f.Clicks);
    }

    /// <summary>
    /// The canvas keeps a pointer from press to release; otherwise the game would see a release
    /// with no press before it.
    /// </summary>
    [Fact]
    public void ReleasingAwayFromTheButtonDoesNotClickButStillHidesTheRelease()
    {
        using var f = new Fixture();
        f.Press(OverButton);
        f.Move(Elsewhere);
        f.Release();
        Assert.Equal(0, f.Clicks);
        Assert.Equal(0, f.Probe.Releases);
    }

    [Theory]
    [InlineData("outside")]
    [InlineData("canvas disabled")]
    [InlineData("button hidden")]
    public void PressesTheCanvasDoesNotCoverReachTheGame(string situation)
    {
        using var f = new Fixture();
        Vec2 at = OverButton;
        if (situation == "outside") at = Elsewhere;
        if (situation == "canvas disabled") f.Canvas.Enabled = false;
        if (situation == "button hidden") f.Button.SceneObject.SetActive(false);
        f.E.WaitOutHoldOff();
        Assert.Null(f.E.Ctx.Render.CanvasTargetAt(at));
        f.Press(at);
        f.Release();
        Assert.Equal(1, f.Probe.Presses);
        Assert.Equal(1, f.Probe.Releases);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void ANonInteractableButtonStillTakesThePressButDoesNotClick()
    {
        using var f = new Fixture();
        // The press is still taken, so a button that is switched off does not let it fall through
        // to the game.
        f.Button.Interactable = false;
        f.Press(OverButton);
        f.Release();
        Assert.Equal(0, f.Clicks);
        Assert.Equal(0, f.Probe.Presses);
    }

    [Fact]
    public void TheCanvasScalesFromTheReferenceSize()
    {
        using var f = new Fixture();
        // Twice the 960 x 640 reference in both directions gives a factor of 2. The first vertex
        // checked below is the button's lower left corner.
        f.E.Host.ScreenWidth = 1920; f.E.Host.ScreenHeight = 1280;
        f.E.Step();
        Assert.Equal(2f, f.Canvas.ScaleFactor, 4);
        f.Press(new Vec2(1010, 690)); // (505, 345) in reference pixels: inside the button
        f.Release();
        Assert.Equal(1, f.Clicks);
        var batches = f.E.Ctx.Render.BuildCanvasDrawList();
        var v = f.E.Ctx.Render.BuildCanvasDrawList().Vertices;
        Assert.Equal(new Vec3(860, 540, 0), v[0].Position); // (430, 270) scaled by 2
        Assert.Single(batches.Batches.ToArray());
    }

    [Fact]
    public void RemoveAllListenersKeepsContentListenersAndCopiesRemapThem()
    {
        using var f = new Fixture();
        var target = f.Button.SceneObject.AddComponent<ClickTarget>();
        f.Button.OnClick.AddPersistentListener(target, "OnButton");
        // Drops the fixture's own lambda but keeps the persistent listener, so Click raises
        // target.Clicks and leaves f.Clicks at 0.
        f.Button.OnClick.RemoveAllListeners();
        f.Button.Click();
        Assert.Equal(1, target.Clicks);
        Assert.Equal(0, f.Clicks);

        // Copying points the persistent listener at the ClickTarget on the copy, so target stays
        // at 1. The copy's count is zeroed before its click in case it took over the original's 1.
        var copy = World.Instantiate(f.Button.SceneObject, f.Canvas.Transform);
        var copyButton = copy.GetComponent<UiButton>()!;
        var copyTarget = copy.GetComponent<ClickTarget>()!;
        copyTarget.Clicks = 0;
        copyButton.OnClick.AddListener(() => f.Clicks += 10);
        copyButton.Click();
        Assert.Equal(1, target.Clicks);
        Assert.Equal(1, copyTarget.Clicks);
        Assert.Equal(10, f.Clicks);
        // ListenerCount leaves out the persistent listener, and the listener added to the copy did
        // not reach the original.
        Assert.Equal(0, f.Button.OnClick.ListenerCount);
    }

    [Fact]
    public void ASliderFollowsTheDragAndReportsChanges()
    {
        using var f = new Fixture();
        var so = World.CreateObject("slider", f.Canvas.Transform);
        var rect = so.AddComponent<UiRect>();
        rect.Set(new Vec2(0.5f, 0.1f), new Vec2(0.5f, 0.1f), Vec2.Zero, new Vec2(200, 40)); // x 380..580, y 44..84
        so.AddComponent<Image>();
        var slider = so.AddComponent<Slider>();
        var fill = World.CreateObject("fill", so.Transform).AddComponent<UiRect>();
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        f.E.Step();
        f.E.WaitOutHoldOff();

        f.Press(new Vec2(430, 64));
        f.Move(new Vec2(530, 64));
        f.Move(new Vec2(900, 64));
        f.Release();

        // The slider spans x 380 to 580: 430 gives 50 / 200 = 0.25, 530 gives 150 / 200 = 0.75,
        // and 900 is past the end and held at 1. The release adds no report, as the value stays
        // the same.
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, values);
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, fill.AnchorMax.X);
        Assert.Equal(0, f.Probe.Presses);
    }
}
