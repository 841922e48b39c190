namespace Torvan;

/// <summary>Least form of the follow camera's run view until the player car lands.</summary>
public partial class FollowCharacter
{
    public void SwitchCamera() { }
}
