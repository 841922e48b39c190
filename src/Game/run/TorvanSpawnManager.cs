/*
 * Schedules road objects by run distance. OnCreate loads the distances of the checkpoint, pickup
 * and traffic rules; RunSpawnRules then keeps each rule's next firing point in newObjectDistance,
 * where −1 means not yet scheduled. A rule that comes due moves its point on by one gap from GapOf
 * and may join wantToSpawn, from which one winner per step goes to SpawnObject, with a due
 * checkpoint beside it. Truck rules are also looked at early, so that a lane is already chosen in
 * nextTruckLane when the truck comes due.
 */
using Ravix.Core;
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;

namespace Torvan;

/// <summary>
/// Fills the five-lane road ahead of the player: spawn rules fire every so many metres of run distance, the
/// rules firing in one physics step compete by priority, and the winner is placed 200 m ahead in a free lane.
/// The same component steps the cars and pickups, takes objects back behind the player and answers the run's
/// events (TorvanSpawnManager.Stepping.cs), and chooses the special vehicle a transport truck carries.
/// </summary>
public partial class TorvanSpawnManager : Behaviour
{
    /// <summary>Metres ahead of the player's car at which rule objects are placed.</summary>
    public const float SpawnAheadDistance = 200f;

    public PlayerKinematics? player;
    [NotContent] public TorvanGameplay? gameplayManager;
    [NotContent] public TorvanEnvironment? environmentManager;
    [NotContent] public TrackObstaclesManager? trackObstaclesManager;
    [NotContent] public TorvanTutorialManager? tutorialManager;

    /// <summary>
    /// Used as it stands only without a data loader; otherwise OnCreate replaces it before the
    /// checkpoint rule copies it.
    /// </summary>
    public int checkpointDistance = 1000;
    public int objectDistanceForRemoving = 30;
    public int carsEvaluatedPerFrame = 4;

    /// <summary>The spawn rules, in the order they are looked at; set in the scene.</summary>
    public List<SpawnableObjectClass> objectsToSpawn = new();

    // Traffic density: floors, per-checkpoint decrements and the initial values (also the ceilings).
    [NotContent] public float maxStartMinSpawn, maxStartMaxSpawn, maxEndMinSpawn, maxEndMaxSpawn;
    [NotContent] public float deltaStartMinSpawn, deltaStartMaxSpawn, deltaEndMinSpawn, deltaEndMaxSpawn;
    [NotContent] public float min_startMinSpawn, min_startMaxSpawn, min_endMinSpawn, min_endMaxSpawn;
    /// <summary>
    /// Start min, start max, end min and end max of the traffic rule, in the argument order of
    /// SetDistances.
    /// </summary>
    [NotContent] public float[] backupTrafficValues = new float[4];
    [NotContent] public int vehicleTrafficIndex = -1;

    /// <summary>
    /// These multipliers are neutral at 1. GapOf reads them when a rule comes due, so a change
    /// shows from that firing on and leaves the point already scheduled where it is.
    /// </summary>
    [NotContent] public float turboTrafficMultiplier = 1f;
    [NotContent] public float truckMultiplier = 1f;
    [NotContent] public float helicopterMultiplier = 1f;
    [NotContent] public float currentTruckMultiplier = 1f;
    [NotContent] public float backupTruckMultiplier = 1f;

    [NotContent] public List<SceneObject> opponents = new();
    /// <summary>
    /// Filled and emptied within one step, except for a single delayed rule that is carried into
    /// the next.
    /// </summary>
    [NotContent] public List<SpawnableObjectClass> wantToSpawn = new();
    [NotContent] public SpawnableObjectClass? spawnDelayed;
    [NotContent] public float[] freeLanes = { -1f, -1f, -1f, -1f, -1f };
    [NotContent] public bool started;
    /// <summary>
    /// Run distance at the last winning spawn, not the place of the object; a checkpoint does not
    /// change it.
    /// </summary>
    [NotContent] public float lastPositionSpawn;
    [NotContent] public OpponentKinematics? lastOpponentSpawn;

