namespace Torvan;

/// <summary>Least form of the road-works manager until the road content lands.</summary>
public partial class TrackObstaclesManager : Behaviour
{
    private void RaceStarted() { }
}
