/*
 * Plays the garage through its buttons, keys and page methods and reads the outcome from the saved
 * profile, the drawn texts, the row scrollers and the log. GarageHost has already finished a first
 * run and settled the garage, so these tests begin at Europe with its first car. Most actions are
 * followed by stepped frames or a bounded wait, because rows ease, popups open and texts are drawn
 * over later frames. Stored locations and cars count from 0, while the Location and Tab helpers
 * count from 1. The restart test at the end uses a plain RunHost, since it needs a garage that was
 * never entered.
 */
using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Garage;

/// <summary>The garage over the real scenes: entry and exit, the rows and their selection, the panel, Play and the run start.</summary>
public sealed class GaragePageTests : IDisposable
{
    private readonly GarageHost h = new();
    public void Dispose() => h.Dispose();

    private static UIGaragePage Page => GarageHost.Page;

    /// <summary>
    /// The entry itself took place while the fixture was built, so the first half only reads its
    /// result; the second half leaves with Escape and checks that the camera and light changes are
    /// undone.
    /// </summary>
    [Fact]
    public void EnteringAfterAEuropeRunShowsEuropeUnderTheGarageCameraAndLightAndLeavingRestoresThem()
    {
        Assert.Equal(0, Page.CurrentSetIndex);
        Assert.Contains(Log.Lines, l => l.Contains("Garage: location eu car 0"));
        var cam = World.FindByTag(TorvanGameplay.MainCameraTag)!;
        Assert.Equal(UIGaragePage.GARAGE_CAM_POS, cam.Transform.Position);
        Assert.Equal(35f, cam.GetComponent<Camera>()!.FieldOfView);
        // The camera's state machine is off while the garage holds the fixed position and the
        // field of view of 35, and has to run again after leaving.
        Assert.False(cam.GetComponent<FiniteStateMachine>()!.Enabled);
        Assert.True(UIRoot.Instance!.GarageLight!.IsActiveAndEnabled);
        Assert.False(UIRoot.Instance.GameLight!.IsActiveAndEnabled);
        // Without a main camera the expected light is compared with null and the check fails,
        // because the garage light was just shown to exist.
        Assert.Same(UIRoot.Instance.GarageLight, Camera.Main != null ? EngineContext.Current.Render.MainLight : null);
        Assert.Equal("EUROPE", GarageHost.Drawn("AnchorCenter/Locations/tfGarageTitle"));
        Assert.True(Page.Cars_EU_Scroller!.SceneObject.ActiveInHierarchy);
        // ActiveSelf shows that the row itself is switched off, not merely hidden by an inactive
        // parent.
        Assert.False(Page.Cars_JP_Scroller!.SceneObject.ActiveSelf);

        h.G.Host.Step(30); // a press right after the garage came in is held off
        h.G.Host.PressKey(Key.Escape);
        Assert.True(h.G.Host.RunUntil(() => GarageHost.Ui.ActivePageName == UIRoot.StartPageName, 200));
        Assert.True(cam.GetComponent<FiniteStateMachine>()!.Enabled);
        Assert.True(UIRoot.Instance.GameLight.IsActiveAndEnabled);
        // Only the departure from the garage's 35 is asked for, not a particular value.
        Assert.NotEqual(35f, cam.GetComponent<Camera>()!.FieldOfView);
        Assert.False(Page.Cars_EU[0]!.ActiveInHierarchy, "the rows hide with the page");
    }

    [Fact]
    public void TheLocationButtonsSwitchRowTitleAndLockPanelAndTheShownOneIsTheDisabledButton()
    {
        // Button 2 is index 1, which is the number the page and the profile report below.
        h.Location(2);
        Assert.Equal(1, Page.CurrentSetIndex);
        Assert.Equal("ASIA", GarageHost.Drawn("AnchorCenter/Locations/tfGarageTitle"));
        Assert.True(Page.Cars_JP_Scroller!.SceneObject.ActiveInHierarchy);
        Assert.False(Page.Cars_EU_Scroller!.SceneObject.ActiveInHierarchy);
        // Asia waits for level 4: the level panel replaces the stats.
        Assert.Equal("4", GarageHost.Drawn("LeftCenterAnchor/InfoPanel/ParkingLotLockedXP/tfXP"));
        Assert.False(GarageHost.Find("LeftCenterAnchor/InfoPanel/StatsPanel").SceneObject.ActiveInHierarchy);
        Assert.Equal(UIButton.StateType.Disabled, GarageHost.Button("AnchorCenter/Locations/locations_container/location2").State);
        Assert.Equal(UIButton.StateType.Normal, GarageHost.Button("AnchorCenter/Locations/locations_container/location1").State);
        Assert.Equal(1, GarageHost.Profile.SelectedGarageCategory);

        // The arrows wrap around and move the group's disabled button with them.
        Page.OnLeftArrowReleased();
        // The first press went from index 1 to 0; this one wraps from 0 to 3, the last location.
        // The right arrow then wraps from 3 back to 0.
        Page.OnLeftArrowReleased();
        Assert.Equal(3, Page.CurrentSetIndex);
        Assert.Equal(UIButton.StateType.Disabled, GarageHost.Button("AnchorCenter/Locations/locations_container/location4").State);
        Page.OnRightArrowReleased();
        Assert.Equal(0, Page.CurrentSetIndex);
    }

