namespace Engine;

/// <summary>Advances the active clip players in the animation phase, after tweens and before particles.</summary>
public sealed class ClipSystem
{
    private readonly EngineContext ctx;
    private readonly List<ClipPlayer> players = new();
    private ClipPlayer[] scratch = new ClipPlayer[16];

    internal ClipSystem(EngineContext ctx) => this.ctx = ctx;

    /// <summary>Players that are active and enabled.</summary>
    public int ActivePlayerCount => players.Count;

    internal void Register(ClipPlayer p)
    {
        if (p.systemIndex >= 0) return;
        p.systemIndex = players.Count;
        players.Add(p);
    }

    internal void Unregister(ClipPlayer p)
    {
        int i = p.systemIndex;
        if (i < 0) return;
        p.systemIndex = -1;
        if (i >= players.Count || !ReferenceEquals(players[i], p)) i = players.IndexOf(p);
        if (i < 0) return;
        players.RemoveAt(i);
        for (int k = i; k < players.Count; k++) players[k].systemIndex = k;
    }

    /// <summary>Advances every registered player by the scaled frame time, in run order, then hierarchy order.</summary>
    internal void Step(float scaledDelta)
    {
        int n = players.Count;
        if (n == 0) return;
        ctx.World.EnsureHierarchyOrder();
        BehaviourOrder.Sort(players);
        for (int i = 0; i < n; i++) players[i].systemIndex = i;
        if (scratch.Length < n) scratch = new ClipPlayer[Math.Max(n, scratch.Length * 2)];
        players.CopyTo(scratch);
        for (int i = 0; i < n; i++)
        {
            var p = scratch[i];
            scratch[i] = null!;
            if (p.systemIndex < 0 || p.destroyed) continue;
            try { p.Advance(scaledDelta); }
            catch (Exception e) { ctx.World.Report(e, p, "clip step"); }
        }
    }
}
