namespace Torvan;

/// <summary>Least form of the endless track until the track lands: it knows the car that drives it.</summary>
public partial class NeverendingTrackModified : Behaviour
{
    [NotContent] public NeverendingPlayer? controller;
    [NotContent] public int destroyAllCalls;

    public void DestroyAllFromScene() => destroyAllCalls++;

    private void OnGameover() { }
    private void OnStartGame() { }
}
