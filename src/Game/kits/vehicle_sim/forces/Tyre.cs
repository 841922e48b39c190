/*
 * Computes tyre forces from slip and load with fitted coefficient arrays. SetParams comes first,
 * then InitSigmaMaxCurve and InitAlphaMaxCurve, which search the force formulas for the slip of
 * peak force at a series of loads. GetForces reads those curves to scale both slips, evaluates the
 * formulas and leaves the slips and the aligning moment in fields for the getters. GetForces and
 * the peak lookups take newtons, while the Pacejka methods take kilonewtons.
 */
using Ravix.Core;

namespace Ravix.Racing;

/// <summary>
/// A magic-formula tyre: longitudinal force, lateral force and aligning moment from slip, load (kN) and camber,
/// combined by slip normalised to each direction's peak. Peak slips against load are tabulated once per tyre.
/// </summary>
public class Tyre
{
    public float[] longitudinalParams = new float[11];
    public float[] lateralParams = new float[15];
    public float[] alignParams = new float[18];
    public float radius, tread;
    public float rollResistance, rollResistanceCoeff;
    public Curve sigmaMaxCurve = new();
    public Curve alphaMaxCurve = new();
    public float feedbackEffect;
    public float slideBias = 1f;
    /// <summary>
    /// slide is the longitudinal slip and slip the slip angle in degrees. The two ratios are the
    /// same values divided by their peak slips, so a magnitude of 1 lies at the peak.
    /// </summary>
    public float slide, slip;
    public float slideRatio, slipRatio;

    public float Radius { get => radius; set => radius = value; }
    public float Tread { get => tread; set => tread = value; }
    public float SlideBias { get => slideBias; set => slideBias = value; }
    public float Slide => slide;
    public float Slip => slip;
    public float SlideRatio => slideRatio;
    public float SlipRatio => slipRatio;
    public float FeedbackEffect => feedbackEffect;
    public float RollResistance => rollResistance;
    public float RollResistanceCoeff => rollResistanceCoeff;

    /// <summary>
    /// Keeps references to the arrays, which need at least 11, 15 and 18 entries. The peak curves
    /// are not rebuilt here, so both Init methods must run again after a change.
    /// </summary>
    public void SetParams(float[] longitudinal, float[] lateral, float[] align)
    {
        longitudinalParams = longitudinal;
        lateralParams = lateral;
        alignParams = align;
    }

    public void SetRollResistance(float rollResistance, float rollResistanceCoeff)
    {
        this.rollResistance = rollResistance;
        this.rollResistanceCoeff = rollResistanceCoeff;
    }

    /// <summary>
    /// Samples every 0.5 kN, so 20 samples cover 0.5 to 10 kN. It starts at 0.5 because zero load
    /// gives no force and so no peak to find.
    /// </summary>
    public void InitSigmaMaxCurve(int samples)
    {
        var keys = new Keyframe[samples];
        for (int k = 1; k <= samples; k++) keys[k - 1] = new Keyframe(0.5f * k, CalculateSigmaMax(0.5f * k));
        sigmaMaxCurve = VehicleUtils.CreateCurve(keys, VehicleUtils.CurveSmooth.Linear);
    }

    public void InitAlphaMaxCurve(int samples)
    {
        var keys = new Keyframe[samples];
        for (int k = 1; k <= samples; k++) keys[k - 1] = new Keyframe(0.5f * k, CalculateAlphaMax(0.5f * k));
        alphaMaxCurve = VehicleUtils.CreateCurve(keys, VehicleUtils.CurveSmooth.Linear);
    }

    /// <summary>The slip ratio of peak longitudinal force at a load given in kN.</summary>
    public float CalculateSigmaMax(float normalForce)
    {
        // Tries slips from -2 to 1.99 in steps of 0.01 at friction 1. If no force is above zero
        // the result stays 0.
        float best = 0f, bestForce = 0f;
        for (int i = 0; i < 400; i++)
        {
            float sigma = -2f + i * 0.01f;
            float f = PacejkaLongitudinal(sigma, normalForce, 1f);
            if (f > bestForce) { bestForce = f; best = sigma; }
        }
        return best;
    }

    /// <summary>The slip angle (degrees) of peak lateral force at a load given in kN.</summary>
    public float CalculateAlphaMax(float normalForce)
    {
        // Tries -20 to 19.9 degrees in steps of 0.1, upright and at friction 1.
        float best = 0f, bestForce = 0f;
        for (int i = 0; i < 400; i++)
        {
            float alpha = -20f + i * 0.1f;
            float f = PacejkaLateral(alpha, normalForce, 0f, 1f);
            if (f > bestForce) { bestForce = f; best = alpha; }
        }
        return best;
    }

    public float GetSigmaMax(float normalForce) => sigmaMaxCurve.Evaluate(normalForce * 0.001f);
    public float GetAlphaMax(float normalForce) => alphaMaxCurve.Evaluate(normalForce * 0.001f);
    public float GetBestSteeringAngle(float normalForce) => GetAlphaMax(normalForce);

    /// <summary>
    /// The slip is turned into percent, so 0.1 becomes 10 before the load-dependent shift. Dividing
    /// the stiffness by c * peak makes the slope near zero slip independent of the peak; mu scales
    /// the whole result.
    /// </summary>
    public float PacejkaLongitudinal(float sigma, float fz, float mu)
    {
        var b = longitudinalParams;
        float c = b[0];
        float peak = b[1] * fz + b[2];
        float stiffness = (b[3] * fz + b[4]) * MathF.Exp(-b[5] * fz) / (c * peak);
        float e = (b[6] * fz + b[7]) * fz + b[8];
        float x = 100f * sigma + b[9] * fz + b[10];
        float phi = stiffness * x;
        return peak * fz * mu * MathF.Sin(c * MathF.Atan(phi + e * (MathF.Atan(phi) - phi)));
    }

