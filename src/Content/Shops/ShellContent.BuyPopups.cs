/*
 * Builds the popups that confirm and report purchases, and the buy-and-upgrade panel of the
 * special-vehicles page. BuildBuyPopups is called from Add and makes four popups, each started by
 * ShopPopup, which gives back a root and a content transform and passes the root to a callback
 * that adds the screen component. The builders then store texts, icons and buttons in that
 * component's fields. BuildBuyPopup stands apart: it hangs its panel under a transform supplied by
 * its caller and returns the component.
 */
using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>The car purchase confirmation, the older booster popup, the purchase-in-progress and free-coins popups.</summary>
    private static void BuildBuyPopups(UiBuilder c, Transform ui)
    {
        BuildBuyConfirmPopup(c, ui);
        BuildInAppPopup(c, ui);
        BuildInAppFeedbackPopup(c, ui);
        BuildVideoFeedbackPopup(c, ui);
    }

    private static void BuildBuyConfirmPopup(UiBuilder c, Transform ui)
    {
        UIBuyConfirmPopup screen = null!;
        // The callback fills screen, so ShopPopup has to invoke it before returning; the field
        // assignments that follow would otherwise hit null.
        var (o, content) = ShopPopup(c, ui, UIBuyConfirmPopup.PopupName, p => screen = p.AddComponent<UIBuyConfirmPopup>(), 520, 300);
        screen.tfText = PopupText(c, content, "tfText", 0, 90, 20, 480, 50);
        screen.tfCost = PopupText(c, content, "tfCost", 0, 20, 24, 200, 44);
        // Coin and diamond share the spot (60, 20) and the same order, so they cover each other
        // when both are visible. The component gets both references so that it can show the one
        // that fits the price's currency.
        screen.coinIcon = ShopPicture(c, content, "coin", ProgressionArt.Coins, 60, 20, 0, 32, 32, PopupOrder + 3);
        screen.diamondIcon = ShopPicture(c, content, "diamond", ProgressionArt.Gems, 60, 20, 0, 32, 32, PopupOrder + 3);
        // Label returns the button's text after making it dynamic, which lets the popup change the
        // caption later. At 180 wide and centred on -110 and 110, the two buttons leave a gap of
        // 40.
        screen.tfOk = Label(PopupButton(c, content, "OkButton", -110, -90, 180, o, nameof(UIBuyConfirmPopup.Signal_OnOkRelease)));
        screen.tfNo = Label(PopupButton(c, content, "CancelButton", 110, -90, 180, o, nameof(UIBuyConfirmPopup.Signal_OnCancelRelease)));
    }

    /// <summary>The older booster popup: its slot template (a template object) and Play.</summary>
    private static void BuildInAppPopup(UiBuilder c, Transform ui)
    {
        UIInAppPopup screen = null!;
        var (o, content) = ShopPopup(c, ui, UIInAppPopup.PopupName, p => screen = p.AddComponent<UIInAppPopup>(), 900, 560);
        var template = Templates.Create("InAppPopupSlot");
        // Templates.Create is given only a name, so the layer is set by hand; the UI manager's
        // uiLayers mask contains just the UiLayer bit.
        template.Layer = UiLayer;
        FillShopItem(c, template, withPopupParts: true);
        // The slot keeps the booster page's orders inside; as one unit it sorts over the popup's window.
        template.AddComponent<SortingGroup>().SortingOrder = PopupOrder + 3;
        screen.slotTemplate = template;
        // PopupButton takes no caption, and the screen has no field for this one, so the button's
        // text is looked up among its children and set here. A button without a text field would
        // throw.
        PopupButton(c, content, "PlayButton", 0, -240, 200, o, nameof(UIInAppPopup.Signal_OnPlayPressed)).SceneObject
            .GetComponentInChildren<UITextField>()!.text = "PLAY";
    }

    private static void BuildInAppFeedbackPopup(UiBuilder c, Transform ui)
    {
        var (o, content) = ShopPopup(c, ui, UIInAppFeedbackPopup.PopupName, p => p.AddComponent<UIInAppFeedbackPopup>(), 460, 280);
        ShopPicture(c, content, "icon_purchase", ShopArt.PurchaseIcon, 0, 60, 0, 80, 80, PopupOrder + 3);
        PopupButton(c, content, "OkButton", 0, -90, 200, o, nameof(UIInAppFeedbackPopup.Signal_OkButtonRelease));
    }

    private static void BuildVideoFeedbackPopup(UiBuilder c, Transform ui)
    {
        UIVideoFeedbackPopup screen = null!;
        var (o, content) = ShopPopup(c, ui, UIVideoFeedbackPopup.PopupName, p => screen = p.AddComponent<UIVideoFeedbackPopup>(), 520, 320);
        screen.tfTitle = PopupText(c, content, "tfTitle", 0, 110, 24, 480, 44);
        screen.tfDescr = PopupText(c, content, "tfDescr", 0, 55, 16, 480, 50);
        screen.tfCoinsAmount = PopupText(c, content, "tfCoinsAmount", 20, 0, 24, 160, 40);
        ShopPicture(c, content, "coin", ProgressionArt.Coins, -70, 0, 0, 36, 36, PopupOrder + 3);
        // OK spans -100 to 100, while Later spans -220 to -20 and Watch Now 20 to 220, so OK
        // overlaps both. Show either OK alone or the other two; the button fields give the popup
        // the means to switch.
        screen.okButton = PopupButton(c, content, "OkButton", 0, -100, 200, o, nameof(UIVideoFeedbackPopup.Signal_OnOkRelease));
        screen.tfOk = Label(screen.okButton);
        // The object is called LaterButton, but its field, caption and handler all go by cancel.
        screen.cancelButton = PopupButton(c, content, "LaterButton", -120, -100, 200, o, nameof(UIVideoFeedbackPopup.Signal_OnCancelRelease));
        screen.tfCancel = Label(screen.cancelButton);
        screen.watchButton = PopupButton(c, content, "WatchNowButton", 120, -100, 200, o, nameof(UIVideoFeedbackPopup.Signal_OnWatchNowRelease));
        screen.tfWatch = Label(screen.watchButton);
        var fireworks = c.Node(content, "fireworks", 0, 0, 0);
        // The count comes from the popup class, so the number of placeholders stays in step with
        // its constant.
        FireworkPlaceholders(c, fireworks.Transform, UIVideoFeedbackPopup.FireworksCount);
    }

    /// <summary>
    /// The special-vehicles page's buy-and-upgrade panel ("BuyPopup" under its info panel): name, descriptions, the
    /// level line, the (never shown) buy panel and the upgrade panel with its ten-step bar.
    /// </summary>
    private static UIBuyPopup BuildBuyPopup(UiBuilder c, Transform info)
    {
        // Four parts are handed to the component as fields at the end or on the way: MaxedOutText,
        // levelText, upgradeButton and bar. The other texts and icons are reachable only through
        // the object tree, so treat their names as part of the contract with code that searches
        // for them.
        var o = c.Node(info, "BuyPopup", 0, 0, 0);
        var panel = o.AddComponent<UIBuyPopup>();
        var t = o.Transform;
        c.Text(t, "nameTextField", "", y: 110, w: 300, h: 36, size: 20, order: 20).dynamic = true;
        // Inside the 290-wide vehicle panel; a longer description shrinks.
        c.Text(t, "descrTextField", "", y: 75, w: 280, h: 30, size: 14, order: 20).dynamic = true;
        var second = c.Text(t, "descrTextField2", "", y: 40, w: 280, h: 40, size: 12, order: 20);
        second.dynamic = true;
        second.wordWrap = true;
        var buyPanel = c.Node(t, "BuyPanel", 0, -20, 0);
        c.Text(buyPanel.Transform, "buyTextField", "", x: -60, w: 100, h: 30, size: 14, order: 20).dynamic = true;
        var buy = c.Button(buyPanel.Transform, "BuyButton", "", x: 60, w: 140, h: 44, target: o,
                           handler: nameof(UIBuyPopup.Signal_OnBuyReleased), layer: 0, order: 22);
        c.Text(buy.Transform, "PriceTextField", "", x: 10, w: 90, h: 30, size: 14, order: 24).dynamic = true;
        // Both currency icons sit at the centre of this node, to the left of the price, so just
        // one of them should be visible at a time.
        var buyCurrency = c.Node(buy.Transform, "Currency", -50, 0, 0);
        ShopPicture(c, buyCurrency.Transform, "coin", ProgressionArt.Coins, 0, 0, 0, 20, 20, 24);
        ShopPicture(c, buyCurrency.Transform, "diamond", ProgressionArt.Gems, 0, 0, 0, 20, 20, 24);
        var upgradePanel = c.Node(t, "UpgradePanel", 0, -60, 0);
        c.Text(upgradePanel.Transform, "tfTextLabel", "", y: 30, w: 200, h: 26, size: 14, order: 20).dynamic = true;
        var infoItem = c.Node(upgradePanel.Transform, "InfoItem", 0, 0, 0);
        // The ten steps, then the price button, side by side within the panel.
        var bar = c.Node(infoItem.Transform, "Bar", -105, 0, 0);
        // Names count from 1 and positions from 0: barElement1 is at 0 and, with ten steps,
        // barElement10 at 126. From the bar's origin at -105 the blocks then cover -110 to 26,
        // clear of the upgrade button, whose left edge is at 37.
        for (int k = 1; k <= UIBuyPopup.MaxLevel; k++)
        {
            var step = c.Node(bar.Transform, "barElement" + k, (k - 1) * 14, 0, 0);
            c.Block(step.Transform, "empty", z: 0.01f, w: 10, h: 18, colour: new Color(0.25f, 0.27f, 0.3f, 1f), order: 21);
            // Lies over "empty" at the same place, nearer and one order higher, so hiding "full"
            // reveals the unfilled step.
            c.Block(step.Transform, "full", z: 0.005f, w: 10, h: 18, colour: BarFuelColour, order: 22);
        }
        var upgrade = c.Button(infoItem.Transform, "UpgradeButton", "", x: 92, w: 110, h: 40, target: o,
                               handler: nameof(UIBuyPopup.Signal_OnUpdateReleased), layer: 0, order: 22);
        c.Text(upgrade.Transform, "tfTextfield", "", x: 10, w: 80, h: 30, size: 14, order: 24).dynamic = true;
        ShopPicture(c, upgrade.Transform, "coin", ProgressionArt.Coins, -40, 0, 0, 18, 18, 24);
        ShopPicture(c, upgrade.Transform, "diamond", ProgressionArt.Gems, -40, 0, 0, 18, 18, 24);
        panel.MaxedOutText = c.Text(infoItem.Transform, "MaxedOutText", "", x: 92, w: 110, h: 30, size: 14, order: 24);
        panel.MaxedOutText.dynamic = true;
        // The text occupies the upgrade button's exact place (x 92, width 110), so it starts
        // hidden and should appear only when the button is gone.
        panel.MaxedOutText.SceneObject.SetActive(false);
        Label(c.Button(t, "InfoButton", "i", x: 140, y: 110, w: 30, h: 30, target: o, handler: nameof(UIBuyPopup.Signal_OnInfoReleased),
                       layer: 0, order: 22));
        // The level line sits under the upgrade bar; the upgrade label takes the row above it.
        panel.levelText = c.Text(t, "tfLevel", "", y: -90, w: 200, h: 26, size: 14, order: 20, dynamic: true);
        panel.upgradeButton = upgrade;
        panel.bar = bar.Transform;
        return panel;
    }
}
