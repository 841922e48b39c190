/*
 * Turns a prop kind and a placement into boxes, gable roofs and flat quads appended to the
 * caller's PropMesh, so many props can end up in one mesh. Draw holds no state: all variation
 * comes from the Rng passed in, and the number of values taken from it depends on the prop.
 * Standing props treat the position as the centre of their base. Spanning props read its X as a
 * distance from the road's centre line, ignore its Z and fill the block from z = 0 to its length.
 */
namespace Torvan.Content;

/// <summary>The shared roadside props every scenery is drawn with.</summary>
public enum Prop
{
    Box, Tower, BandedTower, House, Villa, CurvedRoofHouse, Shop, Tree, Palm, Lamp, Lantern, Rock, Cactus, Mesa,
    Container, Crane, WaterTower, Pylon, Hut,
    // Pieces that span the whole block along Z:
    Wall, Hedge, TunnelShell, Truss, Water, Sand, Grass, CableStays,
}

/// <summary>
/// Draws one prop into a merged mesh at a base centre with a size (width, height, depth); <paramref name="side"/>
/// is -1 left of the road, +1 right of it. Spanning props run the block's whole length.
/// </summary>
public static class PropLibrary
{
    /// <summary>
    /// Relies on declaration order: a new standing prop must be inserted before Wall, a new
    /// spanning one after it.
    /// </summary>
    public static bool Spans(Prop p) => p >= Prop.Wall;

