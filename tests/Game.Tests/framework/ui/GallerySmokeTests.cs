using Ravix.UI;
using Torvan.Content;

namespace Torvan.Tests.UI;

public class GallerySmokeTests
{
    [Fact]
    public void GalleryLoadsAndRuns()
    {
        using var g = new GalleryHost();
        g.Host.Step(120);
        Assert.Equal(GalleryController.WidgetsPage, g.Manager.ActivePageName);
        File.WriteAllLines("/tmp/gallery.log", Log.Lines);
    }
}
