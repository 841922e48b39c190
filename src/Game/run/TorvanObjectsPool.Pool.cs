/*
 * Tracks which instances of one kind are on loan by flipping a flag on their entries. An entry
 * stays in the list while its object is in use, so the list is the record of what the pool holds.
 * Taking scans for a free flag; returning and marking used both detach the object and then find
 * its entry by reference. Switching objects active or inactive is left to the caller.
 */
namespace Torvan;

public partial class TorvanObjectsPool
{
    /// <summary>The instances of one kind, each free or in use.</summary>
    public sealed class Pool
    {
        public sealed class PoolObject
        {
            public SceneObject gameObject;
            /// <summary>
            /// New entries start free, so an object added to answer a request must be marked used
            /// afterwards.
            /// </summary>
            public bool isFree = true;
            public PoolObject(SceneObject gameObject) => this.gameObject = gameObject;
        }

        public readonly List<PoolObject> pool;

        /// <summary>
        /// List throws on a negative capacity, hence the clamp. It only reserves room; the pool can
        /// grow past it.
        /// </summary>
        public Pool(int capacity) => pool = new List<PoolObject>(Math.Max(0, capacity));

        public int Count => pool.Count;

        public void AddObject(SceneObject obj) => pool.Add(new PoolObject(obj));

        /// <summary>The first free entry from a random start, wrapping round; marked used. None free: null.</summary>
        public SceneObject? GetFreeObject()
        {
            int count = pool.Count;
            if (count == 0) return null;
            // Entries lie in template order, so a scan from 0 would keep favouring the first
            // template.
            int start = Rng.Shared.Range(0, count);
            for (int n = 0; n < count; n++)
            {
                // With 5 entries and start 3 the order is 3, 4, 0, 1, 2.
                var entry = pool[(start + n) % count];
                if (!entry.isFree) continue;
                entry.isFree = false;
                return entry.gameObject;
            }
            return null;
        }

        /// <summary>Detaches the object and marks its entry free; false when this pool does not hold it.</summary>
        public bool SetFreeObject(SceneObject obj)
        {
            if (obj) obj.Transform.SetParent(null);
            return Mark(obj, true, "Pool.SetFreeObject() - object with name \"");
        }

        public bool SetUsedObject(SceneObject obj)
        {
            if (obj) obj.Transform.SetParent(null);
            return Mark(obj, false, "Pool.SetUsedObject() - object with name \"");
        }

        private bool Mark(SceneObject obj, bool free, string messageStart)
        {
            for (int i = 0; i < pool.Count; i++)
            {
                // Matches by identity, not by name, so renaming an object does not lose its entry.
                if (!ReferenceEquals(pool[i].gameObject, obj)) continue;
                pool[i].isFree = free;
                return true;
            }
            Ravix.Core.Asserts.Assert(false, messageStart + obj?.Name + "\" not found in this pool. POOL STATUS: " + Status());
            return false;
        }

        private string Status()
        {
            int free = 0;
            foreach (var e in pool) if (e.isFree) free++;
            return free + " free of " + pool.Count;
        }

        public int UsedCount
        {
            get
            {
                // Counted afresh on each read, at a cost that grows with the pool.
                int used = 0;
                for (int i = 0; i < pool.Count; i++) if (!pool[i].isFree) used++;
                return used;
            }
        }
    }
}
