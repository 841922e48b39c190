namespace Ravix.Extras;

/// <summary>Keeps a sky object centred on this object (a camera), optionally at a fixed height.</summary>
public class CameraSky : Behaviour
{
    [NotContent] public Transform? sky;
    public Vec3 offset;
    public bool staticHeight = true;
    public float height;

    protected override void OnCreate()
    {
        if (staticHeight && sky != null) height = sky.Position.Y;
    }

    // After the scene's own per-frame work, so the camera has already moved this frame.
    protected override void OnAfterFrame()
    {
        if (sky == null) return;
        var p = Transform.Position + offset;
        if (staticHeight) p.Y = height;
        sky.Position = p;
    }
}
