using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>
/// The player's car stands in front of the start page's camera at launch and again when the start page comes back
/// after a run and the garage: checked in the main camera's headless draw list.
/// </summary>
public sealed class StartPageCarTests : IDisposable
{
    private readonly RunHost g = ShellFixture.OnClearStartPage();
    public void Dispose() => g.Dispose();

    private static UIManager Ui => UIManager.Instance!;

    /// <summary>The names of the car's parts the main camera draws this frame.</summary>
    private SortedSet<string> CarPartsDrawn()
    {
        var render = g.Host.Context.Render;
        var car = RunHost.Car!.Transform;
        var list = render.BuildDrawList(render.MainCamera!);
        var names = new SortedSet<string>();
        foreach (var item in list.Opaque) if (item.Source?.Transform.IsChildOf(car) == true) names.Add(item.Source.SceneObject.Name);
        foreach (var item in list.Transparent) if (item.Source?.Transform.IsChildOf(car) == true) names.Add(item.Source.SceneObject.Name);
        return names;
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Home")]
    public void TheCarIsDrawnAgainWhenTheStartPageComesBackFromTheGarage(string way)
    {
        var atLaunch = CarPartsDrawn();
        Assert.Contains("Body", atLaunch);

        g.StartRun();
        g.Host.Step(120);
        g.Host.PressKey(Key.Escape);
        Assert.True(g.Host.RunUntil(() => World.FindFirst<UIPausePopup>() is { } p && p.SceneObject.ActiveInHierarchy, 120), "the pause popup shows");
        World.FindFirst<UIPausePopup>()!.Quit();
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIRoot.GaragePageName && Ui.PopupsInStack == 0, 600), "the garage shows");
        g.Host.Step(120);

        if (way == "Escape") g.Host.PressKey(Key.Escape);
        else World.FindFirst<UIHomeButton>()!.OnBackButtonAction();
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIRoot.StartPageName && !TorvanUITransitionManager.Instance!.isInTransition, 600),
            "the start page comes back");
        g.Host.Step(60);

        Assert.Equal(atLaunch, CarPartsDrawn());
    }
}
