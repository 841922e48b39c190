/*
 * Defines the daily reward kinds and the record that AssignDailyBonusReward pays from, be it a
 * day's own or a drawn mystery reward.
 */
namespace Torvan;

public partial class TorvanDailyBonusManager
{
    public enum DailyBonus
    {
        Coin = 0,
        Diamond = 1,
        Fuel = 2,
        ExtraSpin = 3,
        Boost = 4,
        SpecialCar = 5,
        Mistery = 6,
    }

    /// <summary>One day's reward; a mystery day carries its candidate rewards.</summary>
    public sealed class DailyBonusData
    {
        public DailyBonus bonusType;
        /// <summary>
        /// For SpecialCar this is the diamonds paid when no car can be unlocked, raised to at least
        /// 1; Boost ignores it.
        /// </summary>
        public int quantity;
        public List<DailyBonusData>? misteryRewards;

        public DailyBonusData(DailyBonus bonusType, int quantity, List<DailyBonusData>? misteryRewards = null)
        {
            this.bonusType = bonusType;
            this.quantity = quantity;
            this.misteryRewards = misteryRewards;
        }
    }
}
