using Ravix.Core;
using Ravix.Math;
using Asserts = Ravix.Core.Asserts;

namespace Ravix.VFX;

/// <summary>
/// A flat ribbon mesh of fixed capacity fed with points: each new point adds a quad joining it to the previous one;
/// once the slots are used up the newest quads overwrite the oldest. Nothing is allocated per point: the slots and
/// buffers are a ring, a point changes the four vertices of one quad, and <see cref="Flush"/> hands the buffers to
/// the mesh once per frame.
/// </summary>
public sealed class Polyline
{
    /// <summary>One input point of the ribbon.</summary>
    public struct Point
    {
        public RavixVector3 point;
        public RavixVector3 tangent;
        public RavixVector3 normal;
        public float width;
        public float u0, u1, v;
        /// <summary>Starts a new strip: no quad to the point before, and the spacing filters let it through.</summary>
        public bool isFirst;

        public readonly bool IsFinite =>
            Finite(point) && Finite(tangent) && Finite(normal) && float.IsFinite(width) && float.IsFinite(u0) && float.IsFinite(u1) && float.IsFinite(v);

        private static bool Finite(RavixVector3 p) => float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z);
    }

    private readonly TimeSource? timeSource;
    private readonly Point[] points = Array.Empty<Point>();
    private readonly Mesh? mesh;
    private Vec3[] vertexBuffer = Array.Empty<Vec3>();
    private Vec3[] normalBuffer = Array.Empty<Vec3>();
    private Vec2[] uvBuffer = Array.Empty<Vec2>();
    private readonly int maxIndex;
    private int backIndex;
    private int count;
    private float lastPointTimeStamp;
    private RavixVector3 lastPointPosition;
    public float minDistBetweenPoints;
    public float minTimeBetweenPoints;

    /// <summary>A ribbon without slots or mesh.</summary>
    public Polyline() => lastPointPosition = RavixVector3.zero;

    /// <summary>A ribbon of <paramref name="numPoints"/> slots (at least 2) collapsed on <paramref name="start"/>.</summary>
    public Polyline(string meshName, int numPoints, Point start, TimeSource? clock = null)
    {
        Asserts.Assert(numPoints > 1, "a polyline needs at least two points");
        int n = System.Math.Max(2, numPoints);
        timeSource = clock ?? TimeManager.Instance?.MasterSource;
        points = new Point[n];
        maxIndex = n - 1;
        // Rewritten every frame with the same layout: the renderer updates its buffers in place.
        mesh = new Mesh(meshName) { Dynamic = true };
        var triangles = new int[6 * (n - 1)];
        for (int q = 0; q < n - 1; q++)
        {
            int b = 4 * q, t = 6 * q;
            triangles[t] = b; triangles[t + 1] = b + 1; triangles[t + 2] = b + 2;
            triangles[t + 3] = b + 2; triangles[t + 4] = b + 3; triangles[t + 5] = b;
        }
        Reset(start);
        mesh.Triangles = triangles;
    }

    public Mesh? Mesh => mesh;
    public int Count => count;
    public int Capacity => points.Length;
    public Point Front => this[0];
    public Point Back => this[count - 1];

    /// <summary>Sum of the distances between consecutive points; 0 with fewer than two.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < count; i++) length += RavixVector3.Distance(points[Slot(i - 1)].point, points[Slot(i)].point);
            return length;
        }
    }

    /// <summary>Quads of non-zero area, the seam's repeated point and collapsed quads left out.</summary>
    public int VisibleQuads
    {
        get
        {
            int visible = 0;
            for (int q = 0; q < maxIndex; q++)
            {
                Vec3 a = vertexBuffer[4 * q], b = vertexBuffer[4 * q + 1], d = vertexBuffer[4 * q + 3];
                if (Vec3.Cross(b - a, d - a).SqrMagnitude > 1e-10f) visible++;
            }
            return visible;
        }
    }

    private int Slot(int index) => (index + backIndex + 1 - count + points.Length) % points.Length;

    public Point this[int index]
    {
        get
        {
            bool inRange = index >= 0 && index < count;
            Asserts.Assert(inRange, "polyline index out of range");
            return inRange ? points[Slot(index)] : default;
        }
        set
        {
            bool inRange = index >= 0 && index < count;
            Asserts.Assert(inRange, "polyline index out of range");
            if (!inRange || !value.IsFinite) return;
            int slot = Slot(index);
            bool needsEnding = index > 0 && !value.isFirst;
            bool needsStarting = index < count - 1;
            if ((needsEnding && slot == 0) || (needsStarting && slot == maxIndex))
            {
                Asserts.Assert(false, "polyline write at the seam");
                Log.Once("polyline-seam", "Polyline: a write at the ring's seam was ignored");
                return;
            }
            points[slot] = value;
            if (needsEnding) FillQuad(slot - 1, points[slot - 1], value);
            if (needsStarting) FillQuad(slot, value, points[slot + 1]);
        }
    }

    /// <summary>Adds a point; false when a spacing filter or a non-finite value refuses it (nothing changes then).</summary>
    public bool AddPoint(Point p)
    {
        if (points.Length == 0 || !p.IsFinite) return false;
        float now = timeSource?.TotalTime ?? 0f;
        float dt = now - lastPointTimeStamp;
        if (!p.isFirst)
        {
            if (minDistBetweenPoints > 0f && RavixVector3.Distance(lastPointPosition, p.point) < minDistBetweenPoints) return false;
            if (minTimeBetweenPoints > 0f && dt < minTimeBetweenPoints) return false;
        }
        Push(p);
        lastPointPosition = p.point;
        lastPointTimeStamp = now - MathF.Min(minTimeBetweenPoints, dt - minTimeBetweenPoints);
        return true;
    }

    private void Push(Point p)
    {
        if (backIndex == maxIndex)
        {
            // Slot 0 repeats the newest point, so quad 0 starts where the newest quad ended.
            points[0] = points[maxIndex];
            backIndex = 0;
        }
        int prev = backIndex;
        backIndex = prev + 1;
        points[backIndex] = p;
        if (!p.isFirst) FillQuad(prev, points[prev], p);
        count = System.Math.Min(points.Length, count + 1);
    }

    /// <summary>Collapses the whole ribbon onto one point; the spacing filters keep their state.</summary>
    public void Reset(Point start)
    {
        if (points.Length == 0 || mesh is null) return;
        for (int i = 0; i < points.Length; i++) points[i] = start;
        int vertices = 4 * maxIndex;
        vertexBuffer = new Vec3[vertices];
        normalBuffer = new Vec3[vertices];
        uvBuffer = new Vec2[vertices];
        for (int q = 0; q < maxIndex; q++) FillQuad(q, start, start);
        mesh.Vertices = vertexBuffer;
        mesh.Normals = normalBuffer;
        mesh.Uv = uvBuffer;
        backIndex = 1;
        count = 1;
    }

    /// <summary>Hands the buffers to the mesh and recomputes its bounds.</summary>
    public void Flush()
    {
        if (mesh is null) return;
        // The mesh holds the buffers since the last reset; their contents changed in place. The normals (always the
        // ground's) travel with the next full upload; an in-place update refreshes positions and uvs.
        mesh.MarkChanged(MeshChannels.Positions | MeshChannels.Uvs);
        mesh.RecalculateBounds();
    }

    private void FillQuad(int q, in Point current, in Point next)
    {
        int b = 4 * q;
        Vec3 side = Side(current), nextSide = Side(next);
        vertexBuffer[b] = (Vec3)current.point + side * (current.width * 0.5f);
        vertexBuffer[b + 1] = (Vec3)next.point + nextSide * (next.width * 0.5f);
        vertexBuffer[b + 2] = (Vec3)next.point - nextSide * (next.width * 0.5f);
        vertexBuffer[b + 3] = (Vec3)current.point - side * (current.width * 0.5f);
        normalBuffer[b] = normalBuffer[b + 3] = current.normal;
        normalBuffer[b + 1] = normalBuffer[b + 2] = next.normal;
        uvBuffer[b] = new Vec2(current.u0, current.v);
        uvBuffer[b + 3] = new Vec2(current.u1, current.v);
        uvBuffer[b + 1] = new Vec2(next.u0, next.v);
        uvBuffer[b + 2] = new Vec2(next.u1, next.v);
    }

    private static Vec3 Side(in Point p)
    {
        Vec3 s = Vec3.Cross(p.tangent, p.normal);
        return s.SqrMagnitude > 1e-12f ? s.Normalized : Vec3.Zero;
    }
}
