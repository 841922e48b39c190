using Ravix.Core;
using Ravix.UI;

namespace Torvan;

public partial class UIRoot
{
    /// <summary>The help popup's texts: where each goes under the popup and its locale key.</summary>
    private static readonly (string Path, string Key)[] HelpTexts =
    {
        ("content/moveTitle", "web_help_directions"),
        ("content/collectTitle", "web_help_collectbolts"),
        ("content/collectText", "web_help_bolttext"),
        ("content/slipstreamTitle", "web_help_slipstream"),
        ("content/trucksTitle", "web_help_trucks"),
        ("content/slipstreamDesc", "web_help_slipstreamtext"),
        ("content/trucksDesc", "web_help_truckstext"),
        ("content/OkButton/tfTextField", "web_help_back"),
    };

    /// <summary>Opens the help popup (from the start page, the buttons bar and the pause popup) and fills its texts.</summary>
    public void OpenHelpPopup()
    {
        TorvanUITransitionManager.Instance?.OpenPopup(TorvanUITransitionManager.HelpPopup);
        var front = UIManager.Instance?.FrontPopup;
        if (front == null || front.SceneObject.Name != TorvanUITransitionManager.HelpPopup) return;
        var loader = TorvanDataLoader.Instance;
        foreach (var (path, key) in HelpTexts)
        {
            if (front.Transform.Find(path)?.SceneObject.GetComponent<UITextField>() is not { } field) continue;
            field.text = loader?.GetLocaleString(key) ?? key;
            field.ApplyParameters();
        }
    }
}
