using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The social log-in sequence. No social service is built in, so every request is answered once, on the next frame,
/// with "not available" (and the player is told so); callers act only on success. The loading popup the social screens hide in their callbacks.
/// </summary>
public partial class UIRoot
{
    public const string LoadingPopupName = "LoadingPopup";

    private readonly List<Action<bool>?> pendingLogIns = new();
    private bool logInAskedByPlayer;

    /// <summary>
    /// Asks for the social log-in; <paramref name="askedByPlayer"/> is false where the game asks by itself (the
    /// garage's log-in offer), which tells the player nothing when the answer is no.
    /// </summary>
    public void ShowFBLoginSequence(Action<bool>? successCallback, bool askedByPlayer = true)
    {
        pendingLogIns.Add(successCallback);
        logInAskedByPlayer |= askedByPlayer;
        if (pendingLogIns.Count == 1) StartSequence(AnswerNextFrame(), nameof(AnswerNextFrame));
    }

    public void ShowFBLogin(Ravix.UI.UIButton? button) => ShowFBLoginSequence(null);

    private System.Collections.IEnumerator AnswerNextFrame()
    {
        yield return null;
        AnswerLogIns();
    }

    /// <summary>Answers every waiting log-in request once with false.</summary>
    public void AnswerLogIns()
    {
        if (pendingLogIns.Count == 0) return;
        var waiting = pendingLogIns.ToArray();
        pendingLogIns.Clear();
        if (logInAskedByPlayer) ServiceNotice.NotAvailable("The social log-in");
        logInAskedByPlayer = false;
        foreach (var callback in waiting)
        {
            EngineLog.Info("Social: log-in not available (no social service)");
            callback?.Invoke(false);
        }
    }

    public void ShowLoadingPopup()
    {
        var ui = Manager;
        if (ui is null || ui.IsPopupInStack(LoadingPopupName) || ui.GetPopup(LoadingPopupName) is null) return;
        ui.PushPopup(LoadingPopupName, true);
        ui.GetPopup(LoadingPopupName)?.SceneObject.GetComponent<UILoadingPopup>()?.SetText("");
    }

    public void HideLoadingPopup()
    {
        var ui = Manager;
        if (ui is not null && ui.IsPopupInStack(LoadingPopupName)) ui.RemovePopupFromStack(LoadingPopupName);
        ShowDailyBonusPopup();
    }
}
