using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// Routes the back key (Escape) to the front-most thing that should answer it: a platform overlay or promotion
/// page, the quit confirmation, the front popup, the rankings page, the home button, the active page, or on the
/// start page the quit confirmation. Keeps the UI's input lock in step with
/// the application's focus. Lives for the whole run of the game.
/// </summary>
public class TorvanBackButtonManager : Behaviour
{
    public const string BackMessage = "OnBackButtonAction";

    /// <summary>Popups whose back key goes to the home button (or the page) rather than to themselves.</summary>
    private static readonly HashSet<string> PopupPagesForHome = new(StringComparer.Ordinal)
    {
        "OptionsPopup", "CurrencyPopup", "LoadingPopup", "WheelPopup", "FBFriendsPopup", "TutorialPopup",
    };

    [ThreadStatic] private static TorvanBackButtonManager? instance;

    private UIManager? uiManager;
    private UIHomeButton? uiHomeButton;
    [NotContent] public bool hasFocus = true;
    [NotContent] public bool shouldUseBackButton;

    public static TorvanBackButtonManager? Instance => instance;

    protected override void OnCreate()
    {
        Ravix.Core.Asserts.Assert(instance == null, "a second back-key manager");
        instance = this;
        World.KeepAcrossLoads(SceneObject);
        shouldUseBackButton = true;
        uiManager = UIManager.Instance;
        Ravix.Core.Asserts.Assert(uiManager != null, "the back-key manager needs the UI manager");
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnAppFocus(bool focused) => hasFocus = focused;

    public void SetHomeButton(UIHomeButton homeButton) => uiHomeButton = homeButton;

    /// <summary>
    /// The shell's home button. The shell is usually built before this manager exists, so its hand-over in
    /// <see cref="SetHomeButton"/> can come too early; the button is then looked up on the shell when first needed.
    /// </summary>
    private UIHomeButton? HomeButton
    {
        get
        {
            if (uiHomeButton != null && World.Exists(uiHomeButton)) return uiHomeButton;
            uiHomeButton = UIRoot.Instance?.HomeButton?.SceneObject.GetComponent<UIHomeButton>();
            return uiHomeButton;
        }
    }

    public bool ShouldManageBackKeyEvents() => Input.BackKeyDown;

    /// <summary>
    /// A popup's own ways out, for a popup that gives the back key no answer of its own: the first of these that is
    /// shown and enabled is pressed, as a tap would.
    /// </summary>
    private static readonly string[] PopupWaysOut =
    {
        "content/CancelButton", "content/CloseButton", "CloseButton", "content/btClose", "content/SkipButton",
        "content/OkButton", "content/ResumeButton", "content/CollectButton", "BlockButton",
    };

    protected override void OnFrame()
    {
        var ui = uiManager ??= UIManager.Instance;
        if (ui == null) return;
        ui.disableInputs = !hasFocus;
        if (!Input.BackKeyDown || ui.disableInputs) return;
        if (HeldOff(ui))
        {
            Log.Info("Back key: ignored while the screen changes");
            return;
        }
        OnBackKey(ui);
        actedAt = Time.RealTime;
    }

    private double actedAt = double.NegativeInfinity;

    /// <summary>
    /// A press that comes while the last one's change still runs (a page change, a popup opening or closing, the
    /// way home) or just after it is ignored, as a tap is: the press meant the screen that was in front, and acting
    /// on the one now coming in front would act twice.
    /// </summary>
    private bool HeldOff(UIManager ui)
    {
        if (Time.RealTime - actedAt < UIManager.StackSettleSeconds || ui.StackSettling) return true;
        if (TorvanUITransitionManager.Instance is { isInTransition: true } or { IsClosingPopup: true }) return true;
        return HomeButton is { IsGoingHome: true };
    }

    /// <summary>
    /// The back key acts on the front-most thing: a platform overlay or a promotion page (its own close), the quit
    /// question, the front popup, then the page (through the home button or the page's own answer), and on the
    /// start page the quit question.
    /// </summary>
    private void OnBackKey(UIManager ui)
    {
        LogInFront(ui);
        if (Platform.Overlays.CloseTopForBack()) return;
        if (JAdsHandler.instance != null && JAdsHandler.instance.CloseShownPageForBack()) return;
        var root = UIRoot.Instance;
        if (root?.exitPage is { ActiveInHierarchy: true })
        {
            root.Signal_OnCancelExit();
            return;
        }

        var popup = ui.FrontPopup;
        var page = ui.ActivePage;
        string pageName = ui.ActivePageName;
        var home = HomeButton;
        bool homeThere = home != null;
        bool homeUsable = homeThere && home!.SceneObject.ActiveInHierarchy && !home.IsDisabled;
        if (popup != null)
        {
            if (popup.IsClosing) return;
            // A popup that stands for a page is left by the home button where it shows one; a spin that holds
            // the home button holds the key too. Without a home button (over the start page) it answers itself.
            if (PopupPagesForHome.Contains(popup.SceneObject.Name) && homeThere && home!.SceneObject.ActiveInHierarchy)
            {
                if (!home.IsDisabled) home.SceneObject.Send(BackMessage, ReceiverRule.Optional);
                return;
            }
            AnswerPopup(ui, popup);
            return;
        }
        if (pageName == "RankingsPage") page!.SceneObject.Send(BackMessage, ReceiverRule.Optional);
        if (homeUsable)
        {
            home!.SceneObject.Send(BackMessage, ReceiverRule.Optional);
            return;
        }
        if (page != null && pageName != UIRoot.StartPageName)
        {
            page.SceneObject.Send(BackMessage, ReceiverRule.Optional);
            return;
        }
        if (pageName == UIRoot.StartPageName) QuitGame();
    }

    private bool answerStays;

    /// <summary>
    /// Called by a popup from its answer to the back key when that answer keeps it in front on purpose (the save-me
    /// offer only shortens its countdown): the key is answered, and nothing else of the popup is pressed or closed.
    /// Closing such a popup from here would leave what it was holding up (the end of the run) undone.
    /// </summary>
    public void AnswerStaysInFront() => answerStays = true;

    /// <summary>
    /// The popup's own answer; when it has none, or its answer left it in front with nothing closing it (a button
    /// it presses is hidden or unbound in this state) and did not say it stays, its own way out; without one, it closes.
    /// </summary>
    private void AnswerPopup(UIManager ui, UIPopup popup)
    {
        var o = popup.SceneObject;
        var content = popup.Transform.Find("content")?.SceneObject;
        answerStays = false;
        if (o.Receives(BackMessage)) o.Send(BackMessage, ReceiverRule.Optional);
        else if (content != null && content.Receives(BackMessage)) content.Send(BackMessage, ReceiverRule.Optional);
        if (answerStays || !StillStanding(ui, popup)) return;
        foreach (var path in PopupWaysOut)
        {
            var b = popup.Transform.Find(path)?.SceneObject.GetComponent<UIButton>();
            if (b == null || !b.SceneObject.ActiveInHierarchy || b.State == UIButton.StateType.Disabled) continue;
            b.Press();
            if (!StillStanding(ui, popup)) return;
        }
        TorvanUITransitionManager.Instance?.ClosePopup();
    }

    private static bool StillStanding(UIManager ui, UIPopup popup) =>
        ReferenceEquals(ui.FrontPopup, popup) && !popup.IsClosing && TorvanUITransitionManager.Instance is not { IsClosingPopup: true }
        && popup.SceneObject.ActiveSelf;

    /// <summary>One line per press naming what is in front as the key comes: the line after a press shows what it left.</summary>
    private static void LogInFront(UIManager ui)
    {
        string? overlay = null;
        var overlays = Platform.Overlays.Items;
        for (int i = overlays.Count - 1; i >= 0 && overlay == null; i--)
            if (overlays[i].Kind is not (OverlayKind.Banner or OverlayKind.Toast)) overlay = overlays[i].Kind + " overlay";
        string front = overlay ?? (JAdsHandler.instance?.IsPageShown == true ? "promotion"
            : UIRoot.Instance?.exitPage is { ActiveInHierarchy: true } ? "ExitPage"
            : ui.FrontPopup?.SceneObject.Name ?? ui.ActivePageName);
        Log.Info("Back key: " + front + " in front");
    }

    /// <summary>Saves the profile, then shows the quit confirmation if hidden or hides it if shown.</summary>
    public void QuitGame()
    {
        PlayerPersistentData.Instance.Save(true);
        UIRoot.Instance?.ToggleExitPage();
    }

    /// <summary>
    /// The two-button quit alert ("quit_confirm" with "no" and "yes"). The desktop has no native alert: the quit
    /// confirmation page stands in for it, shown when hidden.
    /// </summary>
    public void AndroidQuitGame()
    {
        var root = UIRoot.Instance;
        if (root?.exitPage == null || root.exitPage.ActiveSelf) return;
        root.ToggleExitPage();
    }

    /// <summary>The alert's answer: "1" (yes) quits after saving, anything else leaves the game running.</summary>
    public void onExitPopupClicked(string btnIdx)
    {
        var root = UIRoot.Instance;
        if (btnIdx == "1")
        {
            root?.Signal_OnOkExitGame();
            return;
        }
        root?.Signal_OnCancelExit();
    }
}
