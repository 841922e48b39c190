using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The lost-streak popup ("DailyBonusSequencePopup"): the days that were left in the cycle and an offer to buy
/// the streak back for diamonds. Skip or buy leads to the calendar, which pays the day. Each button acts once
/// per showing, so two releases in one frame charge once.
/// </summary>
public class UIDailyBonusSequencePopup : Behaviour
{
    public UITextField? titleText, descriptionText, saveText, daysLeftPrefixText, daysLeftText, daysLeftPostfixText;
    public UIButton? skipButton, buyButton;
    public SpriteDrawable? icon;

    [NotContent] public int buyStreakBonusCost;
    public PriceData.CurrencyType currency = PriceData.CurrencyType.SecondCurrency;
    [NotContent] public UIDailyBonusPopup? dailyBonusPopup;

    private UIPopup? popup;
    private bool handled;
    private long shownFrame = -1;

    protected override void OnCreate()
    {
        popup = SceneObject.GetComponent<UIPopup>();
        popup?.onShow.AddTarget(SceneObject, nameof(Signal_OnEnter));
        buyStreakBonusCost = Math.Max(0, TorvanDataLoader.Instance?.GetRecoverStreakCost() ?? 0);
    }

    private static string Text(string key) => TorvanGameplay.Localized(key);

    public void Signal_OnEnter(UIPopup shown)
    {
        handled = false;
        shownFrame = Time.FrameCount;
        dailyBonusPopup ??= SceneObject.Transform.Parent?.Find(TorvanDailyBonusManager.DailyBonusPopupName)?.SceneObject.GetComponent<UIDailyBonusPopup>();
        var manager = TorvanDailyBonusManager.Instance;
        SetText(titleText, Text("streak_bonus_title"));
        SetText(descriptionText, Text("streak_bonus_description"));
        SetText(saveText, Text("streak_bonus_buy_text1"));
        SetText(daysLeftPrefixText, Text("streak_bonus_buy_text2"));
        int daysLeft = manager?.DaysRemaining ?? 0;
        SetText(daysLeftText, UIRoot.FormatTextNumber(daysLeft));
        SetText(daysLeftPostfixText, TorvanGameplay.LocalizedForCount("streak_bonus_buy_text3", daysLeft));
        if (buyButton != null)
        {
            var t = buyButton.Transform;
            SetText(t.Find("tfTextfield")?.SceneObject.GetComponent<UITextField>(), UIRoot.FormatTextNumber(buyStreakBonusCost));
            t.Find("coin")?.SceneObject.SetActive(currency == PriceData.CurrencyType.FirstCurrency);
            t.Find("diamond")?.SceneObject.SetActive(currency == PriceData.CurrencyType.SecondCurrency);
            // Without a stored lost day there is nothing to buy back: skip only.
            buyButton.State = TorvanDailyBonusManager.HasRestorableStreak ? UIButton.StateType.Normal : UIButton.StateType.Disabled;
        }
        if (skipButton != null) SetText(skipButton.Transform.Find("TextField")?.SceneObject.GetComponent<UITextField>(), Text("skip"));
        if (icon != null && dailyBonusPopup?.GetCarSprite() is { } picture) icon.Sprite = picture;
    }

    private static void SetText(UITextField? field, string text)
    {
        if (field != null) field.text = text;
    }

    private static void Click() =>
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);

    private bool IsFront
    {
        get
        {
            var ui = UIManager.Instance;
            return ui != null && ReferenceEquals(ui.FrontPopup, popup);
        }
    }

    /// <summary>Skip: the streak stays lost; the calendar pays day 1.</summary>
    public void Signal_OnOkButtonRelease(UIButton b)
    {
        if (handled || !IsFront) return;
        handled = true;
        Click();
        OpenCalendar();
    }

    /// <summary>Buy: the lost day is restored first, then the diamonds are taken in one flush.</summary>
    public void Signal_OnBuyButtonRelease(UIButton b)
    {
        if (handled || !IsFront) return;
        Click();
        var manager = TorvanDailyBonusManager.Instance;
        if (manager == null || !TorvanDailyBonusManager.HasRestorableStreak || !TorvanDailyBonusManager.PaymentDue)
        {
            EngineLog.Info("Daily bonus: no lost streak to buy back");
            return;
        }
        var profile = PlayerPersistentData.Instance;
        if (!profile.CanAfford(currency, buyStreakBonusCost))
        {
            OpenShopOnDiamonds();
            return;
        }
        handled = true;
        if (buyButton != null) buyButton.State = UIButton.StateType.Disabled;
        manager.RestoreDailyBonusStreak();
        profile.IncrementCurrency(currency, -buyStreakBonusCost);
        OpenCalendar();
    }

    /// <summary>Too few diamonds: the shop opens over this popup on its diamonds tab; leaving it comes back here.</summary>
    private static void OpenShopOnDiamonds()
    {
        var ui = UIManager.Instance;
        if (ui == null || ui.IsPopupInStack(TorvanUITransitionManager.CurrencyPopup)) return;
        ui.PushPopup(TorvanUITransitionManager.CurrencyPopup, true);
        ui.FrontPopup?.SceneObject.Send("Initialize", UICurrencyPopup.ShopPopupTypes.Diamonds, ReceiverRule.Optional);
        TorvanUITransitionManager.Instance?.OnPageChanged(TorvanUITransitionManager.CurrencyPopup, TorvanDailyBonusManager.DailyBonusSequencePopupName);
    }

    /// <summary>The back key (from the back-key manager): skip.</summary>
    public void OnBackButtonAction()
    {
        if (Time.FrameCount > shownFrame) Signal_OnOkButtonRelease(skipButton!);
    }

    private static void OpenCalendar()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.PopPopup();
        if (ServiceLinks.OpenPopup is { } open) open(TorvanDailyBonusManager.DailyBonusPopupName);
        else ui.PushPopup(TorvanDailyBonusManager.DailyBonusPopupName, true);
    }
}
