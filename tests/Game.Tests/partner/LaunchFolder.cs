using Ravix.UI;
using Torvan.Content;

namespace Torvan.Tests.Partner;

/// <summary>A data folder for whole launches from the first scene; deleted at the end.</summary>
public sealed class LaunchFolder : IDisposable
{
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "torvan-launch-" + Guid.NewGuid().ToString("N"));

    /// <summary>A headless launch over the folder, on the first scene.</summary>
    public HeadlessHost Launch()
    {
        var host = new HeadlessHost(new EngineSettings(), DataDir);
        host.Context.MakeCurrent();
        ContentRegistry.RegisterAll();
        UIStartPage.ResetAutoPlay();
        Scenes.Load(ContentRegistry.FirstScene);
        return host;
    }

    public static UiButton Button(string path) => ScriptTargets.FindActive(path)!.GetComponent<UiButton>()!;

    public void Dispose()
    {
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
