/*
 * Keeps the profile as plain fields in memory and copies them to and from EncryptedPlayerPrefs
 * under short string keys. Load comes first: it takes defaults from TorvanDataLoader for keys the
 * store lacks, fills the fields and ends by writing the profile back with Save. Gameplay and shop
 * code then changes the fields through the wallet, experience and tier methods. IncrementCurrency
 * saves by itself, while BuyItem, UpdateExperiencePoints and the best-value setters leave that to
 * the caller. SaveCars, UnlockParkingLot and the selection and first-time setters write their keys
 * but do not flush, so their values wait for the next flush, such as the one in Save.
 */
using System.Globalization;

namespace Torvan;

/// <summary>
/// The player's profile and wallet: level and experience, coins, diamonds, extra spins, every normal car, the four
/// garage tiers, best distances and scores, the garage selections and two first-time flags. A plain lazy
/// singleton; all values live in the encrypted store and this class is their only writer.
/// </summary>
public partial class PlayerPersistentData
{
    public const string GameplayManagersTag = "GameplayManagers";

    /// <summary>
    /// Per thread and without an initializer, because a ThreadStatic initializer runs on one thread
    /// only; Instance fills it in.
    /// </summary>
    [ThreadStatic] private static PlayerPersistentData? instance;
    [ThreadStatic] private static EngineContext? instanceContext;

    /// <summary>
    /// True only until Load, which reads a missing "alt_slipstream" as 0 and so turns it off for a
    /// new profile.
    /// </summary>
    public bool alternativeSlipstreamModeActive = true;
    private SceneObject? gameplayObject;
    /// <summary>
    /// Tick 0 means that no date is known yet.
    /// </summary>
    public DateTime lastValidDate = new(0, DateTimeKind.Utc);
    private SceneObject? gameplayManagers;
    private TorvanEnvironment? environmentManager;
    /// <summary>
    /// Keeps the missing-object line to one per profile, since the search is repeated by each Load,
    /// Save and environment lookup until it succeeds.
    /// </summary>
    private bool reportedNoGameplayManagers;
    private readonly Dictionary<TorvanGameplay.CarId, PlayerData> playerDataList = new();
    private bool firstTimePlaying = true;
    private bool firstTimeFuelFinished = true;
    /// <summary>
    /// Both the lowest level Load accepts and the level that uses firstXPThreshold.
    /// </summary>
    public int startPlayerLevel = 1;
    private int playerLevel = 1;
    private int playerExperiencePoints;
    /// <summary>
    /// Derived from playerLevel and not stored; whoever changes the level has to refresh it through
    /// Threshold.
    /// </summary>
    private int nextLevelExperienceThreshold;
    private int[] prevBestMeters = new int[4];
    private int[] bestMeters = new int[4];
    private int[] bestScore = new int[4];
    private float coins;
    private int diamonds;
    private int extraSpin;
    /// <summary>
    /// Indexed by tier: 1 is locked, 0 is open. Load replaces these starting values.
    /// </summary>
    private readonly int[] parkingLotLocked = { 0, 1, 1, 1 };
    private int[] garageCarSelection = new int[5];
    private int garageCategorySelection;
    private int specialCarsSelection;
    /// <summary>
    /// Fallback prices by tier; Load overwrites as many as the configuration supplies.
    /// </summary>
    private float[] parkingLotCost = { 0, 0, 50, 150 };
    public int firstXPThreshold = 5000;
    public int baseXPThreshold = 10000;
    public int deltaXPThreshold = 2000;

    /// <summary>The profile of the running engine, made on first use.</summary>
    public static PlayerPersistentData Instance
    {
        get
        {
            var ctx = EngineContext.Current;
            // A new engine context on the same thread gets a fresh profile, so values from the
            // previous engine do not leak into it. The new profile still needs its own Load.
            if (instance is null || !ReferenceEquals(instanceContext, ctx))
            {
                instance = new PlayerPersistentData();
                instanceContext = ctx;
            }
            return instance;
        }
    }

