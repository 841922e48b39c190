using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>PNG files: writing 8-bit RGBA or RGB pictures, and reading the size a file claims.</summary>
public static class Png
{
    internal static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Encodes a picture given bottom row first (as textures hold it) as a PNG file: colour type 6 with alpha,
    /// else 2; every row filtered with "none".
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> bottomRowFirst, bool withAlpha)
    {
        if (width < 1 || height < 1 || bottomRowFirst.Length != width * height)
            throw new ArgumentException($"a {width}x{height} picture needs {width * height} pixels, got {bottomRowFirst.Length}");
        int channels = withAlpha ? 4 : 3;
        int stride = width * channels + 1;
        var raw = new byte[stride * height];
        for (int row = 0; row < height; row++)
        {
            var source = bottomRowFirst.Slice((height - 1 - row) * width, width);
            int o = row * stride + 1; // the filter byte stays 0
            for (int x = 0; x < width; x++)
            {
                var c = source[x];
                raw[o++] = c.R; raw[o++] = c.G; raw[o++] = c.B;
                if (withAlpha) raw[o++] = c.A;
            }
        }

        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        using var file = new MemoryStream();
        WriteStart(file, width, height, withAlpha ? 6 : 2);
        WriteChunk(file, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(file, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    /// <summary>A file holding only the signature and a header that claims a size (for refusal tests and checks).</summary>
    public static byte[] HeaderOnly(int width, int height)
    {
        using var file = new MemoryStream();
        WriteStart(file, width, height, 6);
        return file.ToArray();
    }

    // The signature and the header chunk of an 8-bit picture.
    private static void WriteStart(Stream file, int width, int height, int colourType)
    {
        file.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = (byte)colourType;
        WriteChunk(file, "IHDR"u8, header);
    }

    /// <summary>The width and height in a PNG file's header; false when the bytes do not start like a PNG.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = height = 0;
        if (file.Length < 24 || !file[..8].SequenceEqual(Signature) || !file.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(file[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(file[20..]);
        return true;
    }

    private static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        s.Write(type);
        s.Write(data);
        uint crc = PngCrc.Update(PngCrc.Update(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }
}

/// <summary>The CRC-32 of PNG chunks (polynomial 0xEDB88320).</summary>
internal static class PngCrc
{
    private static readonly uint[] Table = BuildTable();

    private static uint[] BuildTable()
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

    /// <summary>Continues a running CRC (start with 0xFFFFFFFF, finish by inverting).</summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
