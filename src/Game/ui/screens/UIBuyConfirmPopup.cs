using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// "BuyConfirmPopup": asks to confirm buying the car chosen in the garage, with its price. Ok acts once per
/// opening, so one confirmation never buys a car twice.
/// </summary>
public class UIBuyConfirmPopup : Behaviour
{
    public const string PopupName = "BuyConfirmPopup";

    public UITextField? tfOk, tfNo, tfCost, tfText;
    /// <summary>The car's name and its price with the currency word, where the popup has them.</summary>
    public UITextField? nameText, priceText;
    public SceneObject? diamondIcon, coinIcon;
    [NotContent] public TorvanInterfaceSounds? interfaceSounds;

    private bool confirmed;

    protected override void OnActivated()
    {
        confirmed = false;
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        var gradient = Transform.Find("background/bg_black_gradient");
        if (gradient != null) TorvanUITransitionManager.Instance?.InitializeBackground(gradient);
        if (tfOk != null) tfOk.text = TorvanGameplay.Localized("ok");
        SceneObject.Broadcast("ResetEnterExitAnimation", UIEnterExitAnimations.AnimationType.FadeInPopup, ReceiverRule.Optional);
    }

    /// <summary>Sent by the garage's Play for a car not owned, right after it opened this popup.</summary>
    public void Initialize(PlayerPersistentData.PlayerData car)
    {
        if (tfText != null) tfText.text = TorvanGameplay.Localized("confirm_buy_car");
        if (tfOk != null) tfOk.text = TorvanGameplay.Localized("yes");
        if (tfNo != null) tfNo.text = TorvanGameplay.Localized("no");
        if (tfCost != null) tfCost.text = UIRoot.FormatTextNumber(car.cost);
        if (nameText != null) nameText.text = car.carId.ToString();
        if (priceText != null)
            priceText.text = UIRoot.FormatTextNumber(car.cost) + " " + TorvanGameplay.Localized(car.currency == PriceData.CurrencyType.FirstCurrency ? "coins" : "diamonds");
        coinIcon?.SetActive(car.currency == PriceData.CurrencyType.FirstCurrency);
        diamondIcon?.SetActive(car.currency == PriceData.CurrencyType.SecondCurrency);
        OnResizeDone(tfCost);
    }

    /// <summary>Keeps the price and its currency icon side by side, whatever the number's length.</summary>
    public void OnResizeDone(UITextField? field)
    {
        if (tfCost == null) return;
        float x = (0.2f * tfCost.text.Length + 0.4f) * 0.5f - 0.4f;
        SetLocalX(tfCost.SceneObject, x);
        SetLocalX(coinIcon, x + 0.4f);
        SetLocalX(diamondIcon, x + 0.4f);
    }

    private static void SetLocalX(SceneObject? o, float x)
    {
        if (o == null) return;
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = new Vec3(x, p.Y, p.Z);
    }

    public void Signal_OnOkRelease(UIButton? button)
    {
        if (confirmed) return;
        confirmed = true;
        UIManager.Instance?.ActivePage?.SceneObject.Send("OnCloseConfirmPopup", ReceiverRule.Optional);
    }

    public void Signal_OnCancelRelease(UIButton? button)
    {
        interfaceSounds?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);
        TorvanUITransitionManager.Instance?.ClosePopup(null);
    }

    public void OnBackButtonAction()
    {
        if (Pressable("content/CancelButton") is { } cancel) cancel.Press();
        else if (Pressable("content/OkButton") is { } ok) ok.Press();
        else Signal_OnCancelRelease(null);
    }

    private UIButton? Pressable(string path) =>
        Transform.Find(path)?.SceneObject.GetComponent<UIButton>() is { State: not UIButton.StateType.Disabled } b ? b : null;
}
