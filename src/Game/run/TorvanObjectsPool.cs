/*
 * Builds a pool of inactive instances for each usable kind in the content list, lends them out and
 * takes them back. AddNewItems drives the filling: it destroys the old instances, drops the
 * previous environment's entries, appends the new ones and refills. A request takes a free
 * instance or makes one more, and a return detaches it, marks it free and deactivates it. Pools
 * are found by kind alone, so an object must go back under the kind it was taken as. When several
 * entries share a kind, the first one in poolList counts.
 */
namespace Torvan;

/// <summary>
/// The single owner of the pools of road objects and effects. Instances are top-level kept objects, made when
/// an environment loads; a run takes them and gives them back, and a pool that runs dry grows by one.
/// </summary>
public partial class TorvanObjectsPool : Behaviour
{
    /// <summary>
    /// One value per thread: a thread on which no pool was created reads null from Instance.
    /// </summary>
    [ThreadStatic] private static TorvanObjectsPool? instance;

    public static TorvanObjectsPool? Instance => instance;

    /// <summary>The base content list; the loaded environment's entries are appended to it.</summary>
    public List<PoolData> poolList = new();

    /// <summary>
    /// A null value means the kind has an entry in the content but it could not be used; a missing
    /// key means no entry was met. Requests treat both alike.
    /// </summary>
    [NotContent] public Dictionary<ObjectType, Pool?> poolsByType = new();
    /// <summary>
    /// The next number for an instance name of the kind. It counts instances made, growth included,
    /// not those in use.
    /// </summary>
    [NotContent] public Dictionary<ObjectType, int> instancesCountersByType = new();
    /// <summary>
    /// Instances filled for the environment's kinds; the pools hold them too. Null until the first
    /// AddNewItems, which is how that method knows there are no earlier entries to drop.
    /// </summary>
    [NotContent] public List<SceneObject>? additionalObjects;
    /// <summary>
    /// Kinds named by the latest environment list; ResetPool uses them to find the entries to
    /// remove.
    /// </summary>
    [NotContent] public List<ObjectType>? additionalObjectsType;

    // One spawn argument reused by every effect request; the effect copies it when it receives it.
    private readonly EffectBehaviour.EffectSpawnParameters effectParameters = new();

    protected override void OnCreate()
    {
        Ravix.Core.Asserts.Assert(instance == null, "a second object pool");
        instance = this;
    }

    protected override void OnDestroyed()
    {
        // Clears the reference only if it is still this object's, so a late teardown cannot wipe a
        // successor's.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- filling ----

    /// <summary>Rebuilds every pool with the environment's extra entries; the old instances go first.</summary>
    public void AddNewItems(List<PoolData>? list)
    {
        // Has to come first, while the old lists and pools still lead to the instances to destroy.
        DestroyPoolElements();
        // Needs the previous environment's kinds, so it runs before the two lists are replaced.
        if (additionalObjects is not null) ResetPool();
        additionalObjects = new List<SceneObject>();
        additionalObjectsType = new List<ObjectType>();
        if (list is not null)
        {
            foreach (var entry in list)
            {
                if (entry is null) continue;
                if (!additionalObjectsType.Contains(entry.objType)) additionalObjectsType.Add(entry.objType);
                poolList.Add(entry);
            }
        }
        FillPools();
        // Runs after the fill because it judges each kind by the pools that now exist.
        ReportMissingKinds();
    }

    /// <summary>Kinds the game's code asks for wherever it drives (effects, enemies, traffic).</summary>
    private static readonly ObjectType[] RequestedEverywhere =
    {
        ObjectType.TrafficVehicle, ObjectType.Police, ObjectType.Helicopter, ObjectType.RoadBlock,
        ObjectType.Explosion, ObjectType.Smoke, ObjectType.Sparks, ObjectType.CarExplosion, ObjectType.TankExplosion,
        ObjectType.FrontCollision, ObjectType.SideCollision, ObjectType.PickupCoins, ObjectType.PickupMagnet,
        ObjectType.PickupShield, ObjectType.PickupBolt, ObjectType.AsphaltCrack, ObjectType.SparksPlane, ObjectType.WoodHitFx,
    };

    private static readonly ObjectType[] RequestedInNewYork = { ObjectType.RoadWork, ObjectType.BonusMoneyBig };
    private static readonly ObjectType[] RequestedInUsa = { ObjectType.StartGuardRail, ObjectType.CentralGuardRail, ObjectType.EndGuardRail };

    // One line per kind that a rule or the code asks for and no pool answers; such requests place nothing.
    private void ReportMissingKinds()
    {
        // Shared by the checks below, so a kind wanted by both a spawn rule and the code is warned
        // about once.
        var missing = new HashSet<ObjectType>();
        var rules = SceneObject.GetComponent<TorvanSpawnManager>()?.objectsToSpawn;
        if (rules is not null) foreach (var rule in rules) Check(rule.type, missing);
        foreach (var kind in RequestedEverywhere) Check(kind, missing);
        // Without an environment component this is None, and neither location list is checked.
        var location = SceneObject.GetComponent<TorvanEnvironment>()?.currentEnvironment ?? TorvanEnvironment.Environments.None;
        if (location == TorvanEnvironment.Environments.NY) foreach (var kind in RequestedInNewYork) Check(kind, missing);
        if (location == TorvanEnvironment.Environments.USA) foreach (var kind in RequestedInUsa) Check(kind, missing);
    }

    private void Check(ObjectType kind, HashSet<ObjectType> reported)
    {
        // HashSet.Add answers false for a kind already in the set, which ends a repeated check
        // silently.
        if (HasPool(kind) || !reported.Add(kind)) return;
        Log.Warn("Pool content: no pool for " + KindName(kind) + "; what asks for it places nothing");
    }

    /// <summary>
    /// Needs both additional lists to be set; AddNewItems creates them together and calls this only
    /// once they exist.
    /// </summary>
    private void ResetPool()
    {
        additionalObjects!.Clear();
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = poolList.Count - 1; i >= 0; i--)
            if (poolList[i] is null || additionalObjectsType!.Contains(poolList[i].objType)) poolList.RemoveAt(i);
    }

