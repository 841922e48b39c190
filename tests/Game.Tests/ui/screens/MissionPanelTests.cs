/*
 * Exercises the tier-mission panel on its own, added to a bare object beside the missions fixture.
 * Most tests repeat a call, as several results pages in a row would, and check that a location
 * opens once, a mission is paid and counted once, and the progress line does not move. Locations,
 * experience and counters are read from the shared profile and mission state, so their values are
 * taken before the calls and compared after.
 */
using Ravix.UI;
using Torvan.Tests.Progression;

namespace Torvan.Tests.UI.Screens;

/// <summary>The tier-mission panel's payments and location opening, on the missions fixture.</summary>
public class MissionPanelTests : IDisposable
{
    private readonly MissionGame g = new();
    private readonly UINewMissionsPanel panel;
    /// <summary>
    /// Raised by the replaced link in the constructor, so a test can count requests for the buy
    /// popup without opening one.
    /// </summary>
    private int buyPopups;

    public MissionPanelTests()
    {
        panel = World.CreateObject("MissionRewardPanel").AddComponent<UINewMissionsPanel>();
        ServiceLinks.OpenBuyPopup = (_, _) => buyPopups++;
        g.Host.Step();
    }

    public void Dispose() => g.Dispose();

    [Theory]
    [InlineData(4, 1)]
    [InlineData(8, 2)]
    [InlineData(12, 3)]
    public void AMissionLevelOpensItsLocationOnceHoweverManyResultsFollow(int missionLevel, int location)
    {
        // Every fourth level in the rows opens the next location: 4 gives index 1, 8 gives 2 and
        // 12 gives 3. The log counts from one, so index 1 is reported as location 2.
        GameManager.SetLevel(missionLevel);
        var profile = PlayerPersistentData.Instance;
        // The location must start out locked, or the later check would pass without anything
        // having been opened.
        Assert.True(profile.IsParkingLotLocked(location));
        for (int page = 0; page < 3; page++) panel.UnlockMode();
        Assert.False(profile.IsParkingLotLocked(location));
        Assert.Equal(1, buyPopups);
        Assert.Single(Log.Lines, l => l.Contains("Missions: location " + (location + 1) + " opened"));
    }

    [Fact]
    public void OtherMissionLevelsOpenNothing()
    {
        GameManager.SetLevel(5);
        panel.UnlockMode();
        Assert.Equal(0, buyPopups);
    }

    [Fact]
    public void ADoneMissionIsPaidOnceAndItsPassCountedOnce()
    {
        var m = g.Missions.activeMissions[0]!;
        m.Done = true;
        m.JustPassed = true;
        var profile = PlayerPersistentData.Instance;
        int xp = profile.Experience, level = profile.Level, counted = g.Missions.MissionPassedCounter;
        // The return value says whether this call paid: true the first time, false for a mission
        // already paid.
        Assert.True(panel.PayMissionReward(m, animated: false));
        Assert.False(panel.PayMissionReward(m, animated: false));
        UINewMissionsPanel.FinishPassedMission(m);
        UINewMissionsPanel.FinishPassedMission(m);
        // The reward may lift the player a level, and experience is then no longer the plain sum,
        // so either outcome is accepted.
        Assert.True(profile.Level > level || profile.Experience == xp + m.Reward.GetRewardPassed());
        Assert.Equal(counted + 1, g.Missions.MissionPassedCounter);
        Assert.Single(Log.Lines, l => l.Contains("Mission paid: " + m.id));
    }

    [Fact]
    public void WithoutAMissionThePanelHides()
    {
        panel.UpdateRewardPanel(null, true);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheProgressLineStaysCentredHoweverManyResultsFillIt()
    {
        UITextField Field(string name)
        {
            // Creates the field under the progress group, so the group has to be assigned before
            // the first call.
            var f = panel.progressGroup!.CreateChild(name).AddComponent<UITextField>();
            f.font = Font.Default;
            f.size = 13;
            return f;
        }
        panel.progressGroup = panel.SceneObject.CreateChild("progressGroup");
        panel.progressTextPrefix = Field("progressTextPrefix");
        panel.progressTextGoal = Field("progressTextGoal");
        panel.progressTextPostfix = Field("progressTextPostfix");
        g.Host.Step();
        var m = g.Missions.activeMissions[0]!;
        panel.UpdateRewardPanel(m, true);
        float first = panel.progressGroup.Transform.LocalPosition.X;
        for (int run = 0; run < 3; run++) panel.UpdateRewardPanel(m, true);
        // Centring that started from the last position would drift a little further with each
        // fill; three more fills must leave the line where the first one put it.
        Assert.Equal(first, panel.progressGroup.Transform.LocalPosition.X, 4);
        // Rules out a line that was never moved from 0, which would also pass the check above.
        Assert.True(first < 0f, "the line is centred on its goal");
    }
}