    /// <summary>
    /// The garage starts at index 0, so the number of arrow steps is also the index of the location
    /// reached: two steps give index 2, New York.
    /// </summary>
    [Theory]
    [InlineData(1, "ASIA")]
    [InlineData(2, "NEW YORK")]
    [InlineData(3, "USA")]
    public void AnArrowToAnotherLocationShowsItsTitleAndItsMission(int steps, string title)
    {
        h.Settle(120);
        for (int i = 0; i < steps; i++) Page.OnRightArrowReleased();
        h.G.Host.Step(2);
        Assert.Equal(steps, Page.CurrentSetIndex);
        Assert.Equal(title, GarageHost.Drawn("AnchorCenter/Locations/tfGarageTitle"));
        // ActiveMissions is read by location index, and the current mission must be that very
        // object, not just an equal one.
        var shown = TorvanSingleRunMissions.Instance!.ActiveMissions[steps];
        Assert.Same(shown, TorvanSingleRunMissions.CurrentTierMission);
        // The panel is opened by hand and given two frames, so that its text has been drawn before
        // it is read.
        Page.OpenMissionPanel();
        h.G.Host.Step(2);
        Assert.Equal(shown!.description, Page.missionPanel!.missionText!.ShownText);
    }

    [Fact]
    public void TabsArrowsAndSideAreasMoveOneCarAndTheRowComesToRestOnItsSnap()
    {
        // Tab 3 is car index 2. The row's snapX is the negative of that index, so it rests at -2
        // and its offset at -2 times the row spacing.
        h.Tab(3);
        Assert.Equal(2, GarageHost.Profile.SelectedGarageCars[0]);
        Assert.True(h.G.Host.RunUntil(() => !Page.Cars_EU_Scroller!.IsEasing, 240), "the row eases to the tab's car");
        Assert.Equal(-2, Page.Cars_EU_Scroller!.snapX);
        Assert.Equal(-2 * Torvan.Content.ShellContent.RowSpacing, Page.Cars_EU_Scroller.Offset.X, 2);

        // Side areas stop at the ends; the arrows' car moves wrap around.
        for (int i = 0; i < 4; i++) { Page.Signal_OnInvisibleButtonRightRelease(null); h.G.Host.Step(30); }
        // From index 2, four presses go to 3 and 4, and the last two change nothing. The 30 frames
        // between presses keep the lock-out from swallowing them.
        Assert.Equal(4, GarageHost.Profile.SelectedGarageCars[0]);
        // Unlike the side areas, this move goes past the end: from 4 to 0, and the left move
        // brings it back to 4.
        Page.OnMoveSelectedCarRight();
        Assert.Equal(0, GarageHost.Profile.SelectedGarageCars[0]);
        Page.OnMoveSelectedCarLeft();
        Assert.Equal(4, GarageHost.Profile.SelectedGarageCars[0]);
        Page.Signal_OnInvisibleButtonLeftRelease(null);
        // No frame passes between these two presses, so the second falls in the lock-out and the
        // selection moves one car only, from 4 to 3.
        Page.Signal_OnInvisibleButtonLeftRelease(null);
        Assert.Equal(3, GarageHost.Profile.SelectedGarageCars[0]);
    }

