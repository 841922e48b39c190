/*
 * Runs the clock and timers of a run and handles the events that change them. OnFrame passes the
 * master delta to RunStep, which counts the time, then steps the turbo and special-car timers, the
 * turbo bar, the slipstream and the magnet. For these timers and ratios a value below zero means
 * off. gameplaystarted lets the clock run, while wasgameplaystarted tells a real run from one
 * merely extended: OnUpdateGameplayTime sets both, ExtendGameplay sets the first and clears the
 * second. Pickups enter through OnBonusCollected and checkpoints through OnUpdateGameplayTime.
 */
using Ravix.Core;
using EngineLog = Engine.Log;

namespace Torvan;

public partial class TorvanGameplay
{
    private const float EndingTimeSoundAt = 5f;
    private const float HurrySpeechAt = 3f;
    private const float BlinkThreshold = 2f;
    private const float BlinkInterval = 0.1f;
    private const float TankLaneReleaseAt = 3f;
    private const float MagnetSeconds = 8f;
    private const float TimeFreezeSeconds = 1.5f;

    /// <summary>
    /// Falls back to the engine's frame time when there is no TimeManager.
    /// </summary>
    private static float MasterDelta => TimeManager.Instance?.MasterSource.DeltaTime ?? Time.Delta;

    protected override void OnFrame() => RunStep(MasterDelta);

    /// <summary>One frame of the run: the time, the turbo and special-vehicle timers, the slipstream and the magnet.</summary>
    public void RunStep(float dt)
    {
        CountRunTime(dt);
        StepTurboAndSpecialCar(dt);
        StepTurboBar(dt);
        if (truckTurboRatio >= 0f)
        {
            truckTurboRatio = Drain(truckTurboRatio, dt, slipstreamDuration);
            // Written as a negation so that NaN also ends the slipstream.
            if (!(truckTurboRatio > 0f)) ActivateTruckTurbo(false);
        }
        if (magnetBonusTimer >= 0f)
        {
            magnetBonusTimer -= dt;
            if (magnetBonusTimer < 0f)
            {
                SendToPlayer(GameplayMessages.ActivateMagnetFx, false, ReceiverRule.Optional);
                isMagnetActive = false;
                magnetBonusTimer = -1f;
            }
        }
    }

    private void CountRunTime(float dt)
    {
        // With a dead car nothing here moves, the freeze timer included.
        if (!gameplaystarted || player == null || player.PlayerIsDead) return;
        // Standing still stops only the subtraction; the sounds and the end of time below are
        // still checked.
        bool standsStill = (stopTimeDuringSpecialCars && isPlayerSpecialCar) || freezeGameplayTimeTimer >= 0f
                           || (TorvanTutorialManager.Get()?.TutorialActive ?? false);
        if (!standsStill) gameplayTime -= dt;
        gameplayTime = MathF.Max(0f, gameplayTime);
        // The speech plays only if the next checkpoint is over 120 m away, so a driver about to
        // reach it is not hurried. The flags limit speech and sound to once until the time is next
        // updated.
        if (gameplayTime < HurrySpeechAt && !endingTimeSpeechPlayed && CheckpointCheck())
        {
            endingTimeSpeechPlayed = true;
            TorvanSounds.Instance?.PlaySpeech(TorvanSounds.Speech.Hurry);
        }
        if (gameplayTime < EndingTimeSoundAt && !endingTimePlayed)
        {
            endingTimePlayed = true;
            SendToSounds(GameplayMessages.PlayEndingTimeSound);
        }
        // A car in turbo may drive on with the clock at 0; the end comes on the first frame after
        // its turbo is off. Clearing gameplaystarted before the broadcast makes the next frame
        // return at the top, so the message goes out once.
        if (gameplayTime <= 0f && wasgameplaystarted && !player.TurboOn)
        {
            gameplaystarted = false;
            BroadcastLevel(GameplayMessages.OnTimeEnded, ReceiverRule.Required);
        }
        if (freezeGameplayTimeTimer >= 0f) freezeGameplayTimeTimer -= dt;
    }

    /// <summary>Whether the next checkpoint is more than 120 m ahead of the car.</summary>
    public bool CheckpointCheck() => spawnManager != null && spawnManager.NextCheckpointPosition - CarBodyZ > 120f;

