namespace Ravix.Extras;

/// <summary>The base of water surfaces: answers the water height at a horizontal point (the plane y = 0 here).</summary>
public class OceanBase : Behaviour
{
    /// <summary>The water height at world (x, z).</summary>
    public virtual float GetWaterHeightAtLocation(float x, float y) => 0f;
}
