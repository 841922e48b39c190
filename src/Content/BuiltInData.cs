using System.Reflection;
using System.Text;

namespace Torvan.Content;

/// <summary>The documents built into the game: the configuration, the texts and the version line.</summary>
public static class BuiltInData
{
    public const string ConfigurationResource = "Config/config.xml";
    public const string LocalizationResource = "Config/translations.xml";
    public const string VersionResource = "Config/versions.txt";

    public static string Configuration => Read(ConfigurationResource);
    public static string Localization => Read(LocalizationResource);
    public static string Version => Read(VersionResource);

    /// <summary>An embedded text by its path under Data ("/" separated); empty when there is none.</summary>
    public static string Read(string name)
    {
        var asm = typeof(BuiltInData).Assembly;
        using var stream = asm.GetManifestResourceStream(name) ?? asm.GetManifestResourceStream(name.Replace('/', '\\'));
        if (stream is null) return "";
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The names of every embedded document.</summary>
    public static IReadOnlyList<string> Names => typeof(BuiltInData).Assembly.GetManifestResourceNames();
}
