using Ravix.Core;
using Ravix.Extras;

namespace Torvan;

/// <summary>
/// The one door every game sound goes through: it applies the music and sound switches (kept as the plain
/// preferences "sm_mu" and "sm_sf"), knows the current music, and holds every sound while the game is paused.
/// </summary>
public class TorvanSoundsManager : SoundSwitches
{
    [ThreadStatic] private static TorvanSoundsManager? instance;

    public bool pauseMusic = true;
    private bool deviceMusicPlaying = false;
    private readonly Dictionary<SoundSource, bool> wasPlaying = new();
    private SoundSource? oldMusic;
    private float lastMusicTime;
    private readonly Dictionary<SoundSource, float> m_kTimes = new();

    public static TorvanSoundsManager? Instance => instance;

    public bool DeviceMusicPlaying => deviceMusicPlaying;
    public SoundSource? CurrentMusicSource => oldMusic;

    protected override void OnCreate()
    {
        Ravix.Core.Asserts.Assert(instance == null || !World.Exists(instance), "a second sounds manager");
        instance = this;
        ReadSwitches();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static TimeSource? Master => TimeManager.Instance?.MasterSource;
    private static bool GamePaused => Master?.IsPaused ?? false;

    public void PlaySource(SoundSource? source, bool playInPause)
    {
        if (source == null) return;
        // Mute follows the switch both ways, so a source silenced while sounds were off is heard again.
        source.Mute = !soundsOn;
        if (!GamePaused)
        {
            source.Time = 0f;
            source.Play();
            return;
        }
        if (playInPause && soundsOn && source.Clip != null)
        {
            var cam = World.FindByTag(TorvanGameplay.MainCameraTag);
            Audio.PlayClipAtPoint(source.Clip, cam != null ? cam.Transform.Position : Vec3.Zero, 1f);
        }
    }

    public void StopSource(SoundSource? source)
    {
        if (source == null) return;
        source.Stop();
        if (GamePaused)
        {
            m_kTimes[source] = 0f;
            wasPlaying[source] = false;
        }
    }

    public void PlayMusicSource(SoundSource? source)
    {
        if (source == null) return;
        if (oldMusic != null && !ReferenceEquals(oldMusic, source) && World.Exists(oldMusic)) oldMusic.Stop();
        source.Time = 0f;
        source.Mute = !musicOn;
        source.Volume = musicVol;
        source.Play();
        oldMusic = source;
        lastMusicTime = 0f;
        if (GamePaused && pauseMusic) source.Pause();
    }

    public void StopMusicSource()
    {
        if (oldMusic != null && World.Exists(oldMusic)) lastMusicTime = oldMusic.Time;
        StopMusicInScope();
    }

    public float MusicVolume
    {
        get => musicVol;
        set
        {
            musicVol = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            UpdateMusicOnOff();
        }
    }

    private bool IsMusic(SoundSource s) => (musicClip != null && ReferenceEquals(s.Clip, musicClip)) || ReferenceEquals(s, oldMusic);

    /// <summary>The game paused ("OnPause" from the master clock): every playing sound holds where it is.</summary>
    public void OnPause()
    {
        if (oldMusic != null && World.Exists(oldMusic)) lastMusicTime = oldMusic.Time;
        foreach (var s in World.FindAll<SoundSource>())
        {
            if (!s.IsActiveAndEnabled) continue;
            if (IsMusic(s))
            {
                if (pauseMusic) s.Pause();
                continue;
            }
            // A sound held by an earlier pause (the HUD's own, then the clock's) keeps what it recorded then.
            if (s.IsPaused && wasPlaying.TryGetValue(s, out bool held) && held) continue;
            m_kTimes[s] = s.Time;
            wasPlaying[s] = s.IsPlaying;
            s.Pause();
        }
    }

    /// <summary>The game resumed: the music goes on, and every other sound that was playing goes on from where it was.</summary>
    public void OnResume()
    {
        foreach (var s in World.FindAll<SoundSource>())
        {
            if (!s.IsActiveAndEnabled) continue;
            if (IsMusic(s))
            {
                if (!s.IsPlaying && pauseMusic && ReferenceEquals(s, oldMusic))
                {
                    if (s.IsPaused) s.Play();
                    else if (musicClip != null && ReferenceEquals(s.Clip, musicClip))
                    {
                        s.Time = lastMusicTime;
                        s.Play();
                    }
                }
                continue;
            }
            if (wasPlaying.TryGetValue(s, out bool playing) && playing)
            {
                if (m_kTimes.TryGetValue(s, out float t) && !s.IsPaused) s.Time = t;
                s.Play();
            }
            else if (s.IsPaused) s.Stop();
        }
        wasPlaying.Clear();
        m_kTimes.Clear();
    }

    /// <summary>The HUD's own pause: the music and every sound hold.</summary>
    public void PauseMusicForced()
    {
        if (oldMusic != null && World.Exists(oldMusic))
        {
            lastMusicTime = oldMusic.Time;
            oldMusic.Pause();
        }
        OnPause();
    }

    public void ResumeForced() => OnResume();

    protected override void OnAppPause(bool paused)
    {
        if (paused || GamePaused) PauseActiveSources();
    }

    private void PauseActiveSources()
    {
        foreach (var s in World.FindAll<SoundSource>())
        {
            if (!s.IsActiveAndEnabled || !s.IsPlaying) continue;
            if (IsMusic(s))
            {
                if (!pauseMusic) continue;
                lastMusicTime = s.Time;
            }
            m_kTimes[s] = s.Time;
            wasPlaying[s] = true;
            s.Pause();
        }
    }
}
