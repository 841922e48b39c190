using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// One offer panel of the save-me popup: its icon, the seconds it gives, its price and the buy button. Buying pays
/// (and saves at once) before the run goes on; a player who cannot pay is sent to the currency shop.
/// </summary>
public class UISaveMeItem : Behaviour
{
    /// <summary>True from a run's start until its first continuation.</summary>
    [ThreadStatic] public static bool IsFirstTimeInSession;

    public UISaveMePopup.SaveMeButtonType type = UISaveMePopup.SaveMeButtonType.Time;
    public SceneObject? parent;
    public UIButton? saveMeButton, skipButton, backButton;
    public UITextField? tfSecs, tfPrice, tfKeepRunning, tfSkipWeb;
    public SceneObject? coinsIcon, diamondIcon, turbo, crono, hand, videoNode, opponentPopup;
    public UITextField? freeSaveMeVideoText;

    [NotContent] public PriceData.CurrencyType currentCurrency = PriceData.CurrencyType.FirstCurrency;
    [NotContent] public int price;
    [NotContent] public int seconds;

    public UISaveMePopup.SaveMeButtonType buttonType => type;

    private UISaveMePopup? popup;

    protected override void OnCreate()
    {
        popup = Collaborator.Expect(parent != null ? parent.GetComponent<UISaveMePopup>() : null, this);
        saveMeButton?.onReleaseEvent.AddTarget(SceneObject, nameof(Signal_OnBuySaveMe));
        if (saveMeButton == null) SceneObject.GetComponent<UIButton>()?.onReleaseEvent.AddTarget(SceneObject, nameof(Signal_OnBuySaveMe));
        if (tfSkipWeb != null) tfSkipWeb.SceneObject.SetActive(false);
        videoNode?.SetActive(false);
        opponentPopup?.SetActive(false);
        turbo?.SetActive(type == UISaveMePopup.SaveMeButtonType.ThirdBolt);
        crono?.SetActive(type == UISaveMePopup.SaveMeButtonType.Time);
        hand?.SetActive(type == UISaveMePopup.SaveMeButtonType.HelpingHand);
        tfSecs?.SceneObject.SetActive(type == UISaveMePopup.SaveMeButtonType.Time);
    }

    /// <summary>The free-video variant shows instead of the price on the session's first offer when the coin service has a free video.</summary>
    protected override void OnActivated()
    {
        var coins = TorvanCoinsService.Instance;
        ShowFreeVideo(coins != null && IsFirstTimeInSession && coins.IsFreeSaveMeVideoAvailable());
    }

    private bool videoRunning;

    /// <summary>The panel offers its free video (true) or its price.</summary>
    public bool ShowsFreeVideo => videoNode is { ActiveSelf: true };

    private void ShowFreeVideo(bool video)
    {
        videoNode?.SetActive(video);
        saveMeButton?.SceneObject.SetActive(!video);
        if (video && freeSaveMeVideoText != null) freeSaveMeVideoText.text = TorvanDataLoader.Instance?.GetLocaleString("free_video") ?? "";
    }

    /// <summary>
    /// A free video offered but no longer ready (and none playing): the panel falls back to its price. True when
    /// it fell back.
    /// </summary>
    public bool FallBackToPriceWhenVideoNotReady()
    {
        if (!ShowsFreeVideo || videoRunning) return false;
        var coins = TorvanCoinsService.Instance;
        if (coins != null && coins.IsVideoAdAvailable()) return false;
        ShowFreeVideo(false);
        return true;
    }

    /// <summary>
    /// The free video: the clock pauses while it plays; a finished video continues the run once, for nothing,
    /// and one that did not finish restarts the countdown. A press while a video runs does nothing.
    /// </summary>
    public void Signal_OnWatchVideoForSaveMe(UIButton b)
    {
        var coins = TorvanCoinsService.Instance;
        var popup = parent?.GetComponent<UISaveMePopup>();
        if (videoRunning || popup is not { IsOpen: true }) return;
        if (coins == null || !coins.IsVideoAdAvailable())
        {
            popup.OnVideoNotReady();
            return;
        }
        videoRunning = true;
        TimeManager.Instance?.MasterSource.Pause();
        var kind = type;
        coins.WatchVideoForCallback(success =>
        {
            videoRunning = false;
            var master = TimeManager.Instance?.MasterSource;
            if (master is { IsPaused: true }) master.Resume();
            EngineLog.Info("Save-me: free video " + (success ? "watched" : "not finished"));
            if (success) DoSaveMe(kind);
            else popup.ResetSaveMeTimer();
        });
    }

    public void SetItemValues(int price, UISaveMePopup.SaveMeButtonType type, int seconds, PriceData.CurrencyType currency)
    {
        this.price = Math.Max(0, price);
        this.type = type;
        this.seconds = Math.Max(0, seconds);
        currentCurrency = currency;
        var c = CultureInfo.InvariantCulture;
        if (tfSecs != null) tfSecs.text = "+" + this.seconds.ToString(c) + "''";
        if (tfPrice != null) tfPrice.text = this.price.ToString(c);
        coinsIcon?.SetActive(currency == PriceData.CurrencyType.FirstCurrency);
        diamondIcon?.SetActive(currency == PriceData.CurrencyType.SecondCurrency);
    }

