/*
 * Prepares a car on its first frame so that the manager can step it. It shifts the centre of mass,
 * registers the car, assigns the wheel groups and then sends the reset messages; WheelRay adds no
 * force until ResetWheels has sized its arrays.
 */
namespace Torvan;

/// <summary>Sets up a four-wheeled simple car: moves its centre of mass and registers it with front and rear wheel groups.</summary>
public class VehicleSimpleTest : Behaviour
{
    public Vec3 centerOfMass;

    protected override void OnActivated() => MoveCenterOfMass();

    protected override void OnFirstFrame()
    {
        MoveCenterOfMass();
        var manager = VehiclesManager.Instance;
        if (manager is null)
        {
            Log.Info($"Vehicle {SceneObject.Name}: no vehicles manager, not registered");
            return;
        }
        // Registration has to come first, because SetWheels ignores a car it does not know.
        if (!manager.HasVehicle(SceneObject)) manager.AddVehicle(SceneObject);
        manager.SetWheels(SceneObject, VehiclesManager.WheelsPosition.Front, new VehiclesManager.WheelsDesc(0, 0, 2));
        manager.SetWheels(SceneObject, VehiclesManager.WheelsPosition.Rear, new VehiclesManager.WheelsDesc(0, 2, 2));
        SceneObject.Send("ResetPhysics", ReceiverRule.Optional);
        SceneObject.Send("ResetWheels", ReceiverRule.Optional);
    }

    private void MoveCenterOfMass()
    {
        var rb = GetComponent<Body>();
        if (rb is null || !centerOfMass.IsFinite) return;
        Vec3 old = rb.CenterOfMass;
        rb.CenterOfMass = centerOfMass;
        Vec3 d = centerOfMass - old;
        float sq = d.SqrMagnitude;
        if (sq == 0f) return;
        // Parallel-axis rule: lowering the centre by 0.5 on a mass of 1000 adds 250 about X and Z
        // and nothing about Y.
        rb.Inertia = rb.Inertia + new Vec3(sq - d.X * d.X, sq - d.Y * d.Y, sq - d.Z * d.Z) * rb.Mass;
    }
}
