/*
 * Turns a text into a tree of nodes and reads typed values out of it. TryRead walks the text once
 * from '<' to '>', handing start tags to ParseTag and tracking the open element in a cursor that
 * moves down on a start tag and up on an end tag. Tag and attribute names go through a table
 * shared by the whole read, and repeated character data through a joiner that must be finished
 * before the tree is handed out. Attributes and texts stay raw strings; the node's getters and
 * XMLUtils convert them on each call, with the invariant culture, and give a fallback where the
 * text does not parse.
 */
using System.Globalization;

namespace Ravix.XML;

/// <summary>An element of a document read by <see cref="XMLReader"/>: raw attribute texts and typed getters with fixed defaults.</summary>
public sealed class XMLNode
{
    /// <summary>
    /// The node that TryRead puts above the top-level elements keeps this value, since no tag is
    /// parsed for it.
    /// </summary>
    public string tagName = "NONE";
    public XMLNode? parentNode;
    public readonly List<XMLNode> children = new();
    public readonly Dictionary<string, string> attributes = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled at the end tag, and only for an element without child elements; neither trimmed nor
    /// decoded.
    /// </summary>
    public string innerText = "";
    public string cdata = "";

    /// <summary>The first child with exactly that tag name, or null.</summary>
    public XMLNode? this[string name]
    {
        get
        {
            // Tags are compared case-sensitively in document order, so later children of the same
            // name are reached only through the list.
            for (int i = 0; i < children.Count; i++) if (children[i].tagName == name) return children[i];
            return null;
        }
    }

    public bool HasAttribute(string name) => attributes.ContainsKey(name);

    public string? GetAttributeAsString(string name) => attributes.TryGetValue(name, out var v) ? v : null;
    public string GetAttributeAsString(string name, string def) => attributes.TryGetValue(name, out var v) ? v : def;

    /// <summary>
    /// NaN stands for a missing or unreadable number; it compares unequal even to itself, so test
    /// it with float.IsNaN.
    /// </summary>
    public float GetAttributeAsFloat(string name) => GetAttributeAsFloat(name, float.NaN);

    public float GetAttributeAsFloat(string name, float def)
    {
        // A missing attribute gives the default silently; only one that is present but unreadable
        // is logged.
        if (!attributes.TryGetValue(name, out var v)) return def;
        if (XMLUtils.TryFloat(v, out float f)) return f;
        Engine.Log.Warn("XML: attribute '" + XMLReader.Quote(name) + "' is not a number");
        return def;
    }

    public int GetAttributeAsInt(string name) => GetAttributeAsInt(name, 0);

    public int GetAttributeAsInt(string name, int def)
    {
        if (!attributes.TryGetValue(name, out var v)) return def;
        // A value outside the int range, or one with a fraction such as "3.0", fails here and
        // gives the default.
        if (XMLUtils.TryInt(v, out int i)) return i;
        Engine.Log.Warn("XML: attribute '" + XMLReader.Quote(name) + "' is not a whole number");
        return def;
    }

    public bool GetAttributeAsBool(string name) => GetAttributeAsBool(name, false);

    /// <summary>
    /// The default covers only a missing attribute. "TRUE" and "1" give true, and other text, such
    /// as "yes", gives false even when the default is true.
    /// </summary>
    public bool GetAttributeAsBool(string name, bool def)
    {
        if (!attributes.TryGetValue(name, out var v)) return def;
        return v.ToLowerInvariant() == "true" || v == "1";
    }

    public Vec3 GetAttributeAsVector3(string name) => GetAttributeAsVector3(name, Vec3.Zero);

    /// <summary>
    /// The default covers only a missing attribute; an unreadable component becomes 0 instead,
    /// without a log line.
    /// </summary>
    public Vec3 GetAttributeAsVector3(string name, Vec3 def)
    {
        if (!attributes.TryGetValue(name, out var v)) return def;
        return XMLUtils.ParseVector3Text(v);
    }
}

