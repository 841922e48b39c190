/*
 * Answers questions about the car's present state from fields that the physics step and Init fill,
 * and passes tuning values in and out. Pose-based results use the position and orientation cached
 * by CachePose at the start of a step, while Mass, Velocity and Speed read the body live, so the
 * two can differ once the body has moved. Queries that take a wheel index return a neutral value
 * for an index outside 0 to 3 instead of throwing. Those that look into a wheel, tyre or
 * suspension also check initialized first, because these slots start out null. Tuning setters
 * store the value without a range check.
 */
using Ravix.Core;
using Ravix.Math;
using Ravix.Racing;
using RacingEngine = Ravix.Racing.Engine;

namespace Torvan;

/// <summary>What the car reports: speeds, wheels, frames, the component parts and the tuning values.</summary>
public partial class VehiclePhysics
{
    public bool Initialized => initialized;
    public int Type => 0;
    public float Mass => body?.Mass ?? 0f;
    public Vec3 Velocity => body?.Velocity ?? Vec3.Zero;
    /// <summary>
    /// The body's velocity as it was when the latest UpdatePhysics began, before that step's
    /// forces.
    /// </summary>
    public Vec3 PrevSpeed => prevSpeed;
    public float Speed => Velocity.Magnitude;
    public float Gravity => gravity;
    public Vec3 DownVector => orientation * Vec3.Down;
    public Vec3 ForwardVector => orientation * Vec3.Forward;
    public Vec3 Position => position;
    public Quat Orientation => orientation;
    RavixMatrix4x4 IVehiclePhysics.Transform => transformMatrix;
    public Bounds LocalBBox => localBBox;

    /// <summary>The wheel-based speed: the mean rim speed of the four wheels (m/s, signed).</summary>
    public float CurrentSpeed => GetSpeed();

    /// <summary>
    /// Averages angular velocity times tyre radius, so it follows the wheels and not the body:
    /// locked wheels give 0 while the car still slides. With radii of 0.3 m, three wheels at 100
    /// rad/s and one at 200 give (30 + 30 + 30 + 60) / 4 = 37.5 m/s.
    /// </summary>
    public float GetSpeed()
    {
        if (!initialized) return 0f;
        float sum = 0f;
        for (int i = 0; i < WheelCount; i++) sum += wheels[i]!.AngularVelocity * tyres[i]!.Radius;
        return sum / WheelCount;
    }

    /// <summary>On its wheels or touching ground with the chassis.</summary>
    public bool IsOnGround => AnyWheelOnGround() || isOnGroundCounter > 0;

    public bool AntispinActive
    {
        get
        {
            for (int i = 0; i < WheelCount; i++) if (asActive[i]) return true;
            return false;
        }
    }

    public float BestSteeringAngle
    {
        get
        {
            if (!initialized) return 0f;
            // Wheels 0 and 1 are the front pair. Each tyre is asked with its own last suspension
            // force, and the larger of the two angles wins.
            return MathF.Max(tyres[0]!.GetBestSteeringAngle(lastSuspensionForce[0].Magnitude), tyres[1]!.GetBestSteeringAngle(lastSuspensionForce[1].Magnitude));
        }
    }

    public void GetFrictionCoeffs(out float longCoeff, out float latCoeff)
    {
        longCoeff = longitudinalFrictionCoeff;
        latCoeff = lateralFrictionCoeff;
    }

    public float LongitudinalFrictionCoeff => longitudinalFrictionCoeff;
    public float LateralFrictionCoeff => lateralFrictionCoeff;

    public float AerodynamicDownforceCoeff
    {
        get
        {
            float sum = 0f;
            // A car without wings has a null array and gets 0.
            if (wings is not null) for (int i = 0; i < wings.Length; i++) sum += wings[i].GetAerodynamicDownforceCoeff();
            return sum;
        }
    }

    public float AerodynamicDragCoeff
    {
        get
        {
            float sum = 0f;
            if (wings is not null) for (int i = 0; i < wings.Length; i++) sum += wings[i].GetAerodynamicDragCoeff();
            return sum;
        }
    }

