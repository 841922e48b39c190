/*
 * Drives a player through a RoadRig and checks which obstacles TrackObstaclesManager lays for each
 * location. Equal minimum and maximum settings fix the lengths and gaps, so distances can be
 * checked in metres. DriveFrames moves the car in small steps with one host step each, because
 * obstacles are laid as the player passes scheduled distances. Results are read from the spawner's
 * list of placed objects or from an ObstacleRecorder that hears the requests.
 */
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;
using Env = Torvan.TorvanEnvironment.Environments;

namespace Torvan.Tests.Run;

/// <summary>Road works in New York, the centre rail in the USA, nothing elsewhere.</summary>
public class ObstacleTests
{
    /// <summary>
    /// The empty rule list keeps rule-driven spawns off the road, so they do not mix with the
    /// obstacles. The location is loaded before the run starts, so its pools are there when the run
    /// needs them.
    /// </summary>
    private static RoadRig Rig(Env env)
    {
        var rig = new RoadRig(env, rules: new List<SpawnableObjectClass>());
        rig.LoadLocation(env);
        rig.StartRun();
        return rig;
    }

    /// <summary>
    /// Starts from the player's current distance, so consecutive calls continue the same drive, and
    /// it includes the end value when the steps hit it. The step size limits accuracy: a piece can
    /// come up to one step late.
    /// </summary>
    private static void DriveFrames(RoadRig rig, float to, float step = 2f)
    {
        for (float z = rig.Player.Distance; z <= to; z += step)
        {
            rig.DriveTo(z);
            rig.Host.Step();
        }
    }

    [Fact]
    public void ANewYorkClosureLaysTwoBigCoinsThenABarrierEvery14MetresAndCloses()
    {
        using var rig = Rig(Env.NY);
        var o = rig.Obstacles;
        // These values must be set before RaceStarted, because that message uses them to schedule
        // the first closure.
        o.roadWorksMinLenght = o.roadWorksMaxLenght = 100f;
        o.roadWorksMinDistance = o.roadWorksMaxDistance = 500f;
        rig.Managers.Send("RaceStarted");
        Assert.Equal(500f, o.nextRoadWorksDistance);

        DriveFrames(rig, 499f, 1f);
        Assert.Equal(-1, o.RoadWorksLane);
        // The closure opens near 500 m and runs for 100 m, so driving to 601 m takes it past its
        // end and back to lane -1.
        DriveFrames(rig, 601f, 1f);

        var pieces = rig.Spawner.opponents.Where(p => p.GetComponent<SpawnableObjectType>()!.type is ObjectType.RoadWork or ObjectType.BonusMoneyBig).ToList();
        Assert.Equal(ObjectType.BonusMoneyBig, pieces[0].GetComponent<SpawnableObjectType>()!.type);
        Assert.Equal(ObjectType.BonusMoneyBig, pieces[1].GetComponent<SpawnableObjectType>()!.type);
        Assert.All(pieces.Skip(2), p => Assert.Equal(ObjectType.RoadWork, p.GetComponent<SpawnableObjectType>()!.type));
        var zs = pieces.Select(p => p.Transform.Position.Z).ToList();
        // The spacing is 14 m, and with 1 m frames a piece can come up to a metre late, hence the
        // upper limit of 15.01.
        Assert.All(zs.Zip(zs.Skip(1)), p => Assert.InRange(p.Second - p.First, 14f, 15.01f));
        // Pieces are laid about 200 m ahead of the player, so a closure opening at 500 m puts its
        // first coin just past 700 m.
        Assert.InRange(zs[0], 700f, 702f);
        Assert.Single(pieces.Select(p => p.Transform.Position.X).Distinct());
        Assert.Equal(-1, o.RoadWorksLane);
        // The next closure is counted from the end of this one: about 601 + 500 = 1101.
        Assert.Equal(1101f, o.nextRoadWorksDistance, 0);
        Assert.All(pieces.Where(p => p.GetComponent<BonusBehaviour>() is not null), p => Assert.True(p.GetComponent<BonusBehaviour>()!.IsInRoadWorks));
    }

