using System.Diagnostics;
using System.Globalization;
using System.Text;
using Raylib_cs;

namespace Torvan.Bench;

/// <summary>
/// The yardstick of the start-up and window benchmarks: a bare window of the same library, opened at the game's
/// size, drawing a few shapes. Prints the milliseconds from the process start to its first presented frame, then
/// closes. With "--frames N FILE" it first draws N frames as fast as they go and writes each one's durations to FILE
/// as the game's frame-time file does ("frame total submit swap", milliseconds).
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        double main = SinceStart();
        int frames = 0;
        string? timesPath = null;
        if (args.Length == 3 && args[0] == "--frames")
        {
            frames = int.Parse(args[1], CultureInfo.InvariantCulture);
            timesPath = args[2];
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(960, 640, "bare");
        double created = SinceStart();
        DrawFrame(0);
        Raylib.EndDrawing();
        double ms = SinceStart();
        Console.WriteLine("main " + main.ToString("F0", CultureInfo.InvariantCulture) + ", window created " + created.ToString("F0", CultureInfo.InvariantCulture) + ", first frame presented " + ms.ToString("F0", CultureInfo.InvariantCulture));
        if (timesPath is not null) WriteFrameTimes(frames, timesPath);
        Raylib.CloseWindow();
    }

    private static void DrawFrame(int frame)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(28, 36, 52, 255));
        Raylib.DrawRectangle(0, 420, 960, 220, new Color(60, 64, 72, 255));
        Raylib.DrawCircle(480 + frame % 200, 300, 60, Color.Orange);
        Raylib.DrawRectangleLines(100, 100, 200, 120, Color.RayWhite);
    }

    private static void WriteFrameTimes(int frames, string path)
    {
        var text = new StringBuilder();
        long last = Stopwatch.GetTimestamp();
        for (int i = 1; i <= frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            DrawFrame(i);
            long swap = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long end = Stopwatch.GetTimestamp();
            text.Append(i.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(Ms(end - last)).Append(' ').Append(Ms(swap - start)).Append(' ').Append(Ms(end - swap)).Append('\n');
            last = end;
        }
        File.WriteAllText(path, text.ToString());
    }

    private static string Ms(long ticks) => (ticks * 1000.0 / Stopwatch.Frequency).ToString("F3", CultureInfo.InvariantCulture);

    private static double SinceStart() => (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
}
