/*
 * Adds the "+" buttons to the currency bar and a home button to the top-left group, finding both
 * parents by name. It has to run after those parents exist, since a missing one is skipped
 * silently.
 */
using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>
    /// Item is the child of CurrencyBar that receives the button; the handler is sent to the bar
    /// object, not to that child.
    /// </summary>
    private static readonly (string Item, string Handler)[] PlusButtons =
    {
        ("CoinsItem", nameof(UICurrencyBarItem.Signal_OnCoinsReleased)),
        ("DiamondsItem", nameof(UICurrencyBarItem.Signal_OnDiamondsReleased)),
        ("FuelItem", nameof(UICurrencyBarItem.Signal_OnFuelReleased)),
    };

    /// <summary>The currency bar's "+" buttons ("btPlus" with its "icon_more"), each opening the shop on its tab.</summary>
    private static void AddCurrencyBarPlusButtons(UiBuilder c, Transform ui)
    {
        // Comes before the bar lookup so that a missing CurrencyBar, which ends the method, does
        // not cost the home button.
        AddHomeButton(c, ui);
        var bar = ui.Find("CurrencyBar");
        if (bar == null) return;
        foreach (var (item, handler) in PlusButtons)
        {
            var parent = bar.Find(item);
            // An item that already has a btPlus is left alone, so a repeated call adds no
            // duplicates.
            if (parent == null || parent.Find("btPlus") != null) continue;
            float x = item == "FuelItem" ? 140 : 88;
            var plus = c.Button(parent, "btPlus", x, 0, 30, 30, "", bar.SceneObject, handler, 0, 34);
            plus.disabled = c.Block(plus.Transform, "Disabled", 0, 0, 0.01f, 30, 30, new Color(0.45f, 0.45f, 0.45f, 1f), 34);
            var icon = c.Text(plus.Transform, "icon_more", 0, 0, 0, "+", 20, 4, 28, 28, 36);
            icon.color = Dark;
            icon.dynamic = true;
        }
    }

    /// <summary>The home button under the level bar ("TopLeftObjects/btHome"), when the tree has none yet.</summary>
    private static void AddHomeButton(UiBuilder c, Transform ui)
    {
        var topLeft = ui.Find("TopLeftObjects");
        if (topLeft == null || topLeft.Find("btHome") != null) return;
        var home = c.Button(topLeft, "btHome", -440, 245, 60, 44, "", topLeft.SceneObject, "", 20, 34);
        // Matches the button's 60 by 44 size, so the grey block covers the whole face.
        home.disabled = c.Block(home.Transform, "Disabled", 0, 0, 0.01f, 60, 44, new Color(0.45f, 0.45f, 0.45f, 1f), 34);
        var label = c.Text(home.Transform, "icon", 0, 0, 0, "HOME", 12, 4, 56, 40, 36);
        label.color = Dark;
        label.dynamic = true;
        home.SceneObject.AddComponent<UIHomeButton>();
    }
}
