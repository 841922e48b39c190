/*
 * Plays the home button through the garage, the booster page, the shop, the wheel and the results,
 * and checks what each press closes and what it leaves showing. HomeButtonTests opens a screen,
 * presses home and hands the expected page, front popup and popup count to AssertLands.
 * HomeOverTheSkipMissionOfferTests plays a run to its end first, then covers an offer or the
 * results and checks that home brings them back. Balances are set to zero wherever a purchase has
 * to open the shop. Clicks come after extra steps, since a button still moving in can't be relied
 * on to take a press.
 */
using Ravix.UI;
using Torvan.Tests.UI.Screens;

namespace Torvan.Tests.Shell;

/// <summary>
/// The home button walked as a player presses it: what it closes, where it lands, the run it parks and the offer it
/// brings back. Every landing is checked settled: no transition, no motion counted, inputs on.
/// </summary>
public sealed class HomeButtonTests : IDisposable
{
    private readonly ShopGame s = new();
    public void Dispose() => s.Dispose();

    private static UIManager Ui => UIManager.Instance!;
    /// <summary>
    /// Empty when no popup is open, so callers compare with "" and need no null check.
    /// </summary>
    private static string Front => Ui.FrontPopup?.SceneObject.Name ?? "";
    private static UIHomeButton HomeButton => ShopGame.Find("TopLeftObjects/btHome").GetComponent<UIHomeButton>()!;
    private static UIRoot Root => UIRoot.Instance!;

    /// <summary>A press once the bars' entry motions have brought the button in.</summary>
    private void Home()
    {
        s.Host.Step(60);
        s.Click("TopLeftObjects/btHome");
    }

    /// <summary>
    /// Waits until page, front popup and the end of the way home all hold at once: with a popup
    /// closing over the garage the page is right from the start, so the page alone would end the
    /// wait too early. The stack is counted after settling, which catches a popup left beneath the
    /// front one. For example, garage, wheel and 1 means the wheel alone lies over the garage.
    /// </summary>
    private void AssertLands(string page, string front, int popups)
    {
        Assert.True(s.Host.RunUntil(() => Ui.ActivePageName == page && Front == front && !HomeButton.IsGoingHome, 300),
            $"lands on {page} under '{front}' (page {Ui.ActivePageName}, front '{Front}')");
        s.Settle();
        Assert.Equal(popups, Ui.PopupsInStack);
        Assert.False(TorvanUITransitionManager.Instance!.isInTransition);
        Assert.False(Ui.disableInputs);
    }

    /// <summary>
    /// Takes the path of a plus button and returns only when the shop is in front and at rest, so
    /// the next press of home isn't made during its entry.
    /// </summary>
    private void OpenShopWith(string plusButton)
    {
        s.Click(plusButton);
        Assert.True(s.Host.RunUntil(() => Front == TorvanUITransitionManager.CurrencyPopup, 300), "the shop opens");
        s.Settle();
    }

    [Fact]
    public void HomeOnTheBoosterPageParksTheWaitingRunButLeavingTheShopOverItDoesNot()
    {
        s.ToBoosterPage();
        var run = TorvanGameplay.Instance!;
        Assert.Equal(TorvanGameplay.GameplayStates.ReadyToRace, run.GameState);

        // The shop covers the booster page here, so the first home may close only the shop and
        // must leave the run ready to race.
        OpenShopWith("CurrencyBar/CoinsItem/btPlus");
        Home();
        AssertLands(UIInAppPage.PageName, "", 0);
        Assert.Equal(TorvanGameplay.GameplayStates.ReadyToRace, run.GameState);

        // With nothing left on top, this second press leaves the booster page itself, and that is
        // what parks the run.
        Home();
        AssertLands(UIRoot.GaragePageName, "", 0);
        Assert.Equal(TorvanGameplay.GameplayStates.Offgame, run.GameState);
        // The pattern is also false for a null car, so a car that is gone passes as well as a
        // hidden one.
        Assert.False(Torvan.Tests.Run.RunHost.Car is { SceneObject.ActiveInHierarchy: true }, "the parked run's car is put away");
        Assert.Equal(UIRoot.StartPageName, Root.lastPageShown);

        // From the garage the run can be started again.
        s.Host.Step(60);
        s.PressGaragePlay();
        s.G.PlayFromBoosterPage();
        // The run object is the one taken before parking, so this shows that the same instance can
        // start again.
        Assert.True(s.Host.RunUntil(() => run.Gameplaystarted, 1200), "a new run starts after the parked one");
    }

