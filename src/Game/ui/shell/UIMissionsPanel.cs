using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// "UI/MissionsPanel": records the mission kinds passed in the current run, so that each kind plays the HUD's
/// passed stamp once; leaving the HUD page clears the record.
/// </summary>
public class UIMissionsPanel : Behaviour
{
    public float panelSpeed = 2f, stayYPosition = -3.16f, stayIdleTime = 2f;

    private List<TorvanSingleRunMissions.MissionType>? missionsCompletedList;
    [NotContent] public bool panelUsed;
    private UIManager? uiManager;
    private float startYPosition;

    public int PassedKinds => missionsCompletedList?.Count ?? 0;

    protected override void OnFirstFrame()
    {
        uiManager = Collaborator.Expect(UIManager.Instance, this);
        startYPosition = Transform.LocalPosition.Y;
        var m = uiManager;
        var camera = m?.UICamera;
        if (m == null || camera == null) return;
        float heightScale = m.HeightScale;
        foreach (var child in new[] { "titleText", "missionText" })
            Transform.Find(child)?.SceneObject.GetComponent<UILayoutAndScaling>()?.UpdateLayoutAndScaling(heightScale, m.AspectScale);
    }

    /// <summary>A mission of this kind has passed: the first time in a run the HUD plays its stamp.</summary>
    public void ShowMissionsPanel(TorvanSingleRunMissions.MissionType type)
    {
        if (type == TorvanSingleRunMissions.MissionType.None) return;
        missionsCompletedList ??= new List<TorvanSingleRunMissions.MissionType>();
        if (missionsCompletedList.Contains(type)) return;
        missionsCompletedList.Add(type);
        if (panelUsed) return;
        uiManager?.ActivePage?.GetComponent<UIIngamePage>()?.StartMissionPassedAnimation();
    }

    protected override void OnFrame()
    {
        if (uiManager != null && uiManager.ActivePageName != TorvanGameplay.IngamePageName) ResetMissionsPanel();
    }

    public void ResetMissionsPanel()
    {
        if (missionsCompletedList == null || missionsCompletedList.Count == 0) return;
        missionsCompletedList.Clear();
        Transform.LocalPosition = new Vec3(Transform.LocalPosition.X, startYPosition, Transform.LocalPosition.Z);
    }
}
