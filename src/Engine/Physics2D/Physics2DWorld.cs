namespace Engine;

/// <summary>2D hit tests and hinged rotors.</summary>
public sealed class Physics2DWorld
{
    /// <summary>Most hits one point query reports.</summary>
    public const int MaxPointHits = 16;

    private const int SolverIterations = 8;
    private const float PositionBias = 0.2f;

    private readonly EngineContext ctx;
    private readonly List<Collider2D> colliders = new();
    private readonly List<CircleCollider2D> circles = new();
    private readonly List<Body2D> bodies = new();
    private readonly List<Hinge2D> hinges = new();
    private readonly float[] hitDepths = new float[MaxPointHits];
    private RotorContact[] contacts = new RotorContact[32];
    private int contactCount;
    private long nextRegistration;

    private struct RotorContact
    {
        public Body2D? A, B;     // null: fixed
        public Vec2 Normal;      // from B towards A
        public float LeverA, LeverB; // cross(contact - pivot, normal)
        public float Mass;       // 1 / effective inverse mass along the normal
        public float Target;     // wanted normal speed after the solve
        public float Impulse;    // accumulated, never negative
    }

    internal Physics2DWorld(EngineContext ctx) => this.ctx = ctx;

    /// <summary>Active colliders, in registration order.</summary>
    internal int ColliderCount => colliders.Count;
    internal int RotorCount => bodies.Count;

    // ------------------------------------------------------------------ registration

    internal void Register(Collider2D c)
    {
        if (c.slot >= 0) return;
        c.registration = nextRegistration++;
        c.slot = colliders.Count;
        colliders.Add(c);
        if (c is CircleCollider2D circle)
        {
            circle.rotor = c.SceneObject.GetComponentInParent<Body2D>();
            circles.Add(circle);
        }
    }

    internal void Unregister(Collider2D c)
    {
        if (c.slot < 0) return;
        // Keep registration order: remove in place and renumber the tail.
        int i = c.slot < colliders.Count && ReferenceEquals(colliders[c.slot], c) ? c.slot : colliders.IndexOf(c);
        if (i >= 0)
        {
            colliders.RemoveAt(i);
            for (int k = i; k < colliders.Count; k++) colliders[k].slot = k;
        }
        c.slot = -1;
        if (c is CircleCollider2D circle)
        {
            circles.Remove(circle);
            circle.rotor = null;
        }
    }

    internal void Register(Body2D b)
    {
        if (b.slot >= 0) return;
        b.slot = bodies.Count;
        bodies.Add(b);
        var h = b.SceneObject.GetComponent<Hinge2D>();
        if (h is not null && h.slot >= 0) { b.hinge = h; h.body = b; }
        // Circles registered before their rotor came to life now turn with it.
        for (int i = 0; i < circles.Count; i++)
            if (circles[i].rotor is null) circles[i].rotor = circles[i].SceneObject.GetComponentInParent<Body2D>();
    }

    internal void Unregister(Body2D b)
    {
        if (b.slot < 0) return;
        RemoveSwap(bodies, b, b.slot, (x, s) => x.slot = s);
        b.slot = -1;
        b.hinge = null;
    }

    internal void Register(Hinge2D h)
    {
        if (h.slot >= 0) return;
        h.slot = hinges.Count;
        hinges.Add(h);
        if (h.body is not null) h.body.hinge = h;
    }

    internal void Unregister(Hinge2D h)
    {
        if (h.slot < 0) return;
        RemoveSwap(hinges, h, h.slot, (x, s) => x.slot = s);
        h.slot = -1;
    }

    private static void RemoveSwap<T>(List<T> list, T item, int slot, Action<T, int> setSlot) where T : class
    {
        int i = slot < list.Count && ReferenceEquals(list[slot], item) ? slot : list.IndexOf(item);
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        setSlot(list[i], i);
        list.RemoveAt(last);
    }

    // ------------------------------------------------------------------ hit tests

