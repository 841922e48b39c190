/*
 * Checks the JSON reader and writer: typed reads with defaults, member order, escaping, dates, and
 * how bad input is reported. Text goes through Json.Parse or TryParse into JsonItem trees, which
 * are read, edited and written back with ToJson. Mismatched kinds and invalid text give defaults
 * or null instead of exceptions.
 */
namespace Engine.Tests.Formats;

public class JsonTests
{
    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4, while 2.5000001 is past the
    /// half and gives 3. 2147483648 is one above int.MaxValue and gives the default instead of
    /// wrapping.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2)]
    [InlineData("3.5", 4)]
    [InlineData("-2.5", -2)]
    [InlineData("2.4999", 2)]
    [InlineData("2.5000001", 3)]
    [InlineData("7", 7)]
    [InlineData("1e2", 100)]
    [InlineData("2147483647", 2147483647)]
    [InlineData("2147483648", -1)]
    [InlineData("1e30", -1)]
    [InlineData("\"5\"", -1)]
    [InlineData("true", -1)]
    [InlineData("null", -1)]
    public void IntegerReadsRoundHalvesToEvenAndTextIsNotANumber(string value, int expected)
    {
        var item = Json.Parse("{\"src_amount\": " + value + "}")!;
        Assert.Equal(expected, item.GetInt("src_amount", -1));
    }

    [Fact]
    public void TypedReadsGiveTheDefaultForMissingMembersAndOtherKinds()
    {
        var o = Json.Parse("{\"n\": 1.25, \"s\": \"1.25\", \"b\": true, \"a\": [1, \"x\"], \"o\": {\"k\": 1}, \"z\": null}")!;
        Assert.Equal(1.25f, o.GetFloat("n"));
        Assert.Equal(-1f, o.GetFloat("s", -1f));
        Assert.Equal("1.25", o.GetString("s"));
        // No conversion between kinds: a number read as a string gives the default, just as the
        // string "1.25" does when read as a float.
        Assert.Equal("dflt", o.GetString("n", "dflt"));
        Assert.True(o.GetBool("b"));
        Assert.False(o.GetBool("n"));
        Assert.Equal(2, o.GetArray("a").Count);
        Assert.Equal("x", o.GetArray("a")[1].AsString());
        // A wrong kind gives an empty list from GetArray but null from GetObject, so only the
        // latter needs a null check.
        Assert.Empty(o.GetArray("o"));
        Assert.Equal(1, o.GetObject("o")!.GetInt("k"));
        Assert.Null(o.GetObject("a"));
        Assert.Equal("dflt", o.GetString("z", "dflt"));
        Assert.Equal(9, o.GetInt("missing", 9));
        Assert.Null(o["missing"]);
        Assert.Equal(0, o.GetArray("a")[0]!.GetInt("anything"));
    }

    [Fact]
    public void MemberOrderIsKeptThroughParseEditAndOutput()
    {
        var o = Json.Parse("{\"zeta\": 1, \"alpha\": 2.50, \"mid\": \"007\"}")!;
        // Setting an existing member keeps its place, so alpha stays ahead of mid. Removing zeta
        // and setting it again puts it last.
        o.Set("alpha", 3);
        o.Set("new", true);
        o.Remove("zeta");
        o.Set("zeta", "back");
        Assert.Equal(new[] { "alpha", "mid", "new", "zeta" }, o.Keys);
        Assert.Equal("{\"alpha\":3,\"mid\":\"007\",\"new\":true,\"zeta\":\"back\"}", o.ToJson());

        // Numbers keep their text through a round trip; text that looks numeric stays text.
        var again = Json.Parse("{\"price\": 2.50, \"code\": \"007\", \"big\": 12345678901234567890}")!;
        // The big value is above long.MaxValue and has more digits than a double holds, so it
        // survives only if the source text is kept.
        Assert.Equal("{\"price\":2.50,\"code\":\"007\",\"big\":12345678901234567890}", again.ToJson());
    }

    [Fact]
    public void StringsAreEscapedByTheSerializer()
    {
        var o = JsonItem.Object();
        o.Set("t", "quote\" back\\ line\n <tag> & é \u0001");
        string json = o.ToJson();
        Assert.DoesNotContain("<", json);
        Assert.DoesNotContain("\n", json);
        Assert.Equal("quote\" back\\ line\n <tag> & é \u0001", Json.Parse(json)!.GetString("t"));
        string quoted = Json.Quote("a\"b");
        Assert.StartsWith("\"", quoted);
        Assert.Equal("a\"b", Json.Parse(quoted)!.AsString());
    }

    [Fact]
    public void DatesAreWrittenAndReadAsIso8601()
    {
        var o = JsonItem.Object();
        o.Set("at", new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        o.Set("precise", new DateTime(2026, 3, 4, 5, 6, 7, 250, DateTimeKind.Utc));
        // The fraction is left out for whole seconds and loses its trailing zeros: 250 ms is
        // written as .25.
        Assert.Equal("{\"at\":\"2026-03-04T05:06:07Z\",\"precise\":\"2026-03-04T05:06:07.25Z\"}", o.ToJson());

        // With an offset the time is moved to UTC: 07:06:07+02:00 becomes 05:06:07. Other formats
        // and plain numbers give DateTime.MinValue.
        var parsed = Json.Parse("{\"a\": \"2026-03-04T07:06:07+02:00\", \"b\": \"2026-03-04\", \"c\": \"03/04/2026\", \"d\": 20260304}")!;
        var expected = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        Assert.Equal(expected, parsed.GetDate("a"));
        Assert.Equal(DateTimeKind.Utc, parsed.GetDate("a").Kind);
        // DateTime equality ignores Kind, so this fixes the date but not its kind.
        Assert.Equal(new DateTime(2026, 3, 4), parsed.GetDate("b"));
        Assert.Equal(DateTime.MinValue, parsed.GetDate("c"));
        Assert.Equal(DateTime.MinValue, parsed.GetDate("d"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"a\": 1,}")]
    [InlineData("{'a': 1}")]
    [InlineData("[1, 2] trailing")]
    public void InvalidTextIsAResultNotAnException(string text)
    {
        using var e = new TestEngine();
        Assert.False(Json.TryParse(text, out _, out var error));
        Assert.NotNull(error);
        Assert.Null(Json.Parse(text));
    }

    [Fact]
    public void NonFiniteNumbersAndSelfInsertionCannotCorruptOutput()
    {
        var a = JsonItem.Array();
        a.Add(double.NaN);
        a.Add(1.5);
        // An array inside itself would make ToJson recurse without end, so Add refuses and returns
        // false. NaN has no JSON form and is written as null.
        Assert.False(a.Add(a));
        Assert.Equal("[null,1.5]", a.ToJson());
    }
}
