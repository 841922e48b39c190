/*
 * Runs one closure at a time as a small state machine over the player's world Z. OnFrame picks the
 * step method by location; that method starts a closure when MayStart allows it, requests a piece
 * each time nextObstacleDistance is passed, and ends with Close and a new start point. Road works
 * and guard rails share the same fields, and −1 in them means that nothing is open. Pieces go out
 * through Request as a message to the spawner's object, which reads the lane from the shared
 * state.
 */
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;

namespace Torvan;

/// <summary>
/// Lays long obstacles piece by piece as the player drives: in New York a closed lane (two big coins, then a
/// barrier every 14 m); in the USA a guard rail along the centre lane with gaps between runs. It decides where
/// and when; the spawner places the pieces.
/// </summary>
public class TrackObstaclesManager : Behaviour
{
    /// <summary>Argument of "SpawnSingleObstacle". The manager reuses one; the spawner reads it at once.</summary>
    public sealed class SpawnObstacleData
    {
        public ObjectType obstaclesType;
        public int selectedLane;
        public float zOffset;
    }

    [NotContent] public float roadWorksMinLenght, roadWorksMaxLenght, roadWorksMinDistance, roadWorksMaxDistance;
    [NotContent] public float guardRailMinLenght, guardRailMaxLenght, guardRailHoleMinDistance, guardRailHoleMaxDistance;
    public float roadWorksObstaclesFixedDistance = 14f;
    public float roadGuardRailFixedDistance = 49f;

    /// <summary>
    /// World Z past which the next closure may start, for guard rails as well as road works; 0 lets
    /// one start as soon as the player is past the origin.
    /// </summary>
    [NotContent] public float nextRoadWorksDistance;
    [NotContent] public float nextObstacleDistance = -1f;
    /// <summary>
    /// Also serves as the state flag: a negative value means that no closure is open.
    /// </summary>
    [NotContent] public float roadWorksEndDistance = -1f;
    [NotContent] public int roadWorksLane = -1;
    [NotContent] public int firstTwoBigCoinCounter;

    [NotContent] public TorvanSpawnManager? spawnManager;
    [NotContent] public TorvanGameplay? gameplayManager;
    [NotContent] public TorvanEnvironment? environmentManager;
    [NotContent] public PlayerKinematics? playerKin;

    private readonly SpawnObstacleData piece = new();
    /// <summary>
    /// Scratch list for StartRoadWorks; only the entries counted there are valid, the rest are left
    /// from earlier calls.
    /// </summary>
    private readonly int[] freeOfTrucks = new int[5];

    public int RoadWorksLane => roadWorksLane;

    protected override void OnCreate()
    {
        spawnManager = GetComponent<TorvanSpawnManager>();
        gameplayManager = GetComponent<TorvanGameplay>();
        environmentManager = GetComponent<TorvanEnvironment>();
        var data = TorvanDataLoader.Instance;
        if (data is null) return;
        roadWorksMinLenght = data.GetRoadworksData("min_duration");
        roadWorksMaxLenght = data.GetRoadworksData("max_duration");
        roadWorksMinDistance = data.GetRoadworksData("min_distance");
        roadWorksMaxDistance = data.GetRoadworksData("max_distance");
        guardRailMinLenght = data.GetCentralMudData("min_duration");
        guardRailMaxLenght = data.GetCentralMudData("max_duration");
        guardRailHoleMinDistance = data.GetCentralMudData("min_hole_duration");
        guardRailHoleMaxDistance = data.GetCentralMudData("max_hole_duration");
    }

    private TorvanEnvironment.Environments Location => environmentManager?.currentEnvironment ?? TorvanEnvironment.Environments.None;

    private bool FindPlayer()
    {
        if (playerKin is null || playerKin.IsDestroyed) playerKin = World.FindByTag("Player")?.GetComponent<PlayerKinematics>();
        return playerKin is not null;
    }

    /// <summary>
    /// Call FindPlayer first: this getter relies on playerKin being set.
    /// </summary>
    private float PlayerZ => playerKin!.PlayerRigidbody is { } b ? b.Position.Z : playerKin.Transform.Position.Z;

    private void RaceStarted()
    {
        nextRoadWorksDistance = 0f;
        nextObstacleDistance = -1f;
        roadWorksEndDistance = -1f;
        roadWorksLane = -1;
        // Only New York draws a first distance; elsewhere the start point stays 0, so a guard rail
        // begins as soon as z is above 0.
        if (Location == TorvanEnvironment.Environments.NY && FindPlayer())
            nextRoadWorksDistance = PlayerZ + Rng.Shared.Range(roadWorksMinDistance, roadWorksMaxDistance);
    }

    protected override void OnFrame()
    {
        if (!FindPlayer() || gameplayManager is null) return;
        bool running = gameplayManager.Gameplaystarted || playerKin!.PlayerIsStopping;
        if (!running || gameplayManager.GameState == TorvanGameplay.GameplayStates.Offgame) return;
        float z = PlayerZ;
        if (Location == TorvanEnvironment.Environments.NY) StepRoadWorks(z);
        else if (Location == TorvanEnvironment.Environments.USA) StepGuardRail(z);
    }

    private bool MayStart()
    {
        var car = gameplayManager!.CurrentSpecialCar;
        // The tank and the fire truck only keep a new closure from starting; one already open runs
        // on to its end.
        return roadWorksEndDistance < 0f && car != TorvanGameplay.CarId.Tank && car != TorvanGameplay.CarId.Firetruck;
    }

