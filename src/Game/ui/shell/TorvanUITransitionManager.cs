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

    public void OnPageExiting(string currentPageName, string nextPageName)
    {
        Initialize();
        if (uiManager != null) uiManager.disableInputs = true;
        PlayExitPanelSound();
        UIEnterExitAnimations.activeAnimationsCounter = 0;
        if (SHOW_LOGS) Log.Info("************** OnPageExiting: " + currentPageName + " " + nextPageName);
        switch (currentPageName)
        {
            case StartPage:
                OnMoveStartPageNavBar(AnimationType.ExitNavBar, 0f);
                if (nextPageName is not (GaragePage or "RankingsPage" or "WheelPopup" or OptionsPopup or "FBFriendsPopup")) Page(AnimationType.FadeOut);
                if (nextPageName == InGamePageDirectly) { OnMoveTopNavBar(AnimationType.ExitNavBar, 0f); Tree(AnimationType.FadeOut); }
                break;
            case GaragePage:
                if (nextPageName == StartPage) { Home(AnimationType.ExitNavBar); Tree(AnimationType.FadeOut); }
                else if (nextPageName is InGamePage) Tree(AnimationType.FadeOut);
                else if (nextPageName is InGamePageDirectly) { OnMoveTopNavBar(AnimationType.ExitNavBar, 0f); Tree(AnimationType.FadeOut); }
                if (nextPageName != CurrencyPopup) OnMoveBottomNavBar(AnimationType.ExitNavBar);
                Page(AnimationType.ExitPage);
                break;
            case RewardPage:
                if (nextPageName != "WheelPopup") Home(AnimationType.ExitNavBar);
                Page(AnimationType.ExitPage);
                Tree(AnimationType.ExitRewardNavBar);
                break;
            case CurrencyPopup:
            case OptionsPopup:
            case "WheelPopup":
            case "FBFriendsPopup":
                if (nextPageName is StartPage or RewardPage) Home(AnimationType.ExitNavBar);
                if (currentPageName == CurrencyPopup && nextPageName is UIRoot.SaveMePopupName or UIHomeButton.DailyBonusSequencePopup)
                {
                    // Back to an offer that had the bars brought in for the shop: they leave again.
                    UIEnterExitAnimations.activeAnimationsCounter = 0;
                    OnMoveTopNavBar(AnimationType.ExitNavBar, 0f);
                }
                PopupMotion(AnimationType.ExitPage);
                PopupMotion(AnimationType.FadeOutPopup);
                break;
            case "InAppPage":
                // The shop opens over the booster page with the bars (and the home button that closes it) in place.
                if (nextPageName != CurrencyPopup) OnMoveTopNavBar(AnimationType.ExitNavBar, 0f);
                Page(AnimationType.ExitPage);
                break;
            case "RankingsPage":
            case "TrucksPage":
                OnMoveTopNavBar(AnimationType.ExitNavBar, 0f);
                Page(AnimationType.ExitPage);
                if (nextPageName is not (StartPage or CurrencyPopup)) Page(AnimationType.FadeOut);
                break;
        }
        if (nextPageName == CurrencyPopup) OnMoveBottomNavBar(AnimationType.ExitNavBar);
        isInTransition = true;
    }

    public void OnPageChanged(string currentPageName, string pastPageName)
    {
        Initialize();
        if (uiManager != null) uiManager.disableInputs = false;
        PlayEnterPanelSound();
        if (SHOW_LOGS) Log.Info("************** OnPageChanged: " + currentPageName + " " + pastPageName);
        switch (currentPageName)
        {
            case StartPage:
                EnterStartPage(pastPageName);
                break;
            case GaragePage:
                GameManager.OnOffGarage(true);
                if (pastPageName is StartPage or RewardPage) { uiRoot?.ShowTopLeftObjects(true, true); Home(AnimationType.EnterNavBar); }
                else OnMoveTopNavBar(AnimationType.EnterNavBar, 0f);
                uiRoot?.ShowCommonPageElements(true, true, true, true, false);
                Tree(AnimationType.FadeIn);
                OnMoveBottomNavBar(AnimationType.EnterNavBar);
                Page(AnimationType.EnterPage);
                break;
            case RewardPage:
                uiRoot?.ShowCommonPageElements(true, false, true, false, false);
                OnMoveTopNavBar(AnimationType.EnterNavBar, 0f);
                Tree(AnimationType.FadeIn);
                SendToUi("ResetEnterExitAnimation", AnimationType.EnterRewardNavBar);
                SendToUi("StartEnterExitAnimation", AnimationType.EnterRewardNavBar);
                Page(AnimationType.EnterPage);
                break;
            case InGamePage:
                GameManager.OnOffGarage(false);
                Page(AnimationType.EnterPage);
                break;
            case CurrencyPopup:
            case OptionsPopup:
            case "WheelPopup":
            case "FBFriendsPopup":
                if (pastPageName is StartPage or RewardPage) { uiRoot?.ShowTopLeftObjects(true, true); Home(AnimationType.EnterNavBar); }
                if (currentPageName == CurrencyPopup && pastPageName is UIRoot.SaveMePopupName or UIHomeButton.DailyBonusSequencePopup)
                {
                    // The shop over an offer brings the bars and the home button that leaves it.
                    uiRoot?.ShowCommonPageElements(true, true, true, false, false);
                    OnMoveTopNavBar(AnimationType.EnterNavBar, 0f);
                }
                PopupMotion(AnimationType.EnterPage);
                PopupMotion(AnimationType.FadeInPopup);
                if (currentPageName == "WheelPopup" && pastPageName == CurrencyPopup)
                    uiManager?.FrontPopup?.SceneObject.Broadcast("ShowNoMoreSpinPopup", false, ReceiverRule.Optional);
                break;
            case UIRoot.SaveMePopupName:
                if (pastPageName == CurrencyPopup)
                {
                    uiRoot?.ShowTopLeftObjects(false, false);
                    uiRoot?.ShowCommonPageElements(false, false, false, false, false);
                }
                break;
            case "InAppPage":
                // The booster page keeps the currency bar its entry showed.
                uiRoot?.ShowTopLeftObjects(true, true);
                OnMoveTopNavBar(AnimationType.EnterNavBar, 0f);
                Page(AnimationType.EnterPage);
                break;
            case "RankingsPage":
            case "TrucksPage":
                // The rankings keep the currency and level bars (a tap on the level bar opens the rank bar popup).
                bool rankings = currentPageName == "RankingsPage";
                uiRoot?.ShowCommonPageElements(rankings, true, rankings, false, false);
                OnMoveTopNavBar(AnimationType.EnterNavBar, 0f);
                Page(AnimationType.FadeIn);
                Page(AnimationType.EnterPage);
                break;
        }
        if (pastPageName == CurrencyPopup && currentPageName == GaragePage) OnMoveBottomNavBar(AnimationType.EnterNavBar);
        isInTransition = false;
    }

    private void EnterStartPage(string pastPageName)
    {
        GameManager.OnOffGarage(true);
        delayFactor = -0.7f;
        var page = uiManager?.ActivePage?.SceneObject;
        if (pastPageName == Init)
        {
            uiRoot?.ShowRewardBar(false, true);
            OnMoveStartPageNavBar(AnimationType.EnterPage, 0f);
            OnMoveStartPageNavBar(AnimationType.EnterNavBar, 0f);
            if (!missionsFromStartPage) Page(AnimationType.FadeIn);
            uiRoot?.ShowTopLeftObjects(false, false);
            uiRoot?.ShowCommonPageElements(true, false, true, false, false);
            OnMoveTopNavBar(AnimationType.EnterNavBar, 1.5f);
            StartSequence(PlayEnterPanelSoundDelayed(delayFactor + 1.5f), nameof(PlayEnterPanelSoundDelayed));
        }
        else
        {
            uiRoot?.ShowCommonPageElements(true, false, true, false, false);
            OnMoveStartPageNavBar(AnimationType.EnterNavBar, -1.5f);
            if (pastPageName == CurrencyPopup) Page(AnimationType.FadeIn);
            else page?.Broadcast("ResetEnterExitAnimation", AnimationType.FadeIn, ReceiverRule.Optional);
            page?.Send("RefreshVideoButton", ReceiverRule.Optional);
        }
        page?.Send("RefreshSpinWheelButton", ReceiverRule.Optional);
        missionsFromStartPage = false;
        delayFactor = 0f;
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
        uiManager?.PushPopup(popupName, popupName != SingleButtonPopup);
        var master = TimeManager.Instance?.MasterSource;
        if (master != null && master.IsPaused) master.Resume();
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

    public void ShowAdvanceAd() { }

    /// <summary>Makes a popup background fully transparent.</summary>
    public void InitializeBackground(Transform obj) => obj.SceneObject.GetComponent<UIEnterExitAnimations>()?.setAlpha(0f);
}
