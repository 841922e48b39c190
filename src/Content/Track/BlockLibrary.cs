using System.Runtime.CompilerServices;
using Ravix.Track;
using static Torvan.NeverendingTrackModified;

namespace Torvan.Content;

/// <summary>
/// The road block templates of each location, built once per engine from generated meshes. Every block runs
/// along +Z from an unrotated entry link at its origin to an unrotated exit link at (0, 0, L); its tokens are
/// 17.5 m wide straight pieces at y = -0.5; everything in it is on the block layer, without colliders.
/// </summary>
public static class BlockLibrary
{
    public const float RoadWidth = 17.5f;
    public const float RoadY = -0.5f;

    /// <summary>Masks of the optional objects by group: layer bits Easy 0, Medium 1, Hard 2 (Relax 3 shows none).</summary>
    private static int MaskOf(PropGroup g) => g switch { PropGroup.Few => 0b0111, PropGroup.More => 0b0110, PropGroup.Many => 0b0100, _ => 0 };

    /// <summary>The blocks of one scenery.</summary>
    public sealed class Scenery
    {
        public AmbientName Ambient;
        public NeverendingBlock Entry = null!, Exit = null!;
        public NeverendingBlock[] Blocks = Array.Empty<NeverendingBlock>();
    }

    /// <summary>Per ordinary block: length, token count, frequency, cache size; the last is the busy piece.</summary>
    private static readonly (float Length, int Tokens, NeverendingBlock.Frequency Frequency, NeverendingBlock.CacheSize Cache)[] Plan =
    {
        (60f, 3, NeverendingBlock.Frequency.High, NeverendingBlock.CacheSize.Big),
        (40f, 2, NeverendingBlock.Frequency.Medium, NeverendingBlock.CacheSize.Medium),
        (80f, 4, NeverendingBlock.Frequency.Medium, NeverendingBlock.CacheSize.Medium),
        (60f, 3, NeverendingBlock.Frequency.Medium, NeverendingBlock.CacheSize.Medium),
        (40f, 2, NeverendingBlock.Frequency.Low, NeverendingBlock.CacheSize.Medium),
        (80f, 4, NeverendingBlock.Frequency.Low, NeverendingBlock.CacheSize.Medium),
    };

    private static readonly ConditionalWeakTable<EngineContext, Dictionary<TorvanEnvironment.Environments, Scenery[]>> Built = new();

    /// <summary>The sceneries of a location, in scenery order: Europe, Asia, USA and NY hold four each.</summary>
    public static AmbientName[] SceneriesOf(TorvanEnvironment.Environments location) => location switch
    {
        TorvanEnvironment.Environments.Asia => new[] { AmbientName.AS_OLDCITY, AmbientName.AS_DOWNTOWN, AmbientName.AS_TUNNEL, AmbientName.AS_BRIDGE },
        TorvanEnvironment.Environments.USA => new[] { AmbientName.US_CANYON, AmbientName.US_DESERT, AmbientName.US_SMALLTOWN, AmbientName.US_TUNNEL },
        TorvanEnvironment.Environments.NY => new[] { AmbientName.NY_BRIDGE, AmbientName.NY_TUNNEL, AmbientName.NY_CITY, AmbientName.NY_HARBOUR },
        _ => new[] { AmbientName.BEACH, AmbientName.EU_CITY, AmbientName.EU_TUNNEL, AmbientName.EU_UPTOWN },
    };

    /// <summary>The location's block templates, made on first use in this engine.</summary>
    public static Scenery[] For(TorvanEnvironment.Environments location)
    {
        var byLocation = Built.GetValue(EngineContext.Current, _ => new Dictionary<TorvanEnvironment.Environments, Scenery[]>());
        if (byLocation.TryGetValue(location, out var done) && done.All(s => World.Exists(s.Entry))) return done;
        var material = Material.CreateLit(Color.White);
        var road = new RoadMeshes(location);
        var result = SceneriesOf(location).Select(a => BuildScenery(SceneryRecipes.For(a), road, material)).ToArray();
        // After an entry block come only the calm blocks; every scenery's are listed, because a scenery change
        // can follow an entry block at once, and the next choice then walks the new scenery with this list.
        foreach (var s in result)
            foreach (var other in result)
                for (int i = 0; i < other.Blocks.Length; i++)
                    if (!other.Blocks[i].excludeFromRelax) s.Entry.links[1].whiteList.Add(other.Blocks[i]);
        byLocation[location] = result;
        return result;
    }

