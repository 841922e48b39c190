/*
 * Checks the road blocks that BlockLibrary supplies for the four locations. One theory sweeps the
 * track's random choice over scenery, distance, relax stretch and previous block; another measures
 * each block, going from CheckBlock through its links, tokens and layers to CheckClearance, which
 * tests single triangles. The last test loads a scene built by TrackContent.AddTrack and reads the
 * finished track and its stage table. The TrackFixture supplies the host, the car and the track
 * that the tests work on.
 */
using Ravix.Track;
using Torvan.Content;
using Torvan.Tests.Roads;
using static Torvan.NeverendingTrackModified;

namespace Torvan.Tests.Run;

/// <summary>The shipped road blocks: the choice always finds a block, and every block keeps the geometry rules.</summary>
public sealed class TrackContentTests : IDisposable
{
    private readonly TrackFixture f = new();
    public void Dispose() => f.Dispose();

    public static TheoryData<TorvanEnvironment.Environments> Locations => new()
    {
        TorvanEnvironment.Environments.Europe, TorvanEnvironment.Environments.NY,
        TorvanEnvironment.Environments.USA, TorvanEnvironment.Environments.Asia,
    };

    /// <summary>
    /// Keeps the library's order, so a scenery's position in BlockLibrary.For is also its index in
    /// the track's ambientsBlockListIndexes. The sweep below depends on that match.
    /// </summary>
    private NeverendingTrackModified TrackOf(TorvanEnvironment.Environments location) =>
        f.Track(BlockLibrary.For(location)
            .Select(s => new AmbientData { ambientId = s.Ambient, firstAmbientBlock = s.Entry, lastAmbientBlock = s.Exit, blocks = s.Blocks })
            .ToArray());

    [Theory]
    [MemberData(nameof(Locations))]
    public void Every_scenery_difficulty_stretch_and_previous_block_has_a_candidate(TorvanEnvironment.Environments location)
    {
        var sceneries = BlockLibrary.For(location);
        var track = TrackOf(location);
        // Null stands for a track with no block yet. The list spans all sceneries of the location,
        // entries and exits included, so a block's follow-up rules are also tried across a scenery
        // change.
        var previous = new List<NeverendingBlock?> { null };
        foreach (var s in sceneries) { previous.AddRange(s.Blocks); previous.Add(s.Entry); previous.Add(s.Exit); }
        var branch = new NeverendingTrack.BlocksBranch(new TrackBranch(16));
        // The one open branch is reused for the whole sweep; only its lastBlock changes, and the
        // choice reads it as the previous block.
        var open = new NeverendingTrack.OpenBranch(branch, null, 0);
        track.openBranches = new List<NeverendingTrack.OpenBranch> { open };

        for (int scenery = 0; scenery < sceneries.Length; scenery++)
        {
            // The field is typed AmbientName but holds a position in the block list here, hence
            // the cast from the loop counter.
            track.ambientsBlockListIndex = (AmbientName)scenery;
            var range = track.ambientsBlockListIndexes[scenery];
            for (int d = 0; d <= 100; d++)
                foreach (bool relax in new[] { false, true })
                    foreach (var p in previous)
                    {
                        // Covers 0 to 2000 m in steps of 20 m, one for each difficulty point: d =
                        // 30 is 600 m.
                        f.Car.sessionMeters = d * 20f;
                        // A positive length puts the choice inside a relax stretch, a negative one
                        // outside it.
                        track.relaxRailsLength = relax ? 100f : -1f;
                        open.lastBlock = p;
                        int id = track.GetRandomBlockId(0, 0);
                        // Block ids run through all sceneries in one list, so an id outside this
                        // range would be a block of another scenery.
                        Assert.InRange(id, range.minIndex, range.maxIndex);
                    }
        }
        // A fallback could still return an id inside the range, so the counter is what proves that
        // real candidates existed each time.
        Assert.Equal(0, track.Fallbacks);
    }

