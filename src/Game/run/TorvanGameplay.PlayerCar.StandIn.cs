/*
 * Keeps the run's flags, clock, score and four run counters, and answers questions about them
 * through properties. UpdateRunParameter folds reported values into runParameters, where the enum
 * value is the slot index. IsInWrongDirection fetches the environment component at each call, so
 * its answer follows a change of environment without cached state.
 */
namespace Torvan;

/// <summary>Least form of the run controller for the player's car until the run controller lands.</summary>
public partial class TorvanGameplay : Behaviour
{
    public enum RunParameters { Slipstream = 0, MaxCombo = 1, HitsCount = 2, Booster = 3 }

    /// <summary>When true every counted hit is a deadly crash; never set.</summary>
    public static bool oldSystemActive;

    public Particles? slipstreamFX_1, slipstreamFX_2, slipstreamFX_3, slipstreamFX_4, slipstreamFX_5, slipstreamFX_6;

    public bool gameplayStarted;
    public CarId specialCarInUse = CarId.None;
    public float gameplayTime = 60f;
    public int currentRunScore;
    public float collisionProtectionTime = 1f;
    public readonly int[] runParameters = new int[4];

    public bool Gameplaystarted => gameplayStarted;
    public CarId CurrentSpecialCar => specialCarInUse;
    public bool IsSpecialCarActive => specialCarInUse != CarId.None;
    public float GameplayTime => gameplayTime;
    public int CurrentRunScore { get => currentRunScore; set => currentRunScore = value; }
    /// <summary>
    /// A loader's value wins whenever a loader exists; the field is only the fallback.
    /// </summary>
    public float CollisionProtectionTime => TorvanDataLoader.Instance?.GetCollisionProtectionTime() ?? collisionProtectionTime;

    public static bool IsSpecialCar(CarId id) =>
        id is CarId.Bigfoot or CarId.Tank or CarId.Firetruck or CarId.Ufo or CarId.Plane;

    /// <summary>Oncoming lanes: Asia's lanes 3 and 4, the USA's lanes 0 and 1.</summary>
    public bool IsInWrongDirection(int lane)
    {
        var env = GetComponent<TorvanEnvironment>();
        // Without an environment component no lane counts as oncoming.
        if (env == null) return false;
        return env.currentEnvironment switch
        {
            TorvanEnvironment.Environments.Asia => lane >= 3,
            TorvanEnvironment.Environments.USA => lane <= 1,
            _ => false,
        };
    }

    public void UpdateRunParameter(RunParameters p, int value)
    {
        int i = (int)p;
        // An enum can hold an undefined number through a cast, so such a slot is dropped here.
        if (i < 0 || i >= runParameters.Length) return;
        // MaxCombo keeps the peak, the others add up: reports of 3, 7 and 5 leave 7 for MaxCombo
        // but 15 for HitsCount.
        if (p == RunParameters.MaxCombo) runParameters[i] = Math.Max(runParameters[i], value);
        else runParameters[i] += value;
    }
}
