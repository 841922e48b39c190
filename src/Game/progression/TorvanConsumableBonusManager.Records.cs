/*
 * Defines the reward kinds, the record that ties a reward to the player level it is matched by,
 * and the diamond rule's defaults, which Initialize replaces with loaded values.
 */
using Ravix.Core;

namespace Torvan;

public partial class TorvanConsumableBonusManager : Manager<TorvanConsumableBonusManager>
{
    public enum ConsumableType
    {
        None = -1,
        GemsPack = 0,
        CoinsPack = 1,
        FuelPack = 2,
        FreeSpinsPack = 3,
        FuelFreeze = 4,
        Other = 5,
        /// <summary>
        /// TakeLevelUpReward handles this like a level without a configured reward: it pays
        /// GetDiamondsForLevelUp and ignores the record's quantity.
        /// </summary>
        OnlyDiamonds = 6,
        Car = 7,
        Count = 8,
    }

    /// <summary>A level-up reward.</summary>
    public sealed class ConsumableBonus
    {
        public ConsumableType type;
        public int quantity;
        public int level;
        public int alternativeReward = -1;

        public ConsumableBonus() { }

        public ConsumableBonus(ConsumableType type, int quantity, int level, int alternativeReward = -1)
        {
            this.type = type;
            this.quantity = quantity;
            this.level = level;
            this.alternativeReward = alternativeReward;
        }
    }

    // Diamonds of the level-up reward: start + increase x (level / threshold).
    public int diamondsForLevelUpStart = 1;
    public int diamondsForLevelUpIncrease = 1;
    /// <summary>
    /// Integer division makes the steps: with these defaults level 9 gives 1 diamond and level 25
    /// gives 1 + 1 x 2 = 3.
    /// </summary>
    public int diamondsForLevelUpThreshold = 10;
}
