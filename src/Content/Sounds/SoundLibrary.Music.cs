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

    private static readonly Lazy<SoundClip> offgameMusic = Make("offgameMusic", () => Loop(MenuTune), MusicPeak);
    private static readonly Lazy<SoundClip> musicEu = Make("ingameMusic_eu", () => Loop(EuropeTune), MusicPeak);
    private static readonly Lazy<SoundClip> musicNy = Make("ingameMusic_ny", () => Loop(NewYorkTune), MusicPeak);
    private static readonly Lazy<SoundClip> musicUs = Make("ingameMusic_us", () => Loop(UsaTune), MusicPeak);
    private static readonly Lazy<SoundClip> musicAs = Make("ingameMusic_as", () => Loop(AsiaTune), MusicPeak);
    private static readonly Lazy<SoundClip> musicBadGuys = Make("ingameMusicBadGuys", () => Loop(BadGuysTune), MusicPeak);

    public static SoundClip OffgameMusic => offgameMusic.Value;
    public static SoundClip IngameMusicBadGuys => musicBadGuys.Value;

    /// <summary>The in-run music of a location postfix ("eu", "ny", "us", "as"); Europe's for anything else.</summary>
    public static SoundClip IngameMusic(string postfix) => postfix switch
    {
        "ny" => musicNy.Value,
        "us" => musicUs.Value,
        "as" => musicAs.Value,
        _ => musicEu.Value,
    };

    /// <summary>Four bars: a bass note on every beat and the chord arpeggiated in eighths. Every note ends inside its slot, so the loop joins without a seam.</summary>
    private static SoundClip Loop(Tune tune)
    {
        float beat = 60f / tune.Bpm;
        int third = tune.Minor ? 3 : 4;
        var bass = new List<SoundClip>();
        var lead = new List<SoundClip>();
        foreach (int chord in tune.Chords)
        {
            float root = Semitone(tune.KeyHz, chord);
            int[] arpeggio = { 0, third, 7, 12, 7, third, 0, 7 };
            for (int b = 0; b < 4; b++) bass.Add(Note(root / 2f, beat, Waveform.Triangle, 0.005f, beat * 0.3f));
            foreach (int step in arpeggio) lead.Add(Note(Semitone(root, step), beat / 2f, tune.Lead, 0.004f, beat * 0.2f));
        }
        return Mix(Seq(bass.ToArray()), SoundSynth.Gain(Seq(lead.ToArray()), 0.45f));
    }
}
