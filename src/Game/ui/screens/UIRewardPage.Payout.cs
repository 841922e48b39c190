using System.Globalization;
using Ravix.Core;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The results page's payout. Everything a run earns (its coins, the experience for its distance, its best score,
/// the tier mission's reward and pass, the location its mission level opens) is decided once, at the first
/// credit, put into the profile and written in one save together with the run's number as paid. The count-ups,
/// fly-ins and the level bar's fill only show it afterwards. A kill before that save leaves the run unpaid (its
/// results are not shown again); a kill after it finds everything paid.
/// </summary>
public partial class UIRewardPage
{
    /// <summary>What the page pays for one run, and what it has shown of it.</summary>
    public sealed class RunPayout
    {
        /// <summary>The run's number (the profile's count of runs); the payout belongs to it, not to the page.</summary>
        public int run;
        public int meters, coins, xp;
        public long walletBefore;
        /// <summary>Set with the one save that pays the run.</summary>
        public bool settled;
        public bool countShown, coinsShown, logged, recordShown, locationShown;
        public int xpGiven, coinsGiven, missionXp;
        public UINewMissionsPanel.MissionPayment? mission;
        public int locationOpened = -1;
    }

    /// <summary>
    /// Books the whole run into the profile and saves it once; a repeat, or a run the profile already holds as paid,
    /// pays nothing. The level bar is held at what it showed, so its fill can show the gain afterwards.
    /// </summary>
    private void SettleRun()
    {
        if (payout == null || payout.settled) return;
        payout.settled = true;
        var profile = PlayerPersistentData.Instance;
        if (profile.IsRunPaid(payout.run))
        {
            EngineLog.Warn("Results: run " + RunText(payout.run) + " was paid already; nothing is paid again");
            payout.logged = true;
            return;
        }
        UIRoot.Instance?.HoldExperienceBar();
        TorvanConsumableBonusManager.KeepPaidLevel();
        payout.walletBefore = (long)profile.Coins;
        payout.coinsGiven = Math.Max(0, payout.coins);
        profile.Coins += payout.coinsGiven;
        payout.xpGiven = Multiplied(payout.xp);
        UILevelBar.AddToProfile(payout.xpGiven);
        BookTierMission();
        payout.locationOpened = UINewMissionsPanel.OpenLocationOfMissionLevel();
        profile.MarkRunPaid(payout.run);
        profile.Save(true);
        EngineLog.Info("Results: run " + RunText(payout.run) + " paid");
        if (payout.mission != null) UINewMissionsPanel.LogPaid(payout.mission);
    }

    /// <summary>The tier mission's reward and pass, when it is done and not yet paid (into memory; the caller saves).</summary>
    private void BookTierMission()
    {
        if (payout == null || payout.mission != null || tierMission is not { Done: true } m) return;
        payout.mission = UINewMissionsPanel.BookMissionReward(m);
        if (payout.mission != null) payout.missionXp = payout.mission.Experience;
    }

    /// <summary>
    /// The tier mission was bought off from the skip popup, whose debit is in memory: the mission's reward goes into
    /// the same save as the debit (with the rest of the run when it is not paid yet).
    /// </summary>
    public void PaySkippedMission()
    {
        var profile = PlayerPersistentData.Instance;
        tierMission = TorvanSingleRunMissions.CurrentTierMission ?? tierMission;
        if (payout == null)
        {
            profile.Save(true);
            return;
        }
        if (!payout.settled)
        {
            SettleRun();
            return;
        }
        UIRoot.Instance?.HoldExperienceBar();
        TorvanConsumableBonusManager.KeepPaidLevel();
        BookTierMission();
        profile.Save(true);
        if (payout.mission != null) UINewMissionsPanel.LogPaid(payout.mission);
        ServiceLinks.UpdateCurrenciesItem?.Invoke();
    }

    /// <summary>The experience for the distance flies in and the held level bar fills over it.</summary>
    private void ShowMetersCount()
    {
        if (payout == null || payout.countShown) return;
        payout.countShown = true;
        var fly = FlyIns;
        if (payout.xp <= 0 || fly == null)
        {
            // The bar stays held for the mission's experience, which its sequence shows next; with nothing to show it
            // follows the profile again.
            if (fly == null || (payout.mission?.Experience ?? 0) <= 0) UIRoot.Instance?.ReleaseExperienceBar();
            StartNewRecordAnimation();
            return;
        }
        fly.ShowExpAnimation(payout.xpGiven, payout.xp, m_pCurrentMetersText?.SceneObject, 4f, 0f, true, true);
    }

    /// <summary>The run's coins fly to the currency bar, whose text counts up from the wallet before them.</summary>
    private void ShowCoins()
    {
        if (payout == null || payout.coinsShown) return;
        payout.coinsShown = true;
        if (payout.coinsGiven > 0) FlyIns?.ShowCoinsAnimation(payout.coinsGiven, (int)payout.walletBefore, m_pCoinsValueText?.SceneObject, 0.1f, 0.4f);
    }

    /// <summary>The popup of a location the mission level opened, once (by the mission's sequence, or when the results are cut short).</summary>
    private int TakeLocationToShow()
    {
        if (payout == null || payout.locationShown || payout.locationOpened < 0) return -1;
        payout.locationShown = true;
        return payout.locationOpened;
    }

    private void WriteResultLines()
    {
        if (payout == null || payout.logged) return;
        payout.logged = true;
        var c = CultureInfo.InvariantCulture;
        EngineLog.Info("Results: xp +" + (payout.xpGiven + payout.missionXp).ToString(c) + " coins +" + payout.coinsGiven.ToString(c));
        EngineLog.Info("Results: wallet " + payout.walletBefore.ToString(c) + " → " + ((long)PlayerPersistentData.Instance.Coins).ToString(c));
    }

    private static string RunText(int run) => run.ToString(CultureInfo.InvariantCulture);
}
