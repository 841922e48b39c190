/*
 * Steers and drives the car, one physics step at a time. OnPhysicsStep turns input flags or a
 * forced step into a direction, advances a climb or jump, and adds one velocity change built from
 * LaneSteering or FreeSteering sideways and from TargetSpeed and ForwardAccelerationFor forwards.
 * Heading, mud, the centre-lane draft and the road limits follow. currentLane is the lane steered
 * to, prevLane the last one reached, and isChangingLane the lane a change began in, or negative.
 * prevVel is stored last, for the hit code to scale.
 */
using Ravix.Track;
using Ravix.UI;
using Ravix.Core;
namespace Torvan;

public partial class PlayerKinematics
{
    private const float RoadEdge = 8f;

    private bool IsTrackedOrRacing => playerData is { IsRunning: true } || GameplayManager is { Gameplaystarted: true };

    /// <summary>One physics step of the lane and speed model; jumps, ramps and mud join it at their steps.</summary>
    protected override void OnPhysicsStep()
    {
        if (rb == null) return;
        float dt = Time.PhysicsStep;
        if (isDead)
        {
            // A car that dies in the air still has to come down.
            if (isJumping) JumpUpdate(dt);
            return;
        }

        var tutorial = TorvanTutorialManager.Get();
        if (tutorial != null && tutorial.DeactivatePlayerInputs) inputLeft = inputRight = false;
        // Zero or more pins the car to that lane and drops the player's steering; a negative value
        // leaves it free.
        if (forceOnLane >= 0)
        {
            currentLane = forceOnLane;
            inputLeft = inputRight = false;
        }

        int d;
        if (goOneLaneDx || goOneLaneSx)
        {
            d = (goOneLaneDx ? 1 : 0) - (goOneLaneSx ? 1 : 0);
            // Cleared at once so that a hit moves the car one lane and no further. The step
            // replaces the player's input, and both flags together cancel out.
            goOneLaneDx = goOneLaneSx = false;
        }
        else d = (inputRight ? 1 : 0) - (inputLeft ? 1 : 0);

        if (isLifting)
        {
            LiftingUpdate(dt);
            d = 0;
        }
        if (isJumping) JumpUpdate(dt);

        if (playerDraft != null && playerDraft.SlipstreamFlyierCanBeShown && d != 0)
        {
            var active = UIManager.Instance?.ActivePage;
            var page = active != null ? active.SceneObject.GetComponent<UIIngamePage>() : null;
            if (page != null) page.StartPlayerComboFlyier(d > 0 ? new Vec3(-1f, 0f, 0f) : new Vec3(1f, 0f, 0f));
            // Cleared so that one permission shows one flyer, however long the key is held.
            playerDraft.SlipstreamFlyierCanBeShown = false;
        }

        if (lastCollisionTime != -1f) return;
        var token = playerData != null ? playerData.lastToken : null;
        if (token == null)
        {
            // A parked car (the start page's, the garage's) has no road to track and waits quietly; a car that is
            // tracked on a road, or drives in a run, without a piece under it is worth a line.
            if (IsTrackedOrRacing) Log.Once("car-no-token", "PlayerKinematics: no track piece under the car; it stands still until one is found");
            return;
        }

        var velocity = rb.Velocity;
        float x = rb.Position.X;
        float fx = analogicInput ? FreeSteering(token.width, x, d, dt, velocity.X) : LaneSteering(token.width, x, d, dt, velocity.X);

        float targetSpeed = TargetSpeed(dt);
        float vz = velocity.Z;
        float fz = dt * ForwardAccelerationFor(vz, targetSpeed);

        // While this timer runs, a car at or below maxSpeed regains speed with the turbo's
        // acceleration. Negative means off.
        if (keepSpeedTimer >= 0f)
        {
            keepSpeedTimer -= dt;
            if (vz <= maxSpeed * VehicleUtils.ToMetersPerSecs) fz = dt * forwardAccTurbo;
            if (keepSpeedTimer < 0f) keepSpeedTimer = -1f;
        }
        if (timeLostForHit >= 0f)
        {
            timeLostForHit -= dt;
            // After a hit a tenth of the forward change is left, braking included, until the timer
            // falls below zero.
            fz *= 0.1f;
        }

        // Both parts are speed changes for this step, which is why dt is already multiplied in.
        rb.AddForce(new Vec3(fx, 0f, fz), ForceMode.VelocityChange);
        maxSpeed = MathF.Min(maxSpeed + dt * maxSpeedInc, limitMaxSpeed);

        if (!isLifting && !isJumping) Heading(rb.Velocity.X);

        if (isStopping && rb.Velocity.Z < 1f && !isDead) OnTimeEndedForReal();

        float old = backwardDistance;
        backwardDistance = distance - collisionPosition;
        // Damps a car still rolling back from its last frontal hit. Hit at 500 and now at 497,
        // after 497.5 one step before, it loses a fifth of its Z speed; at 498.5 nothing happens.
        if (backwardDistance < -2f && backwardDistance < old)
        {
            var v = rb.Velocity;
            rb.Velocity = new Vec3(v.X, v.Y, v.Z * 0.8f);
        }

        MudUpdate(dt);
        UsaCentreLane(dt);

        var p = rb.Position;
        if (MathF.Abs(p.X) > RoadEdge) rb.Position = new Vec3(MathX.Clamp(p.X, -RoadEdge, RoadEdge), p.Y, p.Z);
        prevVel = rb.Velocity;
    }

