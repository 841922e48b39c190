/*
 * Tests messages sent to handlers by method name, comparing calls with a struct argument against
 * calls with the same value as object. ValueReceiver stores the last value of each kind and counts
 * its calls, so a test can tell both what arrived and how often. Tree puts one receiver on a root
 * and one on its child, which shows how far Send, Broadcast and SendUpwards reach. The last test
 * checks that repeated struct sends do not allocate.
 */
namespace Engine.Tests.Scene;

public class ValueReceiver : Behaviour
{
    public float LastFloat;
    public int LastInt;
    public Lane LastLane;
    public bool LastBool;
    public Vec3 LastVec;
    public int Calls;
    public object? LastObject;
    private void OnFloat(float v) { LastFloat = v; Calls++; }
    private void OnInt(int v) { LastInt = v; Calls++; }
    private void OnLane(Lane l) { LastLane = l; Calls++; }
    private void OnBool(bool b) { LastBool = b; Calls++; }
    private void OnVec(Vec3 v) { LastVec = v; Calls++; }
    private void OnNothing() => Calls++;
    private void OnAnything(object o) { LastObject = o; Calls++; }
    // Handlers that return something, and a parameter the value reaches only through a conversion.
    private bool OnCounted(int v) { LastInt = v; Calls++; return true; }
    private int OnCountedNothing() => ++Calls;
    private string OnLaneReturning(Lane l) { LastLane = l; Calls++; return l.ToString(); }
    /// <summary>
    /// The -1 would mark a null argument, keeping it apart from any value the tests send.
    /// </summary>
    private void OnMaybe(int? v) { LastInt = v ?? -1; Calls++; }
}

/// <summary>Struct arguments reach the same handlers as the object form, and steady sends allocate nothing.</summary>
public class ValueMessageTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    /// <summary>
    /// The root has a receiver of its own, so a message that strays from the leaf, or fails to
    /// travel, shows in its call count.
    /// </summary>
    private static (SceneObject Root, ValueReceiver Leaf) Tree()
    {
        var root = World.CreateObject("root");
        root.AddComponent<ValueReceiver>();
        var leaf = root.CreateChild("leaf").AddComponent<ValueReceiver>();
        return (root, leaf);
    }

    [Fact]
    public void StructSendsReachTheHandlerOfTheirTypeAndConvertIntAndEnum()
    {
        var (root, leaf) = Tree();
        leaf.SceneObject.Send("OnFloat", 2.5f);
        leaf.SceneObject.Send("OnInt", Lane.Right);     // enum to int
        leaf.SceneObject.Send("OnLane", 1);             // int to enum
        leaf.SceneObject.Send("OnBool", true);
        leaf.SceneObject.Send("OnVec", new Vec3(1, 2, 3));
        leaf.SceneObject.Send("OnNothing", 7);          // a handler without parameters takes any argument
        leaf.SceneObject.Send("OnAnything", 9);         // an object parameter gets the boxed value
        // Lane.Right arrives as the int 2 and the int 1 as Lane.Middle. Seven sends make seven
        // calls, so none was dropped or handled twice.
        Assert.Equal((2.5f, 2, Lane.Middle, true, new Vec3(1, 2, 3), 7, (object)9),
            (leaf.LastFloat, leaf.LastInt, leaf.LastLane, leaf.LastBool, leaf.LastVec, leaf.Calls, leaf.LastObject));
        Assert.Equal(0, root.GetComponent<ValueReceiver>()!.Calls);
    }

    [Fact]
    public void HandlersThatReturnAValueOrTakeANullableAreCalledByBothForms()
    {
        var (_, leaf) = Tree();
        var o = leaf.SceneObject;
        o.Send("OnCounted", 4);
        Assert.Equal((4, 1), (leaf.LastInt, leaf.Calls));
        // The cast picks the object form of Send; without it the int would go through the struct
        // form again.
        o.Send("OnCounted", (object)5);
        Assert.Equal((5, 2), (leaf.LastInt, leaf.Calls));
        o.Send("OnCountedNothing");
        // A handler without parameters is reached both with no argument and with one it has no use
        // for, which brings the count from 2 to 4.
        o.Send("OnCountedNothing", 3f);
        Assert.Equal(4, leaf.Calls);
        o.Send("OnLaneReturning", 2);                  // int to enum, into a handler returning a text
        Assert.Equal((Lane.Right, 5), (leaf.LastLane, leaf.Calls));
        o.Send("OnMaybe", 6);
        o.Send("OnMaybe", (object)7);
        // The two nullable sends raise the count from 5 to 7, and the last value, 7, came through
        // the object form.
        Assert.Equal((7, 7), (leaf.LastInt, leaf.Calls));
    }

    [Fact]
    public void BroadcastAndUpwardsVisitTheSameObjectsAsTheObjectForm()
    {
        var (root, leaf) = Tree();
        var top = root.GetComponent<ValueReceiver>()!;
        root.Broadcast("OnFloat", 1f);
        root.Broadcast("OnFloat", (object)1f);
        leaf.SceneObject.SendUpwards("OnLane", 2);
        leaf.SceneObject.SendUpwards("OnLane", (object)2);
        // Broadcast starts with the root itself and SendUpwards with the leaf itself, so both
        // objects get all four messages.
        Assert.Equal((4, 4), (top.Calls, leaf.Calls));
        Assert.Equal((Lane.Right, Lane.Right), (top.LastLane, leaf.LastLane));
    }

    [Fact]
    public void AStructSendWithoutReceiverLogsTheSameLine()
    {
        var (root, _) = Tree();
        // Counting from here leaves out earlier lines: of the three sends below, only the one
        // without ReceiverRule.Optional may log.
        int before = Log.Lines.Count;
        root.Send("Missing", 3f);
        root.Broadcast("Missing", 3f, ReceiverRule.Optional);
        root.Send("OnFloat", "text", ReceiverRule.Optional); // a string has no float handler: no call, no line
        Assert.Equal(before + 1, Log.Lines.Count);
        Assert.EndsWith("Message 'Missing' has no receiver on 'root'", Log.Lines[^1]);
        Assert.Equal(0, root.GetComponent<ValueReceiver>()!.Calls);
    }

    [Fact]
    public void SteadyStructSendsAllocateNothing()
    {
        var (root, leaf) = Tree();
        var o = leaf.SceneObject;
        void Run()
        {
            // With a thousand rounds, a single boxed argument per send would add up to an
            // allocation that can't be missed. The value i % 3 runs through 0, 1 and 2, so the
            // int-to-enum conversion is measured with changing input.
            for (int i = 0; i < 1000; i++)
            {
                o.Send("OnFloat", 1.5f);
                o.Send("OnLane", i % 3);
                root.Broadcast("OnInt", Lane.Left);
                root.Broadcast("OnBool", false);
                o.SendUpwards("OnVec", Vec3.One);
                o.SendUpwards("OnFloat", 0.25f);
            }
        }
        Run(); // warm-up compiles the handlers
        Assert.Equal(0, Allocations.Least(Run));
    }
}
