/*
 * Checks how platform services hand results back to the game: a request returns first, and its
 * callback runs in the results phase of a later frame. Each test builds a ServiceFixture, issues
 * requests, steps the headless host and then looks at callbacks, overlays or the journal. The
 * headless substitutes let a test script outcomes and answers; UseDesktop swaps in the desktop
 * ones, so services must be looked up after that call.
 */
namespace Engine.Tests.Platform;

public class ServiceResultTests
{
    /// <summary>
    /// Keys for Start, one per request with a callback. A key ending in .desktop also makes the
    /// theory register the desktop substitutes first; a new key needs a matching case in Start.
    /// </summary>
    public static TheoryData<string> Requests => new()
    {
        "video", "interstitial", "store.initialise", "store.purchase", "games.signin", "remote.fetch", "share", "coinsvideo", "trustedtime.desktop",
    };

    private static void Start(ServiceFixture f, string which, Action done)
    {
        var s = f.Services;
        switch (which)
        {
            case "video": s.Get<IAdverts>()!.RewardedVideo.Show(_ => done()); break;
            case "interstitial": s.Get<IAdverts>()!.Interstitial.Show("menu", _ => done()); break;
            case "store.initialise": s.Get<IStore>()!.Initialise(_ => done()); break;
            case "store.purchase": s.Get<IStore>()!.Purchase("coinspack1", _ => done()); break;
            case "games.signin": s.Get<IGamesService>()!.SignIn(_ => done()); break;
            case "remote.fetch": s.Get<IRemoteValues>()!.Fetch(_ => done()); break;
            case "share": s.Get<IShare>()!.Share("c", "t", null, _ => done()); break;
            case "coinsvideo": s.Get<ICoinsVideo>()!.Show(_ => done()); break;
            case "trustedtime.desktop": s.Get<ITrustedTime>()!.Request(_ => done()); break;
            default: throw new ArgumentException(which);
        }
    }

    [Theory, MemberData(nameof(Requests))]
    public void A_result_arrives_at_phase_four_of_a_later_frame_never_inside_the_call(string which)
    {
        using var f = new ServiceFixture();
        if (which.EndsWith(".desktop", StringComparison.Ordinal)) f.UseDesktop();
        // The store is initialised, and a frame delivers that outcome, before the purchase is
        // requested. This has to come before start is computed, because Step advances FrameCount.
        if (which == "store.purchase") { f.Services.Get<IStore>()!.Initialise(); f.Step(); }

        var results = new List<(long Frame, int Phase)>();
        bool inCall = false;
        void Begin()
        {
            inCall = true;
            Start(f, which, OnResult);
            inCall = false;
        }
        void OnResult()
        {
            // inCall is true only while Start runs, so a callback made from inside the request
            // fails here, for the nested request too.
            Assert.False(inCall);
            results.Add((f.Ctx.TimeState.FrameCount, f.Ctx.Phase));
            // A request made while results are being delivered waits for the next frame too.
            if (results.Count == 1) Begin();
        }

        // If FrameCount is n here, the first request goes out in frame n+2, its result is due in
        // n+3, and the request made from that callback is answered in n+4. Six steps leave spare
        // frames in which a surplus callback would lengthen the list.
        long start = f.Ctx.TimeState.FrameCount + 2;
        f.Host.At(start, _ => Begin()); // phase 2, before this frame's results
        f.Step(6);

        Assert.Equal(new[] { (start + 1, EnginePhase.Results), (start + 2, EnginePhase.Results) }, results);
        Assert.Equal(0, f.Services.OpenRequestCount);
    }

    [Fact]
    public void Each_request_gets_its_own_answer_exactly_once()
    {
        using var f = new ServiceFixture();
        var time = f.Subs.TrustedTime;
        var a = new List<TrustedTimeResult>();
        var b = new List<TrustedTimeResult>();
        time.Request(a.Add);
        time.Request(b.Add);
        // WaitingTokens lists open requests in the order they were made, so ta belongs to a and tb
        // to b. Answering tb first shows that answers are matched by token, not by order.
        long ta = time.WaitingTokens[0], tb = time.WaitingTokens[1];
        var t1 = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        Assert.True(time.Answer(tb, new TrustedTimeResult(true, t1.AddDays(2), "")));
        Assert.True(time.Answer(ta, new TrustedTimeResult(true, t1.AddDays(1), "")));
        // The first answer uses the token up: this second one returns false, leaves b with its one
        // result and shows only in the journal.
        Assert.False(time.Answer(tb, new TrustedTimeResult(false, default, "late duplicate")));
        f.Step(3);

        Assert.Equal(t1.AddDays(1), Assert.Single(a).Utc);
        Assert.Equal(t1.AddDays(2), Assert.Single(b).Utc);
        Assert.Contains("trustedtime.result token=" + tb + " ignored (duplicate or unknown token)", f.Journal.Entries);

        // A coins video ended twice still reports once.
        var coins = f.Subs.CoinsVideo;
        var seen = new List<CoinsVideoResult>();
        // Availability takes effect with the next frame, so a step has to come before Show.
        coins.SetAvailable(true);
        f.Step();
        coins.Show(seen.Add);
        Assert.True(coins.DeliverReward());
        Assert.False(coins.DeliverClose());
        f.Step(2);
        Assert.Equal(new[] { CoinsVideoResult.Reward }, seen);
    }

