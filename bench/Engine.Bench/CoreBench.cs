/*
 * Measures a message to one object, a broadcast from a root with 1,000 children, and a whole
 * headless step over the same tree. Setup builds that tree once for all three benchmarks. The
 * handlers only raise a counter, so the time is nearly all delivery.
 */
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

public class Ticker : Behaviour
{
    public int Count;
    protected internal override void OnFrame() => Count++;
    protected internal override void OnPhysicsStep() => Count++;
    /// <summary>
    /// Reached by name from Send and Broadcast, so a rename must also change the "Ping" strings.
    /// </summary>
    private void Ping() => Count++;
}

/// <summary>Message delivery and per-frame callbacks over 1,000 active objects.</summary>
[MemoryDiagnoser]
public class CoreBench
{
    private HeadlessHost host = null!;
    private SceneObject root = null!;
    private SceneObject single = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        root = World.CreateObject("Root");
        for (int i = 0; i < 1000; i++) root.CreateChild("Child" + i).AddComponent<Ticker>();
        single = root.Transform.GetChild(0).SceneObject;
        // First calls fill the method caches.
        single.Send("Ping");
        root.Broadcast("Ping");
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void SendNoArgument() => single.Send("Ping");

    [Benchmark]
    public void BroadcastOver1000() => root.Broadcast("Ping");

    [Benchmark]
    public void FrameOf1000Behaviours() => host.Step();
}
