/*
 * Times two lookups on a closed spline built once in setup: the point at a travelled distance,
 * under both search modes, and the distance nearest to a fixed point.
 */
using BenchmarkDotNet.Attributes;
using Curve = Ravix.Math.Curve;

namespace Torvan.Bench;

/// <summary>Queries on a closed road centre line of 280 points, as a track-building script makes them.</summary>
[MemoryDiagnoser]
public class CurveBench
{
    private Curve road = null!;
    private float space;

    [Params(true, false)]
    public bool LinearSearch;

    [GlobalSetup]
    public void Setup()
    {
        var pts = new List<Vec3>();
        for (int i = 0; i < 280; i++)
        {
            float a = i * 2f * MathF.PI / 280f;
            pts.Add(new Vec3(MathF.Cos(a) * 180f, 0f, MathF.Sin(a) * 140f));
        }
        // The first point is repeated, giving 281 entries with equal ends.
        pts.Add(pts[0]);
        road = new Curve(Curve.Interpolation.CatmullRom, true, pts);
    }

    [Benchmark]
    public Vec3 EvaluateAtSpace()
    {
        Curve.LinearSearch = LinearSearch;
        space += 37.3f;
        // One subtraction is enough to wrap, since the loop is far longer than the 37.3 step.
        if (space > road.Length) space -= road.Length;
        return road.EvaluateAtSpace(space).f0;
    }

    [Benchmark]
    public float GetClosestSpace() => road.GetClosestSpace(new Vec3(-120f, 0f, 95f));
}
