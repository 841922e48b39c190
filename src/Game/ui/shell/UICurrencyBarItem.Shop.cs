using System.Collections;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The currency bar's "+" buttons and the sequence that opens the currency shop on a tab: a press during a page
/// transition does nothing; with the shop already open, the tab changes in place.
/// </summary>
public partial class UICurrencyBarItem
{
    public void Signal_OnCoinsReleased(UIButton button)
    {
        if (UIManager.Instance?.IsPopupInStack("NoMoreSpinsPopup") == true) return;
        OpenShop(UICurrencyPopup.ShopPopupTypes.Money);
    }

    public void Signal_OnDiamondsReleased(UIButton button) => OpenShop(UICurrencyPopup.ShopPopupTypes.Diamonds);

    public void Signal_OnFuelReleased(UIButton button) => OpenShop(UICurrencyPopup.ShopPopupTypes.Fuel);

    private void OpenShop(UICurrencyPopup.ShopPopupTypes tab)
    {
        if (TorvanUITransitionManager.Instance is { isInTransition: true }) return;
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);
        StartSequence(GoToNextPage(TorvanUITransitionManager.CurrencyPopup, tab), nameof(GoToNextPage));
    }

    /// <summary>Opens <paramref name="nextPage"/> (the currency shop) on <paramref name="tab"/> over the page in front.</summary>
    public IEnumerator GoToNextPage(string nextPage, UICurrencyPopup.ShopPopupTypes tab)
    {
        var ui = UIManager.Instance;
        var transitions = TorvanUITransitionManager.Instance;
        if (ui == null) yield break;
        ui.ActivePage?.SceneObject.Broadcast("ResetAnimationsCounter", ReceiverRule.Optional);
        string current = ui.ActivePageName;
        var shop = ui.GetPopup(TorvanUITransitionManager.CurrencyPopup);
        if (shop != null && ui.IsPopupInStack(shop))
        {
            // Switching tabs while the shop is open: the same shop, another tab, no motions.
            if (ui.FrontPopup != shop) ui.BringPopupToFront(shop);
            shop.SceneObject.Send("Initialize", tab, ReceiverRule.Optional);
            yield break;
        }
        foreach (var key in new[] { "WheelPopup", "OptionsPopup", "FBFriendsPopup" })
            if (ui.FrontPopup?.SceneObject.Name == key) { current = key; break; }
        // Where the home button returns when the shop is left.
        if (UIRoot.Instance is { } root) root.lastPageBeforePopup = current;
        transitions?.OnPageExiting(current, nextPage);
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        ui.PushPopup(nextPage, true);
        ui.FrontPopup?.SceneObject.Send("Initialize", tab, ReceiverRule.Optional);
        transitions?.OnPageChanged(nextPage, current);
    }
}
