namespace Torvan.Tests.UI;

/// <summary>The gallery's steady frames (status line on, pointer still) allocate nothing: every screen is built of the same widgets.</summary>
public class GalleryAllocationTests : IDisposable
{
    private readonly GalleryHost g = new();
    public void Dispose() => g.Dispose();

    [Fact]
    public void TheGallerysSteadyFrameAllocatesNothing()
    {
        g.Host.PointerPosition = new Vec2(5, 5);
        g.Host.Step(600);
        Assert.Contains("page GalleryWidgets", g.Gallery.status!.text);
        // The least of a few stretches: a one-off allocation of the runtime is not the frame's.
        long least = long.MaxValue;
        for (int attempt = 0; attempt < 3 && least > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Host.Step(600);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
