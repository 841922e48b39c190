using System.Diagnostics;
using System.Globalization;
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>
/// Headless runs of each location as a launch with AutoPlay drives them: after a warm-up, every frame of the run is
/// timed and its managed allocation counted. Prints per location the mean, 95th percentile and worst frame, and the
/// bytes allocated per frame (mean and most). Run with "Game.Bench frames [eu as ny us] [--frames N]"; with the
/// environment variable WORST_FRAMES set it also lists the slowest frames, what they compiled and logged, with ALLOC_TYPES the
/// types the runtime sampled allocations of (one sample per 100 kB) while the frames ran.
/// </summary>
public static class RunFrameTimes
{
    public const int WarmUpFrames = 300;

    public static void Run(IReadOnlyList<string> args)
    {
        int measured = 1200;
        var locations = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Count) measured = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else locations.Add(args[i]);
        }
        if (locations.Count == 0) locations.AddRange(new[] { "eu", "as", "ny", "us" });
        Console.WriteLine($"headless run frames after {WarmUpFrames} of warm-up, {measured} frames each (µs; bytes per frame):");
        foreach (string location in locations) Measure(location, measured);
    }

    /// <summary>A headless host whose launch drives a run of <paramref name="location"/> by itself, as AutoPlay does.</summary>
    internal static HeadlessHost AutoPlayHost(string location)
    {
        var host = new HeadlessHost(new EngineSettings { ["AutoPlay"] = location }) { FailOnCallbackException = false };
        ContentRegistry.RegisterAll();
        UIStartPage.ResetAutoPlay();
        return host;
    }

    private static void Measure(string location, int measured)
    {
        using var host = AutoPlayHost(location);
        long loadStart = Stopwatch.GetTimestamp();
        Scenes.Load(PreloaderScene.Name);
        // The start, frame by frame: its slowest frame is the one that loads the run's scenes.
        double slowestStart = 0;
        int startFrames = 0;
        for (; startFrames < 3000 && TorvanGameplay.Instance?.Gameplaystarted != true; startFrames++)
        {
            long frameStart = Stopwatch.GetTimestamp();
            host.Step();
            slowestStart = Math.Max(slowestStart, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
        }
        if (TorvanGameplay.Instance?.Gameplaystarted != true)
        {
            Console.WriteLine(location + ": the run did not start");
            return;
        }
        Console.WriteLine($"{location}: the run started after {startFrames} frames, {Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds:F0} ms; slowest start frame {slowestStart:F0} ms; " +
                          $"resident {Environment.WorkingSet / 1_000_000} MB, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1_000_000} MB");
        // Headless frames go by about a hundred times faster than a window's: the background code warm-up is given the
        // time the countdown and the first seconds give it in a window before the run is measured.
        var warmUp = Stopwatch.StartNew();
        CodeWarmUp.Latest.Wait();
        Console.WriteLine($"{location}: code warm-up {CodeWarmUp.LastReport}, done {warmUp.ElapsedMilliseconds} ms after the run started");
        host.Step(WarmUpFrames);
        using var types = Environment.GetEnvironmentVariable("ALLOC_TYPES") is null ? null : new AllocTypes();
        if (types is not null) types.On = true;

        var micros = new double[measured];
        var bytes = new long[measured];
        var logged = new string?[measured];
        var frameStarts = new DateTime[measured];
        var frameEnds = new DateTime[measured];
        using var jitLog = Environment.GetEnvironmentVariable("WORST_FRAMES") is "jit" ? new JitLog { On = true } : null;
        var jitMicros = new double[measured];
        var jitMethods = new long[measured];
        int ran = 0;
        for (; ran < measured && TorvanGameplay.Instance is { Gameplaystarted: true } && UIManager.Instance?.ActivePageName == TorvanGameplay.IngamePageName; ran++)
        {
            int lines = Log.Lines.Count;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
            long methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            frameStarts[ran] = DateTime.UtcNow;
            long start = Stopwatch.GetTimestamp();
            host.Step();
            frameEnds[ran] = DateTime.UtcNow;
            micros[ran] = (Stopwatch.GetTimestamp() - start) * 1e6 / Stopwatch.Frequency;
            jitMicros[ran] = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMicroseconds;
            jitMethods[ran] = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - methodsBefore;
            bytes[ran] = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (Log.Lines.Count > lines) logged[ran] = Log.Lines[^1];
        }
        if (types is not null)
        {
            types.On = false;
            foreach (var (t, b) in types.Bytes.OrderByDescending(p => p.Value).Take(15)) Console.WriteLine($"  ~{b / 1000} kB {t}");
        }
        if (ran == 0)
        {
            Console.WriteLine(location + ": the run ended during the warm-up");
            return;
        }
        if (Environment.GetEnvironmentVariable("WORST_FRAMES") is not null)
            foreach (int i in Enumerable.Range(0, ran).OrderByDescending(i => micros[i]).Take(8))
            {
                Console.WriteLine($"  frame +{i}: {micros[i]:F0} µs, {bytes[i]} B, {jitMethods[i]} methods compiled in {jitMicros[i]:F0} µs{(logged[i] is { } l ? ", logged: " + l : "")}");
                if (jitLog is null) continue;
                Thread.Sleep(200); // the runtime hands its events over a little later
                lock (jitLog.Compiled)
                    foreach (var (at, method) in jitLog.Compiled)
                        if (at >= frameStarts[i] && at <= frameEnds[i]) Console.WriteLine("    " + method);
            }
        if (Environment.GetEnvironmentVariable("WORST_FRAMES") is not null)
        {
            var compiling = Enumerable.Range(0, ran).Where(i => jitMethods[i] > 0).ToList();
            Console.WriteLine($"  {compiling.Count} frames compiled {compiling.Sum(i => jitMethods[i])} methods in {compiling.Sum(i => jitMicros[i]):F0} µs: " +
                              string.Join(" ", compiling.Take(40).Select(i => $"+{i}:{jitMethods[i]}")));
            if (jitLog is not null)
            {
                Thread.Sleep(200);
                foreach (int i in compiling.Take(20))
                    lock (jitLog.Compiled)
                        foreach (var (at, method) in jitLog.Compiled)
                            if (at >= frameStarts[i] && at <= frameEnds[i]) Console.WriteLine($"    +{i}: {method}");
            }
        }
        if (Environment.GetEnvironmentVariable("WORST_FRAMES") is not null)
            Console.WriteLine("  allocating frames: " + string.Join(" ", Enumerable.Range(0, ran).Where(i => bytes[i] > 0).Take(40).Select(i => $"+{i}:{bytes[i]}")));
        var sorted = micros[..ran];
        Array.Sort(sorted);
        double mean = sorted.Average();
        double p95 = sorted[Math.Min(ran - 1, (int)(ran * 0.95))];
        long allocating = bytes[..ran].Count(b => b > 0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{location}: {ran} frames, mean {mean:F0}, p95 {p95:F0}, worst {sorted[^1]:F0}; allocated mean {bytes[..ran].Average():F0} B, most {bytes[..ran].Max()} B, in {allocating} frames"));
    }
}
