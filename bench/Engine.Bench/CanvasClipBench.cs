/*
 * Measures how long the canvas draw list takes to build for a 40-row window, with the window's
 * clip component on and off. Setup makes one scene on a headless host, and both benchmarks rebuild
 * the list from it. Each sets clip.Enabled itself before building, so neither depends on which ran
 * last.
 */
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>The canvas draw list of a clipped scroll window with 40 rows of picture and label, and the same unclipped.</summary>
[MemoryDiagnoser]
public class CanvasClipBench
{
    private HeadlessHost host = null!;
    private UiClip clip = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        var canvas = World.CreateObject("ui").AddComponent<Canvas>();
        var window = World.CreateObject("Window", canvas.Transform);
        window.AddComponent<UiRect>().SizeDelta = new Vec2(400, 300);
        clip = window.AddComponent<UiClip>();
        var content = World.CreateObject("Content", window.Transform);
        content.AddComponent<UiRect>().SizeDelta = new Vec2(400, 2000);
        for (int i = 0; i < 40; i++)
        {
            var row = World.CreateObject("Row" + i, content.Transform);
            var rect = row.AddComponent<UiRect>();
            // Row centres step down by 50, from 950 for row 0 to -1000 for row 39; at 44 high,
            // neighbours are 6 apart.
            rect.AnchoredPosition = new Vec2(0, 950 - i * 50);
            rect.SizeDelta = new Vec2(380, 44);
            row.AddComponent<Image>();
            var label = World.CreateObject("Label", row.Transform);
            label.AddComponent<UiRect>().Stretch();
            label.AddComponent<UiText>().Text = "Row " + i;
        }
        host.Step(2);
        // One build before timing keeps first-build work out of the figures.
        host.Context.Render.BuildCanvasDrawList();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int ClippedScrollWindow()
    {
        clip.Enabled = true;
        return host.Context.Render.BuildCanvasDrawList().Batches.Length;
    }

    [Benchmark]
    public int UnclippedScrollWindow()
    {
        clip.Enabled = false;
        return host.Context.Render.BuildCanvasDrawList().Batches.Length;
    }
}
