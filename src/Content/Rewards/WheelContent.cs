using Ravix.UI;
using static Torvan.Content.RewardsUi;

namespace Torvan.Content;

/// <summary>
/// The prize wheel's popups under "UI": "WheelPopup" (the rotor "content/wheel/inner" with its eight slots and
/// rim dots, the pointer, spin and buy buttons), "WheelFeedbackPopup" and "NoMoreSpinsPopup"; and the start
/// page's wheel button "AnchorBottomLeft/btSpinWheel".
/// </summary>
public static class WheelContent
{
    public const float WheelZ = 0.33f, FeedbackZ = 0.32f, NoSpinsZ = 0.31f;
    private const int WheelLayer = 34, FeedbackLayer = 36, NoSpinsLayer = 38;
    private const int WheelOrder = 540, FeedbackOrder = 570, NoSpinsOrder = 600;
    /// <summary>The wheel's radius in design pixels; its centre sits at 55 % of the height from the top.</summary>
    private const float Radius = 190f, CentreY = 320f - 0.55f * 640f;

    public static void Add(Transform ui, RewardsArt art)
    {
        BuildWheelPopup(NewPopup(ui, UIWheelPopup.PopupName, WheelZ, WheelLayer), art);
        BuildFeedbackPopup(NewPopup(ui, UIWheelPopup.FeedbackPopupName, FeedbackZ, FeedbackLayer), art);
        BuildNoMoreSpinsPopup(NewPopup(ui, UIWheelPopup.NoMoreSpinsPopupName, NoSpinsZ, NoSpinsLayer), art);
        if (ui.Find(UIRoot.StartPageName) is { } start) AddWheelButton(start, art);
    }

    private static SceneObject NewPopup(Transform ui, string name, float z, int layer)
    {
        var o = Node(ui, name, 0, 0, z);
        var blocker = Node(o.Transform, "Blocker", 0, 0, 0.05f);
        blocker.AddComponent<BoxCollider2D>().Size = new Vec2(20f, 4f);
        blocker.AddComponent<UIButton>().inputLayer = layer;
        return o;
    }

    private static void AddPopup(SceneObject o)
    {
        var p = o.GetComponent<UIPopup>() ?? o.AddComponent<UIPopup>();
        p.pausesGame = false;
    }

    /// <summary>The start page's button that opens the wheel.</summary>
    private static void AddWheelButton(Transform startPage, RewardsArt art)
    {
        var anchor = startPage.Find("AnchorBottomLeft") ?? Node(startPage, "AnchorBottomLeft", -380, -260).Transform;
        var opener = anchor.SceneObject.GetComponent<WheelOpener>() ?? anchor.SceneObject.AddComponent<WheelOpener>();
        Button(art, anchor, "btSpinWheel", 0, 0, 150, 56, "text", "Spin", opener.SceneObject, nameof(WheelOpener.OnSpinWheelRelease), 0, 30);
    }

    // ------------------------------------------------------------------ wheel

