/*
 * Plays short input scripts on a headless host and checks what the pointer and keys report after
 * each frame. A script is parsed, its ApplyInput is hooked into the host's input, and each frame
 * then calls BeforeFrame followed by Step, so a script line shows its effect in the step right
 * after it. State is read through the static Pointer and Input once the host's context is current.
 */
using Torvan.Desktop;

namespace Torvan.Desktop.Tests;

/// <summary>
/// The input script's pointer gestures frame by frame: a one-frame tap, a held drag in steps, a moving release; and
/// the device's pointer and keys once the script has ended.
/// </summary>
public class PointerGestureScriptTests
{
    private readonly record struct Frame(Vec2 Pointer, bool Held, bool Pressed, bool Released);

    /// <summary>
    /// Entry i of the result is the state after step i + 1, so with one-frame commands the index
    /// equals the script line's index.
    /// </summary>
    private static List<Frame> Run(string text, int frames)
    {
        Assert.True(InputScript.TryParse(text, out var script, out string error), error);
        using var host = new HeadlessHost();
        host.Context.MakeCurrent();
        host.Context.Input.Scripted = script!.ApplyInput;
        var seen = new List<Frame>();
        for (int i = 0; i < frames; i++)
        {
            script.BeforeFrame(_ => { }, () => { });
            host.Step();
            seen.Add(new Frame(Pointer.Position, Pointer.Held, Pointer.Pressed, Pointer.Released));
        }
        return seen;
    }

    [Fact]
    public void A_tap_presses_and_releases_in_one_frame_without_holding()
    {
        var frames = Run("pointer 0.5 0.5\ntap\nwait 2", 4);
        // The fractions scale to a 960 by 640 view: 0.5 * 960 = 480 and 0.5 * 640 = 320.
        Assert.Equal(new Frame(new Vec2(480, 320), false, true, true), frames[1]);
        Assert.False(frames[2].Pressed || frames[2].Released || frames[2].Held);
    }

    [Fact]
    public void A_drag_moves_the_held_pointer_in_equal_steps_and_a_release_at_a_point_moves_and_lets_go_at_once()
    {
        // From 100 pixels below the top to 60 pixels above that in four frames, then one more step up and let go.
        var frames = Run("pointer 0.5 0.15625\npress\ndrag 0.5 0.0625 4\nrelease 0.5 0.03125\nwait 1", 8);
        // Skips the pointer and press frames. The script measures down from the top while
        // Pointer.Y grows upwards, hence the subtraction; 100 to 40 in four steps is 15 a frame.
        var ys = frames.Skip(2).Take(4).Select(f => 640f - f.Pointer.Y).ToArray();
        Assert.Equal(new[] { 85f, 70f, 55f, 40f }, ys);
        Assert.All(frames.Skip(2).Take(4), f => Assert.True(f.Held));
        // The drag fills frames 2 to 5, so the release is frame 6; 0.03125 * 640 = 20 below the
        // top gives Y = 620.
        Assert.Equal(new Frame(new Vec2(480, 620), false, false, true), frames[6]);
    }

    [Fact]
    public void Once_the_script_ends_the_device_pointer_and_keys_reach_the_game_again()
    {
        Assert.True(InputScript.TryParse("pointer 0.5 0.5\nhold Space\nclick 240 480", out var script, out string error), error);
        using var host = new HeadlessHost();
        host.Context.MakeCurrent();
        host.Context.Input.Scripted = script!.ApplyInput;
        host.PointerPosition = new Vec2(100, 100);
        void Frame()
        {
            script.BeforeFrame(_ => { }, () => { });
            host.Step();
        }

        // One frame for each of the three lines; click takes pixels as they are, not fractions.
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(new Vec2(240, 480), Pointer.Position);
        Assert.True(Pointer.Held, "the script's click presses");
        Assert.True(Input.KeyHeld(Key.Space), "the script holds Space");
        Frame();
        Assert.True(Pointer.Released, "the click's release comes after the last line");

        Frame();
        Assert.Equal(new Vec2(100, 100), Pointer.Position);
        Assert.False(Input.KeyHeld(Key.Space));
        // Set between frames, so the next step sees a fresh press.
        host.PointerHeld = true;
        host.KeyDown(Key.Left);
        Frame();
        Assert.True(Pointer.Pressed);
        Assert.True(Input.KeyHeld(Key.Left));
    }
}
