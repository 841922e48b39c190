namespace Torvan;

/// <summary>Least form of the checkpoint gate's trigger.</summary>
public partial class CheckpointTrigger : Behaviour { }
