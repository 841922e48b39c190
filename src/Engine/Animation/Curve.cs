namespace Engine;

/// <summary>Which tangent weights of a key are used; unweighted sides use one third of the segment.</summary>
[Flags]
public enum WeightedMode { None = 0, In = 1, Out = 2, Both = In | Out }

/// <summary>One key of a <see cref="Curve"/>: a value at a time, with the slopes and weights of its tangents.</summary>
public struct Keyframe
{
    public const float DefaultWeight = 1f / 3f;

    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;
    public float InWeight;
    public float OutWeight;
    public WeightedMode WeightedMode;

    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
        InWeight = DefaultWeight;
        OutWeight = DefaultWeight;
        WeightedMode = WeightedMode.None;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
        InWeight = inWeight;
        OutWeight = outWeight;
        WeightedMode = WeightedMode.Both;
    }

    public override readonly string ToString() => FormattableString.Invariant($"Key({Time:G4}: {Value:G4})");
}

/// <summary>
/// A keyed cubic Hermite curve. Between two keys the value follows the outgoing tangent of the first and the
/// incoming tangent of the second; weighted tangents bend the segment in time as well as value. Outside its
/// keys the curve holds the first or last value. An infinite tangent makes the segment a step.
/// </summary>
[Content]
public sealed class Curve
{
    private Keyframe[] keys;
    private int count;

    public Curve() => keys = new Keyframe[4];

    public Curve(params Keyframe[] keyframes)
    {
        keys = new Keyframe[Math.Max(4, keyframes.Length)];
        foreach (var k in keyframes) AddKey(k);
    }

    public int Length => count;
    public Keyframe this[int index] => keys[index];

    /// <summary>A copy of the keys in time order.</summary>
    public Keyframe[] Keys
    {
        get => keys.AsSpan(0, count).ToArray();
        set
        {
            count = 0;
            if (value is null) return;
            foreach (var k in value) AddKey(k);
        }
    }

    public float StartTime => count > 0 ? keys[0].Time : 0f;
    public float EndTime => count > 0 ? keys[count - 1].Time : 0f;

