/*
 * Pins down when behaviour callbacks run, and in what order, through scene loads, instantiation,
 * activation, destruction and failing frames. Probe writes each callback to a static journal that
 * the test class installs in its constructor and clears in Dispose; the tests then compare the
 * journal, often after emptying it to drop setup entries. Scene loads and deferred work take
 * effect in e.Step, whereas SetActive, Enabled, Instantiate and DestroyNow act inside the call,
 * and many assertions rest on that difference.
 */
namespace Engine.Tests.Scene;

/// <summary>Records callbacks into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// One journal per thread, so probes made on another thread do not write into this one. While
    /// it is null, callbacks record nothing.
    /// </summary>
    [ThreadStatic] public static List<string>? Journal;
    public string Label = "";
    /// <summary>
    /// Label is assigned only after construction, so this entry cannot carry it.
    /// </summary>
    public Probe() => Journal?.Add($"ctor");
    protected internal override void OnCreate() => Journal?.Add($"create {Label}");
    protected internal override void OnActivated() => Journal?.Add($"on {Label}");
    protected internal override void OnDeactivated() => Journal?.Add($"off {Label}");
    protected internal override void OnFirstFrame() => Journal?.Add($"first {Label}");
    protected internal override void OnFrame() => Journal?.Add($"frame {Label}");
    protected internal override void OnDestroyed() => Journal?.Add($"destroyed {Label}");
}

/// <summary>
/// The negative order puts this probe's creation and activation ahead of plain probes, even when
/// its object comes later in the scene.
/// </summary>
[RunOrder(-10)]
public class EarlyProbe : Probe { }

/// <summary>Deactivates a sibling object in its OnCreate, as pages do.</summary>
public class HideSibling : Behaviour
{
    public SceneObject? Sibling;
    /// <summary>
    /// Sibling must be set before creation runs; the scene builder does so while it assembles the
    /// objects.
    /// </summary>
    protected internal override void OnCreate() { Probe.Journal?.Add("hide sibling"); Sibling!.SetActive(false); }
}

public class LifecycleTests : IDisposable
{
    private readonly TestEngine e = new();
    private readonly List<string> j = new();

    public LifecycleTests() => Probe.Journal = j;
    public void Dispose() { Probe.Journal = null; e.Dispose(); }

    private static void Label(SceneObject o, string label) => o.GetComponent<Probe>()!.Label = label;

    [Fact]
    public void LoadRunsConstructorsThenCreationInRunOrderThenActivation()
    {
        Scenes.Register("lc_order", b =>
        {
            var a = b.CreateObject("A"); a.AddComponent<Probe>().Label = "A";
            var c = a.CreateChild("A1"); c.AddComponent<Probe>().Label = "A1";
            var early = b.CreateObject("E"); early.AddComponent<EarlyProbe>().Label = "E";
        });
        Scenes.Load("lc_order");
        // Load only requests the scene; the builder and the constructors run in the next step.
        Assert.Empty(j);
        e.Step();
        // Each phase finishes for all three probes before the next begins. E leads through its run
        // order, then A and its child A1 follow in hierarchy order.
        Assert.Equal(new[] { "ctor", "ctor", "ctor", "create E", "create A", "create A1", "on E", "on A", "on A1" }, j);
    }

    [Fact]
    public void SiblingDeactivatedDuringCreationStillGetsCreateButNoActivation()
    {
        Scenes.Register("lc_sibling", b =>
        {
            var hider = b.CreateObject("Hider");
            var page = b.CreateObject("Page");
            page.AddComponent<Probe>().Label = "page";
            // Hider precedes Page in the hierarchy, so its OnCreate switches the page off before
            // the page's own turn. Creation still goes ahead, but with no activation there is no
            // matching deactivation either.
            hider.AddComponent<HideSibling>().Sibling = page;
        });
        Scenes.Load("lc_sibling");
        e.Step();
        Assert.Contains("create page", j);
        Assert.DoesNotContain("on page", j);
        Assert.DoesNotContain("off page", j);
    }

