/*
 * Runs special vehicles and the garage truck in a stepped host and checks their state after a set
 * number of steps. Each test builds its own ActorFixture, puts a clone of one vehicle template on
 * a lane beside the fixture's car, sends it input messages or calls its behaviour, then advances
 * time with Host.Step or RunUntil. Step counts are time at 60 steps a second, so 72 steps are 1.2
 * s. The garage tests have no input to send: they change the unlock data and call
 * InitializeTruckForGarage directly.
 */
using Torvan.Content;

namespace Torvan.Tests.Actors;

public class SpecialVehicleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so fixture and vehicles are not
    /// shared between tests. Initialisers run in textual order, which means the fixture's world
    /// exists before the templates are built.
    /// </summary>
    private readonly ActorFixture f = new();
    /// <summary>
    /// The tests pick templates by position: 0 bigfoot, 1 tank, 2 firetruck, 3 ufo, 4 plane.
    /// Reordering the array breaks them.
    /// </summary>
    private readonly SceneObject[] vehicles = SpecialVehicleTemplates.All(ActorSounds.Clips);
    public void Dispose() => f.Dispose();

    /// <summary>A vehicle that is not the player's car (the fixture's car stays the player), at a lane and distance.</summary>
    private SceneObject Vehicle(int index, int lane, float z)
    {
        // The fixture's own car drives the centre lane; a vehicle placed there would start inside it (a hit).
        if (lane == 2) f.MovePlayer(ActorLinks.LaneX(4), z);
        var o = World.Instantiate(vehicles[index]);
        o.Tag = "Untagged";
        o.Transform.Position = new Vec3(ActorLinks.LaneX(lane), 0f, z);
        // The body gets the same position as the transform, so physics and scene agree before the
        // first step.
        o.GetComponent<Body>()!.Position = o.Transform.Position;
        f.Host.Step(1);
        return o;
    }

    /// <summary>
    /// Gives a car that stays where it is put. Zeroing the velocity alone would not hold it,
    /// because its acceleration would build the speed up again.
    /// </summary>
    private OpponentKinematics Target(int lane, float z)
    {
        var car = f.Car(lane, z);
        car.maxSpeed = 0f; car.forwardAcc = 0f;
        car.OpponentRigidbody!.Velocity = Vec3.Zero;
        return car;
    }

    [Fact]
    public void TheTankFiresOncePerAimAtTheNearestCarOnThatSide()
    {
        var tankObj = Vehicle(1, 1, 0f);
        var tank = tankObj.GetComponent<TankBehaviour>()!;
        var right = Target(3, 20f);
        var left = Target(0, 25f);
        // Down followed by up is one tap. The targets stand on opposite sides of lane 1, so which
        // of them explodes shows which way the turret aimed.
        tankObj.Send("OnRightInputDown");
        tankObj.Send("OnRightInputUp");
        f.Host.RunUntil(() => tank.shots > 0, 120);
        // RunUntil also ends when its 120 steps run out, so the count is asserted separately.
        Assert.Equal(1, tank.shots);
        Assert.True(right.IsExploded);
        Assert.False(left.IsExploded);
        Assert.Equal(1, f.Recorder.Count("TankShot right"));

        // A tap while the turret returns is ignored; after the return a left tap fires left.
        tankObj.Send("OnLeftInputDown");
        tankObj.Send("OnLeftInputUp");
        f.Host.Step(2);
        // A goal of zero two steps after the tap shows that it set no new aim.
        Assert.Equal(0f, tank.goalYRotation);
        f.Host.RunUntil(() => tank.readyToMove, 600);
        tankObj.Send("OnLeftInputDown");
        tankObj.Send("OnLeftInputUp");
        f.Host.RunUntil(() => tank.shots > 1, 120);
        Assert.True(left.IsExploded);
    }

    [Fact]
    public void AJumpingTankHoldsItsTurretStraight()
    {
        var tankObj = Vehicle(1, 1, 0f);
        var tank = tankObj.GetComponent<TankBehaviour>()!;
        // Being off the lane is what stands for the jump here; the vehicle does not leave the
        // ground.
        tankObj.GetComponent<PlayerKinematics>()!.isOnLane = false;
        tankObj.Send("OnRightInputDown");
        f.Host.Step(30);
        Assert.Equal(0, tank.shots);
        Assert.Equal(0f, tank.goalYRotation);
        // The vehicle itself is not turned, so its turret's world rotation can be compared with
        // identity.
        Assert.True(Quat.Angle(tankObj.Transform.Find("PlayerCar/tank_turret")!.Rotation, Quat.Identity) < 0.01f);
    }

    [Fact]
    public void ThePlaneShootsInBurstsWithPausesBetween()
    {
        var plane = Vehicle(4, 4, 0f).GetComponent<PlaneBehaviour>()!;
        // One burst and one pause take 1.2 + 0.8 = 2.0 s. The three reads fall at about 1.2 s, 1.9
        // s and 3.1 s: after the first burst, late in the pause, and near the end of the second
        // burst. The ranges leave room for a shot that lands on a boundary.
        f.Host.Step(72);   // 1.2 s: one burst
        int burst = plane.shots;
        Assert.InRange(burst, 9, 11);
        f.Host.Step(42);   // most of the 0.8 s pause
        Assert.InRange(plane.shots, burst, burst + 1);
        f.Host.Step(72);
        Assert.InRange(plane.shots - burst, 8, 12);
    }

    [Fact]
    public void APlaneWithoutBurstSettingsKeepsItsGunsOff()
    {
        var template = World.Instantiate(vehicles[4]);
        // The rate is cleared on a clone that then serves as the template, so the plane under test
        // starts without a rate instead of losing it after its start.
        template.GetComponent<PlaneBehaviour>()!.fireRate = 0f;
        var plane = World.Instantiate(template);
        plane.Tag = "Untagged";
        f.Host.Step(120);
        Assert.Equal(0, plane.GetComponent<PlaneBehaviour>()!.shots);
    }

    [Fact]
    public void FlyingTakesOffHoldsAndLands()
    {
        var ufo = Vehicle(3, 3, 0f);
        var fly = ufo.GetComponent<FlyingBehaviour>()!;
        fly.StartFlying();
        f.Host.Step(60 * 3);
        Assert.Equal(FlyingBehaviour.FlyingStates.Flying, fly.state);
        // The hover height allows a small error, but the landing below must end at exactly zero,
        // so a descent that only approaches the ground fails.
        Assert.Equal(5f, ufo.Transform.Position.Y, 0.01f);
        fly.EndFlying();
        f.Host.Step(60 * 3);
        Assert.Equal(FlyingBehaviour.FlyingStates.None, fly.state);
        Assert.Equal(0f, ufo.Transform.Position.Y);
    }

    [Fact]
    public void TheUfoBeamTrapsACarThatRisesAndShrinksButNeverVanishes()
    {
        var ufo = Vehicle(3, 3, 50f);
        ufo.GetComponent<FlyingBehaviour>()!.StartFlying();
        // The ufo climbs before the car is placed at the same lane and distance; on the ground the
        // two would start inside each other.
        f.Host.Step(60 * 3);
        var car = Target(3, 50f);
        var beam = ufo.GetComponentInChildren<UfoTrigger>()!;
        f.Host.Step(5);
        Assert.Equal(1, beam.trapped);
        Assert.True(car.IsExploded);
        // Height is read after the car is trapped, so the next two seconds measure only the beam's
        // lift.
        float y = car.Transform.Position.Y;
        f.Host.Step(120);
        Assert.True(car.Transform.Position.Y > y);
        Assert.InRange(car.Transform.LocalScale.X, 0.01f, 0.99f);
        Assert.Contains("DestroyCarsWithUfo", f.Recorder.Heard);
    }

    [Fact]
    public void TheWaterCannonStopsAtItsLimitButTurnsBackAndSweepsACarAhead()
    {
        var truck = Vehicle(2, 2, 0f);
        var fire = truck.GetComponent<FiretruckBehaviour>()!;
        var cannon = fire.waterCannon!.Transform;
        truck.Send("OnRightInputDown");
        f.Host.Step(120);
        // For a pure yaw, Y is the sine of half the angle, so this value is close to half the yaw
        // in degrees. A result of 10 to 12 means the cannon has turned about 20 to 24 degrees.
        float limit = cannon.LocalRotation.Y * 57.29578f;
        Assert.InRange(limit, 10f, 12f);
        truck.Send("OnRightInputUp");
        truck.Send("OnLeftInputDown");
        f.Host.Step(10);
        Assert.True(cannon.LocalRotation.Y * 57.29578f < limit);
        truck.Send("OnLeftInputUp");
        // The cannon is set straight again so that a car 9 m ahead in the truck's own lane is in
        // its line.
        cannon.LocalRotation = Quat.Identity;
        var car = Target(2, 9f);
        f.Host.Step(2);
        Assert.Equal(1, fire.hits);
        Assert.True(car.wandering);
    }

    [Fact]
    public void TheBigfootBodyRollsWithTheCarsTurn()
    {
        var bigfoot = Vehicle(0, 2, 0f);
        bigfoot.Transform.Rotation = Quat.Euler(0f, 20f, 0f);
        f.Host.Step(2);
        var roll = bigfoot.Transform.Find("PlayerCar")!.LocalEulerAngles.Z;
        // A yaw of 20 degrees must give 10 to 14 degrees of roll on the PlayerCar child, while the
        // root itself keeps only the yaw.
        Assert.InRange(roll, 10f, 14f);
    }
}

