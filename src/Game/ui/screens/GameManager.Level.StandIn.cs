namespace Torvan;

/// <summary>Least form of the garage's mission level until the garage lands: the plain preference "Level".</summary>
public static partial class GameManager
{
    public static void SetLevel(int level) => Prefs.SetInt(LevelKey, level);
}
