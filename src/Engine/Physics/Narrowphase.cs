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

    public static bool Test(in WorldShape a, in WorldShape b, ref Manifold m)
    {
        m = default;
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
    /// (found by golden-section search, the distance being convex along the segment).
    /// </summary>
    private static bool CapsuleBox(in WorldShape a, in WorldShape b, ref Manifold m)
    {
        const float inv = 0.618034f;
        float lo = 0f, hi = 1f;
        Vec3 seg = a.P1 - a.P0;
        float x1 = hi - (hi - lo) * inv, x2 = lo + (hi - lo) * inv;
        float f1 = Geometry.BoxSignedDistance(b, a.P0 + seg * x1), f2 = Geometry.BoxSignedDistance(b, a.P0 + seg * x2);
        for (int i = 0; i < 24; i++)
        {
            if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - (hi - lo) * inv; f1 = Geometry.BoxSignedDistance(b, a.P0 + seg * x1); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + (hi - lo) * inv; f2 = Geometry.BoxSignedDistance(b, a.P0 + seg * x2); }
        }
        float tBest = (lo + hi) * 0.5f;

        bool any = false;
        float deepest = float.NegativeInfinity;
        Probe(a.P0, a.Radius, b, ref m, ref any, ref deepest);
        Probe(a.P1, a.Radius, b, ref m, ref any, ref deepest);
        if (tBest > 0.01f && tBest < 0.99f) Probe(a.P0 + seg * tBest, a.Radius, b, ref m, ref any, ref deepest);
        return any;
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
        Vec3 T = b.Center - a.Center;
        float minOverlap = float.PositiveInfinity;
        Vec3 bestAxis = default;
        bool bestIsEdge = false;
        for (int i = 0; i < 15; i++)
        {
            Vec3 L;
            bool edge = i >= 6;
            if (i < 3) L = a.Axis(i);
            else if (i < 6) L = b.Axis(i - 3);
            else
            {
                L = Vec3.Cross(a.Axis((i - 6) / 3), b.Axis((i - 6) % 3));
                float len2 = L.SqrMagnitude;
                if (len2 < 1e-6f) continue; // parallel edges: covered by the face axes
                L /= MathF.Sqrt(len2);
            }
            float ra = Project(a, L), rb = Project(b, L);
            float dist = Vec3.Dot(T, L);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap < 0f) return false;
            // Face axes win near-ties so resting boxes get face normals.
            float score = edge ? overlap * 1.05f + 1e-4f : overlap;
            if (score < minOverlap)
            {
                minOverlap = score;
                bestAxis = dist > 0f ? -L : L; // from b towards a
                bestIsEdge = edge;
                m.Depth = overlap;
            }
        }
        Vec3 n = bestAxis;
        m.Normal = n;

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
