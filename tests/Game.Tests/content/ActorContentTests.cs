/*
 * Builds the full set of actor templates and checks the layout rules that other code depends on:
 * bodies and colliders, tags and layers, named children, triangle counts and trigger spans.
 * Nothing is stepped; the tests read the templates as built, walking whole hierarchies with Tree
 * or grouping the road vehicles with RoadVehicles. The last test reads the samples of the sound
 * clips. Failure messages carry the template or clip name, because one test covers many objects.
 */
using Torvan.Content;

namespace Torvan.Tests.Content;

/// <summary>The rules every road-actor template keeps, and the sounds they carry.</summary>
public class ActorContentTests : IDisposable
{
    /// <summary>
    /// The host is declared before the templates so that it exists when they are built; field
    /// initialisers run in this order.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly ActorTemplates t = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Yields the root first and then its descendants, depth first, so Skip(1) leaves only the
    /// children.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject root)
    {
        yield return root;
        for (int i = 0; i < root.Transform.ChildCount; i++)
            foreach (var c in Tree(root.Transform.GetChild(i).SceneObject)) yield return c;
    }

    private IEnumerable<SceneObject> RoadVehicles()
    {
        foreach (var set in t.Traffic) foreach (var c in set) yield return c;
        foreach (var p in t.Police) yield return p;
        yield return t.RoadBlock;
        foreach (var tr in t.Trucks) yield return tr;
    }

    [Fact]
    public void EveryTemplateHasNoInactiveChildAndAtMostAbout400Triangles()
    {
        foreach (var root in t.All())
        {
            int tris = 0;
            foreach (var o in Tree(root))
            {
                Assert.True(o.ActiveSelf, root.Name + "/" + o.Name + " starts inactive");
                var d = o.GetComponent<MeshDrawable>();
                // Objects without a mesh have no triangles to count, but their active state has
                // already been checked above.
                if (d?.Mesh is null) continue;
                // Three indices make one triangle, and the sum runs over the whole hierarchy, so
                // the limit holds for the complete actor and not for one mesh.
                for (int s = 0; s < d.Mesh.SubMeshCount; s++) tris += d.Mesh.GetTriangles(s).Length / 3;
                Assert.True(d.MaterialCount >= d.Mesh.SubMeshCount, root.Name + "/" + o.Name + " lacks materials");
            }
            Assert.True(tris <= 420, root.Name + " has " + tris + " triangles");
        }
    }

    [Fact]
    public void RoadObjectsCarryTheirBodyAndColliderOnTheRootWithinTheLaneWidth()
    {
        var roots = RoadVehicles().Concat(t.Pickups.Values).Concat(t.RoadWorks).Concat(t.SpecialVehicles);
        foreach (var o in roots)
        {
            var body = o.GetComponent<Body>();
            Assert.True(body != null, o.Name + " has no body");
            Assert.Equal(100f, body!.Mass);
            Assert.False(body.UseGravity);
            var box = o.GetComponent<BoxCollider>();
            Assert.True(box != null, o.Name + " has no root box");
            bool roadWork = o.GetComponent<RoadWorkBehaviour>() != null;
            // Road works may be wider than 2.6 m, but in return their body must be kinematic.
            Assert.True(roadWork || box!.Size.X <= 2.6f, o.Name + " is " + box!.Size.X + " m wide");
            if (roadWork) Assert.True(body.IsKinematic);
        }
        foreach (var r in t.Rails.Values) Assert.True(r.GetComponent<Body>()!.IsKinematic);
    }

