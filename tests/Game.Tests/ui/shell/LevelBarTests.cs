/*
 * Drives the level bar through a running host and checks three things together: the profile's
 * numbers, the bar's animation flags and what is shown. Gains enter either through the immediate
 * update, which books at once, or through the animated one, which takes a delay, an amount and a
 * fill rate and books as the host steps. Tests therefore set the profile's experience first,
 * refresh the bar with an immediate gain, and then step the host until a flag or number changes.
 * The profile and UIRoot are reached through static instances, while xUnit builds a new object,
 * and so a new host, for each case.
 */
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>The level bar on the start page: experience into the profile, at once or animated over level-ups.</summary>
public sealed class LevelBarTests : IDisposable
{
    private readonly RunHost g = new();

    public LevelBarTests() => ShellFixture.ClearStartPage(g);
    public void Dispose() => g.Dispose();

    private static UILevelBar Bar => UIRoot.Instance!.Transform.Find("TopLeftObjects/LevelBar")!.SceneObject.GetComponent<UILevelBar>()!;
    private static PlayerPersistentData Profile => PlayerPersistentData.Instance;

    /// <summary>
    /// A maximum of zero or less means no cap, so level 80 passes freely against -1 and 0. With a
    /// maximum of 50 the cap begins at 50 itself, and 49 is still below it.
    /// </summary>
    [Theory]
    [InlineData(50, 50, true)]
    [InlineData(49, 50, false)]
    [InlineData(80, -1, false)]
    [InlineData(80, 0, false)]
    public void OnlyAConfiguredMaximumCapsTheLevel(int level, int max, bool capped) =>
        Assert.Equal(capped, UILevelBar.IsCapped(level, max));

    /// <summary>The pieces of the fill the UI camera draws this frame.</summary>
    private int FillPiecesDrawn()
    {
        // A bar without a slices parent counts as zero pieces. Otherwise the transparent draw
        // items whose source lies under that parent are counted, so the result reflects what is
        // drawn and not which objects exist.
        var fill = Bar.expBar!.SlicesParent;
        var items = g.Host.Context.Render.BuildDrawList(UIManager.Instance!.UICamera!).Transparent.ToArray();
        return fill == null ? 0 : items.Count(i => i.Source != null && i.Source.Transform.IsChildOf(fill));
    }

    [Fact]
    public void WithNoExperienceTheFillDrawsNothingAndWithSomeItIsDrawn()
    {
        g.Host.Step(2);
        Assert.Equal(0, Profile.Experience);
        Assert.Equal(0, FillPiecesDrawn());
        UIRoot.Instance!.UpdateExperienceBarImmediatly(400);
        g.Host.Step(2);
        Assert.True(FillPiecesDrawn() > 0, "some experience shows the fill");
    }

    [Fact]
    public void AnAnimatedGainPastTheLevelCarriesTheSurplusIntoTheNextLevel()
    {
        // Both values are read before the gain, because the level-up changes them. Starting 100
        // short of the threshold, a gain of 300 uses 100 to finish the level and leaves 200 for
        // the next one.
        int level = Profile.Level, threshold = Profile.NextExperienceLevelThreshold;
        Profile.Experience = threshold - 100;
        UIRoot.Instance!.UpdateExperienceBarImmediatly(0);
        Bar.UpdateExperienceBarAnimated(0f, 300, 2f);
        Assert.True(Bar.startedAnimation);
        Assert.True(g.Host.RunUntil(() => Profile.Level == level + 1, 120), "the level rises when the fill reaches its end");
        Assert.True(Bar.pauseAnimation, "the level-up holds the fill until its popup is closed");
        Assert.Equal(level + 1, int.Parse(Bar.tfLevelValue!.ShownText.Replace(",", "")));
        UIRoot.Instance.PauseExperienceBarAnimation(false);
        Assert.True(g.Host.RunUntil(() => !Bar.startedAnimation, 120), "the fill ends at the surplus");
        Assert.Equal(level + 1, Profile.Level);
        Assert.Equal(200, Profile.Experience);
        Assert.Equal(Profile.CurrentExperiencePerc * Bar.totalBarWidth, Bar.expBar!.width, 4);
        Assert.Equal(NumberTexts.Grouped(200) + "/" + NumberTexts.Grouped(Profile.NextExperienceLevelThreshold), Bar.tfCompleteLevel!.ShownText);
    }

    [Theory]
    [InlineData(0f)]   // a second gain while the first fill runs
    [InlineData(5f)]   // a second gain while the first one still waits for its start
    public void ASecondGainFirstBooksTheFirstSoNothingIsLostOrCountedTwice(float firstDelay)
    {
        Profile.Experience = 0;
        UIRoot.Instance!.UpdateExperienceBarImmediatly(0);
        int level = Profile.Level;
        Bar.UpdateExperienceBarAnimated(firstDelay, 120, 0.05f);
        g.Host.Step(3);
        Bar.UpdateExperienceBarAnimated(0f, 80, 50f);
        // A gain still waiting for its delay has not set startedAnimation, so the flag alone would
        // look finished too early; the remaining delay is checked as well. The booked total is 120
        // + 80 = 200.
        Assert.True(g.Host.RunUntil(() => !Bar.startedAnimation && Bar.animatedExperienceDelay <= 0f, 240));
        Assert.Equal(level, Profile.Level);
        Assert.Equal(200, Profile.Experience);

        // An immediate gain during a fill books the running gain first and ends the animation: 200
        // + 50 + 10 = 260.
        Bar.UpdateExperienceBarAnimated(0f, 50, 0.05f);
        g.Host.Step(2);
        UIRoot.Instance.UpdateExperienceBarImmediatly(10);
        Assert.False(Bar.startedAnimation);
        Assert.Equal(260, Profile.Experience);
    }

    [Fact]
    public void ADelayedFillStartsAfterItsDelayAndANegativeGainIsIgnored()
    {
        Profile.Experience = 0;
        UIRoot.Instance!.UpdateExperienceBarImmediatly(0);
        Bar.UpdateExperienceBarAnimated(0.4f, 100, 50f);
        g.Host.Step(12);
        Assert.False(Bar.startedAnimation);
        Assert.Equal(0, Profile.Experience);
        Assert.True(g.Host.RunUntil(() => Profile.Experience == 100, 60));

        // The count is taken first so that exactly one new log line can be tied to the rejected
        // gain of -5.
        int lines = Log.Lines.Count;
        Bar.UpdateExperienceBarImmediatly(-5);
        Assert.Equal(100, Profile.Experience);
        Assert.Equal(lines + 1, Log.Lines.Count);
        Assert.False(Bar.expBar!.SceneObject.ActiveSelf && Profile.Experience == 0);
    }
}
