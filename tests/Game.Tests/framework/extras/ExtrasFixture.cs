using Ravix.Core;

namespace Torvan.Tests.Extras;

/// <summary>A headless engine with a time manager and a level root, as the extras expect to find them.</summary>
public sealed class ExtrasHost : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public TimeManager Time { get; }
    public LevelRoot Root { get; }

    public ExtrasHost()
    {
        Host.Context.MakeCurrent();
        Time = World.CreateObject("TimeManager").AddComponent<TimeManager>();
        Time.managefocus = false;
        Root = World.CreateObject("LevelRoot").AddComponent<LevelRoot>();
    }

    public SceneObject Create(string name) => World.CreateObject(name, Root.Transform);

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