    private static Scenery BuildScenery(SceneryRecipe recipe, RoadMeshes road, Material material)
    {
        var s = new Scenery { Ambient = recipe.Ambient };
        var blocks = new NeverendingBlock[Plan.Length];
        int seedBase = (int)recipe.Ambient * 100;
        for (int i = 0; i < Plan.Length; i++)
        {
            var (length, tokens, frequency, cache) = Plan[i];
            bool busy = i == Plan.Length - 1;
            var b = NewBlock("Block_" + recipe.Ambient + "_" + i, length, tokens, road, material);
            b.frequency = frequency;
            b.cacheSize = cache;
            b.excludeFromRelax = busy;
            b.layers = busy
                ? new[] { Layer("Medium", 30, 75), Layer("Hard", 65, 100) }
                : new[] { Layer("Easy", 0, 40), Layer("Medium", 30, 75), Layer("Hard", 65, 100), Layer("Relax", 0, 100) };
            AddScenery(b, recipe, length, new Rng(seedBase + i), material, busy ? 1.3f : 1f);
            b.links[1].blackList.Add(b);
            blocks[i] = b;
        }
        s.Blocks = blocks;

        s.Entry = NewBlock("Block_" + recipe.Ambient + "_Entry", 25f, 1, road, material);
        AddGateway(s.Entry, recipe, 25f, material);
        AddScenery(s.Entry, recipe, 25f, new Rng(seedBase + 50), material, 0f);

        s.Exit = NewBlock("Block_" + recipe.Ambient + "_Exit", 25f, 1, road, material);
        AddGateway(s.Exit, recipe, 25f, material);
        AddScenery(s.Exit, recipe, 25f, new Rng(seedBase + 60), material, 0f);
        s.Exit.links[1].blackList.Add(blocks[Plan.Length - 1]);
        return s;
    }

    private static NeverendingBlock.Layer Layer(string name, int min, int max) => new() { name = name, diffMin = min, diffMax = max };

    /// <summary>
    /// The bare structure of a straight block template: the root with its entry and exit links and a chain of
    /// equal tokens along +Z, everything on the block layer.
    /// </summary>
    public static NeverendingBlock Skeleton(string name, float length, int tokenCount)
    {
        var root = Templates.Create(name);
        root.Layer = Layers.Blocks;
        var block = root.AddComponent<NeverendingBlock>();
        var linkIn = Child(root, "Link_In", Vec3.Zero).AddComponent<NeverendingBlockLink>();
        var linkOut = Child(root, "Link_Out", new Vec3(0f, 0f, length)).AddComponent<NeverendingBlockLink>();
        block.links = new[] { linkIn, linkOut };

        Token? previous = null;
        float step = length / tokenCount;
        for (int i = 0; i < tokenCount; i++)
        {
            var t = Child(root, "Token_" + i, new Vec3(0f, RoadY, i * step)).AddComponent<Token>();
            t.type = Token.TokenType.Rect;
            t.lengthOrRadius = step;
            t.width = RoadWidth;
            if (previous != null)
            {
                previous.nextLinks.Add(t);
                t.prevLinks.Add(previous);
            }
            else block.firstToken = t;
            previous = t;
        }
        return block;
    }

    /// <summary>A block root with its links, its chain of tokens and its road surface.</summary>
    private static NeverendingBlock NewBlock(string name, float length, int tokenCount, RoadMeshes road, Material material)
    {
        var block = Skeleton(name, length, tokenCount);
        var root = block.SceneObject;
        var surface = Child(root, "Road", new Vec3(0f, RoadY, 0f)).AddComponent<MeshDrawable>();
        surface.Mesh = road.For(length);
        surface.SharedMaterial = material;
        return block;
    }

    private static SceneObject Child(SceneObject parent, string name, Vec3 localPosition) =>
        TemplateKit.Child(parent, name, localPosition, Layers.Blocks);

