/*
 * Plays explosion sounds through a fixed set of sources, each on its own child object built at
 * creation. A request takes the first idle source, gives it a random explosion clip where the type
 * calls for one, sets its volume from the in-run sound director and starts it through the sounds
 * manager. Without a manager nothing is heard.
 */
using Ravix.Core;

namespace Torvan;

/// <summary>Explosions and other effect sounds, from a small pool of effect sources of their own objects.</summary>
public class TorvanEffectsSounds : Behaviour
{
    public sealed class FxSoundSource
    {
        public SceneObject go = null!;
        public SoundSource s = null!;
    }

    [ThreadStatic] private static TorvanEffectsSounds? instance;

    public SoundClip?[] Explosions = Array.Empty<SoundClip?>();
    public int fxSourcesNum = 8;
    private FxSoundSource[] fxSources = Array.Empty<FxSoundSource>();
    private Rng? random;

    public static TorvanEffectsSounds? Instance => instance;
    public IReadOnlyList<FxSoundSource> FxSources => fxSources;

    protected override void OnCreate()
    {
        Ravix.Core.Asserts.Assert(instance == null || !World.Exists(instance), "a second effect sounds component");
        instance = this;
        // A negative count gives an empty pool, and every play request then returns silently.
        fxSources = new FxSoundSource[Math.Max(0, fxSourcesNum)];
        for (int i = 0; i < fxSources.Length; i++)
        {
            var go = SceneObject.CreateChild("FxSoundSource_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var s = go.AddComponent<SoundSource>();
            s.Loop = false;
            s.PlayOnActivate = false;
            s.Spatial = false;
            s.Volume = 1f;
            s.MinDistance = 25f;
            s.MaxDistance = 150f;
            fxSources[i] = new FxSoundSource { go = go, s = s };
        }
    }

    protected override void OnDestroyed()
    {
        // Clears the reference only if it still points here, so a component registered later is
        // not lost.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private Rng Random => random ??= Rng.CreateIndependent();

    /// <summary>Plays an effect sound; the position is not applied (the sources stay where they were made).</summary>
    public void PlayFxSoundInPosition(float x, float y, float z, TorvanObjectsPool.ObjectType type)
    {
        FxSoundSource? free = null;
        // When every source is busy the new sound is dropped; none that is playing gets cut off.
        for (int i = 0; i < fxSources.Length; i++)
            if (!fxSources[i].s.IsPlaying) { free = fxSources[i]; break; }
        if (free == null) return;
        // Only the two explosion types choose a clip; for other types the source keeps the clip it
        // already holds.
        if (type is TorvanObjectsPool.ObjectType.Explosion or TorvanObjectsPool.ObjectType.TankExplosion)
        {
            if (Explosions.Length == 0) return;
            free.s.Clip = Explosions[Random.Range(0, Explosions.Length)];
        }
        // Covers both a source that has had no clip yet and an empty entry in Explosions.
        if (free.s.Clip == null) return;
        // Set on each play because sources are reused: 0.5 while the music is ducked, otherwise 1,
        // also when there is no director.
        free.s.Volume = TorvanSounds.Instance?.CheckForMusicDownVolume(free.s) ?? 1f;
        TorvanSoundsManager.Instance?.PlaySource(free.s, false);
    }

    public void StopAllSources()
    {
        for (int i = 0; i < fxSources.Length; i++) fxSources[i].s.Stop();
    }
}
