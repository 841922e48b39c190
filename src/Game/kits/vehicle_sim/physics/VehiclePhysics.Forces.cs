using Ravix.Core;
using Ravix.Racing;

namespace Torvan;

/// <summary>Ground rays and the force pass: drivetrain torques, suspension, tyres, wings and drags.</summary>
public partial class VehiclePhysics
{
    private const float MaxGroundNormalAngle = 75f;
    private const float RayLength = 10f;

    private void CastGroundRays()
    {
        Vec3 down = DownVector;
        int mask = Layers.AllMask & ~ignoreLayers;
        float minUp = MathF.Cos(MaxGroundNormalAngle * MathX.Deg2Rad);
        for (int i = WheelCount - 1; i >= 0; i--)
        {
            float radius = tyres[i]!.Radius;
            Vec3 origin = VehicleToWorld(localWheelsRestPosition[i]) - down * radius;
            int n = Physics.RaycastAll(origin, down, RayLength, mask, rayHits);
            int best = -1;
            for (int h = 0; h < n; h++)
            {
                var hit = rayHits[h];
                if (ReferenceEquals(hit.Collider, myCollider) || IsOwnCollider(hit.Collider)) continue;
                if (hit.Normal.Y < minUp) continue;
                if (best < 0 || hit.Distance < rayHits[best].Distance) best = h;
            }
            var contact = wheelContacts[i];
            if (best >= 0)
            {
                var hit = rayHits[best];
                wheelRaycastHits[i] = hit;
                contact.Set(hit.Distance - radius, hit.Point, hit.Normal, damaged ? 30f : 1f, damaged ? 0.055f : 0f,
                    grip, grip * 0.9f, 1f, 1f, SurfaceOf(hit.Collider));
            }
            else
            {
                wheelRaycastHits[i] = default;
                contact.Set(100f, origin + down * 100f, Vec3.Up, 1f, 0f, 1f, 0.9f, 1f, 0f, ContactData.SurfaceType.None);
            }
        }
    }

    private bool IsOwnCollider(Collider c) => c.AttachedBody is { } b && ReferenceEquals(b, body);

    /// <summary>The surface a ground collider's object names, Asphalt without a <see cref="GroundSurface"/>; cached per collider.</summary>
    private ContactData.SurfaceType SurfaceOf(Collider c)
    {
        if (surfaceByCollider.TryGetValue(c, out var s)) return s;
        var ground = c.GetComponent<GroundSurface>();
        s = ground is null ? ContactData.SurfaceType.Asphalt : ground.surface;
        surfaceByCollider[c] = s;
        return s;
    }