    [Fact]
    public void CompletedComesBeforeTheFirstFrameOfTheNewScene()
    {
        Scenes.Register("lc_first", b => b.CreateObject("X").AddComponent<Probe>().Label = "X");
        var op = Scenes.LoadAsync("lc_first");
        op.Completed += _ => j.Add("completed");
        e.Step();
        // The loading step ends with Completed and runs no frame callback for X, so a listener can
        // still prepare the scene before its first frame.
        Assert.Equal(new[] { "ctor", "create X", "on X", "completed" }, j);
        e.Step();
        // Entries 0 to 3 come from the loading step, so the second step starts at index 4.
        Assert.Equal("first X", j[4]);
        Assert.Equal("frame X", j[5]);
    }

    [Fact]
    public void InstantiateCreatesAndActivatesInsideTheCallFirstFrameLater()
    {
        var t = Templates.Create("T");
        t.AddComponent<Probe>().Label = "T";
        j.Clear();
        var copy = World.Instantiate(t);
        // Read before any step, which proves that creation and activation happened inside
        // Instantiate.
        Assert.Equal(new[] { "ctor", "create T", "on T" }, j);
        Assert.DoesNotContain("first T", j);
        e.Step();
        Assert.Contains("first T", j);
        Assert.Equal("T", copy.Name);
    }

    [Fact]
    public void TemplatesAreNeverLive()
    {
        var t = Templates.Create("Tmpl");
        t.AddComponent<Probe>().Label = "tmpl";
        e.Step(3);
        // Callback entries end in the label but the constructor's does not, so a template may be
        // constructed and still pass.
        Assert.DoesNotContain(j, s => s.EndsWith("tmpl") && !s.StartsWith("ctor"));
        Assert.Null(World.FindByName("Tmpl"));
        Assert.Null(World.FindFirst<Probe>());
    }

    [Fact]
    public void ParentTogglesAlternateStrictlyOnAGrandchild()
    {
        var root = World.CreateObject("R");
        var mid = root.CreateChild("M");
        var leaf = mid.CreateChild("L");
        leaf.AddComponent<Probe>().Label = "L";
        j.Clear();
        root.SetActive(false);
        mid.SetActive(false);
        root.SetActive(true);   // leaf still inactive through mid
        mid.SetActive(true);
        mid.SetActive(true);    // re-activation fires nothing
        root.SetActive(false);
        // Only changes in the leaf's effective state count: root off, then mid on after root is
        // back, then root off again. The other three calls leave that state as it was.
        Assert.Equal(new[] { "off L", "on L", "off L" }, j);
    }

    [Fact]
    public void EnablingAnEnabledComponentFiresNothingAndDisableIsSynchronous()
    {
        var o = World.CreateObject("O");
        var p = o.AddComponent<Probe>(); p.Label = "O";
        j.Clear();
        p.Enabled = true;
        p.Enabled = false;
        // This marker shows that "off O" was written during the assignment and not at a later
        // step.
        j.Add("after");
        p.Enabled = true;
        Assert.Equal(new[] { "off O", "after", "on O" }, j);
    }

