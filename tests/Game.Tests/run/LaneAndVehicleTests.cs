/*
 * Checks how the spawner chooses lanes and which special vehicle it hands out next. Both test
 * classes use a RoadRig with an empty rule list, set the lane or unlocking state directly, and
 * then ask the spawner repeatedly. Because the choices are random, the lane tests collect many
 * draws into a set and compare it with the lanes that should be open. The tank tests send
 * activation messages and watch the traffic direction change and return, and the rotation tests
 * look at the order and share of the vehicles drawn.
 */
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;
using Env = Torvan.TorvanEnvironment.Environments;
using Direction = Torvan.TorvanEnvironment.TrafficDirectionConfiguration;
using Vehicle = Torvan.TruckBehaviour.TrasformType;

namespace Torvan.Tests.Run;

/// <summary>Lane choice under each traffic direction, the tank's layout and the special-vehicle rotation.</summary>
public class LaneTests : IDisposable
{
    private readonly RoadRig rig = new(rules: new List<SpawnableObjectClass>());

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Collects the distinct results of 400 draws. With five lanes drawn evenly, the chance of
    /// missing one is negligible, so the set can be compared exactly. A result of -1, meaning no
    /// lane, is collected as well.
    /// </summary>
    private HashSet<int> Drawn(bool badGuy, bool truck)
    {
        var lanes = new HashSet<int>();
        for (int i = 0; i < 400; i++) lanes.Add(rig.Spawner.ChooseFreeLane(badGuy, truck));
        return lanes;
    }

    /// <summary>
    /// Trucks get opposite sides in the two forward-backward layouts: lanes 0 to 2 in the plain
    /// one, but 3 and 4 when the central lane is avoided.
    /// </summary>
    [Theory]
    [InlineData(Direction.AllForward, false, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(Direction.AllForward, true, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(Direction.ForwardBackward, true, new[] { 0, 1, 2 })]
    [InlineData(Direction.AvoidCentralLane, false, new[] { 0, 1, 3, 4 })]
    [InlineData(Direction.AvoidCentralLaneForwardBackward, false, new[] { 0, 1, 3, 4 })]
    [InlineData(Direction.AvoidCentralLaneForwardBackward, true, new[] { 3, 4 })]
    public void EachDirectionOpensItsLanes(Direction direction, bool truck, int[] expected)
    {
        rig.Environment.currentTrafficDirection = direction;
        Assert.Equal(expected.ToHashSet(), Drawn(false, truck));
    }

    [Fact]
    public void BlockedRoadWorksAndPlayerLanesAreLeftOut()
    {
        // A value above zero blocks a lane. Lane 0 is closed this way and lane 4 by road works,
        // which leaves 1, 2 and 3. Only a bad guy also avoids the player's lane 1.
        rig.Spawner.freeLanes[0] = 1f;
        rig.Obstacles.roadWorksLane = 4;
        rig.Player.CurrentLane = 1;
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, Drawn(false, false));
        Assert.Equal(new HashSet<int> { 2, 3 }, Drawn(true, false));

        for (int i = 0; i < 5; i++) rig.Spawner.freeLanes[i] = 1f;
        Assert.Equal(new HashSet<int> { -1 }, Drawn(false, false));
    }

    [Fact]
    public void ABadGuyWithNoFreeLaneTakesAnyLaneButThePlayers()
    {
        rig.LoadLocation(Env.Europe);
        rig.StartRun();
        for (int i = 0; i < 5; i++) rig.Spawner.freeLanes[i] = 10f;
        rig.Player.CurrentLane = 2;
        var lanes = new HashSet<int>();
        // Forty rounds make all four allowed lanes turn up almost surely. Each round ends the run
        // and starts another, and the lanes are blocked again so that the next bad guy also finds
        // none free.
        for (int i = 0; i < 40; i++)
        {
            rig.Managers.Send("ActivateBadGuy", new TorvanEnemiesManager.EnemyData { type = ObjectType.Police, quantity = 1 });
            var police = rig.PlacedOf(ObjectType.Police).Last();
            lanes.Add(police.GetComponent<OpponentKinematics>()!.currentLane);
            rig.Managers.Send("OnGameover");
            rig.StartRun();
            for (int l = 0; l < 5; l++) rig.Spawner.freeLanes[l] = 10f;
        }
        Assert.Equal(new HashSet<int> { 0, 1, 3, 4 }, lanes);
    }

    [Theory]
    [InlineData(Env.USA, Direction.AvoidCentralLaneForwardBackward)]
    [InlineData(Env.Asia, Direction.AvoidCentralLaneForwardBackward)]
    [InlineData(Env.Europe, Direction.AvoidCentralLane)]
    [InlineData(Env.NY, Direction.AvoidCentralLane)]
    public void TheTanksLayoutIsUndoneOnceAndNeverLeaksIntoTheNextLocation(Env env, Direction during)
    {
        // A tank in the USA first: its layout must not come back anywhere else.
        rig.Environment.currentEnvironment = Env.USA;
        // The direction is set by hand because only the current environment is assigned here and
        // no location is loaded.
        rig.Environment.currentTrafficDirection = TorvanEnvironment.TrafficDirectionOf(Env.USA);
        rig.Managers.Send("OnTankActivated", true);
        rig.Managers.Send("OnTankActivated", false);

        rig.Environment.currentEnvironment = env;
        var own = TorvanEnvironment.TrafficDirectionOf(env);
        rig.Environment.currentTrafficDirection = own;
        // The second activation arrives while the tank's layout is already in force. It must not
        // be remembered as the location's own, or the undo below would restore the wrong one.
        rig.Managers.Send("OnTankActivated", true);
        rig.Managers.Send("OnTankActivated", true);
        Assert.Equal(during, rig.Environment.currentTrafficDirection);
        rig.Managers.Send("OnTankActivated", false);
        Assert.Equal(own, rig.Environment.currentTrafficDirection);
        // A direction set after the undo must survive another deactivation, because there is
        // nothing left to restore.
        rig.Environment.currentTrafficDirection = Direction.ForwardBackward;
        rig.Managers.Send("OnTankActivated", false);
        Assert.Equal(Direction.ForwardBackward, rig.Environment.currentTrafficDirection);
    }
}

public class SpecialVehicleRotationTests : IDisposable
{
    private readonly RoadRig rig = new(rules: new List<SpawnableObjectClass>());

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Sets the lock of each vehicle that has data, so flags left by earlier use of the shared
    /// manager do not matter. The reset comes last because the spawner's list has to be rebuilt
    /// from the new flags.
    /// </summary>
    private void Unlock(params Vehicle[] vehicles)
    {
        for (int i = 0; i < (int)Vehicle.Count; i++)
        {
            var data = UnlockingManager.Instance.GetSpecialCarData((Vehicle)i);
            if (data is not null) data.locked = !vehicles.Contains((Vehicle)i);
        }
        rig.Spawner.ResetAvailableSpecialVehicles();
    }