    public string GetSaveMeParam() => videoNode is { ActiveInHierarchy: true } ? "video"
        : currentCurrency == PriceData.CurrencyType.SecondCurrency ? "diamonds" : "coins";

    public void OnReleased(UIButton b) => Signal_OnBuySaveMe(b);

    public void Signal_OnBuySaveMe(UIButton b)
    {
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click);
        DoSaveMe(false);
    }

    /// <summary>The seconds a continuation of that kind gives (negative configured values count as 0).</summary>
    public static int Seconds(UISaveMePopup.SaveMeButtonType type)
    {
        var data = TorvanDataLoader.Instance?.GetSaveMeData(type);
        float s = data is { Length: > 2 } ? data[2] : 0f;
        return float.IsFinite(s) && s > 0f ? (int)s : 0;
    }

    /// <summary>
    /// Takes this panel's offer: pays its price (unless <paramref name="avoidPaying"/>) and saves before the run
    /// goes on. The offer resolves once, so a second press in the same frame pays nothing.
    /// </summary>
    public void DoSaveMe(bool avoidPaying)
    {
        var popup = this.popup;
        if (popup == null || !popup.TryResolve()) return;
        var wallet = PlayerPersistentData.Instance;
        if (!avoidPaying && !wallet.CanAfford(currentCurrency, price))
        {
            popup.Unresolve();
            OpenShop();
            return;
        }
        if (!avoidPaying && price > 0)
        {
            wallet.BuyItem(currentCurrency, price, false, "", "", UIBuyFeedbackPopup.ItemBought.Other, "");
            wallet.Save(true);
            EngineLog.Info("Save-me: paid " + price.ToString(CultureInfo.InvariantCulture)
                + (currentCurrency == PriceData.CurrencyType.SecondCurrency ? " diamonds" : " coins"));
        }
        var gameplay = TorvanGameplay.Instance;
        if (gameplay is { FirstTimeSaveMeShown: false }) popup.counter++;
        Continue(type, seconds);
    }

    /// <summary>The free continuation (videos, cheats and checks): nothing is paid.</summary>
    public static void DoSaveMe(UISaveMePopup.SaveMeButtonType type)
    {
        var popup = World.FindFirst<UISaveMePopup>();
        if (popup != null && popup.IsOpen && !popup.TryResolve()) return;
        Continue(type, Seconds(type));
    }

    private static void Continue(UISaveMePopup.SaveMeButtonType type, int seconds)
    {
        IsFirstTimeInSession = false;
        var gameplay = TorvanGameplay.Instance;
        var managers = World.FindByTag(TorvanGameplay.GameplayManagersTag);
        if (gameplay == null || managers == null) return;
        World.FindByTag(TorvanGameplay.MainCameraTag)?.Send(GameplayMessages.OnFinalCameraEvent, ReceiverRule.Optional);
        gameplay.restartFromSaveMe = true;
        UIRoot.Instance?.ShowHudPage(true);
        string message = type switch
        {
            UISaveMePopup.SaveMeButtonType.ThirdBolt => GameplayMessages.OnSaveMeBoltPressed,
            UISaveMePopup.SaveMeButtonType.HelpingHand => GameplayMessages.OnSaveMeHelpingHandPressed,
            _ => GameplayMessages.OnSaveMeTimePressed,
        };
        managers.Send(message, seconds);
        gameplay.FirstTimeSaveMeShown = false;
        EngineLog.Info("Save-me: took " + type);
        World.FindFirst<UISaveMePopup>()?.Close();
    }

    /// <summary>Not enough to pay: the currency shop opens on the missing currency over the offer.</summary>
    private void OpenShop()
    {
        var ui = UIManager.Instance;
        if (ui == null || UIRoot.Instance?.Transform.Find(TorvanUITransitionManager.CurrencyPopup) == null) { EngineLog.Info("Save-me: not enough " + (currentCurrency == PriceData.CurrencyType.SecondCurrency ? "diamonds" : "coins")); return; }
        // The offer is put aside under the shop: its countdown stands still until the shop is left.
        ui.PushPopup(TorvanUITransitionManager.CurrencyPopup, true);
        ui.FrontPopup?.SceneObject.Send("Initialize", currentCurrency == PriceData.CurrencyType.SecondCurrency
            ? UICurrencyPopup.ShopPopupTypes.Diamonds : UICurrencyPopup.ShopPopupTypes.Money, ReceiverRule.Optional);
        TorvanUITransitionManager.Instance?.OnPageChanged(TorvanUITransitionManager.CurrencyPopup, UIRoot.SaveMePopupName);
    }
}
