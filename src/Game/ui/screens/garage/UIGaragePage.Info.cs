/*
 * Turns the selected car's record and its PlayerGameData into texts, bars, prices and button
 * states, and sells stat levels. FillCarInfo is the hub: it shows the panels as if the location
 * were open, then FillLocationState hides them again when it is locked, so that order matters.
 * Both upgrade handlers change the record and the purse, save, then call FillCarInfo again instead
 * of touching the widgets themselves. The bar index 0 to 3 ties together Bars, infoBars, RangeOf
 * and the record's stat index, so a change of order must be made in each of them.
 */
using System.Collections;
using System.Globalization;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The garage's info panel: the selected car's name, display stats, four upgrade bars with their prices, buy-all,
/// the purchase panel that fits the car and the location's lock state; and the upgrades themselves.
/// </summary>
public partial class UIGaragePage
{
    /// <summary>Display stats by car number (see <see cref="GetCurrentId"/>); numbers past an end show nothing.</summary>
    private static readonly int[] speedValue = { 0, 6, 7, 8, 9, 7, 5, 10, 12, 15, 16, 13, 18, 17, 20, 22, 25, 23 };
    /// <summary>
    /// Indexed by car number, not by a car's place in its location: Car_2_oriental is number 7, so
    /// its grip starts from 7. Entry 0 is what an id that names no car reads.
    /// </summary>
    private static readonly int[] gripValue = { 0, 5, 4, 6, 9, 8, 9, 7, 5, 10, 12, 15, 16, 13, 18, 17, 20, 22, 25, 23 };
    private static readonly int[] turboValue = { 0, 4, 7, 6, 8, 9, 7, 5, 10, 12, 15, 16, 13, 18, 17, 20, 22, 25, 23 };

    /// <summary>The four upgrade bars: the price key of each (also its log name) and its description key.</summary>
    private static readonly (string PriceKey, string DescriptionKey)[] Bars =
    {
        ("acceleration", "acceleration"), ("maxSpeed", "max_speed"), ("resistance", "resistance"), ("turboSpeed", "turbo_speed"),
    };

    /// <summary>
    /// Bursts started by PlayBarElementEffect. They destroy themselves after a second and are not
    /// taken off the list then, so it can hold objects that no longer exist until ClearSteppers
    /// empties it.
    /// </summary>
    private readonly List<SceneObject> m_kElementsEffects = new();
    /// <summary>
    /// The car the bars were last filled for; DestroyBarElements compares it with the selected one
    /// to notice a change. None means no car so far, or a selection without a record.
    /// </summary>
    private TorvanGameplay.CarId m_eOldCarID = TorvanGameplay.CarId.None;

    /// <summary>Car number of an id: europe 1-5, oriental 6-10, american 11-15, muscle 16-20, anything else 0.</summary>
    public static int GetCurrentId(string idName)
    {
        // Seven characters is the least that leaves something after "Car_", a digit and "_", so
        // the indexing at 4 and 5 and the slice from 6 stay in range.
        if (idName is null || idName.Length < 7 || !idName.StartsWith("Car_", StringComparison.Ordinal)) return 0;
        char digit = idName[4];
        if (digit is < '1' or > '5' || idName[5] != '_') return 0;
        int n = digit - '0';
        // The rest of the id must match a location exactly, case included. Car_3_american gives 10
        // + 3 = 13, while Car_3_American gives 0.
        return idName.AsSpan(6) switch
        {
            "europe" => n,
            "oriental" => 5 + n,
            "american" => 10 + n,
            "muscle" => 15 + n,
            _ => 0,
        };
    }

    /// <summary>
    /// A display stat: the car's entry in its table (its stock figure) raised by the levels bought on the bar that
    /// stat stands for, so upgrades, and a maxed car, show; empty past the table's end.
    /// </summary>
    private static string StatText(int[] table, int number, int levelsBought) =>
        number >= 0 && number < table.Length ? (table[number] + Math.Max(0, levelsBought)).ToString("00", CultureInfo.InvariantCulture) : "";

    /// <summary>Levels bought on a bar: above the range's minimum, which every car has from the start.</summary>
    private static int LevelsBought(PlayerPersistentData.PlayerData record, PlayerGameData data, int bar) =>
        record.GetStatAmountByIndex(bar) - RangeOf(data, bar).Min;

