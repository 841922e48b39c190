/*
 * Decides whether a parsed configuration may be used, by testing a ConfigTables without changing
 * it. Check is the entry point: it calls Run, which goes through the sections in a fixed order and
 * throws at the first value that breaks a rule, either directly or through the helpers Positive,
 * Finite, Length and Keys. Check turns that exception into a ConfigError, so one call reports one
 * failure. Order matters inside Run, because null and presence tests come before the lines that
 * index the same collections.
 */
using System.Globalization;

namespace Torvan;

/// <summary>
/// Value checks on a parsed "config.xml" before the game relies on it: the values that drive loops and fixed
/// indexes are in range, and every entry the game asks for without a fallback is present. Numbers are already
/// finite (the parse refuses anything else).
/// </summary>
public static class ConfigValidator
{
    private const string Doc = ConfigParser.DocumentName;

    public static readonly string[] SpecialCarKeys = { "duration", "delta_time", "boost_duration", "force_spawn_counter" };
    public static readonly string[] CheckpointKeys = { "init_time", "decrease_time", "min_time" };
    public static readonly string[] PoliceKeys = { "one", "three" };
    public static readonly string[] HelicopterKeys = { "one", "two", "three" };
    public static readonly string[] RoadWorksKeys = { "min_duration", "max_duration", "min_distance", "max_distance" };
    public static readonly string[] CentralMudKeys = { "min_duration", "max_duration", "min_hole_duration", "max_hole_duration" };
    /// <summary>
    /// The traffic limit and increment keys are these four names with "max_" or "delta_" in front,
    /// so a change here needs the same change in both lists. Power-ups are checked against this
    /// list as well.
    /// </summary>
    public static readonly string[] SpawnKeys = { "start_min_spawn_distance", "start_max_spawn_distance", "end_min_spawn_distance", "end_max_spawn_distance" };
    public static readonly string[] TrafficLimitKeys = { "max_start_min_spawn_distance", "max_start_max_spawn_distance", "max_end_min_spawn_distance", "max_end_max_spawn_distance" };
    public static readonly string[] TrafficIncrementKeys = { "delta_start_min_spawn_distance", "delta_start_max_spawn_distance", "delta_end_min_spawn_distance", "delta_end_max_spawn_distance" };
    public static readonly string[] PowerUpKinds = { "BonusTurbo", "BonusTime", "BonusMoney", "BonusMagnet", "BonusShield", "BonusMoneyBig" };
    public static readonly string[] PlayerPhysicsKeys = { "player", "special_vehicles" };
    public static readonly string[] SlipstreamKeys = { "duration", "distance" };
    public static readonly string[] FacebookLoggedKeys = { "days", "minutes", "friends" };
    public const int SpecialVehicleCount = 5;
    /// <summary>
    /// Lower bound for the length of the tier arrays, applied even when the document declares fewer
    /// tiers.
    /// </summary>
    public const int TierCount = 4;

    /// <summary>The normal cars of the garage (Europe to muscle, five each).</summary>
    public static IEnumerable<TorvanGameplay.CarId> NormalCars()
    {
        // Steps through the numeric values, so the normal cars must stay consecutive in CarId. A
        // member inserted between the two ends would at once need a car record and an upgrade
        // entry.
        for (var id = TorvanGameplay.CarId.Car_1_europe; id <= TorvanGameplay.CarId.Car_5_muscle; id++) yield return id;
    }

