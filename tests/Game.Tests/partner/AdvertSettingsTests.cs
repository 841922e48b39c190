/*
 * Feeds settings texts to the advert code and checks what comes out. A text is cut at '#' into
 * sections, at '|' into fields and at ':' into key and value, and AdsDataHelper.Initialize returns
 * how many fields it could not use. RejectReply works earlier, on a reply's raw bytes, and refuses
 * it whole, whereas Initialize has to cope with any text. SettingsAddress decides whether a host
 * may be asked at all, and the price test needs a full PartnerGame because the values go into the
 * store.
 */
using Torvan.Content;

namespace Torvan.Tests.Partner;

/// <summary>The settings text: the shipped one, the layout's rules, and hostile texts that must change nothing.</summary>
public class AdvertSettingsTests
{
    /// <summary>
    /// A headless context is made current first, which also gives the log its lines. IsAdsdisable
    /// is static, so a true left by an earlier test would otherwise show up in the asserts.
    /// </summary>
    private static AdsDataHelper Parse(string text, out int unusable)
    {
        new HeadlessHost().Context.MakeCurrent();
        JAdController.IsAdsdisable = false;
        var helper = new AdsDataHelper();
        unusable = helper.Initialize(text);
        return helper;
    }

    [Fact]
    public void TheShippedTextGivesEveryValue()
    {
        var s = Parse(PartnerContent.DefaultSettings, out int unusable);
        Assert.Equal(0, unusable);
        Assert.Equal(1, s.sno);
        Assert.Equal(("torvan", "torvanhighway", "https://partner.invalid/"), (s.comId, s.appId, s.url));
        Assert.Equal(new[] { "ad", "0", "0", "c", "0", "OFF", "0", "c", "0", "0", "0", "0" },
            Enumerable.Range(0, 12).Select(i => s.adsPages[i]));
        Assert.Equal((120, 30), (s.adsTiming.interstitial, s.adsTiming.video));
        var games = new[] { (s.exitGame, "tinyharbor", "icon"), (s.featureGame, "dunecrawler", "icon"), (s.bigAdGame, "skyferry", "icon") }
            .Concat(s.moreGameList.Zip(new[] { ("more", "more"), ("tinyharbor", "icon"), ("dunecrawler", "icon"), ("skyferry", "icon") }, (g, n) => (g, n.Item1, n.Item2)));
        // Zip stops at the shorter side, so a list with entries missing would pass the loop below;
        // the count has to be checked separately.
        Assert.Equal(4, s.moreGameList.Count);
        foreach (var (game, id, picture) in games)
        {
            Assert.Equal(("torvan", id, "https://store.invalid/" + id, picture), (game.comId, game.appId, game.url, game.extraImageName));
            Assert.True(game.showAds);
        }
        Assert.Equal((true, false, true, true, true, true),
            (s.showRate, s.showBanner, s.showCBanner, s.showRewardedVideo, s.showNotification, s.showShare));
        Assert.Equal("none", s.visitorDetail.whole);
        Assert.Equal(new[] { "RS", "0", "0", "0", "0", "0", "0", "0", "0", "75", "120", "150", "180", "220" }, s.inAppDetail.items);
        Assert.Equal(new[] { "0.0.0" }, s.versionToDisable.ver);
        Assert.False(JAdController.IsAdsdisable);
    }

    [Fact]
    public void ASixSectionTextSetsItsCodesAndIntervalsAndLeavesTheRest()
    {
        // The fifth section holds the page codes and the sixth the intervals. A field splits at
        // its first colon only, so levelSel becomes "ad:extra". A page that is not named gets an
        // empty code, and flags whose sections are absent stay false.
        var s = Parse("sno:7#a:x#b:y#c:z#menu:c|settings:0|levelSel:ad:extra#interstitial:60|video:20", out _);
        Assert.Equal(7, s.sno);
        Assert.Equal(("c", "0", "ad:extra"), (s.adsPages.menu, s.adsPages.settings, s.adsPages.levelSel));
        Assert.Equal("", s.adsPages.upgrade);
        Assert.Equal((60, 20), (s.adsTiming.interstitial, s.adsTiming.video));
        Assert.False(s.showRate || s.showBanner || s.showRewardedVideo || s.showNotification);
    }

    /// <summary>
    /// Two spellings count, "Yes" and "yes"; the value is neither trimmed nor compared without
    /// regard to case.
    /// </summary>
    [Theory]
    [InlineData("Yes", true)]
    [InlineData("yes", true)]
    [InlineData("YES", false)]
    [InlineData(" Yes", false)]
    [InlineData("", false)]
    public void OnlyExactYesSwitchesAFlagOn(string value, bool on) => Assert.Equal(on, AdsDataHelper.Flag(value));

