using Torvan.Content;

namespace Torvan.Tests.VehicleSim;

/// <summary>The check scene: its fine physics step while loaded, its start line and the status text it draws.</summary>
public class VehicleCheckSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void TheSceneStartsItsCheckAndDrawsEveryCarsState()
    {
        float before = Time.PhysicsStep;
        VehicleCheckScene.Register();
        Scenes.Load(VehicleCheckScene.Name);
        host.Step(90);
        Assert.Equal(0.005f, Time.PhysicsStep, 5);
        Assert.Contains(Log.Lines, l => l.Contains("Vehicle check: start step=0.005 cars=4"));

        var status = World.AllObjects().First(o => o.Name == "Status").GetComponent<TextDrawable>()!;
        foreach (var car in new[] { "FullCar", "SimpleCar", "AiCar", "PaceCar" }) Assert.Contains(car, status.Text);
        Assert.Contains("gear", status.Text);
        Assert.Contains("km/h", status.Text);
        // The drawn text is a real block of lines in the camera's view, not an empty mesh.
        var drawn = status.Bounds;
        Assert.True(drawn.Size.X > 0.1f && drawn.Size.Y > 0.1f, $"status drawn {drawn.Size}");

        Scenes.Register("after_vehicle_check", _ => { });
        Scenes.Load("after_vehicle_check");
        host.Step(3);
        Assert.Equal(before, Time.PhysicsStep, 5);
    }
}
