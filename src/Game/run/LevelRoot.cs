/*
 * Files level objects in a quad tree so that they can be found by box, category and layer mask.
 * LevelRoot.Initialize builds the layers and the tree, then initialises the level objects, each of
 * which files itself in the deepest cell that contains its bounds. Later changes go through the
 * LevelObject properties, which keep the cell counts in step, while MovableLevelObject checks its
 * cell on every frame. Queries start at the root cell and use the counts to skip subtrees without
 * a match. LevelLayers names the mask bits and ties masks to engine layers.
 */
using Ravix.Math;

namespace Torvan;

/// <summary>
/// Top of the gameplay hierarchy: the hub of the gameplay message bus (broadcasts start from <see cref="Root"/>)
/// and the owner of a quad tree of level cells over a fixed world box.
/// </summary>
public class LevelRoot : Behaviour
{
    /// <summary>
    /// Being thread-static, the reference is seen only on the thread that ran OnCreate; other
    /// threads read null.
    /// </summary>
    [ThreadStatic] private static LevelRoot? instance;

    private Transform rootTransform = null!;
    private LevelLayers? layers;
    private LevelCell? rootCell;
    private RavixBounds worldBounds;

    public Vec3 worldBoundsMin = new(-5000, -1000, -5000);
    public Vec3 worldBoundsMax = new(5000, 1000, 5000);
    public string[] categories = Array.Empty<string>();
    public string[] layersName = Array.Empty<string>();

    public static LevelRoot? Instance => instance;
    public Transform Root => rootTransform;
    public LevelLayers? Layers => layers;
    public LevelCell? RootCell => rootCell;
    public bool IsInitialized => rootCell is not null;

    protected override void OnCreate()
    {
        Ravix.Core.Asserts.Assert(instance == null, "a second level root");
        instance = this;
        rootTransform = Transform;
    }

    protected override void OnDestroyed()
    {
        Ravix.Core.Asserts.Assert(ReferenceEquals(instance, this), "level root registration");
        // A later root may have taken over the registration, and destroying the earlier one must
        // not clear it.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Builds the level layers and the quad tree and initialises every level object below the root (once).</summary>
    public void Initialize()
    {
        if (rootCell is not null)
        {
            Log.Warn("LevelRoot.Initialize: already initialised");
            return;
        }
        // Covers a call that comes before OnCreate has stored the transform.
        rootTransform ??= Transform;
        layers = new LevelLayers();
        // The order of layersName decides the bits: the first name gets 1, the second 2, the third
        // 4. Reordering the array changes the meaning of masks stored on objects.
        foreach (var n in layersName) layers.Register(n);
        worldBounds = new RavixBounds { min = worldBoundsMin, max = worldBoundsMax };
        // Depth 5 gives 1 + 4 + 16 + 64 + 256 = 341 cells. With the default box of 10000 by 10000
        // the smallest cells are 625 wide, and each keeps the full height.
        rootCell = LevelCell.BuildQuadTree(worldBounds, 5, true);

        var objects = new List<LevelObject>();
        SceneObject.GetComponentsInChildren(objects, includeInactive: true);
        // Must follow the building of the tree: an object initialised without a root cell is left
        // unfiled.
        foreach (var o in objects) o.Initialize();

        var rm = RacingManager.Instance;
        if (rm != null && rm.track != null) rm.track.Build();

        // A second pass, so that OnPostInit handlers find the listed objects initialised and the
        // track built. The null test skips objects destroyed in the meantime.
        foreach (var o in objects)
            if (o != null) o.SceneObject.Send("OnPostInit", ReceiverRule.Optional);
    }

    public LevelObject[] Query(RavixBounds bbox, string? category, int mask)
    {
        // Before Initialize there is no tree, and the answer is an empty array, not null.
        if (rootCell is null) return Array.Empty<LevelObject>();
        var results = new List<LevelObject>();
        rootCell.RecurseQuery(bbox, RavixMath.ClipStatus.Overlapping, category, mask, results);
        return results.ToArray();
    }

    /// <summary>The array form's objects into the caller's list (cleared first), without allocating; returns the count.</summary>
    public int Query(RavixBounds bbox, string? category, int mask, List<LevelObject> results)
    {
        results.Clear();
        rootCell?.RecurseQuery(bbox, RavixMath.ClipStatus.Overlapping, category, mask, results);
        return results.Count;
    }

    /// <summary>
    /// A mask of -1 switches the layer filter off, so objects whose mask is 0 are found too; any
    /// other mask needs at least one shared bit.
    /// </summary>
    public LevelObject[] Query(RavixBounds bbox, string? category) => Query(bbox, category, -1);
    public LevelObject[] Query(RavixBounds bbox, int mask) => Query(bbox, null, mask);
    public LevelObject[] Query(RavixBounds bbox) => Query(bbox, null, -1);
    public LevelObject[] Query(string? category) => rootCell is null ? Array.Empty<LevelObject>() : Query(rootCell.Bounds, category, -1);
    public LevelObject[] Query(int mask) => rootCell is null ? Array.Empty<LevelObject>() : Query(rootCell.Bounds, null, mask);
}

/// <summary>An object filed in the level root's quad tree by its world box, category and layer mask.</summary>
public class LevelObject : Behaviour
{
    /// <summary>
    /// Once the object is filed, change this and layersMask through Category and LayersMask.
    /// Writing the fields directly leaves the cell counts stale, and a query may then skip the
    /// subtree that holds the object.
    /// </summary>
    public string? category;
    public int layersMask;
    protected Transform? _transform;
    protected RavixMatrix4x4 _localToWorld, _worldToLocal;
    protected RavixBounds _bounds;
    /// <summary>
    /// The cell whose list holds this object, or null while it is unfiled; it has to change
    /// together with that list.
    /// </summary>
    internal LevelCell? cell;

