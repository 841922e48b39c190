using Ravix.Core;
using Asserts = Ravix.Core.Asserts;

namespace Ravix.Track;

/// <summary>The catalogue of block templates and their cached instances: made once, recycled by activation.</summary>
public partial class NeverendingTrack
{

    protected void ResetCatalogue()
    {
        blocksCache.Clear();
        blockIdsLRU.Clear();
        templatesSeen.Clear();
        CachedInstanceCount = 0;
    }

    /// <summary>
    /// Whether a template can be placed: a block with an entry and at least one exit and a first token, whose token
    /// graph forks into as many branches as it has exits. A broken one gets one line naming it.
    /// </summary>
    protected bool IsUsableTemplate(NeverendingBlock? template, string where)
    {
        string? fault = null;
        if (template == null) fault = "no NeverendingBlock";
        else if (template.links.Length < 2) fault = "fewer than two links";
        else if (template.firstToken == null) fault = "no first token";
        else
        {
            int exits = template.links.Length - 1;
            int branches = CountForks(template.firstToken);
            if (branches == 0 ? exits != 1 : branches != exits) fault = "its tokens fork into " + branches + " branches for " + exits + " exits";
        }
        if (fault is null) return true;
        Log.Warn("Track: left out " + where + (template != null ? " '" + template.SceneObject.Name + "'" : "") + ": " + fault);
        return false;
    }

    private static int CountForks(Token start)
    {
        int forks = 0;
        var token = start;
        int guard = 0;
        while (token != null && guard++ < 10000)
        {
            if (token.nextLinks.Count == 0) return forks;
            if (token.nextLinks.Count == 1) { token = token.nextLinks[0]; continue; }
            foreach (var n in token.nextLinks)
            {
                int deeper = CountForks(n);
                forks += deeper == 0 ? 1 : deeper;
            }
            return forks;
        }
        return forks;
    }

    /// <summary>A template listed twice keeps its first listing; the second is skipped with one line.</summary>
    protected bool IsListedBefore(NeverendingBlock template)
    {
        for (int i = 0; i < templatesSeen.Count; i++)
            if (ReferenceEquals(templatesSeen[i], template)) return true;
        templatesSeen.Add(template);
        return false;
    }

    /// <summary>Files a template under an id: its recency entries (2 x frequency + 1) and its copies (cache size + 1).</summary>
    protected void AddToCatalogue(NeverendingBlock template, int id, int lightmapsOffset)
    {
        template.id = id;
        int weight = 2 * (int)template.frequency + 1;
        int copies = (int)template.cacheSize + 1;
        for (int i = 0; i < weight; i++) blockIdsLRU.AddLast(id);
        var list = new List<NeverendingBlock>(copies + 1);
        for (int i = 0; i < copies; i++) list.Add(MakeInstance(template, lightmapsOffset));
        while (blocksCache.Count < id) blocksCache.Add(new List<NeverendingBlock>());
        blocksCache.Add(list);
    }

    /// <summary>
    /// A top-level copy of a template, unused and inactive with its children; its renderers' light-map indices
    /// below 254 (none, -1, included as the engine's "no light map" stays as it is) move by the offset.
    /// </summary>
    protected NeverendingBlock MakeInstance(NeverendingBlock template, int lightmapsOffset)
    {
        var copy = World.Instantiate(template.SceneObject);
        var block = copy.GetComponent<NeverendingBlock>()!;
        block.used = false;
        block.toDelete = false;
        block.id = template.id;
        if (lightmapsOffset != 0)
        {
            drawableScratch.Clear();
            copy.GetComponentsInChildren(drawableScratch, includeInactive: true);
            foreach (var d in drawableScratch)
                if (d.LightmapIndex >= 0 && d.LightmapIndex < 254) d.LightmapIndex += lightmapsOffset;
            drawableScratch.Clear();
        }
        copy.SetActiveWithChildren(false);
        CachedInstanceCount++;
        return block;
    }

    /// <summary>Replaces the recency list by its entries sorted by one random byte each (stable among equal bytes).</summary>
    protected void ShuffleRecency()
    {
        shuffleRng ??= Rng.CreateIndependent();
        int n = blockIdsLRU.Count;
        if (n < 2) return;
        var bytes = new byte[n];
        shuffleRng.NextBytes(bytes);
        var entries = new (byte key, int order, int id)[n];
        int i = 0;
        for (var node = blockIdsLRU.First; node != null; node = node.Next, i++) entries[i] = (bytes[i], i, node.Value);
        Array.Sort(entries, (a, b) => a.key != b.key ? a.key.CompareTo(b.key) : a.order.CompareTo(b.order));
        blockIdsLRU.Clear();
        foreach (var e in entries) blockIdsLRU.AddLast(e.id);
    }

    /// <summary>The first free instance of the id, marked used and active; the cache grows by one when all are in use.</summary>
    protected NeverendingBlock? TakeCachedInstance(int id, int lightmapsOffset, string growthPrefix)
    {
        if (id < 0 || id >= blocksCache.Count) return null;
        var list = blocksCache[id];
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.used) continue;
            b.used = true;
            b.SceneObject.SetActiveWithChildren(true);
            return b;
        }
        if (id >= blocks.Count || blocks[id] == null) return null;
        var grown = MakeInstance(blocks[id], lightmapsOffset);
        grown.used = true;
        grown.Transform.Position = Vec3.Zero;
        grown.SceneObject.SetActiveWithChildren(true);
        list.Add(grown);
        CacheGrowths++;
        Log.Info(growthPrefix + id + " (" + blocks[id].SceneObject.Name + ", cache now " + list.Count + ")");
        return grown;
    }

    /// <summary>Recycles an instance: unused, "OnPopFromTrack" over its tree, inactive with its children.</summary>
    protected static void Recycle(NeverendingBlock b)
    {
        b.used = false;
        b.SceneObject.Broadcast("OnPopFromTrack", ReceiverRule.Optional);
        b.SceneObject.SetActiveWithChildren(false);
    }

    /// <summary>Destroys every cached instance; they live at the scene's top level, outside the environment's tree.</summary>
    public virtual void DestroyAllFromScene()
    {
        for (int id = blocksCache.Count - 1; id >= 0; id--)
        {
            foreach (var b in blocksCache[id]) if (b != null) World.Destroy(b.SceneObject);
            blocksCache[id].Clear();
            blocksCache.RemoveAt(id);
        }
        CachedInstanceCount = 0;
    }

    /// <summary>The instance of a block id at a cache slot, or the free one; for tests and tools.</summary>
    public NeverendingBlock? GetFreeBlock(int id) => GetFreeBlock(id, false);

    /// <summary>Shuffles the recency list again.</summary>
    public void Shuffle() => ShuffleRecency();

    /// <summary>The recency list, least recently chosen first.</summary>
    public LinkedList<int> RecencyList => blockIdsLRU;
}
