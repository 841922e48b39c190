/*
 * Runs a race on a headless host and checks the in-run page: its texts, turbo bolts, coin flyers,
 * pause flow, special-vehicle charging and allocations. A test usually begins with g.StartRun,
 * changes the run or calls the page's handlers directly, steps the host some frames, and then
 * reads the result back through Page and Field. Sixty steps make one second, so the frame counts
 * here are durations, and a check that follows a page refresh has to leave room for its 0.12 s
 * interval. The page, the shared data, the clock and the log are reached through statics, and a
 * paused clock holds the refresh still while frames go on.
 */
using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.UI.Shell;

/// <summary>The HUD over a real run on the headless host: what its texts draw and how it answers the run.</summary>
public class HudTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new HudTests for every test case and disposes it afterwards, so no case
    /// inherits the run of another.
    /// </summary>
    private readonly RunHost g = new();
    public void Dispose() => g.Dispose();

    /// <summary>
    /// Looked up afresh at every use, so a test that needs the page many times keeps it in a local.
    /// A missing page or component fails right here, at the null-forgiving access.
    /// </summary>
    private static UIIngamePage Page => RunHost.Ui!.GetPage(TorvanGameplay.IngamePageName)!.GetComponent<UIIngamePage>()!;
    /// <summary>
    /// The path is relative to the page and names children with slashes, so renaming a node in the
    /// page's tree breaks the tests that name it.
    /// </summary>
    private static UITextField Field(string path) => Page.Transform.Find(path)!.SceneObject.GetComponent<UITextField>()!;
    /// <summary>
    /// The clock a test pauses to freeze the run and the HUD refresh; host frames still pass while
    /// it stands.
    /// </summary>
    private static TimeSource Master => TimeManager.Instance!.MasterSource;

    /// <summary>
    /// A matching string alone does not prove that something is visible, so this also asks for a
    /// mesh with some width and a vertical centre inside the camera's view. The horizontal position
    /// is left to the caller.
    /// </summary>
    private static void AssertDrawn(UITextField field, string text)
    {
        Assert.Equal(text, field.ShownText);
        var drawn = field.GetRendererBounds();
        Assert.True(drawn.Size.X > 0.02f, field.SceneObject.Name + " draws its text");
        // The orthographic size is half the view's height, so the visible range runs from -half to
        // half around zero.
        float half = UIManager.Instance!.UICamera!.OrthographicSize;
        Assert.InRange(drawn.Center.Y, -half, half);
    }

    [Fact]
    public void TheTopRowShowsTimeMetresCoinsAndSpeedAsTheRunGoes()
    {
        g.StartRun();
        // Five seconds of driving, enough for the distance to pass the 10 checked below.
        g.Host.Step(300);
        var time = Field("ButtonsBar/Time/TextField");
        AssertDrawn(time, UIIngamePage.SecondsText(g.Run.GameplayTime));
        var shared = UIRoot.Instance!.GetComponent<UISharedData>()!;
        Assert.True(shared.InterfaceDistance > 10);
        // The metres follow at the 0.12 s refresh: at most a refresh behind.
        int shownMetres = int.Parse(Field("Status/MetersValue").ShownText, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        // With a shared distance of 150, a shown value from 138 to 150 passes; a value ahead of
        // the shared one fails. The parse accepts the group comma, so "1,234" reads as 1234.
        Assert.InRange(shownMetres, shared.InterfaceDistance - 12, shared.InterfaceDistance);
        AssertDrawn(Field("Status/Coins"), UIRoot.FormatTextNumber(g.Run.CoinsCollected));
        var car = RunHost.Car!;
        // Speed is in metres per second, and 3.6 turns it into km/h before rounding to a whole
        // number.
        Assert.Equal(UIIngamePage.ShownSpeed(car), MathX.RoundToInt(car.Speed * 3.6f));
        AssertDrawn(Field("Status/SpeedValue"), UIRoot.FormatTextNumber(UIIngamePage.ShownSpeed(car)));
        // The readout is the body's forward speed, not the speed the car aims for.
        car.GetComponent<Body>()!.Velocity = new Vec3(0f, 0f, 10f);
        // 10 m/s times 3.6 is 36. No frame is stepped after the velocity is set, so the simulation
        // cannot change it before this read.
        Assert.Equal(36, UIIngamePage.ShownSpeed(car));
        // Guards the check above: were the aimed-for speed also 36, the readout could come from
        // either source.
        Assert.NotEqual(36, MathX.RoundToInt(car.CurrentSpeed * 3.6f));
        Assert.Equal("km/h", Field("Status/SpeedUnit").ShownText);
        // Time at the top left, the values at the top right, and the time digits stand tall.
        var timeBounds = time.GetRendererBounds();
        var metres = Field("Status/MetersValue").GetRendererBounds();
        // The view's centre is at zero, so the sign of X tells left from right and a Y above 0.5
        // means the upper part.
        Assert.True(timeBounds.Center.X < 0f && timeBounds.Center.Y > 0.5f);
        Assert.True(metres.Center.X > 0f && metres.Center.Y > 0.5f);
        // Bounds are in UI units and 320 pixels go to one unit, so 40 px asks for a height of
        // 0.125 units and 28 px for 0.0875.
        Assert.True(timeBounds.Size.Y * 320f >= 40f, $"time digits {timeBounds.Size.Y * 320f} px");
        Assert.True(metres.Size.Y * 320f >= 28f, $"metres digits {metres.Size.Y * 320f} px");
        Assert.StartsWith("-", Field("ProgressBarHorizontal/pointer/CpDistance").ShownText);
    }

    [Fact]
    public void TheCheckpointDistanceAtTheBarsEndClearsTheTopRightValues()
    {
        g.StartRun();
        g.Host.Step(120);
        // The next checkpoint a metre ahead: the fill is full and the pointer rides at the bar's right end.
        var shared = UIRoot.Instance!.GetComponent<UISharedData>()!;
        // The cast drops the fraction, so the gap is at most one metre: a car at 57.8 gets its
        // checkpoint at 58, 0.2 ahead.
        shared.MaxCheckpointDistance = (int)RunHost.Car!.Distance + 1;
        // Ten frames are about 0.17 s, longer than the refresh interval, so the pointer has moved
        // before it is read.
        g.Host.Step(10);
        var pointer = Page.Transform.Find("ProgressBarHorizontal/pointer")!;
        Assert.True(pointer.LocalPosition.X > 1.8f, $"pointer at {pointer.LocalPosition.X}");
        // Long texts on both sides, drawn while the refresh stands still.
        Master.Pause();
        Field("ProgressBarHorizontal/pointer/CpDistance").text = "-888";
        Field("Status/MetersValue").text = "88,888";
        // The bounds come from the drawn text, so the new strings get two frames before they are
        // measured.
        g.Host.Step(2);
        var pointerTexts = new[] { "ProgressBarHorizontal/pointer/CpDistance", "ProgressBarHorizontal/pointer/CpMeters" };
        var values = new[] { "Status/MetersValue", "Status/Meters", "Status/Coins", "Status/SpeedValue", "ButtonsBar/Time/TextField" };
        // Two pointer texts against five values make ten pairs, and the message names the pair
        // that collides.
        foreach (var a in pointerTexts)
            foreach (var b in values)
                Assert.False(Overlap(Field(a).GetRendererBounds(), Field(b).GetRendererBounds()), a + " overlaps " + b);
        Master.Resume();
    }

    /// <summary>
    /// Compares X and Y and ignores depth. The comparisons are strict, so boxes that merely touch
    /// do not overlap: with a ending at X 1 and b starting at 1, b.Min.X &lt; a.Max.X is 1 &lt; 1,
    /// which is false.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void TheWarningTurnsOnBelowFiveSecondsAndOffAboveWithoutDroppingMinutes()
    {
        g.StartRun();
        var page = Page;
        // The half second leaves room for the countdown: after ten frames about 65.3 remains,
        // which still shows as 65. The text keeps whole seconds and does not split off a minute.
        g.Run.SetGameplayTime(65.5f);
        g.Host.Step(10);
        Assert.Equal("65''", Field("ButtonsBar/Time/TextField").ShownText);
        Assert.False(page.TimeWarningOn);
        g.Run.SetGameplayTime(4.5f);
        g.Host.Step(10);
        Assert.True(page.TimeWarningOn);
        // About 5.7 is left when this is checked, five whole seconds. That value neither sets nor
        // clears the warning, so the state from 4.5 has to survive; without this band the warning
        // could flip around the limit.
        g.Run.SetGameplayTime(5.9f);
        g.Host.Step(10);
        Assert.True(page.TimeWarningOn); // at five whole seconds nothing changes
        g.Run.SetGameplayTime(30f);
        g.Host.Step(10);
        Assert.False(page.TimeWarningOn);
    }

    [Fact]
    public void TheRefreshComesAfterATenthThenEvery012SecondsAndStandsStillWhilePaused()
    {
        g.StartRun();
        var page = Page;
        int before = page.Refreshes;
        g.Host.Step(36); // 0.6 s: one refresh per 0.12 s
        // 0.6 s divided by 0.12 s gives five refreshes, and one more or less depends on where in
        // the interval the count begins.
        Assert.InRange(page.Refreshes - before, 4, 6);
        Master.Pause();
        // The baseline is taken again after the pause, so refreshes from the stretch above do not
        // count.
        before = page.Refreshes;
        var shared = UIRoot.Instance!.GetComponent<UISharedData>()!;
        int metres = shared.InterfaceDistance, score = shared.InterfaceDistanceScore;
        // Half a second would hold about four refreshes if the clock ran, so an unchanged count
        // shows that the pause reaches the refresh and the shared distance and score.
        g.Host.Step(30);
        Assert.Equal(before, page.Refreshes);
        Assert.Equal(metres, shared.InterfaceDistance);
        Assert.Equal(score, shared.InterfaceDistanceScore);
        Master.Resume();
    }

    [Fact]
    public void TheComboBarFadesWithinHalfASecondAndANewComboStopsTheFade()
    {
        g.StartRun();
        var page = Page;
        var shared = UIRoot.Instance!.GetComponent<UISharedData>()!;
        // One increase from the start of a run gives "COMBO 1", and a single frame is enough for
        // the bar to show it.
        shared.IncreaseScoreMultiplier();
        g.Host.Step();
        Assert.True(page.ComboBarShown);
        Assert.Equal("COMBO 1", Field("Status/Multiplier").ShownText);
        shared.ResetScoreMultiplier();
        // Fifteen frames are 0.25 s, about the middle of the half-second fade, so the alpha must
        // lie strictly between its ends.
        g.Host.Step(15);
        Assert.True(page.ComboAlpha is > 0f and < 1f);
        // Two increases after the reset must read "COMBO 2". A count that had survived the reset
        // would read 3.
        shared.IncreaseScoreMultiplier();
        shared.IncreaseScoreMultiplier();
        g.Host.Step();
        // A new combo restores full alpha within one frame instead of waiting for the old fade to
        // finish.
        Assert.Equal(1f, page.ComboAlpha);
        Assert.False(page.ComboFadingOut);
        Assert.Equal("COMBO 2", Field("Status/Multiplier").ShownText);
        shared.ResetScoreMultiplier();
        // Forty frames are 0.67 s, past the end of the fade, and this time no new combo interrupts
        // it.
        g.Host.Step(40);
        Assert.False(page.ComboBarShown);
    }

    /// <summary>
    /// The rows fit limits of 0.75 and 0.5 on the width, which is fullWidth times ratio, and a bolt
    /// needs more than its limit. At 1.5 wide, 0.51 gives 0.765 and three bolts, 0.5 gives exactly
    /// 0.75 and two, and 0.33 gives 0.495 and one. A test on the ratio would fail the 1.5 rows. NaN
    /// compares false with everything and ends at one bolt.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.76f, 3)]
    [InlineData(1f, 0.75f, 2)]
    [InlineData(1f, 0.5f, 1)]
    [InlineData(1.5f, 0.51f, 3)]
    [InlineData(1.5f, 0.5f, 2)]
    [InlineData(1.5f, 0.34f, 2)]
    [InlineData(1.5f, 0.33f, 1)]
    [InlineData(1.5f, float.NaN, 1)]
    public void BoltsGoDarkAtBarWidthsNotShares(float fullWidth, float ratio, int lit)
    {
        g.StartRun();
        var page = Page;
        page.FullBarWidth = fullWidth;
        // Collects the three bonuses before the turbo starts, so the bar begins with three lit
        // bolts at full width and the update below can darken them.
        for (int i = 1; i <= 3; i++) page.OnTurboBonusCollected(i);
        page.OnTurboActive(true);
        Assert.Equal(3, page.LitTurboIndicators);
        Assert.Equal(fullWidth, page.TurboFillWidth);
        page.OnTurboBarUpdate(ratio);
        Assert.Equal(lit, page.LitTurboIndicators);
    }

    [Fact]
    public void SavedTimeShowsForFiveSeconds()
    {
        g.StartRun();
        var page = Page;
        page.OnTimeSaved(14);
        g.Host.Step();
        AssertDrawn(page.timeSaveField!, "+14");
        // 310 frames are a little over five seconds; the ten extra keep the check off the exact
        // frame on which the field is switched off.
        g.Host.Step(60 * 5 + 10);
        Assert.False(page.timeSaveField!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CoinsCountOnlyOnArrivalTimesTheMultiplierAndLeavingDropsThem()
    {
        g.StartRun();
        var page = Page;
        int coins = g.Run.CoinsCollected;
        // Calls the handler directly with five coins, so the flyer's worth is known: at a
        // multiplier of 2 it would carry 10.
        page.OnCoinsForCollision(RunHost.Car!.Transform.Position, 5, false);
        var flyer = World.FindFirst<UICoinsFlyer>()!;
        // The flyer already holds the multiplied sum while the run's count is unchanged. The coins
        // are credited when it arrives, so the multiplier must not be applied again there.
        Assert.Equal(5 * g.Run.MoneyMultiplier, flyer.CoinsGained);
        Assert.Equal(coins, g.Run.CoinsCollected);
        // A flyer stands still while the game is paused.
        Master.Pause();
        var at = flyer.Transform.Position;
        g.Host.Step(20);
        Assert.Equal(at, flyer.Transform.Position);
        Master.Resume();
        // The flyer removes itself at its goal, so its disappearance marks the arrival. The limit
        // of 300 frames fails the test if it never gets there.
        Assert.True(g.Host.RunUntil(() => !World.Exists(flyer), 300));
        Assert.Equal(coins + 5 * g.Run.MoneyMultiplier, g.Run.CoinsCollected);

        page.OnPoliceDestroyed();
        var police = World.FindFirst<UICoinsFlyer>()!;
        // The police reward equals the constant as it stands, without the run's multiplier that
        // the collision coins get.
        Assert.Equal(UIIngamePage.PoliceCoins, police.CoinsGained);
        g.Host.Step();
        AssertDrawn(police.Transform.Find("Text")!.SceneObject.GetComponent<UITextField>()!, "100");
        // Read again because the first flyer has been paid by now; the police flyer is still on
        // its way when the page is left.
        coins = g.Run.CoinsCollected;
        RunHost.Ui!.GoToPage(UIRoot.StartPageName);
        // As long as the limit given to the first flyer's flight, so a payment that came late in
        // spite of the page change would show in the count.
        g.Host.Step(300);
        Assert.Equal(coins, g.Run.CoinsCollected);
        Assert.Null(World.FindFirst<UICoinsFlyer>());
    }

    [Fact]
    public void TheComboFlyerFlashesAtOnceAndFadesAsItMoves()
    {
        g.StartRun();
        var page = Page;
        UIRoot.Instance!.GetComponent<UISharedData>()!.IncreaseScoreMultiplier();
        page.StartPlayerComboFlyier(Vec3.Right);
        var flyer = page.ComboFlyer!.GetComponent<UICoinsFlyer>()!;
        g.Host.Step(2);
        Assert.True(flyer.Flashing);
        Assert.True(flyer.Transform.LocalScale.X >= 1f);
        // This flyer uses the same component as the coin flyers, so it must carry zero or a combo
        // would pay coins on arrival.
        Assert.Equal(0, flyer.CoinsGained);
        g.Host.Step(60);
        // After about a second the flyer may be gone already. Existence is tested first, so the
        // alpha of a destroyed flyer is not read.
        Assert.True(!World.Exists(flyer) || flyer.Alpha < 1f);
    }

    [Fact]
    public void EscapePausesTheRunAndEscapeOnThePopupResumes()
    {
        g.StartRun();
        var page = Page;
        // The tap goes in as input and takes the same way as a player's key, unlike the direct
        // signal calls in other tests.
        g.Host.NextInput(s => s.TapKey(Key.Escape));
        g.Host.Step(3);
        var ui = RunHost.Ui!;
        Assert.Equal(UIRoot.PausePopupName, ui.FrontPopup?.Name);
        Assert.True(Master.IsPaused);
        Assert.Equal(TorvanGameplay.GameplayStates.Paused, g.Run.GameState);
        Assert.True(page.Transform.Find("ButtonsBar/ResumeButton")!.SceneObject.ActiveSelf);
        Assert.False(page.Transform.Find("ButtonsBar/PauseButton")!.SceneObject.ActiveSelf);
        Assert.Contains(Log.Lines, l => l.Contains("Run paused at "));
        // A second pause while one is up pushes nothing.
        page.Signal_OnPauseRelease(null!);
        g.Host.Step(2);
        Assert.Equal(1, ui.PopupsInStack);
        // The time must be exactly equal after half a second, with no tolerance, because a paused
        // run takes nothing off it.
        float time = g.Run.GameplayTime;
        g.Host.Step(30);
        Assert.Equal(time, g.Run.GameplayTime);

        // The same key now meets the popup in front and resumes, so its meaning depends on what is
        // on top.
        g.Host.NextInput(s => s.TapKey(Key.Escape));
        g.Host.Step(2);
        Assert.Equal(0, ui.PopupsInStack);
        Assert.False(Master.IsPaused);
        Assert.Equal(TorvanGameplay.GameplayStates.Racing, g.Run.GameState);
        Assert.True(page.Transform.Find("ButtonsBar/PauseButton")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheHudsResumeButtonResumesAndQuitLeavesForTheStartPage()
    {
        g.StartRun();
        var page = Page;
        page.Signal_OnPauseRelease(null!);
        g.Host.Step(2);
        page.Signal_OnResumeRelease(null!);
        // Checked without a step in between: resuming takes the popup off and starts the clock
        // within the call itself.
        Assert.Equal(0, RunHost.Ui!.PopupsInStack);
        Assert.False(Master.IsPaused);
        page.Signal_OnPauseRelease(null!);
        g.Host.Step(2);
        var popup = World.FindFirst<UIPausePopup>()!;
        Assert.False(popup.helpButton!.SceneObject.ActiveSelf);
        popup.Signal_OnQuitRelease(null!);
        g.Host.Step(2);
        // Quitting lands on the garage page, and the clock must run again there although the run
        // was left while paused.
        Assert.Equal(UIRoot.GaragePageName, RunHost.Ui!.ActivePageName);
        Assert.False(Master.IsPaused);
        Assert.Contains(Log.Lines, l => l.StartsWith("INFO Run ended: ", StringComparison.Ordinal) || l.Contains("Run ended: "));
    }

    [Fact]
    public void ARunIsLoggedOnceWhenItEndsNotWhenTheNextStarts()
    {
        static int RunEndedLines() => Log.Lines.Count(l => l.Contains("Run ended: "));
        // The log is static and may hold such lines already, so the checks compare against this
        // count and not against zero.
        int before = RunEndedLines();
        g.StartRun();
        Assert.Equal(before, RunEndedLines());
        // Two seconds of driving give the run a distance, which the check for " 0 m," further down
        // relies on.
        g.Host.Step(120);
        Page.Signal_OnPauseRelease(null!);
        g.Host.Step(2);
        World.FindFirst<UIPausePopup>()!.Signal_OnQuitRelease(null!);
        g.Host.Step(2);
        Assert.Equal(before + 1, RunEndedLines());
        Assert.DoesNotContain(" 0 m,", Log.Lines.Last(l => l.Contains("Run ended: ")));
        // The next run from the garage: entering the in-run page again does not repeat the last run's line.
        Assert.True(g.Host.RunUntil(() => TorvanUITransitionManager.Instance is { isInTransition: false }, 300));
        RunHost.Ui!.GetPage(UIRoot.GaragePageName)!.GetComponent<UIGaragePage>()!.StartPlay();
        g.PlayFromBoosterPage();
        // Waits for both the started flag and a driving car, for up to 20 seconds, so that a line
        // logged late in the start would still be counted.
        Assert.True(g.Host.RunUntil(() => g.Run.Gameplaystarted && RunHost.CarDrives, 1200), "the second race starts");
        Assert.Equal(before + 1, RunEndedLines());
    }

    [Fact]
    public void RestartFromThePauseStartsANewRun()
    {
        g.StartRun();
        g.Host.Step(120);
        Page.Signal_OnPauseRelease(null!);
        g.Host.Step(2);
        World.FindFirst<UIPausePopup>()!.Signal_OnRestartRelease(null!);
        // The restarted run waits on the booster page like any run the garage starts.
        g.PlayFromBoosterPage();
        // The started flag is paired with the active page, so the wait ends when the new race is
        // on screen and not on the booster page.
        Assert.True(g.Host.RunUntil(() => g.Run.Gameplaystarted && RunHost.Ui!.ActivePageName == TorvanGameplay.IngamePageName, 1200));
        Assert.Equal(0, RunHost.Ui!.PopupsInStack);
        Assert.True(UIRoot.Instance!.GetComponent<UISharedData>()!.InterfaceDistance < 200);
    }

    [Fact]
    public void BackFromTheBackgroundReleasesAHeldSteeringHalf()
    {
        g.StartRun();
        var page = Page;
        // The state is set by hand and no release follows in this test, so it is the host's pause
        // and resume that must let the button go. A half left pressed would keep steering after
        // the return.
        page.leftAllScreenButton!.State = UIButton.StateType.Pressed;
        g.Host.Pause();
        g.Host.Step();
        g.Host.Resume();
        g.Host.Step();
        Assert.Equal(UIButton.StateType.Normal, page.leftAllScreenButton.State);
    }

    /// <summary>
    /// Each row pairs a button number, which also indexes specialImage, with the seconds it takes
    /// from empty to full.
    /// </summary>
    [Theory]
    [InlineData(1, 30f)]
    [InlineData(2, 60f)]
    [InlineData(3, 120f)]
    public void TheButtonsChargeInTheirSecondsAndStandStillWhileAVehicleIsInUse(int button, float seconds)
    {
        g.StartRun();
        g.Run.SetGameplayTime(1000f); // the run lasts while the slowest button charges
        var filler = SpecialVehicleFiller.instance!;
        var fill = filler.specialImage[button]!;
        // A button that is already full has no charging to measure, so the case ends here.
        if (filler.GetFillAmount(button) >= 1f) return;
        float before = filler.GetFillAmount(button);
        g.Host.Step(60);
        // Sixty frames are one second, so the fill grows by 1 / seconds: about 0.033 for button 1,
        // 0.017 for button 2 and 0.008 for button 3, compared to three decimals.
        Assert.Equal(before + 1f / seconds, filler.GetFillAmount(button), 3);
        Page.OnSpecialVehicleActive(button); // not full yet: nothing happens
        Assert.Equal(TorvanGameplay.CarId.None, g.Run.CurrentSpecialCar);
        // Allows 61 frames for each second of charging, one more than needed: 1830 frames for the
        // 30 s button, 7320 for the 120 s one.
        Assert.True(g.Host.RunUntil(() => filler.GetFillAmount(button) >= 1f, (int)(seconds * 61)));
        int rewrites = fill.Rewrites;
        // The fill changes on every frame, but the ring has a limited number of steps. Uploading
        // per frame would run far beyond Segments + 1.
        Assert.InRange(rewrites, 2, UIRadialFill.Segments + 1); // only a change of the shown step uploads the mesh
        Page.OnSpecialVehicleActive(button);
        Assert.True(SpecialVehicleFiller.isInUsed);
        Assert.Equal(0, fill.ShownSteps);
        // button % 3 + 1 picks another button: 1 gives 2, 2 gives 3 and 3 gives 1. Its fill must
        // stay put while the first one's vehicle is in use.
        float frozen = filler.GetFillAmount(button % 3 + 1);
        g.Host.Step(60);
        Assert.Equal(frozen, filler.GetFillAmount(button % 3 + 1));
    }

    [Fact]
    public void ReenteringTheHudClearsALeftOverUseAndRestartsTheFills()
    {
        g.StartRun();
        g.Host.Step(120);
        // The flag is static, so a page change alone does not clear it. Setting it by hand stands
        // for leaving the run with a vehicle in use; left on, it would keep the buttons from
        // charging in the next run.
        SpecialVehicleFiller.isInUsed = true;
        RunHost.Ui!.GoToPage(UIRoot.StartPageName);
        g.StartRun();
        Assert.False(SpecialVehicleFiller.isInUsed);
        Assert.True(SpecialVehicleFiller.instance!.GetFillAmount(1) < 0.5f);
    }

    [Fact]
    public void TheHudsSteadyWorkAllocatesNothing()
    {
        g.StartRun();
        var page = Page;
        var shared = UIRoot.Instance!.GetComponent<UISharedData>()!;
        page.OnTurboActive(true);
        // A warm-up outside the measurement: it compiles the methods and fills what is cached on
        // first use for 0 to 399. The measured loop stays inside that range with i % 100 and i %
        // 400.
        for (int i = 0; i < 400; i++) { shared.UpdateSharedData(); page.OnTurboBarUpdate(0.9f); _ = UIIngamePage.SecondsText(i); _ = NumberTexts.Grouped(i); }
        Assert.Equal(0, Engine.Tests.Allocations.Least(() =>
        {
            for (int i = 0; i < 600; i++)
            {
                shared.UpdateSharedData();
                // The ratio falls from 0.9 to 0.301, so the bar gets a new width on each call and
                // repeated values cannot hide an allocation.
                page.OnTurboBarUpdate(0.9f - i * 0.001f);
                _ = UIIngamePage.SecondsText(i % 100);
                _ = NumberTexts.Grouped(i % 400);
                _ = UIIngamePage.ShownSpeed(RunHost.Car);
            }
        }));
    }

    [Fact]
    public void TheRefreshWritesEveryNewTimeAndDistanceWithoutMakingAString()
    {
        g.StartRun();
        g.Host.Step(120);
        var page = Page;
        var distance = Field("ProgressBarHorizontal/pointer/CpDistance");
        var time = Field("ButtonsBar/Time/TextField");
        string firstDistance = distance.ShownText, firstTime = time.ShownText;
        // Stretches of refreshes between driven frames: each refresh shows values the process has not shown before,
        // so a number cached on first use would cost its string here.
        long least = long.MaxValue;
        // Up to three stretches are measured and the smallest total counts, so a one-time
        // allocation in one stretch does not fail the test. A stretch of zero ends the loop early.
        for (int stretch = 0; stretch < 3 && least > 0; stretch++)
        {
            long bytes = 0;
            for (int i = 0; i < 20; i++)
            {
                // The frames move the time and distance on and stay outside the counted span, so
                // what the engine allocates while stepping is left out. The counter covers this
                // thread alone.
                g.Host.Step(8);
                long before = GC.GetAllocatedBytesForCurrentThread();
                page.UpdateCpDistanceData();
                page.UpdateTime();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            least = Math.Min(least, bytes);
        }
        Assert.Equal(0, least);
        // Shows that the texts did change, so the zero above does not come from updates that wrote
        // nothing.
        Assert.NotEqual(firstDistance, distance.ShownText);
        Assert.NotEqual(firstTime, time.ShownText);
        Assert.Equal(UIIngamePage.SecondsText(g.Run.GameplayTime), time.ShownText);
        var shared = UIRoot.Instance!.GetComponent<UISharedData>()!;
        // The expected text converts the distance, cuts it to a whole number, groups the digits
        // and puts a minus in front.
        Assert.Equal("-" + NumberTexts.Grouped((int)(TorvanUtils.ToTorvanMeters * shared.CheckpointDistance)), distance.ShownText);
    }

    [Fact]
    public void ACheckpointPlaysTheBarsEffectForThreeSecondsAndLogsTheRun()
    {
        g.StartRun();
        g.Host.Step(120);
        var page = Page;
        // Called directly, so the checkpoint comes at a known frame instead of when the car
        // happens to reach one.
        UIRoot.Instance!.OnCheckpointEnter();
        Assert.True(page.CheckpointEffectPlaying);
        Assert.Contains(Log.Lines, l => l.Contains("Run: checkpoint 1 at ") && l.Contains(" km/h"));
        g.Host.Step(20);
        // A third of a second in, the effect still holds the distance at "-0"; the ordinary
        // refresh must not write over it yet.
        Assert.Equal("-0", Field("ProgressBarHorizontal/pointer/CpDistance").ShownText);
        // With the 20 frames before, this makes 200, past the 180 of the three seconds, and the
        // real distance has to be back.
        g.Host.Step(60 * 3);
        Assert.False(page.CheckpointEffectPlaying);
        Assert.NotEqual("-0", Field("ProgressBarHorizontal/pointer/CpDistance").ShownText);
    }

    [Fact]
    public void BelowFiveSecondsTheTimeDigitsAreDrawnRed()
    {
        g.StartRun();
        g.Run.SetGameplayTime(4.5f);
        var drawn = Field("ButtonsBar/Time/TextField").TextMesh!;
        float leastGreen = 1f;
        // The colour pulses, so one sample could land near white. The least green over 40 frames
        // catches the red end: white has green 1, pure red 0.
        for (int i = 0; i < 40; i++)
        {
            g.Host.Step();
            leastGreen = MathF.Min(leastGreen, drawn.Color.G);
        }
        Assert.True(leastGreen < 0.3f, $"the drawn time pulses red (green down to {leastGreen})");
        g.Run.SetGameplayTime(30f);
        g.Host.Step(10);
        // The drawn colour must return to exact white, so a pulse that stopped halfway would fail
        // here.
        Assert.Equal(Color.White, drawn.Color);
    }

    [Fact]
    public void TheSpeedReadsZeroUntilTheRunsDistanceCounts()
    {
        // Starts from the start page by hand, because the frames before the race begins are the
        // ones to watch.
        RunHost.StartPage.SelectTier(0);
        RunHost.StartPage.Play();
        var speed = Field("Status/SpeedValue");
        // The zero checks sit inside a condition that might not be met, so this flag proves that
        // they ran.
        bool sawCarRollingIn = false;
        Assert.True(g.Host.RunUntil(() =>
        {
            // Holds while the race has not started, the car already moves and the page is visible.
            // A missing car fails the pattern and skips the checks.
            if (!g.Run.Gameplaystarted && RunHost.Car is { Speed: > 1f } && Page.SceneObject.ActiveInHierarchy)
            {
                sawCarRollingIn = true;
                Assert.Equal("0", speed.ShownText);
                Assert.Equal("0", Field("Status/MetersValue").ShownText);
            }
            return g.Run.Gameplaystarted;
        }, 1200), "the race starts");
        Assert.True(sawCarRollingIn, "the fixture sees the car roll in before Go");
        // Half a second covers several refreshes, so the field has left zero and follows the car.
        g.Host.Step(30);
        Assert.Equal(UIRoot.FormatTextNumber(UIIngamePage.ShownSpeed(RunHost.Car)), speed.ShownText);
    }

    [Fact]
    public void TheCheckpointDistanceNearTheBarsStartStaysClearOfTheTime()
    {
        // Just after "Go" the next checkpoint is a whole spacing ahead: the pointer stands at the bar's start.
        g.StartRun();
        var distance = Field("ProgressBarHorizontal/pointer/CpDistance");
        // "-0" has two characters, so a longer text means that a real distance such as "-45" has
        // been written.
        Assert.True(g.Host.RunUntil(() => distance.ShownText.Length > 2, 60), "the checkpoint distance shows");
        g.Host.Step(2);
        var pointer = Page.Transform.Find("ProgressBarHorizontal/pointer")!;
        var fill = Page.Transform.Find("ProgressBarHorizontal/bar_progress")!;
        // The fill's own X marks the start of the bar, so the check still holds if the whole bar
        // is moved.
        Assert.True(pointer.LocalPosition.X - fill.LocalPosition.X < 0.05f, $"pointer at {pointer.LocalPosition.X}, the bar starts at {fill.LocalPosition.X}");
        var time = Field("ButtonsBar/Time/TextField").GetRendererBounds();
        foreach (var path in new[] { "ProgressBarHorizontal/pointer/CpDistance", "ProgressBarHorizontal/pointer/CpMeters" })
            Assert.False(Overlap(Field(path).GetRendererBounds(), time), path + " overlaps the time");
        Assert.StartsWith("-", Field("ProgressBarHorizontal/pointer/CpDistance").ShownText);
    }

    [Fact]
    public void TheRightArrowShowsBesideTheSpecialVehicleButtons()
    {
        g.StartRun();
        g.Host.Step(10);
        // Takes the first sprite found under each of the three buttons as the area that the arrows
        // must leave free.
        var buttons = new[] { "BigfootButton", "FiretruckButton", "TankButton" }
            .Select(n => Page.Transform.Find("SpecialVehicles/" + n)!.SceneObject.GetComponentInChildren<SpriteDrawable>()!.Bounds).ToArray();
        foreach (var side in new[] { "Left", "Right" })
        {
            var arrow = Page.Transform.Find("Arrow" + side + "Button")!;
            Assert.True(arrow.SceneObject.ActiveInHierarchy, side + " arrow shown");
            // An arrow can consist of several sprites, so each one is checked for overlap and
            // direction. A negative world X scale would mean that the sprite is flipped.
            foreach (var sprite in arrow.SceneObject.GetComponentsInChildren<SpriteDrawable>())
            {
                foreach (var b in buttons)
                    Assert.False(Overlap(sprite.Bounds, b), sprite.SceneObject.Name + " lies under a special-vehicle button");
                // Each layer of the arrow points its own side's way.
                Assert.True(sprite.Transform.LossyScale.X > 0f, sprite.SceneObject.Name + " is mirrored");
            }
        }
    }

    [Fact]
    public void TheMissionPanelReadsAtHudSizeWithItsGoalAndUnitApart()
    {
        g.StartRun();
        g.Host.Step(30);
        var mission = Page.CurrentMission!;
        Assert.True(Page.missionStatus!.ActiveInHierarchy, "the mission panel shows");
        // Pairs each text with its least height in pixels, at 320 to the unit: 18 px is about
        // 0.056 units and 24 px is 0.075.
        foreach (var (field, px) in new[] { (Page.tfMissionTitle!, 18f), (Page.tfMissionSubTitle!, 14f), (Page.tfMissionPartial!, 24f), (Page.tfMissionTotal!, 18f) })
        {
            float height = field.GetRendererBounds().Size.Y * 320f;
            Assert.True(height >= px, $"{field.SceneObject.Name} is {height:0} px tall");
        }
        string unit = mission.GoalUnitIngame.Trim();
        string goal = NumberTexts.Plain(mission.checkCounter);
        // A goal of 25 with the unit "coins" reads "25 coins". A mission without a unit must show
        // the bare number with no trailing space.
        Assert.Equal(unit.Length > 0 ? goal + " " + unit : goal, Page.tfMissionTotal!.ShownText);
    }
}
