/*
 * Turns a laid circuit into meshes and colliders. Build strings markers along the token centre
 * lines, makes a transport frame from them, and sweeps the road, the pit lane and the kerbs along
 * those frames; flat strips, the ground box and the walls are then placed at fixed coordinates.
 * Those coordinates match the piece sizes in CircuitLayout, so a change to the layout must be
 * carried over here by hand. Heights are stacked millimetres to centimetres apart, from grass up
 * to painted lines, to keep the flat surfaces from flickering through each other.
 */
using Ravix.Racing;
using Ravix.Track;

namespace Torvan.Content;

/// <summary>
/// The circuit's visible and solid ground: the road and pit meshes swept by transport frames along the tokens'
/// centre lines, kerbs on the corners, the finish line and grid, grass, tyre walls, the pit wall and a grandstand.
/// </summary>
public static class CircuitGeometry
{
    /// <summary>
    /// Target spacing in metres; Frame adjusts it so that a whole number of markers fits each
    /// token.
    /// </summary>
    private const float MarkerStep = 4f;

    /// <summary>
    /// Needs the main loop and the pit lane laid first: a piece missing from laid.tokens throws,
    /// and the pit frame reads the last entry of laid.pit.
    /// </summary>
    public static void Build(SceneObject levelRoot, CircuitLayout.Laid laid)
    {
        var art = new CircuitArt();
        var road = levelRoot.CreateChild("Road");
        var mainLoop = new List<Token>();
        // Pieces is in driving order, so the markers follow one another round the lap and the
        // closed curve does not cross itself.
        foreach (var (name, _, _) in CircuitLayout.Pieces) mainLoop.Add(laid.tokens[name]);
        var roadFrame = Frame(road, "RoadFrame", mainLoop, closed: true);
        Surface(road, "RoadMesh", roadFrame, CircuitLayout.RoadWidth, 0.02f, art.Asphalt);
        var pitFrame = Frame(road, "PitFrame", laid.pit, closed: false, endPoint: true);
        // Lies 5 mm below the main road, so the road's surface wins where the two overlap at the
        // fork and the merge.
        Surface(road, "PitMesh", pitFrame, CircuitLayout.PitWidth, 0.015f, art.Asphalt);
        Kerbs(road, roadFrame, laid, art);
        // At 0.03 the paint is 1 cm above the asphalt.
        Strip(road, "FinishLine", new Vec3(0f, 0.03f, CircuitLayout.StartZ), new Vec3(CircuitLayout.RoadWidth, 1.2f, 0f), art.White);
        for (int i = 0; i < 4; i++)
        {
            float x = i % 2 == 0 ? -2.5f : 2.5f;
            // Each strip lies 2.6 m ahead of its car's position: Grid1 at z = 246.6 for car 1 at
            // 244, Grid4 at 222.6 for car 4 at 220.
            Strip(road, "Grid" + (i + 1), new Vec3(x, 0.03f, 244f - 8f * i + 2.6f), new Vec3(2.4f, 0.3f, 0f), art.White);
        }

        var ground = levelRoot.CreateChild("Ground");
        // The box is 2 m high and centred at y = -1, which puts its top at 0, just under the road
        // meshes. It covers x from -120 to 340 and z from -150 to 450.
        ground.Transform.Position = new Vec3(110f, -1f, 150f);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vec3(460f, 2f, 600f);
        box.Friction = VehicleBuilder.ChassisFriction;
        ground.AddComponent<GroundSurface>().surface = ContactData.SurfaceType.Grass;
        var grass = ground.CreateChild("Grass");
        // Relative to the ground's centre at -1 this is y = 0.001, above the collider's top but
        // below the pit lane at 0.015.
        grass.Transform.LocalPosition = new Vec3(0f, 1.001f, 0f);
        var gd = grass.AddComponent<MeshDrawable>();
        gd.Mesh = MeshBuilder.Plane(460f, 600f);
        gd.SharedMaterial = art.Grass;

        Walls(levelRoot, art);
    }

