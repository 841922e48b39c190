using System.Collections;

namespace Engine;

/// <summary>What a sequence can yield besides null (the next frame), a LoadOperation, an HttpRequest or another Sequence.</summary>
public abstract class WaitInstruction { }

public static class Wait
{
    /// <summary>Scaled seconds; stands still at time scale 0. Zero or less waits one frame.</summary>
    public static WaitInstruction Seconds(float t) => WaitSeconds.Of(t, false);
    /// <summary>Real seconds; runs on at time scale 0.</summary>
    public static WaitInstruction RealSeconds(float t) => WaitSeconds.Of(t, true);
    /// <summary>After the frame has been drawn, before it is presented.</summary>
    public static readonly WaitInstruction EndOfFrame = new WaitMarker(WaitKind.EndOfFrame);
    /// <summary>After the next physics step.</summary>
    public static readonly WaitInstruction PhysicsStep = new WaitMarker(WaitKind.PhysicsStep);
    public static WaitInstruction Until(Func<bool> condition) => new WaitCondition(condition, true);
    public static WaitInstruction While(Func<bool> condition) => new WaitCondition(condition, false);

    internal sealed class WaitSeconds : WaitInstruction
    {
        public readonly float T;
        public readonly bool Real;
        private WaitSeconds(float t, bool real) { T = t; Real = real; }

        // A wait is read once when it is yielded and never kept, so one instance per duration serves every sequence
        // and a sequence that waits again and again allocates nothing for it.
        [ThreadStatic] private static Dictionary<float, WaitSeconds>? gameWaits, realWaits;
        private const int MaxKept = 1024;

        public static WaitSeconds Of(float t, bool real)
        {
            var kept = real ? realWaits ??= new() : gameWaits ??= new();
            if (kept.TryGetValue(t, out var wait)) return wait;
            wait = new WaitSeconds(t, real);
            if (kept.Count < MaxKept) kept[t] = wait;
            return wait;
        }
    }
    internal sealed class WaitMarker : WaitInstruction { public readonly WaitKind Kind; public WaitMarker(WaitKind k) => Kind = k; }
    internal sealed class WaitCondition : WaitInstruction { public readonly Func<bool> F; public readonly bool Until; public WaitCondition(Func<bool> f, bool until) { F = f; Until = until; } }
}

internal enum WaitKind { NextFrame, GameTime, RealTime, EndOfFrame, PhysicsStep, Condition, Awaitable, Nested }

/// <summary>Something a sequence can wait on until it is done.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Sequence
{
    internal Behaviour? Owner;
    internal IEnumerator? Routine;
    internal WaitKind Kind;
    internal double Until;
    internal long YieldFrame;
    internal int YieldPhase;
    internal Func<bool>? Condition;
    internal bool ConditionUntil;
    internal IAwaitable? Awaited;
    internal Sequence? Inner;
    internal bool Running;
    internal bool Advancing;
    internal bool Finished;

    public string Name { get; internal set; } = "";
    public bool IsRunning => Running;

    /// <summary>Stopped before its routine reached its end: its host hidden or destroyed, stopped by name, or a step broken.</summary>
    public bool EndedHalfWay => !Running && !Finished;

    /// <summary>Stops the sequence; it never resumes. Its pending <c>finally</c> blocks run now.</summary>
    public void Stop()
    {
        if (!Running) return;
        Running = false;
        Owner?.sequences?.Remove(this);
        Release();
    }

    /// <summary>
    /// Ends the routine's iterator, so a sequence stopped half way (its owner hidden or destroyed) still runs its
    /// <c>finally</c> blocks: a flag it set on its way is cleared there.
    /// </summary>
    internal void Release()
    {
        // A sequence stopped from inside its own step is ended once that step has returned.
        if (Advancing) return;
        var routine = Routine;
        Routine = null;
        if (routine is IDisposable d)
        {
            try { d.Dispose(); }
            catch (Exception e) { Log.Error($"Sequence '{Name}': its clean-up failed: {e.Message}"); }
        }
    }

    internal static Sequence Stopped(string name) => new() { Name = name, Running = false };
}

