/*
 * Builds the templates of five drivable vehicles, one private builder per vehicle, gathered in
 * order by All. Each builder first calls Car for the common player-car root, its "PlayerCar" model
 * child and its kinematics, then hangs extra parts on either one: parts under the model follow the
 * model's transform, parts under the root do not. Meshes come from TruckTemplates by way of the
 * shared mesh cache, so a driven vehicle and the model a truck carries use the same geometry.
 * Behaviours get their references (muzzles, particles, the root) by field assignment here, while
 * the template is being built.
 */
using static Torvan.Content.TemplateKit;

namespace Torvan.Content;

/// <summary>
/// The five special vehicles the run controller swaps in (carsList 1 to 5: Bigfoot, Tank, Firetruck, Ufo, Plane).
/// Each is a player car from the player cars' template builder (body, collider, kinematics, "PlayerCar" model)
/// with a shadow and an engine loop, plus its own weapon or motion. Their child triggers ride on the vehicle's body; the root behaviours ignore triggers.
/// </summary>
public static class SpecialVehicleTemplates
{
    /// <summary>
    /// The array order is the vehicle order, and each builder takes the engine clip at the same
    /// index, so engineClips needs at least five entries. Every call builds new objects; only the
    /// meshes are reused.
    /// </summary>
    public static SceneObject[] All(ActorSounds.Set sounds) => new[]
    {
        Bigfoot(sounds.engineClips[0]), Tank(sounds.engineClips[1]), Firetruck(sounds.engineClips[2]), Ufo(sounds.engineClips[3]), Plane(sounds.engineClips[4]),
    };

    /// <summary>The player-car parts every vehicle shares.</summary>
    private static (SceneObject root, SceneObject model, PlayerKinematics kin) Car(string name, TorvanGameplay.CarId id, Mesh mesh, SoundClip engine,
                                                                                Vec3 box, bool shadowUnderModel = true)
    {
        // The callback puts the mesh on the model with AddMesh's default of one body material. A
        // mesh with more sub-meshes needs its material array replaced afterwards, as Ufo does.
        var o = CarLibrary.PlayerCarTemplate(name, id, model => AddMesh(model, mesh), box);
        o.Tag = "Player";
        // The player-car template must already carry PlayerKinematics, PlayerSounds and a child
        // named "PlayerCar"; if one were missing, building would fail here with a null reference.
        var kin = o.GetComponent<PlayerKinematics>()!;
        kin.maxSpeedInc = 0f;
        o.GetComponent<PlayerSounds>()!.engineClip = engine;
        var model = o.Transform.Find("PlayerCar")!.SceneObject;
        // The shadow is half a metre wider and longer than the collider box: Bigfoot's 2.4 by 3.8
        // box gives 2.9 by 4.3. It hangs on the root, so moving the model leaves it alone.
        var shadow = Shadow(o, new Vec2(box.X + 0.5f, box.Z + 0.5f));
        if (!shadowUnderModel) shadow.Transform.LocalPosition = new Vec3(0f, 0.02f, 0f);
        var sound = o.AddComponent<SoundSource>();
        sound.Clip = engine;
        sound.Loop = true;
        sound.Spatial = true;
        sound.PlayOnActivate = false;
        return (o, model, kin);
    }

    private static SceneObject BonusTrigger(SceneObject parent, Vec3 center, Vec3 size)
    {
        // The child sits at the parent's origin, so center is read in the parent's own
        // coordinates. Name and tag are the same string, and the layer is inherited from the
        // parent.
        var t = Child(parent, "BonusSpecialTrigger", Vec3.Zero);
        t.Tag = "BonusSpecialTrigger";
        AddBox(t, center, size, trigger: true);
        return t;
    }

    private static SceneObject Bigfoot(SoundClip engine)
    {
        var (o, model, kin) = Car("special_bigfoot", TorvanGameplay.CarId.Bigfoot, TruckTemplates.BigfootMesh(), engine, new Vec3(2.4f, 2.4f, 3.8f));
        // The wheels hang on the root beside the model, so a rotation applied to the model's
        // transform does not carry them along.
        AddMesh(Child(o, "wheels", Vec3.Zero), TruckTemplates.BigWheels());
        model.AddComponent<BigfootRotation>().playerRef = o;
        // At 3.5 m wide against a 2.4 m body, the trigger reaches 0.55 m past each side.
        BonusTrigger(o, new Vec3(0f, 1f, 0f), new Vec3(3.5f, 2f, 4f));
        return o;
    }

