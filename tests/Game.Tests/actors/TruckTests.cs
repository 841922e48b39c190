/*
 * Checks the trucks' ramp, the vehicle a transform truck carries and the trigger that swaps the
 * player's car. The Truck helper places a truck and resets it, and the tests then move the
 * fixture's car by setting its position and velocity and let physics bring the two together.
 * Counts in the recorder show that a jump or swap happened once and that no crash was reported
 * beside it.
 */
using Torvan.Content;

namespace Torvan.Tests.Actors;

public class TruckTests : IDisposable
{
    private readonly ActorFixture f = new();
    private readonly SceneObject[] models = TruckTemplates.Models();
    public void Dispose() => f.Dispose();

    private TruckBehaviour Truck(TruckBehaviour.TruckType type, int lane, float z)
    {
        // The first step is held back until IsTruck is set, so the traffic behaviour does not run
        // a step as an ordinary car. OnReset follows that step and picks the load from whatever
        // the spawner offers then.
        var o = f.Place(TruckTemplates.Truck(type, models), lane, z, step: false);
        o.GetComponent<OpponentKinematics>()!.IsTruck = true;
        f.Host.Step(1);
        var t = o.GetComponent<TruckBehaviour>()!;
        t.OnReset();
        return t;
    }

    [Theory]
    [InlineData(70f)]
    [InlineData(97f)]
    public void ACarClosingInAtRunSpeedGoesUpTheRampOnceAndTheTruckComesBack(float speed)
    {
        var truck = Truck(TruckBehaviour.TruckType.Turbo, 2, 60f);
        f.MovePlayer(0f, 0f);
        f.PlayerBody.Velocity = new Vec3(0f, 0f, speed);
        var box = truck.GetComponent<BoxCollider>()!;
        f.Host.RunUntil(() => f.Kin.IsLifting || f.Kin.IsJumping, 600);
        Assert.Same(truck, f.Kin.TruckTaken);
        // The truck's solid box is off while the car goes up, which keeps the climb from counting
        // as a crash.
        Assert.False(box.Enabled);
        Assert.Equal(0, f.Recorder.Count("DestroyTraffic"));
        Assert.Equal(1, f.Recorder.Count("Jump"));
        Assert.Equal(1, f.Recorder.Count("OverRedTruck"));
        // The box may come back only when the car is past the truck, so the test waits for a lead
        // of 1 m and gives the truck one more step to react.
        f.Host.RunUntil(() => f.Player.Transform.Position.Z > truck.Transform.Position.Z + 1f, 600);
        f.Host.Step(1);
        Assert.True(box.Enabled);
        Assert.Equal(1, f.Recorder.Count("Jump"));
    }

    [Fact]
    public void ACarChangingLanesNeverGoesUp()
    {
        var truck = Truck(TruckBehaviour.TruckType.Normal, 2, 20f);
        f.MovePlayer(0f, 14f);
        // A previous lane of 1 together with isOnLane false describes a car in the middle of a
        // lane change, although it already stands right behind the truck.
        f.Kin.prevLane = 1;
        f.Kin.isOnLane = false;
        f.Host.Step(3);
        Assert.Null(f.Kin.TruckTaken);
        Assert.False(truck.jumpStarted);
    }

    [Fact]
    public void AForcedFirstVehicleFromAFlyingUnlockGivesABigfoot()
    {
        // The first argument is the forced vehicle and the second the one used otherwise. Ufo is
        // replaced by Bigfoot, Tank wins over Plane, and None lets the second argument through.
        Assert.Equal(TruckBehaviour.TrasformType.Bigfoot, TruckBehaviour.ForcedVehicle(TruckBehaviour.TrasformType.Ufo, TruckBehaviour.TrasformType.Tank));
        Assert.Equal(TruckBehaviour.TrasformType.Tank, TruckBehaviour.ForcedVehicle(TruckBehaviour.TrasformType.Tank, TruckBehaviour.TrasformType.Plane));
        Assert.Equal(TruckBehaviour.TrasformType.Plane, TruckBehaviour.ForcedVehicle(TruckBehaviour.TrasformType.None, TruckBehaviour.TrasformType.Plane));
    }