    [Theory]
    [MemberData(nameof(Locations))]
    public void Every_block_runs_straight_along_the_road_and_keeps_the_clearance(TorvanEnvironment.Environments location)
    {
        foreach (var scenery in BlockLibrary.For(location))
        {
            Assert.NotNull(scenery.Entry);
            Assert.NotNull(scenery.Exit);
            Assert.InRange(scenery.Blocks.Length, 5, 6);
            // Relax stretches skip the excluded blocks, so each scenery needs at least one such
            // block that starts at difficulty 30 or later.
            Assert.True(scenery.Blocks.Count(b => b.excludeFromRelax && b.layers.Length > 0 && b.GetDifficultyMin() >= 30) >= 1);
            // Three blocks open at every difficulty leave two to choose from when a block may not
            // follow itself.
            Assert.True(scenery.Blocks.Count(b => b.GetDifficultyMin() == 0 && b.GetDifficultyMax() == 100) >= 3);
            // A block counts 2 * frequency + 1 times in the draw, so frequency 0 weighs 1 and
            // frequency 1 weighs 3.
            int entries = scenery.Blocks.Sum(b => 2 * (int)b.frequency + 1);
            // No block may reach a third of the draw. Five blocks of weight 3 pass, as 9 < 15; one
            // of weight 3 among four of weight 1 fails, as 9 < 7 is false.
            Assert.All(scenery.Blocks, b => Assert.True(3 * (2 * (int)b.frequency + 1) < entries, b.SceneObject.Name + " is too heavy"));
            foreach (var b in scenery.Blocks) CheckBlock(b, ordinary: true);
            CheckBlock(scenery.Entry, ordinary: false);
            CheckBlock(scenery.Exit, ordinary: false);
            Assert.NotEmpty(scenery.Entry.links[1].whiteList);
        }
    }

    /// <summary>
    /// With ordinary set, the block is one of the scenery's random choices and needs layers and a
    /// fixed length; otherwise it is an entry or exit piece, short, with one token and no layers.
    /// </summary>
    private static void CheckBlock(NeverendingBlock b, bool ordinary)
    {
        string name = b.SceneObject.Name;
        Assert.StartsWith("Block_", name);
        Assert.Equal(2, b.links.Length);
        // Link 0 sits at the block's origin and link 1 straight ahead on Z, neither turned, so
        // chained blocks neither drift sideways nor bend. The Z of link 1 is the block's length.
        Assert.Equal(Vec3.Zero, b.links[0].Transform.LocalPosition);
        Assert.Equal(Quat.Identity, b.links[0].Transform.LocalRotation);
        Assert.Equal(Quat.Identity, b.links[1].Transform.LocalRotation);
        float length = b.links[1].Transform.LocalPosition.Z;
        Assert.Equal(new Vec3(0, 0, length), b.links[1].Transform.LocalPosition);

        var tokens = new List<Token>();
        // Following only the first link visits the whole path, because each token is checked to
        // have at most one successor.
        for (var t = b.firstToken; t != null; t = t.nextLinks.Count > 0 ? t.nextLinks[0] : null)
        {
            tokens.Add(t);
            Assert.True(t.nextLinks.Count <= 1);
            Assert.Same(b.Transform, t.Transform.Parent);
            Assert.Equal(Token.TokenType.Rect, t.type);
            // A width of 17.5 centred on x = 0 reaches 8.75 m to each side, which stays 1.75 m
            // inside the 10.5 m clearance.
            Assert.Equal(17.5f, t.width);
            Assert.Equal(0f, t.Transform.LocalPosition.X);
            Assert.Equal(-0.5f, t.Transform.LocalPosition.Y);
        }
        // The tokens must fill the block without gap or overlap, compared to three decimals: a 60
        // m block could be three tokens of 20 m.
        Assert.Equal(length, tokens.Sum(t => t.Length), 3);
        if (ordinary)
        {
            Assert.Contains(length, new[] { 40f, 60f, 80f });
            Assert.InRange(tokens.Count, 2, 4);
            Assert.NotEmpty(b.layers);
            Assert.All(b.layers, l => Assert.True(l.diffMin <= l.diffMax));
            // A block open to relax stretches carries exactly one layer with "Relax" in its name,
            // an excluded block none; the flag and the layers must be changed together.
            Assert.Equal(b.excludeFromRelax ? 0 : 1, b.layers.Count(l => l.name.Contains("Relax")));
            // Each block bars itself from its end link, so the same block does not come twice in a
            // row.
            Assert.Contains(b, b.links[1].blackList);
        }
        else
        {
            Assert.InRange(length, 20f, 30f);
            Assert.Single(tokens);
            Assert.Empty(b.layers);
        }

        var all = new List<SceneObject>();
        Collect(b.SceneObject, all);
        Assert.All(all, o => Assert.Equal(Layers.Blocks, o.Layer));
        Assert.All(all, o => Assert.True(o.ActiveSelf, o.Name + " is inactive"));
        // Passing true includes inactive children, so a switched-off collider would be found too.
        Assert.Empty(b.SceneObject.GetComponentsInChildren<Collider>(true));
        var drawables = b.SceneObject.GetComponentsInChildren<MeshDrawable>(true);
        Assert.InRange(drawables.Length, 1, 6);
        Assert.All(drawables, d => Assert.Equal(-1, d.LightmapIndex));
        int triangles = drawables.Sum(d => d.Mesh!.Triangles.Length / 3);
        Assert.True(triangles is > 0 and <= 3200, $"{name}: {triangles} triangles");
        foreach (var d in drawables) CheckClearance(name, d);
    }

