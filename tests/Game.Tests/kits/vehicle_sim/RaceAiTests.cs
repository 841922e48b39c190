/*
 * Tests the race AI's speed, braking, throttle and steering formulas, and the sensor that sorts
 * nearby cars, on a small oval. The constructor builds the track that the tests share. Ai attaches
 * a FakeModel with fixed values, so a formula can be checked against hand calculation without real
 * car physics; the cornering test uses builder-made cars and world steps instead. VehicleTrackData
 * turns a world position into a place on the track, and UpdateTrackData must run again after an
 * object has moved.
 */
using Ravix.Math;

namespace Torvan.Tests.VehicleSim;

/// <summary>The race AI's formulas and the sensor's regions on a small oval.</summary>
public class RaceAiTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Track track;

    public RaceAiTests()
    {
        var root = World.CreateObject("LevelRoot");
        root.AddComponent<RacingManager>();
        track = Torvan.Content.VehicleCheckScene.AddOval(root, Vec3.Zero, new Vec3(0f, 0f, 10f));
        host.Step(1);
        // Build comes after the step, once the track's components have started; Ai and the sensor
        // tests need the finished track to find their place on it.
        track.Build();
    }

    public void Dispose() => host.Dispose();

    /// <summary>A model that reports fixed values.</summary>
    private sealed class FakeModel : IVehiclePhysics
    {
        public int Type => 0;
        public float Mass { get; set; } = 1250f;
        public Vec3 Velocity { get; set; }
        public float CurrentSpeed => Velocity.Magnitude;
        /// <summary>
        /// Negative because it points down. Code that uses it under a square root or as a divisor
        /// needs its magnitude.
        /// </summary>
        public float Gravity { get; set; } = -9.81f;
        public RavixMatrix4x4 Transform { get; set; } = RavixMatrix4x4.identity;
        public bool IsOnGround { get; set; } = true;
        public float AerodynamicDragCoeff { get; set; } = 0.4128f;
        public float AerodynamicDownforceCoeff { get; set; } = -0.18f;
        public float LongitudinalFrictionCoeff => 0.24f;
        public float LateralFrictionCoeff => 0.65f;
        public float BestSteeringAngle => 8f;
        public float MaxSteeringAngle { get; set; } = 30f;
    }

    /// <summary>
    /// The fake model is attached after the step so that it is the one in use once the components
    /// have started. Its pose stays where it is set, as nothing here moves it, and the explicit
    /// UpdateTrackData fills in the token that the tests read.
    /// </summary>
    private (VehicleAIBase ai, FakeModel model, VehicleTrackData data) Ai(Vec3 at)
    {
        var car = World.CreateObject("Ai");
        car.Transform.Position = at;
        var data = car.AddComponent<VehicleTrackData>();
        var ai = car.AddComponent<VehicleAIBase>();
        host.Step(1);
        var model = new FakeModel { Transform = RavixMatrix4x4.TRS(at, Quat.Identity, Vec3.One) };
        ai.Attach(model, data);
        ai.Enabled = true;
        data.UpdateTrackData();
        return (ai, model, data);
    }

    [Fact]
    public void AFullModelsNegativeGravityStillLimitsTheCornerSpeed()
    {
        var (ai, _, data) = Ai(new Vec3(0f, 0f, 20f));
        var curve = track.EvaluateAt(null, 130f, 0f, -1, out _, out _);
        Assert.Equal(Ravix.Track.Token.TokenType.Curve, curve!.type);
        float limit = ai.GetLimitSpeed(curve, 0.65f);
        // By hand, with the oval's 25 m radius: sqrt(0.65 * 9.81 * 25) is about 12.6 m/s; the
        // range leaves room for downforce.
        Assert.InRange(limit, 12f, 13.5f);
        Assert.True(ai.GetLimitSpeed(data.Token, 0.65f) > 200f, "a straight hardly limits");
    }

    [Fact]
    public void BrakingDistanceFallsWithDragAndStaysPositive()
    {
        var (ai, model, _) = Ai(new Vec3(0f, 0f, 20f));
        float withDrag = ai.GetBrakeDistance(30f, 10f, 1f);
        model.AerodynamicDragCoeff = 0f;
        model.AerodynamicDownforceCoeff = 0f;
        // Without drag and downforce the distance is (30² - 10²) / (2 * 1 * 9.81) = 40.77 m. Air
        // resistance helps to slow the car, so the earlier result must be shorter.
        Assert.Equal(40.77f, ai.GetBrakeDistance(30f, 10f, 1f), 1);
        Assert.InRange(withDrag, 1f, 40.7f);
    }

    [Fact]
    public void TheThrottleNeverJumpsFromPositiveToNegativeInOneStep()
    {
        var (ai, _, _) = Ai(new Vec3(0f, 0f, 20f));
        float next = ai.ComputeThrottle(0.5f, 1f, 0f);
        // From 0.5 the pedal drops to 0 at once and then moves into braking at 5 per second, so
        // one step ends at -5 * dt. Opening the throttle uses the same rate, starting from the
        // current value.
        Assert.Equal(-5f * Time.PhysicsStep, next, 5);
        Assert.Equal(0.5f + 5f * Time.PhysicsStep, ai.ComputeThrottle(0.5f, 0f, 1f), 5);
    }

    [Theory]
    [InlineData(10f, 30f, 1f)]
    [InlineData(-10f, 30f, -1f)]
    [InlineData(0f, 30f, 0f)]
    public void SteeringPointsAtTheTargetWithinTheBestSlipAngle(float targetX, float targetZ, float sign)
    {
        var (ai, model, _) = Ai(new Vec3(0f, 0f, 20f));
        float s = ai.ComputeSteering(new Vec3(targetX, 0f, 20f + targetZ));
        // The side targets lie about 18 degrees off the heading, more than the best angle of 8, so
        // the wheels stop at 8 of 30 degrees. A maximum of 0 must give 0 and not a division by
        // zero.
        Assert.Equal(sign * 8f / 30f, s, 3);
        model.MaxSteeringAngle = 0f;
        Assert.Equal(0f, ai.ComputeSteering(new Vec3(targetX, 0f, 20f + targetZ)));
    }

    /// <summary>One step of the AI on the oval's first straight, 100 m before its first hairpin (radius 25 m).</summary>
    private float ThrottleAfterOneStep(float speed, Vec3 targetOffset)
    {
        var at = new Vec3(0f, 0f, 20f);
        var (ai, model, _) = Ai(at);
        model.Velocity = new Vec3(0f, 0f, speed);
        // The target is set by hand because no race line runs here, and UpdateInputs is called
        // once, so the result is the first reaction from a throttle at rest.
        ai.targetPosition = at + targetOffset;
        ai.UpdateInputs();
        return ai.Throttle;
    }

    [Theory]
    [InlineData(30f, true)]  // 100 m to the hairpin is well inside the braking distance from 30 m/s
    [InlineData(15f, false)] // from 15 m/s the car brakes much later
    public void ACarBrakesForACornerAsFarAheadAsItNeedsToStop(float speed, bool brakes)
    {
        // The target lies straight ahead, so only the corner can cause braking. Without drag and
        // with a friction of 0.24, slowing to about 12.6 m/s takes some 157 m from 30 m/s, but
        // only 14 m from 15 m/s.
        float throttle = ThrottleAfterOneStep(speed, new Vec3(0f, 0f, 20f));
        Assert.Equal(brakes, throttle < 0f);
    }

    [Theory]
    [InlineData(0f, false)]  // the target straight ahead: no turn to make
    [InlineData(12f, true)]  // the target well to one side: a turn of about 20 m radius, too tight for 20 m/s
    public void ACarSlowsForTheTurnOntoItsTargetPoint(float sideways, bool brakes)
    {
        // An arc that leaves along the heading and meets a point 20 ahead and 12 aside has a
        // radius of (20² + 12²) / (2 * 12), about 23 m. With a friction of 0.65 that allows
        // roughly 12 m/s, well below 20.
        float throttle = ThrottleAfterOneStep(20f, new Vec3(sideways, 0f, 20f));
        Assert.Equal(brakes, throttle < 0f);
    }

    /// <summary>A simple car with the race AI standing on the oval, floating (no ground here), facing along the road.</summary>
    private SceneObject AiCarOnTheOval(string name, float trackPos, float trasversal)
    {
        // The lookup gives both the point and the road's direction there, so the car starts
        // aligned with the track even in a corner.
        track.EvaluateAt(null, trackPos, trasversal, -1, out var at, out var along);
        var car = Torvan.Content.VehicleBuilder.SimpleCar(null, name, at, Quat.LookRotation(along.Normalized, Vec3.Up), Color.White, true, 6000f, 150f);
        car.AddComponent<VehicleTrackData>();
        car.GetComponent<Body>()!.UseGravity = false;
        car.SetActive(true);
        return car;
    }

    /// <summary>
    /// Reads a world point back as a sideways position on the track by placing a probe there.
    /// Positive values lie to the right of the centre line.
    /// </summary>
    private float TransversalOf(Vec3 point)
    {
        var probe = World.CreateObject("Probe");
        probe.Transform.Position = point;
        var data = probe.AddComponent<VehicleTrackData>();
        data.UpdateTrackData();
        return data.Trasversal;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InACornerTheLineDoesNotCrossTowardsACarAlongside(bool carAlongside)
    {
        // 20 m into the first hairpin, a right-hander whose racing line lies at +0.4 (towards the inside, the right).
        var car = AiCarOnTheOval("Racer", 130f, 0f);
        // The neighbour stands half a metre further on and to the right, between the car and its
        // racing line. Its AI is turned off so that it does not act by itself.
        if (carAlongside) AiCarOnTheOval("Beside", 130.5f, 0.45f).GetComponent<VehicleAIBase>()!.Enabled = false;
        host.Step(3);
        var sensor = car.GetComponentInChildren<VehicleAISensor>()!;
        // Checks first that the sensor has really seen the neighbour; otherwise the target below
        // would say nothing about giving way.
        Assert.Equal(carAlongside, sensor.GetNearestNeighbour(VehicleAISensor.Region.Right) is not null);
        car.GetComponent<VehicleRaceAI>()!.UpdateRaceLine();
        float target = TransversalOf(car.GetComponent<VehicleAIBase>()!.targetPosition);
        if (carAlongside) Assert.InRange(target, -0.1f, 0.1f);
        else Assert.InRange(target, 0.3f, 0.5f);
    }

    [Fact]
    public void AStoppedCarReversesStraightAfterTwoSecondsThenDrivesOn()
    {
        var (ai, _, _) = Ai(new Vec3(0f, 0f, 20f));
        ai.targetPosition = new Vec3(5f, 0f, 60f);
        float dt = Time.PhysicsStep;
        int steps = 0;
        // The fake model's velocity stays 0, so the AI sees a car that never gets going. The step
        // cap keeps the loop finite if it is never judged stuck.
        while (!ai.IsStuck && steps < 10000) { ai.UpdateInputs(); steps++; }
        Assert.InRange(steps * dt, 2f, 2.2f);
        for (int i = 0; i < (int)(1f / dt); i++) ai.UpdateInputs();
        Assert.True(ai.Throttle < -0.5f, $"reversing throttle {ai.Throttle}");
        // The target lies to the right of the car, so a steering of 0 shows that reversing ignores
        // it.
        Assert.Equal(0f, ai.Steering);
        // Together with the second before, this makes 3.6 s since the car was judged stuck, by
        // which time the reversing phase must be over even though the car still has not moved.
        for (int i = 0; i < (int)(2.6f / dt); i++) ai.UpdateInputs();
        Assert.False(ai.IsStuck);
    }

    [Theory]
    [InlineData(30f, 10f, "FrontCenter")]
    [InlineData(30f, 13f, "FrontRight")]
    [InlineData(30f, 7f, "FrontLeft")]
    [InlineData(21f, 13f, "Right")]
    [InlineData(21f, 7f, "Left")]
    [InlineData(12f, 10f, "RearCenter")]
    public void TheSensorSortsCarsIntoRegionsByTheirPlaceOnTheCircuit(float otherZ, float otherXOffset, string region)
    {
        var own = World.CreateObject("Own");
        own.Transform.Position = new Vec3(0f, 0f, 20f);
        var ownData = own.AddComponent<VehicleTrackData>();
        var sensorObject = own.CreateChild("Sensor");
        var sensor = sensorObject.AddComponent<VehicleAISensor>();
        var other = World.CreateObject("Other");
        // Subtracting 10 turns the offset into x beside the own car at x = 0: 13 becomes 3 to the
        // right and 7 becomes 3 to the left. Along the track, z = 30 is 10 m ahead, 21 still
        // counts as alongside and 12 is 8 m behind.
        other.Transform.Position = new Vec3(otherXOffset - 10f, 0f, otherZ);
        var otherData = other.AddComponent<VehicleTrackData>();
        host.Step(1);
        ownData.UpdateTrackData();
        otherData.UpdateTrackData();
        Assert.Equal(region, sensor.FindRegion(otherData).ToString());
        Assert.Equal(VehicleAISensor.Region.Unknown, sensor.FindRegion(null));
    }

    [Fact]
    public void TheOvalEvaluatesOneLapOnAsTheSamePointAndACarThereReadsItBack()
    {
        // Two straights of 120 m and two half circles of radius 25 m, which is about 397.08 m.
        Assert.Equal(2f * 120f + 2f * MathF.PI * 25f, track.Length, 2);
        track.EvaluateAt(37f, 0.3f, out Vec3 a, out _);
        track.EvaluateAt(37f + track.Length, 0.3f, out Vec3 b, out _);
        track.EvaluateAt(37f - track.Length, 0.3f, out Vec3 c, out _);
        Assert.True(Vec3.Distance(a, b) < 1e-3f);
        Assert.True(Vec3.Distance(a, c) < 1e-3f);
        var car = World.CreateObject("Probe");
        car.Transform.Position = a;
        var data = car.AddComponent<VehicleTrackData>();
        host.Step(1);
        data.UpdateTrackData();
        Assert.True(data.IsOnTrack);
        // The way back has to agree with EvaluateAt: the point made from 37 and 0.3 reads as the
        // same distance and the same sideways position.
        Assert.Equal(37f, data.TrackPosition, 2);
        Assert.Equal(0.3f, data.Trasversal, 2);
    }
}
