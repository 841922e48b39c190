namespace Torvan;

/// <summary>Least form of the enemies manager until the road actors land: the values a race start sets and the request bad guys are placed from.</summary>
public partial class TorvanEnemiesManager : Behaviour
{
    public enum EnterStyle { FromBehind = 0, FromFront = 1 }

    /// <summary>Argument of "ActivateBadGuy".</summary>
    public sealed class EnemyData
    {
        public TorvanObjectsPool.ObjectType type;
        public EnterStyle enterStyle;
        public int quantity = 1;
    }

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
