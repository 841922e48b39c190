using System.Collections;
using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>The results page's tier mission: its panel, its reward sequence, its settlement on a fast exit and the skip-mission cadence.</summary>
public partial class UIRewardPage
{
    public const string SkipMissionPopupName = "SkipMissionPopup";
    public const string ForceSkipMissionSetting = "ForceSkipMission";

    public string skipMissionCounterID = "skp_mss_cnt_id";
    [ThreadStatic] public static int skipMissionCounter;
    [ThreadStatic] private static bool forceSkipUsed;

    /// <summary>Shows the location's mission on the panel (hidden without one).</summary>
    public void UpdateMissionPanel(bool playAnimation)
    {
        tierMission = TorvanSingleRunMissions.CurrentTierMission;
        missionRewardPanel?.UpdateRewardPanel(tierMission, true);
    }

    public void UpdateMissionPanelForcePassed()
    {
        tierMission = TorvanSingleRunMissions.CurrentTierMission;
        missionRewardPanel?.UpdateRewardPanelForcePassed(tierMission);
    }

    /// <summary>The mission was bought off from the skip popup: the panel shows it passed.</summary>
    public void GiveMissionSkippedReward()
    {
        UpdateMissionPanel(true);
        missionRewardPanel?.UpdateRewardPanelForcePassed(tierMission);
    }

    public void ResetRewardDiamond() => missionRewardPanel?.ResetRewardDiamond();

    /// <summary>The skip popup's OK: the page stops counting towards its second step.</summary>
    public void StopSwitchPanel()
    {
        firstStep = false;
        tapTimer = -1f;
    }

    /// <summary>The mission panel shows what the mission paid (booked with the run) and hands the page on.</summary>
    private void StartMissionSequence()
    {
        var panel = missionRewardPanel;
        var paid = payout?.mission;
        int location = TakeLocationToShow();
        if (panel != null && panel.SceneObject.ActiveInHierarchy) panel.StartMissionRewardAnimation(tierMission, paid, location);
        else StartSequence(MissionSequenceWithoutPanel(location), nameof(MissionSequenceWithoutPanel));
    }

    /// <summary>No tier mission (or no panel): nothing more to show but a location opened, the same 2 s before the page moves on.</summary>
    private IEnumerator MissionSequenceWithoutPanel(int locationOpened)
    {
        if (locationOpened >= 0) UINewMissionsPanel.ShowLocationOpened(locationOpened);
        yield return Wait.Seconds(UINewMissionsPanel.EndWait);
        AnimationsEnded();
    }

    /// <summary>
    /// A player who keeps failing the location's mission is offered a way past it: first as advice, later as a
    /// purchase in diamonds. Not on a page that will raise the level. The check setting forces a step once.
    /// </summary>
    private void RunSkipMissionCadence()
    {
        int forced = forceSkipUsed ? 0 : EngineContext.Current.Settings.GetInt(ForceSkipMissionSetting, 0);
        var loader = TorvanDataLoader.Instance;
        int level = PlayerPersistentData.Instance.Level;
        int multiplier = loader?.GetSkipPopupData("diamonds_to_skip_multiplier", 1) ?? 1;
        int stepTwoCost = Math.Max(1, level * (multiplier > 0 ? multiplier : 1));
        if (forced is 1 or 2)
        {
            forceSkipUsed = true;
            OpenSkipMission(forced, forced == 1 ? -1 : stepTwoCost);
            return;
        }
        if (willBeRankUp) return;
        var m = tierMission;
        if (m == null) return;
        if (m.Done || m.JustPassed)
        {
            skipMissionCounter = Prefs.HasKey(skipMissionCounterID) ? 0 : -1;
            return;
        }
        skipMissionCounter++;
        if (skipMissionCounter == (loader?.GetSkipPopupData("first_time", 0) ?? 0))
        {
            Prefs.SetInt(skipMissionCounterID, 0);
            OpenSkipMission(1, -1);
        }
        else if (skipMissionCounter == (loader?.GetSkipPopupData("shown_every", 5) ?? 5))
            OpenSkipMission(2, stepTwoCost);
    }

    private static void OpenSkipMission(int step, int cost)
    {
        var transitions = TorvanUITransitionManager.Instance;
        if (transitions == null || UIManager.Instance?.GetPopup(SkipMissionPopupName) == null) return;
        transitions.OpenPopup(SkipMissionPopupName);
        UIManager.Instance?.FrontPopup?.GetComponent<UISkipMissionPopup>()?.SetupPopup(step, cost);
    }
}