    [Fact]
    public void ATransformTruckCarriesTheSpawnersVehicleAndNothingWhenThereIsNone()
    {
        f.Spawner.firstSpecialVehicleInSession = false;
        f.Spawner.availableSpecialVehicles.Clear();
        f.Spawner.availableSpecialVehicles.Add(TruckBehaviour.TrasformType.Firetruck);
        var truck = Truck(TruckBehaviour.TruckType.Transform, 1, 200f);
        Assert.Equal(TruckBehaviour.TrasformType.Firetruck, truck.CarOverTruckType);
        Assert.NotNull(truck.FakeCar!.Transform.Find("truck_cannon"));
        f.Spawner.availableSpecialVehicles.Clear();
        // A second reset with an empty list must take away the earlier load and switch the trigger
        // off, so a reused truck does not offer its last vehicle.
        truck.OnReset();
        Assert.Null(truck.FakeCar);
        Assert.False(truck.RampTrigger().TriggerActive);
    }

    /// <summary>
    /// A lifted car passes through the ramp trigger at 3 m. With the trigger's own kinematic body it swaps once and
    /// nothing else; without it the truck's traffic behaviour takes the same entry as a crash.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRampTriggerSwapsOnceWithoutACrash(bool triggerHasBody)
    {
        var template = TruckTemplates.Truck(TruckBehaviour.TruckType.Transform, models);
        // The body is removed from the template before placing, so the truck has lacked it since
        // its first step.
        if (!triggerHasBody) World.DestroyNow(template.Transform.Find("changeCarTrigger")!.SceneObject.GetComponent<Body>());
        var o = f.Place(template, 2, 40f, step: false);
        o.GetComponent<OpponentKinematics>()!.IsTruck = true;
        f.Host.Step(1);
        var truck = o.GetComponent<TruckBehaviour>()!;
        f.Spawner.firstSpecialVehicleInSession = false;
        f.Spawner.availableSpecialVehicles.Add(TruckBehaviour.TrasformType.Bigfoot);
        truck.OnReset();
        var change = truck.RampTrigger();
        var truckCar = o.GetComponent<OpponentKinematics>()!;
        // The truck is halted so that the car's path past it depends on the car's speed alone.
        truckCar.maxSpeed = 0f; truckCar.forwardAcc = 0f;
        truckCar.OpponentRigidbody!.Velocity = Vec3.Zero;

        f.Kin.isLifting = true;
        f.Kin.CurrentLane = 1; // not in the truck's lane: only the trigger reacts
        // The trigger reaches from 2 m behind the truck's origin to 8 m ahead, here about 38 to 48
        // m. At 40 m/s, 90 steps carry the car from 20 m to about 80 m, right through it.
        f.Player.Transform.Position = new Vec3(0f, 3f, 20f);
        f.PlayerBody.Position = f.Player.Transform.Position;
        // Freezing the height holds the car at 3 m, above the truck's solid box, which ends at 2.8
        // m or lower.
        f.PlayerBody.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation;
        f.PlayerBody.Velocity = new Vec3(0f, 0f, 40f);
        f.Host.Step(90);

        if (triggerHasBody)
        {
            Assert.Equal(1, change.swaps);
            Assert.Equal(1, f.Recorder.Count("ChangeCar"));
            Assert.Equal(0, f.Recorder.Count("DestroyTraffic"));
            Assert.Equal(0, f.Coins);
            Assert.False(truckCar.IsExploded);
        }
        else Assert.True(truckCar.IsExploded || f.Recorder.Count("DestroyTraffic") > 0 || f.Coins > 0, "the misfire did not show");
    }
}

internal static class TruckTestSupport
{
    /// <summary>
    /// Works only for a Transform truck, the type that has this child; on other trucks the lookup
    /// finds nothing and the call throws.
    /// </summary>
    public static ChangeCarBehaviour RampTrigger(this TruckBehaviour t) =>
        t.Transform.Find("changeCarTrigger")!.SceneObject.GetComponent<ChangeCarBehaviour>()!;
}
