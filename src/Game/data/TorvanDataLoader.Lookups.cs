/*
 * Answers the game's questions about tunables and texts from the two tables the loader holds,
 * config and locale. The lookups here do not start a parse: a caller that comes through Instance
 * gets parsed tables, while one holding the loader earlier reads whatever the fields hold so far.
 * A keyed lookup that finds nothing either returns a stand-by value and reports the gap through
 * Missing, or returns the caller's default without a log line. Several getters hand out the stored
 * list or array itself, so a caller that writes to the result changes the configuration for later
 * callers too.
 */
using System.Globalization;

namespace Torvan;

public partial class TorvanDataLoader
{
    /// <summary>Upgrade price multipliers of one car.</summary>
    public readonly struct CarsUpgradesMultipliers
    {
        /// <summary>
        /// A default value of this struct has 0 in the four multipliers, not 1.
        /// GetCarUpgradeMultiplierData returns exactly that for an unknown car, so a price
        /// multiplied by it becomes 0.
        /// </summary>
        public readonly float acceleration_mult;
        public readonly float maxSpeed_mult;
        public readonly float resistance_mult;
        public readonly float turbo_speed_mult;

        public CarsUpgradesMultipliers(float acceleration, float maxSpeed, float resistance, float turboSpeed)
        {
            acceleration_mult = acceleration;
            maxSpeed_mult = maxSpeed;
            resistance_mult = resistance;
            turbo_speed_mult = turboSpeed;
        }
    }

    // ---- texts ----

    public string GetLocaleString(string key) => GetLocaleStringWithLocale(localeToUse, key);

    /// <summary>The key's text in that language (the "en" table when the language has none); the key itself when missing.</summary>
    public string GetLocaleStringWithLocale(string locale, string key)
    {
        // A null key would make the dictionary lookups below throw, so it ends here as an empty
        // text.
        if (key is null) return "";
        // The language falls back table by table: the second lookup runs only when the first finds
        // no table, and it refills the same variable. A null locale is looked up as an empty name,
        // because a null dictionary key throws.
        if (!this.locale.strings.TryGetValue(locale ?? "", out var table) && !this.locale.strings.TryGetValue("en", out table))
            return key;
        // A key missing from the chosen table is returned as it is and not searched again in "en".
        // With a "fr" table that lacks "play", the caller gets "play" even if the English table
        // has a text for it.
        return table.TryGetValue(key, out var text) ? text : key;
    }

    /// <summary>
    /// The text that goes with a count: for a count of one the key's singular ("extra_spins_one"), when the language
    /// has it; otherwise the key's own text.
    /// </summary>
    public string GetLocaleStringForCount(string key, long count)
    {
        if (key is null) return "";
        // The singular is taken from the same table GetLocaleString would choose, so the language
        // does not change with the count. A count of 1 with key "extra_spins" tries
        // "extra_spins_one"; counts of 0, 5 or -1 skip this test and use "extra_spins".
        if (count == 1 && (locale.strings.TryGetValue(localeToUse ?? "", out var table) || locale.strings.TryGetValue("en", out table))
            && table.TryGetValue(key + SingularSuffix, out var singular))
            return singular;
        // Also reached for a count of one when the table has no singular form, so a language can
        // leave those entries out.
        return GetLocaleString(key);
    }

    /// <summary>The ending of a key's singular form.</summary>
    public const string SingularSuffix = "_one";

    /// <summary>
    /// These names are fixed and do not pass through the translation tables. An index outside 0 to
    /// 3 gives an empty text instead of an exception.
    /// </summary>
    public static string GetMissionString(int index) => index switch
    {
        0 => "One Way",
        1 => "Two Way",
        2 => "Work Zone",
        3 => "VIP Zone",
        _ => "",
    };

    // ---- catalogue ----

    public PlayerExternalData GetPlayerData(TorvanGameplay.CarId id)
    {
        // A known car gets the object stored in the tables. An unknown one gets a fresh object on
        // each call, so changes made to that one are not seen by the next caller.
        if (config.carsData.TryGetValue(id, out var d)) return d;
        Missing("GetPlayerData", id.ToString());
        return new PlayerExternalData();
    }

    /// <summary>
    /// Returns the stored list, not a copy. Types other than Money and Diamonds share the fuel
    /// list, so a new popup type shows fuel offers until it gets a case here.
    /// </summary>
    public List<int[]> GetShopData(UICurrencyPopup.ShopPopupTypes type) => type switch
    {
        UICurrencyPopup.ShopPopupTypes.Money => config.shopCoinsData,
        UICurrencyPopup.ShopPopupTypes.Diamonds => config.shopDiamondsData,
        _ => config.shopFuelData,
    };

