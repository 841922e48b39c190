/*
 * Checks how the manager turns pointer position and held state into button events and list drags.
 * Each call to ManagerHost.Frame sets the pointer and then steps the host, so the order of those
 * calls is the gesture itself. Button tests compare the recorded event names in sequence. Scroller
 * tests also read the list's offset, its velocity and whether it is being dragged, because a press
 * on a row may begin as a button press and end as a scroll.
 */
using Ravix.Core;
using Ravix.Math;
using Ravix.UI;

namespace Torvan.Tests.Legacy;

public sealed class UIManagerButtonTests
{
    private static readonly Rect Place = new(100, 100, 80, 40);

    [Fact]
    public void A_click_hovers_presses_and_releases_the_button()
    {
        using var h = new ManagerHost();
        var (b, events) = h.AddButton(Place);
        h.Frame(20, 20, false);
        h.Frame(120, 120, false);
        Assert.Same(b, h.Manager.ButtonUnderMouse);
        // Held for three frames, the pointer still gives a single onPressed, as the event list
        // below shows.
        h.Frame(120, 120, true, 3);
        h.Frame(120, 120, false);
        h.Frame(20, 20, false);
        Assert.Equal("onMouseOver,onPressed,onRelease,onMouseOut", string.Join(",", events));
        Assert.Null(h.Manager.ButtonUnderMouse);
    }

    [Fact]
    public void A_one_frame_tap_presses_in_its_frame_and_releases_in_the_next()
    {
        using var h = new ManagerHost();
        var (b, events) = h.AddButton(Place);
        var frames = new List<long>();
        b.onPressed += () => frames.Add(Time.FrameCount);
        b.onRelease += () => frames.Add(Time.FrameCount);
        h.Frame(120, 120, false);
        // The pointer goes down and up within one frame. The press is reported in that frame and
        // the release held over to the next, so listeners see both, in order.
        h.Host.NextInput(i => i.TapPointer());
        h.Host.Step(3);
        Assert.Equal("onMouseOver,onPressed,onRelease", string.Join(",", events));
        Assert.Equal(frames[0] + 1, frames[1]);
    }

    [Fact]
    public void A_pointer_held_on_arrival_leaves_the_button_normal_until_it_is_released_over_it()
    {
        using var h = new ManagerHost();
        var (b, events) = h.AddButton(Place);
        // The press starts away from the button, so carrying it over the button must neither hover
        // nor press it; only the release there brings the hover.
        h.Frame(20, 20, true);
        h.Frame(120, 120, true, 2);
        Assert.Equal(Button.StateType.Normal, b.State);
        h.Frame(120, 120, false);
        Assert.Equal(Button.StateType.MouseOver, b.State);
        Assert.Equal("onMouseOver", string.Join(",", events));
    }

    [Fact]
    public void Pressed_then_dragged_off_and_released_is_a_release_outside()
    {
        using var h = new ManagerHost();
        var (_, events) = h.AddButton(Place);
        h.Frame(120, 120, false);
        h.Frame(120, 120, true);
        h.Frame(300, 300, true);
        // Letting go outside gives onReleaseOutside in place of onRelease, and no onMouseOut comes
        // with it.
        h.Frame(300, 300, false);
        Assert.Equal("onMouseOver,onPressed,onReleaseOutside", string.Join(",", events));
    }

    [Fact]
    public void A_button_destroying_itself_from_its_event_ends_the_pass_cleanly()
    {
        using var h = new ManagerHost();
        var (b, _) = h.AddButton(Place);
        var (other, _) = h.AddButton(new Rect(300, 100, 80, 40));
        // Assignment replaces the recorder's handler. The new one removes both buttons while the
        // manager is still handling the press, so the manager must cope with its button list
        // shrinking under it.
        b.onPressed = () => { h.Manager.DestroyButton(b); h.Manager.DestroyButton(other); };
        h.Frame(120, 120, false);
        h.Frame(120, 120, true, 2);
        h.Frame(120, 120, false);
        Assert.Empty(h.Manager.Buttons);
        Assert.Null(h.Manager.ButtonUnderMouse);
    }

    [Fact]
    public void Disabling_every_button_lets_go_of_the_tracked_one()
    {
        using var h = new ManagerHost();
        var (b, _) = h.AddButton(Place);
        h.Frame(120, 120, false);
        // The pointer is still over the button at this point, so the manager has to drop a button
        // it is tracking, and the press that follows must not revive it.
        h.Manager.DisableAllButtons();
        h.Frame(120, 120, true);
        Assert.Equal(Button.StateType.Disabled, b.State);
        Assert.Null(h.Manager.ButtonUnderMouse);
    }
}

public sealed class UIManagerScrollerTests
{
    private static readonly Rect Area = new(100, 100, 200, 200);

