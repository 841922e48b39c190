/*
 * Runs a timed acceptance test on a list of cars and writes the outcome to the log. The first
 * frame builds one watch record per car and starts a shared clock. From then on each physics step
 * first updates every record, then prints periodic reports, then runs the checks due at fixed
 * times, which read figures gathered in earlier steps. Broken rules are collected as text and
 * printed together when the run ends. The on-screen status runs separately on frames and only
 * reads the same state.
 */
using System.Globalization;
using System.Text;

namespace Torvan.Content;

/// <summary>
/// Watches the check scene's cars: logs their state every 2 s, gear changes, the rest, top-speed and turn
/// figures and the AI's sensor, checks the invariants and shows a status text.
/// </summary>
public sealed class VehicleCheckLog : Behaviour
{
    public const float EndTime = 90f;
    private const string Prefix = "Vehicle check: ";

    public TextDrawable? status;
    /// <summary>
    /// Must be filled before OnFirstFrame, which reads the list to build the watches; a car added
    /// later is not watched.
    /// </summary>
    public readonly List<SceneObject> cars = new();

    /// <summary>
    /// The clock is static so that Elapsed can be read without an instance, and each thread has its
    /// own copy. These fields rely on their default values, because an initializer on a
    /// thread-static field runs on one thread only.
    /// </summary>
    [ThreadStatic] private static double startTime;
    [ThreadStatic] private static bool started;
    [ThreadStatic] private static VehicleCheckLog? current;

    private readonly List<CarWatch> watches = new();
    private readonly List<string> failures = new();
    /// <summary>
    /// Holds the exact times already passed. A time is used up by the first call that sees it, so
    /// two checks cannot share one mark.
    /// </summary>
    private readonly HashSet<float> passedMarks = new();
    private float nextReport = 2f;
    private float nextStatus;
    private bool done;
    private bool initialized;
    private string shownStatus = "";
    private readonly StringBuilder statusText = new();

    /// <summary>Physics time since the check began (0 before).</summary>
    public static float Elapsed => started ? (float)(Time.PhysicsTime - startTime) : 0f;

    /// <summary>A car's body speed in m/s, 0 for an unknown object.</summary>
    public static float SpeedOf(SceneObject car) => car.GetComponent<Body>()?.Velocity.Magnitude ?? 0f;

    /// <summary>
    /// Running state of one car. Angles are in degrees and speeds in m/s; conversion to km/h
    /// happens only when text is written.
    /// </summary>
    private sealed class CarWatch
    {
        public SceneObject car = null!;
        public Body body = null!;
        public VehiclePhysics? full;
        public VehiclePhysicsSimple? simple;
        public VehicleTrackData? track;
        public VehicleAISensor? sensor;
        /// <summary>
        /// Only cars with the script component get the rest, top-speed and turn checks.
        /// </summary>
        public bool scripted;
        public int gear;
        public float maxRpm;
        public float topSpeed;
        public Vec3 restMark;
        public Vec3 lastForward;
        public float heading;
        /// <summary>
        /// Distance driven along the track, summed over laps, whereas the track position starts
        /// again on each lap.
        /// </summary>
        public float unwrapped;
        /// <summary>
        /// NaN means no track position has been seen yet, so the first sample adds no distance.
        /// </summary>
        public float lastTrackPos = float.NaN;
        public string sensorSeen = "";
        public float nextSensorLine;
        public bool reachedSixth;
        public float turnHeading;
    }

    protected override void OnCreate() => current = this;

    protected override void OnDestroyed()
    {
        // Only the log that currently owns the clock may stop it; destroying an older one leaves a
        // newer one's clock running.
        if (ReferenceEquals(current, this)) { current = null; started = false; }
    }

    protected override void OnFirstFrame()
    {
        if (!initialized)
        {
            initialized = true;
            LevelRoot.Instance?.Initialize();
        }
        foreach (var car in cars)
        {
            var body = car.GetComponent<Body>();
            if (body is null) continue;
            watches.Add(new CarWatch
            {
                car = car,
                body = body,
                full = car.GetComponent<VehiclePhysics>(),
                simple = car.GetComponent<VehiclePhysicsSimple>(),
                track = car.GetComponent<VehicleTrackData>(),
                sensor = car.GetComponentInChildren<VehicleAISensor>(),
                scripted = car.GetComponent<VehicleCheckScript>() is not null,
                lastForward = car.Transform.Rotation * Vec3.Forward,
            });
        }
        // The start time is set before the flag, since Elapsed uses it as soon as the flag is
        // true.
        startTime = Time.PhysicsTime;
        started = true;
        Log.Info(Text($"{Prefix}start step={Time.PhysicsStep:0.000} cars={watches.Count}"));
    }

