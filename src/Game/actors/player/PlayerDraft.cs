/*
 * Turns what lies ahead of the car into a draft state that speed, trail, sound, score and messages
 * follow. OnPhysicsStep drives it: StartDraft counts a newly met car, endDraftTimer runs down and
 * RunOut closes the draft, while the collision and USA lane methods change the same state from
 * outside. isInDraft and kinematics.draftOn have to change together. OnFirstFrame must come first,
 * because it finds kinematics, loads the settings and adds the sound source; a physics step
 * without kinematics or a gameplay manager returns early.
 */
using Ravix.UI;
using Ravix.Core;
namespace Torvan;

/// <summary>
/// Draft behind traffic: a ray ahead of the car keeps finding new cars; each new car held in it raises the combo,
/// lifts the car's target speed and steps the trail effect up. A hit, a turbo or the end of the draft time ends it.
/// </summary>
public partial class PlayerDraft : Behaviour
{
    public float draftDuration = 1.2f;
    public float forwardDistance = 15f;
    public SoundClip? draftStartSound;
    public float draftDeltaSpeed;
    public float draftAcceleration;
    public TorvanEnvironment? environmentManager;
    public UISharedData? uiSharedData;
    public TorvanGameplay? gameplayManager;
    public UIIngamePage? ingamePage;
    public PlayerKinematics? kinematics;
    public SoundSource? draftStartSource;
    public bool isInDraft;
    public bool isInUSADraft;
    /// <summary>
    /// Seconds left before the draft runs out; a negative value means that no countdown is running,
    /// so resets write -1.
    /// </summary>
    public float endDraftTimer = -1f;
    /// <summary>
    /// The car counted last. The ray does not take it as a new find until this is cleared or
    /// another car is counted, so one car cannot raise the combo step after step.
    /// </summary>
    public Collider? lastHitCollider;
    public int ignoreLayers;
    public bool readyForPlayerFlyier;
    public float[]? draftDeltaSpeedList, draftAccelerationList;
    public float waitForDraftDuration;
    public float waitForDraftTimer = -1f;

    public bool IsInDraft => isInDraft;
    public float DraftTimer => endDraftTimer;
    public bool DraftUSAActive => isInUSADraft;
    public bool SlipstreamFlyierCanBeShown { get => readyForPlayerFlyier; set => readyForPlayerFlyier = value; }

    /// <summary>The km/h added in draft for the current combo (the scalar when there is no list).</summary>
    public float currentDeltaSpeedAdvanced => PerCombo(draftDeltaSpeedList, draftDeltaSpeed);

    /// <summary>The acceleration in draft for the current combo (the scalar when there is no list).</summary>
    public float currentAccelerationAdvanced => PerCombo(draftAccelerationList, draftAcceleration);

    /// <summary>
    /// Multiplier 1 maps to the first entry and values past the end stay on the last: with three
    /// entries, multiplier 5 gives index 4, cut to 2. A multiplier of 0, or no shared UI data, also
    /// gives the first entry.
    /// </summary>
    private float PerCombo(float[]? list, float scalar)
    {
        if (list is null || list.Length == 0) return scalar;
        int m = uiSharedData != null ? uiSharedData.ScoreDistanceMultiplier : 0;
        int i = Math.Max(0, m - 1);
        return list[Math.Min(i, list.Length - 1)];
    }

    private bool SpecialCarActive => gameplayManager != null && gameplayManager.IsSpecialCarActive;

    /// <summary>No draft runs while the car is dead, in turbo, a special vehicle or slowed by a hit.</summary>
    private bool DraftHeldOff =>
        kinematics != null && (kinematics.PlayerIsDead || kinematics.TurboOn || SpecialCarActive || kinematics.IsOnCollisionEffect);

    protected override void OnCreate()
    {
        // Adds to the bits already set on the component instead of replacing them. OnPhysicsStep
        // inverts the mask, so the ray meets only layers that are not in it.
        ignoreLayers |= Layers.MaskOf(Layers.IgnoreRaycast, Layers.Blocks, Layers.Bonus, Layers.Player);
    }

    protected override void OnFirstFrame()
    {
        SetReferences();
        isInDraft = isInUSADraft = false;
        var ui = UIManager.Instance;
        uiSharedData = ui != null ? ui.GetComponent<UISharedData>() : null;
        if (uiSharedData == null) uiSharedData = World.FindFirst<UISharedData>();
        var player = World.FindByTag("Player");
        kinematics = player != null ? player.GetComponent<PlayerKinematics>() : GetComponent<PlayerKinematics>();
        if (kinematics == null) kinematics = GetComponent<PlayerKinematics>();

        // Must run before waitForDraftTimer is filled at the end of this method, or the first wait
        // would use the unloaded duration.
        ReadConfiguration();

        draftStartSource = SceneObject.AddComponent<SoundSource>();
        draftStartSource.Volume = 0.9f;
        draftStartSource.Spatial = true;
        draftStartSource.MinDistance = 1f;
        draftStartSource.MaxDistance = 30f;
        draftStartSource.PlayOnActivate = false;
        draftStartSource.Clip = draftStartSound;

        bool stopping = kinematics != null && kinematics.PlayerIsStopping;
        var special = gameplayManager != null ? gameplayManager.CurrentSpecialCar : TorvanGameplay.CarId.None;
        SetDraftEffect(SpecialCarActive && !stopping && special != TorvanGameplay.CarId.Plane && special != TorvanGameplay.CarId.Ufo);
        waitForDraftTimer = waitForDraftDuration;
    }

