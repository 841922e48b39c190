/*
 * Drives the base NeverendingTrack with a scripted tutorial, so that the order of blocks and
 * layers is known instead of random. The track asks the tutorial for the current block and layer,
 * places it and hands back the node, which moves the script one step on. With that, one test
 * follows the switch from tutorial to normal running, and another builds a road that forks and
 * follows the car into one exit. Each test lets one frame pass so the caches exist, sets
 * trackSequenceIndex to 0 and only then starts the run.
 */
using Ravix.Track;

namespace Torvan.Tests.Roads;

/// <summary>A tutorial that forces a sequence of blocks and layers, and counts what it is handed.</summary>
public sealed class ScriptedTutorial : NeverendingTutorial
{
    /// <summary>
    /// Read in parallel with layerIds by trackSequenceIndex, so both arrays need the same length.
    /// </summary>
    [NotContent] public int[] blockIds = Array.Empty<int>();
    [NotContent] public int[] layerIds = Array.Empty<int>();
    [NotContent] public readonly List<NeverendingTrack.BlockNode> handed = new();
    [NotContent] public int starts;

    /// <summary>
    /// Guards the two getters below, which index the arrays unchecked and throw when the index is
    /// outside the script.
    /// </summary>
    public override bool IsActive => trackSequenceIndex >= 0 && trackSequenceIndex < blockIds.Length;
    public override int CurrentBlockId => blockIds[trackSequenceIndex];
    public override int CurrentBlockLayer => layerIds[trackSequenceIndex];
    public override void BeforeStartRunning() => starts++;

    public override void SetTutorialBlockNode(NeverendingTrack.BlockNode node)
    {
        handed.Add(node);
        // Each node handed over uses up one script entry; after the last one IsActive turns false.
        trackSequenceIndex++;
    }
}

/// <summary>The framework track driven by a tutorial, and a road that forks into two exits.</summary>
public sealed class ForkAndTutorialTests : IDisposable
{
    /// <summary>
    /// Half the width of one exit token. The exits are centred at -Lane and +Lane and are 2 * Lane
    /// wide, so they meet at x = 0 without overlapping.
    /// </summary>
    private const float Lane = 4.375f;
    private readonly TrackFixture f = new(withCar: false);
    private readonly NeverendingPlayer car;
    private readonly ScriptedTutorial tutorial;

    public ForkAndTutorialTests()
    {
        var o = World.CreateObject("Player");
        o.Tag = "Player";
        o.AddComponent<MessageLog>().Into = f.CarMessages;
        tutorial = o.AddComponent<ScriptedTutorial>();
        car = o.AddComponent<NeverendingPlayer>();
    }

    public void Dispose() => f.Dispose();

    /// <summary>40 m: a 20 m token, then two 20 m tokens side by side, each the start of an exit.</summary>
    private static NeverendingBlock Fork()
    {
        var block = TrackFixture.Block("Fork", 20, 1, TrackFixture.All);
        var root = block.SceneObject;
        // The ready-made exit link is moved to the end of the left token, 40 m from the entry, and
        // the new link gets the mirrored place on the right.
        block.links[1].Transform.LocalPosition = new Vec3(-Lane, 0, 40);
        var second = root.CreateChild("Link_Out2");
        second.Transform.LocalPosition = new Vec3(Lane, 0, 40);
        block.links = new[] { block.links[0], block.links[1], second.AddComponent<NeverendingBlockLink>() };
        for (int i = 0; i < 2; i++)
        {
            var o = root.CreateChild("Exit" + i);
            o.Transform.LocalPosition = new Vec3(i == 0 ? -Lane : Lane, -0.5f, 20);
            var t = o.AddComponent<Token>();
            t.lengthOrRadius = 20;
            t.width = 2 * Lane;
            block.firstToken!.nextLinks.Add(t);
            t.prevLinks.Add(block.firstToken);
            // links[0] is the entry, so exit i belongs to links[i + 1]. The token named here is
            // where the exit's branch begins, although it lies inside the fork block.
            block.links[i + 1].firstBranchToken = t;
        }
        return block;
    }

    private NeverendingTrack FrameworkTrack(params int[] sequence)
    {
        var o = World.CreateObject("Track");
        // Kept inactive until blocks, distance and controller are set, so that activation finds a
        // complete track.
        o.SetActive(false);
        var track = o.AddComponent<NeverendingTrack>();
        track.blocks = new List<NeverendingBlock> { TrackFixture.Block("Plain", 40, 2, TrackFixture.Easy, TrackFixture.Hard), Fork() };
        track.minDistance = 30;
        track.controller = car;
        tutorial.blockIds = sequence;
        // Plain, id 0, is forced to layer 1, which is Hard; the fork, id 1, gets -1.
        tutorial.layerIds = sequence.Select(id => id == 0 ? 1 : -1).ToArray();
        o.SetActive(true);
        return track;
    }

