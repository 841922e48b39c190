namespace Torvan;

/// <summary>Least form of a transport truck: its kind and the special vehicle on its ramp.</summary>
public partial class TruckBehaviour : Behaviour
{
    public enum TruckType { None = -1, Normal = 0, Turbo = 1, Transform = 2 }

    public TruckType truckType = TruckType.Normal;
    public TrasformType carOverTruckType = TrasformType.None;

    public TrasformType CarOverTruckType => carOverTruckType;
}
