/*
 * Holds the car's state in plain fields and exposes it through properties, with no movement logic
 * of its own. Speed is read live from the body's velocity, while CurrentSpeed returns the maxSpeed
 * field, so the two can differ. OnTruckEnter changes state by raising the entry counter and the
 * lifting flag.
 */
namespace Torvan;

/// <summary>Least form of the player's car kinematics that the road actors read and call.</summary>
public partial class PlayerKinematics : Behaviour
{
    public TorvanGameplay.CarId carId = TorvanGameplay.CarId.None;
    public float maxSpeedInc;
    public float forceOnLane;
    public bool analogicInput;
    public float wheelRadius = 0.35f;
    public float forwardAcc = 10f;
    public float maxSpeed = 250f;
    public float distance;
    public int currentLane = 2, prevLane = 2;
    public bool isOnLane = true, playerIsDead, playerIsStopping, turboOn, shieldOn, isOnAir, isLifting, isJumping;
    private Body? body;

    /// <summary>
    /// Looked up on first use and kept; while no body is found, each read searches again.
    /// </summary>
    public Body? PlayerRigidbody => body ??= GetComponent<Body>();
    /// <summary>
    /// Forward speed is the velocity along world Z, or 0 without a body.
    /// </summary>
    public float Speed => PlayerRigidbody is { } b ? b.Velocity.Z : 0f;
    public float CurrentSpeed => maxSpeed;
    public float Distance => distance;
    public int CurrentLane { get => currentLane; set => currentLane = value; }
    public int PrevLane => prevLane;
    public bool IsOnLane => isOnLane;
    public bool PlayerIsDead { get => playerIsDead; set => playerIsDead = value; }
    public bool PlayerIsStopping { get => playerIsStopping; set => playerIsStopping = value; }
    public bool TurboOn => turboOn;
    public bool ShieldOn => shieldOn;
    public bool IsOnAir { get => isOnAir; set => isOnAir = value; }
    public bool IsLifting => isLifting;
    public bool IsJumping => isJumping;
    public float ForwardAcceleration => forwardAcc;

    /// <summary>The ramp jump over a truck; the stand-in only counts the calls.</summary>
    public int truckEnters;
    public void OnTruckEnter(SceneObject truck) { truckEnters++; isLifting = true; }
}
