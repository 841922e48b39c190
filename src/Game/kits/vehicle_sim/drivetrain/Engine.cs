/*
 * Models the engine as one spinning axle driven by combustion and held back by friction and the
 * clutch load. Update reads the axle's present speed, the throttle and clutchTorque, then sets the
 * net torque; Integrate1 and Integrate2 turn that torque into a new speed. SetTorqueCurve needs
 * rpmStart and friction in place, and it overwrites the idle throttle that Refresh stored, so a
 * later Refresh replaces the searched value again.
 */
using Ravix.Core;

namespace Ravix.Racing;

/// <summary>
/// The combustion engine: a torque curve against rpm, internal friction, a rev limiter with 100 rpm of hysteresis
/// and an idle throttle, feeding the clutch through its crank axle.
/// </summary>
public class Engine
{
    public const float RpmToRadians = 0.104719758f;

    public float rpmRedline, rpmLimit, idleThrottle, rpmStart, rpmStall, friction, mass;
    public Vec3 position;
    public Curve? torqueCurve;
    public float throttlePos, clutchTorque;
    public bool rpmLimitExceeded;
    public readonly RotationalAxle engineAxle = new();
    public float frictionTorque, combustionTorque;
    public bool stalled, powerLimit;
    public float extraTorque;

    public Engine(float inertia, float mass, Vec3 position, float rpmRedline, float rpmLimit, float idleThrottle, float rpmStart, float rpmStall, float friction) =>
        Refresh(inertia, mass, position, rpmRedline, rpmLimit, idleThrottle, rpmStart, rpmStall, friction);

    public void Refresh(float inertia, float mass, Vec3 position, float rpmRedline, float rpmLimit, float idleThrottle, float rpmStart, float rpmStall, float friction)
    {
        // The axle keeps its angular momentum when its inertia changes, so doubling the inertia of
        // a running engine halves its rpm.
        engineAxle.Inertia = inertia;
        this.mass = mass;
        this.position = position;
        this.rpmRedline = rpmRedline;
        this.rpmLimit = rpmLimit;
        this.idleThrottle = idleThrottle;
        this.rpmStart = rpmStart;
        this.rpmStall = rpmStall;
        this.friction = friction;
    }

    public float Inertia { get => engineAxle.Inertia; set => engineAxle.Inertia = value; }
    public float AngularVelocity => engineAxle.AngularVelocity.X;
    public float RPM => engineAxle.AngularVelocity.X * VehicleUtils.ToRPM;
    public float Torque => frictionTorque + combustionTorque;
    public bool Stalled => stalled;
    public bool PowerLimit { get => powerLimit; set => powerLimit = value; }
    public float ExtraTorque { get => extraTorque; set => extraTorque = value; }
    public float Throttle { get => throttlePos; set => throttlePos = value; }
    public float IdleThrottle => idleThrottle;
    public float ClutchTorque { get => clutchTorque; set => clutchTorque = value; }
    public float RPMRedline => rpmRedline;
    public float RPMLimit => rpmLimit;
    public float RPMStart => rpmStart;
    public float RPMStall => rpmStall;
    public float Mass => mass;
    public Vec3 Position => position;
    public Curve? TorqueCurve => torqueCurve;

    public void SetInitialConditions() => StartEngine();

    /// <summary>
    /// Spinning the axle up directly is what gets past a stall, because Update gives no combustion
    /// below rpmStall whatever the throttle.
    /// </summary>
    public void StartEngine() => SetRPM(rpmStart);

    /// <summary>
    /// The axle stores this speed as momentum, so a positive inertia must be set beforehand. 1000
    /// rpm becomes about 104.7 rad/s.
    /// </summary>
    public void SetRPM(float rpm) => engineAxle.AngularVelocity = new Vec3(rpm * RpmToRadians, 0f, 0f);

    public void Integrate1(float dt) => engineAxle.Integrate1(dt);
    public void Integrate2(float dt) => engineAxle.Integrate2(dt);

    public float GetTorqueFromCurve(float throttle, float rpm) =>
        rpm < 1f || torqueCurve is null ? 0f : torqueCurve.Evaluate(rpm) * throttle;

    /// <summary>
    /// Negative for a positive speed, so it opposes the spin, and it weakens as the throttle opens.
    /// With friction 0.02, speed 100 and throttle 0 the result is -650.
    /// </summary>
    public float GetFrictionTorque(float angVel, float frictionCoeff, float throttle) =>
        (1f - frictionCoeff * throttle) * friction * -1300f * angVel * 0.25f;

    /// <summary>One physics step of the engine's own torques; the axle integrates them afterwards.</summary>
    public void Update(float dt)
    {
        float rpm = RPM;
        stalled = rpm < rpmStall;
        float throttle = MathF.Max(throttlePos, idleThrottle);
        // The flag from the previous step picks the threshold, so it must be read before the next
        // line overwrites it. With a limit of 7000 the cut starts at 7000 and lasts until rpm
        // drops below 6900.
        float limit = rpmLimitExceeded ? rpmLimit - 100f : rpmLimit;
        rpmLimitExceeded = rpm >= limit;
        // extraTorque is a fraction on top of the curve: 0.2 adds 20 percent.
        combustionTorque = GetTorqueFromCurve(throttle, rpm) * (1f + extraTorque);
        float throttleTerm = 1f;
        if (rpmLimitExceeded || stalled || powerLimit)
        {
            combustionTorque = 0f;
            // Dropping the throttle term gives friction its full closed-throttle strength, so a
            // cut engine slows down even with the pedal pressed.
            throttleTerm = 0f;
        }
        frictionTorque = (1f - throttleTerm * throttle) * engineAxle.AngularVelocity.X * friction * -1300f * 0.25f;
        if (stalled) frictionTorque *= 100f;
        // This replaces the axle's torque instead of adding to it. A positive clutch torque loads
        // the engine, a negative one drives it.
        engineAxle.Torque = new Vec3(frictionTorque + combustionTorque - clutchTorque, 0f, 0f);
    }

    /// <summary>
    /// Installs the torque curve and searches the least throttle (0.01 steps) whose torque at the start rpm beats the
    /// friction there: that becomes the idle throttle.
    /// </summary>
    public void SetTorqueCurve(float maxPowerRPM, Keyframe[] curveKeys, VehicleUtils.CurveSmooth curveSmooth)
    {
        torqueCurve = VehicleUtils.CreateCurve(curveKeys, curveSmooth);
        float throttle = 0f;
        float startSpeed = rpmStart * RpmToRadians;
        // Friction falls as the throttle opens while combustion rises. At 1000 start rpm, friction
        // 0.02 and a curve value of 300, the test is 300t > 680.7(1 - t), which first holds near
        // 0.70. If no step passes, as when rpmStart is below 1, the search ends at about 1.
        while (throttle < 1f)
        {
            if (GetTorqueFromCurve(throttle, rpmStart) > (1f - throttle) * startSpeed * friction * 1300f * 0.25f) break;
            throttle += 0.01f;
        }
        idleThrottle = throttle;
    }
}
