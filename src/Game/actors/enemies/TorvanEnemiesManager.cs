/*
 * Schedules police groups by run distance and sends the level the messages that bring enemies in.
 * OnStartGame draws a configuration and a first distance, and OnFrame compares the player's
 * distance with it, schedules the next group and calls SpawnEnemy. SpawnEnemy broadcasts the
 * request and, for a road block, starts a series of lanes that OnFrame continues. The Force
 * methods replace the drawn schedule for missions, and OnEndPoliceCar must report each police car
 * that leaves, because the active count blocks new groups.
 */
namespace Torvan;

/// <summary>
/// Decides from the run distance when an enemy group enters the road. Police are held back while the next
/// helicopter distance is positive, so with the shipped distances only a police tier mission brings them.
/// </summary>
public class TorvanEnemiesManager : Behaviour
{
    /// <summary>
    /// One schedule configuration, used for helicopters as well as police. The distances bound a
    /// random draw, and percentage is on a 0 to 100 scale.
    /// </summary>
    public sealed class PoliceSpawnData
    {
        public string id = "";
        public float minSpawnDistance, maxSpawnDistance, percentage;
        public PoliceSpawnData() { }
        public PoliceSpawnData(string id, float min, float max, float percentage) { this.id = id; minSpawnDistance = min; maxSpawnDistance = max; this.percentage = percentage; }
    }

    /// <summary>
    /// The argument sent with "ActivateBadGuy": what to bring in, how it enters and how many.
    /// </summary>
    public struct EnemyData
    {
        public TorvanObjectsPool.ObjectType type;
        public PoliceBehaviour.EnterStyle enterStyle;
        public int quantity;
        public EnemyData(TorvanObjectsPool.ObjectType type, PoliceBehaviour.EnterStyle enterStyle, int quantity) { this.type = type; this.enterStyle = enterStyle; this.quantity = quantity; }
    }

    public enum EnemyType { Helicopter = 0, PoliceSingle = 1, PoliceTriple = 2, RoadBlock = 3 }

    public float minDistanceFromCheckpoint;
    /// <summary>
    /// Entry 0 takes the "one" configuration and entry 1 the "three" configuration. Entry 1's
    /// percentage is also the chance of a triple group, whichever entry sets the distances.
    /// </summary>
    public List<PoliceSpawnData> policeSpawnData = new();
    public List<PoliceSpawnData> helicopterSpawnData = new();
    public float minRoadBlockCarDistance = 30f, maxRoadBlockCarDistance = 60f;
    public float minPoliceSpawnDistance = 2200f, maxPoliceSpawnDistance = 4500f;
    public float minHelicopterSpawnDistance, maxHelicopterSpawnDistance;
    /// <summary>
    /// Run distances at which the next group is due; zero or less means nothing is scheduled.
    /// </summary>
    public float nextPoliceDistance = -1f, nextHelicopterDistance = -1f;
    public TorvanObjectsPool.ObjectType[] enemiesList = { TorvanObjectsPool.ObjectType.Police };
    public int nextEnemyIdx;
    public bool spawningActive = true, noPoliceBoostActivated;
    /// <summary>
    /// These count from 1, so the list index is the value minus 1 and 0 selects nothing.
    /// </summary>
    public int policeConfigurationIndex, helicopterConfigurationIndex;
    public int policeCount = -1, helicopterCount = -1;
    /// <summary>
    /// Police cars still counted as on the road. SpawnEnemy sets it to the group's size,
    /// OnEndPoliceCar lowers it, and a new group needs it at zero.
    /// </summary>
    public int policeAlreadyActive;
    public int[] roadBlockLanes = { 0, 1, 2, 3, 4 };
    public int roadBlockLaneIndex;
    /// <summary>
    /// roadBlockLaneDistance is the player's Z when the last road block lane was sent, negative
    /// when no series is running. nextRoadWorkCarDistance is the gap to cover before the next lane.
    /// </summary>
    public float roadBlockLaneDistance = -1f, nextRoadWorkCarDistance = -1f;
    public float spawnPolicePercentage = 100f;
    public bool forcePoliceSpawn;
    public float initialPlayerDistance;
    public float helicopterMultiplier = 1f, policeMultiplier = 1f;

    private TorvanGameplay? gameplayManager;
    private TorvanSpawnManager? spawnManager;
    private PlayerLink player;
    private Rng shuffleRng = null!;

    public bool isPoliceActive => policeAlreadyActive > 0;

