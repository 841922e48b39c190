/*
 * Checks how the four mission slots are filled, passed, paid, refilled and restored. The usual
 * path is a pass, then SetRewardTaken, then EvaluateMissionPassed, which counts the pass and draws
 * the slot's next mission; a test that needs the old mission must keep its reference before the
 * last call. State lives in the preferences under mission ids and slot numbers, and restart tests
 * open a second MissionGame on the first one's folder. MissionCompletionTests covers payment and
 * restarts, and MissionStoreDamageTests covers the repair of bad stored values.
 */
namespace Torvan.Tests.Progression;

public class MissionSelectionTests
{
    [Fact]
    public void AFreshStoreFillsEverySlotWithSlotZeroFromTheFirstTimeSetWithoutDiamond()
    {
        using var g = new MissionGame();
        var slots = g.Missions.activeMissions;
        Assert.All(slots, Assert.NotNull);
        Assert.Contains(slots[0]!, g.Missions.firstTimeMissions);
        Assert.False(slots[0]!.giveDiamond);
        // The slot index and the mission's own active number must agree, because both are stored
        // and read back at a restart.
        for (int s = 0; s < 4; s++) Assert.Equal(s, slots[s]!.active);
        Assert.True(slots[3]!.MatchSpecificTier(TorvanEnvironment.Environments.USA));
        Assert.Contains(Log.Lines, l => l.StartsWith("INFO Missions: Europe " + slots[0]!.id + " 0/", StringComparison.Ordinal));
    }

    [Fact]
    public void RefillsOfOneSlotAlternateTheDiamond()
    {
        using var g = new MissionGame();
        var seen = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            g.Pass(1);
            // Kept before evaluation, which replaces the entry in the slot. The flag recorded
            // below therefore belongs to the new mission.
            var m = g.Missions.activeMissions[1]!;
            Assert.True(g.Missions.SetRewardTaken(m));
            g.Missions.EvaluateMissionPassed(m);
            seen.Add(g.Missions.activeMissions[1]!.giveDiamond);
        }
        Assert.Equal(new[] { true, false, true }, seen);
    }

    [Fact]
    public void TheComboChainOpensOneMissionAtATime()
    {
        using var g = new MissionGame();
        var combo4 = g.Mission("dm_reachcombo4_session");
        var combo5 = g.Mission("dm_reachcombo5_session");
        // Of the list, a combo mission qualifies only when the one before it is done, so combo 5
        // stays shut until combo 4 has passed.
        Assert.True(combo4.MatchReachComboSequence(g.Missions.reachComboList));
        Assert.False(combo5.MatchReachComboSequence(g.Missions.reachComboList));
        combo4.done = true;
        Assert.True(combo5.MatchReachComboSequence(g.Missions.reachComboList));
    }

    [Fact]
    public void ABoughtSpecialVehicleMakesTheNextRefillPreferAMissionPlayableWithIt()
    {
        using var g = new MissionGame();
        ServiceLinks.AddMissionSpecialVehicleConstrain!(TorvanGameplay.CarId.Tank);
        // The purchase is queued in the store as well as in memory, so it can survive a restart
        // until a refill uses it.
        Assert.Equal(1, Prefs.GetInt("fssvc_id_count"));
        g.Pass(2);
        var m = g.Missions.activeMissions[2]!;
        g.Missions.SetRewardTaken(m);
        g.Missions.EvaluateMissionPassed(m);
        var drawn = g.Missions.activeMissions[2]!;
        Assert.True(drawn.MatchSpecificVehicle(TorvanGameplay.CarId.Tank));
        // The refill uses up the request: both the list and the stored count return to zero, or
        // later refills would keep favouring the Tank.
        Assert.Empty(g.Missions.forceSpecificSpecialVehicleFlags);
        Assert.Equal(0, Prefs.GetInt("fssvc_id_count"));
    }

    [Fact]
    public void ADoneButUnpaidMissionKeepsItsSlot()
    {
        using var g = new MissionGame();
        g.Pass(1);
        var m = g.Missions.activeMissions[1]!;
        // An update must not refill a passed slot before its reward is taken, or the player would
        // lose the payment.
        g.Missions.UpdateActiveMissions(false);
        Assert.Same(m, g.Missions.activeMissions[1]);
    }

    [Fact]
    public void ForceMissionTakesSlotZeroOnceAndSkipsAnUnknownId()
    {
        // A comma-separated list, tried in order: the unknown first id is logged and skipped, and
        // the second takes the slot.
        var settings = new EngineSettings { ["ForceMission"] = "dm_nope,dm_jump_first" };
        using var g = new MissionGame(settings: settings);
        Assert.Equal("dm_jump_first", g.Missions.activeMissions[0]!.id);
        Assert.Single(Log.Lines, l => l.Contains("slot 0 takes dm_jump_first (ForceMission)"));
        Assert.Contains(Log.Lines, l => l.Contains("skips dm_nope (ForceMission: unknown id)"));
        g.Pass(0);
        g.Missions.SetRewardTaken(g.Missions.activeMissions[0]);
        g.Missions.EvaluateMissionPassed(g.Missions.activeMissions[0]);
        // After a pass and a refill there is still one "takes" line, so the forced id is spent by
        // its first use.
        Assert.Single(Log.Lines, l => l.Contains("(ForceMission)") && l.Contains("takes"));
    }
}

