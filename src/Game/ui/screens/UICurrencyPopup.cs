using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The currency shop ("CurrencyPopup") with its coins, diamonds and fuel tabs. Coin and diamond packs are sold
/// through the partner facade's store client, which credits each purchase once; the shop only shows the
/// feedback. Every opening sets the fuel to 10 units.
/// </summary>
public partial class UICurrencyPopup : Behaviour
{
    public const string PopupName = "CurrencyPopup";
    public const int TableSize = 6;
    public const int OpenedFuel = 10;
    public const int FirstPack = 4, LastPack = 8;

    /// <summary>Set when the shop was opened because coins were short.</summary>
    [ThreadStatic] public static bool isFromNotEnoughCoins;

    public int[] tempMoneyQuantity = { 10000, 5000, 3000, 2000, 1000, 500 };
    public int[] tempDiamondsQuantity = { 200, 150, 100, 50, 40, 30 };
    public int[] tempFuelQuantity = { 700, 250, 150, 50, 20, 10 };
    public float[] tempMoneyPrice = { 16, 15, 10, 5, 2, 1 };
    public float[] tempFuelPrice = { 100, 30, 16, 9, 3, 1 };
    public float[] tempDiamondsPrice = { 100.99f, 30.99f, 15.99f, 8.99f, 2.99f, 1.9f };

    [NotContent] public UISharedData? sharedData;
    [NotContent] public UICurrencyShopItem?[] items = new UICurrencyShopItem?[3];
    [NotContent] public ShopPopupTypes currentPopupType = ShopPopupTypes.Money;
    public SceneObject?[] freeMoneyIcons = new SceneObject?[2];
    [NotContent] public ShopPopupTypes lastPopupType = ShopPopupTypes.None;
    public SceneObject? diamondTitle, fuelTitle, coinsTitle;
    public UITextField? priceTextGold1, priceTextGold2, priceTextGold3;

    /// <summary>The store buttons "content/StorePacks/Pack4" … "Pack8", by item number − 4.</summary>
    [NotContent] public readonly SceneObject?[] storePacks = new SceneObject?[LastPack - FirstPack + 1];

    /// <summary>The shop's fixed texts: the tab titles and the tab buttons' labels.</summary>
    private static readonly (string Path, string Key)[] FixedTexts =
    {
        ("content/Titles/CoinsTitle", "buy_coins"), ("content/Titles/DiamondsTitle", "buy_diamonds"), ("content/Titles/FuelTitle", "buy_fuel"),
        ("content/Tabs/CoinsTab/Label", "coins"), ("content/Tabs/DiamondsTab/Label", "diamonds"), ("content/Tabs/FuelTab/Label", "fuel"),
    };

    protected override void OnCreate()
    {
        // The tab labels share one letter case, whatever case their words have elsewhere in the texts.
        foreach (var (path, key) in FixedTexts) SetText(Transform, path, TorvanGameplay.Localized(key).ToUpperInvariant());
        sharedData = Collaborator.Expect(UIRoot.Instance?.SharedData, this);
        for (int i = 0; i < items.Length; i++)
            items[i] = Transform.Find("content/ShopItem" + (i + 1).ToString(CultureInfo.InvariantCulture))?.SceneObject.GetComponent<UICurrencyShopItem>();
        for (int n = FirstPack; n <= LastPack; n++)
            storePacks[n - FirstPack] = Transform.Find("content/StorePacks/Pack" + n.ToString(CultureInfo.InvariantCulture))?.SceneObject;
        var gradient = Transform.Find("background/bg_black_gradient");
        if (gradient != null) TorvanUITransitionManager.Instance?.InitializeBackground(gradient);
        var loader = TorvanDataLoader.Instance;
        if (loader != null)
        {
            LoadTable(loader.GetShopData(ShopPopupTypes.Money), tempMoneyQuantity, tempMoneyPrice, "coins");
            LoadTable(loader.GetShopData(ShopPopupTypes.Diamonds), tempDiamondsQuantity, tempDiamondsPrice, "diamonds");
            LoadTable(loader.GetShopData(ShopPopupTypes.Fuel), tempFuelQuantity, tempFuelPrice, "fuel");
        }
        SceneObject.GetComponent<UIPopup>()?.onRemoveFromStack.AddTarget(SceneObject, nameof(OnRemovedFromStack));
        // Until an opener names a tab the shop shows no tab's title or packs.
        DisableAllTitle();
        ShowStorePacks(ShopPopupTypes.None);
    }

    /// <summary>
    /// Takes a configured table in reverse (the last configured row becomes entry 0). Of a table over six rows the
    /// last six are kept (one line); a shorter one leaves the last defaults in place.
    /// </summary>
    public static void LoadTable(List<int[]> rows, int[] quantities, float[] prices, string tab)
    {
        int n = rows.Count;
        if (n > TableSize)
            EngineLog.Warn("Shop: the " + tab + " table has " + n.ToString(CultureInfo.InvariantCulture) + " rows; the last " + TableSize.ToString(CultureInfo.InvariantCulture) + " are used");
        for (int i = 0; i < Math.Min(n, TableSize); i++)
        {
            var pair = rows[n - 1 - i];
            if (pair.Length < 2) continue;
            quantities[i] = pair[0];
            prices[i] = pair[1];
        }
    }

