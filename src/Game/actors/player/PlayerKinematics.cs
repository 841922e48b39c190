/*
 * Holds the car's tuning and run state, sets them up and keeps the run's bookkeeping. OnCreate
 * caches the components; OnFirstFrame then calls Init to find the run controller, camera and
 * physics ranges, and ApplyUpgradeLevels to turn the saved levels into stats within those ranges,
 * so that order matters. From its second call on, OnFrame updates the distance, the
 * wrong-direction state and the collision protection timer. Run controller, camera and UI state
 * may be missing, so they are checked for null before use. The mud and run-end code share these
 * fields and change maxSpeed, forwardAcc and isStopping.
 */
using Ravix.Track;
using Ravix.UI;
using Ravix.Core;
namespace Torvan;

/// <summary>
/// The movement model of the player's car: it drives in one of five lanes and moves between them by a lateral
/// acceleration towards the lane centre, while a forward acceleration drives its speed towards a target speed from
/// its upgrade levels, turbo, truck slipstream and drafting. Every move is a velocity change on the car's body.
/// </summary>
public partial class PlayerKinematics : Behaviour
{
    public enum PlayerDataType { Acceleration = 0, MaxSpeed = 1, Resistance = 2, TurboSpeed = 3 }

    public bool firstFrame = true;
    public TorvanEnvironment? environmentManager;
    public NeverendingPlayer? playerData;
    public TorvanGameplay? gameplayManager;
    public TorvanSpawnManager? spawnManager;
    public SceneObject? cameraRef;
    public UISharedData? uiSharedData;
    public bool inputLeft, inputRight;
    public bool isStopping;
    public bool isDead;
    public bool isRunning;
    public float lastCollisionTime = -1f;
    public float avoidFrequentCollisionTime = -1f;
    public int prevLane;
    public Vec3 startPosition;
    public float distance;
    public bool gameplayStarted;
    public Vec3 startDistance;
    public float maxSpeed;
    public bool backupShieldOn;
    public float backupPlayerMass = 100f;
    public bool shieldOn, turboOn, slipstreamOn, draftOn;
    public float turboRatio;
    public bool goOneLaneDx, goOneLaneSx;
    public bool isOnLane = true;
    public int isChangingLane = -1;
    public bool wrongDirection;
    public float turboSpeed = 420f;
    public float playerOldSpeed;
    public Vec3 prevVel;
    public int currentLane;
    /// <summary>
    /// Negative means no hit effect is running; IsOnCollisionEffect treats zero and above as
    /// active.
    /// </summary>
    public float timeLostForHit = -1f;
    public bool startInTurbo;
    public float collisionPosition, backwardDistance;
    public PlayerDraft? playerDraft;
    public bool isOnAir;
    /// <summary>
    /// Number of mud triggers the car is inside; the slowdown ends when it is back at zero.
    /// </summary>
    public int isOnCentralMud;
    public float backupMaxSpeed;
    public float tempTimer;
    public float keepSpeedTimer = -1f;
    /// <summary>
    /// Remaining protection time, with a negative value meaning off.
    /// </summary>
    public float collisionProtectionTimer = -1f;
    public Body? rb;
    public bool analogicInput;
    public TorvanGameplay.CarId carId;
    public int forceOnLane = -1;
    /// <summary>
    /// In these pairs the first value belongs to level 0 and the second to level 10; Init may
    /// replace both from the configuration.
    /// </summary>
    public float forwardAccMin = 15f, forwardAccMax = 25f;
    public float maxSpeedMin = 250f, maxSpeedMax = 350f;
    /// <summary>
    /// The range runs downwards, so a higher level gives a smaller number: level 5 gives 0.5 -
    /// 0.175 = 0.325.
    /// </summary>
    public float resistanceMin = 0.5f, resistanceMax = 0.15f;
    public float turboSpeedMin = 0.5f, turboSpeedMax = 0.15f;
    public float forwardAcc = 15f;
    public float forwardAccTurbo = 75f;
    public float backwardAcc = -75f;
    public float initialMaxSpeed = 250f;
    public float maxSpeedInc;
    public float limitMaxSpeed = 420f;
    public float grip = 16f;
    public float sideAcc = 180f, sideAcc2 = 40f;
    public float planeSideAcc = 180f, planeSideAcc2 = 40f;
    public float laneDelta = 0.5f, laneDelta2 = 0.1f;
    public float rotCoeff = 0.01f;
    public float minSideAccRatio = 1.5f, maxSideAccRatio = 1.5f;
    public float startSideAccLane = 400f, endSideAccLane = 4800f;

