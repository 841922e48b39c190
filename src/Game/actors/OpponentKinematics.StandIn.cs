/*
 * Drives a vehicle along z at constant speed and lists it in the spawn manager's __opponents while
 * active. OnReset derives speed, heading and x from currentLane, so the lane must be set first.
 * MyFixedUpdate then reapplies that speed until OnResetVehicle zeroes it.
 */
using Ravix.Core;

namespace Torvan;

/// <summary>Least form of a road vehicle: it drives straight along its lane at the configured speed.</summary>
public partial class OpponentKinematics : IntrusiveListNode<OpponentKinematics>
{
    /// <summary>Which car this is, for the missions that count destroyed cars.</summary>
    public enum OpponentId
    {
        TrafficGeneric = -1,
        TrafficAsia1 = 0, TrafficAsia2, TrafficAsia3, TrafficAsia4, TrafficAsia5, TrafficAsia6,
        /// <summary>
        /// Each group starts right after the previous one ends: TrafficAsia6 is 5, TrafficEu6 is
        /// 11. A name added to an earlier group would share its value with the next group's first.
        /// </summary>
        TrafficEu1 = 6, TrafficEu2, TrafficEu3, TrafficEu4, TrafficEu5, TrafficEu6,
        TrafficPolice = 12,
        TrafficNy1 = 13, TrafficNy2, TrafficNy3, TrafficNy4, TrafficNy5, TrafficNy6,
        TrafficUs1 = 19, TrafficUs2, TrafficUs3, TrafficUs4, TrafficUs5, TrafficUs6,
    }

    public OpponentId vehicleId = OpponentId.TrafficGeneric;
    public int currentLane = 2;
    public bool isTruck;
    public float minPlayerDistance;
    private bool isExploded;
    private float speed;
    private Body? body;
    private TorvanSpawnManager? spawnManager;

    public int CurrentLane { get => currentLane; set => currentLane = value; }
    public bool IsTruck { get => isTruck; set => isTruck = value; }
    public bool IsExploded { get => isExploded; set => isExploded = value; }
    public Body? OpponentRigidbody => body ??= GetComponent<Body>();

    /// <summary>Own z minus the player's z.</summary>
    public float CurrentDistanceFromFromPlayer
    {
        get
        {
            // Positive means ahead of the player along z; 0 also covers having no spawn manager or
            // player.
            var player = spawnManager?.player;
            return player is null ? 0f : Transform.Position.Z - player.Transform.Position.Z;
        }
    }

    protected override void OnActivated()
    {
        // The manager is kept once found, so OnDeactivated removes this vehicle from the same
        // list.
        spawnManager ??= World.FindByTag("GameplayManagers")?.GetComponent<TorvanSpawnManager>();
        spawnManager?.__opponents.Add(this);
    }

    protected override void OnDeactivated() => spawnManager?.__opponents.Remove(this);

    private void OnReset()
    {
        var physics = TorvanDataLoader.Instance?.GetOpponentPhysicData("opponent");
        bool wrongWay = TorvanGameplay.Instance?.IsInWrongDirection(currentLane) ?? false;
        float kmh = physics is null ? 100f : wrongWay ? physics.maxSpeedWrongDirection : physics.maxSpeed;
        // Converts km/h to m/s: the fallback 100 gives about 27.8, or -27.8 in a wrong-way lane,
        // matching the half turn below.
        speed = (wrongWay ? -kmh : kmh) / 3.6f;
        var p = Transform.Position;
        Transform.Position = new Vec3(TorvanEnvironment.LaneX(currentLane), p.Y, p.Z);
        Transform.Rotation = wrongWay ? Quat.Euler(0f, 180f, 0f) : Quat.Identity;
        isExploded = false;
        if (OpponentRigidbody is { } b) b.Velocity = new Vec3(0f, 0f, speed);
    }

    private void OnResetVehicle()
    {
        // The field must be cleared along with the body, or the next MyFixedUpdate would set the
        // old velocity again.
        speed = 0f;
        if (OpponentRigidbody is { } b) b.Velocity = Vec3.Zero;
    }

    public void MyFixedUpdate()
    {
        // Without a body the position advances by one physics step per call, so calling this more
        // than once a step would speed the vehicle up.
        if (OpponentRigidbody is { } b) b.Velocity = new Vec3(0f, 0f, speed);
        else Transform.Position += new Vec3(0f, 0f, speed * Time.PhysicsStep);
    }
}
