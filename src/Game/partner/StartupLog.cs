namespace Torvan;

/// <summary>The start-up route's log lines, one per step, so a launch's way to the start page can be read back.</summary>
public static class StartupLog
{
    public static void SceneChange(string from, string to) => Log.Info("Start-up: " + from + " → " + to);

    public static void Step(string what) => Log.Info("Start-up: " + what);
}
