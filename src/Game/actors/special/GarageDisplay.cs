namespace Torvan;

/// <summary>
/// The locked or unlocked look of a special vehicle shown on its truck in the garage: the given materials go on
/// the model's mesh drawables ("pl_ufo" takes them all, others the first, "pl_biplane"'s first child the second).
/// </summary>
public class LockedBehaviour : Behaviour
{
    public List<string> unaffectObjects = new() { "baron_propellers" };

    public void OnObjectLocked(Material[] lockedMaterial, MeshDrawable[] objectsToAffect) => Apply(lockedMaterial, objectsToAffect);

    public void OnObjectUnlocked(Material[] defaultMaterial, MeshDrawable[] objectsToAffect) => Apply(defaultMaterial, objectsToAffect);

    private void Apply(Material[] materials, MeshDrawable[] renderers)
    {
        if (materials is null || materials.Length == 0 || renderers is null) return;
        foreach (var r in renderers)
        {
            if (r == null || unaffectObjects.Contains(r.SceneObject.Name)) continue;
            string name = r.SceneObject.Name;
            if (name.Contains("pl_ufo", StringComparison.Ordinal))
            {
                var all = new Material?[r.MaterialCount];
                for (int i = 0; i < all.Length; i++) all[i] = materials[Math.Min(i, materials.Length - 1)];
                r.SharedMaterials = all;
            }
            else SetFirst(r, materials[0]);
            if (name.Contains("pl_biplane", StringComparison.Ordinal) && materials.Length > 1 && r.Transform.ChildCount > 0)
            {
                var child = r.Transform.GetChild(0).SceneObject.GetComponent<MeshDrawable>();
                if (child != null) SetFirst(child, materials[1]);
            }
        }
    }

    private static void SetFirst(MeshDrawable r, Material m)
    {
        var mats = r.SharedMaterials;
        if (mats.Length == 0) { r.SharedMaterial = m; return; }
        mats[0] = m;
        r.SharedMaterials = mats;
    }
}

/// <summary>Switches a model between its garage parts (a plinth) and its road parts (the bed straps).</summary>
public class MirrorHandler : Behaviour
{
    public SceneObject?[] garageObj = Array.Empty<SceneObject?>();
    public SceneObject?[] nonGarageObj = Array.Empty<SceneObject?>();

    public void SetGarageObjTo(bool val)
    {
        foreach (var o in garageObj) o?.SetActive(val);
        foreach (var o in nonGarageObj) o?.SetActive(!val);
    }
}
