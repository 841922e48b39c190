/*
 * Directs the sounds of a run from sources created on its own object. An effect request looks up a
 * clip, takes an idle game source, sets its volume by whether the music is ducked and hands it to
 * the sounds manager; turbo, distance, siren and wind sounds have sources of their own. Ducking is
 * a flag plus a fade: a start or stop request records the target, and OnFrame moves the music
 * volume towards it. Other sound components read the flag through CheckForMusicDownVolume.
 */
using Ravix.Core;

namespace Torvan;

/// <summary>
/// The in-run sound director: the in-run music and its ducking, the pickup, bolt, checkpoint and special-vehicle
/// sounds, and the fire-truck siren and wind loops. Its reporter speech is never started in this build.
/// </summary>
public class TorvanSounds : Behaviour
{
    public enum GeneralGameSounds
    {
        Ramp = 0, StartBigfoot = 1, StartTank = 2, TankCannon = 3, Landing = 4, LandingTank = 5, BackToCar = 6,
        JingleTv = 7, MoneyOnAir = 8, UfoTractorBeam = 9, PlaneGun = 10, WoodHit = 11, MissionCompleted = 12,
    }

    public enum Speech
    {
        Initial = 0, Tank = 1, Bigfoot = 2, Bolt = 3, Checkpoint = 4, TruckTurbo = 5, Collision = 6, TimeEnd = 7,
        BadGuy = 8, Hurry = 9, Boom = 10, PoliceEnter = 11, HelicopterEnter = 12, PlaneEnter = 13, UFOEnter = 14,
        FiretruckEnter = 15, ReporterFirtstPart = 16, ReporterSecondPart = 17,
    }

    public sealed class ListWrapper
    {
        public SoundClip[] speechList = Array.Empty<SoundClip>();
    }

    /// <summary>
    /// Volume change per second: fading from 1 down to 0.1 takes 0.9 / 0.6 = 1.5 seconds.
    /// </summary>
    private const float FadeRate = 0.6f;
    private const float DuckedVolume = 0.1f;

    [ThreadStatic] private static TorvanSounds? instance;

    public float offgameMusicBaseVolume = 1f;
    public SoundClip? ingameMusic;
    public SoundClip? ingameMusicBadGuys;
    public SoundClip? metersOk;
    public SoundClip?[] bonusTurbo = Array.Empty<SoundClip?>();
    public SoundClip? bonusMoney, bonusBigMoney, bonusMagnet, bonusShield;
    public SoundClip? ramp, startBigfoot, startTank, tankCannon, landing, landingTank, backToCar, jingleTv, moneyOnAir,
        ufoTractorBeam, planeGun, firetruckSiren, woodHit, wind, missionCompleted;
    public List<ListWrapper> speechReporterFirstPart = new();
    public List<ListWrapper> speechReporterSecondPart = new();
    public int gameSourcesNumber = 10;

    private TorvanGameplay? gameplayManager;
    private SoundSource bgSource = null!, bonusSource = null!, metersSource = null!, badguysSource = null!, speechSource = null!, windSource = null!;
    private SoundSource[] gameSoundsSources = Array.Empty<SoundSource>();
    private SoundSource? firetruckSirenSource;
    private bool changeBgVolume;
    private float fadeStartTime = -1f, startVolume, finalVolume;
    private bool isMusicDownActive;
    private readonly Dictionary<Speech, int> speechIndexes = new();

    public static TorvanSounds? Instance => instance;

    public SoundSource MusicSource => bgSource;
    public IReadOnlyList<SoundSource> GameSoundsSources => gameSoundsSources;
    public SoundSource BonusSource => bonusSource;
    public bool IsMusicDownActive => isMusicDownActive;
    public bool IsFading => changeBgVolume;

    private static TorvanSoundsManager? Manager => TorvanSoundsManager.Instance;

    protected override void OnCreate()
    {
        // Accepts a leftover reference to an instance that no longer exists in the world, and
        // objects only to a live second one.
        Ravix.Core.Asserts.Assert(instance == null || !World.Exists(instance), "a second in-run sound director");
        instance = this;
        bgSource = AddSource(1f, false);
        bonusSource = AddSource(1f, false);
        metersSource = AddSource(1f, false);
        badguysSource = AddSource(0f, true);
        speechSource = AddSource(1f, false);
        windSource = AddSource(1f, true);
        windSource.Clip = wind;
        // A negative count gives no game sources, which leaves general and bonus sounds silent.
        gameSoundsSources = new SoundSource[Math.Max(0, gameSourcesNumber)];
        for (int i = 0; i < gameSoundsSources.Length; i++) gameSoundsSources[i] = AddSource(1f, false);
        foreach (Speech s in Enum.GetValues<Speech>()) speechIndexes[s] = -1;
        // The siren source exists only when its clip is assigned at creation, which is why the
        // start and stop methods test it for null.
        if (firetruckSiren != null)
        {
            firetruckSirenSource = AddSource(1f, true);
            firetruckSirenSource.Clip = firetruckSiren;
        }
    }

