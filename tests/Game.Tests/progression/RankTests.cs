/*
 * Checks the arithmetic and the bookkeeping of ranks, level-up rewards and achievements, plus one
 * rule of the configuration validator. Most tests use the small MissionGame host, and the
 * configured reward needs the full RunHost. Level-up payment compares the profile's level with the
 * paid level stored under "rkup_lvl", so the tests set those two values and then count what each
 * TakeLevelUpReward call pays. The failed-flush test reopens a snapshot of the data folder to see
 * what reached the disk.
 */
namespace Torvan.Tests.Progression;

public class RankValueTests
{
    /// <summary>
    /// The first row is 2 + 4000 / 10000 = 2.4. The comparison is exact, so the rounding itself is
    /// under test. A threshold of 0 must not be divided by.
    /// </summary>
    [Theory]
    [InlineData(2, 4000, 10000, 2.4f)]
    [InlineData(1, 0, 5000, 1f)]
    [InlineData(2, 9995, 10000, 3f)]   // 2.9995 rounds up although the level is still 2
    [InlineData(3, 125, 1000, 3.12f)]  // 3.125 rounds to the even neighbour
    [InlineData(4, 10, 0, 4f)]         // no threshold: the level
    public void TheRankIsLevelPlusShareRoundedToTwoPlaces(int level, int xp, int threshold, float rank) =>
        Assert.Equal(rank, TorvanRankManager.ComputeRank(level, xp, threshold));
}

public class RankUpRewardTests
{
    private static TorvanConsumableBonusManager Rewards => TorvanConsumableBonusManager.Instance!;

    [Fact]
    public void EachLevelGainedPaysOnceAndNothingIsPaidBackwards()
    {
        using var g = new MissionGame();
        var profile = PlayerPersistentData.Instance;
        profile.Level = 5;
        Assert.True(Rewards.TakeLevelUpReward()); // no key yet: only the level just reached is paid
        Assert.False(Rewards.TakeLevelUpReward());
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Rank up: level 4"));
        // Two levels are now owed. Each call pays one of them, 6 and then 7, and the third call
        // finds nothing left.
        profile.Level = 7;
        int diamonds = profile.Diamonds;
        Assert.True(Rewards.TakeLevelUpReward());
        Assert.True(Rewards.TakeLevelUpReward());
        Assert.False(Rewards.TakeLevelUpReward());
        Assert.False(Rewards.LevelUpRewardPending(out _, out _));
        // Levels 6 and 7 bring one diamond each, and the stored paid level ends at 7.
        Assert.Equal(diamonds + 2, profile.Diamonds);
        Assert.Equal(7, EncryptedPlayerPrefs.GetInt("rkup_lvl"));
        Assert.Contains(Log.Lines, l => l.Contains("Rank up: level 6, rank "));
        Assert.Contains(Log.Lines, l => l.Contains("Rank up: level 7, rank "));
    }

    /// <summary>
    /// With the profile at level 4, both a negative value and one above the level are read as 3.
    /// Level 4 is then pending, so a damaged key neither blocks the reward nor pays a string of old
    /// levels.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(40)]
    public void AStoredPaidLevelOutOfRangeReadsAsTheLevelBelow(int stored)
    {
        using var g = new MissionGame();
        PlayerPersistentData.Instance.Level = 4;
        EncryptedPlayerPrefs.SetInt("rkup_lvl", stored);
        Assert.True(Rewards.LevelUpRewardPending(out int level, out _));
        Assert.Equal(4, level);
    }

    [Fact]
    public void AFailedFlushLeavesNeitherThePaidLevelNorTheDiamondsOnDisk()
    {
        string crashed;
        int diamondsOnDisk;
        using (var g = new MissionGame())
        {
            var profile = PlayerPersistentData.Instance;
            profile.Load();
            profile.Level = 2;
            EncryptedPlayerPrefs.SetInt("rkup_lvl", 1);
            profile.Save(true);
            // Taken straight after a flushed save, so it is the amount the disk must still hold
            // after the failed flush.
            diamondsOnDisk = profile.Diamonds;
            // The call reports success because the reward is paid in memory; only the write fails.
            MissionGame.WithFailingStore(() => Assert.True(Rewards.TakeLevelUpReward()));
            crashed = MissionGame.Snapshot(g.DataDir);
        }
        using var again = new MissionGame(crashed);
        // Paid level and diamonds must go back together. A stored level of 2 without the diamonds
        // would lose the reward, and the reverse would pay it twice.
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("rkup_lvl"));
        Assert.Equal(diamondsOnDisk, EncryptedPlayerPrefs.GetInt("diamonds"));
    }

    /// <summary>
    /// The rows fit 1 + level / 10 in whole numbers: 9 gives 1, 10 gives 2 and 20 gives 3.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(20, 3)]
    public void LevelUpDiamondsGrowEveryTenLevels(int level, int diamonds)
    {
        using var g = new MissionGame();
        Assert.Equal(diamonds, Rewards.GetDiamondsForLevelUp(level));
    }
}

