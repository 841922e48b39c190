/*
 * Measures the optional engine components inside headless hosts, in two independent benchmark
 * classes. The first builds one world holding two floating boxes, a morphing cube, scrolling
 * materials and a frame-rate label, then times single components by direct calls and all of them
 * together through a host step. The second times a pause and resume pair over many looping sounds.
 * Each class makes its host current before creating objects and disposes it at the end.
 */
using BenchmarkDotNet.Attributes;
using Ravix.Core;
using Ravix.Extras;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>The extras' per-frame work: a buoyancy step, a morph, texture scrolling and the frame-rate label.</summary>
[MemoryDiagnoser]
public class ExtrasBench
{
    private HeadlessHost host = null!;
    private Buoyancy four = null!, sixteen = null!;
    private MeshMorpher morpher = null!;
    private float weight;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        World.CreateObject("TimeManager").AddComponent<TimeManager>().managefocus = false;
        World.CreateObject("Ocean").AddComponent<OceanBase>();
        four = Box("four", 2);
        sixteen = Box("sixteen", 4);

        var m = World.CreateObject("morph");
        // The object stays inactive until both the drawn mesh and the morph target are assigned,
        // so activation finds them in place.
        m.SetActive(false);
        m.AddComponent<MeshDrawable>().Mesh = ExtrasArt.MorphCube(20, false);
        morpher = m.AddComponent<MeshMorpher>();
        morpher.morphMesh = ExtrasArt.MorphCube(20, true);
        m.SetActive(true);

        var shift = World.CreateObject("shift").AddComponent<TexShiftManager>();
        for (int i = 0; i < 8; i++) shift.AddMaterial(new Material("m" + i), 0.5f, new Vec2(0.25f, 0f), i % 2 == 0);
        World.CreateObject("fps").AddComponent<FpsCounter>().SetGUIVisibility(true);
        // These steps run the start-up work before anything is timed.
        host.Step(120);
    }

    private static Buoyancy Box(string name, int side)
    {
        var o = World.CreateObject(name);
        o.SetActive(false);
        // The name's length sets the X position: "four" lands at 40 and "sixteen" at 70, so the
        // 1.6 wide boxes stay apart. Names of equal length would overlap.
        o.Transform.Position = new Vec3(name.Length * 10f, 0.25f, 0f);
        var body = o.AddComponent<Body>();
        body.Mass = 100f;
        body.UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vec3(1.6f, 1f, 1.6f);
        var b = o.AddComponent<Buoyancy>();
        var points = new List<Vec3>();
        // Spreads side x side points evenly from -0.6 to 0.6: side 2 gives only the corners, side
        // 4 gives -0.6, -0.2, 0.2 and 0.6 on each axis. A side of 1 would divide zero by zero, so
        // at least 2 is needed.
        for (int i = 0; i < side; i++)
            for (int j = 0; j < side; j++)
                points.Add(new Vec3(-0.6f + 1.2f * i / (side - 1), -0.3f, -0.6f + 1.2f * j / (side - 1)));
        b.samplePoints = points.ToArray();
        o.SetActive(true);
        return b;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark] public void BuoyancyStepFourSamples() => Step(four);
    [Benchmark] public void BuoyancyStepSixteenSamples() => Step(sixteen);

    private static void Step(Buoyancy b) => b.Simulate();

    [Benchmark]
    public void MorphSixByTwentyByTwenty()
    {
        // The weight changes on each call, so the morph gets a new value every time; it climbs
        // slightly past 1 before dropping to 0.
        weight = weight > 1f ? 0f : weight + 0.01f;
        morpher.SetMorph(weight);
    }

    /// <summary>A whole headless frame: the scrolling of 8 materials, the label and both buoyancy bodies.</summary>
    [Benchmark]
    public void Frame() => host.Step();
}

/// <summary>The sounds manager holding and releasing 64 playing sources over a pause of the master clock.</summary>
[MemoryDiagnoser]
public class ExtrasPauseBench
{
    private HeadlessHost host = null!;
    private SoundsManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        var clip = SoundSynth.Tone(440f, 1f);
        manager = World.CreateObject("Sounds").AddComponent<SoundsManager>();
        // Looping keeps the sources from running out while the benchmark repeats.
        for (int i = 0; i < 64; i++)
        {
            var s = World.CreateObject("source" + i).AddComponent<SoundSource>();
            s.Clip = clip;
            s.Loop = true;
            s.Play();
        }
        // One round trip here keeps first-call costs out of the measurement.
        manager.OnPause();
        manager.OnResume();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void PauseAndResume()
    {
        manager.OnPause();
        manager.OnResume();
    }
}
