/*
 * Runs Signal against four scene objects, each with a Listener that appends "label:handler" to one
 * shared list, so the tests read the order of calls from that list. The constructor publishes the
 * list and the fixture through statics of Listener, and Dispose clears them before it disposes the
 * host. Tests subscribe by object and method name, invoke and compare the log; some change the
 * subscriptions from inside a handler, to fix what the running and the next invocation see.
 */
using Ravix.Core;

namespace Torvan.Tests.Core;

public class SignalTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly SignalFixture f = new();
    private readonly List<string> log = new();

    public SignalTests()
    {
        Listener.Shared = log;
        Listener.Fixture = f;
        f.A = Make("A"); f.B = Make("B"); f.C = Make("C"); f.D = Make("D");
    }

    public void Dispose() { Listener.Shared = null; Listener.Fixture = null; host.Dispose(); }

    private static SceneObject Make(string label)
    {
        var o = World.CreateObject(label);
        o.AddComponent<Listener>().Label = label;
        return o;
    }

    [Fact]
    public void TargetRemovedDuringInvocationIsStillCalledThenGone()
    {
        f.Sig.AddTarget(f.A, "RemoveC");
        f.Sig.AddTarget(f.B, "Hit");
        f.Sig.AddTarget(f.C, "Hit");
        f.Sig.AddTarget(f.D, "Hit");
        // A's handler removes C while this walk is running, so C is still called here and is
        // missing only from the second log.
        f.Sig.Invoke();
        Assert.Equal(new[] { "A:RemoveC", "B:Hit", "C:Hit", "D:Hit" }, log);
        log.Clear();
        f.Sig.Invoke();
        Assert.Equal(new[] { "A:RemoveC", "B:Hit", "D:Hit" }, log);
    }

    [Fact]
    public void RemoveAllDuringInvocationFinishesTheCurrentOneAndEmptiesTheNext()
    {
        f.Sig.AddTarget(f.A, "RemoveAll");
        f.Sig.AddTarget(f.B, "Hit");
        f.Sig.Invoke();
        Assert.Equal(new[] { "A:RemoveAll", "B:Hit" }, log);
        f.Sig.AddTarget(f.C, "Hit"); // added after: kept
        log.Clear();
        f.Sig.Invoke();
        Assert.Equal(new[] { "C:Hit" }, log);
    }

    [Fact]
    public void DuplicatePairsRunTwiceAndOneRemoveTakesBoth()
    {
        f.Sig.AddTarget(f.A, "Hit");
        f.Sig.AddTarget(f.A, "Hit");
        f.Sig.AddTarget(f.A, "HitWith");
        f.Sig.Invoke(); // the one-parameter handler needs an argument
        Assert.Equal(new[] { "A:Hit", "A:Hit" }, log);
        // Removal by object and name takes both equal pairs, 3 - 2 = 1; the overload without a
        // name then takes the HitWith entry.
        f.Sig.RemoveTarget(f.A, "Hit");
        Assert.Equal(1, f.Sig.Count);
        f.Sig.RemoveTarget(f.A);
        Assert.Equal(0, f.Sig.Count);
    }

    [Fact]
    public void ASignalInvokedFromItsOwnHandlerIsNotRunAgainAndTheOuterWalkFinishes()
    {
        f.Sig.AddTarget(f.A, "Nested");
        f.Sig.AddTarget(f.B, "RemoveC");
        f.Sig.AddTarget(f.C, "Hit");
        f.Sig.Invoke();
        // A:Nested appears once, so the inner invocation ran no handler, and C still ran although
        // B had just removed it.
        Assert.Equal(new[] { "A:Nested", "B:RemoveC", "C:Hit" }, log);
        f.Sig.AddTarget(f.D, "Hit"); // flushes the queued removal
        Assert.Equal(new[] { "A", "B", "D" }, f.Sig.Targets.Select(t => t.sceneObject.Name));

        // Once the invocation has ended the signal runs normally again.
        log.Clear();
        f.Depth = 5;
        f.Sig.Invoke();
        Assert.Equal(new[] { "A:Nested", "B:RemoveC", "D:Hit" }, log);
    }

    [Fact]
    public void ArgumentsPassAndVoidSignalsAcceptThem()
    {
        f.Sig.AddTarget(f.A, "HitWith");
        f.Sig.Invoke("x");
        f.Sig.Invoke(new Vec2(1, 2));
        Assert.Equal(new[] { "A:HitWith x", "A:HitWith (1.00, 2.00)" }, log);
    }

    [Fact]
    public void DestroyedTargetsAreSkippedAndBadSubscriptionsIgnored()
    {
        f.Sig.AddTarget(f.A, "Hit");
        f.Sig.AddTarget(f.B, "Hit");
        World.DestroyNow(f.A);
        f.Sig.AddTarget(null!, "Hit");
        f.Sig.AddTarget(f.C, "");
        f.Sig.Invoke();
        Assert.Equal(new[] { "B:Hit" }, log);
        // The 2 are A and B: a destroyed target is skipped but keeps its entry, while the null
        // object and the empty name add none.
        Assert.Equal(2, f.Sig.Count);
    }

    [Fact]
    public void TargetsOfAClonedSignalPointIntoTheCopy()
    {
        var t = Templates.Create("Button");
        var owner = t.AddComponent<SignalOwner>();
        owner.OnRelease.AddTarget(t, "Hit");
        t.AddComponent<Listener>().Label = "copy";
        // The subscription and the label are both set on the template before this call; nothing is
        // subscribed on the copy itself.
        var copy = World.Instantiate(t);
        copy.GetComponent<SignalOwner>()!.OnRelease.Invoke();
        Assert.Equal(new[] { "copy:Hit" }, log);
    }

    public class SignalOwner : Behaviour
    {
        public Signal OnRelease = Signal.CreateVoid();
    }
}