    /// <summary>The buy-all price: every level the car still lacks, each at its own upgrade price.</summary>
    private static int BuyAllCost(PlayerPersistentData.PlayerData record, PlayerGameData data)
    {
        // The target level of each bar, in bar order. The economy prices the way from the record's
        // present levels up to these, and without an economy the cost comes out as 0.
        Span<int> top = stackalloc int[infoBarNum];
        for (int b = 0; b < infoBarNum; b++) top[b] = RangeOf(data, b).Max;
        return TorvanEconomy.Instance?.GetCarUpgradesLeftCost(record, top) ?? 0;
    }

    /// <summary>Refreshes the whole panel for the selected car and the location shown.</summary>
    public void FillCarInfo(bool carChanged)
    {
        // A refresh for a newly selected car is dropped while a page transition runs. Calls with
        // false, as after an upgrade, still go through.
        if (carChanged && TorvanUITransitionManager.Instance is { isInTransition: true }) return;
        if (carChanged) ClearSteppers();
        SetupParkingLot();
        // Statuses are updated before owned, locked and the costs are read below, so the panel
        // shows what this update leaves in the record.
        for (int i = 0; i < currentCarsList.Length; i++) RecordOf(currentCarsList[i])?.UpdateStatus();

        var car = SelectedCarObject;
        var data = car != null ? car.GetComponent<PlayerGameData>() : null;
        var record = RecordOf(car);
        int set = CurrentSetIndex;
        if (record == null || data == null)
        {
            // The key holds both location and car index, so each such pair is logged once rather
            // than on each refresh.
            EngineLog.Once("garage-car-missing-" + set.ToString(CultureInfo.InvariantCulture) + "-" + categorySelectedCar[set].ToString(CultureInfo.InvariantCulture),
                "Garage: car " + categorySelectedCar[set].ToString(CultureInfo.InvariantCulture) + " of location " + Postfix(set) + " has no car data or record; it cannot be played");
            // The lock panels and location buttons don't depend on a car, so they are still
            // brought up to date before leaving.
            FillLocationState();
            return;
        }
        string idName = record.carId.ToString();
        // Example: Car_2_oriental is number 7 and speedValue[7] is 10; with max speed at level 4
        // over a minimum of 1, three levels are bought and the text is "13". An id that names no
        // car gives number 0, whose entry is 0.
        int number = GetCurrentId(idName);
        // Speed follows the max-speed bar, grip the resistance bar, turbo the turbo-speed bar.
        if (speed_txt != null) speed_txt.text = StatText(speedValue, number, LevelsBought(record, data, 1));
        if (grip_txt != null) grip_txt.text = StatText(gripValue, number, LevelsBought(record, data, 2));
        if (turbo_txt != null) turbo_txt.text = StatText(turboValue, number, LevelsBought(record, data, 3));

        var showcase = GameManager.instace;
        // Besides showing the model, this stores the id as the current car detail and restarts the
        // camera's bounce, also when the same car is merely refreshed after an upgrade.
        if (showcase != null) showcase.OnChangeIndex(idName);
        else EngineLog.Once("garage-no-showcase", "Garage: no showcase in the scene; the car card stays empty");
        SetText(carStatsGroup, "tfCarName", Locale(data.carName));

        bool owned = record.owned;
        // Two separate locks: this one compares the player's level with the car's unlock level,
        // the next one follows the record's own flag. Owning the car lifts both.
        bool levelLocked = PlayerPersistentData.Instance.Level < record.unlockAtLevel && !owned;
        bool lockedNotOwned = record.locked && !owned;
        // The three purchase variants start hidden so that one left from the previous car can't
        // stay up. The plain one returns just below for a car that is neither owned nor locked;
        // the other two are shown by FillThirdCarPanels.
        purchaseCar?.SetActive(false);
        purchaseCarLocked?.SetActive(false);
        purchaseCarUnlocked?.SetActive(false);
        ActivatePanel("PurchasePanel", !owned && !lockedNotOwned && record.cost >= 0);
        JAllCalls.currentPlayerId = idName;

        bool priceValid = ValidPrice(record.cost, record.currency);
        SetText(purchaseCar, "PurchaseButton/tfTextfield", UIRoot.FormatTextNumber(record.cost));
        // Counts down from five: with a stored watch count of 2 for this car the text is "3X", and
        // with nothing stored it is "5X".
        SetText(purchaseCar, "PurchaseButton (1)/tfTextfield (1)", (5 - GameManager.GetIsAlreadyWatch(idName)).ToString(CultureInfo.InvariantCulture) + "X");
        ShowCurrency(purchaseCar, "PurchaseButton", record.currency);
        SetButtonState(purchaseCar, "PurchaseButton", priceValid);

        carRentTimer?.SetActive(false);
        // Shows the stats group and hides the location's lock panel for now; FillLocationState
        // undoes this further down if the location is locked.
        ActivatePanel("InfoPanel", true);

        for (int b = 0; b < infoBarNum; b++)
        {
            var bar = infoBars[b];
            if (bar == null) continue;
            // The same price lookup that Signal_OnStatButtonPressed charges by, so the figure on
            // the button and the one paid agree as long as the record is unchanged. Without an
            // economy it shows 0.
            int price = TorvanEconomy.Instance?.GetCarUpgradeCost(record, Bars[b].PriceKey) ?? 0;
            SetText(bar, "tfDescription", Locale(Bars[b].DescriptionKey));
            var (min, max) = RangeOf(data, b);
            FillInfoBar(bar, record.GetStatAmountByIndex(b), min, max, owned, levelLocked, false, price);
        }
        var buyAll = carStatsGroup?.Transform.Find("BuyAllButton")?.SceneObject;
        if (buyAll != null)
        {
            SetText(buyAll, "tfPrice", UIRoot.FormatTextNumber(BuyAllCost(record, data)));
            var button = buyAll.GetComponent<UIButton>();
            // Enabled by ownership and missing levels alone. Whether the player can pay is checked
            // on the tap, which opens the money popup if not.
            if (button != null) button.State = owned && !AllMaxed(record, data) ? UIButton.StateType.Normal : UIButton.StateType.Disabled;
        }

        uiRoot?.UpdateCurrenciesItem();
        if (carStatsGroup != null)
        {
            // Off and on again after the texts are set, so that anything in the group that reacts
            // to being enabled can run anew for this car.
            carStatsGroup.SetActive(false);
            carStatsGroup.SetActive(true);
        }
        // Must come before FillThirdCarPanels, which turns this panel back on for a car locked by
        // level.
        ActivatePanel("LockedPanel", false);

        // The selection index counts from zero, so 2 is the third car.
        if (categorySelectedCar[set] == 2) FillThirdCarPanels(record, levelLocked, owned);
        // Comes after the car panels because a locked location has to hide what the lines above
        // have shown.
        FillLocationState();

        // Tests the hierarchy, so it relies on FillLocationState having run: in a locked location
        // the purchase panel is hidden by now and the play button keeps its state.
        if (!owned && purchaseCar != null && purchaseCar.ActiveInHierarchy && uiPlayButton != null) uiPlayButton.State = UIButton.StateType.Normal;
        // A missing play button counts as enabled, so the enabled arrow is the one shown.
        bool playEnabled = uiPlayButton == null || uiPlayButton.State != UIButton.StateType.Disabled;
        playArrowEnable?.SetActive(playEnabled);
        playArrowDisable?.SetActive(!playEnabled);

        // The record's flag picks which text is written; the visibility lines below also ask for
        // ownership, so an owned car shows neither text.
        if (record.locked)
        {
            if (unlockCarText != null)
                unlockCarText.text = string.Join(" ", Locale("buy_for"), UIRoot.FormatTextNumber(record.cost), CurrencyWord(record.currency), Locale("or"),
                    Locale("unlock_specials_prefix"), record.unlockAtLevel.ToString(CultureInfo.InvariantCulture), Locale("buy_with_coins_postfix"));
        }
        else if (buyCarText != null) buyCarText.text = Locale("buy_car");
        buyCarText?.SceneObject.SetActive(!record.locked && !owned);
        unlockCarText?.SceneObject.SetActive(record.locked && !owned);
    }

