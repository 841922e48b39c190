using System.Globalization;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// One location tile of the start page: its name, and while the location is locked the price (in the tier's
/// own currency) and the level that opens it, with a buy button.
/// </summary>
public class UITierItem : Behaviour
{
    public int tierId;
    public UITextField? nameText;
    public UITextField? priceText;
    public UITextField? levelText;
    public SceneObject? lockedArea;
    public UIButton? buyButton;

    public bool IsLocked => PlayerPersistentData.Instance.IsParkingLotLocked(tierId);

    /// <summary>The tier's whole price and currency from the configuration; 0 coins when it names none.</summary>
    public static (int Price, PriceData.CurrencyType Currency) PriceOf(int tier)
    {
        var loader = TorvanDataLoader.Instance;
        var prices = loader?.GetTiersBuyFor();
        var currencies = loader?.GetTiersCurrencies();
        float price = prices != null && tier >= 0 && tier < prices.Length && float.IsFinite(prices[tier]) ? prices[tier] : 0f;
        var currency = currencies != null && tier >= 0 && tier < currencies.Length ? currencies[tier] : PriceData.CurrencyType.FirstCurrency;
        return ((int)Math.Max(0f, price), currency);
    }

    /// <summary>The price as shown: the number, then the word of the tier's own currency.</summary>
    public static string PriceText(int price, PriceData.CurrencyType currency) =>
        price.ToString(CultureInfo.InvariantCulture) + (currency == PriceData.CurrencyType.FirstCurrency ? " coins" : " diamonds");

    public void Initialize(int tier)
    {
        tierId = tier;
        if (nameText != null) nameText.text = UIStartPage.LocationName(tier);
        bool locked = IsLocked;
        lockedArea?.SetActive(locked);
        if (!locked) return;
        buyButton?.SceneObject.SetActive(true);
        var (price, currency) = PriceOf(tier);
        if (priceText != null) priceText.text = PriceText(price, currency);
        var levels = TorvanDataLoader.Instance?.GetTiersPlayerLevelThreshold();
        int level = levels != null && tier < levels.Length ? (int)levels[tier] : 0;
        if (levelText != null) levelText.text = level > 0 ? "Level " + level.ToString(CultureInfo.InvariantCulture) : "";
    }
}
