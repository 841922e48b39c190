using System.Collections;
using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The tier mission of the location being driven. On the garage and booster pages it shows the goal and the
/// reward (with a new-mission look the first time a mission is seen for a location); on the results page it
/// shows passed or failed, pays the mission's reward through the missions' own guard, counts the pass, opens a
/// location at mission levels 4, 8 and 12 while it is still locked, and then hands the page on.
/// </summary>
public class UINewMissionsPanel : Behaviour
{
    public const string OldMissionKeyBase = "koldm_id";
    public const float EndWait = 2f;

    public ClipPlayer? Anim;
    public UITextField? NewMissionText;
    /// <summary>A one-line look (the garage's): the mission's description alone.</summary>
    public UITextField? missionText;
    public UITextField? titleText, descriptionText;
    public UITextField? rewardText, rewardValue;
    public SceneObject? coinsRewardItem, expRewardItem, gemsRewardItem;
    public SceneObject? missionCompletedItem;
    public UITextField? progressTextPrefix, progressTextGoal, progressTextPostfix;
    public SceneObject? progressGroup;
    public SceneObject? diamondIcon;
    public UITextField? specialText;
    public Sprite? missionFailedSprite, missionCompletedSprite;
    public Transform?[] MissionPanelActiveStuff = Array.Empty<Transform?>();
    public Transform?[] MissionPanelNewActiveStuff = Array.Empty<Transform?>();

    [NotContent] public string xpPostfix = "";
    private float? progressGroupHomeX;
    [NotContent] public readonly Dictionary<TorvanEnvironment.Environments, string> m_kOldMissions = new();
    [NotContent] public string kOldMissKey_base = OldMissionKeyBase;

    private static readonly TorvanEnvironment.Environments[] PanelEnvironments =
    {
        TorvanEnvironment.Environments.Europe, TorvanEnvironment.Environments.NY,
        TorvanEnvironment.Environments.Asia, TorvanEnvironment.Environments.USA,
    };

