/*
 * Plays real runs into the results page and checks what it shows, pays, saves and logs, from the
 * first count-up to the way out. EndRun brings the game to a freshly created payout, still in the
 * first step, and ToSecondStep waits until the sequence has finished; most tests act between or
 * after these two calls. Profile, page, UI and log are reached through global state belonging to
 * the current RunHost, so a host must exist before they are used. Double payments are sought by
 * repeating an action without a frame between, then comparing the wallet and counting log lines.
 */
using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Progression;
using Torvan.Tests.Run;

namespace Torvan.Tests.UI.Screens;

/// <summary>The results page's sequence over the real game: fly-ins, level-ups, the bottom bar, skips and returns.</summary>
public class ResultsSequenceTests
{
    private static UIRewardPage Page => World.FindFirst<UIRewardPage>()!;
    private static UIManager Ui => RunHost.Ui!;
    private static PlayerPersistentData Profile => PlayerPersistentData.Instance;
    private static UIButton ButtonAt(string path) => UIRoot.Instance!.Transform.Find(path)!.SceneObject.GetComponent<UIButton>()!;
    private static string Shown(UITextField? field) => field!.ShownText;

    /// <summary>
    /// Plays 240 frames, sets the coin count, drives the run to the save-me offer and declines it,
    /// then waits for the page to have a Payout. The run can still gain coins after the count is
    /// set, so callers compare the wallet with payout.coins and not with the argument. On return
    /// the count-ups are still ahead.
    /// </summary>
    internal static void EndRun(RunHost g, int coins = 40)
    {
        g.StartRun();
        g.Host.Step(240);
        g.Run.CoinsCollected = coins;
        g.RunToSaveMe();
        World.FindFirst<UISaveMePopup>()!.SkipPopup();
        Assert.True(g.Host.RunUntil(() => Page.Payout != null, 10), "the results page pays the run");
    }

    /// <summary>
    /// Needs both the page's own flag and an idle transition manager; while the manager is null the
    /// pattern fails and the wait goes on. An open level-up popup holds the page in its first step,
    /// so a test must collect it before calling this.
    /// </summary>
    internal static void ToSecondStep(RunHost g) =>
        Assert.True(g.Host.RunUntil(() => !UIRewardPage.firstStep && TorvanUITransitionManager.Instance is { isInTransition: false }, 60 * 10),
            "the results reach their second step");

