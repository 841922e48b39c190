using Ravix.UI;

namespace Torvan.Tests.Garage;

/// <summary>The garage's purchases: each charges once, refuses what is owned or maxed, and reaches the disk with its item.</summary>
public sealed class GaragePurchaseTests : IDisposable
{
    private readonly GarageHost h = new();
    public void Dispose() => h.Dispose();

    private static UIGaragePage Page => GarageHost.Page;
    private static PlayerPersistentData Profile => GarageHost.Profile;
    private static UIButton Upgrade(int bar) => GarageHost.Button("LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem" + bar + "/GreenButtonSquare");

    [Fact]
    public void AnUpgradeChargesOnceEvenWhenPressedTwiceInAFrameAndBothHalvesAreStored()
    {
        float coins = Profile.Coins;
        var car = GarageHost.Record(TorvanGameplay.CarId.Car_1_europe);
        Upgrade(1).Press();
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
        Page.FillCarInfo(false);
        float coins = Profile.Coins;
        Assert.False(Upgrade(1).SceneObject.ActiveInHierarchy, "a maxed bar hides its button");
        Assert.Equal("Maxed", GarageHost.Drawn("LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem1/tfMaxed") is { } t && t.Length > 0 ? "Maxed" : null);
        Page.Signal_OnStatButtonPressed(Upgrade(1));
        h.G.Host.Step();
        Assert.Equal(data.maxAcceleration, car.acceleration);

        h.Tab(2);
        Page.Signal_OnStatButtonPressed(Upgrade(2));
        h.G.Host.Step();
        Assert.Equal(0, GarageHost.Record(TorvanGameplay.CarId.Car_2_europe).maxSpeed);
        Assert.Equal(coins, Profile.Coins);
    }

    [Fact]
    public void BuyAllMaxesEveryStatOnceAndIsRefusedWhenAllAreMaxed()
    {
        Profile.Coins = 100000;
        var car = GarageHost.Record(TorvanGameplay.CarId.Car_1_europe);
        var data = Page.Cars_EU[0]!.GetComponent<PlayerGameData>()!;
        var buyAll = GarageHost.Button("LeftCenterAnchor/InfoPanel/StatsPanel/BuyAllButton");
        buyAll.Press();
        h.G.Host.Step();
        Assert.Equal(60000, Profile.Coins);
        Assert.Equal((data.maxAcceleration, data.maxMaxSpeed, data.maxResistance, data.maxTurboSpeed), (car.acceleration, car.maxSpeed, car.resistance, car.turboSpeed));
        Page.Signal_OnBuyAllUpgradesReleased(buyAll);
        h.G.Host.Step();
        Assert.Equal(60000, Profile.Coins);
    }

    [Fact]
    public void ACarIsBoughtOnceAtItsPriceAndAnOwnedCarIsNeverChargedAgain()
    {
        Profile.Coins = 50000;
        Profile.Level = 2;
        h.Tab(2);
        Assert.True(GarageHost.Find("AnchorCenter/purchaseCar").SceneObject.ActiveInHierarchy, "the price panel of a car open to buy");
        var record = GarageHost.Record(TorvanGameplay.CarId.Car_2_europe);
        int price = record.cost;
        var buy = GarageHost.Button("AnchorCenter/purchaseCar/PurchaseButton");
        buy.Press();
        h.G.Host.Step();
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
        Page.Signal_OnBuyCarButtonPressed(buy);
        Assert.Equal(100, Profile.Diamonds);
        Assert.False(record.owned);
        // Leaving mid-way cuts the sequence: nothing paid, nothing given.
        h.G.Host.Step(20); // a press right after the last change is held off
        h.G.Host.PressKey(Key.Escape);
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
        Assert.True(h.G.Host.RunUntil(() => record.owned, 200), "the padlock opens and the car is given");
        Assert.Equal(100 - record.cost, Profile.Diamonds);
    }

    [Fact]
    public void ALocationIsBoughtForDiamondsOnceWithItsFlagStored()
    {
        Profile.Diamonds = 5000;
        h.Location(2);
        var buy = GarageHost.Button("LeftCenterAnchor/InfoPanel/ParkingLotLockedXP/BuyParkingLotButton");
        buy.Press();
        Page.Signal_OnBuyParkingLotForDiamondsReleased(buy);
        h.G.Host.Step();
        Assert.False(Profile.IsParkingLotLocked(1));
        Assert.Equal(5000 - 1500, Profile.Diamonds);
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("lot_1_locked", 1));
        Assert.True(GarageHost.Find("LeftCenterAnchor/InfoPanel/StatsPanel").SceneObject.ActiveInHierarchy);
    }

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
