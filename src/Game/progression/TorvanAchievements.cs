namespace Torvan;

/// <summary>The achievements. This least form takes the gameplay's achievement events and counts nothing.</summary>
public partial class TorvanAchievements
{
    public static void AchievementEvent(AchievementType type, float amount) { }
}
