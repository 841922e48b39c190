namespace Engine;

public sealed class AudioSystem
{
    private readonly EngineContext ctx;
    internal AudioSystem(EngineContext ctx) => this.ctx = ctx;
    /// <summary>Advances the silent backend by real frame time (headless) or lets the device pull samples.</summary>
    internal void Advance(float realDelta) { _ = ctx; }
}
