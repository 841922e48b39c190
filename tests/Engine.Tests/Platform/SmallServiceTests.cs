/*
 * Checks the smaller platform services one at a time, from sharing and toasts to remote values and
 * the analytics log. Most tests call a service, step the headless host so that queued results and
 * messages arrive, then compare callbacks, overlays, journal entries or files. Calling
 * RegisterDesktopSubstitutes again plays the part of a restart: it returns new substitutes that
 * read what the earlier ones saved in the persistent data folder.
 */
namespace Engine.Tests.Platform;

public class SmallServiceTests
{
    /// <summary>
    /// The failure covers only the first share: two requests in one frame give false and then true.
    /// On the desktop it is armed through services.json, otherwise through FailOnce.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Share_can_be_made_to_fail_once(bool desktop)
    {
        using var f = new ServiceFixture();
        if (desktop) f.UseDesktop("""{ "share": { "failOnce": true } }""");
        else f.Subs.Share.FailOnce();
        var results = new List<bool>();
        var share = f.Services.Get<IShare>()!;
        // Only the picture's file name reaches the journal, so the expected entry does not depend
        // on the platform's path separator.
        share.Share("My run", "I drove 3 km", Path.Combine("somewhere", "shot.png"), results.Add);
        share.Share("My run", "again", null, results.Add);
        f.Step();

        Assert.Equal(new[] { false, true }, results);
        Assert.Contains("share caption=\"My run\" text=\"I drove 3 km\" picture=\"shot.png\" token=1", f.Journal.Entries);
        var toast = f.Services.Overlays.Find(OverlayKind.Toast);
        if (desktop) Assert.Equal(LocalShare.NotAvailableText, Assert.Single(toast!.Lines));
        else Assert.Null(toast);
    }

    [Fact]
    public void A_toast_shows_for_two_seconds_of_real_time_and_lets_the_pointer_through()
    {
        using var f = new ServiceFixture();
        f.UseDesktop();
        var probe = World.CreateObject("probe").AddComponent<PressProbe>();
        Time.Scale = 0f;
        f.Services.Get<IToast>()!.Show("Saved");
        var toast = Assert.Single(f.Services.Overlays.Items);
        // The click lands on the toast, yet the probe counts it. It also takes two frames, one for
        // the press and one for the release, so with 117 more the toast has lived 119 frames; the
        // next makes 120, or two seconds at 60 frames a second.
        f.ClickReference(toast.Bounds.Center);
        Assert.Equal(1, probe.Presses);
        f.Step(117);
        Assert.Single(f.Services.Overlays.Items);
        f.Step();
        Assert.Empty(f.Services.Overlays.Items);
    }

    /// <summary>
    /// Target whose methods are called by name with one string. ResetProgress is neither posted nor
    /// allowed, so a delivery that slipped through would show as a reset entry.
    /// </summary>
    public sealed class NativeReceiver : Behaviour
    {
        public readonly List<string> Got = new();
        public void OnNativeResult(string text) => Got.Add("result:" + text);
        public void OnPurchaseSync(string text) => Got.Add("sync:" + text);
        private void ResetProgress(string text) => Got.Add("reset:" + text);
    }

    [Fact]
    public void Native_messages_reach_the_named_object_only_through_allowed_or_posted_methods()
    {
        using var f = new ServiceFixture();
        var receiver = World.CreateObject("Bridge").AddComponent<NativeReceiver>();
        var native = f.Subs.NativeMessages;
        // There are two ways to open a method: a post names the one its reply will call, and
        // AllowMethod opens a name for messages that answer no post.
        f.Services.Get<INativeMessages>()!.PostNativeMessage("Bridge", "OnNativeResult", "query");
        f.Services.Get<INativeMessages>()!.AllowMethod("OnPurchaseSync");

        Assert.True(native.Reply("42"));
        Assert.False(native.Reply("unasked")); // one answer per post
        Assert.True(native.Deliver("Bridge", "OnPurchaseSync", "p1"));
        Assert.False(native.Deliver("Bridge", "ResetProgress", "all"));
        // Accepted messages are queued, so nothing has run yet; the step delivers them in the
        // order they were accepted.
        Assert.Empty(receiver.Got);
        f.Step();

        Assert.Equal(new[] { "result:42", "sync:p1" }, receiver.Got);
        Assert.Contains("native.refused object=\"Bridge\" method=\"ResetProgress\"", f.Journal.Entries);
    }

