namespace Torvan;

/// <summary>Least form of what the road actors read of the player's car, and the ramp jump they start.</summary>
public partial class PlayerKinematics
{
    public float maxSpeedInc;
    public float forceOnLane;
    public bool analogicInput;
    public float wheelRadius = 0.35f;
    [NotContent] public float forwardAcc = 10f;
    [NotContent] public bool isOnLane = true;
    [NotContent] public bool IsOnAir;
    /// <summary>The lane the car is leaving while it changes lanes; -1 on its lane.</summary>
    [NotContent] public int laneChangeFrom = -1;
    [NotContent] public int truckEnters;

    public float Speed => (body ?? SceneObject.GetComponent<Body>()) is { } b ? b.Velocity.Z : 0f;
    public int PrevLane => laneChangeFrom >= 0 ? laneChangeFrom : CurrentLane;
    public bool IsOnLane => isOnLane;
    public float ForwardAcceleration => forwardAcc;

    /// <summary>The ramp jump over a truck: the stand-in lifts the car's state and takes the vehicle a transform truck carries.</summary>
    public void OnTruckEnter(SceneObject truck)
    {
        truckEnters++;
        IsLifting = true;
        var t = truck.GetComponent<TruckBehaviour>();
        if (t != null && t.TypeOfTruck == TruckBehaviour.TruckType.Transform) TransformInto = t.CarOverTruckType;
    }
}
