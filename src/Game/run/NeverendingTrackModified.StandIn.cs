namespace Torvan;

/// <summary>Least form of the endless track until the track lands: it knows the car that drives it and its sceneries.</summary>
public partial class NeverendingTrackModified : Behaviour
{
    /// <summary>The sceneries, four per location.</summary>
    public enum AmbientName
    {
        BEACH = 0, EU_CITY = 1, EU_TUNNEL = 2, EU_UPTOWN = 3,
        AS_OLDCITY = 4, AS_DOWNTOWN = 5, AS_TUNNEL = 6, AS_BRIDGE = 7,
        US_CANYON = 8, US_DESERT = 9, US_SMALLTOWN = 10, US_TUNNEL = 11,
        NY_BRIDGE = 12, NY_TUNNEL = 13, NY_CITY = 14, NY_HARBOUR = 15,
    }

    [NotContent] public NeverendingPlayer? controller;
    [NotContent] public int destroyAllCalls;

    public void DestroyAllFromScene() => destroyAllCalls++;

    private void OnGameover() { }
    private void OnStartGame() { }
    private void ChangeAmbient(AmbientName name) { }
}
