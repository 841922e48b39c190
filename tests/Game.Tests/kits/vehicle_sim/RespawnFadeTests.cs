/*
 * Runs a respawn with a working fade and checks that placing the car waits for the screen.
 * StartRespawn begins the fade-out, and stepping the host carries the fade to its end, which
 * completes the respawn and starts the fade-in.
 */
using Torvan.Tests.Legacy;

namespace Torvan.Tests.VehicleSim;

/// <summary>A respawn behind the legacy UI manager's fade: placed when the fade-out ends, then faded back in.</summary>
public class RespawnFadeTests : IDisposable
{
    private readonly ManagerHost ui = new();

    public void Dispose() => ui.Dispose();

    [Fact]
    public void TheCarIsPlacedWhenTheFadeOutEndsAndTheScreenFadesBackIn()
    {
        var root = World.CreateObject("Root");
        var manager = root.AddComponent<RacingManager>();
        manager.track = root.AddComponent<Track>();
        manager.track.maxLength = 1000f;
        var car = World.CreateObject("Car");
        car.AddComponent<VehicleTrackData>();
        var respawner = car.AddComponent<VehicleRespawner>();
        ui.Host.Step(1);

        respawner.StartRespawn();
        Assert.True(respawner.InRespawn, "waits for the fade-out");
        Assert.True(ui.Manager.IsFading);
        // The limit of 300 steps turns a fade that never ends into a failed assertion instead of
        // an endless loop.
        for (int i = 0; i < 300 && respawner.InRespawn; i++) ui.Host.Step(1);
        Assert.False(respawner.InRespawn, "the fade-out's end completes the respawn");
        Assert.True(ui.Manager.IsFading, "and the fade-in runs");
    }
}