/// <summary>Runs timed sequences at their points of the frame.</summary>
public sealed class SequenceRunner
{
    private readonly EngineContext ctx;
    private readonly List<Sequence> active = new();
    private Sequence[] scratch = new Sequence[32];

    internal SequenceRunner(EngineContext ctx) => this.ctx = ctx;

    public int Count => active.Count;

    /// <summary>The sequence whose step is running now (the innermost, when one starts another); null between steps.</summary>
    public Sequence? Current { get; private set; }

    internal static string NameOf(IEnumerator routine)
    {
        string n = routine.GetType().Name;
        if (n.Length > 2 && n[0] == '<')
        {
            int end = n.IndexOf('>');
            if (end > 1) return n.Substring(1, end - 1);
        }
        return n;
    }

    internal Sequence Start(Behaviour owner, IEnumerator routine, string name)
    {
        var s = new Sequence { Owner = owner, Routine = routine, Name = name };
        if (owner.destroyed || !owner.owner.IsLive || !owner.owner.ActiveInHierarchy)
        {
            Log.Error($"StartSequence '{name}': '{owner.owner?.Name}' is not active");
            return s;
        }
        s.Running = true;
        (owner.sequences ??= new List<Sequence>()).Add(s);
        active.Add(s);
        Advance(s);
        return s;
    }

    internal void StopByName(Behaviour owner, string name)
    {
        var list = owner.sequences;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Name == name)
            {
                var s = list[i];
                s.Running = false;
                list.RemoveAt(i);
                s.Release();
            }
    }

    internal void StopAll(Behaviour owner)
    {
        var list = owner.sequences;
        if (list is null) return;
        var stopped = list.ToArray();
        list.Clear();
        foreach (var s in stopped)
        {
            s.Running = false;
            s.Release();
        }
    }

    /// <summary>Runs one step and records what the sequence waits on next.</summary>
    private void Advance(Sequence s)
    {
        bool more, broken = false;
        var outer = Current;
        Current = s;
        s.Advancing = true;
        try { more = s.Routine!.MoveNext(); }
        catch (Exception e)
        {
            ctx.World.Report(e, s.Owner, "sequence " + s.Name);
            more = false;
            broken = true;
        }
        finally
        {
            s.Advancing = false;
            Current = outer;
        }
        if (!s.Running) { s.Release(); return; }
        if (!more)
        {
            s.Finished = !broken;
            s.Stop();
            return;
        }
        var y = s.Routine!.Current;
        var t = ctx.TimeState;
        s.YieldFrame = t.FrameCount;
        s.YieldPhase = ctx.Phase;
        s.Awaited = null; s.Inner = null; s.Condition = null;
        switch (y)
        {
            case null:
                s.Kind = WaitKind.NextFrame; break;
            case Wait.WaitSeconds ws:
                if (ws.T <= 0f) s.Kind = WaitKind.NextFrame;
                else if (ws.Real) { s.Kind = WaitKind.RealTime; s.Until = t.RealTime + ws.T; }
                else { s.Kind = WaitKind.GameTime; s.Until = t.GameTime + ws.T; }
                break;
            case Wait.WaitMarker m:
                s.Kind = m.Kind; break;
            case Wait.WaitCondition c:
                s.Kind = WaitKind.Condition; s.Condition = c.F; s.ConditionUntil = c.Until; break;
            case Sequence inner:
                s.Kind = WaitKind.Nested; s.Inner = inner; break;
            case IEnumerator nested:
                s.Kind = WaitKind.Nested; s.Inner = s.Owner!.StartSequence(nested); break;
            case IAwaitable aw:
                s.Kind = WaitKind.Awaitable; s.Awaited = aw; break;
            default:
                s.Kind = WaitKind.NextFrame; break;
        }
    }

    /// <summary>Phase 9: frame, time, condition, load, request and nested waits.</summary>
    internal void RunFramePoint() => RunPoint(EnginePhase.Sequences);

    internal void RunPhysicsPoint() => RunPoint(EnginePhase.Physics);

    internal void RunEndOfFramePoint() => RunPoint(EnginePhase.EndOfFrame);

    private void RunPoint(int phase)
    {
        Compact();
        int n = active.Count;
        if (n == 0) return;
        if (scratch.Length < n) scratch = new Sequence[Math.Max(n, scratch.Length * 2)];
        active.CopyTo(scratch);
        var t = ctx.TimeState;
        for (int i = 0; i < n; i++)
        {
            var s = scratch[i];
            scratch[i] = null!;
            if (!s.Running) continue;
            if (Due(s, phase, t)) Advance(s);
        }
    }

    private static bool Due(Sequence s, int phase, TimeState t)
    {
        bool laterFrame = t.FrameCount > s.YieldFrame;
        switch (s.Kind)
        {
            case WaitKind.PhysicsStep:
                return phase == EnginePhase.Physics && (laterFrame || s.YieldPhase < EnginePhase.Physics || s.YieldPhase == EnginePhase.Physics);
            case WaitKind.EndOfFrame:
                return phase == EnginePhase.EndOfFrame && (laterFrame || s.YieldPhase < EnginePhase.EndOfFrame);
        }
        if (phase != EnginePhase.Sequences) return false;
        bool afterYield = laterFrame || s.YieldPhase < EnginePhase.Sequences;
        switch (s.Kind)
        {
            case WaitKind.NextFrame: return laterFrame;
            case WaitKind.GameTime: return afterYield && t.GameTime + 1e-9 >= s.Until;
            case WaitKind.RealTime: return afterYield && t.RealTime + 1e-9 >= s.Until;
            case WaitKind.Condition:
                if (!afterYield) return false;
                bool v;
                try { v = s.Condition!(); } catch (Exception e) { Log.Exception(e, "wait condition of " + s.Name); return true; }
                return s.ConditionUntil ? v : !v;
            case WaitKind.Awaitable: return afterYield && (s.Awaited is null || s.Awaited.IsDone);
            case WaitKind.Nested: return afterYield && (s.Inner is null || !s.Inner.Running);
        }
        return false;
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
            if (active[i].Running) active[w++] = active[i];
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
    }
}

