namespace Torvan;

/// <summary>Least form of the spawner's checkpoint spacing until the road content lands: the configured distance.</summary>
public partial class TorvanSpawnManager
{
    public int checkpointDistance => Math.Max(0, TorvanDataLoader.Instance?.GetCheckpointDistance() ?? 0);
}
