/*
 * Synthesises the clips in field initialisers, so the cost is paid once per instance, and Give
 * assigns them to a car's VehicleSounds; the scene creates one instance and passes it to all four
 * race cars.
 */
namespace Torvan.Content;

/// <summary>The cars' sounds, synthesised: an engine loop recorded at 6400 rpm, tyre squeal and gravel, impacts, ricochets and nitro.</summary>
public sealed class CircuitSounds
{
    /// <summary>
    /// 6400 / 60 is about 106.7 Hz, one cycle per engine revolution, and 6400 / 30 is twice that.
    /// Changing the recorded speed means changing both tones together.
    /// </summary>
    public readonly SoundClip Engine = SoundSynth.Mix(
        SoundSynth.Tone(6400f / 60f, 1f, Waveform.Saw, 0.5f), SoundSynth.Tone(6400f / 30f, 1f, Waveform.Square, 0.15f), SoundSynth.Noise(1f, 0.05f, 3));
    /// <summary>
    /// The array is handed over as it stands, so the order matters: silence first, then the
    /// two-tone squeal, then plain noise for gravel.
    /// </summary>
    public readonly SoundClip[] Slides =
    {
        SoundSynth.Silence(0.5f),
        SoundSynth.Mix(SoundSynth.Tone(1150f, 1f, Waveform.Triangle, 0.35f), SoundSynth.Tone(1730f, 1f, Waveform.Sine, 0.15f), SoundSynth.Noise(1f, 0.1f, 5)),
        SoundSynth.Gain(SoundSynth.Noise(1f, 0.8f, 7), 0.6f),
    };
    public readonly SoundClip OffTrack = SoundSynth.Mix(SoundSynth.Noise(1f, 0.5f, 11), SoundSynth.Tone(45f, 1f, Waveform.Triangle, 0.4f));
    /// <summary>
    /// Both parts of a mix have the same length, 0.4 s in the first and 0.3 s in the second.
    /// </summary>
    public readonly SoundClip[] Impacts =
    {
        SoundSynth.Envelope(SoundSynth.Mix(SoundSynth.Noise(0.4f, 1f, 13), SoundSynth.Tone(70f, 0.4f, Waveform.Sine, 0.8f)), 0.005f, 0.35f, 0f),
        SoundSynth.Envelope(SoundSynth.Mix(SoundSynth.Noise(0.3f, 1f, 17), SoundSynth.Tone(110f, 0.3f, Waveform.Square, 0.4f)), 0.005f, 0.25f, 0f),
    };
    /// <summary>
    /// Both sweeps fall in pitch; the first drops from 2400 to 600 Hz, two octaves.
    /// </summary>
    public readonly SoundClip[] Ricochets =
    {
        SoundSynth.Envelope(SoundSynth.Sweep(2400f, 600f, 0.3f, Waveform.Sine, 0.7f), 0.002f, 0.28f, 0f),
        SoundSynth.Envelope(SoundSynth.Sweep(3000f, 900f, 0.25f, Waveform.Triangle, 0.7f), 0.002f, 0.23f, 0f),
    };
    public readonly SoundClip NitroStart = SoundSynth.Envelope(SoundSynth.Noise(0.5f, 0.9f, 19), 0.05f, 0.45f, 0f);
    public readonly SoundClip NitroLoop = SoundSynth.Gain(SoundSynth.Noise(1f, 0.7f, 23), 0.5f);

    public void Give(VehicleSounds sounds)
    {
        sounds.engineClip = Engine;
        sounds.slideClips = Slides;
        sounds.outOfTrackClip = OffTrack;
        sounds.impactClips = Impacts;
        sounds.ricochetClips = Ricochets;
        sounds.nitroStartClip = NitroStart;
        sounds.nitroLoopClip = NitroLoop;
    }
}
