using Ravix.UI;

namespace Torvan.Content;

/// <summary>Building blocks of the HUD's trees; positions and sizes are design pixels of the 960×640 screen.</summary>
internal static class HudBuilder
{
    public const float PixelsPerUnit = 320f;
    public const float P = 1f / PixelsPerUnit;
    public const float TextScaling = 0.3f;
    public static readonly Color Stroke = new(0.05f, 0.06f, 0.1f, 0.9f);

    public static SceneObject Node(Transform parent, string name, float x, float y, float z = 0f)
    {
        var o = parent.SceneObject.CreateChild(name);
        o.Layer = Layers.UI;
        o.Transform.LocalPosition = new Vec3(x * P, y * P, z);
        return o;
    }

    public static SpriteDrawable Picture(Transform parent, string name, Sprite sprite, float x, float y, int order, float scale = 1f, Color? colour = null)
    {
        var o = Node(parent, name, x, y);
        if (scale != 1f) o.Transform.LocalScale = new Vec3(scale, scale, 1f);
        var d = o.AddComponent<SpriteDrawable>();
        d.Sprite = sprite;
        d.Color = colour ?? Color.White;
        d.SortingOrder = order;
        return d;
    }

    /// <summary>A plain coloured rectangle of <paramref name="w"/> by <paramref name="h"/> pixels at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static SpriteDrawable Block(Transform parent, HudArt a, string name, float w, float h, Color colour, int order, float x = 0f, float y = 0f)
    {
        var d = Picture(parent, name, a.Block, x, y, order, 1f, colour);
        float px = a.Block.Rect.Width;
        d.Transform.LocalScale = new Vec3(w / px, h / px, 1f);
        return d;
    }

    /// <summary>
    /// A text field in a <paramref name="w"/> × <paramref name="h"/> box, sitting on its <paramref name="align"/>
    /// point (kept as the number 0–8). Changing texts are dynamic; none grows past its box.
    /// </summary>
    public static UITextField Text(Transform parent, string name, string text, float w, float h, int size, int order,
                                   float x = 0f, float y = 0f, TextAnchor align = TextAnchor.MiddleCenter, bool dynamic = false,
                                   Color? colour = null)
    {
        var o = Node(parent, name, x, y);
        var t = o.AddComponent<UITextField>();
        t.text = text;
        t.font = Font.Default;
        // Sizes here are the wanted height of the digits in design pixels.
        t.size = size;
        t.scaling = TextScaling;
        t.alignment = (int)align;
        t.width = w * P;
        t.height = h * P;
        t.pivot = UiBuilder.AnchorOf((int)align, t.width, t.height);
        t.sortingOrder = order;
        t.color = colour ?? Color.White;
        t.dynamic = dynamic;
        // A longer text (another language, a larger number) shrinks into its box instead of running past it.
        t.scaleToFit = true;
        return t;
    }

    /// <summary>A text over a dark outline copy of itself a little down and right, so it reads over a bright sky.</summary>
    public static UITextField StrokedText(Transform parent, string name, string text, float w, float h, int size, int order,
                                          float x = 0f, float y = 0f, TextAnchor align = TextAnchor.MiddleCenter, bool dynamic = false)
    {
        var t = Text(parent, name, text, w, h, size, order + 1, x, y, align, dynamic);
        var stroke = Text(t.Transform, "stroke", text, w, h, size, order, x: 2, y: -2, align: align, dynamic: dynamic, colour: Stroke);
        Outline(t, stroke, Stroke);
        return t;
    }

    /// <summary>Makes <paramref name="stroke"/> the outline of <paramref name="real"/>: it follows the real text's content.</summary>
    public static TextStroke Outline(UITextField real, UITextField stroke, Color colour)
    {
        var outline = real.SceneObject.AddComponent<TextStroke>();
        outline.RealText = real;
        outline.Stroke = stroke;
        outline.StrokeColor = colour;
        return outline;
    }

    public static UIButton IconButton(Transform parent, string name, Sprite icon, float x, float y, float sizePx, int layer, int order,
                                      SceneObject target, string handler)
    {
        var o = Node(parent, name, x, y);
        o.AddComponent<BoxCollider2D>().Size = new Vec2(sizePx * P, sizePx * P);
        var b = o.AddComponent<UIButton>();
        b.inputLayer = layer;
        float k = sizePx / icon.Rect.Width;
        b.normal = Picture(o.Transform, "Normal", icon, 0, 0, order, k).SceneObject;
        b.onHover = Picture(o.Transform, "Hover", icon, 0, 0, order, k * 1.06f).SceneObject;
        b.onPressed = Picture(o.Transform, "Pressed", icon, 0, 0, order, k * 0.94f, new Color(0.8f, 0.8f, 0.8f, 1f)).SceneObject;
        if (handler.Length > 0) b.onReleaseEvent.AddTarget(target, handler);
        return b;
    }

    public static UILayoutAndScaling Anchor(SceneObject o, bool x, bool y) => UiBuilder.AnchorToEdges(o, x, y);

    /// <summary>A clip on the object's player, played by default when <paramref name="isDefault"/>.</summary>
    public static ClipPlayer AddClip(SceneObject o, Clip clip, bool isDefault = true, bool autoPlay = false)
    {
        var player = o.GetComponent<ClipPlayer>() ?? o.AddComponent<ClipPlayer>();
        player.PlayAutomatically = autoPlay;
        player.AddClip(clip);
        if (isDefault) player.DefaultClip = clip;
        return player;
    }

    public static Clip ScalePulse(string name, float length, float peak, WrapMode mode)
    {
        var clip = new Clip(name, length, mode);
        var curve = new Curve(new Keyframe(0f, 1f), new Keyframe(length * 0.5f, peak), new Keyframe(length, 1f));
        clip.SetCurve<Transform>("", "LocalScale.X", curve);
        clip.SetCurve<Transform>("", "LocalScale.Y", curve);
        return clip;
    }
}
