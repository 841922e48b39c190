namespace Engine;

public sealed class HttpSystem : IDisposable
{
    private readonly EngineContext ctx;
    internal HttpSystem(EngineContext ctx) => this.ctx = ctx;
    /// <summary>Phase 4: applies finished transfers.</summary>
    internal void Pump() { _ = ctx; }
    public void Dispose() { }
}
