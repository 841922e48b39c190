using Torvan.Content;

namespace Torvan.Tests.VehicleSim;

/// <summary>The circuit check scene: its start, the race text it draws, the minimap dots, and what it puts back when it goes.</summary>
public class CircuitRaceSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void TheRaceStartsAndItsTextAndMapFollowTheChasedCar()
    {
        float step = Time.PhysicsStep, maxDelta = Time.MaxDelta;
        CircuitRaceScene.Register();
        Scenes.Load(CircuitRaceScene.Name);
        host.Step(600);
        Assert.Contains(Log.Lines, l => l.Contains("Race: start cars=4 laps=3 length=1125.0"));
        Assert.Contains(Log.Lines, l => l.Contains("Car1 has passed checkline Finish"));
        Assert.Contains(Log.Lines, l => l.Contains("Race: lap 1 car 4 position "));

        var text = World.AllObjects().First(o => o.Name == "RaceHudText").GetComponent<TextDrawable>()!;
        Assert.StartsWith("Lap 1/3  P", text.Text);
        foreach (var car in new[] { "Car1", "Car2", "Car3", "Car4" }) Assert.Contains(car, text.Text);
        Assert.True(text.Bounds.Size.X > 0.05f && text.Bounds.Size.Y > 0.05f, $"text drawn {text.Bounds.Size}");
        // The dots have left the map's centre for the cars' places near the finish line, in the map's west half.
        var dot = World.AllObjects().First(o => o.Name == "Dot4").Transform;
        Assert.True(dot.LocalPosition.X < 0f, $"dot at {dot.LocalPosition}");

        Scenes.Register("after_circuit", _ => { });
        Scenes.Load("after_circuit");
        host.Step(3);
        Assert.Equal(step, Time.PhysicsStep, 5);
        Assert.Equal(maxDelta, Time.MaxDelta, 5);
        Assert.Null(RacingManager.Instance);
    }
}
