/*
 * Drives the garage page from entry to the start of a run. Signal_OnEnter finds the managers,
 * reads the stored location and car positions, takes over the main camera and fills the panel;
 * Signal_OnExit stores the selection and gives the camera back. Play goes through
 * Signal_OnPlayRelease to StartPlay, whose sequence asks the run controller to load the location,
 * and the answer arrives in LevelLoaded, which places the car and changes page. The car shown
 * follows from currentSetIndex, categorySelectedCar and currentCarsList together, so they must
 * agree. Entry points that can run without a prior entry call FindCollaborators themselves.
 */
using Ravix.Track;
using System.Collections;
using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The garage ("GaragePage"): the four locations with five cars each on a lit platform, the selected car's info
/// panel and Play, which checks that the car is owned and that fuel remains, then starts a run through the booster
/// page. This file holds the page's life cycle and the run start; purchases, the info panel and the selection
/// live in the other parts of the class.
/// </summary>
public partial class UIGaragePage : Behaviour
{
    public const string BuyConfirmPopupName = "BuyConfirmPopup";
    public const string InAppPageName = "InAppPage";
    public const string TrucksPageName = "TrucksPage";
    public static readonly Vec3 GARAGE_CAM_POS = new(0.076f, 7.7f, -36.13f);
    public static readonly Vec3 GARAGE_CAM_ROT = new(32.63f, 0f, 0f);
    public const float WAIT_TIME = 0.35f;
    public const float GarageFov = 35f;

    /// <summary>
    /// A thread-static field has a separate value on each thread: OnCreate sets it for the thread
    /// that creates the page, and a read from another thread gives null.
    /// </summary>
    [ThreadStatic] private static UIGaragePage? instance;
    [ThreadStatic] public static TorvanGameplay.CarId lastWonCarId;

    public static UIGaragePage? Instance => instance;

    // ---- scene values
    public SceneObject?[] Cars_EU = Array.Empty<SceneObject?>();
    public SceneObject?[] Cars_JP = Array.Empty<SceneObject?>();
    public SceneObject?[] Cars_NY = Array.Empty<SceneObject?>();
    public SceneObject?[] Cars_USA = Array.Empty<SceneObject?>();
    public UIScroller? Cars_EU_Scroller, Cars_JP_Scroller, Cars_NY_Scroller, Cars_USA_Scroller;
    public UINewMissionsPanel? missionPanel;
    public UITextField? buyCarText, unlockCarText, speed_txt, grip_txt, turbo_txt;
    public SceneObject? LockAnimationBump, LockAnimationUnlock, StarObject;
    /// <summary>The short burst played on a bar element that an upgrade fills.</summary>
    public SceneObject? barElementEffect;
    public SceneObject?[] comingSoonObjects = new SceneObject?[4];

    // ---- state
    private int currentSetIndex = -1;
    private readonly int maxCarSetsNumber = 4;
    /// <summary>
    /// Indexed by location, with the car's position 0-4 in that row as the value; {2, 0, 4, 0, 0}
    /// means the third Europe car and the fifth one of location 2.
    /// </summary>
    private int[] categorySelectedCar = new int[5];
    /// <summary>
    /// The row that SelectedCarObject indexes. Change it together with currentSetIndex, or a
    /// position of one location picks a car of another.
    /// </summary>
    private SceneObject?[] currentCarsList = Array.Empty<SceneObject?>();
    private UIScroller? currentScroller;
    private SceneObject? selectedCar, baseParkingLotCar;
    /// <summary>
    /// Null until InitializePage has run; Signal_OnEnter uses that as its test for the first entry.
    /// </summary>
    private string[]? garageTitles;
    private float[] playerLevelToUnlockTiers = Array.Empty<float>();
    private float[] tiersBuyFor = Array.Empty<float>();
    private bool[] comingSoonActive = new bool[4];
    /// <summary>
    /// The camera's field of view to restore on exit. It starts at 70, may be replaced in OnCreate,
    /// and is taken afresh from the camera on entry.
    /// </summary>
    private float backupFOV = 70f;
    private bool m_bOpenMission;
    /// <summary>
    /// A point in master time at which the wait began, not a remaining duration.
    /// </summary>
    private float m_fWaitToOpenTimer;
    private UIButton? lastButton;
    /// <summary>
    /// Counts down in OnFrame while it is zero or more; a negative value means it is stopped.
    /// </summary>
    private float invisibleButtonsTimer = -1f;
    private bool showParkingLotUnlockedPopup, showCarUnlockedPopup, canShowReachRankAdvise;
    private int nextTiersIndex;
    /// <summary>
    /// True from StartPlay until the next entry or RestartSession. While it is set, Play and Back
    /// are ignored, so a second press cannot start a second sequence.
    /// </summary>
    private bool runStartRequested;

