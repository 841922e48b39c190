/*
 * Drives the fireworks manager with a particle template and six placeholders built in the
 * constructor, so no game screen is needed. A test asks for a number of fireworks, steps the host
 * past the delayed bursts, then counts the particle systems in the world. The steps matter,
 * because a call only schedules the bursts and nothing plays until the host moves on.
 */
namespace Torvan.Tests.UI.Screens;

/// <summary>The fireworks manager over a small placeholder set, on the headless host.</summary>
public class FireworksTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TorvanFireworks fireworks;
    private readonly Transform points;

    public FireworksTests()
    {
        fireworks = World.CreateObject("Fireworks").AddComponent<TorvanFireworks>();
        var template = Templates.Create(TorvanFireworks.FireworkName);
        var p = template.AddComponent<Particles>();
        // With this off, a copy stays still until the manager starts it, which the check for none
        // playing right after the call relies on.
        p.PlayOnActivate = false;
        p.Loop = false;
        p.Duration = 0.8f;
        p.Bursts.Add(new ParticleBurst(0f, 20));
        fireworks.fireworksTemplate = template;
        points = World.CreateObject("fireworks").Transform;
        for (int i = 0; i < 6; i++) World.CreateObject("p" + i, points).Transform.LocalPosition = new Vec3(i, 0, 0);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The template is not in this count: six placeholders give 6, and an empty set gives 0.
    /// </summary>
    private int Fireworks() => World.FindAll<Particles>().Length;
    private int Playing() => World.FindAll<Particles>().Count(f => f.IsPlaying);

    [Fact]
    public void RepeatedCallsReuseOneFireworkPerPlaceholder()
    {
        for (int call = 0; call < 3; call++)
        {
            fireworks.StartFireworksEffect(5, points);
            host.Step(90);
        }
        Assert.Equal(6, Fireworks());
        // The total alone could hide two fireworks under one placeholder and none under another.
        for (int i = 0; i < 6; i++) Assert.Equal(1, points.GetChild(i).ChildCount);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(25, 6)]  // more than the placeholders: every placeholder fires once
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void TheCountIsHeldToThePlaceholdersAndEachFiresOnce(int asked, int fired)
    {
        fireworks.StartFireworksEffect(asked, points);
        Assert.Equal(0, Playing());
        host.Step(90); // the first burst 0.5 s later, the rest 0.1 to 0.2 s apart in threes
        // A firework may have ended by now, so one whose time has moved on counts as fired too.
        Assert.Equal(fired, World.FindAll<Particles>().Count(f => f.IsAlive || f.Time > 0f));
        Assert.Equal(-1f, fireworks.fireworksTimer);
    }

    [Fact]
    public void ClearingStopsTheBurstsStillToCome()
    {
        fireworks.StartFireworksEffect(6, points);
        host.Step(32); // the first burst of three only
        fireworks.ClearFireworks();
        host.Step(60);
        Assert.Equal(0, Playing());
        // Particles already thrown by the first burst must be gone as well, not just the systems
        // stopped.
        Assert.Equal(0, World.FindAll<Particles>().Sum(f => f.ParticleCount));
    }

    [Fact]
    public void APlaceholderSetWithoutChildrenFiresNothing()
    {
        var empty = World.CreateObject("none").Transform;
        fireworks.StartFireworksEffect(5, empty);
        fireworks.StartFireworksEffect(5, null);
        host.Step(60);
        Assert.Equal(0, Fireworks());
    }
}
