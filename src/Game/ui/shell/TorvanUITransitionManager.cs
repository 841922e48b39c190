using System.Collections;
using Ravix.Core;
using Ravix.UI;
using AnimationType = Torvan.UIEnterExitAnimations.AnimationType;

namespace Torvan;

/// <summary>
/// The choreographer of every change of screen, on the UI root's object. A navigation is: <see cref="OnPageExiting"/>,
/// a wait while exit motions run, the switch, <see cref="OnPageChanged"/>. It also opens and closes popups with
/// their motions. Keys the tables here do not name get only the common steps.
/// </summary>
public class TorvanUITransitionManager : Manager<TorvanUITransitionManager>
{
    public const string StartPage = "StartPage", GaragePage = "GaragePage", RewardPage = "RewardPage";
    public const string InGamePage = "InGamePage", InGamePageDirectly = "InGamePageDirectly", Init = "init";
    public const string CurrencyPopup = "CurrencyPopup", OptionsPopup = "OptionsPopup", SingleButtonPopup = "SingleButtonPopup";
    public const string SinglePopup = "SinglePopup", HelpPopup = "HelpPopup", PleaseWaitPopUp = "PleaseWaitPopUp";
    public const string BuyFeedbackPopup = "SingleButtonFeedbackPopup", SaveMe = "SaveMe", NoMoreDiamonds = "NoMoreDiamonds";

    private static readonly string[] StartPageNavBarPaths =
    {
        "StartPage/AnchorBottomLeft", "StartPage/AnchorTop", "StartPage/BgDown", "StartPage/Logo/trv_logo_main",
        "StartPage/AnchorBottomRight", "StartPage/CenterAnchor", "StartPage/Logo/bg_black_alpha",
    };
    private static readonly string[] TopNavBarPaths =
    {
        "CurrencyBar/CoinsItem", "CurrencyBar/DiamondsItem", "CurrencyBar/FuelItem", "OffgameBG/BGup",
        "TopLeftObjects/btHome", "TopLeftObjects/LevelBar", "CurrencyBar/linksBar",
    };
    private static readonly string[] BottomNavBarPaths =
    {
        "ButtonsBar/btFBFriends", "ButtonsBar/btTrucks", "GaragePage/AnchorBottomRight", "OffgameBG/BgDown",
    };

    /// <summary>Added to every motion's delay; −0.7 while the start page's entry runs.</summary>
    [ThreadStatic] public static float delayFactor;
    public static float changePageDelay = 0.5f;

    public SceneObject?[] StartPageNavBar = Array.Empty<SceneObject?>();
    public SceneObject?[] TopNavBar = new SceneObject?[7];
    public SceneObject?[] BottomNavBar = Array.Empty<SceneObject?>();
    public SceneObject? IncreaseTurboPopUP;
    public bool missionsFromStartPage;
    public bool SHOW_LOGS;

    [NotContent] public bool isInTransition;
    [NotContent] public bool popupOpened;
    [NotContent] public string openAnotherPopup = "";
    [NotContent] public string anotherPopupText = "";
    [NotContent] public bool anotherPopupFireworks;
    [NotContent] public Action? closePopupCallback;

    private TorvanInterfaceSounds? interfaceSounds;
    private UIRoot? uiRoot;
    private UIManager? uiManager;
    private bool closing;
    private UIButton? buyPopupButton;
    private Action<string>? openPopupLink;
    private Action<Action?>? closePopupLink;
    private Action<string, string>? openBuyPopupLink;

    public static TorvanUITransitionManager? Instance => Get();

    public bool ButtonsCantWork => isInTransition || popupOpened;
    public bool IsClosingPopup => closing;

