/*
 * Keeps a list of 3D points with measured arc lengths and answers where the curve is at a given
 * distance from its start. Three lists run in step: arc i leads from point i to point i + 1, and
 * spaces[i] is the summed length of the arcs before point i, so the last space is the total
 * length. Edits change the points, re-measure the arcs concerned and re-accumulate the spaces.
 * EvaluateAtSpace runs the other way: it finds the arc, ComputeTimeFromSpace turns the remaining
 * distance into a parameter, and f0 and f1 evaluate there.
 */
namespace Ravix.Math;

/// <summary>
/// A polyline or Catmull-Rom spline through 3D points, parameterised by arc length ("space").
/// A closed curve stores its first point again as its last; the closing arc is the last arc.
/// </summary>
public sealed class Curve
{
    public enum Interpolation { Linear = 0, CatmullRom = 1 }

    /// <summary>The result of a query at a space: position, derivative, arc and parameter within the arc.</summary>
    public struct Evaluation
    {
        public Vec3 f0;
        /// <summary>
        /// Change of position per unit of the arc parameter, not per unit of space: on a Linear arc
        /// 10 long its magnitude is 10.
        /// </summary>
        public Vec3 f1;
        public int index;
        /// <summary>
        /// Not clamped to 0..1. On a Linear curve with a single arc of length 10, space 12 gives
        /// 1.2 and a position beyond the last point.
        /// </summary>
        public float time;

        public Evaluation(Vec3 f0, Vec3 f1, int index, float time) { this.f0 = f0; this.f1 = f1; this.index = index; this.time = time; }
    }

    /// <summary>
    /// Longest parameter slice used to measure a Catmull-Rom arc, so 0.05 cuts a full arc into
    /// about 20 slices. Like the other static settings, it is shared by all curves.
    /// </summary>
    public static float IntegrationDt = 0.05f;
    public static bool UseNewton;
    public static int IntegrationSteps = 20;
    /// <summary>
    /// Length tolerance at which the Newton search stops.
    /// </summary>
    public static float Error = 1e-5f;
    /// <summary>
    /// Chooses only how the arc is searched; both ways look for the first point whose space is at
    /// least the one asked for.
    /// </summary>
    public static bool LinearSearch = true;

    private readonly List<Vec3> points = new();
    private readonly List<float> spaces = new();
    private readonly List<float> arcLenghts = new();
    private float length;
    private bool isClosed;
    private Interpolation intType;

    public Curve() { }

    public Curve(Interpolation interpolation, bool closed)
    {
        intType = interpolation;
        isClosed = closed;
    }

    public Curve(Interpolation interpolation, bool closed, IReadOnlyList<Vec3> pts) : this(interpolation, closed)
    {
        BuildFromPointsList(pts);
    }

    public Interpolation InterpolationType
    {
        get => intType;
        // Passing the curve's own list makes the rebuild keep the points and only re-measure them.
        set { intType = value; BuildFromPointsList(points); }
    }

    public bool IsClosed { get => isClosed; set => isClosed = value; }
    public float Length => length;
    public int ArcCount => System.Math.Max(0, points.Count - 1);
    public int Count => points.Count;

    public float GetArcLenght(int i) => arcLenghts[i];
    public float GetSpaceAt(int i) => spaces[i];

    public Vec3 this[int i]
    {
        get => points[i];
        set
        {
            if (!IsFinite(value)) { Refuse("set"); return; }
            points[i] = value;
            // A Catmull-Rom arc a is shaped by points a - 1 to a + 2, so moving point i touches
            // arcs i - 2 to i + 1; a straight arc depends on its two ends only. On a closed curve
            // of 6 points, moving point 4 asks for arcs 2 to 5, and 5 wraps to arc 0, which has
            // point 4 as its previous neighbour.
            if (intType == Interpolation.CatmullRom) Remeasure(i - 2, i + 1);
            else Remeasure(i - 1, i);
        }
    }

    /// <summary>Appends a point and measures the arc that ends at it; non-finite points are refused.</summary>
    public bool Add(Vec3 v)
    {
        if (!IsFinite(v)) { Refuse("Add"); return false; }
        points.Add(v);
        // A first point starts no arc; it only sets the start of the spaces.
        if (points.Count == 1)
        {
            spaces.Add(0f);
            return true;
        }
        int last = points.Count - 2;
        if (intType == Interpolation.CatmullRom)
        {
            // The two arcs that were last may bend toward the new point.
            for (int a = System.Math.Max(0, last - 2); a < last; a++)
            {
                float l = ComputeArcLength(a, 0f, 1f);
                arcLenghts[a] = l;
            }
            // Must come before the new arc is placed, because spaces[last] below has to include
            // the lengths just re-measured.
            Accumulate(System.Math.Max(0, last - 2));
        }
        float len = ComputeArcLength(last, 0f, 1f);
        arcLenghts.Add(len);
        length = spaces[last] + len;
        spaces.Add(length);
        return true;
    }

