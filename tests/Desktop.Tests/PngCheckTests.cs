/*
 * Checks the PNG reader by feeding it small pictures built in memory, so that each expected pixel
 * is known exactly. Encode turns a pixel function into a complete file: it lays out raw RGBA rows,
 * applies one row filter throughout, compresses the result and wraps it with Chunk. The tests then
 * decode those bytes and check the pixels, the uniformity, sharpness and colour-share measures,
 * and the refusal of damaged data.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Torvan.Tools.PngCheck;

namespace Torvan.Desktop.Tests;

public class PngCheckTests
{
    /// <summary>Writes an RGBA PNG whose every row uses <paramref name="filter"/>.</summary>
    private static byte[] Encode(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> pixel, int filter)
    {
        int stride = w * 4;
        var raw = new byte[h * stride];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = pixel(x, y);
                int i = y * stride + x * 4;
                raw[i] = p.R; raw[i + 1] = p.G; raw[i + 2] = p.B; raw[i + 3] = p.A;
            }
        var filtered = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // Each row is preceded by its filter number, making it stride + 1 bytes long.
            filtered.WriteByte((byte)filter);
            for (int x = 0; x < stride; x++)
            {
                int cur = raw[y * stride + x];
                // Four bytes back is the same channel of the pixel to the left. Neighbours outside
                // the picture count as 0, and all of them are taken from the raw bytes, not the
                // filtered ones, because the decoder predicts from restored pixels.
                int left = x >= 4 ? raw[y * stride + x - 4] : 0;
                int up = y > 0 ? raw[(y - 1) * stride + x] : 0;
                int upLeft = x >= 4 && y > 0 ? raw[(y - 1) * stride + x - 4] : 0;
                int pred = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => PaethReference(left, up, upLeft),
                    _ => 0,
                };
                // The cast wraps modulo 256, which the decoder undoes by adding: 10 with a
                // prediction of 250 is stored as 16, and 16 + 250 = 266 wraps back to 10.
                filtered.WriteByte((byte)(cur - pred));
            }
        }
        var compressed = new MemoryStream();
        // The compressor must be disposed before compressed is read, because its last bytes are
        // written only then.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(filtered.ToArray());

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // 8 bits per channel and colour type 6, RGBA. The three bytes left at 0 select the
        // standard compression and filter methods and no interlacing.
        header[8] = 8; header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    // The predictor as the format describes it: nearest of left, up, up-left to left + up - upLeft.
    private static int PaethReference(int a, int b, int c)
    {
        int estimate = a + b - c;
        var candidates = new[] { a, b, c };
        // Ties go to the earlier candidate, in the order left, up, up-left. With 10, 25 and 20 the
        // estimate is 15; left and up-left are both 5 away, so left wins and the result is 10.
        return candidates.OrderBy(v => Math.Abs(estimate - v)).ThenBy(v => Array.IndexOf(candidates, v)).First();
    }

    /// <summary>
    /// The length counts the body alone, whereas the checksum covers type and body, which is why
    /// those two are joined first.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var typeAndBody = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        s.Write(typeAndBody);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, PngImage.Crc32(typeAndBody));
        s.Write(crc);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryRowFilterDecodesBackToThePixels(int filter)
    {
        // All four channels vary, and red wraps at the last pixel: 6 * 37 + 4 * 11 = 266 becomes
        // 10. Unequal sides, 7 by 5, would expose swapped dimensions.
        static (byte, byte, byte, byte) Pattern(int x, int y) => ((byte)(x * 37 + y * 11), (byte)(x * y * 5), (byte)(200 - x * 13), (byte)(255 - y * 17));
        var image = PngImage.Decode(Encode(7, 5, Pattern, filter));
        Assert.Equal((7, 5, 4), (image.Width, image.Height, image.PixelBytes));
        for (int y = 0; y < 5; y++)
            for (int x = 0; x < 7; x++)
            {
                var (r, g, b, a) = Pattern(x, y);
                Assert.Equal(new[] { r, g, b, a }, image.Pixels.AsSpan((y * 7 + x) * 4, 4).ToArray());
            }
        Assert.True(image.IsNonUniform());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void OneFlatColourIsUniformWhateverTheFilter(int filter)
    {
        Assert.False(PngImage.Decode(Encode(16, 9, (_, _) => (28, 36, 52, 255), filter)).IsNonUniform());
        // One step of blue in the very last pixel, 53 against 52, is enough to make the picture
        // non-uniform.
        Assert.True(PngImage.Decode(Encode(16, 9, (x, y) => x == 15 && y == 8 ? ((byte)28, (byte)36, (byte)53, (byte)255) : ((byte)28, (byte)36, (byte)52, (byte)255), filter)).IsNonUniform());
    }

    [Fact]
    public void ABlurredPictureHasLessDetailThanItsSharpOriginalAndARegionCountsAlone()
    {
        // Stripes on the left half, flat on the right; the blurred copy averages each stripe with its neighbours.
        (byte, byte, byte, byte) Sharp(int x, int y) => x < 16 && x % 2 == 0 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255);
        (byte, byte, byte, byte) Soft(int x, int y) => x < 16 ? ((byte)128, (byte)128, (byte)128, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255);
        var sharp = PngImage.Decode(Encode(32, 8, Sharp, 0));
        var soft = PngImage.Decode(Encode(32, 8, Soft, 0));
        // The averaged half is constant, so the soft picture's only remaining contrast is the edge
        // between columns 15 and 16.
        Assert.True(soft.Sharpness() < sharp.Sharpness() * 0.2);
        // The region is given as fractions: left, top, width, height. The right half must score
        // exactly 0, so the stripe edge next to it may not leak in.
        Assert.Equal(0, sharp.Sharpness(0.5, 0, 0.5, 1));
        // The measure is relative to the region's size: the striped half alone scores higher than
        // the whole picture, which dilutes it with flat pixels.
        Assert.True(sharp.Sharpness(0, 0, 0.5, 1) > sharp.Sharpness());
    }

    [Fact]
    public void AColoursShareCountsOnlyItsRegionAndItsTolerance()
    {
        // A yellow square in the top left quarter of a dark picture.
        (byte, byte, byte, byte) Pixel(int x, int y) => x < 8 && y < 8 ? ((byte)250, (byte)220, (byte)50, (byte)255) : ((byte)30, (byte)30, (byte)40, (byte)255);
        var image = PngImage.Decode(Encode(16, 16, Pixel, 1));
        // The square covers 64 of 256 pixels, hence 0.25. Its colour is off the target by 5, 3 and
        // 1, which a tolerance of 10 accepts and the 2 used in the last check does not.
        Assert.Equal(0.25, image.ColourShare(255, 217, 51, 10), 6);
        Assert.Equal(1.0, image.ColourShare(255, 217, 51, 10, 0, 0, 0.5, 0.5), 6);
        Assert.Equal(0.0, image.ColourShare(255, 217, 51, 10, 0.5, 0.5, 0.5, 0.5), 6);
        Assert.Equal(0.0, image.ColourShare(255, 217, 51, 2), 6);
    }

    [Fact]
    public void DamagedFilesAreRejected()
    {
        var good = Encode(4, 4, (x, y) => ((byte)x, (byte)y, 0, 255), 0);
        var flipped = (byte[])good.Clone();
        // The signature takes 8 bytes and the header chunk 25, so the second chunk starts at 33
        // and offset 40 is the last byte of its type, which the checksum covers as well.
        flipped[40] ^= 0x01; // inside the image data: the chunk checksum no longer matches
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(flipped));
        // An end chunk has no body, so it is 4 + 4 + 4 = 12 bytes: length, type and checksum.
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(good[..^12])); // no end chunk
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(new byte[] { 1, 2, 3 }));
    }
}
