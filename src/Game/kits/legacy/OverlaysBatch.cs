/*
 * Keeps quads as slots in shared vertex, UV and colour arrays, four entries to a slot, and turns
 * them into one mesh with a sub-mesh per depth. Initialize must run first. Overlays then take
 * slots with AddOverlay, write them through the Fill and Set methods and return them with
 * RemoveOverlay; these change arrays and mark what is stale. Flush carries the marked data to one
 * of two meshes, shows it and switches to the other, so each mesh has its own dirty flags and a
 * change needs two flushes to reach both.
 */
using Ravix.Core;
using Asserts = Ravix.Core.Asserts;
using Ravix.Math;

namespace Ravix.UI;

/// <summary>
/// The quads of one texture in one dynamic mesh: slots are preallocated and doubled on demand, each depth in use is
/// a sub-mesh with its own material, and two meshes alternate so the one being drawn is never rewritten in its frame.
/// Only the kinds of data whose bit is set are uploaded at a flush.
/// </summary>
public sealed class OverlaysBatch : Behaviour
{
    [Flags]
    public enum DirtyFlags { None = 0, Indices = 1, Vertices = 2, UVs = 4, Colors = 8 }

    private const DirtyFlags All = DirtyFlags.Indices | DirtyFlags.Vertices | DirtyFlags.UVs | DirtyFlags.Colors;

    private OverlaysLayer? layer;
    private int capacity;
    private Material baseMaterial = null!;
    private Texture2D? image;
    private RavixMatrix4x4 baseTransform = RavixMatrix4x4.identity;
    private readonly Dictionary<int, Material> materials = new();
    private int baseDepth;
    private Mesh mesh = null!, mesh2 = null!;
    /// <summary>
    /// True when the next flush writes mesh and reads dirtyFlags, false for mesh2 and dirtyFlags2.
    /// </summary>
    private bool meshSwap = true;
    private MeshDrawable meshRenderer = null!;
    private Vec3[] vertexBuffer = Array.Empty<Vec3>();
    private Vec2[] uvBuffer = Array.Empty<Vec2>();
    private Color[] colorBuffer = Array.Empty<Color>();
    private bool[] visibility = Array.Empty<bool>();
    /// <summary>
    /// Sub-mesh of each slot. subMeshQuadsCount, sharedMaterials and indexArrays are indexed by
    /// that number and must keep equal length; entry 0 is the base depth.
    /// </summary>
    private int[] subMeshIndices = Array.Empty<int>();
    private readonly List<int> subMeshQuadsCount = new();
    private readonly List<Material> sharedMaterials = new();
    private readonly List<int[]> indexArrays = new();
    private readonly Stack<int> freeIndices = new();
    /// <summary>
    /// Flush writes triangles in this order, so within one depth a quad added later comes later.
    /// </summary>
    private readonly List<int> usedIndices = new();
    private DirtyFlags dirtyFlags, dirtyFlags2;
    private bool isOpenGL = true;

    public OverlaysLayer? Layer => layer;
    public int BaseDepth => baseDepth;
    public Texture2D? Image => image;
    public RavixMatrix4x4 BaseTransform => baseTransform;
    public int Capacity => capacity;
    /// <summary>The mesh flushed next has changes waiting.</summary>
    public bool IsDirty => (meshSwap ? dirtyFlags : dirtyFlags2) != DirtyFlags.None;
    /// <summary>The graphics device takes pixel centres at integer coordinates (no half-pixel correction).</summary>
    public bool IsOpenGL { get => isOpenGL; set => isOpenGL = value; }
    /// <summary>Slots handed out, in order of allocation.</summary>
    public IReadOnlyList<int> UsedIndices => usedIndices;
    public Mesh CurrentMesh => meshRenderer.Mesh ?? mesh;
    public MeshDrawable Renderer => meshRenderer;

    public void Initialize(OverlaysLayer? owner, int requestedCapacity, Material material, Texture2D? texture, RavixMatrix4x4 transform,
        int depth, bool dontDestroyOnLoad)
    {
        layer = owner;
        capacity = 0;
        baseMaterial = material;
        image = texture;
        if (image is null) Log.Once("legacy-ui.batch-image." + Name, $"Overlay batch '{Name}' has no texture; it draws white");
        baseTransform = Finite(transform);
        baseDepth = depth;
        mesh = new Mesh(Name + " (a)") { Dynamic = true };
        mesh2 = new Mesh(Name + " (b)") { Dynamic = true };
        // Reserve grows from the current capacity, hence the reset to zero above; at least one
        // slot is made so that doubling can work later.
        Reserve(System.Math.Max(1, requestedCapacity));
        meshRenderer = SceneObject.AddComponent<MeshDrawable>();
        meshRenderer.Mesh = mesh;
        var first = MakeMaterial(depth);
        materials[depth] = first;
        sharedMaterials.Add(first);
        meshRenderer.SharedMaterials = sharedMaterials.ToArray();
        meshRenderer.Enabled = false;
        // Sub-mesh 0, where AddOverlay puts every new quad, has to exist before the first call to
        // it.
        subMeshQuadsCount.Add(0);
        indexArrays.Add(Array.Empty<int>());
        if (dontDestroyOnLoad && SceneObject.Transform.Parent is null) World.KeepAcrossLoads(SceneObject);
    }

