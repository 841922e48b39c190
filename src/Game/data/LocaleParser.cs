using Ravix.XML;

namespace Torvan;

/// <summary>The text tables of "translations.xml": language code to key to text.</summary>
public sealed class LocaleTables
{
    public int version;
    public readonly Dictionary<string, Dictionary<string, string>> strings = new(StringComparer.Ordinal);
}

/// <summary>
/// Reads "translations.xml": each child of the root is a language (attribute "id"), each of its children one
/// text (element name = key, text = its CDATA). A key that cannot be an element name (one with spaces) is written
/// as an element with the attribute "key". The first error stops the parse and nothing is kept.
/// </summary>
public static class LocaleParser
{
    public const string DocumentName = "translations.xml";

    public static LocaleTables? Parse(string? text, out ConfigError? error)
    {
        var root = ConfigReads.Root(text, out string readError);
        if (root is null)
        {
            error = new ConfigError(DocumentName, "(document)", "", readError.Length > 0 ? readError : "unreadable");
            return null;
        }
        return Parse(root, out error);
    }

    public static LocaleTables? Parse(XMLNode root, out ConfigError? error)
    {
        var t = new LocaleTables { version = ConfigReads.Version(root) };
        foreach (var language in root.children)
        {
            string? id = language.GetAttributeAsString("id");
            if (id is null)
            {
                error = new ConfigError(DocumentName, language.tagName, "id", "required attribute missing");
                return null;
            }
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in language.children)
            {
                string key = entry.GetAttributeAsString("key") ?? entry.tagName;
                if (!texts.TryAdd(key, entry.cdata))
                {
                    error = new ConfigError(DocumentName, key, "", "repeated key in language \"" + id + "\"");
                    return null;
                }
            }
            if (!t.strings.TryAdd(id, texts))
            {
                error = new ConfigError(DocumentName, language.tagName, "id", "repeated language \"" + id + "\"");
                return null;
            }
        }
        error = null;
        return t;
    }
}
