namespace Engine;

/// <summary>How <see cref="ClipPlayer.PlayQueued"/> starts its clip.</summary>
public enum QueueMode
{
    /// <summary>Starts once no other clip of the player is playing.</summary>
    CompleteOthers,
    /// <summary>Starts at once, as Play does.</summary>
    PlayNow,
}

/// <summary>
/// Plays clips on its object and descendants, on scaled time in the animation phase of each frame.
/// Play restarts a clip from 0 and stops the others; a disabled player neither advances nor samples;
/// activation with <see cref="PlayAutomatically"/> plays the default clip from 0 when nothing is playing,
/// and hiding the object stops and rewinds every clip, so hide-then-show restarts the default clip.
/// Events are sent to the player's object as optional-receiver messages, once per pass.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    public Clip? DefaultClip;
    public bool PlayAutomatically = true;
    [Content] private List<Clip> clips = new();

    private readonly List<ClipState> states = new();
    private readonly List<ClipState> queue = new();
    internal int systemIndex = -1;
    /// <summary>Activated without playing (e.g. added to a live object before it was set up): auto-play is checked again at the next advance.</summary>
    private bool autoPlayPending;

    private const int MaxPassesPerAdvance = 64;

    /// <summary>The clips this player can play by name (the default clip is playable too).</summary>
    public IReadOnlyList<Clip> Clips => clips;

    /// <summary>Adds a clip, replacing one of the same name.</summary>
    public void AddClip(Clip clip)
    {
        if (clip is null) { Log.Error($"ClipPlayer on '{owner?.Name}': AddClip needs a clip"); return; }
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].Name != clip.Name) continue;
            if (ReferenceEquals(clips[i], clip)) return;
            DropState(clips[i]);
            clips[i] = clip;
            return;
        }
        clips.Add(clip);
    }

    public void RemoveClip(string name)
    {
        for (int i = clips.Count - 1; i >= 0; i--)
        {
            if (clips[i].Name != name) continue;
            DropState(clips[i]);
            clips.RemoveAt(i);
        }
    }

    private void DropState(Clip clip)
    {
        for (int i = states.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(states[i].Clip, clip)) continue;
            queue.Remove(states[i]);
            states.RemoveAt(i);
        }
    }

    /// <summary>The state of the named clip, or null when the player has no such clip.</summary>
    public ClipState? this[string name] => GetState(name);

    public ClipState? GetState(string name)
    {
        if (name is null) return null;
        for (int i = 0; i < states.Count; i++)
            if (states[i].Clip.Name == name && IsAvailable(states[i].Clip)) return states[i];
        for (int i = 0; i < clips.Count; i++)
            if (clips[i].Name == name) return StateOf(clips[i]);
        if (DefaultClip is not null && DefaultClip.Name == name) return StateOf(DefaultClip);
        return null;
    }

    private bool IsAvailable(Clip clip) => ReferenceEquals(clip, DefaultClip) || clips.Contains(clip);

    private ClipState StateOf(Clip clip)
    {
        for (int i = 0; i < states.Count; i++)
            if (ReferenceEquals(states[i].Clip, clip)) return states[i];
        var s = new ClipState(this, clip);
        states.Add(s);
        return s;
    }

    /// <summary>True while any clip is playing (a clip that clamps forever keeps playing).</summary>
    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < states.Count; i++) if (states[i].playing) return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => GetState(name) is { playing: true };

    /// <summary>Plays the default clip from the start.</summary>
    public bool Play()
    {
        if (DefaultClip is null) { Log.Warn($"ClipPlayer on '{owner?.Name}': no default clip to play"); return false; }
        PlayState(StateOf(DefaultClip));
        return true;
    }

    /// <summary>Restarts the named clip from 0 and stops (and rewinds) the player's other clips. False when there is no such clip.</summary>
    public bool Play(string? name)
    {
        if (name is null) return Play();
        var s = GetState(name);
        if (s is null) { Log.Warn($"ClipPlayer on '{owner?.Name}': no clip '{name}'"); return false; }
        PlayState(s);
        return true;
    }

    /// <summary>Same as Play: clips do not blend.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f) => Play(name);

    /// <summary>Plays the named clip once the others are done (or at once with <see cref="QueueMode.PlayNow"/>).</summary>
    public bool PlayQueued(string name, QueueMode mode = QueueMode.CompleteOthers)
    {
        var s = GetState(name);
        if (s is null) { Log.Warn($"ClipPlayer on '{owner?.Name}': no clip '{name}'"); return false; }
        if (mode == QueueMode.PlayNow || !IsPlaying)
        {
            PlayState(s);
            return true;
        }
        queue.Add(s);
        return true;
    }

    private void PlayState(ClipState s, bool clearQueue = true)
    {
        autoPlayPending = false;
        if (clearQueue) queue.Clear();
        for (int i = 0; i < states.Count; i++)
        {
            var o = states[i];
            if (ReferenceEquals(o, s) || !o.playing) continue;
            o.playing = false;
            o.time = 0;
            o.generation++;
        }
        s.time = 0;
        s.playing = true;
        s.generation++;
    }

    /// <summary>Stops every clip and rewinds it; the pose stays as last sampled.</summary>
    public void Stop()
    {
        autoPlayPending = false;
        queue.Clear();
        for (int i = 0; i < states.Count; i++) StopState(states[i]);
    }

    public void Stop(string name)
    {
        var s = GetState(name);
        if (s is null) return;
        queue.Remove(s);
        StopState(s);
    }

    private static void StopState(ClipState s)
    {
        if (!s.playing && s.time == 0) return;
        s.playing = false;
        s.time = 0;
        s.generation++;
    }

    /// <summary>Sets every clip's time to 0; applied at the next advance or Sample.</summary>
    public void Rewind()
    {
        for (int i = 0; i < states.Count; i++) { states[i].time = 0; states[i].generation++; }
    }

    public void Rewind(string name)
    {
        var s = GetState(name);
        if (s is null) return;
        s.time = 0;
        s.generation++;
    }

    /// <summary>Applies the playing clips' current times to their targets now, without advancing or firing events.</summary>
    public void Sample()
    {
        if (destroyed || !Enabled) return;
        for (int i = 0; i < states.Count; i++)
            if (states[i].playing) SampleState(states[i]);
    }

    // ------------------------------------------------------------------ lifecycle

    internal override void EngineActivated()
    {
        owner.World.Context.Clips.Register(this);
        if (PlayAutomatically && DefaultClip is not null && !IsPlaying) PlayState(StateOf(DefaultClip));
        else autoPlayPending = !IsPlaying;
    }

    internal override void EngineDeactivated()
    {
        owner.World.Context.Clips.Unregister(this);
        // Hidden (not merely disabled): everything stops, so the next show starts afresh.
        if (!owner.ActiveInHierarchy) Stop();
    }

    internal override void EngineDestroyed() => owner.World.Context.Clips.Unregister(this);

    // ------------------------------------------------------------------ stepping

    /// <summary>Advances every playing clip by the scaled frame time, samples it and fires its events.</summary>
    internal void Advance(float dt)
    {
        if (!Enabled) return;
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (PlayAutomatically && DefaultClip is not null && !IsPlaying) PlayState(StateOf(DefaultClip));
        }
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.playing) continue;
            AdvanceState(s, dt);
            if (destroyed || !activated) return;
        }
        if (queue.Count > 0 && !IsPlaying)
        {
            var next = queue[0];
            queue.RemoveAt(0);
            PlayState(next, clearQueue: false);
        }
    }

    private void AdvanceState(ClipState s, float dt)
    {
        int gen = s.generation;
        double from = s.time;
        double speed = s.Speed;
        double to = from + dt * speed;
        s.time = to;
        SampleState(s);
        FireEvents(s, from, to, gen);
        if (s.generation != gen || !s.playing || destroyed) return;
        if (s.WrapMode == WrapMode.Once)
        {
            bool ended = speed > 0 ? to >= s.Clip.Length : speed < 0 && to <= 0;
            if (ended)
            {
                s.playing = false;
                s.time = 0;
                s.generation++;
            }
        }
    }

    // ------------------------------------------------------------------ sampling

    private void SampleState(ClipState s)
    {
        if (s.boundVersion != s.Clip.Version) Bind(s);
        float t = s.LocalTime;
        var groups = s.groups;
        for (int g = 0; g < groups.Length; g++)
        {
            ref var grp = ref groups[g];
            if (grp.Target is null || grp.Target.destroyed) grp.Target = FindTarget(grp.Path, grp.ComponentType);
            grp.Valid = grp.Target is not null;
            if (!grp.Valid) continue;
            grp.Value = grp.Member.KeepsWrittenValue && grp.HasLastWritten && SameRotation(grp.Target!, grp.LastWritten)
                ? grp.LastWritten
                : grp.Member.Get(grp.Target!);
        }
        var channels = s.channels;
        for (int c = 0; c < channels.Length; c++)
        {
            ref var ch = ref channels[c];
            ref var grp = ref groups[ch.Group];
            if (grp.Valid) SetChannel(ref grp.Value, ch.Channel, ch.Curve.Evaluate(t));
        }
        for (int g = 0; g < groups.Length; g++)
        {
            ref var grp = ref groups[g];
            if (!grp.Valid) continue;
            grp.Member.Set(grp.Target!, grp.Value);
            grp.LastWritten = grp.Value;
            grp.HasLastWritten = true;
        }
    }

    /// <summary>Whether the transform still holds the rotation these Euler angles give (nobody else turned it).</summary>
    private static bool SameRotation(Component target, Vec4 euler)
    {
        if (target is not Transform tr) return false;
        Quat q = Quat.Euler(euler.X, euler.Y, euler.Z);
        return MathF.Abs(Quat.Dot(q, tr.localRotation)) > 0.999999f;
    }

    private static void SetChannel(ref Vec4 v, int channel, float value)
    {
        switch (channel)
        {
            case 0: v.X = value; break;
            case 1: v.Y = value; break;
            case 2: v.Z = value; break;
            default: v.W = value; break;
        }
    }

    private Component? FindTarget(string path, Type type)
    {
        var t = path.Length == 0 ? Transform : Transform.Find(path);
        if (t is null || t.destroyed) return null;
        return t.SceneObject.GetComponent(type);
    }

    private void Bind(ClipState s)
    {
        var clip = s.Clip;
        var groups = new List<BoundGroup>();
        var channels = new List<BoundChannel>();
        foreach (var cc in clip.Curves)
        {
            if (!AnimatedMember.TryResolve(cc.ComponentType, cc.Member, out var member, out int channel) || member is null)
            {
                Log.Once($"clipbind:{clip.Name}:{cc.ComponentType.Name}.{cc.Member}",
                    $"Clip '{clip.Name}': {cc.ComponentType.Name} has no animatable member '{cc.Member}'");
                continue;
            }
            int gi = -1;
            for (int i = 0; i < groups.Count; i++)
            {
                var g = groups[i];
                if (g.Path == cc.Path && g.ComponentType == cc.ComponentType && ReferenceEquals(g.Member, member)) { gi = i; break; }
            }
            if (gi < 0)
            {
                gi = groups.Count;
                groups.Add(new BoundGroup { Path = cc.Path, ComponentType = cc.ComponentType, Member = member });
            }
            channels.Add(new BoundChannel { Group = gi, Channel = channel, Curve = cc.Curve });
        }
        s.groups = groups.ToArray();
        s.channels = channels.ToArray();
        s.boundVersion = clip.Version;
    }

    // ------------------------------------------------------------------ events

    /// <summary>
    /// Fires the events the playhead passed between two times. Within a pass the start is included and the end
    /// excluded, except that reaching the end of a pass includes it, so each event fires once per pass.
    /// </summary>
    private void FireEvents(ClipState s, double from, double to, int gen)
    {
        var events = s.Clip.Events;
        if (events.Count == 0 || from == to) return;
        double len = s.Clip.Length;
        var mode = s.WrapMode;
        bool forward = to > from;

        if (len <= 0)
        {
            if (forward ? from <= 0 && to > 0 : from >= 0 && to < 0) FireRange(s, gen, 0, 0, true, forward, 0);
            return;
        }

        if (mode is WrapMode.Once or WrapMode.ClampForever)
        {
            double a = Math.Clamp(from, 0, len), b = Math.Clamp(to, 0, len);
            if (forward) FireRange(s, gen, a, b, from < len && to >= len, ascending: true, len);
            else FireRange(s, gen, a, b, from > 0 && to <= 0, ascending: false, len);
            return;
        }

        if (forward)
        {
            long k0 = (long)Math.Floor(from / len), k1 = (long)Math.Floor(to / len);
            if (k1 - k0 > MaxPassesPerAdvance) k0 = k1 - MaxPassesPerAdvance;
            for (long k = k0; k <= k1; k++)
            {
                double passStart = k * len, passEnd = (k + 1) * len;
                if (from >= passEnd) continue; // this pass was completed by an earlier advance
                double start = Math.Max(from, passStart), end = Math.Min(to, passEnd);
                bool reachedEnd = to >= passEnd;
                if (end <= start && !reachedEnd) continue;
                double a = start - passStart, b = reachedEnd ? len : end - passStart;
                bool mirrored = mode == WrapMode.PingPong && (k & 1) != 0;
                if (!mirrored) FireRange(s, gen, a, b, reachedEnd, ascending: true, len);
                else FireRange(s, gen, len - a, len - b, reachedEnd, ascending: false, len);
                if (s.generation != gen || !s.playing || destroyed) return;
            }
        }
        else
        {
            long kHigh = (long)Math.Ceiling(from / len) - 1, kLow = (long)Math.Floor(to / len);
            if (kHigh - kLow > MaxPassesPerAdvance) kHigh = kLow + MaxPassesPerAdvance;
            for (long k = kHigh; k >= kLow; k--)
            {
                double passStart = k * len, passEnd = (k + 1) * len;
                if (from <= passStart) continue;
                double start = Math.Min(from, passEnd), end = Math.Max(to, passStart);
                bool reachedEnd = to <= passStart;
                if (end >= start && !reachedEnd) continue;
                double a = start - passStart, b = reachedEnd ? 0 : end - passStart;
                bool mirrored = mode == WrapMode.PingPong && (k & 1) != 0;
                if (!mirrored) FireRange(s, gen, a, b, reachedEnd, ascending: false, len);
                else FireRange(s, gen, len - a, len - b, reachedEnd, ascending: true, len);
                if (s.generation != gen || !s.playing || destroyed) return;
            }
        }
    }

    /// <summary>
    /// Fires events in local clip time from <paramref name="a"/> (included) towards <paramref name="b"/> (excluded,
    /// or included when the pass ends there).
    /// </summary>
    private void FireRange(ClipState s, int gen, double a, double b, bool includeEnd, bool ascending, double len)
    {
        var events = s.Clip.Events;
        int n = events.Count;
        if (ascending)
        {
            for (int i = 0; i < n; i++)
            {
                double e = events[i].Time;
                if (e > len) break;
                bool hit = (e >= a && e < b) || (includeEnd && e == b);
                if (hit && !Fire(s, gen, events[i])) return;
            }
        }
        else
        {
            for (int i = n - 1; i >= 0; i--)
            {
                double e = events[i].Time;
                if (e > len) continue;
                bool hit = (e <= a && e > b) || (includeEnd && e == b);
                if (hit && !Fire(s, gen, events[i])) return;
            }
        }
    }

    /// <summary>Sends one event; false when the handler changed this clip's playback, which ends the walk.</summary>
    private bool Fire(ClipState s, int gen, ClipEvent e)
    {
        if (destroyed) return false;
        if (e.HasArgument) owner.Send(e.Method, e.Argument, ReceiverRule.Optional);
        else owner.Send(e.Method, ReceiverRule.Optional);
        return s.generation == gen && s.playing && !destroyed && activated && Enabled;
    }
}