    /// <summary>A transport frame through markers every 4 m on the tokens' centre lines.</summary>
    private static ParallelTransportFrame Frame(SceneObject parent, string name, List<Token> tokens, bool closed, bool endPoint = false)
    {
        var o = parent.CreateChild(name);
        var frame = o.AddComponent<ParallelTransportFrame>();
        frame.curveIsClosed = closed;
        frame.curveIntType = Ravix.Math.Curve.Interpolation.CatmullRom;
        int index = 0;
        foreach (var token in tokens)
        {
            // Marker converts through the token's matrices, so they are brought up to date first.
            token.RefreshMatrices();
            // A 30 m straight gives 30 / 4 = 7.5, rounded to 8 markers 3.75 m apart. The minimum
            // of 1 keeps a very short token on the curve.
            int n = System.Math.Max(1, (int)MathF.Round(token.Length / MarkerStep));
            // The fraction stops short of 1, because that point is the next token's first marker
            // and would otherwise appear twice.
            for (int i = 0; i < n; i++) frame.points.Add(Marker(o, index++, token, (float)i / n));
        }
        // An open curve has no following token to supply its last point, so it is added here.
        if (endPoint) frame.points.Add(Marker(o, index, tokens[^1], 1f));
        frame.Build();
        return frame;
    }

    private static PTFPoint Marker(SceneObject parent, int index, Token token, float longitudinal)
    {
        // The first argument is the fraction of the token's length; the 0 keeps the marker on the
        // centre line.
        token.TokenToWorld(longitudinal, 0f, out var pos, out _);
        var m = parent.CreateChild("P" + index);
        m.Transform.Position = pos;
        return m.AddComponent<PTFPoint>();
    }

    /// <summary>The road surface: a five-point section swept every 2 m, facing up, drawn and solid as asphalt.</summary>
    private static void Surface(SceneObject parent, string name, ParallelTransportFrame frame, float width, float height, Material material)
    {
        float h = width * 0.5f;
        // The points run from +x to -x, and this order decides which way the faces look; reversing
        // it would turn the road upside down.
        var section = new[] { new Vec3(h, height, 0f), new Vec3(h * 0.5f, height, 0f), new Vec3(0f, height, 0f), new Vec3(-h * 0.5f, height, 0f), new Vec3(-h, height, 0f) };
        var uvs = new Vec2[2][];
        for (int v = 0; v < 2; v++)
        {
            uvs[v] = new Vec2[section.Length];
            // u falls from 1 at +x to 0 at -x in steps of 0.25, so the asphalt texture spans the
            // full width once, with its edge lines on the road's edges.
            for (int j = 0; j < section.Length; j++) uvs[v][j] = new Vec2(1f - j / (section.Length - 1f), v);
        }
        var mesh = new Mesh(name);
        // Extruding moves the frame along its curve, so it is rewound to the start before the
        // sweep over the full length.
        frame.Reset();
        frame.Extrude(mesh, Mat4.Identity, section, uvs, false, 2f, frame.Curve.Length);
        var o = parent.CreateChild(name);
        o.AddComponent<MeshDrawable>().Mesh = mesh;
        o.GetComponent<MeshDrawable>()!.SharedMaterial = material;
        o.AddComponent<MeshCollider>().Mesh = mesh;
        o.AddComponent<GroundSurface>().surface = ContactData.SurfaceType.Asphalt;
    }

    /// <summary>Red and white kerbs outside and inside every corner.</summary>
    private static void Kerbs(SceneObject parent, ParallelTransportFrame frame, CircuitLayout.Laid laid, CircuitArt art)
    {
        var slab = MeshBuilder.Box(new Vec3(1f, 0.04f, 2f));
        foreach (var corner in new[] { "C1", "C2", "C3", "C4" })
        {
            var token = laid.tokens[corner];
            token.TokenToWorld(0f, 0f, out var start, out _);
            // The frame measures distance along its own curve, so the corner's start point is
            // converted to that measure before the frame is moved there.
            float space = frame.Curve.GetClosestSpace(start);
            frame.ResetAtSpace(2f, space);
            var mesh = new Mesh("Kerb" + corner);
            // Offsets of 6.5 put the 1 m wide slabs from 6 to 7 m out, right at the edge of the 12
            // m road. The 2 m step equals the slab's length, so they follow on from one another
            // for the length of the corner.
            frame.DuplicateMerge(mesh, Mat4.Identity, slab, new[] { new Vec3(6.5f, 0.02f, 0f), new Vec3(-6.5f, 0.02f, 0f) }, true, true, 2f, token.Length);
            var o = parent.CreateChild("Kerb" + corner);
            o.AddComponent<MeshDrawable>().Mesh = mesh;
            o.GetComponent<MeshDrawable>()!.SharedMaterial = art.Kerb;
            o.AddComponent<MeshCollider>().Mesh = mesh;
            o.AddComponent<GroundSurface>().surface = ContactData.SurfaceType.Asphalt;
        }
    }