    private Material MakeMaterial(int depth)
    {
        var m = new Material(baseMaterial) { Name = $"{Name} depth {depth}" };
        m.SetTexture("_Image", image ?? Texture2D.White);
        m.SetMatrix("_Transform", baseTransform);
        m.MainTexture = image ?? Texture2D.White;
        // Each depth gets its own render queue, which is how depths are ordered against each
        // other.
        m.RenderQueue = baseMaterial.RenderQueue + depth;
        return m;
    }

    /// <summary>Grows the slot buffers to the new capacity; new slots are empty, white, visible and handed out highest first.</summary>
    public void Reserve(int newCapacity)
    {
        // A smaller request is ignored: overlays hold slot numbers that a cut could leave past the
        // end.
        if (newCapacity < capacity) return;
        newCapacity = System.Math.Max(1, newCapacity);
        if (newCapacity == capacity) return;
        // Resizing copies the old entries, so slot numbers and their data stay valid, but each
        // array becomes a new object.
        Array.Resize(ref vertexBuffer, newCapacity * 4);
        Array.Resize(ref uvBuffer, newCapacity * 4);
        Array.Resize(ref colorBuffer, newCapacity * 4);
        Array.Resize(ref visibility, newCapacity);
        Array.Resize(ref subMeshIndices, newCapacity);
        for (int i = capacity; i < newCapacity; i++)
        {
            for (int k = 0; k < 4; k++) colorBuffer[i * 4 + k] = Color.White;
            visibility[i] = true;
            subMeshIndices[i] = 0;
            freeIndices.Push(i);
        }
        capacity = newCapacity;
        // The meshes must take the new buffers whole.
        dirtyFlags |= All;
        dirtyFlags2 |= All;
    }

    public int AddOverlay(RavixMatrix4x4 transform, Rect scrRect, Rect imgRect, Color color)
    {
        if (freeIndices.Count == 0)
        {
            Log.Info("capacity <<= 1 for batch " + (image?.Name ?? Name));
            // Growth pushes fresh slots, so the Pop below finds one: a full batch of 16 becomes 32
            // and hands out slot 31 first.
            Reserve(capacity * 2);
        }
        int index = freeIndices.Pop();
        usedIndices.Add(index);
        visibility[index] = true;
        subMeshIndices[index] = 0;
        subMeshQuadsCount[0]++;
        FillVertices(index, transform, scrRect, PixelRect);
        FillUVs(index, imgRect);
        FillColors(index, color);
        Mark(DirtyFlags.Indices);
        return index;
    }

    /// <summary>The pixel rectangle quads are placed against: the overlay camera's, or the screen.</summary>
    public Rect PixelRect => layer?.LayerCameraPixelRect ?? new Rect(0, 0, System.Math.Max(1, Screen.Width), System.Math.Max(1, Screen.Height));

    public void FillVertices(int index, RavixMatrix4x4 transform, Rect scrRect, Rect pixelRect)
    {
        if (!Valid(index)) return;
        transform = Finite(transform);
        scrRect = Finite(scrRect);
        // Positions are scaled by the height alone and centred, with y turned upwards: against 800
        // by 600 pixels, without the half-pixel shift, the top left corner becomes (-0.667, 0.5)
        // and the bottom right (0.667, -0.5). The fallback to 1 keeps an empty rectangle from
        // dividing by zero.
        float h = pixelRect.Height > 0 ? pixelRect.Height : 1f;
        float a = pixelRect.Width / h;
        float dx = isOpenGL ? 0f : 0.5f / h, dy = isOpenGL ? 0f : -0.5f / h;
        int v = index * 4;
        // Corners go top left, top right, bottom right, bottom left; FillUVs uses the same order
        // and Flush builds its triangles on it.
        vertexBuffer[v] = Corner(scrRect.XMin, scrRect.YMin);
        vertexBuffer[v + 1] = Corner(scrRect.XMax, scrRect.YMin);
        vertexBuffer[v + 2] = Corner(scrRect.XMax, scrRect.YMax);
        vertexBuffer[v + 3] = Corner(scrRect.XMin, scrRect.YMax);
        Mark(DirtyFlags.Vertices);

        Vec3 Corner(float x, float y)
        {
            var p = transform.MultiplyPoint3x4(new RavixVector3(x, y, 0));
            return new Vec3((p.x - pixelRect.XMin) / h - a / 2f - dx, -(p.y - pixelRect.YMin) / h + 0.5f - dy, 0.01f);
        }
    }

