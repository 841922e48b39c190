/*
 * Carries out placement requests for police cars, the helicopter, road blocks and single
 * road-works pieces. Each handler takes an object from TorvanObjectsPool, places it relative to
 * PlayerZ and stamps its kind with MarkKind, which the removal check later reads back. All but the
 * helicopter then go through AddOpponent into the shared opponents list, from which they are
 * returned to the pool. Road blocks and obstacle pieces also write freeLanes, the timers that
 * ChooseFreeLane respects and OnFrame counts down.
 */
using System.Collections;
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;

namespace Torvan;

public partial class TorvanSpawnManager
{
    /// <summary>Police cars and the helicopter, placed for the enemies manager.</summary>
    private void ActivateBadGuy(TorvanEnemiesManager.EnemyData data)
    {
        var pool = TorvanObjectsPool.Instance;
        if (pool is null) return;
        if (data.type == ObjectType.Helicopter)
        {
            // A helicopter that is still held is used again; the pool is asked only when the
            // reference is empty or destroyed.
            var heli = helicopterOpponent ? helicopterOpponent : pool.RequestObject(ObjectType.Helicopter);
            if (heli is null) return;
            heli.SetActive(true);
            heli.Transform.Rotation = Quat.Identity;
            MarkKind(heli, ObjectType.Helicopter);
            PlaceBadGuy(heli);
            // The helicopter stays out of opponents, so CheckForRemoval never looks at it. This
            // field is what DestroyAllObjects uses to switch it off.
            helicopterOpponent = heli;
            return;
        }
        float playerZ = PlayerZ, playerX = player is null ? 0f : player.Transform.Position.X;
        for (int a = 0; a < data.quantity; a++)
        {
            var obj = pool.RequestObject(data.type);
            if (obj is null) continue;
            var police = obj.GetComponent<PoliceBehaviour>();
            if (police is not null)
            {
                police.enterStyle = data.enterStyle;
                // Turns run against the placing order: with a quantity of 3 the cars get 2, 1 and
                // 0. ActivateNextPoliceCar later picks cars by the difference between these
                // numbers.
                police.MyTurn = data.quantity - 1 - a;
            }
            bool fromFront = data.enterStyle == PoliceBehaviour.EnterStyle.FromFront;
            // Cars from the front line up on the player's X, 30 apart beyond the spawn distance.
            // The others start behind at 10, 50 and 90 for a = 0, 1 and 2.
            obj.Transform.SetPositionAndRotation(
                fromFront ? new Vec3(playerX, 0f, playerZ + SpawnAheadDistance + 30f * a) : new Vec3(0f, 0f, playerZ - 10f - 40f * a),
                Quat.Identity);
            if (!fromFront) obj.Send("InitializeDistance", a, ReceiverRule.Optional);
            MarkKind(obj, data.type);
            PlaceBadGuy(obj);
            AddOpponent(obj);
        }
    }

    private void PlaceBadGuy(SceneObject obj)
    {
        var vehicle = obj.GetComponent<OpponentKinematics>();
        if (vehicle is not null)
        {
            // No check for −1 is needed: when every lane is closed, ChooseBadGuyLane ignores the
            // timers and still has at least four lanes to draw from. The lane is set before
            // OnReset is sent, as in SpawnObject.
            vehicle.currentLane = ChooseBadGuyLane();
            obj.Send("OnReset", ReceiverRule.Optional);
        }
        obj.Send("Initialize", true, ReceiverRule.Optional);
    }

    /// <summary>A police road block: the lane closes at once, the block stands in it 4 s later.</summary>
    private void ActivateBlockRoad(int lane)
    {
        if (lane is < 0 or > 4) return;
        StartSequence(BlockRoad(lane));
    }

    private IEnumerator BlockRoad(int lane)
    {
        // Six seconds cover the four-second wait and leave about two more, so nothing new is
        // placed in the lane just as the block appears.
        freeLanes[lane] = 6f;
        yield return Wait.Seconds(4f);
        var obj = TorvanObjectsPool.Instance?.RequestObject(ObjectType.RoadBlock);
        // With no block to place, the sequence just ends and the lane reopens when its timer runs
        // out.
        if (obj is null) yield break;
        // PlayerZ is read after the wait, so the block stands ahead of where the player is now,
        // not where the request was made.
        obj.Transform.SetPositionAndRotation(
            new Vec3(TorvanEnvironment.LaneX(lane), 0f, PlayerZ + SpawnAheadDistance),
            Quat.Euler(0f, lane <= 2 ? 120f : 220f, 0f));
        MarkKind(obj, ObjectType.RoadBlock);
        AddOpponent(obj);
        AvoidLaneForRoadWork(lane);
    }

    /// <summary>Every car in the lane is told to leave it.</summary>
    public void AvoidLaneForRoadWork(int lane)
    {
        for (int i = 0; i < opponents.Count; i++)
        {
            var entry = opponents[i];
            if (!entry || KindOf(entry) != ObjectType.TrafficVehicle) continue;
            var vehicle = entry.GetComponent<OpponentKinematics>();
            if (vehicle is not null && vehicle.currentLane == lane) entry.Send("ChangeLaneForRoadWorks", ReceiverRule.Optional);
        }
    }

    /// <summary>One piece of road works or guard rail, placed 200 m ahead (plus its offset) in its lane.</summary>
    private void SpawnSingleObstacle(TrackObstaclesManager.SpawnObstacleData data)
    {
        if (data is null || data.selectedLane is < 0 or > 4) return;
        var obj = TorvanObjectsPool.Instance?.RequestObject(data.obstaclesType);
        if (obj is null) return;
        float yaw = data.obstaclesType switch
        {
            ObjectType.RoadWork => Rng.Shared.Range(-40f, 40f) + 180f,
            ObjectType.StartGuardRail => 0f,
            _ => 180f,
        };
        obj.Transform.SetPositionAndRotation(
            new Vec3(TorvanEnvironment.LaneX(data.selectedLane), 0f, PlayerZ + SpawnAheadDistance + data.zOffset),
            Quat.Euler(0f, yaw, 0f));
        // Each piece sets the timer again, so a row of pieces keeps the lane closed until
        // LaneBlockSeconds after the last one.
        freeLanes[data.selectedLane] = LaneBlockSeconds;
        MarkKind(obj, data.obstaclesType);
        if (data.obstaclesType == ObjectType.BonusMoneyBig && obj.GetComponent<BonusBehaviour>() is { } bonus)
        {
            bonus.ResetBonus(data.selectedLane);
            bonus.IsInRoadWorks = true;
        }
        AddOpponent(obj);
    }
}
