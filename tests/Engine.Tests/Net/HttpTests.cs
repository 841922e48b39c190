/*
 * Checks the HTTP client without a network: when results appear, how failures look, and what
 * addresses, redirects and files are allowed. Replies come from Http.Fake scripts or from
 * responders registered for a host, and each test steps its own engine, because a request
 * completes only at the Results point of a frame after the one that made it. Failures never throw
 * to the caller; they arrive the same way, as an Error with empty Bytes and Text. Times are
 * counted in steps of 1/60 second.
 */
using System.Collections;
using System.Text;

namespace Engine.Tests.Net;

public class HttpTests
{
    /// <summary>
    /// Makes its request in its first OnFrame, then notes IsDone in both callbacks of each frame,
    /// so a change between them would show in Seen.
    /// </summary>
    private sealed class RequestProbe : Behaviour
    {
        public string Url = "";
        public HttpRequest? Request;
        public long MadeInFrame;
        public readonly List<string> Seen = new();

        protected internal override void OnFrame()
        {
            if (Request is null) { Request = Http.Get(Url); MadeInFrame = Time.FrameCount; }
            Seen.Add($"{Time.FrameCount}:frame:{Request.IsDone}");
        }

        protected internal override void OnAfterFrame() => Seen.Add($"{Time.FrameCount}:after:{Request?.IsDone}");
    }

    /// <summary>
    /// Yields the request itself from a sequence; ResumedInFrame stays -1 until the sequence runs
    /// on.
    /// </summary>
    private sealed class WaitingProbe : Behaviour
    {
        public HttpRequest? Request;
        public long ResumedInFrame = -1;
        public string? Text;

        protected internal override void OnFirstFrame() => StartSequence(Run());

        private IEnumerator Run()
        {
            Request = Http.Get("https://cdn.test/item.json");
            yield return Request;
            ResumedInFrame = Time.FrameCount;
            Text = Request.Text;
        }
    }

    [Fact]
    public void IsDoneChangesOnlyAtTheResultsPointOfALaterFrame()
    {
        using var e = new TestEngine();
        Http.Fake.Script("api.test", 200, "hello", afterFrames: 2);
        var probe = World.CreateObject("probe").AddComponent<RequestProbe>();
        probe.Url = "https://api.test/v1";
        e.Step();
        long made = probe.MadeInFrame;
        // Nullable, so that a callback which never ran leaves null and fails the assertion instead
        // of passing as false.
        bool? atPlatformEvents = null;
        // This callback runs at the platform events of frame made + 2, ahead of that frame's
        // Results point, so the request must still read as not done there, while OnFrame later in
        // the same frame sees it done.
        e.Host.At(made + 2, _ => atPlatformEvents = probe.Request!.IsDone);
        e.Step(3);

        Assert.False(atPlatformEvents);
        Assert.Equal(new[]
        {
            $"{made}:frame:False", $"{made}:after:False",
            $"{made + 1}:frame:False", $"{made + 1}:after:False",
            $"{made + 2}:frame:True", $"{made + 2}:after:True",
            $"{made + 3}:frame:True", $"{made + 3}:after:True",
        }, probe.Seen);
        Assert.Null(probe.Request!.Error);
        Assert.Equal(200, probe.Request.StatusCode);
        Assert.Equal("hello", probe.Request.Text);
        Assert.Equal(1f, probe.Request.DownloadProgress);
    }

    [Fact]
    public void ASequenceYieldingARequestResumesInTheFrameItCompletes()
    {
        using var e = new TestEngine();
        Http.Fake.Script("https://cdn.test/item.json", 200, "{\"ok\":true}", afterFrames: 3);
        var probe = World.CreateObject("waiter").AddComponent<WaitingProbe>();
        e.Step();
        // The request was made in this frame, so with afterFrames at 3 the reply is due at start +
        // 3; two more steps must leave the sequence waiting and the third resumes it.
        long start = e.Ctx.TimeState.FrameCount;
        e.Step(2);
        Assert.Equal(-1, probe.ResumedInFrame);
        e.Step();
        Assert.Equal(start + 3, probe.ResumedInFrame);
        Assert.Equal("{\"ok\":true}", probe.Text);
    }

    public static TheoryData<string, string> FailureCases => new()
    {
        { "404", "HTTP 404" },
        { "500", "HTTP 500" },
        { "oversize", "too large" },
        { "texture oversize", "too large" },
        { "broken transfer", "network error" },
    };

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void FailuresGiveAnErrorWithEmptyBytesAndText(string kind, string error)
    {
        // Each case gives the reply a body where it can, so empty Bytes and Text show that it was
        // dropped on failure.
        using var e = new TestEngine();
        const string url = "https://files.test/thing";
        HttpRequest req;
        switch (kind)
        {
            case "404":
                Http.Fake.Script(url, 404, "<html>not found</html>");
                req = Http.Get(url);
                break;
            case "500":
                Http.Fake.Script(url, 500, "server error page");
                req = Http.Get(url);
                break;
            case "oversize":
                // One byte over the cap is the smallest body that must be refused.
                Http.Fake.Script(url, 200, new byte[HttpRequest.DefaultMaxBytes + 1]);
                req = Http.Get(url);
                break;
            case "texture oversize":
                Http.Fake.Script(url, 200, new byte[HttpRequest.TextureMaxBytes + 1]);
                req = Http.GetTexture(url);
                Assert.True(req.IsTextureRequest);
                break;
            default:
                // This reply fails in transfer, so the error text comes from the reply and not
                // from a status code.
                Http.Fake.Script(url, HttpReply.Fail("network error"));
                req = Http.Get(url);
                break;
        }
        e.Step();
        Assert.True(req.IsDone);
        Assert.Equal(error, req.Error);
        Assert.Empty(req.Bytes);
        Assert.Equal("", req.Text);
    }

