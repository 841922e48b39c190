/*
 * Measures a downward ray against a bumpy grid mesh. Setup builds the mesh and casts one ray
 * before timing; the benchmark then moves the ray between calls and reuses one hit list.
 */
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>A ray down onto a static 2,000-triangle mesh (its tree built once).</summary>
[MemoryDiagnoser]
public class MeshColliderBench
{
    private HeadlessHost host = null!;
    private readonly List<RaycastHit> hits = new(16);
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        const int cells = 32;
        var vertices = new List<Vec3>();
        var triangles = new List<int>();
        var rng = new Random(3);
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++) vertices.Add(new Vec3(x * 2f, (float)rng.NextDouble(), z * 2f));
        // The full 32 by 32 grid would give 2,048 triangles; stopping at 6,000 indices leaves
        // 1,000 cells of two triangles each.
        for (int z = 0; z < cells && triangles.Count < 6000; z++)
            for (int x = 0; x < cells && triangles.Count < 6000; x++)
            {
                // Vertices lie 33 to a row, so cell x = 2, z = 1 has i = 35 and corners 35, 36, 68
                // and 69.
                int i = z * (cells + 1) + x;
                triangles.AddRange(new[] { i, i + cells + 1, i + cells + 2, i, i + cells + 2, i + 1 });
            }
        var mesh = new Mesh("terrain") { Vertices = vertices.ToArray() };
        mesh.Triangles = triangles.ToArray();
        World.CreateObject("Terrain").AddComponent<MeshCollider>().Mesh = mesh;
        host.Step(1);
        Physics.RaycastAll(new Vec3(10f, 5f, 10f), Vec3.Down, 10f, Layers.AllMask, hits);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int RaycastOnto2000Triangles()
    {
        // 7 and 60 share no factor, so all 60 positions come up before one repeats.
        next = (next + 7) % 60;
        return Physics.RaycastAll(new Vec3(1f + next, 5f, 2f + next * 0.5f), Vec3.Down, 10f, Layers.AllMask, hits);
    }
}
