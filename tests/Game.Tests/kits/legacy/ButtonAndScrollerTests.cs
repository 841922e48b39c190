/*
 * Checks the state changes of Button and the scroll range and motion of Scroller. The button tests
 * assign State directly and read back the recorded events or the visible look, with no pointer
 * involved. The scroller tests put one element of a chosen height into an area 200 high and call
 * Update with their own time steps, so range, velocity and offset follow from the numbers in each
 * test and no engine frame is run.
 */
using Ravix.Math;
using Ravix.UI;

namespace Torvan.Tests.Legacy;

public sealed class ButtonTests
{
    private static readonly RavixMatrix4x4 Id = RavixMatrix4x4.identity;

    /// <summary>
    /// The four looks share one batch and one screen rectangle, from 10 to 60 across and 10 to 30
    /// down, and differ in their image cell. The fourth is the one shown for Disabled.
    /// </summary>
    private static (Button Button, List<string> Events, Overlay[] Looks) Make(OverlayHost h)
    {
        var batch = h.Layer.AddBatch(16, h.Texture, Id);
        var looks = Enumerable.Range(0, 4).Select(i => new Overlay(batch, Id, new Rect(10, 10, 50, 20), new Rect(i * 8, 0, 8, 8), Color.White)).ToArray();
        var b = new Button(looks[0], looks[1], looks[2], looks[3]);
        return (b, Record(b), looks);
    }

    /// <summary>The button's events by name, in the order they fire.</summary>
    public static List<string> Record(Button b)
    {
        // The handlers are assigned with =, not added, so a button's earlier handlers are replaced
        // by the recording ones.
        var events = new List<string>();
        b.onPressed = () => events.Add("onPressed");
        b.onRelease = () => events.Add("onRelease");
        b.onReleaseOutside = () => events.Add("onReleaseOutside");
        b.onMouseOver = () => events.Add("onMouseOver");
        b.onMouseOut = () => events.Add("onMouseOut");
        return events;
    }

    /// <summary>
    /// What leaving Pressed means depends on the next state: MouseOver is a release on the button,
    /// Normal a release outside it. The latter does not fire onMouseOut as well, and going from
    /// Disabled to Normal is silent.
    /// </summary>
    [Theory]
    [InlineData(new[] { Button.StateType.MouseOver, Button.StateType.Pressed, Button.StateType.MouseOver }, "onMouseOver,onPressed,onRelease")]
    [InlineData(new[] { Button.StateType.Pressed, Button.StateType.Normal }, "onPressed,onReleaseOutside")]
    [InlineData(new[] { Button.StateType.MouseOver, Button.StateType.Normal }, "onMouseOver,onMouseOut")]
    [InlineData(new[] { Button.StateType.Disabled, Button.StateType.Normal }, "")]
    public void Each_transition_fires_its_one_event(Button.StateType[] steps, string expected)
    {
        using var h = new OverlayHost();
        var (b, events, _) = Make(h);
        foreach (var s in steps) b.State = s;
        Assert.Equal(expected, string.Join(",", events));
    }

    [Fact]
    public void Only_the_state_element_is_shown_and_a_hidden_button_reports_normal()
    {
        using var h = new OverlayHost();
        var (b, _, looks) = Make(h);
        b.State = Button.StateType.Disabled;
        Assert.Equal(new[] { false, false, false, true }, looks.Select(l => l.Visibility));
        // Hiding also resets the state, here from Disabled to Normal, but the look for Normal must
        // stay hidden as well.
        b.Visibility = false;
        Assert.Equal(Button.StateType.Normal, b.State);
        Assert.DoesNotContain(looks, l => l.Visibility);
    }

    [Fact]
    public void The_hit_test_follows_the_placement_and_the_clip_offset()
    {
        using var h = new OverlayHost();
        var (b, _, _) = Make(h);
        Assert.True(b.Contains(new Vec2(15, 15)));
        // The position shifts the hit area from 10..60 to 110..160 across, so x = 15 now misses
        // and 115 hits.
        b.Position = new Vec2(100, 0);
        Assert.False(b.Contains(new Vec2(15, 15)));
        Assert.True(b.Contains(new Vec2(115, 15)));
    }
}

public sealed class ScrollerTests
{
    private static readonly RavixMatrix4x4 Id = RavixMatrix4x4.identity;

    private static Scroller Make(OverlayHost h, float contentHeight)
    {
        var batch = h.Layer.AddBatch(16, h.Texture, Id);
        var s = new Scroller("list", new Rect(0, 0, 100, 200));
        s.AddElement("content", new Overlay(batch, Id, new Rect(0, 0, 100, contentHeight), default, Color.White));
        return s;
    }

