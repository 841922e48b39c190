namespace Engine;

/// <summary>Creating, finding, copying, keeping and destroying live scene objects.</summary>
public static class World
{
    private static WorldState W => EngineContext.Current.World;

    /// <summary>Creates an active root object in the active scene.</summary>
    public static SceneObject CreateObject(string name) => W.CreateLiveRoot(name);

    /// <summary>Creates an object under <paramref name="parent"/> (or at the top level when null).</summary>
    public static SceneObject CreateObject(string name, Transform? parent)
    {
        if (parent is null || parent.destroyed) return W.CreateLiveRoot(name);
        return parent.SceneObject.CreateChild(name);
    }

    /// <summary>Deep-copies a tree (a template or a live object). An active copy is created and activated inside the call.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => Cloner.Instantiate(W, original, parent, null, null);

    public static SceneObject Instantiate(SceneObject original, Vec3 position, Quat rotation, Transform? parent = null) =>
        Cloner.Instantiate(W, original, parent, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Instantiate(W, original.SceneObject, parent, null, null);
        return (T)copy.components[original.SceneObject.components.IndexOf(original)];
    }

    /// <summary>Destroys at phase 12 of this frame (or after <paramref name="seconds"/> of scaled time). Idempotent.</summary>
    public static void Destroy(EngineObject? x, float seconds = 0f) => W.Destroy(x, seconds);

    /// <summary>Destroys at once.</summary>
    public static void DestroyNow(EngineObject? x) => W.DestroyNow(x);

    public static bool Exists(EngineObject? x) => x is not null && !x.destroyed;

    /// <summary>Keeps the object (and its subtree) alive through single-mode loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj) => W.KeepAcrossLoads(obj);

    public static SceneObject? FindByTag(string tag) => W.FindFirstActive(tag, byTag: true);

    public static SceneObject[] FindAllByTag(string tag)
    {
        var l = new List<SceneObject>();
        W.FindAllActive(o => o.Tag == tag, l);
        return l.ToArray();
    }

    public static SceneObject? FindByName(string name) => W.FindFirstActive(name, byTag: false);

    /// <summary>First component of type T on an active object, in hierarchy order; Enabled is ignored.</summary>
    public static T? FindFirst<T>() where T : class => W.FindFirst<T>();

    public static T[] FindAll<T>() where T : class => W.FindAll<T>().ToArray();

    /// <summary>Refills <paramref name="results"/> with what <see cref="FindAll{T}()"/> gives, without allocating once it has grown.</summary>
    public static void FindAll<T>(List<T> results) where T : class => W.FindAll(results);

    /// <summary>Every live object in hierarchy order (kept objects first), active or not.</summary>
    public static IReadOnlyList<SceneObject> AllObjects() => W.LiveObjectsInOrder().ToList();

    public static int LiveObjectCount => W.LiveObjectCount;
}

/// <summary>A library of templates: trees outside every scene, never live, found, drawn or called back.</summary>
public static class Templates
{
    /// <summary>Creates a template root; add children with CreateChild and components with AddComponent.</summary>
    public static SceneObject Create(string name) => EngineContext.Current.World.CreateDetached(name, ObjectSpace.Template, "");
}
