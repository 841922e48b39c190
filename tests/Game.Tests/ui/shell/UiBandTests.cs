using Ravix.UI;
using Torvan.Tests.Run;
using Torvan.Tests.UI;

namespace Torvan.Tests.Shell;

/// <summary>
/// Everything the interface draws sorts in the band of a screen (a page, a popup, a shared bar, the top band), so
/// the layering rule decides what stands in front: effects and fly-ins included, on every page and popup and after
/// the purchases that play them.
/// </summary>
public sealed class UiBandTests
{
    private static UIManager Ui => UIManager.Instance!;

    public static TheoryData<string> Screens()
    {
        var data = new TheoryData<string>();
        foreach (var screen in ScreenWalk.All) data.Add(screen.Name);
        return data;
    }

    /// <summary>The objects the UI camera draws this frame outside any page, popup or band.</summary>
    internal static List<string> Loose(RunHost g)
    {
        var loose = new List<string>();
        var list = g.Host.Context.Render.BuildDrawList(Ui.UICamera!);
        foreach (var item in list.Transparent)
        {
            var source = item.Source?.SortsWith ?? item.Source?.Transform;
            if (source is null || SortingGroup.Of(source) is not null) continue;
            var path = DrawnUi.PathOf(source.SceneObject);
            if (!loose.Contains(path)) loose.Add(path);
        }
        return loose;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EverythingAScreenDrawsSortsInABand(string screen)
    {
        var entry = ScreenWalk.All.Single(s => s.Name == screen);
        using var g = ScreenWalk.Start("en", entry);
        entry.Open(g);
        var loose = Loose(g);
        Assert.True(loose.Count == 0, screen + " draws outside any band:\n" + string.Join("\n", loose));
    }

    /// <summary>The burst an upgrade plays on its bar (the garage, the trucks page) and a run's coins and time-stop flyers.</summary>
    [Theory]
    [InlineData("GaragePage")]
    [InlineData("TrucksPage")]
    [InlineData("IngamePage")]
    public void APagesEffectsSortInTheFlyersBand(string screen)
    {
        var entry = ScreenWalk.All.Single(s => s.Name == screen);
        using var g = ScreenWalk.Start("en", entry);
        entry.Open(g);
        var page = Ui.ActivePage!;
        var at = page.Transform.Position;
        if (page.GetComponent<UITrucksPage>() is { } trucks) trucks.PlayBarElementEffectTrucks(at);
        else if (page.GetComponent<UIIngamePage>() is { } run)
        {
            run.OnCoinsForCollision(TorvanGameplay.Instance!.PlayerKinematics!.Transform.Position, 50, false);
            run.OnLaunchTimeStoppedFlyer();
        }
        else page.GetComponent<UIGaragePage>()!.PlayBarElementEffect(at);
        g.Host.Step(20);
        var loose = Loose(g);
        Assert.True(loose.Count == 0, screen + " plays effects outside any band:\n" + string.Join("\n", loose));
    }
}