    [Fact]
    public void EveryUnlockedVehicleComesOncePerCycleAndACycleDoesNotStartWithTheLastOne()
    {
        Unlock(Vehicle.Bigfoot, Vehicle.Tank, Vehicle.Firetruck, Vehicle.Ufo);
        var drawn = Enumerable.Range(0, 40).Select(_ => rig.Spawner.GetNextSpecialVehicles()).ToList();
        // Four unlocked vehicles make cycles of four, so the 40 draws split into ten groups, each
        // holding four different vehicles.
        for (int c = 0; c < 10; c++)
            Assert.Equal(4, drawn.Skip(c * 4).Take(4).Distinct().Count());
        // Pairs each draw with the next, which also covers the borders between cycles, where the
        // group check above cannot see a repeat.
        Assert.All(drawn.Zip(drawn.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
    }

    [Fact]
    public void WithOneUnlockedVehicleEveryTruckCarriesItForcedOrNot()
    {
        Unlock(Vehicle.Firetruck);
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Equal(Vehicle.Firetruck, rig.Spawner.GetNextSpecialVehicles()));
        // The tank is forced while locked, so the request must not bring it into the rotation.
        rig.Spawner.MoreSpecialVehiclesActivated((int)Vehicle.Tank);
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Equal(Vehicle.Firetruck, rig.Spawner.GetNextSpecialVehicles()));
    }

    [Fact]
    public void WithNothingUnlockedThereIsNoVehicleAndNoTransformTruck()
    {
        Unlock();
        Assert.Equal(Vehicle.None, rig.Spawner.GetNextSpecialVehicles());
        rig.Spawner.MoreSpecialVehiclesActivated((int)Vehicle.Bigfoot);
        Assert.Equal(Vehicle.None, rig.Spawner.GetNextSpecialVehicles());

        rig.LoadLocation(Env.Europe);
        rig.StartRun();
        rig.Spawner.nextTruckLane = 1;
        // With no vehicle to carry, the truck is not spawned at all: the result is null, and
        // neither the opponents nor the truck counter may change.
        Assert.Null(rig.Spawner.SpawnObject(new SpawnableObjectClass(ObjectType.TruckTransform, 0, 0, 0, 0, 0), 1, 0f, -1, Vec3.Zero));
        Assert.Empty(rig.Spawner.opponents);
        Assert.Equal(0, rig.Spawner.isTruckOnScreen);
    }

    [Fact]
    public void AForcedVehicleComesAboutAsOftenAsItsPercentage()
    {
        Unlock(Vehicle.Bigfoot, Vehicle.Tank, Vehicle.Firetruck);
        rig.Spawner.MoreSpecialVehiclesActivated((int)Vehicle.Tank);
        float p = TorvanDataLoader.Instance!.GetPercentageForceSpecialVehicle();
        // Dividing 2000 draws by 20 gives a percentage, so 600 tanks would read as 30. The margin
        // of 5 points leaves room for chance.
        int tanks = Enumerable.Range(0, 2000).Count(_ => rig.Spawner.GetNextSpecialVehicles() == Vehicle.Tank);
        Assert.InRange(tanks / 20f, p - 5f, p + 5f);
        // The draws must not use up the list: all three vehicles are still available.
        Assert.Equal(3, rig.Spawner.availableSpecialVehicles.Count);
    }
}
