/*
 * Pays a finished mission into the profile and later evaluates it as passed. PayMissionAndRankUp
 * leaves the mission in shownMission and EvaluateShownMission consumes it, so payment has to run
 * first.
 */
using System.Globalization;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// Until the results screens land: the location's passed mission is paid once (experience, and a diamond on a
/// diamond mission), each level gained pays its rank-up reward once, and leaving the page evaluates the mission.
/// </summary>
public partial class UIRewardPage
{
    private TorvanSingleRunMissions.DriverMission? shownMission;

    private void PayMissionAndRankUp()
    {
        TorvanAchievements.Instance?.OnRunFinished();
        var missions = TorvanSingleRunMissions.Instance;
        // Stored before the early returns, so a mission whose reward was already taken is still
        // evaluated later.
        shownMission = TorvanSingleRunMissions.CurrentTierMission;
        var m = shownMission;
        if (missions == null || m == null || !m.Done) return;
        var profile = PlayerPersistentData.Instance;
        int levelBefore = profile.Level;
        // A refused claim ends here, before any experience, diamonds or save.
        if (!missions.SetRewardTaken(m)) return;

        int experience = m.Reward.quantity;
        // A missing or lower multiplier counts as 1: a reward of 50 pays 50 at 0 and 100 at 2.
        int multiplier = Math.Max(1, TorvanGameplay.Instance?.ExperienceMultiplier ?? 1);
        profile.UpdateExperiencePoints(experience * multiplier, true);
        int diamonds = (int)(TorvanDataLoader.Instance?.GetMissionsRewardData("diamonds", 0f) ?? 0f);
        if (m.DiamondRewardActive && diamonds > 0) profile.Diamonds += diamonds;
        profile.Save(true);
        var c = CultureInfo.InvariantCulture;
        EngineLog.Info("Mission paid: " + m.id + ", " + (experience * multiplier).ToString(c) + " experience" +
                       (m.DiamondRewardActive && diamonds > 0 ? ", " + diamonds.ToString(c) + " diamonds" : ""));

        if (profile.Level > levelBefore)
        {
            var rewards = TorvanConsumableBonusManager.Instance;
            // The call itself does the work; the loop repeats it until it returns false.
            while (rewards != null && rewards.TakeLevelUpReward()) { }
            ServiceLinks.PauseExperienceBarAnimation?.Invoke(false);
        }
    }

    private void EvaluateShownMission()
    {
        var m = shownMission;
        // Cleared before evaluating, so a repeated call finds null and does nothing.
        shownMission = null;
        if (m != null && m.Done) TorvanSingleRunMissions.Instance?.EvaluateMissionPassed(m);
    }
}
