/*
 * Draws batches of UI overlays through a dedicated orthographic camera, plus one extra camera for
 * each named clip region. Initialize has to run before batches are made; OnFirstFrame, AddBatch
 * and InsertBatch call it when nothing else has. AddScissorRectRef and ReleaseScissorRectRef count
 * references by region name and return the batch to use inside or outside the region. OnFrame
 * flushes the dirty batches, and OnAfterFrame then destroys regions whose count is zero and puts
 * their render layers back in the pool. The overlay camera object can outlive a scene load, in
 * which case the next Initialize finds it by name and adopts its batches.
 */
using Ravix.Core;
using Asserts = Ravix.Core.Asserts;
using Ravix.Math;

namespace Ravix.UI;

/// <summary>
/// Sits on the scene's main camera and owns the overlay camera "__OverlaysLayer", the ordered unclipped batches
/// (later batches draw under earlier ones) and the clip regions, each an extra camera on a render layer of its own.
/// </summary>
public sealed class OverlaysLayer : Behaviour
{
    public const string CameraObjectName = "__OverlaysLayer";
    /// <summary>
    /// Clip regions share this inclusive range of render layers, so at most 15 can exist at once.
    /// </summary>
    public const int FirstClipLayer = 17, LastClipLayer = 31;

    /// <summary>A clip region: its camera draws its own render layer inside the region's screen rectangle.</summary>
    public sealed class ScissorRectLayer
    {
        public SceneObject go = null!;
        public Camera camera = null!;
        public Rect rect;
        public Vec2 offset = Vec2.Zero;
        public Vec2 scale = Vec2.One;
        public int layer;
        /// <summary>
        /// Starts at 1 because creating the region is itself the first reference; AddScissorRectRef
        /// increments only when the name already exists.
        /// </summary>
        public int refCount = 1;
        public readonly List<OverlaysBatch> batches = new();
    }

    public Material baseMaterial = null!;
    /// <summary>
    /// Must have exactly one bit set before Initialize runs, because the layer index is derived
    /// from it.
    /// </summary>
    public int overlaysLayerMask;
    public bool dontDestroyOnLoad = true;

    private Camera _camera = null!;
    private int overlaysLayer;
    private readonly List<OverlaysBatch> batches = new();
    private SceneObject? orthoCamera;
    private Camera? layerCamera;
    private readonly Dictionary<string, ScissorRectLayer> scissorRectLayers = new();
    /// <summary>
    /// Free render layers for clip regions. A layer is popped when a region is created and pushed
    /// back by ClearScissorRects.
    /// </summary>
    private readonly Stack<int> scissorRectMasks = new();
    /// <summary>
    /// Scratch list for ClearScissorRects, kept as a field so the sweep after each frame needs no
    /// new list.
    /// </summary>
    private readonly List<string> releasedRegions = new();
    private bool initialized;

    public Camera Camera => _camera;
    public Camera? LayerCamera => layerCamera;
    public int OverlayLayerIndex => overlaysLayer;
    public IReadOnlyList<OverlaysBatch> Batches => batches;
    public IReadOnlyDictionary<string, ScissorRectLayer> ScissorRects => scissorRectLayers;
    /// <summary>
    /// Falls back to the whole screen, at least 1 by 1 pixel, while there is no overlay camera.
    /// </summary>
    public Rect LayerCameraPixelRect => layerCamera?.PixelRect ?? new Rect(0, 0, System.Math.Max(1, Screen.Width), System.Math.Max(1, Screen.Height));

    public bool IsInitialized => initialized;

    /// <summary>Initialises on first use when the scene did not, so batches can be added from any first frame.</summary>
    protected override void OnFirstFrame()
    {
        if (!initialized) Initialize(dontDestroyOnLoad);
    }

