using Asserts = Ravix.Core.Asserts;
using System.Globalization;
using Ravix.Core;
using Ravix.Math;

namespace Ravix.Track;

/// <summary>
/// The road mechanics both tracks share: the catalogue and caches, the block choice, pushing and placing, popping
/// and clearing of unlinked branches, the per-frame step and the run start and end.
/// </summary>
public partial class NeverendingTrack
{
    /// <summary>Shuffles the recency list only; taken from the root seed once per track, so a seed fixes the road.</summary>
    private Rng? shuffleRng;

    private NeverendingPlayer? controllerField;
    [NotContent] public bool gameStarted;
    protected readonly List<List<NeverendingBlock>> blocksCache = new();
    [NotContent] public List<BlocksBranch> branches = new();
    [NotContent] public List<OpenBranch> openBranches = new();
    protected readonly LinkedList<int> blockIdsLRU = new();
    [NotContent] public float nextEnvChange;
    [NotContent] public float nextRelaxTime = -1f;
    [NotContent] public float relaxRailsLength = -1f;
    [NotContent] public float startRunningTime = -1f;
    [NotContent] public float voidRailsLength = -1f;

    private readonly Stack<BlockNode> nodePool = new();
    private LinkedListNode<int>?[] slots = new LinkedListNode<int>?[5];
    private readonly List<NeverendingBlock> templatesSeen = new();
    private readonly List<Drawable> drawableScratch = new();
    private bool idleControllerLogged;
    private bool noControllerLogged;

    /// <summary>Counters for checks and the status line.</summary>
    public int BlocksPlaced { get; private set; }
    public int BlocksRecycled { get; private set; }
    public int Fallbacks { get; private set; }
    public int CacheGrowths { get; private set; }
    public int CachedInstanceCount { get; private set; }

    /// <summary>
    /// The tracker of the car on the road. Set during a run to another tracker while the current one still exists,
    /// it hands the new tracker the run's start, so the run metres keep counting from where the run began.
    /// </summary>
    public NeverendingPlayer? controller
    {
        get => controllerField;
        set
        {
            var old = controllerField;
            if (gameStarted && value != null && old != null && !ReferenceEquals(old, value) && World.Exists(old))
                value.InheritRunStart(old);
            controllerField = value;
            ctrlTutorial = value != null ? value.GetComponent<NeverendingTutorial>() : null;
        }
    }

    /// <summary>The first block branch of the road; none before the first run start.</summary>
    public BlocksBranch? FirstBranch
    {
        get
        {
            if (branches.Count > 0) return branches[0];
            Log.Warn(GetType().Name + ".FirstBranch: no road has been started");
            return null;
        }
    }

    public int TemplateCount => blocksCache.Count;
    public IReadOnlyList<NeverendingBlock> CachedInstances(int id) => blocksCache[id];

    protected static float MasterTime
    {
        get
        {
            var tm = TimeManager.Instance;
            return tm != null && tm.MasterSource is not null ? tm.MasterSource.TotalTime : (float)Time.GameTime;
        }
    }

    private int SlotCount => System.Math.Max(1, randomSetSize);
    private float MinDistance => MathF.Max(0f, minDistance);
    private float DistForDeletion => MathF.Max(0f, distForDeletion);

    private void FindController()
    {
        if (controllerField != null) return;
        var player = World.FindByTag("Player");
        var tracker = player != null ? player.GetComponent<NeverendingPlayer>() : null;
        if (tracker != null) controller = tracker;
    }

    // ---------------------------------------------------------------- catalogue and caches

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

    // ---------------------------------------------------------------- the choice

    /// <summary>
    /// The choice walk over the recency list within an id range. When nothing qualifies it falls back in steps:
    /// without the exit link's lists, then also without the difficulty and relax rules; each step logs one line and
    /// counts. With nothing at all it returns -1 and nothing is pushed.
    /// </summary>
    protected int ChooseBlock(int openBranchIndex, int nextLinkIndex, int minId, int maxId)
    {
        int difficulty = controllerField != null ? System.Math.Max(0, controllerField.GetDifficultyValue()) : 0;
        var open = openBranches[openBranchIndex];
        var last = open.lastBlock;
        NeverendingBlockLink? exit = last != null && nextLinkIndex + 1 < last.links.Length ? last.links[nextLinkIndex + 1] : null;
        bool relax = relaxRailsLength > 0f || voidRailsLength > 0f;
        if (slots.Length != SlotCount) slots = new LinkedListNode<int>?[SlotCount];

        int found = Walk(difficulty, relax, exit, minId, maxId, useLinks: true, useRules: true);
        if (found == 0 && exit != null)
        {
            LogFallback("without the exit link's lists", difficulty, last);
            found = Walk(difficulty, relax, exit, minId, maxId, useLinks: false, useRules: true);
        }
        if (found == 0)
        {
            LogFallback("without the difficulty and relax rules", difficulty, last);
            found = Walk(difficulty, relax, exit, minId, maxId, useLinks: false, useRules: false);
        }
        if (found == 0)
        {
            LogFallback("impossible: nothing pushed", difficulty, last);
            return -1;
        }

        int size = slots.Length;
        int s = Rng.Shared.Range(0, size);
        LinkedListNode<int>? chosen = null;
        for (int j = 0; j < size && chosen == null; j++) chosen = slots[(s + j) % size];
        for (int j = 0; j < size; j++) slots[j] = null;
        blockIdsLRU.Remove(chosen!);
        blockIdsLRU.AddLast(chosen!);
        return chosen!.Value;
    }

