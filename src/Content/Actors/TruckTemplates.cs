/*
 * Builds the three kinds of truck and the five vehicle models that can stand on a truck's bed.
 * Models creates the five in a fixed order, and Truck takes that array and stores the entries by
 * index in TruckBehaviour's reference fields, so both orders have to agree. The public mesh
 * methods serve these models as well as the drivable vehicles, with Shared returning one cached
 * mesh to both; an edit to a mesh therefore shows in both places. Forward is +Z: the ramp is at
 * the RearEnd side, the cab at CabFront.
 */
using static Torvan.Content.TemplateKit;

namespace Torvan.Content;

/// <summary>
/// The three trucks and the five models a transform truck carries. A truck's root stands 4 m ahead of the trailer's
/// rear end, so the 7 m ramp check fires before the car's nose reaches the ramp; the root box runs 14 m from the
/// rear end to the cab and is at most 2.8 m high, below the 3 m the lifted car reaches.
/// </summary>
public static class TruckTemplates
{
    /// <summary>
    /// Box, lights, ramp and sparks are placed from RearEnd and CabFront, but cab, bed, wheels,
    /// shadow, placeholder and trigger use plain numbers that need moving by hand.
    /// </summary>
    public const float RearEnd = -4f, CabFront = 10f, Width = 2.5f, Height = 2.8f;

    /// <summary>
    /// Indexed by the numeric value of TruckType, so the order here must follow that enum.
    /// </summary>
    private static readonly TorvanObjectsPool.ObjectType[] Kinds =
        { TorvanObjectsPool.ObjectType.TruckNormal, TorvanObjectsPool.ObjectType.TruckTurbo, TorvanObjectsPool.ObjectType.TruckTransform };

    /// <summary>
    /// Each call makes five new roots. The order is the one Truck reads as models[0] to models[4].
    /// </summary>
    public static SceneObject[] Models() => new[] { Bigfoot(), Tank(), Firetruck(), Ufo(), Plane() };

