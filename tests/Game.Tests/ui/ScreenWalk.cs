/*
 * Gives the UI tests a table of screens, each with an action that brings it up in a running
 * headless game. A test picks an entry, calls Start to get a game at the point the entry expects,
 * then runs the entry's Open on that same host. The actions work through page handlers, key
 * presses, button presses or the transition manager, and wait by stepping the host until a
 * condition holds. The helpers reach the game through static instances, so they act on whichever
 * game those point to. A wait that runs out fails the test at that step.
 */
using Ravix.UI;
using Torvan.Tests.Run;
using Torvan.Tests.Shell;

namespace Torvan.Tests.UI;

/// <summary>
/// Every page and popup of the game with the way a player reaches it over its usual screen. A walk starts a fresh
/// game in a language, opens one screen and lets it settle, so each screen is seen as a player first sees it.
/// </summary>
internal static class ScreenWalk
{
    /// <summary>A screen: its name, the screen it usually opens over, and how to open it from the clear start page.</summary>
    public sealed record Screen(string Name, string Over, Action<RunHost> Open)
    {
        /// <summary>
        /// Replaces the text a record generates, which would list its members, with the name alone.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Read anew on each access, so no manager of one game is kept here for the next.
    /// </summary>
    private static UIManager Ui => UIManager.Instance!;
    private static TorvanUITransitionManager Transitions => TorvanUITransitionManager.Instance!;

    /// <summary>
    /// All four must hold in the same frame: no page transition, no popup closing, no enter or exit
    /// animation counted, and inputs enabled. It takes no arguments so that it can be handed to
    /// RunUntil as it is.
    /// </summary>
    public static bool Settled() => !Transitions.isInTransition && !Transitions.IsClosingPopup
                                    && UIEnterExitAnimations.activeAnimationsCounter <= 0 && !Ui.disableInputs;

    /// <summary>Runs until nothing moves, then a little longer for counters and bars that come in after the transition.</summary>
    public static void Settle(RunHost g, int frames = 600)
    {
        // The frame count is a limit, not a fixed wait: a screen still moving after it fails here
        // instead of being read half way.
        Assert.True(g.Host.RunUntil(Settled, frames), "the screen settles");
        g.Host.Step(90);
    }

    /// <summary>
    /// Opens by name through the transition manager, not through a button or page handler. The name
    /// is checked after settling, so a popup that has closed again or been covered by then fails
    /// here.
    /// </summary>
    private static void Popup(RunHost g, string name)
    {
        Transitions.OpenPopup(name);
        Settle(g);
        Assert.Equal(name, Ui.FrontPopup?.SceneObject.Name);
    }

    /// <summary>
    /// For screens opened by the game's own handlers. The name waited for is the one the UI
    /// reports, which can differ from the entry's: "CurrencyPopup diamonds" waits for
    /// "CurrencyPopup".
    /// </summary>
    private static void Front(RunHost g, string name, Action open)
    {
        open();
        // The front popup's name counts first and the page's only when no popup is up, so one
        // helper serves both kinds. This wait comes before Settle because Settled may still be
        // true of the old screen if the new one has not begun to open.
        Assert.True(g.Host.RunUntil(() => (Ui.FrontPopup?.SceneObject.Name ?? Ui.ActivePageName) == name, 600), name + " shows");
        Settle(g);
    }

