/*
 * Answers world-space questions about spheres, capsules and boxes, and keeps no state between
 * calls. The first methods measure closest points and overlap; the ray methods find where a path
 * first enters a shape. Cast is the entry point for sweeps: it grows the shape by the sweep's
 * radius, so the moving sphere becomes a plain ray, then picks the ray test by shape kind. A grown
 * box has rounded edges, so RoundedBox assembles it from RayBox and RayCapsule and keeps the
 * nearest entry. Sphere and capsule tests need a unit direction.
 */
namespace Engine;

/// <summary>Closest points, penetration and ray tests for the collider shapes.</summary>
internal static class Geometry
{
    public static Vec3 ClosestOnSegment(Vec3 p, Vec3 a, Vec3 b, out float t)
    {
        Vec3 ab = b - a;
        float len2 = ab.SqrMagnitude;
        // Clamping t keeps the result on the segment; one too short to have a direction yields a
        // with t = 0 instead of a division by almost zero.
        t = len2 > 1e-12f ? MathX.Clamp01(Vec3.Dot(p - a, ab) / len2) : 0f;
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vec3 p1, Vec3 q1, Vec3 p2, Vec3 q2, out Vec3 c1, out Vec3 c2)
    {
        Vec3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.SqrMagnitude, e = d2.SqrMagnitude, f = Vec3.Dot(d2, r);
        float s, t;
        const float eps = 1e-10f;
        if (a <= eps && e <= eps) { c1 = p1; c2 = p2; return; }
        if (a <= eps)
        {
            s = 0f;
            t = MathX.Clamp01(f / e);
        }
        else
        {
            float c = Vec3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = MathX.Clamp01(-c / a);
            }
            else
            {
                float b = Vec3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Solves s for the endless lines, or takes 0 when they are parallel. t follows
                // from s, and if t leaves 0..1, s is worked out again for that end. Segments
                // (0,0,0)-(2,0,0) and (3,1,0)-(3,5,0) give s = 1.5, clamped to 1, and t = -0.25,
                // clamped to 0: points (2,0,0) and (3,1,0).
                s = denom > eps ? MathX.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = MathX.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = MathX.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Two spheres (or the closest points of two cores, each with a radius). Normal from b to a.</summary>
    public static bool Spheres(Vec3 ca, float ra, Vec3 cb, float rb, ref Manifold m)
    {
        Vec3 d = ca - cb;
        float dist2 = d.SqrMagnitude;
        float rs = ra + rb;
        if (dist2 > rs * rs) return false;
        float dist = MathF.Sqrt(dist2);
        // Coincident centres give no direction, so up is used.
        Vec3 n = dist > 1e-6f ? d / dist : Vec3.Up;
        float depth = rs - dist;
        m.Normal = n;
        m.Depth = depth;
        // The contact point lies midway between the two surfaces: unit spheres 1.5 apart overlap
        // by 0.5 and meet 0.75 from each centre.
        m.Add(((ca - n * ra) + (cb + n * rb)) * 0.5f, depth);
        return true;
    }

    /// <summary>A sphere against a box. Normal from the box to the sphere.</summary>
    public static bool SphereBox(Vec3 c, float r, in WorldShape box, out Vec3 normal, out float depth, out Vec3 point)
    {
        Vec3 l = box.ToLocal(c);
        Vec3 h = box.HalfExtents;
        // The box point nearest the centre, in box space. It equals the centre when that is inside
        // or on the surface, which leads to the face search below.
        Vec3 q = new(MathX.Clamp(l.X, -h.X, h.X), MathX.Clamp(l.Y, -h.Y, h.Y), MathX.Clamp(l.Z, -h.Z, h.Z));
        Vec3 diff = l - q;
        float d2 = diff.SqrMagnitude;
        if (d2 > 1e-12f)
        {
            normal = default; depth = 0; point = default;
            if (d2 > r * r) return false;
            float d = MathF.Sqrt(d2);
            Vec3 nl = diff / d;
            normal = box.AxisX * nl.X + box.AxisY * nl.Y + box.AxisZ * nl.Z;
            depth = r - d;
            point = box.ToWorld(q);
            return true;
        }
        // Centre inside: push out through the nearest face.
        int axis = 0;
        // With half sizes (1,2,3) and a local centre of (0.9,0,0), X is nearest at 0.1, so the
        // depth is r + 0.1. On a tie the earlier axis stays.
        float best = h.X - MathF.Abs(l.X);
        float dy = h.Y - MathF.Abs(l.Y), dz = h.Z - MathF.Abs(l.Z);
        if (dy < best) { best = dy; axis = 1; }
        if (dz < best) { best = dz; axis = 2; }
        normal = box.Axis(axis) * MathX.Sign(l[axis]);
        depth = r + best;
        point = c + normal * best;
        return true;
    }

    /// <summary>Signed distance from a point to a box surface (negative inside).</summary>
    public static float BoxSignedDistance(in WorldShape box, Vec3 p)
    {
        Vec3 l = box.ToLocal(p);
        Vec3 h = box.HalfExtents;
        Vec3 q = new(MathF.Abs(l.X) - h.X, MathF.Abs(l.Y) - h.Y, MathF.Abs(l.Z) - h.Z);
        Vec3 outside = Vec3.Max(q, Vec3.Zero);
        // Outside, the positive excesses count: q = (3,4,-1) gives 5. Inside, the first term is 0
        // and the largest excess remains: (-1,-2,-3) gives -1.
        return outside.Magnitude + MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
    }

    // ------------------------------------------------------------------ rays

    /// <summary>First entry of a ray into a sphere; false when the origin starts inside.</summary>
    public static bool RaySphere(Vec3 o, Vec3 d, Vec3 c, float r, out float t, out Vec3 n)
    {
        t = 0; n = default;
        Vec3 m = o - c;
        float cc = m.SqrMagnitude - r * r;
        if (cc <= 0f) return false;
        float b = Vec3.Dot(m, d);
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry. From 5 units away, straight at a unit sphere, cc = 24, b
        // = -5 and disc = 1, so t = 4.
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        n = ((o + d * t) - c).Normalized;
        return true;
    }

    /// <summary>First entry of a ray into a capsule (segment p0-p1, radius r); false when the origin starts inside.</summary>
    public static bool RayCapsule(Vec3 o, Vec3 d, Vec3 p0, Vec3 p1, float r, out float t, out Vec3 n)
    {
        t = 0; n = default;
        Vec3 axis = p1 - p0;
        float len = axis.Magnitude;
        if (len < 1e-6f) return RaySphere(o, d, p0, r, out t, out n);
        if ((o - ClosestOnSegment(o, p0, p1, out _)).SqrMagnitude <= r * r) return false;
        Vec3 u = axis / len;
        bool found = false;
        float best = float.PositiveInfinity;
        Vec3 w = o - p0;
        // Removing the part along the axis leaves a ray against a circle of radius r. The
        // shortened direction is no longer unit length, hence the division by a; when it vanishes,
        // the ray runs along the axis and can hit just the end spheres.
        Vec3 dp = d - u * Vec3.Dot(d, u);
        Vec3 wp = w - u * Vec3.Dot(w, u);
        float a = dp.SqrMagnitude;
        if (a > 1e-12f)
        {
            float b = Vec3.Dot(dp, wp);
            float c = wp.SqrMagnitude - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float tc = (-b - MathF.Sqrt(disc)) / a;
                if (tc >= 0f)
                {
                    Vec3 hit = o + d * tc;
                    float s = Vec3.Dot(hit - p0, u);
                    // The cylinder solved above is endless, so a hit past either end is dropped;
                    // the end spheres cover those places.
                    if (s >= 0f && s <= len)
                    {
                        best = tc;
                        n = (hit - (p0 + u * s)) / r;
                        found = true;
                    }
                }
            }
        }
        if (RaySphere(o, d, p0, r, out float t0, out Vec3 n0) && t0 < best) { best = t0; n = n0; found = true; }
        if (RaySphere(o, d, p1, r, out float t1, out Vec3 n1) && t1 < best) { best = t1; n = n1; found = true; }
        t = best;
        return found;
    }

    /// <summary>First entry of a ray into a box (local half sizes <paramref name="h"/>); false when the origin starts inside.</summary>
    public static bool RayBox(Vec3 o, Vec3 d, in WorldShape box, Vec3 h, out float t, out Vec3 n)
    {
        t = 0; n = default;
        Vec3 lo = box.ToLocal(o);
        Vec3 ld = box.DirToLocal(d);
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int entryAxis = -1;
        float entrySign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                // Parallel to this pair of faces: a ray outside them misses, and one between them
                // gets no limit from this axis.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            // t1 belongs to the -h face, so the entry normal is negative unless the ray comes from
            // the positive side and the two swap.
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin) { tmin = t1; entryAxis = i; entrySign = sign; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (entryAxis < 0 || tmin < 0f) return false; // starts inside (or behind)
        t = tmin;
        n = box.Axis(entryAxis) * entrySign;
        return true;
    }

    /// <summary>
    /// First contact of a sphere of <paramref name="radius"/> swept from <paramref name="o"/> along unit <paramref name="d"/>
    /// (a ray when the radius is 0). Shapes the sweep starts inside are not hit.
    /// </summary>
    public static bool Cast(in WorldShape s, Vec3 o, Vec3 d, float radius, out float t, out Vec3 n)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(o, d, s.Center, s.Radius + radius, out t, out n);
            case ShapeKind.Capsule:
                return RayCapsule(o, d, s.P0, s.P1, s.Radius + radius, out t, out n);
            default:
                if (radius <= 0f) return RayBox(o, d, s, s.HalfExtents, out t, out n);
                return RoundedBox(s, o, d, radius, out t, out n);
        }
    }

    /// <summary>A ray against the box grown by <paramref name="r"/> in every direction with rounded edges and corners.</summary>
    private static bool RoundedBox(in WorldShape s, Vec3 o, Vec3 d, float r, out float t, out Vec3 n)
    {
        t = 0; n = default;
        // The whole shape must refuse an inside start here: a part holding the origin reports
        // nothing, yet another part could still report a hit.
        if (BoxSignedDistance(s, o) <= r) return false;
        Vec3 h = s.HalfExtents;
        float best = float.PositiveInfinity;
        bool found = false;
        for (int i = 0; i < 3; i++)
        {
            Vec3 hi = h;
            // Growing one axis at a time gives the flat faces of the rounded shape without filling
            // out its edges and corners.
            hi[i] += r;
            if (RayBox(o, d, s, hi, out float tb, out Vec3 nb) && tb < best) { best = tb; n = nb; found = true; }
        }
        for (int axis = 0; axis < 3; axis++)
        {
            int j = (axis + 1) % 3, k = (axis + 2) % 3;
            for (int c = 0; c < 4; c++)
            {
                Vec3 a = default, b = default;
                a[axis] = -h[axis]; b[axis] = h[axis];
                // The bits of c choose the signs on the other two axes: four edges per axis,
                // twelve in all. The capsules' ends round the corners.
                a[j] = b[j] = (c & 1) == 0 ? -h[j] : h[j];
                a[k] = b[k] = (c & 2) == 0 ? -h[k] : h[k];
                if (RayCapsule(o, d, s.ToWorld(a), s.ToWorld(b), r, out float tc, out Vec3 nc) && tc < best) { best = tc; n = nc; found = true; }
            }
        }
        t = best;
        return found;
    }
}