    private int Walk(int difficulty, bool relax, NeverendingBlockLink? exit, int minId, int maxId, bool useLinks, bool useRules)
    {
        int found = 0;
        for (var node = blockIdsLRU.First; node != null && found < slots.Length; node = node.Next)
        {
            int id = node.Value;
            if (id < minId || id > maxId || id >= blocks.Count) continue;
            var template = blocks[id];
            if (template == null || blocksCache[id].Count == 0) continue;
            if (useRules && !(relax ? !template.excludeFromRelax : template.IsDifficultyInRange(difficulty))) continue;
            if (useLinks && exit != null && !exit.Allows(id)) continue;
            slots[found++] = node;
        }
        return found;
    }

    private void LogFallback(string step, int difficulty, NeverendingBlock? previous)
    {
        Fallbacks++;
        Log.Warn("Track: no candidate block in " + SceneryLabel + " at difficulty " + difficulty.ToString(CultureInfo.InvariantCulture) +
                 " after " + (previous != null ? "'" + previous.SceneObject.Name + "'" : "no block") + "; choosing " + step);
    }

    /// <summary>The layer of a placed block: by difficulty, the relax layer during a relax stretch, or none.</summary>
    protected int DifficultyLayer(NeverendingBlock block)
    {
        bool relax = relaxRailsLength > 0f || voidRailsLength > 0f;
        int n = block.layers.Length;
        if (!relax && n > 0)
        {
            int s0 = Rng.Shared.Range(0, n);
            int d = controllerField != null ? System.Math.Max(0, controllerField.GetDifficultyValue()) : 0;
            for (int t = 0; t <= n; t++)
            {
                int i = (s0 + t) % n;
                if (block.IsDifficultyInRange(i, d) && !block.IsRelaxLayer(i)) return i;
            }
            Asserts.Assert(false, "Cound't find a groupId for difficulty " + d);
            return s0;
        }
        if (relaxRailsLength > 0f && voidRailsLength <= 0f)
        {
            for (int i = 0; i < n; i++) if (block.IsRelaxLayer(i)) return i;
        }
        return -1;
    }

    // ---------------------------------------------------------------- pushing and placing

    /// <summary>Pushes a block on open branch k through exit n of its last block.</summary>
    public void PushBlock(int openBranchIndex, int nextLinkIndex)
    {
        int id = GetRandomBlockId(openBranchIndex, nextLinkIndex);
        if (id < 0) return;
        var open = openBranches[openBranchIndex];
        var branch = open.branch;

        if (branch.head == null)
        {
            var first = GetBranchFirstBlock(id);
            if (first == null) return;
            var node = RentNode(first);
            branch.head = branch.tail = node;
            if (branch.prev == null) PlaceBlock(open, branch, null, first, 0);
            else
            {
                int i = branch.prev.links is { } links ? Array.IndexOf(links, branch) : -1;
                Asserts.Assert(i >= 0, "a fork branch missing from its predecessor's links");
                PlaceBlock(open, branch, branch.prev.tail?.component, first, System.Math.Max(0, i));
            }
            open.lastBlock = first;
            open.lastBlockLinkIndex = 0;
            OnBlockPushed(node);
            return;
        }

        var block = GetFreeBlock(id, true);
        if (block == null) return;
        var formerTail = branch.tail!;
        var added = RentNode(block);
        added.prev = formerTail;
        formerTail.next = added;
        branch.tail = added;
        var newBranches = PlaceBlock(open, branch, formerTail.component, block, 0);
        open.lastBlock = block;
        open.lastBlockLinkIndex = 0;
        OnBlockPushed(added);

        if (block.links.Length > 2) SplitAtFork(open, branch, block, newBranches);
    }

