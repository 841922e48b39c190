/*
 * Carries the car up a truck ramp and through the jump that follows, by moving its transform in
 * each physics step. BeginLift sets up the climb, LiftingUpdate runs it to the target height and
 * calls StartJump, and JumpUpdate flies the arc until EndJump. After a ramp the first landing
 * starts a shorter second jump and throws nearby vehicles, and the second landing ends the flight.
 * isLifting, isJumping and isFirstBounce hold the phase, and OnPhysicsStep picks the update from
 * the first two.
 */
using Ravix.Core;
namespace Torvan;

public partial class PlayerKinematics
{
    public TruckBehaviour? truckInUse;
    public bool isLifting, isJumping;
    /// <summary>
    /// True until the first landing. BeginLift sets it again, so a jump started without a climb
    /// after an earlier flight lands without a bounce.
    /// </summary>
    public bool isFirstBounce = true;
    public bool isDescendingParabola;
    /// <summary>
    /// A slope and not an angle in degrees: the Y part of the look direction against a Z of 1, so
    /// 0.5 raises the nose by about 27 degrees.
    /// </summary>
    public float liftAngle;
    public float radiusExplosionEndJump = 10f;
    public float jumpDistance = 7f;
    public float jumpDistanceBounce = 5f;
    public float firingAngle = 45f;
    public float gravityBase = 9.8f;
    public float currentGravity = 9.8f;
    public float gravityMultiplier = 3.5f;
    public float flightDuration;
    public float playerStartPositionY;
    /// <summary>
    /// While climbing, its Y is the height at which the jump starts; while jumping, its Y is the
    /// landing height.
    /// </summary>
    public Vec3 jumpTarget;
    public float elapse_time;
    public float Vz, Vy;
    public TruckBehaviour.TruckType truckOverType = TruckBehaviour.TruckType.None;
    public TruckBehaviour.TrasformType transformInto = TruckBehaviour.TrasformType.None;
    public bool forceJumpDescendingParabola;

    private static readonly FollowCharacter.ShakeData LandingShake = new(0.8f, 0.8f, 0f);

    // ---- truck ramp ----

