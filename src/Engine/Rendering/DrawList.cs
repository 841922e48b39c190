namespace Engine;

public enum DrawItemKind
{
    /// <summary>A sub-mesh drawn with a model matrix.</summary>
    Mesh,
    /// <summary>World-space quads (4 vertices each) from the list's quad buffer.</summary>
    Quads,
}

/// <summary>A vertex of a world-space quad (sprites, text, particles, billboards).</summary>
public struct QuadVertex
{
    public Vec3 Position;
    public Vec2 Uv;
    public Color Color;
    public QuadVertex(Vec3 position, Vec2 uv, Color color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>One draw of a camera's list.</summary>
public struct DrawItem
{
    public DrawItemKind Kind;
    public Material Material;
    /// <summary>The texture to sample: the material's main texture, a sprite's texture or a font atlas; null = white.</summary>
    public Texture2D? Texture;
    public Mesh? Mesh;
    public int SubMesh;
    public Mat4 LocalToWorld;
    public int QuadStart, QuadCount;
    public int SortingLayer, SortingOrder;
    /// <summary>Depth of the item's centre along the camera's forward axis.</summary>
    public float Distance;
    public Drawable? Source;
    /// <summary>The nearest sorting group around what made this draw; null when none.</summary>
    public SortingGroup? Group;
    /// <summary>Whether only the part inside <see cref="Clip"/> is drawn (the source's clip rectangle).</summary>
    public bool Clipped;
    /// <summary>The clip rectangle in screen pixels from the bottom left, when <see cref="Clipped"/>.</summary>
    public Rect Clip;
    internal int Sequence;
}

/// <summary>Something other than a drawable that adds draws to each camera's list (particles, billboards, trails).</summary>
public interface IDrawSource
{
    /// <summary>Adds this source's draws for <paramref name="camera"/>; use <see cref="DrawList.Sees"/> for its layer mask.</summary>
    void CollectDraws(Camera camera, DrawList list);
}

/// <summary>
/// The draws one camera makes this frame, split into an opaque pass (depth-buffered, front to back by queue) and a
/// transparent pass (sorted by sorting group, sorting layer, order, queue, then distance back to front). Buffers are kept and reused.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] opaque = new DrawItem[64];
    private DrawItem[] transparent = new DrawItem[64];
    private QuadVertex[] quads = new QuadVertex[256];
    private int opaqueCount, transparentCount, quadVertexCount, sequence;
    private readonly Plane[] frustum = new Plane[6];
    private SortingGroup? currentGroup;
    private bool anyGroups;
    private long frame;

    public Camera Camera { get; private set; } = null!;
    /// <summary>World to view (camera space looks along -Z).</summary>
    public Mat4 View { get; private set; }
    public Mat4 Projection { get; private set; }
    public Mat4 ViewProjection { get; private set; }
    public Vec3 CameraPosition { get; private set; }
    public Vec3 CameraForward { get; private set; }
    /// <summary>The camera's right and up axes, for billboards that face it.</summary>
    public Vec3 CameraRight { get; private set; }
    public Vec3 CameraUp { get; private set; }
    public int CullingMask { get; private set; }

    public ReadOnlySpan<DrawItem> Opaque => opaque.AsSpan(0, opaqueCount);
    public ReadOnlySpan<DrawItem> Transparent => transparent.AsSpan(0, transparentCount);
    public ReadOnlySpan<QuadVertex> QuadVertices => quads.AsSpan(0, quadVertexCount);

    internal void Begin(Camera camera, bool groupsActive = false, long frameNumber = 0)
    {
        anyGroups = groupsActive;
        frame = frameNumber;
        currentGroup = null;
        Camera = camera;
        View = camera.WorldToCameraMatrix;
        Projection = camera.ProjectionMatrix;
        ViewProjection = Projection * View;
        CameraPosition = camera.Transform.Position;
        CameraForward = camera.Transform.Forward;
        CameraRight = camera.Transform.Right;
        CameraUp = camera.Transform.Up;
        CullingMask = camera.CullingMask;
        opaqueCount = transparentCount = quadVertexCount = sequence = 0;
        ExtractFrustum(ViewProjection);
    }

    /// <summary>
    /// The draws added from now on belong to the sorting group around <paramref name="maker"/> (see
    /// <see cref="SortingGroup"/>). The list sets it for each drawable; an extra draw source calls it with the
    /// object whose draws it adds, and null for draws that belong to no object.
    /// </summary>
    public void UseGroupOf(Transform? maker)
    {
        if (!anyGroups || maker is null) { currentGroup = null; return; }
        currentGroup = SortingGroup.Of(maker);
        currentGroup?.Refresh(frame);
    }

    /// <summary>Whether objects on <paramref name="layer"/> pass the camera's culling mask.</summary>
    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>False when the box lies wholly outside the camera's view volume.</summary>
    public bool IsVisible(Bounds b)
    {
        Vec3 c = b.Center, e = b.Extents;
        for (int i = 0; i < 6; i++)
        {
            var p = frustum[i];
            float r = e.X * MathF.Abs(p.Normal.X) + e.Y * MathF.Abs(p.Normal.Y) + e.Z * MathF.Abs(p.Normal.Z);
            if (Vec3.Dot(p.Normal, c) + p.Distance < -r) return false;
        }
        return true;
    }

    private void ExtractFrustum(Mat4 m)
    {
        // Rows of the clip matrix combine into the six planes (x, y, z in [-w, w]).
        SetPlane(0, m.M30 + m.M00, m.M31 + m.M01, m.M32 + m.M02, m.M33 + m.M03);
        SetPlane(1, m.M30 - m.M00, m.M31 - m.M01, m.M32 - m.M02, m.M33 - m.M03);
        SetPlane(2, m.M30 + m.M10, m.M31 + m.M11, m.M32 + m.M12, m.M33 + m.M13);
        SetPlane(3, m.M30 - m.M10, m.M31 - m.M11, m.M32 - m.M12, m.M33 - m.M13);
        SetPlane(4, m.M30 + m.M20, m.M31 + m.M21, m.M32 + m.M22, m.M33 + m.M23);
        SetPlane(5, m.M30 - m.M20, m.M31 - m.M21, m.M32 - m.M22, m.M33 - m.M23);
    }

    private void SetPlane(int i, float a, float b, float c, float d)
    {
        float len = MathF.Sqrt(a * a + b * b + c * c);
        if (len < 1e-12f) { frustum[i] = new Plane { Normal = Vec3.Zero, Distance = 1f }; return; }
        frustum[i] = new Plane { Normal = new Vec3(a / len, b / len, c / len), Distance = d / len };
    }

    private float DepthOf(Vec3 p) => Vec3.Dot(p - CameraPosition, CameraForward);

    /// <summary>Adds one sub-mesh draw.</summary>
    public void AddMesh(Mesh mesh, int subMesh, Material material, Mat4 localToWorld, Vec3 centre, int sortingLayer = 0, int sortingOrder = 0, Drawable? source = null)
    {
        var item = new DrawItem
        {
            Kind = DrawItemKind.Mesh, Material = material, Texture = material.DrawTexture, Mesh = mesh, SubMesh = subMesh,
            LocalToWorld = material.Kind == MaterialKind.Overlay ? localToWorld * material.VertexTransform : localToWorld, SortingLayer = sortingLayer, SortingOrder = sortingOrder, Distance = DepthOf(centre), Source = source,
        };
        Push(ref item);
    }

    /// <summary>
    /// Reserves <paramref name="quadCount"/> quads (4 vertices each, world space) drawn with one material and texture;
    /// fill the returned span. The span is valid until the next Add call.
    /// </summary>
    public Span<QuadVertex> AddQuads(int quadCount, Material material, Texture2D? texture, Vec3 sortPoint, int sortingLayer = 0, int sortingOrder = 0, Drawable? source = null)
    {
        if (quadCount <= 0) return Span<QuadVertex>.Empty;
        int need = quadVertexCount + quadCount * 4;
        if (need > quads.Length) Array.Resize(ref quads, Math.Max(need, quads.Length * 2));
        var item = new DrawItem
        {
            Kind = DrawItemKind.Quads, Material = material, Texture = texture ?? material.MainTexture, QuadStart = quadVertexCount / 4, QuadCount = quadCount,
            LocalToWorld = Mat4.Identity, SortingLayer = sortingLayer, SortingOrder = sortingOrder, Distance = DepthOf(sortPoint), Source = source,
        };
        var span = quads.AsSpan(quadVertexCount, quadCount * 4);
        quadVertexCount = need;
        Push(ref item);
        return span;
    }

    private void Push(ref DrawItem item)
    {
        item.Sequence = sequence++;
        item.Group = currentGroup;
        if (item.Source?.ClipRect is { } clip)
        {
            item.Clipped = true;
            item.Clip = clip;
        }
        if (item.Material.IsTransparent)
        {
            if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
            transparent[transparentCount++] = item;
        }
        else
        {
            if (opaqueCount == opaque.Length) Array.Resize(ref opaque, opaque.Length * 2);
            opaque[opaqueCount++] = item;
        }
    }

    internal void Sort()
    {
        opaque.AsSpan(0, opaqueCount).Sort(OpaqueOrder);
        transparent.AsSpan(0, transparentCount).Sort(TransparentOrder);
    }

    private static readonly Comparison<DrawItem> OpaqueOrder = CompareOpaque;
    private static readonly Comparison<DrawItem> TransparentOrder = CompareTransparent;

    private static int CompareOpaque(DrawItem a, DrawItem b)
    {
        int c = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        if (c != 0) return c;
        c = a.Distance.CompareTo(b.Distance); // front to back saves fill
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private static int CompareTransparent(DrawItem a, DrawItem b)
    {
        int c;
        if (!ReferenceEquals(a.Group, b.Group))
        {
            c = SortingGroup.Compare(a.Group, a.SortingLayer, a.SortingOrder, b.Group, b.SortingLayer, b.SortingOrder, cached: true);
            if (c != 0) return c;
        }
        c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        if (c != 0) return c;
        c = b.Distance.CompareTo(a.Distance); // back to front
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
