/*
 * Feeds the framework track with blocks of one scenery at a time and carries the road over to the
 * next. At creation BuildCatalogue flattens the sceneries' block lists into one id space, a
 * contiguous range per scenery, and keeps entry and exit blocks apart in caches indexed by
 * scenery. During a run GetRandomBlockId draws an id from the current range and GetFreeBlock turns
 * an id into an instance. ChangeAmbient only stores the exit block, moves the index and raises a
 * flag; the next calls of GetFreeBlock work off the transition. AfterRoadEnd drops that state.
 */
using Ravix.Track;
using Asserts = Ravix.Core.Asserts;

namespace Torvan;

/// <summary>
/// The game's endless road, on the "Track" object of each environment scene: the framework track with the
/// location's four sceneries. Blocks come from the current scenery's range; a scenery change places the old
/// scenery's exit block, then the new one's entry block. Every instance is made when the environment loads and
/// lives at the scene's top level, so <see cref="DestroyAllFromScene"/> must run before the environment goes.
/// </summary>
public partial class NeverendingTrackModified : NeverendingTrack
{
    /// <summary>
    /// The values run in groups of four, and a value's place in its group is its index in
    /// ambientsBlockList, so AmbientIndex breaks if they are renumbered.
    /// </summary>
    public enum AmbientName
    {
        BEACH = 0, EU_CITY = 1, EU_TUNNEL = 2, EU_UPTOWN = 3,
        AS_OLDCITY = 4, AS_DOWNTOWN = 5, AS_TUNNEL = 6, AS_BRIDGE = 7,
        US_CANYON = 8, US_DESERT = 9, US_SMALLTOWN = 10, US_TUNNEL = 11,
        NY_BRIDGE = 12, NY_TUNNEL = 13, NY_CITY = 14, NY_HARBOUR = 15,
    }

    /// <summary>One scenery of the environment: its entry and exit blocks, its ordinary blocks and light maps.</summary>
    public sealed class AmbientData
    {
        public AmbientName ambientId;
        public NeverendingBlock? firstAmbientBlock;
        public NeverendingBlock? lastAmbientBlock;
        public NeverendingBlock[] blocks = Array.Empty<NeverendingBlock>();
        public Texture2D[] lightmaps = Array.Empty<Texture2D>();
        /// <summary>
        /// Stays -1 until BuildCatalogue sets it to the position of this scenery's first texture in
        /// the joined light map array.
        /// </summary>
        public int lightmapsOffset = -1;
        public int LightmapsOffset => lightmapsOffset;
    }

    public struct BlockData
    {
        public AmbientName ambient;
        public int lightmapsOffset;
        public BlockData(AmbientName ambient, int lightmapsOffset) { this.ambient = ambient; this.lightmapsOffset = lightmapsOffset; }
    }

    /// <summary>The block-id range of one scenery (empty when maxIndex &lt; minIndex).</summary>
    public sealed class MinMaxIndexes
    {
        public int minIndex, maxIndex;
    }

    /// <summary>
    /// Thread-static, so each thread sees its own registration.
    /// </summary>
    [ThreadStatic] private static NeverendingTrackModified? modifiedInstance;

    public List<AmbientData> ambientsBlockList = new();
    /// <summary>
    /// Holds a list position from 0 to 3, not a scenery's real name: AS_TUNNEL is stored as 2,
    /// which reads as EU_TUNNEL. CurrentScenery gives the real name.
    /// </summary>
    [NotContent] public AmbientName ambientsBlockListIndex;
    [NotContent] public TorvanEnvironment? environmentManager;
    /// <summary>
    /// Parallel to the block catalogue: the entry at index id belongs to the block with that id.
    /// </summary>
    [NotContent] public List<BlockData> blocksData = new();
    [NotContent] public NeverendingBlock? firstblock, lastblock;
    [NotContent] public List<NeverendingBlock?> firstAmbientBlocksCache = new(), lastAmbientBlocksCache = new();
    [NotContent] public List<BlockData> firstAmbientBlocksData = new(), lastAmbientBlocksData = new();
    [NotContent] public bool ambientJustChanged, spawnFirstAmbientBlock;
    [NotContent] public List<MinMaxIndexes> ambientsBlockListIndexes = new();

    private readonly List<NeverendingBlock?> entryTemplates = new(), exitTemplates = new();

