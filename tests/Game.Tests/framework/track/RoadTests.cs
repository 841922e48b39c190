/*
 * Tests the road over a whole run: placing the first blocks, adding ahead, recycling behind,
 * choosing layers, and the car's tracker that turns its world position into tokens and metres.
 * Each test builds templates and a track with TrackFixture, starts a run, then moves the car and
 * steps the host. The track works from the position tracked one frame earlier, so a move often
 * needs an extra step before the road reacts. Blocks come from a per-template cache, which the
 * tests inspect to see which instances are in use.
 */
using Ravix.Track;
using static Torvan.NeverendingTrackModified;

namespace Torvan.Tests.Roads;

/// <summary>Placing, growing and recycling the road, and the tracker following it.</summary>
public sealed class RoadTests : IDisposable
{
    private readonly TrackFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void A_run_starts_with_the_entry_block_at_the_origin_grows_ahead_and_recycles_behind()
    {
        // One 20 m token, so the entry block ends at 20 m; Plain has two tokens and is 40 m long.
        var entry = TrackFixture.Block("Entry", 20, 1);
        var plain = TrackFixture.Block("Plain", 40, 2, TrackFixture.All);
        var scenery = TrackFixture.Scenery(AmbientName.BEACH, plain);
        scenery.firstAmbientBlock = entry;
        var track = f.Track(scenery);
        f.StartRun(track);

        var road = track.FirstBranch!;
        Assert.Equal(new[] { "Entry", "Plain" }, TrackFixture.Road(road));
        Assert.Equal(Vec3.Zero, road.head!.transform!.Position);
        Assert.Equal(new Vec3(0, 0, 20), road.tail!.transform!.Position);
        Assert.Equal(60f, road.tail.component!.GetMaxEndTrackPosition());

        // Defaults: a block joins once the car passes the road's end less 25 m, and the first goes once the car
        // is 10 m past its end. The track reads the tracker of the frame before (the tracker steps after it).
        f.DriveTo(29.5f);
        f.Host.Step();
        Assert.Equal(new[] { "Entry", "Plain" }, TrackFixture.Road(road));
        // The entry block ends at 20 m and is kept for 10 m more, so it stays at 29.5 m and goes
        // at 30.5 m.
        f.DriveTo(30.5f);
        f.Host.Step();
        Assert.Equal(new[] { "Plain" }, TrackFixture.Road(road));
        // The road ends at 60 m; 60 - 25 = 35, so at 35.5 m the next block joins.
        f.DriveTo(35.5f);
        f.Host.Step();
        Assert.Equal(new[] { "Plain", "Plain" }, TrackFixture.Road(road));
        // The recycled instance goes back to its cache switched off, not destroyed, ready for
        // another run.
        Assert.False(track.firstAmbientBlocksCache[0]!.SceneObject.ActiveSelf);
        Assert.Equal(1, track.BlocksRecycled);
    }

    [Fact]
    public void A_block_is_placed_through_the_previous_exit_and_its_own_offset_and_turned_entry()
    {
        var first = TrackFixture.Block("First", 40, 2, TrackFixture.All);
        var turned = TrackFixture.Block("Turned", 40, 2, TrackFixture.All);
        // links[0] is the entry. Shifting and turning it means that the block's own origin no
        // longer lies on the previous exit.
        var entryLink = turned.links[0].Transform;
        entryLink.LocalPosition = new Vec3(2, 0, -3);
        entryLink.LocalRotation = Quat.Euler(0, 90, 0);
        var scenery = TrackFixture.Scenery(AmbientName.BEACH, turned);
        scenery.firstAmbientBlock = first;
        var track = f.Track(scenery);
        f.StartRun(track);

        var placed = track.FirstBranch!.tail!.transform!;
        // The previous exit is at 40 m. The entry's offset, turned back by the entry's own
        // rotation, is subtracted from it to find the block's origin.
        var expected = new Vec3(0, 0, 40) - Quat.Inverse(Quat.Euler(0, 90, 0)) * new Vec3(2, 0, -3);
        Assert.True((placed.Position - expected).Magnitude < 1e-3f, $"placed at {placed.Position}, expected {expected}");
        // The turned entry affects only the position here; the placed block itself keeps the
        // identity rotation.
        Assert.Equal(Quat.Identity, placed.Rotation);
    }

