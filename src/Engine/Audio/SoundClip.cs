using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// A sound as PCM floats in [-1, 1], mono or stereo (interleaved left, right). Clips are immutable once built,
/// so one clip can be shared by any number of sources and voices. A clip made with <see cref="Deferred"/> holds only
/// its recipe until something first reads its samples (in practice: the first time it plays), so a scene can refer
/// to every sound it might play and pay only for those that do.
/// </summary>
public sealed class SoundClip
{
    public const int DefaultSampleRate = 44100;

    private float[] samples = Array.Empty<float>();
    private int channels, sampleRate, frames;
    // The recipe of a deferred clip until it is made; null once the samples are there.
    private volatile Func<SoundClip>? recipe;
    private readonly Lock making = new();

    internal float[] data
    {
        get
        {
            if (recipe is not null) MakeNow();
            return samples;
        }
    }

    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved).</summary>
    public int Channels
    {
        get
        {
            if (recipe is not null) MakeNow();
            return channels;
        }
    }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate
    {
        get
        {
            if (recipe is not null) MakeNow();
            return sampleRate;
        }
    }

    /// <summary>Number of sample frames (one value per channel each).</summary>
    public int Samples
    {
        get
        {
            if (recipe is not null) MakeNow();
            return frames;
        }
    }

    /// <summary>False while a deferred clip has not been made yet.</summary>
    public bool IsMade => recipe is null;

    /// <summary>Duration in seconds.</summary>
    public float Length => Samples / (float)SampleRate;

    /// <summary>The interleaved PCM data.</summary>
    public ReadOnlySpan<float> Data => data;

    /// <summary>
    /// Builds a clip from interleaved samples (copied). A channel count other than 1 or 2, or a sample rate that is not
    /// positive, is logged and replaced by mono / the default rate; a trailing partial frame is dropped.
    /// </summary>
    public SoundClip(string name, ReadOnlySpan<float> interleaved, int channels = 1, int sampleRate = DefaultSampleRate)
        : this(name, interleaved.ToArray(), channels, sampleRate, takeOwnership: true) { }

    /// <summary>Keeps <paramref name="interleaved"/> itself; the caller must not touch it afterwards.</summary>
    internal SoundClip(string name, float[] interleaved, int channels, int sampleRate, bool takeOwnership)
    {
        Asserts.Assert(takeOwnership, "SoundClip: the array is kept as the clip's data");
        Name = name ?? "";
        if (channels is not (1 or 2))
        {
            Log.Error($"SoundClip '{Name}': {channels} channels is not supported; treated as mono");
            channels = 1;
        }
        if (sampleRate <= 0)
        {
            Log.Error($"SoundClip '{Name}': sample rate {sampleRate} is not valid; {DefaultSampleRate} used");
            sampleRate = DefaultSampleRate;
        }
        int frames = interleaved.Length / channels;
        if (frames * channels != interleaved.Length) Array.Resize(ref interleaved, frames * channels);
        for (int i = 0; i < interleaved.Length; i++)
            if (!float.IsFinite(interleaved[i])) interleaved[i] = 0f;
        samples = interleaved;
        this.channels = channels;
        this.sampleRate = sampleRate;
        this.frames = frames;
    }

    private SoundClip(string name, Func<SoundClip> recipe)
    {
        Name = name ?? "";
        this.recipe = recipe;
    }

    /// <summary>
    /// A clip named <paramref name="name"/> whose samples <paramref name="recipe"/> makes the first time anything reads
    /// them, its length or its format; the recipe runs once, whichever thread asks first.
    /// </summary>
    public static SoundClip Deferred(string name, Func<SoundClip> recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return new SoundClip(name, recipe);
    }

    /// <summary>A <see cref="Deferred"/> clip queued at once to be made in the background (<see cref="MakeSoon"/>).</summary>
    public static SoundClip MadeInBackground(string name, Func<SoundClip> recipe)
    {
        var clip = Deferred(name, recipe);
        clip.MakeSoon();
        return clip;
    }

    /// <summary>Makes a deferred clip's samples now (nothing for a clip that is made).</summary>
    public void Make()
    {
        if (recipe is not null) MakeNow();
    }

    private static readonly ConcurrentQueue<SoundClip> makeSoon = new();
    private static int makerRunning;

    /// <summary>
    /// Queues a deferred clip to be made on a background thread, one clip after another, so that neither the start nor
    /// its first play waits for it. A play that comes first makes it there and then; the clip is still made once.
    /// </summary>
    public void MakeSoon()
    {
        if (recipe is null) return;
        makeSoon.Enqueue(this);
        if (Interlocked.CompareExchange(ref makerRunning, 1, 0) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static _ => MakeQueued(), null);
    }

    private static void MakeQueued()
    {
        while (true)
        {
            while (makeSoon.TryDequeue(out var clip))
            {
                // A recipe that fails here fails again, visibly, where the clip is first played.
                try { clip.Make(); }
                catch (Exception) { }
            }
            Volatile.Write(ref makerRunning, 0);
            if (makeSoon.IsEmpty || Interlocked.CompareExchange(ref makerRunning, 1, 0) != 0) return;
        }
    }

    private void MakeNow()
    {
        lock (making)
        {
            var make = recipe;
            if (make is null) return;
            var made = make();
            samples = made.data;
            channels = made.Channels;
            sampleRate = made.SampleRate;
            frames = made.Samples;
            recipe = null;
        }
    }

    /// <summary>Frame <paramref name="frame"/> of channel <paramref name="channel"/> (a mono clip answers any channel); 0 outside the clip.</summary>
    public float GetSample(int frame, int channel = 0)
    {
        if ((uint)frame >= (uint)Samples) return 0f;
        return samples[frame * channels + (channels == 1 ? 0 : Math.Clamp(channel, 0, 1))];
    }

    public override string ToString() => !IsMade ? Name + " (not made yet)" : $"{Name} ({Channels} ch, {SampleRate} Hz, {Length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s)";
}