    public static new NeverendingTrackModified? Instance => modifiedInstance;

    /// <summary>Scenery changes asked for since creation.</summary>
    public int SceneryChanges { get; private set; }

    /// <summary>The scenery the road is drawing from.</summary>
    public AmbientName CurrentScenery => SceneryIndex < ambientsBlockList.Count ? ambientsBlockList[SceneryIndex].ambientId : default;

    /// <summary>
    /// Clamped so that an environment with fewer than four sceneries still yields a valid position;
    /// with an empty list it is 0, which callers must still check against their list's count.
    /// </summary>
    private int SceneryIndex => System.Math.Clamp((int)ambientsBlockListIndex, 0, System.Math.Max(0, ambientsBlockList.Count - 1));

    /// <summary>A scenery name's entry in its environment's list: the remainder of the value divided by 4.</summary>
    public static int AmbientIndex(AmbientName name)
    {
        // NY_CITY, 14, becomes 2; US_DESERT, 9, becomes 1; AS_BRIDGE, 7, becomes 3.
        int v = (int)name;
        if (v > 11) v -= 12;
        if (v >= 8) v -= 8;
        else if (v >= 4) v -= 4;
        return v;
    }

    protected override void RegisterInstance()
    {
        Asserts.Assert(modifiedInstance == null, "a second endless track");
        modifiedInstance = this;
    }

    protected override void UnregisterInstance()
    {
        Asserts.Assert(ReferenceEquals(modifiedInstance, this), "endless track registration");
        if (ReferenceEquals(modifiedInstance, this)) modifiedInstance = null;
    }

    // ---------------------------------------------------------------- creation

    protected override void OnTrackCreated()
    {
        base.OnTrackCreated();
        var managers = World.FindByTag("GameplayManagers");
        environmentManager = managers != null ? managers.GetComponent<TorvanEnvironment>() : null;
        BuildCatalogue();
    }

    /// <summary>The caches are built at creation, not before the first frame.</summary>
    protected override void OnTrackFirstFrame() { }

    /// <summary>
    /// Ids are handed out in list order. With 5 and 3 usable blocks the ranges are 0 to 4 and 5 to
    /// 7, and a third scenery without blocks gets 8 to 7, which is empty. The per-scenery lists
    /// each gain one entry per pass, so one scenery index fits them all.
    /// </summary>
    private void BuildCatalogue()
    {
        ResetCatalogue();
        blocks.Clear();
        blocksData.Clear();
        ambientsBlockListIndexes.Clear();
        firstAmbientBlocksCache.Clear();
        lastAmbientBlocksCache.Clear();
        firstAmbientBlocksData.Clear();
        lastAmbientBlocksData.Clear();
        entryTemplates.Clear();
        exitTemplates.Clear();

        var lightmaps = new List<Texture2D>();
        int nextId = 0;
        for (int i = 0; i < ambientsBlockList.Count; i++)
        {
            // A null entry is replaced by an empty scenery rather than skipped, which keeps later
            // sceneries at their own index.
            var scenery = ambientsBlockList[i] ?? new AmbientData();
            var range = new MinMaxIndexes { minIndex = nextId, maxIndex = nextId - 1 };
            ambientsBlockListIndexes.Add(range);
            firstAmbientBlocksCache.Add(null);
            lastAmbientBlocksCache.Add(null);
            // The offset is the number of textures already joined: sceneries with 2 and 3 light
            // maps get offsets 0 and 2. Null textures are left out and do not count.
            var data = new BlockData(scenery.ambientId, lightmaps.Count);
            firstAmbientBlocksData.Add(data);
            lastAmbientBlocksData.Add(data);
            scenery.lightmapsOffset = lightmaps.Count;
            foreach (var tex in scenery.lightmaps) if (tex != null) lightmaps.Add(tex);
            foreach (var template in scenery.blocks)
            {
                if (!IsUsableTemplate(template, scenery.ambientId + " block")) continue;
                // A block keeps one id, and so one light map offset; a later scenery that lists it
                // again does not get it in its range.
                if (IsListedBefore(template))
                {
                    Log.Warn("Track: '" + template.SceneObject.Name + "' is listed again in " + scenery.ambientId + "; its first listing holds");
                    continue;
                }
                blocks.Add(template);
                blocksData.Add(data);
                nextId++;
            }
            range.maxIndex = nextId - 1;
            entryTemplates.Add(scenery.firstAmbientBlock != null && IsUsableTemplate(scenery.firstAmbientBlock, scenery.ambientId + " entry") ? scenery.firstAmbientBlock : null);
            exitTemplates.Add(scenery.lastAmbientBlock != null && IsUsableTemplate(scenery.lastAmbientBlock, scenery.ambientId + " exit") ? scenery.lastAmbientBlock : null);
        }
        RenderSettings.Lightmaps = lightmaps.ToArray();

        // Runs after the loop because an id is simply the block's index in the finished list.
        for (int id = 0; id < blocks.Count; id++) AddToCatalogue(blocks[id], id, blocksData[id].lightmapsOffset);
        ShuffleRecency();

        // Entry and exit blocks get instances but no id, so the random choice cannot draw them;
        // they reach the road only through the caches.
        for (int i = 0; i < ambientsBlockList.Count; i++)
            if (exitTemplates[i] is { } exit) lastAmbientBlocksCache[i] = MakeInstance(exit, lastAmbientBlocksData[i].lightmapsOffset);
        for (int i = 0; i < ambientsBlockList.Count; i++)
            if (entryTemplates[i] is { } entry) firstAmbientBlocksCache[i] = MakeInstance(entry, firstAmbientBlocksData[i].lightmapsOffset);
    }

