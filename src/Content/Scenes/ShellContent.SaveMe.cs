/*
 * Builds the save-me popup: a window with a countdown text and three panels of one layout, which
 * differ in their type and icon colour. BuildSaveMePopup makes the frame and calls AddSaveMeItem
 * once for each panel. All the panels lie at the popup's centre and are left active, so the choice
 * between them is not made here. Declining calls the popup's component, while the video button
 * calls the panel's own UISaveMeItem.
 */
using Ravix.UI;

namespace Torvan.Content;

/// <summary>The save-me offer: one panel per kind of continuation, each with its icon, price and draining bar.</summary>
public static partial class ShellContent
{
    private static readonly Color BarColour = new(1f, 0.55f, 0.1f, 1f);
    private static readonly Color BarBack = new(0.2f, 0.2f, 0.25f, 1f);
    private static readonly Color CoinColour = new(1f, 0.85f, 0.2f, 1f);
    private static readonly Color DiamondColour = new(0.3f, 0.8f, 1f, 1f);

    private static void BuildSaveMePopup(UiBuilder c, Transform ui)
    {
        // The blocker takes input layer 20, so the buttons use 21. The dim is drawn at 199, the
        // window at 200 and the contents from 203 up.
        var o = c.Popup(ui, UIRoot.SaveMePopupName, SaveMeZ, pausesGame: false, blockerLayer: 20, dimOrder: 199).SceneObject;
        var popup = o.AddComponent<UISaveMePopup>();
        var t = o.Transform;
        c.Block(t, "Window", z: 0.02f, w: 620, h: 360, colour: PopupPanel, order: 200);
        var countdown = c.Text(t, "Countdown", "Continue?", y: 140, w: 560, h: 50, size: 28, order: 203);
        countdown.dynamic = true;
        popup.countdownText = countdown;
        AddSaveMeItem(c, t, "SaveMeItemHelpingHand", UISaveMePopup.SaveMeButtonType.HelpingHand, new Color(0.4f, 0.9f, 0.4f, 1f));
        AddSaveMeItem(c, t, "SaveMeItemThirdBolt", UISaveMePopup.SaveMeButtonType.ThirdBolt, new Color(0.3f, 0.6f, 1f, 1f));
        AddSaveMeItem(c, t, "SaveMeItemTime", UISaveMePopup.SaveMeButtonType.Time, new Color(1f, 0.9f, 0.3f, 1f));
    }

    /// <summary>
    /// Fills one panel and hands its parts to the UISaveMeItem on it. The panel gets all three
    /// icons, in one place and one colour, whatever its type.
    /// </summary>
    private static void AddSaveMeItem(UiBuilder c, Transform popup, string name, UISaveMePopup.SaveMeButtonType type, Color iconColour)
    {
        var panel = c.Node(popup, name, 0, 0, 0f);
        var item = panel.AddComponent<UISaveMeItem>();
        item.type = type;
        item.parent = popup.SceneObject;
        var p = panel.Transform;

        // The bar drains from the right: its node sits at the left end and scales on x.
        var time = c.Node(p, "Time", 0, 80, 0f);
        var bar = c.Node(time.Transform, "Bar", 0, 0, 0f);
        c.Block(bar.Transform, "bar_back", z: 0.012f, w: 500, h: 24, colour: BarBack, order: 204);
        var fill = c.Node(bar.Transform, "bar_orange_bg", -250, 0, 0f);
        // The offset of 250 cancels the node's -250, so the full bar is centred. At an x scale of
        // 0.5 it is 250 wide and spans -250 to 0, keeping its left end.
        c.Block(fill.Transform, "Fill", x: 250, z: 0.011f, w: 500, h: 24, colour: BarColour, order: 205);

        var skipWeb = c.Text(p, "tfSkipWeb", "", y: -150, w: 400, h: 24, size: 14, order: 205);
        item.tfSkipWeb = skipWeb;
        item.turbo = c.Block(p, "turbo", x: -180, y: 10, z: 0.01f, w: 80, h: 80, colour: iconColour, order: 205);
        item.crono = c.Block(p, "crono", x: -180, y: 10, z: 0.01f, w: 80, h: 80, colour: iconColour, order: 205);
        item.hand = c.Block(p, "hand", x: -180, y: 10, z: 0.01f, w: 80, h: 80, colour: iconColour, order: 205);
        // The seconds on offer stay inside the 80-pixel clock: a longer amount shrinks.
        var secs = c.Text(p, "tfSecs", "", x: -180, y: 10, w: 72, h: 40, size: 22, order: 207);
        secs.dynamic = true;
        secs.scaleToFit = true;
        secs.color = Dark;
        item.tfSecs = secs;
        item.tfKeepRunning = c.Text(p, "tfKeepRunning", "Keep running!", x: 60, y: 40, w: 320, h: 40, size: 22, order: 205);

        // No handler is named here; the item receives the button itself through saveMeButton.
        var buy = c.Button(p, "saveMeButton", "", x: 60, y: -20, w: 240, h: 64, target: panel, layer: 21, order: 204);
        item.saveMeButton = buy;
        var price = c.Text(buy.Transform, "tfPrice", "", x: -20, w: 160, h: 50, size: 24, order: 207);
        price.dynamic = true;
        price.color = Dark;
        item.tfPrice = price;
        // Both currency icons share this place to the right of the price, whose box ends at 60
        // while the icons begin at 65.
        item.coinsIcon = c.Block(buy.Transform, "coinsIcon", x: 80, w: 30, h: 30, colour: CoinColour, order: 207);
        item.diamondIcon = c.Block(buy.Transform, "diamondIcon", x: 80, w: 30, h: 30, colour: DiamondColour, order: 207);

        var skip = c.Button(p, "skipButton", "Skip", y: -110, w: 220, h: 50, target: popup.SceneObject,
                            handler: nameof(UISaveMePopup.Signal_OnGoToOffgame), layer: 21, order: 204);
        // Skip and back have the same place, size and handler and differ only in caption, so one
        // of them must be hidden while the other shows.
        skip.SceneObject.SetActive(false);
        item.skipButton = skip;
        item.backButton = c.Button(p, "backButton", "No thanks", y: -110, w: 220, h: 50, target: popup.SceneObject,
                                   handler: nameof(UISaveMePopup.Signal_OnGoToOffgame), layer: 21, order: 204);

        // This node covers the buy button's place exactly, at 60, -20 and 240 × 64, so it starts
        // hidden.
        var video = c.Node(p, "videoNode", 60, -20, 0f);
        var watch = c.Button(video.Transform, "videoButton", "", w: 240, h: 64, target: panel,
                             handler: nameof(UISaveMeItem.Signal_OnWatchVideoForSaveMe), layer: 21, order: 204);
        item.freeSaveMeVideoText = Label(watch);
        video.SetActive(false);
        item.videoNode = video;
        var opponent = c.Node(p, "opponentPopup", 0, 0, 0f);
        opponent.SetActive(false);
        item.opponentPopup = opponent;
    }
}
