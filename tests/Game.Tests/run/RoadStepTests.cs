/*
 * Tests the spawner step by step on a RoadRig, where the car moves only when a test moves it and
 * the rules or the removal check run only when called. Each rig loads a location and starts the
 * run before anything is driven or placed. The truck test follows one rule's schedule through a
 * blocked spawn and a special event, the removal tests place objects by hand around a car at 1000
 * m, and the event tests send the managers the run's messages and look at the list and the
 * schedules.
 */
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;
using Env = Torvan.TorvanEnvironment.Environments;

namespace Torvan.Tests.Run;

/// <summary>The truck look-ahead, the removal window and the run events.</summary>
public class TruckLookAheadTests
{
    /// <summary>
    /// One rule with all distances at 800 keeps the schedule predictable: due at 799, then at 1599,
    /// and at 1899 after a 300 m event.
    /// </summary>
    [Fact]
    public void AfterASpecialEventTheLookAheadKeepsALaneClearBeforeTheNextTruck()
    {
        var truck = new SpawnableObjectClass(ObjectType.TruckNormal, 0, 800, 800, 800, 800) { alwaysSpawn = true, avoidSpecialEvents = true };
        using var rig = new RoadRig(rules: new List<SpawnableObjectClass> { truck });
        rig.LoadLocation(Env.Europe);
        rig.StartRun();
        rig.DriveRules(10f);
        Assert.Equal(799f, truck.NextSpawnObjectDistance);

        // A truck fires while no lane is chosen for it (every lane blocked): it is not placed.
        for (int i = 0; i < 5; i++) rig.Spawner.freeLanes[i] = 1000f;
        // A free-lane distance of 1000 lies beyond the 800 m driven here, so no lane opens when
        // the truck falls due at 799.
        rig.DriveRules(800f);
        Assert.Equal(0, rig.Placed(ObjectType.TruckNormal));
        // Opens the lanes again; otherwise the look-ahead would find none to reserve later.
        for (int i = 0; i < 5; i++) rig.Spawner.freeLanes[i] = -1f;

        // A 300 m special event: the rule sleeps and its schedule moves on by the event's length.
        rig.Managers.Send("SaveDistancesForSpecialCar", 900f);
        rig.SetGameplay("isPlayerSpecialCar", true);
        rig.DriveRules(1200f);
        rig.SetGameplay("isPlayerSpecialCar", false);
        rig.Managers.Send("RestoreDistancesForSpecialCar", 1200f);
        // The missed truck still used up its turn, 799 + 800 = 1599, and the event from 900 to
        // 1200 adds its 300 m.
        Assert.Equal(1599f + 300f, truck.NextSpawnObjectDistance);

        // At 1829, 70 m before the truck is due, its lane must already be chosen and closed to
        // others.
        rig.DriveRules(1899f - 70f);
        Assert.True(rig.Spawner.truckIsComing);
        Assert.True(rig.Spawner.TruckWillSpawnShortly());
        int lane = rig.Spawner.TruckLane;
        Assert.InRange(lane, 0, 4);
        Assert.False(rig.Spawner.LaneIsFree(lane));

        rig.DriveRules(1900f);
        var placed = rig.PlacedOf(ObjectType.TruckNormal).Single().GetComponent<OpponentKinematics>()!;
        // The truck must take the very lane that was kept clear for it.
        Assert.Equal(lane, placed.currentLane);
        Assert.True(placed.isTruck);
        Assert.Equal(1, rig.Spawner.isTruckOnScreen);
    }
}

public class RemovalTests : IDisposable
{
    private readonly RoadRig rig;

