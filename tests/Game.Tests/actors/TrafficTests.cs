/*
 * Checks how traffic and police cars react to contacts, lane changes, truck warnings and special
 * hits. Tests place cars through the fixture, then deliver a contact with ActorFixture.Hit or call
 * the car's handler directly, so no real collision has to be arranged. Results are read from the
 * car's lane and explosion state, the fixture's coins and the messages its recorder heard.
 * Handlers that act at once are checked without a step, while movement and timers need the host to
 * run.
 */
using Torvan.Content;

namespace Torvan.Tests.Actors;

public class TrafficTests : IDisposable
{
    private readonly ActorFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Player and JumpingPlayer are the same scene object; the second only has isJumping set before
    /// the hit.
    /// </summary>
    public enum Hitter { Player, JumpingPlayer, Truck, Police }

    /// <summary>Who hits, from which side, on which lane; what becomes of the car and what is reported.</summary>
    [Theory]
    [InlineData(Hitter.Player, 1f, 1, false, "lane 2", "MoveAwayTraffic")]
    [InlineData(Hitter.Player, -1f, 1, false, "lane 0", "MoveAwayTraffic")]
    [InlineData(Hitter.Player, 1f, 4, false, "exploded coins 10", "MoveAwayTraffic,Destroyed TrafficEu1,DestroyTraffic")]
    [InlineData(Hitter.Player, 0f, 2, false, "reeling", "BumpOnTraffic")]
    [InlineData(Hitter.Player, 0f, 3, true, "exploded coins 10", "BumpOnTraffic,DestroyTraffic")]
    [InlineData(Hitter.JumpingPlayer, 0f, 2, false, "exploded coins 10", "Destroyed TrafficEu1,DestroyTraffic")]
    [InlineData(Hitter.Truck, 0f, 2, false, "exploded coins 0", "")]
    [InlineData(Hitter.Police, 1f, 2, false, "exploded coins 0", "")]
    public void ContactsTable(Hitter hitter, float normalX, int lane, bool oncoming, string outcome, string reports)
    {
        // The location decides which lanes run towards the player, so it is set before the car is
        // placed. Lane 3 in the table takes Asia, while lanes 0 and 1 would take USA.
        if (oncoming) f.Location(lane <= 1 ? TorvanEnvironment.Environments.USA : TorvanEnvironment.Environments.Asia);
        var car = f.Car(lane, 30f);
        SceneObject other = f.Player;
        if (hitter == Hitter.JumpingPlayer) f.Kin.isJumping = true;
        // Truck and police hitters stand in lane 0 at 300 m, far from the car at 30 m, so the
        // delivered contact is the only one between them.
        if (hitter == Hitter.Truck) { other = f.Place(TruckTemplates.Truck(TruckBehaviour.TruckType.Normal, TruckTemplates.Models()), 0, 300f); other.GetComponent<OpponentKinematics>()!.IsTruck = true; }
        if (hitter == Hitter.Police) other = f.Place(TrafficTemplates.Police(ActorSounds.Clips.policeSiren)[0], 0, 300f);
        // Messages sent while the actors were placed must not count as reports of the hit.
        f.Recorder.Heard.Clear();
        // A zero normalX means a contact along the road. Otherwise the sign gives the push: +1
        // moves a car from lane 1 to lane 2 and -1 to lane 0, while +1 in lane 4 has no lane to go
        // to and the car explodes.
        var normal = normalX == 0f ? new Vec3(0f, 0f, -1f) : new Vec3(normalX, 0f, 0f);
        ActorFixture.Hit(car, other, normal, car.Transform.Position - new Vec3(0f, 0f, 2f));

        // The explosion is tested first, so an exploded car is reported as such even if it is also
        // reeling or has changed lane.
        string got = car.IsExploded ? "exploded coins " + f.Coins
                   : car.backCollisionTime > 0f ? "reeling" : "lane " + car.CurrentLane;
        Assert.Equal(outcome, got);
        // Joining the messages checks their order as well as their number; an empty string means
        // that nothing was heard.
        Assert.Equal(reports, string.Join(",", f.Recorder.Heard));
    }

    [Fact]
    public void APushedCarMovesOneLaneAndSettlesThere()
    {
        var car = f.Car(1, 30f);
        ActorFixture.Hit(car, f.Player, new Vec3(1f, 0f, 0f));
        f.Host.Step(120);
        Assert.Equal(2, car.CurrentLane);
        // The lane number can change before the car gets there, so the position is checked too,
        // after two seconds.
        Assert.InRange(car.Transform.Position.X, ActorLinks.LaneX(2) - 0.5f, ActorLinks.LaneX(2) + 0.5f);
        Assert.False(car.IsExploded);
    }

    [Fact]
    public void AnOncomingCarDrivesTowardsThePlayerAtItsBackwardSpeed()
    {
        f.Location(TorvanEnvironment.Environments.USA);
        var car = f.Car(0, 200f);
        f.Host.Step(10);
        Assert.Equal(-car.maxSpeedBackwards * Ravix.Core.VehicleUtils.ToMetersPerSecs, car.OpponentRigidbody!.Velocity.Z, 1.1f); // one step of acceleration may overshoot
        // A dot product above 0.99 means the car faces backwards to within about 8 degrees.
        Assert.True(Vec3.Dot(car.Transform.Forward, Vec3.Back) > 0.99f);
    }