    [Fact]
    public void ClosuresAvoidTruckLanesAndNeverStartBesideFiveTrucks()
    {
        using var rig = Rig(Env.NY);
        var o = rig.Obstacles;
        o.roadWorksMinLenght = o.roadWorksMaxLenght = 50f;
        rig.DriveTo(100f);
        rig.Spawner.nextTruckLane = 0;
        // Trucks fill every lane but 2, which leaves one lane for a closure.
        foreach (int lane in new[] { 0, 1, 3, 4 })
        {
            rig.Spawner.nextTruckLane = lane;
            rig.Spawner.SpawnObject(new SpawnableObjectClass(ObjectType.TruckNormal, 0, 0, 0, 0, 0), 1, 0f, lane, Vec3.Zero);
        }
        // A lane choice that ignored the trucks would have to hit lane 2 ten times in a row to
        // pass. Each round makes a closure due by setting its distance to 0, then stops it so that
        // the next can start.
        for (int run = 0; run < 10; run++)
        {
            o.nextRoadWorksDistance = 0f;
            rig.Host.Step();
            Assert.Equal(2, o.RoadWorksLane);
            o.StopRoadWorks();
        }
        // The fifth truck takes the last free lane, so a closure that is due must not open.
        rig.Spawner.nextTruckLane = 2;
        rig.Spawner.SpawnObject(new SpawnableObjectClass(ObjectType.TruckNormal, 0, 0, 0, 0, 0), 1, 0f, 2, Vec3.Zero);
        o.nextRoadWorksDistance = 0f;
        rig.Host.Step();
        rig.Host.Step();
        Assert.Equal(-1, o.RoadWorksLane);
    }

    [Fact]
    public void TheUsaLaysAStartPieceMiddlePiecesEvery49MetresAndAnEndPieceThenAGap()
    {
        using var rig = Rig(Env.USA);
        // The recorder has to be in place before RaceStarted, or it could miss the start piece.
        var heard = rig.Managers.AddComponent<ObstacleRecorder>().Heard;
        var o = rig.Obstacles;
        o.guardRailMinLenght = o.guardRailMaxLenght = 300f;
        o.guardRailHoleMinDistance = o.guardRailHoleMaxDistance = 250f;
        rig.Managers.Send("RaceStarted");
        // The rail ends by about 301 m and the next is due 250 m later, beyond 420 m. The last
        // request heard is therefore the end piece of this first rail.
        DriveFrames(rig, 420f, 1f);

        Assert.Equal(ObjectType.StartGuardRail, heard[0].kind);
        Assert.Equal(ObjectType.EndGuardRail, heard[^1].kind);
        Assert.Equal(24f, heard[^1].offset);
        Assert.All(heard, h => Assert.Equal(2, h.lane));
        var mids = heard.Where(h => h.kind == ObjectType.CentralGuardRail).Select(h => h.z).ToList();
        // The z values are the player's positions at each request. The first middle piece follows
        // the start by 24 m and the others come every 49 m.
        Assert.Equal(24f, mids[0] - heard[0].z, 0);
        Assert.All(mids.Zip(mids.Skip(1)), p => Assert.Equal(49f, p.Second - p.First, 0));
        Assert.InRange(heard[^1].z, 300f - 49f, 300f + 1f);
        Assert.Equal(-1, o.RoadWorksLane);
        Assert.Equal(heard[^1].z + 250f, o.nextRoadWorksDistance, 0);
    }

    [Theory]
    [InlineData(Env.Europe)]
    [InlineData(Env.Asia)]
    public void EuropeAndAsiaHaveNeither(Env env)
    {
        using var rig = Rig(env);
        var heard = rig.Managers.AddComponent<ObstacleRecorder>().Heard;
        DriveFrames(rig, 4000f, 10f);
        Assert.Empty(heard);
        Assert.Equal(-1, rig.Obstacles.RoadWorksLane);
    }

    [Fact]
    public void NoClosureStartsWhileTheTankDrives()
    {
        using var rig = Rig(Env.NY);
        rig.Obstacles.nextRoadWorksDistance = 10f;
        rig.SetGameplay("specialCarInUse", TorvanGameplay.CarId.Tank);
        DriveFrames(rig, 400f, 5f);
        // The closure was due at 10 m, so only the tank holds it back. It is delayed rather than
        // dropped: once the tank is gone, it opens within the next 20 m.
        Assert.Equal(-1, rig.Obstacles.RoadWorksLane);
        rig.SetGameplay("specialCarInUse", TorvanGameplay.CarId.None);
        DriveFrames(rig, 420f, 5f);
        Assert.InRange(rig.Obstacles.RoadWorksLane, 0, 4);
    }
}

/// <summary>Hears the obstacle pieces requested of the spawner, with the player's z at the request.</summary>
public class ObstacleRecorder : Behaviour
{
    /// <summary>
    /// Kept in the order of arrival, which the tests use to find the start and end pieces.
    /// </summary>
    public readonly List<(ObjectType kind, int lane, float offset, float z)> Heard = new();

    /// <summary>
    /// Called by message name, so the name and parameter type must match what the manager sends. It
    /// needs an object tagged Player in the world.
    /// </summary>
    private void SpawnSingleObstacle(TrackObstaclesManager.SpawnObstacleData d) =>
        Heard.Add((d.obstaclesType, d.selectedLane, d.zOffset, World.FindByTag("Player")!.Transform.Position.Z));
}
