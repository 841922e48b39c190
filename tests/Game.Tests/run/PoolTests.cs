/*
 * Checks how the object pool is filled, grows, is rebuilt for a new location and takes objects
 * back. A RoadRig supplies the pool, the spawner and the managers object. LoadLocation joins the
 * base pools with those of the location and creates the instances; RequestObject then hands them
 * out and the Notify methods return them. The second test class covers effects parented to a
 * vehicle, which must return to their own pools when the vehicle is cleared.
 */
using Torvan.Content;
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;
using PoolData = Torvan.TorvanObjectsPool.PoolData;
using Env = Torvan.TorvanEnvironment.Environments;

namespace Torvan.Tests.Run;

/// <summary>Records the messages an object receives.</summary>
public class MessageRecorder : Behaviour
{
    /// <summary>
    /// Keeps repeats and order, so comparing it with a one-element array also proves that a message
    /// came only once.
    /// </summary>
    public readonly List<string> Heard = new();
    /// <summary>
    /// Both handlers are called by message name, so renaming one would silently stop the recording.
    /// </summary>
    private void TruckRemoved() => Heard.Add("TruckRemoved");
    private void OnResetVehicle() => Heard.Add("OnResetVehicle");
}

public class PoolFillingTests : IDisposable
{
    private readonly RoadRig rig;

