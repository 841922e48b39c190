using System.Collections;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The start page ("StartPage") in its least form: four locations, the music and sound switches and Play, which
/// goes straight into a run with the location's first car. With the setting "AutoPlay" (a location postfix) it
/// picks that location and presses Play one second after it first shows, once per launch.
/// </summary>
public partial class UIStartPage : Behaviour
{
    public const string AutoPlaySetting = "AutoPlay";
    public const float AutoPlayDelay = 1f;
    public const float PageChangeDelay = 0.5f;

    [ThreadStatic] private static bool autoPlayDone;

    public UITextField? locationText;
    public UITextField? musicText;
    public UITextField? soundText;

    private int selectedTier;
    private bool playing;
    private UIPage? page;
    [NotContent] public bool firstTime = true;
    /// <summary>The location tiles in tier order.</summary>
    public List<UITierItem> tiers = new();
    public const float UnlockDelay = 1.5f;

    public int SelectedTier => selectedTier;

    /// <summary>Tier index of a location postfix ("eu", "as", "ny", "us"), or −1.</summary>
    public static int TierOfPostfix(string? postfix) => postfix switch
    {
        "eu" => 0,
        "as" => 1,
        "ny" => 2,
        "us" => 3,
        _ => -1,
    };

    /// <summary>Forgets that the auto-play ran (a new launch in tests).</summary>
    public static void ResetAutoPlay() => autoPlayDone = false;

    protected override void OnCreate()
    {
        page = SceneObject.GetComponent<UIPage>();
        page?.onEnter.AddTarget(SceneObject, nameof(OnPageEnter));
    }

    public void OnPageEnter(UIPage entered)
    {
        playing = false;
        InitTierScroller();
        RefreshTexts();
        UpdateTierScroller();
        UpdateSpinWheelButton();
        if (firstTime)
        {
            firstTime = false;
            StartSequence(AnimationReset(), nameof(AnimationReset));
        }
        UIRoot.Instance?.ShowDailyBonusPopup();
        if (autoPlayDone) return;
        string value = EngineContext.Current.Settings.Get(AutoPlaySetting, "") ?? "";
        if (value.Length == 0) return;
        autoPlayDone = true;
        int tier = TierOfPostfix(value);
        if (tier < 0)
        {
            EngineLog.Warn("AutoPlay: '" + TorvanDataLoader.Printable(value) + "' is not a location (eu, as, ny, us); ignored");
            return;
        }
        StartSequence(AutoPlay(tier), nameof(AutoPlay));
    }

    /// <summary>The first entry: bars and fades snapped to their out positions, then the staggered entry.</summary>
    private IEnumerator AnimationReset()
    {
        UIRoot.Instance?.ShowRewardBar(false, true);
        var transitions = TorvanUITransitionManager.Instance;
        transitions?.OnResetStartPageNavBar(UIEnterExitAnimations.AnimationType.ExitNavBar);
        SceneObject.Broadcast("ResetEnterExitAnimation", UIEnterExitAnimations.AnimationType.FadeOut, ReceiverRule.Optional);
        for (int i = 0; i < 4; i++) yield return Wait.EndOfFrame;
        transitions?.OnPageChanged(UIRoot.StartPageName, TorvanUITransitionManager.Init);
    }

    private IEnumerator AutoPlay(int tier)
    {
        yield return Wait.Seconds(AutoPlayDelay);
        SelectTier(tier);
        Play();
    }

    public void SelectTier(int tier)
    {
        selectedTier = Math.Clamp(tier, 0, 3);
        var env = World.FindByTag(TorvanGameplay.GameplayManagersTag)?.GetComponent<TorvanEnvironment>();
        if (env != null) env.currentEnvironment = TorvanGameplay.EnvironmentFromIdx(selectedTier);
        RefreshTexts();
    }

    // Button handlers.
    public void OnEuropeReleased(UIButton b) => SelectTier(0);
    public void OnAsiaReleased(UIButton b) => SelectTier(1);
    public void OnNewYorkReleased(UIButton b) => SelectTier(2);
    public void OnUsaReleased(UIButton b) => SelectTier(3);
    public void OnPlayReleased(UIButton b) => Play();

