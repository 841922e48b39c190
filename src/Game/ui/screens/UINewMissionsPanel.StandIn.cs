using Ravix.UI;

namespace Torvan;

/// <summary>Least form of the tier-mission panel: it shows the mission's text; its new-mission animation does nothing.</summary>
public partial class UINewMissionsPanel : Behaviour
{
    public UITextField? missionText;

    public void UpdatePanel(TorvanSingleRunMissions.DriverMission? mission)
    {
        if (missionText != null) missionText.text = mission?.description ?? "";
    }

    public void SkipNewMissionAnim() { }
}
