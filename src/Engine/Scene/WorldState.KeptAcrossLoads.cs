namespace Engine;

// Objects kept across scene loads, and the unload that spares them.
public sealed partial class WorldState
{
    internal void KeepAcrossLoads(SceneObject o)
    {
        if (!o.CheckAlive("KeepAcrossLoads")) return;
        o.keep = true;
        hierarchyDirty = true;
    }

    internal static bool IsKept(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.parent) if (t.owner.keep) return true;
        return false;
    }

    /// <summary>Single-mode load: every object that is not kept is destroyed; kept descendants of unkept parents move to the top first.</summary>
    internal void DestroyUnkept()
    {
        var snapshot = roots.ToArray();
        foreach (var r in snapshot)
        {
            if (r.destroyed || r.keep) continue;
            LiftKeptDescendants(r.Transform);
            DestroyNow(r);
        }
    }

    private void LiftKeptDescendants(Transform t)
    {
        for (int i = t.children.Count - 1; i >= 0; i--)
        {
            var c = t.children[i];
            if (c.owner.keep)
            {
                c.SetParentRaw(null, keepWorld: true);
                roots.Add(c.owner);
                hierarchyDirty = true;
            }
            else LiftKeptDescendants(c);
        }
    }

    /// <summary>True while a live root object (not one kept across loads) belongs to the scene.</summary>
    private bool HasRootOf(string scene)
    {
        for (int i = 0; i < roots.Count; i++)
            if (!roots[i].keep && !roots[i].destroyed && roots[i].sceneName == scene) return true;
        return false;
    }

    internal void UnloadScene(string scene)
    {
        var snapshot = roots.ToArray();
        foreach (var r in snapshot)
        {
            if (r.destroyed || r.keep || r.sceneName != scene) continue;
            LiftKeptDescendants(r.Transform);
            DestroyNow(r);
        }
    }
}
