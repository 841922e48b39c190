using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>Least form of the garage's location button until the garage lands: its number from its name after "location".</summary>
public class UILocationTrigger : Behaviour
{
    public void OnRelease(UIButton button)
    {
        string name = SceneObject.Name;
        int at = name.IndexOf("location", StringComparison.Ordinal);
        if (at < 0 || !int.TryParse(name.AsSpan(at + "location".Length), out int n)) return;
        var garage = UIManager.Instance?.GetPage(UIRoot.GaragePageName)?.GetComponent<UIGaragePage>();
        if (garage != null && garage.IsComingSoonActive(n - 1)) return;
        UIManager.Instance?.ActivePage?.SceneObject.Send("OnLocationReleased", n, ReceiverRule.Optional);
    }
}
