/*
 * Builds the templates of the pickups and of the road works, guard rails and checkpoint gate. The
 * library's constructor runs BuildPickups and BuildRoadPieces once; both draw meshes, pass them to
 * a helper that adds body, trigger and behaviour, and file the result with Register under its
 * kind. Pickup, RoadWork, Rail and Checkpoint all start from Root, which sets tag, layer and kind.
 * Meshes and triggers rest at about local y = -0.5, so a new piece should start at that height to
 * line up with the others.
 */
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;

namespace Torvan.Content;

public sealed partial class RoadTemplates
{
    /// <summary>Trigger of every pickup, on its root.</summary>
    public static readonly Vec3 PickupTriggerSize = new(2.2f, 1.6f, 1.6f);

    /// <summary>The checkpoint gate's trigger across the road.</summary>
    public static readonly Vec3 CheckpointTriggerSize = new(17.5f, 6f, 2f);

    /// <summary>
    /// Only the two money kinds carry coins, 2 and 10. The others pass 0 and are told apart by
    /// their bonusType.
    /// </summary>
    private void BuildPickups()
    {
        var gold = RoadPalettes.Rgb(0xF5C518);
        Register(ObjectType.BonusMoney, Pickup(ObjectType.BonusMoney, 2, Shared("BonusMoney", k =>
            k.Cylinder(new Vec3(0f, 0.4f, 0f), 1.0f, 0.15f, gold, new Vec3(90f, 0f, 0f))
             .Box(new Vec3(0f, -0.2f, 0f), new Vec3(0.1f, 0.6f, 0.1f), gold * 0.6f))));
        // The inner disc is 0.26 thick against 0.2 for the outer one, so it stands 0.03 proud on
        // both sides and their faces do not coincide.
        Register(ObjectType.BonusMoneyBig, Pickup(ObjectType.BonusMoneyBig, 10, Shared("BonusMoneyBig", k =>
            k.Cylinder(new Vec3(0f, 0.6f, 0f), 1.5f, 0.2f, RoadPalettes.Rgb(0xD4A017), new Vec3(90f, 0f, 0f))
             .Cylinder(new Vec3(0f, 0.6f, 0f), 1.1f, 0.26f, gold, new Vec3(90f, 0f, 0f))
             .Box(new Vec3(0f, -0.2f, 0f), new Vec3(0.12f, 0.6f, 0.12f), gold * 0.6f))));
        Register(ObjectType.BonusTurbo, Pickup(ObjectType.BonusTurbo, 0, Shared("BonusTurbo", k =>
            k.Box(new Vec3(-0.15f, 0.75f, 0f), new Vec3(0.35f, 0.8f, 0.2f), RoadPalettes.Rgb(0xFFE600), new Vec3(0f, 0f, -25f))
             .Box(new Vec3(0.15f, 0.05f, 0f), new Vec3(0.35f, 0.8f, 0.2f), RoadPalettes.Rgb(0xFFE600), new Vec3(0f, 0f, -25f))
             .Box(new Vec3(0f, -0.45f, 0f), new Vec3(0.8f, 0.1f, 0.8f), RoadPalettes.Rgb(0x2B6CB0)))));
        // The clock hands span z 0.095 to 0.145, which puts them just in front of the disc's face
        // at z 0.1. They are on the +z side only.
        Register(ObjectType.BonusTime, Pickup(ObjectType.BonusTime, 0, Shared("BonusTime", k =>
            k.Cylinder(new Vec3(0f, 0.4f, 0f), 1.0f, 0.2f, RoadPalettes.Rgb(0xF0F0F0), new Vec3(90f, 0f, 0f))
             .Box(new Vec3(0f, 0.55f, 0.12f), new Vec3(0.08f, 0.35f, 0.05f), RoadPalettes.Tyre)
             .Box(new Vec3(0.12f, 0.4f, 0.12f), new Vec3(0.25f, 0.08f, 0.05f), RoadPalettes.Tyre)
             .Box(new Vec3(0f, -0.45f, 0f), new Vec3(0.8f, 0.1f, 0.8f), RoadPalettes.Rgb(0x2F855A)))));
        // The chrome tips are 0.26 wide over legs of 0.25, so they wrap the leg ends instead of
        // sharing faces with them.
        Register(ObjectType.BonusMagnet, Pickup(ObjectType.BonusMagnet, 0, Shared("BonusMagnet", k =>
            k.Box(new Vec3(-0.3f, 0.5f, 0f), new Vec3(0.25f, 0.9f, 0.25f), RoadPalettes.Rgb(0xE53E3E))
             .Box(new Vec3(0.3f, 0.5f, 0f), new Vec3(0.25f, 0.9f, 0.25f), RoadPalettes.Rgb(0xE53E3E))
             .Box(new Vec3(0f, 0.95f, 0f), new Vec3(0.85f, 0.25f, 0.25f), RoadPalettes.Rgb(0xE53E3E))
             .Box(new Vec3(-0.3f, 0.0f, 0f), new Vec3(0.26f, 0.15f, 0.26f), RoadPalettes.Chrome)
             .Box(new Vec3(0.3f, 0.0f, 0f), new Vec3(0.26f, 0.15f, 0.26f), RoadPalettes.Chrome)
             .Box(new Vec3(0f, -0.45f, 0f), new Vec3(0.8f, 0.1f, 0.8f), RoadPalettes.Rgb(0x742A2A)))));
        Register(ObjectType.BonusShield, Pickup(ObjectType.BonusShield, 0, Shared("BonusShield", k =>
            k.Cylinder(new Vec3(0f, 0.45f, 0f), 1.0f, 0.2f, RoadPalettes.Rgb(0x3182CE), new Vec3(90f, 0f, 0f))
             .Cylinder(new Vec3(0f, 0.45f, 0f), 0.6f, 0.26f, RoadPalettes.Rgb(0x90CDF4), new Vec3(90f, 0f, 0f))
             .Box(new Vec3(0f, -0.45f, 0f), new Vec3(0.8f, 0.1f, 0.8f), RoadPalettes.Rgb(0x2A4365)))));
    }