    protected override void OnCreate()
    {
        shuffleRng = Rng.CreateIndependent();
        var data = TorvanDataLoader.Instance;
        if (data == null) return;
        minDistanceFromCheckpoint = data.GetEnemiesMinDistanceFromCheckpoint();
        float pct = data.GetPoliceSpawnPercentage();
        if (float.IsFinite(pct)) spawnPolicePercentage = pct;
        // Fill changes existing entries and adds none, so the lists must already hold them from
        // the scene.
        Fill(policeSpawnData, 0, data.GetPoliceData("one"), true);
        Fill(policeSpawnData, 1, data.GetPoliceData("three"), true);
        Fill(helicopterSpawnData, 0, data.GetHelicopterData("one"), false);
        Fill(helicopterSpawnData, 1, data.GetHelicopterData("two"), false);
        Fill(helicopterSpawnData, 2, data.GetHelicopterData("three"), false);
    }

    /// <summary>Copies a configuration entry into a scene entry; non-finite values keep the scene's.</summary>
    private static void Fill(List<PoliceSpawnData> list, int index, float[]? values, bool withPercentage)
    {
        if (values is null || values.Length < 2 || index >= list.Count) return;
        var e = list[index];
        if (float.IsFinite(values[0])) e.minSpawnDistance = values[0];
        if (float.IsFinite(values[1])) e.maxSpawnDistance = values[1];
        if (withPercentage && values.Length > 2 && float.IsFinite(values[2])) e.percentage = values[2];
    }

    protected override void OnFirstFrame()
    {
        var m = ActorLinks.Managers();
        if (m is not null) { gameplayManager = m.GetComponent<TorvanGameplay>(); spawnManager = m.GetComponent<TorvanSpawnManager>(); }
        spawningActive = true;
        Shuffle(enemiesList);
        nextEnemyIdx = 0;
    }

