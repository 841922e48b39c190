namespace Torvan;

/// <summary>
/// Least form of the road-object pools until the road content lands: the kinds, the content record, and the
/// calls the run controller makes. It keeps no instances; effects handed back are only detached.
/// </summary>
public partial class TorvanObjectsPool : Behaviour
{
    public enum ObjectType
    {
        None = -1,
        BonusTurbo = 0, BonusTime = 1, BonusMoney = 2, BonusMagnet = 3, BonusShield = 4, TrafficVehicle = 5,
        Explosion = 6, Smoke = 7, Sparks = 8, Checkpoint = 9, RoadWork = 10, TruckNormal = 11, TruckTurbo = 12,
        TruckTransform = 13, BonusMoneyBig = 14, BlackCar = 15, BlackVan = 16, BlackPickup = 17, Helicopter = 18,
        HelicopterExplosion = 19, ElectricBomb = 20, FrozenBlast = 21, HellBurst = 22, NoGravBeam = 23, Mine = 24,
        FrontCollision = 25, SideCollision = 26, PickupCoins = 27, PickupMagnet = 28, PickupShield = 29,
        PickupBolt = 30, AsphaltCrack = 31, TankExplosion = 32, Police = 33, SparksPlane = 34, RoadBlock = 35,
        StartGuardRail = 36, CentralGuardRail = 37, EndGuardRail = 38, WoodHitFx = 39, CarExplosion = 40,
        Count = 41,
    }

    public class PoolData
    {
        public ObjectType objType = ObjectType.None;
        public List<SceneObject?> obj_Templates = new();
        public int quantity;
    }

    [ThreadStatic] private static TorvanObjectsPool? instance;

    public List<PoolData> poolList = new();
    [NotContent] public int addNewItemsCalls, destroyPoolElementsCalls;

    public static TorvanObjectsPool? Instance => instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void AddNewItems(List<PoolData> additional) => addNewItemsCalls++;

    public void DestroyPoolElements() => destroyPoolElementsCalls++;

    /// <summary>An effect hands itself back: it leaves whatever it rode on.</summary>
    public void EffectFinshed(EffectBehaviour effect)
    {
        if (effect == null) return;
        effect.Transform.SetParent(null, true);
        effect.SceneObject.SetActive(false);
    }

    /// <summary>Starts an effect at a transform; the stand-in has no effect instances and starts nothing.</summary>
    public void RequestEffect(Transform spawnTransform, Vec3 offset, ObjectType kind, bool parentToTransform) { }

    public void RequestEffectInPoint(Vec3 point, Vec3 offset, ObjectType kind) { }

    /// <summary>An object goes back to its pool: it leaves the road (deactivated with its children).</summary>
    public void NotifyDestroyingParent(SceneObject obj, ObjectType kind) => obj.SetActiveWithChildren(false);
}

/// <summary>The pool kind of a placed road object.</summary>
public partial class SpawnableObjectType : Behaviour
{
    public TorvanObjectsPool.ObjectType type = TorvanObjectsPool.ObjectType.None;
}
