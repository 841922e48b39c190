/*
 * Checks how raw window input becomes the per-frame input a game reads, and how the window host
 * keeps its minimum size. Tests that need frames build a TestEngine, set key or pointer state on
 * its host or queue a NextInput callback, call Step, and only then read the static Input and
 * Pointer. The latch tests put an InputLatch in front of that path: polls are sampled into it
 * between frames and delivered inside the callback. The tests of coordinates, key table and window
 * size call their functions directly and run no frame.
 */
using Engine.RaylibHost;

namespace Engine.Tests.Desktop;

public class WindowInputTests
{
    // Per frame: H = Escape held, T = pressed and released within one poll, . = up.
    [Theory]
    [InlineData("HHHHHH", 1)]
    [InlineData("H..H", 2)]
    [InlineData("T", 1)]
    [InlineData("T.T", 2)]
    [InlineData("TH", 2)]
    [InlineData("......", 0)]
    public void BackKeyDownFiresOncePerEscapePressAndNeverQuits(string frames, int expectedPresses)
    {
        using var e = new TestEngine();
        int presses = 0;
        foreach (char f in frames)
        {
            // A tap frame also sets the key up, so T is a press that leaves nothing held. That is
            // why "TH" counts two: the H that follows starts from an up key and is a new press.
            if (f == 'H') e.Host.KeyDown(Key.Escape); else e.Host.KeyUp(Key.Escape);
            if (f == 'T') e.Host.NextInput(i => i.TapKey(Key.Escape));
            e.Step();
            // Read once after each Step, so "HHHHHH" gives 1 only if the flag is true in the first
            // held frame and false in the other five.
            if (Input.BackKeyDown) presses++;
        }
        Assert.Equal(expectedPresses, presses);
        Assert.False(e.Host.Host.QuitCompleted);
        Assert.False(e.Ctx.App.QuitRequested);
    }

    /// <summary>
    /// The y axis is flipped in window units and both axes are then scaled to pixels. For (100,
    /// 600) in 960 x 640 drawn into 1920 x 1280: x = 100 * 1920 / 960 = 200 and y = (640 - 600) *
    /// 1280 / 640 = 80.
    /// </summary>
    [Theory]
    // mouse x, y (top-left origin) in a window of w x h screen units drawn into pw x ph pixels -> pointer
    [InlineData(0f, 0f, 960, 640, 960, 640, 0f, 640f)]
    [InlineData(0f, 640f, 960, 640, 960, 640, 0f, 0f)]
    [InlineData(100f, 600f, 960, 640, 960, 640, 100f, 40f)]
    [InlineData(100f, 600f, 960, 640, 1920, 1280, 200f, 80f)]
    [InlineData(300f, 100f, 1200, 800, 1200, 800, 300f, 700f)]
    public void MousePositionCountsFromTheBottomInFramebufferPixels(float mx, float my, int w, int h, int pw, int ph, float ex, float ey)
    {
        var p = DesktopInput.ToPointer(mx, my, w, h, pw, ph);
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ey, p.Y, 3);
    }

    [Fact]
    public void MouseShowsAsTouchZeroWithPhasesBeganMovedStationaryEnded()
    {
        using var e = new TestEngine();
        Assert.False(Input.TouchSupported);

        // State is set before Step because the phases come from comparing one frame with the last;
        // a change made after Step shows only in the next frame.
        void Frame(float x, float y, bool held)
        {
            e.Host.PointerPosition = new Vec2(x, y);
            e.Host.PointerHeld = held;
            e.Step();
        }

        Frame(10, 10, false);
        Assert.Equal(0, Input.TouchCount);

        Frame(10, 10, true);
        Assert.True(Pointer.Pressed);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);

        Frame(25, 14, true);
        var moved = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, moved.Phase);
        Assert.Equal(new Vec2(15, 4), moved.DeltaPosition);
        Assert.Equal(new Vec2(25, 14), moved.Position);

        Frame(25, 14, true);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        Assert.False(Pointer.Pressed);

        // The touch stays listed for the frame of the release so that a reader can see Ended; the
        // count drops to 0 one frame later.
        Frame(25, 14, false);
        Assert.True(Pointer.Released);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);

        Frame(25, 14, false);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void AScriptedTapPressesAndReleasesInOneFrameAndItsTouchEndsInTheNext()
    {
        using var e = new TestEngine();
        e.Host.PointerPosition = new Vec2(30, 40);
        e.Step();
        // Press and release fall in one frame, but a touch has only one phase per frame. Began is
        // shown first and Ended waits for the next Step, although the pointer's own edges are over
        // by then.
        e.Host.NextInput(i => i.TapPointer());
        e.Step();
        Assert.True(Pointer.Pressed);
        Assert.True(Pointer.Released);
        Assert.False(Pointer.Held);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);

        e.Step();
        Assert.False(Pointer.Pressed || Pointer.Released || Pointer.Held);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        e.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void EveryEngineKeyIsReadFromExactlyOneWindowKey()
    {
        var table = DesktopInput.KeyTable;
        var engineKeys = table.Select(t => t.Key).ToList();
        // Starts one past None and takes Count - 1 values, which ends just before Count when None
        // is 0. Both lists are sorted, so table order is free, but a missing or repeated engine
        // key fails.
        var expected = Enumerable.Range((int)Key.None + 1, (int)Key.Count - 1).Select(i => (Key)i);
        Assert.Equal(expected.OrderBy(k => k), engineKeys.OrderBy(k => k));
        // Main and alternate codes are pooled, so a window key may not serve two rows in either
        // role. Null marks a row without an alternate and is dropped, or two such rows would count
        // as a duplicate.
        var codes = table.Select(t => t.Main).Concat(table.Select(t => t.Alternate).Where(a => a != Raylib_cs.KeyboardKey.Null)).ToList();
        Assert.Equal(codes.Count, codes.Distinct().Count());
        Assert.Equal(Raylib_cs.KeyboardKey.Escape, table.Single(t => t.Key == Key.Escape).Main);
    }
}

