/*
 * Builds the shader programs behind the blur, depth-of-field and motion-blur effects and registers
 * them under constant names. RegisterAll loads GLSL texts through Source, adds defines or shared
 * functions through WithDefines and hands the passes to ShaderProgram.Register. Pass order is a
 * contract, because the effects choose passes by index. The private fragment methods are C#
 * counterparts of some passes, attached as CpuFragment, and read material properties the effects
 * set. RegisterAll has to run before MotionBlur looks its programs up by name.
 */
using Ravix.ImageEffects;

namespace Ravix.Extras;

/// <summary>
/// The programs of the image effects and the image canvas, from the GLSL text files bundled with the game, each with
/// its headless fragment. <see cref="RegisterAll"/> is safe to call more than once.
/// </summary>
public static class ExtrasPrograms
{
    public const string SeparableBlur = "Ravix/SeparableBlur";
    public const string DepthOfFieldComposite = "Ravix/DepthOfFieldComposite";
    public const string MotionBlur = "Hidden/Ravix/MotionBlur";
    public const string MotionBlurObject = "Hidden/Ravix/MotionBlurObject";
    public const string MotionBlurBlend = "Hidden/MotionBlurBlend";

    private static readonly object Gate = new();
    private static bool registered;

    /// <summary>The text of a bundled GLSL file ("" when it is missing).</summary>
    public static string Source(string file)
    {
        using var stream = typeof(ExtrasPrograms).Assembly.GetManifestResourceStream("Shaders." + file);
        if (stream is null) { Log.Error("ExtrasPrograms: no bundled program text " + file); return ""; }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The text with lines (defines, shared functions) put right after its version line.</summary>
    public static string WithDefines(string glsl, string defines)
    {
        // GLSL wants the version directive ahead of other code, so the insert goes after the first
        // line break; a text without one is taken as a version line alone.
        int end = glsl.IndexOf('\n');
        return end < 0 ? glsl + "\n" + defines : glsl[..(end + 1)] + defines + "\n" + glsl[(end + 1)..];
    }

    public static void RegisterAll()
    {
        // The flag is tested and set under one lock, so a single caller goes on to register.
        lock (Gate)
        {
            if (registered) return;
            registered = true;
        }
        string blur = Source("SeparableBlur.frag.glsl");
        var blurPasses = new ProgramPass[6];
        for (int k = 0; k < 6; k++)
        {
            // Passes 0 to 2 blur horizontally and 3 to 5 vertically, with 3, 5 and 7 taps each: k
            // = 4 gives 3 + 2 * 1 = 5 taps, vertical. DepthOfField relies on this when it draws k,
            // then k + 3.
            int taps = 3 + 2 * (k % 3);
            string dir = k < 3 ? "vec2(1.0, 0.0)" : "vec2(0.0, 1.0)";
            blurPasses[k] = new ProgramPass(WithDefines(blur, $"#define TAPS {taps}\n#define DIRECTION {dir}"));
        }
        ShaderProgram.Register(SeparableBlur, blurPasses);

        string depth = Source("LinearDepth.glsl");
        ShaderProgram.Register(DepthOfFieldComposite, new ProgramPass(WithDefines(Source("DepthOfFieldComposite.frag.glsl"), depth), null,
            new PassState { CpuFragment = DepthOfFieldFragment }));

        string smear = Source("MotionBlurSmear.frag.glsl");
        ShaderProgram.Register(MotionBlur,
            new ProgramPass(WithDefines(Source("MotionBlurVelocity.frag.glsl"), depth), null, new PassState { CpuFragment = VelocityFragment }),
            new ProgramPass(WithDefines(smear, "#define TAPS 4")),
            new ProgramPass(WithDefines(smear, "#define TAPS 8")),
            new ProgramPass(WithDefines(smear, "#define TAPS 16")));

        // Red and green of 0.5 are zero motion in VelocityFragment's encoding, so objects drawn
        // with this pass stay sharp.
        var sharp = ShaderProgram.Register(MotionBlurObject, new ProgramPass(Source("MotionBlurObject.frag.glsl"), null,
            new PassState { DepthTest = DepthTest.LessEqual, DepthWrite = true, Cull = true, CpuFragment = (in CpuFragmentInput _) => new Color(0.5f, 0.5f, 0f, 1f) }));
        sharp.SetTag("RenderType", "Opaque");

        // The qualified name is needed because MotionBlur alone means the string constant above.
        RegisterBlend(Ravix.ImageEffects.MotionBlur.blendShader);
        Ravix.Core.ImageUtils.RegisterPrograms();
    }

    /// <summary>The overlay blend motion blur draws its sharp objects' velocities with, compiled from <paramref name="glsl"/>.</summary>
    public static ShaderProgram RegisterBlend(string glsl) =>
        ShaderProgram.Register(MotionBlurBlend, new ProgramPass(glsl, null, OverlayState(PassState.Blended(BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, ColorMask.RGB))));

    /// <summary>An overlay pass: no culling, no depth write, depth test always, colour = vertex colour x texture x 2.</summary>
    public static PassState OverlayState(PassState blend)
    {
        blend.DepthTest = DepthTest.Always;
        blend.DepthWrite = false;
        blend.Cull = false;
        blend.CpuFragment = OverlayFragment;
        return blend;
    }

    public static Color OverlayFragment(in CpuFragmentInput i) => i.VertexColor * i.Texel * 2f;

    /// <summary>
    /// Turns the non-linear depth sample into eye distance, then scales it by W. With near 1, far
    /// 100 and W 0.01, a sample of 0.5 gives z = 0, distance 200 / 101 = 1.98 and result 0.0198.
    /// </summary>
    private static float Depth01(in CpuFragmentInput i)
    {
        var pp = i.ProjectionParams;
        float near = pp.Y, far = pp.Z;
        float z = i.Sample("_CameraDepthTexture", i.Uv).R * 2f - 1f;
        float denominator = far + near - z * (far - near);
        return MathF.Abs(denominator) < 1e-12f ? 1f : 2f * near * far / denominator * pp.W;
    }

    private static Color DepthOfFieldFragment(in CpuFragmentInput i)
    {
        var m = i.Material!;
        var curve = m.GetVector("_CurveParams");
        float d = Depth01(i);
        // Inside the band the amount is 0; outside it grows linearly. With a band of 0.49 to 0.51
        // and slope 20, d = 0.53 gives 0.02 * 20 = 0.4.
        float amount = d < curve.Z ? (curve.Z - d) * curve.X : d > curve.W ? (d - curve.W) * curve.Y : 0f;
        amount = MathX.Clamp01(amount * m.GetFloat("_Strength"));
        return Color.Lerp(i.Texel, i.Sample("_Blurred", i.Uv), amount);
    }

    private static Color VelocityFragment(in CpuFragmentInput i)
    {
        var m = i.Material!;
        float d = Depth01(i);
        Vec3 p = i.Ray * d;
        Vec4 previous = m.GetMatrix("_PrevViewProj") * new Vec4(p.X, p.Y, p.Z, 1f);
        float nx = i.Uv.X * 2f - 1f, ny = i.Uv.Y * 2f - 1f;
        // A point at or behind the previous camera has no usable projection, so its current
        // position stands in and its velocity becomes 0.
        float bx = previous.W > 1e-5f ? previous.X / previous.W : nx, by = previous.W > 1e-5f ? previous.Y / previous.W : ny;
        float mult = m.GetFloat("_VelocityMult");
        float vx = System.Math.Clamp((nx - bx) * mult, -1f, 1f), vy = System.Math.Clamp((ny - by) * mult, -1f, 1f);
        // Maps -1..1 to 0..1 for storage: nx 0.2, bx 0.1 and multiplier 2 give vx 0.2, stored as
        // 0.6.
        return new Color(0.5f + 0.5f * vx, 0.5f + 0.5f * vy, 0f, 1f);
    }
}
