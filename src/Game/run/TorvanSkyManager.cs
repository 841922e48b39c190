namespace Torvan;

/// <summary>Keeps the sky dome with the camera. With no object set it follows the object tagged "MainCamera".</summary>
public class TorvanSkyManager : Behaviour
{
    public SceneObject? controller;
    public Vec3 startOffset;

    private Transform? followed;

    protected override void OnPhysicsStep()
    {
        if (followed is null || followed.IsDestroyed)
            followed = controller is not null && !controller.IsDestroyed ? controller.Transform : World.FindByTag("MainCamera")?.Transform;
        if (followed is null) return;
        Transform.Position = followed.Position + startOffset;
    }
}
