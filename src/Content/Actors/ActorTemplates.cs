/*
 * Builds one full set of actor templates in its constructor and hands them out by pool kind. The
 * static template classes make the objects; this class fixes the order of building and keeps the
 * results. ForKind returns the stored objects themselves, and for traffic, police and road works
 * the stored arrays too, so editing a result edits the template. Special vehicles and models have
 * no pool kind there and are reached through their fields.
 */
namespace Torvan.Content;

/// <summary>
/// Every road-actor template of one world, built together: the pools take them by kind (<see cref="ForKind"/>),
/// the run controller takes the special vehicles (carsList 1 to 5) and the trucks carry the models.
/// </summary>
public sealed class ActorTemplates
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the clips are ready when the police,
    /// helicopter and special vehicles ask for them. Every instance shares the one set.
    /// </summary>
    public readonly ActorSounds.Set Sounds = ActorSounds.Clips;
    /// <summary>
    /// Indexed by location number; ForKind clamps to 0 to 3, so all four entries must be filled.
    /// </summary>
    public readonly SceneObject[][] Traffic = new SceneObject[4][];
    public readonly Dictionary<TorvanObjectsPool.ObjectType, SceneObject> Pickups = new();
    public readonly SceneObject[] RoadWorks;
    public readonly Dictionary<TorvanObjectsPool.ObjectType, SceneObject> Rails = new();
    public readonly SceneObject[] Police;
    public readonly SceneObject RoadBlock;
    public readonly SceneObject Helicopter;
    public readonly SceneObject[] Models;
    public readonly SceneObject[] Trucks;
    public readonly SceneObject[] SpecialVehicles;

    public ActorTemplates()
    {
        for (int env = 0; env < 4; env++) Traffic[env] = TrafficTemplates.Traffic(env);
        foreach (var kind in RoadTemplates.PickupKinds) Pickups[kind] = RoadTemplates.Pickup(kind);
        // Keeps the order of DamageLevels, so index 0 is the low-damage barrier and index 2 the
        // high one.
        RoadWorks = Array.ConvertAll(RoadTemplates.DamageLevels, RoadTemplates.RoadWork);
        foreach (var kind in RoadTemplates.RailKinds) Rails[kind] = RoadTemplates.Rail(kind);
        Police = TrafficTemplates.Police(Sounds.policeSiren);
        RoadBlock = TrafficTemplates.RoadBlock(Sounds.policeSiren);
        Helicopter = HelicopterTemplates.Helicopter(Sounds.rotor);
        // Must come before the trucks, which are all given this same array.
        Models = TruckTemplates.Models();
        // ForKind picks trucks by position: 0 normal, 1 turbo, 2 transform. Reordering these
        // entries would hand pools the wrong truck.
        Trucks = new[]
        {
            TruckTemplates.Truck(TruckBehaviour.TruckType.Normal, Models),
            TruckTemplates.Truck(TruckBehaviour.TruckType.Turbo, Models),
            TruckTemplates.Truck(TruckBehaviour.TruckType.Transform, Models),
        };
        SpecialVehicles = SpecialVehicleTemplates.All(Sounds);
    }

    /// <summary>The templates of a pool kind (traffic for one location); empty for kinds this set has none of.</summary>
    public SceneObject[] ForKind(TorvanObjectsPool.ObjectType kind, TorvanEnvironment.Environments location = TorvanEnvironment.Environments.Europe) => kind switch
    {
        TorvanObjectsPool.ObjectType.TrafficVehicle => Traffic[Math.Clamp((int)location, 0, 3)],
        TorvanObjectsPool.ObjectType.Police => Police,
        TorvanObjectsPool.ObjectType.RoadBlock => new[] { RoadBlock },
        TorvanObjectsPool.ObjectType.Helicopter => new[] { Helicopter },
        TorvanObjectsPool.ObjectType.RoadWork => RoadWorks,
        TorvanObjectsPool.ObjectType.TruckNormal => new[] { Trucks[0] },
        TorvanObjectsPool.ObjectType.TruckTurbo => new[] { Trucks[1] },
        TorvanObjectsPool.ObjectType.TruckTransform => new[] { Trucks[2] },
        _ when Pickups.TryGetValue(kind, out var p) => new[] { p },
        _ when Rails.TryGetValue(kind, out var r) => new[] { r },
        _ => Array.Empty<SceneObject>(),
    };

    /// <summary>Every template, roots only, for checks that walk them all.</summary>
    public IEnumerable<SceneObject> All()
    {
        // Templates are yielded as the caller iterates, and children are left for the caller to
        // walk. A new template field needs a line here to be covered by those checks.
        foreach (var set in Traffic) foreach (var t in set) yield return t;
        foreach (var p in Pickups.Values) yield return p;
        foreach (var r in RoadWorks) yield return r;
        foreach (var r in Rails.Values) yield return r;
        foreach (var p in Police) yield return p;
        yield return RoadBlock;
        yield return Helicopter;
        foreach (var t in Trucks) yield return t;
        foreach (var m in Models) yield return m;
        foreach (var v in SpecialVehicles) yield return v;
    }
}
