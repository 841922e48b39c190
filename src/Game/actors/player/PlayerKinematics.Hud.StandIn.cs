namespace Torvan;

/// <summary>Least form of what the HUD reads and sends to the player car until the player car lands.</summary>
public partial class PlayerKinematics
{
    /// <summary>Whether the car drives in an oncoming-traffic lane.</summary>
    [NotContent] public bool WrongDirection;

    // The screen halves steer as the arrow keys do.
    public void OnLeftInputDown() => CurrentLane--;
    public void OnRightInputDown() => CurrentLane++;
    public void OnLeftInputUp() { }
    public void OnRightInputUp() { }
}
