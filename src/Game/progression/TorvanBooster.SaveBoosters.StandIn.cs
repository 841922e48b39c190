namespace Torvan;

public partial class TorvanBooster
{
    /// <summary>Stores the boosters chosen for the run; nothing to store until the boosters are built.</summary>
    public static void SaveBoosters() { }
}
