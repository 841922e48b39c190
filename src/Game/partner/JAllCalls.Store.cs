using System.Globalization;

namespace Torvan;

/// <summary>
/// The store side of the facade. A completed pack is credited here, whether or not the shop is open: its token is
/// written into the credited list first, then the wallet is raised (one flush carries both), and only then the
/// store is told the purchase is done. A purchase delivered again with a listed token is only confirmed, so a
/// crash between the flush and the confirmation never pays twice. A purchase that arrives before the stored
/// profile has been read (one left pending by an earlier launch is delivered while the launch starts) waits for
/// the load: it stays pending in the store until then, so a crash before it loses nothing either.
/// </summary>
public partial class JAllCalls
{
    public const string CreditedTokensKey = "iap_credited";
    public const int MaxCreditedTokens = 32;

    /// <summary>What items 4 to 8 credit: coins, coins, coins, coins, diamonds.</summary>
    private static readonly (int Amount, PriceData.CurrencyType Currency)[] Packs =
    {
        (350000, PriceData.CurrencyType.FirstCurrency),
        (200000, PriceData.CurrencyType.FirstCurrency),
        (100000, PriceData.CurrencyType.FirstCurrency),
        (45000, PriceData.CurrencyType.FirstCurrency),
        (1000, PriceData.CurrencyType.SecondCurrency),
    };

    /// <summary>What a pack (items 4 to 8) credits; false for any other number.</summary>
    public static bool TryGetPack(int itemNo, out int amount, out PriceData.CurrencyType currency)
    {
        int pack = itemNo - JInApp.FirstItem;
        bool known = pack >= 0 && pack < Packs.Length;
        (amount, currency) = known ? Packs[pack] : (0, PriceData.CurrencyType.FirstCurrency);
        return known;
    }

    public void PurchaseItem(int itemNo) => JInApp.instance?.PurchaseItem(itemNo);
    public void PurchaseItem(string productId) => JInApp.instance?.PurchaseItem(productId);

    public void InitStore()
    {
        if (isInitializeStore) return;
        isInitializeStore = true;
        JInApp.instance?.init();
    }

    /// <summary>A completed purchase of a pack (items 4 to 8) with its store token.</summary>
    public void CallBackItemPurchased(int itemNo, string token)
    {
        var store = JInApp.m_StoreController ?? Platform.Services.Get<IStore>();
        int pack = itemNo - JInApp.FirstItem;
        if (pack < 0 || pack >= Packs.Length) { store?.Confirm(token); return; }
        var profile = PlayerPersistentData.Instance;
        if (!profile.IsLoaded)
        {
            Line("Store: purchase " + JInApp.ProductIds[pack] + " waits for the profile to load");
            profile.WhenLoaded(() => CallBackItemPurchased(itemNo, token));
            return;
        }
        var credited = CreditedTokens();
        if (credited.Contains(token))
        {
            Line("Store: purchase " + JInApp.ProductIds[pack] + " already credited; confirmed");
            store?.Confirm(token);
            return;
        }
        credited.Add(token);
        if (credited.Count > MaxCreditedTokens) credited.RemoveRange(0, credited.Count - MaxCreditedTokens);
        EncryptedPlayerPrefs.SetString(CreditedTokensKey, string.Join(",", credited));
        var (amount, currency) = Packs[pack];
        profile.IncrementCurrency(currency, amount);
        store?.Confirm(token);
        ServiceLinks.UpdateCurrenciesItem?.Invoke();
        string unit = currency == PriceData.CurrencyType.FirstCurrency ? "coins" : "diamonds";
        Line("Store: " + JInApp.ProductIds[pack] + " credited " + amount.ToString(CultureInfo.InvariantCulture) + " " + unit);
        var shop = World.FindFirst<UICurrencyPopup>();
        if (shop != null && shop.IsActiveAndEnabled) shop.OnPurchaseSuccessfullyDiamond(itemNo);
        else ToastMessage(UICurrencyPopup.FeedbackText(itemNo));
    }

    private static List<string> CreditedTokens()
    {
        string stored = EncryptedPlayerPrefs.GetString(CreditedTokensKey, "");
        return new List<string>(stored.Split(',', StringSplitOptions.RemoveEmptyEntries));
    }
}
