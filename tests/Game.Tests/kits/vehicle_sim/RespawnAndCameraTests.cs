/*
 * Checks what happens to a car that has tipped over or fallen back along the track, how racing
 * blocks stay chained, and how the chase camera behaves. The tests share only the headless host
 * and each builds its own objects. Where the rule is plain arithmetic, as in the respawn watch,
 * heading correction and camera shake, the method is called directly with chosen values. The
 * righting and standstill tests let the host step and then measure the result.
 */
using Ravix.Track;
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Tests.VehicleSim;

/// <summary>Righting a tipped car, the respawn watch and sequence, racing blocks moving with their tokens, and the chase camera's rules.</summary>
public class RespawnAndCameraTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(40f, true)]
    [InlineData(30f, false)]
    [InlineData(10f, false)]
    public void ATippedCarIsRightedOnlyBeyondThirtyDegrees(float tilt, bool righted)
    {
        var car = World.CreateObject("Car");
        car.Transform.Rotation = Quat.Euler(0f, 0f, tilt);
        var body = car.AddComponent<Body>();
        // With gravity off and no ground in the scene, any spin measured after the two steps comes
        // from the righting torque.
        body.UseGravity = false;
        body.Mass = 1250f;
        car.AddComponent<BoxCollider>().Size = new Vec3(1.8f, 1f, 4f);
        car.AddComponent<VehicleRestore>();
        host.Step(2);
        Vec3 w = body.AngularVelocity;
        if (!righted) { Assert.True(w.Magnitude < 1e-4f, $"spun {w}"); return; }
        // The torque turns the car back toward upright: about -Z for a roll of +Z.
        Vec3 up = body.Rotation * Vec3.Up;
        // For a roll of 40 degrees the car's up is about (-0.64, 0.77, 0), and its cross product
        // with world up is (0, 0, -0.64). A positive dot product therefore means the spin is about
        // -Z, toward upright.
        Assert.True(Vec3.Dot(Vec3.Cross(up, Vec3.Up), w) > 0f, $"angular velocity {w}");
    }

    private (VehicleRespawner respawner, VehicleTrackData data) Respawner(float lapLength)
    {
        var root = World.CreateObject("Root");
        var manager = root.AddComponent<RacingManager>();
        manager.track = root.AddComponent<Track>();
        manager.track.maxLength = lapLength;
        var car = World.CreateObject("Car");
        var data = car.AddComponent<VehicleTrackData>();
        var respawner = car.AddComponent<VehicleRespawner>();
        // The track and its length are set before this step, so the components first run with a
        // complete manager.
        host.Step(1);
        return (respawner, data);
    }

    [Fact]
    public void TheWatchSendsARespawnFifteenMetresBehindTheFurthestPointButNotOverTheLapLine()
    {
        var (r, _) = Respawner(1000f);
        // The furthest point follows the car to 995, then drops to 3 as the car crosses the lap
        // line, since that jump is not a fall back of 992 m. From 40 on, 26 is 14 m behind and
        // passes, while 25 is exactly 15 m behind and triggers.
        r.maxTrackPos = r.prevTrackPos = 990f;
        Assert.False(r.Watch(995f));
        Assert.False(r.Watch(3f), "the lap line moves the furthest point");
        Assert.Equal(3f, r.maxTrackPos);
        Assert.False(r.Watch(40f));
        Assert.False(r.Watch(26f));
        Assert.True(r.Watch(25f));
    }

    [Fact]
    public void ARespawnCompletesWithAndWithoutAFadeManager()
    {
        var (r, _) = Respawner(1000f);
        r.StartRespawn();
        Assert.False(r.InRespawn, "without a manager the car is placed at once");

        // A manager without its overlay runs no fade; the respawn must not wait for a call that never comes.
        World.CreateObject("UI").AddComponent<UIManager_OLD>();
        host.Step(1);
        r.StartRespawn();
        Assert.False(r.InRespawn);
    }

    [Fact]
    public void MovedBlocksCarryTheirTokensSoTheChainDoesNotPileUp()
    {
        var root = World.CreateObject("Blocks");
        var template = Templates.Create("Straight");
        var t = template.CreateChild("Token");
        var token = t.AddComponent<Token>();
        token.lengthOrRadius = 40f;
        var block = template.AddComponent<RacingBlock>();
        // The block is a single 40 m token, so it is both the entry and the exit of its block, and
        // the links between blocks run from token to token.
        block.firstToken = block.lastToken = token;
        var first = root.CreateChild("BlockNode").AddComponent<RacingBlockContainer>();
        first.blockTemplate = template;
        first.InstantiateBlock();
        var second = first.InsertAfter();
        var third = second.InsertAfter();
        first.MoveNextBlocks();
        // Reads the far end of the third token. Three blocks of 40 m must end at z = 120; tokens
        // left behind at the start would end at 40.
        third.block!.lastToken!.TokenToWorld(1f, 0f, out var end, out _);
        Assert.True(Vec3.Distance(end, new Vec3(0f, 0f, 120f)) < 1e-3f, $"the chain ends at {end}");
        Assert.Contains(third.block.firstToken!, second.block!.lastToken!.nextLinks);
        // Removing the middle block must mend both chains, the containers' next reference and the
        // tokens' links.
        second.Remove();
        Assert.Same(third, first.next);
        Assert.Contains(third.block.firstToken!, first.block!.lastToken!.nextLinks);
    }

    /// <summary>
    /// The correction has the opposite sign to the heading, so it turns the camera back toward the
    /// track, and both it and the blend grow with the angle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(60f, -6f, 0.047f)]
    [InlineData(-90f, 36f, 0.286f)]
    [InlineData(170f, -160f, 0.921f)]
    public void TheCameraKeepsItsHeadingNearTheTrack(float heading, float correction, float blend)
    {
        var direction = Quat.Euler(0f, heading, 0f) * Vec3.Forward;
        float turn = FollowVehicleClassic.HeadingCorrection(Vec3.Forward, direction, out float b);
        Assert.Equal(correction, turn, 0);
        Assert.Equal(blend, b, 2);
    }

    [Fact]
    public void AStrongerShakeReplacesAWeakerOneAndAWeakerOneWaits()
    {
        var cam = World.CreateObject("Camera").AddComponent<FollowVehicleClassic>();
        cam.StartNoise(0f, 1f, 0.2f, false);
        cam.StartNoise(0.5f, 1f, 0.5f, true);
        Assert.Equal(0.5f, cam.noiseIntensity);
        // The stronger shake began at 0.5 and lasts 1 s, so it still holds at 0.6 and the weaker
        // one changes nothing. At 1.6 it has run out, so the same weak intensity is accepted and
        // its timer ends at 1.6 + 2 = 3.6.
        cam.StartNoise(0.6f, 2f, 0.1f, false);
        Assert.Equal(0.5f, cam.noiseIntensity);
        cam.StartNoise(1.6f, 2f, 0.1f, false);
        Assert.Equal(0.1f, cam.noiseIntensity);
        Assert.Equal(3.6f, cam.noiseTimer, 4);
    }

    [Fact]
    public void AtStandstillTheCameraSettlesAtTheBaseDistanceBehindTheCar()
    {
        World.CreateObject("Managers").AddComponent<VehiclesManager>();
        World.CreateObject("Ground").AddComponent<BoxCollider>().Size = new Vec3(200f, 0.2f, 200f);
        var car = VehicleBuilder.FullCar(null, "Car", new Vec3(0f, 0.1f, 0f), Quat.Identity, Color.White, false);
        car.SetActive(true);
        var camObject = World.CreateObject("Camera");
        var fsm = camObject.AddComponent<Ravix.Core.FiniteStateMachine>();
        var follow = CircuitCamera.Add(camObject, car);
        follow.rayCheck = false;
        follow.tokenOrientation = false;
        fsm.manualUpdate = true;
        // Gives the car time to settle on its wheels and the camera time to reach its resting
        // distance before anything is measured.
        host.Step(240);
        Vec3 behind = car.Transform.Position - camObject.Transform.Position;
        float along = Vec3.Dot(behind, car.Transform.Rotation * Vec3.Forward);
        // Measured along the car's forward axis, so a positive value means the camera is behind.
        // The comparison rounds to whole metres.
        Assert.Equal(6.5f * follow.offsetBase, along, 0);
        Assert.InRange(camObject.Transform.Position.Y - car.Transform.Position.Y, 2f, 3.6f);
    }
}
