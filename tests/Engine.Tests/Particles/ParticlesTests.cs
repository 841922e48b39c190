/*
 * Checks the particle system by stepping an engine a known number of frames and comparing counts,
 * positions and colours with values worked out by hand. Most tests start from Quiet, which emits
 * nothing by itself, and switch on only the feature under test. One step is 1/60 second of scaled
 * time, so frame counts stand for times: 30 frames are half a second. The engine field is shared
 * by all steps of a test and disposed after it.
 */
namespace Engine.Tests.Particles;

public sealed class ParticlesTests : IDisposable
{
    private readonly TestEngine engine = new();
    private const float Frame = 1f / 60f;

    public void Dispose() => engine.Dispose();

    /// <summary>A system that only emits what a test asks for, with long-lived motionless particles.</summary>
    private static Engine.Particles Quiet(SceneObject o)
    {
        var p = o.AddComponent<Engine.Particles>();
        p.EmissionRate = 0f;
        // 100 seconds outlasts any run here, so unless a test shortens it, ParticleCount equals
        // the number emitted.
        p.StartLifetime = 100f;
        p.StartSpeed = 0f;
        p.Duration = 1f;
        p.Shape = EmitterShape.Point();
        return p;
    }

    [Theory]
    // Bursts of 5 at 0 s and 3 at 0.5 s in a one-second cycle.
    [InlineData(false, 20, 5)]
    [InlineData(false, 140, 8)]   // a one-shot fires each burst once
    [InlineData(true, 140, 21)]   // looping: 0, 0.5, 1, 1.5, 2 s
    public void Bursts_fire_at_their_times_in_each_cycle(bool loop, int frames, int expected)
    {
        var p = Quiet(World.CreateObject("fx"));
        p.Loop = loop;
        p.Bursts.Add(new ParticleBurst(0f, 5));
        p.Bursts.Add(new ParticleBurst(0.5f, 3));
        // 140 frames are 2.33 seconds. Looping fires 5 + 3 + 5 + 3 + 5 = 21, a one-shot stops at 5
        // + 3 = 8, and 20 frames end before the burst at 0.5.
        engine.Step(frames);
        Assert.Equal(expected, p.ParticleCount);
    }

    [Fact]
    public void Emission_rate_emits_per_second_of_scaled_time()
    {
        var p = Quiet(World.CreateObject("fx"));
        p.Duration = 10f;
        p.EmissionRate = 20f;
        engine.Step(60);
        // One second at 20 a second gives 20, but rounding in the summed frame times may leave the
        // last one still due.
        Assert.InRange(p.ParticleCount, 19, 20);
        engine.Step(30);
        Assert.InRange(p.ParticleCount, 29, 30);
    }

    [Fact]
    public void Start_delay_holds_emission_back()
    {
        var p = Quiet(World.CreateObject("fx"));
        p.StartDelay = 0.5f;
        p.Bursts.Add(new ParticleBurst(0f, 4));
        // 25 frames are 0.42 seconds, short of the delay; ten more reach 0.58. The burst at time 0
        // counts from the end of the delay.
        engine.Step(25);
        Assert.Equal(0, p.ParticleCount);
        engine.Step(10);
        Assert.Equal(4, p.ParticleCount);
    }

