/*
 * Sends requests to the portal's currency service and turns the notices that come back into typed
 * events. Each request method writes its arguments as JSON text and passes it to JSCaller.Call
 * under a "currencies_" name; it returns no result. Answers enter through ProcessData, which picks
 * a case by notice id, builds the records with CurrenciesFactory and raises one result event.
 * Nothing is queued or cached, so a listener must subscribe before the notice arrives or it misses
 * it. No request is matched to its answer: listeners of an event get every notice of that kind,
 * whoever asked.
 */
using System.Globalization;

namespace com.quillora.currencies;

/// <summary>The requests of the portal's virtual-currency service.</summary>
public interface ICurrenciesService
{
    void Init();
    void GetBalance(int currencyId);
    void GetBalances();
    void GetUserItemQuantity(int itemId);
    void GetUserItemsByGameId();
    void GetItemById(int itemId);
    void GetItemsByGameId();
    /// <summary>
    /// Two forms of one request: this one sends null for the currency list, the other sends the
    /// given ids.
    /// </summary>
    void GetBundles(int currencyId);
    void GetBundles(int currencyId, IReadOnlyList<int> currencies);
    void GetCurrencyById(int currencyId);
    void GetAvailableCurrencies();
    void PurchaseBundle(int bundleId, int currencyId);
    void PurchaseItem(int itemId, int currencyId, bool skipMax);
    void PurchaseItems(IReadOnlyList<int> itemIds, int currencyId, bool skipMax);
    void AdjustCurrencyBalance(int currencyId, decimal amount);
    void DecrementItemBalance(int itemId, decimal amount);
    void GiveItem(int itemId, decimal amount);
    void TopUpCurrency();
    void ConvertCurrency(int sourceId, int destinationId, decimal sourceAmount);
    void ShowOffer(int currencyId, string offerType);
    void CurrenciesOfferAvailable(int currencyId, string offerType);
}

public interface ICurrenciesAPI : ICurrenciesService { }

/// <summary>
/// The client of the portal's virtual-currency service: each request is the page service "currencies_" +
/// operation; the answers are the notices whose ids contain "currencies". Reached only through AddService.
/// </summary>
public class QuilloraCurrencies : AbstractService, ICurrenciesAPI
{
    public event EventHandler<CurrenciesReadyEventArgs>? Ready;
    public event EventHandler<CurrenciesEventArgs>? CurrenciesInfoReceived;
    public event EventHandler? TopUpClosed;
    public event EventHandler<ConversionEventArgs>? CurrencyConverted;
    public event EventHandler<FailedEventArgs>? CurrencyConversionFailed;
    public event EventHandler<FailedEventArgs>? Failed;
    public event EventHandler<MessageEventArgs>? Error;
    public event EventHandler<BalancesEventArgs>? BalancesInfoReceived;
    public event EventHandler<UserQuantitiesEventArgs>? UserItemQuantitiesReceived;
    public event EventHandler<ItemsEventArgs>? ItemsInfoReceived;
    public event EventHandler<ItemBalanceAdjustedEventArgs>? ItemBalanceAdjusted;
    public event EventHandler<ItemsPurchasedEventArgs>? ItemsPurchased;
    public event EventHandler? PurchaseCancelled;
    public event EventHandler<FailedEventArgs>? ItemsPurchaseFailed;
    public event EventHandler<BundlesEventArgs>? BundlesInfoReceived;
    public event EventHandler<BalancesEventArgs>? BundlePurchased;
    public event EventHandler<FailedEventArgs>? BundlePurchaseFailed;
    public event EventHandler<OfferEventArgs>? OfferAvailability;
    public event EventHandler? OfferShown;
    public event EventHandler<MessageEventArgs>? DebugMessage;