public class GarageDisplayTests : IDisposable
{
    private readonly ActorFixture f = new();
    public void Dispose() => f.Dispose();

    private TruckBehaviour Truck()
    {
        var o = World.Instantiate(TruckTemplates.Truck(TruckBehaviour.TruckType.Transform, TruckTemplates.Models()));
        f.Host.Step(1);
        return o.GetComponent<TruckBehaviour>()!;
    }

    [Theory]
    [InlineData(TruckBehaviour.TrasformType.Tank, "tank_turret")]
    [InlineData(TruckBehaviour.TrasformType.Ufo, "pl_ufo")]
    [InlineData(TruckBehaviour.TrasformType.Plane, "pl_biplane")]
    public void ALockedVehicleIsADarkSilhouetteAloneAndAnUnlockedOneSitsOnItsTruck(TruckBehaviour.TrasformType type, string part)
    {
        var unlocking = UnlockingManager.Instance;
        // The manager is reached through a static instance, so its data is loaded first and the
        // lock is then set on the entry that the truck looks up.
        unlocking.Load();
        var data = unlocking.GetSpecialCarData(type)!;
        var art = ActorArt.Shared;

        data.locked = true;
        var truck = Truck();
        truck.InitializeTruckForGarage((int)type);
        Assert.False(truck.GetComponent<MeshDrawable>()!.Enabled);
        // The model is looked up again after each initialisation, because the drawable found for
        // the locked display need not belong to the unlocked one.
        var drawable = truck.FakeCar!.Transform.Find(part)!.SceneObject.GetComponent<MeshDrawable>()!;
        Assert.Same(art.Silhouette, drawable.SharedMaterials[0]);
        // The propellers are a separate child of the biplane and must keep a material other than
        // the silhouette.
        if (type == TruckBehaviour.TrasformType.Plane)
            Assert.NotSame(art.Silhouette, truck.FakeCar.Transform.Find("baron_propellers")!.SceneObject.GetComponent<MeshDrawable>()!.SharedMaterials[0]);

        data.locked = false;
        truck.InitializeTruckForGarage((int)type);
        Assert.True(truck.GetComponent<MeshDrawable>()!.Enabled);
        drawable = truck.FakeCar!.Transform.Find(part)!.SceneObject.GetComponent<MeshDrawable>()!;
        Assert.Same(art.Body, drawable.SharedMaterials[0]);
        Assert.Equal(1.5f, truck.FakeCar.Transform.LocalScale.X, 0.001f);
    }

    [Fact]
    public void AnIndexOutsideTheVehiclesDoesNothing()
    {
        var truck = Truck();
        // One index above the range and one below it; both calls must return without throwing and
        // leave no model on the truck.
        truck.InitializeTruckForGarage(7);
        truck.InitializeTruckForGarage(-1);
        Assert.Null(truck.FakeCar);
    }
}