    /// <summary>
    /// The turbo timer is stepped first and returns, so a special car's remaining time stands still
    /// while it runs.
    /// </summary>
    private void StepTurboAndSpecialCar(float dt)
    {
        if (carTurboTimer >= 0f)
        {
            carTurboTimer -= dt;
            // False leaves the car itself alone: only the sound plays as the turbo runs out.
            if (carTurboTimer < BlinkThreshold) BlinkStep(dt, false);
            if (carTurboTimer < 0f)
            {
                carTurboTimer = -1f;
                StopBlink();
            }
            return;
        }
        if (carChangedTimer < 0f) return;

        carChangedTimer -= dt;
        float t = carChangedTimer;
        float threshold = BlinkThreshold;
        // With the turbo bar still up, t is cut by specialCarBoostTime and the threshold raised by
        // it. For a boost time B, blinking starts once carChangedTimer is below 2B + 2, or 2B + 4
        // after a start with a special car, and the time is up below B.
        if (isPlayerSpecialCar && turboRatio >= 0f)
        {
            t -= specialCarBoostTime;
            threshold = specialCarBoostTime + BlinkThreshold + (wasStartWithSpecialCar ? 2f : 0f);
        }
        if (t < TankLaneReleaseAt && specialCarInUse == CarId.Tank && tankActivateFlag)
            SceneObject.Send(GameplayMessages.OnTankActivated, false);
        if (t < threshold) BlinkStep(dt, true);
        if (t < 0f)
        {
            StopBlink();
            if (!gameplaystarted)
            {
                OnChangeCarEvent(Vec3.Zero);
                carChangedTimer = -1f;
            }
            else if (player != null && (player.IsJumping || player.IsLifting)) carChangedTimer = 0.1f;
            else
            {
                EngineLog.Info("Turbo Car has Stop ");
                PopUpMessageToIncreaseTime();
                BackToDefaultCar();
            }
        }
    }

    /// <summary>
    /// Restarts the sound whenever it has stopped, which keeps it going for as long as this is
    /// called. The message to the car goes out at most once per BlinkInterval.
    /// </summary>
    private void BlinkStep(float dt, bool toCar)
    {
        blinkCarTimer -= dt;
        if (!blinkCarSource.IsPlaying)
        {
            blinkCarSource.Volume = 1f;
            TorvanSoundsManager.Instance?.PlaySource(blinkCarSource, false);
        }
        if (blinkCarTimer < 0f)
        {
            blinkCarTimer = BlinkInterval;
            if (toCar) SendToPlayer(GameplayMessages.ActivateBlink, false);
        }
    }

    private void StopBlink()
    {
        // A paused source is stopped too, or it could sound again when resumed.
        if (blinkCarSource.IsPlaying || blinkCarSource.IsPaused)
        {
            var sm = TorvanSoundsManager.Instance;
            if (sm != null) sm.StopSource(blinkCarSource);
            else blinkCarSource.Stop();
        }
    }

    private void StepTurboBar(float dt)
    {
        if (turboRatio < 0f) return;
        ingamePage?.OnTurboBarUpdate(turboRatio);
        // With a turboDuration of 5 s and a frame of 0.1 s the ratio falls by 0.02.
        turboRatio = Drain(turboRatio, dt, turboDuration);
        SendToPlayer(GameplayMessages.OnTurboUpdate, turboRatio, ReceiverRule.Optional);
        // ActivateTurbo thins the traffic to 0.002; it returns to normal once less than half of
        // the bar is left, before the turbo ends.
        if (turboRatio < 0.5f && spawnManager != null) spawnManager.TurboTrafficMultiplier = 1f;
        if (turboRatio > 0f) return;
        turboCounter = 0;
        // Back to −1, so the closing steps below run once and later frames return at the top.
        turboRatio = -1f;
        // Counterpart of the SaveDistancesForSpecialCar message sent when the third bolt starts
        // the turbo.
        SceneObject.Send(GameplayMessages.RestoreDistancesForSpecialCar, CarBodyZ);
        if (isPlayerSpecialCar)
        {
            wasStartWithSpecialCar = false;
            StopBlink();
        }
        SendToPlayer(GameplayMessages.OnTurboActive, false, ReceiverRule.Optional);
        ingamePage?.OnTurboActive(false);
        ingamePage?.ResetTurboIndicators();
        SendToPlayer(GameplayMessages.ActivateBlink, true);
    }

    /// <summary>A ratio running down over <paramref name="duration"/> seconds; a bad duration empties it at once.</summary>
    private static float Drain(float ratio, float dt, float duration) =>
        float.IsFinite(duration) && duration > 0f ? ratio - dt / duration : 0f;

    // ---- time at the start and at checkpoints ----

