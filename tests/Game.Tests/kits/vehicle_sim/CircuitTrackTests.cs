/*
 * Builds track graphs from laid blocks and checks their geometry, lengths and lookups. LayCircuit
 * lays the full circuit, steps the host once and calls Build; the fork and stray-node tests set up
 * small graphs of their own. Lengths, scales and start offsets are read only after Build has
 * worked them out. EvaluateAt then turns a distance and a sideways position into a world point,
 * with a mask choosing between parallel branches.
 */
using Ravix.Track;
using Torvan.Content;

namespace Torvan.Tests.VehicleSim;

/// <summary>The circuit's graph: blocks laid end to end, branch start lengths, scales, masks and the lap.</summary>
public class CircuitTrackTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The order matters: the loop and the pit lane both write their blocks into the same Laid
    /// object, AddTrack makes the track from it, and the manager gets that track before the step
    /// and Build run.
    /// </summary>
    private CircuitLayout.Laid LayCircuit()
    {
        var root = World.CreateObject("LevelRoot");
        root.AddComponent<RacingManager>();
        var laid = new CircuitLayout.Laid();
        CircuitLayout.LayMainLoop(root.CreateChild("Blocks"), laid);
        CircuitLayout.LayPitLane(root.CreateChild("Pit"), laid);
        CircuitLayout.AddTrack(root, laid);
        root.GetComponent<RacingManager>()!.track = laid.track;
        host.Step(1);
        laid.track.Build();
        return laid;
    }

    [Fact]
    public void TheRacingBlocksCloseTheLoopWhereItStarted()
    {
        var laid = LayCircuit();
        // The arguments 1 and 0 ask for the far end of the block on its centre line. C4 has to end
        // at the origin facing forward, since small errors in earlier blocks add up there.
        laid.tokens["C4"].TokenToWorld(1f, 0f, out var end, out var tangent);
        Assert.True(((Vec3)end).Magnitude < 0.01f, $"the loop ends at {end}");
        Assert.True(Vec3.Dot(tangent, Vec3.Forward) > 0.9999f);
        laid.tokens["S_S"].TokenToWorld(1f, 0f, out var southEnd, out _);
        Assert.True(Vec3.Distance(southEnd, new Vec3(220f, 0f, -20f)) < 0.01f, $"S_S ends at {southEnd}");
        laid.pit[^1].TokenToWorld(1f, 0f, out var merge, out _);
        Assert.True(Vec3.Distance(merge, new Vec3(0f, 0f, 230f)) < 0.05f, $"the pit lane ends at {merge}");
    }

    /// <summary>
    /// The pit lane is the longer of the two parallel branches, so it keeps scale 1 and the main
    /// straight is stretched by 1.02555 to match it. The lap counts that shared length once:
    /// 1125.02 - 919.91 leaves 205.11 m from the start of the straight to the end of the lap.
    /// </summary>
    [Fact]
    public void TheLapHoldsTheLoopAndTheLongerParallelBranchOnce()
    {
        var laid = LayCircuit();
        var track = laid.track;
        Assert.Equal(1125.02f, track.Length, 1);
        Assert.Equal(20f, track.GetStartOffset(), 2);
        var straight = laid.tokens["S_N2"].TrackBranch!;
        Assert.Equal(1.02555f, straight.LengthScale, 3);
        Assert.Equal(1f, laid.pit[0].TrackBranch!.LengthScale, 5);
        Assert.Equal(919.91f, straight.startLength, 1);
        Assert.Equal(0f, track.GetRootBranch()!.startLength, 5);
        Assert.Contains(Log.Lines, l => l.Contains("startOffsets[0] = 20"));
    }

    /// <summary>
    /// Both cases use the same starting branch and distance, so the mask alone decides the result:
    /// 1 stays on the main straight at x = 0, and 2 finds the pit lane 15 m to its side.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, -15f)]
    public void TheBranchMaskChoosesTheMainStraightOrThePitLane(int mask, float x)
    {
        var laid = LayCircuit();
        // 150 m before the finish line lies beside the pit wall on both branches.
        var token = laid.track.EvaluateAt(laid.tokens["S_N3"].TrackBranch, laid.track.Length - 130f, 0f, mask, out var pos, out _);
        Assert.NotNull(token);
        Assert.Equal(x, pos.X, 1);
    }

    [Fact]
    public void ADistanceOneLapOnOrBackEvaluatesTheSamePoint()
    {
        var track = LayCircuit().track;
        // Subtracting a lap makes these distances negative, for example 5 - 1125 = -1120, so the
        // wrap has to work below zero as well as past the end.
        foreach (float s in new[] { 5f, 400f, 1100f })
        {
            track.EvaluateAt(s, 0.5f, out var a, out _);
            track.EvaluateAt(s + track.Length, 0.5f, out var b, out _);
            track.EvaluateAt(s - track.Length, 0.5f, out var c, out _);
            Assert.True(Vec3.Distance(a, b) < 1e-2f && Vec3.Distance(a, c) < 1e-2f, $"at {s}: {a} {b} {c}");
        }
        // Distance 0 is the start line at z = 250, not the origin where the first block was laid.
        track.EvaluateAt(0f, 0f, out var start, out _);
        Assert.True(Vec3.Distance(start, new Vec3(0f, 0f, 250f)) < 0.01f);
    }

    [Fact]
    public void AParallelForkStretchesTheShorterBranchToTheLongerOne()
    {
        var root = World.CreateObject("Fork");
        var trackObject = root.CreateChild("Track");
        // This cursor lays Stem over z 0 to 50, Short to 150 and Merge to 170. Long comes from a
        // second cursor 30 m to the side, so its links to Stem and Merge have to be made by hand.
        var lay = new CircuitTokens(trackObject, Vec3.Zero, Quat.Identity, 10f);
        var stem = lay.Rect("Stem", 50f);
        var shortRun = lay.Rect("Short", 100f);
        var merge = lay.Rect("Merge", 20f);
        var side = new CircuitTokens(trackObject, new Vec3(30f, 0f, 50f), Quat.Identity, 10f);
        var longRun = side.Rect("Long", 120f);
        CircuitTokens.Link(stem, longRun);
        CircuitTokens.Link(longRun, merge);
        var track = trackObject.AddComponent<Track>();
        var start = trackObject.CreateChild("Start");
        start.Transform.Position = new Vec3(0f, 0f, 10f);
        track.startTransforms.Add(start.Transform);
        // Using one token as both start and end makes a branch of a single block, so a branch's
        // length is simply that of its block.
        foreach (var (name, token, mask) in new[] { ("A", stem, 1), ("B", shortRun, 1), ("C", longRun, 2), ("D", merge, 1) })
        {
            var node = trackObject.CreateChild(name).AddComponent<BranchNode>();
            node.startToken = token;
            node.endToken = token;
            node.mask = mask;
        }
        root.CreateChild("Tokens").AddComponent<TokensManager>();
        host.Step(1);
        track.Build();
        // Short is stretched by 120 / 100 = 1.2 to match Long. Merge therefore starts at 50 + 120
        // = 170, and the lap is 170 + 20 = 190.
        Assert.Equal(1.2f, shortRun.TrackBranch!.LengthScale, 4);
        Assert.Equal(1f, longRun.TrackBranch!.LengthScale, 4);
        Assert.Equal(170f, merge.TrackBranch!.startLength, 3);
        Assert.Equal(190f, track.Length, 3);
        // The long branch's mask shares no bit with 1, so a search for mask 1 never reaches it.
        Assert.Same(shortRun, track.EvaluateAt(stem.TrackBranch, 100f, 0f, 1, out _, out _));
        Assert.Same(longRun, track.EvaluateAt(stem.TrackBranch, 100f, 0f, 2, out _, out _));
        // Mask 4 shares no bit with the masks 1 and 2 used here, so the search fails even when it
        // starts on the branch that holds the distance; the result is then null and the position
        // zero.
        Assert.Null(track.EvaluateAt(longRun.TrackBranch, 100f, 0f, 4, out var none, out _));
        Assert.Equal(Vec3.Zero, none);
    }

    [Fact]
    public void ANodeWithoutATrackStaysInertAndAStartOffTheRoadIsSkipped()
    {
        // No parent of this node carries a Track, so it must come through creation with a null
        // track and an empty branch.
        var stray = World.CreateObject("Stray").CreateChild("Node").AddComponent<BranchNode>();
        Assert.Null(stray.track);
        Assert.Equal(0, stray.branch.Count);

        var root = World.CreateObject("Level");
        // The start transform lies 500 m away on both axes, far off the oval. Build logs it and
        // leaves it out, and the start offset falls back to 0.
        var track = VehicleCheckScene.AddOval(root, Vec3.Zero, new Vec3(500f, 0f, 500f));
        host.Step(1);
        track.Build();
        Assert.Empty(track.startTokens);
        Assert.Equal(0f, track.GetStartOffset());
        Assert.Contains(Log.Lines, l => l.Contains("no token under start transform"));
        // The lap keeps its length.
        Assert.Equal(397.08f, track.Length, 1);
    }
}
