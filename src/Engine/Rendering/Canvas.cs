namespace Engine;

/// <summary>
/// An overlay drawn after every camera, in reference pixels (960 x 640 by default) scaled to the window.
/// Canvases draw in increasing <see cref="SortOrder"/>; the last drawn is on top and gets the pointer first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int SortOrder;
    public float ReferenceWidth = 960f;
    public float ReferenceHeight = 640f;
    /// <summary>0 scales with the width, 1 with the height, in between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight = 0.5f;

    internal int registration;

    private RenderRegistry Registry => owner.World.Context.Render;

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            var r = Registry;
            float sw = r.ScreenWidth / MathF.Max(1f, ReferenceWidth), sh = r.ScreenHeight / MathF.Max(1f, ReferenceHeight);
            float t = MathX.Clamp01(MatchWidthOrHeight);
            return MathF.Pow(2f, MathF.Log2(sw) * (1 - t) + MathF.Log2(sh) * t);
        }
    }

    /// <summary>The whole screen in reference pixels (bottom-left origin).</summary>
    public Rect RootRect
    {
        get
        {
            float s = ScaleFactor;
            var r = Registry;
            return new Rect(0, 0, r.ScreenWidth / s, r.ScreenHeight / s);
        }
    }

    /// <summary>Converts a screen pixel position to this canvas's reference pixels.</summary>
    public Vec2 ScreenToCanvas(Vec2 screen) => screen / ScaleFactor;

    internal override void EngineActivated() => owner.World.Context.Render.Add(this);
    internal override void EngineDeactivated() => owner.World.Context.Render.Remove(this);
}

/// <summary>
/// A rectangle anchored in its parent's rectangle: corners at the anchors (fractions of the parent) plus offsets in
/// reference pixels. The pivot is the point that <see cref="AnchoredPosition"/> places.
/// </summary>
public sealed class UiRect : Behaviour
{
    public Vec2 AnchorMin = new(0.5f, 0.5f);
    public Vec2 AnchorMax = new(0.5f, 0.5f);
    public Vec2 OffsetMin = new(-50f, -50f);
    public Vec2 OffsetMax = new(50f, 50f);
    public Vec2 Pivot = new(0.5f, 0.5f);

    /// <summary>Size minus the anchors' span.</summary>
    public Vec2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set
        {
            Vec2 pos = AnchoredPosition;
            OffsetMin = pos - Vec2.Scale(value, Pivot);
            OffsetMax = OffsetMin + value;
        }
    }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vec2 AnchoredPosition
    {
        get => OffsetMin + Vec2.Scale(SizeDelta, Pivot);
        set
        {
            Vec2 d = value - AnchoredPosition;
            OffsetMin += d; OffsetMax += d;
        }
    }

    /// <summary>Sets anchors, position and size in one go.</summary>
    public void Set(Vec2 anchorMin, Vec2 anchorMax, Vec2 anchoredPosition, Vec2 sizeDelta)
    {
        AnchorMin = anchorMin; AnchorMax = anchorMax;
        OffsetMin = anchoredPosition - Vec2.Scale(sizeDelta, Pivot);
        OffsetMax = OffsetMin + sizeDelta;
    }

    /// <summary>Stretches over the whole parent with the given margins.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vec2.Zero; AnchorMax = Vec2.One;
        OffsetMin = new Vec2(margin, margin); OffsetMax = new Vec2(-margin, -margin);
    }

    internal Rect Resolve(Rect parent)
    {
        float x0 = parent.X + parent.Width * AnchorMin.X + OffsetMin.X;
        float y0 = parent.Y + parent.Height * AnchorMin.Y + OffsetMin.Y;
        float x1 = parent.X + parent.Width * AnchorMax.X + OffsetMax.X;
        float y1 = parent.Y + parent.Height * AnchorMax.Y + OffsetMax.Y;
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>This rectangle in its canvas's reference pixels (bottom-left origin); empty outside a canvas.</summary>
    public Rect CanvasRect => CanvasLayout.RectOf(owner);
}