    /// <summary>
    /// Fills <paramref name="buffer"/> with the active colliders containing <paramref name="p"/> on the layers of
    /// <paramref name="layerMask"/>, nearest (smallest world z) first, equal depths in registration order.
    /// Trigger flags are ignored. Returns the count: at most 16 and at most the buffer's length.
    /// </summary>
    public int OverlapPointAll(Vec2 p, int layerMask, Collider2D[] buffer)
    {
        if (buffer is null) { Log.Error("OverlapPointAll: the result buffer is null"); return 0; }
        int cap = Math.Min(MaxPointHits, buffer.Length);
        if (cap == 0) return 0;
        int n = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.destroyed || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (!c.Contains(p)) continue;
            float z = c.Depth;
            if (n == cap && !(z < hitDepths[n - 1])) continue; // farther than every kept hit
            // Insert after every hit at the same or a nearer depth (registration order breaks ties).
            int at = n < cap ? n : cap - 1;
            while (at > 0 && z < hitDepths[at - 1])
            {
                if (at < cap) { buffer[at] = buffer[at - 1]; hitDepths[at] = hitDepths[at - 1]; }
                at--;
            }
            buffer[at] = c;
            hitDepths[at] = z;
            if (n < cap) n++;
        }
        return n;
    }

    /// <summary>The nearest active collider containing <paramref name="p"/>, or null.</summary>
    public Collider2D? OverlapPoint(Vec2 p, int layerMask)
    {
        Collider2D? best = null;
        float bestZ = 0f;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.destroyed || (layerMask & (1 << c.SceneObject.Layer)) == 0 || !c.Contains(p)) continue;
            float z = c.Depth;
            if (best is null || z < bestZ) { best = c; bestZ = z; }
        }
        return best;
    }

    // ------------------------------------------------------------------ rotors

    /// <summary>One physics step of the rotors: torque and drag, motors, peg contacts and limits, then integration.</summary>
    internal void Simulate(float dt)
    {
        _ = ctx;
        if (bodies.Count == 0 || dt <= 0f) return;
        for (int i = 0; i < bodies.Count; i++) bodies[i].BeginStep(dt);
        for (int i = 0; i < hinges.Count; i++) { hinges[i].BeginMotor(); hinges[i].ApplyMotor(dt); }
        FindContacts(dt);
        for (int it = 0; it < SolverIterations; it++)
        {
            for (int i = 0; i < contactCount; i++) SolveContact(ref contacts[i]);
            if (contactCount > 0)
                for (int i = 0; i < hinges.Count; i++) hinges[i].ApplyMotor(dt);
            for (int i = 0; i < hinges.Count; i++) hinges[i].ApplyLimits(dt);
        }
        for (int i = 0; i < contactCount; i++) contacts[i] = default;
        contactCount = 0;
        for (int i = 0; i < bodies.Count; i++) bodies[i].EndStep(dt);
    }

    private static Body2D? Moving(CircleCollider2D c)
    {
        var r = c.rotor;
        return r is not null && !r.destroyed && r.slot >= 0 ? r : null;
    }

    private void FindContacts(float dt)
    {
        contactCount = 0;
        for (int i = 0; i < circles.Count; i++)
        {
            var ca = circles[i];
            if (ca.IsTrigger || ca.destroyed) continue;
            var ra = Moving(ca);
            if (ca.rotor is not null && ra is null) continue; // rotor switched off: the peg is out too
            for (int j = i + 1; j < circles.Count; j++)
            {
                var cb = circles[j];
                if (cb.IsTrigger || cb.destroyed) continue;
                var rb = Moving(cb);
                if (cb.rotor is not null && rb is null) continue;
                if (ReferenceEquals(ra, rb)) continue; // same rotor, or both fixed
                bool aMoves = ra is not null && !ra.IsKinematic, bMoves = rb is not null && !rb.IsKinematic;
                if (!aMoves && !bMoves) continue;

                ca.WorldCircle(out Vec2 pa, out float radA);
                cb.WorldCircle(out Vec2 pb, out float radB);
                Vec2 d = pa - pb;
                float sum = radA + radB;
                float dist2 = d.SqrMagnitude;
                if (dist2 >= sum * sum) continue;
                float dist = MathF.Sqrt(dist2);
                if (dist < 1e-6f) continue; // coincident centres give no direction
                Vec2 n = d / dist;
                Vec2 point = pb + n * radB;

                var k = new RotorContact { A = ra, B = rb, Normal = n };
                float inv = 0f;
                if (ra is not null) { k.LeverA = Cross(point - ra.pivot, n); inv += k.LeverA * k.LeverA * ra.invInertia; }
                if (rb is not null) { k.LeverB = Cross(point - rb.pivot, n); inv += k.LeverB * k.LeverB * rb.invInertia; }
                inv *= MathX.Deg2Rad;
                if (inv < 1e-12f) continue; // the contact line runs through the pivots: no turning
                k.Mass = 1f / inv;

                float vn = NormalSpeed(in k);
                float penetration = sum - dist;
                float slop = 0.01f * sum;
                float bias = penetration > slop ? PositionBias * (penetration - slop) / dt : 0f;
                float bounce = MathF.Max(ca.Bounciness, cb.Bounciness);
                k.Target = vn < 0f ? MathF.Max(-MathX.Clamp01(bounce) * vn, bias) : bias;

                if (contactCount == contacts.Length) Array.Resize(ref contacts, contacts.Length * 2);
                contacts[contactCount++] = k;
            }
        }
    }

    private static float Cross(Vec2 r, Vec2 n) => r.X * n.Y - r.Y * n.X;

    /// <summary>Speed of A's contact point relative to B's, along the normal (linear units).</summary>
    private static float NormalSpeed(in RotorContact k)
    {
        float wa = k.A is not null ? k.A.AngularVelocity * k.LeverA : 0f;
        float wb = k.B is not null ? k.B.AngularVelocity * k.LeverB : 0f;
        return (wa - wb) * MathX.Deg2Rad;
    }

    private static void SolveContact(ref RotorContact k)
    {
        float vn = NormalSpeed(in k);
        float delta = (k.Target - vn) * k.Mass;
        float total = MathF.Max(0f, k.Impulse + delta);
        delta = total - k.Impulse;
        k.Impulse = total;
        if (delta == 0f) return;
        k.A?.ApplyAngularImpulse(k.LeverA * delta);
        k.B?.ApplyAngularImpulse(-k.LeverB * delta);
    }
}

/// <summary>2D queries of the current engine.</summary>
public static class Physics2D
{
    /// <summary>Most hits one point query reports.</summary>
    public const int MaxPointHits = Physics2DWorld.MaxPointHits;

    private static Physics2DWorld W => EngineContext.Current.Physics2D;

    /// <summary>
    /// The active colliders containing <paramref name="point"/> on the masked layers, nearest first (ascending world z,
    /// then registration order), triggers included. Fills at most 16 entries and at most the buffer's length; returns the count.
    /// </summary>
    public static int OverlapPointAll(Vec2 point, int layerMask, Collider2D[] buffer) => W.OverlapPointAll(point, layerMask, buffer);

    /// <summary>The nearest active collider containing <paramref name="point"/>, or null.</summary>
    public static Collider2D? OverlapPoint(Vec2 point, int layerMask = Layers.AllMask) => W.OverlapPoint(point, layerMask);
}
