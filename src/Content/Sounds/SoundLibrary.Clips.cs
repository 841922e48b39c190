/*
 * Defines the game's sound effects as short recipes instead of audio files. Each recipe is a
 * function given to Make along with a name; it joins tones, glides, noise and rests one after
 * another with Seq or on top of each other with Mix. The resulting clips sit in static readonly
 * fields, created once when the type is initialised, and are read through properties. Single clips
 * are shared objects, while groups of variants are returned as copied arrays.
 */
namespace Torvan.Content;

public static partial class SoundLibrary
{
    // ---- the run ----

    private static readonly SoundClip blinkCar = Make("blinkCarSound", () => Seq(Note(1320f, 0.07f, Waveform.Square), Rest(0.13f)));
    public static SoundClip BlinkCar => blinkCar;

    private static readonly SoundClip metersOk = Make("metersOk", () => Seq(Note(784f, 0.09f), Note(1175f, 0.18f)));
    public static SoundClip MetersOk => metersOk;

    // A bolt's pitch rises with the count.
    private static readonly SoundClip[] bonusTurbo =
    {
        Make("bonusTurbo1", () => Glide(500f, 900f, 0.18f, Waveform.Saw)),
        Make("bonusTurbo2", () => Glide(700f, 1250f, 0.18f, Waveform.Saw)),
        Make("bonusTurbo3", () => Seq(Glide(950f, 1700f, 0.16f, Waveform.Saw), Glide(1700f, 2200f, 0.14f, Waveform.Saw))),
    };
    /// <summary>
    /// Returns a new array on each read, so a caller may reorder it without touching the library;
    /// the clips inside are still the shared ones. Keep the result when reading it often. In the
    /// third clip the second glide starts at 1700, where the first ends, so the pitch does not
    /// jump.
    /// </summary>
    public static SoundClip[] BonusTurbo => (SoundClip[])bonusTurbo.Clone();

    // Coins: two tones, a big coin three.
    private static readonly SoundClip bonusMoney = Make("bonusMoney", () => Seq(Note(988f, 0.06f, Waveform.Square), Note(1319f, 0.2f, Waveform.Square)));
    public static SoundClip BonusMoney => bonusMoney;

    /// <summary>
    /// The first two tones are those of bonusMoney, with a third added an octave above the first
    /// (988 to 1976).
    /// </summary>
    private static readonly SoundClip bonusBigMoney = Make("bonusBigMoney", () => Seq(Note(988f, 0.06f, Waveform.Square), Note(1319f, 0.06f, Waveform.Square), Note(1976f, 0.25f, Waveform.Square)));
    public static SoundClip BonusBigMoney => bonusBigMoney;

    /// <summary>
    /// Two glides about 3 percent apart beat against each other, 10 times a second at the start
    /// (310 - 300) and 30 at the end (930 - 900).
    /// </summary>
    private static readonly SoundClip bonusMagnet = Make("bonusMagnet", () => Mix(Glide(300f, 900f, 0.4f, Waveform.Triangle), Glide(310f, 930f, 0.4f, Waveform.Triangle)));
    public static SoundClip BonusMagnet => bonusMagnet;

    /// <summary>
    /// A major chord. The envelope is laid over the finished mix, so the three notes are shaped
    /// together.
    /// </summary>
    private static readonly SoundClip bonusShield = Make("bonusShield", () => SoundSynth.Envelope(Mix(Note(523f, 0.5f), Note(659f, 0.5f), Note(784f, 0.5f)), 0.15f, 0f, 1f, 0.2f));
    public static SoundClip BonusShield => bonusShield;

    /// <summary>
    /// Hiss takes a whole number as its second argument, and each call in this class part passes a
    /// different one. Keep that up when adding a sound.
    /// </summary>
    private static readonly SoundClip ramp = Make("ramp", () => Mix(Glide(120f, 480f, 0.45f, Waveform.Saw), Hiss(0.45f, 11, 0.05f, 0.3f, 0.3f, 0.1f)));
    public static SoundClip Ramp => ramp;

