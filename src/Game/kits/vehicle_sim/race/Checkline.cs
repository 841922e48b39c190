using Ravix.Math;

namespace Torvan;

/// <summary>A finite line across the road, crossed along <see cref="perpendicularAxis"/> (object space).</summary>
public class Checkline : Behaviour
{
    public float width = 1f;
    public int layersMask = -1;
    public Vec3 perpendicularAxis = Vec3.Forward;
    public Vec3 upAxis = Vec3.Up;

    /// <summary>The line's direction in object space.</summary>
    public Vec3 parallelAxis => Vec3.Cross(upAxis, perpendicularAxis);

    /// <summary>Files the level object as a box of the line's width around its position.</summary>
    private void OnInit()
    {
        if (GetComponent<LevelObject>() is { } lo) lo.Bounds = new RavixBounds(Transform.Position, new RavixVector3(width, width, width));
    }

    /// <summary>Whether a move from <paramref name="previous"/> to <paramref name="current"/> crosses the line, and which way.</summary>
    public bool Crosses(Vec3 previous, Vec3 current, out bool front)
    {
        Vec3 c = Transform.Position;
        Vec3 n = Transform.TransformDirection(perpendicularAxis);
        float p = Vec3.Dot(previous - c, n), q = Vec3.Dot(current - c, n);
        front = p < 0f && q >= 0f;
        bool back = q < 0f && p >= 0f;
        if (!front && !back) return false;
        Vec3 a = Transform.TransformDirection(parallelAxis);
        Vec3 half = a * (width * 0.5f);
        return Vec3.Dot(current - (c - half), a) >= 0f && Vec3.Dot(current - (c + half), -a) >= 0f;
    }
}

/// <summary>Detects every car crossing one of the checklines below it and tells the car ("OnCheckline").</summary>
[RunOrder(RaceOrder.Checklines)]
public class ChecklinesManager : Behaviour
{
    /// <summary>One crossing: the line and whether it was crossed along its perpendicular axis.</summary>
    public sealed class Message
    {
        public Checkline? checkline;
        public bool front;
        public Message(Checkline checkline, bool front) { this.checkline = checkline; this.front = front; }
    }

    [NotContent] public List<Checkline> checklines = new();
    private readonly List<LevelObject> found = new();

    protected override void OnCreate()
    {
        checklines.Clear();
        SceneObject.GetComponentsInChildren(checklines);
    }

    protected override void OnAfterFrame() => Check();

    /// <summary>One pass over every enabled line or point (each frame, after the cars stored their transforms).</summary>
    public void Check()
    {
        var root = LevelRoot.Instance;
        if (root is null || !root.IsInitialized) return;
        for (int i = 0; i < checklines.Count; i++)
        {
            var line = checklines[i];
            if (line is null || !line.Enabled || !line.SceneObject.ActiveInHierarchy) continue;
            var lo = line.GetComponent<LevelObject>();
            var box = lo?.Bounds ?? new RavixBounds(line.Transform.Position, new RavixVector3(line.width, line.width, line.width));
            root.Query(box, null, line.layersMask, found);
            for (int k = 0; k < found.Count; k++)
            {
                if (found[k] is not MovableLevelObject moving) continue;
                if (!line.Crosses(moving.PrevLocalToWorld.position, moving.LocalToWorld.position, out bool front)) continue;
                Log.Info(moving.SceneObject.Name + " has passed checkline " + line.SceneObject.Name);
                moving.SceneObject.Send("OnCheckline", new Message(line, front), ReceiverRule.Optional);
            }
        }
        found.Clear();
    }
}