    [Fact]
    public void TheSizeCapsDifferForPicturesAndCanBeRaised()
    {
        using var e = new TestEngine();
        // The body is one byte over the picture cap, yet a plain request takes it, so the plain
        // cap must be the larger of the two.
        Http.Fake.Script("big.test", 200, new byte[HttpRequest.TextureMaxBytes + 1]);
        var plain = Http.Get("https://big.test/a.png");
        var picture = Http.GetTexture("https://big.test/a.png");
        var raised = Http.GetTexture("https://big.test/a.png");
        // The cap is inclusive: a body of exactly MaxBytes is accepted. It is raised before the
        // step that delivers the reply.
        raised.MaxBytes = HttpRequest.TextureMaxBytes + 1;
        e.Step();
        Assert.Null(plain.Error);
        Assert.Equal("too large", picture.Error);
        Assert.Null(raised.Error);
        Assert.Equal(HttpRequest.TextureMaxBytes + 1, raised.Bytes.Length);
    }

    [Fact]
    public void TimeoutIsMeasuredOnUnscaledRealTime()
    {
        using var e = new TestEngine();
        Http.Fake.Script("slow.test", HttpReply.Never());
        // With scaled time stopped, only a clock that ignores Time.Scale can bring the timeouts
        // about.
        Time.Scale = 0f;
        var req = Http.Get("https://slow.test/x");
        var shorter = Http.Get("https://slow.test/y");
        shorter.Timeout = 0.5f;

        // Half a second is 30 frames: still pending after 29, timed out at the 30th.
        e.Step(29);
        Assert.False(shorter.IsDone);
        e.Step();
        Assert.Equal("timeout", shorter.Error);

        // 30 frames have gone by, so this brings the count to 899; the next is the 900th, which is
        // the default timeout of 15 seconds.
        e.Step(899 - 30);
        Assert.False(req.IsDone);
        e.Step();
        Assert.True(req.IsDone);
        Assert.Equal("timeout", req.Error);
        // No reply ever came, so there is no status to report.
        Assert.Equal(0, req.StatusCode);
        Assert.Empty(req.Bytes);
    }