    protected override void OnActivated()
    {
        if (lastPopupType != ShopPopupTypes.None) Initialize(lastPopupType);
        var fuel = TorvanFuelManager.Instance;
        if (fuel != null) fuel.Fuel = OpenedFuel;
    }

    // ------------------------------------------------------------------ tabs

    /// <summary>Shows a tab: its title, its store buttons, the rows filled from its table (then hidden).</summary>
    public void Initialize(ShopPopupTypes tab)
    {
        lastPopupType = tab;
        DisableAllTitle();
        int[] quantities;
        float[] prices;
        float reference;
        switch (tab)
        {
            case ShopPopupTypes.Diamonds:
                diamondTitle?.SetActive(true);
                sharedData?.SetCurrentCurrency(PriceData.CurrencyType.SecondCurrency);
                currentPopupType = ShopPopupTypes.Diamonds;
                quantities = tempDiamondsQuantity;
                prices = tempDiamondsPrice;
                reference = Rate(quantities[5], prices[5]);
                SetPrices();
                break;
            case ShopPopupTypes.Fuel:
                fuelTitle?.SetActive(true);
                currentPopupType = ShopPopupTypes.Fuel;
                quantities = tempFuelQuantity;
                prices = tempFuelPrice;
                reference = Rate(quantities[4], prices[4]);
                break;
            default:
                coinsTitle?.SetActive(true);
                sharedData?.SetCurrentCurrency(PriceData.CurrencyType.FirstCurrency);
                currentPopupType = ShopPopupTypes.Money;
                quantities = tempMoneyQuantity;
                prices = tempMoneyPrice;
                reference = Rate(quantities[4], prices[4]);
                break;
        }
        var shopType = currentPopupType;
        for (int i = 0; i < items.Length; i++)
        {
            var row = items[i];
            if (row == null) continue;
            int q = quantities[i];
            float p = prices[i];
            row.SceneObject.SetActive(q > 0);
            row.ActivateBestTag(false);
            row.ActivateSpecialOffer(false);
            row.SetItemType(currentPopupType);
            if (currentPopupType == ShopPopupTypes.Fuel && i == items.Length - 1) row.SetItemType(ShopPopupTypes.FuelFreeze);
            float bonus = Bonus(q, p, reference);
            foreach (var icon in freeMoneyIcons) icon?.SetActive(false);
            if (q <= 0) continue;
            row.SetType(currentPopupType, currentPopupType is ShopPopupTypes.Fuel or ShopPopupTypes.Money);
            if (p < 0f) row.DisableButton();
            else row.EnableButton();
            row.SetTypeText(q.ToString(CultureInfo.InvariantCulture), p.ToString(CultureInfo.InvariantCulture), shopType, bonus);
        }
        if (currentPopupType == ShopPopupTypes.Diamonds) SetPrices();
        foreach (var row in items) row?.SceneObject.SetActive(false);
        ShowStorePacks(currentPopupType);
        EngineLog.Info("Shop: CurrencyPopup tab " + tab);
    }

    public void Signal_OnCoinsTabRelease(UIButton button) => OpenTab(ShopPopupTypes.Money);
    public void Signal_OnDiamondsTabRelease(UIButton button) => OpenTab(ShopPopupTypes.Diamonds);
    public void Signal_OnFuelTabRelease(UIButton button) => OpenTab(ShopPopupTypes.Fuel);

