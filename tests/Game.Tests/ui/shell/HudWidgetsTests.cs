/*
 * Checks the HUD's mission row, rank ticker and mission panel in the gallery scene, on a bare
 * headless host and without a race. The constructor registers the content, loads the scene and
 * steps three frames, so the widgets are in the world when a test looks them up. Tests then hand
 * in sample missions or ranks, step the host at 60 frames to the second, and read the texts,
 * positions and alpha back.
 */
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Tests.UI.Shell;

/// <summary>The missions row, the rank ticker and the mission panel in the HUD gallery, without a run.</summary>
public sealed class HudWidgetsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public HudWidgetsTests()
    {
        ContentRegistry.RegisterAll();
        Scenes.Load(HudGalleryScene.Name);
        host.Step(3);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Tests that leave the category at its default read the goal back in coins, so changing 14
    /// here also changes the unit they expect.
    /// </summary>
    private static TorvanSingleRunMissions.DriverMission Mission(float counter, int goal, bool done = false, int category = 14) =>
        HudGalleryDriver.SampleMission(counter, goal, done, category);

    private static UITextField Text(Transform row, string path) => row.Find(path)!.SceneObject.GetComponent<UITextField>()!;

    [Fact]
    public void TheRowShowsProgressOrTheCompletedIconAndSlidesInAndOut()
    {
        var widget = World.FindFirst<UIIngameMissionsAnimation>()!;
        // With no mission there is nothing to show: the row count is zero and the rows are parked
        // off screen.
        widget.InitializeWith(null);
        Assert.Equal(0, widget.RowsToShow);
        Assert.All(widget.Rows, r => Assert.Equal(UIIngameMissionsAnimation.OffScreenX, r.Position.X, 3));

        // The counter is cut, not rounded: 12.7 of 25 reads "12/25" and not "13/25".
        widget.InitializeWith(Mission(12.7f, 25));
        var row = widget.Rows[0];
        host.Step();
        Assert.Equal("12/25", Text(row, "tfValue").ShownText);
        Assert.False(row.Find("icon_mission_completed")!.SceneObject.ActiveSelf);
        // The same row is filled again, so the completed icon has to replace the value text and
        // not appear beside it.
        widget.InitializeWith(Mission(30f, 25, done: true));
        Assert.True(row.Find("icon_mission_completed")!.SceneObject.ActiveSelf);
        Assert.False(row.Find("tfValue")!.SceneObject.ActiveSelf);

        widget.StartIngameMissionAnimation();
        host.Step(60 + 40); // half a second, then the slide in
        Assert.InRange(row.Position.X, -0.2f, 0.2f);
        // Four more seconds cover the stay and the slide out; the row leaves on the negative side,
        // past -10.
        host.Step(60 * 4);
        Assert.True(row.Position.X < -10f, "the row has left to the left");
    }

    [Fact]
    public void TheTickerSwapsItsRowsAndSettlesAtTheClipsEnd()
    {
        var ranks = World.FindFirst<UIIngameRanks>()!;
        ranks.SetRank(UIIngameRanks.Position.Enter, 2, "Ada", 12345, null);
        host.Step();
        var enter = ranks.Transform.Find("new_rank")!;
        Assert.Equal("12,345 m", Text(enter, "tfMeters").ShownText);
        Assert.Equal("Ada", Text(enter, "tfName").ShownText);
        var start = enter.LocalPosition;
        ranks.PlayTransitionAnimation();
        // Read before a frame is stepped, so the text must be transparent from the call on, or it
        // would flash at full strength first.
        Assert.Equal(0f, Text(enter, "tfRank").color.A);
        host.Step(15);
        Assert.True(ranks.IsPlayingAnimation);
        Assert.InRange(Text(enter, "tfRank").color.A, 0.1f, 0.9f);
        // 55 frames in total, after which the clip must have ended with full alpha and the row
        // exactly at its saved place.
        host.Step(40);
        Assert.False(ranks.IsPlayingAnimation);
        Assert.Equal(1f, Text(enter, "tfRank").color.A);
        Assert.Equal(start, enter.LocalPosition);
    }

    /// <summary>
    /// Fractions are cut (2.9 shows 2), a counter above the goal stops at it (7 of 5 shows 5), and
    /// NaN and negative values show 0.
    /// </summary>
    [Theory]
    [InlineData(2.9f, 5, "2")]
    [InlineData(7f, 5, "5")]
    [InlineData(float.NaN, 5, "0")]
    [InlineData(-3f, 5, "0")]
    public void ThePanelsCounterStopsAtTheGoal(float counter, int goal, string shown)
    {
        host.Step(60);
        var page = UIManager.Instance!.ActivePage!.GetComponent<UIIngamePage>()!;
        page.CurrentMission = Mission(counter, goal);
        host.Step(10);
        Assert.Equal(shown, page.tfMissionPartial!.text);
        Assert.Equal(goal + " coins", page.tfMissionTotal!.text);
    }

    [Fact]
    public void ThePanelsGoalIsWrittenWhenItChangesAndCostsNothingWhileItStands()
    {
        host.Step(60);
        var page = UIManager.Instance!.ActivePage!.GetComponent<UIIngamePage>()!;
        page.CurrentMission = Mission(2f, 5);
        host.Step(10);
        // Measures whole host frames with the mission unchanged, so a goal text built anew at a
        // refresh would show up as bytes.
        Assert.Equal(0, Engine.Tests.Allocations.Least(() => host.Step(20)));

        page.CurrentMission = Mission(2f, 8);
        host.Step(10);
        Assert.Equal("8 coins", page.tfMissionTotal!.text);
    }

    [Fact]
    public void EachMissionKindStampsOncePerRun()
    {
        host.Step(60);
        var panel = World.FindFirst<UIMissionsPanel>()!;
        var page = UIManager.Instance!.ActivePage!.GetComponent<UIIngamePage>()!;
        panel.ShowMissionsPanel(TorvanSingleRunMissions.MissionType.CollectCoins);
        Assert.True(page.missionStatusPassed!.ActiveSelf);
        // Takes the stamp off by hand, so a second stamp for the same kind would be visible in the
        // next check.
        page.missionStatusPassed.SetActive(false);
        panel.ShowMissionsPanel(TorvanSingleRunMissions.MissionType.CollectCoins);
        Assert.False(page.missionStatusPassed.ActiveSelf);
        panel.ShowMissionsPanel(TorvanSingleRunMissions.MissionType.None);
        // None is not counted as a kind and the repeated coins mission counts once, which leaves
        // one.
        Assert.Equal(1, panel.PassedKinds);
        UIManager.Instance!.GoToPage(UIRoot.StartPageName);
        host.Step();
        // Leaving the page empties the set, so the same kind can be stamped again in the next run.
        Assert.Equal(0, panel.PassedKinds);
    }
}
