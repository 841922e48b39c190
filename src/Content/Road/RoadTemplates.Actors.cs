/*
 * Builds the templates of the vehicles met on the road: six traffic cars per location, three
 * trucks, the police cars, the road block and the helicopter. Each builder follows one path: get a
 * mesh from the shared cache, make a root with kind, tag and layer, then add bodies, boxes and
 * behaviours. BuildActors registers its results by kind, while BuildTraffic returns its list to
 * the caller, since traffic depends on the location. Shapes are modelled with +Z as forward and
 * the road at -0.5.
 */
using System.Collections.Concurrent;
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;
using Env = Torvan.TorvanEnvironment.Environments;
using OpponentId = Torvan.OpponentKinematics.OpponentId;

namespace Torvan.Content;

public sealed partial class RoadTemplates
{
    /// <summary>
    /// Static, so the meshes outlive any one RoadTemplates instance. The key is the name alone, so
    /// it must cover everything that shapes or colours the mesh; a later call with a used name gets
    /// the first mesh back.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Mesh> Meshes = new();

    /// <summary>A mesh made once per process under its name.</summary>
    private static Mesh Shared(string name, Func<MeshKit, MeshKit> build) => Meshes.GetOrAdd(name, n => build(new MeshKit()).Build(n));

    /// <summary>Root box of a traffic car: 1.9 wide, 1.5 high from the road, 4.3 long.</summary>
    public static readonly Vec3 CarColliderSize = new(1.9f, 1.5f, 4.3f);
    /// <summary>
    /// With a height of 1.5 the box runs from -0.5, the road, up to 1.0. All car styles share it,
    /// whatever their visible height.
    /// </summary>
    public static readonly Vec3 CarColliderCenter = new(0f, 0.25f, 0f);

    private enum CarStyle { Sedan, Hatchback, Van, Pickup, Coupe, Suv }

    /// <summary>
    /// Indexed by (int)env, so the rows must keep the order of the Environments enum. Each row
    /// needs six entries, and entry i is paired with palette colour i and vehicle id i.
    /// </summary>
    private static readonly CarStyle[][] StylesByLocation =
    {
        new[] { CarStyle.Hatchback, CarStyle.Sedan, CarStyle.Coupe, CarStyle.Van, CarStyle.Hatchback, CarStyle.Suv },   // Europe
        new[] { CarStyle.Sedan, CarStyle.Suv, CarStyle.Van, CarStyle.Coupe, CarStyle.Sedan, CarStyle.Pickup },          // NY
        new[] { CarStyle.Pickup, CarStyle.Suv, CarStyle.Sedan, CarStyle.Pickup, CarStyle.Van, CarStyle.Coupe },         // USA
        new[] { CarStyle.Hatchback, CarStyle.Van, CarStyle.Coupe, CarStyle.Hatchback, CarStyle.Sedan, CarStyle.Van },   // Asia
    };

    /// <summary>
    /// Adds i to the location's first id, which relies on its six ids being consecutive enum
    /// members: NY with i = 2 gives TrafficNy1 + 2.
    /// </summary>
    private static OpponentId TrafficId(Env env, int i) => env switch
    {
        Env.Asia => OpponentId.TrafficAsia1 + i,
        Env.NY => OpponentId.TrafficNy1 + i,
        Env.USA => OpponentId.TrafficUs1 + i,
        _ => OpponentId.TrafficEu1 + i,
    };

    /// <summary>
    /// Part of both mesh and root names; two locations with the same tag would share cached meshes
    /// and so show the wrong cars.
    /// </summary>
    private static string LocationTag(Env env) => env switch { Env.Asia => "Asia", Env.NY => "Ny", Env.USA => "Us", _ => "Eu" };

