/*
 * Tests how a message name and an optional argument find handler methods on behaviours, and which
 * objects Send, Broadcast and SendUpwards reach. Receiver's private handlers write to a per-thread
 * journal that the test class installs and clears, so each test compares the exact sequence of
 * calls. Delivery happens inside the send call, which is why no test here steps the engine.
 */
namespace Engine.Tests.Scene;

/// <summary>
/// The conversion cases rely on the implicit numbers: 2 arrives as Right, and Middle arrives as 1.
/// </summary>
public enum Lane { Left, Middle, Right }

public class Receiver : Behaviour
{
    [ThreadStatic] public static List<string>? Journal;
    public string Label = "";
    private void Ping() => Journal?.Add($"ping {Label}");
    private void Take(string s) => Journal?.Add($"take {Label} {s}");
    private void TakeLane(Lane l) => Journal?.Add($"lane {Label} {l}");
    private void TakeInt(int i) => Journal?.Add($"int {Label} {i}");
    private void Two(int a, int b) => Journal?.Add("two");
    private void Overload() => Journal?.Add($"overload none {Label}");
    private void Overload(object o) => Journal?.Add($"overload object {Label}");
    private void Overload(string s) => Journal?.Add($"overload string {Label}");
    /// <summary>
    /// Only the object labelled "root" broadcasts again, to its first child, so the nesting stops
    /// after one level. That child must exist, or GetChild(0) has nothing to return.
    /// </summary>
    private void Nest() { Journal?.Add($"nest {Label}"); if (Label == "root") SceneObject.Transform.GetChild(0).SceneObject.Broadcast("Ping"); }
}

public class MessageTests : IDisposable
{
    private readonly TestEngine e = new();
    private readonly List<string> j = new();
    public MessageTests() => Receiver.Journal = j;
    public void Dispose() { Receiver.Journal = null; e.Dispose(); }

    private static SceneObject Make(string label, SceneObject? parent = null)
    {
        var o = parent is null ? World.CreateObject(label) : parent.CreateChild(label);
        o.AddComponent<Receiver>().Label = label;
        return o;
    }

    /// <summary>
    /// The third column separates sending null from sending no argument: Take accepts the first and
    /// is skipped for the second. Among overloads the closest parameter type wins, so "s" picks
    /// string and 3 falls back to object.
    /// </summary>
    [Theory]
    [InlineData("Ping", null, false, "ping a")]
    [InlineData("Ping", "x", true, "ping a")]            // parameterless takes an argument send
    [InlineData("Take", "hello", true, "take a hello")]
    [InlineData("Take", null, true, "take a ")]           // null fits a reference type
    [InlineData("Take", null, false, null)]               // one parameter needs an argument
    [InlineData("TakeLane", 2, true, "lane a Right")]     // int converts to enum
    [InlineData("TakeInt", Lane.Middle, true, "int a 1")] // and back
    [InlineData("Two", 1, true, null)]                    // two parameters never match
    [InlineData("Overload", "s", true, "overload string a")]
    [InlineData("Overload", 3, true, "overload object a")]
    [InlineData("Overload", null, false, "overload none a")]
    public void MatchingTable(string message, object? arg, bool withArg, string? expected)
    {
        var a = Make("a");
        // Optional keeps the rows without a match from logging a missing receiver.
        if (withArg) a.Send(message, arg, ReceiverRule.Optional); else a.Send(message, ReceiverRule.Optional);
        if (expected is null) Assert.Empty(j); else Assert.Equal(new[] { expected }, j);
    }

    [Fact]
    public void SendReachesInactiveObjectsAndDisabledComponentsInOrder()
    {
        var a = World.CreateObject("multi");
        a.AddComponent<Receiver>().Label = "1";
        var second = a.AddComponent<Receiver>(); second.Label = "2";
        second.Enabled = false;
        a.SetActive(false);
        a.Send("Ping");
        // Neither the inactive object nor the disabled second component blocks a direct Send;
        // order follows that of adding.
        Assert.Equal(new[] { "ping 1", "ping 2" }, j);
    }

    [Fact]
    public void BroadcastIsPreOrderAndSkipsInactiveSubtrees()
    {
        var root = Make("root");
        var c1 = Make("c1", root);
        Make("c1a", c1);
        var c2 = Make("c2", root);
        Make("c2a", c2);
        c2.SetActive(false);
        root.Broadcast("Ping");
        // c2a is still switched on itself, but its inactive parent takes it out of the walk along
        // with c2.
        Assert.Equal(new[] { "ping root", "ping c1", "ping c1a" }, j);
    }

    [Fact]
    public void SendUpwardsVisitsTheObjectThenEachAncestor()
    {
        var root = Make("root");
        var mid = Make("mid", root);
        var leaf = Make("leaf", mid);
        leaf.SendUpwards("Ping");
        Assert.Equal(new[] { "ping leaf", "ping mid", "ping root" }, j);
    }

    [Fact]
    public void NestedBroadcastsWork()
    {
        var root = Make("root");
        Make("child", root);
        root.Broadcast("Nest");
        // The inner Ping reaches the child before the outer broadcast delivers Nest there, so a
        // send in progress survives another one starting inside it.
        Assert.Equal(new[] { "nest root", "ping child", "nest child" }, j);
    }

    [Fact]
    public void RequiredWithoutReceiverLogsOneLineOptionalLogsNone()
    {
        var o = World.CreateObject("Silent");
        int before = Log.Lines.Count;
        o.Send("Nobody", ReceiverRule.Optional);
        Assert.Equal(before, Log.Lines.Count);
        // Without a rule argument a receiver is required, so this call adds the one line.
        o.Send("Nobody");
        Assert.Equal(before + 1, Log.Lines.Count);
        // Only the end is compared, so whatever the log puts in front of the message does not
        // matter.
        Assert.EndsWith("Message 'Nobody' has no receiver on 'Silent'", Log.Lines[^1]);
    }

    [Fact]
    public void SendToADestroyedObjectDoesNothing()
    {
        var o = Make("gone");
        World.DestroyNow(o);
        int before = Log.Lines.Count;
        // This send also requires a receiver, yet a destroyed target neither runs a handler nor
        // logs a missing one.
        o.Send("Ping");
        Assert.Empty(j);
        Assert.Equal(before, Log.Lines.Count);
    }
}
