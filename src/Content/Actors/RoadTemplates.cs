/*
 * Makes the templates for things that stand on the road: pickups, barriers in three damage levels,
 * and guard-rail pieces. Each builder follows one pattern: a root with a body and a trigger box, a
 * mesh, then the pool kind and the behaviour's settings. The public arrays list what can be built,
 * and ActorTemplates calls the matching builder once for each entry. Visible shapes and trigger
 * boxes are sized separately, so changing one leaves the other as it was.
 */
using static Torvan.Content.TemplateKit;

namespace Torvan.Content;

/// <summary>Pickups, road-works barriers and the central guard-rail pieces.</summary>
public static class RoadTemplates
{
    private static readonly Color Gold = new(1f, 0.8f, 0.15f);

    /// <summary>
    /// A kind left out of this list gets no template, and ActorTemplates.ForKind then returns an
    /// empty array for it.
    /// </summary>
    public static readonly TorvanObjectsPool.ObjectType[] PickupKinds =
    {
        TorvanObjectsPool.ObjectType.BonusMoney, TorvanObjectsPool.ObjectType.BonusMoneyBig, TorvanObjectsPool.ObjectType.BonusTurbo,
        TorvanObjectsPool.ObjectType.BonusTime, TorvanObjectsPool.ObjectType.BonusMagnet, TorvanObjectsPool.ObjectType.BonusShield,
    };

    public static SceneObject Pickup(TorvanObjectsPool.ObjectType kind)
    {
        var o = Root(kind.ToString(), "Bonus", Layers.Bonus);
        AddBody(o);
        // The box spans heights 0 to 1.6, and the model hangs at its middle, 0.8.
        AddBox(o, new Vec3(0f, 0.8f, 0f), new Vec3(2.2f, 1.6f, 1.6f), trigger: true);
        var model = Child(o, "model", new Vec3(0f, 0.8f, 0f));
        AddMesh(model, PickupMesh(kind));
        // Discs are made lying flat; they stand on their rim facing the road.
        if (kind is not (TorvanObjectsPool.ObjectType.BonusTurbo or TorvanObjectsPool.ObjectType.BonusMagnet))
            model.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        o.AddComponent<SpawnableObjectType>().type = kind;
        var b = o.AddComponent<BonusBehaviour>();
        b.bonusType = kind;
        b.bonusSpeed = 125f;
        bool coin = kind is TorvanObjectsPool.ObjectType.BonusMoney or TorvanObjectsPool.ObjectType.BonusMoneyBig;
        // Only the two coin kinds carry money, 2 and 10; the rest give 0.
        b.coinsGiven = kind == TorvanObjectsPool.ObjectType.BonusMoney ? 2 : kind == TorvanObjectsPool.ObjectType.BonusMoneyBig ? 10 : 0;
        b.rotationSpeed = coin ? 180f : 120f;
        // Coins get no vertical speed and turn faster; the other pickups have a vertical speed of
        // 4.
        b.verticalSpeed = coin ? 0f : 4f;
        b.verticalDistance = 0.2f;
        return o;
    }

