namespace Engine;

/// <summary>
/// Sequential impulses at a contact's manifold points for pairs where a body asked for angular contacts: each
/// point's normal impulse (its running sum never below 0) acts through r × n and each body's inverse inertia about
/// its centre of mass, two friction directions are held within μ × the normal impulse, and an approach faster than
/// 1 m/s bounces back by the pair's restitution. A body without angular contacts only moves, and frozen axes stay
/// frozen. Overlap is removed afterwards by the common position correction.
/// </summary>
internal static class AngularContactSolver
{
    private const float BounceThreshold = 1f;

    public static void Prepare(ref SolverContact c)
    {
        int count = Math.Max(c.Manifold.Count, 1);
        c.Normal0 = default;
        c.Tangent1 = default;
        c.Tangent2 = default;
        for (int p = 0; p < count; p++)
        {
            Vec3 point = PointOf(ref c, p);
            float vn = Vec3.Dot(RelativeVelocity(c.A, c.B, point), c.Normal);
            c.BounceTarget[p] = vn < -BounceThreshold ? -c.Restitution * vn : 0f;
        }
    }

    public static void Iterate(ref SolverContact c)
    {
        int count = Math.Max(c.Manifold.Count, 1);
        Vec3 n = c.Normal;
        Tangents(n, out Vec3 t1, out Vec3 t2);
        for (int p = 0; p < count; p++)
        {
            Vec3 point = PointOf(ref c, p);

            // Friction first, within the normal impulse found so far.
            float limit = c.Friction * c.Normal0[p];
            if (limit > 0f)
            {
                ApplyAlong(ref c, point, t1, ref c.Tangent1[p], -limit, limit, 0f);
                ApplyAlong(ref c, point, t2, ref c.Tangent2[p], -limit, limit, 0f);
            }
            ApplyAlong(ref c, point, n, ref c.Normal0[p], 0f, float.PositiveInfinity, c.BounceTarget[p]);
        }
    }

    /// <summary>One clamped impulse along a direction at a point so that the relative speed along it meets the target.</summary>
    private static void ApplyAlong(ref SolverContact c, Vec3 point, Vec3 dir, ref float accumulated, float min, float max, float target)
    {
        float k = EffectiveInverseMass(c.A, point, dir) + EffectiveInverseMass(c.B, point, dir);
        if (k <= 1e-12f) return;
        float v = Vec3.Dot(RelativeVelocity(c.A, c.B, point), dir);
        float lambda = (target - v) / k;
        float old = accumulated;
        accumulated = MathX.Clamp(old + lambda, min, max);
        lambda = accumulated - old;
        if (lambda == 0f) return;
        Push(c.A, point, dir * lambda);
        Push(c.B, point, dir * -lambda);
    }

    private static Vec3 PointOf(ref SolverContact c, int p) =>
        c.Manifold.Count > 0 ? c.Manifold.Points[p].Position : (c.A?.WorldCenterOfMass ?? c.B?.WorldCenterOfMass ?? Vec3.Zero);

    private static Vec3 RelativeVelocity(Body? a, Body? b, Vec3 point) => PointVelocity(a, point) - PointVelocity(b, point);

    private static Vec3 PointVelocity(Body? b, Vec3 point)
    {
        if (b is null || !b.IsDynamic) return b is null ? Vec3.Zero : b.velocity;
        return b.AngularContacts ? b.velocity + Vec3.Cross(b.angularVelocity, point - b.WorldCenterOfMass) : b.velocity;
    }

    private static bool Movable(Body? b) => b is not null && b.IsDynamic && b.InverseMass > 0f;

    private static float EffectiveInverseMass(Body? b, Vec3 point, Vec3 dir)
    {
        if (!Movable(b)) return 0f;
        float k = b!.InverseMass * Vec3.Dot(FreeLinear(b, dir), dir);
        if (!b.AngularContacts) return k;
        Vec3 r = point - b.WorldCenterOfMass;
        Vec3 spin = FreeAngular(b, b.ApplyInverseInertia(Vec3.Cross(r, dir)));
        return k + Vec3.Dot(Vec3.Cross(spin, r), dir);
    }

    private static void Push(Body? b, Vec3 point, Vec3 impulse)
    {
        if (!Movable(b)) return;
        b!.velocity += FreeLinear(b, impulse) * b.InverseMass;
        if (b.AngularContacts) b.angularVelocity += FreeAngular(b, b.ApplyInverseInertia(Vec3.Cross(point - b.WorldCenterOfMass, impulse)));
    }

    private static Vec3 FreeLinear(Body b, Vec3 v)
    {
        var f = b.Constraints;
        return new Vec3((f & BodyConstraints.FreezePositionX) != 0 ? 0f : v.X, (f & BodyConstraints.FreezePositionY) != 0 ? 0f : v.Y, (f & BodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);
    }

    private static Vec3 FreeAngular(Body b, Vec3 w)
    {
        var f = b.Constraints;
        return new Vec3((f & BodyConstraints.FreezeRotationX) != 0 ? 0f : w.X, (f & BodyConstraints.FreezeRotationY) != 0 ? 0f : w.Y, (f & BodyConstraints.FreezeRotationZ) != 0 ? 0f : w.Z);
    }

    private static void Tangents(Vec3 n, out Vec3 t1, out Vec3 t2)
    {
        t1 = Vec3.Cross(n, MathF.Abs(n.Y) < 0.9f ? Vec3.Up : Vec3.Right).Normalized;
        t2 = Vec3.Cross(n, t1);
    }
}