    [Fact]
    public void AForcedLaneChangeBlinksThenMovesAndThePlannedOneOfOthersIsCancelled()
    {
        var a = f.Car(2, 150f);
        var b = f.Car(4, 400f);
        // Arms a planned change by hand: allowed, not yet done and no lane chosen, which is the
        // state the pause message has to cancel.
        b.canChangeLane = true; b.laneAlreadyChanged = false; b.laneChoosen = false; b.changeLaneDistance = 100f; b.changeLaneArrowTimer = 1f;
        a.ChangeLaneForRoadWorks();
        f.Host.Step(2);
        Assert.True(a.laneChoosen);
        Assert.True(a.beginArrowBlink);
        // A forced change broadcasts nothing; an unforced first choice makes the others cancel.
        b.OnPauseChangeLaneUpdate();
        Assert.False(b.canChangeLane);
        f.Host.Step(90);
        // Only leaving lane 2 is required, since either neighbour is a valid choice.
        Assert.NotEqual(2, a.CurrentLane);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void APlannedLaneChangeWaitsWhileATruckIsDueOrOnScreen(bool due, bool onScreen)
    {
        // The halted car at 60 m is inside its changeLaneDistance of 100 m, so the truck is what
        // holds the change back.
        var car = f.Car(2, 60f);
        car.maxSpeed = 0f; car.forwardAcc = 0f;
        car.OpponentRigidbody!.Velocity = Vec3.Zero;
        car.canChangeLane = true; car.laneAlreadyChanged = false; car.laneChoosen = false;
        car.changeLaneDistance = 100f; car.changeLaneArrowTimer = 1f;
        // A truck rule due 100 m on makes a truck "due shortly".
        var truckRule = new SpawnableObjectClass(TorvanObjectsPool.ObjectType.TruckNormal, 0, 800, 800, 800, 800);
        truckRule.NextSpawnObjectDistance = (f.Spawner.player?.Distance ?? 0f) + 100f;
        if (due) f.Spawner.objectsToSpawn.Add(truckRule);
        f.Spawner.IsTruckOnScreen = onScreen;
        f.Host.Step(120);
        Assert.False(car.laneChoosen);
        Assert.Equal(2, car.CurrentLane);
        // With both reasons cleared the same car must choose a lane, which proves that the earlier
        // wait did not come from a badly armed car.
        f.Spawner.objectsToSpawn.Remove(truckRule);
        f.Spawner.IsTruckOnScreen = false;
        f.Host.Step(120);
        Assert.True(car.laneChoosen);
    }

    [Fact]
    public void TrucksIgnoreRoadWorksLaneChanges()
    {
        var car = f.Car(2, 100f);
        car.IsTruck = true;
        car.ChangeLaneForRoadWorks();
        Assert.False(car.forceChangeLane);
    }

    [Fact]
    public void APlainPoliceCarHitByATruckReturnsToItsLaneAndASeekerPauses()
    {
        var police = TrafficTemplates.Police(ActorSounds.Clips.policeSiren);
        var plain = f.Place(police[0], 1, 100f).GetComponent<OpponentKinematics>()!;
        // CurrentLane is set one away from the lane the car was placed in, as if it were changing
        // lanes when the truck hits it.
        plain.CurrentLane = 2;
        plain.OnTruckLateralcollision();
        Assert.Equal(1, plain.CurrentLane);

        var seekerCar = f.Place(police[1], 3, 200f);
        var car = seekerCar.GetComponent<OpponentKinematics>()!;
        car.CurrentLane = 4;
        car.OnTruckLateralcollision();
        Assert.Equal(3, car.CurrentLane);
        // The timer is read before any step runs, so it still holds its full value.
        Assert.Equal(1f, seekerCar.GetComponent<SeekForPlayerBehaviour>()!.deactivateTimer);
    }

    [Fact]
    public void BadGuyLaneRequestsTakeTheSignAndLeaveEdges()
    {
        var car = f.Car(2, 100f);
        // Only the sign counts: -7 from lane 2 leads to lane 1. At the edge, -1 from lane 0 turns
        // inward to lane 1.
        car.OnChangeLaneBadGuy(-7);
        Assert.Equal(1, car.CurrentLane);
        car.CurrentLane = 0;
        car.OnChangeLaneBadGuy(-1);
        Assert.Equal(1, car.CurrentLane);
        // A truck about to come in lane 2 keeps it closed.
        f.Spawner.truckIsComing = true;
        f.Spawner.nextTruckLane = 2;
        // From lane 1 a request to the right would lead to lane 2. The truck closes that lane, so
        // the car goes to lane 0 instead.
        car.OnChangeLaneBadGuy(1);
        Assert.Equal(0, car.CurrentLane);
    }

    [Fact]
    public void AWanderingCarExplodesOffTheRoadAndPaysSpecialCoins()
    {
        var car = f.Car(3, 60f);
        car.OnFiretruckHit();
        Assert.True(car.wandering);
        f.Host.RunUntil(() => car.IsExploded, 300);
        Assert.True(car.IsExploded);
        // The car must be more than 8 m from the centre when it explodes, so an explosion on the
        // spot does not pass.
        Assert.True(MathF.Abs(car.Transform.Position.X) > 8f);
        Assert.Equal(car.coinsForCrashSpecial, f.Coins);
    }

    [Fact]
    public void ACrushingLandingWithANaNAngleStillThrowsTheCarForward()
    {
        var car = f.Car(2, 20f);
        car.OnPlayerEndJump(float.NaN);
        Assert.True(car.IsExploded);
        var v = car.OpponentRigidbody!.Velocity;
        // A NaN angle would spread through the arithmetic into the velocity. Y is checked for
        // being finite, and a NaN in Z fails as well because comparing it with zero is false.
        Assert.True(float.IsFinite(v.Y) && v.Y > 0f && v.Z > 0f);
    }
}
