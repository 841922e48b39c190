/*
 * Checks how an AnimatedOverlay steps through its frames and reports its end. Each test puts a
 * TimeManager in the world, builds a strip of frames with Walk and starts it with PlayAnimation.
 * It then alternates Host.Step, which moves the engine on by a frame, with a direct call to Update
 * on the overlay.
 */
using Ravix.Core;
using Ravix.Math;
using Ravix.UI;

namespace Torvan.Tests.Legacy;

public sealed class AnimatedOverlayTests
{
    /// <summary>
    /// Frame i is the 8 by 8 cell at x = 8 * i, so three frames start at 0, 8 and 16, and a count
    /// of zero gives an empty list.
    /// </summary>
    private static UIAnimation Walk(OverlayHost h, int frames) =>
        new("walk", h.Layer.AddBatch(8, h.Texture, RavixMatrix4x4.identity), Enumerable.Range(0, frames).Select(i => new Rect(i * 8, 0, 8, 8)).ToList());

    [Fact]
    public void A_non_looped_animation_finishes_once_on_its_last_frame()
    {
        using var h = new OverlayHost();
        World.CreateObject("TimeManager").AddComponent<TimeManager>().managefocus = false;
        var walker = new AnimatedOverlay(RavixMatrix4x4.identity, new Rect(0, 0, 8, 8), Color.White, Walk(h, 3));
        int finishes = 0;
        walker.PlayAnimation("walk", 10, false, _ => finishes++);
        // The loop goes on long after the last frame is reached, so a finish callback that fired
        // again would push the count above one.
        for (int i = 0; i < 120; i++)
        {
            h.Host.Step();
            walker.Update();
        }
        Assert.Equal(1, finishes);
        Assert.Equal(2, walker.CurrentFrame);
        Assert.Equal(new Rect(16, 0, 8, 8), walker.ImageRect);
    }

    [Fact]
    public void A_frame_rate_of_zero_shows_frame_zero_and_no_frames_show_nothing()
    {
        using var h = new OverlayHost();
        World.CreateObject("TimeManager").AddComponent<TimeManager>().managefocus = false;
        var still = new AnimatedOverlay(RavixMatrix4x4.identity, default, Color.White, Walk(h, 3));
        int updates = 0;
        still.OnUpdate = _ => updates++;
        still.PlayAnimation("walk", 0, true, null);
        var empty = new AnimatedOverlay(RavixMatrix4x4.identity, default, Color.White, Walk(h, 0));
        bool emptyFinished = false;
        empty.PlayAnimation("walk", 10, false, _ => emptyFinished = true);
        for (int i = 0; i < 30; i++) { h.Host.Step(); still.Update(); empty.Update(); }
        Assert.Equal(0, still.CurrentFrame);
        // OnUpdate still runs on each of the 30 updates, although a rate of zero holds the frame
        // at 0.
        Assert.Equal(30, updates);
        Assert.False(empty.Visibility);
        Assert.False(emptyFinished);
    }
}
