/*
 * Exercises navigation between pages and popups: the transition manager's open and close calls,
 * the back key, the service links and the routes in and out of a run. Each test starts from a
 * cleared start page in its own game. Most actions start motions that take several frames, so the
 * tests alternate an action with Settle or a bounded wait and then look at the popup stack or the
 * active page. Settle waits for the motions to end, and Back adds a pause before the key.
 */
using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>Popups opened and closed through the transition manager, the back key's routes and the quit confirmation.</summary>
public sealed class ShellNavigationTests : IDisposable
{
    private readonly RunHost g = new();

    public ShellNavigationTests() => ShellFixture.ClearStartPage(g);
    public void Dispose() => g.Dispose();

    private static UIManager Ui => UIManager.Instance!;
    private static TorvanUITransitionManager Transitions => TorvanUITransitionManager.Instance!;

    /// <summary>
    /// Settled means no transition, no closing popup, no running enter or exit animation and inputs
    /// enabled. The failure message prints the four values, so a hang shows which one is stuck.
    /// </summary>
    private void Settle(int frames = 240) =>
        Assert.True(g.Host.RunUntil(() => !Transitions.isInTransition && !Transitions.IsClosingPopup
                                           && UIEnterExitAnimations.activeAnimationsCounter <= 0 && !Ui.disableInputs, frames),
                    $"the screen settles (transition {Transitions.isInTransition}, closing {Transitions.IsClosingPopup}, counter {UIEnterExitAnimations.activeAnimationsCounter}, inputs off {Ui.disableInputs})");

    [Fact]
    public void ADoubleCloseDuringTheExitMotionPopsOnlyTheFrontPopup()
    {
        Settle();
        Transitions.OpenPopup("CurrencyPopup");
        Transitions.OpenPopup("SingleButtonPopup");
        Assert.Equal(2, Ui.PopupsInStack);
        Assert.True(Ui.GetPopup("CurrencyPopup")!.SceneObject.ActiveSelf, "a one-button popup keeps the one below visible");
        Assert.True(Transitions.popupOpened);
        g.Host.Step(30);

        // The callbacks add different amounts so the total tells who ran: 1 is the first close
        // alone, 10 the second alone, 11 both.
        int calls = 0;
        Transitions.ClosePopup(() => calls++);
        Transitions.ClosePopup(() => calls += 10);
        Settle();
        Assert.Equal(1, Ui.PopupsInStack);
        Assert.Equal("CurrencyPopup", Ui.FrontPopup!.SceneObject.Name);
        Assert.Equal(1, calls);
        Assert.False(Transitions.popupOpened);
        Assert.Contains(Log.Lines, l => l.Contains("a popup is already closing"));
    }

    [Fact]
    public void OpeningAPopupNeverLeavesTheGamePaused()
    {
        var master = TimeManager.Instance!.MasterSource;
        // The clock is paused by hand with no pause popup in the stack, so nothing there justifies
        // the pause and opening a popup must lift it.
        master.Pause();
        Transitions.OpenPopup("HelpPopup");
        Assert.False(master.IsPaused);
        Assert.Equal("HelpPopup", Ui.FrontPopup!.SceneObject.Name);
    }

    [Fact]
    public void APopupOpenedOverThePausePopupKeepsTheRunPaused()
    {
        g.StartRun();
        g.Host.PressKey(Key.Escape);
        Assert.True(g.Host.RunUntil(() => Ui.IsPopupInStack(UIRoot.PausePopupName), 60), "the pause popup opens");
        var master = TimeManager.Instance!.MasterSource;
        Assert.True(master.IsPaused);
        // Run time is compared exactly after 30 frames, so even one frame of progress would fail.
        float time = g.Run.GameplayTime;
        Transitions.OpenPopup("SinglePopup");
        Assert.True(master.IsPaused, "the pause popup's pause holds");
        g.Host.Step(30);
        Assert.Equal(time, g.Run.GameplayTime);
        // Opening over the pause is allowed but logged as a failed assertion that names the source
        // file, so renaming that file breaks this check.
        Assert.Contains(Log.Lines, l => l.Contains("assertion failed") && l.Contains("TorvanUITransitionManager.cs"));
    }

