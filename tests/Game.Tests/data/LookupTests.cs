/*
 * Checks what TorvanDataLoader answers when the configuration or the texts are sparse, and what it
 * passes on to other services. Most tests start a LoaderHost on a tiny document given as a string,
 * then query TorvanDataLoader.Instance, so the host must exist before the lookup and stay open
 * during it. The host's log lines show whether a lookup reported a missing entry or quietly used
 * its own default.
 */
namespace Torvan.Tests.Data;

public class LookupTests
{
    /// <summary>
    /// Only start_min_spawn_distance varies between blocks; the other values are fillers.
    /// </summary>
    private const string Block = "<initial_values start_min_spawn_distance=\"{0}\" start_max_spawn_distance=\"1\" end_min_spawn_distance=\"1\" end_max_spawn_distance=\"1\"/>";

    /// <summary>
    /// Writes each range into its block as the spawn distance too, so the number a lookup returns
    /// tells which block was chosen. An empty string makes a block without a range attribute,
    /// marked by the distance 0.
    /// </summary>
    private static string Traffic(params string[] ranges)
    {
        var sb = new System.Text.StringBuilder("<traffic>");
        foreach (var r in ranges)
            sb.Append("<b").Append(r.Length > 0 ? " range=\"" + r + "\"" : "").Append('>')
              .Append(string.Format(System.Globalization.CultureInfo.InvariantCulture, Block, r.Length > 0 ? r : "0")).Append("</b>");
        return sb.Append("</traffic>").ToString();
    }

    /// <summary>
    /// With ranges 5 and 20, level 3 takes the 5 block and level 7 the 20 block. Level 25 is past
    /// both and takes the block without a range; where there is none, nothing is found. A lone
    /// range of 10 gives nothing for level 1 either.
    /// </summary>
    [Theory]
    [InlineData(new[] { "", "5", "20" }, 7, 20f)]
    [InlineData(new[] { "", "5", "20" }, 3, 5f)]
    [InlineData(new[] { "", "5", "20" }, 25, 0f)]
    [InlineData(new[] { "5", "20" }, 25, float.NaN)]
    [InlineData(new[] { "10" }, 1, float.NaN)]
    public void TrafficBlockChoiceByLevel(string[] ranges, int level, float expected)
    {
        using var h = new LoaderHost(configuration: "<config version=\"1\">" + Traffic(ranges) + "</config>");
        var loader = TorvanDataLoader.Instance!;
        float got = loader.GetTrafficData("init", "start_min_spawn_distance", level);
        // NaN marks the cases where the entry must be reported missing. A plain 0 could not, since
        // 0 is also the rightful answer of the block without a range.
        if (float.IsNaN(expected))
        {
            Assert.Equal(0f, got);
            Assert.Single(h.LinesWith("Configuration entry missing: GetTrafficData"));
        }
        else Assert.Equal(expected, got);
        // An unknown group gives -1, which differs from the 0 of a known group with no fitting
        // block.
        Assert.Equal(-1f, loader.GetTrafficData("other", "start_min_spawn_distance", level));
    }

    [Fact]
    public void MissingErrorEntriesGiveNeutralValuesAndOneLineEach()
    {
        using var h = new LoaderHost(configuration: "<config version=\"1\"/>");
        var l = TorvanDataLoader.Instance!;
        Assert.Equal(0f, l.GetBoostPrice(TorvanBooster.BoosterType.Turbo));
        // The same lookup again must not log a second line, as the Single check below confirms.
        Assert.Equal(0f, l.GetBoostPrice(TorvanBooster.BoosterType.Turbo));
        Assert.Equal(new float[3], l.GetSaveMeData(UISaveMePopup.SaveMeButtonType.Time));
        Assert.Empty(l.GetWheelData("rich"));
        Assert.Equal(0f, l.GetWheelDataPercentage(0));
        Assert.Equal(0, l.GetBonusDataById(3).quantity);
        Assert.Equal(0f, l.GetPlayerPhysicData("player").limitMaxSpeed);
        Assert.Equal(0f, l.GetPoliceData("one")[0]);
        Assert.NotNull(l.GetOffersData(UICurrencyPopup.ShopPopupTypes.Money));
        Assert.Single(h.LinesWith("Configuration entry missing: GetBoostPrice Turbo"));
        // Nine lookups ran, but the two for the Turbo price share one line, which leaves eight.
        Assert.Equal(8, h.LinesWith("Configuration entry missing: ").Count());

        // Lookups with their own defaults stay silent.
        Assert.Equal(-1, l.GetTiersCount());
        Assert.Equal(6, l.GetFuelVisibleInBar());
        Assert.Equal(7, l.GetLevelUpRewardData("first_time", 7));
        Assert.Equal(new[] { 1, 1, 3 }, l.GetFacebookPopupData());
        Assert.Equal(new[] { 0f, 3f, 1.5f }, l.GetFinalCameraData());
        Assert.True(l.GetShowShopPerc(UICurrencyPopup.ShopPopupTypes.FuelFreeze));
        Assert.Equal(0.5f, l.GetPlayerSpeedReductionPerHit());
        // The count is still eight, so none of the lookups since the last count logged anything.
        Assert.Equal(8, h.LinesWith("Configuration entry missing: ").Count());
    }