    private static SceneObject Tank(SoundClip engine)
    {
        var (o, model, kin) = Car("special_tank", TorvanGameplay.CarId.Tank, TruckTemplates.TankHull(), engine, new Vec3(2.5f, 1.6f, 4.8f));
        kin.forceOnLane = 2;
        model.AddComponent<PlayerTurretRotation>().playerRef = o;
        // Muzzle and smoke are children of the turret, so they turn with it. The barrel mesh ends
        // at z 2.7 in turret coordinates, and both sit at 2.8, just ahead of its tip.
        var turret = Child(model, "tank_turret", new Vec3(0f, 1f, -0.2f));
        AddMesh(turret, TruckTemplates.TankTurret());
        var muzzle = Child(turret, "tank_muzzle", new Vec3(0f, 0.25f, 2.8f));
        AddMesh(muzzle, Shared("muzzle_quad_big", k =>
        {
            // The second quad repeats the corners in reverse winding, so the flat star has a face
            // on both sides.
            k.Quad(new Vec3(-0.4f, -0.4f, 0), new Vec3(-0.4f, 0.4f, 0), new Vec3(0.4f, 0.4f, 0), new Vec3(0.4f, -0.4f, 0), Color.White);
            k.Quad(new Vec3(0.4f, -0.4f, 0), new Vec3(0.4f, 0.4f, 0), new Vec3(-0.4f, 0.4f, 0), new Vec3(-0.4f, -0.4f, 0), Color.White);
            return k;
        }), ActorArt.Shared.MuzzleStar);
        var smokeAt = Child(turret, "tank_muzzle_smoke", new Vec3(0f, 0.25f, 2.8f));
        var smoke = ParticleBursts.OneShot(smokeAt, 0.3f, 12);
        // These values are set after OneShot has returned, so they replace whatever it put in the
        // same properties.
        smoke.StartLifetime = 0.8f;
        smoke.StartSpeed = 2f;
        smoke.StartSize = 0.6f;
        smoke.StartColor = new Color(0.6f, 0.6f, 0.6f, 0.6f);
        smoke.Shape = EmitterShape.Cone(25f, 0.1f);
        var tank = o.AddComponent<TankBehaviour>();
        tank.TankMuzzle = muzzle;
        tank.TankMuzzleSmoke = smoke;
        tank.minShotDistance = 10f;
        tank.maxShotDistance = 45f;
        var area = Child(o, "tank_area", Vec3.Zero);
        // The zone runs from z 30 to 55 (42.5 plus or minus 12.5), 9.5 m to each side and 3 m up.
        // It hangs on the root, not the turret, so it stays ahead of the vehicle wherever the
        // turret points.
        AddBox(area, new Vec3(0f, 1.5f, 42.5f), new Vec3(19f, 3f, 25f), trigger: true);
        area.AddComponent<TankAreaBehaviour>();
        return o;
    }

    private static SceneObject Firetruck(SoundClip engine)
    {
        var (o, model, _) = Car("special_firetruck", TorvanGameplay.CarId.Firetruck, TruckTemplates.FiretruckBody(), engine, new Vec3(2.3f, 2.3f, 5.8f));
        var cannon = Child(model, "water_cannon", new Vec3(0f, 2.3f, 1.4f));
        AddMesh(cannon, TruckTemplates.Nozzle());
        // The nozzle's barrel runs from z 0 to 1 at height 0.2, so this offset starts the water
        // exactly at its tip.
        var jet = Child(cannon, "water_stream", new Vec3(0f, 0.2f, 1f)).AddComponent<Particles>();
        jet.PlayOnActivate = true;
        // 60 drops a second living half a second each keep about 30 in the air.
        jet.EmissionRate = 60f;
        jet.StartLifetime = 0.5f;
        jet.StartSpeed = 20f;
        jet.StartSize = 0.35f;
        jet.GravityModifier = 1f;
        jet.Shape = EmitterShape.Cone(4f, 0.05f);
        jet.Material = ActorArt.Shared.Droplet;
        var fire = o.AddComponent<FiretruckBehaviour>();
        fire.waterCannon = cannon;
        fire.waterStream = jet;
        return o;
    }

