/*
 * Runs the road during play and answers the run's events. Each physics step moves the vehicles and
 * pickups through the intrusive lists __opponents and __bonuses, then runs the spawn rules. Each
 * frame ages the lane timers and checks a slice of opponents, the separate list of placed scene
 * objects, to send finished ones back to TorvanObjectsPool. Start, game over and continuation
 * reset or clear this shared state, while other events are relayed to the listed cars or adjust
 * the spawn distances and lane layout.
 */
using Ravix.Core;
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;
using TrafficDirection = Torvan.TorvanEnvironment.TrafficDirectionConfiguration;

namespace Torvan;

public partial class TorvanSpawnManager
{
    /// <summary>Every enabled road vehicle; each adds itself when enabled and leaves when disabled.</summary>
    [NotContent] public readonly IntrusiveList<OpponentKinematics> __opponents = new();

    /// <summary>Every enabled pickup, the same way.</summary>
    [NotContent] public readonly IntrusiveList<BonusBehaviour> __bonuses = new();

    /// <summary>
    /// Seconds until the next removal check, counted down in OnFrame.
    /// </summary>
    [NotContent] public float updateTimer = 0.1f;
    /// <summary>
    /// Index in opponents where the next removal slice begins; 0 starts a new pass.
    /// </summary>
    [NotContent] public int carCounter;

    // The entry under test, read once per entry.
    [NotContent] public Body? oppRb;
    [NotContent] public ObjectType oppType;
    [NotContent] public PoliceBehaviour? oppPol;
    [NotContent] public OpponentKinematics? oppKin;

    /// <summary>
    /// Run distance noted when a special event begins; RestoreDistancesForSpecialCar subtracts it
    /// to learn how far the event lasted.
    /// </summary>
    [NotContent] public float initialPlayerDistance;
    [NotContent] public TrafficDirection backupLanesConfig;
    /// <summary>
    /// True while backupLanesConfig holds the location's own layout, so that a second activation
    /// cannot save the override over it.
    /// </summary>
    private bool laneLayoutOverridden;

    protected override void OnPhysicsStep() => StepRoad();

    /// <summary>One physics step of the road: every car, then every pickup, then the spawn rules.</summary>
    internal void StepRoad()
    {
        for (var car = __opponents.Head; car is not null;)
        {
            // The next car is read first, because a car disabled during its own step leaves the
            // list and its link can no longer be relied on.
            var next = car.Next;
            car.MyFixedUpdate();
            car = next;
        }
        for (var bonus = __bonuses.Head; bonus is not null;)
        {
            var next = bonus.Next;
            bonus.MyFixedUpdate();
            bonus = next;
        }
        // Runs last, so the rules see vehicles and pickups where this step has left them.
        RunSpawnRules();
    }

    protected override void OnFrame()
    {
        tutorialManager?.UpdateSkippableTutorialTimer();
        float delta = MasterDelta;
        updateTimer -= delta;
        if (updateTimer < 0f)
        {
            // The timer is set afresh, without carrying over the excess, so a long frame still
            // checks one slice only. At 60 frames a second a frame outlasts 0.01 s, so a slice is
            // checked every frame.
            updateTimer = 0.01f;
            CheckForRemoval();
        }
        // A lane is open once its timer is below zero. A timer at exactly 0 still counts as closed
        // and is lowered once more, after which it is left alone.
        for (int i = 0; i < freeLanes.Length; i++)
            if (freeLanes[i] >= 0f) freeLanes[i] -= delta;
    }

    private static float MasterDelta => TimeManager.Instance?.MasterSource is { } master ? master.DeltaTime : Time.Delta;

