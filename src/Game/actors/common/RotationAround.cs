/*
 * Turns the object by speed and rotationDir on each physics step; in ABClassic it then reads the
 * resulting angle back and flips rotationDir once a limit is passed.
 */
namespace Torvan;

/// <summary>Turns a scene prop about a pivot each physics step: round and round, or swinging between two angles.</summary>
public class RotationAround : Behaviour
{
    public enum RotationType { Loop = 0, ABClassic = 1 }

    public RotationType type = RotationType.Loop;
    public Vec3 Pivot;
    public bool RotateX = true, RotateY, RotateZ;
    public float speed = 45f;
    public float[] ABAngles = Array.Empty<float>();
    public float[] originalABAngles = Array.Empty<float>();
    public int initAngle;
    public int rotationDir = 1;

    protected override void OnCreate() => originalABAngles = (float[])ABAngles.Clone();

    protected override void OnPhysicsStep()
    {
        if (type == RotationType.ABClassic && ABAngles.Length == 0) return;
        Step(Time.PhysicsStep);
        if (type != RotationType.ABClassic) return;

        var e = Transform.LocalEulerAngles;
        float a = RotateX ? e.X : RotateY ? e.Y : RotateZ ? e.Z : 0f;
        a = ((a % 360f) + 360f) % 360f;
        // The angle is wrapped to 0..360, so a swing of 30 degrees either side takes limits 30 and
        // 330: a step from 29.7 to 30.6 flips the direction, and -30.6 reads as 329.4.
        if (a < 180f) { if (a > ABAngles[0]) rotationDir = -rotationDir; }
        else if (a > 180f && ABAngles.Length > 1 && a < ABAngles[1]) rotationDir = -rotationDir;
    }

    private void Step(float dt)
    {
        var t = Transform;
        // Adding the rotated pivot before the turn and subtracting it afterwards keeps that point
        // still while the object's origin moves round it.
        t.LocalPosition += t.LocalRotation * Pivot;
        float angle = speed * rotationDir * dt;
        if (RotateX) t.Rotate(Vec3.Right, angle, Space.Self);
        if (RotateY) t.Rotate(Vec3.Up, angle, Space.Self);
        if (RotateZ) t.Rotate(Vec3.Forward, angle, Space.Self);
        t.LocalPosition -= t.LocalRotation * Pivot;
    }
}