/// <summary>Delayed calls by method name, on scaled time.</summary>
public sealed class DelayedCalls
{
    private readonly EngineContext ctx;
    private readonly List<Entry> entries = new();
    private Entry[] scratch = new Entry[32];

    private sealed class Entry
    {
        public Behaviour Target = null!;
        public string Method = "";
        public double Due;
        public float Interval;
        public long IssuedFrame;
        public bool Cancelled;
    }

    internal DelayedCalls(EngineContext ctx) => this.ctx = ctx;

    internal void Add(Behaviour b, string method, float delay, float interval)
    {
        if (b.destroyed) return;
        entries.Add(new Entry
        {
            Target = b, Method = method, Interval = interval,
            Due = ctx.TimeState.GameTime + Math.Max(0f, delay), IssuedFrame = ctx.TimeState.FrameCount,
        });
    }

    internal void Cancel(Behaviour b, string? method)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (ReferenceEquals(e.Target, b) && (method is null || e.Method == method)) { e.Cancelled = true; entries.RemoveAt(i); }
        }
    }

    internal bool IsPending(Behaviour b, string? method)
    {
        foreach (var e in entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, b) && (method is null || e.Method == method)) return true;
        return false;
    }

    /// <summary>Phase 8: fires due calls. Calls made this frame fire no earlier than the next frame.</summary>
    internal void RunDue()
    {
        int n = entries.Count;
        if (n == 0) return;
        if (scratch.Length < n) scratch = new Entry[Math.Max(n, scratch.Length * 2)];
        entries.CopyTo(scratch);
        var t = ctx.TimeState;
        for (int i = 0; i < n; i++)
        {
            var e = scratch[i];
            scratch[i] = null!;
            if (e.Cancelled || t.FrameCount <= e.IssuedFrame || t.GameTime + 1e-9 < e.Due) continue;
            if (e.Target.destroyed) { e.Cancelled = true; entries.Remove(e); continue; }
            if (e.Interval > 0f) { e.Due += e.Interval; e.IssuedFrame = t.FrameCount; }
            else { e.Cancelled = true; entries.Remove(e); }
            if (!ctx.Messages.CallMethod(e.Target, e.Method))
                Log.Warn($"Delayed call '{e.Method}' has no receiver on '{e.Target.owner.Name}'");
        }
    }
}
