namespace Torvan;

public partial class TorvanGameplay
{
    /// <summary>Normal cars, from Car_1_europe on.</summary>
    public const int availableCarsNumber = 20;

    /// <summary>Menu location index to environment: Asia 1, NY 2, USA 3, Europe for 0 and anything else.</summary>
    public static TorvanEnvironment.Environments EnvironmentFromIdx(int idx) => idx switch
    {
        1 => TorvanEnvironment.Environments.Asia,
        2 => TorvanEnvironment.Environments.NY,
        3 => TorvanEnvironment.Environments.USA,
        _ => TorvanEnvironment.Environments.Europe,
    };

    /// <summary>Environment to menu location index (Europe 0, Asia 1, NY 2, USA 3); −1 for others.</summary>
    public static int EnvironmentIdx(TorvanEnvironment.Environments env) => env switch
    {
        TorvanEnvironment.Environments.Europe => 0,
        TorvanEnvironment.Environments.Asia => 1,
        TorvanEnvironment.Environments.NY => 2,
        TorvanEnvironment.Environments.USA => 3,
        _ => -1,
    };
}
