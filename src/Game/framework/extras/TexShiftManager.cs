/*
 * Sets the texture offset of registered materials anew each frame from the clock's total time, so
 * no error builds up between frames. The frame loop runs over the list, while the dictionary finds
 * a description by material, so adding and removing must change both. OnCreate drops unusable
 * entries and indexes the rest; removal and destruction put the offset back to zero.
 */
namespace Ravix.Extras;

/// <summary>
/// Scrolls the main texture of registered materials with the master clock: smoothly, or in steps of
/// <see cref="TexShiftDesc.shift"/> every <see cref="TexShiftDesc.dt"/> seconds.
/// </summary>
public class TexShiftManager : Behaviour
{
    public sealed class TexShiftDesc
    {
        public Material? material;
        public float dt = 1f;
        public Vec2 shift = new(1f, 0f);
        public bool smooth = true;
    }

    [ThreadStatic] private static TexShiftManager? instance;
    public static TexShiftManager? Instance => instance;

    [NotContent] public List<TexShiftDesc> texShiftDescs = new();
    [NotContent] public Dictionary<Material, TexShiftDesc> texShiftDict = new();

    protected override void OnCreate()
    {
        Ravix.Core.Asserts.Assert(instance == null, "a second TexShiftManager registered");
        instance = this;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = texShiftDescs.Count - 1; i >= 0; i--)
        {
            var d = texShiftDescs[i];
            if (d.material == null || !Usable(d.dt)) { texShiftDescs.RemoveAt(i); continue; }
            texShiftDict[d.material] = d;
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var d in texShiftDescs)
            if (d.material != null) d.material.MainTextureOffset = Vec2.Zero;
        Ravix.Core.Asserts.Assert(ReferenceEquals(instance, this), "the destroyed TexShiftManager was not the registered one");
        instance = null;
    }

    /// <summary>
    /// Refuses NaN, infinite, zero and negative steps, because OffsetAt divides by dt.
    /// </summary>
    private static bool Usable(float dt)
    {
        if (float.IsFinite(dt) && dt > 0f) return true;
        Log.Info($"TexShiftManager: a step of {dt} s is ignored");
        return false;
    }

    public void AddMaterial(Material material, float dt, Vec2 shift, bool smooth)
    {
        if (material == null || !Usable(dt)) return;
        // A material already registered keeps its description and only has its settings
        // overwritten, so the list gains no second entry for it.
        if (!texShiftDict.TryGetValue(material, out var d))
        {
            d = new TexShiftDesc { material = material };
            texShiftDescs.Add(d);
            texShiftDict[material] = d;
        }
        d.dt = dt;
        d.shift = shift;
        d.smooth = smooth;
    }

    public void RemoveMaterial(Material material)
    {
        if (material == null || !texShiftDict.Remove(material, out var d)) return;
        texShiftDescs.Remove(d);
        material.MainTextureOffset = Vec2.Zero;
    }

    protected override void OnFrame()
    {
        float total = Ravix.Core.TimeManager.Instance is { } tm ? tm.MasterSource.TotalTime : (float)Time.GameTime;
        for (int i = 0; i < texShiftDescs.Count; i++)
        {
            var d = texShiftDescs[i];
            if (d.material != null) d.material.MainTextureOffset = OffsetAt(d, total);
        }
    }

    /// <summary>The offset a description gives at master time <paramref name="total"/>.</summary>
    public static Vec2 OffsetAt(TexShiftDesc d, float total)
    {
        // Smooth counts fractional steps, otherwise whole ones: with total 2.5, dt 1 and shift.X
        // 0.25, s is 2.5 or 2 and X becomes 0.625 or 0.5.
        float s = d.smooth ? total / d.dt : MathF.Floor(total / d.dt);
        var scale = d.material?.MainTextureScale ?? Vec2.One;
        // An axis whose texture scale is zero or negative stays at 0.
        return new Vec2(scale.X > 0f ? Frac(d.shift.X * s) : 0f, scale.Y > 0f ? Frac(d.shift.Y * s) : 0f);
    }

    /// <summary>
    /// Floor rounds down, so negative shifts wrap upward too: -0.25 gives 0.75.
    /// </summary>
    private static float Frac(float v) => v - MathF.Floor(v);
}