    [Fact]
    public void TheCountUpFliesCopiesAndEndsWithTheFinalValuesDrawn()
    {
        using var g = new RunHost();
        EndRun(g);
        var fly = UIExpAnimation.Instance!;
        var payout = Page.Payout!;
        // The flying copies are active only for a while, so they must be caught before the wait
        // for the second step. Pool slots can be null, hence the check on each.
        Assert.True(g.Host.RunUntil(() => fly.coins.pool.Any(c => c != null && c.ActiveSelf), 120), "coins fly to the currency bar");
        Assert.True(fly.IsAnimating);
        ToSecondStep(g);
        Assert.False(fly.IsAnimating);
        Assert.Equal(UIRoot.FormatTextNumber(payout.meters), Shown(Page.m_pCurrentMetersText));
        Assert.Equal(UIRoot.FormatTextNumber(payout.coins), Shown(Page.m_pCoinsValueText));
        Assert.True(ButtonAt("RewarBottomBar/BottomRightAnchor/PlayButton").SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void YourMetersCountsTheExperienceAndEndsOnTheRunsMetres()
    {
        using var g = new RunHost();
        EndRun(g);
        var payout = Page.Payout!;
        // The two numbers must differ, or the test could not tell a count of the experience from a
        // count of the metres.
        Assert.True(payout.meters > 0 && payout.xp != payout.meters, "the fixture's run earns experience other than its metres");
        // The field starts empty or at 0, so the first other text is a value from the middle of
        // the count.
        Assert.True(g.Host.RunUntil(() => Shown(Page.m_pCurrentMetersText) is not ("0" or ""), 120), "the count-up starts");
        Assert.NotEqual(UIRoot.FormatTextNumber(payout.meters), Shown(Page.m_pCurrentMetersText));
        // Waiting on recordShown instead of the second step catches the moment the count-up itself
        // ends, which the firstStep check below then confirms.
        Assert.True(g.Host.RunUntil(() => payout.recordShown, 60 * 6), "the count-up ends");
        Assert.True(UIRewardPage.firstStep, "still the first step: the count-up's own end, not the page's settling");
        Assert.Equal(UIRoot.FormatTextNumber(payout.meters), Shown(Page.m_pCurrentMetersText));
    }

    [Fact]
    public void ATapInMidCountShowsTheFinalValuesAtOnceAndPaysOnce()
    {
        using var g = new RunHost();
        float coinsBefore = Profile.Coins;
        EndRun(g);
        g.Host.Step(45); // the count-ups have just begun
        var payout = Page.Payout!;
        Page.rankPanel!.Signal_OnTapScrollBar(null);
        // The second tap follows without a frame between. The single payment line and single
        // second-step line further down show that it repeats neither.
        Page.rankPanel.Signal_OnTapScrollBar(null);
        var fly = UIExpAnimation.Instance!;
        Assert.DoesNotContain(fly.stars.pool, c => c != null && c.ActiveSelf);
        Assert.DoesNotContain(fly.coins.pool, c => c != null && c.ActiveSelf);
        g.Host.Step(2);
        Assert.Equal(UIRoot.FormatTextNumber(payout.meters), Shown(Page.m_pCurrentMetersText));
        Assert.Equal(UIRoot.FormatTextNumber(payout.coins), Shown(Page.m_pCoinsValueText));
        Assert.Equal(coinsBefore + payout.coins, Profile.Coins);
        // 400 more frames give anything left of the interrupted sequence time to run, so a late
        // second payment would show in the wallet and the log.
        g.Host.Step(400);
        Assert.Single(Log.Lines, l => l.Contains("Results: xp +"));
        Assert.Single(Log.Lines, l => l.EndsWith("Results: second step", StringComparison.Ordinal));
        Assert.Equal(coinsBefore + payout.coins, Profile.Coins);
    }

    [Fact]
    public void AReturnFromTheWheelShowsTheFinalValuesAndPaysNothing()
    {
        using var g = new RunHost();
        EndRun(g);
        ToSecondStep(g);
        // Wallet and experience are taken after the second step, when the run is already paid, so
        // any later change would be a second payment.
        float coins = Profile.Coins;
        int xp = Profile.Experience;
        var payout = Page.Payout!;
        ButtonAt("RewarBottomBar/BottomLeftAnchor/SpinWheelButton").Press();
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.Name == UIWheelPopup.PopupName, 120), "the wheel opens");
        Ui.PopPopup();
        // The return is played by calling the page's enter handler directly, with the Payout of
        // the finished run still in place. The page must then draw the final values without its
        // rank panel and without a new payment line.
        Page.OnPageEnter(Ui.GetPage(TorvanGameplay.RewardPageName)!);
        g.Host.Step(60);
        Assert.Equal(coins, Profile.Coins);
        Assert.Equal(xp, Profile.Experience);
        Assert.Equal(UIRoot.FormatTextNumber(payout.coins), Shown(Page.m_pCoinsValueText));
        Assert.False(Page.rankPanel!.SceneObject.ActiveSelf);
        Assert.Single(Log.Lines, l => l.Contains("Results: xp +"));
    }