    /// <summary>
    /// Builds a vertical list whose ten rows, 50 pixels apart, run far past its 200-pixel area, so
    /// there is room to scroll. The button lies over the second row and belongs to both the manager
    /// and the list.
    /// </summary>
    private static (Scroller List, Button Row, List<string> Events) MakeList(ManagerHost h)
    {
        var list = h.Manager.AddScroller("list", Area);
        list.ScrollX = false;
        for (int i = 0; i < 10; i++)
            list.AddElement("row" + i, new Overlay(h.Batch, RavixMatrix4x4.identity, new Rect(100, 100 + i * 50, 200, 45), new Rect(0, 0, 8, 8), Color.White));
        var (row, events) = h.AddButton(new Rect(120, 160, 60, 30));
        list.AddButton("go", row);
        h.Host.Step();
        return (list, row, events);
    }

    [Fact]
    public void A_drag_of_ten_pixels_from_a_row_button_hands_the_pointer_to_the_list()
    {
        using var h = new ManagerHost();
        var (list, row, events) = MakeList(h);
        h.Frame(150, 175, false);
        h.Frame(150, 175, true);
        Assert.Equal(Button.StateType.Pressed, row.State);
        // The list counts as dragging from the press on, before the pointer has moved and while
        // the button is still pressed.
        Assert.True(list.isDragging);
        // Five pixels of travel are below the limit of ten, so the button keeps the press.
        h.Frame(150, 170, true);
        Assert.Equal(Button.StateType.Pressed, row.State);
        h.Frame(150, 163, true);
        Assert.Equal(Button.StateType.Normal, row.State);
        // The offset covers the whole way from the press, 163 - 175 = -12, not just the part
        // beyond the limit.
        Assert.Equal(-12f, list.Offset.Y);
        h.Frame(150, 163, false);
        // The hand-over raises onReleaseOutside. The pointer is still over the row when it is let
        // go, hence the second onMouseOver.
        Assert.Equal("onMouseOver,onPressed,onReleaseOutside,onMouseOver", string.Join(",", events));
        Assert.False(list.isDragging);
    }

    [Fact]
    public void A_release_adds_the_last_steps_speed_and_a_release_on_a_paused_clock_adds_none()
    {
        using var h = new ManagerHost();
        var (list, _, _) = MakeList(h);
        // x = 250 misses the row button, which ends at 180, so the list gets the press directly.
        h.Frame(250, 250, false);
        h.Frame(250, 250, true);
        h.Frame(250, 230, true);
        h.Frame(250, 200, false);
        float dt = h.Manager.TimeSource!.DeltaTime;
        Assert.True(list.OffsetVelocity.Y < -1000f);
        // The last step is 200 - 230 = -30 pixels, a speed of -30 / dt. The upper bound allows up
        // to a fifth of it to be lost to slowing within the same frame.
        Assert.InRange(list.OffsetVelocity.Y, -30f / dt - 1f, -30f / dt * 0.8f);

        list.OffsetVelocity = Vec2.Zero;
        // Lets the list settle, so that the paused part starts from rest.
        h.Host.Step(200);
        h.Frame(250, 150, true);
        // A paused clock has a frame time of zero, and dividing the drag step by it would give an
        // infinite speed that spoils the offset.
        h.Manager.TimeSource!.Pause();
        h.Frame(250, 140, true);
        h.Frame(250, 100, false);
        Assert.Equal(Vec2.Zero, list.OffsetVelocity);
        Assert.True(float.IsFinite(list.Offset.Y));
    }

    [Fact]
    public void A_list_hidden_mid_drag_ends_the_drag_springs_back_and_ignores_a_later_hover()
    {
        using var h = new ManagerHost();
        var (list, _, _) = MakeList(h);
        h.Frame(250, 250, false);
        h.Frame(250, 250, true);
        h.Frame(250, 300, true); // pulled down past its top
        list.SetVisibility(false);
        h.Host.Step();
        Assert.False(list.isDragging);
        Assert.Null(h.Manager.ScrollerUnderMouse);
        list.SetVisibility(true);
        // Between the two frames the pointer moves 100 pixels up without being held. None of it
        // may count as a drag, and 240 frames are enough for the spring to reach exactly 0.
        h.Frame(250, 200, false, 240);
        Assert.Equal(0f, list.Offset.Y);
    }

    [Fact]
    public void A_list_switched_off_turns_off_its_clip_camera()
    {
        using var h = new ManagerHost();
        var (list, _, _) = MakeList(h);
        list.Active = false;
        // The clip camera is found under the name the list was added with.
        Assert.False(h.Overlays.Layer.ScissorRects["list"].camera.Enabled);
        list.Active = true;
        Assert.True(h.Overlays.Layer.ScissorRects["list"].camera.Enabled);
    }
}
