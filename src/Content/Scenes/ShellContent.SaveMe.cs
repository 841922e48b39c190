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
        var o = c.Popup(ui, UIRoot.SaveMePopupName, SaveMeZ, pausesGame: false, blockerLayer: 20, dimOrder: 199).SceneObject;
        var popup = o.AddComponent<UISaveMePopup>();
        var t = o.Transform;
        c.Block(t, "Window", 0, 0, 0.02f, 620, 360, PopupPanel, 200);
        var countdown = c.Text(t, "Countdown", 0, 140, 0, "Continue?", 28, 4, 560, 50, 203);
        countdown.dynamic = true;
        popup.countdownText = countdown;
        AddSaveMeItem(c, t, "SaveMeItemHelpingHand", UISaveMePopup.SaveMeButtonType.HelpingHand, new Color(0.4f, 0.9f, 0.4f, 1f));
        AddSaveMeItem(c, t, "SaveMeItemThirdBolt", UISaveMePopup.SaveMeButtonType.ThirdBolt, new Color(0.3f, 0.6f, 1f, 1f));
        AddSaveMeItem(c, t, "SaveMeItemTime", UISaveMePopup.SaveMeButtonType.Time, new Color(1f, 0.9f, 0.3f, 1f));
    }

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
        c.Block(bar.Transform, "bar_back", 0, 0, 0.012f, 500, 24, BarBack, 204);
        var fill = c.Node(bar.Transform, "bar_orange_bg", -250, 0, 0f);
        c.Block(fill.Transform, "Fill", 250, 0, 0.011f, 500, 24, BarColour, 205);

        var skipWeb = c.Text(p, "tfSkipWeb", 0, -150, 0, "", 14, 4, 400, 24, 205);
        item.tfSkipWeb = skipWeb;
        item.turbo = c.Block(p, "turbo", -180, 10, 0.01f, 80, 80, iconColour, 205);
        item.crono = c.Block(p, "crono", -180, 10, 0.01f, 80, 80, iconColour, 205);
        item.hand = c.Block(p, "hand", -180, 10, 0.01f, 80, 80, iconColour, 205);
        // The seconds on offer stay inside the 80-pixel clock: a longer amount shrinks.
        var secs = c.Text(p, "tfSecs", -180, 10, 0, "", 22, 4, 72, 40, 207);
        secs.dynamic = true;
        secs.scaleToFit = true;
        secs.color = Dark;
        item.tfSecs = secs;
        item.tfKeepRunning = c.Text(p, "tfKeepRunning", 60, 40, 0, "Keep running!", 22, 4, 320, 40, 205);

        var buy = c.Button(p, "saveMeButton", 60, -20, 240, 64, "", panel, "", 21, 204);
        item.saveMeButton = buy;
        var price = c.Text(buy.Transform, "tfPrice", -20, 0, 0, "", 24, 4, 160, 50, 207);
        price.dynamic = true;
        price.color = Dark;
        item.tfPrice = price;
        item.coinsIcon = c.Block(buy.Transform, "coinsIcon", 80, 0, 0f, 30, 30, CoinColour, 207);
        item.diamondIcon = c.Block(buy.Transform, "diamondIcon", 80, 0, 0f, 30, 30, DiamondColour, 207);

        var skip = c.Button(p, "skipButton", 0, -110, 220, 50, "Skip", popup.SceneObject, nameof(UISaveMePopup.Signal_OnGoToOffgame), 21, 204);
        skip.SceneObject.SetActive(false);
        item.skipButton = skip;
        item.backButton = c.Button(p, "backButton", 0, -110, 220, 50, "No thanks", popup.SceneObject, nameof(UISaveMePopup.Signal_OnGoToOffgame), 21, 204);

        var video = c.Node(p, "videoNode", 60, -20, 0f);
        var watch = c.Button(video.Transform, "videoButton", 0, 0, 240, 64, "", panel, nameof(UISaveMeItem.Signal_OnWatchVideoForSaveMe), 21, 204);
        item.freeSaveMeVideoText = Label(watch);
        video.SetActive(false);
        item.videoNode = video;
        var opponent = c.Node(p, "opponentPopup", 0, 0, 0f);
        opponent.SetActive(false);
        item.opponentPopup = opponent;
    }
}