    public void OnInitGameplayTime()
    {
        // A continuation keeps the session's coins and counts one more save-me; a new run zeroes
        // both. The score restarts in either case.
        if (restartFromSaveMe) saveMeCounter++;
        else
        {
            coinsForSession = 0;
            saveMeCounter = 0;
            // A new run, not a continuation: its results are paid under this number, once.
            PlayerPersistentData.Instance.BeginRun();
        }
        scoreForSession = 0;
        OnResetRestartFromSaveMe();
        // Only a car that has not moved at all counts as fresh; with no player the run is treated
        // as not fresh and gets the first entry of checkpointTimeList.
        bool freshRun = player != null && player.Distance == 0f;
        if (freshRun)
        {
            carChangedTimer = carTurboTimer = -1f;
            checkpointCounter = 0;
            uiSharedData?.OnRestartRace();
        }
        // Bought multipliers hold for the whole run, continuations included.
        if (!restartFromSaveMe)
        {
            moneyMultiplier = expMultiplier = 1;
            boosterMoreCheckpointTimeSeconds = 1;
        }
        checkpointShowTime = gameplayTime = freshRun ? FreshRunSeconds : checkpointTimeList[0];
        freezeGameplayTimeTimer = TimeFreezeSeconds;
        endingTimePlayed = endingTimeSpeechPlayed = false;
        if (freshRun) checkpointCounter++;
        isMagnetActive = isBoltMagnetActive = false;
        ingamePage = uiManager?.GetPage(IngamePageName)?.GetComponent<UIIngamePage>() ?? ingamePage;
        StopBlink();
    }

    /// <summary>
    /// The update is called for its flags, freeze, counter and OnTutorialEnd message; the times it
    /// sets are then replaced by FreshRunSeconds.
    /// </summary>
    public void OnResetGameplayTime()
    {
        OnUpdateGameplayTime(true);
        gameplaystarted = true;
        checkpointShowTime = gameplayTime = initGameplayTime = FreshRunSeconds;
    }

    /// <summary>Whole seconds a checkpoint gives after <paramref name="counter"/> checkpoints.</summary>
    public int CheckpointSeconds(int counter)
    {
        // Past the table the time shrinks step by step down to a floor. With 4 entries, an initial
        // 30, a decrease of 2 and a minimum of 10, counter 4 gives 30, counter 6 gives 26 and
        // counter 14 or more gives 10.
        if (counter >= 0 && counter < checkpointTimeList.Length) return (int)checkpointTimeList[counter];
        int beyond = counter - checkpointTimeList.Length;
        return Math.Max((int)(checkpointInitTime - checkpointDecreaseTime * beyond), (int)checkpointMinTime);
    }

    public void OnUpdateGameplayTime(bool justStarted)
    {
        float t;
        if (justStarted) t = gameplayTime;
        else
        {
            resumeEndTimeSound = false;
            var page = ActivePageObject;
            if (page != null) page.Send(GameplayMessages.OnTimeSaved, (int)gameplayTime);
            // The fraction of the time left is dropped: 7.8 s left, 20 for the checkpoint and 1
            // from the booster give 28. With RunTimeOutSeconds above zero a checkpoint adds
            // nothing.
            t = RunTimeOutSeconds > 0 ? gameplayTime : CheckpointSeconds(checkpointCounter) + (int)gameplayTime + boosterMoreCheckpointTimeSeconds;
            gameplayTime = t;
        }
        checkpointShowTime = initGameplayTime = t;
        freezeGameplayTimeTimer = TimeFreezeSeconds;
        endingTimePlayed = endingTimeSpeechPlayed = false;
        gameplaystarted = wasgameplaystarted = true;
        // Raised after CheckpointSeconds has used it, so the next checkpoint reads the following
        // entry.
        checkpointCounter++;
        if (justStarted) SendToPlayer(GameplayMessages.OnTutorialEnd, ReceiverRule.Optional);
    }

    // ---- turbo ----

    public void ActivateTurbo()
    {
        // The special car's countdown pauses during turbo, so its running-out sound is stopped.
        if (isPlayerSpecialCar)
        {
            StopBlink();
            SendToPlayer(GameplayMessages.ActivateBlink, true);
        }
        // The timer in seconds and the ratio start together and run over the same turboDuration;
        // the timer drives the warning sound, the ratio the bar and the end of the turbo.
        carTurboTimer = turboDuration;
        ExtendGameplay();
        turboRatio = 1f;
        ingamePage?.OnTurboActive(true);
        BroadcastLevel(GameplayMessages.ActivateTruckTurbo, false);
        SendToPlayer(GameplayMessages.OnTurboActive, true, ReceiverRule.Optional);
        if (cameraManager != null) cameraManager.Send(GameplayMessages.StartShakeCamera, new FollowCharacter.ShakeData(turboDuration, 0.4f, 0.5f));
        if (spawnManager != null) spawnManager.TurboTrafficMultiplier = 0.002f;
    }