    protected override void OnCreate()
    {
        base.OnCreate();
        // A new interface has no motion running yet, whatever an earlier one left behind.
        UIEnterExitAnimations.activeAnimationsCounter = 0;
        delayFactor = 0f;
        StartPageNavBar = Resolve(StartPageNavBarPaths);
        BottomNavBar = Resolve(BottomNavBarPaths);
        if (TopNavBar.Length < TopNavBarPaths.Length) TopNavBar = new SceneObject?[TopNavBarPaths.Length];
        for (int i = 0; i < TopNavBarPaths.Length; i++) TopNavBar[i] = Transform.Find(TopNavBarPaths[i])?.SceneObject;
        var reward = Transform.Find(RewardPage)?.SceneObject.GetComponent<UIRewardPage>();
        var bar = Transform.Find("RewarBottomBar")?.SceneObject;
        if (reward != null && bar != null) UIRewardPage.bottomBar = bar;

        openPopupLink = OpenPopup;
        closePopupLink = ClosePopup;
        openBuyPopupLink = OpenBuyPopup;
        ServiceLinks.OpenPopup = openPopupLink;
        ServiceLinks.ClosePopup = closePopupLink;
        ServiceLinks.OpenBuyPopup = openBuyPopupLink;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ServiceLinks.OpenPopup == openPopupLink) ServiceLinks.OpenPopup = null;
        if (ServiceLinks.ClosePopup == closePopupLink) ServiceLinks.ClosePopup = null;
        if (ServiceLinks.OpenBuyPopup == openBuyPopupLink) ServiceLinks.OpenBuyPopup = null;
    }

    private SceneObject?[] Resolve(string[] paths)
    {
        var list = new SceneObject?[paths.Length];
        for (int i = 0; i < paths.Length; i++) list[i] = Transform.Find(paths[i])?.SceneObject;
        return list;
    }

    public void Initialize()
    {
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        uiRoot ??= UIRoot.Instance;
        uiManager ??= UIManager.Instance;
    }

    // ------------------------------------------------------------------ navigation

    public const string RankingsPage = "RankingsPage", TrucksPage = "TrucksPage", InAppPage = "InAppPage";
    public const string WheelPopup = "WheelPopup", FriendsPopup = "FBFriendsPopup";
    private const float AdvertWait = 0.45f;

    public void OnPageExiting(string currentPageName, string nextPageName)
    {
        Initialize();
        if (uiManager != null) uiManager.disableInputs = true;
        PlayExitPanelSound();
        UIEnterExitAnimations.activeAnimationsCounter = 0;
        if (SHOW_LOGS) Log.Info("************** OnPageExiting: " + currentPageName + " " + nextPageName);
        string next = nextPageName;
        switch (currentPageName)
        {
            case InAppPage:
                GameManager.OnOffGarage(false);
                if (next != CurrencyPopup) OnMoveBottomNavBar(AnimationType.ExitNavBar);
                if (next == InGamePage) OnMoveTopNavBar(AnimationType.ExitNavBar, 0f);
                else if (next == GaragePage) StartSequence(FadeDelayed(0.3f), nameof(FadeDelayed));
                Page(AnimationType.ExitPage);
                break;
            case OptionsPopup:
                if (next is not (StartPage or CurrencyPopup or GaragePage or TrucksPage)) OnMoveTopNavBar(AnimationType.ExitNavBar, 0f);
                if (next == StartPage) Home(AnimationType.ExitNavBar);
                PopupExit();
                break;
            case RankingsPage:
                OnMoveTopNavBar(AnimationType.ExitNavBar, 0f);
                Page(AnimationType.ExitPage);
                if (next is not (StartPage or CurrencyPopup or FriendsPopup)) Page(AnimationType.FadeOut);
                break;
            case RewardPage:
                if (next != WheelPopup) Home(AnimationType.ExitNavBar);
                if (next == TrucksPage) Tree(AnimationType.FadeOut);
                Page(AnimationType.ExitPage);
                Tree(AnimationType.ExitRewardNavBar);
                break;
            case WheelPopup:
                if (next is not (StartPage or CurrencyPopup or RewardPage or GaragePage)) OnMoveTopNavBar(AnimationType.ExitNavBar, 0f);
                if (next is RewardPage or StartPage) Home(AnimationType.ExitNavBar);
                PopupExit();
                break;
            case CurrencyPopup:
                if (next is StartPage or RewardPage) Home(AnimationType.ExitNavBar);
                if (next is UIRoot.SaveMePopupName or UIHomeButton.DailyBonusSequencePopup)
                {
                    // Back to an offer that had the bars brought in for the shop: they leave again.
                    UIEnterExitAnimations.activeAnimationsCounter = 0;
                    OnMoveTopNavBar(AnimationType.ExitNavBar, 0f);
                }
                PopupExit();
                break;
            case GaragePage:
                ExitGarage(next);
                break;
            case TrucksPage:
                ExitTrucks(next);
                break;
            case StartPage:
                OnMoveStartPageNavBar(AnimationType.ExitNavBar, 0f);
                if (next is not (GaragePage or RankingsPage or WheelPopup or OptionsPopup or FriendsPopup)) Page(AnimationType.FadeOut);
                if (next == InGamePageDirectly) { OnMoveTopNavBar(AnimationType.ExitNavBar, 0f); Tree(AnimationType.FadeOut); }
                break;
            case FriendsPopup:
                if (next is not (GaragePage or CurrencyPopup or StartPage)) OnMoveTopNavBar(AnimationType.ExitNavBar, 0f);
                if (next == StartPage) Home(AnimationType.ExitNavBar);
                PopupExit();
                break;
        }
        if (next == CurrencyPopup) OnMoveBottomNavBar(AnimationType.ExitNavBar);
        isInTransition = true;
    }

    private void ExitGarage(string next)
    {
        JAllCalls.instance?.HideAll();
        var garage = uiManager?.ActivePage?.SceneObject.GetComponent<UIGaragePage>();
        if (garage != null)
        {
            garage.missionPanel?.SkipNewMissionAnim();
            garage.ClearSteppers();
        }
        switch (next)
        {
            case StartPage: Home(AnimationType.ExitNavBar); Tree(AnimationType.FadeOut); break;
            case RankingsPage: OnMoveTopNavBar(AnimationType.ExitNavBar, 0f); Tree(AnimationType.FadeOut); break;
            case InGamePage: Tree(AnimationType.FadeOut); break;
            case InGamePageDirectly: OnMoveTopNavBar(AnimationType.ExitNavBar, 0f); Tree(AnimationType.FadeOut); break;
            case TrucksPage: Tree(AnimationType.FadeOut); break;
        }
        if (next != CurrencyPopup) OnMoveBottomNavBar(AnimationType.ExitNavBar);
        PageMessage("DeactivateWebArrows");
        Page(AnimationType.ExitPage);
    }

    private void ExitTrucks(string next)
    {
        uiManager?.ActivePage?.SceneObject.GetComponent<UITrucksPage>()?.ClearSteppers();
        if (next == RankingsPage) OnMoveBottomNavBar(AnimationType.ExitNavBar);
        if (next == StartPage)
        {
            OnMoveTopNavBar(AnimationType.ExitNavBar, 0f);
            OnMoveBottomNavBar(AnimationType.ExitNavBar);
            Page(AnimationType.FadeOut);
        }
        else if (next is not (CurrencyPopup or OptionsPopup)) Page(AnimationType.FadeOut);
        if (next is OptionsPopup or WheelPopup) OnMoveBottomNavBar(AnimationType.ExitNavBar);
        PageMessage("DeactivateWebArrows");
        Page(AnimationType.ExitPage);
    }

    public void OnPageChanged(string currentPageName, string pastPageName)
    {
        Initialize();
        if (uiManager != null) uiManager.disableInputs = false;
        PlayEnterPanelSound();
        if (SHOW_LOGS)
            Log.Info("************** OnPageChanged: " + currentPageName + " " + pastPageName + " " + (TorvanDailyBonusManager.Instance?.ForceActiveMissionsUpdate ?? false).ToString());
        string previous = pastPageName;
        switch (currentPageName)
        {
            case InAppPage:
                GameManager.OnOffGarage(false);
                ShowAdAt("store", AdvertWait, AdvertWait);
                uiRoot?.ShowTopLeftObjects(true, true);
                if (previous == RewardPage) Home(AnimationType.EnterNavBar);
                if (previous == InGamePage) OnMoveTopNavBar(AnimationType.EnterNavBar, 0f);
                Page(AnimationType.FadeOut);
                OnMoveBottomNavBar(AnimationType.EnterNavBar);
                Page(AnimationType.EnterPage);
                break;
            case OptionsPopup:
                if (previous is not (CurrencyPopup or GaragePage or TrucksPage))
                {
                    if (previous != StartPage)
                    {
                        uiRoot?.ShowUpperPageBorders(true);
                        uiRoot?.ShowCommonPageElements(true, true, true, false, false);
                        OnMoveTopNavBar(AnimationType.EnterNavBar, 0f);
                    }
                    else
                    {
                        uiRoot?.ShowCommonPageElements(true, true, true, false, false);
                        Home(AnimationType.EnterNavBar);
                    }
                }
                PopupEnter();
                break;
            case RankingsPage:
                uiRoot?.ShowCommonPageElements(false, true, false, false, false);
                OnMoveTopNavBar(AnimationType.EnterNavBar, 0f);
                PageMessage("ResetPageBeforeFriendsPopup");
                if (previous is not (StartPage or CurrencyPopup)) Page(AnimationType.FadeIn);
                else ActivePageObject?.Broadcast("ResetEnterExitAnimation", AnimationType.FadeIn, ReceiverRule.Optional);
                Page(AnimationType.EnterPage);
                ShowAdAt("levelSel", AdvertWait, AdvertWait);
                break;
            case RewardPage:
                EnterRewardPage(previous);
                break;
            case WheelPopup:
                Log.Info("Wheel Popup");
                if (previous is not (StartPage or CurrencyPopup or RewardPage or GaragePage or TrucksPage)) OnMoveTopNavBar(AnimationType.EnterNavBar, 0f);
                if (previous is RewardPage or StartPage) { uiRoot?.ShowTopLeftObjects(true, true); Home(AnimationType.EnterNavBar); }
                PopupEnter();
                if (previous == CurrencyPopup)
                    uiManager?.FrontPopup?.SceneObject.Broadcast("ShowNoMoreSpinPopup", false, ReceiverRule.Optional);
                break;
            case CurrencyPopup:
                if (previous is RewardPage or StartPage) { uiRoot?.ShowTopLeftObjects(true, true); Home(AnimationType.EnterNavBar); }
                if (previous is UIRoot.SaveMePopupName or UIHomeButton.DailyBonusSequencePopup)
                {
                    // The shop over an offer brings the bars and the home button that leaves it.
                    uiRoot?.ShowCommonPageElements(true, true, true, false, false);
                    OnMoveTopNavBar(AnimationType.EnterNavBar, 0f);
                }
                PopupEnter();
                break;
            case GaragePage:
                EnterGarage(previous);
                break;
            case TrucksPage:
                GameManager.OnOffGarage(true);
                ShowAdAt("upgradepage", AdvertWait, AdvertWait);
                if (previous == RankingsPage) OnMoveTopNavBar(AnimationType.EnterNavBar, 0f);
                if (previous is not (CurrencyPopup or OptionsPopup)) Page(AnimationType.FadeIn);
                if (previous == OptionsPopup) uiRoot?.ShowCommonPageElements(true, true, true, true, false);
                if (previous == RewardPage)
                {
                    uiRoot?.ShowTopLeftObjects(true, true);
                    uiRoot?.ShowCommonPageElements(true, true, true, false, false);
                    Home(AnimationType.EnterNavBar);
                    Page(AnimationType.FadeIn);
                }
                Page(AnimationType.EnterPage);
                break;
            case InGamePage:
                GameManager.OnOffGarage(false);
                Page(AnimationType.EnterPage);
                break;
            case StartPage:
                EnterStartPage(previous);
                break;
            case FriendsPopup:
                Log.Info("FB Page Pop Up");
                if (previous is not (GaragePage or StartPage))
                {
                    uiRoot?.ShowUpperPageBorders(true);
                    uiRoot?.ShowCommonPageElements(true, true, true, false, false);
                    if (previous != CurrencyPopup) OnMoveTopNavBar(AnimationType.EnterNavBar, 0f);
                }
                if (previous == StartPage) { uiRoot?.ShowTopLeftObjects(true, true); Home(AnimationType.EnterNavBar); }
                PopupEnter();
                break;
            case UIRoot.SaveMePopupName:
                if (previous == CurrencyPopup)
                {
                    uiRoot?.ShowTopLeftObjects(false, false);
                    uiRoot?.ShowCommonPageElements(false, false, false, false, false);
                }
                break;
        }
        if (previous == CurrencyPopup && currentPageName == GaragePage) OnMoveBottomNavBar(AnimationType.EnterNavBar);
        isInTransition = false;
    }

    private void EnterGarage(string previous)
    {
        JAllCalls.instance?.HideAll();
        GameManager.OnOffGarage(true);
        ShowAdAt("upgrade", AdvertWait, AdvertWait);
        if (previous == StartPage) { Home(AnimationType.EnterNavBar); PageMessage("InitializeButtonsBarStatus"); }
        if (previous == InGamePage) { OnMoveTopNavBar(AnimationType.EnterNavBar, 0f); PageMessage("InitializeButtonsBarStatus"); }
        if (previous == RankingsPage) OnMoveTopNavBar(AnimationType.EnterNavBar, 0f);
        if (previous is not (OptionsPopup or WheelPopup or FriendsPopup or TrucksPage or CurrencyPopup)) Tree(AnimationType.FadeIn);
        if (previous == RewardPage) { uiRoot?.ShowTopLeftObjects(true, true); Home(AnimationType.EnterNavBar); }
        if (previous == OptionsPopup) uiRoot?.ShowCommonPageElements(true, true, true, true, false);
        if (previous == InAppPage) uiRoot?.ShowTopLeftObjects(true, true);
        if (previous is WheelPopup or FriendsPopup)
        {
            uiRoot?.ShowPageBorders(true);
            uiRoot?.ShowCommonPageElements(true, true, true, true, false);
            uiRoot?.ShowOffgameBG(true);
        }
        if (previous == TrucksPage) Tree(AnimationType.FadeIn);
        OnMoveBottomNavBar(AnimationType.EnterNavBar);
        Page(AnimationType.EnterPage);
    }

    /// <summary>The results page's entry: the first entry of a run's results brings the results bar in; a return steps on.</summary>
    private void EnterRewardPage(string previous)
    {
        ShowAdAt("levelCom", AdvertWait, AdvertWait);
        JAllCalls.instance?.ShowCSmallBanner();
        // The results page itself leaves the shared elements as it found them: the currency and level bars show here.
        uiRoot?.ShowCommonPageElements(true, false, true, false, false);
        var page = ActivePageObject;
        if (UIRewardPage.firstStep && !UIRewardPage.alreadyEntered)
        {
            UIRewardPage.alreadyEntered = true;
            uiRoot?.ShowRewardBarLeftButtons(true);
            RewardPageBars(previous);
            SendToUi("ResetEnterExitAnimation", AnimationType.EnterRewardNavBar);
            SendToUi("StartEnterExitAnimation", AnimationType.EnterRewardNavBar);
            RewardPageWheelSteps(previous);
            Page(AnimationType.EnterPage);
        }
        else
        {
            RewardPageBars(previous);
            RewardPageWheelSteps(previous);
            var anchors = page?.Transform;
            anchors?.Find("CenterScreenAnchor/AnimAnchor")?.SceneObject.Send("StartEnterExitAnimation", AnimationType.EnterPage, ReceiverRule.Optional);
            anchors?.Find("CenterScreenAnchor/MissionRewardPanel")?.SceneObject.Send("StartEnterExitAnimation", AnimationType.EnterPage, ReceiverRule.Optional);
            Page(AnimationType.NextPageStepEnter);
            UIRewardPage.bottomBar?.Broadcast("StartEnterExitAnimation", AnimationType.NextPageStepEnter, ReceiverRule.Optional);
        }
        PageMessage("RefreshSpinWheelButton");
    }

    private void RewardPageBars(string previous)
    {
        if (previous == CurrencyPopup)
        {
            uiRoot?.ShowTopLeftObjects(false, true);
            Home(AnimationType.EnterNavBar);
        }
        else if (previous != WheelPopup)
        {
            OnMoveTopNavBar(AnimationType.EnterNavBar, 0f);
            Tree(AnimationType.FadeIn);
        }
    }

    private void RewardPageWheelSteps(string previous)
    {
        if (previous == WheelPopup)
        {
            uiRoot?.ShowCommonPageElements(true, false, true, false, false);
            uiRoot?.ShowUpperPageBorders(true);
            uiRoot?.ShowOffgameBG(true);
        }
        uiRoot?.ShowBottomPageBorders(false);
    }

    private void EnterStartPage(string pastPageName)
    {
        GameManager.OnOffGarage(true);
        delayFactor = -0.7f;
        var page = ActivePageObject;
        if (pastPageName == Init)
        {
            uiRoot?.ShowRewardBar(false, true);
            OnMoveStartPageNavBar(AnimationType.EnterPage, 0f);
            OnMoveStartPageNavBar(AnimationType.EnterNavBar, 0f);
            if (!missionsFromStartPage) Page(AnimationType.FadeIn);
            uiRoot?.ShowPageBorders(false);
            uiRoot?.ShowMainLogo(true);
            uiRoot?.ShowTopLeftObjects(false, false);
            uiRoot?.ShowCommonPageElements(true, false, true, false, false);
            uiRoot?.ShowUpperPageBorders(true);
            OnMoveTopNavBar(AnimationType.EnterNavBar, 1.5f);
            StartSequence(PlayEnterPanelSoundDelayed(delayFactor + 1.5f), nameof(PlayEnterPanelSoundDelayed));
            ShowAdvanceAd();
        }
        else
        {
            uiRoot?.ShowCommonPageElements(true, false, true, false, false);
            uiRoot?.ShowUpperPageBorders(true);
            uiRoot?.ShowMainLogo(false);
            // The rankings and the trucks page take the top bar away on their way here: it comes back with the page.
            if (pastPageName is RankingsPage or TrucksPage) OnMoveTopNavBar(AnimationType.EnterNavBar, 0f);
            OnMoveStartPageNavBar(AnimationType.EnterNavBar, -1.5f);
            if (pastPageName == CurrencyPopup) Page(AnimationType.FadeIn);
            else page?.Broadcast("ResetEnterExitAnimation", AnimationType.FadeIn, ReceiverRule.Optional);
            ShowAdvanceAd();
            page?.Send("RefreshVideoButton", ReceiverRule.Optional);
        }
        page?.Send("RefreshSpinWheelButton", ReceiverRule.Optional);
        missionsFromStartPage = false;
        delayFactor = 0f;
    }

    /// <summary>Waits, then fades in the page shown at that moment.</summary>
    private IEnumerator FadeDelayed(float time)
    {
        yield return Wait.Seconds(time);
        Page(AnimationType.FadeIn);
    }

    // ------------------------------------------------------------------ bars and motions

    public void OnMoveTopNavBar(AnimationType type, float delay) => MoveBar(TopNavBar, type, delay);

    public void OnMoveStartPageNavBar(AnimationType type, float delay) => MoveBar(StartPageNavBar, type, delay == 0f ? 0f : -1.5f);

    public void OnMoveBottomNavBar(AnimationType type) => MoveBar(BottomNavBar, type, 0f);

    public void OnResetStartPageNavBar(AnimationType type)
    {
        foreach (var o in StartPageNavBar)
            if (o != null && o.ActiveInHierarchy) o.Send("ResetEnterExitAnimation", type, ReceiverRule.Optional);
    }

    private static void MoveBar(SceneObject?[] bar, AnimationType type, float delay)
    {
        foreach (var o in bar)
        {
            if (o == null || !o.ActiveInHierarchy) continue;
            if (delay == 0f) o.Send("StartEnterExitAnimation", type, ReceiverRule.Optional);
            else o.GetComponent<UIEnterExitAnimations>()?.StartEnterExitAnimationWithParameters(type, delay);
        }
    }

    private void Page(AnimationType type) => uiManager?.ActivePage?.SceneObject.Broadcast("StartEnterExitAnimation", type, ReceiverRule.Optional);

    private SceneObject? ActivePageObject => uiManager?.ActivePage?.SceneObject;

    private void PageMessage(string message) => ActivePageObject?.Send(message, ReceiverRule.Optional);

    private void PopupExit()
    {
        PopupMotion(AnimationType.ExitPage);
        PopupMotion(AnimationType.FadeOutPopup);
    }

    private void PopupEnter()
    {
        PopupMotion(AnimationType.EnterPage);
        PopupMotion(AnimationType.FadeInPopup);
    }

    private void PopupMotion(AnimationType type) => uiManager?.FrontPopup?.SceneObject.Broadcast("StartEnterExitAnimation", type, ReceiverRule.Optional);

    private void Tree(AnimationType type) => SendToUi("StartEnterExitAnimation", type);

    private void SendToUi(string message, AnimationType type) => uiManager?.SceneObject.Broadcast(message, type, ReceiverRule.Optional);

    private void Home(AnimationType type) => uiRoot?.MoveHomeButton(type);

    // ------------------------------------------------------------------ popups

    private static bool IsModal(string key) => key is SingleButtonPopup or OptionsPopup or SinglePopup or HelpPopup;

    public void OpenPopup(string popupName)
    {
        Initialize();
        if (IsModal(popupName)) popupOpened = true;
        PlayEnterPanelSound();
        uiManager?.SceneObject.Broadcast("ResetAnimationsCounter", ReceiverRule.Optional);
        // A popup opened here never leaves the game paused: a push that paused the clock is undone at once. A pause
        // held by a popup already in the stack (the pause popup) is not this popup's to end: it stays.
        bool pauseHeld = uiManager != null && uiManager.PausingPopupInStack();
        Ravix.Core.Asserts.Assert(!pauseHeld, "OpenPopup(" + popupName + ") over a popup that pauses the game; the pause is kept");
        uiManager?.PushPopup(popupName, popupName != SingleButtonPopup);
        var master = TimeManager.Instance?.MasterSource;
        if (master != null && master.IsPaused && !pauseHeld) master.Resume();
        var front = uiManager?.FrontPopup?.SceneObject;
        if (front != null)
        {
            front.Broadcast("StartEnterExitAnimation", AnimationType.EnterPopup, ReceiverRule.Optional);
            front.Broadcast("StartEnterExitAnimation", AnimationType.FadeInPopup, ReceiverRule.Optional);
        }
    }

    public void ClosePopup() => ClosePopup(null);

    /// <summary>
    /// Closes the front popup with its exit motions; <paramref name="callback"/> runs once it has left the stack.
    /// A close while one is under way only logs: a second press during the motion must not pop the popup below.
    /// </summary>
    public void ClosePopup(Action? callback)
    {
        Initialize();
        if (closing)
        {
            Log.Info("Transitions: a popup is already closing; this close is ignored");
            return;
        }
        closePopupCallback = callback;
        var front = uiManager?.FrontPopup;
        if (front == null)
        {
            if (uiRoot != null) uiRoot.lastPageShown = GaragePage;
            popupOpened = false;
            return;
        }
        string key = front.SceneObject.Name;
        if (IsModal(key)) popupOpened = false;
        if (key == SingleButtonPopup && uiRoot != null) uiRoot.lastPageShown = GaragePage;
        if (key == PleaseWaitPopUp) Log.Info("Closing Please Wait PopUp");
        if (uiManager != null) uiManager.disableInputs = true;
        PlayExitPanelSound();
        // Over a paused run the motions stand still with the clock: the popup leaves at once.
        bool paused = MasterPaused;
        if (!paused)
        {
            front.SceneObject.Broadcast("StartEnterExitAnimation", AnimationType.ExitPopup, ReceiverRule.Optional);
            front.SceneObject.Broadcast("StartEnterExitAnimation", AnimationType.FadeOutPopup, ReceiverRule.Optional);
        }
        closing = true;
        StartSequence(ClosePopupDelayed(paused), nameof(ClosePopupDelayed));
    }

    public void ClosePopupAndOpen(string nextPopup, string nextPopupText, bool startfireworks)
    {
        openAnotherPopup = nextPopup ?? "";
        anotherPopupText = nextPopupText ?? "";
        anotherPopupFireworks = startfireworks;
        ClosePopup(null);
    }

    private static bool MasterPaused => TimeManager.Instance?.MasterSource is { IsPaused: true };

    private IEnumerator ClosePopupDelayed(bool withoutMotions)
    {
        while (!withoutMotions && UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        uiManager?.PopPopup();
        closing = false;
        if (uiManager != null) uiManager.disableInputs = false;
        var callback = closePopupCallback;
        closePopupCallback = null;
        callback?.Invoke();
        if (openAnotherPopup.Length > 0)
        {
            string next = openAnotherPopup;
            openAnotherPopup = "";
            if (next == NoMoreDiamonds) uiRoot?.ShowWarningPopup(UICurrencyPopup.ShopPopupTypes.Diamonds);
            else
            {
                OpenPopup(next);
                var popup = uiManager?.FrontPopup?.SceneObject;
                if (next != SaveMe && popup != null)
                {
                    var field = popup.Transform.Find("content/popupTextField")?.SceneObject.GetComponent<UITextField>();
                    if (field != null) field.text = anotherPopupText;
                    if (anotherPopupFireworks) popup.Send("StartFireworks", ReceiverRule.Optional);
                }
            }
        }
        if (uiManager != null && uiManager.PopupsInStack > 0)
            uiManager.FrontPopup?.SceneObject.Broadcast("ResetEnterExitAnimation", AnimationType.FadeInPopup, ReceiverRule.Optional);
    }

    public void OpenBuyPopup(string titleText, string descriptionText)
    {
        OpenPopup(BuyFeedbackPopup);
        Log.Info("Open Buy Popup");
        var front = uiManager?.FrontPopup;
        if (front == null || front.SceneObject.Name != BuyFeedbackPopup) return;
        var t = front.Transform;
        SetText(t, "content/titletText", titleText);
        SetText(t, "content/descriptionTextField", descriptionText);
        var ok = t.Find("content/ResumeButton");
        if (ok == null) return;
        var label = ok.SceneObject.GetComponentInChildren<UITextField>(true);
        if (label != null) label.text = TorvanGameplay.Localized("ok");
        buyPopupButton = ok.SceneObject.GetComponent<UIButton>();
        buyPopupButton?.onReleaseEvent.AddTarget(SceneObject, nameof(OnBuyPopupClosed));
    }

    public void OnBuyPopupClosed(UIButton button)
    {
        ClosePopup(null);
        button.onReleaseEvent.RemoveTarget(SceneObject, nameof(OnBuyPopupClosed));
    }

    private static void SetText(Transform root, string path, string text)
    {
        var field = root.Find(path)?.SceneObject.GetComponent<UITextField>();
        if (field != null) field.text = text;
    }

    // ------------------------------------------------------------------ sounds and adverts

    public void PlayEnterPanelSound()
    {
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        interfaceSounds?.PanelEnter();
    }

    public void PlayExitPanelSound()
    {
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        interfaceSounds?.PanelExit();
    }

    private IEnumerator PlayEnterPanelSoundDelayed(float time)
    {
        yield return Wait.Seconds(time);
        PlayEnterPanelSound();
    }

    /// <summary>Asks the partner facade for the advert of a page key after a short wait; nothing without the facade.</summary>
    public void ShowAdAt(string at, float xval, float yval) => JAllCalls.instance?.ShowAdAt(at, xval, yval);

    /// <summary>Hides the banner and asks for the menu's advert.</summary>
    public void ShowAdvanceAd()
    {
        var partner = JAllCalls.instance;
        if (partner == null) return;
        partner.HideBanner();
        partner.ShowAdAt("menu", AdvertWait, AdvertWait);
    }

    /// <summary>Makes a popup background fully transparent.</summary>
    public void InitializeBackground(Transform obj) => obj.SceneObject.GetComponent<UIEnterExitAnimations>()?.setAlpha(0f);
}
