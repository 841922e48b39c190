/*
 * Owns the data of a run and links the controller to the player's car, the pages, the sounds, the
 * camera and the managers. OnCreate reads the tunables, finds the car and builds the blink sound
 * source; OnFirstFrame fetches the scene's collaborators, and InitializeGameplay does so again
 * once an environment is loaded. After that, control flows out as named messages to the level, the
 * environment, the sounds or the player. The send helpers skip a missing target, so callers need
 * no null checks of their own.
 */
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The run controller, on the object tagged "GameplayManagers": the run's states, the player's car, the run
/// timer, turbo, magnet and special-vehicle timers, the continuations and the environment scenes. This file holds
/// its data, creation, the states and the car; the loop, the special vehicles, the continuations and the
/// environment loading have files of their own.
/// </summary>
public partial class TorvanGameplay : Behaviour
{
    public enum GameplayStates
    {
        Start = 0,
        Paused = 1,
        Racing = 2,
        GameOver = 3,
        ReadyToRace = 4,
        Offgame = 5,
    }

    public enum RunParameters
    {
        Slipstream = 0,
        MaxCombo = 1,
        HitsCount = 2,
        Booster = 3,
    }

    public const string GameplayManagersTag = "GameplayManagers";
    public const string PlayerTag = "Player";
    public const string MainCameraTag = "MainCamera";
    public const string SoundsTag = "Sounds";
    public const string IngamePageName = "IngamePage";
    public const string RewardPageName = "RewardPage";
    public const string UIObjectName = "UI";
    public const string SimpleFlyerName = "SimpleFlyer";

    /// <summary>Seconds the MoreCheckpointTime booster adds at every checkpoint, on top of the one every run has.</summary>
    public const int MoreCheckpointTimeBonusSeconds = 5;

    /// <summary>
    /// Static per thread: code on another thread reads null until a controller is created there.
    /// </summary>
    [ThreadStatic] private static TorvanGameplay? instance;

    public static bool oldSystemActive = false;
    /// <summary>
    /// When true, starting a vehicle also launches the time-stopped flyer on the in-run page.
    /// </summary>
    public static bool stopTimeDuringSpecialCars = false;
    /// <summary>Counter of the partner layer's time-out hook (odd and even calls differ).</summary>
    [ThreadStatic] public static int alternative;

    /// <summary>
    /// Entry 0 is the time a fresh run starts with, so the list must not be empty; CheckedTimeList
    /// sees to that for configured values.
    /// </summary>
    public float[] checkpointTimeList = { 120f };
    public float checkpointInitTime = 120f;
    public float checkpointDecreaseTime = 1f;
    public float checkpointMinTime = 10f;
    public float collisionProtectionTime = 1f;
    /// <summary>
    /// Slot 0 is the normal car used when none was selected, and slots 1 to 5 are the special
    /// vehicles. Reordering the list changes which vehicle appears.
    /// </summary>
    public List<SceneObject?> carsList = new();
    public float specialCarTime = 5f;
    public float specialCarDeltaTime = 1f;
    public float specialCarBoostTime = 4f;
    public SoundClip? blinkCarSound;
    public float coinsExponent = 2f, coinsBase = 1f, coinsStep = 1f;
    public float helpingHandDistance = 30f;
    [NotContent] public bool checkForDailyBonusAfterPause;
    public SceneObject?[] Cars_EU = Array.Empty<SceneObject?>();
    public SceneObject?[] Cars_NY = Array.Empty<SceneObject?>();
    public SceneObject?[] Cars_JP = Array.Empty<SceneObject?>();
    public SceneObject?[] Cars_USA = Array.Empty<SceneObject?>();
    [NotContent] public bool restartFromSaveMe;
    public SceneObject? slipstreamFX_1, slipstreamFX_2, slipstreamFX_3, slipstreamFX_4, slipstreamFX_5, slipstreamFX_6;

    private UIManager? uiManager;
    private UISharedData? uiSharedData;
    private TorvanSpawnManager? spawnManager;
    private TorvanEnemiesManager? enemiesManager;
    private TorvanEnvironment? environmentManager;
    private SceneObject? cameraManager;
    private TorvanInterfaceSounds? interfaceSounds;
    private UIIngamePage? ingamePage;
    private PlayerKinematics? player;
    /// <summary>
    /// OnCreate fills this, and the state changes use it without a null check, so no state change
    /// may come before creation.
    /// </summary>
    private SoundSource blinkCarSource = null!;

