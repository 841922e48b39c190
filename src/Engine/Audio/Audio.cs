namespace Engine;

/// <summary>Game-facing audio settings and fire-and-forget sounds of the current engine.</summary>
public static class Audio
{
    private static AudioSystem S => EngineContext.Current.Audio;

    /// <summary>The mixer (hosts attach an output and pull samples through it).</summary>
    public static AudioSystem Mixer => S;

    /// <summary>Overall gain in [0, 1].</summary>
    public static float MasterVolume { get => S.MasterVolume; set => S.MasterVolume = value; }

    /// <summary>Holds every voice where it is while true; sources keep their playing and paused state.</summary>
    public static bool PauseAll { get => S.PauseAll; set => S.PauseAll = value; }

    /// <summary>The listener that spatial roll-off measures from, if any.</summary>
    public static Listener? Listener => S.CurrentListener;

    /// <summary>
    /// Plays <paramref name="clip"/> once at a fixed world point with the default linear roll-off (full within 1,
    /// silent from 500); <paramref name="volume"/> is clamped to [0, 1]. The sound ends by itself.
    /// </summary>
    public static void PlayClipAtPoint(SoundClip clip, Vec3 position, float volume = 1f)
    {
        if (clip is null)
        {
            Log.Warn("Audio.PlayClipAtPoint: no clip");
            return;
        }
        S.PlayAtPoint(clip, position, volume);
    }

    /// <summary>Stops every source and drops every one-shot and point sound.</summary>
    public static void StopAll() => S.StopAll();
}
