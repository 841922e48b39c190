/*
 * Walks between the game's screens and checks that each change ends cleanly: motions over, inputs
 * on, shared bars where they belong. Navigate repeats the order of calls that the transition
 * manager expects: OnPageExiting, wait for the exit motions, switch the page, OnPageChanged.
 * Settle then waits for everything to come to rest. The constructor records where the bar entries
 * stand on the settled start page, and AssertBarsInPlace compares later positions with that
 * record.
 */
using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>
/// Changes of screen through the transition manager's protocol: after each one the motions end, the inputs are
/// unlocked, the shared elements each screen wants are drawn and no bar is left off its place.
/// </summary>
public sealed class TransitionTableTests : IDisposable
{
    private readonly RunHost g = new();
    private readonly Dictionary<SceneObject, Vec3> restPlaces;

    public TransitionTableTests()
    {
        ShellFixture.ClearStartPage(g);
        // The rest places must be read from a still screen; taken during a motion they would make
        // every later comparison wrong.
        Settle();
        restPlaces = ShellFixture.BarRestPlaces();
    }

    public void Dispose() => g.Dispose();

    private static UIManager Ui => UIManager.Instance!;
    private static TorvanUITransitionManager Transitions => TorvanUITransitionManager.Instance!;
    private static SceneObject Shared(string path) => UIRoot.Instance!.Transform.Find(path)!.SceneObject;

    /// <summary>
    /// All four conditions must hold in the same step, within 400 steps. The message is built after
    /// the wait has ended, so it shows the state that was left when time ran out.
    /// </summary>
    private void Settle() =>
        Assert.True(g.Host.RunUntil(() => !Transitions.isInTransition && !Transitions.IsClosingPopup
                                           && UIEnterExitAnimations.activeAnimationsCounter <= 0 && !Ui.disableInputs, 400),
                    $"the screen settles (transition {Transitions.isInTransition}, counter {UIEnterExitAnimations.activeAnimationsCounter}, inputs off {Ui.disableInputs})");

    /// <summary>The callers' protocol: exit, wait for the motions, switch, change.</summary>
    private void Navigate(string next)
    {
        // The name is kept now because ActivePageName changes with GoToPage, while OnPageChanged
        // still needs the page that was left.
        string current = Ui.ActivePageName;
        Transitions.OnPageExiting(current, next);
        Assert.True(Transitions.isInTransition);
        // The page is switched only after its exit motions have ended, or it would vanish in the
        // middle of them.
        Assert.True(g.Host.RunUntil(() => UIEnterExitAnimations.activeAnimationsCounter <= 0, 300), "the exit motions of " + current + " end");
        Ui.GoToPage(next);
        Transitions.OnPageChanged(next, current);
        Settle();
        // A further second and a half lets anything late show itself, such as a bar moved again
        // after the counter reached zero.
        g.Host.Step(90);
        Assert.Equal(next, Ui.ActivePageName);
    }

    /// <summary>
    /// A field counts as drawn when it is active, its mesh has a width and its centre lies within
    /// the camera's height. OrthographicSize is half that height, so a label parked above or below
    /// the screen counts as not drawn although it is active.
    /// </summary>
    private static bool Drawn(UITextField field)
    {
        if (!field.SceneObject.ActiveInHierarchy || field.TextMesh is not { } mesh || mesh.Bounds.Size.X <= 0f) return false;
        var bounds = field.GetRendererBounds();
        float half = Ui.UICamera!.OrthographicSize;
        return bounds.Center.Y > -half && bounds.Center.Y < half;
    }

    private void AssertBarsInPlace(bool bottomBarIn = true)
    {
        foreach (var (entry, rest) in restPlaces)
        {
            // Entries hidden on this screen have no place to keep, so only visible ones are
            // compared.
            if (!entry.ActiveInHierarchy) continue;
            // Where the bottom bar should be away, its entries must stand more than 0.3 below
            // their rest place; the other bars are still held to within 0.01.
            if (!bottomBarIn && Transitions.BottomNavBar.Contains(entry))
            {
                Assert.True(entry.Transform.LocalPosition.Y < rest.Y - 0.3f, entry.Name + " has left with the bottom bar");
                continue;
            }
            var at = entry.Transform.LocalPosition;
            Assert.True(Math.Abs(at.Y - rest.Y) < 0.01f && Math.Abs(at.X - rest.X) < 0.01f,
                        entry.Name + " is back in its place (" + at.X + ", " + at.Y + " against " + rest.X + ", " + rest.Y + ")");
        }
    }

