/*
 * Checks the core containers and helpers: the intrusive list, the pool and the pool collection,
 * the finite state machine, and the text, shuffle and path functions. Node serves as list node and
 * as pooled object, and StateListener logs the messages that the state machine sends. Test classes
 * that need scene objects own a HeadlessHost; xUnit makes a new instance of the class for each
 * test and disposes it afterwards, so each test starts with its own host. Time moves on in these
 * tests through host.Step.
 */
using Ravix.Core;

namespace Torvan.Tests.Core;

/// <summary>
/// Plays both roles under test: the base class holds its links in a list, and the two interfaces
/// hold its place in a pool and in a pool collection.
/// </summary>
public class Node : IntrusiveListNode<Node>, IPoolObject<Node>, IPoolCollectionObject<Node>
{
    public string Label = "";
    public Pool<Node> Pool { get; set; }
    public bool IsUsed { get; set; }
    public uint InstanceID { get; set; }
    public PoolCollection<Node> PoolCollection { get; set; }
    public uint OriginalID { get; set; }
    public int Made, Requested, Freed;
    /// <summary>
    /// Starts at a value that no test expects, so reading 0 later proves that OnRequested ran and
    /// found OriginalID still unset.
    /// </summary>
    public uint OriginalIdSeenAtRequest = 12345;
    public void OnInstantiation() => Made++;
    public void OnRequested() { Requested++; OriginalIdSeenAtRequest = OriginalID; }
    public void OnFreed() => Freed++;
}

public class IntrusiveListTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// A node is a component, so it needs a scene object to live on and cannot simply be
    /// constructed.
    /// </summary>
    private static Node N(string l) { var n = World.CreateObject(l).AddComponent<Node>(); n.Label = l; return n; }
    /// <summary>
    /// Follows the links from node to node, so a broken link shows as a missing or repeated label.
    /// </summary>
    private static string Walk(IntrusiveList<Node> list) => string.Join(",", list.Select(n => n.Label));

    [Fact]
    public void AddRemoveKeepLinksAndCount()
    {
        var list = new IntrusiveList<Node>();
        Node a = N("a"), b = N("b"), c = N("c");
        list.Add(a); list.Add(b); list.Add(c);
        Assert.Equal("a,b,c", Walk(list));
        // Takes out the middle node, then the head, then the last one left, because each case
        // mends different links.
        Assert.True(list.Remove(b));
        Assert.Equal("a,c", Walk(list));
        Assert.True(list.Remove(a));
        Assert.Same(c, list.Head);
        // The new head must not point back to the node that was removed.
        Assert.Null(c.Previous);
        Assert.True(list.Remove(c));
        Assert.Empty(list);
        Assert.Null(list.Head);
        Assert.False(list.Remove(c));
    }

    [Fact]
    public void ForeignAndDoubleOperationsChangeNothing()
    {
        var one = new IntrusiveList<Node>();
        var two = new IntrusiveList<Node>();
        Node a = N("a"), b = N("b"), c = N("c");
        one.Add(a); one.Add(b); one.Add(c);
        two.Add(b);                 // already linked: refused
        Assert.False(two.Remove(b)); // another list's middle node
        Assert.Equal("a,b,c", Walk(one));
        Assert.Empty(two);
        // Node b does have links, so Contains has to tell whose list they belong to, not merely
        // whether they exist.
        bool inTwo = two.Contains(b), inOne = one.Contains(b);
        Assert.False(inTwo);
        Assert.True(inOne);
    }

    [Fact]
    public void ADestroyedNodeDoesNotEndWalksOrRestartTheList()
    {
        var list = new IntrusiveList<Node>();
        Node a = N("a"), b = N("b"), c = N("c");
        list.Add(a); list.Add(b);
        // Destroying the object does not unlink its node. The list must not take the destroyed
        // head for an empty place, or adding c would start it anew and lose b.
        World.DestroyNow(a.SceneObject);
        list.Add(c);
        Assert.Equal(3, list.Count);
        Assert.Equal(3, list.Count());
    }

    [Fact]
    public void EnumeratorRestartsAfterTheEndAndCopyToChecksBounds()
    {
        var list = new IntrusiveList<Node>();
        list.Add(N("a"));
        var e = list.GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.False(e.MoveNext());
        // After reporting the end, the enumerator begins again at the head. Code that calls
        // MoveNext once more after false therefore gets the first node a second time.
        Assert.True(e.MoveNext());
        var arr = new Node[1];
        // One node does not fit from index 1 in an array of one. The call copies nothing and does
        // not throw, unlike CopyTo in the standard collections.
        list.CopyTo(arr, 1);
        Assert.Null(arr[0]);
        list.CopyTo(arr, 0);
        Assert.NotNull(arr[0]);
    }
}

