/*
 * Checks the three bundled sponsor pictures: each must be a non-empty file of at most 64 KiB whose
 * header says 512 by 256, and PictureC must also decode in full to one entry per pixel.
 */
using Torvan.Content;

namespace Torvan.Tests.Content;

public class SponsorPictureTests
{
    [Theory]
    [InlineData(ExtrasBillboards.PictureA)]
    [InlineData(ExtrasBillboards.PictureB)]
    [InlineData(ExtrasBillboards.PictureC)]
    public void EachBundledPictureIsASmall512By256Picture(string name)
    {
        var bytes = ContentFiles.Read(name);
        Assert.NotNull(bytes);
        Assert.InRange(bytes!.Length, 1, 64 * 1024);
        // The JPEG reader runs only if the PNG one refuses, so w and h come from whichever
        // accepted.
        Assert.True(Png.TryReadHeader(bytes, out int w, out int h) || Jpeg.TryReadHeader(bytes, out w, out h));
        Assert.Equal((512, 256), (w, h));
    }

    [Fact]
    public void ThePngDecodesWhole()
    {
        Assert.True(new PngDecoder().TryDecode(ContentFiles.Read(ExtrasBillboards.PictureC), out int w, out int h, out var pixels));
        Assert.Equal((512, 256), (w, h));
        Assert.Equal(w * h, pixels.Length);
    }
}