    private Collider? carCollider;
    private UIRoot? uiRoot;
    private PlayerPersistentData.PlayerData? savedRecord;

    // ---- properties ----

    public float Speed => PlayerRigidbody is { } body ? body.Velocity.Z : 0f;
    /// <summary>The target speed in km/h, not the actual speed.</summary>
    public float CurrentSpeed => maxSpeed;
    public float Distance => distance;
    public Vec3 StartDistance => startDistance;
    public int CurrentLane { get => currentLane; set => currentLane = value; }
    public int PrevLane => prevLane;
    public bool IsOnLane => isOnLane;
    public bool IsRunnig => isRunning;
    public bool PlayerIsDead { get => isDead; set => isDead = value; }
    public bool PlayerIsStopping { get => isStopping; set => isStopping = value; }
    public bool TurboOn => turboOn;
    public bool SlipstreamOn => slipstreamOn;
    public bool DraftOn { get => draftOn; set => draftOn = value; }
    public bool ShieldOn => shieldOn;
    public bool WrongDirection => wrongDirection;
    public bool IsOnAir { get => isOnAir; set => isOnAir = value; }
    public bool IsLifting => isLifting;
    public bool IsJumping => isJumping;
    public TruckBehaviour? TruckTaken => truckInUse;
    public TruckBehaviour.TrasformType TransformInto => transformInto;
    public float LastCollisionTime => lastCollisionTime;
    public float ForwardAcceleration => forwardAcc;
    public bool IsOnCollisionEffect => timeLostForHit >= 0f;
    /// <summary>
    /// Follows dirtTimer and not the trigger count, so it stays true after the last exit until
    /// MudUpdate resets the timer.
    /// </summary>
    public bool IsOnDirt => dirtTimer >= 0f;
    public Vec3 TokenTangent => playerData != null ? playerData.TokenTangent : Vec3.Forward;
    public float TokenTrasversal => playerData != null ? playerData.TokenTrasversal : 0f;
    public Body? PlayerRigidbody => rb ??= GetComponent<Body>();
    /// <summary>
    /// Searches by tag again on each read while no run controller is cached.
    /// </summary>
    public TorvanGameplay? GameplayManager => gameplayManager != null ? gameplayManager : FindGameplay();
    public bool ForceOneLaneDx { set => goOneLaneDx = value; }
    public bool ForceOneLaneSx { set => goOneLaneSx = value; }
    public float KeepSpeedTimer { set => keepSpeedTimer = value; }
    public float PlayerOldSpeed { set => playerOldSpeed = value; }
    public bool StatInTurbo { set => startInTurbo = value; }

    private static float MasterTime => TimeManager.Instance != null ? TimeManager.Instance.MasterSource.TotalTime : 0f;
    /// <summary>
    /// Without a TimeManager this is 0, so the protection countdown stands still.
    /// </summary>
    private static float MasterDelta => TimeManager.Instance != null ? TimeManager.Instance.MasterSource.DeltaTime : 0f;
    private bool SpecialCarActive => gameplayManager != null && gameplayManager.IsSpecialCarActive;

    // ---- set-up ----

    protected override void OnCreate()
    {
        rb = GetComponent<Body>();
        carCollider = GetComponent<Collider>();
        playerDraft = GetComponent<PlayerDraft>();
        startPosition = rb != null ? rb.Position : Transform.Position;
    }

    protected override void OnFirstFrame()
    {
        // Must come before ApplyUpgradeLevels, which interpolates within the ranges loaded here.
        Init();
        var ui = UIManager.Instance;
        uiSharedData = ui != null ? ui.GetComponent<UISharedData>() : null;
        if (uiSharedData == null) uiSharedData = World.FindFirst<UISharedData>();
        if (uiSharedData == null) Log.Once("car-no-uishared", "PlayerKinematics: no run score state; combo and wrong-direction calls are skipped");
        uiRoot = World.FindFirst<UIRoot>();

        ApplyUpgradeLevels();
        // Needs the initialMaxSpeed that ApplyUpgradeLevels has just worked out.
        maxSpeed = initialMaxSpeed;
        distance = 0f;
        playerData = GetComponent<NeverendingPlayer>();
        backupPlayerMass = 100f;
        prevLane = currentLane;
        // A car put in the stopping state before its first frame goes on coasting: it takes
        // playerOldSpeed as its forward speed and brakes. This comes after ApplyUpgradeLevels,
        // which assigns a fresh forwardAcc and would wipe out the minus sign; Abs keeps the result
        // negative whatever the sign was.
        if (isStopping)
        {
            forwardAcc = -MathF.Abs(forwardAcc);
            if (rb != null) rb.Velocity = new Vec3(0f, 0f, playerOldSpeed);
            playerOldSpeed = 0f;
        }
        if (gameplayManager != null && gameplayManager.CurrentSpecialCar != TorvanGameplay.CarId.None && uiSharedData != null)
            uiSharedData.ResetScoreMultiplier();
        // startInTurbo is a one-time request: it is read here and cleared below.
        if (startInTurbo && gameplayManager != null) gameplayManager.SceneObject.Send("ActivateTurbo");
        isOnAir = false;
        startInTurbo = false;
    }

