namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>Least form of the tier-mission panel: the mission's text under the info panel.</summary>
    private static UINewMissionsPanel BuildMissionPanelStandIn(UiBuilder c, Transform right)
    {
        var missions = c.Node(right, "MissionPanel", -330, -215, 0);
        var panel = missions.AddComponent<UINewMissionsPanel>();
        panel.missionText = DynamicText(c, missions.Transform, "tfMission", 0, 0, "", 12, 300);
        return panel;
    }
}
