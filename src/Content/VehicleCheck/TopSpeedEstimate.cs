namespace Torvan.Content;

/// <summary>The speed a car should top out at on flat ground, from its description (full model) or its settings (simple).</summary>
public static class TopSpeedEstimate
{
    /// <summary>
    /// Per forward gear, the speed below that gear's rpm-limit speed where the wheel force 4·T·ratio·final/r (the
    /// tyre's steady force is four times its torque over the radius) meets the aerodynamic drag, else the limit
    /// speed; the best gear's. m/s.
    /// </summary>
    public static float ForFull(VehiclePhysics car)
    {
        float best = 0f;
        var box = car.GearBox;
        if (box is null) return 0f;
        for (int g = 1; g <= box.ForwardGears; g++) best = MathF.Max(best, ForGear(car, g));
        return best;
    }

    /// <summary>One forward gear's top speed (m/s): where the wheel force meets the drag, or the rpm limit's speed.</summary>
    public static float ForGear(VehiclePhysics car, int gear)
    {
        var engine = car.Engine;
        var box = car.GearBox;
        var diff = car.Differentials[(int)car.Traction] ?? car.Differentials[2];
        var tyre = car.Tyres[2];
        if (engine?.TorqueCurve is null || box is null || diff is null || tyre is null || gear < 1 || gear > box.ForwardGears) return 0f;
        float drag = car.AerodynamicDragCoeff;
        float reduction = box.GetGearRatio(gear) * diff.FinalDrive;
        float limitSpeed = engine.RPMLimit / Ravix.Core.VehicleUtils.ToRPM / reduction * tyre.Radius;
        var curve = engine.TorqueCurve;
        float Surplus(float v) => 4f * curve.Evaluate(v / tyre.Radius * reduction * Ravix.Core.VehicleUtils.ToRPM) * reduction / tyre.Radius - drag * v * v;
        if (Surplus(limitSpeed) >= 0f) return limitSpeed;
        float lo = 0f, hi = limitSpeed;
        for (int i = 0; i < 60; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Surplus(mid) > 0f) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>(traction − friction × m × 9.81) / drag, m/s.</summary>
    public static float ForSimple(VehiclePhysicsSimple car) => (car.traction - car.friction * car.Mass * 9.81f) / car.drag;
}
