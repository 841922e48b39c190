/*
 * Checks which network serves a rewarded video, what it pays, and how the loading flags hold back
 * repeated loads. A FakeNetwork is put into JVideoAds and initialised, then GiveRewards on the
 * facade asks for a video; if the fake is not ready, the mobile-ads video takes over. Journal
 * entries show which side served, and the coin balance shows whether it paid.
 */
namespace Torvan.Tests.Partner;

/// <summary>The ad-network wrappers: load flags, the second network through a fake, and its fallback.</summary>
public class AdNetworkTests
{
    /// <summary>
    /// Show calls the result back before it returns, so the reward path runs inside the caller's
    /// own call.
    /// </summary>
    private sealed class FakeNetwork : IVideoAdNetwork
    {
        public bool Ready = true;
        public RewardedVideoResult Result = RewardedVideoResult.Finished;
        public readonly List<string> Shown = new();
        public bool IsSupported => true;
        public void Initialize(string gameId) { }
        public bool IsReady(string placement) => Ready;
        public void Show(string placement, Action<RewardedVideoResult> result) { Shown.Add(placement); result(Result); }
    }

    [Theory]
    [InlineData(RewardedVideoResult.Finished, 500)]
    [InlineData(RewardedVideoResult.Skipped, 0)]
    public void TheSecondNetworkShowsTheRewardedPlacementAndPaysOnlyAFinishedVideo(RewardedVideoResult result, int paid)
    {
        using var g = new PartnerGame();
        var network = new FakeNetwork { Result = result };
        var video = JVideoAds.instance!;
        video.Network = network;
        // On the desktop the start-up leaves this wrapper uninitialised, so it has to be
        // initialised once the fake is in place.
        video.Initialize();
        float before = g.Coins;
        g.Calls.rewardType = "Coins";
        g.Calls.GiveRewards();
        g.Step(3);
        Assert.Equal(new[] { "rewardedVideo" }, network.Shown);
        // An entry here would mean the mobile-ads video had played as well.
        Assert.Empty(Platform.Journal.StartingWith("adverts.video.show"));
        Assert.Equal(before + paid, g.Coins);
        // The flag has to drop after a skipped video too, not only after a paid one.
        Assert.False(g.Calls.VideoInFlight);
    }

    [Fact]
    public void WithTheSecondNetworkNotReadyTheMobileAdsVideoServes()
    {
        using var g = new PartnerGame();
        var network = new FakeNetwork { Ready = false };
        JVideoAds.instance!.Network = network;
        JVideoAds.instance!.Initialize();
        float before = g.Coins;
        g.Calls.rewardType = "Coins";
        g.Calls.GiveRewards();
        g.Step(3);
        Assert.Empty(network.Shown);
        Assert.Single(Platform.Journal.StartingWith("adverts.video.show"));
        Assert.Equal(before + 500, g.Coins);
    }

    [Fact]
    public void ADesktopWithoutTheSecondNetworkStaysUninitialisedAndItsShowsAnswerFalse()
    {
        using var g = new PartnerGame();
        var video = JVideoAds.instance!;
        Assert.False(video.isInitialized);
        Assert.False(video.ShowInterstialAd());
        Assert.False(video.ShowInterstialVideoAd());
    }

    [Fact]
    public void AnInterstitialShowWhileItsLoadIsInFlightSendsNoSecondLoad()
    {
        using var g = new PartnerGame();
        var google = JGoogleAds.instance!;
        Assert.True(google.ShowInterstitialAd("menu")); // loaded at start
        Assert.False(google.ShowInterstitialAd("menu")); // used up: a load starts
        Assert.True(google.isInterstitialAdLoading);
        Assert.False(google.ShowInterstitialAd("menu"));
        // The skip video keeps a loading flag of its own and is not loaded at start: the first
        // call begins a load, and the second finds it still running.
        Assert.False(google.ShowSkipVideo());
        Assert.False(google.ShowSkipVideo());
        Assert.True(google.isSkipVideoAdLoading);
        g.Step(3);
        Assert.False(google.isInterstitialAdLoading || google.isSkipVideoAdLoading);
        Assert.True(google.ShowSkipVideo());
        g.Step(3);
        var places = Platform.Journal.StartingWith("adverts.interstitial.show");
        // The four calls that answered false leave no entry. Both kinds share the prefix, so entry
        // 0 is the menu show and entry 1 the skip video.
        Assert.Equal(2, places.Count);
        Assert.Contains("place=\"skipvideo\"", places[1]);
    }
}