    private PlayerPersistentData()
    {
        // Set here so that experience can be compared with a real threshold even before Load.
        nextLevelExperienceThreshold = Threshold(playerLevel);
        FindGameplayObjects();
    }

    // ---- properties ----

    public int Level { get => playerLevel; set => playerLevel = value; }
    public int Experience { get => playerExperiencePoints; set => playerExperiencePoints = value; }
    /// <summary>
    /// Recomputed at construction, in Load and on a level gain; setting Level alone does not touch
    /// it.
    /// </summary>
    public int NextExperienceLevelThreshold => nextLevelExperienceThreshold;
    /// <summary>
    /// A fraction, not a percentage: 2500 of 5000 gives 0.5. The float cast prevents integer
    /// division, and the zero test prevents division by zero.
    /// </summary>
    public float CurrentExperiencePerc => nextLevelExperienceThreshold == 0 ? 0f : playerExperiencePoints / (float)nextLevelExperienceThreshold;
    public float Coins { get => coins; set => coins = value; }
    public int Diamonds { get => diamonds; set => diamonds = value; }
    public int ExtraSpin { get => extraSpin; set => extraSpin = value; }
    public int SelectedGarageCategory { get => garageCategorySelection; set => garageCategorySelection = value; }
    /// <summary>
    /// Keeps the given array itself, not a copy. It needs at least five entries, because the garage
    /// selection methods index 0 to 4.
    /// </summary>
    public int[] SelectedGarageCars { get => garageCarSelection; set => garageCarSelection = value ?? new int[5]; }
    public int SelectedSpecialCar { get => specialCarsSelection; set => specialCarsSelection = value; }
    public Dictionary<TorvanGameplay.CarId, PlayerData> CarList => playerDataList;
    public bool FirstTimePlaying { get => firstTimePlaying; set => firstTimePlaying = value; }
    public bool FirstTimeFuelFinished => firstTimeFuelFinished;
    public bool AlternativeSlipstreamModeActive { get => alternativeSlipstreamModeActive; set => alternativeSlipstreamModeActive = value; }

    // ---- gameplay objects ----

    /// <summary>Finds the object tagged "GameplayManagers" (the target of "Load" and "Save") unless already known.</summary>
    private void FindGameplayObjects()
    {
        if (gameplayManagers != null) return;
        // Cleared before the search so that a failed search leaves no environment behind, and
        // CurrentEnvironmentIndex then answers 0.
        environmentManager = null;
        var o = World.FindByTag(GameplayManagersTag);
        if (o == null)
        {
            if (!reportedNoGameplayManagers) Log.Info("Profile: no \"" + GameplayManagersTag + "\" object; Load and Save are not sent");
            reportedNoGameplayManagers = true;
            return;
        }
        gameplayObject = o;
        gameplayManagers = o;
        // Null when the tagged object has no such component; best values then go to index 0.
        environmentManager = o.GetComponent<TorvanEnvironment>();
    }

    /// <summary>The environment being driven; Europe when none is known.</summary>
    private int CurrentEnvironmentIndex()
    {
        FindGameplayObjects();
        if (environmentManager == null) return 0;
        int e = (int)environmentManager.currentEnvironment;
        // The result indexes the four-entry best-value arrays, so a value outside 0 to 3 becomes 0
        // instead of throwing.
        return e is >= 0 and < 4 ? e : 0;
    }

    // ---- load and save ----

