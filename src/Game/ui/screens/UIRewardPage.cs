using System.Collections;
using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The results page ("RewardPage"). Its first step counts the run up: stars fly to the level bar while the metres
/// field counts the experience, coins fly to the currency bar, a new best distance slides in "new record" with
/// fireworks, and the tier-mission panel shows passed or failed and pays its reward. The second step (after the
/// mission panel, a tap on the rank bar or 5 s) shows the bottom bar. Everything the run earned is paid once per
/// run, in one save, however the page is left or entered again; a return shows the final values only.
/// </summary>
public partial class UIRewardPage : Behaviour
{
    public const float AutoContinueDelay = 3f;
    public const float StartDelay = 0.5f;
    public const string ForceLevelUpSetting = "ForceLevelUp";

    /// <summary>The results page's bottom bar ("RewarBottomBar"), given by the transition manager.</summary>
    [ThreadStatic] public static SceneObject? bottomBar;
    [ThreadStatic] public static bool firstStep;
    [ThreadStatic] public static bool alreadyEntered;
    [ThreadStatic] public static bool StopAllAnimations;

    public UINewMissionsPanel? missionRewardPanel;
    public UIRankScroller? rankPanel;
    public SceneObject? SubmitScoreButton, shareButton, FBIcon, FBIconGhost;
    public float overTapTime = 5f;
    public UITextField? m_pBestMetersText, m_pCurrentMetersText, m_pBestMetersLabel, m_pCoinsValueText;
    public SceneObject? newRecord;
    public float animationTime = 0.25f, bestMetersDelay = 0.45f, scaleFactor = 2f;

    [NotContent] public float newRecordInitX;
    [NotContent] public bool hasBeenBestScore, willBeRankUp, waitForNoPopups, showFireworks;
    [NotContent] public TorvanSingleRunMissions.DriverMission? tierMission;
    [NotContent] public float tapTimer = -1f;
    [NotContent] public int lastMeters, lastCoins, lastContinuations;

    private bool leaving;
    [ThreadStatic] private static bool forceLevelUpUsed;
    private RunPayout? payout;
    private UIExpAnimation? flyIns;

    /// <summary>The payout of the run being shown: none while another run (or none) is the profile's current one.</summary>
    public RunPayout? Payout => payout is { } p && p.run == PlayerPersistentData.Instance.CurrentRun ? p : null;
    public bool WillRankUp { get => willBeRankUp; set => willBeRankUp = value; }