    public bool Insert(int index, Vec3 v)
    {
        if (!IsFinite(v)) { Refuse("Insert"); return false; }
        points.Insert(index, v);
        // Every space behind the new point shifts, so everything is measured again.
        BuildFromPointsList(points);
        return true;
    }

    public void RemoveAt(int index)
    {
        Ravix.Core.Asserts.Assert(index >= 0 && index < points.Count, "Curve point index out of range");
        if (index < 0 || index >= points.Count) throw new ArgumentOutOfRangeException(nameof(index));
        points.RemoveAt(index);
        spaces.RemoveAt(index);
        if (spaces.Count > 0) spaces[0] = 0f;
        // There is one arc fewer than points, so removing the last point drops the last arc: with
        // 4 points, index 3 drops arc 2. Otherwise arc index goes, and arc index - 1 stays to
        // become the merged arc that is re-measured next.
        if (arcLenghts.Count > 0) arcLenghts.RemoveAt(System.Math.Min(index, arcLenghts.Count - 1));
        if (intType == Interpolation.CatmullRom) Remeasure(index - 2, index);
        else Remeasure(index - 1, index - 1);
        // Removing a point shifts every later space; re-basing from the start keeps them true.
        Accumulate(0);
    }

    public void BuildFromPointsList(IReadOnlyList<Vec3> list)
    {
        // The curve's own list must not be cleared here, since it is also the source; another list
        // is copied without its non-finite points.
        if (!ReferenceEquals(list, points))
        {
            points.Clear();
            for (int i = 0; i < list.Count; i++)
            {
                if (IsFinite(list[i])) points.Add(list[i]);
                else Refuse("BuildFromPointsList");
            }
        }
        spaces.Clear();
        arcLenghts.Clear();
        length = 0f;
        if (points.Count == 0) return;
        spaces.Add(0f);
        for (int i = 0; i < ArcCount; i++)
        {
            float l = ComputeArcLength(i, 0f, 1f);
            arcLenghts.Add(l);
            length += l;
            spaces.Add(length);
        }
    }

    public void Clear()
    {
        points.Clear();
        spaces.Clear();
        arcLenghts.Clear();
        length = 0f;
    }

    /// <summary>
    /// The cubic passes through point i at t = 0 and through the next point at t = 1; p0 and p3
    /// only bend it. Index n - 1 is accepted although no arc starts there.
    /// </summary>
    public Vec3 f0(int i, float t)
    {
        int n = points.Count;
        if (i < 0 || i >= n) throw new ArgumentOutOfRangeException(nameof(i));
        Vec3 p1 = points[i];
        if (intType == Interpolation.Linear)
            return p1 + (NextLinear(i) - p1) * t;
        if (intType != Interpolation.CatmullRom) return Vec3.Zero;
        Vec3 p0, p2, p3;
        if (isClosed) ClosedNeighbours(i, out p0, out p2, out p3);
        else
        {
            // An open curve has no neighbours beyond its ends, so the end point is repeated in
            // their place.
            p0 = points[System.Math.Max(0, i - 1)];
            p2 = points[System.Math.Min(i + 1, n - 1)];
            p3 = points[System.Math.Min(i + 2, n - 1)];
        }
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * ((-p0 + 3f * p1 - 3f * p2 + p3) * t3 + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (-p0 + p2) * t + 2f * p1);
    }

    /// <summary>
    /// For Linear the result is the whole chord, whatever t is. For Catmull-Rom it is the cubic of
    /// f0 differentiated by t, with its own choice of neighbours at open ends.
    /// </summary>
    public Vec3 f1(int i, float t)
    {
        int n = points.Count;
        if (i < 0 || i >= n) throw new ArgumentOutOfRangeException(nameof(i));
        Vec3 p1 = points[i];
        if (intType == Interpolation.Linear)
            return NextLinear(i) - p1;
        if (intType != Interpolation.CatmullRom) return Vec3.Zero;
        Vec3 p0, p2, p3;
        if (isClosed) ClosedNeighbours(i, out p0, out p2, out p3);
        else
        {
            // Past the ends the derivative extrapolates the end chords.
            if (i == 0) p0 = n < 2 ? points[0] : points[0] + (points[0] - points[1]) * 0.9f;
            else p0 = points[i - 1];
            // With the last two points at x = 0 and 10 on the final arc, the missing p3 lands at
            // 19.
            p2 = i + 1 >= n ? p1 + (p1 - p0) * 0.9f : points[i + 1];
            p3 = i + 2 >= n ? p2 + (p2 - p1) * 0.9f : points[i + 2];
        }
        return 0.5f * (3f * (-p0 + 3f * p1 - 3f * p2 + p3) * (t * t) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + (-p0 + p2));
    }

