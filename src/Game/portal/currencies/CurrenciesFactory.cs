/*
 * Turns JSON from the portal into dictionaries of typed records. The string overloads parse their
 * text with PortalJson.ParseObject, and the dictionary builders end in the private Build, which
 * walks the object's members and runs a record constructor on each value. The item and bundle
 * constructors call back into this class for their nested tables, so building one item can recurse
 * through BuildItems.
 */
namespace com.quillora.currencies;

/// <summary>Builds dictionaries of currency records from payload objects keyed by id, in the payload's order.</summary>
public static class CurrenciesFactory
{
    private static Dictionary<string, T> Build<T>(JsonItem? o, Func<JsonItem, T> make)
    {
        // Ordinal comparison keeps ids that differ only in letter case as separate keys.
        var d = new Dictionary<string, T>(StringComparer.Ordinal);
        // A null or non-object payload gives an empty dictionary, not null, so callers can
        // enumerate the result unchecked.
        if (o is null || !o.IsObject) return d;
        // The indexer overwrites where Add would throw, so a repeated key would keep its last
        // value.
        foreach (var m in o.Members) d[m.Key] = make(m.Value);
        return d;
    }

    public static Dictionary<string, CurrencyCurrency> BuildCurrencies(string json) => BuildCurrencies(PortalJson.ParseObject(json));
    public static Dictionary<string, CurrencyCurrency> BuildCurrencies(JsonItem? dictionary) => Build(dictionary, v => new CurrencyCurrency(v));

    public static Dictionary<string, CurrencyItem> BuildItems(string json) => BuildItems(PortalJson.ParseObject(json));
    public static Dictionary<string, CurrencyItem> BuildItems(JsonItem? dictionary) => BuildItems(dictionary, log: true);

    /// <summary>
    /// CurrencyItem passes false for its nested items, so a tree of items writes this trace line
    /// once for each top-level item and not again at each depth.
    /// </summary>
    internal static Dictionary<string, CurrencyItem> BuildItems(JsonItem? dictionary, bool log) => Build(dictionary, v =>
    {
        if (log) PortalLog.Trace("--> CurrenciesFactory::BuildItem() -Item ID: " + LogText.Cut(v.ToJson()));
        return new CurrencyItem(v);
    });

    public static Dictionary<string, CurrencyBundle> BuildBundles(string json) => Build(PortalJson.ParseObject(json), v => new CurrencyBundle(v));
    public static Dictionary<string, CurrencyBalance> BuildBalances(string json) => Build(PortalJson.ParseObject(json), v => new CurrencyBalance(v));

    public static CurrencyUserQuantity BuildUserQuantity(string json) => new(PortalJson.ParseObject(json));

    public static Dictionary<string, CurrencyUserQuantity> BuildUserQuantities(string json) => BuildUserQuantities(PortalJson.ParseObject(json));
    public static Dictionary<string, CurrencyUserQuantity> BuildUserQuantities(JsonItem? dictionary) => Build(dictionary, v => new CurrencyUserQuantity(v));

    /// <summary>The quantities under "quantities", or null when the member is absent.</summary>
    public static Dictionary<string, CurrencyUserQuantity>? ExtractUserQuantities(JsonItem? dictionary) =>
        dictionary is not null && dictionary.Has("quantities") ? BuildUserQuantities(dictionary["quantities"]) : null;

    /// <summary>Five zeros; the payload is not read.</summary>
    public static List<int> BuildItemsIds(string json) => new() { 0, 0, 0, 0, 0 };

    internal static Dictionary<string, CurrencyPrice> BuildPrices(JsonItem? o) => Build(o, v => new CurrencyPrice(v));
    internal static Dictionary<string, CurrencyPromotion> BuildPromotions(JsonItem? o) => Build(o, v => new CurrencyPromotion(v));
}
