using Ravix.UI;

namespace Torvan;

/// <summary>The tier-mission panel in its least form: the mission's text in the child "tfMission".</summary>
public class UINewMissionsPanel : Behaviour
{
    public UITextField? missionText;

    public void UpdatePanel(TorvanSingleRunMissions.DriverMission? currentMission)
    {
        missionText ??= Transform.Find("tfMission")?.SceneObject.GetComponent<UITextField>();
        if (missionText != null) missionText.text = currentMission?.description ?? "";
    }

    public void SkipNewMissionAnim() { }
}