    public void ApplyForces(float dt)
    {
        Vec3 force = Vec3.Zero, torque = Vec3.Zero;
        Vec3 up = orientation * Vec3.Up, right = orientation * Vec3.Right, forward = orientation * Vec3.Forward;
        int gear = gearbox!.CurrentGear;
        float ratio = GearRatio(gear);

        // 1. Anti-spin on the wheels that slip beyond their peak.
        if (ASR_enabled)
        {
            float direction = gear < 0 ? -1f : 1f;
            for (int i = 0; i < WheelCount; i++)
            {
                if (engine!.Throttle <= 0.1f) { asActive[i] = false; continue; }
                float sigmaMax = tyres[i]!.GetSigmaMax(lastSuspensionForce[i].Magnitude);
                float e = direction * tyres[i]!.Slide - sigmaMax;
                if (e > sigmaMax * ASR_engageCoeff) asActive[i] = true;
                else if (e < -sigmaMax * ASR_disengageCoeff) asActive[i] = false;
                if (asActive[i]) engine.Throttle = MathX.Clamp01(engine.Throttle - 10f * e * MathX.Clamp01(friction!.Position));
            }
        }

        // 2-4. Driveshaft, clutch and engine, then the drive torque split to the wheels.
        float clutchSpeed = ratio * DrivenShaftSpeed();
        float clutchTorque = friction!.GetTorque(engine!.AngularVelocity, clutchSpeed);
        engine.ExtraTorque = engineExtraPower + engineNitroPower;
        if (gear == 0) engine.ClutchTorque = 0f;
        else if (friction.Engaged)
        {
            engine.ClutchTorque = 0f;
            engine.engineAxle.AngularVelocity = new Vec3(clutchSpeed, 0f, 0f);
        }
        else engine.ClutchTorque = clutchTorque;
        engine.Update(dt);
        // An engaged clutch passes the engine's whole torque on: the crank turns with the drive side and does not
        // spin up on its own (else it slips every other step and hands the wheels its full capacity).
        if (gear != 0 && friction.Engaged) engine.engineAxle.Torque = Vec3.Zero;
        float driveTorque = gear == 0 ? 0f : friction.Engaged ? engine.Torque : clutchTorque;
        SplitDriveTorque(ratio * driveTorque);

        bool anyOnGround = AnyWheelOnGround();

        // 5. The engine's reaction on the chassis.
        if (anyOnGround) torque += -right * (engine.Torque * engineTorqueCoeff);

        // 6. Wings, in the wind of the car's motion.
        if (wings is not null)
        {
            Vec3 wind = Quat.Inverse(orientation) * -body!.Velocity;
            for (int w = 0; w < wings.Length; w++)
            {
                var wing = wings[w];
                float keep = wing.dragCoeff;
                wing.dragCoeff = keep * wingDragCoeff;
                Vec3 f = orientation * wing.GetForce(wind, w);
                wing.dragCoeff = keep;
                AddAt(ref force, ref torque, f, VehicleToWorld(wing.Position));
            }
        }

        // 7-8. Suspension travel from the contacts, spring, damper and anti-roll.
        for (int i = 0; i < WheelCount; i++)
        {
            var c = wheelContacts[i];
            float k = 2f * MathF.PI * (c.position.X + c.position.Z) / c.bumpWaveLength;
            float bump = 0.25f * c.bumpAmplitude * (MathF.Sin(k + 2f * MathF.Sin(1.414214f * k)) + MathF.Sin(1.414214f * k) - 2f);
            suspensions[i]!.Displacement = suspensions[i]!.Travel - (c.wheelHeight - tyres[i]!.Radius - bump);
        }
        for (int i = 0; i < WheelCount; i++)
        {
            var s = suspensions[i]!;
            if (s.displacement <= 0f)
            {
                lastSuspensionForce[i] = Vec3.Zero;
                continue;
            }
            var other = suspensions[i ^ 1]!;
            s.AntirollForce = s.AntirollCoeff * (s.displacement - other.displacement);
            float f = MathF.Max(0f, s.GetForce(dt, i, 0f) + s.AntirollForce);
            if (s.OverTravel > 0f) f += BumpStop(i, s, up, dt);
            Vec3 fv = up * f;
            lastSuspensionForce[i] = fv;
            AddAt(ref force, ref torque, fv, GetWheelPosition(i));
        }

        // 9. Drags: the body's own on the ground, the in-air ones otherwise.
        bool grounded = anyOnGround || isOnGroundCounter > 0;
        SetDrags(grounded ? prevLinearDrag : onAirLinearDrag, grounded ? prevAngularDrag : onAirAngularDrag);

        // 10. Parking: a slow car without throttle (or in neutral) is damped to rest and its tyres make no force.
        float forwardSpeed = Vec3.Dot(body!.Velocity, forward);
        bool parking = grounded && (throttleFromInput == 0f || freezed || gear == 0) && MathF.Abs(forwardSpeed) < velocityThreshold;
        if (parking)
        {
            if (!body.IsKinematic)
            {
                body.Velocity *= 0.8f;
                body.AngularVelocity *= 0.8f;
            }
            for (int i = 0; i < WheelCount; i++)
            {
                wheels[i]!.AngularVelocity = 0f;
                wheels[i]!.Reset();
                tyreForces[i] = Vec3.Zero;
            }
        }
        else
        {
            for (int i = WheelCount - 1; i >= 0; i--) ApplyTyre(i, dt, up, ref force, ref torque);
        }

        // 12. Rearing: a lift ahead of the centre while the car is tipped by less than 10 degrees.
        if (rearing) ApplyRearing(up, forward, ref force, ref torque);

        if (!body.IsKinematic)
        {
            body.AddForce(force);
            body.AddTorque(torque);
        }
    }

