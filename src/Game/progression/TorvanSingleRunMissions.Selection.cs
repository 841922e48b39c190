/*
 * Fills the mission slots and keeps the two queues of constraints that steer the draw.
 * UpdateActiveMissions walks the slots; for each one that NeedsRefill accepts, CollectCandidates
 * rebuilds the shared candidates list, and the pick comes from a forced id (slot 0), then a queued
 * constraint, then chance. The lists missions, firstTimeMissions and activeMissions must be built
 * first, which is why the method starts the manager when needed. Served constraints are removed
 * from the queues in memory, and both queues are written back after the loop.
 */
using System.Globalization;
using EngineLog = Engine.Log;

namespace Torvan;

public partial class TorvanSingleRunMissions
{
    /// <summary>
    /// Bounds the loops that read or delete stored entries, so a damaged count cannot make them run
    /// through a huge range of keys.
    /// </summary>
    private const int MaxQueuedConstraints = 64;

    /// <summary>
    /// Both queues are first in, first out: entries are added at the end and served from index 0.
    /// </summary>
    [NotContent] public readonly List<TorvanEnvironment.Environments> forceSpecificTierFlags = new();
    [NotContent] public readonly List<TorvanGameplay.CarId> forceSpecificSpecialVehicleFlags = new();
    [NotContent] public int forceSpecificTierCounter, forceSpecificSpecialVehicleCounter;
    [NotContent] public bool[] lastMissionWasSpecial = new bool[4];

    /// <summary>
    /// Scratch list for one slot; CollectCandidates clears it, so its content is valid only until
    /// the next slot is handled.
    /// </summary>
    private readonly List<DriverMission> candidates = new();
    private readonly List<string> forcedMissions = new();
    private readonly HashSet<string> forcedMissionsUsed = new();

    /// <summary>
    /// A passed mission whose reward has not been taken keeps its slot, so the reward cannot be
    /// lost to a refill.
    /// </summary>
    private static bool NeedsRefill(DriverMission? m) => m == null || ((m.done || m.justPassed) && m.rewardTaken);

    /// <summary>
    /// Refills every slot that is empty or whose mission was passed and paid. A constraint queued by a bought
    /// location or special vehicle is served first; a fresh draw may also pay a diamond.
    /// </summary>
    public void UpdateActiveMissions(bool firstTime)
    {
        // StartManager sets started before it calls back into this method, so the two do not
        // recurse.
        if (!started) StartManager();
        // A snapshot of the categories before any slot changes. It includes the missions about to
        // be replaced, so their categories stay barred for the entire pass.
        activeMissionsType.Clear();
        foreach (var m in activeMissions) if (m != null) activeMissionsType.Add(m.category);
        // The constraint searches below take the first match in list order, so this shuffle is
        // what makes their pick random.
        TorvanUtils.Shuffle(missions);

        for (int s = 0; s < activeMissions.Count; s++)
        {
            var current = activeMissions[s];
            if (!NeedsRefill(current)) continue;
            bool fromFirstTimeSet = s == 0 && firstTime && firstTimeMissions.Count > 0;
            // Must run before the slot is cleared, because the filter compares each mission with
            // the one being replaced.
            CollectCandidates(s, current, fromFirstTimeSet);
            if (current != null)
            {
                current.resetMission();
                activeMissions[s] = null;
            }
            // The slot stays null, and since NeedsRefill accepts null, the next call tries it
            // again.
            if (candidates.Count == 0) continue;

            var chosen = s == 0 ? ForcedCandidate() : null;
            bool roll = !firstTime;
            // A slot uses up at most one constraint, and vehicles wait until the tier queue is
            // empty. The head is removed even if no candidate matches; the slot then falls through
            // to the random draw.
            if (chosen == null && forceSpecificTierFlags.Count > 0)
            {
                var env = forceSpecificTierFlags[0];
                forceSpecificTierFlags.RemoveAt(0);
                chosen = candidates.Find(c => c.MatchSpecificTier(env));
                // A constraint that finds its mission allows the diamond roll even in a first-time
                // pass, where a random or forced pick gets none.
                roll = chosen != null;
            }
            else if (chosen == null && forceSpecificSpecialVehicleFlags.Count > 0)
            {
                var car = forceSpecificSpecialVehicleFlags[0];
                forceSpecificSpecialVehicleFlags.RemoveAt(0);
                chosen = candidates.Find(c => c.MatchSpecificVehicle(car));
                roll = chosen != null;
            }
            if (chosen == null)
            {
                TorvanUtils.Shuffle(candidates);
                chosen = candidates[0];
                roll = !firstTime;
            }
            // Without a roll, a diamond flag still set on the chosen mission is cleared and saved,
            // so the mission does not start with it.
            if (roll) chosen.CheckForDiamondReward(s, lastMissionWasSpecial);
            else if (chosen.giveDiamond)
            {
                chosen.giveDiamond = false;
                chosen.Save();
            }
            activeMissions[s] = chosen;
            // RestoreSlot accepts a stored id only if the mission's own active value names the
            // same slot, so the mission must carry the slot number too.
            chosen.Active = s;
            chosen.RewardTaken = false;
            EngineLog.Info("Missions: slot " + s.ToString(CultureInfo.InvariantCulture) + " refilled: " + chosen.id + " " +
                           Progress(chosen) + (chosen.giveDiamond ? ", diamond" : ""));
        }

        // Writes the queues without the heads removed above; otherwise served constraints would
        // come back at the next load.
        SaveTiersFlags();
        SaveSpecialVehiclesFlags();
        for (int s = 0; s < activeMissions.Count; s++)
            if (activeMissions[s] is { } m) EncryptedPlayerPrefs.SetString(slotKeys[s], m.id);
        if (ServiceLinks.ActivePage?.Invoke() is { Name: TorvanGameplay.IngamePageName } page)
            page.Send(UpdateMissionLateralPanelMessage, ReceiverRule.Optional);
    }

