using System.Globalization;
using Ravix.XML;

namespace Torvan;

/// <summary>Why a document was refused: the element, the attribute and the reason.</summary>
public sealed class ConfigError
{
    public string Document { get; }
    public string Element { get; }
    public string Attribute { get; }
    public string Reason { get; }

    public ConfigError(string document, string element, string attribute, string reason)
    {
        Document = document;
        Element = element;
        Attribute = attribute;
        Reason = reason;
    }

    public override string ToString() =>
        Document + ": element \"" + Element + "\"" + (Attribute.Length > 0 ? ", attribute \"" + Attribute + "\"" : "") + ": " + Reason;
}

/// <summary>Stops a parse; caught by the parser's entry point, never seen by game code.</summary>
internal sealed class ConfigParseException : Exception
{
    public string Element { get; }
    public string Attribute { get; }
    public string Reason { get; }

    public ConfigParseException(string element, string attribute, string reason) : base(reason)
    {
        Element = element;
        Attribute = attribute;
        Reason = reason;
    }
}

/// <summary>
/// Attribute reads of the configuration documents. Absent values follow the documented defaults (int 0, float
/// not-a-number, or a named default); a present number that does not parse stops the parse.
/// </summary>
internal static class ConfigReads
{
    private const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    public static ConfigParseException Fail(XMLNode node, string attribute, string reason) => new(node.tagName, attribute, reason);

    public static int Int(XMLNode n, string name) => IntOr(n, name, 0);

    public static int IntOr(XMLNode n, string name, int def)
    {
        if (!n.attributes.TryGetValue(name, out var v)) return def;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
        throw Fail(n, name, "not a whole number");
    }

    public static int RequiredInt(XMLNode n, string name)
    {
        if (!n.attributes.ContainsKey(name)) throw Fail(n, name, "required attribute missing");
        return IntOr(n, name, 0);
    }

    public static float Float(XMLNode n, string name) => FloatOr(n, name, float.NaN);

    public static float FloatOr(XMLNode n, string name, float def)
    {
        if (!n.attributes.TryGetValue(name, out var v)) return def;
        if (float.TryParse(v, FloatStyle, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        throw Fail(n, name, "not a finite number");
    }

    public static bool Bool(XMLNode n, string name, bool def)
    {
        if (!n.attributes.TryGetValue(name, out var v)) return def;
        return v.ToLowerInvariant() == "true" || v == "1";
    }

    public static string Text(XMLNode n, string name, string def) => n.attributes.TryGetValue(name, out var v) ? v : def;

    public static string RequiredText(XMLNode n, string name) =>
        n.attributes.TryGetValue(name, out var v) ? v : throw Fail(n, name, "required attribute missing");

    /// <summary>An enumeration value written by its exact name (numbers and other spellings are refused).</summary>
    public static T ParseEnum<T>(XMLNode n, string attribute, string? text) where T : struct, Enum
    {
        if (text is null) throw Fail(n, attribute, "required attribute missing");
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, text, StringComparison.Ordinal)) return Enum.Parse<T>(name);
        throw Fail(n, attribute, "unknown " + typeof(T).Name + " name");
    }

    public static T RequiredEnum<T>(XMLNode n, string name) where T : struct, Enum =>
        ParseEnum<T>(n, name, n.GetAttributeAsString(name));

    private static string[] Pieces(XMLNode n, string name)
    {
        if (!n.attributes.TryGetValue(name, out var v)) throw Fail(n, name, "required list missing");
        return v.Split(',');
    }

    /// <summary>Comma-separated floats; white space around a number is allowed.</summary>
    public static float[] FloatList(XMLNode n, string name)
    {
        var parts = Pieces(n, name);
        var r = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out r[i]) || !float.IsFinite(r[i]))
                throw Fail(n, name, "list entry " + (i + 1).ToString(CultureInfo.InvariantCulture) + " is not a finite number");
        }
        return r;
    }

    /// <summary>Comma-separated flags: "1" is true, anything else false.</summary>
    public static bool[] BoolList(XMLNode n, string name)
    {
        var parts = Pieces(n, name);
        var r = new bool[parts.Length];
        for (int i = 0; i < parts.Length; i++) r[i] = parts[i].Trim() == "1";
        return r;
    }

    /// <summary>Comma-separated currencies: "Coin" is coins, anything else diamonds.</summary>
    public static PriceData.CurrencyType[] CurrencyList(XMLNode n, string name)
    {
        var parts = Pieces(n, name);
        var r = new PriceData.CurrencyType[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            r[i] = parts[i].Trim() == "Coin" ? PriceData.CurrencyType.FirstCurrency : PriceData.CurrencyType.SecondCurrency;
        return r;
    }

    public static void AddUnique<TKey, TValue>(Dictionary<TKey, TValue> d, TKey key, TValue value, XMLNode n, string attribute) where TKey : notnull
    {
        if (!d.TryAdd(key, value)) throw Fail(n, attribute, "repeated key \"" + key + "\"");
    }

    /// <summary>The root's integer "version": 0 when absent or unreadable.</summary>
    public static int Version(XMLNode? root) =>
        root is not null && root.attributes.TryGetValue("version", out var v)
        && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : 0;

    /// <summary>The document element (the first element of the document), or null when the text does not read.</summary>
    public static XMLNode? Root(string? text, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(text)) { error = "empty document"; return null; }
        if (!XMLReader.TryRead(text, out var top, out error)) return null;
        if (top.children.Count == 0) { error = "no document element"; return null; }
        return top.children[0];
    }
}
