/*
 * Counts driving toward the current tier mission and the two distance achievements. Gameplay
 * messages and traffic calls are turned into a mission kind and go through DoMissionEvent, while
 * CountFrame adds metres or air time each frame. OnInitGameplayTime has to run first: it sets
 * isActive, without which neither path counts, and decides whether the run is new or a
 * continuation. Both paths end in PassMission, which marks the mission done and just passed, so
 * the results can evaluate it later. DistanceStep keeps previousMeters and runDistance, and
 * ReportRunDistance compares the latter with reportedMeters.
 */
using System.Globalization;
using Ravix.Core;
using Ravix.Track;
using EngineLog = Engine.Log;

namespace Torvan;

public partial class TorvanSingleRunMissions
{
    /// <summary>A distance step above this many display metres is a jump of the tracker (a continuation), not driving.</summary>
    private const float MaxDistanceStep = 50f;

    /// <summary>
    /// Cleared while the player is dead and set again on resurrection or at the next start; events
    /// arriving in between are dropped, not queued.
    /// </summary>
    [NotContent] public bool isActive;
    /// <summary>
    /// Baseline for the next distance step. It returns to 0 on a continuation too, where the first
    /// step is then the whole distance so far and DistanceStep drops it as a jump.
    /// </summary>
    [NotContent] public float previousMeters;
    /// <summary>
    /// One-shot request to latch the mission on the next counted frame. A continuation does not set
    /// it, so the run goes on with the mission it began with.
    /// </summary>
    [NotContent] public bool chooseRunTimeMission = true;
    /// <summary>
    /// The mission that frame counting adds to, held for the run; DoMissionEvent reads
    /// CurrentTierMission afresh instead.
    /// </summary>
    [NotContent] public DriverMission? missionUpdatedRunTime;
    [NotContent] public TorvanAchievements.Achievement? achMetersMed, achMetersHard;
    /// <summary>
    /// −1 means no goal crossing is watched, because the achievement is missing, already done or
    /// already reported; CountFrame tests just the sign.
    /// </summary>
    [NotContent] public float achMetersMediumStartCounter = -1f, achMetersHardStartCounter = -1f;
    /// <summary>The run's display metres already reported to the distance achievements.</summary>
    [NotContent] public float reportedMeters;

    private NeverendingPlayer? playerRef;
    private PlayerKinematics? playerKinematics;
    private SceneObject? missionsPanel;
    /// <summary>
    /// Last valid reading in display metres, updated even when the step itself is dropped as a
    /// jump.
    /// </summary>
    internal float runDistance;
    private int loggedTenth = -1;
    private DriverMission? loggedMission;

    // ---- gameplay messages ----

    private void OnGenericMissionEvent(MissionType type) => DoMissionEvent(type, 1f);

    private void OnDraft() => DoMissionEvent(MissionType.CarSlipstream, 1f);

    /// <summary>
    /// The number of lanes crossed is the increment, so a move over two lanes counts 2.
    /// </summary>
    private void OnLaneChanged(int lanes)
    {
        if (lanes >= 1) DoMissionEvent(MissionType.ChangeLane, lanes);
    }

    /// <summary>
    /// Relies on the combo kinds being consecutive enum values: combo 5 gives ReachCombo + 4.
    /// updateMission does the reverse to show the number, so the enum order must stay. Combos
    /// outside 1 to 15 count nothing.
    /// </summary>
    private void OnReachCombo(int combo)
    {
        if (combo == 1) DoMissionEvent(MissionType.ReachCombo, 1f);
        else if (combo is >= 2 and <= 15) DoMissionEvent((MissionType)((int)MissionType.ReachCombo - 1 + combo), 1f);
    }

    private void OnDestroyspecificCar(OpponentKinematics.OpponentId model)
    {
        if (model == OpponentKinematics.OpponentId.TrafficPolice)
        {
            // Police has its own kind and returns here, so it never also counts through the
            // specificCars table.
            DoMissionEvent(MissionType.DestroyPolice, 1f);
            return;
        }
        // The position in specificCars picks the kind: index 2 gives DestroyCar1 + 2. The limit of
        // 4 keeps a longer table from running into unrelated kinds.
        for (int i = 0; i < specificCars.Length && i < 4; i++)
            if (specificCars[i] == model) DoMissionEvent(MissionType.DestroyCar1 + i, 1f);
    }

