/*
 * Moves the run between its states and tells the level, the environment, the player and the sounds
 * about each move. ChangeState is the gate: it drops repeats and undefined values, undoes a pause,
 * then does the work of the new state. Leaving the game goes through GoOffgame, which also ends a
 * special vehicle and hides the player. The rest switches the player object on or off, applies
 * equipped boosters and keeps the run's counters.
 */
using Ravix.Core;

namespace Torvan;

public partial class TorvanGameplay
{
    // ---- states ----

    public void ChangeState(GameplayStates newState)
    {
        // Asking for the current state does nothing, so its broadcasts are not sent twice.
        if (newState == gameState) return;
        if (!Enum.IsDefined(newState)) return;
        if (logIsEnabled) Log(gameState + " -> " + newState);
        // This runs while gameState still holds the old state, so leaving a pause for any other
        // state restores the blink volume.
        if (gameState == GameplayStates.Paused) ResumeGameplay();
        switch (newState)
        {
            case GameplayStates.Start:
                // The order matters: OnGameover ends what is left of the old run, then the player
                // is switched on so that it is active for the start messages.
                BroadcastLevelAndEnvironment(GameplayMessages.OnGameover);
                SetPlayerActive(true);
                BroadcastLevelAndEnvironment(GameplayMessages.OnStartGame);
                BroadcastLevel(GameplayMessages.ShiftPlayerForward);
                BroadcastLevel(GameplayMessages.OnStartPlayerRun);
                gameState = GameplayStates.Start;
                break;
            case GameplayStates.Paused:
                // The blink sound is muted and not stopped, so it carries on when ResumeGameplay
                // sets the volume back to 1.
                blinkCarSource.Volume = 0f;
                gameState = GameplayStates.Paused;
                break;
            case GameplayStates.Racing:
                // Enemies restart only when a run begins from ReadyToRace; coming back from Paused
                // leaves the traffic as it was.
                if (gameState == GameplayStates.ReadyToRace) BroadcastLevel(GameplayMessages.RestartEnemiesManager, true);
                uiSharedData?.ResetScoreMultiplier();
                if (spawnManager != null) spawnManager.TurboTrafficMultiplier = 1f;
                gameState = GameplayStates.Racing;
                break;
            case GameplayStates.GameOver:
                // Only a run that was racing announces its end here. Paused to GameOver changes
                // the state without the broadcast.
                if (gameState == GameplayStates.Racing) BroadcastLevelAndEnvironment(GameplayMessages.OnGameover);
                gameState = GameplayStates.GameOver;
                break;
            case GameplayStates.ReadyToRace:
                gameState = GameplayStates.ReadyToRace;
                break;
            case GameplayStates.Offgame:
                GoOffgame();
                break;
        }
    }

    /// <summary>
    /// Tears the run down step by step and sets gameState last, so receivers of the messages still
    /// see the old state.
    /// </summary>
    private void GoOffgame()
    {
        if (ActivePageName == IngamePageName) ingamePage?.DestroyLiveNewsFlyer();
        TorvanTutorialManager.Get()?.CheckTutorialEnded();
        carChangedTimer = carTurboTimer = -1f;
        var sounds = TorvanSounds.Instance;
        if (sounds != null)
        {
            sounds.StopSpeech();
            sounds.ResetIngameMusic();
        }
        if (blinkCarSource.IsPlaying) TorvanSoundsManager.Instance?.StopSource(blinkCarSource);
        isPlayerSpecialCar = false;
        // The vehicle is read before it is cleared, and the tank message goes out before
        // SetPlayerActive(false) switches its receiver off.
        bool wasTank = specialCarInUse == CarId.Tank;
        if (wasTank) SendToPlayer(GameplayMessages.OnDestroyTankArea, ReceiverRule.Optional);
        SetSpecialCarInUse(CarId.None);
        SendToSounds(GameplayMessages.PlayOffGameMusic);
        BroadcastLevelAndEnvironment(GameplayMessages.OnGameover);
        SetPlayerActive(false);
        gameState = GameplayStates.Offgame;
    }

    /// <summary>
    /// Every change of the special vehicle goes through here, so a tank that ends any way releases the centre
    /// lane it barred.
    /// </summary>
    private void SetSpecialCarInUse(CarId car)
    {
        // Tank to None or to another vehicle releases the lane; Tank to Tank does not. The field
        // changes before the message, so a receiver that reads CurrentSpecialCar sees the new
        // vehicle.
        bool leavesTank = specialCarInUse == CarId.Tank && car != CarId.Tank;
        specialCarInUse = car;
        if (leavesTank) SceneObject.Send(GameplayMessages.OnTankActivated, false);
    }

    /// <summary>Leaving the pause: the blink sound is heard again.</summary>
    private void ResumeGameplay() => blinkCarSource.Volume = 1f;

    private void SetPlayerActive(bool active)
    {
        var p = PlayerObject;
        if (p != null) p.SetActive(active);
    }

    public void ReactivatePlayer()
    {
        SetSpecialCarInUse(CarId.None);
        SetPlayerActive(true);
    }

    /// <summary>
    /// Off-game, the player's car stands at the start of the road behind the start page, as it does at launch: a run
    /// or the garage left it where they ended.
    /// </summary>
    public void ShowCarAtStart()
    {
        // Outside Offgame the call is ignored, so it can't move the car during a run.
        if (gameState != GameplayStates.Offgame || player == null) return;
        SetPlayerActive(true);
        player.StandAtStart();
    }

    /// <summary>
    /// Clears level and environment and hides the player, but leaves gameState alone, unlike
    /// GoOffgame.
    /// </summary>
    public void ResetEnvironment()
    {
        BroadcastLevelAndEnvironment(GameplayMessages.OnGameover);
        SetPlayerActive(false);
    }

    public void OnEquipBooster(TorvanBooster.BoosterType type)
    {
        switch (type)
        {
            case TorvanBooster.BoosterType.Turbo: startWithTurbo = true; break;
            case TorvanBooster.BoosterType.SpecialCar: startWithSpecialCar = wasStartWithSpecialCar = true; break;
            case TorvanBooster.BoosterType.DoubleCoins: moneyMultiplier = 2; break;
            case TorvanBooster.BoosterType.DoubleExp: expMultiplier = 2; break;
            // One second that each run has plus the bonus of 5 makes 6.
            case TorvanBooster.BoosterType.MoreCheckpointTime: boosterMoreCheckpointTimeSeconds = 1 + MoreCheckpointTimeBonusSeconds; break;
        }
    }

    public void UpdateRunParameter(RunParameters p, int value)
    {
        switch (p)
        {
            case RunParameters.Slipstream: slipstreamCounter += value; break;
            case RunParameters.HitsCount: hitsCounter += value; break;
            case RunParameters.MaxCombo: maxCombo = Math.Max(maxCombo, value); break;
            case RunParameters.Booster:
                // For Booster the value is an index into initboosters, not an amount; an index
                // outside the array is ignored.
                if (value >= 0 && value < initboosters.Length) initboosters[value] = true;
                break;
        }
    }

    public void ResetRunParameter()
    {
        // Clears the counters and the booster marks only; multipliers and start flags set by
        // OnEquipBooster stay.
        slipstreamCounter = maxCombo = hitsCounter = 0;
        Array.Clear(initboosters);
    }
}