    private void ReadConfiguration()
    {
        var loader = TorvanDataLoader.Instance;
        if (loader == null) return;
        if (loader.HasSlipstreamData("duration")) draftDuration = Finite(loader.GetSlipstreamData("duration"), draftDuration);
        if (loader.HasSlipstreamData("distance")) forwardDistance = Finite(loader.GetSlipstreamData("distance"), forwardDistance);
        if (loader.HasSlipstreamData("wait_for_activation")) waitForDraftDuration = Finite(loader.GetSlipstreamData("wait_for_activation"), waitForDraftDuration);
        if (loader.HasSlipstreamData("acceleration")) draftAcceleration = Finite(loader.GetSlipstreamData("acceleration"), draftAcceleration);
        if (loader.HasSlipstreamData("deltaSpeed")) draftDeltaSpeed = Finite(loader.GetSlipstreamData("deltaSpeed"), draftDeltaSpeed);
        if (loader.SlipstreamAdvancedDataValid())
        {
            draftAccelerationList = loader.GetSlipstreamAdvancedData("acceleration_list");
            draftDeltaSpeedList = loader.GetSlipstreamAdvancedData("deltaSpeed_list");
        }
    }

    /// <summary>
    /// Zero is accepted; NaN, infinity and negative values keep the current setting.
    /// </summary>
    private static float Finite(float v, float fallback) => float.IsFinite(v) && v >= 0f ? v : fallback;

    /// <summary>
    /// Overwrites all three references, with null where something is not found, so OnPhysicsStep
    /// calls it again as long as one is missing.
    /// </summary>
    public void SetReferences()
    {
        var o = World.FindByTag("GameplayManagers");
        gameplayManager = o != null ? o.GetComponent<TorvanGameplay>() : null;
        var active = UIManager.Instance?.ActivePage;
        ingamePage = active != null ? active.SceneObject.GetComponent<UIIngamePage>() : null;
        environmentManager = gameplayManager != null ? gameplayManager.GetComponent<TorvanEnvironment>() : null;
    }

    /// <summary>Turns the car's draft effect on or off, unless the plane or the UFO drives.</summary>
    public void ActivateDraftParticles(bool active)
    {
        if (gameplayManager == null) SetReferences();
        var special = gameplayManager != null ? gameplayManager.CurrentSpecialCar : TorvanGameplay.CarId.None;
        if (special is TorvanGameplay.CarId.Plane or TorvanGameplay.CarId.Ufo) return;
        SetDraftEffect(active);
    }

    private void SetDraftEffect(bool active)
    {
        // Any switch of the effect clears this flag, so StartDraft has to set it after calling
        // here.
        readyForPlayerFlyier = false;
        // The receiver is found by name, as PlayerFx.ActivateDraftFx, and is optional, so a
        // renamed method would just stop answering.
        Send("ActivateDraftFx", active, ReceiverRule.Optional);
    }

    private void OnTurboActive(bool active)
    {
        if (active) ActivateDraftParticles(false);
        else if (SpecialCarActive) ActivateDraftParticles(true);
    }

    private void OnSlipstreamActive(bool active)
    {
        if (active) ActivateDraftParticles(false);
    }

    private void OnStartGame() => ActivateDraftParticles(false);
    private void OnTimeEnded() => ActivateDraftParticles(false);

    private void OnStartRunning()
    {
        ActivateDraftParticles(false);
        lastHitCollider = null;
    }

    protected override void OnPhysicsStep()
    {
        float dt = Time.PhysicsStep;
        if (gameplayManager == null || ingamePage == null || environmentManager == null) SetReferences();
        if (kinematics == null || gameplayManager == null) return;

        var tutorial = TorvanTutorialManager.Get();
        bool tutorialActive = tutorial != null && tutorial.TutorialActive;
        // The tutorial overrides even the special car rule here, but DraftHeldOff still stops a
        // special car below.
        bool active = ((gameplayManager.Gameplaystarted || kinematics.PlayerIsStopping) && !SpecialCarActive) || tutorialActive;
        if (!active)
        {
            if (isInDraft)
            {
                ingamePage?.DestroyPlayerComboFlyier();
                SetDraftEffect(false);
                BroadcastUnderLevelRoot("OnDraftEnd");
                EndDraftState();
                lastHitCollider = null;
            }
            return;
        }

        // This branch and the one above leave endDraftTimer standing, so a countdown that had
        // begun goes on from the same value once drafts are possible again.
        if (DraftHeldOff)
        {
            if (isInDraft)
            {
                BroadcastUnderLevelRoot("OnDraftEnd");
                EndDraftState();
                lastHitCollider = null;
            }
            return;
        }

        // The offset is in world axes and does not turn with the car: 1 up and 3 along z, or 30
        // along z when driving the wrong way.
        var origin = Transform.Position + new Vec3(0f, 1f, kinematics.WrongDirection ? 30f : 3f);
        // The configured distance counts only with the flag on; otherwise the ray is 10 long.
        float length = TorvanDataLoader.ABTesting_Flag ? forwardDistance : 10f;
        bool hitSomething = Physics.Raycast(origin, Vec3.Forward, length, ~ignoreLayers, out var hit);

        if (hitSomething && !ReferenceEquals(hit.Collider, lastHitCollider))
        {
            // The timer must fall below zero before a car counts, so even a wait of 0 costs one
            // step: 0 passes the test and drops to -dt, and the next step starts the draft.
            if (waitForDraftTimer >= 0f) waitForDraftTimer -= dt;
            else StartDraft(hit.Collider);
        }
        else
        {
            // Also reached while the counted car is still ahead, so the countdown normally begins
            // on the step after StartDraft. Staying behind one car therefore gives about
            // draftDuration seconds, 1.2 by default, and only a new car extends it.
            if (isInDraft && endDraftTimer < 0f) endDraftTimer = draftDuration;
            waitForDraftTimer = waitForDraftDuration;
        }

        if (endDraftTimer >= 0f)
        {
            endDraftTimer -= dt;
            if (endDraftTimer < 0f) RunOut();
        }
    }

