/*
 * Simulates suspension by casting a ray per wheel and turning the measured distance into an upward
 * force on the body. ResetWheels must run first, and again whenever the number of positions
 * changes, because it sizes the per-wheel arrays that the rest relies on. AccumForces then
 * refreshes contacts, displacements and forces, which VehiclesManager reads through the
 * index-checked getters to get axle loads and wheel poses. AccumForcesNoRays evaluates the same
 * spring on the caller's displacements and leaves the stored wheel state alone.
 */
using Ravix.Math;

namespace Torvan;

/// <summary>
/// Ray-cast wheels: each casts down from its attachment point and pushes the body up with a spring and a two-rate
/// damper while its displacement (attachment point down to the wheel centre) is below <see cref="restingPos"/>.
/// </summary>
public class WheelRay : Behaviour
{
    /// <summary>
    /// Measured from the raised origin, so with an offset of 1 the ray reaches 9 below the
    /// attachment point. These settings are static and shared by all wheels.
    /// </summary>
    public static float RayLenght = 10f;
    public static float RayOffset = 1f;
    public static float MaxNormalAngle = 75f;

    public float radius;
    public Vec3[] positions = Array.Empty<Vec3>();
    public Transform?[]? nodes;
    /// <summary>
    /// Damping rates: bounce applies while the wheel is being compressed, rebound while it extends.
    /// </summary>
    public float bounce = 1500f, rebound = 1000f;
    /// <summary>
    /// These act only past travelMin. With the defaults, -1 and 0, the bump stop adds no force.
    /// </summary>
    public float restitution = -1f, penalty;
    public float maxOvertravel = 0.01f;
    public float springCoeff = 5000f;
    public float travelMin, travelMax = 0.2f, restingPos = 0.2f;
    public int layerMask = Layers.DefaultRaycastMask;

    private float[] displacements = Array.Empty<float>();
    private float[] prevDisplacements = Array.Empty<float>();
    private float[] overTravels = Array.Empty<float>();
    private bool[] onGround = Array.Empty<bool>();
    private Vec3[] groundNormals = Array.Empty<Vec3>();
    private Vec3[] groundPositions = Array.Empty<Vec3>();
    private RaycastHit[] raycastHits = Array.Empty<RaycastHit>();
    private float[] groundDistances = Array.Empty<float>();
    private Vec3[] lastForces = Array.Empty<Vec3>();
    private Vec3[] lastTorques = Array.Empty<Vec3>();
    private Body? rb;
    private Collider? ownCollider;
    private RavixMatrix4x4 rbMatrix = RavixMatrix4x4.identity;
    private readonly List<RaycastHit> hits = new(16);

    public int WheelCount => positions?.Length ?? 0;

    /// <summary>Caches the body, orders the travel limits and clears every wheel (also reached by "ResetWheels").</summary>
    public void ResetWheels()
    {
        rb = GetComponentInParent<Body>();
        ownCollider = GetComponent<Collider>();
        if (travelMin > travelMax) (travelMin, travelMax) = (travelMax, travelMin);
        // Keeping restingPos at or below travelMax means that a wheel hanging at full extension
        // gets no spring force.
        restingPos = MathX.Clamp(restingPos, travelMin, travelMax);
        int n = WheelCount;
        displacements = new float[n];
        prevDisplacements = new float[n];
        overTravels = new float[n];
        onGround = new bool[n];
        groundNormals = new Vec3[n];
        groundPositions = new Vec3[n];
        raycastHits = new RaycastHit[n];
        groundDistances = new float[n];
        lastForces = new Vec3[n];
        lastTorques = new Vec3[n];
        for (int i = 0; i < n; i++) groundNormals[i] = Vec3.Up;
    }

