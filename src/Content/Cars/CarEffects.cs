/*
 * Builds particle templates in code and offers them through public fields. Create fills every
 * field, so an instance made with new alone still holds nulls. Fx makes an object with the common
 * settings and then runs a setup callback over it; Streaks and Flames are such callbacks shared by
 * several effects. Trail makes the draft trails from a small table, and SetTrails passes them to
 * the run controller. CarLibrary keeps one instance per engine and points each car's PlayerFx at
 * it, so changing a template affects all cars of that engine.
 */
namespace Torvan.Content;

/// <summary>
/// The effect templates every car copies under its anchors, and the six draft trails. Templates have no colliders
/// and sit on the player's layer.
/// </summary>
public sealed class CarEffects
{
    public Particles TurboExplosionRef = null!, LandExplosionRef = null!, DirtDustRef = null!, SlipStreamRef = null!;
    public Particles RearTurboBoostRef = null!, FrontTurboBoostRef = null!, FrontDraftRef = null!, RearDraftRef = null!;
    /// <summary>
    /// Held as scene objects, not as particle systems. All three play on activation, so activating
    /// the object is enough to start the effect.
    /// </summary>
    public SceneObject MagnetFxRef = null!, BrokenShieldRef = null!, ShieldRef = null!;
    public readonly Particles[] Trails = new Particles[6];

    /// <summary>Gives the run controller the six trail templates its cars' draft copies.</summary>
    public void SetTrails(TorvanGameplay gameplay)
    {
        // The array counts from 0 and the controller's fields from 1, so field n takes index n -
        // 1. The array must already be filled by Create, or these reads fail on null.
        gameplay.slipstreamFX_1 = Trails[0].SceneObject;
        gameplay.slipstreamFX_2 = Trails[1].SceneObject;
        gameplay.slipstreamFX_3 = Trails[2].SceneObject;
        gameplay.slipstreamFX_4 = Trails[3].SceneObject;
        gameplay.slipstreamFX_5 = Trails[4].SceneObject;
        gameplay.slipstreamFX_6 = Trails[5].SceneObject;
    }

    public static CarEffects Create()
    {
        var e = new CarEffects();
        e.TurboExplosionRef = Fx("TurboExplosion", new Color(1f, 0.7f, 0.25f), false, p =>
        {
            // A one-shot: with a rate of 0 the burst of 60 at time 0 is the sole source, and
            // without looping the effect ends by itself. The landing and broken shield effects
            // work the same way with bursts of 50 and 40.
            p.Loop = false; p.Duration = 0.6f; p.EmissionRate = 0f; p.Bursts.Add(new ParticleBurst(0f, 60));
            p.StartSpeed = new FloatRange(6f, 12f); p.StartSize = new FloatRange(0.4f, 0.9f); p.StartLifetime = new FloatRange(0.3f, 0.6f);
            p.Shape = EmitterShape.Sphere(0.6f);
        });
        e.LandExplosionRef = Fx("LandExplosion", new Color(0.75f, 0.68f, 0.55f, 0.8f), false, p =>
        {
            p.Loop = false; p.Duration = 0.8f; p.EmissionRate = 0f; p.Bursts.Add(new ParticleBurst(0f, 50));
            p.StartSpeed = new FloatRange(4f, 8f); p.StartSize = new FloatRange(0.6f, 1.2f); p.StartLifetime = new FloatRange(0.5f, 0.9f);
            p.Shape = EmitterShape.Cone(85f, 1.5f);
        });
        e.DirtDustRef = Fx("DirtDust", new Color(0.55f, 0.45f, 0.3f, 0.6f), false, p =>
        {
            p.EmissionRate = 30f; p.StartSpeed = new FloatRange(1f, 3f); p.StartSize = new FloatRange(0.5f, 1f); p.StartLifetime = 0.8f;
            // World space leaves the dust where it was emitted while the car drives on.
            p.Shape = EmitterShape.Cone(40f, 0.8f); p.SimulationSpace = SimulationSpace.World;
        });
        e.SlipStreamRef = Fx("SlipStream", new Color(0.6f, 0.85f, 1f, 0.7f), false, Streaks(40f, 1.2f));
        e.RearTurboBoostRef = Fx("RearTurboBoost", new Color(1f, 0.5f, 0.1f), false, Flames);
        e.FrontTurboBoostRef = Fx("FrontTurboBoost", new Color(0.4f, 0.6f, 1f), false, Flames);
        // Plays as soon as its object is activated, whereas the rear draft has to be started.
        e.FrontDraftRef = Fx("FrontDraft", new Color(0.85f, 0.92f, 1f, 0.6f), true, Streaks(30f, 1f));
        e.RearDraftRef = Fx("RearDraft", new Color(0.85f, 0.92f, 1f, 0.6f), false, Streaks(20f, 0.8f));

        e.MagnetFxRef = Fx("MagnetFx", new Color(1f, 0.85f, 0.2f, 0.7f), true, p =>
        {
            // A rate of 25 and a life of 0.8 s keep about 20 particles alive around the car.
            p.EmissionRate = 25f; p.StartSpeed = 0.3f; p.StartSize = new FloatRange(0.3f, 0.6f); p.StartLifetime = 0.8f;
            p.Shape = EmitterShape.Sphere(2f);
        }).SceneObject;
        e.BrokenShieldRef = Fx("BrokenShield", new Color(0.5f, 0.85f, 1f), true, p =>
        {
            p.Loop = false; p.Duration = 0.5f; p.EmissionRate = 0f; p.Bursts.Add(new ParticleBurst(0f, 40));
            p.StartSpeed = new FloatRange(3f, 7f); p.StartSize = new FloatRange(0.15f, 0.35f); p.StartLifetime = 0.6f;
            p.GravityModifier = 0.6f; p.Shape = EmitterShape.Sphere(1.8f);
        }).SceneObject;

        // The shield is particle systems only: the first a slow translucent shell, so a stopped shield shows nothing.
        var shell = Fx("Shield", new Color(0.35f, 0.75f, 1f, 0.25f), true, p =>
        {
            // At a speed of 0.05 for 1.2 s a particle drifts only 0.06 from where it starts on the
            // emitter, so the 48 or so alive at once look like a still shell.
            p.EmissionRate = 40f; p.StartSpeed = 0.05f; p.StartSize = new FloatRange(1.2f, 1.8f); p.StartLifetime = 1.2f;
            p.Shape = EmitterShape.Sphere(2.2f);
        });
        // Set up by hand because Fx would make a separate template. As a child of the shell it is
        // copied along with it, and it needs its own layer, colour and play setting.
        var glints = shell.SceneObject.CreateChild("ShieldGlints");
        glints.Layer = Layers.Player;
        var g = glints.AddComponent<Particles>();
        g.PlayOnActivate = true; g.EmissionRate = 15f; g.StartSpeed = 0.2f; g.StartSize = 0.2f; g.StartLifetime = 0.6f;
        g.StartColor = new Color(0.8f, 0.95f, 1f); g.Shape = EmitterShape.Sphere(2.2f);
        e.ShieldRef = shell.SceneObject;

        for (int i = 0; i < 6; i++) e.Trails[i] = Trail(i + 1);
        return e;
    }