    /// <summary>
    /// −1 means that no lane is chosen; RunSpawnRules picks one only in that state.
    /// </summary>
    [NotContent] public int nextTruckLane = -1;
    [NotContent] public bool truckIsComing;
    /// <summary>
    /// A count, not a flag. Setting IsTruckOnScreen to true raises 0 to 1 but leaves 3 at 3;
    /// setting it to false clears the count.
    /// </summary>
    [NotContent] public int isTruckOnScreen;
    [NotContent] public bool moreTrucks;
    /// <summary>Set for the app's session; the first transform truck may carry the last vehicle unlocked.</summary>
    [NotContent] public bool firstSpecialVehicleInSession = true;
    /// <summary>
    /// Run distance at which the checkpoint rule fires next, which is 200 m before the checkpoint
    /// itself: with a gap of 1000 m from the start it is 800.
    /// </summary>
    [NotContent] public float nextCheckpointPosition = -1f;

    [NotContent] public SceneObject? helicopterOpponent;

    private readonly int[] laneCandidates = new int[5];
    private readonly List<int> truckLanes = new(8);
    /// <summary>
    /// Rules already reported for an unusable gap, kept so that the warning is not logged again in
    /// each physics step.
    /// </summary>
    private readonly HashSet<SpawnableObjectClass> sleepingRules = new();

    public float TurboTrafficMultiplier { get => turboTrafficMultiplier; set => turboTrafficMultiplier = value; }
    /// <summary>Every enabled road vehicle (the cars step and look each other up through it).</summary>
    public IntrusiveList<OpponentKinematics> ActiveOpponents => __opponents;

    /// <summary>Every enabled pickup.</summary>
    public IntrusiveList<BonusBehaviour> ActiveBonuses => __bonuses;
    public int TruckLane => nextTruckLane;
    public float NextCheckpointPosition => nextCheckpointPosition;
    /// <summary>Whether a truck is on the road (the count of trucks placed and not yet back).</summary>
    public bool IsTruckOnScreen { get => isTruckOnScreen > 0; set => isTruckOnScreen = value ? Math.Max(isTruckOnScreen, 1) : 0; }

    protected override void OnCreate()
    {
        var managers = SceneObject;
        gameplayManager = managers.GetComponent<TorvanGameplay>();
        environmentManager = managers.GetComponent<TorvanEnvironment>();
        trackObstaclesManager = managers.GetComponent<TrackObstaclesManager>();
        tutorialManager = managers.GetComponent<TorvanTutorialManager>();
        // Has to come before UpdateTrafficDataByPlayerLevel, which writes this value into the
        // checkpoint rule.
        checkpointDistance = TorvanDataLoader.Instance?.GetCheckpointDistance() ?? checkpointDistance;
        UpdateTrafficDataByPlayerLevel();
        if (vehicleTrafficIndex < 0) Log.Warn("Spawner: no TrafficVehicle rule; traffic density stays as it is");
        ResetAvailableSpecialVehicles();
    }

    protected override void OnFirstFrame()
    {
        if (player is null) player = World.FindByTag("Player")?.GetComponent<PlayerKinematics>();
    }

    /// <summary>
    /// Run distance and world Z are separate measures: rules are scheduled in the first, distances
    /// to placed objects are taken in the second. Both read 0 without a player.
    /// </summary>
    private float RunDistance => player is null ? 0f : player.Distance;

    private float PlayerZ => player is null ? 0f : (player.PlayerRigidbody is { } b ? b.Position.Z : player.Transform.Position.Z);

    private bool TurboOn => gameplayManager is not null && gameplayManager.IsTurboActive;

    private bool SpecialCarOn => gameplayManager is not null && gameplayManager.IsSpecialCarActive;

    // ---- configuration ----

