namespace Ravix.Core;

/// <summary>
/// Base of the singleton services: the instance registers itself at creation, and <see cref="Get"/> returns it
/// (or searches the loaded scenes when none is registered).
/// </summary>
public abstract class Manager<T> : Behaviour where T : Manager<T>
{
    [ThreadStatic] private static T? instance;

    /// <summary>The registered instance while its object exists, else the first active one found (not stored).</summary>
    public static T? Get()
    {
        var i = instance;
        if (i != null) return i;
        return World.FindFirst<T>();
    }

    /// <summary>The registered instance only (no search).</summary>
    protected static T? Registered => instance;

    /// <summary>Registers this object; the one created last wins.</summary>
    protected override void OnCreate() => instance = (T)this;

    /// <summary>Clears the registration, but only when it is this object.</summary>
    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>Parent of manager objects: keeps itself and its children across loads and hangs itself under the level root after each load.</summary>
public class ManagersRoot : Behaviour
{
    protected override void OnCreate()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) World.KeepAcrossLoads(t.GetChild(i).SceneObject);
        World.KeepAcrossLoads(SceneObject);
    }

    protected override void OnSceneLoaded(string scene, LoadMode mode)
    {
        var root = World.FindFirst<Torvan.LevelRoot>();
        if (root != null) Transform.SetParent(root.Transform, true);
    }

    private void OnLoadNewLevel() => Transform.SetParent(null, true);
}
