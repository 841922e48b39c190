/*
 * Describes one wheel prize by kind, quantity and level; the nested enum and the class are both
 * called WheelItem, so the enum must be written as UIWheelItem.WheelItem wherever the class is
 * meant to stay distinct.
 */
namespace Torvan;

public partial class UIWheelItem
{
    /// <summary>The kind of a prize-wheel slot.</summary>
    public enum WheelItem
    {
        Car = 0,
        Coin = 1,
        Diamond = 2,
        Fuel = 3,
        ExtraSpin = 4,
        FuelFreeze = 5,
    }
}

/// <summary>One prize of the prize wheel.</summary>
public sealed class WheelItem
{
    public enum Level
    {
        cheap = 0,
        medium = 1,
        rich = 2,
    }

    public UIWheelItem.WheelItem item;
    public int quantity;
    public Level level;

    public WheelItem(UIWheelItem.WheelItem item, int quantity, Level level)
    {
        this.item = item;
        this.quantity = quantity;
        this.level = level;
    }
}
