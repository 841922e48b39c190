using Ravix.XML;
using static Torvan.ConfigReads;

namespace Torvan;

/// <summary>
/// Reads "config.xml" into a fresh <see cref="ConfigTables"/>. Sections are recognised by exact name, in any
/// order; unknown sections and elements are skipped. The first error stops the parse and nothing is kept.
/// </summary>
public static class ConfigParser
{
    public const string DocumentName = "config.xml";

    /// <summary>Parses a document text; null with the reason when it does not read or a value is refused.</summary>
    public static ConfigTables? Parse(string? text, out ConfigError? error)
    {
        var root = Root(text, out string readError);
        if (root is null)
        {
            error = new ConfigError(DocumentName, "(document)", "", readError.Length > 0 ? readError : "unreadable");
            return null;
        }
        return Parse(root, out error);
    }

    public static ConfigTables? Parse(XMLNode root, out ConfigError? error)
    {
        var t = new ConfigTables { version = Version(root) };
        try
        {
            bool wheelSeen = false;
            foreach (var section in root.children)
            {
                switch (section.tagName)
                {
                    case "cars": Cars(section, t); break;
                    case "shop": Shop(section, t); break;
                    case "boosts": Boosts(section, t); break;
                    case "special_cars": SpecialCars(section, t); break;
                    case "save_me": SaveMe(section, t); break;
                    case "wheel":
                        if (wheelSeen) throw Fail(section, "", "second \"wheel\" section");
                        wheelSeen = true;
                        Wheel(section, t);
                        break;
                    case "daily_bonus": DailyBonus(section, t); break;
                    case "inapps": Inapps(section, t); break;
                    case "specials": Specials(section, t); break;
                    case "social": Social(section, t); break;
                    case "rank_bar": RankBar(section, t); break;
                    case "level_bonuses": LevelBonuses(section, t); break;
                    case "level_bonuses_alternative": LevelBonusesAlternative(section, t); break;
                    case "cars_update": CarsUpdate(section, t); break;
                    case "advertising": Advertising(section, t); break;
                    case "interstitials": Interstitials(section); break;
                    case "video_ads": VideoAds(section, t); break;
                    case "android_video_ads": AndroidVideoAds(section, t); break;
                    case "general": General(section, t); break;
                    case "police_and_helicopter": PoliceAndHelicopter(section, t); break;
                    case "obstacles": Obstacles(section, t); break;
                    case "traffic": Traffic(section, t); break;
                    case "power_ups": PowerUps(section, t); break;
                    case "car_physics": CarPhysics(section, t); break;
                }
            }
        }
        catch (ConfigParseException e)
        {
            error = new ConfigError(DocumentName, e.Element, e.Attribute, e.Reason);
            return null;
        }
        error = null;
        return t;
    }

    private static PriceData.CurrencyType CoinsWhen(string text) =>
        text == "coins" ? PriceData.CurrencyType.FirstCurrency : PriceData.CurrencyType.SecondCurrency;

