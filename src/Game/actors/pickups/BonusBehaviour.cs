/*
 * Moves a road pickup and handles its collection. While active it sits in the spawn manager's
 * ActiveBonuses list, and MyFixedUpdate must be called once per physics step to roll, pull, spin
 * and bob it. ResetBonus clears the state of the last use, so it has to run whenever the object is
 * placed again, after its Z has been set. A touch by the player requests an effect, broadcasts the
 * collection and then gives the object back to the pool, or switches it off when there is no pool.
 */
using Ravix.Core;

namespace Torvan;

/// <summary>
/// A pickup on the road: rolls forward slower than the player, spins and bobs, flies to the player under the magnet,
/// slows with the player at the end of a run, and when the player touches it reports "OnBonusCollected" and goes back.
/// </summary>
public class BonusBehaviour : IntrusiveListNode<BonusBehaviour>
{
    /// <summary>The argument of "OnBonusCollected". Each pickup reuses its own, so a collection allocates nothing.</summary>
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

    /// <summary>
    /// Overwritten at each collection, so a receiver that needs the values later must copy them
    /// during the broadcast.
    /// </summary>
    private readonly BonusData collected = new(TorvanObjectsPool.ObjectType.None, 0);

    public float bonusSpeed = 125f, rotationSpeed, verticalSpeed, verticalDistance = 0.2f;
    public TorvanObjectsPool.ObjectType bonusType = TorvanObjectsPool.ObjectType.BonusMoney;
    public int coinsGiven;
    public float magnetRadius = 25f, magnetMovementDuration = 0.3f;
    public bool magnetActivated;
    public Vec3 startMagnetPoint;
    public float startMagnetTime;
    public bool activateSlowingDown, resetted, underUfo, isInRoadWorks;
    public Vec3 startPosition;
    public float startTime;

    private PlayerLink player;
    private Body? rb;
    private SpawnableObjectType? spawnObjType;
    private TorvanGameplay? gameplayManager;
    private TorvanSpawnManager? spawnManager;
    /// <summary>
    /// True while this pickup's own OnActivated put it in the list, so OnDeactivated doesn't remove
    /// a link made elsewhere.
    /// </summary>
    private bool joinedList;

    public bool IsInRoadWorks
    {
        get => isInRoadWorks;
        // MyFixedUpdate leaves the body's velocity alone in road works, so without this stop the
        // pickup would keep rolling at its last speed.
        set { isInRoadWorks = value; if (value && rb != null) rb.Velocity = Vec3.Zero; }
    }

    /// <summary>
    /// The type on the spawnable component wins; bonusType is used when that component is missing
    /// or says None.
    /// </summary>
    private TorvanObjectsPool.ObjectType Kind => spawnObjType != null && spawnObjType.type != TorvanObjectsPool.ObjectType.None ? spawnObjType.type : bonusType;
    private bool IsCoin => Kind is TorvanObjectsPool.ObjectType.BonusMoney or TorvanObjectsPool.ObjectType.BonusMoneyBig;

    protected override void OnCreate()
    {
        player.Refresh();
        rb = GetComponent<Body>();
        spawnObjType = GetComponent<SpawnableObjectType>();
        FindManagers();
    }

    private void FindManagers()
    {
        var m = ActorLinks.Managers();
        if (m is null) return;
        gameplayManager = m.GetComponent<TorvanGameplay>();
        spawnManager = m.GetComponent<TorvanSpawnManager>();
    }

    protected override void OnFirstFrame()
    {
        startPosition = Transform.LocalPosition;
        startTime = ActorLinks.MasterTime;
    }

    protected override void OnActivated()
    {
        if (spawnManager == null) FindManagers();
        // The node can be linked once at a time, so IsLinked prevents a second add. The managers
        // are looked up again above in case OnCreate ran before they existed.
        if (spawnManager != null && !IsLinked) { spawnManager.ActiveBonuses.Add(this); joinedList = true; }
    }

    protected override void OnDeactivated()
    {
        if (joinedList && spawnManager != null && IsLinked) spawnManager.ActiveBonuses.Remove(this);
        joinedList = false;
    }

    /// <summary>Placed by the spawner in a lane (clamped to 0-4); neighbouring coins of a row face slightly different ways.</summary>
    public void ResetBonus(int lane)
    {
        var p = Transform.Position;
        Transform.Position = new Vec3(ActorLinks.LaneX(lane), p.Y, p.Z);
        // The body is moved with the transform so that both agree on the new lane.
        if (rb != null) rb.Position = Transform.Position;
        // Taken again on each placement because the bobbing is measured from this height.
        startPosition = Transform.LocalPosition;
        isInRoadWorks = underUfo = magnetActivated = activateSlowingDown = false;
        resetted = true;
        startMagnetPoint = Vec3.Zero;
        startMagnetTime = 0f;
        // Half a degree for each unit of Z: a coin at Z 100 turns by -50 degrees and one at 110 by
        // -55. The turn is added to the rotation the object already has.
        if (bonusType is TorvanObjectsPool.ObjectType.BonusMoney or TorvanObjectsPool.ObjectType.BonusMoneyBig)
            Transform.Rotate(Vec3.Up, -(p.Z % 360f) / 2f, Space.World);
    }

