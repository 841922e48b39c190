namespace Ravix.Racing;

/// <summary>The clutch: a plate pressed by its pedal position, slipping until both sides turn alike.</summary>
public class Friction
{
    public float frictionCoeff, maxPressure, radius, area, threshold;
    public float position;
    public bool engaged;
    public float prevTorque, engineSpeed, driveSpeed;

    public Friction(float friction, float maxPressure, float radius, float area, float threshold)
    {
        frictionCoeff = friction;
        this.maxPressure = maxPressure;
        this.radius = radius;
        this.area = area;
        this.threshold = threshold;
    }

    public float FrictionCoeff => frictionCoeff;
    public float MaxPressure => maxPressure;
    public float Radius => radius;
    public float Area => area;
    public float Position { get => position; set => position = value; }
    public bool Engaged => engaged;

    /// <summary>The torque the clutch passes from the engine side to the drive side (0 once engaged).</summary>
    public float GetTorque(float engineSpeed, float driveSpeed)
    {
        this.engineSpeed = engineSpeed;
        this.driveSpeed = driveSpeed;
        float pressure = position * maxPressure * area;
        engaged = MathF.Abs(engineSpeed - driveSpeed) < pressure * threshold;
        float torque = 0f;
        if (!engaged)
        {
            torque = radius * frictionCoeff * pressure;
            if (engineSpeed < driveSpeed) torque = -torque;
        }
        prevTorque = torque;
        return torque;
    }
}