    public void Load()
    {
        FindGameplayObjects();
        var config = TorvanDataLoader.Instance;
        var tierPrices = config?.GetTiersPrices();
        var tierLevels = config?.GetTiersPlayerLevelThreshold();
        if (tierPrices is not null)
            for (int t = 0; t < parkingLotCost.Length && t < tierPrices.Length; t++) parkingLotCost[t] = tierPrices[t];

        // These loads run before the store is read into the fields below, so a receiver that looks
        // at the coins or level here sees the values from before this Load.
        UnlockingManager.Instance.Load();
        ServiceLinks.RankManagerLoad?.Invoke();
        if (gameplayManagers != null) gameplayManagers.Send("Load", ReceiverRule.Optional);

        alternativeSlipstreamModeActive = EncryptedPlayerPrefs.GetInt("alt_slipstream", 0) == 1;
        // A stored level below the start level is raised to it: 0 becomes 1.
        playerLevel = Math.Max(startPlayerLevel, EncryptedPlayerPrefs.GetInt("pl", playerLevel));
        // Has to be asked before the Save at the end of Load, which writes "pl" and would make a
        // new profile look old.
        bool newProfile = !EncryptedPlayerPrefs.HasKey("pl");
        playerExperiencePoints = EncryptedPlayerPrefs.GetInt("pep", playerExperiencePoints);
        // Needs playerLevel from above, as the setting is clamped to 0 up to one below that
        // level's threshold. At level 1 a setting of 9000 gives 4999, so no level gain is already
        // due.
        if (newProfile) ApplyStartExperience();
        // 1, also the default, means the first time is still ahead; SaveFirstTimePlayed writes 0.
        firstTimePlaying = EncryptedPlayerPrefs.GetInt("ft_played", 1) == 1;
        firstTimeFuelFinished = EncryptedPlayerPrefs.GetInt("ft_fuel_finished", 1) == 1;

        // Normal car ids start at 3, so 10 cars would cover ids 3 to 12. SaveCars and
        // FirstCarAtLevel use the same range and must change with it.
        for (int id = 3; id < 3 + TorvanGameplay.availableCarsNumber; id++)
        {
            var carId = (TorvanGameplay.CarId)id;
            // A repeated Load keeps the record in memory, so car changes not yet written by
            // SaveCars survive it.
            if (playerDataList.ContainsKey(carId)) continue;
            playerDataList[carId] = LoadCar(carId, config?.GetPlayerData(carId) ?? new PlayerExternalData());
        }

        for (int t = 0; t < 4; t++)
        {
            float price = tierPrices is not null && t < tierPrices.Length ? tierPrices[t] : parkingLotCost[t];
            float level = tierLevels is not null && t < tierLevels.Length ? tierLevels[t] : 0f;
            // A tier with a price or a level requirement starts locked, one with neither starts
            // open. Without a configuration the fallback prices 0, 0, 50 and 150 give 0, 0, 1 and
            // 1.
            int def = price > 0 ? 1 : level > 0 ? 1 : 0;
            parkingLotLocked[t] = EncryptedPlayerPrefs.GetInt(LotKey(t), def);
        }

        // The initial coins and diamonds count only while their keys are missing; Save writes both
        // keys, so the starting amounts are not given again.
        coins = EncryptedPlayerPrefs.GetFloat("coins", config?.GetInitialCoins() ?? 0);
        diamonds = EncryptedPlayerPrefs.GetInt("diamonds", config?.GetInitialDiamonds() ?? 0);
        extraSpin = EncryptedPlayerPrefs.GetInt("extraSpin", extraSpin);
        LoadRuns();

        prevBestMeters = new int[4];
        bestMeters = new int[4];
        bestScore = new int[4];
        for (int e = 0; e < 4; e++)
        {
            string s = e.ToString(CultureInfo.InvariantCulture);
            prevBestMeters[e] = EncryptedPlayerPrefs.GetInt("pbm_" + s, 0);
            bestMeters[e] = EncryptedPlayerPrefs.GetInt("bm_" + s, 0);
            bestScore[e] = EncryptedPlayerPrefs.GetInt("bs_" + s, 0);
        }

        // A damaged (non-decimal) date reads as tick 0 and then moves to the trusted now.
        lastValidDate = EncryptedPlayerPrefs.GetUtcDate("lastValidDateString");
        UpdateLastValidDate();

        // Has to follow the reading of playerLevel, or the threshold would belong to the old
        // level.
        nextLevelExperienceThreshold = Threshold(playerLevel);
        LogProfileOnce();
        loaded = true;
        Save(true);
        RunWaitingCredits();
    }

    [ThreadStatic] private static bool profileLogged;

