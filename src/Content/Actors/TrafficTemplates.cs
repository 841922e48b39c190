/*
 * Builds the oncoming and pursuing cars: six traffic cars for each of four locations, and a police
 * family that comes from one builder. Traffic reads three tables side by side (ids, location names
 * and palettes) by the same location index, so their order must agree. PoliceCar assembles the
 * common body, lights, siren and behaviour first, then adds weapons according to the variant
 * number. Both kinds use CarBox as their collider and stand on the same OpponentKinematics
 * component.
 */
using static Torvan.Content.TemplateKit;

namespace Torvan.Content;

/// <summary>Traffic cars per location and the police cars.</summary>
public static class TrafficTemplates
{
    /// <summary>The traffic ids in use, per location (Europe, New York, USA, Asia); the missions read the same table.</summary>
    public static readonly OpponentKinematics.OpponentId[][] TrafficIds =
    {
        Ids(OpponentKinematics.OpponentId.TrafficEu1), Ids(OpponentKinematics.OpponentId.TrafficNy1),
        Ids(OpponentKinematics.OpponentId.TrafficUs1), Ids(OpponentKinematics.OpponentId.TrafficAsia1),
    };

    /// <summary>
    /// Runs parallel to TrafficIds and ActorArt.TrafficPalettes. A new location needs an entry in
    /// each, and an index outside 0 to 3 throws.
    /// </summary>
    private static readonly string[] LocationNames = { "eu", "ny", "us", "asia" };

    private static OpponentKinematics.OpponentId[] Ids(OpponentKinematics.OpponentId first)
    {
        var ids = new OpponentKinematics.OpponentId[6];
        // Counts upwards from the first id, so the six ids of a location must be consecutive enum
        // values. An id inserted inside such a run would shift those after it.
        for (int i = 0; i < 6; i++) ids[i] = first + i;
        return ids;
    }

    /// <summary>
    /// Traffic and police share this collider. It is slightly larger than the meshes, which are
    /// 1.85 m wide and 4.2 or 4.3 m long.
    /// </summary>
    public static readonly Vec3 CarBox = new(1.9f, 1.5f, 4.3f);

    /// <summary>The six traffic cars of a location (index as <see cref="TorvanEnvironment.Environments"/>).</summary>
    public static SceneObject[] Traffic(int location)
    {
        var result = new SceneObject[6];
        var palette = ActorArt.TrafficPalettes[location];
        for (int i = 0; i < 6; i++)
        {
            // Indices 2 and 5 become vans, the cars whose names end in _3 and _6.
            bool van = i % 3 == 2;
            var colour = palette[i];
            var o = Root("traffic_" + LocationNames[location] + "_" + (i + 1), "Traffic", Layers.Default);
            AddBody(o);
            AddBox(o, new Vec3(0f, CarBox.Y / 2f, 0f), CarBox);
            // The palette colour is baked into the mesh, so the name carries both location and
            // index; a shorter name would paint several cars alike.
            AddMesh(o, Shared("car_" + location + "_" + i, k => Car(k, colour, 1.85f, 4.2f, van ? 1.9f : 1.45f, boxy: van)));
            var car = o.AddComponent<OpponentKinematics>();
            car.vehicleId = TrafficIds[location][i];
            Arrow(o, "arrow_left", -1f, -2.1f);
            Arrow(o, "arrow_right", 1f, -2.1f);
            Shadow(o, new Vec2(2.3f, 4.8f));
            result[i] = o;
        }
        return result;
    }

    /// <summary>The three police cars: plain, with a seeker and a shooter, with the backward shooter.</summary>
    public static SceneObject[] Police(SoundClip siren)
    {
        var t = new SceneObject[3];
        for (int i = 0; i < 3; i++) t[i] = PoliceCar("police_" + (i + 1), siren, TorvanObjectsPool.ObjectType.Police, i);
        return t;
    }

    /// <summary>
    /// Variant 0 gives a car without muzzle or shooter. Apart from its name, only the pool type
    /// sets it apart from the first police car.
    /// </summary>
    public static SceneObject RoadBlock(SoundClip siren) => PoliceCar("road_block", siren, TorvanObjectsPool.ObjectType.RoadBlock, 0);

