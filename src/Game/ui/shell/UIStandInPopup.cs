using Ravix.UI;

namespace Torvan;

/// <summary>
/// A popup whose screen is not built yet: its key as a caption and a close button, so it can always be left.
/// The back key presses the close button.
/// </summary>
public class UIStandInPopup : Behaviour
{
    public UIButton? closeButton;

    public void OnCloseReleased(UIButton b) => TorvanUITransitionManager.Instance?.ClosePopup(null);

    public void OnBackButtonAction() => closeButton?.Press();
}
