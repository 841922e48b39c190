/*
 * Defines the kinds of pooled road objects, the content record a pool is filled from, and the
 * groupings that decide how a kind is treated. The groupings steer the pool owner: they choose
 * which new instances receive an effect component and which messages go out when an object
 * returns. Kind names are built once into a table indexed by the enum's value, so the values from
 * 0 up to Count must stay without gaps.
 */
namespace Torvan;

public partial class TorvanObjectsPool
{
    /// <summary>The kind of every pooled road object and effect; the names also start every instance's name.</summary>
    public enum ObjectType
    {
        /// <summary>
        /// Lies outside the name table, so KindName falls back to ToString for it.
        /// </summary>
        None = -1,
        BonusTurbo = 0,
        BonusTime = 1,
        BonusMoney = 2,
        BonusMagnet = 3,
        BonusShield = 4,
        TrafficVehicle = 5,
        Explosion = 6,
        Smoke = 7,
        Sparks = 8,
        Checkpoint = 9,
        RoadWork = 10,
        TruckNormal = 11,
        TruckTurbo = 12,
        TruckTransform = 13,
        BonusMoneyBig = 14,
        BlackCar = 15,
        BlackVan = 16,
        BlackPickup = 17,
        Helicopter = 18,
        HelicopterExplosion = 19,
        ElectricBomb = 20,
        FrozenBlast = 21,
        HellBurst = 22,
        NoGravBeam = 23,
        Mine = 24,
        FrontCollision = 25,
        SideCollision = 26,
        PickupCoins = 27,
        PickupMagnet = 28,
        PickupShield = 29,
        PickupBolt = 30,
        AsphaltCrack = 31,
        TankExplosion = 32,
        Police = 33,
        SparksPlane = 34,
        RoadBlock = 35,
        StartGuardRail = 36,
        CentralGuardRail = 37,
        EndGuardRail = 38,
        WoodHitFx = 39,
        CarExplosion = 40,
        /// <summary>
        /// Sizes the name table and must stay one above the highest kind: 41 gives indices 0 to 40.
        /// A new kind takes the value 41 and moves this to 42.
        /// </summary>
        Count = 41,
    }

    /// <summary>One pool's content: a kind, its templates (several give variety) and instances per template.</summary>
    public sealed class PoolData
    {
        public ObjectType objType = ObjectType.None;
        /// <summary>
        /// A single null in here makes the pool owner refuse the whole kind.
        /// </summary>
        public List<SceneObject?> obj_Templates = new();
        /// <summary>
        /// Counted per template: quantity 4 with 3 templates makes 12 instances.
        /// </summary>
        public int quantity;

        public PoolData() { }

        public PoolData(ObjectType objType, int quantity, params SceneObject[] templates)
        {
            this.objType = objType;
            this.quantity = quantity;
            obj_Templates.AddRange(templates);
        }
    }

    /// <summary>
    /// The return of one of these kinds sends "TruckRemoved" to the pool owner's scene object.
    /// </summary>
    public static bool IsATruck(ObjectType kind) =>
        kind is ObjectType.TruckNormal or ObjectType.TruckTurbo or ObjectType.TruckTransform;

    /// <summary>
    /// BonusMoneyBig is 14, apart from the other bonuses at 0 to 4, so a range test would not do.
    /// </summary>
    public static bool IsABonus(ObjectType kind) =>
        kind is ObjectType.BonusTurbo or ObjectType.BonusTime or ObjectType.BonusMoney or ObjectType.BonusMagnet
            or ObjectType.BonusShield or ObjectType.BonusMoneyBig;

    /// <summary>The effect kinds whose instances get an <see cref="EffectBehaviour"/> from the pool.</summary>
    public static bool GetsEffectBehaviour(ObjectType kind) =>
        kind is ObjectType.Explosion or ObjectType.Smoke or ObjectType.Sparks or ObjectType.HelicopterExplosion
            or ObjectType.TankExplosion or ObjectType.CarExplosion;

    /// <summary>The vehicles told "OnResetVehicle" when they go back.</summary>
    public static bool IsAVehicle(ObjectType kind) =>
        kind is ObjectType.TrafficVehicle or ObjectType.TruckNormal or ObjectType.TruckTurbo or ObjectType.TruckTransform
            or ObjectType.Helicopter or ObjectType.Police;

    private static readonly string[] KindNames = BuildKindNames();

    private static string[] BuildKindNames()
    {
        var names = new string[(int)ObjectType.Count];
        // The index is the kind's value, so names[14] is "BonusMoneyBig".
        for (int i = 0; i < names.Length; i++) names[i] = ((ObjectType)i).ToString();
        return names;
    }

    /// <summary>The kind's name without a new string per call.</summary>
    public static string KindName(ObjectType kind) =>
        kind >= 0 && kind < ObjectType.Count ? KindNames[(int)kind] : kind.ToString();
}
