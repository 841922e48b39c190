namespace Torvan;

public partial class TorvanEnvironment
{
    /// <summary>How the lanes carry traffic, which decides the lanes open to cars and trucks.</summary>
    public enum TrafficDirectionConfiguration
    {
        AllForward = 0,
        ForwardBackward = 1,
        AvoidCentralLane = 2,
        AvoidCentralLaneForwardBackward = 3,
    }

    /// <summary>Half the road's width; a lane's x is its factor times this.</summary>
    public const float LaneWidthScale = 8.75f;

    /// <summary>Lane factors, lane 0 leftmost, lane 2 the centre.</summary>
    public static readonly float[] lanes = { -0.74f, -0.37f, 0f, 0.37f, 0.74f };

    public static float LaneX(int lane) => lane is >= 0 and < 5 ? lanes[lane] * LaneWidthScale : 0f;

    public TrafficDirectionConfiguration currentTrafficDirection = TrafficDirectionConfiguration.AllForward;

    /// <summary>One asphalt per location, in location order.</summary>
    public List<Material> asphaltMaterials = new();

    [NotContent] public TorvanSpawnManager? spawnManager;

    public Material? CurrentAsphalt =>
        currentEnvironment >= 0 && (int)currentEnvironment < asphaltMaterials.Count ? asphaltMaterials[(int)currentEnvironment] : null;

    /// <summary>The direction each location runs its traffic in.</summary>
    public static TrafficDirectionConfiguration TrafficDirectionOf(Environments env) => env switch
    {
        Environments.USA => TrafficDirectionConfiguration.AvoidCentralLaneForwardBackward,
        Environments.Asia => TrafficDirectionConfiguration.ForwardBackward,
        _ => TrafficDirectionConfiguration.AllForward,
    };

    protected override void OnFirstFrame()
    {
        spawnManager = World.FindByTag("GameplayManagers")?.GetComponent<TorvanSpawnManager>();
    }
}
