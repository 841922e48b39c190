/*
 * Times small building blocks: signals, an intrusive list, object pools, clocks and manager
 * lookups. Each bench class owns a headless host, makes its context current before creating
 * objects, and disposes it in Cleanup. The signal and pool setups run their operations once, so
 * first-call work stays out of the figures. List, pool and pause benchmarks pair an operation with
 * its opposite, so each call leaves the sizes and the paused state as it found them.
 */
using BenchmarkDotNet.Attributes;
using Ravix.Core;

namespace Torvan.Bench;

/// <summary>A receiver of signals and broadcasts.</summary>
public class Receiver : Behaviour
{
    public int Count;
    /// <summary>
    /// SignalBench names this handler and the next two in strings, so a rename must be made there
    /// too. Each one's parameter matches the signal it serves: none, object or int.
    /// </summary>
    private void Hit() => Count++;
    private void HitWith(object? arg) => Count++;
    private void HitValue(int arg) => Count += arg;
    private void Ping() => Count++;
    /// <summary>
    /// Pausing the master clock is broadcast under the level root, which is why TimeBench puts its
    /// ten Receivers there.
    /// </summary>
    private void OnPause() => Count++;
    private void OnResume() => Count++;
}

/// <summary>
/// One type serves as list node, pooled object and pool collection object, so the list and pool
/// benchmarks can share it. The three callbacks are empty, which leaves the containers' own
/// bookkeeping as the thing measured.
/// </summary>
public class BenchNode : IntrusiveListNode<BenchNode>, IPoolObject<BenchNode>, IPoolCollectionObject<BenchNode>
{
    public Pool<BenchNode> Pool { get; set; }
    public bool IsUsed { get; set; }
    public uint InstanceID { get; set; }
    public PoolCollection<BenchNode> PoolCollection { get; set; }
    public uint OriginalID { get; set; }
    public void OnInstantiation() { }
    public void OnRequested() { }
    public void OnFreed() { }
}

/// <summary>Signal invocation over 10 targets.</summary>
[MemoryDiagnoser]
public class SignalBench
{
    private HeadlessHost host = null!;
    private Signal plain = null!, withArg = null!, withValue = null!;
    /// <summary>
    /// Created once, so InvokeReferenceArgument allocates nothing for its argument.
    /// </summary>
    private readonly object arg = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        plain = Signal.CreateVoid();
        withArg = Signal.Create<object>();
        withValue = Signal.Create<int>();
        for (int i = 0; i < 10; i++)
        {
            var o = World.CreateObject("target" + i);
            o.AddComponent<Receiver>();
            plain.AddTarget(o, "Hit");
            withArg.AddTarget(o, "HitWith");
            withValue.AddTarget(o, "HitValue");
        }
        plain.Invoke();
        withArg.Invoke(arg);
        withValue.Invoke(1);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark] public void InvokeNoArgument() => plain.Invoke();
    [Benchmark] public void InvokeReferenceArgument() => withArg.Invoke(arg);
    /// <summary>Boxes once per invocation, not once per target.</summary>
    [Benchmark] public void InvokeValueArgument() => withValue.Invoke(3);
}

/// <summary>Intrusive list operations on a list of 1,000 nodes.</summary>
[MemoryDiagnoser]
public class IntrusiveListBench
{
    private HeadlessHost host = null!;
    private readonly IntrusiveList<BenchNode> list = new();
    private BenchNode extra = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        for (int i = 0; i < 1000; i++) list.Add(World.CreateObject("n" + i).AddComponent<BenchNode>());
        // Left out of the list here; AddRemoveTail adds and removes it, so the list is back at
        // 1,000 nodes after each call.
        extra = World.CreateObject("extra").AddComponent<BenchNode>();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int AddRemoveTail()
    {
        list.Add(extra);
        list.Remove(extra);
        return list.Count;
    }

    /// <summary>Unlinks a middle node (the second) and appends it again.</summary>
    [Benchmark]
    public int RemoveAddMiddle()
    {
        // The head stays put while the other 999 nodes rotate: each call sends the second node to
        // the tail, so the next call picks a different one.
        var n = list.Head!.Next!;
        list.Remove(n);
        list.Add(n);
        return list.Count;
    }

    [Benchmark]
    public int ForEach1000()
    {
        int n = 0;
        // Reading IsLinked makes the loop touch each node, not just follow the links; with all
        // nodes linked the result is 1,000.
        foreach (var node in list) n += node.IsLinked ? 1 : 0;
        return n;
    }
}

