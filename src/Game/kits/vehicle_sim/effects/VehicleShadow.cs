namespace Torvan;

/// <summary>A simple-model car's blob shadow: on the mean of its wheels' ground points, flat on their mean normal.</summary>
public class VehicleShadow : Behaviour
{
    public WheelRay? wheelRay;
    public float offset = 0.05f;

    protected override void OnCreate() => wheelRay ??= SceneObject.GetComponentInParent<WheelRay>();

    protected override void OnFrame()
    {
        var ray = wheelRay;
        if (ray is null || ray.positions.Length == 0) return;
        Vec3 p = Vec3.Zero, n = Vec3.Zero;
        int count = ray.positions.Length;
        for (int i = 0; i < count; i++)
        {
            p += ray.GetGroundPosition(i);
            n += ray.GetGroundNormal(i);
        }
        p /= count;
        n /= count;
        if (n.SqrMagnitude < 1e-10f) n = Vec3.Up;
        Transform.Position = p + n.Normalized * offset;
        ChassisGraphics.PlaceFlat(Transform, ray.Transform.Rotation * Vec3.Forward, n);
    }
}