    private List<SceneObject> BuildTraffic(Env env)
    {
        // The palette must hold at least six colours, as the loop below indexes it without a
        // check.
        var palette = RoadPalettes.Traffic(env);
        var styles = StylesByLocation[(int)env];
        var list = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            var style = styles[i];
            var colour = palette[i];
            // New York's taxis keep a roof sign, the USA's pickups a chrome bar: small marks of each location.
            var mesh = Shared("Traffic" + LocationTag(env) + (i + 1), k => CarMesh(k, style, colour, env));
            var car = Root("Traffic" + LocationTag(env) + (i + 1), ObjectType.TrafficVehicle, mesh, "Traffic", Layers.Default);
            VehicleBody(car);
            Box(car, CarColliderCenter, CarColliderSize, false);
            car.AddComponent<OpponentKinematics>().vehicleId = TrafficId(env, i);
            list.Add(car);
        }
        return list;
    }

    /// <summary>
    /// Adds a car to the given kit and returns the same kit, so callers such as Police can put more
    /// parts on top. Heights build up from floor and bodyHeight, and the style picks the cabin.
    /// </summary>
    private static MeshKit CarMesh(MeshKit k, CarStyle style, Color body, Env env)
    {
        float length = style is CarStyle.Van or CarStyle.Suv ? 4.3f : 4.1f;
        float bodyHeight = style is CarStyle.Van ? 1.35f : style is CarStyle.Suv ? 0.9f : 0.7f;
        // The underside is at -0.25, a quarter metre above the road at -0.5.
        float floor = -0.5f + 0.25f;
        k.Box(new Vec3(0f, floor + bodyHeight * 0.5f, 0f), new Vec3(1.85f, bodyHeight, length), body);
        switch (style)
        {
            case CarStyle.Sedan:
                // For a sedan the body top is at -0.25 + 0.7 = 0.45; the glass spans 0.445 to
                // 0.995, sinking slightly into the body so no gap shows.
                k.Box(new Vec3(0f, floor + bodyHeight + 0.27f, -0.2f), new Vec3(1.6f, 0.55f, 2.0f), RoadPalettes.Glass);
                break;
            case CarStyle.Hatchback:
                k.Box(new Vec3(0f, floor + bodyHeight + 0.3f, -0.5f), new Vec3(1.6f, 0.6f, 2.3f), RoadPalettes.Glass);
                break;
            case CarStyle.Coupe:
                k.Box(new Vec3(0f, floor + bodyHeight + 0.22f, -0.35f), new Vec3(1.55f, 0.45f, 1.6f), RoadPalettes.Glass, new Vec3(-4f, 0f, 0f));
                k.Box(new Vec3(0f, floor + bodyHeight + 0.05f, -1.9f), new Vec3(1.7f, 0.1f, 0.3f), body);
                break;
            case CarStyle.Van:
                k.Box(new Vec3(0f, floor + bodyHeight - 0.3f, 1.6f), new Vec3(1.7f, 0.45f, 0.9f), RoadPalettes.Glass);
                break;
            case CarStyle.Pickup:
                k.Box(new Vec3(0f, floor + bodyHeight + 0.3f, 0.55f), new Vec3(1.65f, 0.6f, 1.5f), RoadPalettes.Glass);
                k.Box(new Vec3(0f, floor + bodyHeight + 0.1f, -1.2f), new Vec3(1.85f, 0.2f, 1.6f), body * 0.8f);
                break;
            case CarStyle.Suv:
                k.Box(new Vec3(0f, floor + bodyHeight + 0.3f, -0.3f), new Vec3(1.7f, 0.6f, 2.8f), RoadPalettes.Glass);
                k.Box(new Vec3(0f, floor + bodyHeight + 0.65f, -0.3f), new Vec3(1.5f, 0.08f, 2.2f), RoadPalettes.Chrome);
                break;
        }
        // The height fits the sedan's roof: the sign spans 1.0 to 1.2, right above the glass top
        // at 0.995. Another style would need its own offset.
        if (env == Env.NY && style == CarStyle.Sedan) k.Box(new Vec3(0f, floor + bodyHeight + 0.65f, -0.2f), new Vec3(0.6f, 0.2f, 0.3f), RoadPalettes.Light);
        if (env == Env.USA && style == CarStyle.Pickup) k.Box(new Vec3(0f, floor + bodyHeight + 0.45f, -0.4f), new Vec3(1.7f, 0.1f, 0.1f), RoadPalettes.Chrome);
        // Lamps are centred on the end faces, so half of their 0.05 depth stands out and stays
        // visible; white lamps mark the front at +Z.
        float half = length * 0.5f;
        k.Box(new Vec3(-0.65f, floor + bodyHeight * 0.6f, half), new Vec3(0.35f, 0.15f, 0.05f), RoadPalettes.Light);
        k.Box(new Vec3(0.65f, floor + bodyHeight * 0.6f, half), new Vec3(0.35f, 0.15f, 0.05f), RoadPalettes.Light);
        k.Box(new Vec3(-0.65f, floor + bodyHeight * 0.6f, -half), new Vec3(0.35f, 0.15f, 0.05f), RoadPalettes.Brake);
        k.Box(new Vec3(0.65f, floor + bodyHeight * 0.6f, -half), new Vec3(0.35f, 0.15f, 0.05f), RoadPalettes.Brake);
        // Axles follow the body length: 4.1 puts them at 1.25 from the middle, 4.3 at 1.35.
        float axle = half - 0.8f;
        foreach (float x in new[] { -0.85f, 0.85f })
            foreach (float z in new[] { -axle, axle })
                k.Wheel(x, z, 0.65f, RoadPalettes.Tyre);
        return k;
    }

    /// <summary>
    /// Registers everything except traffic. Several templates may share a kind, as the three police
    /// variants do.
    /// </summary>
    private void BuildActors()
    {
        Register(ObjectType.TruckNormal, Truck(ObjectType.TruckNormal, TruckBehaviour.TruckType.Normal, RoadPalettes.Rgb(0x2E86AB)));
        Register(ObjectType.TruckTurbo, Truck(ObjectType.TruckTurbo, TruckBehaviour.TruckType.Turbo, RoadPalettes.Rgb(0xD62828)));
        Register(ObjectType.TruckTransform, Truck(ObjectType.TruckTransform, TruckBehaviour.TruckType.Transform, RoadPalettes.Rgb(0xF77F00)));
        // Root names count from 1, but the variant passed on counts from 0, and the mesh name uses
        // the variant: root "Police1" carries mesh "Police0".
        for (int i = 0; i < 3; i++) Register(ObjectType.Police, Police(i, ObjectType.Police, "Police" + (i + 1)));
        Register(ObjectType.RoadBlock, Police(0, ObjectType.RoadBlock, "RoadBlock"));
        Register(ObjectType.Helicopter, Helicopter());
    }

    /// <summary>
    /// A truck: the root stands 4 m ahead of the trailer's rear end; its box runs 14 m from the rear to the cab,
    /// 2.5 m wide, 2.8 m high; a ramp rises over the rear 6 m.
    /// </summary>
    private static SceneObject Truck(ObjectType kind, TruckBehaviour.TruckType type, Color cab)
    {
        // The cab colour is baked into the mesh, which is cached by kind, so two trucks of one
        // kind cannot differ in colour.
        var mesh = Shared(kind.ToString(), k =>
        {
            const float rear = -4f, floor = -0.5f;
            k.Box(new Vec3(0f, floor + 0.75f, rear + 5f), new Vec3(2.4f, 0.3f, 10f), RoadPalettes.Rgb(0x5B5F66));        // trailer bed
            k.Box(new Vec3(0f, floor + 1.6f, rear + 6f), new Vec3(2.4f, 1.4f, 0.2f), RoadPalettes.Rgb(0x7A7F88));        // bed head
            k.Box(new Vec3(0f, floor + 1.6f, rear + 11.5f), new Vec3(2.45f, 2.2f, 2.6f), cab);                           // cab
            k.Box(new Vec3(0f, floor + 2.1f, rear + 12.85f), new Vec3(2.1f, 0.8f, 0.1f), RoadPalettes.Glass);
            // Tilted by 22 degrees, the 6.3 m slab covers about 5.8 m of length and climbs about
            // 2.4 m, ending near the collision box's top at 2.3.
            k.Box(new Vec3(0f, floor + 1.55f, rear + 3f), new Vec3(2.3f, 0.15f, 6.3f), cab * 0.85f, new Vec3(-22f, 0f, 0f)); // ramp
            foreach (float x in new[] { -1.05f, 1.05f })
                foreach (float z in new[] { rear + 1f, rear + 2.2f, rear + 8.5f, rear + 11.8f })
                    k.Wheel(x, z, 0.9f, RoadPalettes.Tyre);
            return k;
        });
        var truck = Root(kind.ToString(), kind, mesh, "Truck", Layers.Default);
        VehicleBody(truck);
        // Spans z -4 to 10 and y -0.5 to 2.3. The rear constant belongs to the mesh only, so
        // moving the trailer means changing this box as well.
        Box(truck, new Vec3(0f, 0.9f, 3f), new Vec3(2.5f, 2.8f, 14f), false);
        truck.AddComponent<OpponentKinematics>();
        truck.AddComponent<TruckBehaviour>().truckType = type;
        var place = truck.CreateChild("carPlaceholder");
        // A marker on the trailer, 1 m behind the bed head, which stands at z = 2.
        place.Transform.LocalPosition = new Vec3(0f, 1.5f, 1f);
        if (kind == ObjectType.TruckTransform)
        {
            // The ramp's trigger is a compound of its own, so its events never reach the truck.
            var trigger = truck.CreateChild("changeCarTrigger");
            KinematicBody(trigger);
            // Covers z -2 to 8 and reaches 0.5 m beyond the truck's box on each side, up to a
            // height of 4, so it also takes in the space beside and above the truck.
            Box(trigger, new Vec3(0f, 1.75f, 3f), new Vec3(3.5f, 4.5f, 10f), true);
        }
        return truck;
    }

    private static SceneObject Police(int variant, ObjectType kind, string name)
    {
        // Keyed by variant and not by the root's name, so the road block reuses the mesh of the
        // first police car while having its own kind and components.
        var mesh = Shared("Police" + variant, k =>
        {
            // Europe is passed because it adds no location marks; with NY the sedans would get a
            // taxi sign.
            CarMesh(k, variant == 1 ? CarStyle.Suv : CarStyle.Sedan, RoadPalettes.Rgb(variant == 2 ? 0x1C1C1C : 0xF2F2F2), Env.Europe);
            // The stripe is 1.87 wide against the body's 1.85, so it stands 1 cm proud on each
            // side instead of flickering in the same plane.
            k.Box(new Vec3(0f, 0.25f, 0f), new Vec3(1.87f, 0.25f, 3.4f), RoadPalettes.Rgb(0x1A3A8A));
            k.Box(new Vec3(-0.3f, 1.02f, -0.2f), new Vec3(0.5f, 0.15f, 0.25f), RoadPalettes.Rgb(0xE02020));
            k.Box(new Vec3(0.3f, 1.02f, -0.2f), new Vec3(0.5f, 0.15f, 0.25f), RoadPalettes.Rgb(0x2050F0));
            return k;
        });
        var car = Root(name, kind, mesh, "Police", Layers.Default);
        VehicleBody(car);
        Box(car, CarColliderCenter, CarColliderSize, false);
        car.AddComponent<OpponentKinematics>().vehicleId = OpponentId.TrafficPolice;
        car.AddComponent<PoliceBehaviour>();
        return car;
    }

    /// <summary>
    /// Gets no body or box here, unlike the trucks and police cars; only the area behaviour is
    /// attached.
    /// </summary>
    private static SceneObject Helicopter()
    {
        var mesh = Shared("Helicopter", k =>
        {
            var hull = RoadPalettes.Rgb(0x3D5A80);
            // All parts are modelled around 6 above the root, so the root can stay low while the
            // machine appears overhead.
            k.Sphere(new Vec3(0f, 6f, 0f), new Vec3(2.2f, 2f, 3.6f), hull);
            k.Box(new Vec3(0f, 6.2f, -3.2f), new Vec3(0.4f, 0.4f, 3.5f), hull);
            k.Box(new Vec3(0f, 7.15f, 0f), new Vec3(7f, 0.05f, 0.3f), RoadPalettes.Tyre);
            k.Box(new Vec3(0f, 7.15f, 0f), new Vec3(0.3f, 0.05f, 7f), RoadPalettes.Tyre);
            k.Box(new Vec3(0.25f, 6.4f, -4.9f), new Vec3(0.05f, 1.2f, 0.2f), RoadPalettes.Tyre);
            return k;
        });
        var heli = Root("Helicopter", ObjectType.Helicopter, mesh, "Untagged", Layers.IgnoreRaycast);
        heli.AddComponent<HelicopterAreaBehaviour>();
        return heli;
    }
}