    [Fact]
    public void SetActiveWithChildrenFalseThenSetActiveTrueLeavesChildrenOff()
    {
        var root = World.CreateObject("R");
        var child = root.CreateChild("C");
        child.AddComponent<Probe>().Label = "C";
        // This clears the child's own flag too, so switching only the root back on cannot revive
        // the child.
        root.SetActiveWithChildren(false);
        root.SetActive(true);
        Assert.False(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void InactiveAtLoadIsCreatedAtFirstActivation()
    {
        SceneObject? hidden = null;
        Scenes.Register("lc_inactive", b =>
        {
            hidden = b.CreateObject("H");
            hidden.AddComponent<Probe>().Label = "H";
            hidden.SetActive(false);
        });
        Scenes.Load("lc_inactive");
        e.Step(2);
        // Two steps pass without creation because the object has been inactive since the load.
        Assert.DoesNotContain("create H", j);
        hidden!.SetActive(true);
        // Creation was put off, not dropped: SetActive runs it and then activation before
        // returning. The filter leaves out the unlabelled constructor entry.
        Assert.Equal(new[] { "create H", "on H" }, j.Where(s => s.EndsWith(" H")).ToArray());
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameThenEqualsNull()
    {
        var o = World.CreateObject("D");
        o.AddComponent<Probe>().Label = "D";
        var raw = o;
        World.Destroy(o);
        // A second request in the same frame must not lead to a second OnDestroyed; the count
        // below checks that.
        World.Destroy(o);
        // Until the frame ends the object still counts as alive and can be found by name.
        Assert.True(o);
        Assert.NotNull(World.FindByName("D"));
        e.Step();
        Assert.False(o);
        // The variable still holds its reference; the type's own == operator reports a destroyed
        // object as null.
        Assert.True(o == null);
        Assert.True(ReferenceEquals(o, raw));
        Assert.Null(World.FindByName("D"));
        Assert.Equal(1, j.Count(s => s == "destroyed D"));
        // Both forms accept an object that is already destroyed and do nothing more.
        World.Destroy(o);
        World.DestroyNow(o);
        e.Step();
        Assert.Equal(1, j.Count(s => s == "destroyed D"));
    }

    [Fact]
    public void DestroyRunsChildrenFirst()
    {
        var p = World.CreateObject("P"); p.AddComponent<Probe>().Label = "P";
        var c = p.CreateChild("C"); c.AddComponent<Probe>().Label = "C";
        j.Clear();
        World.DestroyNow(p);
        // Each object is deactivated and destroyed as a pair, the child's pair before the
        // parent's.
        Assert.Equal(new[] { "off C", "destroyed C", "off P", "destroyed P" }, j);
    }

    [Fact]
    public void TimedDestroyUsesScaledTimeAndNeverHappensAtScaleZero()
    {
        var o = World.CreateObject("Timed");
        World.Destroy(o, 1f);
        Time.Scale = 0f;
        // At scale zero no scaled time passes, so 120 frames do not bring the one-second delay any
        // closer.
        e.Step(120);
        Assert.True(o);
        Time.Scale = 1f;
        // Alive after 59 scaled frames and gone after 61: the pair brackets one second without
        // depending on the exact frame.
        e.Step(59);
        Assert.True(o);
        e.Step(2);
        Assert.False(o);
    }

    [Fact]
    public void FindsReturnActiveObjectsOnlyAndSeeRenamesAtOnce()
    {
        var a = World.CreateObject("A");
        var b = World.CreateObject("B");
        b.Tag = "Player";
        Assert.Same(b, World.FindByTag("Player"));
        b.SetActive(false);
        Assert.Null(World.FindByTag("Player"));
        a.Name = "Renamed";
        // No step lies between the rename and the search, so name lookup must not wait for a
        // frame.
        Assert.Same(a, World.FindByName("Renamed"));
    }

    [Fact]
    public void FindFirstMatchesSubclassesIgnoresEnabledAndFollowsHierarchyOrder()
    {
        var first = World.CreateObject("First");
        var second = World.CreateObject("Second");
        var p2 = second.AddComponent<EarlyProbe>();
        // Added second, disabled and later in run order, p1 still wins because its object stands
        // first in the hierarchy.
        var p1 = first.AddComponent<Probe>();
        p1.Enabled = false;
        Assert.Same(p1, World.FindFirst<Probe>());
        first.SetActive(false);
        // With First inactive the search moves on, and EarlyProbe qualifies as a subclass of
        // Probe.
        Assert.Same(p2, World.FindFirst<Probe>());
    }

    [Fact]
    public void TransformFindIncludesInactiveChildren()
    {
        var root = World.CreateObject("UI");
        var page = root.CreateChild("IngamePage");
        page.CreateChild("Bar");
        page.SetActive(false);
        Assert.NotNull(root.Transform.Find("IngamePage/Bar"));
        Assert.Null(root.Transform.Find("IngamePage/Missing"));
    }

    [Fact]
    public void ExceptionInCallbackIsLoggedAndNextReceiverRuns()
    {
        // The test host fails the step on a callback exception by default; switching that off lets
        // the frame go on to the next receiver.
        e.Host.FailOnCallbackException = false;
        var o = World.CreateObject("Thrower");
        o.AddComponent<Thrower>();
        o.AddComponent<Probe>().Label = "after";
        j.Clear();
        e.Step();
        Assert.Contains("frame after", j);
        Assert.Contains(Log.Lines, l => l.Contains("InvalidOperationException") && l.Contains("Thrower"));
    }

    [Fact]
    public void HeadlessFailsTheFrameOnAnExceptionByDefault()
    {
        World.CreateObject("Thrower").AddComponent<Thrower>();
        // With the default setting, the callback's exception surfaces from Step wrapped in an
        // AggregateException.
        Assert.Throws<AggregateException>(() => e.Step());
    }

    public class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}
