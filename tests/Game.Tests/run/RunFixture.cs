using Ravix.Core;
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Tests.Run;

/// <summary>
/// The real game from "preloader" on the headless host: the main scene, the Europe environment and the start
/// page, ready for a run. Unless <c>road</c> is set the spawner has no rules, so a run meets only the four
/// cars before the start: no pickups, gates or trucks change its coins and time.
/// </summary>
public sealed class RunHost : IDisposable
{
    public HeadlessHost Host { get; }

    public RunHost(string? autoPlay = null, bool debugKeys = false, string? dataDir = null, bool road = false,
        Action<EngineSettings>? configure = null)
    {
        var settings = new EngineSettings();
        configure?.Invoke(settings);
        if (autoPlay is not null) settings["AutoPlay"] = autoPlay;
        if (debugKeys) settings["DebugKeys"] = "true";
        Host = new HeadlessHost(settings, dataDir);
        ContentRegistry.RegisterAll();
        UIStartPage.ResetAutoPlay();
        Scenes.Load(PreloaderScene.Name);
        Assert.True(Host.RunUntil(() => Ui?.ActivePageName == UIRoot.StartPageName && Gameplay?.GameState == TorvanGameplay.GameplayStates.Offgame, 600),
            "the start page shows after the preload");
        if (!road) Managers.GetComponent<TorvanSpawnManager>()!.objectsToSpawn.Clear();
    }

    public void Dispose() => Host.Dispose();

    public static UIManager? Ui => UIManager.Instance;
    public static TorvanGameplay? Gameplay => TorvanGameplay.Instance;
    public TorvanGameplay Run => TorvanGameplay.Instance!;
    public static PlayerKinematics? Car => World.FindByTag(TorvanGameplay.PlayerTag)?.GetComponent<PlayerKinematics>();

    /// <summary>The player's car is alive and moving down the road.</summary>
    public static bool CarDrives => Car is { PlayerIsDead: false } car && car.Speed > 1f;
    public static UIStartPage StartPage => Ui!.GetPage(UIRoot.StartPageName)!.GetComponent<UIStartPage>()!;
    public static SceneObject Managers => World.FindByTag(TorvanGameplay.GameplayManagersTag)!;

    /// <summary>Presses Play on the start page for a tier and runs until the race has started.</summary>
    public void StartRun(int tier = 0)
    {
        StartPage.SelectTier(tier);
        StartPage.Play();
        // A player who has played before goes through the garage, whose Play starts the run.
        if (Host.RunUntil(() => Ui!.ActivePageName == UIRoot.GaragePageName || Run.Gameplaystarted, 120) && Ui!.ActivePageName == UIRoot.GaragePageName)
        {
            Assert.True(Host.RunUntil(() => TorvanUITransitionManager.Instance is { isInTransition: false }, 300), "the garage settles");
            Ui.GetPage(UIRoot.GaragePageName)!.GetComponent<UIGaragePage>()!.StartPlay();
            PlayFromBoosterPage();
        }
        Assert.True(Host.RunUntil(() => Run.Gameplaystarted && CarDrives, 1200), "the race starts");
    }

    /// <summary>The garage's run start waits on the booster page; its Play sends the car off.</summary>
    public void PlayFromBoosterPage()
    {
        Assert.True(Host.RunUntil(() => Ui!.ActivePageName == UIGaragePage.InAppPageName, 600), "the booster page opens");
        Ui!.GetPage(UIGaragePage.InAppPageName)!.GetComponent<UIInAppPage>()!.Signal_OnPlayPressed(null);
    }

    /// <summary>Runs until the save-me offer shows.</summary>
    public void RunToSaveMe(int maxFrames = 60 * 600) =>
        Assert.True(Host.RunUntil(() => Ui!.FrontPopup?.Name == UIRoot.SaveMePopupName, maxFrames), "the save-me offer opens");

    /// <summary>Declines the more-vehicle-time offer when it is up (every other vehicle time-out shows it).</summary>
    public static void DeclineVehicleOffer()
    {
        var offer = TorvanUITransitionManager.Instance?.IncreaseTurboPopUP;
        if (offer is not { ActiveSelf: true }) return;
        offer.Transform.Find("CloseButton")!.SceneObject.GetComponent<UIButtonsColorModified>()!.OnClosePopUP(null!);
    }

    public static int NoReceiverLines() => Log.Lines.Count(l => l.Contains("has no receiver"));
}

/// <summary>Counts the run's state broadcasts under the level root.</summary>
public sealed class StateListener : Behaviour
{
    [NotContent] public readonly List<string> Heard = new();
    private void OnGameover() => Heard.Add("OnGameover");
    private void OnStartGame() => Heard.Add("OnStartGame");
    private void RestartEnemiesManager(bool restart) => Heard.Add("RestartEnemiesManager");
    private void OnTimeEnded() => Heard.Add("OnTimeEnded");
    private void PlayerIsResurrected() => Heard.Add("PlayerIsResurrected");
    private void OnChangePlayerCar() => Heard.Add("OnChangePlayerCar");

    public static StateListener Attach()
    {
        var o = LevelRoot.Instance!.SceneObject.CreateChild("StateListener");
        return o.AddComponent<StateListener>();
    }
}
