using Ravix.Track;

namespace Torvan.Content;

/// <summary>
/// The circuit's road: the main loop laid with racing blocks, the pit lane laid token by token, the track with its
/// three branch nodes, and the checklines and checkpoints. Clockwise on y = 0, every corner a right turn.
/// </summary>
public static class CircuitLayout
{
    public const float RoadWidth = 12f;
    public const float PitWidth = 8f;
    public const float StartZ = 250f;
    public const float RightTurn = -1f;

    /// <summary>The main loop in driving order from the origin, heading north: a straight length or a corner radius.</summary>
    public static readonly (string name, bool corner, float size)[] Pieces =
    {
        ("S_N1", false, 30f), ("S_N2", false, 200f), ("S_N3", false, 70f), ("C1", true, 25f), ("S_E", false, 150f),
        ("C2", true, 45f), ("S_S", false, 300f), ("C3", true, 25f), ("S_W", false, 150f), ("C4", true, 45f),
    };

    /// <summary>The pit lane's pieces: two opposite curves across 15 m, the straight at x = -15, the mirror pair back.</summary>
    public const float PitCurveRadius = 60f;
    public const float PitCurveAngle = 28.955f;
    public const float PitStraight = 83.82f;

    /// <summary>What the scene and the race objects need of the laid circuit.</summary>
    public sealed class Laid
    {
        public readonly Dictionary<string, Token> tokens = new();
        public readonly List<Token> pit = new();
        public readonly List<RacingBlockContainer> blocks = new();
        public Track track = null!;
        public Checkline finish = null!;
    }

    /// <summary>The racing block templates: one token each, its length or radius set per instance.</summary>
    public static (SceneObject straight, SceneObject tight, SceneObject wide) BlockTemplates()
    {
        return (Block("BlockStraight", Token.TokenType.Rect, 50f), Block("BlockCornerTight", Token.TokenType.Curve, 25f), Block("BlockCornerWide", Token.TokenType.Curve, 45f));
    }

    private static SceneObject Block(string name, Token.TokenType type, float size)
    {
        var root = Templates.Create(name);
        var t = root.CreateChild("Token");
        var token = t.AddComponent<Token>();
        token.type = type;
        token.lengthOrRadius = size;
        token.width = RoadWidth;
        if (type == Token.TokenType.Curve)
        {
            token.arcAngle = 90f;
            token.curveDir = RightTurn;
        }
        t.AddComponent<LevelObject>().category = "tokens";
        var block = root.AddComponent<RacingBlock>();
        block.firstToken = token;
        block.lastToken = token;
        return root;
    }

    /// <summary>Lays the main loop with racing blocks below <paramref name="parent"/>; the chain closes on its first block.</summary>
    public static void LayMainLoop(SceneObject parent, Laid laid)
    {
        var (straight, tight, wide) = BlockTemplates();
        var firstObject = parent.CreateChild("BlockNode");
        var first = firstObject.AddComponent<RacingBlockContainer>();
        RacingBlockContainer? current = null;
        foreach (var (name, corner, size) in Pieces)
        {
            var template = !corner ? straight : size < 30f ? tight : wide;
            RacingBlockContainer container;
            if (current is null)
            {
                first.blockTemplate = template;
                first.InstantiateBlock();
                container = first;
            }
            else
            {
                current.blockTemplate = template;
                container = current.InsertAfter();
            }
            var token = container.block!.firstToken!;
            if (!corner) token.lengthOrRadius = size;
            token.SceneObject.Name = name;
            container.SceneObject.Name = "Block_" + name;
            laid.tokens[name] = token;
            laid.blocks.Add(container);
            current = container;
        }
        current!.SetNext(first);
        first.MoveNextBlocks();
    }

