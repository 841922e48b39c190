/*
 * Checks which receiver the hub picks for a page notice, whose first line is the id and whose
 * remainder is the payload. The main test takes its ids by reflection from the constants, sends
 * one notice for each and compares the receiver reached with a route table. Recording services
 * stand in for currencies and awards, since those are handed the notice through ProcessData
 * instead of an event on the hub. The other tests cover dropped notices, throwing handlers,
 * delivery through the page bridge and a second hub.
 */
using System.Reflection;
using com.quillora;
using com.quillora.awards;
using com.quillora.currencies;

namespace Torvan.Tests.portal;

public class HubRoutingTests
{
    /// <summary>
    /// Overrides ProcessData without calling the base, so it notes the id and the payload is not
    /// parsed.
    /// </summary>
    private sealed class RecordingCurrencies : QuilloraCurrencies
    {
        public readonly List<string> Ids = new();
        public override void ProcessData(string noticeID, string json) => Ids.Add(noticeID);
    }

    private sealed class RecordingAwards : SilentAwards
    {
        public readonly List<string> Ids = new();
        public override void ProcessData(string noticeID, string json) => Ids.Add(noticeID);
    }

    /// <summary>
    /// A new constant joins the theory by itself. If its text lacks "currencies" it also needs a
    /// Route entry, or the lookup throws. The cast requires the public static fields to hold
    /// strings.
    /// </summary>
    public static IEnumerable<object[]> AllIds() =>
        typeof(NoticeID).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => new object[] { (string)f.GetValue(null)! });

    // Where each of the non-currency ids goes; every id holding "currencies" goes to the currency service.
    private static readonly Dictionary<string, string> Route = new()
    {
        ["request_screengrab"] = "switcher", ["parameters"] = "EmbedVariablesReceived", ["highscores_close"] = "HighscoresClosed",
        ["highscores"] = "HighscoresReceived", ["highscores_failed"] = "HighscoresFailed", ["highscores_error"] = "HighscoresError",
        ["auth_user_details"] = "UserDetailsReceived", ["auth_login"] = "LogInCompleted", ["auth_cancelled"] = "LogInCancelled",
        ["auth_signup"] = "SignUpCompleted", ["award_initialized"] = "awards", ["award_given"] = "awards", ["award_failed"] = "awards",
        ["award_service_error"] = "awards", ["storage_get"] = "DataReceived", ["storage_set"] = "DataSet", ["storage_error"] = "Error",
        ["storage_delete"] = "DataDeleted", ["setGhostData"] = "GhostdataSet", ["getGhostData"] = "GhostdataReceived",
        ["listGhostData"] = "GhostdataListReceived", ["deleteGhostData"] = "GhostdataDeleted", ["socialAPI"] = "GetUser",
        ["leaderboardsAPI"] = "ListActiveEvents", ["currencie_item_info"] = "UndefinedEvent",
    };

    [Theory]
    [MemberData(nameof(AllIds))]
    public void EveryNoticeIdReachesItsReceiver(string id)
    {
        using var f = new PortalFixture();
        var hub = f.Hub;
        var currencies = new RecordingCurrencies();
        var awards = new RecordingAwards();
        hub.AddService(currencies);
        hub.AddService(awards);
        var reached = new List<string>();
        hub.EmbedVariablesReceived += (_, _) => reached.Add("EmbedVariablesReceived");
        hub.HighscoresClosed += (_, _) => reached.Add("HighscoresClosed");
        hub.HighscoresReceived += (_, _) => reached.Add("HighscoresReceived");
        hub.HighscoresFailed += (_, _) => reached.Add("HighscoresFailed");
        hub.HighscoresError += (_, _) => reached.Add("HighscoresError");
        hub.UserDetailsReceived += (_, _) => reached.Add("UserDetailsReceived");
        hub.LogInCompleted += (_, _) => reached.Add("LogInCompleted");
        hub.SignUpCompleted += (_, _) => reached.Add("SignUpCompleted");
        hub.LogInCancelled += (_, _) => reached.Add("LogInCancelled");
        hub.UndefinedEvent += (_, e) => reached.Add("UndefinedEvent");
        var s = hub.storage;
        s.DataReceived += _ => reached.Add("DataReceived"); s.DataSet += _ => reached.Add("DataSet");
        s.Error += _ => reached.Add("Error"); s.DataDeleted += _ => reached.Add("DataDeleted");
        s.GhostdataSet += _ => reached.Add("GhostdataSet"); s.GhostdataReceived += _ => reached.Add("GhostdataReceived");
        s.GhostdataListReceived += _ => reached.Add("GhostdataListReceived"); s.GhostdataDeleted += _ => reached.Add("GhostdataDeleted");
        hub.social.GetUser += _ => reached.Add("GetUser");
        hub.leaderboards.ListActiveEvents += _ => reached.Add("ListActiveEvents");
        // These two services pick their event from the method member, so they need a payload that
        // names one; for the other ids any object will do.
        string payload = id switch
        {
            "socialAPI" => "{\"method\":\"getUser\",\"data\":{}}",
            "leaderboardsAPI" => "{\"method\":\"listActiveEvents\",\"data\":[]}",
            _ => "{\"a\":1}",
        };

        hub.OnJSNotification(id + "\n" + payload);

        // Services and the screen grab raise no event on the hub, so their traces are read
        // afterwards. No frame has run since the notice, so the switcher is still in the first
        // state it entered.
        if (currencies.Ids.Count > 0) reached.Add("currencies");
        if (awards.Ids.Count > 0) reached.Add("awards");
        if (hub.FlashSwitcher.StateMachine.CurrentState!.Id == StateId.TAKING_SCREEN_GRAB) reached.Add("switcher");
        // "currencie_item_info" lacks the s, so it does not count as a currency notice; it is
        // looked up in the table and ends at UndefinedEvent.
        string expected = id.Contains("currencies") ? "currencies" : Route[id];
        // Comparing the whole list also catches a notice that reaches two receivers.
        Assert.Equal(new[] { expected }, reached);
    }

    [Fact]
    public void TheFiftyFourIdsAreDistinct()
    {
        var ids = AllIds().Select(a => (string)a[0]).ToList();
        // The number must be raised with each new id. Of the 54, 25 stand in the route table and
        // 29 go to the currency service; the prefix count of 30 adds "currencie_item_info" to
        // those 29.
        Assert.Equal(54, ids.Distinct().Count());
        Assert.Equal(30, ids.Count(i => i.StartsWith("currencie")));
    }

    [Fact]
    public void ACurrencyNoticeWithoutACurrencyServiceIsDroppedAndAnUnknownIdArrivesUnchanged()
    {
        using var f = new PortalFixture();
        UndefinedEventArgs? seen = null;
        f.Hub.UndefinedEvent += (_, e) => seen = e;
        f.Hub.OnJSNotification("currencies_ready\n{}");
        // With no service to take it, the currency notice vanishes and does not fall through to
        // UndefinedEvent.
        Assert.Null(seen);
        f.Hub.OnJSNotification("welcome\nline one\nline two");
        // Only the first newline separates id and payload; later ones stay in the payload.
        Assert.Equal(("welcome", "line one\nline two"), (seen!.NoticeID, seen.Json));
    }

    [Fact]
    public void BadNoticesAreDroppedWithOneLineAndAThrowingHandlerDoesNotStopRouting()
    {
        using var f = new PortalFixture();
        int undefined = 0;
        f.Hub.UndefinedEvent += (_, _) => undefined++;
        // The limit covers the whole notice: one id character, the newline and 2000000 spaces make
        // the 2000002 in the log line.
        f.Hub.OnJSNotification("x\n" + new string(' ', QuilloraAPI.MaxNoticeChars));
        Assert.Contains(Log.Lines, l => l.Contains("Portal: notice dropped: too long (2000002 chars)"));
        // An id of 65 characters and one holding a tab are both refused, and each writes its own
        // line.
        f.Hub.OnJSNotification(new string('i', 65) + "\n{}");
        f.Hub.OnJSNotification("bad\tid\n{}");
        Assert.Equal(2, Log.Lines.Count(l => l.Contains("Portal: notice dropped: bad id")));
        // Text without a newline is no notice, so it does not raise UndefinedEvent either.
        f.Hub.OnJSNotification("ping");
        Assert.Equal(0, undefined);

        // The hub catches the handler's exception and logs it once; otherwise a faulty subscriber
        // would throw into the caller and the next notice would not be reached.
        f.Hub.HighscoresClosed += (_, _) => throw new InvalidOperationException("boom");
        f.Hub.OnJSNotification("highscores_close\n");
        Assert.Single(Log.Lines, l => l.Contains("boom"));
        f.Hub.OnJSNotification("other\n{}");
        Assert.Equal(1, undefined);
    }

    [Fact]
    public void NoticesArriveFromTheBridgeOnlyAndTheTraceCarriesNoPayload()
    {
        using var f = new PortalFixture();
        string? nickname = null;
        f.Hub.UserDetailsReceived += (_, e) => nickname = e.UserDetails?.Nickname;
        const string notice = "auth_user_details\n{\"id\":1,\"nickname\":\"Tester\",\"email\":\"tester@example.invalid\",\"sessionid\":\"sess-9f3\"}";
        f.Page.SendNotice(notice);
        // SendNotice only queues the notice; the hub receives it during the next frame, so nothing
        // has arrived yet.
        Assert.Null(nickname);
        f.Step();
        Assert.Equal("Tester", nickname);
        var tracer = f.Page.Calls.Single(c => c.Service == "flashtracer");
        // The trace names the id and the length only. The loop below then searches the arguments
        // of the page calls and the log for the email and the session id.
        Assert.Equal($"OnJSNotification: auth_user_details ({notice.Length} chars)", tracer.Data);
        foreach (var text in f.Page.Calls.SelectMany(c => c.Args).Concat(Log.Lines))
        {
            Assert.DoesNotContain("tester@example.invalid", text);
            Assert.DoesNotContain("sess-9f3", text);
        }
    }

    [Fact]
    public void ASecondHubGetsNoNotices()
    {
        using var f = new PortalFixture();
        // The fixture's hub registered first and keeps the page's notices; a later one logs a line
        // and stays without them, but still exists as a component.
        var second = World.CreateObject("Second").AddComponent<QuilloraAPI>();
        Assert.Contains(Log.Lines, l => l.Contains("QuilloraAPI: another hub already receives page notices"));
        int first = 0, other = 0;
        f.Hub.UndefinedEvent += (_, _) => first++;
        second.UndefinedEvent += (_, _) => other++;
        f.Page.SendNotice("hello\n{}");
        f.Step();
        Assert.Equal((1, 0), (first, other));
    }
}
