/*
 * Checks the generated clips by measuring their samples, without playing them. Pitch is judged by
 * counting zero crossings, two per cycle, and loudness by minimum, maximum and mean. Envelopes,
 * mixes and joins are built from constant clips, so a sample at a chosen index can be worked out
 * by hand from the default rate of 44100 per second. The last test covers what the clip
 * constructor does with bad channel counts, rates and sample values.
 */
namespace Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Counts sign changes between neighbouring samples. Zero counts as positive, so a wave that
    /// touches 0 on its way up gives one crossing, not two.
    /// </summary>
    private static int ZeroCrossings(SoundClip c)
    {
        int n = 0;
        for (int i = 1; i < c.Samples; i++)
            if ((c.GetSample(i - 1) < 0f) != (c.GetSample(i) < 0f)) n++;
        return n;
    }

    /// <summary>
    /// Goes over the raw data, with the channels of a stereo clip taken together. The sum is a
    /// double so that tens of thousands of small floats do not lose precision.
    /// </summary>
    private static (float min, float max, double mean) Stats(SoundClip c)
    {
        float min = float.MaxValue, max = float.MinValue;
        double sum = 0;
        foreach (var s in c.Data) { min = MathF.Min(min, s); max = MathF.Max(max, s); sum += s; }
        return (min, max, sum / c.Data.Length);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void TonesHaveTheirFrequencyAmplitudeAndLength(Waveform wave)
    {
        using var e = new TestEngine();
        var c = SoundSynth.Tone(441f, 1f, wave, 0.6f);
        Assert.Equal((1, 44100, 44100), (c.Channels, c.SampleRate, c.Samples));
        Assert.Equal(1f, c.Length, 5);
        // 441 cycles with two crossings each make 882; the margin of two allows for the ends of
        // the clip.
        Assert.InRange(ZeroCrossings(c), 880, 884);
        var (min, max, mean) = Stats(c);
        // A cycle is 100 samples, so a saw rises by 1.2 / 100 = 0.012 per sample and comes within
        // 0.02 of its peak.
        Assert.InRange(max, 0.58f, 0.6f);
        Assert.InRange(min, -0.6f, -0.58f);
        Assert.InRange(mean, -0.01, 0.01);
    }

    [Fact]
    public void RisingSweepCrossesZeroMoreOftenLater()
    {
        using var e = new TestEngine();
        var c = SoundSynth.Sweep(200f, 2000f, 1f);
        // Cuts the one-second sweep into halves of 22050 samples. Over half a second, two
        // crossings per cycle make the count equal to the average frequency in Hz.
        var first = new SoundClip("a", c.Data[..22050]);
        var second = new SoundClip("b", c.Data[22050..]);
        // 200→1100 Hz averages 650 Hz, 1100→2000 Hz averages 1550 Hz over half a second each.
        Assert.InRange(ZeroCrossings(first), 640, 660);
        Assert.InRange(ZeroCrossings(second), 1540, 1560);
    }

    [Fact]
    public void NoiseIsSeededAndBounded()
    {
        using var e = new TestEngine();
        var a = SoundSynth.Noise(0.5f, 0.4f, seed: 7);
        var b = SoundSynth.Noise(0.5f, 0.4f, seed: 7);
        var c = SoundSynth.Noise(0.5f, 0.4f, seed: 8);
        // The same seed must give the same samples one for one, and another seed a different run.
        Assert.True(a.Data.SequenceEqual(b.Data));
        Assert.False(a.Data.SequenceEqual(c.Data));
        var (min, max, mean) = Stats(a);
        Assert.InRange(min, -0.4f, -0.39f);
        Assert.InRange(max, 0.39f, 0.4f);
        Assert.InRange(mean, -0.01, 0.01);
    }

    [Fact]
    public void EnvelopeRisesHoldsAndFades()
    {
        using var e = new TestEngine();
        // The input is 1 throughout, so each sample read below is the envelope's own gain. The
        // attack covers samples 0 to 4410, the decay runs to 8820, and the release takes the last
        // 8820.
        var c = SoundSynth.Envelope(SoundSynth.Constant(1f, 1f), attack: 0.1f, decay: 0.1f, sustain: 0.5f, release: 0.2f);
        Assert.Equal(0f, c.GetSample(0));
        Assert.Equal(0.5f, c.GetSample(2205), 3);     // half-way up
        Assert.Equal(1f, c.GetSample(4410), 3);       // top of the attack
        Assert.Equal(0.75f, c.GetSample(6615), 3);    // half-way down the decay
        Assert.Equal(0.5f, c.GetSample(22050), 3);    // sustain
        Assert.Equal(0.25f, c.GetSample(44100 - 1 - 4410), 3); // half-way through the release
        Assert.Equal(0f, c.GetSample(44099));
    }

    [Fact]
    public void MixSumsToTheLongestClipInStereoAndClamps()
    {
        using var e = new TestEngine();
        var mono = SoundSynth.Constant(0.7f, 1f);
        var stereo = SoundSynth.Stereo(SoundSynth.Constant(0.5f, 0.5f), SoundSynth.Constant(-0.2f, 0.5f));
        var half = SoundSynth.Constant(0.1f, 1f, sampleRate: 22050);
        // The inputs differ in channels, length and rate. The result is stereo at 44100, mono
        // clips go to both sides, and the 22050 Hz clip is stretched to its full second.
        var m = SoundSynth.Mix(mono, stereo, half);
        Assert.Equal((2, 44100, 44100), (m.Channels, m.SampleRate, m.Samples));
        Assert.Equal(1f, m.GetSample(100, 0));            // 0.7 + 0.5 + 0.1 clamped
        Assert.Equal(0.6f, m.GetSample(100, 1), 5);       // 0.7 - 0.2 + 0.1
        Assert.Equal(0.8f, m.GetSample(30000, 0), 5);     // the stereo clip has ended
        Assert.Equal(0.8f, m.GetSample(30000, 1), 5);

        var seq = SoundSynth.Concat(SoundSynth.Constant(0.3f, 0.5f), SoundSynth.Constant(-0.3f, 0.25f, sampleRate: 22050));
        // 0.5 s plus 0.25 s. Had the second clip's samples been joined without converting their
        // rate, they would last half as long and the total would be 0.625.
        Assert.Equal(0.75f, seq.Length, 4);
        Assert.Equal(0.3f, seq.GetSample(22049));
        // Sample 22050 is the first of the second clip and has its exact value, so the join is a
        // hard cut with no blending.
        Assert.Equal(-0.3f, seq.GetSample(22050));
    }

    [Theory]
    [InlineData(3, 44100, 1, 44100)]
    [InlineData(2, 0, 2, 44100)]
    [InlineData(2, 22050, 2, 22050)]
    public void BadClipParametersAreLoggedAndReplaced(int channels, int rate, int expectedChannels, int expectedRate)
    {
        using var e = new TestEngine();
        var c = new SoundClip("odd", new float[] { 0.1f, 0.2f, float.NaN, 0.4f, 0.5f }, channels, rate);
        Assert.Equal((expectedChannels, expectedRate), (c.Channels, c.SampleRate));
        // Integer division: five values in two channels make two whole frames, and the odd value
        // is not counted.
        Assert.Equal(5 / expectedChannels, c.Samples);
        Assert.DoesNotContain(c.Data.ToArray(), float.IsNaN);
        // An error is expected when the channels or rate had to be replaced. In the last row both
        // are valid, so the NaN and the odd value must pass without one.
        bool shouldLog = channels != expectedChannels || rate != expectedRate;
        Assert.Equal(shouldLog, Log.Lines.Any(l => l.Contains("ERROR") && l.Contains("SoundClip 'odd'")));
    }
}
