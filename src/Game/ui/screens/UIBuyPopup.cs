/*
 * Shows one special vehicle in either its locked or its owned layout, and redraws from the
 * UnlockingManager record instead of tracking changes itself. OnCreate finds the text fields by
 * path, and the first frame fills the panel. After that, FillData and the button handlers all go
 * through UpdatePopupStatus, which calls FillDurationBar only for owned vehicles. Purchases and
 * upgrades are left to the active UITrucksPage, so a handler calls the page first and redraws
 * afterwards.
 */
using System.Globalization;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The buy-and-upgrade panel of one special vehicle on the special-vehicles page: name, description, the
/// locked vehicle's prices or the owned vehicle's upgrade with its ten-step duration bar. The page
/// (<see cref="UITrucksPage"/>) acts on its buttons.
/// </summary>
public class UIBuyPopup : Behaviour
{
    public const int MaxLevel = 10;

    /// <summary>The vehicle shown (Bigfoot 0, Tank 1, Firetruck 2, Ufo 3, Plane 4); set by the page.</summary>
    [NotContent] public int specialCarIndex;
    [NotContent] public SceneObject? truckRef;
    public SceneObject?[] objectToDisable = Array.Empty<SceneObject?>();
    public UITextField? MaxedOutText;
    [NotContent] public UITextField? nameText, shortDescrText, buyButtonText, upgradeButtonText;
    /// <summary>The level line ("3/10") and the upgrade price or "maxed", where the panel has them.</summary>
    public UITextField? levelText, priceText;
    public UIButton? upgradeButton;
    /// <summary>The duration bar: its children "barElement1" … "barElement10", each with "empty" and "full".</summary>
    public Transform? bar;
    /// <summary>
    /// The record from the latest redraw, null if none was found; the info button prefers it to a
    /// new lookup.
    /// </summary>
    [NotContent] public UnlockingManager.SpecialCarData? currSpecialCarData;
    [NotContent] public PriceData.CurrencyType buyCarCurrency = PriceData.CurrencyType.SecondCurrency;
    /// <summary>
    /// Chooses the coin or diamond icon on the upgrade button. Unlike buyCarCurrency, it is not
    /// refreshed from the record.
    /// </summary>
    [NotContent] public PriceData.CurrencyType upgradeCarCurrency = PriceData.CurrencyType.FirstCurrency;

    private TorvanInterfaceSounds? interfaceSounds;

    protected override void OnCreate()
    {
        // These paths must match the panel's child names; a path that is not found leaves its
        // field null, and each later write checks for that.
        nameText = Field("nameTextField");
        shortDescrText = Field("descrTextField");
        buyButtonText = Field("BuyPanel/BuyButton/PriceTextField");
        upgradeButtonText = Field("UpgradePanel/InfoItem/UpgradeButton/tfTextfield");
    }

    protected override void OnFirstFrame()
    {
        if (MaxedOutText != null) MaxedOutText.text = TorvanGameplay.Localized("maxed");
        interfaceSounds = World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        UpdatePopupStatus();
    }

    private UITextField? Field(string path) => Transform.Find(path)?.SceneObject.GetComponent<UITextField>();
    private SceneObject? Child(string path) => Transform.Find(path)?.SceneObject;

    private TruckBehaviour.TrasformType Vehicle => (TruckBehaviour.TrasformType)specialCarIndex;

    public UnlockingManager.SpecialCarData? Record => UnlockingManager.Instance.GetSpecialCarData(Vehicle);

    /// <summary>
    /// Resolved at each use, so calls reach the page active at that moment. With no such page they
    /// are skipped and the panel still draws.
    /// </summary>
    private static UITrucksPage? Page => UIManager.Instance?.ActivePage?.GetComponent<UITrucksPage>();

    public void FillData(bool carChanged)
    {
        // Only a change of vehicle clears the page's steppers; the button handlers call
        // UpdatePopupStatus directly and so leave them as they are.
        if (carChanged) Page?.ClearSteppers();
        UpdatePopupStatus();
    }

