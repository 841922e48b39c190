/*
 * Runs the booster page from entry to race start. OnCreate hooks the page's enter and exit events,
 * and OnActivated looks up scene references and collects the slot items once. On entry,
 * OnShopEnter fills the slots from the booster records and passes the number held to the
 * free-booster button. A purchase or prize comes back through UpdateAllButtons, which recounts and
 * refreshes that button. Play locks itself, then hands over to PlaySequence, which ends by
 * starting the run. The flags oncePerRun, purchasedRandomPowerup, playInProgress and spinning are
 * shared with the surprise pick and decide which presses count.
 */
using System.Collections;
using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The booster page ("InAppPage") between the garage and the run: six booster slots for coins or diamonds, the
/// free booster (the surprise pick, once per run), the tier mission and Play, which spends one fuel unit and
/// starts the run. Play acts once per entry: a second press or Space while its sequence runs is ignored.
/// </summary>
public partial class UIInAppPage : Behaviour
{
    public const string PageName = "InAppPage";
    public const string FreeBoosterPulseClip = "FreeBoosterPulse";
    /// <summary>
    /// A threshold the blink interval has to pass before the pick may end, not a cap on it. The
    /// interval starts at 0.1 and grows by a factor of 1.1 per step, held slots included, so it
    /// first exceeds 0.5 after 17 steps (about 0.505). The spin time must also have run out.
    /// </summary>
    public const float MAX_BLINK_TIMEOUT = 0.5f;

    /// <summary>The booster of each slot, in slot order.</summary>
    public static readonly TorvanBooster.BoosterType[] SlotBoosters =
    {
        TorvanBooster.BoosterType.SpecialCar, TorvanBooster.BoosterType.Turbo, TorvanBooster.BoosterType.Shield,
        TorvanBooster.BoosterType.DoubleCoins, TorvanBooster.BoosterType.DoubleExp, TorvanBooster.BoosterType.MoreCheckpointTime,
    };

    /// <summary>The icon child under "Item/Icons" of each booster kind, by <see cref="TorvanBooster.BoosterType"/>.</summary>
    private static readonly string[] IconOfKind = { "Icon6", "Icon8", "Icon5", "Icon3", "Icon7", "Icon4", "Icon2", "Icon1" };

    public UIButton? PlayButton;
    public UINewMissionsPanel? missionPanel;
    public UITextField? freeBoosterText;
    public UITextField? getBoosterText;
    /// <summary>
    /// Order matters: elements whose name contains "ShopItem" take slot numbers in array order, and
    /// that number picks the booster from SlotBoosters. Null entries and other elements are passed
    /// over without using up a number.
    /// </summary>
    public SceneObject?[] pageElements = Array.Empty<SceneObject?>();
    public SceneObject? freeBoosterElement;

    [NotContent] public TorvanGameplay? gameplayManager;
    [NotContent] public TorvanInterfaceSounds? interfaceSounds;
    [NotContent] public UIRoot? uiRoot;
    /// <summary>
    /// Set once shopItems is filled. The surprise pick's start and end both return early while it
    /// is false.
    /// </summary>
    [NotContent] public bool elementsHeveBeenAdded;
    /// <summary>
    /// True once a surprise pick has ended, even one that found no free slot. It keeps the free
    /// button's pulse from restarting until PlaySequence clears it.
    /// </summary>
    [NotContent] public bool purchasedRandomPowerup;
    [NotContent] public UIButton? freeBoosterButton;
    [NotContent] public SceneObject? playArrowEnable, playArrowDisable;
    /// <summary>
    /// True while the free booster is still to be had. TakeFreeBooster clears it and PlaySequence
    /// sets it again, so leaving and re-entering the page without playing does not bring the free
    /// booster back.
    /// </summary>
    [NotContent] public bool oncePerRun = true;
    /// <summary>
    /// The slots the surprise pick walks. Its count is also compared with the number of held
    /// boosters to tell whether a slot is free.
    /// </summary>
    [NotContent] public readonly List<UIShopItem> shopItems = new();
    /// <summary>Set by the first Play of an entry; the next entry clears it.</summary>
    [NotContent] public bool playInProgress;

    private readonly HashSet<int> slotsWithMissingParts = new();