    /// <summary>Reads the traffic, pickup and checkpoint distances of the rules for the player's level.</summary>
    public void UpdateTrafficDataByPlayerLevel()
    {
        var data = TorvanDataLoader.Instance;
        if (data is null) return;
        maxStartMinSpawn = data.GetTrafficData("limit", "max_start_min_spawn_distance");
        maxStartMaxSpawn = data.GetTrafficData("limit", "max_start_max_spawn_distance");
        maxEndMinSpawn = data.GetTrafficData("limit", "max_end_min_spawn_distance");
        maxEndMaxSpawn = data.GetTrafficData("limit", "max_end_max_spawn_distance");
        deltaStartMinSpawn = data.GetTrafficData("increment", "delta_start_min_spawn_distance");
        deltaStartMaxSpawn = data.GetTrafficData("increment", "delta_start_max_spawn_distance");
        deltaEndMinSpawn = data.GetTrafficData("increment", "delta_end_min_spawn_distance");
        deltaEndMaxSpawn = data.GetTrafficData("increment", "delta_end_max_spawn_distance");
        for (int i = 0; i < objectsToSpawn.Count; i++)
        {
            var rule = objectsToSpawn[i];
            if (rule.type == ObjectType.Checkpoint)
            {
                // Four equal values make the gap exactly checkpointDistance, whichever of them
                // GapOf uses.
                SetDistances(rule, checkpointDistance, checkpointDistance, checkpointDistance, checkpointDistance);
            }
            else if (TorvanObjectsPool.IsABonus(rule.type))
            {
                string kind = TorvanObjectsPool.KindName(rule.type);
                SetDistances(rule,
                    data.GetPowerUpsData(kind, "start_min_spawn_distance"), data.GetPowerUpsData(kind, "start_max_spawn_distance"),
                    data.GetPowerUpsData(kind, "end_min_spawn_distance"), data.GetPowerUpsData(kind, "end_max_spawn_distance"));
            }
            else if (rule.type == ObjectType.TrafficVehicle)
            {
                SetDistances(rule,
                    data.GetTrafficData("init", "start_min_spawn_distance"), data.GetTrafficData("init", "start_max_spawn_distance"),
                    data.GetTrafficData("init", "end_min_spawn_distance"), data.GetTrafficData("init", "end_max_spawn_distance"));
                // With several traffic rules the last one wins: only its index and starting values
                // are kept, so only that rule gets denser at checkpoints.
                vehicleTrafficIndex = i;
                // Each value goes to two places: the min_ field is the ceiling for Densify, the
                // backup array is what RestoreTrafficValues puts back.
                backupTrafficValues[0] = min_startMinSpawn = rule.startMinSpawnDistance;
                backupTrafficValues[1] = min_startMaxSpawn = rule.startMaxSpawnDistance;
                backupTrafficValues[2] = min_endMinSpawn = rule.endMinSpawnDistance;
                backupTrafficValues[3] = min_endMaxSpawn = rule.endMaxSpawnDistance;
            }
        }
    }

    private static void SetDistances(SpawnableObjectClass rule, float startMin, float startMax, float endMin, float endMax)
    {
        rule.startMinSpawnDistance = startMin;
        rule.startMaxSpawnDistance = startMax;
        rule.endMinSpawnDistance = endMin;
        rule.endMaxSpawnDistance = endMax;
    }

    /// <summary>At every checkpoint the traffic gaps shrink by their decrements, down to their floors.</summary>
    private void OnChangeVehicleSpawnData()
    {
        // The index is −1 when no traffic rule was configured, and the public rule list may have
        // become shorter since it was stored.
        if (vehicleTrafficIndex < 0 || vehicleTrafficIndex >= objectsToSpawn.Count) return;
        var rule = objectsToSpawn[vehicleTrafficIndex];
        // With a decrement of 5, a floor of 30 and a ceiling of 50, a gap of 50 becomes 45, while
        // 32 stops at 30 instead of falling to 27.
        rule.startMinSpawnDistance = Densify(rule.startMinSpawnDistance, deltaStartMinSpawn, maxStartMinSpawn, min_startMinSpawn);
        rule.startMaxSpawnDistance = Densify(rule.startMaxSpawnDistance, deltaStartMaxSpawn, maxStartMaxSpawn, min_startMaxSpawn);
        rule.endMinSpawnDistance = Densify(rule.endMinSpawnDistance, deltaEndMinSpawn, maxEndMinSpawn, min_endMinSpawn);
        rule.endMaxSpawnDistance = Densify(rule.endMaxSpawnDistance, deltaEndMaxSpawn, maxEndMaxSpawn, min_endMaxSpawn);
    }

