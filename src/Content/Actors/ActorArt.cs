/*
 * Paints small textures in code and wraps them in the materials that the actor templates put on
 * their meshes. The private constructor does all of it on the first read of Shared. Textures come
 * first there, because the sprite materials take them as arguments. Radial reduces a pixel to its
 * distance from the centre and passes through Picture, which fills every texture; Sprite and
 * Tinted name the materials. The materials are shared, so changing one changes every object that
 * uses it.
 */
namespace Torvan.Content;

/// <summary>The road actors' materials and small pictures, made once per process and shared by every template.</summary>
public sealed class ActorArt
{
    /// <summary>
    /// Lazy lets one thread run the constructor while others wait, and keeps that work out of
    /// static initialisation: reading TrafficPalettes alone makes no textures.
    /// </summary>
    private static readonly Lazy<ActorArt> Made = new(() => new ActorArt());
    public static ActorArt Shared => Made.Value;

    /// <summary>Lit, white: the vertex colours give every mesh its look.</summary>
    public readonly Material Body = Material.CreateLit(Color.White);
    public readonly Material Arrow = Material.CreateUnlit(new Color(1f, 0.85f, 0.1f));
    public readonly Material Shadow, ShadowStripes, UfoShadow, PlaneShadow;
    public readonly Material Silhouette = Material.CreateUnlit(new Color(0.06f, 0.07f, 0.09f));
    public readonly Material Blades, SpotCone, SpotCircle, SpotCircleHighlight, Glow, Droplet, MuzzleStar, Beam;
    public readonly Material[] PoliceBodies;
    public readonly Texture2D BlobTexture, BladesTexture, RingTexture, GlowTexture, DropletTexture, StarTexture, StripesTexture;

    private ActorArt()
    {
        // Alpha falls in a straight line to 0 at r = 1. Corner pixels lie at about r = 1.37, where
        // the clamp stops alpha going negative.
        BlobTexture = Radial("blob_shadow", 32, r => new Color(0f, 0f, 0f, 0.55f * Math.Clamp(1f - r, 0f, 1f)));
        GlowTexture = Radial("glow", 32, r => new Color(1f, 1f, 1f, Math.Clamp(1f - r, 0f, 1f)));
        // A solid band from 0.8 to 0.97 surrounds a quarter-strength fill. The outermost pixels
        // have r of at least 0.98, so the picture's border stays clear.
        RingTexture = Radial("spot_ring", 64, r => new Color(1f, 1f, 0.85f, r > 0.8f && r < 0.97f ? 1f : r <= 0.8f ? 0.25f : 0f));
        // Squaring r keeps the middle fuller than a straight fade: at r = 0.5 alpha is 0.75 rather
        // than 0.5.
        DropletTexture = Radial("droplet", 16, r => new Color(0.7f, 0.85f, 1f, Math.Clamp(1f - r * r, 0f, 1f)));
        StarTexture = Picture("muzzle_star", 32, (x, y) =>
        {
            float dx = x - 15.5f, dy = y - 15.5f, r = MathF.Sqrt(dx * dx + dy * dy) / 16f;
            // The absolute cosine of three times the angle peaks every 60 degrees, which gives six
            // spokes; the sixth power narrows them. The 0.3 added below keeps a faint glow between
            // spokes.
            float spokes = MathF.Pow(MathF.Abs(MathF.Cos(MathF.Atan2(dy, dx) * 3f)), 6f);
            return new Color(1f, 0.8f, 0.3f, Math.Clamp((1f - r) * (0.3f + spokes), 0f, 1f));
        });
        BladesTexture = Picture("rotor_blades", 64, (x, y) =>
        {
            float dx = x - 31.5f, dy = y - 31.5f;
            // Only rows 30 to 33 pass the height test, so the picture is one bar through the
            // centre, cut off by a circle of radius 31.
            bool blade = (MathF.Abs(dy) < 2.5f || false) && dx * dx + dy * dy < 31f * 31f;
            return new Color(0.15f, 0.15f, 0.17f, blade ? 0.95f : 0f);
        });
        // Integer division groups columns by four: 0 to 3 are dark, 4 to 7 clear. Sixteen columns
        // hold two full periods, so the repeated picture joins without a seam.
        StripesTexture = Picture("shadow_stripes", 16, (x, y) => new Color(0f, 0f, 0f, (x / 4) % 2 == 0 ? 0.25f : 0f));
        StripesTexture.WrapMode = TextureWrapMode.Repeat;

        Shadow = Sprite("veh_shadow", BlobTexture, BlendMode.Alpha);
        ShadowStripes = Sprite("veh_shadow_stripes", StripesTexture, BlendMode.Alpha);
        UfoShadow = Sprite("ufo_shadow", GlowTexture, BlendMode.Alpha, new Color(0.1f, 0.9f, 0.4f, 0.5f));
        PlaneShadow = Sprite("plane_shadow", BlobTexture, BlendMode.Alpha);
        Blades = Sprite("rotor", BladesTexture, BlendMode.Alpha);
        SpotCone = Material.CreateUnlit(new Color(1f, 1f, 0.8f, 0.35f), BlendMode.Additive);
        SpotCone.Name = "spot_cone";
        // This material and the next differ only in name and alpha, so the helicopter's circle can
        // be highlighted by swapping one for the other.
        SpotCircle = Sprite("spot_circle", RingTexture, BlendMode.Additive, new Color(1f, 1f, 1f, 0.35f));
        SpotCircleHighlight = Sprite("spot_circle_on", RingTexture, BlendMode.Additive, new Color(1f, 1f, 1f, 0.7f));
        Glow = Sprite("glow", GlowTexture, BlendMode.Additive);
        Droplet = Sprite("droplet", DropletTexture, BlendMode.Alpha);
        MuzzleStar = Sprite("muzzle_star", StarTexture, BlendMode.Additive);
        Beam = Material.CreateUnlit(new Color(0.3f, 1f, 0.5f, 0.35f), BlendMode.Additive);
        Beam.Name = "ufo_beam";
        PoliceBodies = new[]
        {
            Tinted("police_ny", new Color(0.95f, 0.95f, 1f)), Tinted("police_asia", new Color(0.85f, 0.9f, 1f)),
            Tinted("police_eu", new Color(0.75f, 0.95f, 0.8f)), Tinted("police_usa", new Color(0.55f, 0.55f, 0.6f)),
        };
    }