    private static string Localized(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;
    private static string Number(int n) => UIRoot.FormatTextNumber(n);

    protected override void OnCreate()
    {
        xpPostfix = Localized("xp_postfix");
        if (NewMissionText != null)
        {
            string caption = Localized("new_mission");
            NewMissionText.text = caption.Contains('_') ? "NEW MISSION !" : caption.ToUpperInvariant();
        }
        foreach (var env in PanelEnvironments) m_kOldMissions[env] = Prefs.GetString(OldMissionKey(env), "");
    }

    private string OldMissionKey(TorvanEnvironment.Environments env) => kOldMissKey_base + "_" + env.ToString();

    protected override void OnDeactivated()
    {
        if (Anim == null) return;
        Anim.Stop();
        Show(MissionPanelActiveStuff, false);
        Show(MissionPanelNewActiveStuff, false);
    }

    private static void Show(Transform?[] set, bool show)
    {
        foreach (var t in set) t?.SceneObject.SetActive(show);
    }

    private static void SetText(UITextField? field, string text)
    {
        if (field == null) return;
        field.text = text;
        field.ApplyParameters();
    }

    private void FindDiamond(string path)
    {
        if (diamondIcon != null) return;
        diamondIcon = Transform.Find(path)?.SceneObject;
        specialText ??= Transform.Find(path + "/tape_new_mission/special_text")?.SceneObject.GetComponent<UITextField>();
    }

    // ------------------------------------------------------------------ garage and booster view

    /// <summary>The goal and reward of the location's mission, with the new-mission look for a mission not seen there yet.</summary>
    public void UpdatePanel(TorvanSingleRunMissions.DriverMission? currentMission)
    {
        FindDiamond("RightSide/diamond");
        Transform.Find("RightSide/diamond/tape_new_mission")?.SceneObject.SetActive(false);
        SetText(rewardValue, "");
        var env = World.FindByTag(TorvanGameplay.GameplayManagersTag)?.GetComponent<TorvanEnvironment>()?.currentEnvironment
                  ?? TorvanEnvironment.Environments.Europe;
        if (Anim != null)
        {
            m_kOldMissions.TryGetValue(env, out var oldId);
            bool isNew = currentMission != null && currentMission.id != oldId && !currentMission.IsPassed;
            if (isNew)
            {
                Anim.Play("MissionPanelNewMission@");
                Anim.PlayQueued("MissionPanel@");
            }
            else
            {
                Show(MissionPanelActiveStuff, true);
                Show(MissionPanelNewActiveStuff, false);
                Anim.Sample();
                Anim.Play("MissionPanel@");
            }
        }
        if (missionText != null) missionText.text = currentMission?.description ?? "";
        if (currentMission == null) return;
        m_kOldMissions[env] = currentMission.id;
        Prefs.SetString(OldMissionKey(env), currentMission.id);

        SetText(titleText, Localized("run_goal"));
        SetText(descriptionText, currentMission.description);
        SetRewardItem(currentMission, false);
        SetText(specialText, "");
        bool diamond = currentMission.DiamondRewardActive;
        diamondIcon?.SetActive(diamond);
        if (diamond) SetText(specialText, Localized("special_mission"));
    }

    /// <summary>Jumps the panel to its normal look (a page is left, or Play was pressed).</summary>
    public void SkipNewMissionAnim()
    {
        if (Anim == null) return;
        var state = Anim.GetState("MissionPanel@");
        if (state != null) state.Time = state.Length * 0.9f;
        Anim.Play("MissionPanel@");
        Show(MissionPanelActiveStuff, true);
        Show(MissionPanelNewActiveStuff, false);
    }

    private void SetRewardItem(TorvanSingleRunMissions.DriverMission mission, bool isOnReward)
    {
        SetText(rewardText, Localized("win"));
        coinsRewardItem?.SetActive(false);
        expRewardItem?.SetActive(false);
        gemsRewardItem?.SetActive(false);
        var reward = mission.Reward;
        string passedXp = Number(reward.GetRewardPassed());
        bool noReward = mission.rewardType == TorvanSingleRunMissions.SingleRunMissionsRewardType.None;
        if (!isOnReward)
        {
            if (mission.Done)
            {
                SetText(rewardText, "");
                SetText(rewardValue, "");
            }
            else SetText(rewardValue, noReward ? "0 " + xpPostfix : passedXp + " " + xpPostfix + (mission.DiamondRewardActive ? "+" : ""));
            missionCompletedItem?.SetActive(mission.Done);
            return;
        }
        if (mission.Done) SetText(rewardValue, noReward ? "0 " + xpPostfix : passedXp + (mission.DiamondRewardActive ? " +" : ""));
        else
        {
            diamondIcon?.SetActive(false);
            SetText(rewardText, "");
            SetText(rewardValue, "");
        }
        int shown = mission.Done ? mission.checkCounter : (int)MathF.Round(mission.counter);
        SetText(progressTextPrefix, "[ " + Number(shown) + " / ");
        SetText(progressTextGoal, Number(mission.checkCounter));
        SetText(progressTextPostfix, "]");
        if (progressTextGoal != null && progressTextPostfix != null && progressGroup != null)
        {
            float goalWidth = progressTextGoal.GetTextSize().X;
            var post = progressTextPostfix.Transform.LocalPosition;
            progressTextPostfix.Transform.LocalPosition = new Vec3(progressTextGoal.Transform.LocalPosition.X + goalWidth + 0.2f, post.Y, post.Z);
            // Centred from where the scene put the group, so a panel filled after every run stays in place.
            var g = progressGroup.Transform.LocalPosition;
            progressGroupHomeX ??= g.X;
            progressGroup.Transform.LocalPosition = new Vec3(progressGroupHomeX.Value - goalWidth * 0.5f - 0.1f, g.Y, g.Z);
        }
        missionCompletedItem?.SetActive(false);
    }

    // ------------------------------------------------------------------ results view

    /// <summary>The results look: the mission's description, completed or failed, and what it pays.</summary>
    public void UpdateRewardPanel(TorvanSingleRunMissions.DriverMission? currentMission, bool isOnReward)
    {
        FindDiamond("diamond");
        if (currentMission == null)
        {
            // No mission for this location: the panel has nothing to show.
            SceneObject.SetActive(false);
            return;
        }
        SceneObject.SetActive(true);
        SetText(titleText, currentMission.description);
        SetText(descriptionText, Localized(currentMission.Done ? "mission_completed" : "mission_failed"));
        SetText(rewardText, "");
        SetText(rewardValue, "");
        SetText(progressTextPrefix, "");
        SetText(progressTextGoal, "");
        SetText(progressTextPostfix, "");
        SetRewardItem(currentMission, isOnReward);
        SetText(specialText, "");
        bool diamond = currentMission.DiamondRewardActive;
        diamondIcon?.SetActive(diamond && currentMission.Done);
        if (diamond) SetText(specialText, Localized("special_mission"));
    }

    /// <summary>A mission bought off: fireworks, no reward line, the completed stamp.</summary>
    public void UpdateRewardPanelForcePassed(TorvanSingleRunMissions.DriverMission? currentMission)
    {
        StartMissionFireworks();
        SetText(rewardText, "");
        SetText(rewardValue, "");
        coinsRewardItem?.SetActive(false);
        expRewardItem?.SetActive(false);
        gemsRewardItem?.SetActive(false);
        ShowStamp(true);
    }

    public void ResetRewardDiamond() => diamondIcon?.SetActive(false);

    private void ShowStamp(bool completed)
    {
        if (missionCompletedItem == null) return;
        missionCompletedItem.SetActive(true);
        var d = missionCompletedItem.GetComponent<SpriteDrawable>();
        if (d != null) d.Sprite = completed ? missionCompletedSprite : missionFailedSprite;
    }

    private static void StartMissionFireworks()
    {
        var page = ServiceLinks.ActivePage?.Invoke();
        TorvanFireworks.Instance?.StartFireworksEffect(5, page?.Transform.Find("fireworks_mission"));
    }

    // ------------------------------------------------------------------ reward sequence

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
