using Ravix.XML;
using static Torvan.ConfigReads;

namespace Torvan;

/// <summary>
/// Reads "config.xml" into a fresh <see cref="ConfigTables"/>. Sections are recognised by exact name, in any
/// order; unknown sections and elements are skipped. The first error stops the parse and nothing is kept.
/// </summary>
/// <remarks>
/// Each section is one row of <see cref="Sections"/>. A section whose elements each set their own fields is a table
/// of element readers (<see cref="ByElement"/>); a section that is a list of like elements reads each one
/// (<see cref="EachChild"/>). Reads run in document order, so the first bad value is the one reported.
/// </remarks>
public static partial class ConfigParser
{
    public const string DocumentName = "config.xml";

    /// <summary>Reads one section or element into the tables; a bad value throws and stops the parse.</summary>
    private delegate void Reader(XMLNode node, ConfigTables t);

    // The element tables are built by methods, not held in fields of their own: static fields in the other
    // files of this class would not yet be set while this one is.
    private static readonly Dictionary<string, Reader> Sections = new(StringComparer.Ordinal)
    {
        ["cars"] = EachChild(Car),
        ["shop"] = Shop,
        ["boosts"] = EachChild(Boost),
        ["special_cars"] = EachChild(SpecialCar),
        ["save_me"] = ByElement(SaveMeElements(), SaveMeButton),
        ["wheel"] = Wheel,
        ["daily_bonus"] = ByElement(DailyBonusElements(), DailyBonusDay),
        ["inapps"] = EachChild(Inapp),
        ["specials"] = EachChild(Special),
        ["social"] = ByElement(SocialElements()),
        ["rank_bar"] = ByElement(RankBarElements()),
        ["level_bonuses"] = LevelBonuses,
        ["level_bonuses_alternative"] = LevelBonusesAlternative,
        ["cars_update"] = EachChild(CarUpdate),
        ["advertising"] = ByElement(AdvertisingElements()),
        ["interstitials"] = (s, _) => Interstitials(s),
        ["video_ads"] = VideoAds,
        ["android_video_ads"] = ByElement(AndroidVideoAdsElements()),
        ["general"] = ByElement(GeneralElements()),
        ["police_and_helicopter"] = ByElement(PoliceAndHelicopterElements()),
        ["obstacles"] = ByElement(ObstaclesElements()),
        ["traffic"] = Traffic,
        ["power_ups"] = PowerUps,
        ["car_physics"] = EachChild(CarPhysics),
    };

    /// <summary>Parses a document text; null with the reason when it does not read or a value is refused.</summary>
    public static ConfigTables? Parse(string? text, out ConfigError? error)
    {
        var root = Root(text, out string readError);
        if (root is null)
        {
            error = new ConfigError(DocumentName, "(document)", "", readError.Length > 0 ? readError : "unreadable");
            return null;
        }
        return Parse(root, out error);
    }

    public static ConfigTables? Parse(XMLNode root, out ConfigError? error)
    {
        var t = new ConfigTables { version = Version(root) };
        try
        {
            foreach (var section in root.children)
                if (Sections.TryGetValue(section.tagName, out var read)) read(section, t);
        }
        catch (ConfigParseException e)
        {
            error = new ConfigError(DocumentName, e.Element, e.Attribute, e.Reason);
            return null;
        }
        error = null;
        return t;
    }

    /// <summary>A section of like elements: each child is read the same way.</summary>
    private static Reader EachChild(Reader readChild) => (section, t) =>
    {
        foreach (var c in section.children) readChild(c, t);
    };

    /// <summary>A section whose elements are told apart by name; others go to <paramref name="otherwise"/>, or are skipped.</summary>
    private static Reader ByElement(Dictionary<string, Reader> elements, Reader? otherwise = null) => (section, t) =>
    {
        foreach (var c in section.children)
        {
            if (elements.TryGetValue(c.tagName, out var read)) read(c, t);
            else otherwise?.Invoke(c, t);
        }
    };

    /// <summary>Attributes read into a dictionary under their own names, in the order given.</summary>
    private static Dictionary<string, T> Table<T>(XMLNode c, Func<XMLNode, string, T> read, params string[] keys)
    {
        var d = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var k in keys) d[k] = read(c, k);
        return d;
    }

    private static PriceData.CurrencyType CoinsWhen(string text) =>
        text == "coins" ? PriceData.CurrencyType.FirstCurrency : PriceData.CurrencyType.SecondCurrency;

    private static int IntFromText(XMLNode n, string name, string defText)
    {
        string v = Text(n, name, defText);
        if (int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i)) return i;
        throw Fail(n, name, "not a whole number");
    }
}