    private static int IntFromText(XMLNode n, string name, string defText)
    {
        string v = Text(n, name, defText);
        if (int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int i)) return i;
        throw Fail(n, name, "not a whole number");
    }

    // ---- catalogue ----

    private static void Cars(XMLNode section, ConfigTables t)
    {
        foreach (var c in section.children)
        {
            var id = RequiredEnum<TorvanGameplay.CarId>(c, "id");
            var d = new PlayerExternalData
            {
                minAcceleration = RequiredInt(c, "min_acceleration"),
                maxAcceleration = RequiredInt(c, "max_acceleration"),
                minMaxSpeed = RequiredInt(c, "min_speed"),
                maxMaxSpeed = RequiredInt(c, "max_speed"),
                minResistance = RequiredInt(c, "min_resistance"),
                maxResistance = RequiredInt(c, "max_resistance"),
                minTurboSpeed = RequiredInt(c, "min_turbospeed"),
                maxTurboSpeed = RequiredInt(c, "max_turbospeed"),
                buyCost = RequiredInt(c, "buyCost"),
                buyCurrency = CoinsWhen(Text(c, "currencyBuyType", "")),
                lockedByDaily = IntOr(c, "lockedByDaily", 0),
                unlockAtLevel = IntOr(c, "unlock_xp_level", -1),
                alternativeCost = IntFromText(c, "alternativeCost", "-1"),
                alternativeBuyCurrency = CoinsWhen(Text(c, "alternativeCurrencyType", "coins")),
                upgradeCurrency = PriceData.CurrencyType.FirstCurrency,
            };
            d.locked = d.buyCost > 0;
            AddUnique(t.carsData, id, d, c, "id");
        }
    }

    private static void Shop(XMLNode section, ConfigTables t)
    {
        foreach (var child in section.children)
        {
            List<int[]> list;
            int flag;
            switch (child.tagName)
            {
                case "coins": list = t.shopCoinsData; flag = 2; break;
                case "diamonds": list = t.shopDiamondsData; flag = 1; break;
                case "fuel": list = t.shopFuelData; flag = 0; break;
                default: continue;
            }
            bool show = Int(child, "show_perc") == 1;
            foreach (var item in child.children)
            {
                list.Add(new[] { RequiredInt(item, "quantity"), RequiredInt(item, "price") });
                t.showShopPerc[flag] = show;
            }
        }
    }

    private static void Boosts(XMLNode section, ConfigTables t)
    {
        foreach (var b in section.children)
        {
            var kind = ParseEnum<TorvanBooster.BoosterType>(b, "(element name)", b.tagName);
            float v = b.HasAttribute("value") ? Float(b, "value") : Float(b, "multiplier");
            AddUnique(t.boostsData, kind, v, b, "(element name)");
        }
    }

    private static void SpecialCars(XMLNode section, ConfigTables t)
    {
        foreach (var c in section.children)
        {
            if (c.tagName == "General")
            {
                t.specialCarsData = new Dictionary<string, float>(StringComparer.Ordinal)
                {
                    ["duration"] = Float(c, "duration"),
                    ["delta_time"] = Float(c, "delta_time"),
                    ["boost_duration"] = Float(c, "boost_duration"),
                    ["force_spawn_counter"] = FloatOr(c, "force_spawn_counter", 3f),
                };
                continue;
            }
            int level = RequiredInt(c, "unlock_xp_level");
            int price = RequiredInt(c, "price");
            int alternative = IntFromText(c, "alternativeCost", "-1");
            float multiplier = Float(c, "multiplier");
            t.specialCarsLocks.Add(level > 0 ? 1 : 0);
            t.specialCarsXPLevels.Add(level);
            t.specialCarsPrices.Add(price);
            t.alternativeSpecialCarsPrices.Add(alternative);
            t.specialCarsUpgrades.Add(multiplier);
        }
    }

    private static void SaveMe(XMLNode section, ConfigTables t)
    {
        foreach (var c in section.children)
        {
            switch (c.tagName)
            {
                case "Duration": t.saveMePopupDuration = Float(c, "seconds"); break;
                case "Cost": t.saveMePopupCost = FloatList(c, "diamonds"); break;
                default:
                    var kind = ParseEnum<UISaveMePopup.SaveMeButtonType>(c, "(element name)", c.tagName);
                    AddUnique(t.saveMeData, kind, new[] { Float(c, "multiplier"), Float(c, "upgrade"), Float(c, "seconds") }, c, "(element name)");
                    break;
            }
        }
    }

    private static void Wheel(XMLNode section, ConfigTables t)
    {
        foreach (var level in Enum.GetNames<WheelItem.Level>())
            AddUnique(t.wheelData, level, new List<WheelItem>(), section, "");
        t.wheelDataPercentages = new[] { -1f, -1f, -1f };
        t.wheelDataQuantities = new[] { -1, -1, -1 };
        foreach (var c in section.children)
        {
            switch (c.tagName)
            {
                case "extra_spin":
                    t.extraSpinQuantity = Int(c, "quantity");
                    t.extraSpinCost = Int(c, "cost");
                    break;
                case "near_win":
                    t.nearMissPercentage = Float(c, "perc");
                    break;
                case "cheap":
                case "medium":
                case "rich":
                    var level = Enum.Parse<WheelItem.Level>(c.tagName);
                    t.wheelDataPercentages[(int)level] = Float(c, "perc");
                    t.wheelDataQuantities[(int)level] = Int(c, "quantity");
                    var list = t.wheelData[c.tagName];
                    foreach (var prize in c.children)
                        list.Add(new WheelItem(RequiredEnum<UIWheelItem.WheelItem>(prize, "type"), RequiredInt(prize, "quantity"), level));
                    break;
            }
        }
    }

    private static TorvanDailyBonusManager.DailyBonusData Reward(XMLNode n) =>
        new(RequiredEnum<TorvanDailyBonusManager.DailyBonus>(n, "type"), Int(n, "quantity"));

    private static void DailyBonus(XMLNode section, ConfigTables t)
    {
        foreach (var c in section.children)
        {
            switch (c.tagName)
            {
                case "rewards":
                    foreach (var r in c.children) t.dailyBonusMisteryRewards.Add(Reward(r));
                    break;
                case "recover_streak":
                    t.recoverStreakCost = Int(c, "cost");
                    break;
                default:
                    var type = RequiredEnum<TorvanDailyBonusManager.DailyBonus>(c, "type");
                    List<TorvanDailyBonusManager.DailyBonusData>? candidates = null;
                    if (type == TorvanDailyBonusManager.DailyBonus.Mistery)
                    {
                        candidates = new List<TorvanDailyBonusManager.DailyBonusData>();
                        foreach (var r in c.children) candidates.Add(Reward(r));
                    }
                    var data = new TorvanDailyBonusManager.DailyBonusData(type, Int(c, "quantity"), candidates);
                    AddUnique(t.dailyBonusDatas, Int(c, "bonusId"), data, c, "bonusId");
                    break;
            }
        }
    }

    private static void Inapps(XMLNode section, ConfigTables t)
    {
        foreach (var c in section.children)
            AddUnique(t.inappDollarPricesByProductId, RequiredText(c, "product_id"), Float(c, "price"), c, "product_id");
    }

    private static void Specials(XMLNode section, ConfigTables t)
    {
        foreach (var c in section.children)
        {
            var type = ParseEnum<UICurrencyPopup.ShopPopupTypes>(c, "(element name)", c.tagName);
            var offers = new UICurrencyPopup.ShopOffers(type);
            foreach (var o in c.children)
            {
                if (o.tagName == "popular") offers.specialOffers.Add(RequiredInt(o, "id"));
                else if (o.tagName == "best") offers.bestOffers.Add(RequiredInt(o, "id"));
            }
            AddUnique(t.offersData, type, offers, c, "(element name)");
        }
    }

    private static void Social(XMLNode section, ConfigTables t)
    {
        foreach (var c in section.children)
        {
            switch (c.tagName)
            {
                case "gifts":
                    t.resetGiftAfterDays = Int(c, "reset_after_days");
                    t.maxGifts = Int(c, "max_gifts");
                    break;
                case "invites":
                    t.resetInvitesAfterDays = Int(c, "reset_after_days");
                    t.maxInvites = Int(c, "max_invites");
                    t.diamondsReward = Int(c, "reward_diamonds");
                    break;
                case "fbadvise":
                    t.fbAdviseDurationIngame = Float(c, "ingame_advise_duration");
                    break;
            }
        }
    }

    private static readonly string[] ConsumableKeys =
    {
        "level_interval", "gems_quantitiy_init", "gems_quantitiy_mult", "coins_quantitiy_init", "coins_quantitiy_mult",
        "fuel_quantitiy_init", "fuel_quantitiy_mult", "spins_quantitiy_init", "spins_quantitiy_mult",
    };

    private static void RankBar(XMLNode section, ConfigTables t)
    {
        foreach (var c in section.children)
        {
            if (c.tagName == "level_up_reward")
            {
                t.levelUpRewardDictionary = new Dictionary<string, int>(StringComparer.Ordinal)
                {
                    ["first_time"] = Int(c, "first_time"),
                    ["increase"] = Int(c, "increase"),
                    ["increase_every_levels"] = Int(c, "increase_every_levels"),
                };
            }
            else if (c.tagName == "consumable_bonuses")
            {
                var d = new Dictionary<string, float>(StringComparer.Ordinal);
                foreach (var k in ConsumableKeys) d[k] = Float(c, k);
                t.consumableBonusesDictionary = d;
            }
        }
    }

    private static TorvanConsumableBonusManager.ConsumableBonus Bonus(XMLNode c) =>
        new(RequiredEnum<TorvanConsumableBonusManager.ConsumableType>(c, "type"), Int(c, "quantity"), Int(c, "level"), -1);

    private static void LevelBonuses(XMLNode section, ConfigTables t)
    {
        var list = new List<TorvanConsumableBonusManager.ConsumableBonus>();
        foreach (var c in section.children) list.Add(Bonus(c));
        t.levelBonusesList = list;
    }

    private static void LevelBonusesAlternative(XMLNode section, ConfigTables t)
    {
        var d = new Dictionary<int, TorvanConsumableBonusManager.ConsumableBonus>();
        foreach (var c in section.children)
        {
            var b = Bonus(c);
            AddUnique(d, b.level, b, c, "level");
        }
        t.levelBonusesAlternativedictionary = d;
    }

    private static void CarsUpdate(XMLNode section, ConfigTables t)
    {
        foreach (var c in section.children)
        {
            string id = RequiredText(c, "id");
            var m = new TorvanDataLoader.CarsUpgradesMultipliers(
                Float(c, "acceleration"), Float(c, "max_speed"), Float(c, "resistance"), Float(c, "turbo_speed"));
            AddUnique(t.carsUpgradesMultipliers, id, m, c, "id");
            if (c.HasAttribute("discount")) AddUnique(t.carsUpgradesDiscount, id, Float(c, "discount"), c, "id");
        }
    }

    // ---- advert settings ----

    private static void Advertising(XMLNode section, ConfigTables t)
    {
        foreach (var c in section.children)
        {
            if (c.tagName == "chartboost_is_enabled") t.enableChartboost = Text(c, "value", "false") == "true";
            else if (c.tagName == "chartboost_limit_per_day") t.chartboostLimitPerDay = Int(c, "value");
        }
    }

    private static void Interstitials(XMLNode section)
    {
        // Read for their form only; nothing in the game uses them.
        Bool(section, "interstitials_are_enabled", false);
        IntOr(section, "num_sessions_to_skip", 2);
        IntOr(section, "max_per_session", 5);
        IntOr(section, "max_per_day", 5);
        foreach (var c in section.children)
        {
            Text(c, "id", "");
            Bool(c, "enabled", false);
        }
    }

    private static void VideoAds(XMLNode s, ConfigTables t)
    {
        t.videoAds = new VideoAdsSettings(
            Bool(s, "video_ads_are_enabled", false),
            IntOr(s, "coins_reward_for_video", 100),
            IntOr(s, "max_videos_per_day", 5),
            IntOr(s, "max_booster_videos_per_day", 3),
            IntOr(s, "max_freefuel_videos_per_day", 3),
            IntOr(s, "max_freesaveme_videos_per_day", 3));
    }

    private static void AndroidVideoAds(XMLNode section, ConfigTables t)
    {
        foreach (var c in section.children)
        {
            if (c.tagName == "flurry_ads_priority") t.androidFlurryAdsPriority = IntOr(c, "value", 2);
            else if (c.tagName == "adcolony_priority") t.androidAdcolonyPriority = IntOr(c, "value", 1);
        }
    }

    // ---- general ----

    private static void Camera(XMLNode c, float[] target)
    {
        target[0] = Float(c, "active");
        target[1] = Float(c, "enter_speed");
        target[2] = Float(c, "exit_speed");
    }

    private static void General(XMLNode section, ConfigTables t)
    {
        foreach (var c in section.children)
        {
            switch (c.tagName)
            {
                case "tiers_count": t.tiersCount = IntOr(c, "value", 4); break;
                case "max_player_level": t.maxPlayerLevel = IntOr(c, "value", -1); break;
                case "mission_related_modifications":
                    t.missionsModificationsDictionary = new Dictionary<string, float>(StringComparer.Ordinal)
                    {
                        ["helicopter_distance_multiplier"] = Float(c, "helicopter_distance_multiplier"),
                        ["police_distance_multiplier"] = Float(c, "police_distance_multiplier"),
                    };
                    break;
                case "mission_reward":
                    t.missionsRewardDictionary = new Dictionary<string, float>(StringComparer.Ordinal)
                    {
                        ["base_value"] = Float(c, "base_value"),
                        ["increase_per_level"] = Float(c, "increase_per_level"),
                        ["meters_multiplier"] = Float(c, "meters_multiplier"),
                        ["diamonds"] = Float(c, "diamonds"),
                        ["diamond_perc"] = Float(c, "diamond_perc"),
                    };
                    break;
                case "skip_mission_popup":
                    t.skipMissionPopupDictionary = new Dictionary<string, int>(StringComparer.Ordinal)
                    {
                        ["first_time"] = Int(c, "first_time"),
                        ["shown_every"] = Int(c, "shown_every"),
                        ["diamonds_to_skip_multiplier"] = Int(c, "diamonds_to_skip_multiplier"),
                    };
                    break;
                case "percentage_force_special_vehicle": t.percentageForceSpecialVehicle = Float(c, "value"); break;
                case "initial_currencies":
                    t.initDiamonds = Int(c, "diamonds");
                    t.initCoins = Int(c, "coins");
                    break;
                case "special_cameras":
                    foreach (var cam in c.children)
                    {
                        if (cam.tagName == "slideshow") Camera(cam, t.slideshowData);
                        else if (cam.tagName == "turbo") Camera(cam, t.turboCameraData);
                        else if (cam.tagName == "final") Camera(cam, t.finalCameraData);
                    }
                    break;
                case "collision_protection_time": t.protectFromCollisionTime = Float(c, "value"); break;
                case "visible_fuel": t.fuelVisibleInBar = Int(c, "value"); break;
                case "time_to_wait_to_trucks_advise": t.timeToWaitToShowTrucksAdvise = Int(c, "value"); break;
                case "time_to_wait_to_reach_rank": t.timeToWaitToShowReachRank = Int(c, "value"); break;
                case "fuel_freeze":
                    t.fuelFreezeDuration = Float(c, "duration_hours");
                    t.fuelFreezeNotificationAdvance = Float(c, "notification_advance_seconds");
                    break;
                case "fuel_refill": t.fuelSingleRefillTime = Float(c, "duration_minutes"); break;
                case "slipstreamReward":
                    t.slipstreamBase = Float(c, "base");
                    t.slipstreamStep = Float(c, "step");
                    t.slipstreamExponent = Float(c, "exponent");
                    break;
                case "opponent_crash":
                    t.crashNormal = Int(c, "normal");
                    t.crashSpecialVehicle = Int(c, "special");
                    break;
                case "helicopter_cone":
                    t.helicopterCoins = Float(c, "coins_for_delta");
                    t.helicopterCoinsDeltaTime = Float(c, "delta_time");
                    break;
                case "missions_xp": t.missionsXPIncrement = Int(c, "increment"); break;
                case "missions_cost": t.missionsCostIncrement = Int(c, "increment"); break;
                case "turbo_duration": t.turboDuration = Float(c, "seconds"); break;
                case "slipstream": Slipstream(c, t); break;
                case "slipstream_from_truck_duration": t.slipstreamEffectDuration = Float(c, "seconds"); break;
                case "weekly_challemge_reward": t.weeklyChallengeReward = Int(c, "quantity"); break;
                case "first_fuel_gift":
                    t.firstFuelGift = Int(c, "quantity");
                    t.firstFuelGiftEnabled = Int(c, "enabled");
                    break;
                case "tiers_xp_threshold":
                    t.tiersXPThreshold = FloatList(c, "value");
                    t.tiersBuyFor = FloatList(c, "buy_for");
                    break;
                case "tiers_price":
                    t.tiersPrices = FloatList(c, "value");
                    t.tiersCurrencies = CurrencyList(c, "currency");
                    break;
                case "tiers_coming_soon": t.tiersComingSoon = BoolList(c, "value"); break;
                case "avg_coins_per_run": t.avgCoinsPerRun = Int(c, "value"); break;
                case "avg_xp_per_run": t.avgXPPerRun = Int(c, "value"); break;
                case "show_fps": t.fpsIsEnabled = Text(c, "value", "false") == "true"; break;
                case "num_scores_offgame_ranks": t.numScoresOffgameRanks = IntOr(c, "value", 50); break;
                case "num_scores_ingame_ranks": t.numScoresIngameRanks = IntOr(c, "value", 100); break;
                case "facebook_page_link": t.facebookPageLink = Text(c, "value", TorvanDataLoader.DefaultSocialPageLink); break;
                case "facebook_login":
                    t.facebookLoginReward = FloatList(c, "value");
                    t.facebookLoginRewardAfter = Int(c, "with_reward_appear_after");
                    t.facebookPageCurrency = CurrencyList(c, "type");
                    t.facebookInitialCounter = Int(c, "initial_counter");
                    t.facebookDeltaCounter = Int(c, "delta_counter");
                    t.facebookMaxTimesShown = Int(c, "max_times_shown");
                    t.facebookDiamondsForInvite = Int(c, "diamonds_for_invite");
                    break;
                case "facebook_logged_popup":
                    t.facebookLoggedPopupData = new Dictionary<string, float>(StringComparer.Ordinal)
                    {
                        ["days"] = Float(c, "days"),
                        ["minutes"] = Float(c, "minutes"),
                        ["friends"] = Float(c, "friends"),
                    };
                    break;
                case "popup_store":
                    t.popupStoreFrequency = Int(c, "frequency");
                    t.popupStoreMaxForSession = Int(c, "max_for_session");
                    break;
                case "checkpoints":
                    t.checkpointDistance = Int(c, "distance");
                    t.checkpointTimes = FloatList(c, "time_list");
                    t.checkpointTimeData = new Dictionary<string, float>(StringComparer.Ordinal)
                    {
                        ["init_time"] = Float(c, "init_time"),
                        ["decrease_time"] = Float(c, "decrease_time"),
                        ["min_time"] = Float(c, "min_time"),
                    };
                    break;
            }
        }
    }

    private static void Slipstream(XMLNode c, ConfigTables t)
    {
        if (++t.slipstreamElements > 1) throw Fail(c, "", "second \"slipstream\" element");
        t.slipstreamData["duration"] = Float(c, "duration");
        t.slipstreamData["distance"] = Float(c, "distance");
        foreach (var key in new[] { "wait_for_activation", "acceleration", "deltaSpeed" })
            if (c.HasAttribute(key)) t.slipstreamData[key] = Float(c, key);
        if (c.HasAttribute("acceleration_list"))
            t.slipstreamAdvancedData = new List<float[]> { FloatList(c, "acceleration_list"), FloatList(c, "deltaSpeed_list") };
    }

    // ---- run ----

    private static void PoliceAndHelicopter(XMLNode section, ConfigTables t)
    {
        foreach (var c in section.children)
        {
            switch (c.tagName)
            {
                case "general": t.enemiesMinDistanceFromCheckpoint = Int(c, "min_distance_from_checkpoint"); break;
                case "police":
                    if (c.HasAttribute("percentage")) t.policeSpawnPercentage = Float(c, "percentage");
                    var police = new Dictionary<string, float[]>(StringComparer.Ordinal);
                    foreach (var p in c.children)
                        AddUnique(police, p.tagName, new[] { Float(p, "min_spawn_distance"), Float(p, "max_spawn_distance"), Float(p, "percentage") }, p, "(element name)");
                    t.policeSpawnData = police;
                    break;
                case "helicopter":
                    var heli = new Dictionary<string, float[]>(StringComparer.Ordinal);
                    foreach (var h in c.children)
                        AddUnique(heli, h.tagName, new[] { Float(h, "min_spawn_distance"), Float(h, "max_spawn_distance") }, h, "(element name)");
                    t.helicopterSpawnData = heli;
                    break;
            }
        }
    }

    private static Dictionary<string, float> IntTable(XMLNode c, params string[] keys)
    {
        var d = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var k in keys) d[k] = Int(c, k);
        return d;
    }

    private static void Obstacles(XMLNode section, ConfigTables t)
    {
        foreach (var c in section.children)
        {
            if (c.tagName == "road_works")
                t.roadWorksData = IntTable(c, "min_duration", "max_duration", "min_distance", "max_distance");
            else if (c.tagName == "central_mud")
                t.centralMudData = IntTable(c, "min_duration", "max_duration", "min_hole_duration", "max_hole_duration");
        }
    }

    private static readonly string[] InitKeys = { "start_min_spawn_distance", "start_max_spawn_distance", "end_min_spawn_distance", "end_max_spawn_distance" };
    private static readonly string[] LimitKeys = { "max_start_min_spawn_distance", "max_start_max_spawn_distance", "max_end_min_spawn_distance", "max_end_max_spawn_distance" };
    private static readonly string[] IncrementKeys = { "delta_start_min_spawn_distance", "delta_start_max_spawn_distance", "delta_end_min_spawn_distance", "delta_end_max_spawn_distance" };

    private static void Traffic(XMLNode section, ConfigTables t)
    {
        var blocks = new List<KeyValuePair<string, TrafficBlock>>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in section.children)
        {
            string key = c.HasAttribute("range") ? "data" + c.GetAttributeAsString("range") : "data";
            if (key.Length > 4 && !int.TryParse(key.AsSpan(4), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _))
                throw Fail(c, "range", "not a whole number");
            if (!keys.Add(key)) throw Fail(c, "range", "repeated traffic block \"" + key + "\"");
            var block = new TrafficBlock();
            foreach (var part in c.children)
            {
                switch (part.tagName)
                {
                    case "initial_values": foreach (var k in InitKeys) block.init[k] = Float(part, k); break;
                    case "limit_values": foreach (var k in LimitKeys) block.limit[k] = Float(part, k); break;
                    case "increments": foreach (var k in IncrementKeys) block.increment[k] = Float(part, k); break;
                }
            }
            blocks.Add(new KeyValuePair<string, TrafficBlock>(key, block));
        }
        t.trafficData = blocks;
    }

    private static void PowerUps(XMLNode section, ConfigTables t)
    {
        var d = new Dictionary<string, Dictionary<string, float>>(StringComparer.Ordinal);
        foreach (var c in section.children)
        {
            var values = new Dictionary<string, float>(StringComparer.Ordinal);
            foreach (var k in InitKeys) values[k] = Float(c, k);
            AddUnique(d, c.tagName, values, c, "(element name)");
        }
        t.powerUpsData = d;
    }

    private static void CarPhysics(XMLNode section, ConfigTables t)
    {
        foreach (var c in section.children)
        {
            if (c.tagName == "opponent")
            {
                var o = new OpponentKinematics.PhysicParameters(
                    Float(c, "acceleration"), Float(c, "max_speed"), Float(c, "max_speed_wrong_direction"), Float(c, "side_acceleration"));
                AddUnique(t.opponentPhysicParameters, c.tagName, o, c, "(element name)");
                continue;
            }
            var p = new PlayerKinematics.PhysicParameters(
                FloatList(c, "acceleration"), FloatList(c, "max_speed"), FloatList(c, "resistance"), FloatList(c, "turbo_speed"),
                Float(c, "side_acceleration"), Float(c, "limitMaxSpeed"));
            AddUnique(t.playerPhysicParameters, c.tagName, p, c, "(element name)");
            if (c.HasAttribute("speedReductionPerHit")) t.speedReductionPerHit = Float(c, "speedReductionPerHit");
        }
    }
}