    private static string CurrencyWord(PriceData.CurrencyType currency) =>
        Locale(currency == PriceData.CurrencyType.FirstCurrency ? "coins" : "diamonds");

    /// <summary>
    /// Bar 0 is acceleration, and so is any index outside 1 to 3. The order must match Bars and the
    /// record's GetStatAmountByIndex, or a bar would show one stat's level against another's range.
    /// </summary>
    private static (int Min, int Max) RangeOf(PlayerGameData d, int bar) => bar switch
    {
        1 => (d.minMaxSpeed, d.maxMaxSpeed),
        2 => (d.minResistance, d.maxResistance),
        3 => (d.minTurboSpeed, d.maxTurboSpeed),
        _ => (d.minAcceleration, d.maxAcceleration),
    };

    /// <summary>
    /// Compares with "at least", so a stat stored above its maximum still counts as maxed.
    /// </summary>
    private static bool AllMaxed(PlayerPersistentData.PlayerData r, PlayerGameData d) =>
        r.acceleration >= d.maxAcceleration && r.maxSpeed >= d.maxMaxSpeed && r.resistance >= d.maxResistance && r.turboSpeed >= d.maxTurboSpeed;

    /// <summary>The third car of a location offers the locked panel (by level) or both prices (once buyable).</summary>
    private void FillThirdCarPanels(PlayerPersistentData.PlayerData record, bool levelLocked, bool owned)
    {
        // Level-locked already implies not owned. When neither branch applies, as for an owned
        // car, the panels stay as FillCarInfo left them.
        if (levelLocked)
        {
            ActivatePanel("LockedPanel", true);
            ActivatePanel("PurchasePanel", true);
            // The call above is still useful for its position correction, but it also shows the
            // plain purchase panel, which has to give way to the locked variant.
            purchaseCar?.SetActive(false);
            SetText(purchaseCarLocked, "PurchaseButton (1)/tfTextfield (1)", "5X");
            SetText(purchaseCarLocked, "PurchaseButton/tfTextfield", UIRoot.FormatTextNumber(record.cost));
            ShowCurrency(purchaseCarLocked, "PurchaseButton", record.currency);
            SetButtonState(purchaseCarLocked, "PurchaseButton", ValidPrice(record.cost, record.currency));
            SetText(purchaseCarLocked, "Star/tfLevelValue", record.unlockAtLevel.ToString(CultureInfo.InvariantCulture));
            SetText(purchaseCarLocked, "PurchaseButtonCoins/tfTextfield", UIRoot.FormatTextNumber(record.alternativeCost));
            SetButtonState(purchaseCarLocked, "PurchaseButtonCoins", ValidPrice(record.alternativeCost, PriceData.CurrencyType.FirstCurrency));
            purchaseCarLocked?.SetActive(true);
        }
        else if (record.canBeBought && !owned)
        {
            purchaseCar?.SetActive(false);
            purchaseCarUnlocked?.SetActive(true);
            // The roles are swapped here: PurchaseButton carries the alternative price and
            // PurchaseButton2 the main one, while in the other two variants PurchaseButton carries
            // the main price.
            SetText(purchaseCarUnlocked, "PurchaseButton/tfTextfield", UIRoot.FormatTextNumber(record.alternativeCost));
            ShowCurrency(purchaseCarUnlocked, "PurchaseButton", record.alternativeCurrency);
            SetButtonState(purchaseCarUnlocked, "PurchaseButton", ValidPrice(record.alternativeCost, record.alternativeCurrency));
            SetText(purchaseCarUnlocked, "PurchaseButton2/tfTextfield", UIRoot.FormatTextNumber(record.cost));
            ShowCurrency(purchaseCarUnlocked, "PurchaseButton2", record.currency);
            SetButtonState(purchaseCarUnlocked, "PurchaseButton2", ValidPrice(record.cost, record.currency));
        }
    }