/// <summary>Warm pools: get and free without cloning or destroying.</summary>
[MemoryDiagnoser]
public class PoolBench
{
    private HeadlessHost host = null!;
    private Pool<BenchNode> pool;
    private PoolCollection<BenchNode> collection;
    private uint id;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        var template = World.CreateObject("car").AddComponent<BenchNode>();
        pool = new Pool<BenchNode>(template, true, 16);
        collection = new PoolCollection<BenchNode>();
        collection.Initialize();
        // Registration returns the id that Instantiate needs, so it has to come before the first
        // Instantiate.
        id = collection.RegisterTemplate(World.CreateObject("truck").AddComponent<BenchNode>(), 16);
        collection.Free(collection.Instantiate(id)!);
        pool.Free(pool.Get()!);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Frees the object it has just taken, so the pool never runs down however many times this is
    /// called.
    /// </summary>
    [Benchmark]
    public bool GetAndFree() => pool.Free(pool.Get()!);

    [Benchmark]
    public bool InstantiateByIdAndFree() => collection.Free(collection.Instantiate(id)!);
}

/// <summary>The time manager's clocks.</summary>
[MemoryDiagnoser]
public class TimeBench
{
    private HeadlessHost host = null!;
    private TimeManager tm = null!;
    private TimeSource a = null!, b = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        tm = World.CreateObject("TimeManager").AddComponent<TimeManager>();
        a = new TimeSource();
        b = new TimeSource();
        tm.AddSource(a);
        tm.AddSource(b);
        var root = World.CreateObject("LevelRoot");
        root.AddComponent<LevelRoot>();
        // These exist to receive the pause and resume broadcasts; they have no per-frame callback,
        // so they add little to FrameWithTimeManager.
        for (int i = 0; i < 10; i++) root.CreateChild("listener" + i).AddComponent<Receiver>();
        host.Step(2);
        tm.MasterSource.Pause();
        tm.MasterSource.Resume();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float StepThreeSources()
    {
        var s = tm.Sources;
        for (int i = 0; i < s.Count; i++) s[i].Update();
        return tm.MasterSource.TotalTime;
    }

    /// <summary>One headless frame whose only behaviour work is the time manager's step (and ten idle listeners).</summary>
    [Benchmark]
    public void FrameWithTimeManager() => host.Step();

    /// <summary>Pause and resume of the master clock, each broadcast under the level root.</summary>
    [Benchmark]
    public bool PauseResumeMaster()
    {
        tm.MasterSource.Pause();
        tm.MasterSource.Resume();
        // Read after Resume, so the clock is left running for the next call and for the other
        // benchmarks.
        return tm.MasterSource.IsPaused;
    }

    /// <summary>
    /// The same pair on a source that is not the master; set against PauseResumeMaster, it shows
    /// what the broadcast costs.
    /// </summary>
    [Benchmark]
    public bool PauseResumeOther()
    {
        a.Pause();
        a.Resume();
        return a.IsPaused;
    }
}

/// <summary>
/// Two manager types let one world show both routes through Get: Registered keeps its registered
/// instance, while Searched loses it in Setup.
/// </summary>
public class Registered : Manager<Registered> { }
public class Searched : Manager<Searched> { }
public class Filler : Behaviour { }

/// <summary>Manager lookups: a static read when registered, an index lookup otherwise.</summary>
[MemoryDiagnoser]
public class ManagerBench
{
    private HeadlessHost host = null!;

    /// <summary>
    /// A lookup that scanned every object would take about 100 times as long at the larger count;
    /// close figures show that the cost does not grow with the world.
    /// </summary>
    [Params(100, 10_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        for (int i = 0; i < Objects; i++) World.CreateObject("filler" + i).AddComponent<Filler>();
        World.CreateObject("registered").AddComponent<Registered>();
        // Two instances; destroying the registered one leaves the other to be found by search.
        World.CreateObject("searched a").AddComponent<Searched>();
        // The instance created second is the one destroyed, so the order of these two lines
        // matters.
        World.DestroyNow(World.CreateObject("searched b").AddComponent<Searched>().SceneObject);
        // Stops the run here, because GetUnregistered would otherwise time a lookup that fails.
        if (Searched.Get() is null) throw new InvalidOperationException("the search found nothing");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark] public Registered? GetRegistered() => Registered.Get();
    [Benchmark] public Searched? GetUnregistered() => Searched.Get();
}