    // ---------------------------------------------------------------- the choice and the sceneries

    public override int GetRandomBlockId(int openBranchIndex, int nextLinkIndex)
    {
        // Without any scenery there is no range to draw from, and -1 stands for no block.
        if (ambientsBlockListIndexes.Count == 0) return -1;
        var range = ambientsBlockListIndexes[SceneryIndex];
        return ChooseBlock(openBranchIndex, nextLinkIndex, range.minIndex, range.maxIndex);
    }

    protected override string SceneryLabel => CurrentScenery.ToString();

    protected override NeverendingBlock? GetBranchFirstBlock(int id) => GetAmbientFirstBlock(id, true);

    /// <summary>The current scenery's entry block once per run; with none and <paramref name="startGame"/>, an ordinary block of the id.</summary>
    public NeverendingBlock? GetAmbientFirstBlock(int id, bool startGame)
    {
        NeverendingBlock? entry = null;
        int s = SceneryIndex;
        if (s < firstAmbientBlocksCache.Count)
        {
            var instance = firstAmbientBlocksCache[s];
            // An empty slot with a template is filled on demand and the instance kept; without a
            // template the scenery has no entry block.
            if (instance == null)
            {
                if (entryTemplates[s] is { } template)
                {
                    instance = MakeInstance(template, firstAmbientBlocksData[s].lightmapsOffset);
                    firstAmbientBlocksCache[s] = instance;
                    instance.used = true;
                    entry = instance;
                }
            }
            else if (!instance.used)
            {
                instance.used = true;
                entry = instance;
            }
        }
        // GetFreeBlock calls this with startGame false, which keeps the two methods from calling
        // each other in a circle.
        if (entry == null) return startGame ? GetFreeBlock(id, false) : null;
        entry.SceneObject.SetActiveWithChildren(true);
        return entry;
    }

    /// <summary>The current scenery's exit block, marked used but not activated; none when it is on the road already.</summary>
    public NeverendingBlock? GetAmbientLastBlock()
    {
        int s = SceneryIndex;
        if (s >= lastAmbientBlocksCache.Count) return null;
        var instance = lastAmbientBlocksCache[s];
        if (instance == null)
        {
            if (exitTemplates[s] is not { } template) return null;
            instance = MakeInstance(template, lastAmbientBlocksData[s].lightmapsOffset);
            lastAmbientBlocksCache[s] = instance;
        }
        // There is one exit instance per scenery, so while it is in use the caller gets null and
        // the change goes straight to the entry block.
        if (instance.used)
        {
            Log.Warn("AAAAAAAAAAAAA LAST BLOCK USED!!!!!!! " + (AmbientName)(int)ambientsBlockListIndex);
            return null;
        }
        instance.used = true;
        return instance;
    }

