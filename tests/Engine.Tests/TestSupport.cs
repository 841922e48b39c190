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

/// <summary>Steady-state allocation checks that ignore one-off noise from the runtime.</summary>
public static class Allocations
{
    /// <summary>Bytes allocated on this thread by <paramref name="run"/>, the least of a few attempts.</summary>
    public static long Least(Action run, int attempts = 5)
    {
        long least = long.MaxValue;
        for (int i = 0; i < attempts && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            run();
            least = System.Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
