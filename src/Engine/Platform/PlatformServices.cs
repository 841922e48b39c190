namespace Engine;

/// <summary>Game-facing entry to the platform services the host registered.</summary>
public static class Platform
{
    /// <summary>The services of the current engine. Check a service exists, then call it through its interface.</summary>
    public static PlatformServices Services => EngineContext.Current.Services;
    public static ServiceJournal Journal => EngineContext.Current.Services.Journal;
    public static PlatformOverlays Overlays => EngineContext.Current.Services.Overlays;
}

/// <summary>How the local substitutes decide outcomes: overlays and a settings file, or scripted hooks.</summary>
public enum SubstituteMode { Desktop, Headless }

/// <summary>
/// The registry of platform services, and the machinery every service shares: request tokens, results held
/// back until phase 4 of a later frame, the journal and the platform overlays.
/// </summary>
public sealed class PlatformServices
{
    private readonly EngineContext ctx;
    private readonly Dictionary<Type, object> services = new();

    // Requests still waiting for their one result, by token: the frame they were made in.
    private readonly Dictionary<long, long> open = new();
    private readonly List<QueuedResult> queued = new();
    private readonly List<QueuedResult> due = new();
    private long lastToken;
    private long lastSequence;

    private struct QueuedResult
    {
        public long Token;
        public long IssueFrame;
        public double DueRealTime;
        public long Sequence;
        public string Outcome;
        public Action Deliver;
    }

    public ServiceJournal Journal { get; } = new();
    public PlatformOverlays Overlays { get; }

    /// <summary>The local substitutes registered by the last Register…Substitutes call (tests reach their hooks here).</summary>
    public LocalSubstitutes? Substitutes { get; private set; }

    internal EngineContext Context => ctx;

    internal PlatformServices(EngineContext ctx)
    {
        this.ctx = ctx;
        Overlays = new PlatformOverlays(ctx);
    }

    // ---- registry ----

    /// <summary>Host: registers (or replaces) the service behind interface <typeparamref name="T"/>.</summary>
    public void Register<T>(T service) where T : class => services[typeof(T)] = service;

    public bool Unregister<T>() where T : class => services.Remove(typeof(T));

