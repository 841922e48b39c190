namespace Engine;

/// <summary>Fixed points of a frame, in order.</summary>
public static class EnginePhase
{
    public const int Idle = 0, Clock = 1, Platform = 2, Input = 3, Results = 4, Loads = 5, Physics = 6, Frame = 7,
        DelayedCalls = 8, Sequences = 9, Animation = 10, AfterFrame = 11, Destroy = 12, Render = 13, EndOfFrame = 14, Present = 15;
}

/// <summary>
/// Everything one running engine owns. The static facades (World, Time, Input, ...) read the context of the
/// current thread, so independent engines can run side by side in tests.
/// </summary>
public sealed class EngineContext : IDisposable
{
    [ThreadStatic] private static EngineContext? current;

    /// <summary>The engine of this thread; a bare headless one is made on first use.</summary>
    public static EngineContext Current
    {
        get => current ??= new EngineContext(new EngineSettings(), new ManualClock());
        internal set => current = value;
    }

    public static bool HasCurrent => current is not null;

    public EngineSettings Settings { get; }
    public IHostClock HostClock { get; internal set; }
    public LogState LogState { get; } = new();
    public TimeState TimeState { get; } = new();
    public WorldState World { get; }
    public MessageDispatcher Messages { get; }
    public SequenceRunner Sequences { get; }
    public DelayedCalls DelayedCalls { get; }
    public SceneManager SceneManager { get; }
    public AppState App { get; }
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public Physics2DWorld Physics2D { get; }
    public TweenSystem Tweens { get; }
    public ClipSystem Clips { get; }
    public ParticleSystemRunner Particles { get; }
    public AudioSystem Audio { get; }
    public RenderRegistry Render { get; }
    public GuiState Gui { get; } = new();
    public HttpSystem Http { get; }
    public PlatformServices Services { get; }
    public PrefsStore Prefs { get; }

    internal Dictionary<string, object> ResourceTable { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads back the frame just drawn; set by a host that can (null: no read-back).</summary>
    public IFrameReader? FrameReader { get; set; }

    /// <summary>The phase being run (see <see cref="EnginePhase"/>).</summary>
    public int Phase { get; internal set; }

    public EngineContext(EngineSettings settings, IHostClock clock)
    {
        Settings = settings;
        HostClock = clock;
        World = new WorldState(this);
        Messages = new MessageDispatcher(this);
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCalls(this);
        SceneManager = new SceneManager(this);
        App = new AppState(this);
        Physics = new PhysicsWorld(this);
        Physics2D = new Physics2DWorld(this);
        Tweens = new TweenSystem(this);
        Clips = new ClipSystem(this);
        Particles = new ParticleSystemRunner(this);
        Audio = new AudioSystem(this);
        Render = new RenderRegistry(this);
        Http = new HttpSystem(this);
        Services = new PlatformServices(this);
        Prefs = new PrefsStore(this);
        Render.AddSource(Particles);
    }

    /// <summary>Makes this the engine of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public void Dispose()
    {
        Http.Dispose();
        LogState.Dispose();
        if (ReferenceEquals(current, this)) current = null;
    }
}

/// <summary>Settings from the command line and settings.json: plain string keys and values.</summary>
public sealed class EngineSettings
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    public string? this[string key]
    {
        get => values.TryGetValue(key, out var v) ? v : null;
        set { if (value is null) values.Remove(key); else values[key] = value; }
    }

    public string Get(string key, string fallback) => values.TryGetValue(key, out var v) ? v : fallback;

    public bool GetBool(string key, bool fallback) =>
        values.TryGetValue(key, out var v) ? v is "1" or "true" or "True" or "on" or "yes" : fallback;

    public int GetInt(string key, int fallback) =>
        values.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i) ? i : fallback;

    public IReadOnlyDictionary<string, string> All => values;
}
