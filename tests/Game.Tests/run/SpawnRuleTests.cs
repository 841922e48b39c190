/*
 * Checks how the spawner decides what to place on the road and where. A RoadRig supplies the road
 * and the spawner; a test sets up rules, moves the drive distance with DriveTo and calls
 * RunSpawnRules itself, or lets DriveRules do both over a stretch. It then counts the placed
 * objects and reads the rules' next distances. The last two tests use the rig's own rules and
 * check how the player's level and the checkpoints change the traffic gap.
 */
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;
using Env = Torvan.TorvanEnvironment.Environments;

namespace Torvan.Tests.Run;

/// <summary>The rule loop: scheduling, priority, permission, held-over rules and coin rows.</summary>
public class SpawnRuleTests
{
    /// <summary>
    /// The four distances are equal, so there is no range to draw from and the gap is exact.
    /// </summary>
    private static SpawnableObjectClass Rule(ObjectType kind, float gap, int priority = 0, bool always = false) =>
        new(kind, priority, gap, gap, gap, gap) { alwaysSpawn = always };

    /// <summary>
    /// Starting the run can overwrite the gaps given to Rule, so a test that relies on exact
    /// distances calls SetGap after this and before the first rule step.
    /// </summary>
    private static RoadRig Rig(params SpawnableObjectClass[] rules)
    {
        var rig = new RoadRig(rules: rules.ToList());
        rig.LoadLocation(Env.Europe);
        rig.StartRun();
        // The configuration rewrites the distances of known kinds; these tests set their own.
        return rig;
    }

    private static void SetGap(SpawnableObjectClass rule, float gap) =>
        rule.startMinSpawnDistance = rule.startMaxSpawnDistance = rule.endMinSpawnDistance = rule.endMaxSpawnDistance = gap;

    [Fact]
    public void TrafficFiresEveryGapTimesTheTurboMultiplierAndAFirstStepOnlySchedules()
    {
        var traffic = Rule(ObjectType.TrafficVehicle, 40f);
        using var rig = Rig(traffic);
        SetGap(traffic, 40f);
        rig.Spawner.TurboTrafficMultiplier = 0.5f;
        // Puts the last placement far behind, so the minimum spacing cannot hold back the first
        // car.
        rig.Spawner.lastPositionSpawn = -1000f;

        rig.DriveTo(100f);
        rig.Spawner.RunSpawnRules();
        // The gap is 40 × 0.5 = 20, and 19 is that added to the −1 of a rule not yet scheduled.
        // The first step places nothing although the car is already at 100.
        Assert.Equal(19f, traffic.NextSpawnObjectDistance);
        Assert.Equal(0, rig.Placed(ObjectType.TrafficVehicle));

        var placedAt = new List<float>();
        // The rule is due at 19 while the car is at 101, so the first steps move it on by 20 each:
        // 39, 59, 79 and so on. The 200 m driven leave room for about ten cars, hence at least
        // nine below.
        for (int d = 101; d <= 300; d++)
        {
            int before = rig.Placed(ObjectType.TrafficVehicle);
            rig.DriveTo(d);
            rig.Spawner.RunSpawnRules();
            if (rig.Placed(ObjectType.TrafficVehicle) > before) placedAt.Add(d);
            foreach (var o in rig.Spawner.opponents) o.Transform.Position = new Vec3(o.Transform.Position.X, 0f, d);
        }
        // The schedule catches up one gap per step, then fires every 20 m, each placement 15 m or more apart.
        Assert.True(placedAt.Count >= 9, string.Join(",", placedAt));
        // Pairs each placement with the one after it, so the spacing is checked between
        // neighbours.
        Assert.All(placedAt.Zip(placedAt.Skip(1)), p => Assert.True(p.Second - p.First > 15f));
    }

