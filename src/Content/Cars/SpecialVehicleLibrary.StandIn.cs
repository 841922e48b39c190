/*
 * Builds five simple vehicle templates out of boxes, cylinders and a sphere. Templates runs the
 * five builders in turn, and each one passes CarLibrary.PlayerCarTemplate a name, a car id, a
 * callback that adds the visible parts, and a closing size vector. Slots are found by position, so
 * the array order must stay as it is. Nothing is cached here: a second call runs the builders
 * again.
 */
namespace Torvan.Content;

/// <summary>Stand-in templates of the five special vehicles until the road actors land, a silhouette each.</summary>
public static partial class SpecialVehicleLibrary
{
    /// <summary>Bigfoot, Tank, Firetruck, Ufo, Plane: the run controller's template slots 1 to 5.</summary>
    public static SceneObject[] Templates() => new[] { Bigfoot(), Tank(), Firetruck(), Ufo(), Plane() };

    private static SceneObject Bigfoot() => CarLibrary.PlayerCarTemplate("Bigfoot", TorvanGameplay.CarId.Bigfoot, m =>
    {
        CarModels.Part(m, "Body", MeshBuilder.Box(new Vec3(2.2f, 0.9f, 3.8f)), new Vec3(0f, 1.9f, 0f), new Color(0.2f, 0.7f, 0.2f));
        // Spans 2.25 to 2.95 in height and so sinks 0.1 into the body, whose top is at 2.35; no
        // gap shows between them.
        CarModels.Part(m, "Cabin", MeshBuilder.Box(new Vec3(1.9f, 0.7f, 1.6f)), new Vec3(0f, 2.6f, -0.2f), new Color(0.15f, 0.2f, 0.3f));
        CarModels.Wheels(m, 1.25f, 1.3f, -1.3f, 0.85f, 0.7f);
    }, new Vec3(2.6f, 3f, 4f));

    private static SceneObject Tank() => CarLibrary.PlayerCarTemplate("Tank", TorvanGameplay.CarId.Tank, m =>
    {
        var olive = new Color(0.35f, 0.4f, 0.2f);
        CarModels.Part(m, "Hull", MeshBuilder.Box(new Vec3(2.6f, 0.9f, 4.8f)), new Vec3(0f, 0.7f, 0f), olive);
        // The turret's underside, 1.5 - 0.35 = 1.15, rests exactly on the hull's top, 0.7 + 0.45.
        CarModels.Part(m, "Turret", MeshBuilder.Box(new Vec3(1.6f, 0.7f, 1.8f)), new Vec3(0f, 1.5f, -0.3f), olive);
        // Cylinders stand upright, so 90 degrees about X lays the barrel along z. It runs from 0.5
        // to 3.1, with its rear 0.1 inside the turret, whose front is at 0.6.
        CarModels.Part(m, "Barrel", MeshBuilder.Cylinder(0.15f, 2.6f, 8), new Vec3(0f, 1.55f, 1.8f), olive, new Vec3(90f, 0f, 0f));
    }, new Vec3(2.6f, 1.8f, 4.8f));

    private static SceneObject Firetruck() => CarLibrary.PlayerCarTemplate("Firetruck", TorvanGameplay.CarId.Firetruck, m =>
    {
        var red = new Color(0.85f, 0.08f, 0.05f);
        CarModels.Part(m, "Body", MeshBuilder.Box(new Vec3(2.2f, 1.4f, 6f)), new Vec3(0f, 1.2f, -0.4f), red);
        // Starts at z = 2.2 while the body ends at 2.6, so the two overlap by 0.4 and read as one
        // vehicle.
        CarModels.Part(m, "Cab", MeshBuilder.Box(new Vec3(2.2f, 1.2f, 1.4f)), new Vec3(0f, 1.3f, 2.9f), red);
        CarModels.Part(m, "Ladder", MeshBuilder.Box(new Vec3(0.6f, 0.15f, 5f)), new Vec3(0f, 2f, -0.6f), new Color(0.8f, 0.8f, 0.8f));
        CarModels.Wheels(m, 1.05f, 2.4f, -2.2f, 0.5f, 0.35f);
    }, new Vec3(2.2f, 2.2f, 7.2f));

    private static SceneObject Ufo() => CarLibrary.PlayerCarTemplate("Ufo", TorvanGameplay.CarId.Ufo, m =>
    {
        // Left unrotated, the upright cylinder lies flat as a disc; its radius of 2 gives the 4 by
        // 4 footprint in the closing vector.
        CarModels.Part(m, "Disc", MeshBuilder.Cylinder(2f, 0.4f, 24), new Vec3(0f, 1.5f, 0f), new Color(0.7f, 0.72f, 0.78f));
        CarModels.Part(m, "Dome", MeshBuilder.Sphere(0.9f, 16, 10), new Vec3(0f, 1.9f, 0f), new Color(0.4f, 0.9f, 0.6f));
    }, new Vec3(4f, 1.4f, 4f));

    private static SceneObject Plane() => CarLibrary.PlayerCarTemplate("Plane", TorvanGameplay.CarId.Plane, m =>
    {
        var grey = new Color(0.55f, 0.6f, 0.65f);
        // Turned from upright to lie along z, from -2.5 to 2.5; the tail and fin at z = -2.2 sit
        // on its rear end.
        CarModels.Part(m, "Fuselage", MeshBuilder.Cylinder(0.5f, 5f, 12), new Vec3(0f, 1.5f, 0f), grey, new Vec3(90f, 0f, 0f));
        CarModels.Part(m, "Wings", MeshBuilder.Box(new Vec3(7f, 0.12f, 1.3f)), new Vec3(0f, 1.5f, 0.2f), grey);
        CarModels.Part(m, "Tail", MeshBuilder.Box(new Vec3(2.4f, 0.1f, 0.7f)), new Vec3(0f, 1.6f, -2.2f), grey);
        CarModels.Part(m, "Fin", MeshBuilder.Box(new Vec3(0.1f, 1f, 0.7f)), new Vec3(0f, 2.1f, -2.2f), grey);
    }, new Vec3(7f, 1.2f, 5f));
}
