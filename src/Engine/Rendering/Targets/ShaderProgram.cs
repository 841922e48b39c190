namespace Engine;

/// <summary>A factor of the blend equation: result = source x SourceFactor + destination x DestinationFactor.</summary>
public enum BlendFactor { One, Zero, SrcAlpha, OneMinusSrcAlpha, SrcColor, DstColor }

/// <summary>The channels a pass writes; <see cref="All"/> (the default) writes every one.</summary>
[Flags]
public enum ColorMask { All = 0, R = 1, G = 2, B = 4, A = 8, RGB = R | G | B, RGBA = RGB | A }

public enum DepthTest { Always, LessEqual }

/// <summary>What a pass's fragment program sees on the headless device.</summary>
public readonly struct CpuFragmentInput
{
    /// <summary>The texture coordinate, 0..1 over the quad (bottom left 0, 0).</summary>
    public Vec2 Uv { get; init; }
    /// <summary>The source ("_MainTex") sampled bilinearly at <see cref="Uv"/>.</summary>
    public Color Texel { get; init; }
    public Color VertexColor { get; init; }
    /// <summary>The interpolated corner ray of a clip quad (zero for blits).</summary>
    public Vec3 Ray { get; init; }
    public Material? Material { get; init; }
    /// <summary>(1, near, far, 1 / far) of the camera whose passes run (zero outside them).</summary>
    public Vec4 ProjectionParams { get; init; }

    /// <summary>
    /// Samples a texture property of the material at <paramref name="uv"/>: clear when it has none, except the
    /// camera depth texture, which reads as the far plane (the headless device draws no geometry).
    /// </summary>
    public Color Sample(string property, Vec2 uv)
    {
        if (Material?.GetTexture(property) is { } t) return CpuSampler.Sample(t, uv);
        return property == "_CameraDepthTexture" ? Color.White : Color.Clear;
    }
}

/// <summary>A pass's fragment program for the headless device: the colour the pass writes before blending.</summary>
public delegate Color CpuFragment(in CpuFragmentInput input);

/// <summary>Fixed-function state of a pass. The default blits: no blending, every channel, no depth test or write, no culling.</summary>
public struct PassState
{
    public bool Blend;
    public BlendFactor Source, Destination;
    public ColorMask Mask;
    public DepthTest DepthTest;
    public bool DepthWrite;
    public bool Cull;
    /// <summary>The pass's fragment program on the headless device (null: the source is copied).</summary>
    public CpuFragment? CpuFragment;

    public static PassState Blended(BlendFactor source, BlendFactor destination, ColorMask mask = ColorMask.All) =>
        new() { Blend = true, Source = source, Destination = destination, Mask = mask };

    /// <summary>The written channels as a 4-bit mask (R 1, G 2, B 4, A 8).</summary>
    public readonly int WriteMask => Mask == ColorMask.All ? 15 : (int)Mask & 15;
}

/// <summary>One pass of a program: GLSL 330 fragment text, optional vertex text, its fixed-function state.</summary>
public sealed class ProgramPass
{
    /// <summary>
    /// The vertex program used when a pass has none: it passes the uv ("fragTexCoord"), the vertex colour
    /// ("fragColor") and the clip quad's corner ray ("fragRay") to the fragment program.
    /// </summary>
    public const string DefaultVertexGlsl = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 _Rays[4];
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragRay;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragRay = mix(mix(_Rays[0], _Rays[1], vertexTexCoord.x), mix(_Rays[3], _Rays[2], vertexTexCoord.x), vertexTexCoord.y);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public string FragmentGlsl { get; }
    public string VertexGlsl { get; }
    public PassState State { get; }

    public ProgramPass(string fragmentGlsl, string? vertexGlsl = null, PassState state = default)
    {
        FragmentGlsl = fragmentGlsl ?? "";
        VertexGlsl = vertexGlsl ?? DefaultVertexGlsl;
        State = state;
    }
}

/// <summary>
/// A named program of one or more passes, drawn by blits, textured quads and camera replacement renders. Programs are
/// registered once per process by name; each device compiles them on first use.
/// </summary>
public sealed class ShaderProgram
{
    private static readonly Dictionary<string, ShaderProgram> Registry = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    private readonly ProgramPass[] passes;
    private Dictionary<string, string>? tags;

    public string Name { get; }
    public int PassCount => passes.Length;

    /// <summary>Device-owned compiled form; never touched by game code.</summary>
    internal object? GpuData;

    private ShaderProgram(string name, ProgramPass[] passes) { Name = name; this.passes = passes; }

    /// <summary>Registers (or replaces) the program of a name and returns it.</summary>
    public static ShaderProgram Register(string name, params ProgramPass[] passes)
    {
        var p = new ShaderProgram(name ?? "", passes is { Length: > 0 } ? (ProgramPass[])passes.Clone() : new[] { new ProgramPass("") });
        lock (Gate) Registry[p.Name] = p;
        return p;
    }

    /// <summary>The registered program of a name, or null.</summary>
    public static ShaderProgram? Find(string name)
    {
        if (name is null) return null;
        lock (Gate) return Registry.TryGetValue(name, out var p) ? p : null;
    }

    public ProgramPass GetPass(int index) => passes[Math.Clamp(index, 0, passes.Length - 1)];

    /// <summary>Whether the device can draw every pass (on the window: all compiled; headless always).</summary>
    public bool IsSupported => GraphicsState.Of(EngineContext.Current).Device.IsSupported(this);

    /// <summary>A replacement render draws a material with this program when both give a tag the same value.</summary>
    public void SetTag(string tag, string value) => (tags ??= new(StringComparer.Ordinal))[tag] = value;
    public string GetTag(string tag) => tags is not null && tags.TryGetValue(tag, out var v) ? v : "";

    public override string ToString() => Name;
}