    private void SplitDriveTorque(float gearboxTorque)
    {
        for (int i = 0; i < WheelCount; i++) wheels[i]!.DriveTorque = 0f;
        switch (traction)
        {
            case VehicleUtils.Traction.FWD:
                if (differentials[0] is not { } front) return;
                front.UpdateWheelTorques(gearboxTorque);
                wheels[0]!.DriveTorque = front.SideLeftTorque;
                wheels[1]!.DriveTorque = front.SideRightTorque;
                break;
            case VehicleUtils.Traction.RWD:
                if (differentials[1] is not { } rear) return;
                rear.UpdateWheelTorques(gearboxTorque);
                wheels[2]!.DriveTorque = rear.SideLeftTorque;
                wheels[3]!.DriveTorque = rear.SideRightTorque;
                break;
            default:
                if (differentials[0] is null || differentials[1] is null || differentials[2] is null) return;
                differentials[2]!.UpdateWheelTorques(gearboxTorque);
                differentials[0]!.UpdateWheelTorques(differentials[2]!.SideLeftTorque);
                differentials[1]!.UpdateWheelTorques(differentials[2]!.SideRightTorque);
                wheels[0]!.DriveTorque = differentials[0]!.SideLeftTorque;
                wheels[1]!.DriveTorque = differentials[0]!.SideRightTorque;
                wheels[2]!.DriveTorque = differentials[1]!.SideLeftTorque;
                wheels[3]!.DriveTorque = differentials[1]!.SideRightTorque;
                break;
        }
    }

    /// <summary>One wheel's tyre forces and its spin: drive, brake and the tyre's reaction (the kept 0.25 factor).</summary>
    private void ApplyTyre(int i, float dt, Vec3 up, ref Vec3 force, ref Vec3 torque)
    {
        var wheel = wheels[i]!;
        var tyre = tyres[i]!;
        var brake = brakes[i]!;
        var contact = wheelContacts[i];
        wheel.Integrate1(dt);
        Vec3 wheelPos = GetWheelPosition(i);
        GetWheelAxes(i, out Vec3 wheelRight, out Vec3 wheelForward);
        Vec3 hubWorld = body!.GetPointVelocity(wheelPos);
        var hub = new Vec3(Vec3.Dot(hubWorld, wheelRight), 0f, Vec3.Dot(hubWorld, wheelForward));
        float load = lastSuspensionForce[i].Magnitude;
        float mu = tyre.Tread * contact.frictionTread + (1f - tyre.Tread) * contact.frictionNoTread;
        float camber = suspensions[i]!.Camber + MathF.Asin(MathX.Clamp(Vec3.Dot(contact.normal, wheelRight), -1f, 1f)) * MathX.Rad2Deg;
        Vec3 f = load > 0f ? tyre.GetForces(load, mu, hub, wheel.AngularVelocity * tyre.Radius, camber, i) : Vec3.Zero;
        f.X -= hub.X * contact.rollingDrag;
        f.Z -= hub.Z * contact.rollingDrag;
        tyreForces[i] = f;

        float spin = wheel.AngularVelocity;
        float brakeTorque = brake.GetTorque(spin, i);
        float rollResistance = load > 0f ? tyre.GetRollResistance(hub.Z, contact.rollingResistance) : 0f;
        wheel.BrakeTorque = -brakeTorque;
        wheel.RollResistanceTorque = brake.Locked ? 0f : -(rollResistance * tyre.Radius + f.Z * tyre.Radius) * 0.25f;
        if (brake.Locked)
        {
            wheel.AngularVelocity = 0f;
            wheel.Reset();
        }
        else
        {
            wheel.Update(dt, i);
            if (load > 0f) DampWheelSpin(wheel, tyre, load, mu, hub.Z, hub.Z - prevHubSpeeds[i], dt);
        }
        prevHubSpeeds[i] = hub.Z;
        wheel.Integrate2(dt);
        if (brake.Locked) wheel.AngularVelocity = 0f;

        if (load <= 0f) return;
        Vec3 world = wheelRight * f.X + wheelForward * f.Z;
        AddAt(ref force, ref torque, world, wheelPos);
        torque += up * -f.Y;
    }

