using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>
/// Every row of the navigation table walked there and back: a screen left for another and returned to shows the
/// same shared elements as before it was left (bars, backdrop bands, title, the garage's card), with every bar
/// back in its place.
/// </summary>
public sealed class NavigationTableWalkTests : IDisposable
{
    private readonly RunHost g = ShellFixture.OnClearStartPage();
    private readonly Dictionary<SceneObject, Vec3> restPlaces;

    public NavigationTableWalkTests()
    {
        Settle();
        restPlaces = ShellFixture.BarRestPlaces();
    }

    public void Dispose() => g.Dispose();

    private static UIManager Ui => UIManager.Instance!;
    private static TorvanUITransitionManager Transitions => TorvanUITransitionManager.Instance!;

    /// <summary>Popups that a navigation stacks over the page, as pages of their own.</summary>
    private static readonly string[] PopupPages =
        { TorvanUITransitionManager.OptionsPopup, TorvanUITransitionManager.CurrencyPopup, "WheelPopup", "FBFriendsPopup" };

    /// <summary>Where the walk stands: the popup-page in front, else the page.</summary>
    private static string Current =>
        Ui.FrontPopup is { } front && PopupPages.Contains(front.SceneObject.Name) ? front.SceneObject.Name : Ui.ActivePageName;

    private void Settle() =>
        Assert.True(g.Host.RunUntil(() => !Transitions.isInTransition && !Transitions.IsClosingPopup
                                           && UIEnterExitAnimations.activeAnimationsCounter <= 0 && !Ui.disableInputs, 400), "the screen settles");

    /// <summary>The callers' protocol: exit, wait for the motions, switch (a page, or a popup-page pushed or uncovered), change.</summary>
    private void Navigate(string next)
    {
        string current = Current;
        Transitions.OnPageExiting(current, next);
        Assert.True(g.Host.RunUntil(() => UIEnterExitAnimations.activeAnimationsCounter <= 0, 300), "the exit motions of " + current + " end");
        if (PopupPages.Contains(next))
        {
            if (Ui.IsPopupInStack(next)) while (Ui.FrontPopup!.SceneObject.Name != next) Ui.PopPopup();
            else Ui.PushPopup(next, true);
        }
        else
        {
            while (Ui.PopupsInStack > 0) Ui.PopPopup();
            if (Ui.ActivePageName != next) Ui.GoToPage(next);
        }
        Transitions.OnPageChanged(next, current);
        Settle();
        g.Host.Step(90);
    }

    /// <summary>What the shared elements show now, one letter per element, and where each bar entry stands.</summary>
    private string Snapshot()
    {
        var root = UIRoot.Instance!.Transform;
        bool On(string path) => root.Find(path)?.SceneObject.ActiveInHierarchy ?? false;
        var shown = new List<string>();
        foreach (var (name, path) in ElementPaths) if (On(path)) shown.Add(name);
        if (GameManager.instace?.cam is { Enabled: true }) shown.Add("card");
        foreach (var (entry, rest) in restPlaces)
        {
            if (!entry.ActiveInHierarchy) continue;
            var at = entry.Transform.LocalPosition;
            if (Math.Abs(at.Y - rest.Y) > 0.01f || Math.Abs(at.X - rest.X) > 0.01f) shown.Add(entry.Name + " off its place");
        }
        return string.Join(", ", shown);
    }

    private static readonly (string Name, string Path)[] ElementPaths =
    {
        ("currency bar", "CurrencyBar"), ("home", "TopLeftObjects/btHome"), ("level bar", "TopLeftObjects/LevelBar"),
        ("buttons bar", "ButtonsBar"), ("arrows", "ArrowsButtons"), ("upper band", "OffgameBG/BGup"),
        ("lower band", "OffgameBG/BgDown"), ("backdrop", "OffgameBG/BgCentral/bg"), ("title", "StartPage/Logo/trv_logo_main"),
    };

    /// <summary>A way from the start page to a screen, through the garage for the screens a player meets there.</summary>
    private void Reach(string screen)
    {
        if (screen == UIInAppPage.PageName)
        {
            // The booster page is reached from the garage once a run waits behind it.
            Navigate(UIRoot.GaragePageName);
            Transitions.OnPageExiting(UIRoot.GaragePageName, TorvanUITransitionManager.InGamePage);
            Assert.True(g.Host.RunUntil(() => UIEnterExitAnimations.activeAnimationsCounter <= 0, 300));
            Ui.GoToPage(screen);
            Transitions.OnPageChanged(screen, "");
            Settle();
            g.Host.Step(90);
            return;
        }
        if (screen != UIRoot.StartPageName && screen != UIRoot.GaragePageName && Current != UIRoot.GaragePageName) Navigate(UIRoot.GaragePageName);
        if (Current != screen) Navigate(screen);
    }