    public static UIWheelPopup BuildWheelPopup(SceneObject o, RewardsArt art)
    {
        var popup = o.AddComponent<UIWheelPopup>();
        AddPopup(o);
        const int layer = WheelLayer + 1, order = WheelOrder;
        var background = Node(o.Transform, "background", 0, 0, 0.04f);
        Picture(background.Transform, "bg_black_gradient", art.Block, 0, 0, 0f, 1400, 900, new Color(0f, 0f, 0f, 0.7f), order - 2);
        var content = Node(o.Transform, "content", 0, 0, 0f).Transform;

        var wheel = Node(content, "wheel", 0, CentreY, 0f);
        popup.wheelGO = wheel;
        var inner = Node(wheel.Transform, "inner", 0, 0, 0f);
        var body = inner.AddComponent<Body2D>();
        body.Inertia = 0.02f;
        body.AngularDrag = 0f;
        body.IsKinematic = true;
        var hinge = inner.AddComponent<Hinge2D>();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(0f, 10000f);
        popup.wheelBody = body;
        popup.wheelHinge = hinge;
        Picture(inner.Transform, "disc", art.WheelDisc, 0, 0, 0.02f, Radius * 2, Radius * 2, Color.White, order);

        var slicesNode = Node(inner.Transform, "slices", 0, 0, 0f);
        popup.slices = new Transform?[UIWheelPopup.SliceCount];
        for (int g = 0; g < UIWheelPopup.SliceCount; g++)
            popup.slices[g] = BuildSlice(slicesNode.Transform, art, g, order + 2);
        var dots = Node(inner.Transform, "dots", 0, 0, 0f);
        for (int k = 0; k < 24; k++)
        {
            float a = (88f - 15f * k) * MathF.PI / 180f;
            Picture(dots.Transform, "dot" + k, art.Dot, MathF.Cos(a) * (Radius - 5), MathF.Sin(a) * (Radius - 5), 0.01f, 9, 9, Color.White, order + 1);
        }
        var pegs = Node(inner.Transform, "pegs", 0, 0, 0f);
        for (int g = 0; g < UIWheelPopup.SliceCount; g++)
        {
            float a = (90f - 45f * g) * MathF.PI / 180f;
            var peg = Node(pegs.Transform, "peg" + g, MathF.Cos(a) * (Radius - 14), MathF.Sin(a) * (Radius - 14));
            peg.AddComponent<CircleCollider2D>().Radius = 0.08f;
        }
        Node(wheel.Transform, "centerRef", 0, 0, 0f);
        Picture(wheel.Transform, "bg_label", art.Block, 0, 0, 0.015f, 70, 70, new Color(0.95f, 0.75f, 0.2f), order + 3);
        Node(wheel.Transform, "anchorWheel", 0, 0, 0f);
        Node(wheel.Transform, "anchorArrow", 0, Radius + 10, 0f);
        Picture(wheel.Transform, "red_arrow", art.Pointer, 0, Radius + 8, 0.005f, 34, 50, Color.White, order + 6);

        var texts = Node(content, "texts", 0, 0, 0f).Transform;
        Text(texts, "tfTitle", 0, 280, "", 22, 600, 44, order + 8, dynamic: true).color = new Color(1f, 0.85f, 0.2f, 1f);
        Text(texts, "tfStill", 330, 60, "", 12, 220, 30, order + 8, dynamic: true);
        popup.spinRemainingText = Text(texts, "tfRemaining", 330, 20, "", 22, 120, 40, order + 8, dynamic: true);
        Text(texts, "tfExtraSpin", -330, 60, "", 12, 220, 30, order + 8, dynamic: true);
        popup.spinButton = Button(art, texts, "SpinButton", 330, -60, 170, 60, "tfTextfield", "Spin", o,
            nameof(UIWheelPopup.Signal_OnSpinWheelRelease), layer, order + 10);
        var buy = Button(art, content, "ExtraSpinButton", -330, 0, 170, 60, "tfTextfield", "10", o,
            nameof(UIWheelPopup.Signal_OnExtraSpinRelease), layer, order + 10);
        Picture(buy.Transform, "diamond", art.DailyBonusIcons[4], 55, 0, -0.01f, 32, 32, Color.White, order + 12);
        popup.extraSpinButton = buy;
        Node(content, "fireworks", 0, 0, 0f);
        popup.carIcons = CarIcons(art);
        return popup;
    }

    /// <summary>Slot g: centred at 67.5° − 45g on the wheel, one icon per prize kind, the amount, and its two lights.</summary>
    private static Transform BuildSlice(Transform parent, RewardsArt art, int g, int order)
    {
        float a = (67.5f - 45f * g) * MathF.PI / 180f;
        var slice = Node(parent, "slice" + g, 0, 0, 0f);
        var selected = Picture(slice.Transform, "selected", art.Dot, MathF.Cos(a) * (Radius * 0.88f), MathF.Sin(a) * (Radius * 0.88f), 0.005f, 22, 22,
            new Color(1f, 1f, 0.4f), order + 1);
        selected.SetActive(false);
        Picture(slice.Transform, "normal", art.Dot, MathF.Cos(a) * (Radius * 0.88f), MathF.Sin(a) * (Radius * 0.88f), 0.005f, 12, 12,
            new Color(0.5f, 0.45f, 0.3f), order + 1);
        var icons = Node(slice.Transform, "icons", MathF.Cos(a) * Radius * 0.62f, MathF.Sin(a) * Radius * 0.62f, 0f);
        for (int kind = 0; kind < art.WheelIcons.Length; kind++)
        {
            var icon = Picture(icons.Transform, ((UIWheelItem.WheelItem)kind).ToString(), art.WheelIcons[kind], 0, 0, 0f, 42, 42, Color.White, order);
            icon.AddComponent<UIWheelItem>().item = (UIWheelItem.WheelItem)kind;
            icon.SetActive(kind == 1);
        }
        var text = Text(slice.Transform, "text", MathF.Cos(a) * Radius * 0.36f, MathF.Sin(a) * Radius * 0.36f, "", 12, 80, 24, order + 2, dynamic: true);
        text.color = Color.White;
        return slice.Transform;
    }

