using Ravix.Math;

namespace Torvan;

/// <summary>A sphere or an upright cylinder that cars enter and leave.</summary>
public class Checkpoint : Behaviour
{
    public enum Type { Spherical = 0, Cylindrical = 1 }

    public Type type = Type.Spherical;
    public float radius = 1f;
    public Vec3 upVector = Vec3.Up;
    public int layersMask = -1;

    /// <summary>
    /// Files the level object as a box around the whole sphere: a box only one radius across would find a car only
    /// once it is well inside, so its entry would never be seen.
    /// </summary>
    private void OnInit()
    {
        if (GetComponent<LevelObject>() is { } lo) lo.Bounds = new RavixBounds(Transform.Position, new RavixVector3(2f * radius, 2f * radius, 2f * radius));
    }

    /// <summary>The distance of a world point from the checkpoint by its type; 0 for an unknown type.</summary>
    public float DistanceOf(Vec3 world)
    {
        Vec3 local = Transform.InverseTransformPoint(world);
        switch (type)
        {
            case Type.Spherical: return local.Magnitude;
            case Type.Cylindrical:
                {
                    Vec3 up = upVector.SqrMagnitude > 0f ? upVector.Normalized : Vec3.Up;
                    return (local - up * Vec3.Dot(local, up)).Magnitude;
                }
            default: return 0f;
        }
    }
}

/// <summary>Detects every car entering or leaving one of the checkpoints below it and tells the car.</summary>
[RunOrder(RaceOrder.Checkpoints)]
public class CheckpointsManager : Behaviour
{
    [NotContent] public List<Checkpoint> checkpoints = new();
    private readonly List<LevelObject> found = new();

    protected override void OnCreate()
    {
        checkpoints.Clear();
        SceneObject.GetComponentsInChildren(checkpoints);
    }

    protected override void OnAfterFrame() => Check();

    /// <summary>One pass over every enabled line or point (each frame, after the cars stored their transforms).</summary>
    public void Check()
    {
        var root = LevelRoot.Instance;
        if (root is null || !root.IsInitialized) return;
        for (int i = 0; i < checkpoints.Count; i++)
        {
            var point = checkpoints[i];
            if (point is null || !point.Enabled || !point.SceneObject.ActiveInHierarchy) continue;
            var lo = point.GetComponent<LevelObject>();
            var box = lo?.Bounds ?? new RavixBounds(point.Transform.Position, new RavixVector3(2f * point.radius, 2f * point.radius, 2f * point.radius));
            root.Query(box, null, point.layersMask, found);
            for (int k = 0; k < found.Count; k++)
            {
                if (found[k] is not MovableLevelObject moving) continue;
                float before = point.DistanceOf(moving.PrevLocalToWorld.position);
                float now = point.DistanceOf(moving.LocalToWorld.position);
                if (before > point.radius && now <= point.radius)
                {
                    Log.Info(moving.SceneObject.Name + " has entered checkpoint " + point.SceneObject.Name);
                    moving.SceneObject.Send("OnCheckpointEnter", point, ReceiverRule.Optional);
                }
                else if (before <= point.radius && now > point.radius)
                {
                    Log.Info(moving.SceneObject.Name + " has exited checkpoint " + point.SceneObject.Name);
                    moving.SceneObject.Send("OnCheckpointExit", point, ReceiverRule.Optional);
                }
            }
        }
        found.Clear();
    }
}