    private TorvanGameplay? FindGameplay()
    {
        var o = World.FindByTag("GameplayManagers");
        // Overwrites the cached reference, so a failed search leaves it null.
        gameplayManager = o != null ? o.GetComponent<TorvanGameplay>() : null;
        return gameplayManager;
    }

    /// <summary>Finds the run controller, the environment, the spawner and the camera, and loads the physics parameters.</summary>
    public void Init()
    {
        FindGameplay();
        if (gameplayManager != null)
        {
            environmentManager = gameplayManager.GetComponent<TorvanEnvironment>();
            spawnManager = gameplayManager.GetComponent<TorvanSpawnManager>();
        }
        else Log.Once("car-no-gameplay", "PlayerKinematics: no run controller tagged GameplayManagers; run calls are skipped");
        cameraRef = World.FindByTag("MainCamera");
        if (cameraRef == null) Log.Once("car-no-camera", "PlayerKinematics: no MainCamera; camera shakes are skipped");

        var loader = TorvanDataLoader.Instance;
        if (loader == null)
        {
            Log.Once("car-no-config", "PlayerKinematics: no configuration loader; the car keeps its built-in physics");
            // Leaving here skips just the physics values; the scene references above are already
            // set.
            return;
        }
        var p = loader.GetPlayerPhysicData(TorvanGameplay.IsSpecialCar(carId) ? "special_vehicles" : "player");
        // With no data for this key the built-in ranges stay, without a log entry.
        if (p is null) return;
        ReadPair(p.acceleration, ref forwardAccMin, ref forwardAccMax);
        ReadPair(p.maxSpeed, ref maxSpeedMin, ref maxSpeedMax);
        ReadPair(p.resistance, ref resistanceMin, ref resistanceMax);
        ReadPair(p.turboSpeed, ref turboSpeedMin, ref turboSpeedMax);
        if (Usable(p.sideAcceleration)) sideAcc = p.sideAcceleration;
        if (Usable(p.limitMaxSpeed)) limitMaxSpeed = p.limitMaxSpeed;
    }

    /// <summary>
    /// NaN, infinity and negative numbers are refused; zero passes.
    /// </summary>
    private static bool Usable(float v) => float.IsFinite(v) && v >= 0f;

    /// <summary>A list shorter than two, or a bad value, keeps that parameter's built-in value.</summary>
    private void ReadPair(float[]? list, ref float min, ref float max)
    {
        if (list is null || list.Length < 2)
        {
            Log.Once("car-physics-list", "PlayerKinematics: a car physics list is shorter than two; built-in values kept");
            return;
        }
        // Each end is checked on its own: a list of 20 and NaN sets min to 20 and leaves max as it
        // was.
        if (Usable(list[0])) min = list[0];
        else Log.Once("car-physics-value", "PlayerKinematics: a car physics value is not usable; built-in value kept");
        if (Usable(list[1])) max = list[1];
        else Log.Once("car-physics-value", "PlayerKinematics: a car physics value is not usable; built-in value kept");
    }

