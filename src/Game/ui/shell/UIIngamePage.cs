/*
 * Runs the in-run HUD from creation to exit. OnCreate hooks the page's enter and exit signals and
 * finds the elements once; OnActivated takes the shared references and resets the display, but
 * only while this is the active page. Signal_OnEnter prepares the run or keeps one already under
 * way, and Signal_OnExit cleans up, logs a driven run and broadcasts the reset. In between,
 * OnAfterFrame advances the shared data every frame, rewrites the slower texts when updateTimer
 * runs out, and follows a replaced player object.
 */
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The in-run HUD page ("IngamePage"): time with its bar, shown metres, coins and speed, the checkpoint bar, the
/// combo bar, the turbo bolts and bar, the hints, the steering halves and the pause. Its elements are found by
/// path at creation; a missing one is named once in the log and skipped. The slow texts are refreshed every
/// 0.12 s of master time after the score state has advanced.
/// </summary>
public partial class UIIngamePage : Behaviour
{
    public const bool HORIZONTAL_PROGRESS_BAR = true;
    public const float TIME_RED_TIMEOUT = 5f;
    public const float RefreshPeriod = 0.12f;
    /// <summary>
    /// The first refresh after entering comes slightly sooner than the regular period.
    /// </summary>
    public const float FirstRefresh = 0.1f;
    public const float CheckpointBarEnd = 1.86f;

    /// <summary>One turbo bolt: lit when <see cref="active"/> shows and <see cref="ghost"/> is hidden.</summary>
    public sealed class TurboObject
    {
        /// <summary>
        /// All three stay null until FindElements fills the slot, and remain null where the scene
        /// lacks the object.
        /// </summary>
        public Transform? parent, ghost, active;
    }

    /// <summary>
    /// FindElements caps this at the length of turboIndicators. A smaller number leaves the later
    /// slots empty, and the null checks skip them.
    /// </summary>
    public int turboIndicatorsNumber = 3;
    public float startButtonsAlpha = 1f, finishButtonAlpha = 0.1f, alphaChangingPeriod = 5f;

    // Scene content.
    public SceneObject? coinsFlyer, timeStoppedFlyer, liveNewsFlyer, comboPlayerFlyer;
    public SceneObject? missionStatus, missionStatusPassed;
    public UITextField? tfMissionTitle, tfMissionSubTitle, tfMissionPartial, tfMissionTotal;
    public ClipPlayer? tfPartialBounceAnim;
    public SceneObject? comboBarBg, comboBarGrayBg;
    public UITextField? scoreMultiplierStroke;
    public UIButton? leftAllScreenButton, rightAllScreenButton;
    public SceneObject? progressBarHorizontal, progressBarVertical;
    public UITextField? TutorialHorizontal, TutorialVertical;
    public Material? skyboxMat;
    public UITextField? timeSaveField;

    /// <summary>Offset of every flyer; (0, 10, 0) while the 2D elements are hidden.</summary>
    [NotContent] public Vec3 gOffset;

    /// <summary>
    /// Counts down in master time; a refresh runs when it falls below zero.
    /// </summary>
    private float updateTimer = FirstRefresh;
    private float currentButtonsAlpha = 1f;
    private float startChangeAlphaTime = -1f;
    /// <summary>
    /// An X scale read from "barBG"; it stays 1 when that object is missing.
    /// </summary>
    private float fullBarWidth = 1f;
    private float fullComboBarWidth = 1f;
    private Vec3 ingamePosition;
    /// <summary>
    /// Lets both OnCreate and OnActivated call FindElements while the search runs once.
    /// </summary>
    private bool createdElements;
    private int refreshes;
    // Set once the race has run on this page: the start of a run enters the page twice, and only a run that was
    // driven is reported when the page is left.
    private bool runDriven;

