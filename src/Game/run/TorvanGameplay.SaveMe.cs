/*
 * Resumes a run when the player accepts a continuation offer. The three offer handlers first call
 * Continue, which restarts the clock and announces the resumed run, and two of them then add their
 * own bonus. A short delayed sequence clears restartFromSaveMe.
 */
using System.Collections;

namespace Torvan;

public partial class TorvanGameplay
{
    public void OnSaveMeTimePressed(int extraTime) => Continue(extraTime);

    public void OnSaveMeBoltPressed(int extraTime)
    {
        Continue(extraTime);
        turboCounter = 3;
        // The page and the sound are told of three bonuses, then the counter returns to 0 before
        // the turbo starts.
        ingamePage?.OnTurboBonusCollected(3);
        TorvanSounds.Instance?.PlayTurboBonusCollected(3);
        turboCounter = 0;
        SceneObject.Send(GameplayMessages.SaveDistancesForSpecialCar, CarBodyZ);
        ActivateTurbo();
    }

    public void OnSaveMeHelpingHandPressed(int extraTime)
    {
        Continue(extraTime);
        if (player != null) player.KeepSpeedTimer = 2f;
    }

    /// <summary>What every continuation does: the time runs again at once with the offer's seconds plus one.</summary>
    private void Continue(int extraTime)
    {
        freezeGameplayTimeTimer = -1f;
        endingTimePlayed = endingTimeSpeechPlayed = false;
        gameplaystarted = true;
        // An offer of 10 gives 11 seconds; a negative one still gives 1.
        gameplayTime = Math.Max(0, extraTime) + 1;
        SendToPlayer(GameplayMessages.OnStartRunning);
        BroadcastLevel(GameplayMessages.PlayerIsResurrected);
    }

    public void GiveLittleExtraTime(int extraTime) => gameplayTime += extraTime + 1;

    public void OnResetRestartFromSaveMe()
    {
        // Stopping a pending sequence first gives the flag a full half second from the latest
        // call.
        StopSequence(nameof(ClearRestartFromSaveMe));
        StartSequence(ClearRestartFromSaveMe(), nameof(ClearRestartFromSaveMe));
    }

    private IEnumerator ClearRestartFromSaveMe()
    {
        yield return Wait.Seconds(0.5f);
        restartFromSaveMe = false;
    }
}
