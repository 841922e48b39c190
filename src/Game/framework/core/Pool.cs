/*
 * Keeps instances of a template for reuse, so that a request takes an existing object where one is
 * free. A Pool moves each instance between a free and a used list: Get activates and hands out,
 * growing first when the free list is empty, and Free deactivates and takes back. A PoolCollection
 * holds an array of pools indexed by id, with names mapped to ids; call Initialize before
 * registering. Both are structs around a shared object, so the copies stored in the instances act
 * on the same lists.
 */
namespace Ravix.Core;

/// <summary>What a pooled object offers the pool that made it.</summary>
public interface IPoolObject<T> where T : IntrusiveListNode<T>, IPoolObject<T>
{
    Pool<T> Pool { get; set; }
    bool IsUsed { get; set; }
    uint InstanceID { get; set; }
    void OnInstantiation();
    /// <summary>
    /// Runs after activation but before IsUsed turns true, so a Free from inside it is refused.
    /// </summary>
    void OnRequested();
    /// <summary>
    /// Runs before deactivation, while the instance is still linked as used but IsUsed is already
    /// false, so a nested Free is refused.
    /// </summary>
    void OnFreed();
}

/// <summary>What a pooled object offers its pool collection.</summary>
public interface IPoolCollectionObject<T> where T : IntrusiveListNode<T>, IPoolObject<T>, IPoolCollectionObject<T>
{
    PoolCollection<T> PoolCollection { get; set; }
    uint OriginalID { get; set; }
}

/// <summary>
/// Instances of one template: handed-out ones are used and active, returned ones free and inactive; the pool grows
/// by a rule when it runs dry. Copies share their lists.
/// </summary>
public struct Pool<T> where T : IntrusiveListNode<T>, IPoolObject<T>
{
    /// <summary>
    /// Statics of a generic type exist once for each T, so each pooled type has its own growth
    /// rule.
    /// </summary>
    private static int minimumGrowth = 8;
    private static float growFactor = 2f;

    private sealed class Shared { public T? original; public uint nextInstanceID; public IntrusiveList<T> freeList = new(); public IntrusiveList<T> usedList = new(); }
    private Shared? shared;

    public Pool(T source, bool isTemplate) : this(source, isTemplate, 0) { }

    public Pool(T source, bool isTemplate, int startCapacity)
    {
        shared = new Shared { original = source };
        // A plain instance joins as the first free member and counts towards startCapacity: 5
        // makes 4 copies, against 5 for a template. The shared object must exist before
        // source.Pool = this, because that assignment copies the struct.
        if (!isTemplate && source != null)
        {
            shared.freeList.Add(source);
            source.Pool = this;
            source.InstanceID = shared.nextInstanceID++;
            source.IsUsed = false;
            source.OnInstantiation();
        }
        while (Capacity < startCapacity && source != null) NewInstance();
    }

    /// <summary>
    /// With a factor of 1 the minimum is all that growth adds, so the lowest value accepted is then
    /// 1, not 0.
    /// </summary>
    public static int MinimumGrowth { get => minimumGrowth; set => minimumGrowth = System.Math.Max(value, growFactor <= 1f ? 1 : 0); }
    public static float GrowFactor { get => growFactor; set => growFactor = MathF.Max(value, 1f); }

    private readonly T? original => shared?.original;
    public readonly bool IsNull => shared is null || shared.original == null;
    public readonly T? Original => original;
    public readonly IntrusiveList<T>? FreeList => shared?.freeList;
    public readonly IntrusiveList<T>? UsedList => shared?.usedList;

    public int Capacity
    {
        readonly get => shared is null ? 0 : shared.freeList.Count + shared.usedList.Count;
        // Shrinking destroys free instances only: with 4 free and 6 used, setting 3 destroys the 4
        // and leaves 6. Growing makes copies until the count is reached, and none once the
        // original is gone.
        set
        {
            if (shared is null) return;
            int n = System.Math.Max(0, value);
            int c = Capacity;
            if (n < c)
            {
                int k = System.Math.Min(shared.freeList.Count, c - n);
                for (int i = 0; i < k; i++)
                {
                    var t = shared.freeList.Tail!;
                    shared.freeList.Remove(t);
                    World.Destroy(t.SceneObject);
                }
            }
            else
            {
                while (Capacity < n && original != null) NewInstance();
            }
        }
    }

