/*
 * Drives one purchasable slot by switching its named child objects on and off. Those objects also
 * hold the slot's state, since IsSelected and IsPurchased read it back from BgActive and
 * BuyButton. Presses lead to Buy, which spends through the bound booster's TryBuying, saves, and
 * hands the result to OnBoosterPurchase for equipping, effects and a refresh of the page.
 * GivePrize grants the booster without payment and bypasses that path. With no boosterRef set, Buy
 * and UpdateButtonText return without effect.
 */
using System.Globalization;
using EngineLog = Engine.Log;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// One booster slot of the booster page: its buy button (coins, diamonds, or a rewarded video for the surprise
/// pack), the info button, hover feedback, the sold-out stamp and the stars of a purchase. The page binds the
/// booster (<see cref="boosterRef"/>) and hands the slot the surprise pick's prize.
/// </summary>
public class UIShopItem : Behaviour
{
    public const string InAppPageName = "InAppPage";
    public const string BoostDescriptionPopup = "BoostDescriptionPopup";
    public const string SoldOutLeftClip = "SoldOutLeft@", SoldOutRightClip = "SoldOutRight@";

    public Sprite? imageRandomWeb;
    [NotContent] public TorvanBooster.Booster? boosterRef;
    [NotContent] public SceneObject? BgRandomSelection, BgActive, BgPrize, BuyButton, FxSoldOut, CoinIcon, DiamondIcon;
    [NotContent] public Particles? FxStars;
    [NotContent] public UITextField? ButtonPriceTf;
    [NotContent] public ClipPlayer? FxSoldOutAnim;

    private TorvanInterfaceSounds? interfaceSounds;
    private UIRoot? uiRoot;
    /// <summary>
    /// PriceOf gives no negative number, so this start value matches no real price and the first
    /// ShowPrice writes its text.
    /// </summary>
    private int shownPrice = int.MinValue;
    /// <summary>
    /// True while the label holds the video text. ShowPrice must then write even if the number
    /// equals the last one shown.
    /// </summary>
    private bool shownVideo;

    protected override void OnCreate()
    {
        BgRandomSelection = Child("Background_random_selection");
        BgActive = Child("Background_active");
        BgPrize = Child("bg_selection_prize");
        BuyButton = Child("BuyBoosterButton");
        FxSoldOut = Child("FxSoldOut");
        CoinIcon = Child("BuyBoosterButton/coin");
        DiamondIcon = Child("BuyBoosterButton/diamond");
        FxStars = Child("FxStars")?.GetComponent<Particles>();
        ButtonPriceTf = Child("BuyBoosterButton/tfTextfield")?.GetComponent<UITextField>();
        FxSoldOutAnim = FxSoldOut?.GetComponent<ClipPlayer>();
        var soldOutText = Child("FxSoldOut/SoldOut")?.GetComponent<UITextField>();
        if (soldOutText != null) soldOutText.text = TorvanGameplay.Localized("item_purchased");
        BgRandomSelection?.SetActive(false);
        BgActive?.SetActive(false);
        BgPrize?.SetActive(false);
        FxStars?.Clear();
        FxStars?.Stop();
        FxSoldOut?.SetActive(false);
    }

    protected override void OnActivated()
    {
        uiRoot = UIRoot.Instance;
        FxSoldOut?.SetActive(false);
        // Looked up until found, then kept. If the sounds object is missing at one activation, the
        // next one tries again.
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
    }

    /// <summary>
    /// A path missing from the layout gives null, and callers use the result null-safely, so the
    /// slot loses that part only.
    /// </summary>
    private SceneObject? Child(string path) => Transform.Find(path)?.SceneObject;

    // ------------------------------------------------------------------ read by the page

    public bool IsSelected() => BgActive != null && BgActive.ActiveSelf;

    /// <summary>
    /// Reads the button's own flag, not its visibility in the hierarchy, so a hidden page does not
    /// make its slots look purchased. A slot without a button counts as purchased.
    /// </summary>
    public bool IsPurchased() => BuyButton == null || !BuyButton.ActiveSelf;

    public void Enable()
    {
        BuyButton?.SetActive(true);
        BgRandomSelection?.SetActive(false);
        BgActive?.SetActive(false);
        BgPrize?.SetActive(false);
    }

    /// <summary>
    /// Hiding the buy button also makes IsPurchased return true, whatever the booster itself says.
    /// </summary>
    public void Disable()
    {
        BuyButton?.SetActive(false);
        BgRandomSelection?.SetActive(false);
        BgActive?.SetActive(false);
        BgPrize?.SetActive(false);
    }

