/*
 * Checks which game events raise a mission's counter. Place puts a mission into a slot, StartRun
 * makes that slot's location current, and the event then arrives either as a message to the
 * managers' object or as a direct call to the mission manager. The order matters, because events
 * count for the current location's mission only. The tests read the counter on the record itself,
 * which is the same object the slot holds.
 */
namespace Torvan.Tests.Progression;

public class MissionCountingTests
{
    /// <summary>
    /// Found anew at each read, since every MissionGame loads its own scene.
    /// </summary>
    private static SceneObject Managers => World.FindByTag(TorvanGameplay.GameplayManagersTag)!;

    /// <summary>
    /// Each row sends one event, so the expected count is 0 or 1. The combo rows show an exact
    /// match: for combo 4, reaching 16 counts no more than reaching 1.
    /// </summary>
    public static TheoryData<string, int, string, object?, float> Events => new()
    {
        // mission, slot, message, argument, counted
        { "dm_reachcombo4_session", 0, "OnReachCombo", 1, 0f },
        { "dm_reachcombo4_session", 0, "OnReachCombo", 4, 1f },
        { "dm_reachcombo4_session", 0, "OnReachCombo", 16, 0f },
        { "dm_ckp", 0, "OnGenericMissionEvent", TorvanSingleRunMissions.MissionType.CheckpointPassedInTurbo, 0f },
        { "dm_ckp", 0, "OnGenericMissionEvent", TorvanSingleRunMissions.MissionType.CheckpointPassed, 1f },
        { "dm_despolice_session_medium", 2, "OnDestroyspecificCar", OpponentKinematics.OpponentId.TrafficPolice, 1f },
        { "dm_despolice_session_medium", 2, "OnDestroyspecificCar", OpponentKinematics.OpponentId.TrafficEu2, 0f },
        { "dm_jump", 1, "OnLaneChanged", 2, 0f },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void OnlyTheCurrentMissionsOwnKindCounts(string id, int slot, string message, object? argument, float counted)
    {
        using var g = new MissionGame();
        g.Place(slot, id);
        g.StartRun(slot);
        var m = g.Mission(id);
        // Raised so that one event cannot finish the mission; the police mission's first goal is
        // 1, and a pass would bring more than counting into the check.
        m.checkCounter = 100;
        // Sends the argument with its own type instead of as object. A new kind of argument in the
        // table needs a case here, or no message goes out.
        switch (argument)
        {
            case int i: Managers.Broadcast(message, i); break;
            case TorvanSingleRunMissions.MissionType k: Managers.Broadcast(message, k); break;
            case OpponentKinematics.OpponentId o: Managers.Broadcast(message, o); break;
        }
        Assert.Equal(counted, m.counter);
    }

    [Fact]
    public void AWrongLaneKillCountsOnlyInAWrongWayLaneOfItsLocation()
    {
        using var g = new MissionGame();
        UnlockingManager.Instance.Load();
        g.Place(1, "dm_des_tank_w_lane");
        g.StartRun(1);
        var m = g.Mission("dm_des_tank_w_lane");
        g.Missions.OnDestroyCarsSpecialWrongLane(TorvanGameplay.CarId.Tank, 4);
        g.Missions.OnDestroyCarsSpecialWrongLane(TorvanGameplay.CarId.Tank, 2);
        // Two kills in two lanes give 1, so exactly one of the lanes counts in this location.
        Assert.Equal(1f, m.counter);
        // Slot 1 still refers to the same mission, but the run now belongs to slot 0. There lane 4
        // does not count, and the 1 from the earlier run is gone.
        g.Place(0, "dm_des_tank_w_lane");
        g.StartRun(0);
        g.Missions.OnDestroyCarsSpecialWrongLane(TorvanGameplay.CarId.Tank, 4);
        Assert.Equal(0f, m.counter);
    }

    [Fact]
    public void HittingABarrierRestartsOnlyAnAvoidBarriersMission()
    {
        using var g = new MissionGame();
        g.Place(2, "dm_avoid_barriers");
        g.StartRun(2);
        var m = g.Mission("dm_avoid_barriers");
        m.counter = 700f;
        Managers.Broadcast("HitBarrier");
        Assert.Equal(0f, m.counter);
        // Swaps the mission inside the same run, so the second hit differs from the first only in
        // the mission it meets.
        g.Place(2, "dm_runfor");
        g.Mission("dm_runfor").counter = 700f;
        Managers.Broadcast("HitBarrier");
        Assert.Equal(700f, g.Mission("dm_runfor").counter);
    }

    [Fact]
    public void ADeadPlayerCountsNothingAndAPassShowsOnce()
    {
        using var g = new MissionGame();
        g.Place(0, "dm_jump");
        g.StartRun(0);
        var m = g.Mission("dm_jump");
        Managers.Send("PlayerIsDead");
        g.Missions.DoMissionEvent(TorvanSingleRunMissions.MissionType.Jump, 1f);
        Assert.Equal(0f, m.counter);
        Managers.Send("PlayerIsResurrected");
        // One event worth the whole goal passes the mission. The extra jump after it must not
        // announce or count a second pass, hence the single log line and the achievement at 1.
        g.Missions.DoMissionEvent(TorvanSingleRunMissions.MissionType.Jump, m.checkCounter);
        g.Missions.DoMissionEvent(TorvanSingleRunMissions.MissionType.Jump, 1f);
        Assert.True(m.done && m.justPassed);
        Assert.Single(Log.Lines, l => l.Contains("Mission passed: dm_jump"));
        Assert.Equal(1f, TorvanAchievements.Instance!.GetAchievement(TorvanAchievements.AchievementType.MISSION_HARD)!.counter);
    }

    [Fact]
    public void DebugKeyF6PassesTheCurrentMissionOnlyWithDebugKeys()
    {
        using (var plain = new MissionGame())
        {
            plain.StartRun(1);
            plain.Host.PressKey(TorvanSingleRunMissions.CheatPassMissionKey);
            // The key press takes effect in a host step, so the state is read only after one.
            plain.Host.Step();
            Assert.False(plain.Missions.activeMissions[1]!.done);
        }
        using var g = new MissionGame(settings: new EngineSettings { ["DebugKeys"] = "true" });
        g.StartRun(1);
        g.Host.PressKey(TorvanSingleRunMissions.CheatPassMissionKey);
        g.Host.Step();
        Assert.True(g.Missions.activeMissions[1]!.done);
        Assert.Contains(Log.Lines, l => l.StartsWith("INFO CheatPassMission: ", StringComparison.Ordinal));
    }
}
