namespace Engine;

public enum RenderTextureFormat { ARGB32, ARGBHalf }

/// <summary>Which depth picture a camera leaves for its image passes ("_CameraDepthTexture").</summary>
public enum DepthTextureMode { None, Depth, DepthNormals }

/// <summary>
/// A picture the device draws into: blits, textured quads and camera renders target it, programs sample it. On the
/// window it lives on the GPU; on the headless device it holds CPU pixels (bottom row first). Temporary ones come
/// from a pool keyed by size, depth and format; entries unused for 60 frames are freed.
/// </summary>
public sealed class RenderTexture : Texture
{
    public const int PoolKeepFrames = 60;

    public int DepthBits { get; }
    public RenderTextureFormat Format { get; }
    public bool IsCreated { get; private set; }

    /// <summary>Device-owned GPU handle; never touched by game code.</summary>
    internal object? GpuData;
    /// <summary>The headless device's pixels, bottom row first (null until created there).</summary>
    internal Color[]? CpuPixels;
    internal bool pooled, inUse;
    internal long lastUsedFrame;
    private EngineContext? owner;

    public RenderTexture(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        DepthBits = depthBits >= 24 ? 24 : depthBits >= 16 ? 16 : 0;
        Format = format;
    }

    /// <summary>Makes the device copy now (drawing into it does so too); false when the device cannot.</summary>
    public bool Create()
    {
        if (IsCreated) return true;
        var ctx = EngineContext.Current;
        if (!GraphicsState.Of(ctx).Device.Create(this)) return false;
        owner = ctx;
        IsCreated = true;
        return true;
    }

    /// <summary>Frees the device copy; the texture can be drawn into again later.</summary>
    public void Release()
    {
        if (!IsCreated) return;
        IsCreated = false;
        if (owner is not null) GraphicsState.Of(owner).Device.Release(this);
        if (Active == this) Active = null;
        owner = null;
    }

    /// <summary>The target draws go to; null is the frame (inside a camera's image passes, its viewport).</summary>
    public static RenderTexture? Active
    {
        get => GraphicsState.Of(EngineContext.Current).Active;
        set => GraphicsState.Of(EngineContext.Current).Active = value;
    }

    /// <summary>A pooled texture of this size, depth and format, free until <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32) =>
        GraphicsState.Of(EngineContext.Current).Pool.Get(width, height, depthBits, format);

    /// <summary>Gives a temporary texture back to the pool; others are ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is null || !rt.pooled) return;
        GraphicsState.Of(EngineContext.Current).Pool.Put(rt);
    }

    public override string ToString() => $"RenderTexture {Width}x{Height}";
}

/// <summary>The temporary render textures of one engine: reused by key, freed after <see cref="RenderTexture.PoolKeepFrames"/> idle frames.</summary>
internal sealed class RenderTexturePool
{
    private readonly EngineContext ctx;
    private readonly List<RenderTexture> entries = new();
    private long lastTrimFrame = -1;

    public RenderTexturePool(EngineContext ctx) => this.ctx = ctx;

    public int Count => entries.Count;

    private long Frame => ctx.Render.FrameCount;

    public RenderTexture Get(int width, int height, int depthBits, RenderTextureFormat format)
    {
        Trim();
        width = Math.Max(1, width); height = Math.Max(1, height);
        int depth = depthBits >= 24 ? 24 : depthBits >= 16 ? 16 : 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.inUse || e.Width != width || e.Height != height || e.DepthBits != depth || e.Format != format) continue;
            e.inUse = true;
            e.lastUsedFrame = Frame;
            return e;
        }
        var rt = new RenderTexture(width, height, depth, format) { Name = "Temporary", pooled = true, inUse = true, lastUsedFrame = Frame };
        entries.Add(rt);
        return rt;
    }

    public void Put(RenderTexture rt)
    {
        rt.inUse = false;
        rt.lastUsedFrame = Frame;
    }

    /// <summary>Frees entries idle for longer than the keep time (once a frame at most).</summary>
    public void Trim()
    {
        long now = Frame;
        if (now == lastTrimFrame) return;
        lastTrimFrame = now;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.inUse || now - e.lastUsedFrame <= RenderTexture.PoolKeepFrames) continue;
            e.Release();
            entries.RemoveAt(i);
        }
    }
}