    public void FillUVs(int index, Rect imgRect)
    {
        if (!Valid(index)) return;
        imgRect = Finite(imgRect);
        float tx = 1f / System.Math.Max(1, image?.Width ?? 1), ty = 1f / System.Math.Max(1, image?.Height ?? 1);
        // Edges are pulled in by half a texel so that filtering does not pick up neighbouring
        // atlas pixels: on a texture 64 wide, 0 to 32 gives 0.0078 to 0.4922. V runs upwards,
        // hence the 1 minus.
        float u0 = imgRect.XMin * tx + tx / 2f, u1 = imgRect.XMax * tx - tx / 2f;
        float v0 = 1f - imgRect.YMin * ty - ty / 2f, v1 = 1f - imgRect.YMax * ty + ty / 2f;
        int v = index * 4;
        uvBuffer[v] = new Vec2(u0, v0);
        uvBuffer[v + 1] = new Vec2(u1, v0);
        uvBuffer[v + 2] = new Vec2(u1, v1);
        uvBuffer[v + 3] = new Vec2(u0, v1);
        Mark(DirtyFlags.UVs);
    }

    public void FillColors(int index, Color color)
    {
        if (!Valid(index)) return;
        color = Clamp(color);
        int v = index * 4;
        for (int k = 0; k < 4; k++) colorBuffer[v + k] = color;
        Mark(DirtyFlags.Colors);
    }

    public void SetVisibility(int index, bool flag)
    {
        if (!Valid(index)) return;
        // A hidden quad keeps its slot and its count, and is left out of the triangles at the next
        // index build.
        visibility[index] = flag;
        Mark(DirtyFlags.Indices);
    }

    public void SetDepth(int index, int depth)
    {
        if (!Valid(index)) return;
        // The count leaves the old sub-mesh before the slot is reassigned, because subMeshIndices
        // is the only record of where it was.
        subMeshQuadsCount[subMeshIndices[index]]--;
        int sub = SubMeshOf(depth);
        subMeshIndices[index] = sub;
        subMeshQuadsCount[sub]++;
        Mark(DirtyFlags.Indices);
    }

    public void RemoveOverlay(int index)
    {
        // Remove returns false for a slot that is not in use, so freeing twice cannot put it on
        // the free stack twice.
        if (!Valid(index) || !usedIndices.Remove(index)) return;
        freeIndices.Push(index);
        subMeshQuadsCount[subMeshIndices[index]]--;
        Mark(DirtyFlags.Indices);
    }

    private int SubMeshOf(int depth)
    {
        // Sub-meshes are kept once made, so a depth used before finds its old number.
        if (materials.TryGetValue(depth, out var known))
        {
            int at = sharedMaterials.IndexOf(known);
            Asserts.Assert(at >= 0, "depth material not among the renderer's materials");
            if (at >= 0) return at;
        }
        var m = MakeMaterial(depth);
        materials[depth] = m;
        sharedMaterials.Add(m);
        meshRenderer.SharedMaterials = sharedMaterials.ToArray();
        subMeshQuadsCount.Add(0);
        indexArrays.Add(Array.Empty<int>());
        return sharedMaterials.Count - 1;
    }

