/*
 * Turns driver input and axle loads into the forces that move a car treated as one rigid body.
 * VehiclesManager first runs the wheels and writes the axle weights and ground flags, then calls
 * AccumForces, which reads the inputs, measures slip at both axle points and adds the results to
 * the caller's sums. Applying those sums is left to the manager, except near rest, where the
 * body's velocities are written here directly. ResetPhysics must have found a Body first; without
 * one AccumForces returns at once.
 */
using Ravix.Math;

namespace Torvan;

/// <summary>
/// The simple car model: one body pushed at a front and a rear axle point by traction and a saturating lateral
/// grip, with drag and rolling friction; the wheels (<see cref="WheelRay"/>) carry it and report the axle loads.
/// </summary>
public class VehiclePhysicsSimple : Behaviour, IVehiclePhysics
{
    public enum Version { v0 = 0, v1 = 1 }

    /// <summary>
    /// Sets the sign of the steering angle: positive steering turns the nose right in v0 and left
    /// in v1. It also decides what reverses the front slip correction: negative net throttle in v0,
    /// backward travel in v1.
    /// </summary>
    public Version version = Version.v0;
    public float frontTraction = 0.2f, rearTraction = 0.8f;
    public float gravity = 12f;
    public float traction = 3000f;
    public float drag = 4f;
    public float friction = 0.4f;
    public float backTraction = 1500f, backDrag = 4f;
    public Vec3 frontPoint, rearPoint;
    /// <summary>
    /// Upward wheel load on each axle, rewritten by VehiclesManager before AccumForces. Lateral
    /// grip and rolling friction scale with it, so an axle without load has neither.
    /// </summary>
    public float frontWeight, rearWeight;
    public bool frontWheelsOnGround = true, rearWheelsOnGround = true;
    public float slipAnglePeak = 9f;
    public float maxGripFront = 3f, maxGripRear = 3f;
    public bool airTraction, airGrip;
    public float linVelRestThreshold = 3.5f;
    public float angVelRestThreshold = 0.4f;
    public float steeringAngleHi = 30f, steeringAngleMinSpeed = 30f;
    public float steeringAngleLo = 15f, steeringAngleMaxSpeed = 120f;
    public bool rotateInPlace = true;
    public float rotateInPlaceMaxVelocity = 1f;
    public float rotateInPlaceAcc = 4f, rotateInPlaceDec = 4f;
    public float latForceSpeedMult = 0.25f;
    public bool isWaterVehicle;

    private Body? rb;
    private RavixMatrix4x4 rbMatrix = RavixMatrix4x4.identity;
    private float currentSpeed, absCurrentSpeed;
    private float latForceFront, latForceRear;
    private float maxSteeringAngle;
    private float throttle, brake, steering;
    private readonly List<VehicleInputs> inputs = new();
    private Vec3 prevSpeed;
    /// <summary>
    /// Index 0 is the front axle and 1 the rear; both are zeroed when the car is held at rest.
    /// </summary>
    private readonly Vec3[] lastForces = new Vec3[2];
    private readonly Vec3[] lastTorques = new Vec3[2];

    /// <summary>Set: 0..1 throttle, or a brake for negative values (each at most 1). Get: throttle − brake.</summary>
    public float Throttle
    {
        get => throttle - brake;
        set
        {
            // Non-finite input counts as 0. Throttle and brake are never both above zero: -0.4
            // stores throttle 0 and brake 0.4, and reads back as -0.4.
            float v = float.IsFinite(value) ? value : 0f;
            if (v >= 0f) { throttle = MathF.Min(v, 1f); brake = 0f; }
            else { throttle = 0f; brake = MathF.Min(-v, 1f); }
        }
    }

    public float Steering { get => steering; set => steering = MathX.Clamp(float.IsFinite(value) ? value : 0f, -1f, 1f); }

    public int Type => isWaterVehicle ? 2 : 1;
    public float Mass => rb?.Mass ?? 0f;
    public Vec3 Velocity => rb?.Velocity ?? Vec3.Zero;
    public Vec3 PrevSpeed => prevSpeed;
    public float Gravity => gravity;
    /// <summary>
    /// Refreshed only inside AccumForces, so it is the pose of the last step, and identity before
    /// the first one.
    /// </summary>
    RavixMatrix4x4 IVehiclePhysics.Transform => rbMatrix;
    public bool IsOnGround => frontWheelsOnGround || rearWheelsOnGround;
    public float CurrentSpeed => currentSpeed;
    public float LateralForceFront => latForceFront;
    public float LateralForceRear => latForceRear;
    public float AerodynamicDragCoeff => friction * gravity * Mass;
    public float AerodynamicDownforceCoeff => 0f;
    /// <summary>
    /// The guard avoids dividing by zero when there is no body, as Mass is then 0.
    /// </summary>
    public float LongitudinalFrictionCoeff => Mass > 0f ? traction / (gravity * Mass) : 0f;
    public float LateralFrictionCoeff => (maxGripFront + maxGripRear) * 0.5f;
    public float BestSteeringAngle => slipAnglePeak;
    public float MaxSteeringAngle => maxSteeringAngle;
    public Vec3 GetLastForce(int axle) => axle is 0 or 1 ? lastForces[axle] : Vec3.Zero;
    public Vec3 GetLastTorque(int axle) => axle is 0 or 1 ? lastTorques[axle] : Vec3.Zero;

