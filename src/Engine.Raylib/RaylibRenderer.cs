/*
 * Turns an engine context into one drawn frame. Render sets up the shared shader on first use,
 * runs the cameras, then the canvases and platform overlays. DrawCameraView clears, loads the
 * matrices and light, and passes the sorted items to DrawItem, which uploads textures and meshes
 * when it first meets them or when their version has moved on. The GPU copies hang on the owners'
 * GpuData and are also listed here, so Sweep and Dispose can free them. Blend, depth, cull and
 * clip go through cached setters that flush Raylib's batch before a real change; ResetState must
 * follow GL changes made elsewhere.
 */
using System.Numerics;
using Raylib_cs;
using RlBlend = Raylib_cs.BlendMode;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibHost;

/// <summary>
/// Draws an engine's frame with Raylib: each camera's sorted draw list (opaque with the depth buffer, then
/// transparent back to front), then the overlay canvases. Game space is left-handed; it is converted once here by
/// mirroring Z (points (x, y, -z), matrices S·M·S, meshes mirrored with their winding reversed at upload).
/// Call <see cref="Render"/> between BeginDrawing and EndDrawing, with a window open. Steady-state frames do not
/// allocate managed memory.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IDisposable
{
    /// <summary>
    /// The input names are Raylib's standard attribute names, which it binds when loading a shader.
    /// uvRow0 and uvRow1 are the top two rows of a 2D affine matrix, applied to (u, v, 1). The
    /// normal is transformed with w = 0 so that translation does not affect it.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec3 uvRow0;
        uniform vec3 uvRow1;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec3 uv = vec3(vertexTexCoord, 1.0);
            fragTexCoord = vec2(dot(uvRow0, uv), dot(uvRow1, uv));
            fragColor = vertexColor;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Lighting scales the colour and leaves alpha alone. A normal of almost no length counts as
    /// facing the light, so a mesh uploaded without normals appears fully lit instead of black.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (lit == 1)
            {
                float len = length(fragNormal);
                float ndl = len > 1e-4 ? max(dot(fragNormal / len, lightDir), 0.0) : 1.0;
                c.rgb *= ambient + lightColor * ndl;
            }
            finalColor = c;
        }
        """;

    /// <summary>
    /// The GL texture along with the version, size and sampling settings of its last upload.
    /// GpuTextureOf compares these with the owner to see what has to be redone.
    /// </summary>
    private sealed class GpuTexture
    {
        public RlTexture Texture;
        public int Version, Width, Height;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public float MipBias;
    }

    /// <summary>The GL layer's texture parameter for the mip-map bias, in hundredths.</summary>
    private const int MipmapBiasRatio = 0x4000;

    /// <summary>
    /// One Raylib mesh per sub-mesh. A part whose VaoId is zero was not uploaded and is not drawn.
    /// </summary>
    private sealed class GpuMesh
    {
        public int Version;
        public RlMesh[] Parts = Array.Empty<RlMesh>();
        /// <summary>Uploaded with dynamic buffers, and how many vertices each part holds.</summary>
        public bool Dynamic;
        public int VertexCount;
    }

    /// <summary>
    /// The owners are held weakly so that the lists do not keep them alive, while the GPU records
    /// are held strongly, so their GL ids survive the owner and can still be freed.
    /// </summary>
    private readonly List<(WeakReference<Texture2D> owner, GpuTexture gpu)> textures = new();
    private readonly List<(WeakReference<Mesh> owner, GpuMesh gpu)> meshes = new();

    private bool initialised;
    private RlShader shader;
    private RlMaterial material;
    /// <summary>
    /// If the lit shader failed these are negative where the default shader lacks the name, and GL
    /// ignores values sent to such a location.
    /// </summary>
    private int locLit, locLightDir, locLightColor, locAmbient, locUvRow0, locUvRow1;
    private uint whiteTexture;
    /// <summary>
    /// Counts Render calls to time the sweeps.
    /// </summary>
    private long frames;

    // Current fixed-function state, so batches are flushed only on real changes.
    private int stateBlend = -1, stateDepthWrite = -1, stateCull = -1, stateDepthTest = -1;
    private bool clipOn;
    private Rect clipNow;
    /// <summary>
    /// The camera's rectangle in screen pixels and the framebuffer rectangle it maps to. Set it
    /// while no clip is on: SetClip compares clip rectangles, not this mapping, so a clip still in
    /// force would keep its old scissor box.
    /// </summary>
    private (Rect CameraPixels, int X0, int Y0, int W, int H) clipTarget;

    /// <summary>Frames between sweeps that free the GPU copies of collected textures and meshes.</summary>
    public int SweepInterval { get; set; } = 600;

    private void EnsureInitialised()
    {
        if (initialised) return;
        initialised = true;
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(shader)) { Log.Error("Renderer: the lit shader failed to compile; using the default shader"); }
        else
        {
            // This vertex shader declares no matModel, so that location is negative and DrawMesh
            // skips the matrix. matNormal is filled by DrawMesh for the lighting.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        }
        locLit = Raylib.GetShaderLocation(shader, "lit");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locUvRow0 = Raylib.GetShaderLocation(shader, "uvRow0");
        locUvRow1 = Raylib.GetShaderLocation(shader, "uvRow1");
        // Allocates the material's map array, which Dispose has to free.
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // Raylib's default texture is a single white pixel, so multiplying by it leaves colours
        // unchanged. It stands in wherever an item has no texture.
        whiteTexture = Rlgl.GetTextureIdDefault();
    }

    /// <summary>Draws every camera by depth, then the canvases, top-most last.</summary>
    public void Render(EngineContext ctx)
    {
        EnsureInitialised();
        BeginTargets(ctx);
        var reg = ctx.Render;
        int fbW = Math.Max(1, Raylib.GetRenderWidth()), fbH = Math.Max(1, Raylib.GetRenderHeight());
        // Saved because cameras and canvases load their own matrices, while the overlays at the
        // end rely on the ones BeginDrawing set.
        Matrix4x4 savedProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelview = Rlgl.GetMatrixModelview();
        // Draws what the caller queued before the state changes under it, then drops the cached
        // state, since code outside may have altered GL since the last frame.
        Rlgl.DrawRenderBatchActive();
        ResetState();

        var cameras = reg.CamerasToDraw();
        if (cameras.Count == 0)
        {
            // With no camera nothing else would clear the window, so it is cleared to opaque
            // black.
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        // Each camera has its own try block, so one that throws does not stop the others or the
        // canvases.
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            try
            {
                // Tested first, so a camera with image passes takes this route even when it has a
                // target texture too.
                if (cam.HasImagePasses) DrawCameraWithPasses(reg, cam, fbW, fbH);
                else if (cam.TargetTexture is { } target)
                {
                    ((IGraphicsDevice)this).RenderCamera(cam, target, null, null);
                    CameraChain.AfterRender(cam);
                }
                else
                {
                    DrawCamera(reg, cam, fbW, fbH);
                    CameraChain.AfterRender(cam);
                }
            }
            catch (Exception e) { Log.Once("render-camera", "Renderer: drawing a camera failed: " + e.Message); }
        }

        Rlgl.DrawRenderBatchActive();
        // Cameras leave the viewport at their own rectangle, and the canvases need the whole
        // frame.
        Rlgl.Viewport(0, 0, fbW, fbH);
        try { DrawCanvases(reg, fbW, fbH); }
        catch (Exception e) { Log.Once("render-canvas", "Renderer: drawing the canvases failed: " + e.Message); }

        // Leave Raylib's 2D state as BeginDrawing set it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, fbW, fbH);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        // Uses the setters instead of raw GL calls so that the cache agrees with what is really
        // set.
        SetDepthTest(false); SetDepthWrite(true); SetCull(true); SetBlend(BlendMode.Alpha);
        Rlgl.SetTexture(0);

        try { DrawPlatformOverlays(ctx.Services.Overlays, fbW, fbH); }
        catch (Exception e) { Log.Once("render-overlays", "Renderer: drawing the platform overlays failed: " + e.Message); }

        // The lower bound avoids a remainder by zero; an interval of 1 or less sweeps every frame.
        // At 60 frames a second, 600 means one sweep in ten seconds.
        if (++frames % Math.Max(1, SweepInterval) == 0) Sweep();
    }

    // ---- platform overlays (advert, store, toast and list substitutes), in 960x640 reference pixels, y down ----

    private static void DrawPlatformOverlays(PlatformOverlays overlays, int fbW, int fbH)
    {
        if (overlays.Count == 0) return;
        // Boxes stretch separately on each axis, while text uses the smaller scale so that it
        // keeps to its box. A 1920x960 frame gives scales of 2 and 1.5, and text at 1.5.
        float sx = fbW / PlatformOverlays.ReferenceWidth, sy = fbH / PlatformOverlays.ReferenceHeight;
        float s = MathF.Min(sx, sy);
        foreach (var o in overlays.Items)
        {
            if (o.FullWindow) Raylib.DrawRectangle(0, 0, fbW, fbH, new Raylib_cs.Color(0, 0, 0, 200));
            var b = o.Bounds;
            int x = (int)(b.X * sx), y = (int)(b.Y * sy), w = (int)(b.Width * sx), h = (int)(b.Height * sy);
            Raylib.DrawRectangle(x, y, w, h, new Raylib_cs.Color(32, 36, 48, 235));
            Raylib.DrawRectangleLines(x, y, w, h, new Raylib_cs.Color(230, 230, 235, 255));
            int size = Math.Max(10, (int)(22 * s)), line = Math.Max(9, (int)(16 * s));
            // Moves down past the title and each line, so an overlay without a title starts its
            // lines at the top.
            int ty = y + (int)(10 * s);
            if (!string.IsNullOrEmpty(o.Title))
            {
                Raylib.DrawText(o.Title, x + (int)(12 * s), ty, size, Raylib_cs.Color.White);
                ty += size + (int)(6 * s);
            }
            foreach (var text in o.Lines)
            {
                Raylib.DrawText(text, x + (int)(12 * s), ty, line, new Raylib_cs.Color(210, 214, 222, 255));
                ty += line + (int)(4 * s);
            }
            foreach (var btn in o.Buttons)
            {
                var r = btn.Rect;
                int bx = (int)(r.X * sx), by = (int)(r.Y * sy), bw = (int)(r.Width * sx), bh = (int)(r.Height * sy);
                Raylib.DrawRectangle(bx, by, bw, bh, new Raylib_cs.Color(70, 110, 200, 255));
                // The measured width centres the label; a label wider than its button sticks out
                // equally on both sides.
                int tw = Raylib.MeasureText(btn.Label, line);
                Raylib.DrawText(btn.Label, bx + (bw - tw) / 2, by + (bh - line) / 2, line, Raylib_cs.Color.White);
            }
        }
    }

    // ---- cameras ----

    private void DrawCamera(RenderRegistry reg, Camera cam, int fbW, int fbH)
    {
        // Viewport fractions become pixels counted from the bottom left. The left half of a
        // 1280x720 frame is x 0 to 640 and y 0 to 720. A viewport that rounds to nothing is not
        // drawn.
        Rect vp = cam.Viewport;
        int x0 = (int)MathF.Round(MathX.Clamp01(vp.XMin) * fbW), x1 = (int)MathF.Round(MathX.Clamp01(vp.XMax) * fbW);
        int y0 = (int)MathF.Round(MathX.Clamp01(vp.YMin) * fbH), y1 = (int)MathF.Round(MathX.Clamp01(vp.YMax) * fbH);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0) return;
        DrawCameraView(reg, cam, x0, y0, w, h);
    }

    /// <summary>Clears and draws a camera's scene into the pixel rectangle of the bound framebuffer.</summary>
    private void DrawCameraView(RenderRegistry reg, Camera cam, int x0, int y0, int w, int h)
    {
        var list = reg.BuildDrawList(cam);
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x0, y0, w, h);
        // Comes before the matrices are set, because the sky it may draw loads matrices of its
        // own.
        Clear(reg, cam, list, x0, y0, w, h);
        // Needed before the first item, whose clip is converted with it.
        clipTarget = (cam.PixelRect, x0, y0, w, h);

        Rlgl.SetMatrixProjection(ToRl(list.Projection));
        // The view matrix expects game-space points but receives mirrored ones, so its z column is
        // negated. The projection works on view space and needs no change.
        Rlgl.SetMatrixModelView(ToRl(MirrorColumnZ(list.View)));
        UseMeshCamera(ToRl(MirrorColumnZ(list.View)), ToRl(list.Projection));

        // Light in the mirrored space: the direction towards the light.
        var light = reg.MainLight;
        // Without a light the colour stays black, leaving ambient alone; the direction then has no
        // effect.
        Vector3 toLight = new(0, 1, 0), lightColor = Vector3.Zero;
        if (light is not null)
        {
            // The light's direction is negated to point towards the light, then mirrored. A light
            // shining along (0, 0, 1) gives (0, 0, -1), and after the mirror (0, 0, 1).
            Vec3 d = -light.Direction.Normalized;
            toLight = new Vector3(d.X, d.Y, -d.Z);
            var lc = light.Color * light.Intensity;
            lightColor = new Vector3(lc.R, lc.G, lc.B);
        }
        var amb = reg.Ambient;
        // Uniform values stay in the shader until replaced, so the light is sent once per view
        // instead of once per item.
        Raylib.SetShaderValue(shader, locLightDir, toLight, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);

        SetDepthTest(true);
        SetDepthWrite(true);
        // Opaque items go first and fill the depth buffer, which then hides the transparent items
        // behind them. DrawItem sets depth writing again from the item's material.
        var opaque = list.Opaque;
        for (int i = 0; i < opaque.Length; i++) DrawItem(list, in opaque[i]);
        SetDepthWrite(false);
        var transparent = list.Transparent;
        for (int i = 0; i < transparent.Length; i++) DrawItem(list, in transparent[i]);
        // Both the mesh run and the queued quads must be finished while this camera's matrices and
        // clip still apply.
        EndMeshRun();
        Rlgl.DrawRenderBatchActive();
        SetClip(false, default);
        // GL clears depth only where depth writing is on, so it is left on for whatever clears
        // next.
        SetDepthWrite(true);
    }

    /// <summary>
    /// Clears just the camera's rectangle, using the scissor because a GL clear takes no notice of
    /// the viewport. A clear mode outside the switch leaves the pixels and depth as they were.
    /// </summary>
    private void Clear(RenderRegistry reg, Camera cam, DrawList list, int x, int y, int w, int h)
    {
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        switch (cam.ClearMode)
        {
            case CameraClear.Sky:
            case CameraClear.Color:
                var bg = ToRlColor(cam.BackgroundColor);
                Rlgl.ClearColor(bg.R, bg.G, bg.B, bg.A);
                // With depth writing off the clear would leave the old depth values, and they
                // would hide new items.
                SetDepthWrite(true);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClear.DepthOnly:
                SetDepthWrite(true);
                // ClearScreenBuffers clears colour as well, so colour is masked out to keep what
                // earlier cameras drew.
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        Rlgl.DisableScissorTest();
        // Painted over the background colour, which is what remains visible when there is no
        // skybox material.
        if (cam.ClearMode == CameraClear.Sky && reg.Skybox is { } sky) DrawSky(cam, sky);
    }

    /// <summary>The sky: its texture stretched over the viewport, or a gradient by the height of each view ray.</summary>
    private void DrawSky(Camera cam, Material sky)
    {
        // The projection maps the unit square onto the viewport, so corners at 0 and 1 cover it
        // exactly.
        Rlgl.SetMatrixProjection(ToRl(Mat4.Ortho(0, 1, 0, 1, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // With the depth test off GL writes no depth either, so the scene drawn later covers the
        // sky at whatever distance.
        SetDepthTest(false);
        SetCull(false);
        SetBlend(BlendMode.Opaque);
        // Room for the gradient's 32 rows of four vertices, reserved up front so that the batch
        // does not fill up between Begin and End.
        Rlgl.CheckRenderBatchLimit(4 * 32);
        if (sky.MainTexture is { } tex)
        {
            Rlgl.SetTexture(TextureId(tex));
            Rlgl.Begin(DrawMode.Quads);
            var c = ToRlColor(sky.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(0, 0, 0);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, 0, 0);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, 1, 0);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(0, 1, 0);
            Rlgl.End();
        }
        else
        {
            const int rows = 32;
            Color top = sky.Color, horizon = sky.GetColor("_HorizonColor"), ground = sky.GetColor("_GroundColor");
            // A missing horizon takes the top colour and a missing ground takes the horizon, so a
            // sky with just its main colour comes out flat.
            if (!sky.HasProperty("_HorizonColor")) horizon = top;
            if (!sky.HasProperty("_GroundColor")) ground = horizon;
            Rlgl.SetTexture(whiteTexture);
            Rlgl.Begin(DrawMode.Quads);
            // Each row starts with the colour the previous one ended on, so the bands join without
            // seams and 33 colours serve 32 rows.
            RlColor prev = SkyColor(cam, 0f, top, horizon, ground);
            for (int r = 0; r < rows; r++)
            {
                float v0 = (float)r / rows, v1 = (float)(r + 1) / rows;
                RlColor next = SkyColor(cam, v1, top, horizon, ground);
                Rlgl.Color4ub(prev.R, prev.G, prev.B, 255); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(0, v0, 0);
                Rlgl.Color4ub(prev.R, prev.G, prev.B, 255); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(1, v0, 0);
                Rlgl.Color4ub(next.R, next.G, next.B, 255); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(1, v1, 0);
                Rlgl.Color4ub(next.R, next.G, next.B, 255); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(0, v1, 0);
                prev = next;
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Samples the view ray in the middle column, so the gradient varies with height alone. The
    /// square root makes the colour change fastest near the horizon: a ray height of 0.25 is
    /// halfway to the top colour, and -0.04 a fifth of the way to the ground.
    /// </summary>
    private static RlColor SkyColor(Camera cam, float v, Color top, Color horizon, Color ground)
    {
        Vec3 d = cam.ViewportPointToRay(new Vec3(0.5f, v, 0)).Direction;
        Color c = d.Y >= 0 ? Color.Lerp(horizon, top, MathF.Sqrt(d.Y)) : Color.Lerp(horizon, ground, MathF.Sqrt(-d.Y));
        return ToRlColor(c);
    }

    private void DrawItem(DrawList list, in DrawItem item)
    {
        var mat = item.Material;
        // Checked before state or uploads are touched, so items the replacement does not accept
        // cost nothing more.
        if (replacement is not null && !ReplacementTakes(mat)) return;
        SetClip(item.Clipped, item.Clip);
        if (item.Kind == DrawItemKind.Mesh)
        {
            if (item.Mesh is null) return;
            var part = MeshPart(item.Mesh, item.SubMesh);
            // Null for a sub-mesh that is empty, out of range or has bad indices; the item is then
            // skipped.
            if (part is null) return;
            var state = DrawState.For(mat, opaquePass: !mat.IsTransparent);
            SetBlend(state.Blend);
            SetCull(state.Cull);
            SetDepthTest(state.DepthTest);
            SetDepthWrite(state.DepthWrite);
            int lit = state.Lit ? 1 : 0;
            Mat4 uv = mat.UvTransform;
            Vec2 s = mat.MainTextureScale, o = mat.MainTextureOffset;
            // Folds the material's matrix, then its scale and offset, into two rows. With an
            // identity matrix, a scale of 2 and an offset of 0.5 the first row is (2, 0, 0.5), so
            // u = 0.25 becomes 1.
            var uvRow0 = new Vector3(uv.M00 * s.X, uv.M01 * s.X, uv.M03 * s.X + o.X);
            var uvRow1 = new Vector3(uv.M10 * s.Y, uv.M11 * s.Y, uv.M13 * s.Y + o.Y);
            var texture = GpuTextureOf(item.Texture);
            var color = ToRlColor(mat.Color);
            // A true result means the part has been drawn. Otherwise, and whenever a replacement
            // is active, the item goes through Raylib's material below.
            if (replacement is null && DrawMeshPart(part.Value, item.LocalToWorld, texture.Id, color, lit, uvRow0, uvRow1)) return;
            EndMeshRun();
            Rlgl.DrawRenderBatchActive();
            Raylib.SetShaderValue(shader, locLit, lit, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(shader, locUvRow0, uvRow0, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, locUvRow1, uvRow1, ShaderUniformDataType.Vec3);
            ForgetMeshUniforms();
            // Overwritten for each item on this path, so the material carries no texture or colour
            // of its own between draws.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            if (replacement is not null) DrawReplaced(part.Value, item.LocalToWorld);
            else Raylib.DrawMesh(part.Value, material, ToRl(MirrorBoth(item.LocalToWorld)));
            return;
        }

        // World-space quads through the batch and the default shader.
        EndMeshRun();
        SetBlend(mat.Blend);
        // The corner order of quads is not reversed as Upload does for meshes, and with culling
        // off both sides show.
        SetCull(false);
        SetDepthTest(true);
        // A transparent quad leaves the depth buffer alone, so it does not hide what is drawn
        // behind it later.
        SetDepthWrite(!mat.IsTransparent);
        DrawQuads(list.QuadVertices, item.QuadStart, item.QuadCount, mat, item.Texture, mirror: true);
    }

    /// <summary>
    /// Sends quads in chunks of 256, so 600 quads go as 256, 256 and 88. Room for a whole chunk is
    /// reserved before Begin, and the texture is set again each time because making room may flush
    /// the batch.
    /// </summary>
    private void DrawQuads(ReadOnlySpan<QuadVertex> vertices, int quadStart, int quadCount, Material mat, Texture2D? texture, bool mirror)
    {
        uint tex = texture is null ? whiteTexture : TextureId(texture);
        Color tint = mat.Color;
        Vec2 s = mat.MainTextureScale, o = mat.MainTextureOffset;
        float zs = mirror ? -1f : 1f;
        const int chunk = 256;
        for (int start = 0; start < quadCount; start += chunk)
        {
            int n = Math.Min(chunk, quadCount - start);
            Rlgl.CheckRenderBatchLimit(n * 4);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            // quadStart counts quads and each has four vertices: quad 10 in the second chunk
            // starts at vertex (10 + 256) * 4 = 1064.
            int v0 = (quadStart + start) * 4;
            for (int k = 0; k < n * 4; k++)
            {
                ref readonly var v = ref vertices[v0 + k];
                var c = ToRlColor(v.Color * tint);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(v.Uv.X * s.X + o.X, v.Uv.Y * s.Y + o.Y);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z * zs);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    // ---- canvases ----

    private void DrawCanvases(RenderRegistry reg, int fbW, int fbH)
    {
        var list = reg.BuildCanvasDrawList();
        var batches = list.Batches;
        if (batches.Length == 0) return;
        // Canvas vertices are in screen pixels; this projection with the full viewport scales them
        // to the framebuffer, whose size may differ.
        Rlgl.SetMatrixProjection(ToRl(Mat4.Ortho(0, reg.ScreenWidth, 0, reg.ScreenHeight, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        SetDepthTest(false);
        SetCull(false);
        // The canvases cover the whole framebuffer; their clips are in the screen's pixels.
        clipTarget = (CanvasPixels(reg.ScreenWidth, reg.ScreenHeight), 0, 0, fbW, fbH);
        var verts = list.Vertices;
        for (int i = 0; i < batches.Length; i++)
        {
            ref readonly var b = ref batches[i];
            SetClip(b.Clipped, b.Clip);
            // An opaque material is blended by alpha here, so the see-through parts of its texture
            // let the canvases beneath show.
            SetBlend(b.Material.Blend == BlendMode.Opaque ? BlendMode.Alpha : b.Material.Blend);
            DrawQuads(verts, b.QuadStart, b.QuadCount, b.Material, b.Texture, mirror: false);
        }
        Rlgl.DrawRenderBatchActive();
        // Lifts the last clip, which would otherwise cut whatever is drawn next.
        SetClip(false, default);
    }

    /// <summary>The rectangle the canvases draw in: the screen's pixels from the bottom left.</summary>
    internal static Rect CanvasPixels(int screenWidth, int screenHeight) => new(0, 0, screenWidth, screenHeight);

    // ---- state ----

    private void ResetState() { stateBlend = stateDepthWrite = stateCull = stateDepthTest = -1; clipOn = false; }

    /// <summary>Scissors the draws that follow to a clip rectangle (screen pixels), or lifts the scissor.</summary>
    private void SetClip(bool on, Rect clip)
    {
        // Two cases need no work: no clip wanted with none set, and the same rectangle again. The
        // rest flush first, so queued quads are cut by the old box and not the new one.
        if (!on && !clipOn) return;
        if (on && clipOn && clip == clipNow) return;
        Rlgl.DrawRenderBatchActive();
        clipOn = on;
        clipNow = clip;
        if (!on)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var (cameraPixels, x0, y0, w, h) = clipTarget;
        var (sx, sy, sw, sh) = ScissorOf(clip, cameraPixels, x0, y0, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(sx, sy, sw, sh);
    }

    /// <summary>
    /// A clip rectangle in a camera's screen pixels as a scissor box of the framebuffer rectangle the camera draws
    /// into (x0, y0, w, h; both from the bottom left): scaled from the camera's pixel rectangle, rounded outward
    /// and kept inside the camera's rectangle. A clip outside it gives an empty box.
    /// </summary>
    internal static (int X, int Y, int W, int H) ScissorOf(Rect clip, Rect cameraPixels, int x0, int y0, int w, int h)
    {
        // For a camera rectangle of 960x640 drawn into 1920x1280 both scales are 2. A clip from x
        // 10.3 to 20.2 becomes 20.6 to 40.4, rounded outward to 20 and 41, so 21 pixels wide. An
        // empty camera rectangle gives a scale of zero instead of a division by zero.
        float sx = cameraPixels.Width > 0f ? w / cameraPixels.Width : 0f;
        float sy = cameraPixels.Height > 0f ? h / cameraPixels.Height : 0f;
        int left = (int)MathF.Floor(x0 + (clip.XMin - cameraPixels.X) * sx);
        int right = (int)MathF.Ceiling(x0 + (clip.XMax - cameraPixels.X) * sx);
        int bottom = (int)MathF.Floor(y0 + (clip.YMin - cameraPixels.Y) * sy);
        int top = (int)MathF.Ceiling(y0 + (clip.YMax - cameraPixels.Y) * sy);
        // The near edge is clamped first and then serves as the lower bound for the far edge, so
        // the width cannot be negative. A clip wholly to the right ends with both edges at x0 + w
        // and a width of zero.
        left = Math.Clamp(left, x0, x0 + w);
        right = Math.Clamp(right, left, x0 + w);
        bottom = Math.Clamp(bottom, y0, y0 + h);
        top = Math.Clamp(top, bottom, y0 + h);
        return (left, bottom, right - left, top - bottom);
    }

    /// <summary>
    /// Queued vertices are drawn with the state in force at the flush, so the flush must precede
    /// the change. Blend modes other than Opaque and Additive are treated as alpha.
    /// </summary>
    private void SetBlend(BlendMode b)
    {
        if (stateBlend == (int)b) return;
        Rlgl.DrawRenderBatchActive();
        stateBlend = (int)b;
        switch (b)
        {
            case BlendMode.Opaque: Rlgl.DisableColorBlend(); break;
            case BlendMode.Additive: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(RlBlend.Additive); break;
            default: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(RlBlend.Alpha); break;
        }
    }

    /// <summary>
    /// After ResetState the cached value is -1, matching neither on nor off, so the next call
    /// reaches GL. The depth test and cull setters work the same way.
    /// </summary>
    private void SetDepthWrite(bool on)
    {
        if (stateDepthWrite == (on ? 1 : 0)) return;
        Rlgl.DrawRenderBatchActive();
        stateDepthWrite = on ? 1 : 0;
        if (on) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
    }

    /// <summary>
    /// Turning the test off stops depth writes in GL too, whatever the depth mask says.
    /// </summary>
    private void SetDepthTest(bool on)
    {
        if (stateDepthTest == (on ? 1 : 0)) return;
        Rlgl.DrawRenderBatchActive();
        stateDepthTest = on ? 1 : 0;
        if (on) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Meshes depend on Upload having reversed their winding; a part uploaded without that would
    /// show its inner faces when culling is on.
    /// </summary>
    private void SetCull(bool on)
    {
        if (stateCull == (on ? 1 : 0)) return;
        Rlgl.DrawRenderBatchActive();
        stateCull = on ? 1 : 0;
        if (on) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
    }

    // ---- conversions ----

    /// <summary>Our matrices are column-vector with Mij = row i, column j, which is how Raylib's matrix reads too.</summary>
    internal static Matrix4x4 ToRl(in Mat4 m) => new(
        m.M00, m.M01, m.M02, m.M03,
        m.M10, m.M11, m.M12, m.M13,
        m.M20, m.M21, m.M22, m.M23,
        m.M30, m.M31, m.M32, m.M33);

    /// <summary>S·M·S with S = diag(1, 1, -1, 1): a game-space transform as a mirrored-space transform.</summary>
    internal static Mat4 MirrorBoth(Mat4 m)
    {
        // Negates the z row and the z column. M22 lies in both, so its sign flips twice and stays.
        // A translation of z = 5 becomes -5.
        m.M02 = -m.M02; m.M12 = -m.M12; m.M32 = -m.M32;
        m.M20 = -m.M20; m.M21 = -m.M21; m.M23 = -m.M23;
        return m;
    }

    /// <summary>M·S: a matrix that takes game-space points, fed mirrored points instead.</summary>
    internal static Mat4 MirrorColumnZ(Mat4 m)
    {
        // Unlike MirrorBoth, this changes the z column alone, M22 included: the negated column
        // times -z equals the old column times z, so the result matches the unmirrored one.
        m.M02 = -m.M02; m.M12 = -m.M12; m.M22 = -m.M22; m.M32 = -m.M32;
        return m;
    }

    private static RlColor ToRlColor(Color c)
    {
        Color32 k = c;
        return new RlColor(k.R, k.G, k.B, k.A);
    }

    // ---- GPU copies ----

    private uint TextureId(Texture2D t) => GpuTextureOf(t).Id;

    /// <summary>
    /// Returns the GL texture of t, uploading just what differs from the last time. When version
    /// and sampling settings all match it returns at once, the usual case in a steady frame.
    /// </summary>
    private RlTexture GpuTextureOf(Texture2D? t)
    {
        if (t is null) return new RlTexture { Id = whiteTexture, Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var gpu = t.GpuData as GpuTexture;
        if (gpu is not null && gpu.Version == t.Version && gpu.Filter == t.FilterMode && gpu.Wrap == t.WrapMode && gpu.MipBias == t.MipBias) return gpu.Texture;
        if (gpu is null)
        {
            gpu = new GpuTexture();
            t.GpuData = gpu;
            // Registered once, when the record is made; later uploads reuse the record, so the
            // list entry stays correct.
            textures.Add((new WeakReference<Texture2D>(t), gpu));
        }
        meshRunTexture = uint.MaxValue; // the upload below binds the texture
        var px = t.Pixels;
        // The pixels are pinned while Raylib reads them; the upload copies them to the GPU, so the
        // pointer is not needed afterwards.
        fixed (Color32* p = px)
        {
            // New pixels at the same size overwrite the texture and keep its id. A new size needs
            // a new texture. If only filter, wrap or bias changed, neither branch runs and the
            // settings below are applied again.
            if (gpu.Texture.Id != 0 && gpu.Width == t.Width && gpu.Height == t.Height && gpu.Version != t.Version)
                Raylib.UpdateTexture(gpu.Texture, p);
            else if (gpu.Texture.Id == 0 || gpu.Width != t.Width || gpu.Height != t.Height)
            {
                if (gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
                var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                gpu.Texture = Raylib.LoadTextureFromImage(img);
            }
        }
        // Mip levels are built from the pixels just uploaded, so this must follow the upload. A
        // bias of -0.5 is passed as -50.
        if (t.FilterMode == FilterMode.Trilinear)
        {
            Raylib.GenTextureMipmaps(ref gpu.Texture);
            // The level-of-detail bias, in hundredths as the GL layer takes it.
            if (t.MipBias != 0f) Rlgl.TextureParameters(gpu.Texture.Id, MipmapBiasRatio, (int)MathF.Round(t.MipBias * 100f));
        }
        // Trilinear filtering needs the mip levels, so the filter is set after they exist.
        Raylib.SetTextureFilter(gpu.Texture, t.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(gpu.Texture, t.WrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        // Recorded last, so if a step above throws, the next call sees a difference and tries
        // again.
        gpu.Version = t.Version; gpu.Width = t.Width; gpu.Height = t.Height; gpu.Filter = t.FilterMode; gpu.Wrap = t.WrapMode; gpu.MipBias = t.MipBias;
        return gpu.Texture;
    }

    /// <summary>
    /// Brings the GPU copy up to date with the mesh and returns one part, or null if it cannot be
    /// drawn. All parts are refreshed together, because the version belongs to the whole mesh.
    /// </summary>
    private RlMesh? MeshPart(Mesh m, int subMesh)
    {
        var gpu = m.GpuData as GpuMesh;
        if (gpu is null)
        {
            // A version of -1 differs from a count that starts at zero, which forces the first
            // upload.
            gpu = new GpuMesh { Version = -1 };
            m.GpuData = gpu;
            meshes.Add((new WeakReference<Mesh>(m), gpu));
        }
        if (gpu.Version != m.Version)
        {
            // The changed channels help decide whether the existing buffers can be kept, and then
            // tell UpdateInPlace which of them to rewrite.
            var changed = m.TakeChangedChannels();
            if (MeshUpload.InPlace(gpu.Dynamic, gpu.VertexCount, gpu.Parts.Length, m, changed)) UpdateInPlace(m, gpu, changed);
            else
            {
                // The old buffers must be freed before their entries are overwritten, since the
                // ids would otherwise be lost.
                Unload(gpu);
                if (gpu.Parts.Length != m.SubMeshCount) gpu.Parts = new RlMesh[m.SubMeshCount];
                for (int s = 0; s < gpu.Parts.Length; s++) gpu.Parts[s] = Upload(m, s);
                gpu.Dynamic = m.Dynamic;
                gpu.VertexCount = m.VertexCount;
            }
            gpu.Version = m.Version;
        }
        // The cast turns a negative index into a huge number, so one comparison rejects both ends.
        // A VaoId of zero marks a part Upload gave up on.
        if ((uint)subMesh >= (uint)gpu.Parts.Length || gpu.Parts[subMesh].VaoId == 0) return null;
        return gpu.Parts[subMesh];
    }

    /// <summary>
    /// One sub-mesh as a Raylib mesh: mirrored positions and normals, winding reversed. Meshes of more than 65535
    /// vertices are expanded to unindexed triangles (Raylib indices are 16-bit).
    /// </summary>
    private static RlMesh Upload(Mesh m, int subMesh)
    {
        var tris = m.GetTriangles(subMesh);
        var rl = new RlMesh();
        if (tris.Length == 0) return rl;
        var pos = m.Vertices; var nrm = m.Normals; var uv = m.Uv; var uv2 = m.Uv2; var col = m.Colors;
        int n = pos.Length;
        foreach (int i in tris)
        {
            // One index out of range, negative ones included, drops the whole sub-mesh. The check
            // runs before allocation, so returning here leaves nothing to free.
            if ((uint)i < (uint)n) continue;
            Log.Once("mesh-range:" + m.Name, $"Renderer: mesh '{m.Name}' has triangle indices beyond its {n} vertices; sub-mesh {subMesh} is not drawn");
            return rl;
        }
        bool indexed = n <= 65535;
        // Indexed parts hold all the mesh's vertices, even unused ones. With 70000 vertices and
        // 300000 indices the part is expanded to 300000 vertices, one per index.
        int count = indexed ? n : tris.Length;
        rl.VertexCount = count;
        rl.TriangleCount = tris.Length / 3;
        // Raylib's allocator is required here because UnloadMesh later frees these arrays with its
        // own.
        rl.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rl.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rl.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        rl.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        // Made only when there is a second uv for each vertex; otherwise the pointer stays null
        // and the loop skips it.
        if (uv2.Length == n) rl.TexCoords2 = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        for (int k = 0; k < count; k++)
        {
            int corner = k % 3;
            // When expanding, the second and third corners of a triangle trade places: k = 3, 4, 5
            // read indices 3, 5, 4. That is the same reversal the index loop below performs for
            // indexed parts.
            int i = indexed ? k : tris[k - corner + (corner == 0 ? 0 : 3 - corner)];
            Vec3 p = pos[i];
            rl.Vertices[k * 3] = p.X; rl.Vertices[k * 3 + 1] = p.Y; rl.Vertices[k * 3 + 2] = -p.Z;
            // Missing normals become zero, which the fragment shader treats as facing the light.
            // Missing uvs become zero and missing colours white.
            Vec3 q = i < nrm.Length ? nrm[i] : Vec3.Zero;
            rl.Normals[k * 3] = q.X; rl.Normals[k * 3 + 1] = q.Y; rl.Normals[k * 3 + 2] = -q.Z;
            Vec2 t = i < uv.Length ? uv[i] : Vec2.Zero;
            rl.TexCoords[k * 2] = t.X; rl.TexCoords[k * 2 + 1] = t.Y;
            if (rl.TexCoords2 != null) { rl.TexCoords2[k * 2] = uv2[i].X; rl.TexCoords2[k * 2 + 1] = uv2[i].Y; }
            Color32 c = i < col.Length ? (Color32)col[i] : new Color32(255, 255, 255, 255);
            rl.Colors[k * 4] = c.R; rl.Colors[k * 4 + 1] = c.G; rl.Colors[k * 4 + 2] = c.B; rl.Colors[k * 4 + 3] = c.A;
        }
        if (indexed)
        {
            rl.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            // Swaps the last two corners of each triangle, so (0, 1, 2) is stored as (0, 2, 1).
            for (int t = 0; t < tris.Length; t += 3)
            {
                rl.Indices[t] = (ushort)tris[t];
                rl.Indices[t + 1] = (ushort)tris[t + 2];
                rl.Indices[t + 2] = (ushort)tris[t + 1];
            }
        }
        // Creates the GL buffers and sets VaoId. The arrays stay allocated with the part, and
        // UpdateInPlace writes into them again for dynamic meshes.
        Raylib.UploadMesh(ref rl, m.Dynamic);
        return rl;
    }

    /// <summary>
    /// Skips parts that were never filled and resets the others to default, so calling it twice
    /// does not free the same memory again.
    /// </summary>
    private static void Unload(GpuMesh gpu)
    {
        for (int i = 0; i < gpu.Parts.Length; i++)
        {
            if (gpu.Parts[i].VaoId != 0 || gpu.Parts[i].Vertices != null) Raylib.UnloadMesh(gpu.Parts[i]);
            gpu.Parts[i] = default;
        }
    }

    /// <summary>Frees the GPU copies of textures and meshes the game no longer holds.</summary>
    private void Sweep()
    {
        // Walks backwards so that removing an entry does not shift those still to be visited. It
        // runs from Render because GL calls need the thread that owns the context, which a
        // finalizer would not have.
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            if (textures[i].owner.TryGetTarget(out _)) continue;
            if (textures[i].gpu.Texture.Id != 0) Raylib.UnloadTexture(textures[i].gpu.Texture);
            textures.RemoveAt(i);
        }
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            if (meshes[i].owner.TryGetTarget(out _)) continue;
            Unload(meshes[i].gpu);
            meshes.RemoveAt(i);
        }
    }

    /// <summary>
    /// Must run while the window and its GL context still exist. Calling it before the first use or
    /// a second time does nothing.
    /// </summary>
    public void Dispose()
    {
        if (!initialised) return;
        foreach (var (owner, gpu) in textures)
        {
            if (gpu.Texture.Id != 0) Raylib.UnloadTexture(gpu.Texture);
            // An owner still alive loses its stale record, so it would be uploaded again if a
            // later frame drew it.
            if (owner.TryGetTarget(out var t)) t.GpuData = null;
        }
        textures.Clear();
        foreach (var (owner, gpu) in meshes)
        {
            Unload(gpu);
            if (owner.TryGetTarget(out var m)) m.GpuData = null;
        }
        meshes.Clear();
        DisposeTargets();
        // Frees just the map array. UnloadMaterial would also unload the shader and the map's
        // texture, which are released separately here.
        Raylib.MemFree(material.Maps);
        material = default;
        Raylib.UnloadShader(shader);
        // Lets EnsureInitialised build the shared resources again if the renderer is used after
        // this.
        initialised = false;
    }
}
