using static Engine.Tests.Audio.AudioFixture;

namespace Engine.Tests.Audio;

/// <summary>A deferred clip costs nothing until it plays, is made once, and then plays as the clip it stands for.</summary>
public class DeferredClipTests
{
    [Fact]
    public void TheRecipeRunsOnceOnFirstPlayAndTheClipSoundsAsMade()
    {
        using var e = new TestEngine();
        e.Ctx.Audio.OutputAttached = true;
        int made = 0;
        var clip = SoundClip.Deferred("beep", () => { made++; return SoundSynth.Constant(0.5f, 0.5f); });
        var s = Source(clip);
        s.Loop = true;
        Assert.Equal(0, made);
        Assert.False(clip.IsMade);
        Assert.Equal("beep", clip.Name);

        s.Play();
        var buffer = Pull(e, 100);
        Assert.Equal(1, made);
        Assert.True(clip.IsMade);
        Assert.All(buffer, sample => Assert.Equal(0.5f, sample, 5));

        // Its format and length are those of what the recipe made; asking again makes nothing anew.
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(SoundClip.DefaultSampleRate, clip.SampleRate);
        s.PlayOneShot(clip);
        Pull(e, 100);
        Assert.Equal(1, made);
    }

    [Fact]
    public void ManyThreadsAskingAtOnceMakeItOnce()
    {
        int made = 0;
        var clip = SoundClip.Deferred("noise", () => { Interlocked.Increment(ref made); Thread.Sleep(20); return SoundSynth.Noise(0.2f, 1f, 3); });
        var lengths = new int[8];
        Parallel.For(0, lengths.Length, i => lengths[i] = clip.Data.Length);
        Assert.Equal(1, made);
        Assert.All(lengths, n => Assert.Equal(SoundSynth.Noise(0.2f, 1f, 3).Data.Length, n));
        Assert.Equal(SoundSynth.Noise(0.2f, 1f, 3).Data.ToArray(), clip.Data.ToArray());
    }

    [Fact]
    public void AClipQueuedToBeMadeSoonIsMadeInTheBackgroundOnceAndStillPlaysIfAskedFirst()
    {
        int made = 0;
        var queued = Enumerable.Range(0, 4)
            .Select(i => SoundClip.MadeInBackground("tone" + i, () => { Interlocked.Increment(ref made); return SoundSynth.Tone(440f + i, 0.1f); }))
            .ToArray();
        // Asked for before the background may have reached it: made here, not made twice.
        Assert.Equal(SoundSynth.Tone(443f, 0.1f).Data.ToArray(), queued[3].Data.ToArray());
        Assert.True(SpinWait.SpinUntil(() => queued.All(c => c.IsMade), TimeSpan.FromSeconds(30)));
        Assert.Equal(4, made);
    }
}
