namespace Torvan;

public partial class TorvanSingleRunMissions
{
    /// <summary>The texts every record needs, looked up once per catalogue.</summary>
    public sealed class CatalogueTexts
    {
        public string MetersShort = "m", SecondsShort = "s", PoliceSingular = "police car";
    }

    /// <summary>What restricts a mission: its locations, its special vehicle, or the combo mission to pass first.</summary>
    public class LockCondition
    {
        public List<TorvanEnvironment.Environments> lockByTiers = new();
        public TorvanGameplay.CarId lockByVehicle = TorvanGameplay.CarId.None;
        public MissionType lockByMission = MissionType.None;

        public LockCondition(TorvanEnvironment.Environments[]? tiers, TorvanGameplay.CarId vehicle, MissionType afterMission)
        {
            if (tiers is not null) lockByTiers.AddRange(tiers);
            lockByVehicle = vehicle;
            lockByMission = afterMission;
        }

        /// <summary>Locked while its named location is still closed or its special vehicle still locked.</summary>
        public bool IsLocked(TorvanEnvironment.Environments tier)
        {
            if (lockByTiers.Contains(tier) && PlayerPersistentData.Instance.IsParkingLotLockedEnv(tier)) return true;
            return lockByVehicle != TorvanGameplay.CarId.None && UnlockingManager.Instance.IsCarLocked(lockByVehicle);
        }

        public bool MatchTier(TorvanEnvironment.Environments env) => lockByTiers.Count == 0 || lockByTiers.Contains(env);
        public bool MatchVehicle(TorvanGameplay.CarId car) => lockByVehicle == TorvanGameplay.CarId.None || lockByVehicle == car;

        /// <summary>The wrong-way lanes: USA 0–1, Asia 3–4; none elsewhere.</summary>
        public bool MatchWrongLane(int lane, TorvanEnvironment.Environments env) => env switch
        {
            TorvanEnvironment.Environments.USA => lane is 0 or 1,
            TorvanEnvironment.Environments.Asia => lane is 3 or 4,
            _ => false,
        };

        /// <summary>Available once every combo mission up to the one named is done.</summary>
        public bool CheckForReachComboAvailable(List<DriverMission> comboList)
        {
            if (lockByMission == MissionType.None) return true;
            foreach (var m in comboList)
                if (m.type <= lockByMission && !m.done) return false;
            return true;
        }

        public TruckBehaviour.TrasformType GetSpecialVehicleNeeded() => UnlockingManager.FromCarIdToTrasformType(lockByVehicle);
    }

    /// <summary>A goal table that holds for a range of player levels (both bounds inclusive).</summary>
    public class MissionLevelLock
    {
        public int[] levelBounds;
        public int[] data;

        public MissionLevelLock(int minLevel, int maxLevel, int startGoal, int increaseGoal, int cap)
        {
            levelBounds = new[] { minLevel, maxLevel };
            data = new[] { startGoal, increaseGoal, cap };
        }

        public int[]? GetLockData(int level) => level >= levelBounds[0] && level <= levelBounds[1] ? data : null;
    }

    /// <summary>The experience a mission pays: a base plus a step per player level once passed.</summary>
    public class SingleRunMissionsReward
    {
        public SingleRunMissionsRewardType type;
        public int quantity;
        /// <summary>Metres of the run that also pay experience while not passed; the results page may set it.</summary>
        public int metersReward;
        public int base_value;
        public int increase_per_level;
        public float meters_multiplier;
        public int expPerMission;
        public int expPerMeters;

        public SingleRunMissionsReward(SingleRunMissionsRewardType type)
        {
            this.type = type;
            var loader = TorvanDataLoader.Instance;
            base_value = Math.Max(0, (int)(loader?.GetMissionsRewardData("base_value", 4000f) ?? 4000f));
            increase_per_level = Math.Max(0, (int)(loader?.GetMissionsRewardData("increase_per_level", 100f) ?? 100f));
            meters_multiplier = loader?.GetMissionsRewardData("meters_multiplier", 0.1f) ?? 0.1f;
        }

        public void ComputeReward(bool passed)
        {
            if (passed)
            {
                expPerMission = GetRewardPassed();
                expPerMeters = 0;
            }
            else
            {
                expPerMission = 0;
                expPerMeters = (int)(meters_multiplier * metersReward);
            }
            quantity = expPerMission + expPerMeters;
        }

        public int GetRewardPassed() => base_value + PlayerPersistentData.Instance.Level * increase_per_level;
        public int ExpForMission() => expPerMission;
        public int ExpForMeters() => expPerMeters;
    }
}
