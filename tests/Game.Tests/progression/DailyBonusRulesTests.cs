/*
 * Checks when a launch counts a new day of the daily bonus, and how the reward, the payment token
 * and the popups follow from it. DailyBonusLaunches drives the game by device time, and the tests
 * compare the manager's properties with the raw stored keys. Manager and preferences are reached
 * through static members, so a launch must come before a test reads either. In the store, dck is
 * the counter, ldk the last counted time, pdck the day a lost streak would have reached, and dbpk
 * the unpaid token.
 */
using Torvan.Content;
using Torvan.Tests.Data;

namespace Torvan.Tests.Progression;

/// <summary>
/// A player's launches over days: the player-data services, the built-in configuration and the daily-bonus
/// manager, relaunched over one data folder with the device clock where each launch puts it.
/// </summary>
public sealed class DailyBonusLaunches : IDisposable
{
    public static readonly DateTime T0 = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);
    public string Dir = DataGame.NewDataDir();
    public DataGame? Game;

    /// <summary>
    /// One set of options serves every launch. The components are created inside the callback
    /// instead of being held here, so a relaunch builds its own and carries state over only through
    /// the data folder.
    /// </summary>
    private static readonly DataGame.Options Options = new()
    {
        Extra = b =>
        {
            var l = b.CreateObject("TorvanDataLoader").AddComponent<TorvanDataLoader>();
            l.configuration = BuiltInData.Configuration;
            l.localization = BuiltInData.Localization;
            l.version = BuiltInData.Version;
            b.CreateObject("TorvanDailyBonusManager").AddComponent<TorvanDailyBonusManager>();
        },
    };

    /// <summary>
    /// Looked up at every read, because a relaunch brings a new manager; a reference kept from
    /// before a Launch would show the earlier game.
    /// </summary>
    public TorvanDailyBonusManager Manager => TorvanDailyBonusManager.Instance!;

    /// <summary>Starts the game at that device time (hours after <see cref="T0"/>) and lets the session begin.</summary>
    public void Launch(double hours)
    {
        // The running game goes first, since the next one opens the same folder. Plain Dispose is
        // used because the folder has to outlive it; DisposeAndDelete would leave nothing to
        // relaunch from.
        Game?.Dispose();
        Game = new DataGame(Dir, Options, deviceNow: T0.AddHours(hours));
        Game.Step(3);
        PlayerPersistentData.Instance.Load();
        // Stops a test here if no session began, because counters read without a begin would say
        // nothing about the day rule.
        Assert.True(Game.Sessions.sessionHasBegun);
    }

    /// <summary>The game killed now: a new launch at that time over a copy of the folder as it is on the disk.</summary>
    public void KillAndLaunch(double hours)
    {
        string copy = DataGame.NewDataDir();
        // The copy is taken while the game is still running, so nothing that disposal might write
        // can reach it. Disposing first would hide a missing flush.
        foreach (var f in Directory.GetFiles(Dir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)), true);
        Game?.DisposeAndDelete();
        Game = null;
        Dir = copy;
        Launch(hours);
    }

    /// <summary>
    /// The fallback -99 lies outside the day numbers, so a key that was never written can be told
    /// from a stored 0 or 1. The Cycles rows use it for "no lost day".
    /// </summary>
    public static int Stored(string key, int fallback = -99) => EncryptedPlayerPrefs.GetInt(key, fallback);

    public void Dispose()
    {
        Game?.DisposeAndDelete();
    }
}

