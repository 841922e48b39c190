using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// An outline text: a second text field, drawn under <see cref="RealText"/>, that keeps saying what the real text
/// says. With a real text that re-applies its parameters every frame, the outline also follows its alpha and font
/// size. A fully transparent stroke colour stops the copying.
/// </summary>
public class TextStroke : Behaviour
{
    public UITextField? RealText;
    public UITextField? Stroke;
    public Color StrokeColor = Color.Black;
    public bool m_bUpdateAlpha;
    public bool m_bInitialized;

    private bool warned;

    protected override void OnCreate()
    {
        if (MissingReferences()) return;
        Stroke!.text = "";
        m_bUpdateAlpha = RealText!.ApplyParametersType == UITextField.ApplyTypes.ALWAYS_APPLY;
    }

    protected override void OnFirstFrame() => CopyText();

    public void OnLanguageChanged(string language) => CopyText();

    protected override void OnDeactivated()
    {
        if (Stroke == null) return;
        Stroke.text = "";
        // A stroke hidden (or taken down) with this object is laid out again when it shows.
        if (Stroke.IsActiveAndEnabled) Stroke.ApplyParameters();
    }

    // After the frame's changes and before the UI manager lays the texts out, so both show the same this frame.
    // The alpha is followed before the text is compared, so an outline shown again after a fade-out copies at once.
    protected override void OnAfterFrame()
    {
        if (MissingReferences()) return;
        var real = RealText!;
        var stroke = Stroke!;
        bool relay = false;
        if (m_bUpdateAlpha)
        {
            float alpha = real.color.A;
            if (StrokeColor.A != alpha)
            {
                StrokeColor = new Color(StrokeColor.R, StrokeColor.G, StrokeColor.B, alpha);
                relay = true;
            }
            if (stroke.color != StrokeColor)
            {
                stroke.color = StrokeColor;
                relay = true;
            }
            if (stroke.size != real.size)
            {
                stroke.size = real.size;
                relay = true;
            }
        }
        if (!m_bInitialized || (StrokeColor.A > 0f && !stroke.TextSpan.SequenceEqual(real.TextSpan)))
        {
            m_bInitialized = true;
            stroke.SetText(real);
            relay = true;
        }
        if (relay) stroke.ApplyParameters();
    }

    private void CopyText()
    {
        if (MissingReferences()) return;
        Stroke!.SetText(RealText!);
        Stroke.ApplyParameters();
    }

    /// <summary>True, with one warning for the component's life, when either text field is not set.</summary>
    private bool MissingReferences()
    {
        if (RealText != null && Stroke != null) return false;
        if (!warned)
        {
            warned = true;
            EngineLog.Warn("TextStroke on object [ " + SceneObject.Name + " ] is missing references!");
        }
        return true;
    }
}