    private void FillPools()
    {
        poolsByType = new Dictionary<ObjectType, Pool?>();
        // Fresh counters restart the instance names at 0 with each fill.
        instancesCountersByType = new Dictionary<ObjectType, int>();
        int made = 0, pools = 0;
        foreach (var entry in poolList)
        {
            // The key is present even when the first entry was refused, so a later entry does not
            // take its place. FirstEntry follows the same order, which keeps growth on the
            // templates the pool was filled from.
            if (poolsByType.ContainsKey(entry.objType))
            {
                Log.Warn("Pool content: a second entry for " + KindName(entry.objType) + " is ignored");
                continue;
            }
            var pool = InitializePool(entry);
            if (pool is null) continue;
            made += pool.Count;
            pools++;
        }
        Log.Info("Pools filled: " + made + " objects in " + pools + " pools");
    }

    /// <summary>
    /// Quantity 3 with 2 templates gives a pool of 6. A refused entry returns null and makes no
    /// instances.
    /// </summary>
    private Pool? InitializePool(PoolData entry)
    {
        Pool? pool = null;
        int templates = CountTemplates(entry);
        if (entry.quantity <= 0 || templates == 0)
            Log.Warn("Pool content: " + KindName(entry.objType) + " has " + (templates == 0 ? "no template" : "quantity " + entry.quantity) + "; no pool");
        else pool = new Pool(entry.quantity * templates);
        instancesCountersByType[entry.objType] = 0;
        // Stored even when null, to mark the kind as already seen.
        poolsByType[entry.objType] = pool;
        if (pool is not null) InstantiateObjects(entry, pool);
        return pool;
    }

    private static int CountTemplates(PoolData entry)
    {
        int n = 0;
        foreach (var t in entry.obj_Templates) if (t is not null) n++;
        // All or nothing: one null among three templates yields 0, not 2. InstantiateObjects
        // relies on this when it uses the templates without a null check.
        return n == entry.obj_Templates.Count ? n : 0;
    }

    private void InstantiateObjects(PoolData entry, Pool pool)
    {
        bool environmentKind = additionalObjectsType is not null && additionalObjectsType.Contains(entry.objType);
        // Fills template by template: with quantity 2 and 3 templates, entries 0 and 1 share the
        // first template, 2 and 3 the second, 4 and 5 the third.
        for (int t = 0; t < entry.obj_Templates.Count; t++)
        {
            for (int q = 0; q < entry.quantity; q++)
            {
                var obj = MakeInstance(entry.objType, entry.obj_Templates[t]!, t);
                pool.AddObject(obj);
                if (environmentKind) additionalObjects!.Add(obj);
            }
        }
    }