public class PoolTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The child lets a test see whether freeing an object also reaches what hangs below it.
    /// </summary>
    private static Node Template(string name)
    {
        var t = Templates.Create(name);
        t.CreateChild("Part");
        return t.AddComponent<Node>();
    }

    [Fact]
    public void FirstGetMakesEightAndHandsOutTheLastMadeThenLifo()
    {
        var pool = new Pool<Node>(Template("Flyer"), true);
        var x = pool.Get()!;
        // An empty pool grows by 8 on the first Get, with ids 0 to 7. The last one made, id 7, is
        // handed out and seven stay free.
        Assert.Equal(8, pool.Capacity);
        Assert.Equal(7, pool.FreeList!.Count);
        Assert.Equal(7u, x.InstanceID);
        Assert.True(x.SceneObject.ActiveInHierarchy);
        Assert.True(pool.Free(x));
        Assert.False(x.SceneObject.ActiveInHierarchy);
        // ActiveSelf is the child's own flag, so the child was switched off itself and does not
        // merely inherit it from its parent.
        Assert.False(x.SceneObject.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Same(x, pool.Get());
    }

    /// <summary>
    /// The rows fit the rule new = 2 × old + 8: 0 gives 8, 8 gives 24 and 24 gives 56.
    /// </summary>
    [Theory]
    [InlineData(0, 8)]
    [InlineData(8, 24)]
    [InlineData(24, 56)]
    public void GrowthRule(int start, int after)
    {
        var pool = new Pool<Node>(Template("G"), true, start);
        pool.Grow();
        Assert.Equal(after, pool.Capacity);
    }

    [Fact]
    public void DoubleAndForeignFreesChangeNothing()
    {
        var p1 = new Pool<Node>(Template("P1"), true);
        var p2 = new Pool<Node>(Template("P2"), true);
        var x = p1.Get()!;
        Assert.False(p2.Free(x));
        Assert.True(p1.Free(x));
        Assert.False(p1.Free(x));
        // A second free that went through would leave nine entries here, and the same object could
        // then be handed out twice.
        Assert.Equal(8, p1.FreeList!.Count);
        Assert.Empty(p1.UsedList!);
    }

    [Fact]
    public void RegisterInstanceHandsOutTheObjectItself()
    {
        var live = World.CreateObject("Live").AddComponent<Node>();
        var pc = new PoolCollection<Node>();
        pc.Initialize();
        uint id = pc.RegisterInstance(live);
        Assert.Same(live, pc.Instantiate(id));
        // A single Node in the world shows that registering and instantiating made no copy of the
        // live one.
        Assert.Single(World.FindAll<Node>());
    }

    [Fact]
    public void DuplicateNamesAreRefusedAndLaterRegistrationsGoOn()
    {
        var pc = new PoolCollection<Node>();
        pc.Initialize();
        var a = Template("Ready");
        var dup = Template("Ready");
        // A mark on the duplicate; it must still be there after the refusal, which shows that a
        // refused template is not written to.
        dup.OriginalID = 77;
        Assert.Equal(0u, pc.RegisterTemplate(a, 5));
        Assert.Equal(PoolCollection<Node>.NoID, pc.RegisterTemplate(dup, 5));
        Assert.Equal(77u, dup.OriginalID);
        // The refused template used up no id, so the next one follows directly with 1.
        Assert.Equal(1u, pc.RegisterTemplate(Template("Go"), 5));
        Assert.Null(pc.Instantiate("Nope"));
        var go = pc.Instantiate("Go")!;
        Assert.Equal(0u, go.OriginalIdSeenAtRequest); // set only after OnRequested
        Assert.Equal(1u, go.OriginalID);
        Assert.True(pc.Free(go));
    }

    [Fact]
    public void UnregisterReusesTheIdAndTheSeventeenthDoublesTheTable()
    {
        var pc = new PoolCollection<Node>();
        pc.Initialize();
        // Seventeen templates are one more than 16 slots hold, so the table has to double to 32.
        for (int i = 0; i < 17; i++) pc.RegisterTemplate(Template("T" + i));
        Assert.Equal(32, pc.SlotCount);
        pc.Unregister(3);
        // The freed id goes to the next registration. An id kept from before Unregister would now
        // name another template, while the old name is no longer found.
        Assert.Equal(3u, pc.RegisterTemplate(Template("Again")));
        Assert.Equal(PoolCollection<Node>.NoID, pc.GetOriginalID("T3"));
    }
}

