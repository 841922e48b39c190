namespace Engine;

/// <summary>One button drawn by the immediate-mode GUI this frame: its text, rectangle (top-left pixels), whether it is held.</summary>
public readonly record struct GuiButton(string Text, Rect Rect, bool Held);

public static partial class Gui
{
    /// <summary>
    /// Draws a button in a rectangle of screen pixels from the top left; true in the frame the pointer is released
    /// inside it after a press that began inside it (a one-frame tap included). It draws darker while held.
    /// </summary>
    public static bool Button(Rect topLeftPixels, string text, GuiStyle? style = null) => S.Button(topLeftPixels, text, style ?? S.Skin.Button);

    /// <summary>The buttons of the last GUI pass, in drawing order.</summary>
    public static IReadOnlyList<GuiButton> FrameButtons => S.FrameButtons;
}

public sealed partial class GuiState
{
    private readonly List<GuiButton> frameButtons = new();
    private readonly List<(Rect Rect, Color Color)> backgrounds = new();
    private Vec2 pointer, pressOrigin;
    private bool pressArmed, pointerHeld, pointerReleased;

    public IReadOnlyList<GuiButton> FrameButtons => frameButtons;

    /// <summary>Reads the pointer once for the pass: where it is (top left) and where the current press began.</summary>
    private void BeginButtons()
    {
        frameButtons.Clear();
        backgrounds.Clear();
        var input = EngineContext.Current.Input;
        var p = input.PointerPosition;
        pointer = new Vec2(p.X, EngineContext.Current.Render.ScreenHeight - p.Y);
        pointerHeld = input.PointerHeld;
        pointerReleased = input.PointerReleased;
        if (input.PointerPressed) { pressOrigin = pointer; pressArmed = true; }
        else if (!pointerHeld && !pointerReleased) pressArmed = false;
    }

    private static bool Inside(Rect r, Vec2 p) => p.X >= r.XMin && p.X < r.XMax && p.Y >= r.YMin && p.Y < r.YMax;

    internal bool Button(Rect rect, string text, GuiStyle style)
    {
        text ??= "";
        bool began = pressArmed && Inside(rect, pressOrigin);
        bool over = Inside(rect, pointer);
        bool held = began && over && pointerHeld;
        bool clicked = began && over && pointerReleased;
        if (style.Background.A > 0f)
        {
            var fill = style.Background * Color;
            if (held) fill = new Color(fill.R * 0.6f, fill.G * 0.6f, fill.B * 0.6f, fill.A);
            backgrounds.Add((rect, fill));
        }
        var pad = style.Padding;
        var inner = new Rect(rect.X + pad.X, rect.Y + pad.Y, MathF.Max(0f, rect.Width - pad.X - pad.Z), MathF.Max(0f, rect.Height - pad.Y - pad.W));
        AddLabel(inner, text, style);
        frameButtons.Add(new GuiButton(slots[used - 1].Text!, rect, held));
        return clicked;
    }

    /// <summary>The buttons' fills, under every label of the pass; vertex positions are pixels from the bottom left.</summary>
    private void AddButtonBackgrounds(CanvasDrawList list, int screenHeight)
    {
        if (backgrounds.Count == 0) return;
        var v = list.AddQuads(backgrounds.Count, Material.DefaultSprite, Texture2D.White);
        for (int i = 0; i < backgrounds.Count; i++)
        {
            var (r, c) = backgrounds[i];
            float x0 = r.XMin, x1 = r.XMax, y1 = screenHeight - r.YMin, y0 = y1 - r.Height;
            v[i * 4 + 0] = new QuadVertex(new Vec3(x0, y0, 0), new Vec2(0, 0), c);
            v[i * 4 + 1] = new QuadVertex(new Vec3(x1, y0, 0), new Vec2(1, 0), c);
            v[i * 4 + 2] = new QuadVertex(new Vec3(x1, y1, 0), new Vec2(1, 1), c);
            v[i * 4 + 3] = new QuadVertex(new Vec3(x0, y1, 0), new Vec2(0, 1), c);
        }
    }
}
