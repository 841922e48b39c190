using Ravix.Track;

namespace Torvan;

/// <summary>
/// Drives towards a target point under a corner speed limit: throttle from the speed margin, braking ahead of
/// slower road, steering to the target, and reversing out after being stuck for a while.
/// </summary>
public class VehicleAIBase : VehicleInputs
{
    public bool enableAtStart;
    public VehicleAISensor? sensor;
    public float skill = 1f;
    public Vec3 targetPosition;
    public float targetSpeed = -1f;
    public float minSpeedDelta = 1f;
    public float maxSpeedDelta = 4f;
    public float brakeDistanceThreshold = 10f;
    public bool forceBrake;
    public float timeInRearAfterStuck = 3.5f;
    public float timeToStartStuck = 2f;
    public float _gainDebug;

    /// <summary>The spacing of the circuit samples ahead of the car when it looks for slower road.</summary>
    private const float LookAheadStep = 40f;

    private VehicleTrackData? trackData;
    private IVehiclePhysics? vehiclePhysics;
    private float throttle, steering;
    private float isStuckTimer;
    private bool isStuck;
    private float rearTime;

    public override float Throttle { get => throttle; set => throttle = float.IsFinite(value) ? MathX.Clamp(value, -1f, 1f) : 0f; }
    public override float Steering { get => steering; set { } }
    public bool IsStuck => isStuck;
    public IVehiclePhysics? Physics => vehiclePhysics;

    protected override void OnCreate()
    {
        vehiclePhysics = (IVehiclePhysics?)GetComponent<VehiclePhysics>() ?? GetComponent<VehiclePhysicsSimple>();
        trackData = GetComponent<VehicleTrackData>();
        sensor ??= SceneObject.GetComponentInChildren<VehicleAISensor>();
        Enabled = enableAtStart;
        SceneObject.Send("SetAIEnabled", enableAtStart, ReceiverRule.Optional);
    }

    private void SetAIEnabled(bool enabled) => Enabled = enabled;

    /// <summary>Gives the AI its car's model and track data directly (for a car assembled in code).</summary>
    internal void Attach(IVehiclePhysics? physics, VehicleTrackData? track)
    {
        vehiclePhysics = physics;
        trackData = track;
    }

    public void Reset()
    {
        throttle = 0f;
        steering = 0f;
        isStuckTimer = 0f;
        isStuck = false;
        rearTime = 0f;
    }

    public void ResetStuck()
    {
        isStuck = false;
        isStuckTimer = 0f;
        rearTime = 0f;
    }

    public void ForceStuck()
    {
        isStuck = true;
        rearTime = 0f;
    }

    /// <summary>The highest speed a piece of road allows: v² = |g| μ R / (1 − c), c from the downforce (capped at 1.01).</summary>
    public float GetLimitSpeed(Token? token, float latFriction) =>
        LimitSpeedForRadius(token is { type: Token.TokenType.Curve } ? token.lengthOrRadius : 10000f, latFriction);

    /// <summary>The highest speed on an arc of that radius (the corner-speed formula of <see cref="GetLimitSpeed"/>).</summary>
    private float LimitSpeedForRadius(float radius, float latFriction)
    {
        if (vehiclePhysics is null || vehiclePhysics.Mass <= 0f) return 1000f;
        float c = MathF.Min(1.01f, -(radius * vehiclePhysics.AerodynamicDownforceCoeff * latFriction) / vehiclePhysics.Mass);
        float v2 = MathF.Abs(vehiclePhysics.Gravity) * latFriction * radius / (1f - c);
        return v2 > 0f && float.IsFinite(v2) ? MathF.Sqrt(v2) : 1000f;
    }

    /// <summary>
    /// The distance to slow from a speed to a limit: ln((gμ + v²K) / (gμ + vL²K)) / (2K) with K from drag and
    /// downforce per mass; (v² − vL²) / (2gμ) when K is about 0 or the logarithm is undefined.
    /// </summary>
    public float GetBrakeDistance(float vehicleSpeed, float limitSpeed, float longFriction)
    {
        if (vehiclePhysics is null || vehiclePhysics.Mass <= 0f) return 0f;
        float g = MathF.Abs(vehiclePhysics.Gravity);
        float k = (vehiclePhysics.AerodynamicDragCoeff - vehiclePhysics.AerodynamicDownforceCoeff * longFriction) / vehiclePhysics.Mass;
        return BrakeDistance(vehicleSpeed, limitSpeed, g, longFriction, k);
    }