    // ------------------------------------------------------------------ buttons

    public void Signal_OnItemPressed(UIButton button)
    {
        // The item panel can still be pressed when the button is hidden, so this check keeps a
        // held slot from being bought again through it.
        if (BuyButton == null || !BuyButton.ActiveInHierarchy) return;
        Buy(fromItemButton: true);
    }

    public void Signal_OnMoreReleased(UIButton button) => Buy(fromItemButton: false);

    public void Signal_OnMoreOver(UIButton button) => SetBuyButtonState(UIButton.StateType.Pressed);

    public void Signal_OnMoreOut(UIButton button) => SetBuyButtonState(UIButton.StateType.Normal);

    private void SetBuyButtonState(UIButton.StateType state)
    {
        var b = BuyButton?.GetComponent<UIButton>();
        // Hover must not overwrite Disabled, or passing the pointer over the button would bring it
        // back to Normal.
        if (b != null && b.State != UIButton.StateType.Disabled) b.State = state;
    }

    public void Signal_OnInfoReleased(UIButton button)
    {
        PlayClick();
        var b = boosterRef;
        var transitions = TorvanUITransitionManager.Instance;
        if (b == null || transitions == null) return;
        transitions.OpenPopup(BoostDescriptionPopup);
        var front = UIManager.Instance?.FrontPopup;
        // The texts go to whichever popup is in front, so its name is checked first; otherwise
        // another popup's fields could be overwritten.
        if (front == null || front.SceneObject.Name != BoostDescriptionPopup) return;
        SetText(front.Transform, "content/popupTitle", b.displayedName);
        SetText(front.Transform, "content/popupTextField", b.description);
    }

    private static void SetText(Transform root, string path, string text)
    {
        var field = root.Find(path)?.SceneObject.GetComponent<UITextField>();
        if (field != null) field.text = text;
    }

    /// <summary>
    /// A slot's purchase: the surprise pack through a rewarded video while one is offered, anything else for its
    /// price. A purchase that went through is flushed at once, with the debit.
    /// </summary>
    private void Buy(bool fromItemButton)
    {
        var b = boosterRef;
        if (b == null) return;
        PlayClick();
        if (ShouldOfferVideoAdForBooster(b.type))
        {
            var coins = TorvanCoinsService.Instance;
            if (coins == null) return;
            // Each press has its own flag, captured by the callback, so a success reported twice
            // grants one pack.
            bool granted = false;
            coins.WatchVideoForCallback(success =>
            {
                if (success && !granted)
                {
                    granted = true;
                    bool bought = b.TryBuying(1, true, true);
                    if (bought)
                    {
                        PlayerPersistentData.Instance.Save(false);
                        EngineLog.Info("Shop: got " + b.type + " free");
                    }
                    OnBoosterPurchase(bought, Transform);
                }
                // A press on the item panel refreshes the label whatever the outcome, a press on
                // the buy button only after a finished video.
                if (fromItemButton || success) UpdateButtonText();
            });
            // Runs as soon as the video call returns, without relying on the callback, so the
            // label follows whether a video is still on offer.
            UpdateButtonText();
            return;
        }
        // Read before TryBuying so the log line carries the price as it stood when the slot was
        // pressed.
        int price = PriceOf(b);
        bool paid = b.TryBuying(1, false, false);
        if (paid)
        {
            PlayerPersistentData.Instance.Save(false);
            string unit = b.priceData.Currency == PriceData.CurrencyType.SecondCurrency ? "diamonds" : "coins";
            EngineLog.Info("Shop: bought " + b.type + " for " + price.ToString(CultureInfo.InvariantCulture) + " " + unit);
        }
        OnBoosterPurchase(paid, Transform);
    }

    public static bool ShouldOfferVideoAdForBooster(TorvanBooster.BoosterType type) =>
        type == TorvanBooster.BoosterType.SurprisePack && (TorvanCoinsService.Instance?.IsBoosterVideoAvailable() ?? false);

    /// <summary>The price as the slot shows it: truncated to a whole number; a negative price counts as 0.</summary>
    public static int PriceOf(TorvanBooster.Booster b)
    {
        // For example 99.9 gives 99 and 0.5 gives 0; NaN and infinity also give 0.
        float p = b.priceData.Price;
        return float.IsFinite(p) && p > 0f ? (int)p : 0;
    }

