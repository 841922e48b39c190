using System.Globalization;
using Ravix.Core;
using Ravix.Math;
using Asserts = Ravix.Core.Asserts;

namespace Ravix.Track;

/// <summary>
/// The road mechanics both tracks share: pushing and placing blocks, popping and clearing unlinked branches, the
/// per-frame step and the run start and end (the catalogue and the choice are beside this file).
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
        // A start without the run end before it would leave the old road standing: end it first.
        if (gameStarted) OnGameover();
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
}
