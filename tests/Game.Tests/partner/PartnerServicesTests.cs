/*
 * Checks the partner layer's service wrappers by calling them in a running PartnerGame and reading
 * what they leave behind: journal entries, log lines, opened addresses, scheduled notifications
 * and stored coins. Calls go in through g.Calls or a component's static instance, and many tests
 * then step or run the game, because answers such as sign-in, the share retry and push messages
 * come on later frames. FakeGames takes the place of the games service where a sign-in has to
 * succeed. The countdown test at the end needs only a HeadlessHost and builds its own objects.
 */
namespace Torvan.Tests.Partner;

/// <summary>The thin wrappers: sign-in, games service, notifications, toasts, share, addresses and analytics.</summary>
public class PartnerServicesTests
{
    /// <summary>
    /// Records calls as short strings in one list, so a single comparison checks which calls got
    /// through, their arguments and their order. The two report methods never call back, so nothing
    /// tested with this class may wait for their answer.
    /// </summary>
    private sealed class FakeGames : IGamesService
    {
        public bool IsSignedIn { get; set; }
        public readonly List<string> Calls = new();
        /// <summary>
        /// IsSignedIn turns true before the callback runs, so code that reads it inside the
        /// callback already sees the new state.
        /// </summary>
        public void SignIn(Action<bool>? done = null) { Calls.Add("signin"); IsSignedIn = true; done?.Invoke(true); }
        public void ReportScore(string leaderboard, long score, Action<bool>? done = null) => Calls.Add("score " + score);
        public void ReportAchievement(string achievement, double progress, Action<bool>? done = null) => Calls.Add("ach " + achievement);
        public void ShowLeaderboards() => Calls.Add("leaderboards");
        public void ShowAchievements() => Calls.Add("achievements");
    }

    [Fact]
    public void SignInOnTheDesktopAnswersNotSignedInOnceOnTheNextFrameWithoutAskingThePlatform()
    {
        using var g = new PartnerGame();
        var answers = new List<bool>();
        var games = JGameServices.instance!;
        games.SignInAnswered = answers.Add;
        g.Calls.SignInGoogle();
        // Still empty before any step: an answer given inside the call itself would fail here.
        Assert.Empty(answers);
        g.Step(2);
        // The repeated request gets its own false answer, but the log line below is still counted
        // once.
        g.Calls.SignInGoogle();
        g.Step(2);
        Assert.Equal(new[] { false, false }, answers);
        Assert.Equal(1, g.LinesWith("Sign-in: not available"));
        Assert.Empty(Platform.Journal.StartingWith("games.signin"));
        Assert.False(g.Calls.IsConnectedWithGoogle());
    }

    [Fact]
    public void TheFirstSignInCreditsTheSignInCoinsOnceAndScoresGoOnlyWhileSignedIn()
    {
        using var g = new PartnerGame();
        var fake = new FakeGames();
        var games = JGameServices.instance!;
        games.Service = fake;
        games.SignInAvailable = true;
        // Sent while IsSignedIn is still false, so the fake must not see this score.
        g.Calls.SubmitScore(100);
        Assert.Empty(fake.Calls);
        g.Calls.SignInGoogle();
        g.Run(1.2); // the first request configures, the delayed call signs in
        Assert.Equal(250, GameData.GetCoins());
        Assert.True(SignInPage.onSignIn);
        // A second sign-in callback must leave the balance at 250 rather than raise it to 500.
        g.Calls.CallBackSignInGoogle();
        Assert.Equal(250, GameData.GetCoins());
        // Of these four calls only two reach the service: 900 goes out and -1 is dropped, and the
        // two unlock calls together leave one entry, for the first achievement id.
        g.Calls.SubmitScore(-1);
        g.Calls.SubmitScore(900);
        g.Calls.UnlockAchivments(5);
        g.Calls.UnlockAchivments(0);
        Assert.Equal(new[] { "signin", "score 900", "ach " + JAds.googleAchievementIDs[0] }, fake.Calls);
    }

    [Fact]
    public void ASignInCreditRaisedInOneLaunchIsNotPaidIntoTheWalletOfALaterLaunchOnTheSameThread()
    {
        // The first game ends with the static onSignIn flag still true and is disposed before the
        // second host starts, so a false flag below means that the credit did not outlive its
        // launch.
        using (var first = new PartnerGame())
        {
            JGameServices.instance!.Service = new FakeGames();
            JGameServices.instance.SignInAvailable = true;
            first.Calls.SignInGoogle();
            first.Run(1.2);
            Assert.True(SignInPage.onSignIn); // this launch's first currency refresh would pay it
        }
        using var later = new Torvan.Tests.Run.RunHost();
        Assert.False(SignInPage.onSignIn);
        // The balance is compared with itself before and after the refresh, so the test does not
        // depend on what the later launch starts with.
        float coins = PlayerPersistentData.Instance.Coins;
        ServiceLinks.UpdateCurrenciesItem!();
        Assert.Equal(coins, PlayerPersistentData.Instance.Coins);
    }

