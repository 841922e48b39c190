using Ravix.Track;
namespace Torvan.Content;

/// <summary>
/// Stand-in car templates until the player's cars land: the twenty cars of the four tiers, a colour per tier,
/// each with the body, collider and components the run expects of the player's car.
/// </summary>
public static partial class CarLibrary
{
    private static readonly (string Suffix, Color Paint)[] Tiers =
    {
        ("europe", new Color(0.85f, 0.12f, 0.1f)),
        ("oriental", new Color(0.95f, 0.95f, 0.95f)),
        ("muscle", new Color(0.1f, 0.35f, 0.85f)),
        ("american", new Color(0.95f, 0.75f, 0.1f)),
    };

    /// <summary>The five cars of a tier (0 Europe, 1 Asia, 2 NY, 3 USA), in car-number order.</summary>
    public static SceneObject[] TierCars(int tier)
    {
        var (suffix, paint) = Tiers[Math.Clamp(tier, 0, Tiers.Length - 1)];
        var cars = new SceneObject[5];
        for (int i = 0; i < 5; i++)
        {
            string name = "Car_" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + suffix;
            var id = Enum.Parse<TorvanGameplay.CarId>(name);
            var shade = Color.Lerp(paint, Color.White, i * 0.08f);
            cars[i] = PlayerCarTemplate(name, id, model => CarModels.Saloon(model, shade));
        }
        return cars;
    }

    /// <summary>A template with the player's car components around a model.</summary>
    public static SceneObject PlayerCarTemplate(string name, TorvanGameplay.CarId id, Action<SceneObject> buildModel, Vec3? colliderSize = null)
    {
        var root = Templates.Create(name);
        root.Layer = Layers.Player;
        var body = root.AddComponent<Body>();
        body.Mass = 100f;
        body.UseGravity = false;
        body.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation;
        var box = root.AddComponent<BoxCollider>();
        box.Size = colliderSize ?? new Vec3(1.8f, 1.4f, 4.2f);
        box.Center = new Vec3(0f, 0.2f, 0f);
        root.AddComponent<PlayerKinematics>().carId = id;
        root.AddComponent<NeverendingPlayer>();
        // The car's origin rides half a metre above the road surface.
        var model = root.CreateChild("PlayerCar");
        model.Layer = Layers.Player;
        model.Transform.LocalPosition = new Vec3(0f, -0.5f, 0f);
        buildModel(model);
        return root;
    }
}
