/*
 * Gives render textures, shader programs and quads their OpenGL side, and draws cameras into
 * targets. Create stores a framebuffer record in the render texture's GpuData, and Compiled does
 * the same for a program's shaders. Clear, DrawQuad and RenderCamera bind through BindTarget and
 * finish with EndOperation, which returns to the frame unless a camera's pass chain has set a
 * viewport in the shared GraphicsState. Raylib queues vertices and draws them later with whatever
 * is bound at that time, so the queue is flushed before a binding or a state changes. Code that
 * sets GL state directly must call ResetState afterwards, or the renderer's cached setters skip
 * calls that are needed.
 */
using System.Numerics;
using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibHost;

/// <summary>
/// The window's graphics device: render textures as framebuffers (colour texture, depth texture when asked),
/// programs compiled per pass, blits and quads through the batch with the pass's blend and mask, camera renders into
/// targets, and cameras with image passes drawn into a pooled target first.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IGraphicsDevice
{
    // GL constants the blend and texture parameters take.
    private const int GlZero = 0, GlOne = 1, GlSrcColor = 0x0300, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlDstColor = 0x0306, GlFuncAdd = 0x8006;
    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803;
    private const int GlLinear = 0x2601, GlClampToEdge = 0x812F;

    /// <summary>
    /// OpenGL ids and size of one render texture, kept in its GpuData. An id of zero means that
    /// object does not exist, which Free checks before unloading. The size and format are those the
    /// GL texture was allocated with, so viewports and pixel reads go by them.
    /// </summary>
    private sealed class GpuTarget
    {
        public uint Fbo, Color, Depth;
        public int Width, Height;
        public PixelFormat Format;
    }

    /// <summary>One compiled pass and the uniform locations it has been asked for (looked up once per name).</summary>
    private sealed class GpuPass
    {
        public RlShader Shader;
        /// <summary>
        /// False when the driver refused the source. An invalid pass is skipped by DrawQuad and is
        /// not unloaded by DisposeTargets, because its id may be that of Raylib's own default
        /// shader.
        /// </summary>
        public bool Valid;
        /// <summary>
        /// Filled in for valid passes; a location below zero means the shader has no such uniform
        /// and the value is not sent.
        /// </summary>
        public int LocRays, LocMainTexel, LocDepth, LocProjection;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> TexelLocations = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Compiled form of a whole program, kept in its GpuData. Supported turns false if one pass
    /// fails, which stops RenderCamera, while DrawQuad looks at the validity of the single pass it
    /// wants.
    /// </summary>
    private sealed class GpuProgram
    {
        public GpuPass[] Passes = Array.Empty<GpuPass>();
        public bool Supported;
    }

    /// <summary>
    /// These two lists hold strong references so that DisposeTargets can reach what was made. A
    /// target leaves through Release or DisposeTargets, a program through DisposeTargets.
    /// </summary>
    private readonly List<RenderTexture> liveTargets = new();
    private readonly List<ShaderProgram> compiledPrograms = new();
    /// <summary>
    /// Null until Attach has run. It carries the chain's viewport, camera and source, which decide
    /// where the frame binding lands and which depth texture is fed.
    /// </summary>
    private GraphicsState? graphics;
    private DeviceCaps? caps;
    /// <summary>
    /// Non-null only while RenderCamera runs with a program. DrawItem reads it to filter the items
    /// and to choose between the built-in shading and DrawReplaced.
    /// </summary>
    private ShaderProgram? replacement;
    private string replacementTag = "";
    private RlShader replacementShader;
    /// <summary>
    /// Reused for each quad so that sending four rays does not allocate.
    /// </summary>
    private readonly Vector3[] rayUniform = new Vector3[4];

    /// <summary>
    /// Render calls this once a frame, before its cameras, so the pool is trimmed between frames
    /// and not in the middle of a pass chain.
    /// </summary>
    private void BeginTargets(EngineContext ctx)
    {
        Attach(ctx);
        graphics!.Pool.Trim();
    }

    /// <summary>Makes this renderer the engine's graphics device, so render textures made before the first frame live on the GPU too.</summary>
    public void Attach(EngineContext ctx)
    {
        // A repeated call with the same context changes nothing, which lets Render attach every
        // frame.
        if (graphics?.Context == ctx) return;
        graphics = GraphicsState.Of(ctx);
        graphics.Device = this;
    }

    /// <summary>Outside a camera's passes every operation leaves the frame bound, as the window's drawing expects.</summary>
    private void EndOperation()
    {
        // While a chain runs the next pass binds its own target, so the binding is left alone
        // here; DrawCameraWithPasses returns to the frame in its finally block.
        if (graphics?.ChainViewport is not null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        // At least one pixel each way, so a window reporting a size of zero still gives a usable
        // viewport.
        Rlgl.Viewport(0, 0, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
    }

    /// <summary>The GPU side of a target, made now when the target has none yet.</summary>
    private GpuTarget? GpuOf(RenderTexture rt)
    {
        // Three cases: a target with a GPU record returns it, one not yet created goes through its
        // own Create, and one marked created but lacking a record gets it from this device. On
        // null the callers fall back, BindTarget to the frame and RlTextureOf to the white
        // texture.
        if (rt.GpuData is GpuTarget t) return t;
        if (!rt.IsCreated) return rt.Create() ? rt.GpuData as GpuTarget : null;
        return ((IGraphicsDevice)this).Create(rt) ? rt.GpuData as GpuTarget : null;
    }

    DeviceCaps IGraphicsDevice.Caps => caps ??= ReadCaps();

    private static DeviceCaps ReadCaps()
    {
        var v = Rlgl.GetVersion();
        string version = v switch
        {
            GlVersion.OpenGl11 => "OpenGL 1.1",
            GlVersion.OpenGl21 => "OpenGL 2.1",
            GlVersion.OpenGl33 => "OpenGL 3.3",
            GlVersion.OpenGl43 => "OpenGL 4.3",
            GlVersion.OpenGlEs20 => "OpenGL ES 2.0",
            _ => "OpenGL",
        };
        bool modern = v is GlVersion.OpenGl33 or GlVersion.OpenGl43;
        // The four flags share one answer: true on OpenGL 3.3 and 4.3, false on the older,
        // embedded or unknown versions.
        return new DeviceCaps(modern, modern, modern, modern, version);
    }

    // ---- cameras with image passes ----

    private void DrawCameraWithPasses(RenderRegistry reg, Camera cam, int fbW, int fbH)
    {
        // The edges are rounded rather than the width, so neighbouring viewports meet without a
        // gap. With a frame 1001 pixels wide split at 0.5, both sides round 500.5 to 500 and get
        // widths of 500 and 501.
        Rect vp = cam.Viewport;
        int x0 = (int)MathF.Round(MathX.Clamp01(vp.XMin) * fbW), x1 = (int)MathF.Round(MathX.Clamp01(vp.XMax) * fbW);
        int y0 = (int)MathF.Round(MathX.Clamp01(vp.YMin) * fbH), y1 = (int)MathF.Round(MathX.Clamp01(vp.YMax) * fbH);
        if (x1 - x0 <= 0 || y1 - y0 <= 0) return;
        // Taken after the check for an empty viewport, so that early return has nothing to give
        // back.
        var source = CameraChain.SourceFor(cam);
        try
        {
            BindTarget(source);
            DrawCameraView(reg, cam, 0, 0, source.Width, source.Height);
            // The scene must be in the source's texture before the callbacks and passes sample it.
            Rlgl.DrawRenderBatchActive();
            CameraChain.AfterRender(cam);
            CameraChain.RunPasses(cam, source, new Rect(x0, y0, x1 - x0, y1 - y0));
        }
        finally
        {
            // Runs when a pass throws as well, since Render catches the exception and carries on
            // with the next camera. The passes may leave a target bound and GL state altered, so
            // the frame is bound again and the cached state forgotten.
            RenderTexture.ReleaseTemporary(source);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, fbW, fbH);
            ResetState();
        }
    }

    // ---- targets ----

    bool IGraphicsDevice.Create(RenderTexture rt)
    {
        // A target can be made before the first Render, so the shared GL resources are set up on
        // demand.
        EnsureInitialised();
        var t = new GpuTarget { Width = rt.Width, Height = rt.Height };
        // ARGBHalf gets 16 bits a channel; other formats become 8-bit RGBA, the one layout Read
        // accepts.
        t.Format = rt.Format == RenderTextureFormat.ARGBHalf ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8;
        Rlgl.DrawRenderBatchActive();
        t.Fbo = Rlgl.LoadFramebuffer();
        if (t.Fbo == 0) { Log.Once("target-create", "Renderer: a render texture could not be made"); return false; }
        Rlgl.EnableFramebuffer(t.Fbo);
        // Passing null allocates storage without filling it, so the contents are undefined until
        // something clears or draws the target.
        t.Color = Rlgl.LoadTexture(null, t.Width, t.Height, t.Format, 1);
        // The texture has one mip level, so the filters are plain linear. Clamping keeps samples
        // near the border from wrapping round to the opposite edge.
        Rlgl.TextureParameters(t.Color, GlTextureMinFilter, GlLinear);
        Rlgl.TextureParameters(t.Color, GlTextureMagFilter, GlLinear);
        Rlgl.TextureParameters(t.Color, GlTextureWrapS, GlClampToEdge);
        Rlgl.TextureParameters(t.Color, GlTextureWrapT, GlClampToEdge);
        Rlgl.FramebufferAttach(t.Fbo, t.Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (rt.DepthBits > 0)
        {
            // The false asks for a depth texture instead of a renderbuffer, because FeedUniforms
            // hands it to shaders as _CameraDepthTexture.
            t.Depth = Rlgl.LoadTextureDepth(t.Width, t.Height, false);
            Rlgl.FramebufferAttach(t.Fbo, t.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        bool ok = Rlgl.FramebufferComplete(t.Fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Free(t);
            Log.Once("target-incomplete", "Renderer: a render texture's framebuffer is incomplete");
            return false;
        }
        // Recorded only after the completeness check, so a GpuTarget found in GpuData has a
        // framebuffer that passed it.
        rt.GpuData = t;
        liveTargets.Add(rt);
        return true;
    }

    void IGraphicsDevice.Release(RenderTexture rt)
    {
        // A texture without a GPU record passes through harmlessly: nothing is freed and the list
        // removal finds nothing.
        if (rt.GpuData is GpuTarget t) Free(t);
        rt.GpuData = null;
        liveTargets.Remove(rt);
    }

    /// <summary>
    /// Flushes first because queued quads may still sample the colour texture. Zeroing the ids
    /// means a second call unloads nothing.
    /// </summary>
    private static void Free(GpuTarget t)
    {
        Rlgl.DrawRenderBatchActive();
        if (t.Color != 0) Rlgl.UnloadTexture(t.Color);
        if (t.Depth != 0) Rlgl.UnloadTexture(t.Depth);
        if (t.Fbo != 0) Rlgl.UnloadFramebuffer(t.Fbo);
        t.Color = t.Depth = t.Fbo = 0;
    }

    /// <summary>Binds a target (null: the frame, or the running camera's viewport of it) and sets the viewport to it.</summary>
    private void BindTarget(RenderTexture? target)
    {
        Rlgl.DrawRenderBatchActive();
        if (target is not null && GpuOf(target) is { } t)
        {
            Rlgl.EnableFramebuffer(t.Fbo);
            Rlgl.Viewport(0, 0, t.Width, t.Height);
            return;
        }
        Rlgl.DisableFramebuffer();
        // During a chain the frame means the camera's own pixel rectangle, so a pass that writes
        // to null lands inside that camera's viewport.
        if (graphics?.ChainViewport is { } r) Rlgl.Viewport((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        else Rlgl.Viewport(0, 0, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
    }

    void IGraphicsDevice.Clear(RenderTexture? target, Engine.Color color, bool clearColor, bool clearDepth)
    {
        if (!clearColor && !clearDepth) return;
        BindTarget(target);
        var c = (Color32)color;
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        // An OpenGL clear ignores the viewport but obeys the scissor, so without this a clear in a
        // chain would wipe the other cameras' parts of the frame.
        if (graphics?.ChainViewport is { } r && target is null)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        }
        // ClearScreenBuffers clears colour and depth together. The two flags therefore become
        // write masks: a masked buffer keeps its contents.
        SetDepthWrite(clearDepth);
        if (!clearColor) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        // The cached state does not track the colour mask, so it has to be put back by hand.
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
        ResetState();
        EndOperation();
    }

    // ---- programs ----

    bool IGraphicsDevice.IsSupported(ShaderProgram program) => Compiled(program).Supported;

    /// <summary>
    /// Compiles on first use and returns the stored result after that. A failed program is stored
    /// too, so it is neither compiled nor logged again.
    /// </summary>
    private GpuProgram Compiled(ShaderProgram program)
    {
        if (program.GpuData is GpuProgram done) return done;
        EnsureInitialised();
        var gp = new GpuProgram { Passes = new GpuPass[program.PassCount], Supported = true };
        uint defaultId = Rlgl.GetShaderIdDefault();
        for (int i = 0; i < gp.Passes.Length; i++)
        {
            var pass = program.GetPass(i);
            var p = new GpuPass { Shader = Raylib.LoadShaderFromMemory(pass.VertexGlsl, pass.FragmentGlsl) };
            // Raylib answers a failed compile with its default shader, which counts as valid, so
            // the id has to be compared as well.
            p.Valid = Raylib.IsShaderValid(p.Shader) && p.Shader.Id != defaultId;
            if (p.Valid)
            {
                p.LocRays = Raylib.GetShaderLocation(p.Shader, "_Rays");
                p.LocMainTexel = Raylib.GetShaderLocation(p.Shader, "_MainTex_TexelSize");
                p.LocDepth = Raylib.GetShaderLocation(p.Shader, "_CameraDepthTexture");
                p.LocProjection = Raylib.GetShaderLocation(p.Shader, "_ProjectionParams");
                // A program may name its source "_MainTex" instead of the batch's "texture0".
                if (Raylib.GetShaderLocation(p.Shader, "texture0") < 0)
                {
                    int main = Raylib.GetShaderLocation(p.Shader, "_MainTex");
                    // The batch binds its own texture through this location slot, so redirecting
                    // the slot makes _MainTex receive the quad's texture.
                    if (main >= 0) p.Shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = main;
                }
            }
            else
            {
                gp.Supported = false;
                Log.Info($"Renderer: program {program.Name} pass {i} did not compile");
            }
            gp.Passes[i] = p;
        }
        program.GpuData = gp;
        compiledPrograms.Add(program);
        return gp;
    }

    /// <summary>
    /// Asks the driver once for a name and keeps the answer, including the negative one for a
    /// uniform the shader lacks.
    /// </summary>
    private static int Location(GpuPass p, string name)
    {
        if (!p.Locations.TryGetValue(name, out int loc)) p.Locations[name] = loc = Raylib.GetShaderLocation(p.Shader, name);
        return loc;
    }

    /// <summary>
    /// Keyed by the bare texture name, so the joined string is built on the first lookup only. It
    /// needs its own dictionary because Locations uses the same keys for the samplers.
    /// </summary>
    private static int TexelLocation(GpuPass p, string name)
    {
        if (!p.TexelLocations.TryGetValue(name, out int loc)) p.TexelLocations[name] = loc = Raylib.GetShaderLocation(p.Shader, name + "_TexelSize");
        return loc;
    }

    private RlTexture RlTextureOf(Texture? t)
    {
        switch (t)
        {
            case Texture2D t2: return GpuTextureOf(t2);
            case RenderTexture rt when GpuOf(rt) is { } g:
                // A view of the target's colour texture, which stays owned by the GpuTarget and
                // must not be unloaded through this struct.
                return new RlTexture { Id = g.Color, Width = g.Width, Height = g.Height, Mipmaps = 1, Format = g.Format };
            default: return GpuTextureOf(null);
        }
    }

    /// <summary>Every named value of the material into the uniform of its name; textures also give "NAME_TexelSize".</summary>
    private void FeedUniforms(GpuPass p, Material mat, Texture? main)
    {
        var sh = p.Shader;
        if (main is not null && p.LocMainTexel >= 0) SetVec4(sh, p.LocMainTexel, main.TexelSize);
        if (mat.FloatValues is { } floats)
            foreach (var kv in floats)
            {
                int loc = Location(p, kv.Key);
                if (loc >= 0) Raylib.SetShaderValue(sh, loc, kv.Value, ShaderUniformDataType.Float);
            }
        if (mat.VectorValues is { } vectors)
            foreach (var kv in vectors)
            {
                int loc = Location(p, kv.Key);
                if (loc >= 0) SetVec4(sh, loc, kv.Value);
            }
        if (mat.ColorValues is { } colors)
            foreach (var kv in colors)
            {
                int loc = Location(p, kv.Key);
                if (loc >= 0) SetVec4(sh, loc, new Vec4(kv.Value.R, kv.Value.G, kv.Value.B, kv.Value.A));
            }
        if (mat.MatrixValues is { } matrices)
            foreach (var kv in matrices)
            {
                int loc = Location(p, kv.Key);
                if (loc >= 0) Raylib.SetShaderValueMatrix(sh, loc, ToRl(kv.Value));
            }
        if (mat.TextureValues is { } textures)
            foreach (var kv in textures)
            {
                // The main texture travels with the quad through the batch, so setting it here
                // would bind it twice.
                if (kv.Key == "_MainTex" || kv.Value is null) continue;
                int loc = Location(p, kv.Key);
                if (loc >= 0) Raylib.SetShaderValueTexture(sh, loc, RlTextureOf(kv.Value));
                int texel = TexelLocation(p, kv.Key);
                if (texel >= 0) SetVec4(sh, texel, kv.Value.TexelSize);
            }
        var g = graphics;
        if (g?.ChainCamera is { } cam)
        {
            // Holds 1, near, far and 1/far: a near of 0.1 and a far of 100 give (1, 0.1, 100,
            // 0.01). The lower bound avoids dividing by zero.
            if (p.LocProjection >= 0) SetVec4(sh, p.LocProjection, new Vec4(1f, cam.Near, cam.Far, 1f / MathF.Max(1e-6f, cam.Far)));
            if (p.LocDepth >= 0 && g.ChainSource?.GpuData is GpuTarget src && src.Depth != 0)
                Raylib.SetShaderValueTexture(sh, p.LocDepth, new RlTexture { Id = src.Depth, Width = src.Width, Height = src.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR32 });
        }
    }

    private static void SetVec4(RlShader sh, int loc, Vec4 v) =>
        Raylib.SetShaderValue(sh, loc, new Vector4(v.X, v.Y, v.Z, v.W), ShaderUniformDataType.Vec4);

    private static int GlFactor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => GlZero,
        BlendFactor.SrcAlpha => GlSrcAlpha,
        BlendFactor.OneMinusSrcAlpha => GlOneMinusSrcAlpha,
        BlendFactor.SrcColor => GlSrcColor,
        BlendFactor.DstColor => GlDstColor,
        _ => GlOne,
    };

    /// <summary>
    /// Sets GL directly, past the cached setters, so callers follow it with RestorePassState and
    /// ResetState once their draw is flushed.
    /// </summary>
    private static void ApplyPassState(in PassState st)
    {
        if (st.Blend)
        {
            Rlgl.EnableColorBlend();
            // SetBlendFactors only stores the factors; switching to the custom mode puts them into
            // GL, so the order matters.
            Rlgl.SetBlendFactors(GlFactor(st.Source), GlFactor(st.Destination), GlFuncAdd);
            Rlgl.SetBlendMode(RlBlend.Custom);
        }
        else Rlgl.DisableColorBlend();
        int m = st.WriteMask;
        // Bits 0 to 3 stand for red, green, blue and alpha: a mask of 7 writes colour and leaves
        // alpha alone, and 15 writes all four.
        Rlgl.ColorMask((m & 1) != 0, (m & 2) != 0, (m & 4) != 0, (m & 8) != 0);
        if (st.DepthTest == DepthTest.LessEqual) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if (st.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        if (st.Cull) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
    }

    private static void RestorePassState()
    {
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.SetBlendMode(RlBlend.Alpha);
    }

    // ---- quads ----

    void IGraphicsDevice.DrawQuad(RenderTexture? target, Rect area, Texture? tex, Rect uv, Material? mat, int pass, Engine.Color vertexColor, ReadOnlySpan<Vec3> rays)
    {
        BindTarget(target);
        GpuPass? gp = null;
        PassState st = default;
        if (mat?.Program is { } program)
        {
            var compiled = Compiled(program);
            var candidate = compiled.Passes[Math.Clamp(pass, 0, compiled.Passes.Length - 1)];
            // When the pass did not compile gp stays null, and the shader and uniform steps below
            // are skipped.
            if (candidate.Valid) { gp = candidate; st = program.GetPass(pass).State; }
        }
        // The corners are computed in clip space further down, so both matrices must be identity.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        ApplyPassState(st);
        if (gp is not null)
        {
            Raylib.BeginShaderMode(gp.Shader);
            // Raylib holds extra sampler textures until the next flush. BeginShaderMode can flush,
            // so the uniforms are fed after it and before the quad.
            FeedUniforms(gp, mat!, tex);
            if (gp.LocRays >= 0)
            {
                // The shader receives four vectors whatever the span holds; missing rays are sent
                // as zero.
                for (int i = 0; i < 4; i++)
                {
                    Vec3 r = i < rays.Length ? rays[i] : Vec3.Zero;
                    rayUniform[i] = new Vector3(r.X, r.Y, r.Z);
                }
                Raylib.SetShaderValueV(gp.Shader, gp.LocRays, rayUniform, ShaderUniformDataType.Vec3, 4);
            }
        }
        // Maps the area from 0..1 to clip space -1..1, so a span of 0.25 to 0.75 becomes -0.5 to
        // 0.5.
        float x0 = area.XMin * 2f - 1f, x1 = area.XMax * 2f - 1f, y0 = area.YMin * 2f - 1f, y1 = area.YMax * 2f - 1f;
        float u0 = uv.X, u1 = uv.X + uv.Width, v0 = uv.Y, v1 = uv.Y + uv.Height;
        var c = (Color32)vertexColor;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(RlTextureOf(tex).Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(x0, y0, 0f);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(x1, y0, 0f);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(x1, y1, 0f);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(x0, y1, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Draws the quad while its shader, blending and masks are still in force; restoring them
        // first would change how it looks.
        Rlgl.DrawRenderBatchActive();
        if (gp is not null) Raylib.EndShaderMode();
        RestorePassState();
        ResetState();
        EndOperation();
    }

    // ---- camera renders ----

    void IGraphicsDevice.RenderCamera(Camera camera, RenderTexture? target, ShaderProgram? program, string? tag)
    {
        var reg = camera.SceneObject.World.Context.Render;
        if (program is not null)
        {
            var compiled = Compiled(program);
            // Leaves before anything is bound or stored, so an unsupported program draws nothing
            // and needs no clean-up.
            if (!compiled.Supported) return;
            replacement = program;
            replacementTag = tag ?? "";
            replacementShader = compiled.Passes[0].Shader;
        }
        try
        {
            BindTarget(target);
            ResetState();
            // A target is filled whole, whereas the window is divided by the camera's viewport.
            if (target is not null) DrawCameraView(reg, camera, 0, 0, target.Width, target.Height);
            else DrawCamera(reg, camera, Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            // Cleared on failure too, or the cameras after this one would be drawn with the
            // replacement program.
            replacement = null;
            replacementTag = "";
            ResetState();
            EndOperation();
        }
    }

    /// <summary>
    /// Called with a replacement set. If the program's value for the tag is "Opaque", materials
    /// answering "Opaque" are drawn; an empty value accepts no material.
    /// </summary>
    private bool ReplacementTakes(Material mat)
    {
        string want = replacement!.GetTag(replacementTag);
        return want.Length > 0 && mat.GetTag(replacementTag) == want;
    }

    /// <summary>A mesh drawn with the replacement program in place of the built-in shading (quads are not replaced).</summary>
    private void DrawReplaced(Raylib_cs.Mesh part, Mat4 localToWorld)
    {
        var st = replacement!.GetPass(0).State;
        ApplyPassState(st);
        // The material is shared with the built-in path, so its shader is swapped for this draw
        // and put back. DrawItem has just filled its albedo texture and colour.
        var saved = material.Shader;
        material.Shader = replacementShader;
        Raylib.DrawMesh(part, material, ToRl(MirrorBoth(localToWorld)));
        material.Shader = saved;
        Rlgl.DrawRenderBatchActive();
        RestorePassState();
        ResetState();
    }

    /// <summary>
    /// Copies a rectangle into a tightly packed span. The rectangle must lie inside the target and
    /// the span must hold width times height pixels. In a target 100 wide, x 10, y 2 and row 1
    /// start at pixel 310.
    /// </summary>
    bool IGraphicsDevice.Read(RenderTexture source, int x, int y, int width, int height, Span<Color32> into)
    {
        if (source.GpuData is not GpuTarget t || t.Format != PixelFormat.UncompressedR8G8B8A8) return false;
        Rlgl.DrawRenderBatchActive();
        // Reads back the whole texture into memory allocated by Raylib, which is why MemFree
        // releases it below.
        var data = (Color32*)Rlgl.ReadTexturePixels(t.Color, t.Width, t.Height, t.Format);
        if (data == null) return false;
        // Texture rows come bottom first, as the engine keeps them.
        for (int row = 0; row < height; row++)
            new ReadOnlySpan<Color32>(data + (y + row) * t.Width + x, width).CopyTo(into.Slice(row * width, width));
        Raylib.MemFree(data);
        return true;
    }

    private void DisposeTargets()
    {
        // Iterates over a copy, because releasing a target removes it from liveTargets.
        foreach (var rt in liveTargets.ToArray()) rt.Release();
        liveTargets.Clear();
        foreach (var p in compiledPrograms)
        {
            if (p.GpuData is GpuProgram gp)
                foreach (var pass in gp.Passes) if (pass.Valid) Raylib.UnloadShader(pass.Shader);
            // Without its GPU record a program compiles afresh if it is used again.
            p.GpuData = null;
        }
        compiledPrograms.Clear();
    }
}
