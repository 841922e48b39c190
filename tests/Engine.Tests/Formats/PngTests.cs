/*
 * Checks PNG writing and reading against each other and against files built here without the
 * encoder's pixel path. Png.Encode takes rows bottom first while PngDecoder returns them top
 * first, so round trips are compared after FlipRows. Filtered writes a file with one chosen row
 * filter, using WriteChunk and Crc for the container, so that each filter's decoding is tested by
 * itself. The last test feeds damaged, cut and oversize files, which must give false and not
 * throw.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Tests.Formats;

public class PngTests
{
    /// <summary>
    /// The byte casts wrap, and rows and columns differ so that a swapped or shifted row shows up.
    /// With w = 7 and i = 9 (row 1, column 2): R = 333 - 256 = 77, G = 19, B = 200 - 26 = 174, A =
    /// 255 - 60 = 195.
    /// </summary>
    private static Color32[] Pattern(int w, int h) =>
        Enumerable.Range(0, w * h).Select(i => new Color32((byte)(i * 37), (byte)(i / w * 19), (byte)(200 - i % w * 13), (byte)(255 - i % 7 * 30))).ToArray();

    private static (int W, int H, Color32[] TopRowFirst) Decode(byte[] png)
    {
        Assert.True(new PngDecoder().TryDecode(png, out int w, out int h, out var pixels));
        return (w, h, pixels);
    }

    private static Color32[] FlipRows(Color32[] p, int w, int h) =>
        Enumerable.Range(0, h).SelectMany(row => p.Skip((h - 1 - row) * w).Take(w)).ToArray();

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(7, 5, true)]
    [InlineData(7, 5, false)]
    [InlineData(64, 3, false)]
    public void EncodedPicturesDecodeBackRowForRow(int w, int h, bool withAlpha)
    {
        var bottomFirst = Pattern(w, h);
        var (dw, dh, top) = Decode(Png.Encode(w, h, bottomFirst, withAlpha));
        Assert.Equal((w, h), (dw, dh));
        var expected = bottomFirst.Select(c => withAlpha ? c : new Color32(c.R, c.G, c.B, 255)).ToArray();
        Assert.Equal(FlipRows(expected, w, h), top);
    }

    [Fact]
    public void TheHeaderGivesTheSizeAndAnythingElseIsNoPng()
    {
        Assert.True(Png.TryReadHeader(Png.Encode(200, 48, Pattern(200, 48), true), out int w, out int h));
        Assert.Equal((200, 48), (w, h));
        // Reading a header sets no limit at this size; it is the decoder that refuses the same
        // 100000 x 100000 header further down.
        Assert.True(Png.TryReadHeader(Png.HeaderOnly(100000, 100000), out w, out h));
        Assert.Equal((100000, 100000), (w, h));
        Assert.False(Png.TryReadHeader(new byte[30], out _, out _));
        // Twenty bytes are the 8 byte signature, the chunk length and type, and the width; the
        // height is cut off.
        Assert.False(Png.TryReadHeader(Png.Encode(2, 2, Pattern(2, 2), true)[..20], out _, out _));
    }

    // An RGB file whose rows all use one filter, written the long way so the decoder's filters are checked.
    private static byte[] Filtered(int w, int h, int filter, Func<int, int, (byte, byte, byte)> pixel)
    {
        int stride = w * 3;
        var raw = new byte[h * stride];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                (raw[y * stride + x * 3], raw[y * stride + x * 3 + 1], raw[y * stride + x * 3 + 2]) = pixel(x, y);
        var rows = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            rows.WriteByte((byte)filter);
            for (int x = 0; x < stride; x++)
            {
                // Neighbours are taken from the unfiltered bytes, three back for the same channel
                // of the previous pixel, and count as 0 outside the picture.
                int left = x >= 3 ? raw[y * stride + x - 3] : 0, up = y > 0 ? raw[(y - 1) * stride + x] : 0;
                int upLeft = x >= 3 && y > 0 ? raw[(y - 1) * stride + x - 3] : 0;
                int p = left + up - upLeft;
                // Picks the neighbour closest to left + up - upLeft, trying left, then up, then
                // upLeft. With left 10, up 20 and upLeft 10, p is 20 and up is chosen.
                int paeth = Math.Abs(p - left) <= Math.Abs(p - up) && Math.Abs(p - left) <= Math.Abs(p - upLeft) ? left
                    : Math.Abs(p - up) <= Math.Abs(p - upLeft) ? up : upLeft;
                int prediction = filter switch { 1 => left, 2 => up, 3 => (left + up) / 2, 4 => paeth, _ => 0 };
                // The difference wraps modulo 256: 5 with prediction 10 is stored as 251, and the
                // decoder's addition wraps back to 5.
                rows.WriteByte((byte)(raw[y * stride + x] - prediction));
            }
        }
        var z = new MemoryStream();
        // Disposing the ZLibStream writes the end of the compressed data, so z may be read only
        // after this; true leaves z open.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(rows.ToArray());
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // Bit depth 8 and colour type 2, which is RGB without alpha. The bytes left at 0 mean
        // standard compression and filtering, and no interlacing.
        header[8] = 8; header[9] = 2;
        var file = new MemoryStream();
        file.Write(Png.HeaderOnly(1, 1)[..8]);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", z.ToArray());
        WriteChunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] body)
    {
        var four = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, body.Length);
        s.Write(four);
        // The length written above covers the body alone, but the checksum covers type and body,
        // so the two are joined first.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        s.Write(four);
    }

    // The chunk checksum, bit by bit as the format defines it.
    private static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryRowFilterDecodes(int filter)
    {
        static (byte, byte, byte) Pixel(int x, int y) => ((byte)(x * 37 + y * 11), (byte)(x * y * 5), (byte)(200 - x * 13));
        var (w, h, top) = Decode(Filtered(6, 4, filter, Pixel));
        Assert.Equal((6, 4), (w, h));
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 6; x++)
            {
                var (r, g, b) = Pixel(x, y);
                Assert.Equal(new Color32(r, g, b, 255), top[y * 6 + x]);
            }
    }

    [Fact]
    public void DamagedTruncatedAndOversizeFilesAreRefusedWithoutAThrow()
    {
        var good = Png.Encode(8, 8, Pattern(8, 8), true);
        var decoder = new PngDecoder();
        var badCrc = (byte[])good.Clone();
        // The signature and IHDR chunk take 8 + 25 = 33 bytes and the next chunk's length four
        // more, so byte 40 is the last of that chunk's type, which its checksum covers.
        badCrc[40] ^= 1;
        Assert.False(decoder.TryDecode(badCrc, out _, out _, out _));
        for (int cut = 0; cut < good.Length; cut += 7) Assert.False(decoder.TryDecode(good.AsSpan(0, cut), out _, out _, out _));
        Assert.False(decoder.TryDecode(Png.HeaderOnly(100000, 100000), out _, out _, out _));
        // A header within bounds whose data never follows.
        Assert.False(decoder.TryDecode(Png.HeaderOnly(16, 16), out _, out _, out _));
    }
}
