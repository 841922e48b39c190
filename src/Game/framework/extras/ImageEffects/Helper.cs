namespace Ravix.ImageEffects;

/// <summary>Size divisor of a blurred copy: 2 to the power of the value.</summary>
public enum DownsampleSize { x1 = 0, x2 = 1, x4 = 2, x8 = 3 }

/// <summary>Blur kernel; <see cref="x0"/> is no blur.</summary>
public enum GaussianBlurKernelSize { x0 = -1, x3 = 0, x5 = 1, x7 = 2 }

/// <summary>Device checks, materials and full-screen quads shared by the image effects.</summary>
public static class Helper
{
    /// <summary>
    /// <paramref name="existing"/> when it already uses a supported <paramref name="shader"/>, else a new material of it
    /// when supported, else null (null too without a shader).
    /// </summary>
    public static Material? CreateMaterial(ShaderProgram? shader, Material? existing)
    {
        if (shader is null) return null;
        if (existing is not null && existing.Program == shader && shader.IsSupported) return existing;
        return shader.IsSupported ? new Material(shader, shader.Name) : null;
    }

    public static bool CheckSupport(Camera camera, bool needDepth) => CheckSupport(camera, needDepth, false);

    /// <summary>
    /// False without image-effect or render-texture support, or when depth is needed and depth textures are not
    /// supported; sets the camera's depth-texture mode to what the effect needs.
    /// </summary>
    public static bool CheckSupport(Camera camera, bool needDepth, bool needNormals)
    {
        if (!SystemInfo.SupportsImageEffects || !SystemInfo.SupportsRenderTextures) return false;
        if (needDepth && !SystemInfo.SupportsDepthTextures) return false;
        if (camera is null) return true;
        if (needDepth && !needNormals) camera.DepthTextureMode = DepthTextureMode.Depth;
        else camera.DepthTextureMode = needDepth || needNormals ? DepthTextureMode.DepthNormals : DepthTextureMode.None;
        return true;
    }

    /// <summary>As the three-argument form; also false when <paramref name="needHdr"/> is set and half-float targets are not supported.</summary>
    public static bool CheckSupport(Camera camera, bool needDepth, bool needNormals, bool needHdr)
    {
        if (needHdr && !SystemInfo.SupportsHalfFloatTargets) return false;
        return CheckSupport(camera, needDepth, needNormals);
    }

    /// <summary>A quad over clip space (-1..1) with uvs 0..1, for a perspective camera only; false when nothing was drawn.</summary>
    public static bool DrawFsQuad(Camera camera, Material material, int pass)
    {
        if (camera is null || camera.Orthographic) return false;
        Graphics.DrawClipQuad(material, pass, ReadOnlySpan<Vec3>.Empty);
        return true;
    }

    /// <summary>
    /// The full-screen quad whose corners carry the far-plane rays (±far·tan(fov/2)·aspect, ±far·tan(fov/2), -far),
    /// for a perspective camera only; false when nothing was drawn.
    /// </summary>
    public static bool DrawFsQuadRecPos(Camera camera, Material material, int pass)
    {
        if (camera is null || camera.Orthographic) return false;
        Span<Vec3> rays = stackalloc Vec3[4];
        FarPlaneRays(camera, rays);
        Graphics.DrawClipQuad(material, pass, rays);
        return true;
    }

    /// <summary>The four far-plane corner rays in camera space, corners (-,-), (+,-), (+,+), (-,+).</summary>
    public static void FarPlaneRays(Camera camera, Span<Vec3> rays)
    {
        float far = camera.Far;
        float y = far * MathF.Tan(camera.DrawnFieldOfView * MathF.PI / 360f), x = y * camera.Aspect;
        rays[0] = new Vec3(-x, -y, -far);
        rays[1] = new Vec3(x, -y, -far);
        rays[2] = new Vec3(x, y, -far);
        rays[3] = new Vec3(-x, y, -far);
    }
}