/// <summary>
/// A small forgiving reader: scans for "&lt;" and "&gt;" pairs, keeps attribute values raw, decodes no entities.
/// Malformed input gives a null tree and one log line; it never throws.
/// </summary>
public sealed class XMLReader
{
    public const char TAG_START = '<', TAG_END = '>', SPACE = ' ', QUOTE = '"', SLASH = '/';
    public const string BEGIN_QUOTE = "=\"";
    /// <summary>
    /// Counted in UTF-16 characters, not bytes: 16,777,216 are still accepted.
    /// </summary>
    public const int MaxLength = 16 * 1024 * 1024;
    public const int MaxDepth = 256;

    /// <summary>The top node (its children are the top-level elements), or null for malformed input.</summary>
    public static XMLNode? read(string xml) => TryRead(xml, out var top, out _) ? top : null;

    /// <summary>
    /// The top node is non-null even on failure, when it holds whatever was built so far, so
    /// callers must go by the return value. A text that stops inside a tag or with elements still
    /// open ends the scan without an error, and the tree up to there is returned.
    /// </summary>
    public static bool TryRead(string xml, out XMLNode top, out string error)
    {
        top = new XMLNode();
        error = "";
        if (xml is null) { error = "no text"; return Fail(ref error, error); }
        if (xml.Length > MaxLength) { error = "document too large"; return Fail(ref error, error); }
        // Tag and attribute names repeat throughout a document: each distinct one is stored once.
        var names = new Dictionary<string, string>(StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();
        // Several sections in one element are joined in one builder, never by copying the text so far.
        var cdata = new CharacterDataJoin();
        // Becomes null once an end tag closes the top node itself; any later element, end tag or
        // character data is then an error.
        XMLNode? current = top;
        int depth = 0;
        int pos = 0;
        while (true)
        {
            int start = xml.IndexOf(TAG_START, pos);
            if (start < 0) break;
            int end = xml.IndexOf(TAG_END, start + 1);
            if (end < 0) break;
            ReadOnlySpan<char> tag = xml.AsSpan(start + 1, end - start - 1);
            if (tag.Length == 0) { error = "empty tag at " + start; return Fail(ref error, error); }
            // Declarations such as the xml header are skipped up to their first '>'.
            if (tag[0] == '?') { pos = end; continue; }
            if (tag[0] == '!')
            {
                // The '>' found above may lie inside the section or comment, so both look for
                // their own terminator from the start again.
                if (string.CompareOrdinal(xml, start + 2, "[CDATA[", 0, 7) == 0)
                {
                    int close = xml.IndexOf("]]>", start, StringComparison.Ordinal);
                    if (close < 0) break;
                    if (current is null) { error = "character data after the document closed at " + start; return Fail(ref error, error); }
                    // The opening mark is 9 characters long, so the section's text starts at start
                    // + 9 and may be empty.
                    cdata.Add(current, xml.AsSpan(start + 9, close - (start + 9)));
                    // The scan goes on at the next tag after the section.
                    int next = xml.IndexOf(TAG_START, close + 3);
                    if (next < 0) break;
                    end = xml.IndexOf(TAG_END, next + 1);
                    if (end < 0) break;
                    // From here start, end and tag describe the tag after the section, which the
                    // code below handles as if the loop had found it.
                    start = next;
                    tag = xml.AsSpan(next + 1, end - next - 1);
                    if (tag.Length == 0) { error = "empty tag at " + next; return Fail(ref error, error); }
                    // Stepping back to this '<' lets the next round treat it from the top, as a
                    // second section or a comment needs.
                    if (tag[0] == '?' || tag[0] == '!') { pos = start; continue; }
                }
                else
                {
                    int close = xml.IndexOf("-->", start, StringComparison.Ordinal);
                    if (close < 0) break;
                    // Going on from the terminator keeps tags written inside the comment out of
                    // the tree.
                    pos = close;
                    continue;
                }
            }
            if (tag[0] == SLASH)
            {
                if (current is null) { error = "end tag with no open element at " + start; return Fail(ref error, error); }
                // The end tag's name is not compared: it closes whichever element is open.
                if (current.children.Count == 0)
                {
                    // The text is what lies between the nearest earlier '>' and this tag. In
                    // <a>5</a> the '>' is at 2 and the end tag at 4, so one character from 3 is
                    // taken, "5". After a character data section only the text behind the section
                    // counts.
                    int prev = xml.LastIndexOf(TAG_END, start);
                    if (prev >= 0 && prev < start) current.innerText = xml.Substring(prev + 1, start - prev - 1);
                }
                current = current.parentNode;
                depth = System.Math.Max(0, depth - 1);
            }
            else
            {
                if (current is null) { error = "start tag after the document closed at " + start; return Fail(ref error, error); }
                // The first character is not a slash here, so at least one character is left after
                // the cut.
                bool selfClosing = tag[^1] == SLASH;
                if (selfClosing) tag = tag[..^1];
                var node = ParseTag(tag, names, out string? attrError);
                if (attrError is not null) { error = attrError; return Fail(ref error, error); }
                node.parentNode = current;
                current.children.Add(node);
                if (!selfClosing)
                {
                    current = node;
                    // The top node is not counted: 256 nested elements pass and the 257th fails.
                    // Self-closing elements do not add to the depth.
                    if (++depth > MaxDepth) { error = "nesting deeper than " + MaxDepth; return Fail(ref error, error); }
                }
            }
            pos = end;
        }
        cdata.Finish();
        return true;
    }

    /// <summary>Joins the character data of the element that has more than one section.</summary>
    private sealed class CharacterDataJoin
    {
        private XMLNode? owner;
        private System.Text.StringBuilder? text;

        public void Add(XMLNode node, ReadOnlySpan<char> section)
        {
            // A first section is stored directly, so elements with a single section do not touch
            // the builder.
            if (node.cdata.Length == 0 && owner != node)
            {
                node.cdata = section.ToString();
                return;
            }
            // Sections of a parent and its child may alternate. With "a", "b" in the parent, "c",
            // "d" in the child and "e" in the parent again, "d" writes back "ab", and "e" writes
            // back "cd" and resumes from "ab", giving "abe".
            if (owner != node)
            {
                Finish();
                owner = node;
                text ??= new System.Text.StringBuilder();
                text.Clear().Append(node.cdata);
            }
            text!.Append(section);
        }

        public void Finish()
        {
            if (owner is null) return;
            owner.cdata = text!.ToString();
            owner = null;
        }
    }

    private static bool Fail(ref string error, string reason)
    {
        error = reason;
        Engine.Log.Warn("XML read failed: " + Quote(reason));
        return false;
    }

    /// <summary>At most 64 printable characters of a text, for log lines.</summary>
    internal static string Quote(string s)
    {
        // Control characters become spaces so that a line break in the document cannot split a log
        // line.
        var chars = new System.Text.StringBuilder(System.Math.Min(64, s.Length));
        foreach (char c in s)
        {
            if (chars.Length >= 64) break;
            chars.Append(char.IsControl(c) ? ' ' : c);
        }
        return chars.ToString();
    }

    private static readonly char[] TrimChars = { '\r', '\n', ' ' };

    /// <summary>
    /// Looks the span up without making a string, so only the first occurrence of a name allocates
    /// one. The table's comparer must support span lookup, as StringComparer.Ordinal does.
    /// </summary>
    private static string Name(Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> names, ReadOnlySpan<char> text)
    {
        if (names.TryGetValue(text, out var known)) return known;
        string s = text.ToString();
        names[text] = s;
        return s;
    }

    /// <summary>
    /// Only a repeated attribute sets the error. The search for attributes stops at the first value
    /// without a closing quote, keeping those already read.
    /// </summary>
    private static XMLNode ParseTag(ReadOnlySpan<char> tag, Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> names, out string? error)
    {
        error = null;
        var node = new XMLNode();
        int space = tag.IndexOf(SPACE);
        if (space < 0)
        {
            node.tagName = Name(names, tag.Trim(TrimChars));
            return node;
        }
        node.tagName = Name(names, tag[..space].Trim(TrimChars));
        int scan = space;
        while (true)
        {
            int rel = tag[scan..].IndexOf(BEGIN_QUOTE.AsSpan(), StringComparison.Ordinal);
            if (rel < 0) break;
            int eq = scan + rel;
            // The name begins after the last space, or right after the previous value when none separates them.
            int spaceRel = tag[scan..eq].LastIndexOf(SPACE);
            // For img src="a b" w="3" the first pass has scan 3 and eq 7, so the name starts at 4
            // and the value runs from 9 to the quote at 12. The second starts on that quote, finds
            // the space at 13 and takes the name from 14. Without a space, the 1 steps over the
            // quote.
            int nameStart = scan + (spaceRel < 0 ? 1 : spaceRel + 1);
            var nameSpan = tag[nameStart..eq];
            int valueStart = eq + 2;
            int closeRel = tag[valueStart..].IndexOf(QUOTE);
            if (closeRel < 0) break;
            int close = valueStart + closeRel;
            string name = Name(names, nameSpan);
            if (!node.attributes.TryAdd(name, tag[valueStart..close].ToString()))
            {
                error = "repeated attribute '" + Quote(name) + "' in <" + Quote(node.tagName) + ">";
                return node;
            }
            // Stays on the closing quote, not behind it, because the name's start is computed
            // relative to it.
            scan = close;
        }
        return node;
    }

    /// <summary>Writes an indented dump of a tree to the log.</summary>
    public static void printXML(XMLNode node, int indent)
    {
        if (node is null) return;
        string pad = new(' ', indent * 2);
        var attrs = string.Join(" ", node.attributes.Select(kv => kv.Key + "=\"" + kv.Value + "\""));
        Engine.Log.Info(pad + "<" + node.tagName + (attrs.Length > 0 ? " " + attrs : "") + ">" + node.innerText);
        foreach (var c in node.children) printXML(c, indent + 1);
    }
}

public static class XMLUtils
{
    /// <summary>
    /// Commas are accepted as group separators, so "1,500" reads as 1500; lists must be split at
    /// commas before they get here.
    /// </summary>
    internal static bool TryFloat(string s, out float f) =>
        float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out f);

