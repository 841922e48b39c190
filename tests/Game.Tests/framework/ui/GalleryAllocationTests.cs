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
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Step(600);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        Assert.Equal(0, perFrame);
    }
}