    /// <summary>The saved upgrade levels, raised to the car's minimums and capped at 10, set the car's stats.</summary>
    private void ApplyUpgradeLevels()
    {
        var g = GetComponent<PlayerGameData>();
        // With no per-car minimums the car gets level 0 stats and the saved record is not read.
        if (g == null)
        {
            forwardAcc = forwardAccMin;
            initialMaxSpeed = maxSpeedMin;
            turboSpeed = turboSpeedMin;
            return;
        }
        savedRecord = PlayerPersistentData.Instance.GetPlayerData(carId);
        // These minimums stand when there is no saved record.
        int acc = g.minAcceleration, speed = g.minMaxSpeed, res = g.minResistance, turbo = g.minTurboSpeed;
        if (savedRecord is not null)
        {
            // The raised and capped level is written into the record object as well as used here:
            // with a minimum of 5, a saved 3 becomes 5 and a saved 12 becomes 10.
            savedRecord.acceleration = Math.Min(10, Math.Max(savedRecord.acceleration, g.minAcceleration));
            savedRecord.maxSpeed = Math.Min(10, Math.Max(savedRecord.maxSpeed, g.minMaxSpeed));
            savedRecord.resistance = Math.Min(10, Math.Max(savedRecord.resistance, g.minResistance));
            savedRecord.turboSpeed = Math.Min(10, Math.Max(savedRecord.turboSpeed, g.minTurboSpeed));
            acc = savedRecord.acceleration;
            speed = savedRecord.maxSpeed;
            res = savedRecord.resistance;
            turbo = savedRecord.turboSpeed;
        }
        // Levels from the record are already capped; the Min here matters when the car's own
        // minimums are used and exceed 10.
        resistanceLevel = Math.Min(10, res);
        // Each level adds a tenth of the range: with 15 to 25, level 4 gives 15 + 1 × 4 = 19.
        forwardAcc = forwardAccMin + (forwardAccMax - forwardAccMin) / 10f * Math.Min(10, acc);
        initialMaxSpeed = maxSpeedMin + (maxSpeedMax - maxSpeedMin) / 10f * Math.Min(10, speed);
        turboSpeed = turboSpeedMin + (turboSpeedMax - turboSpeedMin) / 10f * Math.Min(10, turbo);
    }

    private int resistanceLevel;

    /// <summary>min + (max − min) / 10 × level of that stat; 0 for any other type.</summary>
    public float GetDataFromPlayerDataIndex(PlayerDataType type, int level) => type switch
    {
        PlayerDataType.Acceleration => forwardAccMin + (forwardAccMax - forwardAccMin) / 10f * level,
        PlayerDataType.MaxSpeed => maxSpeedMin + (maxSpeedMax - maxSpeedMin) / 10f * level,
        PlayerDataType.Resistance => resistanceMin + (resistanceMax - resistanceMin) / 10f * level,
        PlayerDataType.TurboSpeed => turboSpeedMin + (turboSpeedMax - turboSpeedMin) / 10f * level,
        _ => 0f,
    };

    public void DebugPrintCarParameters()
    {
        // Keeps the decimal point the same in every locale.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Log.Info("------------------");
        Log.Info("+ acceleration - min: " + forwardAccMin.ToString(inv) + " max: " + forwardAccMax.ToString(inv));
        Log.Info("+ speed - min: " + maxSpeedMin.ToString(inv) + " max: " + maxSpeedMax.ToString(inv));
        Log.Info("+ resistance - min: " + resistanceMin.ToString(inv) + " max: " + resistanceMax.ToString(inv));
        Log.Info("+ turbo speed - min: " + turboSpeedMin.ToString(inv) + " max: " + turboSpeedMax.ToString(inv));
        Log.Info("------------------");
    }

    public void SetTurboFxSize(float size) { }

    // ---- each frame ----

    protected override void OnFrame()
    {
        // The first call does nothing but clear the flag, so distance and direction are handled
        // from the second call on.
        if (firstFrame)
        {
            firstFrame = false;
            return;
        }
        // Distance moves while the run is on or the car is coasting to a stop; otherwise the last
        // value is kept. A body at Z 350 with a start at Z 50 gives 300.
        if (rb != null && ((gameplayManager != null && gameplayManager.Gameplaystarted) || isStopping))
            distance = rb.Position.Z - startDistance.Z;

        // The new state is compared with the last frame's, so the multiplier changes on entering
        // or leaving a wrong-way lane and not on each frame in it. Without a run controller the
        // state is false.
        bool w = gameplayManager != null && gameplayManager.IsInWrongDirection(currentLane);
        if (uiSharedData != null)
        {
            if (w && !wrongDirection) uiSharedData.IncreaseWrongDirectionMultiplier();
            else if (!w && wrongDirection) uiSharedData.ResetWrongDirectionMultiplier();
        }
        // Stored after the comparison above, and also when there is no UI state, since
        // WrongDirection reads it.
        wrongDirection = w;

        if (collisionProtectionTimer >= 0f)
        {
            // Once the timer is below zero the outer test fails until it is set again, so each
            // countdown makes one switch-off call: 0.01 left and a step of 0.02 gives -0.01 and
            // ends it.
            collisionProtectionTimer -= MasterDelta;
            if (collisionProtectionTimer < 0f) OnCollisionProtectionActivation(false);
        }
    }

    private static void BroadcastUnderLevelRoot(string message)
    {
        // With no level root the message is dropped.
        var root = LevelRoot.Instance;
        if (root != null) root.Root.SceneObject.Broadcast(message, ReceiverRule.Optional);
    }
}
