/*
 * Plays rewarded videos on a PartnerGame: a test sets rewardType, starts a video with GiveRewards,
 * then steps frames so the result can arrive, and reads the balance, the platform journal and the
 * log. Outcomes and readiness are scripted on g.Local.Adverts.RewardedVideo before the press. Some
 * tests hand a result straight to the code, with or without an open flight, to show that payment
 * depends on that flight. Others go through TorvanCoinsService, and the last two follow watchCount
 * across reward types and a chain of videos.
 */
namespace Torvan.Tests.Partner;

/// <summary>Rewarded videos end to end: one video in flight, one payment, and the ends that pay nothing.</summary>
public class RewardedVideoTests
{
    /// <summary>
    /// One press with its result: the type has to be set before GiveRewards, and the three frames
    /// let the result arrive, so callers can read the balance straight after.
    /// </summary>
    private static void Watch(PartnerGame g, string type)
    {
        g.Calls.rewardType = type;
        g.Calls.GiveRewards();
        g.Step(3);
    }

    [Fact]
    public void AFinishedCoinsVideoPaysOnceAndTwoPressesInOneFrameStartOneVideo()
    {
        using var g = new PartnerGame();
        float before = g.Coins;
        g.Calls.rewardType = "Coins";
        g.Calls.GiveRewards();
        // No frame has run since the first press, so that video is still in flight; this press may
        // only log a line and must not reach the platform's show call.
        g.Calls.GiveRewards();
        g.Step(3);
        Assert.Equal(before + 500, g.Coins);
        Assert.Single(Platform.Journal.StartingWith("adverts.video.show"));
        Assert.Equal(1, g.LinesWith("Reward: Coins paid"));
        Assert.Equal(1, g.LinesWith("Video: rewarded shown (substitute)"));
        Assert.Equal(1, g.LinesWith("already in flight"));
    }

    [Fact]
    public void ASecondPressAfterTheFirstVideoShowsTheReloadedVideo()
    {
        using var g = new PartnerGame();
        float before = g.Coins;
        Watch(g, "Gems");
        int gems = g.Diamonds;
        Watch(g, "Coins");
        // The balance was read before both videos, so a rise of exactly 500 also shows that the
        // Gems video paid no coins.
        Assert.Equal(before + 500, g.Coins);
        Assert.Equal(2, Platform.Journal.StartingWith("adverts.video.show").Count);
        Assert.True(gems >= 5);
    }

    [Theory]
    [InlineData(RewardedVideoResult.Skipped)]
    [InlineData(RewardedVideoResult.Failed)]
    public void AVideoThatDoesNotFinishPaysNothingAndSaysWhy(RewardedVideoResult result)
    {
        using var g = new PartnerGame();
        float before = g.Coins;
        // Queued before the press, because the video takes its outcome from this queue.
        g.Local.Adverts.RewardedVideo.Outcomes.Enqueue(result);
        Watch(g, "Coins");
        Assert.Equal(before, g.Coins);
        Assert.Equal(1, g.LinesWith("Reward: Coins not paid (" + result + ")"));
        Assert.False(g.Calls.VideoInFlight);
    }

    [Fact]
    public void NoVideoReadyEndsAsNotShownAndTheNextPressFindsTheLoadedOne()
    {
        using var g = new PartnerGame();
        g.Local.Adverts.RewardedVideo.ReadyOverride = false;
        Watch(g, "Coins"); // the loaded one shows but the platform answers not ready
        Watch(g, "Coins"); // nothing loaded now: a load starts, and fails
        Assert.True(g.LinesWith("Reward: Coins not paid (NotReady)") >= 1);
        // Read only now, so the last check covers just the presses after readiness came back: the
        // first of them pays nothing, the second pays 500.
        float before = g.Coins;
        g.Local.Adverts.RewardedVideo.ReadyOverride = null;
        g.Calls.GiveRewards(); // finds nothing loaded: starts the load, ends as not shown
        g.Step(3);
        Watch(g, "Coins");
        Assert.Equal(before + 500, g.Coins);
    }

    [Fact]
    public void AStaleFlightIsDroppedAndItsLateResultPaysNothing()
    {
        using var g = new PartnerGame();
        float before = g.Coins;
        // The result is due after 130 s, past the 120 s limit. Advancing 125 s gets the flight
        // dropped; 10 s more makes 135 s, so the result then arrives late and finds nothing to
        // pay.
        g.Local.Adverts.RewardedVideo.Outcomes.Enqueue(RewardedVideoResult.Finished, delaySeconds: 130);
        g.Calls.rewardType = "Coins";
        g.Calls.GiveRewards();
        g.Game.Clock.Advance(125);
        g.Step(2);
        Assert.False(g.Calls.VideoInFlight);
        Assert.Equal(1, g.LinesWith("not paid (dropped after 120 s)"));
        g.Game.Clock.Advance(10);
        g.Step(3);
        Assert.Equal(before, g.Coins);
        Assert.Equal(1, g.LinesWith("late video result"));
    }