    private void Shuffle<T>(T[] list)
    {
        for (int i = list.Length - 1; i > 0; i--)
        {
            // j runs from 0 to i, so an element may also stay where it is; leaving i out would
            // rule out some orders.
            int j = shuffleRng.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    private float PlayerDistance => player.Kinematics is { } k ? k.Distance : 0f;

    public void OnStartGame()
    {
        // Stays off unless the draw below passes, so a run that fails it has no police until
        // something such as ForcePoliceSpawn turns spawning on.
        spawningActive = false;
        nextPoliceDistance = -1f;
        nextHelicopterDistance = -1f;
        int r = Rng.Shared.Range(0, 100000);
        // r % 100 is 0 to 99, so a percentage of 30 passes for 0 to 29, 100 passes every time and
        // 0 never does.
        if (spawnPolicePercentage > r % 100 && policeSpawnData.Count > 0)
        {
            policeConfigurationIndex = Rng.Shared.Range(0, 100000) % policeSpawnData.Count + 1;
            spawningActive = true;
            // Gives 1 or 2, and NextPoliceDistance takes one off at once. A draw of 2 leaves 1,
            // which allows one request; a draw of 1 leaves 0, and OnFrame then clears the schedule
            // at the first distance.
            policeCount = Rng.Shared.Range(0, 100000) % 2 + 1;
            NextPoliceDistance(true);
        }
        if (helicopterSpawnData.Count > 0)
        {
            helicopterConfigurationIndex = Rng.Shared.Range(0, 100000) % helicopterSpawnData.Count + 1;
            helicopterCount = helicopterConfigurationIndex + 1;
            NextHelicopterDistance(true);
        }
        policeAlreadyActive = 0;
    }

    /// <summary>Schedules the next police group; an index past the scene list schedules nothing.</summary>
    private void NextPoliceDistance(bool reset)
    {
        int i = policeConfigurationIndex - 1;
        if (i < 0 || i >= policeSpawnData.Count) { nextPoliceDistance = -1f; return; }
        // The multiplier scales both ends of the range: at 0.8, a range of 1000 to 2000 becomes
        // 800 to 1600. It affects this draw, not a distance already set.
        minPoliceSpawnDistance = policeSpawnData[i].minSpawnDistance * policeMultiplier;
        maxPoliceSpawnDistance = policeSpawnData[i].maxSpawnDistance * policeMultiplier;
        policeCount--;
        // A reset measures from zero, as at the start of a run; otherwise the draw is added to the
        // distance already driven.
        nextPoliceDistance = (reset ? 0f : PlayerDistance) + Rng.Shared.Range(minPoliceSpawnDistance, maxPoliceSpawnDistance);
    }

    private void NextHelicopterDistance(bool reset)
    {
        int i = helicopterConfigurationIndex - 1;
        if (i < 0 || i >= helicopterSpawnData.Count) { nextHelicopterDistance = -1f; return; }
        minHelicopterSpawnDistance = helicopterSpawnData[i].minSpawnDistance * helicopterMultiplier;
        maxHelicopterSpawnDistance = helicopterSpawnData[i].maxSpawnDistance * helicopterMultiplier;
        helicopterCount--;
        nextHelicopterDistance = (reset ? 0f : PlayerDistance) + Rng.Shared.Range(minHelicopterSpawnDistance, maxHelicopterSpawnDistance);
    }

    public void ForcePoliceSpawn()
    {
        var data = TorvanDataLoader.Instance;
        float m = data != null ? data.GetMissionsModificationsData("police_distance_multiplier", 0.8f) : 0.8f;
        policeMultiplier = float.IsFinite(m) ? m : 0.8f;
        forcePoliceSpawn = true;
        // Selects list entry 1, so with fewer than two entries NextPoliceDistance clears the
        // schedule.
        policeConfigurationIndex = 2;
        // Scheduling lowers this to 2, so two distances lead to a request before the third clears
        // the schedule.
        policeCount = 3;
        spawningActive = true;
        NextPoliceDistance(false);
        // A positive helicopter distance makes OnFrame return before the police check, so it has
        // to be cleared for the forced police to come.
        nextHelicopterDistance = -1f;
    }

    public void ForceHelicopterSpawn()
    {
        var data = TorvanDataLoader.Instance;
        float m = data != null ? data.GetMissionsModificationsData("helicopter_distance_multiplier", 0.8f) : 0.8f;
        helicopterMultiplier = float.IsFinite(m) ? m : 0.8f;
        helicopterConfigurationIndex = 2;
        helicopterCount = 6;
        // Sets a positive helicopter distance again when entry 1 exists, which holds the police
        // back in OnFrame.
        NextHelicopterDistance(false);
    }

    /// <summary>
    /// Later draws use the plain ranges again. Distances, counts and configurations already set
    /// stay as they are.
    /// </summary>
    public void ResetAllForceParameters()
    {
        forcePoliceSpawn = false;
        policeMultiplier = helicopterMultiplier = 1f;
    }

    public void OnGameover() => noPoliceBoostActivated = false;
    public void RestartEnemiesManager(bool flag) { if (Enabled) spawningActive = true; }
    public void OnEquipBooster(TorvanBooster.BoosterType booster) { }
    /// <summary>
    /// Cancels a helicopter still in its 2.5 s wait; the scheduled distances are not touched.
    /// </summary>
    public void OnReset() => StopAllSequences();
    public void ResetForRestart() => StopAllSequences();
    /// <summary>
    /// The floor at zero keeps a surplus report from making the count negative.
    /// </summary>
    public void OnEndPoliceCar() => policeAlreadyActive = Math.Max(0, policeAlreadyActive - 1);
    public void SaveDistancesForSpecialCar(float distance) => initialPlayerDistance = distance;

    /// <summary>
    /// Moves pending distances on by what was driven since SaveDistancesForSpecialCar, so that
    /// stretch doesn't use them up. Saved at 1000 and restored at 1800, a group due at 2500 moves
    /// to 3300. Unscheduled distances stay unscheduled.
    /// </summary>
    public void RestoreDistancesForSpecialCar(float distance)
    {
        float driven = distance - initialPlayerDistance;
        if (nextPoliceDistance > 0f) nextPoliceDistance += driven;
        if (nextHelicopterDistance > 0f) nextHelicopterDistance += driven;
    }

    protected override void OnFrame()
    {
        if (gameplayManager == null || !gameplayManager.Gameplaystarted) return;
        if (TorvanTutorialManager.Get() is { } tutorial && tutorial.TutorialActive) return;
        var pk = player.Kinematics;
        if (pk == null) return;
        var car = gameplayManager.CurrentSpecialCar;
        bool normalCar = car is not (TorvanGameplay.CarId.Tank or TorvanGameplay.CarId.Ufo or TorvanGameplay.CarId.Plane or TorvanGameplay.CarId.Firetruck);
        bool alive = !pk.PlayerIsStopping && !pk.PlayerIsDead;
        // This return also pauses the road block series below. With a special car or a stopping or
        // dead player the method goes on, but the police check fails and the road block part alone
        // can act.
        if (alive && normalCar && nextHelicopterDistance > 0f) return;

        if (spawningActive && nextPoliceDistance > 0f && !gameplayManager.IsHelicopterActive && alive && normalCar && pk.Distance > nextPoliceDistance)
        {
            if (policeCount <= 0) nextPoliceDistance = -1f;
            else
            {
                // Scheduled before the request, so the next distance is set and the count lowered
                // even when SpawnEnemy turns this group down.
                NextPoliceDistance(false);
                int r = Rng.Shared.Range(0, 10000000);
                bool triple = (policeSpawnData.Count > 1 && policeSpawnData[1].percentage > r % 100) || forcePoliceSpawn;
                SpawnEnemy(triple ? EnemyType.PoliceTriple : EnemyType.PoliceSingle);
            }
        }

        float along = pk.Transform.Position.Z;
        // Measured along the world Z axis rather than by the run distance, to match the Z that
        // SpawnEnemy stored.
        if (roadBlockLaneDistance >= 0f && along - roadBlockLaneDistance > nextRoadWorkCarDistance)
        {
            roadBlockLaneIndex++;
            // SpawnEnemy sent the lane at index 0 and this block sends 1 and 2, so a series covers
            // three of the five shuffled lanes and then ends.
            if (roadBlockLaneIndex > 2) roadBlockLaneDistance = -1f;
            else
            {
                nextRoadWorkCarDistance = Rng.Shared.Range(minRoadBlockCarDistance, maxRoadBlockCarDistance);
                roadBlockLaneDistance = along;
                ActorLinks.BroadcastLevel("ActivateBlockRoad", roadBlockLanes[roadBlockLaneIndex]);
            }
        }
    }

    /// <summary>Requests a group; a police group waits while an earlier one is still on the road.</summary>
    public void SpawnEnemy(EnemyType type)
    {
        if (type == EnemyType.Helicopter)
        {
            var sounds = TorvanSounds.Instance;
            sounds?.StartReduceMusicVolume();
            sounds?.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.JingleTv);
            sounds?.PlaySpeech(TorvanSounds.Speech.HelicopterEnter);
            // Stopping a running sequence first means a repeated request restarts the wait instead
            // of bringing two helicopters.
            StopSequence("DelayedHelicopter");
            StartSequence(DelayedHelicopter(), "DelayedHelicopter");
        }
        else if (policeAlreadyActive <= 0 && !(noPoliceBoostActivated && enemiesList.Length > 0 && enemiesList[nextEnemyIdx % enemiesList.Length] == TorvanObjectsPool.ObjectType.Police))
        {
            switch (type)
            {
                case EnemyType.RoadBlock:
                    TorvanSounds.Instance?.PlaySpeech(TorvanSounds.Speech.PoliceEnter);
                    Shuffle(roadBlockLanes);
                    roadBlockLaneIndex = 0;
                    nextRoadWorkCarDistance = Rng.Shared.Range(minRoadBlockCarDistance, maxRoadBlockCarDistance);
                    roadBlockLaneDistance = player.Object is { } p ? p.Transform.Position.Z : 0f;
                    ActorLinks.BroadcastLevel("ActivateBlockRoad", roadBlockLanes[0]);
                    break;
                case EnemyType.PoliceTriple:
                    TorvanSounds.Instance?.PlaySpeech(TorvanSounds.Speech.PoliceEnter);
                    // Counted before the broadcast, so isPoliceActive is already true while
                    // receivers handle the message. A road block leaves this count alone.
                    policeAlreadyActive = 3;
                    ActorLinks.BroadcastLevel("ActivateBadGuy", new EnemyData(TorvanObjectsPool.ObjectType.Police, PoliceBehaviour.EnterStyle.FromBehind, 3));
                    break;
                case EnemyType.PoliceSingle:
                    policeAlreadyActive = 1;
                    ActorLinks.BroadcastLevel("ActivateBadGuy", new EnemyData(TorvanObjectsPool.ObjectType.Police, PoliceBehaviour.EnterStyle.FromFront, 1));
                    break;
            }
        }
        // The index moves on for every request, including helicopters and refused groups, and the
        // list is shuffled again after its last entry.
        nextEnemyIdx++;
        if (nextEnemyIdx >= enemiesList.Length) { Shuffle(enemiesList); nextEnemyIdx = 0; }
    }

    /// <summary>The live-news banner, then after 2.5 s the helicopter is asked for.</summary>
    private System.Collections.IEnumerator DelayedHelicopter()
    {
        ActorLinks.IngamePage()?.SceneObject.Send("OnLiveNews", 99999f, ReceiverRule.Optional);
        yield return Wait.Seconds(2.5f);
        ActorLinks.BroadcastLevel("ActivateBadGuy", new EnemyData(TorvanObjectsPool.ObjectType.Helicopter, PoliceBehaviour.EnterStyle.FromBehind, 0));
    }
}
