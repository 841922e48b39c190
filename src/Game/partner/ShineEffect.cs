/*
 * Blends the target's colour between its resting colour and the tint each frame, and restores it
 * on deactivation.
 */
namespace Torvan;

/// <summary>A claim button's shine: a tint that pulses while the effect is enabled.</summary>
public class ShineEffect : Behaviour
{
    public Image? target;
    public Color tint = new(1f, 0.95f, 0.6f, 1f);
    public float period = 1.2f;

    private Color rest = Color.White;
    private bool resting = true;

    protected override void OnFrame()
    {
        if (target is null) return;
        // Captured once per activation, before the first tint overwrites it.
        if (resting) { rest = target.Color; resting = false; }
        // Runs from 0 to 1 and back each period; a quarter of the way in, k is 1.
        float k = 0.5f + 0.5f * MathF.Sin((float)Time.RealTime * MathF.PI * 2f / period);
        target.Color = new Color(rest.R + (tint.R - rest.R) * k, rest.G + (tint.G - rest.G) * k, rest.B + (tint.B - rest.B) * k, rest.A);
    }

    protected override void OnDeactivated()
    {
        if (target is not null && !resting) target.Color = rest;
        resting = true;
    }
}
