namespace Ravix.Racing;

/// <summary>
/// A disc brake: pedal and handbrake coefficients press pads on a disc. The stored pressure already carries the
/// axle's bias and the torque applies it once more; the car's brakes are tuned to that.
/// </summary>
public class Brake
{
    public float friction, maxPressure, radius, area, bias, threshold, handbrake;
    public float brakeCoeff, handbrakeCoeff;
    public bool locked;

    public Brake(float friction, float maxPressure, float radius, float area, float bias, float threshold, float handbrake)
    {
        this.friction = friction;
        this.maxPressure = maxPressure;
        this.radius = radius;
        this.area = area;
        this.bias = bias;
        this.threshold = threshold;
        this.handbrake = handbrake;
    }

    public bool Locked => locked;
    public float BrakeCoeff { get => brakeCoeff; set => brakeCoeff = value; }
    public float HandbrakeCoeff { get => handbrakeCoeff; set => handbrakeCoeff = value; }
    public float Handbrake => handbrake;
    public float Friction => friction;
    public float MaxPressure => maxPressure;
    public float Radius => radius;
    public float Area => area;
    public float Bias => bias;

    /// <summary>The braking torque's magnitude with the sign of the spin; 0 (and locked) below the lock threshold.</summary>
    public float GetTorque(float rotSpeed, int idx)
    {
        float c = MathF.Max(brakeCoeff, handbrakeCoeff * handbrake);
        float force = c * bias * maxPressure * area;
        float rim = radius * rotSpeed;
        locked = MathF.Abs(rim) < force * threshold;
        if (locked) return 0f;
        float torque = friction * force * radius;
        return rim < 0f ? -torque : torque;
    }

    /// <summary>Whether the brake would lock at this spin; the handbrake coefficient counts without its axle share.</summary>
    public bool WillLock(float rotSpeed) =>
        MathF.Abs(radius * rotSpeed) < MathF.Max(brakeCoeff, handbrakeCoeff) * bias * maxPressure * area * threshold;
}
