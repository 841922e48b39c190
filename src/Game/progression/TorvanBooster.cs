namespace Torvan;

/// <summary>
/// The booster inventory. In this build nothing is equipped unless a test equips one; at race start every
/// equipped booster is announced to the run and unequipped.
/// </summary>
public partial class TorvanBooster
{
    [ThreadStatic] private static List<BoosterType>? equipped;

    private static List<BoosterType> Equipped => equipped ??= new List<BoosterType>();

    /// <summary>Equips a booster for the next run (the booster shop's part; tests use it).</summary>
    public static void Equip(BoosterType type)
    {
        if (!Equipped.Contains(type)) Equipped.Add(type);
    }

    /// <summary>At race start: records, announces ("OnEquipBooster" under the level root) and unequips each equipped booster.</summary>
    public static void ActivateEquippedBoosters()
    {
        var list = Equipped;
        if (list.Count == 0) return;
        var root = LevelRoot.Instance;
        for (int i = 0; i < list.Count; i++)
        {
            var type = list[i];
            TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.USE_BOOST_EASY, 1f);
            TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.USE_BOOST_HARD, 1f);
            TorvanGameplay.Instance?.UpdateRunParameter(TorvanGameplay.RunParameters.Booster, (int)type);
            if (root != null) root.Root.Broadcast(GameplayMessages.OnEquipBooster, type, ReceiverRule.Optional);
        }
        list.Clear();
    }
}
