/*
 * Records input, run state and hits for a car without moving it. Messages such as
 * OnAccelerationStarted or OnNotifyHit write the fields, and read-only properties hand some of
 * them on. The speeds are plain stored numbers: a contact, a death and leaving the game change
 * them, but no step turns them into movement.
 */
using Ravix.Track;
using Ravix.Core;
namespace Torvan;

/// <summary>
/// A second controller for a player car on the kit's rigid-body vehicle model. Nothing in the game selects it: it
/// keeps its steering and run flags, logs its hits and does nothing in its physics step.
/// </summary>
public class PlayerDrive : Behaviour
{
    public enum CollisionTypes { obstacleFront = 0, obstacleLeft = 1, obstacleRight = 2, shot = 3, enemyCrash = 4 }
    public enum ShotDirections { left = 0, right = 1, center = 2 }

    public bool firstFrame = true;
    public float wantedTrasversal;
    public VehiclePhysicsSimple? controller;
    public VehicleAIBase? aiBase;
    public NeverendingPlayer? playerData;
    public bool inputLeft, inputRight;
    public float latSpeed, trasvVel, prevTrasversal;
    public Vec3 velocity;
    /// <summary>
    /// Times of the last steering presses made after the acceleration start; -1 until there is one.
    /// </summary>
    public float lastLeftRequestTime = -1f, lastRightRequestTime = -1f;
    public bool isHit;
    public CollisionTypes lastCollisionType;
    public bool turnLeft, accelerationStarted, isDead;
    public ShotDirections shotDirection;
    public bool isReached, returning;
    public float lastCollisionTime = -1f;
    public float linearVelocity, lateralVelocity;
    public int prevLane;
    public float maxLinearVelocity = 30f;
    public float maxLateralVelocity = 10f;
    public int currentLane;
    public string lastColliderName = "";

    /// <summary>
    /// playerData is looked up in OnFirstFrame, so before that, or without the component, callers
    /// get straight ahead and 0.
    /// </summary>
    public Vec3 TokenTangent => playerData != null ? playerData.TokenTangent : Vec3.Forward;
    public float TokenTrasversal => playerData != null ? playerData.TokenTrasversal : 0f;
    public bool PlayerIsDead => isDead;
    public Vec3 Velocity => velocity;
    public float LinearVelocity => linearVelocity;
    public float WantedTrasversal => wantedTrasversal;
    public CollisionTypes LastCollisionType => lastCollisionType;
    public bool TurnLeft => turnLeft;
    public ShotDirections ShotDirection => shotDirection;

    /// <summary>
    /// Gives 0 without a time manager, so a recorded 0 can also mean that there was no clock.
    /// </summary>
    private static float Now => TimeManager.Instance != null ? TimeManager.Instance.MasterSource.TotalTime : 0f;

    protected override void OnCreate()
    {
        controller = GetComponent<VehiclePhysicsSimple>();
        aiBase = GetComponent<VehicleAIBase>();
        linearVelocity = lateralVelocity = 0f;
    }

    protected override void OnFirstFrame()
    {
        playerData = GetComponent<NeverendingPlayer>();
        prevLane = currentLane;
    }

    protected override void OnFrame() => firstFrame = false;

    protected override void OnPhysicsStep() { }

    protected override void OnContact(Contact contact)
    {
        lastCollisionTime = Now;
        Log.Info("** lastCollisionTime: " + lastCollisionTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A contact sets the speed to 10 whatever it was, so a slower value is raised to it as
        // well.
        linearVelocity = 10f;
    }

    /// <summary>
    /// The key flag is set at any time, but the press is timed only once acceleration has started.
    /// </summary>
    private void OnLeftInputDown() { inputLeft = true; if (accelerationStarted) lastLeftRequestTime = Now; }
    private void OnRightInputDown() { inputRight = true; if (accelerationStarted) lastRightRequestTime = Now; }
    private void OnLeftInputUp() => inputLeft = false;
    private void OnRightInputUp() => inputRight = false;
    public void ChangeLaneRequest(float trasversal) => wantedTrasversal = trasversal;
    private void OnAccelerationStarted() => accelerationStarted = true;

    private void OnExitGame()
    {
        linearVelocity = lateralVelocity = 0f;
        accelerationStarted = false;
    }

    /// <summary>
    /// Clears only these three flags; speeds, inputs and the last hit stay as they were.
    /// </summary>
    private void OnReset() => isReached = accelerationStarted = isDead = false;
    private void OnLevelStarted() => isReached = false;
    private void OnReachedTeleport() => isReached = true;

    private void OnNotifyHit(CollisionTypes type)
    {
        Log.Info("OnNotifyHit " + type);
        lastCollisionType = type;
    }

    private void OnEndHit() => isHit = false;

    private void OnDead()
    {
        isDead = true;
        // Works on the current speed, so a repeated message cuts again: 30 becomes 21, then 14.7.
        linearVelocity *= 0.7f;
    }

    private void OnGameover()
    {
        Log.Info("Game Overs");
        // Releases both keys, so one held at the end does not stay down if its key-up message
        // never comes.
        inputLeft = inputRight = false;
    }
}
