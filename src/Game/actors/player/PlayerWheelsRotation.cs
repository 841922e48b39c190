using Ravix.Core;
namespace Torvan;

/// <summary>Spins a wheel about its own x axis from the car's speed.</summary>
public class PlayerWheelsRotation : Behaviour
{
    public PlayerKinematics? playerRef;
    public float wheelRadius = 0.35f;
    public TorvanGameplay? gameplayManager;

    private Body? body;

    protected override void OnPhysicsStep()
    {
        if (playerRef == null || wheelRadius <= 0f) return;
        body ??= playerRef.PlayerRigidbody;
        if (body == null) return;
        float speed = body.Velocity.Magnitude;
        Transform.Rotate(Vec3.Right, Time.PhysicsStep * speed / wheelRadius * 57.2958f, Space.Self);
    }
}
