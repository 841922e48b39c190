/*
 * Checks the shipped road content in two ways. RoadContentTests reads the pool lists, the spawn
 * rules and the templates directly, mostly by joining the base list with one location's list and
 * walking the result. ThreeMinuteRunTests instead plays the registered scenes from the preloader
 * on and judges the content by the log and by what the spawner placed. The first finds a wrong
 * template or rule by name; the second shows whether the pool sizes last through a run.
 */
using Torvan.Content;
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;
using Env = Torvan.TorvanEnvironment.Environments;

namespace Torvan.Tests.Run;

/// <summary>What the pools, the spawner and the road actors need of the shipped templates and lists.</summary>
public class RoadContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case gets its own host and
    /// disposes it at the end.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static readonly Env[] AllLocations = { Env.Europe, Env.NY, Env.USA, Env.Asia };

    public static TheoryData<Env> Locations => new(AllLocations);

    /// <summary>
    /// Kinds that must have neither a pool nor a spawn rule; adding one to the content means taking
    /// it out here.
    /// </summary>
    private static readonly ObjectType[] Unrequested =
    {
        ObjectType.BlackCar, ObjectType.BlackVan, ObjectType.BlackPickup, ObjectType.HelicopterExplosion,
        ObjectType.ElectricBomb, ObjectType.FrozenBlast, ObjectType.HellBurst, ObjectType.NoGravBeam, ObjectType.Mine,
    };

    private static List<TorvanObjectsPool.PoolData> Lists(Env env) => RoadContent.BasePoolList().Concat(RoadContent.EnvironmentPoolList(env)).ToList();

    /// <summary>
    /// The lists are checked twice: as plain data, and through a rig that fills a real pool with
    /// the base list and then the location's list.
    /// </summary>
    [Theory]
    [MemberData(nameof(Locations))]
    public void EveryKindTheGameAsksForHasExactlyOnePoolWithTemplates(Env env)
    {
        var lists = Lists(env);
        // A kind listed in both the base and the location list, or twice in one of them, makes the
        // distinct count smaller than the list.
        Assert.Equal(lists.Count, lists.Select(e => e.objType).Distinct().Count());
        using (var rig = new RoadRig(env))
        {
            rig.LoadLocation(env);
            Assert.Empty(RoadRig.LogLinesWith("Pool content:"));
            // A rule whose kind has no pool would have nothing to place, so the spawner's rules
            // are held against the filled pool.
            foreach (var rule in rig.Spawner.objectsToSpawn) Assert.True(rig.Pool.HasPool(rule.type), rule.type.ToString());
        }
        Assert.Equal(6, lists.Single(e => e.objType == ObjectType.TrafficVehicle).obj_Templates.Count);
        Assert.DoesNotContain(lists, e => Unrequested.Contains(e.objType));
        // BonusTime is barred from the rules only; it is not in Unrequested, so a pool for it is
        // allowed.
        Assert.DoesNotContain(RoadContent.SpawnRules(), r => Unrequested.Contains(r.type) || r.type == ObjectType.BonusTime);
    }

    [Fact]
    public void TheRulesComeInTheirOrderWithPriorityByPositionAndOnlyTrucksAlwaysSpawn()
    {
        var rules = RoadContent.SpawnRules();
        Assert.Equal(new[]
        {
            ObjectType.Checkpoint, ObjectType.TruckTransform, ObjectType.TruckTurbo, ObjectType.TruckNormal,
            ObjectType.BonusTurbo, ObjectType.BonusMagnet, ObjectType.BonusShield, ObjectType.BonusMoneyBig, ObjectType.BonusMoney,
            ObjectType.TrafficVehicle,
        }, rules.Select(r => r.type));
        // Priorities must equal list positions, 0 to 9 for these ten rules, so inserting a rule
        // means renumbering those after it.
        Assert.Equal(Enumerable.Range(0, rules.Count), rules.Select(r => r.priority));
        // The two flags are compared as one value: a truck needs both, and another kind must not
        // have both.
        Assert.All(rules, r => Assert.Equal(TorvanObjectsPool.IsATruck(r.type), r.alwaysSpawn && r.avoidSpecialEvents));
        // In rule order these are the transform truck at 1600, the turbo truck at 1200 and the
        // normal truck at 800.
        Assert.Equal(new[] { 1600f, 1200f, 800f }, rules.Where(r => TorvanObjectsPool.IsATruck(r.type)).Select(r => r.endMinSpawnDistance));
    }

    /// <summary>
    /// Flattens the lists into one pair per template, so a kind with six templates gives six pairs.
    /// </summary>
    private static IEnumerable<(ObjectType kind, SceneObject template)> RoadTemplates(Env env) =>
        Lists(env).SelectMany(e => e.obj_Templates.Select(t => (e.objType, t!)));

    /// <summary>
    /// The first part is a range over the enum's values, so it depends on their order: a kind
    /// declared between FrontCollision and AsphaltCrack counts as an effect without being named
    /// here.
    /// </summary>
    private static bool IsEffect(ObjectType kind) => kind >= ObjectType.FrontCollision && kind <= ObjectType.AsphaltCrack
        || kind is ObjectType.Explosion or ObjectType.Smoke or ObjectType.Sparks or ObjectType.TankExplosion or ObjectType.SparksPlane
            or ObjectType.WoodHitFx or ObjectType.CarExplosion;

    /// <summary>
    /// Yields the object itself first and then its descendants, depth first, so a check over the
    /// tree covers the root too.
    /// </summary>
    private static IEnumerable<SceneObject> Tree(SceneObject o)
    {
        yield return o;
        for (int i = 0; i < o.Transform.ChildCount; i++)
            foreach (var c in Tree(o.Transform.GetChild(i).SceneObject)) yield return c;
    }

    /// <summary>
    /// Effects and the helicopter are checked first and leave the loop early, because they are not
    /// held to the body and collider rules that follow.
    /// </summary>
    [Theory]
    [MemberData(nameof(Locations))]
    public void EveryRoadTemplateCarriesItsKindBodyColliderLayerAndTagAndReachesTheRoad(Env env)
    {
        foreach (var (kind, t) in RoadTemplates(env))
        {
            Assert.True(t.IsTemplate);
            Assert.Equal(kind, t.GetComponent<SpawnableObjectType>()!.type);
            Assert.All(Tree(t), o => Assert.True(o.ActiveSelf, o.Name + " starts inactive"));
            if (IsEffect(kind))
            {
                var p = t.GetComponent<Particles>()!;
                Assert.False(p.PlayOnActivate);
                Assert.False(p.Loop);
                Assert.InRange(p.Duration, 0.3f, 1f);
                // Exactly one side supplies the behaviour: if GetsEffectBehaviour is true the
                // template must not carry one of its own kind, and if it is false the template
                // must.
                Assert.Equal(!TorvanObjectsPool.GetsEffectBehaviour(kind), t.GetComponent<EffectBehaviour>() is { } e && e.effectType == kind);
                continue;
            }
            if (kind == ObjectType.Helicopter)
            {
                Assert.Null(t.GetComponent<Body>());
                // The pooled helicopter chases with its spotlight: the cone and the circle it drops on the road.
                var spotlight = t.GetComponent<HelicopterAreaBehaviour>()!;
                Assert.NotNull(spotlight.coneRef);
                Assert.NotNull(spotlight.circleTemplate);
                continue;
            }
            var body = t.GetComponent<Body>();
            Assert.NotNull(body);
            Assert.False(body!.UseGravity);
            Assert.NotNull(t.GetComponent<BoxCollider>());
            if (kind == ObjectType.Checkpoint) Assert.InRange(t.GetComponent<MeshDrawable>()!.Mesh!.Bounds.Min.Y, -0.52f, -0.4f);
            // The case order decides: named vehicles come first, then whatever IsABonus accepts,
            // and the remaining kinds must be kinematic and on the IgnoreRaycast layer.
            switch (kind)
            {
                case ObjectType.TrafficVehicle or ObjectType.Police or ObjectType.RoadBlock or ObjectType.TruckNormal or ObjectType.TruckTurbo or ObjectType.TruckTransform:
                    Assert.Equal(100f, body.Mass);
                    Assert.Equal(Layers.Default, t.Layer);
                    Assert.NotNull(t.GetComponent<OpponentKinematics>());
                    Assert.Contains(t.Tag, new[] { "Traffic", "Police", "Truck" });
                    break;
                case var k when TorvanObjectsPool.IsABonus(k):
                    Assert.False(body.IsKinematic);
                    Assert.Equal(Layers.Bonus, t.Layer);
                    Assert.Equal("Bonus", t.Tag);
                    Assert.True(t.GetComponent<BoxCollider>()!.IsTrigger);
                    break;
                default:
                    Assert.True(body.IsKinematic);
                    Assert.Equal(Layers.IgnoreRaycast, t.Layer);
                    break;
            }
        }
    }

    /// <summary>
    /// Single fails on none as well as on several, so this also fixes one gate template and one
    /// transform truck template.
    /// </summary>
    [Fact]
    public void TheGateSpansTheRoadAndTheTransformTrucksRampIsItsOwnCompound()
    {
        var gate = PooledTemplates.Current.Of(ObjectType.Checkpoint).Single();
        var box = gate.GetComponent<BoxCollider>()!;
        Assert.True(box.IsTrigger);
        // With its centre at x = 0 the 17.5 wide box reaches 8.75 to either side.
        Assert.Equal(new Vec3(17.5f, 6f, 2f), box.Size);
        Assert.Equal(0f, box.Center.X);
        Assert.NotNull(gate.GetComponent<CheckpointTrigger>());

        var truck = PooledTemplates.Current.Of(ObjectType.TruckTransform).Single();
        // The child is found by name, so renaming it in the template fails here.
        var ramp = truck.Transform.Find("changeCarTrigger")!.SceneObject;
        Assert.True(ramp.GetComponent<Body>()!.IsKinematic);
        Assert.True(ramp.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void EachLocationHasItsOwnSkyAndTraffic()
    {
        Assert.Equal(4, AllLocations.Select(RoadPalettes.Sky).Distinct().Count());
        var ids = AllLocations.SelectMany(env => PooledTemplates.Current.Traffic(env))
            .Select(t => t.GetComponent<OpponentKinematics>()!.vehicleId).ToList();
        // Four locations with six traffic templates each give 24 ids; one id used twice, even
        // across locations, lowers the count.
        Assert.Equal(24, ids.Distinct().Count());
    }

    /// <summary>
    /// Assert.Same compares references, so a mesh built again with equal geometry for the second
    /// host would fail.
    /// </summary>
    [Fact]
    public void MeshesAreMadeOncePerProcessAndShared()
    {
        var first = PooledTemplates.Current.Traffic(Env.NY)[0].GetComponent<MeshDrawable>()!.Mesh;
        using var other = new HeadlessHost();
        var again = PooledTemplates.Current.Traffic(Env.NY)[0].GetComponent<MeshDrawable>()!.Mesh;
        Assert.Same(first, again);
    }
}

/// <summary>
/// A three-minute launch into a run in each location recycles everything the road placed. The car drives
/// through the road without touching it: until the player's car steers and crashes, a car that only drives
/// straight on would push the cars in its lane ahead of it for good.
/// </summary>
public class ThreeMinuteRunTests
{
    /// <summary>
    /// The run lasts 180 rounds of 60 steps, 10,800 frames, and the spawner's list is sampled once
    /// a round, so an object that comes and goes between two samples is not seen.
    /// </summary>
    [Theory]
    [InlineData("eu")]
    [InlineData("ny")]
    [InlineData("us")]
    [InlineData("as")]
    public void AThreeMinuteRunGrowsNoPool(string location)
    {
        var settings = new EngineSettings { [UIStartPage.AutoPlaySetting] = location };
        using var host = new HeadlessHost(settings);
        Directory.CreateDirectory(host.Context.App.PersistentDataPath);
        UIStartPage.ResetAutoPlay();
        ContentRegistry.RegisterAll();
        Scenes.Load(PreloaderScene.Name);

        var kinds = new HashSet<ObjectType>();
        int most = 0;
        for (int second = 0; second < 180; second++)
        {
            // Repeated before each round because the player may not exist yet in the early ones,
            // and a car that appears later has its colliders on until the next pass.
            foreach (var c in World.FindByTag(TorvanGameplay.PlayerTag)?.GetComponentsInChildren<Collider>(true) ?? Array.Empty<Collider>()) c.Enabled = false;
            host.Step(60);
            var spawner = World.FindFirst<TorvanSpawnManager>();
            if (spawner is null) continue;
            most = Math.Max(most, spawner.opponents.Count);
            // The truth test skips entries whose object is already destroyed.
            foreach (var o in spawner.opponents) if (o) kinds.Add(o.GetComponent<SpawnableObjectType>()!.type);
        }

        Assert.Equal(location == "eu" ? 1 : 2, RoadRig.LogLinesWith("Pools filled:").Count());
        // No growth line means the filled pools covered the demand, so objects came back fast
        // enough to be used again.
        Assert.Empty(RoadRig.LogLinesWith("Pool grew:"));
        Assert.Empty(RoadRig.LogLinesWith("Pool content:"));
        Assert.Empty(RoadRig.LogLinesWith("ERROR"));
        // The peak of the samples has a floor as well as a ceiling: below 8 the road was nearly
        // empty, and above 100 objects were piling up.
        Assert.InRange(most, 8, 100);
        Assert.Contains(ObjectType.TrafficVehicle, kinds);
        Assert.Contains(ObjectType.Checkpoint, kinds);
        // Either money kind will do, since which of them is placed may differ from run to run.
        Assert.True(kinds.Contains(ObjectType.BonusMoney) || kinds.Contains(ObjectType.BonusMoneyBig));
        if (location == "ny") Assert.Contains(ObjectType.RoadWork, kinds);
        if (location == "us") Assert.Contains(ObjectType.CentralGuardRail, kinds);
    }
}
