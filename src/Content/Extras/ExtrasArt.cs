namespace Torvan.Content;

/// <summary>The extras gallery's generated art: textures, meshes and sounds, all made in code.</summary>
public static class ExtrasArt
{
    /// <summary>Sea ripples: soft blue bands that tile.</summary>
    public static Texture2D Ripples()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { Name = "ExtrasRipples", WrapMode = TextureWrapMode.Repeat };
        var px = new Color32[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float w = 0.5f + 0.25f * MathF.Sin(x * MathF.Tau / n * 3f) + 0.25f * MathF.Sin((x + y) * MathF.Tau / n * 2f);
                px[y * n + x] = new Color32((byte)(10 + 60 * w), (byte)(50 + 110 * w), (byte)(100 + 120 * w), 255);
            }
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>Conveyor arrows pointing along +u: four per texture, so a quarter shift moves one arrow on.</summary>
    public static Texture2D Arrows()
    {
        const int w = 128, h = 32;
        var t = new Texture2D(w, h) { Name = "ExtrasArrows", WrapMode = TextureWrapMode.Repeat };
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int lx = x % 32;
                bool arrow = lx >= 6 && lx < 26 && MathF.Abs(y - 16f) < (26 - lx) * 0.75f;
                px[y * w + x] = arrow ? new Color32(250, 200, 40, 255) : new Color32(50, 50, 56, 255);
            }
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>The grey default sponsor picture: a frame and a lighter band where the sponsor's name would go.</summary>
    public static Texture2D DefaultSponsor(int w, int h)
    {
        var t = new Texture2D(w, h) { Name = $"ExtrasSponsorDefault{w}x{h}" };
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool frame = x < 8 || y < 8 || x >= w - 8 || y >= h - 8;
                bool band = MathF.Abs(y - h / 2f) < h / 8f && x > w / 6 && x < w - w / 6;
                byte g = frame ? (byte)90 : band ? (byte)170 : (byte)128;
                px[y * w + x] = new Color32(g, g, g, 255);
            }
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>Sky: pale at the horizon, blue above, with a low sun disc; for the inside of a sphere.</summary>
    public static Texture2D SkyTexture()
    {
        const int w = 128, h = 64;
        var t = new Texture2D(w, h) { Name = "ExtrasSky" };
        var px = new Color32[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float v = y / (float)(h - 1);
                var c = Color.Lerp(new Color(0.85f, 0.88f, 0.95f), new Color(0.25f, 0.45f, 0.85f), MathX.Clamp01(MathF.Abs(v - 0.5f) * 5f));
                // A low sun, a few degrees over the horizon.
                float dx = x - w * 0.3f, dy = (y - h * 0.56f) * 2f;
                if (dx * dx + dy * dy < 9f) c = new Color(1f, 0.95f, 0.7f);
                px[y * w + x] = c;
            }
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>A sphere seen from inside: the winding and normals turned round.</summary>
    public static Mesh InsideOutSphere(float radius)
    {
        var m = MeshBuilder.Sphere(radius, 32, 16);
        var tris = m.Triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        m.Triangles = tris;
        var n = m.Normals;
        for (int i = 0; i < n.Length; i++) n[i] = -n[i];
        m.Normals = n;
        return m;
    }

    /// <summary>
    /// A cube of six faces of <paramref name="cells"/> × <paramref name="cells"/> quads, corners at radius 1, each face
    /// in its own cell of a 3 × 2 uv atlas so no two triangles share uvs; spherified, the same layout on the unit sphere.
    /// </summary>
    public static Mesh MorphCube(int cells, bool spherified)
    {
        var v = new List<Vec3>();
        var nr = new List<Vec3>();
        var uv = new List<Vec2>();
        var tri = new List<int>();
        float half = 1f / MathF.Sqrt(3f);
        Vec3[] normal = { Vec3.Right, -Vec3.Right, Vec3.Up, Vec3.Down, Vec3.Forward, -Vec3.Forward };
        for (int f = 0; f < 6; f++)
        {
            Vec3 n = normal[f];
            Vec3 a = MathF.Abs(n.Y) > 0.5f ? Vec3.Right : Vec3.Up;
            Vec3 u = Vec3.Cross(a, n).Normalized, w = Vec3.Cross(n, u);
            int cellX = f % 3, cellY = f / 3;
            int start = v.Count;
            for (int j = 0; j <= cells; j++)
                for (int i = 0; i <= cells; i++)
                {
                    float s = i / (float)cells * 2f - 1f, r = j / (float)cells * 2f - 1f;
                    Vec3 p = (n + u * s + w * r) * half;
                    if (spherified) p = p.Normalized;
                    v.Add(p);
                    nr.Add(spherified ? p.Normalized : n);
                    uv.Add(new Vec2((cellX + 0.05f + 0.9f * i / cells) / 3f, (cellY + 0.05f + 0.9f * j / cells) / 2f));
                }
            for (int j = 0; j < cells; j++)
                for (int i = 0; i < cells; i++)
                {
                    int k = start + j * (cells + 1) + i;
                    tri.Add(k); tri.Add(k + cells + 1); tri.Add(k + 1);
                    tri.Add(k + 1); tri.Add(k + cells + 1); tri.Add(k + cells + 2);
                }
        }
        var m = new Mesh(spherified ? "MorphSphere" : "MorphCube") { Vertices = v.ToArray(), Normals = nr.ToArray(), Uv = uv.ToArray() };
        m.Triangles = tri.ToArray();
        m.RecalculateBounds();
        return m;
    }

    public static SoundClip MusicLoop() =>
        SoundSynth.Gain(SoundSynth.Concat(
            SoundSynth.Envelope(SoundSynth.Tone(262f, 0.5f), 0.02f, 0.1f, 0.6f, 0.1f),
            SoundSynth.Envelope(SoundSynth.Tone(330f, 0.5f), 0.02f, 0.1f, 0.6f, 0.1f),
            SoundSynth.Envelope(SoundSynth.Tone(392f, 0.5f), 0.02f, 0.1f, 0.6f, 0.1f),
            SoundSynth.Envelope(SoundSynth.Tone(330f, 0.5f), 0.02f, 0.1f, 0.6f, 0.1f)), 0.25f);

    public static SoundClip Chirp(float fromHz, float toHz) =>
        SoundSynth.Gain(SoundSynth.Envelope(SoundSynth.Sweep(fromHz, toHz, 0.25f), 0.01f, 0.2f, 0f, 0f), 0.4f);

    public static SoundClip BellLoop() =>
        SoundSynth.Concat(SoundSynth.Gain(SoundSynth.Envelope(SoundSynth.Tone(880f, 1.2f), 0.005f, 1.1f, 0f, 0f), 0.3f), SoundSynth.Silence(0.8f));
}
