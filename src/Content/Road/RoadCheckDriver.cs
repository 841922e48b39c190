using ObjectType = Torvan.TorvanObjectsPool.ObjectType;

namespace Torvan.Content;

/// <summary>
/// Drives the road check: fills the pools for the location, starts the rules, places the four cars before the
/// start, then moves the stand-in car straight along its lane at base speed with the camera behind it. Each
/// gate the car passes densifies the traffic as a checkpoint does.
/// </summary>
public sealed class RoadCheckDriver : Behaviour
{
    /// <summary>Base speed of the car in metres per second (250 km/h).</summary>
    public float speed = 250f / 3.6f;

    public SceneObject? environmentRoot;
    public Transform? road;
    public Transform? cameraTransform;

    private PlayerKinematics? player;
    private TorvanSpawnManager? spawner;
    private float lastGateZ = float.NegativeInfinity;

    /// <summary>Gates the car has passed.</summary>
    public int CheckpointsPassed { get; private set; }

    protected override void OnFirstFrame()
    {
        var managers = World.FindByTag("GameplayManagers");
        spawner = managers?.GetComponent<TorvanSpawnManager>();
        player = World.FindByTag("Player")?.GetComponent<PlayerKinematics>();
        var gameplay = managers?.GetComponent<TorvanGameplay>();
        var items = environmentRoot?.Transform.Find("AdditionalItems")?.SceneObject.GetComponent<AdditionalPoolElements>();
        TorvanObjectsPool.Instance?.AddNewItems(items?.additionalPoolList);
        if (managers is null || gameplay is null || spawner is null) return;
        gameplay.gameState = TorvanGameplay.GameplayStates.Racing;
        managers.Broadcast("OnStartGame", ReceiverRule.Optional);
        environmentRoot?.Broadcast("OnStartGame", ReceiverRule.Optional);
        spawner.SpawnTrafficRandomly(0f, 4, 28f);
        managers.Broadcast("RaceStarted", ReceiverRule.Optional);
        gameplay.gameplaystarted = true;
        Log.Info("Road check: driving " + (managers.GetComponent<TorvanEnvironment>()?.currentEnvironment.ToString() ?? "?"));
    }

    protected override void OnPhysicsStep()
    {
        if (player is null) return;
        float step = speed * Time.PhysicsStep;
        player.distance += step;
        player.Transform.Position += new Vec3(0f, 0f, step);
        CountGates();
    }

    protected override void OnAfterFrame()
    {
        if (player is null) return;
        var p = player.Transform.Position;
        if (cameraTransform is not null)
        {
            cameraTransform.Position = p + new Vec3(0f, 4.2f, -9.5f);
            cameraTransform.Rotation = Quat.Euler(14f, 0f, 0f);
        }
        if (road is not null) road.Position = new Vec3(0f, -0.5f, MathF.Floor(p.Z / 15f) * 15f + 250f);
    }

    private void CountGates()
    {
        if (spawner is null || player is null) return;
        float z = player.Transform.Position.Z;
        foreach (var entry in spawner.opponents)
        {
            if (!entry || !entry.ActiveSelf || entry.GetComponent<SpawnableObjectType>()?.type != ObjectType.Checkpoint) continue;
            float gateZ = entry.Transform.Position.Z;
            if (gateZ <= lastGateZ || gateZ > z) continue;
            lastGateZ = gateZ;
            CheckpointsPassed++;
            spawner.SceneObject.Send("OnChangeVehicleSpawnData", ReceiverRule.Optional);
            Log.Info("Road check: checkpoint " + CheckpointsPassed + " passed");
        }
    }
}
