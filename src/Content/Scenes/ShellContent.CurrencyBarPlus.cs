using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    private static readonly (string Item, string Handler)[] PlusButtons =
    {
        ("CoinsItem", nameof(UICurrencyBarItem.Signal_OnCoinsReleased)),
        ("DiamondsItem", nameof(UICurrencyBarItem.Signal_OnDiamondsReleased)),
        ("FuelItem", nameof(UICurrencyBarItem.Signal_OnFuelReleased)),
    };

    /// <summary>The currency bar's "+" buttons ("btPlus" with its "icon_more"), each opening the shop on its tab.</summary>
    private static void AddCurrencyBarPlusButtons(UiBuilder c, Transform ui)
    {
        var bar = ui.Find("CurrencyBar");
        if (bar == null) return;
        foreach (var (item, handler) in PlusButtons)
        {
            var parent = bar.Find(item);
            if (parent == null || parent.Find("btPlus") != null) continue;
            // Inside its own item's plate: the coins "+" stays clear of the diamonds icon beside it.
            float x = item == "FuelItem" ? 140 : 58;
            var plus = c.Button(parent, "btPlus", "", x: x, w: 30, h: 30, target: bar.SceneObject, handler: handler, layer: 0, order: 34);
            plus.disabled = c.Block(plus.Transform, "Disabled", z: 0.01f, w: 30, h: 30, colour: new Color(0.45f, 0.45f, 0.45f, 1f), order: 34);
            var icon = c.Text(plus.Transform, "icon_more", "+", w: 28, h: 28, size: 20, order: 36);
            icon.color = Dark;
            icon.dynamic = true;
        }
    }
}
