namespace Torvan.Content;

public static partial class SoundLibrary
{
    /// <summary>One music loop: a key, a tempo, four bars of chords (semitones over the key) and a lead colour.</summary>
    private readonly record struct Tune(float KeyHz, float Bpm, int[] Chords, bool Minor, Waveform Lead);

    private static readonly Tune MenuTune = new(220.00f, 96f, new[] { 0, 5, 7, 5 }, false, Waveform.Triangle);
    private static readonly Tune EuropeTune = new(261.63f, 124f, new[] { 0, 7, 9, 5 }, false, Waveform.Square);
    private static readonly Tune NewYorkTune = new(293.66f, 132f, new[] { 0, 10, 8, 7 }, true, Waveform.Saw);
    private static readonly Tune UsaTune = new(196.00f, 116f, new[] { 0, 5, 0, 7 }, false, Waveform.Saw);
    private static readonly Tune AsiaTune = new(329.63f, 140f, new[] { 0, 3, 5, 10 }, true, Waveform.Triangle);
    private static readonly Tune BadGuysTune = new(174.61f, 150f, new[] { 0, 1, 0, 6 }, true, Waveform.Square);

    private static readonly SoundClip offgameMusic = Make("offgameMusic", () => Loop(MenuTune), MusicPeak);
    private static readonly SoundClip musicEu = Make("ingameMusic_eu", () => Loop(EuropeTune), MusicPeak, makeSoon: false);
    private static readonly SoundClip musicNy = Make("ingameMusic_ny", () => Loop(NewYorkTune), MusicPeak, makeSoon: false);
    private static readonly SoundClip musicUs = Make("ingameMusic_us", () => Loop(UsaTune), MusicPeak, makeSoon: false);
    private static readonly SoundClip musicAs = Make("ingameMusic_as", () => Loop(AsiaTune), MusicPeak, makeSoon: false);
    private static readonly SoundClip musicBadGuys = Make("ingameMusicBadGuys", () => Loop(BadGuysTune), MusicPeak);

    public static SoundClip OffgameMusic => offgameMusic;
    public static SoundClip IngameMusicBadGuys => musicBadGuys;

    /// <summary>
    /// The in-run music of a location postfix ("eu", "ny", "us", "as"); Europe's for anything else. Asking for it
    /// starts making it in the background: only the locations a player drives are ever made.
    /// </summary>
    public static SoundClip IngameMusic(string postfix)
    {
        var music = postfix switch
        {
            "ny" => musicNy,
            "us" => musicUs,
            "as" => musicAs,
            _ => musicEu,
        };
        music.MakeSoon();
        return music;
    }

    /// <summary>
    /// Four bars: a bass note on every beat and the chord arpeggiated in eighths. Each distinct note is made once
    /// and laid into the loop at its beat; every note ends inside its slot, so the loop joins without a seam.
    /// </summary>
    private static SoundClip Loop(Tune tune)
    {
        int rate = SoundClip.DefaultSampleRate;
        float beat = 60f / tune.Bpm;
        int beatSamples = (int)(beat * rate);
        int eighth = beatSamples / 2;
        var loop = new float[beatSamples * 4 * tune.Chords.Length];
        var made = new Dictionary<(float Hz, bool Bass), SoundClip>();
        SoundClip NoteOf(float hz, bool bass)
        {
            if (!made.TryGetValue((hz, bass), out var n))
                made[(hz, bass)] = n = bass
                    ? Note(hz, eighth * 2 / (float)rate, Waveform.Triangle, 0.005f, beat * 0.3f)
                    : Note(hz, eighth / (float)rate, tune.Lead, 0.004f, beat * 0.2f);
            return n;
        }

        int third = tune.Minor ? 3 : 4;
        int[] arpeggio = { 0, third, 7, 12, 7, third, 0, 7 };
        int at = 0;
        foreach (int chord in tune.Chords)
        {
            float root = Semitone(tune.KeyHz, chord);
            for (int b = 0; b < 4; b++) Place(loop, NoteOf(root / 2f, true), at + b * beatSamples, 1f);
            for (int e = 0; e < arpeggio.Length; e++) Place(loop, NoteOf(Semitone(root, arpeggio[e]), false), at + e * eighth, 0.45f);
            at += beatSamples * 4;
        }
        return new SoundClip("loop", loop);
    }

    /// <summary>Adds <paramref name="note"/> into <paramref name="into"/> from <paramref name="offset"/>, as far as it fits.</summary>
    private static void Place(float[] into, SoundClip note, int offset, float gain)
    {
        var d = note.Data;
        int n = Math.Min(d.Length, into.Length - offset);
        for (int i = 0; i < n; i++) into[offset + i] += d[i] * gain;
    }
}