    private SceneObject MakeInstance(ObjectType kind, SceneObject template, int templateIndex)
    {
        var obj = World.Instantiate(template, Vec3.Zero, Quat.Identity);
        int counter = instancesCountersByType.TryGetValue(kind, out int c) ? c : 0;
        // The fourth Smoke instance made from the first template is "Smoke_3_0". The kind must
        // lead the name, since ClassifyRidingEffect reads it when a child has no effect component.
        obj.Name = KindName(kind) + "_" + counter + "_" + templateIndex;
        // A template that brings its own EffectBehaviour keeps the effectType set there, and that
        // value decides which pool the effect returns to.
        if (GetsEffectBehaviour(kind) && obj.GetComponent<EffectBehaviour>() is null)
            obj.AddComponent<EffectBehaviour>().effectType = kind;
        // Kept objects outlive a scene load, so DestroyPoolElements has to remove them explicitly.
        World.KeepAcrossLoads(obj);
        obj.SetActiveWithChildren(false);
        instancesCountersByType[kind] = counter + 1;
        return obj;
    }

    /// <summary>Destroys every pooled instance; until the next fill every request answers none.</summary>
    public void DestroyPoolElements()
    {
        if (additionalObjects is not null)
        {
            foreach (var o in additionalObjects) World.DestroyNow(o);
            additionalObjects.Clear();
        }
        foreach (var pool in poolsByType.Values)
        {
            if (pool is null) continue;
            // Also reaches instances added by growth, which additionalObjects does not list.
            foreach (var e in pool.pool) World.DestroyNow(e.gameObject);
            pool.pool.Clear();
        }
        poolsByType.Clear();
    }

    // ---- requests ----

    private PoolData? FirstEntry(ObjectType kind)
    {
        foreach (var e in poolList) if (e is not null && e.objType == kind) return e;
        return null;
    }

    /// <summary>
    /// Counts list slots, null ones included; 0 when the kind has no entry.
    /// </summary>
    public int ObjectTypeTemplateNumber(ObjectType kind) => FirstEntry(kind)?.obj_Templates.Count ?? 0;

    public SceneObject? ObjectTypeToTemplate(ObjectType kind, int index)
    {
        var e = FirstEntry(kind);
        return e is not null && index >= 0 && index < e.obj_Templates.Count ? e.obj_Templates[index] : null;
    }

    /// <summary>
    /// Reads the content list, not the pools: a kind with templates but quantity 0 answers true
    /// here and false from HasPool.
    /// </summary>
    public bool IsObjectTemplateAvailable(ObjectType kind) => ObjectTypeTemplateNumber(kind) != 0;

    public SceneObject? GetUnusedObjectFromPool(Pool pool) => pool.GetFreeObject();

    /// <summary>Whether requests for the kind can be answered.</summary>
    public bool HasPool(ObjectType kind) => poolsByType.TryGetValue(kind, out var p) && p is not null;

    public Pool? PoolOf(ObjectType kind) => poolsByType.TryGetValue(kind, out var p) ? p : null;

    /// <summary>
    /// Returns an instance already marked used but not activated; the callers activate it. An
    /// exhausted pool grows by one, while a kind without a pool gets null and never grows.
    /// </summary>
    private SceneObject? GetUnusedObject(ObjectType kind)
    {
        if (!poolsByType.TryGetValue(kind, out var pool) || pool is null) return null;
        var obj = pool.GetFreeObject();
        if (obj is not null) return obj;
        var entry = FirstEntry(kind);
        if (entry is null || entry.obj_Templates.Count == 0) return null;
        // Growth varies the template only for traffic; other kinds repeat their first one.
        int t = kind == ObjectType.TrafficVehicle ? Rng.Shared.Range(0, entry.obj_Templates.Count) : 0;
        if (entry.obj_Templates[t] is not { } template) return null;
        obj = MakeInstance(kind, template, t);
        pool.AddObject(obj);
        // AddObject enters the instance as free; without this step the next request could hand out
        // the same object again.
        pool.SetUsedObject(obj);
        Log.Warn("Pool grew: " + KindName(kind) + " to " + pool.Count);
        return obj;
    }

    /// <summary>A free instance of the kind, activated with its children; null when the kind has no pool.</summary>
    public SceneObject? RequestObject(ObjectType kind)
    {
        var obj = GetUnusedObject(kind);
        obj?.SetActiveWithChildren(true);
        return obj;
    }

    /// <summary>Starts a pooled effect at a transform, optionally riding on it.</summary>
    public void RequestEffect(Transform spawnTransform, Vec3 offset, ObjectType kind, bool parentToTransform)
    {
        var obj = GetUnusedObject(kind);
        if (obj is null) return;
        // Lifts some kinds along Vec3.Up: a zero offset becomes 1 up for Smoke and 0.5 up for
        // Explosion. Kinds not listed, CarExplosion among them, keep the caller's offset.
        offset += Vec3.Up * kind switch
        {
            ObjectType.TankExplosion => 0.1f,
            ObjectType.Smoke => 1f,
            ObjectType.Explosion => 0.5f,
            _ => 0f,
        };
        obj.SetActiveWithChildren(true);
        effectParameters.Set(spawnTransform, offset, parentToTransform);
        obj.Send("Spawn", effectParameters, ReceiverRule.Optional);
    }

