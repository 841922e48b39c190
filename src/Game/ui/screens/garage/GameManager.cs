using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The garage's car showcase: the model of the car the player looks at on a turntable, seen by its own camera in a
/// card at the upper right; and a few plain per-device counters ("Level", "IsAlreadyWatch" + item,
/// "CurrentCarDetail") that work without the object and are never flushed here.
/// </summary>
public class GameManager : Behaviour
{
    public const string IsAlreadyWatchKey = "IsAlreadyWatch";
    public const string LevelKey = "Level";
    public const string CurrentCarDetailKey = "CurrentCarDetail";
    public const float EuropeCameraHeight = 2.05f, OtherCameraHeight = 1.74f;

    [ThreadStatic] public static GameManager? instace;
    [ThreadStatic] public static int lastCatchWatchCount;

    public SceneObject? splashScreen;
    /// <summary>The showcase models: index 0 a placeholder never shown, then the twenty cars (europe, oriental, american, muscle).</summary>
    public SceneObject?[] cars = Array.Empty<SceneObject?>();
    public Camera? cam;
    [NotContent] public string rewardType = "";

    private static readonly string[] Locations = { "europe", "oriental", "american", "muscle" };

    protected override void OnCreate() => instace = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instace, this)) instace = null;
    }

    /// <summary>Showcase index of a car id: europe 1-5, oriental 6-10, american 11-15, muscle 16-20, anything else −1.</summary>
    public static int ShowcaseIndex(string id)
    {
        if (id is null || id.Length < 7 || !id.StartsWith("Car_", StringComparison.Ordinal) || id[5] != '_') return -1;
        int n = id[4] - '0';
        if (n is < 1 or > 5) return -1;
        var location = id.AsSpan(6);
        for (int i = 0; i < Locations.Length; i++)
            if (location.SequenceEqual(Locations[i])) return i * 5 + n;
        return -1;
    }

    /// <summary>Shows that car's model alone and glides the camera to its height with a bounce.</summary>
    public void OnChangeIndex(string id)
    {
        SetCurrentCarDetail(id ?? "");
        for (int i = 0; i < cars.Length; i++) cars[i]?.SetActive(false);
        int index = ShowcaseIndex(id ?? "");
        if (index >= 0 && index < cars.Length && cars[index] != null) cars[index]!.SetActive(true);
        else if (index < 0) EngineLog.Once("showcase-id-" + (id ?? ""), "Showcase: '" + TorvanDataLoader.Printable(id) + "' is no car; nothing shown");
        else EngineLog.Once("showcase-short", "Showcase: no model for " + id + " (" + cars.Length + " models); nothing shown");
        if (cam == null) return;
        var target = cam.SceneObject;
        Tweens.Stop(target);
        float height = (id ?? "").Contains("europe", StringComparison.Ordinal) ? EuropeCameraHeight : OtherCameraHeight;
        Tweens.MoveLocal(target, "y", height, 1f).Ease(Ease.OutBounce);
    }

    /// <summary>The showcase camera on (garage-type pages) or off (a run); a missing showcase writes one line.</summary>
    public static void OnOffGarage(bool on)
    {
        var g = instace;
        if (g == null)
        {
            EngineLog.Once("showcase-missing", "Showcase: no showcase in the scene; the car card stays off");
            return;
        }
        if (g.cam != null) g.cam.Enabled = on;
    }

    public void OnRewardSet(string type) => rewardType = type ?? "";

    /// <summary>Hides the splash and tells "UI" to enable its start page; nothing calls it.</summary>
    public void StartPage()
    {
        if (splashScreen != null && splashScreen.ActiveInHierarchy) splashScreen.SetActive(false);
        var ui = World.FindByName("UI");
        if (ui == null)
        {
            EngineLog.Info("UI NOt Found");
            return;
        }
        EngineLog.Info("UI FOund");
        ui.Send("EnableStartPage", ReceiverRule.Optional);
    }

    public void HideBanner() { }
    public void OnCallBackVideoReward() { }

    public static int GetLevel() => Prefs.GetInt(LevelKey, 1);
    public static void SetLevel(int level) => Prefs.SetInt(LevelKey, level);
    public static int GetIsAlreadyWatch(string item) => Prefs.GetInt(IsAlreadyWatchKey + item, 0);
    public static void SetIsAlreadyWatch(string item, int count) => Prefs.SetInt(IsAlreadyWatchKey + item, count);
    public static int GetAlreadyWatch(int item) => Prefs.GetInt(IsAlreadyWatchKey + item, 0);
    public static void SetAlreadyWatch(int item, int count) => Prefs.SetInt(IsAlreadyWatchKey + item, count);
    public static string GetCurrentCarDetail() => Prefs.GetString(CurrentCarDetailKey, "");
    public static void SetCurrentCarDetail(string id) => Prefs.SetString(CurrentCarDetailKey, id ?? "");
}
