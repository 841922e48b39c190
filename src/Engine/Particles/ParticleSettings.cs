namespace Engine;

/// <summary>A constant, or a uniformly random value between two bounds.</summary>
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float value) { Min = value; Max = value; }
    public FloatRange(float min, float max) { Min = min; Max = max; }

    public static implicit operator FloatRange(float value) => new(value);

    public readonly bool IsConstant => Min == Max;

    /// <summary>The constant, or a draw between the bounds (only random ranges consume a draw).</summary>
    public readonly float Sample(Rng rng) => Min == Max ? Min : rng.Range(Min, Max);

    public override readonly string ToString() =>
        IsConstant ? Min.ToString(System.Globalization.CultureInfo.InvariantCulture) : FormattableString.Invariant($"{Min}..{Max}");
}

/// <summary>A constant colour, or a random blend between two colours.</summary>
public struct ColorRange
{
    public Color A;
    public Color B;

    public ColorRange(Color c) { A = c; B = c; }
    public ColorRange(Color a, Color b) { A = a; B = b; }

    public static implicit operator ColorRange(Color c) => new(c);

    public readonly Color Sample(Rng rng) => A == B ? A : Color.Lerp(A, B, rng.Value);
}

/// <summary>A number of particles emitted at once, at a time within each cycle of the system.</summary>
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}

public enum EmitterShapeKind { Point, Sphere, Cone, Box }

/// <summary>
/// Where particles start and which way they fly, in the emitter's local space: a point (all directions),
/// a sphere (outwards), a cone along +Z (angle in degrees at its rim, base radius) or a box (along +Z).
/// </summary>
public struct EmitterShape
{
    public EmitterShapeKind Kind;
    public float Radius;
    public float Angle;
    public Vec3 BoxSize;

    public static EmitterShape Point() => new() { Kind = EmitterShapeKind.Point, BoxSize = Vec3.One };
    public static EmitterShape Sphere(float radius) => new() { Kind = EmitterShapeKind.Sphere, Radius = radius, BoxSize = Vec3.One };
    public static EmitterShape Cone(float angle, float radius) => new() { Kind = EmitterShapeKind.Cone, Angle = angle, Radius = radius, BoxSize = Vec3.One };
    public static EmitterShape Box(Vec3 size) => new() { Kind = EmitterShapeKind.Box, BoxSize = size };

    internal readonly void Sample(Rng rng, out Vec3 position, out Vec3 direction)
    {
        switch (Kind)
        {
            case EmitterShapeKind.Sphere:
            {
                Vec3 p = rng.InsideUnitSphere;
                position = p * Radius;
                direction = p.SqrMagnitude > 1e-10f ? p.Normalized : rng.OnUnitSphere;
                break;
            }
            case EmitterShapeKind.Cone:
            {
                Vec2 c = rng.InsideUnitCircle;
                position = new Vec3(c.X * Radius, c.Y * Radius, 0f);
                float a = MathX.Clamp(Angle, 0f, 90f) * MathX.Deg2Rad;
                float s = MathF.Sin(a);
                direction = new Vec3(c.X * s, c.Y * s, MathF.Cos(a)).Normalized;
                if (direction.SqrMagnitude == 0f) direction = Vec3.Forward;
                break;
            }
            case EmitterShapeKind.Box:
                position = new Vec3((rng.Value - 0.5f) * BoxSize.X, (rng.Value - 0.5f) * BoxSize.Y, (rng.Value - 0.5f) * BoxSize.Z);
                direction = Vec3.Forward;
                break;
            default:
                position = Vec3.Zero;
                direction = rng.OnUnitSphere;
                break;
        }
    }
}

/// <summary>Whether particles move with their emitter (Local) or stay where they were born (World).</summary>
public enum SimulationSpace { Local, World }

public struct GradientKey
{
    public float Time;
    public Color Color;

    public GradientKey(float time, Color color) { Time = time; Color = color; }
}

/// <summary>Colour keys over 0..1, blended linearly; held before the first and after the last key.</summary>
[Content]
public sealed class Gradient
{
    private GradientKey[] keys;

    public Gradient(params GradientKey[] keys)
    {
        this.keys = keys is { Length: > 0 } ? (GradientKey[])keys.Clone() : new[] { new GradientKey(0f, Color.White) };
        Array.Sort(this.keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    public static Gradient TwoColor(Color start, Color end) => new(new GradientKey(0f, start), new GradientKey(1f, end));

    public GradientKey[] Keys => (GradientKey[])keys.Clone();

    public Color Evaluate(float t)
    {
        var k = keys;
        if (!(t > k[0].Time)) return k[0].Color;
        int last = k.Length - 1;
        if (t >= k[last].Time) return k[last].Color;
        int i = 1;
        while (k[i].Time < t) i++;
        float span = k[i].Time - k[i - 1].Time;
        float f = span > 0f ? (t - k[i - 1].Time) / span : 1f;
        return Color.Lerp(k[i - 1].Color, k[i].Color, f);
    }
}
