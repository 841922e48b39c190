/*
 * Gives road actors two objects to report events to, one for missions and one for achievements.
 * Each publishes itself through a static Instance when created and withdraws when destroyed, so
 * callers must expect null outside that span. The event methods accept a report and change
 * nothing.
 */
namespace Torvan;

/// <summary>Least form of the run's missions: the events the road actors report.</summary>
public partial class TorvanSingleRunMissions : Behaviour
{
    public enum MissionType
    {
        Jump = 2, OverRedTruck = 3, BumpOnTraffic = 12, MoveAwayTraffic = 13, DestroyTraffic = 14,
        DestroyCarsInTurbo = 28, DestroyCarsWithPlane = 60, DestroyCarsWithUfo = 61, DestroyCarsInTurboWrongLane = 68,
    }

    /// <summary>
    /// ThreadStatic gives each thread its own field, so code on another thread does not see this
    /// instance.
    /// </summary>
    [ThreadStatic] private static TorvanSingleRunMissions? instance;
    public static TorvanSingleRunMissions? Instance => instance;
    protected override void OnCreate() => instance = this;
    /// <summary>
    /// Clears the field only if it still points here, so a newer instance stays published.
    /// </summary>
    protected override void OnDestroyed() { if (ReferenceEquals(instance, this)) instance = null; }

    public void OnDestroyCarsSpecialVehicle(TorvanGameplay.CarId car) { }
    public void OnDestroyCarsSpecialWrongLane(TorvanGameplay.CarId car, int lane) { }
    public void OnDestroyCarsTurboWrongLane(MissionType type, int lane) { }
}

/// <summary>Least form of the achievements: the events the road actors report.</summary>
public partial class TorvanAchievements : Behaviour
{
    public enum AchievementType { DESTROY_VEHICLE_EASY = 15, DESTROY_VEHICLE_MEDIUM = 16 }

    [ThreadStatic] private static TorvanAchievements? instance;
    public static TorvanAchievements? Instance => instance;
    protected override void OnCreate() => instance = this;
    protected override void OnDestroyed() { if (ReferenceEquals(instance, this)) instance = null; }

    public void AchievementEvent(AchievementType type, int amount) { }
}
