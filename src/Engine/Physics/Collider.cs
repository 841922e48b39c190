namespace Engine;

/// <summary>Base of 3D colliders.</summary>
public abstract class Collider : Behaviour
{
}

/// <summary>What a solid contact reports to each party.</summary>
public sealed class Contact
{
    public Collider? Other;
    public SceneObject? OtherObject;
    public ContactPoint[] Points = Array.Empty<ContactPoint>();
    /// <summary>The other body's velocity minus the receiver's.</summary>
    public Vec3 RelativeVelocity;
}

public struct ContactPoint
{
    public Vec3 Point;
    /// <summary>Points from the other collider towards the receiver.</summary>
    public Vec3 Normal;
    public float Separation;
}
