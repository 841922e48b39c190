/*
 * Checks pickups and road barriers against a player object on an ActorFixture, with both kinds
 * placed by lane and distance. Contacts are raised directly through ActorFixture.Enter, so nothing
 * has to drive into anything, and the fixture's recorder keeps what was reported. The other tests
 * step the world and read velocities, positions and active flags. Pickup calls ResetBonus after
 * placing, so a pickup under test begins from its reset state in the lane it stands in.
 */
using Torvan.Content;

namespace Torvan.Tests.Actors;

public class PickupTests : IDisposable
{
    private readonly ActorFixture f = new();
    public void Dispose() => f.Dispose();

    private BonusBehaviour Pickup(TorvanObjectsPool.ObjectType kind, int lane, float z)
    {
        var o = f.Place(RoadTemplates.Pickup(kind), lane, z);
        var b = o.GetComponent<BonusBehaviour>()!;
        b.ResetBonus(lane);
        return b;
    }

    [Fact]
    public void ACoinRollsAt125AndTheBobMovesOnlyTheHeightOfAMovingBolt()
    {
        var coin = Pickup(TorvanObjectsPool.ObjectType.BonusMoney, 1, 100f);
        var bolt = Pickup(TorvanObjectsPool.ObjectType.BonusTurbo, 3, 100f);
        f.Host.Step(60);
        // 125 km/h is about 34.7 metres a second, reached within these 60 steps.
        Assert.Equal(125f / 3.6f, coin.GetComponent<Body>()!.Velocity.Z, 0.01f);
        var p = bolt.Transform.Position;
        // The bolt rolled on from its first place and kept its lane: the bob never pins it back.
        Assert.True(p.Z > 110f, "z " + p.Z);
        Assert.Equal(ActorLinks.LaneX(3), p.X, 0.01f);
        Assert.InRange(p.Y, -0.21f, 0.21f);
    }

    [Theory]
    [InlineData(24f, true)]
    [InlineData(26f, false)]
    public void TheMagnetCatchesCoinsWithin25MetresAndBringsThemIn03Seconds(float distance, bool caught)
    {
        var coin = Pickup(TorvanObjectsPool.ObjectType.BonusMoney, 2, distance);
        // Stops the coin's own rolling, so that the tested distance is not changed before the
        // magnet looks at it.
        coin.bonusSpeed = 0f;
        f.Gameplay.OnBonusCollected(new BonusBehaviour.BonusData(TorvanObjectsPool.ObjectType.BonusMagnet, 0));
        f.Host.Step(1);
        Assert.Equal(caught, coin.magnetActivated);
        if (!caught) return;
        // The step that began the pull counts too: 1 + 17 = 18 steps.
        f.Host.Step(17); // 0.3 s at 60 frames a second
        // A coin that reached the car may already have been collected and switched off, which is
        // as good as being close.
        Assert.True(!coin.SceneObject.ActiveSelf || Vec3.Distance(coin.Transform.Position, f.Player.Transform.Position) < 0.5f);
    }

