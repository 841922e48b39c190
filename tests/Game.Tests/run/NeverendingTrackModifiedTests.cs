/*
 * Checks the modified endless track by building small sceneries through a TrackFixture, then
 * reading back the road, the catalogue of blocks and the log. Run tests build a track, start a
 * run, and then push blocks by hand or drive the car so that the track extends itself. Scenery
 * changes go in as ChangeAmbient messages and show on the road only through later pushes, so the
 * order of sends and pushes decides the result. Tests that check messages note the log's line
 * count first and look only at what was added after it.
 */
using Ravix.Track;
using Torvan.Tests.Roads;
using static Torvan.NeverendingTrackModified;

namespace Torvan.Tests.Run;

/// <summary>The game's track: sceneries and their transitions, run ends, car swaps, the catalogue and light maps.</summary>
public sealed class NeverendingTrackModifiedTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own fixture
    /// and Dispose closes it afterwards.
    /// </summary>
    private readonly TrackFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// Puts a 20 m entry and exit block around the scenery's ordinary block. The prefix goes into
    /// all three names, so a road listing such as A_Exit, B_Entry shows which scenery each block
    /// came from.
    /// </summary>
    private static AmbientData SceneryWithGates(AmbientName name, string prefix, float length = 40)
    {
        var s = TrackFixture.Scenery(name, TrackFixture.Block(prefix + "_Block", length, 2, TrackFixture.All));
        s.firstAmbientBlock = TrackFixture.Block(prefix + "_Entry", 20, 1);
        s.lastAmbientBlock = TrackFixture.Block(prefix + "_Exit", 20, 1);
        return s;
    }

    /// <summary>
    /// With minDistance at 0 the run start lays just the entry and one ordinary block. Further
    /// blocks then come from explicit PushBlock calls, which lets the tests compare the whole road
    /// by name.
    /// </summary>
    private NeverendingTrackModified TwoSceneries() =>
        f.Track(t => t.minDistance = 0, SceneryWithGates(AmbientName.BEACH, "A"), SceneryWithGates(AmbientName.EU_CITY, "B"));

    [Fact]
    public void A_scenery_change_shows_the_old_exit_then_the_new_entry_then_the_new_blocks()
    {
        var track = TwoSceneries();
        f.StartRun(track);
        track.SceneObject.Send("ChangeAmbient", AmbientName.EU_CITY);
        // The run start already gave A_Entry and A_Block. The four pushes add A_Exit, B_Entry and
        // two B_Block, which makes the six names expected below.
        for (int i = 0; i < 4; i++) track.PushBlock(0, 0);
        Assert.Equal(new[] { "A_Entry", "A_Block", "A_Exit", "B_Entry", "B_Block", "B_Block" }, TrackFixture.Road(track.FirstBranch!));
        Assert.Equal(AmbientName.EU_CITY, track.CurrentScenery);
        Assert.Equal(1, track.SceneryChanges);
    }

    /// <summary>
    /// Pins the list position that each of these names maps to. AmbientIndex is static, so no track
    /// has to be built.
    /// </summary>
    [Theory]
    [InlineData(AmbientName.NY_CITY, 2)]
    [InlineData(AmbientName.US_DESERT, 1)]
    [InlineData(AmbientName.AS_BRIDGE, 3)]
    [InlineData(AmbientName.BEACH, 0)]
    public void A_scenery_name_selects_its_entry_of_the_list(AmbientName name, int index) =>
        Assert.Equal(index, AmbientIndex(name));

    [Fact]
    public void A_change_to_no_scenery_is_ignored_and_an_exit_still_on_the_road_is_skipped()
    {
        var track = TwoSceneries();
        f.StartRun(track);
        int lines = Log.Lines.Count;
        // The raw number 16 matches no scenery. The message must be dropped before it marks a
        // change as pending, and must leave exactly one log line.
        track.SceneObject.Send("ChangeAmbient", 16);
        Assert.False(track.ambientJustChanged);
        Assert.Single(Log.Lines.Skip(lines), l => l.Contains("ChangeAmbient 16 is no scenery"));

        // The first push after this change lays the Beach exit. The scenery then goes to Beach and
        // away again while that exit is still on the road, so the second departure from Beach
        // cannot use the same exit block.
        track.SceneObject.Send("ChangeAmbient", AmbientName.EU_CITY);
        track.PushBlock(0, 0);
        track.SceneObject.Send("ChangeAmbient", AmbientName.BEACH);
        track.PushBlock(0, 0);
        track.PushBlock(0, 0);
        track.SceneObject.Send("ChangeAmbient", AmbientName.EU_CITY);
        // No push follows the last change, so the line must already be logged when that message
        // has been handled.
        Assert.Contains(Log.Lines.Skip(lines), l => l.EndsWith("AAAAAAAAAAAAA LAST BLOCK USED!!!!!!! BEACH", StringComparison.Ordinal));
    }

    [Fact]
    public void A_transition_pending_at_the_run_end_does_not_reach_the_next_run()
    {
        var track = TwoSceneries();
        f.StartRun(track);
        track.SceneObject.Send("ChangeAmbient", AmbientName.EU_CITY);
        track.PushBlock(0, 0);   // the old exit; the new entry waits
        Assert.True(track.spawnFirstAmbientBlock);
        // The new run starts while B_Entry is still waiting. If the pending block outlived the old
        // run, the next push would lay B_Entry where A_Block is expected, so both the block and
        // its flag have to be cleared.
        f.StartRun(track);
        track.PushBlock(0, 0);
        Assert.Equal(new[] { "A_Entry", "A_Block", "A_Block" }, TrackFixture.Road(track.FirstBranch!));
        Assert.Null(track.firstblock);
        Assert.False(track.spawnFirstAmbientBlock);
    }

    [Fact]
    public void A_swapped_car_keeps_the_run_start_and_walks_from_its_own_block()
    {
        var track = f.Track(t => t.minDistance = 200, TrackFixture.Scenery(AmbientName.BEACH, TrackFixture.Block("Plain", 40, 2, TrackFixture.All)));
        f.StartRun(track);
        f.Host.Step(5);
        f.DriveTo(100);
        // Ending the tutorial at 100 m moves the start of the run there. The replacement car must
        // take over this start, which gives 900 - 100 = 800 session metres below.
        f.Car.SceneObject.Send("OnTutorialEnd");
        // Far enough that recycled instances sit at several indices of the branch.
        for (float z = 100; z <= 900; z += 20) f.DriveTo(z);
        Assert.True(track.BlocksRecycled > 10);

        var replacement = f.NewCar("Special");
        // The position is set before StartRunning, because the car looks for its own block from
        // there. The track gets its new controller before the old car is destroyed, so the
        // following step finds a running tracker.
        replacement.Transform.Position = new Vec3(0, 0, 900);
        track.controller = replacement;
        replacement.StartRunning(track.FirstBranch);
        World.Destroy(f.Car.SceneObject);
        f.Host.Step();
        // Block instances are reused, so one instance can stand at several indices of the branch.
        // Settling on the wrong index would put TrackPos off by whole 40 m blocks.
        Assert.Equal(900f, replacement.TrackPos, 2);
        Assert.Equal(800f, replacement.SessionMeters, 2);
        Assert.Equal(100f, replacement.StartTrackPos, 2);
    }

    [Fact]
    public void Broken_and_twice_listed_templates_are_left_out_with_one_line_each()
    {
        var good = TrackFixture.Block("Good", 40, 2, TrackFixture.All);
        var noToken = TrackFixture.Block("NoToken", 40, 2, TrackFixture.All);
        noToken.firstToken = null;
        var oneLink = TrackFixture.Block("OneLink", 40, 2, TrackFixture.All);
        // Keeps one of the template's links, which is below the two that a block needs to enter
        // the catalogue.
        oneLink.links = new[] { oneLink.links[0] };
        var other = TrackFixture.Block("Other", 40, 2, TrackFixture.All);
        int lines = Log.Lines.Count;
        // Good is listed by both sceneries. The first listing wins, so the second scenery
        // contributes only Other.
        var track = f.Track(TrackFixture.Scenery(AmbientName.BEACH, good, noToken, oneLink), TrackFixture.Scenery(AmbientName.EU_CITY, good, other));
        Assert.Equal(new[] { "Good", "Other" }, track.blocks.Select(b => b.SceneObject.Name));
        // Both ends of a range are inclusive: (0, 0) is Good alone and (1, 1) is Other alone.
        // Rejected templates take no index, so they leave no gap between the ranges.
        Assert.Equal((0, 0), (track.ambientsBlockListIndexes[0].minIndex, track.ambientsBlockListIndexes[0].maxIndex));
        Assert.Equal((1, 1), (track.ambientsBlockListIndexes[1].minIndex, track.ambientsBlockListIndexes[1].maxIndex));
        var warnings = Log.Lines.Skip(lines).Where(l => l.StartsWith("WARN")).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, l => l.Contains("'NoToken'") && l.Contains("no first token"));
        Assert.Contains(warnings, l => l.Contains("'OneLink'") && l.Contains("fewer than two links"));
        Assert.Contains(warnings, l => l.Contains("'Good' is listed again"));
    }

    [Fact]
    public void Light_maps_of_all_sceneries_are_installed_and_each_instance_is_shifted_by_its_offset()
    {
        var lit = TrackFixture.Block("Lit", 40, 2, TrackFixture.All);
        var meshObject = lit.SceneObject.CreateChild("Mesh");
        // Three cases are set up: a real index that must be shifted, 254 which must stay as it is,
        // and a drawable with no index set, which reads -1 and must also stay.
        meshObject.AddComponent<MeshDrawable>().LightmapIndex = 1;
        meshObject.CreateChild("Far").AddComponent<MeshDrawable>().LightmapIndex = 254;
        meshObject.CreateChild("None").AddComponent<MeshDrawable>();
        var first = TrackFixture.Scenery(AmbientName.BEACH, TrackFixture.Block("Plain", 40, 2, TrackFixture.All));
        first.lightmaps = new[] { new Texture2D(2, 2), new Texture2D(2, 2) };
        var second = TrackFixture.Scenery(AmbientName.EU_CITY, lit);
        second.lightmaps = new[] { new Texture2D(2, 2) };
        var track = f.Track(first, second);
        Assert.Equal(3, RenderSettings.Lightmaps.Length);
        // The first scenery brings two light maps, so those of the second begin at index 2 in the
        // joined array of three.
        Assert.Equal(2, second.LightmapsOffset);
        // Catalogue index 1 is Lit, since Plain from the first scenery holds index 0.
        var instance = track.CachedInstances(1)[0];
        var indices = instance.SceneObject.GetComponentsInChildren<MeshDrawable>(true).Select(d => d.LightmapIndex).OrderBy(i => i);
        // The shifted index is 1 + 2 = 3. The template must still read 1 afterwards, or instances
        // built from it later would be shifted twice.
        Assert.Equal(new[] { -1, 3, 254 }, indices);
        Assert.Equal(1, lit.SceneObject.GetComponentInChildren<MeshDrawable>(true)!.LightmapIndex);
    }

    [Fact]
    public void Loading_builds_every_instance_inactive_and_destroying_the_scene_content_removes_them()
    {
        var track = TwoSceneries();
        var instances = World.AllObjects().Select(o => o.GetComponent<NeverendingBlock>()).OfType<NeverendingBlock>().ToList();
        // The instances exist as soon as the track is loaded, before any run starts, and none of
        // them may be active or marked as used.
        Assert.Equal(2 + 2 + 2, instances.Count);
        Assert.All(instances, b => Assert.False(b.SceneObject.ActiveSelf || b.used));
        Assert.Same(track, NeverendingTrackModified.Instance);

        // Clearing the scene content removes the block instances but not the track object. Its
        // registration goes only when the track itself is destroyed.
        track.DestroyAllFromScene();
        f.Host.Step();
        Assert.DoesNotContain(World.AllObjects(), o => o.GetComponent<NeverendingBlock>() != null);
        World.Destroy(track.SceneObject);
        f.Host.Step();
        Assert.Null(NeverendingTrackModified.Instance);
    }

    [Fact]
    public void The_newest_track_registers_and_a_destroyed_one_clears_only_its_own_registration()
    {
        var first = f.Track(TrackFixture.Scenery(AmbientName.BEACH, TrackFixture.Block("Plain", 40, 2, TrackFixture.All)));
        var second = f.Track(TrackFixture.Scenery(AmbientName.BEACH, TrackFixture.Block("Plain", 40, 2, TrackFixture.All)));
        Assert.Same(second, NeverendingTrackModified.Instance);
        // The first track is no longer the registered one, so destroying it must not clear the
        // entry that now belongs to the second.
        World.Destroy(first.SceneObject);
        f.Host.Step();
        Assert.Same(second, NeverendingTrackModified.Instance);
        // The track registers under its own type only, so the Instance of NeverendingTrack stays
        // null.
        Assert.Null(NeverendingTrack.Instance);
    }

    [Fact]
    public void Without_a_tracker_there_is_no_road_and_a_stopped_tracker_stops_the_road()
    {
        // This test needs a world without a car, so it builds a second fixture instead of using
        // the shared field.
        using var g = new TrackFixture(withCar: false);
        var track = g.Track(TrackFixture.Scenery(AmbientName.BEACH, TrackFixture.Block("Plain", 40, 2, TrackFixture.All)));
        Assert.Null(track.controller);
        int lines = Log.Lines.Count;
        g.StartRun(track);
        Assert.False(track.gameStarted);
        Assert.Single(Log.Lines.Skip(lines), l => l.Contains("no active \"Player\""));

        var car = g.NewCar("Player");
        // The tracker is looked up again at each run start, so a car added after the failed
        // attempt is found without rebuilding the track.
        g.StartRun(track);
        Assert.True(track.gameStarted);
        Assert.Same(car, track.controller);
        car.EndRunning();
        int placed = track.BlocksPlaced;
        g.Host.Step(3);
        Assert.Equal(placed, track.BlocksPlaced);
        // Three steps pass without a running tracker, yet a single line is expected: the warning
        // must not repeat every frame.
        Assert.Single(Log.Lines.Skip(lines), l => l.Contains("missing or not running"));
    }
}
