/*
 * Turns a few car measurements into scene objects whose geometry is computed in code, with +Z
 * towards the nose and +X to the right. Build derives the positions from a CarShape, gathers
 * coloured triangles in a separate Faces for each part, and hangs the resulting meshes under the
 * model as children. Inside Faces, Box leads through Hexa, Side and Quad to Triangle, which alone
 * writes vertices and settles the winding. The vertex-lit material and the wheel mesh are created
 * on first use and then shared between cars. The public Part and Wheels form a simpler path, with
 * one plain colour per part.
 */
namespace Torvan.Content;

/// <summary>The proportions and colours of one low-poly car model.</summary>
public readonly record struct CarShape(
    float Length, float Width, float BodyHeight, float CabinLength, float CabinHeight, float CabinShift,
    float NoseDrop, Color Paint, Color Trim, bool Wing = false, bool Scoop = false, bool Bed = false);

/// <summary>
/// Builds a car model from its shape: a body, a cabin with glass, lights and four separate wheels, in vertex
/// colours, origin at y = 0 and wheels touching y = −0.5. The player's cars and the special vehicles share it.
/// </summary>
public static class CarModels
{
    public const float WheelRadius = 0.35f;
    public const float GroundY = -0.5f;
    /// <summary>
    /// Build pairs these by index with its wheelSpots array, so both must keep the order front
    /// left, front right, rear left, rear right.
    /// </summary>
    public static readonly string[] WheelNames = { "Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR" };

    private static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Rim = new(0.7f, 0.72f, 0.75f);
    private static readonly Color HeadLamp = new(1f, 0.97f, 0.85f);
    private static readonly Color TailLamp = new(0.85f, 0.05f, 0.05f);

    /// <summary>
    /// One instance serves the body parts and wheels of each car built here, so changing its
    /// properties changes them all.
    /// </summary>
    private static Material? vertexLit;

    /// <summary>A lit white material, so the vertex colours show as they are.</summary>
    public static Material VertexLit => vertexLit ??= Material.CreateLit(Color.White);