    private void StartDraft(Collider car)
    {
        if (!isInDraft) SetDraftEffect(true);
        isInDraft = true;
        kinematics!.draftOn = true;
        BroadcastUnderLevelRoot("OnDraft");
        // Cancels the countdown left from the car before, so a chain of cars keeps one draft and
        // its combo alive.
        endDraftTimer = -1f;
        StepUpTrail();
        gameplayManager?.UpdateRunParameter(TorvanGameplay.RunParameters.Slipstream, 1);
        uiSharedData?.IncreaseScoreMultiplier();
        readyForPlayerFlyier = true;
        lastHitCollider = car;
        PlayStartSound();
    }

    private void RunOut()
    {
        endDraftTimer = -1f;
        // A held-off step may already have ended the draft while the timer stood. Then no second
        // OnDraftEnd goes out, but the combo is still lost.
        if (isInDraft)
        {
            readyForPlayerFlyier = false;
            waitForDraftTimer = waitForDraftDuration;
            SetDraftEffect(false);
            BroadcastUnderLevelRoot("OnDraftEnd");
        }
        uiSharedData?.ResetScoreMultiplier();
        EndDraftState();
        // With the last car forgotten, the same car can be counted again.
        lastHitCollider = null;
    }

    /// <summary>The car is out of draft: no trail, no draft speed.</summary>
    private void EndDraftState()
    {
        // The effect, the messages, the timers and lastHitCollider are left to the callers, which
        // treat them differently.
        isInDraft = false;
        ResetTrail();
        if (kinematics != null) kinematics.draftOn = false;
    }

    private void PlayStartSound()
    {
        if (draftStartSource == null || draftStartSource.Clip == null) return;
        var sm = TorvanSoundsManager.Instance;
        if (sm != null) sm.PlaySource(draftStartSource, false);
        else draftStartSource.Play();
    }

    /// <summary>A hit ends the draft and loses the combo (the last car is kept).</summary>
    public void PalyerHasCollided()
    {
        readyForPlayerFlyier = false;
        endDraftTimer = -1f;
        SetDraftEffect(false);
        BroadcastUnderLevelRoot("OnDraftEnd");
        uiSharedData?.ResetScoreMultiplier();
        // With isInDraft cleared here, the held-off branch of the next physics step finds nothing
        // to close, so lastHitCollider survives and the same car cannot count again at once.
        EndDraftState();
    }

    /// <summary>
    /// The USA centre lane gives a draft without a car ahead and without a combo step. The lane asks for it every
    /// physics step, so while the draft is held off (a turbo, a hit) it does not start: started, the next step would
    /// end it again.
    /// </summary>
    public void StartUSADraftAction()
    {
        if (isInDraft || DraftHeldOff) return;
        SetDraftEffect(true);
        BroadcastUnderLevelRoot("OnDraft");
        isInDraft = isInUSADraft = true;
        if (kinematics != null) kinematics.draftOn = true;
        PlayStartSound();
        // A fifth longer than the normal countdown: 1.2 seconds gives 1.44. It runs from the
        // start, as there is no car to count.
        endDraftTimer = draftDuration * 1.2f;
    }

    public void StopUSADraftAction()
    {
        // While the combo bar is up the draft is left to its own countdown, so leaving the lane
        // does not cut off a combo.
        if (ingamePage != null && ingamePage.IsComboBarActive()) return;
        endDraftTimer = -1f;
        SetDraftEffect(false);
        BroadcastUnderLevelRoot("OnDraftEnd");
        isInDraft = isInUSADraft = false;
        if (kinematics != null) kinematics.draftOn = false;
    }

    private static void BroadcastUnderLevelRoot(string message)
    {
        var root = LevelRoot.Instance;
        if (root != null) root.Root.SceneObject.Broadcast(message, ReceiverRule.Optional);
    }
}