    private void HitBarrier()
    {
        // The metres must be driven without a hit: after 400 of 500, one barrier starts the count
        // again from 0.
        var m = CurrentTierMission;
        if (m != null && m.type == MissionType.AvoidBarriers) m.Counter = 0f;
    }

    private void OnInitGameplayTime()
    {
        isActive = true;
        previousMeters = 0f;
        // A continuation keeps the counter, the latched mission and reportedMeters, so the metres
        // before it are neither lost nor reported twice.
        bool continuation = gameplayManager != null && gameplayManager.restartFromSaveMe;
        if (!continuation)
        {
            chooseRunTimeMission = true;
            // A new run starts the mission's count from 0, whatever an earlier run had reached.
            if (CurrentTierMission is { } m) m.Counter = 0f;
            reportedMeters = 0f;
            loggedTenth = -1;
            loggedMission = null;
        }
        var achievements = TorvanAchievements.Instance;
        achMetersMed = achievements?.GetAchievement(TorvanAchievements.AchievementType.METERS_MEDIUM);
        achMetersHard = achievements?.GetAchievement(TorvanAchievements.AchievementType.METERS_HARD);
        // An achievement that is already done gets −1, so CountFrame does not watch for its goal.
        achMetersMediumStartCounter = achMetersMed is { done: false } ? achMetersMed.counter : -1f;
        achMetersHardStartCounter = achMetersHard is { done: false } ? achMetersHard.counter : -1f;
    }

    private void PlayerIsDead() => isActive = false;

    private void PlayerIsResurrected() => isActive = true;

    /// <summary>
    /// Also called by CountFrame as long as either reference is null, so a player that appears late
    /// is still picked up.
    /// </summary>
    private void OnChangePlayerCar()
    {
        var player = World.FindByTag(TorvanGameplay.PlayerTag);
        playerRef = player?.GetComponent<NeverendingPlayer>();
        playerKinematics = player?.GetComponent<PlayerKinematics>();
    }

    /// <summary>The run's distance reaches the two distance achievements: only what was not reported yet.</summary>
    private void OnEndSession() => ReportRunDistance();

    // ---- direct calls from the traffic ----

    public void OnDestroyCarsTurboWrongLane(MissionType type, int lane)
    {
        // The lane is judged by the mission's lock condition; a mission without one never matches.
        // The kind must still equal the mission's own in DoMissionEvent.
        var m = CurrentTierMission;
        if (m != null && m.MatchWrongLaneByEnv(lane, CurrentEnvironment)) DoMissionEvent(type, 1f);
    }

    public void OnDestroyCarsSpecialVehicle(TorvanGameplay.CarId car)
    {
        var kind = car switch
        {
            TorvanGameplay.CarId.Bigfoot => MissionType.DestroyCarsWithBigfoot,
            TorvanGameplay.CarId.Tank => MissionType.DestroyCarsWithTank,
            TorvanGameplay.CarId.Firetruck => MissionType.DestroyCarsWithFiretruck,
            TorvanGameplay.CarId.Ufo => MissionType.DestroyCarsWithUfo,
            TorvanGameplay.CarId.Plane => MissionType.DestroyCarsWithPlane,
            _ => MissionType.None,
        };
        // None is held back because it is also the default type of a DriverMission, which would
        // then match and count.
        if (kind != MissionType.None) DoMissionEvent(kind, 1f);
    }

    public void OnDestroyCarsSpecialWrongLane(TorvanGameplay.CarId car, int lane)
    {
        var m = CurrentTierMission;
        if (m == null || !m.MatchWrongLaneByEnv(lane, CurrentEnvironment)) return;
        var kind = car switch
        {
            TorvanGameplay.CarId.Bigfoot => MissionType.DestroyCarsInWrongLaneWithBigfoot,
            TorvanGameplay.CarId.Tank => MissionType.DestroyCarsInWrongLaneWithTank,
            TorvanGameplay.CarId.Firetruck => MissionType.DestroyCarsInWrongLaneWithFiretruck,
            TorvanGameplay.CarId.Ufo => MissionType.DestroyCarsInWrongLaneWithUfo,
            TorvanGameplay.CarId.Plane => MissionType.DestroyCarsInWrongLaneWithPlane,
            _ => MissionType.None,
        };
        if (kind != MissionType.None) DoMissionEvent(kind, 1f);
    }