    [Fact]
    public void TagsAndLayersFollowTheKind()
    {
        // Tag and layer are compared as one pair, so a failure shows both values together.
        foreach (var set in t.Traffic) foreach (var c in set) Assert.Equal(("Traffic", Layers.Default), (c.Tag, c.Layer));
        foreach (var p in t.Police.Append(t.RoadBlock)) Assert.Equal(("Police", Layers.Default), (p.Tag, p.Layer));
        foreach (var tr in t.Trucks) Assert.Equal(("Truck", Layers.Default), (tr.Tag, tr.Layer));
        foreach (var p in t.Pickups.Values) Assert.Equal(("Bonus", Layers.Bonus), (p.Tag, p.Layer));
        foreach (var r in t.RoadWorks.Concat(t.Rails.Values)) Assert.Equal(Layers.IgnoreRaycast, r.Layer);
        Assert.Equal(Layers.IgnoreRaycast, t.Helicopter.Layer);
        // The helicopter has no collider, body or traffic behaviour, so it cannot take part in
        // contacts.
        Assert.Null(t.Helicopter.GetComponent<Collider>());
        Assert.Null(t.Helicopter.GetComponent<Body>());
        Assert.Null(t.Helicopter.GetComponent<OpponentKinematics>());
        var circle = HelicopterTemplates.Circle();
        Assert.Equal((Layers.IgnoreRaycast, new Vec3(2f, 1f, 2f)), (circle.Layer, circle.GetComponent<BoxCollider>()!.Size));
    }

    /// <summary>
    /// A child collider without a body of its own belongs to the root's body, and the root's
    /// trigger handlers then receive its entries too. Its own kinematic body keeps them apart; the
    /// ramp trigger test shows the false crash that happens without it.
    /// </summary>
    [Fact]
    public void ChildTriggersUnderTriggerHandlingRootsHaveTheirOwnKinematicBody()
    {
        foreach (var root in t.All())
        {
            bool rootHandlesTriggers = root.GetComponents<Behaviour>().Any(b => BehaviourInfoOf(b));
            foreach (var o in Tree(root).Skip(1))
            {
                var c = o.GetComponent<Collider>();
                if (c == null || !c.IsTrigger) continue;
                // The "or" belongs to the name pattern, so this reads as: the tag matches, or the
                // name is one of the two.
                if (o.CompareTag("BonusSpecialTrigger") || o.Name is "tank_area" or "ufo_beam")
                {
                    Assert.Null(o.GetComponent<Body>());   // these ride on the vehicle's body
                    continue;
                }
                Assert.Equal("Untagged", o.Tag);
                // Where the root handles no triggers there is nothing to keep apart, so the child
                // needs no body.
                if (!rootHandlesTriggers) continue;
                var body = o.GetComponent<Body>();
                Assert.True(body != null && body.IsKinematic && !body.UseGravity && body.Enabled, root.Name + "/" + o.Name + " needs its own kinematic body");
            }
        }
    }

    /// <summary>
    /// Lists the behaviours treated as trigger handlers. A new behaviour that handles triggers on a
    /// root must be added here, or its children are not checked.
    /// </summary>
    private static bool BehaviourInfoOf(Behaviour b) => b is OpponentKinematics or BonusBehaviour or RoadWorkBehaviour or GuardRailBehaviour or PoliceBehaviour;

    [Fact]
    public void TrucksAreLaidOutForTheRamp()
    {
        foreach (var truck in t.Trucks)
        {
            var box = truck.GetComponent<BoxCollider>()!;
            // The box starts 4 m behind the origin and is 14 m long, so it ends 10 m ahead. Its
            // top stays at or below 2.8 m, which lets a car lifted to 3 m pass over it.
            Assert.Equal(-4f, box.Center.Z - box.Size.Z / 2f, 0.01f);
            Assert.Equal(14f, box.Size.Z, 0.01f);
            Assert.True(box.Center.Y + box.Size.Y / 2f <= 2.8f);
            foreach (var child in new[] { "carPlaceholder", "veh_shadow", "lights_stop", "lights_headlights", "Fx_scrape_sparks1", "Fx_scrape_sparks2" })
                Assert.NotNull(truck.Transform.Find(child));
            Assert.Equal(2, truck.Transform.Find("veh_shadow")!.SceneObject.GetComponent<MeshDrawable>()!.MaterialCount);
            bool transform = truck.GetComponent<TruckBehaviour>()!.truckType == TruckBehaviour.TruckType.Transform;
            // The trigger must be there on transform trucks and absent on the others, so both
            // directions are checked.
            Assert.Equal(transform, truck.Transform.Find("changeCarTrigger") != null);
        }
        var trigger = t.Trucks[2].Transform.Find("changeCarTrigger")!.SceneObject.GetComponent<BoxCollider>()!;
        Assert.Equal((-2f, 8f), (trigger.Center.Z - trigger.Size.Z / 2f, trigger.Center.Z + trigger.Size.Z / 2f));
    }

