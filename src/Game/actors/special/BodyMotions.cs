namespace Torvan;

/// <summary>The Bigfoot's body roll, following the car's turning.</summary>
public class BigfootRotation : Behaviour
{
    public SceneObject? playerRef;
    public float direction = 1f;
    public float initTime, endTime = -1f;

    protected override void OnPhysicsStep()
    {
        if (playerRef == null) return;
        var q = playerRef.Transform.Rotation;
        Transform.LocalRotation = Quat.Euler(0f, 0f, q.Y * direction * 57.29578f * 1.1f);
    }
}

/// <summary>The tank's turret base, turned against the car's yaw so the turret keeps its aim.</summary>
public class PlayerTurretRotation : Behaviour
{
    public SceneObject? playerRef;

    protected override void OnPhysicsStep()
    {
        var p = playerRef ?? Transform.Parent?.SceneObject;
        if (p == null) return;
        Transform.LocalRotation = Quat.Euler(0f, p.Transform.Rotation.Y * -57.29578f, 0f);
    }
}

/// <summary>The plane's shadow: larger on the ground, smaller the higher the plane flies.</summary>
public class PlaneShadowScaling : Behaviour
{
    public float shadowScaleWhenPlaneOnGround = 1.5f, shadowScaleWhenPlaneAtReferenceHeight = 1f, referenceHeight = 4f;
    public Transform? planeTransform;
    public float a, b;

    protected override void OnCreate()
    {
        planeTransform ??= Transform.Parent?.Find("PlayerCar");
        if (planeTransform == null) ActorLinks.Missing(this, "sibling 'PlayerCar'");
        a = referenceHeight != 0f ? (shadowScaleWhenPlaneAtReferenceHeight - shadowScaleWhenPlaneOnGround) / referenceHeight : 0f;
        b = shadowScaleWhenPlaneOnGround;
    }

    protected override void OnFrame()
    {
        if (planeTransform == null) return;
        float s = MathF.Max(0.01f, a * (planeTransform.Position.Y - Transform.Position.Y) + b);
        Transform.LocalScale = new Vec3(s, s, s);
    }
}
