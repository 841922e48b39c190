namespace Engine;

/// <summary>
/// A per-thread value that belongs to the engine current when it was set. Read under any other engine (tests start
/// many on one thread) it is the default, so one launch's leftovers never reach the next. Keep it in a
/// <c>[ThreadStatic]</c> field.
/// </summary>
public struct LaunchBound<T>
{
    private T? value;
    private WeakReference<EngineContext>? launch;

    public T? Value
    {
        readonly get => launch is { } l && EngineContext.HasCurrent && l.TryGetTarget(out var engine)
            && ReferenceEquals(engine, EngineContext.Current) ? value : default;
        set
        {
            this.value = value;
            launch = EqualityComparer<T>.Default.Equals(value!, default!) ? null : new WeakReference<EngineContext>(EngineContext.Current);
        }
    }
}