    [Fact]
    public void KeysMoveOneCarAndAnOpenPopupEndsADrag()
    {
        h.G.Host.PressKey(Key.Right);
        h.G.Host.Step();
        Assert.Equal(1, GarageHost.Profile.SelectedGarageCars[0]);
        // The side moves wait for the row to slow down and for their 0.3 s lock-out.
        Assert.True(h.G.Host.RunUntil(() => !Page.Cars_EU_Scroller!.IsEasing, 300));
        h.G.Host.Step(20);
        h.G.Host.PressKey(Key.Left);
        h.G.Host.Step();
        Assert.Equal(0, GarageHost.Profile.SelectedGarageCars[0]);

        TorvanUITransitionManager.Instance!.OpenPopup("OptionsPopup");
        h.G.Host.Step();
        var s = Page.Cars_EU_Scroller!;
        // The flag is set directly, as a drag in progress would leave it; one frame under the open
        // popup must clear it.
        s.IsDragging = true;
        h.G.Host.Step();
        Assert.False(s.IsDragging, "the row cannot be dragged under a popup");
        h.G.Host.PressKey(Key.Right);
        // The right key is ignored too while the popup is open: the selection stays at 0, where
        // the left key put it.
        Assert.Equal(0, GarageHost.Profile.SelectedGarageCars[0]);
    }

    [Fact]
    public void EveryCarOfEachRowIsReachedByFlicksAndTheSelectedCarIsTheLargest()
    {
        // Counting down from 4 keeps each press on an enabled button. The garage opens at location
        // 1, and the button of the location shown is disabled.
        for (int location = 4; location >= 1; location--)
        {
            h.Location(location);
            var s = location switch { 1 => Page.Cars_EU_Scroller!, 2 => Page.Cars_JP_Scroller!, 3 => Page.Cars_NY_Scroller!, _ => Page.Cars_USA_Scroller! };
            var cars = location switch { 1 => Page.Cars_EU, 2 => Page.Cars_JP, 3 => Page.Cars_NY, _ => Page.Cars_USA };
            h.G.Host.RunUntil(() => !s.IsEasing, 240);
            // A row holds five cars and starts at index 0, so four flicks reach the last one.
            for (int car = 1; car <= 4; car++)
            {
                // A short drag to the left, then let go: one car further.
                s.IsDragging = true;
                h.G.Host.Step();
                // The shift happens while the drag is on, with a stepped frame on each side, and
                // the release gets a frame of its own. Lowering the offset moves the row to the
                // left, towards higher car numbers.
                s.Offset = s.Offset - new Vec2(0.3f, 0f);
                h.G.Host.Step();
                s.IsDragging = false;
                h.G.Host.Step();
                Assert.True(h.G.Host.RunUntil(() => !s.IsEasing && !s.IsDragging, 300), "the flick settles");
                // After the third flick, for example, the stored index is 3 and the snap is -3.
                // Ownership plays no part: locked Asia is flicked through like Europe.
                Assert.Equal(car, GarageHost.Profile.SelectedGarageCars[location - 1]);
                Assert.Equal(-car, s.snapX);
            }
            h.G.Host.Step(30);
            // Index 4 is the car selected after the four flicks. Its scale is compared with that
            // of index 0, the car farthest from it.
            float selected = cars[4]!.Transform.LocalScale.X;
            Assert.True(selected > 0.9f, "the selected car stands near the view's scaling point");
            Assert.True(cars[0]!.Transform.LocalScale.X < selected);
        }
    }

