/*
 * Holds one driver mission and keeps its progress in the encrypted store. The constructor fills in
 * the fixed data, builds the store keys, loads the saved state, derives goal, text, price and
 * reward, and writes the state back. During play the capitalised properties change a value and
 * store it at once, while writes to the plain fields stay in memory until Save. After a pass,
 * resetMission raises the level through updateMission and clears the progress. Questions about
 * location, vehicle and lane are passed on to the lock condition.
 */
using System.Globalization;

namespace Torvan;

public partial class TorvanSingleRunMissions
{
    public enum MissionUnit { Meters = 0, Seconds = 1, Times = 2, Cars = 3 }

    public enum SingleRunMissionsRewardType { None = -1, Exp = 0, Coins = 1, Gems = 2, Rank = 3 }

    /// <summary>
    /// One mission: its goal table and level, its texts, its lock condition and its reward, with its state kept in
    /// the encrypted store under keys built from its id.
    /// </summary>
    public class DriverMission
    {
        /// <summary>
        /// Load reads a stored level outside 0 to this limit as 0, which also bounds the goal
        /// computed from it.
        /// </summary>
        private const int MaxStoredLevel = 10_000;

        /// <summary>
        /// Each store key starts with this id, so a changed id no longer finds the saved progress.
        /// </summary>
        public string id = "";
        public string description = "";
        public MissionCategory category;
        public MissionType type = MissionType.None;
        /// <summary>
        /// When true, counter changes are not stored one by one; a full Save still writes the
        /// counter.
        /// </summary>
        public bool inMatch;
        /// <summary>
        /// The goal in the mission's unit, derived by updateMission and not stored.
        /// </summary>
        public int checkCounter;
        public bool done;
        public bool rewardTaken;
        /// <summary>
        /// −1 is the default, and the value resetMission restores when the mission leaves its slot.
        /// </summary>
        public int active = -1;
        public float counter;
        /// <summary>
        /// Negative means not computed yet; MissionPrice fills it on the next read.
        /// </summary>
        public int missionPrice = -1;
        /// <summary>
        /// The level, counted from 0: the number of goal steps added to the start goal.
        /// </summary>
        public int currentIndex;
        public int startGoalValue = -1, incrementGoalValue = -1, maxCap = -1;
        public MissionUnit unit;
        public SingleRunMissionsReward? missionReward;
        public SingleRunMissionsRewardType rewardType = SingleRunMissionsRewardType.Exp;
        public bool giveDiamond;
        public LockCondition? lockedBy;
        public int minLevel = 1;
        public string[] descriptionPrefix = Array.Empty<string>();
        public string[] descriptionPostfix = Array.Empty<string>();
        public string descriptionShortPrefix = "";
        public string descriptionShortPostfix = "";
        /// <summary>
        /// True from the pass until CountMissionPassed has counted it; it is stored, so an
        /// uncounted pass survives a restart.
        /// </summary>
        public bool justPassed;
        public int reachComboIndex;
        public List<MissionLevelLock> playerLevelLock = new();
        /// <summary>The unit shown after the in-run counter ("m", "s" or nothing).</summary>
        public string goalUnitIngame = "";
        /// <summary>The singular police text, shown while the police goal is 1.</summary>
        public string policeSingular = "";

        // The store keys, built once.
        private readonly string doneKey, rewardTakenKey, activeKey, justPassedKey, counterKey, levelKey, diamondKey;
        private readonly string[] erasedKeys;

