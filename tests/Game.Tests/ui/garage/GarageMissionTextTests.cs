using Torvan.Tests.UI;

namespace Torvan.Tests.Garage;

/// <summary>
/// The garage's run goal under its info panel: every mission the game can give, in each shipped language and at each
/// window shape, is drawn inside the window and no wider than the info panel above it.
/// </summary>
public sealed class GarageMissionTextTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("it")]
    public void EveryMissionLineStaysUnderTheInfoPanelAndInsideTheWindow(string language)
    {
        using var h = new GarageHost(language);
        var missions = World.FindFirst<TorvanSingleRunMissions>()!;
        var panel = GarageHost.Page.missionPanel!;
        var line = panel.missionText!;
        var info = GarageHost.Find("LeftCenterAnchor/InfoPanel/Back").SceneObject;
        Assert.True(h.G.Host.RunUntil(() => line.SceneObject.ActiveInHierarchy, 600), "the run goal opens");
        var faults = new List<string>();
        foreach (var (w, height) in TextFitTests.Sizes)
        {
            h.G.Host.ScreenWidth = w;
            h.G.Host.ScreenHeight = height;
            foreach (var mission in missions.missions.Concat(missions.firstTimeMissions))
            {
                panel.UpdatePanel(mission);
                Assert.True(h.G.Host.RunUntil(() => line.ShownText == mission.description, 10), mission.id + " is shown");
                h.G.Host.Step();
                var drawn = DrawnUi.Take(h.G.Host);
                var ink = drawn.Texts.Single(t => t.Owner == line.SceneObject).Ink;
                var under = drawn.Boxes.Single(b => b.Owner == info).Area;
                if (ink.XMin < drawn.View.XMin - DrawnUi.Slack || ink.XMax > drawn.View.XMax + DrawnUi.Slack)
                    faults.Add($"{w}x{height} {mission.id}: '{mission.description}' at {ink} leaves the window {drawn.View}");
                if (ink.XMin < under.XMin - DrawnUi.Slack || ink.XMax > under.XMax + DrawnUi.Slack)
                    faults.Add($"{w}x{height} {mission.id}: '{mission.description}' at {ink} is wider than the info panel at {under}");
            }
        }
        Assert.Empty(faults);
    }
}
