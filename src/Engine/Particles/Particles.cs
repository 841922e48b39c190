namespace Engine;

/// <summary>One live particle as the renderer sees it.</summary>
public struct Particle
{
    /// <summary>World-space position and velocity.</summary>
    public Vec3 Position;
    public Vec3 Velocity;
    public float Size;
    public Color Color;
    public float RemainingLifetime;
    public float StartLifetime;

    // Simulation state, in the system's simulation space.
    internal Vec3 SimPosition;
    internal Vec3 SimVelocity;
    internal float StartSize;
    internal Color StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => StartLifetime > 0f ? 1f - RemainingLifetime / StartLifetime : 1f;
}

/// <summary>
/// A CPU particle system: emits over time and in bursts from a shape, ages, falls with gravity and fades
/// over each particle's lifetime, on scaled time in the animation phase (after clips). Activation restarts a
/// system that plays on activation from time 0; hiding stops and clears it. Particles live in a fixed buffer
/// of <see cref="MaxParticles"/>, so a running system allocates nothing.
/// </summary>
public sealed class Particles : Behaviour
{
    /// <summary>Gravity in world space before the modifier.</summary>
    public static readonly Vec3 Gravity = new(0f, -9.81f, 0f);

    // ---- timing
    /// <summary>Seconds per cycle of emission.</summary>
    public float Duration = 5f;
    public bool Loop = true;
    public bool PlayOnActivate = true;

    // ---- start values
    public FloatRange StartDelay = 0f;
    public FloatRange StartLifetime = 5f;
    public FloatRange StartSpeed = 5f;
    public FloatRange StartSize = 1f;
    public ColorRange StartColor = Color.White;

    // ---- emission
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;
    public List<ParticleBurst> Bursts = new();
    public float GravityModifier;
    public EmitterShape Shape = EmitterShape.Cone(25f, 1f);
    public SimulationSpace SimulationSpace = SimulationSpace.Local;

    // ---- over lifetime (evaluated at the normalised age, multiplying the start values)
    public Curve? SizeOverLifetime;
    public Gradient? ColorOverLifetime;

    // ---- drawing
    public int SortingOrder;

    /// <summary>Material of the quads; null draws the built-in soft dot.</summary>
    public Material? Material;

    [Content] private int maxParticles = 1000;

    private Particle[] buffer = Array.Empty<Particle>();
    private int count;
    private Rng? rng;
    private bool playing;
    private bool emitting;
    private float time;
    private float delayLeft;
    private bool delayPending;
    private double emitCredit;
    private Mat4 positionsMatrix;
    private bool positionsValid;
    internal int systemIndex = -1;

    private const int MaxCyclesPerStep = 16;

