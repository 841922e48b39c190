namespace Ravix.Core;

/// <summary>Unit factors and small enumerations shared by vehicle code.</summary>
public static class VehicleUtils
{
    public static float ToKiloNewtons = 0.001f;
    public static float ToRPM = 9.549296f;
    public static float ToKmh = 3.6f;
    public static float ToMph = 2.2369354f;
    public static float ToMetersPerSecs = 1f / 3.6f;

    public enum CurveSmooth { Free = 0, Linear = 1, Auto = 2 }
    public enum Traction { FWD = 0, RWD = 1, AWD = 2 }
    public enum WheelPos { FR_LEFT = 0, FR_RIGHT = 1, RR_LEFT = 2, RR_RIGHT = 3, NUM_WHEELS = 4 }
    public enum DifferentialPos { FRONT = 0, REAR = 1, CENTRAL = 2, NUM_DIFFERENTIALS = 3 }

    /// <summary>
    /// A curve through copies of <paramref name="keys"/>. Linear and Auto set each segment's tangents to its slope
    /// (keys at equal times get slope 0); Auto then smooths every key with weight 0. Free changes no tangent.
    /// </summary>
    public static Curve CreateCurve(Keyframe[] keys, CurveSmooth smooth)
    {
        var k = keys is null ? Array.Empty<Keyframe>() : (Keyframe[])keys.Clone();
        if (smooth is CurveSmooth.Linear or CurveSmooth.Auto)
        {
            for (int i = 0; i + 1 < k.Length; i++)
            {
                float dt = k[i + 1].Time - k[i].Time;
                float slope = dt != 0f ? (k[i + 1].Value - k[i].Value) / dt : 0f;
                k[i].OutTangent = slope;
                k[i + 1].InTangent = slope;
            }
            // Only a key with a segment after it has a slope to give its in-tangent; a lone key keeps both.
            if (k.Length > 1) k[0].InTangent = k[0].OutTangent;
        }
        var curve = new Curve(k);
        if (smooth == CurveSmooth.Auto)
            for (int i = 0; i < curve.Length; i++) curve.SmoothTangents(i, 0f);
        return curve;
    }
}
