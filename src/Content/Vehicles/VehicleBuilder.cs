/*
 * Assembles a car as a tree of scene objects in code, in two variants that share the helpers for
 * root, chassis, visible shell, wheels and AI. Both public builders start from NewCar, which
 * switches the root off, and return it still off. FullCar feeds VehiclePhysics a cached XML
 * description, while SimpleCar sets its numbers in code and gives one WheelRay the four wheel
 * positions. Wheel order ties the arrays together: index 0 to 3 is front left, front right, rear
 * left, rear right in WheelNames, the position arrays and WheelGraphics.
 */
using System.Text;

namespace Torvan.Content;

/// <summary>
/// Builds the kit's cars, inactive and at their static ride height: body, chassis collider and box, the four
/// wheels "WheelFL", "WheelFR", "WheelRL", "WheelRR", keyboard inputs and, for an AI car, the race AI and its
/// "Sensor". The caller adds its own components, then activates the car.
/// </summary>
public static class VehicleBuilder
{
    public const string CheckCoupe = "Vehicles/check_coupe.xml";
    public static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    /// <summary>Origin height of the coupe above flat ground with its springs at rest.</summary>
    public const float FullCarRideHeight = 0.42f;
    /// <summary>Origin height of the simple car above flat ground with its springs at rest.</summary>
    public const float SimpleCarRideHeight = 0.64f;

    /// <summary>
    /// Null until CoupeDescription is first read. The fallback for a missing file is cached too, so
    /// the content is not looked up again.
    /// </summary>
    private static string? coupeText;

    /// <summary>The built-in description of the check coupe.</summary>
    public static string CoupeDescription =>
        coupeText ??= ContentFiles.Read(CheckCoupe) is { } bytes ? Encoding.UTF8.GetString(bytes) : "";

    public static SceneObject FullCar(Transform? parent, string name, Vec3 position, Quat rotation, Color colour, bool withAi)
    {
        // The given position is a point on the ground: asked for at height 0, the car gets its
        // origin at 0.42.
        var car = NewCar(parent, name, position + Vec3.Up * FullCarRideHeight, rotation);
        var body = car.AddComponent<Body>();
        body.Mass = 1250f;
        body.UseGravity = true;
        body.AngularDrag = 0.05f;
        body.AngularContacts = true;
        Chassis(car, new Vec3(1.7f, 0.45f, 4.2f));
        AddShell(car, new Vec3(1.7f, 0.45f, 4.2f), colour);
        // Same order as WheelNames: negative X is left and positive Z is front, so entry 2 (-0.78,
        // -0.2, -1.25) becomes "WheelRL".
        var wheelPositions = new[] { new Vec3(-0.78f, -0.2f, 1.35f), new Vec3(0.78f, -0.2f, 1.35f), new Vec3(-0.78f, -0.2f, -1.25f), new Vec3(0.78f, -0.2f, -1.25f) };
        var physics = car.AddComponent<VehiclePhysics>();
        physics.xml = CoupeDescription;
        for (int i = 0; i < 4; i++) AddWheel(car, i, wheelPositions[i], 0.31f);
        car.AddComponent<KeyboardInputs>();
        if (withAi) AddAi(car);
        return car;
    }

