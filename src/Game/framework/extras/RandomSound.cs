namespace Ravix.Extras;

/// <summary>Gives its object an audio source with one clip picked at random from <see cref="soundClips"/>.</summary>
public class RandomSound : Behaviour
{
    [NotContent] public SoundClip[] soundClips = Array.Empty<SoundClip>();
    public bool playOnAwake = true;
    public float volume = 15f;
    public float minDistance = 5f;
    public float maxDistance = 25f;
    [NotContent] public SoundSource? soundSource;
    /// <summary>Draws the clip index; the scene may seed it.</summary>
    [NotContent] public Rng? random;

    protected override void OnCreate()
    {
        var s = soundSource = SceneObject.AddComponent<SoundSource>();
        s.PlayOnActivate = false;
        s.Loop = false;
        s.Volume = volume;
        s.Spatial = true;
        s.MinDistance = minDistance;
        s.MaxDistance = maxDistance;
        if (soundClips.Length == 0)
        {
            Log.Info($"RandomSound: {SceneObject.Name} has no clips and stays silent");
            return;
        }
        s.Clip = soundClips[0];
        if (!playOnAwake) return;
        int i = (random ?? Rng.Shared).Range(0, soundClips.Length);
        s.Clip = soundClips[i];
        var manager = SoundsManager.Instance;
        if (manager != null) { manager.PlaySource(s, false); return; }
        // Without a manager the sound plays by itself, silent when the stored effects switch is off.
        s.Mute = Prefs.GetInt(SoundsManager.SoundsKey, 1) != 1;
        s.Play();
    }
}
