/*
 * Counts the mud triggers the car is inside and applies the mud's effects at the first entry and
 * the last exit, so overlapping rail pieces do not stack the slowdown. OnEnterCentralMud and
 * OnExitCentralMud are reached as messages sent by name, and they share isOnCentralMud and
 * backupMaxSpeed. MudUpdate reads the same count to rock the car, with dirtTimer as its clock.
 */
using Ravix.Core;
namespace Torvan;

// The central mud strip: it slows the car, shakes the camera and rocks the body while the car is on it.
public partial class PlayerKinematics
{
    public float dirtTimer = -1f;
    public float yMaxHeightFactor = 0.065f;
    public float verticalHeightFrequency = 55f;
    public float yMaxRotationFactor = 1f;
    public float verticalRotationFrequency = 30f;

    private static readonly FollowCharacter.ShakeData MudShake = new(10f, 0.3f, 0f);

    private void OnEnterCentralMud()
    {
        if (SpecialCarActive) return;
        if (isOnCentralMud == 0)
        {
            dirtTimer = 0f;
            if (cameraRef != null)
            {
                cameraRef.Send("StopShakeCamera", ReceiverRule.Optional);
                if (gameplayManager == null || gameplayManager.GameplayTime > 0f)
                    cameraRef.Send("StartShakeCamera", MudShake, ReceiverRule.Optional);
            }
            Send("ActivateDirtDust", true, ReceiverRule.Optional);
            // Saved once per stay, since a second save would store the slowed value: 250 becomes
            // 200 here and returns to 250 on the last exit.
            backupMaxSpeed = maxSpeed;
            maxSpeed *= 0.8f;
        }
        isOnCentralMud++;
    }

    private void OnExitCentralMud()
    {
        if (SpecialCarActive || isOnCentralMud <= 0) return;
        isOnCentralMud--;
        if (isOnCentralMud > 0) return;
        if (cameraRef != null) cameraRef.Send("StopShakeCamera", ReceiverRule.Optional);
        maxSpeed = backupMaxSpeed;
        Send("ActivateDirtDust", false, ReceiverRule.Optional);
    }

    private void MudUpdate(float dt)
    {
        if (isOnCentralMud >= 1)
        {
            dirtTimer += dt;
            Transform.Position += new Vec3(0f, yMaxHeightFactor * MathF.Sin(dirtTimer * verticalHeightFrequency), 0f);
            Transform.Rotation = Quat.Euler(0f, yMaxRotationFactor * (MathF.Sin(dirtTimer * verticalRotationFrequency) - 0.5f), 0f);
        }
        else if (dirtTimer >= 0f)
        {
            // The negative timer makes this reset run once, putting height and rotation back to
            // zero after the rocking.
            dirtTimer = -1f;
            var p = Transform.Position;
            Transform.Position = new Vec3(p.X, 0f, p.Z);
            Transform.Rotation = Quat.Identity;
        }
    }
}
