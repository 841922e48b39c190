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
    private bool firstResultsEntry;
    /// <summary>The sequence that began the change under way, when a sequence did; null once it has come in.</summary>
    private Sequence? changeSequence;
    private (string From, string To) changeNames;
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

    /// <summary>
    /// The first half of a navigation: the row of the navigation table for leaving <paramref name="currentPageName"/>
    /// for <paramref name="nextPageName"/> starts its exit motions. Inputs stay locked until <see cref="OnPageChanged"/>.
    /// </summary>
    public void OnPageExiting(string currentPageName, string nextPageName)
    {
        Initialize();
        if (uiManager != null) uiManager.disableInputs = true;
        PlayExitPanelSound();
        UIEnterExitAnimations.activeAnimationsCounter = 0;
        if (SHOW_LOGS) Log.Info("************** OnPageExiting: " + currentPageName + " " + nextPageName);
        if (currentPageName == GaragePage)
        {
            var garage = ActivePageObject?.GetComponent<UIGaragePage>();
            garage?.missionPanel?.SkipNewMissionAnim();
            garage?.ClearSteppers();
        }
        else if (currentPageName == TrucksPage) ActivePageObject?.GetComponent<UITrucksPage>()?.ClearSteppers();
        Apply(ScreenChanges.Leaving(currentPageName, nextPageName), arriving: false);
        // Whatever is left for the currency shop, the bottom bar makes way for it; the special-vehicles page keeps
        // its bar as it stands, since nothing brings the bar back in when the shop is left for that page.
        if (nextPageName == CurrencyPopup && currentPageName != TrucksPage) OnMoveBottomNavBar(AnimationType.ExitNavBar);
        isInTransition = true;
        changeSequence = EngineContext.Current.Sequences.Current;
        changeNames = (currentPageName, nextPageName);
    }

    /// <summary>
    /// A change whose sequence was stopped before its second half (its host hidden or destroyed, a step broken)
    /// would hold every button and the back key for good: the lock is lifted, the screen stays as it is.
    /// </summary>
    protected override void OnFrame()
    {
        if (!isInTransition || changeSequence is not { EndedHalfWay: true }) return;
        changeSequence = null;
        isInTransition = false;
        if (uiManager != null) uiManager.disableInputs = false;
        Log.Warn("Transitions: the change " + changeNames.From + " → " + changeNames.To + " was stopped half way; the screen takes presses again");
    }

    /// <summary>
    /// The second half of a navigation: <paramref name="currentPageName"/> is switched in, and the table's row for
    /// coming to it from <paramref name="pastPageName"/> brings its shared elements and its motions.
    /// </summary>
    public void OnPageChanged(string currentPageName, string pastPageName)
    {
        Initialize();
        if (uiManager != null) uiManager.disableInputs = false;
        changeSequence = null;
        PlayEnterPanelSound();
        if (SHOW_LOGS)
            Log.Info("************** OnPageChanged: " + currentPageName + " " + pastPageName + " " + (TorvanDailyBonusManager.Instance?.ForceActiveMissionsUpdate ?? false).ToString());
        var steps = ScreenChanges.Arriving(pastPageName, currentPageName);
        switch (currentPageName)
        {
            case StartPage:
                // Every motion of the start page's entry starts 0.7 s early.
                delayFactor = -0.7f;
                if (pastPageName == Init)
                {
                    uiRoot?.ShowRewardBar(false, true);
                    if (missionsFromStartPage) steps = steps with { Page = Array.Empty<AnimationType>() };
                }
                break;
            case RewardPage:
                // The first entry of a run's results: the results bar's left buttons are there for its motions.
                firstResultsEntry = UIRewardPage.firstStep && !UIRewardPage.alreadyEntered;
                if (firstResultsEntry)
                {
                    UIRewardPage.alreadyEntered = true;
                    uiRoot?.ShowRewardBarLeftButtons(true);
                }
                break;
            case WheelPopup: Log.Info("Wheel Popup"); break;
            case FriendsPopup: Log.Info("FB Page Pop Up"); break;
        }
        Apply(steps, arriving: true);
        switch (currentPageName)
        {
            case StartPage:
                if (pastPageName == Init) StartSequence(PlayEnterPanelSoundDelayed(delayFactor + 1.5f), nameof(PlayEnterPanelSoundDelayed));
                PageMessage("RefreshSpinWheelButton");
                missionsFromStartPage = false;
                delayFactor = 0f;
                break;
            case RewardPage:
                EnterRewardPage();
                break;
            case WheelPopup when pastPageName == CurrencyPopup:
                uiManager?.FrontPopup?.SceneObject.Broadcast("ShowNoMoreSpinPopup", false, ReceiverRule.Optional);
                break;
        }
        isInTransition = false;
    }

    /// <summary>
    /// The one loop that carries out a half of the navigation table: the shared elements first (so a bar shown
    /// here takes its motion), the partner layer, then the motions of the bars, the whole interface, the page and
    /// the popup. The garage's card belongs to the screens whose row shows it: any other arrival puts it away.
    /// </summary>
    private void Apply(ScreenSteps steps, bool arriving)
    {
        var hidden = steps.Hide;
        if (arriving && (steps.Show & SharedElement.Card) == 0) hidden |= SharedElement.Card;
        if (uiRoot != null)
            foreach (var element in SharedElements)
            {
                if ((steps.Show & element) != 0) uiRoot.ShowSharedElement(element, true);
                else if ((hidden & element) != 0) uiRoot.ShowSharedElement(element, false);
            }
        var partner = JAllCalls.instance;
        switch (steps.Banner)
        {
            case Banner.HideAll: partner?.HideAll(); break;
            case Banner.HideBanner: partner?.HideBanner(); break;
            case Banner.SmallBanner: partner?.ShowCSmallBanner(); break;
        }
        if (steps.Advert != null) ShowAdAt(steps.Advert, AdvertWait, AdvertWait);
        foreach (var motion in steps.StartPageBar) MoveBar(StartPageNavBar, motion.Type, motion.Delay);
        if (steps.TopBar is { } top) MoveBar(TopNavBar, top.Type, top.Delay);
        if (steps.Home is { } home) Home(home.Type);
        if (steps.PageMessage != null) PageMessage(steps.PageMessage);
        foreach (var type in steps.Tree) Tree(type);
        if (steps.BottomBar is { } bottom) MoveBar(BottomNavBar, bottom.Type, bottom.Delay);
        foreach (var type in steps.PageSnap) ActivePageObject?.Broadcast("ResetEnterExitAnimation", type, ReceiverRule.Optional);
        foreach (var type in steps.Page) Page(type);
        foreach (var type in steps.PopupSnap) uiManager?.FrontPopup?.SceneObject.Broadcast("ResetEnterExitAnimation", type, ReceiverRule.Optional);
        foreach (var type in steps.Popup) PopupMotion(type);
        if (steps.PageFadeInAfter is { } wait) StartSequence(FadeDelayed(wait), nameof(FadeDelayed));
    }

    private static readonly SharedElement[] SharedElements =
    {
        SharedElement.CurrencyBar, SharedElement.HomeButton, SharedElement.LevelBar, SharedElement.ButtonsBar, SharedElement.Arrows,
        SharedElement.UpperBorder, SharedElement.BottomBorder, SharedElement.Backdrop, SharedElement.Logo, SharedElement.Card,
        SharedElement.Car,
    };

    /// <summary>
    /// The results page's own entry steps after its row: the first entry of a run's results brings the results bar
    /// in; a return steps on.
    /// </summary>
    private void EnterRewardPage()
    {
        var page = ActivePageObject;
        if (firstResultsEntry)
        {
            SendToUi("ResetEnterExitAnimation", AnimationType.EnterRewardNavBar);
            SendToUi("StartEnterExitAnimation", AnimationType.EnterRewardNavBar);
            Page(AnimationType.EnterPage);
        }
        else
        {
            var anchors = page?.Transform;
            anchors?.Find("CenterScreenAnchor/AnimAnchor")?.SceneObject.Send("StartEnterExitAnimation", AnimationType.EnterPage, ReceiverRule.Optional);
            anchors?.Find("CenterScreenAnchor/MissionRewardPanel")?.SceneObject.Send("StartEnterExitAnimation", AnimationType.EnterPage, ReceiverRule.Optional);
            Page(AnimationType.NextPageStepEnter);
            UIRewardPage.bottomBar?.Broadcast("StartEnterExitAnimation", AnimationType.NextPageStepEnter, ReceiverRule.Optional);
        }
        PageMessage("RefreshSpinWheelButton");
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

    /// <summary>
    /// A motion to every entry of a bar that is shown. An entry hidden while its bar comes in is put back in its
    /// place at once, so it is there, not where its last exit left it, when a screen shows it again.
    /// </summary>
    private static void MoveBar(SceneObject?[] bar, AnimationType type, float delay)
    {
        foreach (var o in bar)
        {
            if (o == null) continue;
            if (!o.ActiveInHierarchy)
            {
                if (type == AnimationType.EnterNavBar) o.GetComponent<UIEnterExitAnimations>()?.ResetEnterExitAnimation(type);
                continue;
            }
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
        if (uiManager != null)
        {
            uiManager.disableInputs = true;
            uiManager.BeginClosing(front);
        }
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

    /// <summary>
    /// A popup that stands for a page (the options, the wheel, the friends, the shop) closed by its own control: the
    /// navigation the home button makes, so the screen below comes back through its row of the navigation table.
    /// A close while one is under way is ignored.
    /// </summary>
    public void ClosePopupPage()
    {
        Initialize();
        var front = uiManager?.FrontPopup;
        if (front == null || closing) return;
        closing = true;
        StartSequence(ClosePopupPageDelayed(front), nameof(ClosePopupPageDelayed));
    }

    private IEnumerator ClosePopupPageDelayed(UIPopup front)
    {
        var ui = uiManager!;
        string key = front.SceneObject.Name;
        string below = ui.PopupAt(1)?.SceneObject.Name ?? ui.ActivePageName;
        OnPageExiting(key, below);
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        if (ui.FrontPopup == front) ui.PopPopup();
        if (IsModal(key)) popupOpened = false;
        closing = false;
        OnPageChanged(below, key);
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
