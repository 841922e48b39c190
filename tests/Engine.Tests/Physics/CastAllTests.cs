/*
 * Pins down what the casts that collect every hit put in the caller's list: order, filtering,
 * refused arguments and allocation. Each test lays boxes along +Z, steps the scene once, then
 * casts from the origin and reads names and distances back. The list is the caller's and is
 * refilled by each call, so one list serves several casts in a row.
 */
namespace Engine.Tests.PhysicsTests;

/// <summary>Every hit of a ray or sphere cast, nearest first.</summary>
public class CastAllTests
{
    [Fact]
    public void HitsComeNearestFirstWithTiesInRegistrationOrder()
    {
        using var s = new PhysicsScene();
        // Created out of distance order on purpose: the front faces lie at 2, 1 and 2. Sorting has
        // to bring Near forward while Far stays ahead of FarToo, its equal in distance.
        var far = s.Box("Far", new Vec3(0f, 0f, 2.5f), new Vec3(4f, 1f, 1f));
        var near = s.Box("Near", new Vec3(0f, 0f, 1.5f), new Vec3(1f, 1f, 1f));
        var farToo = s.Box("FarToo", new Vec3(0f, 0f, 2.5f), new Vec3(1f, 3f, 1f));
        s.Run(1);
        var hits = new List<RaycastHit>();
        int n = Physics.RaycastAll(new Vec3(0f, 0f, 0f), Vec3.Forward, 10f, Layers.AllMask, hits);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "Near", "Far", "FarToo" }, hits.Select(h => h.Collider.SceneObject.Name));
        Assert.Equal(new[] { 1f, 2f, 2f }, hits.Select(h => MathF.Round(h.Distance, 4)));

        // The sphere touches Near after 1 - 0.2 = 0.8; the other two would need 1.8, past the
        // limit of 1.5.
        Assert.Equal(1, Physics.SphereCastAll(new Vec3(0f, 0f, 0f), 0.2f, Vec3.Forward, 1.5f, Layers.AllMask, hits));
        Assert.Equal("Near", hits[0].Collider.SceneObject.Name);
        Assert.Equal(0.8f, hits[0].Distance, 4);
    }

    [Fact]
    public void MasksTriggersAndStartInsideShapesAreLeftOut()
    {
        using var s = new PhysicsScene();
        // Surrounds the ray's origin, so it must be missing from both results below, even with the
        // widest mask.
        s.Box("Inside", Vec3.Zero, new Vec3(1f, 1f, 1f));
        var ignored = s.Box("Ignored", new Vec3(0f, 0f, 2f));
        ignored.Layer = Layers.IgnoreRaycast;
        var trigger = s.Box("Trigger", new Vec3(0f, 0f, 4f));
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;
        s.Box("Solid", new Vec3(0f, 0f, 6f));
        s.Run(1);
        var hits = new List<RaycastHit>();
        Physics.RaycastAll(Vec3.Zero, Vec3.Forward, 100f, Layers.DefaultRaycastMask, hits);
        Assert.Equal(new[] { "Solid" }, hits.Select(h => h.Collider.SceneObject.Name));
        // AllMask brings back the ignored layer and Collide brings back the trigger; the two
        // filters work independently.
        Physics.RaycastAll(Vec3.Zero, Vec3.Forward, 100f, Layers.AllMask, hits, QueryTriggers.Collide);
        Assert.Equal(new[] { "Ignored", "Trigger", "Solid" }, hits.Select(h => h.Collider.SceneObject.Name));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 1f, -1f)]
    [InlineData(float.NaN, 0f, 1f, 10f)]
    [InlineData(0f, 0f, 1f, float.NaN)]
    public void BadArgumentsFindNothing(float ox, float dy, float dz, float distance)
    {
        using var s = new PhysicsScene();
        s.Box("Solid", new Vec3(0f, 0f, 6f));
        s.Run(1);
        // Starts with a leftover entry, so the empty check proves that a refused cast still clears
        // the list.
        var hits = new List<RaycastHit> { default };
        Assert.Equal(0, Physics.RaycastAll(new Vec3(ox, 0f, 0f), new Vec3(0f, dy, dz), distance, Layers.AllMask, hits));
        Assert.Empty(hits);
        Assert.Equal(0, Physics.RaycastAll(Vec3.Zero, Vec3.Forward, 10f, Layers.AllMask, null!));
    }

    [Fact]
    public void AWarmListAllocatesNothing()
    {
        using var s = new PhysicsScene();
        for (int i = 0; i < 20; i++) s.Box("B" + i, new Vec3(0f, 0f, 2f + i * 2f));
        s.Run(1);
        // Room for 32 hits covers the 20 boxes, so the list never has to grow while being
        // measured.
        var hits = new List<RaycastHit>(32);
        int total = 0;
        long allocated = Allocations.Least(() => { for (int i = 0; i < 100; i++) total += Physics.RaycastAll(Vec3.Zero, Vec3.Forward, 100f, Layers.AllMask, hits); });
        Assert.Equal(0, allocated);
        // Guards against a pass in which the casts found nothing and so had nothing to store.
        Assert.True(total > 0);
    }
}