    [Theory]
    // route from the start page; currency bar, home button, level bar, buttons bar shown; bottom bar in place
    [InlineData("GaragePage", true, true, true, true, true)]
    [InlineData("GaragePage>TrucksPage", true, true, true, true, false)]
    [InlineData("GaragePage>TrucksPage>GaragePage", true, true, true, true, true)]
    [InlineData("GaragePage>TrucksPage>StartPage", true, false, true, false, true)]
    [InlineData("RankingsPage", false, true, false, false, true)]
    [InlineData("RankingsPage>StartPage", true, false, true, false, true)]
    [InlineData("GaragePage>RankingsPage>GaragePage", true, true, true, true, true)]
    [InlineData("GaragePage>StartPage", true, false, true, false, true)]
    [InlineData("GaragePage>InAppPage>GaragePage", true, true, true, true, true)]
    public void EachScreenShowsItsSharedElementsWithEveryBarInPlace(string route, bool currency, bool home, bool levelBar, bool buttonsBar, bool bottomBarIn)
    {
        // A route such as GaragePage>TrucksPage is two full changes, beginning at the start page;
        // only the last screen is compared with the table.
        foreach (string next in route.Split('>')) Navigate(next);
        AssertBarsInPlace(bottomBarIn);
        var coins = UIRoot.Instance!.Transform.Find("CurrencyBar/CoinsItem/tfCoins")!.SceneObject.GetComponent<UITextField>()!;
        // Coins are judged by Drawn rather than by the active flag, since a bar moved off the
        // screen can still be active.
        Assert.Equal(currency, Drawn(coins));
        Assert.Equal(home, Shared("TopLeftObjects/btHome").ActiveInHierarchy);
        Assert.Equal(levelBar, Shared("TopLeftObjects/LevelBar").ActiveInHierarchy);
        Assert.Equal(buttonsBar, Shared("ButtonsBar").ActiveInHierarchy);
    }

    [Fact]
    public void ALaterStartPageEntryBringsTheTitleBackAndStartsItsBarsEarly()
    {
        // The test begins on the start page, so it has to leave first for the next entry to be a
        // later one.
        Navigate("GaragePage");
        Navigate("StartPage");
        Assert.True(Shared("StartPage/Logo/trv_logo_main").ActiveInHierarchy, "the title is back");
        Assert.True(Shared("OffgameBG/BGup").ActiveSelf, "the upper page border shows");
        Assert.Equal(0f, TorvanUITransitionManager.delayFactor);
        Assert.True(Ui.ActivePage!.Transform.Find("AnchorBottomRight/Play")!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void AfterARunAndTheGarageTheStartPageHasItsCarAndNotTheGaragesCard()
    {
        g.StartRun();
        g.Host.PressKey(Key.Escape);
        World.FindFirst<UIPausePopup>()!.Quit();
        // Quitting a run carries out its own change of screen to the garage, so the test only
        // waits here and does not call Navigate.
        Settle();
        Assert.Equal(UIRoot.GaragePageName, Ui.ActivePageName);
        Assert.True(GameManager.instace!.cam!.Enabled, "the garage shows its card");
        Navigate("StartPage");
        Assert.False(GameManager.instace.cam.Enabled, "the card stays with the garage");
        var car = TorvanGameplay.Instance!.PlayerKinematics!;
        Assert.True(car.Transform.Find("PlayerCar")!.SceneObject.ActiveInHierarchy, "the car stands behind the start page again");
        // The car has been driven in the run, so its position shows that it was put back and not
        // merely made visible.
        Assert.True(Math.Abs(car.Transform.Position.Z) < 0.01f, "at the start of the road");
        Assert.True(Shared("StartPage/Logo/trv_logo_main").ActiveInHierarchy, "with the title");
        Navigate("RankingsPage");
        Assert.False(GameManager.instace.cam.Enabled, "no card on the rankings either");
    }

    [Fact]
    public void AShopFromTheGarageTakesTheBottomBarAwayAndItsCloseBringsItBack()
    {
        Navigate("GaragePage");
        // This one button stands for the whole bottom bar; restPlaces has an entry for it.
        var trucks = Shared("ButtonsBar/btTrucks");
        // A popup follows the same protocol as a page, with OpenPopup on the way in and PopPopup
        // on the way out in place of GoToPage. Note the argument order: OnPageExiting takes the
        // screen left and then the next one, OnPageChanged the new screen and then the one left.
        Transitions.OnPageExiting("GaragePage", "CurrencyPopup");
        Assert.True(g.Host.RunUntil(() => UIEnterExitAnimations.activeAnimationsCounter <= 0, 300));
        Assert.True(Math.Abs(trucks.Transform.LocalPosition.Y - restPlaces[trucks].Y) > 0.3f, "the bottom bar has left");
        Transitions.OpenPopup("CurrencyPopup");
        Transitions.OnPageChanged("CurrencyPopup", "GaragePage");
        Settle();
        Transitions.OnPageExiting("CurrencyPopup", "GaragePage");
        Assert.True(g.Host.RunUntil(() => UIEnterExitAnimations.activeAnimationsCounter <= 0, 300));
        Ui.PopPopup();
        Transitions.OnPageChanged("GaragePage", "CurrencyPopup");
        Settle();
        g.Host.Step(60);
        AssertBarsInPlace();
        Assert.Equal(0, Ui.PopupsInStack);
    }
}
