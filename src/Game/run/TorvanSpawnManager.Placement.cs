using ObjectType = Torvan.TorvanObjectsPool.ObjectType;
using TrafficDirection = Torvan.TorvanEnvironment.TrafficDirectionConfiguration;

namespace Torvan;

public partial class TorvanSpawnManager
{
    /// <summary>Seconds a lane stays closed to new objects after a coin or an obstacle piece went into it.</summary>
    public const float LaneBlockSeconds = 2f;

    private TrafficDirection Direction => environmentManager?.currentTrafficDirection ?? TrafficDirection.AllForward;

    /// <summary>
    /// Places quantity objects of the rule's kind, distanceBetween apart, 200 m ahead of the player; returns the
    /// vehicle of the last one placed, or null. Gates stand across the road and take no lane.
    /// </summary>
    public OpponentKinematics? SpawnObject(SpawnableObjectClass rule, int quantity, float distanceBetween, int forceLane, Vec3 positionOffset)
    {
        var pool = TorvanObjectsPool.Instance;
        if (pool is null || !pool.HasPool(rule.type)) return null;
        bool truck = TorvanObjectsPool.IsATruck(rule.type);
        if (rule.type == ObjectType.TruckTransform && availableSpecialVehicles.Count == 0) return null;
        int lane = forceLane;
        if (lane < 0 && rule.type != ObjectType.Checkpoint)
        {
            lane = ChooseFreeLane(false, false);
            if ((lane < 0 && !truck) || (truck && nextTruckLane < 0)) return null;
        }

        float z0 = PlayerZ;
        var kind = rule.type;
        OpponentKinematics? last = null;
        for (int b = 0; b < quantity; b++)
        {
            if (rule.type == ObjectType.BonusMoney && kind != ObjectType.BonusMoneyBig)
            {
                bool wrongWay = gameplayManager is not null && lane >= 0 && gameplayManager.IsInWrongDirection(lane);
                if (wrongWay || (b == quantity - 1 && Rng.Shared.Range(0, 100) > 50)) kind = ObjectType.BonusMoneyBig;
            }
            var obj = pool.RequestObject(kind);
            if (obj is null) continue;
            var position = new Vec3(0f, 0f, z0 + SpawnAheadDistance + b * distanceBetween) + positionOffset;
            if (TorvanObjectsPool.IsABonus(kind)) position += new Vec3(0f, 0f, 5f);
            obj.Transform.SetPositionAndRotation(position, Quat.Identity);
            MarkKind(obj, kind);

            var vehicle = obj.GetComponent<OpponentKinematics>();
            last = vehicle;
            if (vehicle is not null && kind != ObjectType.Checkpoint)
            {
                if (truck)
                {
                    isTruckOnScreen++;
                    vehicle.currentLane = moreTrucks ? ChooseFreeLane(false, false) : nextTruckLane;
                    if (vehicle.currentLane < 0) vehicle.currentLane = nextTruckLane;
                }
                else vehicle.currentLane = lane;
                obj.Send("OnReset", ReceiverRule.Optional);
            }
            if (TorvanObjectsPool.IsABonus(kind))
            {
                if (kind is ObjectType.BonusMoney or ObjectType.BonusMoneyBig && lane >= 0) freeLanes[lane] = LaneBlockSeconds;
                obj.Send("ResetBonus", Math.Max(lane, 0), ReceiverRule.Optional);
            }
            if (truck && vehicle is not null)
            {
                vehicle.isTruck = true;
                nextTruckLane = NextTruckDistance >= 0f ? ChooseFreeLane(false, true) : -1;
            }
            AddOpponent(obj);
        }
        return last;
    }

    private static void MarkKind(SceneObject obj, ObjectType kind)
    {
        var marker = obj.GetComponent<SpawnableObjectType>() ?? obj.AddComponent<SpawnableObjectType>();
        marker.type = kind;
    }

