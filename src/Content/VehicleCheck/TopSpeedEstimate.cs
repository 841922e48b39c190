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
        var engine = car.Engine;
        var box = car.GearBox;
        var diff = car.Differentials[(int)car.Traction] ?? car.Differentials[2];
        var tyre = car.Tyres[2];
        if (engine?.TorqueCurve is null || box is null || diff is null || tyre is null) return 0f;
        float drag = car.AerodynamicDragCoeff;
        float best = 0f;
        for (int g = 1; g <= box.ForwardGears; g++)
        {
            float reduction = box.GetGearRatio(g) * diff.FinalDrive;
            float limitSpeed = engine.RPMLimit / Ravix.Core.VehicleUtils.ToRPM / reduction * tyre.Radius;
            float Surplus(float v) => 4f * engine.TorqueCurve.Evaluate(v / tyre.Radius * reduction * Ravix.Core.VehicleUtils.ToRPM) * reduction / tyre.Radius - drag * v * v;
            float speed = limitSpeed;
            if (Surplus(limitSpeed) < 0f)
            {
                float lo = 0f, hi = limitSpeed;
                for (int i = 0; i < 60; i++)
                {
                    float mid = (lo + hi) * 0.5f;
                    if (Surplus(mid) > 0f) lo = mid; else hi = mid;
                }
                speed = lo;
            }
            best = MathF.Max(best, speed);
        }
        return best;
    }

    /// <summary>(traction − friction × m × 9.81) / drag, m/s.</summary>
    public static float ForSimple(VehiclePhysicsSimple car) => (car.traction - car.friction * car.Mass * 9.81f) / car.drag;
}
