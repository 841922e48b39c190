using Ravix.UI;

namespace Torvan.Content;

/// <summary>The save-me offer: one panel per kind of continuation, each with its icon, price and draining bar.</summary>
public static partial class ShellContent
{
    private static readonly Color BarColour = new(1f, 0.55f, 0.1f, 1f);
    private static readonly Color BarBack = new(0.2f, 0.2f, 0.25f, 1f);
    private static readonly Color CoinColour = new(1f, 0.85f, 0.2f, 1f);
    private static readonly Color DiamondColour = new(0.3f, 0.8f, 1f, 1f);

    private static void BuildSaveMePopup(Ctx c, Transform ui)
    {
        var o = Popup(c, ui, UIRoot.SaveMePopupName, SaveMeZ, pausesGame: false, layer: 20, order: 200, 620, 360);
        var popup = o.AddComponent<UISaveMePopup>();
        var t = o.Transform;
        var countdown = Text(c, t, "Countdown", 0, 140, 0, "Continue?", 28, 4, 560, 50, 203);
        countdown.dynamic = true;
        popup.countdownText = countdown;
        AddSaveMeItem(c, t, "SaveMeItemHelpingHand", UISaveMePopup.SaveMeButtonType.HelpingHand, new Color(0.4f, 0.9f, 0.4f, 1f));
        AddSaveMeItem(c, t, "SaveMeItemThirdBolt", UISaveMePopup.SaveMeButtonType.ThirdBolt, new Color(0.3f, 0.6f, 1f, 1f));
        AddSaveMeItem(c, t, "SaveMeItemTime", UISaveMePopup.SaveMeButtonType.Time, new Color(1f, 0.9f, 0.3f, 1f));
    }

    private static void AddSaveMeItem(Ctx c, Transform popup, string name, UISaveMePopup.SaveMeButtonType type, Color iconColour)
    {
        var panel = Node(popup, name, 0, 0, 0f);
        var item = panel.AddComponent<UISaveMeItem>();
        item.type = type;
        item.parent = popup.SceneObject;
        var p = panel.Transform;

        // The bar drains from the right: its node sits at the left end and scales on x.
        var time = Node(p, "Time", 0, 80, 0f);
        var bar = Node(time.Transform, "Bar", 0, 0, 0f);
        Block(c, bar.Transform, "bar_back", 0, 0, 0.012f, 500, 24, BarBack, 204);
        var fill = Node(bar.Transform, "bar_orange_bg", -250, 0, 0f);
        Block(c, fill.Transform, "Fill", 250, 0, 0.011f, 500, 24, BarColour, 205);

        var skipWeb = Text(c, p, "tfSkipWeb", 0, -150, 0, "", 14, 4, 400, 24, 205);
        item.tfSkipWeb = skipWeb;
        item.turbo = Block(c, p, "turbo", -180, 10, 0.01f, 80, 80, iconColour, 205);
        item.crono = Block(c, p, "crono", -180, 10, 0.01f, 80, 80, iconColour, 205);
        item.hand = Block(c, p, "hand", -180, 10, 0.01f, 80, 80, iconColour, 205);
        var secs = Text(c, p, "tfSecs", -180, 10, 0, "", 22, 4, 120, 40, 207);
        secs.dynamic = true;
        secs.color = Dark;
        item.tfSecs = secs;
        item.tfKeepRunning = Text(c, p, "tfKeepRunning", 60, 40, 0, "Keep running!", 22, 4, 320, 40, 205);

        var buy = Button(c, p, "saveMeButton", 60, -20, 240, 64, "", panel, "", 21, 204);
        item.saveMeButton = buy;
        var price = Text(c, buy.Transform, "tfPrice", -20, 0, 0, "", 24, 4, 160, 50, 207);
        price.dynamic = true;
        price.color = Dark;
        item.tfPrice = price;
        item.coinsIcon = Block(c, buy.Transform, "coinsIcon", 80, 0, 0f, 30, 30, CoinColour, 207);
        item.diamondIcon = Block(c, buy.Transform, "diamondIcon", 80, 0, 0f, 30, 30, DiamondColour, 207);

        var skip = Button(c, p, "skipButton", 0, -110, 220, 50, "Skip", popup.SceneObject, nameof(UISaveMePopup.Signal_OnGoToOffgame), 21, 204);
        skip.SceneObject.SetActive(false);
        item.skipButton = skip;
        item.backButton = Button(c, p, "backButton", 0, -110, 220, 50, "No thanks", popup.SceneObject, nameof(UISaveMePopup.Signal_OnGoToOffgame), 21, 204);

        var video = Node(p, "videoNode", 60, -20, 0f);
        video.SetActive(false);
        item.videoNode = video;
        var opponent = Node(p, "opponentPopup", 0, 0, 0f);
        opponent.SetActive(false);
        item.opponentPopup = opponent;
    }
}
