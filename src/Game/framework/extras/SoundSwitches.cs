using Ravix.Core;
using Torvan;

namespace Ravix.Extras;

/// <summary>
/// The music and sound switches every sounds manager keeps: two plain preferences ("sm_mu", "sm_sf"), stored the
/// moment they flip, and applied to the sources in the manager's scope. How a manager mutes, plays and pauses the
/// sources it is handed stays its own rule.
/// </summary>
public abstract class SoundSwitches : Behaviour
{
    public const string MusicKey = "sm_mu";
    public const string SoundsKey = "sm_sf";

    [NotContent] public SoundClip? musicClip;
    public bool useLevelRootToFindSources = true;
    protected float musicVol = 1f;
    protected bool musicOn = true;
    protected bool soundsOn = true;
    private readonly List<SoundSource> scope = new();
    private readonly List<SoundSource> underTopObject = new();

    /// <summary>A stored switch: 1 is on, any other integer off; absent or of another type reads as on.</summary>
    protected void ReadSwitches()
    {
        musicOn = Prefs.GetInt(MusicKey, 1) == 1;
        soundsOn = Prefs.GetInt(SoundsKey, 1) == 1;
    }

    public bool MusicActive
    {
        get => musicOn;
        set { if (value != musicOn) ToggleMusicOnOff(); }
    }

    public bool SoundsActive
    {
        get => soundsOn;
        set { if (value != soundsOn) ToggleSoundsOnOff(); }
    }

    public virtual void ToggleMusicOnOff()
    {
        musicOn = Flip(MusicKey, musicOn);
        UpdateMusicOnOff();
    }

    /// <summary>Every source but the ones playing the music clip takes the sound switch; with no music, all do.</summary>
    public virtual void ToggleSoundsOnOff()
    {
        soundsOn = Flip(SoundsKey, soundsOn);
        foreach (var s in SourcesInScope())
            if (musicClip == null || !ReferenceEquals(s.Clip, musicClip)) s.Mute = !soundsOn;
    }

    /// <summary>The sources playing the music clip take the music switch and volume.</summary>
    public void UpdateMusicOnOff()
    {
        if (musicClip == null) return;
        foreach (var s in SourcesInScope())
        {
            if (!ReferenceEquals(s.Clip, musicClip)) continue;
            s.Volume = musicVol;
            s.Mute = !musicOn;
        }
    }

    public void UpdateDeviceMusicPlaying() => UpdateMusicOnOff();

    /// <summary>Stops every source playing the music clip and forgets the clip.</summary>
    protected void StopMusicInScope()
    {
        if (musicClip == null) return;
        foreach (var s in SourcesInScope())
            if (ReferenceEquals(s.Clip, musicClip)) s.Stop();
        musicClip = null;
    }

    /// <summary>The sources the switches act on: under the level root, else under every top-level object; inactive ones included.</summary>
    protected List<SoundSource> SourcesInScope()
    {
        scope.Clear();
        var root = LevelRoot.Instance;
        if (root != null && useLevelRootToFindSources)
        {
            root.SceneObject.GetComponentsInChildren(scope, includeInactive: true);
            return scope;
        }
        foreach (var o in World.AllObjects())
        {
            if (o.Transform.Parent != null) continue;
            o.GetComponentsInChildren(underTopObject, includeInactive: true);
            scope.AddRange(underTopObject);
        }
        return scope;
    }

    /// <summary>Flips a switch and saves it at once, so the player's choice outlives a crash right after the tap.</summary>
    private static bool Flip(string key, bool on)
    {
        on = !on;
        Prefs.SetInt(key, on ? 1 : 0);
        Prefs.Save();
        return on;
    }
}
