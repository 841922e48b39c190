namespace Torvan;

/// <summary>Least form of a road-works barrier: it goes back to its pool once the player is 30 m past it.</summary>
public partial class RoadWorkBehaviour : PassedObjectReturn { }

/// <summary>Least form of a guard-rail piece: it goes back to its pool once the player is 30 m past it.</summary>
public partial class GuardRailBehaviour : PassedObjectReturn { }

/// <summary>Gives its object back to its pool once the player's car is more than 30 m past it.</summary>
public abstract class PassedObjectReturn : Behaviour
{
    public const float ReturnDistanceBehind = 30f;
    private Transform? player;

    protected override void OnFrame()
    {
        if (player is null || player.IsDestroyed) player = World.FindByTag("Player")?.Transform;
        if (player is null) return;
        if (player.Position.Z - Transform.Position.Z <= ReturnDistanceBehind) return;
        var kind = GetComponent<SpawnableObjectType>()?.type ?? TorvanObjectsPool.ObjectType.None;
        TorvanObjectsPool.Instance?.NotifyDestroyingParent(SceneObject, kind);
    }
}