    public void UpdatePopupStatus()
    {
        var record = Record;
        currSpecialCarData = record;
        // Without a record the texts and panels keep what they last showed.
        if (record == null) return;
        buyCarCurrency = record.currency;
        Child("BuyPanel/BuyButton/Currency/coin")?.SetActive(buyCarCurrency == PriceData.CurrencyType.FirstCurrency);
        Child("BuyPanel/BuyButton/Currency/diamond")?.SetActive(buyCarCurrency == PriceData.CurrencyType.SecondCurrency);
        if (nameText != null) nameText.text = TorvanGameplay.GetCarLocalizedStr(record.type);
        if (shortDescrText != null) shortDescrText.text = TorvanGameplay.GetCarLocalizedDescrStr(Vehicle);
        // Keeps the level line in range: a stored 12 reads "10/10" and a stored -1 reads "0/10".
        int level = Math.Clamp(record.level, 0, MaxLevel);
        if (levelText != null) levelText.text = level.ToString(CultureInfo.InvariantCulture) + "/" + MaxLevel.ToString(CultureInfo.InvariantCulture);
        if (priceText != null) priceText.text = !record.locked && level < MaxLevel ? UIRoot.FormatTextNumber(record.upgradeCost) : TorvanGameplay.Localized("maxed");
        SetText("BuyPanel/buyTextField", TorvanGameplay.Localized("buy_for"));
        SetText("UpgradePanel/tfTextLabel", TorvanGameplay.Localized("duration"));
        Page?.SetupLockedPanel(record);
        // Hidden for locked and owned vehicles alike, and after the page's SetupLockedPanel call,
        // so this child ends inactive whatever that call did to it.
        Child("BuyPanel")?.SetActive(false);
        var second = Child("descrTextField2");
        if (!record.locked)
        {
            Child("UpgradePanel")?.SetActive(true);
            // Has to come before FillDurationBar, which blanks this text when the vehicle is
            // maxed; the other way round the price would reappear.
            if (upgradeButtonText != null) upgradeButtonText.text = UIRoot.FormatTextNumber(record.upgradeCost);
            FillDurationBar(record.level, 0, MaxLevel, false);
            second?.SetActive(false);
            return;
        }
        Child("UpgradePanel")?.SetActive(false);
        if (buyButtonText != null) buyButtonText.text = UIRoot.FormatTextNumber(record.cost);
        second?.SetActive(true);
        var secondText = second?.GetComponent<UITextField>();
        if (secondText != null) secondText.text = LockedText(record, PlayerPersistentData.Instance.Level);
    }

    /// <summary>The locked vehicle's offer: diamonds or the unlock level below it, else coins or diamonds.</summary>
    public static string LockedText(UnlockingManager.SpecialCarData record, int playerLevel)
    {
        string L(string key) => TorvanGameplay.Localized(key);
        string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        // With unlockAtLevel 5, a player at level 4 gets the diamond cost and the unlock level,
        // while a player at exactly 5 already gets the coin price, taken from alternativeCost,
        // beside the diamond cost.
        return playerLevel < record.unlockAtLevel
            ? string.Join(" ", L("buy_for"), N(record.cost), L("diamonds"), L("or"), L("unlock_specials_prefix"), N(record.unlockAtLevel), L("buy_with_coins_postfix"))
            : string.Join(" ", L("buy_for"), N(record.alternativeCost), L("coins"), L("or"), L("buy_for"), N(record.cost), L("diamonds"));
    }

    private void SetText(string path, string text)
    {
        var f = Field(path);
        if (f != null) f.text = text;
    }

    public void Signal_OnBuyReleased(UIButton? button)
    {
        Page?.OnBuyPressed(specialCarIndex, truckRef);
        // The redraw fetches the record again, so a vehicle the page has just unlocked switches to
        // the upgrade layout at once.
        UpdatePopupStatus();
    }

