namespace Engine;

public sealed class TweenSystem
{
    private readonly EngineContext ctx;
    internal TweenSystem(EngineContext ctx) => this.ctx = ctx;
    internal void Step(float dt) { _ = ctx; }
}
