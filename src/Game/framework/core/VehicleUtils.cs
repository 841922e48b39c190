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
}
