/*
 * Tests the clock and the sessions on a simulated device clock: when the device date is believed,
 * when a session begins, and how timers run, expire and survive a restart. A DataGame plays one
 * launch on a data folder; Step and Run advance time, Clock.JumpDate moves the device date, and
 * Host.PauseFor plays a stay in the background. Restart tests close the first game with a plain
 * Dispose, which leaves the folder for a second one, and DisposeAndDelete comes last, in a
 * finally. BeginCounter and ExpiryRecorder receive the session events by method name.
 */
namespace Torvan.Tests.Data;

public class ClockAndSessionTests
{
    /// <summary>
    /// A fixed UTC date, so expected dates are plain offsets from it and do not depend on the
    /// machine's own clock or time zone.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void TheClockTrustsTheDeviceOnlyWithinTheThresholdOfItsEstimate()
    {
        var g = new DataGame(deviceNow: T0);
        try
        {
            g.Clockm.GetDate(out var now, out bool valid);
            Assert.Equal(T0.AddSeconds(HeadlessHost.FrameSeconds), now, TimeSpan.FromSeconds(1));
            // A date is handed out even when it is not valid: the flag tells the caller that
            // nothing has confirmed it yet.
            Assert.False(valid);

            g.Run(10);
            // 200 s off the estimate is still within the threshold, so the device date comes back
            // as it is, jump included.
            g.Clock.JumpDate(TimeSpan.FromSeconds(200));
            g.Clockm.GetDate(out now, out _);
            Assert.Equal(g.Clock.UtcNow, now);

            // The device is now 200 + 3600 = 3800 s ahead, beyond the threshold, so the answer
            // falls back to the estimate: T0 plus the 10 s that ran. Neither jump is in it, so
            // believing the device earlier did not shift the estimate.
            g.Clock.JumpDate(TimeSpan.FromHours(1));
            g.Clockm.GetDate(out now, out _);
            Assert.Equal(T0.AddSeconds(10), now, TimeSpan.FromSeconds(1));

            DateTime last = now.AddDays(-1);
            bool lastValid = false;
            // The delta is filled in even when the answer is false: one day is 86400 s.
            Assert.False(g.Clockm.GetDeltaSeconds(ref last, ref lastValid, out long delta));
            Assert.Equal(86400, delta, 1.0);
            lastValid = true;
            // Set again because the call above took it by ref. With a last date marked valid, the
            // same gap answers true, and the flag comes back false because the present date is
            // unconfirmed.
            last = now.AddDays(-1);
            Assert.True(g.Clockm.GetDeltaSeconds(ref last, ref lastValid, out _));
            Assert.False(lastValid);
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void ValidationOfAnUnconfirmedDateAnswersFalseAfterTheTimeout()
    {
        var g = new DataGame(deviceNow: T0);
        try
        {
            // Null means that the callback has not run, which a plain bool could not tell from a
            // false answer.
            bool? verdict = null;
            DateTime d = T0;
            bool v = false;
            long delta = 0;
            g.Clockm.GetDeltaSecondsWithValidation(ref d, ref v, ref delta, 30f, r => verdict = r);
            // 29 s is one short of the 30 s timeout, so there is no answer yet; two more make 31.
            // Assert.False also fails on null, so it proves that the callback ran.
            g.Run(29);
            Assert.Null(verdict);
            g.Run(2);
            Assert.False(verdict);
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void TheFirstLaunchBeginsOneFrameAfterStartAndLaterLaunchesAreNotFirst()
    {
        string dir = DataGame.NewDataDir();
        using (var g = new DataGame(dir, deviceNow: T0))
        {
            int begun = 0;
            var listener = World.CreateObject("listener").AddComponent<BeginCounter>();
            listener.OnBegin = () => begun++;
            // The event finds Begun by its name, so the compiler would not notice a rename in
            // BeginCounter.
            g.Sessions.onSessionBegin.AddTarget(listener.SceneObject, "Begun");
            g.Step(); // first frame: the session opens and asks the clock
            Assert.False(g.Sessions.sessionHasBegun);
            Assert.Equal(0, begun);
            // The clock's answer takes effect a frame after the question; only now does the
            // session count as begun, and the event is sent once.
            g.Step();
            Assert.True(g.Sessions.sessionHasBegun);
            Assert.Equal(1, begun);
            Assert.True(g.Sessions.IsFirstSession());
            Assert.Equal(0, g.Sessions.GetSessionCounter());
            Assert.Equal(g.Sessions.GetCurrentSessionBegin(), g.Sessions.firstSessionBegin);

            // A pause ends the session and the return opens the next one: the counter goes from 0
            // to 1, the minute away is the time since the last end, and the begin event comes
            // again without a further step.
            g.Host.PauseFor(TimeSpan.FromMinutes(1));
            Assert.False(g.Sessions.IsFirstSession());
            Assert.Equal(1, g.Sessions.GetSessionCounter());
            Assert.Equal(60, g.Sessions.GetSecondsPassedSinceLastSessionEnd(), 1.0);
            Assert.Equal(2, begun);
        }
        // Same folder, an hour later. The first launch used counters 0 and 1, so this one is 2,
        // and the date of the very first session is read back from the saved data, not set anew.
        var g2 = new DataGame(dir, deviceNow: T0.AddHours(1));
        try
        {
            g2.Step(2);
            Assert.False(g2.Sessions.IsFirstSession());
            Assert.Equal(2, g2.Sessions.GetSessionCounter());
            Assert.Equal(T0, g2.Sessions.firstSessionBegin, TimeSpan.FromSeconds(1));
        }
        finally { g2.DisposeAndDelete(); }
    }

    /// <summary>
    /// A 7 minute timer against two pauses. Ten minutes away use it up: it expires once, with zero
    /// left and not minus three, and is removed. Three minutes away leave 7 - 3 = 4. The last
    /// argument is read only when the timer has not expired.
    /// </summary>
    [Theory]
    [InlineData(10, true, 0)]
    [InlineData(3, false, 4)]
    public void ATimerCountsThroughAPause(int pausedMinutes, bool expires, int remainingMinutes)
    {
        var g = new DataGame(deviceNow: T0);
        try
        {
            var rec = World.CreateObject("rec").AddComponent<ExpiryRecorder>();
            g.Sessions.onTimerExpired.AddTarget(rec.SceneObject, "OnExpired");
            // The session begins in the second frame, so the timer is set in a session that is
            // already running.
            g.Step(2);
            g.Sessions.SetTimer("t", TimeSpan.FromMinutes(7), true);
            g.Host.PauseFor(TimeSpan.FromMinutes(pausedMinutes));
            if (expires)
            {
                Assert.Single(rec.Expired);
                Assert.Equal(TimeSpan.Zero, rec.Expired[0].remainingTime);
                Assert.False(g.Sessions.HasTimer("t"));
            }
            else
            {
                Assert.Empty(rec.Expired);
                Assert.True(g.Sessions.TryGetTimer("t", out var t));
                Assert.Equal(TimeSpan.FromMinutes(remainingMinutes).TotalSeconds, t.remainingTime.TotalSeconds, 1.0);
            }
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void TimersSurviveARestartAndAClockSetBackAddsNothing()
    {
        string dir = DataGame.NewDataDir();
        using (var g = new DataGame(dir, deviceNow: T0))
        {
            g.Step(2);
            g.Sessions.SetTimer("a", TimeSpan.FromMinutes(30), true);
            // This adds up to 1 hour 59 minutes, long enough to be still running after the
            // restart.
            g.Sessions.SetTimer("b", TimeSpan.FromMinutes(-1) + TimeSpan.FromHours(2), true);
        }
        // The device now reads 45 minutes before T0, so the gap since the last session is
        // negative. It has to count as zero; subtracted as it stands, it would give timer a 75
        // minutes in place of its 30.
        var g2 = new DataGame(dir, deviceNow: T0.AddMinutes(-45));
        try
        {
            g2.Step(2);
            Assert.True(g2.Sessions.TryGetTimer("a", out var a));
            Assert.Equal(30 * 60, a.remainingTime.TotalSeconds, 1.0);
            Assert.True(g2.Sessions.HasTimer("b"));
            // The pause ends a session while the device date is still behind T0, the case in which
            // a plain overwrite would move the saved end back.
            g2.Host.Pause();
            g2.Step();
            Assert.True(g2.Sessions.lastSessionEnd >= T0, "the end date never moves back");
        }
        finally { g2.DisposeAndDelete(); }
    }

    [Fact]
    public void RunningTimersStepByTheMonotonicClockNotTheDeviceDate()
    {
        var g = new DataGame(deviceNow: T0);
        try
        {
            var rec = World.CreateObject("rec").AddComponent<ExpiryRecorder>();
            g.Sessions.onTimerExpired.AddTarget(rec.SceneObject, "OnExpired");
            g.Step(2);
            g.Sessions.SetTimer("x", TimeSpan.FromSeconds(20), true);
            g.Sessions.SetTimer("y", TimeSpan.FromSeconds(20), true);
            g.Sessions.SetTimer("z", TimeSpan.FromSeconds(60), true);
            // Five hours on the device date must expire nothing. Only the 10 s that run next
            // count, which leaves x and y with 10 s each.
            g.Clock.JumpDate(TimeSpan.FromHours(5));
            g.Run(10);
            Assert.Empty(rec.Expired);
            // 20.5 s have now run, past the 20 s timers with half a second to spare for frame
            // rounding, while z still has about 39.5 s.
            g.Run(10.5);
            // Both due in the same frame: last slot first.
            Assert.Equal(new[] { "y", "x" }, rec.Expired.Select(t => t.id));
            Assert.Equal("z", Assert.Single(g.Sessions.Timers).id);
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void SetTimerWithoutResetKeepsElapsedAndRemoveMovesTheLastSlot()
    {
        var g = new DataGame(deviceNow: T0);
        try
        {
            g.Step(2);
            var s = g.Sessions;
            s.SetTimer("a", TimeSpan.FromMinutes(7), true);
            g.Run(120);
            // Without a reset the 120 s already elapsed are kept, so 420 - 120 = 300 s remain. The
            // expiry date is still set a full 7 minutes from now, so after such a call it is not
            // simply now plus the remaining time.
            s.SetTimer("a", TimeSpan.FromMinutes(7), false);
            Assert.True(s.TryGetTimer("a", out var a));
            Assert.Equal(300, a.remainingTime.TotalSeconds, 1.0);
            Assert.Equal(120, a.elapsedTime.TotalSeconds, 1.0);
            g.Clockm.GetDate(out var now, out _);
            Assert.Equal(now.AddMinutes(7), a.expireDate, TimeSpan.FromSeconds(1));

            s.SetTimer("b", TimeSpan.FromMinutes(7), true);
            s.SetTimer("c", TimeSpan.FromMinutes(7), true);
            // The last slot fills the gap and the others stay where they are: a, b, c becomes c,
            // b. A slot index kept across a removal may therefore point at another timer.
            Assert.True(s.RemoveTimer("a"));
            Assert.Equal(new[] { "c", "b" }, s.Timers.Select(t => t.id));
            Assert.False(s.RemoveTimer("a"));
            // A failed lookup still hands out a Timer that can be read; its null id marks it as
            // none.
            Assert.False(s.TryGetTimer("a", out var none));
            Assert.Null(none.id);
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void BadSavedTimerEntriesAreDroppedWithALine()
    {
        string dir = DataGame.NewDataDir();
        // This game runs with Services off and only writes preferences into the folder; the launch
        // below is the one that reads them.
        using (new DataGame(dir, new DataGame.Options { Services = false }))
        {
            // The count of 2 makes the loader read both slots. Slot 0 has an empty id and is
            // dropped with a log line; slot 1 is complete and must survive its bad neighbour.
            EncryptedPlayerPrefs.SetInt("tc", 2);
            EncryptedPlayerPrefs.SetString("tid0", "");
            EncryptedPlayerPrefs.SetString("tid1", "ok");
            EncryptedPlayerPrefs.SetLong("trt1", 60000);
            EncryptedPlayerPrefs.SetUtcDate("ted1", T0.AddMinutes(1));
            EncryptedPlayerPrefs.Save();
        }
        var g = new DataGame(dir, deviceNow: T0);
        try
        {
            // No step is needed first: building the game already loads the saved timers.
            Assert.Equal("ok", Assert.Single(g.Sessions.Timers).id);
            Assert.Contains(Log.Lines, l => l.Contains("Saved timer 0 dropped", StringComparison.Ordinal));
        }
        finally { g.DisposeAndDelete(); }

        string dir2 = DataGame.NewDataDir();
        using (new DataGame(dir2, new DataGame.Options { Services = false }))
        {
            // A count below zero is taken as no timers, and the launch goes on with a line in the
            // log.
            EncryptedPlayerPrefs.SetInt("tc", -3);
            EncryptedPlayerPrefs.Save();
        }
        var g2 = new DataGame(dir2);
        try
        {
            Assert.Empty(g2.Sessions.Timers);
            Assert.Contains(Log.Lines, l => l.Contains("negative count", StringComparison.Ordinal));
        }
        finally { g2.DisposeAndDelete(); }
    }
}

/// <summary>
/// Lets a test run its own code at each session begin; while OnBegin is null, the event passes
/// without effect.
/// </summary>
public class BeginCounter : Behaviour
{
    public Action? OnBegin;
    private void Begun() => OnBegin?.Invoke();
}

public class ExpiryRecorder : Behaviour
{
    /// <summary>
    /// Holds the timers in the order in which the event delivered them, so a test can check the
    /// order of expiry within one frame.
    /// </summary>
    public readonly List<TorvanSessionsManager.Timer> Expired = new();
    private void OnExpired(TorvanSessionsManager.Timer t) => Expired.Add(t);
}
