namespace Torvan;

/// <summary>Least form of the enemies manager until the road actors land: the values a race start sets.</summary>
public partial class TorvanEnemiesManager : Behaviour
{
    [NotContent] public float helicopterMultiplier = 1f;
    [NotContent] public bool forcePoliceSpawn;
    [NotContent] public float policeMultiplier = 1f;

    public void ForceHelicopterSpawn() { }
    public void ForcePoliceSpawn() => forcePoliceSpawn = true;

    private void RestartEnemiesManager(bool restart) { }
    private void OnGameover() { }
    private void OnStartGame() { }
    private void OnReset() { }
    private void OnEquipBooster(TorvanBooster.BoosterType type) { }
    private void SaveDistancesForSpecialCar(float z) { }
    private void RestoreDistancesForSpecialCar(float z) { }
}
