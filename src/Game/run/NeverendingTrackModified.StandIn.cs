namespace Torvan;

/// <summary>Least form of the endless track until the track lands: it knows the car that drives it.</summary>
public partial class NeverendingTrackModified : Behaviour
{
    [NotContent] public NeverendingPlayer? controller;
    [NotContent] public int destroyAllCalls;

    public void DestroyAllFromScene() => destroyAllCalls++;

    private void OnGameover() { }
    private void ChangeAmbient(int ambient) { }

    /// <summary>A run starts: the car's tracker starts running, as the track does with its first branch.</summary>
    private void OnStartGame()
    {
        var tracker = controller;
        if (tracker == null)
        {
            var car = World.FindByTag("Player");
            tracker = car != null ? car.GetComponent<NeverendingPlayer>() : null;
        }
        tracker?.StartRunning();
    }
}
