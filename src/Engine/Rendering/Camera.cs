namespace Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClear { Sky, Color, DepthOnly, None }

/// <summary>
/// Looks along its +Z axis. Screen pixels and viewport coordinates run from the bottom left with y up;
/// screen points carry in z the distance in front of the camera (world units).
/// </summary>
public sealed partial class Camera : Behaviour
{
    public bool Orthographic;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    /// <summary>
    /// Width over height below which the camera keeps its horizontal view: on a narrower viewport the vertical view
    /// widens so the sides seen at this shape stay in view (a portrait window still shows the whole road).
    /// 0 keeps the vertical view whatever the shape.
    /// </summary>
    public float KeepWidthBelowAspect;
    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;
    public float Near = 0.3f;
    public float Far = 1000f;
    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth;
    public CameraClear ClearMode = CameraClear.Sky;
    public Color BackgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    public int CullingMask = Layers.AllMask;
    /// <summary>Normalised rectangle of the screen, bottom-left origin.</summary>
    public Rect Viewport = new(0, 0, 1, 1);
    [Content] private float aspectOverride;

    internal readonly DrawList drawList = new();

    /// <summary>Width over height; follows the pixel rectangle unless set.</summary>
    public float Aspect
    {
        get => aspectOverride > 0f ? aspectOverride : (float)PixelWidth / PixelHeight;
        set => aspectOverride = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    public void ResetAspect() => aspectOverride = 0f;

    private RenderRegistry Registry => owner is not null ? owner.World.Context.Render : EngineContext.Current.Render;

    /// <summary>The viewport in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var r = Registry;
            float w = r.ScreenWidth, h = r.ScreenHeight;
            float x0 = MathX.Clamp01(Viewport.XMin), x1 = MathX.Clamp01(Viewport.XMax);
            float y0 = MathX.Clamp01(Viewport.YMin), y1 = MathX.Clamp01(Viewport.YMax);
            return Rect.MinMax(MathF.Round(x0 * w), MathF.Round(y0 * h), MathF.Round(x1 * w), MathF.Round(y1 * h));
        }
    }

    public int PixelWidth => Math.Max(1, (int)PixelRect.Width);
    public int PixelHeight => Math.Max(1, (int)PixelRect.Height);

    /// <summary>Mirror-z times the inverse pose: camera space is right-handed and looks along -Z.</summary>
    public Mat4 WorldToCameraMatrix
    {
        get
        {
            Mat4 inv = Mat4.TRS(Transform.Position, Transform.Rotation, Vec3.One).InverseRigid;
            inv.M20 = -inv.M20; inv.M21 = -inv.M21; inv.M22 = -inv.M22; inv.M23 = -inv.M23;
            return inv;
        }
    }

    public Mat4 CameraToWorldMatrix => WorldToCameraMatrix.Inverse;

    /// <summary>The vertical field of view drawn: <see cref="FieldOfView"/>, widened on a viewport narrower than <see cref="KeepWidthBelowAspect"/>.</summary>
    public float DrawnFieldOfView
    {
        get
        {
            float fov = Math.Clamp(FieldOfView, 1e-3f, 179f), aspect = Aspect;
            if (KeepWidthBelowAspect <= 0f || aspect >= KeepWidthBelowAspect) return fov;
            float halfTan = MathF.Tan(fov * MathX.Deg2Rad * 0.5f) * KeepWidthBelowAspect / aspect;
            return Math.Clamp(2f * MathF.Atan(halfTan) / MathX.Deg2Rad, 1e-3f, 179f);
        }
    }

    public Mat4 ProjectionMatrix
    {
        get
        {
            float near = MathF.Max(1e-4f, Near), far = MathF.Max(near + 1e-3f, Far);
            if (!Orthographic) return Mat4.Perspective(DrawnFieldOfView, Aspect, near, far);
            float h = OrthographicSize, w = h * Aspect;
            return Mat4.Ortho(-w, w, -h, h, near, far);
        }
    }

    // ---- conversions ----

    /// <summary>x, y in [0, 1] over the viewport (bottom left); z = distance in front of the camera.</summary>
    public Vec3 WorldToViewportPoint(Vec3 world)
    {
        Vec3 view = WorldToCameraMatrix.MultiplyPoint3x4(world);
        Vec4 clip = ProjectionMatrix * new Vec4(view.X, view.Y, view.Z, 1f);
        float w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        return new Vec3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, -view.Z);
    }

    public Vec3 ViewportToWorldPoint(Vec3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, d = viewport.Z;
        Vec3 local;
        if (Orthographic) local = new Vec3(nx * OrthographicSize * Aspect, ny * OrthographicSize, d);
        else
        {
            float t = MathF.Tan(DrawnFieldOfView * MathX.Deg2Rad * 0.5f);
            local = new Vec3(nx * t * Aspect * d, ny * t * d, d);
        }
        return Transform.Position + Transform.Rotation * local;
    }

    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        Vec3 v = WorldToViewportPoint(world);
        Rect r = PixelRect;
        return new Vec3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vec3 ScreenToWorldPoint(Vec3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vec3 ScreenToViewportPoint(Vec3 screen)
    {
        Rect r = PixelRect;
        return new Vec3((screen.X - r.X) / MathF.Max(1f, r.Width), (screen.Y - r.Y) / MathF.Max(1f, r.Height), screen.Z);
    }

    public Vec3 ViewportToScreenPoint(Vec3 viewport)
    {
        Rect r = PixelRect;
        return new Vec3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>A ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vec2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vec3(screen.X, screen.Y, 0)));

    public Ray ScreenPointToRay(Vec3 screen) => ScreenPointToRay(new Vec2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vec3 viewport)
    {
        Vec3 origin = ViewportToWorldPoint(new Vec3(viewport.X, viewport.Y, Near));
        if (Orthographic) return new Ray(origin, Transform.Forward);
        Vec3 far = ViewportToWorldPoint(new Vec3(viewport.X, viewport.Y, Near + 1f));
        return new Ray(origin, far - origin);
    }

    // ---- registry ----

    /// <summary>The first active, enabled camera tagged "MainCamera".</summary>
    public static Camera? Main => EngineContext.Current.Render.MainCamera;

    /// <summary>Active, enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => EngineContext.Current.Render.CamerasInOrder();

    internal override void EngineActivated() => owner.World.Context.Render.Add(this);
    internal override void EngineDeactivated() => owner.World.Context.Render.Remove(this);
}

