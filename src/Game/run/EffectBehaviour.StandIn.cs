namespace Torvan;

/// <summary>Least form of a pooled effect until the road content lands.</summary>
public partial class EffectBehaviour : Behaviour
{
    public TorvanObjectsPool.ObjectType effectType = TorvanObjectsPool.ObjectType.None;

    private void OnGameover() { }
}
