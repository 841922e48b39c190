/*
 * Checks when trigger overlaps are reported as entered or exited, using Recorders on both parties.
 * An enter comes once when an overlap begins and an exit when the colliders part or the trigger
 * turns solid. Taking a collider out of the simulation ends its pairs silently, and bringing it
 * back starts new ones.
 */
namespace Engine.Tests.PhysicsTests;

public class TriggerTests
{
    [Theory]
    // Solid pair turned into a trigger pair: the contact ends quietly, the enter comes one step later, no new contact.
    [InlineData(false, new[] { "A:contact:B@1", "B:contact:A@1", "A:enter:B@3", "B:enter:A@3" })]
    // Trigger pair turned solid: the exit comes at once, the contact one step later.
    [InlineData(true, new[] { "A:enter:B@1", "B:enter:A@1", "A:exit:B@2", "B:exit:A@2", "A:contact:B@3", "B:contact:A@3" })]
    public void SwitchingKindWhileOverlappingEndsThePairAndTheNewKindBeginsNextStep(bool startAsTrigger, string[] expected)
    {
        using var s = new PhysicsScene();
        var a = s.Box("A", Vec3.Zero, body: true);
        // Unit boxes 0.9 apart overlap by 0.1, so the pair exists from the first step.
        var b = s.Box("B", new Vec3(0.9f, 0, 0), body: true);
        var bc = b.GetComponent<BoxCollider>()!;
        bc.IsTrigger = startAsTrigger;
        s.Record(a);
        var rb = s.Record(b);
        // Hold both in place so the overlap lasts.
        b.GetComponent<Body>()!.Constraints = BodyConstraints.FreezeAll;
        a.GetComponent<Body>()!.Constraints = BodyConstraints.FreezeAll;
        s.Run(1);
        // The step check makes the switch happen once. The old pair ends in step 2 and the new
        // kind begins in step 3; a contact has no end callback here, so the solid case logs
        // nothing at step 2.
        rb.OnStep = () => { if (s.Steps == 2) bc.IsTrigger = !startAsTrigger; }; // in step 2, before its simulation
        // Running on past step 3 shows that a lasting overlap is not reported again.
        s.Run(5);

        Assert.Equal(expected, s.Log);
    }

    [Fact]
    public void EveryColliderOfAnObjectEntersAndExitsOnItsOwnAndBothPartiesHearIt()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", Vec3.Zero, new Vec3(2, 2, 2));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var car = World.CreateObject("Car");
        car.Transform.Position = new Vec3(-5, 0, 0);
        PhysicsScene.AddBody(car).Velocity = new Vec3(10, 0, 0);
        car.AddComponent<SphereCollider>().Radius = 0.25f;
        // This box spans 0.25 to 0.75 ahead of the car's origin and the sphere -0.25 to 0.25. They
        // cross the zone's faces at x = ±1 at different moments, so each collider needs its own
        // enter and exit.
        var front = car.AddComponent<BoxCollider>();
        front.Center = new Vec3(0.5f, 0, 0);
        front.Size = new Vec3(0.5f, 0.5f, 0.5f);
        var rz = s.Record(zone);
        var rc = s.Record(car);

        s.Run(90);

        Assert.Equal(new[] { "Car", "Car" }, rz.Enters);
        Assert.Equal(new[] { "Car", "Car" }, rz.Exits);
        Assert.Equal(new[] { "Zone", "Zone" }, rc.Enters);
        Assert.Equal(new[] { "Zone", "Zone" }, rc.Exits);
        Assert.Empty(rc.Contacts);
        Assert.True(car.Transform.Position.X > 5f, "triggers do not block");
    }

    public enum Removal { Disable, Deactivate, Destroy }

    [Theory]
    [InlineData(Removal.Disable)]
    [InlineData(Removal.Deactivate)]
    [InlineData(Removal.Destroy)]
    public void RemovingAColliderDropsItsPairsWithoutAnExit(Removal how)
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", Vec3.Zero, new Vec3(2, 2, 2));
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var visitor = s.Sphere("Visitor", Vec3.Zero, 0.25f, body: true);
        var rz = s.Record(zone);
        s.Run(2);
        // Two steps of overlap still give a single enter.
        Assert.Single(rz.Enters);

        var col = visitor.GetComponent<SphereCollider>()!;
        switch (how)
        {
            case Removal.Disable: col.Enabled = false; break;
            case Removal.Deactivate: visitor.SetActive(false); break;
            // Only the collider is destroyed; the visitor object and its body remain.
            case Removal.Destroy: World.DestroyNow(col); break;
        }
        s.Run(3);
        Assert.Empty(rz.Exits);
        // The zone's own collider is the one still registered.
        Assert.Equal(0, s.Sim.ColliderCount - 1);

        // A destroyed collider cannot be brought back, so the return is tested for the other two
        // ways.
        if (how == Removal.Destroy) return;
        if (how == Removal.Disable) col.Enabled = true; else visitor.SetActive(true);
        s.Run(1);
        // The list still holds the first enter. The visitor has not moved, so the second can come
        // only from the pair being forgotten.
        Assert.Equal(2, rz.Enters.Count); // a fresh pair after coming back
    }
}
