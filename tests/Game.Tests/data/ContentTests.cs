/*
 * Tests the built-in configuration and text documents: they must parse without error lines, pass
 * the validator, answer the lookups that have no fallback, and keep their numbers in the ranges of
 * a fair run. Some tests parse the documents directly through BuiltInTables and BuiltInTexts,
 * while others start a LoaderHost or the main scene and ask the running loader and economy.
 * Missing entries and start-up problems show up as lines in the log, so those tests read Log.Lines
 * or LinesWith after the loading is done. One test also searches the C# sources under src for the
 * text keys that the game asks for.
 */
using System.Text.RegularExpressions;
using Torvan.Content;

namespace Torvan.Tests.Data;

/// <summary>The built-in documents: they parse cleanly, pass the download checks, and hold every text the game asks for.</summary>
public partial class ContentTests
{
    /// <summary>
    /// Parses anew on each call, so tests do not share tables. If the parser gives null, its own
    /// error becomes the failure message.
    /// </summary>
    private static ConfigTables BuiltInTables()
    {
        var t = ConfigParser.Parse(BuiltInData.Configuration, out var error);
        Assert.True(t is not null, error?.ToString());
        return t!;
    }

    [Fact]
    public void TheBuiltInDocumentsAreEmbeddedAndParseWithoutAnErrorLine()
    {
        Assert.Contains(BuiltInData.ConfigurationResource, BuiltInData.Names);
        Assert.Contains(BuiltInData.LocalizationResource, BuiltInData.Names);
        var version = BuiltInData.Version.Trim();
        Assert.Matches("^[0-9A-Za-z.]{1,16}$", version);
        // In a .NET regex, $ also matches just before a final line break, so the pattern alone
        // does not rule one out.
        Assert.DoesNotContain('\n', version);

        using var h = new LoaderHost(withEconomy: true);
        var loader = TorvanDataLoader.Instance!;
        Assert.Equal("built-in", loader.ConfigurationSource);
        Assert.Equal("built-in", loader.LocalizationSource);
        Assert.Equal(1, loader.Tables.version);
        Assert.Equal(1, loader.Texts.version);
        // Comes after Tables and Texts have been read, so complaints made while loading are
        // already in the log.
        Assert.DoesNotContain(Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) || l.Contains("XML:", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBuiltInConfigurationPassesTheDownloadChecks()
    {
        // Null is the passing answer here and in ValidateArchive; anything else describes what was
        // refused.
        Assert.Null(ConfigValidator.Check(BuiltInTables()));
        using var host = new HeadlessHost();
        Assert.Null(TorvanDataLoader.ValidateArchive(Docs.Archive(2, 2)));
    }

    [Fact]
    public void EveryLookupWithoutAFallbackAnswersForEveryKeyTheGameAsks()
    {
        using var h = new LoaderHost();
        var l = TorvanDataLoader.Instance!;
        // The results of all these lookups are dropped. A missing entry writes a log line, and the
        // assert at the end looks for such lines, so one run reports the gaps of every table
        // together.
        foreach (var car in ConfigValidator.NormalCars())
        {
            l.GetPlayerData(car);
            l.GetCarUpgradeMultiplierData(car.ToString());
        }
        // None is left out; any other popup type added to the enum needs offers in the
        // configuration for this test to pass.
        foreach (var t in Enum.GetValues<UICurrencyPopup.ShopPopupTypes>().Where(t => t != UICurrencyPopup.ShopPopupTypes.None)) l.GetOffersData(t);
        // Count closes the enum and is no booster, so the loop stops before it; values below Turbo
        // are not asked for.
        for (var b = TorvanBooster.BoosterType.Turbo; b < TorvanBooster.BoosterType.Count; b++) l.GetBoostPrice(b);
        foreach (var k in ConfigValidator.SpecialCarKeys) l.GetSpecialCarData(k);
        foreach (var s in Enum.GetValues<UISaveMePopup.SaveMeButtonType>()) l.GetSaveMeData(s);
        foreach (var level in new[] { "cheap", "medium", "rich" }) l.GetWheelData(level);
        for (int i = 0; i < 3; i++) { l.GetWheelDataPercentage(i); l.GetWheelDataQuantities(i); }
        // This bound and the next come from the loader, so the loops follow however many bonuses
        // are configured.
        for (int i = 0; i < l.GetActiveDailyBonusesNumber(); i++) l.GetBonusDataById(i);
        for (int i = 0; i < l.GetLevelBonusCount(); i++) l.GetLevelBonus(i);
        foreach (var k in ConfigValidator.FacebookLoggedKeys) l.GetFacebookLoggedPopupData(k);
        // These keys may be absent: the guard passes over a missing one, so it is not logged as a
        // missing entry.
        foreach (var k in new[] { "duration", "distance", "wait_for_activation", "acceleration", "deltaSpeed" })
            if (l.HasSlipstreamData(k)) l.GetSlipstreamData(k);
        // Held first because the two lists below are read without a guard.
        Assert.True(l.SlipstreamAdvancedDataValid());
        l.GetSlipstreamAdvancedData("acceleration_list");
        l.GetSlipstreamAdvancedData("deltaSpeed_list");
        foreach (var k in ConfigValidator.CheckpointKeys) l.GetCheckpointData(k);
        foreach (var k in ConfigValidator.HelicopterKeys) l.GetHelicopterData(k);
        foreach (var k in ConfigValidator.PoliceKeys) l.GetPoliceData(k);
        foreach (var k in ConfigValidator.RoadWorksKeys) l.GetRoadworksData(k);
        foreach (var k in ConfigValidator.CentralMudKeys) l.GetCentralMudData(k);
        // Traffic is looked up by level, so it is sampled at low, neighbouring and high ones; an
        // entry that covers only some levels would be missing at others.
        foreach (int level in new[] { 1, 5, 6, 15, 50 })
        {
            foreach (var k in ConfigValidator.SpawnKeys) l.GetTrafficData("init", k, level);
            foreach (var k in ConfigValidator.TrafficLimitKeys) l.GetTrafficData("limit", k, level);
            foreach (var k in ConfigValidator.TrafficIncrementKeys) l.GetTrafficData("increment", k, level);
        }
        foreach (var kind in ConfigValidator.PowerUpKinds)
            foreach (var k in ConfigValidator.SpawnKeys) l.GetPowerUpsData(kind, k);
        foreach (var k in ConfigValidator.PlayerPhysicsKeys) l.GetPlayerPhysicData(k);
        l.GetOpponentPhysicData("opponent");
        Assert.Empty(h.LinesWith("Configuration entry missing"));
    }

    [Fact]
    public void TheDefaultsMakeAPlayableFairRun()
    {
        // Values held by a range can be tuned within it, while those held by Equal cannot change
        // without changing this test.
        var t = BuiltInTables();
        // Run length: start time, checkpoint spacing and the time each checkpoint adds.
        Assert.InRange(t.checkpointTimes![0], 30f, 40f);
        Assert.InRange(t.checkpointDistance, 1500, 2500);
        // Skip(1) leaves out entry 0, the start time, which has its own range above; the later
        // entries are the times added at checkpoints.
        foreach (var add in t.checkpointTimes.Skip(1)) Assert.InRange(add, 15f, 25f);
        Assert.InRange(t.checkpointTimeData!["init_time"], 15f, 25f);
        Assert.True(t.checkpointTimeData["min_time"] >= 8f);
        // Physics.
        var player = t.playerPhysicParameters["player"];
        Assert.Equal(new[] { 15f, 25f }, player.acceleration);
        Assert.Equal(new[] { 250f, 350f }, player.maxSpeed);
        Assert.Equal(new[] { 0.5f, 0.15f }, player.resistance);
        Assert.Equal(420f, player.limitMaxSpeed);
        // The first turbo value must beat even the second, higher normal top speed of 350, so
        // turbo is faster at both ends.
        Assert.True(player.turboSpeed[0] > player.maxSpeed[1]);
        // Opponents must stay under 0.75 × 250 = 187.5, so even a player car at its lower top
        // speed overtakes them.
        Assert.True(t.opponentPhysicParameters["opponent"].maxSpeed < player.maxSpeed[0] * 0.75f);
        foreach (var car in t.carsData.Values)
        {
            // InRange includes both ends, so a car whose least and greatest acceleration are equal
            // passes.
            Assert.InRange(car.minAcceleration, 0, car.maxAcceleration);
            Assert.InRange(car.maxAcceleration, 0, 10);
            Assert.InRange(car.maxMaxSpeed, 0, 10);
            Assert.InRange(car.maxResistance, 0, 10);
            Assert.InRange(car.maxTurboSpeed, 0, 10);
        }
        // Economy: the first upgrades of the free car against the starting wallet.
        Assert.InRange(t.avgCoinsPerRun, 400, 600);
        // This is the free car, the one on which TheStartingWalletBuysTwoOrThreeUpgrades spends
        // the wallet.
        Assert.Equal(0, t.carsData[TorvanGameplay.CarId.Car_1_europe].buyCost);
        Assert.Equal(PriceData.CurrencyType.FirstCurrency, t.carsData[TorvanGameplay.CarId.Car_2_europe].buyCurrency);
        Assert.Equal(t.tiersBuyFor, t.tiersPrices);
        Assert.Equal(4, t.tiersCount);
        // Four tiers make three comparisons, and two equal neighbours fail.
        for (int i = 1; i < 4; i++) Assert.True(t.tiersXPThreshold![i] > t.tiersXPThreshold[i - 1]);
        // Fuel and unlocks.
        Assert.Equal(6, t.fuelVisibleInBar);
        Assert.Equal(7f, t.fuelSingleRefillTime);
        Assert.Equal(24f, t.fuelFreezeDuration);
        Assert.Equal(new[] { 0, 0, 0 }, t.specialCarsXPLevels.Take(3));
        // After three special cars that need no level, the fourth needs a positive one and the
        // fifth more than the fourth.
        Assert.True(t.specialCarsXPLevels[3] > 0 && t.specialCarsXPLevels[4] > t.specialCarsXPLevels[3]);
        Assert.Equal((1f, 1f, 2f), (t.slipstreamBase, t.slipstreamStep, t.slipstreamExponent));
    }

    [Fact]
    public void TheStartingWalletBuysTwoOrThreeUpgrades()
    {
        using var h = new LoaderHost(withEconomy: true);
        var e = TorvanEconomy.Instance!;
        var car = new PlayerPersistentData.PlayerData(TorvanGameplay.CarId.Car_1_europe);
        int wallet = TorvanDataLoader.Instance!.GetInitialCoins(), bought = 0;
        while (true)
        {
            // Asked again on each round, because the purchase before has raised the car's
            // acceleration and the price may have moved with it.
            int price = e.GetCarUpgradeCost(car, "acceleration");
            // The usual way out is a price above what is left. The second condition ends the loop
            // after eleven purchases, which keeps a price of zero from running for ever and then
            // fails the range check below.
            if (price > wallet || bought > 10) break;
            wallet -= price;
            car.acceleration++;
            bought++;
        }
        Assert.InRange(bought, 2, 3);
    }

    // ---- texts ----

    private static LocaleTables BuiltInTexts()
    {
        var t = LocaleParser.Parse(BuiltInData.Localization, out var error);
        Assert.True(t is not null, error?.ToString());
        return t!;
    }

    [Fact]
    public void EnglishAndItalianHoldTheSameKeys()
    {
        var t = BuiltInTexts();
        Assert.Equal(new[] { "en", "it" }, t.strings.Keys.OrderBy(k => k, StringComparer.Ordinal));
        // Sorted by ordinal order before comparing, since a dictionary promises no order. A key
        // held by only one of the two languages fails here.
        Assert.Equal(t.strings["en"].Keys.OrderBy(k => k, StringComparer.Ordinal), t.strings["it"].Keys.OrderBy(k => k, StringComparer.Ordinal));
        // These are the marks that group digits: 1,500 in English is 1.500 in Italian.
        Assert.Equal(",", t.strings["en"]["num_separator"]);
        Assert.Equal(".", t.strings["it"]["num_separator"]);
        // The key is passed as the failure message, so an empty text is reported by name.
        Assert.All(t.strings.Values.SelectMany(d => d), kv => Assert.False(string.IsNullOrEmpty(kv.Value), kv.Key));
        Assert.Contains(t.strings["en"].Values, v => v.Contains(TorvanCoinsService.CoinsSymbol, StringComparison.Ordinal));
    }

    /// <summary>
    /// Lists keys for EveryKeyTheGameLooksUpIsPresent by hand, because its source search finds
    /// literal keys only and would miss a key joined from parts, such as special_tank_long_descr. A
    /// new vehicle, booster or tip has to be added here to be checked.
    /// </summary>
    private static IEnumerable<string> Families()
    {
        foreach (var k in new[] { "go", "timeout", "item_ready", "police_destroyed", "combo", "freeze", "meters_short", "seconds_short",
                     "tap_to_shoot", "tap_to_cannon", "ufo_active", "plane_active", "quit_confirm", "yes", "no", "ok", "cancel",
                     "num_separator", "popup_amazing", "europeanCarsTitle", "orientalCarsTitle", "americanCarsTitle", "muscleCarsTitle",
                     "unlock_tier_prefix", "unlock_tier_postfix", "unlock_specials_prefix", "not_enough_coins", "not_enough_diamonds",
                     "not_enough_fuel", "buy_coins", "buy_diamonds", "buy_fuel", "popup_unlocked_car", "popup_unlocked_special",
                     "web_help_directions", "credits_production", "mission_completed", "mission_failed", "daily_bonus_title",
                     "spin_and_win", "rank_bar_title", "keep_running", "new_record", "skip_popup_title_step1", "country", "friends_tab" })
            yield return k;
        // Four keys for each vehicle; ufo gives ufo, special_ufo_short_descr,
        // special_ufo_long_descr and special_vehicle_ufo.
        foreach (var v in new[] { "bigfoot", "tank", "firetruck", "ufo", "plane" })
        {
            yield return v;
            yield return "special_" + v + "_short_descr";
            yield return "special_" + v + "_long_descr";
            yield return "special_vehicle_" + v;
        }
        // Four prefixes with five numbers each make 20 keys, from euCarName1 to nyCarName5.
        foreach (var p in new[] { "eu", "usa", "asia", "ny" })
            for (int i = 1; i <= 5; i++) yield return p + "CarName" + i;
        // Numbering in these keys starts at 1, not 0: tips_tip1 to tips_tip12, then
        // description_tier_1 to description_tier_4.
        for (int i = 1; i <= 12; i++) yield return "tips_tip" + i;
        for (int i = 1; i <= 4; i++) yield return "description_tier_" + i;
        foreach (var b in new[] { "turbo", "shield", "specialcar", "doublecoins", "doubleexp", "moreckp" })
        {
            yield return "booster_" + b + "_name";
            yield return "booster_" + b + "_descr";
        }
        foreach (var k in new[] { "popup_tutorial_title", "popup_tutorial_tap", "popup_tutorial_subtitle1", "popup_tutorial_subtitle5" }) yield return k;
    }

    /// <summary>
    /// Matches a lookup whose last argument is a literal, such as GetLocaleString("go"), and
    /// captures the key as group 1. One argument free of commas and brackets may stand before it,
    /// as in GetLocaleStringWithLocale(x, "go"). A key joined with + does not match, because the
    /// closing bracket must follow the quote.
    /// </summary>
    [GeneratedRegex("GetLocaleString(?:WithLocale)?\\s*\\((?:[^,()]+,\\s*)?\"([^\"]+)\"\\s*\\)")]
    private static partial Regex LiteralLookup();

    /// <summary>
    /// Climbs from the folder of the test binaries to the nearest one that holds Torvan.slnx and
    /// returns its src folder. The test must therefore run from inside the source tree; elsewhere
    /// the climb ends at the root with null and the assert fails.
    /// </summary>
    private static string SourceRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Torvan.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src");
    }

    [Fact]
    public void EveryKeyTheGameLooksUpIsPresent()
    {
        // English alone is enough, since EnglishAndItalianHoldTheSameKeys holds both languages to
        // one set of keys.
        var en = BuiltInTexts().strings["en"];
        var keys = new HashSet<string>(Families(), StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(SourceRoot(), "*.cs", SearchOption.AllDirectories))
        {
            // Build folders named obj can hold generated C# files, which are not the game's own
            // source.
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            foreach (Match m in LiteralLookup().Matches(File.ReadAllText(file))) keys.Add(m.Groups[1].Value);
        }
        // Gathers the missing keys before asserting, so one failure names them all, in a steady
        // order.
        var missing = keys.Where(k => !en.ContainsKey(k)).OrderBy(k => k, StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "missing texts: " + string.Join(", ", missing));
    }
}

/// <summary>
/// Starts the game through its real scene, where the scene itself has to supply the loader and the
/// economy.
/// </summary>
public class MainSceneTests
{
    [Fact]
    public void TheMainSceneHoldsTheKeptLoaderAndEconomyAndReadsTheConfigurationAtStartUp()
    {
        using var host = new HeadlessHost();
        // Load finds a scene by its name, so it has to be registered first; the step after it
        // gives the new scene its first frame.
        MainScene.Register();
        Scenes.Load(MainScene.Name);
        host.Step();
        var loader = World.FindFirst<TorvanDataLoader>()!;
        Assert.True(loader.dataLoaded); // the economy's creation made the first access
        // The loader keeps the raw text it parsed, so equality shows that it read the built-in
        // document unchanged.
        Assert.Equal(BuiltInData.Configuration, loader.configuration);
        // The economy has a figure of its own, which must agree with the one in the loader's
        // configuration.
        Assert.Equal(loader.GetAvgCoinsForRun(), TorvanEconomy.Instance!.avgCoinsForRun);
        Assert.Contains(Log.Lines, l => l.Contains("Configuration in use: built-in", StringComparison.Ordinal));
        Assert.Equal(100, TorvanCoinsService.Instance!.coinsRewardPerVideo);

        // The second scene creates neither the loader nor the economy, so finding both after the
        // change shows that they were kept and not built again.
        Scenes.Register("main_scene_next", b => b.CreateObject("Other"));
        Scenes.Load("main_scene_next");
        host.Step();
        Assert.NotNull(World.FindFirst<TorvanDataLoader>());
        Assert.NotNull(World.FindFirst<TorvanEconomy>());
    }
}
