/*
 * Checks the built scene content behind the garage without showing the garage: nothing here
 * presses a button or steps a frame. Each test starts its own host, takes a page or popup by name
 * from the UI manager and resolves transform paths from its root. The car test sets the garage
 * page's rows against the running game's lists, because both must name the same car at the same
 * index. Path tests gather what is missing and compare it with an empty array, so one failure
 * names each lost path.
 */
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Garage;

/// <summary>The garage's scene content: the paths the page finds, the location table and the layers.</summary>
public sealed class GarageContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this host is started before the
    /// test body and disposed after it. The static RunHost.Ui and RunHost.Gameplay are read only
    /// after that start.
    /// </summary>
    private readonly RunHost g = new();
    public void Dispose() => g.Dispose();

    /// <summary>
    /// A page name the manager does not know ends in a null reference here, before any path is
    /// compared.
    /// </summary>
    private static Transform PageOf(string name) => RunHost.Ui!.GetPage(name)!.Transform;

    /// <summary>
    /// Paths start below the page's own root and must match object names exactly, including the
    /// space in "PurchaseButton (1)". Of numbered groups only the numbers written here are covered:
    /// CarButton5 is looked up, CarButton1 is not.
    /// </summary>
    private static readonly string[] GaragePaths =
    {
        "AnchorCenter/purchaseCar/PurchaseButton/tfTextfield",
        "AnchorCenter/purchaseCar/PurchaseButton (1)/tfTextfield (1)",
        "AnchorCenter/LockedPanel/purchaseLockedCar/PurchaseButton/coin",
        "AnchorCenter/LockedPanel/purchaseLockedCar/PurchaseButtonCoins/tfTextfield",
        "AnchorCenter/LockedPanel/purchaseLockedCar/Star/tfLevelValue",
        "AnchorCenter/purchaseUnlockedCar/PurchaseButton2/diamond",
        "AnchorCenter/purchaseUnlockedCar/tfOrLabel",
        "AnchorCenter/Locations/tfGarageTitle",
        "AnchorCenter/Locations/locations_container/location4/lockGroup/levelToUnlock",
        "AnchorCenter/CarButtons/CarButton5",
        "AnchorCenter/CarRentTimer",
        "AnchorBottomRight/PlayButton/TextField",
        "AnchorBottomRight/PlayButton/Arrow_enable",
        "AnchorBottomRight/PlayButton/Arrow_disable",
        "AnchorBottomRight/TrucksButton",
        "LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem4/Bar/barElement10/full",
        "LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem1/GreenButtonSquare/tfPrice",
        "LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem1/tfMaxed",
        "LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem1/tfDescription",
        "LeftCenterAnchor/InfoPanel/StatsPanel/tfCarName",
        "LeftCenterAnchor/InfoPanel/StatsPanel/BuyAllButton",
        "LeftCenterAnchor/InfoPanel/ComingSoon",
        "LeftCenterAnchor/InfoPanel/ParkingLotLocked/BuyParkingLotButton",
        "LeftCenterAnchor/InfoPanel/ParkingLotLocked/tfGarageTitle",
        "LeftCenterAnchor/InfoPanel/ParkingLotLockedWeb",
        "LeftCenterAnchor/InfoPanel/ParkingLotLockedXP/BuyParkingLotButton",
        "LeftCenterAnchor/InfoPanel/ParkingLotLockedXP/tfXP",
        "AnchorTopRight/ShowcaseFrame",
        "LeftCenterAnchor/RightSide",
        "Garage3D/Platform",
        "Garage3D/BackWall",
    };

    [Fact]
    public void TheGaragePageHoldsEveryPathItLooksUp()
    {
        var page = PageOf(UIRoot.GaragePageName);
        Assert.Equal(Array.Empty<string>(), GaragePaths.Where(p => page.Find(p) == null).ToArray());
    }

    /// <summary>
    /// The index is the contract between garage and run: position i must hold car number i + 1 of
    /// the location's family in both lists, or choosing a car in one would mean another in the
    /// other.
    /// </summary>
    [Fact]
    public void EachLocationsRowAndRunListHoldItsFiveCarsInNumberOrderOnThePlayerLayer()
    {
        var page = PageOf(UIRoot.GaragePageName).SceneObject.GetComponent<UIGaragePage>()!;
        var run = RunHost.Gameplay!;
        // The family is the ending of the car ids, which differs from the member names: JP goes
        // with "oriental", NY with "american", USA with "muscle".
        var rows = new[] { (page.Cars_EU, run.Cars_EU, "europe"), (page.Cars_JP, run.Cars_JP, "oriental"), (page.Cars_NY, run.Cars_NY, "american"), (page.Cars_USA, run.Cars_USA, "muscle") };
        foreach (var (garage, runList, family) in rows)
        {
            Assert.Equal(5, garage.Length);
            Assert.Equal(5, runList.Length);
            for (int i = 0; i < 5; i++)
            {
                // For i = 0 in the first row this gives "Car_1_europe", which must equal the text
                // of the carId enum value.
                string id = "Car_" + (i + 1) + "_" + family;
                Assert.Equal(id, garage[i]!.GetComponent<PlayerKinematics>()!.carId.ToString());
                Assert.Equal(id, runList[i]!.GetComponent<PlayerKinematics>()!.carId.ToString());
                // The layer is asked of the garage's cars only; the set around them has to stay on
                // the default layer, as checked below.
                Assert.Equal(Layers.Player, garage[i]!.Layer);
            }
        }
        var set = PageOf(UIRoot.GaragePageName).Find("Garage3D")!;
        Assert.Equal(Layers.Default, set.SceneObject.Layer);
        Assert.Equal(Layers.Default, set.Find("Platform")!.SceneObject.Layer);
        Assert.Equal(Vec3.Zero, set.Position);
    }

    [Fact]
    public void TheOtherPagesHoldTheirPaths()
    {
        // Each pair is a page name and a path below that page; the two are joined with a slash
        // again when a missing one is reported.
        var paths = new[]
        {
            ("TrucksPage", "AnchorCenter/VehiclesScroller"),
            ("TrucksPage", "AnchorBottomRight/tfGarageTitle"),
            ("TrucksPage", "AnchorBottomRight/PlayButton"),
            ("TrucksPage", "LeftCenterAnchor/InfoPanel/BuyPopup"),
            ("TrucksPage", "InvisibleButtonRightWeb"),
            ("InAppPage", "BottomRightAnchor/PlayButton"),
        };
        Assert.Equal(Array.Empty<string>(), paths.Where(p => PageOf(p.Item1).Find(p.Item2) == null).Select(p => p.Item1 + "/" + p.Item2).ToArray());
    }

    [Fact]
    public void TheAdvicePopupHasItsCancelBlockerBackgroundAndFireworks()
    {
        var popup = RunHost.Ui!.GetPopup(UITrucksPage.AdvisePopupName)!.Transform;
        Assert.False(popup.SceneObject.GetComponent<UIPopup>()!.pausesGame);
        Assert.NotNull(popup.Find("content/CancelButton"));
        Assert.NotNull(popup.Find("BlockButton"));
        Assert.NotNull(popup.Find("background/bg_black_gradient"));
        // The count is exact and takes direct children only, so adding or removing one firework
        // fails here.
        Assert.Equal(25, popup.Find("fireworks")!.ChildCount);
        // The popup must have no OK button, so finding one at this path is the failure.
        Assert.Null(popup.Find("content/OkButton"));
    }
}