    /// <summary>The location's lock panels and the four location buttons.</summary>
    private void FillLocationState()
    {
        int set = CurrentSetIndex;
        var profile = PlayerPersistentData.Instance;
        // Every lock panel goes off first, so a panel from the location shown before can't remain
        // beside the one chosen below.
        comingSoonPanel?.SetActive(false);
        parkingLotLocker?.SetActive(false);
        parkingLotLockerWeb?.SetActive(false);
        parkingLotLockerXP?.SetActive(false);
        parkingLotLockedButton?.SetActive(true);
        // Ends hidden; it comes back further down when the plain locker is the panel on show and
        // the location isn't the first.
        parkingLotLockedButton?.SetActive(false);
        uiRoot?.ShowArrowsButtons(true);
        if (profile.IsParkingLotLocked(set))
        {
            SceneObject? panel;
            // Coming soon wins over the XP lock, and the plain locker is what remains.
            // ActivatePanel("InfoPanel", false) below makes the same choice again and shows its
            // result, so both conditions must be changed together or two panels would appear.
            if (IsComingSoonActive(set)) panel = comingSoonPanel;
            else if (IsTierBlockedByXP(set) && !CheckTierLockedByXP(set))
            {
                panel = parkingLotLockerXP;
                SetText(panel, "tfXPTitle", Locale("unlock_tier_prefix"));
                SetText(panel, "tfXP", ((int)playerLevelToUnlockTiers[set]).ToString(CultureInfo.InvariantCulture));
                SetText(panel, "tfXPText", Locale("unlock_tier_postfix"));
                SetText(panel, "tfBuyFor", Locale("or_buy_for"));
                // A location past the end of the price list counts as 0, which hides the
                // direct-buy button.
                float buyFor = set < tiersBuyFor.Length ? tiersBuyFor[set] : 0f;
                if (parkingLotBuyForButton != null)
                {
                    parkingLotBuyForButton.SetActive(buyFor > 0f);
                    if (buyFor > 0f)
                    {
                        parkingLotBuyForButton.Transform.Find("coin")?.SceneObject.SetActive(false);
                        parkingLotBuyForButton.Transform.Find("diamond")?.SceneObject.SetActive(true);
                        SetText(parkingLotBuyForButton, "tfTextfield", UIRoot.FormatTextNumber((int)buyFor));
                    }
                }
            }
            else panel = parkingLotLocker;
            panel?.SetActive(true);
            carStatsGroup?.SetActive(false);
            // The first location keeps its arrows and gets no unlock button; the others lose the
            // arrows while locked.
            if (set == 0) parkingLotLockedButton?.SetActive(false);
            else
            {
                uiRoot?.ShowArrowsButtons(false);
                // Being active here tells that the plain locker was the panel chosen, which is why
                // the panel is switched on before this test.
                if (parkingLotLocker != null && parkingLotLocker.ActiveInHierarchy && parkingLotLockedButton != null)
                {
                    parkingLotLockedButton.SetActive(true);
                    var currencies = TorvanDataLoader.Instance?.GetTiersCurrencies();
                    // Falls back to the first currency when the list is missing or too short, so
                    // an icon is still picked.
                    var currency = currencies != null && set < currencies.Length ? currencies[set] : PriceData.CurrencyType.FirstCurrency;
                    parkingLotLockedButton.Transform.Find("coin")?.SceneObject.SetActive(currency == PriceData.CurrencyType.FirstCurrency);
                    parkingLotLockedButton.Transform.Find("diamond")?.SceneObject.SetActive(currency == PriceData.CurrencyType.SecondCurrency);
                    var text = parkingLotLockedButton.GetComponentInChildren<UITextField>();
                    if (text != null) text.text = UIRoot.FormatTextNumber(profile.GetParkingLotCost(set));
                }
            }
            ActivatePanel("LockedPanel", false);
            // Besides hiding the stats, this disables upgrade buttons that FillInfoBar had just
            // set to normal.
            ActivatePanel("InfoPanel", false);
            ActivatePanel("PurchasePanel", false);
        }

        var container = Child("AnchorCenter/Locations/locations_container");
        if (container == null) return;
        // Buttons are matched to locations by child order, so rearranging the container's children
        // would mark the wrong one. Fewer than four is fine; children beyond the fourth are left
        // alone.
        int count = Math.Min(4, container.Transform.ChildCount);
        for (int i = 0; i < count; i++)
        {
            var b = container.Transform.GetChild(i);
            bool current = i == set;
            float s = current ? 0.9f : 0.7f;
            b.LocalScale = new Vec3(s, s, s);
            var sprite = b.SceneObject.GetComponentInChildren<SpriteDrawable>();
            if (sprite != null) sprite.Color = new Color(1f, 1f, 1f, current ? 1f : 0.5f);
            var lockGroup = b.Find("lockGroup");
            if (lockGroup == null) continue;
            bool locked = profile.IsParkingLotLocked(i);
            lockGroup.SceneObject.SetActive(locked);
            if (locked)
                SetText(lockGroup.SceneObject, "levelToUnlock",
                    (i < playerLevelToUnlockTiers.Length ? (int)playerLevelToUnlockTiers[i] : 0).ToString(CultureInfo.InvariantCulture));
        }
    }

