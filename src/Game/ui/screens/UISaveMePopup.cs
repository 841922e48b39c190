using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The save-me offer ("SaveMePopup") in its least form: three free continuations (more time, a turbo bolt, a
/// helping hand) and a skip; without a choice the offer runs out after the configured seconds of UI time.
/// </summary>
public partial class UISaveMePopup : Behaviour
{
    public UITextField? countdownText;

    private UIPopup? popup;
    private float closesAt = -1f;
    private int shownSeconds = -1;

    public bool IsOpen => closesAt >= 0f;

    private static UIManager? Manager => UIManager.Instance;

    protected override void OnCreate()
    {
        popup = SceneObject.GetComponent<UIPopup>();
        popup?.onShow.AddTarget(SceneObject, nameof(OnShown));
        popup?.onHide.AddTarget(SceneObject, nameof(OnHidden));
    }

    public void OnShown(UIPopup shown)
    {
        UIRoot.Instance?.ShowHudPage(false);
        float duration = TorvanDataLoader.Instance?.GetSaveMeDuration() ?? 5f;
        if (!float.IsFinite(duration) || duration <= 0f) duration = 5f;
        closesAt = (Manager?.UITimeSource.TotalTime ?? 0f) + duration;
        shownSeconds = -1;
    }

    public void OnHidden(UIPopup hidden) => closesAt = -1f;

    protected override void OnFrame()
    {
        if (closesAt < 0f) return;
        float now = Manager?.UITimeSource.TotalTime ?? 0f;
        int left = Math.Max(0, (int)MathF.Ceiling(closesAt - now));
        if (countdownText != null && left != shownSeconds)
        {
            shownSeconds = left;
            countdownText.text = "Continue? " + left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (now >= closesAt) SkipPopup();
    }

    public void OnSkipReleased(UIButton b) => SkipPopup();

    /// <summary>The back key leaves the offer as if skipped.</summary>
    public void OnBackButtonAction() => SkipPopup();

    /// <summary>No continuation: the run ends and the results show.</summary>
    public void SkipPopup()
    {
        closesAt = -1f;
        var gameplay = TorvanGameplay.Instance;
        TorvanFBFriendsSpawner.DestroyAll();
        if (gameplay != null)
        {
            gameplay.OnChangeCarEvent(Vec3.Zero);
            gameplay.ChangeState(TorvanGameplay.GameplayStates.Offgame);
        }
        World.FindByTag(TorvanGameplay.MainCameraTag)?.Send(GameplayMessages.OnFinalCameraEvent, ReceiverRule.Optional);
        var m = Manager;
        if (m == null) return;
        m.RemovePopupFromStack(UIRoot.SaveMePopupName);
        m.GoToPage(TorvanGameplay.RewardPageName);
    }

    /// <summary>Closes the offer after a continuation was chosen.</summary>
    public void Close()
    {
        closesAt = -1f;
        Manager?.RemovePopupFromStack(UIRoot.SaveMePopupName);
    }
}
