using Ravix.UI;

namespace Torvan;

/// <summary>A page whose screen later items build: its title, and Back (or the back key) to the page before.</summary>
public class UIPlaceholderPage : Behaviour
{
    public void OnBackReleased(UIButton b) => OnBackButtonAction();

    public void OnBackButtonAction()
    {
        var ui = UIManager.Instance;
        if (ui == null || ui.ActivePage?.SceneObject != SceneObject || TorvanUITransitionManager.Instance is { isInTransition: true }) return;
        string back = UIRoot.Instance?.lastPageShown ?? UIRoot.StartPageName;
        if (back == SceneObject.Name || ui.GetPage(back) == null) back = UIRoot.StartPageName;
        StartSequence(Navigation.GoTo(SceneObject.Name, back), nameof(Navigation.GoTo));
    }
}