    /// <summary>Inserts a key in time order (after any key at the same time) and returns its index; -1 for a non-finite time.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time)) return -1;
        if (count == keys.Length) Array.Resize(ref keys, keys.Length * 2);
        int i = count;
        while (i > 0 && keys[i - 1].Time > key.Time) { keys[i] = keys[i - 1]; i--; }
        keys[i] = key;
        count++;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at <paramref name="index"/> and returns its new index (keys stay in time order); -1 when out of range.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if ((uint)index >= (uint)count) return -1;
        RemoveKey(index);
        return AddKey(key);
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)count) return;
        Array.Copy(keys, index + 1, keys, index, count - index - 1);
        count--;
    }

    /// <summary>The value at <paramref name="time"/>; the first or last key's value outside the keys; 0 without keys.</summary>
    public float Evaluate(float time)
    {
        int n = count;
        if (n == 0) return 0f;
        if (n == 1 || !(time > keys[0].Time)) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // Last key at or before the time; keys at equal times resolve to the later one.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        return EvaluateSegment(in keys[lo], in keys[hi], time);
    }

    private static float EvaluateSegment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float m0 = a.OutTangent, m1 = b.InTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1) || float.IsNaN(m0) || float.IsNaN(m1)) return a.Value;

        float w0 = (a.WeightedMode & WeightedMode.Out) != 0 ? MathX.Clamp(a.OutWeight, 0f, 1f) : Keyframe.DefaultWeight;
        float w1 = (b.WeightedMode & WeightedMode.In) != 0 ? MathX.Clamp(b.InWeight, 0f, 1f) : Keyframe.DefaultWeight;
        float s = (time - a.Time) / dt;

        if (MathF.Abs(w0 - Keyframe.DefaultWeight) < 1e-6f && MathF.Abs(w1 - Keyframe.DefaultWeight) < 1e-6f)
        {
            // Plain Hermite: the time axis is linear in the curve parameter.
            float s2 = s * s, s3 = s2 * s;
            float h00 = 2f * s3 - 3f * s2 + 1f;
            float h10 = s3 - 2f * s2 + s;
            float h01 = -2f * s3 + 3f * s2;
            float h11 = s3 - s2;
            return h00 * a.Value + h10 * dt * m0 + h01 * b.Value + h11 * dt * m1;
        }

        // Weighted: a cubic Bezier in (time, value); the control points sit at the tangent weights along each
        // tangent. Solve x(u) = s on the normalised time axis, then read y(u).
        float x1 = w0, x2 = 1f - w1;
        float u = SolveBezierX(x1, x2, s);
        float y0 = a.Value, y1 = a.Value + w0 * dt * m0, y2 = b.Value - w1 * dt * m1, y3 = b.Value;
        float iu = 1f - u;
        return iu * iu * iu * y0 + 3f * iu * iu * u * y1 + 3f * iu * u * u * y2 + u * u * u * y3;
    }

    /// <summary>Parameter u where the Bezier time coordinate (0, x1, x2, 1) reaches x; x is monotonic for weights in [0, 1].</summary>
    private static float SolveBezierX(float x1, float x2, float x)
    {
        float lo = 0f, hi = 1f, u = x;
        for (int i = 0; i < 8; i++)
        {
            float bx = BezierX(x1, x2, u) - x;
            if (MathF.Abs(bx) < 1e-6f) return u;
            if (bx > 0f) hi = u; else lo = u;
            float iu = 1f - u;
            float d = 3f * iu * iu * x1 + 6f * iu * u * (x2 - x1) + 3f * u * u * (1f - x2);
            float next = d > 1e-6f ? u - bx / d : -1f;
            u = next > lo && next < hi ? next : 0.5f * (lo + hi);
        }
        for (int i = 0; i < 24; i++)
        {
            float bx = BezierX(x1, x2, u) - x;
            if (MathF.Abs(bx) < 1e-6f) break;
            if (bx > 0f) hi = u; else lo = u;
            u = 0.5f * (lo + hi);
        }
        return u;
    }

    private static float BezierX(float x1, float x2, float u)
    {
        float iu = 1f - u;
        return 3f * iu * iu * u * x1 + 3f * iu * u * u * x2 + u * u * u;
    }

    /// <summary>
    /// Gives key <paramref name="index"/> one tangent on both sides, blended from the slopes of its neighbouring
    /// segments: weight -1 takes the incoming slope, +1 the outgoing one, 0 their average. End keys take their
    /// one segment's slope. A segment of zero length has slope 0.
    /// </summary>
    public void SmoothTangents(int index, float weight)
    {
        if ((uint)index >= (uint)count) return;
        bool hasIn = index > 0, hasOut = index < count - 1;
        float inSlope = hasIn ? Slope(in keys[index - 1], in keys[index]) : 0f;
        float outSlope = hasOut ? Slope(in keys[index], in keys[index + 1]) : 0f;
        float tangent;
        if (hasIn && hasOut)
        {
            float t = (MathX.Clamp(weight, -1f, 1f) + 1f) * 0.5f;
            tangent = inSlope + (outSlope - inSlope) * t;
        }
        else tangent = hasIn ? inSlope : outSlope;
        keys[index].InTangent = tangent;
        keys[index].OutTangent = tangent;
    }

    private static float Slope(in Keyframe a, in Keyframe b)
    {
        float dt = b.Time - a.Time;
        return dt > 0f ? (b.Value - a.Value) / dt : 0f;
    }

    /// <summary>The same value between two times.</summary>
    public static Curve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A straight line between two keys (slope 0 when the times are equal).</summary>
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float dt = timeEnd - timeStart;
        float slope = dt != 0f ? (valueEnd - valueStart) / dt : 0f;
        return new Curve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-curve between two keys with flat ends.</summary>
    public static Curve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
}
