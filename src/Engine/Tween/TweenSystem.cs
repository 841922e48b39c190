namespace Engine;

/// <summary>How a tween repeats.</summary>
public enum LoopType { None, Restart, PingPong }

/// <summary>
/// Runs the tweens of one engine in the animation phase on scaled frame time. Records are pooled, so a running
/// set of tweens allocates nothing per frame.
/// </summary>
public sealed class TweenSystem
{
    private readonly EngineContext ctx;
    private readonly List<TweenRecord> active = new();
    private readonly Stack<TweenRecord> pool = new();
    private bool stepping;
    private bool anyDead;

    internal TweenSystem(EngineContext ctx) => this.ctx = ctx;

    internal enum Kind { Value, MoveLocalAxis, MoveLocal, MoveAxis, Move, Scale }

    internal sealed class TweenRecord
    {
        public int Version;
        public bool Live;
        public Kind Kind;
        public SceneObject Target = null!;
        public string Method = "OnUpdate";
        public int Axis;
        public Vec3 From, To;
        public bool FromCaptured;
        public float Duration, Delay;
        public double Elapsed;
        public Ease Ease;
        public LoopType Loop;
        public int LoopCount = 1;
        public bool Applied;       // zero-length: end value already set, completion due at the next step
        public SceneObject? CompleteTarget;
        public string? CompleteMethod;
        public object? CompleteArg;

        public void Reset()
        {
            Live = false;
            Target = null!;
            Method = "OnUpdate";
            Axis = 0;
            From = To = default;
            FromCaptured = false;
            Duration = Delay = 0f;
            Elapsed = 0;
            Ease = Ease.Linear;
            Loop = LoopType.None;
            LoopCount = 1;
            Applied = false;
            CompleteTarget = null;
            CompleteMethod = null;
            CompleteArg = null;
        }
    }

    /// <summary>Tweens not yet ended (delayed ones and ones waiting to report completion included).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++) if (active[i].Live) n++;
            return n;
        }
    }

    // ------------------------------------------------------------------ creation

    internal Tween Start(SceneObject target, Kind kind, int axis, Vec3 from, Vec3 to, float duration, bool fromGiven, string? method)
    {
        var r = pool.Count > 0 ? pool.Pop() : new TweenRecord();
        r.Live = true;
        r.Kind = kind;
        r.Target = target;
        r.Axis = axis;
        r.From = from;
        r.To = to;
        r.FromCaptured = fromGiven;
        r.Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        if (method is not null) r.Method = method;
        active.Add(r);
        if (r.Duration <= 0f)
        {
            // Nothing to wait for: the end value applies inside the call; the completion follows at the next step.
            if (!r.FromCaptured) Capture(r);
            Apply(r, 1f);
            r.Applied = true;
        }
        return new Tween(this, r, r.Version);
    }

    internal void SetDelay(TweenRecord r, float delay)
    {
        if (r.Applied || r.Elapsed > 0) return; // already under way
        r.Delay = float.IsFinite(delay) ? MathF.Max(0f, delay) : 0f;
    }

    // ------------------------------------------------------------------ control

    internal bool IsRunning(SceneObject target)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Live && ReferenceEquals(r.Target, target)) return true;
        }
        return false;
    }

    /// <summary>Ends every tween of the object without completing it.</summary>
    internal void Stop(SceneObject target)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Live && ReferenceEquals(r.Target, target)) Kill(r);
        }
        if (!stepping) Compact();
    }

    internal void StopAll()
    {
        for (int i = 0; i < active.Count; i++) if (active[i].Live) Kill(active[i]);
        if (!stepping) Compact();
    }

    internal void Kill(TweenRecord r)
    {
        if (!r.Live) return;
        r.Live = false;
        r.Version++;
        anyDead = true;
    }

    // ------------------------------------------------------------------ stepping

    /// <summary>Advances every tween by the scaled frame delta.</summary>
    internal void Step(float dt)
    {
        _ = ctx;
        if (active.Count == 0) return;
        if (!(dt >= 0f) || !float.IsFinite(dt)) dt = 0f;
        stepping = true;
        try
        {
            // Tweens started during this step wait for the next one.
            int n = active.Count;
            for (int i = 0; i < n; i++)
            {
                var r = active[i];
                if (!r.Live) continue;
                if (r.Target.destroyed) { Kill(r); continue; } // ends silently
                if (r.Applied) { Finish(r); continue; }
                Advance(r, dt);
            }
        }
        finally
        {
            stepping = false;
        }
        if (anyDead) Compact();
    }

    private void Advance(TweenRecord r, float dt)
    {
        r.Elapsed += dt;
        double t = r.Elapsed - r.Delay;
        if (t < 0) return;
        if (!r.FromCaptured) Capture(r);
        const double eps = 1e-6;
        if (r.Duration <= 0f) { Apply(r, 1f); Finish(r); return; }

        bool infinite = r.Loop != LoopType.None && r.LoopCount < 0;
        int legs = r.Loop == LoopType.None ? 1 : Math.Max(1, r.LoopCount);
        double legsDone = t / r.Duration;
        if (!infinite && legsDone + eps >= legs)
        {
            // The last leg ends at the end value, or back at the start after an even number of ping-pong legs.
            bool atStart = r.Loop == LoopType.PingPong && legs % 2 == 0;
            Apply(r, atStart ? 0f : 1f, raw: true);
            if (r.Live) Finish(r);
            return;
        }
        long leg = (long)Math.Floor(legsDone);
        float frac = (float)(legsDone - leg);
        if (r.Loop == LoopType.PingPong && (leg & 1) == 1) frac = 1f - frac; // the way back retraces the way out
        Apply(r, frac);
    }

    /// <summary>Reads the start value from the target when the tween starts moving.</summary>
    private static void Capture(TweenRecord r)
    {
        var tr = r.Target.Transform;
        switch (r.Kind)
        {
            case Kind.MoveLocalAxis: r.From = new Vec3(tr.LocalPosition[r.Axis], 0, 0); break;
            case Kind.MoveLocal: r.From = tr.LocalPosition; break;
            case Kind.MoveAxis: r.From = new Vec3(tr.Position[r.Axis], 0, 0); break;
            case Kind.Move: r.From = tr.Position; break;
            case Kind.Scale: r.From = tr.LocalScale; break;
        }
        r.FromCaptured = true;
    }

    /// <summary>Sets the target to progress <paramref name="t"/> (eased unless <paramref name="raw"/>).</summary>
    private void Apply(TweenRecord r, float t, bool raw = false)
    {
        float k = raw ? t : Easing.Evaluate(r.Ease, t);
        var tr = r.Target.Transform;
        switch (r.Kind)
        {
            case Kind.Value:
                ctx.Messages.SendFloat(r.Target, r.Method, Lerp(r.From.X, r.To.X, k), ReceiverRule.Optional);
                break;
            case Kind.MoveLocalAxis:
            {
                Vec3 p = tr.LocalPosition;
                p[r.Axis] = Lerp(r.From.X, r.To.X, k);
                tr.LocalPosition = p;
                break;
            }
            case Kind.MoveLocal: tr.LocalPosition = Lerp(r.From, r.To, k); break;
            case Kind.MoveAxis:
            {
                Vec3 p = tr.Position;
                p[r.Axis] = Lerp(r.From.X, r.To.X, k);
                tr.Position = p;
                break;
            }
            case Kind.Move: tr.Position = Lerp(r.From, r.To, k); break;
            case Kind.Scale: tr.LocalScale = Lerp(r.From, r.To, k); break;
        }
    }

    private static float Lerp(float a, float b, float k) => k == 1f ? b : (k == 0f ? a : a + (b - a) * k);
    private static Vec3 Lerp(Vec3 a, Vec3 b, float k) => new(Lerp(a.X, b.X, k), Lerp(a.Y, b.Y, k), Lerp(a.Z, b.Z, k));

    /// <summary>Ends the tween, then reports its completion (an optional-receiver send).</summary>
    private void Finish(TweenRecord r)
    {
        var target = r.CompleteTarget;
        var method = r.CompleteMethod;
        var arg = r.CompleteArg;
        Kill(r);
        if (target is null || method is null || target.destroyed) return;
        if (arg is null) target.Send(method, ReceiverRule.Optional);
        else target.Send(method, arg, ReceiverRule.Optional);
    }

    private void Compact()
    {
        anyDead = false;
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Live) { active[w++] = r; continue; }
            r.Reset();
            pool.Push(r);
        }
        active.RemoveRange(w, active.Count - w);
    }
}