    private void BackToTheStartPage()
    {
        if (Current != UIRoot.StartPageName) Navigate(UIRoot.StartPageName);
    }

    /// <summary>
    /// The round trips a player can make: from the first screen to each of the others and back. A popup-page (the
    /// options, the shop, the wheel, the friends) returns to the screen it was opened over.
    /// </summary>
    private static readonly (string Base, string[] Others)[] RoundTrips =
    {
        (UIRoot.StartPageName, new[] { UIRoot.GaragePageName, "RankingsPage", "WheelPopup", TorvanUITransitionManager.OptionsPopup, "FBFriendsPopup", TorvanUITransitionManager.CurrencyPopup }),
        (UIRoot.GaragePageName, new[] { UIRoot.StartPageName, "RankingsPage", "TrucksPage", "WheelPopup", TorvanUITransitionManager.OptionsPopup, "FBFriendsPopup", TorvanUITransitionManager.CurrencyPopup }),
        ("TrucksPage", new[] { UIRoot.StartPageName, "RankingsPage", "WheelPopup", TorvanUITransitionManager.OptionsPopup, "FBFriendsPopup", TorvanUITransitionManager.CurrencyPopup }),
        ("RankingsPage", new[] { UIRoot.StartPageName, UIRoot.GaragePageName, "FBFriendsPopup", TorvanUITransitionManager.CurrencyPopup }),
        (UIInAppPage.PageName, new[] { UIRoot.GaragePageName, TorvanUITransitionManager.CurrencyPopup }),
        (TorvanUITransitionManager.OptionsPopup, new[] { TorvanUITransitionManager.CurrencyPopup }),
        ("WheelPopup", new[] { TorvanUITransitionManager.CurrencyPopup }),
        ("FBFriendsPopup", new[] { TorvanUITransitionManager.CurrencyPopup }),
    };

    /// <summary>The row whose half a change takes, as the table resolves it.</summary>
    private static (string, string) LeaveRow(string from, string to) =>
        ScreenChanges.Row(from, to)?.Leave != null ? (from, to) : (from, ScreenChanges.Any);

    private static (string, string) ArriveRow(string from, string to) =>
        ScreenChanges.Row(from, to)?.Arrive != null ? (from, to) : (ScreenChanges.Any, to);

    /// <summary>Rows that name a run label, the results or an offer: the run, results and offer tests walk those.</summary>
    private static bool NeedsARun(ScreenChange row) =>
        new[] { row.From, row.To }.Any(s => s is TorvanUITransitionManager.InGamePage or TorvanUITransitionManager.InGamePageDirectly
                                                or TorvanUITransitionManager.Init or TorvanGameplay.RewardPageName
                                                or UIRoot.SaveMePopupName or TorvanDailyBonusManager.DailyBonusSequencePopupName);

    [Fact]
    public void EveryRowLeftAndReturnedToRestoresTheScreensElements()
    {
        var faults = new List<string>();
        var used = new HashSet<(string, string)>();
        foreach (var (from, others) in RoundTrips)
            foreach (var to in others)
            {
                Reach(from);
                string before = Snapshot();
                Navigate(to);
                Navigate(from);
                string after = Snapshot();
                if (after != before) faults.Add(from + " → " + to + " → " + from + ": [" + before + "] became [" + after + "]");
                used.Add(LeaveRow(from, to));
                used.Add(ArriveRow(from, to));
                used.Add(LeaveRow(to, from));
                used.Add(ArriveRow(to, from));
                BackToTheStartPage();
            }
        // Every row that names two screens is walked; a row for "every other screen" is walked where a trip takes it.
        var unwalked = ScreenChanges.Rows.Where(r => !NeedsARun(r) && r.From != ScreenChanges.Any && r.To != ScreenChanges.Any
                                                     && !used.Contains((r.From, r.To)))
                                         .Select(r => r.From + " → " + r.To);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(!unwalked.Any(), string.Join("; ", unwalked));
    }
}