    /// <summary>
    /// Raises events synchronously on the calling thread, so an exception in a handler leaves
    /// through this method and keeps later handlers of that event from running.
    /// </summary>
    public override void ProcessData(string noticeID, string json)
    {
        // Each case has a guard that its event has a subscriber. Without one the case does not
        // match and the payload is not even parsed. The pattern also copies the delegate into h,
        // so the value tested is the value called, even if a handler is removed in between. Ids
        // without a case are ignored.
        switch (noticeID)
        {
            case NoticeID.READY when Ready is { } h:
                // Parsed once here because both tables come from the same object; a missing table
                // is passed on as null.
                var o = PortalJson.ParseObject(json);
                h(this, new CurrenciesReadyEventArgs(
                    o is not null && o.Has("currencies") ? CurrenciesFactory.BuildCurrencies(o["currencies"]) : null,
                    o is not null && o.Has("items") ? CurrenciesFactory.BuildItems(o["items"]) : null));
                break;
            // The single-currency answer is read like the full list, so a listener gets a
            // dictionary in both cases and must not assume that it holds the complete set.
            case NoticeID.GET_AVAILABLE_CURRENCIES or NoticeID.GET_CURRENCY_BY_ID when CurrenciesInfoReceived is { } h:
                h(this, new CurrenciesEventArgs(CurrenciesFactory.BuildCurrencies(json)));
                break;
            case NoticeID.GET_ITEMS_BY_GAME_ID or NoticeID.GET_ITEM_BY_ID when ItemsInfoReceived is { } h:
                h(this, new ItemsEventArgs(CurrenciesFactory.BuildItems(json)));
                break;
            case NoticeID.GET_BUNDLES when BundlesInfoReceived is { } h:
                h(this, new BundlesEventArgs(CurrenciesFactory.BuildBundles(json)));
                break;
            // Three notices share this event: a single balance, all balances and the result of an
            // adjustment. A listener should merge the entries by key, since the event does not say
            // which notice it came from.
            case NoticeID.BALANCE or NoticeID.BALANCES or NoticeID.ADJUST_CURRENCY_BALANCE when BalancesInfoReceived is { } h:
                h(this, new BalancesEventArgs(CurrenciesFactory.BuildBalances(json)));
                break;
            // The payload is a dictionary of balances, as above, but goes to its own event, so
            // BalancesInfoReceived is not raised for a purchase.
            case NoticeID.BUNDLE_PURCHASED when BundlePurchased is { } h:
                h(this, new BalancesEventArgs(CurrenciesFactory.BuildBalances(json)));
                break;
            case NoticeID.USER_ITEM_QUANTITY or NoticeID.USER_ITEMS_BY_GAME_ID when UserItemQuantitiesReceived is { } h:
                h(this, new UserQuantitiesEventArgs(CurrenciesFactory.BuildUserQuantities(json)));
                break;
            // Giving and decrementing share one event, and the arguments do not tell which of the
            // two happened.
            case NoticeID.GIVE_ITEM or NoticeID.DECREMENT_ITEM_BALANCE when ItemBalanceAdjusted is { } h:
            {
                var p = PortalJson.ParseObject(json);
                var quantities = CurrenciesFactory.ExtractUserQuantities(p);
                // When the payload did not parse to an object, p is null, the conditional access
                // yields null and the id becomes 0. The amount below is read the same way.
                int itemId = p?["item_id"].ToInt() ?? 0;
                // DebugMessage is raised after each of the two reads and before h, so its
                // listeners run first. It is reached only when ItemBalanceAdjusted has a
                // subscriber too.
                DebugMessage?.Invoke(this, new MessageEventArgs(""));
                int amount = p?["amount"].ToInt() ?? 0;
                DebugMessage?.Invoke(this, new MessageEventArgs(""));
                h(this, new ItemBalanceAdjustedEventArgs(quantities, itemId, amount));
                break;
            }
            case NoticeID.PURCHASED when ItemsPurchased is { } h:
            {
                var p = PortalJson.ParseObject(json);
                List<int>? ids = null;
                // The list is created only for a non-empty array; a missing member, another type
                // or an empty array leaves ids null, and the event is still raised.
                if (p?["item_ids"] is { IsArray: true, Count: > 0 } array)
                {
                    ids = new List<int>();
                    for (int i = 0; i < array.Count; i++)
                    {
                        int id = array[i].ToInt();
                        PortalLog.Trace("> TestPurchaseItems() - itemIds[" + i.ToString(CultureInfo.InvariantCulture) + "] : " + id.ToString(CultureInfo.InvariantCulture));
                        // Keeps the payload's order and repeated ids, so buying item 7 twice can
                        // be reported as 7, 7.
                        ids.Add(id);
                    }
                }
                h(this, new ItemsPurchasedEventArgs(CurrenciesFactory.ExtractUserQuantities(p), ids));
                break;
            }
            case NoticeID.CURRENCY_CONVERTED when CurrencyConverted is { } h:
            {
                var p = PortalJson.ParseObject(json);
                // The same text is read twice: BuildBalances parses it for the balances, while p
                // supplies the two currency ids and the amount.
                h(this, new ConversionEventArgs(CurrenciesFactory.BuildBalances(json),
                    p?["src_id"].ToInt() ?? 0, p?["des_id"].ToInt() ?? 0, p?["src_amount"].ToInt() ?? 0));
                break;
            }
            case NoticeID.OFFER_AVAILABILITY when OfferAvailability is { } h:
            {
                var p = PortalJson.ParseObject(json);
                // An unreadable payload reports currency 0, an empty offer type and not available,
                // so listeners still get an answer.
                h(this, new OfferEventArgs(p?["currency_id"].ToInt() ?? 0, p?.TextOr("offer_type", "") ?? "", p?["available"].ToBool() ?? false));
                break;
            }
            // The four failure notices differ only in the event they raise; the code and the
            // message come from FailedFrom in each case.
            case NoticeID.PURCHASE_FAILED when ItemsPurchaseFailed is { } h: h(this, FailedFrom(json)); break;
            case NoticeID.BUNDLE_PURCHASE_FAILED when BundlePurchaseFailed is { } h: h(this, FailedFrom(json)); break;
            case NoticeID.CONVERSION_FAILED when CurrencyConversionFailed is { } h: h(this, FailedFrom(json)); break;
            case NoticeID.FAILED when Failed is { } h: h(this, FailedFrom(json)); break;
            case NoticeID.ERROR when Error is { } h: h(this, new MessageEventArgs(QuilloraUtils.ExtractMessage(json))); break;
            case NoticeID.TOPUP_CLOSED when TopUpClosed is { } h: h(this, EventArgs.Empty); break;
            case NoticeID.OFFER_COMPLETE when OfferShown is { } h: h(this, EventArgs.Empty); break;
            case NoticeID.PURCHASE_CANCELLED_BY_USER when PurchaseCancelled is { } h: h(this, EventArgs.Empty); break;
        }
    }

