using Ravix.UI;
using Torvan.Content;

namespace Torvan.Tests.Partner;

/// <summary>A data folder for whole launches from the first scene; deleted at the end.</summary>
public sealed class LaunchFolder : IDisposable
{
    public string DataDir { get; }

    /// <summary>A new folder, or <paramref name="dataDir"/> (which is then deleted at the end too).</summary>
    public LaunchFolder(string? dataDir = null) =>
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "torvan-launch-" + Guid.NewGuid().ToString("N"));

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

    /// <summary>
    /// A launch of a returning player (privacy accepted, signed in before) routed to the start page through the
    /// menu's Play, as a player goes.
    /// </summary>
    public HeadlessHost LaunchToStartPage()
    {
        var host = Launch();
        Prefs.SetString(SignInPage.PrivacyAcceptKey, "true");
        Prefs.SetString(SignInPage.SignInCreditKey, "true");
        Assert.True(host.RunUntil(() => ScriptTargets.FindActive("MenuCanvas/Play") != null, 600), "the menu shows");
        Button("MenuCanvas/Play").Click();
        Assert.True(host.RunUntil(() => UIManager.Instance?.ActivePageName == UIRoot.StartPageName, 900), "the start page opens");
        return host;
    }

    public static UiButton Button(string path) => ScriptTargets.FindActive(path)!.GetComponent<UiButton>()!;

    public void Dispose()
    {
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
