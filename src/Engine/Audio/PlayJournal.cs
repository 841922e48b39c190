namespace Engine;

/// <summary>One start of a sound: a source's clip, a one-shot on a source, or a sound at a world point.</summary>
public readonly struct PlayRecord
{
    public readonly SoundClip Clip;
    public readonly float Gain;
    public readonly bool Mute;
    /// <summary>The source that played it; null for a sound at a point.</summary>
    public readonly SoundSource? Source;
    public readonly bool IsOneShot;
    /// <summary>The world point of a point sound.</summary>
    public readonly Vec3 Point;

    public PlayRecord(SoundClip clip, float gain, bool mute, SoundSource? source, bool isOneShot, Vec3 point)
    {
        Clip = clip;
        Gain = gain;
        Mute = mute;
        Source = source;
        IsOneShot = isOneShot;
        Point = point;
    }

    public bool AtPoint => Source is null;
}

/// <summary>
/// Records every sound the mixer starts, for tests and tools that cannot hear the output. Off by default; while
/// off it records and allocates nothing.
/// </summary>
public sealed class PlayJournal
{
    private readonly List<PlayRecord> records = new();

    public bool Enabled { get; set; }
    public IReadOnlyList<PlayRecord> Records => records;
    public void Clear() => records.Clear();

    internal void Record(Voice v)
    {
        if (!Enabled || v.Clip is null) return;
        records.Add(new PlayRecord(v.Clip, v.Gain, v.Mute, v.Source, v.IsOneShot, v.Point));
    }
}