    public RemovalTests()
    {
        // With an empty rule list only Place puts objects on the road, so the tests can count the
        // list exactly.
        rig = new RoadRig(rules: new List<SpawnableObjectClass>());
        rig.LoadLocation(Env.Europe);
        rig.StartRun();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Spawns through the spawner, so the pool and the list both know the object, then moves it to
    /// the wanted spot. It takes the last list entry as the new one, which holds only if the spawn
    /// succeeded and was appended.
    /// </summary>
    private SceneObject Place(ObjectType kind, float z, float y = 0f, int lane = 1)
    {
        rig.Spawner.SpawnObject(new SpawnableObjectClass(kind, 0, 0, 0, 0, 0), 1, 0f, lane, Vec3.Zero);
        var o = rig.Spawner.opponents[^1];
        o.Transform.Position = new Vec3(o.Transform.Position.X, y, z);
        return o;
    }

    /// <summary>
    /// With six entries the first check covers four and leaves the cursor at 4; the second covers
    /// the last two and returns it to 0.
    /// </summary>
    [Fact]
    public void TheCheckLooksAtFourEntriesInTurnAndComesBackToTheFirst()
    {
        rig.DriveTo(1000f);
        for (int i = 0; i < 6; i++) Place(ObjectType.BonusMagnet, 1100f);
        rig.Spawner.CheckForRemoval();
        Assert.Equal(4, rig.Spawner.carCounter);
        rig.Spawner.CheckForRemoval();
        Assert.Equal(0, rig.Spawner.carCounter);

        // All six now stand 100 m behind the car, so the next check removes the four it looks at
        // and two remain.
        foreach (var o in rig.Spawner.opponents) o.Transform.Position = new Vec3(0f, 0f, 900f);
        rig.Spawner.CheckForRemoval();
        Assert.Equal(2, rig.Spawner.opponents.Count);
        // The cursor stood past the shortened list: this check only sends it back to the start.
        rig.Spawner.CheckForRemoval();
        Assert.Equal(2, rig.Spawner.opponents.Count);
        rig.Spawner.CheckForRemoval();
        Assert.Empty(rig.Spawner.opponents);
        Assert.Equal(0, rig.Pool.PoolOf(ObjectType.BonusMagnet)!.UsedCount);
    }

    /// <summary>
    /// With the car at 1000, traffic stays at 8 m behind and goes just past that, while a shield
    /// stays at 29 m and goes at 31 m. A height of 11 removes traffic even 100 m ahead.
    /// </summary>
    [Theory]
    [InlineData(ObjectType.TrafficVehicle, 992f, 0f, false)]
    [InlineData(ObjectType.TrafficVehicle, 991.99f, 0f, true)]
    [InlineData(ObjectType.TrafficVehicle, 1100f, 11f, true)]
    [InlineData(ObjectType.BonusShield, 971f, 0f, false)]
    [InlineData(ObjectType.BonusShield, 969f, 0f, true)]
    [InlineData(ObjectType.TruckNormal, 975f, 0f, false)]
    [InlineData(ObjectType.Checkpoint, 969f, 0f, true)]
    public void ObjectsGoByTheirKindsDistanceBehindOrHeight(ObjectType kind, float z, float y, bool goes)
    {
        rig.DriveTo(1000f);
        // A truck is placed only in a chosen lane, so the truck case needs one set; it matches the
        // default lane of Place.
        rig.Spawner.nextTruckLane = 1;
        Place(kind, z, y);
        rig.Spawner.CheckForRemoval();
        Assert.Equal(goes ? 0 : 1, rig.Spawner.opponents.Count);
    }

    /// <summary>
    /// At 100 m ahead the bolt is safe from the distance rule, so turboOn is the only thing that
    /// can remove it.
    /// </summary>
    [Fact]
    public void BoltsVanishWhenTurboStarts()
    {
        rig.DriveTo(1000f);
        Place(ObjectType.BonusTurbo, 1100f);
        rig.Spawner.CheckForRemoval();
        Assert.Single(rig.Spawner.opponents);
        rig.Player.turboOn = true;
        rig.Spawner.CheckForRemoval();
        Assert.Empty(rig.Spawner.opponents);
    }

    /// <summary>
    /// The object is back in the pool while the spawner still lists it. The check must drop the
    /// entry only; another return would disturb the used count or log an error.
    /// </summary>
    [Fact]
    public void AnObjectThatWentBackOnItsOwnLeavesTheListWithoutASecondReturn()
    {
        rig.DriveTo(1000f);
        var coin = Place(ObjectType.BonusMagnet, 1100f);
        rig.Pool.NotifyDestroyingParent(coin, ObjectType.BonusMagnet);
        var again = rig.Pool.RequestObject(ObjectType.BonusMagnet)!;
        rig.Pool.NotifyDestroyingParent(again, ObjectType.BonusMagnet);

        rig.Spawner.CheckForRemoval();

        Assert.Empty(rig.Spawner.opponents);
        Assert.Equal(0, rig.Pool.PoolOf(ObjectType.BonusMagnet)!.UsedCount);
        Assert.Empty(RoadRig.LogLinesWith("ERROR"));
    }

    /// <summary>
    /// The returned object is still listed when the pool may hand it out again, so a plain append
    /// would list it twice.
    /// </summary>
    [Fact]
    public void AnObjectPlacedAgainIsListedOnce()
    {
        rig.DriveTo(1000f);
        var first = Place(ObjectType.BonusMagnet, 1100f);
        rig.Pool.NotifyDestroyingParent(first, ObjectType.BonusMagnet);
        for (int i = 0; i < 6; i++) Place(ObjectType.BonusMagnet, 1100f);
        Assert.Equal(rig.Spawner.opponents.Count, rig.Spawner.opponents.Distinct().Count());
    }
}

public class RunEventTests
{
    [Fact]
    public void GameOverStopsTheRulesAndClearsTheRoad()
    {
        using var rig = new RoadRig();
        rig.LoadLocation(Env.Europe);
        rig.StartRun();
        rig.Spawner.SpawnTrafficRandomly(0f, 4, 28f);
        Assert.Equal(4, rig.Placed(ObjectType.TrafficVehicle));
        var zs = rig.Spawner.opponents.Select(o => o.Transform.Position.Z).ToList();
        // Four cars 28 m apart start at 200, and each may lie up to 1.5 m further on.
        Assert.All(zs.Zip(new[] { 200f, 228f, 256f, 284f }), p => Assert.InRange(p.First, p.Second, p.Second + 1.5f));

        rig.Managers.Send("OnGameover");
        Assert.Empty(rig.Spawner.opponents);
        Assert.False(rig.Spawner.started);
        // The default rules would have placed objects many times over 3 km, so an empty list shows
        // that they are stopped.
        rig.DriveRules(3000f, 5f);
        Assert.Empty(rig.Spawner.opponents);
    }

    [Fact]
    public void OnlyTheRulesThatAvoidSpecialEventsAreShifted()
    {
        var bolt = new SpawnableObjectClass(ObjectType.BonusTurbo, 0, 500, 500, 500, 500);
        var truck = new SpawnableObjectClass(ObjectType.TruckTurbo, 1, 1000, 1000, 1000, 1000) { avoidSpecialEvents = true };
        using var rig = new RoadRig(rules: new List<SpawnableObjectClass> { bolt, truck });
        rig.LoadLocation(Env.Europe);
        rig.StartRun();
        // Set after the start so that the expected values rest on known numbers: the event lasts
        // 700 - 400 = 300 m, which moves the truck from 1200 to 1500 and leaves the bolt at 700.
        bolt.NextSpawnObjectDistance = 700f;
        truck.NextSpawnObjectDistance = 1200f;
        rig.Managers.Send("SaveDistancesForSpecialCar", 400f);
        rig.Managers.Send("RestoreDistancesForSpecialCar", 700f);
        Assert.Equal(700f, bolt.NextSpawnObjectDistance);
        Assert.Equal(1500f, truck.NextSpawnObjectDistance);
    }
}
