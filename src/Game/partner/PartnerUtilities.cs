namespace Torvan;

/// <summary>Handlers for the promotion pages' buttons, each forwarding to the partner facade when it exists.</summary>
public class AllMethods : Behaviour
{
    public void OnShare(UiButton? button) => JAllCalls.instance?.Share();
    public void OnRate(UiButton? button) => JAllCalls.instance?.OnRate();
    public void OnAch() => JAllCalls.instance?.ShowAchivements();
    public void OnLead() => JAllCalls.instance?.ShowLeaderboard();
    public void OnMoreGames() => JAllCalls.instance?.ShowMoreGames();
    public void Signal_OnEnter() { }
    public void Signal_OnEnter(SceneObject page) { }
}

/// <summary>
/// Each time its object is enabled, gives every object of its own hierarchy the world pose of the object at the same
/// place in <see cref="from"/>'s hierarchy when both have the same name (depth first, active objects only). It stops
/// at the shorter of the two lists.
/// </summary>
public class CopyRecursively : Behaviour
{
    public SceneObject? from;

    private readonly List<SceneObject> source = new(), own = new();

    protected override void OnActivated()
    {
        if (from is null) return;
        source.Clear();
        own.Clear();
        Collect(from, source);
        Collect(SceneObject, own);
        int n = Math.Min(source.Count, own.Count);
        for (int i = 0; i < n; i++)
        {
            if (source[i].Name != own[i].Name) continue;
            own[i].Transform.Position = source[i].Transform.Position;
            own[i].Transform.Rotation = source[i].Transform.Rotation;
        }
    }

    private static void Collect(SceneObject o, List<SceneObject> list)
    {
        if (!o.ActiveInHierarchy) return;
        list.Add(o);
        for (int i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).SceneObject, list);
    }
}

/// <summary>Sets the engine's time scale to 1 when its object starts.</summary>
public class TimeScaller : Behaviour
{
    protected override void OnFirstFrame() => Time.Scale = 1f;
}

/// <summary>Replaces the first material of the mesh renderer on its object when the object starts.</summary>
public class ChangeMat : Behaviour
{
    public Material? mat;

    protected override void OnFirstFrame()
    {
        if (mat is null || SceneObject.GetComponent<MeshDrawable>() is not { } renderer) return;
        renderer.SharedMaterial = mat;
    }
}

/// <summary>Switches its object's animation on with even chance when the object is created; off stays as placed.</summary>
public class JRandomAnimator : Behaviour
{
    private static readonly Rng Coin = Rng.CreateIndependent();

    protected override void OnCreate()
    {
        if (SceneObject.GetComponent<ClipPlayer>() is { } player && Coin.Range(0, 2) == 1) player.Enabled = true;
    }
}