    // ---- counting ----

    private static bool TutorialRunning => TorvanTutorialManager.Get()?.TutorialActive ?? false;

    /// <summary>Adds to the current tier mission when it counts this kind; passes it when the goal is reached.</summary>
    public void DoMissionEvent(MissionType type, float increment)
    {
        // Tutorial play and the time after a death leave the mission untouched.
        if (!isActive || TutorialRunning) return;
        var m = CurrentTierMission;
        if (m == null || m.type != type) return;
        m.Counter = m.counter + increment;
        LogProgress(m);
        // The counter may go on rising after the goal; the two flags keep the pass, its banner and
        // its achievements from repeating.
        if (m.counter >= m.checkCounter && !m.justPassed && !m.done) PassMission(m);
    }

    protected override void OnFrame() => CountFrame();

    /// <summary>The per-frame counting: distance-like goals and the distance achievements.</summary>
    internal void CountFrame()
    {
        var clock = TimeManager.Instance?.MasterSource;
        if ((clock?.IsPaused ?? false) || TutorialRunning) return;
        if (playerKinematics == null || playerRef == null) OnChangePlayerCar();
        bool running = gameplayManager != null && gameplayManager.Gameplaystarted;
        // A car that is still coming to a stop goes on counting even when gameplay is no longer
        // marked as started.
        if (!(playerKinematics?.PlayerIsStopping ?? false) && !running) return;
        float dt = clock?.DeltaTime ?? Time.Delta;
        if (!isActive) return;

        // Must come before the achievement checks, which use the runDistance it updates, and
        // before the return for a missing mission, so the baseline keeps up.
        float step = DistanceStep();
        if (achMetersMed != null && achMetersHard != null)
        {
            // The achievement counter lacks the metres not yet reported. With a counter of 9,800
            // and a goal of 10,000, the report is made once 200 are waiting instead of at the end
            // of the session.
            float unreported = runDistance - reportedMeters;
            if (achMetersMediumStartCounter >= 0f && achMetersMed.counter + unreported >= achMetersMed.levelToReach)
            {
                achMetersMediumStartCounter = -1f;
                ReportRunDistance();
            }
            // The difference is worked out again because the medium report just above may have
            // moved reportedMeters.
            if (achMetersHardStartCounter >= 0f && achMetersHard.counter + (runDistance - reportedMeters) >= achMetersHard.levelToReach)
            {
                achMetersHardStartCounter = -1f;
                ReportRunDistance();
            }
        }

        if (chooseRunTimeMission)
        {
            chooseRunTimeMission = false;
            missionUpdatedRunTime = CurrentTierMission;
        }
        var m = missionUpdatedRunTime;
        if (m == null) return;
        // Kinds counted by messages fall to 0 here, so they are not added twice. Lanes run from 0
        // to 4 with 2 in the centre. A vehicle mission needs a special car that its lock accepts.
        float added = m.type switch
        {
            MissionType.DriveForMetersMedium or MissionType.AvoidBarriers => step,
            MissionType.CentralLaneMeters => Lane == 2 ? step : 0f,
            MissionType.LeftLaneMeters => Lane is 0 or 1 ? step : 0f,
            MissionType.RightLaneMeters => Lane is 3 or 4 ? step : 0f,
            MissionType.UseBigfootFor or MissionType.UseTankFor or MissionType.UseUFoFor or MissionType.UseFiretruckFor or MissionType.UsePlaneFor =>
                gameplayManager != null && TorvanGameplay.IsSpecialCar(gameplayManager.CurrentSpecialCar) && m.MatchSpecificVehicle(gameplayManager.CurrentSpecialCar) ? step : 0f,
            MissionType.OnAirFor => playerKinematics is { IsOnAir: true } ? dt : 0f,
            _ => 0f,
        };
        if (added > 0f)
        {
            m.Counter = m.counter + added;
            LogProgress(m);
        }
        if (m.counter >= m.checkCounter && !m.justPassed && !m.done) PassMission(m);
    }

