/*
 * Checks three things that change while a run is simulated without a display: the scenery stages
 * picked by driven distance, the scrolling of a texture offset, and the return of pooled effects.
 * Each test class builds its own host or rig and disposes it afterwards, and time passes only when
 * a test steps frames. The ambience tests set the distance by hand and read what a listener
 * recorded, the texture tests read the material's offset, and the release tests count frames until
 * a pool has nothing in use. Durations are worked out at 60 frames a second.
 */
using Ravix.UI;
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;
using AmbientName = Torvan.NeverendingTrackModified.AmbientName;
using Stage = Torvan.AmbientController.StageConfiguration;
using Env = Torvan.TorvanEnvironment.Environments;

namespace Torvan.Tests.Run;

/// <summary>Hears the sceneries the ambience asks the track for.</summary>
public class TrackListener : Behaviour
{
    public readonly List<(AmbientName name, float distance)> Heard = new();
    /// <summary>
    /// Reads the distance at the moment of the call, so every entry shows where the change
    /// happened. An object tagged Player with a PlayerKinematics must exist by then, or this
    /// throws.
    /// </summary>
    private void ChangeAmbient(AmbientName name) => Heard.Add((name, World.FindByTag("Player")!.GetComponent<PlayerKinematics>()!.Distance));
}

public class AmbienceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly PlayerKinematics player;
    private readonly TrackListener track;
    private readonly UIManager ui;

    public AmbienceTests()
    {
        var car = World.CreateObject("PlayerCar");
        car.Tag = "Player";
        player = car.AddComponent<PlayerKinematics>();
        car.Send("OnStartRunning");
        track = World.CreateObject("Track").AddComponent<TrackListener>();
        ui = World.CreateObject("UI").AddComponent<UIManager>();
        var page = World.CreateObject("IngamePage");
        ui.AddPage(page.AddComponent<UIPage>());
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object stays inactive until the list is assigned, so activation finds the stages in
    /// place. Called without stages it leaves an empty list, not null.
    /// </summary>
    private AmbientController Ambience(params Stage[] stages)
    {
        var o = World.CreateObject("Root");
        o.SetActive(false);
        var a = o.AddComponent<AmbientController>();
        a.ambientConfigurationList = stages.ToList();
        o.SetActive(true);
        return a;
    }

    /// <summary>
    /// Position and distance are both set before stepping, so all the requested frames see the same
    /// place.
    /// </summary>
    private void DriveTo(float distance, int frames = 1)
    {
        player.Transform.Position = new Vec3(0f, 0f, distance);
        player.distance = distance;   // the car model measures its run distance only while it drives itself
        host.Step(frames);
    }

    [Fact]
    public void StagesFollowEachOtherAsRunningTotalsAndRepeat()
    {
        // The first length is drawn between 500 and 800, while the second has equal limits and is
        // exactly 300.
        var a = Ambience(
            new Stage { ambientIdList = { AmbientName.NY_CITY }, minDurationInMeters = 500, maxDurationInMeters = 800 },
            new Stage { ambientIdList = { AmbientName.NY_BRIDGE }, minDurationInMeters = 300, maxDurationInMeters = 300 });
        ui.GoToPage("IngamePage");
        float first = a.currentAmbientLength;
        Assert.InRange(first, 500f, 800f);
        // Steps of 5 m mean that a change is noticed up to 5 m late. The third change comes at 800
        // + 300 + 800 = 1900 m at the latest, well inside the 3000 m driven.
        for (float d = 0; d < 3000; d += 5) DriveTo(d);

        // The opening stage is not announced, so the first entry heard is already the second
        // stage.
        Assert.Equal(AmbientName.NY_BRIDGE, track.Heard[0].name);
        Assert.Equal(AmbientName.NY_CITY, track.Heard[1].name);
        Assert.InRange(track.Heard[0].distance, first, first + 5f);
        // Both ends of the gap are rounded up to a 5 m step, which lets a 300 m stage measure
        // anything from 295 to 305.
        Assert.InRange(track.Heard[1].distance - track.Heard[0].distance, 295f, 305f);
        Assert.InRange(track.Heard[2].distance - track.Heard[1].distance, 495f, 805f);
    }

    [Fact]
    public void StagesHoldOffTheRunPageAndStopOnAnEmptyRange()
    {
        var a = Ambience(
            new Stage { ambientIdList = { AmbientName.EU_CITY }, minDurationInMeters = 100, maxDurationInMeters = 100 },
            new Stage { ambientIdList = { AmbientName.EU_TUNNEL }, minDurationInMeters = 0, maxDurationInMeters = 0 });
        // 500 m is far past the 100 m stage, so silence here can only come from not being on the
        // run page.
        DriveTo(500f, 3);
        Assert.Empty(track.Heard);

        ui.GoToPage("IngamePage");
        for (float d = 500; d < 5000; d += 50) DriveTo(d);
        // The one change leads into the 0 to 0 stage. Its length becomes -1, and nothing follows
        // however far the car drives.
        Assert.Single(track.Heard);
        Assert.Equal(-1f, a.currentAmbientLength);
        Assert.Equal(AmbientName.EU_TUNNEL, a.CurrentAmbient);

        // Starting a game again leaves the endless stage and returns to the first one.
        a.SceneObject.Send("OnStartGame");
        Assert.Equal(AmbientName.EU_CITY, a.CurrentAmbient);
    }

    [Fact]
    public void NoStagesMeanNoChangesAndTheFirstScenery()
    {
        var a = Ambience();
        ui.GoToPage("IngamePage");
        for (float d = 0; d < 2000; d += 100) DriveTo(d);
        Assert.Empty(track.Heard);
        Assert.Equal(AmbientName.BEACH, a.CurrentAmbient);
    }
}

