/*
 * Exercises the special-vehicles page in the running game, entered from the garage through its own
 * button. Most tests first write to the profile, the store or a vehicle's shared record, because
 * the page reads them on the way in, and only then call Enter. They go on to press buttons or call
 * the page's handlers, step the host and compare levels, locks and balances. Leaving through Play
 * returns to the garage, which must happen before Enter can be used again.
 */
using Ravix.UI;

namespace Torvan.Tests.Garage;

/// <summary>The special-vehicles page over the real scenes: the carousel, the panel's vehicles, purchases, upgrades and the advice.</summary>
public sealed class TrucksPageTests : IDisposable
{
    private readonly GarageHost h = new();
    public void Dispose() => h.Dispose();

    private static UITrucksPage Trucks => GarageHost.Ui.GetPage(UIGaragePage.TrucksPageName)!.GetComponent<UITrucksPage>()!;
    /// <summary>
    /// Returns the live record that the page works on, so a test can prepare it before entering and
    /// see purchases in the same object afterwards.
    /// </summary>
    private static UnlockingManager.SpecialCarData Record(TruckBehaviour.TrasformType t) => UnlockingManager.Instance.GetSpecialCarData(t)!;
    private static PlayerPersistentData Profile => GarageHost.Profile;

    /// <summary>
    /// Must be called from the garage page, where the button is. The check on the active page makes
    /// a failed transition show here and not in a later assertion.
    /// </summary>
    private void Enter()
    {
        GarageHost.Button("AnchorBottomRight/TrucksButton").Press();
        h.G.Host.Step(3);
        Assert.Equal(UIGaragePage.TrucksPageName, GarageHost.Ui.ActivePageName);
    }

    [Fact]
    public void TheCarouselShowsThreeTrucksWithoutTheRunsCarAndPlayReturnsToTheGarage()
    {
        // Looked up before entering, while the car is still shown. There may be none, and then the
        // checks on it are skipped.
        var runCar = World.FindByTag(TorvanGameplay.PlayerTag);
        Enter();
        Assert.Equal(3, Trucks.ScrollerCars.Count);
        Assert.All(Trucks.ScrollerCars, o => Assert.True(o!.ActiveInHierarchy));
        Assert.Contains(Log.Lines, l => l.Contains("TrucksPage: vehicle 0"));
        if (runCar != null) Assert.False(runCar.ActiveInHierarchy, "the run's idle car is out of the picture");
        Assert.Equal("Bigfoot", Trucks.Transform.Find("LeftCenterAnchor/InfoPanel/BuyPopup/nameTextField")!.SceneObject.GetComponent<UITextField>()!.text);

        Trucks.Transform.Find("AnchorBottomRight/PlayButton")!.SceneObject.GetComponent<UIButton>()!.Press();
        h.G.Host.Step(2);
        Assert.Equal(UIRoot.GaragePageName, GarageHost.Ui.ActivePageName);
        // Leaving must drop the carousel's trucks: no entry of the list may still hold one.
        Assert.All(Trucks.ScrollerCars, o => Assert.Null(o));
        if (runCar != null) Assert.True(runCar.ActiveInHierarchy);
    }

    [Fact]
    public void TheUpgradePanelsLabelLevelLineBarAndPriceDrawApart()
    {
        Enter();
        h.G.Host.Step(2);
        UITextField Field(string path) => Trucks.Transform.Find("LeftCenterAnchor/InfoPanel/BuyPopup/" + path)!.SceneObject.GetComponent<UITextField>()!;
        var label = Field("UpgradePanel/tfTextLabel");
        var level = Field("tfLevel");
        Assert.Equal("Duration", label.ShownText);
        Assert.EndsWith("/10", level.ShownText);
        Bounds a = label.GetRendererBounds(), b = level.GetRendererBounds();
        // Two boxes overlap only when their ranges cross on both axes. The comparisons are strict,
        // so boxes that merely touch, such as 0 to 2 and 2 to 3, count as apart.
        bool overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
        Assert.False(overlap, $"{a} / {b}");
        // All ten steps of the bar show left of the price button.
        var item = Trucks.Transform.Find("LeftCenterAnchor/InfoPanel/BuyPopup/UpgradePanel/InfoItem")!;
        var last = item.Find("Bar/barElement10/empty")!.SceneObject.GetComponent<SpriteDrawable>()!;
        // Right edge as centre plus half the scaled width: a centre of 5, a width of 2 and a scale
        // of 0.5 give 5.5. The left edge of the price button is found the same way, but from its
        // collider, so the area that takes presses is what must stay clear.
        float lastRight = last.Transform.Position.X + last.Sprite!.WorldSize.X * last.Transform.LossyScale.X / 2f;
        var price = item.Find("UpgradeButton")!;
        float priceLeft = price.Position.X - price.SceneObject.GetComponent<BoxCollider2D>()!.Size.X * price.LossyScale.X / 2f;
        Assert.True(lastRight < priceLeft, $"the bar ends at {lastRight}, the price button starts at {priceLeft}");
    }

