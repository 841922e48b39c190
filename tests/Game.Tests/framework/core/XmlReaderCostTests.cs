using System.Text;
using Ravix.XML;

namespace Torvan.Tests.Core;

/// <summary>
/// The reader's cost stays proportional to its input whatever the input's shape: a downloaded document is read on
/// the main thread, and a hostile one compresses well inside the archive's size caps.
/// </summary>
public class XmlReaderCostTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>Bytes allocated per input character for names and texts; the shipped documents take about 4 in all.</summary>
    private const int BytesPerCharacter = 12;

    /// <summary>
    /// Each element's own objects (the node, its child list and attribute table) cost about 200 bytes, and so does
    /// each attribute (its name, its value and their table entries), however short they are written.
    /// </summary>
    private const int BytesPerItem = 256;

    /// <summary>Elements and attributes in the tree.</summary>
    private static int Items(XMLNode node)
    {
        int n = 1 + node.attributes.Count;
        foreach (var child in node.children) n += Items(child);
        return n;
    }

    private static string Repeat(string head, string unit, int count, string tail)
    {
        var sb = new StringBuilder(head.Length + unit.Length * count + tail.Length).Append(head);
        for (int i = 0; i < count; i++) sb.Append(unit.Replace("#", i.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
        return sb.Append(tail).ToString();
    }

    public static TheoryData<string, string> Shapes() => new()
    {
        { "attributes written without spaces", Repeat("<a ", "b#=\"1\"", 6000, "/>") },
        { "thousands of CDATA sections in one element", Repeat("<a>", "<![CDATA[0123456789]]>", 20000, "</a>") },
        { "a long run of one character in a tag", Repeat("<", "a", 200000, ">") },
        { "a long run of one character as text", Repeat("<a>", "x", 200000, "</a>") },
        { "a long run of tag starts", Repeat("", "<", 200000, ">") },
        { "a long run of quotes in a tag", Repeat("<a b=", "\"", 200000, ">") },
        { "a long run of value starts in a tag", Repeat("<a b", "=\"", 100000, ">") },
        { "nesting at the depth cap", Repeat("", "<e x=\"1\">", XMLReader.MaxDepth, "") + Repeat("", "</e>", XMLReader.MaxDepth, "") },
        { "many tiny elements", Repeat("<r>", "<a/>", 50000, "</r>") },
        { "many comment starts", Repeat("<a>", "<!-- ", 40000, "--></a>") },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ReadingAllocatesAtMostASmallMultipleOfTheInput(string shape, string xml)
    {
        XMLReader.TryRead("<warm a=\"1\"><![CDATA[x]]><![CDATA[y]]></warm>", out _, out _);
        long before = GC.GetAllocatedBytesForCurrentThread();
        XMLReader.TryRead(xml, out var top, out _);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int items = Items(top);
        Assert.True(allocated <= (long)BytesPerCharacter * xml.Length + (long)BytesPerItem * items,
            $"{shape}: {allocated} bytes for {xml.Length} characters in {items} elements and attributes");
    }

    [Fact]
    public void UnspacedAttributesAndJoinedSectionsReadAsWritten()
    {
        Assert.True(XMLReader.TryRead("<a x=\"1\"y=\"2\" z=\"3\"><![CDATA[one]]><![CDATA[two]]><b><![CDATA[in]]></b><![CDATA[three]]></a>", out var top, out string error), error);
        var a = top["a"]!;
        Assert.Equal(new[] { "x", "y", "z" }, a.attributes.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal("2", a.GetAttributeAsString("y"));
        Assert.Equal("onetwothree", a.cdata);
        Assert.Equal("in", a["b"]!.cdata);
    }
}