    [Fact]
    public void Desktop_native_messages_are_journalled_and_never_answered()
    {
        using var f = new ServiceFixture();
        var subs = f.UseDesktop();
        subs.NativeMessages.PostNativeMessage("Bridge", "OnNativeResult", "query");
        Assert.False(subs.NativeMessages.Reply("42"));
        Assert.Equal(0, f.Services.OpenRequestCount);
        Assert.Contains("native.post object=\"Bridge\" method=\"OnNativeResult\" text=\"query\"", f.Journal.Entries);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("""{ "games": { "signIn": false } }""", false)]
    public void Desktop_games_service_signs_in_by_setting_and_keeps_best_reports_in_a_file(string? settings, bool signedIn)
    {
        using var f = new ServiceFixture();
        var games = f.UseDesktop(settings).Games;
        var results = new List<bool>();
        games.SignIn(results.Add);
        f.Step();
        // The lower second score must not replace the first: 300 then 120 leaves 300 in the file.
        // With sign-in off the reports still call back, with false, so the sign-in and three
        // reports give four equal results either way.
        games.ReportScore("distance", 300, results.Add);
        games.ReportScore("distance", 120, results.Add);
        games.ReportAchievement("first_run", 100, results.Add);
        f.Step();

        Assert.Equal(Enumerable.Repeat(signedIn, 4), results);
        var again = f.Services.RegisterDesktopSubstitutes().Games;
        if (signedIn)
        {
            Assert.Equal(300, again.Scores["distance"]);
            Assert.Equal(100, again.Achievements["first_run"]);
        }
        else Assert.Empty(again.Scores);

        again.ShowLeaderboards();
        var list = f.Services.Overlays.Find(OverlayKind.GamesList)!;
        Assert.Contains(signedIn ? "distance: 300" : "Not signed in", list.Lines);
        f.WaitOutHoldOff();
        f.ClickReference(list.FindButton(LocalGamesService.CloseButton)!.Rect.Center);
        Assert.Empty(f.Services.Overlays.Items);
    }

    [Fact]
    public void Desktop_notifications_are_kept_in_a_file_and_never_delivered()
    {
        using var f = new ServiceFixture();
        var n = f.UseDesktop().Notifications;
        var at = new DateTime(2026, 1, 2, 9, 0, 0, DateTimeKind.Utc);
        n.Schedule(1, "Fuel", "Your tank is full", "reminders", at);
        n.Schedule(2, "Gift", "A gift waits", "gifts", at.AddHours(1));
        // Scheduling id 1 again replaces its earlier entry, and id 2 is cancelled, so one entry
        // remains: the second text, at 11:00.
        n.Schedule(1, "Fuel", "Tank full again", "reminders", at.AddHours(2));
        n.Cancel(2);
        f.Host.Clock.JumpDate(TimeSpan.FromDays(2));
        f.Step();

        var reloaded = f.Services.RegisterDesktopSubstitutes().Notifications.Scheduled;
        var only = Assert.Single(reloaded);
        Assert.Equal((1, "Tank full again", "reminders", at.AddHours(2)), (only.Id, only.Body, only.Channel, only.TimeUtc));
        Assert.Equal(0, f.Services.QueuedResultCount);

        f.Services.Get<INotifications>()!.CancelAll();
        Assert.Empty(f.Services.RegisterDesktopSubstitutes().Notifications.Scheduled);
    }

    [Fact]
    public void An_unreadable_settings_file_means_defaults_and_is_set_aside()
    {
        using var f = new ServiceFixture();
        // Broken JSON must not stop registration: the file is kept under the extra .bad ending and
        // defaults apply, under which a rewarded video is ready.
        var subs = f.UseDesktop("{ not json");
        Assert.True(subs.Adverts.RewardedVideo.IsReady);
        Assert.True(File.Exists(Path.Combine(f.Ctx.App.PersistentDataPath, ServiceSettings.FileName + ".bad")));

        // A result fixed in the settings skips the advert overlay but still arrives through the
        // callback a frame later.
        var forced = f.UseDesktop("""{ "adverts": { "videoResult": "Failed", "ready": true } }""");
        RewardedVideoResult? got = null;
        forced.Adverts.RewardedVideo.Show(r => got = r);
        Assert.Empty(f.Services.Overlays.Items);
        f.Step();
        Assert.Equal(RewardedVideoResult.Failed, got);
    }

    [Fact]
    public void Page_notices_split_id_and_payload_and_arrive_next_frame()
    {
        using var f = new ServiceFixture();
        var got = new List<(string, string)>();
        var page = f.Services.Get<IHostPage>()!;
        // The first line break separates id from payload; later ones stay in the payload, and a
        // notice without one has an empty payload. Both are injected before Notice is assigned and
        // still reach it, because delivery waits for the step.
        f.Subs.HostPage.InjectNotice("level\n{\"n\":3}\nmore");
        f.Subs.HostPage.InjectNotice("ping");
        page.Notice = (id, payload) => got.Add((id, payload));
        Assert.Empty(got);
        f.Step();
        Assert.Equal(new[] { ("level", "{\"n\":3}\nmore"), ("ping", "") }, got);
    }