    private static readonly SoundClip startBigfoot = Make("startBigfoot", () => Mix(Glide(70f, 140f, 0.8f, Waveform.Saw, 0.05f, 0.3f), Hiss(0.8f, 12, 0.05f, 0.4f, 0.4f, 0.3f)));
    public static SoundClip StartBigfoot => startBigfoot;

    /// <summary>
    /// One tone rises from 45 to 80 while the other falls from 90 to 60, so they cross on the way.
    /// </summary>
    private static readonly SoundClip startTank = Make("startTank", () => Mix(Glide(45f, 80f, 1f, Waveform.Square, 0.1f, 0.4f), Glide(90f, 60f, 1f, Waveform.Saw, 0.1f, 0.4f), Hiss(1f, 13, 0.1f, 0.5f, 0.3f, 0.3f)));
    public static SoundClip StartTank => startTank;

    /// <summary>
    /// The noise runs 0.1 seconds longer than the falling tone beneath it.
    /// </summary>
    private static readonly SoundClip tankCannon = Make("tankCannon", () => Mix(Hiss(0.7f, 14, 0.001f, 0.15f, 0.25f, 0.45f), Glide(110f, 35f, 0.6f, Waveform.Sine, 0.001f, 0.3f)));
    public static SoundClip TankCannon => tankCannon;

    private static readonly SoundClip landing = Make("landing", () => Mix(Glide(140f, 50f, 0.25f, Waveform.Sine, 0.001f, 0.15f), Hiss(0.2f, 15, 0.001f, 0.08f, 0.1f, 0.1f)));
    public static SoundClip Landing => landing;

    /// <summary>
    /// The recipe of landing, pitched lower and drawn out: 90 to 30 in 0.45 seconds against 140 to
    /// 50 in 0.25.
    /// </summary>
    private static readonly SoundClip landingTank = Make("landingTank", () => Mix(Glide(90f, 30f, 0.45f, Waveform.Sine, 0.001f, 0.25f), Hiss(0.4f, 16, 0.001f, 0.15f, 0.2f, 0.2f)));
    public static SoundClip LandingTank => landingTank;

    /// <summary>
    /// Falls over the same range, 900 to 300, that bonusMagnet's first glide climbs.
    /// </summary>
    private static readonly SoundClip backToCar = Make("backToCar", () => Glide(900f, 300f, 0.35f, Waveform.Triangle));
    public static SoundClip BackToCar => backToCar;

    private static readonly SoundClip jingleTv = Make("jingleTv", () => Seq(Note(659f, 0.12f, Waveform.Triangle), Note(880f, 0.12f, Waveform.Triangle), Note(1319f, 0.3f, Waveform.Triangle)));
    public static SoundClip JingleTv => jingleTv;

    private static readonly SoundClip moneyOnAir = Make("moneyOnAir", () => Seq(Note(1319f, 0.05f, Waveform.Square), Note(1568f, 0.05f, Waveform.Square), Note(1319f, 0.05f, Waveform.Square), Note(1760f, 0.05f, Waveform.Square), Note(2093f, 0.15f, Waveform.Square)));
    public static SoundClip MoneyOnAir => moneyOnAir;

    /// <summary>
    /// Built with Wail like the fire engine's siren, over a narrower range and with far smaller
    /// timing, 0.08 against 1.2.
    /// </summary>
    private static readonly SoundClip ufoTractorBeam = Make("ufoTractorBeam", () => Wail(600f, 900f, 0.08f, 10));
    public static SoundClip UfoTractorBeam => ufoTractorBeam;