    /// <summary>The pit lane from the end of S_N1 to the start of S_N3, west of the main straight.</summary>
    public static void LayPitLane(SceneObject parent, Laid laid)
    {
        var fork = laid.tokens["S_N1"];
        var lay = new CircuitTokens(parent, Vec3.Zero, Quat.Identity, PitWidth);
        lay.StartAfter(fork);
        var pit = new[]
        {
            lay.Curve("Pit1", PitCurveRadius, PitCurveAngle, -RightTurn),
            lay.Curve("Pit2", PitCurveRadius, PitCurveAngle, RightTurn),
            lay.Rect("Pit3", PitStraight),
            lay.Curve("Pit4", PitCurveRadius, PitCurveAngle, RightTurn),
            lay.Curve("Pit5", PitCurveRadius, PitCurveAngle, -RightTurn),
        };
        CircuitTokens.Link(pit[^1], laid.tokens["S_N3"]);
        laid.pit.AddRange(pit);
    }

    /// <summary>The track, its start at the finish line, and its branches: the lap, the main straight and the pit lane.</summary>
    public static void AddTrack(SceneObject levelRoot, Laid laid)
    {
        var trackObject = levelRoot.CreateChild("Track");
        var track = trackObject.AddComponent<Track>();
        var start = trackObject.CreateChild("Start");
        start.Transform.Position = new Vec3(0f, 0f, StartZ);
        track.startTransforms.Add(start.Transform);
        Node(trackObject, "Node_A", laid.tokens["S_N3"], laid.tokens["S_N1"], 3);
        Node(trackObject, "Node_B", laid.tokens["S_N2"], laid.tokens["S_N2"], 1);
        Node(trackObject, "Node_Pit", laid.pit[0], laid.pit[^1], 2);
        laid.track = track;
        // A car up to a half-width off the road keeps its place on the circuit; the pit lane lies further out.
        levelRoot.CreateChild("TokensManager").AddComponent<TokensManager>().trasversalExt = 1f;
    }

    private static void Node(SceneObject track, string name, Token first, Token last, int mask)
    {
        var node = track.CreateChild(name).AddComponent<BranchNode>();
        node.startToken = first;
        node.endToken = last;
        node.mask = mask;
    }

    /// <summary>The finish line and two sector lines, the four apex checkpoints and the pit box.</summary>
    public static void AddChecks(SceneObject levelRoot, Laid laid)
    {
        var lines = levelRoot.CreateChild("Checklines");
        lines.AddComponent<ChecklinesManager>();
        laid.finish = Line(lines, "Finish", new Vec3(0f, 0f, StartZ), 0f);
        Line(lines, "Sector1", new Vec3(100f, 0f, 325f), 90f);
        Line(lines, "Sector2", new Vec3(120f, 0f, -45f), -90f);

        var points = levelRoot.CreateChild("Checkpoints");
        points.AddComponent<CheckpointsManager>();
        string[] corners = { "C1", "C2", "C3", "C4" };
        for (int i = 0; i < corners.Length; i++)
        {
            var token = laid.tokens[corners[i]];
            token.RefreshMatrices();
            token.TokenToWorld(0.5f, 0f, out var apex, out _);
            Point(points, "Apex" + (i + 1), apex, Checkpoint.Type.Cylindrical, 8f);
        }
        Point(points, "PitBox", new Vec3(-15f, 0f, 130f), Checkpoint.Type.Spherical, 5f);
    }

    private static Checkline Line(SceneObject parent, string name, Vec3 at, float heading)
    {
        var o = parent.CreateChild(name);
        o.Transform.Position = at;
        o.Transform.Rotation = Quat.Euler(0f, heading, 0f);
        o.AddComponent<LevelObject>();
        var line = o.AddComponent<Checkline>();
        line.width = RoadWidth + 2f;
        return line;
    }

    private static void Point(SceneObject parent, string name, Vec3 at, Checkpoint.Type type, float radius)
    {
        var o = parent.CreateChild(name);
        o.Transform.Position = at;
        o.AddComponent<LevelObject>();
        var point = o.AddComponent<Checkpoint>();
        point.type = type;
        point.radius = radius;
    }
}
