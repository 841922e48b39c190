/*
 * Tests the level tree that files objects in nested cells, and the layer names that are turned
 * into mask bits. LevelRoot.Initialize is the turning point: before it, objects only store their
 * category, mask and bounds and queries are empty; after it, each change refiles the object or
 * adjusts the counters from its cell up to the root. The tests add objects through a helper,
 * initialize, then compare query results, cell depth and counters. A listener records the messages
 * sent to objects in a list set up for each test. The layer tests mostly work on a LevelLayers
 * alone, without a root.
 */
using Ravix.Math;

namespace Torvan.Tests.Run;

/// <summary>Records the level messages its object receives, in one list shared by a test.</summary>
public class LevelListener : Behaviour
{
    /// <summary>
    /// One list per thread, so tests running on different threads do not mix their messages. While
    /// it is null, nothing is recorded.
    /// </summary>
    [ThreadStatic] public static List<string>? Heard;
    private void Record(string s) => Heard?.Add(SceneObject.Name + ":" + s);
    private void OnInit() => Record("OnInit");
    private void OnPostInit() => Record("OnPostInit");
    private void Ping() => Record("Ping");
}

public class LevelRootTests : IDisposable
{
    // A 200 × 200 world: level-4 cells are 12.5 wide, and x = 0 or z = 0 is a border at every level below the root.
    private readonly HeadlessHost host = new();
    private readonly LevelRoot root;
    private readonly List<string> heard = new();

    /// <summary>
    /// The bounds and layer names are set here, but Initialize is left to each test, because many
    /// need objects in place before the tree is built.
    /// </summary>
    public LevelRootTests()
    {
        LevelListener.Heard = heard;
        var o = World.CreateObject("LevelRoot");
        root = o.AddComponent<LevelRoot>();
        root.worldBoundsMin = new Vec3(-100, -10, -100);
        root.worldBoundsMax = new Vec3(100, 10, 100);
        root.layersName = new[] { "road", "props" };
    }

    public void Dispose()
    {
        // Cleared before the host goes, so messages sent during its disposal are not recorded.
        LevelListener.Heard = null;
        host.Dispose();
    }

    /// <summary>
    /// Writes the lower-case fields, not the Category and LayersMask properties, so no counter is
    /// touched here. That suits objects made before Initialize, which counts them when it files
    /// them. Without a parent the object goes directly below the level root.
    /// </summary>
    private T Add<T>(string name, float x, float z, string? category = null, int mask = 0, SceneObject? parent = null) where T : LevelObject, new()
    {
        var o = (parent ?? root.SceneObject).CreateChild(name);
        o.Transform.Position = new Vec3(x, 0, z);
        var lo = o.AddComponent<T>();
        lo.category = category;
        lo.layersMask = mask;
        return lo;
    }

