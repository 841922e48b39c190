/*
 * Loads the preloader scene and steps it frame by frame, recording the progress value after each
 * step until the start page is active or 600 frames have passed. The recorded list then proves the
 * order of events, and the final state is checked on the bar, the session flag and the log.
 */
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Tests.Shell;

/// <summary>The preloader's bar fills in two halves and the start page opens only after both loads and the session.</summary>
public sealed class PreloaderTests
{
    [Fact]
    public void TheBarStandsAtHalfBetweenTheLoadsAndFullBeforeTheStartPageOpens()
    {
        using var host = new HeadlessHost();
        ContentRegistry.RegisterAll();
        Scenes.Load(PreloaderScene.Name);
        host.Step();
        var preloader = World.FindFirst<UIPreloader>()!;
        var fill = World.FindByName("BarFill")!;
        var seen = new List<float>();
        bool openedBeforeFull = false;
        // UIManager.Instance may still be null in early frames, hence the null-conditional read.
        for (int i = 0; i < 600 && UIManager.Instance?.ActivePageName != UIRoot.StartPageName; i++)
        {
            host.Step();
            seen.Add(preloader.progress);
            if (UIManager.Instance?.ActivePageName == UIRoot.StartPageName && preloader.progress < 1f) openedBeforeFull = true;
        }
        Assert.Equal(UIRoot.StartPageName, UIManager.Instance!.ActivePageName);
        Assert.False(openedBeforeFull);
        Assert.Contains(0.5f, seen);
        Assert.Equal(1f, seen[^1]);
        // Equality with its own sorted copy means progress never fell.
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal(1f, fill.Transform.LocalScale.X, 3);
        Assert.True(preloader.sessionHasBegun);
        Assert.False(fill.ActiveInHierarchy, "the loader is hidden once the start page shows");
        Assert.Single(Log.Lines, l => l.Contains("Preloader: scene and scene_eu loaded"));
    }
}
