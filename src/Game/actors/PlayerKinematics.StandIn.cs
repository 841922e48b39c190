namespace Torvan;

/// <summary>Least form of the player's car for the road content: the run distance, lane and run flags.</summary>
public partial class PlayerKinematics : Behaviour
{
    public float distance;
    public int currentLane = 2;
    public bool turboOn;
    public bool playerIsStopping;
    public bool playerIsDead;
    private Body? playerRigidbody;

    public float Distance => distance;
    public int CurrentLane { get => currentLane; set => currentLane = value; }
    public bool TurboOn => turboOn;
    public bool PlayerIsStopping { get => playerIsStopping; set => playerIsStopping = value; }
    public bool PlayerIsDead { get => playerIsDead; set => playerIsDead = value; }
    public Body? PlayerRigidbody => playerRigidbody ??= GetComponent<Body>();
}
