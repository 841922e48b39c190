using BenchmarkDotNet.Attributes;
using Ravix.Core;
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>
/// Twenty stroked texts on a bare UI: a frame where nothing changes, and a frame where every text fades a little
/// (texts that re-apply every frame, as flyers do: each outline follows the alpha and is laid out again).
/// </summary>
[MemoryDiagnoser]
public class TextStrokeBench
{
    private HeadlessHost host = null!;
    private readonly List<UITextField> texts = new();
    private float alpha = 1f;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        World.CreateObject("TimeManager").AddComponent<TimeManager>();
        var root = World.CreateObject("UI");
        root.Layer = Layers.UI;
        root.AddComponent<UIManager>().uiLayers = 1 << Layers.UI;
        var holder = root.CreateChild("Texts");
        holder.SetActive(false);
        var builder = new UiBuilder();
        for (int i = 0; i < 20; i++)
        {
            var t = builder.StrokedText(holder.Transform, "Text" + i, "COMBO " + i, y: i * 20 - 200, w: 300, h: 30, size: 24, order: 10, dynamic: true);
            t.ApplyParametersType = UITextField.ApplyTypes.ALWAYS_APPLY;
            texts.Add(t);
        }
        holder.SetActive(true);
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void RestingFrame() => host.Step();

    [Benchmark]
    public void FadingFrame()
    {
        alpha = alpha > 0.1f ? alpha - 0.01f : 1f;
        for (int i = 0; i < texts.Count; i++)
        {
            var c = texts[i].color;
            texts[i].color = new Color(c.R, c.G, c.B, alpha);
        }
        host.Step();
    }
}