    public void Initialize(bool keepAlive)
    {
        dontDestroyOnLoad = keepAlive;
        baseMaterial ??= Material.CreateOverlay();
        _camera = SceneObject.GetComponent<Camera>()!;
        Asserts.Assert(_camera is not null, "OverlaysLayer behavior must be attached to a camera");
        // Clearing the lowest set bit must leave zero: 256 & 255 is 0 and passes, while 12 & 11 is
        // 8 and fails. For 256 the trailing zero count below then gives layer 8.
        Asserts.Assert(overlaysLayerMask != 0 && (overlaysLayerMask & (overlaysLayerMask - 1)) == 0, "Overlays layer mask must be just one layer");
        overlaysLayer = System.Numerics.BitOperations.TrailingZeroCount((uint)overlaysLayerMask);
        // Takes the overlay layer away from the main camera, which would otherwise draw the
        // batches as well as the overlay camera.
        if (_camera is not null) _camera.CullingMask &= ~overlaysLayerMask;

        scissorRectMasks.Clear();
        // Pushed from high to low so that the lowest layer, 17, is handed out first.
        for (int l = LastClipLayer; l >= FirstClipLayer; l--) scissorRectMasks.Push(l);

        batches.Clear();
        orthoCamera = World.FindByName(CameraObjectName);
        if (orthoCamera is null)
        {
            orthoCamera = SceneObject.CreateChild(CameraObjectName);
            orthoCamera.Layer = overlaysLayer;
            layerCamera = orthoCamera.AddComponent<Camera>();
            layerCamera.ClearMode = CameraClear.None;
            layerCamera.Depth = (_camera?.Depth ?? 0f) + 0.1f;
            layerCamera.Orthographic = true;
            layerCamera.OrthographicSize = 0.5f;
            layerCamera.Near = 0f;
            layerCamera.Far = 1f;
            layerCamera.CullingMask = overlaysLayerMask;
            if (dontDestroyOnLoad) World.KeepAcrossLoads(orthoCamera);
        }
        else
        {
            // The object survived an earlier load, so it is attached to this camera and keeps its
            // own camera settings. Its child batches are collected again because the list was just
            // cleared.
            orthoCamera.Transform.SetParent(Transform, false);
            layerCamera = orthoCamera.GetComponent<Camera>();
            var t = orthoCamera.Transform;
            for (int i = t.ChildCount - 1; i >= 0; i--)
                if (t.GetChild(i).SceneObject.GetComponent<OverlaysBatch>() is { } adopted) batches.Add(adopted);
        }
        // Both branches end here, so a new and an adopted overlay camera alike sit exactly on the
        // main camera.
        orthoCamera.Transform.LocalPosition = Vec3.Zero;
        orthoCamera.Transform.LocalRotation = Quat.Identity;
        initialized = true;
    }

    public OverlaysBatch AddBatch(int capacity, Texture2D? image, RavixMatrix4x4 transform)
    {
        if (!initialized) Initialize(dontDestroyOnLoad);
        // Depth falls by 100 per batch already listed: 3200 for the first, 3100 for the second.
        // The gaps leave room for InsertBatch to place batches between neighbours.
        var b = MakeBatch(capacity, image, transform, 3200 - 100 * batches.Count);
        batches.Add(b);
        return b;
    }

    public OverlaysBatch InsertBatch(int capacity, Texture2D? image, RavixMatrix4x4 transform, int index)
    {
        if (!initialized) Initialize(dontDestroyOnLoad);
        // An index outside the list is pulled to the nearest end, so a value that is too large
        // appends.
        index = System.Math.Clamp(index, 0, batches.Count);
        int depth;
        if (batches.Count == 0) depth = 3200;
        else if (index == 0) depth = batches[0].BaseDepth - 100;
        else if (index == batches.Count) depth = batches[^1].BaseDepth - 100;
        else depth = (batches[index - 1].BaseDepth + batches[index].BaseDepth) / 2;
        var b = MakeBatch(capacity, image, transform, depth);
        batches.Insert(index, b);
        return b;
    }

    /// <summary>
    /// Creates the batch under the overlay camera and on its layer but adds it to no list. The
    /// caller must store it, or FlushAll will not reach it.
    /// </summary>
    private OverlaysBatch MakeBatch(int capacity, Texture2D? image, RavixMatrix4x4 transform, int depth)
    {
        var parent = orthoCamera ?? SceneObject;
        var o = parent.CreateChild("Batch " + (image?.Name ?? "none"));
        o.Layer = overlaysLayer;
        var b = o.AddComponent<OverlaysBatch>();
        b.Initialize(this, capacity, baseMaterial, image, transform, depth, false);
        return b;
    }

    public void RemoveBatch(OverlaysBatch batch)
    {
        // Only unclipped batches are in this list; a batch that belongs to a clip region is left
        // alone here and goes when its region is cleared.
        if (batches.Remove(batch)) batch.Destroy();
    }

    // ------------------------------------------------------------------ clip regions