public class MissionCompletionTests
{
    [Fact]
    public void EvaluatingTheSamePassTwiceCountsAndRefillsOnce()
    {
        using var g = new MissionGame();
        g.Place(0, "dm_reachcombo4_session");
        g.StartRun(0);
        World.FindByTag(TorvanGameplay.GameplayManagersTag)!.Broadcast("OnReachCombo", 4);
        var combo = g.Mission("dm_reachcombo4_session");
        Assert.True(combo.done && combo.justPassed);
        Assert.True(g.Missions.SetRewardTaken(combo));
        g.Missions.EvaluateMissionPassed(combo);
        // Remembered between the two evaluations. A combo mission stays done, so done alone cannot
        // tell the second call that the pass was already handled; a repeat would draw again and
        // raise the counter to 2.
        var refilled = g.Missions.activeMissions[0];
        g.Missions.EvaluateMissionPassed(combo);
        Assert.True(combo.done); // a combo mission stays done
        Assert.Same(refilled, g.Missions.activeMissions[0]);
        Assert.Equal(1, g.Missions.MissionPassedCounter);
        // The stored counter is compared too, since memory and store could drift apart on a
        // repeated call.
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("miss_pc"));
    }

    [Fact]
    public void TheRewardIsTakenOnceEvenWhenAskedTwiceInOneFrame()
    {
        using var g = new MissionGame();
        var m = g.Missions.activeMissions[2]!;
        // The result tells the caller whether to pay: false before the pass, true once, then false
        // again, with the id's _rt key set to 1.
        Assert.False(g.Missions.SetRewardTaken(m)); // not done yet
        g.Pass(2);
        Assert.True(g.Missions.SetRewardTaken(m));
        Assert.False(g.Missions.SetRewardTaken(m));
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt(m.id + "_rt"));
    }

    [Fact]
    public void ASkipChargesOnceAndIsEvaluatedLikeAPass()
    {
        using var g = new MissionGame();
        g.StartRun(0);
        var m = g.Missions.activeMissions[0]!;
        Assert.True(g.Missions.BuyCurrentTierMission());
        Assert.False(g.Missions.BuyCurrentTierMission());
        Assert.True(m.done && m.justPassed);
        // A skip also feeds the achievements, and from here it follows the ordinary path of reward
        // and evaluation.
        Assert.Equal(1f, TorvanAchievements.Instance!.GetAchievement(TorvanAchievements.AchievementType.MISSION_MEDIUM)!.counter);
        Assert.True(g.Missions.SetRewardTaken(m));
        g.Missions.EvaluateMissionPassed(m);
        Assert.NotSame(m, g.Missions.activeMissions[0]);
    }

    [Fact]
    public void RewardingAFirstTimeMissionEndsTheFirstTimeSetAtTheNextStart()
    {
        string dir;
        using (var g = new MissionGame())
        {
            dir = g.DataDir;
            g.Pass(0);
            var first = g.Missions.activeMissions[0]!;
            Assert.True(g.Missions.SetRewardTaken(first));
            g.Missions.EvaluateMissionPassed(first);
            // The fallback is 1, so reading 0 proves that the key was written and not merely
            // absent.
            Assert.Equal(0, EncryptedPlayerPrefs.GetInt("ftgs_id", 1));
        }
        using var again = new MissionGame(dir);
        Assert.Empty(again.Missions.firstTimeMissions);
    }

    [Fact]
    public void ARestartKeepsSlotsLevelsAndAnUnpaidFirstTimeMission()
    {
        string dir;
        string[] ids;
        using (var g = new MissionGame())
        {
            dir = g.DataDir;
            g.Pass(1);
            var second = g.Missions.activeMissions[1]!;
            g.Missions.SetRewardTaken(second);
            g.Missions.EvaluateMissionPassed(second);
            g.Pass(0); // the first-time mission passed but not paid yet
            // Taken after slot 1 was refilled and slot 0 passed, so the list mixes a new mission
            // with one that still awaits payment.
            ids = g.Missions.activeMissions.Select(m => m!.id).ToArray();
            Assert.Equal(1, second.CurrentLevel);
            g.Flush();
        }
        // Another random seed, so equal ids must come from the store and not from the same draws
        // being repeated.
        using var again = new MissionGame(dir, seed: 99);
        Assert.Equal(ids, again.Missions.activeMissions.Select(m => m!.id).ToArray());
        var first = again.Missions.activeMissions[0]!;
        Assert.True(first.done && first.justPassed);
        // The unpaid pass of slot 0 is listed again after the restart, which is what keeps its
        // reward collectable.
        Assert.Equal(new[] { 0 }, again.Missions.missionPassedInGame);
        Assert.True(again.Missions.SetRewardTaken(first));
    }

    [Fact]
    public void AFirstTimeFillWithoutAFirstTimeSetDrawsARegularMission()
    {
        string dir = Torvan.Tests.Data.DataGame.NewDataDir();
        using (var seed = new MissionGame(dir))
        {
            EncryptedPlayerPrefs.SetInt("ftgs_id", 0);
            EncryptedPlayerPrefs.SetString("actm_id_0", "");
            // Clearing the slot's id is not enough, because each mission also stores its own slot.
            // Here -1 means none, as it does in the fixture's Place.
            ForgetFirstTimeSlots(seed);
            seed.Flush();
        }
        using var g = new MissionGame(dir);
        var m = g.Missions.activeMissions[0];
        Assert.NotNull(m);
        Assert.Contains(m!, g.Missions.missions);
        Assert.False(m!.giveDiamond);

        static void ForgetFirstTimeSlots(MissionGame game)
        {
            foreach (var m in game.Missions.firstTimeMissions) EncryptedPlayerPrefs.SetInt(m.id + "_a", -1);
        }
    }
}

