namespace Engine;

/// <summary>A run of canvas quads sharing one material, texture and clip.</summary>
public struct UiBatch
{
    public Material Material;
    public Texture2D Texture;
    public int QuadStart, QuadCount;
    /// <summary>Whether only the part inside <see cref="Clip"/> is drawn (a <see cref="UiClip"/> above the quads).</summary>
    public bool Clipped;
    /// <summary>The clip rectangle in screen pixels from the bottom left, when <see cref="Clipped"/>.</summary>
    public Rect Clip;
}

/// <summary>
/// Everything the overlay canvases draw this frame, in order (the last is on top). Vertex positions are screen
/// pixels from the bottom left (reference pixels already scaled). Buffers are kept and reused.
/// </summary>
public sealed class CanvasDrawList
{
    private QuadVertex[] vertices = new QuadVertex[256];
    private UiBatch[] batches = new UiBatch[32];
    private int vertexCount, batchCount;
    private bool clipped;
    private Rect clip;

    public ReadOnlySpan<UiBatch> Batches => batches.AsSpan(0, batchCount);
    public ReadOnlySpan<QuadVertex> Vertices => vertices.AsSpan(0, vertexCount);

    internal void Clear() { vertexCount = 0; batchCount = 0; clipped = false; clip = default; }

    /// <summary>The clip of the quads added from now on (screen pixels from the bottom left), or none.</summary>
    internal void SetClip(bool on, Rect rect)
    {
        clipped = on;
        clip = on ? rect : default;
    }

    /// <summary>Reserves quads (4 vertices each) drawn with a material and texture; fill the returned span.</summary>
    public Span<QuadVertex> AddQuads(int quadCount, Material material, Texture2D texture)
    {
        if (quadCount <= 0) return Span<QuadVertex>.Empty;
        int need = vertexCount + quadCount * 4;
        if (need > vertices.Length) Array.Resize(ref vertices, Math.Max(need, vertices.Length * 2));
        if (batchCount > 0 && Joins(in batches[batchCount - 1], material, texture))
            batches[batchCount - 1].QuadCount += quadCount;
        else
        {
            if (batchCount == batches.Length) Array.Resize(ref batches, batches.Length * 2);
            batches[batchCount++] = new UiBatch
            {
                Material = material, Texture = texture, QuadStart = vertexCount / 4, QuadCount = quadCount, Clipped = clipped, Clip = clip,
            };
        }
        var span = vertices.AsSpan(vertexCount, quadCount * 4);
        vertexCount = need;
        return span;
    }

    private bool Joins(in UiBatch last, Material material, Texture2D texture) =>
        ReferenceEquals(last.Material, material) && ReferenceEquals(last.Texture, texture) && last.Clipped == clipped && last.Clip == clip;
}

/// <summary>Resolves canvas rectangles by walking from an object up to its canvas.</summary>
internal static class CanvasLayout
{
    public static Rect RectOf(SceneObject o)
    {
        var canvas = o.GetComponent<Canvas>();
        if (canvas) return canvas!.RootRect;
        var parent = o.Transform.Parent;
        if (parent is null) return default;
        Rect pr = RectOf(parent.SceneObject);
        var ui = o.GetComponent<UiRect>();
        return ui ? ui!.Resolve(pr) : pr;
    }

    public static Rect Resolve(SceneObject o, Rect parent)
    {
        var comps = o.components;
        for (int i = 1; i < comps.Count; i++)
            if (comps[i] is UiRect ui && !ui.destroyed) return ui.Resolve(parent);
        return parent;
    }
}
