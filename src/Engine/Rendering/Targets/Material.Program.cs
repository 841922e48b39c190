namespace Engine;

public sealed partial class Material
{
    private Dictionary<string, string>? tags;

    /// <summary>A material drawn by <paramref name="program"/>'s passes instead of the built-in shading.</summary>
    public Material(ShaderProgram program, string name = "")
    {
        Program = program;
        Name = name.Length > 0 ? name : program?.Name ?? "";
    }

    /// <summary>The program blits and quads draw this material with (null: the built-in shading).</summary>
    public ShaderProgram? Program { get; set; }

    /// <summary>A tag's value; "RenderType" reads "Opaque" or "Transparent" by the render queue unless set.</summary>
    public string GetTag(string tag)
    {
        if (tags is not null && tags.TryGetValue(tag, out var v)) return v;
        return tag == "RenderType" ? IsTransparent ? "Transparent" : "Opaque" : "";
    }

    public void SetTag(string tag, string value) => (tags ??= new(StringComparer.Ordinal))[tag] = value ?? "";

    internal Dictionary<string, float>? FloatValues => floats;
    internal Dictionary<string, Color>? ColorValues => colors;
    internal Dictionary<string, Vec4>? VectorValues => vectors;
    internal Dictionary<string, Texture?>? TextureValues => textures;
    internal Dictionary<string, Mat4>? MatrixValues => matrices;

    /// <summary>Copies the floats, and the vectors and colours as vectors, into a recorded operation (as many as fit).</summary>
    internal void CopyValuesInto(GraphicsOp op)
    {
        if (floats is not null)
            foreach (var kv in floats)
            {
                if (op.floatCount == GraphicsOp.MaxValues) break;
                op.floatNames[op.floatCount] = kv.Key; op.floatValues[op.floatCount++] = kv.Value;
            }
        if (vectors is not null)
            foreach (var kv in vectors)
            {
                if (op.vectorCount == GraphicsOp.MaxValues) break;
                op.vectorNames[op.vectorCount] = kv.Key; op.vectorValues[op.vectorCount++] = kv.Value;
            }
        if (colors is not null)
            foreach (var kv in colors)
            {
                if (op.vectorCount == GraphicsOp.MaxValues) break;
                op.vectorNames[op.vectorCount] = kv.Key; op.vectorValues[op.vectorCount++] = new Vec4(kv.Value.R, kv.Value.G, kv.Value.B, kv.Value.A);
            }
    }
}
