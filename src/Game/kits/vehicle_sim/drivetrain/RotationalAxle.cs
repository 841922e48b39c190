namespace Ravix.Racing;

/// <summary>
/// A spinning rigid body with an isotropic inertia: the engine's crank and each wheel own one. Only the spin about
/// x drives the car; the integration is a kick-drift-kick in two halves around the step's torque changes.
/// </summary>
public class RotationalAxle
{
    public Quat orientation = Quat.Identity;
    public Vec3 angMomentum;
    public Vec3 torque;
    public Vec3 angVel;
    public float inertiaTensor = 1f;
    public float inverseInertiaTensor = 1f;
    public int step;

    /// <summary>The scalar inertia of the diagonal (i, i, i) tensor.</summary>
    public float Inertia
    {
        get => inertiaTensor;
        set
        {
            inertiaTensor = value;
            inverseInertiaTensor = value > 0f ? 1f / value : 0f;
            Refresh();
        }
    }

    public Vec3 AngularVelocity
    {
        get => angVel;
        set
        {
            angMomentum = value * inertiaTensor;
            Refresh();
        }
    }

    public Vec3 Torque
    {
        get => torque;
        set
        {
            torque = value;
            step++;
        }
    }

    public Quat Orientation
    {
        get => orientation;
        set
        {
            orientation = value;
            Refresh();
        }
    }

    /// <summary>The first half kick: L += dt/2 × torque.</summary>
    public void Integrate1(float dt)
    {
        angMomentum += torque * (0.5f * dt);
        step++;
        Refresh();
    }

    /// <summary>Half a kick, the drift of the orientation, and the second half kick.</summary>
    public void Integrate2(float dt)
    {
        angMomentum += torque * (0.5f * dt);
        Quat spin = GetSpinFromMomentum(angMomentum);
        var q = orientation;
        orientation = new Quat(q.X + spin.X * dt, q.Y + spin.Y * dt, q.Z + spin.Z * dt, q.W + spin.W * dt).Normalized;
        angMomentum += torque * (0.5f * dt);
        Refresh();
        step = 0;
    }

    /// <summary>The orientation's time derivative for a momentum.</summary>
    public Quat GetSpinFromMomentum(Vec3 momentum)
    {
        Vec3 w = momentum * inverseInertiaTensor;
        Quat s = new Quat(w.X, w.Y, w.Z, 0f) * orientation;
        return new Quat(s.X * 0.5f, s.Y * 0.5f, s.Z * 0.5f, s.W * 0.5f);
    }

    public Vec3 TransformTorqueToLocal(Vec3 t) => t;

    public void SetInitialTorque(Vec3 t) { }

    private void Refresh() => angVel = angMomentum * inverseInertiaTensor;
}