    /// <summary>
    /// Cylinders grow upward from their base, so details are placed from the top face: the big
    /// coin's inner disc starts at 0.14, where the coin ends, and the clock hands start at 0.13,
    /// just clear of the 0.12 face. The last case serves the shield, but would also catch a new
    /// kind added without a mesh of its own.
    /// </summary>
    private static Mesh PickupMesh(TorvanObjectsPool.ObjectType kind) => kind switch
    {
        TorvanObjectsPool.ObjectType.BonusMoney => Shared("coin", k => k.Cylinder(Vec3.Zero, 0.45f, 0.1f, 14, Gold)),
        TorvanObjectsPool.ObjectType.BonusMoneyBig => Shared("coin_big", k => k.Cylinder(Vec3.Zero, 0.7f, 0.14f, 16, Gold)
            .Cylinder(new Vec3(0, 0.14f, 0), 0.55f, 0.04f, 16, new Color(0.85f, 0.6f, 0.1f))),
        TorvanObjectsPool.ObjectType.BonusTurbo => Shared("bolt", k => k
            .Wedge(new Vec3(0.1f, 0.25f, 0), new Vec3(0.25f, 0.5f, 0.15f), 0.5f, 0.3f, new Color(1f, 0.45f, 0.05f))
            .Wedge(new Vec3(-0.1f, -0.2f, 0), new Vec3(0.25f, 0.5f, 0.15f), 0.3f, 0.5f, new Color(1f, 0.55f, 0.1f))),
        TorvanObjectsPool.ObjectType.BonusTime => Shared("clock", k => k.Cylinder(Vec3.Zero, 0.5f, 0.12f, 14, new Color(0.95f, 0.95f, 0.9f))
            .Box(new Vec3(0, 0.14f, 0.15f), new Vec3(0.06f, 0.02f, 0.3f), new Color(0.1f, 0.1f, 0.1f))
            .Box(new Vec3(0.1f, 0.14f, 0), new Vec3(0.2f, 0.02f, 0.06f), new Color(0.1f, 0.1f, 0.1f))),
        TorvanObjectsPool.ObjectType.BonusMagnet => Shared("horseshoe", k => k
            .Box(new Vec3(-0.3f, 0.05f, 0), new Vec3(0.2f, 0.6f, 0.2f), new Color(0.85f, 0.1f, 0.1f))
            .Box(new Vec3(0.3f, 0.05f, 0), new Vec3(0.2f, 0.6f, 0.2f), new Color(0.85f, 0.1f, 0.1f))
            .Box(new Vec3(0, -0.35f, 0), new Vec3(0.8f, 0.2f, 0.2f), new Color(0.85f, 0.1f, 0.1f))
            .Box(new Vec3(-0.3f, 0.42f, 0), new Vec3(0.2f, 0.14f, 0.2f), new Color(0.85f, 0.85f, 0.9f))
            .Box(new Vec3(0.3f, 0.42f, 0), new Vec3(0.2f, 0.14f, 0.2f), new Color(0.85f, 0.85f, 0.9f))),
        _ => Shared("hex_plate", k => k.Cylinder(Vec3.Zero, 0.55f, 0.12f, 6, new Color(0.2f, 0.6f, 0.95f))),
    };

    /// <summary>
    /// The order here becomes the order of ActorTemplates.RoadWorks.
    /// </summary>
    public static readonly RoadWorkBehaviour.DamageLevel[] DamageLevels = { RoadWorkBehaviour.DamageLevel.Low, RoadWorkBehaviour.DamageLevel.Medium, RoadWorkBehaviour.DamageLevel.High };

    public static SceneObject RoadWork(RoadWorkBehaviour.DamageLevel level)
    {
        var o = Root("roadwork_" + level.ToString().ToLowerInvariant(), "Untagged", Layers.IgnoreRaycast);
        AddBody(o, kinematic: true);
        // One box serves all three levels. The largest shapes still fit: the sawhorse bar is 2.8 m
        // wide and the plank wall's posts are 1.4 m high, inside 3 by 1.5.
        AddBox(o, new Vec3(0f, 0.75f, 0f), new Vec3(3f, 1.5f, 1f), trigger: true);
        var orange = new Color(1f, 0.45f, 0.05f);
        var white = new Color(0.95f, 0.95f, 0.95f);
        var brown = new Color(0.55f, 0.35f, 0.18f);
        AddMesh(o, level switch
        {
            RoadWorkBehaviour.DamageLevel.Low => Shared("cones", k =>
            {
                // Three cones, 0.9 m apart, each on a square base plate.
                foreach (float x in new[] { -0.9f, 0f, 0.9f })
                {
                    k.Box(new Vec3(x, 0.03f, 0), new Vec3(0.5f, 0.06f, 0.5f), orange);
                    // The apex is at 0.8 and the axis points down 0.74, so the open ring lands at
                    // 0.06, exactly on top of the base plate.
                    k.Cone(new Vec3(x, 0.8f, 0), new Vec3(0, -0.74f, 0), 0.22f, 8, orange);
                }
                return k;
            }),
            RoadWorkBehaviour.DamageLevel.Medium => Shared("sawhorse", k =>
            {
                // Four 0.7 m blocks laid end to end make one striped bar from -1.4 to 1.4; even
                // blocks are white and odd ones orange.
                for (int i = 0; i < 4; i++) k.Box(new Vec3(-1.05f + i * 0.7f, 0.9f, 0), new Vec3(0.7f, 0.3f, 0.08f), i % 2 == 0 ? white : orange);
                // Each end has a front and a rear leg. They reach 0.8 while the bar starts at
                // 0.75, so the two overlap and no gap shows.
                foreach (float x in new[] { -1.1f, 1.1f }) { k.Box(new Vec3(x, 0.4f, 0.15f), new Vec3(0.08f, 0.8f, 0.08f), brown); k.Box(new Vec3(x, 0.4f, -0.15f), new Vec3(0.08f, 0.8f, 0.08f), brown); }
                return k;
            }),
            _ => Shared("plank_wall", k =>
            {
                // Planks are 0.28 high and 0.33 apart, which leaves 5 cm gaps; the top one ends at
                // 1.33.
                for (int i = 0; i < 4; i++) k.Box(new Vec3(0, 0.2f + i * 0.33f, 0), new Vec3(2.5f, 0.28f, 0.12f), i % 2 == 0 ? brown : new Color(0.65f, 0.45f, 0.25f));
                // The posts sit toward -z and cut 2 cm into the planks, so the wall looks joined.
                foreach (float x in new[] { -1.15f, 1.15f }) k.Box(new Vec3(x, 0.7f, -0.1f), new Vec3(0.12f, 1.4f, 0.12f), brown);
                return k;
            }),
        });
        o.AddComponent<SpawnableObjectType>().type = TorvanObjectsPool.ObjectType.RoadWork;
        o.AddComponent<RoadWorkBehaviour>().damageLevel = level;
        return o;
    }

