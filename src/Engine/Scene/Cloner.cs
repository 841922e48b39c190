/*
 * Builds an independent copy of a scene object, its components and its children in separate
 * passes. CopyTree first creates the objects and components and records each original with its
 * copy in a map; only then does CopyFields fill the fields, so a reference to something later in
 * the tree already finds its copy. The EngineCloned hooks run last, on filled components.
 * Instantiate goes on to place the copy and bring it live, unless it lands in a template, while
 * InstantiateInto stops once the scene name is set.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Deep copies of object trees. Public and [Content] fields are copied; references into the tree point into the copy.</summary>
internal static class Cloner
{
    /// <summary>
    /// Weak keys: a cached field list does not keep its type from being unloaded.
    /// </summary>
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> ComponentFields = new();
    private static readonly ConditionalWeakTable<Type, FieldInfo[]> DataFields = new();

    public static SceneObject Instantiate(WorldState w, SceneObject original, Transform? parent, Vec3? position, Quat? rotation)
    {
        if (original is null || original.destroyed)
        {
            // A bad original yields a live root named "missing" instead of null; parent, position
            // and rotation are then ignored.
            Log.Error("Instantiate: the original is missing or destroyed");
            return w.CreateLiveRoot("missing");
        }
        bool intoTemplate = parent is not null && parent.owner.space == ObjectSpace.Template;
        var space = intoTemplate ? ObjectSpace.Template : ObjectSpace.Pending;
        // Keyed by reference, since EngineObject and data classes may override Equals, and equal
        // but separate objects need separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var copy = CopyTree(w, original.Transform, null, space, map, pairs);

        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        foreach (var (src, dst) in pairs)
        {
            // A failing hook is reported against its copy and the remaining hooks still run.
            try { dst.EngineCloned(src); } catch (Exception e) { w.Report(e, dst, "clone"); }
        }

        // Pose: with a parent the local pose is kept; without one the original's world pose is used.
        if (parent is not null)
        {
            copy.Transform.SetParentRaw(parent, keepWorld: false);
        }
        else if (original.Transform.parent is not null)
        {
            // Only a nested original needs this: a root's local pose, already copied, is its world
            // pose.
            copy.Transform.localPosition = original.Transform.Position;
            copy.Transform.localRotation = original.Transform.Rotation;
            copy.Transform.localScale = original.Transform.LossyScale;
            copy.Transform.Invalidate();
        }
        // Applied after parenting, because a world pose depends on the parent.
        if (position.HasValue) copy.Transform.Position = position.Value;
        if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;

        // A copy inside a template gets no scene name here and does not go live.
        if (intoTemplate) return copy;
        copy.sceneName = parent is not null ? parent.owner.sceneName : w.ActiveSceneName;
        SetScene(copy.Transform, copy.sceneName);
        var roots = w.RentObjects();
        roots.Add(copy);
        w.GoLive(roots, addAsRoots: parent is null, firstFrameNotBefore: -1);
        w.ReturnObjects(roots);
        return copy;
    }

    /// <summary>Copies a template into a scene that is being built (no callbacks yet).</summary>
    public static SceneObject InstantiateInto(WorldState w, SceneObject original, Transform? parent, string scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var copy = CopyTree(w, original.Transform, null, ObjectSpace.Pending, map, pairs);
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        foreach (var (src, dst) in pairs)
        {
            try { dst.EngineCloned(src); } catch (Exception e) { w.Report(e, dst, "clone"); }
        }
        // Without a parent the copy keeps the original's local pose even if the original was
        // nested, unlike in Instantiate.
        if (parent is not null) copy.Transform.SetParentRaw(parent, keepWorld: false);
        SetScene(copy.Transform, scene);
        return copy;
    }

    private static void SetScene(Transform t, string scene)
    {
        t.owner.sceneName = scene;
        for (int i = 0; i < t.children.Count; i++) SetScene(t.children[i], scene);
    }

    /// <summary>
    /// Recurses depth-first, filling the one map and pair list of the whole copy. The first call
    /// passes a null parent, so the new root stays unattached until the caller parents it.
    /// Destroyed components and children never enter the map, so references to them keep pointing
    /// at the originals.
    /// </summary>
    private static SceneObject CopyTree(WorldState w, Transform src, Transform? parent, ObjectSpace space,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var so = src.owner;
        var o = w.CreateDetached(so.Name, space, "");
        o.Tag = so.Tag;
        o.Layer = so.Layer;
        o.activeSelf = so.activeSelf;
        o.Transform.CopyPoseFrom(src);
        map[so] = o;
        map[src] = o.Transform;
        if (parent is not null) o.Transform.SetParentRaw(parent, keepWorld: false);
        // Slot 0 is passed over: the new object has its own transform, whose pose and map entry
        // were set above.
        for (int i = 1; i < so.components.Count; i++)
        {
            var c = so.components[i];
            if (c.destroyed) continue;
            var nc = (Component)RuntimeHelpers.GetUninitializedObject(c.GetType());
            RunConstructor(nc);
            nc.owner = o;
            // The place in the new list, without the gaps of skipped components: after a transform
            // and a destroyed component, the third one gets 1, not 2.
            nc.addIndex = o.components.Count;
            o.components.Add(nc);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        for (int i = 0; i < src.children.Count; i++)
        {
            if (src.children[i].destroyed) continue;
            CopyTree(w, src.children[i], o.Transform, space, map, pairs);
        }
        return o;
    }

    /// <summary>
    /// Runs the parameterless constructor, public or not, on the existing instance, so field
    /// initialisers take effect before content fields overwrite them. A type without one keeps
    /// zeroed fields. CopyTree assigns the owner afterwards, so a constructor cannot use it.
    /// </summary>
    private static void RunConstructor(object o)
    {
        var ctor = o.GetType().GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        ctor?.Invoke(o, null);
    }

    private static FieldInfo[] FieldsOfComponent(Type t)
    {
        if (ComponentFields.TryGetValue(t, out var f)) return f;
        var list = new List<FieldInfo>();
        // Goes class by class because reflection on a derived type leaves out its bases' private
        // fields. Stopping at Component keeps owner and addIndex as CopyTree set them.
        for (var c = t; c is not null && c != typeof(Component) && c != typeof(EngineObject); c = c.BaseType)
        {
            foreach (var fi in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (fi.IsInitOnly && !fi.IsDefined(typeof(ContentAttribute))) continue;
                // Tested before the inclusion rule, so [NotContent] wins even over [Content].
                if (fi.IsDefined(typeof(NotContentAttribute))) continue;
                if (fi.IsPublic || fi.IsDefined(typeof(ContentAttribute))) list.Add(fi);
            }
        }
        f = list.ToArray();
        ComponentFields.AddOrUpdate(t, f);
        return f;
    }

    /// <summary>
    /// Data is copied whole: private and readonly fields count too, and [NotContent] is not
    /// consulted.
    /// </summary>
    private static FieldInfo[] FieldsOfData(Type t)
    {
        if (DataFields.TryGetValue(t, out var f)) return f;
        var list = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
            list.AddRange(c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        f = list.ToArray();
        DataFields.AddOrUpdate(t, f);
        return f;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var fi in FieldsOfComponent(src.GetType()))
            fi.SetValue(dst, CopyValue(fi.GetValue(src), map));
    }

    internal static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        if (v is null) return null;
        // Engine objects are never deep-copied here: one inside the tree becomes its copy, one
        // outside stays the same reference.
        if (v is EngineObject eo) return map.TryGetValue(eo, out var r) ? r : eo;
        if (v is string) return v;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum) return v;
        if (t.IsValueType)
        {
            // A struct without [Content] passes unchanged, so references inside it still lead to
            // the original's objects.
            if (!t.IsDefined(typeof(ContentAttribute))) return v;
            object copy = v; // boxed copy
            foreach (var fi in FieldsOfData(t)) fi.SetValue(copy, CopyValue(fi.GetValue(v), map));
            return copy;
        }
        // Two fields that share one list in the original share one list in the copy.
        if (map.TryGetValue(v, out var seen)) return seen;
        if (v is Array arr)
        {
            var na = Array.CreateInstance(t.GetElementType()!, arr.Length);
            // Registered before the elements are copied, so an element leading back to the array
            // finds the copy instead of recursing forever.
            map[v] = na;
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map), i);
            return na;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var nl = (IList)Activator.CreateInstance(t)!;
            map[v] = nl;
            foreach (var e in (IList)v) nl.Add(CopyValue(e, map));
            return nl;
        }
        if (t.IsDefined(typeof(ContentAttribute), inherit: true))
        {
            object n = RuntimeHelpers.GetUninitializedObject(t);
            map[v] = n;
            foreach (var fi in FieldsOfData(t)) fi.SetValue(n, CopyValue(fi.GetValue(v), map));
            return n;
        }
        // Anything else, such as a dictionary or a delegate, is shared by original and copy.
        return v;
    }
}