    private static string Localized(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;
    private UIExpAnimation? FlyIns => flyIns ??= UIExpAnimation.Instance;

    protected override void OnCreate()
    {
        SceneObject.GetComponent<UIPage>()?.onEnter.AddTarget(SceneObject, nameof(OnPageEnter));
        SceneObject.GetComponent<UIPage>()?.onExit.AddTarget(SceneObject, nameof(Signal_OnExit));
        skipMissionCounter = Prefs.GetInt(skipMissionCounterID, -1);
        // A new page belongs to a new launch: no results shown yet, the check settings not yet used.
        firstStep = true;
        alreadyEntered = false;
        forceSkipUsed = false;
        forceLevelUpUsed = false;
        if (newRecord != null) newRecordInitX = newRecord.Transform.LocalPosition.X;
    }

    private void SetLabels()
    {
        SetText("CenterScreenAnchor/AnimAnchor/Coins/LabelTextField", Localized("coins"));
        SetText("CenterScreenAnchor/AnimAnchor/Meters/LabelTextField", Localized("your_meters"));
        SetText("CenterScreenAnchor/AnimAnchor/Meters/BestLabelTextField", Localized("best_meters"));
        SetText("CenterScreenAnchor/AnimAnchor/Meters/NewRecord", Localized("new_record"));
        var share = shareButton?.Transform.Find("tfTextfield")?.SceneObject.GetComponent<UITextField>();
        if (share != null) share.text = Localized("share");
        Transform.Find("CenterScreenAnchorWeb")?.SceneObject.SetActive(false);
    }

    private void SetText(string path, string text)
    {
        var field = Transform.Find(path)?.SceneObject.GetComponent<UITextField>();
        if (field != null) field.text = text;
    }

    public void OnPageEnter(UIPage page)
    {
        leaving = false;
        SetLabels();
        var wallet = PlayerPersistentData.Instance;
        var gameplay = TorvanGameplay.Instance;
        var player = World.FindByTag(TorvanGameplay.PlayerTag)?.GetComponent<PlayerKinematics>() ?? gameplay?.PlayerKinematics;
        if (payout != null && (payout.run == wallet.CurrentRun || player is { PlayerIsDead: false }))
        {
            // A return to the results of the run shown last (the wheel, the rankings, the shop, the garage's Home; a
            // run started since and not driven to its end has no results of its own): the final values, no rank
            // bar, nothing paid, and the bar's buttons take a press again, with a tip as in the second step.
            ShowFinalValues();
            rankPanel?.SceneObject.SetActive(false);
            if (!firstStep)
            {
                UIRoot.Instance?.ShowRewardBar(true, true);
                bottomBar?.GetComponent<UIRewardBar>()?.OnPageStep();
            }
            return;
        }
        float rawMeters = (player?.Distance ?? 0f) * TorvanUtils.ToTorvanMeters;
        lastMeters = float.IsFinite(rawMeters) && rawMeters > 0f ? (int)rawMeters : 0;
        lastCoins = Math.Max(0, gameplay?.CoinsCollected ?? 0);
        lastContinuations = gameplay?.SaveMeCounter ?? 0;
        tierMission = TorvanSingleRunMissions.CurrentTierMission;
        payout = new RunPayout
        {
            run = wallet.CurrentRun, meters = lastMeters, coins = lastCoins, xp = MetersExperience(lastMeters), walletBefore = (long)wallet.Coins,
        };
        ApplyForceLevelUp();
        willBeRankUp = wallet.WillRankUpAfterUpdate(tierMission is { Done: true } ? tierMission.Reward.GetRewardPassed() : payout.xp);
        hasBeenBestScore = lastMeters > 0 && wallet.GetBestMeters() == lastMeters && wallet.GetPrevBestMeters() != lastMeters;
        firstStep = true;
        tapTimer = -1f;
        showFireworks = false;
        UpdateBests();
        var c = CultureInfo.InvariantCulture;
        EngineLog.Info("Run result: " + lastMeters.ToString(c) + " m, " + lastCoins.ToString(c) + " coins, " + lastContinuations.ToString(c) + " continuations");

        ShowStartValues();
        rankPanel?.SceneObject.SetActive(true);
        rankPanel?.InitRankScroller(false);
        bottomBar?.GetComponent<UIRewardBar>()?.ActivateContinueButton(false);
        UIRoot.Instance?.ShowRewardBar(false, false);
        TorvanAchievements.Instance?.OnRunFinished();
        UpdateMissionPanel(false);
        RunSkipMissionCadence();
        if (UIManager.Instance?.FrontPopup != null) tapTimer = ActorLinks.MasterTime;
        else waitForNoPopups = true;
        StartSequence(FirstStep(), nameof(FirstStep));
    }

    /// <summary>The experience for the run's distance; none once the tier mission is done (the mission pays instead).</summary>
    private int MetersExperience(int meters)
    {
        if (tierMission is { Done: true }) return 0;
        float multiplier = TorvanDataLoader.Instance?.GetMissionsRewardData("meters_multiplier", 0f) ?? 0f;
        float xp = float.IsFinite(multiplier) && multiplier > 0f ? multiplier * meters : 0f;
        return (int)Math.Min(xp, int.MaxValue / 2);
    }

    /// <summary>What the level bar adds for a gain: the run's experience multiplier applies.</summary>
    private static int Multiplied(int xp) => xp * Math.Max(1, TorvanGameplay.Instance?.ExperienceMultiplier ?? 1);

    /// <summary>The check setting: the first results page of the launch gives at least the rest of the level.</summary>
    private void ApplyForceLevelUp()
    {
        if (forceLevelUpUsed || payout == null || !EngineContext.Current.Settings.GetBool(ForceLevelUpSetting, false)) return;
        forceLevelUpUsed = true;
        var profile = PlayerPersistentData.Instance;
        int rest = Math.Max(1, profile.NextExperienceLevelThreshold - profile.Experience);
        if (payout.xp >= rest) return;
        int added = rest - payout.xp;
        payout.xp = rest;
        EngineLog.Info("Results: ForceLevelUp +" + added.ToString(CultureInfo.InvariantCulture) + " xp");
    }

    /// <summary>The best score and its report to the games service, and the level achievements.</summary>
    public void UpdateBests()
    {
        var profile = PlayerPersistentData.Instance;
        int score = UIRoot.Instance?.SharedData?.InterfaceDistanceScore ?? 0;
        int best = Math.Max(profile.GetBestScore(), score);
        profile.SetBestScore(best);
        var partner = JAllCalls.instance;
        if (partner == null) return;
        partner.SubmitScore(best);
        UnlockAch(partner);
    }

    /// <summary>
    /// The games-service achievement (0 to 4, the five the game has) the mission level unlocks: levels 2, 4, 5, 6 and
    /// 8 unlock the first to the fifth; -1 for any other level.
    /// </summary>
    public static int AchievementForLevel(int level) => level switch
    {
        2 => 0,
        4 => 1,
        5 => 2,
        6 => 3,
        8 => 4,
        _ => -1,
    };

    private static void UnlockAch(JAllCalls partner)
    {
        int index = AchievementForLevel(GameManager.GetLevel());
        if (index >= 0) partner.UnlockAchivments(index);
    }

    private void ShowStartValues()
    {
        if (newRecord != null)
        {
            var p = newRecord.Transform.LocalPosition;
            newRecord.Transform.LocalPosition = new Vec3(-8f, p.Y, p.Z);
        }
        var profile = PlayerPersistentData.Instance;
        if (m_pBestMetersText != null) m_pBestMetersText.text = UIRoot.FormatTextNumber(hasBeenBestScore ? profile.GetPrevBestMeters() : profile.GetBestMeters());
        if (m_pCurrentMetersText != null) m_pCurrentMetersText.text = "0";
        if (m_pCoinsValueText != null) m_pCoinsValueText.text = "0";
    }

    /// <summary>
    /// Every value field at its final text: the run's metres (the field counted the experience for them on the
    /// way), the coins and the best.
    /// </summary>
    private void ShowFinalValues()
    {
        if (payout == null) return;
        ShowRunMeters();
        if (m_pCoinsValueText != null) m_pCoinsValueText.text = UIRoot.FormatTextNumber(payout.coins);
        if (m_pBestMetersText != null) m_pBestMetersText.text = UIRoot.FormatTextNumber(PlayerPersistentData.Instance.GetBestMeters());
        if (newRecord != null && hasBeenBestScore)
        {
            var p = newRecord.Transform.LocalPosition;
            newRecord.Transform.LocalPosition = new Vec3(newRecordInitX, p.Y, p.Z);
        }
    }

    /// <summary>"YOUR METERS" ends on the distance driven, whatever the stars counted before it.</summary>
    private void ShowRunMeters()
    {
        if (payout != null && m_pCurrentMetersText != null) m_pCurrentMetersText.text = UIRoot.FormatTextNumber(payout.meters);
    }

    /// <summary>0.5 s after entry, the first credit: the whole run is paid, then the count-ups show it.</summary>
    private IEnumerator FirstStep()
    {
        yield return Wait.Seconds(StartDelay);
        if (payout == null) yield break;
        SettleRun();
        ShowMetersCount();
        ShowCoins();
    }

    /// <summary>
    /// Pays the run when the first credit has not yet (the page is left or skipped early), ends the count-ups at
    /// their final values, pays every level reached whose popup was not shown, and writes the results lines; a
    /// repeat pays nothing.
    /// </summary>
    public void Settle()
    {
        if (payout == null) return;
        SettleRun();
        payout.countShown = payout.coinsShown = true;
        UIExpAnimation.settling = true;
        try
        {
            if (FlyIns is { } fly) fly.FinishAll();
            else UIExpAnimation.FinishLevelBarFill();
            UIRoot.Instance?.ReleaseExperienceBar();
            FlyIns?.ForgetQueuedLevelUps();
            if (payout.mission != null) payout.mission.Shown = true;
            UIExpAnimation.PayLevelUpsNow();
        }
        finally
        {
            UIExpAnimation.settling = false;
        }
        if (TakeLocationToShow() is >= 0 and var location) UINewMissionsPanel.ShowLocationOpened(location);
        ShowFinalValues();
        WriteResultLines();
    }

    protected override void OnFrame()
    {
        if (!firstStep || payout == null || leaving) return;
        var ui = UIManager.Instance;
        bool popupInFront = ui?.FrontPopup != null;
        float now = ActorLinks.MasterTime;
        if (tapTimer > 0f && popupInFront) tapTimer += ActorLinks.MasterDelta;
        if (tapTimer > 0f && now - tapTimer > overTapTime)
        {
            tapTimer = -1f;
            GoToSecondStep();
            return;
        }
        if (waitForNoPopups && !popupInFront)
        {
            waitForNoPopups = false;
            tapTimer = now;
        }
    }

    /// <summary>The mission panel's sequence has ended: the page moves on.</summary>
    public void AnimationsEnded()
    {
        if (rankPanel != null && rankPanel.SceneObject.ActiveInHierarchy) rankPanel.GoToSecondStep();
        else GoToSecondStep();
    }

    /// <summary>
    /// The second step, once per entry: what still counts or is owed is paid at once, the rank bar hides and
    /// the bottom bar shows (Play by itself after 3 s with the setting "AutoPlay").
    /// </summary>
    public void GoToSecondStep()
    {
        if (!firstStep || payout == null) return;
        firstStep = false;
        tapTimer = -1f;
        StopSequence(nameof(FirstStep));
        Settle();
        if (!payout.recordShown) StartNewRecordAnimation();
        UIRoot.Instance?.ShowRewardBar(true, true);
        StartSequence(HideRankPanel(), nameof(HideRankPanel));
        SceneObject.Broadcast("StartEnterExitAnimation", UIEnterExitAnimations.AnimationType.NextPageStepEnter, ReceiverRule.Optional);
        bottomBar?.Broadcast("StartEnterExitAnimation", UIEnterExitAnimations.AnimationType.NextPageStepEnter, ReceiverRule.Optional);
        bottomBar?.GetComponent<UIRewardBar>()?.OnPageStep();
        EngineLog.Info("Results: second step");
        string auto = EngineContext.Current.Settings.Get(UIStartPage.AutoPlaySetting, "");
        if (auto.Length > 0) StartSequence(AutoContinue(), nameof(AutoContinue));
    }

    private IEnumerator HideRankPanel()
    {
        yield return Wait.Seconds(0.25f);
        rankPanel?.SceneObject.SetActive(false);
    }

    private IEnumerator AutoContinue()
    {
        yield return Wait.Seconds(AutoContinueDelay);
        Continue();
    }

    /// <summary>Kept for the run's own tests and scripts: the same as the bar's Play.</summary>
    public void OnContinueReleased(UIButton b) => Continue();

    /// <summary>The back key, with no popup in front, goes on as the bar's Play does.</summary>
    public void OnBackButtonAction()
    {
        if (UIManager.Instance is { PopupsInStack: 0 }) Continue();
    }

    /// <summary>Leaves the results for the garage, paying first whatever is still owed; the payout stays with its run.</summary>
    public void Continue()
    {
        StopSequence(nameof(AutoContinue));
        var ui = UIManager.Instance;
        if (ui == null || ui.ActivePageName != TorvanGameplay.RewardPageName || leaving) return;
        leaving = true;
        StopAllPageAnimations();
        Settle();
        firstStep = false;
        alreadyEntered = false;
        FlyIns?.DisableFloatingStuff();
        StartSequence(Leave(), nameof(Leave));
    }

    /// <summary>The bar's Garage, Rankings and wheel: everything is paid before the page is left; the payout stays for a return.</summary>
    public void SettleBeforeLeaving()
    {
        StopAllPageAnimations();
        Settle();
        if (firstStep && payout != null) GoToSecondStep();
    }

    private IEnumerator Leave()
    {
        var ui = UIManager.Instance;
        string next = ui?.GetPage(UIRoot.GaragePageName) != null ? UIRoot.GaragePageName : UIRoot.StartPageName;
        yield return Navigation.GoTo(TorvanGameplay.RewardPageName, next);
        leaving = false;
    }

    /// <summary>The page is left for good or for a while: its own animations stop, and what is owed is paid.</summary>
    public void Signal_OnExit(UIPage page)
    {
        Settle();
        // A paid mission leaves its slot now; after a crash the next start draws it.
        TorvanSingleRunMissions.Instance?.RefillPaidSlots();
        UIRoot.Instance?.ShowRewardBar(false, false);
        rankPanel?.ResetRankScroller();
        TorvanFireworks.Instance?.ClearFireworks();
    }
}
