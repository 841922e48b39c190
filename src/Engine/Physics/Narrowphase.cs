namespace Engine;

/// <summary>Tests two placed shapes; on contact fills <paramref name="m"/> with a normal pointing from <paramref name="b"/> to <paramref name="a"/>.</summary>
internal delegate bool PairTest(in WorldShape a, in WorldShape b, ref Manifold m);

/// <summary>The shape-pair table: one contact test per pair of shape kinds. New kinds add a row and a column.</summary>
internal static class Narrowphase
{
    private static readonly PairTest[,] Table = Build();

    private static PairTest[,] Build()
    {
        var t = new PairTest[WorldShape.KindCount, WorldShape.KindCount];
        Set(t, ShapeKind.Sphere, ShapeKind.Sphere, SphereSphere);
        Set(t, ShapeKind.Sphere, ShapeKind.Capsule, SphereCapsule);
        Set(t, ShapeKind.Sphere, ShapeKind.Box, SphereBox);
        Set(t, ShapeKind.Capsule, ShapeKind.Capsule, CapsuleCapsule);
        Set(t, ShapeKind.Capsule, ShapeKind.Box, CapsuleBox);
        Set(t, ShapeKind.Box, ShapeKind.Box, BoxBox);
        return t;
    }

    /// <summary>Registers a test for (ka, kb) and its mirror for (kb, ka).</summary>
    private static void Set(PairTest[,] t, ShapeKind ka, ShapeKind kb, PairTest test)
    {
        t[(int)ka, (int)kb] = test;
        if (ka != kb)
        {
            t[(int)kb, (int)ka] = (in WorldShape a, in WorldShape b, ref Manifold m) =>
            {
                if (!test(b, a, ref m)) return false;
                m.Flip();
                return true;
            };
        }
    }

    /// <summary>
    /// Tests a pair. Without <paramref name="points"/> only the normal and depth are filled (enough for overlap checks
    /// and the solver); some tests then skip their contact-point work.
    /// </summary>
    public static bool Test(in WorldShape a, in WorldShape b, ref Manifold m, bool points = true)
    {
        m = default;
        m.SkipPoints = !points;
        return Table[(int)a.Kind, (int)b.Kind](a, b, ref m);
    }

    private static bool SphereSphere(in WorldShape a, in WorldShape b, ref Manifold m) =>
        Geometry.Spheres(a.Center, a.Radius, b.Center, b.Radius, ref m);

    private static bool SphereCapsule(in WorldShape a, in WorldShape b, ref Manifold m)
    {
        Vec3 c = Geometry.ClosestOnSegment(a.Center, b.P0, b.P1, out _);
        return Geometry.Spheres(a.Center, a.Radius, c, b.Radius, ref m);
    }