    // Floor and ceiling as the configuration gives them; a floor above the ceiling keeps the ceiling.
    private static float Densify(float value, float decrement, float floor, float ceiling) =>
        MathF.Min(MathF.Max(value - decrement, floor), ceiling);

    private void RestoreTrafficValues()
    {
        // Undoes the checkpoint steps for the traffic rule. The index and the backup are set
        // together, so a valid index means that the backup holds configured values.
        if (vehicleTrafficIndex < 0 || vehicleTrafficIndex >= objectsToSpawn.Count) return;
        SetDistances(objectsToSpawn[vehicleTrafficIndex], backupTrafficValues[0], backupTrafficValues[1], backupTrafficValues[2], backupTrafficValues[3]);
    }

    // ---- the rule loop ----

    /// <summary>The run distance at which the next truck is due: the earliest scheduled truck rule; −1 when none.</summary>
    public float NextTruckDistance
    {
        get
        {
            float best = -1f;
            for (int i = 0; i < objectsToSpawn.Count; i++)
            {
                var rule = objectsToSpawn[i];
                // An unscheduled rule holds −1, which would otherwise count as the earliest
                // distance.
                if (!TorvanObjectsPool.IsATruck(rule.type) || rule.newObjectDistance == -1f) continue;
                if (best < 0f || rule.newObjectDistance < best) best = rule.newObjectDistance;
            }
            return best;
        }
    }

    /// <summary>
    /// True only while the truck is still ahead: with a truck due at 500 and a window of 80 m it
    /// holds from just past 420 until just before 500, and is false again at 500 itself.
    /// </summary>
    private bool TruckDueWithin(float metres)
    {
        float next = NextTruckDistance;
        if (next < 0f) return false;
        float ahead = next - RunDistance;
        return ahead > 0f && ahead < metres;
    }

    /// <summary>
    /// The base gap works out to endMinSpawnDistance: 15 + (50 − 15) = 50. At most one of the truck
    /// and helicopter multipliers applies, because the first needs helicopterMultiplier to be 1 and
    /// the second needs it not to be.
    /// </summary>
    private float GapOf(SpawnableObjectClass rule)
    {
        float gap = rule.startMinSpawnDistance + (rule.endMinSpawnDistance - rule.startMinSpawnDistance);
        if (rule.type == ObjectType.TrafficVehicle) gap *= turboTrafficMultiplier;
        if (TorvanObjectsPool.IsATruck(rule.type) && truckMultiplier != 1f && helicopterMultiplier == 1f) gap *= truckMultiplier;
        if (rule.type == ObjectType.TruckTurbo && helicopterMultiplier != 1f) gap *= helicopterMultiplier;
        return gap;
    }

