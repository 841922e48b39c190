using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The store client for the coin and diamond packs (items 4 to 8, all consumable). A completed purchase goes to the
/// facade with its token, which credits it before the store is told it is done; purchases still pending from an
/// earlier run are delivered again after initialisation and are credited only when their token is new.
/// </summary>
public class JInApp : Behaviour
{
    public static readonly string[] ProductIds = { "coinspack1", "coinspack2", "coinspack3", "coinspack4", "coinspack5" };
    public const int FirstItem = 4;

    [ThreadStatic] public static JInApp? instance;
    [ThreadStatic] private static string? currencyCode;
    /// <summary>The store's currency code; "RS" until the advert settings set it.</summary>
    public static string currencyCODE { get => currencyCode ?? "RS"; set => currencyCode = value; }
    [ThreadStatic] public static IStore? m_StoreController;

    public readonly List<int> upgradePacksValuesForUnlock = new();
    public readonly List<int> upgradePacksPricesForUnlock = new();
    public int lastInAppCallItemNo;

    private bool initialising;

    private static readonly int[] DefaultCoins = { 2500, 6000, 12000, 18000, 15000 };
    private static readonly int[] DefaultPrices = { 75, 120, 150, 180, 220 };

    protected override void OnCreate()
    {
        currencyCODE = "RS";
        m_StoreController = null;
        instance = this;
        SetDefaultValues();
        AdsDataHelper.instance?.CheckToSetInAppValues();
        if (m_StoreController is null) init();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void init()
    {
        if (IsInitialized() || initialising) return;
        var store = Platform.Services.Get<IStore>();
        if (store is null) return;
        initialising = true;
        store.PendingPurchase = ProcessPurchase;
        store.Initialise(ok =>
        {
            initialising = false;
            if (ok) OnInitialized(store);
            else EngineLog.Warn("OnInitializeFailed InitializationFailureReason:PurchasingUnavailable");
        });
    }

    public void InitializeStore() => init();

    public bool IsInitialized() => m_StoreController is not null;

    public void OnInitialized(IStore store)
    {
        EngineLog.Info("OnInitialized: PASS");
        m_StoreController = store;
    }

    /// <summary>Buys a pack by item number (4 to 8); before initialisation it starts it and drops the request.</summary>
    public void PurchaseItem(int itemNo)
    {
        lastInAppCallItemNo = itemNo;
        if (!IsInitialized()) { init(); return; }
        int pack = itemNo - FirstItem;
        if (pack < 0 || pack >= ProductIds.Length) return;
        purchase(ProductIds[pack]);
    }

    public void PurchaseItem(string productId)
    {
        if (IsInitialized()) purchase(productId);
        else init();
    }

    public void purchase(string productId)
    {
        var store = m_StoreController;
        if (store is null) { EngineLog.Info("BuyProductID FAIL. Not initialized."); return; }
        if (store.FindProduct(productId) is null)
        {
            EngineLog.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        EngineLog.Info("Purchasing product asychronously: '" + productId + "'");
        store.Purchase(productId, result =>
        {
            if (result.IsComplete) ProcessPurchase(result);
            else OnPurchaseFailed(result);
        });
    }

    /// <summary>A completed purchase: the packs go to the facade with their token; any other product is only confirmed.</summary>
    public void ProcessPurchase(PurchaseResult purchase)
    {
        int pack = Array.IndexOf(ProductIds, purchase.ProductId);
        var calls = JAllCalls.instance;
        if (pack < 0 || calls is null)
        {
            if (pack < 0) m_StoreController?.Confirm(purchase.Token);
            return;
        }
        calls.CallBackItemPurchased(FirstItem + pack, purchase.Token);
    }

    public void OnPurchaseFailed(PurchaseResult result)
    {
        string reason = result.Status switch
        {
            PurchaseStatus.Cancelled => "UserCancelled",
            PurchaseStatus.Declined => "PaymentDeclined",
            _ => result.Reason == "unknown product" ? "ProductUnavailable" : "Unknown",
        };
        if (reason == "Unknown") JFirebaseManager.instance?.AnalyticEventInAppFailure(reason);
        EngineLog.Info("Store: purchase " + TorvanDataLoader.Printable(result.ProductId, 64) + " " + reason);
    }

    public int GetCoinsValuePack(int pack) => Lookup(upgradePacksValuesForUnlock, pack, 2500);
    public int GetCoinsPricesPack(int pack) => Lookup(upgradePacksPricesForUnlock, pack, 120);

    /// <summary>A pack table's entry; past its end the last one, an empty table the given value.</summary>
    internal static int Lookup(List<int> table, int index, int empty)
    {
        if (table.Count == 0) return empty;
        return table[Math.Clamp(index, 0, table.Count - 1)];
    }

    public void SetDefaultValues()
    {
        upgradePacksValuesForUnlock.Clear();
        upgradePacksValuesForUnlock.AddRange(DefaultCoins);
        upgradePacksPricesForUnlock.Clear();
        upgradePacksPricesForUnlock.AddRange(DefaultPrices);
    }

    public void consume(string productId) { }
    public void OnProcessingPurchasedProduct() { }
    public void OnProcessingConsumeProduct() { }
}

/// <summary>Marks a currency-shop row with the item number its buy button passes to the facade.</summary>
public class JCurrencyItem : Behaviour
{
    public int itemNo;
}