    [Fact]
    public void TheInfoPanelShowsStatsBarsAndPricesAndATableMissesAsAnEmptyText()
    {
        // Speed and grip are drawn with two digits, so 6 reads "06"; prices carry a comma between
        // digit groups.
        Assert.Equal("06", GarageHost.Drawn("LeftCenterAnchor/InfoPanel/StatsPanel/tfSpeed"));
        Assert.Equal("05", GarageHost.Drawn("LeftCenterAnchor/InfoPanel/StatsPanel/tfGrip"));
        Assert.Equal("1,000", GarageHost.Drawn("LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem1/GreenButtonSquare/tfPrice"));
        Assert.Equal(UIButton.StateType.Normal, GarageHost.Button("LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem1/GreenButtonSquare").State);
        // Car 2 waits for its level: its bars keep a disabled button with their price; the text says how to get it.
        h.Tab(2);
        // The saved record decides what to expect: the purchase group is shown exactly when the
        // car is not locked, and the unlock level is looked for only when it is.
        var second = GarageHost.Record(TorvanGameplay.CarId.Car_2_europe);
        Assert.Equal(UIButton.StateType.Disabled, GarageHost.Button("LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem1/GreenButtonSquare").State);
        Assert.Equal(second.locked, !GarageHost.Find("AnchorCenter/purchaseCar").SceneObject.ActiveInHierarchy);
        if (second.locked) Assert.Contains(second.unlockAtLevel.ToString(), GarageHost.Drawn("AnchorCenter/unlockCarText"));
        // The third car waits for its level: the locked panel with both prices and the level star.
        h.Tab(3);
        Assert.True(GarageHost.Find("AnchorCenter/LockedPanel/purchaseLockedCar").SceneObject.ActiveInHierarchy);
        Assert.Equal("3", GarageHost.Drawn("AnchorCenter/LockedPanel/purchaseLockedCar/Star/tfLevelValue"));
        Assert.Equal("6,000", GarageHost.Drawn("AnchorCenter/LockedPanel/purchaseLockedCar/PurchaseButtonCoins/tfTextfield"));
        Assert.Contains("diamonds", GarageHost.Drawn("AnchorCenter/unlockCarText"));

        // USA's last cars are past the speed table: an empty text, the rest still filled.
        GarageHost.Profile.UnlockParkingLot(3);
        // UnlockParkingLot above takes the index 3, while this helper takes the button number 4;
        // both mean USA.
        h.Location(4);
        h.Tab(5);
        // Both a hidden field, which gives null, and an empty text pass; only a text with at least
        // one character turns into "drawn" and fails.
        Assert.Null(GarageHost.Drawn("LeftCenterAnchor/InfoPanel/StatsPanel/tfSpeed") is { Length: > 0 } ? "drawn" : null);
        Assert.False(string.IsNullOrEmpty(GarageHost.Drawn("LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem4/GreenButtonSquare/tfPrice")));
    }

    /// <summary>
    /// Both reasons to refuse the run hold at once, an unowned car and an empty tank. The buy
    /// question must win, so ownership has to be looked at before fuel.
    /// </summary>
    [Fact]
    public void PlayWithANotOwnedCarAsksToBuyItEvenWithoutFuel()
    {
        TorvanFuelManager.Instance!.Fuel = 0;
        h.Tab(2);
        GarageHost.Button("AnchorBottomRight/PlayButton").Press();
        h.G.Host.Step();
        Assert.Equal(UIGaragePage.BuyConfirmPopupName, GarageHost.Ui.FrontPopup?.SceneObject.Name);
        Assert.Equal(UIRoot.GaragePageName, GarageHost.Ui.ActivePageName);
    }

    [Fact]
    public void PlayWithAnOwnedCarAndNoFuelOpensTheFuelShop()
    {
        // The first-fuel gift was taken before; no video is offered.
        PlayerPersistentData.Instance.SaveFirstTimeFuelFinished();
        TorvanFuelManager.Instance!.Fuel = 0;
        GarageHost.Button("AnchorBottomRight/PlayButton").Press();
        // The shop comes up once the running motions have ended.
        Assert.True(h.G.Host.RunUntil(() => GarageHost.Ui.FrontPopup?.SceneObject.Name == TorvanUITransitionManager.CurrencyPopup, 120), "the fuel shop opens");
        Assert.Equal(UICurrencyPopup.ShopPopupTypes.Fuel, World.FindFirst<UICurrencyPopup>()!.currentPopupType);
        // A further 60 frames give a wrongly started page change time to show; the garage must
        // still be the active page.
        h.G.Host.Step(60);
        Assert.Equal(UIRoot.GaragePageName, GarageHost.Ui.ActivePageName);
    }

    [Fact]
    public void AFirstRunFromTheGarageSkipsTheBoosterPageAndGoesStraightToReadyGo()
    {
        // The fixture has already played a run, so the flag is set again by hand to make Play
        // treat the next one as the first.
        GarageHost.Profile.FirstTimePlaying = true;
        var seen = new HashSet<string>();
        GarageHost.Button("AnchorBottomRight/PlayButton").Press();
        // The condition also records the active page at each poll, so a booster page that came and
        // went on the way to the run would still be found in the set.
        Assert.True(h.G.Host.RunUntil(() => { seen.Add(GarageHost.Ui.ActivePageName); return h.G.Run.Gameplaystarted && RunHost.CarDrives; }, 1200),
            "the first run drives without the booster page");
        Assert.DoesNotContain(UIGaragePage.InAppPageName, seen);
        // Starting the run must clear the flag, or the next one would count as a first run again.
        Assert.False(GarageHost.Profile.FirstTimePlaying);
    }

