using Ravix.UI;

namespace Torvan.Content;

/// <summary>Building blocks of the reward popups; positions and sizes are design pixels from the parent's centre.</summary>
internal static class RewardsUi
{
    public const float PixelsPerUnit = 320f;
    public const float P = 1f / PixelsPerUnit;
    public const int UiLayer = Layers.UI;

    public static readonly Color Panel = new(0.08f, 0.1f, 0.16f, 1f);
    public static readonly Color ButtonColour = new(0.95f, 0.62f, 0.12f, 1f);
    public static readonly Color ButtonHover = new(1f, 0.75f, 0.3f, 1f);
    public static readonly Color ButtonPressed = new(0.8f, 0.45f, 0.05f, 1f);
    public static readonly Color ButtonDisabled = new(0.45f, 0.45f, 0.45f, 0.9f);
    public static readonly Color Dark = new(0.1f, 0.08f, 0.05f, 1f);

    public static SceneObject Node(Transform parent, string name, float x, float y, float z = 0f)
    {
        var o = parent.SceneObject.CreateChild(name);
        o.Layer = UiLayer;
        o.Transform.LocalPosition = new Vec3(x * P, y * P, z);
        return o;
    }

    public static SceneObject Picture(Transform parent, string name, Sprite sprite, float x, float y, float z, float w, float h, Color colour, int order)
    {
        var o = Node(parent, name, x, y, z);
        o.Transform.LocalScale = new Vec3(w * P / sprite.WorldSize.X, h * P / sprite.WorldSize.Y, 1f);
        var d = o.AddComponent<SpriteDrawable>();
        d.Sprite = sprite;
        d.Color = colour;
        d.SortingOrder = order;
        return o;
    }

    public static UITextField Text(Transform parent, string name, float x, float y, string text, int size, float w, float h, int order,
                                   bool dynamic = false, int alignment = 4)
    {
        var o = Node(parent, name, x, y);
        var t = o.AddComponent<UITextField>();
        t.text = text;
        t.font = Font.Default;
        t.size = size;
        t.scaling = 1f;
        t.alignment = alignment;
        t.width = w * P;
        t.height = h * P;
        t.pivot = new Vec2(t.width / 2f, t.height / 2f);
        t.sortingOrder = order;
        t.dynamic = dynamic;
        return t;
    }

    /// <summary>A button with normal, hover, pressed and disabled faces and a label child of the given name.</summary>
    public static UIButton Button(RewardsArt art, Transform parent, string name, float x, float y, float w, float h, string labelName,
                                  string label, SceneObject target, string handler, int layer, int order)
    {
        var o = Node(parent, name, x, y);
        o.AddComponent<BoxCollider2D>().Size = new Vec2(w * P, h * P);
        var b = o.AddComponent<UIButton>();
        b.inputLayer = layer;
        b.normal = Picture(o.Transform, "Normal", art.Block, 0, 0, 0.01f, w, h, ButtonColour, order);
        b.onHover = Picture(o.Transform, "Hover", art.Block, 0, 0, 0.01f, w, h, ButtonHover, order);
        b.onPressed = Picture(o.Transform, "Pressed", art.Block, 0, 0, 0.01f, w, h, ButtonPressed, order);
        b.disabled = Picture(o.Transform, "Disabled", art.Block, 0, 0, 0.01f, w, h, ButtonDisabled, order);
        var t = Text(o.Transform, labelName, 0, 0, label, 12, w - 10, h - 6, order + 1, dynamic: true);
        t.color = Dark;
        if (handler.Length > 0) b.onReleaseEvent.AddTarget(target, handler);
        return b;
    }

    /// <summary>An empty popup object with its blocker; the builders add the screen and its "content".</summary>
    public static SceneObject EmptyPopup(Transform ui, string name, float z, int layer)
    {
        var o = Node(ui, name, 0, 0, z);
        AddBlocker(o, layer);
        return o;
    }

    /// <summary>
    /// The frame every reward popup built on <paramref name="o"/> shares: its screen <typeparamref name="T"/>, a popup
    /// that leaves the game running, the dim two orders below <paramref name="order"/> (at <paramref name="dimAlpha"/>,
    /// under <paramref name="dimHolder"/>), its "content" and, when a size is given, its "Window" at <paramref name="order"/>.
    /// </summary>
    public static (T Screen, Transform Content, SceneObject Dim) Frame<T>(SceneObject o, RewardsArt art, int order, Vec2? window = null,
                                                                      float dimAlpha = UiBuilder.BackdropAlpha, string dimHolder = "background")
        where T : Behaviour, new()
    {
        var screen = o.AddComponent<T>();
        MakeRunningPopup(o);
        var dim = Shade(o, art, order - 2, dimAlpha, dimHolder);
        var content = Node(o.Transform, "content", 0, 0, 0f).Transform;
        if (window is { } size) Picture(content, "Window", art.Block, 0, 0, 0.02f, size.X, size.Y, Panel, order);
        return (screen, content, dim);
    }

    /// <summary>Makes <paramref name="o"/> a popup that leaves the game running, whether or not it is one already.</summary>
    public static void MakeRunningPopup(SceneObject o)
    {
        var popup = o.GetComponent<UIPopup>() ?? o.AddComponent<UIPopup>();
        popup.pausesGame = false;
    }

    /// <summary>
    /// The dark shade over the whole window that a popup draws behind its window (at <paramref name="order"/>, below
    /// the window's own orders), under <paramref name="holder"/> ("background" unless the popup names it otherwise).
    /// </summary>
    public static SceneObject Shade(SceneObject popup, RewardsArt art, int order, float alpha = UiBuilder.BackdropAlpha, string holder = "background")
    {
        var background = Node(popup.Transform, holder, 0, 0, 0.04f);
        return Picture(background.Transform, "bg_black_gradient", art.Block, 0, 0, 0f, UiBuilder.CoverSize, UiBuilder.CoverSize, new Color(0f, 0f, 0f, alpha), order);
    }

    /// <summary>"Blocker": the popup's full-window button on its input layer, which takes the taps meant for the pages below.</summary>
    private static void AddBlocker(SceneObject popup, int layer)
    {
        var blocker = Node(popup.Transform, "Blocker", 0, 0, 0.05f);
        blocker.AddComponent<BoxCollider2D>().Size = new Vec2(UiBuilder.CoverSize * UiBuilder.P, UiBuilder.CoverSize * UiBuilder.P);
        blocker.AddComponent<UIButton>().inputLayer = layer;
    }

    /// <summary>"fireworks": 25 points over the popup, five rows of five, where a celebration's fireworks go off.</summary>
    public static SceneObject FireworkPoints(Transform parent, float width, float height)
    {
        var points = Node(parent, "fireworks", 0, 0, 0f);
        for (int row = 0; row < 5; row++)
            for (int col = 0; col < 5; col++)
                Node(points.Transform, "point" + (row * 5 + col), (col - 2) * width / 4f, (row - 2) * height / 4f, -0.02f);
        return points;
    }
}