    /// <summary>Capacity of the particle buffer (1 to 100000); particles beyond it are not emitted.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            int v = Math.Clamp(value, 1, 100_000);
            if (v == maxParticles) return;
            maxParticles = v;
            if (buffer.Length > v) Array.Resize(ref buffer, v);
            if (count > v) count = v;
        }
    }

    public bool IsPlaying => playing;

    /// <summary>True while playing and inside the emission time (not yet stopped, not past a one-shot's duration).</summary>
    public bool IsEmitting => playing && emitting;

    /// <summary>Playing, or still showing particles.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    /// <summary>The live particles, positions in world space, for drawing.</summary>
    public ReadOnlySpan<Particle> LiveParticles
    {
        get
        {
            if (count > 0 && SimulationSpace == SimulationSpace.Local && !destroyed && owner is not null)
            {
                var m = Transform.LocalToWorldMatrix;
                if (!positionsValid || !(m == positionsMatrix)) RefreshWorldPositions(m);
            }
            return buffer.AsSpan(0, count);
        }
    }

    // ------------------------------------------------------------------ operations

    /// <summary>Starts emitting from time 0 (after the start delay); a playing system goes on as it is.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(Transform, static p => p.PlaySelf());
    }

    /// <summary>Stops emitting; live particles go on until their lifetime ends.</summary>
    public void Stop(bool withChildren = true)
    {
        StopSelf();
        if (withChildren) ForChildren(Transform, static p => p.StopSelf());
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        ClearSelf();
        if (withChildren) ForChildren(Transform, static p => p.ClearSelf());
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (destroyed || n <= 0) return;
        int firstNew = count;
        for (int i = 0; i < n; i++) if (!EmitOne()) break;
        UpdateLooks(firstNew);
    }

    private void PlaySelf()
    {
        if (playing || destroyed) return;
        rng ??= Rng.CreateIndependent();
        playing = true;
        emitting = true;
        time = 0f;
        emitCredit = 0;
        // Drawn at the first step, so settings made right after AddComponent on a live object count.
        delayPending = true;
        delayLeft = 0f;
    }

    private void StopSelf()
    {
        playing = false;
        emitting = false;
    }

    private void ClearSelf()
    {
        count = 0;
        positionsValid = false;
    }

    /// <summary>Clears and plays from time 0.</summary>
    private void Restart()
    {
        StopSelf();
        ClearSelf();
        PlaySelf();
    }

    private static void ForChildren(Transform t, Action<Particles> action)
    {
        for (int i = 0; i < t.children.Count; i++)
        {
            var child = t.children[i];
            if (child.destroyed) continue;
            var comps = child.owner.components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is Particles p && !p.destroyed) action(p);
            ForChildren(child, action);
        }
    }

    // ------------------------------------------------------------------ lifecycle

    internal override void EngineCreated()
    {
        rng ??= Rng.CreateIndependent();
        ReserveBuffer();
    }

    internal override void EngineCloned(Component source) => ReserveBuffer();

    /// <summary>
    /// Sizes the buffer when the system is made (with its scene, or when a pool is filled) for as many particles as
    /// its settings can have alive at once, so that its first show during a run allocates nothing. Scripted
    /// emissions beyond that grow it.
    /// </summary>
    private void ReserveBuffer()
    {
        if (buffer.Length > 0) return;
        double life = Math.Max(0f, Math.Max(StartLifetime.Min, StartLifetime.Max));
        int burst = 0;
        foreach (var b in Bursts) burst += Math.Max(0, b.Count);
        double cycles = Loop && Duration > 0f ? Math.Ceiling(life / Duration) + 1 : 1;
        double alive = Math.Ceiling(Math.Max(0f, EmissionRate) * life * 1.25) + burst * cycles + 8;
        buffer = new Particle[(int)Math.Clamp(alive, 1, maxParticles)];
    }

    internal override void EngineActivated()
    {
        owner.World.Context.Particles.Register(this);
        if (PlayOnActivate) Restart();
    }

    internal override void EngineDeactivated()
    {
        owner.World.Context.Particles.Unregister(this);
        // Hidden (not merely disabled): the effect ends, so the next show starts afresh.
        if (!owner.ActiveInHierarchy)
        {
            StopSelf();
            ClearSelf();
        }
    }

    internal override void EngineDestroyed() => owner.World.Context.Particles.Unregister(this);

    // ------------------------------------------------------------------ simulation

    /// <summary>One step on scaled time: age and move the live particles, then emit the new ones.</summary>
    internal void Simulate(float dt)
    {
        if (!playing && count == 0) return;
        if (dt > 0f) Integrate(dt);
        int firstNew = count;
        if (playing && emitting && dt > 0f) RunEmission(dt);
        if (dt > 0f || firstNew != count) UpdateLooks(0);
        if (playing && !emitting && count == 0) playing = false;
    }

    private void Integrate(float dt)
    {
        Vec3 g = Gravity * (GravityModifier * dt);
        if (SimulationSpace == SimulationSpace.Local && g.SqrMagnitude > 0f) g = Transform.WorldToLocalMatrix.MultiplyVector(g);
        var buf = buffer;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref buf[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.SimVelocity += g;
            p.SimPosition += p.SimVelocity * dt;
            if (w != i) buf[w] = p;
            w++;
        }
        count = w;
    }

    private void RunEmission(float dt)
    {
        if (delayPending)
        {
            delayPending = false;
            delayLeft = MathF.Max(0f, StartDelay.Sample(rng ??= Rng.CreateIndependent()));
        }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft;
            delayLeft = 0f;
        }
        float duration = MathF.Max(0.0001f, Duration);
        float rate = MathF.Max(0f, EmissionRate);
        float remaining = dt;
        for (int cycle = 0; cycle < MaxCyclesPerStep && remaining > 0f; cycle++)
        {
            float from = time;
            float to = MathF.Min(duration, from + remaining);
            bool reachedEnd = from + remaining >= duration;
            remaining -= to - from;

            EmitBursts(from, to, reachedEnd && !Loop);
            emitCredit += rate * (double)(to - from);
            int n = (int)emitCredit;
            if (n > 0)
            {
                emitCredit -= n;
                for (int i = 0; i < n; i++) if (!EmitOne()) break;
            }
            time = to;

            if (!reachedEnd) break;
            if (!Loop)
            {
                emitting = false;
                break;
            }
            time = 0f;
        }
    }

    /// <summary>Bursts whose time falls in [from, to), and at the end of a one-shot cycle also those at its end.</summary>
    private void EmitBursts(float from, float to, bool includeEnd)
    {
        var bursts = Bursts;
        if (bursts is null) return;
        for (int i = 0; i < bursts.Count; i++)
        {
            var b = bursts[i];
            bool hit = (b.Time >= from && b.Time < to) || (includeEnd && b.Time == to);
            if (!hit) continue;
            for (int k = 0; k < b.Count; k++) if (!EmitOne()) return;
        }
    }

    private bool EmitOne()
    {
        if (count >= maxParticles) return false;
        if (count >= buffer.Length) Array.Resize(ref buffer, Math.Min(maxParticles, Math.Max(16, buffer.Length * 2)));
        rng ??= Rng.CreateIndependent();
        var r = rng;

        Shape.Sample(r, out Vec3 pos, out Vec3 dir);
        float life = StartLifetime.Sample(r);
        float speed = StartSpeed.Sample(r);
        float size = StartSize.Sample(r);
        Color color = StartColor.Sample(r);
        if (!(life > 0f)) return true;

        Vec3 vel = dir * speed;
        if (SimulationSpace == SimulationSpace.World)
        {
            var m = Transform.LocalToWorldMatrix;
            pos = m.MultiplyPoint3x4(pos);
            vel = Transform.TransformDirection(vel);
        }
        ref var p = ref buffer[count++];
        p = default;
        p.SimPosition = pos;
        p.SimVelocity = vel;
        p.RemainingLifetime = life;
        p.StartLifetime = life;
        p.StartSize = size;
        p.StartColor = color;
        return true;
    }

    /// <summary>Size, colour and world position of the particles from <paramref name="from"/> on.</summary>
    private void UpdateLooks(int from)
    {
        var buf = buffer;
        var sizeCurve = SizeOverLifetime;
        var gradient = ColorOverLifetime;
        bool local = SimulationSpace == SimulationSpace.Local;
        Mat4 m = local ? Transform.LocalToWorldMatrix : default;
        for (int i = from; i < count; i++)
        {
            ref var p = ref buf[i];
            float age = p.NormalizedAge;
            p.Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(age);
            p.Color = gradient is null ? p.StartColor : p.StartColor * gradient.Evaluate(age);
            if (local)
            {
                p.Position = m.MultiplyPoint3x4(p.SimPosition);
                p.Velocity = m.MultiplyVector(p.SimVelocity);
            }
            else
            {
                p.Position = p.SimPosition;
                p.Velocity = p.SimVelocity;
            }
        }
        if (local)
        {
            positionsMatrix = m;
            positionsValid = true;
        }
    }

    private void RefreshWorldPositions(Mat4 m)
    {
        var buf = buffer;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref buf[i];
            p.Position = m.MultiplyPoint3x4(p.SimPosition);
            p.Velocity = m.MultiplyVector(p.SimVelocity);
        }
        positionsMatrix = m;
        positionsValid = true;
    }
}