    [Fact]
    public void PlayPressedTwiceInOneFrameLeavesOnceForTheGarage()
    {
        using var g = new RunHost();
        EndRun(g);
        ToSecondStep(g);
        var play = ButtonAt("RewarBottomBar/BottomRightAnchor/PlayButton");
        play.Press();
        // The three presses come with no frame between them, so the first must win: the second
        // Play may not leave again and the rankings button may not open its page.
        play.Press();
        ButtonAt("RewarBottomBar/BottomLeftAnchor/btRankings").Press();
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIRoot.GaragePageName && TorvanUITransitionManager.Instance is { isInTransition: false }, 300));
        // A second page change left waiting would show up in these 60 frames after the garage is
        // reached.
        g.Host.Step(60);
        Assert.Equal(UIRoot.GaragePageName, Ui.ActivePageName);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Rankings: open"));
        Assert.False(UIRoot.Instance!.Transform.Find("RewarBottomBar")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void RankingsShowTheirLocationAndALevelBarTapOpensTheRankBar()
    {
        using var g = new RunHost();
        EndRun(g);
        ToSecondStep(g);
        ButtonAt("RewarBottomBar/BottomLeftAnchor/btRankings").Press();
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIRankingsPage.PageName && TorvanUITransitionManager.Instance is { isInTransition: false }, 300));
        Assert.Single(Log.Lines, l => l.EndsWith("Rankings: open, location 1", StringComparison.Ordinal));
        var rankings = Ui.ActivePage!.GetComponent<UIRankingsPage>()!;
        rankings.OnLocationReleased(3);
        // Locations count from 1 and the icons from 0: releasing location 3 enlarges index 2 to
        // 1.2, while location 1, selected when the page opened, goes down to 0.85 at index 0.
        Assert.Equal(1.2f, rankings.locationIcons[2]!.LocalScale.X, 3);
        Assert.Equal(0.85f, rankings.locationIcons[0]!.LocalScale.X, 3);

        ButtonAt("TopLeftObjects/LevelBar").Press();
        Assert.Equal(UIRankScroller.PopupName, Ui.FrontPopup?.Name);
        Assert.Single(Log.Lines, l => l.Contains("Rank bar: popup open at rank "));
        var bar = Ui.FrontPopup!.SceneObject.GetComponentInChildren<UIRankScroller>()!;
        // The bar holds one element for each level still ahead. With a maximum of 20 and a player
        // at level 5, for instance, that is 15 elements, for levels 6 to 20. At or above the
        // maximum the expected count is 0.
        int levels = TorvanDataLoader.Instance!.GetMaxPlayerLevel() - Profile.Level;
        Assert.Equal(Math.Max(0, levels), bar.scrollerItems.Count(o => o.GetComponent<UIRankElement>() != null));
        Assert.Single(bar.scrollerItems, o => o.GetComponent<UIRankPlayer>() != null);
        // The segments draw their level numbers, except where an item stands on that level.
        g.Host.Step(30);
        // Elements whose label is hidden are left out, so the list holds only the numbers a player
        // can see.
        var drawn = bar.scrollerItems.Select(o => o.GetComponent<UIRankElement>()).Where(e => e != null && e.levelTextfield!.SceneObject.ActiveInHierarchy)
            .Select(e => int.Parse(e!.levelTextfield!.ShownText, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(drawn);
        Assert.DoesNotContain(drawn, bar.alreadyUsedIndex.Contains);
        Assert.All(drawn, level => Assert.InRange(level, Profile.Level + 1, TorvanDataLoader.Instance.GetMaxPlayerLevel()));
    }

    [Fact]
    public void ALevelUpInTheFillOpensThePopupAndCollectingPaysWhatFliesAndResumesOnce()
    {
        // Level 13 has no configured bonus: the level-up pays its diamonds, and those are what fly.
        using var g = new RunHost(configure: s => s["ForceLevelUp"] = "true");
        Profile.Level = 12;
        Profile.Experience = 0;
        // The stored paid level matches the profile's level 12, which leaves 13 as the next level
        // to be rewarded.
        EncryptedPlayerPrefs.SetInt(TorvanConsumableBonusManager.PaidLevelKey, 12);
        EndRun(g);
        Assert.Single(Log.Lines, l => l.Contains("Results: ForceLevelUp +"));
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.Name == UIExpAnimation.LevelUpPopupName, 60 * 10), "the level-up popup opens");
        Assert.Single(Log.Lines, l => l.Contains("Level-up: level 13, diamonds "));
        Assert.True(UIExpAnimation.Instance!.pauseAnimations);
        // The popup stays open for 360 frames to show that the sequence really waits for it and
        // does not run on by a timer.
        g.Host.Step(60 * 6);
        Assert.True(UIRewardPage.firstStep, "the results wait for the popup");

        int diamonds = Profile.Diamonds;
        var collect = Ui.FrontPopup!.Transform.Find("content/CollectButton")!.SceneObject.GetComponent<UIButton>()!;
        collect.Press();
        collect.Press();
        // Two presses and the back action all try to collect in the same frame; together they may
        // pay only once.
        Ui.FrontPopup!.GetComponent<UIRankFeedbackPopup>()!.OnBackButtonAction();
        // Read at once, before the wait for the popup to close, so it can be compared with both
        // the level's reward and the wallet: the amount that flies must be the amount paid.
        int flown = UIExpAnimation.Instance.diamonds.toCollect;
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.Name != UIExpAnimation.LevelUpPopupName, 120), "the popup closes");
        Assert.Equal(13, Profile.Level);
        Assert.Equal(UIRankFeedbackPopup.LevelUpDiamonds(13), flown);
        Assert.Equal(diamonds + flown, Profile.Diamonds);
        // The stored value must match the one in memory. The default of -1 cannot pass for a real
        // balance if the key is missing.
        Assert.Equal(diamonds + flown, EncryptedPlayerPrefs.GetInt("diamonds", -1));
        Assert.Single(Log.Lines, l => l.Contains("Rank up: level 13"));
        ToSecondStep(g);
        Assert.False(UIExpAnimation.Instance.pauseAnimations);
        // Checked again after the sequence has resumed, since the rest of it must not pay the
        // level a second time.
        Assert.Equal(diamonds + flown, Profile.Diamonds);
    }

    [Fact]
    public void TheSkipBoughtTwiceInOneFrameChargesOnceAndMarksTheMissionPassed()
    {
        // The setting's value is the step the offer opens in, so 2 goes straight to the purchase.
        using var g = new RunHost(configure: s => s["ForceSkipMission"] = "2");
        EndRun(g);
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.Name == UIRewardPage.SkipMissionPopupName, 60), "the skip popup opens");
        var popup = Ui.FrontPopup!.GetComponent<UISkipMissionPopup>()!;
        // The price is one diamond per player level and at least 1: level 7 pays 7, and level 0
        // still pays 1.
        Assert.Equal(Math.Max(1, Profile.Level), popup.cost);
        Assert.True(popup.Step2Item!.ActiveSelf);
        int diamonds = Profile.Diamonds;
        // The mission is kept from before the purchase so that the later checks look at the one
        // that was bought, whatever the current mission is by then.
        var mission = TorvanSingleRunMissions.CurrentTierMission!;
        var buy = popup.Transform.Find("content/step2/BuyButton")!.SceneObject.GetComponent<UIButton>()!;
        buy.Press();
        buy.Press();
        Assert.Equal(diamonds - popup.cost, Profile.Diamonds);
        Assert.Equal(diamonds - popup.cost, EncryptedPlayerPrefs.GetInt("diamonds", -1));
        Assert.True(mission.Done);
        Assert.Single(Log.Lines, l => l.Contains("Skip-mission: bought for "));
        ToSecondStep(g);
        // A bought mission goes through the same payment as one passed in the run, and only once.
        Assert.Single(Log.Lines, l => l.Contains("Mission paid: " + mission.id));
    }

    [Fact]
    public void ASkipWhoseFlushFailsLeavesNeitherTheDebitNorTheMissionOnDisk()
    {
        string crashed;
        int diamonds;
        string id;
        using (var g = new RunHost(configure: s => s["ForceSkipMission"] = "2"))
        {
            EndRun(g);
            Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.Name == UIRewardPage.SkipMissionPopupName, 60));
            // Saving first puts the current balance on disk, so the value expected after the
            // restart is known to be there before the purchase fails.
            PlayerPersistentData.Instance.Save(true);
            diamonds = Profile.Diamonds;
            id = TorvanSingleRunMissions.CurrentTierMission!.id;
            var buy = Ui.FrontPopup!.Transform.Find("content/step2/BuyButton")!.SceneObject.GetComponent<UIButton>()!;
            // Only the press runs against the failing store, so the purchase is the one thing that
            // cannot reach the disk.
            MissionGame.WithFailingStore(buy.Press);
            // The folder is copied while the first host still lives, as a kill at this moment
            // would leave it, and so without anything written when the host is disposed.
            crashed = MissionGame.Snapshot(g.Host.Context.App.PersistentDataPath);
        }
        // A second host starts from the copied folder, so both checks read what the disk held and
        // not the first host's memory.
        using var again = new RunHost(dataDir: crashed);
        Assert.Equal(diamonds, PlayerPersistentData.Instance.Diamonds);
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt(id + "_dn", 0));
    }

    /// <summary>
    /// The back key on the skip offer is the advice step's upgrade button in either step: the offer closes and the
    /// player goes on to the garage to upgrade, buying nothing. Step 2's own Cancel is the way back to the results.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheBackKeyOnTheSkipOfferGoesOnToTheGarageInEitherStepAndBuysNothing(int step)
    {
        using var g = new RunHost(configure: s => s["ForceSkipMission"] = step.ToString(System.Globalization.CultureInfo.InvariantCulture));
        EndRun(g);
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.Name == UIRewardPage.SkipMissionPopupName, 60), "the skip popup opens");
        // The popup can be in front before it has settled, so the key is pressed only once the
        // screen is at rest.
        ScreenWalk.Settle(g);
        int diamonds = Profile.Diamonds;
        var mission = TorvanSingleRunMissions.CurrentTierMission!;
        g.Host.PressKey(Key.Escape);
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIRoot.GaragePageName && Ui.PopupsInStack == 0 && ScreenWalk.Settled(), 60 * 10),
            "the garage shows (on " + Ui.ActivePageName + ", front " + Ui.FrontPopup?.Name + ")");
        Assert.Equal(diamonds, Profile.Diamonds);
        Assert.False(mission.Done);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Skip-mission: bought"));
    }

    [Fact]
    public void TheCancelledSkipChargesNothingAndTheResultsGoOn()
    {
        using var g = new RunHost(configure: s => s["ForceSkipMission"] = "2");
        EndRun(g);
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.Name == UIRewardPage.SkipMissionPopupName, 60));
        int diamonds = Profile.Diamonds;
        Ui.FrontPopup!.Transform.Find("content/step2/CancelButton")!.SceneObject.GetComponent<UIButton>()!.Press();
        ToSecondStep(g);
        Assert.Equal(diamonds, Profile.Diamonds);
        // Matching the end of the line pins the cost exactly: a cost of 1 would not pass for 12.
        Assert.Single(Log.Lines, l => l.EndsWith("Skip-mission: step 2, cost " + Math.Max(1, Profile.Level), StringComparison.Ordinal));
        Assert.Single(Log.Lines, l => l.EndsWith("Skip-mission: cancelled", StringComparison.Ordinal));
    }

    [Fact]
    public void APassedSpecialMissionPaysTheDiamondsThatFlyAndCountsItsPassOnce()
    {
        using var g = new RunHost();
        // EndRun is not used here because the mission has to be marked as passed between the
        // save-me offer and its refusal, before the results read it.
        g.StartRun();
        g.Host.Step(240);
        g.RunToSaveMe();
        var m = TorvanSingleRunMissions.CurrentTierMission!;
        m.giveDiamond = true;
        m.Done = true;
        m.JustPassed = true;
        // Both starting values are taken before the offer is declined, since the results begin to
        // pay after that.
        int diamonds = Profile.Diamonds, passes = TorvanSingleRunMissions.Instance!.MissionPassedCounter;
        World.FindFirst<UISaveMePopup>()!.SkipPopup();
        Assert.True(g.Host.RunUntil(() => UIExpAnimation.Instance!.diamonds.toCollect > 0, 60 * 10), "the mission's diamonds fly");
        int flown = UIExpAnimation.Instance!.diamonds.toCollect;
        Assert.Equal(UINewMissionsPanel.MissionDiamonds(m), flown);
        ToSecondStep(g);
        Assert.Equal(diamonds + flown, Profile.Diamonds);
        Assert.Single(Log.Lines, l => l.Contains("Mission paid: " + m.id) && l.EndsWith(", " + flown + " diamonds", StringComparison.Ordinal));
        ButtonAt("RewarBottomBar/BottomRightAnchor/PlayButton").Press();
        g.Host.Step(60);
        // The counter is read only after Play has left the page, so a pass counted both by the
        // sequence and by the leaving would show as two.
        Assert.Equal(passes + 1, TorvanSingleRunMissions.Instance.MissionPassedCounter);
    }

    [Fact]
    public void TheFreeVideoContinuesTheRunOnceAndPaysNothing()
    {
        using var g = new RunHost();
        g.StartRun();
        g.Host.Step(240);
        // This flag and the video links are set before the run reaches its offer, so that the
        // offer shows the free video in place of the paid button.
        UISaveMeItem.IsFirstTimeInSession = true;
        var coins = TorvanCoinsService.Instance!;
        // A partner layer with a video ready, whose playing the test stands in for.
        coins.videoAdsEnabled = true;
        ServiceLinks.RewardedVideoAvailable = () => true;
        // Playing does nothing, so the video stays unfinished and the clock paused until the test
        // itself delivers the reward below.
        ServiceLinks.PlayRewardedVideo = _ => { };
        g.RunToSaveMe();
        var item = World.FindAll<UISaveMeItem>().Single(i => i.SceneObject.ActiveInHierarchy);
        Assert.True(item.videoNode!.ActiveInHierarchy);
        Assert.False(item.saveMeButton!.SceneObject.ActiveInHierarchy);
        float wallet = Profile.Coins;
        int diamonds = Profile.Diamonds;
        var watch = item.videoNode.Transform.Find("videoButton")!.SceneObject.GetComponent<UIButton>()!;
        watch.Press();
        watch.Press();
        Assert.True(TimeManager.Instance!.MasterSource.IsPaused);
        coins.onCoinsServiceReward("");
        // A reward delivered twice must continue the run only once, which the single save-me line
        // confirms.
        coins.onCoinsServiceReward("");
        Assert.False(TimeManager.Instance.MasterSource.IsPaused);
        Assert.True(g.Host.RunUntil(() => g.Run.Gameplaystarted, 600), "the run goes on");
        Assert.Single(Log.Lines, l => l.Contains("Save-me: took "));
        Assert.Equal(wallet, Profile.Coins);
        Assert.Equal(diamonds, Profile.Diamonds);
    }
}
