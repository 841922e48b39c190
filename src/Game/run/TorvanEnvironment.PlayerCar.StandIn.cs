namespace Torvan;

/// <summary>Least form of the environment's lane table and trail offsets until the road content lands.</summary>
public partial class TorvanEnvironment
{
    /// <summary>Lane factors; a lane's x is its factor times half the road width (8.75 m), lane 0 leftmost.</summary>
    public static readonly float[] lanes = { -0.74f, -0.37f, 0f, 0.37f, 0.74f };
}
