using System.Globalization;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// One location tile of the start page: its title, description, icon and snapshot and a Play button, and over
/// them while the location is locked its price (in the tier's own currency), the level that opens it and a buy
/// button.
/// </summary>
public class UITierItem : Behaviour
{
    public int tierId;
    public UITextField? tfTitle, tfDescription, tfButtonLabel;
    public UIButton? btPlay, btClickArea;
    public SpriteDrawable? tierIcon, tierSnapshot;
    public Sprite?[] tiersIcons = new Sprite?[4];
    public Sprite?[] tiersSnap = new Sprite?[4];
    public SceneObject? LockAnimationBump, LockAnimationUnlock;
    public UITextField? tfLockedTitle, tfLockedDescription, tfLockedBuyFor;

    // The locked area's level, its price on the buy button, the area and the buy button itself.
    public UITextField? levelText;
    public UITextField? priceText;
    public SceneObject? lockedArea;
    public UIButton? buyButton;

    private const float IconGap = 16f / 320f;

    public bool IsLocked => PlayerPersistentData.Instance.IsParkingLotLocked(tierId);

    protected override void OnCreate() => LockAnimationUnlock?.SetActive(false);

    // An unlock cut short by the page going away is not shown again with the tile.
    protected override void OnActivated() => LockAnimationUnlock?.SetActive(false);

    public static string GetTitleCodeFromId(int id) => id switch
    {
        1 => "orientalCarsTitle",
        2 => "americanCarsTitle",
        3 => "muscleCarsTitle",
        _ => "europeanCarsTitle",
    };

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

    /// <summary>The player level that opens a tier; 0 when the configuration names none.</summary>
    public static int LevelOf(int tier)
    {
        var levels = TorvanDataLoader.Instance?.GetTiersPlayerLevelThreshold();
        return levels != null && tier >= 0 && tier < levels.Length && float.IsFinite(levels[tier]) ? (int)Math.Max(0f, levels[tier]) : 0;
    }

    /// <summary>The price as shown: the number, then the word of the tier's own currency.</summary>
    public static string PriceText(int price, PriceData.CurrencyType currency) =>
        UIRoot.FormatTextNumber(price) + " " + T(currency == PriceData.CurrencyType.FirstCurrency ? "coins" : "diamonds");

    /// <summary>The locked area's offer: the price in its own currency's word, or the level that opens the tier.</summary>
    public static string BuyForText(int price, PriceData.CurrencyType currency, int level) =>
        T("buy_for") + " " + UIRoot.FormatTextNumber(price) + " "
        + T(currency == PriceData.CurrencyType.FirstCurrency ? "coins" : "diamonds") + " " + T("or") + " "
        + T("unlock_specials_prefix") + " " + level.ToString(CultureInfo.InvariantCulture) + " " + T("unlock_tier_postfix");

    private static string T(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;

    private static void Set(UITextField? field, string text)
    {
        if (field == null || field.text == text) return;
        field.text = text;
        field.ApplyParameters();
    }

    /// <summary>Fills the tile for a tier and shows its lock state.</summary>
    public void Initialize(int tier)
    {
        tierId = tier;
        if (tierIcon != null && tier >= 0 && tier < tiersIcons.Length && tiersIcons[tier] is { } icon) tierIcon.Sprite = icon;
        if (tierSnapshot != null && tier >= 0 && tier < tiersSnap.Length && tiersSnap[tier] is { } snap) tierSnapshot.Sprite = snap;
        Set(tfTitle, T(GetTitleCodeFromId(tier)));
        Set(tfDescription, T("description_tier_" + (tier + 1).ToString(CultureInfo.InvariantCulture)));
        Set(tfButtonLabel, T("btPlay"));
        Set(tfLockedTitle, T("unlock_tier_prefix"));
        Set(tfLockedDescription, T("unlock_tier_postfix"));

        var (price, currency) = PriceOf(tier);
        int level = LevelOf(tier);
        Set(tfLockedBuyFor, BuyForText(price, currency, level));
        Set(priceText, PriceText(price, currency));
        Set(levelText, level > 0 ? T("level") + " " + UIRoot.FormatTextNumber(level) : "");
        var buy = buyButton?.Transform;
        buy?.Find("coin")?.SceneObject.SetActive(false);
        buy?.Find("diamond")?.SceneObject.SetActive(currency != PriceData.CurrencyType.FirstCurrency);
        PlacePrizeIcons();

        bool locked = IsLocked;
        lockedArea?.SetActive(locked);
        if (locked) buyButton?.SceneObject.SetActive(true);
        btPlay?.SceneObject.SetActive(!locked);
        btClickArea?.SceneObject.SetActive(!locked);
        LockAnimationBump?.SetActive(lockedArea != null && lockedArea.ActiveSelf);
        btPlay?.Transform.Parent?.SceneObject.GetComponent<JTireItem>()?.CheckLock();
    }

    /// <summary>
    /// The buy button's currency icons sit just after its centred price text: half the text's width (as drawn, or
    /// estimated from its length before it is drawn) and a small gap to the right of the text's centre.
    /// </summary>
    public void PlacePrizeIcons()
    {
        if (buyButton == null || priceText == null) return;
        float drawn = priceText.GetRendererBounds().Size.X;
        float halfWidth = drawn > 0f ? drawn * 0.5f : priceText.text.Length * priceText.size * 0.3f / 320f;
        float x = priceText.Transform.LocalPosition.X + halfWidth + IconGap;
        foreach (var name in new[] { "coin", "diamond" })
        {
            if (buyButton.Transform.Find(name) is not { } icon) continue;
            var p = icon.LocalPosition;
            icon.LocalPosition = new Vec3(x, p.Y, p.Z);
        }
    }
}
