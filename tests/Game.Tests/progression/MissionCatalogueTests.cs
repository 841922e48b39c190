/*
 * Checks the mission tables and the rules of a single record: first goals, caps, texts, locks,
 * rewards and the reading of stored state. Each test starts a MissionGame, takes records from the
 * live manager by id and changes them directly, mostly without starting a run. The scene behind it
 * creates no TorvanDataLoader, and the texts compared here are bare localization keys. Stored
 * values are keyed by mission id plus a suffix, so ids and suffixes are part of the save format.
 */
namespace Torvan.Tests.Progression;

public class MissionCatalogueTests
{
    [Fact]
    public void TheCatalogueHoldsFortyOneMissionsWithUniqueIdsAndTwelveCombos()
    {
        using var g = new MissionGame();
        Assert.Equal(41, g.Missions.missions.Count);
        Assert.Equal(4, g.Missions.firstTimeMissions.Count);
        Assert.Equal(12, g.Missions.reachComboList.Count);
        // Both lists are joined because their records share one key space in the store: two
        // missions with the same id would overwrite each other's level and counter.
        var ids = g.Missions.missions.Concat(g.Missions.firstTimeMissions).Select(m => m.id).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(g.Missions.missions, m => Assert.True(m.inMatch));
    }

    [Theory]
    [InlineData("dm_runfor", 3000)]
    [InlineData("dm_jump", 4)]
    [InlineData("dm_despolice_session_medium", 1)]
    [InlineData("dm_run_with_tank", 600)]
    [InlineData("dm_reachcombo9_session", 1)]
    [InlineData("dm_runfor_first", 1000)]
    public void ANewRecordStartsAtItsTablesFirstGoal(string id, int goal)
    {
        using var g = new MissionGame();
        Assert.Equal(goal, g.Mission(id).checkCounter);
        Assert.Equal(0, g.Mission(id).CurrentLevel);
    }

    /// <summary>
    /// Each reset raises the goal one step until it is at or above the cap. In steps of 3 from 30
    /// the goal passes 249 and stops at 252; from 15 it passes 198 and stops at 201. An equality
    /// test against the cap would miss both.
    /// </summary>
    [Theory]
    [InlineData("dm_jump", 25)]           // 4 + k: stops exactly at its cap
    [InlineData("dm_destraff", 252)]      // 30 + 3k never equals 250: stops at the first goal above it
    [InlineData("dm_des_in_turbo", 201)]  // 15 + 3k never equals 200
    [InlineData("dm_runfor", 25000)]
    public void GoalsStopRisingAtOrAboveTheirCap(string id, int finalGoal)
    {
        using var g = new MissionGame();
        var m = g.Mission(id);
        // Far more resets than a cap needs (dm_destraff takes 74), so the rest show that the goal
        // stays put once it is there.
        for (int pass = 0; pass < 200; pass++) m.resetMission();
        Assert.Equal(finalGoal, m.checkCounter);
    }

    [Fact]
    public void ThePoliceShortTextFollowsTheGoalBothWays()
    {
        using var g = new MissionGame();
        var police = g.Mission("dm_despolice_session_medium");
        Assert.Equal("mission_police_car_single", police.MissionPostfix);
        Assert.EndsWith("mission_police_car_single", police.description);
        // The goal starts at 1, so two resets bring it to 3, and the texts must be rebuilt along
        // with it for the plural to show.
        police.resetMission();
        police.resetMission();
        Assert.Equal(3, police.checkCounter);
        Assert.Equal("mission_police_cars_plural", police.MissionPostfix);
        Assert.EndsWith("mission_police_cars_plural", police.description);
        Assert.Equal("mission_police_cars_plural", police.descriptionShortPostfix);
    }

    [Fact]
    public void AComboDescriptionCarriesItsComboNumberNotItsGoal()
    {
        using var g = new MissionGame();
        var combo = g.Mission("dm_reachcombo7_session");
        Assert.Equal(7, combo.reachComboIndex);
        // The spaces keep a 7 inside a larger number from matching.
        Assert.Contains(" 7 ", combo.description);
        Assert.EndsWith(" 7", combo.MissionPrefix);
    }

    [Fact]
    public void LockConditionsSeparateLocationFromOpenness()
    {
        using var g = new MissionGame();
        var central = g.Mission("dm_runcentralfor");
        // Being open and belonging to a location are separate questions: this mission is not
        // locked in USA, yet only NY of the two matches it.
        Assert.False(central.IsLocked(TorvanEnvironment.Environments.USA));
        Assert.False(central.MatchSpecificTier(TorvanEnvironment.Environments.USA));
        Assert.True(central.MatchSpecificTier(TorvanEnvironment.Environments.NY));
        var ufo = g.Mission("dm_run_with_ufo");
        Assert.True(UnlockingManager.Instance.IsCarLocked(TorvanGameplay.CarId.Ufo));
        foreach (var env in new[] { TorvanEnvironment.Environments.Europe, TorvanEnvironment.Environments.USA })
            Assert.True(ufo.IsLocked(env));
    }

    [Fact]
    public void APassedRewardIsBasePlusLevelStepsAndASetMetersRewardSurvives()
    {
        using var g = new MissionGame();
        PlayerPersistentData.Instance.Level = 10;
        var m = g.Mission("dm_jump");
        m.done = true;
        // The same property answers differently by state: 5000 once done at player level 10, and
        // 200 while not done with metersReward set to 2000.
        Assert.Equal(5000, m.Reward.quantity);
        m.done = false;
        m.missionReward!.metersReward = 2000;
        Assert.Equal(200, m.Reward.quantity);
    }

    [Fact]
    public void DamagedStoredStateReadsAsDefaults()
    {
        string dir;
        using (var g = new MissionGame())
        {
            dir = g.DataDir;
            EncryptedPlayerPrefs.SetInt("dm_jump_ci", -4);
            EncryptedPlayerPrefs.SetFloat("dm_jump_c", float.NaN);
            EncryptedPlayerPrefs.SetInt("dm_ckp_ci", 20_000);
            // The bad values must be on disk before the first game closes, because the second one
            // reads them from the same folder.
            g.Flush();
        }
        using var again = new MissionGame(dir);
        // A negative level, a counter that is not a number and a level of 20,000 each fall back to
        // 0 instead of reaching the goal calculation.
        Assert.Equal(0, again.Mission("dm_jump").CurrentLevel);
        Assert.Equal(0f, again.Mission("dm_jump").counter);
        Assert.Equal(0, again.Mission("dm_ckp").CurrentLevel);
    }
}
