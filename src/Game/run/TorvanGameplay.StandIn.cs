/*
 * Publishes one run controller through Instance and exposes its state, turbo and special-vehicle
 * flags. OnCreate registers the object and caches the environment component, which
 * IsInWrongDirection then reads, so lane queries need creation to have run.
 */
namespace Torvan;

/// <summary>Least form of the run controller for the road content: its run flags and the wrong-way lanes.</summary>
public partial class TorvanGameplay : Behaviour
{
    public enum GameplayStates { Start = 0, Paused = 1, Racing = 2, GameOver = 3, ReadyToRace = 4, Offgame = 5 }

    /// <summary>
    /// Each thread has its own instance, so a controller created on one thread is not visible from
    /// another.
    /// </summary>
    [ThreadStatic] private static TorvanGameplay? instance;
    public static TorvanGameplay? Instance => instance;

    public GameplayStates gameState = GameplayStates.Start;
    public bool gameplaystarted;
    /// <summary>
    /// A negative ratio means no turbo; 0 already counts as active.
    /// </summary>
    public float turboRatio = -1f;
    public bool isPlayerSpecialCar;
    public CarId specialCarInUse = CarId.None;
    [NotContent] public TorvanEnvironment? environmentManager;

    public bool Gameplaystarted => gameplaystarted;
    public bool IsTurboActive => turboRatio >= 0f;
    public bool IsSpecialCarActive => isPlayerSpecialCar;
    public CarId CurrentSpecialCar => specialCarInUse;
    public GameplayStates GameState => gameState;

    protected override void OnCreate()
    {
        instance = this;
        environmentManager = GetComponent<TorvanEnvironment>();
    }

    protected override void OnDestroyed()
    {
        // A newer controller may have registered meanwhile; its entry must survive the end of this
        // one.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Lanes 0 and 1 carry oncoming traffic in the USA, lanes 3 and 4 in Asia.</summary>
    public bool IsInWrongDirection(int lane)
    {
        // A missing environment counts as Europe, where no lane is oncoming.
        var env = environmentManager?.currentEnvironment ?? TorvanEnvironment.Environments.Europe;
        return env switch
        {
            TorvanEnvironment.Environments.USA => lane is 0 or 1,
            TorvanEnvironment.Environments.Asia => lane is 3 or 4,
            _ => false,
        };
    }
}
