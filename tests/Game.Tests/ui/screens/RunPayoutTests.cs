using Ravix.UI;
using Torvan.Tests.Data;
using Torvan.Tests.Run;

namespace Torvan.Tests.UI.Screens;

/// <summary>
/// A run's results are paid once and whole: every route back to them shows the final values and pays nothing,
/// and a kill at any moment of the results leaves the run either not paid at all or paid in full.
/// </summary>
public class RunPayoutTests
{
    private static UIManager Ui => UIManager.Instance!;
    private static UIRewardPage Page => Ui.GetPage(TorvanGameplay.RewardPageName)!.GetComponent<UIRewardPage>()!;
    private static PlayerPersistentData Profile => PlayerPersistentData.Instance;

    private static bool Settled(ShopGame s) => TorvanUITransitionManager.Instance is { isInTransition: false, IsClosingPopup: false }
                                               && UIEnterExitAnimations.activeAnimationsCounter <= 0 && !Ui.disableInputs;

    private static void WaitForPage(ShopGame s, string page) =>
        Assert.True(s.Host.RunUntil(() => Ui.ActivePageName == page && Settled(s), 600), "reaches " + page + " (on " + Ui.ActivePageName + "): " + string.Join(" | ", Log.Lines.TakeLast(12)));

    /// <summary>Leaves the results (in their second step) one way and comes back to them.</summary>
    private static void LeaveAndReturn(ShopGame s, string route)
    {
        // Each way out leads to a page whose Home is the way back.
        (Action leave, string page) = route switch
        {
            "Play, then the garage's Home" => (() => s.Click("RewarBottomBar/BottomRightAnchor/PlayButton"), UIRoot.GaragePageName),
            "the back key, then the garage's Home" => ((Action)(() => s.Host.PressKey(Key.Escape)), UIRoot.GaragePageName),
            _ => (() => s.Click("RewarBottomBar/BottomLeftAnchor/btRankings"), UIRankingsPage.PageName),
        };
        leave();
        WaitForPage(s, page);
        s.Host.Step(60);
        s.Click("TopLeftObjects/btHome");
        s.Host.RunUntil(() => Settled(s) && Ui.ActivePageName is not (UIRoot.GaragePageName or UIRankingsPage.PageName), 300);
        if (Ui.ActivePageName != TorvanGameplay.RewardPageName)
        {
            // Wherever that route leads now, the results may be shown again: go back to them as a page change does.
            string from = Ui.ActivePageName ?? UIRoot.StartPageName;
            Ui.GoToPage(TorvanGameplay.RewardPageName);
            TorvanUITransitionManager.Instance!.OnPageChanged(TorvanGameplay.RewardPageName, from);
        }
        WaitForPage(s, TorvanGameplay.RewardPageName);
        s.Host.Step(300);
    }

    [Theory]
    [InlineData("Play, then the garage's Home")]
    [InlineData("the back key, then the garage's Home")]
    [InlineData("the rankings and back")]
    public void EveryRouteBackToTheResultsShowsThemAgainAndPaysNothing(string route)
    {
        using var s = new ShopGame();
        ResultsSequenceTests.EndRun(s.G, coins: 25);
        ResultsSequenceTests.ToSecondStep(s.G);
        s.Host.Step(60);
        var payout = Page.Payout!;
        var paid = ((long)Profile.Coins, Profile.Experience, Profile.Level, Profile.Diamonds);

        LeaveAndReturn(s, route);
        LeaveAndReturn(s, "Play, then the garage's Home");

        Assert.Equal(paid, ((long)Profile.Coins, Profile.Experience, Profile.Level, Profile.Diamonds));
        Assert.Equal(paid.Item1, (long)EncryptedPlayerPrefs.GetFloat("coins", -1f));
        Assert.Single(Log.Lines, l => l.Contains("Results: xp +"));
        Assert.Single(Log.Lines, l => l.Contains("Run result:"));
        Assert.Same(payout, Page.Payout);
        Assert.Equal(UIRoot.FormatTextNumber(payout.coins), Page.m_pCoinsValueText!.ShownText);
        Assert.Equal(UIRoot.FormatTextNumber(payout.meters), Page.m_pCurrentMetersText!.ShownText);
    }

    [Fact]
    public void TheNextRunIsPaidUnderItsOwnNumber()
    {
        using var s = new ShopGame();
        ResultsSequenceTests.EndRun(s.G, coins: 10);
        int first = Page.Payout!.run;
        Page.Continue();
        WaitForPage(s, UIRoot.GaragePageName);
        float coins = Profile.Coins;
        s.G.StartRun();
        s.Host.Step(240);
        s.G.Run.CoinsCollected = 12;
        s.G.RunToSaveMe();
        World.FindFirst<UISaveMePopup>()!.SkipPopup();
        Assert.True(s.Host.RunUntil(() => Page.Payout is { settled: true }, 120), "the second run is paid");
        int second = Page.Payout!.run;
        Assert.True(second > first, "a new number");
        Assert.Equal(coins + Page.Payout.coins, Profile.Coins);
        Assert.Equal(second, EncryptedPlayerPrefs.GetInt(PlayerPersistentData.PaidRunKey, -1));
    }

