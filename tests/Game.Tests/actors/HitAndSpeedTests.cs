/*
 * Drives a car by messages, direct calls and stepped time, then reads its kinematics, its body and
 * the gameplay's hit count. Each test builds its own CarFixture, and those about hits first run
 * for a while so that the car has speed to lose. The upgrade tests pass start: false and make the
 * car themselves, because the saved levels must be in place before the car starts. The contact
 * tests hand a chosen normal to ActorFixture.Hit, so the angle of a hit does not depend on the
 * simulation.
 */
namespace Torvan.Tests.Actors;

/// <summary>Speed from levels and modes, hits, turbo, shield, protection, mud, the time-out and the revival.</summary>
public class HitAndSpeedTests
{
    [Fact]
    public void TheCarReachesItsUpgradedSpeedAndCurrentSpeedIsTheTarget()
    {
        using var f = new CarFixture();
        Assert.Equal(250f, f.Kinematics.CurrentSpeed);
        f.Run(3f);
        // The target is in km/h and Speed in metres a second: 250 / 3.6 is about 69.4, so 68.4 to
        // 79.4 passes.
        Assert.InRange(f.Kinematics.Speed, 250f / 3.6f - 1f, 250f / 3.6f + 10f);
    }

    [Fact]
    public void AFrontalHitSlowsTheCarAndPushesItOneLane()
    {
        using var f = new CarFixture();
        f.Run(1f);
        var wall = f.AddTraffic(2, 8f, 0f);
        // Infinite mass keeps the obstacle from being knocked along, so the car alone takes the
        // change in speed.
        wall.GetComponent<Body>()!.Mass = float.PositiveInfinity;
        float before = f.Kinematics.Speed;
        f.Run(0.4f);
        // Either trace of the hit will do: the effect still running, or lost time already booked
        // as a negative value.
        Assert.True(f.Kinematics.IsOnCollisionEffect || f.Kinematics.timeLostForHit < 0f);
        Assert.True(f.Kinematics.Speed < before * 0.8f);
        Assert.NotEqual(2, f.Kinematics.CurrentLane);
        Assert.Equal(1, f.Gameplay.HitsRunCount);
    }

    [Fact]
    public void TurboPassesThroughTrafficAndProtectionFollowsIt()
    {
        using var f = new CarFixture();
        var collider = f.Car.GetComponent<Collider>()!;
        f.Kinematics.OnTurboActive(true);
        Assert.True(collider.IsTrigger);
        Assert.Equal(1f, f.Kinematics.turboRatio);
        f.Kinematics.OnTurboActive(false);
        // The collider stays a trigger after the turbo ends, now held by the one-second protection
        // timer. The run of 1.2 s below outlasts it.
        Assert.True(collider.IsTrigger);
        Assert.Equal(1f, f.Kinematics.collisionProtectionTimer);
        f.Run(1.2f);
        Assert.False(collider.IsTrigger);
    }

    [Fact]
    public void AShieldDuringATurboWaitsAndMakesTheCarImmovable()
    {
        using var f = new CarFixture();
        var body = f.Car.GetComponent<Body>()!;
        f.Kinematics.OnTurboActive(true);
        f.Kinematics.OnShieldActive(true);
        // The request is kept while the turbo runs and takes effect in the call that ends the
        // turbo, with no step in between.
        Assert.False(f.Kinematics.ShieldOn);
        f.Kinematics.OnTurboActive(false);
        Assert.True(f.Kinematics.ShieldOn);
        Assert.True(float.IsPositiveInfinity(body.Mass));
        f.Kinematics.OnShieldActive(false);
        // Ending the shield must put the finite mass back, or the car would stay immovable.
        Assert.Equal(100f, body.Mass);
    }

