namespace Torvan.Content;

/// <summary>
/// The road surface of a location, one mesh per block length: asphalt 17.5 m wide with five lanes, dashed lines
/// between them, solid edges and, where the oncoming lanes begin, a double solid line.
/// </summary>
public sealed class RoadMeshes
{
    public static readonly float[] LaneCentres = { -6.475f, -3.2375f, 0f, 3.2375f, 6.475f };
    private static readonly float[] Dividers = { -4.856f, -1.619f, 1.619f, 4.856f };
    private const float Half = BlockLibrary.RoadWidth * 0.5f;
    private const float Dash = 3f, Gap = 6f, LineWidth = 0.15f, Lift = 0.02f;

    private static readonly Color Asphalt = new(0.22f, 0.22f, 0.24f, 1f);
    private static readonly Color Shoulder = new(0.45f, 0.44f, 0.42f, 1f);
    private static readonly Color White = new(0.92f, 0.92f, 0.9f, 1f);
    private static readonly Color Yellow = new(0.95f, 0.78f, 0.2f, 1f);

    private readonly float? doubleLineX;
    private readonly Dictionary<float, Mesh> byLength = new();

    public RoadMeshes(TorvanEnvironment.Environments location)
    {
        // Asia's oncoming lanes begin between lanes 2 and 3, the USA's between lanes 1 and 2.
        doubleLineX = location switch
        {
            TorvanEnvironment.Environments.Asia => Dividers[2],
            TorvanEnvironment.Environments.USA => Dividers[1],
            _ => null,
        };
    }

    public Mesh For(float length)
    {
        if (byLength.TryGetValue(length, out var m)) return m;
        var p = new PropMesh();
        p.Ground(-Half, Half, 0f, length, 0f, Asphalt);
        p.Ground(-Half - 1.2f, -Half, 0f, length, -0.01f, Shoulder);
        p.Ground(Half, Half + 1.2f, 0f, length, -0.01f, Shoulder);
        Line(p, -Half + 0.3f, 0f, length, White);
        Line(p, Half - 0.3f, 0f, length, White);
        foreach (float x in Dividers)
        {
            if (doubleLineX is { } d && MathF.Abs(x - d) < 0.01f)
            {
                Line(p, x - 0.15f, 0f, length, Yellow);
                Line(p, x + 0.15f, 0f, length, Yellow);
                continue;
            }
            for (float z = 1.5f; z < length; z += Dash + Gap) Line(p, x, z, MathF.Min(length, z + Dash), White);
        }
        m = p.Build("Road " + length);
        byLength[length] = m;
        return m;
    }

    private static void Line(PropMesh p, float x, float z0, float z1, Color c) =>
        p.Ground(x - LineWidth * 0.5f, x + LineWidth * 0.5f, z0, z1, Lift, c);
}
