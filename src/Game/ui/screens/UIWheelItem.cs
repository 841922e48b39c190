namespace Torvan;

/// <summary>One kind's icon in a wheel slot; the slot shows the icon of its prize's kind.</summary>
public partial class UIWheelItem : Behaviour
{
    public WheelItem item;

    /// <summary>The localised name of a prize kind.</summary>
    public static string GetWheelItemString(WheelItem kind) => kind switch
    {
        WheelItem.Car => TorvanGameplay.Localized("car"),
        WheelItem.Coin => TorvanGameplay.Localized("coin"),
        WheelItem.Diamond => TorvanGameplay.Localized("diamond"),
        WheelItem.Fuel => TorvanGameplay.Localized("fuel"),
        WheelItem.ExtraSpin => TorvanGameplay.Localized("extra_spin"),
        WheelItem.FuelFreeze => TorvanGameplay.Localized("fuel_freeze"),
        _ => "",
    };
}
