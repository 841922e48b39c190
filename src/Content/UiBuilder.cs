using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The faces of a button: one picture per state, each tinted and stretched to the button's size, and the colour
/// of its label. A button without a disabled face keeps its normal face while disabled.
/// </summary>
public sealed record ButtonFaces(Sprite Normal, Sprite Hover, Sprite Pressed, Sprite? Disabled,
                                 Color NormalTint, Color HoverTint, Color PressedTint, Color DisabledTint, Color LabelColour)
{
    /// <summary>Four pictures drawn in their own colours.</summary>
    public static ButtonFaces Pictures(Sprite normal, Sprite hover, Sprite pressed, Sprite? disabled, Color label) =>
        new(normal, hover, pressed, disabled, Color.White, Color.White, Color.White, Color.White, label);

    /// <summary>One plain picture tinted per state.</summary>
    public static ButtonFaces Tinted(Sprite block, Color normal, Color hover, Color pressed, Color? disabled, Color label) =>
        new(block, block, block, disabled is null ? null : block, normal, hover, pressed, disabled ?? normal, label);
}

/// <summary>
/// Builds interface trees in code on the 960 × 640 design screen: nodes, pictures, texts, buttons, nine-slice
/// panels, pages and popups. Positions and sizes are design pixels from the parent's centre; every object goes on
/// the UI layer. One builder serves one tree; its faces, panel art and font are that tree's look.
/// </summary>
public sealed partial class UiBuilder
{
    public const float PixelsPerUnit = 320f;
    /// <summary>One design pixel in world units.</summary>
    public const float P = 1f / PixelsPerUnit;
    /// <summary>How far in front of the UI camera pages sit; popups sit nearer, so they are hit first.</summary>
    public const float PageZ = 0.6f;
    /// <summary>
    /// Width and height in design pixels of a backdrop, dim or blocker meant to cover the whole window: the UI camera
    /// shows at least the design width and grows along the longer side, so a tall or wide window sees far more than
    /// the 960 x 640 design area.
    /// </summary>
    public const float CoverSize = 6400f;

    public Font Font { get; }
    /// <summary>A plain white square of one world unit, which <see cref="Block"/> tints and stretches.</summary>
    public Sprite White { get; }
    public ButtonFaces Faces { get; set; }
    /// <summary>The picture <see cref="Panel"/> nine-slices and its stretchable centre in the picture's pixels.</summary>
    public Sprite PanelSprite { get; set; }
    public Rect PanelCore { get; set; }
    public int Layer { get; set; } = Layers.UI;

    /// <param name="faces">the buttons' faces; plain orange blocks with dark labels when left out</param>
    /// <param name="panel">the panels' picture and its core; a plain white square of 4 design pixels when left out</param>
    public UiBuilder(ButtonFaces? faces = null, Sprite? panel = null, Rect? panelCore = null, Font? font = null)
    {
        White = WhiteSquare();
        Font = font ?? Font.Default;
        Faces = faces ?? ButtonFaces.Tinted(White, new Color(0.95f, 0.62f, 0.12f, 1f), new Color(1f, 0.75f, 0.3f, 1f),
                                            new Color(0.8f, 0.45f, 0.05f, 1f), null, new Color(0.1f, 0.08f, 0.05f, 1f));
        PanelSprite = panel ?? WhitePanel();
        PanelCore = panelCore ?? new Rect(1, 1, 2, 2);
    }

    /// <summary>A plain white 4 × 4 square sprite of one world unit, for tinted and stretched blocks.</summary>
    public static Sprite WhiteSquare() => White4(new Vec2(0.5f, 0.5f), 4f);

    /// <summary>
    /// A plain white square of 4 design pixels with its pivot at the bottom left, as nine-slicing wants: its
    /// one-pixel corners stay one design pixel at any panel size.
    /// </summary>
    public static Sprite WhitePanel() => White4(Vec2.Zero, PixelsPerUnit);

