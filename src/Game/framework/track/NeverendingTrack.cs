using Ravix.Core;
using Asserts = Ravix.Core.Asserts;

namespace Ravix.Track;

/// <summary>
/// The framework's endless track: a road of ready-made blocks placed ahead of the tracked car and recycled behind
/// it, chosen by difficulty, links and recency. A framework tutorial on the car may force blocks and layers. The
/// game's own road derives from it and adds sceneries (<c>Torvan.NeverendingTrackModified</c>); the road mechanics
/// live once, in <c>NeverendingTrack.Road.cs</c>, and the two tracks differ only by the hooks below.
/// </summary>
public partial class NeverendingTrack : Behaviour
{
    [ThreadStatic] private static NeverendingTrack? instance;

    /// <summary>Every block template; a block's id is its index.</summary>
    public List<NeverendingBlock> blocks = new();
    public int randomSetSize = 5;
    public float minDistance = 25f;
    public float distForDeletion = 10f;
    public float relaxDeltaTimeMin = 35f;
    public float relaxDeltaTimeMax = 45f;
    /// <summary>Not read.</summary>
    public float relaxLengthRatio = 3f;
    public float noRelaxAfterMeters = 2000f;

    public static NeverendingTrack? Instance => instance;

    /// <summary>The framework tutorial on the controller's object; a missing one counts as inactive.</summary>
    protected NeverendingTutorial? ctrlTutorial;

    protected override void OnCreate()
    {
        RegisterInstance();
        FindController();
        OnTrackCreated();
    }

    protected override void OnFirstFrame() => OnTrackFirstFrame();

    protected override void OnDestroyed() => UnregisterInstance();

    // ---------------------------------------------------------------- hooks of the framework track

    /// <summary>Registers as <see cref="Instance"/>: the newest track registers, and destruction clears only its own.</summary>
    protected virtual void RegisterInstance()
    {
        Asserts.Assert(instance == null, "a second framework track");
        instance = this;
    }

    protected virtual void UnregisterInstance()
    {
        Asserts.Assert(ReferenceEquals(instance, this), "framework track registration");
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected virtual void OnTrackCreated()
    {
        ctrlTutorial = controllerField != null ? controllerField.GetComponent<NeverendingTutorial>() : null;
    }

    /// <summary>Builds the caches before the first frame, cloning each template as it is.</summary>
    protected virtual void OnTrackFirstFrame()
    {
        ResetCatalogue();
        for (int id = 0; id < blocks.Count; id++)
        {
            var template = blocks[id];
            if (!IsUsableTemplate(template, "block #" + id))
            {
                blocksCache.Add(new List<NeverendingBlock>());
                continue;
            }
            AddToCatalogue(template, id, 0);
        }
        ShuffleRecency();
    }

    protected bool TutorialDrives => ctrlTutorial != null && ctrlTutorial.IsActive && ctrlTutorial.trackSequenceIndex >= 0;

    /// <summary>While the tutorial drives, its block; otherwise the choice over every template.</summary>
    public virtual int GetRandomBlockId(int openBranchIndex, int nextLinkIndex)
    {
        if (TutorialDrives) return ctrlTutorial!.CurrentBlockId;
        return ChooseBlock(openBranchIndex, nextLinkIndex, 0, blocks.Count - 1);
    }

    /// <summary>The block that starts a branch.</summary>
    protected virtual NeverendingBlock? GetBranchFirstBlock(int id) => GetFreeBlock(id, false);

    /// <summary>A free instance of the id, grown by one when all are in use.</summary>
    protected virtual NeverendingBlock? GetFreeBlock(int id, bool updateFirstAmbientBlock) => TakeCachedInstance(id, 0, "New block #");

    protected virtual int ChooseActiveLayer(NeverendingBlock block) =>
        TutorialDrives ? ctrlTutorial!.CurrentBlockLayer : DifficultyLayer(block);

    protected virtual void OnBlockPushed(BlockNode node)
    {
        if (TutorialDrives) ctrlTutorial!.SetTutorialBlockNode(node);
    }

    protected virtual bool RelaxTimerRuns => ctrlTutorial == null || !ctrlTutorial.IsActive;

    /// <summary>Run-start work before the first blocks are pushed.</summary>
    protected virtual void BeforeRoadStart() { }

    /// <summary>Run-end work after the block caches are recycled.</summary>
    protected virtual void AfterRoadEnd() { }

    /// <summary>The part of the road the choice draws from, for the log.</summary>
    protected virtual string SceneryLabel => "all blocks";
}