    internal static float BrakeDistance(float v, float vLimit, float g, float mu, float k)
    {
        float gm = g * mu;
        if (MathF.Abs(k) >= 1e-6f)
        {
            float num = gm + v * v * k, den = gm + vLimit * vLimit * k;
            if (num > 0f && den > 0f) return MathF.Log(num / den) / (2f * k);
        }
        return gm > 0f ? (v * v - vLimit * vLimit) / (2f * gm) : 0f;
    }

    /// <summary>Moves the throttle towards its target by at most 5 × step per step, through 0 when the sign changes.</summary>
    public float ComputeThrottle(float prevThrottle, float brake, float gain)
    {
        float target = brake <= 0f ? ((skill - 0.4f) * 0.5f + 0.9f) * gain : -brake;
        if (isStuck) target *= -0.9f;
        if (prevThrottle * target < 0f) prevThrottle = 0f;
        float maxStep = 5f * Time.PhysicsStep;
        return prevThrottle + MathX.Clamp(target - prevThrottle, -maxStep, maxStep);
    }

    /// <summary>-1..1 towards a world point (positive: the target lies to the right), limited to the best slip angle.</summary>
    public float ComputeSteering(Vec3 targetPos)
    {
        if (isStuck || vehiclePhysics is null) return 0f;
        float max = vehiclePhysics.MaxSteeringAngle;
        if (!(max > 0f)) return 0f;
        var m = vehiclePhysics.Transform;
        Vec3 forward = m.zAxis;
        Vec3 position = m.position;
        Vec3 to = targetPos - position;
        var f = new Vec3(forward.X, 0f, forward.Z);
        var t = new Vec3(to.X, 0f, to.Z);
        if (f.SqrMagnitude < 1e-8f || t.SqrMagnitude < 1e-8f) return 0f;
        float angle = Vec3.Angle(f, t);
        if (!float.IsFinite(angle)) return 0f;
        if (Vec3.Cross(f, t).Y < 0f) angle = -angle;
        float best = vehiclePhysics.BestSteeringAngle;
        if (best > 0f)
        {
            float limit = best + TightestArcWheelAngle();
            angle = MathX.Clamp(angle, -limit, limit);
        }
        return MathX.Clamp(angle / max, -1f, 1f);
    }

    /// <summary>
    /// The radius of the arc that leaves the car along its heading and passes through the target point: the turn the
    /// car must make to get there. A car heading away from its line (after a swerve, a knock, an overtaking move)
    /// slows for that turn as for a corner, so it can make it before the road's edge; a very large radius on a
    /// straight line.
    /// </summary>
    private float TurnRadiusToTarget()
    {
        const float straight = 10000f;
        if (vehiclePhysics is null) return straight;
        var m = vehiclePhysics.Transform;
        Vec3 forward = m.zAxis, position = m.position;
        Vec3 to = targetPosition - position;
        var f = new Vec3(forward.X, 0f, forward.Z);
        var t = new Vec3(to.X, 0f, to.Z);
        float distance = t.Magnitude;
        if (f.SqrMagnitude < 1e-8f || distance < 1e-3f) return straight;
        float angle = MathF.Min(Vec3.Angle(f, t), 90f) * MathX.Deg2Rad;
        float sin = MathF.Sin(angle);
        if (!(sin > 1e-4f)) return straight;
        return MathF.Min(straight, distance / (2f * sin));
    }