    public void Signal_OnBuyAlternativeReleased(UIButton? button)
    {
        Page?.OnBuyAlternativePressed(specialCarIndex, truckRef);
        UpdatePopupStatus();
    }

    public void Signal_OnUpdateReleased(UIButton? button)
    {
        Page?.OnMoreDurationPressed(specialCarIndex);
        UpdatePopupStatus();
    }

    /// <summary>
    /// These three names lead to the same handlers as the Signal_ ones. A button wired to both
    /// names would make the page act twice on one press.
    /// </summary>
    public void OnBuyReleased(UIButton? button) => Signal_OnBuyReleased(button);
    public void OnBuyAlternativeReleased(UIButton? button) => Signal_OnBuyAlternativeReleased(button);
    public void OnMoreDurationReleased(UIButton? button) => Signal_OnUpdateReleased(button);

    public void Signal_OnInfoReleased(UIButton button)
    {
        interfaceSounds?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);
        var transitions = TorvanUITransitionManager.Instance;
        if (transitions == null) return;
        // Opening comes first because the description is written into whichever popup is then in
        // front; if that popup lacks the text field, it keeps its own text.
        transitions.OpenPopup(TorvanUITransitionManager.SingleButtonPopup);
        var text = UIManager.Instance?.FrontPopup?.Transform.Find("content/popupTextField")?.SceneObject.GetComponent<UITextField>();
        var record = currSpecialCarData ?? Record;
        if (text != null && record != null) text.text = TorvanGameplay.GetCarLocalizedLongDescrStr(record.type);
    }

    /// <summary>The duration bar: steps up to <paramref name="value"/> full, the rest empty, none past the maximum; maxed hides the upgrade.</summary>
    public void FillDurationBar(int value, int minValue, int maxValue, bool forceEmpty)
    {
        value = Math.Clamp(value, 0, MaxLevel);
        // An assigned bar wins over the one at the default path, and the upgrade button below is
        // chosen the same way.
        var steps = bar ?? Transform.Find("UpgradePanel/InfoItem/Bar");
        var upgrade = upgradeButton?.SceneObject ?? Child("UpgradePanel/InfoItem/UpgradeButton");
        var button = upgrade?.GetComponent<UIButton>();
        if (button != null) button.State = UIButton.StateType.Normal;
        upgrade?.Transform.Find("coin")?.SceneObject.SetActive(upgradeCarCurrency == PriceData.CurrencyType.FirstCurrency);
        upgrade?.Transform.Find("diamond")?.SceneObject.SetActive(upgradeCarCurrency == PriceData.CurrencyType.SecondCurrency);
        // The child count limits the loop and also the maxed test below. A bar with five children
        // counts as maxed from level 5, and a missing bar gives 0, which always takes the maxed
        // branch.
        int count = steps?.ChildCount ?? 0;
        for (int k = 1; k <= count; k++)
        {
            var step = steps!.Find("barElement" + k.ToString(CultureInfo.InvariantCulture));
            if (step == null) continue;
            bool visible = k <= maxValue;
            // Steps up to minValue are full even when forceEmpty is set. With value 3 and minValue
            // 0, step 3 is full (2 < 3) and step 4 is empty (3 < 3 fails).
            bool full = k <= minValue || (!forceEmpty && k - 1 < value);
            step.Find("full")?.SceneObject.SetActive(visible && full);
            step.Find("empty")?.SceneObject.SetActive(visible && !full);
        }
        if (value < maxValue && value < count)
        {
            // An upgrade button that is already active ends the method here, leaving the maxed
            // text untouched; the swap below runs only when the button was hidden or is missing.
            if (upgrade != null && upgrade.ActiveSelf) return;
            MaxedOutText?.SceneObject.SetActive(false);
            upgrade?.SetActive(true);
            return;
        }
        if (upgradeButtonText != null) upgradeButtonText.text = "";
        upgrade?.SetActive(false);
        MaxedOutText?.SceneObject.SetActive(true);
    }
}
