/*
 * Gathers the torques acting on one wheel and passes their sum to its axle, which does the
 * spinning. Callers set the drive, brake and rolling resistance torques, call Update to load the
 * axle, then Integrate1 and Integrate2 to advance it.
 */
using Ravix.Core;

namespace Ravix.Racing;

/// <summary>A wheel's spinning mass and the torques on it: drive, brake and rolling resistance.</summary>
public class Wheel
{
    public Vec3 relaxPosition;
    public float rollHeight, mass;
    public readonly RotationalAxle wheelAxle = new();
    public float driveTorque, brakeTorque, rollResistanceTorque;
    public float inertiaCache;
    public float steerAngle;
    public float angVel;

    public Wheel(float rollHeight, float mass, Vec3 position, float inertia)
    {
        this.rollHeight = rollHeight;
        this.mass = mass;
        relaxPosition = position;
        Inertia = inertia;
    }

    public float Inertia
    {
        get => inertiaCache;
        set
        {
            inertiaCache = value;
            // The axle holds on to its momentum, so a new inertia on a turning wheel changes its
            // speed: twice the inertia, half the speed.
            wheelAxle.Inertia = value;
        }
    }

    public float RPM => wheelAxle.AngularVelocity.X * VehicleUtils.ToRPM;
    public float AngularVelocity { get => wheelAxle.AngularVelocity.X; set => wheelAxle.AngularVelocity = new Vec3(value, 0f, 0f); }
    /// <summary>
    /// The speed captured by the last Update, which can lag behind AngularVelocity once the axle
    /// has been integrated.
    /// </summary>
    public float AngVelInfo => angVel;
    public float Torque => wheelAxle.Torque.X;
    public Quat Orientation => wheelAxle.Orientation;
    public float DriveTorque { get => driveTorque; set => driveTorque = value; }
    public float BrakeTorque { get => brakeTorque; set => brakeTorque = value; }
    public float RollResistanceTorque { get => rollResistanceTorque; set => rollResistanceTorque = value; }
    public float SteerAngle { get => steerAngle; set => steerAngle = value; }
    public Vec3 RelaxPosition { get => relaxPosition; set => relaxPosition = value; }
    public float RollHeight => rollHeight;
    public float Mass => mass;

    public void Update(float dt, int idx)
    {
        // The three torques are added as they are, so brake and rolling resistance must arrive
        // already signed against the spin.
        wheelAxle.Torque = new Vec3(driveTorque + brakeTorque + rollResistanceTorque, 0f, 0f);
        angVel = wheelAxle.AngularVelocity.X;
    }

    /// <summary>
    /// Clears just the axle's torque. The spin and the three stored torques remain, and the next
    /// Update builds the sum from them again.
    /// </summary>
    public void Reset() => wheelAxle.Torque = Vec3.Zero;

    public void Integrate1(float dt) => wheelAxle.Integrate1(dt);
    public void Integrate2(float dt) => wheelAxle.Integrate2(dt);

    public void SetInitialConditions() { }
}