public class DailyBonusRulesTests
{
    // Launch times (hours after the first) and what each must leave: the counter, today's day, whether the
    // streak-lost popup is due, and the day the lost streak would have reached.
    public static TheoryData<string, double[], int, int, bool, int> Cycles => new()
    {
        { "a first launch counts day 1", new[] { 0.0 }, 1, 1, false, -99 },
        { "23 hours later counts nothing", new[] { 0.0, 23 }, 1, 1, false, -99 },
        { "30 hours later continues", new[] { 0.0, 30 }, 2, 2, false, -99 },
        { "50 hours later loses the streak", new[] { 0.0, 50 }, 1, 1, true, 2 },
        { "day 3, then two days away", new[] { 0.0, 25, 50, 100 }, 1, 1, true, 4 },
        { "after day 5 any gap starts a new cycle", new[] { 0.0, 25, 50, 75, 100, 300 }, 1, 1, false, -99 },
        { "a clock set back counts nothing", new[] { 0.0, 30, 10 }, 2, 2, false, -99 },
        { "the next day is due 24 hours after the last counted begin", new[] { 0.0, 30, 40, 53, 55 }, 3, 3, false, -99 },
        { "a clock set forward then back: no day pays twice", new[] { 0.0, 200, 30, 100 }, 1, 1, true, 2 },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void SessionBeginsCountDaysByWholePeriodsSinceTheLastCountedDay(string what, double[] launches, int counter, int today, bool lost, int previous)
    {
        using var p = new DailyBonusLaunches();
        // All launches share one folder, so the values checked below are the sum of the whole
        // sequence; the lost flag of hour 200, for instance, still stands after the launches at 30
        // and 100.
        foreach (double h in launches) p.Launch(h);
        Assert.True(counter == DailyBonusLaunches.Stored("dck"), what + ": counter");
        Assert.True(today == p.Manager.DaysInARow, what + ": today");
        Assert.True(lost == p.Manager.DailyBonusSequencePopupHasToShow, what + ": streak lost");
        Assert.True(previous == DailyBonusLaunches.Stored("pdck"), what + ": lost day");
    }

    [Fact]
    public void ABeginBeforeTheLastCountedDayIsOneLineAndKeepsTheDay()
    {
        using var p = new DailyBonusLaunches();
        p.Launch(0);
        // Puts the last counted day five hours after the current begin, which is what a device
        // clock set back looks like.
        var later = p.Game!.Sessions.GetCurrentSessionBegin().AddHours(5);
        EncryptedPlayerPrefs.SetUtcDate("ldk", later);
        p.Manager.SetupDailyBonus(false);
        p.Manager.SetupDailyBonus(false);
        // Two setup calls give two lines, one per call. The later date must stay as it is: moving
        // it back to the present begin would let the same days count again.
        Assert.Equal(2, Log.Lines.Count(l => l.Contains("Daily bonus: clock behind the last counted day")));
        Assert.Equal(later, EncryptedPlayerPrefs.GetUtcDate("ldk"));
        Assert.Equal(1, DailyBonusLaunches.Stored("dck"));
    }

    [Fact]
    public void ADeviceClockJumpWhileRunningCountsNothingAtTheResume()
    {
        using var p = new DailyBonusLaunches();
        p.Launch(0);
        var g = p.Game!;
        // The date moves 30 hours, enough for a new day at a launch, but the game is only paused
        // for five seconds. The counter staying at 1 shows that a resume does not take the jump as
        // a new day.
        g.Clock.JumpDate(TimeSpan.FromHours(30));
        g.Host.PauseFor(TimeSpan.FromSeconds(5));
        g.Step(3);
        Assert.Equal(1, DailyBonusLaunches.Stored("dck"));
    }

    [Fact]
    public void WithATimeSourceAnUnconfirmedBeginAfterAnUnconfirmedDayCountsNothing()
    {
        using var p = new DailyBonusLaunches();
        p.Launch(0);
        DateTimeManager.Instance!.requestURL = "https://time.invalid/now";
        p.Manager.SetupDailyBonus(false); // the same begin: nothing due anyway
        // Moves the last counted day exactly 24 hours back, so one whole period has passed and a
        // day is due. Only the time source now keeps the counter at 1.
        EncryptedPlayerPrefs.SetUtcDate("ldk", p.Game!.Sessions.GetCurrentSessionBegin().AddDays(-1));
        p.Manager.SetupDailyBonus(false);
        Assert.Equal(1, DailyBonusLaunches.Stored("dck"));

        DateTimeManager.Instance!.requestURL = "";
        // The begin and the stored day are the same as in the call before; only requestURL
        // differs, so the step to 2 shows that the setting alone held the day back.
        p.Manager.SetupDailyBonus(false);
        Assert.Equal(2, DailyBonusLaunches.Stored("dck"));
    }

    [Fact]
    public void TheCountedDayAndItsPaymentTokenReachTheDiskTogether()
    {
        using var p = new DailyBonusLaunches();
        p.Launch(0);
        // A kill after the count: the next launch reads what was on the disk then.
        p.KillAndLaunch(1);
        // One hour later no new day is due, so both the token and the day must come from the disk.
        // A count stored without its token would lose the player that day's reward.
        Assert.True(TorvanDailyBonusManager.PaymentDue);
        Assert.Equal(1, p.Manager.DaysInARow);
    }

    [Fact]
    public void APaymentClearsTheTokenAndCreditsInOneFlushThatSurvivesARelaunch()
    {
        using var p = new DailyBonusLaunches();
        p.Launch(0);
        // Read before the payment, as the base for the 500 coins that reward index 0 pays when no
        // explicit reward is passed.
        float coins = PlayerPersistentData.Instance.Coins;
        p.Manager.AssignDailyBonusReward(0, null);
        Assert.False(TorvanDailyBonusManager.PaymentDue);
        p.KillAndLaunch(1);
        Assert.False(TorvanDailyBonusManager.PaymentDue);
        // The cleared token and the credit are both checked after the kill: a token cleared alone
        // would lose the coins, and a credit alone would let the day be paid again.
        Assert.Equal(coins + 500, EncryptedPlayerPrefs.GetFloat("coins"));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(0)]
    public void ASpecialCarDayWithoutACarPaysItsDiamonds(int quantity)
    {
        using var p = new DailyBonusLaunches();
        p.Launch(0);
        p.Manager.nextCarToWin = TorvanGameplay.CarId.None;
        int diamonds = PlayerPersistentData.Instance.Diamonds;
        p.Manager.AssignDailyBonusReward(0, new TorvanDailyBonusManager.DailyBonusData(TorvanDailyBonusManager.DailyBonus.SpecialCar, quantity));
        // With no car to win, the day pays its quantity in diamonds and at least one: 7 gives 7,
        // and 0 gives 1.
        Assert.Equal(diamonds + Math.Max(1, quantity), PlayerPersistentData.Instance.Diamonds);
    }

    [Theory]
    [InlineData("Shield", TorvanBooster.BoosterType.Shield)]
    [InlineData("SurprisePack", null)]
    [InlineData("3", null)]
    [InlineData("nonsense", null)]
    public void AStoredBoosterNameIsKeptOnlyWhenItIsADayBooster(string stored, TorvanBooster.BoosterType? kept)
    {
        using var p = new DailyBonusLaunches();
        p.Launch(0);
        EncryptedPlayerPrefs.SetString("nextBoosterToWin", stored);
        // Saved before the relaunch so that the stored name is on disk when the new manager reads
        // it.
        EncryptedPlayerPrefs.Save();
        p.Launch(1);
        var chosen = p.Manager.CurrentRewardBooster;
        Assert.InRange((int)chosen, 0, (int)TorvanBooster.BoosterType.MoreCheckpointTime);
        if (kept is { } k) Assert.Equal(k, chosen);
        // A rejected name is replaced in the store as well as in memory. The row "3" shows why the
        // text is compared: a number can parse as an enum value, yet the store must end up holding
        // a name.
        Assert.Equal(chosen.ToString(), EncryptedPlayerPrefs.GetString("nextBoosterToWin"));
    }

    [Theory]
    [InlineData(1, 1, false, "DailyBonusPopup")]   // the calendar is due
    [InlineData(1, 0, false, null)]                // flagged but already paid: nothing opens
    [InlineData(0, 1, true, "DailyBonusSequencePopup")]
    [InlineData(0, 1, false, "DailyBonusPopup")]   // the game closed before the day showed
    [InlineData(0, 0, false, null)]
    public void ThePopupThatOpensFollowsTheFlagsAndTheUnpaidDay(int calendarFlag, int token, bool lost, string? opened)
    {
        using var p = new DailyBonusLaunches();
        p.Launch(0);
        EncryptedPlayerPrefs.SetInt("sdbk", calendarFlag);
        EncryptedPlayerPrefs.SetInt("ssk", lost ? 1 : 0);
        EncryptedPlayerPrefs.SetInt("dbpk", token);
        // The token decides first: without it nothing opens, even with the calendar flag set. With
        // it, the lost streak selects the sequence popup, and otherwise the calendar opens even if
        // its flag was never set. Both flags must be down after the call, whatever it returned.
        Assert.Equal(opened, TorvanDailyBonusManager.TakePopupToOpen(null));
        Assert.False(p.Manager.DailyPopupHasToShow);
        Assert.False(p.Manager.DailyBonusSequencePopupHasToShow);
    }

    [Fact]
    public void BuyingTheStreakBackMakesTheLostDayToday()
    {
        using var p = new DailyBonusLaunches();
        p.Launch(0);
        p.Launch(25);
        p.Launch(50);
        p.Launch(100);
        // The 50-hour gap after day 3 leaves the counter at 1 and the lost day at 4. The expected
        // 1 equals five days less the lost day, not less the restarted counter, which would give
        // 4.
        Assert.Equal(1, p.Manager.DaysRemaining);
        p.Manager.RestoreDailyBonusStreak();
        Assert.Equal(4, p.Manager.DaysInARow);
        Assert.Equal(4, DailyBonusLaunches.Stored("dck"));
        Assert.False(TorvanDailyBonusManager.HasRestorableStreak);
    }
}