    private void NewInstance()
    {
        var copy = World.Instantiate(original!);
        shared!.freeList.Add(copy);
        copy.Pool = this;
        copy.InstanceID = shared.nextInstanceID++;
        copy.IsUsed = false;
        copy.OnInstantiation();
        copy.SceneObject.SetActiveWithChildren(false);
    }

    public void Grow()
    {
        int c = Capacity;
        // With the defaults, capacity goes 0, 8, 24, 56: 8 + 2 * 8 is 24, and 8 + 2 * 24 is 56.
        // Halves round to the even number.
        int target = minimumGrowth + (int)MathF.Round(growFactor * c, MidpointRounding.ToEven);
        if (target > c) Capacity = target;
    }

    /// <summary>Hands out the instance freed or made last (growing first when none is free).</summary>
    public T? Get()
    {
        // Without an original no copies can be made, but instances already free are still handed
        // out.
        if (shared is null || original == null && shared.freeList.Count == 0) return null;
        if (shared.freeList.Count == 0) Grow();
        var t = shared.freeList.Tail;
        if (t is null) return null;
        shared.freeList.Remove(t);
        shared.usedList.Add(t);
        t.SceneObject.SetActiveWithChildren(true);
        t.OnRequested();
        t.IsUsed = true;
        return t;
    }

    /// <summary>Returns an instance; false (and no change) when it is not one of this pool's used instances.</summary>
    public bool Free(T instance)
    {
        if (shared is null || instance is null || !instance.IsUsed || !shared.usedList.Contains(instance))
        {
            Log.Warn("Pool.Free: not a used instance of this pool");
            return false;
        }
        instance.IsUsed = false;
        instance.OnFreed();
        instance.SceneObject.SetActiveWithChildren(false);
        // The removal has to come before the add, since Add refuses a node that still has an
        // owner.
        shared.usedList.Remove(instance);
        shared.freeList.Add(instance);
        return true;
    }

    /// <summary>Drops a destroyed instance from its list.</summary>
    public void OnDestroyed(T instance)
    {
        if (shared is null || instance is null) return;
        // IsUsed picks the list, so it must match where the instance is linked; Remove changes
        // nothing otherwise.
        if (instance.IsUsed) shared.usedList.Remove(instance); else shared.freeList.Remove(instance);
    }

    /// <summary>
    /// Free instances are destroyed; used ones are only unlinked, and their objects are left alone.
    /// Nulling the original makes IsNull true for the other copies of this struct too, while
    /// nulling shared affects this copy alone.
    /// </summary>
    public void Destroy()
    {
        if (shared is null || shared.original == null) return;
        shared.original = null;
        Capacity = 0;
        shared.freeList.Clear();
        shared.usedList.Clear();
        shared = null;
    }

    internal readonly bool SameAs(Pool<T> other) => shared is not null && ReferenceEquals(shared, other.shared);
}

/// <summary>Pools grouped by a numeric id and by the template's name.</summary>
public struct PoolCollection<T> where T : IntrusiveListNode<T>, IPoolObject<T>, IPoolCollectionObject<T>
{
    /// <summary>
    /// Lies beyond the pool array, so a lookup with it finds no pool and returns null.
    /// </summary>
    public const uint NoID = 0xFFFFFFFF;

    private sealed class Shared
    {
        public uint nextOriginalID;
        public Dictionary<string, uint> idsByName = new();
        public Pool<T>[] poolsByID = new Pool<T>[16];
        public List<uint> freeIDs = new();
    }
    private Shared? s;

    public void Initialize() => s = new Shared();
    public readonly bool IsNull => s is null;

    public uint RegisterTemplate(T template, int poolSize = 0) => Register(template, true, poolSize);
    public uint RegisterInstance(T obj, int poolSize = 0) => Register(obj, false, poolSize);

