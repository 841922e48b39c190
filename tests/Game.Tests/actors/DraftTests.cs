/*
 * Checks when a draft starts and ends and what each ending does to the combo multiplier.
 * DraftTests places a traffic car 12 m ahead in the player's lane, steps frames so that
 * PlayerDraft can react, then reads its flags, the multiplier in UISharedData and the level
 * messages recorded by the fixture. Other cases raise the combo or step the trail directly.
 * UsaCentreLaneDraftTests switches the environment instead of adding traffic and counts the
 * OnDraft messages.
 */
namespace Torvan.Tests.Actors;

/// <summary>Draft behind traffic: start after the wait, the combo, the run-out, hits and turbo.</summary>
public class DraftTests
{
    [Fact]
    public void ACarHeldAFifthOfASecondInTheRayStartsADraftAndRaisesTheCombo()
    {
        using var f = new CarFixture();
        f.Run(0.2f);
        f.AddTraffic(2, 12f, 250f);
        // Twelve frames at 60 per second, just enough for the wait before a draft; a longer wait
        // in PlayerDraft would fail here.
        f.Run(0.2f);
        Assert.True(f.Draft.IsInDraft);
        Assert.True(f.Kinematics.DraftOn);
        Assert.Equal(1, f.Score.ScoreDistanceMultiplier);
        Assert.Contains("OnDraft", f.LevelMessages);
        Assert.True(f.Draft.SlipstreamFlyierCanBeShown);
    }

    [Fact]
    public void StayingBehindTheSameCarDoesNotExtendTheDraft()
    {
        using var f = new CarFixture();
        f.Run(0.2f);
        f.AddTraffic(2, 12f, 250f);
        f.Run(0.2f);
        Assert.True(f.Draft.IsInDraft);
        f.Run(2.2f); // the built-in draft lasts 2 s
        Assert.False(f.Draft.IsInDraft);
        // Running out drops the combo to 0, whereas a draft ended by a turbo keeps it at 1.
        Assert.Equal(0, f.Score.ScoreDistanceMultiplier);
        Assert.Contains("OnDraftEnd", f.LevelMessages);
    }

    [Fact]
    public void ATurboEndsTheDraftButKeepsTheCombo()
    {
        using var f = new CarFixture();
        f.Run(0.2f);
        f.AddTraffic(2, 12f, 250f);
        f.Run(0.2f);
        f.Car.Send("OnTurboActive", false);
        // The field is set directly, so the draft finds a running turbo within the next three
        // frames.
        f.Kinematics.turboOn = true;
        f.Run(0.05f);
        Assert.False(f.Draft.IsInDraft);
        Assert.Equal(1, f.Score.ScoreDistanceMultiplier);
    }

    [Fact]
    public void AHitEndsTheDraftAndLosesTheComboEvenWithTheShield()
    {
        using var f = new CarFixture();
        f.Run(0.2f);
        f.AddTraffic(2, 12f, 250f);
        f.Run(0.2f);
        f.Kinematics.OnShieldActive(true);
        // The hit is reported by a direct call and no frame is stepped afterwards, so the draft
        // and the combo must both end at once.
        f.Draft.PalyerHasCollided();
        Assert.False(f.Draft.IsInDraft);
        Assert.False(f.Kinematics.DraftOn);
        Assert.Equal(0, f.Score.ScoreDistanceMultiplier);
    }

    [Theory]
    [InlineData(0, 40f)]
    [InlineData(1, 40f)]
    [InlineData(3, 50f)]
    [InlineData(12, 60f)]
    public void ThePerComboDeltaFollowsTheComboAndStopsAtTheLastEntry(int combo, float delta)
    {
        using var f = new CarFixture();
        // The ceiling is raised first so that a combo of 12 is not capped before it runs past the
        // end of the list and gets the last entry, 60.
        f.Score.MaxComboIndex = 20;
        for (int i = 0; i < combo; i++) f.Score.IncreaseScoreMultiplier();
        Assert.Equal(delta, f.Draft.currentDeltaSpeedAdvanced);
    }

    [Fact]
    public void AnEmptyPerComboListCountsAsNoList()
    {
        using var f = new CarFixture();
        // An empty list has no last entry to stop at, so the single draftAcceleration value must
        // be used.
        f.Draft.draftAccelerationList = Array.Empty<float>();
        for (int i = 0; i < 4; i++) f.Score.IncreaseScoreMultiplier();
        Assert.Equal(f.Draft.draftAcceleration, f.Draft.currentAccelerationAdvanced);
    }

    [Fact]
    public void TrailLevelsStepUpAndResetToTheirBaseSizes()
    {
        using var f = new CarFixture();
        f.Run(0.1f);
        f.Draft.StepUpTrail(); // level 0: none for a Europe car shown in the garage
        f.Draft.StepUpTrail(); // level 1: type 1 at n = 2
        Assert.NotNull(f.Draft.slipstreamFX_type_1);
        Assert.Equal(1, f.Draft.currentSlipsteamFXLevel);
        Assert.Single(f.Draft.currentFxs);
        // Despite its name, baseSize is taken at level 1, already enlarged 2.6 times; dividing by
        // 2.6 gives the size that the reset must restore.
        float baseSize = CarFixtureTrailSize(f, reset: false);
        Assert.Equal(2.6f, f.Draft.slipstreamFXMultipliers[0], 3);
        f.Draft.ResetTrail();
        Assert.Equal(-1, f.Draft.currentSlipsteamFXLevel);
        Assert.Empty(f.Draft.currentFxs);
        Assert.Equal(baseSize / 2.6f, CarFixtureTrailSize(f, reset: true), 3);
    }

    /// <summary>
    /// Needs the type 1 trail, which exists only after the second step up.
    /// </summary>
    private static float CarFixtureTrailSize(CarFixture f, bool reset) => f.Draft.slipstreamFX_type_1!.StartSize.Max;
}

/// <summary>
/// The USA centre lane drafts without a car ahead. It asks for the draft every physics step, so a turbo or a hit
/// slow-down, which hold the draft off, must not turn that into a new draft (and its start sound) every other step.
/// </summary>
public class UsaCentreLaneDraftTests
{
    [Theory]
    [InlineData("turbo")]
    [InlineData("hit")]
    public void ADraftStartsOncePerApproachAndNotWhileItIsHeldOff(string holdOff)
    {
        using var f = new CarFixture(TorvanGameplay.CarId.Car_1_american);
        f.Gameplay.GetComponent<TorvanEnvironment>()!.currentEnvironment = TorvanEnvironment.Environments.USA;
        // Messages pile up over the whole test, so a second draft shows as 2, not as a new 1.
        int Drafts() => f.LevelMessages.Count(m => m == "OnDraft");

        f.Run(0.8f);
        Assert.Equal(2, f.Kinematics.CurrentLane);
        Assert.True(f.Draft.DraftUSAActive);
        Assert.Equal(1, Drafts());

        if (holdOff == "turbo") f.Kinematics.OnTurboActive(true);
        else f.Kinematics.timeLostForHit = 1f;
        // 0.9 s is shorter than the one-second hit, so the draft is still held off. The 0.3 s
        // below passes that second, so a hit ends by itself while a turbo must be switched off.
        f.Run(0.9f);
        Assert.False(f.Draft.IsInDraft);
        Assert.Equal(1, Drafts());

        if (holdOff == "turbo") f.Kinematics.OnTurboActive(false);
        f.Run(0.3f);
        Assert.True(f.Draft.DraftUSAActive);
        Assert.Equal(2, Drafts());
    }
}
