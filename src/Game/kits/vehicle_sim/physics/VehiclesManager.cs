/*
 * Keeps the registered cars and drives the simple ones through each physics step. AddVehicle
 * collects a car's components, SetWheels then assigns wheel groups and derives the axle points,
 * and StepAll runs the cars in registration order. Within a step the wheels go first, since their
 * forces become the axle loads that VehiclePhysicsSimple.AccumForces needs; the summed force and
 * torque reach the body last. Cars with the full VehiclePhysics model are only looked up here, not
 * stepped.
 */
using Ravix.Core;

namespace Torvan;

/// <summary>
/// The scene's registry of cars. Each physics step it runs every simple car: its wheels, the axle loads and
/// contacts they report, and its force model, adding the sums to the car's body.
/// </summary>
public class VehiclesManager : Manager<VehiclesManager>
{
    public enum WheelsPosition { Front = 0, Rear = 1, Custom0 = 2, Custom1 = 3, Count = 4 }

    /// <summary>A group of wheels: which <see cref="WheelRay"/> of the car, its first wheel and how many.</summary>
    public sealed class WheelsDesc
    {
        /// <summary>
        /// Here index picks the WheelRay component, while offset and count select a run of wheels
        /// inside it.
        /// </summary>
        public int index, offset, count;

        public WheelsDesc() { }

        public WheelsDesc(int index, int offset, int count)
        {
            this.index = index;
            this.offset = offset;
            this.count = count;
        }
    }

    public sealed class VehicleSimpleDesc
    {
        public Body? rigidbody;
        public VehiclePhysicsSimple physics = null!;
        public WheelRay[] wheels = Array.Empty<WheelRay>();
        /// <summary>
        /// One slot per WheelsPosition; a null slot is skipped during the step.
        /// </summary>
        public readonly WheelsDesc?[] wheelsDesc = new WheelsDesc?[(int)WheelsPosition.Count];
    }

    /// <summary>
    /// Holds simple cars only, whereas interfaces holds both kinds. AddVehicle and RemoveVehicle
    /// must keep these two and stepOrder in agreement.
    /// </summary>
    private readonly Dictionary<SceneObject, VehicleSimpleDesc> vehSimpleList = new();
    private readonly Dictionary<SceneObject, IVehiclePhysics> interfaces = new();
    private readonly List<VehicleSimpleDesc> stepOrder = new();

    public static VehiclesManager? Instance => Registered;

    protected override void OnCreate()
    {
        Ravix.Core.Asserts.Assert(Registered is null, "A vehicles manager already exists");
        base.OnCreate();
    }

    public void AddVehicle(SceneObject vehicle)
    {
        if (vehicle is null) return;
        if (interfaces.ContainsKey(vehicle))
        {
            Log.Warn($"VehiclesManager: {vehicle.Name} is already registered");
            return;
        }
        // The simple model wins when a car carries both. A car with neither is not registered, and
        // HasVehicle stays false for it.
        var simple = vehicle.GetComponent<VehiclePhysicsSimple>();
        if (simple is not null)
        {
            // The wheel components are captured once here, so a WheelRay added later is not
            // stepped until the car is removed and added again.
            var desc = new VehicleSimpleDesc { rigidbody = vehicle.GetComponent<Body>(), physics = simple, wheels = vehicle.GetComponents<WheelRay>() };
            vehSimpleList[vehicle] = desc;
            stepOrder.Add(desc);
            interfaces[vehicle] = simple;
            return;
        }
        var full = vehicle.GetComponent<VehiclePhysics>();
        if (full is not null) interfaces[vehicle] = full;
    }

    public void SetWheels(SceneObject vehicle, WheelsPosition position, WheelsDesc wheelsDesc)
    {
        if (vehicle is null || wheelsDesc is null || !vehSimpleList.TryGetValue(vehicle, out var desc)) return;
        if (position is < WheelsPosition.Front or >= WheelsPosition.Count) return;
        // The whole run must fit in the chosen component: with four wheels, offset 2 and count 2
        // pass, offset 3 and count 2 do not. The minimum count of 1 also keeps the mean below from
        // dividing by zero.
        bool inRange = wheelsDesc.index >= 0 && wheelsDesc.index < desc.wheels.Length && wheelsDesc.offset >= 0
            && wheelsDesc.count >= 1 && wheelsDesc.offset + wheelsDesc.count <= desc.wheels[wheelsDesc.index].WheelCount;
        if (!inRange)
        {
            Log.Warn($"VehiclesManager: wheel group {position} of {vehicle.Name} refused (count below 1 or out of range)");
            return;
        }
        desc.wheelsDesc[(int)position] = wheelsDesc;
        // Custom groups are stored and have their nodes moved, but they define no axle point.
        if (position is not (WheelsPosition.Front or WheelsPosition.Rear)) return;
        var ray = desc.wheels[wheelsDesc.index];
        Vec3 sum = Vec3.Zero;
        for (int k = wheelsDesc.offset; k < wheelsDesc.offset + wheelsDesc.count; k++) sum += ray.positions[k];
        // The axle point is the average of the attachment points, so wheels at X -0.8 and 0.8 put
        // it on the centre line. It is not recomputed if the positions change later.
        Vec3 mean = sum / wheelsDesc.count;
        if (position == WheelsPosition.Front) desc.physics.frontPoint = mean;
        else desc.physics.rearPoint = mean;
    }