    private static bool CapsuleCapsule(in WorldShape a, in WorldShape b, ref Manifold m)
    {
        Geometry.ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out Vec3 ca, out Vec3 cb);
        return Geometry.Spheres(ca, a.Radius, cb, b.Radius, ref m);
    }

    private static bool SphereBox(in WorldShape a, in WorldShape b, ref Manifold m)
    {
        if (!Geometry.SphereBox(a.Center, a.Radius, b, out Vec3 n, out float depth, out Vec3 p)) return false;
        m.Normal = n;
        m.Depth = depth;
        m.Add(p, depth);
        return true;
    }

    /// <summary>
    /// The capsule's segment is probed at both ends and at the point of least signed distance to the box
    /// (found by golden-section search in box space, the distance being convex along the segment).
    /// </summary>
    private static bool CapsuleBox(in WorldShape a, in WorldShape b, ref Manifold m)
    {
        bool any = false;
        float deepest = float.NegativeInfinity;
        Probe(a.P0, a.Radius, b, ref m, ref any, ref deepest);
        Probe(a.P1, a.Radius, b, ref m, ref any, ref deepest);
        if (any && m.SkipPoints) return true;

        const float inv = 0.618034f;
        Vec3 l0 = b.ToLocal(a.P0), seg = b.ToLocal(a.P1) - l0;
        Vec3 h = b.HalfExtents;
        float lo = 0f, hi = 1f;
        float x1 = hi - (hi - lo) * inv, x2 = lo + (hi - lo) * inv;
        float f1 = LocalBoxDistance(l0 + seg * x1, h), f2 = LocalBoxDistance(l0 + seg * x2, h);
        for (int i = 0; i < 16; i++)
        {
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - (hi - lo) * inv; f1 = LocalBoxDistance(l0 + seg * x1, h); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + (hi - lo) * inv; f2 = LocalBoxDistance(l0 + seg * x2, h); }
        }
        float tBest = (lo + hi) * 0.5f;
        if (tBest > 0.01f && tBest < 0.99f) Probe(a.P0 + (a.P1 - a.P0) * tBest, a.Radius, b, ref m, ref any, ref deepest);
        return any;
    }

    /// <summary>Signed distance to a box centred at the origin with half sizes <paramref name="h"/>, in its own space.</summary>
    private static float LocalBoxDistance(Vec3 l, Vec3 h)
    {
        float qx = MathF.Abs(l.X) - h.X, qy = MathF.Abs(l.Y) - h.Y, qz = MathF.Abs(l.Z) - h.Z;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f), oz = MathF.Max(qz, 0f);
        return MathF.Sqrt(ox * ox + oy * oy + oz * oz) + MathF.Min(MathF.Max(qx, MathF.Max(qy, qz)), 0f);
    }

    private static void Probe(Vec3 c, float r, in WorldShape box, ref Manifold m, ref bool any, ref float deepest)
    {
        if (!Geometry.SphereBox(c, r, box, out Vec3 n, out float depth, out Vec3 p)) return;
        any = true;
        if (depth > deepest) { deepest = depth; m.Normal = n; m.Depth = depth; }
        m.Add(p, depth);
    }

    /// <summary>Separating-axis test over the 15 axes of two boxes; points are the corners of each box inside the other.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, ref Manifold m)
    {
        // Rotation of b in a's frame, and the centre offset in a's frame.
        Span<float> R = stackalloc float[9];
        Span<float> AR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                float r = Vec3.Dot(a.Axis(i), b.Axis(j));
                R[i * 3 + j] = r;
                AR[i * 3 + j] = MathF.Abs(r) + 1e-6f;
            }
        Vec3 T = b.Center - a.Center;
        Vec3 t = a.DirToLocal(T);
        Vec3 ea = a.HalfExtents, eb = b.HalfExtents;

        float best = float.PositiveInfinity;
        int bestAxis = -1;
        float bestSign = 1f, bestDepth = 0f;

        for (int i = 0; i < 3; i++)
        {
            float ra = ea[i];
            float rb = eb.X * AR[i * 3] + eb.Y * AR[i * 3 + 1] + eb.Z * AR[i * 3 + 2];
            float dist = t[i];
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap < 0f) return false;
            if (overlap < best) { best = overlap; bestDepth = overlap; bestAxis = i; bestSign = dist > 0f ? -1f : 1f; }
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * AR[j] + ea.Y * AR[3 + j] + ea.Z * AR[6 + j];
            float rb = eb[j];
            float dist = t.X * R[j] + t.Y * R[3 + j] + t.Z * R[6 + j];
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap < 0f) return false;
            if (overlap < best) { best = overlap; bestDepth = overlap; bestAxis = 3 + j; bestSign = dist > 0f ? -1f : 1f; }
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float len = MathF.Sqrt(MathF.Max(1f - R[i * 3 + j] * R[i * 3 + j], 0f));
                if (len < 1e-3f) continue; // parallel edges: covered by the face axes
                float ra = ea[i1] * AR[i2 * 3 + j] + ea[i2] * AR[i1 * 3 + j];
                float rb = eb[j1] * AR[i * 3 + j2] + eb[j2] * AR[i * 3 + j1];
                float dist = t[i2] * R[i1 * 3 + j] - t[i1] * R[i2 * 3 + j];
                float overlap = (ra + rb - MathF.Abs(dist)) / len;
                if (overlap < 0f) return false;
                // Face axes win near-ties so resting boxes get face normals.
                float score = overlap * 1.05f + 1e-4f;
                if (score < best) { best = score; bestDepth = overlap; bestAxis = 6 + i * 3 + j; bestSign = dist > 0f ? -1f : 1f; }
            }
        }

        Vec3 axis = bestAxis < 3 ? a.Axis(bestAxis)
            : bestAxis < 6 ? b.Axis(bestAxis - 3)
            : Vec3.Cross(a.Axis((bestAxis - 6) / 3), b.Axis((bestAxis - 6) % 3)).Normalized;
        Vec3 n = axis * bestSign; // from b towards a
        m.Normal = n;
        m.Depth = bestDepth;
        bool bestIsEdge = bestAxis >= 6;
        if (m.SkipPoints) return true;

        const float tol = 1e-3f;
        float minA = Vec3.Dot(a.Center, n) - Project(a, n);
        float maxB = Vec3.Dot(b.Center, n) + Project(b, n);
        if (!bestIsEdge)
        {
            for (int c = 0; c < 8; c++)
            {
                Vec3 v = Corner(b, c);
                if (Inside(a, v, tol))
                {
                    float depth = Vec3.Dot(v, n) - minA;
                    if (depth >= -tol) m.Add(v - n * (depth * 0.5f), MathF.Max(depth, 0f));
                }
                Vec3 u = Corner(a, c);
                if (Inside(b, u, tol))
                {
                    float depth = maxB - Vec3.Dot(u, n);
                    if (depth >= -tol) m.Add(u + n * (depth * 0.5f), MathF.Max(depth, 0f));
                }
            }
        }
        if (m.Count == 0)
        {
            Vec3 pa = a.ClosestPoint(b.Center), pb = b.ClosestPoint(a.Center);
            m.Add((pa + pb) * 0.5f, m.Depth);
        }
        return true;
    }

    private static float Project(in WorldShape s, Vec3 L) =>
        s.HalfExtents.X * MathF.Abs(Vec3.Dot(s.AxisX, L)) + s.HalfExtents.Y * MathF.Abs(Vec3.Dot(s.AxisY, L)) + s.HalfExtents.Z * MathF.Abs(Vec3.Dot(s.AxisZ, L));

    private static Vec3 Corner(in WorldShape s, int i)
    {
        Vec3 h = s.HalfExtents;
        return s.ToWorld(new Vec3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z));
    }

    private static bool Inside(in WorldShape s, Vec3 p, float tol)
    {
        Vec3 l = s.ToLocal(p);
        Vec3 h = s.HalfExtents;
        return MathF.Abs(l.X) <= h.X + tol && MathF.Abs(l.Y) <= h.Y + tol && MathF.Abs(l.Z) <= h.Z + tol;
    }
}