    public new Transform Transform => _transform ?? base.Transform;
    public RavixMatrix4x4 LocalToWorld => _localToWorld;
    public RavixMatrix4x4 WorldToLocal => _worldToLocal;
    public LevelCell? Cell => cell;
    public virtual bool IsMovable => false;

    public RavixBounds Bounds
    {
        get => _bounds;
        set
        {
            // Stored first because the containment search below reads the box back from this
            // object.
            _bounds = value;
            if (cell is null) return; // filed at initialisation or on the first frame
            var found = cell.FindObjectContainmentCell(this);
            if (!ReferenceEquals(found, cell))
            {
                // Detaching comes before the reference changes, since the old cell must take the
                // object off its own list and counts.
                cell.DetachObject(this);
                cell = found;
                cell.AttachObject(this);
            }
        }
    }

    public string? Category
    {
        get => category;
        set
        {
            // Runs before the assignment, while the old value is still at hand, so that one count
            // goes down and the other up. An unfiled object skips this and is counted when it is
            // attached.
            cell?.NotifyObjectCategory(this, category, value);
            category = value;
        }
    }

    public int LayersMask
    {
        get => layersMask;
        set
        {
            cell?.NotifyObjectLayersMask(this, layersMask, value);
            layersMask = value;
        }
    }

    protected void CacheMatrices()
    {
        _transform = base.Transform;
        _localToWorld = _transform.LocalToWorldMatrix;
        _worldToLocal = _transform.WorldToLocalMatrix;
    }

    /// <summary>The renderer's world box, else the collider's, else a zero box at the position.</summary>
    protected RavixBounds ComputeBounds()
    {
        var d = SceneObject.GetComponent<Drawable>();
        if (d != null) return d.Bounds;
        var c = SceneObject.GetComponent<Collider>();
        if (c != null) return c.Bounds;
        return new RavixBounds(base.Transform.Position, RavixVector3.zero);
    }

    public virtual void Initialize()
    {
        CacheMatrices();
        _bounds = ComputeBounds();
        var root = LevelRoot.Instance;
        // Without a ready tree the cell stays null. A movable object then files itself in its
        // frame step; a plain one has no such step.
        if (root != null && root.RootCell is not null)
        {
            cell = root.RootCell.FindObjectContainmentCell(this);
            cell.AttachObject(this);
        }
        SceneObject.Send("OnInit", ReceiverRule.Optional);
    }

    protected override void OnDeactivated()
    {
        if (cell is null || IsMovable) return;
    }

