/*
 * Turns an object by a fixed angle each physics step about a pivot given in its local space. In
 * ABClassic the angle reached decides the direction of the next step.
 */
namespace Torvan;

/// <summary>Least form of the prop rotator: loops, or swings between two angles, about the chosen local axes.</summary>
public partial class RotationAround : Behaviour
{
    public enum RotationType { Loop = 0, ABClassic = 1 }

    public RotationType type = RotationType.Loop;
    public Vec3 Pivot;
    public bool RotateX = true, RotateY, RotateZ;
    public float speed = 45f;
    public float[] ABAngles = Array.Empty<float>();
    public int rotationDir = 1;

    protected override void OnPhysicsStep()
    {
        if (type == RotationType.ABClassic && ABAngles.Length < 2) return;
        float deg = speed * rotationDir * Time.PhysicsStep;
        var e = new Vec3(RotateX ? deg : 0f, RotateY ? deg : 0f, RotateZ ? deg : 0f);
        // Adding the rotated pivot before the turn and subtracting it after keeps the pivot point
        // in place.
        Transform.LocalPosition += Transform.LocalRotation * Pivot;
        Transform.LocalRotation = Transform.LocalRotation * Quat.Euler(e);
        Transform.LocalPosition -= Transform.LocalRotation * Pivot;
        if (type != RotationType.ABClassic) return;
        var angles = Transform.LocalEulerAngles;
        float a = RotateX ? angles.X : RotateY ? angles.Y : RotateZ ? angles.Z : 0f;
        a = ((a % 360f) + 360f) % 360f;
        // With angles 45 and 315, reaching 50 sets the direction to -1 and reaching 310 sets it to
        // 1.
        if ((a < 180f && a > ABAngles[0]) || (a > 180f && a < ABAngles[1])) rotationDir = a < 180f ? -1 : 1;
    }
}
