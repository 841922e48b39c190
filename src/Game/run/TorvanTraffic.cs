/*
 * Works out distances for the next vehicle and pickup from the player's Z, and hands the objects
 * in its list back to the pool. OnStartGame opens the schedule, OnPhysicsStep refreshes it and
 * then calls TakeBack, and OnGameover returns whatever is left. No method here adds to the list.
 */
namespace Torvan;

/// <summary>
/// An earlier traffic spawner. It only schedules (its placing branch is switched off at every step) and takes
/// back what it holds; the spawner does the road's work.
/// </summary>
public class TorvanTraffic : Behaviour
{
    public List<SceneObject> trafficVehicles = new();
    public PlayerKinematics? player;
    [NotContent] public List<SceneObject> opponents = new();
    public float startMinSpawnDistance = 15f, startMaxSpawnDistance = 40f, endMinSpawnDistance = 50f, endMaxSpawnDistance = 95f;
    public float startDistanceLane = 500f, endDistanceLane = 3500f;
    public SceneObject? bonusTemplate;
    public float startBonusMinSpawnDistance = 15f, startBonusMaxSpawnDistance = 40f, endBonusMinSpawnDistance = 50f, endBonusMaxSpawnDistance = 95f;
    [NotContent] public float newVehicleDistance = -1f;
    [NotContent] public float newBonusDistance = -1f;
    [NotContent] public bool started;

    private void OnStartGame()
    {
        started = true;
        newVehicleDistance = -1f;
        newBonusDistance = -1f;
    }

    private void OnGameover()
    {
        started = false;
        var pool = TorvanObjectsPool.Instance;
        for (int i = opponents.Count - 1; i >= 0; i--)
        {
            var o = opponents[i];
            // Destroyed entries are skipped, and an object without a type component is returned as
            // None.
            if (o && pool is not null) pool.NotifyDestroyingParent(o, o.GetComponent<SpawnableObjectType>()?.type ?? TorvanObjectsPool.ObjectType.None);
        }
        opponents.Clear();
        newVehicleDistance = -1f;
    }

    private void OnPause() { }
    private void OnResume() { }

    protected override void OnPhysicsStep()
    {
        // Cleared before the player test, so the value stays −1 without a player or before the
        // start.
        newVehicleDistance = -1f;
        if (player is null) return;
        float z = player.Transform.Position.Z;
        float t = Math.Clamp((z - startDistanceLane) / (endDistanceLane - startDistanceLane), 0f, 1f);
        if (started)
        {
            // With the default distances the gap is 50 m up to z = 500, 32.5 m at z = 2000 (t =
            // 0.5) and 15 m from z = 3500 on.
            newVehicleDistance = z + startMinSpawnDistance + (1f - t) * (endMinSpawnDistance - startMinSpawnDistance);
            // Set once per run: the −1 comes back only in OnStartGame.
            if (newBonusDistance == -1f)
                newBonusDistance = z + startBonusMinSpawnDistance + (1f - t) * (endBonusMinSpawnDistance - startBonusMinSpawnDistance);
        }
        TakeBack(z);
    }

    private void TakeBack(float playerZ)
    {
        var pool = TorvanObjectsPool.Instance;
        bool turbo = player!.TurboOn;
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = opponents.Count - 1; i >= 0; i--)
        {
            var o = opponents[i];
            if (!o) { opponents.RemoveAt(i); continue; }
            var p = o.Transform.Position;
            bool trigger = o.GetComponent<Collider>() is { IsTrigger: true };
            // Keeps an object up to 20 m behind the player and up to 10 m high, unless it is a
            // trigger during turbo. With the player at 100, an object at 80 stays and one at 79
            // goes.
            if (playerZ - p.Z <= 20f && p.Y <= 10f && !(trigger && turbo)) continue;
            pool?.NotifyDestroyingParent(o, TorvanObjectsPool.ObjectType.TrafficVehicle);
            opponents.RemoveAt(i);
        }
    }
}
