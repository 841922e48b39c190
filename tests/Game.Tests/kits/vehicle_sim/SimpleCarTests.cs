/*
 * Puts the simple car on a box of ground under a fine physics step and checks how it stands, turns
 * on the spot and reads its wheel rays. CarOnGround builds the scene and hands back the body and
 * the scripted driver, so a test can push the one or steer through the other.
 */
using Torvan.Content;

namespace Torvan.Tests.VehicleSim;

/// <summary>The simple car at rest, turning on the spot, and its wheel rays over steep or missing ground.</summary>
public class SimpleCarTests : FinePhysicsWorld
{
    public SimpleCarTests() => World.CreateObject("Managers").AddComponent<VehiclesManager>();

    private (SceneObject car, Body body, ScriptedDriver driver) CarOnGround(float groundTilt = 0f)
    {
        var ground = World.CreateObject("Ground");
        // The box is 2 m thick, so its top lies at y = 0 when level, just where the car is
        // created.
        ground.Transform.Position = new Vec3(0f, -1f, 0f);
        ground.Transform.Rotation = Quat.Euler(groundTilt, 0f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vec3(200f, 2f, 200f);
        var car = VehicleBuilder.SimpleCar(null, "Simple", Vec3.Zero, Quat.Identity, Color.White, false, 6000f, 150f);
        var driver = car.AddComponent<ScriptedDriver>();
        car.SetActive(true);
        return (car, car.GetComponent<Body>()!, driver);
    }

    [Fact]
    public void AtRestTheHorizontalMotionAndYawAreTakenOut()
    {
        var (_, body, _) = CarOnGround();
        host.Step(60);
        // The vertical speed is kept so that only the sideways push and the yaw are new, and the
        // settled springs are left alone.
        body.Velocity = new Vec3(1f, body.Velocity.Y, 0.5f);
        body.AngularVelocity = new Vec3(0f, 0.2f, 0f);
        host.Step(2);
        Assert.True(new Vec3(body.Velocity.X, 0f, body.Velocity.Z).Magnitude < 0.02f, $"velocity {body.Velocity}");
        Assert.True(MathF.Abs(body.AngularVelocity.Y) < 0.02f);
    }

    [Fact]
    public void SteeredAtRestItTurnsOnTheSpotAtAboutOneRadianPerSecond()
    {
        var (car, body, driver) = CarOnGround();
        host.Step(60);
        Vec3 start = car.Transform.Position;
        driver.steering = 1f;
        // The long run lets the yaw rate level out before it is measured.
        host.Step(600);
        Assert.InRange(body.AngularVelocity.Y, 0.9f, 1.05f);
        Vec3 moved = car.Transform.Position - start;
        Assert.True(new Vec3(moved.X, 0f, moved.Z).Magnitude < 0.2f, $"moved {moved}");
    }

    [Fact]
    public void WheelsOverSteepGroundFindNoContactAndMakeNoForce()
    {
        // At 80 degrees the ground is close to a wall, so each of the four wheels must report no
        // contact and a force of exactly zero.
        var (car, _, _) = CarOnGround(groundTilt: 80f);
        host.Step(3);
        var ray = car.GetComponent<WheelRay>()!;
        for (int i = 0; i < 4; i++)
        {
            Assert.False(ray.GetWheelOnGround(i));
            Assert.Equal(Vec3.Zero, ray.GetLastForce(i));
        }
    }
}
