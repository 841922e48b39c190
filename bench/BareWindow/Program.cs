using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Torvan.Bench;

/// <summary>
/// The yardstick of the start-up benchmark: a bare window of the same library, opened at the game's size, drawing a
/// few shapes. Prints the milliseconds from the process start to its first presented frame, then closes.
/// </summary>
public static class Program
{
    public static void Main()
    {
        double main = SinceStart();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(960, 640, "bare");
        double created = SinceStart();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(28, 36, 52, 255));
        Raylib.DrawRectangle(0, 420, 960, 220, new Color(60, 64, 72, 255));
        Raylib.DrawCircle(480, 300, 60, Color.Orange);
        Raylib.DrawRectangleLines(100, 100, 200, 120, Color.RayWhite);
        Raylib.EndDrawing();
        double ms = SinceStart();
        Console.WriteLine("main " + main.ToString("F0", CultureInfo.InvariantCulture) + ", window created " + created.ToString("F0", CultureInfo.InvariantCulture) + ", first frame presented " + ms.ToString("F0", CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
    }

    private static double SinceStart() => (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
}
