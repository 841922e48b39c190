/*
 * Times the XML reader on generated strings. In both classes a setup step builds the document once
 * per parameter value, outside the measured part, and leaves it in the xml field, so the benchmark
 * method measures parsing alone. Setup has to run before Read, because the field starts out empty.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Ravix.XML;

namespace Torvan.Bench;

/// <summary>Reads generated configuration-like documents; the time should grow linearly with the size.</summary>
[MemoryDiagnoser]
public class XmlBench
{
    private string xml = "";

    [Params(0.25, 1.0, 4.0)]
    public double Megabytes;

    [GlobalSetup]
    public void Setup()
    {
        int target = (int)(Megabytes * 1024 * 1024);
        // Sections are added whole, so the text passes the target by less than the 1024 spare
        // characters and the builder need not grow.
        var sb = new StringBuilder(target + 1024);
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<config version=\"3\">\n");
        for (int i = 0; sb.Length < target; i++)
        {
            sb.Append("  <section name=\"s").Append(i).Append("\" enabled=\"true\">\n");
            for (int k = 0; k < 8; k++)
            {
                sb.Append("    <item id=\"").Append(i * 8 + k).Append("\" price=\"")
                  .Append((i * 0.37 + k).ToString("0.###", CultureInfo.InvariantCulture))
                  .Append("\" pos=\"1.5,2,-3\" label=\"Item number ").Append(k).Append("\"/>\n");
            }
            sb.Append("    <!-- tuning -->\n    <text>Some text for section ").Append(i).Append("</text>\n");
            sb.Append("    <data><![CDATA[raw <bytes> & more]]></data>\n  </section>\n");
        }
        sb.Append("</config>\n");
        xml = sb.ToString();
        // A document the reader rejects stops the run here; Read relies on this check when it
        // dereferences the result without a null test.
        if (XMLReader.read(xml) is null) throw new InvalidOperationException("the generated document does not read");
    }

    [Benchmark]
    public int Read() => XMLReader.read(xml)!.children[0].children.Count;
}

/// <summary>
/// Reads hostile shapes of about 200 thousand characters each; time and allocation should stay in proportion to
/// the input, as for the configuration-like documents above.
/// </summary>
[MemoryDiagnoser]
public class XmlShapesBench
{
    private string xml = "";

    [Params("unspaced attributes", "CDATA sections", "value starts", "tiny elements")]
    public string Shape = "";

    [GlobalSetup]
    public void Setup()
    {
        (string head, string unit, int count, string tail) = Shape switch
        {
            "unspaced attributes" => ("<a ", "b#=\"1\"", 24000, "/>"),
            "CDATA sections" => ("<a>", "<![CDATA[0123456789]]>", 9000, "</a>"),
            "value starts" => ("<a b", "=\"", 100000, ">"),
            _ => ("<r>", "<a/>", 50000, "</r>"),
        };
        var sb = new StringBuilder().Append(head);
        // The index replaces # to keep attribute names distinct, giving b0="1"b1="1"; units
        // without # repeat unchanged.
        for (int i = 0; i < count; i++) sb.Append(unit.Replace("#", i.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        xml = sb.Append(tail).ToString();
    }

    /// <summary>
    /// TryRead fits here because a shape may be malformed: "value starts" never closes its element.
    /// </summary>
    [Benchmark]
    public bool Read() => XMLReader.TryRead(xml, out _, out _);
}