        /// <summary>
        /// Needs a goal table of at least three entries: start goal, step per level and cap.
        /// </summary>
        public DriverMission(string id, MissionCategory category, MissionUnit unit, string[] prefix, string[] postfix,
            string shortPrefix, string shortPostfix, MissionType type, bool inMatch, int[] goalTable,
            LockCondition? lockCondition, MissionLevelLock[]? levelLocks, CatalogueTexts texts, int passedMissions)
        {
            this.id = id;
            this.category = category;
            this.unit = unit;
            descriptionPrefix = prefix;
            descriptionPostfix = postfix;
            descriptionShortPrefix = shortPrefix;
            descriptionShortPostfix = shortPostfix;
            this.type = type;
            this.inMatch = inMatch;
            description = prefix.Length > 0 ? prefix[0] : "";
            // Set before Load, because Load ends in updateMission, which computes the goal from
            // these values.
            startGoalValue = goalTable[0];
            incrementGoalValue = goalTable[1];
            maxCap = goalTable[2];
            if (levelLocks is not null) playerLevelLock.AddRange(levelLocks);
            lockedBy = lockCondition;
            goalUnitIngame = unit switch
            {
                MissionUnit.Meters => texts.MetersShort,
                MissionUnit.Seconds => texts.SecondsShort,
                _ => "",
            };
            policeSingular = texts.PoliceSingular;

            doneKey = id + "_d";
            rewardTakenKey = id + "_rt";
            activeKey = id + "_a";
            justPassedKey = id + "_jp";
            counterKey = id + "_c";
            levelKey = id + "_ci";
            diamondKey = id + "_gd";
            // Leaves out rewardTakenKey, so the flag outlives a reset. The "_p" and "_hr" keys are
            // erased although Load and Save do not use them.
            erasedKeys = new[] { doneKey, activeKey, justPassedKey, counterKey, id + "_p", levelKey, id + "_hr", diamondKey };

            // The keys must exist by now. The Save below writes back what Load accepted, so a
            // damaged value is replaced by its default in the store.
            Load();
            ComputePriceAndReward(passedMissions);
            Save();
        }

        // ---- persisting state ----

        public bool Done
        {
            get => done;
            set { done = value; EncryptedPlayerPrefs.SetInt(doneKey, value ? 1 : 0); }
        }

        public bool RewardTaken
        {
            get => rewardTaken;
            set { rewardTaken = value; EncryptedPlayerPrefs.SetInt(rewardTakenKey, value ? 1 : 0); }
        }

        public int Active
        {
            get => active;
            set { active = value; EncryptedPlayerPrefs.SetInt(activeKey, value); }
        }

        public bool JustPassed
        {
            get => justPassed;
            set { justPassed = value; EncryptedPlayerPrefs.SetInt(justPassedKey, value ? 1 : 0); }
        }

        public float Counter
        {
            get => counter;
            set
            {
                counter = value;
                // Frame counting changes the counter many times a second; for an in-match mission
                // this spares the store those writes.
                if (!inMatch) EncryptedPlayerPrefs.SetFloat(counterKey, value);
            }
        }

        // ---- reads ----

        public int CurrentLevel => currentIndex;
        /// <summary>
        /// Looks at the counter alone. A mission skipped by purchase is done while this can still
        /// be false, so use done to ask whether it is finished.
        /// </summary>
        public bool IsPassed => counter >= checkCounter;
        public bool DiamondRewardActive => giveDiamond;
        /// <summary>
        /// resetMission leaves done set for these, so a passed combo mission does not become open
        /// again.
        /// </summary>
        public bool IsANonRepeatibleMission => category == MissionCategory.ReachCombo;
        public string GoalUnitIngame => goalUnitIngame;
        /// <summary>
        /// A range test, valid as long as the combo kinds stay consecutive in the enum.
        /// </summary>
        private bool IsComboKind => type >= MissionType.ReachCombo && type <= MissionType.ReachCombo15;

        public string MissionPrefix => IsComboKind
            ? descriptionShortPrefix + " " + reachComboIndex.ToString(CultureInfo.InvariantCulture)
            : descriptionShortPrefix;

        /// <summary>The short text after the goal; the police mission reads its singular while its goal is 1.</summary>
        public string MissionPostfix => type == MissionType.DestroyPolice && checkCounter == 1 ? policeSingular : descriptionShortPostfix;

        /// <summary>The reward of the mission as it stands now (recomputed in place, so a set <c>metersReward</c> stays).</summary>
        public SingleRunMissionsReward Reward
        {
            get
            {
                // With the fallback values, a passed mission at player level 5 pays 4,000 + 5 ×
                // 100 = 4,500. One not passed, with metersReward at 1,200, pays 120.
                missionReward ??= new SingleRunMissionsReward(rewardType);
                missionReward.ComputeReward(done);
                return missionReward;
            }
        }

