/*
 * Checks that the progression services are present in the assembled game and react to each other.
 * Each test starts a fresh RunHost, reaches the services through their singletons or the scene,
 * and needs no run to be played.
 */
using Torvan.Tests.Run;

namespace Torvan.Tests.Progression;

public class ProgressionWiringTests
{
    [Fact]
    public void TheServicesSitInTheMainSceneWithTheirPicturesAndLinks()
    {
        using var g = new RunHost();
        var rank = TorvanRankManager.Instance!;
        Assert.All(rank.tierSprites, Assert.NotNull);
        Assert.Equal(5, rank.specialVehiclesSprites.Length);
        Assert.NotNull(TorvanConsumableBonusManager.Instance!.GetConsumableSprite(TorvanConsumableBonusManager.ConsumableType.Car));
        Assert.NotNull(TorvanAchievements.Instance);
        Assert.NotNull(ServiceLinks.RankManagerLoad);
        Assert.NotNull(ServiceLinks.SpecialVehicleBought);
        Assert.NotNull(World.FindByName("UI")!.Transform.Find("FxUIBuy"));
        // The singleton must be the very component on the tagged managers object; a second copy
        // elsewhere would keep separate missions.
        Assert.Same(TorvanSingleRunMissions.Instance, World.FindByTag(TorvanGameplay.GameplayManagersTag)!.GetComponent<TorvanSingleRunMissions>());
        Assert.All(TorvanSingleRunMissions.Instance!.activeMissions, m => Assert.DoesNotContain("mission_", m!.description));
    }

    [Fact]
    public void OpeningALocationQueuesItsMissionAndRaisesTheAchievement()
    {
        using var g = new RunHost();
        PlayerPersistentData.Instance.UnlockParkingLot(2);
        // The array comparison demands exactly one queued entry, so queuing NY twice would fail as
        // well.
        Assert.Equal(new[] { TorvanEnvironment.Environments.NY }, TorvanSingleRunMissions.Instance!.forceSpecificTierFlags);
        Assert.True(TorvanAchievements.Instance!.GetAchievement(TorvanAchievements.AchievementType.NEW_SCENARIO_UNLOCKED)!.Done);
    }

    [Fact]
    public void TheUnlockablesListIsRebuiltNotDoubledAndSortedByLevel()
    {
        using var g = new RunHost();
        // ToList takes a copy. If the getter refills one shared list, comparing that list with
        // itself would hide doubled entries.
        var first = TorvanRankManager.Instance!.UnlockableItems.ToList();
        var second = TorvanRankManager.Instance!.UnlockableItems;
        Assert.Equal(first, second);
        // Only the levels are compared, so items that share a level may stand in either order.
        Assert.Equal(second.OrderBy(u => u.rankLevel).Select(u => u.rankLevel), second.Select(u => u.rankLevel));
        Assert.NotEmpty(second);
    }
}