    /// <summary>Adds the model under <paramref name="model"/>; returns the renderers that blink (body, cabin, glass, lights).</summary>
    public static SceneObject[] Build(SceneObject model, CarShape s)
    {
        // The underside sits at −0.5 + 0.35 × 0.55 = −0.3075, below the wheel centres at −0.15, so
        // the body hides part of each wheel. NoseDrop has to stay below BodyHeight, or the nose's
        // top edge sinks to the underside or past it.
        float bodyBottom = GroundY + WheelRadius * 0.55f;
        float bodyTop = bodyBottom + s.BodyHeight;
        float hl = s.Length * 0.5f, hw = s.Width * 0.5f;

        var body = new Faces();
        // Lower body: a hexahedron whose nose and tail drop for a wedge.
        body.Hexa(
            new Vec3(-hw, bodyBottom, -hl), new Vec3(hw, bodyBottom, -hl), new Vec3(hw, bodyBottom, hl), new Vec3(-hw, bodyBottom, hl),
            new Vec3(-hw, bodyTop - s.NoseDrop * 0.3f, -hl), new Vec3(hw, bodyTop - s.NoseDrop * 0.3f, -hl),
            new Vec3(hw, bodyTop - s.NoseDrop, hl), new Vec3(-hw, bodyTop - s.NoseDrop, hl), s.Paint);
        // Side skirts in the trim colour.
        body.Box(new Vec3(-hw - 0.02f, bodyBottom, -hl * 0.7f), new Vec3(-hw + 0.06f, bodyBottom + 0.12f, hl * 0.7f), s.Trim);
        // Reaching 0.02 past the body side keeps the skirt's outer face out of the paint's plane,
        // where the two would flicker.
        body.Box(new Vec3(hw - 0.06f, bodyBottom, -hl * 0.7f), new Vec3(hw + 0.02f, bodyBottom + 0.12f, hl * 0.7f), s.Trim);
        if (s.Scoop) body.Box(new Vec3(-0.25f, bodyTop - s.NoseDrop * 0.5f, hl * 0.25f), new Vec3(0.25f, bodyTop - s.NoseDrop * 0.5f + 0.14f, hl * 0.65f), s.Trim);
        if (s.Wing)
        {
            // The blade's underside and the tops of both posts share the height bodyTop + 0.28;
            // change them together or a gap opens.
            body.Box(new Vec3(-hw * 0.9f, bodyTop + 0.28f, -hl + 0.05f), new Vec3(hw * 0.9f, bodyTop + 0.34f, -hl + 0.4f), s.Trim);
            body.Box(new Vec3(-hw * 0.6f, bodyTop, -hl + 0.15f), new Vec3(-hw * 0.6f + 0.06f, bodyTop + 0.28f, -hl + 0.3f), s.Trim);
            body.Box(new Vec3(hw * 0.6f - 0.06f, bodyTop, -hl + 0.15f), new Vec3(hw * 0.6f, bodyTop + 0.28f, -hl + 0.3f), s.Trim);
        }
        if (s.Bed) body.Box(new Vec3(-hw, bodyTop, -hl), new Vec3(hw, bodyTop + 0.25f, -hl + 0.08f), s.Trim);

        // A positive CabinShift moves the cabin towards the nose. Its base is 86% of the body
        // width, which leaves a shoulder on each side.
        float cz = s.CabinShift, cl = s.CabinLength * 0.5f, cw = hw * 0.86f, top = bodyTop + s.CabinHeight;
        var cabin = new Faces();
        // The roof is shorter than the base and ends at 0.45 of the half length in front but 0.6
        // behind, so the windscreen slopes more than the rear window.
        cabin.Hexa(
            new Vec3(-cw, bodyTop, cz - cl), new Vec3(cw, bodyTop, cz - cl), new Vec3(cw, bodyTop, cz + cl), new Vec3(-cw, bodyTop, cz + cl),
            new Vec3(-cw * 0.85f, top, cz - cl * 0.6f), new Vec3(cw * 0.85f, top, cz - cl * 0.6f),
            new Vec3(cw * 0.85f, top, cz + cl * 0.45f), new Vec3(-cw * 0.85f, top, cz + cl * 0.45f), s.Paint);

        var glass = new Faces();
        // The panes start 0.08 above the cabin's base and end 0.06 below its roof, so CabinHeight
        // must exceed 0.14; a height of 0.5 gives glass 0.36 tall.
        float gInset = 0.02f, gTop = top - 0.06f, gBottom = bodyTop + 0.08f;
        glass.Quad(new Vec3(-cw * 0.8f, gBottom, cz + cl - gInset), new Vec3(cw * 0.8f, gBottom, cz + cl - gInset),
                   new Vec3(cw * 0.78f, gTop, cz + cl * 0.45f + gInset), new Vec3(-cw * 0.78f, gTop, cz + cl * 0.45f + gInset), Glass, Vec3.Forward);
        glass.Quad(new Vec3(cw * 0.8f, gBottom, cz - cl + gInset), new Vec3(-cw * 0.8f, gBottom, cz - cl + gInset),
                   new Vec3(-cw * 0.78f, gTop, cz - cl * 0.6f - gInset), new Vec3(cw * 0.78f, gTop, cz - cl * 0.6f - gInset), Glass, Vec3.Back);
        glass.Quad(new Vec3(-cw - 0.01f, gBottom, cz - cl * 0.8f), new Vec3(-cw - 0.01f, gBottom, cz + cl * 0.8f),
                   new Vec3(-cw * 0.86f - 0.01f, gTop, cz + cl * 0.4f), new Vec3(-cw * 0.86f - 0.01f, gTop, cz - cl * 0.55f), Glass, Vec3.Left);
        glass.Quad(new Vec3(cw + 0.01f, gBottom, cz + cl * 0.8f), new Vec3(cw + 0.01f, gBottom, cz - cl * 0.8f),
                   new Vec3(cw * 0.86f + 0.01f, gTop, cz - cl * 0.55f), new Vec3(cw * 0.86f + 0.01f, gTop, cz + cl * 0.4f), Glass, Vec3.Right);

        var lights = new Faces();
        // Lamp tops end 0.04 below the nose's upper edge, so they follow NoseDrop. Each box
        // straddles the end face by 0.02 either way, which makes it stand out from the paint.
        float ly = bodyTop - s.NoseDrop - 0.16f;
        lights.Box(new Vec3(-hw + 0.1f, ly, hl - 0.02f), new Vec3(-hw + 0.45f, ly + 0.12f, hl + 0.02f), HeadLamp);
        lights.Box(new Vec3(hw - 0.45f, ly, hl - 0.02f), new Vec3(hw - 0.1f, ly + 0.12f, hl + 0.02f), HeadLamp);
        float ty = bodyTop - s.NoseDrop * 0.3f - 0.18f;
        lights.Box(new Vec3(-hw + 0.08f, ty, -hl - 0.02f), new Vec3(-hw + 0.5f, ty + 0.12f, -hl + 0.02f), TailLamp);
        lights.Box(new Vec3(hw - 0.5f, ty, -hl - 0.02f), new Vec3(hw - 0.08f, ty + 0.12f, -hl + 0.02f), TailLamp);

        // The wheels are left out of this array, so a caller that blinks the returned objects
        // leaves them showing.
        var parts = new[]
        {
            Part(model, "Body", body.Build("CarBody")),
            Part(model, "Cabin", cabin.Build("CarCabin")),
            Part(model, "Glass", glass.Build("CarGlass")),
            Part(model, "Lights", lights.Build("CarLights")),
        };

        var wheelMesh = WheelMesh();
        // Axles lie 0.75 in from each end, so Length must exceed 1.5; a 4.4 long car has them at z
        // = ±1.45. With the tyre's half width of 0.13, the outer faces end 0.01 beyond the body
        // side.
        float wz = hl - 0.75f, wx = hw - 0.12f;
        var wheelSpots = new[] { new Vec3(-wx, GroundY + WheelRadius, wz), new Vec3(wx, GroundY + WheelRadius, wz), new Vec3(-wx, GroundY + WheelRadius, -wz), new Vec3(wx, GroundY + WheelRadius, -wz) };
        for (int i = 0; i < 4; i++)
        {
            var w = model.CreateChild(WheelNames[i]);
            w.Layer = model.Layer;
            w.Transform.LocalPosition = wheelSpots[i];
            var d = w.AddComponent<MeshDrawable>();
            d.Mesh = wheelMesh;
            d.SharedMaterial = VertexLit;
        }
        return parts;
    }