    [Fact]
    public void TheOwnVersionListedSwitchesAdvertsAndVideosOff()
    {
        // The list is split at ';', and one match with the running version is enough. The shipped
        // text switches rewarded video on, so the false below comes from the version.
        var text = PartnerContent.DefaultSettings.Replace("versions:0.0.0", "versions:0.9;" + "1.0", StringComparison.Ordinal);
        var s = Parse(text, out _);
        Assert.True(JAdController.IsAdsdisable);
        Assert.False(s.showRewardedVideo);
    }

    /// <summary>
    /// Covers no text, separators alone, 10,000 of them, control characters, 16,000 mixed
    /// separators, a number too large for an int, a 5,000-character value, and intervals below and
    /// far above the range.
    /// </summary>
    public static TheoryData<string> HostileTexts() => new()
    {
        "",
        "#",
        string.Concat(Enumerable.Repeat("#", 10_000)),
        "sno:1#\u0001\u0002#c#d#e#f",
        string.Concat(Enumerable.Repeat("|!;:", 4000)),
        "sno:99999999999999#a#b#c#" + new string('x', 5000) + "#interstitial:-5|video:999999999",
    };

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void AHostileTextShowsNoAdvertAndNeverThrows(string text)
    {
        var s = Parse(text, out int unusable);
        Assert.False(s.showRewardedVideo || s.showBanner || s.showCBanner || s.showNotification);
        Assert.True(s.moreGameList.Count <= AdsDataHelper.MaxMoreGames);
        Assert.True(s.inAppDetail.items.Count <= AdsDataHelper.MaxInAppItems);
        Assert.InRange(s.adsTiming.interstitial, 0, AdsDataHelper.MaxIntervalSeconds);
        Assert.True(s.adsPages.menu.Length <= AdsDataHelper.MaxValueChars);
        // However many fields are unusable, they share one log line; with none there is no line.
        Assert.True(Log.Lines.Count(l => l.Contains("unusable fields", StringComparison.Ordinal)) == (unusable > 0 ? 1 : 0));
    }

    [Theory]
    [InlineData("a#b#c#d#e#f", null)]
    [InlineData("a#b#c#d#e", "fewer than 6 sections")]
    [InlineData("a#b#c#d#e#\u0007", "control characters")]
    [InlineData("a#b#c#d#e#\tok\r\n", null)]
    public void ARepliesIsRefusedWholeForItsForm(string reply, string? reason) =>
        Assert.Equal(reason, JAdController.RejectReply(System.Text.Encoding.UTF8.GetBytes(reply)));

    [Fact]
    public void OversizedAndBrokenRepliesAreRefused()
    {
        // One byte over the limit. The array has no '#' either, so the size has to be checked
        // before the sections are counted.
        Assert.Equal("over 16 KiB", JAdController.RejectReply(new byte[JAdController.MaxReplyBytes + 1]));
        // 0xC3 opens a two-byte sequence that 0x28 cannot continue. There are only three sections
        // as well, so the encoding is checked before the count.
        Assert.Equal("not UTF-8", JAdController.RejectReply(new byte[] { (byte)'#', 0xC3, 0x28, (byte)'#' }));
    }

    /// <summary>
    /// Accepts https with an optional port and no path. An empty host means none is set and is
    /// passed over without a log line; a refused one writes exactly one.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("https://ads.example", "https://ads.example/mobilegames/datagames/selectgamecontrollerv2.php")]
    [InlineData("https://ads.example:8443", "https://ads.example:8443/mobilegames/datagames/selectgamecontrollerv2.php")]
    [InlineData("http://ads.example", null)]
    [InlineData("https://ads.example/path", null)]
    public void TheSettingsHostFollowsTheHostRule(string host, string? address)
    {
        new HeadlessHost().Context.MakeCurrent();
        Assert.Equal(address, JAdController.SettingsAddress(host));
        Assert.Equal(address is null && host.Length > 0 ? 1 : 0, Log.Lines.Count(l => l.Contains("Ads: the settings host refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void APriceThatIsNotAWholeNumberInRangeIsSkippedWithItsEvent()
    {
        using var g = new PartnerGame();
        var store = JInApp.instance!;
        g.Settings.inAppDetail.items.Clear();
        // Entry 0 is the currency and the unlock prices start at entry 9. There, "x" is no number
        // and 2000000 is out of range, so both are skipped and 99 and 199 close up into a list of
        // two. The eight blanks report no event, which leaves two.
        g.Settings.inAppDetail.items.AddRange(new[] { "EUR", "", "", "", "", "", "", "", "", "99", "x", "2000000", "199" });
        g.Settings.CheckToSetInAppValues();
        Assert.Equal("EUR", JInApp.currencyCODE);
        Assert.Equal(new[] { 99, 199 }, store.upgradePacksPricesForUnlock);
        Assert.Equal(99, store.GetCoinsPricesPack(0));
        Assert.Equal(15000, store.GetCoinsValuePack(7));
        Assert.Equal(2, Platform.Journal.Entries.Count(l => l.Contains("InAppParseError", StringComparison.Ordinal)));
        Assert.Contains(Platform.Journal.Entries, l => l.Contains("\"percent\"=\"2\"", StringComparison.Ordinal));
    }
}
