namespace Torvan;

/// <summary>
/// The single-run missions. This least form offers no mission: the run asks for the current location's mission
/// and finds none, and the gameplay events it is sent are heard and counted nowhere.
/// </summary>
public partial class TorvanSingleRunMissions : Behaviour
{
    /// <summary>One mission as the in-run HUD reads it.</summary>
    public class DriverMission
    {
        public string description = "";
        public MissionCategory category;
        public int checkCounter;
        public float counter;
        public bool done;
        public bool justPassed;
        public string descriptionShortPrefix = "";
        public string descriptionShortPostfix = "";
        public string goalUnitIngame = "";

        public string MissionPrefix => descriptionShortPrefix;
        public string MissionPostfix => descriptionShortPostfix;
        public float Counter => counter;
        public string GoalUnitIngame => goalUnitIngame;
        public bool Done => done;
        public bool JustPassed => justPassed;
        /// <summary>The special vehicle the mission's lock condition asks for; −1 without.</summary>
        public int SpecialVehicleNeeded => -1;
    }

    [ThreadStatic] private static TorvanSingleRunMissions? instance;

    public static TorvanSingleRunMissions? Instance => instance;

    /// <summary>The active mission of the location being driven; none in this build.</summary>
    public static DriverMission? CurrentTierMission => null;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // Direct calls from destroyed traffic; nothing to count without a mission.
    public void OnDestroyCarsSpecialVehicle(TorvanGameplay.CarId car) { }
    public void OnDestroyCarsSpecialWrongLane(TorvanGameplay.CarId car, int lane) { }
    public void OnDestroyCarsTurboWrongLane(MissionType type, int lane) { }

    // Gameplay events the missions listen to; none counts anything without a mission.
    private void OnGenericMissionEvent(MissionType type) { }
    private void OnInitGameplayTime() { }
    private void PlayerIsResurrected() { }
    private void OnChangePlayerCar() { }
    private void PlayerIsDead() { }
    private void OnEndSession() { }
}
