using System.Collections;
using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The results page ("RewardPage"): the run's distance, its experience and its coins, each paid once per run however
/// the page is left, then the second step with the way on (by itself after 3 s with the setting "AutoPlay").
/// </summary>
public partial class UIRewardPage : Behaviour
{
    public const float AutoContinueDelay = 3f;
    public const float FirstStepLength = 2.5f;

    public UITextField? resultText;

    public static bool firstStep = true;
    public static bool alreadyEntered;
    public static bool StopAllAnimations;
    /// <summary>The results page's bottom bar ("RewarBottomBar"), given by the transition manager.</summary>
    [ThreadStatic] public static SceneObject? bottomBar;

    /// <summary>What this page pays for one run; each flag is set before its credit.</summary>
    public sealed class RunPayout
    {
        public bool coinsPaid, metersXpGiven, logged;
        public int meters, coins, xp;
        public long walletBefore;
        public int xpGiven, coinsGiven;
    }

    private bool leaving;
    private RunPayout? payout;

    [NotContent] public int lastMeters, lastCoins, lastContinuations;

    public RunPayout? Payout => payout;

    protected override void OnCreate() => SceneObject.GetComponent<UIPage>()?.onEnter.AddTarget(SceneObject, nameof(OnPageEnter));

    public void OnPageEnter(UIPage page)
    {
        leaving = false;
        if (payout != null)
        {
            // A return from the wheel, the rankings or the shop shows the final values and pays nothing.
            ShowValues();
            return;
        }
        var gameplay = TorvanGameplay.Instance;
        var player = World.FindByTag(TorvanGameplay.PlayerTag)?.GetComponent<PlayerKinematics>() ?? gameplay?.PlayerKinematics;
        float rawMeters = (player?.Distance ?? 0f) * TorvanUtils.ToTorvanMeters;
        lastMeters = float.IsFinite(rawMeters) && rawMeters > 0f ? (int)rawMeters : 0;
        lastCoins = Math.Max(0, gameplay?.CoinsCollected ?? 0);
        lastContinuations = gameplay?.SaveMeCounter ?? 0;
        float multiplier = TorvanDataLoader.Instance?.GetMissionsRewardData("meters_multiplier", 0f) ?? 0f;
        float xp = float.IsFinite(multiplier) && multiplier > 0f ? multiplier * lastMeters : 0f;
        var wallet = PlayerPersistentData.Instance;
        payout = new RunPayout { meters = lastMeters, coins = lastCoins, xp = (int)Math.Min(xp, int.MaxValue / 2), walletBefore = (long)wallet.Coins };
        firstStep = true;
        PayCoins();
        PayMissionAndRankUp();
        ShowValues();
        var c = CultureInfo.InvariantCulture;
        EngineLog.Info("Run result: " + lastMeters.ToString(c) + " m, " + lastCoins.ToString(c) + " coins, " + lastContinuations.ToString(c) + " continuations");
        if (lastMeters > 0 && lastMeters >= wallet.GetBestMeters() && lastMeters > wallet.GetPrevBestMeters())
            EngineLog.Info("Results: new record " + lastMeters.ToString(c) + " m");
        StartSequence(FirstStep(), nameof(FirstStep));
    }

    private void ShowValues()
    {
        if (resultText == null || payout == null) return;
        var c = CultureInfo.InvariantCulture;
        resultText.text = payout.meters.ToString(c) + " m    " + payout.coins.ToString(c) + " coins";
    }

    /// <summary>The run's coins go to the wallet (and to disk) once.</summary>
    private void PayCoins()
    {
        if (payout == null || payout.coinsPaid) return;
        payout.coinsPaid = true;
        if (payout.coins <= 0) return;
        PlayerPersistentData.Instance.IncrementCurrency(PriceData.CurrencyType.FirstCurrency, payout.coins);
        payout.coinsGiven = payout.coins;
    }

    /// <summary>The experience for the run's distance goes to the profile once.</summary>
    private void GiveMetersXp()
    {
        if (payout == null || payout.metersXpGiven) return;
        payout.metersXpGiven = true;
        if (payout.xp <= 0) return;
        var profile = PlayerPersistentData.Instance;
        int levelBefore = profile.Level;
        int left = payout.xp;
        // at most one level a call: hand the rest on until all is given
        while (left > 0)
        {
            int step = Math.Min(left, Math.Max(1, profile.NextExperienceLevelThreshold - profile.Experience));
            profile.UpdateExperiencePoints(step, false);
            left -= step;
        }
        payout.xpGiven = payout.xp;
        // each level gained pays its rank-up reward once, through the rank-up rewards' own guard
        if (profile.Level > levelBefore)
            for (var rewards = TorvanConsumableBonusManager.Instance; rewards != null && rewards.TakeLevelUpReward();) { }
        profile.Save(true);
    }

    /// <summary>Pays at once whatever the run still has owed and writes the results lines; a repeat does nothing.</summary>
    public void Settle()
    {
        if (payout == null) return;
        PayCoins();
        GiveMetersXp();
        ShowValues();
        if (payout.logged) return;
        payout.logged = true;
        var c = CultureInfo.InvariantCulture;
        EngineLog.Info("Results: xp +" + payout.xpGiven.ToString(c) + " coins +" + payout.coinsGiven.ToString(c));
        EngineLog.Info("Results: wallet " + payout.walletBefore.ToString(c) + " → " + ((long)PlayerPersistentData.Instance.Coins).ToString(c));
    }

    private IEnumerator FirstStep()
    {
        yield return Wait.Seconds(0.5f);
        GiveMetersXp();
        yield return Wait.Seconds(FirstStepLength - 0.5f);
        GoToSecondStep();
    }

    /// <summary>The count-up is over (or skipped): everything is paid and the way on shows. Once per entry.</summary>
    public void GoToSecondStep()
    {
        if (!firstStep) return;
        StopSequence(nameof(FirstStep));
        Settle();
        firstStep = false;
        EngineLog.Info("Results: second step");
        string auto = EngineContext.Current.Settings.Get(UIStartPage.AutoPlaySetting, "");
        if (auto.Length > 0) StartSequence(AutoContinue(), nameof(AutoContinue));
    }

    private IEnumerator AutoContinue()
    {
        yield return Wait.Seconds(AutoContinueDelay);
        Continue();
    }

    public void OnContinueReleased(UIButton b) => Continue();

    /// <summary>The back key, with no popup in front, goes on as the bar's Play does.</summary>
    public void OnBackButtonAction()
    {
        if (UIManager.Instance is { PopupsInStack: 0 }) Continue();
    }

    /// <summary>Leaves the results for the start page, paying first whatever is still owed; the run's payout ends here.</summary>
    public void Continue()
    {
        StopSequence(nameof(AutoContinue));
        var ui = UIManager.Instance;
        if (ui == null || ui.ActivePageName != TorvanGameplay.RewardPageName || leaving) return;
        leaving = true;
        StopSequence(nameof(FirstStep));
        Settle();
        EvaluateShownMission();
        firstStep = false;
        payout = null;
        StartSequence(Leave(), nameof(Leave));
    }

    private IEnumerator Leave()
    {
        var ui = UIManager.Instance;
        string next = ui?.GetPage(UIRoot.GaragePageName) != null ? UIRoot.GaragePageName : UIRoot.StartPageName;
        yield return Navigation.GoTo(TorvanGameplay.RewardPageName, next);
        leaving = false;
    }
}