    private float LaneCentre(float width, int lane) => width * 0.5f * TorvanEnvironment.lanes[lane];

    private float LaneSteering(float width, float x, int d, float dt, float vx)
    {
        float dx = LaneCentre(width, currentLane) - x;
        isOnLane = MathF.Abs(dx) < 0.5f;

        int c = currentLane;
        if (d > 0 && currentLane < 4) c = currentLane + 1;
        else if (d < 0 && currentLane > 0) c = currentLane - 1;

        // Remembers where a change began and reports it once steering asks for no further lane,
        // which can be before the car arrives. Holding right from lane 2 to lane 4 sends one
        // message with 2, not two with 1.
        if (isChangingLane < 0 && c != currentLane) isChangingLane = currentLane;
        else if (isChangingLane >= 0 && c == currentLane)
        {
            var root = LevelRoot.Instance;
            if (root != null) root.Root.SceneObject.Broadcast("OnLaneChanged", Math.Abs(isChangingLane - currentLane), ReceiverRule.Optional);
            isChangingLane = -1;
        }

        // A new lane is taken only within 0.5 of the current centre. Between lanes only turning
        // back works: going from 2 to 3, left returns to 2 at once, while right must still be held
        // on arrival to reach 4.
        if (isOnLane)
        {
            prevLane = currentLane;
            currentLane = c;
        }
        else if (c == prevLane) currentLane = c;

        // Side acceleration grows with the distance driven: minSideAccRatio up to
        // startSideAccLane, maxSideAccRatio from endSideAccLane on, and halfway between them the
        // mean.
        float t = MathX.Clamp01((rb!.Position.Z - startSideAccLane) / (endSideAccLane - startSideAccLane));
        float k = minSideAccRatio + t * (maxSideAccRatio - minSideAccRatio);

        // The wider band is tested first: full acceleration far from the centre, the gentler one
        // nearer, none inside laneDelta2. The grip term then damps the remaining sideways speed,
        // so the car settles.
        float a = dx > laneDelta ? sideAcc
            : dx < -laneDelta ? -sideAcc
            : dx > laneDelta2 ? sideAcc2
            : dx < -laneDelta2 ? -sideAcc2
            : 0f;
        float fx = dt * k * a - dt * vx * grip;
        // The first arc can hardly be steered; after the first landing the full force is back.
        if (isJumping && isFirstBounce) fx /= 10f;
        return fx;
    }

    private float FreeSteering(float width, float x, int d, float dt, float vx)
    {
        float right = LaneCentre(width, 4), left = LaneCentre(width, 0);
        // Steers towards the outermost lane centre on the pressed side. Without input the target
        // is the car's own X, so only grip acts and it keeps its place across the road.
        float target = d > 0 ? right : d < 0 ? left : x;
        float e = target - x;
        float a = e > laneDelta ? planeSideAcc * minSideAccRatio
            : e < -laneDelta ? -(planeSideAcc * minSideAccRatio)
            : e > laneDelta2 ? planeSideAcc2 * minSideAccRatio
            : e < -laneDelta2 ? -(planeSideAcc2 * minSideAccRatio)
            : 0f;
        var p = rb!.Position;
        if (p.X < left || p.X > right) rb.Position = new Vec3(MathX.Clamp(p.X, left, right), p.Y, p.Z);
        return dt * a - dt * vx * grip;
    }

