/*
 * Checks how fuel refills over time: one unit every seven minutes up to a cap of six, with the
 * timer "ff" in the sessions manager present while a refill is pending. Time is simulated, so the
 * tests move it by running or pausing the game, or by setting the device clock. Refills across a
 * restart are tested by closing one game and starting another on the same folder at a chosen time.
 * Assigning Fuel also starts the refill, whereas the tests assign the fuel field to set an amount
 * without that effect.
 */
namespace Torvan.Tests.Data;

public class FuelTests
{
    private static readonly DateTime T0 = new(2026, 5, 1, 9, 0, 0, DateTimeKind.Utc);

    private static DataGame Started(string? dir = null, DateTime? now = null)
    {
        var g = new DataGame(dir, deviceNow: now ?? T0);
        g.Step(2);
        return g;
    }

    [Fact]
    public void SpendingStartsTheRefillAndASecondSpendKeepsItsElapsedTime()
    {
        var g = Started();
        try
        {
            var f = g.Fuel;
            Assert.Equal(6, f.Fuel);
            Assert.Equal(0, f.RemainingFuelTimerNextSlot);
            Assert.Equal(TimeSpan.FromSeconds(-1), f.FuelFreezeTimer);
            f.Fuel = 5;
            Assert.Equal(7 * 60, f.RemainingFuelTimerNextSlot, 1.0);
            // Three of the seven minutes pass, so the second spend must still leave four for the
            // next unit and not start again at seven.
            g.Run(180);
            f.Fuel = 4;
            Assert.Equal(4 * 60, f.RemainingFuelTimerNextSlot, 1.0);
            Assert.True(g.Sessions.TryGetTimer("ff", out var t));
            g.Clockm.GetDate(out var now, out _);
            // The timer's own expireDate is a full seven minutes ahead although the next unit is
            // due in four, so expireDate alone does not tell when fuel arrives. Two units are
            // missing: 4 + 7 = 11 minutes to the cap.
            Assert.Equal(now.AddMinutes(7), t.expireDate, TimeSpan.FromSeconds(1));
            Assert.Equal(4 * 60 + 7 * 60, f.RemainingFuelTimer, 1.0);

            g.Run(4 * 60 + 1);
            Assert.Equal(5, f.Fuel);
            Assert.Equal(7 * 60, f.RemainingFuelTimerNextSlot, 2.0);
        }
        finally { g.DisposeAndDelete(); }
    }