    /// <summary>
    /// The magnet entry has a quantity of 3 and two templates, which gives six instances, since the
    /// quantity counts per template. Smoke adds two more.
    /// </summary>
    public PoolFillingTests()
    {
        var magnet = new PoolData(ObjectType.BonusMagnet, 3,
            RoadRig.Template("MagnetA", ObjectType.BonusMagnet), RoadRig.Template("MagnetB", ObjectType.BonusMagnet));
        var smoke = new PoolData(ObjectType.Smoke, 2, RoadRig.Template("Smoke", ObjectType.Smoke, body: false));
        rig = new RoadRig(rules: new List<SpawnableObjectClass>(), basePools: new List<PoolData> { magnet, smoke });
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Builds one traffic entry that yields quantity times templates instances, so Traffic(2, 3)
    /// gives six cars.
    /// </summary>
    private static List<PoolData> Traffic(int quantity, int templates) =>
        new() { new PoolData(ObjectType.TrafficVehicle, quantity, Enumerable.Range(0, templates).Select(i => RoadRig.Template("Car" + i, ObjectType.TrafficVehicle, vehicle: true)).ToArray()) };

    [Fact]
    public void EachTemplateGivesItsQuantityNamedByKindCounterAndTemplate()
    {
        rig.LoadLocation(Env.Europe, Traffic(1, 1));
        var names = rig.Pool.PoolOf(ObjectType.BonusMagnet)!.pool.Select(e => e.gameObject.Name).ToArray();
        // The first number runs on across the templates and the second is the template's index, so
        // the fourth magnet is BonusMagnet_3_1.
        Assert.Equal(new[] { "BonusMagnet_0_0", "BonusMagnet_1_0", "BonusMagnet_2_0", "BonusMagnet_3_1", "BonusMagnet_4_1", "BonusMagnet_5_1" }, names);
        Assert.All(rig.Pool.PoolOf(ObjectType.BonusMagnet)!.pool, e => Assert.False(e.gameObject.ActiveSelf));
        // Six magnets, two smokes and one car make nine objects in three pools.
        Assert.Single(RoadRig.LogLinesWith("Pools filled: 9 objects in 3 pools"));
    }

    [Fact]
    public void APoolRunningDryGrowsByOneNamedWithTheNextCounter()
    {
        rig.LoadLocation(Env.Europe, Traffic(1, 1));
        var taken = Enumerable.Range(0, 6).Select(_ => rig.Pool.RequestObject(ObjectType.BonusMagnet)!).ToList();
        Assert.Equal(6, taken.Distinct().Count());
        Assert.All(taken, o => Assert.True(o.ActiveSelf));
        // All six magnets are taken, so the pool has to create one. It continues the counter at 6
        // and uses template 0.
        var extra = rig.Pool.RequestObject(ObjectType.BonusMagnet)!;
        Assert.Equal("BonusMagnet_6_0", extra.Name);
        Assert.Equal(7, rig.Pool.PoolOf(ObjectType.BonusMagnet)!.Count);
        Assert.Single(RoadRig.LogLinesWith("Pool grew: BonusMagnet to 7"));

        rig.Pool.NotifyDestroyingParent(extra, ObjectType.BonusMagnet);
        Assert.False(extra.ActiveSelf);
        // The other six are still in use, so the returned object is the only free one and must be
        // handed out again without further growth.
        Assert.Same(extra, rig.Pool.RequestObject(ObjectType.BonusMagnet));
    }

    [Fact]
    public void ALocationChangeKeepsNoInstanceOfTheOldLocationAndRebuildsTheBase()
    {
        rig.LoadLocation(Env.Europe, Traffic(2, 3));
        var oldCars = rig.Pool.PoolOf(ObjectType.TrafficVehicle)!.pool.Select(e => e.gameObject).ToList();
        var oldMagnets = rig.Pool.PoolOf(ObjectType.BonusMagnet)!.pool.Select(e => e.gameObject).ToList();
        // Counted while one location is loaded. The same number after the change shows that the
        // old instances are gone and that nothing is left over.
        int live = World.LiveObjectCount;

        rig.Pool.DestroyPoolElements();
        // Between clearing and the next load the pool has nothing to give, and a request returns
        // null instead of growing.
        Assert.Null(rig.Pool.RequestObject(ObjectType.BonusMagnet));
        rig.LoadLocation(Env.NY, Traffic(2, 3));
        // Loading the same location twice must replace its pools. Otherwise the list would hold
        // two traffic entries, or the pool more than 2 x 3 = 6 cars.
        rig.LoadLocation(Env.NY, Traffic(2, 3));

        Assert.All(oldCars, o => Assert.True(o.IsDestroyed));
        Assert.All(oldMagnets, o => Assert.True(o.IsDestroyed));
        Assert.Equal(live, World.LiveObjectCount);
        Assert.Single(rig.Pool.poolList, e => e.objType == ObjectType.TrafficVehicle);
        Assert.Equal(6, rig.Pool.PoolOf(ObjectType.TrafficVehicle)!.Count);
    }

    [Fact]
    public void BadPoolContentIsSkippedWithOneLineEach()
    {
        // Entries are added before LoadLocation, because the pools are filled from the list at
        // that point.
        rig.Pool.poolList.Add(new PoolData(ObjectType.BonusMagnet, 5, RoadRig.Template("Other", ObjectType.BonusMagnet)));
        rig.Pool.poolList.Add(new PoolData(ObjectType.BonusShield, 0, RoadRig.Template("Shield", ObjectType.BonusShield)));
        rig.Pool.poolList.Add(new PoolData(ObjectType.BonusTime, 2));
        rig.LoadLocation(Env.Europe, Traffic(1, 1));

        // The second magnet entry is ignored as a whole. Had it been merged, its quantity of 5
        // would have raised the count to 11.
        Assert.Equal(6, rig.Pool.PoolOf(ObjectType.BonusMagnet)!.Count);
        Assert.Single(RoadRig.LogLinesWith("second entry for BonusMagnet"));
        Assert.False(rig.Pool.HasPool(ObjectType.BonusShield));
        Assert.False(rig.Pool.HasPool(ObjectType.BonusTime));
        Assert.Null(rig.Pool.RequestObject(ObjectType.BonusShield));
        Assert.Single(RoadRig.LogLinesWith("BonusShield has quantity 0"));
        Assert.Single(RoadRig.LogLinesWith("BonusTime has no template"));

        var stray = World.CreateObject("stray");
        rig.Pool.NotifyDestroyingParent(stray, ObjectType.BonusShield);
        // An object of a kind without a pool is left active when given back, and the error is only
        // logged.
        Assert.True(stray.ActiveSelf);
        Assert.Single(RoadRig.LogLinesWith("ERROR - NO OBJECTS FOUND IN POOL"));
    }

    [Fact]
    public void EveryKindARuleOrTheGameAsksForWithoutAPoolIsNamedOnce()
    {
        rig.Spawner.objectsToSpawn.Add(new SpawnableObjectClass(ObjectType.BonusShield, 0, 100, 100, 100, 100));
        // Two rules name the same kind, yet the missing pool is reported once per kind, not once
        // per rule.
        rig.Spawner.objectsToSpawn.Add(new SpawnableObjectClass(ObjectType.BonusShield, 1, 100, 100, 100, 100));
        rig.LoadLocation(Env.USA, Traffic(1, 1));
        Assert.Single(RoadRig.LogLinesWith("no pool for BonusShield"));
        Assert.Single(RoadRig.LogLinesWith("no pool for Explosion"));
        // The rail is needed in the USA, so its missing pool is reported. Road works do not occur
        // there, so RoadWork must not be named.
        Assert.Single(RoadRig.LogLinesWith("no pool for CentralGuardRail"));
        Assert.Empty(RoadRig.LogLinesWith("no pool for TrafficVehicle"));
        Assert.Empty(RoadRig.LogLinesWith("no pool for RoadWork"));
    }

    [Fact]
    public void ATruckGoesBackWithOneResetAndOneRemovedNotice()
    {
        var recorder = rig.Managers.AddComponent<MessageRecorder>();
        var truckTemplate = RoadRig.Template("Truck", ObjectType.TruckNormal, vehicle: true);
        // The recorder sits on the template, so the pooled truck made from it carries one too.
        truckTemplate.AddComponent<MessageRecorder>();
        rig.Pool.poolList.Add(new PoolData(ObjectType.TruckNormal, 1, truckTemplate));
        rig.LoadLocation(Env.Europe, Traffic(1, 1));
        var truck = rig.Pool.RequestObject(ObjectType.TruckNormal)!;

        rig.Pool.NotifyDestroyingParent(truck, ObjectType.TruckNormal);

        // The two notices go to different places: the managers object hears that a truck was
        // removed, while the truck itself is told to reset. Neither hears the other's message.
        Assert.Equal(new[] { "TruckRemoved" }, recorder.Heard);
        Assert.Equal(new[] { "OnResetVehicle" }, truck.GetComponent<MessageRecorder>()!.Heard);
    }
}

/// <summary>Effects riding on a vehicle go back to their own pools before the vehicle does.</summary>
public class RidingEffectTests : IDisposable
{
    private readonly RoadRig rig;

