namespace Ravix.Racing;

/// <summary>An aerodynamic surface: drag along the wind, lift from air coming from ahead, and induced drag.</summary>
public class Wing
{
    public float airDensity, dragArea, dragCoeff, liftArea, liftCoeff, liftEfficiency;
    public Vec3 position;

    public Wing(float airDensity, float dragArea, float dragCoeff, float liftArea, float liftCoeff, float liftEfficency, Vec3 position)
    {
        this.airDensity = airDensity;
        this.dragArea = dragArea;
        this.dragCoeff = dragCoeff;
        this.liftArea = liftArea;
        this.liftCoeff = liftCoeff;
        liftEfficiency = liftEfficency;
        this.position = position;
    }

    public Vec3 Position => position;

    /// <summary>
    /// The force for a wind in car space. The induced drag always acts with the wind (against the car's motion);
    /// with air from ahead the forward component is exactly -<see cref="GetAerodynamicDragCoeff"/> × speed².
    /// </summary>
    public Vec3 GetForce(Vec3 windVec, int idx)
    {
        Vec3 drag = windVec * (windVec.Magnitude * 0.5f * airDensity * dragCoeff * dragArea);
        float u = windVec.Z <= 0f ? -windVec.Z : 0.2f * windVec.Z;
        float lift = liftArea * liftCoeff * u * u * airDensity * 0.5f;
        float induced = (1f - liftEfficiency) * liftCoeff * lift;
        return new Vec3(drag.X, drag.Y + lift, drag.Z + (windVec.Z < 0f ? -induced : induced));
    }

    public float GetAerodynamicDownforceCoeff() => 0.5f * airDensity * liftCoeff * liftArea;

    public float GetAerodynamicDragCoeff() =>
        0.5f * airDensity * (dragCoeff * dragArea + liftCoeff * liftCoeff * liftArea * (1f - liftEfficiency));
}