    [Fact]
    public void TheShopOpenedOverTheWheelGoesBackToTheWheelAndADoublePressClosesOnlyTheShop()
    {
        s.ToGarage();
        s.Click("ButtonsBar/SpinWheelButton");
        Assert.True(s.Host.RunUntil(() => Front == UIWheelPopup.PopupName, 300), "the wheel opens");
        s.Settle();
        // Without diamonds the extra spin can't be paid for, which sends the handler to the shop.
        PlayerPersistentData.Instance.Diamonds = 0;
        UIWheelPopup.Instance!.Signal_OnExtraSpinRelease(null!);
        Assert.True(s.Host.RunUntil(() => Front == TorvanUITransitionManager.CurrencyPopup, 300), "too few diamonds open the shop");
        s.Settle();
        // Despite its name the field can hold a popup: here it is the wheel that home has to
        // return to.
        Assert.Equal(UIWheelPopup.PopupName, Root.lastPageBeforePopup);
        Assert.Equal(UICurrencyPopup.ShopPopupTypes.Diamonds, World.FindFirst<UICurrencyPopup>()!.currentPopupType);

        // The second press comes while the first one's exit motions still run.
        Home();
        // ClickNow follows the first press at once. If the second press counted, it would close
        // the wheel too and leave an empty stack instead of the one popup expected.
        s.ClickNow("TopLeftObjects/btHome");
        AssertLands(UIRoot.GaragePageName, UIWheelPopup.PopupName, 1);
        Assert.False(Ui.IsPopupInStack(TorvanUITransitionManager.CurrencyPopup));
        Assert.True(Ui.FrontPopup!.SceneObject.ActiveSelf, "the wheel is shown again");

        // A spin holds the home button (the back key too) until its prize is collected.
        var wheel = UIWheelPopup.Instance!;
        PlayerPersistentData.Instance.ExtraSpin = 1;
        Assert.True(wheel.StartSpin(false, 0f));
        // Checked with no step in between: the button must be disabled by the time StartSpin
        // returns.
        Assert.Equal(UIButton.StateType.Disabled, HomeButton.SceneObject.GetComponent<UIButton>()!.State);
        // Pressed while the wheel turns; the stack is examined only when the prize popup opens,
        // and the wheel must still be in it.
        s.Host.PressKey(Key.Escape);
        Assert.True(s.Host.RunUntil(() => Front == UIWheelPopup.FeedbackPopupName, 1500), "the prize popup opens");
        Assert.True(Ui.IsPopupInStack(UIWheelPopup.PopupName), "back during the spin left the wheel up");
        s.Host.Step(30);
        Ui.FrontPopup!.GetComponent<UIWheelFeedbackPopup>()!.Signal_OnCollectRelease(null);
        // The front popup and the button's state are awaited together, as the home press below
        // needs both.
        Assert.True(s.Host.RunUntil(() => Front == UIWheelPopup.PopupName && HomeButton.SceneObject.GetComponent<UIButton>()!.State == UIButton.StateType.Normal, 300),
            "collecting frees the home button");

        // The wheel opened from the garage goes back to it; the garage's home then goes to the start page.
        Home();
        // Home undoes one layer at a time: first the shop, now the wheel, and next the garage.
        AssertLands(UIRoot.GaragePageName, "", 0);
        Assert.True(ShopGame.Find("ButtonsBar").ActiveInHierarchy);
        Home();
        AssertLands(UIRoot.StartPageName, "", 0);
    }

    [Fact]
    public void TheWheelOpenedFromTheStartPageShowsHomeWhichLeadsBackThroughTheShopAndThenToTheStartPage()
    {
        s.Host.Step(60);
        s.Click("StartPage/AnchorBottomLeft/btSpinWheel");
        Assert.True(s.Host.RunUntil(() => Front == UIWheelPopup.PopupName, 300), "the wheel opens");
        s.Settle();
        s.Host.Step(60);
        PlayerPersistentData.Instance.Diamonds = 0;
        // This time the extra spin is clicked on screen rather than called, so the button has to
        // be reachable as well.
        s.Click("WheelPopup/content/ExtraSpinButton");
        Assert.True(s.Host.RunUntil(() => Front == TorvanUITransitionManager.CurrencyPopup, 300), "too few diamonds open the shop");
        s.Settle();
        Assert.Equal(UIWheelPopup.PopupName, Root.lastPageBeforePopup);
        Home();
        // The page stays the start page throughout; only the front popup and the count, 1 and then
        // 0, tell the two landings apart.
        AssertLands(UIRoot.StartPageName, UIWheelPopup.PopupName, 1);
        Home();
        AssertLands(UIRoot.StartPageName, "", 0);
        Assert.False(ShopGame.Find("TopLeftObjects/btHome").ActiveInHierarchy, "the start page shows no home button");
    }