    /// <summary>Starts a pooled effect at a world point; the offset is not used.</summary>
    public void RequestEffectInPoint(Vec3 point, Vec3 offset, ObjectType kind)
    {
        var obj = GetUnusedObject(kind);
        if (obj is null) return;
        obj.SetActiveWithChildren(true);
        obj.Send("SpawnInPoint", point, ReceiverRule.Optional);
    }

    // ---- returns ----

    /// <summary>An effect gives itself back to the pool of its kind.</summary>
    public void EffectFinshed(EffectBehaviour effect)
    {
        // The null pattern tests only the reference, so a destroyed effect needs its own check.
        if (effect is null || effect.IsDestroyed) return;
        NotifyDestroyingParent(effect.SceneObject, effect.effectType);
    }

    /// <summary>Gives an object back to the pool of the kind.</summary>
    public void NotifyDestroyingParent(SceneObject obj, ObjectType kind)
    {
        if (obj is null) return;
        // The kind alone is not enough: a vehicle without OpponentKinematics gets no reset
        // message.
        if (IsAVehicle(kind) && obj.GetComponent<OpponentKinematics>() is not null) obj.Send("OnResetVehicle", ReceiverRule.Optional);
        // Goes to this pool's own scene object, not to the truck, and goes out even if the kind
        // has no pool.
        if (IsATruck(kind)) SceneObject.Send("TruckRemoved", ReceiverRule.Optional);
        if (!poolsByType.TryGetValue(kind, out var pool) || pool is null)
        {
            Log.Error("ERROR - NO OBJECTS FOUND IN POOL");
            return;
        }
        // The result is not used, so an object this pool does not hold is still detached and
        // deactivated.
        pool.SetFreeObject(obj);
        obj.SetActiveWithChildren(false);
    }

    /// <summary>
    /// Only these kinds are swept when no parent is given; a busy CarExplosion, for one, plays on.
    /// </summary>
    private static readonly ObjectType[] SweptEffectKinds = { ObjectType.Explosion, ObjectType.Smoke, ObjectType.Sparks };

    /// <summary>
    /// Takes effects back: with no parent every busy explosion, smoke and sparks; with a vehicle the effects
    /// riding on it, before the vehicle itself goes back.
    /// </summary>
    public void NotifyDestroyingExplosion(SceneObject? parent)
    {
        if (parent is null)
        {
            foreach (var kind in SweptEffectKinds)
            {
                if (!poolsByType.TryGetValue(kind, out var pool) || pool is null) continue;
                foreach (var e in pool.pool)
                {
                    // Free entries were already detached and deactivated when they came back.
                    if (e.isFree) continue;
                    e.gameObject.Transform.SetParent(null);
                    e.isFree = true;
                    e.gameObject.SetActiveWithChildren(false);
                }
            }
            return;
        }
        var t = parent.Transform;
        // Returning a child detaches it and shrinks the child list. Counting up, removing child 0
        // would move child 1 into its place and the loop would pass over it.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).SceneObject;
            var kind = ClassifyRidingEffect(child);
            // Children that are not recognised as effects, or whose kind has no pool, stay
            // attached to the vehicle.
            if (kind == ObjectType.None || !poolsByType.TryGetValue(kind, out var pool) || pool is null) continue;
            pool.SetFreeObject(child);
            child.SetActiveWithChildren(false);
        }
    }

    /// <summary>A child's own effect kind when it carries an effect, else a kind read from its name.</summary>
    private static ObjectType ClassifyRidingEffect(SceneObject child)
    {
        var effect = child.GetComponent<EffectBehaviour>();
        if (effect is not null) return effect.effectType;
        string name = child.Name;
        // Must precede the plain test below: "CarExplosion_4_0" also contains "Explosion" and
        // would go to the wrong pool.
        if (name.Contains("CarExplosion", StringComparison.Ordinal)) return ObjectType.CarExplosion;
        if (name.Contains("Explosion", StringComparison.Ordinal)) return ObjectType.Explosion;
        if (name.Contains("Smoke", StringComparison.Ordinal)) return ObjectType.Smoke;
        return ObjectType.None;
    }
}