    public bool TryGet<T>(out T service) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s) && s is T t) { service = t; return true; }
        service = null!;
        return false;
    }

    /// <summary>The service behind <typeparamref name="T"/>, or null when the host has none.</summary>
    public T? Get<T>() where T : class => TryGet<T>(out var s) ? s : null;

    public bool Has<T>() where T : class => services.ContainsKey(typeof(T));

    /// <summary>Removes every service and drops requests still waiting.</summary>
    public void Clear()
    {
        services.Clear();
        open.Clear();
        queued.Clear();
        Overlays.Clear();
        Substitutes = null;
    }

    /// <summary>Registers the desktop substitutes: overlays, a settings file (services.json) and files in the data folder.</summary>
    public LocalSubstitutes RegisterDesktopSubstitutes(string? dataFolder = null) =>
        RegisterSubstitutes(SubstituteMode.Desktop, dataFolder ?? ctx.App.PersistentDataPath);

    /// <summary>Registers the headless substitutes: outcomes come from scripted hooks.</summary>
    public LocalSubstitutes RegisterHeadlessSubstitutes(string? dataFolder = null) =>
        RegisterSubstitutes(SubstituteMode.Headless, dataFolder ?? ctx.App.PersistentDataPath);

    private LocalSubstitutes RegisterSubstitutes(SubstituteMode mode, string dataFolder)
    {
        Clear();
        var settings = mode == SubstituteMode.Desktop ? ServiceSettings.Load(dataFolder) : new ServiceSettings();
        var s = new LocalSubstitutes(this, mode, dataFolder, settings);
        Register<IAdverts>(s.Adverts);
        Register<IStore>(s.Store);
        Register<IGamesService>(s.Games);
        Register<IAnalytics>(s.Analytics);
        Register<IRemoteValues>(s.Remote);
        if (mode == SubstituteMode.Headless) Register<IPush>(s.Push);
        Register<INotifications>(s.Notifications);
        Register<IToast>(s.Toast);
        Register<IShare>(s.Share);
        Register<IHostPage>(s.HostPage);
        Register<ITrustedTime>(s.TrustedTime);
        Register<ICoinsVideo>(s.CoinsVideo);
        Register<INativeMessages>(s.NativeMessages);
        Substitutes = s;
        Journal.Add("services.registered mode=" + (mode == SubstituteMode.Desktop ? "desktop" : "headless"));
        return s;
    }

    // ---- requests and results ----

    /// <summary>Opens a request made now; its one result can come no earlier than phase 4 of the next frame.</summary>
    internal long Open()
    {
        long token = ++lastToken;
        open[token] = ctx.TimeState.FrameCount;
        return token;
    }

    internal bool IsOpen(long token) => open.ContainsKey(token);

    /// <summary>
    /// Gives a request its result. It is delivered at phase 4 of a frame after the request's, once
    /// <paramref name="delaySeconds"/> of real time have passed. A second result for the same token is ignored.
    /// </summary>
    internal bool Resolve(long token, string outcome, Action deliver, double delaySeconds = 0)
    {
        if (!open.Remove(token, out long issueFrame))
        {
            Journal.Add(outcome + " ignored (duplicate or unknown token)");
            return false;
        }
        queued.Add(new QueuedResult
        {
            Token = token,
            IssueFrame = issueFrame,
            DueRealTime = ctx.TimeState.RealTime + Math.Max(0, delaySeconds),
            Sequence = ++lastSequence,
            Outcome = outcome,
            Deliver = deliver,
        });
        return true;
    }

    /// <summary>A result that answers no request (a notice, a pushed message): delivered at the next phase 4.</summary>
    internal void Notify(string outcome, Action deliver) => Resolve(Open(), outcome, deliver);

    /// <summary>Phase 4: counts down the overlays, routes the pointer to them, then delivers due results in completion order.</summary>
    internal void Pump()
    {
        Overlays.Update();
        Overlays.RoutePointer();
        Substitutes?.HostPage.Pump();
        if (queued.Count == 0) return;

        long frame = ctx.TimeState.FrameCount;
        double now = ctx.TimeState.RealTime;
        due.Clear();
        for (int i = queued.Count - 1; i >= 0; i--)
        {
            var q = queued[i];
            if (q.IssueFrame < frame && q.DueRealTime <= now + 1e-9)
            {
                due.Add(q);
                queued.RemoveAt(i);
            }
        }
        if (due.Count == 0) return;
        if (due.Count > 1) due.Sort(static (a, b) => a.DueRealTime != b.DueRealTime ? a.DueRealTime.CompareTo(b.DueRealTime) : a.Sequence.CompareTo(b.Sequence));
        for (int i = 0; i < due.Count; i++)
        {
            var q = due[i];
            Journal.Add(q.Outcome);
            try { q.Deliver(); }
            catch (Exception e) { ctx.World.Report(e, null, "service result " + q.Outcome); }
        }
        due.Clear();
    }

    /// <summary>Requests still waiting for a result.</summary>
    public int OpenRequestCount => open.Count;
    /// <summary>Results decided but not yet delivered.</summary>
    public int QueuedResultCount => queued.Count;
}

/// <summary>Every call made to a service and every outcome delivered, in order, for tests and diagnostics.</summary>
public sealed class ServiceJournal
{
    private readonly List<string> entries = new();
    public int MaxEntries { get; set; } = 10000;

    public IReadOnlyList<string> Entries => entries;

    public void Add(string entry)
    {
        if (entries.Count >= MaxEntries) entries.RemoveRange(0, MaxEntries / 2);
        entries.Add(entry);
    }

    public bool Contains(string entry) => entries.Contains(entry);

    /// <summary>Entries starting with <paramref name="prefix"/>, in order.</summary>
    public IReadOnlyList<string> StartingWith(string prefix) => entries.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void Clear() => entries.Clear();
}