    [Fact]
    public void Layers_follow_the_difficulty_and_the_relax_stretch_and_hide_optional_objects_of_other_layers()
    {
        var block = TrackFixture.Block("Layered", 40, 2, TrackFixture.Easy, TrackFixture.Hard, TrackFixture.Relax);
        // The mask has one bit per layer: bit 0 for Easy, bit 1 for Hard, bit 2 for Relax.
        var easyOnly = TrackFixture.Optional(block, 0b001);
        var hardOnly = TrackFixture.Optional(block, 0b010);
        var bare = TrackFixture.Block("Bare", 40, 2);
        TrackFixture.Optional(bare, 0b111);
        var scenery = TrackFixture.Scenery(AmbientName.BEACH, block);
        scenery.firstAmbientBlock = bare;
        var track = f.Track(scenery);
        f.StartRun(track);

        var road = track.FirstBranch!;
        var placed = road.tail!.component!;
        Assert.Equal(0, placed.activeLayer);
        var drawables = placed.SceneObject.GetComponentsInChildren<MeshDrawable>(true);
        // The placed block is an instance of the template, so its drawables are matched by name
        // and not by reference.
        Assert.True(drawables.Single(d => d.SceneObject.Name == easyOnly.SceneObject.Name).Enabled);
        Assert.False(drawables.Single(d => d.SceneObject.Name == hardOnly.SceneObject.Name).Enabled);
        // A block without layers gets -1, and its optional objects are hidden even when their mask
        // names all three layers.
        Assert.Equal(-1, road.head!.component!.activeLayer);
        Assert.False(road.head.block!.GetComponentInChildren<MeshDrawable>(true)!.Enabled);

        f.Car.sessionMeters = 1500f;   // difficulty 75
        Assert.Equal(1, LayerOfNextBlock(track));
        track.relaxRailsLength = 100f;
        Assert.Equal(2, LayerOfNextBlock(track));
        // The relax stretch is used up by block length: 100 m less the 40 m block just placed.
        Assert.Equal(60f, track.relaxRailsLength);
    }

    private int LayerOfNextBlock(NeverendingTrack track)
    {
        // Pushes straight onto the first branch, so the layer of the next block can be read
        // without driving there.
        track.PushBlock(0, 0);
        return track.FirstBranch!.tail!.component!.activeLayer;
    }

    [Fact]
    public void An_exhausted_cache_grows_by_one_instance_per_request()
    {
        var block = TrackFixture.Block("Only", 40, 2, TrackFixture.All);
        var track = f.Track(t => t.minDistance = 300, TrackFixture.Scenery(AmbientName.BEACH, block));
        Assert.Single(track.CachedInstances(0));
        f.StartRun(track);
        f.Host.Step(10);
        Assert.Equal(TrackFixture.Road(track.FirstBranch!).Count, track.CachedInstances(0).Count);
        // Blocks are added until the road reaches 300 m, which takes eight of 40 m (320 m). The
        // cache began with one instance, so it had to grow at least seven times.
        Assert.True(track.CacheGrowths >= 7);
        Assert.All(track.CachedInstances(0), b => Assert.True(b.used));
    }

    [Fact]
    public void The_tracker_crosses_several_tokens_in_one_frame_with_one_message_per_block_entered()
    {
        var block = TrackFixture.Block("Plain", 40, 2, TrackFixture.All);
        var track = f.Track(t => t.minDistance = 300, TrackFixture.Scenery(AmbientName.BEACH, block));
        f.StartRun(track);
        f.Host.Step(10);
        // Starting a run first ends any earlier one, hence OnEndRunning comes before
        // OnStartRunning even on the first start.
        Assert.Equal(new[] { "OnEndRunning", "OnStartRunning", "OnBlockChanged" }, f.CarMessages);
        f.CarMessages.Clear();

        f.DriveTo(130);
        // From 0 to 130 m the car enters the blocks at 40, 80 and 120 m, one message each,
        // although two tokens are crossed per block.
        Assert.Equal(3, f.CarMessages.Count(m => m == "OnBlockChanged"));
        Assert.Equal(130f, f.Car.TrackPos, 3);
        // Tokens are 20 m long, so index 6 covers 120 to 140 m and 130 m lies halfway along it.
        Assert.Equal(6, f.Car.LastTokenIndex);
        Assert.Equal(0.5f, f.Car.TokenLongitudinal, 3);
        Assert.Equal(130f, f.Car.SessionMeters, 3);
    }