public class TextureShiftTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The material is in place and the shifter is configured while the object is inactive, so
    /// activation sees the final values.
    /// </summary>
    private TextureShifter Shifter(bool smooth, float dt, Vec2 shift, Vec2? scale = null)
    {
        var o = World.CreateObject("Clouds");
        var d = o.AddComponent<MeshDrawable>();
        d.Mesh = MeshBuilder.Quad();
        d.SharedMaterial = new Material { MainTextureScale = scale ?? Vec2.One };
        o.SetActive(false);
        var s = o.AddComponent<TextureShifter>();
        s.smooth = smooth;
        s.dt = dt;
        s.shift = shift;
        o.SetActive(true);
        return s;
    }

    [Fact]
    public void WholeStepsWalkTheOffsetThroughQuartersTwiceASecond()
    {
        // A step every 0.5 s gives four changes in the 120 frames, just enough for the five values
        // expected below.
        var s = Shifter(false, 0.5f, new Vec2(0.25f, 0f));
        var seen = new List<float>();
        for (int f = 0; f < 120; f++)
        {
            host.Step();
            float x = s.materialToShift!.MainTextureOffset.X;
            // Keeps a value only when it differs from the last one. Exact comparison works because
            // quarters have exact float values.
            if (seen.Count == 0 || seen[^1] != x) seen.Add(x);
        }
        // After 0.75 the offset wraps to 0 and does not reach 1.
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 0f }, seen.Take(5));
    }

    [Fact]
    public void SmoothShiftMovesEveryFrameAndAnAxisWithoutScaleStaysPut()
    {
        // At 0.5 per second, 31 frames move X by about 0.26. Y has the same shift but a scale of
        // 0, so it must not move.
        var s = Shifter(true, 1f, new Vec2(0.5f, 0.5f), new Vec2(1f, 0f));
        host.Step(30);
        var a = s.materialToShift!.MainTextureOffset;
        host.Step();
        var b = s.materialToShift.MainTextureOffset;
        Assert.True(b.X > a.X);
        Assert.Equal(0f, b.Y);
        Assert.InRange(b.X, 0.2f, 0.3f);
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so a test for "zero
    /// or less" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void AnUnusableStepDoesNothing(float dt)
    {
        var s = Shifter(true, dt, new Vec2(0.5f, 0f));
        host.Step(30);
        Assert.Equal(Vec2.Zero, s.materialToShift!.MainTextureOffset);
    }
}