    [Fact]
    public void Particles_expire_at_the_end_of_their_lifetime_and_a_one_shot_then_stops_playing()
    {
        var p = Quiet(World.CreateObject("fx"));
        p.Loop = false;
        p.Duration = 0.2f;
        p.StartLifetime = new FloatRange(0.3f, 0.6f);
        p.Bursts.Add(new ParticleBurst(0f, 10));
        // After 0.2 seconds even the shortest life of 0.3 has about 0.1 left; 30 more frames reach
        // 0.7, past the longest of 0.6.
        engine.Step(12);
        Assert.Equal(10, p.ParticleCount);
        foreach (var particle in p.LiveParticles) Assert.InRange(particle.RemainingLifetime, 0.05f, 0.6f);

        engine.Step(30);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsPlaying);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Gravity_modifier_scales_the_fall(float modifier)
    {
        var o = World.CreateObject("fx");
        o.Transform.Position = new Vec3(0, 10, 0);
        var p = Quiet(o);
        p.SimulationSpace = SimulationSpace.World;
        p.GravityModifier = modifier;
        p.Emit(1);
        engine.Step(60);

        float drop = 10f - p.LiveParticles[0].Position.Y;
        float expected = 0.5f * 9.81f * modifier; // one second of free fall
        // Five per cent allows for integrating in steps instead of exactly. The fixed 1e-4 is for
        // a modifier of 0, where the range would otherwise shrink to a single point.
        Assert.InRange(drop, expected * 0.95f - 1e-4f, expected * 1.05f + 1e-4f);
        Assert.Equal(-9.81f * modifier, p.LiveParticles[0].Velocity.Y, 1);
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 5f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void Local_particles_follow_their_emitter_and_world_particles_stay(SimulationSpace space, float expectedX)
    {
        var o = World.CreateObject("fx");
        var p = Quiet(o);
        p.SimulationSpace = space;
        p.Emit(1);
        engine.Step(1);
        // No step follows this move, so LiveParticles must already place local particles by the
        // emitter's new position.
        o.Transform.Position = new Vec3(5, 0, 0);
        Assert.Equal(expectedX, p.LiveParticles[0].Position.X, 4);
    }

    [Fact]
    public void Stop_ends_emission_but_live_particles_run_out_their_lifetime()
    {
        var p = Quiet(World.CreateObject("fx"));
        p.EmissionRate = 60f;
        p.StartLifetime = 1f;
        // Half a second at 60 a second gives about 30 particles, none yet old enough to expire.
        engine.Step(30);
        int alive = p.ParticleCount;
        Assert.True(alive > 20);

        p.Stop();
        Assert.False(p.IsPlaying);
        Assert.Equal(alive, p.ParticleCount);
        engine.Step(10);
        Assert.InRange(p.ParticleCount, 1, alive);
        // With the ten frames before, 70 have passed since Stop, longer than the one-second
        // lifetime of the youngest particle.
        engine.Step(60);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Play_Stop_and_Clear_reach_child_systems_unless_told_otherwise()
    {
        var root = World.CreateObject("fx");
        var parent = Quiet(root);
        // The object in between has no particle system, so the calls must search the whole subtree
        // and not stop at direct children.
        var child = Quiet(root.CreateChild("sparks").CreateChild("inner"));
        parent.EmissionRate = child.EmissionRate = 60f;
        engine.Step(10);

        parent.Clear(withChildren: false);
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(child.ParticleCount > 0);

        parent.Stop();
        Assert.False(child.IsPlaying);
        parent.Play(withChildren: false);
        Assert.True(parent.IsPlaying);
        Assert.False(child.IsPlaying);

        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_simulation()
    {
        var p = Quiet(World.CreateObject("fx"));
        p.EmissionRate = 30f;
        p.StartSpeed = 2f;
        engine.Step(20);
        // Copies the particles, so that later steps can't alter what they are compared with.
        var before = p.LiveParticles.ToArray();

        Time.Scale = 0f;
        engine.Step(30);
        Assert.Equal(before, p.LiveParticles.ToArray());
    }

    [Fact]
    public void The_same_root_seed_gives_the_same_particles()
    {
        Particle[] Run(int seed)
        {
            using var e = new TestEngine(new EngineSettings { ["Seed"] = seed.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            var p = e.Ctx.World.CreateLiveRoot("fx").AddComponent<Engine.Particles>();
            p.Shape = EmitterShape.Cone(30f, 0.5f);
            p.StartSpeed = new FloatRange(1f, 3f);
            p.StartSize = new FloatRange(0.1f, 0.4f);
            p.StartColor = new ColorRange(Color.Red, Color.Blue);
            p.EmissionRate = 40f;
            e.Step(45);
            return p.LiveParticles.ToArray();
        }

        var a = Run(777);
        Assert.True(a.Length > 20);
        Assert.Equal(a, Run(777));
        // Another seed must change the positions, or the equality above would hold for particles
        // that ignore the seed.
        Assert.NotEqual(a.Select(x => x.Position), Run(778).Select(x => x.Position));
        // Run's engines each became current in turn, so the shared one is made current again
        // before it is disposed.
        engine.Ctx.MakeCurrent();
    }

    [Fact]
    public void Hide_then_show_restarts_a_system_that_plays_on_activation()
    {
        var o = World.CreateObject("fx");
        var p = Quiet(o);
        p.Loop = false;
        p.Bursts.Add(new ParticleBurst(0f, 6));
        // 1.5 seconds is past the one-second cycle, so the one-shot has nothing left to emit and a
        // new burst can only come from a restart.
        engine.Step(90);
        Assert.Equal(6, p.ParticleCount);

        o.SetActive(false);
        Assert.Equal(0, p.ParticleCount);
        o.SetActive(true);
        Assert.True(p.IsPlaying);
        Assert.Equal(0f, p.Time);
        engine.Step(1);
        Assert.Equal(6, p.ParticleCount);
    }

    [Fact]
    public void Size_and_colour_follow_the_lifetime_curves()
    {
        var p = Quiet(World.CreateObject("fx"));
        p.StartLifetime = 1f;
        p.StartSize = 2f;
        p.StartColor = new Color(1f, 0.5f, 1f, 1f);
        p.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
        p.ColorOverLifetime = Gradient.TwoColor(Color.White, new Color(1f, 1f, 1f, 0f));
        p.Emit(1);
        // Half of the one-second life: size is 2 × 0.5 = 1 and alpha 1 × 0.5. Green stays at 0.5
        // because the gradient multiplies the start colour instead of replacing it.
        engine.Step(30);

        var particle = p.LiveParticles[0];
        Assert.Equal(0.5f, particle.NormalizedAge, 2);
        Assert.Equal(1f, particle.Size, 2);
        Assert.Equal(0.5f, particle.Color.A, 2);
        Assert.Equal(0.5f, particle.Color.G, 2);
    }

    [Fact]
    public void The_buffer_caps_live_particles_at_MaxParticles()
    {
        var p = Quiet(World.CreateObject("fx"));
        p.MaxParticles = 10;
        // The burst alone overfills the buffer, and the steady rate keeps asking for more; both
        // must respect the cap.
        p.Bursts.Add(new ParticleBurst(0f, 50));
        p.EmissionRate = 100f;
        engine.Step(30);
        Assert.Equal(10, p.ParticleCount);
    }

    [Fact]
    public void Instantiate_copies_the_settings_without_sharing_them()
    {
        var template = Templates.Create("fx");
        var t = Quiet(template);
        t.Bursts.Add(new ParticleBurst(0f, 3));
        t.SizeOverLifetime = Curve.Constant(0f, 1f, 2f);
        t.MaxParticles = 64;

        var copy = World.Instantiate(template).GetComponent<Engine.Particles>()!;
        copy.Bursts.Add(new ParticleBurst(0.5f, 1));
        // The constant curve has two keys, so a curve shared with the template would show three
        // there.
        copy.SizeOverLifetime!.AddKey(0.5f, 9f);

        Assert.Single(t.Bursts);
        Assert.Equal(2, t.SizeOverLifetime.Length);
        Assert.Equal(64, copy.MaxParticles);
        Assert.Equal(100f, copy.StartLifetime.Max);
        engine.Step(1);
        Assert.Equal(3, copy.ParticleCount);
    }

    [Fact]
    public void Steady_state_stepping_allocates_nothing()
    {
        var o = World.CreateObject("fx");
        var p = o.AddComponent<Engine.Particles>();
        p.EmissionRate = 200f;
        p.StartLifetime = new FloatRange(0.5f, 1f);
        p.Duration = 1f;
        p.GravityModifier = 1f;
        p.Bursts.Add(new ParticleBurst(0.25f, 20));
        p.SizeOverLifetime = Curve.EaseInOut(0f, 1f, 1f, 0f);
        p.ColorOverLifetime = Gradient.TwoColor(Color.White, Color.Clear);
        // Two seconds of warm-up pass the longest lifetime and a full cycle, so one-time
        // allocations are over before measuring. Stepping the particles directly keeps the rest of
        // the frame out of the count.
        for (int i = 0; i < 120; i++) engine.Ctx.Particles.Step(Frame);

        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                engine.Ctx.Particles.Step(Frame);
                _ = p.LiveParticles.Length;
            }
        }, attempts: 6);
        Assert.Equal(0, allocated);
        // Shows that the measured steps had real work: 200 a second living 0.5 to 1 second keeps
        // roughly 150 alive.
        Assert.True(p.ParticleCount > 100);
    }
}