    /// <summary>
    /// Four equal bursts that differ only in their whole number, 17 to 20. One starts every 0.07
    /// seconds and the whole lasts 4 * 0.04 + 3 * 0.03 = 0.25. There is no closing rest, so
    /// repeated end to end the last burst would touch the first.
    /// </summary>
    private static readonly SoundClip planeGun = Make("planeGun", () => Seq(Hiss(0.04f, 17, 0.001f, 0.03f, 0f, 0f), Rest(0.03f), Hiss(0.04f, 18, 0.001f, 0.03f, 0f, 0f), Rest(0.03f), Hiss(0.04f, 19, 0.001f, 0.03f, 0f, 0f), Rest(0.03f), Hiss(0.04f, 20, 0.001f, 0.03f, 0f, 0f)));
    public static SoundClip PlaneGun => planeGun;

    private static readonly SoundClip firetruckSiren = Make("firetruckSiren", () => Wail(650f, 1300f, 1.2f, 2));
    public static SoundClip FiretruckSiren => firetruckSiren;

    private static readonly SoundClip woodHit = Make("woodHit", () => Mix(Hiss(0.18f, 21, 0.001f, 0.05f, 0.1f, 0.08f), Note(220f, 0.12f, Waveform.Triangle, 0.001f, 0.08f)));
    public static SoundClip WoodHit => woodHit;

    /// <summary>
    /// Passes Make a third argument, twice MusicPeak, where the other clips of this class part
    /// leave it to Make.
    /// </summary>
    private static readonly SoundClip wind = Make("wind", () => NoiseLoop(3f, 22, 0.04f), MusicPeak * 2f);
    public static SoundClip Wind => wind;

    /// <summary>
    /// A rising major chord ending an octave above its start, 523 to 1047. jinglePos plays the same
    /// notes a little slower and without the square wave.
    /// </summary>
    private static readonly SoundClip missionCompleted = Make("missionCompleted", () => Seq(Note(523f, 0.1f, Waveform.Square), Note(659f, 0.1f, Waveform.Square), Note(784f, 0.1f, Waveform.Square), Note(1047f, 0.35f, Waveform.Square)));
    public static SoundClip MissionCompleted => missionCompleted;

    // Explosions: noise bursts of three sizes.
    private static readonly SoundClip[] explosions =
    {
        Make("explosion1", () => Mix(Hiss(0.6f, 31, 0.001f, 0.1f, 0.3f, 0.4f), Glide(90f, 40f, 0.5f, Waveform.Sine, 0.001f, 0.3f))),
        Make("explosion2", () => Mix(Hiss(0.9f, 32, 0.001f, 0.2f, 0.3f, 0.6f), Glide(70f, 30f, 0.8f, Waveform.Sine, 0.001f, 0.4f))),
        Make("explosion3", () => Mix(Hiss(0.45f, 33, 0.001f, 0.08f, 0.25f, 0.3f), Glide(130f, 50f, 0.4f, Waveform.Square, 0.001f, 0.25f))),
    };
    /// <summary>
    /// Copied like BonusTurbo. The entries are not sorted by size: the noise lasts 0.6, 0.9 and
    /// 0.45 seconds, so an index says nothing about strength.
    /// </summary>
    public static SoundClip[] Explosions => (SoundClip[])explosions.Clone();

    // ---- the interface ----