public class EffectReleaseTests : IDisposable
{
    private readonly RoadRig rig;

    public EffectReleaseTests()
    {
        rig = new RoadRig(rules: new List<SpawnableObjectClass>());
        rig.LoadLocation(Env.Europe);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Returns the 1-based frame at which the pool of this kind has nothing in use, or -1 after max
    /// frames. A start that takes nothing from the pool gives 1, which the callers' lower limits
    /// reject.
    /// </summary>
    private static int FramesUntilBack(RoadRig rig, ObjectType kind, Action start, int max = 600)
    {
        start();
        for (int f = 1; f <= max; f++)
        {
            rig.Host.Step();
            if (rig.Pool.PoolOf(kind)!.UsedCount == 0) return f;
        }
        return -1;
    }

    [Fact]
    public void AnEffectGoesBackAfterItsParticlesPlusHalfASecond()
    {
        var at = rig.Player.Transform;
        // The duration comes from the template itself, so the expected time follows the content if
        // it changes.
        var template = rig.Pool.ObjectTypeToTemplate(ObjectType.Explosion, 0)!.GetComponent<Particles>()!.Duration;
        int frames = FramesUntilBack(rig, ObjectType.Explosion, () => rig.Pool.RequestEffect(at, Vec3.Zero, ObjectType.Explosion, false));
        Assert.InRange(frames / 60f, template + 0.5f - 0.02f, template + 0.5f + 0.05f);
    }

    [Fact]
    public void AnEffectWithoutParticlesGoesBackAfterTwoSecondsAndARestartRenewsIt()
    {
        var template = RoadRig.Template("Flash", ObjectType.Sparks, body: false);
        // The old elements go first, then the list entry is swapped, and loading the location
        // again fills the pool from the new template.
        rig.Pool.DestroyPoolElements();
        rig.Pool.poolList.RemoveAll(e => e.objType == ObjectType.Sparks);
        rig.Pool.poolList.Add(new TorvanObjectsPool.PoolData(ObjectType.Sparks, 1, template));
        rig.LoadLocation(Env.Europe);
        var at = rig.Player.Transform;

        rig.Pool.RequestEffect(at, Vec3.Zero, ObjectType.Sparks, false);
        rig.Host.Step(60);
        var effect = rig.Pool.PoolOf(ObjectType.Sparks)!.pool[0].gameObject;
        // One second has already passed when the effect is spawned again. Had the timer not been
        // renewed, it would go back after about one more second and miss the 1.95 limit.
        effect.Send("Spawn", new EffectBehaviour.EffectSpawnParameters(at, Vec3.Zero, false));
        int frames = FramesUntilBack(rig, ObjectType.Sparks, () => { });
        Assert.InRange(frames / 60f, 1.95f, 2.05f);
    }

    [Fact]
    public void AnEffectOnACarRidesWithItAndGoesBackWithItWhenTheCarIsTakenBack()
    {
        rig.StartRun();
        rig.Spawner.SpawnTrafficRandomly(0f, 1, 0f);
        var car = rig.Spawner.opponents.Single();
        rig.Pool.RequestEffect(car.Transform, Vec3.Zero, ObjectType.Smoke, true);
        var smoke = rig.Pool.PoolOf(ObjectType.Smoke)!.pool.Single(e => !e.isFree).gameObject;
        Assert.Same(car.Transform, smoke.Transform.Parent);
        // The offset passed is zero, yet the smoke sits one unit above the car.
        Assert.Equal(car.Transform.Position.Y + 1f, smoke.Transform.Position.Y, 3);

        // Driving 20 units past the car gets it taken back. The smoke must be switched off and
        // detached too, or it would stay tied to a car that is no longer in use.
        rig.DriveTo(car.Transform.Position.Z + 20f);
        rig.Host.Step(10);
        Assert.Empty(rig.Spawner.opponents);
        Assert.False(smoke.ActiveSelf);
        Assert.Null(smoke.Transform.Parent);
    }
}
