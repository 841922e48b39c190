namespace Engine;

public sealed class ClipSystem
{
    private readonly EngineContext ctx;
    internal ClipSystem(EngineContext ctx) => this.ctx = ctx;
    internal void Step(float dt) { _ = ctx; }
}
