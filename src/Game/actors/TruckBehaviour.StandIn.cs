namespace Torvan;

/// <summary>Least form of a truck: its kind only.</summary>
public partial class TruckBehaviour : Behaviour
{
    public enum TruckType { Normal = 0, Turbo = 1, Transform = 2 }

    public TruckType truckType;
}
