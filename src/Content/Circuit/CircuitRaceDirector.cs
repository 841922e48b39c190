/*
 * Drives the race from a per-frame clock, elapsed, which starts after set-up and includes the hold
 * on the grid. Cars are registered with AddCar while the scene is built; the first frame wraps
 * each in a CarWatch and freezes it, and OnAfterFrame then releases them, watches the road, notes
 * finishes and refreshes the HUD. The race ends through FinalOrder, reached directly when all cars
 * are done or by way of CallOff, and the ordered flag lets that happen once. The OnCar methods
 * take reports by car number, which is the registration index plus one.
 */
using System.Globalization;
using System.Text;

namespace Torvan.Content;

/// <summary>
/// Runs the circuit check: sets the level up on its first frame, holds the grid for 2 s, logs laps, finishes, cars
/// leaving the road and respawns, calls the race off 45 s after the winner and names the final order.
/// </summary>
[RunOrder(RaceOrder.Director)]
public sealed class CircuitRaceDirector : Behaviour
{
    /// <summary>
    /// What the director remembers about one car between frames. The entry for a number sits at
    /// cars[number - 1], so the list must stay in registration order; FinalOrder sorts a copy for
    /// that reason.
    /// </summary>
    private sealed class CarWatch
    {
        public int number;
        public VehicleRaceData race = null!;
        public VehicleTrackData track = null!;
        public VehiclePhysics? physics;
        public VehicleRespawner? respawner;
        public bool offRoad;
        public float onRoadTime;
        public bool finished;
    }

    public float holdTime = 2f;
    public float callOffDelay = 45f;
    public bool quitAtEnd;
    public RaceHud? hud;
    public FollowVehicleClassic? camera;
    public int followed = 4;
    private readonly List<CarWatch> cars = new();
    /// <summary>
    /// Filled by AddCar during the build and read once on the first frame; a car added after that
    /// gets no CarWatch.
    /// </summary>
    private readonly List<SceneObject> carObjects = new();
    private float elapsed;
    private bool started;
    private bool released;
    /// <summary>
    /// Negative means no car has finished yet; quitAt uses the same convention for no quit being
    /// due.
    /// </summary>
    private float firstFinish = -1f;
    private bool ordered;
    private float quitAt = -1f;
    private readonly StringBuilder line = new();

    public void AddCar(SceneObject car) => carObjects.Add(car);

    /// <summary>
    /// The frame limit found in OnCreate, put back by OnDestroyed so that the cap does not outlast
    /// this scene. A negative value means nothing was saved.
    /// </summary>
    private float previousMaxDelta = -1f;

    /// <summary>
    /// A frame advances the race by at most 1/60 s, so a window on a busy machine shows the same moment of the race at
    /// the same frame as the headless host (slower, never skipping ahead).
    /// </summary>
    protected override void OnCreate()
    {
        previousMaxDelta = Time.MaxDelta;
        Time.MaxDelta = 1f / 60f;
    }

    protected override void OnDestroyed()
    {
        if (previousMaxDelta > 0f) Time.MaxDelta = previousMaxDelta;
    }

    protected override void OnFirstFrame()
    {
        LevelRoot.Instance?.Initialize();
        for (int i = 0; i < carObjects.Count; i++)
        {
            var o = carObjects[i];
            var watch = new CarWatch
            {
                number = i + 1,
                race = o.GetComponent<VehicleRaceData>()!,
                track = o.GetComponent<VehicleTrackData>()!,
                physics = o.GetComponent<VehiclePhysics>(),
                respawner = o.GetComponent<VehicleRespawner>(),
            };
            cars.Add(watch);
            watch.physics?.Freeze(true);
        }
        var manager = RacingManager.Instance;
        float length = manager?.track?.Length ?? 0f;
        Log.Info(Text($"Race: start cars={cars.Count} laps={manager?.laps ?? 0} length={length:0.0}"));
        started = true;
    }

    protected override void OnAfterFrame()
    {
        if (!started) return;
        float dt = Time.Delta;
        elapsed += dt;
        if (!released && elapsed >= holdTime)
        {
            released = true;
            foreach (var c in cars)
            {
                c.physics?.Unfreeze();
                // Held on the grid is not stuck: the AI would otherwise start by backing away from the line.
                c.physics?.GetComponent<VehicleAIBase>()?.ResetStuck();
            }
        }
        // Starting from false for an empty list keeps a race without cars from counting as
        // finished.
        bool allDone = cars.Count > 0;
        foreach (var c in cars)
        {
            WatchRoad(c, dt);
            // RaceEnded stays of interest on later frames, so the finished flag limits the log
            // line to one per car.
            if (c.race.RaceEnded && !c.finished)
            {
                c.finished = true;
                if (firstFinish < 0f) firstFinish = elapsed;
                Log.Info(Text($"Race: finish car {c.number} position {c.race.Position} time {c.race.RaceTime:0.0}"));
            }
            allDone &= c.race.RaceEnded;
        }
        // With the first finish at elapsed 130 and a delay of 45, the call-off comes on the first
        // frame at or after 175, unless the rest have finished by then. CallOff sets ordered
        // through FinalOrder, so the next line cannot name the order a second time.
        if (!ordered && firstFinish >= 0f && !allDone && elapsed - firstFinish >= callOffDelay) CallOff();
        if (!ordered && allDone) FinalOrder();
        // The followed number counts from 1 and is clamped to a valid index: with four cars, 0
        // picks the first and 9 the last. Refresh ignores a null car.
        hud?.Refresh(cars.Count > 0 ? cars[System.Math.Clamp(hud.followed - 1, 0, cars.Count - 1)].race : null, RacingManager.Instance?.laps ?? 0);
        if (quitAt >= 0f && elapsed >= quitAt)
        {
            // Cleared before quitting so that the request is made once, even if more frames
            // follow.
            quitAt = -1f;
            App.Quit();
        }
    }