    [Theory]
    [InlineData("DISPLAYEDREWARDED", 0)]
    [InlineData("LOADEDREWARDED", 0)]
    [InlineData("HIDDENREWARDED", 0)]
    [InlineData("REWARDAPPROVED", 500)]
    [InlineData("REWARDAPPROVEDINFO", 500)]
    public void OnlyAnApprovedRewardOfTheThirdNetworkPaysAndOnlyOnce(string eventText, int paid)
    {
        using var g = new PartnerGame();
        float before = g.Coins;
        g.Calls.rewardType = "Coins";
        // The flight is opened directly, so that only the event text given to the handler decides
        // about payment.
        Assert.True(g.Calls.BeginFlight());
        var handler = JRewardVideoHandler.instance!;
        handler.onAppLovinEventReceived(eventText);
        // The repeated event must add nothing: for REWARDAPPROVED the total rise stays 500 and
        // does not become 1000.
        handler.onAppLovinEventReceived(eventText);
        Assert.Equal(before + paid, g.Coins);
        Assert.Equal(paid > 0 ? 1 : 0, g.LinesWith("Reward: Coins paid"));
    }

    [Fact]
    public void AResultWithNoVideoInFlightPaysNothing()
    {
        using var g = new PartnerGame();
        float before = g.Coins;
        g.Calls.rewardType = "Coins";
        // Neither GiveRewards nor BeginFlight came before this, so a success report alone must not
        // pay.
        g.Calls.PlayerJustWatchedVideoSuccessfully();
        Assert.Equal(before, g.Coins);
        Assert.Equal(1, g.LinesWith("not paid (no video in flight)"));
    }

    [Fact]
    public void TheFreeCoinsOfferPlaysThePartnersVideoAndPaysTheCoinServiceRewardOnce()
    {
        using var g = new PartnerGame();
        var coins = TorvanCoinsService.Instance!;
        coins.SetConfigParameters(true, 100, 5, 3, 3, 3);
        Assert.True(coins.IsVideoAdAvailable());
        float before = g.Coins;
        coins.OnFreeCoinsSelected();
        Assert.False(coins.IsVideoAdAvailable()); // a video is in flight
        coins.OnFreeCoinsSelected(); // a reopened popup starts nothing new
        g.Step(3);
        Assert.Equal(before + 100, g.Coins);
        Assert.Equal(1, g.LinesWith("Reward: FreeCoins paid"));
        Assert.Single(Platform.Journal.StartingWith("adverts.video.show"));
    }

    [Fact]
    public void ASkippedServiceVideoClosesTheCoinServiceWithoutReward()
    {
        using var g = new PartnerGame();
        var results = new List<bool>();
        g.Local.Adverts.RewardedVideo.Outcomes.Enqueue(RewardedVideoResult.Skipped);
        TorvanCoinsService.Instance!.WatchVideoForCallback(results.Add);
        g.Step(4);
        // Comparing the whole list also proves that the callback ran exactly once.
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void ChoosingModeStartsAFreshCountAndAPlayerChainKeepsItOnlyForTheSameCar()
    {
        using var g = new PartnerGame();
        var calls = g.Calls;
        JAllCalls.currentPlayerId = "car1";
        calls.rewardType = "Player";
        // Set by hand, because the assignments to rewardType are what is tested: the same type
        // with the same currentPlayerId keeps the 1, while a new id or the change to Mode brings
        // the count back to 0.
        calls.watchCount = 1;
        calls.rewardType = "Player";
        Assert.Equal(1, calls.watchCount);
        JAllCalls.currentPlayerId = "car2";
        calls.rewardType = "Player";
        Assert.Equal(0, calls.watchCount);
        calls.watchCount = 2;
        calls.rewardType = "Mode";
        Assert.Equal(0, calls.watchCount);
    }

    [Fact]
    public void AModeChainOfThreeVideosUnlocksOnTheThirdAndCountsTheTwoBefore()
    {
        using var g = new PartnerGame();
        GameManager.lastCatchWatchCount = 3;
        JAllCalls.currentModeClick = 2;
        // The only press of the chain. The second and third videos start without one, after a
        // pause that each run of 1.6 covers, and the steps that follow bring in their results.
        Watch(g, "Mode");
        g.Run(1.6);
        g.Step(3);
        g.Run(1.6);
        g.Step(3);
        Assert.Equal(3, g.LinesWith("Reward: Mode paid"));
        // All three videos log a payment, but the stored count stops at 2 because the third one
        // unlocks. After that the type and the count are cleared.
        Assert.Equal(2, Prefs.GetInt("IsAlreadyWatchMode2", 0));
        Assert.Equal("", g.Calls.rewardType);
        Assert.Equal(0, g.Calls.watchCount);
    }
}