    protected override void OnCreate()
    {
        var page = SceneObject.GetComponent<UIPage>();
        // The handlers are bound by method name, so each must keep its UIPage parameter to match
        // the event.
        page?.onEnter.AddTarget(SceneObject, nameof(OnShopEnter));
        page?.onExit.AddTarget(SceneObject, nameof(OnShopExit));
    }

    protected override void OnActivated()
    {
        SetText(Transform, "BottomRightAnchor/PlayButton/TextField", "btPlay");
        if (PlayButton != null)
        {
            // The ??= lookups in this method keep the first object found; one that came back null
            // is tried again at the next activation.
            playArrowEnable ??= PlayButton.Transform.Find("Arrow_enable")?.SceneObject;
            playArrowDisable ??= PlayButton.Transform.Find("Arrow_disable")?.SceneObject;
        }
        playArrowEnable?.SetActive(true);
        playArrowDisable?.SetActive(false);
        gameplayManager ??= TorvanGameplay.Instance;
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        uiRoot ??= UIRoot.Instance;
        BuildSlotList();
        freeBoosterButton ??= freeBoosterElement?.Transform.Find("BuyBoosterButton")?.SceneObject.GetComponent<UIButton>();
    }

    private void BuildSlotList()
    {
        // A second pass would append the same items again. The pick would then visit each slot
        // twice, and a full page would no longer equal shopItems.Count.
        if (elementsHeveBeenAdded) return;
        foreach (var element in pageElements)
        {
            if (element == null) continue;
            element.Transform.Find("Background_active")?.SceneObject.SetActive(false);
            var item = element.GetComponent<UIShopItem>();
            if (item != null) shopItems.Add(item);
        }
        elementsHeveBeenAdded = true;
    }

    // ------------------------------------------------------------------ entering and leaving

    public void OnShopEnter(UIPage page)
    {
        playInProgress = false;
        if (freeBoosterText != null) freeBoosterText.text = TorvanGameplay.Localized("btVideo");
        if (getBoosterText != null) getBoosterText.text = TorvanGameplay.Localized("get_boosters");
        uiRoot ??= UIRoot.Instance;
        uiRoot?.ActivateBackground(false);
        uiRoot?.ShowCommonPageElements(currencyBar: true, homeButton: true, levelBar: true, buttonsBar: false, arrows: false);
        // Undoes the lock left by the previous Play, which disabled the button and swapped its
        // arrows.
        SetPlayEnabled(true);

        int equipped = 0, slot = 0;
        foreach (var element in pageElements)
        {
            // The slot number advances past this check alone: for null, "ShopItem1", "Header",
            // "ShopItem2" the two shop items get slots 0 and 1.
            if (element == null || !element.Name.Contains("ShopItem", StringComparison.Ordinal)) continue;
            element.Transform.Find("Background_active")?.SceneObject.SetActive(false);
            equipped += FillData(element, slot);
            slot++;
        }
        UpdateFreeBoosterButton(equipped);

        var sounds = TorvanSounds.Instance;
        if (sounds != null && !sounds.IsInGameMusicPlaying()) sounds.PlayInGameMusic();
        gameplayManager ??= TorvanGameplay.Instance;
        var camera = gameplayManager?.MainCamera?.SceneObject;
        camera?.Send("OnResetCameraEvent", ReceiverRule.Optional);
        camera?.Send("OnSlideshowEvent", ReceiverRule.Optional);
        gameplayManager?.ResetRunParameter();
        missionPanel?.UpdatePanel(TorvanSingleRunMissions.CurrentTierMission);
        EngineLog.Info("Shop: InAppPage open");
    }

    public void OnShopExit(UIPage page) => uiRoot?.HideCommonPageElements();

    // ------------------------------------------------------------------ slots