    [Theory]
    [InlineData(false)] // the results left before their first credit: the payout and the popup come with the leaving
    [InlineData(true)]  // the results left to run: the mission's sequence shows the popup
    public void TheLocationAMissionPassOpensIsPaidWithTheRunAndAnnouncedOnce(bool waitForTheSequence)
    {
        using var g = new RunHost();
        GameManager.SetLevel(3);
        RunToSaveMeWithTheMissionPassed(g);
        int announced = 0;
        var open = ServiceLinks.OpenBuyPopup;
        ServiceLinks.OpenBuyPopup = (title, text) => { announced++; open?.Invoke(title, text); };
        World.FindFirst<UISaveMePopup>()!.SkipPopup();
        Assert.True(g.Host.RunUntil(() => Page.Payout != null, 10), "the results open");
        if (waitForTheSequence) g.Host.RunUntil(() => announced > 0, 600);
        Page.Continue();
        g.Host.Step(300);
        Assert.Equal(4, GameManager.GetLevel());
        Assert.False(Profile.IsParkingLotLocked(1));
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("lot_1_locked", 1));
        Assert.Equal(1, announced);
    }

    [Fact]
    public void ALevelReachedByTheMissionsExperienceStopsTheFillForItsPopupAndIsPaidOnce()
    {
        using var g = new RunHost();
        EncryptedPlayerPrefs.SetInt(TorvanConsumableBonusManager.PaidLevelKey, 1);
        Profile.Experience = Profile.NextExperienceLevelThreshold - 1;
        RunToSaveMeWithTheMissionPassed(g);
        World.FindFirst<UISaveMePopup>()!.SkipPopup();
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.Name == UIExpAnimation.LevelUpPopupName, 60 * 10), "the level-up popup opens");
        Assert.True(UIRewardPage.firstStep, "the results wait for the popup");
        Assert.Equal(2, Profile.Level);
        int diamonds = Profile.Diamonds;
        Ui.FrontPopup!.Transform.Find("content/CollectButton")!.SceneObject.GetComponent<UIButton>()!.Press();
        ResultsSequenceTests.ToSecondStep(g);
        Assert.Single(Log.Lines, l => l.Contains("Rank up: level 2"));
        Assert.True(Profile.Diamonds > diamonds, "the level's reward is paid");
    }

    /// <summary>A run driven to its save-me offer with the location's mission passed on the way (as the run's counting passes it).</summary>
    private static TorvanSingleRunMissions.DriverMission RunToSaveMeWithTheMissionPassed(RunHost g, int coins = -1)
    {
        g.StartRun();
        g.Host.Step(240);
        if (coins >= 0) g.Run.CoinsCollected = coins;
        g.RunToSaveMe();
        var m = TorvanSingleRunMissions.CurrentTierMission!;
        m.Done = true;
        m.JustPassed = true;
        return m;
    }

    /// <summary>A run whose tier mission is passed, ended into the results, with the data folder watched for kills.</summary>
    private static (KillPoints Kills, TorvanSingleRunMissions.DriverMission Mission) EndRunWithMissionWatched(RunHost g, int coins)
    {
        var m = RunToSaveMeWithTheMissionPassed(g, coins);
        m.giveDiamond = true;
        Profile.Save(true);
        var kills = new KillPoints(g.Host.Context.App.PersistentDataPath);
        World.FindFirst<UISaveMePopup>()!.SkipPopup();
        return (kills, m);
    }

    [Fact]
    public void AKillAtAnyMomentOfTheResultsPaysTheRunWholeOrNotAtAll()
    {
        const string missionPassed = "miss_pc";
        string missionTaken;
        KillPoints kills;
        using (var g = new RunHost())
        {
            // High enough that the run gains no level: the level-up popup is its own collection.
            Profile.Level = 20;
            Profile.Save(true);
            Profile.Load();
            (kills, var m) = EndRunWithMissionWatched(g, coins: 30);
            missionTaken = m.id + "_rt";
            Assert.True(g.Host.RunUntil(() => Page.Payout is { settled: true }, 120), "the results pay the run");
            ResultsSequenceTests.ToSecondStep(g);
            Page.Continue();
            g.Host.Step(120);
            kills.Stop();
            Assert.Equal(20, Profile.Level);
        }
        using (kills)
        {
            // Before the results and after them, as the disk held them.
            var before = StoredWallet.Read(kills.Folders[0], missionTaken, missionPassed);
            var after = StoredWallet.Read(kills.Folders[^1], missionTaken, missionPassed);
            Assert.True(after.Coins > before.Coins && after.Experience > before.Experience && after.Diamonds > before.Diamonds,
                "the run paid coins, experience and the mission's diamonds");
            Assert.Equal(Math.Max(0, before.Ints[missionPassed]) + 1, after.Ints[missionPassed]);
            // Paid: the wallet, the level and the mission's pass; the mission itself leaves its slot on the way out.
            var unpaid = (before.Coins, before.Experience, before.Level, before.Diamonds, before.Ints[missionPassed]);
            var paid = (after.Coins, after.Experience, after.Level, after.Diamonds, after.Ints[missionPassed]);
            int paidStates = 0;
            foreach (string point in kills.Folders)
            {
                var w = StoredWallet.Read(point, missionTaken, missionPassed);
                var state = (w.Coins, w.Experience, w.Level, w.Diamonds, w.Ints[missionPassed]);
                Assert.True(state == unpaid || state == paid, "a part-paid state after " + Path.GetFileName(point) + ": " + state);
                if (state == unpaid) Assert.True(w.Ints[missionTaken] != 1, "the mission's reward marked taken but not paid after " + Path.GetFileName(point));
                else paidStates++;
            }
            Assert.True(paidStates > 0 && paidStates < kills.Folders.Count, "the points hold both states");
        }
    }
}
