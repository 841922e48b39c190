/*
 * Drives builder-made cars in a headless world and checks what their physics, steering AI and
 * manager report. In the first class the constructor adds a VehiclesManager, Ground lays a box to
 * stand on, and Car returns an active car together with the driver whose fields serve as pedal and
 * wheel. The tests run host.Step first, because the springs and contacts they read need steps to
 * settle. The second class uses a plain host and calls the simple model and the manager directly,
 * including with unknown cars and out-of-range values.
 */
using Ravix.Racing;
using Torvan.Content;

namespace Torvan.Tests.VehicleSim;

/// <summary>The builder's cars on flat ground: resting height, steering direction, surfaces, the AI flag and steady-state cost.</summary>
public class CarsOnFlatGroundTests : FinePhysicsWorld
{
    public CarsOnFlatGroundTests() => World.CreateObject("Managers").AddComponent<VehiclesManager>();

    /// <summary>
    /// The tests pass a centre of y = -1 and a height of 2, so the top face lies at -1 + 2 / 2 = 0
    /// and a car placed at y = 0 starts at ground level.
    /// </summary>
    private static SceneObject Ground(string name, Vec3 centre, Vec3 size)
    {
        var g = World.CreateObject(name);
        g.Transform.Position = centre;
        g.AddComponent<BoxCollider>().Size = size;
        return g;
    }

    /// <summary>
    /// The driver is added before SetActive(true), so the car already has its input component when
    /// it is activated. Callers steer the car by writing the returned driver's fields between
    /// steps.
    /// </summary>
    private static (SceneObject car, ScriptedDriver driver) Car(bool full, Vec3 at)
    {
        var car = full
            ? VehicleBuilder.FullCar(null, "Full", at, Quat.Identity, Color.White, false)
            : VehicleBuilder.SimpleCar(null, "Simple", at, Quat.Identity, Color.White, false, 6000f, 150f);
        var driver = car.AddComponent<ScriptedDriver>();
        car.SetActive(true);
        return (car, driver);
    }

    /// <summary>
    /// Degrees clockwise from above, measured from +Z: a forward vector of (1, 0, 0) gives Atan2(1,
    /// 0) = 90. The result wraps at 180, so it suits only turns smaller than that.
    /// </summary>
    private static float Heading(SceneObject car)
    {
        Vec3 f = car.Transform.Rotation * Vec3.Forward;
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }

    [Fact]
    public void TheCoupeRestsClearOfTheGroundOnHalfCompressedSprings()
    {
        Ground("Ground", new Vec3(0f, -1f, 0f), new Vec3(400f, 2f, 400f));
        var (car, _) = Car(true, Vec3.Zero);
        host.Step(180);
        var v = car.GetComponent<VehiclePhysics>()!;
        Assert.True(v.Initialized);
        // The chassis underside is taken as 0.225 below the car's origin; with the ground top at
        // 0, this height is the clearance itself.
        float bottom = car.Transform.Position.Y - 0.225f;
        Assert.True(bottom >= 0.1f, $"chassis bottom at {bottom}");
        // A spring near 0 would hang free and one near 1 would be fully compressed, so the range
        // demands travel left in both directions at each wheel.
        for (int i = 0; i < 4; i++) Assert.InRange(v.Suspensions[i]!.DisplacementPerc, 0.2f, 0.8f);
        Assert.True(car.GetComponent<Body>()!.Velocity.Magnitude < 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SteeringRightTurnsTheCarClockwiseFromAbove(bool full)
    {
        Ground("Ground", new Vec3(0f, -1f, 0f), new Vec3(400f, 2f, 400f));
        var (car, driver) = Car(full, Vec3.Zero);
        // Three phases: settle on the springs, gain speed in a straight line, then steer. Without
        // the middle phase the car would hardly move, and its heading would not show the
        // steering's sign.
        host.Step(60);
        driver.throttle = 0.7f;
        host.Step(200);
        driver.steering = 1f;
        host.Step(40);
        float heading = Heading(car);
        // The lower bound proves a turn to the right and not mere drift. The upper bound rejects a
        // spin.
        Assert.InRange(heading, 3f, 90f);
        Assert.True(car.Transform.Position.IsFinite);
    }

    [Fact]
    public void WheelRaysReadTheSurfaceOfTheGroundUnderThem()
    {
        // The two slabs meet at z = 0: asphalt covers z from -100 to 0 and grass from 0 to 100.
        // The asphalt slab has no GroundSurface, so this also checks that Asphalt is read for
        // ground without one.
        Ground("Asphalt", new Vec3(0f, -1f, -50f), new Vec3(40f, 2f, 100f));
        var grass = Ground("Grass", new Vec3(0f, -1f, 50f), new Vec3(40f, 2f, 100f));
        grass.AddComponent<GroundSurface>().surface = ContactData.SurfaceType.Grass;
        // With the origin 1.3 behind the seam, wheel 0 must reach over the grass while wheel 2
        // stays on the asphalt. Moving the car by more than the overlap would put both on one
        // surface.
        var (car, _) = Car(true, new Vec3(0f, 0f, -1.3f));
        host.Step(20);
        var v = car.GetComponent<VehiclePhysics>()!;
        Assert.Equal(ContactData.SurfaceType.Grass, v.GetWheelContactProperties(0)!.surfaceType);
        Assert.Equal(ContactData.SurfaceType.Asphalt, v.GetWheelContactProperties(2)!.surfaceType);
    }

    [Fact]
    public void TheAiFlagReachesTheWheelGraphics()
    {
        Ground("Ground", new Vec3(0f, -1f, 0f), new Vec3(400f, 2f, 400f));
        var (car, _) = Car(true, Vec3.Zero);
        host.Step(2);
        // The flag is sent by method name to the whole car, so renaming SetAIEnabled on a receiver
        // would break the link without a compile error; the asserts check both the wheel graphics
        // and the physics model.
        car.Send("SetAIEnabled", true);
        var wheels = car.GetComponentsInChildren<WheelGraphics>();
        Assert.Equal(4, wheels.Length);
        Assert.All(wheels, w => Assert.True(w.PlayerAiEnabled));
        Assert.True(car.GetComponent<VehiclePhysics>()!.IsAI);
    }

    [Fact]
    public void SteadyCarStepsAllocateNothing()
    {
        Ground("Ground", new Vec3(0f, -1f, 0f), new Vec3(2000f, 2f, 2000f));
        var (full, fullDriver) = Car(true, new Vec3(-5f, 0f, 0f));
        var (simple, simpleDriver) = Car(false, new Vec3(5f, 0f, 0f));
        fullDriver.throttle = simpleDriver.throttle = 0.5f;
        // The warm-up lets the cars settle and first-use allocations happen before anything is
        // measured.
        host.Step(120);
        var fullModel = full.GetComponent<VehiclePhysics>()!;
        var manager = VehiclesManager.Instance!;
        // The least of a few attempts, so that one-off runtime work does not count.
        long allocated = long.MaxValue;
        for (int attempt = 0; attempt < 5 && allocated > 0; attempt++)
        {
            // The counter covers the current thread only, so the models are stepped by direct
            // calls here. The loop ends at the first attempt that allocates nothing.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) fullModel.UpdatePhysics(0.005f);
            for (int i = 0; i < 50; i++) manager.StepAll(0.005f);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, allocated);
        Assert.True(simple.Transform.Position.IsFinite);
    }

    [Theory]
    [InlineData(2f, true)]   // slow: the wheels turn as far as the turn to the target needs
    [InlineData(40f, false)] // fast: no further than the tyres' best slip angle and a degree or so
    public void TheAiSteersBeyondTheBestSlipAngleOnlyAsFarAsATightArcNeedsAtItsSpeed(float speed, bool wide)
    {
        Ground("Ground", new Vec3(0f, -1f, 0f), new Vec3(400f, 2f, 400f));
        var (car, _) = Car(true, Vec3.Zero);
        var ai = car.AddComponent<VehicleAIBase>();
        host.Step(120);
        var physics = car.GetComponent<VehiclePhysics>()!;
        // Both angles are in degrees, while ComputeSteering returns a fraction of the maximum;
        // multiplying by max makes the two comparable.
        float best = physics.BestSteeringAngle, max = physics.MaxSteeringAngle;
        Assert.True(best > 0f && best < 15f, $"best slip angle {best}");
        // The velocity is set after the last step, so ComputeSteering sees exactly this speed and
        // the wheels have had no step in which to spin up and change the limit read above.
        car.GetComponent<Body>()!.Velocity = Vec3.Forward * speed;
        // The target 25 degrees to the right of the car's heading.
        float steering = ai.ComputeSteering(car.Transform.Position + new Vec3(MathF.Sin(25f * MathX.Deg2Rad), 0f, MathF.Cos(25f * MathX.Deg2Rad)) * 20f);
        if (wide) Assert.Equal(MathF.Min(25f / max, 1f), MathF.Abs(steering), 2);
        else Assert.InRange(MathF.Abs(steering) * max, best, best + 2f);
    }
}

/// <summary>The simple model's pedal split and the vehicles manager's handling of bad requests.</summary>
public class SimpleModelAndManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees another's objects or
    /// managers.
    /// </summary>
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The property takes one signed value and reads it back limited to -1..1, negative meaning
    /// brake. Values that are not finite read as 0, so positive infinity does not become full
    /// throttle.
    /// </summary>
    [Theory]
    [InlineData(-0.3f, -0.3f)]
    [InlineData(2f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void ThrottleSplitsIntoThrottleAndBrake(float set, float reads)
    {
        var v = World.CreateObject("Car").AddComponent<VehiclePhysicsSimple>();
        v.Throttle = set;
        Assert.Equal(reads, v.Throttle);
    }

    [Fact]
    public void TheManagerRefusesDuplicatesUnknownCarsAndEmptyGroups()
    {
        var manager = World.CreateObject("Managers").AddComponent<VehiclesManager>();
        host.Step(1);
        var car = VehicleBuilder.SimpleCar(null, "Simple", Vec3.Zero, Quat.Identity, Color.White, false, 6000f, 150f);
        var stranger = World.CreateObject("Stranger");
        manager.AddVehicle(car);
        // The second add must leave no second entry: the single RemoveVehicle at the end has to be
        // enough for HasVehicle to turn false.
        manager.AddVehicle(car);
        Assert.True(manager.HasVehicle(car));
        Assert.Null(manager.GetVehicleInterface(stranger));
        Assert.Equal(Vec3.Zero, manager.GetWheelWorldPosition(stranger, 0));
        // Wheel index 9 is out of range for a known car and yields zero instead of throwing, the
        // same answer as for an unknown car.
        Assert.Equal(Vec3.Zero, manager.GetWheelLocalPosition(car, 9));
        // None of these three requests may move the car's front point: the first has a count of 0,
        // the second addresses the rear and the third names a car the manager does not hold. The
        // later front request with a count of 2 does set it.
        manager.SetWheels(car, VehiclesManager.WheelsPosition.Front, new VehiclesManager.WheelsDesc(0, 0, 0));
        manager.SetWheels(car, VehiclesManager.WheelsPosition.Rear, new VehiclesManager.WheelsDesc(0, 3, 2));
        manager.SetWheels(stranger, VehiclesManager.WheelsPosition.Front, new VehiclesManager.WheelsDesc(0, 0, 2));
        Assert.Equal(Vec3.Zero, car.GetComponent<VehiclePhysicsSimple>()!.frontPoint);
        manager.SetWheels(car, VehiclesManager.WheelsPosition.Front, new VehiclesManager.WheelsDesc(0, 0, 2));
        Assert.Equal(new Vec3(0f, -0.1f, 1.3f), car.GetComponent<VehiclePhysicsSimple>()!.frontPoint);
        manager.RemoveVehicle(car);
        Assert.False(manager.HasVehicle(car));
    }

    [Fact]
    public void TheNewestManagerIsTheRegisteredOneAndAnOlderOnesEndLeavesIt()
    {
        var first = World.CreateObject("First").AddComponent<VehiclesManager>();
        host.Step(1);
        var second = World.CreateObject("Second").AddComponent<VehiclesManager>();
        host.Step(1);
        Assert.Same(second, VehiclesManager.Instance);
        // The older manager ends while the newer one is registered, so its teardown may clear
        // Instance only if Instance is itself. The step after Destroy lets that teardown run
        // before the check.
        World.Destroy(first.SceneObject);
        host.Step(1);
        Assert.Same(second, VehiclesManager.Instance);
        World.Destroy(second.SceneObject);
        host.Step(1);
        Assert.Null(VehiclesManager.Instance);
    }
}