/// <summary>The window's minimum size, kept by the host itself where no window manager holds it.</summary>
public class WindowMinimumSizeTests
{
    /// <summary>
    /// Each side is raised on its own: 1000 x 300 becomes 1000 x 400. The out sizes are filled in
    /// even when the result is false, as 0 x 0 gives false with 640 x 400, so callers must go by
    /// the result.
    /// </summary>
    [Theory]
    [InlineData(400, 300, true, 640, 400)]
    [InlineData(1000, 300, true, 1000, 400)]
    [InlineData(500, 900, true, 640, 900)]
    [InlineData(640, 400, false, 640, 400)]
    [InlineData(1280, 800, false, 1280, 800)]
    [InlineData(0, 0, false, 640, 400)] // minimised or not yet shown: nothing to grow
    public void AWindowBelowTheMinimumGrowsOnlyInTheSideThatIsShort(int w, int h, bool grows, int expectedW, int expectedH)
    {
        Assert.Equal(grows, Engine.RaylibHost.RaylibHost.TryGrowToMinimum(w, h, out int grownW, out int grownH));
        Assert.Equal((expectedW, expectedH), (grownW, grownH));
    }
}

/// <summary>The window host's input latch, fed by a scripted poll source between frames.</summary>
public class InputLatchTests
{
    /// <summary>
    /// The position in this array is the index given to SampleKey, so 0 means Space. Deliver gets
    /// the same array to turn indexes back into keys; reordering it breaks the poll letters below.
    /// </summary>
    private static readonly Key[] Keys = { Key.Space, Key.Escape };

    /// <summary>Runs frames; before each, the polls of that frame's idle time: "D"/"U" the button down/up, "s"/"S" Space up/down, "t" a Space tap in one poll.</summary>
    private static List<string> Run(params string[] pollsPerFrame)
    {
        using var e = new TestEngine();
        var latch = new InputLatch(Keys.Length);
        var seen = new List<string>();
        foreach (string polls in pollsPerFrame)
        {
            foreach (char poll in polls)
            {
                switch (poll)
                {
                    case 'D': latch.SamplePointer(new Vec2(10, 10), true, 0f); break;
                    case 'U': latch.SamplePointer(new Vec2(10, 10), false, 0f); break;
                    case 'S': latch.SampleKey(0, true); break;
                    case 's': latch.SampleKey(0, false); break;
                    case 't': latch.SampleKeyPressed(0); break;
                }
            }
            // One latch lives through the whole run, so an edge it holds back in one frame comes
            // out in a later one. An empty string still delivers, with no new samples.
            e.Host.NextInput(input => latch.Deliver(input, Keys));
            e.Step();
            seen.Add((Pointer.Pressed ? "press " : "") + (Pointer.Released ? "release " : "") + (Pointer.Held ? "held " : "")
                     + (Input.KeyDown(Key.Space) ? "space " : "") + (Input.KeyHeld(Key.Space) ? "spaceheld" : ""));
        }
        return seen.Select(s => s.Trim()).ToList();
    }

    [Fact]
    public void AClickInsideOneFrameIsAPressInOneFrameAndAReleaseInTheNext()
    {
        Assert.Equal(new[] { "press held", "release", "" }, Run("DU", "", ""));
        // The four edges are spread one to a frame: the second press waits behind the delayed
        // release, and the U polled in frame two waits behind both.
        Assert.Equal(new[] { "press held", "release", "press held", "release" }, Run("DUD", "U", "", ""));
        Assert.Equal(new[] { "press held", "held", "release" }, Run("D", "", "U"));
        // Two whole clicks in one frame: one reaches the game, and the state ends right.
        Assert.Equal(new[] { "press held", "release", "" }, Run("DUDU", "", ""));
    }

    [Fact]
    public void KeyEdgesAndQueuedTapsReachTheGame()
    {
        Assert.Equal(new[] { "space spaceheld", "", "" }, Run("Ss", "", ""));
        // A queued tap gives KeyDown without KeyHeld, unlike the sampled down and up above, which
        // shows as held for its frame.
        Assert.Equal(new[] { "space", "" }, Run("t", ""));
        Assert.Equal(new[] { "space spaceheld", "spaceheld", "" }, Run("S", "", "s"));
    }

    [Fact]
    public void TheWheelSumsOverThePollsAndThePointerIsTheLatest()
    {
        using var e = new TestEngine();
        var latch = new InputLatch(Keys.Length);
        latch.SamplePointer(new Vec2(1, 1), false, 1f);
        latch.SamplePointer(new Vec2(5, 6), false, 2f);
        e.Host.NextInput(input => latch.Deliver(input, Keys));
        e.Step();
        Assert.Equal(3f, Pointer.ScrollDelta);
        Assert.Equal(new Vec2(5, 6), Pointer.Position);
        // Delivering again without a new sample must give 0, so the wheel sum of 1 + 2 is used up
        // by the first delivery and not repeated.
        e.Host.NextInput(input => latch.Deliver(input, Keys));
        e.Step();
        Assert.Equal(0f, Pointer.ScrollDelta);
    }
}