    [Fact]
    public void ClosingAndOpeningWritesTheNextPopupsText()
    {
        Transitions.OpenPopup("SinglePopup");
        g.Host.Step(30);
        // The call closes the popup in front first and opens the next one afterwards, which is why
        // the result is read only after settling.
        Transitions.ClosePopupAndOpen("AreYouSurePopup", "Sure?", false);
        Settle();
        var front = Ui.FrontPopup!.SceneObject;
        Assert.Equal("AreYouSurePopup", front.Name);
        Assert.Equal("Sure?", front.Transform.Find("content/popupTextField")!.SceneObject.GetComponent<UITextField>()!.text);
        Assert.Equal("", Transitions.openAnotherPopup);
    }

    /// <summary>The back key, pressed once the last change has settled: a press right after one is held off.</summary>
    private void Back()
    {
        g.Host.Step(30);
        g.Host.PressKey(Key.Escape);
    }

    [Fact]
    public void BackOnTheStartPageTogglesTheQuitConfirmationAndOnAPopupPressesItsButton()
    {
        Settle(200);
        var exit = UIRoot.Instance!.exitPage!;
        Back();
        g.Host.Step();
        Assert.True(exit.ActiveSelf);
        Assert.Contains(World.AllObjects(), o => o.ActiveInHierarchy && o.GetComponent<UITextField>() is { text: "Do you really want to quit?" });
        Back();
        g.Host.Step();
        Assert.False(exit.ActiveSelf);

        // A stand-in popup closes on back; one with no answer of its own is left by its own way out.
        Transitions.OpenPopup("FBFriendsPopup");
        g.Host.Step(30);
        Transitions.OpenPopup("LoadingPopup");
        Settle();
        // LoadingPopup stays underneath in both rounds. Back must take away just the popup in
        // front of it, so a press that reached further down would show another name here.
        Transitions.OpenPopup("HighscoresPopup");
        Settle();
        Back();
        Settle();
        Assert.Equal("LoadingPopup", Ui.FrontPopup!.SceneObject.Name);
        Transitions.OpenPopup("HelpPopup");
        Settle();
        Back();
        Settle();
        Assert.Equal("LoadingPopup", Ui.FrontPopup!.SceneObject.Name);
    }

    [Fact]
    public void BackPausesARunAndResumesIt()
    {
        g.StartRun();
        Back();
        g.Host.Step();
        Assert.Equal(UIRoot.PausePopupName, Ui.FrontPopup?.SceneObject.Name);
        Back();
        g.Host.Step();
        // One frame after the second press the stack is already empty and the run is racing again,
        // with no wait for a closing motion.
        Assert.Equal(0, Ui.PopupsInStack);
        Assert.Equal(TorvanGameplay.GameplayStates.Racing, g.Run.GameState);
    }