    /// <summary>
    /// The start page case needs no preparation because the game is already there; only the garage
    /// has to be opened.
    /// </summary>
    [Theory]
    [InlineData(UIRoot.GaragePageName)]
    [InlineData(UIRoot.StartPageName)]
    public void TheShopLeftByHomeReturnsToThePageItWasOpenedOver(string page)
    {
        if (page == UIRoot.GaragePageName) s.ToGarage();
        OpenShopWith("CurrencyBar/DiamondsItem/btPlus");
        Assert.Equal(page, Root.lastPageBeforePopup);
        // Set by hand once the shop is open; home has to clear it, and it is read before the
        // landing is awaited.
        UICurrencyPopup.isFromNotEnoughCoins = true;
        Home();
        Assert.False(UICurrencyPopup.isFromNotEnoughCoins);
        AssertLands(page, "", 0);
    }

    // (The wheel over the garage is the wheel test's: only the bar's wheel button opens it there.)
    [Theory]
    [InlineData(TorvanUITransitionManager.OptionsPopup)]
    [InlineData(UIHomeButton.FriendsPopup)]
    public void APopupPageOverTheGarageClosesBackToTheGarageAndTheNextHomeGoesToTheStartPage(string popup)
    {
        s.ToGarage();
        // Names the popup to the bar directly, so one test body serves popups that have different
        // buttons.
        ShopGame.Find("ButtonsBar").GetComponent<UIButtonsBar>()!.GoToNextPage(popup);
        Assert.True(s.Host.RunUntil(() => Front == popup, 300), popup + " opens");
        s.Settle();
        Home();
        AssertLands(UIRoot.GaragePageName, "", 0);
        Home();
        AssertLands(UIRoot.StartPageName, "", 0);
    }

    [Fact]
    public void HomeUnderAPopupIsCoveredAndChangesNoPageBeneathIt()
    {
        s.ToGarage();
        TorvanUITransitionManager.Instance!.OpenPopup("HighscoresPopup");
        s.Settle();
        s.Host.Step(60);
        // The popup is in front of the shared bars: a tap on the home button's place reaches the popup, not home.
        var home = ShopGame.Find("TopLeftObjects/btHome");
        // Turns the button's world position into a screen point, which serves both the hit test
        // and the real tap below.
        var at = Ui.UICamera!.WorldToScreenPoint(home.Transform.Position);
        Assert.Equal("HighscoresPopup", Ui.GetButton(new Vec2(at.X, at.Y))!.GetComponentInParent<UIPopup>()?.SceneObject.Name);
        // Held for one step and then released, which makes a tap. The 60 steps after it would let
        // a wrongly started way home show itself.
        s.Host.PointerPosition = new Vec2(at.X, at.Y);
        s.Host.PointerHeld = true;
        s.Host.Step();
        s.Host.PointerHeld = false;
        s.Host.Step(60);
        Assert.Equal(UIRoot.GaragePageName, Ui.ActivePageName);
        Assert.Equal("HighscoresPopup", Front);
        Assert.False(HomeButton.IsGoingHome);
    }
}

/// <summary>Home over the results: a skip-mission offer the shop covered is back on top; the wheel goes back to the results.</summary>
public sealed class HomeOverTheSkipMissionOfferTests
{
    [Fact]
    public void TheShopOverTheSaveMeOfferBringsHomeWhichReturnsToTheOffer()
    {
        using var s = new ShopGame();
        var ui = UIManager.Instance!;
        s.G.StartRun();
        s.Host.Step(240);
        s.G.RunToSaveMe();
        s.Host.Step(30);
        // Single throws unless exactly one save-me item is active, so the purchase can't go to a
        // hidden one.
        var item = World.FindAll<UISaveMeItem>().Single(i => i.SceneObject.ActiveInHierarchy);
        // Both balances are emptied, so the offer can't be paid for in either currency.
        PlayerPersistentData.Instance.Coins = 0;
        PlayerPersistentData.Instance.Diamonds = 0;
        item.Signal_OnBuySaveMe(null!);
        // No step is run first, so the shop must already be in front when the handler returns.
        Assert.Equal(TorvanUITransitionManager.CurrencyPopup, ui.FrontPopup?.Name);
        s.Host.Step(60);
        Assert.True(ShopGame.Find("TopLeftObjects/btHome").ActiveInHierarchy, "the shop over the offer brings the home button");
        s.Click("TopLeftObjects/btHome");
        // The offer can be in front while the shop is still in the stack, so both conditions are
        // awaited.
        Assert.True(s.Host.RunUntil(() => ui.FrontPopup?.Name == UIRoot.SaveMePopupName && !ui.IsPopupInStack(TorvanUITransitionManager.CurrencyPopup), 300),
            "home goes back to the offer, front " + ui.FrontPopup?.Name);
        s.Host.Step(2);
        Assert.Equal(1, ui.PopupsInStack);
        Assert.False(ShopGame.Find("TopLeftObjects/btHome").ActiveInHierarchy, "the offer shows no home button");
        Assert.False(ShopGame.Find("CurrencyBar").ActiveInHierarchy);
    }

