using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The not-enough-currency warning ("SinglePopup"): what is missing, and an ok that leads to the currency shop on
/// the matching tab or a cancel that only closes. And the restart or leave confirmation ("AreYouSurePopup").
/// </summary>
public partial class UIRoot
{
    public const string WarningPopupName = "SinglePopup";

    /// <summary>The warning's buttons lead to the UI root (bound on the first warning).</summary>
    [NotContent] public bool isAdded;

    /// <summary>
    /// Opens the warning for <paramref name="currency"/> ("Money", "Diamonds" or "Fuel"); any other text shows empty
    /// texts and leaves the shop tab as it was.
    /// </summary>
    public void ShowWarningPopupReally(string currency)
    {
        TorvanUITransitionManager.Instance?.OpenPopup(WarningPopupName);
        var loader = TorvanDataLoader.Instance;
        string T(string key) => loader?.GetLocaleString(key) ?? key;
        const string ask = "\nWould you like to buy some?";
        string body = "", ok = "", title = "", cancel = "";
        switch (currency)
        {
            case "Money":
                (body, ok, title, currencyMissing) = (T("not_enough_coins") + ask, T("buy_coins"), "INSUFFICIENT COINS", UICurrencyPopup.ShopPopupTypes.Money);
                break;
            case "Diamonds":
                (body, ok, title, currencyMissing) = (T("not_enough_diamonds") + ask, T("buy_diamonds"), "INSUFFICIENT DIAMONDS", UICurrencyPopup.ShopPopupTypes.Diamonds);
                break;
            case "Fuel":
                (body, ok, title, currencyMissing) = (T("not_enough_fuel") + ask, T("buy_fuel"), "OUT OF FUEL", UICurrencyPopup.ShopPopupTypes.Fuel);
                break;
        }
        if (body.Length > 0) cancel = T("cancel");

        var front = Manager?.FrontPopup;
        if (front == null || front.SceneObject.Name != WarningPopupName) return;
        var t = front.Transform;
        SetTextAt(t.Find("content/OkButton/TextField")?.SceneObject, ok);
        SetTextAt(t.Find("content/CancelButton/TextField")?.SceneObject, cancel);
        SetTextAt(t.Find("content/popupTextField")?.SceneObject, body);
        SetTextAt(t.Find("content/titleTextField")?.SceneObject, title);
        if (isAdded) return;
        isAdded = true;
        Bind(t.Find("content/OkButton"), nameof(Signal_OpenCurrencyPopup));
        Bind(t.Find("content/CancelButton"), nameof(Signal_CloseWarningPopup));
    }

    /// <summary>The button now leads here; the popup's own close goes, so a press closes once.</summary>
    private void Bind(Transform? buttonObject, string method)
    {
        var button = buttonObject?.SceneObject.GetComponent<UIButton>();
        if (button == null) return;
        if (buttonObject!.Parent is { } content) button.onReleaseEvent.RemoveTarget(content.SceneObject);
        button.onReleaseEvent.AddTarget(SceneObject, method);
    }

    /// <summary>The warning's ok: once the warning has closed, the shop opens on the missing currency.</summary>
    public void Signal_OpenCurrencyPopup(UIButton b)
    {
        Sounds?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);
        var tab = currencyMissing;
        if (TorvanUITransitionManager.Instance is { } transitions) transitions.ClosePopup(() => OpenCurrencyPopup(tab));
        else OpenCurrencyPopup(tab);
    }

    public void Signal_CloseWarningPopup(UIButton b) => TorvanUITransitionManager.Instance?.ClosePopup(null);

    public enum AreYouSureType { Restart = 0, Exit = 1 }

    public const string AreYouSurePopupName = "AreYouSurePopup";

    /// <summary>
    /// Asks whether to restart the run or leave it; its ok then does so (<paramref name="target"/> is not used).
    /// The popup goes over the one in front, which it hides.
    /// </summary>
    public void ShowAreYouSurePopup(AreYouSureType type, SceneObject? target)
    {
        var m = Manager;
        if (m?.GetPopup(AreYouSurePopupName) is not { } popup) return;
        var loader = TorvanDataLoader.Instance;
        string T(string key) => loader?.GetLocaleString(key) ?? key;
        bool restart = type == AreYouSureType.Restart;
        m.PushPopup(popup, true);
        var t = popup.Transform;
        if (t.Find("content") is { } content) content.LocalPosition = Vec3.Zero;
        SetTextAt(t.Find("content/OkButton/TextField")?.SceneObject, T("yes"));
        SetTextAt(t.Find("content/CancelButton/TextField")?.SceneObject, T("no"));
        SetTextAt(t.Find("content/popupTextField")?.SceneObject, T(restart ? "web_restart_game" : "quit_confirm"));
        var ok = t.Find("content/OkButton")?.SceneObject.GetComponent<UIButton>();
        if (ok == null) return;
        // The ok leads here alone: its own close would close the popup beneath as well.
        ok.onReleaseEvent.RemoveTarget(SceneObject);
        if (ok.Transform.Parent is { } parent) ok.onReleaseEvent.RemoveTarget(parent.SceneObject);
        ok.onReleaseEvent.AddTarget(SceneObject, restart ? nameof(Signal_OnRestart) : nameof(Signal_OnExit));
    }

    public void Signal_OnRestart(UIButton b)
    {
        CloseConfirmation();
        RestartFromGame();
    }

    public void Signal_OnExit(UIButton b)
    {
        CloseConfirmation();
        QuitFromGame();
    }

    /// <summary>The run's missions end their session, the tutorial's slow motion stops, the confirmation goes.</summary>
    private void CloseConfirmation()
    {
        World.FindFirst<TorvanSingleRunMissions>()?.SceneObject.Send(GameplayMessages.OnEndSession, ReceiverRule.Optional);
        TorvanTutorialManager.Get()?.StopRallenty();
        Manager?.PopPopup();
    }
}