/// <summary>Base of canvas elements that draw: an image or a text, tinted by a colour.</summary>
public abstract class UiGraphic : Behaviour
{
    public Color Color = Color.White;
    /// <summary>Whether this element catches pointer presses (and so hides them from the game).</summary>
    public bool RaycastTarget = true;
    public Material? Material;

    /// <summary>Multiplied in by a button's state (pressed, disabled).</summary>
    internal Color tint = Color.White;

    internal abstract void AddTo(CanvasDrawList list, Rect rect, float scale);
}

/// <summary>A sprite, a texture or a plain colour filling its rectangle.</summary>
public sealed class Image : UiGraphic
{
    public Sprite? Sprite;
    public Texture2D? Texture;

    internal override void AddTo(CanvasDrawList list, Rect rect, float scale)
    {
        Vec2 uv0 = Vec2.Zero, uv1 = Vec2.One;
        Texture2D tex;
        if (Sprite is not null) { tex = Sprite.Texture; uv0 = Sprite.UvMin; uv1 = Sprite.UvMax; }
        else tex = Texture ?? Material?.MainTexture ?? Texture2D.White;
        var c = Color * tint;
        var v = list.AddQuads(1, Material ?? Material.DefaultSprite, tex);
        float x0 = rect.XMin * scale, x1 = rect.XMax * scale, y0 = rect.YMin * scale, y1 = rect.YMax * scale;
        v[0] = new QuadVertex(new Vec3(x0, y0, 0), new Vec2(uv0.X, uv0.Y), c);
        v[1] = new QuadVertex(new Vec3(x1, y0, 0), new Vec2(uv1.X, uv0.Y), c);
        v[2] = new QuadVertex(new Vec3(x1, y1, 0), new Vec2(uv1.X, uv1.Y), c);
        v[3] = new QuadVertex(new Vec3(x0, y1, 0), new Vec2(uv0.X, uv1.Y), c);
    }
}

/// <summary>Text in a canvas rectangle; FontSize is the em in reference pixels (0 = the font's native size).</summary>
public sealed class UiText : UiGraphic
{
    [Content] private string text = "";
    [Content] private Font? font;
    [Content] private int fontSize = 24;
    [Content] private FontStyle fontStyle;
    [Content] private float lineSpacing = 1f;
    [Content] private TextAnchor anchor = TextAnchor.MiddleCenter;
    [Content] private TextAlignment alignment = TextAlignment.Center;
    [Content] private bool richText;

    private readonly TextLayout layout = new();
    private bool dirty = true;
    private Font? laidFont;
    private Color laidColor;

    public UiText() { RaycastTarget = false; }

    public string Text { get => text; set { value ??= ""; if (value != text) { text = value; dirty = true; } } }
    public Font? Font { get => font; set { font = value; dirty = true; } }
    public int FontSize { get => fontSize; set { fontSize = Math.Max(0, value); dirty = true; } }
    public FontStyle FontStyle { get => fontStyle; set { fontStyle = value; dirty = true; } }
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value; dirty = true; } }
    /// <summary>Where the text block sits in the rectangle.</summary>
    public TextAnchor Anchor { get => anchor; set { anchor = value; dirty = true; } }
    public TextAlignment Alignment { get => alignment; set { alignment = value; dirty = true; } }
    public bool RichText { get => richText; set { richText = value; dirty = true; } }

    private Font UsedFont => font ?? Engine.Font.Default;
    private float Em => fontSize == 0 ? UsedFont.NativeSize : fontSize;

    private void Refresh()
    {
        var f = UsedFont;
        if (!dirty && ReferenceEquals(f, laidFont) && laidColor == Color) return;
        layout.Build(text, f, lineSpacing, anchor, alignment, richText, fontStyle, Color);
        laidFont = f; laidColor = Color;
        dirty = false;
    }

    /// <summary>The text block's size in reference pixels.</summary>
    public Vec2 PreferredSize { get { Refresh(); return new Vec2(layout.Box.Width * Em, layout.Box.Height * Em); } }

    internal override void AddTo(CanvasDrawList list, Rect rect, float scale)
    {
        Refresh();
        if (layout.Count == 0) return;
        int ax = (int)anchor % 3, ay = (int)anchor / 3;
        float ox = ax switch { 0 => rect.XMin, 1 => (rect.XMin + rect.XMax) / 2, _ => rect.XMax };
        float oy = ay switch { 0 => rect.YMax, 1 => (rect.YMin + rect.YMax) / 2, _ => rect.YMin };
        float em = Em;
        var v = list.AddQuads(layout.Count, Material ?? Material.DefaultText, UsedFont.Atlas);
        for (int i = 0; i < layout.Count; i++)
        {
            ref readonly var g = ref layout.Glyphs[i];
            var c = g.Color * tint;
            float x0 = (ox + g.X0 * em) * scale, x1 = (ox + g.X1 * em) * scale, y0 = (oy + g.Y0 * em) * scale, y1 = (oy + g.Y1 * em) * scale;
            float s = g.Slant * em * scale;
            v[i * 4 + 0] = new QuadVertex(new Vec3(x0, y0, 0), new Vec2(g.UvMin.X, g.UvMin.Y), c);
            v[i * 4 + 1] = new QuadVertex(new Vec3(x1, y0, 0), new Vec2(g.UvMax.X, g.UvMin.Y), c);
            v[i * 4 + 2] = new QuadVertex(new Vec3(x1 + s, y1, 0), new Vec2(g.UvMax.X, g.UvMax.Y), c);
            v[i * 4 + 3] = new QuadVertex(new Vec3(x0 + s, y1, 0), new Vec2(g.UvMin.X, g.UvMax.Y), c);
        }
    }
}