    [Fact]
    public void TheDailyReminderAndTheEngagementRemindersGetTheirIdsAndTimes()
    {
        using var g = new PartnerGame();
        var n = JNotification.instance!;
        n.SetNotification(24, 0, 0, "Today Reward", "Today Reward is available Tap to play and claim", "game_reward");
        // Same kind as the call before, so it replaces that entry: one notification with id 1
        // remains and its text is "again".
        n.SetNotification(24, 0, 0, "Today Reward", "again", "game_reward");
        n.SetEngagementNotification();
        n.SetEngagementNotification();
        // Unusable times still give a notification. 1e9 seconds would be more than 11,000 days,
        // while the entry with the highest id is expected about 30 days ahead.
        n.SetNotification(float.NaN, -3, 1e9f, "Other", "text", "custom");
        // The empty title is refused with one log line, and the entry already stored for
        // game_reward keeps its text.
        n.SetNotification(1, 0, 0, "", "no title", "game_reward");
        var scheduled = g.Local.Notifications.Scheduled.OrderBy(s => s.Id).ToList();
        Assert.Equal(new[] { 1, 2, 3, 4 }, scheduled.Select(s => s.Id));
        Assert.Equal("again", scheduled[0].Body);
        var now = g.Game.Clock.UtcNow;
        Assert.InRange(scheduled[0].TimeUtc, now.AddHours(23.9), now.AddHours(24.1));
        Assert.InRange(scheduled[1].TimeUtc, now.AddMinutes(55), now.AddMinutes(65));
        Assert.InRange(scheduled[3].TimeUtc, now.AddDays(29.9), now.AddDays(30.1));
        Assert.Equal(1, g.LinesWith("without a title or text"));
    }

    /// <summary>
    /// Only whether shown is zero matters. The empty text leaves no toast, so the journal holds
    /// just the one of 300 letters; the other text makes it two.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("Successfully Get 500 Coins", 26)]
    public void AToastShowsItsTextCutTo120(string text, int shown)
    {
        using var g = new PartnerGame();
        JNotification.instance!.ToastMessage(text);
        JNotification.instance!.ToastMessage(new string('x', 300));
        var toasts = Platform.Journal.StartingWith("toast.show");
        Assert.Equal(shown == 0 ? 1 : 2, toasts.Count);
        // The quote after 120 letters shows that the text ends there, and the second condition
        // rules out a longer run.
        Assert.Contains(toasts, t => t.Contains(new string('x', 120) + "\"", StringComparison.Ordinal) && !t.Contains(new string('x', 121), StringComparison.Ordinal));
    }

    [Fact]
    public void TheShareCarriesTheStoreAddressAndThePraiseWithItsTrailingSpace()
    {
        using var g = new PartnerGame();
        g.Calls.Share();
        var share = Assert.Single(Platform.Journal.StartingWith("share caption="));
        // The doubled backslash expects a backslash and an n as two characters in the journal, not
        // a real line break. The space before the closing quote belongs to the text.
        Assert.Contains("https://store.invalid/details?id=" + App.Identifier + "\\nTry this awesome game,  I am Enjoying a lot playing this game with friends \"", share);
    }

    [Fact]
    public void AFailedShareWithAPictureIsRepeatedWithoutIt()
    {
        using var g = new PartnerGame();
        var f = JFacebook.instance!;
        f.icon = Path.Combine(g.Game.DataDir, "icon.png");
        // Only the first attempt fails. Both attempts are journalled, so the two entries can be
        // compared in order.
        g.Local.Share.FailOnce();
        f.OnShareNative();
        g.Step(3);
        var shares = Platform.Journal.StartingWith("share caption=");
        Assert.Equal(2, shares.Count);
        Assert.Contains("picture=", shares[0]);
        Assert.DoesNotContain("picture=", shares[1]);
    }

