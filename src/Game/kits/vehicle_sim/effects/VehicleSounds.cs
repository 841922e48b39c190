/*
 * Drives a car's sound sources from the state of its physics model. Init creates the sources, and
 * until it has succeeded the per-frame UpdateSounds returns at once. After that each frame sets
 * the engine and tyre volumes and pitches and switches the rumble and nitro loops, while
 * OnCollision and Shooted play single sounds as events arrive. ResetSounds silences the loops
 * without removing any source.
 */
using Ravix.Core;
using Ravix.Extras;
using Ravix.Racing;

namespace Torvan;

/// <summary>
/// A full-model car's sounds: the engine by rpm and throttle, a tyre source per wheel by slide and surface, the
/// off-track rumble, collisions, ricochets and nitro. Every source is spatial and is started through the sounds
/// manager (directly in a scene without one). <see cref="Init"/> and <see cref="OnCollision"/> come from the car's model.
/// </summary>
public class VehicleSounds : Behaviour
{
    public enum PowerType { ON = 0, OFF = 1, BOTH = 2 }

    /// <summary>One engine recording and the rpm band where it plays.</summary>
    public sealed class EngineSoundData
    {
        public float minRPM, maxRPM, sampleRPM, fullGainMinRPM, fullGainMaxRPM;
        public PowerType power;
        public SoundSource? audioSource;
        /// <summary>
        /// Carries the gain from the first pass of UpdateEngine to the second, where the sum is
        /// known.
        /// </summary>
        public float tmpVolume;
    }

    public SoundClip? engineClip;
    public SoundClip? outOfTrackClip;
    public SoundClip?[] slideClips = Array.Empty<SoundClip?>();
    public SoundClip?[] impactClips = Array.Empty<SoundClip?>();
    public SoundClip?[] ricochetClips = Array.Empty<SoundClip?>();
    public SoundClip? nitroStartClip;
    public SoundClip? nitroLoopClip;
    [NotContent] public readonly SoundSource?[] sources = new SoundSource?[4];
    [NotContent] public readonly List<EngineSoundData> engineSoundDatas = new();
    [NotContent] public SoundSource? outOfTrackSource, collisionSource, ricochetSource, nitroStartSource, nitroLoopSource;
    [NotContent] public VehiclePhysics? vehiclePhysics;
    /// <summary>
    /// Starts far in the past so that a knock at time 0 already passes the one-second wait.
    /// </summary>
    [NotContent] public float lastCollisionTime = -1000f;
    /// <summary>
    /// The clip each wheel's source was last given, compared every frame to notice a change of
    /// surface.
    /// </summary>
    private readonly SoundClip?[] tyreClips = new SoundClip?[4];
    private bool initialized;

    /// <summary>Adds every source, starts the engine and tyre loops silent, and sets the engine's rpm band.</summary>
    public void Init()
    {
        if (initialized) return;
        vehiclePhysics ??= GetComponent<VehiclePhysics>();
        if (vehiclePhysics is null) return;
        // Set only once a model is found, so a call that came too early can be repeated; after
        // that, repeats are refused because they would add a second set of sources.
        initialized = true;
        for (int i = 0; i < 4; i++)
        {
            // A wheel without graphics puts its tyre source on the car's own object.
            var wheel = vehiclePhysics.GetWheelGraphics(i)?.SceneObject ?? SceneObject;
            tyreClips[i] = Clip(slideClips, 0);
            sources[i] = Source(wheel, tyreClips[i], true, 0f, 10f, 30f);
            Play(sources[i]);
        }
        var engineSource = Source(SceneObject, engineClip, true, 0f, 0f, 60f);
        // The band ends 1000 rpm above the limiter, so overshooting the limit does not mute the
        // engine: a limit of 7000 plays up to 8000. Both lower bounds are 1, which leaves no
        // fade-in.
        float limit = vehiclePhysics.Engine?.RPMLimit ?? 6000f;
        engineSoundDatas.Clear();
        engineSoundDatas.Add(new EngineSoundData
        {
            minRPM = 1f, maxRPM = limit + 1000f, sampleRPM = 6400f, fullGainMinRPM = 1f, fullGainMaxRPM = limit + 1000f,
            power = PowerType.BOTH, audioSource = engineSource,
        });
        Play(engineSource);
        outOfTrackSource = Source(SceneObject, outOfTrackClip, true, 40f, 6f, 30f);
        collisionSource = Source(SceneObject, Clip(impactClips, 0), false, 8f, 5f, 25f);
        nitroStartSource = Source(SceneObject, nitroStartClip, false, 50f, 5f, 25f);
        nitroLoopSource = Source(SceneObject, nitroLoopClip, true, 50f, 5f, 25f);
        ricochetSource = Source(SceneObject, Clip(ricochetClips, 0), false, 50f, 5f, 25f);
    }