    /// <summary>
    /// The switch has no default, so an enum member without a case adds nothing to the mesh. Adding
    /// or removing an rng call shifts the values of whatever is drawn next from the same generator.
    /// </summary>
    public static void Draw(PropMesh m, Prop prop, Vec3 at, Vec3 size, Color c, Color accent, float side, float length, Rng rng)
    {
        switch (prop)
        {
            case Prop.Box:
            case Prop.Container:
                // Only a container takes values from rng; a plain box leaves the sequence
                // untouched. The second container, stacked on a draw below 0.5, keeps yaw 0, so
                // the two sit slightly askew.
                m.Box(at, size, c, prop == Prop.Container ? rng.Range(-4f, 4f) : 0f);
                if (prop == Prop.Container && rng.Value < 0.5f) m.Box(at + new Vec3(0, size.Y, 0), size, accent);
                break;
            case Prop.Tower:
                {
                    // At most six window bands on the road side, spread over the height.
                    m.Box(at, size, c);
                    // A height of 60 gives a step of 10 and bands at 3, 13, 23, 33, 43 and 53; a
                    // height of 12 uses the 3.5 minimum and gets 3, 6.5 and 10.
                    float step = MathF.Max(3.5f, size.Y / 6f);
                    // -side points towards the road. The 0.05 thick strip is centred 0.02 outside
                    // the wall, so its visible face stands clear of the wall instead of sharing
                    // its plane.
                    for (float y = 3f; y < size.Y - 1f; y += step)
                        m.Box(at + new Vec3(-side * (size.X * 0.5f + 0.02f), y, 0), new Vec3(0.05f, 1.4f, size.Z * 0.8f), accent);
                    break;
                }
            case Prop.BandedTower:
                {
                    float y = 0f;
                    int band = 0;
                    while (y < size.Y)
                    {
                        // Even bands are walls, odd ones 1.5 m accent strips, and the last is cut
                        // to the height left. A height of 20 gives 6, 1.5, 6, 1.5 and 5.
                        float h = MathF.Min(band % 2 == 0 ? MathF.Max(6f, size.Y / 6f) : 1.5f, size.Y - y);
                        m.Box(at + new Vec3(0, y, 0), new Vec3(size.X, h, size.Z), band % 2 == 0 ? c : accent);
                        y += h;
                        band++;
                    }
                    break;
                }
            case Prop.House:
            case Prop.Villa:
                m.Box(at, size, c);
                m.Roof(at + new Vec3(0, size.Y, 0), new Vec3(size.X * 1.1f, size.Y * 0.45f, size.Z * 1.05f), accent);
                break;
            case Prop.CurvedRoofHouse:
                m.Box(at, size, c);
                m.Box(at + new Vec3(0, size.Y, 0), new Vec3(size.X * 1.35f, 0.35f, size.Z * 1.35f), accent);
                // Raised by the 0.35 thickness of the eaves slab, so both numbers must change
                // together.
                m.Roof(at + new Vec3(0, size.Y + 0.35f, 0), new Vec3(size.X * 1.1f, size.Y * 0.35f, size.Z * 1.1f), accent);
                break;
            case Prop.Shop:
                m.Box(at, size, c);
                // The awning's offset of 0.6 is half its 1.2 depth, which puts its inner edge
                // exactly on the road-side wall.
                m.Box(at + new Vec3(-side * (size.X * 0.5f + 0.6f), size.Y * 0.6f, 0), new Vec3(1.2f, 0.3f, size.Z * 0.9f), accent);
                m.Box(at + new Vec3(0, size.Y, 0), new Vec3(size.X, 1.2f, size.Z * 0.5f), accent);
                break;
            case Prop.Hut:
                m.Box(at, size, c);
                m.Roof(at + new Vec3(0, size.Y, 0), new Vec3(size.X * 1.3f, 1.2f, size.Z * 1.3f), accent);
                break;
            case Prop.Tree:
                m.Box(at, new Vec3(0.4f, size.Y * 0.45f, 0.4f), new Color(0.4f, 0.27f, 0.15f));
                // The crown starts at 35% of the height while the trunk reaches 45%, so they
                // overlap and no gap shows. Its depth comes from size.X; size.Z is not used.
                m.Box(at + new Vec3(0, size.Y * 0.35f, 0), new Vec3(size.X, size.Y * 0.65f, size.X), c, rng.Range(0f, 45f));
                break;
            case Prop.Palm:
                m.Box(at, new Vec3(0.35f, size.Y, 0.35f), new Color(0.55f, 0.42f, 0.25f), 0f);
                // Each frond is one strip through the trunk's axis, so four of them 45 degrees
                // apart cover the full circle. The jitter stays below 45 and cannot swap
                // neighbours.
                for (int i = 0; i < 4; i++)
                    m.Box(at + new Vec3(0, size.Y - 0.2f, 0), new Vec3(size.X, 0.25f, 0.8f), c, i * 45f + rng.Range(0f, 20f));
                break;
            case Prop.Lamp:
                // Pole and head stay outside the clearance beside the road.
                m.Box(at + new Vec3(side * 0.2f, 0, 0), new Vec3(0.25f, size.Y, 0.25f), new Color(0.35f, 0.36f, 0.38f));
                // The outward shift of 0.2 exceeds the head's half width of 0.175, leaving 0.025
                // between its inner edge and at.X.
                m.Box(at + new Vec3(side * 0.2f, size.Y, 0), new Vec3(0.35f, 0.3f, 0.8f), accent);
                break;
            case Prop.Lantern:
                m.Box(at, new Vec3(0.2f, size.Y, 0.2f), new Color(0.25f, 0.15f, 0.1f));
                m.Box(at + new Vec3(0, size.Y, 0), new Vec3(0.9f, 1.1f, 0.9f), accent);
                break;
            case Prop.Rock:
                // Sunk by 0.5 because Box leaves out the bottom face by default; the visible
                // height is size.Y - 0.5.
                m.Box(at + new Vec3(0, -0.5f, 0), size, c, rng.Range(0f, 90f));
                break;
            case Prop.Cactus:
                m.Box(at, new Vec3(0.6f, size.Y, 0.6f), c);
                m.Box(at + new Vec3(0.7f, size.Y * 0.45f, 0), new Vec3(0.4f, size.Y * 0.35f, 0.4f), c);
                m.Box(at + new Vec3(-0.7f, size.Y * 0.3f, 0), new Vec3(0.4f, size.Y * 0.3f, 0.4f), c);
                break;
            case Prop.Mesa:
                m.Box(at + new Vec3(0, -1f, 0), size, c, rng.Range(-10f, 10f));
                // Starts at size.Y - 1 to match the body, which is sunk by 1.
                m.Box(at + new Vec3(0, size.Y - 1f, 0), new Vec3(size.X * 0.8f, 1.5f, size.Z * 0.8f), accent);
                break;
            case Prop.Crane:
                m.Box(at, new Vec3(1.6f, size.Y, 1.6f), c);
                // The shift makes the jib lopsided: with size.X = 20 it reaches 16 m away from the
                // road and 4 m towards it, where the counterweight sits on top.
                m.Box(at + new Vec3(side * size.X * 0.3f, size.Y, 0), new Vec3(size.X, 1.2f, 1.2f), c);
                m.Box(at + new Vec3(-side * 2f, size.Y + 1.2f, 0), new Vec3(3f, 2f, 2.4f), accent);
                break;
            case Prop.WaterTower:
                // i % 2 picks the X sign and i < 2 the Z sign, so the four passes hit each corner
                // once.
                for (int i = 0; i < 4; i++)
                    m.Box(at + new Vec3((i % 2 == 0 ? -1 : 1) * size.X * 0.35f, 0, (i < 2 ? -1 : 1) * size.X * 0.35f), new Vec3(0.3f, size.Y * 0.7f, 0.3f), new Color(0.3f, 0.3f, 0.32f));
                // Two square boxes turned 45 degrees apart make the tank look roughly round; both
                // rest on the leg tops at 70% of the height.
                m.Box(at + new Vec3(0, size.Y * 0.7f, 0), new Vec3(size.X, size.Y * 0.3f, size.X), c, 22.5f);
                m.Box(at + new Vec3(0, size.Y * 0.7f, 0), new Vec3(size.X, size.Y * 0.3f, size.X), c, 67.5f);
                m.Roof(at + new Vec3(0, size.Y, 0), new Vec3(size.X, 1.5f, size.X), accent);
                break;
            case Prop.Pylon:
                m.Box(at, new Vec3(size.X, size.Y, size.X), c);
                m.Box(at + new Vec3(0, size.Y, 0), new Vec3(size.X * 1.5f, 1.5f, size.X * 1.5f), accent);
                break;
            case Prop.Wall:
                // at.X must be a positive distance, since side supplies the sign. Box centres its
                // depth, hence length * 0.5 to cover 0 to length.
                m.Box(new Vec3(side * at.X, at.Y, length * 0.5f), new Vec3(size.X, size.Y, length), c);
                break;
            case Prop.Hedge:
                m.Box(new Vec3(side * at.X, at.Y, length * 0.5f), new Vec3(size.X, size.Y, length), c);
                break;
            case Prop.TunnelShell:
                {
                    float x = at.X, h = size.Y;
                    // Walls are 1 m thick and centred 0.5 outside x, so their inner faces lie
                    // exactly at -x and x. Starting 0.5 below ground, they still end at h, where
                    // the ceiling lies.
                    m.Box(new Vec3(-x - 0.5f, -0.5f, length * 0.5f), new Vec3(1f, h + 0.5f, length), c);
                    m.Box(new Vec3(x + 0.5f, -0.5f, length * 0.5f), new Vec3(1f, h + 0.5f, length), c);
                    // Starts at +x and runs towards -x so that Cross(v, u) points down; from the
                    // other corner the ceiling would face the sky.
                    m.Quad(new Vec3(x, h, 0f), new Vec3(-2f * x, 0f, 0f), new Vec3(0f, 0f, length), PropMesh.Shade(c, 0.7f));
                    for (float z = 5f; z < length; z += 10f)
                    {
                        m.Box(new Vec3(-x + 0.1f, h * 0.55f, z), new Vec3(0.2f, 0.4f, 3f), accent);
                        m.Box(new Vec3(x - 0.1f, h * 0.55f, z), new Vec3(0.2f, 0.4f, 3f), accent);
                    }
                    break;
                }
            case Prop.Truss:
                {
                    float x = at.X, h = size.Y;
                    // A length of 40 puts frames at 0, 10, 20 and 30, with none at the far end.
                    // Each side rail runs 10 m on from its frame, so the rails finish flush only
                    // when length is a multiple of 10.
                    for (float z = 0f; z < length; z += 10f)
                    {
                        m.Box(new Vec3(-x - 0.3f, -0.5f, z), new Vec3(0.6f, h + 2.5f, 0.6f), c);
                        m.Box(new Vec3(x + 0.3f, -0.5f, z), new Vec3(0.6f, h + 2.5f, 0.6f), c);
                        m.Box(new Vec3(0f, h + 1.2f, z), new Vec3(2f * x, 0.5f, 0.5f), c);
                        m.Box(new Vec3(-x - 0.2f, h * 0.5f, z + 5f), new Vec3(0.3f, 0.3f, 10f), accent);
                        m.Box(new Vec3(x + 0.2f, h * 0.5f, z + 5f), new Vec3(0.3f, 0.3f, 10f), accent);
                    }
                    m.Box(new Vec3(-x - 0.35f, h + 1.5f, length * 0.5f), new Vec3(0.7f, 0.7f, length), c);
                    m.Box(new Vec3(x + 0.35f, h + 1.5f, length * 0.5f), new Vec3(0.7f, 0.7f, length), c);
                    break;
                }
            case Prop.CableStays:
                {
                    float x = at.X;
                    // Starting half a spacing in keeps the 8 m rhythm across joined blocks whose
                    // length is a multiple of 8.
                    for (float z = 4f; z < length; z += 8f)
                    {
                        m.Box(new Vec3(-x - 0.1f, 0f, z), new Vec3(0.15f, size.Y, 0.15f), c);
                        m.Box(new Vec3(x + 0.1f, 0f, z), new Vec3(0.15f, size.Y, 0.15f), c);
                    }
                    m.Box(new Vec3(-x - 0.3f, -0.5f, length * 0.5f), new Vec3(0.4f, 1.4f, length), accent);
                    m.Box(new Vec3(x + 0.3f, -0.5f, length * 0.5f), new Vec3(0.4f, 1.4f, length), accent);
                    break;
                }
            case Prop.Water:
            case Prop.Sand:
            case Prop.Grass:
                {
                    // Here size.X is the outer edge, not a width: at.X = 10 and size.X = 80 give
                    // -80 to -10 on the left and 10 to 80 on the right. x0 must stay below x1, or
                    // Ground's quad faces down.
                    float x0 = side < 0 ? -size.X : at.X, x1 = side < 0 ? -at.X : size.X;
                    m.Ground(x0, x1, 0f, length, at.Y, c);
                    break;
                }
        }
    }
}