    /// <summary>
    /// The flags are stored as fuel, diamonds, money in slots 0, 1 and 2, the reverse of the order
    /// of the cases here. A type without a slot is shown, and the array is not read for it.
    /// </summary>
    public bool GetShowShopPerc(UICurrencyPopup.ShopPopupTypes type) => type switch
    {
        UICurrencyPopup.ShopPopupTypes.Money => config.showShopPerc[2],
        UICurrencyPopup.ShopPopupTypes.Diamonds => config.showShopPerc[1],
        UICurrencyPopup.ShopPopupTypes.Fuel => config.showShopPerc[0],
        _ => true,
    };

    public UICurrencyPopup.ShopOffers GetOffersData(UICurrencyPopup.ShopPopupTypes type)
    {
        // The stand-by offer is built for the requested type but not stored, so each call for a
        // missing type returns a new one.
        if (config.offersData.TryGetValue(type, out var o)) return o;
        Missing("GetOffersData", type.ToString());
        return new UICurrencyPopup.ShopOffers(type);
    }

    /// <summary>
    /// The null test must come first, since ContainsKey throws on a null key.
    /// </summary>
    public bool IsInappPriceAvailable(string productId) => productId is not null && config.inappDollarPricesByProductId.ContainsKey(productId);

    /// <summary>
    /// A result of 0 can mean that the product is unknown, and nothing is logged for it. Ask
    /// IsInappPriceAvailable first when the difference matters.
    /// </summary>
    public float GetInappPriceInDollars(string productId) =>
        IsInappPriceAvailable(productId) ? config.inappDollarPricesByProductId[productId] : 0f;

    public float GetBoostPrice(TorvanBooster.BoosterType type)
    {
        // A missing booster comes back as a price of 0 with one warning, so the caller cannot tell
        // it from a configured price of 0.
        if (config.boostsData.TryGetValue(type, out float v)) return v;
        Missing("GetBoostPrice", type.ToString());
        return 0f;
    }

    /// <summary>
    /// The five special car getters copy their data with ToArray, so a caller may sort or change
    /// the result without touching the tables. The price is a new array per call, so keep the
    /// result rather than calling in a loop.
    /// </summary>
    public int[] GetSpecialCarsLockData() => config.specialCarsLocks.ToArray();
    public int[] GetSpecialCarsXPLevelsData() => config.specialCarsXPLevels.ToArray();
    public int[] GetSpecialCarsPriceData() => config.specialCarsPrices.ToArray();
    public int[] GetAlternativeSpecialCarsPriceData() => config.alternativeSpecialCarsPrices.ToArray();
    public float[] GetSpecialCarsUpgradeData() => config.specialCarsUpgrades.ToArray();

    public float GetSpecialCarData(string key)
    {
        // The table itself may be null, as may the key, so both are tested before the lookup.
        // Either case ends in the warning and 0.
        if (config.specialCarsData is not null && key is not null && config.specialCarsData.TryGetValue(key, out float v)) return v;
        Missing("GetSpecialCarData", key ?? "");
        return 0f;
    }

    public float[] GetSaveMeData(UISaveMePopup.SaveMeButtonType type)
    {
        // A hit returns the stored array. The stand-by has three zeros, so code that reads slots 0
        // to 2 still works for a missing button type.
        if (config.saveMeData.TryGetValue(type, out var v)) return v;
        Missing("GetSaveMeData", type.ToString());
        return new float[3];
    }

    public float GetSaveMeDuration() => config.saveMePopupDuration;
    /// <summary>
    /// Null is a possible result here and is not reported, so the caller has to test for it.
    /// </summary>
    public float[]? GetSaveMeCost() => config.saveMePopupCost;

    public List<WheelItem> GetWheelData(string level)
    {
        // A hit returns the stored list. A null level is reported under an empty name, and the
        // caller gets an empty list it can loop over.
        if (level is not null && config.wheelData.TryGetValue(level, out var list)) return list;
        Missing("GetWheelData", level ?? "");
        return new List<WheelItem>();
    }

