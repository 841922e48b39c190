/*
 * Checks what changes a run while it is being driven: checkpoint seconds, pickups, turbos,
 * continuations, sounds and the HUD. Each test gets its own game from the field, and its host has
 * no spawn rules, so the time and coins given here come from the test or from the cars before the
 * start. Most tests start a run, feed it an event through the gameplay object or the UI root, step
 * the host, and then read the run's values or the messages a listener heard.
 */
using Ravix.UI;
using O = Torvan.TorvanObjectsPool.ObjectType;

namespace Torvan.Tests.Run;

public class RunLoopTests : IDisposable
{
    private readonly RunHost g = new();
    public void Dispose() => g.Dispose();

    [Theory]
    // list [36, 22, 20]: checkpoint k gives the list's entry while there is one, then 120 − (k − 3), at least 10.
    [InlineData(1, 22)]
    [InlineData(2, 20)]
    [InlineData(3, 120)]
    [InlineData(4, 119)]
    [InlineData(113, 10)]
    [InlineData(500, 10)]
    public void CheckpointSecondsFollowTheListThenDecrease(int counter, int seconds)
    {
        // Setting the fields here keeps the table independent of the loaded configuration. The
        // entry 22.9 shows that fractions are cut off: the result is 22, where rounding would give
        // 23. Counter 113 is where the decrease meets the minimum, 120 − 110 = 10, and at 500 the
        // formula would be far below zero.
        var run = g.Run;
        run.checkpointTimeList = new[] { 36f, 22.9f, 20f };
        run.checkpointInitTime = 120f;
        run.checkpointDecreaseTime = 1f;
        run.checkpointMinTime = 10f;
        Assert.Equal(seconds, run.CheckpointSeconds(counter));
    }

    [Fact]
    public void ACheckpointAddsItsSecondsTheWholeSecondsLeftAndTheBoosterSecond()
    {
        g.StartRun();
        g.Host.Step(300);
        // The time and the counter are both read before the checkpoint, because entering it
        // changes them. With 31.5 s left and a checkpoint worth 22 s the new time is 22 + 31 + 1 =
        // 54 s; the half second is dropped.
        float left = g.Run.GameplayTime;
        int counter = g.Run.CheckpointCounter;
        UIRoot.Instance!.OnCheckpointEnter();
        Assert.Equal(g.Run.CheckpointSeconds(counter) + (int)left + 1, g.Run.GameplayTime);
        Assert.Equal(counter + 1, g.Run.CheckpointCounter);
    }

    [Fact]
    public void DrivingThroughAGateGivesItsTimeOnce()
    {
        g.StartRun();
        g.Host.Step(120);
        var gate = World.CreateObject("Checkpoint");
        // Puts the gate 60 m ahead of the car. The box is 17.5 m wide, so the car meets it without
        // having to steer.
        gate.Transform.Position = RunHost.Car!.Transform.Position + new Vec3(0f, 0f, 60f);
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vec3(17.5f, 4f, 2f);
        var trigger = gate.AddComponent<CheckpointTrigger>();
        int counter = g.Run.CheckpointCounter;
        Assert.True(g.Host.RunUntil(() => trigger.entered, 120));
        Assert.Equal(counter + 1, g.Run.CheckpointCounter);
        // A run starts with 36 s and only counts down, so more than 40 s can only have come from
        // the gate.
        Assert.True(g.Run.GameplayTime > 40f);
        g.Host.Step(60);
        // The flag clears again after the gate has been passed, so the unchanged counter is what
        // proves the time was given once.
        Assert.False(trigger.entered);
        Assert.Equal(counter + 1, g.Run.CheckpointCounter);
    }

    [Fact]
    public void ACheckpointReachedWhileBrakingResumesTheRun()
    {
        g.StartRun();
        // Waits for the phase where the time is up and the car is braking but the run is not yet
        // over. A checkpoint here must cancel the stop.
        Assert.True(g.Host.RunUntil(() => RunHost.Car!.PlayerIsStopping, 60 * 600));
        UIRoot.Instance!.OnCheckpointEnter();
        g.Host.Step(5);
        Assert.False(RunHost.Car!.PlayerIsStopping);
        Assert.True(g.Run.GameplayTime > 10f);
        Assert.True(RunHost.CarDrives);
    }

    [Fact]
    public void ThreeBoltsStartATurboAndTimeOutWaitsUntilTheTurboEnds()
    {
        g.StartRun();
        var bolt = new BonusBehaviour.BonusData(O.BonusTurbo, 0);
        // The third bolt fills the counter, which starts the turbo and sets the counter back to 0.
        for (int i = 0; i < 3; i++) g.Run.OnBonusCollected(bolt);
        Assert.True(g.Run.IsTurboActive);
        Assert.Equal(0, g.Run.TurboCounter);
        Assert.True(RunHost.Car!.TurboOn);

        var listener = StateListener.Attach();
        // Taking 100 s is more than the run has, so the time must stop at 0 and not go negative.
        g.Run.GiveLittleExtraTime(-100); // the time runs out during the turbo
        g.Host.Step(30);
        Assert.Equal(0f, g.Run.GameplayTime);
        Assert.DoesNotContain("OnTimeEnded", listener.Heard);
        // OnTimeEnded is held back while the turbo runs and comes once it is over, so the turbo
        // must already be inactive when the message has been heard.
        Assert.True(g.Host.RunUntil(() => listener.Heard.Contains("OnTimeEnded"), 60 * 8));
        Assert.False(g.Run.IsTurboActive);
    }