    /// <summary>After a purchase: equip, mark the slot held, refresh the page and stamp "purchased" with stars.</summary>
    public void OnBoosterPurchase(bool bought, Transform slot)
    {
        var b = boosterRef;
        if (!bought || b == null || b.equipped) return;
        // Equipping comes first because UpdateInAppButton reads the equipped flag. The buy button
        // is hidden before the page is told to update, so IsPurchased already answers true by
        // then.
        b.TryEquipping();
        UpdateInAppButton(slot);
        BuyButton?.SetActive(false);
        SendUpdateAllButtons();
        FxStars?.Play();
        if (FxSoldOut == null) return;
        // Switching off and on makes a stamp still active from before go through activation again.
        FxSoldOut.SetActive(false);
        FxSoldOut.SetActive(true);
        // A slot right of its parent's origin, say X = 120, plays the left clip; X = 0 or below
        // plays the right one.
        FxSoldOutAnim?.Play(Transform.LocalPosition.X > 0f ? SoldOutLeftClip : SoldOutRightClip);
    }

    private static void SendUpdateAllButtons() =>
        UIManager.Instance?.GetPage(InAppPageName)?.SceneObject.Send("UpdateAllButtons", ReceiverRule.Optional);

    /// <summary>The surprise pick landed here: the slot's booster free and equipped; the stars in every case.</summary>
    public void GivePrize()
    {
        interfaceSounds?.WheelCoinOrDiamonds();
        var b = boosterRef;
        if (b != null)
        {
            bool bought = b.TryBuying(1, true, true);
            if (bought)
            {
                PlayerPersistentData.Instance.Save(false);
                EngineLog.Info("Shop: got " + b.type + " free");
            }
            // A booster already equipped skips this block. Neither the stamp nor the background
            // swap of a normal purchase happens here.
            if (bought && !b.equipped)
            {
                b.TryEquipping();
                BuyButton?.SetActive(false);
                SendUpdateAllButtons();
            }
        }
        FxStars?.Play();
    }

    /// <summary>The buy button's price (or video label); the text is rebuilt only when what it shows changes.</summary>
    public void UpdateButtonText()
    {
        var gameplay = TorvanGameplay.Instance;
        var b = boosterRef;
        if (gameplay == null || gameplay.GameState == TorvanGameplay.GameplayStates.Start || b == null) return;
        if (ButtonPriceTf != null) ButtonPriceTf.resizeButton = false;
        if (ShouldOfferVideoAdForBooster(b.type))
        {
            CoinIcon?.SetActive(false);
            DiamondIcon?.SetActive(false);
            // The icons are set on each call, but the text is left alone if it already shows the
            // video label.
            if (shownVideo || ButtonPriceTf == null) return;
            shownVideo = true;
            shownPrice = int.MinValue;
            ButtonPriceTf.text = TorvanGameplay.Localized("btVideo");
            return;
        }
        bool diamonds = b.priceData.Currency == PriceData.CurrencyType.SecondCurrency;
        CoinIcon?.SetActive(!diamonds);
        DiamondIcon?.SetActive(diamonds);
        ShowPrice(PriceOf(b));
    }

    /// <summary>Writes the price text when it differs from the one shown.</summary>
    public void ShowPrice(int price)
    {
        // Example: 500 is shown, the video label replaces it, then 500 returns. shownVideo is
        // true, so the text is written again.
        if (ButtonPriceTf == null || (price == shownPrice && !shownVideo)) return;
        shownPrice = price;
        shownVideo = false;
        ButtonPriceTf.text = UIRoot.FormatTextNumber(price);
    }

    public void EquipAndUpdateInAppButton(Transform slot)
    {
        var b = boosterRef;
        if (b == null) return;
        if (b.IsPack)
        {
            // An unused pack keeps its present look; other boosters have their button follow the
            // equipped flag in both directions.
            if (b.used)
            {
                slot.Find("Background_normal")?.SceneObject.SetActive(true);
                BgActive?.SetActive(false);
                BuyButton?.SetActive(false);
            }
        }
        else
        {
            UpdateInAppButton(slot);
            BuyButton?.SetActive(!b.equipped);
        }
        if (b.type == TorvanBooster.BoosterType.SpecialCar && b.equipped) BgPrize?.SetActive(false);
    }

    public void UpdateInAppButton(Transform slot)
    {
        // No booster counts as not equipped, which shows the normal background.
        bool equipped = boosterRef?.equipped ?? false;
        slot.Find("Background_normal")?.SceneObject.SetActive(!equipped);
        slot.Find("Background_active")?.SceneObject.SetActive(equipped);
    }

    /// <summary>Broadcast by the booster inventory after every purchase; the slot's own effects already ran.</summary>
    public void PlayBoosterPurchasedAnim(TorvanBooster.Booster booster) { }

    public void Log(string text) { }

    private void PlayClick() =>
        interfaceSounds?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);
}
