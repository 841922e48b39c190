namespace Torvan;

/// <summary>
/// The after-frame order of the race logic: every car has stored this frame's transform by then, and crossings come
/// before the laps they count, positions before the markers and respawn watches that read them.
/// </summary>
public static class RaceOrder
{
    public const int Checklines = 100;
    public const int Checkpoints = 110;
    public const int RaceData = 120;
    public const int MapMarkers = 130;
    public const int Respawn = 140;
    public const int Director = 200;
}
