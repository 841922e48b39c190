/*
 * Checks that a run's results are paid once, whether the player leaves the page early, late or
 * comes back to it. Each test ends a run through EndRun, which stops as soon as the page has its
 * Payout, then moves time on and leaves or re-enters the page. The amounts expected come from that
 * Payout, and are compared with the wallet, the stored coins and the log.
 */
using Ravix.Core;
using Torvan.Tests.Run;

namespace Torvan.Tests.UI.Screens;

public class RewardPageTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each case, so each one plays in its
    /// own host, and Dispose ends it.
    /// </summary>
    private readonly RunHost g = new();
    public void Dispose() => g.Dispose();

    private static UIRewardPage Page => World.FindFirst<UIRewardPage>()!;

    private void EndRun(int coins)
    {
        g.StartRun();
        g.Host.Step(240);
        g.Run.CoinsCollected = coins;
        g.RunToSaveMe();
        World.FindFirst<UISaveMePopup>()!.SkipPopup();
        Assert.True(g.Host.RunUntil(() => Page.Payout != null, 10), "the results page pays the run");
    }

    [Theory]
    [InlineData(6)]     // left at 0.1 s, before the experience is handed over
    [InlineData(60)]    // left in mid-sequence
    [InlineData(400)]   // left after the second step
    public void LeavingAtAnyMomentPaysTheRunOnceAndLogsItOnce(int framesBeforeLeaving)
    {
        float coinsBefore = PlayerPersistentData.Instance.Coins;
        EndRun(40);
        var page = Page;
        int xpOwed = page.Payout!.xp;
        // The run may still gain a coin or two after the test sets its count (a flyer arriving, a combo payout).
        int runCoins = page.Payout.coins;
        Assert.InRange(runCoins, 40, 45);
        int levelBefore = PlayerPersistentData.Instance.Level, xpBefore = PlayerPersistentData.Instance.Experience;
        g.Host.Step(framesBeforeLeaving);
        page.Continue();
        // A second Continue in the same frame must add nothing. The wallet is checked before any
        // further frame, so the payment has to be complete when Continue returns.
        page.Continue();

        Assert.Equal(coinsBefore + runCoins, PlayerPersistentData.Instance.Coins);
        Assert.Equal(coinsBefore + runCoins, EncryptedPlayerPrefs.GetFloat("coins", -1f));
        g.Host.Step(120); // the start page again (its own screens may pay their gifts)
        Assert.Single(Log.Lines, l => l.EndsWith("Results: xp +" + xpOwed + " coins +" + runCoins, StringComparison.Ordinal));
        Assert.Single(Log.Lines, l => l.Contains("Results: wallet " + (long)coinsBefore + " → " + (long)(coinsBefore + runCoins)));
        // The plain sum is checked only when no level was gained, for example 100 owed on top of
        // 50 giving 150.
        if (PlayerPersistentData.Instance.Level == levelBefore) Assert.Equal(xpBefore + xpOwed, PlayerPersistentData.Instance.Experience);
    }

    [Fact]
    public void AReturnToThePageShowsTheFinalValuesAndPaysNothing()
    {
        float coinsBefore = PlayerPersistentData.Instance.Coins;
        EndRun(30);
        int runCoins = Page.Payout!.coins;
        Assert.InRange(runCoins, 30, 35);
        Assert.True(g.Host.RunUntil(() => !UIRewardPage.firstStep, 60 * 8), "the count-up ends in the second step");
        Assert.Single(Log.Lines, l => l.EndsWith("Results: second step", StringComparison.Ordinal));
        // Entering the page again by hand stands for a return to it; the 200 frames after it leave
        // time for a second payment to appear.
        Page.OnPageEnter(RunRewardPage());
        g.Host.Step(200);
        Assert.Equal(coinsBefore + runCoins, PlayerPersistentData.Instance.Coins);
        Assert.Single(Log.Lines, l => l.Contains("Results: xp +"));
        Assert.Single(Log.Lines, l => l.Contains("Run result:"));
        Assert.Equal(UIRoot.FormatTextNumber(runCoins), Page.m_pCoinsValueText!.text);
    }

    private static Ravix.UI.UIPage RunRewardPage() => RunHost.Ui!.GetPage(TorvanGameplay.RewardPageName)!;
}