    [Fact]
    public void CoinsMagnetsAndShieldsDoWhatTheyCarry()
    {
        g.StartRun();
        g.Run.OnBonusCollected(new BonusBehaviour.BonusData(O.BonusMoney, 5));
        g.Run.OnBonusCollected(new BonusBehaviour.BonusData(O.BonusMoneyBig, 50));
        // A null bonus is ignored; the sum stays 5 + 50 = 55.
        g.Run.OnBonusCollected(null);
        Assert.Equal(55, g.Run.CoinsCollected);
        g.Run.OnBonusCollected(new BonusBehaviour.BonusData(O.BonusMagnet, 0));
        Assert.True(g.Run.MagnetActive);
        // Eight seconds and ten frames, enough for the magnet to have run out.
        g.Host.Step(60 * 8 + 10);
        Assert.False(g.Run.MagnetActive);
        g.Run.OnBonusCollected(new BonusBehaviour.BonusData(O.BonusShield, 0));
        Assert.True(RunHost.Car!.ShieldOn);
    }

    [Fact]
    public void ContinuationsKeepTheRunsCoinsAndItsBoughtMultipliers()
    {
        // Both boosters are equipped before the start, and the run must have their values once it
        // has started.
        TorvanBooster.Equip(TorvanBooster.BoosterType.DoubleCoins);
        TorvanBooster.Equip(TorvanBooster.BoosterType.MoreCheckpointTime);
        g.StartRun();
        Assert.Equal(2, g.Run.MoneyMultiplier);
        Assert.Equal(1 + TorvanGameplay.MoreCheckpointTimeBonusSeconds, g.Run.BoosterMoreCheckpointTimeSeconds);
        g.Run.OnBonusCollected(new BonusBehaviour.BonusData(O.BonusMoney, 10));
        Assert.Equal(20, g.Run.CoinsCollected);

        for (int n = 1; n <= 2; n++)
        {
            g.RunToSaveMe();
            int kept = g.Run.CoinsCollected; // the drafts' combo coins land on the way
            Assert.True(kept >= 20);
            // A new listener per round starts with an empty list, so the resurrection heard in
            // round one cannot satisfy round two.
            var listener = StateListener.Attach();
            UISaveMeItem.DoSaveMe(UISaveMePopup.SaveMeButtonType.Time);
            g.Host.Step();
            Assert.Equal(n, g.Run.SaveMeCounter);
            // Compared to one decimal place. The extra second is a plain 1, even though the
            // checkpoint booster's larger value is in force.
            Assert.Equal(UISaveMeItem.Seconds(UISaveMePopup.SaveMeButtonType.Time) + 1, g.Run.GameplayTime, 1);
            Assert.Contains("PlayerIsResurrected", listener.Heard);
            Assert.Equal(TorvanGameplay.IngamePageName, RunHost.Ui!.ActivePageName);
            Assert.True(RunHost.Ui.GetPage(TorvanGameplay.IngamePageName)!.SceneObject.ActiveSelf);
            Assert.False(RunHost.Car!.PlayerIsDead);
            Assert.Equal(kept, g.Run.CoinsCollected);
            Assert.Equal(2, g.Run.MoneyMultiplier);
            Assert.Equal(1 + TorvanGameplay.MoreCheckpointTimeBonusSeconds, g.Run.BoosterMoreCheckpointTimeSeconds);
        }
        int before = g.Run.CoinsCollected;
        g.Run.OnBonusCollected(new BonusBehaviour.BonusData(O.BonusMoney, 10));
        // The pickup of 10 still counts 20, so the doubling survived both continuations.
        Assert.Equal(before + 20, g.Run.CoinsCollected);
    }

    [Fact]
    public void ABoltContinuationGivesATurboEvenAtZeroTime()
    {
        g.StartRun();
        g.RunToSaveMe();
        UISaveMeItem.DoSaveMe(UISaveMePopup.SaveMeButtonType.ThirdBolt);
        g.Host.Step();
        Assert.True(g.Run.IsTurboActive);
        Assert.True(g.Run.Gameplaystarted);
    }

