/*
 * Places a camera behind the object tagged as the player. OnAfterFrame looks the car up when none
 * is cached or the cached one is inactive, then sets position and rotation outright, without
 * smoothing. OnChangePlayerCar just drops the cached car, so the next OnAfterFrame finds the new
 * one.
 */
namespace Torvan;

/// <summary>Least form of the follow camera until the player car lands: after each frame it sits 6 m behind and 3 m above the car.</summary>
public partial class FollowCharacter : Behaviour
{
    /// <summary>A camera shake: seconds, strength, frequency.</summary>
    public sealed class ShakeData
    {
        public float duration, amount, speed;

        public ShakeData(float duration, float amount, float speed)
        {
            this.duration = duration;
            this.amount = amount;
            this.speed = speed;
        }
    }

    [ThreadStatic] private static FollowCharacter? instance;

    public float distanceBehind = 6f;
    public float height = 3f;
    private Transform? target;

    public static FollowCharacter? Instance => instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        // Clears the slot only while it holds this camera, so destroying an older one keeps a
        // newer one registered.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnAfterFrame()
    {
        if (target == null || !target.SceneObject.ActiveInHierarchy) target = World.FindByTag(TorvanGameplay.PlayerTag)?.Transform;
        if (target == null) return;
        var p = target.Position;
        // Follows half the car's sideways offset: a car at x = 8 puts the camera at x = 4.
        Transform.Position = new Vec3(p.X * 0.5f, p.Y + height, p.Z - distanceBehind);
        Transform.Rotation = Quat.Euler(20f, 0f, 0f);
    }

    public void SpecialVechicleCam() { }
    public void SwitchToLastCam() { }
    public void CameraPlusPlus() { }
    public void ChangeCamera() { }

    private void OnChangePlayerCar() => target = null;
    private void OnReset() { }
    private void StartShakeCamera(ShakeData data) { }
    private void OnFinalCameraEvent() { }
    private void OnResetCameraEvent() { }
    private void OnSlideshowEvent() { }
}