public class FsmTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly StateListener listener;
    private readonly FiniteStateMachine fsm;

    public FsmTests()
    {
        World.CreateObject("TM").AddComponent<TimeManager>();
        var o = World.CreateObject("Wheel");
        fsm = o.AddComponent<FiniteStateMachine>();
        // Must be set before the first step, in which the machine enters its start state. The
        // third entry repeats id 1 to show which of the two is used.
        fsm.states = new[]
        {
            new FiniteStateMachine.StateType { id = 0, onEnterMessage = "Enter0", onExecMessage = "Exec0", onExitMessage = "Exit0" },
            new FiniteStateMachine.StateType { id = 1, onEnterMessage = "Enter1", onExecMessage = "Exec1", onExitMessage = "Exit1" },
            new FiniteStateMachine.StateType { id = 1, onEnterMessage = "Dup", onExecMessage = "Dup", onExitMessage = "Dup" },
        };
        // Sits on the same object as the machine, which reaches its private methods by the names
        // in the state table; rename them together.
        listener = o.AddComponent<StateListener>();
    }

    public void Dispose() => host.Dispose();

    public class StateListener : Behaviour
    {
        public readonly List<string> Log = new();
        private void Enter0(float t) => Log.Add("Enter0");
        private void Exec0(float t) => Log.Add("Exec0");
        private void Exit0(float t) => Log.Add("Exit0");
        private void Enter1(float t) => Log.Add("Enter1");
        private void Exec1(float t) => Log.Add("Exec1");
        private void Exit1(float t) => Log.Add("Exit1");
        private void Dup(float t) => Log.Add("Dup");
    }

    [Fact]
    public void StartEntersStartStateAndReEnteringExitsFirst()
    {
        // State reads -1 as long as no state is entered.
        Assert.Equal(-1, fsm.State);
        host.Step();
        Assert.Equal(new[] { "Enter0", "Exec0" }, listener.Log);
        // Setting the id that is already current is not skipped: the state is left and entered
        // again, at once and without a step.
        fsm.State = 0;
        Assert.Equal(new[] { "Enter0", "Exec0", "Exit0", "Enter0" }, listener.Log);
    }

    [Fact]
    public void UnknownIdLeavesNoStateAndRepeatedIdKeepsTheFirst()
    {
        host.Step();
        fsm.State = 1;
        Assert.DoesNotContain("Dup", listener.Log);
        // State 1 is left although no state 9 exists, so the machine ends up with none and further
        // steps send nothing.
        fsm.State = 9;
        Assert.Equal(-1, fsm.State);
        Assert.Equal(1, fsm.PrevState);
        Assert.False(fsm.HasState);
        listener.Log.Clear();
        host.Step();
        Assert.Empty(listener.Log);
    }

    [Fact]
    public void SettingBeforeStartBuildsAtOnceAndStartDoesNotOverride()
    {
        // Here the machine has not started yet. Enter0 in the log would mean that starting had
        // overridden the state chosen by hand.
        fsm.State = 1;
        host.Step();
        Assert.Equal(new[] { "Enter1", "Exec1" }, listener.Log);
    }

    [Fact]
    public void ManualAndPhysicsStepping()
    {
        fsm.manualUpdate = true;
        // Under manual update the steps still enter the start state, but its exec message waits
        // for ForceUpdate.
        host.Step(3);
        Assert.Equal(new[] { "Enter0" }, listener.Log);
        fsm.ForceUpdate();
        Assert.Equal("Exec0", listener.Log[^1]);
        fsm.manualUpdate = false;
        fsm.updateFunction = FiniteStateMachine.UpdateFunction.FixedUpdate;
        listener.Log.Clear();
        host.Step(6); // 0.1 s: five physics steps
        Assert.Equal(5, listener.Log.Count(s => s == "Exec0"));
    }
}

