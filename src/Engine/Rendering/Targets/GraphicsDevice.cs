using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>What a drawing device can do.</summary>
public readonly record struct DeviceCaps(bool ImageEffects, bool RenderTextures, bool DepthTextures, bool HalfFloatTargets, string Version)
{
    public static DeviceCaps Headless => new(true, true, true, true, "Headless");
}

/// <summary>
/// The drawing half of render targets and programs: the headless device works on CPU pixels, the window's on the GPU.
/// Every call draws into <paramref name="target"/> (null: the frame, or the running camera's viewport of it).
/// </summary>
internal interface IGraphicsDevice
{
    DeviceCaps Caps { get; }
    bool IsSupported(ShaderProgram program);
    bool Create(RenderTexture rt);
    void Release(RenderTexture rt);
    void Clear(RenderTexture? target, Color color, bool clearColor, bool clearDepth);
    /// <summary>Draws <paramref name="tex"/>'s <paramref name="uv"/> rectangle over <paramref name="area"/> (0..1 of the target, bottom left).</summary>
    void DrawQuad(RenderTexture? target, Rect area, Texture? tex, Rect uv, Material? mat, int pass, Color vertexColor, ReadOnlySpan<Vec3> rays);
    /// <summary>Draws a camera's scene into a target now, optionally only materials a replacement program takes.</summary>
    void RenderCamera(Camera camera, RenderTexture? target, ShaderProgram? replacement, string? tag);
    /// <summary>Reads a block of a target (bottom row first).</summary>
    bool Read(RenderTexture source, int x, int y, int width, int height, Span<Color32> into);
}

/// <summary>One engine's render-target state: the device, the active target, the pool, the pixel matrices and the recorder.</summary>
internal sealed class GraphicsState
{
    private static readonly ConditionalWeakTable<EngineContext, GraphicsState> States = new();

    public static GraphicsState Of(EngineContext ctx) => States.GetValue(ctx, c => new GraphicsState(c));

    public readonly EngineContext Context;
    public readonly RenderTexturePool Pool;
    public readonly GraphicsRecorder Recorder = new();
    private IGraphicsDevice? device;
    public DeviceCaps? CapsOverride;
    public RenderTexture? Active;

    /// <summary>The frame rectangle (pixels, bottom left) that a null target means while a camera's passes run.</summary>
    public Rect? ChainViewport;
    /// <summary>The running chain's scene picture, whose depth programs read as "_CameraDepthTexture".</summary>
    public RenderTexture? ChainSource;
    public Camera? ChainCamera;

    public readonly int[] PixelMatrixStack = new int[32];
    public int PixelMatrixDepth;

    private GraphicsState(EngineContext ctx)
    {
        Context = ctx;
        Pool = new RenderTexturePool(ctx);
    }

    /// <summary>The device: a host's (the window sets its own), else the headless CPU device.</summary>
    public IGraphicsDevice Device
    {
        get => device ??= new CpuGraphicsDevice(this);
        set => device = value;
    }

    public DeviceCaps Caps => CapsOverride ?? Device.Caps;

    /// <summary>The size of what a null target means now.</summary>
    public (int w, int h) FrameSize
    {
        get
        {
            if (ChainViewport is { } r) return (Math.Max(1, (int)r.Width), Math.Max(1, (int)r.Height));
            return (Context.Render.ScreenWidth, Context.Render.ScreenHeight);
        }
    }

    public (int w, int h) SizeOf(RenderTexture? target) => target is null ? FrameSize : (target.Width, target.Height);
}

/// <summary>What the graphics device offers (image effects, targets, depth textures, half floats) and its version.</summary>
public static class SystemInfo
{
    private static GraphicsState S => GraphicsState.Of(EngineContext.Current);
    public static bool SupportsImageEffects => S.Caps.ImageEffects;
    public static bool SupportsRenderTextures => S.Caps.RenderTextures;
    public static bool SupportsDepthTextures => S.Caps.DepthTextures;
    public static bool SupportsHalfFloatTargets => S.Caps.HalfFloatTargets;
    /// <summary>"OpenGL …" on the window, "Headless" without one.</summary>
    public static string GraphicsDeviceVersion => S.Caps.Version;

    /// <summary>Makes the current engine report other device facts (null: the device's own again).</summary>
    public static void OverrideForTests(DeviceCaps? caps) => S.CapsOverride = caps;
}