    [Fact]
    public void AContinuationWithNoSecondsStillGivesOne()
    {
        g.StartRun();
        g.RunToSaveMe();
        // Set by hand because the handler is called directly here and not through DoSaveMe.
        g.Run.restartFromSaveMe = true;
        g.Run.OnSaveMeTimePressed(-5);
        // The time had run out, so the −5 must not be subtracted; the run gets exactly 1 s.
        Assert.Equal(1f, g.Run.GameplayTime);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void ATurboOfBadLengthEndsOnItsNextFrame(float duration)
    {
        g.StartRun();
        // Comparisons with NaN are false, so a countdown that only tests for reaching zero would
        // never end. A zero length would also make the ratio a division by zero, hence the check
        // that it is finite.
        g.Run.turboDuration = duration;
        g.Run.ActivateTurbo();
        g.Host.Step(2);
        Assert.False(g.Run.IsTurboActive);
        Assert.True(float.IsFinite(g.Run.TurboRatio));
        g.Run.slipstreamDuration = duration;
        g.Run.ActivateTruckTurbo(true);
        g.Host.Step(2);
        // The truck turbo's ratio reads −1 when none is running.
        Assert.Equal(-1f, g.Run.TruckTurboRatio);
    }

    [Fact]
    public void TheHudPauseHoldsTheSoundsAndResumingPlaysThemOn()
    {
        g.StartRun();
        TorvanSounds.Instance!.PlayGeneralGameSound(TorvanSounds.GeneralGameSounds.StartTank);
        // The source is picked while it still plays, because the search by IsPlaying could not be
        // relied on after the pause.
        var sound = TorvanSounds.Instance.GameSoundsSources.First(s => s.IsPlaying);
        g.Host.PressKey(Key.Escape);
        Assert.True(sound.IsPaused);
        Assert.True(TorvanSounds.Instance.MusicSource.IsPaused);
        g.Host.Step(30); // a press right after the pause opened is held off
        g.Host.PressKey(Key.Escape);
        Assert.True(sound.IsPlaying);
        Assert.True(TorvanSounds.Instance.MusicSource.IsPlaying);
    }

    [Fact]
    public void TheReadyFlyerIsDrawnInsideItsFieldWhileItPops()
    {
        // Presses Play directly, since StartRun returns only once the car is driving and the ready
        // flyer belongs to the time before that.
        RunHost.StartPage.Play();
        Assert.True(g.Host.RunUntil(() => RunHost.Ui!.GetActiveFlyers(TorvanGameplay.SimpleFlyerName) is { Count: > 0 }, 300));
        g.Host.Step(20);
        var flyer = RunHost.Ui!.GetActiveFlyers(TorvanGameplay.SimpleFlyerName)!.Head!;
        var field = flyer.SceneObject.GetComponentInChildren<UITextField>()!;
        Assert.Equal(TorvanDataLoader.Instance!.GetLocaleString("item_ready"), field.ShownText);
        var drawn = field.GetRendererBounds();
        float scale = flyer.Transform.LocalScale.X;
        Assert.True(drawn.Size.X > 0.05f);
        // The field's width is in unscaled units while the drawn bounds are in world units, so the
        // width is multiplied by the flyer's current pop scale. The small tolerance absorbs float
        // error.
        Assert.True(drawn.Size.X <= field.width * scale + 1e-3f, $"{drawn.Size.X} <= {field.width * scale}");
        Assert.InRange(drawn.Center.X - flyer.Transform.Position.X, -0.05f, 0.05f);
    }

    [Fact]
    public void BadCheckpointListsFallBackToTheInitialTime()
    {
        Assert.Equal(new[] { 120f }, TorvanGameplay.CheckedTimeList(Array.Empty<float>(), 120f));
        Assert.Equal(new[] { 120f }, TorvanGameplay.CheckedTimeList(null, 120f));
        // One bad entry rejects the whole list: the usable 10 is not kept.
        Assert.Equal(new[] { 120f }, TorvanGameplay.CheckedTimeList(new[] { 10f, float.NaN }, 120f));
        Assert.Equal(new[] { 30f, 20f }, TorvanGameplay.CheckedTimeList(new[] { 30f, 20f }, 120f));
    }

    [Fact]
    public void TheHudTimeIsDrawnInTheUpperLeftAndFollowsTheRun()
    {
        g.StartRun();
        // 200 frames go past the 1.5 s start freeze, so the text has to follow a time that is
        // really running.
        g.Host.Step(200);
        var page = RunHost.Ui!.GetPage(TorvanGameplay.IngamePageName)!;
        var field = page.Transform.Find("ButtonsBar/Time/TextField")!.SceneObject.GetComponent<UITextField>()!;
        Assert.Equal(UIIngamePage.SecondsText(g.Run.GameplayTime), field.ShownText);
        var drawn = field.GetRendererBounds();
        Assert.True(drawn.Size.X > 0.1f);
        // The origin is the screen's centre with y pointing up, so upper left means positive y and
        // negative x.
        Assert.True(drawn.Center.Y > 0f && drawn.Center.X < 0f, "the time is in the upper left");
    }
}