    /// <summary>
    /// The always-shown scenery and one merged optional object per prop group, drawn from the recipe with the
    /// block's own seed. <paramref name="density"/> scales how many props a row places (0: spanning pieces only).
    /// </summary>
    private static void AddScenery(NeverendingBlock block, SceneryRecipe recipe, float length, Rng rng, Material material, float density)
    {
        var root = block.SceneObject;
        var always = new PropMesh();
        // Ground beside the road, on a side with water only as far as the water's edge.
        float GroundTo(int side)
        {
            float to = 150f;
            foreach (var r in recipe.Rows)
                if (r.Prop == Prop.Water && (r.Side == 0 || r.Side == side)) to = MathF.Min(to, r.XMin);
            return to;
        }
        float leftTo = GroundTo(-1), rightTo = GroundTo(1);
        if (leftTo > RoadWidth * 0.5f + 2f) always.Ground(-leftTo, -RoadWidth * 0.5f, 0f, length, RoadY - 0.03f, recipe.Ground);
        if (rightTo > RoadWidth * 0.5f + 2f) always.Ground(RoadWidth * 0.5f, rightTo, 0f, length, RoadY - 0.03f, recipe.Ground);
        var groups = new Dictionary<PropGroup, PropMesh>();
        foreach (var row in recipe.Rows)
        {
            var target = row.Group == PropGroup.Always ? always : (groups.TryGetValue(row.Group, out var g) ? g : groups[row.Group] = new PropMesh());
            var colour = recipe.Palette[row.Colour % recipe.Palette.Length];
            var accent = recipe.Palette[(row.Colour + 1) % recipe.Palette.Length];
            for (int side = -1; side <= 1; side += 2)
            {
                if (row.Side != 0 && row.Side != side) continue;
                if (PropLibrary.Spans(row.Prop))
                {
                    if (row.Prop == Prop.TunnelShell || row.Prop == Prop.Truss || row.Prop == Prop.CableStays)
                    {
                        if (side > 0) continue; // drawn once for both sides
                    }
                    PropLibrary.Draw(target, row.Prop, new Vec3(row.XMin, row.Y, 0f), row.SizeMin, colour, accent, side, length, rng);
                    continue;
                }
                if (density <= 0f && row.Group != PropGroup.Always) continue;
                float spacing = row.Spacing / MathF.Max(0.25f, density <= 0f ? 1f : density);
                for (float z = rng.Range(0f, spacing * 0.5f); z < length; z += spacing * rng.Range(0.8f, 1.2f))
                {
                    var size = new Vec3(rng.Range(row.SizeMin.X, row.SizeMax.X), rng.Range(row.SizeMin.Y, row.SizeMax.Y), rng.Range(row.SizeMin.Z, row.SizeMax.Z));
                    float x = rng.Range(row.XMin, row.XMax) + HalfWidth(row.Prop, size);
                    var tint = PropMesh.Shade(colour, rng.Range(0.85f, 1.1f));
                    PropLibrary.Draw(target, row.Prop, new Vec3(side * x, row.Y, z), size, tint, accent, side, length, rng);
                }
            }
        }
        AddMesh(root, "Scenery", always, material, 0);
        foreach (var (group, mesh) in groups)
            if (!mesh.IsEmpty) AddMesh(root, "Props_" + group, mesh, material, MaskOf(group));
    }

    /// <summary>Keeps a prop's near face at the row's distance.</summary>
    private static float HalfWidth(Prop prop, Vec3 size) => prop switch
    {
        // Rocks and mesas turn freely: their half diagonal keeps them out.
        Prop.Rock or Prop.Mesa => 0.5f * MathF.Sqrt(size.X * size.X + size.Z * size.Z),
        Prop.Tower or Prop.BandedTower or Prop.House or Prop.Villa or Prop.CurvedRoofHouse or Prop.Shop or Prop.Hut or Prop.Box
            or Prop.Container => size.X * 0.5f,
        Prop.Tree => size.X * 0.75f,
        Prop.Palm => size.X * 0.5f,
        Prop.Cactus => 1f,
        Prop.Lantern => 0.5f,
        _ => 0f,
    };

    private static void AddMesh(SceneObject root, string name, PropMesh mesh, Material material, int mask)
    {
        if (mesh.IsEmpty) return;
        var o = Child(root, name, Vec3.Zero);
        var d = o.AddComponent<MeshDrawable>();
        d.Mesh = mesh.Build(root.Name + "/" + name);
        d.SharedMaterial = material;
        if (mask != 0) o.AddComponent<NeverendingObject>().layersMask = mask;
    }

    /// <summary>An entry or exit gateway in the scenery's colours: two pillars and a beam high over the road.</summary>
    private static void AddGateway(NeverendingBlock block, SceneryRecipe recipe, float length, Material material)
    {
        var m = new PropMesh();
        float z = length * 0.5f;
        m.Box(new Vec3(-12f, RoadY, z), new Vec3(2f, 14f, 2f), recipe.Gate);
        m.Box(new Vec3(12f, RoadY, z), new Vec3(2f, 14f, 2f), recipe.Gate);
        m.Box(new Vec3(0f, 11.5f, z), new Vec3(26f, 2.2f, 1.6f), recipe.Gate);
        m.Box(new Vec3(0f, 12f, z - 0.85f), new Vec3(12f, 1.2f, 0.1f), recipe.GateAccent);
        m.Box(new Vec3(0f, 12f, z + 0.85f), new Vec3(12f, 1.2f, 0.1f), recipe.GateAccent);
        AddMesh(block.SceneObject, "Gateway", m, material, 0);
    }
}