    public void RemoveVehicle(SceneObject vehicle)
    {
        if (vehicle is null) return;
        if (vehSimpleList.Remove(vehicle, out var desc)) stepOrder.Remove(desc);
        interfaces.Remove(vehicle);
    }

    public bool HasVehicle(SceneObject vehicle) => vehicle is not null && interfaces.ContainsKey(vehicle);

    /// <summary>The car's model as the AI sees it; null for a car that is not registered.</summary>
    public IVehiclePhysics? GetVehicleInterface(SceneObject vehicle) =>
        vehicle is not null && interfaces.TryGetValue(vehicle, out var i) ? i : null;

    public Vec3 GetWheelLocalPosition(SceneObject vehicle, int wheelIndex)
    {
        var model = GetVehicleInterface(vehicle);
        if (model is VehiclePhysics full) return full.WorldToVehicle(full.GetWheelPosition(wheelIndex));
        if (model is null || !FindWheel(vehicle, wheelIndex, out var ray, out int k)) return Vec3.Zero;
        // For a simple car this is the fixed attachment point, without suspension travel;
        // GetWheelWorldPosition does include the travel.
        return ray.positions[k];
    }

    public Vec3 GetWheelWorldPosition(SceneObject vehicle, int wheelIndex)
    {
        var model = GetVehicleInterface(vehicle);
        if (model is VehiclePhysics full) return full.GetWheelPositionPrecomputed(wheelIndex);
        if (model is null || !FindWheel(vehicle, wheelIndex, out var ray, out int k)) return Vec3.Zero;
        return ray.GetWorldPosition(k);
    }

    private bool FindWheel(SceneObject vehicle, int wheelIndex, out WheelRay ray, out int k)
    {
        ray = null!;
        k = 0;
        if (wheelIndex < 0 || !vehSimpleList.TryGetValue(vehicle, out var desc)) return false;
        // Wheel numbers run on across the components in order. With two components of two wheels
        // each, wheel 3 leaves 1 after the first, so it is wheel 1 of the second.
        int left = wheelIndex;
        foreach (var w in desc.wheels)
        {
            if (left < w.WheelCount) { ray = w; k = left; return true; }
            left -= w.WheelCount;
        }
        return false;
    }

    protected override void OnPhysicsStep() => StepAll(Time.PhysicsStep);

    /// <summary>One step of every registered simple car.</summary>
    public void StepAll(float dt)
    {
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // steps.
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        for (int v = 0; v < stepOrder.Count; v++) StepSimpleVehicle(stepOrder[v], dt);
    }

    private static void StepSimpleVehicle(VehicleSimpleDesc desc, float dt)
    {
        var physics = desc.physics;
        if (physics is null || !physics.Enabled || !physics.SceneObject.ActiveInHierarchy) return;
        // Read before the force model runs, so the wheels roll with the speed measured in the
        // previous step.
        float speed = physics.CurrentSpeed;
        Vec3 force = Vec3.Zero, torque = Vec3.Zero;
        // This pass must precede the group loop, which reads the forces and contacts it stores. It
        // runs for kinematic bodies too, so their wheel nodes still follow the ground.
        for (int i = 0; i < desc.wheels.Length; i++) desc.wheels[i].AccumForces(dt, ref force, ref torque);
        for (int g = 0; g < (int)WheelsPosition.Count; g++)
        {
            var group = desc.wheelsDesc[g];
            if (group is null) continue;
            var ray = desc.wheels[group.index];
            Vec3 sum = Vec3.Zero;
            bool anyOnGround = false;
            for (int j = 0; j < group.count; j++)
            {
                int k = group.offset + j;
                sum += ray.GetLastForce(k);
                anyOnGround |= ray.GetWheelOnGround(k);
                var node = ray.nodes is not null && k < ray.nodes.Length ? ray.nodes[k] : null;
                if (node is null) continue;
                node.Position = ray.GetWorldPosition(k);
                // Distance over radius is the roll in radians, and 57.29578 turns it into degrees:
                // speed 10, radius 0.5 and a step of 0.02 give 0.4 radians, about 22.9 degrees. A
                // zero radius would divide by zero, so such wheels do not roll.
                if (ray.radius > 0f) node.Rotation = node.Rotation * Quat.AngleAxis(dt * speed / ray.radius * 57.29578f, Vec3.Right);
            }
            // The damper can pull downwards, and a negative load would reverse the tyre grip, so
            // the load stops at 0.
            float weight = MathF.Max(0f, Vec3.Dot(sum, Vec3.Up));
            if (g == (int)WheelsPosition.Front) { physics.frontWeight = weight; physics.frontWheelsOnGround = anyOnGround; }
            else if (g == (int)WheelsPosition.Rear) { physics.rearWeight = weight; physics.rearWheelsOnGround = anyOnGround; }
        }
        var body = desc.rigidbody;
        if (body is null || body.IsKinematic) return;
        physics.AccumForces(dt, ref force, ref torque);
        if (!force.IsFinite || !torque.IsFinite)
        {
            Log.Once("vehicle:nonfinite:" + physics.SceneObject.Id, $"Vehicle {physics.SceneObject.Name}: non-finite state, frozen");
            // One non-finite sum would spoil the body's state for good. Once kinematic, the car
            // returns at the check above on later steps, until something clears the flag.
            body.IsKinematic = true;
            return;
        }
        body.AddForce(force);
        body.AddTorque(torque);
    }
}