    /// <summary>
    /// The index is clamped, so a short list reuses its last clip: index 5 of two clips gives the
    /// second. An empty list gives null, which Play ignores.
    /// </summary>
    private static SoundClip? Clip(SoundClip?[] clips, int index) => clips.Length == 0 ? null : clips[System.Math.Clamp(index, 0, clips.Length - 1)];

    private static SoundSource Source(SceneObject on, SoundClip? clip, bool loop, float volume, float minDistance, float maxDistance)
    {
        var s = on.AddComponent<SoundSource>();
        s.PlayOnActivate = false;
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        s.Spatial = true;
        s.MinDistance = minDistance;
        s.MaxDistance = maxDistance;
        return s;
    }

    /// <summary>Starts a source through the sounds manager, or directly without one; a source without a clip stays silent.</summary>
    private static void Play(SoundSource? source)
    {
        if (source?.Clip is null) return;
        var manager = SoundsManager.Instance;
        if (manager is not null) manager.PlaySource(source, false);
        else source.Play();
    }

    protected override void OnFrame() => UpdateSounds();

    /// <summary>This frame's engine, tyre, off-track and nitro sounds.</summary>
    public void UpdateSounds()
    {
        var model = vehiclePhysics;
        if (!initialized || model is null || !model.Initialized || model.Engine is null) return;
        float rpm = model.Engine.RPM;
        float throttle = MathX.Clamp01(model.Engine.Throttle);
        float nitro = model.EngineNitroPower;
        UpdateEngine(rpm, throttle, nitro);

        bool onGround = model.IsOnGround;
        bool onGrass = false;
        for (int i = 0; i < 4; i++)
        {
            var contact = model.GetWheelContactProperties(i);
            // A wheel in the air or without contact data counts as no surface, so an old grass
            // contact cannot keep the rumble going.
            var surface = model.wheelOnGround(i) && contact is not null ? contact.surfaceType : ContactData.SurfaceType.None;
            if (surface == ContactData.SurfaceType.Grass) onGrass = true;
            var source = sources[i];
            if (source is null) continue;
            var clip = Clip(slideClips, (int)surface);
            // The loop is restarted only when the clip differs; doing it every frame would keep
            // throwing it back to its beginning.
            if (!ReferenceEquals(clip, tyreClips[i]))
            {
                tyreClips[i] = clip;
                source.Clip = clip;
                Play(source);
            }
            // The ground test covers the whole car while the slide belongs to this wheel. A slide
            // of 0.5 gives a volume of 0.35.
            source.Volume = onGround ? model.GetTyreSlide(i) * 0.7f : 0f;
            source.Pitch = TyrePitch(model.GetWheelVelocity(i).Magnitude);
        }

        float speed = model.Speed;
        // One wheel on grass is enough. The IsPlaying checks make this act on changes only, so a
        // running rumble is not started again.
        if (speed >= 1f && onGrass)
        {
            if (outOfTrackSource is not null && !outOfTrackSource.IsPlaying) Play(outOfTrackSource);
        }
        else if (outOfTrackSource is not null && outOfTrackSource.IsPlaying) outOfTrackSource.Stop();

        if (speed >= 1f && nitro > 0f)
        {
            // The loop's playing state tells whether the burst has already begun, which ties the
            // start sound to the moment the loop starts.
            if (nitroLoopSource is not null && !nitroLoopSource.IsPlaying)
            {
                Play(nitroStartSource);
                Play(nitroLoopSource);
            }
        }
        else if (nitroLoopSource is not null && nitroLoopSource.IsPlaying) nitroLoopSource.Stop();
    }

    /// <summary>
    /// Pitch falls slightly with speed: 0.72 up to 5, 0.7075 at 10 and 0.695 from 15 on, then held
    /// within the range a source accepts.
    /// </summary>
    public static float TyrePitch(float wheelSpeed) =>
        MathX.Clamp(0.695f + 0.025f * (1f - MathX.Clamp01((wheelSpeed - 5f) * 0.1f)), SoundSource.MinPitch, SoundSource.MaxPitch);

