using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The save-me offer ("SaveMePopup"): one way to continue the run, chosen from the run's state, for coins (the
/// run's first offer) or diamonds (later offers) under a draining bar. Declining or letting the bar run out ends
/// the run and opens the results. The offer is chosen once per run end; a return from the currency shop finds the
/// same offer with its countdown where it stopped.
/// </summary>
public partial class UISaveMePopup : Behaviour
{
    /// <summary>Check setting that forces the offered kind.</summary>
    public const string OfferSetting = "SaveMeOffer";
    public const float DefaultDuration = 7f;
    public const string BarPath = "Time/Bar/bar_orange_bg";

    public UITextField? countdownText;
    public int numItems = 3;

    [NotContent] public float duration = DefaultDuration;
    [NotContent] public float[] costs = Array.Empty<float>();
    [NotContent] public float timer = -1f;
    [NotContent] public int counter;
    [NotContent] public int[] coinsValues = { 300, 500, 700 };
    [NotContent] public int[] secondsValues = { 10, 5, 5 };

    private UIPopup? popup;
    private Transform? timeBar;
    private UISaveMeItem? currentItem;
    private readonly UISaveMeItem?[] items = new UISaveMeItem?[3];
    private bool offerChosen;
    private bool resolved;
    private int shownSeconds = -1;
    [ThreadStatic] private static bool badOfferLogged;
    // Made once in the player's language, so the countdown makes no new text while it runs.
    [NotContent] private string[]? secondsTexts;
    private string[] SecondsTexts => secondsTexts ??= MakeSecondsTexts(60);

    /// <summary>An offer is up and not yet taken or declined.</summary>
    public bool IsOpen => offerChosen && !resolved;
    public UISaveMeItem? CurrentItem => currentItem;
    public int CurrentSaveMeCost => costs.Length == 0 ? 0 : (int)costs[Math.Min(counter, costs.Length - 1)];
    public float TimeRemaining => Math.Max(0f, timer);
    public float TimePassed => duration - TimeRemaining;

    private static UIManager? Manager => UIManager.Instance;

