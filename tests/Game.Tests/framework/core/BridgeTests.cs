using Ravix.Core;

namespace Torvan.Tests.Core;

public class BridgeTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly object sender = new();
    /// <summary>
    /// Sender registration is static and would outlive the test. This also runs after tests that
    /// never registered the sender, so unregistering has to accept that.
    /// </summary>
    public void Dispose() { ObjCDispatcher.UnregisterNativeSender(sender); host.Dispose(); }

    [Fact]
    public void DispatcherIsMadeOnDemandKeptAndCallsRegisteredNamesOnly()
    {
        var d = ObjCDispatcher.Instance;
        Assert.Equal(ObjCDispatcher.ObjectName, d.SceneObject.Name);
        Assert.Same(d, ObjCDispatcher.Instance);
        var got = new List<string?>();
        d.RegisterEvent("VQUtilsNewMessages", a => got.Add(a));
        ObjCDispatcher.RegisterNativeSender(sender);
        Assert.True(d.Dispatch(sender, "VQUtilsNewMessages|3|x"));
        Assert.True(d.Dispatch(sender, "VQUtilsNewMessages"));
        Assert.False(d.Dispatch(sender, "Unknown|1"));
        Assert.Equal(new[] { "3|x", null }, got);
    }

    [Fact]
    public void UnknownSendersAndLongMessagesAreRefused()
    {
        var d = ObjCDispatcher.Instance;
        int calls = 0;
        d.RegisterEvent("onCoinsServiceReward", _ => calls++);
        Assert.False(d.Dispatch(new object(), "onCoinsServiceReward"));
        ObjCDispatcher.RegisterNativeSender(sender);
        Assert.False(d.Dispatch(sender, "onCoinsServiceReward|" + new string('x', 5000)));
        d.SceneObject.Send("Dispatch", "onCoinsServiceReward", ReceiverRule.Optional); // not reachable by name
        Assert.Equal(0, calls);
    }

    [Fact]
    public void YenHackAndAnalyticsRecorder()
    {
        Assert.Equal("a \u00a5b", iOSUtils._YenHack("a\uffe5b"));
        Assert.Equal("1.0", iOSUtils.GetAppVersion());
        FlurryBinding.logEvent("ignored");
        FlurryBinding.Recorder = new();
        FlurryBinding.logEvent("run_end", new Dictionary<string, string> { ["m"] = "5" }, true);
        // Single also shows that the event logged before a recorder was set was not kept.
        Assert.Equal("run_end", FlurryBinding.Recorder.Single().EventName);
        FlurryBinding.Recorder = null;
    }

    [Fact]
    public void KitStandIns()
    {
        Assert.Null(RacingManager.Instance);
        var v = World.CreateObject("Car").AddComponent<VehiclePhysicsSimple>();
        v.Throttle = 3f;
        v.Steering = -7f;
        // Inputs are clamped to -1..1, so 3 becomes 1 and -7 becomes -1. Even at these limits no
        // force is added.
        Assert.Equal(1f, v.Throttle);
        Assert.Equal(-1f, v.Steering);
        Vec3 f = Vec3.Zero, t = Vec3.Zero;
        v.AccumForces(0.02f, ref f, ref t);
        Assert.Equal(Vec3.Zero, f);
        v.SceneObject.Send("ResetPhysics");
        Assert.DoesNotContain(Log.Lines, l => l.Contains("ResetPhysics"));
    }
}
