/*
 * Reacts when the player's car touches a barrier: it cuts the car's forward speed, reports the
 * hit, asks for a wood sound and a splinter effect, then gives the barrier back. The first frame
 * fetches the player and gameplay links that the trigger reads later. A barrier more than 30 units
 * behind the player goes back by the same route without a hit.
 */
namespace Torvan;

/// <summary>A road-works barrier: slows the player's car by its damage level, reports the hit, splinters and goes back.</summary>
public class RoadWorkBehaviour : Behaviour
{
    public enum DamageLevel { Low = 0, Medium = 1, High = 2 }

    public DamageLevel damageLevel = DamageLevel.Low;
    private PlayerLink player;
    private TorvanGameplay? gameplayManager;

    /// <summary>The factor a hit applies to the player's forward speed.</summary>
    public static float SpeedFactor(DamageLevel level) => level switch
    {
        DamageLevel.Low => 0.95f,
        DamageLevel.Medium => 0.9f,
        DamageLevel.High => 0.85f,
        _ => 1f,
    };

    protected override void OnFirstFrame()
    {
        player.Refresh();
        gameplayManager = ActorLinks.OnManagers<TorvanGameplay>();
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!Enabled || !other.CompareTag("Player")) return;
        var body = player.Body;
        // A car at 5 or slower keeps its speed, but the report, sound, effect and return still
        // happen.
        if (body != null && body.Velocity.Z > 5f)
        {
            var v = body.Velocity;
            // Only Z is scaled, so sideways and vertical motion survive: 20 at Medium becomes 18.
            body.Velocity = new Vec3(v.X, v.Y, v.Z * SpeedFactor(damageLevel));
        }
        var car = gameplayManager != null ? gameplayManager.CurrentSpecialCar : TorvanGameplay.CarId.None;
        // Tank and fire truck skip only this broadcast. With no gameplay manager the car counts as
        // None, so the hit is reported.
        if (car is not (TorvanGameplay.CarId.Tank or TorvanGameplay.CarId.Firetruck))
            ActorLinks.BroadcastLevel("HitBarrier", null);
        TorvanSounds.Instance?.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.WoodHit);
        var pool = TorvanObjectsPool.Instance;
        pool?.RequestEffect(other.Transform, other.Transform.Forward * 1.3f + Vec3.Up * 1.5f, TorvanObjectsPool.ObjectType.WoodHitFx, true);
        GiveBack();
    }

    protected override void OnFrame()
    {
        var p = player.Object;
        if (p is null) return;
        if (p.Transform.Position.Z - Transform.Position.Z > 30f) GiveBack();
    }

    private void GiveBack()
    {
        var pool = TorvanObjectsPool.Instance;
        if (pool != null) pool.NotifyDestroyingParent(SceneObject, TorvanObjectsPool.ObjectType.RoadWork);
        else SceneObject.SetActiveWithChildren(false);
    }

    public void OnChangePlayerCar() => player.Renew();
}