    [Theory]
    [InlineData(TorvanObjectsPool.ObjectType.BonusMoney, 2)]
    [InlineData(TorvanObjectsPool.ObjectType.BonusMoneyBig, 10)]
    [InlineData(TorvanObjectsPool.ObjectType.BonusTime, 0)]
    public void CollectingReportsTheKindAndCoinsAndTakesThePickupOff(TorvanObjectsPool.ObjectType kind, int coins)
    {
        var b = Pickup(kind, 2, 40f);
        // The contact is raised by hand, so the 40 metres between pickup and car do not matter.
        ActorFixture.Enter(b, f.Player);
        var got = Assert.Single(f.Recorder.Bonuses);
        Assert.Equal((kind, coins), (got.type, got.coinsToGain));
        Assert.False(b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AChangedCarIsFoundWithItsBodyAndKinematics()
    {
        var coin = Pickup(TorvanObjectsPool.ObjectType.BonusMoney, 2, 60f);
        World.DestroyNow(f.Player);
        var next = World.CreateObject("NextCar");
        // The tag and the components must be on the new car before OnChangePlayerCar is called,
        // since the old car is already gone and the pickup has to find this one.
        next.Tag = "Player";
        var body = next.AddComponent<Body>();
        body.UseGravity = false;
        var kin = next.AddComponent<PlayerKinematics>();
        // Switched off so that its own updates do not run; the pickup only needs to read the flag
        // below.
        kin.Enabled = false;
        kin.PlayerIsDead = true;
        coin.OnChangePlayerCar();
        f.Host.Step(2);
        // The new car is dead, so the pickup starts slowing down with it: it read the new car's kinematics.
        Assert.True(coin.activateSlowingDown);
    }

    [Fact]
    public void APickupSlowsWithTheStoppingCarAndNeverRollsBack()
    {
        var coin = Pickup(TorvanObjectsPool.ObjectType.BonusMoney, 2, 60f);
        f.Kin.PlayerIsStopping = true;
        f.PlayerBody.Velocity = Vec3.Zero;
        f.Host.Step(120);
        // Two seconds are enough to stop it, and the lower bound of 0 is what catches a pickup
        // rolling backwards.
        Assert.InRange(coin.GetComponent<Body>()!.Velocity.Z, 0f, 0.01f);
    }

    [Fact]
    public void ABounceDestroyedBeforeItStartedLeavesTheHeightAlone()
    {
        var o = World.CreateObject("Icon");
        o.Transform.LocalPosition = new Vec3(0f, 3f, 0f);
        var bounce = o.AddComponent<BounceBehaviour>();
        // The flag is forced on by hand, without a tween having begun. Putting back a start height
        // that was never taken would move the icon away from 3.
        bounce.tweenRunning = true;
        f.Host.Step(3);
        World.DestroyNow(o);
        Assert.Equal(3f, o.Transform.LocalPosition.Y);
    }
}

public class BarrierTests : IDisposable
{
    private readonly ActorFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// The value 7 is no member of the enum: an unknown level leaves the speed as it is.
    /// </summary>
    [Theory]
    [InlineData(RoadWorkBehaviour.DamageLevel.Low, 0.95f)]
    [InlineData(RoadWorkBehaviour.DamageLevel.Medium, 0.9f)]
    [InlineData(RoadWorkBehaviour.DamageLevel.High, 0.85f)]
    [InlineData((RoadWorkBehaviour.DamageLevel)7, 1f)]
    public void DamageLevelsSlowTheCarByTheirFactor(RoadWorkBehaviour.DamageLevel level, float factor) =>
        Assert.Equal(factor, RoadWorkBehaviour.SpeedFactor(level));

    /// <summary>
    /// 60 x 0.85 = 51, while a car at 4 is not slowed any further but still reports the hit. The
    /// tank and the fire truck lose the same speed without a report.
    /// </summary>
    [Theory]
    [InlineData(60f, TorvanGameplay.CarId.None, 51f, 1)]
    [InlineData(4f, TorvanGameplay.CarId.None, 4f, 1)]
    [InlineData(60f, TorvanGameplay.CarId.Tank, 51f, 0)]
    [InlineData(60f, TorvanGameplay.CarId.Firetruck, 51f, 0)]
    public void AHighBarrierHit(float speed, TorvanGameplay.CarId car, float after, int reports)
    {
        var barrier = f.Place(RoadTemplates.RoadWork(RoadWorkBehaviour.DamageLevel.High), 2, 40f).GetComponent<RoadWorkBehaviour>()!;
        f.SpecialCar(car);
        f.PlayerBody.Velocity = new Vec3(0f, 0f, speed);
        ActorFixture.Enter(barrier, f.Player);
        Assert.Equal(after, f.PlayerBody.Velocity.Z, 0.01f);
        Assert.Equal(reports, f.Recorder.Count("HitBarrier"));
        // The barrier goes whichever car hit it and however slow that car was.
        Assert.False(barrier.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AnUntouchedBarrierAndRailGoBack30MetresBehindThePlayer()
    {
        var barrier = f.Place(RoadTemplates.RoadWork(RoadWorkBehaviour.DamageLevel.Low), 0, 40f);
        var rail = f.Place(RoadTemplates.Rail(TorvanObjectsPool.ObjectType.CentralGuardRail), 2, 40f);
        // Both stand at 40, so 69 puts them 29 metres behind the player, just inside the limit,
        // and 71 puts them 31 behind.
        f.MovePlayer(0f, 69f);
        f.Host.Step(2);
        Assert.True(barrier.ActiveSelf && rail.ActiveSelf);
        f.MovePlayer(0f, 71f);
        f.Host.Step(2);
        Assert.False(barrier.ActiveSelf || rail.ActiveSelf);
    }
}
