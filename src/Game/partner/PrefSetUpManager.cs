namespace Torvan;

/// <summary>Writes the partner layer's first-run preferences when its object is created, once per install.</summary>
public class PrefSetUpManager : Behaviour
{
    public const string FirstTimeKey = "FirstTime";
    public const string LevelKey = "Level";

    protected override void OnCreate() => WriteFirstRunDefaults();

    /// <summary>Stores the defaults unless "FirstTime" is already above 0 (0 or less counts as a fresh install).</summary>
    public static void WriteFirstRunDefaults()
    {
        if (Prefs.GetInt(FirstTimeKey, 0) > 0) return;
        Prefs.SetInt(FirstTimeKey, 1);
        Prefs.SetInt(LevelKey, 1);
        Prefs.SetString(MainPage.SoundKey, MainPage.On);
        Prefs.SetString(MainPage.MusicKey, MainPage.On);
    }
}