    private static SceneObject Ufo(SoundClip engine)
    {
        var (o, model, kin) = Car("special_ufo", TorvanGameplay.CarId.Ufo, TruckTemplates.UfoHull(), engine, new Vec3(2.5f, 1.2f, 2.5f), shadowUnderModel: false);
        kin.analogicInput = true;
        // The hull mesh is built around its own origin, so the model is raised to lift the saucer
        // clear of the root's ground level.
        model.Transform.LocalPosition = new Vec3(0f, 0.6f, 0f);
        // UfoHull has two sub-meshes, disc and dome, and each needs a material; Car supplied only
        // one.
        model.GetComponent<MeshDrawable>()!.SharedMaterials = new Material?[] { ActorArt.Shared.Body, ActorArt.Shared.Body };
        model.AddComponent<UfoBehaviour>();
        var beam = Child(model, "ufo_beam", Vec3.Zero);
        // The beam reaches the road from the flying height (5 m): a 3 x 5 x 3 m box below the saucer.
        AddBox(beam, new Vec3(0f, -2.6f, 0f), new Vec3(3f, 5f, 3f), trigger: true);
        // The visible cone matches the trigger: both run from 0.1 m to about 5 m below the saucer
        // and reach 1.5 m out.
        AddMesh(beam, Shared("ufo_beam_cone", k => k.Cone(new Vec3(0, -0.1f, 0), new Vec3(0, -5f, 0), 1.5f, 12, Color.White)), ActorArt.Shared.Beam);
        beam.AddComponent<UfoTrigger>();
        o.AddComponent<FlyingBehaviour>().flyingHeight = 5f;
        // The box spans y -5 to 2, so it reaches as far below the root as flyingHeight. Change the
        // two together.
        BonusTrigger(o, new Vec3(0f, -1.5f, 0f), new Vec3(2.5f, 7f, 2.5f));
        return o;
    }

    private static SceneObject Plane(SoundClip engine)
    {
        var (o, model, kin) = Car("special_plane", TorvanGameplay.CarId.Plane, TruckTemplates.PlaneBody(), engine, new Vec3(2.5f, 1.6f, 4.2f), shadowUnderModel: false);
        kin.analogicInput = true;
        AddMesh(Child(model, "wings", Vec3.Zero), TruckTemplates.PlaneWings());
        // The nose of the body mesh ends at z 1.9, so the propeller turns 0.15 m in front of it.
        var props = Child(model, "baron_propellers", new Vec3(0f, 0.9f, 2.05f));
        AddMesh(props, TruckTemplates.Propeller());
        var spin = props.AddComponent<RotationAround>();
        spin.type = RotationAround.RotationType.Loop;
        // The blade is flat in the X-Y plane, so only a turn about Z spins it like a propeller.
        spin.RotateX = false; spin.RotateY = false; spin.RotateZ = true;
        spin.speed = 800f;
        var muzzles = new SceneObject?[2];
        for (int i = 0; i < 2; i++)
        {
            // Index 0 is the left gun, "fire_muzzle_1" at x -0.9, and index 1 the right one. The
            // second pass finds the quad mesh already cached.
            var m = Child(model, "fire_muzzle_" + (i + 1), new Vec3(i == 0 ? -0.9f : 0.9f, 0.6f, 1.2f));
            AddMesh(m, Shared("muzzle_quad_small", k =>
            {
                k.Quad(new Vec3(-0.3f, -0.3f, 0), new Vec3(-0.3f, 0.3f, 0), new Vec3(0.3f, 0.3f, 0), new Vec3(0.3f, -0.3f, 0), Color.White);
                k.Quad(new Vec3(0.3f, -0.3f, 0), new Vec3(0.3f, 0.3f, 0), new Vec3(-0.3f, 0.3f, 0), new Vec3(-0.3f, -0.3f, 0), Color.White);
                return k;
            }), ActorArt.Shared.MuzzleStar);
            muzzles[i] = m;
        }
        var plane = o.AddComponent<PlaneBehaviour>();
        plane.fireMuzzles = muzzles;
        plane.fireRate = 0.12f;
        plane.shotDistance = 30f;
        plane.rafficTime = 1.2f;
        plane.rafficPauseTime = 0.8f;
        o.AddComponent<FlyingBehaviour>().flyingHeight = 5f;
        // Car does not return the shadow, so it is looked up by the name TemplateKit.Shadow gives
        // it; the two strings must stay equal.
        var shadow = o.Transform.Find("veh_shadow")!.SceneObject;
        shadow.AddComponent<PlaneShadowScaling>();
        BonusTrigger(o, new Vec3(0f, -1.5f, 0f), new Vec3(2.5f, 7f, 2.5f));
        return o;
    }
}
