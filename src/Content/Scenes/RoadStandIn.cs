namespace Torvan.Content;

/// <summary>
/// A stand-in road until the endless track lands: a 17.5 m strip along +z with lane marks, moved under the car
/// every 100 m so it never ends.
/// </summary>
public sealed class RoadStandIn : Behaviour
{
    public const float Width = 17.5f;
    public const float Length = 600f;
    public const float Step = 100f;

    protected override void OnAfterFrame()
    {
        var car = World.FindByTag(TorvanGameplay.PlayerTag);
        if (car == null) return;
        float z = MathF.Floor(car.Transform.Position.Z / Step) * Step;
        var p = Transform.Position;
        if (p.Z != z) Transform.Position = new Vec3(p.X, p.Y, z);
    }

    public static void Add(SceneBuilder b, Transform parent, string postfix)
    {
        var road = b.CreateObject("RoadStandIn", parent);
        road.Transform.Position = new Vec3(0f, -0.5f, 0f);
        road.AddComponent<RoadStandIn>();
        // The road piece the car's lanes are measured on.
        road.AddComponent<Token>().width = Width;
        var strip = road.CreateChild("Strip");
        strip.Transform.LocalPosition = new Vec3(0f, 0f, Length / 2f - 100f);
        var d = strip.AddComponent<MeshDrawable>();
        d.Mesh = MeshBuilder.Plane(Width, Length);
        d.SharedMaterial = RoadMaterial(postfix);
        var verge = road.CreateChild("Verge");
        verge.Transform.LocalPosition = new Vec3(0f, -0.02f, Length / 2f - 100f);
        var g = verge.AddComponent<MeshDrawable>();
        g.Mesh = MeshBuilder.Plane(120f, Length);
        g.SharedMaterial = Material.CreateLit(VergeColour(postfix));
    }

    private static Color VergeColour(string postfix) => postfix switch
    {
        "ny" => new Color(0.35f, 0.35f, 0.38f),
        "us" => new Color(0.75f, 0.6f, 0.4f),
        "as" => new Color(0.3f, 0.55f, 0.35f),
        _ => new Color(0.3f, 0.5f, 0.25f),
    };

    /// <summary>Asphalt with edge lines and four dashed lines between the five lanes, repeating every 10 m.</summary>
    private static Material RoadMaterial(string postfix)
    {
        const int w = 70, h = 32;
        var tex = new Texture2D(w, h) { WrapMode = TextureWrapMode.Repeat };
        var asphalt = postfix == "us" ? new Color(0.28f, 0.27f, 0.26f) : new Color(0.22f, 0.23f, 0.25f);
        var line = new Color(0.93f, 0.93f, 0.9f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool edge = x < 2 || x >= w - 2;
                bool dash = x is 15 or 16 or 28 or 29 or 41 or 42 or 54 or 55 && y < h / 2;
                tex.SetPixel(x, y, edge || dash ? line : asphalt);
            }
        tex.Apply();
        var m = Material.CreateLit(Color.White);
        m.MainTexture = tex;
        m.MainTextureScale = new Vec2(1f, Length / 10f);
        return m;
    }
}