    /// <summary>A car leaves the road when it is off every token or more than the road's half-width from the centre.</summary>
    private void WatchRoad(CarWatch c, float dt)
    {
        if (!released || c.race.RaceEnded) return;
        bool off = !c.track.IsOnToken || MathF.Abs(c.track.Trasversal) > 1f;
        if (off)
        {
            // Being off restarts the on-road timer, and only 2 s of unbroken driving on the road
            // clears offRoad. A car that returns for 1.5 s and slides off again is therefore
            // logged as one departure, not two.
            c.onRoadTime = 0f;
            if (c.offRoad) return;
            c.offRoad = true;
            Log.Info(Text($"Race: car {c.number} left the road at track position {c.track.TrackPosition:0.0}"));
            return;
        }
        c.onRoadTime += dt;
        if (c.offRoad && c.onRoadTime >= 2f) c.offRoad = false;
    }

    private void CallOff()
    {
        // Prefers the finished car in position 1 and otherwise takes the first finished one in the
        // list. With none, it returns with ordered still false, so the next frame tries again.
        var winner = cars.Find(c => c.race.RaceEnded && c.race.Position == 1) ?? cars.Find(c => c.race.RaceEnded);
        if (winner is null) return;
        foreach (var c in cars)
        {
            if (c.race.RaceEnded) continue;
            c.race.ForceRaceEnd(winner.race);
            // Marks the forced car as reported; otherwise OnAfterFrame would log an ordinary
            // finish for it on the next frame.
            c.finished = true;
            Log.Info("Race: called off, car " + c.number + " forced to finish");
        }
        foreach (var c in cars) c.race.UpdatePosition();
        FinalOrder();
    }

    private void FinalOrder()
    {
        ordered = true;
        foreach (var c in cars) c.race.UpdatePosition();
        var order = new List<CarWatch>(cars);
        // List.Sort is not stable, so equal positions are settled by car number to keep the logged
        // order repeatable.
        order.Sort((a, b) => a.race.Position != b.race.Position ? a.race.Position.CompareTo(b.race.Position) : a.number.CompareTo(b.number));
        line.Clear().Append("Race: final order");
        foreach (var c in order) line.Append(' ').Append(c.number.ToString(CultureInfo.InvariantCulture));
        Log.Info(line.ToString());
        // The quit waits one more second of race time, and OnAfterFrame carries it out.
        if (quitAtEnd) quitAt = elapsed + 1f;
    }

    public void OnCarLap(int number, VehicleRaceData data)
    {
        int laps = RacingManager.Instance?.laps ?? 0;
        // Lap counts outside 1 to the race's total are not logged: in a 3-lap race a count of 4 is
        // dropped. Without a racing manager the total is 0 and nothing is logged.
        if (data.Lap >= 1 && data.Lap <= laps) Log.Info(Text($"Race: lap {data.Lap} car {number} position {data.Position}"));
    }

    public void OnCarRespawn(int number)
    {
        // This also covers calls before the first frame, when the list is still empty.
        if (number < 1 || number > cars.Count) return;
        var c = cars[number - 1];
        float at = c.respawner?.maxTrackPos ?? c.track.TrackPosition;
        Log.Info(Text($"Race: car {number} respawn at track position {at:0.0}"));
    }

    /// <summary>A hard knock on the followed car shakes the camera.</summary>
    public void OnCarContact(int number, float speed)
    {
        if (number != followed || speed <= 3f || camera is null) return;
        float now = Ravix.Core.TimeManager.Instance?.MasterSource.TotalTime ?? 0f;
        camera.StartNoise(now, 0.4f, 0.3f, true);
    }

    public void OnCarMapPos(int number, int x, int y) => hud?.MoveDot(number, x, y);

    protected override void OnAppQuit()
    {
        int inView = 0;
        // This local hides the chase camera field; the count uses the main camera.
        var camera = Camera.Main;
        if (camera is not null)
            foreach (var o in carObjects)
            {
                var v = camera.WorldToViewportPoint(o.Transform.Position);
                // A positive Z rejects cars behind the camera. Only the car's origin is tested, so
                // a car hidden behind something still counts.
                if (v.Z > 0f && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f) inView++;
            }
        int quads = 0;
        foreach (var o in carObjects)
            foreach (var w in o.GetComponentsInChildren<WheelGraphics>(true)) quads += w.SkidQuads;
        Log.Info(Text($"Race: at quit frame {Time.FrameCount}, cars in view {inView}, skid quads {quads}"));
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until the invariant culture is applied, so 12.5
    /// is logged with a point on every machine.
    /// </summary>
    private static string Text(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
