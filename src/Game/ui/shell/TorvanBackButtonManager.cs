using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// Routes the back key (Escape) to the screen that should answer it: the front popup, the rankings page, the home
/// button, the active page, or on the start page the quit confirmation. Keeps the UI's input lock in step with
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

    public bool ShouldManageBackKeyEvents() => Input.BackKeyDown;

    protected override void OnFrame()
    {
        var ui = uiManager ??= UIManager.Instance;
        if (ui == null) return;
        ui.disableInputs = !hasFocus;
        if (!Input.BackKeyDown || ui.disableInputs) return;

        var popup = ui.FrontPopup;
        var page = ui.ActivePage;
        string pageName = ui.ActivePageName;
        var home = uiHomeButton;
        bool homeUsable = home != null && World.Exists(home) && home.SceneObject.ActiveInHierarchy && !home.IsDisabled;
        // A popup-page goes to the home button; with none to press, the popup answers itself.
        if (popup != null && (!PopupPagesForHome.Contains(popup.SceneObject.Name) || !homeUsable))
        {
            popup.SceneObject.Send(BackMessage, ReceiverRule.Optional);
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
