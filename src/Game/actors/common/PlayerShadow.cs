namespace Torvan;

/// <summary>A blob shadow kept on the ground under the object it follows, turning only with its yaw.</summary>
public class PlayerShadow : Behaviour
{
    public SceneObject? playerRef;
    public float shadowVerticalOffset = -0.5f;
    public float terrainHeight;
    public Vec3 baseOffset;
    public TorvanGameplay? gameplayManager;

    protected override void OnFirstFrame() => baseOffset = Transform.LocalPosition;

    protected override void OnFrame()
    {
        if (playerRef == null) return;
        var followed = playerRef.Transform;
        float height = followed.Position.Y;
        Transform.LocalPosition = new Vec3(baseOffset.X, -((height - terrainHeight) - shadowVerticalOffset), baseOffset.Z);
        Transform.Rotation = Quat.Euler(0f, followed.EulerAngles.Y, 0f);
    }

    public void ActivateShadow(bool active) => SceneObject.SetActive(active);
}
