/*
 * Holds the mission catalogue, the active slots and their start-up, and tells the rest of the game
 * which mission counts now. OnCreate prepares the slot keys, finds the managers and publishes the
 * instance and the constraint callbacks; StartManager then builds the catalogue, restores the
 * slots and triggers a refill if one is needed. The active list refers to the same mission objects
 * as the catalogue lists, so a change to one shows in both. StartManager relies on the keys made
 * in OnCreate, so that order must hold.
 */
using System.Globalization;
using System.Text;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The single-run missions: four active missions, one per location (slot 0 Europe, 1 Asia, 2 NY, 3 USA), drawn
/// from a fixed catalogue. During a run only the driven location's mission counts; a passed mission is paid by
/// the results, then evaluated, and its slot refilled with a harder or different one.
/// </summary>
public partial class TorvanSingleRunMissions : Behaviour
{
    public const string ForceMissionSetting = "ForceMission";
    public const string MissionsPanelPath = "UI/MissionsPanel";
    public const string ShowMissionsPanelMessage = "ShowMissionsPanel";
    public const string UpdateMissionLateralPanelMessage = "UpdateMissionLateralPanel";
    public const string GiveMissionSkippedRewardMessage = "GiveMissionSkippedReward";
    private const string FirstTimeSetKey = "ftgs_id";
    /// <summary>
    /// Indexed by slot number, so the order must match the slots.
    /// </summary>
    private static readonly string[] SlotNames = { "Europe", "Asia", "NY", "USA" };

    [ThreadStatic] private static TorvanSingleRunMissions? instance;

    public OpponentKinematics.OpponentId[] specificCars =
    {
        OpponentKinematics.OpponentId.TrafficEu2, OpponentKinematics.OpponentId.TrafficNy2,
        OpponentKinematics.OpponentId.TrafficAsia6, OpponentKinematics.OpponentId.TrafficUs1,
    };
    /// <summary>
    /// Must not exceed 4, the length of slotKeys, because RestoreSlot indexes that array for each
    /// slot.
    /// </summary>
    public int numActiveMissions = 4;
    public string activeMissionSaveID = "actm_id";
    public string forceSpecificTierCounterID = "fstc_id";
    public string forceSpecificSpecialVehicleCounterID = "fssvc_id";
    public string firstTimeGameStartKey = FirstTimeSetKey;
    public string missionPassedCounterKey = "miss_pc";
    public string maxReachComboIndexKey = "maxrc_idx";

    [NotContent] public readonly List<DriverMission> missions = new();
    [NotContent] public readonly List<DriverMission> firstTimeMissions = new();
    [NotContent] public readonly List<DriverMission> reachComboList = new();
    /// <summary>
    /// The index is the slot number and null marks an empty slot, so entries must not be removed or
    /// reordered.
    /// </summary>
    [NotContent] public readonly List<DriverMission?> activeMissions = new();
    [NotContent] public readonly List<MissionCategory> activeMissionsType = new();
    /// <summary>
    /// Holds slot indexes, not mission ids or counts.
    /// </summary>
    [NotContent] public readonly List<int> missionPassedInGame = new();
    [NotContent] public int missionPassedCounter;
    [NotContent] public int firstTimeGameStartID = 1;
    [NotContent] public int maxReachComboIndex = 3;
    [NotContent] public bool canActivatePassedMissions = true;
    private readonly string[] slotKeys = new string[4];
    private bool started;

    private TorvanGameplay? gameplayManager;
    private TorvanEnvironment? environmentManager;

    public static TorvanSingleRunMissions? Instance => instance;

    /// <summary>The active mission of the location being driven, or null.</summary>
    public static DriverMission? CurrentTierMission => instance?.MissionOfCurrentTier();

    public List<DriverMission?> ActiveMissions => activeMissions;
    public int MissionPassedCounter => missionPassedCounter;
    public bool CanActivatePassedMissions { get => canActivatePassedMissions; set => canActivatePassedMissions = value; }