    /// <summary>The first failing check, or null when the document may be used.</summary>
    public static ConfigError? Check(ConfigTables t)
    {
        // Only ConfigParseException becomes a result; any other exception goes on to the caller.
        try
        {
            Run(t);
            return null;
        }
        catch (ConfigParseException e)
        {
            return new ConfigError(Doc, e.Element, e.Attribute, e.Reason);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Bad(...)" and the
    /// compiler knows the path ends there. That is what lets the code after a failed TryGetValue
    /// test use the value as present.
    /// </summary>
    private static ConfigParseException Bad(string element, string attribute, string reason) => new(element, attribute, reason);

    private static void Positive(string element, string attribute, float v)
    {
        // The negated comparison also refuses NaN, for which every comparison is false; "v <= 0f"
        // would let it through.
        if (!(v > 0f)) throw Bad(element, attribute, "must be above 0");
    }

    /// <summary>
    /// Catches absent attributes too: ConfigReads.Float gives NaN when the attribute is not there,
    /// and NaN is not finite.
    /// </summary>
    private static void Finite(string element, string attribute, float v)
    {
        if (!float.IsFinite(v)) throw Bad(element, attribute, "missing or not a number");
    }

    /// <summary>
    /// Tests presence and a minimum length; longer lists pass and the entries themselves are not
    /// examined.
    /// </summary>
    private static void Length<T>(string element, string attribute, T[]? list, int min)
    {
        if (list is null) throw Bad(element, attribute, "missing");
        if (list.Length < min) throw Bad(element, attribute, "needs at least " + min.ToString(CultureInfo.InvariantCulture) + " entries");
    }

    /// <summary>
    /// Requires all the given keys and ignores extra ones. The dictionary comes back as non-null,
    /// so a caller can index the checked keys directly. A missing dictionary is reported with an
    /// empty attribute, which ConfigError leaves out of its text.
    /// </summary>
    private static Dictionary<string, float> Keys(string element, Dictionary<string, float>? d, IEnumerable<string> keys, bool positive)
    {
        if (d is null) throw Bad(element, "", "missing");
        foreach (var k in keys)
        {
            if (!d.TryGetValue(k, out float v)) throw Bad(element, k, "missing");
            if (positive) Positive(element, k, v); else Finite(element, k, v);
        }
        return d;
    }

    private static void Run(ConfigTables t)
    {
        foreach (var id in NormalCars())
        {
            if (!t.carsData.ContainsKey(id)) throw Bad("cars", "id", "no car " + id);
            // The car table is looked up by enum value, the upgrade table by the name of that
            // value.
            if (!t.carsUpgradesMultipliers.TryGetValue(id.ToString(), out var m)) throw Bad("cars_update", "id", "no entry for " + id);
            Finite("cars_update", "acceleration", m.acceleration_mult);
            Finite("cars_update", "max_speed", m.maxSpeed_mult);
            Finite("cars_update", "resistance", m.resistance_mult);
            Finite("cars_update", "turbo_speed", m.turbo_speed_mult);
        }
        foreach (var type in new[] { UICurrencyPopup.ShopPopupTypes.Money, UICurrencyPopup.ShopPopupTypes.Diamonds, UICurrencyPopup.ShopPopupTypes.Fuel, UICurrencyPopup.ShopPopupTypes.FuelFreeze })
            if (!t.offersData.ContainsKey(type)) throw Bad("specials", type.ToString(), "missing");
        // Count serves as the end marker and is excluded, so a type added before it needs an entry
        // in the document.
        for (var b = TorvanBooster.BoosterType.Turbo; b < TorvanBooster.BoosterType.Count; b++)
        {
            if (!t.boostsData.TryGetValue(b, out float v)) throw Bad("boosts", b.ToString(), "missing");
            // Must precede the sign test: NaN < 0 is false, so that test alone would accept an
            // absent number.
            Finite("boosts", b.ToString(), v);
            if (v < 0f) throw Bad("boosts", b.ToString(), "must not be below 0");
        }

        // Keys only asks for finite numbers here; duration alone must also be above 0, and
        // indexing it is valid because Keys has found it.
        var special = Keys("special_cars/General", t.specialCarsData, SpecialCarKeys, positive: false);
        Positive("special_cars/General", "duration", special["duration"]);
        if (t.specialCarsXPLevels.Count < SpecialVehicleCount) throw Bad("special_cars", "", "needs five vehicles");
        foreach (var m in t.specialCarsUpgrades) Finite("special_cars", "multiplier", m);

        // Goes over the enum itself, so a new button type makes a matching entry mandatory.
        foreach (var button in Enum.GetValues<UISaveMePopup.SaveMeButtonType>())
        {
            if (!t.saveMeData.TryGetValue(button, out var v)) throw Bad("save_me", button.ToString(), "missing");
            Finite("save_me/" + button, "multiplier", v[0]);
        }
        Length("save_me/Cost", "diamonds", t.saveMePopupCost, 1);

        // Comes first because the loop below indexes both arrays without further null tests.
        if (t.wheelDataPercentages is null || t.wheelDataQuantities is null) throw Bad("wheel", "", "missing");
        int slots = 0;
        for (int i = 0; i < 3; i++)
        {
            // The level number indexes the two arrays and its name is the key into the prize
            // lists.
            string level = ((WheelItem.Level)i).ToString();
            if (t.wheelDataQuantities[i] < 0) throw Bad("wheel/" + level, "quantity", "missing");
            // A level may have no prizes only if it has no slots. The next test would refuse the
            // same case, so this one is here for the clearer reason.
            if (t.wheelData[level].Count == 0 && t.wheelDataQuantities[i] > 0) throw Bad("wheel/" + level, "", "no prizes");
            // Equality is enough: 3 slots with 3 prizes pass, 3 slots with 2 prizes do not.
            if (t.wheelData[level].Count < t.wheelDataQuantities[i]) throw Bad("wheel/" + level, "quantity", "more slots than prizes");
            foreach (var prize in t.wheelData[level])
                if (prize.quantity < 1) throw Bad("wheel/" + level + "/prize", "quantity", "must be at least 1");
            // The negated comparison refuses negatives and NaN; the second test adds positive
            // infinity.
            if (!(t.wheelDataPercentages[i] >= 0f) || !float.IsFinite(t.wheelDataPercentages[i])) throw Bad("wheel/" + level, "perc", "must be a number of at least 0");
            slots += t.wheelDataQuantities[i];
        }
        // Level quantities of 4, 3 and 1 pass, while 4, 3 and 2 give 9 and are refused.
        if (slots != 8) throw Bad("wheel", "quantity", "level quantities must sum to 8");
        if (!(t.nearMissPercentage >= 0f) || !float.IsFinite(t.nearMissPercentage)) throw Bad("wheel/near_win", "perc", "must be a number of at least 0");
        if (t.extraSpinQuantity < 1) throw Bad("wheel/extra_spin", "quantity", "must be at least 1");
        if (t.extraSpinCost < 0) throw Bad("wheel/extra_spin", "cost", "must be at least 0");

        int days = t.dailyBonusDatas.Count;
        if (days != TorvanDailyBonusManager.MaxDailyBonusDays) throw Bad("daily_bonus", "bonusId", "needs exactly five day records");
        for (int i = 0; i < days; i++)
        {
            // With the count already fixed, finding each id from 0 up proves there are no strays:
            // ids 0, 1, 2, 3, 5 have the right count but fail at 4.
            if (!t.dailyBonusDatas.TryGetValue(i, out var day)) throw Bad("daily_bonus", "bonusId", "ids must run from 0 without gaps");
            if (day.quantity < 1) throw Bad("daily_bonus/day", "quantity", "must be at least 1");
            // Other kinds of day are done after the quantity test; the reward candidates matter
            // for mystery days alone.
            if (day.bonusType != TorvanDailyBonusManager.DailyBonus.Mistery) continue;
            // The pattern refuses a null list and an empty one alike.
            if (day.misteryRewards is not { Count: > 0 } candidates) throw Bad("daily_bonus/day", "type", "a mystery day needs a reward");
            foreach (var c in candidates)
            {
                if (c.bonusType is TorvanDailyBonusManager.DailyBonus.Mistery or TorvanDailyBonusManager.DailyBonus.SpecialCar)
                    throw Bad("daily_bonus/day/reward", "type", "a mystery reward cannot be " + c.bonusType);
                if (c.quantity < 1) throw Bad("daily_bonus/day/reward", "quantity", "must be at least 1");
            }
        }
        if (t.recoverStreakCost < 0) throw Bad("daily_bonus/recover_streak", "cost", "must be at least 0");

        // general
        if (t.tiersCount < 1) throw Bad("general/tiers_count", "value", "must be above 0");
        // A count of 2 still needs 4 entries per array, and a count of 6 needs 6.
        int tiers = Math.Max(TierCount, t.tiersCount);
        Length("general/tiers_xp_threshold", "value", t.tiersXPThreshold, tiers);
        Length("general/tiers_xp_threshold", "buy_for", t.tiersBuyFor, tiers);
        Length("general/tiers_price", "value", t.tiersPrices, tiers);
        Length("general/tiers_price", "currency", t.tiersCurrencies, tiers);
        Length("general/tiers_coming_soon", "value", t.tiersComingSoon, tiers);
        // Also refuses the initial -1, which stands while the distance has not been set.
        if (t.checkpointDistance <= 0) throw Bad("general/checkpoints", "distance", "must be above 0");
        Length("general/checkpoints", "time_list", t.checkpointTimes, 1);
        Keys("general/checkpoints", t.checkpointTimeData, CheckpointKeys, positive: false);
        Positive("general/fuel_refill", "duration_minutes", t.fuelSingleRefillTime);
        Positive("general/turbo_duration", "seconds", t.turboDuration);
        Keys("general/slipstream", t.slipstreamData, SlipstreamKeys, positive: true);
        // The advanced lists are optional, but once present neither may be empty.
        if (t.slipstreamAdvancedData is { } adv)
        {
            Length("general/slipstream", "acceleration_list", adv[0], 1);
            Length("general/slipstream", "deltaSpeed_list", adv[1], 1);
        }
        Keys("general/facebook_logged_popup", t.facebookLoggedPopupData, FacebookLoggedKeys, positive: false);
        if (t.avgCoinsPerRun <= 0) throw Bad("general/avg_coins_per_run", "value", "must be above 0");

        // run sections
        if (t.policeSpawnData is null) throw Bad("police_and_helicopter/police", "", "missing");
        foreach (var k in PoliceKeys)
        {
            if (!t.policeSpawnData.TryGetValue(k, out var v)) throw Bad("police_and_helicopter/police", k, "missing");
            // Both distances must be above 0, while the percentage need only be finite, so 0 is
            // accepted.
            Positive("police/" + k, "min_spawn_distance", v[0]);
            Positive("police/" + k, "max_spawn_distance", v[1]);
            Finite("police/" + k, "percentage", v[2]);
        }
        if (t.helicopterSpawnData is null) throw Bad("police_and_helicopter/helicopter", "", "missing");
        foreach (var k in HelicopterKeys)
        {
            if (!t.helicopterSpawnData.TryGetValue(k, out var v)) throw Bad("police_and_helicopter/helicopter", k, "missing");
            Positive("helicopter/" + k, "min_spawn_distance", v[0]);
            Positive("helicopter/" + k, "max_spawn_distance", v[1]);
        }
        Keys("obstacles/road_works", t.roadWorksData, RoadWorksKeys, positive: true);
        Keys("obstacles/central_mud", t.centralMudData, CentralMudKeys, positive: true);

        bool plain = false;
        foreach (var (key, block) in t.trafficData)
        {
            // The key "data" with nothing after it belongs to the block without a range. It may
            // stand anywhere in the list.
            if (key == "data") plain = true;
            Keys("traffic/" + key + "/initial_values", block.init, SpawnKeys, positive: true);
            Keys("traffic/" + key + "/limit_values", block.limit, TrafficLimitKeys, positive: true);
            Keys("traffic/" + key + "/increments", block.increment, TrafficIncrementKeys, positive: false);
        }
        if (!plain) throw Bad("traffic", "range", "a block without \"range\" is required");
        // Starting at the lowest integer lets a first range of 0 pass.
        int lastRange = int.MinValue;
        foreach (var (key, _) in t.trafficData)
        {
            // The plain key has exactly four characters and no number to compare.
            if (key.Length <= 4) continue;
            // Drops "data" and compares as numbers: "data5" then "data10" gives 5 and 10 and
            // passes, although as text "data10" sorts first. The rest of the key must be a whole
            // number, because Check does not catch what int.Parse throws. Equal ranges are refused
            // as well as falling ones.
            int range = int.Parse(key.AsSpan(4), NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (range <= lastRange) throw Bad("traffic", "range", "ranged blocks must ascend");
            lastRange = range;
        }

        foreach (var kind in PowerUpKinds)
        {
            if (!t.powerUpsData.TryGetValue(kind, out var d)) throw Bad("power_ups", kind, "missing");
            Keys("power_ups/" + kind, d, SpawnKeys, positive: true);
        }

        foreach (var k in PlayerPhysicsKeys)
        {
            if (!t.playerPhysicParameters.TryGetValue(k, out var p)) throw Bad("car_physics", k, "missing");
            string e = "car_physics/" + k;
            // Player acceleration, top speed, resistance and turbo speed are arrays that need two
            // entries or more; the opponent below has single numbers instead.
            Length(e, "acceleration", p.acceleration, 2);
            Length(e, "max_speed", p.maxSpeed, 2);
            Length(e, "resistance", p.resistance, 2);
            Length(e, "turbo_speed", p.turboSpeed, 2);
            Finite(e, "side_acceleration", p.sideAcceleration);
            Positive(e, "limitMaxSpeed", p.limitMaxSpeed);
        }
        if (!t.opponentPhysicParameters.TryGetValue("opponent", out var o)) throw Bad("car_physics", "opponent", "missing");
        Positive("car_physics/opponent", "max_speed", o.maxSpeed);
        Finite("car_physics/opponent", "acceleration", o.acceleration);
        Finite("car_physics/opponent", "max_speed_wrong_direction", o.maxSpeedWrongDirection);
        Finite("car_physics/opponent", "side_acceleration", o.sideAcceleration);
    }
}
