namespace Torvan;

/// <summary>
/// A round charge indicator: a fan of <see cref="Segments"/> segments filled clockwise from twelve o'clock by
/// <see cref="fillAmount"/> (clamped to 0–1). The vertex arrays are made once; the mesh is rewritten only when the
/// shown segment count changes, so a full charge uploads it at most <see cref="Segments"/> times.
/// </summary>
public class UIRadialFill : Behaviour
{
    public const int Segments = 64;

    public float radius = 0.1f;
    public Color color = new(1f, 1f, 1f, 0.85f);
    public int sortingOrder;
    public float fillAmount;

    private Mesh? mesh;
    private Vec3[] vertices = Array.Empty<Vec3>();
    private int[] triangles = Array.Empty<int>();
    private int shownSteps = -1;
    private int rewrites;

    /// <summary>How often the mesh was rewritten (tests and benchmarks).</summary>
    public int Rewrites => rewrites;
    public int ShownSteps => shownSteps;

    protected override void OnCreate()
    {
        mesh = new Mesh("RadialFill");
        vertices = new Vec3[Segments + 2];
        triangles = new int[Segments * 3];
        vertices[0] = Vec3.Zero;
        for (int i = 0; i <= Segments; i++)
        {
            float a = MathF.PI * 2f * i / Segments;
            vertices[i + 1] = new Vec3(MathF.Sin(a) * radius, MathF.Cos(a) * radius, 0f);
        }
        var colors = new Color[vertices.Length];
        Array.Fill(colors, color);
        mesh.Vertices = vertices;
        mesh.Colors = colors;
        mesh.Uv = new Vec2[vertices.Length];
        mesh.Bounds = new Bounds(Vec3.Zero, new Vec3(radius * 2f, radius * 2f, 0.01f));
        var drawable = SceneObject.GetComponent<MeshDrawable>() ?? SceneObject.AddComponent<MeshDrawable>();
        drawable.Mesh = mesh;
        drawable.SortingOrder = sortingOrder;
        drawable.SharedMaterial = Material.CreateUnlit(color, BlendMode.Alpha);
        Apply();
    }

    public void SetFill(float amount)
    {
        fillAmount = amount;
        Apply();
    }

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        if (mesh == null) return;
        float f = float.IsFinite(fillAmount) ? Math.Clamp(fillAmount, 0f, 1f) : 0f;
        int steps = (int)MathF.Floor(f * Segments);
        if (steps == shownSteps) return;
        shownSteps = steps;
        rewrites++;
        Array.Clear(triangles);
        // Clockwise seen from the front: each segment is the centre and two neighbouring rim points.
        for (int i = 0; i < steps; i++)
        {
            triangles[i * 3] = 0;
            triangles[i * 3 + 1] = i + 1;
            triangles[i * 3 + 2] = i + 2;
        }
        mesh.SetTriangles(triangles, 0);
    }
}
