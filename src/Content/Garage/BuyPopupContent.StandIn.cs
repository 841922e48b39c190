/*
 * Builds the panel under the info node and fills the fields of UIBuyPopup with its texts, bar and
 * upgrade button, then returns the component to the caller. Texts start empty.
 */
namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>Least form of the special-vehicle panel: name, level, the ten-step duration bar and the upgrade button.</summary>
    private static UIBuyPopup BuildBuyPopupStandIn(UiBuilder c, Transform info)
    {
        var o = c.Node(info, "BuyPopup", 0, 0, 0);
        var popup = o.AddComponent<UIBuyPopup>();
        popup.nameText = DynamicText(c, o.Transform, "tfName", 0, 120, "", 20, 260);
        popup.levelText = DynamicText(c, o.Transform, "tfLevel", 0, 85, "", 16, 260);
        var item = c.Node(o.Transform, "InfoItem", 0, 40, 0).Transform;
        var bar = c.Node(item, "Bar", -120, 0, 0).Transform;
        // Counts from 1 because the names do; element 3 sits at 48, and blocks 20 wide leave gaps
        // of 4.
        for (int k = 1; k <= UIBuyPopup.MaxLevel; k++)
        {
            var element = c.Node(bar, "barElement" + k, (k - 1) * 24, 0, 0).Transform;
            c.Block(element, "empty", 0, 0, 0.01f, 20, 16, BarEmpty, 12);
            // Lies on the empty block at the same place and order, hidden until that step is
            // reached.
            c.Block(element, "full", 0, 0, 0.01f, 20, 16, BarFull, 12).SetActive(false);
        }
        popup.bar = bar;
        var upgrade = c.Button(o.Transform, "UpgradeButton", 0, -20, 200, 40, "", o, nameof(UIBuyPopup.OnMoreDurationReleased), 0, 10);
        popup.priceText = DynamicText(c, upgrade.Transform, "tfPrice", 0, 0, "", 14, 180, Dark);
        upgrade.disabled = c.Block(upgrade.Transform, "Disabled", 0, 0, 0.01f, 200, 40, new Color(0.35f, 0.37f, 0.4f, 1f), 10);
        // Hidden, as the button starts enabled.
        upgrade.disabled.SetActive(false);
        popup.upgradeButton = upgrade;
        return popup;
    }
}
