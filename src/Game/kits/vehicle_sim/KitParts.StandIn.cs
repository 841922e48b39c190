using Ravix.Racing;

namespace Torvan;

/// <summary>A car's sounds; the least form until the circuit kit's sounds land.</summary>
public class VehicleSounds : Behaviour
{
    public void Init() { }

    public void OnCollision(Contact collision) { }
}
