namespace Engine;

/// <summary>A touching solid pair handed to the solver. The normal points from B to A.</summary>
internal struct SolverContact
{
    public Body? A, B;
    public Vec3 Normal;
    public float Depth;
    public Manifold Manifold;
    public float Impulse;
    /// <summary>Solved at its points with spin, friction and bounce (a body of the pair asked for it).</summary>
    public bool Angular;
    public float Friction, Restitution;
    public PointImpulses Normal0, Tangent1, Tangent2, BounceTarget;
}

/// <summary>One value per manifold point.</summary>
[System.Runtime.CompilerServices.InlineArray(Manifold.MaxPoints)]
internal struct PointImpulses
{
    private float element;
}

/// <summary>Resolves the step's solid contacts by changing body velocities and positions.</summary>
internal interface IContactSolver
{
    void Solve(List<SolverContact> contacts, float dt);
}

/// <summary>
/// Sequential impulses along the contact normal through the body centres: no friction, no bounce, no angular
/// response. Overlap beyond a small slop is then removed by moving the bodies apart.
/// </summary>
internal sealed class LinearImpulseSolver : IContactSolver
{
    public int Iterations = 8;
    public float Slop = 0.005f;
    public float Correction = 0.8f;

    public void Solve(List<SolverContact> contacts, float dt)
    {
        int n = contacts.Count;
        if (n == 0) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(contacts);
        for (int i = 0; i < n; i++) if (span[i].Angular) AngularContactSolver.Prepare(ref span[i]);
        for (int it = 0; it < Iterations; it++)
        {
            for (int i = 0; i < n; i++)
            {
                ref var c = ref span[i];
                if (c.Angular)
                {
                    AngularContactSolver.Iterate(ref c);
                    continue;
                }
                Vec3 nA = Masked(c.A, c.Normal, out float wA);
                Vec3 nB = Masked(c.B, c.Normal, out float wB);
                float k = wA + wB;
                if (k <= 1e-12f) continue;
                float vn = Vec3.Dot(Vel(c.A) - Vel(c.B), c.Normal);
                float lambda = -vn / k;
                float old = c.Impulse;
                c.Impulse = MathF.Max(old + lambda, 0f);
                lambda = c.Impulse - old;
                if (lambda == 0f) continue;
                if (wA > 0f) c.A!.velocity += nA * lambda;
                if (wB > 0f) c.B!.velocity -= nB * lambda;
            }
        }
        for (int i = 0; i < n; i++)
        {
            ref var c = ref span[i];
            float excess = c.Depth - Slop;
            if (excess <= 0f) continue;
            Vec3 nA = Masked(c.A, c.Normal, out float wA);
            Vec3 nB = Masked(c.B, c.Normal, out float wB);
            float k = wA + wB;
            if (k <= 1e-12f) continue;
            float push = excess * Correction / k;
            if (wA > 0f) { c.A!.position += nA * push; c.A.poseDirty = true; }
            if (wB > 0f) { c.B!.position -= nB * push; c.B.poseDirty = true; }
        }
    }

    private static Vec3 Vel(Body? b) => b is null ? Vec3.Zero : b.velocity;

    /// <summary>The normal scaled by the body's inverse mass on its free axes; <paramref name="w"/> is its share of the effective mass.</summary>
    private static Vec3 Masked(Body? b, Vec3 n, out float w)
    {
        w = 0f;
        if (b is null || !b.IsDynamic) return Vec3.Zero;
        float im = b.InverseMass;
        if (im == 0f) return Vec3.Zero;
        var f = b.Constraints;
        Vec3 m = new(
            (f & BodyConstraints.FreezePositionX) != 0 ? 0f : n.X,
            (f & BodyConstraints.FreezePositionY) != 0 ? 0f : n.Y,
            (f & BodyConstraints.FreezePositionZ) != 0 ? 0f : n.Z);
        w = im * Vec3.Dot(m, n);
        return m * im;
    }
}