    protected override void OnDestroyed()
    {
        cell?.DetachObject(this);
        cell = null;
    }
}

/// <summary>A level object that re-files itself every frame as it moves.</summary>
public class MovableLevelObject : LevelObject
{
    protected RavixMatrix4x4 _prevLocalToWorld, _prevWorldToLocal;
    public RavixMatrix4x4 PrevLocalToWorld => _prevLocalToWorld;
    public RavixMatrix4x4 PrevWorldToLocal => _prevWorldToLocal;
    public override bool IsMovable => true;

    public override void Initialize()
    {
        base.Initialize();
        // Equal matrices at the start mean that the object shows no movement before its first
        // frame.
        _prevLocalToWorld = _localToWorld;
        _prevWorldToLocal = _worldToLocal;
    }

    protected override void OnFrame()
    {
        // Writes the field instead of the property because the steps below do the re-filing
        // themselves.
        _bounds = ComputeBounds();
        if (cell is null)
        {
            var root = LevelRoot.Instance;
            if (root == null || root.RootCell is null) return;
            // The root cell is only a starting point; the search just below moves the object down
            // to its proper cell in the same frame.
            cell = root.RootCell;
            cell.AttachObject(this);
        }
        var found = cell.FindObjectContainmentCell(this);
        if (!ReferenceEquals(found, cell))
        {
            cell.DetachObject(this);
            cell = found;
            cell.AttachObject(this);
        }
        // The previous matrices must be saved before the current ones are read again, or both
        // pairs would be the same.
        _prevLocalToWorld = _localToWorld;
        _prevWorldToLocal = _worldToLocal;
        var t = base.Transform;
        if (t != null)
        {
            _transform = t;
            _localToWorld = t.LocalToWorldMatrix;
            _worldToLocal = t.WorldToLocalMatrix;
        }
    }
}

/// <summary>A cell of the level quad tree with per-category and per-layer-bit counts over its subtree.</summary>
public sealed class LevelCell
{
    private RavixBounds bounds;
    private readonly List<LevelObject> objects = new();
    private readonly Dictionary<string, int> numObjectsByCat = new(StringComparer.Ordinal);
    /// <summary>
    /// One count per layer bit, covering this cell and all cells below it.
    /// </summary>
    private readonly int[] numObjectsByMask = new int[32];
    private LevelCell? parent;
    private readonly List<LevelCell> children = new();

    public LevelCell(RavixBounds bounds) => this.bounds = bounds;

    public RavixBounds Bounds => bounds;
    public IReadOnlyList<LevelObject> Objects => objects;
    public IReadOnlyList<LevelCell> Children => children;

    public LevelCell? Parent
    {
        get => parent;
        set
        {
            // Keeps both sides of the link in step. The counts of the old and new ancestors are
            // not adjusted, so link cells while they are still empty, as Refine does.
            parent?.children.Remove(this);
            parent = value;
            parent?.children.Add(this);
        }
    }

    public static LevelCell BuildQuadTree(RavixBounds bounds, int depth, bool yUp)
    {
        var root = new LevelCell(bounds);
        root.Refine(0, depth, yUp);
        return root;
    }

    private void Refine(int level, int depth, bool yUp)
    {
        if (level >= depth - 1) return;
        RavixVector3 c = bounds.center, e = bounds.extents;
        for (int i = 0; i < 4; i++)
        {
            // Bit 0 of i picks the side along x and bit 1 the side along the second axis. For the
            // default world box, i = 1 gives the centre (2500, 0, -2500) and a cell covering x 0
            // to 5000 and z -5000 to 0.
            float sa = (i & 1) == 0 ? -0.5f : 0.5f, sb = (i & 2) == 0 ? -0.5f : 0.5f;
            RavixVector3 center, size;
            if (yUp)
            {
                center = new RavixVector3(c.x + sa * e.x, c.y, c.z + sb * e.z);
                size = new RavixVector3(e.x, e.y * 2f, e.z);
            }
            else
            {
                center = new RavixVector3(c.x + sa * e.x, c.y + sb * e.y, c.z);
                size = new RavixVector3(e.x, e.y, e.z * 2f);
            }
            var child = new LevelCell(new RavixBounds(center, size)) { Parent = this };
            child.Refine(level + 1, depth, yUp);
        }
    }