    private void SplitAtFork(OpenBranch open, BlocksBranch branch, NeverendingBlock block, List<TrackBranch>? newBranches)
    {
        int exits = block.links.Length - 1;
        Asserts.Assert(newBranches != null && newBranches.Count == exits, "a fork's new track branches do not match its exits");
        openBranches.Remove(open);
        branch.links = new BlocksBranch[exits];
        if (newBranches is null) return;
        for (int j = 0; j < newBranches.Count; j++)
        {
            var firstToken = newBranches[j].Count > 0 ? newBranches[j][0] : null;
            int exit = -1;
            for (int i = 0; i < exits; i++)
                if (ReferenceEquals(block.links[i + 1].firstBranchToken, firstToken)) { exit = i; break; }
            Asserts.Assert(exit >= 0, "a fork's track branch matches no exit");
            if (exit < 0) continue;
            var forked = new BlocksBranch(newBranches[j]) { prev = branch };
            branch.links[exit] = forked;
            block.links[exit + 1].branch = forked;
            Log.Info("Link #" + exit + " got branch #" + j);
            openBranches.Add(new OpenBranch(forked, block, exit));
            branches.Add(forked);
        }
    }

    /// <summary>
    /// Places a new block after a previous one through link n (at the origin without one), unrotated, with its
    /// layer; its tokens join the branch. Returns the new track branches of a fork, or null.
    /// </summary>
    public virtual List<TrackBranch>? PlaceBlock(OpenBranch openBranch, BlocksBranch activeBranch, NeverendingBlock? prevBlock, NeverendingBlock newBlock, int nextLinkIndex)
    {
        float start = prevBlock != null ? prevBlock.GetEndTrackPosition(nextLinkIndex) : 0f;
        var t = newBlock.Transform;
        if (prevBlock == null || nextLinkIndex + 1 >= prevBlock.links.Length || newBlock.links.Length == 0) t.Position = Vec3.Zero;
        else
        {
            var exit = prevBlock.links[nextLinkIndex + 1].Transform;
            var entry = newBlock.links[0].Transform;
            var m = RavixMatrix4x4.TRS(entry.LocalPosition, entry.LocalRotation, RavixVector3.one).inverseFast;
            m = (RavixMatrix4x4)exit.LocalToWorldMatrix * m;
            t.Position = m.position;
        }
        t.Rotation = Quat.Identity;

        newBlock.activeLayer = ChooseActiveLayer(newBlock);
        newBlock.SceneObject.Broadcast("OnMove", ReceiverRule.Optional);
        var newBranches = newBlock.AddToBranch(activeBranch.trackBranch);
        BlocksPlaced++;

        float placed = newBlock.GetMaxEndTrackPosition() - start;
        if (voidRailsLength > 0f)
        {
            voidRailsLength -= placed;
            if (voidRailsLength < 0f) voidRailsLength = -1f;
        }
        else if (relaxRailsLength > 0f)
        {
            relaxRailsLength -= placed;
            if (relaxRailsLength < 0f) relaxRailsLength = -1f;
        }
        return newBranches;
    }

    public List<TrackBranch>? PlaceBlock(OpenBranch openBranch, BlocksBranch activeBranch, NeverendingBlock? prevBlock, NeverendingBlock newBlock) =>
        PlaceBlock(openBranch, activeBranch, prevBlock, newBlock, 0);

    private BlockNode RentNode(NeverendingBlock block)
    {
        var node = nodePool.Count > 0 ? nodePool.Pop() : new BlockNode();
        node.Set(block);
        return node;
    }

    // ---------------------------------------------------------------- popping and clearing

    /// <summary>Recycles the head block of a branch; true when that emptied the branch (then it leaves the road).</summary>
    public bool PopBlock(BlocksBranch branch)
    {
        var node = branch.head;
        if (node == null) return true;
        if (node.component != null) Recycle(node.component);
        BlocksRecycled++;
        if (ReferenceEquals(node, branch.tail))
        {
            if (branch.links != null)
                foreach (var b in branch.links) if (b != null) b.prev = null;
            branches.Remove(branch);
            for (int i = openBranches.Count - 1; i >= 0; i--)
                if (ReferenceEquals(openBranches[i].branch, branch)) openBranches.RemoveAt(i);
            branch.head = branch.tail = null;
            ReleaseNode(node);
            return true;
        }
        branch.head = node.next;
        branch.head!.prev = null;
        ReleaseNode(node);
        return false;
    }

    private void ReleaseNode(BlockNode node)
    {
        var c = controllerField;
        // A node the tracker still points at stays out of the pool.
        if (c != null && (ReferenceEquals(c.ActiveBlock, node) || ReferenceEquals(c.prevBlock, node))) return;
        node.Reset();
        nodePool.Push(node);
    }

