using Ravix.UI;

namespace Torvan;

/// <summary>Least form of the UI root's number texts and off-game background until the shell lands.</summary>
public partial class UIRoot
{
    public void ActivateBackground(bool active) { }

    public void OpenHelpPopup() { }

    /// <summary>A new run from the pause popup: back to the start page, then its Play.</summary>
    public void RestartFromGame()
    {
        var m = UIManager.Instance;
        if (m == null) return;
        if (m.PopupsInStack > 0) m.PopPopup();
        QuitFromGame();
        var garage = m.GetPage(GaragePageName)?.GetComponent<UIGaragePage>();
        if (garage != null) garage.RestartSession();
        else m.GetPage(StartPageName)?.GetComponent<UIStartPage>()?.Play();
    }
}
