/*
 * Builds a small race world and checks how crossings, laps, positions and the minimap come out of
 * it. The constructor puts a level root, a racing manager, a 1000 m track and a three-lap race in
 * place, and Line and Car add to that world. The tests on lines and checkpoints share one order:
 * build the objects, step the host once, call Initialize on the root, then move the car and read
 * what Heard recorded. The tests on positions skip Initialize and write the race fields directly,
 * and the minimap test needs only a map with bounds.
 */
using Ravix.Math;

namespace Torvan.Tests.VehicleSim;

/// <summary>Checklines, checkpoints, laps, race positions, the called-off race and the minimap formula.</summary>
public class RaceLogicTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LevelRoot root;
    private readonly RacingManager manager;

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the first object is
    /// created. xUnit makes a new instance for each test case, so no race state carries over
    /// between rows.
    /// </summary>
    public RaceLogicTests()
    {
        var rootObject = World.CreateObject("LevelRoot");
        root = rootObject.AddComponent<LevelRoot>();
        root.worldBoundsMin = new Vec3(-500f, -100f, -500f);
        root.worldBoundsMax = new Vec3(500f, 100f, 500f);
        manager = rootObject.AddComponent<RacingManager>();
        manager.track = rootObject.CreateChild("Track").AddComponent<Track>();
        manager.track.maxLength = 1000f;
        manager.laps = 3;
    }

    public void Dispose() => host.Dispose();

    /// <summary>Records the race messages a car hears.</summary>
    private sealed class Heard : Behaviour
    {
        /// <summary>
        /// Messages are kept as text in the order they arrive, lap changes mixed in with the
        /// crossings, so a test interested in one kind must filter by prefix.
        /// </summary>
        public readonly List<string> lines = new();
        private void OnCheckline(ChecklinesManager.Message m) => lines.Add((m.front ? "front " : "back ") + m.checkline!.SceneObject.Name);
        private void OnCheckpointEnter(Checkpoint c) => lines.Add("enter " + c.SceneObject.Name);
        private void OnCheckpointExit(Checkpoint c) => lines.Add("exit " + c.SceneObject.Name);
        private void OnRaceLapChanged(VehicleRaceData d) => lines.Add("lap " + d.Lap);
    }

    /// <summary>
    /// Adds the car to the manager's vehicle list by hand and attaches Heard to the same object
    /// that carries the race data, which is where the race messages arrive.
    /// </summary>
    private (SceneObject car, Heard heard) Car(string name, Vec3 at)
    {
        var car = root.SceneObject.CreateChild(name);
        car.Transform.Position = at;
        car.AddComponent<BoxCollider>().Size = new Vec3(1.8f, 1f, 4f);
        car.AddComponent<MovableLevelObject>();
        car.AddComponent<VehicleTrackData>();
        var race = car.AddComponent<VehicleRaceData>();
        manager.vehicles.Add(race);
        return (car, car.AddComponent<Heard>());
    }

    /// <summary>
    /// Sets only Z and runs one step per value, so a crossing shows up as the change between two
    /// neighbouring values. X and Y stay as the car was placed.
    /// </summary>
    private void Drive(SceneObject car, params float[] zs)
    {
        foreach (float z in zs)
        {
            var p = car.Transform.Position;
            car.Transform.Position = new Vec3(p.X, p.Y, z);
            host.Step(1);
        }
    }

    /// <summary>
    /// Reuses the object that carries a ChecklinesManager if the level has one, otherwise creates a
    /// new parent. The caller must still add the line to the manager's list.
    /// </summary>
    private Checkline Line(string name, float width)
    {
        var lines = root.SceneObject.GetComponentInChildren<ChecklinesManager>()?.SceneObject ?? root.SceneObject.CreateChild("Checklines");
        var o = lines.CreateChild(name);
        o.AddComponent<LevelObject>();
        var line = o.AddComponent<Checkline>();
        line.width = width;
        return line;
    }

    /// <summary>
    /// The 14 m line reaches 7 m to each side, so x = 0 crosses it and x = 9 passes beside it. The
    /// first row stops at exactly z = 0 and still expects a front crossing.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { -2f, -0.5f, 0f }, "front Finish")]
    [InlineData(0f, new[] { 2f, 0.5f, -1f }, "back Finish")]
    [InlineData(9f, new[] { -2f, -0.5f, 1f }, "")]
    public void ACheckline_CountsCrossingsWithinItsWidthOnly(float x, float[] zs, string expected)
    {
        var line = Line("Finish", 14f);
        root.SceneObject.CreateChild("Managers").AddComponent<ChecklinesManager>().checklines.Add(line);
        var (car, heard) = Car("Car", new Vec3(x, 0.5f, zs[0]));
        host.Step(1);
        root.Initialize();
        // The first value repeats the position the car was created at, so the first step gives the
        // line a starting side without any movement.
        Drive(car, zs);
        Assert.Equal(expected, string.Join(",", heard.lines.Where(l => !l.StartsWith("lap"))));
    }

    [Fact]
    public void CrossingTheLineBackAndForthCountsOneLapAndTheFourthCrossingOfThreeLapsEndsTheRace()
    {
        var line = Line("Finish", 14f);
        root.SceneObject.CreateChild("Managers").AddComponent<ChecklinesManager>().checklines.Add(line);
        // Being in the manager's checkline list is not the same as being a finish line; this
        // second list is the racing manager's own, and the lap count is tested through it.
        manager.finishChecklines.Add(line);
        var (car, heard) = Car("Car", new Vec3(0f, 0.5f, -2f));
        var race = car.GetComponent<VehicleRaceData>()!;
        host.Step(1);
        root.Initialize();
        // This goes over the line forward, back and forward again. The second forward crossing
        // must not add a lap, because the car has only undone its own step back.
        Drive(car, -1f, 1f, -1f, 1f, 2f);
        Assert.Equal(1, race.Lap);
        Assert.True(race.RaceStarted);
        for (int lap = 0; lap < 3; lap++)
        {
            // Round the circuit: away beside the line, back behind it, then over it.
            foreach (var (x, z) in new[] { (30f, 2f), (30f, -1f), (0f, -1f), (0f, 1f) })
            {
                // From (30, 2) to (30, -1) the car passes z = 0 at 30 m to the side, outside the 7
                // m half width, so that move is no crossing. Only the last move, from z = -1 to z
                // = 1 at x = 0, counts, which gives one lap per round.
                car.Transform.Position = new Vec3(x, 0.5f, z);
                host.Step(1);
            }
        }
        // Lap 1 begins at the first crossing, so three full laps end when the counter reaches 4.
        // Each number appears once, which also proves that the shuffle at the start sent no extra
        // message.
        Assert.Equal(new[] { "lap 1", "lap 2", "lap 3", "lap 4" }, heard.lines.Where(l => l.StartsWith("lap")));
        Assert.True(race.RaceEnded);
    }

    /// <summary>
    /// The value 7 is not a shape the other rows use, and it must give neither entry nor exit
    /// rather than fall back to one of them.
    /// </summary>
    [Theory]
    [InlineData(Checkpoint.Type.Spherical, "enter Apex,exit Apex")]
    [InlineData(Checkpoint.Type.Cylindrical, "enter Apex,exit Apex")]
    [InlineData((Checkpoint.Type)7, "")]
    public void ACheckpointTellsEntryAndExitByItsShape(Checkpoint.Type type, string expected)
    {
        var points = root.SceneObject.CreateChild("Checkpoints");
        var o = points.CreateChild("Apex");
        o.Transform.Position = new Vec3(0f, 3f, 0f);
        o.AddComponent<LevelObject>();
        var point = o.AddComponent<Checkpoint>();
        point.type = type;
        point.radius = 8f;
        points.AddComponent<CheckpointsManager>();
        // 3 m below the centre: inside the cylinder at 7 m along, inside the sphere only nearer than 7.4 m.
        var (car, heard) = Car("Car", new Vec3(0f, 0f, -12f));
        host.Step(1);
        root.Initialize();
        // Both shapes are entered at z = -7 and left at z = 10. For the sphere, 7 m along and 3 m
        // down is about 7.6 m from the centre, under the radius of 8.
        Drive(car, -10f, -7f, -4f, 0f, 4f, 7f, 10f);
        Assert.Equal(expected, string.Join(",", heard.lines));
    }

    /// <summary>
    /// Distance raced is (counter - 1) × 1000 + track position, so the first row gives 100, 200,
    /// 1050 and 200 m. The two cars at 200 m each count the other as ahead, so both are third and
    /// nobody is second.
    /// </summary>
    [Theory]
    // Counters and track positions of four cars, and the positions they must get; ties count the other as ahead.
    [InlineData(new[] { 1, 1, 2, 1 }, new[] { 100f, 200f, 50f, 200f }, new[] { 4, 3, 1, 3 })]
    [InlineData(new[] { 2, 2, 2, 2 }, new[] { 10f, 20f, 30f, 40f }, new[] { 4, 3, 2, 1 })]
    public void RacePositionsFollowTheDistanceRaced(int[] counters, float[] trackPositions, int[] positions)
    {
        var cars = new List<VehicleRaceData>();
        for (int i = 0; i < 4; i++) cars.Add(Car("Car" + i, new Vec3(i * 5f, 0f, 0f)).car.GetComponent<VehicleRaceData>()!);
        host.Step(1);
        for (int i = 0; i < 4; i++)
        {
            cars[i].flCounter = counters[i];
            cars[i].trackData!.trackPos = trackPositions[i];
        }
        // No step runs between writing the values and this call, so the positions rest on the
        // numbers above alone.
        foreach (var c in cars) c.UpdatePosition();
        Assert.Equal(positions, cars.Select(c => c.Position));
    }

    [Fact]
    public void AFinishedCarLosesOnlyToFasterFinishersAndACalledOffCarIsTimedFromTheWinner()
    {
        var a = Car("A", Vec3.Zero).car.GetComponent<VehicleRaceData>()!;
        var b = Car("B", new Vec3(5f, 0f, 0f)).car.GetComponent<VehicleRaceData>()!;
        host.Step(1);
        a.raceEnded = true;
        a.totalTime = 120f;
        b.flCounter = 3;
        b.trackData!.trackPos = 500f; // 2500 m raced of 3000
        b.ForceRaceEnd(a);
        Assert.True(b.RaceEnded);
        // B still has 500 m of the 3000 m to go, so it gets the winner's time plus the winner's
        // average pace over the rest: 120 + 20 = 140 s. That is slower than A, which keeps first
        // place.
        Assert.Equal(120f + 120f * 500f / 3000f, b.RaceTime, 3);
        a.UpdatePosition();
        b.UpdatePosition();
        Assert.Equal(1, a.Position);
        Assert.Equal(2, b.Position);
    }

    /// <summary>
    /// The bounds span -100 to 100 on both axes and the image 256 pixels, so x = -50 gives 50 / 200
    /// × 256 = 64. Image Y runs against world Z, so z = 100 is at the top, and z = -400 is held at
    /// the edge, 256.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 128, 128)]
    [InlineData(100f, 0f, 256, 128)]
    [InlineData(-50f, 100f, 64, 0)]
    [InlineData(0f, -400f, 128, 256)]
    public void TheMinimapPlacesAWorldPointOnItsImage(float x, float z, int px, int py)
    {
        var map = root.SceneObject.CreateChild("Map").AddComponent<TrackMap>();
        map.bounds = new RavixBounds(RavixVector3.zero, new RavixVector3(200f, 0f, 200f));
        Assert.True(TrackMapMarker.Compute(map, new Vec3(x, 0f, z), out int ix, out int iy));
        Assert.Equal((px, py), (ix, iy));
        // A map with no width has no scale along X, so Compute must report failure instead of
        // dividing by zero.
        map.bounds = new RavixBounds(RavixVector3.zero, new RavixVector3(0f, 0f, 200f));
        Assert.False(TrackMapMarker.Compute(map, Vec3.Zero, out _, out _));
    }
}
