[assembly: CollectionBehavior(DisableTestParallelization = false)]

namespace Engine.Tests;

/// <summary>A headless engine made current for one test.</summary>
public sealed class TestEngine : IDisposable
{
    public HeadlessHost Host { get; }
    public EngineContext Ctx => Host.Context;

    public TestEngine(EngineSettings? settings = null)
    {
        Host = new HeadlessHost(settings);
        Host.Context.MakeCurrent();
    }

    public void Step(int n = 1) => Host.Step(n);

    /// <summary>Steps until the input takes presses again after a change of what is in front (as a player looks first).</summary>
    public void WaitOutHoldOff()
    {
        for (int i = 0; i < 120 && Ctx.Input.HoldingOff; i++) Step();
    }

    public void Dispose() => Host.Dispose();
}
