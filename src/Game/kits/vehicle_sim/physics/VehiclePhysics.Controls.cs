using Ravix.Core;
using Ravix.Racing;

namespace Torvan;

/// <summary>Driver inputs into pedals, steering, automatic box and clutch.</summary>
public partial class VehiclePhysics
{
    public void HandleInputs(float dt)
    {
        for (int i = 0; i < inputs.Count; i++)
        {
            var input = inputs[i];
            if (input is null || !input.Enabled) continue;
            input.UpdateInputs();
            throttleFromInput = Clean(input.Throttle);
            steeringFromInput = Clean(input.Steering);
            handbrakeFromInput = input.Handbrake;
        }

        var box = gearbox!;
        var motor = engine!;
        float t = freezed ? -0.35f : throttleFromInput * (box.CurrentGear < 0 ? -1f : 1f);
        float speedMph = body!.Velocity.Magnitude * VehicleUtils.ToMph;
        if (limitSpeed != -1f && speedMph > limitSpeed)
        {
            motor.PowerLimit = true;
            t = -MathF.Min((speedMph - limitSpeed) / 50f, 0.8f);
        }
        else motor.PowerLimit = false;
        if (body.IsKinematic) t = 0f;

        motor.Throttle = ShiftAutoClutch() < 1f ? 0f : MathF.Max(t, 0f);
        for (int i = 0; i < WheelCount; i++)
        {
            brakes[i]!.BrakeCoeff = MathF.Max(-t, 0f);
            brakes[i]!.HandbrakeCoeff = handbrakeFromInput ? 4f : 0f;
        }

        float s = -steeringFromInput;
        if (freezed || (!AnyWheelOnGround() && isOnGroundCounter == 0)) s = 0f;
        SetSteering(s);

        int request = !autoShiftEnabled ? inputGearChange
            : box.CurrentGear != 0 || autoShiftInNeuter ? AutoShift(t) : 0;
        if (request != 0 && shifted)
        {
            int target = box.CurrentGear + request;
            if (target >= -box.ReverseGears && target <= box.ForwardGears) ShiftGears(target, target == 0);
        }
        if (!shifted && remainingShiftTime <= box.ShiftDelay * 0.5f)
        {
            box.ChangeGear(shiftGear);
            if (autoClutch) MatchRevsAfterDownshift(box.CurrentGear);
            shifted = true;
            if (!autoShiftEnabled) inputGearChange = 0;
        }
        if (autoClutch)
        {
            prevAutoClutch = AutoClutch(prevAutoClutch, dt);
            friction!.Position = prevAutoClutch;
            if (motor.Stalled) motor.StartEngine();
        }
    }

    /// <summary>
    /// The automatic box blips the throttle on a downshift: the engine comes up to the new gear's speed before the
    /// clutch closes, so the clutch does not brake the driven wheels with its whole capacity (which locks them).
    /// </summary>
    private void MatchRevsAfterDownshift(int gear)
    {
        if (gear <= 0) return;
        float rpm = MathF.Abs(GearRatio(gear) * DrivenShaftSpeed()) * VehicleUtils.ToRPM;
        if (rpm > engine!.RPM && float.IsFinite(rpm)) engine.SetRPM(MathF.Min(rpm, engine.RPMLimit));
    }

    private static float Clean(float v) => float.IsFinite(v) ? MathX.Clamp(v, -1f, 1f) : 0f;

    /// <summary>The automatic box's request: +1 up, -1 down, 0 stay (only between shifts).</summary>
    private const float StandstillSpeed = 1f;

    public int AutoShift(float throttle)
    {
        if (!shifted) return 0;
        int gear = gearbox!.CurrentGear;
        float rpm = GetDriveshaftRPM();
        // A held brake selects reverse only once the car has all but stopped; rolling on, it keeps braking.
        if (gear == 0) return throttle > 0.5f ? 1 : throttle < -0.5f && MathF.Abs(Vec3.Dot(body!.Velocity, ForwardVector)) < StandstillSpeed ? -1 : 0;
        if (gear < 0) return throttle < 0f && rpm < DownshiftPoint(gear) ? 1 : 0;
        if (friction!.Position >= 1f && rpm > engine!.RPMRedline && gear < gearbox.ForwardGears) return 1;
        float point = DownshiftPoint(gear);
        // First gear gives way to neutral only once the car has all but stopped: rolling on, each lifted pedal (or
        // knock) would drop it into neutral and the next press take it back, over and over.
        if (rpm < point && (gear > 1 || MathF.Abs(Vec3.Dot(body!.Velocity, ForwardVector)) < StandstillSpeed))
        {
            if (throttle <= 0f) return -1;
            if (gearDownOnCollision && Now - lastCollisionTime < 1f) return -1;
            if (immediateGearDown && gear >= 2 && rpm < point - 1000f) return -1;
        }
        return 0;
    }

    public float DownshiftPoint(int gear) =>
        gear <= 2 ? 4000f : engine!.RPMRedline / gearbox!.GetGearRatio(gear - 1) * gearbox.GetGearRatio(gear);

