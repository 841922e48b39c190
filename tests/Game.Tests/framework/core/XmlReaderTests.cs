/*
 * Fixes which documents XMLReader accepts, the tree it builds, and how the attribute getters and
 * XMLUtils turn raw text into values. On failure, TryRead returns false with a reason, while read
 * returns null and writes to the log. The Read helper asserts success and returns the top node, a
 * wrapper named NONE whose children are the outermost elements. Tests that check logging note the
 * line count first and look only at what was added after it.
 */
using Ravix.XML;

namespace Torvan.Tests.Core;

public class XmlReaderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private static XMLNode Read(string xml)
    {
        // The reader's reason serves as the assertion message, so a failed read explains itself in
        // the test output.
        Assert.True(XMLReader.TryRead(xml, out var top, out string error), error);
        return top;
    }

    private static string Names(XMLNode n) => string.Join(",", n.children.Select(c => c.tagName));

    [Fact]
    public void DeclarationCommentsAndSelfClosingElementsKeepTheReaderAtTheTopLevel()
    {
        // The comment contains "<b>", which must not become an element, and the self-closed a must
        // not take the real b as its child.
        var top = Read("<?xml version=\"1.0\"?>\n<!-- a <b> c -->\n<a x=\"1\" y=\"\"/>\n<b/>");
        Assert.Equal("NONE", top.tagName);
        Assert.Equal("a,b", Names(top));
        var a = top["a"]!;
        Assert.Equal("1", a.GetAttributeAsString("x"));
        // A present but empty value reads as "", unlike an absent attribute, which gives null.
        Assert.Equal("", a.GetAttributeAsString("y"));
        Assert.Empty(a.children);
        Assert.Same(top, a.parentNode);
    }

    [Fact]
    public void ValuesStayRawAndInnerTextIsSetOnlyWithoutChildren()
    {
        var top = Read("<root>\n  <a v=\"&amp; two  spaces\">&lt;word&gt;</a>\n  <c> <b/> </c>\n</root>");
        var root = top.children[0];
        Assert.Equal("a,c", Names(root));
        Assert.Equal("&amp; two  spaces", root["a"]!.GetAttributeAsString("v"));
        Assert.Equal("&lt;word&gt;", root["a"]!.innerText);
        // The spaces around b are not stored, because c has a child element.
        Assert.Equal("", root["c"]!.innerText);
        Assert.Null(root["A"]); // names compare exactly
    }

    [Fact]
    public void ElementsAfterTheDocumentElementAndTrailingTextAreKept()
    {
        var top = Read("<doc><x/></doc><extra/>\0\0\0");
        Assert.Equal("doc,extra", Names(top));
        Assert.Equal("x", Names(top["doc"]!));

        // A "<" without a later ">" ends the read with what was built so far.
        Assert.Equal("doc", Names(Read("<doc/><half")));
    }

    [Fact]
    public void UnbalancedEndTagsClimbOneLevelEach()
    {
        // End tags are not matched by name: the first "</b>" climbs from b to a, the second from a
        // to the top, so c lands beside a.
        var top = Read("<a><b></b></b><c/>");
        Assert.Equal("a,c", Names(top));
        // An end tag above the top with nothing after it is harmless.
        Assert.Equal("a", Names(Read("<a></a></z>")));
    }

    [Fact]
    public void CdataIsCollectedAndTheScanGoesOnAtTheNextTag()
    {
        // The "<" in "x<y" must stay text. In b, the white space between the two sections is
        // dropped, which gives "onetwo"; c and d show that the reader is still at the right level
        // afterwards.
        var top = Read("<r><a><![CDATA[x<y]]></a><b><![CDATA[one]]>\n  <![CDATA[two]]> \n</b><c/></r><d/>");
        var r = top["r"]!;
        Assert.Equal("r,d", Names(top));
        Assert.Equal("a,b,c", Names(r));
        Assert.Equal("x<y", r["a"]!.cdata);
        Assert.Equal("onetwo", r["b"]!.cdata);
        Assert.Empty(r["b"]!.children);
    }

    [Fact]
    public void CdataFollowedByACommentOrDeclarationStillClosesItsElement()
    {
        // The scan has to pass the comment and still see "</a>"; if it missed that tag, b would
        // end up inside a.
        var r = Read("<r><a><![CDATA[v]]> <!-- note --> </a><b/></r>")["r"]!;
        Assert.Equal("a,b", Names(r));
        Assert.Equal("v", r["a"]!.cdata);
    }

    /// <summary>
    /// Climbing above the top fails only when an element or section follows that has no parent to
    /// go to; a stray end tag at the very end is accepted.
    /// </summary>
    public static TheoryData<string> Malformed => new()
    {
        "<>",                                // empty tag
        "<a><></a>",
        "<a/></a><b/>",                      // end tag with no open element, then a start tag
        "</a><![CDATA[x]]>",                 // ... then a CDATA section
        "<a x=\"1\" y=\"2\" x=\"3\"/>",      // repeated attribute
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedInputGivesNoTreeAReasonAndOneLogLine(string xml)
    {
        int before = Log.Lines.Count;
        Assert.Null(XMLReader.read(xml));
        Assert.Equal(before + 1, Log.Lines.Count);

        Assert.False(XMLReader.TryRead(xml, out _, out string error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void NestingDeeperThanTheLimitFails()
    {
        static string Nest(int n) => string.Concat(Enumerable.Repeat("<e>", n)) + string.Concat(Enumerable.Repeat("</e>", n));
        var deep = Read(Nest(XMLReader.MaxDepth));
        int depth = 0;
        // The walk starts at the wrapper, which is not counted, so depth equals the number of
        // nested elements, and the limit itself is still allowed.
        for (var n = deep; n.children.Count > 0; n = n.children[0]) depth++;
        Assert.Equal(XMLReader.MaxDepth, depth);

        Assert.Null(XMLReader.read(Nest(XMLReader.MaxDepth + 1)));
    }

    [Fact]
    public void DocumentsOverTheSizeLimitFail()
    {
        // "<a/>" has 4 characters, so this text is exactly MaxLength long, the longest accepted;
        // one more space makes it fail.
        string big = "<a/>" + new string(' ', XMLReader.MaxLength - 4);
        Assert.NotNull(XMLReader.read(big));
        Assert.False(XMLReader.TryRead(big + " ", out _, out string error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void LogLinesQuoteAtMost64PrintableCharactersOfTheInput()
    {
        string name = "n\u0001\r\n" + new string('q', 300);
        int before = Log.Lines.Count;
        Assert.Null(XMLReader.read("<a " + name + "=\"1\" " + name + "=\"2\"/>"));
        // This document is valid, but "x" is no integer, so the getter logs the second line; the
        // repeated attribute above logged the first.
        Assert.Equal(0, Read("<a " + name + "=\"x\"/>").children[0].GetAttributeAsInt(name));

        var lines = Log.Lines.Skip(before).ToList();
        Assert.Equal(2, lines.Count);
        foreach (var line in lines)
        {
            // The name's first 4 characters, n and three control characters, count towards the 64,
            // which leaves at most 60 for q. At least one q shows that the name is quoted at all.
            Assert.InRange(line.Count(c => c == 'q'), 1, 64 - 4);
            Assert.DoesNotContain(line, char.IsControl);
        }
    }

    [Theory]
    [InlineData("2.5", 2.5f)]
    [InlineData(" -1e3 ", -1000f)]
    [InlineData("1,5", 15f)]          // "," reads as a group separator
    [InlineData("1,000.25", 1000.25f)]
    public void FloatGetterReadsInvariantText(string text, float expected)
    {
        var a = Read("<a v=\"" + text + "\"/>").children[0];
        Assert.Equal(expected, a.GetAttributeAsFloat("v"));
    }

    [Fact]
    public void NumberGettersOnBadTextReturnTheirDefaultAndNameTheAttribute()
    {
        var a = Read("<a f=\"abc\" i=\"1.5\" n=\"\"/>").children[0];
        int before = Log.Lines.Count;
        Assert.True(float.IsNaN(a.GetAttributeAsFloat("f")));
        Assert.Equal(7f, a.GetAttributeAsFloat("f", 7f));
        Assert.Equal(0, a.GetAttributeAsInt("i"));
        // An empty value counts as bad text, not as absent, so this call logs a line too.
        Assert.Equal(-3, a.GetAttributeAsInt("n", -3));
        var lines = Log.Lines.Skip(before).ToList();
        // One line for each failed call, in call order: f twice, then i, then n, which is why i is
        // at index 2.
        Assert.Equal(4, lines.Count);
        Assert.Contains("'f'", lines[0]);
        Assert.Contains("'i'", lines[2]);
        Assert.Contains("'n'", lines[3]);
    }

    [Fact]
    public void AbsentAttributesGiveTheDefaults()
    {
        var a = Read("<a/>").children[0];
        int before = Log.Lines.Count;
        Assert.True(float.IsNaN(a.GetAttributeAsFloat("x")));
        Assert.Equal(0, a.GetAttributeAsInt("x"));
        Assert.False(a.GetAttributeAsBool("x"));
        Assert.True(a.GetAttributeAsBool("x", true));
        Assert.Null(a.GetAttributeAsString("x"));
        Assert.Equal("d", a.GetAttributeAsString("x", "d"));
        Assert.Equal(new Vec3(1, 2, 3), a.GetAttributeAsVector3("x", new Vec3(1, 2, 3)));
        // Absence is no error: none of the getters above logs, in contrast to bad text.
        Assert.Equal(before, Log.Lines.Count);
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("True", true)]
    [InlineData("1", true)]
    [InlineData("yes", false)]
    [InlineData("0", false)]
    [InlineData("", false)]
    public void BoolGetter(string text, bool expected)
    {
        var a = Read("<a v=\"" + text + "\"/>").children[0];
        // The default passed is the opposite of the expected result, so a getter that fell back to
        // it would fail. Present text decides by itself, even when empty.
        Assert.Equal(expected, a.GetAttributeAsBool("v", !expected));
    }

    [Fact]
    public void VectorsFillMissingOrBadPartsWithZero()
    {
        var a = Read("<a p=\"1, 2\" q=\"1,x,3,9\"><v>4,5</v><f>1, 2.5 ,3</f><n> 12 </n></a>").children[0];
        Assert.Equal(new Vec3(1, 2, 0), a.GetAttributeAsVector3("p"));
        // The unreadable "x" becomes 0 without shifting the 3, and the fourth part is ignored.
        Assert.Equal(new Vec3(1, 0, 3), a.GetAttributeAsVector3("q"));
        Assert.Equal(new Vec3(4, 5, 0), XMLUtils.ParseVector3(a["v"]));
        Assert.Equal(new[] { 1f, 2.5f, 3f }, XMLUtils.ParseFloatArray(a["f"]));
        Assert.Equal(12, XMLUtils.ParseInt(a["n"]));
        Assert.Equal(12f, XMLUtils.ParseFloat(a["n"]));
    }

    [Fact]
    public void ParseWithoutAnElementGivesZeroOrNaN()
    {
        // A null element gives a value instead of an exception; only the float version can mark it
        // as missing, with NaN.
        Assert.Equal(0, XMLUtils.ParseInt(null));
        Assert.True(float.IsNaN(XMLUtils.ParseFloat(null)));
    }
}