    /// <summary>
    /// The amounts fit 1 + level / 10 in whole numbers: level 9 gives 1, level 10 gives 2 and level
    /// 25 gives 3.
    /// </summary>
    [Theory]
    [InlineData(25, 3)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    public void LevelBonusAlternativeFallsBackToGrowingDiamonds(int level, int diamonds)
    {
        using var h = new LoaderHost(configuration: "<config version=\"1\"/>");
        var b = TorvanDataLoader.Instance!.GetLevelBonusAlternative(level);
        Assert.Equal(TorvanConsumableBonusManager.ConsumableType.OnlyDiamonds, b.type);
        Assert.Equal(diamonds, b.quantity);
        Assert.Equal(level, b.level);
        Assert.Equal(-1, b.alternativeReward);
    }

    /// <summary>
    /// The speed kept is 1 minus the reduction, held between 0 and 1: 1.4 would give -0.4 and
    /// becomes 0, and -1 would give 2 and becomes 1. Without the clamp a hit could reverse the car
    /// or speed it up.
    /// </summary>
    [Theory]
    [InlineData("1.4", 0f)]
    [InlineData("0.3", 0.7f)]
    [InlineData("-1", 1f)]
    public void SpeedKeptAfterAHitIsClamped(string reduction, float kept)
    {
        using var h = new LoaderHost(configuration: "<config version=\"1\"><car_physics><player acceleration=\"1,2\" max_speed=\"1,2\" resistance=\"1,2\" turbo_speed=\"1,2\" speedReductionPerHit=\"" + reduction + "\"/></car_physics></config>");
        Assert.Equal(kept, TorvanDataLoader.Instance!.GetPlayerSpeedReductionPerHit(), 5);
    }

    [Theory]
    // device language, expected text of "yes"
    [InlineData("it", "SI-IT")]
    [InlineData("de", "YES-EN")]
    [InlineData("fr", "YES-EN")]
    public void TextsUseTheDeviceLanguageElseEnglishAndAMissingKeyShowsItself(string language, string yes)
    {
        const string doc = "<t version=\"1\"><l id=\"en\"><yes><![CDATA[YES-EN]]></yes><no><![CDATA[NO-EN]]></no></l>" +
                           "<l id=\"it\"><yes><![CDATA[SI-IT]]></yes></l></t>";
        var s = new EngineSettings();
        s[TorvanDataLoader.LanguageSetting] = language;
        using var h = new LoaderHost(s, localization: doc);
        var l = TorvanDataLoader.Instance!;
        // localeToUse keeps the device language even when its texts are missing and English is
        // shown, so it does not tell which table is in use.
        Assert.Equal(language, l.localeToUse);
        Assert.Equal(yes, l.GetLocaleString("yes"));
        Assert.Equal(language == "it" ? "no" : "NO-EN", l.GetLocaleString("no")); // no per-key English fallback
        Assert.Equal("unknown_key", l.GetLocaleString("unknown_key"));
    }

    /// <summary>
    /// The fallback needs an English table. With Italian alone, German gets the key itself and not
    /// the Italian text.
    /// </summary>
    [Fact]
    public void WithoutEnglishAnUnknownLanguageShowsKeys()
    {
        var s = new EngineSettings();
        s[TorvanDataLoader.LanguageSetting] = "de";
        using var h = new LoaderHost(s, localization: "<t version=\"1\"><l id=\"it\"><yes><![CDATA[SI]]></yes></l></t>");
        Assert.Equal("yes", TorvanDataLoader.Instance!.GetLocaleString("yes"));
    }

    /// <summary>
    /// The texts come from a static method and need no loader. An index outside the list, on either
    /// side, gives an empty string and does not throw.
    /// </summary>
    [Theory]
    [InlineData(0, "One Way")]
    [InlineData(3, "VIP Zone")]
    [InlineData(4, "")]
    [InlineData(-1, "")]
    public void MissionStringsAreFixed(int index, string text) => Assert.Equal(text, TorvanDataLoader.GetMissionString(index));

    [Fact]
    public void VideoAdvertSettingsReachTheCoinService()
    {
        using var host = new HeadlessHost();
        // The loader and the coin service are built in one scene, as the service takes its video
        // settings from the loader's configuration. The step after loading has to run before the
        // values are checked.
        Scenes.Register("video_ads_scene", b =>
        {
            b.CreateObject("Loader").AddComponent<TorvanDataLoader>().configuration =
                "<config version=\"1\"><video_ads video_ads_are_enabled=\"1\" coins_reward_for_video=\"250\"/></config>";
            b.CreateObject("Coins").AddComponent<TorvanCoinsService>();
        });
        Scenes.Load("video_ads_scene");
        host.Step();
        Assert.NotNull(TorvanDataLoader.Instance);
        var coins = TorvanCoinsService.Instance!;
        Assert.True(coins.videoAdsEnabled);
        Assert.Equal(250, coins.coinsRewardPerVideo);
        // The document sets no daily limit, so this is the default.
        Assert.Equal(5, coins.maxVideosPerDay);
        // Just the $coins$ mark is replaced; {0} must survive for the caller to format later.
        Assert.Equal("Watch: +250 coins ({0})", coins.ReplaceCoinsSymbolWithValue("Watch: +$coins$ coins ({0})"));
    }
}
