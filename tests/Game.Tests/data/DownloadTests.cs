/*
 * Runs the loader against a local server to check when a downloaded archive is used, when it is
 * only cached, and when it is refused. Serve answers the version and archive paths, and
 * RunUntilDownloadEnds steps the engine until both requests are over. The order matters in these
 * tests: reading TorvanDataLoader.Instance before or after the download ends decides which
 * documents are served. The last two tests cover which hosts the loader accepts at all.
 */
using System.Text;

namespace Torvan.Tests.Data;

/// <summary>The two requests against a loopback server: what reaches the cache, and when it is used.</summary>
public class DownloadTests
{
    private static EngineSettings HostSettings(LoopbackServer server)
    {
        var s = new EngineSettings();
        s[TorvanDataLoader.HostSetting] = server.Root;
        return s;
    }

    private static LoopbackServer.Reply Ok(byte[] body) => new(200, body);

    /// <summary>
    /// The version text carries a control character and 200 extra letters, so the logging check has
    /// both something to strip and something to cut.
    /// </summary>
    private static void Serve(LoopbackServer server, LoopbackServer.Reply archive) =>
        server.Handler = path => path switch
        {
            "/test/versions.txt" => Ok(Encoding.UTF8.GetBytes("2.0.0\u0007" + new string('x', 200))),
            "/test/config_v4.zip" => archive,
            _ => new LoopbackServer.Reply(404, Array.Empty<byte>()),
        };

    /// <summary>Steps frames (with real waits) until the archive request has ended; bounded.</summary>
    private static void RunUntilDownloadEnds(LoaderHost h)
    {
        // At most 3000 frames: 3 seconds of game time, and at least about 6 seconds of real time
        // because of the sleep, which gives the server's threads time to answer.
        for (int i = 0; i < 3000; i++)
        {
            if (!h.Loader.downloadingZip && !h.Loader.downloadingVersionFile && h.Host.Context.Http.PendingCount == 0) return;
            // A millisecond of game time per frame: a loopback reply slowed by a busy machine must not meet the
            // request timeout, which only the stalled-reply case reaches, on purpose.
            h.Host.SetNextFrameTime(0.001);
            h.Host.Step();
            Thread.Sleep(2);
        }
        throw new TimeoutException("the download did not end");
    }

    [Fact]
    public void AnArchiveArrivingBeforeTheFirstAccessIsUsedAtOnce()
    {
        using var server = new LoopbackServer();
        byte[] archive = Docs.Archive(2, 2, Docs.MarkedConfig(640), Docs.MarkedLocale("SI-NEW"));
        Serve(server, Ok(archive));
        using var h = new LoaderHost(HostSettings(server), network: true);
        // Must come before the first read of Instance; the next test does it the other way round.
        RunUntilDownloadEnds(h);

        // The data is loaded by the arrival itself, since Instance has not been read yet at this
        // point.
        Assert.True(h.Loader.dataLoaded);
        Assert.Single(h.LinesWith("configurations will be loaded from new zip!"));
        var loader = TorvanDataLoader.Instance!;
        Assert.Equal(640, loader.GetAvgCoinsForRun());
        Assert.Equal("SI-NEW", loader.GetLocaleStringWithLocale("en", "yes"));
        Assert.Equal(archive, File.ReadAllBytes(h.CachePath));
        // The version text is logged cut to printable characters and a bounded length.
        var version = Assert.Single(h.LinesWith("VERSION NUMBER: "));
        Assert.DoesNotContain('\u0007', version);
        // The log line's own prefix is added to the limit because the limit covers only the
        // version text.
        Assert.True(version.Length <= "INFO VERSION NUMBER: ".Length + TorvanDataLoader.MaxLoggedVersionChars);
    }

    [Fact]
    public void AnAccessDuringTheDownloadUsesTheBuiltInCopyAndTheArrivalOnlyRefreshesTheCache()
    {
        using var server = new LoopbackServer();
        byte[] archive = Docs.Archive(2, 2, Docs.MarkedConfig(640));
        Serve(server, Ok(archive));
        using var h = new LoaderHost(HostSettings(server), network: true);
        // Confirms that the archive is still on its way, so the read on the next line really
        // happens during the download.
        Assert.True(h.Loader.downloadingZip);
        Assert.Equal(500, TorvanDataLoader.Instance!.GetAvgCoinsForRun());
        RunUntilDownloadEnds(h);

        Assert.Single(h.LinesWith("STOP DOWNLOADING ZIP INCOMING REQUEST"));
        Assert.Single(h.LinesWith("Download configuration OK!"));
        Assert.Empty(h.LinesWith("configurations will be loaded from new zip!"));
        // Still 500 although the archive with 640 has arrived: once the documents have been read,
        // a download does not swap them in the same session. The new bytes are found only in the
        // cache.
        Assert.Equal(500, TorvanDataLoader.Instance!.GetAvgCoinsForRun());
        Assert.Equal(archive, File.ReadAllBytes(h.CachePath));
    }

