/*
 * Carries configuration values from a parse to the rest of the game as plain fields, with no logic
 * of its own. ConfigValidator.Check reads a filled instance and reports the first value that
 * breaks a rule, so the initial values here decide how an absent section looks to it. Some are
 * sentinels it refuses, such as a null array or a distance of -1; others, such as 70 or 0.5, are
 * usable numbers that let the document leave the setting out. Readonly collections start empty and
 * are filled in place, while the nullable ones stay null until a whole collection is assigned.
 */
namespace Torvan;

/// <summary>
/// Everything "config.xml" carries. A parse fills a fresh instance; the loader adopts it only when the parse
/// completes. Field values are the defaults that hold while a section or element is absent.
/// </summary>
public sealed class ConfigTables
{
    /// <summary>
    /// Starts at 0, the value ConfigReads.Version also gives for an absent or unreadable version,
    /// so 0 does not prove that the document stated one.
    /// </summary>
    public int version;

    // ---- catalogue ----
    public readonly Dictionary<TorvanGameplay.CarId, PlayerExternalData> carsData = new();

    public readonly List<int[]> shopCoinsData = new();
    public readonly List<int[]> shopDiamondsData = new();
    public readonly List<int[]> shopFuelData = new();
    /// <summary>Order: fuel, diamonds, coins.</summary>
    public readonly bool[] showShopPerc = { true, true, true };

    /// <summary>
    /// Needs an entry for each type from Turbo up to, but not including, Count; zero is accepted,
    /// negative values are not.
    /// </summary>
    public readonly Dictionary<TorvanBooster.BoosterType, float> boostsData = new();

    public Dictionary<string, float>? specialCarsData;
    public readonly List<int> specialCarsLocks = new();
    /// <summary>
    /// The length of this list is what the checks hold to SpecialVehicleCount.
    /// </summary>
    public readonly List<int> specialCarsXPLevels = new();
    public readonly List<int> specialCarsPrices = new();
    public readonly List<int> alternativeSpecialCarsPrices = new();
    public readonly List<float> specialCarsUpgrades = new();

    public float saveMePopupDuration;
    public float[]? saveMePopupCost;
    public readonly Dictionary<UISaveMePopup.SaveMeButtonType, float[]> saveMeData = new();

    /// <summary>
    /// Keyed by the name of a WheelItem.Level. The checks index it directly for levels 0 to 2, so
    /// those three keys must exist before they run, even when a list is empty.
    /// </summary>
    public readonly Dictionary<string, List<WheelItem>> wheelData = new(StringComparer.Ordinal);
    /// <summary>
    /// Percentages and quantities are indexed by the same level number, 0 to 2. A negative quantity
    /// counts as missing.
    /// </summary>
    public float[]? wheelDataPercentages;
    public int[]? wheelDataQuantities;
    public int extraSpinQuantity, extraSpinCost;
    public float nearMissPercentage;

    public readonly List<TorvanDailyBonusManager.DailyBonusData> dailyBonusMisteryRewards = new();
    public int recoverStreakCost;
    /// <summary>
    /// Keyed by day id, counted from 0 without gaps.
    /// </summary>
    public readonly Dictionary<int, TorvanDailyBonusManager.DailyBonusData> dailyBonusDatas = new();

    public readonly Dictionary<string, float> inappDollarPricesByProductId = new(StringComparer.Ordinal);

    public readonly Dictionary<UICurrencyPopup.ShopPopupTypes, UICurrencyPopup.ShopOffers> offersData = new();

    public int resetGiftAfterDays = 1, maxGifts = 5;
    public int resetInvitesAfterDays = 1, maxInvites = 5, diamondsReward = 1;
    public float fbAdviseDurationIngame;

    public Dictionary<string, int>? levelUpRewardDictionary;
    public Dictionary<string, float>? consumableBonusesDictionary;

    public List<TorvanConsumableBonusManager.ConsumableBonus> levelBonusesList = new();
    public Dictionary<int, TorvanConsumableBonusManager.ConsumableBonus>? levelBonusesAlternativedictionary;

    /// <summary>
    /// Keyed by the text of a CarId, not by the enum value, and compared ordinally, so the case
    /// must match.
    /// </summary>
    public readonly Dictionary<string, TorvanDataLoader.CarsUpgradesMultipliers> carsUpgradesMultipliers = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> carsUpgradesDiscount = new(StringComparer.Ordinal);

    // ---- advert settings ----
    public bool enableChartboost;
    public int chartboostLimitPerDay;
    public VideoAdsSettings? videoAds;
    public int androidFlurryAdsPriority, androidAdcolonyPriority;