    /// <summary>
    /// The panel's vehicles are 0 to 2. A stored value outside that range shows the last one, 2,
    /// and this holds for -1 as well, which does not become 0.
    /// </summary>
    [Theory]
    [InlineData(4, 2)]
    [InlineData(3, 2)]
    [InlineData(9, 2)]
    [InlineData(-1, 2)]
    [InlineData(1, 1)]
    public void AStoredSelectionIsShownWithinThePanelsThreeVehicles(int stored, int shown)
    {
        Profile.SaveSpecialCarSelection(stored);
        Enter();
        Assert.Equal(shown, Trucks.CurrentSpecialCarSelected);
        // The page and its popup each hold an index, and they must agree or the panel would sell a
        // different vehicle from the one selected.
        Assert.Equal(shown, Trucks.Transform.Find("LeftCenterAnchor/InfoPanel/BuyPopup")!.SceneObject.GetComponent<UIBuyPopup>()!.specialCarIndex);
    }

    [Fact]
    public void TheArrowsMoveOneVehicleAndThePanelNeverPassesTheFireTruck()
    {
        Enter();
        Trucks.Signal_OnInvisibleButtonRightRelease(null);
        // Comes while the carousel is still moving from the first call, so it is ignored and the
        // selection stops at 1.
        Trucks.Signal_OnInvisibleButtonRightRelease(null);
        Assert.Equal(1, Trucks.CurrentSpecialCarSelected);
        h.G.Host.Step(30);
        Trucks.Signal_OnInvisibleButtonRightRelease(null);
        h.G.Host.Step(30);
        // The selection is already at the last vehicle, so this call must change nothing. The 30
        // frames before it rule out a refusal that is only due to the movement.
        Trucks.Signal_OnInvisibleButtonRightRelease(null);
        Assert.Equal(2, Trucks.CurrentSpecialCarSelected);
        Assert.True(h.G.Host.RunUntil(() => !Trucks.VehiclesScroller!.IsEasing, 300));
        // The scroller rests at the negated index: vehicle 2 lies at -2, and -3 would be past the
        // end of the panel.
        Assert.Equal(-2, Trucks.VehiclesScroller!.snapX);
    }

    [Theory]
    [InlineData(2, 0.0)]
    [InlineData(3, 0.02)]
    [InlineData(3, 0.04)]
    public void RapidTapsOnTheDurationUpgradeBuyOneLevelAtTheShownPrice(int taps, double gapSeconds)
    {
        Profile.Coins = 1_000_000;
        var bigfoot = Record(TruckBehaviour.TrasformType.Bigfoot);
        bigfoot.level = 1;
        Enter();
        var ui = GarageHost.Ui;
        var button = Trucks.Transform.Find("LeftCenterAnchor/InfoPanel/BuyPopup/UpgradePanel/InfoItem/UpgradeButton")!;
        var at3 = ui.UICamera!.WorldToScreenPoint(button.Position);
        var at = new Vec2(at3.X, at3.Y);
        h.G.Host.PointerPosition = at;
        // Waits until a press at this point would really reach the button. Tapping earlier could
        // hit something else, and the test would then count taps that never arrived.
        Assert.True(h.G.Host.RunUntil(() => ui.PressTarget(at)?.Transform == button, 300), "the upgrade button takes a press");
        float coins = Profile.Coins;
        // Read before the taps, since the price belongs to the current level and may differ after
        // the purchase.
        int price = bigfoot.upgradeCost;
        // A tap is one frame held and one released. A gap above zero sets the length of the
        // release frame, so 0.02 puts the next press 20 ms later; with zero the host keeps its
        // usual frame time.
        for (int i = 0; i < taps; i++)
        {
            h.G.Host.PointerHeld = true;
            h.G.Host.Step();
            h.G.Host.PointerHeld = false;
            if (gapSeconds > 0) h.G.Host.SetNextFrameTime(gapSeconds);
            h.G.Host.Step();
        }
        // Leaves time for a late second purchase to appear before the level is checked.
        h.G.Host.Step(30);
        Assert.Equal(2, bigfoot.level);
        Assert.Equal(coins - price, Profile.Coins);
    }