    private SoundSource AddSource(float volume, bool loop)
    {
        var s = SceneObject.AddComponent<SoundSource>();
        s.Volume = volume;
        s.Loop = loop;
        s.PlayOnActivate = false;
        s.Spatial = false;
        return s;
    }

    protected override void OnFirstFrame()
    {
        startVolume = bgSource.Volume;
        gameplayManager = World.FindByTag(TorvanGameplay.GameplayManagersTag)?.GetComponent<TorvanGameplay>();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ---- music ----

    public void PlayInGameMusic()
    {
        var m = Manager;
        m?.StopMusicSource();
        // Cleared first so that, with no in-run track assigned, the manager is not left holding
        // the previous music's clip.
        if (m != null) m.musicClip = null;
        SceneObject.Send(GameplayMessages.StopAllSources);
        bgSource.Clip = ingameMusic;
        bgSource.Loop = true;
        bgSource.Mute = false;
        if (m == null || ingameMusic == null) return;
        // The manager needs the clip before playback to treat this source as music.
        // PlayMusicSource then sets mute and volume from the player's switches, overriding the
        // values above.
        m.musicClip = ingameMusic;
        m.PlayMusicSource(bgSource);
    }

    public bool IsInGameMusicPlaying() => bgSource.IsPlaying;

    public void StopIngameMusic() => Manager?.StopMusicSource();

    /// <summary>
    /// Ends any fade at once and restores full volume, so a new run does not start with quiet music
    /// or halved effects.
    /// </summary>
    public void ResetIngameMusic()
    {
        changeBgVolume = false;
        bgSource.Volume = 1f;
        badguysSource.Volume = 0f;
        badguysSource.Stop();
        isMusicDownActive = false;
        // Stops playback only if the run's own track is current, so menu music that has already
        // taken over is not cut.
        if (ReferenceEquals(Manager?.musicClip, ingameMusic)) Manager?.StopMusicSource();
    }

    /// <summary>
    /// Does nothing: the sounds manager's OnPause and OnResume hold and continue the music.
    /// </summary>
    public void PauseInGameMusic() { }

    /// <summary>
    /// A request made during a fade is ignored, not queued. The same holds for
    /// StopReduceMusicVolume, so a caller must ask again once IsFading is false.
    /// </summary>
    public void StartReduceMusicVolume()
    {
        if (!changeBgVolume) BgVolumeControl(true);
    }

    public void StopReduceMusicVolume()
    {
        if (!changeBgVolume) BgVolumeControl(false);
    }

    private void BgVolumeControl(bool down)
    {
        // Flips when the fade begins, so effects started from now on use the new level while the
        // music is still moving.
        isMusicDownActive = down;
        fadeStartTime = (float)Time.GameTime;
        changeBgVolume = true;
        // Starts from the current volume so the fade begins without a jump.
        startVolume = bgSource.Volume;
        finalVolume = down ? DuckedVolume : 1f;
    }

    protected override void OnFrame()
    {
        // The volume holds while the master clock is paused.
        if (!changeBgVolume || (TimeManager.Instance?.MasterSource.IsPaused ?? false)) return;
        float elapsed = (float)Time.GameTime - fadeStartTime;
        bool down = finalVolume < startVolume;
        // Worked out from the start time instead of added up per frame, so frame rate does not
        // change the curve. Ducking from 1 gives 0.7 after half a second.
        float v = down ? startVolume - FadeRate * elapsed : startVolume + FadeRate * elapsed;
        // Snaps to the target and ends the fade. If start and target are equal, this happens on
        // the first frame.
        if ((down && v <= finalVolume) || (!down && v >= finalVolume))
        {
            v = finalVolume;
            changeBgVolume = false;
        }
        bgSource.Volume = v;
    }

    // ---- one-shots ----

    /// <summary>The effect volume: half while the music is ducked.</summary>
    public float CheckForMusicDownVolume(SoundSource source) => isMusicDownActive ? 0.5f : 1f;

    /// <summary>
    /// Returns null when all sources are busy, and callers then drop the sound.
    /// </summary>
    private SoundSource? FreeGameSource()
    {
        for (int i = 0; i < gameSoundsSources.Length; i++)
            if (!gameSoundsSources[i].IsPlaying) return gameSoundsSources[i];
        return null;
    }

    /// <summary>
    /// Null for a value outside the enum or a clip left unassigned; PlayGeneralGameSound then stays
    /// silent.
    /// </summary>
    public SoundClip? ClipOf(GeneralGameSounds sound) => sound switch
    {
        GeneralGameSounds.Ramp => ramp,
        GeneralGameSounds.StartBigfoot => startBigfoot,
        GeneralGameSounds.StartTank => startTank,
        GeneralGameSounds.TankCannon => tankCannon,
        GeneralGameSounds.Landing => landing,
        GeneralGameSounds.LandingTank => landingTank,
        GeneralGameSounds.BackToCar => backToCar,
        GeneralGameSounds.JingleTv => jingleTv,
        GeneralGameSounds.MoneyOnAir => moneyOnAir,
        GeneralGameSounds.UfoTractorBeam => ufoTractorBeam,
        GeneralGameSounds.PlaneGun => planeGun,
        GeneralGameSounds.WoodHit => woodHit,
        GeneralGameSounds.MissionCompleted => missionCompleted,
        _ => null,
    };

    public void PlayGeneralGameSound(GeneralGameSounds sound)
    {
        var clip = ClipOf(sound);
        var source = FreeGameSource();
        if (source == null || clip == null) return;
        source.Clip = clip;
        // Set on every play because a reused source would otherwise keep the level of its last
        // sound.
        source.Volume = CheckForMusicDownVolume(source);
        Manager?.PlaySource(source, false);
    }

    public void PlayBonusCollected(TorvanObjectsPool.ObjectType type)
    {
        var source = FreeGameSource();
        if (source == null) return;
        var clip = type switch
        {
            TorvanObjectsPool.ObjectType.BonusMoney => bonusMoney,
            TorvanObjectsPool.ObjectType.BonusMagnet => bonusMagnet,
            TorvanObjectsPool.ObjectType.BonusShield => bonusShield,
            TorvanObjectsPool.ObjectType.BonusMoneyBig => bonusBigMoney,
            _ => source.Clip,
        };
        if (clip == null) return;
        source.Clip = clip;
        source.Volume = CheckForMusicDownVolume(source);
        Manager?.PlaySource(source, false);
    }

    public void PlayTurboBonusCollected(int count)
    {
        // The count is one-based: 3 plays bonusTurbo[2]. Zero, negatives and counts beyond the
        // array are ignored.
        if (count < 1 || count > bonusTurbo.Length) return;
        var clip = bonusTurbo[count - 1];
        if (clip == null) return;
        // One dedicated source means a quick second pickup replaces the first sound instead of
        // overlapping it.
        bonusSource.Clip = clip;
        bonusSource.Volume = CheckForMusicDownVolume(bonusSource);
        Manager?.PlaySource(bonusSource, false);
    }

    /// <summary>
    /// Keeps its source's volume of 1 even while the music is ducked, unlike the bonus sounds.
    /// </summary>
    public void PlayMetersOk()
    {
        if (metersOk == null) return;
        metersSource.Clip = metersOk;
        Manager?.PlaySource(metersSource, false);
    }

    public void StartFiretruckSounds()
    {
        // The source loops, so the siren runs until StopFiretruckSounds.
        if (firetruckSirenSource != null) Manager?.PlaySource(firetruckSirenSource, false);
    }

    public void StopFiretruckSounds()
    {
        if (firetruckSirenSource != null) Manager?.StopSource(firetruckSirenSource);
    }

    public void StartWind()
    {
        // The clip is copied from wind at creation, so assigning that field later has no effect
        // here.
        if (windSource.Clip != null) Manager?.PlaySource(windSource, false);
    }

    public void StopWind() => Manager?.StopSource(windSource);

    public void PlaySpeech(Speech speech) { }
    public SoundClip? GetRandomspeech(Speech speech) => null;

    public void StopSpeech()
    {
        StopSequence("PlayReporterSpeech");
        speechSource.Stop();
    }

    public void RemoveHelicopter() => StopSequence("PlayReporterSpeech");
}
