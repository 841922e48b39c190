/*
 * Starts HTTP requests, routes them and delivers their results at a fixed point of the frame. Each
 * request enters pending, and StartHop picks who answers it: a local file, the fake, a responder
 * or the network. Local outcomes wait in scheduled; network outcomes are posted by worker tasks to
 * arrivals under the gate lock. Pump must run once per frame: it passes both kinds to Apply, which
 * finishes the request or follows a redirect into a new hop, and then checks aborts and timeouts.
 * Hop numbers tie an outcome to the hop that produced it, so late ones are dropped.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Engine;

/// <summary>
/// Runs HTTP transfers. Routing: the scripted fake first, then in-process responders by host, then hosts on
/// the "AllowedHosts" setting over the network; anything else fails with "host not allowed". Network
/// transfers run on worker threads; every outcome is applied at the results point of a later frame, in
/// completion order. Timeouts are measured on unscaled real time.
/// </summary>
public sealed class HttpSystem : IDisposable
{
    private readonly EngineContext ctx;
    private readonly Dictionary<string, Func<HttpCall, HttpReply?>> responders = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Used without a lock, like scheduled, held and responders, so requests must be started on the
    /// thread that runs Pump.
    /// </summary>
    private readonly List<HttpRequest> pending = new();
    private readonly List<Scheduled> scheduled = new();
    /// <summary>
    /// Guards arrivals and workerNotes, the two lists that worker tasks write to.
    /// </summary>
    private readonly object gate = new();
    private List<Arrival> arrivals = new();
    /// <summary>
    /// Trades places with arrivals, so outcomes are applied outside the lock. It must be empty
    /// before each swap, because it becomes the list the workers fill.
    /// </summary>
    private List<Arrival> draining = new();
    /// <summary>
    /// Arrivals that came in the same frame as their hop started; they are kept for a later Pump.
    /// </summary>
    private readonly List<Arrival> held = new();
    private HttpClient? client;
    /// <summary>
    /// The settings text from which the allowed set was built; IsAllowed rebuilds the set when it
    /// changes.
    /// </summary>
    private string? allowedSource;
    private HashSet<string> allowed = new(StringComparer.OrdinalIgnoreCase);
    private bool disposed;

    /// <summary>The scripted transport (empty unless a test or substitute scripts it).</summary>
    public FakeHttp Fake { get; } = new();


    /// <summary>
    /// The result of one hop before it is applied. With Error set the request fails; otherwise
    /// Apply decides from Status whether it is a redirect, an HTTP error or a success.
    /// </summary>
    private readonly struct Outcome
    {
        public readonly int Status;
        public readonly byte[]? Bytes;
        public readonly string? Error;
        public readonly string? Location;
        /// <summary>The failure was logged where it was decided; finishing adds no second line.</summary>
        public readonly bool Reported;
        public Outcome(int status, byte[]? bytes, string? error, string? location, bool reported = false)
        { Status = status; Bytes = bytes; Error = error; Location = location; Reported = reported; }
        public static Outcome Fail(string error, int status = 0) => new(status, null, error, null);
        public static Outcome Refused(string error) => new(0, null, error, null, reported: true);
    }

    private readonly struct Scheduled
    {
        public readonly HttpRequest Request;
        /// <summary>
        /// The request's hop number when the outcome was made; Apply ignores the entry if the
        /// request has since moved on.
        /// </summary>
        public readonly int Hop;
        public readonly long Due;
        public readonly Outcome Outcome;
        public Scheduled(HttpRequest r, int hop, long due, Outcome o) { Request = r; Hop = hop; Due = due; Outcome = o; }
    }

    private readonly struct Arrival
    {
        public readonly HttpRequest Request;
        public readonly int Hop;
        public readonly Outcome Outcome;
        public Arrival(HttpRequest r, int hop, Outcome o) { Request = r; Hop = hop; Outcome = o; }
    }

    /// <summary>False on the headless host: allow-listed hosts then fail with "network unavailable".</summary>
    internal bool NetworkEnabled { get; set; }

    internal HttpSystem(EngineContext ctx)
    {
        this.ctx = ctx;
        NetworkEnabled = !ctx.Settings.GetBool("Headless", false);
    }

    /// <summary>Requests not yet done.</summary>
    public int PendingCount => pending.Count;

    public HttpRequest Get(string url) => Start(new HttpRequest(url, "GET", texture: false));

    public HttpRequest GetTexture(string url) => Start(new HttpRequest(url, "GET", texture: true));

    public HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>>? fields)
    {
        var req = new HttpRequest(url, "POST", texture: false);
        var list = new List<KeyValuePair<string, string>>();
        // A field with a null key is dropped and a null value becomes an empty string; null fields
        // give an empty body.
        if (fields is not null)
            foreach (var f in fields)
                if (f.Key is not null) list.Add(new KeyValuePair<string, string>(f.Key, f.Value ?? ""));
        // The same fields are kept in two shapes: the list for the fake and the responders, the
        // encoded bytes for the network.
        req.Form = list;
        req.Body = Encoding.UTF8.GetBytes(EncodeForm(list));
        return Start(req);
    }

    /// <summary>Sends every request for <paramref name="host"/> to an in-process handler (null reply: 404).</summary>
    public void RegisterResponder(string host, Func<HttpCall, HttpReply?> handler)
    {
        if (string.IsNullOrWhiteSpace(host) || handler is null) { Log.Warn("Http.RegisterResponder: no host or handler"); return; }
        // Replaces an earlier handler for the same host. Names are trimmed here and in
        // UnregisterResponder, and compared without regard to case.
        responders[host.Trim()] = handler;
    }

    public void UnregisterResponder(string host)
    {
        if (host is not null) responders.Remove(host.Trim());
    }

    /// <summary>Form fields as application/x-www-form-urlencoded text.</summary>
    public static string EncodeForm(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var sb = new StringBuilder();
        foreach (var f in fields)
        {
            // Even a pair with an empty key and value writes "=", so a non-zero length reliably
            // means that a pair came before.
            if (sb.Length > 0) sb.Append('&');
            sb.Append(FormEscape(f.Key)).Append('=').Append(FormEscape(f.Value ?? ""));
        }
        return sb.ToString();
    }

    /// <summary>
    /// A real plus sign is already escaped as %2B at this point, so turning %20 into + stays
    /// unambiguous: "a b+c" becomes "a+b%2Bc".
    /// </summary>
    private static string FormEscape(string s) => Uri.EscapeDataString(s).Replace("%20", "+", StringComparison.Ordinal);

    private HttpRequest Start(HttpRequest req)
    {
        // Set once per request and not per hop, so the timeout covers the whole chain of
        // redirects.
        req.StartRealTime = ctx.TimeState.RealTime;
        // Added before any check, so a request that fails at once still counts as pending until
        // Pump delivers the error in a later frame.
        pending.Add(req);
        if (disposed) { Schedule(req, 1, Outcome.Fail("aborted")); return req; }
        if (!Uri.TryCreate(req.Url, UriKind.Absolute, out var uri))
        {
            Log.Warn("HTTP " + req.Method + ": not a valid address");
            // No hop has started, so this is scheduled under hop 0, which still matches the
            // request when it is applied.
            Schedule(req, 1, Outcome.Fail("bad url"));
            return req;
        }
        StartHop(req, uri);
        return req;
    }

    /// <summary>Routes one hop (the first address or a redirect target).</summary>
    private void StartHop(HttpRequest req, Uri uri)
    {
        req.CurrentUri = uri;
        // Raising the number makes outcomes of earlier hops stale. It must happen before Schedule
        // or StartNetwork, which record it.
        req.Hop++;
        // DrainArrivalsIfAny compares this with the current frame to hold back a network result
        // that arrives too early.
        req.HopFrame = ctx.TimeState.FrameCount;

        if (uri.IsFile)
        {
            // The file is read now, but its result is still delivered by a later frame's Pump.
            // Only the first address may be a file, not a redirect target.
            Schedule(req, 1, req.Redirects == 0 ? ReadDataFile(req) : Outcome.Fail("redirect not allowed"));
            return;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warn("HTTP " + req.Method + ": unsupported scheme " + uri.Scheme);
            Schedule(req, 1, Outcome.Fail("unsupported scheme"));
            return;
        }

        string host = uri.Host;
        HttpCall? call = null;
        // The call object is built only when the fake has something scripted, and is reused below
        // if the fake declines and a responder takes over.
        if (!Fake.IsEmpty && Fake.TryAnswer(uri, call = MakeCall(req, uri), out var scripted))
        {
            ScheduleReply(req, scripted);
            return;
        }
        if (responders.TryGetValue(host, out var handler))
        {
            HttpReply? reply;
            try { reply = handler(call ?? MakeCall(req, uri)); }
            catch (Exception e)
            {
                // An exception from a handler becomes a failed reply, so it does not escape to the
                // game code that started the request.
                Log.Exception(e, "HTTP responder for " + host);
                reply = HttpReply.Fail("responder failed");
            }
            ScheduleReply(req, reply ?? HttpReply.NotFound());
            return;
        }
        if (IsAllowed(host))
        {
            if (!NetworkEnabled)
            {
                Log.Warn("HTTP " + req.Method + " " + req.LogName + ": no network on the headless host");
                Schedule(req, 1, Outcome.Fail("network unavailable"));
                return;
            }
            StartNetwork(req, uri);
            return;
        }
        Log.Warn(req.Redirects > 0
            ? "HTTP " + req.Method + " " + req.LogName + ": redirect refused, host not allowed: " + host
            : "HTTP " + req.Method + " refused, host not allowed: " + host);
        // Refused marks the outcome as already logged, so that Finish does not repeat the warning
        // above.
        Schedule(req, 1, Outcome.Refused("host not allowed"));
    }

    private static HttpCall MakeCall(HttpRequest req, Uri uri) =>
        new(req.Method, uri.AbsoluteUri, uri.Host, uri.AbsolutePath, uri.Query.TrimStart('?'), req.Form, req.Body, req.IsTextureRequest);

    internal bool IsAllowed(string host)
    {
        string configHost = ctx.Settings["ConfigHost"] ?? "";
        string adHost = ctx.Settings["AdNetworkHost"] ?? "";
        // The line breaks keep the three settings apart, so that text moved from one to another
        // also changes the key.
        string source = (ctx.Settings["AllowedHosts"] ?? "") + "\n" + configHost + "\n" + adHost;
        if (source != allowedSource)
        {
            allowedSource = source;
            allowed = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var name in (ctx.Settings["AllowedHosts"] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                allowed.Add(name);
            // The configuration host counts as allowed; the game checks its scheme before it asks.
            if (Uri.TryCreate(configHost.Trim(), UriKind.Absolute, out var config) && !string.IsNullOrEmpty(config.Host))
                allowed.Add(config.Host);
            // So does the ad network's host, under the same rule as the game's: https, or http to this machine only.
            if (AdNetworkHostOf(adHost) is { } ad) allowed.Add(ad);
        }
        // Whole names are compared, ignoring case: allowing a domain does not allow its
        // subdomains. StartHop passes Uri.Host, which carries no port, so an entry written with a
        // port does not match.
        return allowed.Contains(host);
    }

    /// <summary>The host of an "AdNetworkHost" setting that is https, or http to the loopback; else null.</summary>
    internal static string? AdNetworkHostOf(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting) || !Uri.TryCreate(setting.Trim(), UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host)) return null;
        // Returns the bare host without scheme or port. Plain http to localhost on some port
        // yields "localhost"; plain http to another host yields null.
        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)) return uri.Host;
        return null;
    }

    private void ScheduleReply(HttpRequest req, HttpReply reply)
    {
        // A Failure takes precedence over the status, body and location of the reply.
        var outcome = reply.Failure is not null ? Outcome.Fail(reply.Failure) : new Outcome(reply.Status, reply.Body, null, reply.Location);
        Schedule(req, Math.Max(1, reply.AfterFrames), outcome);
    }

    /// <summary>
    /// Outcomes are due at least one frame ahead: one scheduled in frame 100 with afterFrames 0 or
    /// 1 is applied by the Pump of frame 101.
    /// </summary>
    private void Schedule(HttpRequest req, int afterFrames, Outcome outcome) =>
        scheduled.Add(new Scheduled(req, req.Hop, ctx.TimeState.FrameCount + Math.Max(1, afterFrames), outcome));

    /// <summary>A file:// address inside the persistent data folder, read with the query ignored.</summary>
    private Outcome ReadDataFile(HttpRequest req)
    {
        string? path = ResolveDataFile(req.Url, ctx.App.PersistentDataPath);
        if (path is null)
        {
            Log.Warn("HTTP file address refused: outside the data folder");
            return Outcome.Fail("file not allowed");
        }
        try
        {
            var info = new FileInfo(path);
            // Exists is also false for a directory, so a folder address gives 404 as well.
            if (!info.Exists) return Outcome.Fail("HTTP 404", 404);
            // The size is checked before reading, so an oversized file is not loaded into memory.
            if (info.Length > req.MaxBytes) return Outcome.Fail("too large", 200);
            return new Outcome(200, File.ReadAllBytes(path), null, null);
        }
        catch (Exception e)
        {
            Log.Warn("HTTP " + req.LogName + " could not be read: " + e.GetType().Name);
            return Outcome.Fail("file error");
        }
    }

    /// <summary>The local path of a file address when it lies inside <paramref name="root"/>; otherwise null.</summary>
    internal static string? ResolveDataFile(string url, string root)
    {
        if (string.IsNullOrEmpty(url) || string.IsNullOrEmpty(root)) return null;
        // Cuts off the query and the fragment before parsing, so they do not become part of the
        // file name.
        int cut = url.IndexOfAny(new[] { '?', '#' });
        string bare = cut >= 0 ? url.Substring(0, cut) : url;
        if (!Uri.TryCreate(bare, UriKind.Absolute, out var uri) || !uri.IsFile) return null;
        // A file address naming another machine would mean a network share, so just an empty host
        // or localhost is accepted.
        if (!string.IsNullOrEmpty(uri.Host) && !string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)) return null;
        try
        {
            string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
            string relative = Path.GetRelativePath(fullRoot, Path.GetFullPath(uri.LocalPath));
            // "." is the data folder itself, and a path that is still rooted lies on another
            // drive; neither names a file inside the folder.
            if (relative == "." || Path.IsPathRooted(relative)) return null;
            // Rebuild the path one plain name at a time, refusing links that could lead elsewhere.
            string current = fullRoot;
            foreach (var segment in relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
            {
                string? next = Files.SafeJoin(current, segment);
                if (next is null) return null;
                var fi = new FileInfo(next);
                // Checks each level, folders included, since a link halfway down would lead out of
                // the root as easily as one at the end.
                if (fi.Exists ? fi.LinkTarget is not null : new DirectoryInfo(next).LinkTarget is not null) return null;
                current = next;
            }
            return current;
        }
        catch (Exception)
        {
            // Malformed paths and access errors count as a refusal, so callers have just null to
            // handle.
            return null;
        }
    }

    // ---- network ----

    private HttpClient Client()
    {
        // Created on first use and shared by later transfers, which lets them reuse connections.
        // It is called before the worker task starts, so no lock is taken.
        if (client is not null) return client;
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(HttpRequest.DefaultTimeoutSeconds),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // The client's own timeout is off because Pump measures each request's Timeout. Automatic
        // redirects are off too, so each target passes through FollowRedirect and the host check
        // in StartHop.
        client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        try
        {
            client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue(
                SafeToken(ctx.Settings.Get("ProductName", "Torvan")), SafeToken(ctx.Settings.Get("Version", "1.0"))));
        }
        catch (FormatException) { }
        return client;
    }

    private static string SafeToken(string s)
    {
        var sb = new StringBuilder();
        // Drops characters outside this set, as spaces and most punctuation would break the
        // header: "My Game!" becomes "MyGame". An empty result becomes "x", since a product token
        // may not be empty.
        foreach (char c in s) if (char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_') sb.Append(c);
        return sb.Length == 0 ? "x" : sb.ToString();
    }

    private void StartNetwork(HttpRequest req, Uri uri)
    {
        var cts = new CancellationTokenSource();
        // Releases the source of the previous hop; its transfer has already delivered the redirect
        // that led here.
        req.Cancel?.Dispose();
        req.Cancel = cts;
        // Copied before the task starts, because Finish empties req.Body and a redirect changes
        // the hop and method while a worker might still read them.
        int hop = req.Hop;
        string method = req.Method;
        byte[] body = req.Body;
        var http = Client();
        string logName = req.LogName;
        _ = Task.Run(async () =>
        {
            Outcome o;
            try { o = await Transfer(http, req, uri, method, body, cts.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            catch (HttpRequestException e) { o = Outcome.Fail("network error"); NoteWorkerFailure(logName, e); }
            catch (Exception e) { o = Outcome.Fail("network error"); NoteWorkerFailure(logName, e); }
            lock (gate) arrivals.Add(new Arrival(req, hop, o));
        });
    }

    /// <summary>
    /// Failure messages from workers, guarded by gate and written to the log by DrainArrivalsIfAny
    /// on the Pump thread.
    /// </summary>
    private readonly List<string> workerNotes = new();

    private void NoteWorkerFailure(string logName, Exception e)
    {
        // Exception texts never carry the query here: only the host, the path and the kind of failure are kept.
        string msg = e is HttpRequestException h && h.HttpRequestError != HttpRequestError.Unknown ? h.HttpRequestError.ToString() : e.GetType().Name;
        lock (gate) workerNotes.Add("HTTP " + logName + " failed: " + msg);
    }

    private static async Task<Outcome> Transfer(HttpClient http, HttpRequest req, Uri uri, string method, byte[] body, CancellationToken token)
    {
        using var msg = new HttpRequestMessage(method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
        if (method == "POST")
        {
            msg.Content = new ByteArrayContent(body);
            msg.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        }
        // Returns once the headers are in, so the size can be checked before the body is
        // downloaded.
        using var resp = await http.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        int status = (int)resp.StatusCode;
        // The address is passed on as sent, possibly relative; FollowRedirect resolves it. A 3xx
        // without a Location falls through and ends as an HTTP error.
        if (status >= 300 && status < 400 && resp.Headers.Location is { } loc)
            return new Outcome(status, null, null, loc.OriginalString);
        if (status < 200 || status >= 300) return new Outcome(status, null, null, null);

        long? length = resp.Content.Headers.ContentLength;
        // Refuses early when the server declares too large a size. This also guarantees that the
        // length fits the int cast below.
        if (length is long l && l > req.MaxBytes) return Outcome.Fail("too large", status);
        await using var stream = await resp.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var ms = new MemoryStream(length is long known && known > 0 ? (int)known : 16 * 1024);
        var buffer = new byte[16 * 1024];
        long total = 0;
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
            // The declared length may be missing, so the bytes actually read are counted too, and
            // the transfer stops as soon as the total passes the limit.
            if (total > req.MaxBytes) return Outcome.Fail("too large", status);
            ms.Write(buffer, 0, n);
            // Without a declared length the progress stays at its old value, as there is no total
            // to divide by.
            if (length is long len && len > 0) req.WorkerProgress = (float)Math.Min(1.0, total / (double)len);
        }
        return new Outcome(status, ms.ToArray(), null, null);
    }

    // ---- results point ----

    /// <summary>Applies finished transfers, in completion order, then timeouts and aborts.</summary>
    internal void Pump()
    {
        // Even with no request waiting, late arrivals and worker notes are drained so that they do
        // not pile up.
        if (pending.Count == 0 && scheduled.Count == 0 && held.Count == 0) { DrainArrivalsIfAny(); return; }
        long frame = ctx.TimeState.FrameCount;

        // The count is fixed first, because Apply can follow a redirect and append to scheduled
        // during the loop. Entries not yet due are moved down to index w, keeping their order.
        int n = scheduled.Count, w = 0;
        for (int i = 0; i < n; i++)
        {
            var s = scheduled[i];
            if (s.Due <= frame) Apply(s.Request, s.Hop, s.Outcome);
            else scheduled[w++] = s;
        }
        // Moves the entries appended during the loop down behind the kept ones. With three old
        // entries, one of them kept, and one new, w ends at 2 and the last two slots are removed.
        for (int i = n; i < scheduled.Count; i++) scheduled[w++] = scheduled[i];
        if (w < scheduled.Count) scheduled.RemoveRange(w, scheduled.Count - w);

        DrainArrivalsIfAny();

        // Timeouts come after the results, so an outcome that is ready in the same frame wins over
        // the timeout.
        double now = ctx.TimeState.RealTime;
        // The index moves on only for requests that stay; Finish removes the current one, and the
        // next slides into its place.
        for (int i = 0; i < pending.Count;)
        {
            var r = pending[i];
            if (r.IsDone) { pending.RemoveAt(i); continue; }
            if (r.AbortRequested) { Finish(r, 0, null, "aborted", log: false); continue; }
            // The small margin lets a request time out on the frame that reaches its limit
            // exactly, despite rounding in the clock sum.
            if (now - r.StartRealTime + 1e-9 >= r.Timeout) { Finish(r, 0, null, "timeout", log: true); continue; }
            r.DownloadProgress = r.WorkerProgress;
            i++;
        }
    }

    private void DrainArrivalsIfAny()
    {
        if (held.Count == 0)
        {
            lock (gate)
            {
                if (workerNotes.Count > 0) { foreach (var note in workerNotes) Log.Warn(note); workerNotes.Clear(); }
                if (arrivals.Count == 0) return;
                (arrivals, draining) = (draining, arrivals);
            }
        }
        else
        {
            lock (gate)
            {
                if (workerNotes.Count > 0) { foreach (var note in workerNotes) Log.Warn(note); workerNotes.Clear(); }
                (arrivals, draining) = (draining, arrivals);
            }
            // Held arrivals completed earlier, so they go in front to keep completion order.
            // Clearing held afterwards lets the loop below fill it again.
            draining.InsertRange(0, held);
            held.Clear();
        }
        long frame = ctx.TimeState.FrameCount;
        foreach (var a in draining)
        {
            if (a.Request.IsDone || a.Request.Hop != a.Hop) continue;
            // The hop began in this very frame, for instance through a redirect applied a moment
            // ago, so its result waits for a later one.
            if (frame <= a.Request.HopFrame) { held.Add(a); continue; }
            Apply(a.Request, a.Hop, a.Outcome);
        }
        draining.Clear();
    }

    private void Apply(HttpRequest req, int hop, in Outcome o)
    {
        if (req.IsDone || req.Hop != hop) return;
        // An abort outranks a result that has already arrived, even a successful one.
        if (req.AbortRequested) { Finish(req, 0, null, "aborted", log: false); return; }
        if (o.Error is not null) { Finish(req, o.Status, null, o.Error, log: !o.Reported); return; }
        int status = o.Status;
        if (status >= 300 && status < 400 && !string.IsNullOrEmpty(o.Location))
        {
            FollowRedirect(req, status, o.Location!);
            return;
        }
        if (status < 200 || status >= 300)
        {
            Finish(req, status, null, "HTTP " + status.ToString(System.Globalization.CultureInfo.InvariantCulture), log: true);
            return;
        }
        byte[] bytes = o.Bytes ?? Array.Empty<byte>();
        // The network path checks the size while reading; this check also covers bodies from the
        // fake and the responders.
        if (bytes.Length > req.MaxBytes) { Finish(req, status, null, "too large", log: true); return; }
        Finish(req, status, bytes, null, log: false);
    }

    private void FollowRedirect(HttpRequest req, int status, string location)
    {
        // Five redirects are followed; a sixth ends the request with the status of that last
        // redirect response.
        if (req.Redirects >= HttpRequest.MaxRedirects) { Finish(req, status, null, "too many redirects", log: true); return; }
        if (!Uri.TryCreate(req.CurrentUri, location, out var next)
            || (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps))
        {
            Finish(req, status, null, "redirect not allowed", log: true);
            return;
        }
        // A secure transfer never continues in the clear, except to this machine itself.
        if (req.CurrentUri?.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp && !next.IsLoopback)
        {
            Log.Warn("HTTP " + req.Method + " " + req.LogName + ": redirect refused, from https to http on " + next.Host);
            Finish(req, status, null, "redirect not allowed", log: false);
            return;
        }
        // Counted before StartHop, which uses the number to refuse file targets and to word its
        // log message.
        req.Redirects++;
        // These redirects continue as a GET without the form, as browsers do. 307 and 308 keep the
        // method and the body, so a POST is sent again.
        if (status == 303 || ((status == 301 || status == 302) && req.Method == "POST"))
        {
            req.Method = "GET";
            req.Body = Array.Empty<byte>();
            req.Form = Array.Empty<KeyValuePair<string, string>>();
        }
        StartHop(req, next);
    }

    private void Finish(HttpRequest req, int status, byte[]? bytes, string? error, bool log)
    {
        if (log && error is not null) Log.Warn("HTTP " + req.Method + " " + req.LogName + ": " + error);
        req.Finish(status, bytes, error);
        // Removes the request at once, so code that calls this while looping over pending must not
        // advance its index.
        pending.Remove(req);
    }

    public void Dispose()
    {
        // From here on Start answers new requests with "aborted". The transfers under way are
        // cancelled before the client they use is disposed.
        disposed = true;
        foreach (var r in pending)
        {
            try { r.Cancel?.Cancel(); } catch (ObjectDisposedException) { }
        }
        client?.Dispose();
        client = null;
    }
}

/// <summary>HTTP for game code: requests a sequence can wait on, polled per frame.</summary>
public static class Http
{
    /// <summary>
    /// Looked up on each call, so these helpers follow whichever engine context is current and keep
    /// no state of their own.
    /// </summary>
    private static HttpSystem S => EngineContext.Current.Http;

    public static HttpRequest Get(string url) => S.Get(url);
    public static HttpRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields) => S.PostForm(url, fields);
    /// <summary>Like <see cref="Get"/>, with the picture size cap.</summary>
    public static HttpRequest GetTexture(string url) => S.GetTexture(url);
    /// <summary>Whether the network routing lets requests reach this host ("AllowedHosts", the configuration and ad hosts).</summary>
    public static bool IsAllowedHost(string host) => !string.IsNullOrEmpty(host) && S.IsAllowed(host);
    public static void RegisterResponder(string host, Func<HttpCall, HttpReply?> handler) => S.RegisterResponder(host, handler);
    public static void UnregisterResponder(string host) => S.UnregisterResponder(host);
    /// <summary>The scripted transport of the running engine.</summary>
    public static FakeHttp Fake => S.Fake;
}