    /// <summary>One coloured part of a simple model (the special vehicles' silhouettes use these).</summary>
    public static void Part(SceneObject parent, string name, Mesh mesh, Vec3 position, Color colour, Vec3? euler = null)
    {
        var o = parent.CreateChild(name);
        o.Layer = parent.Layer;
        o.Transform.LocalPosition = position;
        if (euler is { } e) o.Transform.LocalRotation = Quat.Euler(e.X, e.Y, e.Z);
        var d = o.AddComponent<MeshDrawable>();
        d.Mesh = mesh;
        // Makes a new material on each call, unlike the private overload, which relies on the
        // mesh's vertex colours.
        d.SharedMaterial = Material.CreateLit(colour);
    }

    /// <summary>Four cylinder wheels of a simple model.</summary>
    public static void Wheels(SceneObject model, float halfWidth, float frontZ, float backZ, float radius, float width)
    {
        // One mesh serves all four wheels; the 90 degree turn about z lays the cylinder along the
        // axle. Centres are at y = radius, so these wheels stand on the model's y = 0, not on
        // GroundY.
        var tyre = MeshBuilder.Cylinder(radius, width, 12);
        var black = new Color(0.08f, 0.08f, 0.08f);
        foreach (float z in new[] { frontZ, backZ })
            foreach (float x in new[] { -halfWidth, halfWidth })
                Part(model, "Wheel", tyre, new Vec3(x, radius, z), black, new Vec3(0f, 0f, 90f));
    }

    private static SceneObject Part(SceneObject model, string name, Mesh mesh)
    {
        var o = model.CreateChild(name);
        o.Layer = model.Layer;
        var d = o.AddComponent<MeshDrawable>();
        d.Mesh = mesh;
        d.SharedMaterial = VertexLit;
        return o;
    }

    private static Mesh? wheel;

    /// <summary>A 12-sided tyre about the x axis with a bright hub on each face.</summary>
    private static Mesh WheelMesh()
    {
        // The mesh depends on constants only, so one copy fits every CarShape.
        if (wheel != null) return wheel;
        var f = new Faces();
        const int n = 12;
        const float half = 0.13f;
        for (int i = 0; i < n; i++)
        {
            // Each step covers 30 degrees. Corner 9 falls at 270 degrees, straight down, so the
            // tyre reaches its full 0.35 there and meets GroundY.
            float a0 = MathF.PI * 2f * i / n, a1 = MathF.PI * 2f * (i + 1) / n;
            var p0 = new Vec3(0f, MathF.Sin(a0) * WheelRadius, MathF.Cos(a0) * WheelRadius);
            var p1 = new Vec3(0f, MathF.Sin(a1) * WheelRadius, MathF.Cos(a1) * WheelRadius);
            // The middle of the chord points away from the axle, which gives the tread face its
            // outward direction.
            var mid = (p0 + p1) * 0.5f;
            f.Quad(p0 + new Vec3(-half, 0, 0), p0 + new Vec3(half, 0, 0), p1 + new Vec3(half, 0, 0), p1 + new Vec3(-half, 0, 0), Tyre, mid.Normalized);
            // The hub fan ends at 60% of the radius, 0.21, where the tyre's side ring begins; both
            // must use the same factor.
            f.Triangle(new Vec3(half, 0, 0), p0 * 0.6f + new Vec3(half, 0, 0), p1 * 0.6f + new Vec3(half, 0, 0), Rim, Vec3.Right);
            f.Triangle(new Vec3(-half, 0, 0), p1 * 0.6f + new Vec3(-half, 0, 0), p0 * 0.6f + new Vec3(-half, 0, 0), Rim, Vec3.Left);
            f.Quad(p0 * 0.6f + new Vec3(half, 0, 0), p0 + new Vec3(half, 0, 0), p1 + new Vec3(half, 0, 0), p1 * 0.6f + new Vec3(half, 0, 0), Tyre, Vec3.Right);
            f.Quad(p1 * 0.6f + new Vec3(-half, 0, 0), p1 + new Vec3(-half, 0, 0), p0 + new Vec3(-half, 0, 0), p0 * 0.6f + new Vec3(-half, 0, 0), Tyre, Vec3.Left);
        }
        return wheel = f.Build("CarWheel");
    }

