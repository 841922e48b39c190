namespace Engine;

/// <summary>
/// Text in the world, in the object's XY plane facing -Z. One em is CharacterSize x FontSize x 0.1 world units
/// (FontSize 0 takes the font's native size). Bounds follow synchronously from the font metrics.
/// </summary>
public sealed class TextDrawable : Drawable
{
    // The shown text is either a string or, after SetText(span), characters in a buffer kept between changes (a
    // HUD counter rewrites its digits without making a string); the string is made from them only when read.
    [Content] private string? text = "";
    [Content] private char[] chars = Array.Empty<char>();
    [Content] private int charCount;
    [Content] private Font? font;
    [Content] private int fontSize;
    [Content] private FontStyle fontStyle;
    [Content] private float characterSize = 1f;
    [Content] private float lineSpacing = 1f;
    [Content] private TextAnchor anchor = TextAnchor.UpperLeft;
    [Content] private TextAlignment alignment = TextAlignment.Left;
    [Content] private Color color = Color.White;
    [Content] private bool richText;

    private readonly TextLayout layout = new();
    private bool dirty = true;
    private Font? laidFont;

    public string Text
    {
        get => text ??= new string(chars, 0, charCount);
        set
        {
            value ??= "";
            if (text is not null ? value == text : value.AsSpan().SequenceEqual(Shown)) { text ??= value; return; }
            text = value;
            dirty = true;
        }
    }

    /// <summary>The shown characters, without making a string of them.</summary>
    public ReadOnlySpan<char> Shown => text is not null ? text.AsSpan() : chars.AsSpan(0, charCount);

    /// <summary>Shows <paramref name="value"/>, copied into a buffer this drawable keeps: no string is made.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Shown)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        value.CopyTo(chars);
        charCount = value.Length;
        text = null;
        dirty = true;
    }
    /// <summary>Null uses <see cref="Engine.Font.Default"/>.</summary>
    public Font? Font { get => font; set { font = value; dirty = true; } }
    public int FontSize { get => fontSize; set { fontSize = Math.Max(0, value); dirty = true; } }
    public FontStyle FontStyle { get => fontStyle; set { fontStyle = value; dirty = true; } }
    public float CharacterSize { get => characterSize; set { characterSize = value; dirty = true; } }
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; dirty = true; } }
    public TextAnchor Anchor { get => anchor; set { anchor = value; dirty = true; } }
    public TextAlignment Alignment { get => alignment; set { alignment = value; dirty = true; } }
    public Color Color { get => color; set { color = value; dirty = true; } }
    /// <summary>When on, &lt;color=#rrggbb&gt;, &lt;b&gt; and &lt;i&gt; are read as markup; off by default.</summary>
    public bool RichText { get => richText; set { richText = value; dirty = true; } }

    protected override Material DefaultMaterial => Material.DefaultText;

    private Font UsedFont => font ?? Engine.Font.Default;

    /// <summary>World units per em.</summary>
    public float EmSize => characterSize * (fontSize == 0 ? UsedFont.NativeSize : fontSize) * 0.1f;

    private void Refresh()
    {
        var f = UsedFont;
        if (!dirty && ReferenceEquals(f, laidFont)) return;
        layout.Build(Shown, f, lineSpacing, anchor, alignment, richText, fontStyle, color);
        laidFont = f;
        dirty = false;
    }

    /// <summary>Width and height of the text block in local units (before the transform's scale).</summary>
    public Vec2 Size
    {
        get { Refresh(); float em = EmSize; return new Vec2(layout.Box.Width * em, layout.Box.Height * em); }
    }

    protected internal override bool TryGetLocalBounds(out Bounds local)
    {
        Refresh();
        float em = EmSize;
        var r = layout.Box;
        local = new Bounds();
        local.SetMinMax(new Vec3(r.XMin * em, r.YMin * em, 0), new Vec3(r.XMax * em, r.YMax * em, 0));
        return true;
    }

    internal override void Collect(DrawList list)
    {
        Refresh();
        if (layout.Count == 0) return;
        var f = UsedFont;
        Mat4 m = Transform.LocalToWorldMatrix;
        float em = EmSize;
        var box = layout.Box;
        Vec3 centre = m.MultiplyPoint3x4(new Vec3((box.XMin + box.XMax) * 0.5f * em, (box.YMin + box.YMax) * 0.5f * em, 0));
        var v = list.AddQuads(layout.Count, MaterialForDraw(0), f.Atlas, centre, SortingLayer, SortingOrder, this);
        for (int i = 0; i < layout.Count; i++)
        {
            ref readonly var g = ref layout.Glyphs[i];
            float x0 = g.X0 * em, x1 = g.X1 * em, y0 = g.Y0 * em, y1 = g.Y1 * em, s = g.Slant * em;
            v[i * 4 + 0] = new QuadVertex(m.MultiplyPoint3x4(new Vec3(x0, y0, 0)), new Vec2(g.UvMin.X, g.UvMin.Y), g.Color);
            v[i * 4 + 1] = new QuadVertex(m.MultiplyPoint3x4(new Vec3(x1, y0, 0)), new Vec2(g.UvMax.X, g.UvMin.Y), g.Color);
            v[i * 4 + 2] = new QuadVertex(m.MultiplyPoint3x4(new Vec3(x1 + s, y1, 0)), new Vec2(g.UvMax.X, g.UvMax.Y), g.Color);
            v[i * 4 + 3] = new QuadVertex(m.MultiplyPoint3x4(new Vec3(x0 + s, y1, 0)), new Vec2(g.UvMin.X, g.UvMax.Y), g.Color);
        }
    }
}
