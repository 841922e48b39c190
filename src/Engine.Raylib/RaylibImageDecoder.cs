/*
 * Picks the native decoder from the file's leading bytes, converts the result to 8-bit RGBA and
 * hands back a managed copy; the sizes stay zero and the array empty unless every step succeeds.
 */
using Engine;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>Decodes PNG (and JPEG where the native library supports it) with Raylib's in-memory image loader.</summary>
public sealed unsafe class RaylibImageDecoder : IImageDecoder
{
    public bool TryDecode(ReadOnlySpan<byte> fileData, out int width, out int height, out Color32[] pixelsTopRowFirst)
    {
        width = height = 0;
        pixelsTopRowFirst = Array.Empty<Color32>();
        ReadOnlySpan<byte> ext;
        // The loader chooses its format by extension, passed as a zero-terminated C string.
        if (fileData.Length >= 8 && fileData[0] == 0x89 && fileData[1] == (byte)'P' && fileData[2] == (byte)'N' && fileData[3] == (byte)'G') ext = ".png\0"u8;
        else if (fileData.Length >= 3 && fileData[0] == 0xFF && fileData[1] == 0xD8 && fileData[2] == 0xFF) ext = ".jpg\0"u8;
        else return false;

        Raylib_cs.Image img;
        fixed (byte* e = ext)
        fixed (byte* d = fileData)
        {
            img = Raylib.LoadImageFromMemory((sbyte*)e, d, fileData.Length);
        }
        if (img.Data == null || img.Width <= 0 || img.Height <= 0) return false;
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&img, PixelFormat.UncompressedR8G8B8A8);
            // Conversion replaces the pixel buffer inside img, so both pointer and format are
            // checked again before reading.
            if (img.Data == null || img.Format != PixelFormat.UncompressedR8G8B8A8) return false;
            width = img.Width; height = img.Height;
            // Reads the pixels directly as Color32, which must therefore stay four bytes in R, G,
            // B, A order.
            pixelsTopRowFirst = new ReadOnlySpan<Color32>(img.Data, width * height).ToArray();
            return true;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
