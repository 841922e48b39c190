using System.Reflection;

namespace Torvan.Content;

/// <summary>The built-in data files (everything under Data/), embedded in this assembly by relative path.</summary>
public static class ContentFiles
{
    private static readonly Assembly Asm = typeof(ContentFiles).Assembly;

    /// <summary>The bytes of a data file such as "Fonts/DejaVuSans.ttf"; null when there is none.</summary>
    public static byte[]? Read(string relativePath)
    {
        using var s = Asm.GetManifestResourceStream(relativePath.Replace('\\', '/'))
                      ?? Asm.GetManifestResourceStream(relativePath.Replace('/', '\\'));
        if (s is null) return null;
        var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    public static bool Exists(string relativePath) =>
        Asm.GetManifestResourceInfo(relativePath.Replace('\\', '/')) is not null || Asm.GetManifestResourceInfo(relativePath.Replace('/', '\\')) is not null;
}

/// <summary>The shipped font (a free-licence sans serif; its licence is Data/Fonts/LICENSE.txt).</summary>
public static class BuiltinFont
{
    public const string Path = "Fonts/DejaVuSans.ttf";

    /// <summary>The TrueType file.</summary>
    public static byte[] Bytes => ContentFiles.Read(Path) ?? Array.Empty<byte>();

    /// <summary>Makes it the engine's default font, rasterised lazily by <paramref name="source"/>.</summary>
    public static void Install(IFontSource source) => Font.ConfigureDefault(source, Bytes);
}
