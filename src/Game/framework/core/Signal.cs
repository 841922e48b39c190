namespace Ravix.Core;

/// <summary>One subscriber of a signal: a scene object and the name of a method on it.</summary>
[Content]
public sealed class SignalTarget
{
    public SceneObject sceneObject;
    public string method;
    internal bool queuedForRemoval;

    public SignalTarget(SceneObject sceneObject, string method)
    {
        this.sceneObject = sceneObject;
        this.method = method;
    }
}

/// <summary>
/// The framework's event: an ordered list of (object, method name) targets called as named messages, with no
/// argument or one. Removals made during an invocation are deferred until it has ended; a signal does not run
/// again from inside its own invocation.
/// </summary>
[Content]
public sealed class Signal
{
    private readonly List<SignalTarget> targets = new();
    private readonly List<SignalTarget> toRemove = new();
    private string? argType;
    private bool invoking;

    private Signal(string? argType) => this.argType = argType;

    public static Signal CreateVoid() => new(null);
    public static Signal Create<T>() => new(typeof(T).FullName);

    /// <summary>Full name of the argument type given at creation, or null.</summary>
    public string? ArgType => argType;
    public int Count => targets.Count;
    public IReadOnlyList<SignalTarget> Targets => targets;

    /// <summary>Applies the queued removals; does nothing while an invocation is running.</summary>
    private void Flush()
    {
        if (invoking || toRemove.Count == 0) return;
        for (int i = 0; i < toRemove.Count; i++)
        {
            var t = toRemove[i];
            for (int k = targets.Count - 1; k >= 0; k--)
                if (ReferenceEquals(targets[k], t)) { targets.RemoveAt(k); break; }
            t.queuedForRemoval = false;
        }
        toRemove.Clear();
    }

    public void AddTarget(SceneObject sceneObject, string method)
    {
        if (sceneObject == null || string.IsNullOrEmpty(method))
        {
            Asserts.Assert(false, "Signal.AddTarget needs an object and a method name");
            return;
        }
        Flush();
        targets.Add(new SignalTarget(sceneObject, method));
    }

    /// <summary>Adds the target unless it is already there (a clone already carries its copied targets).</summary>
    public void AddTargetOnce(SceneObject sceneObject, string method)
    {
        for (int i = 0; i < targets.Count; i++)
            if (ReferenceEquals(targets[i].sceneObject, sceneObject) && targets[i].method == method) return;
        AddTarget(sceneObject, method);
    }

    public void RemoveTarget(SceneObject sceneObject, string method) => RemoveWhere(sceneObject, method);
    public void RemoveTarget(SceneObject sceneObject) => RemoveWhere(sceneObject, null);

    private void RemoveWhere(SceneObject sceneObject, string? method)
    {
        Flush();
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (t.sceneObject != sceneObject || (method is not null && t.method != method)) continue;
            if (invoking) Queue(t);
            else targets.RemoveAt(i);
        }
    }

    public void RemoveAllTargets()
    {
        if (invoking)
        {
            for (int i = targets.Count - 1; i >= 0; i--) Queue(targets[i]);
            return;
        }
        Flush();
        targets.Clear();
    }

    private void Queue(SignalTarget t)
    {
        if (t.queuedForRemoval) return; // already queued: removed once
        t.queuedForRemoval = true;
        toRemove.Add(t);
    }

    public void Invoke() => Run(false, null);

    public void Invoke(object? arg) => Run(true, arg);

    /// <summary>Invokes with a value argument, boxed once for all targets.</summary>
    public void Invoke<TArg>(TArg arg) => Run(true, arg);

    /// <summary>
    /// Calls every target in list order. A signal invoked again from one of its own handlers is not run again:
    /// the outer walk goes on, so a handler that answers a signal by causing it once more (a button setting its own
    /// state from its state change) cannot loop.
    /// </summary>
    private void Run(bool withArg, object? arg)
    {
        if (invoking) return;
        Flush();
        int count = targets.Count;
        invoking = true;
        try
        {
            for (int i = 0; i < count && i < targets.Count; i++)
            {
                var t = targets[i];
                var o = t.sceneObject;
                if (o == null) continue;
                if (withArg) o.Send(t.method, arg, ReceiverRule.Optional);
                else o.Send(t.method, ReceiverRule.Optional);
            }
        }
        finally
        {
            invoking = false;
        }
    }
}
