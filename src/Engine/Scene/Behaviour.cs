using System.Collections;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A component with an Enabled flag and optional callbacks. Only the callbacks a subclass overrides are called.
/// </summary>
public abstract class Behaviour : Component
{
    [Content] private bool enabled = true;
    internal bool firstFrameDone;
    internal bool firstFramePending;
    internal List<Sequence>? sequences;
    internal int[] phaseSlots = { -1, -1, -1, -1 };
    private BehaviourInfo? info;

    internal BehaviourInfo Info => info ??= BehaviourInfo.Get(GetType());
    internal override bool EnabledSelf => enabled;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (destroyed || owner is null || !owner.IsLive) return;
            owner.World.RefreshComponent(this);
        }
    }

    /// <summary>True when enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => activated;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnActivated() { }
    protected internal virtual void OnDeactivated() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    /// <summary>The immediate-mode GUI pass: draw labels with <see cref="Gui"/>; once per frame after the canvases.</summary>
    protected internal virtual void OnGui() { }
    /// <summary>On a camera's object: after that camera drew its scene (both hosts).</summary>
    protected internal virtual void OnAfterRender() { }
    /// <summary>
    /// On a camera's object: one image pass of its picture. Draw <paramref name="source"/> into
    /// <paramref name="destination"/> (null: the camera's viewport of the frame).
    /// </summary>
    protected internal virtual void OnImagePass(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);
    /// <summary>Whether the GUI pass runs its layout step; accepted for behaviours that turn it off, no effect here.</summary>
    public bool UseGuiLayout { get; set; } = true;
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnContact(Contact contact) { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnTriggerExited(Collider other) { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnAppQuit() { }
    protected internal virtual void OnSceneLoaded(string scene, LoadMode mode) { }

    // ---- timed sequences ----

    /// <summary>Starts a sequence; its first step runs inside this call. The name defaults to the iterator method's name.</summary>
    public Sequence StartSequence(IEnumerator routine, string? name = null)
    {
        name ??= SequenceRunner.NameOf(routine);
        return owner.World.Context.Sequences.Start(this, routine, name);
    }

    /// <summary>Starts the iterator method of that name on this behaviour, with an optional argument.</summary>
    public Sequence StartSequence(string methodName, object? arg = null)
    {
        var routine = MessageDispatcher.InvokeIterator(this, methodName, arg);
        if (routine is null)
        {
            Log.Error($"StartSequence: no sequence method '{methodName}' on '{owner?.Name}'");
            return Sequence.Stopped(methodName);
        }
        return owner.World.Context.Sequences.Start(this, routine, methodName);
    }

    /// <summary>Stops every sequence this behaviour started under that name.</summary>
    public void StopSequence(string name) => owner.World.Context.Sequences.StopByName(this, name);
    public void StopSequence(Sequence? handle) => handle?.Stop();
    public void StopAllSequences() => owner.World.Context.Sequences.StopAll(this);

    // ---- delayed calls by method name ----

    public void CallLater(string method, float delay) => owner.World.Context.DelayedCalls.Add(this, method, delay, -1f);
    public void CallRepeating(string method, float delay, float interval) => owner.World.Context.DelayedCalls.Add(this, method, delay, MathF.Max(0.0001f, interval));
    public void CancelCall(string method) => owner.World.Context.DelayedCalls.Cancel(this, method);
    public void CancelAllCalls() => owner.World.Context.DelayedCalls.Cancel(this, null);
    public bool IsCallPending(string method) => owner.World.Context.DelayedCalls.IsPending(this, method);
    public bool IsCallPending() => owner.World.Context.DelayedCalls.IsPending(this, null);
}

/// <summary>Which callbacks a behaviour type overrides, and its run order.</summary>
internal sealed class BehaviourInfo
{
    private static readonly ConditionalWeakTable<Type, BehaviourInfo> Cache = new();
    private static readonly object Gate = new();

    public int RunOrder;
    public bool HasCreate, HasActivated, HasDeactivated, HasFirstFrame, HasPhysicsStep, HasFrame, HasAfterFrame, HasGui, HasDestroyed;
    public bool HasAfterRender, HasImagePass;
    public bool HasContact, HasTriggerEntered, HasTriggerExited, HasAppPause, HasAppFocus, HasAppQuit, HasSceneLoaded;

    public static BehaviourInfo Get(Type t)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(t, out var i)) return i;
            i = new BehaviourInfo();
            var ro = (RunOrderAttribute?)Attribute.GetCustomAttribute(t, typeof(RunOrderAttribute), true);
            i.RunOrder = ro?.Order ?? 0;
            i.HasCreate = Overrides(t, nameof(Behaviour.OnCreate));
            i.HasActivated = Overrides(t, nameof(Behaviour.OnActivated));
            i.HasDeactivated = Overrides(t, nameof(Behaviour.OnDeactivated));
            i.HasFirstFrame = Overrides(t, nameof(Behaviour.OnFirstFrame));
            i.HasPhysicsStep = Overrides(t, nameof(Behaviour.OnPhysicsStep));
            i.HasFrame = Overrides(t, nameof(Behaviour.OnFrame));
            i.HasAfterFrame = Overrides(t, nameof(Behaviour.OnAfterFrame));
            i.HasGui = Overrides(t, nameof(Behaviour.OnGui));
            i.HasAfterRender = Overrides(t, nameof(Behaviour.OnAfterRender));
            i.HasImagePass = Overrides(t, nameof(Behaviour.OnImagePass));
            i.HasDestroyed = Overrides(t, nameof(Behaviour.OnDestroyed));
            i.HasContact = Overrides(t, nameof(Behaviour.OnContact));
            i.HasTriggerEntered = Overrides(t, nameof(Behaviour.OnTriggerEntered));
            i.HasTriggerExited = Overrides(t, nameof(Behaviour.OnTriggerExited));
            i.HasAppPause = Overrides(t, nameof(Behaviour.OnAppPause));
            i.HasAppFocus = Overrides(t, nameof(Behaviour.OnAppFocus));
            i.HasAppQuit = Overrides(t, nameof(Behaviour.OnAppQuit));
            i.HasSceneLoaded = Overrides(t, nameof(Behaviour.OnSceneLoaded));
            Cache.Add(t, i);
            MessageDispatcher.Know(t);
            return i;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        for (var c = t; c is not null && c != typeof(Behaviour); c = c.BaseType)
        {
            foreach (var m in c.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                           System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
        }
        return false;
    }
}
