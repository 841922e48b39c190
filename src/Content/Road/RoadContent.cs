using ObjectType = Torvan.TorvanObjectsPool.ObjectType;
using Env = Torvan.TorvanEnvironment.Environments;
using PoolData = Torvan.TorvanObjectsPool.PoolData;

namespace Torvan.Content;

/// <summary>
/// The road content a run needs: the base pool list and the spawn rules on "GameplayManagers", and each
/// environment's extra pool list. Quantities are sized so a three-minute run in any location grows no pool.
/// </summary>
public static class RoadContent
{
    /// <summary>Instances per template of each base kind.</summary>
    private static readonly (ObjectType kind, int quantity)[] BaseQuantities =
    {
        (ObjectType.BonusMoney, 20), (ObjectType.BonusMoneyBig, 20), (ObjectType.BonusTurbo, 4),
        (ObjectType.BonusTime, 2), (ObjectType.BonusMagnet, 2), (ObjectType.BonusShield, 2),
        (ObjectType.TruckNormal, 4), (ObjectType.TruckTurbo, 3), (ObjectType.TruckTransform, 3),
        (ObjectType.Police, 1), (ObjectType.Helicopter, 1), (ObjectType.RoadBlock, 1), (ObjectType.Checkpoint, 2),
        (ObjectType.Explosion, 6), (ObjectType.Smoke, 6), (ObjectType.Sparks, 6), (ObjectType.CarExplosion, 6),
        (ObjectType.TankExplosion, 3), (ObjectType.FrontCollision, 3), (ObjectType.SideCollision, 3),
        (ObjectType.PickupCoins, 8), (ObjectType.PickupMagnet, 2), (ObjectType.PickupShield, 2), (ObjectType.PickupBolt, 3),
        (ObjectType.AsphaltCrack, 3), (ObjectType.SparksPlane, 4), (ObjectType.WoodHitFx, 6),
    };

    public const int TrafficPerTemplate = 3;

    private static readonly (Env env, ObjectType kind, int quantity)[] EnvironmentQuantities =
    {
        (Env.NY, ObjectType.RoadWork, 7),
        (Env.USA, ObjectType.StartGuardRail, 2), (Env.USA, ObjectType.CentralGuardRail, 6), (Env.USA, ObjectType.EndGuardRail, 2),
    };

    /// <summary>The base list: pickups, trucks, enemies, the gate and every effect.</summary>
    public static List<PoolData> BasePoolList()
    {
        var templates = PooledTemplates.Current;
        var list = new List<PoolData>();
        foreach (var (kind, quantity) in BaseQuantities) list.Add(new PoolData(kind, quantity, templates.Of(kind).ToArray()));
        return list;
    }

    /// <summary>A location's own entries: its traffic, and New York's barriers or the USA's rail pieces.</summary>
    public static List<PoolData> EnvironmentPoolList(Env env)
    {
        var templates = PooledTemplates.Current;
        var list = new List<PoolData> { new(ObjectType.TrafficVehicle, TrafficPerTemplate, templates.Traffic(env).ToArray()) };
        foreach (var (e, kind, quantity) in EnvironmentQuantities)
            if (e == env) list.Add(new PoolData(kind, quantity, templates.Of(kind).ToArray()));
        return list;
    }

    /// <summary>The spawn rules in the order they are looked at; the priority is the list index.</summary>
    public static List<SpawnableObjectClass> SpawnRules()
    {
        var rules = new List<SpawnableObjectClass>();
        void Add(ObjectType kind, float distance = 0f, bool trucks = false) =>
            rules.Add(new SpawnableObjectClass(kind, rules.Count, distance, distance, distance, distance) { alwaysSpawn = trucks, avoidSpecialEvents = trucks });
        Add(ObjectType.Checkpoint);
        Add(ObjectType.TruckTransform, 1600f, true);
        Add(ObjectType.TruckTurbo, 1200f, true);
        Add(ObjectType.TruckNormal, 800f, true);
        Add(ObjectType.BonusTurbo);
        Add(ObjectType.BonusMagnet);
        Add(ObjectType.BonusShield);
        Add(ObjectType.BonusMoneyBig);
        Add(ObjectType.BonusMoney);
        Add(ObjectType.TrafficVehicle);
        return rules;
    }

    /// <summary>Sets the spawner's rules and the pool's base list on the components of "GameplayManagers".</summary>
    public static void ConfigureManagers(TorvanSpawnManager? spawner, TorvanObjectsPool? pool, TorvanEnvironment? environment)
    {
        if (spawner is not null) spawner.objectsToSpawn = SpawnRules();
        if (pool is not null) pool.poolList = BasePoolList();
        if (environment is not null)
        {
            environment.asphaltMaterials = new List<Material>();
            for (var env = Env.Europe; env < Env.Count; env++) environment.asphaltMaterials.Add(RoadArt.Asphalt(env));
        }
    }
}