    public int ActiveMissionsRemaining
    {
        get
        {
            int n = 0;
            foreach (var m in activeMissions) if (m != null && !m.done && !m.justPassed) n++;
            return n;
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        missionPassedInGame.Clear();
        // With the default stem, slot 2 is stored under "actm_id_2".
        for (int s = 0; s < 4; s++) slotKeys[s] = activeMissionSaveID + "_" + s.ToString(CultureInfo.InvariantCulture);
        var managers = World.FindByTag(TorvanGameplay.GameplayManagersTag);
        // Falls back to this object's own component when the tagged object or its component is
        // missing; the result can still be null, which the environment lookups below allow for.
        gameplayManager = managers?.GetComponent<TorvanGameplay>() ?? SceneObject.GetComponent<TorvanGameplay>();
        environmentManager = managers?.GetComponent<TorvanEnvironment>() ?? SceneObject.GetComponent<TorvanEnvironment>();
        missionPassedCounter = EncryptedPlayerPrefs.GetInt(missionPassedCounterKey, 0);
        ServiceLinks.AddMissionTierConstrain = AddMissionTierConstrain;
        ServiceLinks.AddMissionSpecialVehicleConstrain = AddMissionSpecialVehicleConstrain;
        ReadForcedMissions();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        // The delegate's target shows who registered it. A link already taken over by another
        // instance is left alone.
        if (ReferenceEquals(ServiceLinks.AddMissionTierConstrain?.Target, this)) ServiceLinks.AddMissionTierConstrain = null;
        if (ReferenceEquals(ServiceLinks.AddMissionSpecialVehicleConstrain?.Target, this)) ServiceLinks.AddMissionSpecialVehicleConstrain = null;
    }

    protected override void OnFirstFrame() => StartManager();

    /// <summary>
    /// Builds the catalogue, restores the four slots and the constraint queues, and refills any slot that is
    /// empty or holds a mission already paid.
    /// </summary>
    public void StartManager()
    {
        if (started) return;
        // Set before the work, because UpdateActiveMissions below calls StartManager while this is
        // false and would recurse without end.
        started = true;
        // Has to come before RestoreSlot, which looks up the stored ids in the lists built here.
        BuildCatalogue();
        maxReachComboIndex = EncryptedPlayerPrefs.GetInt(maxReachComboIndexKey, 3);
        TorvanUtils.Shuffle(missions);

        activeMissions.Clear();
        for (int s = 0; s < numActiveMissions; s++) activeMissions.Add(RestoreSlot(s));
        // The queues must be loaded before the refill, which serves them and then saves them; the
        // other order would overwrite the stored queues with empty ones.
        LoadTiersFlags();
        LoadSpecialVehiclesFlags();

        bool refill = false;
        foreach (var m in activeMissions) refill |= NeedsRefill(m);
        // Passing true lets slot 0 draw from the first-time set and withholds the diamond roll
        // from random picks.
        if (refill) UpdateActiveMissions(true);

        missionPassedInGame.Clear();
        // Finds missions that were passed but not yet paid, which the refill left in their slots.
        for (int s = 0; s < activeMissions.Count; s++)
            if (activeMissions[s] is { justPassed: true }) missionPassedInGame.Add(s);
        EngineLog.Info(DescribeSlots());
    }

    /// <summary>The mission "actm_id_" + slot names, when its own slot value agrees (a first-time one only for slot 0).</summary>
    private DriverMission? RestoreSlot(int slot)
    {
        string id = EncryptedPlayerPrefs.GetString(slotKeys[slot], "");
        if (id.Length == 0) return null;
        var m = FindMission(missions, id) ?? (slot == 0 ? FindMission(firstTimeMissions, id) : null);
        // The slot's key and the mission's own active value must agree. If "actm_id_2" names a
        // mission whose active is 1, slot 2 becomes null and is refilled.
        if (m == null || m.active != slot)
        {
            EngineLog.Info("Missions: slot " + slot.ToString(CultureInfo.InvariantCulture) + " keeps no mission (" + id + " is not stored there)");
            return null;
        }
        return m;
    }

    /// <summary>
    /// Matches the id exactly, including case; the first match wins, and null means none.
    /// </summary>
    private static DriverMission? FindMission(List<DriverMission> list, string id)
    {
        foreach (var m in list) if (m.id == id) return m;
        return null;
    }

    private string DescribeSlots()
    {
        var sb = new StringBuilder("Missions: ");
        for (int s = 0; s < 4; s++)
        {
            if (s > 0) sb.Append(", ");
            sb.Append(SlotNames[s]).Append(' ');
            // The loop always names four slots, so one beyond the active list is shown as "-",
            // like an empty one.
            var m = s < activeMissions.Count ? activeMissions[s] : null;
            if (m == null) sb.Append('-');
            else sb.Append(m.id).Append(' ').Append(Progress(m));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The cast cuts off a fraction instead of rounding, so 2.9 of 5 prints as 2/5.
    /// </summary>
    private static string Progress(DriverMission m) =>
        ((int)m.counter).ToString(CultureInfo.InvariantCulture) + "/" + m.checkCounter.ToString(CultureInfo.InvariantCulture);

    private DriverMission? MissionOfCurrentTier()
    {
        var env = environmentManager != null ? environmentManager.currentEnvironment : TorvanEnvironment.Environments.None;
        int slot = TorvanGameplay.EnvironmentIdx(env);
        // An environment without a slot, or one whose slot is not in the list, gives null, so
        // callers must handle having no current mission.
        return slot >= 0 && slot < activeMissions.Count ? activeMissions[slot] : null;
    }

    private TorvanEnvironment.Environments CurrentEnvironment =>
        environmentManager != null ? environmentManager.currentEnvironment : TorvanEnvironment.Environments.None;

    private static TorvanEnvironment.Environments SlotEnvironment(int slot) => TorvanGameplay.EnvironmentFromIdx(slot);

    // ---- debug ----

    /// <summary>Erases every regular mission's stored state (the records in memory stay).</summary>
    public void ResetMissionsData()
    {
        // This loop leaves the first-time missions, the slot keys and the constraint queues alone.
        foreach (var m in missions) m.reset();
    }
}
