namespace Engine;

/// <summary>
/// Plays clips from a scene object. <see cref="Play"/> starts at the current <see cref="Time"/>; <see cref="Stop"/> and
/// reaching the end (without looping) reset it to 0, while <see cref="Pause"/> and setting <see cref="Time"/> keep it,
/// so "pause, then play" and "set, then play" both resume there. Playback runs on real time. Deactivation and
/// destruction end the source's voice and its one-shots.
/// </summary>
public sealed class SoundSource : Behaviour
{
    [Content] private SoundClip? clip;
    [Content] private float volume = 1f;
    [Content] private float pitch = 1f;
    [Content] private bool loop;
    [Content] private bool mute;
    [Content] private bool playOnActivate;
    [Content] private bool spatial;
    [Content] private float minDistance = 1f;
    [Content] private float maxDistance = 500f;

    public const float MinPitch = 0.1f, MaxPitch = 3f;

    private readonly Voice voice = new();

    public SoundSource() => voice.Source = this;

    internal float VolumeValue => volume;
    internal float PitchValue => pitch;
    internal bool LoopValue => loop;
    internal bool MuteValue => mute;

    /// <summary>The clip of <see cref="Play"/>. Changing it stops the source.</summary>
    public SoundClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            clip = value;
        }
    }

    /// <summary>Gain in [0, 1]; larger values play at full volume.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Playback speed by resampling, in [0.1, 3]: 2 plays twice as fast and an octave higher.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, MinPitch, MaxPitch) : 1f;
    }

    public bool Loop { get => loop; set => loop = value; }
    public bool Mute { get => mute; set => mute = value; }

    /// <summary>When true, every activation (also "hide, then show") plays the clip from 0.</summary>
    public bool PlayOnActivate { get => playOnActivate; set => playOnActivate = value; }

    /// <summary>When true the gain falls linearly from 1 at <see cref="MinDistance"/> to 0 at <see cref="MaxDistance"/> from the listener.</summary>
    public bool Spatial { get => spatial; set => spatial = value; }

    public float MinDistance
    {
        get => minDistance;
        set { minDistance = float.IsFinite(value) ? MathF.Max(0f, value) : 1f; if (maxDistance < minDistance) maxDistance = minDistance; }
    }

    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? MathF.Max(minDistance, value) : 500f;
    }

    /// <summary>Playback position in seconds. Setting it keeps the playing or paused state; it is clamped to the clip.</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(voice.Position / clip.SampleRate);
        set
        {
            if (clip is null) return;
            float t = float.IsFinite(value) ? Math.Clamp(value, 0f, clip.Length) : 0f;
            voice.Position = t * (double)clip.SampleRate;
        }
    }

    /// <summary>True while the clip plays (not while paused; unaffected by pause-all).</summary>
    public bool IsPlaying => voice.IsActive && !voice.Paused;

    public bool IsPaused => voice.IsActive && voice.Paused;

    private AudioSystem? Mixer => owner is null ? null : owner.World.Context.Audio;

    /// <summary>Plays the clip from the current <see cref="Time"/>; resumes when paused; nothing when already playing.</summary>
    public void Play()
    {
        if (!CanPlay("Play", clip)) return;
        if (voice.IsActive)
        {
            voice.Paused = false;
            return;
        }
        voice.Clip = clip;
        voice.Paused = false;
        voice.Gain = volume;
        voice.Pitch = pitch;
        voice.Loop = loop;
        voice.Mute = mute;
        if (voice.Position >= clip!.Samples && !loop) voice.Position = 0;
        Mixer!.Start(voice);
    }

    /// <summary>Holds the clip where it is; <see cref="Play"/> resumes.</summary>
    public void Pause()
    {
        if (voice.IsActive) voice.Paused = true;
    }

    /// <summary>Stops the clip and rewinds to 0 (one-shots already started play on).</summary>
    public void Stop()
    {
        if (voice.IsActive) Mixer?.End(voice);
        voice.Position = 0;
        voice.Paused = false;
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> once on a voice of its own, at this source's volume × <paramref name="volumeScale"/>
    /// (clamped to [0, 1]) and pitch, following its mute and position. It ends by itself and leaves the source's own
    /// clip, Time and state alone.
    /// </summary>
    public void PlayOneShot(SoundClip oneShot, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot", oneShot)) return;
        var sys = Mixer!;
        var v = sys.RentVoice();
        v.Clip = oneShot;
        v.Source = this;
        v.IsOneShot = true;
        v.Gain = volume * (float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f);
        v.Pitch = pitch;
        v.Mute = mute;
        sys.Start(v);
    }

    private bool inactivePlayReported;

    private bool CanPlay(string what, SoundClip? c)
    {
        if (c is null)
        {
            Log.Warn($"SoundSource.{what} on '{owner?.Name}': no clip");
            return false;
        }
        if (destroyed || !activated)
        {
            // Pooled, deactivated sources are asked to play often: one line per source is enough.
            if (!inactivePlayReported) Log.Warn($"SoundSource.{what} on '{owner?.Name}': the source is not active");
            inactivePlayReported = true;
            return false;
        }
        return true;
    }

    internal override void EngineActivated()
    {
        if (!playOnActivate || clip is null) return;
        voice.Position = 0;
        Play();
    }

    internal override void EngineDeactivated()
    {
        var sys = Mixer;
        if (sys is null) return;
        sys.EndOneShotsOf(this);
        Stop();
    }

    internal override void EngineDestroyed() => EngineDeactivated();
}