    /// <summary>After a first run quit from the pause popup: the garage, settled.</summary>
    private static void ToGarage(RunHost g)
    {
        g.StartRun();
        g.Host.PressKey(Key.Escape);
        // The popup must be active, not merely found, before Quit is called on it.
        Assert.True(g.Host.RunUntil(() => World.FindFirst<UIPausePopup>() is { } p && p.SceneObject.ActiveInHierarchy, 120), "the pause popup shows");
        World.FindFirst<UIPausePopup>()!.Quit();
        // An empty popup stack is required too, so that what an entry opens next lies on the bare
        // garage.
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIRoot.GaragePageName && Ui.PopupsInStack == 0, 600), "the garage shows");
        Settle(g);
    }

    private static UIGaragePage Garage => Ui.GetPage(UIRoot.GaragePageName)!.GetComponent<UIGaragePage>()!;

    /// <summary>A run a few seconds in, the car on the road.</summary>
    private static void ToRun(RunHost g)
    {
        g.StartRun();
        // A fixed number of steps, with no wait for Settled; the entry "IngamePage at the start"
        // leaves them out.
        g.Host.Step(240);
    }

    /// <summary>
    /// The path is relative to the active page, so that page must be up first:
    /// "AnchorBottomRight/TrucksButton" is found only while the garage is active.
    /// </summary>
    private static void Press(string pagePath)
    {
        var at = Ui.ActivePage!.Transform.Find(pagePath) ?? throw new Xunit.Sdk.XunitException("no " + pagePath + " on " + Ui.ActivePageName);
        at.SceneObject.GetComponent<UIButton>()!.Press();
    }

    /// <summary>
    /// Names must be unique, as tests look an entry up with Single. Over only describes: the
    /// actions do not read it, and SkipMissionPopup names RewardPage yet opens over the garage. An
    /// empty Over marks a page, which the popup test leaves out. Each action expects a game fresh
    /// from Start.
    /// </summary>
    public static readonly Screen[] All =
    {
        new("StartPage", "", g => Settle(g)),
        new("DailyBonusPopup", "StartPage", g => { }),
        new("OptionsPopup", "StartPage", g => Front(g, "OptionsPopup", () => RunHost.StartPage.Signal_OnOptionsRelease(null!))),
        new("HelpPopup", "StartPage", g => Front(g, "HelpPopup", () => RunHost.StartPage.Signal_OnHelpWebRelease(null!))),
        new("HighscoresPopup", "StartPage", g => Front(g, "HighscoresPopup", () => RunHost.StartPage.Signal_OnHighScoresWebRelease(null!))),
        new("RankingsPage", "StartPage", g => Front(g, "RankingsPage", () => RunHost.StartPage.Signal_OnHighscoresRelease(null!))),
        new("WheelPopup", "StartPage", g => Front(g, "WheelPopup", () => RunHost.StartPage.Signal_OnSpinWheelRelease(null!))),
        new("ExitPage", "StartPage", g => { UIRoot.Instance!.ToggleExitPage(); g.Host.Step(30); }),
        new("RankBarPopup", "StartPage", g => Front(g, UILevelBar.RankBarPopupName,
            () => World.FindFirst<UILevelBar>()!.Signal_OnLevelBarClicked(null!))),
        new("CurrencyPopup", "StartPage", g => Front(g, "CurrencyPopup", () => UIRoot.Instance!.OpenCurrencyPopup(UICurrencyPopup.ShopPopupTypes.Money))),
        new("CurrencyPopup diamonds", "StartPage", g => Front(g, "CurrencyPopup", () => UIRoot.Instance!.OpenCurrencyPopup(UICurrencyPopup.ShopPopupTypes.Diamonds))),
        new("CurrencyPopup fuel", "StartPage", g => Front(g, "CurrencyPopup", () => UIRoot.Instance!.OpenCurrencyPopup(UICurrencyPopup.ShopPopupTypes.Fuel))),
        new("SingleButtonFeedbackPopup", "StartPage", g => Front(g, "SingleButtonFeedbackPopup", () =>
        {
            // The tier is selected and given 60 steps before the buy button in its locked area is
            // pressed; Front begins waiting only after that press.
            RunHost.StartPage.SelectTier(1);
            g.Host.Step(60);
            Press("CenterAnchor/tierScroller/offsetNode/Tier1/LockedArea/btBuyTier/btBuyTierbtn");
        })),
        new("PleaseWaitPopUp", "StartPage", g => Popup(g, "PleaseWaitPopUp")),
        new("NoMoreSpinsPopup", "WheelPopup", g => Popup(g, "NoMoreSpinsPopup")),
        new("WheelFeedbackPopup", "WheelPopup", g => Popup(g, "WheelFeedbackPopup")),
        new("DailyBonusSequencePopup", "StartPage", g => Popup(g, "DailyBonusSequencePopup")),
        new("FBFriendsPopup", "StartPage", g => Popup(g, "FBFriendsPopup")),
        new("FacebookLoginPopup", "StartPage", g => Popup(g, "FacebookLoginPopup")),
        new("FacebookLoggedPopup", "StartPage", g => Popup(g, "FacebookLoggedPopup")),
        new("FBRequestLoginPopup", "StartPage", g => Popup(g, "FBRequestLoginPopup")),
        new("FBGiftPopup", "StartPage", g => Popup(g, "FBGiftPopup")),
        new("FBFeedbackPopup", "StartPage", g => Popup(g, "FBFeedbackPopup")),
        new("GameCenterPopup", "StartPage", g => Popup(g, "GameCenterPopup")),
        new("PlatformsPopup", "StartPage", g => Popup(g, "PlatformsPopup")),
        new("SinglePopup", "StartPage", g => Popup(g, "SinglePopup")),
        new("AreYouSurePopup", "StartPage", g => Popup(g, "AreYouSurePopup")),
        new("LoadingPopup", "StartPage", g => Popup(g, "LoadingPopup")),
        new("VideoFeedbackPopup", "StartPage", g => Popup(g, "VideoFeedbackPopup")),
        new("ReachRankPopup", "StartPage", g => Popup(g, "ReachRankPopup")),
        new("RankFeedbackPopup", "StartPage", g => Popup(g, "RankFeedbackPopup")),
        new("IngamePage", "", g => ToRun(g)),
        new("IngamePage at the start", "", g => g.StartRun()),
        new("PausePopup", "IngamePage", g => { ToRun(g); g.Host.PressKey(Key.Escape); Settle(g); }),
        new("SaveMePopup", "IngamePage", g => { g.StartRun(); g.RunToSaveMe(); Settle(g); }),
        new("RewardPage", "", g =>
        {
            g.StartRun();
            g.RunToSaveMe();
            Settle(g);
            // Skipping the offer ends the run, and the results page is then awaited by name.
            World.FindFirst<UISaveMePopup>()!.OnSkipReleased(null!);
            Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == TorvanGameplay.RewardPageName, 600), "the results show");
            // These steps pass before Settled is first asked. With the 90 that Settle adds, the
            // results get at least 690 steps after their page shows, and up to 3000 more to come
            // to rest.
            g.Host.Step(600);
            Settle(g, 3000);
        }),
        new("GaragePage", "", ToGarage),
        new("TrucksPage", "GaragePage", g => { ToGarage(g); Front(g, "TrucksPage", () => Press("AnchorBottomRight/TrucksButton")); }),
        new("InAppPage", "GaragePage", g => { ToGarage(g); Garage.StartPlay(); Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIGaragePage.InAppPageName, 600)); Settle(g); }),
        new("BuyConfirmPopup", "GaragePage", g => { ToGarage(g); Popup(g, "BuyConfirmPopup"); }),
        new("FuelRefillPopup", "GaragePage", g => { ToGarage(g); Popup(g, "FuelRefillPopup"); }),
        new("FuelGiftPopup", "GaragePage", g => { ToGarage(g); Popup(g, "FuelGiftPopup"); }),
        new("TrucksAdvisePopup", "TrucksPage", g => { ToGarage(g); Popup(g, "TrucksAdvisePopup"); }),
        new("SingleButtonPopup", "GaragePage", g => { ToGarage(g); Popup(g, "SingleButtonPopup"); }),
        new("BoostDescriptionPopup", "InAppPage", g => { ToGarage(g); Popup(g, "BoostDescriptionPopup"); }),
        new("InAppPopup", "GaragePage", g => { ToGarage(g); Popup(g, "InAppPopup"); }),
        new("InAppFeedbackPopup", "GaragePage", g => { ToGarage(g); Popup(g, "InAppFeedbackPopup"); }),
        new("SkipMissionPopup", "RewardPage", g => { ToGarage(g); Popup(g, "SkipMissionPopup"); }),
    };

    /// <summary>A fresh game in <paramref name="language"/> at its clear start page (or with its daily bonus up).</summary>
    public static RunHost Start(string language, Screen screen)
    {
        // The language goes in through the host's configuration, before the start page is cleared.
        // The caller owns the returned host and disposes it.
        var g = new RunHost(configure: s => s["Language"] = language);
        // Clearing the start page would take away the very popup this entry is about, so the entry
        // is told apart by its name.
        if (screen.Name != "DailyBonusPopup") ShellFixture.ClearStartPage(g);
        else
        {
            // The popup comes up by itself, so the wait and the settling happen here and the
            // entry's own Open is empty.
            Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == TorvanDailyBonusManager.DailyBonusPopupName, 600), "the daily bonus shows");
            Settle(g);
        }
        return g;
    }
}