    protected override void OnCreate() => ResetPhysics();

    /// <summary>Caches the body and collects the input components (also reached by the message "ResetPhysics").</summary>
    public void ResetPhysics()
    {
        rb = GetComponent<Body>();
        inputs.Clear();
        SceneObject.GetComponents(inputs);
    }

    public void DisableInputs()
    {
        throttle = 0f;
        brake = 0f;
        steering = 0f;
    }

    /// <summary>
    /// Each enabled input overwrites the one before it, so the last enabled one in the list wins.
    /// With none enabled, the earlier throttle and steering stay in force.
    /// </summary>
    public void HandleInputs()
    {
        for (int i = 0; i < inputs.Count; i++)
        {
            var input = inputs[i];
            if (input is null || !input.Enabled) continue;
            input.UpdateInputs();
            Throttle = input.Throttle;
            Steering = input.Steering;
        }
    }

    /// <summary>Adds this step's tyre, drag and friction forces and their torques (world space, about the centre of mass).</summary>
    public void AccumForces(float dt, ref Vec3 force, ref Vec3 torque)
    {
        if (rb is null) return;
        prevSpeed = rb.Velocity;
        HandleInputs();

        Quat rotation = rb.Rotation;
        if (isWaterVehicle)
        {
            // A water vehicle keeps only its heading, so pitch and roll cannot tilt the drive
            // forces. A nose pointing straight up or down has no heading left to normalise, hence
            // the identity fallback.
            Vec3 flat = rotation * Vec3.Forward;
            flat.Y = 0f;
            rotation = flat.SqrMagnitude > 1e-8f ? Quat.LookRotation(flat.Normalized, Vec3.Up) : Quat.Identity;
        }
        rbMatrix = RavixMatrix4x4.TRS(rb.Position, rotation, Vec3.One);
        Vec3 f = rotation * Vec3.Forward, u = rotation * Vec3.Up, right = rotation * Vec3.Right;
        Vec3 com = rb.CenterOfMass;
        Vec3 rF = rotation * (frontPoint - com), rR = rotation * (rearPoint - com);
        Vec3 v = rb.Velocity, w = rb.AngularVelocity;
        Vec3 vF = v + Vec3.Cross(w, rF), vR = v + Vec3.Cross(w, rR);
        currentSpeed = Vec3.Dot(v, f);
        absCurrentSpeed = MathF.Abs(currentSpeed);

        // The steering limit shrinks with speed: with the defaults 30 degrees up to speed 30, 15
        // degrees from 120, and at 75 halfway between, 22.5 degrees. The outer cases also keep the
        // lerp factor within 0..1.
        maxSteeringAngle = absCurrentSpeed <= steeringAngleMinSpeed ? steeringAngleHi
            : absCurrentSpeed >= steeringAngleMaxSpeed ? steeringAngleLo
            : MathX.Lerp(steeringAngleHi, steeringAngleLo, (absCurrentSpeed - steeringAngleMinSpeed) / (steeringAngleMaxSpeed - steeringAngleMinSpeed));

        // Velocity along the body's up axis is removed, so suspension travel does not read as tyre
        // slip.
        Vec3 pF = vF - u * Vec3.Dot(vF, u), pR = vR - u * Vec3.Dot(vR, u);

        Vec3 horizontal = new(v.X, 0f, v.Z);
        // Near rest, slip angles are too erratic to steer by. Without pedal input and below the
        // speed threshold, the velocities are set directly and the method returns before adding
        // axle forces; what the wheels already added to the sums remains.
        if (throttle < 0.01f && brake < 0.01f && horizontal.Magnitude < linVelRestThreshold)
        {
            float yaw = Vec3.Dot(w, u);
            if (MathF.Abs(yaw) < angVelRestThreshold && !(rotateInPlace && MathF.Abs(steering) >= 0.01f))
            {
                // Only the spin about the up axis and the horizontal speed are cancelled; tilting
                // and falling continue, so the suspension can still settle.
                rb.AngularVelocity = w - u * yaw;
                rb.Velocity = new Vec3(0f, v.Y, 0f);
                w = rb.AngularVelocity;
            }
            if (rotateInPlace)
            {
                // Spin moves a fraction of the way to the target each step: a rate of 4 at a step
                // of 0.02 closes 8 percent of the gap. With zero steering the target is zero, so
                // leftover spin fades out.
                Vec3 target = u * (steering * rotateInPlaceMaxVelocity);
                float rate = target.Magnitude < w.Magnitude ? rotateInPlaceDec : rotateInPlaceAcc;
                rb.AngularVelocity = w + (target - w) * (Time.PhysicsStep * rate);
            }
            lastForces[0] = lastForces[1] = Vec3.Zero;
            lastTorques[0] = lastTorques[1] = Vec3.Zero;
            return;
        }

        float s = steering * maxSteeringAngle * (version == Version.v0 ? -1f : 1f);

        // A nearly motionless axle point has no direction to take an angle from, so both lateral
        // forces drop to zero.
        if (pF.SqrMagnitude > 1e-5f && pR.SqrMagnitude > 1e-5f)
        {
            // Signed angle in degrees between the axle point's motion and the nose. The absolute
            // value in the second argument keeps it within -90..90, so rolling straight backwards
            // gives 0 instead of 180.
            float aF = MathF.Atan2(Vec3.Dot(Vec3.Cross(pF, f), u), MathF.Abs(Vec3.Dot(f, pF))) * MathX.Rad2Deg;
            float aR = MathF.Atan2(Vec3.Dot(Vec3.Cross(pR, f), u), MathF.Abs(Vec3.Dot(f, pR))) * MathX.Rad2Deg;
            if (version == Version.v0) aF = throttle - brake < 0f ? aF + s : aF - s;
            else aF = currentSpeed < 0f ? aF - s : aF + s;
            // Grip fades in with speed: with the default 0.25, half at speed 2 and full from 4 on.
            float fade = MathX.Clamp01(absCurrentSpeed * latForceSpeedMult);
            // Grip rises linearly up to slipAnglePeak and then stays flat. With the defaults, 4.5
            // degrees gives 1.5 times the axle load, and 9 degrees or more gives 3 times.
            latForceFront = MathX.Clamp(aF * maxGripFront / slipAnglePeak, -maxGripFront, maxGripFront) * frontWeight * fade;
            latForceRear = MathX.Clamp(aR * maxGripRear / slipAnglePeak, -maxGripRear, maxGripRear) * rearWeight * fade;
        }
        else
        {
            latForceFront = 0f;
            latForceRear = 0f;
        }

        // Braking is negative drive, so holding the brake past standstill pushes the car into
        // reverse, where backTraction replaces traction.
        float t = (throttle - brake) * (currentSpeed < 0f ? backTraction : traction);

        // The steered direction: a negative angle turns the nose right (clockwise from above).
        float yawRad = -s * MathX.Deg2Rad;
        Vec3 fS = f * MathF.Cos(yawRad) + right * MathF.Sin(yawRad);
        lastForces[0] = lastTorques[0] = Vec3.Zero;
        if (frontWheelsOnGround || airTraction || airGrip)
        {
            Vec3 lateral = Vec3.Cross(u, fS);
            // An airborne axle may still push through airTraction or airGrip, but its sideways
            // force is flattened so that it cannot lift the car.
            if (!frontWheelsOnGround) lateral.Y = 0f;
            Vec3 F = fS * ((frontWheelsOnGround || airTraction ? t : 0f) * frontTraction) + lateral * (frontWheelsOnGround || airGrip ? latForceFront : 0f);
            force += F;
            torque += Vec3.Cross(rF, F);
            lastForces[0] = F;
            lastTorques[0] = Vec3.Cross(rF, F);
        }
        lastForces[1] = lastTorques[1] = Vec3.Zero;
        if (rearWheelsOnGround || airTraction || airGrip)
        {
            Vec3 lateral = right;
            if (!rearWheelsOnGround) lateral.Y = 0f;
            Vec3 F = f * ((rearWheelsOnGround || airTraction ? t : 0f) * rearTraction) + lateral * (rearWheelsOnGround || airGrip ? latForceRear : 0f);
            force += F;
            torque += Vec3.Cross(rR, F);
            lastForces[1] = F;
            lastTorques[1] = Vec3.Cross(rR, F);
        }

        force -= horizontal * (currentSpeed < 0f ? backDrag : drag);
        Vec3 flatForward = new(f.X, 0f, f.Z);
        // Rolling friction opposes the direction of travel and scales with the total axle load:
        // 0.4 times a load of 6000 gives 2400. A speed of exactly 0 counts as forward.
        force += flatForward * (friction * (frontWeight + rearWeight) * (currentSpeed < 0f ? 1f : -1f));
    }

    private void SetAIEnabled(bool enabled) { }
}
