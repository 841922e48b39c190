namespace Torvan;

/// <summary>Least form of the spawner: the list of vehicles on the road.</summary>
public partial class TorvanSpawnManager : Behaviour
{
    public readonly List<SceneObject> activeOpponents = new();
    public List<SceneObject> ActiveOpponents => activeOpponents;
}
