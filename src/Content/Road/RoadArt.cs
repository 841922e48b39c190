/*
 * Draws the road surface, sky and clouds in code, with colours from RoadPalettes. Textures and
 * meshes are built on first request and kept in static caches, per location for asphalt and domes
 * and once for the clouds. Materials are not cached: each call to Asphalt or Skybox returns a new
 * one. The random generators have fixed seeds, so the pictures do not depend on the order of
 * requests.
 */
using System.Collections.Concurrent;
using Env = Torvan.TorvanEnvironment.Environments;

namespace Torvan.Content;

/// <summary>Generated pictures and meshes of the environments: asphalt, sky domes and cloud bands.</summary>
public static class RoadArt
{
    /// <summary>Radius of the sky dome, inside the camera's far plane.</summary>
    public const float SkyRadius = 280f;

    private static readonly ConcurrentDictionary<Env, Texture2D> AsphaltTextures = new();
    private static readonly ConcurrentDictionary<Env, Mesh> Domes = new();
    private static readonly Lazy<Texture2D> CloudTexture = new(MakeClouds);
    /// <summary>
    /// The radius is 257.6, and the upper rim at height 85 lies about 271 from the centre, so the
    /// band stays within the dome's 280.
    /// </summary>
    private static readonly Lazy<Mesh> CloudRing = new(() => MakeRing(SkyRadius * 0.92f, 45f, 85f, 40));

    /// <summary>A repeating asphalt with edge lines and lane dashes, tinted per location.</summary>
    public static Material Asphalt(Env env)
    {
        // Only the texture is shared, so a caller that changes its material leaves other materials
        // of the location alone.
        var texture = AsphaltTextures.GetOrAdd(env, e =>
        {
            const int w = 64, h = 64;
            var tex = new Texture2D(w, h) { WrapMode = TextureWrapMode.Repeat };
            var baseColour = RoadPalettes.Asphalt(e);
            var noise = new Rng(17 + (int)e);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    bool edge = x < 2 || x >= w - 2;
                    // Dashes are 8 rows on and 8 off; that 16-row period divides the 64-row
                    // height, so the pattern continues across the repeat.
                    bool dash = (x is 19 or 20 or 31 or 32 or 43 or 44) && (y / 8) % 2 == 0;
                    var c = edge || dash ? new Color(0.92f, 0.92f, 0.88f) : baseColour * (0.9f + noise.Value * 0.2f);
                    tex.SetPixel(x, y, c.WithAlpha(1f));
                }
            tex.Apply();
            return tex;
        });
        var material = Material.CreateLit(Color.White);
        material.Name = "Asphalt_" + env;
        material.MainTexture = texture;
        // Forty repeats over the check scene's 600 m road make 15 m each, the same step in which
        // RoadCheckDriver moves the road, so the markings do not appear to jump.
        material.MainTextureScale = new Vec2(1f, 40f);
        return material;
    }

    /// <summary>The location's sky for cameras that clear to the sky.</summary>
    public static Material Skybox(Env env)
    {
        var (top, horizon, ground) = RoadPalettes.Sky(env);
        return Material.CreateSky(top, horizon, ground);
    }

    /// <summary>A low-poly dome, seen from inside, coloured from the ground through the horizon to the zenith.</summary>
    public static Mesh Dome(Env env) => Domes.GetOrAdd(env, e =>
    {
        var (top, horizon, ground) = RoadPalettes.Sky(e);
        var kit = new MeshKit().Sphere(Vec3.Zero, new Vec3(SkyRadius * 2f, SkyRadius * 2f, SkyRadius * 2f), Color.White);
        // The grading runs from height -42 to 280, and takes the horizon colour last, unlike the
        // order of the palette's tuple.
        kit.GradeByHeight(-SkyRadius * 0.15f, SkyRadius, ground, top, horizon);
        return kit.Build("SkyDome_" + e);
    });

    /// <summary>A tiling alpha picture of soft cloud blobs.</summary>
    public static Texture2D Clouds => CloudTexture.Value;

    public static Mesh CloudBand => CloudRing.Value;

    private static Texture2D MakeClouds()
    {
        const int w = 128, h = 32;
        var tex = new Texture2D(w, h) { WrapMode = TextureWrapMode.Repeat };
        var rng = new Rng(4242);
        var blobs = new (float x, float y, float r)[14];
        // With the vertical squeeze of 1.8 a blob reaches at most about 6 rows from its centre, so
        // rows near the top and bottom stay transparent and the band has no hard edge.
        for (int i = 0; i < blobs.Length; i++) blobs[i] = (rng.Range(0f, w), rng.Range(10f, 22f), rng.Range(5f, 11f));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float a = 0f;
                foreach (var (bx, by, br) in blobs)
                {
                    // Distance across is measured the short way round so blobs continue over the
                    // seam: x = 126 and bx = 2 differ by 124, which becomes 4.
                    float dx = MathF.Min(MathF.Abs(x - bx), w - MathF.Abs(x - bx)), dy = (y - by) * 1.8f;
                    // Taking the strongest blob instead of a sum keeps overlaps from growing
                    // denser than either blob.
                    a = MathF.Max(a, 1f - MathF.Sqrt(dx * dx + dy * dy) / br);
                }
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(a * 1.4f, 0f, 0.85f)));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>An open cylinder seen from inside, from low to high, its picture repeating four times round.</summary>
    private static Mesh MakeRing(float radius, float low, float high, int segments)
    {
        var vertices = new List<Vec3>();
        var normals = new List<Vec3>();
        var uvs = new List<Vec2>();
        var triangles = new List<int>();
        // One extra column repeats the first position with u = 4 instead of 0; without it the last
        // segment would run the picture backwards to u = 0.
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.PI * 2f / segments;
            var dir = new Vec3(MathF.Sin(a), 0f, MathF.Cos(a));
            vertices.Add(dir * radius + new Vec3(0f, low, 0f));
            vertices.Add(dir * radius + new Vec3(0f, high, 0f));
            normals.Add(-dir);
            normals.Add(-dir);
            float u = (float)i / segments * 4f;
            uvs.Add(new Vec2(u, 0f));
            uvs.Add(new Vec2(u, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2;
            // Column i owns vertices 2i (low) and 2i + 1 (high); both triangles wind the same way,
            // so the quad faces one side.
            triangles.AddRange(new[] { a, a + 1, a + 2, a + 1, a + 3, a + 2 });
        }
        var mesh = new Mesh("CloudBand") { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uvs.ToArray() };
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
