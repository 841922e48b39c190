namespace Engine;

/// <summary>
/// What a solid contact reports to one party. The engine reuses these objects: a contact is valid only during the
/// <see cref="Behaviour.OnContact"/> call that received it; copy what you need to keep.
/// </summary>
public sealed class Contact
{
    private readonly ContactPoint[][] byCount = new ContactPoint[Manifold.MaxPoints + 1][];

    /// <summary>The receiver's own collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    /// <summary>The collider touched.</summary>
    public Collider Other { get; internal set; } = null!;
    /// <summary>The object of the collider touched.</summary>
    public SceneObject OtherObject { get; internal set; } = null!;
    /// <summary>One or more points, deepest first. Normals point from the other collider towards the receiver.</summary>
    public ContactPoint[] Points { get; private set; } = Array.Empty<ContactPoint>();
    /// <summary>The other body's velocity minus the receiver's, as they met (before the step's solve).</summary>
    public Vec3 RelativeVelocity { get; internal set; }

    /// <summary>The normal of the deepest point.</summary>
    public Vec3 Normal => Points.Length > 0 ? Points[0].Normal : Vec3.Zero;

    internal ContactPoint[] PreparePoints(int count)
    {
        count = Math.Clamp(count, 1, Manifold.MaxPoints);
        var arr = byCount[count] ??= new ContactPoint[count];
        Points = arr;
        return arr;
    }
}

public struct ContactPoint
{
    public Vec3 Point;
    /// <summary>Points from the other collider towards the receiver.</summary>
    public Vec3 Normal;
    /// <summary>Negative while the shapes overlap (minus the penetration depth).</summary>
    public float Separation;
}
