/*
 * Tests the full car model's controls while it floats 50 m up with gravity off, so that no ground
 * contact disturbs the values. The constructor builds and activates the car, and the tests then
 * set gears, wheel speeds or body velocity themselves. Most call HandleInputs, AutoShift or
 * UpdatePhysics directly instead of stepping the world, which fixes exactly how much model time
 * passes. AutoShift answers with a gear change: 0 to stay, -1 to go down.
 */
using Torvan.Content;

namespace Torvan.Tests.VehicleSim;

/// <summary>The full model's controls: steering limit, a frozen car, wheels without ground, shifting after a hit.</summary>
public class FullCarControlTests : FinePhysicsWorld
{
    private readonly VehiclePhysics car;
    private readonly ScriptedDriver driver;

    public FullCarControlTests()
    {
        var o = VehicleBuilder.FullCar(null, "Full", new Vec3(0f, 50f, 0f), Quat.Identity, Color.White, false);
        driver = o.AddComponent<ScriptedDriver>();
        o.GetComponent<Body>()!.UseGravity = false;
        o.SetActive(true);
        // These steps let the components start; the engine, gearbox, brakes and wheels used by the
        // tests are reached through the model afterwards.
        host.Step(2);
        car = o.GetComponent<VehiclePhysics>()!;
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 15f)]
    public void At200KmhTheSteeringLimitIsTheMinimum(bool ai, float expected)
    {
        car.SetAIEnabled(ai);
        // The limit follows wheel spin, not body speed, as the car itself hangs still. 200 km/h is
        // 55.6 m/s, and with a wheel radius of 0.31 m that makes about 179 rad/s.
        for (int i = 0; i < 4; i++) car.Wheels[i]!.AngularVelocity = 200f / 3.6f / 0.31f;
        Assert.Equal(expected, car.MaxSteeringAngle, 2);
        for (int i = 0; i < 4; i++) car.Wheels[i]!.AngularVelocity = 0f;
        Assert.Equal(40f, car.MaxSteeringAngle, 2);
    }

    [Fact]
    public void WheelsWithoutGroundReadHeight100AndCarryNothing()
    {
        host.Step(5);
        for (int i = 0; i < 4; i++)
        {
            // A height of 100 is the reading for a wheel whose ray finds no ground; it is not a
            // measured distance.
            Assert.Equal(100f, car.GetWheelContactProperties(i)!.wheelHeight);
            Assert.False(car.wheelOnGround(i));
        }
        Assert.False(car.IsOnGround);
    }

    [Fact]
    public void AFrozenCarBrakesLightlyAndNoCarSteersInTheAir()
    {
        driver.throttle = 1f;
        driver.steering = 1f;
        car.Freeze(true);
        car.HandleInputs(0.005f);
        // Freezing overrides the driver: full throttle is held down, yet the engine gets 0 and the
        // brakes get 0.35.
        Assert.Equal(0.35f, car.Brakes[0]!.BrakeCoeff, 4);
        Assert.Equal(0f, car.Wheels[0]!.SteerAngle);
        Assert.Equal(0f, car.Engine!.Throttle);
        car.Unfreeze();
        car.HandleInputs(0.005f);
        // The driver still holds full steering after Unfreeze, but the wheels stay straight
        // because they have no ground. The brake has to return to 0 here too.
        Assert.Equal(0f, car.Wheels[1]!.SteerAngle);
        Assert.Equal(0f, car.Brakes[0]!.BrakeCoeff);
    }

    [Fact]
    public void SoonAfterAHitTheBoxShiftsDownEvenUnderThrottle()
    {
        car.GearBox!.ChangeGear(3);
        // The first call shows that gear 3 is kept under full throttle, so the -1 that follows can
        // come only from the collision.
        Assert.Equal(0, car.AutoShift(1f));
        car.OnCollision(null!);
        Assert.Equal(-1, car.AutoShift(1f));
    }

    /// <summary>
    /// A body beside the car drifts into its side at that speed; a rubbing contact begins again every few steps, as
    /// it does when two cars scrape along each other.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0)]  // a touch: the box stays in its gear under throttle
    [InlineData(4f, -1)]   // a knock: it shifts down
    public void UnderThrottleOnlyAKnockShiftsTheBoxDown(float closingSpeed, int expected)
    {
        car.GearBox!.ChangeGear(3);
        var box = car.GetComponent<BoxCollider>()!;
        var other = World.CreateObject("Other");
        // Both boxes are equally wide, so centres one width plus 0.05 apart leave a gap of 5 cm
        // between their sides.
        other.Transform.Position = car.Transform.Position + new Vec3(box.Size.X + 0.05f, 0f, 0f);
        other.AddComponent<BoxCollider>().Size = box.Size;
        var body = other.AddComponent<Body>();
        body.UseGravity = false;
        int shiftDowns = 0;
        float closest = float.MaxValue;
        for (int frame = 0; frame < 60; frame++)
        {
            // The speed is set again before each step because a contact slows the body; otherwise
            // it would touch once and not keep rubbing.
            body.Velocity = new Vec3(-closingSpeed, 0f, 0f);
            host.Step();
            closest = MathF.Min(closest, other.Transform.Position.X - car.Transform.Position.X);
            if (car.AutoShift(1f) < 0) shiftDowns++;
        }
        // Without this check the gentle case would also pass if the bodies had never met.
        Assert.True(closest < box.Size.X + 0.01f, $"the bodies touched (closest {closest})");
        Assert.Equal(expected < 0, shiftDowns > 0);
    }

    [Theory]
    [InlineData(8f, 0)]  // rolling: first gear is held, off the pedal as after a knock
    [InlineData(0f, -1)] // all but stopped: neutral, on the way to reverse
    public void FirstGearGivesWayToNeutralOnlyOnceTheCarHasStopped(float speed, int expected)
    {
        car.GearBox!.ChangeGear(1);
        car.GetComponent<Body>()!.Velocity = car.ForwardVector * speed;
        // Precondition: the shaft speed is already below the downshift point in both cases, so
        // only the car's own speed can be what holds first gear at 8 m/s.
        Assert.True(car.GetDriveshaftRPM() < car.DownshiftPoint(1));
        Assert.Equal(expected, car.AutoShift(0f));
        car.OnCollision(null!);
        Assert.Equal(expected, car.AutoShift(1f));
    }

    [Fact]
    public void AShiftCutsTheThrottleForHalfTheDelayThenEngagesTheGear()
    {
        car.GearBox!.ChangeGear(3);
        car.ShiftGears(4);
        float delay = car.GearBox.ShiftDelay;
        driver.throttle = 1f;
        int steps = 0;
        // The gear changes inside UpdatePhysics, so the throttle is checked before it while gear 3
        // is still in. The cap of 1000 steps, or 5 s, ends the loop if the shift never completes,
        // and the next assert then fails.
        while (car.GearBox.CurrentGear == 3 && steps < 1000)
        {
            car.HandleInputs(0.005f);
            Assert.Equal(0f, car.Engine!.Throttle);
            car.UpdatePhysics(0.005f);
            steps++;
        }
        Assert.Equal(4, car.GearBox.CurrentGear);
        // The margin of 0.011 s allows about two steps of 5 ms for rounding to whole steps.
        Assert.InRange(steps * 0.005f, delay * 0.5f - 0.011f, delay * 0.5f + 0.011f);
    }
}