    [Fact]
    public void AtTimeOutTheCarCoastsToAStopThenDiesEvenFromJustAboveItsTarget()
    {
        using var f = new CarFixture();
        f.Run(1f);
        f.Car.Send("OnTimeEnded");
        Assert.True(f.Kinematics.PlayerIsStopping);
        // Coasting works through a negative acceleration, so the car slows down by the same value
        // that otherwise drives it.
        Assert.True(f.Kinematics.ForwardAcceleration < 0f);
        f.Run(8f);
        Assert.True(f.Kinematics.PlayerIsDead);
        Assert.Contains("PlayerIsDead", f.LevelMessages);
        // The sign is positive again once the car is dead, so the braking value does not outlast
        // the stop.
        Assert.True(f.Kinematics.ForwardAcceleration > 0f);
    }

    [Fact]
    public void ACheckpointWhileCoastingResumesTheRun()
    {
        using var f = new CarFixture();
        f.Run(1f);
        f.Car.Send("OnTimeEnded");
        f.Run(0.5f);
        f.Car.Send("OnCheckpointEnter");
        Assert.False(f.Kinematics.PlayerIsStopping);
        // Goes on well past the checkpoint to show that the death is called off and not just put
        // off for a moment.
        f.Run(3f);
        Assert.False(f.Kinematics.PlayerIsDead);
    }

    [Fact]
    public void TwoOverlappingMudAreasKeepTheSlowDownUntilBothAreLeft()
    {
        using var f = new CarFixture();
        f.Car.Send("OnEnterCentralMud");
        f.Car.Send("OnEnterCentralMud");
        Assert.Equal(200f, f.Kinematics.CurrentSpeed);
        f.Car.Send("OnExitCentralMud");
        // Two entries need two exits. A plain on/off flag would already give 250 here, with the
        // car still inside the second area.
        Assert.Equal(200f, f.Kinematics.CurrentSpeed);
        f.Car.Send("OnExitCentralMud");
        Assert.Equal(250f, f.Kinematics.CurrentSpeed);
    }

    [Fact]
    public void ARampJumpLandsWithABounceAndAShake()
    {
        using var f = new CarFixture();
        f.Run(0.5f);
        f.Car.Send("CompleteJump", 7f);
        Assert.True(f.Kinematics.IsJumping);
        f.Run(0.2f);
        Assert.True(f.Car.Transform.Position.Y > 0.3f);
        f.Run(3f);
        Assert.False(f.Kinematics.IsJumping);
        // Compared to three decimals: after the bounce the car must rest on the road, not hover or
        // sink.
        Assert.Equal(0f, f.Car.Transform.Position.Y, 3);
        Assert.False(f.Kinematics.isFirstBounce);
    }
}

/// <summary>The car's stats from its saved upgrade levels.</summary>
public class UpgradeLevelTests
{
    [Fact]
    public void SavedLevelsAreRaisedToTheCarsMinimumAndLoweredToTen()
    {
        using var f = new CarFixture(start: false);
        var profile = PlayerPersistentData.Instance;
        profile.Load();
        var record = profile.GetPlayerData(TorvanGameplay.CarId.Car_3_muscle)!;
        // One level below the car's minimum, one above ten and one in range, to cover both limits
        // and the untouched case.
        record.acceleration = 0;
        record.maxSpeed = 25;
        record.turboSpeed = 7;
        var car = World.Instantiate(Torvan.Content.CarLibrary.Template(TorvanGameplay.CarId.Car_3_muscle)!);
        f.Host.Step();
        var k = car.GetComponent<PlayerKinematics>()!;
        // Level 0 is raised to 4: 15 + 10 / 10 x 4 = 19. The turbo level 7 is kept: 380 + 40 / 10
        // x 7 = 408.
        Assert.Equal(15f + (25f - 15f) / 10f * 4f, k.ForwardAcceleration, 3);
        Assert.Equal(350f, k.CurrentSpeed, 3);
        Assert.Equal(380f + (420f - 380f) / 10f * 7f, k.turboSpeed, 3);
        // The corrected levels are written back to the saved record, not only used for the car's
        // stats.
        Assert.Equal(4, record.acceleration);
        Assert.Equal(10, record.maxSpeed);
    }

