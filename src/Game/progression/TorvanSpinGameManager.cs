using Ravix.Core;

namespace Torvan;

/// <summary>The spin game's prize table: one random prize of a grade, credited and saved in one flush.</summary>
public class TorvanSpinGameManager : Manager<TorvanSpinGameManager>
{
    public enum SpinPrizes { Little = 0, Medium = 1, Precious = 2 }

    private enum Kind { Nothing, Spins, Coins, Diamonds, Fuel }

    private readonly record struct Prize(Kind Kind, int Quantity);

    /// <summary>The table by grade, four draws each.</summary>
    private static readonly Prize[][] Table =
    {
        new Prize[] { new(Kind.Spins, 1), new(Kind.Coins, 100), new(Kind.Diamonds, 1), new(Kind.Fuel, 1) },
        new Prize[] { new(Kind.Spins, 2), new(Kind.Coins, 500), new(Kind.Diamonds, 2), new(Kind.Fuel, 3) },
        new Prize[] { new(Kind.Diamonds, 25), new(Kind.Fuel, 10), new(Kind.Nothing, 0), new(Kind.Nothing, 0) },
    };

    public static TorvanSpinGameManager? Instance => Get();

    /// <summary>Draws and pays one prize of the grade; returns what it paid ("nothing" for none).</summary>
    public string SpinGameReward(SpinPrizes priceType)
    {
        if (!Enum.IsDefined(priceType)) return "nothing";
        int r = Rng.Shared.Range(1, 5);
        var prize = Table[(int)priceType][r - 1];
        var profile = PlayerPersistentData.Instance;
        switch (prize.Kind)
        {
            case Kind.Spins: profile.ExtraSpin += prize.Quantity; break;
            case Kind.Coins: profile.Coins += prize.Quantity; break;
            case Kind.Diamonds: profile.Diamonds += prize.Quantity; break;
            case Kind.Fuel:
                if (TorvanFuelManager.Instance is { } fuel) fuel.Fuel += prize.Quantity;
                break;
        }
        profile.Save(false);
        return prize.Kind == Kind.Nothing ? "nothing" : prize.Quantity + " " + prize.Kind.ToString().ToLowerInvariant();
    }
}
