using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Analytics: every event goes to the journal; on the desktop it is also appended as one numbered line to
/// analytics.log in the data folder ("n time name key=value ..."), which at 1 MiB becomes analytics.log.1.
/// </summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.log";
    public const long MaxFileBytes = 1024 * 1024;
    private readonly ServiceEnv env;
    private long nextNumber = -1;

    internal LocalAnalytics(ServiceEnv env) => this.env = env;

    public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null)
    {
        var fields = new StringBuilder();
        if (parameters is not null)
            foreach (var (k, v) in parameters.OrderBy(p => p.Key, StringComparer.Ordinal))
                fields.Append(' ').Append(JournalText.Q(k)).Append('=').Append(JournalText.Q(v));
        env.Journal.Add("analytics.event name=" + JournalText.Q(name) + fields);
        if (env.Desktop) Append(JournalText.Q(name) + fields);
    }

    private void Append(string text)
    {
        string path = env.DataFile(FileName);
        try
        {
            if (nextNumber < 0) nextNumber = File.Exists(path) ? File.ReadLines(path).LongCount() + 1 : 1;
            var info = new FileInfo(path);
            if (info.Exists && info.Length >= MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
            string line = nextNumber.ToString(CultureInfo.InvariantCulture) + " " + JournalText.Time(env.Context.HostClock.UtcNow) + " " + text + "\n";
            File.AppendAllText(path, line, new UTF8Encoding(false));
            nextNumber++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Once("analytics.log", "Analytics: " + FileName + " cannot be written: " + e.Message);
        }
    }
}

/// <summary>Remote values: with no remote side, a fetch reports "faulted" and every Get returns its default.</summary>
public sealed class LocalRemoteValues : IRemoteValues
{
    private readonly ServiceEnv env;
    private Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>Hook: results of the next fetches; a succeeded fetch brings its values.</summary>
    public OutcomeQueue<IReadOnlyDictionary<string, string>?> FetchOutcomes { get; } = new();

    internal LocalRemoteValues(ServiceEnv env) => this.env = env;

    public RemoteFetchStatus? LastFetch { get; private set; }

    /// <summary>Hook: the next fetch succeeds with these values.</summary>
    public void EnqueueSuccess(IReadOnlyDictionary<string, string> fetched, double delaySeconds = 0) => FetchOutcomes.Enqueue(fetched, delaySeconds);

    public void Fetch(Action<RemoteFetchStatus>? done = null)
    {
        long token = env.Services.Open();
        env.Journal.Add("remote.fetch token=" + token);
        IReadOnlyDictionary<string, string>? fetched = null; double delay = 0;
        if (FetchOutcomes.TryTake(out var s)) { fetched = s.Outcome; delay = s.DelaySeconds; }
        var status = fetched is null ? RemoteFetchStatus.Faulted : RemoteFetchStatus.Succeeded;
        env.Services.Resolve(token, "remote.fetch.result token=" + token + (status == RemoteFetchStatus.Succeeded ? " succeeded" : " faulted"), () =>
        {
            LastFetch = status;
            if (fetched is not null) values = new Dictionary<string, string>(fetched, StringComparer.Ordinal);
            env.Invoke(done, status, "remote fetch callback");
        }, delay);
    }

    public string Get(string key, string fallback) => values.TryGetValue(key, out var v) ? v : fallback;
    public long Get(string key, long fallback) =>
        values.TryGetValue(key, out var v) && long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l) ? l : fallback;
    public double Get(string key, double fallback) =>
        values.TryGetValue(key, out var v) && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d : fallback;
    public bool Get(string key, bool fallback) =>
        values.TryGetValue(key, out var v) && bool.TryParse(v, out bool b) ? b : fallback;
}

/// <summary>Push messages, registered headless only: a test injects them.</summary>
public sealed class LocalPush : IPush
{
    private readonly ServiceEnv env;
    internal LocalPush(ServiceEnv env) => this.env = env;

    public Action<PushMessage>? Received { get; set; }
    public Action<string>? TokenReceived { get; set; }