    /// <summary>The free-coins button: a rewarded video that pays the coin service's free-coins reward.</summary>
    public void Signal_OnFreeCoinsRelease(UIButton b)
    {
        var coins = TorvanCoinsService.Instance;
        if (coins is null || !coins.IsVideoAdAvailable())
        {
            EngineLog.Info("Free coins: no video available now");
            return;
        }
        coins.OnFreeCoinsSelected();
    }

    public void OnMusicReleased(UIButton b)
    {
        var m = TorvanSoundsManager.Instance;
        if (m != null)
        {
            m.MusicActive = !m.MusicActive;
            // The partner's menu follows the game's switches.
            MainPage.SetMusicTo(m.MusicActive ? MainPage.On : MainPage.Off);
        }
        RefreshTexts();
    }

    public void OnSoundReleased(UIButton b)
    {
        var m = TorvanSoundsManager.Instance;
        if (m != null)
        {
            m.SoundsActive = !m.SoundsActive;
            MainPage.SetSoundTo(m.SoundsActive ? MainPage.On : MainPage.Off);
        }
        RefreshTexts();
    }

    /// <summary>
    /// Play: a player who never played goes straight into a run; anyone else goes to the garage, whose Play
    /// starts the run.
    /// </summary>
    public void Play()
    {
        if (playing) return;
        var transitions = TorvanUITransitionManager.Instance;
        if (transitions != null && transitions.ButtonsCantWork) return;
        playing = true;
        SpecialVehicleFiller.isInUsed = false;
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click);
        SelectTier(selectedTier);
        var ui = UIManager.Instance;
        if (!PlayerPersistentData.Instance.FirstTimePlaying && ui?.GetPage(UIRoot.GaragePageName) != null)
        {
            StartSequence(Navigation.GoTo(UIRoot.StartPageName, UIRoot.GaragePageName, TorvanUITransitionManager.changePageDelay), nameof(Navigation.GoTo));
            return;
        }
        transitions?.OnPageExiting(UIRoot.StartPageName, TorvanUITransitionManager.InGamePageDirectly);
        StartSequence(RunStart.LoadLevel(selectedTier), nameof(RunStart.LoadLevel));
    }

    /// <summary>"LevelLoaded" from the run controller: the first run starts straight away.</summary>
    public void LevelLoaded()
    {
        UIRoot.Instance?.SetupBackground(TorvanGameplay.EnvironmentFromIdx(selectedTier));
        PlayerPersistentData.Instance.SaveFirstTimePlayed();
        var gameplay = TorvanGameplay.Instance;
        if (gameplay != null) gameplay.FirstTimeSaveMeShown = true;
        StartSequence(RunStart.StartPlayImmediatly(selectedTier), nameof(RunStart.StartPlayImmediatly));
    }

    public void UpdateTierScroller()
    {
        for (int i = 0; i < tiers.Count; i++) tiers[i].Initialize(i);
    }

    internal static UITierItem? TileOf(UIButton button)
    {
        for (var t = button.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<UITierItem>() is { } tile) return tile;
        return null;
    }

    /// <summary>A tile pressed: an open location is chosen and played, a locked one offered for sale.</summary>
    public void ClickAreaReleased(UIButton button)
    {
        var tile = TileOf(button);
        if (tile == null) return;
        if (tile.IsLocked)
        {
            BuyTierReleased(button);
            return;
        }
        SelectTier(tile.tierId);
        Play();
    }

    /// <summary>
    /// Buys a tile's location: the whole configured price in its currency. Too little money opens the shop on
    /// that currency's tab; a location already open is shown again and charged nothing.
    /// </summary>
    public void BuyTierReleased(UIButton button)
    {
        var tile = TileOf(button);
        if (tile == null) return;
        var transitions = TorvanUITransitionManager.Instance;
        if (transitions != null && transitions.ButtonsCantWork) return;
        int tier = tile.tierId;
        var (price, currency) = UITierItem.PriceOf(tier);
        var data = PlayerPersistentData.Instance;
        if (!data.CanAfford(currency, price))
        {
            UIRoot.Instance?.ShowWarningPopup(currency == PriceData.CurrencyType.FirstCurrency
                ? UICurrencyPopup.ShopPopupTypes.Money : UICurrencyPopup.ShopPopupTypes.Diamonds);
            return;
        }
        if (!tile.IsLocked)
        {
            tile.Initialize(tier);
            return;
        }
        tile.buyButton?.SceneObject.SetActive(false);
        StartSequence(UnlockTierTask(tier, currency, price, tile), nameof(UnlockTierTask));
    }

    // Cut short (the page left), it charges and unlocks nothing: both happen at its end.
    private IEnumerator UnlockTierTask(int tier, PriceData.CurrencyType currency, int price, UITierItem tile)
    {
        yield return Wait.Seconds(UnlockDelay);
        UnlockTierInternal(tier, currency, price, tile);
    }

    private void UnlockTierInternal(int tier, PriceData.CurrencyType currency, int price, UITierItem tile)
    {
        var data = PlayerPersistentData.Instance;
        if (!data.IsParkingLotLocked(tier) || !data.CanAfford(currency, price))
        {
            tile.Initialize(tier);
            return;
        }
        var loader = TorvanDataLoader.Instance;
        data.BuyItem(currency, price, true, loader?.GetLocaleString("popup_amazing") ?? "", loader?.GetLocaleString("popup_unlocked_tier") ?? "",
                     UIBuyFeedbackPopup.ItemBought.ParkingLot, LocationName(tier));
        data.UnlockParkingLot(tier);
        // The debit and the open location reach the disk together.
        data.Save(true);
        EngineLog.Info("Start page: bought " + LocationName(tier) + " for " + price.ToString(System.Globalization.CultureInfo.InvariantCulture)
                       + (currency == PriceData.CurrencyType.SecondCurrency ? " diamonds" : " coins"));
        tile.Initialize(tier);
        PlayUnlock(tile);
        UIRoot.Instance?.UpdateCurrenciesItem();
    }

    /// <summary>
    /// The padlock opens over the tile. Its clip does the rest: the camera shake and the unlock sound as it starts,
    /// hiding the padlock a second later.
    /// </summary>
    private static void PlayUnlock(UITierItem tile)
    {
        if (tile.LockAnimationUnlock is not { } unlock) return;
        unlock.SetActive(true);
        unlock.GetComponent<ClipPlayer>()?.Play();
    }

    /// <summary>The partner layer's reward for watched videos: opens a tier without charging.</summary>
    public void UnlockMode(int tierId)
    {
        if (tierId is < 0 or > 3)
        {
            EngineLog.Warn("Unlock mode: tier " + tierId + " is not a location; ignored");
            return;
        }
        // The please-wait popup, when the chain had to wait for a video, leaves with the unlock.
        if (UIManager.Instance?.FrontPopup?.SceneObject.Name == UIButtonsColorModified.PleaseWaitPopup)
            TorvanUITransitionManager.Instance?.ClosePopup(null);
        var data = PlayerPersistentData.Instance;
        data.UnlockParkingLot(tierId);
        data.Save(true);
        UIRoot.Instance?.UpdateCurrenciesItem();
        UpdateTierScroller();
    }

    // The page's other buttons: the prize wheel, the rankings, the options, help and the highscores.
    public void Signal_OnSpinWheelRelease(UIButton b) => GoToNextPage("WheelPopup");

    /// <summary>The transitions' refresh after a page change: the wheel button's badge.</summary>
    public void RefreshSpinWheelButton() => UpdateSpinWheelButton();

    /// <summary>The wheel button's badge shows the extra spins, and only while there are some.</summary>
    public void UpdateSpinWheelButton()
    {
        var badge = Transform.Find(WheelBadgePath)?.SceneObject;
        if (badge == null) return;
        int spins = PlayerPersistentData.Instance.ExtraSpin;
        badge.SetActive(spins > 0);
        if (spins <= 0 || spins == shownSpins) return;
        shownSpins = spins;
        var text = badge.Transform.Find("tfRemaining")?.SceneObject.GetComponent<UITextField>();
        if (text != null) text.text = spins.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public const string WheelBadgePath = "AnchorBottomLeft/btSpinWheel/Remaining";
    private int shownSpins = -1;
    public void Signal_OnHighscoresRelease(UIButton b) => GoToNextPage("RankingsPage");
    public void Signal_OnOptionsRelease(UIButton b) => GoToNextPage(TorvanUITransitionManager.OptionsPopup);

    public void Signal_OnHelpWebRelease(UIButton b)
    {
        if (TorvanUITransitionManager.Instance is { ButtonsCantWork: true }) return;
        ClickSound();
        UIRoot.Instance?.OpenHelpPopup();
    }

    public void Signal_OnHighScoresWebRelease(UIButton b)
    {
        if (TorvanUITransitionManager.Instance is { ButtonsCantWork: true }) return;
        ClickSound();
        TorvanUITransitionManager.Instance?.OpenPopup("HighscoresPopup");
    }

    /// <summary>The news button while held: its text takes the hover colour of the button's colours.</summary>
    public void Signal_OnNewsPressed(UIButton button) => TintNewsText(button, pressed: true);

    /// <summary>The news button: the native news board (nothing opens on this platform), one log line.</summary>
    public void Signal_OnNewsRelease(UIButton button)
    {
        ClickSound();
        TintNewsText(button, pressed: false);
        EngineLog.Info("NEWS: Signal_OnNewsRelease");
        Ravix.Quillora.VQUtilsBindings.ShowBoard();
        ServiceNotice.NotAvailable("The news board");
        TintNewsText(button, pressed: false);
    }

    private static void TintNewsText(UIButton? button, bool pressed)
    {
        if (button == null || button.SceneObject.GetComponent<UIButtonsColorModified>() is not { } colours) return;
        foreach (var text in button.SceneObject.GetComponentsInChildren<UITextField>())
        {
            text.color = pressed ? colours.onHover : colours.normal;
            text.ApplyParameters(false);
        }
    }

    private static void ClickSound() =>
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click);

    /// <summary>The page's way to another page or popup-page, through the transition manager.</summary>
    public void GoToNextPage(string nextPage)
    {
        var transitions = TorvanUITransitionManager.Instance;
        if (transitions == null || transitions.ButtonsCantWork) return;
        var ui = UIManager.Instance;
        if (ui == null || (ui.GetPage(nextPage) == null && ui.GetPopup(nextPage) == null)) return;
        ClickSound();
        StartSequence(PageChange(nextPage), nameof(PageChange));
    }

    private IEnumerator PageChange(string nextPage)
    {
        var transitions = TorvanUITransitionManager.Instance!;
        transitions.OnPageExiting(UIRoot.StartPageName, nextPage);
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        var ui = UIManager.Instance;
        if (ui == null) yield break;
        if (nextPage is "WheelPopup" or TorvanUITransitionManager.OptionsPopup or "FBFriendsPopup") ui.PushPopup(nextPage, true);
        else ui.GoToPage(nextPage);
        transitions.OnPageChanged(nextPage, UIRoot.StartPageName);
        var root = UIRoot.Instance;
        if (root != null) root.lastPageShown = UIRoot.StartPageName;
    }

    /// <summary>The news glue's refresh of the news button; this page has none.</summary>
    public void UpdateNewsfeedButton() { }

    private static string Text(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;

    private void RefreshTexts()
    {
        if (locationText != null) locationText.text = Text("location_line") + " " + Text(UITierItem.GetTitleCodeFromId(selectedTier));
        var m = TorvanSoundsManager.Instance;
        if (m == null) return;
        shownMusic = m.MusicActive;
        shownSound = m.SoundsActive;
        if (musicText != null) musicText.text = Text(shownMusic ? "music_on" : "music_off");
        if (soundText != null) soundText.text = Text(shownSound ? "sound_on" : "sound_off");
    }

    private bool shownMusic = true, shownSound = true;

    /// <summary>The switches also change elsewhere (the options popup over this page): the labels follow them.</summary>
    protected override void OnFrame()
    {
        if (TorvanSoundsManager.Instance is { } m && (m.MusicActive != shownMusic || m.SoundsActive != shownSound)) RefreshTexts();
    }

    public static string LocationName(int tier) => tier switch
    {
        1 => "Asia",
        2 => "New York",
        3 => "USA",
        _ => "Europe",
    };
}
