/*
 * Registers itself as the thread's Instance when created, so callers reach it through a static
 * property, and answers their sound requests without touching any audio source.
 */
namespace Torvan;

/// <summary>Least form of the in-run sound director: general sounds are counted, speech is silent.</summary>
public partial class TorvanSounds : Behaviour
{
    public enum GeneralGameSounds
    {
        Ramp = 0, StartBigfoot = 1, StartTank = 2, TankCannon = 3, Landing = 4, LandingTank = 5, BackToCar = 6,
        JingleTv = 7, MoneyOnAir = 8, UfoTractorBeam = 9, PlaneGun = 10, WoodHit = 11, MissionCompleted = 12,
    }

    public enum Speech { Initial = 0, Tank = 1, Bigfoot = 2, Bolt = 3, Checkpoint = 4, TruckTurbo = 5, Collision = 6, TimeEnd = 7 }

    [ThreadStatic] private static TorvanSounds? instance;
    public static TorvanSounds? Instance => instance;

    /// <summary>
    /// Rises by one per request, whichever sound is named, and is not reset here.
    /// </summary>
    public int generalSoundsPlayed;

    protected override void OnCreate() => instance = this;
    /// <summary>
    /// Leaves a newer instance registered if one has replaced this one.
    /// </summary>
    protected override void OnDestroyed() { if (ReferenceEquals(instance, this)) instance = null; }

    public void PlayGeneralGameSound(GeneralGameSounds sound) => generalSoundsPlayed++;
    public void PlaySpeech(Speech speech) { }
}