    public float Speed(int i, float t) => f1(i, t).Magnitude;

    /// <summary>
    /// The length is signed: swapped limits give a negative result, which the Newton search needs
    /// when its parameter drops below 0.
    /// </summary>
    public float ComputeArcLength(int i, float tmin, float tmax)
    {
        if (tmax < tmin) return -ComputeArcLength(i, tmax, tmin);
        if (intType == Interpolation.Linear) return (tmax - tmin) * f1(i, 0f).Magnitude;
        float sum = 0f;
        float t = tmin;
        while (t < tmax)
        {
            // The last slice is cut short to end exactly at tmax. A slice that is not positive
            // ends the loop, which could otherwise not advance.
            float h = MathF.Min(IntegrationDt, tmax - t);
            if (h <= 0f) break;
            // Simpson's rule over one slice. At a constant speed of 10 and h = 0.05 it adds 0.05 *
            // (10 + 40 + 10) / 6 = 0.5.
            sum += h * (Speed(i, t) + 4f * Speed(i, t + h * 0.5f) + Speed(i, t + h)) / 6f;
            t += h;
        }
        return sum;
    }

    /// <summary>
    /// Inverse of the arc length: s counts from the start of the curve, and d is what remains of it
    /// inside arc i.
    /// </summary>
    public float ComputeTimeFromSpace(int i, float s)
    {
        if (!float.IsFinite(s)) s = 0f;
        float d = s - spaces[i];
        if (intType == Interpolation.Linear)
        {
            float l = arcLenghts[i];
            // An arc between two equal points has no length to divide by, so its start is
            // returned.
            return l > 0f ? d / l : 0f;
        }
        if (!UseNewton)
        {
            // Integrates dt/ds = 1 / speed from the start of the arc with fourth-order
            // Runge-Kutta, in equal steps of distance. At a constant speed of 10 and d = 5, each
            // of 20 steps adds 0.25 / 10 = 0.025, giving t = 0.5.
            float h = d / IntegrationSteps;
            float t = 0f;
            for (int k = 0; k < IntegrationSteps; k++)
            {
                float k1 = h / SafeSpeed(i, t);
                float k2 = h / SafeSpeed(i, t + k1 * 0.5f);
                float k3 = h / SafeSpeed(i, t + k2 * 0.5f);
                float k4 = h / SafeSpeed(i, t + k3);
                t += (k1 + 2f * k2 + 2f * k3 + k4) / 6f;
            }
            return t;
        }
        float arc = arcLenghts[i];
        // First guess as if the speed were constant along the arc.
        float tn = arc > 0f ? d / arc : 0f;
        float lo = 0f, hi = 1f;
        for (int k = 0; k < 20; k++)
        {
            float f = ComputeArcLength(i, 0f, tn) - d;
            if (MathF.Abs(f) < Error) return tn;
            float next = tn - f / SafeSpeed(i, tn);
            // Measured too short, tn becomes the lower bound, otherwise the upper one. A Newton
            // step that leaves the bracket is replaced by its midpoint: from 0.6 with hi = 1, a
            // step to 1.3 becomes 0.8.
            if (f <= 0f)
            {
                lo = tn;
                if (next >= hi) next = 0.5f * (tn + hi);
            }
            else
            {
                hi = tn;
                if (next <= lo) next = 0.5f * (lo + tn);
            }
            tn = next;
        }
        return tn;
    }

    /// <summary>The point at a space; an empty curve gives zero, a non-finite space counts as 0.</summary>
    public Evaluation EvaluateAtSpace(float s)
    {
        if (!float.IsFinite(s)) s = 0f;
        int n = points.Count;
        if (n == 0) return default;
        if (n == 1) return new Evaluation(points[0], Vec3.Zero, 0, 0f);
        int k;
        if (LinearSearch)
        {
            k = n;
            for (int j = 0; j < n; j++) if (spaces[j] >= s) { k = j; break; }
        }
        else
        {
            k = spaces.BinarySearch(s);
            // A miss returns the complement of the next larger entry. A hit may land on any of
            // several equal spaces, left by zero-length arcs, so it walks back to the first.
            if (k < 0) k = ~k;
            else while (k > 0 && spaces[k - 1] >= s) k--;
        }
        // Point k ends the wanted arc. With spaces 0, 10, 25, space 10 gives arc 0 and space 12
        // gives arc 1; the clamp sends spaces before the start to the first arc and those past the
        // end to the last.
        int i = System.Math.Clamp(k - 1, 0, ArcCount - 1);
        float t = ComputeTimeFromSpace(i, s);
        return new Evaluation(f0(i, t), f1(i, t), i, t);
    }

