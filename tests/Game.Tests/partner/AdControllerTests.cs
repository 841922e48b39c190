/*
 * Runs the advert controller inside a headless PartnerGame and judges it by the platform journal
 * and the log. The PartnerGame constructor returns only once the controller's start-up is done, so
 * a system version or a scripted host reply has to be handed to it, while page codes and time
 * stamps are changed afterwards. The interval tests push the previousTime stamps back to -1000,
 * call ShowAd with a page key, and step a few frames before counting shows.
 */
namespace Torvan.Tests.Partner;

/// <summary>The advert controller: its start-up, the page-key table and the interval gates.</summary>
public class AdControllerTests
{
    /// <summary>
    /// Counts by journal prefix, so a show made directly on JGoogleAds counts just like one that
    /// came through ShowAd.
    /// </summary>
    private static int Interstitials() => Platform.Journal.StartingWith("adverts.interstitial.show").Count;

    [Fact]
    public void TheStartUpParsesTheShippedTextAndWakesTheStoreAndTheAdverts()
    {
        using var g = new PartnerGame();
        Assert.Equal(1, g.LinesWith("Ads: settings from bundled"));
        Assert.Equal(1, g.LinesWith("Ads: adverts on"));
        Assert.True(g.Settings.showRewardedVideo);
        Assert.NotNull(JInApp.instance);
        Assert.NotNull(JGoogleAds.instance);
        Assert.NotNull(JNotification.instance);
        Assert.True(JNotification.instance!.isInitialize);
        Assert.True(JGoogleAds.instance!.IsRewardedVideoReady);
        // FindIndex gives -1 when nothing matches, so the check below asks only that the store was
        // initialised at some point, not in which order.
        var journal = Platform.Journal.Entries.ToList();
        Assert.True(journal.FindIndex(e => e.StartsWith("store.initialise", StringComparison.Ordinal)) >= 0);
    }

    /// <summary>
    /// Version 10 is here because it sorts before 5 when compared as text. The Ubuntu row has no
    /// Android version at all and still gets adverts.
    /// </summary>
    [Theory]
    [InlineData("Android OS 5.0 / API-21", false)]
    [InlineData("Android OS 8.1.0 / API-27", true)]
    [InlineData("Android OS 10 / API-29", true)]
    [InlineData("Ubuntu 24.04.1 LTS", true)]
    public void OnlyDevicesAboveSystemVersionFiveStartAdverts(string system, bool on)
    {
        var settings = new EngineSettings();
        settings["OperatingSystem"] = system;
        using var g = new PartnerGame(settings);
        Assert.Equal(on ? 0 : 1, g.LinesWith("Ads: adverts off (system version"));
        Assert.Equal(on, JGoogleAds.instance != null);
        Assert.Equal(on, JNotification.instance != null);
    }

    [Fact]
    public void AnAdPageShowsOneInterstitialPerIntervalAndAFailedShowStillRestartsIt()
    {
        using var g = new PartnerGame();
        var c = g.Controller;
        // The shipped interstitial interval is 120 seconds, so a stamp of -1000 opens the gate
        // even when the game clock is near zero.
        c.previousTime = -1000; // the interval has passed
        c.ShowAd("menu");
        g.Step(2);
        Assert.Equal(1, Interstitials());
        // Only 60 of the 120 seconds have gone by, so the next request must be held back.
        g.Run(60);
        c.ShowAd("menu");
        g.Step(2);
        Assert.Equal(1, Interstitials());
        // 60 + 61 = 121 seconds since the first show: the gate is open again, and only the missing
        // advert stops the next request.
        g.Run(61);
        g.Local.Adverts.Interstitial.ReadyOverride = false;
        c.ShowAd("menu"); // the show fails (nothing loaded) yet the interval restarts
        g.Step(2);
        g.Local.Adverts.Interstitial.ReadyOverride = null;
        // An advert is ready again here, so a second show would mean the failed attempt had left
        // the gate open.
        c.ShowAd("menu");
        g.Step(2);
        Assert.Equal(1, Interstitials());
    }

