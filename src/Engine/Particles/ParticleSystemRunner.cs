/*
 * Keeps the list of registered particle systems, advances them once per step and turns their live
 * particles into quads for a camera. Particles registers itself on activation and unregisters on
 * deactivation or destruction, and its systemIndex mirrors its slot in the list, with -1 meaning
 * not registered. Step sorts the list before simulating, and CollectDraws walks it in that order,
 * reading the results without advancing time.
 */
namespace Engine;

/// <summary>Steps the active particle systems in the animation phase, after clips, and draws them as camera-facing quads.</summary>
public sealed class ParticleSystemRunner : IDrawSource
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
        // The stored slot is only a shortcut: if it no longer holds p, a search finds the real
        // one, so the wrong system is never removed.
        if (i >= systems.Count || !ReferenceEquals(systems[i], p)) i = systems.IndexOf(p);
        if (i < 0) return;
        systems.RemoveAt(i);
        // Later systems moved down one slot, so their stored indices must follow.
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
        // The loop runs over a copy, so systems can register or unregister meanwhile without
        // shifting it; newcomers wait for the next step.
        systems.CopyTo(scratch);
        for (int i = 0; i < n; i++)
        {
            var p = scratch[i];
            // Emptied so that the scratch array does not keep a removed system reachable.
            scratch[i] = null!;
            if (p.systemIndex < 0 || p.destroyed) continue;
            try { p.Simulate(scaledDelta); }
            catch (Exception e) { ctx.World.Report(e, p, "particle step"); }
        }
    }

    private static Material? defaultMaterial;

    /// <summary>A soft round dot, blended additively: used by systems without a material of their own.</summary>
    public static Material DefaultMaterial => defaultMaterial ??= MakeDefaultMaterial();

    private static Material MakeDefaultMaterial()
    {
        const int n = 32;
        var tex = new Texture2D(n, n) { FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Maps pixel centres to -1..1: x = 0 gives -0.96875 and x = 15 gives -0.03125.
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                // Alpha falls from the centre to 0 at radius 1; corners lie beyond that, so the
                // clamp stops them going negative before the squaring.
                float a = MathX.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        tex.Apply();
        var m = Material.CreateSprite(BlendMode.Additive);
        m.MainTexture = tex;
        return m;
    }

    public void CollectDraws(Camera camera, DrawList list)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            if (p.destroyed || !list.Sees(p.SceneObject.Layer)) continue;
            // For local-space systems this getter recomputes world positions if the transform
            // changed after the step.
            var live = p.LiveParticles;
            if (live.Length == 0) continue;
            var material = p.Material ?? DefaultMaterial;
            list.UseGroupOf(p.Transform);
            var quads = list.AddQuads(live.Length, material, material.MainTexture, p.Transform.Position, 0, p.SortingOrder);
            Vec3 right = list.CameraRight, up = list.CameraUp;
            for (int k = 0; k < live.Length; k++)
            {
                ref readonly var q = ref live[k];
                Vec3 r = right * (q.Size * 0.5f), u = up * (q.Size * 0.5f);
                // Four vertices per particle, from bottom left through bottom right and top right
                // to top left; particle 2 fills 8 to 11.
                int v = k * 4;
                quads[v] = new QuadVertex(q.Position - r - u, new Vec2(0, 0), q.Color);
                quads[v + 1] = new QuadVertex(q.Position + r - u, new Vec2(1, 0), q.Color);
                quads[v + 2] = new QuadVertex(q.Position + r + u, new Vec2(1, 1), q.Color);
                quads[v + 3] = new QuadVertex(q.Position - r + u, new Vec2(0, 1), q.Color);
            }
        }
    }
}
