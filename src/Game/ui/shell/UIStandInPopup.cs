using Ravix.UI;

namespace Torvan;

/// <summary>
/// A popup whose screen is not built yet: its key as a caption and a close button, so it can always be left.
/// The back key presses the close button.
/// </summary>
public class UIStandInPopup : Behaviour
{
    public UIButton? closeButton;

    /// <summary>Popups that stand for a page: closing one brings the page below back in.</summary>
    private static readonly string[] PopupPages = { "WheelPopup", "OptionsPopup", "FBFriendsPopup", "CurrencyPopup" };

    public void OnCloseReleased(UIButton b)
    {
        var transitions = TorvanUITransitionManager.Instance;
        if (transitions == null) return;
        string key = SceneObject.Name;
        if (Array.IndexOf(PopupPages, key) < 0)
        {
            transitions.ClosePopup(null);
            return;
        }
        transitions.ClosePopupPage();
    }

    public void OnBackButtonAction() => closeButton?.Press();
}
