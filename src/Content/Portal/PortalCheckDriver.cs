/*
 * Runs a scripted conversation with the portal hub and reports each result to the log and a status
 * panel. Run sends one request at a time and then yields in Await, while the event handlers
 * attached by Subscribe, or by Run itself for currencies and awards, write the result and name the
 * answer through the shared answered field. A missing answer costs only its waiting time, as the
 * sequence then goes on. OnPageCall separately checks the order of the screen grab calls, and
 * RefreshPanel redraws the panel on each waited frame.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using com.quillora;
using com.quillora.awards;
using com.quillora.currencies;

namespace Torvan.Content;

/// <summary>
/// Drives the portal check: one sequence of requests to the hub, each waiting at most 300 frames for the page's
/// answer, then five awards shown through the awards view. Every answer is one "Portal check: " line and a line
/// of the status panel; the marker object "PortalCheckDone" becomes active at the end.
/// </summary>
public sealed class PortalCheckDriver : Behaviour
{
    /// <summary>
    /// Limits are counted in frames, not seconds: at 60 frames a second an answer gets 5 seconds
    /// and the awards phase 40, and longer at a lower rate.
    /// </summary>
    public const int AnswerFrames = 300;
    public const int AwardFrames = 2400;
    /// <summary>Location 3's title as the highscores popup reads it (the built-in English text without a loader).</summary>
    private static string LocationThreeTitle => TorvanDataLoader.Instance?.GetLocaleString("americanCarsTitle") ?? "NEW YORK";

    public UiText? address, events, calls, grabLabel;
    public Image? grabThumb;
    public SceneObject? doneMarker;

    /// <summary>
    /// The hub, manager and page are set at the start of Run, so nothing that uses them may run
    /// earlier.
    /// </summary>
    private QuilloraAPI hub = null!;
    private QuilloraAPIManager manager = null!;
    private LocalHostPage? page;
    private readonly List<string> eventLines = new();
    private int grabVersion = -1;
    /// <summary>
    /// A single slot holding the name of the latest answer. It fits one open request at a time; a
    /// second answer before the check would replace the first.
    /// </summary>
    private string answered = "";
    private readonly HashSet<uint> shownAwards = new();

    protected override void OnFirstFrame() => StartSequence(Run());

    private static void Line(string text) => Log.Info("Portal check: " + text);

    /// <summary>
    /// Logs the text and adds it to the panel's list, which keeps the newest 12 lines by dropping
    /// the oldest.
    /// </summary>
    private void Event(string text)
    {
        Line(text);
        eventLines.Add(text);
        if (eventLines.Count > 12) eventLines.RemoveAt(0);
        if (events is not null) events.Text = string.Join("\n", eventLines);
    }

    private void Answer(string what) => answered = what;

    // Waits for the answer named; false (and one line) when it does not come.
    private IEnumerator Await(string step, int frames = AnswerFrames)
    {
        // An answer raised inside the request call is already here, so the loop ends without
        // waiting a frame. A different name does not end the wait.
        for (int i = 0; i < frames && answered != step; i++)
        {
            RefreshPanel();
            yield return null;
        }
        if (answered != step) Line("no answer to " + step);
        // The slot is cleared whether or not the answer came, so that it cannot satisfy a later
        // wait for the same name.
        answered = "";
    }

    private IEnumerator Run()
    {
        // The scene must hold an object named "QuilloraAPI" with both components; the "!" marks
        // only silence the compiler and check nothing. The page may be null, and then the panel's
        // call list, the grab picture and the grab check stay idle.
        var hubObject = World.FindByName("QuilloraAPI");
        hub = hubObject!.GetComponent<QuilloraAPI>()!;
        manager = hubObject.GetComponent<QuilloraAPIManager>()!;
        page = Platform.Services.Substitutes?.HostPage;
        // Handlers are attached before the first yield and before any request, so an answer that
        // arrives during a call is not missed.
        Subscribe();
        Line($"screen {Screen.Width.ToString(CultureInfo.InvariantCulture)}x{Screen.Height.ToString(CultureInfo.InvariantCulture)}");
        Line("on portal page " + (QuilloraAPIManager.IsOnQuillora() ? "true" : "false"));
        if (address is not null) address.Text = "page: " + LogText.Cut(page?.PageAddress ?? "none");

        // The manager's start asked for the embed variables.
        yield return Await("embed");
        hub.GetUserDetails();
        yield return Await("user");
        hub.GetTopHighscores();
        yield return Await("highscores");
        manager.ShowHighscores(new QuilloraAPIManager.HighscoreData(3, LocationThreeTitle));
        // Waits for the board to be closed, not just opened, before the storage requests begin.
        yield return Await("closed");

        hub.storage.set("{\"key\":\"best\",\"value\":\"98000\"}");
        yield return Await("storage_set");
        hub.storage.get("{\"key\":\"best\"}");
        yield return Await("storage_get");
        Event("storage set and get answered");

        hub.social.getUser("1234");
        yield return Await("social");
        hub.leaderboards.listActiveEvents();
        yield return Await("leaderboards");

        var currencies = new QuilloraCurrencies();
        hub.AddService(currencies);
        // The handler fills this captured variable before it names its answer, so the text is
        // ready when Await returns; after a timeout it stays empty.
        string readyText = "";
        currencies.Ready += (_, e) => { readyText = $"currencies {e.Currencies?.Count ?? 0}, items {e.Items?.Count ?? 0}"; Answer("currencies_ready"); };
        // A reported balance of -1.00 means that no answer came, while 0.00 can also mean an
        // answer without any balance in it.
        decimal balance = -1;
        currencies.BalancesInfoReceived += (_, e) => { balance = e.Balances.Values.FirstOrDefault()?.balance ?? 0; Answer("balances"); };
        currencies.Init();
        yield return Await("currencies_ready");
        currencies.GetBalances();
        yield return Await("balances");
        // The invariant culture keeps a point as decimal mark on any system, so the log line reads
        // the same everywhere.
        Event($"currencies ready ({readyText}), balance {balance.ToString("0.00", CultureInfo.InvariantCulture)}");

        var awards = new QuilloraAwards();
        hub.AddService(awards);
        awards.Initialized += (_, _) =>
        {
            Event($"awards configured ({awards.ViewController.AwardSlots.Count.ToString(CultureInfo.InvariantCulture)} slots)");
            Answer("awards_init");
        };
        int given = 0;
        awards.AwardGiven += (_, e) =>
        {
            var d = (NotificationData)e.AwardData;
            Event($"award {d.Id.ToString(CultureInfo.InvariantCulture)} given ({d.Width.ToString(CultureInfo.InvariantCulture)}x{d.Height.ToString(CultureInfo.InvariantCulture)})");
            // The five awards are requested together below, so only the fifth event releases the
            // wait.
            if (++given == 5) Answer("awards_given");
        };
        awards.Init();
        yield return Await("awards_init");
        for (uint id = 31; id <= 35; id++) awards.GiveAward(id);
        yield return Await("awards_given");

        var controller = awards.ViewController;
        for (int i = 0; i < AwardFrames; i++)
        {
            WatchNotifications(controller);
            RefreshPanel();
            // Both conditions are needed: the count keeps an idle controller from ending the loop
            // before awards have appeared, and the idle test lets the last notification finish.
            // Four different awards are enough to leave before the frame limit.
            if (shownAwards.Count >= 4 && controller.currentUpdatePool == UpdatePoolId.NONE) break;
            yield return null;
        }
        string idle = controller.currentUpdatePool == UpdatePoolId.NONE ? "controller idle" : "controller busy";
        Line($"done ({shownAwards.Count.ToString(CultureInfo.InvariantCulture)} awards shown, {idle})");
        // The marker shows that the sequence has ended, also after timeouts; the log lines tell
        // which answers were missing.
        doneMarker?.SetActive(true);
    }

    private void Subscribe()
    {
        hub.EmbedVariablesReceived += (_, e) =>
        {
            var v = e.EmbedVariables;
            Event($"embed variables (lang {LogText.Cut(v.Language)}, geo {LogText.Cut(v.GeoCode)}, webmaster {(v.IsWebmasterGame ? "true" : "false")}, " +
                  $"store links {manager.StoreLinksFromPage.ToString(CultureInfo.InvariantCulture)})");
            Answer("embed");
        };
        hub.UserDetailsReceived += (_, e) =>
        {
            var u = e.UserDetails;
            Event($"user details (id {(u?.Id ?? 0).ToString(CultureInfo.InvariantCulture)}, nickname {LogText.Cut(u?.Nickname)}, " +
                  $"avatar {(u?.Avatar == true ? "true" : "false")}, logged in {(e.UserLoggedIn ? "true" : "false")})");
            Answer("user");
        };
        hub.HighscoresReceived += (_, e) =>
        {
            Event($"highscores {e.Highscores.Count.ToString(CultureInfo.InvariantCulture)} ({string.Join(", ", e.Highscores.Keys.Select(LogText.Cut))})");
            Answer("highscores");
        };
        hub.HighscoresClosed += (_, _) =>
        {
            Event("highscores board closed");
            Answer("closed");
        };
        // This notice is only reported; it names no answer and so releases no wait.
        hub.UndefinedEvent += (_, e) => Event("undefined notice " + LogText.Cut(e.NoticeID));
        hub.storage.DataSet += _ => Answer("storage_set");
        hub.storage.DataReceived += _ => Answer("storage_get");
        hub.social.GetUser += _ => { Event("social getUser answered"); Answer("social"); };
        hub.leaderboards.ListActiveEvents += _ => { Event("leaderboards listActiveEvents answered"); Answer("leaderboards"); };
        if (page is not null) page.CallMade += OnPageCall;
    }

    // The page's view of one grab: the request, then clearing, the chunks and the render, in that order.
    private void OnPageCall(HostPageCall call)
    {
        // The check runs only on the render call, which closes a grab, and looks back over the
        // page's calls that have a service name.
        if (call.Service != FlashSwitcher.RENDER_SCREEN_GRAB || page is null) return;
        var services = page.Calls.Where(c => c.Service is not null).Select(c => c.Service!).ToList();
        // The last "saveHighscore" marks the current grab, so earlier grabs in the list are
        // ignored. If there is none, start is -1 and the check fails.
        int start = services.LastIndexOf("saveHighscore");
        bool ok = start >= 0 && start + 1 < services.Count && services[start + 1] == FlashSwitcher.CLEAR_SCREEN_GRAB_DATA;
        int chunks = 0;
        // The loop stops before the last entry, taken to be the render call itself. With save,
        // clear, two chunks and render there are 5 entries, and indexes 2 and 3 give 2 chunks; any
        // other call in between fails the check.
        for (int i = start + 2; ok && i < services.Count - 1; i++)
        {
            if (services[i] == FlashSwitcher.RECEIVE_SCREEN_GRAB_DATA) chunks++;
            else ok = false;
        }
        // An empty grab fails, and so does a count that differs from the page's own.
        ok &= chunks > 0 && chunks == page.LastScreenGrabChunks;
        Event(ok ? $"grab order ok ({chunks.ToString(CultureInfo.InvariantCulture)} chunks)" : "grab order wrong");
    }

    private void WatchNotifications(AwardsViewController controller)
    {
        var slots = controller.AwardSlots;
        foreach (var n in controller.AwardNotifications)
        {
            // Add must come last: it records the award, so testing it earlier would mark an award
            // before it is displayed and its line would never be written. Its false result keeps
            // each award to one line.
            if (n is null || n.StateMachine.CurrentState?.Id != AwardStateId.DISPLAYING || !shownAwards.Add(n.AwardId)) continue;
            // Slots are compared by identity, and -1 is reported when the notification's slot is
            // not among the controller's.
            int slot = -1;
            for (int i = 0; i < slots.Count; i++) if (ReferenceEquals(slots[i], n.AllocatedSlot)) slot = i;
            Event($"award {n.AwardId.ToString(CultureInfo.InvariantCulture)} on screen in slot {slot.ToString(CultureInfo.InvariantCulture)}");
        }
    }

    private void RefreshPanel()
    {
        if (page is null) return;
        if (calls is not null)
        {
            var sb = new StringBuilder("page calls:");
            int shown = 0;
            // Goes from the newest call back and stops at 8 lines; skipped calls do not use up a
            // line.
            for (int i = page.Calls.Count - 1; i >= 0 && shown < 8; i--)
            {
                if (page.Calls[i].Service is not string s || s == "flashtracer") continue;
                sb.Append('\n').Append(LogText.Cut(s));
                shown++;
            }
            string text = sb.ToString();
            if (calls.Text != text) calls.Text = text;
        }
        if (page.LastScreenGrab is { } png && grabThumb is not null && grabVersion != png.GetHashCode())
        {
            // The hash is stored before decoding, so a picture that fails to load is not tried
            // again on every frame.
            grabVersion = png.GetHashCode();
            var texture = new Texture2D(1, 1) { Name = "PageGrab" };
            if (texture.LoadImage(png))
            {
                grabThumb.Texture = texture;
                grabThumb.Color = Color.White;
                if (grabLabel is not null)
                    grabLabel.Text = $"page grab: {texture.Width.ToString(CultureInfo.InvariantCulture)}x{texture.Height.ToString(CultureInfo.InvariantCulture)}, {page.LastScreenGrabChunks.ToString(CultureInfo.InvariantCulture)} chunks";
            }
        }
    }
}
