using System.Collections;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// "FuelRefillPopup": no fuel left. One unit for a rewarded video (shown only while one is offered), or the way
/// to the shop's fuel tab. A video result closes the popup only while it is still in front, so a late result
/// never closes another popup.
/// </summary>
public class UIFuelRefillPopup : Behaviour
{
    public const string PopupName = "FuelRefillPopup";

    public UITextField? title, description1, description2, description3, buttonText;

    private bool goingToShop;

    protected override void OnCreate()
    {
        Set(title, "not_enough_fuel");
        Set(description1, "watch_video");
        Set(description2, "get_free_fuel");
        Set(description3, "or");
        Set(buttonText, "buy_fuel");
        SceneObject.GetComponent<UIPopup>()?.onShow.AddTarget(SceneObject, nameof(Signal_OnShow));
    }

    private static void Set(UITextField? field, string key)
    {
        if (field != null) field.text = TorvanGameplay.Localized(key);
    }

    /// <summary>Shows the video offer only while a free-fuel video can be watched.</summary>
    public void Signal_OnShow(UIPopup popup)
    {
        goingToShop = false;
        bool video = TorvanCoinsService.Instance?.IsFreeFuelVideoAvailable() ?? false;
        Transform.Find("content/WatchVideoButton")?.SceneObject.SetActive(video);
        description1?.SceneObject.SetActive(video);
        description2?.SceneObject.SetActive(video);
        description3?.SceneObject.SetActive(video);
        EngineLog.Info("Shop: " + PopupName + " open");
    }

    public void Signal_OnWatchVideoRelease(UIButton button)
    {
        var coins = TorvanCoinsService.Instance;
        if (coins == null) return;
        bool paid = false;
        coins.WatchVideoForCallback(success =>
        {
            var fuel = TorvanFuelManager.Instance;
            if (success && !paid && fuel != null)
            {
                paid = true;
                fuel.Fuel += 1;
                PlayerPersistentData.Instance.Save(false);
                EngineLog.Info("Shop: got one fuel unit for a video (fuel " + fuel.Fuel + ")");
                UIRoot.Instance?.UpdateCurrenciesItem();
            }
            if (UIManager.Instance?.FrontPopup?.SceneObject.Name == PopupName) TorvanUITransitionManager.Instance?.ClosePopup(null);
        });
    }

    public void Signal_OnGoToShopRelease(UIButton button)
    {
        if (goingToShop) return;
        goingToShop = true;
        StartSequence(AfterPopupClosed(), nameof(AfterPopupClosed));
    }

    /// <summary>Waits for the motions, then replaces this popup by the currency shop on its fuel tab.</summary>
    private IEnumerator AfterPopupClosed()
    {
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        var ui = UIManager.Instance;
        if (ui?.FrontPopup?.SceneObject.Name == PopupName) ui.PopPopup();
        UIRoot.Instance?.OpenCurrencyPopup(UICurrencyPopup.ShopPopupTypes.Fuel);
    }

    public void Signal_OnTapOutside(UIButton button) => TorvanUITransitionManager.Instance?.ClosePopup(null);

    public void OnBackButtonAction() => TorvanUITransitionManager.Instance?.ClosePopup(null);
}
