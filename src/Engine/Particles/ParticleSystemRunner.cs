namespace Engine;

/// <summary>Steps the active particle systems in the animation phase, after clips.</summary>
public sealed class ParticleSystemRunner
{
    private readonly EngineContext ctx;
    private readonly List<Particles> systems = new();
    private Particles[] scratch = new Particles[16];

    internal ParticleSystemRunner(EngineContext ctx) => this.ctx = ctx;

    /// <summary>Systems that are active and enabled, in run order, then hierarchy order (as of the last step); the renderer draws their live particles.</summary>
    public IReadOnlyList<Particles> ActiveSystems => systems;

    internal void Register(Particles p)
    {
        if (p.systemIndex >= 0) return;
        p.systemIndex = systems.Count;
        systems.Add(p);
    }

    internal void Unregister(Particles p)
    {
        int i = p.systemIndex;
        if (i < 0) return;
        p.systemIndex = -1;
        if (i >= systems.Count || !ReferenceEquals(systems[i], p)) i = systems.IndexOf(p);
        if (i < 0) return;
        systems.RemoveAt(i);
        for (int k = i; k < systems.Count; k++) systems[k].systemIndex = k;
    }

    /// <summary>Simulates every active system by the scaled frame time.</summary>
    internal void Step(float scaledDelta)
    {
        int n = systems.Count;
        if (n == 0) return;
        ctx.World.EnsureHierarchyOrder();
        BehaviourOrder.Sort(systems);
        for (int i = 0; i < n; i++) systems[i].systemIndex = i;
        if (scratch.Length < n) scratch = new Particles[Math.Max(n, scratch.Length * 2)];
        systems.CopyTo(scratch);
        for (int i = 0; i < n; i++)
        {
            var p = scratch[i];
            scratch[i] = null!;
            if (p.systemIndex < 0 || p.destroyed) continue;
            try { p.Simulate(scaledDelta); }
            catch (Exception e) { ctx.World.Report(e, p, "particle step"); }
        }
    }
}
