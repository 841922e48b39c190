/*
 * Blends math values linearly, spherically or as weighted sums, steers vectors to a target with
 * PID control, and clips polygons by planes. Generic code reaches an implementation through
 * Interp, which holds one shared instance per type pair. The PID classes keep no state, so their
 * memory stays with the caller in the ref arguments. RavixClip stores each output vertex as source
 * indices and weights, not as a position, so after one clip Vertex.Sample can blend another buffer
 * laid out like the source vertices.
 */
namespace Ravix.Math;

/// <summary>
/// Clamping of t is left to the implementation: RavixVector3.Lerp clamps it to 0..1,
/// RavixQuaternion.Slerp uses it as given.
/// </summary>
public interface ILerp<T> { T Lerp(T a, T b, float t); }
/// <summary>
/// Sums values[indices[k]] * ratios[k]; ratios must be at least as long as indices and are not
/// normalised. Values 10 and 20 with ratios 0.25 and 0.75 give 17.5, and empty indices give zero.
/// </summary>
public interface IMix<T> { T Mix(T[] values, int[] indices, float[] ratios); }
public interface IPIDController<T>
{
    /// <summary>P·e + I·accumulated + D·de/dt; zero and no change when dt is below epsilon.</summary>
    T GetForce(T current, T target, float dt, float p, float i, float d, ref T previousError, ref T accumulated);
}

/// <summary>One shared instance per (value type, implementation) pair.</summary>
public static class Interp<T, TImpl> where TImpl : class, new()
{
    public static readonly TImpl Instance = new();
}

public sealed class Vector2Lerp : ILerp<Vec2> { public Vec2 Lerp(Vec2 a, Vec2 b, float t) => Vec2.Lerp(a, b, t); }
public sealed class Vector3Lerp : ILerp<Vec3> { public Vec3 Lerp(Vec3 a, Vec3 b, float t) => Vec3.Lerp(a, b, t); }
public sealed class QuaternionSlerp : ILerp<Quat> { public Quat Lerp(Quat a, Quat b, float t) => Quat.Slerp(a, b, t); }
public sealed class ColorLerp : ILerp<Color> { public Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t); }
public sealed class RavixVector3Lerp : ILerp<RavixVector3> { public RavixVector3 Lerp(RavixVector3 a, RavixVector3 b, float t) => RavixVector3.Lerp(a, b, t); }
public sealed class RavixQuaternionSlerp : ILerp<RavixQuaternion> { public RavixQuaternion Lerp(RavixQuaternion a, RavixQuaternion b, float t) => RavixQuaternion.Slerp(a, b, t); }

public sealed class Vector2Mix : IMix<Vec2>
{
    public Vec2 Mix(Vec2[] values, int[] indices, float[] ratios)
    {
        var r = Vec2.Zero;
        for (int k = 0; k < indices.Length; k++) r += values[indices[k]] * ratios[k];
        return r;
    }
}

public sealed class Vector3Mix : IMix<Vec3>
{
    public Vec3 Mix(Vec3[] values, int[] indices, float[] ratios)
    {
        var r = Vec3.Zero;
        for (int k = 0; k < indices.Length; k++) r += values[indices[k]] * ratios[k];
        return r;
    }
}

public sealed class RavixVector3Mix : IMix<RavixVector3>
{
    public RavixVector3 Mix(RavixVector3[] values, int[] indices, float[] ratios)
    {
        var r = RavixVector3.zero;
        for (int k = 0; k < indices.Length; k++) r += values[indices[k]] * ratios[k];
        return r;
    }
}

public sealed class Vector3PID : IPIDController<Vec3>
{
    public Vec3 GetForce(Vec3 current, Vec3 target, float dt, float p, float i, float d, ref Vec3 previousError, ref Vec3 accumulated)
    {
        if (dt < RavixMath.Epsilon) return Vec3.Zero;
        Vec3 e = target - current;
        Vec3 de = (e - previousError) / dt;
        previousError = e;
        accumulated += e * dt;
        return e * p + accumulated * i + de * d;
    }
}

public sealed class RavixVector3PID : IPIDController<RavixVector3>
{
    public RavixVector3 GetForce(RavixVector3 current, RavixVector3 target, float dt, float p, float i, float d, ref RavixVector3 previousError, ref RavixVector3 accumulated)
    {
        if (dt < RavixMath.Epsilon) return RavixVector3.zero;
        var e = target - current;
        var de = (e - previousError) / dt;
        // Must follow the line above: storing e first would make de zero.
        previousError = e;
        accumulated += e * dt;
        return e * p + accumulated * i + de * d;
    }
}

