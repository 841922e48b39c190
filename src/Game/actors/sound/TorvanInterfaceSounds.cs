/*
 * Plays menu music and interface sounds from sources that all sit on this one object. Short sounds
 * share a pool of 20, while music, jingle and the time-running-out cue have a source each so they
 * can be stopped alone. A request picks a clip, takes an idle source and passes it to the sounds
 * manager, which does the actual playing. Creation builds the sources and hooks the buy sound; the
 * first frame starts the menu music.
 */
using Ravix.Core;

namespace Torvan;

/// <summary>
/// The menu music, interface clicks and jingles, the ready/go and time-running-out cues, the results' counters
/// and the prize wheel's sounds. Screens ask for them by message name on the object tagged "Sounds".
/// </summary>
public class TorvanInterfaceSounds : Behaviour
{
    public enum InterfaceSoundsType { Click = 0, HurryUp = 1, Ready = 2, Go = 3, SwishButton = 4, Turbo = 5 }

    public const int InterfaceSourcesNumber = 20;

    [ThreadStatic] private static TorvanInterfaceSounds? instance;

    public SoundClip? scroll_car, popup, buy, change_location, counter_star, counter_coin, panel_exit, panel_enter,
        padlock_open, spin_peg, spin_coin, spin_powerup, spin_main, fireworks, click;
    public SoundClip? offgameMusic;
    public SoundClip? jinglePos, jingleNeg;
    public SoundClip? hurryUp, ready, go, swish, endingTime, turboExplosion;
    public SoundClip?[] checkPointClips = Array.Empty<SoundClip?>();
    public float minTickInterval = 0.035f;

    private SoundSource[] interfaceSources = Array.Empty<SoundSource>();
    private SoundSource musicSource = null!, jingleSource = null!, endingTimeSource = null!;
    private SoundSource? spinwheelSource;
    /// <summary>
    /// Position saved by a pause of the time cue, in seconds; 0 means there is nothing to resume.
    /// </summary>
    private float endingTimeTime;
    /// <summary>
    /// Negative until the first wheel tick, which lets that tick through whatever the clock reads.
    /// </summary>
    private float lastTickSoundTime = -1f;
    private Rng? random;

    public static TorvanInterfaceSounds? Instance => instance;
    public SoundSource MusicSource => musicSource;
    public SoundSource EndingTimeSource => endingTimeSource;
    public IReadOnlyList<SoundSource> InterfaceSources => interfaceSources;

    private static TorvanSoundsManager? Manager => TorvanSoundsManager.Instance;

    protected override void OnCreate()
    {
        instance = this;
        interfaceSources = new SoundSource[InterfaceSourcesNumber];
        for (int i = 0; i < interfaceSources.Length; i++) interfaceSources[i] = AddSource(false);
        musicSource = AddSource(true);
        jingleSource = AddSource(false);
        endingTimeSource = AddSource(false);
        endingTimeSource.Clip = endingTime;
        // Lets service code play the buy sound without a reference to this component; OnDestroyed
        // takes the hook away again.
        ServiceLinks.BuySound = Buy;
    }

    private SoundSource AddSource(bool loop)
    {
        var s = SceneObject.AddComponent<SoundSource>();
        s.Volume = 1f;
        s.Loop = loop;
        s.PlayOnActivate = false;
        s.Spatial = false;
        return s;
    }

