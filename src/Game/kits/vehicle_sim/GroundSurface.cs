using Ravix.Racing;

namespace Torvan;

/// <summary>Names the surface of the ground collider on its object for the cars' wheel rays (Asphalt without one).</summary>
public class GroundSurface : Behaviour
{
    public ContactData.SurfaceType surface = ContactData.SurfaceType.Asphalt;
}
