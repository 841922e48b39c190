namespace Engine;

/// <summary>2D hit tests and hinged rotors.</summary>
public sealed class Physics2DWorld
{
    private readonly EngineContext ctx;
    internal Physics2DWorld(EngineContext ctx) => this.ctx = ctx;
    internal void Simulate(float dt) { _ = ctx; }
}