    [Fact]
    public void Tall_content_scrolls_up_to_its_excess_and_overscrolls_one_area_more()
    {
        using var h = new OverlayHost();
        var s = Make(h, 300);
        // The range is only known after an update. Content of 300 in an area of 200 has an excess
        // of 100, giving offsets from -100 to 0. The extra range adds one area height at each end:
        // -100 - 200 = -300 and 0 + 200 = 200.
        s.Update(0.016f, false);
        Assert.Equal(-100f, s.OffsetRect.YMin);
        Assert.Equal(0f, s.OffsetRect.YMax);
        Assert.Equal(-300f, s.OffsetRectExtra.YMin);
        Assert.Equal(200f, s.OffsetRectExtra.YMax);
    }

    [Fact]
    public void Short_content_is_pinned_to_one_offset()
    {
        using var h = new OverlayHost();
        var s = Make(h, 50);
        s.Update(0.016f, false);
        // The excess would be 50 - 200 = -150, which must not turn the range upside down, so both
        // ends collapse to 0.
        Assert.Equal(s.OffsetRect.YMin, s.OffsetRect.YMax);
        Assert.Equal(0f, s.OffsetRect.YMax);
    }

    [Fact]
    public void A_fling_keeps_a_fifth_of_its_speed_after_a_second_and_an_overpull_springs_back()
    {
        using var h = new OverlayHost();
        var s = Make(h, 300);
        s.isDragging = true;
        s.Update(0f, false);
        s.OffsetVelocity = new Vec2(0, -100);
        // A fifth is left after one second: -100 * 0.2 = -20.
        s.Update(1f, false);
        Assert.Equal(-20f, s.OffsetVelocity.Y, 3);

        s.OffsetVelocity = Vec2.Zero;
        // An offset of 40 lies past the upper end of 0 and the drag is over, so the update
        // accelerates the content back towards the range.
        s.Offset = new Vec2(0, 40);
        s.isDragging = false;
        s.Update(0.01f, false);
        Assert.Equal(-20f, s.OffsetVelocity.Y, 3); // -2000 px/s² over 0.01 s
        for (int i = 0; i < 600; i++) s.Update(1f / 60f, false);
        Assert.InRange(s.Offset.Y, s.OffsetRect.YMin, s.OffsetRect.YMax);
    }

    /// <summary>
    /// The offsets start 40 below the lower end of -100, 90 above the upper end of 0, and at -400,
    /// which lies even beyond the extra range. The last case also runs with shorter steps.
    /// </summary>
    [Theory]
    [InlineData(60, -140f)]
    [InlineData(60, 90f)]
    [InlineData(240, -400f)]
    public void A_spring_back_comes_to_rest_exactly_at_the_end_of_the_range(int frameRate, float pulledTo)
    {
        using var h = new OverlayHost();
        var s = Make(h, 300);
        s.Update(0f, false);
        s.Offset = new Vec2(0, pulledTo);
        int frames = 0;
        // The velocity is still zero before the first update, so the test has to come after it or
        // the loop would never run. The frame count caps the loop at ten simulated seconds, while
        // the assertion below allows five.
        do { s.Update(1f / frameRate, false); } while (s.OffsetVelocity != Vec2.Zero && ++frames < frameRate * 10);
        Assert.True(frames < frameRate * 5, $"still moving after {frames} frames");
        // The comparison has no tolerance: the spring must land on the end itself and not merely
        // near it.
        Assert.Equal(pulledTo < 0 ? -100f : 0f, s.Offset.Y);
        for (int i = 0; i < 10; i++) s.Update(1f / frameRate, false);
        Assert.Equal(Vec2.Zero, s.OffsetVelocity);
    }

    [Fact]
    public void Empty_content_rests_at_zero_and_refilled_content_is_placed_again()
    {
        using var h = new OverlayHost();
        var s = Make(h, 300);
        // With its only element hidden the scroller has no content to measure, so the bounds are
        // checked for being finite numbers.
        s.GetElement("content")!.Visibility = false;
        s.Update(0.016f, false);
        Assert.Equal(Vec2.Zero, s.Offset);
        Assert.True(float.IsFinite(s.OffsetRectExtra.YMin));
        s.GetElement("content")!.Visibility = true;
        s.OffsetVelocity = new Vec2(0, -50);
        s.Update(0.1f, false);
        Assert.True(float.IsFinite(s.Offset.Y));
        Assert.Equal(-100f, s.OffsetRect.YMin);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_step_counts_as_none(float dt)
    {
        using var h = new OverlayHost();
        var s = Make(h, 300);
        s.Update(0.016f, false);
        s.OffsetVelocity = new Vec2(0, -100);
        // A NaN or infinite step multiplied into the offset or velocity would stay there through
        // later updates, so such a step, like a negative one, must leave the offset at 0.
        s.Update(dt, false);
        Assert.Equal(0f, s.Offset.Y);
        Assert.True(float.IsFinite(s.OffsetVelocity.Y));
    }
}