    /// <summary>
    /// The trigger is 1.6 high around y = 0.3, so it covers y -0.5 to 1.1 for every kind, whatever
    /// its mesh. The body stays non-kinematic, unlike those of the road pieces, because a pickup is
    /// moved by its velocity.
    /// </summary>
    private static SceneObject Pickup(ObjectType kind, int coins, Mesh mesh)
    {
        var pickup = Root(kind.ToString(), kind, mesh, "Bonus", Layers.Bonus);
        PickupBody(pickup);
        Box(pickup, new Vec3(0f, 0.3f, 0f), PickupTriggerSize, true);
        var bonus = pickup.AddComponent<BonusBehaviour>();
        bonus.bonusType = kind;
        bonus.coinsGiven = coins;
        bonus.bonusSpeed = 125f;
        return pickup;
    }

    /// <summary>
    /// Register appends to the kind's list, so the three RoadWork calls give
    /// Of(ObjectType.RoadWork) three variants to choose from. The rails and the gate have one
    /// template each.
    /// </summary>
    private void BuildRoadPieces()
    {
        var orange = RoadPalettes.Rgb(0xFF7A00);
        var white = RoadPalettes.Rgb(0xF4F4F4);
        Register(ObjectType.RoadWork, RoadWork("RoadWorkLow", Shared("RoadWorkLow", k =>
        {
            // The white band is 0.37 wide on a post of 0.35, so it stands out 0.01 on each side
            // and stays visible.
            foreach (float x in new[] { -0.9f, 0f, 0.9f })
                k.Box(new Vec3(x, -0.1f, 0f), new Vec3(0.35f, 0.8f, 0.35f), orange).Box(new Vec3(x, 0.05f, 0f), new Vec3(0.37f, 0.12f, 0.37f), white);
            return k;
        })));
        Register(ObjectType.RoadWork, RoadWork("RoadWorkMedium", Shared("RoadWorkMedium", k =>
        {
            // Five planks 0.6 wide at x -1.2, -0.6, 0, 0.6 and 1.2 touch each other and span -1.5
            // to 1.5. The odd count makes both ends orange.
            for (int i = 0; i < 5; i++) k.Box(new Vec3(-1.2f + i * 0.6f, 0.45f, 0f), new Vec3(0.6f, 0.35f, 0.12f), i % 2 == 0 ? orange : white);
            k.Box(new Vec3(-1.3f, -0.05f, 0f), new Vec3(0.12f, 0.9f, 0.6f), RoadPalettes.Chrome);
            k.Box(new Vec3(1.3f, -0.05f, 0f), new Vec3(0.12f, 0.9f, 0.6f), RoadPalettes.Chrome);
            return k;
        })));
        Register(ObjectType.RoadWork, RoadWork("RoadWorkHigh", Shared("RoadWorkHigh", k =>
        {
            // Boards 0.38 high placed every 0.42 leave gaps of 0.04. The lowest starts at y -0.49
            // and the highest ends at 1.15.
            for (int i = 0; i < 4; i++) k.Box(new Vec3(0f, -0.3f + i * 0.42f, 0f), new Vec3(2.8f, 0.38f, 0.15f), i % 2 == 0 ? RoadPalettes.Rgb(0x9C6B3F) : orange);
            return k;
        })));

        var mud = RoadPalettes.Rgb(0x6B4A2B);
        var rail = RoadPalettes.Rgb(0xB8BEC6);
        // The mesh runs from z = 0 to 49 and the trigger from 0 to 52. They are set by separate
        // numbers, so a change of length has to be made in both.
        Register(ObjectType.CentralGuardRail, Rail(ObjectType.CentralGuardRail, Shared("CentralGuardRail", k =>
            k.Box(new Vec3(0f, -0.47f, 24.5f), new Vec3(3.2f, 0.06f, 49f), mud)
             .Box(new Vec3(-1.55f, -0.2f, 24.5f), new Vec3(0.12f, 0.5f, 49f), rail)
             .Box(new Vec3(1.55f, -0.2f, 24.5f), new Vec3(0.12f, 0.5f, 49f), rail)), new Vec3(0f, 0f, 26f), 52f));
        // Both caps have the same geometry and lie behind their origin, from z = -6 to 0, with a
        // trigger of the same extent. Only the kind and the names differ.
        Register(ObjectType.StartGuardRail, Rail(ObjectType.StartGuardRail, Shared("StartGuardRail", k => RailCap(k, mud, rail)), new Vec3(0f, 0f, -3f), 6f));
        Register(ObjectType.EndGuardRail, Rail(ObjectType.EndGuardRail, Shared("EndGuardRail", k => RailCap(k, mud, rail)), new Vec3(0f, 0f, -3f), 6f));

        Register(ObjectType.Checkpoint, Checkpoint());
    }