    private static SceneObject PoliceCar(string name, SoundClip siren, TorvanObjectsPool.ObjectType kind, int variant)
    {
        var art = ActorArt.Shared;
        var o = Root(name, "Police", Layers.Default);
        AddBody(o);
        AddBox(o, new Vec3(0f, CarBox.Y / 2f, 0f), CarBox);
        o.AddComponent<OpponentKinematics>().vehicleId = OpponentKinematics.OpponentId.TrafficPolice;

        var body = Child(o, "police_car", Vec3.Zero);
        // The blue band is 1.87 m wide at cabin height, where the cabin is only about 1.67 m, so
        // it stands out on both sides.
        AddMesh(body, Shared("police_car", k => Car(k, Color.White, 1.85f, 4.3f, 1.45f)
            .Box(new Vec3(0f, 1.1f, 0.2f), new Vec3(1.87f, 0.12f, 1.6f), new Color(0.1f, 0.15f, 0.5f))), art.PoliceBodies[2]);

        // The cabin roof is at about 1.51 m, and this height puts the underside of the 0.15 m bar
        // just above it.
        var lights = Child(o, "police_lights", new Vec3(0f, 1.6f, -0.2f));
        AddMesh(lights, Shared("light_bar", k => k.Box(Vec3.Zero, new Vec3(1.2f, 0.15f, 0.3f), new Color(0.2f, 0.2f, 0.25f))));
        // The blue flash rides under the red one, so playing the first flash found plays both.
        var red = Flash(lights, "flash_red", new Vec3(-0.45f, 0.15f, 0f), new Color(1f, 0.1f, 0.1f), 0f);
        // The offset is relative to the red flash: -0.45 plus 0.9 puts blue at 0.45, the other end
        // of the bar. The delay of 0.125 s is half the loop, so the colours alternate.
        Flash(red, "flash_blue", new Vec3(0.9f, 0f, 0f), new Color(0.2f, 0.35f, 1f), 0.125f);

        var shadow = Shadow(o, new Vec2(2.3f, 4.8f));
        Arrow(o, "arrow_left", -1f, -2.15f);
        Arrow(o, "arrow_right", 1f, -2.15f);

        AddLoopingSound(o, siren);

        var police = o.AddComponent<PoliceBehaviour>();
        police.behaviour = kind;
        police.keepDistance = 30f;
        police.lifeTime = 15f;
        police.clampSpeedAt = 400f;
        police.policeLights = lights;
        police.shadow = shadow;
        police.policeMaterials = new Material?[] { art.PoliceBodies[0], art.PoliceBodies[1], art.PoliceBodies[2], art.PoliceBodies[3] };

        // Everything above is common to the whole family; the weapons start here, so road blocks
        // and the first police car leave early.
        if (variant == 0) return o;
        // The muzzle floats 0.15 m behind the rear of the 4.3 m body, which ends at z -2.15.
        var muzzle = Child(o, "muzzle_rear", new Vec3(0f, 1f, -2.3f));
        AddMesh(muzzle, Shared("muzzle_quad", k =>
        {
            k.Quad(new Vec3(-0.3f, -0.3f, 0), new Vec3(-0.3f, 0.3f, 0), new Vec3(0.3f, 0.3f, 0), new Vec3(0.3f, -0.3f, 0), Color.White);
            k.Quad(new Vec3(0.3f, -0.3f, 0), new Vec3(0.3f, 0.3f, 0), new Vec3(-0.3f, 0.3f, 0), new Vec3(-0.3f, -0.3f, 0), Color.White);
            return k;
        }), art.MuzzleStar);
        // Variant 1 gets lane seeking and the plain shooter. Any other non-zero variant falls to
        // the else branch, where only the muzzle is assigned.
        if (variant == 1)
        {
            var seeker = o.AddComponent<SeekForPlayerBehaviour>();
            seeker.minChangeLaneTimer = 1.5f;
            seeker.maxChangeLaneTimer = 3f;
            var shooter = o.AddComponent<ShooterBehaviour>();
            shooter.fireRate = 0.5f;
            shooter.shooterMuzzle = muzzle;
        }
        else o.AddComponent<ShooterModifiedBehaviour>().shooterMuzzle = muzzle;
        return o;
    }

    /// <summary>A flash that fires four times a second.</summary>
    private static SceneObject Flash(SceneObject parent, string name, Vec3 at, Color color, float delay)
    {
        var f = Child(parent, name, at);
        var p = f.AddComponent<Particles>();
        p.Loop = true;
        p.Duration = 0.25f;
        p.PlayOnActivate = false;
        // No steady emission: the single particle of the burst is all that each 0.25 s loop
        // produces.
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(delay, 1));
        // Just shorter than half the loop, so one colour is gone before the other starts: red
        // shows from 0 to 0.12 s, blue from 0.125 to 0.245 s.
        p.StartLifetime = 0.12f;
        p.StartSpeed = 0f;
        p.StartSize = 2.5f;
        p.StartColor = color;
        p.Shape = EmitterShape.Sphere(0.01f);
        p.Material = null; // the built-in soft dot, tinted by the start colour
        return f;
    }
}