    // An object is listed once: one placed again while its old entry waits for the removal check moves to the end.
    private void AddOpponent(SceneObject obj)
    {
        int at = opponents.IndexOf(obj);
        if (at >= 0) opponents.RemoveAt(at);
        opponents.Add(obj);
    }

    /// <summary>Places cars before the start: quantity cars distanceBetween apart, starting startDistance further on.</summary>
    public void SpawnTrafficRandomly(float startDistance, int quantity, float distanceBetween)
    {
        for (int i = 0; i < quantity; i++)
        {
            var rule = new SpawnableObjectClass(ObjectType.TrafficVehicle, 0, 0f, 0f, 0f, 0f);
            SpawnObject(rule, 1, 0f, -1, Vec3.Forward * startDistance + Vec3.Forward * (distanceBetween * i));
        }
    }

    /// <summary>Places one transport truck (no caller in the game).</summary>
    public void ForceSpawn()
    {
        var rule = new SpawnableObjectClass(ObjectType.TruckTransform, 0, 0f, 0f, 0f, 0f);
        if (nextTruckLane < 0) nextTruckLane = ChooseFreeLane(false, true);
        SpawnObject(rule, 1, 0f, -1, Vec3.Zero);
        lastPositionSpawn = PlayerZ;
    }

    // ---- lanes ----

    /// <summary>A free lane drawn at random among those open to the kind; −1 when none is.</summary>
    public int ChooseFreeLane(bool isBadGuy, bool isTruck)
    {
        TruckLaneRange(isTruck, out int first, out int last);
        int count = 0;
        for (int lane = first; lane <= last; lane++)
        {
            if (freeLanes[lane] >= 0f || !LaneIsFree(lane)) continue;
            if (isBadGuy ? player is not null && lane == player.CurrentLane : TruckWillSpawnShortlyHere(lane)) continue;
            laneCandidates[count++] = lane;
        }
        return count == 0 ? -1 : laneCandidates[Rng.Shared.Range(0, count)];
    }

    private void TruckLaneRange(bool isTruck, out int first, out int last)
    {
        first = 0;
        last = 4;
        if (!isTruck) return;
        if (Direction == TrafficDirection.ForwardBackward) last = 2;
        else if (Direction == TrafficDirection.AvoidCentralLaneForwardBackward) first = 3;
    }

    /// <summary>A lane for a bad guy when no lane is free: any lane but the player's, lane timers ignored.</summary>
    private int ChooseBadGuyLane()
    {
        int lane = ChooseFreeLane(true, false);
        if (lane >= 0) return lane;
        int count = 0;
        for (int l = 0; l < 5; l++) if (player is null || l != player.CurrentLane) laneCandidates[count++] = l;
        return laneCandidates[Rng.Shared.Range(0, count)];
    }

    public bool LaneIsFree(int lane)
    {
        if (truckIsComing && lane == nextTruckLane) return false;
        if (trackObstaclesManager is not null && lane == trackObstaclesManager.RoadWorksLane) return false;
        if (lane == 2 && Direction is TrafficDirection.AvoidCentralLane or TrafficDirection.AvoidCentralLaneForwardBackward) return false;
        return true;
    }

    public bool TruckWillSpawnShortlyHere(int lane) => TruckWillSpawnShortly() && lane == nextTruckLane;

    public bool TruckWillSpawnShortly() => TruckDueWithin(150f);

    /// <summary>The lanes of the trucks on the road, newest first. The list is reused by the next call.</summary>
    public List<int> GetLanesOccuppiedByTrucks()
    {
        truckLanes.Clear();
        for (int i = opponents.Count - 1; i >= 0; i--)
        {
            var o = opponents[i];
            if (!o) continue;
            var vehicle = o.GetComponent<OpponentKinematics>();
            if (vehicle is not null && vehicle.isTruck && o.ActiveSelf) truckLanes.Add(vehicle.currentLane);
        }
        return truckLanes;
    }
}