    /// <summary>
    /// Reads the code and the message from the same text in two separate calls.
    /// </summary>
    private static FailedEventArgs FailedFrom(string json) => new(QuilloraUtils.ExtractCode(json), QuilloraUtils.ExtractMessage(json));

    // ---- requests ----

    private const string Prefix = "currencies_";
    /// <summary>
    /// Invariant culture keeps the digits and minus sign fit for JSON whatever the player's locale.
    /// Int arguments bind to this overload, because C# prefers long to decimal for them.
    /// </summary>
    private static string N(long n) => n.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Writes a point as the decimal separator: 2.5 becomes 2.5 even where the locale would write
    /// 2,5, which would break the JSON.
    /// </summary>
    private static string N(decimal n) => n.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// bool.ToString would give True or False, which JSON does not accept.
    /// </summary>
    private static string B(bool b) => b ? "true" : "false";
    /// <summary>
    /// IdText("item_id", 7) gives { "item_id" : 7 }. The member name is inserted without escaping,
    /// so pass only plain literal names, as the callers here do.
    /// </summary>
    private static string IdText(string member, int id) => "{ \"" + member + "\" : " + N(id) + " }";
    /// <summary>
    /// The ids 3 and 5 give [3,5], and an empty list gives []. A null list throws
    /// ArgumentNullException in Select, before any call is made.
    /// </summary>
    private static string Ints(IReadOnlyList<int> ids) => "[" + string.Join(",", ids.Select(i => N(i))) + "]";

    public void Init() => JSCaller.Call(Prefix + "Init");
    public void GetBalance(int currencyId) => JSCaller.Call(Prefix + "GetBalance", IdText("currency_id", currencyId));
    public void GetBalances() => JSCaller.Call(Prefix + "GetBalances");
    public void GetUserItemQuantity(int itemId) => JSCaller.Call(Prefix + "GetUserItemQuantity", IdText("item_id", itemId));

    public void GetUserItemsByGameId()
    {
        PortalLog.Trace("-> QuilloraCurrencies::GetUserItemsByGameId() - call: currencies_GetUserItemsByGameId");
        JSCaller.Call(Prefix + "GetUserItemsByGameId");
    }