    /// <summary>
    /// Slide strength from 0 to 1, the product of a speed factor and a slip factor. The speed
    /// factor is zero or negative up to 3 m/s, so a slow wheel clamps to 0. The slip factor starts
    /// once the larger slip ratio times SlideBias passes 1. At 8 m/s with a ratio of 0.5 and a bias
    /// of 3 it is (5 * 0.2) * (1.5 - 1) = 0.5.
    /// </summary>
    public float GetTyreSlide(int idx)
    {
        if (!initialized || idx is < 0 or >= WheelCount) return 0f;
        var t = tyres[idx]!;
        float slipSpeed = wheelVelocities[idx].Magnitude;
        return MathX.Clamp01((slipSpeed - 3f) * 0.2f * MathF.Max(0f, MathF.Max(MathF.Abs(t.SlideRatio), MathF.Abs(t.SlipRatio)) * t.SlideBias - 1f));
    }

    public Vec3 GetTyreForce(int idx) => idx is >= 0 and < WheelCount ? tyreForces[idx] : Vec3.Zero;

    /// <summary>Wheel centre in world space at the suspension's current compression.</summary>
    public Vec3 GetWheelPosition(int idx)
    {
        if (!initialized || idx is < 0 or >= WheelCount) return Vec3.Zero;
        return VehicleToWorld(WheelLocalPositionAt(idx, suspensions[idx]!.DisplacementPerc));
    }

    /// <summary>
    /// Returns the position stored by the last step or reset, without working it out again. It
    /// needs no initialized check, since the array holds zero vectors until then.
    /// </summary>
    public Vec3 GetWheelPositionPrecomputed(int idx) => idx is >= 0 and < WheelCount ? prevWheelPositions[idx] : Vec3.Zero;

    /// <summary>Wheel centre in world space at a compression share (0 fully extended, 1 fully compressed).</summary>
    public Vec3 GetWheelPositionAtDisplacement(int idx, float displacementPerc)
    {
        if (!initialized || idx is < 0 or >= WheelCount) return Vec3.Zero;
        return VehicleToWorld(WheelLocalPositionAt(idx, displacementPerc));
    }

    /// <summary>
    /// Callers must check the index and initialized first. RelaxPosition is the fully extended
    /// position, and compression lifts the wheel from there: with 0.2 m of travel, a share of 0.25
    /// lifts it 0.05 m, and a share of 1.5 is clamped to the full 0.2 m.
    /// </summary>
    private Vec3 WheelLocalPositionAt(int idx, float displacementPerc) =>
        wheels[idx]!.RelaxPosition + Vec3.Up * (suspensions[idx]!.Travel * MathX.Clamp01(displacementPerc));

    /// <summary>
    /// A displacement of exactly 0 is a fully extended suspension and counts as airborne.
    /// </summary>
    public bool wheelOnGround(int idx) => initialized && idx is >= 0 and < WheelCount && suspensions[idx]!.displacement > 0f;

    private bool AnyWheelOnGround()
    {
        if (!initialized) return false;
        for (int i = 0; i < WheelCount; i++) if (suspensions[i]!.displacement > 0f) return true;
        return false;
    }

    public Quat GetWheelOrientation(int idx)
    {
        if (!initialized || idx is < 0 or >= WheelCount) return orientation;
        // Order matters: the wheel's own rotation applies first, then steering about the car's up
        // axis, then the car's orientation. Swapping the first two would turn the steering axis
        // along with the wheel.
        return orientation * Quat.AngleAxis(-wheels[idx]!.SteerAngle, Vec3.Up) * wheels[idx]!.Orientation;
    }

