/*
 * Times an enemy car's shots and animates the muzzle flash. Each physics step runs Shoot, which
 * decides whether a shot is due, and then MuzzleStep, which grows the flash and hides it when its
 * time runs out. The derived class replaces the firing rule and the flash sizes, and shares the
 * shot timer, flash state and shot count with its base. Nothing runs unless OnCreate found both
 * OpponentKinematics and PoliceBehaviour on the same object.
 */
namespace Torvan;

/// <summary>A police add-on: in the player's lane while keeping station it fires every <see cref="fireRate"/> seconds.</summary>
public class ShooterBehaviour : Behaviour
{
    public float fireRate = 0.5f;
    public SceneObject? shooterMuzzle;
    public float nextShotTime = -1f, changeLaneTimer = -1f, shooterMuzzleTimer = -1f, shooterMuzzleScale = -1f;
    protected OpponentKinematics? opponentK;
    protected PoliceBehaviour? police;
    protected PlayerLink player;

    /// <summary>Shots fired since start (the gallery and tests read it).</summary>
    public int shots;

    protected virtual float MuzzleStartScale => 1.5f;
    protected virtual float MuzzleGrowth => 45f;

    protected override void OnCreate()
    {
        opponentK = GetComponent<OpponentKinematics>();
        police = GetComponent<PoliceBehaviour>();
        if (shooterMuzzle == null) ActorLinks.Missing(this, "muzzle flash object");
        else shooterMuzzle.SetActive(false);
    }

    protected override void OnPhysicsStep()
    {
        // Both versions of Shoot use these two fields without a null check, so this test has to
        // stay ahead of the call.
        if (opponentK == null || police == null) return;
        float dt = Time.PhysicsStep;
        Shoot(dt);
        MuzzleStep(dt);
    }

    protected virtual void Shoot(float dt)
    {
        var pk = player.Kinematics;
        if (pk == null) return;
        // Off station the timer is refilled each step, so a car that gets back into place waits a
        // full fireRate before its first shot.
        if (police!.State != PoliceBehaviour.EnemyState.KeepDistance) { Muzzle(false); nextShotTime = fireRate; return; }
        if (opponentK!.CurrentLane == pk.CurrentLane)
        {
            nextShotTime -= dt;
            // Redrawn on each step spent in the player's lane, so the 0.6 to 1.2 s delay before
            // following counts from the moment the lanes differ.
            changeLaneTimer = Rng.Shared.Range(0.6f, 1.2f);
            if (nextShotTime >= 0f) return;
            ActorLinks.ExplosionSound(Transform.Position);
            nextShotTime = fireRate;
            Muzzle(true);
            shots++;
            pk.SceneObject.Send("OnShooterDamage", ReceiverRule.Optional);
        }
        else
        {
            nextShotTime = fireRate;
            changeLaneTimer -= dt;
            if (changeLaneTimer < 0f) opponentK.CurrentLane = pk.CurrentLane;
        }
    }

    protected void Muzzle(bool on)
    {
        if (shooterMuzzle == null) return;
        shooterMuzzle.SetActive(on);
        shooterMuzzleScale = on ? MuzzleStartScale : shooterMuzzleScale;
        // A negative timer means no flash. Over 0.1 s the base flash grows from 1.5 towards 1.5 +
        // 45 * 0.1 = 6.
        shooterMuzzleTimer = on ? 0.1f : -1f;
        if (on) shooterMuzzle.Transform.LocalScale = Vec3.One * shooterMuzzleScale;
    }

    private void MuzzleStep(float dt)
    {
        if (shooterMuzzleTimer < 0f) return;
        shooterMuzzleTimer -= dt;
        if (shooterMuzzleTimer < 0f) { Muzzle(false); return; }
        shooterMuzzleScale += MuzzleGrowth * dt;
        if (shooterMuzzle != null) shooterMuzzle.Transform.LocalScale = Vec3.One * shooterMuzzleScale;
    }
}

/// <summary>The backward shooter: while keeping station it fires backwards every 0.5 s at the car behind.</summary>
public class ShooterModifiedBehaviour : ShooterBehaviour
{
    protected override float MuzzleStartScale => 2f;
    protected override float MuzzleGrowth => 15f;

    protected override void Shoot(float dt)
    {
        if (police!.State != PoliceBehaviour.EnemyState.KeepDistance) { Muzzle(false); return; }
        nextShotTime -= dt;
        if (nextShotTime >= 0f) return;
        // Refilled before the raycast, so a ray that finds no car still costs the 0.5 s wait.
        nextShotTime = 0.5f;
        var origin = Transform.Position - Transform.Forward * 4f + Vec3.Up;
        if (!Physics.Raycast(origin, -Transform.Forward, float.PositiveInfinity, Layers.DefaultRaycastMask, out var hit, QueryTriggers.Ignore)) return;
        // The collider's own object is tried first, then the object holding its body, so a hit on
        // a child collider can still find the car.
        var target = hit.Collider.SceneObject.GetComponent<OpponentKinematics>() ?? hit.Body?.SceneObject.GetComponent<OpponentKinematics>();
        if (target == null || ReferenceEquals(target, opponentK)) return;
        ActorLinks.ExplosionSound(Transform.Position);
        Muzzle(true);
        shots++;
        target.OnOpponentDestroyed();
    }
}