    private static readonly SoundClip click = Make("click", () => Note(1800f, 0.03f, Waveform.Square, 0.001f, 0.02f));
    public static SoundClip Click => click;
    private static readonly SoundClip scrollCar = Make("scroll_car", () => Glide(400f, 700f, 0.12f, Waveform.Triangle));
    public static SoundClip ScrollCar => scrollCar;
    private static readonly SoundClip popup = Make("popup", () => Glide(500f, 1000f, 0.1f));
    public static SoundClip Popup => popup;
    private static readonly SoundClip buy = Make("buy", () => Seq(Note(1047f, 0.07f, Waveform.Square), Note(1568f, 0.07f, Waveform.Square), Note(2093f, 0.2f, Waveform.Square)));
    public static SoundClip Buy => buy;
    private static readonly SoundClip changeLocation = Make("change_location", () => Mix(Glide(300f, 600f, 0.25f, Waveform.Triangle), Hiss(0.25f, 41, 0.05f, 0.1f, 0.2f, 0.1f)));
    public static SoundClip ChangeLocation => changeLocation;
    private static readonly SoundClip counterStar = Make("counter_star", () => Note(2349f, 0.06f, Waveform.Triangle, 0.001f, 0.04f));
    public static SoundClip CounterStar => counterStar;
    private static readonly SoundClip counterCoin = Make("counter_coin", () => Note(1568f, 0.05f, Waveform.Square, 0.001f, 0.03f));
    public static SoundClip CounterCoin => counterCoin;
    private static readonly SoundClip panelExit = Make("panel_exit", () => Mix(Glide(900f, 400f, 0.15f, Waveform.Triangle), Hiss(0.15f, 42, 0.01f, 0.1f, 0.1f, 0.04f)));
    public static SoundClip PanelExit => panelExit;
    /// <summary>
    /// The mirror of panel_exit: the same length and levels with the glide turned round, 400 to
    /// 900. Change the two together.
    /// </summary>
    private static readonly SoundClip panelEnter = Make("panel_enter", () => Mix(Glide(400f, 900f, 0.15f, Waveform.Triangle), Hiss(0.15f, 43, 0.01f, 0.1f, 0.1f, 0.04f)));
    public static SoundClip PanelEnter => panelEnter;
    /// <summary>
    /// A very short noise burst comes before the two rising tones, as the click of the lock.
    /// </summary>
    private static readonly SoundClip padlockOpen = Make("padlock_open", () => Seq(Hiss(0.04f, 44, 0.001f, 0.03f, 0f, 0f), Note(1175f, 0.08f, Waveform.Square), Note(1568f, 0.2f, Waveform.Square)));
    public static SoundClip PadlockOpen => padlockOpen;
    private static readonly SoundClip spinPeg = Make("spin_peg", () => Note(2600f, 0.02f, Waveform.Square, 0.001f, 0.01f));
    public static SoundClip SpinPeg => spinPeg;
    private static readonly SoundClip spinCoin = Make("spin_coin", () => Seq(Note(1319f, 0.08f, Waveform.Square), Note(1760f, 0.08f, Waveform.Square), Note(2637f, 0.25f, Waveform.Square)));
    public static SoundClip SpinCoin => spinCoin;
    private static readonly SoundClip spinPowerup = Make("spin_powerup", () => Glide(300f, 1800f, 0.5f, Waveform.Saw));
    public static SoundClip SpinPowerup => spinPowerup;
    private static readonly SoundClip spinMain = Make("spin_main", () => Seq(Note(392f, 0.15f, Waveform.Triangle), Note(523f, 0.15f, Waveform.Triangle), Note(659f, 0.15f, Waveform.Triangle), Note(784f, 0.5f, Waveform.Triangle)));
    public static SoundClip SpinMain => spinMain;
    /// <summary>
    /// Seq and not Mix, because the 0.4-second rising whistle has to end before the 0.6-second
    /// burst begins.
    /// </summary>
    private static readonly SoundClip fireworks = Make("fireworks", () => Seq(Glide(400f, 2000f, 0.4f, Waveform.Sine, 0.01f, 0.05f), Hiss(0.6f, 45, 0.001f, 0.1f, 0.3f, 0.4f)));
    public static SoundClip Fireworks => fireworks;
    private static readonly SoundClip jinglePos = Make("jinglePos", () => Seq(Note(523f, 0.12f), Note(659f, 0.12f), Note(784f, 0.12f), Note(1047f, 0.4f)));
    public static SoundClip JinglePos => jinglePos;
    /// <summary>
    /// Falls in semitone steps, 392, 370, 349, 330, and holds the last note three times as long as
    /// the others.
    /// </summary>
    private static readonly SoundClip jingleNeg = Make("jingleNeg", () => Seq(Note(392f, 0.15f), Note(370f, 0.15f), Note(349f, 0.15f), Note(330f, 0.45f)));
    public static SoundClip JingleNeg => jingleNeg;
    /// <summary>
    /// Three beeps with rests between them only: 3 * 0.08 + 2 * 0.05 = 0.34 seconds.
    /// </summary>
    private static readonly SoundClip hurryUp = Make("hurryUp", () => Seq(Note(1760f, 0.08f, Waveform.Square), Rest(0.05f), Note(1760f, 0.08f, Waveform.Square), Rest(0.05f), Note(1760f, 0.08f, Waveform.Square)));
    public static SoundClip HurryUp => hurryUp;