    /// <summary>
    /// The array needs at least five entries for every truck type, since the references are filled
    /// in whatever the type. The models are only referenced here, not parented to the truck.
    /// </summary>
    public static SceneObject Truck(TruckBehaviour.TruckType type, SceneObject[] models)
    {
        var art = ActorArt.Shared;
        var kind = Kinds[(int)type];
        var o = Root(kind.ToString(), "Truck", Layers.Default);
        AddBody(o);
        // With the rear at -4 and the cab at 10, the box is 14 m long and centered at z 3; half
        // the height as center puts its underside on the ground.
        AddBox(o, new Vec3(0f, Height / 2f, (RearEnd + CabFront) / 2f), new Vec3(Width, Height, CabFront - RearEnd));
        // Turbo and Transform have their own paint and anything else gets the grey-blue. The
        // colour is baked into the mesh, which is why the type is part of the mesh name.
        var paint = type == TruckBehaviour.TruckType.Turbo ? new Color(0.85f, 0.1f, 0.08f)
                  : type == TruckBehaviour.TruckType.Transform ? new Color(0.95f, 0.75f, 0.15f) : new Color(0.35f, 0.45f, 0.6f);
        var steel = new Color(0.55f, 0.56f, 0.6f);
        var dark = new Color(0.08f, 0.08f, 0.09f);
        // One drawable, three sub-meshes: cab, trailer, ramp; hiding the drawable hides the whole truck.
        AddMesh(o, Shared("truck_" + type, k =>
        {
            // Shapes chained after a Sub call go into that sub-mesh. The cab spans z 7 to 10 and
            // so ends at CabFront.
            k.Sub(0).Wedge(new Vec3(0f, 1.35f, 8.5f), new Vec3(2.45f, 2.5f, 3f), 2.5f, 2.1f, paint)
                    .Box(new Vec3(0f, 2.05f, 9.6f), new Vec3(2.2f, 0.7f, 0.8f), new Color(0.25f, 0.35f, 0.45f));
            k.Sub(1).Box(new Vec3(0f, 1.2f, 2.5f), new Vec3(2.5f, 0.3f, 12f), steel)
                    .Box(new Vec3(-1.2f, 1.6f, 4.5f), new Vec3(0.1f, 0.5f, 5f), paint).Box(new Vec3(1.2f, 1.6f, 4.5f), new Vec3(0.1f, 0.5f, 5f), paint);
            foreach (float z in new[] { -2.5f, -1.3f, 5.5f, 8.3f })
                foreach (float x in new[] { -1.05f, 1.05f }) k.Wheel(new Vec3(x, 0.5f, z), 0.5f, 0.35f, 8, dark);
            // The ramp is 6 m long and starts at RearEnd, so it runs from z -4 to 2; the unequal
            // heights 0.3 and 2.9 make the slope.
            k.Sub(2).Wedge(new Vec3(0f, 1.6f, RearEnd + 3f), new Vec3(2.3f, 2.9f, 6f), 0.3f, 2.9f, new Color(0.45f, 0.45f, 0.48f));
            return k;
        }), art.Body, art.Body, art.Body);
        o.AddComponent<OpponentKinematics>().vehicleId = OpponentKinematics.OpponentId.TrafficGeneric;

        // Midway between the end of the ramp at z 2 and the back of the cab at z 7, and 0.15 m
        // above the bed's top surface at 1.35.
        var placeholder = Child(o, "carPlaceholder", new Vec3(0f, 1.5f, 4.5f));
        placeholder.Transform.LocalRotation = Quat.Identity;
        var shadow = Shadow(o, new Vec2(3f, 15f), withStripes: true);
        // Shadow places the quad at the root, but the truck's middle is at z 3. Moved there, the
        // 15 m shadow overlaps both ends of the box by half a metre.
        shadow.Transform.LocalPosition = new Vec3(0f, 0.02f, 3f);
        // The 2 cm offset pushes the lights out past the end face, so they are not buried in it;
        // the headlights do the same at the front.
        var stop = Child(o, "lights_stop", new Vec3(0f, 0.8f, RearEnd - 0.02f));
        AddMesh(stop, Shared("stop_lights", k => k.Box(new Vec3(-1f, 0, 0), new Vec3(0.3f, 0.15f, 0.05f), new Color(1f, 0.1f, 0.1f))
            .Box(new Vec3(1f, 0, 0), new Vec3(0.3f, 0.15f, 0.05f), new Color(1f, 0.1f, 0.1f))));
        var head = Child(o, "lights_headlights", new Vec3(0f, 1f, CabFront + 0.02f));
        AddMesh(head, Shared("head_lights", k => k.Box(new Vec3(-0.9f, 0, 0), new Vec3(0.35f, 0.2f, 0.05f), new Color(1f, 1f, 0.85f))
            .Box(new Vec3(0.9f, 0, 0), new Vec3(0.35f, 0.2f, 0.05f), new Color(1f, 1f, 0.85f))));
        Sparks(o, "Fx_scrape_sparks1", new Vec3(-1.1f, 0.1f, RearEnd));
        Sparks(o, "Fx_scrape_sparks2", new Vec3(1.1f, 0.1f, RearEnd));

        var truck = o.AddComponent<TruckBehaviour>();
        truck.truckType = type;
        truck.distanceCheck = 7f;
        truck.bigFootRef = models[0]; truck.tankRef = models[1]; truck.firetruckRef = models[2]; truck.ufoRef = models[3]; truck.planeRef = models[4];
        truck.fakeUfoShadowMat = art.UfoShadow;
        truck.fakePlaneShadowMat = art.PlaneShadow;
        // Entry i describes the TrasformType with value i, so that enum has to number the vehicles
        // in the order of the models. Two materials are given per vehicle because the saucer's
        // mesh has two sub-meshes.
        truck.lockedMaterialData = new TruckBehaviour.SpecialVehicleMaterials[5];
        for (int i = 0; i < 5; i++)
            truck.lockedMaterialData[i] = new TruckBehaviour.SpecialVehicleMaterials
            {
                type = (TruckBehaviour.TrasformType)i,
                defaultMaterial = new[] { art.Body, art.Body },
                lockedMaterial = new[] { art.Silhouette, art.Silhouette },
            };

        if (type == TruckBehaviour.TruckType.Transform)
        {
            // The ramp trigger carries its own kinematic body, so its entries stay its own.
            var trigger = Child(o, "changeCarTrigger", Vec3.Zero, Layers.IgnoreRaycast);
            AddBody(trigger, kinematic: true);
            // Covers z -2 to 8 and up to 4.5 m, well above the 2.8 m truck box, and extends half a
            // metre past each side. The explicit layer on the child replaces the one it would
            // inherit from the truck.
            AddBox(trigger, new Vec3(0f, 2.25f, 3f), new Vec3(3.5f, 4.5f, 10f), trigger: true);
            trigger.AddComponent<ChangeCarBehaviour>();
        }
        return o;
    }