    public int CellCount()
    {
        int n = 1;
        foreach (var c in children) n += c.CellCount();
        return n;
    }

    private void UpdateNumObjectsOfCategory(string? category, int delta)
    {
        if (category is null) return;
        // The change is carried up to the root, so each ancestor's count covers its whole subtree
        // and a query can reject a branch at its top.
        for (var c = this; c is not null; c = c.parent)
        {
            c.numObjectsByCat.TryGetValue(category, out int n);
            c.numObjectsByCat[category] = n + delta;
        }
    }

    private void UpdateNumObjectsWithMask(int mask, int delta)
    {
        if (mask == 0) return;
        for (var c = this; c is not null; c = c.parent)
            for (int b = 0; b < 32; b++)
                if ((mask & (1 << b)) != 0) c.numObjectsByMask[b] += delta;
    }

    public int GetNumObjectsOfCategory(string category) => category is not null && numObjectsByCat.TryGetValue(category, out int n) ? n : 0;

    public int GetNumObjectsWithMask(int mask)
    {
        // An object that shares two bits with the mask is counted twice, so the sum is not a
        // number of objects; RecurseQuery relies only on whether it is zero.
        int sum = 0;
        for (int b = 0; b < 32; b++) if ((mask & (1 << b)) != 0) sum += numObjectsByMask[b];
        return sum;
    }

    public void AttachObject(LevelObject obj)
    {
        // No check is made for an earlier entry: detach the object from its old cell first, or
        // queries would return it twice.
        objects.Add(obj);
        UpdateNumObjectsOfCategory(obj.category, 1);
        UpdateNumObjectsWithMask(obj.layersMask, 1);
    }

    public void DetachObject(LevelObject obj)
    {
        // An object that is not in this cell leaves the counts untouched, so a needless call does
        // no harm to them.
        if (!objects.Remove(obj)) return;
        UpdateNumObjectsOfCategory(obj.category, -1);
        UpdateNumObjectsWithMask(obj.layersMask, -1);
    }

    public void NotifyObjectCategory(LevelObject obj, string? oldCat, string? newCat)
    {
        UpdateNumObjectsOfCategory(oldCat, -1);
        UpdateNumObjectsOfCategory(newCat, 1);
    }

    public void NotifyObjectLayersMask(LevelObject obj, int oldMask, int newMask)
    {
        UpdateNumObjectsWithMask(oldMask, -1);
        UpdateNumObjectsWithMask(newMask, 1);
    }

    /// <summary>Climbs while this cell does not contain the box, then descends into the first child that does.</summary>
    public LevelCell FindObjectContainmentCell(LevelObject obj)
    {
        // Starting from the present cell keeps the search short for small moves. A box that
        // crosses a dividing line fits no child and stays in the parent: one spanning x = 0
        // remains in the root cell. The root is also the answer for a box outside the world.
        var box = obj.Bounds;
        var c = this;
        while (c.parent is not null && !c.bounds.Contains(box)) c = c.parent;
        bool descended = true;
        while (descended)
        {
            descended = false;
            foreach (var ch in c.children)
            {
                if (ch.bounds.Contains(box)) { c = ch; descended = true; break; }
            }
        }
        return c;
    }

