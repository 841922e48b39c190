/*
 * Swaps the player's car, starts a run and answers lookups about cars and lanes.
 * CreatePlayerCarByRef and CreatePlayerCar instantiate a template and hand it to ChangePlayerCar,
 * which reads the old car's state, retires that car and passes the state on. isPlayerSpecialCar
 * must be set before ChangePlayerCar is called, because it is read there. StartReadyGoSequence
 * prepares the countdown, or hands over to an active tutorial; RaceStarted resets the run's
 * counters and clock, spends the start boosts and applies the current mission's needs.
 */
using Ravix.Track;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

public partial class TorvanGameplay
{
    /// <summary>Creates the chosen car (and remembers the garage's base car) and makes it the player's car.</summary>
    public void CreatePlayerCarByRef(SceneObject? selectedCar, SceneObject? baseCar)
    {
        if (selectedCar == null)
        {
            EngineLog.Warn("TorvanGameplay.CreatePlayerCarByRef: no car template; the car stays");
            return;
        }
        carSelectedRef = selectedCar;
        // A null base car keeps the one remembered earlier.
        if (baseCar != null) carBaseSelectedRef = baseCar;
        var car = InstantiateUnderLevel(selectedCar);
        // Cleared before the swap, since ChangePlayerCar broadcasts OnPausePlayerEngine while it
        // is set.
        isPlayerSpecialCar = false;
        ChangePlayerCar(car, Vec3.Zero);
    }