    // ---- references found on the first entry
    private SceneObject? purchaseCar, purchaseCarLocked, purchaseCarUnlocked, lockedPanel, carStatsGroup, carRentTimer;
    private SceneObject? comingSoonPanel, parkingLotLocker, parkingLotLockerWeb, parkingLotLockerXP;
    private SceneObject? parkingLotLockedButton, parkingLotBuyForButton, playArrowEnable, playArrowDisable;
    private UITextField? tfGarageTitle;
    private UIButton? uiPlayButton;
    private readonly SceneObject?[] infoBars = new SceneObject?[infoBarNum];
    private const int infoBarNum = 4;
    private SceneObject? uiButtonsBar, cameraManager;
    private TorvanGameplay? gameplayManager;
    private TorvanEnvironment? environmentManager;
    private TorvanEnemiesManager? enemiesManager;
    private TorvanInterfaceSounds? interfaceSounds;
    private UIManager? uiManager;
    private UIRoot? uiRoot;
    private UISharedData? uiSharedData;
    /// <summary>
    /// Set before the lookups and whatever they find, so a manager missing the first time stays
    /// null and is not searched for again.
    /// </summary>
    private bool collaboratorsFound;

    /// <summary>The location shown (read by the buttons bar).</summary>
    public int CurrentSetIndex => currentSetIndex < 0 ? 0 : currentSetIndex;
    public SceneObject? SelectedCar => selectedCar;
    public SceneObject? BaseParkingLotCar => baseParkingLotCar;

    /// <summary>Log postfix of a location index: "eu", "as", "ny", "us".</summary>
    public static string Postfix(int index) => index switch { 1 => "as", 2 => "ny", 3 => "us", _ => "eu" };

    protected override void OnCreate()
    {
        instance = this;
        var page = SceneObject.GetComponent<UIPage>();
        // The page signals reach this class by method name; nameof keeps those strings in step
        // when a handler is renamed.
        page?.onEnter.AddTarget(SceneObject, nameof(Signal_OnEnter));
        page?.onExit.AddTarget(SceneObject, nameof(Signal_OnExit));
        var camera = World.FindByTag(TorvanGameplay.MainCameraTag);
        var follow = camera != null ? camera.GetComponent<FollowCharacter>() : null;
        if (follow != null) backupFOV = follow.CurrentFov;
        SetUpRows();
    }

