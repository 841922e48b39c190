/*
 * Prepares the effects that RaceCar hands to the wheels. Three particle templates come from one
 * recipe, Template, and differ in colour, lifetime, speed, size, gravity and emission rate; the
 * skid material gets a small painted alpha texture. Everything is made when the object is
 * constructed, so one instance can serve all the cars.
 */
namespace Torvan.Content;

/// <summary>The wheels' effects: tyre smoke, grass dust and the nitro flame as particle templates, and the skid-mark material.</summary>
public sealed class CircuitEffects
{
    public readonly SceneObject Smoke = Template("Smoke", new Color(0.55f, 0.55f, 0.57f, 0.6f), new Color(0.75f, 0.75f, 0.77f, 0.4f), 1.2f, 1.5f, 0.9f, -0.05f, 30f);
    public readonly SceneObject Dust = Template("Dust", new Color(0.42f, 0.4f, 0.22f, 0.7f), new Color(0.35f, 0.42f, 0.2f, 0.5f), 0.7f, 2f, 0.5f, 0.4f, 40f);
    public readonly SceneObject Flame = Template("Flame", new Color(1f, 0.55f, 0.1f, 0.9f), new Color(1f, 0.8f, 0.2f, 0.7f), 0.2f, 4f, 0.3f, 0f, 8f);
    public readonly Material Skid = SkidMaterial();

    private static SceneObject Template(string name, Color from, Color to, float lifetime, float speed, float size, float gravity, float emission)
    {
        var root = Templates.Create(name);
        var p = root.AddComponent<Particles>();
        // The template does not start emitting by itself on activation; something has to play it.
        p.PlayOnActivate = false;
        p.Loop = true;
        p.Duration = 1f;
        p.EmissionRate = emission;
        // The arguments are upper limits. Smoke, for example, lives 0.72 to 1.2 s, starts at a
        // speed of 0.75 to 1.5 and has a size of 0.54 to 0.9.
        p.StartLifetime = new FloatRange(lifetime * 0.6f, lifetime);
        p.StartSpeed = new FloatRange(speed * 0.5f, speed);
        p.StartSize = new FloatRange(size * 0.6f, size);
        p.StartColor = new ColorRange(from, to);
        // White leaves the start colour as it is, while the falling alpha fades particles out
        // instead of letting them vanish abruptly.
        p.ColorOverLifetime = Gradient.TwoColor(Color.White, Color.White.WithAlpha(0f));
        // The sign sets the drift: -0.05 lets smoke rise slowly, 0.4 pulls dust down, and 0 leaves
        // the flame unaffected.
        p.GravityModifier = gravity;
        p.Shape = EmitterShape.Cone(20f, 0.2f);
        // In world space, particles already emitted stay behind as the car drives on.
        p.SimulationSpace = SimulationSpace.World;
        p.Material = Material.CreateUnlit(Color.White, BlendMode.Alpha);
        return root;
    }

    /// <summary>A strip across the ribbon: transparent edges fading into a dark centre.</summary>
    private static Material SkidMaterial()
    {
        const int w = 16;
        var tex = new Texture2D(w, 2) { WrapMode = TextureWrapMode.Clamp };
        for (int x = 0; x < w; x++)
        {
            // Distance of the pixel's centre from the middle, from 0 to 1. Pixel 0 gives 0.9375
            // and an alpha of about 0.09; pixels 7 and 8 give 0.0625 and about 0.75.
            float across = MathF.Abs((x + 0.5f) / w * 2f - 1f);
            float alpha = 0.75f * (1f - across * across);
            for (int y = 0; y < 2; y++) tex.SetPixel(x, y, new Color(0.05f, 0.05f, 0.05f, alpha));
        }
        tex.Apply();
        var m = Material.CreateUnlit(Color.White, BlendMode.Alpha);
        m.MainTexture = tex;
        return m;
    }
}
