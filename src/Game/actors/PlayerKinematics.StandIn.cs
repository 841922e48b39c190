/*
 * Drives the player's car from a small set of flags that message handlers change and the physics
 * step reads. RaceStarted or OnStartRunning sets the car running, OnFrame picks the lane from the
 * keys, and OnPhysicsStep turns speed and lane into the body's velocity. When the time ends the
 * car brakes, and DeclareTimeOut marks it dead and tells the level, the managers and the UI. A
 * checkpoint or a new start goes through Run, which clears those flags again.
 */
using Ravix.Core;

namespace Torvan;

/// <summary>
/// Least form of the player's car until the player car lands: it drives forward at the configured top speed,
/// changes lane on the arrow keys and, when the run time is out, brakes to a stop and declares the time-out.
/// The effects' and sounds' messages it is sent are taken and ignored.
/// </summary>
public partial class PlayerKinematics : Behaviour
{
    /// <summary>
    /// In metres per second squared: from 61 m/s the car needs about 3 s to fall to StopSpeed.
    /// </summary>
    private const float BrakeDeceleration = 20f;
    private const float StopSpeed = 1f;
    private const float LaneChangeSpeed = 12f;

    public TorvanGameplay.CarId carId = TorvanGameplay.CarId.Car_1_europe;

    [NotContent] public bool TurboOn;
    [NotContent] public bool ShieldOn;
    [NotContent] public bool PlayerIsDead;
    [NotContent] public bool PlayerIsStopping;
    [NotContent] public float PlayerOldSpeed;
    [NotContent] public bool StatInTurbo;
    [NotContent] public bool IsJumping;
    [NotContent] public bool IsLifting;
    [NotContent] public TruckBehaviour.TrasformType TransformInto = TruckBehaviour.TrasformType.None;
    [NotContent] public float KeepSpeedTimer;

    private Body? body;
    private float speed;
    private float maxSpeed;
    private float startDistance;
    /// <summary>
    /// Index into TorvanEnvironment.lanes, not a position; the code that writes it keeps it inside
    /// that array.
    /// </summary>
    private int lane = 2;
    private bool running;
    /// <summary>
    /// Latch that lets one stop send the time-out messages once; Run and OnStartGame open it again.
    /// </summary>
    private bool declaredTimeOut;

    public float CurrentSpeed => speed;
    public float StartDistance => startDistance;
    public int CurrentLane { get => lane; set => lane = Math.Clamp(value, 0, TorvanEnvironment.lanes.Length - 1); }
    public Body? PlayerRigidbody => body;
    /// <summary>
    /// Metres driven since RaceStarted, with a position behind the start read as 0. A nonzero
    /// startDistance keeps the value readable after the car has stopped.
    /// </summary>
    public float Distance => running || startDistance != 0f ? MathF.Max(0f, Transform.Position.Z - startDistance) : 0f;
    public bool IsRunning => running;

    protected override void OnCreate()
    {
        body = SceneObject.GetComponent<Body>();
        var data = TorvanDataLoader.Instance;
        var physics = data?.GetPlayerPhysicData("player");
        // Entry 0 is the speed at upgrade level 0. A missing loader or record, an empty list, or a
        // value that is not finite and positive gives 250 km/h.
        float kmh = physics is { maxSpeed.Length: > 0 } && float.IsFinite(physics.maxSpeed[0]) && physics.maxSpeed[0] > 0f ? physics.maxSpeed[0] : 250f;
        maxSpeed = kmh * VehicleUtils.ToMetersPerSecs;
    }

    /// <summary>Carries the run over from the car this one replaces.</summary>
    public void Reset(float oldSpeed, Vec3 velocity, float oldStartDistance, int oldLane)
    {
        // Only the forward part of the old velocity counts. A car taken over at a standstill or
        // rolling backwards gets speed 0 and does not run until Run is called.
        speed = MathF.Max(velocity.Z, 0f);
        startDistance = oldStartDistance;
        lane = Math.Clamp(oldLane, 0, TorvanEnvironment.lanes.Length - 1);
        running = speed > 0f;
        if (body != null) body.Velocity = new Vec3(0f, 0f, speed);
    }

    /// <summary>
    /// Goes on braking from the present speed. With speed 0 the next physics step is already below
    /// StopSpeed and declares the time-out.
    /// </summary>
    public void ResumeInStoppingState()
    {
        PlayerIsStopping = true;
        running = true;
    }

    protected override void OnFrame()
    {
        if (!running || PlayerIsDead) return;
        if (Input.KeyDown(Key.Left)) lane = Math.Max(0, lane - 1);
        if (Input.KeyDown(Key.Right)) lane = Math.Min(TorvanEnvironment.lanes.Length - 1, lane + 1);
    }