    /// <summary>The wallet, level and spins as loaded, once a launch, so a later launch can be checked against what was paid.</summary>
    private void LogProfileOnce()
    {
        if (profileLogged) return;
        profileLogged = true;
        var c = CultureInfo.InvariantCulture;
        Engine.Log.Info("Profile: coins " + ((long)coins).ToString(c) + ", diamonds " + diamonds.ToString(c) + ", level " +
                        playerLevel.ToString(c) + ", xp " + playerExperiencePoints.ToString(c) + ", spins " + extraSpin.ToString(c));
    }

    private static PlayerData LoadCar(TorvanGameplay.CarId carId, PlayerExternalData c)
    {
        // The enum member's name is the key prefix, so renaming a member would orphan that car's
        // stored values.
        string n = carId.ToString();
        // Stats and ownership come from the store, with the configuration as default. Unlock
        // level, costs and currencies come straight from the configuration, so changes there reach
        // existing profiles too.
        return new PlayerData(carId,
            EncryptedPlayerPrefs.GetInt(n + "_acc", c.minAcceleration),
            EncryptedPlayerPrefs.GetInt(n + "_mspeed", c.minMaxSpeed),
            EncryptedPlayerPrefs.GetInt(n + "_res", c.minResistance),
            EncryptedPlayerPrefs.GetInt(n + "_tspeed", c.minTurboSpeed),
            EncryptedPlayerPrefs.GetInt(n + "_owned", c.locked ? 0 : 1) == 1,
            EncryptedPlayerPrefs.GetInt(n + "_lbdaily", c.lockedByDaily) == 1,
            EncryptedPlayerPrefs.GetInt(n + "_cbbought", 0) == 1,
            c.unlockAtLevel, c.buyCost, c.alternativeCost, c.buyCurrency, c.alternativeBuyCurrency);
    }

    /// <summary>Writes the profile and wallet (not the cars) and flushes the store.</summary>
    public void Save(bool updateDate)
    {
        if (RefuseBeforeLoad("a save")) return;
        FindGameplayObjects();
        // The other savers run before the flush at the end, so whatever they put in the same store
        // goes out with it.
        UnlockingManager.Instance.Save();
        ServiceLinks.RankManagerSave?.Invoke();
        if (gameplayManagers != null) gameplayManagers.Send("Save", ReceiverRule.Optional);

        EncryptedPlayerPrefs.SetInt("alt_slipstream", alternativeSlipstreamModeActive ? 1 : 0);
        EncryptedPlayerPrefs.SetFloat("coins", coins);
        EncryptedPlayerPrefs.SetInt("diamonds", diamonds);
        EncryptedPlayerPrefs.SetInt("extraSpin", extraSpin);
        SaveRuns();
        for (int e = 0; e < 4; e++)
        {
            string s = e.ToString(CultureInfo.InvariantCulture);
            EncryptedPlayerPrefs.SetInt("pbm_" + s, prevBestMeters[e]);
            EncryptedPlayerPrefs.SetInt("bm_" + s, bestMeters[e]);
            EncryptedPlayerPrefs.SetInt("bs_" + s, bestScore[e]);
        }
        EncryptedPlayerPrefs.SetInt("pl", playerLevel);
        EncryptedPlayerPrefs.SetInt("pep", playerExperiencePoints);
        // With false, both the date in memory and the stored one stay as they are.
        if (updateDate)
        {
            UpdateLastValidDate();
            // Stored as decimal text because a tick count does not fit the int that SetInt takes.
            EncryptedPlayerPrefs.SetString("lastValidDateString", lastValidDate.Ticks.ToString(CultureInfo.InvariantCulture));
        }
        EncryptedPlayerPrefs.Save();
    }

    private void UpdateLastValidDate()
    {
        // The clock is called for what it does to the date passed by reference; the valid flag and
        // the seconds are dropped. Without a clock the date becomes Clock.UtcNow.
        if (DateTimeManager.Instance is { } clock)
        {
            bool valid = false;
            clock.GetDeltaSeconds(ref lastValidDate, ref valid, out _);
        }
        else lastValidDate = Clock.UtcNow;
    }