    /// <summary>
    /// Returns a callback that remembers its rate and size. The size is a base of which particles
    /// take 20 to 35 %: 1.2 gives 0.24 to 0.42.
    /// </summary>
    private static Action<Particles> Streaks(float rate, float size) => p =>
    {
        p.EmissionRate = rate; p.StartSpeed = new FloatRange(8f, 14f); p.StartSize = new FloatRange(size * 0.2f, size * 0.35f);
        p.StartLifetime = 0.35f; p.Shape = EmitterShape.Box(new Vec3(2f, 1.2f, 0.2f));
    };

    private static void Flames(Particles p)
    {
        p.EmissionRate = 60f; p.StartSpeed = new FloatRange(3f, 6f); p.StartSize = new FloatRange(0.25f, 0.45f);
        p.StartLifetime = 0.2f; p.Shape = EmitterShape.Cone(10f, 0.08f);
    }

    /// <summary>A particle template on the player's layer, drawn with the engine's soft dot.</summary>
    private static Particles Fx(string name, Color colour, bool playOnActivate, Action<Particles> setup)
    {
        var o = Templates.Create(name);
        o.Layer = Layers.Player;
        var p = o.AddComponent<Particles>();
        p.PlayOnActivate = playOnActivate;
        p.StartColor = colour;

        // White to transparent white changes only the opacity, so the tint stays with StartColor.
        // The setup callback runs after these defaults and can override them.
        p.ColorOverLifetime = Gradient.TwoColor(Color.White, new Color(1f, 1f, 1f, 0f));
        setup(p);
        return p;
    }

    /// <summary>"Fx_Slipstream1" … "Fx_Slipstream6": streaks, wide streaks, flames, plasma, sparks, arcs; modest base sizes.</summary>
    private static Particles Trail(int n)
    {
        // Size and speed are upper bounds, with 70 % as the lower bound: trail 5 gets speeds of
        // 6.3 to 9 and sizes of 0.056 to 0.08. The last arm serves trail 6.
        var (colour, size, speed, rate) = n switch
        {
            1 => (new Color(1f, 1f, 1f, 0.8f), 0.12f, 6f, 40f),
            2 => (new Color(0.9f, 0.95f, 1f, 0.7f), 0.22f, 5f, 35f),
            3 => (new Color(1f, 0.55f, 0.15f), 0.3f, 4f, 45f),
            4 => (new Color(0.3f, 0.5f, 1f), 0.28f, 4f, 45f),
            5 => (new Color(1f, 0.85f, 0.35f), 0.08f, 9f, 60f),
            _ => (new Color(0.6f, 0.8f, 1f), 0.1f, 7f, 50f),
        };
        var fx = Fx("Fx_Slipstream" + n, colour, false, p =>
        {
            p.EmissionRate = rate; p.StartSpeed = new FloatRange(speed * 0.7f, speed); p.StartSize = new FloatRange(size * 0.7f, size);
            // Trails 5 and 6 spray in a wide cone, while the other four stay in a narrow stream.
            p.StartLifetime = 0.4f; p.Shape = EmitterShape.Cone(n == 5 || n == 6 ? 25f : 6f, 0.2f);
            p.SimulationSpace = SimulationSpace.World;
        });
        // Emit backwards, away from the car.
        fx.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        if (n == 1)
        {
            // Trail 1 gets a second emitter with the same rate, which doubles its particles. As a
            // child it also takes on the half turn made above.
            var side = fx.SceneObject.CreateChild("fx_1");
            side.Layer = Layers.Player;
            var p = side.AddComponent<Particles>();
            p.PlayOnActivate = false; p.EmissionRate = rate; p.StartSpeed = new FloatRange(speed * 0.7f, speed);
            p.StartSize = new FloatRange(size * 0.7f, size); p.StartLifetime = 0.4f; p.StartColor = colour;
            p.Shape = EmitterShape.Cone(6f, 0.2f); p.SimulationSpace = SimulationSpace.World;
        }
        return fx;
    }
}