    [Fact]
    public void RailTriggersEndBeforeThePieceGoesBack()
    {
        foreach (var r in t.Rails.Values)
        {
            var box = r.GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger);
            // The limit applies to the far end of the trigger, which is its centre plus half its
            // length, and not to the length alone. The 52 m central rail must therefore start more
            // than 22 m behind its origin.
            Assert.True(box.Center.Z + box.Size.Z / 2f < 30f, r.Name);
        }
        Assert.Equal(52f, t.Rails[TorvanObjectsPool.ObjectType.CentralGuardRail].GetComponent<BoxCollider>()!.Size.Z);
    }

    [Fact]
    public void SpecialVehiclesCarryTheirPartsAndPlaneGunsAreSet()
    {
        var ids = t.SpecialVehicles.Select(v => v.GetComponent<PlayerKinematics>()!.carId).ToArray();
        // The order is part of the rule, because vehicles are picked by index, as in the lines
        // below.
        Assert.Equal(new[] { TorvanGameplay.CarId.Bigfoot, TorvanGameplay.CarId.Tank, TorvanGameplay.CarId.Firetruck, TorvanGameplay.CarId.Ufo, TorvanGameplay.CarId.Plane }, ids);
        Assert.NotNull(t.SpecialVehicles[1].Transform.Find("PlayerCar/tank_turret"));
        Assert.NotNull(t.SpecialVehicles[3].Transform.Find("PlayerCar/ufo_beam"));
        var plane = t.SpecialVehicles[4].GetComponent<PlaneBehaviour>()!;
        // A plane with a fire rate of zero keeps its guns off, so the template must carry positive
        // values.
        Assert.True(plane.fireRate > 0f && plane.rafficTime > 0f && plane.rafficPauseTime > 0f);
        foreach (var v in t.SpecialVehicles) Assert.Equal(0f, v.GetComponent<PlayerKinematics>()!.maxSpeedInc);
    }

    [Fact]
    public void TrafficIdsAreDistinctPerLocation()
    {
        var all = TrafficTemplates.TrafficIds.SelectMany(x => x).ToArray();
        // Six ids for each of four locations would give 24; a repeated id lowers the distinct
        // count and fails here.
        Assert.Equal(24, all.Distinct().Count());
        for (int env = 0; env < 4; env++)
            Assert.Equal(TrafficTemplates.TrafficIds[env], t.Traffic[env].Select(c => c.GetComponent<OpponentKinematics>()!.vehicleId));
    }

    [Fact]
    public void ClipsAreFiniteAudibleWithinPeakAndLoopsJoinCleanly()
    {
        foreach (var clip in ActorSounds.Clips.Loops())
        {
            Assert.Equal(44100, clip.SampleRate);
            Assert.Equal(1, clip.Channels);
            var d = clip.Data;
            float peak = 0f, maxStep = 0f;
            for (int i = 0; i < d.Length; i++)
            {
                // Checked before the peak is updated, since a NaN would spread into it and make
                // the later messages misleading.
                Assert.True(float.IsFinite(d[i]), clip.Name);
                peak = MathF.Max(peak, MathF.Abs(d[i]));
                if (i > 0) maxStep = MathF.Max(maxStep, MathF.Abs(d[i] - d[i - 1]));
            }
            Assert.True(peak > 0.1f, clip.Name + " is silent");
            // A level of -3 dB is 10 to the power -3/20, or about 0.708 of full scale.
            Assert.True(peak <= 0.708f, clip.Name + " peaks above -3 dBFS");
            // The jump from the last sample back to the first may be no larger than the largest
            // step inside the clip, so the join is no rougher than the sound itself.
            Assert.True(MathF.Abs(d[0] - d[^1]) <= maxStep + 1e-4f, clip.Name + " clicks at its loop point");
        }
        Assert.Equal(5, ActorSounds.Clips.engineClips.Length);
    }
}