    /// <summary>
    /// Each row gives a reply and the text its error line must contain. Where a real archive is
    /// sent, its version is 3, above the cached 2, so it is the defect that keeps it out and not
    /// its age. The oversized body is one byte over the limit; "5x" fails to parse, whereas a turbo
    /// duration of 0 parses but fails the value check.
    /// </summary>
    public static TheoryData<string, LoopbackServer.Reply, string> BadReplies() => new()
    {
        { "error status", new LoopbackServer.Reply(503, Encoding.UTF8.GetBytes("<html>maintenance</html>")), "HTTP 503" },
        { "oversized body", Ok(new byte[TorvanDataLoader.MaxArchiveBytes + 1]), "too large" },
        { "stalled reply", new LoopbackServer.Reply(200, Array.Empty<byte>(), Stall: true), "timeout" },
        { "error page with 200", Ok(Encoding.UTF8.GetBytes("<html>captive portal</html>")), "not a readable archive" },
        { "wrong password", Ok(ConfigPacker.Pack(Docs.Config, Docs.Locale, "other", 3, 3)), "config.xml" },
        { "document does not parse", Ok(Docs.Archive(3, 3, Docs.Config.Replace("avg_coins_per_run value=\"500\"", "avg_coins_per_run value=\"5x\"", StringComparison.Ordinal))), "avg_coins_per_run" },
        { "value check fails", Ok(Docs.Archive(3, 3, Docs.Config.Replace("<turbo_duration seconds=\"5\"/>", "<turbo_duration seconds=\"0\"/>", StringComparison.Ordinal))), "turbo_duration" },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void ABadDownloadLeavesAGoodCacheByteForByte(string kind, LoopbackServer.Reply reply, string reason)
    {
        using var server = new LoopbackServer();
        Serve(server, reply);
        // Marked with 700, so the final read can tell this cache from both the built-in 500 and
        // the bad download.
        byte[] good = Docs.Archive(2, 2, Docs.MarkedConfig(700));
        using var h = new LoaderHost(HostSettings(server), network: true, beforeStart: x => x.WriteCache(good));
        // The stalled reply needs its own path because RunUntilDownloadEnds moves game time by
        // only a millisecond per frame. Waiting for two requests makes sure that the archive
        // request, and not just the version one, has reached the server.
        if (reply.Stall)
        {
            // Let the request reach the server, then jump past the timeout.
            for (int i = 0; i < 2000 && server.Requests < 2; i++) { h.Host.Step(); Thread.Sleep(2); }
            // One frame longer than the whole timeout, so the request expires in a single step
            // without a real wait.
            h.Host.SetNextFrameTime(TorvanDataLoader.RequestTimeoutSeconds + 1);
            h.Host.Step();
        }
        RunUntilDownloadEnds(h);

        var line = Assert.Single(h.LinesWith("Download configuration error:\n"));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Equal(good, File.ReadAllBytes(h.CachePath));
        // No partly written file may stay next to the cache after a failure.
        Assert.False(File.Exists(h.CachePath + ".tmp"), kind);
        Assert.Equal(700, TorvanDataLoader.Instance!.GetAvgCoinsForRun());
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("http://config.example.com", false)]
    [InlineData("https://user:pw@config.example.com", false)]
    [InlineData("https://config.example.com/other/path", false)]
    [InlineData("https://config.example.com", true)]
    [InlineData("https://config.example.com:8443/", true)]
    [InlineData("http://localhost:8080", true)]
    [InlineData("http://127.0.0.5", true)]
    [InlineData("http://[::1]:9000", true)]
    public void OnlyHttpsOrLoopbackHttpHostsAreReached(string host, bool allowed)
    {
        using var engine = new HeadlessHost();
        // Returns null for a refused host. The accepted forms are https, or plain http to a
        // loopback address, with an optional port; user details or a path of its own get a host
        // refused.
        string? url = TorvanDataLoader.ConfigurationBaseUrl(host);
        Assert.Equal(allowed, url is not null);
        // The result ends in one fixed folder, also for the row whose host already has a trailing
        // slash.
        if (url is not null) Assert.EndsWith("/test/", url, StringComparison.Ordinal);
        int refusals = Log.Lines.Count(l => l.Contains("Configuration host refused", StringComparison.Ordinal));
        // The condition reads as (allowed or empty) ? 0 : 1. An empty host counts as not
        // configured and gives null silently; any other refusal is logged once.
        Assert.Equal(allowed || host.Length == 0 ? 0 : 1, refusals);
    }

    [Fact]
    public void ARefusedHostMakesNoRequest()
    {
        var s = new EngineSettings();
        s[TorvanDataLoader.HostSetting] = "http://config.example.com";
        using var h = new LoaderHost(s);
        Assert.False(h.Loader.downloadingZip);
        Assert.Equal(0, h.Host.Context.Http.PendingCount);
        // One line is expected for the whole start, although the host serves both the version and
        // the archive request.
        Assert.Single(h.LinesWith("Configuration host refused"));
    }
}