    /// <summary>Looks at the next few entries of the road list and takes back those behind or off the road.</summary>
    internal void CheckForRemoval()
    {
        float playerZ = PlayerZ, distance = RunDistance;
        bool turboOn = player is not null && player.TurboOn;
        int count = opponents.Count;
        int start = carCounter;
        // With 10 entries and 4 per call the slices are 0–3, 4–7 and 8–9, then the counter returns
        // to 0. If the list has shrunk below the counter, the slice is empty and the counter also
        // returns to 0.
        int end = Math.Min(start + carsEvaluatedPerFrame, count);
        carCounter = end >= count ? 0 : end;
        for (int i = start; i < end && i < opponents.Count;)
        {
            var entry = opponents[i];
            if (!entry || !entry.ActiveSelf)
            {
                // Destroyed, or already back in its pool on its own (a collected pickup, a passed barrier).
                opponents.RemoveAt(i);
                // The following entry has moved into index i, so i stays and the end drops by one;
                // otherwise the slice would reach past its own entries.
                end--;
                continue;
            }
            oppRb = entry.GetComponent<Body>();
            oppType = entry.GetComponent<SpawnableObjectType>()?.type ?? ObjectType.None;
            oppPol = entry.GetComponent<PoliceBehaviour>();
            oppKin = entry.GetComponent<OpponentKinematics>();
            if (!ShouldGo(entry, playerZ, distance, turboOn)) { i++; continue; }
            // The police car is told while it is still active and listed, before the pool takes it
            // back.
            if (oppPol is not null) entry.Send("DectivatePolice", ReceiverRule.Optional);
            ReturnToPool(entry, oppType);
            opponents.RemoveAt(i);
            end--;
        }
        oppRb = null;
        oppPol = null;
        oppKin = null;
    }

    private bool ShouldGo(SceneObject entry, float playerZ, float distance, bool turboOn)
    {
        // The order of the tests matters: a kind settled by an earlier one never reaches the
        // general distance rule. Police go by height or their own flag, however far behind they
        // are.
        var p = entry.Transform.Position;
        if (turboOn && oppType == ObjectType.BonusTurbo) return true;
        if (oppPol is not null) return p.Y > 10f || oppPol.CanBeDestroyed;
        if (oppType == ObjectType.TrafficVehicle)
        {
            // Traffic goes once it is more than 8 behind: with the player at 1000, a car at 991
            // goes and one at 992 stays. The last test drops cars with a minimum player distance
            // that are 250 or more ahead, once the run has passed 200.
            return playerZ - p.Z > 8f || p.Y > 10f
                   || (oppKin is not null && oppKin.minPlayerDistance > 0f && distance > 200f && oppKin.CurrentDistanceFromFromPlayer >= 250f);
        }
        // An object without a Body is not removed by distance; it stays listed until it becomes
        // inactive or the list is cleared.
        return oppRb is not null && (playerZ - p.Z > objectDistanceForRemoving || p.Y > 10f);
    }

    // Effects riding on the object go back before the object itself.
    private static void ReturnToPool(SceneObject entry, ObjectType kind)
    {
        var pool = TorvanObjectsPool.Instance;
        if (pool is null) return;
        pool.NotifyDestroyingExplosion(entry);
        pool.NotifyDestroyingParent(entry, kind);
    }

    private static ObjectType KindOf(SceneObject entry) => entry.GetComponent<SpawnableObjectType>()?.type ?? ObjectType.None;

    // ---- run events ----

    private void OnStartGame()
    {
        started = true;
        lastPositionSpawn = 80f;
        lastOpponentSpawn = null;
        foreach (var rule in objectsToSpawn) rule.Reset();
        // Negative means open, so every lane can be used from the first spawn.
        for (int i = 0; i < freeLanes.Length; i++) freeLanes[i] = -1f;
        nextTruckLane = -1;
        wantToSpawn.Clear();
        spawnDelayed = null;
        RestoreTrafficValues();
        // Without this refill the list could be empty, and SpawnObject would then place no
        // transport truck.
        ResetAvailableSpecialVehicles();
    }

    private void RaceStarted()
    {
        // The traffic data is updated before the rules below are reset. Only the traffic rule and
        // the truck rules start over here; the others keep the state OnStartGame gave them.
        UpdateTrafficDataByPlayerLevel();
        lastPositionSpawn = 80f;
        lastOpponentSpawn = null;
        RestoreTrafficValues();
        if (vehicleTrafficIndex >= 0 && vehicleTrafficIndex < objectsToSpawn.Count) objectsToSpawn[vehicleTrafficIndex].Reset();
        foreach (var rule in objectsToSpawn) if (TorvanObjectsPool.IsATruck(rule.type)) rule.Reset();
    }

    private void OnGameover()
    {
        started = false;
        DestroyAllObjects();
    }