    public void MyFixedUpdate()
    {
        if (underUfo) return;
        float dt = Time.PhysicsStep;
        if (!player.Refresh()) return;
        var pk = player.Kinematics;
        var pObj = player.Object!;

        if (!isInRoadWorks && rb != null)
        {
            float vp = player.Body != null ? player.Body.Velocity.Z : 0f;
            float own = bonusSpeed * VehicleUtils.ToMetersPerSecs;
            float speed;
            if (activateSlowingDown)
            {
                // Aims for a speed 80 below the player's, in the same unit as bonusSpeed, and no
                // lower than standstill.
                float target = MathF.Max(0f, vp - 80f * VehicleUtils.ToMetersPerSecs);
                float current = rb.Velocity.Z;
                // Closes a share dt * 80 of the gap. With a step of 0.01 that is 0.8, so from 30
                // towards 10 the new speed is 14.
                speed = current + dt * (target - current) * 80f;
                // Normal rolling returns once the player is at least as fast as both this pickup
                // and its usual speed.
                if (vp >= speed && vp >= own) activateSlowingDown = false;
            }
            else
            {
                speed = own;
                // Takes effect in the next step; this one still rolls at the usual speed.
                if (pk != null && (pk.PlayerIsDead || pk.PlayerIsStopping)) activateSlowingDown = true;
            }
            rb.Velocity = new Vec3(0f, 0f, MathF.Max(0f, speed));
        }

        // Coins answer to the ordinary magnet and turbo pickups to the tank's magnet; other kinds
        // are not attracted unless magnetActivated is already set.
        bool magnetOn = gameplayManager != null && (IsCoin ? gameplayManager.MagnetActive || magnetActivated
                                                           : Kind == TorvanObjectsPool.ObjectType.BonusTurbo && gameplayManager.TankMagnetActive);
        if (magnetOn || magnetActivated)
        {
            var target = pObj.Transform.Position;
            // Once the pull has begun, neither distance nor the magnet running out ends it.
            if (magnetActivated || Vec3.Distance(Transform.Position, target) < magnetRadius)
            {
                if (!magnetActivated)
                {
                    magnetActivated = true;
                    startMagnetPoint = Transform.Position;
                    startMagnetTime = (float)Time.GameTime;
                }
                // With 0.3 s, k is 0.5 after 0.15 s. The end point is the player's current
                // position, so the pickup arrives even though the player moves. A duration of zero
                // or less jumps there at once.
                float k = magnetMovementDuration <= 0f ? 1f : Math.Clamp(((float)Time.GameTime - startMagnetTime) / magnetMovementDuration, 0f, 1f);
                Transform.Position = Vec3.Lerp(startMagnetPoint, target, k);
                if (rb != null) rb.Position = Transform.Position;
            }
        }

        if (rotationSpeed != 0f) Transform.Rotate(Vec3.Up, dt * rotationSpeed, Space.World);
        if (verticalSpeed != 0f)
        {
            // Only the height bobs; the lane and the distance along the road stay the pickup's own.
            var lp = Transform.LocalPosition;
            // Computed from the stored height rather than added to the current one, so the bobbing
            // can't drift.
            float y = startPosition.Y + verticalDistance * MathF.Sin((ActorLinks.MasterTime - startTime) * verticalSpeed);
            Transform.LocalPosition = new Vec3(lp.X, y, lp.Z);
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!Enabled) return;
        if (!other.CompareTag("Player") && !other.CompareTag("BonusSpecialTrigger")) return;
        // Stops a second touch from counting once the pickup is switched off, for example when
        // both tagged colliders reach it.
        if (!SceneObject.ActiveSelf) return;
        var kind = Kind;
        var offset = Transform.Forward * 1.7f + Vec3.Up;
        var car = gameplayManager != null ? gameplayManager.CurrentSpecialCar : TorvanGameplay.CarId.None;
        if (car is TorvanGameplay.CarId.Plane or TorvanGameplay.CarId.Ufo)
        {
            var flying = player.Object?.GetComponent<FlyingBehaviour>();
            // For a flying car the effect is placed below it by 0.45 of its height: 4.5 down at
            // height 10, or no offset without a FlyingBehaviour.
            offset = Vec3.Down * (0.45f * (flying != null ? flying.flyingHeight : 0f));
        }
        var effect = kind switch
        {
            TorvanObjectsPool.ObjectType.BonusTurbo => TorvanObjectsPool.ObjectType.PickupBolt,
            TorvanObjectsPool.ObjectType.BonusMoney or TorvanObjectsPool.ObjectType.BonusMoneyBig => TorvanObjectsPool.ObjectType.PickupCoins,
            TorvanObjectsPool.ObjectType.BonusMagnet => TorvanObjectsPool.ObjectType.PickupMagnet,
            TorvanObjectsPool.ObjectType.BonusShield => TorvanObjectsPool.ObjectType.PickupShield,
            _ => TorvanObjectsPool.ObjectType.None,
        };
        var pool = TorvanObjectsPool.Instance;
        if (pool != null && effect != TorvanObjectsPool.ObjectType.None) pool.RequestEffect(other.Transform, offset, effect, true);
        collected.type = kind;
        collected.coinsToGain = coinsGiven;
        ActorLinks.BroadcastLevel("OnBonusCollected", collected);
        Collected++;
        // Comes last because the effect request and the broadcast still use this pickup's state.
        if (pool != null) pool.NotifyDestroyingParent(SceneObject, kind);
        else SceneObject.SetActiveWithChildren(false);
    }

    /// <summary>How many pickups were collected since start (the gallery and tests read it).</summary>
    [ThreadStatic] public static int Collected;

    /// <summary>
    /// With underUfo set, MyFixedUpdate returns at once, so nothing here overrides whatever moves
    /// the pickup next. ResetBonus clears the flag.
    /// </summary>
    public void OnTrappedByUfo()
    {
        underUfo = true;
        Transform.Rotation = Quat.Identity;
        if (rb == null) return;
        rb.Velocity = Vec3.Zero;
        rb.Constraints = BodyConstraints.None;
    }

    /// <summary>The player's car changed: the object, its body and its kinematics are all found again.</summary>
    public void OnChangePlayerCar() => player.Renew();
}