    public float GetWheelDataPercentage(int level)
    {
        // One test covers a null array, a negative level and a level past the end. With four
        // percentages, levels 0 to 3 are read and level 4 gives the warning and 0.
        if (config.wheelDataPercentages is { } p && level >= 0 && level < p.Length) return p[level];
        Missing("GetWheelDataPercentage", level.ToString(CultureInfo.InvariantCulture));
        return 0f;
    }

    public int GetWheelDataQuantities(int level)
    {
        // Has the same bounds rule as GetWheelDataPercentage, but checks its own array, so the two
        // may accept different levels if their lengths differ.
        if (config.wheelDataQuantities is { } q && level >= 0 && level < q.Length) return q[level];
        Missing("GetWheelDataQuantities", level.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>
    /// Callers read this by position: the quantity is in slot 0 and the cost in slot 1.
    /// </summary>
    public int[] GetExtraSpinData() => new[] { config.extraSpinQuantity, config.extraSpinCost };
    public float GetNearMissPercentage() => config.nearMissPercentage;

    public TorvanDailyBonusManager.DailyBonusData GetBonusDataById(int id)
    {
        // An unknown id gives a new Coin entry built with 0, so the caller has an object to work
        // with and the gap shows up only in the log.
        if (config.dailyBonusDatas.TryGetValue(id, out var d)) return d;
        Missing("GetBonusDataById", id.ToString(CultureInfo.InvariantCulture));
        return new TorvanDailyBonusManager.DailyBonusData(TorvanDailyBonusManager.DailyBonus.Coin, 0);
    }

    /// <summary>
    /// This counts the stored entries. It does not prove that the ids run without gaps, so a loop
    /// from 0 to this number may still ask GetBonusDataById for a missing id.
    /// </summary>
    public int GetActiveDailyBonusesNumber() => config.dailyBonusDatas.Count;
    public List<TorvanDailyBonusManager.DailyBonusData> GetDailyBonusMisteryReward() => config.dailyBonusMisteryRewards;
    public int GetRecoverStreakCost() => config.recoverStreakCost;

    public int GetDaysResetGifts() => config.resetGiftAfterDays;
    public int GetMaxGifts() => config.maxGifts;
    public int GetDaysResetInvites() => config.resetInvitesAfterDays;
    public int GetMaxInvites() => config.maxInvites;
    public int GetInviteDiamondsReward() => config.diamondsReward;
    public float GetFBAdviseDuration() => config.fbAdviseDurationIngame;

    /// <summary>
    /// An absent table, a null key and an unknown key are treated alike: the caller's default is
    /// returned and nothing is logged. Use this form for optional entries.
    /// </summary>
    public int GetLevelUpRewardData(string key, int defaultValue) =>
        config.levelUpRewardDictionary is { } d && key is not null && d.TryGetValue(key, out int v) ? v : defaultValue;

    public float GetConsumableBonusesData(string key, float defaultValue) =>
        config.consumableBonusesDictionary is { } d && key is not null && d.TryGetValue(key, out float v) ? v : defaultValue;

    public int GetLevelBonusCount() => config.levelBonusesList.Count;

    public TorvanConsumableBonusManager.ConsumableBonus GetLevelBonus(int index)
    {
        // Valid indexes run from 0 to GetLevelBonusCount() minus 1. Anything else is reported and
        // answered with an empty bonus object.
        if (index >= 0 && index < config.levelBonusesList.Count) return config.levelBonusesList[index];
        Missing("GetLevelBonus", index.ToString(CultureInfo.InvariantCulture));
        return new TorvanConsumableBonusManager.ConsumableBonus();
    }

    /// <summary>The level's alternative reward, else a diamonds reward that grows every few levels.</summary>
    public TorvanConsumableBonusManager.ConsumableBonus GetLevelBonusAlternative(int level)
    {
        // An entry written for exactly this level wins over the formula below.
        if (config.levelBonusesAlternativedictionary is { } d && d.TryGetValue(level, out var b)) return b;
        int start, increase, every;
        var manager = TorvanConsumableBonusManager.Get();
        if (manager != null)
        {
            // When the manager exists, its own three values are used and the configured ones are
            // not read. Tuning "first_time", "increase" or "increase_every_levels" therefore
            // changes this result directly only when there is no manager.
            start = manager.diamondsForLevelUpStart;
            increase = manager.diamondsForLevelUpIncrease;
            every = manager.diamondsForLevelUpThreshold;
        }
        else
        {
            start = GetLevelUpRewardData("first_time", 1);
            increase = GetLevelUpRewardData("increase", 1);
            every = GetLevelUpRewardData("increase_every_levels", 10);
        }
        // Integer division makes the reward climb in steps. With start 1, increase 1 and every 10,
        // level 9 gives 1 + 1 * 0 = 1 and level 25 gives 1 + 1 * 2 = 3. The test for 0 avoids a
        // division by zero and leaves the reward at start.
        int steps = every != 0 ? level / every : 0;
        return new TorvanConsumableBonusManager.ConsumableBonus(
            TorvanConsumableBonusManager.ConsumableType.OnlyDiamonds, start + increase * steps, level, -1);
    }

    public CarsUpgradesMultipliers GetCarUpgradeMultiplierData(string carId)
    {
        // A missing car yields the default struct, whose multipliers are 0.
        if (carId is not null && config.carsUpgradesMultipliers.TryGetValue(carId, out var m)) return m;
        Missing("GetCarUpgradeMultiplierData", carId ?? "");
        return default;
    }

    /// <summary>
    /// No entry means a discount of 0, which is an ordinary case and is not logged.
    /// </summary>
    public float GetCarsUpgradesDiscount(string carId) =>
        carId is not null && config.carsUpgradesDiscount.TryGetValue(carId, out float d) ? d : 0f;

    // ---- general ----

    public int GetTiersCount() => config.tiersCount;
    public int GetMaxPlayerLevel() => config.maxPlayerLevel;
    /// <summary>
    /// The tier arrays from here to GetTiersComingSoon are the stored ones and may be null, so test
    /// them before indexing and do not write to them.
    /// </summary>
    public float[]? GetTiersPlayerLevelThreshold() => config.tiersXPThreshold;
    public float[]? GetTiersBuyFor() => config.tiersBuyFor;
    public float[]? GetTiersPrices() => config.tiersPrices;
    public PriceData.CurrencyType[]? GetTiersCurrencies() => config.tiersCurrencies;
    public bool[]? GetTiersComingSoon() => config.tiersComingSoon;

    public float GetMissionsModificationsData(string key, float defaultValue) =>
        config.missionsModificationsDictionary is { } d && key is not null && d.TryGetValue(key, out float v) ? v : defaultValue;

    public float GetMissionsRewardData(string key, float defaultValue) =>
        config.missionsRewardDictionary is { } d && key is not null && d.TryGetValue(key, out float v) ? v : defaultValue;

    public int GetSkipPopupData(string key, int defaultValue) =>
        config.skipMissionPopupDictionary is { } d && key is not null && d.TryGetValue(key, out int v) ? v : defaultValue;

    public int GetMissionsXpData() => config.missionsXPIncrement;
    public int GetMissionsCostData() => config.missionsCostIncrement;
    public int GetWeeklyChallengeReward() => config.weeklyChallengeReward;
    public int GetAvgCoinsForRun() => config.avgCoinsPerRun;
    public int GetAvgXPForRun() => config.avgXPPerRun;
    public int GetInitialCoins() => config.initCoins;
    public int GetInitialDiamonds() => config.initDiamonds;
    public int GetFuelVisibleInBar() => config.fuelVisibleInBar;
    public float GetFuelSingleRefillTime() => config.fuelSingleRefillTime;
    public float GetFuelFreezeTime() => config.fuelFreezeDuration;
    public float GetFuelFreezeNotificationTime() => config.fuelFreezeNotificationAdvance;
    public int GetFirstFuelGift() => config.firstFuelGift;
    /// <summary>
    /// The setting is a number and only exactly 1 turns the gift on; 0, 2 or -1 leave it off.
    /// </summary>
    public bool GetFirstFuelGiftEnabled() => config.firstFuelGiftEnabled == 1;
    public int GetTimeToWaitToShowTrucksAdvise() => config.timeToWaitToShowTrucksAdvise;
    public int GetTimeToWaitToShowReachRankAdvise() => config.timeToWaitToShowReachRank;
    public float[]? GetFacebookReward() => config.facebookLoginReward;
    public PriceData.CurrencyType[]? GetFacebookRewardCurrency() => config.facebookPageCurrency;
    public int GetFacebookRewardAppearAfter() => config.facebookLoginRewardAfter;
    /// <summary>
    /// Callers read this by position: initial counter, delta counter, then the maximum number of
    /// times shown.
    /// </summary>
    public int[] GetFacebookPopupData() => new[] { config.facebookInitialCounter, config.facebookDeltaCounter, config.facebookMaxTimesShown };
    public int GetFacebookDiamondsForInvite() => config.facebookDiamondsForInvite;

    public float GetFacebookLoggedPopupData(string key)
    {
        if (key is not null && config.facebookLoggedPopupData.TryGetValue(key, out float v)) return v;
        Missing("GetFacebookLoggedPopupData", key ?? "");
        return 0f;
    }

    public string? GetFacebookPageLink() => config.facebookPageLink;
    public int[] GetPopupStoreData() => new[] { config.popupStoreFrequency, config.popupStoreMaxForSession };
    public int GetNumScoresOffgameRanks() => config.numScoresOffgameRanks;
    public int GetNumScoresIngameRanks() => config.numScoresIngameRanks;
    public bool GetFpsIsEnabled() => config.fpsIsEnabled;
    public float[] GetSlideshowData() => config.slideshowData;
    public float[] GetTurboCameraData() => config.turboCameraData;
    public float[] GetFinalCameraData() => config.finalCameraData;
    public float GetCollisionProtectionTime() => config.protectFromCollisionTime;
    public float GetTurboDuration() => config.turboDuration;
    public float GetSlipStreamFromTruckDuration() => config.slipstreamEffectDuration;
    /// <summary>
    /// The order is base, step, exponent. The array is new on each call, so changing it does not
    /// alter the tables.
    /// </summary>
    public float[] GetSlipstreamRewardData() => new[] { config.slipstreamBase, config.slipstreamStep, config.slipstreamExponent };

    public float GetSlipstreamData(string key)
    {
        if (key is not null && config.slipstreamData.TryGetValue(key, out float v)) return v;
        Missing("GetSlipstreamData", key ?? "");
        return 0f;
    }

    /// <summary>
    /// Lets a caller test for an optional key without the warning that GetSlipstreamData logs when
    /// the key is missing.
    /// </summary>
    public bool HasSlipstreamData(string key) => key is not null && config.slipstreamData.ContainsKey(key);
    public bool SlipstreamAdvancedDataValid() => config.slipstreamAdvancedData is not null;

    public float[] GetSlipstreamAdvancedData(string key)
    {
        // Only "acceleration_list" selects slot 0; any other key, a null one included, gets slot 1
        // without a warning. A misspelt key therefore returns the wrong list silently.
        if (config.slipstreamAdvancedData is { } adv) return key == "acceleration_list" ? adv[0] : adv[1];
        Missing("GetSlipstreamAdvancedData", key ?? "");
        return Array.Empty<float>();
    }

    public int GetCheckpointDistance() => config.checkpointDistance;
    public float[]? GetCheckpointTimes() => config.checkpointTimes;

    public float GetCheckpointData(string key)
    {
        if (config.checkpointTimeData is { } d && key is not null && d.TryGetValue(key, out float v)) return v;
        Missing("GetCheckpointData", key ?? "");
        return 0f;
    }

    public float GetPercentageForceSpecialVehicle() => config.percentageForceSpecialVehicle;
    public int[] GetCrashData() => new[] { config.crashNormal, config.crashSpecialVehicle };
    /// <summary>
    /// This overload takes no name and returns the coins and their delta time. The overload with a
    /// name reads a different table, the spawn data.
    /// </summary>
    public float[] GetHelicopterData() => new[] { config.helicopterCoins, config.helicopterCoinsDeltaTime };

    // ---- run ----

    public float[] GetHelicopterData(string name)
    {
        // The stand-by has two slots here and three in GetPoliceData, so callers that index by
        // position do not run past the end when an entry is missing.
        if (config.helicopterSpawnData is { } d && name is not null && d.TryGetValue(name, out var v)) return v;
        Missing("GetHelicopterData", name ?? "");
        return new float[2];
    }

    public float[] GetPoliceData(string name)
    {
        if (config.policeSpawnData is { } d && name is not null && d.TryGetValue(name, out var v)) return v;
        Missing("GetPoliceData", name ?? "");
        return new float[3];
    }

    public float GetPoliceSpawnPercentage() => config.policeSpawnPercentage;
    public int GetEnemiesMinDistanceFromCheckpoint() => config.enemiesMinDistanceFromCheckpoint;

    public float GetRoadworksData(string key)
    {
        if (config.roadWorksData is { } d && key is not null && d.TryGetValue(key, out float v)) return v;
        Missing("GetRoadworksData", key ?? "");
        return 0f;
    }

    public float GetCentralMudData(string key)
    {
        if (config.centralMudData is { } d && key is not null && d.TryGetValue(key, out float v)) return v;
        Missing("GetCentralMudData", key ?? "");
        return 0f;
    }

    /// <summary>A traffic value for the player's current level.</summary>
    public float GetTrafficData(string type, string key) => GetTrafficData(type, key, CurrentPlayerLevel());

    /// <summary>
    /// Ties the two-argument GetTrafficData to the player's saved level. The overload that takes a
    /// level does not read the player's data.
    /// </summary>
    private static int CurrentPlayerLevel() => PlayerPersistentData.Instance.Level;

    /// <summary>
    /// A traffic value for a given level: with several blocks, the first ranged block whose range is at least
    /// the level, else the block "data"; then the table of the type ("init", "limit", "increment"; -1 for others).
    /// </summary>
    public float GetTrafficData(string type, string key, int level)
    {
        TrafficBlock? block = null;
        var blocks = config.trafficData;
        // Ranged blocks are considered only when there is more than one block and the flag is on.
        // Otherwise the search goes straight to the block named "data".
        if (blocks.Count > 1 && ABTesting_Flag)
        {
            foreach (var (k, b) in blocks)
            {
                // The range is the number after the first four characters, so "data" itself has
                // none and is skipped here; without this test AsSpan(4) would throw on shorter
                // names.
                if (k.Length <= 4) continue;
                // The first match ends the search, so blocks must be listed by rising range. With
                // "data10" then "data20", level 7 takes "data10", level 15 takes "data20", and
                // level 25 matches neither and falls back to "data".
                if (int.TryParse(k.AsSpan(4), NumberStyles.Integer, CultureInfo.InvariantCulture, out int range) && range >= level)
                {
                    block = b;
                    break;
                }
            }
        }
        if (block is null)
        {
            foreach (var (k, b) in blocks)
                if (k == "data") { block = b; break; }
        }
        Dictionary<string, float>? table = type switch
        {
            "init" => block?.init,
            "limit" => block?.limit,
            "increment" => block?.increment,
            _ => null,
        };
        // An unknown type is answered with -1 before the lookup and without a warning, while a
        // missing key in a known table is reported and gives 0.
        if (type is not ("init" or "limit" or "increment")) return -1f;
        if (table is not null && key is not null && table.TryGetValue(key, out float v)) return v;
        Missing("GetTrafficData", type + " " + (key ?? ""));
        return 0f;
    }

    public float GetPowerUpsData(string kind, string key)
    {
        // Two lookups in a row: the kind picks a table, then the key picks a value in it. Failure
        // of either is reported under both names together.
        if (kind is not null && key is not null && config.powerUpsData.TryGetValue(kind, out var d) && d.TryGetValue(key, out float v)) return v;
        Missing("GetPowerUpsData", (kind ?? "") + " " + (key ?? ""));
        return 0f;
    }

    public PlayerKinematics.PhysicParameters GetPlayerPhysicData(string name)
    {
        if (name is not null && config.playerPhysicParameters.TryGetValue(name, out var p)) return p;
        Missing("GetPlayerPhysicData", name ?? "");
        // The four ranges are given as arrays of two zeros, not null, so code that reads slots 0
        // and 1 does not fail on an unknown name.
        return new PlayerKinematics.PhysicParameters(new float[2], new float[2], new float[2], new float[2], 0f, 0f);
    }

    public OpponentKinematics.PhysicParameters GetOpponentPhysicData(string name)
    {
        if (name is not null && config.opponentPhysicParameters.TryGetValue(name, out var p)) return p;
        Missing("GetOpponentPhysicData", name ?? "");
        return new OpponentKinematics.PhysicParameters(0f, 0f, 0f, 0f);
    }

    /// <summary>The share of speed kept after a hit: 1 minus the configured reduction, within 0..1.</summary>
    public float GetPlayerSpeedReductionPerHit() => Math.Clamp(1f - config.speedReductionPerHit, 0f, 1f);

    /// <summary>
    /// The advert getters pass on the stored values with no range check, so a negative limit or
    /// priority would reach the caller unchanged.
    /// </summary>
    public bool GetChartboostEnabled() => config.enableChartboost;
    public int GetChartboostLimitPerDay() => config.chartboostLimitPerDay;
    public int GetAndroidFlurryAdsPriority() => config.androidFlurryAdsPriority;
    public int GetAndroidAdcolonyPriority() => config.androidAdcolonyPriority;
}