    public void ActivatePanel(string panel, bool active)
    {
        // Panels are picked by exact name; an unknown name does nothing.
        switch (panel)
        {
            case "LockedPanel":
                lockedPanel?.SetActive(active);
                lockedPanel?.Send("ResetEnterExitAnimation", UIEnterExitAnimations.AnimationType.EnterPage, ReceiverRule.Optional);
                // While the padlock animation runs, a refresh must not cut it short, so its
                // objects are left untouched, and the buy button and its label stay hidden below.
                if (!padlockRunning) LockAnimationUnlock?.SetActive(false);
                if (!active) break;
                if (!padlockRunning)
                {
                    LockAnimationBump?.SetActive(false);
                    LockAnimationBump?.SetActive(true);
                    StarObject?.SetActive(true);
                }
                var button = purchaseCarLocked?.Transform.Find("PurchaseButton");
                button?.SceneObject.SetActive(!padlockRunning);
                button?.Parent?.Find("tfBuyLabel")?.SceneObject.SetActive(!padlockRunning);
                break;
            case "InfoPanel":
                for (int i = 0; i < comingSoonObjects.Length && i < 4; i++) comingSoonObjects[i]?.SetActive(comingSoonActive[i]);
                int set = CurrentSetIndex;
                // Mirrors the panel choice in FillLocationState. The lock panel and the stats
                // group are set to opposite states, so one replaces the other.
                var lockPanel = IsComingSoonActive(set) ? comingSoonPanel
                    : !IsTierBlockedByXP(set) || CheckTierLockedByXP(set) ? parkingLotLocker : parkingLotLockerXP;
                lockPanel?.SetActive(!active);
                carStatsGroup?.SetActive(active);
                if (active) break;
                for (int b = 0; b < infoBarNum; b++)
                {
                    var upgrade = infoBars[b]?.Transform.Find("GreenButtonSquare")?.SceneObject.GetComponent<UIButton>();
                    // Touches buttons in the normal state alone. They are not restored when the
                    // panel is shown again; FillInfoBar sets their state on the next refresh.
                    if (upgrade != null && upgrade.State == UIButton.StateType.Normal) upgrade.State = UIButton.StateType.Disabled;
                }
                break;
            case "PurchasePanel":
                if (purchaseCar == null) break;
                purchaseCar.SetActive(active);
                var p = purchaseCar.Transform.LocalPosition;
                // A panel parked further right than 5 is brought to 1.3 with its height and depth
                // kept, so x = 8 becomes 1.3 and x = 3 stays. This happens on hiding as well.
                if (p.X > 5f) purchaseCar.Transform.LocalPosition = new Vec3(1.3f, p.Y, p.Z);
                break;
        }
    }