    // ---- general ----
    public int tiersCount = -1;
    public int maxPlayerLevel = -1;
    public Dictionary<string, float>? missionsModificationsDictionary;
    public Dictionary<string, float>? missionsRewardDictionary;
    public Dictionary<string, int>? skipMissionPopupDictionary;
    public float percentageForceSpecialVehicle = 70f;
    public int initDiamonds, initCoins;
    /// <summary>
    /// Readonly fixes the array and not its entries: a position that is not overwritten keeps the
    /// default shown here.
    /// </summary>
    public readonly float[] slideshowData = { 0f, 3f, 1.5f };
    public readonly float[] turboCameraData = { 0f, 3f, 1.5f };
    public readonly float[] finalCameraData = { 0f, 3f, 1.5f };
    public float protectFromCollisionTime = 1f;
    public int fuelVisibleInBar = 6;
    public int timeToWaitToShowTrucksAdvise = 3;
    public int timeToWaitToShowReachRank = 3;
    public float fuelFreezeDuration, fuelFreezeNotificationAdvance;
    /// <summary>
    /// The initial 0 is refused by the checks, so the document has to supply a value above 0;
    /// turboDuration follows the same rule.
    /// </summary>
    public float fuelSingleRefillTime;
    public float slipstreamBase, slipstreamStep, slipstreamExponent;
    public int crashNormal, crashSpecialVehicle;
    public float helicopterCoins, helicopterCoinsDeltaTime;
    public int missionsXPIncrement, missionsCostIncrement;
    public float turboDuration;
    public readonly Dictionary<string, float> slipstreamData = new(StringComparer.Ordinal);
    /// <summary>
    /// Optional, so null passes the checks. When set, position 0 holds the acceleration list and
    /// position 1 the speed delta list, neither of them empty.
    /// </summary>
    public List<float[]>? slipstreamAdvancedData;
    public int slipstreamElements;
    public float slipstreamEffectDuration;
    public int weeklyChallengeReward;
    public int firstFuelGift, firstFuelGiftEnabled;
    /// <summary>
    /// The tier arrays are held to one shared minimum length, so a tier index below that minimum is
    /// valid in all five.
    /// </summary>
    public float[]? tiersXPThreshold, tiersBuyFor;
    public float[]? tiersPrices;
    public PriceData.CurrencyType[]? tiersCurrencies;
    public bool[]? tiersComingSoon;
    public int avgCoinsPerRun, avgXPPerRun;
    public bool fpsIsEnabled;
    public int numScoresOffgameRanks = 50, numScoresIngameRanks = 100;
    public string? facebookPageLink;
    public float[]? facebookLoginReward;
    public int facebookLoginRewardAfter = 2;
    public PriceData.CurrencyType[]? facebookPageCurrency;
    public int facebookInitialCounter = 1, facebookDeltaCounter = 1, facebookMaxTimesShown = 3, facebookDiamondsForInvite = 1;
    public Dictionary<string, float> facebookLoggedPopupData = new(StringComparer.Ordinal);
    public int popupStoreFrequency = -1, popupStoreMaxForSession = -1;
    public int checkpointDistance = -1;
    public float[]? checkpointTimes;
    public Dictionary<string, float>? checkpointTimeData;

    // ---- run ----
    public int enemiesMinDistanceFromCheckpoint = -1;
    public float policeSpawnPercentage = 100f;
    /// <summary>
    /// Positions in each array: 0 minimum spawn distance, 1 maximum spawn distance, 2 percentage.
    /// The helicopter arrays use the same first two positions.
    /// </summary>
    public Dictionary<string, float[]>? policeSpawnData;
    public Dictionary<string, float[]>? helicopterSpawnData;
    public Dictionary<string, float>? roadWorksData;
    public Dictionary<string, float>? centralMudData;
    /// <summary>Traffic blocks in document order, by key ("data", "data5", ...).</summary>
    public List<KeyValuePair<string, TrafficBlock>> trafficData = new();
    public Dictionary<string, Dictionary<string, float>> powerUpsData = new(StringComparer.Ordinal);
    public readonly Dictionary<string, PlayerKinematics.PhysicParameters> playerPhysicParameters = new(StringComparer.Ordinal);
    public readonly Dictionary<string, OpponentKinematics.PhysicParameters> opponentPhysicParameters = new(StringComparer.Ordinal);
    public float speedReductionPerHit = 0.5f;
}

/// <summary>The "video_ads" settings, handed to the coin service.</summary>
public sealed record VideoAdsSettings(bool Enabled, int CoinsPerVideo, int MaxPerDay, int MaxBooster, int MaxFreeFuel, int MaxFreeSaveMe);

/// <summary>One traffic block: initial values, limit values and increments, each by attribute name.</summary>
public sealed class TrafficBlock
{
    /// <summary>
    /// The checks want initial and limit values above 0, but accept zero or negative increments.
    /// </summary>
    public readonly Dictionary<string, float> init = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> limit = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> increment = new(StringComparer.Ordinal);
}