    // Elements found by path.
    private UIButton? pauseButton, resumeButton;
    private UITextField? timeText;
    private ClipPlayer? timeTextAnim, clockAnim;
    private Transform? timeBar, timeBarRed, clockIcon;
    private UITextField? metersValue, metersUnit, coinsText, speedValue, speedUnit;
    private ClipPlayer? coinsIconAnim;
    private UITextField? scoreMultiplier;
    private ClipPlayer? multiplierAnim;
    private SceneObject? comboBar;
    private Transform? comboBarFill;
    private SceneObject? reverseMultiplier;
    private ClipPlayer? reverseMultiplierAnim;
    /// <summary>
    /// Three slots exist from the start, so OnTurboBarUpdate can index 1 and 2 whatever
    /// turboIndicatorsNumber says.
    /// </summary>
    private readonly TurboObject[] turboIndicators = { new(), new(), new() };
    private Transform? turboBarFill, turboBarSpark;
    private UITextField? specialCarText, specialCarTextKeys;
    private SceneObject? tapToContinueText, allScreenButton;
    private SceneObject? arrowLeftButton, arrowRightButton;
    private SpriteDrawable? arrowLeftDown, arrowLeftUp, arrowRightDown, arrowRightUp;
    private Particles? progressBarFx;
    private Transform? progressBarFill, progressBarPointer;
    private UITextField? cpDistance, cpMeters;
    private UITextField? currentTutorialText;

    // References taken when the page is enabled.
    private SceneObject? interfaceSounds;
    private TorvanGameplay? gameplayManager;
    /// <summary>
    /// Kept so that OnAfterFrame can tell by reference when the tagged player has been replaced.
    /// </summary>
    private SceneObject? playerObject;
    private PlayerKinematics? playerKinematics;
    private PlayerDraft? playerDraft;
    private UISharedData? uiSharedData;

    /// <summary>Offset of the run flyers ("Ready", "Go", "timeout"); the same as <see cref="gOffset"/>.</summary>
    public Vec3 flyerOffset { get => gOffset; set => gOffset = value; }

    /// <summary>The turbo bar's full width (the width of "barBG" at creation).</summary>
    public float FullBarWidth { get => fullBarWidth; set => fullBarWidth = value; }
    /// <summary>How many 0.12 s refreshes have run.</summary>
    public int Refreshes => refreshes;
    public float FullComboBarWidth => fullComboBarWidth;
    public float CurrentButtonsAlpha => currentButtonsAlpha;

    private static TimeSource? Master => TimeManager.Instance?.MasterSource;
    /// <summary>
    /// Without a TimeManager the HUD falls back to the plain frame time.
    /// </summary>
    private static float MasterStep => Master is { } m ? m.DeltaTime : Time.Delta;
    private static float MasterTotal => Master is { } m ? m.TotalTime : (float)Time.GameTime;
    private TorvanTutorialManager? Tutorial => TorvanTutorialManager.Get();
    /// <summary>
    /// A missing tutorial manager counts as no tutorial.
    /// </summary>
    private bool TutorialRuns => Tutorial is { TutorialActive: true };

    // ------------------------------------------------------------------ creation

    protected override void OnCreate()
    {
        var page = SceneObject.GetComponent<UIPage>();
        if (page != null)
        {
            // The handlers are attached by method name, so no direct call to Signal_OnEnter or
            // Signal_OnExit appears here.
            page.onEnter.AddTarget(SceneObject, nameof(Signal_OnEnter));
            page.onExit.AddTarget(SceneObject, nameof(Signal_OnExit));
        }
        FindElements();
    }

    private T? Find<T>(string path) where T : Component
    {
        var t = Transform.Find(path);
        // A missing object and a missing component both end as null with the same warning; callers
        // must accept null.
        var c = t?.SceneObject.GetComponent<T>();
        if (c == null) Log.Warn("IngamePage: no " + typeof(T).Name + " at '" + path + "'");
        return c;
    }

    private Transform? FindNode(string path, Transform? under = null)
    {
        // A null parent means searching from the page itself, so a caller whose parent may be
        // missing has to check it first.
        var t = (under ?? Transform).Find(path);
        if (t == null) Log.Warn("IngamePage: no object at '" + path + "'");
        return t;
    }