    public static SceneObject SimpleCar(Transform? parent, string name, Vec3 position, Quat rotation, Color colour, bool withAi, float traction, float drag)
    {
        var car = NewCar(parent, name, position + Vec3.Up * SimpleCarRideHeight, rotation);
        var body = car.AddComponent<Body>();
        body.Mass = 1000f;
        body.UseGravity = true;
        body.AngularContacts = true;
        Chassis(car, new Vec3(1.7f, 0.5f, 4.0f));
        AddShell(car, new Vec3(1.7f, 0.5f, 4.0f), colour);
        var ray = car.AddComponent<WheelRay>();
        ray.positions = new[] { new Vec3(-0.75f, -0.1f, 1.3f), new Vec3(0.75f, -0.1f, 1.3f), new Vec3(-0.75f, -0.1f, -1.3f), new Vec3(0.75f, -0.1f, -1.3f) };
        ray.radius = 0.3f;
        ray.springCoeff = 40000f;
        ray.bounce = 3000f;
        ray.rebound = 2500f;
        ray.travelMin = 0f;
        ray.travelMax = 0.3f;
        ray.restingPos = 0.3f;
        ray.layerMask = Layers.DefaultRaycastMask;
        var nodes = new Transform?[4];
        // Each wheel hangs 0.24 below its ray start, at -0.1 - 0.24 = -0.34 from the origin. With
        // the origin at the ride height of 0.64 its centre is 0.30 above the ground, which is the
        // tyre's radius, so the tyre just touches.
        for (int i = 0; i < 4; i++) nodes[i] = AddWheel(car, i, ray.positions[i] + Vec3.Down * 0.24f, 0.3f).Transform;
        ray.nodes = nodes;
        car.AddComponent<VehicleSimpleTest>().centerOfMass = new Vec3(0f, -0.2f, 0f);
        var model = car.AddComponent<VehiclePhysicsSimple>();
        model.traction = traction;
        model.backTraction = 3000f;
        model.drag = drag;
        // The one drag argument fills both drag fields, whereas backTraction stays fixed whatever
        // traction is passed.
        model.backDrag = drag;
        model.friction = 0.02f;
        model.maxGripFront = 1f;
        model.maxGripRear = 1f;
        car.AddComponent<KeyboardInputs>();
        if (withAi) AddAi(car);
        return car;
    }

    private static SceneObject NewCar(Transform? parent, string name, Vec3 position, Quat rotation)
    {
        var car = parent is not null ? parent.SceneObject.CreateChild(name) : World.CreateObject(name);
        // Switched off before any component goes on, so the builders can fill in fields such as
        // xml, positions and nodes before the car is activated.
        car.SetActive(false);
        car.Transform.Position = position;
        car.Transform.Rotation = rotation;
        return car;
    }

    /// <summary>The chassis collider: a box that grips what it scrapes against.</summary>
    private static void Chassis(SceneObject car, Vec3 size)
    {
        var box = car.AddComponent<BoxCollider>();
        box.Size = size;
        box.Friction = ChassisFriction;
    }

    public const float ChassisFriction = 0.6f;

    private static void AddShell(SceneObject car, Vec3 size, Color colour)
    {
        var shell = car.CreateChild("Shell");
        var d = shell.AddComponent<MeshDrawable>();
        d.Mesh = MeshBuilder.Box(size);
        d.SharedMaterial = Material.CreateLit(colour);
        var cabin = car.CreateChild("Cabin");
        // The cabin is 0.4 high, so half the shell's height plus 0.2 rests its underside on the
        // shell's top: 0.225 + 0.2 = 0.425 for the coupe.
        cabin.Transform.LocalPosition = new Vec3(0f, size.Y * 0.5f + 0.2f, -0.3f);
        var c = cabin.AddComponent<MeshDrawable>();
        c.Mesh = MeshBuilder.Box(new Vec3(size.X * 0.8f, 0.4f, size.Z * 0.45f));
        c.SharedMaterial = Material.CreateLit(colour * 0.6f);
    }

    private static SceneObject AddWheel(SceneObject car, int index, Vec3 localPosition, float radius)
    {
        var wheel = car.CreateChild(WheelNames[index]);
        wheel.Transform.LocalPosition = localPosition;
        var graphics = wheel.AddComponent<WheelGraphics>();
        graphics.index = index;
        var tyre = wheel.CreateChild("Tyre");
        // Lays the cylinder's axis across the car. The turn is on the child, so the wheel object's
        // own rotation stays free of it.
        tyre.Transform.LocalRotation = Quat.Euler(0f, 0f, 90f);
        var d = tyre.AddComponent<MeshDrawable>();
        d.Mesh = MeshBuilder.Cylinder(radius, 0.22f, 16);
        d.SharedMaterial = Material.CreateLit(new Color(0.08f, 0.08f, 0.09f));
        return wheel;
    }

    private static void AddAi(SceneObject car)
    {
        car.AddComponent<VehicleAIBase>().enableAtStart = true;
        car.AddComponent<VehicleRaceAI>();
        var sensor = car.CreateChild("Sensor");
        // The sensor is a child object so that this layer and the trigger sphere apply to it alone
        // and leave the chassis as it is.
        sensor.Layer = Layers.IgnoreRaycast;
        var trigger = sensor.AddComponent<SphereCollider>();
        trigger.Radius = 25f;
        trigger.IsTrigger = true;
        sensor.AddComponent<VehicleAISensor>();
    }
}