    [NotContent] public SceneObject? EnvironmentSceneGo;
    private GameplayStates gameState = GameplayStates.Start;
    private CarId specialCarInUse = CarId.None;
    private bool tankActivateFlag;
    private int turboCounter;
    /// <summary>
    /// Negative means off, and 0 is still an active turbo, so resets must write -1 and not 0.
    /// </summary>
    private float turboRatio = -1f;
    private float truckTurboRatio = -1f;
    private float checkpointShowTime;
    private float gameplayTime;
    private float initGameplayTime;
    /// <summary>
    /// A continuation writes -1 here to lift a freeze, so that the clock runs again at once.
    /// </summary>
    private float freezeGameplayTimeTimer = -1f;
    private bool gameplaystarted;
    private bool wasgameplaystarted = true;
    /// <summary>
    /// Kept beside specialCarInUse: SetupSpecialCar names the vehicle first, and its caller raises
    /// this flag only after the vehicle was built. Code that changes one must keep the other in
    /// step.
    /// </summary>
    private bool isPlayerSpecialCar;
    private float carChangedTimer = -1f;
    private float carTurboTimer = -1f;
    private float blinkCarTimer = -1f;
    private bool isMagnetActive;
    private bool isBoltMagnetActive;
    private float magnetBonusTimer = -1f;
    private int checkpointCounter;
    private bool endingTimePlayed, endingTimeSpeechPlayed;
    private bool isBadGuyActive, isHelicopterActive;
    private int coinsForSession;
    private int scoreForSession;
    /// <summary>
    /// carSelectedRef is the template that a return from a special vehicle instantiates.
    /// </summary>
    private SceneObject? carBaseSelectedRef, carSelectedRef;
    private string envPostfixLoaded = "none";
    /// <summary>
    /// True from the moment a vehicle pauses the ending-time sound until the return to the normal
    /// car resumes it.
    /// </summary>
    private bool resumeEndTimeSound;
    private int boosterMoreCheckpointTimeSeconds;
    private int slipstreamCounter, maxCombo, hitsCounter;
    /// <summary>
    /// Empty until OnCreate sizes it; the range check in UpdateRunParameter ignores marks that come
    /// earlier.
    /// </summary>
    private bool[] initboosters = Array.Empty<bool>();
    private bool startWithTurbo, startWithSpecialCar, wasStartWithSpecialCar;
    /// <summary>
    /// The neutral value is 1; the DoubleCoins and DoubleExp boosters set it to 2, so equipping one
    /// twice does not give 4.
    /// </summary>
    private int moneyMultiplier = 1, expMultiplier = 1;
    private bool firstTimeSaveMeShown = true;
    private int saveMeCounter;
    public bool logIsEnabled;
    public float turboDuration = 3f;
    public float slipstreamDuration = 2f;

    public static TorvanGameplay? Instance => instance;

    // ---- queries ----
    public GameplayStates GameState => gameState;
    public CarId CurrentSpecialCar => specialCarInUse;
    public bool IsSpecialCarActive => isPlayerSpecialCar;
    public float CollisionProtectionTime => collisionProtectionTime;
    public float GameplayTime => gameplayTime;
    public float InitGameplayTime => initGameplayTime;
    public float GameplayTimeForCheckpoint => checkpointShowTime;
    public int TurboCounter => turboCounter;
    public float TurboRatio => turboRatio;
    public float TruckTurboRatio => truckTurboRatio;
    public bool IsTurboActive => turboRatio >= 0f;
    public int CheckpointCounter => checkpointCounter;
    public bool MagnetActive => isMagnetActive;
    public bool TankMagnetActive => isBoltMagnetActive;
    public bool Gameplaystarted => gameplaystarted;
    public int CurrentRunScore { get => scoreForSession; set => scoreForSession = value; }
    public int MoneyMultiplier => moneyMultiplier;
    public int ExperienceMultiplier => expMultiplier;
    public int BoosterMoreCheckpointTimeSeconds => boosterMoreCheckpointTimeSeconds;
    public int SaveMeCounter => saveMeCounter;
    public bool FirstTimeSaveMeShown { get => firstTimeSaveMeShown; set => firstTimeSaveMeShown = value; }
    public int SlipstreamRunCount => slipstreamCounter;
    public int MaxRunCombo => maxCombo;
    public int HitsRunCount => hitsCounter;
    public bool[] InitBoosters => initboosters;
    public SceneObject? BaseParkingLotCar => carBaseSelectedRef;
    public SceneObject? LastUsedCar => carSelectedRef;
    public string EnvironmentPostfixLoaded => envPostfixLoaded;
    public PlayerKinematics? PlayerKinematics => player;
    public float SpecialCarTimeLeft => carChangedTimer;
    public bool IsBadGuyActive { get => isBadGuyActive; set => isBadGuyActive = value; }

