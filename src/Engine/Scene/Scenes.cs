namespace Engine;

public enum LoadMode { Single, Additive }

/// <summary>Progress of a scene load; waitable by sequences.</summary>
public sealed class LoadOperation : IAwaitable
{
    public string SceneName { get; internal set; } = "";
    public LoadMode Mode { get; internal set; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>True when the load could not take place (the scene is not registered); it is done at once and changed nothing.</summary>
    public bool Failed { get; internal set; }
    public event Action<LoadOperation>? Completed;
    internal long RequestFrame;
    internal bool UnloadAssetsOnly;

    internal void RaiseCompleted()
    {
        var c = Completed;
        if (c is null) return;
        foreach (Action<LoadOperation> h in c.GetInvocationList())
        {
            try { h(this); } catch (Exception e) { Log.Exception(e, "load completion of " + SceneName); }
        }
    }
}

/// <summary>Builds a scene's objects. Objects made here get no callbacks until the load completes.</summary>
public sealed class SceneBuilder
{
    private readonly WorldState world;
    internal readonly List<SceneObject> Roots = new();
    public string SceneName { get; }

    internal SceneBuilder(WorldState world, string name) { this.world = world; SceneName = name; }

    /// <summary>A root object of the scene being built.</summary>
    public SceneObject CreateObject(string name)
    {
        var o = world.CreateDetached(name, ObjectSpace.Pending, SceneName);
        Roots.Add(o);
        return o;
    }

    public SceneObject CreateObject(string name, Transform? parent) => parent is null ? CreateObject(name) : parent.SceneObject.CreateChild(name);

    /// <summary>Copies a template into the scene being built.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = Cloner.InstantiateInto(world, template, parent, SceneName);
        if (parent is null) Roots.Add(copy);
        return copy;
    }
}

/// <summary>Scenes are named code builders; loads take effect at a fixed point of a later frame.</summary>
public static class Scenes
{
    private static SceneManager M => EngineContext.Current.SceneManager;

    /// <summary>Registers a scene builder under a name (shared by every engine instance).</summary>
    public static void Register(string name, Action<SceneBuilder> builder) => SceneManager.Registry[name] = builder;
    public static bool IsRegistered(string name) => SceneManager.Registry.ContainsKey(name);
    public static IReadOnlyCollection<string> RegisteredNames => SceneManager.Registry.Keys.ToArray();

    public static LoadOperation Load(string name, LoadMode mode = LoadMode.Single) => M.Request(name, mode);
    public static LoadOperation LoadAsync(string name, LoadMode mode = LoadMode.Single) => M.Request(name, mode);
    public static void Unload(string name) => M.Unload(name);
    public static LoadOperation UnloadUnusedAssets() => M.RequestUnloadAssets();
    public static IReadOnlyList<string> Loaded => M.LoadedScenes;
    public static string Active => EngineContext.Current.World.ActiveSceneName;
}

public sealed class SceneManager
{
    // Shared by every engine instance (tests run several at once on different threads).
    internal static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Action<SceneBuilder>> Registry = new();
    private readonly EngineContext ctx;
    private readonly List<LoadOperation> pending = new();
    internal readonly List<string> LoadedScenes = new();

    internal SceneManager(EngineContext ctx) => this.ctx = ctx;

    internal LoadOperation Request(string name, LoadMode mode)
    {
        var op = new LoadOperation { SceneName = name, Mode = mode, RequestFrame = ctx.TimeState.FrameCount };
        if (!Registry.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered; the load changes nothing");
            op.Failed = true;
            op.IsDone = true;
            return op;
        }
        pending.Add(op);
        return op;
    }

    internal LoadOperation RequestUnloadAssets()
    {
        var op = new LoadOperation { SceneName = "", RequestFrame = ctx.TimeState.FrameCount, UnloadAssetsOnly = true };
        pending.Add(op);
        return op;
    }

    internal void Unload(string name)
    {
        ctx.World.UnloadScene(name);
        SceneEmptied(name);
    }

    /// <summary>The scene has no root objects left (unloaded, or its last root destroyed): it is no longer loaded.</summary>
    internal void SceneEmptied(string name)
    {
        LoadedScenes.Remove(name);
        if (ctx.World.ActiveSceneName == name) ctx.World.ActiveSceneName = LoadedScenes.Count > 0 ? LoadedScenes[0] : "";
    }

    /// <summary>
    /// True in the frame a scene load completed: its objects have had no first-frame or after-frame pass yet
    /// (layout, anchoring), so that frame is not drawn.
    /// </summary>
    internal bool LoadedThisFrame { get; private set; }

    /// <summary>Phase 5: completes the loads requested in earlier frames, in request order.</summary>
    internal void ProcessDue()
    {
        LoadedThisFrame = false;
        if (pending.Count == 0) return;
        long frame = ctx.TimeState.FrameCount;
        for (int i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            if (op.RequestFrame >= frame) continue;
            pending.RemoveAt(i--);
            if (op.UnloadAssetsOnly) { op.Progress = 1f; op.IsDone = true; op.RaiseCompleted(); continue; }
            LoadedThisFrame = true;
            Complete(op);
        }
    }

    private void Complete(LoadOperation op)
    {
        var w = ctx.World;
        ctx.Input.FrontChanged();
        if (op.Mode == LoadMode.Single)
        {
            w.DestroyUnkept();
            ctx.Render.Lightmaps = Array.Empty<Texture2D>();
            LoadedScenes.Clear();
            w.ActiveSceneName = op.SceneName;
        }
        else if (w.ActiveSceneName.Length == 0) w.ActiveSceneName = op.SceneName;
        LoadedScenes.Add(op.SceneName);

        var builder = new SceneBuilder(w, op.SceneName);
        try { Registry[op.SceneName](builder); }
        catch (Exception e) { Log.Exception(e, "building scene " + op.SceneName); }

        w.GoLive(builder.Roots, addAsRoots: true, firstFrameNotBefore: ctx.TimeState.FrameCount + 1);

        string name = op.SceneName;
        var mode = op.Mode;
        w.ForEachBehaviourOnActive(i => i.HasSceneLoaded, b => b.OnSceneLoaded(name, mode), activeOnly: false);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
    }
}
