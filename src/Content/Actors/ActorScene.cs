namespace Torvan.Content;

/// <summary>The road actors' values on the main scene's objects.</summary>
public static class ActorScene
{
    /// <summary>
    /// Two police entries ("one", "three") and three helicopter entries, filled from the configuration at
    /// creation; police are the only enemies; road-block cars come 30 to 60 m apart.
    /// </summary>
    public static void SetUpEnemies(TorvanEnemiesManager enemies)
    {
        enemies.policeSpawnData = new() { new("one", 2200f, 4500f, 0f), new("three", 2500f, 4000f, 50f) };
        enemies.helicopterSpawnData = new() { new("one", 2000f, 8500f, 0f), new("two", 2000f, 8500f, 0f), new("three", 2000f, 8500f, 0f) };
        enemies.enemiesList = new[] { TorvanObjectsPool.ObjectType.Police };
        enemies.minRoadBlockCarDistance = 30f;
        enemies.maxRoadBlockCarDistance = 60f;
    }

    /// <summary>
    /// The road actors' pool entries of the main scene: pickups, road works, rails, police, the road block, the
    /// helicopter and the trucks (the location's traffic comes with its environment scene).
    /// </summary>
    public static List<TorvanObjectsPool.PoolData> BasePools(ActorTemplates t)
    {
        var list = new List<TorvanObjectsPool.PoolData>();
        void Add(TorvanObjectsPool.ObjectType kind, int quantity) =>
            list.Add(new TorvanObjectsPool.PoolData { objType = kind, obj_Templates = new List<SceneObject?>(t.ForKind(kind)), quantity = quantity });
        Add(TorvanObjectsPool.ObjectType.BonusMoney, 30);
        Add(TorvanObjectsPool.ObjectType.BonusMoneyBig, 5);
        Add(TorvanObjectsPool.ObjectType.BonusTurbo, 4);
        Add(TorvanObjectsPool.ObjectType.BonusTime, 3);
        Add(TorvanObjectsPool.ObjectType.BonusMagnet, 2);
        Add(TorvanObjectsPool.ObjectType.BonusShield, 2);
        Add(TorvanObjectsPool.ObjectType.RoadWork, 6);
        Add(TorvanObjectsPool.ObjectType.StartGuardRail, 2);
        Add(TorvanObjectsPool.ObjectType.CentralGuardRail, 6);
        Add(TorvanObjectsPool.ObjectType.EndGuardRail, 2);
        Add(TorvanObjectsPool.ObjectType.Police, 2);
        Add(TorvanObjectsPool.ObjectType.RoadBlock, 3);
        Add(TorvanObjectsPool.ObjectType.Helicopter, 1);
        Add(TorvanObjectsPool.ObjectType.TruckNormal, 2);
        Add(TorvanObjectsPool.ObjectType.TruckTurbo, 2);
        Add(TorvanObjectsPool.ObjectType.TruckTransform, 2);
        return list;
    }

    /// <summary>A location's traffic pool entry (postfix "eu", "ny", "us" or "as"): its six cars, three of each.</summary>
    public static List<TorvanObjectsPool.PoolData> TrafficPools(string postfix)
    {
        int location = postfix switch { "ny" => 1, "us" => 2, "as" => 3, _ => 0 };
        return new List<TorvanObjectsPool.PoolData>
        {
            new() { objType = TorvanObjectsPool.ObjectType.TrafficVehicle, obj_Templates = new List<SceneObject?>(TrafficTemplates.Traffic(location)), quantity = 3 },
        };
    }
}
