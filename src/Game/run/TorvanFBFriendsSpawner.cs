namespace Torvan;

/// <summary>Friends' markers along the road. Nothing places one; clearing them is kept for the screens that call it.</summary>
public class TorvanFBFriendsSpawner : Behaviour
{
    public SceneObject? friendMarkerRef;
    [NotContent] public TorvanSpawnManager? spawnManager;
    [NotContent] public TorvanGameplay? gameplayManager;
    [NotContent] public PlayerKinematics? player;
    [NotContent] public float nextFriendDistance = -1f;
    [NotContent] public int nextFriendDistanceIdx = -1;
    [NotContent] public List<SceneObject> usedMarkers = new();

    /// <summary>Orders (social id, name, distance) entries by distance, nearest first.</summary>
    public static readonly IComparer<(string id, string name, float distance)> pairsComparer =
        Comparer<(string id, string name, float distance)>.Create((a, b) => a.distance.CompareTo(b.distance));

    protected override void OnCreate()
    {
        spawnManager = GetComponent<TorvanSpawnManager>();
        gameplayManager = GetComponent<TorvanGameplay>();
    }

    public void Initialize() { }

    public void PlaceFriendMarker(string socialId) { }

    /// <summary>Removes every marker still standing (the in-run page on exit, a skipped save-me, the cheats).</summary>
    public static void DestroyAll()
    {
        var spawner = World.FindByTag(TorvanGameplay.GameplayManagersTag)?.GetComponent<TorvanFBFriendsSpawner>();
        if (spawner is null) return;
        foreach (var marker in spawner.usedMarkers) if (marker) World.Destroy(marker);
        spawner.usedMarkers.Clear();
    }
}

/// <summary>A friend's marker removes itself once the player's car is more than 30 m past it.</summary>
public class FriendMarkerBehaviour : Behaviour
{
    [NotContent] public PlayerKinematics? player;

    private void OnChangePlayerCar() => player = null;

    protected override void OnFrame()
    {
        if (player is null || player.IsDestroyed) player = World.FindByTag("Player")?.GetComponent<PlayerKinematics>();
        if (player is null) return;
        if (player.Transform.Position.Z - Transform.Position.Z > 30f) World.Destroy(SceneObject);
    }
}