    [Fact]
    public void GatesArePlacedEveryCheckpointDistanceTwoHundredMetresEarly()
    {
        var gate = Rule(ObjectType.Checkpoint, 1000f);
        using var rig = Rig(gate);
        SetGap(gate, 1000f);
        var seen = new List<float>();
        var placed = new List<float>();
        for (int d = 0; d <= 2000; d++)
        {
            int before = rig.Placed(ObjectType.Checkpoint);
            rig.DriveTo(d);
            rig.Spawner.RunSpawnRules();
            // Records the position only when it changes, so the list holds the sequence of planned
            // gates and not one entry per metre.
            if (seen.Count == 0 || seen[^1] != rig.Spawner.NextCheckpointPosition) seen.Add(rig.Spawner.NextCheckpointPosition);
            if (rig.Placed(ObjectType.Checkpoint) > before) placed.Add(d);
        }
        // The first gate is planned at 1000 − 200 = 800 and the next ones 1000 m on. 2800 is
        // planned but lies beyond the drive, so it is missing from the placed list.
        Assert.Equal(new[] { 800f, 1800f, 2800f }, seen);
        Assert.Equal(new[] { 800f, 1800f }, placed);
        // The object stands 200 m ahead of the car: placed at 800, it is at 1000.
        Assert.Equal(1000f, rig.PlacedOf(ObjectType.Checkpoint).First().Transform.Position.Z);
    }

    [Fact]
    public void AGateStandsEvenWhenEveryLaneIsBlocked()
    {
        var gate = Rule(ObjectType.Checkpoint, 1000f);
        var traffic = Rule(ObjectType.TrafficVehicle, 50f);
        using var rig = Rig(gate, traffic);
        SetGap(gate, 1000f);
        SetGap(traffic, 50f);
        rig.DriveRules(790f);
        // Blocks all five lanes by far more than the 70 m driven next, starting 10 m before the
        // gate falls due at 800.
        for (int i = 0; i < 5; i++) rig.Spawner.freeLanes[i] = 100f;
        int cars = rig.Placed(ObjectType.TrafficVehicle);
        float carRule = traffic.NextSpawnObjectDistance;

        rig.DriveRules(860f);

        Assert.Equal(1, rig.Placed(ObjectType.Checkpoint));
        Assert.Equal(cars, rig.Placed(ObjectType.TrafficVehicle));
        // The blocked traffic rule still moves its schedule on. Its missed cars are dropped, not
        // saved up for when a lane opens.
        Assert.True(traffic.NextSpawnObjectDistance > carRule);
    }

    [Fact]
    public void TheLowerPriorityWinsAndTiesGoToTheEarlierRule()
    {
        var shield = Rule(ObjectType.BonusShield, 100f, priority: 2);
        var magnet = Rule(ObjectType.BonusMagnet, 100f, priority: 1);
        var turbo = Rule(ObjectType.BonusTurbo, 100f, priority: 1);
        using var rig = Rig(shield, magnet, turbo);
        foreach (var r in new[] { shield, magnet, turbo }) SetGap(r, 100f);
        // The first step only schedules the three rules. At 600 all of them are due together, and
        // one step places a single winner: priority 1 beats 2, and the magnet stands before the
        // turbo in the list.
        rig.DriveTo(500f);
        rig.Spawner.RunSpawnRules();
        rig.DriveTo(600f);
        rig.Spawner.RunSpawnRules();

        Assert.Equal(1, rig.Placed(ObjectType.BonusMagnet));
        Assert.Equal(0, rig.Placed(ObjectType.BonusTurbo) + rig.Placed(ObjectType.BonusShield));
    }

    [Fact]
    public void OnlyTheLaterOfTwoHeldBackAlwaysRulesIsHeldOverAndPlacedWhenAllowed()
    {
        var normal = Rule(ObjectType.TruckNormal, 100f, always: true);
        var turbo = Rule(ObjectType.TruckTurbo, 100f, always: true);
        using var rig = Rig(normal, turbo);
        rig.DriveTo(0f);
        rig.Spawner.RunSpawnRules();
        rig.DriveRules(98f);
        Assert.True(rig.Spawner.TruckLane >= 0);
        // Pretends something was placed at 95. At 99, where both trucks fall due, that is only 4 m
        // back, so neither may be placed.
        rig.Spawner.lastPositionSpawn = 95f;
        rig.DriveTo(99f);
        rig.Spawner.RunSpawnRules();
        // There is room for one held-over rule, so the later truck replaces the earlier one.
        Assert.Same(turbo, rig.Spawner.wantToSpawn.Single());
        Assert.Empty(rig.Spawner.opponents);

        // 111 is 16 m past the last placement, more than the 15 m needed, so the held truck goes
        // down. The earlier one has lost its turn.
        rig.DriveTo(111f);
        rig.Spawner.RunSpawnRules();
        Assert.Equal(1, rig.Placed(ObjectType.TruckTurbo));
        Assert.Equal(0, rig.Placed(ObjectType.TruckNormal));
    }

