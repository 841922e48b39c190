/*
 * Keeps a rolling log of drawing operations in a ring of preallocated slots, so recording creates
 * no new operation objects. Record takes a slot from Next, overwrites its plain properties, then
 * has the material append its values to the slot's parallel arrays. Readers index the log oldest
 * first and look values up by name. Because slots are reused, a GraphicsOp held by a caller
 * changes once its slot is recorded over.
 */
namespace Engine;

public enum GraphicsOpKind { Blit, DrawTexture, ClipQuad, Clear, CameraRender }

/// <summary>One recorded drawing operation, with the material's floats and vectors as they were then.</summary>
public sealed class GraphicsOp
{
    /// <summary>
    /// Floats have this limit to themselves; vectors and colours share one, vectors first. Values
    /// past it are dropped silently.
    /// </summary>
    public const int MaxValues = 12;
    internal readonly string[] floatNames = new string[MaxValues], vectorNames = new string[MaxValues];
    internal readonly float[] floatValues = new float[MaxValues];
    internal readonly Vec4[] vectorValues = new Vec4[MaxValues];
    /// <summary>
    /// Only entries below these counts are valid; later ones may be left from the slot's earlier
    /// use.
    /// </summary>
    internal int floatCount, vectorCount;

    public GraphicsOpKind Kind { get; internal set; }
    /// <summary>The program's name ("" without one).</summary>
    public string Program { get; internal set; } = "";
    public int Pass { get; internal set; }
    public int SourceWidth { get; internal set; }
    public int SourceHeight { get; internal set; }
    public int TargetWidth { get; internal set; }
    public int TargetHeight { get; internal set; }
    /// <summary>True when it drew into the frame (or the running camera's viewport) rather than a render texture.</summary>
    public bool ToFrame { get; internal set; }
    public long Frame { get; internal set; }

    public bool TryGetFloat(string name, out float value)
    {
        for (int i = 0; i < floatCount; i++) if (floatNames[i] == name) { value = floatValues[i]; return true; }
        value = 0f;
        return false;
    }

    public bool TryGetVector(string name, out Vec4 value)
    {
        // Vectors are stored before colours, so a name present in both yields the vector.
        for (int i = 0; i < vectorCount; i++) if (vectorNames[i] == name) { value = vectorValues[i]; return true; }
        value = default;
        return false;
    }

    public override string ToString() => $"{Kind} {Program}#{Pass} {SourceWidth}x{SourceHeight} -> {TargetWidth}x{TargetHeight}";
}

/// <summary>The last 256 drawing operations of render targets and programs, oldest first; kept in reused slots.</summary>
public sealed class GraphicsRecorder
{
    public const int Capacity = 256;
    private readonly GraphicsOp[] ring = new GraphicsOp[Capacity];
    /// <summary>
    /// The oldest slot's index, which stays 0 until the ring is full, and the number of kept
    /// operations.
    /// </summary>
    private int start, count;

    public GraphicsRecorder()
    {
        for (int i = 0; i < Capacity; i++) ring[i] = new GraphicsOp();
    }

    public int Count => count;

    /// <summary>The i-th kept operation, oldest first.</summary>
    public GraphicsOp this[int i] => (uint)i < (uint)count ? ring[(start + i) % Capacity] : throw new ArgumentOutOfRangeException(nameof(i));

    public void Clear() { start = 0; count = 0; }

    internal GraphicsOp Next()
    {
        GraphicsOp op;
        // When full, the oldest slot is reused: with start 0, operation 257 takes slot 0 and start
        // becomes 1, so index 255 maps to (1 + 255) % 256 = 0, the newest.
        if (count < Capacity) op = ring[(start + count++) % Capacity];
        else { op = ring[start]; start = (start + 1) % Capacity; }
        // CopyValuesInto appends from these counts, and a null material skips it, so stale values
        // would otherwise show.
        op.floatCount = op.vectorCount = 0;
        return op;
    }

    internal void Record(GraphicsOpKind kind, Material? mat, int pass, Texture? src, int targetW, int targetH, bool toFrame, long frame)
    {
        var op = Next();
        op.Kind = kind;
        op.Program = mat?.Program?.Name ?? "";
        op.Pass = pass;
        op.SourceWidth = src?.Width ?? 0;
        op.SourceHeight = src?.Height ?? 0;
        op.TargetWidth = targetW;
        op.TargetHeight = targetH;
        op.ToFrame = toFrame;
        op.Frame = frame;
        mat?.CopyValuesInto(op);
    }
}