    private void FindElements()
    {
        if (createdElements) return;
        // Set before the search, so missing elements are not looked up, or logged, again on later
        // activations.
        createdElements = true;
        // Only the horizontal layout is kept. The vertical objects are destroyed and their fields
        // cleared so that nothing refers to them afterwards.
        if (progressBarVertical != null) World.Destroy(progressBarVertical);
        if (TutorialVertical != null) World.Destroy(TutorialVertical.SceneObject);
        progressBarVertical = null;
        TutorialVertical = null;
        currentTutorialText = TutorialHorizontal;
        if (progressBarHorizontal != null)
        {
            var bar = progressBarHorizontal.Transform;
            // FindNode warns only about a missing object; an object without the component gives
            // null silently.
            progressBarFx = FindNode("FxProgressBar", bar)?.SceneObject.GetComponent<Particles>();
            progressBarFill = FindNode("bar_progress", bar);
            progressBarPointer = FindNode("pointer", bar);
            cpDistance = FindNode("pointer/CpDistance", bar)?.SceneObject.GetComponent<UITextField>();
            cpMeters = FindNode("pointer/CpMeters", bar)?.SceneObject.GetComponent<UITextField>();
        }
        else Log.Warn("IngamePage: no checkpoint bar");

        pauseButton = Find<UIButton>("ButtonsBar/PauseButton");
        resumeButton = Find<UIButton>("ButtonsBar/ResumeButton");
        if (currentTutorialText != null)
        {
            currentTutorialText.text = TorvanGameplay.Localized("popup_tutorial_title");
            currentTutorialText.SceneObject.SetActive(false);
        }
        tapToContinueText = FindNode("TapToContinueText")?.SceneObject;
        if (tapToContinueText != null)
        {
            var tap = tapToContinueText.GetComponent<UITextField>();
            if (tap != null) tap.text = TorvanGameplay.Localized("popup_tutorial_tap");
            // The background is optional, so it is looked up directly and its absence is not
            // logged.
            tapToContinueText.Transform.Find("bg")?.SceneObject.SetActive(false);
            tapToContinueText.SetActive(false);
        }
        allScreenButton = FindNode("AllScreenButton")?.SceneObject;
        allScreenButton?.SetActive(false);
        arrowLeftButton = FindNode("ArrowLeftButton")?.SceneObject;
        arrowRightButton = FindNode("ArrowRightButton")?.SceneObject;
        arrowLeftDown = Find<SpriteDrawable>("ArrowLeftButton/arrow_big_dn_left");
        arrowLeftUp = Find<SpriteDrawable>("ArrowLeftButton/arrow_big_up_left");
        arrowRightDown = Find<SpriteDrawable>("ArrowRightButton/arrow_big_dn_right");
        arrowRightUp = Find<SpriteDrawable>("ArrowRightButton/arrow_big_up_right");
        FindNode("ArrowLeftButtonWeb")?.SceneObject.SetActive(false);
        FindNode("ArrowRightButtonWeb")?.SceneObject.SetActive(false);

        timeText = Find<UITextField>("ButtonsBar/Time/TextField");
        timeTextAnim = timeText?.SceneObject.GetComponent<ClipPlayer>();
        timeBar = FindNode("ButtonsBar/Time/Bar/bar_orange_bg");
        // The red bar is taken by position as the first child, so the child order in the scene
        // matters.
        timeBarRed = timeBar != null && timeBar.ChildCount > 0 ? timeBar.GetChild(0) : null;
        clockIcon = FindNode("ButtonsBar/Time/icon_clock_hud");
        clockAnim = clockIcon?.SceneObject.GetComponent<ClipPlayer>();
        metersValue = Find<UITextField>("Status/MetersValue");
        metersUnit = Find<UITextField>("Status/Meters");
        coinsText = Find<UITextField>("Status/Coins");
        coinsIconAnim = Find<ClipPlayer>("Status/CoinsIcon");
        speedValue = Find<UITextField>("Status/SpeedValue");
        speedUnit = Find<UITextField>("Status/SpeedUnit");
        scoreMultiplier = Find<UITextField>("Status/Multiplier");
        multiplierAnim = scoreMultiplier?.SceneObject.GetComponent<ClipPlayer>();

        var turboBar = FindNode("Turbo/TurboBar");
        if (turboBar != null)
        {
            turboBarFill = FindNode("bar", turboBar);
            turboBarSpark = FindNode("spark", turboBar);
            var bg = FindNode("barBG", turboBar);
            if (bg != null) fullBarWidth = bg.LocalScale.X;
        }
        comboBar = FindNode("Status/ComboBar")?.SceneObject;
        if (comboBar != null)
        {
            comboBarFill = FindNode("bar_yellow_bg", comboBar.Transform);
            var gray = FindNode("bar_gray_bg", comboBar.Transform);
            // A gray bar of X scale 1 gives 0.96. ComboFill treats this as its maximum, and
            // UpdateComboBar doubles the result when drawing.
            if (gray != null) fullComboBarWidth = 0.96f * gray.LocalScale.X;
        }
        reverseMultiplier = FindNode("Status/ReverseMultiplier")?.SceneObject;
        reverseMultiplierAnim = reverseMultiplier?.GetComponent<ClipPlayer>();
        reverseMultiplier?.SetActive(false);

        specialCarText = Find<UITextField>("SpecialCarText");
        specialCarTextKeys = Find<UITextField>("SpecialCarTextWeb");

        int count = Math.Min(turboIndicatorsNumber, turboIndicators.Length);
        for (int i = 0; i < count; i++)
        {
            var ind = turboIndicators[i];
            // Scene names count from 1: slot 0 is "BonusTurbo1". The invariant culture keeps the
            // path the same under any locale.
            string name = "Turbo/BonusTurbo" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            ind.parent = FindNode(name);
            // The parent is checked because FindNode with a null parent would search the whole
            // page for "Ghost" instead of this bolt.
            ind.ghost = ind.parent != null ? FindNode("Ghost", ind.parent) : null;
            ind.active = ind.parent != null ? FindNode("Normal", ind.parent) : null;
            ind.active?.SceneObject.SetActive(false);
        }
    }