        public int MissionPrice
        {
            get
            {
                // Uses the pass counter of this moment, or 0 without an instance. The call also
                // replaces missionReward, so a metersReward set earlier is lost.
                if (missionPrice < 0) ComputePriceAndReward(Instance?.missionPassedCounter ?? 0);
                return missionPrice;
            }
        }

        /// <summary>The special vehicle the lock condition asks for; −1 without.</summary>
        public int SpecialVehicleNeeded => lockedBy is null ? -1 : (int)lockedBy.GetSpecialVehicleNeeded();

        public bool IsLocked(TorvanEnvironment.Environments tier) => lockedBy is not null && lockedBy.IsLocked(tier);
        public bool MatchSpecificTier(TorvanEnvironment.Environments env) => lockedBy is null || lockedBy.MatchTier(env);
        public bool MatchSpecificVehicle(TorvanGameplay.CarId car) => lockedBy is null || lockedBy.MatchVehicle(car);
        /// <summary>
        /// Without a lock condition the answer is false, unlike the tier and vehicle matches, which
        /// accept anything then. A wrong-lane mission therefore needs a lock condition to count at
        /// all.
        /// </summary>
        public bool MatchWrongLaneByEnv(int lane, TorvanEnvironment.Environments env) => lockedBy is not null && lockedBy.MatchWrongLane(lane, env);
        public bool MatchReachComboSequence(List<DriverMission> comboList) => lockedBy is null || lockedBy.CheckForReachComboAvailable(comboList);

        public bool MatchPlayerLevel()
        {
            // No level ranges means open to each player level; otherwise one range containing the
            // level is enough.
            if (playerLevelLock.Count == 0) return true;
            int level = PlayerPersistentData.Instance.Level;
            foreach (var l in playerLevelLock) if (l.GetLockData(level) is not null) return true;
            return false;
        }

        // ---- goal, description, price ----

        /// <summary>Goal and description for the current level; with force (after a pass) the level rises first unless capped.</summary>
        public void updateMission(bool force)
        {
            // The cap is tested against the goal before the rise, so the last goal can exceed it:
            // start 10, step 10 and cap 25 give 10, 20, 30 and then stay at 30.
            if (force && !ReachedCap) currentIndex++;
            if (playerLevelLock.Count > 0)
            {
                int level = PlayerPersistentData.Instance.Level;
                // A range that holds the player's level replaces start goal and step; if several
                // do, the last one wins. With no match the values already set stay.
                foreach (var l in playerLevelLock)
                    if (l.GetLockData(level) is { } data) { startGoalValue = data[0]; incrementGoalValue = data[1]; }
            }
            // Start 500, step 250 and level 3 give 500 + 3 × 250 = 1,250.
            checkCounter = startGoalValue + currentIndex * incrementGoalValue;
            var c = CultureInfo.InvariantCulture;
            string prefix = descriptionPrefix.Length > 0 ? descriptionPrefix[0] : "";
            if (IsComboKind)
            {
                // Reverses the mapping in OnReachCombo: ReachCombo + 4 shows as 5. The text names
                // the combo, not the goal, hence the early return.
                reachComboIndex = type == MissionType.ReachCombo ? 1 : type - MissionType.ReachCombo + 1;
                description = prefix + " " + reachComboIndex.ToString(c) + " " + PostfixElement();
                return;
            }
            string postfix = type == MissionType.DestroyPolice && checkCounter == 1 ? policeSingular : PostfixElement();
            // The invariant format groups thousands with a comma, so 1250 reads 1,250 in any
            // system language.
            description = prefix + " " + checkCounter.ToString("N0", c) + " " + postfix;
        }

        /// <summary>A cap of −1 never stops; any other stops the level once the goal is at or above it.</summary>
        private bool ReachedCap => maxCap >= 0 && checkCounter >= maxCap;

        /// <summary>
        /// With two or more texts the second is used; the first serves when it is alone.
        /// </summary>
        private string PostfixElement() => descriptionPostfix.Length switch
        {
            0 => "",
            1 => descriptionPostfix[0],
            _ => descriptionPostfix[1],
        };