    public bool IsHelicopterActive
    {
        get => isHelicopterActive;
        set
        {
            // Each write of false tells the spawn manager, even when the flag was false already,
            // and does so before the flag changes.
            if (!value) spawnManager?.MoreTrucksDectivated();
            isHelicopterActive = value;
        }
    }

    /// <summary>Coins picked up in the run; setting it tells the in-run page.</summary>
    public int CoinsCollected
    {
        get => coinsForSession;
        set
        {
            // The total is stored before the message goes out, so a page that reads CoinsCollected
            // in reply gets the new value. The message is optional, as a page need not show coins.
            coinsForSession = value;
            var page = IngamePageObject;
            if (page != null) page.Send(GameplayMessages.UpdateIngameCoinsText, ReceiverRule.Optional);
        }
    }

    public Camera? MainCamera => cameraManager != null ? cameraManager.GetComponent<Camera>() : null;

    /// <summary>
    /// The cached page is preferred; otherwise the UI manager is asked by name. The result is null
    /// when neither knows it, so callers must check.
    /// </summary>
    private SceneObject? IngamePageObject => ingamePage != null ? ingamePage.SceneObject : uiManager?.GetPage(IngamePageName)?.SceneObject;
    /// <summary>
    /// Without a UI manager the name is empty, so comparisons with a page name simply fail.
    /// </summary>
    private string ActivePageName => uiManager != null ? uiManager.ActivePageName : "";
    private SceneObject? ActivePageObject => uiManager?.ActivePage?.SceneObject;
    private SceneObject? SoundsObject => interfaceSounds != null ? interfaceSounds.SceneObject : null;

    // ---- creation ----

    protected override void OnCreate()
    {
        ReadTunables();
        var playerObject = World.FindByTag(PlayerTag);
        player = playerObject != null ? playerObject.GetComponent<PlayerKinematics>() : null;
        Ravix.Core.Asserts.Assert(player != null, "the run controller found no player's car");
        // A missing car is reported but does not stop creation; until one exists, the messages to
        // the player are dropped.
        if (player == null) EngineLog.Warn("TorvanGameplay: no object tagged \"Player\" with a car at creation; the first environment load creates one");
        instance = this;
        if (SceneObject.GetComponent<InterpolatedTimeEffects>() == null) SceneObject.AddComponent<InterpolatedTimeEffects>();
        // One slot for each booster type, so a type's number can serve directly as the index.
        initboosters = new bool[(int)TorvanBooster.BoosterType.Count];

        blinkCarSource = SceneObject.AddComponent<SoundSource>();
        blinkCarSource.Volume = 1f;
        // The source must not sound when it is created. It loops, so once started it blinks on
        // until it is stopped.
        blinkCarSource.PlayOnActivate = false;
        blinkCarSource.Loop = true;
        blinkCarSource.Spatial = false;
        blinkCarSource.Clip = blinkCarSound;
    }

    protected override void OnFirstFrame()
    {
        environmentManager = SceneObject.GetComponent<TorvanEnvironment>();
        uiSharedData = Collaborator.Expect(UIRoot.Instance?.SharedData, this);
        FindSceneCollaborators();
        var root = LevelRoot.Instance;
        // Cars are parented under the level root, so keeping the root across loads keeps the
        // player's car when an environment scene is replaced.
        if (root != null) World.KeepAcrossLoads(root.SceneObject);
    }

