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
    [NotContent] public readonly List<SceneObject> activeOpponents = new();

    /// <summary>The vehicles on the road (the least form places none; checks add their own).</summary>
    public List<SceneObject> ActiveOpponents => activeOpponents;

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
