/*
 * Checks how ConfigParser and LocaleParser turn XML into tables, and that a document with one bad
 * value is refused as a whole. Accepted input is parsed directly and the tables inspected. Refused
 * input is tested twice: first the parser must return null and an error naming the place, then the
 * same document is packed into a cached archive and a loader started on it, which must use its
 * built-in copy. Configuration and texts are judged separately, so a bad one does not discard the
 * other.
 */
using Ravix.XML;

namespace Torvan.Tests.Data;

public class ParserTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// host and disposes it at the end.
    /// </summary>
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// For input that must be accepted. The parser's error becomes the assertion message, so a
    /// failure shows the element and attribute at fault.
    /// </summary>
    private static ConfigTables Parse(string sections)
    {
        var t = ConfigParser.Parse("<config version=\"1\">" + sections + "</config>", out var error);
        Assert.True(t is not null, error?.ToString());
        return t!;
    }

    [Fact]
    public void AttributeReadKindsFollowTheirDefaults()
    {
        // Leaves out or misspells optional attributes on purpose, as each kind of read has its own
        // rule for that. The checks below go through them one by one.
        var t = Parse(
            "<cars><car id=\"Car_2_american\" min_acceleration=\"1\" max_acceleration=\"2\" min_speed=\"1\" max_speed=\"2\" min_resistance=\"1\" max_resistance=\"2\" min_turbospeed=\"1\" max_turbospeed=\"2\" buyCost=\"0\" currencyBuyType=\"Coins\"/></cars>" +
            "<boosts><Turbo value=\"2\" multiplier=\"5\"/><Shield multiplier=\"5\"/></boosts>" +
            "<special_cars><General duration=\"10\" delta_time=\"1\" boost_duration=\"2\"/></special_cars>" +
            "<general><tiers_count/><checkpoints time_list=\"1\"/><special_cameras><turbo active=\"1\"/></special_cameras>" +
            "<facebook_login value=\"1\" type=\"Coin\"/><show_fps value=\"True\"/></general>");
        var car = t.carsData[TorvanGameplay.CarId.Car_2_american];
        Assert.Equal(PriceData.CurrencyType.SecondCurrency, car.buyCurrency); // only exactly "coins" means coins
        Assert.False(car.locked);
        // No unlock level and no alternative cost are given, and -1 stands for "none" in both,
        // because 0 could be a real value.
        Assert.Equal(-1, car.unlockAtLevel);
        Assert.Equal(-1, car.alternativeCost);
        // Turbo has both attributes and value wins; Shield has only multiplier, which is then used
        // in its place.
        Assert.Equal(2f, t.boostsData[TorvanBooster.BoosterType.Turbo]);
        Assert.Equal(5f, t.boostsData[TorvanBooster.BoosterType.Shield]);
        // The element does not mention force_spawn_counter, so 3 is the default.
        Assert.Equal(3f, t.specialCarsData!["force_spawn_counter"]);
        // An element without its value attribute gives 4 here, whereas with no element at all the
        // loader reports -1.
        Assert.Equal(4, t.tiersCount);
        Assert.Equal(0, t.checkpointDistance);
        Assert.Equal(1f, t.turboCameraData[0]);
        // NaN marks a camera value that was not given, which keeps it apart from a real 0.
        Assert.True(float.IsNaN(t.turboCameraData[1]) && float.IsNaN(t.turboCameraData[2]));
        Assert.Equal(0, t.facebookInitialCounter); // a present element overrides with 0, not its default 1
        // Only the flag "1" is seen to switch something on in these tests; the word "True" counts
        // as false.
        Assert.False(t.fpsIsEnabled);
        Assert.Equal(-1, t.maxPlayerLevel);
    }

    [Fact]
    public void ShopFlagsAreWrittenOnlyByItems()
    {
        // The flag is stored while items are read. Coins have an item but no show_perc, which is
        // stored as false. Diamonds say "0" but have no items, so the default true stays.
        var t = Parse("<shop><fuel show_perc=\"1\"><i quantity=\"1\" price=\"2\"/><i quantity=\"3\" price=\"4\"/></fuel>" +
                      "<coins><i quantity=\"5\" price=\"6\"/></coins><diamonds show_perc=\"0\"/></shop>");
        Assert.Equal(new[] { true, true, false }, t.showShopPerc); // fuel, diamonds (no items: default), coins
        Assert.Equal(2, t.shopFuelData.Count);
    }

    /// <summary>
    /// Currency names are compared exactly: "Coin" is the first currency, while "coin" in lower
    /// case falls to the second, like any other name here. Flags and numbers tolerate a space after
    /// the comma, and numbers may be negative or have an exponent.
    /// </summary>
    [Theory]
    [InlineData("currency", "Coin, Diamond ,coin", "FirstCurrency,SecondCurrency,SecondCurrency")]
    [InlineData("bool", "1,0, 1", "True,False,True")]
    [InlineData("float", "1.5, 2", "1.5,2")]
    [InlineData("float", "-0.25,1e2", "-0.25,100")]
    public void ListReadersSplitAtCommas(string kind, string text, string expected)
    {
        // The reader returns a node that wraps the document, so the element itself is its first
        // child.
        var n = XMLReader.read("<e v=\"" + text + "\"/>")!.children[0];
        string got = kind switch
        {
            "currency" => string.Join(",", ConfigReads.CurrencyList(n, "v")),
            "bool" => string.Join(",", ConfigReads.BoolList(n, "v")),
            _ => string.Join(",", ConfigReads.FloatList(n, "v").Select(f => f.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        };
        Assert.Equal(expected, got);
    }

    [Fact]
    public void AGroupSeparatorInASingleNumberIsTheReadersQuirk()
    {
        // In a single number the comma is skipped as a group separator, so "1,5" becomes 15. In a
        // list the same text would be two entries, 1 and 5. Decimals need a point.
        var t = Parse("<general><turbo_duration seconds=\"1,5\"/></general>");
        Assert.Equal(15f, t.turboDuration);
    }

    /// <summary>
    /// Each row holds a label, a bad snippet and the attribute the error must name. An empty
    /// attribute means that the test does not check it, and "(element name)" is what the parser
    /// reports when the name of the element is itself the bad value.
    /// </summary>
    public static TheoryData<string, string, string> Malformed() => new()
    {
        { "required attribute missing", "<cars><car id=\"Car_1_europe\" min_acceleration=\"1\"/></cars>", "max_acceleration" },
        { "malformed int", "<general><avg_coins_per_run value=\"5x\"/></general>", "value" },
        { "malformed float", "<general><turbo_duration seconds=\"fast\"/></general>", "seconds" },
        { "not finite", "<general><turbo_duration seconds=\"Infinity\"/></general>", "seconds" },
        { "malformed list entry", "<general><checkpoints distance=\"1\" time_list=\"30,,20\"/></general>", "time_list" },
        { "absent list", "<general><tiers_price value=\"1,2,3,4\"/></general>", "currency" },
        { "unknown enumeration name", "<boosts><Nitro value=\"1\"/></boosts>", "(element name)" },
        { "enumeration by number", "<wheel><cheap perc=\"1\" quantity=\"1\"><p type=\"1\" quantity=\"1\"/></cheap></wheel>", "type" },
        { "repeated car", "<cars>" + Car + Car + "</cars>", "id" },
        { "second wheel", "<wheel/><wheel/>", "" },
        { "second slipstream", "<general><slipstream duration=\"1\" distance=\"1\"/><slipstream duration=\"1\" distance=\"1\"/></general>", "" },
        { "repeated traffic block", "<traffic><b range=\"5\"/><b range=\"5\"/></traffic>", "range" },
        { "range not a number", "<traffic><b range=\"five\"/><b/></traffic>", "range" },
        { "repeated daily id", "<daily_bonus><d type=\"Coin\" bonusId=\"0\"/><d type=\"Fuel\" bonusId=\"0\"/></daily_bonus>", "bonusId" },
        { "reader error", "</x></y><w/>", "" },
        { "empty tag", "<general><></general>", "" },
    };

    /// <summary>
    /// A complete, valid car, so that using it twice fails for the repeated id and for nothing
    /// else.
    /// </summary>
    private const string Car = "<car id=\"Car_1_europe\" min_acceleration=\"0\" max_acceleration=\"1\" min_speed=\"0\" max_speed=\"1\" min_resistance=\"0\" max_resistance=\"1\" min_turbospeed=\"0\" max_turbospeed=\"1\" buyCost=\"0\"/>";

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedDownloadedDocumentFallsBackWholeToTheBuiltInCopy(string kind, string snippet, string attribute)
    {
        // The bad snippet sits after valid sections that a half-applied parse would already have taken.
        string bad = "<config version=\"9\"><general><avg_coins_per_run value=\"999\"/></general>" + snippet + "</config>";
        Assert.Null(ConfigParser.Parse(bad, out var error));
        Assert.NotNull(error);
        if (attribute.Length > 0) Assert.Equal(attribute, error!.Attribute);

        // The text table in the archive is valid and carries the marker "SI-DL", so the test can
        // tell whether it was still taken from the download.
        byte[] archive = ConfigPacker.Pack(bad, Docs.MarkedLocale("SI-DL"), TorvanDataLoader.DefaultArchivePassword, null, 2);
        // The archive has to be in the cache before the loader starts, hence the callback.
        using var h = new LoaderHost(beforeStart: x => x.WriteCache(archive));
        var loader = TorvanDataLoader.Instance!;
        // 500 is the built-in amount. A 999 here would mean that the section before the bad
        // snippet had been applied.
        Assert.Equal(500, loader.GetAvgCoinsForRun());
        Assert.Equal("built-in", loader.ConfigurationSource);
        Assert.Equal("SI-DL", loader.GetLocaleStringWithLocale("en", "yes")); // the other document is judged alone
        Assert.Single(h.LinesWith("config.xml: element"), l => l.Contains("using the built-in copy", StringComparison.Ordinal));
        // The label is there to make the case readable in test results; this discard is its only
        // use.
        _ = kind;
    }

    /// <summary>
    /// Pairs one bad snippet of each kind with the exact message. List entries are counted from 1,
    /// so in "30,,20" the empty one is entry 2. A traffic block is reported under the name "data"
    /// plus its range, and the attribute part is left out when the element itself is the problem.
    /// </summary>
    public static TheoryData<string, string> BadValueOfEachKind() => new()
    {
        { "<cars><car id=\"Car_1_europe\" min_acceleration=\"1\"/></cars>", "element \"car\", attribute \"max_acceleration\": required attribute missing" },
        { "<inapps><i price=\"1\"/></inapps>", "element \"i\", attribute \"product_id\": required attribute missing" },
        { "<general><avg_coins_per_run value=\"5x\"/></general>", "element \"avg_coins_per_run\", attribute \"value\": not a whole number" },
        { "<special_cars><s unlock_xp_level=\"1\" price=\"1\" alternativeCost=\"cheap\"/></special_cars>", "element \"s\", attribute \"alternativeCost\": not a whole number" },
        { "<general><turbo_duration seconds=\"fast\"/></general>", "element \"turbo_duration\", attribute \"seconds\": not a finite number" },
        { "<power_ups><Magnet start_min_spawn_distance=\"Infinity\"/></power_ups>", "element \"Magnet\", attribute \"start_min_spawn_distance\": not a finite number" },
        { "<general><checkpoints distance=\"1\" time_list=\"30,,20\"/></general>", "element \"checkpoints\", attribute \"time_list\": list entry 2 is not a finite number" },
        { "<general><tiers_price value=\"1,2,3,4\"/></general>", "element \"tiers_price\", attribute \"currency\": required list missing" },
        { "<boosts><Nitro value=\"1\"/></boosts>", "element \"Nitro\", attribute \"(element name)\": unknown BoosterType name" },
        { "<wheel><cheap perc=\"1\" quantity=\"1\"><p type=\"1\" quantity=\"1\"/></cheap></wheel>", "element \"p\", attribute \"type\": unknown WheelItem name" },
        { "<cars>" + Car + Car + "</cars>", "element \"car\", attribute \"id\": repeated key \"Car_1_europe\"" },
        { "<daily_bonus><d type=\"Coin\" bonusId=\"0\"/><d type=\"Fuel\" bonusId=\"0\"/></daily_bonus>", "element \"d\", attribute \"bonusId\": repeated key \"0\"" },
        { "<wheel/><wheel/>", "element \"wheel\": second \"wheel\" section" },
        { "<general><slipstream duration=\"1\" distance=\"1\"/><slipstream duration=\"1\" distance=\"1\"/></general>", "element \"slipstream\": second \"slipstream\" element" },
        { "<traffic><b range=\"5\"/><b range=\"5\"/></traffic>", "element \"b\", attribute \"range\": repeated traffic block \"data5\"" },
        { "<traffic><b range=\"five\"/></traffic>", "element \"b\", attribute \"range\": not a whole number" },
    };

    [Theory]
    [MemberData(nameof(BadValueOfEachKind))]
    public void ABadValueIsReportedByElementAttributeAndReasonInOneWarning(string snippet, string reason)
    {
        string bad = "<config version=\"9\"><general><avg_coins_per_run value=\"999\"/></general>" + snippet + "</config>";
        Assert.Null(ConfigParser.Parse(bad, out var error));
        Assert.Equal("config.xml: " + reason, error!.ToString());

        byte[] archive = ConfigPacker.Pack(bad, Docs.MarkedLocale("SI-DL"), TorvanDataLoader.DefaultArchivePassword, null, 2);
        using var h = new LoaderHost(beforeStart: x => x.WriteCache(archive));
        Assert.Equal(500, TorvanDataLoader.Instance!.GetAvgCoinsForRun());
        // Comparing the whole list, not searching it, proves that there is exactly one warning and
        // that it carries the parser's own words plus the fallback note.
        Assert.Equal(new[] { "config.xml: " + reason + "; using the built-in copy" }, h.LinesWith("config.xml: element").Select(Message));
    }

    /// <summary>A log line without the level and time stamp in front of its message.</summary>
    private static string Message(string line) => line[line.IndexOf("config.xml: ", StringComparison.Ordinal)..];

    /// <summary>
    /// A language without an id and a repeated language are both reported at "id". A repeated text
    /// has no attribute to blame, so the error's attribute is empty.
    /// </summary>
    [Theory]
    [InlineData("<translations version=\"5\"><language><yes><![CDATA[x]]></yes></language></translations>", "id")]
    [InlineData("<translations version=\"5\"><language id=\"en\"/><language id=\"en\"/></translations>", "id")]
    [InlineData("<translations version=\"5\"><language id=\"en\"><yes><![CDATA[a]]></yes><yes><![CDATA[b]]></yes></language></translations>", "")]
    public void AMalformedDownloadedTextTableFallsBackWhole(string doc, string attribute)
    {
        Assert.Null(LocaleParser.Parse(doc, out var error));
        Assert.Equal(attribute, error!.Attribute);
        // This time the configuration is valid and the texts are bad, the reverse of the archives
        // above.
        byte[] archive = ConfigPacker.Pack(Docs.Config, doc, TorvanDataLoader.DefaultArchivePassword, 1, null);
        using var h = new LoaderHost(beforeStart: x => x.WriteCache(archive));
        Assert.Equal("YES", TorvanDataLoader.Instance!.GetLocaleStringWithLocale("en", "yes"));
        Assert.Equal("built-in", TorvanDataLoader.Instance!.LocalizationSource);
    }

    /// <summary>
    /// Text comes from CDATA sections alone: none gives an empty string and not a missing key, and
    /// several are joined in order, so "a" and "b" become "ab".
    /// </summary>
    [Fact]
    public void AnElementWithoutCdataIsAnEmptyText()
    {
        var t = LocaleParser.Parse("<t><l id=\"en\"><empty></empty><two><![CDATA[a]]><![CDATA[b]]></two></l></t>", out _)!;
        Assert.Equal("", t.strings["en"]["empty"]);
        Assert.Equal("ab", t.strings["en"]["two"]);
    }
}
