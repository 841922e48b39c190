/*
 * Each physics step measures the tilt between the body's up axis and world up, then acts about
 * their cross product, the axis that turns one towards the other.
 */
namespace Torvan;

/// <summary>Rights a car that tips over: a torque back towards upright beyond <see cref="maxAngle"/>, with damping.</summary>
public class VehicleRestore : Behaviour
{
    public float maxAngle = 30f;
    public float restoreStrength = 800f;
    public float restoreDamping = 0.4f;
    [NotContent] public Body? rigidBody;

    protected override void OnCreate() => rigidBody = GetComponent<Body>();

    protected override void OnPhysicsStep()
    {
        if (rigidBody is null) return;
        Vec3 up = rigidBody.Rotation * Vec3.Up;
        float angle = Vec3.Angle(up, Vec3.Up);
        Vec3 axis = Vec3.Cross(up, Vec3.Up);
        // The cross product vanishes when the car is exactly upside down, leaving no axis to
        // normalize; the negated test also rejects a NaN angle.
        if (!(angle > maxAngle) || axis.SqrMagnitude < 1e-12f) return;
        axis = axis.Normalized;
        // Grows from zero at the limit: with the defaults, a 50 degree tilt gives 20 * 800 =
        // 16000.
        rigidBody.AddTorque(axis * ((angle - maxAngle) * restoreStrength));
        Vec3 w = rigidBody.AngularVelocity;
        rigidBody.AngularVelocity = w + axis * (-Vec3.Dot(w, axis) * MathF.Pow(1f - restoreDamping, Time.PhysicsStep));
    }
}