    /// <summary>The space of the curve point nearest to a point; needs at least two points.</summary>
    public float GetClosestSpace(Vec3 p)
    {
        if (points.Count < 2) throw new InvalidOperationException("GetClosestSpace needs at least two points");
        int best = 0;
        float bestU = 0f;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Count - 1; i++)
        {
            Vec3 a = points[i], ab = points[i + 1] - a;
            float l2 = ab.SqrMagnitude;
            // Projects p onto the chord. The unclamped u is kept for the sampling below, while the
            // distance uses the nearest point within the chord.
            float u = l2 > 0f ? Vec3.Dot(p - a, ab) / l2 : 0f;
            float d = (a + ab * MathX.Clamp01(u) - p).SqrMagnitude;
            if (d < bestD) { bestD = d; best = i; bestU = u; }
        }
        float bestT = MathX.Clamp01(bestU);
        float bestSample = float.MaxValue;
        for (int k = 0; k < 10; k++)
        {
            // Samples the real curve from the projected parameter up to 0.36 further on, keeping
            // the nearest.
            float t = MathX.Clamp01(bestU + 0.04f * k);
            float d = (f0(best, t) - p).SqrMagnitude;
            if (d < bestSample) { bestSample = d; bestT = t; }
        }
        // Takes the parameter as the fraction of the arc's length: on an arc from 10 with length
        // 15, 0.4 gives 16.
        return spaces[best] + arcLenghts[best] * MathX.Clamp01(bestT);
    }

    private Vec3 NextLinear(int i)
    {
        int n = points.Count;
        if (i + 1 < n) return points[i + 1];
        return isClosed ? points[(i + 1) % n] : points[n - 1];
    }

    /// <summary>
    /// The first point is stored twice, so neighbours across the seam skip the copy. With 5 points,
    /// arc 0 takes point 3 as p0 and arc 3 takes point 1 as p3.
    /// </summary>
    private void ClosedNeighbours(int i, out Vec3 p0, out Vec3 p2, out Vec3 p3)
    {
        int n = points.Count;
        p0 = points[i == 0 ? System.Math.Max(0, n - 2) : i - 1];
        p2 = points[i == n - 1 ? System.Math.Min(1, n - 1) : i + 1];
        p3 = points[i == n - 2 ? System.Math.Min(1, n - 1) : (i + 2) % n];
    }

    /// <summary>
    /// The floor keeps divisions by speed finite where the curve stands still.
    /// </summary>
    private float SafeSpeed(int i, float t)
    {
        float v = Speed(i, t);
        return v > 1e-6f ? v : 1e-6f;
    }

    /// <summary>Re-measures arcs first..last (wrapped, at most every arc once) and re-accumulates the spaces behind them.</summary>
    private void Remeasure(int first, int last)
    {
        int arcs = arcLenghts.Count;
        if (arcs == 0)
        {
            Accumulate(0);
            return;
        }
        int count = System.Math.Min(arcs, last - first + 1);
        int lowest = arcs;
        for (int k = 0; k < count; k++)
        {
            // The remainder of a negative number is negative in C#, hence the second wrap: with 5
            // arcs, -1 becomes 4.
            int a = ((first + k) % arcs + arcs) % arcs;
            arcLenghts[a] = ComputeArcLength(a, 0f, 1f);
            if (a < lowest) lowest = a;
        }
        Accumulate(System.Math.Min(lowest, arcs));
    }

    /// <summary>
    /// Relies on spaces[fromArc] being right already; everything after it is rebuilt from the arc
    /// lengths.
    /// </summary>
    private void Accumulate(int fromArc)
    {
        if (spaces.Count == 0) { length = 0f; return; }
        spaces[0] = 0f;
        for (int a = fromArc; a < arcLenghts.Count; a++) spaces[a + 1] = spaces[a] + arcLenghts[a];
        length = spaces[^1];
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The key joins the method name with this object's identity hash, so each refusing method has
    /// its own key per curve.
    /// </summary>
    private void Refuse(string where) =>
        Log.Once($"curve:nonfinite:{where}:{System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this)}", $"Curve.{where}: a non-finite point was refused");
}