    /// <summary>Hook: a message arrives at the next phase 4.</summary>
    public void Inject(string title, string body, IReadOnlyDictionary<string, string>? data = null)
    {
        var m = new PushMessage(title, body, data ?? new Dictionary<string, string>());
        env.Services.Notify("push.received title=" + JournalText.Q(title), () => env.Invoke(Received, m, "push callback"));
    }

    /// <summary>Hook: the device's push token arrives at the next phase 4.</summary>
    public void InjectToken(string token) =>
        env.Services.Notify("push.token", () => env.Invoke(TokenReceived, token, "push token callback"));
}

/// <summary>Local notifications: kept (in notifications.json on the desktop, in memory headless) and never delivered.</summary>
public sealed class LocalNotifications : INotifications
{
    public const string FileName = "notifications.json";
    private readonly ServiceEnv env;
    private readonly List<ScheduledNotification> scheduled = new();

    internal LocalNotifications(ServiceEnv env)
    {
        this.env = env;
        if (env.Desktop) Load();
    }

    public IReadOnlyList<ScheduledNotification> Scheduled => scheduled;

    public void Schedule(int id, string title, string body, string channel, DateTime timeUtc)
    {
        var utc = timeUtc.Kind == DateTimeKind.Local ? timeUtc.ToUniversalTime() : DateTime.SpecifyKind(timeUtc, DateTimeKind.Utc);
        env.Journal.Add("notifications.schedule id=" + id.ToString(CultureInfo.InvariantCulture) + " channel=" + JournalText.Q(channel) +
            " time=" + JournalText.Time(utc) + " title=" + JournalText.Q(title));
        scheduled.RemoveAll(n => n.Id == id);
        scheduled.Add(new ScheduledNotification(id, title, body, channel, utc));
        Save();
    }

    public void Cancel(int id)
    {
        env.Journal.Add("notifications.cancel id=" + id.ToString(CultureInfo.InvariantCulture));
        if (scheduled.RemoveAll(n => n.Id == id) > 0) Save();
    }

    public void CancelAll()
    {
        env.Journal.Add("notifications.cancelall");
        scheduled.Clear();
        Save();
    }