    /// <summary>Casts every wheel and adds its spring force and torque to the accumulators.</summary>
    public void AccumForces(float dt, ref Vec3 force, ref Vec3 torque)
    {
        // Does nothing while the arrays do not match positions, which is the case until
        // ResetWheels has run. The step must be positive because the damper divides by it.
        if (rb is null || positions is null || displacements.Length != positions.Length || !(dt > 0f)) return;
        Quat rotation = rb.Rotation;
        rbMatrix = RavixMatrix4x4.TRS(rb.Position, rotation, Vec3.One);
        Vec3 up = rotation * Vec3.Up, down = -up;
        float minUp = MathF.Cos(MaxNormalAngle * MathX.Deg2Rad);
        Vec3 com = rb.CenterOfMass;
        for (int i = positions.Length - 1; i >= 0; i--)
        {
            onGround[i] = false;
            Vec3 r = positions[i] - com;
            // Starting above the attachment point lets the ray still find ground that has come up
            // to that point or slightly past it.
            Vec3 origin = rb.Position + rotation * (positions[i] + Vec3.Up * RayOffset);
            int n = Physics.RaycastAll(origin, down, RayLenght, layerMask, hits);
            int best = -1;
            for (int h = 0; h < n; h++)
            {
                var hit = hits[h];
                // Skips the car's own colliders, otherwise the wheels would rest on the car
                // itself.
                if (ReferenceEquals(hit.Collider, ownCollider) || (hit.Collider.AttachedBody is { } b && ReferenceEquals(b, rb))) continue;
                // Surfaces steeper than MaxNormalAngle are treated as walls, not ground: at 75
                // degrees the normal's Y must be at least about 0.26.
                if (hit.Normal.Y < minUp) continue;
                if (best < 0 || hit.Distance < hits[best].Distance) best = h;
            }
            if (best < 0) continue;

            var chosen = hits[best];
            onGround[i] = true;
            raycastHits[i] = chosen;
            groundNormals[i] = chosen.Normal;
            groundPositions[i] = chosen.Point;
            // Must be saved before the new displacement is stored, since the damper speed comes
            // from their difference.
            prevDisplacements[i] = displacements[i];
            groundDistances[i] = MathF.Max(0f, chosen.Distance - RayOffset);
            // Wheel-centre displacement: a hit at 1.45 with offset 1 and radius 0.35 gives a
            // ground distance of 0.45 and a displacement of 0.10.
            float d = groundDistances[i] - radius;
            overTravels[i] = 0f;
            if (d > travelMax)
            {
                // Ground lies beyond full extension, so the wheel hangs at travelMax and does not
                // count as touching.
                onGround[i] = false;
                d = travelMax;
            }
            else if (d < travelMin)
            {
                // The depth past the stop is kept for the bump-stop force, while the displacement
                // itself stays within the travel.
                overTravels[i] = travelMin - d;
                d = travelMin;
            }
            displacements[i] = d;

            float f = 0f;
            if (d < restingPos)
            {
                float v = (d - prevDisplacements[i]) / dt;
                // Example with the defaults: moving from 0.12 to 0.10 in 0.02 gives v = -1, so the
                // damper adds 1500 and the spring 0.1 * 5000 = 500, together 2000.
                f = -v * (v < 0f ? bounce : rebound) + (restingPos - d) * springCoeff;
            }
            if (overTravels[i] > 1e-5f)
                f += ImpactForce(rotation, r, dt) + MathF.Min(maxOvertravel, overTravels[i]) * penalty * rb.Mass;

            Vec3 wheelForce = up * f;
            // The arm r is in body space and has to be rotated, because force and torque are
            // summed in world space.
            Vec3 wheelTorque = Vec3.Cross(rotation * r, wheelForce);
            lastForces[i] = wheelForce;
            lastTorques[i] = wheelTorque;
            force += wheelForce;
            torque += wheelTorque;
        }
    }

    /// <summary>
    /// The bump-stop impulse as a force: the speed of the wheel point into the ground over the effective mass at
    /// that point, times (restitution + 1); never negative, so 0 with the default restitution of -1.
    /// </summary>
    private float ImpactForce(Quat rotation, Vec3 r, float dt)
    {
        Vec3 n = Vec3.Down;
        // Worked in body space because the arm r and the inertia components refer to the body's
        // axes.
        Vec3 localVelocity = Quat.Inverse(rotation) * rb!.Velocity;
        Vec3 localSpin = Quat.Inverse(rotation) * rb.AngularVelocity;
        float vIn = Vec3.Dot(localVelocity + Vec3.Cross(localSpin, r), n);
        Vec3 rn = Vec3.Cross(r, n);
        Vec3 inertia = rb.Inertia;
        float rotational = rn.X * rn.X / inertia.X + rn.Y * rn.Y / inertia.Y + rn.Z * rn.Z / inertia.Z;
        // With restitution 0, mass 1000, no rotational term and a step of 0.02, an inward speed of
        // 2 gives 100000, just enough to stop the point within that step.
        return MathF.Max(0f, (restitution + 1f) * vIn / ((1f / rb.Mass + rotational) * dt));
    }

    /// <summary>The spring-damper on caller-held displacements, moved by the body's spin, without casting; adds to both sums.</summary>
    public void AccumForcesNoRays(float dt, ref float[] displacements, ref Vec3 force, ref Vec3 torque)
    {
        if (rb is null || positions is null || displacements is null || displacements.Length < positions.Length || !(dt > 0f)) return;
        Quat rotation = rb.Rotation;
        Vec3 u = rotation * Vec3.Up;
        Vec3 com = rb.CenterOfMass;
        for (int i = positions.Length - 1; i >= 0; i--)
        {
            Vec3 r = rotation * (positions[i] - com);
            float v = Vec3.Dot(Vec3.Cross(rb.AngularVelocity, r), u);
            // Updates the caller's array in place. Only spin moves the displacement, not the
            // body's linear velocity, and it is not clamped to the travel limits.
            displacements[i] += v * dt;
            float d = displacements[i];
            float f = 0f;
            if (d < restingPos) f = -v * (v < 0f ? bounce : rebound) + (restingPos - d) * springCoeff;
            force += u * f;
            torque += Vec3.Cross(r, u) * f;
        }
    }

    public Vec3 GetWorldPosition(int i) =>
        Valid(i) ? rbMatrix.MultiplyPoint3x4(positions[i] + Vec3.Down * displacements[i]) : Vec3.Zero;

    public bool GetWheelOnGround(int i) => Valid(i) && onGround[i];
    public Vec3 GetGroundNormal(int i) => Valid(i) ? groundNormals[i] : Vec3.Up;
    public Vec3 GetGroundPosition(int i) => Valid(i) ? groundPositions[i] : Vec3.Zero;
    public RaycastHit GetRaycastHit(int i) => Valid(i) ? raycastHits[i] : default;
    public float GetGroundDistance(int i) => Valid(i) ? groundDistances[i] : 0f;
    public float GetDisplacement(int i) => Valid(i) ? displacements[i] : 0f;
    public Vec3 GetLastForce(int i) => Valid(i) ? lastForces[i] : Vec3.Zero;
    public Vec3 GetLastTorque(int i) => Valid(i) ? lastTorques[i] : Vec3.Zero;

    /// <summary>
    /// Both lengths are checked because positions can be replaced before ResetWheels resizes the
    /// other arrays, which all share the length of displacements.
    /// </summary>
    private bool Valid(int i) => i >= 0 && i < displacements.Length && i < WheelCount;
}