    private void DestroyAllObjects()
    {
        TorvanObjectsPool.Instance?.NotifyDestroyingExplosion(null);
        // Walked from the end, so that removing an entry does not shift those still to be visited.
        // Inactive entries are only unlisted, as they are already back in their pool.
        for (int i = opponents.Count - 1; i >= 0; i--)
        {
            var entry = opponents[i];
            if (entry && entry.ActiveSelf) ReturnToPool(entry, KindOf(entry));
            opponents.RemoveAt(i);
        }
        // The helicopter is not in opponents and needs its own ending: its shooting is stopped
        // before the object is switched off, and the reference is dropped so the next request asks
        // the pool again.
        if (helicopterOpponent)
        {
            helicopterOpponent!.GetComponentInChildren<HelicopterAreaBehaviour>(true)?.StopShooting();
            helicopterOpponent.SetActive(false);
        }
        helicopterOpponent = null;
    }

    /// <summary>
    /// Clears the road for a continuation but keeps what StaysAfterContinuation names: checkpoints,
    /// road works, guard rails and pickups. Traffic, trucks, police and road blocks go back to the
    /// pool, while the helicopter is not touched.
    /// </summary>
    private void PlayerIsResurrected()
    {
        lastPositionSpawn += 80f;
        TorvanObjectsPool.Instance?.NotifyDestroyingExplosion(null);
        for (int i = opponents.Count - 1; i >= 0; i--)
        {
            var entry = opponents[i];
            if (!entry || !entry.ActiveSelf) { opponents.RemoveAt(i); continue; }
            var kind = KindOf(entry);
            if (StaysAfterContinuation(kind)) continue;
            ReturnToPool(entry, kind);
            opponents.RemoveAt(i);
        }
    }

    private static bool StaysAfterContinuation(ObjectType kind) =>
        kind is ObjectType.Checkpoint or ObjectType.RoadWork or ObjectType.StartGuardRail or ObjectType.CentralGuardRail
            or ObjectType.EndGuardRail || TorvanObjectsPool.IsABonus(kind);

    private void OnChangePlayerCar() => player = World.FindByTag("Player")?.GetComponent<PlayerKinematics>();

    private void OnPause() { }
    private void OnResume() { }
    private void RemoveHelicopter() { }

    /// <summary>
    /// Counterpart of the increment in SpawnObject: isTruckOnScreen is a count, so each placed
    /// truck must report its removal once.
    /// </summary>
    private void TruckRemoved() => isTruckOnScreen--;

    private void SaveDistancesForSpecialCar(float distance) => initialPlayerDistance = distance;

    /// <summary>The rules that slept through a special event resume with the spacing they had.</summary>
    private void RestoreDistancesForSpecialCar(float distance)
    {
        // Saved at 1000 and restored at 1600, the shift is 600: a rule due at 1200 becomes due at
        // 1800 and is again 200 away. A rule at −1 is skipped, since shifting would turn that
        // marker into a real distance.
        float shift = distance - initialPlayerDistance;
        foreach (var rule in objectsToSpawn)
            if (rule.avoidSpecialEvents && rule.newObjectDistance != -1f) rule.newObjectDistance += shift;
    }

    /// <summary>
    /// While the tank drives, traffic keeps off the centre lane. The location's own layout is saved once when
    /// the override starts and put back once when it ends; repeated calls change nothing.
    /// </summary>
    private void OnTankActivated(bool active)
    {
        if (environmentManager is null) return;
        if (active)
        {
            if (!laneLayoutOverridden)
            {
                backupLanesConfig = environmentManager.currentTrafficDirection;
                laneLayoutOverridden = true;
            }
            var env = environmentManager.currentEnvironment;
            // Both layouts make LaneIsFree refuse lane 2. Asia and USA get the forward-backward
            // variant, which also limits trucks to lanes 3 and 4 in TruckLaneRange.
            environmentManager.currentTrafficDirection = env is TorvanEnvironment.Environments.Asia or TorvanEnvironment.Environments.USA
                ? TrafficDirection.AvoidCentralLaneForwardBackward
                : TrafficDirection.AvoidCentralLane;
        }
        else if (laneLayoutOverridden)
        {
            environmentManager.currentTrafficDirection = backupLanesConfig;
            laneLayoutOverridden = false;
        }
    }

    // ---- relays to the cars on the road ----