    /// <summary>One bar: elements up to the range minimum always full, then full up to the level; its price button.</summary>
    public void FillInfoBar(SceneObject bar, int value, int minimum, int maximum, bool carOwned, bool carLockedByDaily, bool forceEmpty, float upgradeCost)
    {
        DestroyBarElements();
        var button = bar.Transform.Find("GreenButtonSquare")?.SceneObject;
        var maxed = bar.Transform.Find("tfMaxed")?.SceneObject;
        SetText(bar, "tfMaxed", Locale("maxed"));
        button?.SetActive(false);
        button?.SetActive(true);
        maxed?.SetActive(false);
        var elements = bar.Transform.Find("Bar");
        // Elements are found by name and numbered from 1, so the child count is just the upper
        // limit of the search; a missing number is skipped.
        int count = elements != null ? elements.ChildCount : 0;
        for (int k = 1; k <= count; k++)
        {
            var element = elements!.Find("barElement" + k.ToString(CultureInfo.InvariantCulture));
            if (element == null) continue;
            var empty = element.Find("empty")?.SceneObject;
            var full = element.Find("full")?.SceneObject;
            bool shown = k <= maximum;
            // Example with minimum 2, maximum 5, value 3 and six elements: 1 to 3 are full, 4 and
            // 5 empty, and 6 shows neither. forceEmpty would empty 3 as well but not 1 and 2,
            // which lie within the minimum.
            bool isEmpty = k > minimum && (forceEmpty || value < k);
            empty?.SetActive(shown && isEmpty);
            full?.SetActive(shown && !isEmpty);
        }
        SetText(button, "tfPrice", UIRoot.FormatTextNumber((int)upgradeCost));
        var ui = button != null ? button.GetComponent<UIButton>() : null;
        if (ui == null) return;
        // The level must also be below the number of elements, so a bar with no element left to
        // fill offers no upgrade even if the range goes higher.
        if (value < maximum && value < count && carOwned && !carLockedByDaily)
        {
            ui.State = UIButton.StateType.Normal;
            button!.Send("UIButtonTextColor_OnEnable", ui, ReceiverRule.Optional);
        }
        else
        {
            ui.State = UIButton.StateType.Disabled;
            button!.Send("UIButtonTextColor_OnDisable", ui, ReceiverRule.Optional);
            // At the maximum the label takes the button's place, whether or not the car is owned.
            // A button disabled for another reason stays visible with its price.
            if (value >= maximum)
            {
                button.SetActive(false);
                maxed?.SetActive(true);
            }
        }
    }