    /// <summary>Writes every car record and tier flag (no flush).</summary>
    public void SaveCars()
    {
        if (RefuseBeforeLoad("writing the cars")) return;
        for (int id = 3; id < 3 + TorvanGameplay.availableCarsNumber; id++)
        {
            // A car without a record, as before Load, is skipped and its stored keys stay
            // untouched.
            if (!playerDataList.TryGetValue((TorvanGameplay.CarId)id, out var d)) continue;
            string n = d.carId.ToString();
            EncryptedPlayerPrefs.SetInt(n + "_acc", d.acceleration);
            EncryptedPlayerPrefs.SetInt(n + "_mspeed", d.maxSpeed);
            EncryptedPlayerPrefs.SetInt(n + "_res", d.resistance);
            EncryptedPlayerPrefs.SetInt(n + "_tspeed", d.turboSpeed);
            EncryptedPlayerPrefs.SetInt(n + "_owned", d.owned ? 1 : 0);
            EncryptedPlayerPrefs.SetInt(n + "_lbdaily", d.lockedByDaily ? 1 : 0);
            EncryptedPlayerPrefs.SetInt(n + "_cbbought", d.canBeBought ? 1 : 0);
        }
        for (int t = 0; t < 4; t++) EncryptedPlayerPrefs.SetInt(LotKey(t), parkingLotLocked[t]);
    }

    /// <summary>
    /// Tier 2 gives "lot_2_locked". Load, SaveCars and UnlockParkingLot share this key, so its
    /// format must not change for existing profiles.
    /// </summary>
    private static string LotKey(int t) => "lot_" + t.ToString(CultureInfo.InvariantCulture) + "_locked";

    // ---- wallet ----

    /// <summary>Adds to the coins or (whole units) the diamonds, then saves the profile at once.</summary>
    public void IncrementCurrency(PriceData.CurrencyType currency, float amount)
    {
        // The cast drops the fraction: 2.9 adds 2 diamonds. Any other currency adds nothing, yet
        // the save still runs.
        if (currency == PriceData.CurrencyType.FirstCurrency) coins += amount;
        else if (currency == PriceData.CurrencyType.SecondCurrency) diamonds += (int)amount;
        Save(true);
    }

    /// <summary>
    /// An exact match is enough. The currency "none" is refused even at price 0.
    /// </summary>
    public bool CanAfford(PriceData.CurrencyType currency, float price) => currency switch
    {
        PriceData.CurrencyType.FirstCurrency => price <= coins,
        PriceData.CurrencyType.SecondCurrency => price <= diamonds,
        _ => false,
    };

    /// <summary>
    /// Plays the purchase sound and takes the price (no check: callers ask <see cref="CanAfford"/>; no save: the
    /// caller saves). With feedback it opens the after-purchase popup and tells it what was bought.
    /// </summary>
    public void BuyItem(PriceData.CurrencyType currency, float price, bool showFeedback, string title, string description,
        UIBuyFeedbackPopup.ItemBought item, string feedItemName)
    {
        ServiceLinks.BuySound?.Invoke();
        if (currency == PriceData.CurrencyType.SecondCurrency) diamonds -= (int)price;
        else if (currency == PriceData.CurrencyType.FirstCurrency) coins -= price;
        if (!showFeedback) return;
        ServiceLinks.OpenBuyPopup?.Invoke(title ?? "", description ?? "");
        var front = ServiceLinks.FrontPopup?.Invoke();
        // The front popup may be a different one or missing, so the name is checked before the
        // bought item is handed over.
        if (front == null || front.Name != "SingleButtonFeedbackPopup") return;
        var popup = front.GetComponent<UIBuyFeedbackPopup>();
        if (popup == null) return;
        popup.SetBoughtItem(item);
        popup.feedItemName = feedItemName ?? "";
    }

    // ---- experience ----

    /// <summary>5000 for the first level, then 10000 + 2000 per level above the second.</summary>
    public int Threshold(int level) =>
        level == startPlayerLevel ? firstXPThreshold : baseXPThreshold + deltaXPThreshold * (level - 1 - startPlayerLevel);

