using Torvan.Tests.Progression;
using Torvan.Tests.Run;

namespace Torvan.Tests.Garage;

/// <summary>A purchase's item and its price reach the disk in the same flush: a failed flush keeps neither.</summary>
public sealed class GarageStoreTests
{
    private static (string Data, float Coins) Upgrade(bool failing)
    {
        using var h = new GarageHost();
        var profile = PlayerPersistentData.Instance;
        profile.Save(true);
        float coins = profile.Coins;
        var button = GarageHost.Button("LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem1/GreenButtonSquare");
        if (failing) MissionGame.WithFailingStore(button.Press);
        else button.Press();
        Assert.Equal(1, GarageHost.Record(TorvanGameplay.CarId.Car_1_europe).acceleration);
        return (MissionGame.Snapshot(h.G.Host.Context.App.PersistentDataPath), coins);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUpgradeIsOnDiskWithItsPriceOrNotAtAll(bool failing)
    {
        var (data, coins) = Upgrade(failing);
        using var again = new RunHost(dataDir: data);
        var car = PlayerPersistentData.Instance.GetPlayerData(TorvanGameplay.CarId.Car_1_europe)!;
        Assert.Equal(failing ? 0 : 1, car.acceleration);
        Assert.Equal(failing ? coins : coins - 1000, PlayerPersistentData.Instance.Coins);
    }
}