    /// <summary>
    /// The manager registers itself in its own OnCreate, so starting music in OnCreate here would
    /// depend on which component is created first.
    /// </summary>
    protected override void OnFirstFrame() => PlayOffGameMusic();

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        // Delegates compare by target and method, so a hook set by another instance stays in
        // place.
        if (ServiceLinks.BuySound == Buy) ServiceLinks.BuySound = null;
    }

    private Rng Random => random ??= Rng.CreateIndependent();

    private SoundSource? FreeSource()
    {
        for (int i = 0; i < interfaceSources.Length; i++)
            if (!interfaceSources[i].IsPlaying) return interfaceSources[i];
        return null;
    }

    /// <summary>
    /// Drops the sound when the clip is unassigned or all 20 sources are busy.
    /// </summary>
    private void PlayOneShot(SoundClip? clip, bool playInPause = false)
    {
        if (clip == null) return;
        var s = FreeSource();
        if (s == null) return;
        s.Clip = clip;
        Manager?.PlaySource(s, playInPause);
    }

    public void PlayOffGameMusic()
    {
        var m = Manager;
        // Returns before stopping anything, so the current music plays on when there is no menu
        // track.
        if (m == null || offgameMusic == null) return;
        m.StopMusicSource();
        // Set before playing because the manager recognises music by this clip when it pauses and
        // resumes sounds.
        m.musicClip = offgameMusic;
        musicSource.Clip = offgameMusic;
        m.PlayMusicSource(musicSource);
        m.MusicVolume = TorvanSounds.Instance?.offgameMusicBaseVolume ?? 1f;
    }

    public void StopOffGameMusic() => Manager?.StopMusicSource();

    public void PlayJingle()
    {
        // Comes before the clip test, so the run's music ends even if no jingle is assigned.
        TorvanSounds.Instance?.StopIngameMusic();
        if (jinglePos == null) return;
        jingleSource.Clip = jinglePos;
        Manager?.PlaySource(jingleSource, false);
    }

    public void PlayGeneralInterfaceSound(InterfaceSoundsType type)
    {
        var s = FreeSource();
        if (s == null) return;
        var clip = type switch
        {
            InterfaceSoundsType.Click => click,
            InterfaceSoundsType.HurryUp => hurryUp,
            InterfaceSoundsType.Ready => ready,
            InterfaceSoundsType.Go => go,
            InterfaceSoundsType.SwishButton => swish,
            InterfaceSoundsType.Turbo => turboExplosion,
            _ => s.Clip,
        };
        if (clip == null) return;
        s.Clip = clip;
        // Only Click may sound while the game is paused.
        Manager?.PlaySource(s, type == InterfaceSoundsType.Click);
    }

    public void PlayCheckpointSound()
    {
        if (checkPointClips.Length == 0) return;
        PlayOneShot(checkPointClips[Random.Range(0, checkPointClips.Length)]);
    }

    public void PlayEndingTimeSound()
    {
        if (endingTimeSource.Clip == null) return;
        // Forgets a position saved by an earlier pause, so a later resume cannot jump back to it.
        endingTimeTime = 0f;
        Manager?.PlaySource(endingTimeSource, false);
    }

    public void StopEndingTimeSound()
    {
        endingTimeTime = 0f;
        Manager?.StopSource(endingTimeSource);
    }

    public void PauseEndingTimeSound(bool inPause)
    {
        if (inPause)
        {
            // A second pause while the cue is silent keeps the position saved by the first.
            if (!endingTimeSource.IsPlaying) return;
            // The floor keeps a pause at position 0 from looking like "nothing saved" to the
            // resume branch.
            endingTimeTime = MathF.Max(endingTimeSource.Time, 0.0001f);
            Manager?.StopSource(endingTimeSource);
            return;
        }
        if (endingTimeTime <= 0f) return;
        Manager?.PlaySource(endingTimeSource, false);
        // Must follow PlaySource, which rewinds to 0. A cue paused at 3.2 seconds goes on from
        // 3.2.
        endingTimeSource.Time = endingTimeTime;
        endingTimeTime = 0f;
    }

    /// <summary>
    /// Stops the jingle only; music, pooled sounds and the time cue carry on.
    /// </summary>
    public void StopAllSources() => jingleSource.Stop();

    public void Buy() => PlayOneShot(buy);
    public void PlayUnlockSound() => PlayOneShot(padlock_open);
    public void ScrollCar() => PlayOneShot(scroll_car);
    public void Popup() => PlayOneShot(popup);
    public void ChangeLocation() => PlayOneShot(change_location);
    public void CounterStar() => PlayOneShot(counter_star);
    public void CounterCoin() => PlayOneShot(counter_coin);
    public void PanelEnter() => PlayOneShot(panel_enter);
    public void PanelExit() => PlayOneShot(panel_exit);

    public void WheelTick()
    {
        float t = TimeManager.Instance?.MasterSource.TotalTime ?? (float)Time.GameTime;
        // Thins out fast ticks, measured from the last accepted one. At 0.035, after a tick at
        // 1.00 one at 1.02 is dropped and one at 1.04 plays.
        if (lastTickSoundTime >= 0f && t - lastTickSoundTime < minTickInterval) return;
        PlayOneShot(spin_peg);
        lastTickSoundTime = t;
    }

    public void WheelCarOrFuel() => PlayOneShot(spin_powerup);
    public void WheelCoinOrDiamonds() => PlayOneShot(spin_coin);

    public void WheelExtraSpin()
    {
        if (spin_main == null) return;
        var s = FreeSource();
        if (s == null) return;
        s.Clip = spin_main;
        Manager?.PlaySource(s, false);
        // Remembers the pooled source so that StopWheelExtraSpinSound can end this sound early,
        // which PlayOneShot would not allow.
        spinwheelSource = s;
    }

    public void StopWheelExtraSpinSound()
    {
        if (spinwheelSource != null) Manager?.StopSource(spinwheelSource);
    }

    public void PlayFireworkSound() => PlayOneShot(fireworks);

    public void PlayerIsDead() { }
}
