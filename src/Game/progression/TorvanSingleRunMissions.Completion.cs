using System.Globalization;
using EngineLog = Engine.Log;

namespace Torvan;

public partial class TorvanSingleRunMissions
{
    public const Key CheatPassMissionKey = Key.F6;

    /// <summary>
    /// Marks a done mission's reward as taken. True only when this call changed it, so a caller pays only on
    /// true: a second press, a reopened panel or a replayed animation gets false. Rewarding a first-time
    /// mission ends the first-time set.
    /// </summary>
    public bool SetRewardTaken(DriverMission? mission)
    {
        if (mission == null || !mission.done || mission.rewardTaken) return false;
        mission.RewardTaken = true;
        if (firstTimeMissions.Contains(mission))
        {
            firstTimeGameStartID = 0;
            EncryptedPlayerPrefs.SetInt(firstTimeGameStartKey, 0);
        }
        return true;
    }

    /// <summary>
    /// Counts a pass the results have paid and refills its slot. A mission that is not just passed was
    /// evaluated already (or never passed): nothing happens, so leaving the results twice counts once.
    /// </summary>
    public void EvaluateMissionPassed(DriverMission? mission)
    {
        if (!CountMissionPassed(mission))
        {
            EngineLog.Info("Missions: nothing to evaluate for " + (mission?.id ?? "no mission"));
            return;
        }
        UpdateActiveMissions(false);
        EncryptedPlayerPrefs.Save();
    }

    /// <summary>
    /// Counts a just-passed mission once (its just-passed mark goes, the pass counter rises) without a flush or a
    /// refill: the results write it in the save that pays the mission, and the slot is drawn again once the payment
    /// has been shown or the results are left (<see cref="RefillPaidSlots"/>) or, after a crash, at the next start,
    /// since a done and paid mission always leaves its slot. False when there is nothing to count.
    /// </summary>
    public bool CountMissionPassed(DriverMission? mission)
    {
        if (mission == null || !mission.justPassed) return false;
        int slot = activeMissions.IndexOf(mission);
        if (slot >= 0) missionPassedInGame.Remove(slot);
        mission.JustPassed = false;
        mission.Save();
        missionPassedCounter++;
        EncryptedPlayerPrefs.SetInt(missionPassedCounterKey, missionPassedCounter);
        return true;
    }

    /// <summary>Draws a new mission for every slot whose mission is done and paid, and flushes; nothing to draw, nothing written.</summary>
    public void RefillPaidSlots()
    {
        bool any = false;
        foreach (var m in activeMissions) any |= m != null && NeedsRefill(m);
        if (!any) return;
        UpdateActiveMissions(false);
        EncryptedPlayerPrefs.Save();
    }

    /// <summary>
    /// Skips the current tier mission: done and just passed, so the results pay and evaluate it like a pass.
    /// False, with nothing changed, when there is no mission to skip; the caller charges only on true.
    /// </summary>
    public bool BuyCurrentTierMission()
    {
        var m = CurrentTierMission;
        if (m == null || m.done || m.justPassed) return false;
        m.Done = true;
        NotifyMissionDone(m);
        ServiceLinks.ActivePage?.Invoke()?.Send(GiveMissionSkippedRewardMessage, ReceiverRule.Optional);
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.MISSION_MEDIUM, 1f);
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.MISSION_HARD, 1f);
        return true;
    }

    /// <summary>Debug: passes the current tier mission at once.</summary>
    public void CheatPassMission()
    {
        var m = CurrentTierMission;
        if (m == null || m.done || m.justPassed) return;
        ShowBanner(m.type);
        m.Counter = m.checkCounter;
        EngineLog.Info("CheatPassMission: " + m.type.ToString() + " " + m.counter.ToString(CultureInfo.InvariantCulture) + " " +
                       m.checkCounter.ToString(CultureInfo.InvariantCulture));
        m.Done = true;
        NotifyMissionDone(m);
    }

    private bool debugKeys;

    protected override void OnActivated() => debugKeys = EngineContext.Current.Settings.GetBool(TorvanCoinsService.DebugKeysSetting, false);

    protected override void OnAfterFrame()
    {
        if (debugKeys && Input.KeyDown(CheatPassMissionKey)) CheatPassMission();
    }
}
