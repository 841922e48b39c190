/*
 * Times a ribbon fed point by point, a race in progress and the building of a track. The ribbon
 * and race benches keep one host for the whole run and let their state move on from call to call.
 * The build bench takes a new host for each iteration, because building adds objects to the world.
 * In the race bench, Setup steps the scene 2,400 times and then looks up the components that the
 * benchmarks call directly.
 */
using BenchmarkDotNet.Attributes;
using Ravix.Math;
using Ravix.VFX;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>The skid-mark ribbon fed point by point: 1,000 points on a 25-point ribbon, flushed every 10.</summary>
[MemoryDiagnoser]
public class PolylineBench
{
    private HeadlessHost host = null!;
    private Polyline line = null!;
    /// <summary>
    /// Kept between invocations, so the ribbon goes on forward instead of jumping back to its
    /// start.
    /// </summary>
    private float z;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        line = new Polyline("skid", 25, default(Polyline.Point) with { tangent = RavixVector3.forward, normal = RavixVector3.up, width = 0.5f, u1 = 1f });
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int AddThousandPoints()
    {
        for (int i = 0; i < 1000; i++)
        {
            z += 1.1f;
            line.AddPoint(new Polyline.Point { point = new RavixVector3(0f, 0f, z), tangent = RavixVector3.forward, normal = RavixVector3.up, width = 0.5f, u1 = 1f, v = z });
            // True at 9, 19 and so on to 999, which makes 100 flushes per call, the last one after
            // the final point.
            if (i % 10 == 9) line.Flush();
        }
        return line.Count;
    }
}

/// <summary>The circuit check mid-race: race logic, the chase camera, the road's ray casts and a whole headless frame.</summary>
[MemoryDiagnoser]
public class CircuitRaceBench
{
    private HeadlessHost host = null!;
    private ChecklinesManager checklines = null!;
    private CheckpointsManager checkpoints = null!;
    private VehicleRaceData[] cars = null!;
    private TrackMapMarker[] markers = null!;
    private VehicleRespawner[] respawners = null!;
    private FollowVehicleClassic camera = null!;
    private VehiclePhysics car = null!;
    private Ravix.Math.Curve roadCurve = null!;
    private readonly List<RaycastHit> hits = new(32);
    private float position;
    private WheelGraphics[] wheels = null!;
    private VehicleSounds sounds = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        // Seeded before the scene loads, so that random draws made while loading and racing start
        // from the same seed in each run.
        Rng.SetRootSeed(7);
        CircuitRaceScene.Register();
        Scenes.Load(CircuitRaceScene.Name);
        host.Step(2400);
        checklines = World.FindFirst<ChecklinesManager>()!;
        checkpoints = World.FindFirst<CheckpointsManager>()!;
        cars = World.FindAll<VehicleRaceData>();
        markers = World.FindAll<TrackMapMarker>();
        respawners = World.FindAll<VehicleRespawner>();
        camera = World.FindFirst<FollowVehicleClassic>()!;
        // The car is the one the camera follows, so the camera, wheel, sound and closest-point
        // benchmarks all concern the same vehicle.
        car = camera.vehicle!.GetComponent<VehiclePhysics>()!;
        wheels = car.GetComponentsInChildren<WheelGraphics>();
        sounds = car.GetComponent<VehicleSounds>()!;
        roadCurve = World.FindByName("RoadFrame")!.GetComponent<ParallelTransportFrame>()!.Curve;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int RaceLogicFrame()
    {
        checklines.Check();
        checkpoints.Check();
        foreach (var c in cars) c.Advance(1f / 60f);
        foreach (var m in markers) m.InitMapPosition();
        int respawns = 0;
        // Watch is called for its work as well as its answer; the count of true answers is
        // returned so that the result is used.
        foreach (var r in respawners) if (r.Watch(r.trackData!.TrackPosition)) respawns++;
        return respawns;
    }

    [Benchmark]
    public void ChaseCameraWithSphereCast() => camera.UpdateCamera(Time.PhysicsStep, 40f);

    [Benchmark]
    public int RoadRaycast()
    {
        position += 0.37f;
        // The remainder wraps the distance round the curve: on a length of 100, a position of
        // 100.2 reads the curve at 0.2. The small step gives each call a new spot.
        var e = roadCurve.EvaluateAtSpace(position % roadCurve.Length);
        // The ray starts 5 above the curve and is 10 long, so it ends 5 below it.
        return Physics.RaycastAll(e.f0 + Vec3.Up * 5f, Vec3.Down, 10f, Layers.DefaultRaycastMask, hits);
    }

    [Benchmark]
    public float GetClosestSpaceOnTheRoad() => roadCurve.GetClosestSpace(car.Position);

    /// <summary>
    /// Advances the race that the other benchmarks in this class read, so the cars move on while it
    /// runs.
    /// </summary>
    [Benchmark]
    public void HeadlessMidRaceFrame() => host.Step(1);

    [Benchmark]
    public void OneCarsWheelGraphicsAndSounds()
    {
        foreach (var w in wheels) w.UpdateGraphics();
        sounds.UpdateSounds();
    }
}

/// <summary>Laying the circuit and sweeping its road, pit and kerb meshes (a set-up cost, measured cold).</summary>
[MemoryDiagnoser]
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.ColdStart, iterationCount: 5)]
public class CircuitBuildBench
{
    private HeadlessHost host = null!;

    [IterationSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
    }

    [IterationCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int BuildRoadPitAndKerbs()
    {
        var root = World.CreateObject("LevelRoot");
        // Both lay calls are handed this one object, and Build takes it last, once the main loop
        // and the pit lane have been laid.
        var laid = new CircuitLayout.Laid();
        CircuitLayout.LayMainLoop(root.CreateChild("Blocks"), laid);
        CircuitLayout.LayPitLane(root.CreateChild("PitLane"), laid);
        CircuitGeometry.Build(root, laid);
        return laid.tokens.Count;
    }
}
