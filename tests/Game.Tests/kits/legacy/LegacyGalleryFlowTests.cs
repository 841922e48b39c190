/*
 * Plays the legacy gallery in a headless host and checks what its controller and dialogs show
 * after simulated taps, and that steady frames allocate no managed memory. The constructor loads
 * the scene and waits for the Browse state, where each test begins. Tests find a control through
 * the Gui lists or the UI manager, tap it with TapAt and read the result after the steps that
 * follow. The second class measures pointer routing alone, on a plain grid of buttons.
 */
using Ravix.Core;
using Ravix.Math;
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Tests.Legacy;

/// <summary>The gallery's controller and dialogs as a player meets them, and its steady frame.</summary>
public sealed class LegacyGalleryFlowTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees the state or popups another one
    /// left behind.
    /// </summary>
    public LegacyGalleryFlowTests()
    {
        host.Context.MakeCurrent();
        LegacyGalleryScene.Register();
        Scenes.Load(LegacyGalleryScene.Name);
        Assert.True(host.RunUntil(() => World.FindByName("LegacyState_Browse") is not null, 240));
    }

    public void Dispose() => host.Dispose();

    private void TapAt(Rect topLeft)
    {
        // The rectangle measures y down from the top and the pointer up from the bottom, so y is
        // flipped: a centre 50 below the top of a 600 high screen becomes 550.
        host.PointerPosition = new Vec2(topLeft.Center.X, host.ScreenHeight - topLeft.Center.Y);
        // The pointer rests on the control for two steps before the tap, and two more steps let
        // the outcome show up in the world and the frame's lists.
        host.Step(2);
        host.NextInput(i => i.TapPointer());
        host.Step(2);
    }

    /// <summary>
    /// Single throws unless exactly one button has this text, so a missing or doubled button fails
    /// the test right here.
    /// </summary>
    private static Rect ButtonNamed(string text) => Gui.FrameButtons.Single(b => b.Text == text).Rect;

    [Fact]
    public void Next_state_opens_dialog_A_and_its_Open_B_puts_B_in_front_of_a_hidden_A()
    {
        Assert.Equal("Controller: Browse", Gui.FrameLabels.Single().Text);
        TapAt(ButtonNamed("Next state"));
        Assert.NotNull(World.FindByName("LegacyState_Dialogs"));
        Assert.Null(World.FindByName("LegacyState_Browse"));
        Assert.Equal("Controller: Dialogs", Gui.FrameLabels.Single().Text);
        var manager = UIManager_OLD.Instance!;
        var dialogs = manager.GetPopupHolder(LegacyGalleryController.HolderName);
        Assert.Equal("A", dialogs.FrontPopup!.Name);
        Assert.Equal(1, manager.InputLayer);

        // This button belongs to the UI manager, while "Next state" and "Back" are found in the
        // Gui lists. The reference is kept to check its visibility once A is hidden and shown
        // again.
        var openB = manager.Buttons.Single(b => b.Text == "Open B");
        TapAt(openB.HitRect);
        Assert.Equal("B", dialogs.FrontPopup!.Name);
        Assert.False(dialogs.Popups["A"].IsVisible);
        Assert.False(openB.Visibility);
        Assert.Contains(Gui.FrameButtons, b => b.Text == "Back");
        Assert.Contains(Gui.FrameLabels, l => l.Text == "A waits hidden under B");
        Assert.Contains(Log.Lines, l => l.Contains("popups front B stack A,B visible B"));

        TapAt(ButtonNamed("Back"));
        Assert.Equal("A", dialogs.FrontPopup!.Name);
        Assert.True(openB.Visibility);
        Assert.DoesNotContain(Gui.FrameButtons, b => b.Text == "Back");
    }

    [Fact]
    public void The_gallerys_steady_frame_allocates_nothing()
    {
        host.PointerPosition = new Vec2(5, 5);
        // The first 120 steps are a warm-up, so that one-time work such as compiling methods is
        // not measured.
        host.Step(120);
        long least = long.MaxValue;
        // The smallest of up to three runs counts. A stray allocation in one run is forgiven, but
        // one that a steady frame repeats shows in all of them.
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(120);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}

public sealed class UIManagerAllocationTests
{
    [Fact]
    public void Routing_a_moving_pointer_over_64_buttons_allocates_nothing()
    {
        using var h = new ManagerHost();
        for (int i = 0; i < 64; i++)
        {
            // The integer division and remainder lay out 8 columns and 8 rows with gaps of 10:
            // button 13 is in column 5, row 1, at (500, 60).
            var rect = new Rect(i % 8 * 100, i / 8 * 60, 90, 50);
            Overlay Look(int state) => new(h.Batch, RavixMatrix4x4.identity, rect, new Rect(state * 8, 0, 8, 8), Color.White);
            h.Manager.AddButton(Look(0), Look(1), Look(2), Look(3));
        }
        float x = 0;
        void Sweep(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                // Steps of 37 are shorter than a button is wide, so the pointer keeps entering and
                // leaving buttons and gaps. At x = 500 it is 500 % 480 = 20 below the top, on the
                // button in column 5, row 0.
                x = (x + 37) % 800;
                h.Host.PointerPosition = new Vec2(x, h.Host.ScreenHeight - (x % 480));
                h.Host.Step();
            }
        }
        Sweep(120);
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Sweep(120);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
