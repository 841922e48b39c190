namespace Engine;

/// <summary>3D rigid-body simulation of one engine.</summary>
public sealed class PhysicsWorld
{
    private readonly EngineContext ctx;
    internal PhysicsWorld(EngineContext ctx) => this.ctx = ctx;

    /// <summary>One step: transform writes, forces, integration, contacts, solve, write-back.</summary>
    internal void Simulate(float dt) { _ = ctx; }

    /// <summary>Contact callbacks, then trigger enters, then trigger exits.</summary>
    internal void DispatchEvents() { }
}