/// <summary>
/// Something on a canvas that reacts to the pointer. One coming or going changes what is in front (a panel of a
/// start-up screen replaced by the next one), so the rest of a tap does not reach the newcomer.
/// </summary>
public abstract class UiSelectable : Behaviour
{
    public bool Interactable = true;

    protected internal override void OnActivated() => EngineContext.Current.Input.FrontChanged();
    protected internal override void OnDeactivated() => EngineContext.Current.Input.FrontChanged();

    internal virtual void PointerDown(Vec2 canvasPoint, Rect rect) { }
    internal virtual void PointerDrag(Vec2 canvasPoint, Rect rect) { }
    internal virtual void PointerUp(bool over) { }
}

/// <summary>A button: clicks when a press that began over it is released over it.</summary>
public sealed class UiButton : UiSelectable
{
    public UiEvent OnClick = new();
    /// <summary>Tinted while pressed or not interactable.</summary>
    public UiGraphic? TargetGraphic;
    public Color PressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    private bool pressed;

    /// <summary>Invokes the click listeners when interactable.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }

    internal void UpdateTint()
    {
        var g = TargetGraphic;
        if (!g) return;
        g!.tint = !Interactable ? DisabledTint : pressed ? PressedTint : Color.White;
    }

    internal override void PointerDown(Vec2 canvasPoint, Rect rect) { pressed = true; UpdateTint(); }

    internal override void PointerUp(bool over)
    {
        pressed = false;
        UpdateTint();
        if (over) Click();
    }

    internal override void EngineCloned(Component source) => OnClick.ClearRuntimeListeners();
}

/// <summary>A horizontal slider from 0 to 1 driven by dragging across its rectangle.</summary>
public sealed class Slider : UiSelectable
{
    [Content] private float value;
    public UiEvent<float> OnValueChanged = new();
    /// <summary>Stretched from the left edge to the value.</summary>
    public UiRect? FillRect;
    /// <summary>Moved to the value.</summary>
    public UiRect? HandleRect;