    // ------------------------------------------------------------------ enabling, entering, leaving

    protected override void OnActivated()
    {
        var ui = UIManager.Instance;
        // Activation while another page is the active one leaves everything untouched;
        // Signal_OnEnter takes the references itself for that reason.
        if (ui == null || !ReferenceEquals(ui.ActivePage?.SceneObject, SceneObject)) return;
        FindElements();
        SpecialVehicleFiller.isInUsed = false;
        SetSkyBox();
        // Must come before the texts and ResetTurboIndicators, which read the shared data and the
        // turbo counter.
        TakeReferences();
        string meters = TorvanGameplay.Localized("meters_short");
        if (cpMeters != null) cpMeters.text = meters;
        if (metersUnit != null) metersUnit.text = meters;
        if (speedUnit != null) speedUnit.text = TorvanGameplay.Localized("kmh_short");

        if (timeBar != null) timeBar.LocalScale = Vec3.One;
        ShowRedTimeBar(false);
        // Rewound before it is disabled, so the clock rests at the start of its clip.
        clockAnim?.Rewind();
        if (clockAnim != null) clockAnim.Enabled = false;
        if (timeTextAnim != null) timeTextAnim.Enabled = false;

        if (progressBarPointer != null) progressBarPointer.LocalPosition = Vec3.Zero;
        if (progressBarFill != null) progressBarFill.LocalScale = Vec3.One;
        StopCheckpointEffect();

        SetText(metersValue, "0");
        // The cast drops the fraction, so 499.8 m is shown as 499 behind the minus sign; without
        // shared data the field is empty.
        SetText(cpDistance, uiSharedData != null ? "-" + UIRoot.FormatTextNumber((int)(uiSharedData.MaxCheckpointDistance * TorvanUtils.ToTorvanMeters)) : "");
        shownCoins = -1;
        UpdateIngameCoinsText();
        SetText(scoreMultiplier, TorvanGameplay.Localized("combo") + " 1");
        shownSpeed = -1;
        UpdateSpeed();

        comboBar?.SetActive(false);
        scoreMultiplier?.SceneObject.SetActive(false);
        specialCarText?.SceneObject.SetActive(false);
        specialCarTextKeys?.SceneObject.SetActive(false);
        ResetTurboIndicators();
        UpdateCpDistanceData();
        UpdateTime();

        SetArrowsAlpha(startButtonsAlpha);
        currentButtonsAlpha = startButtonsAlpha;
        // Drops a fade left over from an earlier run; otherwise it would carry on into this one,
        // although the bar has just been hidden.
        startComboFadeOut = false;
        // The camera takes its run view (its switch answers the message).
        FollowCharacter.Instance?.SceneObject.Send("SwitchCamera", ReceiverRule.Optional);
    }