    /// <summary>
    /// Order matters here: the records are updated before any check reads them, and Finish comes
    /// last so that failures from the final report and rest check are still printed.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (!started || done) return;
        float t = Elapsed;
        foreach (var w in watches) Watch(w, t);

        if (t >= nextReport)
        {
            foreach (var w in watches) Report(w, t);
            nextReport += 2f;
        }
        // Marks each position one second before the rest checks at 3 s and 90 s, so the drift they
        // measure covers about one second.
        if (Crossed(t, 2f) || Crossed(t, 89f))
            foreach (var w in watches) w.restMark = w.body.Position;
        if (Crossed(t, 3f) || Crossed(t, EndTime))
            foreach (var w in watches) if (w.scripted) Rest(w);
        if (Crossed(t, 63f))
            foreach (var w in watches) if (w.scripted) TopSpeed(w);
        // Stores the heading at 73 s, from which the check at 79 s measures the turn.
        if (Crossed(t, 73f))
            foreach (var w in watches) w.turnHeading = w.heading;
        if (Crossed(t, 79f))
            foreach (var w in watches) if (w.scripted) Turn(w);
        if (t >= EndTime) Finish();
    }

    /// <summary>True once, at the first step at or past <paramref name="mark"/>.</summary>
    private bool Crossed(float t, float mark)
    {
        if (t < mark || passedMarks.Contains(mark)) return false;
        passedMarks.Add(mark);
        return true;
    }

    private void Watch(CarWatch w, float t)
    {
        var b = w.body;
        if (!b.Position.IsFinite || !b.Velocity.IsFinite) Fail($"{w.car.Name} position or velocity not finite");
        Vec3 f = b.Rotation * Vec3.Forward;
        Vec3 flatNow = new(f.X, 0f, f.Z), flatBefore = new(w.lastForward.X, 0f, w.lastForward.Z);
        // A car pointing almost straight up or down has no usable flat direction, so that step
        // adds no turn.
        if (flatNow.SqrMagnitude > 1e-8f && flatBefore.SqrMagnitude > 1e-8f)
        {
            float step = Vec3.Angle(flatBefore, flatNow);
            // Angle has no sign, so the cross product supplies it: turning from +Z towards +X
            // gives a positive Y and counts as clockwise.
            if (Vec3.Cross(flatBefore, flatNow).Y < 0f) step = -step;
            // The heading is a running sum that a single NaN would spoil for good. It is not
            // wrapped at 360, so differences between two moments need no correction.
            if (float.IsFinite(step)) w.heading += step;
        }
        w.lastForward = f;
        float speed = b.Velocity.Magnitude;
        // Only speeds from 3 s up to 63 s count, the span that the top-speed check at 63 s judges.
        if (t >= 3f && t < 63f) w.topSpeed = MathF.Max(w.topSpeed, speed);
        if (w.full?.GearBox is { } box)
        {
            float rpm = w.full.Engine!.RPM;
            w.maxRpm = MathF.Max(w.maxRpm, rpm);
            // Up to 300 rpm above the limit is tolerated.
            if (rpm > w.full.Engine.RPMLimit + 300f) Fail($"{w.car.Name} rpm {rpm.ToString("0", CultureInfo.InvariantCulture)} above the limit");
            if (box.CurrentGear != w.gear)
            {
                Log.Info(Text($"{Prefix}shift car={w.car.Name} {w.gear}->{box.CurrentGear} t={t:0.00} speed={speed * 3.6f:0.0} rpm={rpm:0}"));
                w.gear = box.CurrentGear;
                if (w.gear == 6) w.reachedSixth = true;
            }
        }
        if (w.track is not null && w.track.IsOnTrack)
        {
            float pos = w.track.TrackPosition;
            float lap = RacingManager.Instance?.track?.Length ?? 0f;
            if (!float.IsNaN(w.lastTrackPos) && lap > 0f)
            {
                float d = pos - w.lastTrackPos;
                // A jump of more than half a lap is read as crossing the lap line. On a 400 m lap,
                // going from 398 to 3 gives -395, and adding 400 makes it 5 m forward. Driving
                // backwards over the line is corrected the other way and subtracts distance.
                if (d < -lap * 0.5f) d += lap;
                else if (d > lap * 0.5f) d -= lap;
                w.unwrapped += d;
            }
            w.lastTrackPos = pos;
        }
        // After a logged change the sensor is not read again for one second, which keeps a
        // flickering neighbour from flooding the log.
        if (w.sensor is not null && t >= w.nextSensorLine)
        {
            var front = w.sensor.GetNearestNeighbour(VehicleAISensor.Region.FrontCenter);
            string seen = front?.go.Name ?? "none";
            if (seen != w.sensorSeen)
            {
                float ahead = 0f;
                if (front?.trackData is { } other && w.track is not null)
                {
                    ahead = other.TrackPosition - w.track.TrackPosition;
                    float lap = RacingManager.Instance?.track?.Length ?? 0f;
                    // A neighbour beyond the lap line has the smaller position: own 390 and other
                    // 50 on a 400 m lap give -340, so 60 m ahead.
                    if (ahead < 0f) ahead += lap;
                }
                Log.Info(Text($"{Prefix}sensor car={w.car.Name} FrontCenter={seen} ahead={ahead:0.0}"));
                w.sensorSeen = seen;
                w.nextSensorLine = t + 1f;
            }
        }
    }

    private void Report(CarWatch w, float t)
    {
        var sb = new StringBuilder();
        float speed = w.body.Velocity.Magnitude * 3.6f;
        // The tyres and engine are read only once the full model is initialized; until then the
        // car gets the line with dashes. The slip figure is the largest tyre slide here, but an
        // angle in degrees in the other branch.
        if (w.full is not null && w.full.Initialized)
        {
            float slip = 0f;
            for (int i = 0; i < 4; i++) slip = MathF.Max(slip, MathF.Abs(w.full.Tyres[i]!.Slide));
            sb.Append(Text($"{Prefix}t={t:0} car={w.car.Name} speed={speed:0.0} gear={w.full.GearBox!.CurrentGear} rpm={w.full.Engine!.RPM:0} slip={slip:0.000}"));
        }
        else
        {
            sb.Append(Text($"{Prefix}t={t:0} car={w.car.Name} speed={speed:0.0} gear=- rpm=- slip={RearSlipAngle(w):0.0}"));
        }
        if (w.track is not null)
        {
            // The limit is shown as 0 when the car has no AI or is on no token.
            float limit = w.car.GetComponent<VehicleAIBase>() is { } ai && w.track.IsOnToken ? ai.GetLimitSpeed(w.track.Token, (ai.Physics?.LateralFrictionCoeff ?? 0f) * ai.skill) * 3.6f : 0f;
            sb.Append(Text($" track={w.track.TrackPosition:0.0} lateral={w.track.Trasversal:0.00} limit={limit:0.0}"));
            // A lateral value of 1 or -1 is the road's edge. The token test alone is not enough,
            // since the scene lets a car keep its token beyond the edge. The first 4 s are exempt.
            if (t >= 4f && (!w.track.IsOnToken || MathF.Abs(w.track.Trasversal) > 1f))
                Fail($"{w.car.Name} off the road at t={t.ToString("0", CultureInfo.InvariantCulture)} (lateral {w.track.Trasversal.ToString("0.00", CultureInfo.InvariantCulture)})");
        }
        string line = sb.ToString();
        if (line.Contains("NaN", StringComparison.Ordinal)) Fail($"{w.car.Name} logged NaN");
        Log.Info(line);
    }

    /// <summary>
    /// Angle in degrees between the car's heading and the ground velocity of its rear point. The
    /// sign tells forward from backward motion, not left from right, so reversing straight gives
    /// -180. Below 0.01 m/s the direction means nothing and the result is 0.
    /// </summary>
    private static float RearSlipAngle(CarWatch w)
    {
        if (w.simple is null) return 0f;
        var b = w.body;
        Vec3 rear = b.Position + b.Rotation * w.simple.rearPoint;
        Vec3 v = b.GetPointVelocity(rear);
        Vec3 f = b.Rotation * Vec3.Forward;
        Vec3 flat = new(v.X, 0f, v.Z);
        if (flat.SqrMagnitude < 1e-4f) return 0f;
        return Vec3.Angle(new Vec3(f.X, 0f, f.Z), flat) * (Vec3.Dot(flat, f) < 0f ? -1f : 1f);
    }

    private void Rest(CarWatch w)
    {
        Vec3 d = w.body.Position - w.restMark;
        // Height is left out of the drift, while the speed below includes vertical motion.
        float drift = new Vec3(d.X, 0f, d.Z).Magnitude;
        float speed = w.body.Velocity.Magnitude;
        Log.Info(Text($"{Prefix}rest car={w.car.Name} drift={drift:0.0000} speed={speed:0.0000}"));
        if (drift > 0.01f || speed > 0.05f) Fail($"{w.car.Name} not at rest (drift {drift.ToString("0.0000", CultureInfo.InvariantCulture)}, speed {speed.ToString("0.0000", CultureInfo.InvariantCulture)})");
    }

    private void TopSpeed(CarWatch w)
    {
        float predicted = w.full is not null ? TopSpeedEstimate.ForFull(w.full) : w.simple is not null ? TopSpeedEstimate.ForSimple(w.simple) : 0f;
        // Without a positive prediction the ratio is 0, which falls outside both ranges and so
        // fails the check.
        float ratio = predicted > 0f ? w.topSpeed / predicted : 0f;
        Log.Info(Text($"{Prefix}top speed car={w.car.Name} measured={w.topSpeed * 3.6f:0.0} predicted={predicted * 3.6f:0.0} ratio={ratio:0.000}"));
        // The full model gets the wider range: 33 m/s measured against 40 predicted is 0.825,
        // which passes for a full car and fails for a simple one.
        bool ok = w.full is not null ? ratio is >= 0.80f and <= 1.01f : ratio is >= 0.97f and <= 1.02f;
        if (!ok) Fail($"{w.car.Name} top-speed ratio {ratio.ToString("0.000", CultureInfo.InvariantCulture)} out of range");
        if (w.full is not null && !w.reachedSixth) Fail($"{w.car.Name} never reached gear 6");
    }

    private void Turn(CarWatch w)
    {
        float heading = w.heading - w.turnHeading;
        Log.Info(Text($"{Prefix}turn car={w.car.Name} heading={heading:0.0} speed={w.body.Velocity.Magnitude * 3.6f:0.0}"));
        if (heading < 45f) Fail($"{w.car.Name} turned only {heading.ToString("0.0", CultureInfo.InvariantCulture)} degrees clockwise");
    }

    private void Finish()
    {
        // Stops OnPhysicsStep from doing further work, so the summary is printed once; the status
        // text keeps updating.
        done = true;
        float lap = RacingManager.Instance?.track?.Length ?? 0f;
        foreach (var w in watches)
        {
            if (w.track is null) continue;
            // An unknown lap length counts as 0 laps and therefore fails the 1.5 lap minimum.
            float laps = lap > 0f ? w.unwrapped / lap : 0f;
            Log.Info(Text($"{Prefix}AI car={w.car.Name} laps={laps:0.00}"));
            if (laps < 1.5f) Fail($"{w.car.Name} drove only {laps.ToString("0.00", CultureInfo.InvariantCulture)} laps");
        }
        if (failures.Count == 0) Log.Info(Prefix + "invariants ok");
        else foreach (var f in failures) Log.Info(Prefix + "invariant failed: " + f);
        Log.Info(Prefix + "done");
    }

    private void Fail(string what)
    {
        // The same text is kept once, so a rule broken on every step does not fill the list.
        // Messages that carry changing figures count separately, up to 50 in total.
        if (failures.Count < 50 && !failures.Contains(what)) failures.Add(what);
    }

    protected override void OnFrame()
    {
        if (status is null || !started) return;
        float t = Elapsed;
        if (t < nextStatus) return;
        // Refreshes at most four times per second of physics time.
        nextStatus = t + 0.25f;
        statusText.Clear();
        statusText.Append(Text($"t={t:0.0} s"));
        foreach (var w in watches)
        {
            statusText.Append('\n').Append(w.car.Name).Append(Text($"  {w.body.Velocity.Magnitude * 3.6f:0} km/h"));
            if (w.full?.GearBox is { } box) statusText.Append(Text($"  gear {box.CurrentGear}  {w.full.Engine!.RPM:0} rpm  slip {MaxSlide(w.full):0.00}"));
            else statusText.Append(Text($"  slip {RearSlipAngle(w):0.0} deg"));
        }
        string text = statusText.ToString();
        if (text == shownStatus) return;
        shownStatus = text;
        status.Text = text;
    }

    private static float MaxSlide(VehiclePhysics car)
    {
        float slip = 0f;
        // Before initialization the tyres are not touched and the slide reads 0.
        if (!car.Initialized) return 0f;
        for (int i = 0; i < 4; i++) slip = MathF.Max(slip, MathF.Abs(car.Tyres[i]!.Slide));
        return slip;
    }

    /// <summary>
    /// The parameter type matters: as a FormattableString the text is formatted here with a decimal
    /// point, while a plain string would already have been formatted in the machine's culture, for
    /// example as 0,5.
    /// </summary>
    private static string Text(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
