/*
 * Checks the Image canvas, which starts as one flat colour and has a list of blit operations
 * applied in order of construction. Results are read through the indexer, whose rows run from the
 * top, or from the texture made by CreateTexture, whose rows run from the bottom.
 */
using Ravix.Core;
using Torvan.Content;
using Image = Ravix.Core.Image;

namespace Torvan.Tests.Extras;

public class ImageCanvasTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private static readonly Color Under = new(0.5f, 0.5f, 0.5f, 1f);
    // The canvas holds 8 bits a channel, so its untouched pixels read back as the 8-bit grey.
    private static readonly Color UnderRead = (Color32)Under;

    /// <summary>
    /// Each row gives the source colour and then the result over mid grey. Blend yields 1 x 0.5 +
    /// 0.5 x 0.5 = 0.75 in red, Add stops at 1 where 0.75 + 0.5 would exceed it, and CopyAlpha
    /// leaves the colour alone.
    /// </summary>
    [Theory]
    [InlineData(BlitOpType.Copy, 0.8f, 0.2f, 0.4f, 0.5f, 0.8f, 0.2f, 0.4f, 0.5f)]
    [InlineData(BlitOpType.Blend, 1f, 0f, 0f, 0.5f, 0.75f, 0.25f, 0.25f, 1f)]
    [InlineData(BlitOpType.Multiply, 1f, 0.5f, 0f, 1f, 0.5f, 0.25f, 0f, 1f)]
    [InlineData(BlitOpType.Add, 0.25f, 0.75f, 0f, 1f, 0.75f, 1f, 0.5f, 1f)]
    [InlineData(BlitOpType.CopyAlpha, 0f, 0f, 0f, 0.25f, 0.5f, 0.5f, 0.5f, 0.25f)]
    public void EachOpCombinesItsSourceWithTheCanvasAsItsBlendSays(BlitOpType type, float r, float g, float b, float a, float er, float eg, float eb, float ea)
    {
        var flat = Texture2D.CreateSolid(new Color(r, g, b, a));
        // The target rectangle covers pixels 2 to 5 both ways, so (3, 3) is inside while (0, 0)
        // and (6, 6) are not.
        using var image = new Image(8, 8, Under, new[] { new BlitOp(type, flat, new Rect(0, 0, 2, 2), new Rect(2, 2, 4, 4)) });
        var inside = image[3, 3];
        Assert.Equal(er, inside.R, 2);
        Assert.Equal(eg, inside.G, 2);
        Assert.Equal(eb, inside.B, 2);
        Assert.Equal(ea, inside.A, 2);
        Assert.Equal(UnderRead, image[0, 0]);
        Assert.Equal(UnderRead, image[6, 6]);
    }

    [Fact]
    public void TheSourceRectangleIsReadTopLeftWithVFlipped()
    {
        // A picture whose top half is white and bottom half black: its top-left 8 x 4 texels are white.
        var t = new Texture2D(8, 8);
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) t.SetPixel(x, y, y >= 4 ? Color.White : Color.Black);
        // Three rows from the top are all white; reading them without the flip would give the
        // black half.
        using var image = new Image(4, 4, Color.Black, new[] { new BlitOp(BlitOpType.Copy, t, new Rect(0, 0, 8, 3), new Rect(0, 0, 4, 4)) });
        Assert.True(image[1, 1].R > 0.9f);
        // An operation without a texture leaves the canvas as it was.
        Assert.Equal(Color.Black, new Image(4, 4, Color.Black, new[] { new BlitOp(BlitOpType.Copy, null, default, new Rect(0, 0, 4, 4)) })[1, 1]);
    }

    [Fact]
    public void TheFinishedTextureIsBottomRowFirstAndACompressedOneIsUnreadable()
    {
        var t = Image.CreateTexture(ExtrasPoster.Width, ExtrasPoster.Height, ExtrasPoster.Background, ExtrasPoster.Ops(), TextureFormat.RGBA32, false, false);
        Assert.True(t.IsReadable);
        // The copied red square sits 40 pixels down from the top.
        Color32 red = t.GetPixel(28, ExtrasPoster.Height - 1 - 64);
        Assert.Equal(new Color32(230, 26, 26, 255), red);
        var packed = Image.CreateTexture(4, 4, Color.White, Array.Empty<BlitOp>(), TextureFormat.RGBA32);
        Assert.False(packed.IsReadable);
        // The canvas was white, yet an unreadable texture hands back default pixels.
        Assert.All(packed.GetPixels32(), p => Assert.Equal(default, p));
    }
}