    [Fact]
    public void AnUpgradeFromNineToTenCountsOnceAndLevelTenSellsNoMore()
    {
        Profile.Coins = 1_000_000;
        var bigfoot = Record(TruckBehaviour.TrasformType.Bigfoot);
        Assert.False(bigfoot.locked);
        bigfoot.level = 9;
        Enter();
        float coins = Profile.Coins;
        int price = bigfoot.upgradeCost;
        Trucks.OnMoreDurationPressed(0);
        // Same frame as the call before, which already reached level 10, so it must neither count
        // nor charge.
        Trucks.OnMoreDurationPressed(0);
        Assert.Equal(10, bigfoot.level);
        Assert.Equal(coins - price, Profile.Coins);
        // A new frame begins, so the next refusal can only rest on the level being at its maximum
        // and not on a guard within the frame.
        h.G.Host.Step();
        Trucks.OnMoreDurationPressed(0);
        Assert.Equal(10, bigfoot.level);
        Assert.Equal(coins - price, Profile.Coins);
        Assert.Equal(10, EncryptedPlayerPrefs.GetInt("special_0_level", -1));
    }

    [Fact]
    public void ALockedVehicleBoughtThroughThePadlockIsPaidOnceAtTheEnd()
    {
        Profile.Diamonds = 1000;
        // The built-in vehicles start owned; this tank waits for level 5.
        var tank = Record(TruckBehaviour.TrasformType.Tank);
        tank.locked = true;
        tank.canBeBought = false;
        tank.unlockAtLevel = 5;
        // Index 1 is the tank, so the page opens on the vehicle prepared above.
        Profile.SaveSpecialCarSelection(1);
        Enter();
        Assert.True(Trucks.lockItem!.ActiveInHierarchy);
        var popup = Trucks.Transform.Find("LeftCenterAnchor/InfoPanel/BuyPopup")!.SceneObject.GetComponent<UIBuyPopup>()!;
        Trucks.OnBuyPressed(1, popup.truckRef);
        h.G.Host.Step();
        // A second purchase during the padlock animation. The diamonds are still untouched here,
        // because payment comes when the padlock opens.
        Trucks.OnBuyPressed(1, popup.truckRef);
        Assert.True(Trucks.LockAnimPlaying);
        Assert.Equal(1000, Profile.Diamonds);
        Assert.True(h.G.Host.RunUntil(() => !tank.locked, 200), "the padlock opens and the tank is given");
        Assert.Equal(1000 - tank.cost, Profile.Diamonds);
        Assert.False(Trucks.lockItem.ActiveInHierarchy);
        // The tank is owned now, so the other way of paying must be refused too.
        Trucks.OnBuyAlternativePressed(1, popup.truckRef);
        Assert.Equal(1000 - tank.cost, Profile.Diamonds);
    }

