/*
 * Turns trigger contacts with the player's car into mud messages and retires the rail piece once
 * the car has left it behind. Enter and exit need to pair up, because the car counts the pieces it
 * is touching.
 */
namespace Torvan;

/// <summary>A piece of the central rail: tells the player's car it drives in the mud along it, and goes back 30 m behind.</summary>
public class GuardRailBehaviour : Behaviour
{
    public TorvanObjectsPool.ObjectType guardrailType = TorvanObjectsPool.ObjectType.CentralGuardRail;
    private PlayerLink player;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!Enabled || !other.CompareTag("Player")) return;
        var pk = other.SceneObject.GetComponent<PlayerKinematics>();
        if (pk != null) pk.SceneObject.Send("OnEnterCentralMud", ReceiverRule.Optional);
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (!Enabled || !other.CompareTag("Player")) return;
        var pk = other.SceneObject.GetComponent<PlayerKinematics>();
        if (pk != null) pk.SceneObject.Send("OnExitCentralMud", ReceiverRule.Optional);
    }

    protected override void OnFrame()
    {
        var p = player.Object;
        // The gap is measured along Z: a car at 131 and a rail at 100 gives 31, so the piece is
        // retired.
        if (p is null || p.Transform.Position.Z - Transform.Position.Z <= 30f) return;
        var pool = TorvanObjectsPool.Instance;
        if (pool != null) pool.NotifyDestroyingParent(SceneObject, guardrailType);
        else SceneObject.SetActiveWithChildren(false);
    }
}
