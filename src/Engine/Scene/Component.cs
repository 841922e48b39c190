/*
 * Gives everything attached to a scene object one base that holds the link to its owner and passes
 * name, tag, look-up and message calls on to it. A component therefore acts for its whole object:
 * a message sent through it is sent from the owner, not to this component alone. The virtual
 * Engine hooks do nothing here; built-in components override the ones they need.
 */
namespace Engine;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Null until the component is attached, so constructors and field initialisers must not use
    /// the members that forward to it.
    /// </summary>
    internal SceneObject owner = null!;
    internal bool created;
    internal bool activated;
    /// <summary>
    /// Place in the owner's component list when added; Cloner numbers copies afresh.
    /// </summary>
    internal int addIndex;

    public SceneObject SceneObject => owner;
    public Transform Transform => owner.Transform;
    /// <summary>
    /// Name and Tag are the owner's, so setting them through one component changes them for its
    /// siblings too.
    /// </summary>
    public string Name { get => owner.Name; set => owner.Name = value; }
    public string Tag { get => owner.Tag; set => owner.Tag = value; }
    /// <summary>
    /// Ordinal and case-sensitive: "player" does not match "Player".
    /// </summary>
    public bool CompareTag(string tag) => owner.Tag == tag;

    /// <summary>Whether this component takes part in activation (behaviours: their Enabled flag).</summary>
    internal virtual bool EnabledSelf => true;

    // Engine-side hooks for built-in components (register with physics, rendering, audio...).
    internal virtual void EngineCreated() { }
    internal virtual void EngineActivated() { }
    internal virtual void EngineDeactivated() { }
    internal virtual void EngineDestroyed() { }

    /// <summary>Called on a fresh copy after Instantiate copied the content fields from <paramref name="source"/>.</summary>
    internal virtual void EngineCloned(Component source) { }

    /// <summary>
    /// The class constraint admits interfaces as well as component types.
    /// </summary>
    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();

    public void Send(string message, ReceiverRule rule = ReceiverRule.Required) => owner.Send(message, rule);
    public void Send(string message, object? arg, ReceiverRule rule = ReceiverRule.Required) => owner.Send(message, arg, rule);
    public void Broadcast(string message, ReceiverRule rule = ReceiverRule.Required) => owner.Broadcast(message, rule);
    public void Broadcast(string message, object? arg, ReceiverRule rule = ReceiverRule.Required) => owner.Broadcast(message, arg, rule);
    public void SendUpwards(string message, ReceiverRule rule = ReceiverRule.Required) => owner.SendUpwards(message, rule);
    public void SendUpwards(string message, object? arg, ReceiverRule rule = ReceiverRule.Required) => owner.SendUpwards(message, arg, rule);
    /// <summary>
    /// Chosen for struct arguments, which stay unboxed in this call; strings, other references and
    /// nullable values take the object overload. A lone ReceiverRule argument binds as the rule,
    /// not as the message's value.
    /// </summary>
    public void Send<T>(string message, T arg, ReceiverRule rule = ReceiverRule.Required) where T : struct => owner.Send(message, arg, rule);
    public void Broadcast<T>(string message, T arg, ReceiverRule rule = ReceiverRule.Required) where T : struct => owner.Broadcast(message, arg, rule);
    public void SendUpwards<T>(string message, T arg, ReceiverRule rule = ReceiverRule.Required) where T : struct => owner.SendUpwards(message, arg, rule);

    /// <summary>
    /// The null test lets an unattached component be printed, and it looks at the raw reference, so
    /// a destroyed owner still shows its name.
    /// </summary>
    public override string ToString() => $"{owner?.Name} ({GetType().Name})";
}

/// <summary>Whether a message that no component handles is worth a log line.</summary>
public enum ReceiverRule { Required, Optional }