    private static Material Tinted(string name, Color c) { var m = Material.CreateLit(c); m.Name = name; return m; }

    private static Material Sprite(string name, Texture2D tex, BlendMode blend, Color? color = null)
    {
        var m = Material.CreateUnlit(color ?? Color.White, blend);
        m.Name = name;
        m.MainTexture = tex;
        return m;
    }

    /// <summary>
    /// The centre falls between pixels, at 15.5 for size 32, which keeps the picture symmetric.
    /// There r runs from about 0.04 at the four middle pixels to 0.97 at the middle of an edge, and
    /// goes above 1 in the corners.
    /// </summary>
    private static Texture2D Radial(string name, int size, Func<float, Color> f) =>
        Picture(name, size, (x, y) =>
        {
            float c = (size - 1) / 2f, dx = x - c, dy = y - c;
            return f(MathF.Sqrt(dx * dx + dy * dy) / (size / 2f));
        });

    private static Texture2D Picture(string name, int size, Func<int, int, Color> f)
    {
        var t = new Texture2D(size, size) { Name = name };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, f(x, y));
        t.Apply();
        return t;
    }

    /// <summary>Body colours of each location's traffic: Europe, New York, USA, Asia.</summary>
    public static readonly Color[][] TrafficPalettes =
    {
        new[] { new Color(0.75f, 0.15f, 0.12f), new Color(0.2f, 0.35f, 0.7f), new Color(0.85f, 0.85f, 0.82f), new Color(0.25f, 0.25f, 0.27f), new Color(0.3f, 0.55f, 0.3f), new Color(0.9f, 0.7f, 0.2f) },
        new[] { new Color(0.95f, 0.8f, 0.1f), new Color(0.1f, 0.1f, 0.12f), new Color(0.6f, 0.62f, 0.66f), new Color(0.55f, 0.1f, 0.1f), new Color(0.15f, 0.3f, 0.5f), new Color(0.9f, 0.9f, 0.9f) },
        new[] { new Color(0.6f, 0.1f, 0.1f), new Color(0.85f, 0.85f, 0.85f), new Color(0.2f, 0.3f, 0.2f), new Color(0.35f, 0.25f, 0.15f), new Color(0.1f, 0.2f, 0.45f), new Color(0.7f, 0.45f, 0.15f) },
        new[] { new Color(0.95f, 0.95f, 0.95f), new Color(0.8f, 0.25f, 0.45f), new Color(0.2f, 0.6f, 0.75f), new Color(0.9f, 0.55f, 0.1f), new Color(0.4f, 0.4f, 0.45f), new Color(0.45f, 0.7f, 0.35f) },
    };
}
