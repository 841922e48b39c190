namespace Engine;

/// <summary>Frame timing. Real time is read once per frame; scaled time is capped like the master clock.</summary>
public static class Time
{
    private static TimeState S => EngineContext.Current.TimeState;

    /// <summary>Seconds since start; monotonic, unaffected by scale and device clock; constant within a frame.</summary>
    public static double RealTime => S.RealTime;
    public static float RealDelta => S.RealDelta;
    public static float MaxDelta { get => S.MaxDelta; set => S.MaxDelta = MathF.Max(0.0001f, value); }
    public static float UnscaledDelta => S.UnscaledDelta;

    /// <summary>Time scale (at least 0). Takes effect at once, also for the current frame's Delta.</summary>
    public static float Scale
    {
        get => S.Scale;
        set { S.Scale = float.IsFinite(value) ? MathF.Max(0f, value) : 1f; if (!S.InPhysicsStep) S.Delta = S.UnscaledDelta * S.Scale; }
    }

    public static float Delta => S.Delta;
    public static float PhysicsStep { get => S.PhysicsStep; set => S.PhysicsStep = MathF.Max(0.001f, value); }
    public static double GameTime => S.GameTime;
    public static double PhysicsTime => S.PhysicsTime;
    public static long FrameCount => S.FrameCount;
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    public static bool InPhysicsStep => S.InPhysicsStep;
}

public sealed class TimeState
{
    public double RealTime;
    public float RealDelta;
    public float MaxDelta = 1f / 12f;
    public float UnscaledDelta;
    public float Scale = 1f;
    public float Delta;
    public float PhysicsStep = 0.02f;
    public double GameTime;
    public double PhysicsTime;
    public long FrameCount;
    public int TargetFrameRate = 60;
    public bool InPhysicsStep;
    internal double Accumulator;
    internal double LastReal = double.NaN;

    internal void BeginFrame(double real)
    {
        if (double.IsNaN(LastReal)) LastReal = real - 1.0 / 60.0;
        RealDelta = (float)Math.Max(0.0, real - LastReal);
        LastReal = real;
        RealTime = real;
        UnscaledDelta = MathF.Min(RealDelta, MaxDelta);
        Delta = UnscaledDelta * Scale;
        GameTime += Delta;
        FrameCount++;
    }
}

/// <summary>The device date and a 64-bit monotonic tick counter.</summary>
public static class Clock
{
    /// <summary>The device's current UTC date (moves when the user changes the clock).</summary>
    public static DateTime UtcNow => EngineContext.Current.HostClock.UtcNow;

    /// <summary>Milliseconds since start, never wrapping and never jumping with the device date.</summary>
    public static long MonotonicMs => EngineContext.Current.HostClock.MonotonicMs;
}

/// <summary>The time sources a host supplies.</summary>
public interface IHostClock
{
    double RealSeconds { get; }
    DateTime UtcNow { get; }
    long MonotonicMs { get; }
}

/// <summary>System clocks, for the desktop.</summary>
public sealed class SystemClock : IHostClock
{
    private readonly System.Diagnostics.Stopwatch sw = System.Diagnostics.Stopwatch.StartNew();
    private readonly TimeSpan deviceOffset;

    /// <param name="deviceOffset">How far the device date reads from the system's (a check's clock set before launch).</param>
    public SystemClock(TimeSpan deviceOffset = default) => this.deviceOffset = deviceOffset;

    public double RealSeconds => sw.Elapsed.TotalSeconds;
    public DateTime UtcNow => DateTime.UtcNow + deviceOffset;
    public long MonotonicMs => sw.ElapsedMilliseconds;
}

/// <summary>Scripted clocks: real time moves only by frames; the device date can be advanced or jumped.</summary>
public sealed class ManualClock : IHostClock
{
    public double RealSeconds { get; set; }
    public DateTime UtcNow { get; set; } = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    public long MonotonicMs => (long)Math.Floor(monotonicSeconds * 1000.0 + 1e-6);
    private double monotonicSeconds;

    /// <summary>Moves real time, monotonic time and the device date together.</summary>
    public void Advance(double seconds)
    {
        RealSeconds += seconds;
        monotonicSeconds += seconds;
        UtcNow = UtcNow.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
    }

    /// <summary>Time passing while the app is paused: monotonic time and date move, frame time does not.</summary>
    public void AdvanceWhilePaused(double seconds)
    {
        monotonicSeconds += seconds;
        UtcNow = UtcNow.AddTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond));
    }

    /// <summary>Moves only the device date (the user changing the clock).</summary>
    public void JumpDate(TimeSpan by) => UtcNow = UtcNow + by;
}