    /// <summary>The target speed in m/s; the last quarter of a turbo already falls back.</summary>
    private float TargetSpeed(float dt)
    {
        if ((turboOn || slipstreamOn) && turboRatio >= 0.25f) return turboSpeed * VehicleUtils.ToMetersPerSecs;
        if (draftOn)
        {
            // Moves the camera as a side effect, so this method must run just once per step.
            if (cameraRef != null) cameraRef.Transform.Position += cameraRef.Transform.Forward * (400f * dt);
            float delta = 0f;
            if (playerDraft != null)
                delta = UsesAdvancedDraft ? playerDraft.currentDeltaSpeedAdvanced : playerDraft.draftDeltaSpeed;
            return (maxSpeed + delta) * VehicleUtils.ToMetersPerSecs;
        }
        return maxSpeed * VehicleUtils.ToMetersPerSecs;
    }

    /// <summary>The per-combo draft values apply with the A/B flag on and the alternative mode off.</summary>
    private static bool UsesAdvancedDraft => TorvanDataLoader.ABTesting_Flag && !PlayerPersistentData.Instance.alternativeSlipstreamModeActive;

    private float ForwardAccelerationFor(float vz, float target)
    {
        // Coasting to a stop brakes at any speed: a car cruising just above its target would otherwise never stop.
        if (isStopping && forwardAcc < 0f) return forwardAcc;
        // Slightly too fast means coasting: with a target of 50, a car at 55 gets 0 and one at 60
        // gets backwardAcc.
        if (vz > target) return vz >= target + 10f ? backwardAcc : 0f;
        bool draftAccel = draftOn && !isStopping && playerDraft != null;
        // In this mode turbo outranks a draft, and a slipstream alone gets plain forwardAcc. In
        // the other mode an advanced draft comes first, then turbo or slipstream.
        if (PlayerPersistentData.Instance.alternativeSlipstreamModeActive)
        {
            if (turboOn) return forwardAccTurbo;
            if (draftAccel) return TorvanDataLoader.ABTesting_Flag ? playerDraft!.currentAccelerationAdvanced : playerDraft!.draftAcceleration;
            return forwardAcc;
        }
        if (TorvanDataLoader.ABTesting_Flag && draftAccel) return playerDraft!.currentAccelerationAdvanced;
        if (turboOn || slipstreamOn) return forwardAccTurbo;
        return forwardAcc;
    }

    private void Heading(float vx)
    {
        if (gameplayManager != null && gameplayManager.CurrentSpecialCar == TorvanGameplay.CarId.Plane)
        {
            var look = Quat.LookRotation(new Vec3(rotCoeff * 0.5f * vx, 0f, 1f));
            // The plane yaws half as much as a car and also banks; 57.2958 turns radians into
            // degrees.
            rb!.Rotation = Quat.AngleAxis(-(rotCoeff * 57.2958f * vx), Vec3.Forward) * look;
            return;
        }
        // The nose follows the sideways speed: a product of 0.2 turns it by about 11 degrees.
        rb!.Rotation = Quat.LookRotation(new Vec3(vx * rotCoeff, 0f, 1f));
    }

    /// <summary>
    /// Starts the draft action after more than half a second in lane 2, timed by tempTimer. Dirt
    /// stops the action and restarts the wait.
    /// </summary>
    private void UsaCentreLane(float dt)
    {
        if (gameplayManager == null || environmentManager == null) return;
        bool usa = environmentManager.currentEnvironment == TorvanEnvironment.Environments.USA;
        if (!gameplayManager.Gameplaystarted || isStopping || gameplayManager.IsSpecialCarActive)
        {
            tempTimer = 0f;
            return;
        }
        if (usa && currentLane == 2)
        {
            tempTimer += dt;
            if (tempTimer > 0.5f)
            {
                if (dirtTimer >= 0f)
                {
                    tempTimer = 0f;
                    playerDraft?.StopUSADraftAction();
                }
                else playerDraft?.StartUSADraftAction();
            }
        }
        else if (usa && prevLane == 2 && tempTimer != 0f)
        {
            // prevLane is still 2 while the car pulls out, so the stop is sent on leaving; zeroing
            // the timer keeps it from being sent again.
            playerDraft?.StopUSADraftAction();
            tempTimer = 0f;
        }
        else tempTimer = 0f;
    }
}
