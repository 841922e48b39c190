namespace Torvan;

/// <summary>The partner layer's game manager in its least form: the garage showcase switch and its counters.</summary>
public static partial class GameManager
{
    public const string IsAlreadyWatchKey = "IsAlreadyWatch";
    public const string LevelKey = "Level";

    public static int lastCatchWatchCount;

    /// <summary>The garage showcase on or off; there is no showcase in this build.</summary>
    public static void OnOffGarage(bool on) { }

    public static int GetLevel() => Prefs.GetInt(LevelKey, 1);
    public static int GetAlreadyWatch(int item) => Prefs.GetInt(IsAlreadyWatchKey + item, 0);
    public static void SetAlreadyWatch(int item, int count) => Prefs.SetInt(IsAlreadyWatchKey + item, count);
}
