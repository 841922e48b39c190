/*
 * Carries the results of portal notices to the subscribers of QuilloraCurrencies. ProcessData
 * builds the dictionaries through CurrenciesFactory, wraps them in one of these classes and raises
 * the matching event. The classes hold the references they are given without copying, so all
 * handlers of one event see the same dictionary, and a change made by one is visible to the next.
 * Two base classes, for balances and for user quantities, are extended where a notice brings extra
 * values.
 */
namespace com.quillora.currencies;

/// <summary>
/// Either dictionary is null when the payload has no such member, which differs from an empty one:
/// the member was there but gave no records.
/// </summary>
public class CurrenciesReadyEventArgs : EventArgs
{
    private readonly Dictionary<string, CurrencyCurrency>? currencies;
    private readonly Dictionary<string, CurrencyItem>? items;
    public CurrenciesReadyEventArgs(Dictionary<string, CurrencyCurrency>? currencies, Dictionary<string, CurrencyItem>? items)
    { this.currencies = currencies; this.items = items; }
    public Dictionary<string, CurrencyCurrency>? Currencies => currencies;
    public Dictionary<string, CurrencyItem>? Items => items;
}

public class CurrenciesEventArgs : EventArgs
{
    private readonly Dictionary<string, CurrencyCurrency> currencies;
    public CurrenciesEventArgs(Dictionary<string, CurrencyCurrency> currencies) => this.currencies = currencies;
    public Dictionary<string, CurrencyCurrency> Currencies => currencies;
}

public class ItemsEventArgs : EventArgs
{
    private readonly Dictionary<string, CurrencyItem> items;
    public ItemsEventArgs(Dictionary<string, CurrencyItem> items) => this.items = items;
    public Dictionary<string, CurrencyItem> Items => items;
}

public class BundlesEventArgs : EventArgs
{
    private readonly Dictionary<string, CurrencyBundle> bundles;
    public BundlesEventArgs(Dictionary<string, CurrencyBundle> bundles) => this.bundles = bundles;
    public Dictionary<string, CurrencyBundle> Bundles => bundles;
}

public class BalancesEventArgs : EventArgs
{
    private readonly Dictionary<string, CurrencyBalance> balances;
    public BalancesEventArgs(Dictionary<string, CurrencyBalance> balances) => this.balances = balances;
    public Dictionary<string, CurrencyBalance> Balances => balances;
}

/// <summary>
/// Adds the two currency ids and the converted amount to the balances. Being a BalancesEventArgs,
/// it can be passed to code that only refreshes balances.
/// </summary>
public class ConversionEventArgs : BalancesEventArgs
{
    private readonly int sourceId, destinationId, sourceAmount;
    public ConversionEventArgs(Dictionary<string, CurrencyBalance> balances, int sourceId, int destinationId, int sourceAmount) : base(balances)
    { this.sourceId = sourceId; this.destinationId = destinationId; this.sourceAmount = sourceAmount; }
    public int SourceId => sourceId;
    public int DestinationId => destinationId;
    public int SourceAmount => sourceAmount;
}

/// <summary>
/// The dictionary is null when the notice was read by ExtractUserQuantities and had no "quantities"
/// member, so handlers must check it before use.
/// </summary>
public class UserQuantitiesEventArgs : EventArgs
{
    private readonly Dictionary<string, CurrencyUserQuantity>? userItemQuantities;
    public UserQuantitiesEventArgs(Dictionary<string, CurrencyUserQuantity>? userItemQuantities) => this.userItemQuantities = userItemQuantities;
    public Dictionary<string, CurrencyUserQuantity>? UserItemQuantities => userItemQuantities;
}

/// <summary>
/// The item id and amount are 0 when the payload could not be read as an object.
/// </summary>
public class ItemBalanceAdjustedEventArgs : UserQuantitiesEventArgs
{
    private readonly int itemId, amount;
    public ItemBalanceAdjustedEventArgs(Dictionary<string, CurrencyUserQuantity>? quantities, int itemId, int amount) : base(quantities)
    { this.itemId = itemId; this.amount = amount; }
    public int ItemId => itemId;
    public int Amount => amount;
}

public class ItemsPurchasedEventArgs : UserQuantitiesEventArgs
{
    /// <summary>
    /// Null when the payload has no array of ids or an empty one; the sender does not pass an empty
    /// list.
    /// </summary>
    private readonly List<int>? itemIds;
    public ItemsPurchasedEventArgs(Dictionary<string, CurrencyUserQuantity>? quantities, List<int>? itemIds) : base(quantities) => this.itemIds = itemIds;
    public List<int>? ItemIds => itemIds;
}

public class OfferEventArgs : EventArgs
{
    private readonly int currencyId;
    private readonly string offerType;
    private readonly bool available;
    public OfferEventArgs(int currencyId, string offerType, bool available) { this.currencyId = currencyId; this.offerType = offerType; this.available = available; }
    public int CurrencyId => currencyId;
    public string OfferType => offerType;
    public bool Available => available;
}