    /// <summary>
    /// An index outside carsList, or an empty slot in it, leaves the current car in place with a
    /// warning. Unlike CreatePlayerCarByRef, this does not touch the remembered selected and base
    /// cars.
    /// </summary>
    public void CreatePlayerCar(int index)
    {
        var template = index >= 0 && index < carsList.Count ? carsList[index] : null;
        if (template == null)
        {
            EngineLog.Warn("TorvanGameplay.CreatePlayerCar: no car template at " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        var car = InstantiateUnderLevel(template);
        isPlayerSpecialCar = false;
        ChangePlayerCar(car, Vec3.Zero);
    }

    private static SceneObject InstantiateUnderLevel(SceneObject template)
    {
        var root = LevelRoot.Instance;
        var car = World.Instantiate(template, root != null ? root.Root : null);
        // A copy carrying the "Player" tag could be taken by OldCarObject for the car left behind,
        // so the tag is given only later, by ChangePlayerCar.
        car.Tag = "Untagged";
        return car;
    }

    /// <summary>The car left behind by a swap: the controller's car, else the object tagged "Player".</summary>
    private SceneObject? OldCarObject()
    {
        if (player != null && World.Exists(player)) return player.SceneObject;
        return World.FindByTag(PlayerTag);
    }

    /// <summary>
    /// Scratch list reused by each swap; it is emptied after use so that it keeps no hold on the
    /// effects.
    /// </summary>
    private readonly List<EffectBehaviour> effectsOnOldCar = new();

    /// <summary>
    /// A fakeCarPosition other than zero places the car there and starts the special-car countdown;
    /// exactly zero means an ordinary swap at the old car's place.
    /// </summary>
    public void ChangePlayerCar(SceneObject newCar, Vec3 fakeCarPosition)
    {
        var oldCar = OldCarObject();
        // The state is copied into locals before the old car is switched off and the player field
        // is replaced. Without an old car the defaults apply: no flags, speed 0, lane 2.
        var oldKin = oldCar != null ? oldCar.GetComponent<PlayerKinematics>() : null;
        bool oldShield = oldKin != null && oldKin.ShieldOn;
        bool oldDead = oldKin != null && oldKin.PlayerIsDead;
        bool oldTurbo = oldKin != null && oldKin.TurboOn;
        bool oldStopping = oldKin != null && oldKin.PlayerIsStopping;
        float oldSpeed = oldKin != null ? oldKin.CurrentSpeed : 0f;
        Vec3 oldStartDistance = oldKin != null ? oldKin.StartDistance : Vec3.Zero;
        int oldLane = oldKin != null ? oldKin.CurrentLane : 2;
        var oldBody = oldCar != null ? oldCar.GetComponent<Body>() : null;
        Vec3 oldVelocity = oldBody != null ? oldBody.Velocity : Vec3.Zero;

        // Pooled effects riding on the old car go back to their pool before the car goes away.
        if (oldCar != null)
        {
            oldCar.GetComponentsInChildren(effectsOnOldCar, includeInactive: true);
            var pool = TorvanObjectsPool.Instance;
            foreach (var e in effectsOnOldCar)
                if (pool != null) pool.EffectFinshed(e);
                else e.Transform.SetParent(null, true);
            effectsOnOldCar.Clear();
        }

        if (oldCar != null)
        {
            // The old car loses its tag before the new one gains it, so a lookup of "Player"
            // cannot return the retired car.
            oldCar.SetActive(false);
            oldCar.Tag = "Untagged";
        }
        newCar.Tag = PlayerTag;
        newCar.Name = PlayerTag;
        newCar.SetActive(true);
        // The template may be the garage's showroom car, whose driving parts are off.
        PlayerCarParts.SetDriving(newCar, true);
        player = newCar.GetComponent<PlayerKinematics>();

        Vec3 v = Vec3.Zero;
        if (fakeCarPosition != Vec3.Zero)
        {
            newCar.Transform.Position = fakeCarPosition;
            var carId = player != null ? player.carId : CarId.None;
            int level = UnlockingManager.Instance.GetSpecialCarData(carId)?.level ?? 0;
            // Each level adds specialCarDeltaTime: at level 2 the countdown is specialCarTime plus
            // twice that. Missing data counts as level 0. Starting the run with a special car adds
            // specialCarBoostTime.
            carChangedTimer = specialCarTime + specialCarDeltaTime * level + (startWithSpecialCar ? specialCarBoostTime : 0f);
            v = oldVelocity;
        }
        else
        {
            string page = ActivePageName;
            // Only a live car that is not stopping, on the in-game or reward page, sets off at 60
            // forward; otherwise the velocity is zero. With no old car both flags are false, so
            // the page alone decides.
            if (!oldDead && !oldStopping && (page == IngamePageName || page == RewardPageName)) v = Vec3.Forward * 60f;
            if (oldCar != null) newCar.Transform.Position = oldCar.Transform.Position;
        }

        player?.Reset(oldSpeed, v, oldStartDistance, oldLane);
        // Destroyed only now, because its position was still needed above. The reference check
        // covers a swap to the very same object, which would otherwise destroy the player's car.
        if (oldCar != null && !ReferenceEquals(oldCar, newCar)) World.Destroy(oldCar);

        if (isPlayerSpecialCar) BroadcastLevel(GameplayMessages.OnPausePlayerEngine);

        var track = World.FindByName("Track")?.GetComponent<NeverendingTrackModified>();
        var controller = newCar.GetComponent<NeverendingPlayer>();
        if (track != null)
        {
            track.controller = controller;
            // The road grows only while its tracker runs: whatever page or popup is in front, a car swapped in
            // during a run is tracked at once.
            if (controller != null && track.gameStarted) controller.StartRunning(track.FirstBranch);
        }

        // Sent once the tag, the player field and the track's controller point at the new car, so
        // listeners that search again find it. FriendMarkerBehaviour, for one, drops its cached
        // player here and looks up the tag on its next frame.
        BroadcastLevel(GameplayMessages.OnChangePlayerCar);
        UIRoot.Instance?.OnChangePlayerCar();

        if (player == null) return;
        // During a run the shield, magnet and turbo are carried over; outside one, the dead and
        // stopping states are.
        if (gameplaystarted)
        {
            SendToPlayer(GameplayMessages.OnChangePlayerEffect);
            SendToPlayer(GameplayMessages.OnShieldActive, oldShield);
            if (isMagnetActive) SendToPlayer(GameplayMessages.ActivateMagnetFx, true);
            if (oldTurbo) player.StatInTurbo = true;
        }
        else
        {
            if (oldDead) player.PlayerIsDead = true;
            if (oldStopping)
            {
                player.PlayerIsStopping = true;
                player.PlayerOldSpeed = oldSpeed;
            }
            // Applies only to a normal car swapped in place on the in-game page with no time left
            // on the clock.
            if (!IsSpecialCar(player.carId) && gameplayTime <= 0f && fakeCarPosition == Vec3.Zero && ActivePageName == IngamePageName)
                player.ResumeInStoppingState();
        }
    }

    // ---- ready, go ----

    public void StartReadyGoSequence()
    {
        var tutorial = TorvanTutorialManager.Get();
        if (tutorial != null) tutorial.DeactivatePlayerInputs = false;
        ingamePage ??= uiManager?.GetPage(IngamePageName)?.GetComponent<UIIngamePage>();
        ingamePage?.DectivateTapToContinue();
        // The tutorial takes over the start: the ready sound and flyer, the boosters, the first
        // traffic and the warm-up below are all skipped.
        if (tutorial != null && tutorial.TutorialActive)
        {
            tutorial.Initialize();
            return;
        }
        SendToSounds(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Ready);
        var page = ActivePageObject;
        if (page != null) page.Send(GameplayMessages.SetProgressBarVisibility, true, ReceiverRule.Optional);

        var flyer = uiManager?.PlayFlyer(SimpleFlyerName, Vec3.Zero, Quat.Identity);
        if (flyer != null)
        {
            var text = flyer.SceneObject.GetComponentInChildren<UITextField>(true);
            if (text != null) text.text = Localized("item_ready");
            var ui = World.FindByName(UIObjectName);
            // The end of the flyer sends OnReadyEnded to the UI object, so the countdown's length
            // is that of the flyer.
            if (ui != null) flyer.onEnd.AddTarget(ui, GameplayMessages.OnReadyEnded);
        }
        TorvanBooster.ActivateEquippedBoosters();
        spawnManager?.SpawnTrafficRandomly(0f, 4, 28f);
        // The run's car and traffic now exist: what the warm-up of the loads did not know compiles during the countdown.
        CodeWarmUp.Start(RunStartWarmUp);
    }

    /// <summary>What a run's first coin and first crash run besides the behaviours that exist at its start.</summary>
    private static readonly Type[] RunStartWarmUp = { typeof(UICoinsFlyer), typeof(ActorLinks) };

    /// <summary>
    /// Without a loader, or when it returns null, the key itself is shown.
    /// </summary>
    internal static string Localized(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;

    /// <summary>The text that goes with a count (its singular for one, when the language has it).</summary>
    internal static string LocalizedForCount(string key, long count) => TorvanDataLoader.Instance?.GetLocaleStringForCount(key, count) ?? key;

    /// <summary>
    /// The turbo counters are kept when a tutorial was active, so bolts collected in it still
    /// count.
    /// </summary>
    public void RaceStarted()
    {
        var tutorial = TorvanTutorialManager.Get();
        bool tutorialRan = tutorial != null && tutorial.WasTutorialActive;
        gameplaystarted = true;
        if (!tutorialRan)
        {
            turboCounter = 0;
            turboRatio = -1f;
        }
        // Zeroed before OnResetGameplayTime, which adds one through OnUpdateGameplayTime; the run
        // therefore starts at 1.
        checkpointCounter = 0;
        truckTurboRatio = -1f;
        freezeGameplayTimeTimer = 1.5f;
        OnResetGameplayTime();
        initGameplayTime = gameplayTime;
        if (startWithTurbo)
        {
            ActivateTurbo();
            startWithTurbo = false;
        }
        if (startWithSpecialCar)
        {
            RandomSpecialCar();
            // Cleared after the call, so that a swap made within it still gets the extra time
            // ChangePlayerCar grants for this flag. Clearing it also keeps the boost from being
            // spent twice.
            startWithSpecialCar = false;
            TruckBehaviour.randomTruckFromInAppPage = -1;
        }
        // The vehicle, helicopter and police settings are reset before the mission is read; done
        // afterwards, the reset would wipe what the mission asks for.
        spawnManager?.ResetSpecialVehiclesActivated();
        if (enemiesManager != null)
        {
            enemiesManager.helicopterMultiplier = 1f;
            enemiesManager.forcePoliceSpawn = false;
            enemiesManager.policeMultiplier = 1f;
        }
        var mission = TorvanSingleRunMissions.CurrentTierMission;
        // A finished mission forces nothing.
        if (mission != null && !mission.Done)
        {
            spawnManager?.MoreSpecialVehiclesActivated(mission.SpecialVehicleNeeded);
            if (mission.category == TorvanSingleRunMissions.MissionCategory.OnAir) enemiesManager?.ForceHelicopterSpawn();
            if (mission.category == TorvanSingleRunMissions.MissionCategory.DestroyPolice) enemiesManager?.ForcePoliceSpawn();
        }
    }

    // ---- lookups ----

    public static bool IsSpecialCar(CarId id) => id is CarId.Bigfoot or CarId.Tank or CarId.Firetruck or CarId.Ufo or CarId.Plane;

    /// <summary>
    /// The tiers follow the menu location index of EnvironmentFromIdx (1 Asia, 2 NY, 3 USA); any
    /// other value gives the European cars.
    /// </summary>
    public SceneObject?[] GetCarsFromIndex(int tier) => tier switch
    {
        3 => Cars_USA,
        2 => Cars_NY,
        1 => Cars_JP,
        _ => Cars_EU,
    };

    /// <summary>
    /// The offset turns the enum value into a number from 1 to 5 within its block: Car_3_american
    /// is 10, and 10 − 7 gives "usaCarName3". Muscle cars use the "ny" keys, so Car_1_muscle, 18,
    /// gives "nyCarName1". None and unknown values return an empty string without a lookup.
    /// </summary>
    public static string GetCarName(CarId id)
    {
        int n = (int)id;
        string key = id switch
        {
            CarId.None => "",
            CarId.Bigfoot => "bigfoot",
            CarId.Tank => "tank",
            CarId.Firetruck => "firetruck",
            CarId.Ufo => "ufo",
            CarId.Plane => "plane",
            >= CarId.Car_1_europe and <= CarId.Car_5_europe => "euCarName" + (n - 2),
            >= CarId.Car_1_american and <= CarId.Car_5_american => "usaCarName" + (n - 7),
            >= CarId.Car_1_oriental and <= CarId.Car_5_oriental => "asiaCarName" + (n - 12),
            >= CarId.Car_1_muscle and <= CarId.Car_5_muscle => "nyCarName" + (n - 17),
            _ => "",
        };
        return key.Length == 0 ? "" : Localized(key);
    }

    /// <summary>
    /// Normal cars give an empty string here; only special vehicles have a text.
    /// </summary>
    public static string GetCarLocalizedStr(CarId id) => IsSpecialCar(id) ? GetCarName(id) : "";

    public static string GetCarLocalizedLongDescrStr(CarId id) => id switch
    {
        CarId.Bigfoot => Localized("special_bigfoot_long_descr"),
        CarId.Tank => Localized("special_tank_long_descr"),
        CarId.Firetruck => Localized("special_firetruck_long_descr"),
        CarId.Ufo => Localized("special_ufo_long_descr"),
        CarId.Plane => Localized("special_plane_long_descr"),
        _ => "",
    };

    public static string GetCarLocalizedDescrStr(TruckBehaviour.TrasformType type) => type switch
    {
        TruckBehaviour.TrasformType.Bigfoot => Localized("special_bigfoot_short_descr"),
        TruckBehaviour.TrasformType.Tank => Localized("special_tank_short_descr"),
        TruckBehaviour.TrasformType.Firetruck => Localized("special_firetruck_short_descr"),
        TruckBehaviour.TrasformType.Ufo => Localized("special_ufo_short_descr"),
        TruckBehaviour.TrasformType.Plane => Localized("special_plane_short_descr"),
        _ => "",
    };

    /// <summary>
    /// Lanes 0 and 1 count as wrong in USA, 3 and 4 in Asia, and none in Europe or NY. Without an
    /// environment manager Europe is assumed, so the answer is false.
    /// </summary>
    public bool IsInWrongDirection(int lane)
    {
        var env = environmentManager != null ? environmentManager.currentEnvironment : TorvanEnvironment.Environments.Europe;
        return env switch
        {
            TorvanEnvironment.Environments.USA => lane is 0 or 1,
            TorvanEnvironment.Environments.Asia => lane is 3 or 4,
            _ => false,
        };
    }
}
