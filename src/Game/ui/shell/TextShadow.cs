using Ravix.UI;

namespace Torvan;

/// <summary>Keeps a text's dark copy saying what the text says (the copy sits behind it as its outline).</summary>
public sealed class TextShadow : Behaviour
{
    public const float StrokeAlpha = 0.9f;

    public UITextField? source;
    private UITextField? own;

    protected override void OnCreate() => own = SceneObject.GetComponent<UITextField>();

    protected override void OnAfterFrame()
    {
        if (own == null || source == null) return;
        if (!ReferenceEquals(own.text, source.text)) own.text = source.text;
        float a = source.color.A * StrokeAlpha;
        if (own.color.A != a) own.color = new Color(own.color.R, own.color.G, own.color.B, a);
    }
}
