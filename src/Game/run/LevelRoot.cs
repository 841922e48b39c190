namespace Torvan;

/// <summary>Top of the gameplay hierarchy and hub of the gameplay message bus.</summary>
public class LevelRoot : Behaviour
{
    [ThreadStatic] private static LevelRoot? instance;
    private Transform rootTransform = null!;

    public static LevelRoot? Instance => instance;
    public Transform Root => rootTransform;

    protected override void OnCreate()
    {
        Asserts.Assert(instance == null, "a second level root");
        instance = this;
        rootTransform = Transform;
    }

    protected override void OnDestroyed()
    {
        Asserts.Assert(ReferenceEquals(instance, this), "level root registration");
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