    [Fact]
    public void AnAsiaRunStartsWithTrafficBothWaysAndTheAsiaCar()
    {
        GarageHost.Profile.UnlockParkingLot(1);
        // Unlocking the location does not make its car owned, and Play with an unowned car only
        // asks to buy it. Both are set before Play, index 1 being Asia.
        GarageHost.Record(TorvanGameplay.CarId.Car_1_oriental).owned = true;
        h.Location(2);
        GarageHost.Button("AnchorBottomRight/PlayButton").Press();
        Assert.True(h.G.Host.RunUntil(() => GarageHost.Ui.ActivePageName == UIGaragePage.InAppPageName, 1200), "the booster page opens over Asia");
        var env = World.FindFirst<TorvanEnvironment>()!;
        Assert.Equal(TorvanEnvironment.Environments.Asia, env.currentEnvironment);
        Assert.Equal(TorvanEnvironment.TrafficDirectionConfiguration.ForwardBackward, env.currentTrafficDirection);
        Assert.Contains(Log.Lines, l => l.Contains("Garage: run start as Car_1_oriental"));
    }

    [Fact]
    public void PlayStartsTheRunThroughTheBoosterPageWithTheChosenCarAloneTaggedPlayer()
    {
        // The fuel is noted before Play because it is spent late: still the same at the booster
        // page, and one less once the run drives.
        int fuel = TorvanFuelManager.Instance!.Fuel;
        // This argument counts from 1, as the log line for an "eu" start below shows.
        Page.OnLocationReleased(1);
        GarageHost.Button("AnchorBottomRight/PlayButton").Press();
        Assert.True(h.G.Host.RunUntil(() => GarageHost.Ui.ActivePageName == UIGaragePage.InAppPageName, 600), "the booster page opens");
        Assert.Equal(fuel, TorvanFuelManager.Instance.Fuel);
        Assert.Contains(Log.Lines, l => l.Contains("Garage: run start eu Car_1_europe"));
        // The search covers the whole world, and inactive objects are left out, so a second active
        // car with the player tag would be caught wherever it stands.
        var players = World.AllObjects().Where(o => o.Tag == TorvanGameplay.PlayerTag && o.ActiveInHierarchy).ToList();
        Assert.Single(players);
        Assert.Equal(TorvanGameplay.CarId.Car_1_europe, players[0].GetComponent<PlayerKinematics>()!.carId);
        // The garage's own row car must not carry the tag, so the tagged player found above is a
        // different object with the same car id. The page still keeps the row car as its base car.
        Assert.Equal("Untagged", Page.Cars_EU[0]!.Tag);
        Assert.Same(Page.Cars_EU[0], Page.BaseParkingLotCar);
        Assert.Equal(TorvanEnvironment.TrafficDirectionConfiguration.AllForward, World.FindFirst<TorvanEnvironment>()!.currentTrafficDirection);

        h.G.PlayFromBoosterPage();
        Assert.True(h.G.Host.RunUntil(() => h.G.Run.Gameplaystarted && RunHost.CarDrives, 1200), "the run starts");
        Assert.Equal(fuel - 1, TorvanFuelManager.Instance.Fuel);
    }
}

/// <summary>A restart from the pause when the garage was never entered (the first run starts from the start page).</summary>
public sealed class GarageRestartTests : IDisposable
{
    /// <summary>
    /// GarageHost would enter the garage while it is built, so the plain run host is used and the
    /// start page is cleared in the test.
    /// </summary>
    private readonly RunHost g = new();
    public void Dispose() => g.Dispose();

    [Fact]
    public void RestartWithoutAnyGarageEntryDrivesTheFirstEuropeCarAsItsOwnBase()
    {
        Torvan.Tests.Shell.ShellFixture.ClearStartPage(g);
        g.StartRun();
        var page = GarageHost.Page;
        Assert.Null(page.SelectedCar);
        page.RestartSession();
        g.Host.Step();
        Assert.Same(page.Cars_EU[0], page.SelectedCar);
        Assert.Same(page.Cars_EU[0], page.BaseParkingLotCar);
        // A restart goes through the booster page like a normal start, so the run drives only
        // after that page has been played through.
        Assert.Equal(UIGaragePage.InAppPageName, GarageHost.Ui.ActivePageName);
        g.PlayFromBoosterPage();
        Assert.True(g.Host.RunUntil(() => g.Run.Gameplaystarted && RunHost.CarDrives, 1200), "the restarted run drives");
        // The restart must leave one active player car, not a second one beside the car of the
        // earlier run.
        Assert.Single(World.AllObjects(), o => o.Tag == TorvanGameplay.PlayerTag && o.ActiveInHierarchy);
    }
}