    /// <summary>
    /// Three outcomes are covered: a web address is opened, a market address is only journalled,
    /// and other schemes do neither.
    /// </summary>
    [Theory]
    [InlineData("https://social.invalid/partner", true, false)]
    [InlineData("market://details?id=x", false, true)]
    [InlineData("file:///etc/passwd", false, false)]
    [InlineData("javascript:alert(1)", false, false)]
    public void OnlyWebAddressesOpenAndStoreAddressesAreJournalled(string address, bool opened, bool journalled)
    {
        using var g = new PartnerGame();
        JAllCalls.OpenAddress(address);
        Assert.Equal(opened, App.OpenedUrls.Contains(address));
        Assert.Equal(journalled, Platform.Journal.Entries.Any(e => e.StartsWith("app.open market", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnalyticsErrorEventsCountOneTwo()
    {
        using var g = new PartnerGame();
        g.Step(2);
        var f = JFirebaseManager.instance!;
        f.AnalyticEventError("InAppParseError");
        f.AnalyticEventError("InAppParseError");
        f.AnalyticEventClaimReward("claim");
        f.AnalyticEventInAppFailure("Unknown");
        var events = Platform.Journal.StartingWith("analytics.event");
        // The repeated error event goes from 1 to 2, then the claim carries 1 and the failure 2,
        // so the number does not simply run on from event to event. Each entry is compared from
        // "percent" to its end, so a field added after it would break the match.
        Assert.Equal(new[] { "\"percent\"=\"1\"", "\"percent\"=\"2\"", "\"percent\"=\"1\"", "\"percent\"=\"2\"" },
            events.Select(e => e.Substring(e.IndexOf("\"percent\"", StringComparison.Ordinal))));
    }

    [Fact]
    public void APushMessageLogsItsSenderCutToPlainText()
    {
        using var g = new PartnerGame();
        g.Run(1.2);
        g.Local.Push.Inject("title\u0007", "body", new Dictionary<string, string> { ["from"] = "sender\n" + new string('s', 100) });
        g.Step(2);
        var line = Assert.Single(Log.Lines, l => l.Contains("Received a new message from: ", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', line);
        // The line break is dropped, not replaced by a space, so "sender" runs straight into the
        // letters: 6 + 58 = 64 characters of the sender have to be in the line.
        Assert.Contains("sender" + new string('s', 58), line);
    }

    [Fact]
    public void AShareForCoinsPaysOnTheReturnAfterThreeSecondsAndAQuickFirstReturnAsksAgain()
    {
        using var g = new PartnerGame();
        var host = g.Game.Host;
        g.Calls.WhatsAppNormalShareToGetCoins();
        // Focus returns after a single step, far short of three seconds, so nothing is paid and
        // the player is asked to try again.
        host.LoseFocus(); g.Step();
        host.GainFocus(); g.Step();
        Assert.Equal(0, GameData.GetCoins());
        Assert.Contains(Platform.Journal.Entries, e => e.Contains("Must Share With Group, Try Again", StringComparison.Ordinal));

        g.Calls.WhatsAppNormalShareToGetCoins();
        // Four seconds away passes the three-second limit, and the return pays 200 coins.
        host.LoseFocus(); g.Run(4);
        host.GainFocus(); g.Step();
        Assert.Equal(200, GameData.GetCoins());
        Assert.True(JAllCalls.IsWhatsAppNormalCreditGet());

        // The third request is turned down at once, without any change of focus, and the balance
        // stays at 200.
        g.Calls.WhatsAppNormalShareToGetCoins();
        Assert.Contains(Platform.Journal.Entries, e => e.Contains("Already Rewarded for sharing", StringComparison.Ordinal));
        Assert.Equal(200, GameData.GetCoins());
    }

    [Fact]
    public void TheSubstitutePanelCountsDownWholeSecondsThenShowsItsCloseButton()
    {
        using var host = new HeadlessHost();
        host.Context.MakeCurrent();
        var o = World.CreateObject("TestRewardVideo");
        var panel = o.CreateChild("panel");
        var close = panel.CreateChild("closeBtn");
        var test = o.AddComponent<TestRewardVideo>();
        test.panel = panel;
        test.closeBtn = close;
        host.Step();
        // The length is static, so it is set before the panel opens to keep the count independent
        // of a value left by other code.
        TestRewardVideo.videoMaxTime = 15;
        test.ShowRewardVideo();
        var shown = new List<string>();
        // The loop has to outlast 17 texts, the numbers 15 to 0 and then the empty one.
        for (int i = 0; i < 17 * 60; i++)
        {
            host.Step();
            // A text is added only when it differs from the last one, so the list shows the order
            // of changes, and a skipped or repeated number would break the comparison.
            if (shown.Count == 0 || shown[^1] != test.CountdownText) shown.Add(test.CountdownText);
        }
        // The first frame after opening is already past 16 s left: 15 down to 0, then empty.
        Assert.Equal(Enumerable.Range(0, 16).Select(s => (15 - s).ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(""), shown);
        Assert.True(close.ActiveSelf);
        Assert.Same(test, TestRewardVideo.instance);
    }
}
