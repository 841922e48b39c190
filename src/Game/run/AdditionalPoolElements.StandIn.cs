namespace Torvan;

/// <summary>Least form until the road content lands: an environment's extra pool entries.</summary>
public partial class AdditionalPoolElements : Behaviour
{
    public List<TorvanObjectsPool.PoolData> additionalPoolList = new();
}
