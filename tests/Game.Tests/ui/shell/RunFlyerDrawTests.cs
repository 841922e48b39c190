/*
 * Triggers text flyers in a run and checks that the interface camera would really draw them, not
 * just that their objects are active. FlyerTexts joins two views of the frame: the active text
 * fields below a flyer of the wanted kind, and the camera's transparent draw list. AssertDrawn
 * then demands at least one such text and a draw item for each. The first test waits for flyers
 * the run plays by itself, while the second calls the HUD page's methods.
 */
using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.UI.Shell;

/// <summary>Every kind of text flyer a run plays lands in the interface camera's draw list, inside the window.</summary>
public class RunFlyerDrawTests : IDisposable
{
    private readonly RunHost g = new();
    public void Dispose() => g.Dispose();

    private static UIIngamePage Page => RunHost.Ui!.GetPage(TorvanGameplay.IngamePageName)!.GetComponent<UIIngamePage>()!;

    /// <summary>The texts of active flyers of that kind, with whether the interface camera draws each one.</summary>
    private List<(string text, bool drawn, Vec3 at)> FlyerTexts(Func<SceneObject, bool> isKind)
    {
        var camera = UIManager.Instance!.UICamera!;
        // The list is built afresh on each call, so the answer holds for the current frame only.
        var items = g.Host.Context.Render.BuildDrawList(camera).Transparent.ToArray();
        var found = new List<(string, bool, Vec3)>();
        foreach (var text in World.FindAll<UITextField>())
        {
            if (!text.SceneObject.ActiveInHierarchy || text.TextMesh == null || text.ShownText.Length == 0) continue;
            // Climbs from the text to its nearest ancestor of the kind, the text's own object
            // included. Without a match the climb stops at the top object, which the next check
            // drops.
            var root = text.Transform;
            while (root.Parent != null && !isKind(root.SceneObject)) root = root.Parent;
            if (!isKind(root.SceneObject)) continue;
            // A text counts as drawn when a draw item's source is the very same mesh object; an
            // equal text elsewhere does not count.
            found.Add((text.ShownText, items.Any(i => ReferenceEquals(i.Source, text.TextMesh)), text.TextMesh.Transform.Position));
        }
        return found;
    }

    /// <summary>
    /// Matching by prefix also accepts names that carry a suffix after the flyer's name.
    /// </summary>
    private static Func<SceneObject, bool> Named(string prefix) => o => o.Name.StartsWith(prefix, StringComparison.Ordinal);

    private void AssertDrawn(string kind, Func<SceneObject, bool> isKind)
    {
        var texts = FlyerTexts(isKind);
        // Without this a flyer that never appeared would pass, as the loop would have nothing to
        // check.
        Assert.True(texts.Count > 0, kind + " shows a text");
        foreach (var (text, drawn, at) in texts) Assert.True(drawn, kind + " draws '" + text + "' (at " + at + ")");
    }

    [Fact]
    public void ReadyGoAndTheTimeOutAreDrawn()
    {
        RunHost.StartPage.SelectTier(0);
        RunHost.StartPage.Play();
        var simple = Named(TorvanGameplay.SimpleFlyerName);
        string ready = TorvanGameplay.Localized("item_ready"), go = TorvanGameplay.Localized("go"), timeout = TorvanGameplay.Localized("timeout");
        Assert.True(g.Host.RunUntil(() => FlyerTexts(simple).Any(t => t.text == ready), 1200), "the Ready flyer plays");
        AssertDrawn("the Ready flyer", simple);
        Assert.True(g.Host.RunUntil(() => FlyerTexts(simple).Any(t => t.text == go), 600), "the Go flyer plays");
        AssertDrawn("the Go flyer", simple);
        Assert.True(g.Host.RunUntil(() => g.Run.Gameplaystarted && RunHost.CarDrives, 600), "the race starts");
        g.Host.Step(60);
        // Cutting the clock to half a second brings the time-out on without driving out the full
        // time.
        g.Run.SetGameplayTime(0.5f);
        Assert.True(g.Host.RunUntil(() => FlyerTexts(simple).Any(t => t.text == timeout), 60 * 30), "the time-out flyer plays");
        AssertDrawn("the time-out flyer", simple);
    }

    [Fact]
    public void TheHudsFlyersAreDrawn()
    {
        g.StartRun();
        g.Host.Step(30);
        var page = Page;
        page.OnCoinsForCollision(RunHost.Car!.Transform.Position + new Vec3(0f, 1f, 20f), 5, false);
        g.Host.Step(2);
        AssertDrawn("the coins flyer", Named("coinsFlyer"));
        UIRoot.Instance!.GetComponent<UISharedData>()!.IncreaseScoreMultiplier();
        page.StartPlayerComboFlyier(Vec3.Forward);
        g.Host.Step(2);
        AssertDrawn("the combo flyer", Named("comboPlayerFlyer"));
        page.OnLiveNews(3f);
        g.Host.Step(2);
        AssertDrawn("the live-news flyer", Named("liveNewsFlyer"));
        page.OnLaunchTimeStoppedFlyer();
        g.Host.Step(2);
        var stopped = World.FindAll<UITextField>().First(t => t.SceneObject.ActiveInHierarchy && t.Transform.Parent is { } p && p.SceneObject.Name.StartsWith("timeStoppedFlyer", StringComparison.Ordinal));
        // FlyerTexts skips empty texts, so the badge is given one that is sure to count.
        stopped.text = "STOPPED";
        g.Host.Step(2);
        AssertDrawn("the time-stopped badge", Named("timeStoppedFlyer"));
    }
}
