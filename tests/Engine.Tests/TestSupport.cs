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

    public void Dispose() => Host.Dispose();
}
