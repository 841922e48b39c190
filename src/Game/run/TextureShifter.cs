/*
 * Picks a material by index from the object's Drawable at the first frame and recomputes its
 * texture offset from total time every frame, leaving it untouched when the index is out of range
 * or dt is unusable.
 */
using Ravix.Core;
using Ravix.Math;

namespace Torvan;

/// <summary>Scrolls a material's main texture by the master time: continuously, or in whole steps of dt seconds.</summary>
public class TextureShifter : Behaviour
{
    public bool smooth = true;
    public float dt = 1f;
    public Vec2 shift = new(1f, 0f);
    public int materialIndex;
    [NotContent] public Material? materialToShift;

    protected override void OnFirstFrame()
    {
        var drawable = GetComponent<Drawable>();
        if (drawable is null || materialIndex < 0 || materialIndex >= drawable.MaterialCount) return;
        materialToShift = drawable.Materials[materialIndex];
    }

    protected override void OnFrame()
    {
        if (materialToShift is null || !float.IsFinite(dt) || dt <= 0f) return;
        // Falls back to game time when there is no time manager or master source.
        float total = TimeManager.Instance?.MasterSource is { } master ? master.TotalTime : (float)Time.GameTime;
        // With dt 2 and 5 seconds elapsed, t is 2.5 when smooth and 2 in steps.
        float t = smooth ? total / dt : MathF.Floor(total / dt);
        var scale = materialToShift.MainTextureScale;
        materialToShift.MainTextureOffset = new Vec2(
            scale.X > 0f ? RavixMath.Frac(shift.X * t) : 0f,
            scale.Y > 0f ? RavixMath.Frac(shift.Y * t) : 0f);
    }
}