/// <summary>
/// A handle on one tween, for setting its options right after it is started. A handle whose tween has ended
/// does nothing.
/// </summary>
public readonly struct Tween
{
    private readonly TweenSystem? system;
    private readonly TweenSystem.TweenRecord? record;
    private readonly int version;

    internal Tween(TweenSystem system, TweenSystem.TweenRecord record, int version)
    {
        this.system = system;
        this.record = record;
        this.version = version;
    }

    /// <summary>A handle on nothing (what a start with a bad target returns).</summary>
    public static Tween None => default;

    private TweenSystem.TweenRecord? Live => record is not null && record.Live && record.Version == version ? record : null;

    /// <summary>True until the tween ends (completes or is stopped).</summary>
    public bool IsRunning => Live is not null;

    /// <summary>Waits this many seconds of scaled time before moving. Ignored once the tween has begun.</summary>
    public Tween Delay(float seconds)
    {
        var r = Live;
        if (r is not null) system!.SetDelay(r, seconds);
        return this;
    }

    public Tween Ease(Ease ease)
    {
        var r = Live;
        if (r is not null) r.Ease = ease;
        return this;
    }

    /// <summary>The ease named in content ("easeInOutQuad", "outBounce", "linear", ...); unknown names give linear.</summary>
    public Tween Ease(string name) => Ease(Easing.Parse(name));

    /// <summary>
    /// Repeats the tween: <paramref name="count"/> is the number of plays (each one duration long; ping-pong plays
    /// alternate direction), -1 repeats forever. A count of 0 or 1 plays once.
    /// </summary>
    public Tween Loop(LoopType type, int count = -1)
    {
        var r = Live;
        if (r is not null) { r.Loop = type; r.LoopCount = count < 0 ? -1 : Math.Max(1, count); }
        return this;
    }

    /// <summary>Names the method a value tween calls with each value (default "OnUpdate").</summary>
    public Tween OnUpdate(string method)
    {
        var r = Live;
        if (r is not null && !string.IsNullOrEmpty(method)) r.Method = method;
        return this;
    }

    /// <summary>
    /// When the tween completes, sends <paramref name="method"/> (with <paramref name="arg"/> when not null) to the
    /// object of <paramref name="target"/> (a scene object or a component), as an optional-receiver message.
    /// A stopped tween never completes.
    /// </summary>
    public Tween OnComplete(object? target, string method, object? arg = null)
    {
        var r = Live;
        if (r is null) return this;
        var obj = Tweens.ObjectOf(target);
        if (obj is null || string.IsNullOrEmpty(method))
        {
            Log.Error($"Tween OnComplete: '{method}' needs a scene object or component target");
            return this;
        }
        r.CompleteTarget = obj;
        r.CompleteMethod = method;
        r.CompleteArg = arg;
        return this;
    }

    /// <summary>Ends this tween without completing it.</summary>
    public void Stop()
    {
        var r = Live;
        if (r is not null) system!.Kill(r);
    }
}
