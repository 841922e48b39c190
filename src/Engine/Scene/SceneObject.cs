/*
 * Models one node of a scene: its own flags and component list, with parent and child links held
 * by the Transform it creates in its constructor. Changes to a live object are passed on to its
 * WorldState, which runs activation and keeps hierarchy order; a pending or template object only
 * records them. Component lookups read the list in attach order and skip destroyed entries, and
 * the tree searches recurse over Transform children. Messages are forwarded to the dispatcher of
 * the world's context.
 */
namespace Engine;

/// <summary>
/// Decides whether changes reach the world: SetActive, CreateChild and AttachComponent notify it
/// for Live objects only. SceneBuilder creates its roots as Pending, and children inherit the value
/// from their parent.
/// </summary>
internal enum ObjectSpace { Live, Pending, Template }

/// <summary>An object of a scene: a name, a tag, a layer, a transform and a list of components.</summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// Static, so every world draws from one sequence; the interlocked increment keeps ids distinct
    /// when engines run on several threads. The first id is 1.
    /// </summary>
    private static int nextId;

    private string name;
    private string tag = "Untagged";
    private int layer;
    internal bool activeSelf = true;
    /// <summary>
    /// Changes only what Scene reports; sceneName keeps its value underneath.
    /// </summary>
    internal bool keep;
    internal ObjectSpace space;
    internal string sceneName = "";
    /// <summary>The object's place in hierarchy order: larger keys come later (see WorldState.EnsureHierarchyOrder).</summary>
    internal long hierarchyIndex;
    internal bool destroyQueued;
    /// <summary>
    /// The constructor puts the Transform at index 0 and later components follow in attach order,
    /// which decides which match GetComponent returns.
    /// </summary>
    internal readonly List<Component> components = new();
    internal readonly WorldState World;

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public Transform Transform { get; }

    /// <summary>
    /// Adds the Transform directly rather than through AttachComponent, so the world is told
    /// nothing here. Whoever creates a Live object must announce it afterwards, as CreateChild
    /// does.
    /// </summary>
    internal SceneObject(WorldState world, string name, ObjectSpace space)
    {
        World = world;
        this.name = name ?? "";
        this.space = space;
        Transform = new Transform { owner = this, addIndex = 0 };
        components.Add(Transform);
    }

    public string Name
    {
        get => name;
        set { name = value ?? ""; }
    }

    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>
    /// Exact, case-sensitive comparison. The tag is never empty, so passing null or "" gives false
    /// even on an untagged object.
    /// </summary>
    public bool CompareTag(string t) => tag == t;

    /// <summary>Layer 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        // An out-of-range value is ignored without a message: assigning 32 to an object on layer 5
        // leaves it on 5.
        set => layer = value is >= 0 and < 32 ? value : layer;
    }

    /// <summary>Name of the scene the object belongs to ("" for templates, "KeptAcrossLoads" for kept roots).</summary>
    public string Scene => keep ? "KeptAcrossLoads" : sceneName;

    internal bool IsLive => space == ObjectSpace.Live && !destroyed;
    public bool IsTemplate => space == ObjectSpace.Template;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed) return false;
            // One cleared flag anywhere up to the root is enough: with the parent off and this
            // object on, ActiveSelf is true but this is false.
            for (var t = Transform; t is not null; t = t.parent) if (!t.owner.activeSelf) return false;
            return true;
        }
    }

    /// <summary>Sets this object's own flag; descendants follow. Callbacks run inside the call, parents first.</summary>
    public void SetActive(bool value)
    {
        if (!CheckAlive("SetActive")) return;
        if (activeSelf == value) return;
        // Stored before the refresh, so callbacks run by it already read the new value.
        activeSelf = value;
        if (IsLive) World.RefreshSubtree(this);
    }

    /// <summary>Sets the flag on this object and every descendant, then runs one activation pass.</summary>
    public void SetActiveWithChildren(bool value)
    {
        if (!CheckAlive("SetActiveWithChildren")) return;
        // Every flag is written before the single refresh, so no callback sees a half-switched
        // subtree. There is no early exit on an equal flag, because descendants may still differ.
        SetFlagRecursive(Transform, value);
        if (IsLive) World.RefreshSubtree(this);
    }

    private static void SetFlagRecursive(Transform t, bool value)
    {
        t.owner.activeSelf = value;
        for (int i = 0; i < t.children.Count; i++) SetFlagRecursive(t.children[i], value);
    }

    /// <summary>Creates a child object in the same place as this one (live, scene being built, or template).</summary>
    public SceneObject CreateChild(string childName)
    {
        var o = new SceneObject(World, childName, space) { sceneName = sceneName };
        // The parent link is made before the world hears of the child, so its ancestors can
        // already be walked at that point.
        o.Transform.SetParentRaw(Transform, keepWorld: false);
        if (space == ObjectSpace.Live)
        {
            World.OnLiveObjectAdded(o);
            World.PlaceInHierarchyOrder(o);
        }
        return o;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type t)
    {
        // Accepts a non-public parameterless constructor. A type without one throws, as does a
        // type that is not a Component, and nothing is attached in either case.
        var c = (Component)Activator.CreateInstance(t, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.owner = this;
        // Taken before the Add, so it equals the component's position: the first one attached
        // after the Transform gets 1.
        c.addIndex = components.Count;
        components.Add(c);
        if (IsLive) World.OnLiveComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface as well as a component class, since only a reference type is
        // required.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing, which Collect relies on to gather a whole tree into one list; a
    /// caller reusing a list must empty it first.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => FindInChildren<T>(Transform, includeInactive);

    private static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        var o = t.owner;
        if (o.destroyed) return null;
        // Tests own flags only, from the starting object down, so inactive ancestors above the
        // start do not stop this search. An inactive object hides its whole branch.
        if (!includeInactive && !o.activeSelf) return null;
        var c = o.GetComponent<T>();
        if (c is not null) return c;
        for (int i = 0; i < t.children.Count; i++)
        {
            var r = FindInChildren<T>(t.children[i], includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // Ancestors are checked once here, so Collect needs to test only each object's own flag on
        // the way down.
        if (!includeInactive && !ActiveInHierarchy) return;
        Collect(Transform, into, includeInactive);
    }

    private static void Collect<T>(Transform t, List<T> into, bool includeInactive) where T : class
    {
        var o = t.owner;
        if (o.destroyed || (!includeInactive && !o.activeSelf)) return;
        o.GetComponents(into);
        for (int i = 0; i < t.children.Count; i++) Collect(t.children[i], into, includeInactive);
    }

    /// <summary>Searches this object, then its ancestors, inactive ones included.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            var c = t.owner.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Whether one of this object's behaviours has a handler for <paramref name="message"/> sent without an argument.</summary>
    public bool Receives(string message) => MessageDispatcher.HasReceiver(this, message);

    public void Send(string message, ReceiverRule rule = ReceiverRule.Required) => World.Context.Messages.Send(this, message, MessageArg.None, rule);
    /// <summary>
    /// An explicit null still counts as an argument here, unlike the overload above. A lone
    /// ReceiverRule binds to that overload as the rule, while an int or other struct picks the
    /// generic form.
    /// </summary>
    public void Send(string message, object? arg, ReceiverRule rule = ReceiverRule.Required) => World.Context.Messages.Send(this, message, new MessageArg(arg), rule);
    public void Broadcast(string message, ReceiverRule rule = ReceiverRule.Required) => World.Context.Messages.Broadcast(this, message, MessageArg.None, rule);
    public void Broadcast(string message, object? arg, ReceiverRule rule = ReceiverRule.Required) => World.Context.Messages.Broadcast(this, message, new MessageArg(arg), rule);
    public void SendUpwards(string message, ReceiverRule rule = ReceiverRule.Required) => World.Context.Messages.SendUpwards(this, message, MessageArg.None, rule);
    public void SendUpwards(string message, object? arg, ReceiverRule rule = ReceiverRule.Required) => World.Context.Messages.SendUpwards(this, message, new MessageArg(arg), rule);

    /// <summary>A struct argument: reaches handlers of its own type (and int/enum ones) without boxing; otherwise as the object form.</summary>
    public void Send<T>(string message, T arg, ReceiverRule rule = ReceiverRule.Required) where T : struct => World.Context.Messages.SendValue(this, message, arg, rule);
    public void Broadcast<T>(string message, T arg, ReceiverRule rule = ReceiverRule.Required) where T : struct => World.Context.Messages.BroadcastValue(this, message, arg, rule);
    public void SendUpwards<T>(string message, T arg, ReceiverRule rule = ReceiverRule.Required) where T : struct => World.Context.Messages.SendUpwardsValue(this, message, arg, rule);

    public override string ToString() => name;
}