public class StringUtilsTests
{
    /// <summary>
    /// The argument counts seconds: 75.5 is 1 minute, 15 seconds and 50 hundredths. Minutes run on
    /// past 59, as 62:05 shows, and negative or NaN input gives zero.
    /// </summary>
    [Theory]
    [InlineData(75.5f, true, "01:15:50")]
    [InlineData(3725f, false, "62:05")]
    [InlineData(-3f, true, "00:00:00")]
    [InlineData(float.NaN, false, "00:00")]
    public void MillisecondsToTime(float t, bool cents, string expected) => Assert.Equal(expected, StringUtils.MillisecondsToTime(t, cents));

    [Fact]
    public void HoursAndGroups()
    {
        Assert.Equal("01:02:05", StringUtils.MillisecondsToHours(3725f, true));
        Assert.Equal("1.234.567", StringUtils.FormatGroupSeparator(1234567, "."));
        Assert.Equal("999", StringUtils.FormatGroupSeparator(999, "."));
        // The minus sign does not count as a digit when the groups of three are formed.
        Assert.Equal("-1,000", StringUtils.FormatGroupSeparator(-1000, ","));
    }

    [Fact]
    public void ShuffleIsFixedBySeedAndKeepsElements()
    {
        int[] a = { 1, 2, 3, 4, 5, 6, 7, 8 }, b = (int[])a.Clone();
        CoreUtils.Shuffle(a, new System.Random(3));
        CoreUtils.Shuffle(b, new System.Random(3));
        Assert.Equal(a, b);
        // Sorting the shuffled array must give 1 to 8 again, so no element was lost or doubled.
        Assert.Equal(Enumerable.Range(1, 8), a.OrderBy(x => x));
    }
}

public class FullPathTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// A folder separator, a drive colon and an empty name all yield null, so callers have to
    /// expect null.
    /// </summary>
    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("a/b.png")]
    [InlineData("C:evil")]
    [InlineData("")]
    public void NamesThatCouldLeaveTheDataFolderAreRefused(string name) => Assert.Null(CoreUtils.GetFullPath(name));

    [Fact]
    public void PlainNamesBecomeFileAddressesWithAnOptionalTick()
    {
        host.Step(30);
        string? plain = CoreUtils.GetFullPath("banner.png");
        Assert.StartsWith("file://", plain);
        Assert.EndsWith("/banner.png", plain);
        // The query is added on request; without it the address ends in the plain name, as checked
        // above.
        Assert.Matches(@"\?nocache=\d+$", CoreUtils.GetFullPath("banner.png", noCache: true));
    }
}
