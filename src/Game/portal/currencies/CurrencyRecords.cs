/*
 * Holds the read-only records that the portal's currency payloads are turned into. Each
 * constructor reads its members from one JsonItem, and CurrenciesFactory runs these constructors
 * once for each entry of a dictionary. Items and bundles call the factory again for their prices
 * and promotions, and items also for the items they contain, so a whole tree is built within the
 * outermost constructor call. A value that is null or not an object does not throw: the record
 * keeps its field defaults, such as id 0. The fields are readonly, but the nested dictionaries are
 * handed out as they are and can still be changed by a caller.
 */
namespace com.quillora.currencies;

/// <summary>A currency of the portal's virtual-currency service.</summary>
public class CurrencyCurrency
{
    private readonly int _id;
    private readonly string _name = "", _code = "";
    private readonly int _typeId;
    private readonly bool _js_item, _js_other, _js_this;

    public CurrencyCurrency(JsonItem? fromJson)
    {
        // Leaves a record with id 0, empty texts and false flags instead of throwing, so one
        // malformed entry does not stop the rest of its dictionary from being built.
        if (fromJson is null || !fromJson.IsObject) return;
        _id = fromJson["id"].ToInt();
        _name = fromJson.TextOr("name", "");
        _code = fromJson.TextOr("code", "");
        _typeId = fromJson["typeId"].ToInt();
        // Each of the three flags is read only when present; a missing one stays false.
        if (fromJson.Has("js_item")) _js_item = fromJson["js_item"].ToBool();
        if (fromJson.Has("js_other")) _js_other = fromJson["js_other"].ToBool();
        if (fromJson.Has("js_this")) _js_this = fromJson["js_this"].ToBool();
    }

    public int id => _id;
    public string name => _name;
    public string code => _code;
    public int typeId => _typeId;
    public bool js_item => _js_item;
    public bool js_other => _js_other;
    public bool js_this => _js_this;
}

/// <summary>An item sold for currency; it may contain further items, to any depth.</summary>
public class CurrencyItem
{
    private readonly int _id;
    private readonly string _name = "", _description = "", _item_code = "", _category = "", _type = "";
    private readonly int _display_order;
    private readonly uint _quantity, _max_allowed;
    /// <summary>
    /// Null means that the item contains nothing; when set, the dictionary came from a non-empty
    /// object.
    /// </summary>
    private readonly Dictionary<string, CurrencyItem>? _contains;
    private readonly Dictionary<string, CurrencyPrice>? _prices;
    private readonly Dictionary<string, CurrencyPromotion>? _promotions;

    public CurrencyItem(JsonItem? fromJson)
    {
        if (fromJson is null || !fromJson.IsObject) return;
        // These three checks only log. Construction goes on, so an item lacking its name is still
        // built and still lands in its dictionary.
        if (!fromJson.Has("id")) PortalLog.Failure("**> Currencyitem - no 'id' ! :(");
        if (!fromJson.Has("name")) PortalLog.Failure("**> Currencyitem - no 'name' ! :(");
        if (!fromJson.Has("description")) PortalLog.Failure("**> Currencyitem - no 'description' ! :(");
        _id = fromJson["id"].ToInt();
        _name = fromJson.TextOr("name", "");
        _description = fromJson.TextOr("description", "");
        _item_code = fromJson.TextOr("item_code", "");
        _category = fromJson.TextOr("category", "");
        _type = fromJson.TextOr("type", "");
        _display_order = fromJson["display_order"].ToInt();
        _quantity = fromJson["quantity"].ToUInt();
        _max_allowed = fromJson["max_allowed"].ToUInt();
        // The recursive step: BuildItems runs this constructor for each inner item, and the
        // recursion ends at items whose "contains" is missing, empty or not an object. Logging is
        // off because the trace of a top-level item is made from JSON that already includes its
        // inner items.
        if (fromJson["contains"] is { IsObject: true, Count: > 0 } contains) _contains = CurrenciesFactory.BuildItems(contains, log: false);
        // An absent member leaves null, while a present one that is not an object gives an empty
        // dictionary. Callers therefore have to check for null before a lookup. Promotions follow
        // the same rule.
        if (fromJson.Has("prices")) _prices = CurrenciesFactory.BuildPrices(fromJson["prices"]);
        if (fromJson.Has("promotions")) _promotions = CurrenciesFactory.BuildPromotions(fromJson["promotions"]);
    }

    public int id => _id;
    public string name => _name;
    public string description => _description;
    public string itemCode => _item_code;
    public string category => _category;
    public string type => _type;
    public int displayOrder => _display_order;
    public uint quantity => _quantity;
    public uint maxAllowed => _max_allowed;
    public Dictionary<string, CurrencyItem>? contains => _contains;
    public Dictionary<string, CurrencyPrice>? prices => _prices;
    public Dictionary<string, CurrencyPromotion>? promotions => _promotions;
}

/// <summary>An amount of currency sold as one package.</summary>
public class CurrencyBundle
{
    private readonly int _bundleId, _currencyId;
    private readonly string _name = "";
    private readonly decimal _amount;
    /// <summary>
    /// Keyed by the member names of the payload's "prices" object, which is what GetPriceById
    /// relies on when it turns a numeric id into text. Id 5, for example, is looked up as the text
    /// of 5 and not by comparing the currencyId of each price.
    /// </summary>
    private readonly Dictionary<string, CurrencyPrice>? _prices;
    private readonly Dictionary<string, CurrencyPromotion>? _promotions;

