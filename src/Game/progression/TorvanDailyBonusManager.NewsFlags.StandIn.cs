namespace Torvan;

/// <summary>Least form of the daily bonus's mission news flags until the daily bonus lands.</summary>
public partial class TorvanDailyBonusManager
{
    [ThreadStatic] public static bool NewsBadgdesActive;
    [ThreadStatic] public static bool ForceActiveMissionsUpdate;
}
