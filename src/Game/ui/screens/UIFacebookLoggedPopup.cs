/*
 * Shows the invite reward and leads either back out or on to the friends popup. Activation fills
 * the texts and finds the button that the icon is placed on; the later show signal records the day
 * and places that icon. Accepting the invite runs a sequence that spans several frames, because
 * the popups may only be swapped once the motions are over.
 */
using Ravix.UI;

namespace Torvan;

/// <summary>The invite reminder: its gate answers false, so nothing opens it.</summary>
public class UIFacebookLoggedPopup : Behaviour
{
    public const string kLastDayKeyShown = "ldks_pop";

    public UITextField? title, description, gettext, quantity, skipButtonText, inviteButtonText;
    public SceneObject? FBIcon;
    public UIManager? uiManager;
    public TorvanInterfaceSounds? interfaceSounds;
    public SceneObject? loginButton;

    /// <summary>
    /// The force argument is ignored: true and false give the same refusal.
    /// </summary>
    public static bool CanBeShown(bool force) => false;

    protected override void OnCreate() => SceneObject.GetComponent<UIPopup>()?.onShow.AddTarget(SceneObject, nameof(Signal_OnShow));

    protected override void OnActivated()
    {
        SocialPopupParts.SetText(title, SocialPopupParts.Locale("invitefriends_reminder_title"));
        SocialPopupParts.SetText(description, SocialPopupParts.Locale("invitefriends_reminder_payoff"));
        SocialPopupParts.SetText(gettext, SocialPopupParts.Locale("facebook_login_popup_get"));
        // Shows 0 when there is no data loader; the invariant culture keeps the digits free of
        // regional formatting.
        SocialPopupParts.SetText(quantity, (TorvanDataLoader.Instance?.GetInviteDiamondsReward() ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        SocialPopupParts.SetText(skipButtonText, SocialPopupParts.Locale("skip"));
        SocialPopupParts.SetText(inviteButtonText, SocialPopupParts.Locale("invite_button"));
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        uiManager ??= UIManager.Instance;
        // Taken from the text's parent instead of being assigned directly, and replaced on each
        // activation. Signal_OnShow uses it to place the icon, so it has to be set before that
        // signal.
        loginButton = inviteButtonText?.Transform.Parent?.SceneObject;
    }

    public void Signal_OnShow(UIPopup popup)
    {
        // Stores the start of the current session, not the moment of showing; without a sessions
        // manager nothing is written.
        if (TorvanSessionsManager.Get() is { } sessions) EncryptedPlayerPrefs.SetUtcDate(kLastDayKeyShown, sessions.GetCurrentSessionBegin());
        SocialPopupParts.PlaceIcon(FBIcon, loginButton);
    }

    public void Signal_OnSkipRelease(UIButton button)
    {
        SocialPopupParts.Click();
        TorvanUITransitionManager.Instance?.ClosePopup(null);
    }

    /// <summary>
    /// The null button is harmless because the skip handler never reads its argument.
    /// </summary>
    public void OnBackButtonAction() => Signal_OnSkipRelease(null!);

    public void Signal_OnInviteRelease(UIButton button)
    {
        SocialPopupParts.Click();
        StartSequence(GoToFriendsPopup("FBFriendsPopup"), nameof(GoToFriendsPopup));
    }

    /// <summary>To the friends popup once the enter and exit motions have ended, on its Invite tab.</summary>
    public System.Collections.IEnumerator GoToFriendsPopup(string nextPage)
    {
        var ui = UIManager.Instance;
        var transitions = TorvanUITransitionManager.Instance;
        if (ui is null || transitions is null) yield break;
        // Read before anything changes, since both the exit and the final page-changed notice need
        // the page that was active at the start.
        string current = ui.ActivePageName;
        transitions.OnPageExiting(current, nextPage);
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        // From here to the end there is no further wait, so the pop, the push and the tab message
        // happen in one step. The tab message must come after the push, because it goes to
        // whichever popup is then in front.
        ui.PopPopup();
        ui.PushPopup(nextPage, true);
        transitions.OnPageChanged(nextPage, current);
        ui.FrontPopup?.SceneObject.Send("GoToTab", UIFBFriendsPopup.FBPopupTab.Invite, ReceiverRule.Optional);
    }
}
