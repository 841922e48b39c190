/*
 * Carries one car's stat ranges, prices and lock settings as plain mutable fields, whose initial
 * values stand until something assigns them.
 */
namespace Torvan;

/// <summary>A car's catalogue record from the configuration.</summary>
public sealed class PlayerExternalData
{
    public string carName = "";
    public int minAcceleration, maxAcceleration;
    public int minMaxSpeed, maxMaxSpeed;
    public int minResistance, maxResistance;
    public int minTurboSpeed, maxTurboSpeed;
    public int buyCost;
    public PriceData.CurrencyType upgradeCurrency = PriceData.CurrencyType.FirstCurrency;
    public PriceData.CurrencyType buyCurrency = PriceData.CurrencyType.SecondCurrency;
    public bool locked;
    public int lockedByDaily;
    public int alternativeCost = -1;
    /// <summary>
    /// At -1 a test such as Level &lt; unlockAtLevel is false from level 0 up, so no level lock
    /// applies.
    /// </summary>
    public int unlockAtLevel = -1;
    public PriceData.CurrencyType alternativeBuyCurrency = PriceData.CurrencyType.FirstCurrency;
}