    [Fact]
    public void TheWheelOpenedFromTheResultsGoesBackToTheResults()
    {
        using var s = new ShopGame();
        var ui = UIManager.Instance!;
        s.G.StartRun();
        s.Host.Step(240);
        s.G.RunToSaveMe();
        // Turning the offer down is what leads on to the results.
        World.FindFirst<UISaveMePopup>()!.SkipPopup();
        // The results come in steps and the wheel's button is clicked in the second, so the static
        // flag and the transition are both awaited, with a limit of 600.
        Assert.True(s.Host.RunUntil(() => !UIRewardPage.firstStep && TorvanUITransitionManager.Instance is { isInTransition: false }, 60 * 10), "the results reach their second step");
        s.Settle();
        s.Host.Step(60);
        s.Click("RewarBottomBar/BottomLeftAnchor/SpinWheelButton");
        Assert.True(s.Host.RunUntil(() => ui.FrontPopup?.Name == UIWheelPopup.PopupName, 300), "the wheel opens over the results");
        s.Settle();
        s.Host.Step(60);
        s.Click("TopLeftObjects/btHome");
        Assert.True(s.Host.RunUntil(() => ui.PopupsInStack == 0 && TorvanUITransitionManager.Instance is { isInTransition: false }, 300), "home closes the wheel");
        s.Settle();
        // An empty stack doesn't say which page lies below, so the reward page is checked by name.
        Assert.Equal(TorvanGameplay.RewardPageName, ui.ActivePageName);
        Assert.True(ShopGame.Find("RewarBottomBar/BottomRightAnchor/PlayButton").ActiveInHierarchy, "the results' bar is back");
    }

    [Fact]
    public void TheOfferUnderTheShopIsBackOnTheResultsPage()
    {
        // The test depends on this setting for the skip offer it waits for after the run.
        using var s = new ShopGame(configure: c => c["ForceSkipMission"] = "2");
        var ui = UIManager.Instance!;
        s.G.StartRun();
        s.Host.Step(240);
        s.G.RunToSaveMe();
        World.FindFirst<UISaveMePopup>()!.SkipPopup();
        Assert.True(s.Host.RunUntil(() => ui.FrontPopup?.Name == UIRewardPage.SkipMissionPopupName, 120), "the skip offer opens");
        s.Settle();
        PlayerPersistentData.Instance.Diamonds = 0;
        ui.FrontPopup!.Transform.Find("content/step2/BuyButton")!.SceneObject.GetComponent<UIButton>()!.Press();
        Assert.True(s.Host.RunUntil(() => ui.FrontPopup?.Name == TorvanUITransitionManager.CurrencyPopup, 300), "too few diamonds open the shop");
        s.Settle();
        // The field names the page and not the offer that was in front, unlike the wheel, which is
        // stored by its popup name. The return to the offer therefore has to be checked separately
        // below.
        Assert.Equal(TorvanGameplay.RewardPageName, UIRoot.Instance!.lastPageBeforePopup);

        s.Host.Step(60);
        s.Click("TopLeftObjects/btHome");
        Assert.True(s.Host.RunUntil(() => ui.FrontPopup?.Name == UIRewardPage.SkipMissionPopupName && !ui.IsPopupInStack(TorvanUITransitionManager.CurrencyPopup), 300),
            "the offer is back on top");
        s.Settle();
        // Exactly one popup: the shop is gone and the offer hasn't been opened a second time on
        // top of itself.
        Assert.Equal(1, ui.PopupsInStack);
        Assert.Equal(TorvanGameplay.RewardPageName, ui.ActivePageName);
        // Being first in the stack isn't enough, as a covered popup may have been switched off; it
        // must be active again.
        Assert.True(ui.FrontPopup!.SceneObject.ActiveSelf);
    }
}
