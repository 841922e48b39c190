/*
 * Turns button presses, video rewards and player levels into garage purchases and unlocks. A car
 * handler checks the selected record, the price, the purchase slot and the wallet in that order,
 * then pays through UnlockCarInternal, either at once or at the end of the padlock sequence. The
 * two location handlers work out a price and a currency and share BuyParkingLot. The level unlocks
 * move the shared selection (currentSetIndex, categorySelectedCar) to what they opened and raise
 * popup flags, which the two popup methods clear.
 */
using System.Collections;
using System.Globalization;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The garage's purchases: cars at their price or alternative price (through the padlock for a car locked by
/// level), free cars after videos, locations for their price or for diamonds, and the unlocks by player level on
/// entry with their feedback popups. Every purchase writes its item and its price in one flush; the page takes
/// one purchase per frame and none while a padlock sequence runs.
/// </summary>
public partial class UIGaragePage
{
    /// <summary>
    /// Frame of the last granted slot, compared only for equality in TakePurchaseSlot; -1 means
    /// that none has been granted yet.
    /// </summary>
    private long lastPurchaseFrame = -1;
    /// <summary>
    /// True from the first step of LockAnimTask until just before it pays, or until
    /// CancelPadlockSequence; TakePurchaseSlot refuses meanwhile.
    /// </summary>
    private bool purchaseInProgress;
    /// <summary>
    /// Set and cleared together with purchaseInProgress; keep the two in step when changing either.
    /// </summary>
    private bool padlockRunning;

    public bool ShowParkingLotPopup { get => showParkingLotUnlockedPopup; set => showParkingLotUnlockedPopup = value; }
    public bool ShowUnlockedCarPopup { get => showCarUnlockedPopup; set => showCarUnlockedPopup = value; }
    public bool CanShowAdvicePopup => canShowReachRankAdvise;
    /// <summary>
    /// Means something only while CanShowAdvicePopup is true: CheckForAdvicePopup leaves the old
    /// index in place when it finds no location.
    /// </summary>
    public int NextTiersIndex => nextTiersIndex;

    /// <summary>A price the wallet can take: finite, not negative, in coins or diamonds.</summary>
    public static bool ValidPrice(float price, PriceData.CurrencyType currency) =>
        float.IsFinite(price) && price >= 0f && currency is PriceData.CurrencyType.FirstCurrency or PriceData.CurrencyType.SecondCurrency;

    /// <summary>One purchase per frame and none during a padlock sequence; a refusal writes one line.</summary>
    private bool TakePurchaseSlot(string what)
    {
        if (purchaseInProgress)
        {
            EngineLog.Info("Garage: " + what + " refused: a purchase is in progress");
            return false;
        }
        long frame = Time.FrameCount;
        if (frame == lastPurchaseFrame)
        {
            EngineLog.Info("Garage: " + what + " refused: a second purchase in one frame");
            return false;
        }
        // The slot counts as used from here, even if the caller then finds that the wallet is too
        // small; a second press in the same frame is still refused.
        lastPurchaseFrame = frame;
        return true;
    }

    // ------------------------------------------------------------------ cars

    /// <summary>Buys the selected car at its price, or at its coin price when the button's name holds "Coins".</summary>
    public void Signal_OnBuyCarButtonPressed(UIButton? button)
    {
        PlayClick();
        if (SelectedCarForSale() is not { } record) return;
        // Must be read before StarObject is switched off below, or the padlock would never count
        // as showing and the sequence would be skipped.
        bool padlock = record.locked && StarObject != null && StarObject.ActiveInHierarchy;
        int price = record.cost;
        var currency = record.currency;
        // The match is case-sensitive, and the currency becomes coins whatever alternativeCurrency
        // says. With cost 60 in diamonds and alternativeCost 12000, a button named "BuyCoins"
        // charges 12000 coins; another name, or no button, charges 60 diamonds.
        if (button != null && button.SceneObject.Name.Contains("Coins", StringComparison.Ordinal))
        {
            price = record.alternativeCost;
            currency = PriceData.CurrencyType.FirstCurrency;
        }
        if (!ValidPrice(price, currency))
        {
            EngineLog.Info("Garage: car " + record.carId + " refused: its price is not valid");
            return;
        }
        if (!TakePurchaseSlot("car")) return;
        var profile = PlayerPersistentData.Instance;
        // Checked before anything is hidden, so a refused player still sees the buy button, its
        // label and the star.
        if (!profile.CanAfford(currency, price))
        {
            // A car the player cannot afford: the warning first, whose ok leads to the shop.
            uiRoot?.ShowWarningPopupReally(currency == PriceData.CurrencyType.FirstCurrency ? "Money" : "Diamonds");
            return;
        }
        purchaseCarLocked?.Transform.Find("PurchaseButton")?.SceneObject.SetActive(false);
        button?.Transform.Parent?.Find("tfBuyLabel")?.SceneObject.SetActive(false);
        StarObject?.SetActive(false);
        // The price and the car id are handed over now, so a change of selection during the
        // animation cannot change what is bought. The sequence is registered under the method's
        // name, which CancelPadlockSequence needs to stop it.
        if (padlock) StartSequence(LockAnimTask(currency, price, record.carId), nameof(LockAnimTask));
        else UnlockCarInternal(currency, price, record.carId);
    }