    public void ClearSteppers()
    {
        // The check is needed because a burst may already have gone by its own one-second timer.
        for (int i = 0; i < m_kElementsEffects.Count; i++)
            if (World.Exists(m_kElementsEffects[i])) World.Destroy(m_kElementsEffects[i]);
        m_kElementsEffects.Clear();
    }

    public void DestroyBarElements()
    {
        // Despite its name this removes bursts, not bar elements, and does so when the selected
        // car differs from the last one filled. A refresh of the same car leaves them alone, so
        // the burst of an upgrade survives the FillCarInfo that follows it.
        var shown = RecordOf(SelectedCarObject)?.carId ?? TorvanGameplay.CarId.None;
        if (m_eOldCarID != TorvanGameplay.CarId.None && m_eOldCarID != shown) ClearSteppers();
        m_eOldCarID = shown;
    }

    public bool IsComingSoonActive(int location) => location is >= 0 and < 4 && comingSoonActive[location];

    public void OnRefreshRentedCars()
    {
        // Does nothing while the page is hidden.
        if (SceneObject.ActiveInHierarchy) FillCarInfo(false);
    }

    /// <summary>Waits the given seconds over and over; nothing starts it.</summary>
    public IEnumerator RefreshRentCar(float seconds)
    {
        while (true) yield return Wait.Seconds(seconds);
    }

    // ------------------------------------------------------------------ upgrades

