namespace Engine.Tests;

/// <summary>
/// Steady-state allocation checks that ignore one-off noise from the runtime. While other tests run in parallel the
/// runtime now and then allocates a few kilobytes on the test's own thread, once, at a frame no test can predict; an
/// allocation of the code under test comes back in every attempt, so the least of a few attempts is its own.
/// Shared with the game's tests.
/// </summary>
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