    /// <summary>
    /// Takes z before x, and runs one frame after moving the car.
    /// </summary>
    private void DriveTo(float z, float x)
    {
        car.Transform.Position = new Vec3(x, 0, z);
        f.Host.Step();
    }

    [Fact]
    public void The_framework_track_builds_its_caches_before_the_first_frame_and_follows_the_tutorial()
    {
        var track = FrameworkTrack(0, 0, 0, 0);
        Assert.Equal(0, track.CachedInstanceCount);
        Assert.Same(track, NeverendingTrack.Instance);
        f.Host.Step();
        // One instance for each of the two templates.
        Assert.Equal(2, track.CachedInstanceCount);

        tutorial.trackSequenceIndex = 0;
        f.StartRun(track);
        Assert.Equal(1, tutorial.starts);
        Assert.Equal(2, tutorial.handed.Count);
        Assert.All(tutorial.handed, n => Assert.Equal(1, n.component!.activeLayer));
        // Two blocks reach to 80 m and minDistance is 30, so the next one is due past 50 m. The
        // second frame is needed because the track acts on the position tracked in the frame
        // before.
        DriveTo(60, 0);
        DriveTo(60, 0);
        Assert.Equal(3, tutorial.handed.Count);
        Assert.True(tutorial.IsActive);
        Assert.Equal(0f, car.SessionMeters);

        // The fourth block ends the sequence: from then on the run metres count.
        DriveTo(100, 0);
        DriveTo(100, 0);
        Assert.False(tutorial.IsActive);
        // Once the script has ended the session metres read the whole 100 m of track position, not
        // only the part driven since.
        Assert.Equal(100f, car.SessionMeters, 2);
    }

    [Fact]
    public void A_fork_opens_a_branch_per_exit_and_the_exit_not_taken_is_cleared_once_the_fork_is_behind()
    {
        var track = FrameworkTrack(0, 1, 0, 0, 0, 0);
        f.Host.Step();
        tutorial.trackSequenceIndex = 0;
        int lines = Log.Lines.Count;
        f.StartRun(track);

        // The first branch holds Plain and Fork, and each exit adds an empty branch. Only the two
        // exits are still open for growth.
        Assert.Equal(3, track.branches.Count);
        Assert.Equal(2, track.openBranches.Count);
        var fork = track.branches[0].tail!.component!;
        // The fork starts at 40 m and both exits are 40 m further on, one value for each exit.
        Assert.Equal(new[] { 80f, 80f }, fork.endTrackPositions);
        Assert.Same(track.branches[1], fork.links[1].branch);
        Assert.Same(track.branches[2], fork.links[2].branch);
        Assert.Contains(Log.Lines.Skip(lines), l => l.EndsWith("Link #0 got branch #0", StringComparison.Ordinal));
        Assert.Contains(Log.Lines.Skip(lines), l => l.EndsWith("Link #1 got branch #1", StringComparison.Ordinal));

        DriveTo(55, -Lane);    // both exits grow their first block
        DriveTo(55, -Lane);
        Assert.All(track.branches.Skip(1), b => Assert.NotNull(b.head));
        Assert.Equal(new Vec3(-Lane, 0, 80), track.branches[1].head!.transform!.Position);

        f.CarMessages.Clear();
        // The exit's own token, from 60 to 80 m, already belongs to the exit's branch. At 70 m the
        // car has therefore changed branch and its active block is the branch's head, although
        // that block only starts at 80 m.
        DriveTo(70, -Lane);
        Assert.Same(track.branches[1], car.ActiveBranch);
        Assert.Same(track.branches[1].head, car.ActiveBlock);
        Assert.Equal(new[] { "OnBranchChanged" }, f.CarMessages);
        Assert.Equal(70f, car.TrackPos, 2);
        Assert.Equal(3, track.branches.Count);   // the forking block still carries the car

        for (float z = 75; z <= 125; z += 5) DriveTo(z, -Lane);
        Assert.Single(track.branches);
        // The first branch and the exit not taken are gone, so the branch the car is on has moved
        // down to index 0. Indexes into branches do not stay valid across a clearing.
        Assert.Same(car.ActiveBranch, track.branches[0]);
        Assert.Contains(Log.Lines.Skip(lines), l => l.Contains("Clearing branch #"));
        // The position goes on counting across the change of branch.
        Assert.Equal(125f, car.TrackPos, 2);
        Assert.Contains("OnBlockChanged", f.CarMessages);
    }
}