    // A 6 m cap that narrows toward local −z.
    private static MeshKit RailCap(MeshKit k, Color mud, Color rail)
    {
        k.Box(new Vec3(0f, -0.47f, -3f), new Vec3(2.2f, 0.06f, 6f), mud);
        // The side rails are turned 7 degrees in opposite directions. Their length of 6.1 makes up
        // for the turn: 6.1 × cos 7° is about 6.05, which still covers the 6 m of mud.
        k.Box(new Vec3(-0.85f, -0.25f, -3f), new Vec3(0.12f, 0.4f, 6.1f), rail, new Vec3(0f, -7f, 0f));
        k.Box(new Vec3(0.85f, -0.25f, -3f), new Vec3(0.12f, 0.4f, 6.1f), rail, new Vec3(0f, 7f, 0f));
        return k;
    }

    /// <summary>
    /// The name is passed in because the variants share one kind. They also share one trigger, y
    /// -0.5 to 1, so the height of the mesh does not change what is hit.
    /// </summary>
    private static SceneObject RoadWork(string name, Mesh mesh)
    {
        var piece = Root(name, ObjectType.RoadWork, mesh, "Untagged", Layers.IgnoreRaycast);
        KinematicBody(piece);
        Box(piece, new Vec3(0f, 0.25f, 0f), new Vec3(3f, 1.5f, 1f), true);
        piece.AddComponent<RoadWorkBehaviour>();
        return piece;
    }

    /// <summary>
    /// Width and height of the trigger are fixed at 3.2 and 1, matching the central rail's mud
    /// strip; only centre and length vary between the long rail and the caps.
    /// </summary>
    private static SceneObject Rail(ObjectType kind, Mesh mesh, Vec3 triggerCenter, float triggerLength)
    {
        var piece = Root(kind.ToString(), kind, mesh, "Untagged", Layers.IgnoreRaycast);
        KinematicBody(piece);
        Box(piece, triggerCenter, new Vec3(3.2f, 1f, triggerLength), true);
        piece.AddComponent<GuardRailBehaviour>();
        return piece;
    }

    /// <summary>An arch over the whole road with a chequered banner.</summary>
    private static SceneObject Checkpoint()
    {
        var mesh = Shared("Checkpoint", k =>
        {
            var post = RoadPalettes.Rgb(0xE8E8E8);
            k.Box(new Vec3(-9.2f, 2.5f, 0f), new Vec3(0.6f, 6f, 0.6f), post);
            k.Box(new Vec3(9.2f, 2.5f, 0f), new Vec3(0.6f, 6f, 0.6f), post);
            // Eighteen columns 1 wide, centred from -8.5 to 8.5, span -9 to 9 and so reach into
            // the posts, whose inner faces are at ±8.9. The parity of column plus row gives the
            // chequer.
            for (int i = 0; i < 18; i++)
                for (int row = 0; row < 2; row++)
                    k.Box(new Vec3(-8.5f + i * 1f, 5.2f + row * 0.6f, 0f), new Vec3(1f, 0.6f, 0.3f), (i + row) % 2 == 0 ? RoadPalettes.Tyre : RoadPalettes.Rgb(0xFAFAFA));
            return k;
        });
        var gate = Root("Checkpoint", ObjectType.Checkpoint, mesh, "Untagged", Layers.IgnoreRaycast);
        KinematicBody(gate);
        // Centred at y 2.5 with a height of 6, the trigger covers y -0.5 to 5.5, the same as the
        // posts. Its width of 17.5 ends at ±8.75, just inside them.
        Box(gate, new Vec3(0f, 2.5f, 0f), CheckpointTriggerSize, true);
        gate.AddComponent<CheckpointTrigger>();
        return gate;
    }
}