    /// <summary>
    /// Lets the game go on after the clock has stopped. Clearing wasgameplaystarted keeps
    /// CountRunTime from announcing the end of time again and lets EndExtendGameplay undo the
    /// extension.
    /// </summary>
    public void ExtendGameplay()
    {
        bool tutorialRan = TorvanTutorialManager.Get()?.WasTutorialActive ?? false;
        if (!gameplaystarted && !tutorialRan)
        {
            gameplaystarted = true;
            wasgameplaystarted = false;
        }
    }

    public void EndExtendGameplay()
    {
        if (!wasgameplaystarted) gameplaystarted = false;
    }

    /// <summary>
    /// Makes StepTurboBar return at its top, so its end messages are not sent.
    /// </summary>
    public void OnTurboEnd() => turboRatio = -1f;

    public void OnTruckTurboEnd() => truckTurboRatio = -1f;

    public void ActivateTruckTurbo(bool active)
    {
        ExtendGameplay();
        if (active)
        {
            // A slipstream already running is left to drain; another start does not refill it.
            if (truckTurboRatio >= 0f) return;
            truckTurboRatio = 1f;
            SendToPlayer(GameplayMessages.OnSlipstreamActive, true, ReceiverRule.Optional);
        }
        else
        {
            truckTurboRatio = -1f;
            SendToPlayer(GameplayMessages.OnSlipstreamActive, false, ReceiverRule.Optional);
        }
    }

    public void OnGameover()
    {
        turboRatio = -1f;
        turboCounter = 0;
        truckTurboRatio = -1f;
        gameplaystarted = false;
        if (interfaceSounds != null) SendToSounds(GameplayMessages.StopEndingTimeSound);
    }

    // ---- pickups ----

    public void OnBonusCollected(BonusBehaviour.BonusData? data)
    {
        if (data is null || player == null || player.PlayerIsDead) return;
        switch (data.type)
        {
            case TorvanObjectsPool.ObjectType.BonusTurbo:
                TorvanSounds.Instance?.PlaySpeech(TorvanSounds.Speech.Bolt);
                MissionEvent(TorvanSingleRunMissions.MissionType.CollectBolt);
                turboCounter++;
                // The first and second bolts only light the indicator; the third zeroes the
                // counter and starts the turbo.
                if (turboCounter > 3) return;
                ingamePage?.OnTurboBonusCollected(turboCounter);
                TorvanSounds.Instance?.PlayTurboBonusCollected(turboCounter);
                if (turboCounter == 3)
                {
                    turboCounter = 0;
                    // Sent before the turbo starts, to be matched by the restore message when the
                    // bar is empty.
                    SceneObject.Send(GameplayMessages.SaveDistancesForSpecialCar, CarBodyZ);
                    ActivateTurbo();
                }
                break;
            case TorvanObjectsPool.ObjectType.BonusMoney:
            case TorvanObjectsPool.ObjectType.BonusMoneyBig:
                // The multiplied amount goes to the total and both achievements: 5 coins at a
                // multiplier of 2 count as 10. The mission event carries no amount.
                int gained = moneyMultiplier * data.coinsToGain;
                CoinsCollected += gained;
                MissionEvent(data.type == TorvanObjectsPool.ObjectType.BonusMoney
                    ? TorvanSingleRunMissions.MissionType.CollectCoins
                    : TorvanSingleRunMissions.MissionType.CollectBigCoins);
                TorvanSounds.Instance?.PlayBonusCollected(data.type);
                TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.COINS_MEDIUM, gained);
                TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.COINS_HARD, gained);
                break;
            case TorvanObjectsPool.ObjectType.BonusMagnet:
                MissionEvent(TorvanSingleRunMissions.MissionType.CollectMagnet);
                // A second magnet sets the timer back to 8 s; the time does not add up.
                magnetBonusTimer = MagnetSeconds;
                isMagnetActive = true;
                SendToPlayer(GameplayMessages.ActivateMagnetFx, true);
                TorvanSounds.Instance?.PlayBonusCollected(data.type);
                break;
            case TorvanObjectsPool.ObjectType.BonusShield:
                MissionEvent(TorvanSingleRunMissions.MissionType.CollectShield);
                TorvanSounds.Instance?.PlayBonusCollected(data.type);
                SendToPlayer(GameplayMessages.OnShieldActive, true);
                break;
        }
    }
}
