/*
 * Checks the journal that the audio system keeps of started sounds. When enabled it gains one
 * record for each start, in order, whether from a source, a one-shot or a point in the world; when
 * off it stays empty and costs no allocation. The test framework builds the class anew for each
 * test, so each gets its own engine and journal.
 */
namespace Engine.Tests.Audio;

public class PlayJournalTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    private static readonly SoundClip Beep = SoundSynth.Tone(440f, 0.5f);
    private static readonly SoundClip Chirp = SoundSynth.Tone(880f, 0.1f);

    [Fact]
    public void EachStartIsOneEntryWithItsClipGainMuteAndPlace()
    {
        var journal = e.Ctx.Audio.Journal;
        journal.Enabled = true;
        var s = AudioFixture.Source(Beep);
        s.Volume = 0.5f;
        s.Mute = true;
        s.Play();
        s.Play(); // already playing: no new start
        s.PlayOneShot(Chirp, 0.5f);
        Engine.Audio.PlayClipAtPoint(Chirp, new Vec3(1f, 2f, 3f), 0.8f);

        // Four calls give three records, because the second Play found the source already playing.
        Assert.Equal(3, journal.Records.Count);
        var own = journal.Records[0];
        Assert.Same(Beep, own.Clip);
        // Gain stays at the volume of 0.5 although the source is muted; the mute is recorded
        // beside it.
        Assert.Equal(0.5f, own.Gain);
        Assert.True(own.Mute);
        Assert.Same(s, own.Source);
        Assert.False(own.IsOneShot);
        Assert.True(journal.Records[1].IsOneShot);
        // The source's volume times the one-shot's own scale: 0.5 * 0.5.
        Assert.Equal(0.25f, journal.Records[1].Gain);
        Assert.True(journal.Records[2].AtPoint);
        Assert.Equal(new Vec3(1f, 2f, 3f), journal.Records[2].Point);

        s.Pause();
        s.Play(); // a resume is not a new start
        Assert.Equal(3, journal.Records.Count);
    }

    [Fact]
    public void AJournalThatIsOffRecordsAndAllocatesNothing()
    {
        var journal = e.Ctx.Audio.Journal;
        Assert.False(journal.Enabled);
        var s = AudioFixture.Source(Beep);
        // One start and stop before measuring, so that first-use allocations are not counted
        // against the journal.
        s.Play();
        s.Stop();
        long bytes = Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                s.Play();
                s.Stop();
            }
        });
        Assert.Equal(0, bytes);
        Assert.Empty(journal.Records);
    }
}
