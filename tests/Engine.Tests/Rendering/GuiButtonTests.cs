/*
 * Drives one immediate-mode button with the test host's pointer and checks when it reports a
 * click, what the pass lists and how the button is drawn. OneButton calls Gui.Button in OnGui and
 * notes the frame of each click. The tests set the pointer's place and held state on the host,
 * then step the engine, since a change reaches the button only in a later pass.
 */
namespace Engine.Tests;

public class GuiButtonTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    private sealed class OneButton : Behaviour
    {
        /// <summary>
        /// Covers x 100 to 220 and y 100 to 140 from the top left, so the tests' points at x 150
        /// and 160, y 120 lie inside and x 20 lies outside.
        /// </summary>
        public static readonly Rect Place = new(100f, 100f, 120f, 40f);
        public readonly List<long> clicks = new();
        protected internal override void OnGui()
        {
            if (Gui.Button(Place, "Go")) clicks.Add(Time.FrameCount);
        }
    }

    // Pixels from the top left; the host takes them from the bottom left.
    private void PointerAt(float x, float y) => e.Host.PointerPosition = new Vec2(x, e.Host.ScreenHeight - y);

    public enum Gesture { ClickInside, PressInsideReleaseOutside, PressOutsideReleaseInside, TapInside, TapOutside }

    [Theory]
    [InlineData(Gesture.ClickInside, 1)]
    [InlineData(Gesture.PressInsideReleaseOutside, 0)]
    [InlineData(Gesture.PressOutsideReleaseInside, 0)]
    [InlineData(Gesture.TapInside, 1)]
    [InlineData(Gesture.TapOutside, 0)]
    public void A_click_needs_a_press_and_a_release_inside_the_button(Gesture gesture, int clicks)
    {
        var b = World.CreateObject("gui").AddComponent<OneButton>();
        bool startsInside = gesture is Gesture.ClickInside or Gesture.PressInsideReleaseOutside or Gesture.TapInside;
        PointerAt(startsInside ? 150f : 20f, 120f);
        e.Step(2);
        if (gesture is Gesture.TapInside or Gesture.TapOutside)
        {
            // A tap goes in through the next step's input and PointerHeld stays false, so the
            // click must be found without any step that shows the pointer held.
            e.Host.NextInput(i => i.TapPointer());
            e.Step();
        }
        else
        {
            e.Host.PointerHeld = true;
            e.Step(2);
            bool endsInside = gesture is Gesture.ClickInside or Gesture.PressOutsideReleaseInside;
            PointerAt(endsInside ? 160f : 20f, 120f);
            // The pointer is still held in this step, so the button sees it at its new place
            // before the release.
            e.Step();
            e.Host.PointerHeld = false;
            e.Step();
        }
        // Further steps would bring out a late or repeated click, which the exact count then
        // catches.
        e.Step(2);
        Assert.Equal(clicks, b.clicks.Count);
    }

    [Fact]
    public void A_held_button_is_listed_held_and_drawn_darker_over_its_label()
    {
        World.CreateObject("gui").AddComponent<OneButton>();
        PointerAt(150f, 120f);
        e.Step();
        var idle = e.Ctx.Render.BuildCanvasDrawList();
        var idleColor = idle.Vertices[0].Color;
        Assert.Equal(new GuiButton("Go", OneButton.Place, false), Gui.FrameButtons.Single());
        Assert.Empty(Gui.FrameLabels);

        e.Host.PointerHeld = true;
        e.Step();
        Assert.True(Gui.FrameButtons.Single().Held);
        var held = e.Ctx.Render.BuildCanvasDrawList();
        Assert.True(held.Vertices[0].Color.R < idleColor.R);
        // The fill comes first, then the two glyphs of the label.
        Assert.Equal(3, held.Vertices.Length / 4);
        int h = e.Host.ScreenHeight;
        // The button's top at 100 and bottom at 140 are measured downwards, so in bottom-left
        // pixels they become h - 100 and h - 140.
        Assert.Equal(h - 100f, held.Vertices[2].Position.Y);
        Assert.Equal(h - 140f, held.Vertices[0].Position.Y);
    }

    [Fact]
    public void An_unchanged_pass_with_a_button_allocates_nothing()
    {
        World.CreateObject("gui").AddComponent<OneButton>();
        PointerAt(150f, 120f);
        e.Step(3);
        Assert.Equal(0, Allocations.Least(() => { e.Step(); e.Ctx.Render.BuildCanvasDrawList(); }));
    }
}
