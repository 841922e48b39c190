using Ravix.Core;
using Torvan;

namespace Ravix.Extras;

/// <summary>
/// The framework's sounds manager: holds the music and sound-effect switches (plain preferences "sm_mu" and
/// "sm_sf", shared with the live game's manager), applies them to the scene's sources and plays effect sources so
/// that they respect the switch and the paused master clock.
/// </summary>
public class SoundsManager : SoundSwitches
{
    [ThreadStatic] private static SoundsManager? instance;

    public bool pauseMusic;
    public bool useAlternativeBehavior;
    [NotContent] public readonly Dictionary<SoundSource, bool> wasPlaying = new();
    private readonly List<SoundSource> active = new();

    public static SoundsManager? Instance => instance;

    protected override void OnCreate()
    {
        Ravix.Core.Asserts.Assert(instance == null, "a second SoundsManager registered");
        instance = this;
        ReadSwitches();
        Log.Info($"SoundsManager: read {MusicKey}={(musicOn ? 1 : 0)} {SoundsKey}={(soundsOn ? 1 : 0)}");
    }

    protected override void OnDestroyed()
    {
        Ravix.Core.Asserts.Assert(ReferenceEquals(instance, this), "the destroyed SoundsManager was not the registered one");
        instance = null;
    }

    private static TimeSource? Master => TimeManager.Instance?.MasterSource;
    private static bool ClockPaused => Master?.IsPaused ?? false;

    public float MusicVolume
    {
        get => musicVol;
        set { musicVol = value; UpdateMusicOnOff(); }
    }

    /// <summary>Empty here; a derived manager plays its interface click.</summary>
    public virtual void PlayClick() { }

    public void PlayMusicSource(SoundSource? source)
    {
        if (source == null) return;
        source.Play();
        if (ClockPaused && pauseMusic) source.Pause();
        if (!musicOn) source.Mute = true;
    }

    public void StopMusicSource() => StopMusicInScope();

    public void PlaySource(SoundSource? source, bool forced)
    {
        if (source == null) return;
        bool paused = ClockPaused;
        if (!(useAlternativeBehavior && paused)) source.Play();
        if (paused && !forced)
        {
            wasPlaying[source] = source.IsPlaying;
            source.Pause();
        }
        if (!soundsOn) source.Mute = true;
    }

    public void StopSource(SoundSource? source)
    {
        if (source == null) return;
        source.Stop();
        if (ClockPaused) wasPlaying[source] = source.IsPlaying;
    }

    private bool IsMusic(SoundSource s) => musicClip != null && ReferenceEquals(s.Clip, musicClip);

    /// <summary>The master clock paused: effects remember whether they were playing, then hold.</summary>
    public void OnPause()
    {
        World.FindAll(active);
        foreach (var s in active)
        {
            if (!s.IsActiveAndEnabled) continue;
            if (IsMusic(s))
            {
                if (pauseMusic && !wasPlaying.ContainsKey(s)) s.Pause();
                continue;
            }
            wasPlaying[s] = s.IsPlaying;
            s.Pause();
        }
    }

    /// <summary>The master clock resumed: music goes on when it pauses with the clock, effects that were playing go on.</summary>
    public void OnResume()
    {
        World.FindAll(active);
        foreach (var s in active)
        {
            if (!s.IsActiveAndEnabled) continue;
            if (IsMusic(s))
            {
                if (pauseMusic) s.Play();
                continue;
            }
            if (wasPlaying.TryGetValue(s, out bool playing) && playing) s.Play();
        }
    }

    protected override void OnAppPause(bool paused)
    {
        if (!useAlternativeBehavior) return;
        World.FindAll(active);
        foreach (var s in active)
        {
            if (!s.IsActiveAndEnabled) continue;
            if (IsMusic(s) && !pauseMusic) continue;
            s.Pause();
        }
    }

    /// <summary>How many of the found sources of one kind are muted, for the check scene's log.</summary>
    public (int muted, int total) CountMuted(bool music)
    {
        int muted = 0, total = 0;
        foreach (var s in SourcesInScope())
        {
            if (IsMusic(s) != music) continue;
            total++;
            if (s.Mute) muted++;
        }
        return (muted, total);
    }
}