public class MissionStoreDamageTests
{
    [Fact]
    public void BadSlotsAndQueuesAreRepairedAtStartWithoutLosingTheRest()
    {
        string dir;
        string asia, usa;
        using (var g = new MissionGame())
        {
            dir = g.DataDir;
            asia = g.Missions.activeMissions[1]!.id;
            usa = g.Missions.activeMissions[3]!.id;
            // Slot 1 and slot 2 now name the same mission. The restart must leave it in slot 1,
            // where it belongs, and draw another for slot 2.
            EncryptedPlayerPrefs.SetString("actm_id_2", asia);          // a mission stored in another slot
            var paid = g.Missions.activeMissions[3]!;
            paid.Done = true;
            paid.RewardTaken = true;                                    // paid, never evaluated
            // The count claims 200 entries but only two are written. Reading stops at 64; of
            // those, entry 0 is no environment and entries 2 to 63 are missing, so 63 are dropped
            // and the USA entry remains.
            Prefs.SetInt("fstc_id_count", 200);
            Prefs.SetInt("fstc_id_0", 9);                               // no environment
            Prefs.SetInt("fstc_id_1", (int)TorvanEnvironment.Environments.USA);
            Prefs.SetInt("fssvc_id_count", 1);
            Prefs.SetInt("fssvc_id_0", (int)TorvanGameplay.CarId.Car_1_europe); // not a special vehicle
            g.Flush();
        }
        using var again = new MissionGame(dir);
        var slots = again.Missions.activeMissions;
        Assert.Equal(asia, slots[1]!.id);
        Assert.NotEqual(asia, slots[2]!.id);
        // A mission that was paid but not evaluated has nothing left to give, so the start
        // replaces it instead of leaving the slot stuck.
        Assert.NotEqual(usa, slots[3]!.id);
        Assert.All(slots, Assert.NotNull);
        Assert.Empty(again.Missions.forceSpecificSpecialVehicleFlags);
        Assert.Contains(Log.Lines, l => l.Contains("fstc_id holds 200 entries; read as 64"));
        Assert.Empty(again.Missions.forceSpecificTierFlags); // the one good entry served a refill at start
        Assert.Contains(Log.Lines, l => l.Contains("fstc_id drops 63 missing or unknown entries"));
        Assert.Contains(Log.Lines, l => l.Contains("fssvc_id drops 1 missing or unknown entries"));
    }
}
