/*
 * Creates the materials that CircuitGeometry puts on its meshes, painting the asphalt, grass and
 * kerb textures pixel by pixel. The field initialisers do the work, so every new CircuitArt paints
 * its own textures again; build one and pass it around. The noise comes from fixed seeds, which
 * keeps the pattern the same from run to run.
 */
namespace Torvan.Content;

/// <summary>The circuit's materials, painted in code: asphalt with its lines, grass, kerbs, walls and the skid strip.</summary>
public sealed class CircuitArt
{
    public readonly Material Asphalt = Textured(AsphaltTexture(), new Vec2(1f, 1f));
    /// <summary>
    /// The high repeat count keeps a 64-pixel tile from being stretched over hundreds of metres of
    /// ground. It relies on the Repeat wrap mode that Noise sets.
    /// </summary>
    public readonly Material Grass = Textured(Noise(64, new Color(0.27f, 0.47f, 0.22f), 0.08f, 11), new Vec2(120f, 150f));
    public readonly Material Kerb = Textured(KerbTexture(), Vec2.One);
    public readonly Material White = Material.CreateLit(new Color(0.95f, 0.95f, 0.95f));
    public readonly Material Tyres = Material.CreateLit(new Color(0.1f, 0.1f, 0.11f));
    public readonly Material Concrete = Material.CreateLit(new Color(0.7f, 0.7f, 0.68f));
    public readonly Material Seats = Material.CreateLit(new Color(0.2f, 0.35f, 0.75f));

    private static Material Textured(Texture2D texture, Vec2 scale)
    {
        // The base colour is white so that it leaves the texture's own colours untinted.
        var m = Material.CreateLit(Color.White);
        m.MainTexture = texture;
        m.MainTextureScale = scale;
        return m;
    }

    /// <summary>Grey noise across the road (u) with white edge lines and a dashed centre line along it (v).</summary>
    private static Texture2D AsphaltTexture()
    {
        const int w = 64, h = 32;
        var tex = new Texture2D(w, h) { WrapMode = TextureWrapMode.Repeat };
        var rng = new Rng(5);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float g = 0.2f + rng.Range(-0.03f, 0.03f);
                var c = new Color(g, g, g * 1.05f);
                // Two pixels on either side are painted as edge line: on the 12 m road that is 2 /
                // 64 * 12 = 0.375 m.
                if (x < 2 || x >= w - 2) c = new Color(0.92f, 0.92f, 0.92f);
                else if (System.Math.Abs(x - w / 2) < 1 && y < h / 2) c = new Color(0.9f, 0.9f, 0.9f);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }

    private static Texture2D KerbTexture()
    {
        var tex = new Texture2D(4, 8) { WrapMode = TextureWrapMode.Clamp };
        // Rows 0 to 3 are red and 4 to 7 white, which makes one red and white pair per tile.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 4; x++)
                tex.SetPixel(x, y, y < 4 ? new Color(0.85f, 0.12f, 0.1f) : new Color(0.95f, 0.95f, 0.95f));
        tex.Apply();
        return tex;
    }

    public static Texture2D Noise(int size, Color baseColour, float amount, int seed)
    {
        var tex = new Texture2D(size, size) { WrapMode = TextureWrapMode.Repeat };
        var rng = new Rng(seed);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // One random offset serves all three channels, at half strength in blue, so pixels
                // vary in brightness more than in hue.
                float n = rng.Range(-amount, amount);
                tex.SetPixel(x, y, new Color(baseColour.R + n, baseColour.G + n, baseColour.B + n * 0.5f));
            }
        tex.Apply();
        return tex;
    }
}
