using Ravix.UI;
using Ravix.Core;
namespace Torvan;

public partial class PlayerKinematics
{
    public TruckBehaviour? truckInUse;
    public bool isLifting, isJumping;
    public bool isFirstBounce = true;
    public bool isDescendingParabola;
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
    public Vec3 jumpTarget;
    public float elapse_time;
    public float Vz, Vy;
    public TruckBehaviour.TruckType truckOverType = TruckBehaviour.TruckType.None;
    public TruckBehaviour.TrasformType transformInto = TruckBehaviour.TrasformType.None;
    public bool forceJumpDescendingParabola;
    public float dirtTimer = -1f;
    public float yMaxHeightFactor = 0.065f;
    public float verticalHeightFrequency = 55f;
    public float yMaxRotationFactor = 1f;
    public float verticalRotationFrequency = 30f;

    private static readonly FollowCharacter.ShakeData LandingShake = new(0.8f, 0.8f, 0f);
    private static readonly FollowCharacter.ShakeData MudShake = new(10f, 0.3f, 0f);

    private Rng Random => Rng.Shared;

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
        if (Transform.Position.Y >= jumpTarget.Y) StartJump(jumpDistance, true);
    }

    private void UpdateJumpingRotation(float rate, float dt)
    {
        if (rb != null) rb.Rotation = Quat.LookRotation(new Vec3(0f, liftAngle, 1f));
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
        liftAngle = 45f;
    }

    public void FastEndJump()
    {
        isJumping = false;
        isFirstBounce = false;
        isDescendingParabola = false;
        currentGravity = gravityBase;
    }

    private void OnFlyingEnded()
    {
        forceJumpDescendingParabola = true;
        StartJump(10f, true);
        float x = Transform.Position.X;
        for (int i = 0; i < TorvanEnvironment.lanes.Length; i++)
        {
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
            currentGravity = gravityBase * gravityMultiplier;
        }
        Transform.Translate(new Vec3(0f, dy, Vz * dt), Space.Self);
        elapse_time += dt;
        UpdateJumpingRotation(-0.5f, dt);

        if (Transform.Position.Y <= jumpTarget.Y)
        {
            EndJump();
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
            if (p.X < me.X) a = -a;
            o.Send("OnPlayerEndJump", a, ReceiverRule.Optional);
        }
    }

    // ---- hits ----

    protected override void OnContact(Contact contact)
    {
        // A switched-off car model (a parked or displayed car) takes no hits.
        if (contact.Points.Length == 0 || !IsActiveAndEnabled) return;
        float now = MasterTime;
        if (lastCollisionTime != -1f || isJumping) return;
        if (avoidFrequentCollisionTime >= 0f && now - avoidFrequentCollisionTime < 0.5f) return;

        playerDraft?.PalyerHasCollided();
        var n = contact.Points[0].Normal;
        bool side = MathF.Abs(n.X) >= 0.9f;

        if (!side && shieldOn)
        {
            contact.OtherObject.Send("OnPlayerWithShieldCollison", carCollider, ReceiverRule.Optional);
            return;
        }

        var pool = TorvanObjectsPool.Instance;
        if (side)
        {
            pool?.RequestEffect(Transform, Transform.Right * (n.X > 0f ? -1f : 1f) + Transform.Up, TorvanObjectsPool.ObjectType.SideCollision, true);
        }
        else
        {
            if (Random.Range(0, 100) > 70) TorvanSounds.Instance?.PlaySpeech(TorvanSounds.Speech.Collision);
            pool?.RequestEffect(Transform, Transform.Forward * 1.5f + Transform.Up, TorvanObjectsPool.ObjectType.FrontCollision, true);
            collisionPosition = distance;
        }

        Send("PlayPlayerSound", PlayerSounds.PlayerSoundsType.Hit, ReceiverRule.Optional);
        if (!side) gameplayManager?.UpdateRunParameter(TorvanGameplay.RunParameters.HitsCount, 1);

        if (turboOn || isDead || slipstreamOn || shieldOn) return;

        if (TorvanGameplay.oldSystemActive)
        {
            DeadlyCrash(now);
            return;
        }

        avoidFrequentCollisionTime = now;
        if (side || rb == null) return;

        rb.Velocity = prevVel * (TorvanDataLoader.Instance?.GetPlayerSpeedReductionPerHit() ?? 0.5f);
        timeLostForHit = resistanceMin + (resistanceMax - resistanceMin) / 10f * resistanceLevel;
        PushOneLane(Random.Range(1, 100) > 50);
    }

    /// <summary>The impulse opposes the forced lane step, as the hit has always pushed.</summary>
    private void PushOneLane(bool randomRight)
    {
        bool right = currentLane == 0 || (currentLane != 4 && randomRight);
        rb!.AddForce(new Vec3(right ? -2500f : 2500f, 0f, 0f), ForceMode.Impulse);
        if (right) goOneLaneDx = true;
        else goOneLaneSx = true;
    }

    private void DeadlyCrash(float now)
    {
        lastCollisionTime = now;
        if (rb != null)
        {
            var v = rb.Velocity;
            rb.Velocity = new Vec3(v.X, v.Y, v.Z * 0.7f);
            rb.AddExplosionForce(5f, Transform.Position + Transform.Forward, 2f, 3f, ForceMode.VelocityChange);
            rb.Constraints = BodyConstraints.None;
        }
        BroadcastUnderLevelRoot("PlayerIsDead");
        isDead = true;
        uiRoot?.GoToRewardSequence();
    }

    private void OnTruckLateralcollision()
    {
        inputLeft = inputRight = false;
        if (currentLane == prevLane) currentLane += currentLane < 2 ? 1 : -1;
        else currentLane = prevLane;
    }

    private void OnShooterDamage() => SidePush(600f, -350f);
    private void OnHelicopterDamage() => SidePush(2500f, -2500f);

    private void SidePush(float sideways, float backwards)
    {
        if (rb == null) return;
        float s;
        if (currentLane == 0) s = -1f;
        else
        {
            s = 1f;
            if (currentLane != 4 && Random.Range(1, 100) > 50) s = -1f;
        }
        rb.AddForce(new Vec3(sideways * s, 0f, 0f) + Transform.Forward * backwards, ForceMode.Impulse);
    }

    private void OnMineCollision()
    {
        if (rb == null) return;
        PushOneLane(Random.Range(1, 100) > 50);
        var v = rb.Velocity;
        rb.Velocity = new Vec3(v.X, v.Y, v.Z * 0.7f);
    }

    public void ActivateCollisionSparks(Vec3 point) =>
        TorvanObjectsPool.Instance?.RequestEffectInPoint(point, Vec3.Zero, TorvanObjectsPool.ObjectType.Sparks);

    // ---- mud ----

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
            dirtTimer = -1f;
            var p = Transform.Position;
            Transform.Position = new Vec3(p.X, 0f, p.Z);
            Transform.Rotation = Quat.Identity;
        }
    }

    // ---- the end of a run by time ----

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

    private static void BroadcastUnderLevelRoot(string message)
    {
        var root = LevelRoot.Instance;
        if (root != null) root.Root.SceneObject.Broadcast(message, ReceiverRule.Optional);
    }
}
