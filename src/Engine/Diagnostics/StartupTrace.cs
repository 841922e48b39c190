using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Marks of the start-up phases, in milliseconds since the process started, written to the log as one line once
/// the first frame is presented. Only the first launch path marks anything; later marks are ignored.
/// </summary>
public static class StartupTrace
{
    private const int MaxMarks = 128;
    private static readonly (string Phase, double Ms)[] marks = new (string, double)[MaxMarks];
    private static int count;
    private static bool reported;
    private static DateTime processStart;

    /// <summary>Milliseconds since the process started (its start as the system recorded it).</summary>
    public static double SinceProcessStart()
    {
        if (processStart == default)
        {
            try { processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime(); }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { processStart = DateTime.UtcNow; }
        }
        return (DateTime.UtcNow - processStart).TotalMilliseconds;
    }

    /// <summary>Records that a start-up phase ended now.</summary>
    public static void Mark(string phase)
    {
        if (reported || count >= MaxMarks) return;
        marks[count++] = (phase, SinceProcessStart());
    }

    /// <summary>The marks so far, for a report.</summary>
    public static IReadOnlyList<(string Phase, double Ms)> Marks => marks[..count];

    /// <summary>Marks the first presented frame and logs every mark in one line; only the first call counts.</summary>
    public static void FirstFramePresented()
    {
        if (reported) return;
        Mark("first frame presented");
        reported = true;
        var line = new StringBuilder("Start-up, ms since the process started:");
        for (int i = 0; i < count; i++)
            line.Append(i == 0 ? " " : ", ").Append(marks[i].Phase).Append(' ')
                .Append(marks[i].Ms.ToString("F0", CultureInfo.InvariantCulture));
        Log.Info(line.ToString());
    }
}