    private static UIWheelPopup.CarSprite[] CarIcons(RewardsArt art)
    {
        var result = new UIWheelPopup.CarSprite[4];
        for (int tier = 0; tier < 4; tier++)
            result[tier] = new UIWheelPopup.CarSprite(DailyBonusContent.CarIdAt(tier, 3), art.CarIcons[tier]);
        return result;
    }

    // ------------------------------------------------------------------ prize popup

    public static UIWheelFeedbackPopup BuildFeedbackPopup(SceneObject o, RewardsArt art)
    {
        var popup = o.AddComponent<UIWheelFeedbackPopup>();
        AddPopup(o);
        const int layer = FeedbackLayer + 1, order = FeedbackOrder;
        var content = Node(o.Transform, "content", 0, 0, 0f).Transform;
        Picture(content, "Window", art.Block, 0, 0, 0.02f, 460, 340, Panel, order);
        popup.greatText = Text(content, "greatText", 0, 125, "", 22, 420, 40, order + 5, dynamic: true);
        popup.greatText.color = new Color(1f, 0.85f, 0.2f, 1f);
        popup.youWinText = Text(content, "youWinText", 0, 80, "", 14, 420, 30, order + 5, dynamic: true);
        popup.numText = Text(content, "numText", -40, 5, "", 26, 200, 50, order + 5, dynamic: true);
        popup.icon = Picture(content, "icon", art.DailyBonusIcons[8], 70, 5, 0.01f, 70, 70, Color.White, order + 3).GetComponent<SpriteDrawable>();
        Button(art, content, "CollectButton", -80, -110, 180, 56, "tfTextfield", "Collect", o, nameof(UIWheelFeedbackPopup.Signal_OnCollectRelease), layer, order + 10);
        var share = Button(art, content, "ShareButton", 120, -110, 120, 56, "tfTextfield", "Share", o, nameof(UIWheelFeedbackPopup.Signal_OnShareRelease), layer, order + 10);
        Node(share.Transform, "FBIcon", -40, 0);
        Node(share.Transform, "FBIconGhost", -40, 0).SetActive(false);
        Node(content, "fireworks", 0, 0, 0f);
        return popup;
    }

    // ------------------------------------------------------------------ no spins left

    public static UINoMoreSpinsPopup BuildNoMoreSpinsPopup(SceneObject o, RewardsArt art)
    {
        var popup = o.AddComponent<UINoMoreSpinsPopup>();
        AddPopup(o);
        const int layer = NoSpinsLayer + 1, order = NoSpinsOrder;
        var content = Node(o.Transform, "content", 0, 0, 0f).Transform;
        Picture(content, "Window", art.Block, 0, 0, 0.02f, 500, 320, Panel, order);
        Text(content, "popupTitle", 0, 115, "", 20, 460, 40, order + 5, dynamic: true);
        Text(content, "popupTextField", 0, 60, "", 13, 460, 40, order + 5, dynamic: true);
        Text(content, "tfExtraSpin", 0, 5, "", 13, 460, 50, order + 5, dynamic: true);
        Button(art, content, "SkipButton", -110, -100, 180, 56, "TextField", "Skip", o, nameof(UINoMoreSpinsPopup.Signal_OnSkipRelease), layer, order + 10);
        Button(art, content, "ExtraSpinButton", 110, -100, 180, 56, "tfTextfield", "10", o, nameof(UINoMoreSpinsPopup.Signal_OnExtraSpinRelease), layer, order + 10);
        return popup;
    }
}