    /// <summary>
    /// Counts the parents: 0 for the root cell and 4 for the smallest cells.
    /// </summary>
    private static int Depth(LevelCell c)
    {
        int d = 0;
        for (var p = c.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    /// <summary>
    /// Starts with the cell itself and ends with the root, so a level-4 cell yields five cells.
    /// </summary>
    private static IEnumerable<LevelCell> Chain(LevelCell c)
    {
        for (var p = c; p is not null; p = p.Parent) yield return p;
    }

    /// <summary>A box over x and z; <paramref name="h"/> is its half height (the world is 20 high).</summary>
    private static RavixBounds Box(float x0, float z0, float x1, float z1, float h = 1f) =>
        new() { min = new RavixVector3(x0, -h, z0), max = new RavixVector3(x1, h, z1) };

    /// <summary>
    /// Keeps the order of the query, so comparing this text also checks the order of the results.
    /// </summary>
    private static string Names(IEnumerable<LevelObject> objects) => string.Join(",", objects.Select(o => o.SceneObject.Name));

    [Fact]
    public void QueriesBeforeInitializeAreEmptyAndSettersOnlyStore()
    {
        var a = Add<LevelObject>("a", 5, 5, "cars", 1);
        Assert.Empty(root.Query(Box(-100, -100, 100, 100)));
        Assert.Empty(root.Query("cars"));
        Assert.Empty(root.Query(1));
        Assert.Empty(root.Query(Box(0, 0, 1, 1), "cars", 1));
        Assert.Null(root.RootCell);

        // No cell exists yet, so the setters have no counters to move. Initialize must later use
        // these values and not the ones given at creation.
        a.Category = "trucks";
        a.LayersMask = 2;
        a.Bounds = Box(1, 1, 2, 2);
        Assert.Null(a.Cell);
        Assert.Equal("trucks", a.Category);

        root.Initialize();
        Assert.Equal("a", Names(root.Query("trucks")));
        Assert.Equal(1, root.RootCell!.GetNumObjectsWithMask(2));
    }

    [Theory]
    [InlineData(0f, 0f, 30f, null, -1)]
    [InlineData(20f, 20f, 10f, "cars", -1)]
    [InlineData(-40f, 10f, 60f, null, 2)]
    [InlineData(0f, 0f, 300f, "props", 1)]
    public void TheListQueryFindsWhatTheArrayQueryFindsWithoutAllocating(float x, float z, float size, string? category, int mask)
    {
        Add<LevelObject>("a", 5, 5, "cars", 1);
        Add<LevelObject>("b", 22, 18, "cars", 2);
        Add<LevelObject>("c", -45, 12, "props", 2);
        Add<LevelObject>("d", 60, -70, "props", 1);
        root.Initialize();
        var box = new RavixBounds(new RavixVector3(x, 0f, z), new RavixVector3(size, 20f, size));
        // The null entry is stale content: the query has to empty the list before filling it, or
        // the comparison below would fail. Room for 16 covers the four objects without the list
        // growing.
        var list = new List<LevelObject>(16) { null! };
        int n = root.Query(box, category, mask, list);
        Assert.Equal(root.Query(box, category, mask).Select(o => o.SceneObject.Name), list.Select(o => o.SceneObject.Name));
        Assert.Equal(n, list.Count);
        // The query has already run once with this list, so one-time costs are over and the
        // measured call has to allocate nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        root.Query(box, category, mask, list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void InitializeBuildsTheTreeFilesEveryLevelObjectBelowTheRootAndSendsOnInitThenOnPostInit()
    {
        var a = Add<LevelObject>("a", 5, 5);
        var hidden = Add<LevelObject>("hidden", -5, 5);
        hidden.SceneObject.SetActive(false);
        var outside = World.CreateObject("outside").AddComponent<LevelObject>();
        // Both objects listen, but only the one below the root may hear the messages. The hidden
        // object has no listener and is checked through its cell.
        foreach (var lo in new[] { a, outside }) lo.SceneObject.AddComponent<LevelListener>();
        var racing = World.CreateObject("Racing").AddComponent<RacingManager>();
        racing.track = racing.SceneObject.AddComponent<Track>();

        root.Initialize();
        // Five levels, each splitting a cell in four: 1 + 4 + 16 + 64 + 256 = 341.
        Assert.Equal(341, root.RootCell!.CellCount());
        Assert.NotNull(a.Cell);
        Assert.NotNull(hidden.Cell);
        Assert.Null(outside.Cell);
        Assert.Equal(new[] { "a:OnInit", "a:OnPostInit" }, heard);
        Assert.True(racing.track.IsBuilt);
        Assert.Equal(4, Depth(a.Cell!));

        // A second call adds one log line and does nothing else: no messages are sent again and no
        // object is filed again.
        int lines = Log.Lines.Count;
        root.Initialize();
        Assert.Equal(lines + 1, Log.Lines.Count);
        Assert.Equal(2, heard.Count);
        Assert.Equal(2, root.Query(root.RootCell.Bounds).Length); // nothing filed twice
    }

    [Fact]
    public void QueriesFilterByBoxCategoryAndMask()
    {
        var car = Add<LevelObject>("car", 5, 5, "cars", 1);
        var truck = Add<LevelObject>("truck", 30, 30, "trucks", 1 | 2);
        var tree = Add<LevelObject>("tree", -60, 40, null, 2);
        var far = Add<LevelObject>("far", 500, 0, "cars", 1); // outside the world: filed in the root cell
        root.Initialize();

        Assert.Same(root.RootCell, far.Cell);
        Assert.Equal("car,truck", Names(root.Query(Box(0, 0, 40, 40))));
        Assert.Equal("car", Names(root.Query(Box(0, 0, 40, 40), "cars")));
        // One shared bit is enough: the truck has mask 1 | 2 and matches 2, while the car has only
        // 1.
        Assert.Equal("truck", Names(root.Query(Box(0, 0, 40, 40), 2)));
        Assert.Equal("tree,truck", Names(root.Query(2))); // depth first, children in (-x -z, +x -z, -x +z, +x +z) order
        Assert.Equal("far", Names(root.Query(Box(400, -10, 600, 10))));
        Assert.Equal("car", Names(root.Query("cars"))); // the category form searches the world box only
        Assert.Empty(root.Query("tokens"));
        Assert.Empty(root.Query(Box(-100, -100, 100, 100), "trucks", 4));
        Assert.Equal("tree", Names(root.Query(Box(-70, 30, -50, 50), null, -1)));
        // The box ends exactly at the truck's position, and touching it there still counts as a
        // hit.
        Assert.Equal(new[] { truck }, root.Query(Box(25.5f, 25.5f, 30, 30), "trucks", 2));
        Assert.DoesNotContain(tree, root.Query(1));
        Assert.Contains(car, root.Query(1));
    }

    [Fact]
    public void AQueryBoxHoldingWholeCellsReturnsTheirObjectsDepthFirst()
    {
        // Level-2 cell [0, 50] × [0, 50] holds b (level 4) and c (level 3, straddling 12.5).
        var b = Add<LevelObject>("b", 40, 40);
        var c = Add<LevelObject>("c", 10, 10);
        var d = Add<LevelObject>("d", 60, 60);
        var far = Add<LevelObject>("far", 500, 500);
        root.Initialize();
        // Reaching from 10 to 14 crosses the level-4 border at 12.5, so the object moves up into
        // the level-3 cell [0, 25] × [0, 25].
        c.Bounds = Box(10, 10, 14, 14);
        Assert.Equal(3, Depth(c.Cell!));
        Assert.Equal(4, Depth(b.Cell!));

        // Reaches 0.5 beyond the level-2 cell on each side and above its height, so the cell lies
        // wholly inside. c comes before b because its level-3 cell is the first child and b's the
        // last.
        var q = root.Query(Box(-0.5f, -0.5f, 50.5f, 50.5f, 20f));
        Assert.Equal("c,b", Names(q));
        Assert.DoesNotContain(d, q);

        // Inside a cell the objects' boxes are not tested: a box holding the whole world also returns what the
        // root cell keeps from outside it.
        Assert.Contains(far, root.Query(Box(-150, -150, 150, 150, 20f)));
        // This box only meets the world's x and z borders and does not reach past them, so the
        // root cell is not taken whole. The distant object is tested by its own box and left out.
        Assert.DoesNotContain(far, root.Query(Box(-100, -100, 100, 100, 20f)));
    }

    [Fact]
    public void StraddlingObjectsStayInTheSmallestCellHoldingThemWholly()
    {
        var a = Add<LevelObject>("a", 5, 5, "cars", 1);
        root.Initialize();
        a.Bounds = Box(-1, 5, 1, 6); // crosses x = 0
        Assert.Same(root.RootCell, a.Cell);
        // Level-2 cells are 50 wide and level-3 cells 25, so 70 to 80 fits in [50, 100] but
        // crosses 75.
        a.Bounds = Box(70, 70, 80, 80); // inside one level-2 cell, across a level-3 border
        Assert.Equal(2, Depth(a.Cell!));
        a.Bounds = Box(0, 0, 1, 1); // touching the minimum face: the neighbouring cell below owns it
        Assert.Same(root.RootCell, a.Cell);
        a.Bounds = Box(0.001f, 0.001f, 1, 1);
        Assert.Equal(4, Depth(a.Cell!));
        // After four moves the object is still counted once, so each refiling took it out of its
        // old cells.
        Assert.Equal(1, root.RootCell!.GetNumObjectsOfCategory("cars"));
        Assert.Single(root.Query("cars"));
    }

    [Fact]
    public void MovingAcrossACellBorderRefilesWithinOneFrameAndKeepsTheCounters()
    {
        var car = Add<MovableLevelObject>("car", 5, 5, "cars", 1 | 4);
        root.Initialize();
        // A first frame at the old position is needed, so that the next one has a previous matrix
        // to show.
        host.Step();
        var oldCell = car.Cell!;
        var oldChain = Chain(oldCell).ToList();
        Assert.Equal(4, oldChain.Count - 1);

        car.Transform.Position = new Vec3(-70, 0, 5);
        host.Step();
        var newCell = car.Cell!;
        Assert.NotSame(oldCell, newCell);
        Assert.Contains(car, newCell.Objects);
        Assert.DoesNotContain(car, oldCell.Objects);
        // The move crosses x = 0, so the two chains share only the root. The four old cells below
        // it must fall back to zero.
        foreach (var c in oldChain.Except(Chain(newCell)))
        {
            Assert.Equal(0, c.GetNumObjectsOfCategory("cars"));
            Assert.Equal(0, c.GetNumObjectsWithMask(-1));
        }
        foreach (var c in Chain(newCell))
        {
            Assert.Equal(1, c.GetNumObjectsOfCategory("cars"));
            // The mask counter adds one for each matching bit and not one per object, so a single
            // car with bits 1 and 4 counts as 2.
            Assert.Equal(2, c.GetNumObjectsWithMask(1 | 4));
        }
        Assert.Equal("car", Names(root.Query(Box(-80, 0, -60, 10), "cars")));
        Assert.Empty(root.Query(Box(0, 0, 10, 10)));

        // The previous frame's matrices trail by one frame.
        Assert.Equal(new RavixVector3(-70, 0, 5), car.LocalToWorld.position);
        Assert.Equal(new RavixVector3(5, 0, 5), car.PrevLocalToWorld.position);
    }

    [Fact]
    public void AMovableObjectMadeAfterInitializeFilesItselfOnItsFirstFrame()
    {
        root.Initialize();
        var late = Add<MovableLevelObject>("late", 30, -30, "cars");
        Assert.Null(late.Cell);
        // Initialize ran before this object existed, so its own first frame has to file it.
        host.Step();
        Assert.Equal(4, Depth(late.Cell!));
        Assert.Equal(1, root.RootCell!.GetNumObjectsOfCategory("cars"));

        // Destroying the object must also take it out of its cell and the counters, or queries
        // would return a dead object.
        World.DestroyNow(late.SceneObject);
        Assert.Equal(0, root.RootCell.GetNumObjectsOfCategory("cars"));
        Assert.Empty(root.Query("cars"));
    }

    [Fact]
    public void CategoryAndMaskChangesMoveTheCountsUpTheWholeChain()
    {
        var a = Add<LevelObject>("a", 5, 5, "a", 1);
        var unnamed = Add<LevelObject>("none", -5, -5, null, 0);
        root.Initialize();
        a.Category = "b";
        a.LayersMask = 2 | 8;
        // Cells keep their own totals, so a change has to reach each one from the object's cell to
        // the root. A cell left out would disagree with the objects below it.
        foreach (var c in Chain(a.Cell!))
        {
            Assert.Equal(0, c.GetNumObjectsOfCategory("a"));
            Assert.Equal(1, c.GetNumObjectsOfCategory("b"));
            Assert.Equal(0, c.GetNumObjectsWithMask(1));
            Assert.Equal(2, c.GetNumObjectsWithMask(2 | 8));
        }
        Assert.Equal("a", Names(root.Query("b")));
        Assert.Empty(root.Query("a"));

        // A null category is never counted and never matches.
        Assert.DoesNotContain(unnamed, root.Query("b"));
        a.Category = null;
        Assert.Equal(0, root.RootCell!.GetNumObjectsOfCategory("b"));
        Assert.Empty(root.Query("b"));
    }

    [Fact]
    public void BroadcastsFromTheRootReachItsActiveSubtreeOnly()
    {
        root.SceneObject.AddComponent<LevelListener>();
        var car = root.SceneObject.CreateChild("car");
        car.AddComponent<LevelListener>();
        car.CreateChild("wheel").AddComponent<LevelListener>();
        var off = root.SceneObject.CreateChild("off");
        off.AddComponent<LevelListener>();
        off.SetActive(false);
        // This object is active but not below the root, so it must stay silent, just like the
        // inactive child.
        World.CreateObject("pooled").AddComponent<LevelListener>();

        root.Root.Broadcast("Ping", ReceiverRule.Optional);
        Assert.Equal(new[] { "LevelRoot:Ping", "car:Ping", "wheel:Ping" }, heard);

        // With the Optional rule, a message that nobody handles is not reported in the log.
        int lines = Log.Lines.Count;
        root.Root.Broadcast("NobodyHandlesThis", ReceiverRule.Optional);
        Assert.Equal(lines, Log.Lines.Count);
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public void TheLastCreatedRootWinsAndDestroyingAnotherKeepsIt()
    {
        Assert.Same(root, LevelRoot.Instance);
        var second = World.CreateObject("Second").AddComponent<LevelRoot>();
        Assert.Same(second, LevelRoot.Instance);
        // The first root is no longer the current one, so its destruction must not clear Instance.
        // Only when the second goes too does it become null.
        World.DestroyNow(root.SceneObject);
        Assert.Same(second, LevelRoot.Instance);
        World.DestroyNow(second.SceneObject);
        Assert.Null(LevelRoot.Instance);
    }
}

public class LevelLayersTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void RegisterDoublesTheBitUntilItRunsOut()
    {
        var layers = new LevelLayers();
        int lines = Log.Lines.Count;
        // 34 names exceed the 32 bits of an int. The first 31 get 1, 2, 4 and so on, the 32nd gets
        // the sign bit, which reads as int.MinValue, and the last two get 0 with one log line
        // each.
        var bits = Enumerable.Range(0, 34).Select(i => layers.Register("l" + i)).ToArray();
        for (int i = 0; i < 31; i++) Assert.Equal(1 << i, bits[i]);
        Assert.Equal(int.MinValue, bits[31]);
        Assert.Equal(0, bits[32]);
        Assert.Equal(0, bits[33]);
        Assert.Equal(lines + 2, Log.Lines.Count);
        // Names without a bit are still stored and can be read by index. An index outside the list
        // gives null and does not throw.
        Assert.Equal(34, layers.Count);
        Assert.Equal("l33", layers[33]);
        Assert.Null(layers[34]);
        Assert.Null(layers[-1]);
    }

    [Fact]
    public void MasksAndTextsConvertBothWays()
    {
        var layers = new LevelLayers();
        layers.Register("road");
        layers.Register("props");
        layers.Register("sky");
        Assert.Equal(3, layers.StringToMask("road;props"));
        Assert.Equal("road;props", layers.MaskToString(3));
        // The text follows the order of the bits and not that of the input, so "sky;props" comes
        // back as "props;sky".
        Assert.Equal("props;sky", layers.MaskToString(layers.StringToMask("sky;props")));
        // A name that was never registered sets bit 31, so a mask with an unknown name differs
        // from one without it.
        Assert.Equal(1 | 1 << 31, layers.StringToMask("road;ghost"));
        Assert.Equal(0, layers.StringToMask(null));
        Assert.Equal("", layers.MaskToString(0));
        Assert.True(layers.Exist("sky"));
        Assert.False(layers.Exist("ghost"));
    }

    [Fact]
    public void NamesWithoutABitContributeNoBit()
    {
        var layers = new LevelLayers();
        // 33 names reach one past the last bit. "l32" is registered without a bit and gives 0,
        // unlike an unknown name, which gives bit 31.
        for (int i = 0; i < 33; i++) layers.Register("l" + i);
        Assert.Equal(int.MinValue, layers.StringToMask("l31"));
        Assert.Equal(0, layers.StringToMask("l32"));
    }

    [Fact]
    public void MappingAnEngineLayerMovesTheMatchingObjects()
    {
        var lr = World.CreateObject("LevelRoot").AddComponent<LevelRoot>();
        lr.layersName = new[] { "road", "props" };
        var prop = lr.SceneObject.CreateChild("prop").AddComponent<LevelObject>();
        // The masks follow the order of the names above: road is 1 and props is 2.
        prop.layersMask = 2;
        var road = lr.SceneObject.CreateChild("road").AddComponent<LevelObject>();
        road.layersMask = 1;
        lr.Initialize();
        var layers = lr.Layers!;

        // -1 means not mapped, in either direction.
        Assert.Equal(-1, layers.EngineLayerToMask(9));
        Assert.Equal(-1, layers.MaskToEngineLayer(2));
        // Mapping also changes objects that are already filed: the one with mask 2 takes engine
        // layer 9, and the one with mask 1 does not.
        layers.MapEngineLayer(9, 2);
        Assert.Equal(2, layers.EngineLayerToMask(9));
        Assert.Equal(9, layers.MaskToEngineLayer(2));
        Assert.Equal(9, prop.SceneObject.Layer);
        Assert.NotEqual(9, road.SceneObject.Layer);
        layers.MapEngineLayer(9, 0); // a mask of 0 changes nothing
        Assert.Equal(2, layers.EngineLayerToMask(9));
    }
}
