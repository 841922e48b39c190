/*
 * Follows the garage's Play button when the fuel is at 0, on a game started afresh for each test.
 * The first time a gift popup opens; once that is spent, a refill popup opens if a video is on
 * offer, and otherwise the shop opens on its fuel tab. The tests press the popups' handlers
 * directly, let the motions settle, and read the fuel, the popup stack and the log. The video
 * service is played by hand: the tests switch the offer on and call its result handlers
 * themselves. The last test covers the setting that forces a fuel value at the first garage.
 */
using Ravix.UI;

namespace Torvan.Tests.UI.Screens;

/// <summary>The garage's Play without fuel: the first-fuel gift once, the refill popup, the shop's fuel tab.</summary>
public sealed class FuelPopupTests : IDisposable
{
    private readonly ShopGame s = new();

    public void Dispose()
    {
        // The video offer some tests switch on is a per-thread link the next launch must not find.
        ServiceLinks.RewardedVideoAvailable = null;
        s.Dispose();
    }

    /// <summary>
    /// Null while no popup is open, so a wait for a given name simply goes on.
    /// </summary>
    private static string? Front => ShopGame.Ui.FrontPopup?.SceneObject.Name;
    /// <summary>
    /// Counts matching log lines, which lets a test show that something happened once and not
    /// merely that it happened.
    /// </summary>
    private static int Lines(string text) => Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    private void EmptyGaragePlay()
    {
        // The fuel has to be at 0 before the press, since that is what leads to the popups.
        ShopGame.Fuel.Fuel = 0;
        s.PressGaragePlay();
    }

    [Fact]
    public void TheGiftPaysOnceEvenWhenOkIsPressedTwiceAndIsOnDisk()
    {
        s.ToGarage();
        EmptyGaragePlay();
        Assert.True(s.Host.RunUntil(() => Front == UIFuelGiftPopup.PopupName, 120), "the gift opens");
        s.Settle();
        Assert.Contains("FUEL GIFT", ShopGame.DrawnTexts(UIFuelGiftPopup.PopupName + "/content"));
        var gift = World.FindFirst<UIFuelGiftPopup>()!;
        // Two presses of OK and one Back reach the same popup before it has settled; just one of
        // the three may pay.
        gift.Signal_OnOkSingleButtonRelease(null!);
        gift.Signal_OnOkSingleButtonRelease(null!);
        gift.OnBackButtonAction();
        s.Settle();
        int present = TorvanDataLoader.Instance!.GetFirstFuelGift();
        // The fuel started at 0, so a second payment would show here as twice the gift.
        Assert.Equal(present, ShopGame.Fuel.Fuel);
        Assert.Equal(1, Lines("Shop: fuel gift taken (+" + present + ", fuel " + present + ")"));
        // The flag reads against its name: it is false once the gift has been taken.
        Assert.False(ShopGame.Wallet.FirstTimeFuelFinished);
        Assert.Equal(0, ShopGame.Ui.PopupsInStack);
        Assert.Equal(UIRoot.GaragePageName, ShopGame.Ui.ActivePageName);
        // The fallback is 1, so a 0 can only come from a stored value; a missing key would fail
        // the check.
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("ft_fuel_finished", 1));

