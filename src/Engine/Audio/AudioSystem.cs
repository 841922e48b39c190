namespace Engine;

public sealed class AudioSystem
{
    private readonly EngineContext ctx;
    internal AudioSystem(EngineContext ctx) => this.ctx = ctx;
    /// <summary>Advances the silent backend by real frame time (headless) or lets the device pull samples.</summary>
    internal void Advance(float realDelta) { _ = ctx; }

    /// <summary>True while a host pulls samples through <see cref="Mix"/> (an audio device is open).</summary>
    public bool OutputAttached { get; set; }

    /// <summary>Fills interleaved stereo samples for the output device; returns the number of frames written.</summary>
    public int Mix(Span<float> interleavedStereo)
    {
        interleavedStereo.Clear();
        return interleavedStereo.Length / 2;
    }
}
