namespace Torvan;

/// <summary>Least form of the pickups until the road actors land: the data a pickup reports.</summary>
public partial class BonusBehaviour : Behaviour
{
    public sealed class BonusData
    {
        public TorvanObjectsPool.ObjectType type;
        public int coinsToGain;

        public BonusData(TorvanObjectsPool.ObjectType type, int coinsToGain)
        {
            this.type = type;
            this.coinsToGain = coinsToGain;
        }
    }
}
