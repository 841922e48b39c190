/*
 * Each frame UpdateRaceLine turns the sensor's front and side neighbours into a sideways position
 * t on the track, then evaluates the track a look-ahead distance further on to get a world point.
 * The result goes to the VehicleAIBase component as target position, target speed and brake flag.
 * Only the evasion side is carried from frame to frame; the rest is worked out afresh.
 */
using Ravix.Track;

namespace Torvan;

/// <summary>
/// Chooses the AI's target point along the circuit each frame: the racing line on free road, an overtaking line
/// beside a car ahead, and following a close car ahead at its speed.
/// </summary>
public class VehicleRaceAI : Behaviour
{
    public enum EvadeDir { None = 0, Right = 1, Left = 2 }

    public float lookAheadCoeff = 1f;
    public float lookAheddCoeffSpeed = 0.5f;
    public float evadeWidth = 0.5f;

    private IVehiclePhysics? vehiclePhysics;
    private VehicleAIBase? aiBase;
    private VehicleTrackData? trackData;
    /// <summary>
    /// Held while a car stays in the front centre region, so the passing side does not flip as the
    /// two cars' positions shift; cleared once that region is empty.
    /// </summary>
    private EvadeDir evadeDir;

    public EvadeDir Evading => evadeDir;

    protected override void OnCreate()
    {
        vehiclePhysics = (IVehiclePhysics?)GetComponent<VehiclePhysics>() ?? GetComponent<VehiclePhysicsSimple>();
        aiBase = GetComponent<VehicleAIBase>();
        trackData = GetComponent<VehicleTrackData>();
    }

    private void SetAIEnabled(bool enabled) => Enabled = enabled;

    protected override void OnFrame() => UpdateRaceLine();

    /// <summary>Chooses this frame's target point and speed.</summary>
    public void UpdateRaceLine()
    {
        trackData ??= GetComponent<VehicleTrackData>();
        var track = RacingManager.Instance?.track;
        if (aiBase is null || trackData is null || vehiclePhysics is null || track is null || !trackData.IsOnToken) return;
        var token = trackData.Token!;
        // At width 10 and speed 20 the default coefficients give 10 + 10 = 20 ahead.
        float lookAhead = token.width * lookAheadCoeff + MathF.Abs(vehiclePhysics.CurrentSpeed) * lookAheddCoeffSpeed;
        var sensor = aiBase.sensor;
        var frontLeft = sensor?.GetNearestNeighbour(VehicleAISensor.Region.FrontLeft);
        var frontCenter = sensor?.GetNearestNeighbour(VehicleAISensor.Region.FrontCenter);
        var frontRight = sensor?.GetNearestNeighbour(VehicleAISensor.Region.FrontRight);
        float own = trackData.Trasversal;
        float t;
        if (frontCenter is not null)
        {
            // Track data is present here: the sensor files a car without it under Unknown, which
            // never enters the nearest table.
            float centre = frontCenter.trackData!.Trasversal;
            if (evadeDir == EvadeDir.None) evadeDir = centre <= own ? EvadeDir.Right : EvadeDir.Left;
            if (evadeDir == EvadeDir.Right)
            {
                t = centre + evadeWidth;
                // If the passing line comes within 2 of the car ahead on that side, go outside
                // that car too. At width 10, t 0.5 and r 0.7 are 1 apart, so t becomes 1.2, which
                // the clamp below cuts to 0.9.
                if (frontRight?.trackData is { } r && MathF.Abs(token.width * (t - r.Trasversal) * 0.5f) < 2f) t = r.Trasversal + evadeWidth;
            }
            else
            {
                t = centre - evadeWidth;
                if (frontLeft?.trackData is { } l && MathF.Abs(token.width * (t - l.Trasversal) * 0.5f) < 2f) t = l.Trasversal - evadeWidth;
            }
            // A nearer target makes the sideways move start sooner: 20 becomes 6.6.
            lookAhead *= 0.33f;
            t = MathX.Clamp(t, -0.9f, 0.9f);
        }
        else if (frontLeft is null && frontRight is null)
        {
            t = token.type != Token.TokenType.Curve ? 0f : token.curveDir == -1f ? 0.4f : -0.4f;
            evadeDir = EvadeDir.None;
        }
        else
        {
            t = 0f;
            evadeDir = EvadeDir.None;
        }

        // A car alongside keeps its side: the line never crosses towards it, so the two do not steer into each other
        // (rubbing along or shoving one another off the road in a corner).
        if (sensor?.GetNearestNeighbour(VehicleAISensor.Region.Right) is not null) t = MathF.Min(t, own);
        // With cars on both sides the two limits together leave t equal to own, so the car holds
        // its line.
        if (sensor?.GetNearestNeighbour(VehicleAISensor.Region.Left) is not null) t = MathF.Max(t, own);

        // When the track yields no point, the previous target, speed and brake flag stay in force.
        if (track.EvaluateAt(trackData.TrackBranch, trackData.TrackPosition + lookAhead, t, trackData.branchesMask, out Vec3 pos, out _) is null) return;
        aiBase.targetPosition = pos;
        // Written every frame so that the speed and braking of an earlier follow do not linger.
        aiBase.targetSpeed = -1f;
        aiBase.forceBrake = false;
        if (frontCenter?.trackData is { } ahead)
        {
            float gap = ahead.TrackPosition - trackData.TrackPosition;
            // The car ahead may already be past the start line: on a track of 1000, 2 - 992 = -990
            // becomes 10.
            if (gap < 0f) gap += track.Length;
            var other = VehiclesManager.Instance?.GetVehicleInterface(frontCenter.go);
            if (gap < 15f && other is not null)
            {
                aiBase.targetSpeed = other.CurrentSpeed - 1f;
                aiBase.forceBrake = true;
            }
        }
    }
}