    /// <summary>
    /// Steps the wheel's spin implicitly against the tyre. Near standstill the tyre's grip per unit of spin
    /// (c = stiffness × radius² / reference speed, with the kept 0.25) dwarfs the wheel's inertia and an explicit
    /// step overshoots the rolling speed and chatters. Linearised over the step h (the axle's 1.5 steps of torque),
    /// I Δω = h (T − c Δω + c Δv / r), with Δv the hub speed's change over the last step standing for this one's:
    /// every balance point stays where it was and fast wheels are left as they were.
    /// </summary>
    private static void DampWheelSpin(Wheel wheel, Tyre tyre, float load, float mu, float hubSpeed, float hubChange, float dt)
    {
        float fz = MathF.Min(load * 0.001f, 30f);
        const float probe = 0.005f;
        float stiffness = MathF.Abs(tyre.PacejkaLongitudinal(probe, fz, mu)) / probe;
        float reference = MathF.Max(MathF.Abs(hubSpeed), 0.1f);
        float c = 0.25f * tyre.Radius * tyre.Radius * stiffness / reference;
        float inertia = wheel.Inertia;
        if (!(c > 0f) || !(inertia > 0f) || !float.IsFinite(c) || !float.IsFinite(hubChange)) return;
        float h = 1.5f * dt;
        float follow = c * hubChange / tyre.Radius;
        float torque = wheel.wheelAxle.Torque.X;
        wheel.wheelAxle.Torque = new Vec3((torque + follow) * inertia / (inertia + h * c), 0f, 0f);
    }

    private float BumpStop(int i, Suspension s, Vec3 up, float dt)
    {
        Vec3 r = GetWheelPosition(i) - worldCenterOfMass;
        Vec3 n = -up;
        float vIn = Vec3.Dot(body!.GetPointVelocity(GetWheelPosition(i)), n);
        Vec3 rn = Quat.Inverse(orientation) * Vec3.Cross(r, n);
        Vec3 inertia = body.Inertia;
        float rotational = rn.X * rn.X / inertia.X + rn.Y * rn.Y / inertia.Y + rn.Z * rn.Z / inertia.Z;
        float j = MathF.Max(0f, (s.Restitution + 1f) * vIn / ((1f / body.Mass + rotational) * dt));
        return j + s.Penalty * MathF.Min(s.OverTravel, 0.00125f) * body.Mass;
    }

    private void ApplyRearing(Vec3 up, Vec3 forward, ref Vec3 force, ref Vec3 torque)
    {
        Vec3 normal = Vec3.Zero;
        for (int i = 0; i < WheelCount; i++) normal += wheelContacts[i].normal;
        float angle = Vec3.Angle(normal.Normalized, up);
        if (angle >= 8f && lastRearingTime >= 0f && Now - lastRearingTime > 0.1f) { rearing = false; return; }
        float lift = 8000f * MathX.Clamp01((10f - angle) / 2f);
        AddAt(ref force, ref torque, up * lift, worldCenterOfMass + forward * 2f);
    }

    private void SetDrags(float linear, float angular)
    {
        if (MathF.Abs(body!.Drag - linear) >= 1e-6f) body.Drag = linear;
        if (MathF.Abs(body.AngularDrag - angular) >= 1e-6f) body.AngularDrag = angular;
    }

    private void AddAt(ref Vec3 force, ref Vec3 torque, Vec3 f, Vec3 worldPoint)
    {
        force += f;
        torque += Vec3.Cross(worldPoint - worldCenterOfMass, f);
    }

    /// <summary>A wheel's right and rolling axes in world space; a negative steer angle turns it to the right.</summary>
    private void GetWheelAxes(int i, out Vec3 wheelRight, out Vec3 wheelForward)
    {
        float yaw = -wheels[i]!.SteerAngle * MathX.Deg2Rad;
        Vec3 r = orientation * Vec3.Right, f = orientation * Vec3.Forward;
        float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
        wheelForward = f * c + r * s;
        wheelRight = r * c - f * s;
    }
}