    private void TakeReferences()
    {
        // These three are kept once found, and only missing ones are looked up again. The player
        // is fetched on every call because its object can be replaced.
        interfaceSounds ??= Collaborator.Expect(World.FindByTag(TorvanGameplay.SoundsTag), this, "sounds object");
        gameplayManager ??= Collaborator.Expect(TorvanGameplay.Instance, this);
        uiSharedData ??= Collaborator.Expect(UIRoot.Instance?.SharedData, this);
        TakePlayer(World.FindByTag(TorvanGameplay.PlayerTag));
    }

    private void TakePlayer(SceneObject? player)
    {
        // A null player clears the components too, so no reference to the previous player's parts
        // survives.
        playerObject = player;
        playerKinematics = player?.GetComponent<PlayerKinematics>();
        playerDraft = player?.GetComponent<PlayerDraft>();
    }

    public void SetSkyBox()
    {
        if (skyboxMat != null) RenderSettings.Skybox = skyboxMat;
    }

    public void Signal_OnEnter(UIPage page)
    {
        // Entering resumes a paused master clock unless a pausing popup is still in the stack,
        // which keeps its pause.
        if (Master is { IsPaused: true } master && UIManager.Instance is { } ui && !PausingPopupInStack(ui)) master.Resume();
        TakeReferences();
        // The cast avoids integer division and the height test a division by zero. 1920 by 1080
        // gives about 1.78 and enlarges the bar; 1024 by 768 gives about 1.33 and leaves it alone.
        if (Screen.Height > 0 && (float)Screen.Width / Screen.Height > 1.4f && progressBarHorizontal != null)
        {
            progressBarHorizontal.Transform.LocalScale = new Vec3(1.2f, 1.2f, 1f);
            if (progressBarFx != null)
            {
                progressBarFx.StartLifetime = 1.2f;
                var final = progressBarFx.Transform.Find("finalExpl")?.SceneObject.GetComponent<Particles>();
                if (final != null) final.StartDelay = 1.2f;
            }
        }
        startChangeAlphaTime = -1f;
        pauseTaskPending = false;
        ActivateResumeButton(false);
        World.FindByTag(TorvanGameplay.GameplayManagersTag)?.Send(GameplayMessages.OnInitGameplayTime, ReceiverRule.Required);
        // Cleared on every entry so that arrows left pulsing by an earlier tutorial stop; the
        // tutorial branch below turns them on again.
        animateArrowLeft = animateArrowRight = false;
        // Zero distance, or no player, means a fresh run: the race data restart and the checkpoint
        // bar is emptied, replacing the full bar set by OnActivated. Entering with distance
        // already covered skips this and keeps the race state.
        if (playerKinematics == null || playerKinematics.Distance == 0f)
        {
            uiSharedData?.OnRestartRace();
            SetText(cpDistance, "");
            if (progressBarFill != null) progressBarFill.LocalScale = new Vec3(0f, 1f, 1f);
            PlacePointer();
        }
        bool tutorial = TutorialRuns;
        // During a tutorial the arrow buttons and the checkpoint bar start hidden, and both arrows
        // are set to pulse, one call per side.
        arrowLeftButton?.SetActive(!tutorial);
        arrowRightButton?.SetActive(!tutorial);
        SetProgressBarVisibility(!tutorial);
        if (tutorial)
        {
            tapToContinueText?.SetActive(false);
            ActivateArrowBlink(true, -1);
            ActivateArrowBlink(true, 1);
        }
        missionStatusPassed?.SetActive(false);
        FillMissionPanel();
        updateTimer = FirstRefresh;
    }