    /// <summary>Adds experience; at most one level is gained per call and the surplus stays. Nothing is saved.</summary>
    public void UpdateExperiencePoints(int amount, bool pauseBar)
    {
        playerExperiencePoints += amount;
        // Reaching the threshold exactly already gains the level. WillRankUpAfterUpdate predicts
        // this test and must keep the same comparison.
        if (playerExperiencePoints < nextLevelExperienceThreshold) return;
        playerLevel += 1;
        // Subtracts the old threshold before the next one is computed. At level 1, 4800 + 700
        // gives 5500, leaving 500 at level 2 with a threshold of 10000; in the other order it
        // would leave -4500. A surplus still above the new threshold waits for the next call.
        playerExperiencePoints -= nextLevelExperienceThreshold;
        nextLevelExperienceThreshold = Threshold(playerLevel);
        if (pauseBar) ServiceLinks.PauseExperienceBarAnimation?.Invoke(true);
    }

    /// <summary>
    /// Changes nothing. With 4000 points at level 1, 600 at multiplier 2 makes 5200 and answers
    /// true.
    /// </summary>
    public bool WillRankUpAfterUpdate(int xp, int experienceMultiplier = 1) =>
        playerExperiencePoints + xp * experienceMultiplier >= nextLevelExperienceThreshold;

    // ---- cars ----

    /// <summary>The record of a normal car; null (logged) for any other id.</summary>
    public PlayerData? GetPlayerData(TorvanGameplay.CarId id)
    {
        if (playerDataList.TryGetValue(id, out var d)) return d;
        Log.Warn("Profile: no car record for " + id);
        return null;
    }

    /// <summary>For the first normal car that unlocks at exactly that level: 1 not yet buyable, 0 buyable; −1 none.</summary>
    public int IsCarLocked(int level)
    {
        var d = FirstCarAtLevel(level);
        return d is null ? -1 : d.canBeBought ? 0 : 1;
    }

    public TorvanGameplay.CarId GetCarLockedId(int level) => FirstCarAtLevel(level)?.carId ?? TorvanGameplay.CarId.None;

    private PlayerData? FirstCarAtLevel(int level)
    {
        // Goes by ascending id, so the lowest id wins when several cars share an unlock level.
        for (int id = 3; id < 3 + TorvanGameplay.availableCarsNumber; id++)
            if (playerDataList.TryGetValue((TorvanGameplay.CarId)id, out var d) && d.unlockAtLevel == level) return d;
        return null;
    }

    // ---- best values ----

    public int GetBestMeters() => bestMeters[CurrentEnvironmentIndex()];
    public int GetBestMeters(int env) => bestMeters[ClampEnv(env)];
    public int GetPrevBestMeters() => prevBestMeters[CurrentEnvironmentIndex()];
    public int GetPrevBestMeters(int env) => prevBestMeters[ClampEnv(env)];
    public int GetBestScore() => bestScore[CurrentEnvironmentIndex()];
    public int GetBestScore(int env) => bestScore[ClampEnv(env)];

    /// <summary>
    /// An unknown environment, such as -1 or 4, reads the values of index 0.
    /// </summary>
    private static int ClampEnv(int env) => env is >= 0 and < 4 ? env : 0;

    public void SetBestMeters(int meters)
    {
        int e = CurrentEnvironmentIndex();
        // An equal distance returns too, so the previous best is not overwritten by the same
        // value. Going from 1200 to 1500 leaves 1200 as previous and 1500 as best.
        if (meters <= bestMeters[e]) return;
        prevBestMeters[e] = bestMeters[e];
        bestMeters[e] = meters;
    }

    public void SetBestScore(int score)
    {
        int e = CurrentEnvironmentIndex();
        if (score > bestScore[e]) bestScore[e] = score;
    }

    /// <summary>
    /// Clears the best values in memory only; the store keeps the old ones until the next Save.
    /// </summary>
    public void Reset()
    {
        prevBestMeters = new int[4];
        bestMeters = new int[4];
        bestScore = new int[4];
    }

    // ---- tiers ----

