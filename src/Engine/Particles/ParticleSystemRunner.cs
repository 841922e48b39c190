namespace Engine;

public sealed class ParticleSystemRunner
{
    private readonly EngineContext ctx;
    internal ParticleSystemRunner(EngineContext ctx) => this.ctx = ctx;
    internal void Step(float dt) { _ = ctx; }
}