    [Fact]
    public void Rewarded_video_outcomes_follow_the_queue_then_the_default()
    {
        using var f = new ServiceFixture();
        var video = f.Subs.Adverts.RewardedVideo;
        video.Outcomes.Enqueue(RewardedVideoResult.Skipped);
        video.Outcomes.Enqueue(RewardedVideoResult.Failed);
        var seen = new List<RewardedVideoResult>();
        for (int i = 0; i < 3; i++) { f.Services.Get<IAdverts>()!.RewardedVideo.Show(seen.Add); f.Step(); }
        // With readiness forced off, Show still answers through the callback, with NotReady, so a
        // caller waiting for a result is not left hanging.
        video.ReadyOverride = false;
        Assert.False(video.IsReady);
        video.Show(seen.Add);
        f.Step();

        Assert.Equal(new[] { RewardedVideoResult.Skipped, RewardedVideoResult.Failed, RewardedVideoResult.Finished, RewardedVideoResult.NotReady }, seen);
    }

    public static TheoryData<string, double, bool> TimedCases => new()
    {
        { "interstitial", 2, false }, { "interstitial", 2, true },
        { "video", 5, false }, { "video", 5, true },
        { "scripted", 1, false }, { "scripted", 1, true },
    };

    [Theory, MemberData(nameof(TimedCases))]
    public void Advert_timing_runs_on_unscaled_real_time_even_at_scale_zero(string which, double seconds, bool oneLongFrame)
    {
        using var f = new ServiceFixture();
        // The scripted case stays on the headless substitute, where the duration is queued with
        // the outcome; the other two rely on the desktop adverts' own durations.
        if (which != "scripted") f.UseDesktop();
        Time.Scale = 0f;
        string? result = null;
        var ads = f.Services.Get<IAdverts>()!;
        switch (which)
        {
            case "interstitial": ads.Interstitial.Show("level", r => result = r.ToString()); break;
            case "video": ads.RewardedVideo.Show(r => result = r.ToString()); break;
            default:
                f.Subs.Adverts.RewardedVideo.Outcomes.Enqueue(RewardedVideoResult.Skipped, seconds);
                ads.RewardedVideo.Show(r => result = r.ToString());
                break;
        }

        if (oneLongFrame)
        {
            // Longer than the capped frame delta: only real time measures it correctly.
            f.Host.SetNextFrameTime(seconds - 0.05);
            f.Step();
            Assert.Null(result);
            f.Host.SetNextFrameTime(0.1);
            f.Step();
        }
        else
        {
            // At 60 frames a second, 2 seconds are 120 frames. After 119 the result is still open
            // with about 1/60 = 0.017 seconds left, inside the range checked below, and frame 120
            // completes it.
            int frames = (int)System.Math.Round(seconds * 60);
            f.Step(frames - 1);
            Assert.Null(result);
            if (which != "scripted") Assert.InRange(f.Services.Overlays.Items[0].Remaining, 0.001, 0.05);
            f.Step();
        }

        Assert.Equal(which == "interstitial" ? "Closed" : which == "video" ? "Finished" : "Skipped", result);
        Assert.Equal(0, f.Services.Overlays.Count);
    }

    [Fact]
    public void Desktop_trusted_time_fails_on_the_next_frame()
    {
        using var f = new ServiceFixture();
        f.UseDesktop();
        TrustedTimeResult? got = null;
        f.Services.Get<ITrustedTime>()!.Request(r => got = r);
        Assert.Null(got);
        f.Step();
        Assert.NotNull(got);
        Assert.False(got!.Succeeded);
        Assert.Equal(LocalTrustedTime.NoServer, got.Error);
    }

    [Fact]
    public void The_journal_lists_calls_then_outcomes_in_order()
    {
        using var f = new ServiceFixture();
        f.Journal.Clear();
        var s = f.Services;
        s.Get<IAdverts>()!.Interstitial.Show("level_end");
        // The journal line puts area before score although they are added the other way round, and
        // escapes the quote inside the value.
        s.Get<IAnalytics>()!.LogEvent("run_end", new Dictionary<string, string> { ["score"] = "12", ["area"] = "a\"1" });
        s.Get<IHostPage>()!.Call("ready", "1");
        s.Get<IToast>()!.Show("Hello");
        f.Step();

        Assert.Equal(new[]
        {
            "adverts.interstitial.show place=\"level_end\" token=1",
            "analytics.event name=\"run_end\" \"area\"=\"a\\\"1\" \"score\"=\"12\"",
            "page.call fn=\"ready\" \"1\"",
            "toast.show text=\"Hello\"",
            "adverts.interstitial.result token=1 Closed",
        }, f.Journal.Entries);
    }

    [Fact]
    public void Games_may_check_for_a_service_the_host_does_not_offer()
    {
        using var f = new ServiceFixture();
        Assert.True(Engine.Platform.Services.TryGet<IPush>(out var push));
        Assert.NotNull(push);

        f.UseDesktop();
        Assert.False(Engine.Platform.Services.TryGet<IPush>(out _));
        // For a service that is not registered Get returns null where TryGet returns false, so
        // callers must allow for its absence.
        Assert.Null(Engine.Platform.Services.Get<IPush>());
        Assert.NotNull(Engine.Platform.Services.Get<IStore>());
        Assert.Null(f.Services.Get<IHostPage>()!.PageAddress);
    }
}