    [Fact]
    public void TheUiRootAndTransitionsHoldTheirServiceLinksAndTheSignInCreditIsPaidOnce()
    {
        Assert.NotNull(ServiceLinks.OpenPopup);
        Assert.NotNull(ServiceLinks.ClosePopup);
        Assert.NotNull(ServiceLinks.OpenBuyPopup);
        Assert.NotNull(ServiceLinks.UpdateCurrenciesItem);
        // Disabled is set by hand so that the link has something to reset.
        UIRoot.Instance!.HomeButton!.State = UIButton.StateType.Disabled;
        ServiceLinks.ResetHomeButton!();
        Assert.Equal(UIButton.StateType.Normal, UIRoot.Instance.HomeButton.State);
        Assert.Same(Ui.SceneObject, ServiceLinks.UIManagerObject!());

        float before = PlayerPersistentData.Instance.Coins;
        // The flag stands for one unpaid credit. The first update pays it and clears the flag, so
        // the second adds nothing; paying twice would give before plus two credits.
        SignInPage.onSignIn = true;
        ServiceLinks.UpdateCurrenciesItem!();
        ServiceLinks.UpdateCurrenciesItem!();
        Assert.False(SignInPage.onSignIn);
        Assert.Equal(before + UIRoot.SignInCredit, PlayerPersistentData.Instance.Coins);

        ServiceLinks.OpenBuyPopup!("Bought", "A new car");
        var front = Ui.FrontPopup!.SceneObject;
        Assert.Equal("SingleButtonFeedbackPopup", front.Name);
        Assert.Equal("Bought", front.Transform.Find("content/titletText")!.SceneObject.GetComponent<UITextField>()!.text);
        Assert.Contains(Log.Lines, l => l.Contains("Open Buy Popup"));
    }

    [Fact]
    public void AWarningWhileTheShopIsOpenOpensNoSecondShop()
    {
        Settle();
        var root = UIRoot.Instance!;
        root.ShowWarningPopup(UICurrencyPopup.ShopPopupTypes.Money);
        // This second warning arrives before the shop has opened, and the Fuel one below after it
        // has. Neither may add a shop or change its type, so the first request, Money, must still
        // hold at the end.
        root.ShowWarningPopup(UICurrencyPopup.ShopPopupTypes.Diamonds);
        Assert.True(g.Host.RunUntil(() => Ui.IsPopupInStack("CurrencyPopup"), 120), "the shop opens once the motions end");
        root.ShowWarningPopup(UICurrencyPopup.ShopPopupTypes.Fuel);
        Settle();
        g.Host.Step(30);
        // Counts by name over the whole stack, from index 0 to PopupsInStack - 1, so a duplicate
        // hidden below the front is found too.
        Assert.Equal(1, Enumerable.Range(0, Ui.PopupsInStack).Count(i => Ui.PopupAt(i)!.SceneObject.Name == "CurrencyPopup"));
        Assert.Equal(UICurrencyPopup.ShopPopupTypes.Money, World.FindFirst<UICurrencyPopup>()!.currentPopupType);
        Assert.True(UICurrencyPopup.isFromNotEnoughCoins, "a coins warning marks the shop as opened for want of coins");
    }

    [Fact]
    public void TheFirstPlayGoesStraightIntoARunAndLaterOnesThroughTheGarage()
    {
        // The flag must still be set here, or the first Play would take the garage route. Starting
        // the run clears it, and the rest of the test relies on that.
        Assert.True(PlayerPersistentData.Instance.FirstTimePlaying);
        g.StartRun();
        Assert.False(PlayerPersistentData.Instance.FirstTimePlaying);
        // Back opens the pause popup, whose Quit ends the run in the garage rather than on the
        // start page.
        Back();
        World.FindFirst<UIPausePopup>()!.Quit();
        Settle();
        Assert.Equal(UIRoot.GaragePageName, Ui.ActivePageName);

        // Back from the garage is the start page; its Play now leads to the garage, whose Play leads to the booster page.
        g.Host.Step(60);
        Back();
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIRoot.StartPageName, 120), "back from the garage");
        Settle();
        RunHost.StartPage.Play();
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIRoot.GaragePageName, 120));
        Settle();
        Ui.GetPage(UIRoot.GaragePageName)!.Transform.Find("AnchorBottomRight/PlayButton")!.SceneObject.GetComponent<UIButton>()!.Press();
        // The garage's Play does not start the run itself; the booster page comes between and has
        // to be played through.
        g.PlayFromBoosterPage();
        Assert.True(g.Host.RunUntil(() => g.Run.Gameplaystarted && RunHost.CarDrives, 1200), "the run starts from the garage");
        Assert.Equal(TorvanGameplay.IngamePageName, Ui.ActivePageName);
    }
}