    /// <summary>
    /// −1 without a player matches none of the lane goals.
    /// </summary>
    private int Lane => playerKinematics?.CurrentLane ?? -1;

    /// <summary>The display metres driven since the last frame; 0 for a bad reading or a jump of the tracker.</summary>
    private float DistanceStep()
    {
        // NaN stands for a missing player and is refused by the finite test below, leaving the
        // baseline alone.
        float meters = playerRef != null ? playerRef.SessionMeters * TorvanUtils.ToTorvanMeters : float.NaN;
        if (!float.IsFinite(meters) || meters <= 0f) return 0f;
        float step = MathF.Max(0f, meters - previousMeters);
        // Moved before the jump test, so a jump is dropped once: from 0 to 1,200 yields 0, and the
        // next reading of 1,201 yields 1.
        previousMeters = meters;
        runDistance = meters;
        return step > MaxDistanceStep ? 0f : step;
    }

    /// <summary>
    /// Reports the run's metres not yet reported to both distance achievements, so the metres before a
    /// continuation count once.
    /// </summary>
    private void ReportRunDistance()
    {
        // The live reading may be ahead of the last counted frame, so the larger one is taken. If
        // 600 were reported and the run ends at 1,000, 400 go out.
        float distance = playerRef != null ? MathF.Max(runDistance, playerRef.SessionMeters * TorvanUtils.ToTorvanMeters) : runDistance;
        float fresh = distance - reportedMeters;
        if (!float.IsFinite(fresh) || fresh <= 0f) return;
        reportedMeters = distance;
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.METERS_MEDIUM, fresh);
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.METERS_HARD, fresh);
    }

    /// <summary>One line each time the counter crosses a further tenth of the goal (not per frame).</summary>
    private void LogProgress(DriverMission m)
    {
        if (m.checkCounter <= 0 || m.done) return;
        if (!ReferenceEquals(loggedMission, m))
        {
            loggedMission = m;
            loggedTenth = -1;
        }
        // 37 of 50 gives 7.4, so tenth 7. The tests above rule out a division by zero.
        int tenth = (int)MathF.Min(10f, m.counter * 10f / m.checkCounter);
        if (tenth <= loggedTenth || tenth == 0) return;
        loggedTenth = tenth;
        EngineLog.Info("Mission: " + m.type.ToString() + " " + Progress(m));
    }

    /// <summary>Done, the in-run banner, just passed for the results, and the two mission achievements.</summary>
    private void PassMission(DriverMission m)
    {
        m.Done = true;
        ShowBanner(m.type);
        NotifyMissionDone(m);
        EngineLog.Info("Mission passed: " + m.id + " " + Progress(m));
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.MISSION_MEDIUM, 1f);
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.MISSION_HARD, 1f);
    }

    private void ShowBanner(MissionType kind)
    {
        // Looked up on the first banner and kept. Without a panel the banner is skipped and the
        // pass still goes through.
        missionsPanel ??= Collaborator.Expect(ServiceLinks.UIManagerObject?.Invoke()?.Transform.Find(MissionsPanelPath)?.SceneObject, this, "missions panel");
        missionsPanel?.Send(ShowMissionsPanelMessage, kind, ReceiverRule.Optional);
    }

    /// <summary>
    /// Marks the mission just passed for the results, and its slot as passed until they evaluate it. Every pass
    /// marks it, even with the slot still listed from a pass never evaluated, so no evaluation is lost.
    /// </summary>
    private void NotifyMissionDone(DriverMission m)
    {
        // A mission outside the active list gives −1: it is still marked just passed, but no slot
        // is listed.
        int slot = activeMissions.IndexOf(m);
        if (slot >= 0 && !missionPassedInGame.Contains(slot)) missionPassedInGame.Add(slot);
        // Set through the field because Save writes it together with the rest, including the
        // counter of an in-match mission, which its setter does not store.
        m.justPassed = true;
        m.Save();
    }
}