    /// <summary>Flat-shaded faces with one colour each; every face is wound to be seen from its outward side.</summary>
    internal sealed class Faces
    {
        /// <summary>
        /// The vertex, normal and colour lists grow in step, one entry each per vertex, and t holds
        /// indices into them.
        /// </summary>
        private readonly List<Vec3> v = new();
        private readonly List<Vec3> n = new();
        private readonly List<Color> c = new();
        private readonly List<int> t = new();

        public int TriangleCount => t.Count / 3;

        public void Triangle(Vec3 a, Vec3 b, Vec3 d, Color colour, Vec3 outward)
        {
            // The outward vector needs only to lie on the correct side of the face. If the normal
            // points against it, two corners are swapped and the normal negated, so callers may
            // pass either winding; at exactly a right angle the given order stands.
            var normal = Vec3.Cross(d - a, b - a).Normalized;
            if (Vec3.Dot(normal, outward) < 0f) { (b, d) = (d, b); normal = -normal; }
            // Taken before the corners are added, so it is the index of the first. Corners are not
            // shared between triangles, which keeps the edges hard.
            int i = v.Count;
            v.Add(a); v.Add(b); v.Add(d);
            n.Add(normal); n.Add(normal); n.Add(normal);
            c.Add(colour); c.Add(colour); c.Add(colour);
            // Clockwise seen from the normal's side, as the engine's own meshes are.
            t.Add(i); t.Add(i + 2); t.Add(i + 1);
        }

        public void Quad(Vec3 a, Vec3 b, Vec3 cc, Vec3 d, Color colour, Vec3 outward)
        {
            // Splits along the diagonal from a to cc, so the corners must follow the outline in
            // order, in either direction.
            Triangle(a, b, cc, colour, outward);
            Triangle(a, cc, d, colour, outward);
        }

        /// <summary>Eight corners: bottom four then top four, each counter-clockwise from above starting rear-left.</summary>
        public void Hexa(Vec3 b0, Vec3 b1, Vec3 b2, Vec3 b3, Vec3 t0, Vec3 t1, Vec3 t2, Vec3 t3, Color colour)
        {
            // Outward for each side is its middle minus this centre, which holds for convex
            // shapes; a strongly dented one could get faces turned inwards.
            var centre = (b0 + b1 + b2 + b3 + t0 + t1 + t2 + t3) / 8f;
            Side(b0, b1, t1, t0, colour, centre);
            Side(b1, b2, t2, t1, colour, centre);
            Side(b2, b3, t3, t2, colour, centre);
            Side(b3, b0, t0, t3, colour, centre);
            Side(t0, t1, t2, t3, colour, centre);
            Side(b3, b2, b1, b0, colour, centre);
        }

        private void Side(Vec3 a, Vec3 b, Vec3 cc, Vec3 d, Color colour, Vec3 centre) =>
            Quad(a, b, cc, d, colour, (a + b + cc + d) / 4f - centre);

        /// <summary>
        /// Swapping min and max on an axis still gives a correct box, since sides are oriented from
        /// the centre. Equal values leave two faces with a zero outward vector, and their corner
        /// order then decides.
        /// </summary>
        public void Box(Vec3 min, Vec3 max, Color colour) => Hexa(
            new Vec3(min.X, min.Y, min.Z), new Vec3(max.X, min.Y, min.Z), new Vec3(max.X, min.Y, max.Z), new Vec3(min.X, min.Y, max.Z),
            new Vec3(min.X, max.Y, min.Z), new Vec3(max.X, max.Y, min.Z), new Vec3(max.X, max.Y, max.Z), new Vec3(min.X, max.Y, max.Z), colour);

        public Mesh Build(string name)
        {
            // The lists are copied into arrays, so adding more faces later does not alter a mesh
            // already built.
            var m = new Mesh(name) { Vertices = v.ToArray(), Normals = n.ToArray(), Colors = c.ToArray() };
            m.Triangles = t.ToArray();
            m.RecalculateBounds();
            return m;
        }
    }
}
