/*
 * Holds a booster's id, currency and price, asking TorvanEconomy for the price in the constructor.
 * The economy therefore has to exist first; without it an error is logged and the price stays 0.
 * Later price changes in the economy do not reach a finished record.
 */
namespace Torvan;

/// <summary>The price of a booster, computed once when the record is built.</summary>
public sealed class PriceData
{
    public enum CurrencyType
    {
        FirstCurrency = 0,
        SecondCurrency = 1,
        none = 2,
    }

    /// <summary>Same numbering as <see cref="TorvanBooster.BoosterType"/>.</summary>
    public enum PriceDataId
    {
        BoosterTurbo = 0,
        BoosterShield = 1,
        BoosterSpecialCar = 2,
        BoosterDoubleCoins = 3,
        BoosterDoubleExp = 4,
        BoosterMoreCheckpointTime = 5,
        BoosterSurprisePack = 6,
        BoosterMultiplePack = 7,
    }

    public PriceDataId priceDataId;
    public float price;
    public CurrencyType currencyType;

    public PriceData(PriceDataId priceDataId, CurrencyType currencyType)
    {
        this.currencyType = currencyType;
        this.priceDataId = priceDataId;
        int id = (int)priceDataId;
        // Only 0 to 7 may be cast to a booster type; any other id keeps price 0 without a log
        // line.
        if (id >= 0 && id <= 7)
        {
            var economy = TorvanEconomy.Instance;
            if (economy != null) price = economy.GetBoostPrice((TorvanBooster.BoosterType)id);
            else Log.Error("PriceData built before the economy exists; price 0");
        }
    }

    public float Price => price;
    public CurrencyType Currency => currencyType;
}
