/*
 * Builds the showcase in one call to Add: the stage, its turning disc, the car models and the
 * camera, then gives the cars and camera to GameManager. Models start hidden and the camera
 * disabled.
 */
namespace Torvan.Content;

/// <summary>
/// The garage's car showcase ("GameManager"): the twenty car models on a turntable far below the road, on their
/// own layer, seen by a camera drawn into a card at the upper right of the screen.
/// </summary>
public static class GarageShowcaseContent
{
    public const int ShowcaseLayer = 3;
    public const string ShowcaseLayerName = "Showcase";
    public static readonly Rect CardViewport = new(0.72f, 0.50f, 0.26f, 0.30f);

    public static void Add(SceneBuilder b)
    {
        Layers.Define(ShowcaseLayer, ShowcaseLayerName);
        // Reads the number back by name, so the layer must be defined first.
        int layer = Layers.NameToIndex(ShowcaseLayerName);
        var root = b.CreateObject("GameManager");
        var manager = root.AddComponent<GameManager>();

        var stage = b.CreateObject("ShowcaseStage", root.Transform);
        // Far from the road, so the two don't meet.
        stage.Transform.Position = new Vec3(0f, -200f, 0f);
        stage.Layer = layer;
        var disc = stage.CreateChild("Turntable");
        disc.Layer = layer;
        var spin = disc.AddComponent<RotationAround>();
        spin.RotateX = false;
        spin.RotateY = true;
        spin.speed = 20f;
        var floor = disc.CreateChild("Disc");
        floor.Layer = layer;
        floor.Transform.LocalPosition = new Vec3(0f, CarModels.GroundY - 0.06f, 0f);
        var d = floor.AddComponent<MeshDrawable>();
        d.Mesh = MeshBuilder.Box(new Vec3(5.5f, 0.1f, 5.5f));
        d.SharedMaterial = Material.CreateLit(new Color(0.22f, 0.24f, 0.3f, 1f));

        // Slot 0 is the covered car; 1 to 20 are four locations of five cars.
        var cars = new SceneObject?[21];
        var cover = disc.CreateChild("CoveredCar");
        var coverMesh = cover.AddComponent<MeshDrawable>();
        coverMesh.Mesh = MeshBuilder.Box(new Vec3(1.9f, 1.2f, 4.2f));
        coverMesh.SharedMaterial = Material.CreateLit(new Color(0.5f, 0.5f, 0.52f, 1f));
        cars[0] = cover;
        // The index also advances when a name does not parse, so a missing car leaves null in its
        // own slot and the rest keep theirs. Car 2 of the fourth location is 3 * 5 + 2 = 17.
        int index = 1;
        foreach (var location in ShellContent.RowLocations)
            for (int n = 1; n <= 5; n++, index++)
                if (Enum.TryParse<TorvanGameplay.CarId>("Car_" + n + "_" + location, out var id))
                    cars[index] = CarLibrary.ShowcaseModel(id, disc.Transform);
        foreach (var car in cars)
        {
            if (car == null) continue;
            // The camera's mask draws this one layer, so a model's children need it too.
            SetLayer(car, layer);
            car.SetActive(false);
        }
        manager.cars = cars;

        var camObject = stage.CreateChild("ShowcaseCamera");
        camObject.Layer = layer;
        camObject.Transform.LocalPosition = new Vec3(0f, 2.05f, -6.5f);
        // From height 2.05 the view drops to 0.1 over 6.5 units, at the turntable's axis.
        camObject.Transform.LocalRotation = Quat.LookRotation(new Vec3(0f, -2.05f + 0.1f, 6.5f), Vec3.Up);
        var cam = camObject.AddComponent<Camera>();
        cam.FieldOfView = 30f;
        cam.CullingMask = 1 << layer;
        cam.ClearMode = CameraClear.Color;
        cam.BackgroundColor = new Color(0.08f, 0.1f, 0.16f, 1f);
        cam.Depth = 0.5f;
        cam.Viewport = CardViewport;
        cam.Enabled = false;
        manager.cam = cam;
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        // Goes down through the whole tree of children.
        for (int i = 0; i < o.Transform.ChildCount; i++) SetLayer(o.Transform.GetChild(i).SceneObject, layer);
    }
}