    /// <summary>Fills slot <paramref name="slot"/> with its booster; 1 when that booster is already held.</summary>
    public int FillData(SceneObject element, int slot)
    {
        // Elements past the last entry of SlotBoosters stay unfilled and count as not held, so a
        // further slot needs its booster added there.
        if (slot < 0 || slot >= SlotBoosters.Length) return 0;
        var booster = TorvanBooster.Instance.GetBoosterById(SlotBoosters[slot]);
        if (booster == null) return 0;
        var t = element.Transform;
        // Has to come before the held check below, which hides the prize highlight this call may
        // have switched on.
        if (slot == 0) ChooseSpecialVehicle(element, slot);

        var item = element.GetComponent<UIShopItem>();
        if (item == null) MissingPart(slot, "UIShopItem");
        else item.boosterRef = booster;
        // Links the booster back to its slot item; with the item missing, this clears the link
        // left by an earlier fill.
        booster.shopItemComp = item;
        // A pack counts as held once used, other boosters once equipped. The result hides the buy
        // button and is what the caller adds up.
        bool held = booster.IsPack ? booster.used : booster.equipped;

        var buy = Find(t, slot, "BuyBoosterButton");
        buy?.SetActive(false);
        buy?.SetActive(!held);
        bool diamonds = booster.priceData.Currency == PriceData.CurrencyType.SecondCurrency;
        Find(t, slot, "BuyBoosterButton/coin")?.SetActive(!diamonds);
        Find(t, slot, "BuyBoosterButton/diamond")?.SetActive(diamonds);
        if (item != null) item.ShowPrice(UIShopItem.PriceOf(booster));

        // A used pack loses its buy button but keeps the normal background; the active one is for
        // equipped boosters.
        bool showActive = held && !booster.IsPack;
        Find(t, slot, "Background_normal")?.SetActive(!showActive);
        Find(t, slot, "Background_active")?.SetActive(showActive);
        if (slot == 0 && held) Find(t, slot, "bg_selection_prize")?.SetActive(false);

        var icons = Find(t, slot, "Item/Icons");
        if (icons != null)
        {
            var iconsTransform = icons.Transform;
            // All icons go off first, so one left on by the scene or an earlier fill cannot show
            // beside the right one.
            for (int i = 0; i < iconsTransform.ChildCount; i++) iconsTransform.GetChild(i).SceneObject.SetActive(false);
            // Indexed by the numeric value of the booster type, so a new type needs its own entry
            // in IconOfKind.
            var icon = iconsTransform.Find(IconOfKind[(int)booster.type]);
            if (icon == null) MissingPart(slot, "Item/Icons/" + IconOfKind[(int)booster.type]);
            icon?.SceneObject.SetActive(true);
        }
        item?.UpdateButtonText();
        return held ? 1 : 0;
    }

    /// <summary>
    /// Slot 0's special vehicle: the open tier mission's vehicle (with the prize highlight), else the one chosen
    /// before, else the spawner's next one. The choice stands until the next race start.
    /// </summary>
    private void ChooseSpecialVehicle(SceneObject element, int slot)
    {
        var t = element.Transform;
        var mission = TorvanSingleRunMissions.CurrentTierMission;
        // A needed vehicle of -1 means the mission asks for none, and a done mission no longer
        // forces its vehicle.
        bool missionNeed = mission != null && mission.SpecialVehicleNeeded != -1 && !mission.Done;
        var prize = Find(t, slot, "bg_selection_prize");
        prize?.SetActive(false);
        // With 3 stored and an open mission needing 5, the choice becomes 5. Once that mission is
        // done, 5 stays, because it is not -1. With -1 stored and no such mission, the spawner
        // chooses, or 0 is used when there is no spawner.
        if (missionNeed || TruckBehaviour.randomTruckFromInAppPage == -1)
        {
            if (missionNeed)
            {
                prize?.SetActive(true);
                TruckBehaviour.randomTruckFromInAppPage = mission!.SpecialVehicleNeeded;
            }
            else
            {
                var spawner = ActorLinks.OnManagers<TorvanSpawnManager>();
                TruckBehaviour.randomTruckFromInAppPage = spawner != null ? (int)spawner.GetNextSpecialVehicles() : 0;
            }
        }
        var sprites = TorvanRankManager.Instance?.specialVehiclesSprites;
        int choice = TruckBehaviour.randomTruckFromInAppPage;
        var icon = Find(t, slot, "Item/Icons/Icon5")?.GetComponent<SpriteDrawable>();
        // A choice outside the sprite array, or one with an empty entry, leaves the icon's present
        // sprite in place.
        if (icon != null && sprites != null && choice >= 0 && choice < sprites.Length && sprites[choice] != null) icon.Sprite = sprites[choice];
    }

    private SceneObject? Find(Transform slotTransform, int slot, string path)
    {
        var found = slotTransform.Find(path)?.SceneObject;
        // A miss is logged and returned as null; callers use ?. so the rest of the slot is still
        // filled.
        if (found == null) MissingPart(slot, path);
        return found;
    }

