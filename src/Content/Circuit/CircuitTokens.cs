using Ravix.Track;

namespace Torvan.Content;

/// <summary>
/// Lays road tokens end to end for the circuits built in code: each piece starts where the previous one ends, with
/// its heading, and is linked to it. Every token object carries a level object of category "tokens".
/// </summary>
public sealed class CircuitTokens
{
    private readonly SceneObject parent;
    private readonly float width;
    private Token? last;

    /// <summary>Where the next piece starts, and its heading.</summary>
    public Vec3 Position { get; private set; }
    public Quat Rotation { get; private set; }
    public Token? Last => last;

    public CircuitTokens(SceneObject parent, Vec3 start, Quat heading, float width)
    {
        this.parent = parent;
        this.width = width;
        Position = start;
        Rotation = heading;
    }

    /// <summary>A straight piece.</summary>
    public Token Rect(string name, float length) => Add(name, Token.TokenType.Rect, length, 0f, 1f);

    /// <summary>A curve of a radius and an angle in degrees; right turns have <paramref name="curveDir"/> -1.</summary>
    public Token Curve(string name, float radius, float angle, float curveDir) => Add(name, Token.TokenType.Curve, radius, angle, curveDir);

    /// <summary>Links two tokens: <paramref name="to"/> follows <paramref name="from"/>.</summary>
    public static void Link(Token from, Token to)
    {
        if (!from.nextLinks.Contains(to)) from.nextLinks.Add(to);
        if (!to.prevLinks.Contains(from)) to.prevLinks.Add(from);
    }

    /// <summary>Continues from the end of another token (for a second run beside the first).</summary>
    public void StartAfter(Token token)
    {
        token.TokenToWorld(1f, 0f, out var pos, out var tang);
        Position = pos;
        Rotation = Quat.LookRotation(new Vec3(tang.x, 0f, tang.z).Normalized, Vec3.Up);
        last = token;
    }

    private Token Add(string name, Token.TokenType type, float lengthOrRadius, float angle, float curveDir)
    {
        var o = parent.CreateChild(name);
        o.Transform.Position = Position;
        o.Transform.Rotation = Rotation;
        var token = o.AddComponent<Token>();
        token.type = type;
        token.lengthOrRadius = lengthOrRadius;
        token.arcAngle = angle;
        token.curveDir = curveDir;
        token.width = width;
        token.RefreshMatrices();
        o.AddComponent<LevelObject>().category = "tokens";
        if (last is not null) Link(last, token);
        last = token;
        StartAfter(token);
        return token;
    }
}
