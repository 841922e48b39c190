using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The main scene's interface: the UI manager, the UI root with its flyer, the start, in-run and results pages,
/// the pause and save-me popups and the frame counter. Positions are design pixels from the screen centre.
/// </summary>
public static partial class ShellContent
{
    private const float PixelsPerUnit = 320f;
    private const float P = 1f / PixelsPerUnit;
    private const int UiLayer = Layers.UI;
    private const float PageZ = 0.6f, PauseZ = 0.4f, SaveMeZ = 0.3f, TopZ = 0.1f;

    private static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 0.85f);
    private static readonly Color ButtonColour = new(0.95f, 0.62f, 0.12f, 1f);
    private static readonly Color ButtonHover = new(1f, 0.75f, 0.3f, 1f);
    private static readonly Color ButtonPressed = new(0.8f, 0.45f, 0.05f, 1f);
    private static readonly Color Dark = new(0.1f, 0.08f, 0.05f, 1f);

    private sealed class Ctx
    {
        public Sprite Block = null!;
        public Font Font = null!;
    }

    /// <summary>Adds the interface; returns the frame counter's text field for the core.</summary>
    public static UITextField Add(SceneBuilder b)
    {
        var c = new Ctx { Block = BlockSprite(), Font = Font.Default };

        var managerObject = b.CreateObject("UIManager");
        managerObject.Layer = UiLayer;
        managerObject.Tag = "UICameraGame"; // the root of the UI tree, where the portal client's input messages go
        var manager = managerObject.AddComponent<UIManager>();
        manager.uiLayers = 1 << UiLayer;
        manager.baseScreenWidth = 960;
        manager.baseScreenHeight = 640;
        manager.pixelsPerUnit = PixelsPerUnit;
        manager.maxDepth = 1f;

        var ui = Node(managerObject.Transform, "UI", 0, 0, 0);
        var root = ui.AddComponent<UIRoot>();
        root.flyers = new[] { BuildSimpleFlyer(c) };
        root.flyerPoolSize = 5;
        ui.AddComponent<UISharedData>();
        ui.AddComponent<TorvanUITransitionManager>();

        BuildTopBars(c, ui.Transform);
        BuildStartPage(c, ui.Transform);
        BuildGaragePage(c, ui.Transform);
        BuildPlaceholderPages(c, ui.Transform);
        var hudArt = HudArt.Make();
        BuildIngamePage(c, ui.Transform, hudArt);
        BuildRewardPage(c, ui.Transform);
        BuildPausePopup(c, ui.Transform, hudArt);
        BuildSaveMePopup(c, ui.Transform);
        BuildStandInPopups(c, ui.Transform);
        BuildWebAndSocialPopups(c, ui.Transform);
        BuildShellButtons(c, ui.Transform);
        root.exitPage = BuildExitPage(c, ui.Transform);
        ProgressionScene.AddUiObjects(ui);

        var fps = Text(c, ui.Transform, "fpsText", -470, 300, TopZ, "", 12, 0, 200, 24, 900);
        fps.dynamic = true;
        return fps;
    }

    // ------------------------------------------------------------------ building blocks

    /// <summary>A plain white square sprite that drawables tint and scale into blocks.</summary>
    internal static Sprite BlockSprite()
    {
        var t = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, Color.White);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, 4, 4), new Vec2(0.5f, 0.5f), 4f);
    }

    private static SceneObject Node(Transform parent, string name, float x, float y, float z)
    {
        var o = parent.SceneObject.CreateChild(name);
        o.Layer = UiLayer;
        o.Transform.LocalPosition = new Vec3(x * P, y * P, z);
        return o;
    }

    private static SceneObject Block(Ctx c, Transform parent, string name, float x, float y, float z, float w, float h, Color colour, int order)
    {
        var o = Node(parent, name, x, y, z);
        o.Transform.LocalScale = new Vec3(w * P, h * P, 1f);
        var d = o.AddComponent<SpriteDrawable>();
        d.Sprite = c.Block;
        d.Color = colour;
        d.SortingOrder = order;
        return o;
    }

    private static UITextField Text(Ctx c, Transform parent, string name, float x, float y, float z, string text, int size,
                                    int alignment, float w, float h, int order)
    {
        var o = Node(parent, name, x, y, z);
        var t = o.AddComponent<UITextField>();
        t.text = text;
        t.font = c.Font;
        t.size = size;
        t.scaling = 1f;
        t.alignment = alignment;
        t.width = w * P;
        t.height = h * P;
        int col = alignment % 3, row = alignment / 3;
        t.pivot = new Vec2(col == 0 ? 0f : col == 1 ? t.width / 2f : t.width, row == 0 ? t.height : row == 1 ? t.height / 2f : 0f);
        t.sortingOrder = order;
        return t;
    }

    private static UIButton Button(Ctx c, Transform parent, string name, float x, float y, float w, float h, string label,
                                   SceneObject target, string handler, int layer, int order)
    {
        var o = Node(parent, name, x, y, 0f);
        o.AddComponent<BoxCollider2D>().Size = new Vec2(w * P, h * P);
        var btn = o.AddComponent<UIButton>();
        btn.inputLayer = layer;
        btn.normal = Block(c, o.Transform, "Normal", 0, 0, 0.01f, w, h, ButtonColour, order);
        btn.onHover = Block(c, o.Transform, "Hover", 0, 0, 0.01f, w, h, ButtonHover, order);
        btn.onPressed = Block(c, o.Transform, "Pressed", 0, 0, 0.01f, w, h, ButtonPressed, order);
        var t = Text(c, o.Transform, "Label", 0, 0, 0f, label, 14, 4, w - 10, h - 6, order + 1);
        t.color = Dark;
        if (handler.Length > 0) btn.onReleaseEvent.AddTarget(target, handler);
        return btn;
    }

    private static SceneObject Page(Transform ui, string name)
    {
        var o = Node(ui, name, 0, 0, PageZ);
        o.AddComponent<UIPage>();
        return o;
    }

    private static SceneObject Popup(Ctx c, Transform ui, string name, float z, bool pausesGame, int layer, int order, float w, float h)
    {
        var o = Node(ui, name, 0, 0, z);
        o.AddComponent<UIPopup>().pausesGame = pausesGame;
        // A full-screen blocker above the pages takes their taps while the popup shows.
        var blocker = Node(o.Transform, "Blocker", 0, 0, 0.05f);
        blocker.AddComponent<BoxCollider2D>().Size = new Vec2(20f, 4f);
        blocker.AddComponent<UIButton>().inputLayer = layer;
        Block(c, o.Transform, "Window", 0, 0, 0.02f, w, h, Panel, order);
        return o;
    }

    /// <summary>The flyer every run message uses: pops in, holds and fades out in about a second.</summary>
    private static UIFlyer BuildSimpleFlyer(Ctx c)
    {
        var root = Templates.Create(TorvanGameplay.SimpleFlyerName);
        root.Layer = UiLayer;
        var flyer = root.AddComponent<UIFlyer>();
        var player = root.AddComponent<ClipPlayer>();
        var textObj = root.CreateChild("Text");
        textObj.Layer = UiLayer;
        var t = textObj.AddComponent<UITextField>();
        t.font = c.Font;
        t.size = 40;
        t.scaling = 1f;
        t.alignment = 4;
        t.width = 600 * P;
        t.height = 90 * P;
        t.pivot = new Vec2(t.width / 2f, t.height / 2f);
        t.color = new Color(1f, 0.85f, 0.2f, 1f);
        t.sortingOrder = 800;
        // The flyer moves and scales after the text is placed.
        t.dynamic = true;
        t.ApplyParametersType = UITextField.ApplyTypes.ALWAYS_APPLY;

        var clip = new Clip("SimpleFlyerPop", 1f, WrapMode.ClampForever);
        var scale = new Curve(new Keyframe(0f, 0.2f), new Keyframe(0.2f, 1.2f), new Keyframe(0.35f, 1f), new Keyframe(1f, 1f));
        clip.SetCurve<Transform>("", "LocalScale.X", scale);
        clip.SetCurve<Transform>("", "LocalScale.Y", scale);
        var fade = new Curve(new Keyframe(0f, 1f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0f));
        clip.SetCurve<UITextField>("Text", "color.A", fade);
        player.DefaultClip = clip;
        player.AddClip(clip);
        return flyer;
    }

    // ------------------------------------------------------------------ pages

    private static UITextField Label(UIButton b)
    {
        var t = b.Transform.Find("Label")!.SceneObject.GetComponent<UITextField>()!;
        t.dynamic = true;
        return t;
    }

    private static void BuildIngamePage(Ctx c, Transform ui, HudArt art)
    {
        var o = Node(ui, TorvanGameplay.IngamePageName, 0, 0, PageZ);
        IngamePageContent.Build(o, art);
        IngamePageContent.AddMissionsPanel(ui);
    }

    private static void BuildRewardPage(Ctx c, Transform ui)
    {
        var o = Page(ui, TorvanGameplay.RewardPageName);
        var page = o.AddComponent<UIRewardPage>();
        var t = o.Transform;
        Block(c, t, "Back", 0, 40, 0.02f, 620, 300, Panel, 5);
        Text(c, t, "Title", 0, 150, 0, "Results", 32, 4, 500, 50, 20);
        var result = Text(c, t, "Result", 0, 60, 0, "", 24, 4, 560, 50, 20);
        result.dynamic = true;
        page.resultText = result;
        Button(c, t, "ContinueButton", 0, -60, 240, 64, "Continue", o, nameof(UIRewardPage.OnContinueReleased), 0, 10);
    }

    private static void BuildPausePopup(Ctx c, Transform ui, HudArt art)
    {
        var o = Node(ui, UIRoot.PausePopupName, 0, 0, PauseZ);
        PausePopupContent.Build(o, art);
        o.AddComponent<UIPopup>().pausesGame = true;
        var blocker = Node(o.Transform, "Blocker", 0, -o.Transform.LocalPosition.Y * PixelsPerUnit, 0.05f);
        blocker.AddComponent<BoxCollider2D>().Size = new Vec2(20f, 4f);
        blocker.AddComponent<UIButton>().inputLayer = 10;
    }
}
