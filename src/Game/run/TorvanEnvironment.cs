namespace Torvan;

/// <summary>The location being driven and how its traffic runs; the spawner, traffic and run controller read it.</summary>
public partial class TorvanEnvironment : Behaviour
{
    public enum Environments
    {
        None = -1,
        Europe = 0,
        NY = 1,
        USA = 2,
        Asia = 3,
        Count = 4,
    }

    /// <summary>The location being driven or about to be loaded.</summary>
    public Environments currentEnvironment = Environments.Europe;
}