    private void OnTankShot(bool rightDirection)
    {
        for (int i = opponents.Count - 1; i >= 0; i--)
        {
            var entry = opponents[i];
            if (entry && KindOf(entry) == ObjectType.TrafficVehicle) entry.Send("OnTankShot", rightDirection, ReceiverRule.Optional);
        }
    }

    private void OnPauseChangeLaneUpdate()
    {
        for (int i = opponents.Count - 1; i >= 0; i--)
        {
            var entry = opponents[i];
            if (entry && KindOf(entry) == ObjectType.TrafficVehicle) entry.Send("OnPauseChangeLaneUpdate", ReceiverRule.Optional);
        }
    }

    private void ActivateNextPoliceCar(int lastPoliceIndex)
    {
        foreach (var entry in opponents)
        {
            if (!entry || KindOf(entry) != ObjectType.Police) continue;
            var police = entry.GetComponent<PoliceBehaviour>();
            // Wakes the cars whose turn is next to the given one, on either side: index 1 reaches
            // turns 0 and 2, index 0 only turn 1.
            if (police is not null && Math.Abs(police.MyTurn - lastPoliceIndex) == 1) entry.Send("ActivatePolice", ReceiverRule.Optional);
        }
    }

    /// <summary>The tank's target: the oldest intact car or police car in range on the shot's side of the road.</summary>
    public bool ShotNearestTrafficVehicle(bool shotRight, float minShotDistance, float maxShotDistance)
    {
        // The first vehicle in list order that passes every test is taken; distances are not
        // compared with each other.
        for (var vehicle = __opponents.Head; vehicle is not null; vehicle = vehicle.Next)
        {
            if (vehicle.IsExploded || vehicle.isTruck) continue;
            var kind = KindOf(vehicle.SceneObject);
            // None lets through vehicles that carry no kind marker.
            if (kind is not (ObjectType.TrafficVehicle or ObjectType.Police or ObjectType.None)) continue;
            float d = vehicle.CurrentDistanceFromFromPlayer;
            if (d >= 500f || d <= minShotDistance || d >= maxShotDistance) continue;
            // Lane 2 belongs to neither side: a right shot reaches lanes 3 and 4, a left shot
            // lanes 0 and 1.
            if (shotRight ? vehicle.currentLane <= 2 : vehicle.currentLane >= 2) continue;
            vehicle.SceneObject.Send("OnOpponentDestroyed", ReceiverRule.Optional);
            return true;
        }
        return false;
    }

    // ---- more-trucks mode (nothing turns it on) ----

    public void MoreTrucksActivated(float multiplier)
    {
        // A second activation would multiply the distances again and overwrite the saved
        // helicopter multiplier.
        if (moreTrucks) return;
        currentTruckMultiplier = multiplier;
        nextTruckLane = ChooseFreeLane(false, true);
        foreach (var rule in objectsToSpawn)
        {
            if (rule.type != ObjectType.TruckTurbo) continue;
            float oldEndMin = rule.endMinSpawnDistance;
            rule.startMinSpawnDistance *= multiplier;
            rule.endMinSpawnDistance *= multiplier;
            // With the player at 1000, a multiplier of 0.5 and an old end distance of 400, the
            // next turbo truck is due at 1200.
            rule.newObjectDistance = PlayerZ + multiplier * oldEndMin;
        }
        moreTrucks = true;
        // Despite its name, this field holds the helicopter multiplier, which MoreTrucksDectivated
        // puts back.
        backupTruckMultiplier = helicopterMultiplier;
        helicopterMultiplier = multiplier * 10f;
    }

    public void MoreTrucksDectivated()
    {
        // Zero means no multiplier has been set, and the divisions below could not work with it.
        if (currentTruckMultiplier == 0f) return;
        foreach (var rule in objectsToSpawn)
        {
            if (rule.type != ObjectType.TruckTurbo) continue;
            // Division undoes the scaling of the activation: 200 / 0.5 gives back 400.
            rule.startMinSpawnDistance /= currentTruckMultiplier;
            rule.endMinSpawnDistance /= currentTruckMultiplier;
            rule.newObjectDistance = PlayerZ + rule.endMinSpawnDistance;
        }
        moreTrucks = false;
        helicopterMultiplier = backupTruckMultiplier;
    }
}
