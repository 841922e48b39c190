/*
 * Checks that a JPEG's size is read from its frame header without decoding, and that
 * Texture2D.LoadImage compares that size with what the decoder returns. The files are built by
 * hand, byte by byte, and a counting decoder stands behind the texture.
 */
namespace Engine.Tests;

/// <summary>
/// Texture2D.Decoder is static and xUnit runs classes of one collection one after another, so any
/// class that sets the decoder belongs in this collection. Dispose clears it after each test.
/// </summary>
[Collection("TextureDecoder")]
public class JpegHeaderTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() { Texture2D.Decoder = null; e.Dispose(); }

    /// <summary>A start of image, an application segment, then a frame header of the given marker and size.</summary>
    private static byte[] Jpeg(int w, int h, byte sof = 0xC0, int appLength = 16)
    {
        // A segment's length counts its own two bytes, so only appLength - 2 filler bytes follow.
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, (byte)(appLength >> 8), (byte)appLength };
        b.AddRange(new byte[appLength - 2]);
        // Height comes before width. The length 11 is 2 for itself, 1 for precision, 2 + 2 for the
        // size, 1 for the component count and 3 for the one component.
        b.AddRange(new byte[] { 0xFF, sof, 0, 11, 8, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 1, 1, 0x11, 0 });
        b.AddRange(new byte[] { 0xFF, 0xDA, 0, 2, 0xFF, 0xD9 });
        return b.ToArray();
    }

    /// <summary>
    /// C4 and CC lie among the frame markers but introduce tables, so they give no size. The cut at
    /// 12 bytes falls inside the application segment, and the segment claiming 0x07D0 = 2000 bytes
    /// runs past the end, so the frame header placed within it must not be found.
    /// </summary>
    public static IEnumerable<object[]> Headers() => new[]
    {
        new object[] { Jpeg(512, 256), true, 512, 256 },
        new object[] { Jpeg(30000, 30000), true, 30000, 30000 },
        new object[] { Jpeg(64, 32, 0xC2), true, 64, 32 },
        new object[] { Jpeg(64, 32, 0xC4), false, 0, 0 },
        new object[] { Jpeg(64, 32, 0xCC), false, 0, 0 },
        new object[] { Jpeg(64, 32)[..12], false, 0, 0 },
        new object[] { new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x07, 0xD0, 0, 0, 0xFF, 0xC0, 0, 11, 8, 0, 32, 0, 64, 1, 1, 0x11, 0 }, false, 0, 0 },
        new object[] { new byte[] { 0xFF, 0xD8, 0xFF, 0xDA, 0, 2, 0xFF, 0xD9 }, false, 0, 0 },
        new object[] { new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void TheFrameHeaderGivesTheSize(byte[] file, bool ok, int w, int h)
    {
        Assert.Equal(ok, Engine.Jpeg.TryReadHeader(file, out int width, out int height));
        Assert.Equal((w, h), (width, height));
    }

    private sealed class FixedDecoder(int w, int h) : IImageDecoder
    {
        public int Calls;
        public bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels)
        {
            Calls++;
            width = w; height = h; pixels = new Color32[w * h];
            return true;
        }
    }

    /// <summary>
    /// The 30000 x 30000 claim is turned away before the decoder runs, hence 0 calls; the 32 x 32
    /// result for a 64 x 32 header is dropped after one call.
    /// </summary>
    [Theory]
    [InlineData(30000, 30000, 30000, 30000, false, 0)]
    [InlineData(64, 32, 32, 32, false, 1)]
    [InlineData(64, 32, 64, 32, true, 1)]
    public void OversizeOrMismatchedPicturesLeaveTheTextureAsItWas(int claimedW, int claimedH, int decodedW, int decodedH, bool loads, int calls)
    {
        var decoder = new FixedDecoder(decodedW, decodedH);
        Texture2D.Decoder = decoder;
        var t = new Texture2D(8, 8);
        Assert.Equal(loads, t.LoadImage(Jpeg(claimedW, claimedH)));
        Assert.Equal(calls, decoder.Calls);
        Assert.Equal(loads ? claimedW : 8, t.Width);
    }
}
