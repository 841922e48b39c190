/*
 * Tests the services that DataGame places in its scene: rewarded coins, invites and gifts, native
 * news messages, play time and event logging. The DataGame constructor already runs one frame, so
 * each service can be reached through its static Instance straight away. Time moves only when a
 * test steps the host or advances the manual clock, which keeps durations predictable. The logger
 * test needs no game, as it calls static methods and reads what a static recorder collected.
 */
using Ravix.Core;

namespace Torvan.Tests.Data;

public class ServicesTests
{
    [Fact]
    public void AFreeCoinsSelectionPaysOnceTheAmountThePopupShows()
    {
        var g = new DataGame();
        try
        {
            g.Step(2);
            // No core object is in this scene, so the test loads the profile itself before looking
            // at the balance.
            PlayerPersistentData.Instance.Load();
            var coins = TorvanCoinsService.Instance!;
            Assert.Equal(250, coins.FreeCoinsReward);
            coins.SetConfigParameters(false, 120, 5, 3, 3, 3);
            Assert.Equal(120, coins.FreeCoinsReward);
            // Every occurrence of the placeholder is replaced, not just the first.
            Assert.Equal("Watch for 120 coins, 120!", coins.ReplaceCoinsSymbolWithValue("Watch for $coins$ coins, $coins$!"));
            Assert.False(coins.IsVideoAdAvailable() || coins.IsBoosterVideoAvailable() || coins.IsFreeFuelVideoAvailable()
                || coins.IsFreeSaveMeVideoAvailable() || coins.AreServiceVideoAdsAvailable());

            float before = PlayerPersistentData.Instance.Coins;
            coins.OnFreeCoinsSelected();
            Assert.True(coins.DeliverVideoResult(true));
            // Both deliveries return true, but the first uses up the pending selection. The second
            // pays nothing and only logs a line, so the balance rises by 120, not 240.
            Assert.True(coins.DeliverVideoResult(true)); // a repeated end message
            g.Step();
            Assert.Equal(before + 120, PlayerPersistentData.Instance.Coins);
            Assert.Single(Log.Lines, l => l.Contains("without a pending selection", StringComparison.Ordinal));

            var results = new List<bool>();
            coins.WatchVideoForCallback(results.Add);
            coins.DeliverVideoResult(false);
            // The callback went with the first result, false. This late true reaches neither the
            // callback nor the wallet.
            coins.DeliverVideoResult(true);
            g.Step();
            Assert.Equal(new[] { false }, results);
            Assert.Equal(before + 120, PlayerPersistentData.Instance.Coins);
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void InvitesAndGiftsCountAndResetByPeriod()
    {
        var g = new DataGame();
        try
        {
            // The key is written after the services went live, so the list has to be read from the
            // store later than their creation. Empty and repeated entries are dropped: "a,,b,a"
            // becomes a and b.
            EncryptedPlayerPrefs.SetString("key_ag", "a,,b,a");
            var n = TorvanNotificationManager.Instance!;
            Assert.Equal(new[] { "a", "b" }, n.alreadyGifted);
            n.maxInvites = 1;
            n.maxGifts = 3;
            var opened = new List<string>();
            ServiceLinks.OpenPopup = opened.Add;
            n.reInviteList.Add("old");
            // The name is on the re-invite list, so this invite does not count towards today's
            // limit; the next one does and uses up the maximum of 1.
            n.AddToInvitedList("id-old", "old");
            Assert.Equal(0, n.friendsInvitedToday);
            n.AddToInvitedList("id-new", "new");
            Assert.Equal(1, n.friendsInvitedToday);
            Assert.Equal(new[] { "FBFeedbackPopup" }, opened);
            Assert.Equal(0, n.InvitesRemaining);

            n.SendFuelGift("c");
            // 3 - 1 = 2: the two names already in the stored list do not count against today's
            // gifts.
            Assert.Equal(2, n.GiftRemaining);
            n.daysToResetGiftsLimit = 1;
            n.daysToResetDiamondsreward = 5;
            // One day passes. The gift countdown goes from 1 to 0 and clears the gifts in memory
            // and in the store, the diamond countdown goes from 5 to 4, and the invite count stays
            // because it has its own period.
            n.ResetGiftAndInviteDone(1);
            Assert.Empty(n.alreadyGifted);
            Assert.Equal(0, n.giftsDoneToday);
            Assert.Empty(TorvanNotificationManager.ReadList("key_ag"));
            Assert.Equal(1, n.friendsInvitedToday);
            Assert.Equal(4, EncryptedPlayerPrefs.GetInt("key_dtrrew", 0));
        }
        finally { g.DisposeAndDelete(); }
    }

    /// <summary>
    /// Has no content because only the object's identity matters: a second instance of this same
    /// type is refused below.
    /// </summary>
    private sealed class TestSender { }

    [Fact]
    public void NativeNewsMessagesSplitAtTheBarAndLeaveTheCountsAtMinusOne()
    {
        var g = new DataGame();
        try
        {
            var page = World.CreateObject("StartPage").AddComponent<NewsPage>();
            ServiceLinks.ActivePage = () => page.SceneObject;
            var sender = new TestSender();
            ObjCDispatcher.RegisterNativeSender(sender);
            var d = ObjCDispatcher.Instance;
            Assert.NotNull(World.FindByName(ObjCDispatcher.ObjectName));
            // Starts as a text that is never sent, so the null expected for a message without a
            // bar can be told from a handler that did not run.
            string? seen = "unset";
            d.RegisterEvent("probe", a => seen = a);
            Assert.True(d.Dispatch(sender, "probe|x|y"));
            Assert.Equal("x|y", seen);
            Assert.True(d.Dispatch(sender, "probe"));
            Assert.Null(seen);
            Assert.False(d.Dispatch(new TestSender(), "probe|z"));

            Assert.True(d.Dispatch(sender, "VQUtilsNewMessages|3"));
            var news = TorvanNewsIntegration.Instance!;
            // The 3 in the message is not taken as a count; both numbers stay at -1, yet the page
            // is refreshed once. The direct update that follows must not refresh it again.
            Assert.Equal((-1, -1), (news.UnreadNews, news.TotalNews));
            Assert.Equal(1, page.Refreshed);
            news.UpdateMessagesCount();
            Assert.Equal(1, page.Refreshed);
            ObjCDispatcher.UnregisterNativeSender(sender);
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void PlayTimeAddsUpAcrossPausesAndLaunches()
    {
        string dir = DataGame.NewDataDir();
        using (var g = new DataGame(dir))
        {
            g.Step();
            g.Run(60);
            g.Host.Pause();
            g.Step();
            Assert.Equal(60, Prefs.GetFloat(TorvanPlayTimeCounter.kPlayTimeKey, 0), 0.5);
            // These 600 seconds must not count: the total afterwards is 60 + 30 = 90. Session time
            // is 30, so it starts again on resume.
            g.Clock.AdvanceWhilePaused(600);
            g.Host.Resume();
            g.Step();
            g.Run(30);
            Assert.Equal(90, TorvanPlayTimeCounter.Instance!.GetPlayTime(), 0.5);
            Assert.Equal(30, TorvanPlayTimeCounter.Instance!.GetSessionTime(), 0.5);
        }
        var g2 = new DataGame(dir);
        try
        {
            g2.Step();
            g2.Run(10);
            var c = TorvanPlayTimeCounter.Instance!;
            // With save-on-read, GetPlayTime also writes and flushes the total. The stored value
            // can therefore be compared without a tolerance, and no unsaved changes remain. The
            // total is 90 from the first launch plus 10.
            c.SetSaveOnRead(true);
            Assert.Equal(100, c.GetPlayTime(), 0.5);
            Assert.Equal(c.GetPlayTime(), Prefs.GetFloat(TorvanPlayTimeCounter.kPlayTimeKey, 0));
            Assert.False(EngineContext.Current.Prefs.HasUnsavedChanges);
        }
        finally { g2.DisposeAndDelete(); }
    }

    [Fact]
    public void LoggerEventsCarryTheirNamesAndParametersAndSendNothing()
    {
        var rec = new List<FlurryBinding.Entry>();
        FlurryBinding.Recorder = rec;
        try
        {
            TorvanLogger.LogBuy("car", "Car_1_europe", true, 250, 3);
            TorvanLogger.LogPlayData(1200, 30, 5, 400, 3, 87.456f, 2000, 2, 0, 14);
            TorvanLogger.LogPageTimed("garage");
            TorvanLogger.EndPageTimed();
            TorvanLogger.LogDovrelGift();

            // The page event appears twice because its start and its end are separate entries
            // under the same name.
            Assert.Equal(new[] { "itemBuy", "playData", "pageTimed", "pageTimed", "dovrelGift" }, rec.Select(e => e.EventName));
            Assert.Equal(new[] { "category", "id", "owned", "nggts", "rank" }, rec[0].Parameters!.Keys);
            Assert.Equal("250", rec[0].Parameters!["nggts"]);
            // Decimal values are rounded to two places: 87.456 is sent as 87.46.
            Assert.Equal("87.46", rec[1].Parameters!["velocity"]);
            Assert.Equal(10, rec[1].Parameters!.Count);
            Assert.True(rec[2].Timed);
            Assert.Equal("endTimedEvent", rec[3].Call);
            Assert.Null(rec[4].Parameters);
        }
        finally { FlurryBinding.Recorder = null; }
    }
}

public class NewsPage : Behaviour
{
    public int Refreshed;
    /// <summary>
    /// Private because it is reached by message name, not by a direct call; renaming it would leave
    /// Refreshed at 0.
    /// </summary>
    private void UpdateNewsfeedButton() => Refreshed++;
}