    [Fact]
    public void ASpecialVehicleUsesItsMinimums()
    {
        using var f = new CarFixture(start: false);
        var special = Torvan.Content.CarLibrary.PlayerCarTemplate("Tank", TorvanGameplay.CarId.Tank, _ => { });
        var car = World.Instantiate(special);
        f.Host.Step();
        var k = car.GetComponent<PlayerKinematics>()!;
        Assert.Equal(18f, k.ForwardAcceleration);
        Assert.Equal(270f, k.CurrentSpeed);
    }
}

/// <summary>Contacts with given normals: what a frontal or side hit costs, with and without shield or turbo.</summary>
public class ContactTests
{
    public enum Guard { None, Shield, Turbo }

    /// <summary>
    /// A normalX of 0 is a frontal hit and 0.95 a side hit. The shield row counts nothing, while
    /// the turbo row still counts the hit although the car is neither slowed nor pushed.
    /// </summary>
    [Theory]
    [InlineData(0f, Guard.None, true, true, 1)]
    [InlineData(0.95f, Guard.None, false, false, 0)]
    [InlineData(0f, Guard.Shield, false, false, 0)]
    [InlineData(0.95f, Guard.Shield, false, false, 0)]
    [InlineData(0f, Guard.Turbo, false, false, 1)]
    public void AHitCostsWhatItsSideAndTheCarsGuardSay(float normalX, Guard guard, bool slowed, bool pushed, int counted)
    {
        using var f = new CarFixture();
        f.Run(1.5f);
        if (guard == Guard.Shield) f.Kinematics.OnShieldActive(true);
        if (guard == Guard.Turbo) f.Kinematics.OnTurboActive(true);
        var other = f.AddTraffic(2, 30f, 100f);
        float before = f.Kinematics.Speed;
        // Z is worked out to keep the normal at unit length: for 0.95 it is -sqrt(1 - 0.9025),
        // about -0.31.
        ActorFixture.Hit(f.Kinematics, other, new Vec3(normalX, 0f, -MathF.Sqrt(1f - normalX * normalX)));
        Assert.Equal(slowed, f.Kinematics.IsOnCollisionEffect);
        Assert.Equal(slowed, f.Kinematics.Speed < before * 0.6f);
        // From the middle lane the push may go either way, so both flags are accepted.
        Assert.Equal(pushed, f.Kinematics.goOneLaneDx || f.Kinematics.goOneLaneSx);
        Assert.Equal(counted, f.Gameplay.HitsRunCount);
    }

    [Fact]
    public void ASecondHitWithinHalfASecondIsIgnored()
    {
        using var f = new CarFixture();
        f.Run(1f);
        var other = f.AddTraffic(2, 30f, 100f);
        ActorFixture.Hit(f.Kinematics, other, new Vec3(0f, 0f, -1f));
        f.Run(0.4f);
        ActorFixture.Hit(f.Kinematics, other, new Vec3(0f, 0f, -1f));
        Assert.Equal(1, f.Gameplay.HitsRunCount);
        f.Run(0.2f);
        // 0.6 s after the first hit but only 0.2 s after the ignored one: it counts, so an ignored
        // hit does not start the half second again.
        ActorFixture.Hit(f.Kinematics, other, new Vec3(0f, 0f, -1f));
        Assert.Equal(2, f.Gameplay.HitsRunCount);
    }

    [Fact]
    public void AHitInTheLeftmostLaneAlwaysStepsRight()
    {
        using var f = new CarFixture();
        f.Car.Send("OnLeftInputDown");
        f.Run(1.2f);
        // Released before the hit, so that held steering cannot work against the push to the
        // right.
        f.Car.Send("OnLeftInputUp");
        Assert.Equal(0, f.Kinematics.CurrentLane);
        var other = f.AddTraffic(0, 30f, 100f);
        ActorFixture.Hit(f.Kinematics, other, new Vec3(0f, 0f, -1f));
        // There is no lane to the left of 0, so the right is the only way out.
        Assert.True(f.Kinematics.goOneLaneDx);
        f.Run(0.6f);
        Assert.Equal(1, f.Kinematics.CurrentLane);
    }
}