    /// <summary>A slot without one of its parts is filled with what it has; the first miss of a slot is logged.</summary>
    private void MissingPart(int slot, string path)
    {
        // Add returns false for a slot already in the set. The set is not cleared on entry, so
        // refilling the page does not repeat the warning.
        if (slotsWithMissingParts.Add(slot))
            EngineLog.Warn("Shop: booster slot " + slot.ToString(CultureInfo.InvariantCulture) + " lacks " + path);
    }

    /// <summary>Refreshes every slot and the free-booster button after a purchase or a prize.</summary>
    public void UpdateAllButtons()
    {
        int equipped = 0;
        for (int i = 0; i < shopItems.Count; i++)
        {
            var item = shopItems[i];
            if (!item.SceneObject.Name.Contains("ShopItem", StringComparison.Ordinal)) continue;
            // The equipped flag is read after this call, so a change made by it is included in the
            // count.
            item.EquipAndUpdateInAppButton(item.Transform);
            if (item.boosterRef is { equipped: true }) equipped++;
        }
        UpdateFreeBoosterButton(equipped);
    }

    public void RefreshVideoButton() => UpdateAllButtons();

    // ------------------------------------------------------------------ free booster

    /// <summary>
    /// The free booster's state: Disabled with its animation stopped once this run's free booster was taken;
    /// otherwise usable, its attention animation restarted while a booster video can be offered and a slot is free.
    /// </summary>
    public void UpdateFreeBoosterButton(int howManyBought)
    {
        if (freeBoosterButton == null) return;
        var pulse = freeBoosterButton.SceneObject.GetComponent<ClipPlayer>();
        if (!oncePerRun)
        {
            freeBoosterButton.State = UIButton.StateType.Disabled;
            pulse?.Stop();
            return;
        }
        freeBoosterButton.State = UIButton.StateType.Normal;
        // With six slots and six held, 6 != 6 is false and the pulse is not restarted, though the
        // button stays usable.
        if (!purchasedRandomPowerup && howManyBought != shopItems.Count && ShouldOfferVideoAdForBooster(TorvanBooster.BoosterType.SurprisePack))
        {
            // Stopping before playing makes the clip start over if it is already running.
            pulse?.Stop();
            pulse?.Play(FreeBoosterPulseClip);
        }
    }

    public bool ShouldOfferVideoAdForBooster(TorvanBooster.BoosterType boosterType) => UIShopItem.ShouldOfferVideoAdForBooster(boosterType);

    public void UpdateFreeVideoButtonText(TorvanBooster.Booster boosterRef)
    {
        if (freeBoosterText != null) freeBoosterText.text = TorvanGameplay.Localized("btVideo");
    }

    /// <summary>The free booster: the surprise pack for a video when one is offered, else at once; once per run either way.</summary>
    public void Signal_OnFreeBoosterPressed(UIButton button)
    {
        // Blocks a second free booster, and keeps a new pick from starting during a running one or
        // while the page is leaving for the run.
        if (!oncePerRun || spinning || playInProgress) return;
        var booster = TorvanBooster.Instance.GetBoosterById(TorvanBooster.BoosterType.SurprisePack);
        if (booster == null) return;
        if (ShouldOfferVideoAdForBooster(TorvanBooster.BoosterType.SurprisePack))
        {
            var coins = TorvanCoinsService.Instance;
            // Without the coins service the press ends here and oncePerRun stays true, so the free
            // booster is not used up.
            if (coins == null) return;
            coins.WatchVideoForCallback(success =>
            {
                // Checked again because the callback runs after the press was accepted, and the
                // booster may have been taken in between.
                if (success && oncePerRun) TakeFreeBooster(booster, button);
                UpdateFreeVideoButtonText(booster);
            });
            UpdateFreeVideoButtonText(booster);
            return;
        }
        TakeFreeBooster(booster, button);
    }

    private void TakeFreeBooster(TorvanBooster.Booster booster, UIButton? button)
    {
        // Cleared before OnBoosterPurchase, whose refresh reaches UpdateFreeBoosterButton and
        // there disables the button.
        oncePerRun = false;
        bool bought = booster.TryBuying(1, true, true);
        if (bought)
        {
            PlayerPersistentData.Instance.Save(false);
            EngineLog.Info("Shop: got " + booster.type + " free");
        }
        OnBoosterPurchase(bought, button?.Transform.Parent, booster, button);
    }

