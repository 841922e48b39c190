/*
 * Tests Collider.Raycast, which asks one collider alone, and the velocity of a point on a moving,
 * spinning body. Make builds a default-sized shape centred at y = 1, and the rays go straight up
 * from y = -5, so each expected distance is simple subtraction.
 */
namespace Engine.Tests;

public class ColliderRaycastTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case gets its own engine, disposed
    /// afterwards.
    /// </summary>
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    private static Collider Make(string shape)
    {
        var o = World.CreateObject(shape);
        o.Transform.Position = new Vec3(0f, 1f, 0f);
        return shape switch
        {
            "box" => o.AddComponent<BoxCollider>(),
            "sphere" => o.AddComponent<SphereCollider>(),
            _ => o.AddComponent<CapsuleCollider>(),
        };
    }

    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1f)]
    public void ARayFromOutsideHitsTheSurfaceAndOneFromInsideMisses(string shape, float halfHeight)
    {
        var c = Make(shape);
        Assert.True(c.Raycast(new Ray(new Vec3(0f, -5f, 0f), Vec3.Up), out var hit, 10f));
        // The centre is 6 above the origin of the ray: 5.5 to the box or sphere, 5 to the capsule.
        Assert.Equal(6f - halfHeight, hit.Distance, 3);
        Assert.Same(c, hit.Collider);
        Assert.False(c.Raycast(new Ray(new Vec3(0f, 1f, 0f), Vec3.Up), out _, 10f));
        // A length of 2 ends at y = -3, short of every shape.
        Assert.False(c.Raycast(new Ray(new Vec3(0f, -5f, 0f), Vec3.Up), out _, 2f));
    }

    [Fact]
    public void OnlyTheAskedColliderIsHit()
    {
        var near = Make("box");
        var far = Make("sphere");
        far.Transform.Position = new Vec3(0f, 4f, 0f);
        // The box lies in the way, yet the ray reports the sphere's underside at y = 3.5, which is
        // 8.5 away.
        Assert.True(far.Raycast(new Ray(new Vec3(0f, -5f, 0f), Vec3.Up), out var hit, 20f));
        Assert.Equal(8.5f, hit.Distance, 3);
        Assert.True(near.Raycast(new Ray(new Vec3(0f, -5f, 0f), Vec3.Up), out hit, 20f));
        Assert.Equal(5.5f, hit.Distance, 3);
    }

    [Fact]
    public void ASpinningBodysPointVelocityAddsTheTurn()
    {
        var o = World.CreateObject("spinner");
        var b = o.AddComponent<Body>();
        b.UseGravity = false;
        b.Velocity = new Vec3(1f, 0f, 0f);
        b.AngularVelocity = new Vec3(0f, 2f, 0f);
        // Spin × offset is (0, 2, 0) × (0, 0, 1) = (2, 0, 0), added to the linear 1.
        var v = b.GetPointVelocity(new Vec3(0f, 0f, 1f));
        Assert.Equal(3f, v.X, 4);
        Assert.Equal(0f, v.Y, 4);
        Assert.Equal(0f, v.Z, 4);
    }
}