    /// <summary>The engine-side rpm of the driven wheels through the current gear.</summary>
    public float GetDriveshaftRPM() => MathF.Abs(GearRatio(gearbox!.CurrentGear) * DrivenShaftSpeed()) * VehicleUtils.ToRPM;

    public void ShiftGears(int newGear) => ShiftGears(newGear, false);

    public void ShiftGears(int newGear, bool immediate)
    {
        shiftGear = newGear;
        remainingShiftTime = immediate ? 0.001f : gearbox!.ShiftDelay;
        shifted = false;
        shiftClutchStart = friction!.Position;
    }

    /// <summary>0 while more than half the shift delay remains, rising to 1 when the shift is over.</summary>
    public float ShiftAutoClutch()
    {
        float delay = gearbox!.ShiftDelay;
        if (remainingShiftTime > delay * 0.5f) return 0f;
        if (remainingShiftTime <= 0f) return 1f;
        return remainingShiftTime / (-0.5f * delay) + 1f;
    }

    /// <summary>The clutch pedal from the engine rpm: slipping near idle, closed higher up, released no faster than 20/s.</summary>
    public float AutoClutch(float prev, float dt)
    {
        float limit = engine!.RPMLimit;
        float low = engine.RPMStall + limit / 2000f * 100f;
        float k = gearbox!.CurrentGear <= 1 ? 2f : 1f;
        float high = low + limit / 7000f * 1000f * k * k;
        if (friction!.Engaged) high = low + (high - low) * 0.5f;
        float c = MathX.Clamp01((engine.RPM - low) / (high - low)) * ShiftAutoClutch();
        if ((prev - c) / dt > 20f) c = prev - 20f * dt;
        return c;
    }

    /// <summary>Front wheel angles for a steering value (Ackermann: the inner wheel turns more).</summary>
    public void SetSteering(float s)
    {
        float a = MathF.Max(MathF.Abs(MaxSteeringAngle * s) * MathX.Deg2Rad, 1e-6f);
        Vec3 fl = wheels[0]!.RelaxPosition, fr = wheels[1]!.RelaxPosition, rl = wheels[2]!.RelaxPosition;
        float track = MathF.Abs(fr.X - fl.X);
        float wheelbase = MathF.Max(MathF.Abs(fl.Z - rl.Z), 1e-3f);
        float b = MathF.Atan2(1f, 1f / MathF.Tan(a) - track / wheelbase);
        float aDeg = a * MathX.Rad2Deg, bDeg = b * MathX.Rad2Deg;
        if (s > 0f)
        {
            wheels[0]!.SteerAngle = aDeg;
            wheels[1]!.SteerAngle = bDeg;
        }
        else if (s < 0f)
        {
            wheels[0]!.SteerAngle = -bDeg;
            wheels[1]!.SteerAngle = -aDeg;
        }
        else
        {
            wheels[0]!.SteerAngle = 0f;
            wheels[1]!.SteerAngle = 0f;
        }
        wheels[2]!.SteerAngle = 0f;
        wheels[3]!.SteerAngle = 0f;
    }

    /// <summary>The steering limit in degrees: narrower with speed, never below the minimum (half as much again for an AI).</summary>
    public float MaxSteeringAngle
    {
        get
        {
            float min = minSteeringAngle * (isAI ? 1.5f : 1f);
            float kmh = MathF.Abs(CurrentSpeed) * VehicleUtils.ToKmh;
            return MathF.Max(min, maxSteeringAngle - MathF.Max(kmh - steeringMinSpeed, 0f) * steeringSpeedRatio);
        }
    }

    /// <summary>The stored ratio of a gear, turned negative for the reverse gears so that they drive backwards.</summary>
    private float GearRatio(int gear) => gear < 0 ? -gearbox!.GetGearRatio(gear) : gearbox!.GetGearRatio(gear);

    private Differential? DrivenDifferential() => traction switch
    {
        VehicleUtils.Traction.FWD => differentials[0],
        VehicleUtils.Traction.RWD => differentials[1],
        _ => differentials[2],
    };

    /// <summary>The driveshaft speed from the driven wheels' spins through the differentials.</summary>
    private float DrivenShaftSpeed()
    {
        switch (traction)
        {
            case VehicleUtils.Traction.FWD:
                return differentials[0]?.UpdateDriveshaftSpeed(wheels[0]!.AngularVelocity, wheels[1]!.AngularVelocity) ?? 0f;
            case VehicleUtils.Traction.RWD:
                return differentials[1]?.UpdateDriveshaftSpeed(wheels[2]!.AngularVelocity, wheels[3]!.AngularVelocity) ?? 0f;
            default:
                if (differentials[0] is null || differentials[1] is null || differentials[2] is null) return 0f;
                float front = differentials[0]!.UpdateDriveshaftSpeed(wheels[0]!.AngularVelocity, wheels[1]!.AngularVelocity);
                float rear = differentials[1]!.UpdateDriveshaftSpeed(wheels[2]!.AngularVelocity, wheels[3]!.AngularVelocity);
                return differentials[2]!.UpdateDriveshaftSpeed(front, rear);
        }
    }
}
