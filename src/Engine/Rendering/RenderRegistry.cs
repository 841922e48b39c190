namespace Engine;

public sealed class RenderRegistry
{
    private readonly EngineContext ctx;
    internal RenderRegistry(EngineContext ctx) => this.ctx = ctx;
    public int ScreenWidth { get; private set; } = 960;
    public int ScreenHeight { get; private set; } = 640;
    public void SetScreenSize(int w, int h) { ScreenWidth = Math.Max(1, w); ScreenHeight = Math.Max(1, h); }
    internal void BeginFrame() { _ = ctx; }
}
