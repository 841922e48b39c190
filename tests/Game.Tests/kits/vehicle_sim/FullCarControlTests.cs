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
        host.Step(2);
        car = o.GetComponent<VehiclePhysics>()!;
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 15f)]
    public void At200KmhTheSteeringLimitIsTheMinimum(bool ai, float expected)
    {
        car.SetAIEnabled(ai);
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
        Assert.Equal(0.35f, car.Brakes[0]!.BrakeCoeff, 4);
        Assert.Equal(0f, car.Wheels[0]!.SteerAngle);
        Assert.Equal(0f, car.Engine!.Throttle);
        car.Unfreeze();
        car.HandleInputs(0.005f);
        Assert.Equal(0f, car.Wheels[1]!.SteerAngle);
        Assert.Equal(0f, car.Brakes[0]!.BrakeCoeff);
    }

    [Fact]
    public void SoonAfterAHitTheBoxShiftsDownEvenUnderThrottle()
    {
        car.GearBox!.ChangeGear(3);
        Assert.Equal(0, car.AutoShift(1f));
        car.OnCollision(null!);
        Assert.Equal(-1, car.AutoShift(1f));
    }

    [Fact]
    public void AShiftCutsTheThrottleForHalfTheDelayThenEngagesTheGear()
    {
        car.GearBox!.ChangeGear(3);
        car.ShiftGears(4);
        float delay = car.GearBox.ShiftDelay;
        driver.throttle = 1f;
        int steps = 0;
        while (car.GearBox.CurrentGear == 3 && steps < 1000)
        {
            car.HandleInputs(0.005f);
            Assert.Equal(0f, car.Engine!.Throttle);
            car.UpdatePhysics(0.005f);
            steps++;
        }
        Assert.Equal(4, car.GearBox.CurrentGear);
        Assert.InRange(steps * 0.005f, delay * 0.5f - 0.011f, delay * 0.5f + 0.011f);
    }
}
