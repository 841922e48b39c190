namespace Torvan;

/// <summary>Least form of the kit's driver: its target speed.</summary>
public partial class VehicleAIBase : Behaviour
{
    public float targetSpeed;
}