    private static void Sparks(SceneObject parent, string name, Vec3 at)
    {
        var s = Child(parent, name, at);
        var p = s.AddComponent<Particles>();
        // Nothing is emitted until other code starts the particles; then 40 a second living 0.3 s
        // keep about 12 alive.
        p.PlayOnActivate = false;
        p.EmissionRate = 40f;
        p.StartLifetime = 0.3f;
        p.StartSpeed = 4f;
        p.StartSize = 0.12f;
        p.StartColor = new Color(1f, 0.75f, 0.3f);
        p.Shape = EmitterShape.Cone(35f, 0.05f);
        p.Material = ActorArt.Shared.Glow;
    }

    // ---- the carried models: meshes and named parts, no behaviours but the garage switch

    public static Mesh BigfootMesh() => Shared("bigfoot_body", k =>
    {
        var blue = new Color(0.15f, 0.35f, 0.85f);
        k.Box(new Vec3(0, 1.3f, 0), new Vec3(2f, 0.6f, 3.6f), blue).Wedge(new Vec3(0, 1.85f, -0.3f), new Vec3(1.8f, 0.5f, 1.8f), 0.5f, 0.4f, new Color(0.25f, 0.35f, 0.45f));
        return k;
    });

    public static Mesh BigWheels() => Shared("bigfoot_wheels", k =>
    {
        // Radius and center height are both 0.9, so the tyres rest on y 0. Keep them equal when
        // resizing.
        foreach (float x in new[] { -1.05f, 1.05f }) foreach (float z in new[] { -1.2f, 1.2f }) k.Wheel(new Vec3(x, 0.9f, z), 0.9f, 0.5f, 10, new Color(0.07f, 0.07f, 0.08f));
        return k;
    });

    /// <summary>
    /// The hull's top is at y 1, the height at which both tank builders attach the turret. Raising
    /// one means raising the others.
    /// </summary>
    public static Mesh TankHull() => Shared("tank_hull", k => k.Box(new Vec3(0, 0.6f, 0), new Vec3(2.5f, 0.8f, 4.6f), new Color(0.3f, 0.4f, 0.22f))
        .Box(new Vec3(-1.1f, 0.35f, 0), new Vec3(0.35f, 0.7f, 4.8f), new Color(0.12f, 0.12f, 0.1f)).Box(new Vec3(1.1f, 0.35f, 0), new Vec3(0.35f, 0.7f, 4.8f), new Color(0.12f, 0.12f, 0.1f)));

    /// <summary>
    /// The base of the turret is at y 0 of its own mesh, so the object's origin is the point on the
    /// hull it turns about. The barrel reaches z 2.7, which the tank's muzzle offset relies on.
    /// </summary>
    public static Mesh TankTurret() => Shared("tank_turret", k => k.Wedge(new Vec3(0, 0.25f, -0.2f), new Vec3(1.6f, 0.5f, 2f), 0.5f, 0.35f, new Color(0.34f, 0.45f, 0.25f))
        .Box(new Vec3(0, 0.25f, 1.6f), new Vec3(0.18f, 0.18f, 2.2f), new Color(0.2f, 0.25f, 0.15f)));

    public static Mesh FiretruckBody() => Shared("firetruck_body", k =>
    {
        // The general car body in its boxy form, giving a roof at 0.35 plus 0.8 times 2.2, about
        // 2.11 m.
        Car(k, new Color(0.85f, 0.08f, 0.06f), 2.3f, 5.8f, 2.2f, boxy: true);
        k.Box(new Vec3(0, 1.7f, 0.8f), new Vec3(0.8f, 0.12f, 2.4f), new Color(0.8f, 0.8f, 0.8f));
        return k;
    });

    /// <summary>
    /// The barrel points along +Z from the origin and ends at z 1, where the driven firetruck
    /// attaches its water jet.
    /// </summary>
    public static Mesh Nozzle() => Shared("water_cannon", k => k.Cylinder(Vec3.Zero, 0.2f, 0.3f, 8, new Color(0.7f, 0.7f, 0.72f))
        .Box(new Vec3(0, 0.2f, 0.5f), new Vec3(0.14f, 0.14f, 1f), new Color(0.75f, 0.75f, 0.75f)));

    public static Mesh UfoHull() => Shared("ufo_hull", k =>
    {
        // Disc and dome are separate sub-meshes so that each can have its own material; a drawable
        // using this mesh needs two.
        k.Sub(0).Cylinder(new Vec3(0, -0.15f, 0), 1.25f, 0.3f, 16, new Color(0.6f, 0.62f, 0.68f));
        k.Sub(1).Dome(new Vec3(0, 0.15f, 0), 0.65f, 0.55f, 12, 3, new Color(0.4f, 0.9f, 0.6f));
        return k;
    });

