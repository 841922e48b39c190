using System.Collections;
using System.Globalization;
using Ravix.Core;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The results' side of the tier-mission panel: a done mission's reward booked once into the profile (with its
/// pass, in the results' one save), then shown: the fly-ins, the stamp, the location the mission level opened, the
/// slot's next mission, and the hand-over to the page.
/// </summary>
public partial class UINewMissionsPanel
{
    /// <summary>
    /// What a done mission paid at the results: booked into the profile once, in the results' one save, and shown
    /// afterwards by the reward sequence (its fly-ins only show it).
    /// </summary>
    public sealed class MissionPayment
    {
        public MissionPayment(TorvanSingleRunMissions.DriverMission mission) => Mission = mission;

        public TorvanSingleRunMissions.DriverMission Mission { get; }
        public int Coins, Diamonds;
        /// <summary>The experience the level bar gained (the run's multiplier applied).</summary>
        public int Experience;
        /// <summary>What the log line names: "4100 experience", "300 coins, 1 diamonds".</summary>
        public string Text = "nothing";
        public bool Shown;
    }

    /// <summary>
    /// Started by the results page once its count-up has ended, with what the mission paid (null: nothing) and the
    /// location the mission level opened (-1: none), both already booked.
    /// </summary>
    public void StartMissionRewardAnimation(TorvanSingleRunMissions.DriverMission? currentMission, MissionPayment? payment = null,
        int locationOpened = -1)
    {
        StopSequence(nameof(MissionRewardAnimation));
        StartSequence(MissionRewardAnimation(currentMission, payment, locationOpened), nameof(MissionRewardAnimation));
    }

    /// <summary>
    /// Shows a done mission's payment (already booked: a skip or an earlier exit may have shown it, then only the
    /// stamp shows), the stamp and the location opened, draws the slot's next mission, and after 2 s hands the page on.
    /// </summary>
    private IEnumerator MissionRewardAnimation(TorvanSingleRunMissions.DriverMission? mission, MissionPayment? payment, int locationOpened)
    {
        bool show = mission != null && payment != null && ReferenceEquals(payment.Mission, mission) && !payment.Shown;
        if (show) payment!.Shown = true;
        if (show) ShowPayment(payment!);
        yield return Wait.Seconds(0f);
        if (mission != null)
        {
            if (mission.Done) StartMissionFireworks();
            if (show && payment!.Diamonds > 0)
                UIExpAnimation.Instance?.StartDiamondsAnimation(payment.Diamonds, expRewardItem, 5f, 0f, paidAlready: true);
            if (show) ServiceLinks.ActivePage?.Invoke()?.Send("ResetRewardDiamond", ReceiverRule.Optional);
            SetText(rewardText, "");
            SetText(rewardValue, "");
            expRewardItem?.SetActive(false);
            gemsRewardItem?.SetActive(false);
            coinsRewardItem?.SetActive(false);
            ShowStamp(mission.Done);
            // Paid and shown: the mission leaves its slot (the results' exit and the next start do it otherwise).
            if (mission.Done) TorvanSingleRunMissions.Instance?.RefillPaidSlots();
        }
        if (locationOpened >= 0) ShowLocationOpened(locationOpened);
        yield return Wait.Seconds(EndWait);
        ServiceLinks.ActivePage?.Invoke()?.GetComponent<UIRewardPage>()?.AnimationsEnded();
    }

    /// <summary>The payment's coins or experience fly in; the wallet and the level bar already hold them.</summary>
    private void ShowPayment(MissionPayment payment)
    {
        var fly = UIExpAnimation.Instance;
        if (fly == null) return;
        if (payment.Coins > 0)
            fly.ShowCoinsAnimation(payment.Coins, (int)PlayerPersistentData.Instance.Coins - payment.Coins, coinsRewardItem, 0.1f, 0.4f);
        if (payment.Experience > 0) fly.ShowExpAnimation(payment.Experience, payment.Experience, expRewardItem, 2f, 0f, true, false);
    }

    /// <summary>The diamonds a special mission pays: the configured whole count when above 0, else none.</summary>
    public static int MissionDiamonds(TorvanSingleRunMissions.DriverMission mission)
    {
        if (!mission.DiamondRewardActive) return 0;
        float configured = TorvanDataLoader.Instance?.GetMissionsRewardData("diamonds", -1f) ?? -1f;
        return float.IsFinite(configured) && configured >= 1f ? (int)Math.Min(configured, 1000f) : 0;
    }

    /// <summary>
    /// Books a done mission's reward once, in memory: its coins or experience (over levels, without popups), its
    /// diamonds and its pass. Nothing is flushed: the caller's one save writes it together with whatever else it
    /// pays. Null, with nothing booked, when the reward was taken already.
    /// </summary>
    public static MissionPayment? BookMissionReward(TorvanSingleRunMissions.DriverMission mission)
    {
        var missions = TorvanSingleRunMissions.Instance;
        if (missions == null || !missions.SetRewardTaken(mission)) return null;
        var profile = PlayerPersistentData.Instance;
        var reward = mission.Reward;
        var c = CultureInfo.InvariantCulture;
        var payment = new MissionPayment(mission);
        switch (mission.rewardType)
        {
            case TorvanSingleRunMissions.SingleRunMissionsRewardType.Coins:
                payment.Coins = Math.Max(0, reward.quantity);
                profile.Coins += payment.Coins;
                payment.Text = payment.Coins.ToString(c) + " coins";
                break;
            case TorvanSingleRunMissions.SingleRunMissionsRewardType.Exp:
                payment.Experience = Math.Max(0, reward.ExpForMission()) * Math.Max(1, TorvanGameplay.Instance?.ExperienceMultiplier ?? 1);
                UILevelBar.AddToProfile(payment.Experience);
                payment.Text = payment.Experience.ToString(c) + " experience";
                break;
        }
        payment.Diamonds = MissionDiamonds(mission);
        if (payment.Diamonds > 0)
        {
            profile.Diamonds += payment.Diamonds;
            payment.Text += ", " + payment.Diamonds.ToString(c) + " diamonds";
        }
        FinishPassedMission(mission);
        return payment;
    }

    /// <summary>
    /// Pays a done mission once, written at once in one save: what <see cref="BookMissionReward"/> books. False,
    /// with nothing paid, when the reward was taken already. <paramref name="animated"/> shows it fly in.
    /// </summary>
    public bool PayMissionReward(TorvanSingleRunMissions.DriverMission mission, bool animated)
    {
        var payment = BookMissionReward(mission);
        if (payment == null) return false;
        PlayerPersistentData.Instance.Save(true);
        LogPaid(payment);
        ServiceLinks.UpdateCurrenciesItem?.Invoke();
        if (animated) ShowPayment(payment);
        return true;
    }

    /// <summary>The line of a payment, written once its save is done.</summary>
    public static void LogPaid(MissionPayment payment) => EngineLog.Info("Mission paid: " + payment.Mission.id + ", " + payment.Text);

    /// <summary>Counts a just-passed mission and raises the mission level once (no flush); a repeat does nothing.</summary>
    public static void FinishPassedMission(TorvanSingleRunMissions.DriverMission mission)
    {
        if (TorvanSingleRunMissions.Instance?.CountMissionPassed(mission) != true) return;
        GameManager.SetLevel(GameManager.GetLevel() + 1);
    }

    /// <summary>Opens the location of mission level 4, 8 or 12, once: only while it is still locked; shown at once, and saved.</summary>
    public void UnlockMode()
    {
        int index = OpenLocationOfMissionLevel();
        if (index < 0) return;
        PlayerPersistentData.Instance.Save(true);
        ShowLocationOpened(index);
    }

    /// <summary>
    /// The location of mission level 4, 8 or 12 opens when it is still locked; its flag is written with the
    /// caller's flush. The tier (1 to 3), or -1 when nothing opened.
    /// </summary>
    public static int OpenLocationOfMissionLevel()
    {
        int index = GameManager.GetLevel() switch { 4 => 1, 8 => 2, 12 => 3, _ => -1 };
        var profile = PlayerPersistentData.Instance;
        if (index < 0 || !profile.IsParkingLotLocked(index)) return -1;
        profile.UnlockParkingLot(index);
        EngineLog.Info("Missions: location " + Number(index + 1) + " opened at mission level " + Number(GameManager.GetLevel()));
        return index;
    }

    /// <summary>The popup that names the location a mission level opened.</summary>
    public static void ShowLocationOpened(int index)
    {
        string name = TorvanDataLoader.GetMissionString(index);
        PlayerPersistentData.Instance.BuyItem(PriceData.CurrencyType.SecondCurrency, 0f, true, Localized("popup_amazing"),
            "You Just Unlock " + name + " Mode", UIBuyFeedbackPopup.ItemBought.ParkingLot, "None");
    }
}
