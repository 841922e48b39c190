/*
 * Pushes a body up at several points according to how deep each lies in the water. The first
 * physics step measures, once, the collider's thickness above and below each sample; every step
 * then compares the water height with the bottom of each column, turns the depth into a fraction
 * and applies a force at the sample. The per-sample arrays share the index of samplePoints and are
 * sized in that first step, so the points must be set before it and must not grow in number
 * afterwards.
 */
namespace Ravix.Extras;

/// <summary>
/// Makes a rigid body float on the scene's ocean: forces at local sample points, each scaled by how far the
/// collider's column under that point is submerged, damped by the point's vertical velocity.
/// </summary>
public class Buoyancy : Behaviour
{
    [NotContent] public Vec3[] samplePoints = Array.Empty<Vec3>();
    /// <summary>
    /// For a body at rest the forces add up to gravity * mass * ratio * mean submersion, so with 4
    /// they equal mass * gravity at a mean submersion of 0.25.
    /// </summary>
    public float waterMassRatio = 4f;
    /// <summary>
    /// Damping while a point sinks; rebound is used while it rises or stands still. Neither is
    /// scaled by mass or sample count.
    /// </summary>
    public float bounce = 240f;
    public float rebound = 360f;
    public float gravity = 9.8f;
    [NotContent] public bool isInWater = true;
    [NotContent] public float[] precomputedHeights = Array.Empty<float>();
    [NotContent] public Vec3[] bottomPoints = Array.Empty<Vec3>();
    [NotContent] public float[] prevVelocities = Array.Empty<float>();
    [NotContent] public OceanBase? ocean;

    /// <summary>The last step's submersion of each sample, 0..1.</summary>
    [NotContent] public float[] submersion = Array.Empty<float>();

    private Body? body;
    private Collider? ownCollider;
    private bool prepared;

    protected override void OnCreate()
    {
        body = GetComponent<Body>();
        ownCollider = GetComponent<Collider>();
        ocean = World.FindByName("Ocean")?.GetComponent<OceanBase>();
        if (ocean == null) Log.Once("buoyancy:no-ocean", "Buoyancy: no object \"Ocean\", floating on the plane y = 0");
    }

    /// <summary>Mean submersion over the samples in the last step.</summary>
    public float MeanSubmersion
    {
        get
        {
            if (submersion.Length == 0) return 0f;
            float sum = 0f;
            foreach (var f in submersion) sum += f;
            return sum / submersion.Length;
        }
    }

    /// <summary>
    /// Heights are taken along the world's vertical in the body's attitude at this moment and are
    /// not measured again when it turns.
    /// </summary>
    private void Prepare()
    {
        prepared = true;
        int n = samplePoints.Length;
        precomputedHeights = new float[n];
        bottomPoints = new Vec3[n];
        prevVelocities = new float[n];
        submersion = new float[n];
        if (body == null || ownCollider == null) return;
        var pos = body.Transform.Position;
        var rot = body.Transform.Rotation;
        int thin = 0;
        for (int i = 0; i < n; i++)
        {
            Vec3 w = pos + rot * samplePoints[i];
            bottomPoints[i] = samplePoints[i];
            if (ownCollider.Raycast(new Ray(w - Vec3.Up * 10f, Vec3.Up), out var up, 10f))
            {
                // The ray starts 10 below the sample, so a hit at distance 9.5 puts the bottom
                // face 0.5 below it. With the same result from above, the column is 1 high.
                float toBottom = 10f - up.Distance;
                precomputedHeights[i] += toBottom;
                // The bottom point sits on the column's bottom face: below the sample by its distance to that face.
                bottomPoints[i] -= Quat.Inverse(rot) * Vec3.Up * toBottom;
            }
            if (ownCollider.Raycast(new Ray(w + Vec3.Up * 10f, Vec3.Down), out var down, 10f))
                precomputedHeights[i] += 10f - down.Distance;
            if (precomputedHeights[i] <= 0f) thin++;
        }
        if (thin > 0) Log.Info($"Buoyancy: {SceneObject.Name} has {thin} sample(s) without collider thickness; they get no force");
    }

    protected override void OnPhysicsStep() => Simulate();

    /// <summary>One physics step's forces.</summary>
    internal void Simulate()
    {
        if (!prepared) Prepare();
        if (body == null || ownCollider == null) return;
        int n = samplePoints.Length;
        if (n == 0) return;
        float dt = Time.PhysicsStep;
        float m = body.Mass;
        var pos = body.Transform.Position;
        var rot = body.Transform.Rotation;
        isInWater = false;
        for (int i = 0; i < n; i++)
        {
            Vec3 s = pos + rot * samplePoints[i];
            Vec3 b = pos + rot * bottomPoints[i];
            float v = body.GetPointVelocity(s).Y;
            float a = (v - prevVelocities[i]) / dt;
            // Stored even for a dry point, so the next step's acceleration spans one step only.
            // The damping below therefore works with this step's velocity.
            prevVelocities[i] = v;

            float f = 0f;
            float h = ocean != null ? ocean.GetWaterHeightAtLocation(b.X, b.Z) : 0f;
            // The ray climbs the last 100 units to the surface, so a hit means part of the
            // collider is under water there. The height test also keeps the division below from
            // dividing by zero.
            if (float.IsFinite(h) && precomputedHeights[i] > 0f &&
                ownCollider.Raycast(new Ray(new Vec3(b.X, h - 100f, b.Z), Vec3.Up), out _, 100f))
                f = System.Math.Clamp((h - b.Y) / precomputedHeights[i], 0f, 1f);
            submersion[i] = f;
            if (f > 0f) isInWater = true;
            if (f <= 0f) continue;
            float damping = prevVelocities[i] < 0f ? bounce : rebound;
            // With mass 100, 4 samples, f 0.5, ratio 4, no acceleration and v = -0.1, lift is 9.8
            // * 25 * 0.5 * 4 = 490 and damping adds 0.1 * 240 * 0.5 = 12. A rising point has its
            // damping subtracted.
            float up = MathF.Max(-a, gravity) * (m / n) * f * waterMassRatio - prevVelocities[i] * damping * f;
            body.AddForceAtPosition(Vec3.Up * up, s);
        }
    }
}
