using Ravix.UI;

namespace Torvan;

/// <summary>The HUD's side panel with the run's tier mission: title, description, progress and goal, and the passed stamp.</summary>
public partial class UIIngamePage
{
    private TorvanSingleRunMissions.DriverMission? currentMission;
    private int oldShownPartial = -1;
    private Vec3? missionStatusRest;

    public TorvanSingleRunMissions.DriverMission? CurrentMission { get => currentMission; set { currentMission = value; oldShownPartial = -1; } }

    private bool CurrentMissionDone => currentMission is { Done: true };

    private void FillMissionPanel() => UpdateMissionLateralPanel();

    public void UpdateMissionLateralPanel()
    {
        currentMission = TorvanSingleRunMissions.CurrentTierMission ?? currentMission;
        if (missionStatus == null) return;
        if (currentMission == null || TutorialRuns) { missionStatus.SetActive(false); return; }
        ShowMissionStatus(!currentMission.Done);
        if (!missionStatus.ActiveSelf) return;
        if (tfMissionSubTitle != null) tfMissionSubTitle.text = " ";
        SetText(tfMissionTitle, currentMission.MissionPrefix);
        SetText(tfMissionSubTitle, currentMission.MissionPostfix);
        tfMissionSubTitle?.ApplyParameters();
    }

    private void ShowMissionPanelIfAny()
    {
        currentMission ??= TorvanSingleRunMissions.CurrentTierMission;
        if (currentMission != null && !currentMission.Done && !TutorialRuns) ShowMissionStatus(true);
    }

    /// <summary>Shows the panel at its resting place (an earlier exit motion or page change may have moved it off).</summary>
    private void ShowMissionStatus(bool show)
    {
        if (missionStatus == null) return;
        missionStatusRest ??= missionStatus.Transform.LocalPosition;
        if (show) missionStatus.Transform.LocalPosition = missionStatusRest.Value;
        missionStatus.SetActive(show);
    }

    /// <summary>Progress up to the goal; kinds that count continuously do not bounce.</summary>
    private void UpdateMissionCounter()
    {
        if (currentMission == null) return;
        float counter = currentMission.Counter;
        int shown = float.IsFinite(counter) && counter > 0f ? (int)MathF.Min(MathF.Floor(counter), currentMission.checkCounter) : 0;
        if (shown != oldShownPartial)
        {
            SetText(tfMissionPartial, NumberTexts.Plain(shown));
            if (Bounces(currentMission.category) && tfPartialBounceAnim != null)
            {
                tfPartialBounceAnim.SceneObject.SetActive(false);
                tfPartialBounceAnim.SceneObject.SetActive(true);
                tfPartialBounceAnim.Play();
            }
            oldShownPartial = shown;
        }
        SetText(tfMissionTotal, GoalText(currentMission));
    }

    /// <summary>
    /// The goal with its unit, spaced as the HUD's other figures ("1000 m", "30 s"); a count without a unit is the
    /// number alone. Kept while the goal stands, so the 0.12 s refresh builds no text.
    /// </summary>
    private string GoalText(TorvanSingleRunMissions.DriverMission mission)
    {
        if (goalTextMission == mission && goalTextCount == mission.checkCounter && goalText != null) return goalText;
        goalTextMission = mission;
        goalTextCount = mission.checkCounter;
        string unit = mission.GoalUnitIngame;
        string count = NumberTexts.Plain(mission.checkCounter);
        goalText = string.IsNullOrWhiteSpace(unit) ? count : count + " " + unit.Trim();
        return goalText;
    }

    private TorvanSingleRunMissions.DriverMission? goalTextMission;
    private int goalTextCount;
    private string? goalText;

    /// <summary>Continuously counting kinds (distances and lane times) change their counter without the bounce.</summary>
    public static bool Bounces(TorvanSingleRunMissions.MissionCategory category) => (int)category is not (0 or 6 or 32 or 33 or 34 or 39 or 43 or 44);

    public void StartMissionPassedAnimation()
    {
        TorvanSounds.Instance?.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.MissionCompleted);
        if (missionStatusPassed != null)
        {
            missionStatusPassed.SetActive(true);
            missionStatusPassed.GetComponent<ClipPlayer>()?.Play();
            missionStatusPassed.GetComponentInChildren<Particles>()?.Play(true);
        }
        missionStatus?.Send("StartEnterExitAnimation", UIEnterExitAnimations.AnimationType.ExitPage, ReceiverRule.Optional);
    }
}