    protected override void OnDestroyed()
    {
        // Clears the reference if it still points here, so destroying an old page does not unset a
        // newer one.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnAppPause(bool paused)
    {
        // Acts on resume, not on pause, and just while the page is visible.
        if (paused || !SceneObject.ActiveInHierarchy) return;
        if (gameplayManager != null && gameplayManager.checkForDailyBonusAfterPause) uiRoot?.ShowDailyBonusPopup();
    }

    // ------------------------------------------------------------------ entry and exit

    public void Signal_OnEnter(UIPage page)
    {
        runStartRequested = false;
        purchaseInProgress = false;
        if (lastWonCarId != TorvanGameplay.CarId.None) lastWonCarId = TorvanGameplay.CarId.None;
        // Must come before the first use of uiRoot, gameplayManager or environmentManager below,
        // since those fields are filled here.
        FindCollaborators();
        uiRoot?.ActivateBackground(true);
        bool firstEntry = false;
        if (garageTitles == null)
        {
            InitializePage();
            firstEntry = true;
        }
        if (gameplayManager != null && gameplayManager.checkForDailyBonusAfterPause) uiRoot?.ShowDailyBonusPopup();
        uiRoot?.ShowOffgameBG(true);
        SwitchLights(garage: true);

        var profile = PlayerPersistentData.Instance;
        profile.LoadGarageSelection();
        // The run controller's current environment wins over the stored location, so a return from
        // a run shows the location that was driven.
        if (environmentManager != null) profile.SelectedGarageCategory = TorvanGameplay.EnvironmentIdx(environmentManager.currentEnvironment);
        currentSetIndex = profile.SelectedGarageCategory;
        // -1 passes this test because it has its own branch below; -2 or 4 is replaced by 0.
        if (currentSetIndex is < -1 or > 3)
        {
            EngineLog.Warn("Garage: stored location " + currentSetIndex.ToString(CultureInfo.InvariantCulture) + " is outside 0-3; Europe is shown");
            currentSetIndex = 0;
        }
        categorySelectedCar = profile.SelectedGarageCars;
        // Has to run before the selection is used as an index: it guarantees at least five
        // entries, each within 0-4.
        ClampSelection();

        EnterGarageCamera();

        // A location of -1 becomes 0 with the Europe row set directly, without SetupParkingLot or
        // SetupBackground. Past this point currentSetIndex is a valid index into garageTitles.
        if (currentSetIndex == -1)
        {
            currentSetIndex = 0;
            currentCarsList = Cars_EU;
        }
        else
        {
            SetupParkingLot();
            uiRoot?.SetupBackground(TorvanGameplay.EnvironmentFromIdx(currentSetIndex));
        }
        // Needs currentCarsList to be chosen already; it returns the cars of that row to their
        // showroom state, including one that was driven.
        ShowCars();
        uiRoot?.ShowPageBorders(true);
        uiRoot?.ShowCommonPageElements(currencyBar: true, homeButton: true, levelBar: true, buttonsBar: true, arrows: true);
        if (firstEntry) InitializeButtonsBarStatus();
        UnlockTierByXP();
        UnlockCarsByXP();
        // Writes the settled location back, so that a corrected index and the run controller's
        // environment agree.
        if (environmentManager != null) environmentManager.currentEnvironment = TorvanGameplay.EnvironmentFromIdx(currentSetIndex);
        SetGarageTitle(garageTitles![currentSetIndex]);
        ActivateLocationButton();
        FillCarInfo(false);

        // Without a fuel manager the fuel counts as 0 here, which skips the login check and the
        // advice popup. Play treats the same case the other way and lets the run start.
        int fuel = TorvanFuelManager.Instance?.Fuel ?? 0;
        var fb = TorvanFBLoginPopupManager.Instance;
        if (NoPopup && fuel >= 1) fb?.CheckFBPopupCanShow(true);
        if (fb != null) fb.justEnteredInGarage = false;

        // NoPopup is read again before each candidate, so a popup opened by one line holds back
        // the ones after it. The order of the lines is therefore their priority.
        if (showParkingLotUnlockedPopup && NoPopup) ShowTierUnlockedPopup();
        if (showCarUnlockedPopup && NoPopup) ShowCarUnlockedPopup();
        if (NoPopup && fuel >= 1) CheckForAdvicePopup();

        UpdateScroller();
        uiButtonsBar?.Send("UpdateBarStatus", ReceiverRule.Optional);
        OpenMissionPanelSafe();
        LogSelection(force: true);
    }

    public void Signal_OnExit(UIPage page)
    {
        // The car may have been destroyed while the field still refers to it, hence the
        // World.Exists test besides the null test.
        if (selectedCar != null && World.Exists(selectedCar)) selectedCar.Transform.LocalScale = Vec3.One;
        SwitchLights(garage: false);
        StopSequence(nameof(RefreshRentCar));
        CancelPadlockSequence();
        // A negative index means no location was settled, and nothing is stored then.
        if (currentSetIndex >= 0) PlayerPersistentData.Instance.SaveGarageSelection(currentSetIndex, categorySelectedCar);
        if (cameraManager == null) return;
        var fsm = cameraManager.GetComponent<FiniteStateMachine>();
        // Undoes EnterGarageCamera, which switched the state machine off.
        if (fsm != null) fsm.Enabled = true;
        var cam = cameraManager.GetComponent<Camera>();
        if (cam != null) cam.FieldOfView = backupFOV;
        uiRoot?.ShowPageBorders(false);
        uiRoot?.HideCommonPageElements();
    }

    /// <summary>The garage light in place of the game light while the garage shows (each when present).</summary>
    private void SwitchLights(bool garage)
    {
        var game = uiRoot?.GameLight;
        var own = uiRoot?.GarageLight;
        if (game != null) game.Enabled = !garage;
        if (own != null) own.Enabled = garage;
    }

    private void EnterGarageCamera()
    {
        if (cameraManager == null) return;
        var fsm = cameraManager.GetComponent<FiniteStateMachine>();
        // The state machine goes off before the pose is set, so that it does not drive the camera
        // while the garage needs it at a fixed place.
        if (fsm != null) fsm.Enabled = false;
        cameraManager.Transform.Position = GARAGE_CAM_POS;
        cameraManager.Transform.Rotation = Quat.Euler(GARAGE_CAM_ROT.X, GARAGE_CAM_ROT.Y, GARAGE_CAM_ROT.Z);
        var cam = cameraManager.GetComponent<Camera>();
        if (cam == null) return;
        // Read before the next line overwrites it; in the reverse order the exit would restore the
        // garage's own 35.
        backupFOV = cam.FieldOfView;
        cam.FieldOfView = GarageFov;
    }

    /// <summary>Positions outside 0..4 of the stored selection are clamped with one line.</summary>
    private void ClampSelection()
    {
        // A shorter array is copied into one of five, with zeros in the new places. The profile
        // receives the new array too, so that it does not keep the short one.
        if (categorySelectedCar.Length < 5)
        {
            var grown = new int[5];
            Array.Copy(categorySelectedCar, grown, categorySelectedCar.Length);
            categorySelectedCar = grown;
            PlayerPersistentData.Instance.SelectedGarageCars = grown;
        }
        for (int i = 0; i < categorySelectedCar.Length; i++)
        {
            int p = categorySelectedCar[i];
            if (p is >= 0 and <= 4) continue;
            // The replacement is the opposite end of the row, not the nearest position: -1 becomes
            // 4, and 5 or 9 becomes 0.
            categorySelectedCar[i] = p < 0 ? 4 : 0;
            EngineLog.Warn("Garage: stored car " + p.ToString(CultureInfo.InvariantCulture) + " of location " + i.ToString(CultureInfo.InvariantCulture)
                + " is outside 0-4; car " + categorySelectedCar[i].ToString(CultureInfo.InvariantCulture) + " is shown");
        }
    }

    /// <summary>
    /// The shell, the run controller with its managers, the sounds and the camera, found on the page's first use:
    /// the page may be used before it was ever shown (a restart from the very first run).
    /// </summary>
    private void FindCollaborators()
    {
        // The camera is checked on each call, ahead of the early return below, because it can be
        // destroyed and replaced while the managers are looked up just once.
        if (cameraManager == null || !World.Exists(cameraManager))
            cameraManager = Collaborator.Expect(World.FindByTag(TorvanGameplay.MainCameraTag), this, "main camera");
        if (collaboratorsFound) return;
        collaboratorsFound = true;
        uiManager = Collaborator.Expect(UIManager.Instance, this);
        uiRoot = Collaborator.Expect(UIRoot.Instance, this);
        uiSharedData = uiRoot != null ? uiRoot.SharedData : null;
        uiButtonsBar = uiRoot != null ? Collaborator.Expect(uiRoot.Transform.Find("ButtonsBar")?.SceneObject, this, "buttons bar") : null;
        gameplayManager = Collaborator.Expect(TorvanGameplay.Instance, this);
        if (gameplayManager != null)
        {
            // Both managers are components on the same object as the run controller, so without
            // the controller they stay null.
            environmentManager = gameplayManager.GetComponent<TorvanEnvironment>();
            enemiesManager = gameplayManager.GetComponent<TorvanEnemiesManager>();
        }
        interfaceSounds = Collaborator.Expect(World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>(), this);
    }

    /// <summary>The references and fixed texts, found once on the first entry.</summary>
    public void InitializePage()
    {
        var loader = TorvanDataLoader.Instance;
        // The order must match the location index 0-3, because Signal_OnEnter picks the title with
        // currentSetIndex.
        garageTitles = new[] { Locale("europeanCarsTitle"), Locale("orientalCarsTitle"), Locale("americanCarsTitle"), Locale("muscleCarsTitle") };
        playerLevelToUnlockTiers = loader?.GetTiersPlayerLevelThreshold() ?? Array.Empty<float>();
        tiersBuyFor = loader?.GetTiersBuyFor() ?? Array.Empty<float>();
        var comingSoon = loader?.GetTiersComingSoon() ?? Array.Empty<bool>();
        // A list shorter than four leaves the remaining locations open: with two entries,
        // locations 2 and 3 get false.
        for (int i = 0; i < 4; i++) comingSoonActive[i] = i < comingSoon.Length && comingSoon[i];

        purchaseCar = Child("AnchorCenter/purchaseCar");
        purchaseCarLocked = Child("AnchorCenter/LockedPanel/purchaseLockedCar");
        purchaseCarUnlocked = Child("AnchorCenter/purchaseUnlockedCar");
        lockedPanel = Child("AnchorCenter/LockedPanel");
        tfGarageTitle = Child("AnchorCenter/Locations/tfGarageTitle")?.GetComponent<UITextField>();
        uiPlayButton = Child("AnchorBottomRight/PlayButton")?.GetComponent<UIButton>();
        playArrowEnable = uiPlayButton != null ? uiPlayButton.Transform.Find("Arrow_enable")?.SceneObject : null;
        playArrowDisable = uiPlayButton != null ? uiPlayButton.Transform.Find("Arrow_disable")?.SceneObject : null;
        playArrowEnable?.SetActive(true);
        playArrowDisable?.SetActive(false);
        carStatsGroup = Child("LeftCenterAnchor/InfoPanel/StatsPanel");
        // The objects are numbered from 1 and the array from 0, so CarInfoItem1 goes to
        // infoBars[0] and CarInfoItem4 to infoBars[3].
        for (int i = 0; i < infoBarNum; i++)
            infoBars[i] = carStatsGroup?.Transform.Find("CarInfoItem" + (i + 1).ToString(CultureInfo.InvariantCulture))?.SceneObject;
        carRentTimer = Child("AnchorCenter/CarRentTimer");
        comingSoonPanel = Child("LeftCenterAnchor/InfoPanel/ComingSoon");
        parkingLotLocker = Child("LeftCenterAnchor/InfoPanel/ParkingLotLocked");
        parkingLotLockedButton = parkingLotLocker?.Transform.Find("BuyParkingLotButton")?.SceneObject;
        parkingLotLockerWeb = Child("LeftCenterAnchor/InfoPanel/ParkingLotLockedWeb");
        parkingLotLockerWeb?.SetActive(false);
        parkingLotLockerXP = Child("LeftCenterAnchor/InfoPanel/ParkingLotLockedXP");
        parkingLotLockerXP?.SetActive(false);
        parkingLotBuyForButton = parkingLotLockerXP?.Transform.Find("BuyParkingLotButton")?.SceneObject;
        // Returns early when Signal_OnEnter has already called it; it matters when this public
        // method is called on its own.
        FindCollaborators();

        SetText("AnchorBottomRight/PlayButton/TextField", Locale("btPlay"));
        SetText("LeftCenterAnchor/InfoPanel/ParkingLotLocked/tfGarageTitle", Locale("buy_parking_lot"));
        SetText(purchaseCarLocked, "tfBuyLabel", Locale("or"));
        SetText(purchaseCarUnlocked, "tfOrLabel", Locale("or"));
        Child("InvisibleButtonRightWeb")?.SetActive(false);
        Child("InvisibleButtonLeftWeb")?.SetActive(false);
        Child("AnchorCenter/InvisibleButtonRightWeb")?.SetActive(false);
        Child("AnchorCenter/InvisibleButtonLeftWeb")?.SetActive(false);
        parkingLotLockedButton?.SetActive(true);
        // Gives the page a row before a location is chosen; Signal_OnEnter replaces it through
        // SetupParkingLot unless the location is -1.
        currentCarsList = Cars_EU;
        var cheat = Child("CheatXPButton");
        cheat?.SetActive(EngineContext.Current.Settings.GetBool(TorvanCoinsService.DebugKeysSetting, false));
    }

    public void InitializeButtonsBarStatus()
    {
        uiButtonsBar?.Send("OnReset", ReceiverRule.Optional);
        var button = purchaseCar?.Transform.Find("PurchaseButton")?.SceneObject;
        if (button == null) return;
        // Switching off and then on leaves the button active whatever state it was in before.
        button.SetActive(false);
        button.SetActive(true);
    }

    // ------------------------------------------------------------------ every frame

    protected override void OnFrame()
    {
        // The panel opens on the first frame more than 0.35 s after OpenMissionPanelSafe noted the
        // time.
        if (m_bOpenMission && MasterTime - m_fWaitToOpenTimer > WAIT_TIME) OpenMissionPanel();
        UpdateVehiclesPositionScale();
        UpdateCarScroller();
        // Stops by itself after crossing zero: 0.01 less a 0.016 s frame gives -0.006, and the
        // next frame skips it.
        if (invisibleButtonsTimer >= 0f) invisibleButtonsTimer -= MasterDelta;
        ReadKeys();
    }

    private static float MasterTime => ActorLinks.MasterTime;
    private static float MasterDelta => ActorLinks.MasterDelta;

    /// <summary>Space plays, Left and Right move one car, while the garage is in front and no popup is open.</summary>
    private void ReadKeys()
    {
        var ui = uiManager;
        // Keys are read here and not through buttons, so this has to repeat the conditions that
        // hold input back: another page in front, an open popup, or inputs disabled.
        if (ui == null || ui.ActivePage?.SceneObject != SceneObject || ui.PopupsInStack > 0 || ui.disableInputs) return;
        if (TorvanUITransitionManager.Instance is { isInTransition: true }) return;
        // The else-if chain allows one action per frame, with Space before Left and Left before
        // Right.
        if (Input.KeyDown(Key.Space)) OnSpacePressed();
        else if (Input.KeyDown(Key.Left)) SwapCarFromKeyboard(-1);
        else if (Input.KeyDown(Key.Right)) SwapCarFromKeyboard(1);
    }

    /// <summary>
    /// Hides the panel and restarts the wait; OnFrame then calls OpenMissionPanel. Calling it again
    /// during the wait postpones the opening.
    /// </summary>
    public void OpenMissionPanelSafe()
    {
        missionPanel?.SceneObject.SetActive(false);
        m_bOpenMission = true;
        m_fWaitToOpenTimer = MasterTime;
    }

    public void OpenMissionPanel()
    {
        if (uiManager != null && uiManager.PopupsInStack > 0)
        {
            // With a popup open the wait starts over, so the attempt repeats about every 0.35 s
            // until the stack is empty.
            OpenMissionPanelSafe();
            return;
        }
        m_bOpenMission = false;
        if (missionPanel == null) return;
        missionPanel.SceneObject.SetActive(true);
        missionPanel.UpdatePanel(TorvanSingleRunMissions.CurrentTierMission);
    }

    // ------------------------------------------------------------------ Play and the run start

    public void OnSpacePressed()
    {
        // The key does not pass through the button, so its disabled state is tested here. A
        // missing button does not block the key.
        if (uiPlayButton != null && uiPlayButton.State == UIButton.StateType.Disabled) return;
        Signal_OnPlayRelease(null);
    }

    /// <summary>The landed name of Play's handler.</summary>
    public void OnPlayReleased(UIButton b) => Signal_OnPlayRelease(b);

    /// <summary>Play: a car not owned asks to buy it (even without fuel); an owned car with fuel starts the run.</summary>
    public void Signal_OnPlayRelease(UIButton? button)
    {
        // Covers the button as well as the Space key, since both arrive here.
        if (runStartRequested || TorvanUITransitionManager.Instance is { isInTransition: true }) return;
        var profile = PlayerPersistentData.Instance;
        profile.SaveCars();
        missionPanel?.SkipNewMissionAnim();
        PlayClick();
        // Null when the selected position holds no car, when the car has no PlayerKinematics, or
        // when the profile returns no record for its id.
        var record = RecordOf(SelectedCarObject);
        if (record == null)
        {
            EngineLog.Once("garage-no-record", "Garage: the selected car has no record; it cannot be played");
            return;
        }
        if (!record.owned)
        {
            lastButton = button;
            TorvanUITransitionManager.Instance?.OpenPopup(BuyConfirmPopupName);
            // The popup is opened first because the record goes to whichever popup is in front at
            // this moment.
            uiManager?.FrontPopup?.SceneObject.Send("Initialize", record, ReceiverRule.Optional);
            return;
        }
        var fuel = TorvanFuelManager.Instance;
        // A missing fuel manager does not stop play, and an active freeze lets the run start at 0
        // fuel. This method tests the fuel without taking any.
        if (fuel == null || fuel.Fuel > 0 || fuel.IsFuelFreezeActive())
        {
            StartPlay();
            return;
        }
        var loader = TorvanDataLoader.Instance;
        // With no fuel left, the offers are tried in order: first-time gift, free video, then the
        // shop warning. OpenIfPresent returns false for a popup that does not exist, so the next
        // offer gets its turn.
        if (profile.FirstTimeFuelFinished && loader != null && loader.GetFirstFuelGiftEnabled() && OpenIfPresent("FuelGiftPopup")) return;
        if (TorvanCoinsService.Instance is { } coins && coins.IsFreeFuelVideoAvailable() && OpenIfPresent("FuelRefillPopup")) return;
        uiRoot?.ShowWarningPopup(UICurrencyPopup.ShopPopupTypes.Fuel);
    }

    private bool OpenIfPresent(string popup)
    {
        if (uiManager?.GetPopup(popup) == null) return false;
        TorvanUITransitionManager.Instance?.OpenPopup(popup);
        return true;
    }

    /// <summary>Starts the run with the selected car: the page leaves, and the run controller loads the location.</summary>
    public void StartPlay()
    {
        // Tested here as well as in the Play handler because this method is public and can be
        // called directly.
        if (runStartRequested) return;
        runStartRequested = true;
        FindCollaborators();
        StartSequence(StartPlaySequence(), nameof(StartPlay));
    }

    private IEnumerator StartPlaySequence()
    {
        var profile = PlayerPersistentData.Instance;
        TorvanUITransitionManager.Instance?.OnPageExiting(UIRoot.GaragePageName,
            profile.FirstTimePlaying ? TorvanUITransitionManager.InGamePageDirectly : TorvanUITransitionManager.InGamePage);
        // Gives the exit transition its time before the location is loaded.
        yield return Wait.Seconds(TorvanUITransitionManager.changePageDelay);
        var managers = gameplayManager != null ? gameplayManager.SceneObject : null;
        if (managers == null) yield break;
        managers.Send(GameplayMessages.ReactivatePlayer);
        if (currentSetIndex < 0) currentSetIndex = 0;
        // The row is empty if the page was not entered before the start; it is set up here so that
        // a car can be selected from it.
        if (currentCarsList.Length == 0) SetupParkingLot();
        // Fixes both cars before loading, because LevelLoaded places them later through
        // PlaceRunCar. With position 3 selected, the run car is currentCarsList[3] and the base
        // car currentCarsList[0].
        selectedCar = SelectedCarObject;
        baseParkingLotCar = currentCarsList.Length > 0 ? currentCarsList[0] : null;
        if (environmentManager != null)
        {
            environmentManager.currentEnvironment = TorvanGameplay.EnvironmentFromIdx(currentSetIndex);
            // Derived from the environment assigned on the line above, so the two assignments must
            // keep this order.
            environmentManager.currentTrafficDirection = TorvanEnvironment.TrafficDirectionOf(environmentManager.currentEnvironment);
        }
        managers.Send(GameplayMessages.LoadNewLevel, false);
    }

    /// <summary>"LevelLoaded" from the run controller: the car goes on the road and the booster page opens.</summary>
    public void LevelLoaded()
    {
        FindCollaborators();
        uiRoot?.SetupBackground(TorvanGameplay.EnvironmentFromIdx(CurrentSetIndex));
        if (gameplayManager != null) gameplayManager.FirstTimeSaveMeShown = true;
        var profile = PlayerPersistentData.Instance;
        if (profile.FirstTimePlaying)
        {
            // Recorded before the sequence starts, so that a later load takes the normal way
            // through the booster page.
            profile.SaveFirstTimePlayed();
            StartSequence(StartPlayImmediatly(), nameof(StartPlayImmediatly));
            return;
        }
        PlaceRunCar();
        uiManager?.GoToPage(InAppPageName);
        uiRoot?.ShowCurrenciesItem(true);
        TorvanUITransitionManager.Instance?.OnPageChanged(InAppPageName, "");
        GameManager.OnOffGarage(false);
    }

    /// <summary>The selected car onto the road's start, the row car back in the showroom.</summary>
    private void PlaceRunCar()
    {
        RunStart.PlaceCar(selectedCar, baseParkingLotCar);
        // The id is used for the log line alone; a car without PlayerKinematics is logged as
        // "none".
        var id = selectedCar != null ? selectedCar.GetComponent<PlayerKinematics>()?.carId : null;
        EngineLog.Info("Garage: run start " + Postfix(CurrentSetIndex) + " " + (id?.ToString() ?? "none"));
    }

    /// <summary>The very first run: past the booster page, straight onto the road once the motions end.</summary>
    public IEnumerator StartPlayImmediatly()
    {
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        // The run controller may have gone during the wait for the animations; the sequence then
        // ends without placing a car.
        if (TorvanGameplay.Instance == null) yield break;
        PlaceRunCar();
        RunStart.OntoTheRoad(UIRoot.GaragePageName);
    }

    /// <summary>A new run from the pause popup in the same location, without loading it again.</summary>
    public void RestartSession()
    {
        TorvanSounds.Instance?.StopSpeech();
        FindCollaborators();
        uiManager?.ActivePage?.GetComponent<UIIngamePage>()?.DestroyLiveNewsFlyer();
        enemiesManager?.ResetForRestart();
        // Flyers left over from the interrupted start are stopped before the player is reactivated
        // and the new start begins.
        ResetStartSequence();
        gameplayManager?.SceneObject.Send(GameplayMessages.ReactivatePlayer);
        if (selectedCar == null)
        {
            // Never entered: the first Europe car of the rows is both the player's car and the base car.
            var first = Cars_EU.Length > 0 ? Cars_EU[0] : null;
            selectedCar = first;
            baseParkingLotCar = first;
        }
        // The flag may still be set from the StartPlay that began the earlier run, and a restart
        // does not pass through Signal_OnEnter, which would otherwise clear it.
        runStartRequested = false;
        PlaceRunCar();
        uiManager?.GoToPage(InAppPageName);
        uiRoot?.ShowCurrenciesItem(true);
        TorvanUITransitionManager.Instance?.OnPageChanged(InAppPageName, TorvanUITransitionManager.InGamePage);
        GameManager.OnOffGarage(false);
    }

    /// <summary>Stops the ready-go flyers still running, without their end callbacks.</summary>
    public void ResetStartSequence() => UIRoot.StopTextFlyers(uiManager);

    /// <summary>Makes a row car the playable car (tag "Player", driving parts on) or a showroom car.</summary>
    public static void ActivatePlayer(SceneObject car, bool on)
    {
        // A destroyed car is ignored, so callers may pass row entries without checking them first.
        if (car == null || !World.Exists(car)) return;
        car.Tag = on ? TorvanGameplay.PlayerTag : "Untagged";
        PlayerCarParts.SetDriving(car, on);
    }

    public void ShowCars()
    {
        for (int i = 0; i < currentCarsList.Length; i++)
            if (currentCarsList[i] is { } car) ActivatePlayer(car, false);
    }

    // ------------------------------------------------------------------ small handlers

    public void Signal_OnTrucksPageRelease(UIButton button)
    {
        PlayClick();
        uiManager?.GoToPage(TrucksPageName);
    }

    public void ShowLoadingPopup()
    {
        const string name = "LoadingPopup";
        // Keeps the popup from being stacked twice, so that the one removal in HideLoadingPopup is
        // enough.
        if (uiManager == null || uiManager.IsPopupInStack(name)) return;
        uiManager.PushPopup(name, true);
        uiManager.FrontPopup?.SceneObject.Send("SetText", "", ReceiverRule.Optional);
    }

    public void HideLoadingPopup() => uiManager?.RemovePopupFromStack("LoadingPopup");

    public void Signal_OnCheatXPRelease(UIButton button)
    {
        // The setting is tested again on the press, because the button's visibility was decided
        // once, in InitializePage.
        if (!EngineContext.Current.Settings.GetBool(TorvanCoinsService.DebugKeysSetting, false)) return;
        var profile = PlayerPersistentData.Instance;
        // Sends a third of the next level's threshold, roughly, with the fraction cut off: a
        // threshold of 250 gives 82.5 and sends 82.
        uiRoot?.Send("UpdateExperienceBarImmediatly", (int)(0.33f * profile.NextExperienceLevelThreshold), ReceiverRule.Optional);
    }

    public void Signal_OnFBLoginRelease(UIButton button) { }
    public void Signal_OnRentCarReleased(UIButton button) { }

    public void OnBackButtonAction()
    {
        // Back is refused once a run start is under way, since leaving then would compete with the
        // page change of that start.
        if (TorvanUITransitionManager.Instance is { isInTransition: true } || runStartRequested) return;
        if (uiManager?.ActivePage?.SceneObject != SceneObject) return;
        StartSequence(Navigation.GoTo(UIRoot.GaragePageName, UIRoot.StartPageName), nameof(Navigation.GoTo));
    }

    // ------------------------------------------------------------------ helpers

    private bool NoPopup => uiManager == null || uiManager.PopupsInStack == 0;

    private void PlayClick() =>
        interfaceSounds?.SceneObject.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);

