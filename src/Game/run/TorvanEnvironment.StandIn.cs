namespace Torvan;

/// <summary>Least form of the environment's traffic direction, which traffic cars read when placed.</summary>
public partial class TorvanEnvironment
{
    public enum TrafficDirectionConfiguration { AllForward = 0, ForwardBackward = 1, AvoidCentralLane = 2, AvoidCentralLaneForwardBackward = 3 }

    public static TrafficDirectionConfiguration trafficDirection = TrafficDirectionConfiguration.AllForward;

    public static bool AllForward => trafficDirection == TrafficDirectionConfiguration.AllForward;
}
