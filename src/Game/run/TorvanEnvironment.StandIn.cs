namespace Torvan;

/// <summary>Least form of the environment's traffic and lanes until the road content lands.</summary>
public partial class TorvanEnvironment
{
    public enum TrafficDirectionConfiguration
    {
        AllForward = 0,
        ForwardBackward = 1,
        AvoidCentralLane = 2,
        AvoidCentralLaneForwardBackward = 3,
    }

    /// <summary>Lane centres as fractions of the half road width (8.75 m), lane 0 leftmost.</summary>
    public static readonly float[] lanes = { -0.74f, -0.37f, 0f, 0.37f, 0.74f };
    public const float LaneWidthScale = 8.75f;

    public TrafficDirectionConfiguration currentTrafficDirection = TrafficDirectionConfiguration.AllForward;

    /// <summary>The traffic direction of each location.</summary>
    public static TrafficDirectionConfiguration TrafficDirectionOf(Environments env) => env switch
    {
        Environments.USA => TrafficDirectionConfiguration.AvoidCentralLaneForwardBackward,
        Environments.Asia => TrafficDirectionConfiguration.ForwardBackward,
        _ => TrafficDirectionConfiguration.AllForward,
    };
}
