using Ravix.UI;
using Torvan.Tests.Run;
using Torvan.Tests.UI;

namespace Torvan.Tests.Shell;

/// <summary>
/// Every page and popup as a player reaches it, left by the back key: once, twice, and twice in quick succession.
/// What is in front afterwards is checked, and that the player can go on from there.
/// </summary>
public sealed class BackKeyScreenWalkTests
{
    private const string Start = UIRoot.StartPageName, Garage = UIRoot.GaragePageName, Quit = "ExitPage";
    private const string InRun = TorvanGameplay.IngamePageName, Pause = UIRoot.PausePopupName;

    /// <summary>What is in front after one press and after a second one; null where the second is not pinned here.</summary>
    private static readonly Dictionary<string, (string Once, string? Twice)> Special = new()
    {
        ["StartPage"] = (Quit, Start),
        ["ExitPage"] = (Start, Quit),
        ["DailyBonusSequencePopup"] = ("DailyBonusPopup", Start),
        ["GaragePage"] = (Start, Quit),
        ["InAppPage"] = (Garage, Start),
        ["IngamePage"] = (Pause, InRun),
        ["IngamePage at the start"] = (Pause, InRun),
        ["PausePopup"] = (InRun, Pause),
        // The key is the offer's "No thanks": with most of the time left it only shortens the countdown.
        ["SaveMePopup"] = (UIRoot.SaveMePopupName, null),
        // The trucks page goes where its Home button goes: the page the garage was entered from.
        ["TrucksPage"] = (Start, Quit),
        // The garage reached from the results goes home to the page it came from.
        ["RewardPage"] = (Garage, null),
    };

    /// <summary>Where a screen with no row above lands: back on the page it was opened over, then one step further.</summary>
    private static (string Once, string? Twice) Expected(ScreenWalk.Screen screen)
    {
        if (Special.TryGetValue(screen.Name, out var row)) return row;
        bool fromGarage = screen.Over is Garage or "TrucksPage" or "InAppPage" or TorvanGameplay.RewardPageName;
        return fromGarage ? (Garage, Start) : (Start, Quit);
    }

    private static UIManager Ui => UIManager.Instance!;

    /// <summary>What is in front: the quit question, else the front popup, else the page.</summary>
    private static string InFront()
    {
        if (UIRoot.Instance?.exitPage is { ActiveInHierarchy: true }) return Quit;
        return Ui.FrontPopup?.SceneObject.Name ?? Ui.ActivePageName;
    }

    public static TheoryData<string> Screens()
    {
        var data = new TheoryData<string>();
        foreach (var screen in ScreenWalk.All) data.Add(screen.Name);
        return data;
    }

    private static void SettleAfterBack(RunHost g)
    {
        Assert.True(g.Host.RunUntil(ScreenWalk.Settled, 900), "the screen settles after the back key");
        g.Host.Step(60);
        Assert.False(Ui.disableInputs, "inputs come back");
        Assert.NotNull(Ui.ActivePage);
        AssertGoesOn();
    }

    /// <summary>
    /// What the key left in front can be played on: a popup in front stands shown; with none, the page is shown,
    /// and the in-run page is a run still being driven (not one that ended with nothing to take it to the results).
    /// </summary>
    private static void AssertGoesOn()
    {
        string front = InFront();
        if (Ui.FrontPopup is { } popup)
        {
            Assert.True(popup.SceneObject.ActiveInHierarchy, front + " is in front but not shown");
            return;
        }
        Assert.True(Ui.ActivePage!.SceneObject.ActiveInHierarchy, front + " is the page but not shown");
        if (Ui.ActivePageName != InRun) return;
        var state = TorvanGameplay.Instance!.GameState;
        Assert.True(state is not (TorvanGameplay.GameplayStates.GameOver or TorvanGameplay.GameplayStates.Offgame),
            "the in-run page is in front of a run that ended (" + state + ")");
    }

    private static void Back(RunHost g)
    {
        g.Host.PressKey(Key.Escape);
        SettleAfterBack(g);
    }

    private static RunHost Open(ScreenWalk.Screen entry)
    {
        var g = ScreenWalk.Start("en", entry);
        entry.Open(g);
        g.Host.Step(30);
        return g;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheBackKeyLeavesEachScreenForTheOneBelowAndASecondPressGoesOneFurther(string screen)
    {
        var entry = ScreenWalk.All.Single(s => s.Name == screen);
        var (once, twice) = Expected(entry);
        using var g = Open(entry);
        Back(g);
        Assert.Equal(once, InFront());
        if (twice == null) return;
        Back(g);
        Assert.Equal(twice, InFront());
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TwoPressesInQuickSuccessionActOnce(string screen)
    {
        var entry = ScreenWalk.All.Single(s => s.Name == screen);
        using var g = Open(entry);
        g.Host.PressKey(Key.Escape);
        g.Host.Step(2);
        g.Host.PressKey(Key.Escape);
        SettleAfterBack(g);
        Assert.Equal(Expected(entry).Once, InFront());
    }
}
