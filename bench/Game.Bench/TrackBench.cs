using BenchmarkDotNet.Attributes;
using Ravix.Core;
using Ravix.Track;
using Torvan.Content;
using static Torvan.NeverendingTrackModified;

namespace Torvan.Bench;

/// <summary>Small straight block templates and a track over them, for the road benchmarks.</summary>
internal static class RoadBench
{
    public static NeverendingBlock Block(string name, float length, int tokens, int diffMin, int diffMax, int optionalObjects = 0)
    {
        var block = BlockLibrary.Skeleton(name, length, tokens);
        var root = block.SceneObject;
        var mesh = MeshBuilder.Box(1f);
        for (int i = 0; i < optionalObjects; i++)
        {
            var o = root.CreateChild("Optional" + i);
            o.AddComponent<MeshDrawable>().Mesh = mesh;
            o.AddComponent<NeverendingObject>().layersMask = 1 << (i % 3);
        }
        block.layers = new[] { new NeverendingBlock.Layer { name = "Layer", diffMin = diffMin, diffMax = diffMax } };
        block.frequency = NeverendingBlock.Frequency.Medium;
        block.cacheSize = NeverendingBlock.CacheSize.Big;
        return block;
    }

    public static (NeverendingTrackModified Track, NeverendingPlayer Car) Road(params NeverendingBlock[] blocks)
    {
        World.CreateObject("TimeManager").AddComponent<TimeManager>().managefocus = false;
        var car = World.CreateObject("Player");
        car.Tag = "Player";
        var tracker = car.AddComponent<NeverendingPlayer>();
        var o = World.CreateObject("Track");
        o.SetActive(false);
        var track = o.AddComponent<NeverendingTrackModified>();
        track.ambientsBlockList = new List<AmbientData> { new() { ambientId = AmbientName.BEACH, blocks = blocks } };
        track.minDistance = 340f;
        track.distForDeletion = 20f;
        o.SetActive(true);
        o.Send("OnGameover");
        o.Send("OnStartGame");
        return (track, tracker);
    }
}

/// <summary>The track's and the tracker's work of one frame.</summary>
[MemoryDiagnoser]
public class TrackFrameBench
{
    private HeadlessHost host = null!;
    private NeverendingTrackModified track = null!;
    private NeverendingPlayer car = null!;
    private float z;

    /// <summary>Optional objects per block: the shipped blocks merge theirs into three; 50 is the stress case.</summary>
    [Params(3, 50)]
    public int OptionalObjects;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        (track, car) = RoadBench.Road(
            RoadBench.Block("A", 40, 2, 0, 100, OptionalObjects), RoadBench.Block("B", 40, 2, 0, 100, OptionalObjects),
            RoadBench.Block("C", 40, 2, 0, 100, OptionalObjects));
        // Grow the road, fill the caches and the node pool, and make every optional object look up its renderers.
        for (int i = 0; i < 400; i++) PushAndPop();
        car.Transform.Position = new Vec3(0, 0, z + 5f);
        SteadyFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>No block joins or leaves and the car stays on its token.</summary>
    [Benchmark]
    public void SteadyFrame()
    {
        track.StepRoad();
        car.UpdateTracking();
    }

    /// <summary>
    /// The car moves one block ahead: one block is placed (with "OnMove" over its optional objects) and one recycled.
    /// The branch's token list keeps growing (a run's whole road), so its rare doublings show as a few bytes a call.
    /// </summary>
    [Benchmark]
    public void PushAndPop()
    {
        z += 40f;
        car.Transform.Position = new Vec3(0, 0, z);
        track.StepRoad();
        car.UpdateTracking();
    }
}

/// <summary>The tracker walking eight tokens ahead in one frame.</summary>
[MemoryDiagnoser]
public class TrackerBench
{
    private HeadlessHost host = null!;
    private NeverendingPlayer car = null!;
    private int startIndex;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        NeverendingTrackModified track;
        (track, car) = RoadBench.Road(RoadBench.Block("A", 40, 4, 0, 100), RoadBench.Block("B", 40, 4, 0, 100));
        for (int i = 0; i < 20; i++) track.StepRoad();
        car.Transform.Position = new Vec3(0, 0, 5);
        car.UpdateTracking();
        startIndex = car.LastTokenIndex;
        CrossEightTokens();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int CrossEightTokens()
    {
        car.lastTokenIndex = startIndex;
        car.Transform.Position = new Vec3(0, 0, 85);
        car.UpdateTracking();
        return car.LastTokenIndex;
    }
}

/// <summary>The choice walk over the whole recency list: one candidate among 100 or 1,000 entries.</summary>
[MemoryDiagnoser]
public class ChoiceWalkBench
{
    private HeadlessHost host = null!;
    private NeverendingTrackModified track = null!;

    [Params(100, 1000)]
    public int Entries;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        var blocks = new List<NeverendingBlock> { RoadBench.Block("Candidate", 40, 2, 0, 100) };
        for (int i = 1; i < Entries / 5; i++) blocks.Add(RoadBench.Block("Other" + i, 40, 2, 90, 100));
        foreach (var b in blocks) b.cacheSize = NeverendingBlock.CacheSize.Small;
        (track, _) = RoadBench.Road(blocks.ToArray());
        Choose();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Choose() => track.GetRandomBlockId(0, 0);
}

/// <summary>Making one environment's catalogue and caches: what an environment load costs, never a run.</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class TrackCreationBench
{
    private HeadlessHost host = null!;
    private BlockLibrary.Scenery[] sceneries = null!;
    private NeverendingTrackModified? track;

    [Params(TorvanEnvironment.Environments.Europe, TorvanEnvironment.Environments.NY)]
    public TorvanEnvironment.Environments Location;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        sceneries = BlockLibrary.For(Location);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [IterationCleanup]
    public void Remove()
    {
        track?.DestroyAllFromScene();
        if (track != null) World.Destroy(track.SceneObject);
        host.Step();
    }

    [Benchmark]
    public int CreateTrack()
    {
        var o = World.CreateObject("Track");
        o.SetActive(false);
        track = o.AddComponent<NeverendingTrackModified>();
        track.ambientsBlockList = sceneries
            .Select(s => new AmbientData { ambientId = s.Ambient, firstAmbientBlock = s.Entry, lastAmbientBlock = s.Exit, blocks = s.Blocks })
            .ToList();
        o.SetActive(true);
        return track.CachedInstanceCount;
    }
}