    public bool IsParkingLotLocked(int tier) => tier is >= 0 and < 4 && parkingLotLocked[tier] == 1;

    public bool IsParkingLotLockedEnv(TorvanEnvironment.Environments env) => IsParkingLotLocked(TorvanGameplay.EnvironmentIdx(env));

    /// <summary>The lock flag of the first tier that opens at exactly that level; −1 when none does.</summary>
    public int IsParkingLotLockedByLevel(int level)
    {
        var levels = TorvanDataLoader.Instance?.GetTiersPlayerLevelThreshold();
        if (levels is null) return -1;
        for (int t = 0; t < 4 && t < levels.Length; t++)
            if (levels[t] == level) return parkingLotLocked[t];
        return -1;
    }

    public List<int> GetParkingLotLocked()
    {
        var l = new List<int>();
        for (int t = 0; t < 4; t++) if (parkingLotLocked[t] == 1) l.Add(t);
        return l;
    }

    /// <summary>
    /// The fraction is dropped, and an unknown tier costs 0, the same answer as a free one.
    /// </summary>
    public int GetParkingLotCost(int tier) => tier is >= 0 and < 4 ? (int)parkingLotCost[tier] : 0;

    /// <summary>
    /// Opens a tier. Its flag is written at once (no flush), so the caller's next flush carries the tier together
    /// with its price.
    /// </summary>
    public void UnlockParkingLot(int t)
    {
        if (t is < 0 or >= 4) return;
        var levels = TorvanDataLoader.Instance?.GetTiersPlayerLevelThreshold();
        // Level 0 is reported when the configuration has no threshold for this tier.
        int level = levels is not null && t < levels.Length ? (int)levels[t] : 0;
        ServiceLinks.SpecialVehicleBought?.Invoke(level);
        ServiceLinks.AddMissionTierConstrain?.Invoke(TorvanGameplay.EnvironmentFromIdx(t));
        ServiceLinks.ScenarioUnlockedAchievement?.Invoke(1f);
        // Changed after the hooks above, so they still see the tier as locked. They run on each
        // call with a valid tier, even one already open.
        parkingLotLocked[t] = 0;
        EncryptedPlayerPrefs.SetInt(LotKey(t), 0);
        EncryptedPlayerPrefs.SetInt("csc_advise", 0);
    }

    // ---- selections and first-time flags ----

    public void LoadGarageSelection()
    {
        // The current values are the defaults, so missing keys leave the selection as it was.
        garageCategorySelection = EncryptedPlayerPrefs.GetInt("selcat", garageCategorySelection);
        for (int i = 0; i < 5; i++)
            garageCarSelection[i] = EncryptedPlayerPrefs.GetInt("selcar" + i.ToString(CultureInfo.InvariantCulture), garageCarSelection[i]);
    }

    public void SaveGarageSelection(int category, int[] cars)
    {
        garageCategorySelection = category;
        EncryptedPlayerPrefs.SetInt("selcat", category);
        for (int i = 0; i < 5; i++)
        {
            // Slots that the array does not cover keep their earlier car: two entries change slots
            // 0 and 1, and slots 2 to 4 are written back unchanged.
            if (cars is not null && i < cars.Length) garageCarSelection[i] = cars[i];
            EncryptedPlayerPrefs.SetInt("selcar" + i.ToString(CultureInfo.InvariantCulture), garageCarSelection[i]);
        }
    }

    public void LoadSpecialCarSelection() => specialCarsSelection = EncryptedPlayerPrefs.GetInt("scsel", specialCarsSelection);

    public void SaveSpecialCarSelection(int index)
    {
        specialCarsSelection = index;
        EncryptedPlayerPrefs.SetInt("scsel", index);
    }

    public void SaveFirstTimePlayed()
    {
        firstTimePlaying = false;
        EncryptedPlayerPrefs.SetInt("ft_played", 0);
    }

    public void SaveFirstTimeFuelFinished()
    {
        firstTimeFuelFinished = false;
        EncryptedPlayerPrefs.SetInt("ft_fuel_finished", 0);
    }
}
