namespace Torvan;

/// <summary>Least form of the blob shadow: kept on the ground under the object it follows, turning with its yaw.</summary>
public partial class PlayerShadow : Behaviour
{
    public SceneObject? playerRef;
    public float shadowVerticalOffset = -0.5f, terrainHeight;
    public Vec3 baseOffset;

    protected override void OnCreate()
    {
        baseOffset = Transform.LocalPosition;
        playerRef ??= Transform.Parent?.SceneObject;
    }

    protected override void OnFrame()
    {
        if (playerRef == null) return;
        float h = playerRef.Transform.Position.Y;
        Transform.LocalPosition = new Vec3(baseOffset.X, -((h - terrainHeight) - shadowVerticalOffset), baseOffset.Z);
        Transform.Rotation = Quat.Euler(0f, playerRef.Transform.EulerAngles.Y, 0f);
    }
}