    /// <summary>Uploads the pending changes of the mesh whose turn it is and shows it.</summary>
    public void Flush()
    {
        // Mesh and flags are picked before the switch. A colour change sets Colors in both masks;
        // this flush uploads it to one mesh and the next flush to the other.
        var target = meshSwap ? mesh : mesh2;
        var flags = meshSwap ? dirtyFlags : dirtyFlags2;
        meshSwap = !meshSwap;

        // The buffers are written in place: a mesh already holding them is told which ones changed, so the window
        // renderer updates just those; a new (grown) buffer is a new array and uploads whole.
        var channels = (MeshChannels)0;
        if ((flags & DirtyFlags.Vertices) != 0) { if (target.Vertices != vertexBuffer) target.Vertices = vertexBuffer; else channels |= MeshChannels.Positions; }
        if ((flags & DirtyFlags.UVs) != 0) { if (target.Uv != uvBuffer) target.Uv = uvBuffer; else channels |= MeshChannels.Uvs; }
        if ((flags & DirtyFlags.Colors) != 0) { if (target.Colors != colorBuffer) target.Colors = colorBuffer; else channels |= MeshChannels.Colors; }
        if (channels != 0) target.MarkChanged(channels);
        if ((flags & DirtyFlags.Indices) != 0)
        {
            int subMeshes = subMeshQuadsCount.Count;
            for (int s = 0; s < subMeshes; s++)
            {
                // Sized by all quads of the sub-mesh, hidden ones included, so hiding leaves the
                // array length alone. The unused tail stays zero, and triangles with three equal
                // corners draw nothing; the clear below removes what an earlier build left there.
                int length = 6 * System.Math.Max(0, subMeshQuadsCount[s]);
                if (indexArrays[s].Length != length) indexArrays[s] = new int[length];
                else Array.Clear(indexArrays[s]);
            }
            Span<int> fill = subMeshes <= 64 ? stackalloc int[subMeshes] : new int[subMeshes];
            fill.Clear();
            for (int i = 0; i < usedIndices.Count; i++)
            {
                int slot = usedIndices[i];
                if (!visibility[slot]) continue;
                int s = subMeshIndices[slot];
                var tris = indexArrays[s];
                int at = fill[s];
                if (at + 6 > tris.Length) continue;
                int v = slot * 4;
                // Two triangles share the diagonal: slot 3 starts at vertex 12 and gives 12, 13,
                // 14 and 14, 15, 12.
                tris[at] = v; tris[at + 1] = v + 1; tris[at + 2] = v + 2;
                tris[at + 3] = v + 2; tris[at + 4] = v + 3; tris[at + 5] = v;
                fill[s] = at + 6;
            }
            target.SubMeshCount = subMeshes;
            for (int s = 0; s < subMeshes; s++) target.SetTriangles(indexArrays[s], s);
            // Hidden quads still count here; the renderer is switched off only when no slot is in
            // use.
            meshRenderer.Enabled = usedIndices.Count > 0;
        }
        if ((flags & (DirtyFlags.Vertices | DirtyFlags.Indices)) != 0) target.RecalculateBounds();
        meshRenderer.Mesh = target;
        if (target == mesh) dirtyFlags = DirtyFlags.None; else dirtyFlags2 = DirtyFlags.None;
    }

    /// <summary>The triangles of one sub-mesh as last built (for checks).</summary>
    public int[] IndicesOf(int subMesh) => subMesh >= 0 && subMesh < indexArrays.Count ? indexArrays[subMesh] : Array.Empty<int>();
    public int SubMeshCount => subMeshQuadsCount.Count;
    public int SubMeshOfSlot(int index) => Valid(index) ? subMeshIndices[index] : -1;
    public Vec3 Vertex(int i) => (uint)i < (uint)vertexBuffer.Length ? vertexBuffer[i] : default;
    public Vec2 UvAt(int i) => (uint)i < (uint)uvBuffer.Length ? uvBuffer[i] : default;
    public Color ColorAt(int i) => (uint)i < (uint)colorBuffer.Length ? colorBuffer[i] : default;

    public void Destroy()
    {
        foreach (var m in sharedMaterials) m.MainTexture = null;
        World.Destroy(SceneObject);
    }

    /// <summary>
    /// Sets both masks, because each mesh has to learn of the change at its own flush.
    /// </summary>
    private void Mark(DirtyFlags f) { dirtyFlags |= f; dirtyFlags2 |= f; }
    /// <summary>
    /// The cast turns a negative index into a huge one, so a single comparison covers both ends.
    /// </summary>
    private bool Valid(int index) => (uint)index < (uint)capacity;

    /// <summary>
    /// NaN and infinities become 0, so they are not passed on to the mesh data.
    /// </summary>
    internal static float F(float v) => float.IsFinite(v) ? v : 0f;
    internal static Rect Finite(Rect r) => new(F(r.X), F(r.Y), F(r.Width), F(r.Height));
    internal static Color Clamp(Color c) => new(System.Math.Clamp(F(c.R), 0f, 1f), System.Math.Clamp(F(c.G), 0f, 1f), System.Math.Clamp(F(c.B), 0f, 1f), System.Math.Clamp(F(c.A), 0f, 1f));
    internal static RavixMatrix4x4 Finite(RavixMatrix4x4 m) => new(
        F(m.m00), F(m.m01), F(m.m02), F(m.m03), F(m.m10), F(m.m11), F(m.m12), F(m.m13),
        F(m.m20), F(m.m21), F(m.m22), F(m.m23), F(m.m30), F(m.m31), F(m.m32), F(m.m33));
}