    public OverlaysBatch? AddScissorRectRef(OverlaysBatch source, string name, Rect scissorRect)
    {
        if (!scissorRectLayers.TryGetValue(name, out var region))
        {
            if (scissorRectMasks.Count == 0)
            {
                // With all layers taken, no region is registered and no reference is counted. The
                // caller gets its own batch back, and a later call with the same name tries again.
                Log.Once("legacy-ui.clip-full." + name, $"No free render layer for clip region '{name}'; it stays unclipped");
                return source;
            }
            region = new ScissorRectLayer { layer = scissorRectMasks.Pop() };
            region.go = SceneObject.CreateChild("__SR_" + name);
            region.go.Transform.LocalPosition = Vec3.Zero;
            region.go.Transform.LocalRotation = Quat.Identity;
            region.go.Layer = region.layer;
            var cam = region.camera = region.go.AddComponent<Camera>();
            cam.ClearMode = CameraClear.DepthOnly;
            // Lower layers get a higher camera depth: layer 17 sits 1.5 above the overlay camera
            // and layer 31 sits 0.1 above it.
            cam.Depth = (layerCamera?.Depth ?? 0f) + (32 - region.layer) * 0.1f;
            cam.Orthographic = true;
            cam.Near = 0f;
            cam.Far = 1f;
            cam.CullingMask = 1 << region.layer;
            scissorRectLayers[name] = region;
        }
        else region.refCount++;

        // Runs for existing regions too, so the latest rectangle applies to everyone sharing the
        // name. It must come before ApplyOffset, which reads the stored rectangle.
        PlaceRegion(region, OverlaysBatch.Finite(scissorRect));
        foreach (var b in region.batches)
            if (b.Image == source.Image) return b;
        var made = MakeBatch(source.Capacity, source.Image, source.BaseTransform, source.BaseDepth);
        // MakeBatch put the new batch under the overlay camera and on its layer; moving both
        // parent and layer makes the region's camera draw it instead.
        made.SceneObject.Transform.SetParent(region.go.Transform, false);
        made.SceneObject.Layer = region.layer;
        region.batches.Add(made);
        ApplyOffset(region);
        return made;
    }

    private static void PlaceRegion(ScissorRectLayer region, Rect rect)
    {
        region.rect = rect;
        float sw = System.Math.Max(1, Screen.Width), sh = System.Math.Max(1, Screen.Height);
        // The rectangle counts y downwards from the top, the viewport upwards from the bottom. On
        // a 600 pixel high screen, y from 100 to 300 becomes 300 to 500.
        float yMin = sh - rect.YMax, yMax = sh - rect.YMin;
        var cam = region.camera;
        bool empty = rect.Width <= 0 || rect.Height <= 0;
        cam.Enabled = !empty;
        cam.Viewport = new Rect(rect.XMin / sw, yMin / sh, rect.Width / sw, rect.Height / sh);
        float h = rect.Height > 0 ? rect.Height : 1f;
        // Share of the region's height that lies on the screen when it sticks out at the bottom or
        // top. With a 600 pixel screen, a region 200 high starting at y 500 has yMin -100 and yMax
        // 100, so k is 0.5 and the orthographic size 0.25, which keeps the content from being
        // stretched.
        float k = yMin < 0 ? yMax / h : yMax > sh ? (sh - yMin) / h : 1f;
        cam.OrthographicSize = 0.5f * k;
    }

    public OverlaysBatch? ReleaseScissorRectRef(OverlaysBatch source, string name)
    {
        if (scissorRectLayers.TryGetValue(name, out var region))
        {
            Asserts.Assert(region.refCount > 0, "clip region released more often than taken");
            // Only lowers the count. Destruction waits for ClearScissorRects, so a region released
            // and taken again before that sweep survives with its batches.
            if (region.refCount > 0) region.refCount--;
        }
        // Finds the unclipped batch with the same image for the caller to return to, or null when
        // there is none.
        foreach (var b in batches)
            if (b.Image == source.Image) return b;
        return null;
    }

    /// <summary>Destroys every clip region nobody refers to; its render layer is free again.</summary>
    public void ClearScissorRects()
    {
        releasedRegions.Clear();
        // Names are gathered first so that the dictionary is not changed while it is being
        // enumerated.
        foreach (var (name, region) in scissorRectLayers)
            if (region.refCount <= 0) releasedRegions.Add(name);
        foreach (var name in releasedRegions)
        {
            var region = scissorRectLayers[name];
            foreach (var b in region.batches) b.Destroy();
            World.Destroy(region.go);
            scissorRectMasks.Push(region.layer);
            scissorRectLayers.Remove(name);
        }
    }

    public bool GetScissorRect(string name, out Rect rect)
    {
        if (scissorRectLayers.TryGetValue(name, out var r)) { rect = r.rect; return true; }
        rect = default;
        return false;
    }