    public static Mesh PlaneBody() => Shared("biplane_body", k => k.Wedge(new Vec3(0, 0.9f, -0.2f), new Vec3(0.9f, 0.8f, 4.2f), 0.5f, 0.8f, new Color(0.85f, 0.15f, 0.12f))
        .Box(new Vec3(0, 1.1f, -2.1f), new Vec3(2f, 0.08f, 0.6f), new Color(0.85f, 0.15f, 0.12f)));

    public static Mesh PlaneWings() => Shared("biplane_wings", k => k.Box(new Vec3(0, 0.6f, 0.5f), new Vec3(2.5f, 0.08f, 1.1f), new Color(0.9f, 0.85f, 0.7f))
        .Box(new Vec3(0, 1.5f, 0.6f), new Vec3(2.5f, 0.08f, 1.1f), new Color(0.9f, 0.85f, 0.7f)));

    /// <summary>
    /// Centered on the origin, so a spin about Z keeps the hub in place.
    /// </summary>
    public static Mesh Propeller() => Shared("propeller", k => k.Box(Vec3.Zero, new Vec3(1.6f, 0.14f, 0.05f), new Color(0.3f, 0.2f, 0.12f)));

    /// <summary>
    /// Carried models get no body or collider and no meaningful tag, so on the truck they are
    /// scenery only.
    /// </summary>
    private static SceneObject Model(string name) => Root(name, "Untagged", Layers.Default);

    private static SceneObject Bigfoot()
    {
        var o = Model("model_bigfoot");
        AddMesh(o, BigfootMesh());
        AddMesh(Child(o, "wheels", Vec3.Zero), BigWheels());
        return o;
    }

    private static SceneObject Tank()
    {
        var o = Model("model_tank");
        AddMesh(o, TankHull());
        // The same offset as in the drivable tank, so the turret sits alike on both; the two are
        // written separately.
        AddMesh(Child(o, "tank_turret", new Vec3(0, 1f, -0.2f)), TankTurret());
        return o;
    }

    private static SceneObject Firetruck()
    {
        var o = Model("model_firetruck");
        AddMesh(o, FiretruckBody());
        AddMesh(Child(o, "truck_cannon", new Vec3(0, 1.95f, 1.6f)), Nozzle());
        return o;
    }

    private static SceneObject Ufo()
    {
        var o = Model("model_ufo");
        // The hull is raised as a child and the root stays at ground level, where the plinth and
        // straps are placed.
        var hull = Child(o, "pl_ufo", new Vec3(0, 1.2f, 0));
        AddMesh(hull, UfoHull(), ActorArt.Shared.Body, ActorArt.Shared.Body);
        GarageParts(o);
        return o;
    }

    private static SceneObject Plane()
    {
        var o = Model("model_plane");
        var body = Child(o, "pl_biplane", Vec3.Zero);
        AddMesh(body, PlaneBody());
        AddMesh(Child(body, "wings", Vec3.Zero), PlaneWings());
        // The propeller hangs on the root, not on the body like the wings, so moving "pl_biplane"
        // alone would leave it behind.
        AddMesh(Child(o, "baron_propellers", new Vec3(0, 0.9f, 2.05f)), Propeller());
        GarageParts(o);
        return o;
    }

    /// <summary>A plinth for the garage and the bed straps for the road, switched by <see cref="MirrorHandler"/>.</summary>
    private static void GarageParts(SceneObject model)
    {
        // Only the saucer and the plane call this. Both parts are created here without choosing
        // between them; the lists handed to MirrorHandler tell it which belongs to the garage and
        // which does not.
        var plinth = Child(model, "garage_plinth", Vec3.Zero);
        AddMesh(plinth, Shared("plinth", k => k.Cylinder(Vec3.Zero, 1.2f, 0.5f, 8, new Color(0.3f, 0.3f, 0.33f))));
        var straps = Child(model, "bed_straps", Vec3.Zero);
        AddMesh(straps, Shared("straps", k => k.Box(new Vec3(0, 0.5f, -0.8f), new Vec3(2.2f, 1f, 0.08f), new Color(0.9f, 0.6f, 0.1f))
            .Box(new Vec3(0, 0.5f, 0.8f), new Vec3(2.2f, 1f, 0.08f), new Color(0.9f, 0.6f, 0.1f))));
        var mirror = model.AddComponent<MirrorHandler>();
        mirror.garageObj = new SceneObject?[] { plinth };
        mirror.nonGarageObj = new SceneObject?[] { straps };
    }
}
