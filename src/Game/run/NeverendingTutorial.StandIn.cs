namespace Torvan;

/// <summary>Least form of the older track's tutorial until the track lands; only scenes that hold it reach it.</summary>
public partial class NeverendingTutorial : Behaviour
{
    private void OnGameover() { }
    private void OnStartRunning() { }
}