    private static void Strip(SceneObject parent, string name, Vec3 centre, Vec3 size, Material material)
    {
        var o = parent.CreateChild(name);
        o.Transform.Position = centre;
        var d = o.AddComponent<MeshDrawable>();
        // Plane lies flat, so size.Y is the strip's extent along z. There is no collider: cars
        // drive over the road mesh beneath.
        d.Mesh = MeshBuilder.Plane(size.X, size.Y);
        d.SharedMaterial = material;
    }

    /// <summary>Tyre walls beyond the corners and along S_S and S_E, the pit wall, and a grandstand north of S_E.</summary>
    private static void Walls(SceneObject levelRoot, CircuitArt art)
    {
        var walls = levelRoot.CreateChild("Walls");
        // Corner walls: a 45-degree segment 35 m outside each corner's apex.
        (Vec3 centre, float radius, float heading)[] corners =
        {
            (new Vec3(25f, 0f, 300f), 25f, -45f), (new Vec3(175f, 0f, 280f), 45f, 45f),
            (new Vec3(195f, 0f, -20f), 25f, 135f), (new Vec3(45f, 0f, 0f), 45f, -135f),
        };
        for (int i = 0; i < corners.Length; i++)
        {
            var (c, r, heading) = corners[i];
            Vec3 outward = Quat.Euler(0f, heading, 0f) * Vec3.Forward;
            // Heading 0 points to +z, and the wall turns with it, so its 40 m side stands across
            // the outward direction. The first wall lies 25 + 35 = 60 m north-west of the corner's
            // centre, at about (-17.4, 342.4).
            Wall(walls, "TyreWall" + (i + 1), c + outward * (r + 35f), new Vec3(40f, 1f, 1.2f), heading, art.Tyres);
        }
        // Stands 30 m east of S_S, which runs at x = 220, and covers the same stretch, z from -20
        // to 280.
        Wall(walls, "TyreWallSouth", new Vec3(250f, 0f, 130f), new Vec3(1.2f, 1f, 300f), 0f, art.Tyres);
        Wall(walls, "TyreWallNorth", new Vec3(100f, 0f, 355f), new Vec3(150f, 1f, 1.2f), 0f, art.Tyres);
        // Fills part of the gap between the main road's edge at x = -6 and the pit lane's edge at
        // x = -11.
        Wall(walls, "PitWall", new Vec3(-8.5f, 0f, 130f), new Vec3(0.4f, 0.8f, 70f), 0f, art.Concrete);
        var stand = walls.CreateChild("Grandstand");
        stand.Transform.Position = new Vec3(100f, 0f, 345f);
        for (int row = 0; row < 5; row++)
        {
            var step = stand.CreateChild("Row" + row);
            // A row is 1.2 m higher and 1.5 m further back than the one before, equal to the drawn
            // step's height and depth, so the steps meet edge to edge. Row 4 is centred at 5.4 m.
            step.Transform.LocalPosition = new Vec3(0f, 0.6f + row * 1.2f, row * 1.5f);
            step.AddComponent<BoxCollider>().Size = new Vec3(100f, 1.2f + row * 2.4f, 1.5f);
            var d = step.AddComponent<MeshDrawable>();
            d.Mesh = MeshBuilder.Box(new Vec3(100f, 1.2f, 1.5f));
            d.SharedMaterial = row % 2 == 0 ? art.Concrete : art.Seats;
        }
    }

    private static void Wall(SceneObject parent, string name, Vec3 at, Vec3 size, float heading, Material material)
    {
        var o = parent.CreateChild(name);
        // The given point is the wall's foot; raising the centre by half the height stands it on y
        // = 0.
        o.Transform.Position = at + Vec3.Up * (size.Y * 0.5f);
        o.Transform.Rotation = Quat.Euler(0f, heading, 0f);
        o.AddComponent<BoxCollider>().Size = size;
        var d = o.AddComponent<MeshDrawable>();
        d.Mesh = MeshBuilder.Box(size);
        d.SharedMaterial = material;
    }
}
