namespace Torvan;

/// <summary>Least form of the enemies manager: the request the spawner places bad guys from.</summary>
public partial class TorvanEnemiesManager : Behaviour
{
    public enum EnterStyle { FromBehind = 0, FromFront = 1 }

    public sealed class EnemyData
    {
        public TorvanObjectsPool.ObjectType type;
        public EnterStyle enterStyle;
        public int quantity = 1;
    }
}
