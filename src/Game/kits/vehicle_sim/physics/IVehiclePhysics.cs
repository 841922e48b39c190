using Ravix.Math;

namespace Torvan;

/// <summary>What the race AI and the camera read from a car, whichever model drives it.</summary>
public interface IVehiclePhysics
{
    /// <summary>0 the full model, 1 the simple model, 2 a water vehicle.</summary>
    int Type { get; }
    float Mass { get; }
    Vec3 Velocity { get; }
    float CurrentSpeed { get; }
    /// <summary>The model's gravity as it reports it (the full model: the physics gravity's y, negative).</summary>
    float Gravity { get; }
    RavixMatrix4x4 Transform { get; }
    bool IsOnGround { get; }
    float AerodynamicDragCoeff { get; }
    float AerodynamicDownforceCoeff { get; }
    float LongitudinalFrictionCoeff { get; }
    float LateralFrictionCoeff { get; }
    float BestSteeringAngle { get; }
    float MaxSteeringAngle { get; }
}
