/*
 * Turns a press on a location button into a message for the active page, taking the number from
 * the button's name and dropping locations marked as coming soon.
 */
using System.Globalization;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>A location button ("location" and the number 1-4): its press becomes "OnLocationReleased" to the active page.</summary>
public class UILocationTrigger : Behaviour
{
    public const string Prefix = "location";

    public void Signal_OnLocationButtonPressed(UIButton button)
    {
        // A null button becomes an empty name, which yields -1 and ends in the warning.
        int number = LocationNumber(button != null ? button.SceneObject.Name : "");
        if (number < 0)
        {
            EngineLog.Warn("Location button '" + TorvanDataLoader.Printable(button != null ? button.SceneObject.Name : "") + "' names no location 1-4; ignored");
            return;
        }
        var comingSoon = TorvanDataLoader.Instance?.GetTiersComingSoon();
        // Numbers start at 1 and the list at 0, so location 3 tests entry 2; a missing entry
        // counts as open.
        if (comingSoon != null && number - 1 < comingSoon.Length && comingSoon[number - 1]) return;
        UIManager.Instance?.ActivePage?.SceneObject.Send("OnLocationReleased", number, ReceiverRule.Optional);
    }

    /// <summary>The one digit after "location" in a button name, 1-4; otherwise −1.</summary>
    public static int LocationNumber(string name)
    {
        int at = name.IndexOf(Prefix, StringComparison.Ordinal);
        if (at < 0 || at + Prefix.Length >= name.Length) return -1;
        // Reads a single character: "location12" gives 1.
        if (!int.TryParse(name.AsSpan(at + Prefix.Length, 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return -1;
        return n is >= 1 and <= 4 ? n : -1;
    }
}
