/*
 * Checks the prices and rewards that TorvanEconomy works out from the configuration, using a small
 * document whose numbers can be followed by hand. Most results scale with or build on the average
 * coins per run, so tests change avgCoinsForRun to see whether a price follows it. The last test
 * is separate and covers the seeded shuffle in TorvanUtils.
 */
namespace Torvan.Tests.Data;

public class EconomyTests
{
    /// <summary>
    /// The two cars differ only in id and discount, so any gap between their prices comes from the
    /// discount. Changing a number here changes the expected values below.
    /// </summary>
    private const string Config = "<config version=\"1\">" +
        "<cars_update><c id=\"Car_2_american\" acceleration=\"1\" max_speed=\"1.5\" resistance=\"1\" turbo_speed=\"1\"/>" +
        "<c id=\"Car_3_american\" acceleration=\"1\" max_speed=\"1.5\" resistance=\"1\" turbo_speed=\"1\" discount=\"10\"/></cars_update>" +
        "<special_cars><Bigfoot unlock_xp_level=\"0\" price=\"1\" multiplier=\"1.5\"/><Tank unlock_xp_level=\"0\" price=\"1\" multiplier=\"2\"/></special_cars>" +
        "<save_me><HelpingHand multiplier=\"0.75\" upgrade=\"0\" seconds=\"0\"/></save_me>" +
        "<boosts><DoubleCoins value=\"3\"/><Turbo value=\"0.4\"/></boosts>" +
        "<general><avg_coins_per_run value=\"500\"/><avg_xp_per_run value=\"40\"/><missions_cost increment=\"100\"/><missions_xp increment=\"10\"/></general>" +
        "</config>";

    /// <summary>
    /// Looks in the running world, so the host must have been built with withEconomy and still be
    /// alive.
    /// </summary>
    private static TorvanEconomy Economy(LoaderHost h) => World.FindFirst<TorvanEconomy>()!;

    [Fact]
    public void WorkedExamplesComeOut()
    {
        using var h = new LoaderHost(configuration: Config, withEconomy: true);
        var e = Economy(h);
        Assert.Same(e, TorvanEconomy.Instance);
        Assert.Equal(500, e.avgCoinsForRun);

        Assert.Equal(1900, e.GetCarUpgradeCost(new PlayerPersistentData.PlayerData(TorvanGameplay.CarId.Car_2_american), "maxSpeed"));
        // 150 less than the same upgrade for Car_2_american, which has no discount.
        Assert.Equal(1750, e.GetCarUpgradeCost(new PlayerPersistentData.PlayerData(TorvanGameplay.CarId.Car_3_american), "maxSpeed"));
        Assert.Equal(1400, e.GetSpecialVehicleUpgradePrice(TorvanGameplay.CarId.Tank, 1));
        Assert.Equal(3f, e.GetBoostPrice(TorvanBooster.BoosterType.DoubleCoins));
        // 0.4 of the average 500. DoubleCoins, by contrast, comes out as its configured 3 without
        // scaling.
        Assert.Equal(200f, e.GetBoostPrice(TorvanBooster.BoosterType.Turbo));
        var mission = e.GetMissionData(2);
        // 500 + 2 × 100 for the cost, and in the same way 40 + 2 × 10 = 60 for the XP.
        Assert.Equal(700, mission.cost);
        Assert.Equal(60, mission.rewardXP);

        e.avgCoinsForRun = 333;
        // 0.75 × 333 = 249.75, which is cut down to 249, not rounded to 250. It also shows that
        // this cost uses the current average.
        Assert.Equal(249, e.GetSaveMeCost(UISaveMePopup.SaveMeButtonType.HelpingHand));
    }

    [Fact]
    public void PricesStayFiniteForAnUnknownStatOrCar()
    {
        using var h = new LoaderHost(configuration: Config, withEconomy: true);
        var e = Economy(h);
        // m = 0 with a negative exponent would be infinite; the price falls back to the average alone.
        Assert.Equal(500, e.GetCarUpgradeCost(new PlayerPersistentData.PlayerData(TorvanGameplay.CarId.Car_2_american), "brakes"));
        // This car has no entry in the configuration, and the price is again the plain average.
        Assert.Equal(500, e.GetCarUpgradeCost(new PlayerPersistentData.PlayerData(TorvanGameplay.CarId.Car_5_muscle), "acceleration"));
        Assert.Equal(1400, e.GetSpecialVehicleUpgradePrice(TorvanGameplay.CarId.Car_1_europe, 1));
    }

    [Fact]
    public void BoosterPricesAreComputedOnceFromTheEconomy()
    {
        using var h = new LoaderHost(configuration: Config, withEconomy: true);
        var price = new PriceData(PriceData.PriceDataId.BoosterTurbo, PriceData.CurrencyType.FirstCurrency);
        Assert.Equal(200f, price.Price);
        Economy(h).avgCoinsForRun = 1000;
        // A fresh calculation would give 0.4 × 1000 = 400. The price was fixed at its first read,
        // so reading it before the average changes is essential to the test.
        Assert.Equal(200f, price.Price);
        Assert.Equal(PriceData.CurrencyType.FirstCurrency, price.Currency);
    }

    [Fact]
    public void ShuffleIsSeededByTheEngineAndSwapsTwoItemsHalfTheTime()
    {
        using var host = new HeadlessHost();
        // A fixed seed makes the count repeatable. An even shuffle swaps about 1000 of 2000 pairs,
        // and the range allows 100 either way.
        Rng.SetRootSeed(42);
        int swapped = 0;
        for (int i = 0; i < 2000; i++)
        {
            var list = new List<int> { 1, 2 };
            TorvanUtils.Shuffle(list);
            if (list[0] == 2) swapped++;
        }
        Assert.InRange(swapped, 900, 1100);

        var one = new List<int> { 7 };
        TorvanUtils.Shuffle(one);
        Assert.Equal(new[] { 7 }, one);
        Rng.SetRootSeed(5);
        var a = Enumerable.Range(0, 10).ToList();
        TorvanUtils.Shuffle(a);
        // Seeding again with 5 restarts the sequence, so the second list must come out in the same
        // order as the first.
        Rng.SetRootSeed(5);
        var b = Enumerable.Range(0, 10).ToList();
        TorvanUtils.Shuffle(b);
        Assert.Equal(a, b);
        // Sorting gives back 0 to 9, so the shuffle neither lost nor repeated an item.
        Assert.Equal(Enumerable.Range(0, 10), a.OrderBy(x => x));
    }
}