    [Fact]
    public void AHostNotAllowedFailsNextFrameAndTheLogKeepsNoQuery()
    {
        using var e = new TestEngine();
        // The host has no script, no responder and no place on an allow list. The refusal is
        // logged with the host, but the query must stay out of the log because it can carry
        // credentials.
        var req = Http.Get("https://elsewhere.test/api/score?token=S3CRET&user=me");
        Assert.False(req.IsDone);
        e.Step();
        Assert.True(req.IsDone);
        Assert.Equal("host not allowed", req.Error);
        Assert.Contains(Log.Lines, l => l.Contains("elsewhere.test"));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("S3CRET"));
    }

    [Theory]
    [InlineData("ftp://files.test/a")]
    [InlineData("not an address")]
    [InlineData("")]
    public void UnusableAddressesFailNextFrame(string url)
    {
        using var e = new TestEngine();
        // Even an address that cannot be parsed gives back a request rather than an exception, and
        // its error waits for the next step like any other.
        var req = Http.Get(url);
        Assert.False(req.IsDone);
        e.Step();
        Assert.True(req.IsDone);
        Assert.NotNull(req.Error);
    }

    [Fact]
    public void RespondersReceiveTheFormAndAnswerInProcess()
    {
        using var e = new TestEngine();
        HttpCall? seen = null;
        Http.RegisterResponder("config.test", call =>
        {
            seen = call;
            // The non-ASCII letters show that the text survives encoding to bytes and back.
            return HttpReply.Ok("grüße " + call.Form.Count);
        });
        var req = Http.PostForm("https://config.test/submit?v=2", new Dictionary<string, string>
        {
            ["name"] = "A & B",
            ["score"] = "10",
        });
        e.Step();
        Assert.Null(req.Error);
        Assert.Equal("grüße 2", req.Text);
        Assert.NotNull(seen);
        Assert.Equal("POST", seen!.Method);
        Assert.Equal("/submit", seen.Path);
        Assert.Equal("v=2", seen.Query);
        // Fields keep the order they were given in; a space is sent as + and the ampersand as %26,
        // so it can't be taken for a field separator.
        Assert.Equal("name=A+%26+B&score=10", Encoding.UTF8.GetString(seen.Body));

        // A responder that throws or answers nothing still gives one orderly result.
        Http.RegisterResponder("broken.test", _ => throw new InvalidOperationException("boom"));
        Http.RegisterResponder("empty.test", _ => null);
        var broken = Http.Get("https://broken.test/");
        var empty = Http.Get("https://empty.test/");
        e.Step();
        Assert.Equal("responder failed", broken.Error);
        Assert.Equal("HTTP 404", empty.Error);
    }

    [Theory]
    [InlineData(5, "https://hop.test/done", null)]
    [InlineData(6, "https://hop.test/done", "too many redirects")]
    [InlineData(1, "ftp://hop.test/done", "redirect not allowed")]
    [InlineData(1, "https://elsewhere.test/done", "host not allowed")]
    [InlineData(1, "http://hop.test/done", "redirect not allowed")]
    [InlineData(1, "http://localhost/done", null)]
    public void RedirectsAreFollowedAtMostFiveTimesOverHttpOnly(int hops, string target, string? error)
    {
        using var e = new TestEngine();
        Http.RegisterResponder("localhost", call => HttpReply.Ok("arrived"));
        // The number in the path is the count of redirects still to come: /5 leads through /4, /3,
        // /2 and /1 to the target, which makes five and is allowed, while /6 would need a sixth.
        Http.RegisterResponder("hop.test", call =>
        {
            if (call.Path == "/done") return HttpReply.Ok("arrived");
            int left = int.Parse(call.Path.Substring(1), System.Globalization.CultureInfo.InvariantCulture);
            return HttpReply.Redirect(left > 1 ? "/" + (left - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : target);
        });
        var req = Http.Get("https://hop.test/" + hops.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(e.Host.RunUntil(() => req.IsDone, 20));
        Assert.Equal(error, req.Error);
        Assert.Equal(error is null ? "arrived" : "", req.Text);
        if (error is not null) Assert.Single(Log.Lines, l => l.Contains("hop.test", StringComparison.Ordinal) || l.Contains("elsewhere", StringComparison.Ordinal));
        // Only the row that goes from https to plain http on hop.test gets here. The localhost row
        // makes the same step down but is allowed, so its error is null.
        if (target.StartsWith("http:", StringComparison.Ordinal) && error is not null)
            Assert.Contains("redirect refused, from https to http", Assert.Single(Log.Lines));
    }

    [Fact]
    public void FileAddressesInsideTheDataFolderAreReadWithTheQueryIgnored()
    {
        using var e = new TestEngine();
        string data = e.Ctx.App.PersistentDataPath;
        Directory.CreateDirectory(Path.Combine(data, "cache"));
        File.WriteAllText(Path.Combine(data, "cache", "pic.txt"), "inside");
        string outside = Path.Combine(Path.GetTempPath(), "torvan-outside-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(outside, "outside");
        try
        {
            // The query has to be cut off before the path is looked up, as no file has it in its
            // name.
            var inside = Http.Get(new Uri(Path.Combine(data, "cache", "pic.txt")).AbsoluteUri + "?v=7");
            var missing = Http.Get(new Uri(Path.Combine(data, "cache", "none.txt")).AbsoluteUri + "?key=S3CRET");
            // The text starts with the data folder, but the two parent steps climb out of it, so
            // the check has to be made on the resolved path and not on the prefix.
            var escaped = Http.Get("file://" + data + "/cache/../../" + Path.GetFileName(outside));
            var elsewhere = Http.Get(new Uri(outside).AbsoluteUri);
            e.Step();
            Assert.Equal("inside", inside.Text);
            Assert.Equal("HTTP 404", missing.Error);
            Assert.Equal("file not allowed", escaped.Error);
            Assert.Equal("file not allowed", elsewhere.Error);
            Assert.Empty(elsewhere.Bytes);
            Assert.Contains(Log.Lines, l => l.Contains("none.txt"));
            Assert.DoesNotContain(Log.Lines, l => l.Contains("S3CRET"));
        }
        finally { File.Delete(outside); }
    }

    [Fact]
    public void DisposingARunningRequestAbortsItAtTheNextResultsPoint()
    {
        using var e = new TestEngine();
        Http.Fake.Script("slow.test", HttpReply.Never());
        var req = Http.Get("https://slow.test/x");
        req.Dispose();
        // Dispose does not complete the request on the spot; the abort waits for the Results
        // point, so IsDone keeps its rule of changing only there.
        Assert.False(req.IsDone);
        e.Step();
        Assert.True(req.IsDone);
        Assert.Equal("aborted", req.Error);
        Assert.Equal(0, e.Ctx.Http.PendingCount);
    }

    [Fact]
    public void AllowListedHostsStayOffTheNetworkOnTheHeadlessHost()
    {
        var settings = new EngineSettings();
        // The space after the comma must be ignored for the second host to match.
        settings["AllowedHosts"] = "real.test, other.test";
        using var e = new TestEngine(settings);
        Assert.True(App.InternetReachable);
        var req = Http.Get("https://other.test/x");
        e.Step();
        // This error, and not "host not allowed", shows that the allow list was passed and that
        // the closed network stopped the request.
        Assert.Equal("network unavailable", req.Error);
    }
}
