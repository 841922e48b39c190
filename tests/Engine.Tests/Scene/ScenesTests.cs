/*
 * Exercises scene loading through whole frames: a load is requested, e.Step() runs a frame, and
 * only then are the world, Scenes.Loaded and the callbacks checked. The two behaviours at the top
 * record what the engine calls on them, one into its own list and the other into a shared journal.
 * xUnit builds a new ScenesTests, and so a new engine, for each test, while the scene builders are
 * registered once for the class.
 */
namespace Engine.Tests.Scene;

public class SceneListener : Behaviour
{
    public List<string> Loaded = new();
    protected internal override void OnSceneLoaded(string scene, LoadMode mode) => Loaded.Add($"{scene}:{mode}");
}

public class AfterFrameProbe : Behaviour
{
    /// <summary>
    /// Being thread-static, the list must be set on the thread that steps the engine, and set back
    /// to null afterwards so later probes on that thread record nothing.
    /// </summary>
    [ThreadStatic] public static List<string>? Journal;
    protected internal override void OnAfterFrame() => Journal?.Add("after " + Time.FrameCount);
}

public class ScenesTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    /// <summary>
    /// Runs once, before the first instance and its engine exist, so these registrations have to
    /// outlast the engine of each test.
    /// </summary>
    static ScenesTests()
    {
        Scenes.Register("sc_main", b => b.CreateObject("MainThing"));
        Scenes.Register("sc_env", b => b.CreateObject("EnvRoot"));
    }

    [Fact]
    public void AsyncSingleThenAdditiveProgressAndDone()
    {
        var op = Scenes.LoadAsync("sc_main");
        Assert.Equal(0f, op.Progress);
        Assert.False(op.IsDone);
        e.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        var add = Scenes.LoadAsync("sc_env", LoadMode.Additive);
        Assert.False(add.IsDone);
        e.Step();
        Assert.True(add.IsDone);
        Assert.NotNull(World.FindByName("MainThing"));
        Assert.NotNull(World.FindByName("EnvRoot"));
        Assert.Equal(new[] { "sc_main", "sc_env" }, Scenes.Loaded);
    }

    [Fact]
    public void LoadingASceneThatIsNotRegisteredFailsAtOnceAndChangesNothing()
    {
        Scenes.Load("sc_main");
        e.Step();
        // An unknown name is refused inside the call: the operation comes back done and failed,
        // and no later frame unloads the current scene.
        var op = Scenes.Load("sc_nowhere");
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Single(Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("'sc_nowhere'", StringComparison.Ordinal));
        e.Step(2);
        Assert.Equal(new[] { "sc_main" }, Scenes.Loaded);
        Assert.NotNull(World.FindByName("MainThing"));

        // A sequence waiting on it goes on.
        bool resumed = false;
        System.Collections.IEnumerator Wait()
        {
            // The failed operation is already done, so yielding on it must not leave the sequence
            // waiting for ever.
            yield return Scenes.Load("sc_nowhere");
            resumed = true;
        }
        World.FindByName("MainThing")!.AddComponent<SceneListener>().StartSequence(Wait());
        e.Step(2);
        Assert.True(resumed);
    }

    [Fact]
    public void ALoadedSceneIsFirstDrawnAfterItsFirstAfterFramePass()
    {
        Scenes.Register("sc_laid_out", b => b.CreateObject("Panel").AddComponent<AfterFrameProbe>());
        var journal = new List<string>();
        AfterFrameProbe.Journal = journal;
        e.Host.FrameRenderer = _ => journal.Add("draw " + Time.FrameCount);
        try
        {
            e.Step();
            Scenes.Load("sc_laid_out");
            e.Step(2);
        }
        finally { AfterFrameProbe.Journal = null; }
        // Frame 2 loads the scene and is not drawn; frame 3 lays it out, then draws it.
        Assert.Equal(new[] { "draw 1", "after 3", "draw 3" }, journal);
    }

    [Fact]
    public void ASceneWhoseLastRootIsDestroyedIsNoLongerLoaded()
    {
        Scenes.Load("sc_main");
        e.Step();
        Scenes.Load("sc_env", LoadMode.Additive);
        e.Step();
        // Each scene here has a single root, so destroying that object is enough to take the scene
        // out of Loaded. With the last one gone, Active falls back to an empty string.
        World.Destroy(World.FindByName("EnvRoot")!);
        e.Step();
        Assert.Equal(new[] { "sc_main" }, Scenes.Loaded);
        World.Destroy(World.FindByName("MainThing")!);
        e.Step();
        Assert.Empty(Scenes.Loaded);
        Assert.Equal("", Scenes.Active);
    }

    [Fact]
    public void KeptObjectsSurviveIncludingAKeptChildOfAnUnkeptParent()
    {
        Scenes.Load("sc_main");
        e.Step();
        var kept = World.CreateObject("Kept");
        World.KeepAcrossLoads(kept);
        var holder = World.CreateObject("Holder");
        var keptChild = holder.CreateChild("KeptChild");
        keptChild.Transform.LocalPosition = new Vec3(1, 2, 3);
        holder.Transform.Position = new Vec3(10, 0, 0);
        World.KeepAcrossLoads(keptChild);
        // Marked as kept while still a root and only then put under an unkept parent: the mark
        // must hold wherever the object sits when the load comes.
        var reparented = World.CreateObject("Reparented");
        World.KeepAcrossLoads(reparented);
        reparented.Transform.SetParent(World.CreateObject("Temp").Transform);
        var listener = kept.AddComponent<SceneListener>();

        Scenes.Load("sc_env");
        e.Step();
        // The object converts to bool, and false means destroyed, so these lines test survival
        // rather than a null reference.
        Assert.True(kept);
        Assert.True(keptChild);
        Assert.True(reparented);
        Assert.False(holder);
        Assert.Null(keptChild.Transform.Parent);
        // The kept child leaves its destroyed parent without moving: 10 + 1, 0 + 2 and 0 + 3 give
        // the world position (11, 2, 3).
        Assert.Equal(new Vec3(11, 2, 3), keptChild.Transform.Position);
        Assert.Null(World.FindByName("MainThing"));

        Scenes.Load("sc_main", LoadMode.Additive);
        e.Step();
        // The first load of sc_main is absent because the listener was added after it.
        Assert.Equal(new[] { "sc_env:Single", "sc_main:Additive" }, listener.Loaded);
    }

    [Fact]
    public void UnkeptObjectsGetTheirCallbacksOnLoad()
    {
        var o = World.CreateObject("Doomed");
        var p = o.AddComponent<Probe>();
        var j = new List<string>();
        Probe.Journal = j;
        p.Label = "doomed";
        Scenes.Load("sc_main");
        e.Step();
        Probe.Journal = null;
        // An object removed by a load is switched off before it is destroyed, and the callbacks
        // must come in that order.
        Assert.Equal(new[] { "off doomed", "destroyed doomed" }, j);
    }

    [Fact]
    public void LoadNeverTakesEffectInsideTheCall()
    {
        Scenes.Load("sc_main");
        Assert.Null(World.FindByName("MainThing"));
        e.Step();
        Assert.NotNull(World.FindByName("MainThing"));
    }
}
