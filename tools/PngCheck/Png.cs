/*
 * Decodes PNG files into raw sample bytes and measures the result, without an imaging library.
 * Decode walks the chunks, verifies each with Crc32, joins the compressed data, inflates it and
 * undoes the row filters to fill Pixels. The instance methods then read Pixels row by row from the
 * top, with PixelBytes as the step between neighbours. Palette images keep their index bytes, so
 * measurements on them compare indices rather than colours.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Torvan.Tools.PngCheck;

/// <summary>A decoded PNG: 8 or 16 bits per sample, non-interlaced; pixels as unfiltered sample bytes.</summary>
public sealed class PngImage
{
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Bytes per pixel (palette images: one index byte).</summary>
    public int PixelBytes { get; init; }
    public byte[] Pixels { get; init; } = Array.Empty<byte>();

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes <paramref name="data"/>; throws <see cref="InvalidDataException"/> when it is not a PNG this reads.</summary>
    public static PngImage Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int pos = 8, width = 0, height = 0, bitDepth = 0, colorType = -1;
        bool seenHeader = false, seenEnd = false;
        using var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum, so it takes
        // 12 bytes more than its body. A 13-byte header chunk starting at 8 therefore ends at 33.
        while (pos + 12 <= data.Length && !seenEnd)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // The stored length is unsigned, so values from 2^31 up read as negative here. The
            // long constant keeps the sum from overflowing for lengths near the int limit.
            if (length < 0 || pos + 12L + length > data.Length) throw new InvalidDataException("truncated chunk");
            var typeAndBody = data.AsSpan(pos + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + length));
            // The checksum covers type and body but not the length field.
            if (Crc32(typeAndBody) != crc) throw new InvalidDataException("chunk checksum mismatch");
            string type = System.Text.Encoding.ASCII.GetString(typeAndBody[..4]);
            var body = typeAndBody[4..];
            switch (type)
            {
                case "IHDR":
                    if (length != 13) throw new InvalidDataException("bad header");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    if (body[12] != 0) throw new InvalidDataException("interlaced images are not read");
                    seenHeader = true;
                    break;
                // The compressed stream may be split across chunks at any byte, so the bodies are
                // joined before inflating. Chunk types without a case are skipped once their
                // checksum has matched.
                case "IDAT": idat.Write(body); break;
                case "IEND": seenEnd = true; break;
            }
            pos += 12 + length;
        }
        if (!seenHeader || !seenEnd) throw new InvalidDataException("missing header or end chunk");
        if (width <= 0 || height <= 0) throw new InvalidDataException("empty image");
        if (bitDepth is not (8 or 16) && colorType != 3) throw new InvalidDataException($"bit depth {bitDepth} is not read");
        // Past this check the depth is 8 or 16, so the division by 8 below gives 1 or 2 bytes per
        // sample. RGBA at 16 bits, for example, has 4 * 2 = 8 bytes per pixel.
        if (colorType == 3 && bitDepth != 8) throw new InvalidDataException($"palette bit depth {bitDepth} is not read");
        int channels = colorType switch
        {
            0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4,
            _ => throw new InvalidDataException($"colour type {colorType} is unknown"),
        };
        int bpp = channels * (bitDepth / 8);
        int stride = width * bpp;

        byte[] raw;
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        using (var outStream = new MemoryStream())
        {
            z.CopyTo(outStream);
            raw = outStream.ToArray();
        }
        // Each row is preceded by one filter byte, hence stride + 1.
        if (raw.Length < (long)(stride + 1) * height) throw new InvalidDataException("image data is short");

        var pixels = new byte[(long)stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int x = 0; x < stride; x++)
            {
                // Here a is the byte one pixel to the left, b the one above and c the one above a,
                // all already decoded. Neighbours outside the picture count as 0. Filters work on
                // bytes, also for 16-bit samples.
                int a = x >= bpp ? row[x - bpp] : 0;
                int b = y > 0 ? prev[x] : 0;
                int c = x >= bpp && y > 0 ? prev[x - bpp] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"row filter {filter} is unknown"),
                };
                // The cast keeps the sum modulo 256, as the format requires: 200 + 100 gives 44.
                row[x] = (byte)(src[x] + predictor);
            }
        }
        return new PngImage { Width = width, Height = height, PixelBytes = bpp, Pixels = pixels };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. For a = 10, b = 20, c = 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and b wins. Ties must go to a, then b, then c, or the decoded
    /// bytes would differ from what the encoder filtered.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    /// <summary>True when at least two pixels differ.</summary>
    public bool IsNonUniform()
    {
        // Comparing with the first pixel is enough: if any two pixels differ, at least one of them
        // differs from the first.
        var first = Pixels.AsSpan(0, PixelBytes);
        for (int i = PixelBytes; i + PixelBytes <= Pixels.Length; i += PixelBytes)
            if (!Pixels.AsSpan(i, PixelBytes).SequenceEqual(first)) return true;
        return false;
    }

    /// <summary>
    /// The mean absolute difference of each pixel's colour channels to its right and lower neighbours, over a region
    /// given as fractions of the picture (x, y from the top left): how much fine detail the region holds.
    /// </summary>
    public double Sharpness(double fx = 0, double fy = 0, double fw = 1, double fh = 1)
    {
        // The start is cut down and the end rounded up, then both are clamped so that the region
        // holds at least one pixel. With a width of 10, fx = 0.25 and fw = 0.5 cover columns 2 to
        // 7.
        int x0 = Math.Clamp((int)(fx * Width), 0, Width - 1), y0 = Math.Clamp((int)(fy * Height), 0, Height - 1);
        int x1 = Math.Clamp((int)Math.Ceiling((fx + fw) * Width), x0 + 1, Width), y1 = Math.Clamp((int)Math.Ceiling((fy + fh) * Height), y0 + 1, Height);
        // For 8-bit RGBA the cap leaves alpha out.
        int channels = Math.Min(3, PixelBytes);
        double sum = 0;
        long count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Width + x) * PixelBytes;
                for (int c = 0; c < channels; c++)
                {
                    // Neighbours must lie inside the region as well, so a one-pixel region has no
                    // pairs and yields 0.
                    if (x + 1 < x1) { sum += Math.Abs(Pixels[i + c] - Pixels[i + PixelBytes + c]); count++; }
                    if (y + 1 < y1) { sum += Math.Abs(Pixels[i + c] - Pixels[i + Width * PixelBytes + c]); count++; }
                }
            }
        return count == 0 ? 0 : sum / count;
    }

    /// <summary>
    /// The share of a region's pixels (fractions of the picture, from the top left) whose colour lies within
    /// <paramref name="tolerance"/> of (r, g, b) on every channel.
    /// </summary>
    public double ColourShare(byte r, byte g, byte b, int tolerance, double fx = 0, double fy = 0, double fw = 1, double fh = 1)
    {
        int x0 = Math.Clamp((int)(fx * Width), 0, Width - 1), y0 = Math.Clamp((int)(fy * Height), 0, Height - 1);
        int x1 = Math.Clamp((int)Math.Ceiling((fx + fw) * Width), x0 + 1, Width), y1 = Math.Clamp((int)Math.Ceiling((fy + fh) * Height), y0 + 1, Height);
        // Pixels of fewer than three bytes, such as 8-bit grey or palette ones, hold no red, green
        // and blue to compare.
        if (PixelBytes < 3) return 0;
        long near = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Width + x) * PixelBytes;
                all++;
                if (Math.Abs(Pixels[i] - r) <= tolerance && Math.Abs(Pixels[i + 1] - g) <= tolerance && Math.Abs(Pixels[i + 2] - b) <= tolerance) near++;
            }
        return all == 0 ? 0 : (double)near / all;
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Entry n is the effect of pushing the eight bits of n through the reflected polynomial,
    /// lowest bit first, which lets Crc32 advance a whole byte per lookup.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>The chunk checksum (CRC-32 over type and body).</summary>
    public static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
