/*
 * Maps the elements of the "general" section to fields of ConfigTables. GeneralElements builds the
 * lookup once, when Sections is initialised, and ByElement then runs the matching lambda for each
 * child it finds. Simple settings are assigned in place, groups of numbers become dictionaries
 * through Table, and cameras and slipstream have methods of their own. A repeated element
 * overwrites what the earlier one assigned, except "slipstream", which is refused the second time.
 */
using Ravix.XML;
using static Torvan.ConfigReads;

namespace Torvan;

// The "general" section: one element per setting of the game's economy, cameras, timers and social links.
public static partial class ConfigParser
{
    /// <summary>
    /// Keys are compared ordinally, so case and spelling must match the document exactly,
    /// "weekly_challemge_reward" included. An element without a row here is skipped silently,
    /// because this section is given no fallback reader.
    /// </summary>
    private static Dictionary<string, Reader> GeneralElements() => new(StringComparer.Ordinal)
    {
        ["tiers_count"] = (c, t) => t.tiersCount = IntOr(c, "value", 4),
        ["max_player_level"] = (c, t) => t.maxPlayerLevel = IntOr(c, "value", -1),
        ["mission_related_modifications"] = (c, t) =>
            t.missionsModificationsDictionary = Table(c, Float, "helicopter_distance_multiplier", "police_distance_multiplier"),
        ["mission_reward"] = (c, t) =>
            t.missionsRewardDictionary = Table(c, Float, "base_value", "increase_per_level", "meters_multiplier", "diamonds", "diamond_perc"),
        ["skip_mission_popup"] = (c, t) =>
            t.skipMissionPopupDictionary = Table(c, Int, "first_time", "shown_every", "diamonds_to_skip_multiplier"),
        ["percentage_force_special_vehicle"] = (c, t) => t.percentageForceSpecialVehicle = Float(c, "value"),
        ["initial_currencies"] = (c, t) =>
        {
            t.initDiamonds = Int(c, "diamonds");
            t.initCoins = Int(c, "coins");
        },
        ["special_cameras"] = ByElement(CameraElements()),
        ["collision_protection_time"] = (c, t) => t.protectFromCollisionTime = Float(c, "value"),
        ["visible_fuel"] = (c, t) => t.fuelVisibleInBar = Int(c, "value"),
        ["time_to_wait_to_trucks_advise"] = (c, t) => t.timeToWaitToShowTrucksAdvise = Int(c, "value"),
        ["time_to_wait_to_reach_rank"] = (c, t) => t.timeToWaitToShowReachRank = Int(c, "value"),
        ["fuel_freeze"] = (c, t) =>
        {
            // The values are stored in the units of their attributes with no conversion:
            // duration_hours of 2 is kept as 2, not 7200, while the notification advance beside it
            // is in seconds.
            t.fuelFreezeDuration = Float(c, "duration_hours");
            t.fuelFreezeNotificationAdvance = Float(c, "notification_advance_seconds");
        },
        ["fuel_refill"] = (c, t) => t.fuelSingleRefillTime = Float(c, "duration_minutes"),
        ["slipstreamReward"] = (c, t) =>
        {
            t.slipstreamBase = Float(c, "base");
            t.slipstreamStep = Float(c, "step");
            t.slipstreamExponent = Float(c, "exponent");
        },
        ["opponent_crash"] = (c, t) =>
        {
            t.crashNormal = Int(c, "normal");
            t.crashSpecialVehicle = Int(c, "special");
        },
        ["helicopter_cone"] = (c, t) =>
        {
            t.helicopterCoins = Float(c, "coins_for_delta");
            t.helicopterCoinsDeltaTime = Float(c, "delta_time");
        },
        ["missions_xp"] = (c, t) => t.missionsXPIncrement = Int(c, "increment"),
        ["missions_cost"] = (c, t) => t.missionsCostIncrement = Int(c, "increment"),
        ["turbo_duration"] = (c, t) => t.turboDuration = Float(c, "seconds"),
        ["slipstream"] = Slipstream,
        ["slipstream_from_truck_duration"] = (c, t) => t.slipstreamEffectDuration = Float(c, "seconds"),
        ["weekly_challemge_reward"] = (c, t) => t.weeklyChallengeReward = Int(c, "quantity"),
        ["first_fuel_gift"] = (c, t) =>
        {
            t.firstFuelGift = Int(c, "quantity");
            // Kept as the number read, not turned into a bool.
            t.firstFuelGiftEnabled = Int(c, "enabled");
        },
        ["tiers_xp_threshold"] = (c, t) =>
        {
            // Both lists come from the one element, so a repeated "tiers_xp_threshold" replaces
            // thresholds and buy-for values together.
            t.tiersXPThreshold = FloatList(c, "value");
            t.tiersBuyFor = FloatList(c, "buy_for");
        },
        ["tiers_price"] = (c, t) =>
        {
            // Prices and currencies are separate arrays filled from two attributes of the same
            // element.
            t.tiersPrices = FloatList(c, "value");
            t.tiersCurrencies = CurrencyList(c, "currency");
        },
        ["tiers_coming_soon"] = (c, t) => t.tiersComingSoon = BoolList(c, "value"),
        ["avg_coins_per_run"] = (c, t) => t.avgCoinsPerRun = Int(c, "value"),
        ["avg_xp_per_run"] = (c, t) => t.avgXPPerRun = Int(c, "value"),
        ["show_fps"] = (c, t) => t.fpsIsEnabled = Text(c, "value", "false") == "true",
        ["num_scores_offgame_ranks"] = (c, t) => t.numScoresOffgameRanks = IntOr(c, "value", 50),
        ["num_scores_ingame_ranks"] = (c, t) => t.numScoresIngameRanks = IntOr(c, "value", 100),
        ["facebook_page_link"] = (c, t) => t.facebookPageLink = Text(c, "value", TorvanDataLoader.DefaultSocialPageLink),
        ["facebook_login"] = (c, t) =>
        {
            // The reward amounts and their currencies, read below from "type", are both lists; the
            // remaining settings of this element are single whole numbers.
            t.facebookLoginReward = FloatList(c, "value");
            t.facebookLoginRewardAfter = Int(c, "with_reward_appear_after");
            t.facebookPageCurrency = CurrencyList(c, "type");
            t.facebookInitialCounter = Int(c, "initial_counter");
            t.facebookDeltaCounter = Int(c, "delta_counter");
            t.facebookMaxTimesShown = Int(c, "max_times_shown");
            t.facebookDiamondsForInvite = Int(c, "diamonds_for_invite");
        },
        ["facebook_logged_popup"] = (c, t) => t.facebookLoggedPopupData = Table(c, Float, "days", "minutes", "friends"),
        ["popup_store"] = (c, t) =>
        {
            t.popupStoreFrequency = Int(c, "frequency");
            t.popupStoreMaxForSession = Int(c, "max_for_session");
        },
        ["checkpoints"] = (c, t) =>
        {
            t.checkpointDistance = Int(c, "distance");
            // The explicit list of times and the init, decrease and minimum values are both read
            // and stored; nothing here chooses between them.
            t.checkpointTimes = FloatList(c, "time_list");
            t.checkpointTimeData = Table(c, Float, "init_time", "decrease_time", "min_time");
        },
    };