    /// <summary>
    /// The candidates of one slot: the whole first-time set for a first-time slot 0, else every regular mission
    /// not done, not active, open and playable in the slot's location and of a category not already in play.
    /// </summary>
    private void CollectCandidates(int slot, DriverMission? current, bool fromFirstTimeSet)
    {
        candidates.Clear();
        // The first-time set skips the filters below, so level, lock and category do not matter
        // for it.
        if (fromFirstTimeSet)
        {
            candidates.AddRange(firstTimeMissions);
            return;
        }
        var env = SlotEnvironment(slot);
        foreach (var c in missions)
        {
            if (current != null && (c.category == current.category || c.id == current.id)) continue;
            // The Active test also excludes missions placed in earlier slots of the same pass.
            if (c.done || c.Active >= 0 || c.IsLocked(env) || !c.MatchPlayerLevel() || !c.MatchSpecificTier(env)) continue;
            if (c.category == MissionCategory.ReachCombo && !c.MatchReachComboSequence(reachComboList)) continue;
            if (CheckForMissionClassDuplicates(c)) continue;
            candidates.Add(c);
        }
    }

    /// <summary>
    /// Answers from the snapshot taken by the last UpdateActiveMissions, not from the slots as they
    /// are now.
    /// </summary>
    public bool CheckForMissionClassDuplicates(DriverMission mission) => activeMissionsType.Contains(mission.category);

    // ---- forced missions (the check setting) ----