    public static readonly TorvanObjectsPool.ObjectType[] RailKinds =
    {
        TorvanObjectsPool.ObjectType.StartGuardRail, TorvanObjectsPool.ObjectType.CentralGuardRail, TorvanObjectsPool.ObjectType.EndGuardRail,
    };

    /// <summary>
    /// A rail piece: a mud strip 3.2 m wide between low rails. The central one is 49 m long with a 52 m trigger
    /// (neighbours overlap, so the mud never lifts between them); the caps are 6 m, tapering toward local -z.
    /// Every trigger ends less than 30 m past the pivot, where the piece goes back to its pool.
    /// </summary>
    public static SceneObject Rail(TorvanObjectsPool.ObjectType kind)
    {
        // Any kind other than the central one is built as a cap.
        bool central = kind == TorvanObjectsPool.ObjectType.CentralGuardRail;
        var o = Root(kind.ToString(), "Untagged", Layers.IgnoreRaycast);
        AddBody(o, kinematic: true);
        // The box is centred on the pivot, so it reaches 26 m each way for the central piece and 3
        // m for a cap.
        AddBox(o, new Vec3(0f, 0.6f, 0f), new Vec3(3.2f, 1.2f, central ? 52f : 6f), trigger: true);
        var mud = new Color(0.36f, 0.25f, 0.14f);
        var rail = new Color(0.75f, 0.75f, 0.78f);
        // The model is a child so that the end cap can be turned without turning the root and its
        // trigger.
        var model = Child(o, "model", Vec3.Zero);
        // The side rails end at 1.6 m, flush with the mud. A cap's tall end is at +z, where its
        // rail top is at 0.475 and its mud at 0.04, the same heights as on the central piece, so
        // the two meet without a step.
        AddMesh(model, central
            ? Shared("rail_central", k => k.Box(new Vec3(0, 0.02f, 0), new Vec3(3.2f, 0.04f, 49f), mud)
                .Box(new Vec3(-1.55f, 0.35f, 0), new Vec3(0.1f, 0.25f, 49f), rail).Box(new Vec3(1.55f, 0.35f, 0), new Vec3(0.1f, 0.25f, 49f), rail))
            : Shared("rail_cap", k => k.Wedge(new Vec3(0, 0.02f, 0), new Vec3(3.2f, 0.04f, 6f), 0.01f, 0.04f, mud)
                .Wedge(new Vec3(-1.55f, 0.25f, 0), new Vec3(0.1f, 0.45f, 6f), 0.05f, 0.45f, rail).Wedge(new Vec3(1.55f, 0.25f, 0), new Vec3(0.1f, 0.45f, 6f), 0.05f, 0.45f, rail)));
        // The end cap is the start cap turned round: both taper toward the road beyond the run.
        if (kind == TorvanObjectsPool.ObjectType.EndGuardRail) model.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        // The same kind goes to the pool marker and to the rail behaviour; the two must agree.
        o.AddComponent<SpawnableObjectType>().type = kind;
        o.AddComponent<GuardRailBehaviour>().guardrailType = kind;
        return o;
    }
}
