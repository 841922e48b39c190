/*
 * Sets up a small hand-made scene for looking over the engine's main features at once. Build sets
 * the global render settings and then creates independent objects, so most blocks can be changed
 * alone; the camera's view ties their positions together. RoadMaterial and Checker paint the
 * textures pixel by pixel, so the scene loads no image files for them. After Build the only scene
 * logic here is PlayOnSpace, which replays the sound source on its own object.
 */
namespace Torvan.Content;

/// <summary>
/// A small scene that exercises the engine: a road along +Z, lit boxes, a sprite, text in the shipped font, a
/// particle burst, a clip-animated box and a sound on Space.
/// </summary>
public static class EngineCheckScene
{
    public const string Name = "EngineCheck";

    public static void Build(SceneBuilder b)
    {
        RenderSettings.Ambient = new Color(0.35f, 0.38f, 0.45f);
        RenderSettings.Skybox = Material.CreateSky(new Color(0.25f, 0.45f, 0.85f), new Color(0.8f, 0.85f, 0.95f), new Color(0.3f, 0.3f, 0.3f));

        var cam = b.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        // The camera stands behind the origin, while the objects to look at lie between z = 3 and
        // 18. Anything new should stay in that stretch to be seen.
        cam.Transform.Position = new Vec3(0f, 4f, -9f);
        cam.Transform.Rotation = Quat.Euler(18f, 0f, 0f);
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.AddComponent<Listener>();

        var sun = b.CreateObject("GameLight");
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var road = b.CreateObject("Road");
        // The width works out at 14. With its centre moved to z = 90, the 200 long road runs from
        // -10 to 190 and so begins just behind the camera at -9.
        road.AddComponent<MeshDrawable>().Mesh = MeshBuilder.Plane(8.75f * 1.6f, 200f);
        road.GetComponent<MeshDrawable>()!.SharedMaterial = RoadMaterial();
        road.Transform.Position = new Vec3(0f, 0f, 90f);

        var colours = new[] { new Color(0.9f, 0.2f, 0.2f), new Color(0.2f, 0.7f, 0.3f), new Color(0.2f, 0.4f, 0.9f), new Color(0.95f, 0.8f, 0.2f) };
        for (int i = 0; i < colours.Length; i++)
        {
            var box = b.CreateObject("Box" + i);
            // The boxes step away to the right: x -4.5, -1.5, 1.5, 4.5 and z 6, 10, 14, 18. A
            // height of 0.75 is half the 1.5 edge, so they rest on the road.
            box.Transform.Position = new Vec3(-4.5f + i * 3f, 0.75f, 6f + i * 4f);
            box.Transform.Rotation = Quat.Euler(0f, 20f * i, 0f);
            var d = box.AddComponent<MeshDrawable>();
            d.Mesh = MeshBuilder.Box(1.5f);
            d.SharedMaterial = Material.CreateLit(colours[i]);
        }

        var spinner = b.CreateObject("ClipBox");
        spinner.Transform.Position = new Vec3(0f, 1f, 4f);
        var sd = spinner.AddComponent<MeshDrawable>();
        sd.Mesh = MeshBuilder.Box(1f);
        sd.SharedMaterial = Material.CreateLit(Color.White);
        var player = spinner.AddComponent<ClipPlayer>();
        var bob = new Clip("Bob", 2f, WrapMode.Loop);
        // The height starts and ends at 1, which is also the object's placed height, and the turn
        // ends at a full 360 degrees. The loop therefore restarts every 2 seconds without a jump.
        bob.SetCurve<Transform>("", "LocalPosition.Y", new Curve(new Keyframe(0f, 1f), new Keyframe(1f, 2.2f), new Keyframe(2f, 1f)));
        bob.SetCurve<Transform>("", "LocalEulerAngles.Y", Curve.Linear(0f, 0f, 2f, 360f));
        player.AddClip(bob);
        player.DefaultClip = bob;
        player.PlayAutomatically = true;

        var sprite = b.CreateObject("Sprite");
        sprite.Transform.Position = new Vec3(3.5f, 2.5f, 3f);
        // 64 pixels at 32 per unit make the sprite 2 units wide, pivoted at its centre.
        sprite.AddComponent<SpriteDrawable>().Sprite = Sprite.Create(Checker(), new Rect(0, 0, 64, 64), new Vec2(0.5f, 0.5f), 32f);

        var label = b.CreateObject("Label");
        label.Transform.Position = new Vec3(0f, 3.6f, 4f);
        var text = label.AddComponent<TextDrawable>();
        text.Text = "Torvan engine check - press Space";
        text.CharacterSize = 0.35f;
        text.Anchor = TextAnchor.MiddleCenter;
        text.Color = Color.White;

        var sparks = b.CreateObject("Sparks");
        sparks.Transform.Position = new Vec3(-3f, 1f, 3f);
        var p = sparks.AddComponent<Particles>();
        // At 25 a second, each living 1.5 seconds, about 37 particles are alive once the flow is
        // steady; the burst adds 40 at the start.
        p.EmissionRate = 25f;
        p.StartLifetime = 1.5f;
        p.StartSpeed = 3f;
        p.StartSize = 0.3f;
        p.GravityModifier = 0.5f;
        p.StartColor = new Color(1f, 0.6f, 0.2f);
        p.Bursts.Add(new ParticleBurst(0f, 40));
        p.Shape = EmitterShape.Cone(30f, 0.2f);
        p.SimulationSpace = SimulationSpace.World;

        var sound = b.CreateObject("Sounds");
        var src = sound.AddComponent<SoundSource>();
        src.Clip = SoundSynth.Envelope(SoundSynth.Sweep(440f, 880f, 0.3f, Waveform.Square, 0.3f), 0.01f, 0.05f, 0.6f, 0.1f);
        // PlayOnSpace looks for the sound source on its own object, so both must be added to the
        // same one.
        sound.AddComponent<PlayOnSpace>();
    }

