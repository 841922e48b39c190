/*
 * Checks the built car content: the templates' components, child paths, tags and layer, the
 * loudness of the sound clips and the naming of the trails. The theories run once per id supplied
 * by Cars, so a car added to CarLibrary.CarIds is covered by them, though the expected count must
 * be raised by hand. CarContentTests holds a headless host for each test case and closes it in
 * Dispose. CarCatalogueTests needs the data loader as well, so it builds a CarFixture without
 * starting the run.
 */
using Torvan.Content;

namespace Torvan.Tests.Actors;

/// <summary>The twenty car templates and their sounds, as the run, the garage and the road actors rely on them.</summary>
public class CarContentTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The test runner reads this static member without an instance of the class, so it lists ids
    /// only and leaves building the templates to the tests.
    /// </summary>
    public static TheoryData<TorvanGameplay.CarId> Cars()
    {
        var d = new TheoryData<TorvanGameplay.CarId>();
        foreach (var id in CarLibrary.CarIds) d.Add(id);
        return d;
    }

    [Fact]
    public void TheLibraryHoldsTheTwentyCarsInCarNumberOrderPerLocation()
    {
        Assert.Equal(20, CarLibrary.CarIds.Count());
        Assert.Equal(new[] { "Car_1_europe", "Car_2_europe", "Car_3_europe", "Car_4_europe", "Car_5_europe" }, CarLibrary.Tier("europe").Select(t => t.Name));
        Assert.Equal(5, CarLibrary.Tier("muscle").Length);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void EachTemplateHasItsComponentsInOrderAndItsNamedChildren(TorvanGameplay.CarId id)
    {
        var car = CarLibrary.Template(id)!;
        Assert.Equal(id.ToString(), car.Name);
        Assert.Equal("Untagged", car.Tag);
        // Transform is filtered out so that indexes 0 to 2 mean body, box and sound source; the
        // exact type checks below make the later casts hold.
        var components = car.GetComponents<Component>().Where(c => c is not Transform).ToArray();
        Assert.IsType<Body>(components[0]);
        Assert.IsType<BoxCollider>(components[1]);
        Assert.IsType<SoundSource>(components[2]);
        var body = (Body)components[0];
        Assert.Equal(100f, body.Mass);
        Assert.False(body.UseGravity);
        // With gravity off and height and rotation frozen, physics can move the car only along X
        // and Z.
        Assert.Equal(BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation, body.Constraints);
        var box = (BoxCollider)components[1];
        // The box is 1.4 high and centred at 0.2, so it reaches from 0.2 - 0.7 = -0.5 up to 0.9.
        // Its underside is level with the shadow offset checked at the end.
        Assert.Equal(new Vec3(1.9f, 1.4f, 4.4f), box.Size);
        Assert.Equal(new Vec3(0f, 0.2f, 0f), box.Center);
        Assert.True(((SoundSource)components[2]).Loop);
        Assert.Equal(id, car.GetComponent<PlayerKinematics>()!.carId);

        foreach (var path in CarLibrary.Anchors.Concat(new[] { "PlayerCar", "player/ROOT", "HeadLight_L", "HeadLight_R", "PlayerCar/veh_shadow" })
                     .Concat(CarModels.WheelNames.Select(w => "PlayerCar/" + w)))
            Assert.True(car.Transform.Find(path) != null, path);
        Assert.All(new[] { "HeadLight_L", "HeadLight_R" }, n => Assert.Equal("TunnelLights", car.Transform.Find(n)!.SceneObject.Tag));
        Assert.Equal(4, car.GetComponentsInChildren<PlayerWheelsRotation>(true).Length);
        var shadow = car.GetComponentInChildren<PlayerShadow>(true)!;
        Assert.Same(car, shadow.playerRef);
        Assert.Equal(-0.5f, shadow.shadowVerticalOffset);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void OnlyTheRootCollidesAndEverythingSitsOnThePlayerLayer(TorvanGameplay.CarId id)
    {
        var car = CarLibrary.Template(id)!;
        // One collider in the whole hierarchy, together with one found on the root, proves that no
        // child has its own.
        Assert.Single(car.GetComponentsInChildren<Collider>(true));
        Assert.NotNull(car.GetComponent<Collider>());
        foreach (var t in Descendants(car.Transform))
        {
            // The running car is looked up by the tag "Player", so a template part carrying it
            // could be found in its place.
            Assert.NotEqual("Player", t.SceneObject.Tag);
            Assert.Equal(Layers.Player, t.SceneObject.Layer);
        }
    }

    /// <summary>
    /// Walks depth first and yields the starting transform before its children, so the root is
    /// checked too.
    /// </summary>
    private static IEnumerable<Transform> Descendants(Transform t)
    {
        yield return t;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var d in Descendants(t.GetChild(i))) yield return d;
    }

    [Fact]
    public void EngineLoopsAreSeamlessAndQuieterThanTheEffects()
    {
        var s = CarLibrary.Sounds;
        foreach (var clip in new[] { s.EngineEurope, s.EngineAmerican, s.EngineOriental, s.EngineMuscle })
        {
            var d = clip.Data;
            Assert.Equal(44100, clip.SampleRate);
            // The sample after the last one is the first one again: the jump at the seam is no larger than a step inside.
            float seam = MathF.Abs(d[0] - d[^1]);
            float largestStep = 0f;
            for (int i = 1; i < d.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(d[i] - d[i - 1]));
            Assert.True(seam <= largestStep * 1.01f, clip.Name);
            // The lower bound catches a silent loop; the upper one keeps it at least 3.5 times
            // below the effects' peak constant.
            Assert.InRange(Peak(clip), 0.05f, CarSounds.EffectPeak / 3.5f);
        }
        foreach (var clip in s.Hits.Concat(new[] { s.TurboStart, s.DraftStart, s.DirtLoop }))
            Assert.InRange(Peak(clip), 0.1f, 0.708f);
    }

    [Fact]
    public void TheSixTrailsAreNamedAndStopped()
    {
        var trails = CarLibrary.Effects.Trails;
        for (int i = 0; i < 6; i++)
        {
            // Names count from 1 while the array counts from 0: trails[0] is "Fx_Slipstream1".
            Assert.Equal("Fx_Slipstream" + (i + 1), trails[i].SceneObject.Name);
            Assert.False(trails[i].PlayOnActivate);
        }
        Assert.NotNull(trails[0].Transform.Find("fx_1"));
    }

    /// <summary>
    /// Gives the largest absolute sample, so a negative swing counts as much as a positive one; an
    /// empty clip gives 0.
    /// </summary>
    private static float Peak(SoundClip clip)
    {
        float p = 0f;
        foreach (var v in clip.Data) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }
}

/// <summary>The cars' upgrade bounds and names against the built-in catalogue.</summary>
public class CarCatalogueTests
{
    [Fact]
    public void EachCarsUpgradeBoundsAndNameMatchTheBuiltInCatalogue()
    {
        using var f = new CarFixture(start: false);
        var loader = TorvanDataLoader.Instance!;

        foreach (var id in CarLibrary.CarIds)
        {
            var g = CarLibrary.Template(id)!.GetComponent<PlayerGameData>()!;
            var c = loader.GetPlayerData(id);
            // The eight bounds are compared as tuples, by position and without tolerance, so both
            // lists must keep the same order.
            Assert.Equal((c.minAcceleration, c.maxAcceleration, c.minMaxSpeed, c.maxMaxSpeed, c.minResistance, c.maxResistance, c.minTurboSpeed, c.maxTurboSpeed),
                (g.minAcceleration, g.maxAcceleration, g.minMaxSpeed, g.maxMaxSpeed, g.minResistance, g.maxResistance, g.minTurboSpeed, g.maxTurboSpeed));
            // carName is a locale key; getting the same text back is taken to mean that it has no
            // translation.
            Assert.NotEqual(g.carName, loader.GetLocaleString(g.carName));
        }
    }
}
