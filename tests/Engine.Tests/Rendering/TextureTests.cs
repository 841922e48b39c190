/*
 * Exercises Texture2D on the CPU: decoding PNG bytes, pixel access with wrapping, version changes
 * and sprite geometry. The two decoding tests build their input in memory, remember the current
 * decoder, install their own and restore the old one in a finally block, so a failed assertion
 * does not leave a foreign decoder behind for the next test.
 */
using Engine.RaylibHost;

namespace Engine.Tests.Rendering;

// Texture2D.Decoder is process-wide, so every test that touches it is in the "TextureDecoder" collection (run serially).
[Collection("TextureDecoder")]
public class TextureTests
{
    /// <summary>A 2 x 3 PNG whose top row is red and bottom row blue, encoded by Raylib on the CPU.</summary>
    private static unsafe byte[] EncodePng()
    {
        var px = new byte[2 * 3 * 4];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 2; x++)
            {
                // Four bytes per pixel in rows of two: x = 1, y = 2 gives (2 * 2 + 1) * 4 = 20,
                // the last pixel of the 24-byte buffer.
                int i = (y * 2 + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = y switch { 0 => ((byte)255, (byte)0, (byte)0, (byte)255), 1 => ((byte)0, (byte)255, (byte)0, (byte)128), _ => ((byte)0, (byte)0, (byte)255, (byte)255) };
            }
        fixed (byte* p = px)
        fixed (byte* ext = ".png\0"u8)
        {
            var img = new Raylib_cs.Image { Data = p, Width = 2, Height = 3, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            int size;
            // The result is native memory, so it is copied into a managed array before MemFree
            // releases it.
            byte* file = Raylib_cs.Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
            var bytes = new ReadOnlySpan<byte>(file, size).ToArray();
            Raylib_cs.Raylib.MemFree(file);
            return bytes;
        }
    }

    [Fact]
    public void LoadImageNeedsADecoderAndKeepsTheBottomRowFirst()
    {
        using var e = new TestEngine();
        byte[] png = EncodePng();
        var previous = Texture2D.Decoder;
        try
        {
            Texture2D.Decoder = null;
            var t = new Texture2D(1, 1);
            Assert.False(t.LoadImage(png));
            Assert.Equal(1, t.Width);

            Texture2D.Decoder = new RaylibImageDecoder();
            int version = t.Version;
            Assert.True(t.LoadImage(png));
            Assert.Equal((2, 3), (t.Width, t.Height));
            // Row 0 is the bottom of the picture: the PNG's last row (blue) reads at y = 0 and its
            // first (red) at y = 2.
            Assert.Equal(Color.Blue, t.GetPixel(0, 0));
            Assert.Equal(Color.Red, t.GetPixel(1, 2));
            Assert.Equal(128 / 255f, t.GetPixel(0, 1).A, 4);
            Assert.NotEqual(version, t.Version);

            // A PNG signature cut short and an empty array both return false and leave the 2 x 3
            // image in place.
            Assert.False(t.LoadImage(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0, 0, 0, 1, 2 }));
            Assert.False(t.LoadImage(Array.Empty<byte>()));
            Assert.Equal((2, 3), (t.Width, t.Height));
        }
        finally
        {
            Texture2D.Decoder = previous;
        }
    }

    [Fact]
    public void TheEnginesPngReaderLoadsAToPngRoundTripAndRefusesClaimsAboveTheSideLimit()
    {
        using var e = new TestEngine();
        var previous = Texture2D.Decoder;
        try
        {
            Texture2D.Decoder = new PngDecoder();
            var source = new Texture2D(3, 2, TextureFormat.RGB24, false);
            source.SetPixel(2, 1, Color.FromBytes(10, 20, 30, 255));
            var loaded = new Texture2D(1, 1);
            Assert.True(loaded.LoadImage(source.ToPng()));
            Assert.Equal((3, 2), (loaded.Width, loaded.Height));
            Assert.Equal(new Color32(10, 20, 30, 255), (Color32)loaded.GetPixel(2, 1));
            // RGB24 carries no alpha, so an untouched pixel comes back as opaque black.
            Assert.Equal(new Color32(0, 0, 0, 255), (Color32)loaded.GetPixel(0, 0));

            // The header claims one pixel more than the limit, so the load must fail, log the
            // limit and keep the earlier size.
            Assert.False(loaded.LoadImage(Png.HeaderOnly(Texture2D.MaxDecodeSide + 1, 4)));
            Assert.Contains(Log.Lines, l => l.Contains("larger than " + Texture2D.MaxDecodeSide));
            Assert.Equal((3, 2), (loaded.Width, loaded.Height));
        }
        finally
        {
            Texture2D.Decoder = previous;
        }
    }

    [Fact]
    public void PixelsRoundTripAndApplyMarksTheGpuCopyStale()
    {
        var t = new Texture2D(4, 2) { WrapMode = TextureWrapMode.Repeat };
        t.SetPixel(3, 1, new Color(1, 0.5f, 0, 1));
        Assert.Equal(new Color32(255, 128, 0, 255), (Color32)t.GetPixel(3, 1));
        // In a 4 x 2 texture, -1 wraps to x = 3 and y = 1; under Clamp, (9, 9) lands on the same
        // pixel.
        Assert.Equal(t.GetPixel(3, 1), t.GetPixel(-1, -1)); // repeat wraps
        t.WrapMode = TextureWrapMode.Clamp;
        Assert.Equal(t.GetPixel(3, 1), t.GetPixel(9, 9));
        t.SetPixel(9, 9, Color.Red);                           // outside: ignored
        int v = t.Version;
        t.Apply();
        Assert.True(t.Version > v);
    }

    [Fact]
    public void SpritesMapTheirRectangleAndPivot()
    {
        var t = new Texture2D(64, 32);
        var s = Sprite.Create(t, new Rect(16, 0, 32, 16), new Vec2(0, 0), 16);
        // 32 x 16 pixels at 16 per unit make 2 x 1 units.
        Assert.Equal(new Vec2(2, 1), s.WorldSize);
        // U runs from 16 / 64 to (16 + 32) / 64, V from 0 to 16 / 32.
        Assert.Equal(new Vec2(0.25f, 0), s.UvMin);
        Assert.Equal(new Vec2(0.75f, 0.5f), s.UvMax);
        Assert.Equal(new Vec3(0, 0, 0), s.Bounds.Min);
        Assert.Equal(new Vec3(2, 1, 0), s.Bounds.Max);
    }
}
