using System.Globalization;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The buy-and-upgrade panel of one special vehicle on the special-vehicles page: name, description, the
/// locked vehicle's prices or the owned vehicle's upgrade with its ten-step duration bar. The page acts on its
/// buttons (messages to the active page with the vehicle's index).
/// </summary>
public class UIBuyPopup : Behaviour
{
    public const int MaxLevel = 10;

    [NotContent] public TruckBehaviour.TrasformType specialCarIndex;
    [NotContent] public SceneObject? truckRef;
    public SceneObject?[] objectToDisable = Array.Empty<SceneObject?>();
    public UITextField? MaxedOutText;
    [NotContent] public UITextField? nameText, shortDescrText, buyButtonText, upgradeButtonText;
    [NotContent] public UnlockingManager.SpecialCarData? currSpecialCarData;
    [NotContent] public PriceData.CurrencyType buyCarCurrency = PriceData.CurrencyType.SecondCurrency;
    [NotContent] public PriceData.CurrencyType upgradeCarCurrency = PriceData.CurrencyType.FirstCurrency;

    private TorvanInterfaceSounds? interfaceSounds;

    protected override void OnCreate()
    {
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

    public void FillData(bool carChanged)
    {
        if (carChanged) ActivePage?.Send("ClearSteppers", ReceiverRule.Optional);
        UpdatePopupStatus();
    }

    private static SceneObject? ActivePage => UIManager.Instance?.ActivePage?.SceneObject;

    public void UpdatePopupStatus()
    {
        var record = UnlockingManager.Instance.GetSpecialCarData(specialCarIndex);
        currSpecialCarData = record;
        if (record == null) return;
        buyCarCurrency = record.currency;
        Child("BuyPanel/BuyButton/Currency/coin")?.SetActive(buyCarCurrency == PriceData.CurrencyType.FirstCurrency);
        Child("BuyPanel/BuyButton/Currency/diamond")?.SetActive(buyCarCurrency == PriceData.CurrencyType.SecondCurrency);
        if (nameText != null) nameText.text = TorvanGameplay.GetCarLocalizedStr(record.type);
        if (shortDescrText != null) shortDescrText.text = TorvanGameplay.GetCarLocalizedDescrStr(specialCarIndex);
        SetText("BuyPanel/buyTextField", TorvanGameplay.Localized("buy_for"));
        SetText("UpgradePanel/tfTextLabel", TorvanGameplay.Localized("duration"));
        ActivePage?.Send("SetupLockedPanel", record, ReceiverRule.Optional);
        Child("BuyPanel")?.SetActive(false);
        var second = Child("descrTextField2");
        if (!record.locked)
        {
            Child("UpgradePanel")?.SetActive(true);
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
        return playerLevel < record.unlockAtLevel
            ? string.Join(" ", L("buy_for"), N(record.cost), L("diamonds"), L("or"), L("unlock_specials_prefix"), N(record.unlockAtLevel), L("buy_with_coins_postfix"))
            : string.Join(" ", L("buy_for"), N(record.alternativeCost), L("coins"), L("or"), L("buy_for"), N(record.cost), L("diamonds"));
    }

    private void SetText(string path, string text)
    {
        var f = Field(path);
        if (f != null) f.text = text;
    }

    public void Signal_OnBuyReleased(UIButton button) => AskPage("OnBuyPressed");

    public void Signal_OnBuyAlternativeReleased(UIButton button) => AskPage("OnBuyAlternativePressed");

    public void Signal_OnUpdateReleased(UIButton button) => AskPage("OnMoreDurationPressed");

    private void AskPage(string message)
    {
        ActivePage?.Send(message, (int)specialCarIndex, ReceiverRule.Optional);
        UpdatePopupStatus();
    }

    public void Signal_OnInfoReleased(UIButton button)
    {
        interfaceSounds?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);
        var transitions = TorvanUITransitionManager.Instance;
        if (transitions == null) return;
        transitions.OpenPopup(TorvanUITransitionManager.SingleButtonPopup);
        var text = UIManager.Instance?.FrontPopup?.Transform.Find("content/popupTextField")?.SceneObject.GetComponent<UITextField>();
        var record = currSpecialCarData ?? UnlockingManager.Instance.GetSpecialCarData(specialCarIndex);
        if (text != null && record != null) text.text = TorvanGameplay.GetCarLocalizedLongDescrStr(record.type);
    }

    /// <summary>The duration bar: steps up to <paramref name="value"/> full, the rest empty, none past the maximum; maxed hides the upgrade.</summary>
    public void FillDurationBar(int value, int minValue, int maxValue, bool forceEmpty)
    {
        value = Math.Clamp(value, 0, MaxLevel);
        var bar = Child("UpgradePanel/InfoItem/Bar");
        var upgrade = Child("UpgradePanel/InfoItem/UpgradeButton");
        var upgradeButton = upgrade?.GetComponent<UIButton>();
        if (upgradeButton != null) upgradeButton.State = UIButton.StateType.Normal;
        upgrade?.Transform.Find("coin")?.SceneObject.SetActive(upgradeCarCurrency == PriceData.CurrencyType.FirstCurrency);
        upgrade?.Transform.Find("diamond")?.SceneObject.SetActive(upgradeCarCurrency == PriceData.CurrencyType.SecondCurrency);
        int count = bar?.Transform.ChildCount ?? 0;
        for (int k = 1; k <= count; k++)
        {
            var step = bar!.Transform.Find("barElement" + k.ToString(CultureInfo.InvariantCulture));
            if (step == null) continue;
            bool visible = k <= maxValue;
            bool full = k <= minValue || (!forceEmpty && k - 1 < value);
            step.Find("full")?.SceneObject.SetActive(visible && full);
            step.Find("empty")?.SceneObject.SetActive(visible && !full);
        }
        if (value < maxValue && value < count)
        {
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
