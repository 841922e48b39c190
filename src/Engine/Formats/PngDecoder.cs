/*
 * Turns the bytes of a PNG file into an array of colours, top row first. TryDecode walks the
 * chunks in file order, checking each against its CRC and gathering the header fields, palette and
 * compressed data. Once IEND is reached it inflates the gathered data into one buffer, has
 * Unfilter rebuild the bytes there, and maps them to colours by colour type. The signature and the
 * CRC routine are shared with the PNG writer. No state is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Reads 8-bit, non-interlaced PNG files (grey, RGB, palette, grey with alpha, RGBA) without a window library.
/// A file is refused, never thrown on, when a chunk is cut short or its CRC is wrong, when a side exceeds
/// <see cref="Texture2D.MaxDecodeSide"/> (checked before inflating) or when the pixel data is short.
/// </summary>
public sealed class PngDecoder : IImageDecoder
{
    public bool TryDecode(ReadOnlySpan<byte> fileData, out int width, out int height, out Color32[] pixelsTopRowFirst)
    {
        // The outputs hold these empty values on each refusal; they are replaced only once all
        // pixels are built.
        width = height = 0;
        pixelsTopRowFirst = Array.Empty<Color32>();
        if (fileData.Length < 8 || !fileData[..8].SequenceEqual(Png.Signature)) return false;

        int colourType = -1, w = 0, h = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        int pos = 8;
        bool ended = false;
        while (!ended)
        {
            if (pos + 12 > fileData.Length) return false;
            int length = BinaryPrimitives.ReadInt32BigEndian(fileData[pos..]);
            // 12 covers the length, type and CRC fields around the data. The long constant keeps
            // the sum from overflowing when a chunk claims a length near the int limit.
            if (length < 0 || pos + 12L + length > fileData.Length) return false;
            var type = fileData.Slice(pos + 4, 4);
            var data = fileData.Slice(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(fileData[(pos + 8 + length)..]);
            // The CRC covers type and data but not the length field, so the running value is
            // chained through both before the final inversion.
            if ((PngCrc.Update(PngCrc.Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu) != crc) return false;
            // Moving on before the type is examined lets unrecognised chunks be skipped, though
            // their CRC must still match.
            pos += 12 + length;

            if (type.SequenceEqual("IHDR"u8))
            {
                if (length != 13) return false;
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                colourType = data[9];
                if (data[8] != 8 || data[10] != 0 || data[11] != 0 || data[12] != 0) return false;
                if (colourType is not (0 or 2 or 3 or 4 or 6)) return false;
                if (w < 1 || h < 1 || w > Texture2D.MaxDecodeSide || h > Texture2D.MaxDecodeSide) return false;
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) ended = true;
        }
        // A colour type still at -1 means no IHDR was seen.
        if (colourType < 0 || (colourType == 3 && palette is null)) return false;

        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = w * channels;
        // Each row carries one filter byte ahead of its samples: a 2x3 RGBA picture has stride 8
        // and needs (8 + 1) * 3 = 27 bytes.
        long expected = (long)(stride + 1) * h;
        var raw = new byte[expected];
        // Writing left the position at the end, so inflating needs a rewind.
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0;
            // A single Read may return fewer bytes than asked for, so it repeats until the buffer
            // is full or the stream ends.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < raw.Length) return false;
        }
        catch (InvalidDataException) { return false; }

        if (!Unfilter(raw, stride, channels, h)) return false;
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < w; x++)
            {
                int i = row + x * channels;
                pixels[y * w + x] = colourType switch
                {
                    0 => new Color32(raw[i], raw[i], raw[i], 255),
                    2 => new Color32(raw[i], raw[i + 1], raw[i + 2], 255),
                    3 => PaletteColour(palette!, paletteAlpha, raw[i]),
                    4 => new Color32(raw[i], raw[i], raw[i], raw[i + 1]),
                    _ => new Color32(raw[i], raw[i + 1], raw[i + 2], raw[i + 3]),
                };
            }
        }
        width = w; height = h; pixelsTopRowFirst = pixels;
        return true;
    }

    /// <summary>
    /// Entries are three bytes each, so index 2 uses bytes 6 to 8. An index past the palette gives
    /// opaque black, and one past the alpha table gives alpha 255.
    /// </summary>
    private static Color32 PaletteColour(byte[] palette, byte[]? alpha, byte index)
    {
        int p = index * 3;
        if (p + 2 >= palette.Length) return new Color32(0, 0, 0, 255);
        byte a = alpha is not null && index < alpha.Length ? alpha[index] : (byte)255;
        return new Color32(palette[p], palette[p + 1], palette[p + 2], a);
    }

    // Undoes the per-row filters in place (filter byte first in each row).
    private static bool Unfilter(byte[] raw, int stride, int bpp, int height)
    {
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            int prev = row - (stride + 1);
            byte filter = raw[row];
            for (int x = 0; x < stride; x++)
            {
                int i = row + 1 + x;
                // Neighbours must already be unfiltered, which holds because rows run top down and
                // bytes left to right. Those outside the picture count as 0.
                int left = x >= bpp ? raw[i - bpp] : 0;
                int up = y > 0 ? raw[prev + 1 + x] : 0;
                int upLeft = y > 0 && x >= bpp ? raw[prev + 1 + x - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) >> 1,
                    4 => Paeth(left, up, upLeft),
                    _ => -1,
                };
                // Valid predictions are never negative, so -1 can mark an unknown filter type.
                if (add < 0) return false;
                // The cast keeps the low eight bits: 250 + 10 gives 4.
                raw[i] = (byte)(raw[i] + add);
            }
        }
        return true;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2, 6, and 20 is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