    /// <summary>
    /// Units fall due at 10:00 and every seven minutes after. At 10:30 five periods have passed
    /// (10:00, 10:07, 10:14, 10:21, 10:28), so 1 becomes 6 and 2 stops at the cap of 6. At 10:10
    /// two have passed, so 0 becomes 2 and the next unit, due at 10:14, is four minutes away. A
    /// negative nextMinutes means that no timer may be left.
    /// </summary>
    [Theory]
    [InlineData(2, 30, 6, -1.0)]
    [InlineData(1, 30, 6, -1.0)]
    [InlineData(0, 10, 2, 4.0)]
    public void RefillWhileClosedFollowsTheOverduePeriods(int fuelAtClose, int reopenMinutesAfterDue, int expectedFuel, double nextMinutes)
    {
        string dir = DataGame.NewDataDir();
        var due = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);
        using (var g = Started(dir, due.AddMinutes(-7)))
        {
            g.Fuel.Fuel = fuelAtClose; // "ff" due at 10:00
            // Closes at 9:58, before the refill is due, so every unit counted later is earned
            // while the game is closed.
            g.Clock.UtcNow = due.AddMinutes(-2);
        }
        var g2 = Started(dir, due.AddMinutes(reopenMinutesAfterDue));
        try
        {
            Assert.Equal(expectedFuel, g2.Fuel.Fuel);
            if (nextMinutes < 0) Assert.False(g2.Sessions.HasTimer("ff"));
            else Assert.Equal(nextMinutes * 60, g2.Fuel.RemainingFuelTimerNextSlot, 1.0);
        }
        finally { g2.DisposeAndDelete(); }
    }

    [Fact]
    public void AFreezeGivesWayToARefillOnlyBelowTheCapAndRewardsAboveTheCapStay()
    {
        var g = Started();
        try
        {
            var f = g.Fuel;
            f.Fuel = 3;
            f.StartFuelFreeze();
            Assert.True(f.IsFuelFreezeActive());
            Assert.False(g.Sessions.HasTimer("ff"));
            g.Host.PauseFor(TimeSpan.FromDays(1) + TimeSpan.FromMinutes(1));
            Assert.False(f.IsFuelFreezeActive());
            // On return a full seven minutes remain: the time spent frozen does not count towards
            // the refill.
            Assert.Equal(7 * 60, f.RemainingFuelTimerNextSlot, 1.0);

            // A freeze that ends at the cap starts no refill.
            f.fuel = 6;
            // Writing the field leaves the refill from the first half running, so its timer has to
            // be removed by hand.
            g.Sessions.RemoveTimer("ff");
            f.StartFuelFreeze();
            g.Host.PauseFor(TimeSpan.FromDays(2));
            Assert.False(g.Sessions.HasTimer("ff"));
            Assert.Equal(6, f.Fuel);

            // An expiry at or above the cap adds nothing.
            f.fuel = 8;
            f.OnFuelTimerExpired(new TorvanSessionsManager.Timer { id = "ff", expireDate = T0 });
            Assert.Equal(8, f.Fuel);
            Assert.False(g.Sessions.HasTimer("ff"));
        }
        finally { g.DisposeAndDelete(); }
    }

    /// <summary>Fuel 1 at close, a 25 s session in which a refill falls due, then a launch at the true time.</summary>
    private static int FuelAfterAShortSession(TimeSpan deviceClockOffsetInTheShortSession)
    {
        string dir = DataGame.NewDataDir();
        try
        {
            using (var g = Started(dir, T0))
            {
                g.Fuel.Fuel = 1; // the refill falls due at 9:07
                g.Run(6 * 60 + 50);
            }
            // Only this session sees the shifted clock. It runs past 9:07, so the refill falls due
            // while it is open.
            using (var g = Started(dir, T0.AddSeconds(6 * 60 + 51) + deviceClockOffsetInTheShortSession))
                g.Run(25);
            // The launch is at 9:08:16, after the unit of 9:07 and before that of 9:14. The using
            // declaration closes this game when the try block ends, before the folder is deleted.
            using var last = Started(dir, T0.AddSeconds(6 * 60 + 51 + 25 + 60));
            return last.Fuel.Fuel;
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ASessionWithTheClockSetBackAnchorsNoRefillInThePast()
    {
        int honest = FuelAfterAShortSession(TimeSpan.Zero);
        Assert.Equal(2, honest);
        // If the short session saved a refill time from its own clock, the next honest launch
        // would count a day or an hour of periods, and either is enough to fill the tank.
        Assert.Equal(honest, FuelAfterAShortSession(-TimeSpan.FromDays(1)));
        Assert.Equal(honest, FuelAfterAShortSession(-TimeSpan.FromHours(1)));
    }

    [Fact]
    public void FuelBoughtBeforeAKillSurvivesAndTheRefillRestarts()
    {
        string dir = DataGame.NewDataDir();
        var g = Started(dir);
        g.Fuel.Fuel = 2;
        EncryptedPlayerPrefs.Save(); // a purchase flushes with its debit
        // A kill: nothing else reaches the disk (no session end, no quit).
        g.Host.Context.App.PersistentDataPath = Path.Combine(dir, "elsewhere");
        g.Dispose();

        var g2 = new DataGame(dir, deviceNow: T0.AddMinutes(1));
        try
        {
            Assert.Equal(2, g2.Fuel.Fuel);
            Assert.True(g2.Sessions.HasTimer("ff"));
        }
        finally { g2.DisposeAndDelete(); }
    }
}
