using Ravix.UI;

namespace Torvan;

/// <summary>The UI root's way to the currency shop and the lock of the currency bar's "+" buttons.</summary>
public partial class UIRoot
{
    private static readonly string[] PlusButtonItems = { "CurrencyBar/FuelItem", "CurrencyBar/DiamondsItem", "CurrencyBar/CoinsItem" };

    /// <summary>Opens the currency shop on <paramref name="popupType"/> through the currency bar's sequence.</summary>
    public void OpenCurrencyPopup(UICurrencyPopup.ShopPopupTypes popupType)
    {
        var bar = Child("CurrencyBar")?.GetComponent<UICurrencyBarItem>();
        // Run here: the bar may be hidden (a run's offer) and its sequence would not start there.
        if (bar != null) StartSequence(bar.GoToNextPage(TorvanUITransitionManager.CurrencyPopup, popupType), nameof(UICurrencyBarItem.GoToNextPage));
    }

    /// <summary>Greys out the fuel, diamonds and coins "+" buttons while a spin runs.</summary>
    public void DisablePlusButtons() => SetPlusButtons(UIButton.StateType.Disabled, 0.5f);

    public void EnablePlusButtons() => SetPlusButtons(UIButton.StateType.Normal, 1f);

    private void SetPlusButtons(UIButton.StateType state, float alpha)
    {
        Child("CurrencyBar")?.Send("SetFuelVisibility", state != UIButton.StateType.Disabled, ReceiverRule.Optional);
        foreach (var path in PlusButtonItems)
        {
            var button = Child(path)?.GetComponentInChildren<UIButton>(true);
            if (button == null) continue;
            button.State = state;
            var icon = button.Transform.Find("icon_more")?.SceneObject;
            var picture = icon?.GetComponent<SpriteDrawable>();
            if (picture != null) picture.Color = new Color(1f, 1f, 1f, alpha);
            var text = icon?.GetComponent<UITextField>();
            if (text != null) text.color = new Color(text.color.R, text.color.G, text.color.B, alpha);
        }
    }
}