    public float Value
    {
        get => value;
        set
        {
            float v = MathX.Clamp01(float.IsFinite(value) ? value : 0f);
            if (v == this.value) return;
            this.value = v;
            UpdateVisuals();
            OnValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        value = MathX.Clamp01(float.IsFinite(v) ? v : 0f);
        UpdateVisuals();
    }

    internal void UpdateVisuals()
    {
        if (FillRect) { FillRect!.AnchorMin = new Vec2(0, FillRect.AnchorMin.Y); FillRect.AnchorMax = new Vec2(value, FillRect.AnchorMax.Y); }
        if (HandleRect) { HandleRect!.AnchorMin = new Vec2(value, HandleRect.AnchorMin.Y); HandleRect.AnchorMax = new Vec2(value, HandleRect.AnchorMax.Y); }
    }

    internal override void PointerDown(Vec2 canvasPoint, Rect rect) => PointerDrag(canvasPoint, rect);

    internal override void PointerDrag(Vec2 canvasPoint, Rect rect)
    {
        if (!Interactable || rect.Width <= 0f) return;
        Value = (canvasPoint.X - rect.XMin) / rect.Width;
    }

    internal override void EngineActivated() => UpdateVisuals();
    internal override void EngineCloned(Component source) => OnValueChanged.ClearRuntimeListeners();
}

/// <summary>A call set up by content: a method by name on a component (remapped by Instantiate), or a delegate.</summary>
[Content]
public struct PersistentCall
{
    public Component? Target;
    public string? Method;
    public Action? Action;
}

/// <summary>
/// Listeners of a canvas event. Content sets up persistent listeners; game code adds run-time ones.
/// <see cref="RemoveAllListeners"/> removes only the run-time ones.
/// </summary>
[Content]
public sealed class UiEvent
{
    private List<PersistentCall> persistent = new();
    private List<Action> runtime = new();

    public int PersistentListenerCount => persistent.Count;
    public int ListenerCount => runtime.Count;

    public void AddListener(Action listener) { if (listener is not null) runtime.Add(listener); }
    public void RemoveListener(Action listener) => runtime.Remove(listener);
    /// <summary>Removes the listeners added at run time; content's persistent listeners stay.</summary>
    public void RemoveAllListeners() => runtime.Clear();

    public void AddPersistentListener(Component target, string method) => persistent.Add(new PersistentCall { Target = target, Method = method });
    public void AddPersistentListener(Action action) => persistent.Add(new PersistentCall { Action = action });

    internal void ClearRuntimeListeners() => runtime = new List<Action>();

    public void Invoke()
    {
        var ctx = EngineContext.Current;
        for (int i = 0; i < persistent.Count; i++)
        {
            var p = persistent[i];
            if (p.Action is not null) SafeCall(ctx, p.Action, null);
            else if (p.Target && p.Method is not null) ctx.Messages.DeliverToComponent(p.Target!, p.Method, MessageArg.None);
        }
        if (runtime.Count == 0) return;
        var snapshot = runtime.ToArray();
        foreach (var a in snapshot) SafeCall(ctx, a, null);
    }

    internal static void SafeCall(EngineContext ctx, Action a, Component? c)
    {
        try { a(); } catch (Exception e) { ctx.World.Report(e, c, "UI listener"); }
    }
}

/// <summary>A canvas event with a value.</summary>
[Content]
public sealed class UiEvent<T>
{
    private List<PersistentCall> persistent = new();
    private List<Action<T>> runtime = new();

    public int PersistentListenerCount => persistent.Count;
    public int ListenerCount => runtime.Count;

    public void AddListener(Action<T> listener) { if (listener is not null) runtime.Add(listener); }
    public void RemoveListener(Action<T> listener) => runtime.Remove(listener);
    public void RemoveAllListeners() => runtime.Clear();
    public void AddPersistentListener(Component target, string method) => persistent.Add(new PersistentCall { Target = target, Method = method });

    internal void ClearRuntimeListeners() => runtime = new List<Action<T>>();

    public void Invoke(T value)
    {
        var ctx = EngineContext.Current;
        for (int i = 0; i < persistent.Count; i++)
        {
            var p = persistent[i];
            if (p.Action is not null) UiEvent.SafeCall(ctx, p.Action, null);
            else if (p.Target && p.Method is not null) ctx.Messages.DeliverToComponent(p.Target!, p.Method, new MessageArg(value));
        }
        if (runtime.Count == 0) return;
        var snapshot = runtime.ToArray();
        foreach (var a in snapshot)
        {
            try { a(value); } catch (Exception e) { ctx.World.Report(e, null, "UI listener"); }
        }
    }
}