    /// <summary>
    /// The wheel angle, in degrees, that the geometry alone asks for on the tightest arc the tyres hold at the car's
    /// speed (wheelbase / radius, the radius v² / (μ g)). The best slip angle is what the tyres want on top of it:
    /// at speed this angle is small, but slow and tight (a grid start, a hairpin, a recovery) it is most of the turn.
    /// Only the full model knows its wheelbase; for another model it is 0.
    /// </summary>
    private float TightestArcWheelAngle()
    {
        if (vehiclePhysics is not VehiclePhysics { Initialized: true } full || full.Wheels[0] is not { } front || full.Wheels[2] is not { } rear) return 0f;
        float wheelbase = MathF.Abs(front.RelaxPosition.Z - rear.RelaxPosition.Z);
        float grip = MathF.Abs(vehiclePhysics.Gravity) * vehiclePhysics.LateralFrictionCoeff * skill;
        float speed = vehiclePhysics.Velocity.Magnitude;
        if (!(grip > 0f) || wheelbase <= 0f) return 0f;
        return MathF.Atan2(wheelbase * grip, speed * speed) * MathX.Rad2Deg;
    }

    public override void UpdateInputs()
    {
        if (vehiclePhysics is null || trackData is null)
        {
            throttle = 0f;
            steering = 0f;
            return;
        }
        float dt = Time.PhysicsStep;
        Vec3 velocity = vehiclePhysics.Velocity;
        float speed = velocity.Magnitude;
        float limit = trackData.IsOnToken ? GetLimitSpeed(trackData.Token, vehiclePhysics.LateralFrictionCoeff * skill) : 1000f;
        if (targetSpeed >= 0f) limit = MathF.Min(limit, targetSpeed);
        limit = MathF.Min(limit, LimitSpeedForRadius(TurnRadiusToTarget(), vehiclePhysics.LateralFrictionCoeff * skill));

        if (speed < 2f && vehiclePhysics.IsOnGround)
        {
            isStuckTimer += dt;
            if (isStuckTimer > timeToStartStuck && !isStuck) { isStuck = true; rearTime = 0f; }
        }
        else if (!isStuck) isStuckTimer = 0f;

        float delta = limit - speed;
        float gain, brake;
        if (delta >= 0f)
        {
            gain = delta <= maxSpeedDelta ? delta / maxSpeedDelta : 1f;
            brake = 0f;
        }
        else if (-delta >= minSpeedDelta || forceBrake)
        {
            gain = 0f;
            brake = MathF.Min(-delta / maxSpeedDelta, 1f);
        }
        else
        {
            gain = 0f;
            brake = 0f;
        }

        var track = RacingManager.Instance?.track;
        if (track is not null && trackData.IsOnTrack)
        {
            float mu = vehiclePhysics.LongitudinalFrictionCoeff;
            float d0 = GetBrakeDistance(speed, 0f, mu);
            // Every 40 m as far as the car needs to stop (at most a lap): with two samples only, a car at the end of
            // a straight saw its corner 80 m out, far inside its braking distance, and went off at the corner.
            float horizon = MathF.Min(d0 + brakeDistanceThreshold, track.Length);
            for (float ahead = LookAheadStep; ahead < horizon; ahead += LookAheadStep)
            {
                float sampled = trackData.TrackPosition + ahead;
                var sampleToken = track.EvaluateAt(trackData.TrackBranch, sampled, 0f, trackData.branchesMask, out _, out _);
                if (sampleToken is null) continue;
                float cornerSpeed = GetLimitSpeed(sampleToken, vehiclePhysics.LateralFrictionCoeff * skill);
                // The slow road begins where its token begins, which may be well before the sample itself.
                float intoToken = sampled - track.TrackPositionOf(sampleToken, 0f);
                if (intoToken < 0f) intoToken += track.Length;
                float toSlowRoad = MathF.Max(0f, ahead - MathX.Clamp(intoToken, 0f, ahead));
                if (cornerSpeed < speed && toSlowRoad < GetBrakeDistance(speed, cornerSpeed, mu))
                {
                    gain = 0f;
                    brake = 1f;
                }
            }
        }

        var forward = vehiclePhysics.Transform.zAxis;
        if (delta < 0f && Vec3.Dot(velocity, forward) < 0f)
        {
            gain = 1f;
            throttle = 1f;
            brake = 0f;
        }
        _gainDebug = gain;
        throttle = ComputeThrottle(throttle, brake, gain);
        steering = ComputeSteering(targetPosition);

        if (isStuck)
        {
            rearTime += dt;
            if (rearTime > timeInRearAfterStuck)
            {
                isStuck = false;
                rearTime = 0f;
                isStuckTimer = 0f;
            }
        }
    }
}