    private void StepRoadWorks(float z)
    {
        if (MayStart() && z > nextRoadWorksDistance) StartRoadWorks(z);
        if (nextObstacleDistance > 0f && z > nextObstacleDistance) PlaceRoadWorksPiece(z);
        // Tested after the placing step, so the closing frame can still lay a last piece.
        if (roadWorksEndDistance > 0f && z >= roadWorksEndDistance)
        {
            Close();
            nextRoadWorksDistance = z + Rng.Shared.Range(roadWorksMinDistance, roadWorksMaxDistance);
        }
    }

    private void StartRoadWorks(float z)
    {
        if (spawnManager is null) return;
        var trucks = spawnManager.GetLanesOccuppiedByTrucks();
        // With trucks in the way the state is left untouched, so the start is tried again in the
        // next frame.
        if (trucks.Count >= 5) return;
        int free = 0;
        for (int lane = 0; lane < 5; lane++) if (!trucks.Contains(lane)) freeOfTrucks[free++] = lane;
        if (free == 0) return;
        roadWorksEndDistance = z + Rng.Shared.Range(roadWorksMinLenght, roadWorksMaxLenght);
        roadWorksLane = freeOfTrucks[Rng.Shared.Range(0, free)];
        firstTwoBigCoinCounter = 0;
        // The lane and the counter have to be set before this call, since the first piece already
        // uses both.
        PlaceRoadWorksPiece(z);
        spawnManager.AvoidLaneForRoadWork(roadWorksLane);
    }

    private void PlaceRoadWorksPiece(float z)
    {
        firstTwoBigCoinCounter++;
        // Pieces 1 and 2 are coins and barriers follow from piece 3: a closure begun at z = 1000
        // lays coins there and just past 1014, and its first barrier just past 1028.
        Request(firstTwoBigCoinCounter <= 2 ? ObjectType.BonusMoneyBig : ObjectType.RoadWork, 0f);
        // Counted from where the player is now, so any overshoot of a frame carries into the next
        // spacing.
        nextObstacleDistance = z + roadWorksObstaclesFixedDistance;
    }

    private void StepGuardRail(float z)
    {
        if (MayStart() && z > nextRoadWorksDistance)
        {
            float s = z - 1f;
            roadWorksLane = 2;
            roadWorksEndDistance = s + Rng.Shared.Range(guardRailMinLenght, guardRailMaxLenght);
            // The rail counts from 1 m behind the player: a start at z = 100 gives s = 99, and the
            // first central piece comes due past 99 + 24 = 123.
            PlaceGuardRailPiece(s, ObjectType.StartGuardRail, 24f);
        }
        if (nextObstacleDistance > 0f && z > nextObstacleDistance)
        {
            PlaceGuardRailPiece(z - 1f, ObjectType.CentralGuardRail, roadGuardRailFixedDistance);
            // Looks one segment ahead, so the rail closes before its drawn end rather than after
            // it. With the end at 299 and pieces near 123, 171, 219 and 267, the last gives 267 +
            // 49 = 316 and closes the run.
            if (z + roadGuardRailFixedDistance >= roadWorksEndDistance)
            {
                // Has to come before Close, which clears the lane that Request reads.
                PlaceGuardRailPiece(z - 2f, ObjectType.EndGuardRail, -1f);
                Close();
                nextRoadWorksDistance = z + Rng.Shared.Range(guardRailHoleMinDistance, guardRailHoleMaxDistance);
            }
        }
    }

    private void PlaceGuardRailPiece(float at, ObjectType kind, float step)
    {
        // A negative step marks the end piece, which is shifted by 24 to follow the central piece
        // requested in the same frame.
        Request(kind, step < 0f ? 24f : 0f);
        nextObstacleDistance = at + step;
    }

    private void Request(ObjectType kind, float zOffset)
    {
        piece.obstaclesType = kind;
        piece.selectedLane = roadWorksLane;
        piece.zOffset = zOffset;
        // Without a spawner nothing is sent, yet the caller still moves its schedule on.
        spawnManager?.SceneObject.Send("SpawnSingleObstacle", piece, ReceiverRule.Optional);
    }

    /// <summary>
    /// Leaves nextRoadWorksDistance alone. Callers have to set it afterwards, or the old, already
    /// passed value would let a new closure start in the next frame.
    /// </summary>
    private void Close()
    {
        nextObstacleDistance = -1f;
        roadWorksEndDistance = -1f;
        roadWorksLane = -1;
    }

    /// <summary>Ends the current closure at once (no caller in the game).</summary>
    public void StopRoadWorks()
    {
        Close();
        bool usa = Location == TorvanEnvironment.Environments.USA;
        // The order of the tests matters: PlayerZ is read only after FindPlayer has succeeded. In
        // the USA, or without a player, the start point goes back to 0.
        nextRoadWorksDistance = usa || !FindPlayer() ? 0f : PlayerZ + Rng.Shared.Range(roadWorksMinDistance, roadWorksMaxDistance);
    }

    /// <summary>Ends the current guard-rail run at once (no caller in the game).</summary>
    public void StopGuardRail()
    {
        Close();
        nextRoadWorksDistance = FindPlayer() ? PlayerZ + Rng.Shared.Range(guardRailHoleMinDistance, guardRailHoleMaxDistance) : 0f;
    }
}