    /// <summary>
    /// The halves show the rounding: 30 / 20 = 1.5 gives 2, 2.5 also gives 2, and 3.5 gives 4. The
    /// result is capped at 100, so 5000 m does not give 250, but it can go negative: -1.5 gives -2.
    /// </summary>
    [Theory]
    [InlineData(30f, 2)]
    [InlineData(50f, 2)]
    [InlineData(70f, 4)]
    [InlineData(2000f, 100)]
    [InlineData(5000f, 100)]
    [InlineData(-30f, -2)]
    public void Difficulty_is_one_point_per_20_metres_rounded_half_to_even(float metres, int expected)
    {
        f.Car.sessionMeters = metres;
        Assert.Equal(expected, f.Car.GetDifficultyValue());
    }

    [Fact]
    public void The_run_metres_restart_at_the_tutorial_end_and_never_read_below_zero()
    {
        var block = TrackFixture.Block("Plain", 40, 2, TrackFixture.All);
        var track = f.Track(t => t.minDistance = 300, TrackFixture.Scenery(AmbientName.BEACH, block));
        f.StartRun(track);
        f.DriveTo(100);
        // The message makes the current 100 m the new zero, so 150 m reads 50, and at 90 m the
        // difference of -10 is shown as 0.
        f.Car.SceneObject.Send("OnTutorialEnd");
        f.DriveTo(150);
        Assert.Equal(50f, f.Car.SessionMeters, 3);
        f.DriveTo(90);
        Assert.Equal(0f, f.Car.Meters);
    }

    [Fact]
    public void Past_the_end_of_a_road_without_a_fork_the_tracker_keeps_its_last_token()
    {
        var block = TrackFixture.Block("Plain", 40, 2, TrackFixture.All);
        // With no distance to keep ahead the road stays at its two starting blocks: 80 m, tokens 0
        // to 3.
        var track = f.Track(t => t.minDistance = 0, TrackFixture.Scenery(AmbientName.BEACH, block));
        f.StartRun(track);
        int lines = Log.Lines.Count;
        f.DriveTo(500);
        Assert.Equal(3, f.Car.LastTokenIndex);
        Assert.True(f.Car.TokenLongitudinal > 1f);
        // Token 3 starts at 60 m, and its longitudinal value runs on past 1 unclamped, so the
        // position is still 60 + 22 * 20 = 500 m.
        Assert.Equal(500f, f.Car.TrackPos, 2);
        Assert.Single(Log.Lines.Skip(lines), l => l.Contains("past the end of the placed road"));
    }

    [Fact]
    public void A_run_end_recycles_every_block_and_the_next_run_starts_at_the_origin()
    {
        var block = TrackFixture.Block("Plain", 40, 2, TrackFixture.All);
        var track = f.Track(t => t.minDistance = 200, TrackFixture.Scenery(AmbientName.BEACH, block));
        f.StartRun(track);
        f.Host.Step(5);
        f.DriveTo(300);
        f.Host.Step(5);
        track.SceneObject.Send("OnGameover");
        Assert.False(track.gameStarted);
        Assert.All(track.CachedInstances(0), b => Assert.False(b.used || b.SceneObject.ActiveSelf));
        Assert.False(f.Car.SceneObject.ActiveSelf);

        // The car is put back by hand, so that the new run begins at its first block.
        f.Car.Transform.Position = Vec3.Zero;
        track.SceneObject.Send("OnStartGame");
        Assert.True(f.Car.SceneObject.ActiveSelf);
        Assert.Equal(Vec3.Zero, track.FirstBranch!.head!.transform!.Position);
        // A run starts with two blocks whatever minDistance is; the rest follow in later frames.
        Assert.Equal(2, TrackFixture.Road(track.FirstBranch).Count);
        f.Host.Step();
        Assert.Equal(0f, f.Car.TrackPos, 3);

        // A second start without an end first still leaves only the new road.
        track.SceneObject.Send("OnStartGame");
        // The cache keeps the instances it grew in the first run, so the used ones are counted and
        // not all of them.
        Assert.Equal(2, track.CachedInstances(0).Count(b => b.used));
    }
}
