namespace Torvan;

/// <summary>The pool kind of a placed road object; whoever places the object writes it, removal reads it.</summary>
public class SpawnableObjectType : Behaviour
{
    public TorvanObjectsPool.ObjectType type = TorvanObjectsPool.ObjectType.None;
}

/// <summary>The extra pool entries an environment scene brings (its own traffic, barriers, rails).</summary>
public class AdditionalPoolElements : Behaviour
{
    public List<TorvanObjectsPool.PoolData> additionalPoolList = new();
}

/// <summary>One spawn rule: a kind that fires every so many metres of run distance.</summary>
public sealed class SpawnableObjectClass
{
    public float startMinSpawnDistance, startMaxSpawnDistance, endMinSpawnDistance, endMaxSpawnDistance;
    public int priority;
    public TorvanObjectsPool.ObjectType type;
    public bool alwaysSpawn;
    public bool avoidSpecialEvents;
    public float newObjectDistance;

    public SpawnableObjectClass() { }

    public SpawnableObjectClass(TorvanObjectsPool.ObjectType type, int priority, float startMin, float startMax, float endMin, float endMax)
    {
        this.type = type;
        this.priority = priority;
        startMinSpawnDistance = startMin;
        startMaxSpawnDistance = startMax;
        endMinSpawnDistance = endMin;
        endMaxSpawnDistance = endMax;
        newObjectDistance = -1f;
    }

    /// <summary>Run distance at which the rule fires next; −1 while it is not scheduled.</summary>
    public float NextSpawnObjectDistance { get => newObjectDistance; set => newObjectDistance = value; }

    public void Reset() => newObjectDistance = -1f;
}