    public void RecurseQuery(RavixBounds bbox, RavixMath.ClipStatus clipStatus, string? category, int mask, List<LevelObject> results)
    {
        // The counts cover the subtree, so a zero here rules out this cell and everything below it
        // before any box is tested.
        if (category is not null && GetNumObjectsOfCategory(category) == 0) return;
        if (mask != -1 && GetNumObjectsWithMask(mask) == 0) return;
        // Only an overlapping cell needs a new test. When the result is neither Overlapping nor
        // Outside, it is handed down as it is, and the objects below are added without a box test
        // of their own.
        if (clipStatus == RavixMath.ClipStatus.Overlapping) clipStatus = RavixMath.GetClipStatus(bbox, bounds);
        bool intoChildren = true;
        if (clipStatus == RavixMath.ClipStatus.Outside)
        {
            if (parent is not null) return;
            // The root cell also keeps the objects lying outside the world box: a query beside the world still
            // tests those one by one, and no cell below can hold anything it overlaps.
            clipStatus = RavixMath.ClipStatus.Overlapping;
            intoChildren = false;
        }
        foreach (var o in objects)
        {
            if (mask != -1 && (o.layersMask & mask) == 0) continue;
            if (category is not null && o.category != category) continue;
            if (clipStatus == RavixMath.ClipStatus.Overlapping && RavixMath.GetClipStatus(bbox, o.Bounds) == RavixMath.ClipStatus.Outside) continue;
            results.Add(o);
        }
        if (!intoChildren) return;
        foreach (var ch in children) ch.RecurseQuery(bbox, clipStatus, category, mask, results);
    }
}

/// <summary>Names of the level layers, each a bit of a layer mask, and their binding to engine layers.</summary>
public sealed class LevelLayers
{
    /// <summary>
    /// Doubles with each name; the 32nd takes the top bit, after which the doubling overflows to 0
    /// and stays there.
    /// </summary>
    private int uniqueLayerBit = 1;
    private readonly List<string?> names = new(32);
    /// <summary>
    /// Indexed by engine layer, holding the level mask mapped to it; -1 marks a layer without a
    /// mapping.
    /// </summary>
    private readonly int[] maps = Enumerable.Repeat(-1, 32).ToArray();

    /// <summary>Returns the next bit (1, 2, 4 ...); from the 33rd name on the bit is 0 and a line is logged.</summary>
    public int Register(string? name)
    {
        names.Add(name);
        int bit = uniqueLayerBit;
        uniqueLayerBit = unchecked(uniqueLayerBit * 2);
        if (names.Count > 32) Log.Warn("LevelLayers: more than 32 layers, '" + name + "' gets no bit");
        return bit;
    }

    public int Count => names.Count;
    public string? this[int i] => i >= 0 && i < names.Count ? names[i] : null;
    public bool Exist(string? name) => names.Contains(name);

    public int StringToMask(string? str)
    {
        // Names are separated by semicolons. If a, b and c were registered in that order, "a;c"
        // gives 1 | 4 = 5.
        if (str is null) return 0;
        int mask = 0;
        foreach (var part in str.Split(';'))
        {
            int i = names.IndexOf(part);
            // Names registered after the 32nd got no bit, so they add none; unknown names set the top bit.
            if (i < 0) mask |= 1 << 31;
            else if (i < 32) mask |= 1 << i;
        }
        return mask;
    }

    public string MaskToString(int mask)
    {
        var parts = new List<string>();
        // Goes by bit order, not by the order in which a string once listed the names; bits
        // without a registered name are left out.
        for (int i = 0; i < names.Count && i < 32; i++)
            if ((mask & (1 << i)) != 0) parts.Add(names[i] ?? "");
        return string.Join(";", parts);
    }

    public int EngineLayerToMask(int engineLayer) => engineLayer is >= 0 and < 32 ? maps[engineLayer] : -1;
    public int EngineLayerToMask(string engineLayerName) => EngineLayerToMask(Engine.Layers.NameToIndex(engineLayerName));

    public int MaskToEngineLayer(int layerMask)
    {
        // The whole mask must match, not just a shared bit, and the lowest engine layer wins when
        // several have the same mask.
        for (int i = 0; i < 32; i++) if (maps[i] == layerMask) return i;
        return -1;
    }

    public void MapEngineLayer(int engineLayer, int layersMask)
    {
        // An index out of range, an empty mask or an unchanged mapping ends here, which also
        // spares a repeated call the query below.
        if (engineLayer is < 0 or > 31 || layersMask == 0 || maps[engineLayer] == layersMask) return;
        maps[engineLayer] = layersMask;
        var root = LevelRoot.Instance;
        if (root == null) return;
        // Applies to objects already filed that share at least one bit with the mask. Without a
        // level root the mapping is still recorded, but no object changes its layer.
        foreach (var o in root.Query(layersMask)) o.SceneObject.Layer = engineLayer;
    }

    public void MapEngineLayer(string engineLayerName, int layersMask) => MapEngineLayer(Engine.Layers.NameToIndex(engineLayerName), layersMask);
}
