using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// "FuelGiftPopup": the one-time first fuel gift, offered when the player first runs out of fuel. The gift is
/// paid only while the profile's first-time flag is set, and flag and fuel reach the disk in one flush; a second
/// ok (during the closing motion, or ok and back) only closes.
/// </summary>
public class UIFuelGiftPopup : Behaviour
{
    public const string PopupName = "FuelGiftPopup";
    public const int FireworksCount = 25;

    public UITextField? tfTitle;
    public UITextField? tfDescription;
    [NotContent] public TorvanInterfaceSounds? interfaceSounds;

    protected override void OnCreate() =>
        SceneObject.GetComponent<UIPopup>()?.onShow.AddTarget(SceneObject, nameof(Signal_OnShow));

    protected override void OnActivated()
    {
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        if (tfTitle != null) tfTitle.text = TorvanGameplay.Localized("fuel_gift_title");
        if (tfDescription != null) tfDescription.text = TorvanGameplay.Localized("fuel_gift_description");
    }

    public void Signal_OnShow(UIPopup popup) => EngineLog.Info("Shop: " + PopupName + " open");

    public void StartFireworks()
    {
        var placeholders = Transform.Find("fireworks");
        if (placeholders != null) TorvanFireworks.Instance?.StartFireworksEffect(FireworksCount, placeholders);
    }

    public void Signal_OnOkSingleButtonRelease(UIButton button)
    {
        var data = PlayerPersistentData.Instance;
        var fuel = TorvanFuelManager.Instance;
        if (data.FirstTimeFuelFinished && fuel != null)
        {
            int gift = TorvanDataLoader.Instance?.GetFirstFuelGift() ?? 0;
            data.SaveFirstTimeFuelFinished();
            fuel.Fuel += gift;
            data.Save(false);
            EngineLog.Info("Shop: fuel gift taken (+" + gift.ToString(CultureInfo.InvariantCulture) + ", fuel " + fuel.Fuel.ToString(CultureInfo.InvariantCulture) + ")");
            UIRoot.Instance?.UpdateCurrenciesItem();
        }
        interfaceSounds?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);
        TorvanUITransitionManager.Instance?.ClosePopup(null);
    }

    /// <summary>The back key acts as ok, except while the interface takes no input.</summary>
    public void OnBackButtonAction()
    {
        if (UIManager.Instance is { disableInputs: true }) return;
        var ok = Transform.Find("content/ResumeButton")?.SceneObject.GetComponent<UIButton>();
        if (ok != null && ok.State != UIButton.StateType.Disabled) ok.Press();
    }
}