    private void Load()
    {
        var root = ServiceFiles.ReadObject(env.DataFile(FileName));
        if (root?["scheduled"] is not JsonArray list) return;
        try
        {
            foreach (var n in list)
            {
                if (n is null) continue;
                var time = DateTime.Parse(n["time"]?.GetValue<string>() ?? "", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                scheduled.Add(new ScheduledNotification(n["id"]?.GetValue<int>() ?? 0, n["title"]?.GetValue<string>() ?? "",
                    n["body"]?.GetValue<string>() ?? "", n["channel"]?.GetValue<string>() ?? "", time));
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            Log.Warn(FileName + " has unexpected values: " + e.Message);
        }
    }

    private void Save()
    {
        if (!env.Desktop) return;
        var list = new JsonArray();
        foreach (var n in scheduled)
            list.Add(new JsonObject
            {
                ["id"] = n.Id, ["title"] = n.Title, ["body"] = n.Body, ["channel"] = n.Channel,
                ["time"] = n.TimeUtc.ToString("o", CultureInfo.InvariantCulture),
            });
        ServiceFiles.WriteAtomic(env.DataFile(FileName), ServiceFiles.ToJson(new JsonObject { ["scheduled"] = list }));
    }
}

/// <summary>Toasts: two seconds of text on top of the game (desktop overlay); journalled in both modes.</summary>
public sealed class LocalToast : IToast
{
    public const double Seconds = 2;
    public static readonly Rect ToastRect = new(180, 40, 600, 60);
    private readonly ServiceEnv env;
    private PlatformOverlay? current;

    internal LocalToast(ServiceEnv env) => this.env = env;

    public void Show(string text)
    {
        env.Journal.Add("toast.show text=" + JournalText.Q(text));
        if (!env.Desktop) return;
        if (current is not null) env.Overlays.Remove(current);
        current = env.Overlays.Open(OverlayKind.Toast, "", new[] { text }, Array.Empty<OverlayButton>(), ToastRect,
            fullWindow: false, takesPointer: false, Seconds, null);
    }
}

/// <summary>Sharing: journalled, with a toast that sharing is not available. It can be made to fail once.</summary>
public sealed class LocalShare : IShare
{
    public const string NotAvailableText = "Sharing is not available";
    private readonly ServiceEnv env;
    private readonly LocalToast toast;
    private bool failNext;

    internal LocalShare(ServiceEnv env, LocalToast toast)
    {
        this.env = env;
        this.toast = toast;
        failNext = env.Desktop && env.Settings.GetBool("share.failOnce", false);
    }

    /// <summary>Hook: the next share reports failure; the ones after it succeed again.</summary>
    public void FailOnce() => failNext = true;

    public void Share(string caption, string text, string? picturePath = null, Action<bool>? done = null)
    {
        long token = env.Services.Open();
        env.Journal.Add("share caption=" + JournalText.Q(caption) + " text=" + JournalText.Q(text) +
            (picturePath is null ? "" : " picture=" + JournalText.Q(Path.GetFileName(picturePath))) + " token=" + token);
        bool ok = !failNext;
        failNext = false;
        if (env.Desktop) toast.Show(NotAvailableText);
        env.Services.Resolve(token, "share.result token=" + token + (ok ? " ok" : " failed"), () => env.Invoke(done, ok, "share callback"));
    }
}

/// <summary>
/// Trusted time. The desktop has no time server, so a request fails on the next frame. Headless a request waits
/// until a hook answers it (or takes a queued outcome).
/// </summary>
public sealed class LocalTrustedTime : ITrustedTime
{
    public const string NoServer = "no time server";
    private readonly ServiceEnv env;
    private readonly List<(long Token, Action<TrustedTimeResult> Done)> waiting = new();

    /// <summary>Hook: outcomes of the next requests.</summary>
    public OutcomeQueue<TrustedTimeResult> Outcomes { get; } = new();

    internal LocalTrustedTime(ServiceEnv env) => this.env = env;

    /// <summary>Tokens of the requests waiting for a hook, oldest first.</summary>
    public IReadOnlyList<long> WaitingTokens => waiting.Select(w => w.Token).ToList();

    public void Request(Action<TrustedTimeResult> done)
    {
        long token = env.Services.Open();
        env.Journal.Add("trustedtime.request token=" + token);
        if (Outcomes.TryTake(out var s)) { Answer(token, done, s.Outcome, s.DelaySeconds); return; }
        if (env.Desktop) { Answer(token, done, new TrustedTimeResult(false, default, NoServer), 0); return; }
        waiting.Add((token, done));
    }

    /// <summary>Hook: answers a waiting request. False when the token has had its answer already (or never existed).</summary>
    public bool Answer(long token, TrustedTimeResult result)
    {
        int i = waiting.FindIndex(w => w.Token == token);
        if (i < 0)
        {
            env.Journal.Add("trustedtime.result token=" + token + " ignored (duplicate or unknown token)");
            return false;
        }
        var w = waiting[i];
        waiting.RemoveAt(i);
        return Answer(token, w.Done, result, 0);
    }

    /// <summary>Hook: answers the oldest waiting request with a time.</summary>
    public bool DeliverNext(DateTime utc) => waiting.Count > 0 && Answer(waiting[0].Token, new TrustedTimeResult(true, utc, ""));

    /// <summary>Hook: fails the oldest waiting request.</summary>
    public bool FailNext(string error = NoServer) => waiting.Count > 0 && Answer(waiting[0].Token, new TrustedTimeResult(false, default, error));

    private bool Answer(long token, Action<TrustedTimeResult> done, TrustedTimeResult r, double delay) =>
        env.Services.Resolve(token, "trustedtime.result token=" + token + (r.Succeeded ? " time=" + JournalText.Time(r.Utc) : " failed error=" + JournalText.Q(r.Error)),
            () => env.Invoke(done, r, "trusted time callback"), delay);
}

/// <summary>
/// The coins video: unavailable on the desktop. Headless, hooks set availability (told to the stored callback at
/// the next phase 4) and end a shown video with a reward or a close without reward.
/// </summary>
public sealed class LocalCoinsVideo : ICoinsVideo
{
    private readonly ServiceEnv env;
    private readonly List<(long Token, Action<CoinsVideoResult> Done)> showing = new();

    internal LocalCoinsVideo(ServiceEnv env) => this.env = env;

    public bool IsAvailable { get; private set; }
    public Action<bool>? AvailabilityChanged { get; set; }
    public int ShowingCount => showing.Count;

    public void Show(Action<CoinsVideoResult> done)
    {
        long token = env.Services.Open();
        env.Journal.Add("coinsvideo.show token=" + token);
        if (!IsAvailable) { Answer(token, done, CoinsVideoResult.NotAvailable); return; }
        showing.Add((token, done));
    }

    /// <summary>Hook (headless): availability changes at the next phase 4 and the stored callback is told.</summary>
    public void SetAvailable(bool available)
    {
        if (env.Desktop) return;
        env.Services.Notify("coinsvideo.available " + (available ? "true" : "false"), () =>
        {
            if (IsAvailable == available) return;
            IsAvailable = available;
            env.Invoke(AvailabilityChanged, available, "coins video availability callback");
        });
    }

    /// <summary>Hook: the oldest shown video ends with its reward.</summary>
    public bool DeliverReward() => End(CoinsVideoResult.Reward);
    /// <summary>Hook: the oldest shown video is closed without reward.</summary>
    public bool DeliverClose() => End(CoinsVideoResult.ClosedWithoutReward);

    private bool End(CoinsVideoResult r)
    {
        if (showing.Count == 0) return false;
        var (token, done) = showing[0];
        showing.RemoveAt(0);
        return Answer(token, done, r);
    }

    private bool Answer(long token, Action<CoinsVideoResult> done, CoinsVideoResult r) =>
        env.Services.Resolve(token, "coinsvideo.result token=" + token + " " + r, () => env.Invoke(done, r, "coins video callback"));
}

/// <summary>
/// Messages to and from native code. The desktop has none: posts are journalled and nothing answers. Headless,
/// hooks answer a post (a send of the post's own method to its named object) or deliver a message of native
/// origin, whose method must be on the allow-list the game registered.
/// </summary>
public sealed class LocalNativeMessages : INativeMessages
{
    private readonly ServiceEnv env;
    private readonly HashSet<string> allowed = new(StringComparer.Ordinal);
    private readonly List<(long Token, string Object, string Method)> posts = new();

    internal LocalNativeMessages(ServiceEnv env) => this.env = env;

    public int WaitingPostCount => posts.Count;

    public void AllowMethod(string method)
    {
        if (!string.IsNullOrEmpty(method)) allowed.Add(method);
    }

    public void PostNativeMessage(string objectName, string method, string text)
    {
        env.Journal.Add("native.post object=" + JournalText.Q(objectName) + " method=" + JournalText.Q(method) + " text=" + JournalText.Q(text));
        if (env.Desktop) return;
        posts.Add((env.Services.Open(), objectName, method));
    }

    /// <summary>Hook: native code answers the oldest post with <paramref name="text"/>.</summary>
    public bool Reply(string text)
    {
        if (posts.Count == 0) return false;
        var (token, obj, method) = posts[0];
        posts.RemoveAt(0);
        return env.Services.Resolve(token, "native.reply object=" + JournalText.Q(obj) + " method=" + JournalText.Q(method), () => SendTo(obj, method, text));
    }

    /// <summary>
    /// Hook: a message of native origin. Delivered at the next phase 4 only when <paramref name="method"/> is on the
    /// allow-list; otherwise refused and journalled.
    /// </summary>
    public bool Deliver(string objectName, string method, string text)
    {
        if (!allowed.Contains(method))
        {
            env.Journal.Add("native.refused object=" + JournalText.Q(objectName) + " method=" + JournalText.Q(method));
            Log.Warn("A native message for a method not on the allow-list was refused");
            return false;
        }
        env.Services.Notify("native.message object=" + JournalText.Q(objectName) + " method=" + JournalText.Q(method), () => SendTo(objectName, method, text));
        return true;
    }

    private void SendTo(string objectName, string method, string text)
    {
        var target = World.FindByName(objectName);
        if (target is null)
        {
            env.Journal.Add("native.undelivered object=" + JournalText.Q(objectName));
            Log.Warn("Native message for a missing object " + JournalText.Q(objectName));
            return;
        }
        target.Send(method, text);
    }
}
