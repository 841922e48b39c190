namespace Engine;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Plays once, then stops and rewinds; the end pose stays.</summary>
    Once,
    /// <summary>Starts again from the beginning.</summary>
    Loop,
    /// <summary>Plays forwards, then backwards, and so on.</summary>
    PingPong,
    /// <summary>Holds the last frame and keeps playing: the time grows past the length.</summary>
    ClampForever,
}

/// <summary>A float curve bound to one member of a component on the player's object or a descendant.</summary>
public sealed class ClipCurve
{
    /// <summary>"" for the player's own object, else a "child/grandchild" path of names.</summary>
    public string Path { get; }
    public Type ComponentType { get; }
    /// <summary>A float member ("Speed") or one component of a vector or colour member ("LocalPosition.X", "Color.A").</summary>
    public string Member { get; }
    public Curve Curve { get; }

    internal ClipCurve(string path, Type componentType, string member, Curve curve)
    {
        Path = path;
        ComponentType = componentType;
        Member = member;
        Curve = curve;
    }
}

/// <summary>A method name sent to the player's object when the playhead passes a time.</summary>
public sealed class ClipEvent
{
    public float Time { get; }
    public string Method { get; }
    public bool HasArgument { get; }
    public object? Argument { get; }

    internal ClipEvent(float time, string method, bool hasArgument, object? argument)
    {
        Time = time;
        Method = method;
        HasArgument = hasArgument;
        Argument = argument;
    }
}

/// <summary>
/// A shared animation asset: a length, a wrap mode, float curves bound to component members, and events.
/// Players keep their own playback state, so one clip can drive many objects (Instantiate copies the reference).
/// </summary>
public sealed class Clip
{
    private readonly List<ClipCurve> curves = new();
    private readonly List<ClipEvent> events = new();
    private float length;

    /// <summary>Bumped by every change to the curves, so players rebind.</summary>
    internal int Version;

    public string Name { get; set; }
    public WrapMode WrapMode { get; set; }

    /// <summary>Seconds; grows to cover every curve key and event added.</summary>
    public float Length
    {
        get => length;
        set => length = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    public IReadOnlyList<ClipCurve> Curves => curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    public Clip(string name, float length = 0f, WrapMode wrapMode = WrapMode.Once)
    {
        Name = name ?? "";
        Length = length;
        WrapMode = wrapMode;
    }

    /// <summary>Binds a curve to a member of the component of type <paramref name="componentType"/> found at <paramref name="path"/>; replaces an earlier curve on the same binding.</summary>
    public void SetCurve(string path, Type componentType, string member, Curve curve)
    {
        if (componentType is null || !typeof(Component).IsAssignableFrom(componentType) || string.IsNullOrEmpty(member) || curve is null)
        {
            Log.Error($"Clip '{Name}': SetCurve needs a component type, a member name and a curve");
            return;
        }
        path ??= "";
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i];
            if (c.Path == path && c.ComponentType == componentType && c.Member == member)
            {
                curves.RemoveAt(i);
                break;
            }
        }
        curves.Add(new ClipCurve(path, componentType, member, curve));
        Version++;
        if (curve.EndTime > length) length = curve.EndTime;
    }

    public void SetCurve<T>(string path, string member, Curve curve) where T : Component => SetCurve(path, typeof(T), member, curve);

    /// <summary>Removes every curve.</summary>
    public void ClearCurves() { curves.Clear(); Version++; }

    /// <summary>Adds an event without an argument (the receiver's method is called without one).</summary>
    public void AddEvent(float time, string method) => InsertEvent(new ClipEvent(ClampTime(time), method, false, null));

    /// <summary>Adds an event whose method receives <paramref name="argument"/> (null included).</summary>
    public void AddEvent(float time, string method, object? argument) => InsertEvent(new ClipEvent(ClampTime(time), method, true, argument));

    private static float ClampTime(float t) => float.IsFinite(t) && t > 0f ? t : 0f;

    private void InsertEvent(ClipEvent e)
    {
        if (string.IsNullOrEmpty(e.Method))
        {
            Log.Error($"Clip '{Name}': an event needs a method name");
            return;
        }
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        if (e.Time > length) length = e.Time;
    }

    public void ClearEvents() => events.Clear();

    public override string ToString() => Name;
}