    private void OpenTab(ShopPopupTypes tab)
    {
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);
        Initialize(tab);
    }

    private static float Rate(int quantity, float price) => price > 0f ? quantity / price : float.NaN;

    /// <summary>How much more a row gives than the reference rate, in whole percent up; 0 without a sound rate.</summary>
    public static float Bonus(int quantity, float price, float reference)
    {
        float basis = reference * price;
        if (!float.IsFinite(reference) || price <= 0f || !(basis > 0f)) return 0f;
        float bonus = MathF.Ceiling((quantity - basis) / basis * 100f);
        return float.IsFinite(bonus) ? bonus : 0f;
    }

    /// <summary>Money shows the four coin packs, Diamonds the diamond pack, Fuel none; each with its credit and store price.</summary>
    private void ShowStorePacks(ShopPopupTypes tab)
    {
        var store = JInApp.m_StoreController ?? Platform.Services.Get<IStore>();
        for (int n = FirstPack; n <= LastPack; n++)
        {
            var pack = storePacks[n - FirstPack];
            if (pack == null) continue;
            bool diamonds = n == LastPack;
            bool shown = tab == ShopPopupTypes.Money ? !diamonds : tab == ShopPopupTypes.Diamonds && diamonds;
            pack.SetActive(shown);
            if (!shown) continue;
            if (JAllCalls.TryGetPack(n, out int amount, out _)) SetText(pack.Transform, "tfQuantity", UIRoot.FormatTextNumber(amount));
            var product = store?.FindProduct(JInApp.ProductIds[n - FirstPack]);
            SetText(pack.Transform, "tfPrice", product?.LocalPrice ?? "");
        }
        priceTextGold1?.SceneObject.SetActive(tab == ShopPopupTypes.Diamonds);
        priceTextGold2?.SceneObject.SetActive(tab == ShopPopupTypes.Diamonds);
        priceTextGold3?.SceneObject.SetActive(tab == ShopPopupTypes.Diamonds);
    }

    private static void SetText(Transform root, string path, string text)
    {
        var field = root.Find(path)?.SceneObject.GetComponent<UITextField>();
        if (field != null) field.text = text;
    }

    public void SetPrices()
    {
        if (priceTextGold1 != null) priceTextGold1.text = "$2.99";
        if (priceTextGold2 != null) priceTextGold2.text = "$3.99";
        if (priceTextGold3 != null) priceTextGold3.text = "$4.99";
    }

    public void DisableAllTitle()
    {
        diamondTitle?.SetActive(false);
        fuelTitle?.SetActive(false);
        coinsTitle?.SetActive(false);
    }

    // ------------------------------------------------------------------ store

    /// <summary>A store button: its pack goes to the partner facade's store client, which credits it once.</summary>
    public void Signal_OnPurchaseItemRelease(UIButton button)
    {
        var item = button.SceneObject.GetComponent<JCurrencyItem>();
        if (item == null)
        {
            EngineLog.Info("Shop: " + button.SceneObject.Name + " sells no pack; nothing is bought");
            return;
        }
        var facade = JAllCalls.instance;
        if (facade == null || (JInApp.m_StoreController ?? Platform.Services.Get<IStore>()) == null || JInApp.instance == null)
        {
            EngineLog.Info("Shop: store unavailable");
            return;
        }
        if (item.itemNo >= FirstPack && item.itemNo <= LastPack)
            EngineLog.Info("Shop: store purchase " + JInApp.ProductIds[item.itemNo - FirstPack] + " requested");
        facade.PurchaseItem(item.itemNo);
    }

    public void Signal_OnAddCurrencyRelease(UIButton button) => Signal_OnPurchaseItemRelease(button);

    /// <summary>The fixed feedback text of a pack, empty for any other number.</summary>
    public static string FeedbackText(int itemNo) => itemNo switch
    {
        >= FirstPack and < LastPack => "Successfully Purchased Coins",
        LastPack => "Successfully Purchased Diamonds",
        _ => "",
    };

    /// <summary>The facade credited a pack while the shop is open: the feedback only (nothing is credited here).</summary>
    public void OnPurchaseSuccessfullyDiamond(int itemNo)
    {
        string text = FeedbackText(itemNo);
        if (text.Length > 0)
        {
            ShowFeedbackPopupPurchase("AWESOME", text);
            JAllCalls.instance?.ToastMessage(text);
        }
        UIRoot.Instance?.UpdateCurrenciesItem();
    }

    public void ShowFeedbackPopupPurchase(string title, string message)
    {
        TorvanUITransitionManager.Instance?.OpenPopup(TorvanUITransitionManager.SingleButtonPopup);
        var front = UIManager.Instance?.FrontPopup;
        if (front == null || front.SceneObject.Name != TorvanUITransitionManager.SingleButtonPopup) return;
        SetText(front.Transform, "content/popupTextField", message);
        SetText(front.Transform, "content/titleTextField", title);
        SetText(front.Transform, "content/titletText", title);
        front.Transform.Find("content/OkButton")?.SceneObject.SetActive(true);
    }

    public void ShowFeedbackPopup(string text) =>
        ShowFeedbackPopupPurchase("", TorvanGameplay.Localized("you_bought") + " " + text);

    // ------------------------------------------------------------------ leaving

    /// <summary>
    /// The shop's own close: the same way back as the home button's (to the page or popup the shop was opened
    /// over), also when the home button is hidden or off the screen.
    /// </summary>
    public void Signal_OnCloseRelease(UIButton button)
    {
        if (UIManager.Instance?.FrontPopup?.SceneObject != SceneObject) return;
        var home = UIRoot.Instance?.HomeButton;
        if (home != null && home.State != UIButton.StateType.Disabled) home.Press();
        else TorvanUITransitionManager.Instance?.ClosePopup();
    }

    /// <summary>The back key: the shop's own close.</summary>
    public void OnBackButtonAction() => Signal_OnCloseRelease(null!);

    /// <summary>The home button's close: the shop leaves the stack first, then "OnCurrencyPopupClosed" goes out.</summary>
    public void OnExitCurrencyPopup()
    {
        var ui = UIManager.Instance;
        if (ui?.FrontPopup?.SceneObject != SceneObject) return;
        ui.PopPopup();
    }

    /// <summary>The shop has left the stack: whoever waits on it hears so (the screen beneath comes back in through the home button).</summary>
    public void OnRemovedFromStack(UIPopup popup) =>
        UIManager.Instance?.SceneObject.Broadcast("OnCurrencyPopupClosed", ReceiverRule.Optional);

    public void RefreshVideoButton() { }
    public void Signal_OnShow(UIPopup popup) { }
    public void Signal_OnHide(UIPopup popup) { }
}