    protected override void OnCreate()
    {
        popup = SceneObject.GetComponent<UIPopup>();
        popup?.onShow.AddTarget(SceneObject, nameof(OnShown));
        popup?.onHide.AddTarget(SceneObject, nameof(OnHidden));
        popup?.onRemoveFromStack.AddTarget(SceneObject, nameof(OnRemovedFromStack));
        var found = new List<UISaveMeItem>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var item in found)
        {
            int i = (int)item.type;
            if (i >= 0 && i < items.Length) items[i] = item;
            item.parent = SceneObject;
        }
        for (int i = 0; i < items.Length; i++)
        {
            var type = (SaveMeButtonType)i;
            coinsValues[i] = Math.Max(0, TorvanEconomy.Instance?.GetSaveMeCost(type) ?? coinsValues[i]);
            secondsValues[i] = UISaveMeItem.Seconds(type);
            items[i]?.SetItemValues(coinsValues[i], type, secondsValues[i], PriceData.CurrencyType.FirstCurrency);
            items[i]?.SceneObject.SetActive(false);
        }
    }

    /// <summary>The first show after a run's end chooses and prices the offer; a re-activation keeps it.</summary>
    public void OnShown(UIPopup shown)
    {
        if (offerChosen) return;
        offerChosen = true;
        resolved = false;
        float configured = TorvanDataLoader.Instance?.GetSaveMeDuration() ?? DefaultDuration;
        duration = float.IsFinite(configured) && configured > 0f ? configured : DefaultDuration;
        costs = TorvanDataLoader.Instance?.GetSaveMeCost() ?? Array.Empty<float>();
        UIRoot.Instance?.ShowHudPage(false);
        timer = duration;
        shownSeconds = -1;
        foreach (var item in items) item?.SceneObject.SetActive(false);
        for (int i = 0; i < items.Length; i++)
            coinsValues[i] = Math.Max(0, TorvanEconomy.Instance?.GetSaveMeCost((SaveMeButtonType)i) ?? coinsValues[i]);

        var gameplay = TorvanGameplay.Instance;
        var type = ChooseOffer();
        currentItem = items[(int)type];
        currentItem?.SceneObject.SetActive(true);
        timeBar = currentItem?.Transform.Find(BarPath);
        UpdateBar();

        bool coins = gameplay?.FirstTimeSaveMeShown ?? true;
        if (coins) counter = 0;
        int price = coins ? coinsValues[(int)type] : CurrentSaveMeCost;
        var currency = coins ? PriceData.CurrencyType.FirstCurrency : PriceData.CurrencyType.SecondCurrency;
        currentItem?.SetItemValues(price, type, secondsValues[(int)type], currency);
        if (currentItem is { ShowsFreeVideo: true }) EngineLog.Info("Save-me: offered " + type + ", free with a video");
        else LogPricedOffer("Save-me: offered ");
    }

    private void LogPricedOffer(string prefix)
    {
        if (currentItem == null) return;
        EngineLog.Info(prefix + currentItem.type + ", " + currentItem.price.ToString(CultureInfo.InvariantCulture)
            + (currentItem.currentCurrency == PriceData.CurrencyType.SecondCurrency ? " diamonds" : " coins"));
    }

    /// <summary>The free video of the offer cannot play now: the offer shows its price instead.</summary>
    internal void OnVideoNotReady()
    {
        if (currentItem != null && currentItem.FallBackToPriceWhenVideoNotReady()) LogPricedOffer("Save-me: no video ready, offered ");
    }

    /// <summary>The forced kind of the check setting, else the helping hand near a checkpoint, the bolt with two bolts, or more time.</summary>
    public static SaveMeButtonType ChooseOffer()
    {
        string forced = EngineContext.Current.Settings.Get(OfferSetting, "");
        if (forced.Length > 0)
        {
            if (!int.TryParse(forced, out _) && Enum.TryParse<SaveMeButtonType>(forced, true, out var f) && Enum.IsDefined(f)) return f;
            if (!badOfferLogged) EngineLog.Warn("Save-me: " + OfferSetting + " '" + forced + "' is not HelpingHand, ThirdBolt or Time; ignored");
            badOfferLogged = true;
        }
        var gameplay = TorvanGameplay.Instance;
        var shared = UIRoot.Instance?.SharedData;
        float helping = gameplay?.helpingHandDistance ?? 30f;
        if (shared != null && TorvanUtils.ToTorvanMeters * shared.CheckpointDistance < helping) return SaveMeButtonType.HelpingHand;
        if (gameplay is { TurboCounter: 2 }) return SaveMeButtonType.ThirdBolt;
        return SaveMeButtonType.Time;
    }

    public void OnHidden(UIPopup hidden) => timeBar = null;

    /// <summary>Leaving the stack re-arms the choice for the next run end.</summary>
    public void OnRemovedFromStack(UIPopup removed)
    {
        offerChosen = false;
        currentItem = null;
        timeBar = null;
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        // The countdown holds while anything stands over the offer (the currency shop it sent the player to):
        // the run must not end behind it, and the offer comes back with the time it had.
        if (Manager is { } m && m.FrontPopup != popup) return;
        if (timeBar == null && currentItem != null) timeBar = currentItem.Transform.Find(BarPath);
        float dt = TimeManager.Instance is { } tm ? tm.MasterSource.DeltaTime : Time.Delta;
        timer -= dt;
        if (currentItem is { ShowsFreeVideo: true }) OnVideoNotReady();
        UpdateBar();
        if (timer < 0f) SkipPopup(countdownRanOut: true);
    }

    private void UpdateBar()
    {
        float fraction = Math.Clamp(timer / duration, 0f, 1f);
        if (timeBar != null)
        {
            var s = timeBar.LocalScale;
            timeBar.LocalScale = new Vec3(fraction, s.Y, s.Z);
        }
        int left = Math.Clamp((int)MathF.Ceiling(Math.Max(0f, timer)), 0, SecondsTexts.Length - 1);
        if (countdownText != null && left != shownSeconds)
        {
            shownSeconds = left;
            countdownText.text = SecondsTexts[left];
        }
    }

    private static string[] MakeSecondsTexts(int n)
    {
        var texts = new string[n + 1];
        for (int i = 0; i <= n; i++) texts[i] = TorvanGameplay.Localized("continue_question") + " " + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>Skip and back on the panel: with a quarter or more of the time left a press only shortens the countdown.</summary>
    public void Signal_OnGoToOffgame(UIButton b) => OnDeclinePressed();

    public void OnSkipReleased(UIButton b) => OnDeclinePressed();

    /// <summary>
    /// The back key declines as the skip button does. The offer answers the key even when it stays up (the press
    /// only shortened the countdown, or a continuation is on its way): it must not be closed without ending the run.
    /// </summary>
    public void OnBackButtonAction()
    {
        TorvanBackButtonManager.Instance?.AnswerStaysInFront();
        OnDeclinePressed();
    }

    public void OnSpacePressed() => OnDeclinePressed();

    private void OnDeclinePressed()
    {
        if (!IsOpen) return;
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click);
        if (Math.Clamp(timer / duration, 0f, 1f) >= 0.25f)
        {
            timer -= 0.25f * duration;
            UpdateBar();
            return;
        }
        SkipPopup();
    }

    /// <summary>The countdown restarts at full length (after a video that did not finish).</summary>
    public void ResetSaveMeTimer() => timer = duration;

    /// <summary>
    /// No continuation: the run ends and the results show. Once per offer. The log tells a press from a countdown
    /// that ran out, so a tap that came too late reads as such.
    /// </summary>
    public void SkipPopup(bool countdownRanOut = false)
    {
        if (resolved) return;
        resolved = true;
        timer = -1f;
        EngineLog.Info(countdownRanOut ? "Save-me: declined (the countdown ran out)" : "Save-me: declined");
        var gameplay = TorvanGameplay.Instance;
        TorvanFBFriendsSpawner.DestroyAll();
        if (gameplay != null)
        {
            gameplay.OnChangeCarEvent(Vec3.Zero);
            gameplay.ChangeState(TorvanGameplay.GameplayStates.Offgame);
        }
        World.FindByTag(TorvanGameplay.MainCameraTag)?.Send(GameplayMessages.OnFinalCameraEvent, ReceiverRule.Optional);
        var m = Manager;
        if (m == null) return;
        m.RemovePopupFromStack(UIRoot.SaveMePopupName);
        m.GoToPage(TorvanGameplay.RewardPageName);
        // The results enter like any page: the top bar slides back in with them.
        TorvanUITransitionManager.Instance?.OnPageChanged(TorvanGameplay.RewardPageName, TorvanUITransitionManager.InGamePage);
    }

    /// <summary>Takes the offer for the continuation about to be given; false when it was already taken or declined.</summary>
    internal bool TryResolve()
    {
        if (resolved) return false;
        resolved = true;
        return true;
    }

    /// <summary>The offer stays up after all (the player went to the shop instead of paying).</summary>
    internal void Unresolve() => resolved = false;

    /// <summary>Closes the offer after a continuation was chosen.</summary>
    public void Close()
    {
        resolved = true;
        timer = -1f;
        var m = Manager;
        if (m == null) return;
        if (m.FrontPopup == popup) m.PopPopup();
        if (m.IsPopupInStack(UIRoot.SaveMePopupName)) m.RemovePopupFromStack(UIRoot.SaveMePopupName);
        UIRoot.Instance?.ShowHudPage(true);
    }
}