    internal void RunSpawnRules()
    {
        if (tutorialManager is not null && tutorialManager.AvoidSpawnTraffic) return;
        bool gameplayStarted = gameplayManager is not null && gameplayManager.Gameplaystarted;
        // Rules also run while the player's car is stopping, after the started flag has gone.
        if (!gameplayStarted && !(player is not null && player.PlayerIsStopping)) return;

        float distance = RunDistance;
        truckIsComing = TruckDueWithin(80f);
        // The lane is chosen once, up to 80 m before the truck is due; the test for a negative
        // lane keeps later steps from choosing again.
        if (truckIsComing && nextTruckLane < 0) nextTruckLane = ChooseFreeLane(false, true);

        bool turbo = TurboOn, special = SpecialCarOn;
        for (int i = 0; i < objectsToSpawn.Count; i++)
        {
            var rule = objectsToSpawn[i];
            // A rule held back here keeps its old point and catches up afterwards by one gap per
            // step: due at 500 with a gap of 50 and the run at 630, it fires in three successive
            // steps and ends at 650.
            if ((rule.avoidSpecialEvents && (turbo || special)) || !started) continue;
            if (rule.newObjectDistance != -1f && distance < rule.newObjectDistance) continue;
            float gap = GapOf(rule);
            // A zero or negative gap would leave the rule due in each step, and a NaN would make
            // the distance test above fail for good. The rule's point is left alone, so it resumes
            // once its gap is usable.
            if (!float.IsFinite(gap) || gap <= 0f)
            {
                if (sleepingRules.Add(rule)) Log.Warn("Spawner: the " + TorvanObjectsPool.KindName(rule.type) + " rule has no usable gap and sleeps");
                continue;
            }
            // A rule on its first pass is only scheduled, not placed. Turbo pickups during turbo,
            // and trucks during turbo or a special car, are left out too, but their point still
            // moves on below, so no backlog builds up.
            bool candidate = !(turbo && rule.type == ObjectType.BonusTurbo)
                             && !((turbo || special) && TorvanObjectsPool.IsATruck(rule.type))
                             && rule.newObjectDistance != -1f;
            if (candidate) wantToSpawn.Add(rule);
            // The first checkpoint counts from the current run distance, less the 200 m at which
            // it is placed: 0 + 1000 − 200 = 800, then 1800. Other rules start from −1 plus their
            // gap, so a gap of 50 first comes due at 49.
            if (rule.type == ObjectType.Checkpoint && rule.newObjectDistance == -1f) rule.newObjectDistance = distance + gap - SpawnAheadDistance;
            else rule.newObjectDistance += gap;
            if (rule.type == ObjectType.Checkpoint) nextCheckpointPosition = rule.newObjectDistance;
        }

        // The first test spaces winners by run distance. The second waits until the player has
        // closed in on the last vehicle, so one that keeps pace with the car 200 m ahead holds
        // back the next spawn.
        bool allowed = distance - lastPositionSpawn > 15f
                       && (lastOpponentSpawn is null || lastOpponentSpawn.Transform.Position.Z - PlayerZ < 195f);
        if (wantToSpawn.Count == 0) return;

        int bestPriority = 999;
        SpawnableObjectClass? choice = null, checkpoint = null;
        bool locked = false;
        for (int i = 0; i < wantToSpawn.Count; i++)
        {
            var rule = wantToSpawn[i];
            // Checkpoints stay out of the contest: they neither take another rule's turn nor wait
            // for the spacing test.
            if (rule.type == ObjectType.Checkpoint) { checkpoint = rule; continue; }
            // An alwaysSpawn rule beats any priority, even a choice made earlier in this loop;
            // when spacing forbids it, it is put off rather than lost.
            if (rule.alwaysSpawn)
            {
                if (allowed) { choice = rule; locked = true; }
                else spawnDelayed = rule;
            }
            else if (allowed && !locked && rule.priority < bestPriority)
            {
                // The lower number wins. The comparison is strict, so on a tie the rule looked at
                // first stays.
                choice = rule;
                bestPriority = rule.priority;
            }
        }

        // A choice needs the spacing test to pass and a delay needs it to fail, so one step does
        // not produce both.
        if (choice is not null && spawnDelayed is null)
        {
            bool coinRow = choice.type == ObjectType.BonusMoney;
            lastOpponentSpawn = SpawnObject(choice, coinRow ? 5 : 1, coinRow ? 5f : 0f, -1, Vec3.Zero);
            lastPositionSpawn = distance;
        }
        if (checkpoint is not null) SpawnObject(checkpoint, 1, 0f, -1, Vec3.Zero);

        // Rules that lost are dropped and wait for their next gap; only the delayed rule is
        // carried over, to compete again in the next step.
        wantToSpawn.Clear();
        if (spawnDelayed is not null) wantToSpawn.Add(spawnDelayed);
        spawnDelayed = null;
    }
}