    private static Material RoadMaterial()
    {
        const int w = 64, h = 64;
        var tex = new Texture2D(w, h) { WrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool edge = x < 2 || x >= w - 2;
                // Rows fall into bands of 8, and even bands are painted: y 0 to 7 is dash, 8 to 15
                // is bare. The 64 rows hold four such pairs, so the pattern continues evenly where
                // the texture repeats.
                bool dash = (x is 25 or 26 or 37 or 38) && (y / 8) % 2 == 0;
                var c = edge || dash ? new Color(0.92f, 0.92f, 0.9f) : new Color(0.23f, 0.24f, 0.26f);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        var m = Material.CreateLit(Color.White);
        m.MainTexture = tex;
        // Twelve repeats over 200 units make each tile about 16.7 long, so a dash is about 2.1.
        m.MainTextureScale = new Vec2(1f, 12f);
        return m;
    }

    /// <summary>
    /// Cells are 16 pixels, giving a 4 by 4 board. Both colours have alpha below 1 (0.95 and 0.6),
    /// so the sprite also shows blending.
    /// </summary>
    private static Texture2D Checker()
    {
        var t = new Texture2D(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                t.SetPixel(x, y, ((x / 16) + (y / 16)) % 2 == 0 ? new Color(1f, 0.85f, 0.2f, 0.95f) : new Color(0.15f, 0.15f, 0.2f, 0.6f));
        t.Apply();
        return t;
    }
}

/// <summary>Plays the object's sound when Space is pressed.</summary>
public sealed class PlayOnSpace : Behaviour
{
    protected override void OnFrame()
    {
        if (!Input.KeyDown(Key.Space)) return;
        var s = SceneObject.GetComponent<SoundSource>();
        if (s == null) return;
        // Stopping first makes a press during the sound start it again from the beginning.
        s.Stop();
        s.Play();
    }
}