    /// <summary>
    /// Transition blocks take precedence over the id asked for. After a change from scenery 0 to 2,
    /// the first call returns the exit block of 0 and reserves the entry block of 2 in firstblock,
    /// the second call returns that entry block, and later calls serve ordinary blocks by id.
    /// </summary>
    protected override NeverendingBlock? GetFreeBlock(int id, bool updateFirstAmbientBlock)
    {
        if (ambientJustChanged)
        {
            ambientJustChanged = false;
            spawnFirstAmbientBlock = true;
            firstblock = GetAmbientFirstBlock(id, false);
            // GetAmbientFirstBlock activates what it returns, so the reserved block is hidden
            // again until its turn.
            if (firstblock != null) firstblock.SceneObject.SetActiveWithChildren(false);
            var result = lastblock;
            // With no exit block the entry block goes out at once, and clearing the flag stops the
            // next call from placing it a second time. If both are missing, the call falls through
            // to an ordinary block.
            if (result == null)
            {
                spawnFirstAmbientBlock = false;
                result = firstblock;
            }
            if (result != null)
            {
                result.SceneObject.SetActiveWithChildren(true);
                result.used = true;
                lastblock = null;
                return result;
            }
        }
        else if (spawnFirstAmbientBlock && firstblock != null)
        {
            spawnFirstAmbientBlock = false;
            var entry = firstblock;
            entry.SceneObject.SetActiveWithChildren(true);
            entry.used = true;
            firstblock = null;
            return entry;
        }
        // The flag can still be set here when an exit block was placed but the new scenery had no
        // entry block to follow it.
        if (updateFirstAmbientBlock) spawnFirstAmbientBlock = false;
        int offset = id >= 0 && id < blocksData.Count ? blocksData[id].lightmapsOffset : 0;
        return TakeCachedInstance(id, offset, "Track: cache grown for block #");
    }

    /// <summary>Schedules a scenery change: the old scenery's exit block, then the new one's entry block.</summary>
    private void ChangeAmbient(AmbientName name)
    {
        int v = (int)name;
        // Rejected before any state changes, so a bad value leaves the current scenery and a
        // pending transition as they were.
        if (v < 0 || v > 15)
        {
            Log.Warn("Track: ChangeAmbient " + v + " is no scenery; ignored");
            return;
        }
        // Must come before the index moves, because GetAmbientLastBlock reads the current index
        // and the exit block belongs to the scenery being left.
        lastblock = GetAmbientLastBlock();
        if (v > 11) v -= 12;
        ambientJustChanged = true;
        ambientsBlockListIndex = (AmbientName)AmbientIndex((AmbientName)v);
        SceneryChanges++;
    }

    // ---------------------------------------------------------------- run start and end

    protected override void BeforeRoadStart()
    {
        // The starting scenery comes from the AmbientController on the same object, or is the
        // list's first without one.
        var ambience = GetComponent<AmbientController>();
        ambientsBlockListIndex = (AmbientName)(ambience != null ? AmbientIndex(ambience.CurrentAmbient) : 0);
    }

    /// <summary>
    /// Entry and exit blocks sit outside the id catalogue, so they are recycled here from their own
    /// caches.
    /// </summary>
    protected override void AfterRoadEnd()
    {
        foreach (var b in firstAmbientBlocksCache) if (b != null) Recycle(b);
        foreach (var b in lastAmbientBlocksCache) if (b != null) Recycle(b);
        ambientsBlockListIndex = 0;
        ambientJustChanged = false;
        // A transition pending at the run's end is dropped, so no entry block of this run starts the next one.
        spawnFirstAmbientBlock = false;
        firstblock = null;
        lastblock = null;
    }

    public override void DestroyAllFromScene()
    {
        base.DestroyAllFromScene();
        for (int i = 0; i < firstAmbientBlocksCache.Count; i++)
        {
            if (firstAmbientBlocksCache[i] is { } b) World.Destroy(b.SceneObject);
            firstAmbientBlocksCache[i] = null;
        }
        for (int i = 0; i < lastAmbientBlocksCache.Count; i++)
        {
            if (lastAmbientBlocksCache[i] is { } b) World.Destroy(b.SceneObject);
            lastAmbientBlocksCache[i] = null;
        }
        // With the caches empty, the count checks in GetAmbientFirstBlock and GetAmbientLastBlock
        // fail, so neither touches a destroyed block.
        firstAmbientBlocksCache.Clear();
        lastAmbientBlocksCache.Clear();
    }
}
