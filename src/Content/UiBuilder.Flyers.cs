using Ravix.UI;

namespace Torvan.Content;

/// <summary>Flyer templates and stroked texts: the pieces that show over art and over everything else.</summary>
public sealed partial class UiBuilder
{
    public static readonly Color StrokeColour = HudBuilder.Stroke;

    /// <summary>Depth of a flyer's parts below its root, inside the interface camera's depth range.</summary>
    public const float FlyerDepth = 0.02f;

    /// <summary>
    /// A text over a dark outline copy of itself two pixels down and right, so it reads over bright art; the copy
    /// follows the text's content (and its fading, for a text that re-applies its parameters every frame).
    /// </summary>
    public UITextField StrokedText(Transform parent, string name, string text, float w, float h, int size, int order,
                                   float x = 0f, float y = 0f, float z = 0f, TextAnchor align = TextAnchor.MiddleCenter, bool dynamic = false)
    {
        var t = Text(parent, name, text, w, h, size, order + 1, x, y, z, align, dynamic);
        var stroke = Text(t.Transform, "stroke", text, w, h, size, order, x: 2, y: -2, z: 0.001f, align: align, dynamic: dynamic);
        stroke.color = StrokeColour;
        HudBuilder.Outline(t, stroke, StrokeColour);
        return t;
    }

    /// <summary>
    /// A flyer template named <paramref name="name"/>: a centred "Text" (stroked when <paramref name="stroked"/>),
    /// on a nine-sliced "Bg" of <paramref name="bg"/> when given, and a one-second clip <paramref name="clipName"/>
    /// that pops it in with a little overshoot, holds it and fades it out, held at its end.
    /// </summary>
    public UIFlyer Flyer(string name, string clipName, int textSize, float w, float h, Color textColour, int order,
                         bool stroked = false, Color? bg = null)
    {
        var root = Templates.Create(name);
        root.Layer = Layer;
        var flyer = root.AddComponent<UIFlyer>();
        var player = root.AddComponent<ClipPlayer>();
        // A flyer plays at depth 0, the interface camera's near plane: its parts sit a little behind it, inside the
        // camera's depth range (the sorting order, not the depth, puts the text over its background).
        if (bg is { } bgColour) Panel(root.Transform, "Bg", w + 10, h + 10, bgColour, order, z: FlyerDepth + 0.01f);

        var t = stroked ? StrokedText(root.Transform, "Text", "", z: FlyerDepth, w: w, h: h, size: textSize, order: order + 1, dynamic: true)
                        : Text(root.Transform, "Text", "", z: FlyerDepth, w: w, h: h, size: textSize, order: order + 1, dynamic: true);
        t.color = textColour;
        t.ApplyParametersType = UITextField.ApplyTypes.ALWAYS_APPLY;

        var clip = new Clip(clipName, 1f, WrapMode.ClampForever);
        var scale = new Curve(new Keyframe(0f, 0.2f), new Keyframe(0.2f, 1.2f), new Keyframe(0.35f, 1f), new Keyframe(1f, 1f));
        clip.SetCurve<Transform>("", "LocalScale.X", scale);
        clip.SetCurve<Transform>("", "LocalScale.Y", scale);
        var fade = new Curve(new Keyframe(0f, 1f), new Keyframe(0.7f, 1f), new Keyframe(1f, 0f));
        clip.SetCurve<UITextField>("Text", "color.A", fade);
        if (bg != null) clip.SetCurve<UINineSlice>("Bg", "color.A", fade);
        player.DefaultClip = clip;
        player.AddClip(clip);
        return flyer;
    }
}