    /// <summary>The selected car's record when it is still for sale; null when none is selected, and a log line when it is owned.</summary>
    private PlayerPersistentData.PlayerData? SelectedCarForSale()
    {
        var record = RecordOf(SelectedCarObject);
        if (record == null) return null;
        if (record.owned)
        {
            EngineLog.Info("Garage: car " + record.carId + " refused: already owned");
            return null;
        }
        return record;
    }

    /// <summary>The padlock opens; 1.5 s later the car is paid and given. Cut short, nothing is paid or given.</summary>
    public IEnumerator LockAnimTask(PriceData.CurrencyType currency, float price, TorvanGameplay.CarId carId)
    {
        purchaseInProgress = true;
        padlockRunning = true;
        Padlock.Play(LockAnimationUnlock);
        yield return Wait.EndOfFrame;
        LockAnimationBump?.SetActive(false);
        yield return Wait.Seconds(1.5f);
        // Both flags fall before the payment, with no yield in between. If the page closes after
        // this point, CancelPadlockSequence finds nothing to cancel and does not report a finished
        // purchase as cut short.
        purchaseInProgress = false;
        padlockRunning = false;
        UnlockCarInternal(currency, price, carId);
    }

    /// <summary>A padlock sequence cut short (the page left) gives and charges nothing.</summary>
    private void CancelPadlockSequence()
    {
        // Without a running sequence there is nothing to stop, so an ordinary exit from the page
        // logs nothing.
        if (!purchaseInProgress) return;
        StopSequence(nameof(LockAnimTask));
        // A stopped sequence never reaches its own resets, so they are done here; otherwise
        // TakePurchaseSlot would go on refusing purchases.
        purchaseInProgress = false;
        padlockRunning = false;
        EngineLog.Info("Garage: the padlock sequence was cut short; nothing was bought");
    }

    /// <summary>
    /// Leaving the page is what cuts the sequence short, so the delayed payment cannot happen once
    /// the player is elsewhere.
    /// </summary>
    protected override void OnDeactivated() => CancelPadlockSequence();

