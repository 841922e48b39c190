namespace Engine;

public sealed class PrefsStore
{
    private readonly EngineContext ctx;
    internal PrefsStore(EngineContext ctx) => this.ctx = ctx;
    public void Save() { _ = ctx; }
}
