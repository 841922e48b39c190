/*
 * Times groups of vector, quaternion, matrix, bounds and easing operations on small fixed inputs.
 * Every benchmark reads the same instance fields and changes only local copies, so repeated calls
 * do identical work and can run in any order. Each combines its partial results into one return
 * value, which BenchmarkDotNet consumes so that the work is not optimised away.
 */
using BenchmarkDotNet.Attributes;
using Ravix.Math;

namespace Torvan.Bench;

/// <summary>Operators and in-place forms of the math value types, and the easing curves.</summary>
[MemoryDiagnoser]
public class MathBench
{
    private RavixVector3 a = new(1, 2, 3), b = new(-4, 0.5f, 2);
    private RavixQuaternion q = RavixQuaternion.AngleAxis(30f, new RavixVector3(1, 2, 3));
    private RavixQuaternion r = RavixQuaternion.AngleAxis(-70f, RavixVector3.up);
    private RavixMatrix4x4 m = RavixMatrix4x4.TRS(new RavixVector3(1, 2, 3), RavixQuaternion.AngleAxis(30f, RavixVector3.up), new RavixVector3(2, 2, 2));
    private RavixBounds box = new(new RavixVector3(0, 0, 0), new RavixVector3(4, 4, 4));
    private RavixPlane plane = new(new RavixVector3(0, 1, 0), -1f);
    /// <summary>
    /// A mutable field rather than a constant, so the JIT cannot compute the easing results ahead
    /// of time.
    /// </summary>
    private float t = 0.37f;

    [Benchmark]
    public RavixVector3 VectorOperators()
    {
        var v = (a + b) * 0.5f - RavixVector3.Cross(a, b) / 3f;
        // From here v is changed in place, which covers the mutating forms beside the operators
        // above.
        v.IncrementBy(a);
        v.ScaleBy(0.25f);
        v.Normalize();
        return v + RavixVector3.Lerp(a, b, t) * RavixVector3.Dot(a, b) + RavixVector3.forward * RavixVector3.Angle(a, b);
    }

    [Benchmark]
    public RavixVector3 QuaternionOperators()
    {
        var p = q * r;
        p.Normalize();
        RavixQuaternion.Slerp(q, r, t, out var s);
        return (p * s.inverse) * a + RavixQuaternion.Integrate(q, b, 0.016f) * b;
    }

    [Benchmark]
    public RavixVector3 MatrixOperators()
    {
        var n = m * RavixMatrix4x4.TRS(a, q, RavixVector3.one);
        // Append changes n itself, so both inverses below are taken of the combined matrix.
        n.Append(m);
        var inv = n.inverseFast;
        return inv.MultiplyPoint3x4(a) + n.MultiplyVector(b) + (m * inv).position + n.inverse.MultiplyPoint(a);
    }

    [Benchmark]
    public float BoundsAndPlane()
    {
        // Works on a copy, because the calls below grow and transform it while box must stay the
        // same for the next call.
        var c = box;
        c.Encapsulate(a);
        c.Encapsulate(b);
        c.Transform(m);
        // The comparison is folded into a number so that it counts towards the returned value.
        float x = RavixMath.GetClipStatus(box, c) == RavixMath.ClipStatus.Inside ? 1f : 0f;
        plane.ProjectPoint(a, out var pp);
        // The projected point lies on the plane, so its distance adds roughly zero; it is there
        // for its cost.
        return x + (c.Intersect(box) ? 1f : 0f) + plane.GetDistanceToPoint(pp) + plane.ReflectPoint(b).y;
    }

    [Benchmark]
    public float Easing()
    {
        return RavixEasing.EaseInOutQuad(t, 0f, 1f, 1f) + RavixEasing.EaseOutBounce(t, 0f, 1f, 1f)
             + RavixEasing.EaseOutElastic(t, 0f, 1f, 1f) + RavixEasing.EaseInOutExpo(t, 0f, 1f, 1f)
             + RavixEasing.EaseOutInBack(t, 0f, 1f, 1f) + RavixEasing.EaseInSine(t, 0f, 1f, 1f);
    }

    /// <summary>
    /// Held in one static delegate, so the benchmark pays for the indirect call and not for
    /// creating a delegate.
    /// </summary>
    private static readonly RavixEasing.EaseFunction Curve = RavixEasing.EaseOutCubic;

    /// <summary>Through the shared function type, as tweens hold it.</summary>
    [Benchmark]
    public float EasingThroughDelegate() => Curve(t, 0f, 1f, 1f);
}