    public Vec3 GetWheelVelocity(int idx) => idx is >= 0 and < WheelCount ? wheelVelocities[idx] : Vec3.Zero;
    public ContactData? GetWheelContactProperties(int idx) => idx is >= 0 and < WheelCount ? wheelContacts[idx] : null;
    public RaycastHit GetWheelRaycastHit(int idx) => idx is >= 0 and < WheelCount ? wheelRaycastHits[idx] : default;
    public Transform? GetWheelGraphics(int idx) => idx is >= 0 and < WheelCount ? wheelGraphics[idx] : null;

    /// <summary>
    /// Uses the cached pose and no scale. WorldToVehicle undoes it by subtracting the position
    /// first and then applying the inverse rotation.
    /// </summary>
    public Vec3 VehicleToWorld(Vec3 vehicleLocal) => position + orientation * vehicleLocal;
    public Vec3 WorldToVehicle(Vec3 vehicleWorld) => Quat.Inverse(orientation) * (vehicleWorld - position);

    public RacingEngine? Engine => engine;
    public Gearbox? GearBox => gearbox;
    public Friction? Friction => friction;
    /// <summary>
    /// Hands out the internal array itself, as the part arrays around it do, so writes by a caller
    /// change the car. Entries are null until the car is built.
    /// </summary>
    public Tyre?[] Tyres => tyres;
    public Suspension?[] Suspensions => suspensions;
    public Differential?[] Differentials => differentials;
    public Brake?[] Brakes => brakes;
    public Wheel?[] Wheels => wheels;
    public Wing[]? Wings => wings;

    public bool AutoShiftEnabled { get => autoShiftEnabled; set => autoShiftEnabled = value; }
    public bool AutoShiftInNeuter { get => autoShiftInNeuter; set => autoShiftInNeuter = value; }
    /// <summary>
    /// Init adds this to the SlideBias of tyres 0 and 1, and the rear offset to tyres 2 and 3, so
    /// both must be set before Init to count there.
    /// </summary>
    public float FrontTyreSlideBiasOffs { get => frontTyreSlideBiasOffs; set => frontTyreSlideBiasOffs = value; }
    public float RearTyreSlideBiasOffs { get => rearTyreSlideBiasOffs; set => rearTyreSlideBiasOffs = value; }
    public float EngineTorqueCoeff { get => engineTorqueCoeff; set => engineTorqueCoeff = value; }
    public float EngineExtraPower { get => engineExtraPower; set => engineExtraPower = value; }
    public float EngineNitroPower { get => engineNitroPower; set => engineNitroPower = value; }
    public float Grip { get => grip; set => grip = value; }
    public bool Damaged { get => damaged; set => damaged = value; }
    /// <summary>
    /// A start speed in km/h that the next UpdatePhysics uses once and then sets back to -1, which
    /// means none is pending.
    /// </summary>
    public float DynamicStart { get => dynamicStart; set => dynamicStart = value; }
    public float WingDragCoeff { get => wingDragCoeff; set => wingDragCoeff = value; }
    /// <summary>
    /// Init overwrites this with the body's own angular drag, so a value set earlier is lost.
    /// </summary>
    public float DefaultAngularDrag { get => prevAngularDrag; set => prevAngularDrag = value; }
    public bool AntispinEnabled { get => ASR_enabled; set => ASR_enabled = value; }
    public VehicleUtils.Traction Traction => traction;
    /// <summary>
    /// Init puts the four steering settings back to their defaults before it reads the description,
    /// so set them after Init.
    /// </summary>
    public float MinSteeringAngle { get => minSteeringAngle; set => minSteeringAngle = value; }
    public float MaxSteeringAngleSetting { get => maxSteeringAngle; set => maxSteeringAngle = value; }
    public float SteeringSpeedRatio { get => steeringSpeedRatio; set => steeringSpeedRatio = value; }
    public float SteeringMinSpeed { get => steeringMinSpeed; set => steeringMinSpeed = value; }
    public bool IsAI => isAI;
    public bool IsFrozen => freezed;
    public float ThrottleInput => throttleFromInput;
    public float SteeringInput => steeringFromInput;
    public float XmlTorqueCoeff { get => xmlTorqueCoeff; set => xmlTorqueCoeff = value; }
}