    private static Sprite White4(Vec2 pivot, float pixelsPerUnit)
    {
        var t = new Texture2D(4, 4) { Name = "white" };
        t.SetPixels(0, 0, 4, 4, Color.White);
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, 4, 4), pivot, pixelsPerUnit);
    }

    public SceneObject Node(Transform parent, string name, float x, float y, float z = 0f)
    {
        var o = parent.SceneObject.CreateChild(name);
        o.Layer = Layer;
        o.Transform.LocalPosition = new Vec3(x * P, y * P, z);
        return o;
    }

    /// <summary>A picture at its own size.</summary>
    public SpriteDrawable Picture(Transform parent, string name, Sprite sprite, int order, float x = 0, float y = 0, float z = 0f)
    {
        var d = Node(parent, name, x, y, z).AddComponent<SpriteDrawable>();
        d.Sprite = sprite;
        d.SortingOrder = order;
        return d;
    }

    /// <summary>
    /// A picture stretched to <paramref name="w"/> × <paramref name="h"/> pixels at (<paramref name="x"/>,
    /// <paramref name="y"/>) and tinted <paramref name="colour"/>; the white square unless a <paramref name="sprite"/> is given.
    /// </summary>
    public SceneObject Block(Transform parent, string name, float w, float h, Color colour, int order,
                             float x = 0f, float y = 0f, float z = 0f, Sprite? sprite = null)
    {
        var s = sprite ?? White;
        var d = Picture(parent, name, s, order, x, y, z);
        d.Color = colour;
        var size = s.WorldSize;
        d.Transform.LocalScale = new Vec3(w * P / size.X, h * P / size.Y, 1f);
        return d.SceneObject;
    }

    /// <summary>
    /// A text field whose box is <paramref name="w"/> × <paramref name="h"/> pixels, its letters <paramref name="size"/>
    /// high; the object sits on the <paramref name="align"/> point of the box (the field keeps it as the number 0–8,
    /// row × 3 + column from the top left). A field that moves or changes after placement (laid out, scrolled,
    /// animated, counted) is <paramref name="dynamic"/>, so what is drawn follows it. A text never grows past its
    /// box: a longer one (another language, a larger number) shrinks until it fits.
    /// </summary>
    public UITextField Text(Transform parent, string name, string text, float w, float h, int size, int order,
                            float x = 0f, float y = 0f, float z = 0f, TextAnchor align = TextAnchor.MiddleCenter, bool dynamic = false)
    {
        var t = Node(parent, name, x, y, z).AddComponent<UITextField>();
        t.text = text;
        t.font = Font;
        t.size = size;
        t.scaling = 1f;
        t.alignment = (int)align;
        t.width = w * P;
        t.height = h * P;
        t.pivot = AnchorOf((int)align, t.width, t.height);
        t.sortingOrder = order;
        t.dynamic = dynamic;
        t.scaleToFit = true;
        return t;
    }

    /// <summary>
    /// Keeps <paramref name="o"/> at its distance from the nearer side edge (<paramref name="x"/>) and from the
    /// nearer top or bottom edge (<paramref name="y"/>) of the window, whatever its shape: bars and corner groups
    /// reach the window's edges on wide windows and its top and bottom on tall ones. Its slides follow it there.
    /// </summary>
    public static UILayoutAndScaling AnchorToEdges(SceneObject o, bool x, bool y)
    {
        var l = o.AddComponent<UILayoutAndScaling>();
        l.xLayout = x ? UILayoutAndScaling.LayoutType.Outer : UILayoutAndScaling.LayoutType.None;
        l.yLayout = y ? UILayoutAndScaling.LayoutType.Outer : UILayoutAndScaling.LayoutType.None;
        return l;
    }

    /// <summary>The point of a <paramref name="width"/> × <paramref name="height"/> text box that alignment 0–8 (a <see cref="TextAnchor"/>) anchors it by (y up from the bottom).</summary>
    public static Vec2 AnchorOf(int alignment, float width, float height)
    {
        int col = alignment % 3, row = alignment / 3;
        return new Vec2(col == 0 ? 0f : col == 1 ? width / 2f : width, row == 0 ? height : row == 1 ? height / 2f : 0f);
    }

    /// <summary>
    /// A <paramref name="w"/> × <paramref name="h"/> button taking taps on input <paramref name="layer"/>, with a
    /// face per state ("Normal", "Hover", "Pressed", "Disabled") and a centred text "Label"; its release calls
    /// <paramref name="handler"/> on <paramref name="target"/> (none when the handler is empty).
    /// </summary>
    public UIButton Button(Transform parent, string name, string label, float w, float h, int layer, int order,
                           float x = 0f, float y = 0f, SceneObject? target = null, string handler = "", ButtonFaces? faces = null,
                           int labelSize = 14, bool dynamic = false)
    {
        var f = faces ?? Faces;
        var o = Node(parent, name, x, y);
        o.AddComponent<BoxCollider2D>().Size = new Vec2(w * P, h * P);
        var b = o.AddComponent<UIButton>();
        b.inputLayer = layer;
        b.normal = Face(o.Transform, "Normal", w, h, f.NormalTint, order, f.Normal);
        b.onHover = Face(o.Transform, "Hover", w, h, f.HoverTint, order, f.Hover);
        b.onPressed = Face(o.Transform, "Pressed", w, h, f.PressedTint, order, f.Pressed);
        if (f.Disabled is { } disabled) b.disabled = Face(o.Transform, "Disabled", w, h, f.DisabledTint, order, disabled);
        var t = Text(o.Transform, "Label", label, w: w - 10, h: h - 8, size: labelSize, order: order + 1, dynamic: dynamic);
        t.color = f.LabelColour;
        if (target != null && handler.Length > 0) b.onReleaseEvent.AddTarget(target, handler);
        return b;
    }

    /// <summary>One state's face of a button, a little behind its label.</summary>
    private SceneObject Face(Transform button, string name, float w, float h, Color tint, int order, Sprite sprite) =>
        Block(button, name, w, h, tint, order, z: 0.01f, sprite: sprite);

    /// <summary>
    /// Makes <paramref name="t"/> show the text of <paramref name="key"/> in the player's language each time it is
    /// shown; its built text (the English one) stands until then.
    /// </summary>
    public static UITextField Localized(UITextField t, string key, bool upperCase = false)
    {
        var l = t.SceneObject.AddComponent<UILocalizedText>();
        l.key = key;
        l.builtText = t.text;
        l.upperCase = upperCase;
        return t;
    }

    /// <summary>The text "Label" of a button this builder made.</summary>
    public static UITextField LabelOf(UIButton b) => b.Transform.Find("Label")!.SceneObject.GetComponent<UITextField>()!;

    /// <summary>A nine-sliced panel of <paramref name="w"/> × <paramref name="h"/> pixels centred on its object at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public UINineSlice Panel(Transform parent, string name, float w, float h, Color colour, int order, float x = 0f, float y = 0f, float z = 0f)
    {
        var n = Node(parent, name, x, y, z).AddComponent<UINineSlice>();
        n.sprite = PanelSprite;
        n.coreRect = PanelCore;
        n.width = w * P;
        n.height = h * P;
        n.pivot = new Vec2(n.width / 2f, n.height / 2f);
        n.sortingOrder = order;
        n.color = colour;
        return n;
    }

    /// <summary>
    /// A page. Its screen component, when given, is added before the <see cref="UIPage"/>, so the screen's enable
    /// step runs before the page's enter signal.
    /// </summary>
    public UIPage Page(Transform ui, string name, Action<SceneObject>? addScreen = null, float z = PageZ)
    {
        var o = Node(ui, name, 0, 0, z);
        addScreen?.Invoke(o);
        return o.AddComponent<UIPage>();
    }

    /// <summary>A page whose screen is <typeparamref name="T"/>; returns the screen.</summary>
    public T Page<T>(Transform ui, string name, float z = PageZ) where T : Behaviour, new()
    {
        T screen = null!;
        Page(ui, name, o => screen = o.AddComponent<T>(), z);
        return screen;
    }

    /// <summary>
    /// A popup with a full-screen "Blocker" button on <paramref name="blockerLayer"/>: pages stay active below a
    /// popup, and the blocker takes the taps meant for them. Its screen component, when given, goes first (as for
    /// pages). A <paramref name="dim"/> picture shades the screen behind it; without one the standard
    /// <see cref="Shade"/> does, at <paramref name="dimOrder"/>.
    /// </summary>
    public UIPopup Popup(Transform ui, string name, float z, bool pausesGame, int blockerLayer, Action<SceneObject>? addScreen = null,
                         Sprite? dim = null, int dimOrder = 0)
    {
        var o = Node(ui, name, 0, 0, z);
        addScreen?.Invoke(o);
        var popup = o.AddComponent<UIPopup>();
        popup.pausesGame = pausesGame;
        Blocker(o.Transform, blockerLayer, dim, dimOrder);
        if (dim == null) Shade(o.Transform, dimOrder);
        return popup;
    }

    /// <summary>
    /// "background/bg_black_gradient": the dark shade over the whole window that every popup draws behind its window,
    /// at <paramref name="order"/> (below the window's own orders), so the screen it covers reads as behind it.
    /// </summary>
    public SceneObject Shade(Transform popup, int order)
    {
        var background = Node(popup, "background", 0, 0, 0.04f);
        return Block(background.Transform, "bg_black_gradient", w: CoverSize, h: CoverSize, colour: new Color(0f, 0f, 0f, BackdropAlpha), order: order);
    }

    /// <summary>A full-screen button that takes every tap on its layer; it shows <paramref name="dim"/> when given.</summary>
    public UIButton Blocker(Transform parent, int layer, Sprite? dim = null, int order = 0, float y = 0f)
    {
        var o = Node(parent, "Blocker", 0, y, 0.05f);
        o.AddComponent<BoxCollider2D>().Size = new Vec2(CoverSize * P, CoverSize * P);
        var b = o.AddComponent<UIButton>();
        b.inputLayer = layer;
        if (dim != null) b.normal = b.onHover = b.onPressed = Picture(o.Transform, "Dim", dim, order).SceneObject;
        return b;
    }
}
