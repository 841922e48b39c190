namespace Engine;

public sealed class PlatformServices
{
    private readonly EngineContext ctx;
    internal PlatformServices(EngineContext ctx) => this.ctx = ctx;
    /// <summary>Phase 4: delivers service results.</summary>
    internal void Pump() { _ = ctx; }
}