    /// <summary>
    /// Removes every branch that no longer hangs off the road and holds neither the car's branch nor its block,
    /// nor the forking block the car has just left (its exit tokens may still carry the car).
    /// </summary>
    public void ClearUnlinkedBranches()
    {
        var c = controllerField;
        for (int i = branches.Count - 1; i >= 0; i--)
        {
            if (i >= branches.Count) continue;
            var b = branches[i];
            if (b.head == null || b.prev != null) continue;
            if (c != null && (ReferenceEquals(b, c.ActiveBranch) || ReferenceEquals(b.tail, c.ActiveBlock) || ReferenceEquals(b.tail, c.prevBlock))) continue;
            Log.Info("Clearing branch #" + i);
            while (!PopBlock(b)) { }
        }
    }

    public int FindOpenBranchIndex(BlocksBranch branch)
    {
        for (int i = 0; i < openBranches.Count; i++) if (ReferenceEquals(openBranches[i].branch, branch)) return i;
        return -1;
    }

    // ---------------------------------------------------------------- each frame

    protected override void OnFrame() => StepRoad();

    /// <summary>The track's work of one frame: recycle behind, clear unlinked branches, grow ahead, time relax stretches.</summary>
    public void StepRoad()
    {
        if (!gameStarted) return;
        var c = controllerField;
        if (c == null || !World.Exists(c) || c.ActiveBranch == null)
        {
            if (!idleControllerLogged)
            {
                idleControllerLogged = true;
                Log.Warn(GetType().Name + ": the road's tracker is missing or not running; the road waits");
            }
            return;
        }
        float trackPos = c.TrackPos;

        if (branches.Count > 0 && branches[0].head?.component is { } head)
        {
            if (!head.toDelete && trackPos > head.GetMaxEndTrackPosition() + DistForDeletion) head.toDelete = true;
            if (head.toDelete) PopBlock(branches[0]);
        }

        ClearUnlinkedBranches();

        for (int k = openBranches.Count - 1; k >= 0; k--)
        {
            if (k >= openBranches.Count) continue;
            var open = openBranches[k];
            if (open.lastBlock != null && trackPos > open.lastBlock.GetMaxEndTrackPosition() - MinDistance)
                PushBlock(k, open.lastBlockLinkIndex);
        }

        if (RelaxTimerRuns)
        {
            float now = MasterTime;
            if (c.SessionMeters < noRelaxAfterMeters && nextRelaxTime > 0f && now >= nextRelaxTime && voidRailsLength < 0f)
            {
                relaxRailsLength = 100f;
                nextRelaxTime = now + Rng.Shared.Range(relaxDeltaTimeMin, relaxDeltaTimeMax);
            }
        }
    }

    // ---------------------------------------------------------------- run start and end

    private void OnStartGame()
    {
        FindController();
        if (controllerField == null || !World.Exists(controllerField))
        {
            if (!noControllerLogged)
            {
                noControllerLogged = true;
                Log.Warn(GetType().Name + ": no active \"Player\" with a NeverendingPlayer; no road this run");
            }
            return;
        }
        idleControllerLogged = false;
        BeforeRoadStart();
        ReleaseBranches();
        gameStarted = true;
        var first = new BlocksBranch(new TrackBranch());
        branches.Add(first);
        openBranches.Add(new OpenBranch(first, null, 0));
        nextEnvChange = 10f * Rng.Shared.Range(29, 51);
        PushBlock(0, 0);
        if (openBranches.Count > 0) PushBlock(0, 0);
        float now = MasterTime;
        startRunningTime = now;
        nextRelaxTime = now + Rng.Shared.Range(relaxDeltaTimeMin, relaxDeltaTimeMax);
        controllerField.StartRunning(first);
    }

    private void ReleaseBranches()
    {
        foreach (var b in branches)
        {
            for (var n = b.head; n != null;)
            {
                var next = n.next;
                n.Reset();
                nodePool.Push(n);
                n = next;
            }
            b.head = b.tail = null;
        }
        branches.Clear();
        openBranches.Clear();
    }

    private void OnGameover()
    {
        if (controllerField != null && World.Exists(controllerField)) controllerField.EndRunning();
        for (int id = blocksCache.Count - 1; id >= 0; id--)
        {
            var list = blocksCache[id];
            for (int i = 0; i < list.Count; i++) if (list[i] != null) Recycle(list[i]);
        }
        AfterRoadEnd();
        nextRelaxTime = -1f;
        relaxRailsLength = -1f;
        voidRailsLength = -1f;
        gameStarted = false;
    }

    private void OnTutorialEnd() => nextRelaxTime = MasterTime + Rng.Shared.Range(relaxDeltaTimeMin, relaxDeltaTimeMax);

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