public enum LightType { Directional }

/// <summary>A directional light shining along its +Z axis.</summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;

    /// <summary>The direction light travels (world space).</summary>
    public Vec3 Direction => Transform.Forward;

    internal override void EngineActivated() => owner.World.Context.Render.Add(this);
    internal override void EngineDeactivated() => owner.World.Context.Render.Remove(this);
}

/// <summary>Scene-wide drawing settings.</summary>
public static class RenderSettings
{
    private static RenderRegistry R => EngineContext.Current.Render;
    /// <summary>Light added to every lit surface.</summary>
    public static Color Ambient { get => R.Ambient; set => R.Ambient = value; }
    /// <summary>The sky material drawn by cameras that clear to the sky (null: their background colour).</summary>
    public static Material? Skybox { get => R.Skybox; set => R.Skybox = value; }
    /// <summary>The scene's light maps, as data for the game code that indexes renderers into them; never drawn.</summary>
    public static Texture2D[] Lightmaps { get => R.Lightmaps; set => R.Lightmaps = value ?? Array.Empty<Texture2D>(); }
}

/// <summary>The framebuffer the cameras draw into.</summary>
public static class Screen
{
    public static int Width => EngineContext.Current.Render.ScreenWidth;
    public static int Height => EngineContext.Current.Render.ScreenHeight;
    /// <summary>From the "Dpi" setting; 96 unless set.</summary>
    public static float Dpi
    {
        get
        {
            string? s = EngineContext.Current.Settings["Dpi"];
            return s is not null && float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float d) && d > 0 ? d : 96f;
        }
    }
}
