namespace Torvan;

public partial class TorvanBooster
{
    /// <summary>The booster kinds; the numbers match <see cref="PriceData.PriceDataId"/>.</summary>
    public enum BoosterType
    {
        Turbo = 0,
        Shield = 1,
        SpecialCar = 2,
        DoubleCoins = 3,
        DoubleExp = 4,
        MoreCheckpointTime = 5,
        SurprisePack = 6,
        MultiplePack = 7,
        Count = 8,
    }
}
