/*
 * Drives the garage page of a running game through GarageHost and checks what purchases do to the
 * wallet, the car records and the encrypted store. xUnit builds a new instance of the class for
 * each test case and disposes it afterwards, so h starts and ends a game per case, and the static
 * Page and Profile are only meaningful while it is alive. Most tests set a balance, press a
 * button, step the host and compare the balance with the price. Where a button is hidden or
 * disabled, the page's signal handler is called directly, so the refusal has to come from the
 * handler itself.
 */
using Ravix.UI;

namespace Torvan.Tests.Garage;

/// <summary>The garage's purchases: each charges once, refuses what is owned or maxed, and reaches the disk with its item.</summary>
public sealed class GaragePurchaseTests : IDisposable
{
    private readonly GarageHost h = new();
    public void Dispose() => h.Dispose();

    private static UIGaragePage Page => GarageHost.Page;
    private static PlayerPersistentData Profile => GarageHost.Profile;
    /// <summary>
    /// Bars count from 1 in the scene path: bar 1 sells acceleration and bar 2 top speed, while the
    /// stat indices used further down start at 0.
    /// </summary>
    private static UIButton Upgrade(int bar) => GarageHost.Button("LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem" + bar + "/GreenButtonSquare");

    [Fact]
    public void AnUpgradeChargesOnceEvenWhenPressedTwiceInAFrameAndBothHalvesAreStored()
    {
        float coins = Profile.Coins;
        var car = GarageHost.Record(TorvanGameplay.CarId.Car_1_europe);
        Upgrade(1).Press();
        // No frame is stepped between the presses, so the second one meets whatever guard the page
        // keeps within a frame. One level and 1000 coins are expected, not two and 2000.
        Upgrade(1).Press();
        Assert.Equal(1, car.acceleration);
        Assert.Equal(coins - 1000, Profile.Coins);
        Assert.Contains(Log.Lines, l => l.StartsWith("Garage: upgrade acceleration Car_1_europe to 1: -1000 coins, ", StringComparison.Ordinal) || l.Contains("Garage: upgrade acceleration Car_1_europe to 1: -1000 coins, "));
        // The first element of the bar is now full, as drawn.
        Assert.True(GarageHost.Find("LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem1/Bar/barElement1/full").SceneObject.ActiveInHierarchy);
        // Stat and wallet are both in the store now (one flush).
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("Car_1_europe_acc", 0));
        Assert.Equal(coins - 1000, EncryptedPlayerPrefs.GetFloat("coins", 0f));
    }

    [Fact]
    public void AStatAtItsMaximumOrACarNotOwnedIsRefusedWithoutACharge()
    {
        var car = GarageHost.Record(TorvanGameplay.CarId.Car_1_europe);
        var data = Page.Cars_EU[0]!.GetComponent<PlayerGameData>()!;
        car.acceleration = data.maxAcceleration;
        // The level was written straight into the record, so the page must be refilled before its
        // button and label can reflect it.
        Page.FillCarInfo(false);
        float coins = Profile.Coins;
        Assert.False(Upgrade(1).SceneObject.ActiveInHierarchy, "a maxed bar hides its button");
        // Checks only that some text is drawn: a non-empty string becomes "Maxed", while null or
        // empty becomes null and fails. The wording itself is not compared, so a changed text
        // still passes.
        Assert.Equal("Maxed", GarageHost.Drawn("LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem1/tfMaxed") is { } t && t.Length > 0 ? "Maxed" : null);
        Page.Signal_OnStatButtonPressed(Upgrade(1));
        h.G.Host.Step();
        Assert.Equal(data.maxAcceleration, car.acceleration);

        // The second tab selects Car_2_europe, which this profile does not own yet, so the same
        // handler now has to refuse for a different reason.
        h.Tab(2);
        Page.Signal_OnStatButtonPressed(Upgrade(2));
        h.G.Host.Step();
        Assert.Equal(0, GarageHost.Record(TorvanGameplay.CarId.Car_2_europe).maxSpeed);
        // The balance was read before both attempts, so this one comparison covers the maxed stat
        // and the car not owned.
        Assert.Equal(coins, Profile.Coins);
    }

    private const string Stats = "LeftCenterAnchor/InfoPanel/StatsPanel/";

    /// <summary>
    /// Reads a number back from the drawn label. "12,500" gives 12500, but a sign, a space or a
    /// decimal point throws, so a change in the label's format fails the test instead of passing
    /// unnoticed.
    /// </summary>
    private static int DrawnNumber(string path) =>
        int.Parse(GarageHost.Drawn(path)!, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void BuyAllMaxesEveryStatOnceAndIsRefusedWhenAllAreMaxed()
    {
        Profile.Coins = 100000;
        var car = GarageHost.Record(TorvanGameplay.CarId.Car_1_europe);
        var data = Page.Cars_EU[0]!.GetComponent<PlayerGameData>()!;
        var buyAll = GarageHost.Button(Stats + "BuyAllButton");
        h.G.Host.Step();
        // Read before the press, since the label changes once levels are bought. The charge is
        // thus held against what the player was shown.
        int price = DrawnNumber(Stats + "BuyAllButton/tfPrice");
        buyAll.Press();
        h.G.Host.Step();
        Assert.Equal(100000 - price, Profile.Coins);
        Assert.Equal((data.maxAcceleration, data.maxMaxSpeed, data.maxResistance, data.maxTurboSpeed), (car.acceleration, car.maxSpeed, car.resistance, car.turboSpeed));
        // Everything is at its maximum now and the button no longer takes a press, so the handler
        // is called directly to prove that it charges nothing.
        Page.Signal_OnBuyAllUpgradesReleased(buyAll);
        h.G.Host.Step();
        Assert.Equal(100000 - price, Profile.Coins);
    }

    [Fact]
    public void BuyAllCostsTheLevelsStillMissingAtTheirOwnPricesAndChargesWhatItShows()
    {
        Profile.Coins = 200000;
        var car = GarageHost.Record(TorvanGameplay.CarId.Car_1_europe);
        var data = Page.Cars_EU[0]!.GetComponent<PlayerGameData>()!;
        h.G.Host.Step();
        // What the levels cost one by one, from the car as it is to every maximum.
        int oneByOne = 0;
        // A copy of the car, so that walking its levels upwards leaves the real record and the
        // prices on the page untouched.
        var next = new PlayerPersistentData.PlayerData(car.carId, car.acceleration, car.maxSpeed, car.resistance, car.turboSpeed);
        int[] top = { data.maxAcceleration, data.maxMaxSpeed, data.maxResistance, data.maxTurboSpeed };
        // Raises one stat at a time and adds the price of each step. A stat at 0 with a maximum of
        // 3 adds the prices asked at levels 0, 1 and 2, then the next stat starts. The order of
        // top must match the stat indices and UpgradeStats, or a stat would be priced as another.
        for (int stat = 0; stat < 4; stat++)
            for (; next.GetStatAmountByIndex(stat) < top[stat]; next.SetStatAmountByIndex(stat, next.GetStatAmountByIndex(stat) + 1))
                oneByOne += TorvanEconomy.Instance!.GetCarUpgradeCost(next, TorvanEconomy.UpgradeStats[stat]);
        int full = DrawnNumber(Stats + "BuyAllButton/tfPrice");
        Assert.Equal(oneByOne, full);

        int firstLevel = DrawnNumber(Stats + "CarInfoItem1/GreenButtonSquare/tfPrice");
        Upgrade(1).Press();
        h.G.Host.Step();
        int left = DrawnNumber(Stats + "BuyAllButton/tfPrice");
        // Buying one level alone must lower the total by exactly that level's price: with a first
        // level of 1000, a total of F becomes F - 1000.
        Assert.Equal(full - firstLevel, left);

        float coins = Profile.Coins;
        GarageHost.Button(Stats + "BuyAllButton").Press();
        h.G.Host.Step();
        Assert.Equal(coins - left, Profile.Coins);
        // The default of -1 can match neither a balance nor a level, so a key that was not written
        // fails here.
        Assert.Equal(coins - left, EncryptedPlayerPrefs.GetFloat("coins", -1f));
        Assert.Equal(data.maxTurboSpeed, EncryptedPlayerPrefs.GetInt("Car_1_europe_tspeed", -1));
        Assert.Equal(UIButton.StateType.Disabled, GarageHost.Button(Stats + "BuyAllButton").State);
    }

    [Fact]
    public void TheSpeedGripAndTurboFiguresRiseWithTheLevelsBoughtOnTheirBars()
    {
        Profile.Coins = 200000;
        var data = Page.Cars_EU[0]!.GetComponent<PlayerGameData>()!;
        h.G.Host.Step();
        int speed = DrawnNumber(Stats + "tfSpeed"), grip = DrawnNumber(Stats + "tfGrip"), turbo = DrawnNumber(Stats + "tfTurbo");
        Assert.Equal((6, 5, 4), (speed, grip, turbo)); // the first European car's stock figures
        Upgrade(2).Press();
        h.G.Host.Step();
        Assert.Equal((speed + 1, grip, turbo), (DrawnNumber(Stats + "tfSpeed"), DrawnNumber(Stats + "tfGrip"), DrawnNumber(Stats + "tfTurbo")));
        GarageHost.Button(Stats + "BuyAllButton").Press();
        h.G.Host.Step();
        // The starting figures were read before the single speed level was bought, so the expected
        // rise is the full span from minimum to maximum, with that level included.
        Assert.Equal((speed + data.maxMaxSpeed - data.minMaxSpeed, grip + data.maxResistance - data.minResistance, turbo + data.maxTurboSpeed - data.minTurboSpeed),
            (DrawnNumber(Stats + "tfSpeed"), DrawnNumber(Stats + "tfGrip"), DrawnNumber(Stats + "tfTurbo")));
    }

    [Fact]
    public void ACarIsBoughtOnceAtItsPriceAndAnOwnedCarIsNeverChargedAgain()
    {
        Profile.Coins = 50000;
        // Set before the tab is opened: the price panel checked below is the one for a car that
        // this level leaves open to buy.
        Profile.Level = 2;
        h.Tab(2);
        Assert.True(GarageHost.Find("AnchorCenter/purchaseCar").SceneObject.ActiveInHierarchy, "the price panel of a car open to buy");
        var record = GarageHost.Record(TorvanGameplay.CarId.Car_2_europe);
        int price = record.cost;
        var buy = GarageHost.Button("AnchorCenter/purchaseCar/PurchaseButton");
        buy.Press();
        h.G.Host.Step();
        // The car is owned by now. The handler is called again to show that ownership, and not
        // just the button's state, stops a second charge.
        Page.Signal_OnBuyCarButtonPressed(buy);
        h.G.Host.Step();
        Assert.True(record.owned);
        Assert.Equal(50000 - price, Profile.Coins);
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("Car_2_europe_owned", 0));
        Assert.Contains(Log.Lines, l => l.Contains("Garage: car Car_2_europe bought for " + price + " coins"));
    }

    [Fact]
    public void APadlockPurchaseChargesAtItsEndAndACutShortOneChargesNothing()
    {
        Profile.Diamonds = 100;
        h.Tab(3);
        var record = GarageHost.Record(TorvanGameplay.CarId.Car_3_europe);
        Assert.True(record.locked);
        var buy = GarageHost.Button("AnchorCenter/LockedPanel/purchaseLockedCar/PurchaseButton");
        buy.Press();
        h.G.Host.Step();
        // A second press while the padlock sequence runs must neither charge nor finish it early,
        // hence the unchanged 100 diamonds.
        Page.Signal_OnBuyCarButtonPressed(buy);
        Assert.Equal(100, Profile.Diamonds);
        Assert.False(record.owned);
        // Leaving mid-way cuts the sequence: nothing paid, nothing given.
        h.G.Host.Step(20); // a press right after the last change is held off
        h.G.Host.PressKey(Key.Escape);
        // Runs long enough after leaving for a charge from a sequence that was not really cut to
        // show up.
        h.G.Host.Step(150);
        Assert.Equal(100, Profile.Diamonds);
        Assert.False(record.owned);
    }

    [Fact]
    public void APadlockPurchaseLeftToFinishPaysTheDiamondsOnce()
    {
        Profile.Diamonds = 100;
        h.Tab(3);
        var record = GarageHost.Record(TorvanGameplay.CarId.Car_3_europe);
        GarageHost.Button("AnchorCenter/LockedPanel/purchaseLockedCar/PurchaseButton").Press();
        h.G.Host.Step(10);
        // A press during the sequence is refused.
        Page.Signal_OnBuyCarButtonPressed(GarageHost.Button("AnchorCenter/LockedPanel/purchaseLockedCar/PurchaseButtonCoins"));
        // Stops at the first frame on which the car is owned, and fails if that has not happened
        // within 200.
        Assert.True(h.G.Host.RunUntil(() => record.owned, 200), "the padlock opens and the car is given");
        Assert.Equal(100 - record.cost, Profile.Diamonds);
    }

    [Fact]
    public void ALocationIsBoughtForDiamondsOnceWithItsFlagStored()
    {
        Profile.Diamonds = 5000;
        // Locations count from 1 but parking lots from 0, so location 2 is lot 1, stored under
        // lot_1_locked.
        h.Location(2);
        var buy = GarageHost.Button("LeftCenterAnchor/InfoPanel/ParkingLotLockedXP/BuyParkingLotButton");
        buy.Press();
        // Called in the same frame as the press: 5000 must drop to 3500 once, not to 2000.
        Page.Signal_OnBuyParkingLotForDiamondsReleased(buy);
        h.G.Host.Step();
        Assert.False(Profile.IsParkingLotLocked(1));
        Assert.Equal(5000 - 1500, Profile.Diamonds);
        // The default of 1 means locked, so a flag that was never stored would fail.
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("lot_1_locked", 1));
        Assert.True(GarageHost.Find("LeftCenterAnchor/InfoPanel/StatsPanel").SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so a plain "amount
    /// &lt;= 0" test would let it through. Infinity passes such a test too and would ruin the
    /// balance for good.
    /// </summary>
    [Theory]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void RewardsTakeOnlyPositiveFiniteAmounts(float amount)
    {
        float coins = Profile.Coins;
        int gems = Profile.Diamonds;
        Page.IncreaseCurrencyCoins(amount);
        Page.IncreaseCurrencyGems(amount);
        Assert.Equal(coins, Profile.Coins);
        Assert.Equal(gems, Profile.Diamonds);
    }
}
