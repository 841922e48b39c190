namespace Torvan;

/// <summary>
/// The full model's body visual: registers with the model as its chassis graphics and keeps a blob shadow on the
/// ground under the car, from the wheels' contacts (or straight down when the shadow is a projector).
/// </summary>
public class ChassisGraphics : Behaviour
{
    public float heightOffset;
    [NotContent] public VehiclePhysics? vehiclePhysics;
    public Transform? shadow;
    public bool shadowIsProjector;
    [NotContent] public bool initialized;

    protected override void OnFirstFrame() => Init();

    /// <summary>Registers the visual and its height with the model, and sharpens its texture's mip levels (once).</summary>
    public void Init()
    {
        if (initialized) return;
        vehiclePhysics ??= SceneObject.GetComponentInParent<VehiclePhysics>();
        if (vehiclePhysics is null) return;
        initialized = true;
        vehiclePhysics.SetChassisGraphics(SceneObject, heightOffset);
        if (GetComponent<MeshDrawable>()?.SharedMaterial?.MainTexture is Texture2D texture) texture.MipBias = -1f;
    }

    protected override void OnFrame()
    {
        var model = vehiclePhysics;
        if (model is null || !model.Initialized || shadow is null) return;
        Vec3 forward = Transform.Rotation * Vec3.Forward;
        if (shadowIsProjector)
        {
            shadow.Rotation = Quat.LookRotation(Vec3.Down, forward);
            return;
        }
        Vec3 positions = Vec3.Zero, normals = Vec3.Zero;
        for (int i = 0; i < 4; i++)
        {
            if (model.GetWheelContactProperties(i) is not { } contact) continue;
            positions += contact.position;
            normals += contact.normal;
        }
        positions *= 0.25f;
        normals *= 0.25f;
        Vec3 ground = positions + normals * 0.05f;
        Vec3 chassis = Transform.Position;
        shadow.Position = new Vec3(chassis.X, ground.Y, chassis.Z);
        PlaceFlat(shadow, forward, normals);
    }

    /// <summary>Turns a shadow to look along a direction with its part along the ground normal removed, the normal up.</summary>
    internal static void PlaceFlat(Transform shadow, Vec3 forward, Vec3 normal)
    {
        if (normal.SqrMagnitude < 1e-10f) normal = Vec3.Up;
        normal = normal.Normalized;
        Vec3 along = forward - normal * Vec3.Dot(forward, normal);
        if (along.SqrMagnitude < 1e-10f) return;
        shadow.Rotation = Quat.LookRotation(along.Normalized, normal);
    }
}