        private void ComputePriceAndReward(int passedMissions)
        {
            // Without an economy instance the price becomes 0, which counts as computed and is not
            // looked up again until resetMission sets −1.
            missionPrice = TorvanEconomy.Instance?.GetMissionData(passedMissions).cost ?? 0;
            missionReward = new SingleRunMissionsReward(rewardType);
        }

        // ---- store ----

        /// <summary>Restores the seven stored values (damaged ones read as their defaults), then goal and description.</summary>
        public void Load()
        {
            done = EncryptedPlayerPrefs.GetInt(doneKey, 0) == 1;
            rewardTaken = EncryptedPlayerPrefs.GetInt(rewardTakenKey, 0) == 1;
            active = EncryptedPlayerPrefs.GetInt(activeKey, -1);
            justPassed = EncryptedPlayerPrefs.GetInt(justPassedKey, 0) == 1;
            float c = EncryptedPlayerPrefs.GetFloat(counterKey, 0f);
            // A NaN, infinite or negative counter would break the goal comparison or hold progress
            // back, so it becomes 0.
            counter = float.IsFinite(c) && c >= 0f ? c : 0f;
            int level = EncryptedPlayerPrefs.GetInt(levelKey, 0);
            currentIndex = level is >= 0 and <= MaxStoredLevel ? level : 0;
            giveDiamond = EncryptedPlayerPrefs.GetInt(diamondKey, 0) == 1;
            // Has to come last, since the goal depends on the level just read; false keeps that
            // level from rising on each load.
            updateMission(false);
        }

        /// <summary>
        /// Writes all seven values but does not call the store's own Save, which is a separate step
        /// for the caller.
        /// </summary>
        public void Save()
        {
            EncryptedPlayerPrefs.SetInt(doneKey, done ? 1 : 0);
            EncryptedPlayerPrefs.SetInt(rewardTakenKey, rewardTaken ? 1 : 0);
            EncryptedPlayerPrefs.SetInt(activeKey, active);
            EncryptedPlayerPrefs.SetInt(justPassedKey, justPassed ? 1 : 0);
            EncryptedPlayerPrefs.SetFloat(counterKey, counter);
            EncryptedPlayerPrefs.SetInt(levelKey, currentIndex);
            EncryptedPlayerPrefs.SetInt(diamondKey, giveDiamond ? 1 : 0);
        }

        /// <summary>Erases the stored state except the reward-taken flag; the record in memory stays as it is.</summary>
        public void reset()
        {
            // Because memory is unchanged, a later Save on this record would write the erased
            // values again.
            foreach (string key in erasedKeys) EncryptedPlayerPrefs.DeleteKey(key);
        }

        /// <summary>After a pass, when the mission leaves its slot: next level, back to a candidate (a combo mission stays done).</summary>
        public void resetMission()
        {
            // Comes first, while checkCounter still holds the passed goal that the cap test needs.
            updateMission(true);
            // Forces a new price on the next read, when the pass counter may have risen.
            missionPrice = -1;
            if (!IsANonRepeatibleMission) done = false;
            active = -1;
            counter = 0f;
            justPassed = false;
            rewardTaken = false;
            Save();
        }

        /// <summary>The diamond roll of a fresh draw: with the configured chance, never twice in a row on one slot.</summary>
        public void CheckForDiamondReward(int slot, bool[] lastMissionWasSpecial)
        {
            // The configured value is clamped to 0 to 100; without a loader the chance is 100.
            int percent = (int)Math.Clamp(TorvanDataLoader.Instance?.GetMissionsRewardData("diamond_perc", 100f) ?? 100f, 0f, 100f);
            int roll = Rng.Shared.Range(0, 100000);
            // The remainder lies in 0 to 99, so at 25 percent the remainders 0 to 24 win. At 100
            // percent a slot alternates, since each win blocks the next draw.
            giveDiamond = roll % 100 < percent && !lastMissionWasSpecial[slot];
            // Also stores a refusal, which frees the slot for the draw after it. The slot must be
            // a valid index of the array.
            lastMissionWasSpecial[slot] = giveDiamond;
            Save();
        }
    }
}
