namespace Torvan;

/// <summary>The locations of a run. The least form the player data needs: the kinds and the chosen one.</summary>
public partial class TorvanEnvironment : Behaviour
{
    public enum Environments
    {
        None = -1,
        Europe = 0,
        NY = 1,
        USA = 2,
        Asia = 3,
    }

    /// <summary>The location being driven or about to be loaded.</summary>
    public Environments currentEnvironment = Environments.Europe;
}