    /// <summary>
    /// Used as a nested ByElement table inside "special_cameras", so a camera of another name is
    /// skipped. The target array is looked up when the lambda runs, which makes it the one
    /// belonging to the tables being filled.
    /// </summary>
    private static Dictionary<string, Reader> CameraElements() => new(StringComparer.Ordinal)
    {
        ["slideshow"] = (c, t) => Camera(c, t.slideshowData),
        ["turbo"] = (c, t) => Camera(c, t.turboCameraData),
        ["final"] = (c, t) => Camera(c, t.finalCameraData),
    };

    /// <summary>
    /// Writes into the caller's array instead of making a new one, so ConfigTables must already
    /// hold an array of at least three slots for each camera.
    /// </summary>
    private static void Camera(XMLNode c, float[] target)
    {
        // The slots are fixed by position: 0 active, 1 enter speed, 2 exit speed. The active flag
        // is stored as a float like the rest.
        target[0] = Float(c, "active");
        target[1] = Float(c, "enter_speed");
        target[2] = Float(c, "exit_speed");
    }

    private static void Slipstream(XMLNode c, ConfigTables t)
    {
        // The count lives in the tables, so it also catches a second element placed in another
        // "general" section. The first element raises it to 1 and passes; the next makes it 2 and
        // stops the parse.
        if (++t.slipstreamElements > 1) throw Fail(c, "", "second \"slipstream\" element");
        t.slipstreamData["duration"] = Float(c, "duration");
        t.slipstreamData["distance"] = Float(c, "distance");
        // These three are optional: a missing attribute leaves whatever slipstreamData already
        // holds under that key.
        foreach (var key in new[] { "wait_for_activation", "acceleration", "deltaSpeed" })
            if (c.HasAttribute(key)) t.slipstreamData[key] = Float(c, key);
        // The presence of acceleration_list alone decides whether both lists are read;
        // deltaSpeed_list without it is ignored. Accelerations go to index 0 and speed deltas to
        // index 1.
        if (c.HasAttribute("acceleration_list"))
            t.slipstreamAdvancedData = new List<float[]> { FloatList(c, "acceleration_list"), FloatList(c, "deltaSpeed_list") };
    }
}
