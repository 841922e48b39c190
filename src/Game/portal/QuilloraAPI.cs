using System.Collections;
using System.Globalization;
using com.quillora;
using com.quillora.awards;
using com.quillora.currencies;

namespace Torvan;

/// <summary>
/// The portal client's hub, on the scene object "QuilloraAPI": it owns the portal services and the screen-grab
/// switcher, ticks their update pools, sends the hub's own requests and routes every notice the hosting page
/// sends. Outside a page nothing arrives and the requests are only journalled.
/// </summary>
public partial class QuilloraAPI : Behaviour
{
    private ICurrenciesAPI? _currencies;
    private IAwardsAPI _awards = null!;
    private Storage _storage = null!;
    private VQSocial _social = null!;
    private VQLeaderboards _leaderboards = null!;
    private readonly List<AbstractUpdateable> _updateables = new();
    private readonly List<AbstractUpdateable> _updatePool = new();
    private readonly List<AbstractUpdateable> _lateUpdatePool = new();
    private readonly List<AbstractUpdateable> _endOfFramePool = new();
    private FlashSwitcher _flashSwitcher = null!;
    public bool dontDestroyOnLoad = true;

    public event EventHandler<EmbedVariablesEventArgs>? EmbedVariablesReceived;
    public event EventHandler<UserDetailsEventArgs>? UserDetailsReceived;
    public event EventHandler<UserDetailsEventArgs>? LogInCompleted;
    public event EventHandler<UserDetailsEventArgs>? SignUpCompleted;
    public event EventHandler? LogInCancelled;
    public event EventHandler? HighscoresClosed;
    public event EventHandler<HighscoresEventArgs>? HighscoresReceived;
    public event EventHandler<FailedEventArgs>? HighscoresFailed;
    public event EventHandler<MessageEventArgs>? HighscoresError;
    public event EventHandler<UndefinedEventArgs>? UndefinedEvent;

    private int _poolCount;
    private int _i;

    private IHostPage? page;
    private Action<string>? receiveNotice;
    private EventHandler<UpdateEventArgs>? onUpdatePoolRequested;

    public IAwardsAPI Awards => _awards;
    public ICurrenciesAPI? Currencies => _currencies;
    public Storage storage => _storage;
    public VQSocial social => _social;
    public VQLeaderboards leaderboards => _leaderboards;
    public FlashSwitcher FlashSwitcher => _flashSwitcher;

    protected override void OnCreate()
    {
        if (dontDestroyOnLoad) World.KeepAcrossLoads(SceneObject);
        onUpdatePoolRequested = OnUpdatePoolRequested;
        _flashSwitcher = new FlashSwitcher();
        _flashSwitcher.updatePoolRequested += onUpdatePoolRequested;
        _awards = new SilentAwards();
        _storage = new Storage();
        _storage.Get += e => JSCaller.Call(NoticeID.STORAGE_GET, e.data);
        _storage.Set += e => JSCaller.Call(NoticeID.STORAGE_SET, e.data);
        _storage.Delete += e => JSCaller.Call(NoticeID.STORAGE_DELETE, e.data);
        _social = new VQSocial();
        _leaderboards = new VQLeaderboards();
        ConnectToPage();
    }

    // Notices come only from the page bridge; one hub receives them.
    private void ConnectToPage()
    {
        page = Platform.Services.Get<IHostPage>();
        if (page is null) return;
        if (page.NoticeText is not null)
        {
            Log.Warn("QuilloraAPI: another hub already receives page notices");
            page = null;
            return;
        }
        receiveNotice = OnJSNotification;
        page.NoticeText = receiveNotice;
    }

    protected override void OnFirstFrame()
    {
        PortalLog.Trace("-> QuilloraAPI::Start()");
        StartSequence(EndOfFrameTicks());
        string? address = Platform.Services.Get<IHostPage>()?.PageAddress;
        string host = address is not null && Uri.TryCreate(address, UriKind.Absolute, out var uri) ? uri.Host : LogText.Cut(address);
        Log.Info(address is null ? "Portal: hub ready (no host page)" : "Portal: hub ready (page " + LogText.Cut(host) + ")");
    }

    protected override void OnDestroyed()
    {
        if (page is not null && ReferenceEquals(page.NoticeText, receiveNotice)) page.NoticeText = null;
        page = null;
    }

    // ---- ticks ----

    protected override void OnFrame() => Tick(_updatePool);

    // One sequence for the hub's life: the end-of-frame pool is ticked after each frame is drawn.
    private IEnumerator EndOfFrameTicks()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            Tick(_endOfFramePool);
        }
    }

    // By index over the count taken before the loop; an updateable may leave the pool in its own tick, and the one
    // that moves into its place waits for the next tick.
    private void Tick(List<AbstractUpdateable> pool)
    {
        _poolCount = pool.Count;
        for (_i = 0; _i < _poolCount && _i < pool.Count; _i++)
        {
            try { pool[_i].Update(); }
            catch (Exception e) { Log.Exception(e, "a portal updateable"); }
        }
    }

    /// <summary>The pool an updateable sits in now, by id (tests and the check scene read it).</summary>
    public int PoolCount(int poolId) => PoolOf(poolId)?.Count ?? 0;

    private List<AbstractUpdateable>? PoolOf(int id) => id switch
    {
        UpdatePoolId.UPDATE => _updatePool,
        UpdatePoolId.LATE_UPDATE => _lateUpdatePool,
        UpdatePoolId.END_OF_FRAME => _endOfFramePool,
        _ => null,
    };

    public void OnUpdatePoolRequested(object? sender, UpdateEventArgs e)
    {
        if (sender is not AbstractUpdateable u) return;
        int requested = e.RequestedUpdatePool;
        if (requested == u.currentUpdatePool) return;
        if (PoolOf(u.currentUpdatePool) is { } current && !current.Remove(u))
        {
            Log.Warn("-> QuilloraAPI::OnUpdatePoolRequested - removal from current Pool failed!");
            return;
        }
        u.currentUpdatePool = UpdatePoolId.NONE;
        PoolOf(requested)?.Add(u);
        u.currentUpdatePool = requested;
        PortalLog.Trace("-> QuilloraAPI::OnUpdatePoolRequested - [" + u + "].currentUpdatePool = " + requested.ToString(CultureInfo.InvariantCulture));
    }

    // ---- services ----

    /// <summary>Registers a currency or awards service; an updateable service's updateable joins the hub's list.</summary>
    public void AddService(AbstractService service)
    {
        PortalLog.Trace("QuilloraAPI::AddService(...)");
        if (service is IAwardsAPI awards)
        {
            PortalLog.Trace("QuilloraAPI::AddService(...) - Adding Awards");
            if (service is QuilloraAwards) service.SetFlashSwitcher(_flashSwitcher);
            _awards = awards;
        }
        else if (service is ICurrenciesAPI currencies)
        {
            service.SetFlashSwitcher(_flashSwitcher);
            _currencies = currencies;
        }
        PortalLog.Trace("QuilloraAPI::AddService(...) - _updateables.Count: " + _updateables.Count.ToString(CultureInfo.InvariantCulture));
        if (service is AbstractUpdateableService updateableService)
        {
            var u = updateableService.Updateable;
            _updateables.Add(u);
            u.updatePoolRequested += onUpdatePoolRequested;
        }
    }
}
