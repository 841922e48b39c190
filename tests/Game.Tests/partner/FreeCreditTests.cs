/*
 * Plays the free-coins page in a started game: trips to the video channel, and the four-day daily
 * reward. Show opens the page and Away imitates a trip by dropping and regaining window focus,
 * which is how the page learns that the player has returned. Channel coins go into GameData's
 * plain counter, not into the wallet read through g.Coins. The daily reward keeps its day and due
 * date in Prefs, so tests set these directly instead of waiting a day.
 */
using System.Globalization;

namespace Torvan.Tests.Partner;

/// <summary>The free-coins page: channel returns decided by the time away, and the four-day reward cycle.</summary>
public sealed class FreeCreditTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with its own game and
    /// data folder.
    /// </summary>
    private readonly PartnerGame g = new();

    public void Dispose() => g.Dispose();

    /// <summary>
    /// Looked up afresh on every use, so these helpers hold no reference to an earlier test's
    /// objects.
    /// </summary>
    private static JFreeCredit Page => JAdsHandler.instance!.freeCreditPage!.GetComponent<JFreeCredit>()!;
    private static SceneObject DailyTile => JAdsHandler.instance!.freeCreditPage!.Transform.Find("DailyTile")!.SceneObject;
    private static DailyReward Reward => DailyTile.GetComponent<DailyReward>()!;
    private static SubTimer Timer => DailyTile.GetComponent<SubTimer>()!;

    private void Show()
    {
        JAllCalls.instance!.ShowFreeCredit();
        g.Step(2);
    }

    /// <summary>Leaves for <paramref name="seconds"/> of game time through the window's focus, then comes back.</summary>
    private void Away(double seconds)
    {
        // Game time runs on while focus is lost, so the seconds run here are the time away that
        // the page measures.
        g.Game.Host.LoseFocus();
        g.Run(seconds);
        g.Game.Host.GainFocus();
        g.Step(2);
    }

    [Fact]
    public void AQuickReturnFromTheChannelAsksAgainAndTheSecondPaysOnceIntoThePlainCounter()
    {
        Show();
        float wallet = g.Coins;
        Page.OnYoutubeSubscribeBy();
        Away(1);
        Assert.Equal(0, GameData.GetCoins());
        Assert.Contains(Log.Lines, l => l.EndsWith("Toast: Must subscribe to channel, Try Again", StringComparison.Ordinal));
        // The second trip is just as short as the first, so it is the repeated attempt that earns
        // the 1000 coins, not a longer absence.
        Page.OnYoutubeSubscribeBy();
        Away(1);
        Assert.Equal(1000, GameData.GetCoins());
        Assert.True(JAllCalls.IsSubscribeChannel());
        Assert.False(Page.subscribeYT!.Interactable);
        // The facade's own channel path finds the subscription paid; nothing pays twice.
        JAllCalls.instance!.OnYoutubeSubscribeClick();
        Away(5);
        Page.OnYoutubeSubscribeBy();
        Away(5);
        Assert.Equal(1000, GameData.GetCoins());
        Assert.Equal(wallet, g.Coins);
        Assert.Single(Log.Lines, l => l.EndsWith("Free credits: channel subscription paid 1000 coins", StringComparison.Ordinal));
    }

    /// <summary>
    /// 19 and 21 seconds sit on either side of the limit. The 30 seconds that follow would be long
    /// enough to pay if the trip were still pending.
    /// </summary>
    [Theory]
    [InlineData(19, 0)]
    [InlineData(21, 50)]
    public void AChannelVideoPaysAfterTwentySecondsAwayOncePerTrip(double away, int coins)
    {
        Show();
        Page.WatchYouTubeVideo();
        Away(away);
        Away(30); // a return without a pending trip does nothing
        Assert.Equal(coins, GameData.GetCoins());
        Assert.Contains(App.OpenedUrls, u => u.StartsWith("https://video.invalid/watch/partner", StringComparison.Ordinal));
    }

    /// <summary>
    /// Day 3 goes to 4, and day 4 goes to 5, which wraps to 1. A stored 7 or -2 reads as day 1, so
    /// the claim moves it to 2.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    [InlineData(4, 1)]
    [InlineData(7, 2)] // an unreadable day counts as day 1
    [InlineData(-2, 2)]
    public void ADayClaimAdvancesTheCycle(int stored, int next)
    {
        Prefs.SetInt(DailyReward.DayKey, stored);
        DailyReward.SetDay(DailyReward.GetDay() + 1);
        Assert.Equal(next, DailyReward.GetDay());
        Assert.Equal(0, DailyReward.GetCurrentDayValue());
    }

    /// <summary>
    /// 51 hours are 2 days and 3 hours, and the odd hours are dropped. Hours are not padded, and
    /// below one hour only minutes and seconds remain.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0, "1:05:00")]
    [InlineData(51, 0, 0, "2 Days")]
    [InlineData(0, 59, 30, "59:30")]
    [InlineData(0, 0, 7, "00:07")]
    public void TheCountdownShowsDaysTotalHoursOrMinutes(int hours, int minutes, int seconds, string shown) =>
        Assert.Equal(shown, SubTimer.Format(new TimeSpan(hours, minutes, seconds)));

    [Fact]
    public void AFirstVisitOffersDayOneAndADoublePressClaimsOnceWithOneReminder()
    {
        // A due date that cannot be parsed counts as already due, so the panel must open as on a
        // first visit.
        Prefs.SetString("dr_due", "not a date");
        Show();
        g.Step(70);
        Assert.True(Reward.panel!.ActiveSelf);
        Assert.Single(Log.Lines, l => l.EndsWith("Daily reward: panel shown, day 1", StringComparison.Ordinal));
        // The buttons are indexed by day, so index 1 is day 1; the button for day 2 stays closed
        // until its turn.
        var claim = Reward.claimButton[1];
        Assert.True(claim.Interactable);
        Assert.False(Reward.claimButton[2].Interactable);
        claim.Click();
        claim.Click();
        // Calls the claim without the button, so the claim itself has to refuse a repeat, not just
        // the button's disabled state.
        Reward.OnClaimReward(200);
        Assert.Equal(2, DailyReward.GetDay());
        Assert.Single(Log.Lines, l => l.EndsWith("Daily reward: day 1 claimed", StringComparison.Ordinal));
        Assert.Single(Platform.Journal.Entries, e => e.Contains("Today Reward", StringComparison.Ordinal));
        var due = DateTime.Parse(Prefs.GetString("dr_due", ""), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, due.Kind);
        // A few frames may pass between the claim and this check, so slightly under 24 hours is
        // accepted.
        Assert.InRange((due - SubTimer.Now).TotalHours, 23.9, 24.01);
        g.Step(70);
        Assert.Matches(@"^2\d:\d\d:\d\d$", Timer.timeTextUI!.Text);
        Assert.False(Reward.panel.ActiveSelf);
    }

    [Fact]
    public void WhenTheNextCountdownEndsTheNextDayIsOffered()
    {
        Show();
        g.Step(70);
        Reward.claimButton[1].Click();
        g.Step(70);
        // Puts the due date one second into the past in the format the countdown reads, which
        // saves running 24 hours of game time.
        Prefs.SetString("dr_due", SubTimer.Now.AddSeconds(-1).ToString("o", CultureInfo.InvariantCulture));
        g.Step(70);
        Assert.Single(Log.Lines, l => l.EndsWith("Daily reward: panel shown, day 2", StringComparison.Ordinal));
        Reward.claimButton[2].Click();
        Assert.Equal(3, DailyReward.GetDay());
    }

    [Fact]
    public void TheCountdownRefreshesOnlyWhileThePageIsShown()
    {
        // The page is never opened here, so even a reward that is due must neither show its panel
        // nor write a countdown.
        g.Step(120);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Daily reward: panel shown", StringComparison.Ordinal));
        Assert.Equal("", Timer.timeTextUI!.Text);
    }
}
