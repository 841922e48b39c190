namespace Torvan;

/// <summary>Least form of the tutorial switch: no tutorial runs, so it never holds traffic back.</summary>
public partial class TorvanTutorialManager : Behaviour
{
    public bool AvoidSpawnTraffic => false;
    public void UpdateSkippableTutorialTimer() { }
}
