using Ravix.Core;

namespace Torvan;

/// <summary>Least form of the spawner: the vehicle and pickup lists it steps, and the lane queries actors ask.</summary>
public partial class TorvanSpawnManager : Behaviour
{
    private readonly IntrusiveList<OpponentKinematics> opponents = new();
    private readonly IntrusiveList<BonusBehaviour> bonuses = new();
    public bool firstSpecialVehicleInSession;
    public TruckBehaviour.TrasformType nextSpecialVehicle = TruckBehaviour.TrasformType.Bigfoot;
    public bool truckOnScreen;
    public int blockedLane = -1;

    public IntrusiveList<OpponentKinematics> ActiveOpponents => opponents;
    public IntrusiveList<BonusBehaviour> ActiveBonuses => bonuses;
    public bool IsTruckOnScreen { get => truckOnScreen; set => truckOnScreen = value; }

    public bool LaneIsFree(int lane) => lane != blockedLane;
    public bool TruckWillSpawnShortly() => false;
    public TruckBehaviour.TrasformType GetNextSpecialVehicles() => nextSpecialVehicle;

    /// <summary>Destroys the first car of the list on that side between the two distances ahead of the player.</summary>
    public bool ShotNearestTrafficVehicle(bool shotRight, float minShotDistance, float maxShotDistance)
    {
        foreach (var car in opponents)
        {
            if (car.IsExploded || car.IsTruck) continue;
            bool right = car.CurrentLane > 2;
            bool left = car.CurrentLane < 2;
            if (shotRight ? !right : !left) continue;
            float dz = car.CurrentDistanceFromFromPlayer;
            if (dz < minShotDistance || dz > maxShotDistance) continue;
            car.SceneObject.Send("OnOpponentDestroyed", ReceiverRule.Optional);
            return true;
        }
        return false;
    }

    /// <summary>Each physics step the spawner drives every car and pickup in list order.</summary>
    protected override void OnPhysicsStep()
    {
        foreach (var car in opponents) car.MyFixedUpdate();
        foreach (var bonus in bonuses) bonus.MyFixedUpdate();
    }
}