    private SceneObject? Child(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>
    /// Falls back to the key itself when there is no loader or no text, so a missing translation
    /// shows up as its key on screen.
    /// </summary>
    private static string Locale(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;

    private void SetText(string path, string text)
    {
        var t = Child(path)?.GetComponent<UITextField>();
        if (t != null) t.text = text;
    }

    /// <summary>
    /// Looks below the given parent, while the overload above looks from the page's root. A missing
    /// parent, child or text field leaves things unchanged.
    /// </summary>
    private static void SetText(SceneObject? parent, string path, string text)
    {
        var t = parent?.Transform.Find(path)?.SceneObject.GetComponent<UITextField>();
        if (t != null) t.text = text;
    }

    /// <summary>The car object at the selected position of the location shown, or none.</summary>
    private SceneObject? SelectedCarObject
    {
        get
        {
            int set = CurrentSetIndex;
            // A location beyond the array counts as position 0; a position outside the row then
            // gives null below. Location 2 with position 4 in a row of three cars therefore has no
            // selected car.
            int p = set < categorySelectedCar.Length ? categorySelectedCar[set] : 0;
            return p >= 0 && p < currentCarsList.Length ? currentCarsList[p] : null;
        }
    }

    private static PlayerPersistentData.PlayerData? RecordOf(SceneObject? car)
    {
        var kin = car != null ? car.GetComponent<PlayerKinematics>() : null;
        return kin == null ? null : PlayerPersistentData.Instance.GetPlayerData(kin.carId);
    }
}