/// <summary>Polygon clipping by planes; clipped points are weighted sums of source vertices.</summary>
public static class RavixClip
{
    /// <summary>
    /// Parallel arrays: ratios[k] weighs source vertex vertexIndices[k]. The first two constructors
    /// and Merge keep the sum of the weights at 1, up to rounding.
    /// </summary>
    public readonly struct Vertex
    {
        public readonly int[] vertexIndices;
        public readonly float[] ratios;

        public Vertex(int index) { vertexIndices = new[] { index }; ratios = new[] { 1f }; }
        public Vertex(int index0, int index1, float r) { vertexIndices = new[] { index0, index1 }; ratios = new[] { 1f - r, r }; }
        /// <summary>
        /// Keeps the given arrays without copying, so they must not change afterwards.
        /// </summary>
        public Vertex(int[] indices, float[] ratios) { vertexIndices = indices; this.ratios = ratios; }

        public T Sample<T, TMix>(T[] buffer) where TMix : class, IMix<T>, new() => Interp<T, TMix>.Instance.Mix(buffer, vertexIndices, ratios);

        internal RavixVector3 Position(RavixVector3[] vertices)
        {
            var r = RavixVector3.zero;
            for (int k = 0; k < vertexIndices.Length; k++) r += vertices[vertexIndices[k]] * ratios[k];
            return r;
        }
    }

    /// <summary>
    /// Goes from p (r = 0) to q (r = 1) by scaling p's weights by 1 - r and q's by r. Shared
    /// indices are not combined: {0: 0.5, 1: 0.5} with {1: 1} at r = 0.5 gives indices 0, 1, 1 and
    /// weights 0.25, 0.25, 0.5.
    /// </summary>
    public static Vertex Merge(Vertex p, Vertex q, float r)
    {
        if (p.vertexIndices.Length == 1 && q.vertexIndices.Length == 1) return new Vertex(p.vertexIndices[0], q.vertexIndices[0], r);
        var idx = new int[p.vertexIndices.Length + q.vertexIndices.Length];
        var rat = new float[idx.Length];
        for (int k = 0; k < p.vertexIndices.Length; k++) { idx[k] = p.vertexIndices[k]; rat[k] = p.ratios[k] * (1f - r); }
        for (int k = 0; k < q.vertexIndices.Length; k++) { idx[p.vertexIndices.Length + k] = q.vertexIndices[k]; rat[p.vertexIndices.Length + k] = q.ratios[k] * r; }
        return new Vertex(idx, rat);
    }

    public static bool ClipPolygon(RavixVector3[] vertices, RavixPlane[] clipPlanes, List<Vertex> output) =>
        ClipPolygon(vertices, clipPlanes, output, 0, vertices.Length);

    /// <summary>
    /// Cuts by one plane after another, keeping the side with distance &gt;= 0. The result is
    /// appended to output, which is not cleared, and its indices refer to the whole vertices array.
    /// False means nothing of this polygon is left.
    /// </summary>
    public static bool ClipPolygon(RavixVector3[] vertices, RavixPlane[] clipPlanes, List<Vertex> output, int offset, int count)
    {
        var poly = new List<Vertex>(count);
        for (int i = 0; i < count; i++) poly.Add(new Vertex(offset + i));
        foreach (var plane in clipPlanes)
        {
            var dist = new float[poly.Count];
            int inside = 0;
            for (int i = 0; i < poly.Count; i++)
            {
                dist[i] = plane.GetDistanceToPoint(poly[i].Position(vertices));
                if (dist[i] >= 0f) inside++;
            }
            if (inside == 0) { poly.Clear(); break; }
            if (inside == poly.Count) continue;
            var next = new List<Vertex>(poly.Count + 1);
            for (int i = 0; i < poly.Count; i++)
            {
                int j = (i + 1) % poly.Count;
                float dp = dist[i], dq = dist[j];
                if (dp >= 0f)
                {
                    next.Add(poly[i]);
                    // Here dp >= 0 > dq, so the divisor is positive and r is where the edge meets
                    // the plane: dp = 3, dq = -1 gives 0.75. Plane normals need not have unit
                    // length, as their scale cancels.
                    if (dq < 0f) next.Add(Merge(poly[i], poly[j], dp / (dp - dq)));
                }
                else if (dq >= 0f) next.Add(Merge(poly[i], poly[j], dp / (dp - dq)));
            }
            poly = next;
        }
        output.AddRange(poly);
        return poly.Count > 0;
    }
}