    private uint Register(T template, bool isTemplate, int poolSize)
    {
        if (s is null || template == null) return NoID;
        string name = template.SceneObject.Name;
        if (s.idsByName.ContainsKey(name))
        {
            Log.Warn("PoolCollection: a template named '" + name + "' is already registered");
            return NoID;
        }
        uint id;
        // Ids of unregistered templates are reused, the last freed first. Otherwise the next
        // number is taken and the array doubles when needed, for example from 16 to 32 slots at id
        // 16.
        if (s.freeIDs.Count > 0) { id = s.freeIDs[^1]; s.freeIDs.RemoveAt(s.freeIDs.Count - 1); }
        else
        {
            id = s.nextOriginalID++;
            while (id >= s.poolsByID.Length) Array.Resize(ref s.poolsByID, s.poolsByID.Length * 2);
        }
        template.OriginalID = id;
        s.idsByName[name] = id;
        s.poolsByID[id] = new Pool<T>(template, isTemplate, poolSize);
        return template.OriginalID;
    }

    public void Unregister(uint originalID)
    {
        if (s is null || originalID >= s.poolsByID.Length || s.poolsByID[originalID].IsNull) return;
        var pool = s.poolsByID[originalID];
        // The name is read before Destroy drops the original, or the name entry could not be
        // removed.
        string? name = pool.Original != null ? pool.Original.SceneObject.Name : null;
        pool.Destroy();
        s.poolsByID[originalID] = default;
        s.freeIDs.Add(originalID);
        if (name is not null) s.idsByName.Remove(name);
    }

    public readonly uint GetOriginalID(string name) => s is not null && name is not null && s.idsByName.TryGetValue(name, out var id) ? id : NoID;
    public readonly uint GetOriginalID(T instance) => instance.OriginalID;

    private readonly bool TryPool(uint id, out Pool<T> pool)
    {
        pool = default;
        if (s is null || id >= s.poolsByID.Length || s.poolsByID[id].IsNull) return false;
        pool = s.poolsByID[id];
        return true;
    }

    public readonly IntrusiveList<T>? GetActiveList(uint id) => TryPool(id, out var p) ? p.UsedList : null;
    public readonly IntrusiveList<T>? GetActiveList(T template) => GetActiveList(template.OriginalID);
    public readonly IntrusiveList<T>? GetActiveList(string name) => GetActiveList(GetOriginalID(name));
    public readonly IntrusiveList<T>? GetInactiveList(uint id) => TryPool(id, out var p) ? p.FreeList : null;
    public readonly IntrusiveList<T>? GetInactiveList(T template) => GetInactiveList(template.OriginalID);
    public readonly IntrusiveList<T>? GetInactiveList(string name) => GetInactiveList(GetOriginalID(name));

    public readonly T? Instantiate(uint id)
    {
        if (!TryPool(id, out var pool)) return null;
        var instance = pool.Get();
        if (instance is null) return null;
        // These are written after Get, so OnRequested runs before this hand-out sets them.
        instance.OriginalID = id;
        instance.PoolCollection = this;
        return instance;
    }

    public readonly T? Instantiate(T template) => Instantiate(template.OriginalID);
    public readonly T? Instantiate(string name) => Instantiate(GetOriginalID(name));

    public readonly bool Free(T instance)
    {
        if (instance is null) return false;
        var pool = instance.Pool;
        return !pool.IsNull && pool.Free(instance);
    }

    public readonly void OnDestroyed(T instance) { }

    /// <summary>The used instances of every pool, pool by pool in id order.</summary>
    public readonly IEnumerable<T> Used()
    {
        if (s is null) yield break;
        for (int i = 0; i < s.poolsByID.Length; i++)
        {
            var list = s.poolsByID[i].UsedList;
            if (list is null) continue;
            // The walk is lazy: the next link is read when the caller asks for the next item.
            // Freeing the yielded instance moves it to the tail of the free list, which ends that
            // pool's part early, so copy the items first when freeing in a loop.
            for (var n = list.Head; n is not null; n = n.Next) yield return n;
        }
    }

    internal readonly int SlotCount => s?.poolsByID.Length ?? 0;
}