    /// <summary>The car drives onto a transport truck's ramp: it climbs to 3 m and then jumps.</summary>
    public void OnTruckEnter(SceneObject truck)
    {
        TorvanSounds.Instance?.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.Ramp);
        truckInUse = truck != null ? truck.GetComponent<TruckBehaviour>() : null;
        float truckSpeed = 0f;
        var truckBody = truck != null ? truck.GetComponent<Body>() : null;
        if (truckBody != null) truckSpeed = truckBody.Velocity.Z;
        BeginLift(truckSpeed);
        if (truckInUse != null)
        {
            // Kept for the end of the climb, when StartJump reads truckOverType to decide whether
            // to broadcast a turbo.
            truckOverType = truckInUse.truckType;
            transformInto = truckInUse.CarOverTruckType;
        }
    }

    public void StartLifting() => BeginLift(0f);

    private void BeginLift(float truckSpeed)
    {
        if (rb == null) return;
        var v = rb.Velocity;
        rb.Velocity = new Vec3(0f, v.Y, v.Z);
        isLifting = true;
        isJumping = false;
        isFirstBounce = true;
        isDescendingParabola = false;
        currentGravity = gravityBase;

        liftAngle = 0f;
        v = rb.Velocity;
        if (v.Z < 70f) rb.Velocity = new Vec3(v.X, v.Y, 70f);
        // The climb outruns the truck by at least 50: with a truck at 30 and the car at 70 this
        // gives 80. Vz below then works out as this speed divided by ToKmh.
        float speed = MathF.Max(rb.Velocity.Z, truckSpeed + 50f);
        float t = 3f / speed * VehicleUtils.ToKmh;
        jumpTarget = Transform.Position + Transform.Forward * jumpDistance;
        jumpTarget.Y = 3f;
        Vz = 3f / t;
        // The sine of a degrees-minus-radians value, as the ramp has always climbed.
        Vy = 3f / MathF.Sin(90f - firingAngle * MathF.PI / 180f) / t;
    }

    private void LiftingUpdate(float dt)
    {
        Transform.Translate(new Vec3(0f, Vy * dt, Vz * dt), Space.Self);
        UpdateJumpingRotation(10f, dt);
        // OnPhysicsStep tests isJumping after this call, so the step that ends the climb also
        // flies the first piece of the jump.
        if (Transform.Position.Y >= jumpTarget.Y) StartJump(jumpDistance, true);
    }

    private void UpdateJumpingRotation(float rate, float dt)
    {
        if (rb != null) rb.Rotation = Quat.LookRotation(new Vec3(0f, liftAngle, 1f));
        // The rate sets how fast the nose moves: 10 lifts it from 0 to 0.5 in 0.05 s, and the
        // jump's -0.5 lowers it again over one second.
        liftAngle = MathX.Clamp(liftAngle + rate * dt, 0f, 0.5f);
    }

    // ---- jump ----

    public void StartJump(float distance, bool fromRamp)
    {
        if (rb != null)
        {
            var v = rb.Velocity;
            rb.Velocity = new Vec3(0f, v.Y, v.Z);
        }
        InitializeJump(distance);
        elapse_time = 0f;
        isLifting = false;
        isJumping = true;
        playerStartPositionY = 0f;
        if (fromRamp) playerDraft?.ActivateDraftParticles(false);
        if (truckOverType == TruckBehaviour.TruckType.Turbo && !turboOn)
        {
            var root = LevelRoot.Instance;
            if (root != null) root.Root.Root.SceneObject.Broadcast("ActivateTruckTurbo", true, ReceiverRule.Optional);
        }
    }

    /// <summary>
    /// Solves the throw that covers the distance at firingAngle: v is the root of d * g / sin(2 *
    /// angle). For a level start on the ground with d 5, 45 degrees and gravity 9.8, v is 7, Vz and
    /// Vy are about 4.95 and the flight lasts about 1.01 s. From a ramp, d also includes the
    /// height.
    /// </summary>
    private void InitializeJump(float distance)
    {
        currentGravity = gravityBase;
        jumpTarget = Transform.Position + Transform.Forward * distance;
        jumpTarget.Y = 0f;
        float d = Vec3.Distance(Transform.Position, jumpTarget);
        float angle = firingAngle * MathF.PI / 180f;
        float v = MathF.Sqrt(d / (MathF.Sin(2f * angle) / gravityBase));
        Vz = v * MathF.Cos(angle);
        Vy = v * MathF.Sin(angle);
        flightDuration = Vz > 0f ? d / Vz : 0f;
    }

    /// <summary>A jump of that distance, nose steeply up (a special vehicle changed).</summary>
    public void CompleteJump(float distance)
    {
        StartJump(distance, true);
        // Must follow StartJump and holds for one step: the next rotation update uses it, then
        // clamps it to 0.5.
        liftAngle = 45f;
    }

    /// <summary>
    /// Drops the jump at once, with no landing sound, bounce or blast; the car's height is left as
    /// it is.
    /// </summary>
    public void FastEndJump()
    {
        isJumping = false;
        isFirstBounce = false;
        isDescendingParabola = false;
        currentGravity = gravityBase;
    }

    private void OnFlyingEnded()
    {
        // Makes the next JumpUpdate begin the descent without waiting for the top of the arc.
        forceJumpDescendingParabola = true;
        StartJump(10f, true);
        float x = Transform.Position.X;
        for (int i = 0; i < TorvanEnvironment.lanes.Length; i++)
        {
            // Picks the lane whose centre lies within 1.5 of the car. The factor 8.75 equals what
            // LaneCentre gives for a track piece 17.5 wide. With no match currentLane stays and
            // steering pulls the car there.
            if (MathF.Abs(TorvanEnvironment.lanes[i] * 8.75f - x) < 1.5f)
            {
                currentLane = i;
                break;
            }
        }
    }

    private void JumpUpdate(float dt)
    {
        float dy = (Vy - currentGravity * elapse_time) * dt;
        if (forceJumpDescendingParabola || (dy < 0f && !isDescendingParabola))
        {
            if (forceJumpDescendingParabola && gameplayManager != null && gameplayManager.GameplayTime == 0f)
                Transform.Position += new Vec3(0f, 3.5f, 0f);
            forceJumpDescendingParabola = false;
            isDescendingParabola = true;
            // Gravity rises from 9.8 to 34.3, while elapse_time still counts from take-off, so the
            // fall is abrupt: with Vy 4.9 at 0.5 s the vertical speed goes from 0 to about -12.3.
            // dy is already computed, so this shows from the next step.
            currentGravity = gravityBase * gravityMultiplier;
        }
        Transform.Translate(new Vec3(0f, dy, Vz * dt), Space.Self);
        elapse_time += dt;
        UpdateJumpingRotation(-0.5f, dt);

        if (Transform.Position.Y <= jumpTarget.Y)
        {
            EndJump();
            // Runs after EndJump, which may have begun the bounce already; the car is put back on
            // the ground so that the overshoot below it does not remain.
            var p = Transform.Position;
            Transform.Position = new Vec3(p.X, playerStartPositionY, p.Z);
        }
    }

    private void EndJump()
    {
        isJumping = false;
        if (isFirstBounce)
        {
            bool tank = gameplayManager != null && gameplayManager.CurrentSpecialCar == TorvanGameplay.CarId.Tank;
            TorvanSounds.Instance?.PlayGeneralGameSound(tank ? TorvanSounds.GeneralGameSounds.LandingTank : TorvanSounds.GeneralGameSounds.Landing);
            isFirstBounce = false;
            currentGravity = gravityBase;
            StartJump(jumpDistanceBounce, false);
            Send("OnPlayerLand", ReceiverRule.Optional);
            if (cameraRef != null) cameraRef.Send("StartShakeCamera", LandingShake, ReceiverRule.Optional);
            LandingBlast();
            return;
        }
        var tutorial = TorvanTutorialManager.Get();
        if (tutorial != null && tutorial.TutorialActive) tutorial.EndTutorial();
        isDescendingParabola = false;
        // A stop requested in the air takes effect here: ForwardAccelerationFor brakes only when
        // forwardAcc is negative.
        if (isStopping) forwardAcc = -MathF.Abs(forwardAcc);
    }

    /// <summary>Traffic and police within the blast radius of the first landing fly off the road.</summary>
    private void LandingBlast()
    {
        if (spawnManager == null) return;
        var me = Transform.Position;
        foreach (var vehicle in spawnManager.ActiveOpponents)
        {
            if (vehicle == null) continue;
            var o = vehicle.SceneObject;
            if (!o.Name.Contains("TrafficVehicle", StringComparison.Ordinal) && !o.CompareTag("Police")) continue;
            var p = o.Transform.Position;
            if (Vec3.Distance(p, me) >= radiusExplosionEndJump) continue;
            // The angle is converted to degrees twice, as the blast has always thrown cars.
            float a = Vec3.Angle(p, me) * (180f / MathF.PI);
            // The sign carries the side: a vehicle at a smaller X than the car gets a negative
            // angle.
            if (p.X < me.X) a = -a;
            o.Send("OnPlayerEndJump", a, ReceiverRule.Optional);
        }
    }
}