    public CurrencyBundle(JsonItem? fromJson)
    {
        if (fromJson is null || !fromJson.IsObject) return;
        _bundleId = fromJson["bundleId"].ToInt();
        _name = fromJson.TextOr("name", "");
        _currencyId = fromJson["currencyId"].ToInt();
        _amount = fromJson["amount"].ToDecimal();
        // Null when the bundle lists no prices; GetPriceById covers that case by returning null as
        // well.
        if (fromJson.Has("prices")) _prices = CurrenciesFactory.BuildPrices(fromJson["prices"]);
        if (fromJson.Has("promotions")) _promotions = CurrenciesFactory.BuildPromotions(fromJson["promotions"]);
    }

    public int bundleId => _bundleId;
    public string name => _name;
    public int currencyId => _currencyId;
    public decimal amount => _amount;
    public Dictionary<string, CurrencyPrice>? prices => _prices;
    public Dictionary<string, CurrencyPromotion>? promotions => _promotions;

    /// <summary>The price stored under the id's decimal text, or null.</summary>
    public CurrencyPrice? GetPriceById(int id) =>
        _prices is not null && _prices.TryGetValue(PortalJson.Number(id), out var p) ? p : null;
}

/// <summary>
/// One price of an item or bundle: a currency id, a decimal amount and a display text taken from
/// the payload. The text is not derived from the amount, so the two are independent values.
/// </summary>
public class CurrencyPrice
{
    private readonly int _currencyId;
    private readonly decimal _amount;
    private readonly string _display = "";

    public CurrencyPrice(JsonItem? fromJson)
    {
        // Unlike the other records, a price that is null or not an object is logged as a failure.
        // The empty record is still returned and stored under its key, so a lookup can find a
        // price with amount 0.
        if (fromJson is null || !fromJson.IsObject)
        {
            PortalLog.Failure("---> CurrencyPrice : fromJson is null! :(");
            return;
        }
        PortalLog.Trace("------------> CurrencyPrice : " + LogText.Cut(fromJson.ToJson()));
        _currencyId = fromJson["currencyId"].ToInt();
        _amount = fromJson["amount"].ToDecimal();
        _display = fromJson.TextOr("display", "");
    }

    public int currencyId => _currencyId;
    public decimal amount => _amount;
    public string display => _display;
}

/// <summary>
/// A promotion's period and its standard amounts, as read from the payload. Nothing here compares
/// the dates with the current time, so a caller has to decide whether the promotion is running.
/// </summary>
public class CurrencyPromotion
{
    private readonly int _currency_id;
    /// <summary>
    /// Both stay at DateTime.MinValue when the constructor returns early.
    /// </summary>
    private readonly DateTime _starts_at, _expires_at;
    private readonly decimal _standard_amount, _standard_price, _standard_free_amount, _standard_display_price;

    public CurrencyPromotion(JsonItem? fromJson)
    {
        if (fromJson is null || !fromJson.IsObject) return;
        _currency_id = fromJson["currencyId"].ToInt();
        _starts_at = fromJson.GetDate("startsAt");
        _expires_at = fromJson.GetDate("expiresAt");
        _standard_amount = fromJson["standardAmount"].ToDecimal();
        _standard_price = fromJson["standardPrice"].ToDecimal();
        _standard_free_amount = fromJson["standardFreeAmount"].ToDecimal();
        _standard_display_price = fromJson["standardDisplayPrice"].ToDecimal();
    }

    public int currencyId => _currency_id;
    public DateTime startsAt => _starts_at;
    public DateTime expiresAt => _expires_at;
    public decimal standardAmount => _standard_amount;
    public decimal standardPrice => _standard_price;
    public decimal standardFreeAmount => _standard_free_amount;
    public decimal standardDisplayPrice => _standard_display_price;
}

/// <summary>The player's balance of one currency.</summary>
public class CurrencyBalance
{
    private readonly int _currencyId;
    private readonly decimal _balance;
    /// <summary>
    /// Null unless the payload embeds the currency as an object; _currencyId is read separately and
    /// identifies the currency either way.
    /// </summary>
    private readonly CurrencyCurrency? _currency;

    public CurrencyBalance(JsonItem? fromJson)
    {
        if (fromJson is null || !fromJson.IsObject) return;
        _currencyId = fromJson["currencyId"].ToInt();
        _balance = fromJson["balance"].ToDecimal();
        // The pattern tests for an object first, so a null or plain value leaves the field null
        // instead of producing a currency with id 0.
        if (fromJson["currency"] is { IsObject: true } c) _currency = new CurrencyCurrency(c);
    }

    public int currencyId => _currencyId;
    public decimal balance => _balance;
    public CurrencyCurrency? currency => _currency;
}

/// <summary>How many of one item the player holds.</summary>
public class CurrencyUserQuantity
{
    private readonly int _item_id;
    /// <summary>
    /// Unsigned, like the quantities of CurrencyItem; it is filled from the member "quantity".
    /// </summary>
    private readonly uint _item_balance;
    private readonly CurrencyItem? _item;

    public CurrencyUserQuantity(JsonItem? fromJson)
    {
        if (fromJson is null || !fromJson.IsObject) return;
        _item_id = fromJson["itemId"].ToInt();
        _item_balance = fromJson["quantity"].ToUInt();
        // Calls the constructor directly and not through BuildItems, so an embedded item does not
        // write the factory's trace line. Its own contained items, prices and promotions are still
        // built.
        if (fromJson["item"] is { IsObject: true } i) _item = new CurrencyItem(i);
    }

    public int itemId => _item_id;
    public uint quantity => _item_balance;
    public CurrencyItem? item => _item;
}