    /// <summary>Pays and gives the car (its record and the wallet reach the disk together).</summary>
    public void UnlockCarInternal(PriceData.CurrencyType currency, float price, TorvanGameplay.CarId carId)
    {
        var profile = PlayerPersistentData.Instance;
        var record = profile.GetPlayerData(carId);
        // Ownership is looked up again because the padlock path arrives 1.5 s after the first
        // check; a car that became owned in between is not charged twice.
        if (record == null || record.owned) return;
        // The wallet may also have changed during the padlock wait, so the earlier CanAfford
        // result is not relied on.
        if (!profile.CanAfford(currency, price))
        {
            uiRoot?.ShowWarningPopup(currency == PriceData.CurrencyType.FirstCurrency ? UICurrencyPopup.ShopPopupTypes.Money : UICurrencyPopup.ShopPopupTypes.Diamonds);
            FillCarInfo(false);
            return;
        }
        profile.BuyItem(currency, price, true, Locale("popup_amazing"), Locale("popup_unlocked_car"), UIBuyFeedbackPopup.ItemBought.Car, "");
        record.BuyCar();
        // The cast shortens the price for the log line only; BuyItem was given the full value.
        EngineLog.Info("Garage: car " + carId + " bought for " + ((int)price).ToString(CultureInfo.InvariantCulture) + " "
            + (currency == PriceData.CurrencyType.FirstCurrency ? "coins" : "diamonds"));
        FillCarInfo(false);
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.BUY_CAR, 1);
        // Counted after BuyCar so that the new car is included: in a row of five, the fifth
        // purchase gives 5 == 5. The row is the one shown now, and a car with lockedByDaily set
        // keeps the count short.
        if (CheckForLastCarUnlocked(currentCarsList) == currentCarsList.Length)
            TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.ALL_SCENARIO_CARS, 1);
    }

    /// <summary>
    /// Charges alternativeCost in the record's own alternativeCurrency and pays at once, without
    /// the padlock sequence even for a locked car.
    /// </summary>
    public void Signal_OnBuyAlternativeCarButtonPressed(UIButton button)
    {
        PlayClick();
        if (SelectedCarForSale() is not { } record) return;
        if (!ValidPrice(record.alternativeCost, record.alternativeCurrency))
        {
            EngineLog.Info("Garage: car " + record.carId + " refused: its alternative price is not valid");
            return;
        }
        if (!TakePurchaseSlot("car")) return;
        if (!PlayerPersistentData.Instance.CanAfford(record.alternativeCurrency, record.alternativeCost))
        {
            uiRoot?.ShowWarningPopupReally(record.alternativeCurrency == PriceData.CurrencyType.FirstCurrency ? "Money" : "Diamonds");
            return;
        }
        UnlockCarInternal(record.alternativeCurrency, record.alternativeCost, record.carId);
    }

    /// <summary>"OnCloseConfirmPopup" from the buy confirmation's ok: closes it, then buys the car.</summary>
    public void OnCloseConfirmPopup()
    {
        var transitions = TorvanUITransitionManager.Instance;
        // The purchase waits for the popup to close because it may open a warning or feedback
        // popup of its own; without a transition manager it runs directly.
        if (transitions != null) transitions.ClosePopup(OnCloseConfirmPopupDelayed);
        else OnCloseConfirmPopupDelayed();
    }

    private void OnCloseConfirmPopupDelayed()
    {
        // The remembered button matters: its name decides between the normal price and the coin
        // price.
        Signal_OnBuyCarButtonPressed(lastButton);
        uiPlayButton?.SceneObject.SetActive(true);
    }

    /// <summary>The car of the rewarded videos: given for free, once.</summary>
    public void UnLockCar()
    {
        var record = RecordOf(SelectedCarObject);
        if (record == null || record.owned) return;
        // Calls BuyItem directly with no currency and price 0, since ValidPrice accepts only coins
        // or diamonds. The owned check above is what keeps a repeated reward from giving the car
        // again.
        PlayerPersistentData.Instance.BuyItem(PriceData.CurrencyType.none, 0, true, Locale("popup_amazing"), Locale("popup_unlocked_car"), UIBuyFeedbackPopup.ItemBought.Car, "");
        record.BuyCar();
        FillCarInfo(false);
    }

    /// <summary>A video toward the selected car: the partner facade counts it and, at five, gives the car.</summary>
    public void Signal_OnVideoRelease(UIButton button)
    {
        PlayClick();
        var calls = JAllCalls.instance;
        if (calls == null)
        {
            EngineLog.Once("garage-no-videos", "Garage: no video service; the video button does nothing");
            return;
        }
        // GiveRewards takes no arguments, so the kind of reward has to be set before the call.
        calls.rewardType = "Player";
        calls.GiveRewards();
    }

    /// <summary>
    /// Counts the cars that are owned and not held back by lockedByDaily: five owned cars with one
    /// of them held back give 4.
    /// </summary>
    public int CheckForLastCarUnlocked(SceneObject?[] cars)
    {
        int n = 0;
        foreach (var car in cars)
            if (RecordOf(car) is { owned: true, lockedByDaily: false }) n++;
        return n;
    }

    public void CheckForLastCarUnlockedTracking(SceneObject?[]? cars) => CheckForLastCarUnlocked(cars ?? currentCarsList);

    /// <summary>Coins or diamonds from a reward: positive finite amounts only.</summary>
    public void IncreaseCurrencyCoins(float amount) => Increase(PriceData.CurrencyType.FirstCurrency, amount);
    public void IncreaseCurrencyGems(float amount) => Increase(PriceData.CurrencyType.SecondCurrency, amount);

    private static void Increase(PriceData.CurrencyType currency, float amount)
    {
        // The finite test is needed beside the sign test: NaN <= 0 is false, so NaN would
        // otherwise reach the wallet.
        if (!float.IsFinite(amount) || amount <= 0f)
        {
            EngineLog.Warn("Garage: a reward of " + amount.ToString(CultureInfo.InvariantCulture) + " is not a positive amount; ignored");
            return;
        }
        PlayerPersistentData.Instance.IncrementCurrency(currency, amount);
    }

    // ------------------------------------------------------------------ locations

    public void Signal_OnBuyParkingLotReleased(UIButton button)
    {
        int i = CurrentSetIndex;
        var currencies = TorvanDataLoader.Instance?.GetTiersCurrencies();
        // A missing or too short currency table falls back to coins: with three entries, location
        // index 3 is sold for coins.
        var currency = currencies != null && i < currencies.Length ? currencies[i] : PriceData.CurrencyType.FirstCurrency;
        BuyParkingLot(i, PlayerPersistentData.Instance.GetParkingLotCost(i), currency);
    }

    public void Signal_OnBuyParkingLotForDiamondsReleased(UIButton button)
    {
        int i = CurrentSetIndex;
        float price = i < tiersBuyFor.Length ? tiersBuyFor[i] : 0f;
        // An index past the table reads as 0 and also means no offer. It has to stop here, because
        // ValidPrice accepts a price of 0.
        if (price <= 0f)
        {
            EngineLog.Info("Garage: location " + Postfix(i) + " has no diamond offer");
            return;
        }
        BuyParkingLot(i, (int)price, PriceData.CurrencyType.SecondCurrency);
    }

    private void BuyParkingLot(int i, int price, PriceData.CurrencyType currency)
    {
        PlayClick();
        var profile = PlayerPersistentData.Instance;
        // Tested before the price and the slot, so pressing buy on an open location neither
        // charges nor uses up the frame's purchase.
        if (!profile.IsParkingLotLocked(i))
        {
            EngineLog.Info("Garage: location " + Postfix(i) + " refused: already open");
            return;
        }
        if (!ValidPrice(price, currency))
        {
            EngineLog.Info("Garage: location " + Postfix(i) + " refused: its price is not valid");
            return;
        }
        if (!TakePurchaseSlot("location")) return;
        if (!profile.CanAfford(currency, price))
        {
            uiRoot?.ShowWarningPopup(currency == PriceData.CurrencyType.FirstCurrency ? UICurrencyPopup.ShopPopupTypes.Money : UICurrencyPopup.ShopPopupTypes.Diamonds);
            return;
        }
        profile.BuyItem(currency, price, true, Locale("popup_amazing"), Locale("popup_unlocked_tier"), UIBuyFeedbackPopup.ItemBought.ParkingLot, garageTitles?[i] ?? "");
        profile.UnlockParkingLot(i);
        // Comes after both the charge and the unlock, so that the saved profile holds the two
        // together.
        profile.Save(true);
        EngineLog.Info("Garage: location " + Postfix(i) + " bought");
        FillCarInfo(false);
    }

    // ------------------------------------------------------------------ unlocks by level on entry

    public bool IsTierBlockedByXP(int i) => i >= 0 && i < playerLevelToUnlockTiers.Length && playerLevelToUnlockTiers[i] > 0f;
    /// <summary>
    /// True when the player has reached the required level, despite the name: a requirement of 5 at
    /// level 7 gives true.
    /// </summary>
    public bool CheckTierLockedByXP(int i) => i >= 0 && i < playerLevelToUnlockTiers.Length && playerLevelToUnlockTiers[i] <= PlayerPersistentData.Instance.Level;

    public void UnlockTierByXP()
    {
        var profile = PlayerPersistentData.Instance;
        for (int i = 0; i < playerLevelToUnlockTiers.Length && i < 4; i++)
        {
            // Opens only a location that has a level requirement, is still locked and whose level
            // is reached. A requirement of 0 is left to purchases.
            if (!IsTierBlockedByXP(i) || !profile.IsParkingLotLocked(i) || !CheckTierLockedByXP(i)) continue;
            profile.UnlockParkingLot(i);
            showParkingLotUnlockedPopup = true;
            // When several locations open in one call, the last one stays selected and is the one
            // ShowTierUnlockedPopup names.
            currentSetIndex = i;
            SetupParkingLot();
            uiRoot?.SetupBackground(TorvanGameplay.EnvironmentFromIdx(i));
            ActivateLocationButton();
            ShowCars();
        }
    }

    public void UnlockCarsByXP()
    {
        var profile = PlayerPersistentData.Instance;
        for (int i = 0; i < 4; i++)
        {
            var cars = RowOf(i);
            for (int j = 0; j < cars.Length && j < 5; j++)
            {
                var record = RecordOf(cars[j]);
                // Skips cars without a record, cars not locked by level and cars whose level is
                // still ahead.
                if (record == null || !record.locked || profile.Level < record.unlockAtLevel) continue;
                showCarUnlockedPopup = true;
                record.canBeBought = true;
                currentSetIndex = i;
                categorySelectedCar[i] = j;
                // At most one car per row is marked in a call; across rows, the last row with a
                // match becomes the location shown.
                break;
            }
        }
        SetupParkingLot();
    }

    /// <summary>
    /// The order must agree with the one SetupParkingLot gets from EnvironmentFromIdx, because
    /// UnlockCarsByXP uses the same index for the row and for currentSetIndex. Any index other than
    /// 1 to 3 gives the EU row.
    /// </summary>
    private SceneObject?[] RowOf(int i) => i switch { 1 => Cars_JP, 2 => Cars_NY, 3 => Cars_USA, _ => Cars_EU };

    public void ShowTierUnlockedPopup()
    {
        showParkingLotUnlockedPopup = false;
        EngineLog.Info("Mode Unlock Popup");
        string title = garageTitles?[CurrentSetIndex] ?? "";
        TorvanUITransitionManager.Instance?.OpenBuyPopup(Locale("popup_amazing"), title + " " + Locale("parkinglot_unlocked"));
        var front = uiManager?.FrontPopup?.SceneObject;
        // The name is checked because another popup may be in front; its contents are then left
        // alone.
        var popup = front != null && front.Name == TorvanUITransitionManager.BuyFeedbackPopup ? front.GetComponent<UIBuyFeedbackPopup>() : null;
        if (popup == null) return;
        popup.SetBoughtItem(UIBuyFeedbackPopup.ItemBought.ParkingLot);
        popup.feedItemName = title;
    }

    public void ShowCarUnlockedPopup()
    {
        // Cleared first, so one unlock asks for one popup even if opening it fails to bring the
        // feedback popup to the front.
        showCarUnlockedPopup = false;
        EngineLog.Info("Car Unlock PopUP");
        TorvanUITransitionManager.Instance?.OpenBuyPopup(Locale("popup_amazing"), Locale("popup_unlocked_car"));
        var front = uiManager?.FrontPopup?.SceneObject;
        var popup = front != null && front.Name == TorvanUITransitionManager.BuyFeedbackPopup ? front.GetComponent<UIBuyFeedbackPopup>() : null;
        if (popup == null) return;
        popup.SetBoughtItem(UIBuyFeedbackPopup.ItemBought.Car);
    }

    /// <summary>Notes the first locked location whose level is still ahead (the level-up popup reads it).</summary>
    public void CheckForAdvicePopup()
    {
        canShowReachRankAdvise = false;
        // A stored -1 switches the advice off; a missing entry reads as 0 and leaves it on.
        if (EncryptedPlayerPrefs.GetInt("csc_advise", 0) == -1) return;
        var profile = PlayerPersistentData.Instance;
        for (int i = 0; i < 4; i++)
        {
            // With requirements 0, 5, 10, 15 and level 7, a locked index 1 is passed over because
            // 5 is already reached, and index 2 is noted.
            if (!profile.IsParkingLotLocked(i) || i >= playerLevelToUnlockTiers.Length || playerLevelToUnlockTiers[i] <= profile.Level) continue;
            canShowReachRankAdvise = true;
            nextTiersIndex = i;
            return;
        }
    }

    // ------------------------------------------------------------------ price buttons

    private static void ShowCurrency(SceneObject? parent, string button, PriceData.CurrencyType currency)
    {
        var b = parent?.Transform.Find(button);
        if (b == null) return;
        // Each icon is set from its own comparison, so a currency that is neither coins nor
        // diamonds hides both.
        b.Find("coin")?.SceneObject.SetActive(currency == PriceData.CurrencyType.FirstCurrency);
        b.Find("diamond")?.SceneObject.SetActive(currency == PriceData.CurrencyType.SecondCurrency);
    }

    /// <summary>A price that is not valid leaves its buy button disabled (a negative price would add money).</summary>
    private static void SetButtonState(SceneObject? parent, string button, bool valid)
    {
        var b = parent?.Transform.Find(button)?.SceneObject.GetComponent<UIButton>();
        if (b == null) return;
        // Only the Disabled state is lifted again, so a button that is being pressed or is
        // otherwise active keeps its state on a refresh.
        if (!valid) b.State = UIButton.StateType.Disabled;
        else if (b.State == UIButton.StateType.Disabled) b.State = UIButton.StateType.Normal;
    }
}