    /// <summary>Each engine recording's gain by its rpm band and the power type, then volumes shared out of the sum.</summary>
    public void UpdateEngine(float rpm, float throttle, float nitro)
    {
        float sum = 0f;
        foreach (var d in engineSoundDatas)
        {
            float g = Gain(d, rpm, throttle, nitro);
            d.tmpVolume = g;
            // Pitch is linear in rpm with a fixed offset: with a sampleRPM of 6400, 3200 rpm gives
            // 0.75 and 6400 gives 1.25.
            if (d.audioSource is not null) d.audioSource.Pitch = rpm / d.sampleRPM + 0.25f;
            sum += g;
        }
        foreach (var d in engineSoundDatas)
        {
            if (d.audioSource is null) continue;
            // A lone BOTH recording keeps its own gain, since dividing it by itself would pin the
            // volume at 0.6 and lose the throttle. Otherwise the recordings share 0.6: gains of
            // 0.5 and 0.25 become 0.4 and 0.2. The zero test avoids dividing by an empty sum.
            float volume = sum == 0f ? 0f
                : engineSoundDatas.Count == 1 && d.power == PowerType.BOTH ? 0.6f * d.tmpVolume
                : 0.6f * d.tmpVolume / sum;
            d.audioSource.Volume = volume;
        }
    }

    /// <summary>The gain of one engine recording: faded in over its low band, out over its high band, by power type.</summary>
    public static float Gain(EngineSoundData d, float rpm, float throttle, float nitro)
    {
        float g;
        // The second test also covers a band without a fade-in, where the division below would
        // have a zero or negative width. Between 1000 and 2000, 1500 rpm gives 0.5.
        if (rpm < d.minRPM) g = 0f;
        else if (rpm >= d.fullGainMinRPM || d.minRPM >= d.fullGainMinRPM) g = 1f;
        else g = (rpm - d.minRPM) / (d.fullGainMinRPM - d.minRPM);
        // The fade-out multiplies whatever the low band gave: with full gain up to 6000 and an end
        // at 7000, 6250 rpm keeps 0.75.
        if (rpm > d.maxRPM) g = 0f;
        else if (rpm > d.fullGainMaxRPM && d.fullGainMaxRPM < d.maxRPM) g *= 1f - (rpm - d.fullGainMaxRPM) / (d.maxRPM - d.fullGainMaxRPM);
        // ON and OFF gains add up to g, so a pair crossfades with the throttle. BOTH runs from
        // 0.36 at closed throttle to 0.91 at full, and nitro can lift it above 1: a nitro of 1 at
        // full throttle gives 1.735.
        return d.power switch
        {
            PowerType.ON => g * throttle,
            PowerType.OFF => g * (1f - throttle),
            _ => g * (throttle * (nitro * 1.5f + 1f) * 0.55f + 0.36f),
        };
    }

    /// <summary>A knock above 1 m/s more than a second after the last one plays an impact, unless it is mostly vertical.</summary>
    public void OnCollision(Contact collision)
    {
        Vec3 rel = collision.RelativeVelocity;
        float now = TimeManager.Instance?.MasterSource.TotalTime ?? 0f;
        if (rel.Magnitude <= 1f || now - lastCollisionTime <= 1f) return;
        // Leaving before the time is stored means that touching a ramp does not delay the sound of
        // a real knock right after it.
        if (collision.OtherObject is { } other && other.Name.StartsWith("ramp", StringComparison.Ordinal)) return;
        // Only the vertical part is tested, not its share of the total, so a fast sideways hit
        // with 0.7 of vertical speed is silent too.
        if (MathF.Abs(rel.Y) < 0.6f) PlayCollisionSound(rel.Magnitude, impactClips.Length > 0 ? Rng.Shared.Range(0, impactClips.Length) : 0);
        // Stored even when the vertical test kept the knock silent, so such a hit also starts the
        // one-second wait.
        lastCollisionTime = now;
    }

    public void PlayCollisionSound(float relVelocity, int clipIndex)
    {
        if (collisionSource is null) return;
        collisionSource.Clip = Clip(impactClips, clipIndex);
        // Volume grows with impact speed: 2 m/s gives 10.
        collisionSource.Volume = relVelocity * 5f;
        Play(collisionSource);
    }

    public void OnExplosiveObjectCollision(Vec3 velocity) { }

    public void Shooted()
    {
        // The empty list is ruled out before a random index is drawn from its length.
        if (ricochetSource is null || ricochetClips.Length == 0) return;
        ricochetSource.Clip = Clip(ricochetClips, Rng.Shared.Range(0, ricochetClips.Length));
        Play(ricochetSource);
    }

    public void ResetSounds()
    {
        outOfTrackSource?.Stop();
        nitroLoopSource?.Stop();
        foreach (var s in sources) s?.Stop();
        // The engine loop is muted instead of stopped because the per-frame update sets its volume
        // but never starts it; the rumble and nitro loops are started again there when their
        // conditions hold.
        foreach (var d in engineSoundDatas) if (d.audioSource is not null) d.audioSource.Volume = 0f;
    }
}
