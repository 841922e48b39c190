namespace Engine;

/// <summary>Reads a JPEG's picture size from its frame header without decoding it.</summary>
public static class Jpeg
{
    /// <summary>At most this many markers are walked before the frame header must have appeared.</summary>
    public const int MaxMarkers = 64;

    /// <summary>Whether the bytes start like a JPEG (start-of-image marker).</summary>
    public static bool LooksLikeJpeg(ReadOnlySpan<byte> file) => file.Length >= 3 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF;

    /// <summary>
    /// The width and height of the first start-of-frame marker (SOF0 to SOF15 but the table markers C4, C8 and
    /// CC), found by walking length-checked markers; false for a truncated file, a length past the end, or no frame.
    /// </summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> file, out int width, out int height)
    {
        width = height = 0;
        if (!LooksLikeJpeg(file)) return false;
        int at = 2;
        for (int n = 0; n < MaxMarkers; n++)
        {
            if (at + 4 > file.Length || file[at] != 0xFF) return false;
            byte marker = file[at + 1];
            // Fill bytes before a marker.
            if (marker == 0xFF) { at++; continue; }
            if (marker == 0xD9 || marker == 0xDA) return false;
            int length = (file[at + 2] << 8) | file[at + 3];
            if (length < 2 || at + 2 + length > file.Length) return false;
            if (marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC)
            {
                if (length < 7) return false;
                height = (file[at + 5] << 8) | file[at + 6];
                width = (file[at + 7] << 8) | file[at + 8];
                return width > 0 && height > 0;
            }
            at += 2 + length;
        }
        return false;
    }
}