    /// <summary>One level of the bar's stat for coins: written with its price in one flush.</summary>
    public void Signal_OnStatButtonPressed(UIButton button)
    {
        PlayClick();
        int barIndex = -1;
        var parent = button != null ? button.Transform.Parent?.SceneObject : null;
        // The bar is recognised as the direct parent of the pressed button, so moving the button
        // deeper in the bar would make the upgrade be refused.
        for (int b = 0; b < infoBarNum; b++) if (parent != null && infoBars[b] == parent) barIndex = b;
        var car = SelectedCarObject;
        var record = RecordOf(car);
        var data = car != null ? car.GetComponent<PlayerGameData>() : null;
        if (barIndex < 0 || record == null || data == null)
        {
            EngineLog.Info("Garage: upgrade refused: no bar or car");
            return;
        }
        if (!record.owned) { RefuseUpgrade(record, "the car is not owned"); return; }
        // The level and limit are read from the record and the car again, not taken from the
        // button's state, so a tap on an outdated button can't go past the maximum.
        int level = record.GetStatAmountByIndex(barIndex);
        var (_, max) = RangeOf(data, barIndex);
        if (level >= max) { RefuseUpgrade(record, "the stat is at its maximum"); return; }
        // Taken after the ownership and maximum checks, so those refusals don't use up the slot.
        // If it isn't granted, nothing is charged or refreshed.
        if (!TakePurchaseSlot("upgrade")) return;
        var profile = PlayerPersistentData.Instance;
        int price = TorvanEconomy.Instance?.GetCarUpgradeCost(record, Bars[barIndex].PriceKey) ?? 0;
        if (!ValidPrice(price, PriceData.CurrencyType.FirstCurrency)) { RefuseUpgrade(record, "its price is not valid"); return; }
        if (profile.CanAfford(PriceData.CurrencyType.FirstCurrency, price))
        {
            // Elements count from 1, so going from level 3 to 4 fills barElement4. A bar without
            // that element skips the burst and its sound, and the purchase goes on.
            var element = infoBars[barIndex]!.Transform.Find("Bar/barElement" + (level + 1).ToString(CultureInfo.InvariantCulture));
            if (element != null) PlayBarElementEffect(element.Position);
            profile.BuyItem(PriceData.CurrencyType.FirstCurrency, price, false, "", "", UIBuyFeedbackPopup.ItemBought.Other, "");
            record.SetStatAmountByIndex(barIndex, level + 1);
            // Follows both the payment and the new level, so the cars are saved with the raised
            // stat before the profile is flushed.
            profile.SaveCars();
            profile.Save(true);
            EngineLog.Info("Garage: upgrade " + Bars[barIndex].PriceKey + " " + record.carId + " to " + (level + 1).ToString(CultureInfo.InvariantCulture)
                + ": -" + price.ToString(CultureInfo.InvariantCulture) + " coins, " + ((long)profile.Coins).ToString(CultureInfo.InvariantCulture) + " left");
            // Checked after the level is written, so the purchase that completes the fourth stat
            // is the one that reports it.
            if (AllMaxed(record, data)) TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.MAX_OUT_CAR, 1);
        }
        else uiRoot?.ShowWarningPopup(UICurrencyPopup.ShopPopupTypes.Money);
        // Also reached when the coins don't suffice.
        FillCarInfo(false);
    }

    private void RefuseUpgrade(PlayerPersistentData.PlayerData record, string why) =>
        EngineLog.Info("Garage: upgrade of " + record.carId + " refused: " + why);

    /// <summary>All four stats to their maximum, in one tap, for the price of the levels still missing.</summary>
    public void Signal_OnBuyAllUpgradesReleased(UIButton button)
    {
        PlayClick();
        var car = SelectedCarObject;
        var record = RecordOf(car);
        var data = car != null ? car.GetComponent<PlayerGameData>() : null;
        if (record == null || data == null) return;
        if (!record.owned) { RefuseUpgrade(record, "the car is not owned"); return; }
        if (AllMaxed(record, data)) { RefuseUpgrade(record, "every stat is at its maximum"); return; }
        // Worked out from the record at the moment of the tap, by the same method that fills the
        // button's price.
        int price = BuyAllCost(record, data);
        if (!ValidPrice(price, PriceData.CurrencyType.FirstCurrency)) { RefuseUpgrade(record, "the buy-all price is not valid"); return; }
        // Here the price is checked before the slot is taken, so an invalid price doesn't use it
        // up.
        if (!TakePurchaseSlot("buy-all")) return;
        var profile = PlayerPersistentData.Instance;
        if (!profile.CanAfford(PriceData.CurrencyType.FirstCurrency, price))
        {
            uiRoot?.ShowWarningPopup(UICurrencyPopup.ShopPopupTypes.Money);
            return;
        }
        profile.BuyItem(PriceData.CurrencyType.FirstCurrency, price, false, "", "", UIBuyFeedbackPopup.ItemBought.Other, "");
        // These are the same maxima BuyAllCost priced, so what is paid for and what is granted
        // agree.
        record.acceleration = data.maxAcceleration;
        record.maxSpeed = data.maxMaxSpeed;
        record.resistance = data.maxResistance;
        record.turboSpeed = data.maxTurboSpeed;
        profile.SaveCars();
        profile.Save(true);
        EngineLog.Info("Garage: buy-all " + record.carId + ": -" + price.ToString(CultureInfo.InvariantCulture) + " coins");
        FillCarInfo(false);
    }

    /// <summary>The unlock sound and a short burst at a bar element, gone after 1 s.</summary>
    public void PlayBarElementEffect(Vec3 position)
    {
        // The sound comes first and plays even when no effect is set.
        interfaceSounds?.PlayUnlockSound();
        if (barElementEffect == null) return;
        // Created without a parent and placed by world position, so switching the bar or the stats
        // group off and on during the refresh doesn't touch it.
        var effect = World.Instantiate(barElementEffect, null);
        effect.Transform.Position = position;
        effect.Transform.Rotation = Quat.Identity;
        UISortingBand.Place(effect, UISortingBand.Band.Flyers);
        // Tracked so that a change of car can remove it before its second is over.
        m_kElementsEffects.Add(effect);
        World.Destroy(effect, 1f);
    }
}