    [Theory]
    [InlineData(Env.Europe, 2, false)]
    [InlineData(Env.Asia, 3, true)]
    public void ACoinRowIsFiveCoinsFiveMetresApartAndAllBigInAWrongWayLane(Env env, int lane, bool allBig)
    {
        using var rig = new RoadRig(env, rules: new List<SpawnableObjectClass>());
        rig.LoadLocation(env);
        rig.StartRun();
        rig.DriveTo(1000f);
        // Repeats the row 20 times because the kind of the last coin may vary; the other checks
        // must hold on every try.
        for (int attempt = 0; attempt < 20; attempt++)
        {
            rig.Spawner.SpawnObject(Rule(ObjectType.BonusMoney, 0f), 5, 5f, lane, Vec3.Zero);
            var row = rig.Spawner.opponents.Skip(attempt * 5).Take(5).ToList();
            // The row starts 200 m ahead of the car at 1000 and its first coin is one gap further:
            // 1200 + 5 = 1205, up to 1225.
            Assert.Equal(new[] { 1205f, 1210f, 1215f, 1220f, 1225f }, row.Select(o => o.Transform.Position.Z));
            var kinds = row.Select(o => o.GetComponent<SpawnableObjectType>()!.type).ToList();
            if (allBig) Assert.All(kinds, k => Assert.Equal(ObjectType.BonusMoneyBig, k));
            else Assert.All(kinds.Take(4), k => Assert.Equal(ObjectType.BonusMoney, k));
        }
        Assert.Equal(2f, rig.Spawner.freeLanes[lane]);
    }

    [Fact]
    public void ARuleWithoutAUsableGapSleepsWithOneLine()
    {
        var broken = Rule(ObjectType.BonusMagnet, 0f);
        var nan = Rule(ObjectType.BonusShield, float.NaN);
        using var rig = Rig(broken, nan);
        SetGap(broken, 0f);
        SetGap(nan, float.NaN);
        rig.DriveRules(50f);
        Assert.Empty(rig.Spawner.opponents);
        // −1 marks a rule that is not scheduled. Both 0 and NaN must end here, since a gap of 0
        // would keep the rule due without ever moving on.
        Assert.Equal(-1f, broken.NextSpawnObjectDistance);
        Assert.Single(RoadRig.LogLinesWith("BonusMagnet rule has no usable gap"));
        Assert.Single(RoadRig.LogLinesWith("BonusShield rule has no usable gap"));
    }

    [Theory]
    [InlineData(1, 70f, 35f)]
    [InlineData(8, 66f, 33f)]
    [InlineData(15, 62f, 31f)]
    [InlineData(40, 58f, 30f)]
    public void TrafficFollowsThePlayersLevelBlock(int level, float initial, float floor)
    {
        using var rig = new RoadRig();
        // The level has to be set before RaceStarted, which is when the traffic gap is worked out
        // from it. In the rows the floor is half the initial gap, 70 to 35, except that 58 gives
        // 30 and not 29.
        PlayerPersistentData.Instance.Level = level;
        rig.Managers.Send("RaceStarted");
        var traffic = rig.Spawner.objectsToSpawn.Single(r => r.type == ObjectType.TrafficVehicle);
        Assert.Equal(initial, traffic.endMinSpawnDistance);
        Assert.Equal(floor, rig.Spawner.maxEndMinSpawn);
    }

    [Fact]
    public void CheckpointsDensifyTrafficDownToTheFloorAndTheRunStartRestoresIt()
    {
        using var rig = new RoadRig();
        rig.LoadLocation(Env.Europe);
        rig.StartRun();
        var traffic = rig.Spawner.objectsToSpawn.Single(r => r.type == ObjectType.TrafficVehicle);
        float initial = traffic.endMinSpawnDistance;
        var seen = new List<float>();
        // 30 checkpoints are enough to reach the floor. The gap must shrink on the first one,
        // never grow again, and end exactly on the floor.
        for (int i = 0; i < 30; i++)
        {
            rig.Managers.Send("OnChangeVehicleSpawnData");
            seen.Add(traffic.endMinSpawnDistance);
        }
        Assert.True(seen[0] < initial);
        Assert.Equal(rig.Spawner.maxEndMinSpawn, seen[^1]);
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(p.Second <= p.First));

        // A new race has to undo the shrinking, or the next run would begin with the dense traffic
        // of the last.
        rig.Managers.Send("RaceStarted");
        Assert.Equal(initial, traffic.endMinSpawnDistance);
    }
}
