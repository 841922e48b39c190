using BenchmarkDotNet.Attributes;
using Ravix.Math;

namespace Torvan.Bench;

/// <summary>The gameplay message bus and the level quad tree.</summary>
[MemoryDiagnoser]
public class LevelBench
{
    private HeadlessHost host = null!;
    private LevelRoot root = null!;
    private MovableLevelObject mover = null!;
    private bool flip;
    private RavixBounds queryBox;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        var o = World.CreateObject("LevelRoot");
        root = o.AddComponent<LevelRoot>();
        root.layersName = new[] { "road", "props" };
        for (int i = 0; i < 1000; i++)
        {
            var c = o.CreateChild("obj" + i);
            c.Transform.Position = new Vec3((i % 40) * 50f - 1000f, 0f, (i / 40) * 50f - 600f);
            c.AddComponent<Receiver>();
            var lo = c.AddComponent<LevelObject>();
            lo.category = i % 3 == 0 ? "cars" : "props";
            lo.layersMask = 1 << (i % 2);
        }
        var m = o.CreateChild("mover");
        m.Transform.Position = new Vec3(10f, 0f, 10f);
        mover = m.AddComponent<MovableLevelObject>();
        mover.category = "cars";
        mover.layersMask = 1;
        root.Initialize();
        queryBox = new RavixBounds { min = new RavixVector3(-200, -10, -200), max = new RavixVector3(200, 10, 200) };
        // First calls fill the method caches and grow the cell lists.
        root.Root.Broadcast("Ping", ReceiverRule.Optional);
        for (int i = 0; i < 4; i++) MoverFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void BroadcastOver1000() => root.Root.Broadcast("Ping", ReceiverRule.Optional);

    /// <summary>One frame in which the movable object crosses a cell border and re-files.</summary>
    [Benchmark]
    public void MoverFrame()
    {
        flip = !flip;
        mover.Transform.Position = flip ? new Vec3(-10f, 0f, 10f) : new Vec3(10f, 0f, 10f);
        host.Step();
    }

    /// <summary>The same frame without the move, for comparison.</summary>
    [Benchmark]
    public void IdleFrame() => host.Step();

    /// <summary>Allocates only the result array.</summary>
    [Benchmark]
    public int QueryBoxCategory() => root.Query(queryBox, "cars").Length;
}