    private void ReadForcedMissions()
    {
        // Keeps the order of the setting, which is the order of preference; "a, b,,c" gives a, b
        // and c.
        forcedMissions.Clear();
        string value = EngineContext.Current.Settings.Get(ForceMissionSetting, "") ?? "";
        foreach (string part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            forcedMissions.Add(part);
    }

    /// <summary>The first listed mission not used yet in this launch that is a candidate of this fill of slot 0.</summary>
    private DriverMission? ForcedCandidate()
    {
        foreach (string id in forcedMissions)
        {
            if (forcedMissionsUsed.Contains(id)) continue;
            var m = candidates.Find(c => c.id == id);
            // A skipped id is not marked as used, so it is tried again at the next refill of slot
            // 0.
            if (m == null)
            {
                bool known = FindMission(missions, id) != null || FindMission(firstTimeMissions, id) != null;
                EngineLog.Info("Missions: slot 0 skips " + id + " (ForceMission: " + (known ? "not a candidate" : "unknown id") + ")");
                continue;
            }
            forcedMissionsUsed.Add(id);
            EngineLog.Info("Missions: slot 0 takes " + id + " (ForceMission)");
            return m;
        }
        return null;
    }

    // ---- constraint queues (plain store) ----

    public void AddMissionTierConstrain(TorvanEnvironment.Environments env)
    {
        forceSpecificTierFlags.Add(env);
        // Saved at once, so the constraint survives if the game closes before the next refill.
        SaveTiersFlags();
    }

    public void AddMissionSpecialVehicleConstrain(TorvanGameplay.CarId car)
    {
        forceSpecificSpecialVehicleFlags.Add(car);
        SaveSpecialVehiclesFlags();
    }

    public void LoadTiersFlags() =>
        forceSpecificTierCounter = LoadQueue(forceSpecificTierCounterID, forceSpecificTierFlags,
            v => TorvanGameplay.EnvironmentIdx((TorvanEnvironment.Environments)v) >= 0, v => (TorvanEnvironment.Environments)v);

    public void LoadSpecialVehiclesFlags() =>
        forceSpecificSpecialVehicleCounter = LoadQueue(forceSpecificSpecialVehicleCounterID, forceSpecificSpecialVehicleFlags,
            v => TorvanGameplay.IsSpecialCar((TorvanGameplay.CarId)v), v => (TorvanGameplay.CarId)v);

    public void SaveTiersFlags() => forceSpecificTierCounter = SaveQueue(forceSpecificTierCounterID, forceSpecificTierFlags, e => (int)e);

    public void SaveSpecialVehiclesFlags() =>
        forceSpecificSpecialVehicleCounter = SaveQueue(forceSpecificSpecialVehicleCounterID, forceSpecificSpecialVehicleFlags, c => (int)c);

    /// <summary>Reads a queue; a count outside 0 … 64 is clamped and a missing entry or one of the wrong kind dropped (one line each).</summary>
    private static int LoadQueue<T>(string stem, List<T> queue, Func<int, bool> valid, Func<int, T> convert)
    {
        // Entries lie under stem_0, stem_1 and so on, with their number under stem_count. A stored
        // count of 70 is read as 64, and −3 as 0.
        queue.Clear();
        int stored = Prefs.GetInt(stem + "_count", 0);
        int count = Math.Clamp(stored, 0, MaxQueuedConstraints);
        if (count != stored) EngineLog.Info("Missions: the queue " + stem + " holds " + stored.ToString(CultureInfo.InvariantCulture) + " entries; read as " + count.ToString(CultureInfo.InvariantCulture));
        int dropped = 0;
        for (int i = 0; i < count; i++)
        {
            string key = stem + "_" + i.ToString(CultureInfo.InvariantCulture);
            int v = Prefs.GetInt(key, 0);
            // GetInt gives 0 for a missing key, and 0 may also be a stored value, so HasKey is
            // needed to tell them apart.
            if (Prefs.HasKey(key) && valid(v)) queue.Add(convert(v));
            else dropped++;
        }
        if (dropped > 0) EngineLog.Info("Missions: the queue " + stem + " drops " + dropped.ToString(CultureInfo.InvariantCulture) + " missing or unknown entries");
        return count;
    }

    private static int SaveQueue<T>(string stem, List<T> queue, Func<T, int> toInt)
    {
        // Old entries go before new ones are written, so a shorter queue leaves no stale keys.
        // With 3 stored and 1 queued, entries 0 to 2 are deleted, the count becomes 1 and entry 0
        // is written.
        int stored = Math.Clamp(Prefs.GetInt(stem + "_count", 0), 0, MaxQueuedConstraints);
        for (int i = 0; i < stored; i++) Prefs.DeleteKey(stem + "_" + i.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(stem + "_count", queue.Count);
        for (int i = 0; i < queue.Count; i++) Prefs.SetInt(stem + "_" + i.ToString(CultureInfo.InvariantCulture), toInt(queue[i]));
        return queue.Count;
    }
}
