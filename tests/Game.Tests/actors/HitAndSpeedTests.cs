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
        Assert.InRange(f.Kinematics.Speed, 250f / 3.6f - 1f, 250f / 3.6f + 10f);
    }

    [Fact]
    public void AFrontalHitSlowsTheCarAndPushesItOneLane()
    {
        using var f = new CarFixture();
        f.Run(1f);
        var wall = f.AddTraffic(2, 8f, 0f);
        wall.GetComponent<Body>()!.Mass = float.PositiveInfinity;
        float before = f.Kinematics.Speed;
        f.Run(0.4f);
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
        Assert.False(f.Kinematics.ShieldOn);
        f.Kinematics.OnTurboActive(false);
        Assert.True(f.Kinematics.ShieldOn);
        Assert.True(float.IsPositiveInfinity(body.Mass));
        f.Kinematics.OnShieldActive(false);
        Assert.Equal(100f, body.Mass);
    }

    [Fact]
    public void AtTimeOutTheCarCoastsToAStopThenDiesEvenFromJustAboveItsTarget()
    {
        using var f = new CarFixture();
        f.Run(1f);
        f.Car.Send("OnTimeEnded");
        Assert.True(f.Kinematics.PlayerIsStopping);
        Assert.True(f.Kinematics.ForwardAcceleration < 0f);
        f.Run(8f);
        Assert.True(f.Kinematics.PlayerIsDead);
        Assert.Contains("PlayerIsDead", f.LevelMessages);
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
        Assert.Equal(0f, f.Car.Transform.Position.Y, 3);
        Assert.False(f.Kinematics.isFirstBounce);
    }
}