    // Ready is a low double beep, go one long high tone.
    private static readonly SoundClip ready = Make("ready", () => Seq(Note(440f, 0.18f, Waveform.Square), Rest(0.1f), Note(440f, 0.18f, Waveform.Square)));
    public static SoundClip Ready => ready;
    /// <summary>
    /// Exactly an octave above ready's 440, so the two are heard as a pair.
    /// </summary>
    private static readonly SoundClip go = Make("go", () => Note(880f, 0.6f, Waveform.Square, 0.005f, 0.2f));
    public static SoundClip Go => go;

    private static readonly SoundClip swish = Make("swish", () => Hiss(0.2f, 46, 0.05f, 0.1f, 0.2f, 0.05f));
    public static SoundClip Swish => swish;

    // Five seconds of ticking, the last second faster.
    private static readonly SoundClip endingTime = Make("endingTime", () =>
    {
        int rate = SoundClip.DefaultSampleRate;
        var ticks = new float[5 * rate];
        var slow = Note(1000f, 0.05f, Waveform.Square, 0.001f, 0.03f);
        var fast = Note(1300f, 0.05f, Waveform.Square, 0.001f, 0.03f);
        // Slow ticks fall at 0, 0.5 and so on up to 3.5 seconds. Multiplying before dividing
        // matters: i = 3 gives 1.5 * rate, while i / 2 * rate would round down to 1 * rate.
        for (int i = 0; i < 8; i++) Place(ticks, slow, i * rate / 2, 1f);
        // Fast ticks fall at 4, 4.25, 4.5 and 4.75 seconds. The last one ends at 4.8, inside the
        // five-second buffer.
        for (int i = 0; i < 4; i++) Place(ticks, fast, 4 * rate + i * rate / 4, 1f);
        return new SoundClip("ticks", ticks);
    });
    public static SoundClip EndingTime => endingTime;

    /// <summary>
    /// Its tone rises, 200 to 1200, where those of the explosions fall; that sets it apart from
    /// them by ear.
    /// </summary>
    private static readonly SoundClip turboExplosion = Make("turboExplosion", () => Mix(Hiss(0.6f, 47, 0.001f, 0.2f, 0.3f, 0.3f), Glide(200f, 1200f, 0.6f, Waveform.Saw, 0.01f, 0.2f)));
    public static SoundClip TurboExplosion => turboExplosion;

    private static readonly SoundClip[] checkPoints =
    {
        Make("checkPoint1", () => Seq(Note(784f, 0.1f, Waveform.Triangle), Note(1047f, 0.25f, Waveform.Triangle))),
        Make("checkPoint2", () => Seq(Note(880f, 0.1f, Waveform.Triangle), Note(1175f, 0.25f, Waveform.Triangle))),
        Make("checkPoint3", () => Seq(Note(659f, 0.1f, Waveform.Triangle), Note(988f, 0.1f, Waveform.Triangle), Note(1319f, 0.25f, Waveform.Triangle))),
    };
    /// <summary>
    /// Copied like BonusTurbo. The second variant is the first moved up a whole tone; the third has
    /// three notes and spans an octave, 659 to 1319.
    /// </summary>
    public static SoundClip[] CheckPointClips => (SoundClip[])checkPoints.Clone();
}
