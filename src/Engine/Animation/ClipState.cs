namespace Engine;

/// <summary>
/// The playback state of one clip on one player. Times written here take effect at the player's next advance
/// or <see cref="ClipPlayer.Sample"/>; the playhead jumps, so events between the old and new time do not fire.
/// </summary>
public sealed class ClipState
{
    internal readonly ClipPlayer player;
    internal double time;
    internal bool playing;
    /// <summary>Bumped by every play, stop and time write, so an advance notices changes made by its own events.</summary>
    internal int generation;
    private float speed = 1f;
    private WrapMode? wrapMode;

    // Curve bindings resolved against the player's hierarchy.
    internal int boundVersion = -1;
    internal BoundGroup[] groups = Array.Empty<BoundGroup>();
    internal BoundChannel[] channels = Array.Empty<BoundChannel>();

    internal ClipState(ClipPlayer player, Clip clip)
    {
        this.player = player;
        Clip = clip;
    }

    public Clip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;

    /// <summary>The clip's wrap mode unless set here for this player.</summary>
    public WrapMode WrapMode
    {
        get => wrapMode ?? Clip.WrapMode;
        set => wrapMode = value;
    }

    /// <summary>Playback rate; negative plays backwards, 0 holds the current time.</summary>
    public float Speed
    {
        get => speed;
        set { if (float.IsFinite(value)) speed = value; }
    }

    /// <summary>Seconds since the start of the first pass; grows past the length when looping or clamping forever.</summary>
    public float Time
    {
        get => (float)time;
        set
        {
            if (!float.IsFinite(value)) return;
            time = value;
            generation++;
        }
    }

    /// <summary>Time over length: 1 is one whole pass.</summary>
    public float NormalizedTime
    {
        get => Clip.Length > 0f ? (float)(time / Clip.Length) : 0f;
        set
        {
            if (!float.IsFinite(value)) return;
            time = (double)value * Clip.Length;
            generation++;
        }
    }

    /// <summary>Whether the clip is playing. Setting true plays on from the current time without stopping others; false stops without rewinding.</summary>
    public bool Enabled
    {
        get => playing;
        set
        {
            if (playing == value) return;
            playing = value;
            generation++;
        }
    }

    public bool IsPlaying => playing;

    /// <summary>Where in the clip the current time falls, after wrapping.</summary>
    internal float LocalTime => (float)LocalTimeOf(time, Clip.Length, WrapMode);

    internal static double LocalTimeOf(double t, double length, WrapMode mode)
    {
        if (length <= 0) return 0;
        switch (mode)
        {
            case WrapMode.Loop:
            {
                double r = t - Math.Floor(t / length) * length;
                return r < 0 ? 0 : (r > length ? length : r);
            }
            case WrapMode.PingPong:
            {
                double period = length * 2;
                double r = t - Math.Floor(t / period) * period;
                return length - Math.Abs(r - length);
            }
            default:
                return t < 0 ? 0 : (t > length ? length : t);
        }
    }

    public override string ToString() => FormattableString.Invariant($"{Name} @ {time:G4}{(playing ? " playing" : "")}");
}

/// <summary>One animated member on one target component: its value is gathered from the channels, then written once.</summary>
internal struct BoundGroup
{
    public string Path;
    public Type ComponentType;
    public AnimatedMember Member;
    public Component? Target;
    public bool Valid;
    public Vec4 Value;
    public Vec4 LastWritten;
    public bool HasLastWritten;
}

internal struct BoundChannel
{
    public int Group;
    public int Channel;
    public Curve Curve;
}
