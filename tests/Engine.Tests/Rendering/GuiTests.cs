/*
 * Runs an OnGui pass with two labels and checks the frame's label list, the quads drawn for it and
 * that a repeated pass allocates nothing. TwoLabels issues the labels anew in each pass, so the
 * list lasts only as long as the component is enabled.
 */
namespace Engine.Tests;

public class GuiTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    private sealed class TwoLabels : Behaviour
    {
        public string first = "one";
        /// <summary>
        /// Kept in a field so that OnGui makes no new style on each pass, which the allocation test
        /// measures.
        /// </summary>
        private readonly GuiStyle small = new() { Alignment = TextAnchor.UpperLeft, FontSize = 12 };
        protected internal override void OnGui()
        {
            Gui.Label(new Rect(10f, 10f, 100f, 20f), first);
            Gui.Label(new Rect(10f, 40f, 100f, 20f), "two", small);
        }
    }

    [Fact]
    public void LabelsOfTheFramesPassAreListedAndDrawnOverTheCanvases()
    {
        var g = World.CreateObject("gui").AddComponent<TwoLabels>();
        e.Step(2);
        Assert.Equal(new[] { "one", "two" }, Gui.FrameLabels.Select(l => l.Text));
        Assert.Equal(new Rect(10f, 40f, 100f, 20f), Gui.FrameLabels[1].Rect);
        var list = e.Ctx.Render.BuildCanvasDrawList();
        // One quad for each glyph: three for "one" and three for "two". The first 12 vertices
        // therefore belong to the first label.
        Assert.Equal(6, list.Vertices.Length / 4);
        // Top-left pixels become bottom-left ones: the first label lies in the top 30 pixels of the screen.
        int h = e.Ctx.Render.ScreenHeight;
        for (int i = 0; i < 12; i++) Assert.InRange(list.Vertices[i].Position.Y, h - 30f, h - 10f);

        g.Enabled = false;
        e.Step();
        Assert.Empty(Gui.FrameLabels);
    }

    [Fact]
    public void AnUnchangedPassAllocatesNothing()
    {
        World.CreateObject("gui").AddComponent<TwoLabels>();
        e.Step(3);
        Assert.Equal(0, Allocations.Least(() => { e.Step(); e.Ctx.Render.BuildCanvasDrawList(); }));
    }
}