    public void Signal_OnExit(UIPage page)
    {
        DestroyFlyers();
        UIRoot.Instance?.ActivateBackground(true);
        TorvanFBFriendsSpawner.DestroyAll();
        StopTimeWarning();
        StopCheckpointEffect();
        OnDestroyTimeStoppedFlyer();
        // The summary is logged before runDriven is cleared and before OnReset is broadcast, so it
        // reads the values of the run that just ended.
        if (uiSharedData != null && runDriven)
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Run ended: {UIRoot.FormatTextNumber(uiSharedData.InterfaceDistance)} m, score {UIRoot.FormatTextNumber(uiSharedData.InterfaceDistanceScore)}, {UIRoot.FormatTextNumber(gameplayManager?.CoinsCollected ?? 0)} coins, best combo {gameplayManager?.MaxRunCombo ?? 0}"));
        runDriven = false;
        var root = LevelRoot.Instance;
        if (root != null) root.Root.Broadcast(GameplayMessages.OnReset, ReceiverRule.Optional);
    }

    // ------------------------------------------------------------------ after every frame

    protected override void OnAfterFrame()
    {
        // A requested pause is carried out first, ahead of this frame's data update and texts.
        if (pauseTaskPending) PauseGameTask();
        // Runs every frame, not only on refreshes, and before the texts so that they read current
        // values.
        uiSharedData?.UpdateSharedData();
        // Only ever raised here; Signal_OnExit clears it, so a run counts as driven even if
        // Gameplaystarted is false again by then.
        if (gameplayManager != null && gameplayManager.Gameplaystarted) runDriven = true;
        updateTimer -= MasterStep;
        if (updateTimer < 0f)
        {
            // Set to the full period without carrying over the overshoot. With 0.05 s frames the
            // timer goes 0.07, 0.02, -0.03, so refreshes come every 0.15 s.
            updateTimer = RefreshPeriod;
            refreshes++;
            UpdateTime();
            if (!TutorialRuns) UpdateCpDistanceData();
            // The metres text is rewritten only when the whole number has changed.
            if (uiSharedData != null && uiSharedData.InterfaceDistance != shownMeters)
            {
                shownMeters = uiSharedData.InterfaceDistance;
                SetNumber(metersValue, shownMeters);
            }
            UpdateSpeed();
            UpdateMissionCounter();
        }
        var player = World.FindByTag(TorvanGameplay.PlayerTag);
        // A different player object has its components fetched again before the badge below reads
        // WrongDirection.
        if (!ReferenceEquals(player, playerObject)) TakePlayer(player);
        UpdateWrongDirectionBadge();
    }

    private void UpdateWrongDirectionBadge()
    {
        if (reverseMultiplier == null) return;
        bool wrong = playerKinematics != null && playerKinematics.WrongDirection;
        bool special = gameplayManager != null && gameplayManager.IsSpecialCarActive;
        // The badge appears and plays once when the player turns the wrong way. A special car
        // keeps it from appearing but does not hide one already up; only driving the right way
        // does.
        if (wrong && !reverseMultiplier.ActiveSelf && !special)
        {
            reverseMultiplier.SetActive(true);
            reverseMultiplierAnim?.Play();
        }
        else if (!wrong && reverseMultiplier.ActiveSelf) reverseMultiplier.SetActive(false);
    }

    /// <summary>
    /// Shows a number that changes during a run (metres, distance to the checkpoint, speed, coins), after
    /// <paramref name="prefix"/>, without making its string.
    /// </summary>
    private static void SetNumber(UITextField? field, int value, char prefix = '\0')
    {
        if (field == null) return;
        // Room for the longest int: -2147483648 with three one-character separators takes 14
        // characters, and a prefix makes 15. The stack buffer avoids allocating a string for every
        // change.
        Span<char> buffer = stackalloc char[24];
        int start = 0;
        // The null character stands for no prefix.
        if (prefix != '\0') buffer[start++] = prefix;
        var digits = NumberTexts.WriteGrouped(value, buffer[start..]);
        if (start > 0) digits.CopyTo(buffer[start..]);
        field.SetText(buffer[..(start + digits.Length)]);
    }

    private static void SetText(UITextField? field, string text)
    {
        // The field is assigned only when its text really differs; the reference test settles the
        // case of the same string first.
        if (field != null && !ReferenceEquals(field.text, text) && field.text != text) field.text = text;
    }
}
