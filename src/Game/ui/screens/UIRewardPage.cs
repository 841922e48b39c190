using System.Collections;
using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The results page ("RewardPage") in its least form: the run's distance and coins, credited once, and Continue
/// back to the start page (by itself after 3 s with the setting "AutoPlay").
/// </summary>
public partial class UIRewardPage : Behaviour
{
    public const float AutoContinueDelay = 3f;

    public UITextField? resultText;

    public static bool firstStep = true;
    public static bool alreadyEntered;
    public static bool StopAllAnimations;
    /// <summary>The results page's bottom bar ("RewarBottomBar"), given by the transition manager.</summary>
    [ThreadStatic] public static SceneObject? bottomBar;

    private bool credited;
    private bool leaving;

    [NotContent] public int lastMeters, lastCoins, lastContinuations;

    protected override void OnCreate() => SceneObject.GetComponent<UIPage>()?.onEnter.AddTarget(SceneObject, nameof(OnPageEnter));

    public void OnPageEnter(UIPage page)
    {
        credited = false;
        leaving = false;
        var gameplay = TorvanGameplay.Instance;
        var player = World.FindByTag(TorvanGameplay.PlayerTag)?.GetComponent<PlayerKinematics>() ?? gameplay?.PlayerKinematics;
        lastMeters = (int)((player?.Distance ?? 0f) * TorvanUtils.ToTorvanMeters);
        lastCoins = gameplay?.CoinsCollected ?? 0;
        lastContinuations = gameplay?.SaveMeCounter ?? 0;
        Credit();
        PayMissionAndRankUp();
        var c = CultureInfo.InvariantCulture;
        if (resultText != null) resultText.text = lastMeters.ToString(c) + " m    " + lastCoins.ToString(c) + " coins";
        EngineLog.Info("Run result: " + lastMeters.ToString(c) + " m, " + lastCoins.ToString(c) + " coins, " + lastContinuations.ToString(c) + " continuations");
        string auto = EngineContext.Current.Settings.Get(UIStartPage.AutoPlaySetting, "");
        if (auto.Length > 0) StartSequence(AutoContinue(), nameof(AutoContinue));
    }

    /// <summary>Adds the run's coins to the wallet and saves it, once per visit.</summary>
    private void Credit()
    {
        if (credited) return;
        credited = true;
        if (lastCoins > 0) PlayerPersistentData.Instance.IncrementCurrency(PriceData.CurrencyType.FirstCurrency, lastCoins);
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

    public void Continue()
    {
        StopSequence(nameof(AutoContinue));
        var ui = UIManager.Instance;
        if (ui == null || ui.ActivePageName != TorvanGameplay.RewardPageName || leaving) return;
        leaving = true;
        EvaluateShownMission();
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