    internal static bool TryInt(string s, out int i) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out i);

    /// <summary>
    /// Both a missing element and unreadable text give 0, so the result alone does not tell them
    /// from a real zero.
    /// </summary>
    public static int ParseInt(XMLNode? element)
    {
        Ravix.Core.Asserts.Assert(element is not null, "ParseInt without an element");
        if (element is null) return 0;
        return TryInt(element.innerText.Trim(), out int i) ? i : 0;
    }

    public static float ParseFloat(XMLNode? element)
    {
        Ravix.Core.Asserts.Assert(element is not null, "ParseFloat without an element");
        if (element is null) return float.NaN;
        return TryFloat(element.innerText.Trim(), out float f) ? f : float.NaN;
    }

    public static Vec3 ParseVector3(XMLNode? element)
    {
        if (element is null) return Vec3.Zero;
        var parts = element.innerText.Split(',');
        Ravix.Core.Asserts.Assert(parts.Length >= 3, "ParseVector3 needs three parts");
        return ParseVector3Text(element.innerText);
    }

    /// <summary>
    /// A null element gives an empty array, but an element with empty text gives one entry of 0,
    /// because splitting an empty string yields one part. Unreadable parts keep their place as 0.
    /// </summary>
    public static float[] ParseFloatArray(XMLNode? element)
    {
        if (element is null) return Array.Empty<float>();
        var parts = element.innerText.Split(',');
        var r = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++) r[i] = TryFloat(parts[i].Trim(), out float f) ? f : 0f;
        return r;
    }

    internal static Vec3 ParseVector3Text(string v)
    {
        var parts = v.Split(',');
        // Missing and unreadable parts count as 0 and extra ones are ignored: "1,2" gives (1, 2,
        // 0) and "1,x,3" gives (1, 0, 3).
        float P(int i) => i < parts.Length && TryFloat(parts[i].Trim(), out float f) ? f : 0f;
        return new Vec3(P(0), P(1), P(2));
    }
}