    [Fact]
    public void AVehicleWhoseLevelIsReachedIsAnnouncedOnceMadeBuyableAndCostsNothing()
    {
        var tank = Record(TruckBehaviour.TrasformType.Tank);
        tank.locked = true;
        tank.canBeBought = false;
        tank.unlockAtLevel = 2;
        // Raises the level to at least 2 without lowering a profile that is already higher.
        Profile.Level = Math.Max(Profile.Level, 2);
        int diamonds = Profile.Diamonds;
        Enter();
        var front = GarageHost.Ui.FrontPopup;
        Assert.Equal(TorvanUITransitionManager.BuyFeedbackPopup, front?.SceneObject.Name);
        var title = front!.Transform.Find("content/titletText")!.SceneObject.GetComponent<UITextField>()!;
        Assert.Equal(TorvanGameplay.Localized("popup_amazing"), title.text);
        Assert.True(tank.canBeBought && tank.locked, "the tank is buyable, not given");
        Assert.Equal(diamonds, Profile.Diamonds);
        // This stored flag, kept per vehicle, is what must stop the announcement from coming again
        // on a later visit.
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("kbsunlck_bsid_Tank", 0));
        Assert.Contains(Log.Lines, l => l.Contains("TrucksPage: vehicle 1"));

        front.Transform.Find("content/ResumeButton")!.SceneObject.GetComponent<UIButton>()!.Press();
        h.Settle();
        Assert.Equal(0, GarageHost.Ui.PopupsInStack);
        Trucks.Transform.Find("AnchorBottomRight/PlayButton")!.SceneObject.GetComponent<UIButton>()!.Press();
        h.G.Host.Step(2);
        // Cleared on purpose: a second announcement would set it again, so finding it still false
        // after the next visit shows the tank was not handled twice.
        tank.canBeBought = false;
        Enter();
        // The garage may announce a car of its own on the way back; the tank's feedback does not come again.
        var again = GarageHost.Ui.FrontPopup?.Transform.Find("content/descriptionTextField")?.SceneObject.GetComponent<UITextField>()?.text;
        Assert.NotEqual(TorvanGameplay.Localized("popup_unlocked_special"), again);
        Assert.False(tank.canBeBought);
    }

    [Fact]
    public void ALevelReachedByAVehicleThePageDoesNotSellIsNotAnnounced()
    {
        var ufo = Record(TruckBehaviour.TrasformType.Ufo);
        Assert.True(ufo.locked);
        Profile.Level = Math.Max(Profile.Level, ufo.unlockAtLevel);
        // Starts the count of visits at zero. The 1 expected at the end shows that this visit was
        // counted as an ordinary one, although a vehicle had reached its level.
        EncryptedPlayerPrefs.SetInt(UITrucksPage.AdviseKey, 0);
        Enter();
        Assert.False(ufo.canBeBought);
        Assert.NotEqual(TorvanUITransitionManager.BuyFeedbackPopup, GarageHost.Ui.FrontPopup?.SceneObject.Name);
        Assert.Single(Log.Lines, l => l.Contains("TrucksPage: Ufo reached its level but is not sold here"));
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt(UITrucksPage.AdviseKey, 0));
    }

    [Fact]
    public void TheAdviceOpensOnceAfterTheConfiguredEntriesWithALockedVehicle()
    {
        EncryptedPlayerPrefs.SetInt(UITrucksPage.AdviseKey, 0);
        int wait = TorvanDataLoader.Instance!.GetTimeToWaitToShowTrucksAdvise();
        // Goes one entry past the expected one to catch a repeat. With a wait of 3 the entries run
        // from 1 to 5, and the popup may open at 4 only.
        for (int entry = 1; entry <= wait + 2; entry++)
        {
            Enter();
            bool shown = GarageHost.Ui.FrontPopup?.SceneObject.Name == UITrucksPage.AdvisePopupName;
            Assert.Equal(entry == wait + 1, shown);
            if (shown)
            {
                var cancel = GarageHost.Ui.FrontPopup!.Transform.Find("content/CancelButton")!.SceneObject.GetComponent<UIButton>()!;
                cancel.Press();
                // A second press on the closing popup must do no harm: the stack has to end at 0.
                cancel.Press();
                h.Settle();
                Assert.Equal(0, GarageHost.Ui.PopupsInStack);
            }
            Trucks.Signal_OnPlayRelease(null!);
            h.G.Host.Step(2);
        }
        // Once the advice has been shown the counter holds -1 in place of a count, and the later
        // entry leaves it there.
        Assert.Equal(-1, EncryptedPlayerPrefs.GetInt(UITrucksPage.AdviseKey, 0));
    }
}
