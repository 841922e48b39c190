/*
 * Changes the game's speed through a queue of timed blends. AddInterpEffect queues a blend, and
 * OnFrame works on the front one, writing the master multiplier and the physics step together. A
 * finished blend leaves its end factor in force. ReturnToNormal replaces the queue with one blend
 * to 1, while RemoveAllInterpEffects resets the speed at once.
 */
using Ravix.Core;

namespace Torvan;

/// <summary>
/// Blends the master clock's speed for slow motion. The only writer of the game's time scale besides the master
/// clock itself: it sets the master multiplier and the physics step; audio keeps real time.
/// </summary>
public class InterpolatedTimeEffects : Manager<InterpolatedTimeEffects>
{
    public sealed class InterpEffect
    {
        public float duration, timeFactorStart, timeFactorEnd, startTime;
        public TimeSource timesource = null!;
        public float prevFixedDeltaTime;
    }

    private readonly Queue<InterpEffect> interpEffects = new();
    private TimeSource myTimeSource = null!;
    private float baseFixedDeltaTime = -1f;

    public static InterpolatedTimeEffects? Instance => Get();
    public TimeSource TimeSource => myTimeSource;
    public int Count => interpEffects.Count;

    protected override void OnCreate()
    {
        base.OnCreate();
        myTimeSource = new TimeSource();
        myTimeSource.Reset();
    }

    protected override void OnFirstFrame() => TimeManager.Instance?.AddSource(myTimeSource);

    protected override void OnDestroyed()
    {
        TimeManager.Instance?.RemoveSource(myTimeSource);
        base.OnDestroyed();
    }

    private static TimeSource? Master => TimeManager.Instance?.MasterSource;

    public bool IsRallenty() => Master is { } m && m.TimeMultiplier < 1f;

    public void AddInterpEffect(float duration, float timeFactorStart, float timeFactorEnd)
    {
        // Taken once, before the first blend changes the step, so that RemoveAllInterpEffects can
        // restore it; a negative value means nothing has been taken yet.
        if (baseFixedDeltaTime < 0f) baseFixedDeltaTime = Time.PhysicsStep;
        interpEffects.Enqueue(new InterpEffect
        {
            duration = duration,
            timeFactorStart = timeFactorStart,
            timeFactorEnd = timeFactorEnd,
            startTime = myTimeSource.TotalTime,
            timesource = myTimeSource,
            prevFixedDeltaTime = Time.PhysicsStep,
        });
    }

    public void ReturnToNormal(float duration)
    {
        // Starting from the present multiplier avoids a jump in speed; without a master source it
        // counts as 1.
        float current = Master?.TimeMultiplier ?? 1f;
        interpEffects.Clear();
        AddInterpEffect(duration, current, 1f);
    }

    public void RemoveAllInterpEffects()
    {
        var m = Master;
        if (m != null) m.TimeMultiplier = 1f;
        if (baseFixedDeltaTime > 0f) Time.PhysicsStep = baseFixedDeltaTime;
        interpEffects.Clear();
    }

    protected override void OnFrame()
    {
        var m = Master;
        if (interpEffects.Count == 0 || m == null || m.IsPaused) return;
        var e = interpEffects.Peek();
        float t = e.timesource.TotalTime - e.startTime;
        if (t >= e.duration)
        {
            m.TimeMultiplier = e.timeFactorEnd;
            Time.PhysicsStep = MathF.Max(0.001f, e.timeFactorEnd * e.prevFixedDeltaTime);
            interpEffects.Dequeue();
            return;
        }
        // A blend from 1 to 0.2 over 2 seconds gives 1 + 0.5 * -0.8 / 2 = 0.8 after half a second.
        // A zero duration ends in the branch above and never reaches this division.
        float factor = MathF.Max(0f, e.timeFactorStart + t * (e.timeFactorEnd - e.timeFactorStart) / e.duration);
        m.TimeMultiplier = factor;
        // The floor keeps the physics step above zero when the factor falls to 0.
        Time.PhysicsStep = MathF.Max(0.001f, factor * e.prevFixedDeltaTime);
    }

    private void OnPause() { }
    private void OnResume() { }
}