    /// <summary>
    /// Adds the object before its children, so the block's root is checked along with everything
    /// below it.
    /// </summary>
    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).SceneObject, into);
    }

    /// <summary>Between the road surface and 11 m up, nothing stands closer than 10.5 m to the centre line.</summary>
    private static void CheckClearance(string block, MeshDrawable d)
    {
        // World x is taken as the distance to the centre line, which holds while the block stands
        // unturned with its links on x = 0.
        var m = d.Transform.LocalToWorldMatrix;
        var v = d.Mesh!.Vertices;
        var tris = d.Mesh.Triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = m.MultiplyPoint3x4(v[tris[i]]);
            var b = m.MultiplyPoint3x4(v[tris[i + 1]]);
            var c = m.MultiplyPoint3x4(v[tris[i + 2]]);
            // Works on the triangle's bounding box, not its corners alone: a face from x = -12 to
            // x = 12 has no corner inside the clearance, yet it is caught.
            float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
            // A flat face at the road's height of -0.5 stays below -0.4 and passes, and so does a
            // beam whose lowest point is at 11 m or higher.
            bool inHeight = maxY > -0.4f && minY < 11f;
            // The millimetre of tolerance lets a wall stand exactly on the limit: with minX =
            // 10.5, the test 10.5 < 10.499 is false.
            bool inWidth = maxX > -10.5f + 1e-3f && minX < 10.5f - 1e-3f;
            Assert.False(inHeight && inWidth, $"{block}/{d.SceneObject.Name}: a face at x {minX:0.00}..{maxX:0.00}, y {minY:0.00}..{maxY:0.00} is inside the clearance");
        }
    }

    [Fact]
    public void An_environment_root_gets_its_track_under_it_with_the_stage_table()
    {
        Scenes.Register("track_content_test", b =>
        {
            var root = b.CreateObject("Root_ny");
            TrackContent.AddTrack(b, root.Transform, TorvanEnvironment.Environments.NY);
        });
        // The builder registered above makes its objects as part of this load; Additive leaves the
        // fixture's own scene in place.
        Scenes.Load("track_content_test", LoadMode.Additive);
        f.Host.Step(2);
        var track = NeverendingTrackModified.Instance!;
        Assert.Equal("Root_ny", track.Transform.Parent!.SceneObject.Name);
        Assert.Equal(new[] { AmbientName.NY_BRIDGE, AmbientName.NY_TUNNEL, AmbientName.NY_CITY, AmbientName.NY_HARBOUR }, track.ambientsBlockList.Select(a => a.ambientId));
        Assert.Equal((340f, 20f, 5), (track.minDistance, track.distForDeletion, track.randomSetSize));
        var ambience = track.GetComponent<AmbientController>()!;
        Assert.Equal(AmbientName.NY_BRIDGE, ambience.CurrentAmbient);
        var stages = ambience.ambientConfigurationList;
        // The stage table is a ring, so the modulo also compares the last stage with the first.
        // Neighbours share no ambient, so a change of stage always brings another scenery.
        for (int i = 0; i < stages.Count; i++)
            Assert.Empty(stages[i].ambientIdList.Intersect(stages[(i + 1) % stages.Count].ambientIdList));
        // The blocks found here must stay switched off; OfType drops the nulls from objects
        // without a block.
        Assert.All(World.AllObjects().Select(o => o.GetComponent<NeverendingBlock>()).OfType<NeverendingBlock>(), b => Assert.False(b.SceneObject.ActiveSelf));
    }
}
