using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The duration of each presented frame and of its two host-side parts (the draw submission and the buffer swap),
/// kept in arrays filled once, so recording a frame allocates nothing. Written as text at quit for the window
/// benchmark: one line per frame, "frame total submit swap" in milliseconds.
/// </summary>
public sealed class FrameTimes
{
    private readonly float[] total, submit, swap;
    private readonly long[] frames;
    private int count;
    private long lastEnd, submitStart, submitEnd, swapStart;

    public FrameTimes(int capacity = 1 << 16)
    {
        capacity = Math.Max(1, capacity);
        total = new float[capacity];
        submit = new float[capacity];
        swap = new float[capacity];
        frames = new long[capacity];
    }

    /// <summary>Frames recorded so far (the first presented frame has no duration and is not one of them).</summary>
    public int Count => count;

    public void BeginSubmit() => submitStart = Stopwatch.GetTimestamp();
    public void EndSubmit() => submitEnd = Stopwatch.GetTimestamp();
    public void BeginSwap() => swapStart = Stopwatch.GetTimestamp();

    /// <summary>The frame was presented: its duration runs from the previous presented frame's end to now.</summary>
    public void EndSwap(long frame)
    {
        long now = Stopwatch.GetTimestamp();
        if (lastEnd != 0 && count < total.Length)
        {
            total[count] = Ms(now - lastEnd);
            submit[count] = submitEnd >= submitStart ? Ms(submitEnd - submitStart) : 0f;
            swap[count] = Ms(now - swapStart);
            frames[count] = frame;
            count++;
        }
        lastEnd = now;
    }

    /// <summary>The recorded frame <paramref name="i"/>: its number and its durations in milliseconds.</summary>
    public (long Frame, float Total, float Submit, float Swap) this[int i] => (frames[i], total[i], submit[i], swap[i]);

    private static float Ms(long ticks) => (float)(ticks * 1000.0 / Stopwatch.Frequency);

    /// <summary>Writes every recorded frame to <paramref name="path"/>; a failure is one log line.</summary>
    public void WriteTo(string path)
    {
        var text = new StringBuilder(count * 24);
        for (int i = 0; i < count; i++)
            text.Append(frames[i].ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(total[i].ToString("F3", CultureInfo.InvariantCulture)).Append(' ')
                .Append(submit[i].ToString("F3", CultureInfo.InvariantCulture)).Append(' ')
                .Append(swap[i].ToString("F3", CultureInfo.InvariantCulture)).Append('\n');
        try
        {
            File.WriteAllText(path, text.ToString());
            Log.Info("Frame times written: " + count.ToString(CultureInfo.InvariantCulture) + " frames to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn("Frame times could not be written: " + e.Message);
        }
    }
}
