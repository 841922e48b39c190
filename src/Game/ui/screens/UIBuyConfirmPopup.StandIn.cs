using System.Globalization;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// Least form of the buy confirmation ("BuyConfirmPopup"): the car's name and price; ok tells the active page
/// "OnCloseConfirmPopup" (which closes it and buys), cancel closes it.
/// </summary>
public partial class UIBuyConfirmPopup : Behaviour
{
    public UITextField? nameText;
    public UITextField? priceText;

    public void Initialize(PlayerPersistentData.PlayerData record)
    {
        if (record == null) return;
        var loader = TorvanDataLoader.Instance;
        string currency = loader?.GetLocaleString(record.currency == PriceData.CurrencyType.FirstCurrency ? "coins" : "diamonds") ?? "";
        if (nameText != null) nameText.text = record.carId.ToString();
        if (priceText != null) priceText.text = UIRoot.FormatTextNumber(record.cost) + " " + currency;
    }

    public void Signal_OnOkRelease(UIButton button) =>
        UIManager.Instance?.ActivePage?.SceneObject.Send("OnCloseConfirmPopup", ReceiverRule.Optional);

    public void Signal_OnCancelRelease(UIButton button) => TorvanUITransitionManager.Instance?.ClosePopup();

    public void OnBackButtonAction() => Signal_OnCancelRelease(null!);
}
