namespace Torvan;

/// <summary>
/// The ramp trigger of a transform truck: a lifting or jumping car passing through it is turned into the vehicle on
/// the bed, once per set-up. Its object carries its own kinematic body, so its entries never reach the truck's own
/// traffic behaviour (which would treat the car on the ramp as a crash).
/// </summary>
public class ChangeCarBehaviour : Behaviour
{
    public bool triggerActive = true;
    private TruckBehaviour? truck;

    public bool TriggerActive { get => triggerActive; set => triggerActive = value; }

    /// <summary>Swaps since start (the gallery and tests read it).</summary>
    public int swaps;

    protected override void OnCreate() => truck = Transform.Parent?.SceneObject.GetComponent<TruckBehaviour>();

    protected override void OnTriggerEntered(Collider other)
    {
        if (!Enabled || !triggerActive || truck == null || !other.CompareTag("Player")) return;
        var pk = other.SceneObject.GetComponent<PlayerKinematics>() ?? other.AttachedBody?.SceneObject.GetComponent<PlayerKinematics>();
        if (pk == null || TruckBehaviour.IsFlyingCar(pk.SceneObject)) return;
        if (!pk.IsLifting && !pk.IsJumping) return;
        triggerActive = false;
        swaps++;
        pk.OnTruckEnter(truck.SceneObject);
        ActorLinks.BroadcastLevel("OnChangeCarEvent", truck.FakeCarPosition);
        truck.SceneObject.Send("RemoveFakeCar", ReceiverRule.Optional);
    }
}