    protected override void OnDestroyed()
    {
        // Cleared only while it still points here, so a late destruction can't unregister a
        // successor.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnAppPause(bool paused)
    {
        // Only going into the pause sets the flag; coming back leaves it set for whoever does the
        // check.
        if (paused) checkForDailyBonusAfterPause = true;
    }

    /// <summary>Reads the run's tunables; a value that is not a positive finite number keeps its default (one line each).</summary>
    private void ReadTunables()
    {
        var data = TorvanDataLoader.Instance;
        // Without a loader the field defaults stand.
        if (data == null) return;
        // The field itself is passed as the fallback, so a bad value leaves the default in place.
        collisionProtectionTime = Positive("protect_from_collision", data.GetCollisionProtectionTime(), collisionProtectionTime);
        var times = data.GetCheckpointTimes();
        checkpointInitTime = Positive("init_time", data.GetCheckpointData("init_time"), checkpointInitTime);
        // Zero is allowed here, which Positive would refuse. A negative or non-finite number keeps
        // the default: -1 leaves the decrease at 1, without a warning.
        checkpointDecreaseTime = data.GetCheckpointData("decrease_time") is var dec && float.IsFinite(dec) && dec >= 0f ? dec : checkpointDecreaseTime;
        checkpointMinTime = Positive("min_time", data.GetCheckpointData("min_time"), checkpointMinTime);
        // This must follow the reading of init_time, because that value becomes the whole list
        // when the configured one is refused.
        checkpointTimeList = CheckedTimeList(times, checkpointInitTime);
        specialCarTime = Positive("duration", data.GetSpecialCarData("duration"), specialCarTime);
        specialCarDeltaTime = data.GetSpecialCarData("delta_time") is var dt && float.IsFinite(dt) && dt >= 0f ? dt : specialCarDeltaTime;
        specialCarBoostTime = data.GetSpecialCarData("boost_duration") is var bt && float.IsFinite(bt) && bt >= 0f ? bt : specialCarBoostTime;
        // A bad turbo or slipstream length is kept: such a turbo ends on its next frame (the loop guards the division).
        turboDuration = data.GetTurboDuration();
        slipstreamDuration = data.GetSlipStreamFromTruckDuration();
        CheckDuration("turbo_duration", turboDuration);
        CheckDuration("slipstream_from_truck_duration", slipstreamDuration);
        var reward = data.GetSlipstreamRewardData();
        // The order is base, step, exponent. A shorter array is ignored as a whole, so the three
        // defaults are never mixed with configured values.
        if (reward.Length >= 3)
        {
            coinsBase = reward[0];
            coinsStep = reward[1];
            coinsExponent = reward[2];
        }
    }

    private static float Positive(string name, float value, float fallback)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Ravix.Core.Asserts.Assert(false, "run tunable '" + name + "' is not a positive number");
        EngineLog.Warn("TorvanGameplay: the tunable '" + name + "' is not a positive number; " + fallback.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is used");
        return fallback;
    }

    /// <summary>
    /// Reports a bad length but changes nothing, unlike Positive, which replaces it.
    /// </summary>
    private static void CheckDuration(string name, float value)
    {
        if (float.IsFinite(value) && value > 0f) return;
        Ravix.Core.Asserts.Assert(false, "run tunable '" + name + "' is not a positive number");
        EngineLog.Warn("TorvanGameplay: the tunable '" + name + "' is not a positive number; that effect ends at once");
    }

    /// <summary>The configured checkpoint times, or [<paramref name="initTime"/>] when the list is missing or empty.</summary>
    public static float[] CheckedTimeList(float[]? times, float initTime)
    {
        // One bad entry rejects the whole list: 60, 0, 45 with an initial time of 120 gives just
        // 120. A good list is cloned, so later changes to the caller's array don't reach the run.
        if (times is { Length: > 0 } && Array.TrueForAll(times, t => float.IsFinite(t) && t > 0f)) return (float[])times.Clone();
        Ravix.Core.Asserts.Assert(false, "the checkpoint time list is empty or holds a bad value");
        EngineLog.Warn("TorvanGameplay: the checkpoint time list is empty or holds a bad value; each checkpoint gives the initial time");
        return new[] { initTime };
    }

    /// <summary>Finds the run's collaborators once the first environment is in (also after a second preload).</summary>
    public void InitializeGameplay()
    {
        CreatePlayerCar(0);
        turboCounter = 0;
        // The state is set directly, so none of the broadcasts, sounds or hiding of the player
        // that ChangeState would bring take place.
        gameState = GameplayStates.Offgame;
        turboRatio = truckTurboRatio = -1f;
        checkpointCounter = 0;
        FindSceneCollaborators();
        // If no object has the tag, both managers become null, and ChangeState then skips the
        // traffic reset.
        var managers = World.FindByTag(GameplayManagersTag);
        spawnManager = managers?.GetComponent<TorvanSpawnManager>();
        enemiesManager = managers?.GetComponent<TorvanEnemiesManager>();
    }

    /// <summary>
    /// The UI manager, the interface sounds and the main camera: at the first frame, and again once an environment
    /// is in (a preload may replace the sounds and the camera).
    /// </summary>
    private void FindSceneCollaborators()
    {
        // The UI manager is kept once found, while the sounds and the camera are looked up anew at
        // each call, as a load may have replaced them.
        uiManager ??= Collaborator.Expect(UIManager.Instance, this);
        interfaceSounds = Collaborator.Expect(World.FindByTag(SoundsTag)?.GetComponent<TorvanInterfaceSounds>(), this);
        cameraManager = Collaborator.Expect(World.FindByTag(MainCameraTag), this, "main camera");
    }

    public void Log(string text)
    {
        if (logIsEnabled) EngineLog.Info("### TorvanGameplay - " + text);
    }

    // ---- broadcasts ----

    private static void BroadcastLevel(string message, ReceiverRule rule = ReceiverRule.Required)
    {
        // Without a level root the message is dropped silently.
        var root = LevelRoot.Instance;
        if (root != null) root.Root.Broadcast(message, rule);
    }

    private static void BroadcastLevel<T>(string message, T arg, ReceiverRule rule = ReceiverRule.Required) where T : struct
    {
        var root = LevelRoot.Instance;
        if (root != null) root.Root.Broadcast(message, arg, rule);
    }

    private void BroadcastLevelAndEnvironment(string message)
    {
        // The level hears the message before the environment, and the environment is skipped while
        // none is loaded.
        BroadcastLevel(message);
        if (EnvironmentSceneGo != null) EnvironmentSceneGo.Broadcast(message, ReceiverRule.Required);
    }

    // Missions are a neighbour that a scene may leave out (the actors gallery does), as every other sender assumes.
    private static void MissionEvent(TorvanSingleRunMissions.MissionType type) =>
        BroadcastLevel(GameplayMessages.OnGenericMissionEvent, type, ReceiverRule.Optional);

    private void SendToSounds(string message, ReceiverRule rule = ReceiverRule.Required)
    {
        // The sounds object is unknown until FindSceneCollaborators has run, so earlier messages
        // are lost.
        var s = SoundsObject;
        if (s != null) s.Send(message, rule);
    }

    private void SendToSounds<T>(string message, T arg) where T : struct
    {
        var s = SoundsObject;
        if (s != null) s.Send(message, arg, ReceiverRule.Required);
    }

    private SceneObject? PlayerObject => player != null ? player.SceneObject : null;

    private void SendToPlayer(string message, ReceiverRule rule = ReceiverRule.Required)
    {
        // The object is taken from player at each send, so after a swap the messages reach the car
        // that player then refers to.
        var p = PlayerObject;
        if (p != null) p.Send(message, rule);
    }

    private void SendToPlayer<T>(string message, T arg, ReceiverRule rule = ReceiverRule.Required) where T : struct
    {
        var p = PlayerObject;
        if (p != null) p.Send(message, arg, rule);
    }

    /// <summary>
    /// The Z position that goes out with the save and restore messages for the distances; 0 when
    /// there is no car.
    /// </summary>
    private float CarBodyZ => player != null ? player.Transform.Position.Z : 0f;
}