    protected override void OnPhysicsStep()
    {
        if (body == null) return;
        float dt = Time.PhysicsStep;
        if (running && !PlayerIsDead)
        {
            // A positive KeepSpeedTimer puts off the braking: the car holds top speed until the
            // timer, lowered below by each running step, reaches 0.
            if (PlayerIsStopping && KeepSpeedTimer <= 0f)
            {
                speed = MathF.Max(0f, speed - BrakeDeceleration * dt);
                // This clears running, so the velocity written at the end of this same step is
                // already zero.
                if (speed < StopSpeed) DeclareTimeOut();
            }
            else speed = maxSpeed;
            if (KeepSpeedTimer > 0f) KeepSpeedTimer -= dt;
        }
        else if (PlayerIsDead) speed = 0f;
        float targetX = TorvanEnvironment.lanes[lane] * TorvanEnvironment.LaneWidthScale;
        float dx = targetX - Transform.Position.X;
        // dx / dt is the speed that would reach the lane centre in exactly one step, so the car
        // does not overshoot. With a step of 0.02 s, 0.1 m left gives 5 m/s, while 2 m left gives
        // 100, cut to 12. The floor on dt prevents a division by zero.
        float side = Math.Clamp(dx / MathF.Max(dt, 1e-4f), -LaneChangeSpeed, LaneChangeSpeed);
        body.Velocity = new Vec3(running ? side : 0f, 0f, running ? speed : 0f);
    }

    private void DeclareTimeOut()
    {
        if (declaredTimeOut) return;
        // The flags change before the messages go out, so a receiver that looks at the car finds
        // it dead and stopped.
        declaredTimeOut = true;
        speed = 0f;
        PlayerIsStopping = false;
        PlayerIsDead = true;
        running = false;
        var root = LevelRoot.Instance;
        if (root != null) root.Root.Broadcast(GameplayMessages.PlayerIsDead, ReceiverRule.Optional);
        World.FindByTag(TorvanGameplay.GameplayManagersTag)?.Send(GameplayMessages.BackToDefaultCar);
        UIRoot.Instance?.LaunchTimeOutFlyer();
    }

    /// <summary>Drives again from where it stands (start of a run, a continuation, a checkpoint while braking).</summary>
    private void Run()
    {
        PlayerIsDead = false;
        PlayerIsStopping = false;
        declaredTimeOut = false;
        running = true;
        // Gives at least half of top speed until the next physics step, which sets the full value
        // unless the car is braking.
        speed = MathF.Max(speed, maxSpeed * 0.5f);
    }

    private void RaceStarted()
    {
        // Taken before the car moves, so Distance counts from 0 at the start line.
        startDistance = Transform.Position.Z;
        Run();
    }

    private void OnTimeEnded()
    {
        // Only marks the car as stopping; the braking and the time-out follow in OnPhysicsStep. A
        // car that stands or is dead has nothing to brake.
        if (!running || PlayerIsDead) return;
        PlayerIsStopping = true;
    }

    private void OnStartRunning() => Run();
    /// <summary>
    /// A car driving normally is left alone; one that is braking or already dead gets going again.
    /// </summary>
    private void OnCheckpointEnter() { if (PlayerIsStopping || PlayerIsDead) Run(); }
    private void PlayerIsResurrected() { }

    private void OnTurboActive(bool active)
    {
        TurboOn = active;
        if (!active) World.FindByTag(TorvanGameplay.GameplayManagersTag)?.Send(GameplayMessages.EndExtendGameplay);
    }

    /// <summary>
    /// The next physics step writes zero velocity because running is false. PlayerIsDead and
    /// startDistance stay as they are.
    /// </summary>
    private void OnGameover()
    {
        running = false;
        TurboOn = false;
        speed = 0f;
    }

    /// <summary>
    /// Puts the car back at Z 0 in lane 2 and keeps its height. Driving begins later, through Run.
    /// </summary>
    private void OnStartGame()
    {
        PlayerIsDead = PlayerIsStopping = declaredTimeOut = false;
        startDistance = 0f;
        speed = 0f;
        lane = 2;
        var p = Transform.Position;
        Transform.Position = new Vec3(TorvanEnvironment.lanes[lane] * TorvanEnvironment.LaneWidthScale, p.Y, 0f);
    }

    private void ShiftPlayerForward() { }
    private void OnStartPlayerRun() { }
    private void OnReset() { }
    private void OnChangePlayerCar() { }
    private void OnEquipBooster(TorvanBooster.BoosterType type) { }
    private void OnTurboUpdate(float ratio) { }
    private void OnShieldActive(bool active) => ShieldOn = active;
    private void OnSlipstreamActive(bool active) { }
    private void OnCollisionProtectionActivation(bool active) { }
    private void CompleteJump(float distance) => IsJumping = false;
    private void FastEndJump() => IsJumping = false;
    private void StartFlying() { }
    private void OnFlyingEnded() { }
    private void OnTutorialEnd() { }
    private void OnDestroyTankArea() { }
    private void OnPausePlayerEngine() { }
    private void ActivateBlink(bool forceVisible) { }
    private void ActivateMagnetFx(bool active) { }
    private void ActivateDraftParticles(bool active) { }
    private void OnChangePlayerEffect() { }
}