    /// <summary>
    /// alpha and gamma are in degrees. d0 leaves out mu, so friction scales the slope as well as
    /// the peak, but not the offset sv.
    /// </summary>
    public float PacejkaLateral(float alpha, float fz, float gamma, float mu)
    {
        var a = lateralParams;
        float d0 = (a[1] * fz + a[2]) * fz;
        float stiffness = a[3] * MathF.Sin(2f * MathF.Atan(fz / a[4])) * (1f - a[5] * MathF.Abs(gamma)) / (a[0] * d0);
        float e = a[6] * fz + a[7];
        float x = alpha + a[8] * gamma + a[9] * fz + a[10];
        float phi = stiffness * x;
        float sv = ((a[11] * fz + a[12]) * gamma + a[13]) * fz + a[14];
        return sv + d0 * mu * MathF.Sin(a[0] * MathF.Atan(phi + e * (MathF.Atan(phi) - phi)));
    }

    /// <summary>
    /// Here d includes mu and the stiffness is divided by d, so friction changes the peak moment
    /// but cancels out of the slope at small angles. It must not be zero.
    /// </summary>
    public float PacejkaAlign(float sigma, float alpha, float fz, float gamma, float mu)
    {
        var c = alignParams;
        float d = (c[1] * fz + c[2]) * fz * mu;
        float stiffness = (c[3] * fz + c[4]) * fz * (1f - c[6] * MathF.Abs(gamma)) * MathF.Exp(-c[5] * fz) / (d * c[0]);
        float e = ((c[7] * fz + c[8]) * fz + c[9]) * (1f - c[10] * MathF.Abs(gamma));
        float x = alpha + c[11] * gamma + c[12] * fz + c[13];
        float phi = stiffness * x;
        float sv = ((c[14] * fz + c[15]) * gamma + c[16]) * fz + c[17];
        return sv + d * MathF.Sin(c[0] * MathF.Atan(phi + e * (MathF.Atan(phi) - phi)));
    }

    /// <summary>
    /// The combined forces for a hub velocity in the wheel's frame (x lateral, z rolling) and a patch speed (spin ×
    /// radius): x lateral force, y aligning moment, z longitudinal force.
    /// </summary>
    public Vec3 GetForces(float normalForce, float frictionCoeff, Vec3 hubVelocity, float patchSpeed, float camber, int idx)
    {
        float sigmaMax = GetSigmaMax(normalForce);
        float alphaMax = GetAlphaMax(normalForce);
        float fz = MathF.Min(normalForce * 0.001f, 30f);
        // Below 0.01 N, or with a negative load, nothing is computed and the slip fields keep the
        // values of the last loaded call.
        if (fz < 1e-5f) return Vec3.Zero;
        // The floor of 0.1 keeps both slips finite at standstill. A patch speed of 10.5 over a
        // rolling speed of 10 gives sigma 0.05.
        float v = MathF.Max(MathF.Abs(hubVelocity.Z), 0.1f);
        float alpha = -MathF.Atan2(hubVelocity.X, v) * MathX.Rad2Deg;
        float sigma = (patchSpeed - hubVelocity.Z) / v;
        float s = sigma / sigmaMax;
        float a = alpha / alphaMax;
        slideRatio = s;
        slipRatio = a;
        // Both formulas are read at the same combined slip and then shared out by direction. With
        // s = 0.6 and a = 0.8, rho is 1, so each is taken at its peak slip and multiplied by 0.6
        // or 0.8. The floor avoids 0 / 0 without slip.
        float rho = MathF.Max(MathF.Sqrt(s * s + a * a), 1e-5f);
        float longitudinal = PacejkaLongitudinal(sigmaMax * rho, fz, frictionCoeff) * s / rho;
        float lateral = PacejkaLateral(alphaMax * rho, fz, camber, frictionCoeff) * a / rho;
        float align = PacejkaAlign(sigma, alpha, fz, camber, frictionCoeff);
        feedbackEffect = align;
        slide = sigma;
        slip = alpha;
        return new Vec3(lateral, align, longitudinal);
    }

    /// <summary>
    /// The longitudinal formula with its sine at 1 and friction 1, so no slip is needed.
    /// </summary>
    public float GetMaximumLongitudinalForce(float normalForce)
    {
        float fz = normalForce * VehicleUtils.ToKiloNewtons;
        var b = longitudinalParams;
        return fz * (b[1] * fz + b[2]);
    }

    public float GetMaximumLateralForce(float normalForce, float camber)
    {
        float fz = normalForce * VehicleUtils.ToKiloNewtons;
        var a = lateralParams;
        return fz * (a[1] * fz + a[2]) + fz * (camber * (a[11] * fz + a[12]) + a[13]) + a[14];
    }

    public float GetMaximumAlignForce(float normalForce, float camber)
    {
        float fz = normalForce * VehicleUtils.ToKiloNewtons;
        var c = alignParams;
        return fz * (c[1] * fz + c[2]) + fz * (camber * (c[14] * fz + c[15]) + c[16]) + c[17];
    }

    public float GetRollResistance(float speed, float rollResistanceFactor) =>
        ((speed < 0f ? -rollResistance : rollResistance) + rollResistanceCoeff * speed * speed) * rollResistanceFactor;
}
