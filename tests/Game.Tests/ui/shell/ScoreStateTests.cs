namespace Torvan.Tests.UI.Shell;

public class ScoreStateTests
{
    [Theory]
    // distance, first mark not counted, points per metre (multiplier × score × wrong-direction factor) -> points, next mark
    [InlineData(1.0f, 1, 1, 0, 1)]        // reaching a mark counts nothing
    [InlineData(1.0001f, 1, 1, 1, 2)]     // passing it counts one metre
    [InlineData(8.5f, 5, 1, 4, 9)]        // a jump counts marks 5, 6, 7 and 8 once
    [InlineData(8.5f, 9, 3, 0, 9)]        // marks already counted never count again
    [InlineData(12.2f, 10, 0, 0, 13)]     // outside a combo the marks pass for nothing
    [InlineData(12.2f, 10, 2 * 1 * 2, 12, 13)] // a combo of 2 in an oncoming lane doubles
    public void EachWholeMetreMarkCountsOnceAtTheFramesFactor(float distance, int denominator, int perMetre, int points, int next) =>
        Assert.Equal((points, next), UISharedData.CountMetres(distance, denominator, perMetre));

    [Theory]
    // base 1, step 1, exponent 2 pays the square of the multiplier; halves round to the even neighbour
    [InlineData(1f, 1f, 2f, 1, 1)]
    [InlineData(1f, 1f, 2f, 2, 4)]
    [InlineData(1f, 1f, 2f, 3, 9)]
    [InlineData(1f, 1f, 2f, 4, 16)]
    [InlineData(2.5f, 0f, 1f, 1, 2)]
    [InlineData(3.5f, 0f, 1f, 1, 4)]
    [InlineData(float.NaN, 1f, 2f, 1, 0)]
    public void TheComboPaysItsTable(float coinsBase, float step, float exponent, int multiplier, int coins) =>
        Assert.Equal(coins, UISharedData.ComboCoins(coinsBase, step, exponent, multiplier));

    [Theory]
    [InlineData(7.9f, "07''")]
    [InlineData(65f, "65''")]   // no minutes dropped
    [InlineData(120.4f, "120''")]
    [InlineData(-3f, "00''")]
    [InlineData(float.NaN, "00''")]
    public void TheTimeShowsItsWholeSecondsWithTwoApostrophes(float seconds, string shown) =>
        Assert.Equal(shown, UIIngamePage.SecondsText(seconds));

    [Theory]
    [InlineData(600, 1200, true, 0.5f)]
    [InlineData(1500, 1200, true, 0.25f)]  // during a run the distance above the spacing counts its remainder
    [InlineData(1500, 1200, false, 1.25f)] // before it, unreduced (the fill clamps at 0)
    [InlineData(300, 0, true, 0f)]
    public void TheCheckpointFractionIsTheShareStillToDrive(int distance, int spacing, bool started, float fraction) =>
        Assert.Equal(fraction, UIIngamePage.CheckpointFraction(distance, spacing, started), 4);

    [Theory]
    [InlineData(true, -1f, 1.5f, 0.9f)]    // drafting with no timer yet: full
    [InlineData(false, 0.75f, 1.5f, 0.45f)]
    [InlineData(false, 3f, 1.5f, 0.9f)]    // a timer above the duration is clamped
    [InlineData(false, -1f, 1.5f, 0f)]
    [InlineData(true, 0.5f, 0f, 0.9f)]     // no duration: full while drafting
    [InlineData(false, 0.5f, 0f, 0f)]
    public void TheComboFillShowsTheWindowLeft(bool inDraft, float timer, float duration, float fill)
    {
        var host = new HeadlessHost();
        try
        {
            var draft = World.CreateObject("car").AddComponent<PlayerDraft>();
            draft.isInDraft = inDraft;
            draft.endDraftTimer = timer;
            draft.draftDuration = duration;
            Assert.Equal(fill, UIIngamePage.ComboFill(draft, 0.9f), 4);
        }
        finally { host.Dispose(); }
    }

    [Theory]
    [InlineData(TorvanSingleRunMissions.MissionCategory.RunFor, false)]
    [InlineData((TorvanSingleRunMissions.MissionCategory)14, true)]
    [InlineData((TorvanSingleRunMissions.MissionCategory)33, false)]
    [InlineData((TorvanSingleRunMissions.MissionCategory)44, false)]
    public void ContinuouslyCountingMissionsDoNotBounce(TorvanSingleRunMissions.MissionCategory category, bool bounces) =>
        Assert.Equal(bounces, UIIngamePage.Bounces(category));
}
