using BenchmarkDotNet.Running;

namespace Torvan.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "frames": the run-frame timing of each location (see RunFrameTimes); "draws": what each camera of a run frame
        // draws (see DrawProbe); anything else goes to the benchmarks.
        if (args.Length > 0 && args[0] == "frames") RunFrameTimes.Run(args[1..]);
        else if (args.Length > 0 && args[0] == "draws") DrawProbe.Run(args[1..]);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