    [Fact]
    public void Remote_values_fall_back_to_defaults_unless_a_fetch_succeeded()
    {
        using var f = new ServiceFixture();
        var remote = f.Services.Get<IRemoteValues>()!;
        var statuses = new List<RemoteFetchStatus>();
        remote.Fetch(statuses.Add);
        f.Step();
        Assert.Equal(7L, remote.Get("bonus", 7L));

        f.Subs.Remote.EnqueueSuccess(new Dictionary<string, string> { ["bonus"] = "12", ["rate"] = "0.5", ["on"] = "true", ["bad"] = "x" });
        remote.Fetch(statuses.Add);
        f.Step();
        Assert.Equal(new[] { RemoteFetchStatus.Faulted, RemoteFetchStatus.Succeeded }, statuses);
        // Each stored text is read as the type of the default passed in. The text x is no whole
        // number, so bad gives back 3, and a missing key gives its default too.
        Assert.Equal((12L, 0.5, true, 3L, "d"), (remote.Get("bonus", 7L), remote.Get("rate", 1.0), remote.Get("on", false), remote.Get("bad", 3L), remote.Get("missing", "d")));
    }

    [Fact]
    public void Coins_video_availability_reaches_the_stored_callback_and_is_off_on_the_desktop()
    {
        using var f = new ServiceFixture();
        var coins = f.Services.Get<ICoinsVideo>()!;
        var changes = new List<bool>();
        // The change is held until the next frame, so a callback assigned after it still hears of
        // it, and IsAvailable stays false meanwhile.
        f.Subs.CoinsVideo.SetAvailable(true);
        coins.AvailabilityChanged = changes.Add;
        Assert.False(coins.IsAvailable);
        f.Step();
        Assert.True(coins.IsAvailable);
        Assert.Equal(new[] { true }, changes);

        var results = new List<CoinsVideoResult>();
        coins.Show(results.Add);
        Assert.True(f.Subs.CoinsVideo.DeliverClose());
        f.Step();
        Assert.Equal(new[] { CoinsVideoResult.ClosedWithoutReward }, results);

        var desktop = f.UseDesktop().CoinsVideo;
        // This does not switch the desktop substitute on: IsAvailable stays false and Show answers
        // NotAvailable. The list still holds the earlier outcome, hence the look at its last item.
        desktop.SetAvailable(true);
        desktop.Show(results.Add);
        f.Step();
        Assert.False(desktop.IsAvailable);
        Assert.Equal(CoinsVideoResult.NotAvailable, results[^1]);
    }
}

public class AnalyticsLogTests
{
    /// <summary>
    /// Creates the folder as well as naming the file, so callers can write there directly; the file
    /// itself is not created.
    /// </summary>
    private static string LogPath(ServiceFixture f)
    {
        Directory.CreateDirectory(f.Ctx.App.PersistentDataPath);
        return Path.Combine(f.Ctx.App.PersistentDataPath, LocalAnalytics.FileName);
    }

    [Fact]
    public void Desktop_events_are_numbered_lines_that_run_on_across_a_restart_and_quote_free_text()
    {
        using var f = new ServiceFixture();
        LogPath(f);
        f.UseDesktop().Analytics.LogEvent("level_up", new Dictionary<string, string> { ["percent"] = "1" });
        // The line break is written as a backslash and an n, which keeps one event on one line.
        f.Subs.Analytics.LogEvent("two\nlines");
        var again = f.Services.RegisterDesktopSubstitutes();
        again.Analytics.LogEvent("third");
        var lines = File.ReadAllLines(LogPath(f));
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^1 \d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ ""level_up"" ""percent""=""1""$", lines[0]);
        Assert.EndsWith(" \"two\\nlines\"", lines[1]);
        Assert.StartsWith("3 ", lines[2]);
    }

    [Fact]
    public void A_full_log_becomes_the_one_older_generation()
    {
        using var f = new ServiceFixture();
        var subs = f.UseDesktop();
        string path = LogPath(f);
        // Two lines, together over the size limit and without numbers of their own. The next event
        // moves them to the .1 file and starts a new one, yet is numbered 3, so the count carries
        // on across the change.
        File.WriteAllText(path, "old\n" + new string('x', (int)LocalAnalytics.MaxFileBytes) + "\n");
        subs.Analytics.LogEvent("after");
        Assert.True(File.Exists(path + ".1"));
        Assert.StartsWith("3 ", File.ReadAllText(path));
        Assert.Single(File.ReadAllLines(path));
    }

    [Fact]
    public void Headless_events_write_no_file()
    {
        using var f = new ServiceFixture();
        f.Subs.Analytics.LogEvent("e");
        Assert.False(File.Exists(LogPath(f)));
    }
}