    /// <summary>
    /// Returns -1 for an unknown name. Compare with -1 exactly, because layer 31 gives the mask 1
    /// &lt;&lt; 31, which is negative too.
    /// </summary>
    public int GetScissorRectFlag(string name) => scissorRectLayers.TryGetValue(name, out var r) ? r.camera.CullingMask : -1;

    public float GetScissorRectDepthOffset(string name) =>
        scissorRectLayers.TryGetValue(name, out var r) ? r.camera.Depth - (layerCamera?.Depth ?? 0f) : 0f;

    public void SetScissorRectDepthOffset(string name, float offset)
    {
        // The offset is relative to the overlay camera's depth and replaces the one given at
        // creation; unknown names and non-finite values change nothing.
        if (scissorRectLayers.TryGetValue(name, out var r) && float.IsFinite(offset)) r.camera.Depth = (layerCamera?.Depth ?? 0f) + offset;
    }

    public void SetScissorRectOffset(string name, Vec2 offset)
    {
        if (!scissorRectLayers.TryGetValue(name, out var r) || !float.IsFinite(offset.X) || !float.IsFinite(offset.Y)) return;
        r.offset = offset;
        ApplyOffset(r);
    }

    public void SetScissorRectScale(string name, Vec2 scale)
    {
        if (!scissorRectLayers.TryGetValue(name, out var r)) return;
        r.scale = new Vec2(OverlaysBatch.F(scale.X), OverlaysBatch.F(scale.Y));
        foreach (var b in r.batches) b.Transform.LocalScale = new Vec3(r.scale.X, r.scale.Y, 1f);
        ApplyOffset(r);
    }

    public bool GetScissorRectOffset(string name, out Vec2 offset)
    {
        if (scissorRectLayers.TryGetValue(name, out var r)) { offset = r.offset; return true; }
        offset = Vec2.Zero;
        return false;
    }

    public void SetScissorRectActive(string name, bool active)
    {
        // An empty rectangle keeps the camera off even when active is true. The choice lasts until
        // the next AddScissorRectRef for this name, which sets the camera from the rectangle
        // alone.
        if (scissorRectLayers.TryGetValue(name, out var r)) r.camera.Enabled = active && r.rect.Width > 0 && r.rect.Height > 0;
    }

    /// <summary>
    /// Converts the pixel offset to units of the region's height, with y flipped, and shifts scaled
    /// batches so that the top left corner stays fixed. In a 400 by 200 region an offset of (20,
    /// 10) at scale 1 gives (0.1, -0.05); scale 0.5 with no offset gives (-0.5, 0.25). A height
    /// near zero yields 0 rather than a division by it.
    /// </summary>
    private static void ApplyOffset(ScissorRectLayer r)
    {
        float w = r.rect.Width, h = r.rect.Height;
        float x = h > RavixMath.Epsilon ? r.offset.X / h : 0f;
        float y = h > RavixMath.Epsilon ? -r.offset.Y / h : 0f;
        float a = h > RavixMath.Epsilon && w > RavixMath.Epsilon ? w / h : 0f;
        foreach (var b in r.batches)
        {
            var p = b.Transform.LocalPosition;
            b.Transform.LocalPosition = new Vec3(x - a / 2f * (1f - r.scale.X), y + (1f - r.scale.Y) / 2f, p.Z);
        }
    }

    /// <summary>After a scene load: every region is released and the overlay camera stands on its own.</summary>
    public void OnLoadNewLevel()
    {
        // Detached first so that the overlay camera does not go down with the main camera's
        // object.
        if (orthoCamera is not null && !orthoCamera.IsDestroyed) orthoCamera.Transform.SetParent(null, true);
        foreach (var r in scissorRectLayers.Values) r.refCount = 0;
        ClearScissorRects();
    }

    /// <summary>Flushes every batch whose next mesh has changes: the unclipped ones, then each clip region's.</summary>
    protected override void OnFrame() => FlushAll();

    public void FlushAll()
    {
        if (!initialized) return;
        for (int i = 0; i < batches.Count; i++) if (batches[i].IsDirty) batches[i].Flush();
        foreach (var r in scissorRectLayers.Values)
            for (int i = 0; i < r.batches.Count; i++) if (r.batches[i].IsDirty) r.batches[i].Flush();
    }

    protected override void OnAfterFrame() => ClearScissorRects();

    protected override void OnDestroyed()
    {
        // Only an overlay camera kept across loads needs detaching.
        if (orthoCamera is not null && !orthoCamera.IsDestroyed && orthoCamera.Scene == "KeptAcrossLoads") OnLoadNewLevel();
    }
}