        // Out of fuel again: no second gift; without a video the shop opens on its fuel tab.
        EmptyGaragePlay();
        Assert.True(s.Host.RunUntil(() => Front == UICurrencyPopup.PopupName, 300), "the shop opens");
        Assert.Equal(UICurrencyPopup.ShopPopupTypes.Fuel, World.FindFirst<UICurrencyPopup>()!.lastPopupType);
        // Still the one opening from the start of the test, so the second empty Play did not open
        // the gift again.
        Assert.Equal(1, Lines("Shop: FuelGiftPopup open"));
    }

    [Fact]
    public void BackDoesNothingWhileTheInterfaceTakesNoInput()
    {
        s.ToGarage();
        EmptyGaragePlay();
        Assert.True(s.Host.RunUntil(() => Front == UIFuelGiftPopup.PopupName, 120));
        s.Settle();
        // The same Back call is made twice, first with input off and then on. Fuel at 0 after the
        // first and at the gift's amount after the second shows that the switch alone held it
        // back.
        ShopGame.Ui.disableInputs = true;
        World.FindFirst<UIFuelGiftPopup>()!.OnBackButtonAction();
        Assert.Equal(0, ShopGame.Fuel.Fuel);
        ShopGame.Ui.disableInputs = false;
        World.FindFirst<UIFuelGiftPopup>()!.OnBackButtonAction();
        Assert.Equal(TorvanDataLoader.Instance!.GetFirstFuelGift(), ShopGame.Fuel.Fuel);
    }

    /// <summary>
    /// Sets both the service's own switch and the availability link. The link outlives the game,
    /// which is why Dispose clears it.
    /// </summary>
    private static void OfferVideos()
    {
        TorvanCoinsService.Instance!.videoAdsEnabled = true;
        ServiceLinks.RewardedVideoAvailable = () => true;
    }

    private void OpenRefill()
    {
        // The gift must be marked as spent and the video offered before Play is pressed; otherwise
        // the press would lead to the gift or straight to the shop.
        ShopGame.Wallet.SaveFirstTimeFuelFinished();
        OfferVideos();
        s.ToGarage();
        EmptyGaragePlay();
        Assert.True(s.Host.RunUntil(() => Front == UIFuelRefillPopup.PopupName, 120), "the refill popup opens");
        s.Settle();
    }

    [Fact]
    public void AWatchedVideoGivesOneUnitAndClosesOnlyTheRefillPopup()
    {
        OpenRefill();
        Assert.True(ShopGame.Find(UIFuelRefillPopup.PopupName + "/content/WatchVideoButton").ActiveInHierarchy);
        var refill = World.FindFirst<UIFuelRefillPopup>()!;
        refill.Signal_OnWatchVideoRelease(null!);
        // The player opens another popup before the video's result arrives.
        ShopGame.Transitions.OpenPopup(TorvanUITransitionManager.HelpPopup);
        // Stands in for the service reporting a watched video. The help popup is in front by now,
        // so the unit must be paid without closing it, and the refill popup stays in the stack
        // beneath.
        TorvanCoinsService.Instance!.onCoinsServiceReward("");
        s.Settle();
        Assert.Equal(1, ShopGame.Fuel.Fuel);
        Assert.Equal(TorvanUITransitionManager.HelpPopup, Front);
        Assert.True(ShopGame.Ui.IsPopupInStack(UIFuelRefillPopup.PopupName));

        ShopGame.Transitions.ClosePopup(null);
        s.Settle();
        refill.Signal_OnWatchVideoRelease(null!);
        // Second round, with the refill popup in front again: a video closed early adds nothing to
        // the 1 unit, and the stack ends empty.
        TorvanCoinsService.Instance!.onCoinsServiceCloseWithoutReward("");
        s.Settle();
        Assert.Equal(1, ShopGame.Fuel.Fuel);
        Assert.Equal(0, ShopGame.Ui.PopupsInStack);
    }

    [Fact]
    public void ToTheShopWaitsForTheMotionsThenReplacesTheRefillByTheFuelTab()
    {
        OpenRefill();
        var refill = World.FindFirst<UIFuelRefillPopup>()!;
        // A count above 0 means that a motion is running. Setting it by hand holds the change to
        // the shop back for as long as the test wants, and setting it to 0 lets it go on.
        UIEnterExitAnimations.activeAnimationsCounter = 1;
        refill.Signal_OnGoToShopRelease(null!);
        s.Host.Step(5);
        Assert.Equal(UIFuelRefillPopup.PopupName, Front);
        UIEnterExitAnimations.activeAnimationsCounter = 0;
        Assert.True(s.Host.RunUntil(() => Front == UICurrencyPopup.PopupName, 300), "the shop opens");
        Assert.False(ShopGame.Ui.IsPopupInStack(UIFuelRefillPopup.PopupName));
        Assert.Equal(UICurrencyPopup.ShopPopupTypes.Fuel, World.FindFirst<UICurrencyPopup>()!.currentPopupType);
        Assert.Equal(UICurrencyPopup.OpenedFuel, ShopGame.Fuel.Fuel);
    }

    [Fact]
    public void WithoutAVideoTheRefillPopupShowsOnlyTheWayToTheShop()
    {
        OpenRefill();
        ServiceLinks.RewardedVideoAvailable = () => false;
        var popup = ShopGame.Ui.FrontPopup!;
        // The offer changed while the popup was open, so it is taken off and pushed again to be
        // shown with the new state.
        ShopGame.Ui.PopPopup();
        ShopGame.Ui.PushPopup(popup, true);
        Assert.False(ShopGame.Find(UIFuelRefillPopup.PopupName + "/content/WatchVideoButton").ActiveInHierarchy);
        var drawn = ShopGame.DrawnTexts(UIFuelRefillPopup.PopupName + "/content");
        Assert.Contains("BUY FUEL", drawn);
        Assert.DoesNotContain(TorvanGameplay.Localized("watch_video"), drawn);
    }

    [Theory]
    [InlineData("2", 2, true)]
    [InlineData("7", 6, false)]
    [InlineData("-1", 6, false)]
    [InlineData("two", 6, false)]
    public void ForceFuelSetsTheFuelAtTheFirstGarageOnlyWhenItIsInRange(string value, int fuel, bool applied)
    {
        // The game made by the field initialiser has to end before one with the setting starts.
        // The test class is disposed again afterwards, so ending a game twice must do no harm.
        s.Dispose();
        using var g = new ShopGame(settings => settings[ForcedFuelSetting.Setting] = value);
        // The setting has not acted yet: the fuel is at 6 until the garage is reached. A refused
        // value such as "7" or "two" leaves it there.
        Assert.Equal(6, ShopGame.Fuel.Fuel);
        g.ToGarage();
        Assert.Equal(fuel, ShopGame.Fuel.Fuel);
        // Each value leaves exactly one of two log lines, the one for an applied setting or the
        // one for a refused value.
        Assert.Equal(applied ? 1 : 0, Lines("Check setting: ForceFuel=" + value));
        Assert.Equal(applied ? 0 : 1, Lines("ForceFuel: \""));
    }
}