    public RidingEffectTests()
    {
        rig = new RoadRig(rules: new List<SpawnableObjectClass>());
        rig.LoadLocation(Env.Europe);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Takes an effect from its own pool and parents it to the car, so the effect counts as used in
    /// its pool while it moves with the vehicle.
    /// </summary>
    private SceneObject RideOn(SceneObject car, ObjectType kind)
    {
        var effect = rig.Pool.RequestObject(kind)!;
        effect.Transform.SetParent(car.Transform);
        return effect;
    }

    [Theory]
    [InlineData(ObjectType.CarExplosion)]
    [InlineData(ObjectType.Smoke)]
    [InlineData(ObjectType.Explosion)]
    [InlineData(ObjectType.TankExplosion)]
    [InlineData(ObjectType.PickupCoins)]
    public void AVehicleGivenBackTakesItsEffectToTheEffectsOwnPool(ObjectType kind)
    {
        var car = rig.Pool.RequestObject(ObjectType.TrafficVehicle)!;
        var effect = RideOn(car, kind);
        // A child that is no pooled effect. It must stay attached, so the clean-up may not simply
        // detach every child.
        var plainChild = car.CreateChild("wheel_cover");

        rig.Pool.NotifyDestroyingExplosion(car);

        Assert.Null(effect.Transform.Parent);
        Assert.False(effect.ActiveSelf);
        Assert.Equal(0, rig.Pool.PoolOf(kind)!.UsedCount);
        Assert.Same(car.Transform, plainChild.Transform.Parent);
        // Each effect has to be looked up in the pool of its own kind. Looking in the vehicle's
        // pool would log this message.
        Assert.Empty(RoadRig.LogLinesWith("not found in this pool"));
    }

    [Fact]
    public void GameOverTakesTheCarExplosionOffTheWreckBeforeTheWreckGoesBack()
    {
        rig.StartRun();
        rig.Spawner.SpawnTrafficRandomly(0f, 1, 0f);
        var car = rig.Spawner.opponents.Single();
        var explosion = RideOn(car, ObjectType.CarExplosion);

        rig.Managers.Send("OnGameover");

        Assert.Empty(rig.Spawner.opponents);
        // If the explosion stayed on the car, it would go back into the traffic pool with it and
        // remain marked as used in its own pool.
        Assert.Null(explosion.Transform.Parent);
        Assert.Equal(0, rig.Pool.PoolOf(ObjectType.CarExplosion)!.UsedCount);
        Assert.Equal(0, rig.Pool.PoolOf(ObjectType.TrafficVehicle)!.UsedCount);
    }

    [Fact]
    public void AContinuationClearsWrecksWithTheirEffectsAndKeepsGatesPickupsAndBarriers()
    {
        // Road works belong to New York, so that location replaces the one loaded in the
        // constructor.
        rig.LoadLocation(Env.NY);
        rig.StartRun();
        rig.Spawner.SpawnTrafficRandomly(0f, 2, 30f);
        var coin = new SpawnableObjectClass(ObjectType.BonusMoney, 0, 0, 0, 0, 0);
        rig.Spawner.SpawnObject(coin, 1, 0f, 0, Vec3.Zero);
        rig.Spawner.SpawnObject(new SpawnableObjectClass(ObjectType.Checkpoint, 0, 0, 0, 0, 0), 1, 0f, -1, Vec3.Zero);
        rig.Managers.Send("SpawnSingleObstacle", new TrackObstaclesManager.SpawnObstacleData { obstaclesType = ObjectType.RoadWork, selectedLane = 4 });
        var smoke = RideOn(rig.PlacedOf(ObjectType.TrafficVehicle).First(), ObjectType.Smoke);

        // Vehicles are cleared to give the player a free road, while the coin, the checkpoint and
        // the barrier must survive.
        rig.Managers.Send("PlayerIsResurrected");

        Assert.Equal(0, rig.Placed(ObjectType.TrafficVehicle));
        Assert.Equal(1, rig.Placed(ObjectType.Checkpoint));
        Assert.Equal(1, rig.Placed(ObjectType.RoadWork));
        // The one coin requested may be placed as a normal or a big one, so the two counts are
        // added.
        Assert.Equal(1, rig.Placed(ObjectType.BonusMoney) + rig.Placed(ObjectType.BonusMoneyBig));
        // The smoke was riding on one of the cleared cars, so it must be switched off along with
        // it.
        Assert.False(smoke.ActiveSelf);
        Assert.Equal(0, rig.Pool.PoolOf(ObjectType.TrafficVehicle)!.UsedCount);
    }
}