    [Fact]
    public void EachInterstitialShownWritesOneLineWithItsPlaceAndPlacement()
    {
        using var g = new PartnerGame();
        var c = g.Controller;
        c.previousTime = -1000;
        c.ShowAd("menu");
        g.Step(2);
        Assert.Equal(1, Interstitials());
        var lines = Log.Lines.Where(l => l.Contains("Ads: interstitial at ", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains("(placement interstitial)", lines[0]);
        // The place has to travel from ShowAd into the log line; "direct" there would mean the
        // page was lost on the way.
        Assert.DoesNotContain("at direct", lines[0]);
        // Nothing loaded: no advert shows and no line is written.
        g.Run(61);
        g.Local.Adverts.Interstitial.ReadyOverride = false;
        // Calling the wrapper itself goes round the controller's interval, so only the missing
        // advert can stop these two.
        JGoogleAds.instance!.ShowInterstitialAd("menu");
        JGoogleAds.instance.ShowInterstitialAd("menu");
        g.Step(2);
        Assert.Equal(Interstitials(), Log.Lines.Count(l => l.Contains("Ads: interstitial at ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Keys match whole and by case: "Menu" is not "menu", and "upgradepage" is not "upgrade".
    /// </summary>
    [Theory]
    [InlineData("upgradepage")]
    [InlineData("Menu")]
    [InlineData("")]
    public void AKeyTheTableDoesNotKnowShowsNothing(string key)
    {
        using var g = new PartnerGame();
        // With the three stamps open, a running interval cannot be what keeps the count at zero.
        g.Controller.previousTime = g.Controller.previousTimec = g.Controller.previousTimeu = -1000;
        g.Controller.ShowAd(key);
        g.Step(3);
        Assert.Equal(0, Interstitials());
    }

    /// <summary>
    /// The key is known here and its code is not. "ShowAd" is also the name of a controller method,
    /// yet as a code it must do nothing.
    /// </summary>
    [Theory]
    [InlineData("Show")]
    [InlineData("ShowAd")]
    [InlineData("xyz")]
    [InlineData("")]
    public void ADownloadedCodeThatIsNotInTheTableShowsNothing(string code)
    {
        using var g = new PartnerGame();
        g.Settings.adsPages.menu = code;
        g.Controller.previousTime = g.Controller.previousTimec = g.Controller.previousTimeu = -1000;
        g.Controller.ShowAd("menu");
        g.Step(3);
        Assert.Equal(0, Interstitials());
    }

    [Fact]
    public void ACAdvertAlsoDelaysTheNextAdAdvert()
    {
        using var g = new PartnerGame();
        var c = g.Controller;
        // Both stamps start open, so the second request can only be stopped by the first advert
        // having moved previousTime as well.
        c.previousTime = c.previousTimec = -1000;
        g.Settings.adsPages.upgrade = "c";
        c.ShowAd("upgrade");
        g.Step(3);
        Assert.Equal(1, Interstitials());
        c.ShowAd("menu"); // "ad": its stamp moved with the "c" advert
        g.Step(3);
        Assert.Equal(1, Interstitials());
    }

    [Fact]
    public void TheOwnVersionListedClosesEveryPageAdvert()
    {
        using var g = new PartnerGame();
        // Parsing sets this static flag when the running version is in the text's version list.
        // Setting it by hand after start-up, with the menu's interval open, leaves the flag as the
        // only thing that can stop ShowAd.
        JAdController.IsAdsdisable = true;
        g.Controller.previousTime = -1000;
        g.Controller.ShowAd("menu");
        g.Controller.ShowDirectAds();
        g.Controller.ShowLoadingAds();
        g.Step(3);
        Assert.Equal(0, Interstitials());
        Assert.True(g.Calls.IsAdsDisable());
    }

    [Fact]
    public void TheSettingsHostsReplyIsUsedWhenItIsAcceptable()
    {
        var settings = new EngineSettings();
        settings[JAdController.AdsHostSetting] = "https://ads.example";
        var text = Torvan.Content.PartnerContent.DefaultSettings.Replace("sno:1", "sno:42", StringComparison.Ordinal);
        // The extra callback runs while the scene is being built, so the reply is in place before
        // the request goes out. The changed sno, 42 instead of 1, tells the host's text from the
        // shipped one.
        using var g = new PartnerGame(settings, extra: _ => Http.Fake.Script("ads.example", 200, text));
        Assert.Equal(1, g.LinesWith("Ads: settings from host"));
        Assert.Equal(42, g.Settings.sno);
    }

    [Fact]
    public void ARejectedReplyFallsBackToTheShippedText()
    {
        var settings = new EngineSettings();
        settings[JAdController.AdsHostSetting] = "https://ads.example";
        // This reply has two sections where six are needed. It is dropped whole, so sno stays at
        // the shipped 1 and the 9 is not picked up.
        using var g = new PartnerGame(settings, extra: _ => Http.Fake.Script("ads.example", 200, "sno:9#x"));
        Assert.Equal(1, g.LinesWith("Ads: settings from bundled (reply rejected: fewer than 6 sections)"));
        Assert.Equal(1, g.Settings.sno);
    }

    [Fact]
    public void AHangingSettingsRequestEndsAfterTenSecondsWithTheShippedText()
    {
        var settings = new EngineSettings();
        settings[JAdController.AdsHostSetting] = "https://ads.example";
        using var g = new PartnerGame(settings, extra: _ => Http.Fake.Script("ads.example", HttpReply.Never()));
        Assert.Single(Log.Lines, l => l.Contains("Ads: settings from bundled (request failed: ", StringComparison.Ordinal));
        // The constructor has waited for StartUpDone, so the request has already timed out here;
        // the range leaves room for frames on either side of ten seconds.
        Assert.InRange(Time.RealTime, 9.5, 12);
        Assert.True(g.Settings.showRewardedVideo);
        Assert.NotNull(JInApp.instance);
    }
}
