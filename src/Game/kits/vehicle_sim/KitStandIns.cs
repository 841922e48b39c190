namespace Torvan;

/// <summary>The circuit-race manager; no scene of this game carries one, so <see cref="Instance"/> reads null.</summary>
public class RacingManager : Behaviour
{
    [ThreadStatic] private static RacingManager? instance;
    public Track? track;

    public static RacingManager? Instance => instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}

/// <summary>One piece of road: its width and, for a curve, its radius and turning direction (1 right, -1 left).</summary>
public readonly record struct TrackPiece(float Width, bool IsCurve, float Radius, int CurveDirection);

/// <summary>
/// A circuit, built once by the level root's initialisation. This least form is a closed oval laid from its start
/// transform: a straight, a half-turn to the right, a straight back and a second half-turn; distances are measured
/// from the start transform and wrap once per lap.
/// </summary>
public class Track : Behaviour
{
    public Transform? startTransform;
    public float straightLength = 120f;
    public float curveRadius = 25f;
    public float width = 12f;
    /// <summary>How far into the first straight the start transform lies.</summary>
    public float startOffset = 10f;

    private Vec3 origin;
    private Vec3 forward = Vec3.Forward, right = Vec3.Right;

    public bool IsBuilt { get; private set; }
    public float Length => 2f * straightLength + 2f * MathF.PI * curveRadius;
    public float GetStartOffset() => startOffset;

    public void Build()
    {
        Layout();
        Log.Info(System.FormattableString.Invariant($"Track length: {Length}"));
    }

    /// <summary>Lays the oval out from the start transform (what a build does, without its log line).</summary>
    public void Layout()
    {
        var start = startTransform ?? Transform;
        forward = start.Rotation * Vec3.Forward;
        forward = new Vec3(forward.X, 0f, forward.Z).Normalized;
        right = Vec3.Cross(Vec3.Up, forward);
        origin = start.Position - forward * startOffset;
        IsBuilt = true;
    }

    /// <summary>The point at a circuit distance from the start and a transversal coordinate; false before the build.</summary>
    public bool EvaluateAt(float trackPos, float trasversal, out Vec3 pos, out Vec3 tang)
    {
        pos = Vec3.Zero;
        tang = Vec3.Zero;
        if (!IsBuilt || !float.IsFinite(trackPos) || !float.IsFinite(trasversal)) return false;
        float lap = Length;
        float s = (trackPos + startOffset) % lap;
        if (s < 0f) s += lap;
        float half = width * 0.5f * trasversal;
        float arc = MathF.PI * curveRadius;
        Vec3 centreA = origin + forward * straightLength + right * curveRadius;
        Vec3 centreB = origin + right * curveRadius;
        if (s < straightLength)
        {
            tang = forward;
            pos = origin + forward * s + right * half;
        }
        else if (s < straightLength + arc)
        {
            float a = (s - straightLength) / curveRadius;
            Vec3 outward = -right * MathF.Cos(a) + forward * MathF.Sin(a);
            tang = forward * MathF.Cos(a) + right * MathF.Sin(a);
            pos = centreA + outward * (curveRadius - half);
        }
        else if (s < 2f * straightLength + arc)
        {
            float d = s - straightLength - arc;
            tang = -forward;
            pos = origin + right * (2f * curveRadius) + forward * (straightLength - d) - right * half;
        }
        else
        {
            float a = (s - 2f * straightLength - arc) / curveRadius;
            Vec3 outward = right * MathF.Cos(a) - forward * MathF.Sin(a);
            tang = -forward * MathF.Cos(a) - right * MathF.Sin(a);
            pos = centreB + outward * (curveRadius - half);
        }
        return true;
    }

    /// <summary>The piece of road at a circuit distance.</summary>
    public TrackPiece PieceAt(float trackPos)
    {
        float s = (trackPos + startOffset) % Length;
        if (s < 0f) s += Length;
        float arc = MathF.PI * curveRadius;
        bool curve = (s >= straightLength && s < straightLength + arc) || s >= 2f * straightLength + arc;
        return new TrackPiece(width, curve, curve ? curveRadius : 10000f, curve ? 1 : 0);
    }

    /// <summary>How far a circuit distance lies past the start of its piece of road.</summary>
    public float DistanceIntoPiece(float trackPos)
    {
        float s = (trackPos + startOffset) % Length;
        if (s < 0f) s += Length;
        float arc = MathF.PI * curveRadius;
        if (s < straightLength) return s;
        if (s < straightLength + arc) return s - straightLength;
        if (s < 2f * straightLength + arc) return s - straightLength - arc;
        return s - 2f * straightLength - arc;
    }

    /// <summary>Where a world point lies on the circuit; false when it is off the road.</summary>
    public bool Locate(Vec3 world, out float trackPos, out float trasversal, out TrackPiece piece)
    {
        trackPos = 0f;
        trasversal = 0f;
        piece = default;
        if (!IsBuilt) return false;
        Vec3 d = world - origin;
        float along = Vec3.Dot(d, forward), across = Vec3.Dot(d, right);
        float arc = MathF.PI * curveRadius;
        float s, lateral;
        if (along >= 0f && along <= straightLength && across <= curveRadius)
        {
            s = along;
            lateral = across;
        }
        else if (along > straightLength)
        {
            Vec3 c = new(along - straightLength, 0f, across - curveRadius);
            float a = MathF.Atan2(c.X, -c.Z);
            s = straightLength + MathX.Clamp(a, 0f, MathF.PI) * curveRadius;
            lateral = curveRadius - MathF.Sqrt(c.X * c.X + c.Z * c.Z);
        }
        else if (along >= 0f && along <= straightLength)
        {
            s = straightLength + arc + (straightLength - along);
            lateral = 2f * curveRadius - across;
        }
        else
        {
            Vec3 c = new(along, 0f, across - curveRadius);
            float a = MathF.Atan2(-c.X, c.Z);
            s = 2f * straightLength + arc + MathX.Clamp(a, 0f, MathF.PI) * curveRadius;
            lateral = curveRadius - MathF.Sqrt(c.X * c.X + c.Z * c.Z);
        }
        trasversal = lateral / (width * 0.5f);
        trackPos = s - startOffset;
        if (trackPos < 0f) trackPos += Length;
        piece = PieceAt(trackPos);
        return MathF.Abs(trasversal) <= 1.5f;
    }
}