public class AchievementTests
{
    [Fact]
    public void ADoneAchievementStopsCountingAndBadAmountsAreIgnored()
    {
        using var g = new MissionGame();
        var type = TorvanAchievements.AchievementType.BUY_CAR;
        TorvanAchievements.AchievementEvent(type, float.NaN);
        TorvanAchievements.AchievementEvent(type, -1f);
        // The type is cast from a bare number; the call must neither throw nor move the BUY_CAR
        // counter.
        TorvanAchievements.AchievementEvent((TorvanAchievements.AchievementType)40, 1f);
        Assert.Equal(0f, TorvanAchievements.Instance!.GetAchievement(type)!.counter);
        TorvanAchievements.AchievementEvent(type, 1f);
        // The first event already completes the achievement at 1. This one must leave the counter
        // at 1 and log no second completion.
        TorvanAchievements.AchievementEvent(type, 1f);
        var a = TorvanAchievements.Instance!.GetAchievement(type)!;
        Assert.True(a.Done);
        Assert.Equal(1f, a.Counter);
        Assert.Single(Log.Lines, l => l.Contains("Achievement done: BUY_CAR_3"));
    }

    [Fact]
    public void TheDistanceOfAContinuedRunIsReportedOnce()
    {
        using var g = new MissionGame();
        var missions = g.Missions;
        g.StartRun(0);
        missions.runDistance = 300f;
        missions.SceneObject.Send(GameplayMessages.OnEndSession); // before the save-me offer
        missions.runDistance = 500f;                      // the continued run goes on to 500 m
        // runDistance covers the whole run, so only the 200 m since the first report may be added:
        // 300 + 200 = 500. Adding the full value again would give 800.
        missions.SceneObject.Send(GameplayMessages.OnEndSession);
        Assert.Equal(500f, TorvanAchievements.Instance!.GetAchievement(TorvanAchievements.AchievementType.METERS_MEDIUM)!.counter);
        Assert.Equal(500f, TorvanAchievements.Instance!.GetAchievement(TorvanAchievements.AchievementType.METERS_HARD)!.counter);
    }
}

public class ProgressionConfigurationTests
{
    [Fact]
    public void ADownloadedDocumentWithANegativeBoosterPriceIsRejected()
    {
        var t = Torvan.ConfigParser.Parse(Torvan.Content.BuiltInData.Configuration, out _)!;
        // The unchanged document has to pass first, so the error found below can only come from
        // the negative price.
        Assert.Null(ConfigValidator.Check(t));
        t.boostsData[TorvanBooster.BoosterType.Shield] = -1f;
        Assert.Contains("boosts", ConfigValidator.Check(t)!.ToString());
    }
}

public class ConfiguredRankUpRewardTests
{
    [Fact]
    public void ALevelWithAConfiguredRewardPaysItPlusOneDiamondInOneCall()
    {
        using var g = new Torvan.Tests.Run.RunHost();
        var profile = PlayerPersistentData.Instance;
        profile.Level = 2;
        // With level 2 reached and level 1 paid, exactly one reward is pending.
        EncryptedPlayerPrefs.SetInt("rkup_lvl", 1);
        var rewards = TorvanConsumableBonusManager.Instance!;
        Assert.True(rewards.LevelUpRewardPending(out int level, out var bonus));
        Assert.Equal((2, TorvanConsumableBonusManager.ConsumableType.CoinsPack), (level, bonus!.type));
        // Read the wallet right before the call: the start-up screens may pay their own gifts while the host starts.
        float coins = profile.Coins;
        int diamonds = profile.Diamonds;
        Assert.True(rewards.TakeLevelUpReward());
        Assert.False(rewards.TakeLevelUpReward());
        // The coins and the diamond both come from the single successful call, since the second
        // one returned false.
        Assert.Equal(coins + 1000, profile.Coins);
        Assert.Equal(diamonds + 1, profile.Diamonds);
        Assert.Equal(2, Prefs.GetInt("cbm_contr"));
    }
}
