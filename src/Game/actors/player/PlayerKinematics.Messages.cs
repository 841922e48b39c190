using Ravix.Track;
using Ravix.Core;
namespace Torvan;

public partial class PlayerKinematics
{
    // ---- steering ----

    private void OnLeftInputDown() => inputLeft = true;
    private void OnLeftInputUp() => inputLeft = false;
    private void OnRightInputDown() => inputRight = true;
    private void OnRightInputUp() => inputRight = false;

    // ---- run phases ----

    /// <summary>A new run: every run flag cleared, the car placed at the origin with all motion frozen.</summary>
    private void OnStartGame()
    {
        isRunning = true;
        lastCollisionTime = -1f;
        avoidFrequentCollisionTime = -1f;
        inputLeft = inputRight = isStopping = isDead = false;
        turboOn = false;
        turboRatio = 0f;
        slipstreamOn = false;
        Transform.Position = Vec3.Zero;
        if (rb != null)
        {
            rb.Position = Vec3.Zero;
            rb.Rotation = Quat.LookRotation(Vec3.Forward);
            rb.Velocity = new Vec3(0f, 0f, 60f);
            rb.Constraints = BodyConstraints.FreezeAll;
        }
        prevLane = currentLane = 2;
        maxSpeed = initialMaxSpeed;
        Send("ActivateTurboFx", false, ReceiverRule.Optional);
    }

    /// <summary>
    /// Off-game: the car stands still at the origin, as it is placed before a run, with no run flag set, and its body
    /// and model drawn. The road tracker switched the whole car off, every part of it, when the run ended; the parts
    /// come back on as the tracker turns them on at a run's start, the effects that are on only at times as last set.
    /// </summary>
    public void StandAtStart()
    {
        inputLeft = inputRight = isStopping = false;
        SceneObject.SetActiveWithChildren(true);
        GetComponent<PlayerFx>()?.RestoreToggledParts();
        Transform.Position = Vec3.Zero;
        if (rb != null)
        {
            rb.Position = Vec3.Zero;
            rb.Rotation = Quat.LookRotation(Vec3.Forward);
            rb.Velocity = Vec3.Zero;
            rb.Constraints = BodyConstraints.FreezeAll;
        }
    }

    private void OnStartPlayerRun()
    {
        if (rb != null) rb.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation;
    }

    private void ShiftPlayerForward()
    {
        distance = 0f;
        Transform.Position = new Vec3(0f, 0f, 20f);
    }

    /// <summary>The "Go" flyer ended: the distance counts from here.</summary>
    public void RaceStarted()
    {
        startDistance = rb != null ? rb.Position : Transform.Position;
        isJumping = false;
        gameplayStarted = true;
        keepSpeedTimer = -1f;
    }

    private void OnStartRunning()
    {
        forwardAcc = MathF.Abs(forwardAcc);
        Send("ActivateTurboFx", false, ReceiverRule.Optional);
    }

    private void OnGameover()
    {
        Send("ActivateTurboFx", false, ReceiverRule.Optional);
        inputLeft = inputRight = false;
    }

    private void OnReset()
    {
        isOnLane = true;
        isStopping = isDead = false;
        distance = 0f;
        isRunning = false;
    }

    private void OnDead() => isDead = true;
    private void OnChangePlayerCar() => isRunning = true;
    private void OnDraft() { }
    private void OnDraftEnd() { }

    /// <summary>Carries a run over to this car after a swap.</summary>
    public void Reset(float maxSpeed, Vec3 velocity, Vec3 startDistance, int lane)
    {
        startPosition = rb != null ? rb.Position : Transform.Position;
        playerData = GetComponent<NeverendingPlayer>();
        prevLane = currentLane;
        Send("ActivateTurboFx", false, ReceiverRule.Optional);
        Send("ActivateSlipstreamFx", false, ReceiverRule.Optional);
        playerDraft?.ActivateDraftParticles(false);
        RaceStarted();
        this.startDistance = startDistance;
        this.maxSpeed = maxSpeed;
        if (rb != null) rb.Velocity = velocity;
        prevVel = velocity;
        currentLane = lane;
    }

    // ---- power-ups ----

    /// <summary>Turbo on or off; a normal car passes through traffic during it and is protected briefly after it.</summary>
    public void OnTurboActive(bool active)
    {
        if (cameraRef != null) cameraRef.Send("OnTurboCameraEvent", active, ReceiverRule.Optional);
        if (active)
        {
            backupShieldOn = shieldOn;
            uiSharedData?.ResetScoreMultiplier();
            RemovePreviousEffects();
            turboRatio = 1f;
        }
        else
        {
            RemovePreviousEffects();
            turboRatio = 0f;
        }
        turboOn = active;
        Send("ActivateTurboFx", active, ReceiverRule.Optional);
        if (!SpecialCarActive)
        {
            if (active) { if (carCollider != null) carCollider.IsTrigger = true; }
            else OnCollisionProtectionActivation(true);
        }
        if (!active)
        {
            if (gameplayManager != null) gameplayManager.SceneObject.Send("EndExtendGameplay", ReceiverRule.Optional);
            if (backupShieldOn)
            {
                backupShieldOn = false;
                OnShieldActive(true);
            }
        }
    }

    private void OnTurboUpdate(float ratio) => turboRatio = ratio;

    private void RemovePreviousEffects()
    {
        if (slipstreamOn) OnSlipstreamActive(false);
        if (shieldOn) SetShield(false);
    }

    public void OnSlipstreamActive(bool active)
    {
        slipstreamOn = active;
        turboRatio = active ? 1f : 0f;
        Send("ActivateSlipstreamFx", active, ReceiverRule.Optional);
    }

    public void OnShieldActive(bool active)
    {
        if (active && turboOn)
        {
            backupShieldOn = true;
            Send("ActivateShieldFx", true, ReceiverRule.Optional);
            return;
        }
        SetShield(active);
    }

    private void SetShield(bool active)
    {
        shieldOn = active;
        Send("ActivateShieldFx", active, ReceiverRule.Optional);
        if (SpecialCarActive || rb == null) return;
        if (active)
        {
            if (!float.IsPositiveInfinity(rb.Mass)) backupPlayerMass = rb.Mass;
            rb.Mass = float.PositiveInfinity;
        }
        else rb.Mass = backupPlayerMass;
    }

    private void OnEquipBooster(TorvanBooster.BoosterType type)
    {
        if (type == TorvanBooster.BoosterType.Shield) OnShieldActive(true);
    }

    /// <summary>Pass-through protection: the collider is a trigger for the configured time; during a turbo nothing changes.</summary>
    public void OnCollisionProtectionActivation(bool active)
    {
        if (active)
        {
            if (carCollider != null) carCollider.IsTrigger = true;
            collisionProtectionTimer = gameplayManager != null ? gameplayManager.CollisionProtectionTime : 1f;
        }
        else if (!turboOn)
        {
            collisionProtectionTimer = -1f;
            if (carCollider != null) carCollider.IsTrigger = false;
        }
    }
}
