using Ravix.UI;
using Ravix.Core;
namespace Torvan;

// The end of a run by time: the car coasts to a stop, a checkpoint can still save it, then it is out.
public partial class PlayerKinematics
{
    private void OnTimeEnded()
    {
        if (turboOn) OnTurboActive(false);
        if (slipstreamOn) OnSlipstreamActive(false);
        uiSharedData?.ResetScoreMultiplier();
        isStopping = true;
        if (!isJumping) forwardAcc = -MathF.Abs(forwardAcc);
        BroadcastUnderLevelRoot("OnTurboEnd");
        BroadcastUnderLevelRoot("OnTruckTurboEnd");
        // The HUD is not under the level root; it hears the turbo end directly.
        var page = UIManager.Instance?.ActivePage;
        if (page != null) page.SceneObject.Send("OnTurboEnd", ReceiverRule.Optional);
    }

    private void OnCheckpointEnter()
    {
        if (!isStopping) return;
        isStopping = false;
        forwardAcc = MathF.Abs(forwardAcc);
    }

    public void ResumeInStoppingState() => isStopping = true;

    /// <summary>The car has coasted to a stop: the run is over.</summary>
    private void OnTimeEndedForReal()
    {
        TorvanSounds.Instance?.PlaySpeech(TorvanSounds.Speech.TimeEnd);
        isStopping = false;
        forwardAcc = MathF.Abs(forwardAcc);
        if (rb != null)
        {
            rb.AddTorque(new Vec3(0f, 10f, 0f), ForceMode.Impulse);
            var v = rb.Velocity;
            rb.Velocity = new Vec3(v.X, v.Y, 0f);
            rb.Constraints = BodyConstraints.None;
            rb.Constraints = BodyConstraints.FreezeAll;
        }
        BroadcastUnderLevelRoot("PlayerIsDead");
        uiRoot?.LaunchTimeOutFlyer();
        Send("OnDead", ReceiverRule.Optional);
        if (cameraRef != null) cameraRef.Send("StopShakeCamera", ReceiverRule.Optional);
        if (gameplayManager != null) gameplayManager.CurrentRunScore = (int)distance;
        PlayerPersistentData.Instance.SetBestMeters((int)(distance * TorvanUtils.ToTorvanMeters));
        isDead = true;
        if (gameplayManager != null) gameplayManager.SceneObject.Send("BackToDefaultCar", ReceiverRule.Optional);
    }

    private void PlayerIsResurrected()
    {
        isStopping = false;
        isDead = false;
        if (rb != null) rb.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation;
        if (SpecialCarActive) playerDraft?.ActivateDraftParticles(true);
    }
}
