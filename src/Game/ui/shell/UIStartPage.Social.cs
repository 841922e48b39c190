namespace Torvan;

/// <summary>The start page's friends button: the social log-in, and the friends popup only on success.</summary>
public partial class UIStartPage
{
    public void Signal_OnInviteFBFriendsRelease(Ravix.UI.UIButton b)
    {
        if (TorvanUITransitionManager.Instance is { ButtonsCantWork: true }) return;
        ClickSound();
        UIRoot.Instance?.ShowFBLoginSequence(SuccessCallback);
    }

    public void SuccessCallback(bool success)
    {
        UIRoot.Instance?.HideLoadingPopup();
        if (!success) return;
        if (UIRoot.Instance is { } root) root.lastPageShown = UIRoot.StartPageName;
        GoToNextPage("FBFriendsPopup");
    }

    public void ShowLoadingPopup() => UIRoot.Instance?.ShowLoadingPopup();
    public void HideLoadingPopup() => UIRoot.Instance?.HideLoadingPopup();
}