    public void OnBoosterPurchase(bool bought, Transform? shopItemTr, TorvanBooster.Booster boosterRef, UIButton? button)
    {
        if (!bought || boosterRef.equipped) return;
        // Equipping comes before the refresh below so that the recount includes this booster.
        boosterRef.TryEquipping();
        if (button != null) button.State = UIButton.StateType.Disabled;
        // The method is called by its name as a string and the receiver is optional: if
        // UpdateAllButtons is renamed without this text, the refresh silently stops.
        UIManager.Instance?.GetPage(PageName)?.SceneObject.Send("UpdateAllButtons", ReceiverRule.Optional);
    }

    /// <summary>Locks (true) or unlocks the slots' buttons while the surprise pick runs.</summary>
    public void DisableBoosters(bool active)
    {
        // The argument means locked: true turns the mark and buy colliders off, false turns them
        // back on.
        foreach (var item in shopItems)
        {
            var t = item.Transform;
            SetColliderEnabled(t.Find("btMark"), !active);
            SetColliderEnabled(t.Find("BuyBoosterButton"), !active);
            // Unlocking also shows the item button; locking leaves it as it is.
            if (!active) t.Find("Item/ItemButton")?.SceneObject.SetActive(true);
        }
    }

    private static void SetColliderEnabled(Transform? t, bool enabled)
    {
        var collider = t?.SceneObject.GetComponent<Collider2D>();
        if (collider != null) collider.Enabled = enabled;
    }

    // ------------------------------------------------------------------ Play

    public void OnSpacePressed()
    {
        // Space bypasses the button itself, so its disabled state is checked here. With no
        // PlayButton assigned, the press still goes through and the guard in Signal_OnPlayPressed
        // handles repeats.
        if (PlayButton == null || PlayButton.State != UIButton.StateType.Disabled) Signal_OnPlayPressed(PlayButton);
    }

    public void Signal_OnPlayPressed(UIButton? button)
    {
        // Leaving during a pick would start the run before the winning slot got its prize.
        if (playInProgress || spinning) return;
        playInProgress = true;
        SetPlayEnabled(false);
        StartSequence(PlaySequence(), nameof(PlaySequence));
    }

    private void SetPlayEnabled(bool enabled)
    {
        // Also used by LockPage during the surprise pick, so the button and its two arrows change
        // together in both cases.
        if (PlayButton != null) PlayButton.State = enabled ? UIButton.StateType.Normal : UIButton.StateType.Disabled;
        playArrowEnable?.SetActive(enabled);
        playArrowDisable?.SetActive(!enabled);
    }

    /// <summary>Spends the fuel and saves at once, then waits for the motions and starts the run.</summary>
    private IEnumerator PlaySequence()
    {
        UISaveMeItem.IsFirstTimeInSession = true;
        gameplayManager ??= TorvanGameplay.Instance;
        gameplayManager?.MainCamera?.SceneObject.Send("OnSlideshowEvent", ReceiverRule.Optional);
        var transitions = TorvanUITransitionManager.Instance;
        // Called before the wait below, which holds the run back until the count of active enter
        // and exit animations is down to zero.
        transitions?.OnPageExiting(PageName, TorvanUITransitionManager.InGamePage);
        var fuel = TorvanFuelManager.Instance;
        // Fuel 3 becomes 2, fuel 0 stays 0 and the run still starts, and during a fuel freeze 3
        // stays 3.
        if (fuel != null && !fuel.IsFuelFreezeActive())
        {
            if (fuel.Fuel > 0) fuel.Fuel -= 1;
            else EngineLog.Warn("Shop: Play with no fuel left; the run starts and the fuel stays 0");
        }
        // Comes before the first yield, so the spent fuel is passed to the save even if the
        // sequence is cut off during the exit motions.
        PlayerPersistentData.Instance.Save(false);
        EngineLog.Info("Shop: InAppPage Play (fuel " + (fuel?.Fuel ?? 0).ToString(CultureInfo.InvariantCulture) + ")");
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        // Renews the free booster for the next visit. This waits until the motions are over, so a
        // button refresh during them still shows it as taken.
        oncePerRun = true;
        purchasedRandomPowerup = false;
        RunStart.OntoTheRoad(PageName);
    }

    private static void SetText(Transform root, string path, string key)
    {
        var field = root.Find(path)?.SceneObject.GetComponent<UITextField>();
        if (field != null) field.text = TorvanGameplay.Localized(key);
    }
}
