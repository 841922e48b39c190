/*
 * Builds four popups for boosters, fuel and purchases, each in its own method called from
 * BuildShopPopups. A method gets its window from ShopPopup, which wraps MessagePopup, then fills
 * the content with PopupText, PopupButton and ShopPicture and stores the parts in the popup's
 * screen component. That component is created in the addScreen callback, which has to run before
 * ShopPopup returns because the next lines already use it. Buttons name their handler by string,
 * so the target must be the node holding the component.
 */
using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>The popups of the booster page and the purchases: fuel gift and refill, booster info, purchase feedback.</summary>
    private static void BuildShopPopups(UiBuilder c, Transform ui)
    {
        BuildFuelGiftPopup(c, ui);
        BuildFuelRefillPopup(c, ui);
        BuildBoostDescriptionPopup(c, ui);
        BuildBuyFeedbackPopup(c, ui);
    }

    /// <summary>A moving popup whose window is <paramref name="w"/> by <paramref name="h"/> and whose generic caption is blank.</summary>
    private static (SceneObject Popup, Transform Content) ShopPopup(UiBuilder c, Transform ui, string key, Action<SceneObject> addScreen, float w, float h,
                                                                    PopupClose? close = null)
    {
        var (o, content) = MessagePopup(c, ui, key, addScreen, w, h, close);
        return (o, content.Transform);
    }

    /// <summary>
    /// A 56-pixel-high button with a grey plate for its disabled look. It starts without a caption;
    /// callers set one through Label, or pass the label to the screen to fill in.
    /// </summary>
    private static UIButton PopupButton(UiBuilder c, Transform parent, string name, float x, float y, float w, SceneObject target, string handler)
    {
        var b = c.Button(parent, name, "", x: x, y: y, w: w, h: 56, target: target, handler: handler, layer: PopupLayer + 1, order: PopupOrder + 4);
        b.disabled = c.Block(b.Transform, "Disabled", z: 0.01f, w: w, h: 56, colour: new Color(0.45f, 0.45f, 0.45f, 1f), order: PopupOrder + 4);
        Label(b);
        return b;
    }

    /// <summary>
    /// The font size comes before width and height here, unlike the named arguments of
    /// UiBuilder.Text. Swapped whole numbers would still compile.
    /// </summary>
    private static UITextField PopupText(UiBuilder c, Transform parent, string name, float x, float y, int size, float w, float h)
    {
        var t = c.Text(parent, name, "", x: x, y: y, w: w, h: h, size: size, order: PopupOrder + 3);
        t.dynamic = true;
        return t;
    }

    /// <summary>Placeholders of the fireworks, spread over the popup.</summary>
    private static void FireworkPlaceholders(UiBuilder c, Transform parent, int count)
    {
        // Five to a row, 200 pixels apart from -400 to 400, each further row 110 lower. For i = 7
        // the column is 2 and the row 1, so fw8 stands at (0, 130).
        for (int i = 0; i < count; i++)
            c.Node(parent, "fw" + (i + 1), -400 + (i % 5) * 200, 240 - (i / 5) * 110, 0);
    }

    private static void BuildFuelGiftPopup(UiBuilder c, Transform ui)
    {
        UIFuelGiftPopup screen = null!;
        var (o, content) = ShopPopup(c, ui, UIFuelGiftPopup.PopupName, p => screen = p.AddComponent<UIFuelGiftPopup>(), 520, 320);
        screen.tfTitle = PopupText(c, content, "tfTitle", 0, 110, 26, 480, 50);
        // Shifted right by 60 so that its left edge, -110, stays clear of the fuel icon, which
        // ends at -125.
        screen.tfDescription = PopupText(c, content, "tfDescription", 60, 20, 16, 340, 90);
        screen.tfDescription.wordWrap = true;
        ShopPicture(c, content, "icon", ProgressionArt.Fuel, -170, 20, 0, 90, 90, PopupOrder + 3);
        var ok = PopupButton(c, content, "ResumeButton", 0, -100, 220, o, nameof(UIFuelGiftPopup.Signal_OnOkSingleButtonRelease));
        Label(ok).text = "OK";
        var fireworks = c.Node(o.Transform, "fireworks", 0, 0, 0);
        // Taking the count from the screen class keeps the number of placeholders in step with it.
        // They hang under the popup node, not the window's content.
        FireworkPlaceholders(c, fireworks.Transform, UIFuelGiftPopup.FireworksCount);
    }

    private static void BuildFuelRefillPopup(UiBuilder c, Transform ui)
    {
        UIFuelRefillPopup screen = null!;
        var (o, content) = ShopPopup(c, ui, UIFuelRefillPopup.PopupName, p => screen = p.AddComponent<UIFuelRefillPopup>(), 560, 360);
        // Relies on MessagePopup having made a Blocker node with a UIButton; if either is missing,
        // this throws while the popup is being built.
        o.Transform.Find("Blocker")!.SceneObject.GetComponent<UIButton>()!.onReleaseEvent.AddTarget(o, nameof(UIFuelRefillPopup.Signal_OnTapOutside));
        screen.title = PopupText(c, content, "tfTitle", 0, 130, 26, 500, 50);
        screen.description1 = PopupText(c, content, "tfDescription1", 0, 75, 16, 480, 30);
        screen.description2 = PopupText(c, content, "tfDescription2", 0, 45, 16, 480, 30);
        var watch = PopupButton(c, content, "WatchVideoButton", 0, -5, 240, o, nameof(UIFuelRefillPopup.Signal_OnWatchVideoRelease));
        Label(watch).text = "WATCH";
        screen.description3 = PopupText(c, content, "tfDescription3", 0, -55, 16, 480, 30);
        var shop = PopupButton(c, content, "GoToShopButton", 0, -115, 240, o, nameof(UIFuelRefillPopup.Signal_OnGoToShopRelease));
        // This caption is left to the screen, whereas the watch button's is fixed above.
        screen.buttonText = Label(shop);
        ShopPicture(c, content, "icon", ProgressionArt.Fuel, -200, 100, 0, 60, 60, PopupOrder + 3);
    }

    /// <summary>The booster's name and description; ok closes it (the shell's one-button answer on "content").</summary>
    private static void BuildBoostDescriptionPopup(UiBuilder c, Transform ui)
    {
        // No screen component is needed on the popup node, so the callback does nothing. The
        // answering component goes on the content node instead, which is therefore the button's
        // target too.
        var (_, content) = ShopPopup(c, ui, UIShopItem.BoostDescriptionPopup, _ => { }, 520, 300);
        PopupText(c, content, "popupTitle", 0, 100, 24, 480, 44);
        var answer = content.SceneObject.AddComponent<UISingleButtonPopup>();
        answer.okButton = PopupButton(c, content, "OkButton", 0, -90, 220, content.SceneObject, nameof(UISingleButtonPopup.Signal_OnOkSingleButtonRelease));
        Label(answer.okButton).text = "OK";
    }

    /// <summary>"SingleButtonFeedbackPopup": title, description, ok and the share button with its icons.</summary>
    private static void BuildBuyFeedbackPopup(UiBuilder c, Transform ui)
    {
        UIBuyFeedbackPopup screen = null!;
        var (o, content) = ShopPopup(c, ui, TorvanUITransitionManager.BuyFeedbackPopup, p => screen = p.AddComponent<UIBuyFeedbackPopup>(), 520, 300);
        // Reuses a text that MessagePopup already placed in the content. The lookup depends on
        // this exact spelling, so the name can only change in both places at once.
        screen.titleText = content.Find("titletText")!.SceneObject.GetComponent<UITextField>();
        screen.descriptionText = PopupText(c, content, "descriptionTextField", 0, 20, 16, 480, 80);
        screen.descriptionText.wordWrap = true;
        var ok = PopupButton(c, content, "ResumeButton", -110, -90, 180, o, "");
        screen.okButtonText = Label(ok);
        var share = PopupButton(c, content, "ShareButton", 110, -90, 180, o, nameof(UIBuyFeedbackPopup.Signal_OnShareRelease));
        screen.shareButtonText = Label(share);
        // The coloured and the grey icon share one place and order; the screen receives both and
        // can show one or the other.
        screen.FBIcon = c.Block(share.Transform, "FBIcon", x: -70, w: 24, h: 24, colour: new Color(0.25f, 0.4f, 0.8f, 1f), order: PopupOrder + 6);
        screen.FBIconGhost = c.Block(share.Transform, "FBIconGhost", x: -70, w: 24, h: 24, colour: new Color(0.5f, 0.5f, 0.5f, 1f),
                                     order: PopupOrder + 6);
    }
}
