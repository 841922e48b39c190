using Ravix.Core;

namespace Torvan;

/// <summary>
/// Least form of the spawner until the road content lands: the values and calls the run controller uses, and
/// inert receivers for the run's messages. It places nothing on the road.
/// </summary>
public partial class TorvanSpawnManager : Behaviour
{
    [NotContent] public float TurboTrafficMultiplier = 1f;
    [NotContent] public float NextCheckpointPosition = float.MaxValue;
    [NotContent] public bool tankLaneBarred;

    // What the road actors ask of the spawner: the lists it steps, the lane queries and the next special vehicle.
    private readonly IntrusiveList<OpponentKinematics> opponents = new();
    private readonly IntrusiveList<BonusBehaviour> bonuses = new();
    [NotContent] public bool firstSpecialVehicleInSession;
    [NotContent] public TruckBehaviour.TrasformType nextSpecialVehicle = TruckBehaviour.TrasformType.Bigfoot;
    [NotContent] public bool truckOnScreen;
    [NotContent] public int blockedLane = -1;
    [NotContent] public bool truckDueSoon;

    public IntrusiveList<OpponentKinematics> ActiveOpponents => opponents;
    public IntrusiveList<BonusBehaviour> ActiveBonuses => bonuses;
    public bool IsTruckOnScreen { get => truckOnScreen; set => truckOnScreen = value; }

    public bool LaneIsFree(int lane) => lane != blockedLane;
    public bool TruckWillSpawnShortly() => truckDueSoon;
    public TruckBehaviour.TrasformType GetNextSpecialVehicles() => nextSpecialVehicle;

    /// <summary>Destroys the first car of the list on that side between the two distances ahead of the player.</summary>
    public bool ShotNearestTrafficVehicle(bool shotRight, float minShotDistance, float maxShotDistance)
    {
        foreach (var car in opponents)
        {
            if (car.IsExploded || car.IsTruck) continue;
            if (shotRight ? car.CurrentLane <= 2 : car.CurrentLane >= 2) continue;
            float dz = car.CurrentDistanceFromFromPlayer;
            if (dz < minShotDistance || dz > maxShotDistance) continue;
            car.OnOpponentDestroyed();
            return true;
        }
        return false;
    }

    /// <summary>Pooled cars are not under the level root: the spawner relays the broadcasts meant for them.</summary>
    private void OnPauseChangeLaneUpdate()
    {
        foreach (var car in opponents) car.OnPauseChangeLaneUpdate();
    }

    private void OnTankShot(bool rightDirection)
    {
        foreach (var car in opponents) car.OnTankShot(rightDirection);
    }

    /// <summary>Each physics step the spawner drives every car and pickup in list order.</summary>
    protected override void OnPhysicsStep()
    {
        foreach (var car in opponents) car.MyFixedUpdate();
        foreach (var bonus in bonuses) bonus.MyFixedUpdate();
    }

    public void SpawnTrafficRandomly(float startDistance, int count, float spacing) { }
    public void ResetSpecialVehiclesActivated() { }
    public void MoreSpecialVehiclesActivated(int vehicle) { }
    public void MoreTrucksDectivated() { }

    protected override void OnFrame() => TorvanTutorialManager.Get()?.UpdateSkippableTutorialTimer();

    private void RaceStarted() { }
    private void OnGameover() { }
    private void OnStartGame() { }
    private void OnChangeVehicleSpawnData() { }
    private void SaveDistancesForSpecialCar(float z) { }
    private void RestoreDistancesForSpecialCar(float z) { }
    private void OnTankActivated(bool active) => tankLaneBarred = active;
    private void OnChangePlayerCar() { }
    private void PlayerIsResurrected() { }
    private void OnPause() { }
    private void OnResume() { }
}
