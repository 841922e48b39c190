namespace Ravix.Core;

/// <summary>
/// A clock that advances by the real elapsed time, capped per frame, times its own speed factor. Several parties
/// can pause it at once; while paused it neither advances nor reports a step.
/// </summary>
public class TimeSource
{
    private double lastPauseTime;
    private double totalPauseTime;
    private double realTime;
    private float totalTime;
    private float deltaTime;
    private float timeMultiplier = 1f;
    private int pauseCounter;
    private float maxDeltaTime = 1f / 12f;
    private bool lockPause;

    public float TotalTime => totalTime;
    public float DeltaTime => pauseCounter > 0 ? 0f : deltaTime;
    public bool IsPaused => pauseCounter > 0;
    public int PauseCount => pauseCounter;
    public float MaxDeltaTime { get => maxDeltaTime; set => maxDeltaTime = MathF.Max(0f, value); }

    public bool IsMaster
    {
        get
        {
            var tm = TimeManager.Instance;
            return tm != null && ReferenceEquals(tm.MasterSource, this);
        }
    }

    /// <summary>0 while paused. Setting stores at least 0; on the master it also sets the engine time scale, even while paused.</summary>
    public float TimeMultiplier
    {
        get => pauseCounter > 0 ? 0f : timeMultiplier;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warn("TimeSource: ignored a non-finite time multiplier");
                return;
            }
            timeMultiplier = MathF.Max(0f, value);
            if (IsMaster) Time.Scale = timeMultiplier;
        }
    }

    protected virtual void OnPause() { }
    protected virtual void OnResume() { }

    private static double Now => Time.RealTime;

    public void Reset()
    {
        lastPauseTime = Now;
        realTime = Now;
        totalPauseTime = 0;
        totalTime = 0;
        deltaTime = 0;
        timeMultiplier = 1f;
    }

    /// <summary>One step; called once per frame by the time manager.</summary>
    public void Update()
    {
        if (pauseCounter > 0) return;
        double now = Now - totalPauseTime;
        double step = System.Math.Min(maxDeltaTime, now - realTime) * timeMultiplier;
        realTime = now;
        totalTime = (float)(totalTime + step);
        deltaTime = (float)step;
    }

    public void Pause()
    {
        if (pauseCounter == 0 && !lockPause)
        {
            lockPause = true;
            lastPauseTime = Now;
            if (IsMaster)
            {
                Time.Scale = 0f;
                TimeManager.Instance!.OnGamePaused();
            }
            OnPause();
            pauseCounter++;
            lockPause = false;
        }
        else pauseCounter++;
    }

    /// <summary>Ends one pause. A resume without an outstanding pause changes nothing.</summary>
    public void Resume()
    {
        Asserts.Assert(pauseCounter > 0, "Resume without a pause");
        if (pauseCounter <= 0) return;
        pauseCounter--;
        if (pauseCounter != 0) return;
        totalPauseTime += Now - lastPauseTime;
        if (IsMaster)
        {
            Time.Scale = timeMultiplier;
            TimeManager.Instance!.OnGameResumed();
        }
        OnResume();
    }
}

/// <summary>Owns the master clock and the other clocks and steps them all once per frame, before any other behaviour.</summary>
[RunOrder(-100000)]
public class TimeManager : Behaviour
{
    [ThreadStatic] private static TimeManager? instance;

    public bool managefocus = true;
    private bool appIsPaused;
    private bool appIsFocused = true;
    private TimeSource masterSource = null!;
    private List<TimeSource> sources = null!;

    public static TimeManager? Instance => instance;

    public TimeSource MasterSource
    {
        get => masterSource;
        set
        {
            if (masterSource is not null && value is not null)
            {
                if (!masterSource.IsPaused && value.IsPaused) OnGamePaused();
                else if (masterSource.IsPaused && !value.IsPaused) OnGameResumed();
            }
            if (value is not null) masterSource = value;
        }
    }

    public IReadOnlyList<TimeSource> Sources => sources;

    protected override void OnCreate()
    {
        Asserts.Assert(instance == null, "a second time manager");
        instance = this;
        appIsPaused = false;
        appIsFocused = true;
        masterSource = new TimeSource();
        sources = new List<TimeSource> { masterSource };
    }

    public void AddSource(TimeSource source)
    {
        if (source is null) return;
        sources.Add(source);
    }

    public bool RemoveSource(TimeSource source) => sources.Remove(source);

    public void OnGamePaused() => BroadcastUnderLevelRoot("OnPause");
    public void OnGameResumed() => BroadcastUnderLevelRoot("OnResume");

    private static void BroadcastUnderLevelRoot(string message)
    {
        var lr = Torvan.LevelRoot.Instance;
        if (lr == null) return;
        lr.Root.Broadcast(message, ReceiverRule.Optional);
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < sources.Count; i++) sources[i].Update();
    }

    protected override void OnAppPause(bool paused)
    {
        bool was = appIsPaused;
        appIsPaused = paused;
        if (!was && paused) masterSource.Pause();
        else if (was && !paused) masterSource.Resume();
    }

    protected override void OnAppFocus(bool focused)
    {
        // This build never runs on the phone platform and does not count as running in the background.
        const bool runsInBackground = false, onPhone = false;
        if (runsInBackground || !managefocus || onPhone) return;
        bool was = appIsFocused;
        appIsFocused = focused;
        if (was && !focused) masterSource.Pause();
        else if (!was && focused) masterSource.Resume();
    }

    protected override void OnDestroyed()
    {
        Asserts.Assert(ReferenceEquals(instance, this), "time manager registration");
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
