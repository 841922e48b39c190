using Torvan.Tests.Progression;
using Torvan.Tests.Run;

namespace Torvan.Tests.Garage;

/// <summary>A purchase's item and its price reach the disk in the same flush: a failed flush keeps neither.</summary>
public sealed class GarageStoreTests
{
    /// <summary>Buys in the garage (while every write of the store fails, when asked) and keeps a copy of the data folder.</summary>
    private static (string Data, float Coins, int Diamonds) Buy(string what, bool failing)
    {
        using var h = new GarageHost();
        var profile = PlayerPersistentData.Instance;
        profile.Diamonds = 5000;
        profile.Save(true);
        float coins = profile.Coins;
        Action buy;
        if (what == "upgrade") buy = GarageHost.Button("LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem1/GreenButtonSquare").Press;
        else
        {
            h.Location(2);
            buy = GarageHost.Button("LeftCenterAnchor/InfoPanel/ParkingLotLockedXP/BuyParkingLotButton").Press;
        }
        if (failing) MissionGame.WithFailingStore(buy);
        else buy();
        return (MissionGame.Snapshot(h.G.Host.Context.App.PersistentDataPath), coins, 5000);
    }

    [Theory]
    [InlineData("upgrade", false)]
    [InlineData("upgrade", true)]
    [InlineData("location", false)]
    [InlineData("location", true)]
    public void APurchaseIsOnDiskWithItsPriceOrNotAtAll(string what, bool failing)
    {
        var (data, coins, diamonds) = Buy(what, failing);
        using var again = new RunHost(dataDir: data);
        var profile = PlayerPersistentData.Instance;
        if (what == "upgrade")
        {
            Assert.Equal(failing ? 0 : 1, profile.GetPlayerData(TorvanGameplay.CarId.Car_1_europe)!.acceleration);
            Assert.Equal(failing ? coins : coins - 1000, profile.Coins);
        }
        else
        {
            Assert.Equal(failing, profile.IsParkingLotLocked(1));
            Assert.Equal(failing ? diamonds : diamonds - 1500, profile.Diamonds);
        }
    }
}
