namespace Torvan;

/// <summary>Least form of the friends' marker spawner until the road content lands: there are no markers to remove.</summary>
public partial class TorvanFBFriendsSpawner : Behaviour
{
    public static void DestroyAll() { }
}
