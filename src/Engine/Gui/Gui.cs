namespace Engine;

/// <summary>How an immediate-mode label looks: text colour, where the text sits in its rectangle, size in pixels.</summary>
public sealed class GuiStyle
{
    public Color TextColor = Color.White;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public int FontSize = 16;
    /// <summary>Fill behind a button (transparent: none).</summary>
    public Color Background = new(0, 0, 0, 0);
    /// <summary>Space between a button's edges and its text: left, top, right, bottom pixels.</summary>
    public Vec4 Padding = Vec4.Zero;

    public GuiStyle() { }
    public GuiStyle(GuiStyle source)
    {
        TextColor = source.TextColor; Alignment = source.Alignment; FontSize = source.FontSize;
        Background = source.Background; Padding = source.Padding;
    }
}

/// <summary>The default styles of the immediate-mode GUI.</summary>
public sealed class GuiSkin
{
    public GuiStyle Label { get; } = new() { TextColor = Color.White, Alignment = TextAnchor.MiddleCenter, FontSize = 16 };
    public GuiStyle Button { get; } = new()
    {
        TextColor = Color.White, Alignment = TextAnchor.MiddleCenter, FontSize = 16,
        Background = new Color(0.22f, 0.25f, 0.3f, 0.92f), Padding = new Vec4(6, 4, 6, 4),
    };
}

/// <summary>One label drawn by the immediate-mode GUI this frame: its text and rectangle (top-left pixels).</summary>
public readonly record struct GuiLabel(string Text, Rect Rect);

/// <summary>
/// The immediate-mode GUI: behaviours draw labels from their <c>OnGui</c> pass, once per frame after the canvases
/// have been laid out; the labels are drawn over the canvases.
/// </summary>
public static partial class Gui
{
    private static GuiState S => EngineContext.Current.Gui;

    /// <summary>Tints every following label of this pass (white: none).</summary>
    public static Color Color { get => S.Color; set => S.Color = value; }
    public static GuiSkin Skin => S.Skin;

    /// <summary>Draws text in a rectangle of screen pixels from the top left (y down).</summary>
    public static void Label(Rect topLeftPixels, string text, GuiStyle? style = null) => S.Label(topLeftPixels, text, style ?? S.Skin.Label);

    /// <summary>The labels of the last GUI pass, in drawing order.</summary>
    public static IReadOnlyList<GuiLabel> FrameLabels => S.FrameLabels;
}

/// <summary>The GUI pass's buffers, kept and reused so an unchanged pass allocates nothing.</summary>
public sealed partial class GuiState
{
    private sealed class Slot
    {
        public readonly TextLayout Layout = new();
        public string? Text;
        public Rect Rect;
        public Color Color;
        public TextAnchor Alignment;
        public int FontSize;
    }

    private readonly List<Slot> slots = new();
    private readonly List<GuiLabel> frameLabels = new();
    private int used;

    public Color Color { get; set; } = Color.White;
    public GuiSkin Skin { get; } = new();
    public IReadOnlyList<GuiLabel> FrameLabels => frameLabels;

    internal void BeginPass()
    {
        used = 0;
        frameLabels.Clear();
        Color = Color.White;
        BeginButtons();
    }

    internal void Label(Rect rect, string text, GuiStyle style)
    {
        AddLabel(rect, text, style);
        frameLabels.Add(new GuiLabel(slots[used - 1].Text!, rect));
    }

    private void AddLabel(Rect rect, string text, GuiStyle style)
    {
        text ??= "";
        if (used == slots.Count) slots.Add(new Slot());
        var s = slots[used++];
        var color = style.TextColor * Color;
        if (!ReferenceEquals(s.Text, text) && s.Text != text || s.Color != color || s.Alignment != style.Alignment || s.FontSize != style.FontSize)
        {
            s.Layout.Build(text, Font.Default, 1f, style.Alignment, AlignmentOf(style.Alignment), false, FontStyle.Normal, color);
            s.Text = text;
            s.Color = color;
            s.Alignment = style.Alignment;
            s.FontSize = style.FontSize;
        }
        s.Rect = rect;
    }

    private static TextAlignment AlignmentOf(TextAnchor a) => ((int)a % 3) switch { 0 => TextAlignment.Left, 1 => TextAlignment.Center, _ => TextAlignment.Right };

    /// <summary>Adds the pass's labels to the overlay list; vertex positions are pixels from the bottom left.</summary>
    internal void AddTo(CanvasDrawList list, int screenHeight)
    {
        AddButtonBackgrounds(list, screenHeight);
        var atlas = Font.Default.Atlas;
        for (int n = 0; n < used; n++)
        {
            var s = slots[n];
            var layout = s.Layout;
            if (layout.Count == 0) continue;
            float xMin = s.Rect.X, xMax = s.Rect.X + s.Rect.Width;
            float yMax = screenHeight - s.Rect.Y, yMin = yMax - s.Rect.Height;
            int ax = (int)s.Alignment % 3, ay = (int)s.Alignment / 3;
            float ox = ax switch { 0 => xMin, 1 => (xMin + xMax) / 2, _ => xMax };
            float oy = ay switch { 0 => yMax, 1 => (yMin + yMax) / 2, _ => yMin };
            float em = s.FontSize;
            var v = list.AddQuads(layout.Count, Material.DefaultText, atlas);
            for (int i = 0; i < layout.Count; i++)
            {
                ref readonly var g = ref layout.Glyphs[i];
                float x0 = ox + g.X0 * em, x1 = ox + g.X1 * em, y0 = oy + g.Y0 * em, y1 = oy + g.Y1 * em;
                v[i * 4 + 0] = new QuadVertex(new Vec3(x0, y0, 0), new Vec2(g.UvMin.X, g.UvMin.Y), g.Color);
                v[i * 4 + 1] = new QuadVertex(new Vec3(x1, y0, 0), new Vec2(g.UvMax.X, g.UvMin.Y), g.Color);
                v[i * 4 + 2] = new QuadVertex(new Vec3(x1, y1, 0), new Vec2(g.UvMax.X, g.UvMax.Y), g.Color);
                v[i * 4 + 3] = new QuadVertex(new Vec3(x0, y1, 0), new Vec2(g.UvMin.X, g.UvMax.Y), g.Color);
            }
        }
    }
}