    public void GetItemById(int itemId) => JSCaller.Call(Prefix + "GetItemById", IdText("item_id", itemId));
    public void GetItemsByGameId() => JSCaller.Call(Prefix + "GetItemsByGameId");
    /// <summary>
    /// Sends an explicit null for "currencies" and so keeps the member in the payload, distinct
    /// from the [] that an empty list gives in the other overload.
    /// </summary>
    public void GetBundles(int currencyId) => JSCaller.Call(Prefix + "GetBundles", "{\"currency_id\":" + N(currencyId) + ",\"currencies\":null}");
    public void GetBundles(int currencyId, IReadOnlyList<int> currencies) =>
        JSCaller.Call(Prefix + "GetBundles", "{\"currency_id\":" + N(currencyId) + ",\"currencies\":" + Ints(currencies) + "}");
    public void GetCurrencyById(int currencyId) => JSCaller.Call(Prefix + "GetCurrencyById", IdText("currency_id", currencyId));
    public void GetAvailableCurrencies() => JSCaller.Call(Prefix + "GetAvailableCurrencies");
    public void PurchaseBundle(int bundleId, int currencyId) =>
        JSCaller.Call(Prefix + "PurchaseBundle", "{\"bundle_id\":" + N(bundleId) + ",\"currency_id\":" + N(currencyId) + "}");
    /// <summary>
    /// Item 12 for currency 3 with skipMax set sends
    /// {"item_id":12,"currency_id":3,"skip_max":true}. The outcome arrives later as a purchased,
    /// failed or cancelled notice.
    /// </summary>
    public void PurchaseItem(int itemId, int currencyId, bool skipMax) =>
        JSCaller.Call(Prefix + "PurchaseItem", "{\"item_id\":" + N(itemId) + ",\"currency_id\":" + N(currencyId) + ",\"skip_max\":" + B(skipMax) + "}");
    public void PurchaseItems(IReadOnlyList<int> itemIds, int currencyId, bool skipMax) =>
        JSCaller.Call(Prefix + "PurchaseItems", "{\"item_ids\":" + Ints(itemIds) + ",\"currency_id\":" + N(currencyId) + ",\"skip_max\":" + B(skipMax) + "}");
    /// <summary>
    /// The amount is sent as given, sign included, with no range check here.
    /// </summary>
    public void AdjustCurrencyBalance(int currencyId, decimal amount) =>
        JSCaller.Call(Prefix + "AdjustCurrencyBalance", "{\"currency_id\":" + N(currencyId) + ",\"amount\":" + N(amount) + "}");
    public void DecrementItemBalance(int itemId, decimal amount) =>
        JSCaller.Call(Prefix + "DecrementItemBalance", "{\"item_id\":" + N(itemId) + ",\"amount\":" + N(amount) + "}");
    public void GiveItem(int itemId, decimal amount) =>
        JSCaller.Call(Prefix + "GiveItem", "{\"item_id\":" + N(itemId) + ",\"amount\":" + N(amount) + "}");
    public void TopUpCurrency() => JSCaller.Call(Prefix + "TopUpCurrency");
    /// <summary>
    /// The names src_id, des_id and src_amount are also those that ProcessData reads from the
    /// conversion notice, so keep the two sides in step.
    /// </summary>
    public void ConvertCurrency(int sourceId, int destinationId, decimal sourceAmount) =>
        JSCaller.Call(Prefix + "ConvertCurrency", "{\"src_id\":" + N(sourceId) + ",\"des_id\":" + N(destinationId) + ",\"src_amount\":" + N(sourceAmount) + "}");
    /// <summary>
    /// The offer type is free text, so it goes through Json.Quote instead of being pasted between
    /// quotes like the fixed member names.
    /// </summary>
    public void ShowOffer(int currencyId, string offerType) =>
        JSCaller.Call(Prefix + "ShowOffer", "{\"currency_id\":" + N(currencyId) + ",\"offer_type\":" + Json.Quote(offerType) + "}");
    public void CurrenciesOfferAvailable(int currencyId, string offerType) =>
        JSCaller.Call(Prefix + "CurrenciesOfferAvailable", "{\"currency_id\":" + N(currencyId) + ",\"offer_type\":" + Json.Quote(offerType) + "}");
}
