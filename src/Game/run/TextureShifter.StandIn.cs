/*
 * Finds one material on the object's Drawable at the first frame, then sets its texture offset
 * from the absolute master time each frame, so no error builds up; without a material or a
 * positive dt it does nothing.
 */
namespace Torvan;

/// <summary>Least form of the texture scroller: shifts one material's texture offset with the master time.</summary>
public partial class TextureShifter : Behaviour
{
    public bool smooth = true;
    public float dt = 1f;
    public Vec2 shift = new(1f, 0f);
    public int materialIndex;
    public Material? materialToShift;

    protected override void OnFirstFrame()
    {
        var d = GetComponent<Drawable>();
        if (d != null && materialIndex >= 0 && materialIndex < d.MaterialCount) materialToShift = d.Materials[materialIndex];
    }

    protected override void OnFrame()
    {
        if (materialToShift == null || dt <= 0f) return;
        float t = ActorLinks.MasterTime / dt;
        if (!smooth) t = MathF.Floor(t);
        var s = shift * t;
        var scale = materialToShift.MainTextureScale;
        // Subtracting the floor keeps the offset from 0 up to 1, also for negative shifts: -0.3
        // becomes 0.7.
        materialToShift.MainTextureOffset = new Vec2(scale.X > 0f ? s.X - MathF.Floor(s.X) : 0f, scale.Y > 0f ? s.Y - MathF.Floor(s.Y) : 0f);
    }
}
